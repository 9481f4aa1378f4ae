using System.Numerics;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Ui.Framework;

// The hosts of the hub's tab screens: each tab's host with its title, and what the hub window and the hub state
// rely on of them. Each tab's host is a stand-in until its screen lands.

/// <summary>The host of a tab screen: a title over an empty stage.</summary>
public class HubTabHostControl : ObjectControl
{
    public const string TAB_FOLDER = "UI/Prefabs/Hub/Tabs/";

    public LayeredTextControl? title;
    public LayeredTextControl? subtitle;

    /// <summary>The text keys of the title and the subtitle.</summary>
    public string titleKey = "";
    public string subtitleKey = "";

    protected override void Initialize()
    {
        base.Initialize();
        if (title != null && titleKey.Length > 0)
            title.text = context.Texts.Text(titleKey);
        if (subtitle != null && subtitleKey.Length > 0)
            subtitle.text = context.Texts.Text(subtitleKey);
    }

    protected override void OnUpdateUI()
    {
    }

    /// <summary>
    /// The template of a tab screen's host named after its class: a stage inset from the content area with the
    /// title and the subtitle on top, and a full-screen window's slide; the host and the stage, for the rest.
    /// </summary>
    protected static (T host, SceneObject stage) Host<T>(SceneObject root, string titleKey, string subtitleKey)
        where T : HubTabHostControl, new()
    {
        root.Name = typeof(T).Name;
        UiKit.Fill(root.RectTransform!);
        var stage = UiKit.Inset(root.Transform, "Stage", 24);
        UiKit.Panel(stage, Palette.Panel.WithAlpha(0.55f));
        var host = root.AddComponent<T>();
        host.titleKey = titleKey;
        host.subtitleKey = subtitleKey;
        host.title = UiKit.Layered(UiKit.Centered(stage.Transform, "Title", UiKit.Top, new Vector2(0, -52), new Vector2(900, 64)), "", 46, Palette.Gold);
        host.subtitle = UiKit.Layered(UiKit.Centered(stage.Transform, "Subtitle", UiKit.Top, new Vector2(0, -104), new Vector2(900, 36)), "", 26, Palette.DimText);
        UITemplates.AddTransition(root, popup: false);
        return (host, stage);
    }
}
