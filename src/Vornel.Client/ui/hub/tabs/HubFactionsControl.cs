using System.Numerics;
using Vornel.Engine;

namespace Vornel;

/// <summary>Stand-in: the faction chooser of the PvE and army tabs: one button per faction of the player.</summary>
public class HubFactionsControl : HubTabHostControl
{
    public ButtonController[] factionButtons = Array.Empty<ButtonController>();

    /// <summary>The faction each button stands for, in button order.</summary>
    public static readonly string[] FactionUids = { "blue", "red", "black" };

    public event Action<Faction>? onSelection;

    protected override void Initialize()
    {
        base.Initialize();
        for (var i = 0; i < factionButtons.Length && i < FactionUids.Length; i++)
        {
            var uid = FactionUids[i];
            bindings.Click(factionButtons[i], () => Select(uid));
        }
    }

    protected override void OnUpdateUI()
    {
        for (var i = 0; i < factionButtons.Length && i < FactionUids.Length; i++)
        {
            var faction = Game.User?.GetFactionByUid(FactionUids[i]);
            factionButtons[i].interactable = faction is { locked.Value: false };
        }
    }

    /// <summary>Picks the player's faction of that uid, when it is not locked.</summary>
    public void Select(string uid)
    {
        if (Game.User?.GetFactionByUid(uid) is { locked.Value: false } faction)
            Utils.Fire(onSelection, faction);
    }

    public const string TemplatePath = TAB_FOLDER + "HubFactionsControl.prefab";

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        var (chooser, stage) = Host<HubFactionsControl>(root, "hub_choose_faction", "");
        var buttons = new List<ButtonController>();
        var x = -300f;
        foreach (var faction in FactionUids)
        {
            var button = UiKit.Button(stage.Transform, faction, UiKit.Center, new Vector2(x, -40), new Vector2(260, 280),
                Palette.PanelDark, "", 30);
            UiKit.Icon(UiKit.Centered(button.SceneObject.Transform, "Emblem", UiKit.Center, new Vector2(0, 30), new Vector2(170, 170)),
                HubArt.FactionEmblem(faction));
            button.buttonLayerdText!.SceneObject.RectTransform!.OffsetMax = new Vector2(0, -210);
            button.text = faction switch { "blue" => "Blue Army", "red" => "Red Army", _ => "Black Army" };
            buttons.Add(button);
            x += 300;
        }
        chooser.factionButtons = buttons.ToArray();
    }
}
