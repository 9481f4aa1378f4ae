using Vornel.Sim;

namespace Vornel.Client.App;

using Vornel.Client.Alliance;
using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Ui.Alliance;
using Vornel.Client.Ui.Boxes;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Store;

/// <summary>
/// The in-app event bus: one multicast event per kind of notice that screens, states, play sequences and tutorials
/// send one another. Raising calls the listeners registered when the raise begins, in the order they were added;
/// raising an event without listeners does nothing.
/// </summary>
public class ClientEventsHelper
{
    public Action<WorldEntity, bool>? selectEntity;
    public Action? onSkipTutorial;
    public Action<MessageEvent>? onMessage;
    public Action<SpawnEvent>? onSpawnUnit;
    public Action<PlayCardEvent>? onPlayCard;
    public Action<CaptureStateChangeEvent>? onFlagStateChange;
    public Action<MatchOvertimeEvent>? onMatchOvertime;
    public Action<MatchVictoryEvent>? onMatchVictory;
    public Action<SurrenderEvent>? onPlayerSurrender;
    public Action<int>? onUpdateSelectedMp;
    public Action<bool>? onChatOpen;
    public Action<SimEventType, bool>? onPredictSimEvent;
    public Action? onFinishOpenPack;
    public Action? onFactionChange;
    public Action? onClearNewUnit;
    public Action? onStartMatch;
    public Action<int, string>? onEditDeck;
    public Action? onEmptyUpgradeSlotClick;
    public Action? onShowCurrency;
    public Action? onHideCurrency;
    public Action? onEndCardUpgrade;
    public Action? onSetAllianceFeedPlayerPref;
    public Action? onSetFeaturePlayerPref;
    public Action? onSetFactionPlayerPref;
    public Action? onSetDailyGoalPlayerPref;
    public Action<HubStoreControl.Section>? onGotoStore;
    public Action<bool>? onArModeChanged;
    public Action? onHubNavigationBack;
    public Action<string>? onGotoDeckEditor;
    public Action<AllianceMainControl.AllianceTab>? onGotoAlliance;
    public Action? onGotoPvp;
    public Action<string, bool>? onReplayMatch;
    public Action<AllianceSearchEvent.AllianceInfo>? onAllianceInfos;
    public Action? onRevenge;
    public Action? onMatchEnd;
    public Action? onFactionRankUp;
    public Action<CampaignData>? onSelectCampaign;
    public Action<MatchmakingInfo>? onStartMatchmaking;
    public Action<DeeplinkMatch, string>? onJoinDeeplinkMatch;
    public Action<LocalPlayInfo>? onLocalPlay;
    public Action<HubStoreControl.Section>? onFocusStoreSection;
    public Action<BoxOpenScene.BoxOpenSceneData>? onOpenFakeBox;
}
