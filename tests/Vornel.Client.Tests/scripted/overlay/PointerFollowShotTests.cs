/*
 * Checks in real window pixels that the pointer's hand travels along the tutorial arrow over the
 * hub. ShotAt keeps laying the arrow until the follow cursor reaches a wanted stretch, takes a
 * screenshot and reports where the finger is. Each shot is then examined at both finger positions:
 * the glove must be at its own and gone from the other.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Tests;

namespace Vornel.Tests.Scripted;

using Vornel.Client.App;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>The hand dragging along the arrow over the hub, in the window at two moments of its drag.</summary>
[Trait("Category", "Window")]
[Collection(RaylibCollection.NAME)]
public class PointerFollowShotTests
{
    [ScreenshotFact]
    public void The_hand_is_drawn_at_two_places_along_the_arrow_as_it_drags()
    {
        using var scene = new ScreenScene<HubControl>(HubControl.TemplatePath, WindowsManager.MenuLayer.Main, window: true);
        var pointer = Game.UI!.tutorialControls!.GetPointer()!;
        var camera = Utils.FindCamera(pointer.SceneObject)!;
        var cursor = pointer.followCursor!;
        void Lay() => pointer.UpdateArrowScreenSpace(new Vector2(260, 160), new Vector2(1000, 520), camera, 1f, true);
        // Asked for on every frame, as the scripts do.
        Texture2D ShotAt(float along, string name, out Vector2 finger)
        {
            // Waits for a stretch 0.2 long, such as 0.75 to 0.95, because a frame may step over an
            // exact value. After 600 frames it gives up and the range check fails.
            for (var i = 0; i < 600 && !(cursor.Distance01 >= along && cursor.Distance01 < along + 0.2f); i++)
            {
                Lay();
                scene.Step();
            }
            Assert.InRange(cursor.Distance01, along, along + 0.2f);
            Lay();
            var shot = scene.Screenshot(name);
            // The finger's middle, halfway between the hand's centre and its tip.
            var middle = (pointer.pointer!.Transform.Position + pointer.fingertip!.Position) / 2;
            var s = camera.WorldToScreenPoint(middle);
            finger = new Vector2(s.X, s.Y);
            return shot;
        }
        var early = ShotAt(0.2f, "hand-early-on-the-arrow", out var earlyFinger);
        var late = ShotAt(0.75f, "hand-late-on-the-arrow", out var lateFinger);
        // Were the two places close together, the hand could cover both and the checks for its
        // absence would mean nothing.
        Assert.True(Vector2.Distance(earlyFinger, lateFinger) > 200, $"{earlyFinger} and {lateFinger}");
        var half = new Vector2(5, 5);
        var failures = new List<string>();
        void Expect(Texture2D shot, string when, Vector2 at, bool glove)
        {
            var share = ShotPixels.Share(shot, at, half, Glove);
            // The limits leave a gap: a share of 0.25 fails whether the glove is expected or not.
            if (glove ? share < 0.4f : share > 0.1f)
                failures.Add($"{when}: {share:P0} of the glove at {at}, {(glove ? "the hand is there" : "it has moved on")}");
        }
        Expect(early, "early", earlyFinger, true);
        Expect(early, "early", lateFinger, false);
        Expect(late, "late", lateFinger, true);
        Expect(late, "late", earlyFinger, false);
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>
    /// Accepts any near-white pixel, so a bright patch of the hub at either place would count as
    /// glove.
    /// </summary>
    private static bool Glove(Color32 c) => c.R > 220 && c.G > 220 && c.B > 200;
}
