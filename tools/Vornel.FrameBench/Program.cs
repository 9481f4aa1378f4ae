/*
 * Measures what a frame costs by stepping the engine as fast as it will go over a fixed, generated
 * scene. Main parses the options, picks the window or the headless backend, builds a SmokeScene
 * once the host exists, and then times Animate and Step together for each frame. SmokeScene
 * creates its objects in the constructor and keeps references to the figures, their renderers and
 * the timer label, so that Animate only changes existing objects. Exit codes are 0 for success or
 * help, 1 when the host cannot be created and 2 for bad arguments.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Backends;
using Vornel.Engine.Core;
using Vornel.Engine.Objects;
using Vornel.Engine.Storage;

namespace Vornel.FrameBench;

/// <summary>
/// Frame times of a smoke scene in a real window: a board with several hundred toon-shaded, army-tinted figures
/// that turn every frame, under a directional light, with a HUD canvas of a card hand, a top bar and texts. The
/// frame cap is off; warm-up frames are dropped. Prints one JSON line with the median and 95th-percentile frame
/// time, the draw calls and the bytes allocated per frame.
/// </summary>
public static class Program
{
    public const string USAGE =
        "usage: Vornel.FrameBench [--meshes N] [--frames N] [--warmup N] [--size WxH] [--point-lights] [--headless] [--screenshot PATH]\n" +
        "  --headless: no window, no pixels (the engine's own cost of the frame)\n" +
        "  run it under a display; for software rendering: LIBGL_ALWAYS_SOFTWARE=1 LP_NUM_THREADS=<cores - 1>";

    public static int Main(string[] args)
    {
        int meshes = 400, frames = 600, warmup = 120, width = 1280, height = 720;
        var pointLights = false;
        var headless = false;
        string? screenshot = null;
        try
        {
            for (var i = 0; i < args.Length; i++)
            {
                // Advances the loop's own index, so the value is not read as an option afterwards.
                // For "--meshes 50" at i = 0 it returns args[1] and leaves i at 1, and the loop
                // goes on at 2. With no value left, i is unchanged and the message names the
                // option.
                string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
                switch (args[i])
                {
                    case "--meshes": meshes = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--frames": frames = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--warmup": warmup = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--point-lights": pointLights = true; break;
                    case "--headless": headless = true; break;
                    case "--screenshot": screenshot = Next(); break;
                    case "--size":
                        // The separator is a lower-case x. For "800" the second element is
                        // missing, and the index error is caught below as a usage error.
                        var wh = Next().Split('x');
                        width = int.Parse(wh[0], CultureInfo.InvariantCulture);
                        height = int.Parse(wh[1], CultureInfo.InvariantCulture);
                        break;
                    case "-h" or "--help":
                        Console.WriteLine(USAGE);
                        return 0;
                    default: throw new ArgumentException($"Unknown argument \"{args[i]}\".");
                }
            }
            // Percentiles and averages need at least one measured frame, whereas a warm-up of zero
            // is allowed and starts measuring at once.
            if (meshes < 1 || frames < 1 || warmup < 0)
                throw new ArgumentException("Counts must be positive.");
        }
        catch (Exception e) when (e is ArgumentException or FormatException or IndexOutOfRangeException)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(USAGE);
            return 2;
        }

        EngineHost host;
        try
        {
            // The headless backend is told not to record draws, so that bookkeeping does not count
            // as frame cost. A target of 0 leaves the window uncapped.
            host = new EngineHost(headless
                ? new HeadlessBackend(width, height) { RecordDraws = false }
                : new RaylibBackend(width, height, "frame bench", targetFps: 0, resizable: false));
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        using (host)
        {
            var scene = new SmokeScene(meshes, pointLights);
            var times = new double[frames];
            var clock = new Stopwatch();
            long allocated = 0;
            int drawCalls = 0, meshDraws = 0, meshBatches = 0, triangles = 0;
            // Warm-up frames have negative numbers, so f serves directly as the index into times.
            // With the defaults the loop runs from -120 to 599, which is 720 frames with 600 kept.
            for (var f = -warmup; f < frames; f++)
            {
                // Only the last measured frame is captured. The request itself is made before the
                // clock restarts, but the Step that serves it is timed like the others.
                if (screenshot is not null && f == frames - 1)
                    host.RequestScreenshot(screenshot);
                // The counter covers this thread alone, so allocations made on other threads
                // during the frame are not in the result.
                var before = GC.GetAllocatedBytesForCurrentThread();
                clock.Restart();
                scene.Animate(f);
                host.Step(1.0 / 60.0);
                clock.Stop();
                if (f < 0)
                    continue;
                times[f] = clock.Elapsed.TotalMilliseconds;
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                // The render figures are overwritten each frame and not summed: the printed counts
                // are those of the last frame, while times and allocations cover all measured
                // frames.
                drawCalls = RenderStats.DrawCalls;
                meshDraws = RenderStats.MeshDraws;
                meshBatches = RenderStats.MeshBatches;
                triangles = RenderStats.Triangles;
            }
            Array.Sort(times);
            // For an even count this takes the upper of the two middle values: index 300 of 600.
            var median = times[times.Length / 2];
            // Nearest-rank percentile: for 600 frames, the ceiling of 570 less one is index 569. A
            // single frame gives index 0.
            var p95 = times[Math.Min(times.Length - 1, (int)Math.Ceiling(times.Length * 0.95) - 1)];
            // The invariant culture keeps the decimal point a point, without which the line would
            // not be valid JSON under some locales. The renderer field only reflects the
            // environment variable; the driver is not asked. allocPerFrame is a whole number, cut
            // off by integer division.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{{\"meshes\":{meshes},\"frames\":{frames},\"size\":\"{width}x{height}\",\"pointLights\":{(pointLights ? "true" : "false")}," +
                $"\"medianMs\":{median:0.00},\"p95Ms\":{p95:0.00},\"medianFps\":{1000 / median:0.0},\"drawCalls\":{drawCalls}," +
                $"\"meshDraws\":{meshDraws},\"meshBatches\":{meshBatches},\"triangles\":{triangles},\"allocPerFrame\":{allocated / frames}," +
                $"\"renderer\":\"{(Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") == "1" ? "software" : "default")}\"}}"));
        }
        return 0;
    }
}

/// <summary>The scene: a battle-like board seen from above, figures in two armies, and a HUD.</summary>
internal sealed class SmokeScene
{
    /// <summary>
    /// Runs parallel to _renderers: index i is the same figure in both, and Animate relies on that.
    /// </summary>
    private readonly List<Transform> _figures = new();
    /// <summary>
    /// One block reused for each flash, so that Animate does not allocate one inside the measured
    /// frames.
    /// </summary>
    private readonly PropertyBlock _flash = new();
    private readonly List<MeshRenderer> _renderers = new();
    private readonly TextLabel _timer;
    /// <summary>
    /// The sixty timer texts, "2:59" down to "2:00", are made in advance so that string formatting
    /// does not add to the allocations being measured.
    /// </summary>
    private readonly string[] _seconds = Enumerable.Range(0, 60).Select(s => $"2:{59 - s:00}").ToArray();

    public SmokeScene(int count, bool pointLights)
    {
        Lighting.PointLightsEnabled = pointLights;
        var sun = new SceneObject("sun").AddComponent<Light>();
        sun.Intensity = 0.75f;
        sun.Transform.LocalEulerAngles = new Vector3(55, -35, 0);
        if (pointLights)
        {
            var lamp = new SceneObject("lamp").AddComponent<Light>();
            lamp.Kind = LightKind.Point;
            lamp.Range = 120;
            lamp.Color = new Color(1f, 0.7f, 0.3f);
            lamp.Transform.Position = new Vector3(0, 30, 0);
        }

        var cam = new SceneObject("battle camera").AddComponent<Camera>();
        cam.FieldOfView = 40;
        cam.Far = 2000;
        cam.IsPrimary = true;
        cam.Background = new Color(0.35f, 0.27f, 0.2f);
        cam.Transform.Position = new Vector3(0, 330, -330);
        cam.Transform.LookAt(new Vector3(0, 0, -20));
        // The battle camera sees each layer but UI, and the HUD camera below sees UI alone, so
        // nothing is drawn by both.
        cam.CullingMask = new LayerMask(~(1 << Layers.UI));

        var board = new SceneObject("board");
        // A unit cube scaled to a height of 6 and centred at -3 has its top face exactly at height
        // 0.
        board.Transform.LocalScale = new Vector3(550, 6, 350);
        board.Transform.Position = new Vector3(0, -3, 0);
        board.AddComponent<MeshHolder>().SharedMesh = MeshPrimitives.Cube(1, "board");
        board.AddComponent<MeshRenderer>().SharedMaterial = new Material(SceneShaders.Toon, "grass") { Color = new Color(0.45f, 0.7f, 0.35f) };

        Mesh[] shapes = [MeshPrimitives.Cube(8, "crate"), MeshPrimitives.Capsule(4, 14, 6, 8, "soldier"), MeshPrimitives.Sphere(5, 6, 8, "blob")];
        // The figures share this material and three meshes; the army colour goes into a property
        // block on each renderer, so no material per colour is needed.
        var plastic = new Material(SceneShaders.Toon, "plastic");
        Color[] armies = [new(0.25f, 0.45f, 1f), new(1f, 0.3f, 0.25f)];
        // Chooses a grid with roughly the board's proportions: for 400 figures, the root of 400 *
        // 550 / 350 is about 25.1, so 26 columns and, rounded up, 16 rows.
        var columns = (int)MathF.Ceiling(MathF.Sqrt(count * 550f / 350f));
        for (var i = 0; i < count; i++)
        {
            int cx = i % columns, cz = i / columns;
            var rows = (count + columns - 1) / columns;
            var obj = new SceneObject($"figure {i}");
            // Spreads columns from -250 to 250 and rows from -150 to 150. Math.Max avoids dividing
            // by zero when there is one row, as with a single figure.
            obj.Transform.Position = new Vector3(-250 + 500f * cx / Math.Max(1, columns - 1), 6, -150 + 300f * cz / Math.Max(1, rows - 1));
            obj.AddComponent<MeshHolder>().SharedMesh = shapes[i % shapes.Length];
            var r = obj.AddComponent<MeshRenderer>();
            r.SharedMaterial = plastic;
            var tint = new PropertyBlock();
            tint.SetColor(Material.COLOR, armies[cx < columns / 2 ? 0 : 1]);
            // Black is the resting value of the effect colour, to which Animate returns after a
            // flash.
            tint.SetColor("_FxColor", Color.Black);
            r.SetPropertyBlock(tint);
            _figures.Add(obj.Transform);
            _renderers.Add(r);
        }

        var font = FontAsset.Create("Bench SDF", FontFile.Load(Path.Combine(AppPaths.ContentFolder, "fonts", "Comfortaa-Regular.ttf")));
        // The default is set before the labels are created, because Label does not assign a font
        // itself.
        TextDefaults.DefaultFont = font;
        var hudCam = new SceneObject("hud camera").AddComponent<Camera>();
        hudCam.PixelSpace = true;
        hudCam.Orthographic = true;
        hudCam.Depth = 10;
        // Clearing depth alone keeps the battle picture beneath the HUD; clearing colour as well
        // would wipe it out.
        hudCam.Clear = CameraClear.DepthOnly;
        hudCam.CullingMask = LayerMask.Of(Layers.UI);
        var canvasObj = new SceneObject("hud", rectTransform: true) { Layer = Layers.UI };
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.Camera = hudCam;
        var scaler = canvasObj.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1280, 720);
        Panel(canvasObj.Transform, "top bar", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -56), Vector2.Zero, new Color(0.1f, 0.12f, 0.18f, 0.85f));
        _timer = Label(canvasObj.Transform, "timer", "3:00", new Vector2(0.5f, 1), new Vector2(-80, -52), new Vector2(160, 48), 40);
        _timer.Color = Color.White;
        Label(canvasObj.Transform, "score", "Blue 2  -  1 Red", new Vector2(0, 1), new Vector2(24, -52), new Vector2(400, 48), 28).Color = Color.White;
        for (var i = 0; i < 8; i++)
        {
            // Cards are 108 wide at a pitch of 118, leaving gaps of 10. Measured from the bottom
            // centre, card 0 spans -468 to -360 and card 7 spans 358 to 466.
            var card = Panel(canvasObj.Transform, $"card {i}", new Vector2(0.5f, 0), new Vector2(0.5f, 0),
                new Vector2(-4 * 118 + i * 118 + 4, 12), new Vector2(-4 * 118 + i * 118 + 112, 170), new Color(0.92f, 0.88f, 0.78f));
            Panel(card.Transform, "art", Vector2.Zero, Vector2.One, new Vector2(8, 40), new Vector2(-8, -8), armies[i % 2] with { A = 0.9f });
            Label(card.Transform, "cost", (i + 2).ToString(CultureInfo.InvariantCulture), Vector2.Zero, new Vector2(8, 6), new Vector2(40, 30), 26);
        }
    }

    /// <summary>
    /// Offsets are distances from the anchors to the panel's corners: anchors spanning the full
    /// width with offsets of -56 and 0 give the top bar, while equal anchors give a fixed size.
    /// </summary>
    private static Image Panel(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax, Color color)
    {
        var obj = new SceneObject(name, parent, rectTransform: true) { Layer = Layers.UI };
        var rt = obj.RectTransform!;
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.OffsetMin = offsetMin;
        rt.OffsetMax = offsetMax;
        var image = obj.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    private static TextLabel Label(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize)
    {
        var obj = new SceneObject(name, parent, rectTransform: true) { Layer = Layers.UI };
        var rt = obj.RectTransform!;
        // With both anchors at one point, SizeDelta is the label's actual size, and the zero pivot
        // makes position its lower left corner. The timer's x of -80 and width of 160 therefore
        // centre it.
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        var label = obj.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = new Color(0.1f, 0.1f, 0.12f);
        label.Alignment = TextAlignment.MiddleCenter;
        return label;
    }

    /// <summary>What a battle view does each frame: figures turn, hit ones flash, the timer counts.</summary>
    public void Animate(int frame)
    {
        // One step of 1.5 degrees about the vertical, multiplied onto each figure's rotation, so a
        // full turn takes 240 frames.
        var turn = Rotations.Euler(0, 1.5f, 0);
        for (var i = 0; i < _figures.Count; i++)
        {
            var t = _figures[i];
            t.LocalRotation *= turn;
            // A hit flashes for four frames.
            var phase = (i + frame) % 37;
            // The block is touched only when a flash starts and when it ends. Figure 0 changes at
            // frames 0 and 4, then at 37 and 41; adding the index staggers the others, so few
            // renderers change in any one frame.
            if (phase is 0 or 4)
            {
                // The renderer's current values are read first so that its army tint is written
                // back along with the effect colour; the shared block may still hold another
                // figure's tint.
                _renderers[i].GetPropertyBlock(_flash);
                _flash.SetColor("_FxColor", phase == 0 ? new Color(0.5f, 0.1f, 0.1f, 0) : Color.Black);
                _renderers[i].SetPropertyBlock(_flash);
            }
        }
        // The sum with 60 keeps the index valid for negative warm-up frames: frame -120 gives -2,
        // then 58, which shows "2:01". Frame 0 shows "2:59", and the texts start over after 3600
        // frames.
        _timer.Text = _seconds[(frame / 60 % 60 + 60) % 60];
    }
}
