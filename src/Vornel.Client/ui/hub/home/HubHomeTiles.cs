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

/// <summary>The featured carousel: a tap asks for the store.</summary>
public class HubHomeFeatureControl : HubHomeFocusTileControl
{
    protected override void OnClick() => Focus(HubControl.Tab.Store);
}

/// <summary>The quick-match tile.</summary>
public class HubHomePvpControl : HubHomeFocusTileControl
{
}

/// <summary>The campaign tile: a tap asks for the campaign tab.</summary>
public class HubHomePveControl : HubHomeFocusTileControl
{
    protected override void OnClick() => Focus(HubControl.Tab.Pve);
}

/// <summary>The current event or challenge.</summary>
public class HubHomeEventControl : HubHomeTileControl
{
}

/// <summary>The daily goals.</summary>
public class HubHomeDailyControl : HubHomeTileControl
{
}

/// <summary>The free packs to collect, or the countdown to the next.</summary>
public class HubHomeFreeControl : HubHomeTileControl
{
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
