using Vornel.Engine.Platform;

namespace Vornel.Client.Net;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Store;

// The server events of progress and rewards: statistics, daily gold and gems, daily goals, the challenge, the
// reward of a watched video, store features, granted purchases and free packages. Achievements are beside.

/// <summary>A statistic's new value; the twelve that measure platform achievements are mirrored there.</summary>
public class StatUpdateEvent : ServerEvent<Protocol.StatUpdateEvent>
{
    public static readonly IReadOnlyList<string> MirroredStats = new[]
    {
        "bl_wins", "rd_wins", "bk_wins", "upgr", "coll", "req", "ally_wins", "dest_inf", "dest_mech", "dest_air",
        "dest_world", "win_base",
    };

    public string? stat;
    public long value;
    public long delta;

    protected override void Read(Protocol.StatUpdateEvent e)
    {
        stat = e.Stat;
        value = e.Value ?? 0;
        delta = e.Delta ?? 0;
    }

    public override void Execute()
    {
        if (Game.User!.stats.GetCounter(stat) is { } counter)
        {
            counter.Value = value;
            var service = PlatformServices.SignIn;
            // Up to five steps of the series; many series have fewer, and the steps they lack are skipped.
            if (MirroredStats.Contains(stat!) && service.IsSignedIn)
                for (var n = 1; n <= 5; n++)
                {
                    var key = string.Format("{0}0{1}", stat, n);
                    if (Game.Data?.achievements?.GetValueOrDefault(key) is { IsIncremental: true, googlePlaySteps: 0, GooglePlayId: { } id })
                        service.SetSteps(id, checked((int)value));
                }
        }
        base.Execute();
    }
}

/// <summary>Gold and days of a daily-gold grant to announce.</summary>
public struct DailyGoldInfo
{
    public int gold;
    public int days;
}

/// <summary>Gems and days of a daily-gems grant to announce.</summary>
public struct DailyGemsInfo
{
    public int gems;
    public int days;
}

/// <summary>Daily gold of a supply; grants that arrive before the hub shows them add up.</summary>
public class DailyGoldEvent : ServerEvent<Protocol.DailyGoldEvent>
{
    public int gold;
    public int days;

    protected override void Read(Protocol.DailyGoldEvent e)
    {
        gold = WireFields.Int(e.Gold);
        days = WireFields.Int(e.Days);
    }

    public override void Execute()
    {
        Game.DailyGold = Game.DailyGold is { } pending
            ? new DailyGoldInfo { gold = pending.gold + gold, days = pending.days }
            : new DailyGoldInfo { gold = gold, days = days };
        base.Execute();
    }
}

/// <summary>Daily gems of a supply; grants that arrive before the hub shows them add up.</summary>
public class DailyGemsEvent : ServerEvent<Protocol.DailyGemsEvent>
{
    public int gems;
    public int days;

    protected override void Read(Protocol.DailyGemsEvent e)
    {
        gems = WireFields.Int(e.Gems);
        days = WireFields.Int(e.Days);
    }

    public override void Execute()
    {
        Game.DailyGems = Game.DailyGems is { } pending
            ? new DailyGemsInfo { gems = pending.gems + gems, days = pending.days }
            : new DailyGemsInfo { gems = gems, days = days };
        base.Execute();
    }
}

/// <summary>One daily goal's progress; its "uid" is required.</summary>
public class DailyGoalUpdateEvent : ServerEvent<Protocol.DailyGoalUpdateEvent>
{
    public Dictionary<string, object?>? source;
    private string? _uid;

    protected override void Read(Protocol.DailyGoalUpdateEvent e)
    {
        _uid = e.Uid;
        source = WireFields.Of(e);
    }

    public override void Execute()
    {
        var uid = _uid ?? throw new InvalidDataException("DailyGoalUpdateEvent without \"uid\"");
        foreach (var goal in Game.User!.dailygoals.goals)
        {
            if (goal.uid != uid)
                continue;
            goal.Deserialize(source);
            break;
        }
        base.Execute();
    }
}

/// <summary>The day's goals, all at once.</summary>
public class DailyGoalsUpdateEvent : ServerEvent<Protocol.DailyGoalsUpdateEvent>
{
    public Dictionary<string, object?>? source;

    protected override void Read(Protocol.DailyGoalsUpdateEvent e) => source = WireFields.Dictionary(e.DailyGoals);

    public override void Execute()
    {
        Game.User!.dailygoals.Deserialize(source);
        base.Execute();
    }
}

/// <summary>The current challenge changed: the snapshot of the last match's challenge goes, and its texts are read
/// again.</summary>
public class ChallengeUpdateEvent : ServerEvent<Protocol.ChallengeUpdateEvent>
{
    private Dictionary<string, object?>? _src;

    protected override void Read(Protocol.ChallengeUpdateEvent e) => _src = WireFields.Dictionary(e.Challenge);

    public override void Execute()
    {
        var challenge = Game.User!.challenge;
        challenge.Deserialize(_src);
        Challenge.previousChallenge = null;
        challenge.Reset();
        base.Execute();
    }
}

/// <summary>The gems of a watched video: shown at once, or after the match when one is running.</summary>
public class VideoAdCompletedEvent : ServerEvent<Protocol.VideoAdCompletedEvent>
{
    public long gemsReceived;

    protected override void Read(Protocol.VideoAdCompletedEvent e) => gemsReceived = e.Gems ?? 0;

    public override void Execute()
    {
        Debug.Log(Debug.LogCategory.Payment, Debug.LogLevel.Info, "Ad -> VideoAd");
        if (gemsReceived > 0)
        {
            // The runner always has a current match record; a battle is on while it has a simulation.
            if (Game.SimulationMgr?.HasSimulation == true)
                Game.VideoAdDelayedReward = checked((int)gemsReceived);
            else
                GoldAddedPopupControl.ShowPopup(checked((int)gemsReceived), GoldAddedPopupControl.Mode.Gems, false);
        }
        base.Execute();
    }
}

/// <summary>Store features bought or not, by uid; a uid the player's store does not list is skipped.</summary>
public class ShopFeatureUpdateEvent : ServerEvent<Protocol.ShopFeatureUpdateEvent>
{
    private Dictionary<string, object?>? _src;

    protected override void Read(Protocol.ShopFeatureUpdateEvent e) => _src = WireFields.Dictionary(e.Features);

    public override void Execute()
    {
        var src = _src ?? throw new InvalidDataException("ShopFeatureUpdateEvent without data");
        var features = Game.User!.shop.features;
        foreach (var (uid, purchased) in src)
        {
            ShopFeature? feature = null;
            foreach (var f in features)
            {
                if (f.uid != uid)
                    continue;
                feature = f;
                break;
            }
            if (feature == null)
            {
                Debug.Log(Debug.LogCategory.Network, Debug.LogLevel.Error, "ShopFeatureUpdateEvent: unknown feature \"{0}\" skipped",
                    ServerMessages.Printable(uid));
                continue;
            }
            feature.purchased.Value = ToBool(purchased);
        }
        base.Execute();
    }
}

/// <summary>The server granted a purchase: the currency popups, unlock popups and custom boxes it calls for.</summary>
public class PurchaseCompletedEvent : ServerEvent<Protocol.PurchaseCompletedEvent>
{
    public long goldPurchased;
    public long gemsPurchased;
    public string? purchaseUid;
    public string? platform;

    protected override void Read(Protocol.PurchaseCompletedEvent e)
    {
        goldPurchased = e.Gold ?? 0;
        gemsPurchased = e.Gems ?? 0;
        purchaseUid = e.Purchase;
        platform = e.Platform;
    }

    public override void Execute()
    {
        var uid = purchaseUid ?? "";
        var monthly = Game.CheckMonthlyPackEvenIfBought();
        var record = Game.Data?.FindPurchaseData(purchaseUid);
        if (goldPurchased > 0)
        {
            Debug.Log(Debug.LogCategory.Payment, Debug.LogLevel.Info, "PurchaseData -> {0}", record?.uid);
            if (!IsMonthly(record, monthly) && !Contains(uid, "starter") && !Contains(uid, "bronze") && !Contains(uid, "custom"))
                ShowCurrency(GoldAddedPopupControl.Mode.Gold, record);
        }
        if (gemsPurchased > 0)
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
        base.Execute();
    }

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

/// <summary>The answer to "ClaimFreePackage".</summary>
public class ClaimFreePackageEvent : ServerEvent<Protocol.ClaimFreePackageEvent>
{
    public string? uid;

    protected override void Read(Protocol.ClaimFreePackageEvent e) => uid = e.Uid;

    public override void Execute()
    {
        if (uid == "sony01")
            Game.ReceivedFreePackage_Sony01 = true;
        base.Execute();
    }
}
