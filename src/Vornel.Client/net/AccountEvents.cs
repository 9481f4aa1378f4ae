using Vornel.Engine.Platform;

namespace Vornel;

// The server events of the account: the sign-in answer, linking and credentials, partial profile updates,
// other players' profiles, rankings, the news date, redeem codes and revenge requests.

/// <summary>The answer to "Authenticate": the whole profile, and the alliance when the player has one.</summary>
public class SignInEvent : ServerEvent
{
    public bool isNewUser;
    public bool blackVipAccess;
    public Dictionary<string, object?>? user;
    public Dictionary<string, object?>? alliance;

    public override void Deserialize(Dictionary<string, object?>? src)
    {
        UpdateFromSource(src, "isNewUser", ref isNewUser);
        UpdateFromSource(src, "blackVipAccess", ref blackVipAccess);
        UpdateFromSource(src, "user", ref user);
        UpdateFromSource(src, "alliance", ref alliance);
    }

    /// <summary>A sign-in without a profile cannot be applied: it fails, and the sign-in with it.</summary>
    public override void Execute()
    {
        var profile = Game.User!;
        profile.Deserialize(user ?? throw new InvalidDataException("SignInEvent without \"user\""));
        // Each sign-in starts the alliance afresh: its full state replaces whatever the last connection left.
        if (Game.Alliance is { } model)
        {
            model.SignedIn();
            model.Reset();
            if (alliance != null)
            {
                model.Deserialize(alliance);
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
        Game.BlackVipAccess = blackVipAccess;
        base.Execute();
    }
}

/// <summary>The server refused the sign-in; the reason is a text key ("error_{reason}").</summary>
public class SignInErrorEvent : ServerEvent
{
    public string? reason;

    public override void Deserialize(Dictionary<string, object?>? src) => UpdateFromSource(src, "reason", ref reason);
}

public class AddCredentialsToAccountEvent : ServerEvent
{
    public string? error;

    public override void Deserialize(Dictionary<string, object?>? src) => UpdateFromSource(src, "error", ref error);
}

public class ChangeNameEvent : ServerEvent
{
    public string? error;
    public string? newName;

    public override void Deserialize(Dictionary<string, object?>? src)
    {
        UpdateFromSource(src, "error", ref error);
        UpdateFromSource(src, "name", ref newName);
    }
}

public class GetLinkCodeEvent : ServerEvent
{
    public string? code;
    public string? error;

    public override void Deserialize(Dictionary<string, object?>? src)
    {
        UpdateFromSource(src, "code", ref code);
        UpdateFromSource(src, "error", ref error);
    }
}

public class LinkAccountEvent : ServerEvent
{
    public string? error;
    public string? linkName;

    public override void Deserialize(Dictionary<string, object?>? src)
    {
        UpdateFromSource(src, "error", ref error);
        UpdateFromSource(src, "name", ref linkName);
    }
}

public class ConfirmLinkAccountEvent : ServerEvent
{
    public string? error;

    public override void Deserialize(Dictionary<string, object?>? src) => UpdateFromSource(src, "error", ref error);
}

/// <summary>A partial profile: only the keys present change. Only a sign-in changes whose profile it is: an update
/// naming another player's id is dropped.</summary>
public class UserUpdateEvent : ServerEvent
{
    private static readonly string[] TimerKeys = { "freeNextSeconds", "goalNextSeconds", "creqNext" };

    private Dictionary<string, object?>? _src;

    public override void Deserialize(Dictionary<string, object?>? src) => _src = src;

    public Dictionary<string, object?>? GetSrc() => _src;

    public override void Execute()
    {
        var src = _src ?? throw new InvalidDataException("UserUpdateEvent without data");
        var user = Game.User!;
        if (!string.IsNullOrEmpty(user.id) && src.GetValueOrDefault("id") is { } id && !Equals(id, user.id))
        {
            Debug.Log(Debug.LogCategory.Network, Debug.LogLevel.Error, "UserUpdateEvent dropped: it names another player");
            return;
        }
        user.Deserialize(src);
        foreach (var key in TimerKeys)
        {
            if (!src.ContainsKey(key))
                continue;
            user.UpdateLocalNotifications();
            break;
        }
        if (src.ContainsKey("boxNext"))
            Game.ShowBoxNext = true;
        base.Execute();
    }
}

/// <summary>Another player's profile, for the profile screen.</summary>
public class GetUserDetailsEvent : ServerEvent
{
    public string? id;
    public long created;
    public long level;
    public long xp;
    public string? allianceName;
    public long allianceBadge;
    public string? language;
    public string faction = ConstantsData.COLOR_BLUE;
    public int league;
    public int score;
    public int wins;

    /// <summary>The last sign-in, epoch milliseconds.</summary>
    public long lastSign;

    public Dictionary<string, object?>? stats;
    public Dictionary<string, object?>? factions;

    /// <summary>The time since the player last signed in, computed when the event is applied.</summary>
    public TimeSpan onlineSince;

    public override void Deserialize(Dictionary<string, object?>? src)
    {
        UpdateFromSource(src, "_id", ref id);
        UpdateFromSource(src, "created", ref created);
        UpdateFromSource(src, "level", ref level);
        UpdateFromSource(src, "xp", ref xp);
        UpdateFromSource(src, "allianceName", ref allianceName);
        UpdateFromSource(src, "allianceBadge", ref allianceBadge);
        UpdateFromSource(src, "language", ref language);
        faction = ConstantsData.COLOR_BLUE;
        if (GetDictionaryFromSource(src, "rankings") is { } rankings)
            User.GetBestFromRankings(rankings, out faction, out score, out league, out wins);
        UpdateFromSource(src, "lastsign", ref lastSign);
        UpdateFromSource(src, "stats", ref stats);
        UpdateFromSource(src, "factions", ref factions);
    }

    public override void Execute()
    {
        onlineSince = Utils.Clock.GetUtcNow().UtcDateTime - Utils.EpochTime.AddMilliseconds(lastSign);
        base.Execute();
    }
}

/// <summary>A page of rankings; "r" is required.</summary>
public class FetchRankingsEvent : ServerEvent
{
    public List<object?> rankings = new();
    public string? kind;

    public override void Deserialize(Dictionary<string, object?>? src)
    {
        rankings = RequiredList(src, "r", nameof(FetchRankingsEvent));
        UpdateFromSource(src, "kind", ref kind);
    }

    internal static List<object?> RequiredList(Dictionary<string, object?>? src, string key, string eventName) =>
        new(GetListFromSource(src, key) ?? throw new InvalidDataException(eventName + " without the list \"" + key + "\""));
}

public class FetchAllianceRankingsEvent : ServerEvent
{
    public List<object?> rankings = new();

    public override void Deserialize(Dictionary<string, object?>? src) =>
        rankings = FetchRankingsEvent.RequiredList(src, "r", nameof(FetchAllianceRankingsEvent));
}

public class GetLastNewsEvent : ServerEvent
{
    public long date;

    public override void Deserialize(Dictionary<string, object?>? src) => UpdateFromSource(src, "date", ref date);
}

public class RedeemEvent : ServerEvent
{
    public string? error;

    public override void Deserialize(Dictionary<string, object?>? src) => UpdateFromSource(src, "error", ref error);
}

/// <summary>A revenge request of the last opponent, or its end.</summary>
public class RevengeEvent : ServerEvent
{
    public string? key;
    public bool aborted;

    public override void Deserialize(Dictionary<string, object?>? src)
    {
        UpdateFromSource(src, "key", ref key);
        UpdateFromSource(src, "aborted", ref aborted);
    }

    public override void Execute()
    {
        if (aborted)
        {
            Revenge.status = Revenge.Status.Aborted;
            Revenge.revengeEvt = null;
        }
        else
        {
            Revenge.status = Revenge.Status.Waiting;
            Revenge.revengeEvt = this;
        }
        base.Execute();
    }
}
