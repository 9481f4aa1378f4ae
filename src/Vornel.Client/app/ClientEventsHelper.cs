using Vornel.Sim;

namespace Vornel;

/// <summary>The in-app event bus: named delegates between screens, states and the battle.</summary>
// Stand-in: the delegates the match runtime raises and listens to, until the application core's bus lands.
public class ClientEventsHelper
{
    public Action<SpawnEvent>? onSpawnUnit;
    public Action<MatchOvertimeEvent>? onMatchOvertime;
    public Action<MatchVictoryEvent>? onMatchVictory;
    public Action<CaptureStateChangeEvent>? onFlagStateChange;
    public Action<PlayCardEvent>? onPlayCard;
    public Action<MessageEvent>? onMessage;
    public Action<SurrenderEvent>? onPlayerSurrender;
    public Action<WorldEntity, bool>? selectEntity;
    public Action? onRevenge;
    public Action? onSkipTutorial;
    public Action<SimEventType, bool>? onPredictSimEvent;
    public Action<string>? onReplayMatch;
}
