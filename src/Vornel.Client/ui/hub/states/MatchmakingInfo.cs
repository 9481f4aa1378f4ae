namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Data;

/// <summary>The kind of online search.</summary>
public enum MatchmakingType
{
    Ranked = 0,
    Friendly = 1,
    Revenge = 2,
}

/// <summary>
/// The request of an online search, made by the screen that starts it and shared (never copied) by the matchmaking
/// state, the searching popup and the play state.
/// </summary>
public class MatchmakingInfo
{
    public const string DEFAULT_MODE = "1v1";

    public MatchmakingType type;

    /// <summary>Faction names the player accepts ("blue", "red", "black"); null leaves the choice to the server.</summary>
    public string[]? factions;

    /// <summary>Shown while a running match is resumed; no search is made.</summary>
    public bool isResume;

    public bool isSoloQueue;
    public bool isRevenge;
    public bool isRevengeAccept;
    public bool isTeamBattle;

    /// <summary>Battle sizes asked for: "1v1", "2v2", "3v3".</summary>
    public string[]? modes;

    /// <summary>The map of a friendly battle.</summary>
    public string? map;

    public bool isNormalized;

    /// <summary>The alliance feed item of the battle; set from the server's answer when the server makes one.</summary>
    public string? feedId;

    /// <summary>The key with which an existing match is joined.</summary>
    public string? joinKey;

    /// <summary>The single mode asked for; "1v1" for none or several.</summary>
    public string MainMode => modes is { Length: 1 } ? modes[0] : DEFAULT_MODE;
}

/// <summary>The request of an offline battle or a campaign mission.</summary>
public class LocalPlayInfo
{
    public Sim.Simulation.Mode mode;
    public bool isTraining;
    public string? missionUid;
    public MissionData.Difficulty difficulty;
    public string? faction;
    public bool isTutorial;

    /// <summary>The mission's campaign index; -1 for none.</summary>
    public int campainIndex = -1;
}
