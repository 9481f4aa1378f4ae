namespace Vornel;

/// <summary>Stand-in until the hub lands: the request of an online search.</summary>
public class MatchmakingInfo
{
    public MatchmakingType type;
    public string[]? modes;
    public string[]? factions;
    public bool isRevenge;
}

/// <summary>Stand-in: the request of an offline battle or a campaign mission.</summary>
public class LocalPlayInfo
{
}

/// <summary>Stand-in: a challenge received through a deep link.</summary>
public class DeeplinkMatch
{
}
