using System.Numerics;
using Vornel.Engine;

namespace Vornel;

/// <summary>Opening the windows that hub screens name through the UI references.</summary>
public static class HubPopups
{
    /// <summary>Clones the template and adds it on the layer; nothing (null) without a template or a UI.</summary>
    public static Control? Open(Control? template, WindowsManager.MenuLayer layer, bool showBackground = true,
        bool keepCurrent = false, bool usePool = false)
    {
        var ui = Game.UI;
        if (template == null || ui == null)
            return null;
        var window = Control.Clone(template, usePool);
        ui.AddWindow(layer, window, showBackground, keepCurrent);
        return window;
    }
}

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
        closeButton?.onClick.AddListener(Close);
    }

    protected override void Shutdown()
    {
        closeButton?.onClick.RemoveListener(Close);
        base.Shutdown();
    }

    protected override void OnUpdateUI()
    {
    }

    /// <summary>Closes the top window of the layer this window is on.</summary>
    public void Close()
    {
        var windows = Game.UI?.windows;
        if (windows?.popup?.current == this)
            Game.UI!.RemoveWindow(WindowsManager.MenuLayer.Popup);
        else if (windows?.fullscreen?.current == this)
            Game.UI!.RemoveWindow(WindowsManager.MenuLayer.Fullscreen);
    }

    /// <summary>The stand-in template of a window of that name, registered once.</summary>
    public static StandInWindowControl Template(string name) => Template<StandInWindowControl>(name);

    /// <summary>As <see cref="Template(string)"/>, with a stand-in of its own class.</summary>
    public static T Template<T>(string name) where T : StandInWindowControl, new()
    {
        var path = FOLDER + name + ".prefab";
        var template = Templates.Find(path) ?? Templates.Register(path, root => Build<T>(root, name), rectRoot: true);
        return TemplateOf<T>(template);
    }

    private static void Build<T>(SceneObject root, string name) where T : StandInWindowControl, new()
    {
        root.Name = name;
        root.RectTransform!.SizeDelta = new Vector2(620, 360);
        HubUi.Panel(root, HubArt.Panel).RaycastTarget = true;
        UITemplates.AddTransition(root, popup: true);
        var window = root.AddComponent<T>();
        var band = HubUi.Band(root.Transform, "TitleBand", top: true, 76);
        HubUi.Panel(band, HubArt.PanelDark);
        window.title = HubUi.Layered(HubUi.Inset(band.Transform, "Title", 8), name, 30, HubArt.Gold);
        HubUi.Label(HubUi.Centered(root.Transform, "Soon", HubUi.Center, new Vector2(0, -20), new Vector2(560, 60)),
            "Coming soon", 28, HubArt.DimText);
        window.closeButton = HubUi.CloseButton(root.Transform);
    }
}

/// <summary>Stand-in until the profile screens land: the profile popup of a player.</summary>
public static class PlayerProfileControl
{
    public static Control? CreateProfile(string? playerId, string? name, bool isAlliance, string? status) =>
        HubPopups.Open(Game.UI?.references?.profileControl, WindowsManager.MenuLayer.Popup);
}
