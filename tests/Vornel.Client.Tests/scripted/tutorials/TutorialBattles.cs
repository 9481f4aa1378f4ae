using System.Numerics;
using Vornel.Engine.UI;
using Vornel.Engine.Backends;
using Vornel.Engine.Objects;
using Vornel.Tests.EndToEnd;

namespace Vornel.Tests.Scripted;

using Vornel.Client.App;
using Vornel.Client.Scripted;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Hud;

/// <summary>What the battle tutorials' tests do alike: the line shown, and a battle given up and started again.</summary>
internal static class TutorialBattles
{
    /// <summary>The speaker is up with the line of that key and waits for a tap.</summary>
    public static bool Saying(string key) =>
        TutorialSequenceHelper.Of(ScreenContext.Root).IsWaitingForClick && Game.UI!.tutorialControls!.GetCharacter() is { bodyText: { } text } character
        && character.SceneObject.ActiveInHierarchy && text.Text == Game.Texts!.GetText(key);

    /// <summary>
    /// A line or box as the player met it: its text, the hand card lit under it (-1 none), whether the hand was on
    /// screen, and whether the opponent's headquarters was, clear of the box.
    /// </summary>
    public sealed record Seen(string Text, int Lit, bool HandShown, bool OpponentHqShown)
    {
        public override string ToString() => $"\"{Text}\" (lit card {Lit}, hand {(HandShown ? "shown" : "hidden")}, their headquarters {(OpponentHqShown ? "in view" : "out of view")})";
    }

    /// <summary>The text of the dialogue line, info box or zoom box up now; null when none is.</summary>
    private static (string text, Rect box)? Shown()
    {
        var controls = Game.UI!.tutorialControls!;
        if (controls.GetCharacter() is { bodyText: { } line } character && line.SceneObject.ActiveInHierarchy)
            return (line.Text, RectTransformWorld.ScreenRect(character.content ?? character.SceneObject.RectTransform!));
        if (Game.TutoMgr?.CurrentTutorial is BattleTutorialSequence { context: var context })
        {
            if (context.infoBox is { messageContent: { } box, text: { } text } && box.SceneObject.ActiveInHierarchy)
                return (text.Text, RectTransformWorld.ScreenRect(box));
            if (context.zoomInfoBox is { allContent: { } all } zoom && all.SceneObject.ActiveInHierarchy)
                return ((zoom.rightContent!.SceneObject.ActiveSelf ? zoom.rightText : zoom.leftText)!.Text, RectTransformWorld.ScreenRect(all));
        }
        return null;
    }

    /// <summary>The hand card the highlight lights: the first whose middle lies in its window (-1 when nothing is lit).</summary>
    public static int LitCard()
    {
        var highlight = Game.UI!.tutorialControls!.GetHighlight()!;
        if (!highlight.highlightActive || highlight.FocusMaterial is not { } material)
            return -1;
        var window = material.GetVector(TutorialHighlightControl.RECT);
        var camera = Game.UI.windows!.baseHud!.worldCamera!;
        for (var i = 0; i < 8; i++)
        {
            if (PlayControl.Root?.CardRect(i) is not { } card)
                continue;
            var v = camera.ScreenToViewportPoint(new Vector3(RectTransformWorld.ScreenRect(card).Center, 0));
            if (v.X >= window.X && v.X <= window.Z && v.Y >= window.Y && v.Y <= window.W)
                return i;
        }
        return -1;
    }

    /// <summary>The player reads the line or box up now (once it has settled), then taps it.</summary>
    public static Seen Read(ServerWorld w, string what)
    {
        w.Until(() => TutorialSequenceHelper.Of(ScreenContext.Root).IsWaitingForClick && Shown() != null, what);
        var seen = Look(w);
        var text = seen.Text;
        w.TapLine(what);
        // The tapped line is gone or the next one is up before the next read.
        w.Until(() => !TutorialSequenceHelper.Of(ScreenContext.Root).IsWaitingForClick || Shown()?.text != text, what + " gone");
        return seen;
    }

    /// <summary>The player reads a line that waits for something else than a tap, once the line of that key is up.</summary>
    public static Seen Look(ServerWorld w, string what, string key)
    {
        w.Until(() => Shown()?.text == Game.Texts!.GetText(key), what);
        return Look(w);
    }

    private static Seen Look(ServerWorld w)
    {
        w.H.Step(30);
        var (text, box) = Shown()!.Value;
        var screen = new Rect(0, 0, Screen.Width, Screen.Height);
        // The HUD stays transparent until a play state or a lesson shows it.
        var hand = PlayControl.Root is { } hud && hud.GetComponent<CanvasGroup>() is { Alpha: > 0.5f } && hud.CardRect(0) is { } card
            && screen.Contains(RectTransformWorld.ScreenRect(card).Center);
        var hq = Game.World!.FindEntityById(Game.SimulationMgr!.players![1].hq.Id)!;
        var at = Game.World.GetWorldMap()!.activeCamera!.WorldToScreenPoint(hq.CenterWorldPosition);
        var hqShown = at.Z > 0 && screen.Contains(new Vector2(at.X, at.Y)) && !box.Contains(new Vector2(at.X, at.Y));
        return new Seen(text, LitCard(), hand, hqShown);
    }

    /// <summary>The name of the hand card at that index, as its card shows it.</summary>
    public static string CardName(int index) => Game.Texts!.GetText(ServerWorld.HandCard(index)!.card!.uid + "_name")!;

    /// <summary>
    /// A line names what it shows: the card it lights by name, no card it does not light, and no card at all while
    /// the hand is off the screen.
    /// </summary>
    public static void AssertNamesWhatItShows(Seen seen, int handSize)
    {
        if (seen.Lit >= 0)
            Assert.True(seen.Text.Contains(CardName(seen.Lit), StringComparison.OrdinalIgnoreCase), $"{seen} does not name the card it lights, {CardName(seen.Lit)}");
        for (var i = 0; i < handSize; i++)
            if (i != seen.Lit && seen.Text.Contains(CardName(i), StringComparison.OrdinalIgnoreCase))
                Assert.Fail($"{seen} names {CardName(i)}, card {i}, which it does not light");
        if (!seen.HandShown)
            Assert.False(seen.Text.Contains("card", StringComparison.OrdinalIgnoreCase), $"{seen} speaks of a card with the hand off the screen");
    }

    /// <summary>Over the results the battle's skip offer is gone: nothing is left to skip.</summary>
    public static void AssertNoSkipOffer() =>
        Assert.Null(Game.UI!.tutorialOverlay?.SceneObject.GetComponentInChildren<SkipAndLinkAccountControl>());

    /// <summary>
    /// The player gives up: the loss line is tapped (a low-frame-rate offer closed first) and the results closed,
    /// until a new tutorial of the same battle runs.
    /// </summary>
    public static void GiveUpUntilTheBattleAgain<T>(ServerWorld w, string lossKey) where T : BattleTutorialSequence
    {
        var first = Game.TutoMgr!.CurrentTutorial;
        Game.SimulationMgr!.LocalAddAction(new Sim.PlayerAction(1, (int)Sim.PlayerAction.Type.Surrender, "", 0, 0, 0, 0, 0));
        w.Until(() =>
        {
            if (Game.UI?.windows?.popup is { isIdle: true, current: AlertPopupControl alert })
                alert.OnExit();
            return Saying(lossKey);
        }, "the loss line", 60);
        w.TapLine("the loss line");
        w.Until(() => w.Current is LocalPlayState { Sequence.matchEndPopup: { canEnd: true } }, "the results ready to close", 60);
        AssertNoSkipOffer();
        ((LocalPlayState)w.Current!).Sequence!.matchEndPopup!.OnExit();
        w.Until(() => Game.TutoMgr!.CurrentTutorial is T again && again != first && w.Current is LocalPlayState, "the battle again", 60);
    }
}
