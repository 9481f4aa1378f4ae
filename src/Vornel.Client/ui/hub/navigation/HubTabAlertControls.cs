using Vornel.Engine;
using Vornel.Engine.UI;

namespace Vornel;

/// <summary>
/// Base of the alert badges over the tab buttons: each keeps one flag per reason, recomputed only when the data
/// behind it changes, and a per-frame state shows the icon while the badge's gate is open and a flag is set.
/// </summary>
public abstract class HubTabAlertControl : Control
{
    public Image? alertIcon;

    private Machine? _machine;

    /// <summary>Badges hold back during the first tutorials.</summary>
    public static bool TutorialGateOpen => Game.NewUserStep >= TutorialStep.Pvp;

    /// <summary>The icon is wanted: the gate is open and a flag is set.</summary>
    public abstract bool IsWanted { get; }

    public bool IsShown => alertIcon != null && alertIcon.SceneObject.ActiveSelf;

    protected override void Initialize()
    {
        base.Initialize();
        Subscribe(true);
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
        Subscribe(false);
        base.Shutdown();
    }

    protected abstract void Subscribe(bool on);

    /// <summary>Every flag and gate computed once.</summary>
    protected abstract void Compute();

    /// <summary>The per-frame work beyond the icon; none by default.</summary>
    protected virtual void Step()
    {
    }

    /// <summary>Per player: the stored "seen" marker under "{user id}_{key}" is 0.</summary>
    protected static bool Unseen(string key) =>
        Game.User?.id is { } id && StoredSettings.Current.GetInt(id + "_" + key, 0) == 0;

    protected static bool FactionUnlocked(string? factionUid) =>
        Game.User?.FindFactionByUid(factionUid) is { } faction && !faction.locked.Value;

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

    private User? _user;
    private readonly Action<bool, bool> _onChallenge;
    private readonly Action<ObservableListChangeType, int> _onAchievements;
    private readonly Action<int, int> _onFreePack;

    public HubHomeAlertControl()
    {
        _onChallenge = (_, _) => CheckChallenge();
        _onAchievements = (_, _) => CheckAchievements();
        _onFreePack = (_, _) => CheckFreePacks();
    }

    public override bool IsWanted => TutorialGateOpen && (_hasFreePacks || _hasNewChallenge || _hasUnclaimedAchievements);

    protected override void Subscribe(bool on)
    {
        var user = on ? Game.User : _user;
        if (user == null)
            return;
        if (on)
        {
            user.challenge.claimed.Changed += _onChallenge;
            user.challenge.active.Changed += _onChallenge;
            user.achievements.Changed += _onAchievements;
            user.freePack.Changed += _onFreePack;
            _user = user;
            return;
        }
        user.challenge.claimed.Changed -= _onChallenge;
        user.challenge.active.Changed -= _onChallenge;
        user.achievements.Changed -= _onAchievements;
        user.freePack.Changed -= _onFreePack;
        _user = null;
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
        var fullscreen = Game.UI?.windows?.fullscreen?.current;
        if (Game.UI?.currentLayer == WindowsManager.MenuLayer.Fullscreen && fullscreen != null &&
            fullscreen.SceneObject.Name.StartsWith("ChallengePopup", StringComparison.Ordinal))
            CheckChallenge();
    }

    public void CheckFreePacks() => _hasFreePacks = (Game.User?.freePack.Value ?? 0) > 0;

    public void CheckChallenge()
    {
        var user = Game.User;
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
        var user = Game.User;
        var table = Game.Data?.achievements;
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

    private User? _user;
    private ClientEventsHelper? _events;
    private readonly Action<ObservableListChangeType, int> _onUnlocked;
    private readonly Action<ObservableListChangeType, int> _onCards;
    private readonly Action<long, long> _onLevel;
    private readonly Action _onClearNewUnit;
    private readonly Action _onFactionPref;

    public HubArmyAlertControl()
    {
        _onUnlocked = (_, _) => OnNewUnlockedUnits();
        _onCards = (_, _) => CheckNewUnits();
        _onLevel = (_, _) => CheckFactions();
        _onClearNewUnit = CheckNewUnits;
        _onFactionPref = CheckFactions;
    }

    public override bool IsWanted => TutorialGateOpen && (_hasNewUnit || _hasNewUnlockedUnit || _hasNewFaction);

    protected override void Subscribe(bool on)
    {
        if (on)
        {
            Game.NewlyUnlockedUnits.Changed += _onUnlocked;
            if (Game.User is { } user)
            {
                user.cards.Changed += _onCards;
                user.level.Changed += _onLevel;
                _user = user;
            }
            if (Game.ClientEventsHelper is { } events)
            {
                events.onClearNewUnit += _onClearNewUnit;
                events.onSetFactionPlayerPref += _onFactionPref;
                _events = events;
            }
            return;
        }
        Game.NewlyUnlockedUnits.Changed -= _onUnlocked;
        if (_user != null)
        {
            _user.cards.Changed -= _onCards;
            _user.level.Changed -= _onLevel;
            _user = null;
        }
        if (_events != null)
        {
            _events.onClearNewUnit -= _onClearNewUnit;
            _events.onSetFactionPlayerPref -= _onFactionPref;
            _events = null;
        }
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
        foreach (var uid in Game.NewlyUnlockedUnits)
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
        if (Game.User is not { } user)
            return;
        foreach (var card in user.cards)
            if (card.isNew.Value && FactionUnlocked(card.data?.faction))
            {
                _hasNewUnit = true;
                return;
            }
    }

    public void CheckFactions() => _hasNewFaction = HasNewFaction();

    /// <summary>An unlocked faction other than blue that the player has not been shown.</summary>
    public static bool HasNewFaction()
    {
        if (Game.User is not { } user)
            return false;
        foreach (var faction in user.factions)
            if (faction.uid != "blue" && !faction.locked.Value && Unseen("seenNewFaction_" + faction.uid))
                return true;
        return false;
    }
}

/// <summary>PvE: a newly unlocked faction not seen.</summary>
public class HubPveAlertControl : HubTabAlertControl
{
    public bool _hasNewFaction;

    private User? _user;
    private ClientEventsHelper? _events;
    private readonly Action<long, long> _onLevel;
    private readonly Action _onFactionPref;

    public HubPveAlertControl()
    {
        _onLevel = (_, _) => CheckFactions();
        _onFactionPref = CheckFactions;
    }

    public override bool IsWanted => TutorialGateOpen && _hasNewFaction;

    protected override void Subscribe(bool on)
    {
        if (on)
        {
            if (Game.User is { } user)
            {
                user.level.Changed += _onLevel;
                _user = user;
            }
            if (Game.ClientEventsHelper is { } events)
            {
                events.onSetFactionPlayerPref += _onFactionPref;
                _events = events;
            }
            return;
        }
        if (_user != null)
        {
            _user.level.Changed -= _onLevel;
            _user = null;
        }
        if (_events != null)
        {
            _events.onSetFactionPlayerPref -= _onFactionPref;
            _events = null;
        }
    }

    protected override void Compute() => CheckFactions();

    public void CheckFactions() => _hasNewFaction = HubArmyAlertControl.HasNewFaction();
}

/// <summary>PvP: a full strongbox, once multiplayer is unlocked.</summary>
public class HubPvpAlertControl : HubTabAlertControl
{
    public bool _listensLevelChange;
    public bool _canShowAlert;
    public bool _strongboxReady;

    private User? _user;
    private readonly Action<int, int> _onGoal;
    private readonly Action<long, long> _onLevel;

    public HubPvpAlertControl()
    {
        _onGoal = (_, _) => OnGoalChanged();
        _onLevel = (_, _) => OnLevelChanged();
    }

    public override bool IsWanted => _canShowAlert && _strongboxReady;

    protected override void Subscribe(bool on)
    {
        if (on)
        {
            if (Game.User is not { } user)
                return;
            _user = user;
            user.goal.Changed += _onGoal;
            if (!user.isPreOmega && user.level.Value < UnlockLevel)
            {
                user.level.Changed += _onLevel;
                _listensLevelChange = true;
            }
            return;
        }
        if (_user == null)
            return;
        _user.goal.Changed -= _onGoal;
        if (_listensLevelChange)
            _user.level.Changed -= _onLevel;
        _listensLevelChange = false;
        _user = null;
    }

    private static int UnlockLevel => Game.Data?.constants?.multiplayer_unlock_lvl ?? 0;

    protected override void Compute()
    {
        OnLevelChanged();
        OnGoalChanged();
    }

    public void OnLevelChanged()
    {
        var user = Game.User;
        _canShowAlert = TutorialGateOpen && user != null && (user.isPreOmega || user.level.Value >= UnlockLevel);
    }

    public void OnGoalChanged()
    {
        var user = Game.User;
        _strongboxReady = user != null && Game.Data?.constants != null && user.goal.Value >= user.GoldSafeTarget;
    }
}

/// <summary>Alliance: an unseen feed entry other than a join request, for a member of an unlocked alliance tab.</summary>
public class HubAllianceAlertControl : HubTabAlertControl
{
    public bool _listensLevelChange;
    public bool _canShowAlert;
    public bool _hasNewFeedItem;

    private User? _user;
    private Alliance? _alliance;
    private ClientEventsHelper? _events;
    private readonly Action<ObservableListChangeType, int> _onFeed;
    private readonly Action _onFeedPref;
    private readonly Action<string, string> _onAllianceId;
    private readonly Action<long, long> _onLevel;

    public HubAllianceAlertControl()
    {
        _onFeed = (_, _) => OnFeedChange();
        _onFeedPref = OnFeedChange;
        _onAllianceId = (_, _) => OnLevelChanged();
        _onLevel = (_, _) => OnLevelChanged();
    }

    public override bool IsWanted => _canShowAlert && _hasNewFeedItem;

    private static int UnlockLevel => Game.Data?.constants?.alliance_unlock_lvl ?? 0;

    protected override void Subscribe(bool on)
    {
        if (on)
        {
            if (Game.Alliance is { } alliance)
            {
                alliance.feed.Changed += _onFeed;
                alliance.id.Changed += _onAllianceId;
                _alliance = alliance;
            }
            if (Game.ClientEventsHelper is { } events)
            {
                events.onSetAllianceFeedPlayerPref += _onFeedPref;
                _events = events;
            }
            if (Game.User is { } user)
            {
                _user = user;
                if (!user.isPreOmega && user.level.Value < UnlockLevel)
                {
                    user.level.Changed += _onLevel;
                    _listensLevelChange = true;
                }
            }
            return;
        }
        if (_alliance != null)
        {
            _alliance.feed.Changed -= _onFeed;
            _alliance.id.Changed -= _onAllianceId;
            _alliance = null;
        }
        if (_events != null)
        {
            _events.onSetAllianceFeedPlayerPref -= _onFeedPref;
            _events = null;
        }
        if (_user != null && _listensLevelChange)
            _user.level.Changed -= _onLevel;
        _listensLevelChange = false;
        _user = null;
    }

    protected override void Compute()
    {
        OnLevelChanged();
        OnFeedChange();
    }

    public void OnLevelChanged()
    {
        var user = Game.User;
        _canShowAlert = TutorialGateOpen && user != null && Game.Alliance is { IsNull: false } &&
            (user.isPreOmega || user.level.Value >= UnlockLevel);
    }

    public void OnFeedChange()
    {
        _hasNewFeedItem = false;
        if (Game.Alliance is not { } alliance)
            return;
        foreach (var item in alliance.feed)
            if (item.type != "request" && Unseen("feedItem_" + item.id))
            {
                _hasNewFeedItem = true;
                return;
            }
    }
}
