using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;

namespace Vornel;

/// <summary>Stand-in: the PvP tab, whose play button starts a ranked solo 1v1 search.</summary>
public class HubPvpControl : HubTabHostControl
{
    public TweenerButtonController? playButton;

    protected override void Initialize()
    {
        base.Initialize();
        if (playButton is { } play)
            bindings.Add(() => play.onClick += Play, () => play.onClick -= Play);
    }

    /// <summary>The PvP tab's ranked request: alone, 1v1, any faction.</summary>
    public static MatchmakingInfo RankedRequest() => new()
    {
        type = MatchmakingType.Ranked,
        isSoloQueue = true,
        modes = new[] { MatchmakingInfo.DEFAULT_MODE },
        factions = null,
    };

    public void Play()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        Utils.Fire(Game.ClientEventsHelper?.onStartMatchmaking, RankedRequest());
    }

    public const string TemplatePath = TAB_FOLDER + "HubPvpControl.prefab";

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        var (pvp, stage) = Host<HubPvpControl>(root, "tab_pvp", "ranked_battle");
        var obj = UiKit.Centered(stage.Transform, "PlayButton", UiKit.Center, new Vector2(0, -40), new Vector2(340, 120));
        var image = UiKit.Flat(obj, Color.White);
        image.Sprite = HubArt.Tile("play", Palette.Play);
        image.Mode = ImageMode.Sliced;
        var content = UiKit.Fill(obj.Transform, "Content");
        var label = UiKit.Layered(content, "PLAY", 56, Color.White);
        var button = obj.AddComponent<TweenerButtonController>();
        button.contentToMove = content.RectTransform;
        button.offsetY = 6;
        button.layeredText = label;
        pvp.playButton = button;
    }
}

/// <summary>Stand-in: the PvP match settings window; the window stack keeps no dark background under it.</summary>
public class HubPvpSettingsControl : Control
{
}
