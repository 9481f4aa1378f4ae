namespace Vornel;

/// <summary>
/// Stand-in until the tutorials land: the running tutorial, the battle tutorials of a new player and the menu
/// tutorials. The battle tutorials count as won: the step goes past the second battle and the new player names
/// himself. A menu tutorial has nothing to teach here: it ends at its first step and moves the step on by one, as
/// the scripts do when their lesson is done.
/// </summary>
public class TutorialManager
{
    /// <summary>The keys of the menu tutorials, by the step each one ends.</summary>
    public static readonly IReadOnlyDictionary<string, TutorialStep> MenuTutorials = new Dictionary<string, TutorialStep>
    {
        ["link"] = TutorialStep.AccountLink,
        ["pack"] = TutorialStep.OpenPack,
        ["edit"] = TutorialStep.EditArmy,
        ["mission"] = TutorialStep.Mission,
        ["pvp"] = TutorialStep.Pvp,
        ["upgrade"] = TutorialStep.UpgradeCard,
        ["slot"] = TutorialStep.PurchaseSlot,
        ["alliance"] = TutorialStep.Alliance,
    };

    public TutorialSequence? CurrentTutorial;

    public TutorialManager() => StandInLog.Record(nameof(TutorialManager));

    /// <summary>The battle tutorial of the current step; here both count as won at once.</summary>
    public State SetupBattleTutorialState()
    {
        CurrentTutorial = new TutorialHowToPlay();
        return new BattleTutorialState();
    }

    /// <summary>The menu tutorial of the context's key; null for a key that names none.</summary>
    public TutorialSequence? CreateTutorialSequence(TutorialContext context) =>
        context.uid is { } uid && MenuTutorials.TryGetValue(uid, out var step) ? new MenuTutorial(this, uid, step) : null;

    /// <summary>Stand-in for the offline battles of the tutorials: won, then the name entry of a new player.</summary>
    public sealed class BattleTutorialState : PassingState
    {
        public BattleTutorialState() => Name = "BattleTutorialState";

        protected override Result Next()
        {
            Game.TutoMgr?.CurrentTutorial?.Stop();
            if (Game.TutoMgr != null)
                Game.TutoMgr.CurrentTutorial = null;
            if (Game.NewUserStep < TutorialStep.AccountLink)
                Game.NewUserStep = TutorialStep.AccountLink;
            return Result.TransitionTo(new NewUserState(false));
        }
    }

    /// <summary>A menu tutorial with nothing to teach: its first step moves the player's step on and ends it.</summary>
    private sealed class MenuTutorial : TutorialSequence
    {
        private readonly TutorialManager _manager;
        private readonly TutorialStep _step;

        public MenuTutorial(TutorialManager manager, string uid, TutorialStep step)
        {
            _manager = manager;
            _step = step;
        }

        protected override IEnumerable<Status> Content()
        {
            if (Game.NewUserStep == _step)
                Game.NewUserStep = _step + 1;
            if (_manager.CurrentTutorial == this)
                _manager.CurrentTutorial = null;
            yield return Status.Stop;
        }
    }
}
