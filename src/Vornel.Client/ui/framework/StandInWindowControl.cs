using System.Numerics;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Framework;


/// <summary>
/// Stand-in for the windows of subsystems still to come (settings, season rewards, profiles, ...): a popup with
/// the window's name as its title and a close button, so every route that opens one also closes it.
/// </summary>
public class StandInWindowControl : ObjectControl
{
    public const string FOLDER = "UI/Prefabs/StandIns/";

    public LayeredTextControl? title;
    public ButtonController? closeButton;

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Click(closeButton, Close);
    }

    protected override void OnUpdateUI()
    {
    }

    /// <summary>Closes the top window of the layer this window is on.</summary>
    public void Close()
    {
        var screens = context.Screens;
        var windows = screens.Windows;
        if (windows?.popup?.current == this)
            screens.RemoveWindow(WindowsManager.MenuLayer.Popup);
        else if (windows?.fullscreen?.current == this)
            screens.RemoveWindow(WindowsManager.MenuLayer.Fullscreen);
    }

    /// <summary>The stand-in template of a window of that name, registered once.</summary>
    public static StandInWindowControl Template(string name) => Template<StandInWindowControl>(name);

    /// <summary>As <see cref="Template(string)"/>, with a stand-in of its own class.</summary>
    public static T Template<T>(string name) where T : StandInWindowControl, new() => (T)Template(name, typeof(T));

    /// <summary>As <see cref="Template(string)"/>, with a stand-in of the given class.</summary>
    public static StandInWindowControl Template(string name, Type type)
    {
        var path = FOLDER + name + ".prefab";
        var template = Templates.Find(path) ?? Templates.Register(path, root => Build(root, name, type), rectRoot: true);
        return (StandInWindowControl)TemplateOf(template, type);
    }

    private static void Build(SceneObject root, string name, Type type)
    {
        root.Name = name;
        root.RectTransform!.SizeDelta = new Vector2(620, 360);
        UiKit.Panel(root, Palette.Panel).RaycastTarget = true;
        UITemplates.AddTransition(root, popup: true);
        var window = (StandInWindowControl)root.AddComponent(type);
        var band = UiKit.Band(root.Transform, "TitleBand", top: true, 76);
        UiKit.Panel(band, Palette.PanelDark);
        window.title = UiKit.Layered(UiKit.Inset(band.Transform, "Title", 8), name, 30, Palette.Gold);
        UiKit.Label(UiKit.Centered(root.Transform, "Soon", UiKit.Center, new Vector2(0, -20), new Vector2(560, 60)),
            "Coming soon", 28, Palette.DimText);
        window.closeButton = UiKit.CloseButton(root.Transform);
    }
}
