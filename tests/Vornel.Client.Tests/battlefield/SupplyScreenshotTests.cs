/*
 * Runs an offline battle in a real window, without drawing, until one frame holds the scenes to be
 * checked, then takes a screenshot and looks for expected colours where the camera places the
 * objects. The iterators Capturing, Flying and Smoking and the check HasCrater pick out what is
 * ready to be seen, and ScreenProbe tests the pixels around a projected point. A second wait and
 * picture then do the same for a flight toward a headquarters. Settings, colours and the picture
 * file are put back or removed at the end, whatever the outcome.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Tests;
using Vornel.Engine.Backends;
using Vornel.Engine.Core;
using Vornel.Engine.Objects;
using Vornel.Engine.Storage;
using Vornel.Tests.Shared;

namespace Vornel.Tests.Battlefield;

using Vornel.Client.App;
using Vornel.Client.Battlefield;
using Vornel.Client.Ui.Framework;

/// <summary>
/// An offline 2v2 of AI players in a window: once a crate is being captured, a projectile flies with its trail, a
/// crater lies on the board and a hurt unit smokes, a screenshot shows the pie in the capturing side's colour, the
/// crate, the projectile and the smoke where the camera says they are. VORNEL_KEEP_SHOTS=folder keeps the picture.
/// </summary>
[Trait("Category", "Window")]
[Collection(RaylibCollection.NAME)]
public class SupplyScreenshotTests
{
    /// <summary>
    /// The window size asked for, in which the camera's screen points are measured. The picture may
    /// have another size, so points are scaled by image.Width / W and image.Height / H before
    /// pixels are read.
    /// </summary>
    private const int W = 1280;
    private const int H = 720;

    private static readonly string[] Factions = ["blue", "blue", "red", "red"];

    private static IEnumerable<ESupplyDrop> Capturing(OfflineBattleView battle)
    {
        // Progress strictly between 0.3 and 0.9 leaves a filled part wide enough to probe: its
        // middle then lies between 54 and 162 degrees round the pie.
        foreach (var e in battle.World.entities.Values)
            if (e is ESupplyDrop { supplyDrop: { } view } drop && view.supplyDropMachine?.GetCurrentState() is GOSupplyDrop.SupplyDropCapturing
                && view.SmoothProgress() is > 0.3f and < 0.9f)
                yield return drop;
    }

    private static IEnumerable<GOProjectile> Flying(OfflineBattleView battle)
    {
        // A projectile counts only with its moving effect present and its object active, since the
        // trail is what the picture has to show.
        foreach (var e in battle.World.entities.Values)
            if (e is EProjectile { goProjectile: { dynamicMoveFx: not null } p } && p.SceneObject.ActiveInHierarchy)
                yield return p;
    }

    private static IEnumerable<SceneObject> Smoking(OfflineBattleView battle)
    {
        // The count of activated damage objects rules out unhurt units early; the objects
        // themselves are still checked one by one, as entries can be null or inactive.
        foreach (var e in battle.World.entities.Values)
            if (e is EEntity { BaseUnit.damage: { totalActivated: > 0 } damage })
                foreach (var o in damage.damageObjects)
                    if (o is { ActiveInHierarchy: true })
                        yield return o;
    }

    private static bool HasCrater(OfflineBattleView battle)
    {
        foreach (var child in battle.Decals.decalsRoot.Children)
            if (child.SceneObject.ActiveInHierarchy)
                return true;
        return false;
    }

    /// <summary>The 120 × 80 pixels around a screen point, four times up, for a person to look at.</summary>
    private static void KeepCloseUp(Texture2D image, Vector3 at, float sx, float sy, string file)
    {
        const int w = 120, h = 80, k = 4;
        var close = new Texture2D(w * k, h * k);
        // The top left corner of the cut-out, which may lie outside the picture when the point is
        // near an edge.
        int x0 = (int)(at.X * sx) - w / 2, y0 = (int)(at.Y * sy) - h / 2;
        for (var y = 0; y < h * k; y++)
            for (var x = 0; x < w * k; x++)
            {
                // Dividing by k repeats each source pixel over a 4 × 4 block, giving 480 × 320.
                // Clamping repeats the border pixels where the cut-out reaches past the picture.
                int px = Math.Clamp(x0 + x / k, 0, image.Width - 1), py = Math.Clamp(y0 + y / k, 0, image.Height - 1);
                close.SetPixel(x, y, image.GetPixel(px, py));
            }
        File.WriteAllBytes(file, close.EncodePng());
    }

    [DisplayFact]
    public void A_2v2_shows_a_crate_captured_in_its_sides_colour_a_trailing_projectile_smoke_and_a_crater()
    {
        Display.Require();
        var keep = Environment.GetEnvironmentVariable("VORNEL_KEEP_SHOTS");
        // Kept so that the finally block can restore it; meanwhile the battle works on settings
        // with a path of their own in the temporary folder.
        var settings = StoredSettings.Current;
        StoredSettings.Current = new StoredSettings(Path.Combine(Path.GetTempPath(), $"vornel-supply-{Guid.NewGuid():N}.json"));
        var shot = Path.Combine(Path.GetTempPath(), $"vornel-supply-{Guid.NewGuid():N}.png");
        var services = new SceneObject("colours");
        Game.ColorsMgr = services.AddComponent<ColorsManager>();
        try
        {
            // Both using variables live inside the try, so the battle and then the host are
            // disposed before the finally block takes the colours away.
            using var host = new EngineHost(new RaylibBackend(W, H, "supply", targetFps: 0, resizable: false));
            using var battle = new OfflineBattleView(BattlefieldStage.Data);
            battle.Run(host, "forest", 2, seed: 3, factions: Factions);
            var ready = false;
            // Frames in which each sight was present, counted only for the failure message, which
            // thereby tells which one was missing.
            int capturing = 0, flying = 0, craters = 0, smoking = 0;
            // Only the pictures' frames are drawn: what they check is laid down by the frames before them.
            using (new Undrawn())
                for (var frame = 0; frame < 30000 && !ready && !battle.Runner.IsMatchOver; frame++)
                {
                    host.Step(0.05);
                    bool c = Capturing(battle).Any(), f = Flying(battle).Any(), k = HasCrater(battle), m = Smoking(battle).Any();
                    capturing += c ? 1 : 0;
                    flying += f ? 1 : 0;
                    craters += k ? 1 : 0;
                    smoking += m ? 1 : 0;
                    // The four must coincide, because a single picture is checked for them all.
                    // The loop ends on that frame without another step, so the objects are still
                    // in that state below.
                    ready = c && f && k && m;
                }
            Assert.True(ready, $"no frame up to tick {battle.Runner.CurrentClientTick} had a crate being captured ({capturing} frames), "
                + $"a trailing projectile ({flying}), a crater ({craters}) and smoke ({smoking})");
            var drop = Capturing(battle).First();
            // The request is served by the next step, which is drawn because Undrawn has ended. A
            // step of one millisecond keeps the objects almost where they were found.
            host.RequestScreenshot(shot);
            host.Step(0.001);
            var image = ImageCodec.Decode(File.ReadAllBytes(shot), ".png", "shot")!;
            if (!string.IsNullOrEmpty(keep))
            {
                Directory.CreateDirectory(keep);
                File.Copy(shot, Path.Combine(keep, $"supply-2v2-tick{battle.Runner.CurrentClientTick}.png"), overwrite: true);
            }

            var camera = battle.Camera!;
            float sx = image.Width / (float)W, sy = image.Height / (float)H;
            var probe = new ScreenProbe(camera, image, W, H);
            bool Near(Vector3 world, int radius, Func<Color32, bool> test) => probe.Near(world, radius, test);

            // Halfway round the filled part of the pie, halfway across its band.
            var supply = drop.supplyDrop!;
            if (!string.IsNullOrEmpty(keep))
                KeepCloseUp(image, camera.WorldToScreenPoint(supply.Transform.Position), sx, sy, Path.Combine(keep, "supply-2v2-crate.png"));
            var pie = supply.pieMesh!;
            // The pie starts at −x and turns toward +z, so half its filled angle is 180 degrees
            // times the progress. At 0.5 that is 90 degrees, and the point is (0, 0, r) in the
            // pie's own space.
            var half = 180f * Math.Clamp(supply.SmoothProgress(), 0f, 1f) * MathF.PI / 180f;
            var r = (pie.minRange + pie.maxRange) / 2f;
            var onPie = pie.Transform.TransformPoint(new Vector3(-r * MathF.Cos(half), 0f, r * MathF.Sin(half)));
            var tint = supply.captureZoneTeamPieMesh!.Material!.Color;
            // The pie is translucent, so the board shines through: each channel may be off by 60,
            // but the stronger of red and blue must still lead by more than 40.
            bool LikeTint(Color32 c) => Math.Abs(c.R - tint.R * 255) < 60 && Math.Abs(c.G - tint.G * 255) < 60 && Math.Abs(c.B - tint.B * 255) < 60
                && (tint.B > tint.R ? c.B > c.R + 40 : c.R > c.B + 40);
            Assert.True(Near(onPie, 2, LikeTint), $"the pie at {onPie} does not show its tint {tint}");
            // The crate is brown wood on the board.
            Assert.True(Near(supply.Transform.Position + new Vector3(0f, 3.5f, 0f), 3, c => c.R > c.B + 40 && c.G > c.B + 10 && c.R < 220),
                "the crate does not show where it stands");
            // Recognises the board's green, so that the crater and smoke checks do not accept bare
            // ground.
            bool Board(Color32 c) => c.G > c.R + 25 && c.G > c.B + 35;
            var decals = battle.Decals.decalsRoot.Children.Where(c => c.SceneObject.ActiveInHierarchy).ToList();
            // Dark means a channel sum under 330, an average below 110.
            Assert.True(decals.Any(c => Near(c.Position, 1, p => p.R + p.G + p.B < 3 * 110 && !Board(p))), "no crater shows dark on the board");
            // A hurt unit's smoke: grey or fire over its body.
            Assert.True(Smoking(battle).Any(o => Near(o.Transform.Position, 6, c => !Board(c) && (Math.Abs(c.R - c.G) < 30 && Math.Abs(c.G - c.B) < 30 || c.R > c.B + 80))),
                "no hurt unit shows its smoke");
            // The smoke trail behind a projectile is grey.
            Assert.True(Flying(battle).Any(p => Near(p.Transform.Position, 6, c => Math.Abs(c.R - c.G) < 20 && Math.Abs(c.G - c.B) < 25 && c.R is > 60 and < 200)),
                "no projectile shows its trail");

            // Later a capture's flights leave the hidden crate for the capturing side's headquarters: a green orb.
            Transform? orb = null;
            using (new Undrawn())
                for (var frame = 0; frame < 20000 && orb == null && !battle.Runner.IsMatchOver; frame++)
                {
                    // Shorter steps than in the first wait, so that a frame falls in the middle of
                    // the flight, between 0.3 and 0.7 of its animation, with the orb well away
                    // from both ends.
                    host.Step(0.02);
                    foreach (var e in battle.World.entities.Values)
                        if (e is ESupplyDrop { supplyDrop: { } crate })
                            foreach (var flight in crate.mpToBases)
                                if (flight.mpToBaseFxCurveAnimator is { } a && a.GetCurrentState(0).IsName("Fly") && a.GetCurrentState(0).NormalizedTime is > 0.3f and < 0.7f)
                                    orb = a.Transform.Find("Fx");
                }
            Assert.True(orb != null, "no capture's flight was seen flying");
            host.RequestScreenshot(shot);
            host.Step(0.001);
            image = ImageCodec.Decode(File.ReadAllBytes(shot), ".png", "shot")!;
            // Near captures the variable probe, not its value, so this assignment is what turns it
            // to the second picture. Without it the orb would be sought in the first one.
            probe = new ScreenProbe(camera, image, W, H);
            if (!string.IsNullOrEmpty(keep))
                File.Copy(shot, Path.Combine(keep, $"supply-2v2-flight-tick{battle.Runner.CurrentClientTick}.png"), overwrite: true);
            Assert.True(Near(orb!.Position, 3, c => c.G > c.R + 60 && c.G > c.B + 60 && c.G > 170), $"the flight's orb at {orb.Position} does not show green");
        }
        finally
        {
            Game.ColorsMgr = null;
            SceneObject.Destroy(services);
            StoredSettings.Current = settings;
            // A failure before the first picture leaves no file to delete.
            if (File.Exists(shot))
                File.Delete(shot);
        }
    }
}
