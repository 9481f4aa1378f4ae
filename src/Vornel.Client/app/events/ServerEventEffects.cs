using Vornel.Engine.Platform;

namespace Vornel.Client.App;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Match;
using Vornel.Client.Net;
using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Store;

/// <summary>
/// What the server events that the screens read as well do to the game: the sign-in, an owned card's change, an
/// opened box, a granted purchase, and the match, resumed match and replay records. Each effect is its event's first listener, added right after the registry is
/// filled, so that the screens hear an event once it has been applied, and an effect that fails stops the others.
/// An event of the plain class under one of these names only tells its listeners.
/// </summary>
public static class ServerEventEffects
{
    /// <summary>Adds the effects; a second call leaves one of each, after the listeners added meanwhile.</summary>
    public static void Listen()
    {
        Add(nameof(SignInEvent), SignedIn);
        Add(nameof(CardUpdateEvent), CardUpdated);
        Add(nameof(CardUpdateEvent), UpgradeRequirementsChanged);
        Add(nameof(OpenPackEvent), PackOpened);
        Add(nameof(PurchaseCompletedEvent), PurchaseCompleted);
        Add(nameof(MatchStartEvent), MatchStarted);
        Add(nameof(MatchResumeEvent), MatchResumed);
        Add(nameof(ReplayMatchEvent), ReplayRead);
    }

    private static void Add(string eventName, ServerEvent.Callback effect)
    {
        ServerEvent.RemoveListener(eventName, effect);
        ServerEvent.AddListener(eventName, effect);
    }

    /// <summary>A sign-in without a profile cannot be applied: it fails, and the sign-in with it.</summary>
    private static void SignedIn(ServerEvent e)
    {
        if (e is not SignInEvent signIn)
            return;
        var profile = Game.User!;
        profile.Deserialize(signIn.user ?? throw new InvalidDataException("SignInEvent without \"user\""));
        // Each sign-in starts the alliance afresh: its full state replaces whatever the last connection left.
        if (Game.Alliance is { } model)
        {
            model.SignedIn();
            model.Reset();
            if (signIn.alliance != null)
            {
                model.Deserialize(signIn.alliance);
                model.SortFeedItems();
            }
        }
        Game.AttributionWrapper?.TrackSignIn(profile.id);
        PlatformServices.Analytics.SetUserId(profile.id ?? "");
        if (string.IsNullOrEmpty(profile.uaAdvId) && !string.IsNullOrEmpty(Game.AdvertisingId))
            Game.Send(new SaveAdvertisingId(Game.AdvertisingId));
        if (string.IsNullOrEmpty(profile.uaDevId) && Game.AuthMgr?.DeviceIdentifier is { Length: > 0 } device)
            Game.Send(new SaveAdvertisingDeviceId(device));
        profile.UpdateLocalNotifications();
        profile.ResetCardList();
        Game.BlackVipAccess = signIn.blackVipAccess;
    }

    private static void CardUpdated(ServerEvent e)
    {
        if (e is not CardUpdateEvent update)
            return;
        var user = Game.User!;
        var uid = update.uid ?? throw new InvalidDataException("CardUpdateEvent without \"uid\"");
        var src = update.GetSrc();
        Card? card = null;
        foreach (var owned in user.cards)
        {
            if (owned.uid != uid)
                continue;
            card = owned;
            break;
        }
        if (card != null)
        {
            var wasUpgrading = card.IsUpgrading;
            card.Deserialize(src);
            if (card.IsUpgrading != wasUpgrading)
                user.UpdateLocalNotifications();
        }
        else
        {
            card = new Card(src);
            user.cards.Add(card);
            user.AddCardToDictionnary(card);
            user.AddCardToProxies(card);
        }
    }

    // After the card's own change, and for an event of the plain class too.
    private static void UpgradeRequirementsChanged(ServerEvent e) => Game.User?.ForgetUpgradeRequirements();

    private static void PackOpened(ServerEvent e)
    {
        if (e is OpenPackEvent open && Game.GlobalProperties?.enableAnalytics == true)
            PlatformServices.Analytics.CustomEvent("PackOpen", new Dictionary<string, object?> { ["id"] = open.packUid });
    }

    private static void PurchaseCompleted(ServerEvent e)
    {
        if (e is not PurchaseCompletedEvent purchase)
            return;
        var uid = purchase.purchaseUid ?? "";
        var monthly = Game.CheckMonthlyPackEvenIfBought();
        var record = Game.Data?.FindPurchaseData(purchase.purchaseUid);
        if (purchase.goldPurchased > 0)
        {
            Debug.Log(Debug.LogCategory.Payment, Debug.LogLevel.Info, "PurchaseData -> {0}", record?.uid);
            if (!IsMonthly(record, monthly) && !Contains(uid, "starter") && !Contains(uid, "bronze") && !Contains(uid, "custom"))
                ShowCurrency(GoldAddedPopupControl.Mode.Gold, record);
        }
        if (purchase.gemsPurchased > 0)
        {
            Debug.Log(Debug.LogCategory.Payment, Debug.LogLevel.Info, "PurchaseData -> {0}", record?.uid);
            if (!IsMonthly(record, monthly) && !Contains(uid, "starter") && !Contains(uid, "custom"))
                ShowCurrency(GoldAddedPopupControl.Mode.Gems, record);
        }
        if (uid == "vip5")
            UnlockPopupControl.ShowPopup().type = UnlockPopupControl.UnlockType.VIP;
        if (Contains(uid, "emojis") || Contains(uid, "emotes"))
        {
            if (HubControl.RootTab != HubControl.Tab.Store && Game.UI is { } ui)
            {
                ui.RemoveAllWindows(WindowsManager.MenuLayer.Fullscreen);
                ui.RemoveAllWindows(WindowsManager.MenuLayer.Popup);
            }
            // The type draws: the faction goes first.
            var popup = UnlockPopupControl.ShowPopup();
            popup.faction = Contains(uid, "bl") ? "blue" : Contains(uid, "rd") ? "red" : "black";
            popup.type = UnlockPopupControl.UnlockType.Emojis;
        }
        if (record is { IsCustom: true } && Game.User?.FindCustomBoxByUid(uid) is { } box)
            box.IsPurchased = true;
    }

    private static void MatchStarted(ServerEvent e)
    {
        if (e is not MatchStartEvent start || Game.User is not { } user)
            return;
        user.match.Deserialize(start.matchData);
        user.match.NameAiSeats(SeatText);
        user.match.channel = start.channel;
        user.match.simPlayerId = start.simPlayerId;
        user.match.simTeamId = start.simTeamId;
    }

    private static void MatchResumed(ServerEvent e)
    {
        if (e is not MatchResumeEvent resume || Game.User is not { } user)
            return;
        if (resume.aborted)
        {
            user.matchId = null;
            return;
        }
        user.match.Deserialize(resume.matchData);
        user.match.NameAiSeats(SeatText);
        user.match.fillTicks = resume.fillTicks;
        user.match.channel = resume.channel;
        user.match.simPlayerId = resume.simPlayerId;
        user.match.simTeamId = resume.simTeamId;
        // The running match is this one, also when the sign-in named none (a resume asked from the hub).
        user.matchId = user.match.id;
    }

    private static void ReplayRead(ServerEvent e)
    {
        if (e is ReplayMatchEvent replay && Game.User is { } user)
        {
            user.replay.Deserialize(replay.GetSrc());
            user.replay.NameAiSeats(SeatText);
        }
    }

    // The server names its AI seats by text keys.
    private static readonly Func<string, string?> SeatText = static key => Game.Texts?.GetText(key);

    private static bool Contains(string text, string part) => text.Contains(part, StringComparison.Ordinal);

    private static bool IsMonthly(PurchaseData? record, PurchaseData? monthly) => monthly != null && record == monthly;

    private static void ShowCurrency(GoldAddedPopupControl.Mode mode, PurchaseData? record)
    {
        if (Game.UI is not { } ui || ui.references?.goldAddedControl is not { } template)
            return;
        var popup = Control.Clone(template);
        if (popup is GoldAddedPopupControl added)
            added.data = new GoldAddedPopupControl.Data(mode, record, null, null);
        ui.AddWindow(WindowsManager.MenuLayer.Popup, popup);
    }
}
