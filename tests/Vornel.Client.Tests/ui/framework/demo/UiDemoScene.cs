/*
 * Builds a complete UI demo scene and hands its parts to the tests as public fields. The
 * constructor registers templates, installs the scheduler, sound, texts and user in static slots,
 * initializes the UI root, puts a bar on three HUD layers, assembles the hub while it is inactive,
 * adds it to the main layer and only then feeds the lists. Open later clones a window template
 * onto a layer. Templates sit in static fields and outlive the scene, whereas the static slots
 * serve one scene at a time, so dispose a scene before building the next.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Tests.Demo;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The UI framework's demo: the real UI root with something on each of its layers, a hub on the main layer with a
/// 1,000-entry list, a carousel with cycling dots and a paged list whose second page scrolls on its own; window,
/// popup and page templates to open over it. Built on whatever backend the host runs.
/// </summary>
public sealed class UiDemoScene : System.IDisposable
{
    public const int W = 1280, H = 720;
    public const int ENTRIES = 1000;

    // Screen rectangles of the hub's parts, lower-left origin.
    public static readonly Rect ListRect = new(52, 52, 336, 528);
    public static readonly Rect CarouselRect = new(450, 380, 380, 200);
    public static readonly Rect DotsRow = new(450, 340, 380, 30);
    public static readonly Rect PagesRect = new(892, 52, 336, 528);
    /// <summary>
    /// Works out to (570, 160, 420, 260): the screen centre (640, 360) moved by (140, -70), less
    /// half the size. The Confirm template takes its size from here but repeats the (140, -70)
    /// offset itself, so change both together.
    /// </summary>
    public static readonly Rect ConfirmPopup = new(640 + 140 - 210, 360 - 70 - 130, 420, 260);
    /// <summary>
    /// Centred on the screen: (330, 150) to (950, 570). The Reward template reads its width and
    /// height from here, which keeps the tests' sample points on the popup.
    /// </summary>
    public static readonly Rect RewardPopup = new(640 - 310, 360 - 210, 620, 420);

    public readonly UI root;
    public readonly Vornel.Client.Ui.Framework.ListView list;
    public readonly Vornel.Client.Ui.Framework.ListView carousel;
    public readonly ListViewDots dots;
    public readonly PanelListView pages;
    public readonly Template army, reward, confirm;
    public readonly List<object?> entries = new();
    public readonly SoundManager sound = new();
    public readonly TextsManager texts = new();

    /// <summary>
    /// Guards the demo's own templates, which are registered once per process and then shared by
    /// later scenes through the static fields below.
    /// </summary>
    private static bool _registered;
    private static Template? _row, _card, _page, _scrollPage, _dot, _army, _reward, _confirm;

    public UiDemoScene()
    {
        // Has to run first: the code below uses the static template fields and looks up the UI
        // root's template with null-forgiving operators.
        Register();
        Scheduler.Instance = new Scheduler();
        new SceneObject("Scheduler").AddComponent<SchedulerDriver>();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        Game.SoundManager = sound;
        Game.Texts = texts;
        root = Templates.Find(UI.TemplatePath)!.Instantiate().GetComponent<UI>()!;
        Game.UI = root;
        root.Initialize();
        Game.IsUILoaded = true;
        Game.User = new User { id = "demo" };
        army = _army!;
        reward = _reward!;
        confirm = _confirm!;

        for (var i = 0; i < ENTRIES; i++)
            entries.Add(new DemoEntry(i));

        BuildHuds();
        var hubObj = UiKit.Fill(root.Transform, "DemoHub");
        // Kept inactive until the lists, dots and panels are wired, so their components first
        // become active with their fields already set.
        hubObj.SetActive(false);
        var hub = hubObj.AddComponent<Control>();
        list = BuildList(hubObj.Transform);
        (carousel, dots) = BuildCarousel(hubObj.Transform);
        pages = BuildPages(hubObj.Transform);
        DemoArt.Label(Box(hubObj.Transform, "Title", 40, 624, 700, 34), "Vornel  ·  UI framework", 28, DemoArt.Text,
            TextAlignment.MiddleLeft);
        var info = Box(hubObj.Transform, "Info", 440, 40, 400, 270);
        DemoArt.RoundedPanel(info, DemoArt.Panel);
        DemoArt.Label(Box(info.Transform, "InfoText", 24, 150, 352, 90),
            "Windows open over the hub; Escape\nor a tap outside closes the top one.", 18, DemoArt.DimText, TextAlignment.MiddleLeft);
        DemoArt.Label(Box(info.Transform, "InfoTitle", 24, 210, 352, 40), "Window stack", 24, DemoArt.Gold, TextAlignment.MiddleLeft);
        hubObj.SetActive(true);
        root.AddWindow(WindowsManager.MenuLayer.Main, hub);

        // Data goes in last, when the hub is active and on its layer and the lists have their
        // templates and item sizes.
        list.SwapItems(entries);
        // Five items for the five dots made in BuildCarousel; change both together. The value is
        // also the card's index into DemoArt.Cards when the tests look up its expected colour.
        carousel.SwapItems(new object?[] { 0, 1, 2, 3, 4 });
        // Each entry names the template of its page by path, so the first and last share one
        // template and the middle one gets the scrolling page. The number is what the tests read
        // back as the panel's data.
        pages.SetData(new[]
        {
            new PanelListView.Data(_page!.Path, 0, "first"),
            new PanelListView.Data(_scrollPage!.Path, 1, "scrolling"),
            new PanelListView.Data(_page.Path, 2, "last"),
        });
    }

    /// <summary>A child placed by its pixel rectangle relative to the parent's lower-left corner.</summary>
    private static SceneObject Box(Transform parent, string name, float x, float y, float w, float h) =>
        UiKit.At(parent, name, Vector2.Zero, new Vector2(x, y), new Vector2(w, h), Vector2.Zero);

    /// <summary>
    /// Puts one control on the base, overlay and debug HUD layers. Each is stretched after it has
    /// been added to its layer, so that the pixel positions given to Box below can be read as
    /// screen positions. The bars and boxes switch off RaycastTarget so that they don't take
    /// pointer input meant for what lies beneath.
    /// </summary>
    private void BuildHuds()
    {
        var w = root.windows!;
        var baseHud = new SceneObject("BaseBar", rectTransform: true).AddComponent<Control>();
        w.baseHud!.AddControl(baseHud);
        Fill(baseHud);
        UiKit.Flat(Box(baseHud.Transform, "Bar", 0, 0, W, 64), DemoArt.BaseHud).RaycastTarget = false;
        DemoArt.Label(Box(baseHud.Transform, "Label", 460, 12, 360, 40), "base HUD", 22, DemoArt.Text);

        var overlay = new SceneObject("TopBar", rectTransform: true).AddComponent<Control>();
        w.overlayHud!.AddControl(overlay);
        Fill(overlay);
        // Covers y 660 to 720. The Army template leaves 60 pixels free at the top for this bar and
        // 64 at the bottom for the base bar, so a new height here needs a new offset there.
        UiKit.Flat(Box(overlay.Transform, "Bar", 0, 660, W, 60), DemoArt.OverlayHud).RaycastTarget = false;
        var chip = Box(overlay.Transform, "Gold", 1000, 670, 240, 40);
        DemoArt.RoundedPanel(chip, DemoArt.Panel).RaycastTarget = false;
        DemoArt.Label(Box(chip.Transform, "Amount", 0, 0, 240, 40), "Gold  12,450", 22, DemoArt.Gold);
        DemoArt.Label(Box(overlay.Transform, "Name", 40, 670, 400, 40), "overlay HUD", 22, DemoArt.DimText,
            TextAlignment.MiddleLeft);

        var debug = new SceneObject("Fps", rectTransform: true).AddComponent<Control>();
        w.debugHud!.AddControl(debug);
        Fill(debug);
        UiKit.Flat(Box(debug.Transform, "Box", 1140, 8, 130, 30), DemoArt.DebugHud).RaycastTarget = false;
        DemoArt.Label(Box(debug.Transform, "Text", 1140, 8, 130, 30), "debug 60 fps", 16, DemoArt.Text);
    }

    /// <summary>
    /// Anchors on opposite corners of the parent with no extra size make the rectangle equal to the
    /// parent's, and it follows when the parent is resized.
    /// </summary>
    private static void Fill(Control c)
    {
        var rt = c.rectTransform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>A clipped viewport at a screen rectangle with a scroll view over its content.</summary>
    private static (SceneObject view, ScrollView scroll, RectTransform content) Viewport(Transform parent, string name, Rect r)
    {
        // The rectangle can be given in screen pixels because the parent is the hub, which fills
        // the UI root. Content is a child of the clipped view, so items scrolled past the edge are
        // cut off. Both scroll axes are left as they are; the caller turns off the one it doesn't
        // want.
        var view = Box(parent, name, r.X, r.Y, r.Width, r.Height);
        view.AddComponent<InputOnlyGraphic>();
        view.AddComponent<RectClip>();
        var content = new SceneObject(name + " Content", view.Transform, rectTransform: true).RectTransform!;
        var scroll = view.AddComponent<ScrollView>();
        scroll.Content = content;
        return (view, scroll, content);
    }

    /// <summary>
    /// Lays the viewport 12 pixels inside the panel's sides and bottom and leaves the strip above
    /// it for the header. With 44-pixel rows and 4-pixel gaps the pitch is 48, so the 528-pixel
    /// view holds 11 rows: row 0 spans 0 to 44 below the top edge, row 1 spans 48 to 92. The tests
    /// sample colours at depths 26 and 74 on that basis.
    /// </summary>
    private static Vornel.Client.Ui.Framework.ListView BuildList(Transform hub)
    {
        var panel = Box(hub, "ListPanel", 40, 40, 360, 580);
        DemoArt.RoundedPanel(panel, DemoArt.Panel);
        DemoArt.Label(Box(panel.Transform, "Header", 14, 542, 330, 32), "1,000 entries", 22, DemoArt.Gold, TextAlignment.MiddleLeft);
        var (view, scroll, _) = Viewport(hub, "LongList", ListRect);
        scroll.Horizontal = false;
        var list = view.AddComponent<ListView>();
        list.scrollDirection = Vornel.Client.Ui.Framework.ListView.ScrollDirection.Vertical;
        list.itemSize = new Vector2(336, 44);
        list.spacing = new Vector2(0, 4);
        list.itemsPerRow = 1;
        list.isGroupLayout = true;
        list.customHeight = 44;
        list.itemTemplate = Control.TemplateOf<DemoRow>(_row!);
        return list;
    }

    /// <summary>
    /// Builds the carousel and its dots and links them both ways: the dots and the scroller point
    /// at the same list, and the scroller also points at the dots.
    /// </summary>
    private static (Vornel.Client.Ui.Framework.ListView, ListViewDots) BuildCarousel(Transform hub)
    {
        var panel = Box(hub, "CarouselPanel", 440, 330, 400, 290);
        DemoArt.RoundedPanel(panel, DemoArt.Panel);
        var (view, scroll, _) = Viewport(hub, "Carousel", CarouselRect);
        scroll.Vertical = false;
        var list = view.AddComponent<ListView>();
        list.scrollDirection = Vornel.Client.Ui.Framework.ListView.ScrollDirection.Horizontal;
        // Same size as CarouselRect, and with zero spacing, so one card fills the view exactly and
        // neighbours lie 380 pixels apart.
        list.itemSize = new Vector2(380, 200);
        list.spacing = Vector2.Zero;
        list.itemsPerRow = 1;
        list.itemTemplate = Control.TemplateOf<DemoCard>(_card!);

        var dotsObj = Box(hub, "Dots", DotsRow.X, DotsRow.Y, DotsRow.Width, DotsRow.Height);
        var group = dotsObj.AddComponent<ButtonsToggleController>();
        var toggles = new ButtonToggleController?[5];
        for (var i = 0; i < toggles.Length; i++)
        {
            var dot = Control.Instantiate(Control.TemplateOf<ButtonToggleController>(_dot!), dotsObj.Transform);
            var rt = dot.SceneObject.RectTransform!;
            // Anchors and pivot at the parent's lower-left corner make the position below a plain
            // pixel offset. Dot 0 starts at x 130 and dot 4 at 130 + 4 * 26 = 234, ending at 254,
            // which is close to the middle of the 380-pixel row.
            rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
            rt.AnchoredPosition = new Vector2(130 + i * 26, 4);
            rt.SizeDelta = new Vector2(20, 20);
            toggles[i] = dot;
        }
        group.toggles = toggles;
        var dots = dotsObj.AddComponent<ListViewDots>();
        dots.listView = list;
        dots.dotsGroup = group;
        // The carousel moves on by itself in this mode, so which card is focused depends on how
        // many frames have run. Read the dots to find out instead of assuming the first card.
        dots.mode = ListViewDots.Mode.Cycle;
        dots.cycleTime = 2.5f;
        var scroller = view.AddComponent<ListViewScroller>();
        scroller.listView = list;
        scroller.listViewDots = dots;
        scroller.isFocusIndex = true;
        scroller.threshold = 0.1f;
        return (list, dots);
    }

    private static PanelListView BuildPages(Transform hub)
    {
        var panel = Box(hub, "PagesPanel", 880, 40, 360, 580);
        DemoArt.RoundedPanel(panel, DemoArt.Panel);
        var (view, scroll, _) = Viewport(hub, "Pages", PagesRect);
        // Leaves only sideways movement to the outer view; up and down belongs to the scroll view
        // inside the second page.
        scroll.Vertical = false;
        return view.AddComponent<PanelListView>();
    }

    // ---- templates

    private static void Register()
    {
        // Called for each new scene, ahead of the guard, whereas the demo templates below are
        // registered only the first time.
        UITemplates.RegisterAll();
        if (_registered)
            return;
        _registered = true;
        // The builder lambdas are static and capture nothing: the root they use is their own
        // parameter, not the scene's field of that name, so scene state can't leak into a shared
        // template.
        _row = Templates.Register("UI/Demo/Row.prefab", static root =>
        {
            var bg = DemoArt.RoundedPanel(root, DemoArt.RowEven);
            var labelObj = UiKit.Fill(root.Transform, "Label");
            // Moves only the left edge in by 16 pixels. The strip this leaves bare is where the
            // tests sample the row's colour, 6 pixels from the edge.
            labelObj.RectTransform!.OffsetMin = new Vector2(16, 0);
            var row = root.AddComponent<DemoRow>();
            row.background = bg;
            row.label = DemoArt.Label(labelObj, "", 19, DemoArt.Text, TextAlignment.MiddleLeft);
        }, rectRoot: true);
        _card = Templates.Register("UI/Demo/Card.prefab", static root =>
        {
            var bg = DemoArt.RoundedPanel(root, DemoArt.Cards[0]);
            var card = root.AddComponent<DemoCard>();
            card.background = bg;
            var inner = UiKit.Fill(root.Transform, "Inner");
            // Insets the text area by 10 pixels at the sides and 6 above and below, so a 380 x 200
            // card keeps 360 x 188 for its 340-pixel-wide labels.
            inner.RectTransform!.OffsetMin = new Vector2(10, 6);
            inner.RectTransform.OffsetMax = new Vector2(-10, -6);
            card.title = DemoArt.Label(UiKit.At(inner.Transform, "Title", new Vector2(0.5f, 0.6f), Vector2.Zero,
                new Vector2(340, 60)), "", 40, DemoArt.Text);
            DemoArt.Label(UiKit.At(inner.Transform, "Sub", new Vector2(0.5f, 0.25f), Vector2.Zero,
                new Vector2(340, 30)), "swipe for the next one", 18, DemoArt.Text);
        }, rectRoot: true);
        _dot = Templates.Register("UI/Demo/Dot.prefab", static root =>
        {
            var image = UiKit.Flat(root, Color.White);
            image.Sprite = DemoArt.DotSprite(DemoArt.DotOff);
            var button = root.AddComponent<Button>();
            button.Transition = WidgetTransition.SpriteSwap;
            // Gold appears in just one of the four states, and the tests look for it at the centre
            // of the focused dot.
            button.Sprites = new SpriteStates(null, DemoArt.DotSprite(DemoArt.Gold), null, null);
            root.AddComponent<ButtonToggleController>();
        }, rectRoot: true);
        _page = Templates.Register("UI/Demo/Page.prefab", static root =>
        {
            root.AddComponent<InputOnlyGraphic>();
            var page = root.AddComponent<DemoPage>();
            page.background = DemoArt.RoundedPanel(UiKit.Fill(root.Transform, "Background"), DemoArt.Pages[0]);
            // The background steps aside for pointer input, leaving it to the input graphic on the
            // page's root.
            page.background.RaycastTarget = false;
            page.title = DemoArt.Label(UiKit.At(root.Transform, "Title", new Vector2(0.5f, 1), new Vector2(0, -20),
                new Vector2(300, 50)), "", 34, DemoArt.Text);
            DemoArt.Label(UiKit.At(root.Transform, "Hint", new Vector2(0.5f, 0.5f), Vector2.Zero,
                new Vector2(300, 40)), "swipe sideways", 20, DemoArt.Text);
        }, rectRoot: true);
        _scrollPage = Templates.Register("UI/Demo/ScrollPage.prefab", static root =>
        {
            root.AddComponent<InputOnlyGraphic>();
            var page = root.AddComponent<DemoPage>();
            page.background = DemoArt.RoundedPanel(UiKit.Fill(root.Transform, "Background"), DemoArt.Pages[1]);
            page.background.RaycastTarget = false;
            page.title = DemoArt.Label(UiKit.At(root.Transform, "Title", new Vector2(0.5f, 1), new Vector2(0, -20),
                new Vector2(300, 50)), "", 34, DemoArt.Text);
            var inner = UiKit.Fill(root.Transform, "Inner");
            // Keeps 80 pixels at the top for the title and 12 at the other edges. A 336 x 528 page
            // leaves 312 x 436, which is why the lines below are 312 wide.
            inner.RectTransform!.OffsetMax = new Vector2(-12, -80);
            inner.RectTransform.OffsetMin = new Vector2(12, 12);
            inner.AddComponent<InputOnlyGraphic>();
            inner.AddComponent<RectClip>();
            var content = new SceneObject("Lines", inner.Transform, rectTransform: true).RectTransform!;
            // Hung from the top edge with the pivot there too, so scrolling towards later lines
            // raises AnchoredPosition.Y from zero; the tests check for that rise.
            content.AnchorMin = new Vector2(0, 1);
            content.AnchorMax = new Vector2(1, 1);
            content.Pivot = new Vector2(0.5f, 1);
            // 24 lines at a 40-pixel pitch give 960 pixels, more than twice the visible 436, so
            // there is something to scroll. The loop below repeats both numbers and must change
            // with them.
            content.SizeDelta = new Vector2(0, 24 * 40);
            for (var i = 0; i < 24; i++)
            {
                var line = UiKit.At(content, "Line " + i, new Vector2(0, 1), new Vector2(0, -i * 40),
                    new Vector2(312, 36), new Vector2(0, 1));
                DemoArt.RoundedPanel(line, i % 2 == 0 ? DemoArt.RowEven : DemoArt.RowOdd).RaycastTarget = false;
                DemoArt.Label(UiKit.Fill(line.Transform, "Text"), "Mission " + (i + 1), 18, DemoArt.Text);
            }
            var scroll = inner.AddComponent<ScrollView>();
            scroll.Content = content;
            scroll.Horizontal = false;
            // Sits on the same object as the scroll view, and the tests rely on this to reach the
            // inner ScrollView through the page's scrollRectER.
            page.scrollRectER = inner.AddComponent<ScrollRectEventResolver>();
        }, rectRoot: true);
        _army = Templates.Register("UI/Demo/Army.prefab", static root =>
        {
            var rt = root.RectTransform!;
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.One;
            // Stops above the 64-pixel base bar and below the 60-pixel overlay bar, so a 720-pixel
            // screen leaves the window 596 pixels and both bars stay uncovered.
            rt.OffsetMin = new Vector2(0, 64);
            rt.OffsetMax = new Vector2(0, -60);
            UiKit.Flat(root, DemoArt.Page);
            DemoArt.Label(UiKit.At(root.Transform, "Title", new Vector2(0.5f, 1), new Vector2(0, -60),
                new Vector2(800, 70)), "Army", 54, DemoArt.Text);
            DemoArt.Label(UiKit.At(root.Transform, "Body", new Vector2(0.5f, 0.5f), Vector2.Zero,
                new Vector2(900, 60)), "A full-screen window, slid in over the hub", 26, DemoArt.Text);
            UITemplates.AddTransition(root, popup: false);
            root.AddComponent<DemoWindow>();
        }, rectRoot: true);
        _reward = Templates.Register("UI/Demo/Reward.prefab", static root =>
        {
            root.RectTransform!.SizeDelta = new Vector2(RewardPopup.Width, RewardPopup.Height);
            DemoArt.RoundedPanel(root, DemoArt.Popup);
            var header = UiKit.At(root.Transform, "Header", new Vector2(0.5f, 1), Vector2.Zero,
                new Vector2(RewardPopup.Width, 80));
            DemoArt.RoundedPanel(header, DemoArt.PopupHeader).RaycastTarget = false;
            DemoArt.Label(UiKit.Fill(header.Transform, "Title"), "Reward", 38, DemoArt.Text);
            DemoArt.Label(UiKit.At(root.Transform, "Body", new Vector2(0.5f, 0.45f), Vector2.Zero,
                new Vector2(560, 60)), "300 gold and a rare card", 28, DemoArt.Backdrop);
            UITemplates.AddTransition(root, popup: true);
            root.AddComponent<DemoWindow>();
        }, rectRoot: true);
        _confirm = Templates.Register("UI/Demo/Confirm.prefab", static root =>
        {
            var rt = root.RectTransform!;
            rt.SizeDelta = new Vector2(ConfirmPopup.Width, ConfirmPopup.Height);
            // The shift lets this popup reach x 990, past the first popup's right edge at 950, so
            // a strip of it lies over the dimmed background alone.
            rt.AnchoredPosition = new Vector2(140, -70);
            DemoArt.RoundedPanel(root, DemoArt.SecondPopup);
            DemoArt.Label(UiKit.At(root.Transform, "Title", new Vector2(0.5f, 0.6f), Vector2.Zero,
                new Vector2(380, 60)), "Are you sure?", 34, DemoArt.Text);
            DemoArt.Label(UiKit.At(root.Transform, "Body", new Vector2(0.5f, 0.3f), Vector2.Zero,
                new Vector2(380, 40)), "a second popup, kept over the first", 18, DemoArt.Text);
            UITemplates.AddTransition(root, popup: true);
            root.AddComponent<DemoWindow>();
        }, rectRoot: true);
    }

    /// <summary>
    /// Clones the template through the pool and adds it to the layer, with the dimming background
    /// for popups only. It returns while the opening transition may still be running, so step
    /// frames until the layer is idle before relying on the final picture. Pass keepCurrent to
    /// stack a window over the current one.
    /// </summary>
    public DemoWindow Open(Template template, WindowsManager.MenuLayer layer, bool keepCurrent = false)
    {
        var window = Control.Clone(Control.TemplateOf<DemoWindow>(template), usePool: true);
        root.AddWindow(layer, window, showBackground: layer == WindowsManager.MenuLayer.Popup, keepCurrent);
        return window;
    }

    /// <summary>
    /// Shuts the root down while the sound manager and scheduler are still in place, and clears
    /// those two static slots afterwards. The registered templates stay for the next scene.
    /// </summary>
    public void Dispose()
    {
        root.Shutdown();
        UiStatics.Reset();
        Game.SoundManager = null;
        Scheduler.Instance = null;
    }
}
