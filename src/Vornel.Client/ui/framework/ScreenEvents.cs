namespace Vornel.Client.Ui.Framework;

using Vornel.Client.Alliance;
using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Alliance;
using Vornel.Client.Ui.Boxes;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Store;

/// <summary>
/// The in-app event bus, its part that only the screens, their states and the tutorials raise and hear: the hub's
/// navigation, the hand's and the chat's notices in battle, the results' and the store's, and the hud's selection of
/// a battlefield entity, which the play sequence hears.
/// </summary>
public class ScreenEvents : GameEvents
{
    public Action<int>? onUpdateSelectedMp;
    public Action<bool>? onChatOpen;
    public Action? onFinishOpenPack;
    public Action? onFactionChange;
    public Action? onClearNewUnit;
    public Action? onStartMatch;
    public Action? onEmptyUpgradeSlotClick;
    public Action? onShowCurrency;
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
    public Action? onMatchEnd;
    public Action? onFactionRankUp;
    public Action<CampaignData>? onSelectCampaign;
    public Action<MatchmakingInfo>? onStartMatchmaking;
    public Action<DeeplinkMatch, string>? onJoinDeeplinkMatch;
    public Action<LocalPlayInfo>? onLocalPlay;
    public Action<HubStoreControl.Section>? onFocusStoreSection;
    public Action<BoxOpenScene.BoxOpenSceneData>? onOpenFakeBox;
    public Action<WorldEntity, bool>? selectEntity;
}
