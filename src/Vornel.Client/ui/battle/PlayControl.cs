namespace Vornel;

/// <summary>Stub of the battle HUD root, to its contract: leaving a replay raises the HUD's exit.</summary>
public class PlayControl : Control
{
    public static PlayControl? Instance;

    /// <summary>While set, the battle cannot be conceded.</summary>
    public static bool deactivateConcede;

    public event Action? OnExit;

    /// <summary>The battlefield layer (status bars, ground input); stub.</summary>
    public PlayBattlefieldControl? battlefield;

    /// <summary>The card hand; its overlay holds the teammates' hint panel; stub.</summary>
    public PlayCardsControl? cards;

    public static void ExitReplayMatch()
    {
        if (Instance != null)
            Utils.Fire(Instance.OnExit);
    }
}

/// <summary>Stub of the card hand, to its contract: the overlay over the cards.</summary>
public class PlayCardsControl : Control
{
    public Engine.RectTransform? overlay;
}
