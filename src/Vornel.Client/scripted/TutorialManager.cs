namespace Vornel;

/// <summary>Base of every scripted sequence, tutorials and missions alike; started, it steps every frame.</summary>
public class TutorialSequence : ScheduledSequence
{
    public TutorialSequence(string? name)
        : base(name)
    {
    }

    protected override IEnumerable<Status> Content()
    {
        yield return Status.Running;
    }
}

/// <summary>What a tutorial is started with.</summary>
public class TutorialContext
{
    /// <summary>The tutorial's key ("tuto01", "pack", ...).</summary>
    public string? uid;
}

/// <summary>What a menu tutorial is started with: its key and the hub window it guides the player through.</summary>
public class MenuTutorialContext : TutorialContext
{
    public HubControl? hubControl;
}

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
        CurrentTutorial = new TutorialSequence("tuto0" + (int)Game.NewUserStep);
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
            : base(uid)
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

/// <summary>Stand-in until the missions land: the running mission and what its script decided.</summary>
public class MissionManager
{
    public MissionManager() => StandInLog.Record(nameof(MissionManager));

    /// <summary>The running campaign mission's sequence; cleared when it ends.</summary>
    public MissionSequence? CurrentMission;

    /// <summary>The current mission's win conditions are not met.</summary>
    public bool missionWasFailed;

    public bool wasSurrenderedBeforeEnd;

    /// <summary>The difficulty of the mission just played, and whether each one was done before it.</summary>
    public MissionData.Difficulty previousDifficulty;
    public bool wasPrimaryCompleted;
    public bool wasSecondaryCompleted;
    public bool wasTertiaryCompleted;

    /// <summary>The offline play state of a mission.</summary>
    public static State SetupMissionState(string? missionUid, Sim.Simulation.Mode mode, MissionData.Difficulty missionDiff,
        string? faction, bool isTutorial, int campaignIndex) =>
        new LocalPlayState(mode, missionUid, missionDiff, faction, isTutorial, campaignIndex);

    /// <summary>The mission's timed objective in seconds, put into the options' regulation limit; 0 for none.</summary>
    public int timeObjectiveSecs;

    public void SetTimeObjectivesOptions(Sim.SimulationOptions options) =>
        options.TimelimitRegulationSecs = timeObjectiveSecs;
}

/// <summary>Stand-in: a campaign mission's script, stepped by the scheduler; losing it ends it.</summary>
public class MissionSequence : ScheduledSequence
{
    public int losses;

    /// <summary>What the mission is; its uid names it ("bl005").</summary>
    public MissionContext? missionContext;

    public MissionSequence()
        : base("mission")
    {
    }

    public void LoseMission() => losses++;

    protected override IEnumerable<Status> Content()
    {
        while (true)
            yield return Status.Running;
    }
}

/// <summary>Stand-in: a running mission's context.</summary>
public class MissionContext
{
    public string? uid;
}

/// <summary>Stand-in until AR placement lands: the set-up before the first battle tutorial.</summary>
public class SetupARBeforeTutorialState : GameState
{
}
