/*
 * Drives the demo scene through a real window with scripted input and compares pixels of the
 * screenshots with the colours the scene was built from. Run owns the host, backend, scene and
 * screenshot folder, and turns mouse, key and drag actions into frames of fixed length. Colour
 * mismatches collect in a list that is asserted at the very end, so one run reports them together,
 * while the plain asserts stop the test at once. The single test is one long sequence: each stage
 * starts from the windows and scroll positions the stage before it left behind.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.Backends;
using Vornel.Engine.Core;
using Vornel.Engine.Objects;
using Vornel.Tests.Demo;
using Xunit.Abstractions;

namespace Vornel.Tests;

using Vornel.Client.Ui.Framework;

/// <summary>
/// The demo in the Raylib window under Xvfb, shot at each step: the layers in order, a full-screen window and two
/// popups over the dimmed background, their closing by the close button and by Escape, the fade with the loading
/// screen, a red and a white toast, and the three lists after being scrolled, swiped and cycled.
/// VORNEL_KEEP_SHOTS=DIR keeps the screenshots there.
/// </summary>
[Trait("Category", "Window")]
[Collection(GlobalState.Name)]
public class UiDemoScreenshotTests
{
    /// <summary>
    /// Fixed frame time in seconds, independent of how fast the machine draws: Step(150) is 2.5
    /// seconds of UI time.
    /// </summary>
    private const double DT = 1.0 / 60;
    private readonly ITestOutputHelper _output;

    public UiDemoScreenshotTests(ITestOutputHelper output) => _output = output;

    /// <summary>
    /// Sets up the window, host and scene for one test and takes them down again. Its input helpers
    /// advance the host themselves, so a call to one of them already costs frames.
    /// </summary>
    private sealed class Run : System.IDisposable
    {
        public readonly EngineHost host;
        public readonly ScriptedInputBackend backend;
        public readonly UiDemoScene scene;
        public readonly List<string> failures = new();
        private readonly string _folder;
        private readonly bool _keep;

        public Run()
        {
            var keep = Environment.GetEnvironmentVariable("VORNEL_KEEP_SHOTS");
            _keep = !string.IsNullOrEmpty(keep);
            // Without a folder to keep, a random name separates this run from others, and Dispose
            // deletes the folder with its contents.
            _folder = _keep ? Path.GetFullPath(keep!) : Path.Combine(Path.GetTempPath(), "vornel-ui-demo-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(_folder);
            backend = new ScriptedInputBackend(new RaylibBackend(UiDemoScene.W, UiDemoScene.H, "ui demo", targetFps: 0, resizable: false));
            host = new EngineHost(backend) { ClearColor = DemoArt.Backdrop };
            // Set before the scene is built, so the labels made in its constructor find a default
            // font; Dispose clears it again.
            Vornel.Engine.UI.Text.TextDefaults.DefaultFont = DemoArt.Font;
            scene = new UiDemoScene();
            Step(10);
        }

        public void Step(int frames = 1)
        {
            for (var i = 0; i < frames; i++)
                host.Step(DT);
        }

        public void Mouse(float x, float y, bool held)
        {
            backend.Mouse(new Vector2(x, y), held);
            host.Step(DT);
        }

        /// <summary>
        /// Press and release take a frame each. Within a single frame the release would overwrite
        /// the press before the host polled it.
        /// </summary>
        public void Key(Key key)
        {
            backend.SetKey(key, true);
            host.Step(DT);
            backend.SetKey(key, false);
            host.Step(DT);
        }

        /// <summary>
        /// Takes steps + 2 frames: one to press, one for each move and one to release on the end
        /// point. From x 640 to 700 in 3 steps the pointer visits 660, 680 and 700. The cast keeps
        /// k / steps from being an integer division, which would give 0 until the last step.
        /// </summary>
        public void Drag(Vector2 from, Vector2 to, int steps)
        {
            Mouse(from.X, from.Y, true);
            for (var k = 1; k <= steps; k++)
            {
                var p = Vector2.Lerp(from, to, k / (float)steps);
                Mouse(p.X, p.Y, true);
            }
            Mouse(to.X, to.Y, false);
        }

        /// <summary>
        /// Returns at once when the layer is already idle. After 300 frames, 5 seconds of UI time,
        /// it stops waiting without failing, and the checks that follow judge the picture.
        /// </summary>
        public void UntilIdle(WindowStackManager layer)
        {
            for (var i = 0; i < 300 && !layer.isIdle; i++)
                Step();
        }

        /// <summary>Draws the next frame into a screenshot and decodes it.</summary>
        public Texture2D Shot(string name)
        {
            var path = Path.Combine(_folder, name + ".png");
            // The request is served by the frame stepped next, so the file can be read right after
            // it. A shot therefore also moves animations on by one frame.
            host.RequestScreenshot(path);
            Step();
            Assert.True(ImageDecoder.TryDecode(File.ReadAllBytes(path), out var image), name);
            return image!;
        }

        /// <summary>
        /// Compares red, green and blue separately and ignores alpha. A difference equal to the
        /// tolerance still passes: with 20, a channel expected at 100 may read 80 to 120.
        /// </summary>
        public void Expect(Texture2D shot, string what, Color expected, float x, float y, int tolerance = 20)
        {
            var a = At(shot, x, y);
            var e = expected.ToColor32();
            if (Math.Abs(e.R - a.R) > tolerance || Math.Abs(e.G - a.G) > tolerance || Math.Abs(e.B - a.B) > tolerance)
                failures.Add($"{shot.Name} {what} at ({x}, {y}): expected about {e}, got {a}");
        }

        /// <summary>
        /// Fails only when all three channels are within the tolerance, so a single channel that is
        /// further off is enough to count as another colour.
        /// </summary>
        public void ExpectNot(Texture2D shot, string what, Color unexpected, float x, float y, int tolerance = 20)
        {
            var a = At(shot, x, y);
            var e = unexpected.ToColor32();
            if (Math.Abs(e.R - a.R) <= tolerance && Math.Abs(e.G - a.G) <= tolerance && Math.Abs(e.B - a.B) <= tolerance)
                failures.Add($"{shot.Name} {what} at ({x}, {y}): should not be {e}");
        }

        /// <summary>Pixels of a screen rectangle that pass the test.</summary>
        public static int Count(Texture2D shot, Rect r, Func<Color32, bool> test)
        {
            // Looks at every second pixel in both directions, so the result is about a quarter of
            // the real number. For the 760 x 84 toast area that is 380 x 42 = 15,960 samples,
            // which is the scale for the limits used with it.
            var n = 0;
            for (var y = (int)r.YMin; y < (int)r.YMax; y += 2)
            for (var x = (int)r.XMin; x < (int)r.XMax; x += 2)
                if (test(At(shot, x, y)))
                    n++;
            return n;
        }

        public static Color32 At(Texture2D shot, float x, float y)
        {
            // Scales from the 1280 x 720 layout to the picture's real size, so checks can use
            // layout coordinates throughout. In a 2560 x 1440 shot, (600, 20) reads pixel (1200,
            // 40).
            float sx = shot.Width / (float)UiDemoScene.W, sy = shot.Height / (float)UiDemoScene.H;
            return shot.GetPixel((int)(x * sx), (int)(y * sy));
        }

        public void Dispose()
        {
            // Takes down the scene while the host that ran it still exists.
            scene.Dispose();
            host.Dispose();
            Vornel.Engine.UI.Text.TextDefaults.DefaultFont = null;
            if (!_keep)
                Directory.Delete(_folder, true);
        }
    }

    /// <summary>
    /// The colour expected behind a popup: a quarter of each channel, as black at 75 percent
    /// opacity would leave. A channel at 0.8 becomes 0.2.
    /// </summary>
    private static Color Dim(Color c) => new(c.R * 0.25f, c.G * 0.25f, c.B * 0.25f);

    [ScreenshotFact]
    public void The_demo_shows_layers_windows_fade_toasts_and_lists_as_built()
    {
        // The attribute doesn't skip when a display is demanded, so the test gets this far without
        // one and fails here with a clear message before a window is opened.
        if (!ScreenshotFactAttribute.DisplayAvailable)
            Assert.Fail("A display is required (VORNEL_REQUIRE_DISPLAY=1) but DISPLAY is not set.");
        using var r = new Run();
        var s = r.scene;

        // The layers: main above the base HUD, the debug HUD above it, the overlay HUD on top.
        var layers = r.Shot("1-layers");
        r.Expect(layers, "base HUD", DemoArt.BaseHud, 600, 20);
        // The base bar reaches up to y 64 and the hub's info panel starts at y 40, so at y 52 they
        // overlap and the colour tells which is on top.
        r.Expect(layers, "main over the base HUD", DemoArt.Panel, 600, 52);
        r.Expect(layers, "debug HUD over the base HUD", DemoArt.DebugHud, 1143, 11);
        r.Expect(layers, "overlay HUD", DemoArt.OverlayHud, 700, 690);
        r.Expect(layers, "list panel", DemoArt.Panel, 45, 300);
        r.Expect(layers, "first row", DemoArt.RowEven, UiDemoScene.ListRect.X + 6, UiDemoScene.ListRect.YMax - 26);
        r.Expect(layers, "second row", DemoArt.RowOdd, UiDemoScene.ListRect.X + 6, UiDemoScene.ListRect.YMax - 74);
        r.Expect(layers, "first card", DemoArt.Cards[0], UiDemoScene.CarouselRect.X + 6, UiDemoScene.CarouselRect.Y + 30);
        r.Expect(layers, "first page", DemoArt.Pages[0], UiDemoScene.PagesRect.X + 6, UiDemoScene.PagesRect.Y + 60);

        // A full-screen window slides in over the hub, under the overlay HUD and over the base HUD's level.
        s.Open(s.army, WindowsManager.MenuLayer.Fullscreen);
        r.Step(4);
        var sliding = r.Shot("2-fullscreen-sliding");
        // Four frames in, the window must not have reached x 20 yet; finding its colour there
        // would mean it appeared without sliding.
        r.ExpectNot(sliding, "sliding window's left edge", DemoArt.Page, 20, 300);
        r.UntilIdle(s.root.windows!.fullscreen!);
        var fullscreen = r.Shot("3-fullscreen");
        r.Expect(fullscreen, "full-screen window over the hub", DemoArt.Page, 20, 300);
        r.Expect(fullscreen, "base HUD below it", DemoArt.BaseHud, 600, 20);
        r.Expect(fullscreen, "overlay HUD above it", DemoArt.OverlayHud, 700, 690);

        // Two popups, the second kept over the first; the background dims the full-screen window.
        var popups = s.root.windows!.popup!;
        s.Open(s.reward, WindowsManager.MenuLayer.Popup);
        r.UntilIdle(popups);
        s.Open(s.confirm, WindowsManager.MenuLayer.Popup, keepCurrent: true);
        r.Step(3);
        var opening = r.Shot("4-popup-opening");
        r.ExpectNot(opening, "zooming popup's edge", DemoArt.SecondPopup, UiDemoScene.ConfirmPopup.X + 10, UiDemoScene.ConfirmPopup.Y + 60);
        r.UntilIdle(popups);
        var stacked = r.Shot("5-two-popups");
        // This point lies outside both popups and below the overlay bar, so only the background
        // covers the window here. The tap further down uses the same spot.
        r.Expect(stacked, "dimmed full-screen window", Dim(DemoArt.Page), 200, 600);
        r.Expect(stacked, "first popup", DemoArt.Popup, UiDemoScene.RewardPopup.X + 30, UiDemoScene.RewardPopup.Y + 30);
        r.Expect(stacked, "second popup", DemoArt.SecondPopup, UiDemoScene.ConfirmPopup.X + 10, UiDemoScene.ConfirmPopup.Y + 60);
        r.Expect(stacked, "overlay HUD above the popups", DemoArt.OverlayHud, 700, 690);

        // A tap on the dim background closes the top popup; Escape closes the next one, then the page.
        r.Mouse(200, 600, true);
        r.Mouse(200, 600, false);
        r.UntilIdle(popups);
        var closed = r.Shot("6-closed-by-button");
        // At x 970 this is inside the second popup but to the right of the first, which ends at
        // 950. The dimmed page can show here only once the second popup has gone.
        r.Expect(closed, "where the second popup was", Dim(DemoArt.Page), UiDemoScene.ConfirmPopup.XMax - 20, UiDemoScene.ConfirmPopup.Y + 20);
        r.Expect(closed, "first popup still open", DemoArt.Popup, UiDemoScene.RewardPopup.X + 30, UiDemoScene.RewardPopup.Y + 30);
        r.Key(Vornel.Engine.Key.Escape);
        // The popup layer has to settle before the next Escape, which is meant for the full-screen
        // window beneath it.
        r.UntilIdle(popups);
        r.Key(Vornel.Engine.Key.Escape);
        r.UntilIdle(s.root.windows.fullscreen!);
        var hub = r.Shot("7-closed-by-escape");
        r.Expect(hub, "hub again", DemoArt.Panel, 45, 300);
        r.Expect(hub, "no dim left", DemoArt.Cards[0], UiDemoScene.CarouselRect.X + 6, UiDemoScene.CarouselRect.Y + 30);
        Assert.Null(popups.current);

        // Fade to opaque: the loading screen covers everything but the debug HUD; then back.
        s.root.FadeToOpaque();
        // Ends as soon as the fade is done and gives up after 60 frames, in which case the colour
        // checks below show it.
        for (var i = 0; i < 60 && s.root.FadeStatus != WindowFade.Status.Opaque; i++)
            r.Step();
        var loading = r.Shot("8-loading-screen");
        r.Expect(loading, "loading screen", Palette.Loading, 100, 100);
        r.Expect(loading, "over the overlay HUD", Palette.Loading, 700, 690);
        r.Expect(loading, "under the debug HUD", DemoArt.DebugHud, 1143, 11);
        s.root.FadeToTransparent();
        for (var i = 0; i < 60 && s.root.FadeStatus != WindowFade.Status.Transparent; i++)
            r.Step();
        r.Expect(r.Shot("9-faded-back"), "hub after the fade", DemoArt.Panel, 45, 300);

        // Toasts: a red refusal, then a white confirmation.
        var toastRect = new Rect(260, 526, 760, 84);
        s.root.PushMessage("Upgrade denied: not enough gold");
        r.Step(20);
        var red = r.Shot("10-toast-red");
        Assert.True(Run.Count(red, toastRect, c => c.R > 170 && c.G < 90 && c.B < 90) > 40, "red toast text");
        // Gives the red toast 2.5 seconds to leave, so that the later check for leftover red looks
        // at the white toast alone.
        r.Step(150);
        s.root.PushMessage("Card added to your deck", white: true);
        r.Step(20);
        var white = r.Shot("11-toast-white");
        Assert.True(Run.Count(white, toastRect, c => c.R > 200 && c.G > 200 && c.B > 200) > 40, "white toast text");
        Assert.True(Run.Count(white, toastRect, c => c.R > 170 && c.G < 90 && c.B < 90) < 5, "no red left");
        r.Step(150);

        // The lists: the long list flung, the carousel cycled then swiped, the pages turned and the inner one scrolled.
        r.Drag(new Vector2(200, 150), new Vector2(200, 520), 6);
        r.Step(150);
        // The drag covers 370 pixels, which at 48 pixels a row is more than 7 rows even before any
        // fling, so a start beyond row 5 is a modest demand.
        Assert.True(s.list.FirstVisibleIndex > 5, $"the long list shows from {s.list.FirstVisibleIndex}");
        var cycled = s.carousel;
        var focusedBefore = ListRig.DotOn(s.dots);
        // A short swipe to the right goes back one card (from the first, forward is used instead).
        var toTheRight = focusedBefore != 0;
        r.Drag(new Vector2(640, 480), new Vector2(toTheRight ? 700 : 580, 480), 3);
        r.Step(90);
        var focused = ListRig.DotOn(s.dots);
        // One card back or forward from wherever the cycling had got to: dot 3 leads to 2, and dot
        // 0 leads to 1.
        Assert.Equal(focusedBefore + (toTheRight ? -1 : 1), focused);
        r.Drag(new Vector2(1150, 300), new Vector2(1000, 300), 3);
        r.Step(90);
        Assert.Equal((object)1, s.pages.PanelAt(1).data.data);
        r.Drag(new Vector2(1060, 200), new Vector2(1060, 420), 5);
        r.Step(60);
        var lists = r.Shot("12-lists");
        // Two rows below the first visible one, to stay clear of the clipped top edge. The fling
        // can stop at any offset, so the row's position is read from its control and its colour
        // from whether its index is even.
        var row = s.list.FirstVisibleIndex + 2;
        var rowRect = s.list.ItemAt(row).control!.rectTransform.ScreenRect();
        r.Expect(lists, $"row {row}", row % 2 == 0 ? DemoArt.RowEven : DemoArt.RowOdd, rowRect.XMin + 6, rowRect.Center.Y);
        var card = (int)cycled.ItemAt(focused!.Value).data!;
        r.Expect(lists, $"card {card}", DemoArt.Cards[card], UiDemoScene.CarouselRect.X + 6, UiDemoScene.CarouselRect.Y + 30);
        var dot = s.dots.dotsGroup!.toggles[focused.Value]!.rectTransform().ScreenRect();
        r.Expect(lists, "the focused dot", DemoArt.Gold, dot.Center.X, dot.Center.Y, 40);
        // Sampled 6 pixels from the page's edge, inside the 12-pixel margin around the inner list,
        // where the page's own background shows.
        r.Expect(lists, "second page", DemoArt.Pages[1], UiDemoScene.PagesRect.X + 6, UiDemoScene.PagesRect.Y + 60);
        var inner = s.pages.PanelAt(1).control!.scrollRectER!.GetComponent<ScrollView>()!;
        Assert.True(inner.Content!.AnchoredPosition.Y > 20, "the inner page scrolled");
        _output.WriteLine($"carousel dot {focusedBefore} -> {focused}; list first visible {s.list.FirstVisibleIndex}");

        // Allocation with Raylib drawing: one warm pass of flings both ways, then measured flings.
        Fling(r, 12);
        var frames = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        frames += Fling(r, 8);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        _output.WriteLine($"scrolling the 1,000-entry list with Raylib drawing: {bytes} bytes over {frames} frames ({bytes / (double)frames:0.0} per frame)");

        Assert.True(r.failures.Count == 0, string.Join("\n", r.failures));
    }

    /// <summary>
    /// Drags the long list up and down in turn, so an even count pairs each fling with one the
    /// other way and the list doesn't drift steadily towards one end. Returns the number of frames
    /// it ran.
    /// </summary>
    private static int Fling(Run r, int count)
    {
        var frames = 0;
        for (var i = 0; i < count; i++)
        {
            var up = i % 2 == 0;
            float y0 = up ? 150 : 520, y1 = up ? 520 : 150;
            r.Drag(new Vector2(220, y0), new Vector2(220, y1), 6);
            r.Step(40);
            // 8 frames for a drag of 6 steps, with its press and release, plus the 40 stepped
            // after it. Keep this in line with the two calls above, or the per-frame figure goes
            // wrong.
            frames += 48;
        }
        return frames;
    }

}

/// <summary>
/// Gives components without a rectangle property of their own the one of their scene object, which
/// must have been created with a RectTransform.
/// </summary>
internal static class ComponentRects
{
    public static RectTransform rectTransform(this Component c) => c.SceneObject.RectTransform!;
}
