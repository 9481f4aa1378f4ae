/*
 * Builds the map panel and its details popup in code and fills in the fields that their controls
 * read. Panel creates a ready HubMapControl, whose Initialize starts the countdown only if a cycle
 * panel was assigned here. It also looks up the popup's template by TemplatePath, the path Build
 * is registered under, and OnMapClick later clones that template. Neither method assigns the
 * per-map font materials, so the names keep the material their labels were made with.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Ui.Framework;

// The map panel as the PvP tab shows it: the map's picture in a frame, its name on a band across the bottom, a
// tint of the map's weather over it, and the countdown under it; and the popup of the current and the next map.
partial class HubMapControl
{
    /// <summary>
    /// The names must equal the map names that ShowFx compares with. The low alpha lets the picture
    /// show through. A new entry also needs its own case in Panel, or it would fall to the default
    /// and replace the desert effect.
    /// </summary>
    private static readonly (string map, Color tint)[] Weather =
    {
        ("forest", new Color(0.3f, 0.8f, 0.35f, 0.16f)),
        ("winter", new Color(0.85f, 0.93f, 1f, 0.24f)),
        ("urban", new Color(0.6f, 0.62f, 0.7f, 0.18f)),
        ("desert", new Color(1f, 0.72f, 0.3f, 0.18f)),
    };

    /// <summary>A map panel of that size under the parent; with a cycle panel the countdown runs.</summary>
    internal static HubMapControl Panel(Transform parent, Vector2 anchor, Vector2 position, Vector2 size, bool withCycle)
    {
        var obj = UiKit.Centered(parent, "HubMapControl", anchor, position, size);
        // The background takes the pointer for the whole panel, while the picture, tints and name
        // band give it up so that they do not block the button.
        UiKit.Panel(obj, Palette.PanelDark).RaycastTarget = true;
        obj.AddComponent<Engine.UI.Button>();
        var map = obj.AddComponent<HubMapControl>();
        map.mapButton = obj.AddComponent<ButtonController>();
        var frame = UiKit.Inset(obj.Transform, "Frame", 8);
        var picture = frame.AddComponent<Image>();
        picture.RaycastTarget = false;
        map.currentMap = picture;
        foreach (var (name, tint) in Weather)
        {
            var fx = UiKit.Fill(frame.Transform, name + "MapFx");
            UiKit.Flat(fx, tint).RaycastTarget = false;
            // Starts hidden; ShowFx later turns on the one that matches the map shown.
            fx.SetActive(false);
            switch (name)
            {
                case "forest": map.forestMapFx = fx; break;
                case "winter": map.winterMapFx = fx; break;
                case "urban": map.urbanMapFx = fx; break;
                // Stands for "desert", the one remaining name in Weather.
                default: map.desertMapFx = fx; break;
            }
        }
        var band = UiKit.Band(frame.Transform, "NameBand", top: false, 58);
        UiKit.Flat(band, new Color(0.03f, 0.04f, 0.07f, 0.72f)).RaycastTarget = false;
        map.mapName = UiKit.Layered(UiKit.Inset(band.Transform, "MapName", 4), "", 34, Palette.Gold);
        var caption = UiKit.Centered(frame.Transform, "Caption", UiKit.TopLeft, new Vector2(110, -24), new Vector2(200, 34));
        UiKit.Panel(caption, new Color(0.03f, 0.04f, 0.07f, 0.72f));
        UiKit.Keyed(UiKit.Layered(UiKit.Inset(caption.Transform, "Text", 2), "MAP", 20, Palette.DimText), "map");
        // Without the cycle panel both fields stay null and no timer is started for this map.
        if (withCycle)
        {
            // Placed 26 below the bottom edge and 60 narrower than the panel, so a panel 400 wide
            // gets a strip of 340.
            var cycle = UiKit.Centered(obj.Transform, "CyclePanel", UiKit.Bottom, new Vector2(0, -26), new Vector2(size.X - 60, 40));
            UiKit.Panel(cycle, Palette.Strip);
            map.cyclePanel = cycle;
            map.cycleTimerText = UiKit.Layered(UiKit.Inset(cycle.Transform, "Timer", 2), "", 22, Palette.Text);
        }
        // The template must be registered under this path; the null-forgiving mark only quiets the
        // compiler and checks nothing.
        map.detailsTemplate = Control.TemplateOf<HubMapDetailsControl>(Templates.Find(HubMapDetailsControl.TemplatePath)!);
        return map;
    }
}

partial class HubMapDetailsControl
{
    public const string TemplatePath = HubTabHostControl.TAB_FOLDER + "HubMapDetailsControl.prefab";

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        // Opened without the layer's dim.
        var title = CompetitiveKit.Window(root, new Vector2(760, 420), Palette.Panel, out _, dim: true);
        // The window's own title is left blank because each map has a title of its own below.
        title.text = "";
        var details = root.AddComponent<HubMapDetailsControl>();
        details.currentMapTitle = CompetitiveKit.Line(root.Transform, "CurrentTitle", UiKit.Top, new Vector2(-190, -35), new Vector2(340, 50), 28, Palette.Gold);
        // This label also carries the countdown, which the popup's timer writes into it.
        details.nextMapTitle = CompetitiveKit.Line(root.Transform, "NextTitle", UiKit.Top, new Vector2(190, -35), new Vector2(340, 50), 24, Palette.Gold);
        details.currentMapSmlImage = Thumb(root.Transform, "CurrentImage", -190);
        details.nextMapSmlImage = Thumb(root.Transform, "NextImage", 190);
        details.currentMapName = CompetitiveKit.Line(root.Transform, "CurrentName", UiKit.Bottom, new Vector2(-190, 50), new Vector2(340, 44), 30, Palette.Text);
        details.nextMapName = CompetitiveKit.Line(root.Transform, "NextName", UiKit.Bottom, new Vector2(190, 50), new Vector2(340, 44), 30, Palette.Text);
        // Far larger than the window, so that a tap outside it closes the popup too.
        var catcher = UiKit.Centered(root.Transform, "ClickCatcher", UiKit.Center, Vector2.Zero, new Vector2(4000, 4000)).AddComponent<ClickCatcher>();
        details.clickcatcher = catcher;
    }

    /// <summary>
    /// Returns the inner picture and not its frame, so hiding the result leaves the dark frame in
    /// place.
    /// </summary>
    private static Image Thumb(Transform parent, string name, float x)
    {
        var frame = UiKit.Centered(parent, name + "Frame", UiKit.Center, new Vector2(x, -10), new Vector2(330, 210));
        UiKit.Panel(frame, Palette.PanelDark);
        var image = UiKit.Inset(frame.Transform, name, 6).AddComponent<Image>();
        image.RaycastTarget = false;
        return image;
    }
}
