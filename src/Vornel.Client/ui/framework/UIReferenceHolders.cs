/*
 * Keeps the screen templates in three plain field containers, split by when they are needed: at
 * any time, in battle, or in the hub. Nothing here runs. The fields are filled from outside, and
 * readers take a template from its field and clone it. A field can still be null when it is read,
 * so callers have to handle a missing template. Some field names occur in both the battle and the
 * hub holder, so a name identifies a template only together with its holder.
 */
namespace Vornel.Client.Ui.Framework;

using Vornel.Client.Battlefield;
using Vornel.Client.Ui.Ar;
using Vornel.Client.Ui.Campaign;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Hud;
using Vornel.Client.Ui.Results;

// The reference holders: each a control on its own template whose fields are the templates screens are cloned
// from. The template registry fills a field from the template that claims it (UiTemplate with the holder and the
// field); a field no template claims stays empty, or holds its stand-in window where marked so. Its type becomes
// the screen's class once the screen exists.

/// <summary>Templates needed at any time; loaded on first use and never unloaded.</summary>
public class UIGlobalReferences : Control
{
    /// <summary>
    /// A field declared with a specific class lets callers use that class's members without a cast,
    /// and only a template of that class fits in it. The fields declared as Control accept any
    /// control and need a cast for more.
    /// </summary>
    public AlertPopupControl? alertPopupControl;
    public Control? unavailablePopupControl;
    /// <summary>
    /// WindowFade looks its loading screen up by this class and clones it through the pool; when no
    /// template is found, the fade runs without a loading screen.
    /// </summary>
    public LoadingScreenControl? loadingScreenControl;
    public FigurineEditor? figurineEditor;
    public Control? debugInfoControl;
    [StandIn] public Control? cheatsControl;
    public Control? packageContentControl;
    public Control? tibbleDiscoveredPopupControl;
}

/// <summary>The battle HUD's templates.</summary>
public class UIInGameReferences : Control
{
    /// <summary>
    /// The claim on a template names the holder and the field, so renaming or moving a field here
    /// means changing the claim with it.
    /// </summary>
    public PlayControl? playControl;
    public PlayCommunicationControl? playCommunicationControl;
    public MissionObjectivesControl? missionObjectivesControl;
    public MatchEndPopupControl? matchEndPopupControl;
    public Control? inGameUnitInfoControl;
    public Control? playOptionsControl;
    public Control? concedePopupControl;
    public Control? playUnitStatusControl;
    public Control? playBaseStatusControl;
    public WorldDragControl? worldDragControl;
    public PlayCardDragControl? playCardDragControl;
    /// <summary>
    /// UIReferences has a field of the same name declared as plain Control. The two are separate
    /// slots, and filling one leaves the other as it was.
    /// </summary>
    public RevengeRequestPopupControl? revengeRequestPopupControl;
    public Control? revengeUnavailablePopupControl;
    public Control? playHintControl;
    /// <summary>
    /// The hub holder has its own infoBubbleControl, so code that serves both battle and hub must
    /// pick the holder that fits.
    /// </summary>
    public Control? infoBubbleControl;
}

/// <summary>The templates of the hub's screens and popups.</summary>
public class UIReferences : Control
{
    /// <summary>
    /// UIPool files parked controls under their runtime class, not the type declared here. Two
    /// templates declared as Control share a stack only when their root controls have the same full
    /// class name.
    /// </summary>
    public Control? hubMapControl;
    public Control? strongboxPopupControl;
    public Control? goldAddedControl;
    public Control? addGoldControl;
    public Control? rankingsControl;
    public Control? deckEditorCardControl;
    public Control? deckEditorCollectionCardControl;
    public Control? cardReplacementControl;
    public SearchingPopupControl? searchingPopupControl;
    public Control? detailCardControl;
    public Control? allianceSearchInfosControl;
    public Control? allianceRequestNotifControl;
    public Control? allianceLeavePopupControl;
    public Control? allianceEmblemSelectionControl;
    public Control? allianceEditControl;
    public Control? achievementsDailyGoalsControl;
    public Control? newsFeedControl;
    public Control? recordOrStreamControl;
    public Control? linkAccountControl;
    [StandIn] public Control? profileControl;
    public Control? joinAlliancePopupControl;
    public Control? leaveAndJoinAlliancePopupControl;
    public Control? allianceBattleControl;
    public Control? allianceRequestSelectionControl;
    public Control? unavailableSlotControl;
    public Control? settingsControl;
    public Control? languageControl;
    public Control? languagePopupControl;
    public Control? newsDetailsPopupControl;
    public Control? factionInfoControl;
    public Control? promptMarketingControl;
    public Control? unlockPopupControl;
    public Control? allianceLockedPopupControl;
    public Control? tempOfferPopupControl;
    public Control? revengeRequestPopupControl;
    public RevengeChallengePopupControl? revengeChallengePopupControl;
    public Control? storeEmotesControl;
    public MissionsAddLivesPopupControl? missionAddLivesPopupControl;
    public MissionsNewCampaignControl? missionsNewCampaignControl;
    public Control? hubNotificationControl;
    public Control? achievementNotificationControl;
    public Control? allianceRequestNotificationControl;
    public ReplayControl? replayControl;
    public Control? boxReceivedPopupControl;
    public Control? unlockSlotPopupControl;
    public Control? openBoxPopupControl;
    public Control? storeFeaturedVipControl;
    public Control? instantUpgradePopupControl;
    public Control? dailyRewardPopupControl;
    public Control? dailyRewardNotificationControl;
    /// <summary>
    /// The field has the same name as its type; C# allows this and tells the two apart by context.
    /// </summary>
    public ARUI? ARUI;
    public Control? ARControllerIOS;
    public Control? ARControllerAndroid;
    public Control? cardSelectorPopupControl;
    public Control? freeGoldPopupControl;
    [StandIn] public Control? seasonRewardsControl;
    public Control? seasonInfoControl;
    public Control? seasonRewardInfoControl;
    public Control? seasonEndPopupControl;
    public Control? newSeasonPopupControl;
    [StandIn] public Control? elitePopupControl;
    public Control? storeVipDetailControl;
    public RevengeNotificationControl? revengeNotificationControl;
    /// <summary>
    /// Typed here, while the battle holder's field of the same name is a plain Control, so code
    /// written against one does not necessarily compile against the other.
    /// </summary>
    public RevengeUnavailablePopupControl? revengeUnavailablePopupControl;
    public Control? arTutorialPopupControl;
    public Control? unlockEmpirePopupControl;
    public Control? monthlyOfferPopupControl;
    public Control? eventPopupControl;
    public ReplayPopupControl? replayPopupControl;
    public Control? levelUpPopupControl;
    public Control? hubStoreFeatureVipControl;
    public Control? hubStoreFeatureEmotesControl;
    public Control? hubStoreFeatureFactionControl;
    public Control? hubStoreFeatureStarterControl;
    public Control? hubStoreFeatureSupplyControl;
    public Control? infoBubbleControl;
    public Control? challengePopupControl;
    public Control? hubStoreBoxContentControl;
    public Control? purchaseOfferPopupControl;
    public Control? videoWatchedPopupControl;
    public Control? redeemCodeControl;
    [StandIn] public Control? chooseFactionControl;
    public Control? privacyPolicyControl;
}
