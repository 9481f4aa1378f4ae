using Vornel.Sim;

namespace Vornel.Client.Foundation;

/// <summary>
/// The in-app event bus, its part that the folders below the screens raise or hear: the battle's events, the
/// tutorial's skip, a deck's edit and a revenge request. The screens' own events extend it
/// (<c>Ui.Framework.ScreenEvents</c>), and the game holds one bus of the app's kind. Raising calls the listeners
/// registered when the raise begins, in the order they were added; raising an event without listeners does nothing.
/// </summary>
public class GameEvents
{
    public Action? onSkipTutorial;
    public Action<MessageEvent>? onMessage;
    public Action<SpawnEvent>? onSpawnUnit;
    public Action<PlayCardEvent>? onPlayCard;
    public Action<CaptureStateChangeEvent>? onFlagStateChange;
    public Action<MatchOvertimeEvent>? onMatchOvertime;
    public Action<MatchVictoryEvent>? onMatchVictory;
    public Action<SurrenderEvent>? onPlayerSurrender;
    public Action<SimEventType, bool>? onPredictSimEvent;
    public Action<int, string>? onEditDeck;
    public Action? onRevenge;
}
