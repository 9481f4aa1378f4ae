using System.Globalization;
using Vornel.Engine.Storage;

namespace Vornel.Client.App;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Net;
using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Store;

// The announcements held back while the player was elsewhere: each check opens its popup or notification when
// the window layers allow it and then forgets the item. The hub calls them every frame in a fixed order, so a popup
// one check opens holds the later ones back until a following frame.
public static partial class Game
{
    private static bool TutorialsFinished => NewUserStep > LastTutoStep;

    private static bool FadeClear => UI?.FadeStatus is null or WindowFade.Status.Transparent;

    private static Control? Popup(Control? template, bool showBackground = true, bool keepCurrent = false, object? data = null)
    {
        var popup = HubPopups.Open(template, WindowsManager.MenuLayer.Popup, showBackground, keepCurrent);
        if (popup is ObjectControl shown && data != null)
            shown.data = data;
        return popup;
    }

    /// <summary>
    /// Asked at the first clear hub frame, lessons finished or not: the lessons can wait for levels a new player takes
    /// hours to reach, and the policy holds for the battles and purchases made meanwhile. The checks run only while
    /// no lesson does, and the popup holds the next lesson back until it is answered.
    /// </summary>
    public static void CheckPrivacyPolicy()
    {
        if (!ShowPolicyPopup || !Vornel.Client.Ui.Framework.UI.NotShowingPopupOrTab)
            return;
        PrivacyPolicyControl.Show(true);
        ShowPolicyPopup = false;
    }

    public static void CheckRevenge()
    {
        if (TutoMgr?.CurrentTutorial != null || !Vornel.Client.Ui.Framework.UI.NotShowingPopupOrTab)
            return;
        var searching = machine?.GetCurrentState() is MatchmakingState;
        if (Revenge.status == Revenge.Status.Waiting && !searching)
        {
            Revenge.status = Revenge.Status.Prompt;
            HubNotificationControl.ShowRevengeNotification();
        }
        else if (Revenge.status == Revenge.Status.Aborted)
        {
            ShowAbortedRevenge = RevengeInitiated;
            Revenge.status = Revenge.Status.None;
        }
        if (ShowAbortedRevenge && Vornel.Client.Ui.Framework.UI.NotShowingPopupOrTab && !searching)
        {
            Popup(UI?.references?.revengeUnavailablePopupControl, true, true);
            ShowAbortedRevenge = false;
        }
    }

    public static void CheckSeasonReward()
    {
        if (!ShowSeasonReward || !Vornel.Client.Ui.Framework.UI.NotShowingPopupOrTab)
            return;
        Popup(UI?.references?.seasonEndPopupControl, false, true);
        ShowNewSeasonPopup = true;
        ShowSeasonReward = false;
    }

    public static void CheckSeasonReset()
    {
        if (!ShowNewSeasonPopup || !Vornel.Client.Ui.Framework.UI.NotShowingPopupOrTab)
            return;
        Popup(UI?.references?.newSeasonPopupControl, true, true);
        ShowNewSeasonPopup = false;
    }

    /// <summary>A filled card request: the popup when it was filled while away and the hub is clear, else the bar.</summary>
    public static void CheckCardsAvailable()
    {
        if (CardInfo is not { uid: { } uid } info)
            return;
        var completed = info.count == info.maxi;
        if (info.justConnected && Vornel.Client.Ui.Framework.UI.NotShowingPopupOrTab)
        {
            // The type draws: the parameters go first.
            var popup = UnlockPopupControl.ShowPopup();
            popup.card = uid;
            popup.cardCount = info.count;
            popup.cardReqCompleted = completed;
            popup.type = UnlockPopupControl.UnlockType.Request;
        }
        else if (HubNotificationControl.Busy(ScreenContext.Root))
        {
            return;
        }
        else
        {
            HubNotificationControl.ShowRequestNotification(uid, info.count, info.contributorName ?? "", completed);
        }
        CardInfo = null;
    }

    public static void CheckDailyGold()
    {
        if (DailyGold is not { } gold || !Vornel.Client.Ui.Framework.UI.NotShowingPopupOrTab)
            return;
        Popup(UI?.references?.goldAddedControl, data: new GoldAddedPopupControl.Data(GoldAddedPopupControl.Mode.Gold, null, gold, null));
        DailyGold = null;
    }

    public static void CheckDailyGems()
    {
        if (DailyGems is not { } gems || !Vornel.Client.Ui.Framework.UI.NotShowingPopupOrTab)
            return;
        Popup(UI?.references?.goldAddedControl, data: new GoldAddedPopupControl.Data(GoldAddedPopupControl.Mode.Gems, null, null, gems));
        DailyGems = null;
    }

    public static void CheckUpdatedAchievements()
    {
        if (UpdatedAchievements is not { } list || !Vornel.Client.Ui.Framework.UI.NotShowingPopupOrTab || HubNotificationControl.Busy(ScreenContext.Root))
            return;
        if (list.Count > 0)
        {
            HubNotificationControl.ShowAchievementNotification(list[0]);
            list.RemoveAt(0);
        }
        if (list.Count == 0)
            UpdatedAchievements = null;
    }

    public static void CheckUpdatedPerk()
    {
        if (UpdatedPerks is not { } list || !Vornel.Client.Ui.Framework.UI.NotShowingPopupOrTab)
            return;
        if (list.Count > 0)
        {
            var popup = UnlockPopupControl.ShowPopup();
            popup.perk = list[0];
            popup.type = UnlockPopupControl.UnlockType.Perk;
            StoredSettings.Current.SetInt(string.Format(CultureInfo.InvariantCulture, "perk_prompt_{0}", list[0]), 1);
            list.RemoveAt(0);
        }
        if (list.Count == 0)
            UpdatedPerks = null;
    }

    /// <summary>Levels gained since the last announcement (the first value at sign-in counts once) give one popup.</summary>
    public static void CheckPlayerLevelUp()
    {
        if (User is not { } user || !NoPopup || !FadeClear || user.LevelUpdates < 2)
            return;
        user.LevelUpdates = 1;
        LevelUpPopupControl.ShowPlayerLevelUp();
    }

    /// <summary>A card unlocked by a faction level; over other popups too. An owned, playable card stops the walk.</summary>
    public static void CheckFactionLevelUp()
    {
        if (User is not { } user || Data?.factionLevels is not { } levels)
            return;
        foreach (var faction in user.factions)
        {
            if (faction == null || !faction.HasLeveledUp)
                continue;
            faction.HasLeveledUp = false;
            var level = faction.level.Value;
            if (level <= 0 || level >= levels.Count)
                continue;
            var row = levels[level - 1];
            var uid = faction.uid switch
            {
                ConstantsData.COLOR_BLUE => row.bl_unlocks,
                ConstantsData.COLOR_RED => row.rd_unlocks,
                ConstantsData.COLOR_BLACK => row.bk_unlocks,
                _ => null,
            };
            if (string.IsNullOrEmpty(uid) || Data.cards?.ContainsKey(uid) != true)
                continue;
            if (user.FindCardByUid(uid) is { isPlayable.Value: true })
                return;
            NewlyUnlockedUnits.Add(uid);
            var popup = UnlockPopupControl.ShowPopup();
            popup.card = uid;
            popup.type = UnlockPopupControl.UnlockType.UnitUnlock;
        }
    }

    private static string? _dailySeenUser;
    private static string _dailySeenKey = "";

    public static void CheckDaily()
    {
        if (!Vornel.Client.Ui.Framework.UI.NotShowingPopupOrTab || !TutorialsFinished || User is not { } user || Data?.constants is not { } constants)
            return;
        // Asked every frame: the key is made once per player.
        if (_dailySeenUser != user.id)
        {
            _dailySeenUser = user.id;
            _dailySeenKey = "DailyRewardLastSeen:" + user.id;
        }
        var stored = StoredSettings.Current.GetString(_dailySeenKey, "0");
        // A malformed stored time reads as never seen.
        if (!long.TryParse(stored, NumberStyles.Integer, CultureInfo.InvariantCulture, out var lastSeen))
            lastSeen = 0;
        var now = Utils.NowEpochMs;
        if (now > lastSeen + 1000 * constants.dailyWindowStart ||
            (now > lastSeen + 1000 * constants.dailyWindowRepopMin && user.daily.claimable.Value))
            Popup(UI?.references?.dailyRewardPopupControl);
    }

    public static void CheckUnlockedUnits()
    {
        if (UnlockedUnits is not { } list || !Vornel.Client.Ui.Framework.UI.NotShowingPopupOrTab)
            return;
        if (list.Count > 0)
        {
            var uid = list[0];
            var popup = UnlockPopupControl.ShowPopup();
            popup.card = uid;
            popup.type = UnlockPopupControl.UnlockType.UnitUnlock;
            NewlyUnlockedUnits.Add(uid);
            list.RemoveAt(0);
        }
        if (list.Count == 0)
            UnlockedUnits = null;
    }

    public static void CheckLiveEvent()
    {
        if (!TutorialsFinished || LiveEventToShow is not { } live || !Vornel.Client.Ui.Framework.UI.NotShowingPopupOrTab)
            return;
        StoredSettings.Current.SetInt(LiveEventSeenKey(User?.liveEvents.CurrentEventUid, live), 1);
        UI?.Open<EventPopupControl>(WindowsManager.MenuLayer.Popup, usePool: true);
        LiveEventToShow = null;
    }

    public static void CheckVideoAdReward()
    {
        if (VideoAdDelayedReward <= 0 || !Vornel.Client.Ui.Framework.UI.NotShowingPopupOrTab || !TutorialsFinished)
            return;
        GoldAddedPopupControl.ShowPopup(ScreenContext.Root, VideoAdDelayedReward, GoldAddedPopupControl.Mode.Gems, false);
        VideoAdDelayedReward = -1;
    }

    /// <summary>A campaign a won mission opened is announced once no popup shows (a tab may) and no tutorial runs.</summary>
    public static void CheckNewCampaignToShow()
    {
        if (NewCampaignToShow is not { } campaign || !NoPopup || TutoMgr?.CurrentTutorial != null)
            return;
        Popup(UI?.references?.missionsNewCampaignControl, data: campaign);
        NewCampaignToShow = null;
    }

    /// <summary>The stored marker of a live event announced: its uid and its begin date in the current culture's short form.</summary>
    public static string LiveEventSeenKey(string? uid, LiveEvent live) =>
        "evt:" + uid + live.BeginsAt.ToString("d", CultureInfo.CurrentCulture);

}
