/*
 * Checks by pixel colour that HUD widgets are really drawn, in one battle taken from the warm-up
 * into play. Shot turns a frame into a texture, OnScreen finds where a widget lies in it, and
 * Share, with Gold, Paper or a lambda as its test, gives the part of a small area that has the
 * expected colour. The stages build on each other: the bubbles found first are compared later with
 * those shown again, so their order matters.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Tests;
using Vornel.Engine.Backends;
using Vornel.Engine.Objects;
using static Vornel.Tests.ShotPixels;

namespace Vornel.Tests.BattleHud;

using Vornel.Client.App;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hud;

/// <summary>
/// An offline 2v2 in the Raylib window under Xvfb: the versus panels with a figure of the count, then emote bubbles
/// by the headquarters over the battle. VORNEL_KEEP_SHOTS=DIR keeps the screenshots.
/// </summary>
[Trait("Category", "Window")]
[Collection(RaylibCollection.NAME)]
public class HudWidgetsScreenshotTests
{
    /// <summary>
    /// Null when the variable is unset or empty, which makes Shot use temporary files. Otherwise
    /// the folder is created once, when the class is first used, and its full path is kept.
    /// </summary>
    private static readonly string? Keep = Environment.GetEnvironmentVariable("VORNEL_KEEP_SHOTS") is { Length: > 0 } keep
        ? Directory.CreateDirectory(keep).FullName
        : null;

    /// <summary>
    /// The request has to come before the step, because the file is read straight after that one
    /// frame. A temporary file is deleted even when reading or decoding throws, and its Guid keeps
    /// parallel or repeated runs from sharing a name.
    /// </summary>
    private static Texture2D Shot(HudBattle b, string name)
    {
        var path = Keep != null ? Path.Combine(Keep, name + ".png") : Path.Combine(Path.GetTempPath(), $"vornel-hud-{Guid.NewGuid():N}.png");
        b.World.Game.Host.RequestScreenshot(path);
        b.Step();
        try
        {
            return ImageCodec.Decode(File.ReadAllBytes(path), ".png", name)!;
        }
        finally
        {
            if (Keep == null)
                File.Delete(path);
        }
    }

    /// <summary>
    /// A RectTransform's Position is its pivot, which may be a corner, so the centre of its
    /// rectangle is transformed instead. Other transforms give their position as it is.
    /// </summary>
    private static Vector2 OnScreen(Transform t)
    {
        var cam = Game.UI!.windows!.baseHud!.canvas!.Camera!;
        var centre = t is RectTransform rt ? rt.TransformPoint(new Vector3(rt.Rect.Center, 0)) : t.Position;
        var s = cam.WorldToScreenPoint(centre);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// Green has to lie between 151 and 234 and blue below 140, so (230, 180, 60) passes while
    /// white and pure red fail.
    /// </summary>
    private static bool Gold(Color32 c) => c.R > 200 && c.G > 150 && c.G < 235 && c.B < 140;

    /// <summary>
    /// Blue is capped at 244, so a warm (250, 240, 220) passes but pure white does not.
    /// </summary>
    private static bool Paper(Color32 c) => c.R > 225 && c.G > 220 && c.B > 200 && c.B < 245;

    [DisplayFact]
    public void The_count_and_emote_bubbles_of_a_two_against_two_battle()
    {
        Display.Require();
        using var b = new HudBattle(toPlay: false, window: new RaylibBackend(1280, 720, "hud widgets", targetFps: 0, resizable: false),
            mode: Sim.Simulation.Mode.M2v2);
        b.World.StepUntil(() => b.State.Sequence?.CurrentSegment == "warmup", "the warm-up", delta: 1.0 / 60);
        // The wait below gives up after 600 steps, ten seconds of play at 1/60, and the colour
        // check then judges whatever is shown.
        var overlay = b.Hud.countdown!;
        // Into the hold of the "2": its figure at full size.
        for (var i = 0; i < 600 && !(overlay.countdownImage!.Sprite!.Name.EndsWith("02") &&
                                       overlay.animator!.GetCurrentState(0).Name == PlayCountdownControl.END &&
                                       overlay.animator.GetCurrentState(0).NormalizedTime > 0.5f); i++)
            b.Step();
        var count = Shot(b, "hud-countdown");
        var figure = OnScreen(overlay.countdownImage!.Transform);
        Assert.True(Share(count, figure, new Vector2(60, 50), Gold) > 0.1f, "the figure of the count is gold in the middle of the screen");
        // Blue must exceed red by more than 40, in over 40 percent of the area.
        Assert.True(Share(count, figure + new Vector2(-HudWidgetTemplates.PANEL_X + 40, 100), new Vector2(120, 20), c => c.B > c.R + 40) > 0.4f, "the first ally panel is blue");

        b.World.StepUntil(() => b.World.Segment == "play", "play", delta: 1.0 / 60);
        b.Step(30);
        // One bubble comes from the player's own choice and one from player 3's message, which
        // makes the two expected below.
        b.State.Sequence!.playCommunicationControl!.OnEmotionSelected(0);
        Game.ClientEventsHelper!.onMessage!(new Sim.MessageEvent { type = Sim.SimEventType.Message, playerId = 3, msgId = 2 });
        b.Step(40);
        var bubbles = Game.UI!.windows!.overlayHud!.content!.GetComponentsInChildren<EmoteBubble>();
        Assert.Equal(2, bubbles.Length);
        var shot = Shot(b, "hud-emotes");
        foreach (var bubble in bubbles)
        {
            var at = OnScreen(bubble.Transform);
            // Between the face and the bubble's top edge the paper shows.
            Assert.True(Share(shot, at + new Vector2(0, 43), new Vector2(16, 1), Paper) > 0.6f, "a bubble's paper body by its headquarters");
        }

        // Once gone, the same bubbles show the next emotes.
        b.Step(160);
        // The search finds nothing although the bubble objects still exist, which is what lets
        // them come back below.
        Assert.Empty(Game.UI.windows.overlayHud.content.GetComponentsInChildren<EmoteBubble>());
        // Player 4 did not send a message before, so a bubble is not bound to its first sender.
        Game.ClientEventsHelper.onMessage!(new Sim.MessageEvent { type = Sim.SimEventType.Message, playerId = 4, msgId = 5 });
        Game.ClientEventsHelper.onMessage!(new Sim.MessageEvent { type = Sim.SimEventType.Message, playerId = 2, msgId = 1 });
        b.Step(40);
        var again = Game.UI.windows.overlayHud.content.GetComponentsInChildren<EmoteBubble>();
        Assert.Equal(2, again.Length);
        // Two results, both from the earlier pair, show that no new bubble was created.
        Assert.All(again, x => Assert.Contains(x, bubbles));
        shot = Shot(b, "hud-emotes-again");
        foreach (var bubble in again)
            Assert.True(Share(shot, OnScreen(bubble.Transform) + new Vector2(0, 43), new Vector2(16, 1), Paper) > 0.6f, "a shown again bubble's paper body");

        // A teammate's hint over the board and the marker of an opponent's play out of view.
        var hint = Control.Clone((PlayHintControl)Game.UI.inGameRefs!.playHintControl!);
        hint.SetParent(b.Hud.cards!.overlay!);
        var mate = b.Runner.GetSimPlayer(2)!;
        // The second component of a hint's position is the map's Z, so this one lies at X 120, Z
        // -60.
        hint.data = new PlayHintControl.Data(mate.deck[1], 3, Sim.FixedV3.Create(Sim.Fixed.Create(120), Sim.Fixed.Create(-60), Sim.Fixed.ZERO), mate.id);
        Game.ClientEventsHelper.onPlayCard!(new Sim.PlayCardEvent
        {
            type = Sim.SimEventType.PlayCard, playerId = 3, cardUid = "rd_rifle", count = 2,
            position = Sim.FixedV3.Create(Sim.Fixed.ZERO, Sim.Fixed.ZERO, Sim.Fixed.Create(4000)),
        });
        b.Step(20);
        // The picture is for looking at; the assertion that follows checks just that the hint's
        // content is active.
        Shot(b, "hud-hint");
        Assert.True(hint.content!.SceneObject.ActiveSelf);
    }
}
