namespace Vornel;

/// <summary>Stub of the battle HUD root, to its contract: leaving a replay raises the HUD's exit.</summary>
public class PlayControl : Control
{
    public static PlayControl? Instance;

    /// <summary>While set, the battle cannot be conceded.</summary>
    public static bool deactivateConcede;

    public event Action? OnExit;

    public static void ExitReplayMatch()
    {
        if (Instance != null)
            Utils.Fire(Instance.OnExit);
    }
}
