using System.Numerics;
using Vornel.Engine;

namespace Vornel;

/// <summary>Stand-in: the PvE tab on a faction, with its own back button.</summary>
public class HubPveControl : HubTabHostControl
{
    /// <summary>The faction to open directly (set by the mission screens and the home tile).</summary>
    public static Faction? GotoFaction;

    public static Faction? GotoFactionLast;

    /// <summary>The campaign and mission to open next (set by a finished mission), and the last ones opened.</summary>
    public static CampaignData? GotoCampaign;

    public static MissionData? GotoMission;
    public static CampaignData? LastCampaign;
    public static MissionData? LastMission;

    public ButtonController? backButton;

    public event Action? onBack;

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Click(backButton, Back);
    }

    protected override void OnUpdateUI()
    {
        if (subtitle != null && data is Faction faction)
            subtitle.text = Game.Texts?.GetText(faction.uid + "_faction_name") ?? faction.uid ?? "";
    }

    public void Back() => Utils.Fire(onBack);

    public const string TemplatePath = TAB_FOLDER + "HubPveControl.prefab";

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        var (pve, stage) = Host<HubPveControl>(root, "tab_pve", "");
        pve.backButton = UiKit.Button(stage.Transform, "BackButton", new Vector2(0, 1), new Vector2(90, -50), new Vector2(140, 52),
            Palette.PanelDark, "Back", 24);
    }
}
