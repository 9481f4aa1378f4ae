namespace Vornel;

/// <summary>Stand-in until the replay browser lands: the flag the hub sets when it reopens it.</summary>
public static class ReplayControl
{
    /// <summary>The browser opens again as it was left.</summary>
    public static bool IsResume;

    [ProcessReset]
    private static void ResetStatics() => IsResume = false;
}
