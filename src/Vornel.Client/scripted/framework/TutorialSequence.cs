using Vornel.Engine.Platform;
using Vornel.Engine.Storage;
using Vornel.Sim;

namespace Vornel.Client.Scripted;

using Vornel.Client.Foundation;
using Vornel.Client.Match;
using Vornel.Client.Ui.Framework;

/// <summary>
/// Base of every scripted sequence, tutorials and missions alike. A script arms one of the waits below and polls
/// its flag once per frame; while it runs, each tick of the client simulation is handed to the hooks (one per entity
/// event, one per whole match second) before the battlefield view and the HUD see it. What the player sees goes
/// through <see cref="_helper"/>.
/// </summary>
public abstract partial class TutorialSequence : ScheduledSequence
{
    private ScreenContext? _parts;

    /// <summary>What the lesson reads of the game: the one its manager hands it, else the root's.</summary>
    public ScreenContext parts
    {
        get => _parts ?? ScreenContext.Root;
        set => _parts = value;
    }

    // Speakers and moods of the dialogue character.
    public const string BLUE_GENERAL = "bl_general";
    public const string BLUE_TRUCKERTOM = "blue_mgTruck";
    public const string RED_ADMIRAL = "red_admiral";
    public const string BLACK_COMMANDER = "black_commander";
    public const string BLUE_MISSIONGIVER = "blue_missiongiver";
    public const string RED_MISSIONGIVER = "red_missiongiver";
    public const string BLACK_MISSIONGIVER = "black_missiongiver";
    public const string RED_SPY = "red_spy";
    public const string RED_UNKNOWN = "red_unknown";
    public const string RED_SOLDIER = "red_soldier";
    public const string BLACK_SPY = "black_spy";
    public const string HAPPY = "happy";
    public const string THINKING = "thinking";
    public const string ANGRY = "angry";
    public const string CONTROLLED = "controlled";

    public bool squadSelected;
    public bool isClicked;
    public SimEventType predictedTargetEventType = SimEventType.None;
    public SimEventType targetEventType = SimEventType.None;
    public string? deathUidCheck;
    public Team.TeamId winningTeam;
    public long timerCompletesAt;
    public bool timerIsSimTime;
    public bool hasSimEvent;

    private int _squadCost;
    protected TutorialSequenceHelper? _helper;

    private readonly Action<SimEventType, bool> _onPredicted;
    private readonly Action<int> _onSelectedMp;
    private readonly Action<int> _onTicked;
    private readonly TutorialSequenceHelper.OnClick _onClick;
    private SimulationManager? _ticks;
    private ScreenEvents? _events;

    protected TutorialSequence()
        : base(null)
    {
        _onPredicted = OnPredictedEvent;
        _onSelectedMp = OnSelectedMp;
        _onTicked = OnSimulationTicked;
        _onClick = OnClicked;
    }

    /// <summary>The overlay driver, from the start on.</summary>
    public TutorialSequenceHelper? helper => _helper;

    public override void Start()
    {
        base.Start();
        _helper = TutorialSequenceHelper.Of(parts);
        _events = parts.Session.Events;
        if (_events != null)
        {
            _events.onPredictSimEvent += _onPredicted;
            _events.onUpdateSelectedMp += _onSelectedMp;
        }
        _ticks = parts.Flow.Match;
        if (_ticks != null)
            _ticks.OnPreTick += _onTicked;
    }

    /// <summary>Drops the listening the start added, on the objects it was added to.</summary>
    public override void Dispose()
    {
        if (_events != null)
        {
            _events.onPredictSimEvent -= _onPredicted;
            _events.onUpdateSelectedMp -= _onSelectedMp;
            _events = null;
        }
        if (_ticks != null)
        {
            _ticks.OnPreTick -= _onTicked;
            _ticks = null;
        }
        base.Dispose();
    }

    public virtual void PauseSimulation()
    {
        if (parts.Flow.Match is { } runner)
            runner.Paused = true;
    }

    public virtual void ResumeSimulation()
    {
        if (parts.Flow.Match is { } runner)
            runner.Paused = false;
    }

    // ---- waits ----

    /// <summary>Waits for one tap anywhere; the input blocker is lifted whatever <paramref name="removeBlock"/> says.</summary>
    public void WaitForClick(bool removeBlock)
    {
        isClicked = false;
        (_helper ?? TutorialSequenceHelper.Of(parts)).WaitForClick(_onClick);
    }

    private void OnClicked()
    {
        isClicked = true;
        UI.PlayUISound(static s => s.menuUIClickSelection);
    }

    /// <summary>
    /// The wall clock of the timers that do not count ticks, in milliseconds. A test whose frames come faster than
    /// the clock's seconds counts the frames' own time instead, so that a battle runs as long under a wait whatever
    /// the machine's load.
    /// </summary>
    internal static Func<long> wallClockMs = static () => Utils.NowEpochMs;

    /// <summary>Arms the timer, in client ticks or in wall-clock milliseconds; it replaces an armed one.</summary>
    public void WaitForTime(float seconds, bool isSimTime)
    {
        timerIsSimTime = isSimTime;
        var ms = (int)(seconds * 1000f);
        if (isSimTime)
        {
            var runner = parts.Flow.Match;
            timerCompletesAt = runner == null ? ms : unchecked(runner.CurrentClientTick + runner.MillisecondsToTicks(ms));
        }
        else
        {
            timerCompletesAt = wallClockMs() + ms;
        }
    }

    /// <summary>True once when the armed deadline has passed; false without one.</summary>
    public bool TimeIsReached
    {
        get
        {
            if (timerCompletesAt <= 0)
                return false;
            var now = timerIsSimTime ? parts.Flow.Match?.CurrentClientTick ?? 0 : wallClockMs();
            if (now < timerCompletesAt)
                return false;
            timerCompletesAt = 0;
            return true;
        }
    }

    public void CancelWaitForTime() => timerCompletesAt = 0;

    /// <summary>
    /// Waits for a confirmed simulation event of that kind, or for the prediction of one. Arming one sort disarms
    /// the other, so a predicted wait left armed cannot end a later confirmed one through the shared flag. Waiting
    /// for the summary is met at once.
    /// </summary>
    public void WaitForSimulationEvent(SimEventType simEventType, bool isPrediction)
    {
        hasSimEvent = false;
        winningTeam = Team.TeamId.None;
        if (isPrediction)
        {
            predictedTargetEventType = simEventType;
            targetEventType = SimEventType.None;
        }
        else
        {
            targetEventType = simEventType;
            predictedTargetEventType = SimEventType.None;
        }
        if (simEventType == SimEventType.MatchSummary)
            hasSimEvent = true;
    }

    /// <summary>Waits for the death of an entity of that uid; any death for none. A confirmed wait.</summary>
    public void WaitForDieEvent(string? uid)
    {
        hasSimEvent = false;
        targetEventType = SimEventType.Die;
        predictedTargetEventType = SimEventType.None;
        deathUidCheck = uid;
    }

    public void WaitForSquadSelected(int squadCost)
    {
        squadSelected = false;
        _squadCost = squadCost;
    }

    private void OnSelectedMp(int cost)
    {
        if (cost == _squadCost)
            squadSelected = true;
    }

    private void OnPredictedEvent(SimEventType eventType, bool isSelf)
    {
        if (eventType != predictedTargetEventType)
            return;
        hasSimEvent = true;
        predictedTargetEventType = SimEventType.None;
        _helper?.RemoveHighlight(false);
    }

    // ---- the tick fan-out ----

    private void OnSimulationTicked(int tick)
    {
        var runner = parts.Flow.Match;
        if (runner?.SimulationContext is not { } context)
            return;
        FanOut(tick, context.matchWarmupTicks, parts.Player.Data?.constants?.ticksPerSecond ?? 0, runner.GetClientUpdate(tick)?.GetEvents());
    }

    /// <summary>
    /// One tick for the script: the whole match second first, then each event to its hook in list order, then the
    /// first event that ends the armed confirmed wait.
    /// </summary>
    internal void FanOut(int tick, int warmupTicks, int ticksPerSecond, IReadOnlyList<SimulationEvent>? events)
    {
        var fromWarmup = tick - warmupTicks;
        if (ticksPerSecond > 0 && fromWarmup % ticksPerSecond == 0)
            TimeChanged(fromWarmup / ticksPerSecond);
        if (events == null)
            return;
        for (var i = 0; i < events.Count; i++)
            Dispatch(events[i]);
        if (targetEventType == SimEventType.None)
            return;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.type != targetEventType)
                continue;
            if (e is MatchVictoryEvent victory)
            {
                winningTeam = victory.winner;
                targetEventType = SimEventType.None;
                hasSimEvent = true;
                return;
            }
            if (e.type != SimEventType.Die || string.IsNullOrEmpty(deathUidCheck))
            {
                hasSimEvent = true;
                targetEventType = SimEventType.None;
                return;
            }
            if (e is DieEvent die && die.uid == deathUidCheck)
            {
                deathUidCheck = null;
                hasSimEvent = true;
                targetEventType = SimEventType.None;
                return;
            }
        }
    }

    /// <summary>What the prediction manager reports of a card play.</summary>
    internal void OnPredicted(SimEventType eventType) => OnPredictedEvent(eventType, true);

    private void Dispatch(SimulationEvent e)
    {
        switch (e)
        {
            case SpawnEvent spawn when e.type == SimEventType.Spawn:
                EntitySpawned(spawn);
                break;
            case DeployEvent deploy when e.type == SimEventType.Deploy:
                EntityDeployed(deploy);
                break;
            case DieEvent die when e.type == SimEventType.Die:
                EntityDied(die);
                break;
            case DestroyEvent destroy when e.type == SimEventType.Destroy:
                EntityDestroyed(destroy);
                break;
            case CaptureStateChangeEvent capture when e.type == SimEventType.CaptureStateChange:
                CaptureStateChange(capture);
                break;
            case DamageEvent damage when e.type == SimEventType.Damage:
                EntityDamaged(damage);
                break;
            case MoveEvent { isTeleport: true } move when e.type == SimEventType.Move:
                EntityTeleported(move);
                break;
        }
    }

    public virtual void EntitySpawned(SpawnEvent ev)
    {
    }

    public virtual void EntityDeployed(DeployEvent ev)
    {
    }

    public virtual void EntityDied(DieEvent ev)
    {
    }

    public virtual void EntityDestroyed(DestroyEvent ev)
    {
    }

    public virtual void CaptureStateChange(CaptureStateChangeEvent ev)
    {
    }

    public virtual void EntityDamaged(DamageEvent ev)
    {
    }

    public virtual void EntityTeleported(MoveEvent ev)
    {
    }

    /// <summary>A whole match second: negative in the warm-up, 0 at its end.</summary>
    public virtual void TimeChanged(int seconds)
    {
    }

    // ---- analytics ----

    /// <summary>Reports a tutorial progress index once per device.</summary>
    public void TrackProgression(int index)
    {
        var key = "TutorialProgression:" + index;
        var settings = StoredSettings.Current;
        if (settings.GetInt(key, 0) == 1)
            return;
        Utils.PostEvent("GameTutorial", index);
        if (parts.Connection.Properties?.enableAnalytics == true)
        {
            if (index == 46)
                parts.Session.TrackTutorialComplete(index.ToString(System.Globalization.CultureInfo.InvariantCulture));
            PlatformServices.Analytics.CustomEvent("GameTutorial", new Dictionary<string, object?> { ["id"] = index });
        }
        settings.SetInt(key, 1);
    }
}
