/*
 * Renders 3D scenes in a real window through the raylib backend and judges the result by pixel
 * colours, draw counts and logged errors. The picture tests follow one order: create the host,
 * build the scene, request a screenshot, run one Step, then decode the PNG and sample it where the
 * camera projects known world positions. The nested Scene builds the large picture and keeps the
 * positions, so the test has no screen coordinates to repeat for them. Mismatches are gathered in
 * a list and asserted together, so one run reports each wrong point. The last test takes no
 * picture: it draws the listed shaders and fails on any error in the log.
 */
using System.Numerics;
using Vornel.Engine.Rendering;
using Vornel.Engine.Tests.UI;
using Vornel.Engine.Tests.UI.Text;
using Vornel.Engine.UI;
using Vornel.Engine.Backends;
using Vornel.Engine.Core;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Tests.Rendering;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters because
/// raylib keeps a single window per process.
/// </summary>
[Trait("Category", "Window")]
[Collection(RaylibCollection.NAME)]
public class SceneScreenshotTests
{
    /// <summary>
    /// Window size in points. The screenshot may hold more pixels, so sample positions are scaled
    /// before they are read.
    /// </summary>
    private const int W = 640;
    private const int H = 360;
    /// <summary>
    /// Layer numbers are bit positions in a culling mask: 8 stands for 1 &lt;&lt; 8 = 256 and 9 for
    /// 512.
    /// </summary>
    private const int OFFSCREEN = 8;
    private const int OVERLAY = 9;

    private static readonly Color Background = new(0.16f, 0.18f, 0.24f);
    /// <summary>
    /// Far from the main background in colour, so a sample shows which camera's clear it came from.
    /// </summary>
    private static readonly Color RtBackground = new(0.85f, 0.2f, 0.6f);
    private static readonly Color TextColor = new(1f, 0.85f, 0.2f);

    /// <summary>
    /// Toon cubes (plain, tinted blue by a property block), a face-coloured cube and its mirror (x scale -1), a
    /// vertex-coloured strip, a line of scene text, a render-texture camera shown on a raw image of the HUD, and a
    /// depth-only camera drawing a sphere over the first camera's picture.
    /// </summary>
    private sealed class Scene
    {
        public readonly Camera Main;
        public readonly SceneText Text;
        public readonly RawImage Image;
        public readonly RenderTexture Figurine;
        /// <summary>
        /// The cubes are 1.6 wide, so a centre at y 0.8 puts the bottom at 0 and the top at 1.6.
        /// Sample offsets of 0.8 in the test therefore lie exactly on a face.
        /// </summary>
        public readonly Vector3 Plain = new(-4.5f, 0.8f, 0);
        public readonly Vector3 Tinted = new(-1.5f, 0.8f, 0);
        public readonly Vector3 Faces = new(1.5f, 0.8f, 0);
        public readonly Vector3 Mirrored = new(4.5f, 0.8f, 0);
        public readonly Vector3 StripCentre = new(0, 0.02f, -3f);
        public readonly Vector3 OverSphere;
        public readonly Vector3 BehindSphere;
        public readonly Vector3 RtQuad = new(6.3f, 2.7f, 0.5f);
        public readonly Vector3 TexturedQuad = new(-6.9f, 0.8f, 0.5f);

        public Scene()
        {
            Layers.SetName(OFFSCREEN, "Offscreen");
            Layers.SetName(OVERLAY, "Overlay");
            Lighting.Ambient = new Color(0.36f, 0.36f, 0.4f);
            var sun = new SceneObject("sun").AddComponent<Light>();
            sun.Intensity = 0.7f;
            sun.Transform.LocalEulerAngles = new Vector3(50, -30, 0);

            Main = SceneKit.Camera(new Vector3(0, 4, -9), new Vector3(0, 0.6f, 0), 50, "main");
            Main.Background = Background;
            // All layers but three: the offscreen figurine, the overlay sphere and the HUD belong
            // to the other cameras and must not show up in this one.
            Main.CullingMask = new LayerMask(~((1 << OFFSCREEN) | (1 << OVERLAY) | (1 << Layers.UI)));

            var cube = MeshPrimitives.Cube(1.6f);
            SceneKit.Object("plain", cube, Plain, SceneKit.Toon(Color.White, "plastic"));
            // Its material is as white as the plain cube's, so blue in the picture can only come
            // from the property block.
            var tinted = SceneKit.Object("tinted", cube, Tinted, SceneKit.Toon(Color.White, "plastic"));
            var block = new PropertyBlock();
            block.SetColor(Material.COLOR, new Color(0.15f, 0.35f, 1f));
            tinted.SetPropertyBlock(block);

            // Face order is +x yellow, -x cyan, +y red, -y green, +z magenta, -z white. The camera
            // stands at negative z, so it should see white fronts and red tops; green or magenta
            // means faces are culled the wrong way round.
            var faces = SceneKit.FaceColouredCube(1.6f, new Color(1, 1, 0), new Color(0, 1, 1), Color.Red, Color.Green,
                new Color(1, 0, 1), Color.White);
            var facesMaterial = SceneKit.Toon(Color.White, "faces");
            SceneKit.Object("faces", faces, Faces, facesMaterial);
            // A negative scale reverses the winding of the triangles on screen, so this cube shows
            // its inside unless culling allows for it. It shares mesh and material with its
            // neighbour, leaving the scale as the only difference.
            SceneKit.Object("mirrored", faces, Mirrored, facesMaterial).Transform.LocalScale = new Vector3(-1, 1, 1);

            // Half hidden behind the tinted cube: the depth test keeps its lower part behind the cube's top.
            BehindSphere = Tinted + new Vector3(0, 1.1f, 1.6f);
            SceneKit.Object("behind", MeshPrimitives.Sphere(0.6f, 12, 16), BehindSphere,
                SceneKit.Unlit(SceneShaders.FLAT_COLOR, new Color(1f, 1f, 0f)));

            // Three colours over a length of 9 put red at x -4.5, green at 0 and blue at 4.5. The
            // test samples at 4.3 either side, just inside the ends, where the blend is still
            // almost pure.
            SceneKit.Object("strip", SceneKit.Strip(9, 0.9f, Color.Red, Color.Green, Color.Blue), StripCentre,
                SceneKit.Unlit(SceneShaders.UNLIT_VERTEX_COLOR, Color.White));

            var textObj = new SceneObject("title");
            textObj.Transform.Position = new Vector3(0, 2.9f, 0.5f);
            // The target lies as far beyond the text as the camera is in front of it, so the
            // text's forward axis points away from the camera along the line of sight.
            textObj.Transform.LookAt(textObj.Transform.Position + (textObj.Transform.Position - Main.Transform.Position));
            Text = textObj.AddComponent<SceneText>();
            Text.Text = "VORNEL 3D";
            Text.FontSize = 1.1f;
            Text.Size = new Vector2(9, 1.4f);
            Text.Color = TextColor;

            // The render-texture camera films a green sphere far away, on a layer the main camera leaves out.
            var rt = Figurine = new RenderTexture(128, 128, 24) { Name = "figurine" };
            var rtCam = SceneKit.Camera(new Vector3(100, 0, -4), new Vector3(100, 0, 0), 40, "offscreen");
            // With a target set, this camera draws into the texture instead of the window. Both
            // the quad and the HUD image below show that same texture.
            rtCam.Target = rt;
            rtCam.Background = RtBackground;
            rtCam.CullingMask = LayerMask.Of(OFFSCREEN);
            SceneKit.Object("figurine", MeshPrimitives.Sphere(1.2f, 12, 16), new Vector3(100, 0, 0),
                SceneKit.Toon(new Color(0.2f, 0.9f, 0.3f))).SceneObject.Layer = OFFSCREEN;

            // Materials show textures: the render texture on a quad, and a 2 x 2 image (red bottom row, blue top).
            var facing = Rotations.LookRotation(RtQuad - Main.Transform.Position);
            // Forward runs along the line from the camera to the quad, so the quad is seen square
            // on and small offsets from its centre stay on it.
            SceneKit.Object("rt quad", MeshPrimitives.Quad(1.6f, 1.6f), RtQuad,
                new Material(Shader.Find(SceneShaders.UNLIT_TEXTURE)!) { MainTexture = rt }).Transform.Rotation = facing;
            var rows = new Texture2D(2, 2, "rows") { Filter = TextureFilter.Point };
            // Pixels are given bottom row first. Point filtering keeps a hard edge between the
            // rows, so samples 0.4 above and below the centre read pure blue and red.
            rows.SetPixels([new(255, 0, 0), new(255, 0, 0), new(0, 0, 255), new(0, 0, 255)]);
            SceneKit.Object("textured quad", MeshPrimitives.Quad(1.2f, 1.6f), TexturedQuad,
                new Material(Shader.Find(SceneShaders.UNLIT_TEXTURE)!) { MainTexture = rows }).Transform.Rotation =
                Rotations.LookRotation(TexturedQuad - Main.Transform.Position);

            // Over the first camera's picture: a depth-only camera with the same pose sees an orange sphere that
            // stands behind the plain cube, and draws it in front.
            var over = SceneKit.Camera(Main.Transform.Position, new Vector3(0, 0.6f, 0), 50, "overlay");
            // Cameras draw in order of Depth, so this one comes after the main camera and before
            // the HUD camera at 5.
            over.Depth = 1;
            // Keeps the colours already drawn but forgets their depth. Without that, the nearer
            // plain cube would hide the sphere.
            over.Clear = CameraClear.DepthOnly;
            over.CullingMask = LayerMask.Of(OVERLAY);
            // Extends the line from the camera through the plain cube's centre to 1.6 times its
            // length: (0, 4, -9) + (-4.5, -3.2, 9) * 1.6 = (-7.2, -1.12, 5.4). The sphere is thus
            // behind the cube yet projects onto its centre.
            OverSphere = Main.Transform.Position + (Plain - Main.Transform.Position) * 1.6f;
            SceneKit.Object("over", MeshPrimitives.Sphere(0.45f, 12, 16), OverSphere,
                SceneKit.Unlit(SceneShaders.FLAT_COLOR, new Color(1f, 0.5f, 0f))).SceneObject.Layer = OVERLAY;

            var hudCam = UiKit.PixelCamera("hud");
            hudCam.Depth = 5;
            // Clearing nothing leaves the 3D picture in place under the HUD.
            hudCam.Clear = CameraClear.Nothing;
            hudCam.CullingMask = LayerMask.Of(Layers.UI);
            var canvas = UiKit.CameraCanvas(hudCam, "hud canvas");
            canvas.SceneObject.Layer = Layers.UI;
            // Covers 12 to 140 across and 220 to 348 in y. The test reads its centre at (76, 284)
            // and a point 6 in from a corner at (18, 226).
            Image = UiKit.Rect(canvas.Transform, "figurine image", 12, H - 140, 128, 128).SceneObject.AddComponent<RawImage>();
            Image.Texture = rt;
        }
    }

    [DisplayFact]
    public void Scene_draws_toon_tinted_mirrored_vertex_coloured_text_render_texture_and_depth_only_layers()
    {
        Display.Require();
        // The Guid keeps test runs on the same machine from overwriting each other's picture.
        var shot = Path.Combine(Path.GetTempPath(), $"vornel-scene-{Guid.NewGuid():N}.png");
        var failures = new List<string>();
        using (new TextDefaultsScope(fallbacks: false))
        using (var host = new EngineHost(new RaylibBackend(W, H, "scene", targetFps: 0, resizable: false)))
        {
            var scene = new Scene();
            // The request has to come before Step, because the frame drawn by that Step is the one
            // saved.
            host.RequestScreenshot(shot);
            host.Step(1.0 / 60.0);
            Assert.True(File.Exists(shot));
            var image = ImageCodec.Decode(File.ReadAllBytes(shot), ".png", "shot")!;
            // On a high-density display the image can be larger than the window: at 1280 pixels
            // wide sx is 2, and point 76 reads pixel 152.
            float sx = image.Width / (float)W, sy = image.Height / (float)H;
            // Clamping makes a point outside the picture read the nearest edge pixel, so it is
            // reported as a wrong colour instead of ending the test with an exception.
            Color32 At(Vector2 p) => image.GetPixel(Math.Clamp((int)(p.X * sx), 0, image.Width - 1), Math.Clamp((int)(p.Y * sy), 0, image.Height - 1));
            Vector2 Screen(Vector3 world)
            {
                var s = scene.Main.WorldToScreenPoint(world);
                return new Vector2(s.X, s.Y);
            }
            // Records a mismatch and carries on, so the final message lists the failed points
            // together.
            void Expect(string what, Vector2 p, Func<Color32, bool> test)
            {
                var c = At(p);
                if (!test(c))
                    failures.Add($"{what} at ({p.X:0}, {p.Y:0}): got {c}");
            }
            // The limits are wide because lighting shades the toon surfaces; they separate the
            // scene's colours rather than match exact values.
            static bool White(Color32 c) => c is { R: > 200, G: > 200, B: > 200 };
            static bool Blue(Color32 c) => c.B > 170 && c.R < 120 && c.G < 150;
            static bool Red(Color32 c) => c.R > 170 && c.G < 90 && c.B < 90;
            static bool Green(Color32 c) => c.G > 150 && c.R < 100 && c.B < 120;
            // Scales the 0 to 1 colour to bytes and allows less than 30 either way. Background
            // red, 0.16 * 255 = 40.8, accepts 11 to 70.
            static bool Near(Color32 c, Color e) => Math.Abs(c.R - e.R * 255) < 30 && Math.Abs(c.G - e.G * 255) < 30 && Math.Abs(c.B - e.B * 255) < 30;

            Expect("background", new Vector2(W - 20, H - 20), c => Near(c, Background));
            // Off centre on purpose: the overlay's orange sphere covers the middle of this cube's
            // picture.
            Expect("plain cube's front", Screen(scene.Plain + new Vector3(0.5f, -0.5f, -0.8f)), White);
            Expect("tinted cube's front", Screen(scene.Tinted + new Vector3(0, 0, -0.8f)), Blue);
            Expect("tinted cube's top", Screen(scene.Tinted + new Vector3(0, 0.8f, 0)), Blue);
            // Correct faces: the top is red and the front white on both, never the bottom (green) or back (magenta).
            foreach (var (name, at) in new[] { ("face cube", scene.Faces), ("mirrored cube", scene.Mirrored) })
            {
                Expect($"{name}'s top", Screen(at + new Vector3(0, 0.8f, 0.2f)), Red);
                Expect($"{name}'s front", Screen(at + new Vector3(0, 0, -0.8f)), White);
            }
            // The near side of each shows the face pointing at the camera: cyan (-x) on the plain one, and the
            // mirror turns its +x face (yellow) there.
            Expect("face cube's side", Screen(scene.Faces + new Vector3(-0.8f, 0, 0.3f)), c => c.G > 150 && c.B > 150 && c.R < 100);
            Expect("mirrored cube's side", Screen(scene.Mirrored + new Vector3(-0.8f, 0, 0.3f)), c => c.R > 150 && c.G > 150 && c.B < 100);
            Expect("sphere above the cube", Screen(scene.BehindSphere + new Vector3(0, 0.3f, 0)), c => c is { R: > 200, G: > 200, B: < 80 });
            // The line of sight to this point crosses the cube's top, y 1.6, at about z 0.78, just
            // inside the back edge at 0.8, so the tinted cube must win the depth test.
            Expect("sphere hidden behind the cube's top", Screen(scene.BehindSphere + new Vector3(0, -0.5f, 0)), Blue);
            Expect("render texture on a quad", Screen(scene.RtQuad), c => c.G > 140 && c.R < 120 && c.B < 140);
            // The quad reaches 0.8 from its centre, so 0.7 lands near the corner, where the
            // texture shows its camera's background and not the sphere.
            Expect("render texture quad's corner", Screen(scene.RtQuad + new Vector3(0.7f, 0.7f, 0)), c => Near(c, RtBackground));
            Expect("image's bottom row on a quad", Screen(scene.TexturedQuad + new Vector3(0, -0.4f, 0)), Red);
            Expect("image's top row on a quad", Screen(scene.TexturedQuad + new Vector3(0, 0.4f, 0)), Blue);
            Expect("strip's left end", Screen(scene.StripCentre + new Vector3(-4.3f, 0, 0)), Red);
            Expect("strip's middle", Screen(scene.StripCentre), Green);
            Expect("strip's right end", Screen(scene.StripCentre + new Vector3(4.3f, 0, 0)), Blue);
            // Depth-only: the sphere behind the plain cube shows in front of it; around it the cube stays.
            Expect("depth-only sphere over the cube", Screen(scene.OverSphere), c => c.R > 200 && c.G is > 90 and < 170 && c.B < 60);
            // The render texture on the HUD: its background in the corner, the green sphere in the middle.
            Expect("render texture's background", new Vector2(18, H - 134), c => Near(c, RtBackground));
            Expect("render texture's figurine", new Vector2(76, H - 76), c => c.G > 140 && c.R < 120 && c.B < 140);
            // The text: a good share of text-coloured pixels where its glyphs lie, none far from it.
            var glyphs = scene.Text.Layout.GlyphBounds;
            // Glyph bounds are in the text's own space, so its matrix takes the corners to the
            // world before the camera projects them.
            var m = scene.Text.Transform.LocalToWorldMatrix;
            var a = Screen(Vector3.Transform(new Vector3(glyphs.XMin, glyphs.YMin, 0), m));
            var b = Screen(Vector3.Transform(new Vector3(glyphs.XMax, glyphs.YMax, 0), m));
            // Sorting each axis makes the box valid whichever corner projects to the lower
            // coordinates.
            var (min, max) = (Vector2.Min(a, b), Vector2.Max(a, b));
            int inside = 0, total = 0;
            for (var y = (int)min.Y; y < (int)max.Y; y++)
                for (var x = (int)min.X; x < (int)max.X; x++, total++)
                    if (Near(At(new Vector2(x, y)), TextColor))
                        inside++;
            // A box with no area needs its own test, since 0 < 0 / 8 is false and would pass.
            // Otherwise an eighth must match: a box of 4000 points needs 500.
            if (total == 0 || inside < total / 8)
                failures.Add($"text: {inside} of {total} pixels in its box are text-coloured");
            Expect("above the text", new Vector2((min.X + max.X) / 2, max.Y + 12), c => Near(c, Background));
            // Eight meshes are on the main camera's layers: four cubes, the sphere behind, the
            // strip and two quads. The figurine and the overlay sphere come on top.
            Assert.True(RenderStats.MeshDraws >= 8, $"{RenderStats.MeshDraws} mesh draws");

            // Read back, bottom row first: the background in a corner, the sphere lit from above.
            var read = scene.Figurine.CopyToImage();
            if (!Near(read.GetPixel(4, 4), RtBackground))
                failures.Add($"read-back corner: {read.GetPixel(4, 4)}");
            // Both points lie on the middle column of the 128 pixel texture, 40 rows above and
            // below its centre. The light comes from above, so an upside-down read-back would swap
            // them and fail.
            Color32 lit = read.GetPixel(64, 104), shade = read.GetPixel(64, 24);
            if (!(lit.G > 150 && lit.G > shade.G + 40))
                failures.Add($"read-back sphere: top {lit}, bottom {shade}");
        }
        // The host is already disposed here, so the window is closed before the collected failures
        // are thrown.
        try
        {
            Assert.True(failures.Count == 0, string.Join("\n", failures));
        }
        finally
        {
            // The variable holds a destination path. The copy is made before the delete and also
            // when the assertion fails, which is when the picture is most useful.
            if (Environment.GetEnvironmentVariable("VORNEL_KEEP_SHOT") is { Length: > 0 } keep)
                File.Copy(shot, keep, true);
            File.Delete(shot);
        }
    }

    /// <summary>
    /// Blended meshes that switch between additive and alpha blending, one after another back to front: a change
    /// of blend mode once drew the next mesh with no program bound, so it did not show.
    /// </summary>
    [DisplayFact]
    public void Meshes_alternating_additive_and_alpha_blending_all_draw()
    {
        Display.Require();
        var shot = Path.Combine(Path.GetTempPath(), $"vornel-blends-{Guid.NewGuid():N}.png");
        try
        {
            // Declared inside the try, so the host is disposed before the finally block deletes
            // the picture.
            using var host = new EngineHost(new RaylibBackend(W, H, "blends", targetFps: 0, resizable: false));
            var cam = SceneKit.Camera(new Vector3(0, 0, -12), Vector3.Zero, 50);
            cam.Background = Background;
            (string shader, Color colour)[] quads =
            [
                (SceneShaders.PARTICLES_ADDITIVE, new Color(1, 0, 0)), (SceneShaders.UNLIT_TRANSPARENT, new Color(0, 1, 0, 0.9f)),
                (SceneShaders.PARTICLES_ADDITIVE, new Color(0, 0, 1)), (SceneShaders.UNLIT_TRANSPARENT, new Color(1, 1, 0, 0.9f)),
            ];
            var places = new Vector3[quads.Length];
            for (var i = 0; i < quads.Length; i++)
            {
                // Left to right and nearer each time, so they draw in this order.
                places[i] = new Vector3(-3f + 2f * i, 0, 3f - i);
                SceneKit.Object("quad " + i, MeshPrimitives.Quad(1.4f, 1.4f), places[i],
                    new Material(Shader.Find(quads[i].shader)!) { Color = quads[i].colour });
            }
            host.RequestScreenshot(shot);
            host.Step(1.0 / 60.0);
            var image = ImageCodec.Decode(File.ReadAllBytes(shot), ".png", "shot")!;
            float sx = image.Width / (float)W, sy = image.Height / (float)H;
            var seen = new List<string>();
            for (var i = 0; i < quads.Length; i++)
            {
                var p = cam.WorldToScreenPoint(places[i]);
                var c = image.GetPixel((int)(p.X * sx), (int)(p.Y * sy));
                var e = quads[i].colour;
                // A wanted channel must exceed 170 and any other stay below 110. Additive red over
                // the background gives about (255, 46, 61) and passes; a quad that did not draw
                // leaves about (41, 46, 61) and fails.
                bool Channel(byte got, float want) => want > 0.5f ? got > 170 : got < 110;
                if (!(Channel(c.R, e.R) && Channel(c.G, e.G) && Channel(c.B, e.B)))
                    seen.Add($"{quads[i].shader} {e}: got {c}");
            }
            Assert.True(seen.Count == 0, string.Join("\n", seen));
        }
        finally
        {
            File.Delete(shot);
        }
    }

    [DisplayFact]
    public void Every_scene_shader_and_keyword_variant_compiles_and_draws()
    {
        Display.Require();
        var errors = new List<string>();
        // The event can be raised on other threads, so the list is locked for each write and again
        // for the final check.
        void Listen(string message, string stack, LogType type)
        {
            if (type is LogType.Error or LogType.Exception)
                lock (errors)
                    errors.Add(message);
        }
        // Subscribed before the host exists, so errors during its start count too. The event is
        // static, so the finally block must unsubscribe or the handler would outlive the test.
        EngineLog.MessageReceivedThreaded += Listen;
        try
        {
            using var host = new EngineHost(new RaylibBackend(W, H, "shaders", targetFps: 0, resizable: false));
            SceneKit.Camera(new Vector3(0, 0, -12), Vector3.Zero, 60);
            string[] names =
            [
                SceneShaders.TOON, SceneShaders.TOON_TRANSPARENT, SceneShaders.OPAQUE_DESATURATE, SceneShaders.UNLIT_TRANSPARENT,
                SceneShaders.UNLIT_TEXTURE, SceneShaders.UNLIT_COLOR, SceneShaders.UNLIT_VERTEX_COLOR, SceneShaders.SPRITES_DEFAULT,
                SceneShaders.FLAT_COLOR, SceneShaders.OUTLINE, SceneShaders.BLIT, SceneShaders.CARD_FILL,
                SceneShaders.PARTICLES_ADDITIVE, SceneShaders.PARTICLES_BLENDED, SceneShaders.DECAL, SceneShaders.BOARD_GROUND,
            ];
            var quad = MeshPrimitives.Quad();
            for (var i = 0; i < names.Length; i++)
            {
                var m = new Material(Shader.Find(names[i])!);
                // Eight to a row: index 0 goes to (-3.5, -0.5) and index 8 to (-3.5, 0.5).
                // Variants take the row at y 1.5, so card fill, index 11, has its variant at x
                // -0.5.
                SceneKit.Object(names[i], quad, new Vector3(i % 8 - 3.5f, i / 8 - 0.5f, 0), m);
                // The pattern passes over both a null and an empty keyword list.
                if (m.Shader.State.Keywords is { Length: > 0 } keywords)
                {
                    // Works on a copy, so the first material still draws the variant without
                    // keywords. Only the first declared keyword is switched on.
                    var variant = new Material(m);
                    variant.EnableKeyword(keywords[0]);
                    SceneKit.Object(names[i] + " variant", quad, new Vector3(i % 8 - 3.5f, 1.5f, 0), variant);
                }
            }
            host.Step(1.0 / 60.0);
            // A lower bound of one draw per shader name; the keyword variants add to it.
            Assert.True(RenderStats.MeshDraws >= names.Length, $"{RenderStats.MeshDraws} mesh draws");
        }
        finally
        {
            EngineLog.MessageReceivedThreaded -= Listen;
        }
        // Checked after the host is disposed, so errors logged while it shuts down are included.
        lock (errors)
            Assert.Empty(errors);
    }
}
