namespace Vornel;

// The tiles of the home tab. The screen initialises and shuts them down by hand: they are children of its template.

/// <summary>A home tile: the whole tile is one button under a title.</summary>
public abstract class HubHomeTileControl : Control
{
    public ButtonController? button;
    public LayeredTextControl? title;

    /// <summary>The text key of the title.</summary>
    public string titleKey = "";

    protected override void Initialize()
    {
        base.Initialize();
        if (title != null && titleKey.Length > 0)
            title.text = Game.Texts?.GetText(titleKey) ?? titleKey;
        bindings.Click(button, OnClick);
    }

    protected virtual void OnClick()
    {
    }
}

/// <summary>A home tile that asks the hub for another tab.</summary>
public abstract class HubHomeFocusTileControl : HubHomeTileControl
{
    public event Action<HubControl.Tab>? onFocus;

    protected void Focus(HubControl.Tab tab) => Utils.Fire(onFocus, tab);
}

/// <summary>The quick-match tile: one tap searches a ranked match with the PvP tab's stored settings.</summary>
public class HubHomePvpControl : HubHomeFocusTileControl
{
    public LayeredTextControl? description;

    protected override void Initialize()
    {
        base.Initialize();
        if (title != null)
            title.text = Game.Texts?.GetText("quickmatch", "Quick Match") ?? "Quick Match";
        if (description != null)
        {
            var map = Game.MapCycle?.currentMapName.Value is { Length: > 0 } m ? m : "forest";
            description.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}: {1}",
                Text("map_cycle_current"), Text("map_name_" + map));
        }
    }

    private static string Text(string key) => Game.Texts?.GetText(key) ?? key;

    protected override void OnClick()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        Utils.Fire(Game.ClientEventsHelper?.onStartMatchmaking, Request());
    }

    /// <summary>The ranked solo search the stored settings ask for.</summary>
    public static MatchmakingInfo Request()
    {
        var teams = Game.User?.M2V2Available == true;
        string[] modes;
        if (PvpSettings.Get("any", 0) == 1)
            modes = ["1v1", "2v2", "3v3"];
        else if (PvpSettings.Get("1v1", 1) == 1)
            modes = ["1v1"];
        else if (teams && PvpSettings.Get("2v2", 0) == 1)
            modes = ["2v2"];
        else if (teams && PvpSettings.Get("3v3", 0) == 1)
            modes = ["3v3"];
        else
            modes = ["1v1"]; // a team mode stored before team modes open would search for nothing
        var factions = PvpSettings.Factions.Where(static f => PvpSettings.Get(f, 1) == 1).ToArray();
        return new MatchmakingInfo
        {
            type = MatchmakingType.Ranked,
            isSoloQueue = true,
            modes = modes,
            factions = factions.Length > 0 ? factions : null,
        };
    }
}

/// <summary>The campaign tile: a tap asks for the campaign tab.</summary>
public class HubHomePveControl : HubHomeFocusTileControl
{
    public Engine.UI.Image? mapImage;
    public Engine.UI.Image? characterImage;
    public LayeredTextControl? description;

    protected override void OnClick() => Focus(HubControl.Tab.Pve);
}

/// <summary>The daily goals.</summary>
public class HubHomeDailyControl : HubHomeTileControl
{
    public Engine.UI.Image? image;
    public Engine.SceneObject? achievementContent;
    public Engine.SceneObject? dailyContent;
    public Engine.UI.Text.TextLabel? dailyTimerText;
    public Engine.UI.Image? alertIcon;
}

/// <summary>The free packs to collect, or the countdown to the next.</summary>
public class HubHomeFreeControl : HubHomeTileControl
{
    public Engine.SceneObject[] freePacksRects = [];
    public Engine.UI.Image[] freePackImgs = [];
    public LayeredTextControl? freePackTimer;
    public Engine.Rendering.Material? desaturate;
    public Engine.UI.Image? vipTag;
}

/// <summary>The rewarded-video tile, in the free packs' place while none is to collect: it opens the free-gems popup.</summary>
public class HubHomeVideoControl : Control
{
    public ButtonController? button;
    public LayeredTextControl? text;

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Click(button, OnClick);
        if (text != null)
            text.text = Game.Texts?.GetText("free_gems") ?? "free_gems";
    }

    // The popup starts the video itself.
    public void OnClick()
    {
        if (Game.UI is not { } ui || ui.references?.freeGoldPopupControl is not { } template)
            return;
        ui.AddWindow(WindowsManager.MenuLayer.Popup, Control.Clone(template), showBackground: true, keepCurrent: false);
    }
}
