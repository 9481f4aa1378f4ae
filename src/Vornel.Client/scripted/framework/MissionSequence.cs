using Vornel.Sim;

namespace Vornel.Client.Scripted;

using Vornel.Client.Data;
using Vornel.Client.Net;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hud;

/// <summary>
/// Base of every campaign mission's script: the run's objectives and their judgement, the result sent to the
/// server, and the named steps every mission is written with (<c>MissionSequence.Steps.cs</c>). A mission is a
/// small class over these: its tables, its objective set-up, its hooks and a <see cref="Content"/> chaining steps.
/// </summary>
public abstract partial class MissionSequence : TutorialSequence
{
    protected readonly MissionContext context;

    /// <summary>Sets the objectives up, then the match options; both before a subclass constructor's body.</summary>
    protected MissionSequence(MissionContext context)
    {
        this.context = context;
        SetupMissionObjectives();
        SetMissionSimulationOptions();
    }

    public MissionContext missionContext => context;

    /// <summary>The battle HUD of the run's play state; null while it has none.</summary>
    public PlayControl? PlayCtrl => context.localPlayState?.playControl;

    /// <summary>The run's difficulty.</summary>
    public MissionData.Difficulty Difficulty => context.difficultyLevel;

    public MissionObjective Primary => context.easyDifficulty;
    public MissionObjective Secondary => context.mediumDifficulty;
    public MissionObjective Tertiary => context.hardDifficulty;

    public virtual void SetupMissionObjectives()
    {
        Primary.Value = 0;
        Primary.Target = 1;
    }

    /// <summary>Fresh options; the match has a time limit only when an active objective is a timer.</summary>
    public virtual void SetMissionSimulationOptions()
    {
        var options = new SimulationOptions
        {
            HasTimer = (Difficulty >= MissionData.Difficulty.Medium && Secondary.IsTimer)
                || (Difficulty >= MissionData.Difficulty.Hard && Tertiary.IsTimer),
        };
        if (context.localPlayState != null)
            context.localPlayState.options = options;
    }

    private bool OwnHqDead => parts.Flow.Match?.Self is { } self && self.hq.IsDead;

    /// <summary>The player's headquarters is down, or an active objective failed.</summary>
    public virtual bool IsFailed
    {
        get
        {
            if (OwnHqDead)
                return true;
            if (Primary.State == MissionObjective.ObjectiveState.Failed)
                return true;
            if (Difficulty >= MissionData.Difficulty.Medium && Secondary.State == MissionObjective.ObjectiveState.Failed)
                return true;
            return Difficulty >= MissionData.Difficulty.Hard && Tertiary.State == MissionObjective.ObjectiveState.Failed;
        }
    }

    /// <summary>Not failed, and an opponent's base still stands.</summary>
    public virtual bool IsInProgress => !IsFailed && OpponentBaseStanding;

    private bool OpponentBaseStanding => parts.Flow.Match?.Opponent?.team is { AreBasesDestroyed: false };

    /// <summary>The run's success as judged once by the mission manager; a failed run makes the player's side surrender.</summary>
    public virtual bool IsSucceeded
    {
        get
        {
            if (parts.Flow.Missions?.missionWasFailed != true)
                return true;
            LoseMission();
            return false;
        }
    }

    /// <summary>
    /// The final judgement: every active objective still in progress is settled. A timer objective counts as met
    /// only when the primary was met; a budget objective still in progress counts as met whatever the primary.
    /// </summary>
    public bool ValidateWinConditions()
    {
        var ok = !OwnHqDead & Primary.ResolveFinalState();
        if (!ok)
            FailTimedMissions();
        if (Difficulty >= MissionData.Difficulty.Medium)
            ok &= Secondary.ResolveFinalState();
        if (Difficulty >= MissionData.Difficulty.Hard)
            ok &= Tertiary.ResolveFinalState();
        return ok;
    }

    public void FailTimedMissions()
    {
        if (Difficulty >= MissionData.Difficulty.Medium && Secondary.IsTimer)
            Secondary.State = MissionObjective.ObjectiveState.Failed;
        if (Difficulty >= MissionData.Difficulty.Hard && Tertiary.IsTimer)
            Tertiary.State = MissionObjective.ObjectiveState.Failed;
    }

    /// <summary>How many times the run made the player's side give up.</summary>
    public int losses { get; private set; }

    /// <summary>Every member of the player's side that has not given up yet surrenders.</summary>
    public void LoseMission()
    {
        losses++;
        var runner = parts.Flow.Match;
        if (runner?.Self?.team?.members is not { } members)
            return;
        for (var i = 0; i < members.Count; i++)
        {
            if (!members[i].surrendered)
                runner.LocalAddAction(new Sim.PlayerAction(members[i].id, (int)Sim.PlayerAction.Type.Surrender, "", 0, 0, 0, 0, 0));
        }
    }

    /// <summary>
    /// Sends the run's result; <see cref="MissionContext.isServerCompleted"/> is set when the server's answer for
    /// this mission arrives.
    /// </summary>
    public void CompleteAndCheckRewards(bool success)
    {
        RemoveResultListener();
        var uid = context.uid;
        ServerEvent.Callback? listener = null;
        listener = e =>
        {
            if (e is MissionUpdateEvent update && update.uid != uid)
                return;
            context.isServerCompleted = true;
            ServerEvent.RemoveListener(nameof(MissionUpdateEvent), listener!);
        };
        context.completedCb = listener;
        ServerEvent.AddListener(nameof(MissionUpdateEvent), listener);
        var data = context.Data;
        parts.Requests.Send(new CompleteMission(Faction: data?.PlayerFaction, Index: data?.Index ?? 0,
            Difficulty: (int)(context.localPlayState?.Difficulty ?? context.difficultyLevel), Success: success));
    }

    private void RemoveResultListener()
    {
        if (context.completedCb is { } listener && ServerEvent.IsRegistered(nameof(MissionUpdateEvent)))
            ServerEvent.RemoveListener(nameof(MissionUpdateEvent), listener);
        context.completedCb = null;
    }

    /// <summary>The player's cards of these unit types cannot be played for the rest of the match.</summary>
    public void DisableEntityTypes(Entity.Type[] types) => PlayCardsGroupControl.Of(parts)?.RestrictCardTypes(types);

    public override void PauseSimulation()
    {
        base.PauseSimulation();
        if (context.localPlayState != null)
            context.localPlayState.IntroCompleted = false;
    }

    public override void ResumeSimulation()
    {
        base.ResumeSimulation();
        if (context.localPlayState != null)
            context.localPlayState.IntroCompleted = true;
    }

    /// <summary>The opponent's headquarters (all of them, against a team) completes the primary objective.</summary>
    public override void EntityDied(DieEvent ev)
    {
        base.EntityDied(ev);
        var opponents = parts.Flow.Match?.Opponent?.team;
        if (opponents?.members is not { } members)
            return;
        if (members.Count > 1)
        {
            for (var i = 0; i < members.Count; i++)
            {
                if (members[i].BaseCard?.uid == ev.uid)
                {
                    if (opponents.AreBasesDestroyed)
                        Primary.State = MissionObjective.ObjectiveState.Completed;
                    return;
                }
            }
        }
        else if (members.Count == 1 && members[0].BaseCard?.uid == ev.uid)
        {
            Primary.State = MissionObjective.ObjectiveState.Completed;
        }
    }

    /// <summary>An active timer objective fails when its time is up with an opponent's base still standing.</summary>
    public override void TimeChanged(int seconds)
    {
        if (!OpponentBaseStanding)
            return;
        if (Difficulty >= MissionData.Difficulty.Medium && Secondary.IsTimer && seconds >= Secondary.Target)
            Secondary.State = MissionObjective.ObjectiveState.Failed;
        if (Difficulty >= MissionData.Difficulty.Hard && Tertiary.IsTimer && seconds >= Tertiary.Target)
            Tertiary.State = MissionObjective.ObjectiveState.Failed;
    }

    /// <summary>
    /// Takes the overlay and the top popup away, ends the context, lets the battle run again and tells the manager
    /// the mission is over; then the base drops the listening.
    /// </summary>
    public override void Dispose()
    {
        RemoveOverlay();
        parts.Screens.RemoveWindow(WindowsManager.MenuLayer.Popup);
        RemoveResultListener();
        context.Dispose();
        ResumeSimulation();
        if (parts.Flow.Missions is { } manager && manager.CurrentMission == this)
            manager.CurrentMission = null;
        base.Dispose();
    }
}
