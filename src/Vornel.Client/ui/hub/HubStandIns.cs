using Vornel.Engine;

namespace Vornel;

/// <summary>Stand-in until the hub lands: the hub state, which waits.</summary>
public class HubState : GameState
{
    public readonly bool isSkipTutorial;
    public readonly bool fromReplayMenu;

    public HubState(bool isSkipTutorial, bool fromReplayMenu)
    {
        this.isSkipTutorial = isSkipTutorial;
        this.fromReplayMenu = fromReplayMenu;
    }
}

/// <summary>Stand-in: resuming a match in progress.</summary>
public class ResumeState : GameState
{
}

/// <summary>Stand-in: looking for a mission box to open.</summary>
public class CheckBoxToOpenState : GameState
{
}

/// <summary>Stand-in: the box-opening state.</summary>
public class BoxOpenState : GameState
{
    public readonly BoxOpenScene.BoxOpenSceneData data;
    public readonly HubStoreControl.Section section;

    public BoxOpenState(BoxOpenScene.BoxOpenSceneData data, HubStoreControl.Section section)
    {
        this.data = data;
        this.section = section;
    }
}

/// <summary>Stand-in: the store tab's sections.</summary>
public class HubStoreControl
{
    public enum Section
    {
        Features = 0,
        Packs = 1,
        Tibbles = 2,
        Currencies = 3,
    }
}

/// <summary>Stand-in: the kind of queue a match came from.</summary>
public enum MatchmakingType
{
    Ranked = 0,
    Friendly = 1,
    Revenge = 2,
}

/// <summary>Stand-in: matchmaking with a request and the faction to play.</summary>
public class MatchmakingState : GameState
{
    public readonly MatchmakingInfo info;
    public readonly string? factionUid;

    public MatchmakingState(MatchmakingInfo info, string? factionUid)
    {
        this.info = info;
        this.factionUid = factionUid;
    }
}

/// <summary>Stand-in: where the PvE tab opens next.</summary>
public static class HubPveControl
{
    public static CampaignData? LastCampaign;
    public static MissionData? LastMission;
    public static CampaignData? GotoCampaign;
    public static MissionData? GotoMission;
}
