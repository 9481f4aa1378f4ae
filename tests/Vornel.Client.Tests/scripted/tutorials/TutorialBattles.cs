using Vornel.Tests.EndToEnd;

namespace Vornel.Tests.Scripted;

/// <summary>What the battle tutorials' tests do alike: the line shown, and a battle given up and started again.</summary>
internal static class TutorialBattles
{
    /// <summary>The speaker is up with the line of that key and waits for a tap.</summary>
    public static bool Saying(string key) =>
        TutorialSequenceHelper.Instance.IsWaitingForClick && Game.UI!.tutorialControls!.GetCharacter() is { bodyText: { } text } character
        && character.SceneObject.ActiveInHierarchy && text.Text == Game.Texts!.GetText(key);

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
        ((LocalPlayState)w.Current!).Sequence!.matchEndPopup!.OnExit();
        w.Until(() => Game.TutoMgr!.CurrentTutorial is T again && again != first && w.Current is LocalPlayState, "the battle again", 60);
    }
}
