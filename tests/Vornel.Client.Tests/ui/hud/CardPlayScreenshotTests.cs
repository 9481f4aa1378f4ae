using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Rendering;
using Vornel.Engine.Tests;
using Vornel.Engine.UI;
using Vornel.Engine.Backends;
using Vornel.Engine.Objects;

namespace Vornel.Tests.BattleHud;

using Vornel.Client.App;
using Vornel.Client.Ui.Hud;

/// <summary>
/// The hand and a card drag in an offline battle in the Raylib window under Xvfb: figurines in the slot strip, the
/// ghost over the drop marker, the attack range on the ground. VORNEL_KEEP_SHOTS=DIR keeps the screenshots.
/// </summary>
[Trait("Category", "Window")]
[Collection(RaylibCollection.NAME)]
public class CardPlayScreenshotTests
{
    private static readonly string Folder = Environment.GetEnvironmentVariable("VORNEL_KEEP_SHOTS") is { Length: > 0 } keep
        ? Directory.CreateDirectory(keep).FullName
        : Path.Combine(Path.GetTempPath(), "vornel-card-play");

    private static Texture2D Shot(HudBattle b, string name)
    {
        Directory.CreateDirectory(Folder);
        var path = Path.Combine(Folder, name + ".png");
        b.World.Game.Host.RequestScreenshot(path);
        b.Step();
        return ImageCodec.Decode(File.ReadAllBytes(path), ".png", name)!;
    }

    // Screen points and the decoded screenshot's rows both count up from the bottom.
    private static Color32 At(Texture2D shot, float x, float y) =>
        shot.GetPixel(Math.Clamp((int)x, 0, shot.Width - 1), Math.Clamp((int)y, 0, shot.Height - 1));

    // The player's army blue of the figurines, far from the tiles' slate, the grass and the sand.
    private static bool ArmyBlue(Color32 c) => c.B > 170 && c.B > c.R + 80 && c.B > c.G + 20;

    private static int Count(Texture2D shot, Rect r, Func<Color32, bool> test)
    {
        var n = 0;
        for (var y = (int)r.Y; y < (int)(r.Y + r.Height); y++)
        {
            for (var x = (int)r.X; x < (int)(r.X + r.Width); x++)
            {
                if (test(At(shot, x, y)))
                    n++;
            }
        }
        return n;
    }

    // The range's warm tint over the grass.
    private static float Warmth(Texture2D shot, Vector2 p)
    {
        var c = At(shot, p.X, p.Y);
        return c.R - c.G;
    }

    [DisplayFact]
    public void Slots_show_their_figurines_and_a_dragged_card_shows_its_ghost_above_the_marker_and_its_range_on_the_ground()
    {
        Display.Require();
        using var b = new HudBattle(window: new RaylibBackend(1280, 720, "card play", targetFps: 0, resizable: false));
        b.Step(90);
        var hud = Game.UI!.windows!.baseHud!.canvas!.Camera!;
        var hand = Shot(b, "hand");
        // Each unlocked card's figurine stands in its slot of the shared strip.
        for (var i = 0; i < 4; i++)
        {
            var slot = ((RectTransform)b.Slot(i).Transform).ScreenRect(hud);
            var blue = Count(hand, slot, ArmyBlue);
            Assert.True(blue > 300, "the figurine of slot " + i + ": " + blue + " blue pixels in " + slot);
        }

        // The mortar, picked from the keyboard, follows the mouse onto the battlefield.
        b.Key(Key.Alpha4);
        b.Step(2);
        b.MouseTo(b.ScreenOf(new Vector3(150, 0, 20)), frames: 20);
        var drag = Assert.IsType<PlayCardControl.Drag>(b.Slot(3).CurrentState);
        var ghost = drag.ghost!;
        var marker = ghost.worldDragControl!;
        var shot = Shot(b, "drag");

        var image = ((RectTransform)ghost.unitImage!.Transform).ScreenRect(hud);
        // Blue where the board showed none before the drag (units and their bars may stand under the ghost).
        var newBlue = 0;
        for (var y = (int)image.Y; y < (int)(image.Y + image.Height); y++)
        {
            for (var x = (int)image.X; x < (int)(image.X + image.Width); x++)
            {
                if (ArmyBlue(At(shot, x, y)) && !ArmyBlue(At(hand, x, y)))
                    newBlue++;
            }
        }
        Assert.True(newBlue > 300, "the ghost's figurine: " + newBlue + " new blue pixels");
        var markerOnScreen = Game.World!.camera!.WorldToScreenPoint(marker.Transform.Position);
        // Screen points count up from the bottom: the figurine stands above the marker.
        Assert.InRange(image.Y - markerOnScreen.Y, 0, PlayCardDragControl.MOBILE_OFFSET_Y);

        // The range lies between the mesh's inner and outer edges: warmer there than just outside it.
        var rh = marker.rh!;
        var vertices = rh.GetComponent<MeshHolder>()!.SharedMesh!.Vertices;
        Assert.True(rh.maxRange > 0);
        float inside = 0, outside = 0;
        var n = vertices.Length / 2;
        for (var j = 0; j < n; j++)
        {
            var inner = vertices[2 * j];
            var outer = vertices[2 * j + 1];
            var screen = (Vector3 local) =>
            {
                var s = Game.World.camera.WorldToScreenPoint(rh.Transform.TransformPoint(local));
                return new Vector2(s.X, s.Y);
            };
            inside += Warmth(shot, screen((inner + outer) / 2));
            outside += Warmth(shot, screen(outer * 1.2f));
        }
        Assert.True(inside / n > outside / n + 15, "the range ring: " + inside / n + " against " + outside / n);
    }
}
