using Vornel.Engine.UI;
using Vornel.Engine.Storage;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>
/// Base of the alert badges over the tab buttons: each keeps one flag per reason, recomputed only when the data
/// behind it changes, and a per-frame state shows the icon while the badge's gate is open and a flag is set.
/// </summary>
public abstract class HubTabAlertControl : Control
{
    public Image? alertIcon;

    private Machine? _machine;

    /// <summary>Badges hold back during the first tutorials.</summary>
    public bool TutorialGateOpen => context.Player.NewUserStep >= TutorialStep.Pvp;

    /// <summary>The icon is wanted: the gate is open and a flag is set.</summary>
    public abstract bool IsWanted { get; }

    public bool IsShown => alertIcon != null && alertIcon.SceneObject.ActiveSelf;

    protected override void Initialize()
    {
        base.Initialize();
        Subscribe();
        Compute();
        _machine?.Stop();
        var machine = new ContextScheduledMachine<HubTabAlertControl>(this);
        _machine = machine;
        machine.Start(new Init(), true);
    }

    protected override void Shutdown()
    {
        _machine?.Stop();
        _machine = null;
        base.Shutdown();
    }

    /// <summary>Binds the badge to the data behind its flags (undone with its shutdown).</summary>
    protected abstract void Subscribe();

    /// <summary>Every flag and gate computed once.</summary>
    protected abstract void Compute();

    /// <summary>The per-frame work beyond the icon; none by default.</summary>
    protected virtual void Step()
    {
    }

    /// <summary>Per player: the stored "seen" marker under "{user id}_{key}" is 0.</summary>
    protected bool Unseen(string key) =>
        context.Player.User?.id is { } id && StoredSettings.Current.GetInt(id + "_" + key, 0) == 0;

    protected bool FactionUnlocked(string? factionUid) =>
        context.Player.User?.FindFactionByUid(factionUid) is { } faction && !faction.locked.Value;

    /// <summary>An unlocked faction other than blue that the player has not been shown.</summary>
    protected bool HasNewFaction()
    {
        if (context.Player.User is not { } user)
            return false;
        foreach (var faction in user.factions)
            if (faction.uid != "blue" && !faction.locked.Value && Unseen("seenNewFaction_" + faction.uid))
                return true;
        return false;
    }

    public class Init : ContextState<HubTabAlertControl>
    {
        public override Result Update()
        {
            var badge = Context;
            badge.Step();
            if (badge.alertIcon != null)
            {
                var wanted = badge.IsWanted;
                if (badge.alertIcon.SceneObject.ActiveSelf != wanted)
                    badge.alertIcon.SceneObject.SetActive(wanted);
            }
            return base.Update();
        }
    }
}

/// <summary>Home: a free box, a new challenge, an achievement to claim.</summary>
public class HubHomeAlertControl : HubTabAlertControl
{
    public bool _hasNewChallenge;
    public bool _hasFreePacks;
    public bool _hasUnclaimedAchievements;

    public override bool IsWanted => TutorialGateOpen && (_hasFreePacks || _hasNewChallenge || _hasUnclaimedAchievements);

    protected override void Subscribe()
    {
        if (context.Player.User is not { } user)
            return;
        bindings.Observe(user.challenge.claimed, CheckChallenge);
        bindings.Observe(user.challenge.active, CheckChallenge);
        bindings.Observe(user.achievements, CheckAchievements);
        bindings.Observe(user.freePack, CheckFreePacks);
    }

    protected override void Compute()
    {
        CheckChallenge();
        CheckAchievements();
        CheckFreePacks();
    }

    protected override void Shutdown()
    {
        base.Shutdown();
        _hasNewChallenge = _hasFreePacks = _hasUnclaimedAchievements = false;
    }

    // The challenge popup stores the challenge as seen when it opens; the badge drops while it is on top.
    protected override void Step()
    {
        var fullscreen = context.Screens.Windows?.fullscreen?.current;
        if (context.Screens.CurrentLayer == WindowsManager.MenuLayer.Fullscreen && fullscreen != null &&
            fullscreen.SceneObject.Name.StartsWith("ChallengePopup", StringComparison.Ordinal))
            CheckChallenge();
    }

    public void CheckFreePacks() => _hasFreePacks = (context.Player.User?.freePack.Value ?? 0) > 0;

    public void CheckChallenge()
    {
        var user = context.Player.User;
        var challenge = user?.challenge;
        _hasNewChallenge = challenge is { HasChallenge: true } && challenge.id != 0 && user!.id is { } id &&
            StoredSettings.Current.GetString(ChallengeSeenKey(id), "") != ChallengeIdText(challenge.id);
    }

    // Step checks every frame while the challenge popup is on top: the key and the id's text are kept, not rebuilt.
    private string? _seenKeyOwner;
    private string _seenKey = "";
    private long _idTextOf;
    private string _idText = "0";

    private string ChallengeSeenKey(string userId)
    {
        if (!string.Equals(_seenKeyOwner, userId, StringComparison.Ordinal))
        {
            _seenKeyOwner = userId;
            _seenKey = userId + "_CurrentChallenge";
        }
        return _seenKey;
    }

    private string ChallengeIdText(long challengeId)
    {
        if (challengeId != _idTextOf)
        {
            _idTextOf = challengeId;
            _idText = challengeId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        return _idText;
    }

    /// <summary>
    /// Per family, the current record: the first unclaimed achievement the player holds of it, else the first tier
    /// of the table not claimed yet. The badge shows when any of them has reached its threshold.
    /// </summary>
    public void CheckAchievements()
    {
        _hasUnclaimedAchievements = false;
        var user = context.Player.User;
        var table = context.Player.Data?.achievements;
        if (user == null || table == null)
            return;
        var claimed = new HashSet<string>(StringComparer.Ordinal);
        var unclaimed = new List<string>();
        foreach (var a in user.achievements)
        {
            if (a.uid == null)
                continue;
            if (a.claimed.Value)
                claimed.Add(a.uid);
            else
                unclaimed.Add(a.uid);
        }
        var chosen = new Dictionary<string, AchievementData>(StringComparer.Ordinal);
        foreach (var uid in unclaimed)
            foreach (var record in table.Values)
            {
                if (record.uid != uid)
                    continue;
                if (record.Family is { } family && !chosen.ContainsKey(family))
                    chosen[family] = record;
                break;
            }
        foreach (var record in table.Values)
        {
            if (record.Family is not { } family || chosen.ContainsKey(family))
                continue;
            var tier = family + "_" + record.Level.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
            if (!claimed.Contains(record.uid ?? "") && !claimed.Contains(tier))
                chosen[family] = record;
        }
        foreach (var record in chosen.Values)
            if (record.Progress >= record.Threshold)
            {
                _hasUnclaimedAchievements = true;
                return;
            }
    }
}

/// <summary>Army: a newly unlocked card not seen, a new card, a newly unlocked faction.</summary>
public class HubArmyAlertControl : HubTabAlertControl
{
    public bool _hasNewUnlockedUnit;
    public bool _hasNewUnit;
    public bool _hasNewFaction;

    public override bool IsWanted => TutorialGateOpen && (_hasNewUnit || _hasNewUnlockedUnit || _hasNewFaction);

    protected override void Subscribe()
    {
        bindings.Observe(context.Player.NewlyUnlocked, OnNewUnlockedUnits);
        if (context.Player.User is { } user)
        {
            bindings.Observe(user.cards, CheckNewUnits);
            bindings.Observe(user.level, CheckFactions);
        }
        bindings.On(static e => ref e.onClearNewUnit, CheckNewUnits);
        bindings.On(static e => ref e.onSetFactionPlayerPref, CheckFactions);
    }

    protected override void Compute()
    {
        OnNewUnlockedUnits();
        CheckNewUnits();
        CheckFactions();
    }

    public void OnNewUnlockedUnits()
    {
        _hasNewUnlockedUnit = false;
        foreach (var uid in context.Player.NewlyUnlocked)
        {
            var faction = uid.StartsWith("bl", StringComparison.Ordinal) ? "blue"
                : uid.StartsWith("rd", StringComparison.Ordinal) ? "red" : "black";
            if (!FactionUnlocked(faction))
                continue;
            if (Unseen("seenCard_" + uid))
            {
                _hasNewUnlockedUnit = true;
                return;
            }
        }
    }

    public void CheckNewUnits()
    {
        _hasNewUnit = false;
        if (context.Player.User is not { } user)
            return;
        foreach (var card in user.cards)
            if (card.isNew.Value && FactionUnlocked(card.data?.faction))
            {
                _hasNewUnit = true;
                return;
            }
    }

    public void CheckFactions() => _hasNewFaction = HasNewFaction();
}

/// <summary>PvE: a newly unlocked faction not seen.</summary>
public class HubPveAlertControl : HubTabAlertControl
{
    public bool _hasNewFaction;

    public override bool IsWanted => TutorialGateOpen && _hasNewFaction;

    protected override void Subscribe()
    {
        if (context.Player.User is { } user)
            bindings.Observe(user.level, CheckFactions);
        bindings.On(static e => ref e.onSetFactionPlayerPref, CheckFactions);
    }

    protected override void Compute() => CheckFactions();

    public void CheckFactions() => _hasNewFaction = HasNewFaction();
}

/// <summary>PvP: a full strongbox, once multiplayer is unlocked.</summary>
public class HubPvpAlertControl : HubTabAlertControl
{
    public bool _listensLevelChange;
    public bool _canShowAlert;
    public bool _strongboxReady;

    public override bool IsWanted => _canShowAlert && _strongboxReady;

    protected override void Subscribe()
    {
        if (context.Player.User is not { } user)
            return;
        bindings.Observe(user.goal, OnGoalChanged);
        if (!user.isPreOmega && user.level.Value < UnlockLevel)
        {
            bindings.Observe(user.level, OnLevelChanged);
            _listensLevelChange = true;
        }
    }

    protected override void Shutdown()
    {
        base.Shutdown();
        _listensLevelChange = false;
    }

    private int UnlockLevel => context.Player.Data?.constants?.multiplayer_unlock_lvl ?? 0;

    protected override void Compute()
    {
        OnLevelChanged();
        OnGoalChanged();
    }

    public void OnLevelChanged()
    {
        var user = context.Player.User;
        _canShowAlert = TutorialGateOpen && user != null && (user.isPreOmega || user.level.Value >= UnlockLevel);
    }

    public void OnGoalChanged()
    {
        var user = context.Player.User;
        _strongboxReady = user != null && context.Player.Data?.constants != null && user.goal.Value >= user.GoldSafeTarget;
    }
}

/// <summary>Alliance: an unseen feed entry other than a join request, for a member of an unlocked alliance tab.</summary>
public class HubAllianceAlertControl : HubTabAlertControl
{
    public bool _listensLevelChange;
    public bool _canShowAlert;
    public bool _hasNewFeedItem;

    public override bool IsWanted => _canShowAlert && _hasNewFeedItem;

    private int UnlockLevel => context.Player.Data?.constants?.alliance_unlock_lvl ?? 0;

    protected override void Subscribe()
    {
        if (context.Player.Alliance is { } alliance)
        {
            bindings.Observe(alliance.feed, OnFeedChange);
            bindings.Observe(alliance.id, OnLevelChanged);
        }
        bindings.On(static e => ref e.onSetAllianceFeedPlayerPref, OnFeedChange);
        if (context.Player.User is { } user && !user.isPreOmega && user.level.Value < UnlockLevel)
        {
            bindings.Observe(user.level, OnLevelChanged);
            _listensLevelChange = true;
        }
    }

    protected override void Shutdown()
    {
        base.Shutdown();
        _listensLevelChange = false;
    }

    protected override void Compute()
    {
        OnLevelChanged();
        OnFeedChange();
    }

    public void OnLevelChanged()
    {
        var user = context.Player.User;
        _canShowAlert = TutorialGateOpen && user != null && context.Player.Alliance is { IsNull: false } &&
            (user.isPreOmega || user.level.Value >= UnlockLevel);
    }

    public void OnFeedChange()
    {
        _hasNewFeedItem = false;
        if (context.Player.Alliance is not { } alliance)
            return;
        // What the player opened is not news to them (their own battles are not even listed).
        var self = context.Player.User?.id;
        foreach (var item in alliance.feed)
            if (item.type != "request" && (self == null || item.mid != self) && Unseen("feedItem_" + item.id))
            {
                _hasNewFeedItem = true;
                return;
            }
    }
}
