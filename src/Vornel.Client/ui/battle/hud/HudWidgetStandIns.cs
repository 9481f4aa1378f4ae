using Vornel.Engine;

namespace Vornel;

// Stand-ins to their contracts until the HUD's widgets land: the HUD root starts, feeds and stops them, and its
// template holds an empty placeholder for each.

/// <summary>Stand-in: the card hand frame.</summary>
public class PlayCardsControl : ObjectControl
{
    /// <summary>What the hand shows: whose cards, where they are played, the drag events, and whether it is a replay.</summary>
    public sealed class Data
    {
        public readonly Sim.Player? player;
        public readonly PlayBattlefieldControl? battlefield;
        public readonly PlayControl.FxHelper? fxHelper;
        public readonly bool isReplay;

        public Data(Sim.Player? player, PlayBattlefieldControl? battlefield, PlayControl.FxHelper? fxHelper, bool isReplay)
        {
            this.player = player;
            this.battlefield = battlefield;
            this.fxHelper = fxHelper;
            this.isReplay = isReplay;
        }
    }

    private readonly Dictionary<int, (int min, int max)> _restrictions = new();
    private readonly HashSet<int> _hidden = new();

    /// <summary>The overlay over the cards, where teammates' hints show.</summary>
    public RectTransform? overlay;

    public Data? Current => data as Data;

    public bool IsCardShown(int index) => !_hidden.Contains(index);

    public void ShowCard(int index) => _hidden.Remove(index);

    public void HideCard(int index) => _hidden.Add(index);

    public void RestrictCardSelectionCount(int cardIndex, int minCount, int maxCount) => _restrictions[cardIndex] = (minCount, maxCount);

    /// <summary>The squad size chosen on a slot: here its restriction's minimum, else 1.</summary>
    public int CardSelectedCount(int index) => _restrictions.TryGetValue(index, out var r) ? r.min : 1;

    protected override void OnUpdateUI()
    {
    }
}

/// <summary>Stand-in: the manpower bar.</summary>
public class PlayResourcesControl : Control
{
    public PlayControl.FxHelper? fxHelper;
    /// <summary>The rectangle of the gain rate, scaled while the bar animates.</summary>
    public RectTransform? mpRateRect;
}

/// <summary>Stand-in: the match timer and camera-view name.</summary>
public class PlayStatusControl : Control
{
    public bool timerShown = true;

    public void ShowTimer(bool show) => timerShown = show;
}

/// <summary>Stand-in: the match announcer.</summary>
public class PlayAnnouncerControl : Control
{
}

/// <summary>Stand-in: the ping widget of team battles.</summary>
public class PlayPingControl : Control
{
    public PlayBattlefieldControl? battlefield;
}

/// <summary>Stand-in: the pre-match countdown; it removes itself once asked to.</summary>
public class PlayCountdownControl : Control
{
    public bool started;
    public bool remove;

    public void StartSequence() => started = true;
}

/// <summary>Stand-in: the in-match options popup; its object name begins with "PlayOptions".</summary>
public class PlayOptionsControl : Control
{
    public bool concedeDeactivated;

    public void DeactivateConcede() => concedeDeactivated = true;
}

/// <summary>Stand-in: the concede question.</summary>
public class ConcedePopupControl : Control
{
}

/// <summary>Stand-in: the developer cheats panel.</summary>
public class CheatsControl : Control
{
    /// <summary>Toggled by the panel: the status bars start hidden while it is set.</summary>
    public static bool healthBarHidden;
}

/// <summary>Stand-in: a marker of an opponent's card play.</summary>
public class PlayEnemyActionControl : ObjectControl
{
    protected override void OnUpdateUI()
    {
    }
}
