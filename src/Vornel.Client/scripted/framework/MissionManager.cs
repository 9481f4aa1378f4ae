namespace Vornel;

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
