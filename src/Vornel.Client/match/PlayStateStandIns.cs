namespace Vornel;

// Stand-ins until the play states land: offline battles, missions and replays lead back to where the real states
// go after their battle.

/// <summary>Stand-in: an offline battle or mission; the box check follows.</summary>
public class LocalPlayState : PassingState
{
    public readonly Sim.Simulation.Mode mode;
    public readonly string? missionUid;
    public readonly MissionData.Difficulty missionDiff;
    public readonly string? faction;
    public readonly bool isTutorial;
    public readonly int campaignIndex;

    public LocalPlayState(Sim.Simulation.Mode mode, string? missionUid, MissionData.Difficulty missionDiff, string? faction,
        bool isTutorial, int campaignIndex)
    {
        Name = "LocalPlayState";
        this.mode = mode;
        this.missionUid = missionUid;
        this.missionDiff = missionDiff;
        this.faction = faction;
        this.isTutorial = isTutorial;
        this.campaignIndex = campaignIndex;
    }

    protected override Result Next() => Result.TransitionTo(new CheckBoxToOpenState());
}

/// <summary>Stand-in: a replay; the hub follows, reopening the replay browser when it was started from there.</summary>
public class ReplayState : PassingState
{
    public readonly string? matchId;
    public readonly bool fromReplayMenu;

    public ReplayState(string? matchId, bool fromReplayMenu)
    {
        Name = "ReplayState";
        this.matchId = matchId;
        this.fromReplayMenu = fromReplayMenu;
    }

    protected override Result Next() => Result.TransitionTo(new HubState(false, fromReplayMenu));
}
