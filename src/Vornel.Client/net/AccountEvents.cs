namespace Vornel.Client.Net;

using Vornel.Client.Foundation;

// The server events of the account: the sign-in answer, linking and credentials, other players' profiles,
// rankings, the news date, redeem codes and revenge requests. The app applies the sign-in and partial profile
// updates.

/// <summary>The answer to "Authenticate": the whole profile, and the alliance when the player has one.</summary>
public class SignInEvent : ServerEvent<Protocol.SignInEvent>
{
    public bool isNewUser;
    public bool blackVipAccess;
    public Dictionary<string, object?>? user;
    public Dictionary<string, object?>? alliance;

    protected override void Read(Protocol.SignInEvent e)
    {
        isNewUser = e.IsNewUser ?? false;
        blackVipAccess = e.BlackVipAccess ?? false;
        user = WireFields.Dictionary(e.User);
        alliance = WireFields.Dictionary(e.Alliance);
    }
}

/// <summary>The server refused the sign-in; the reason is a text key ("error_{reason}").</summary>
public class SignInErrorEvent : ServerEvent<Protocol.SignInErrorEvent>
{
    public string? reason;

    protected override void Read(Protocol.SignInErrorEvent e) => reason = e.Reason;
}

public class AddCredentialsToAccountEvent : ServerEvent<Protocol.AddCredentialsToAccountEvent>
{
    public string? error;

    protected override void Read(Protocol.AddCredentialsToAccountEvent e) => error = e.Error;
}

public class ChangeNameEvent : ServerEvent<Protocol.ChangeNameEvent>
{
    public string? error;
    public string? newName;

    protected override void Read(Protocol.ChangeNameEvent e)
    {
        error = e.Error;
        newName = e.Name;
    }
}

public class GetLinkCodeEvent : ServerEvent<Protocol.GetLinkCodeEvent>
{
    public string? code;
    public string? error;

    protected override void Read(Protocol.GetLinkCodeEvent e)
    {
        code = e.Code;
        error = e.Error;
    }
}

public class LinkAccountEvent : ServerEvent<Protocol.LinkAccountEvent>
{
    public string? error;
    public string? linkName;

    protected override void Read(Protocol.LinkAccountEvent e)
    {
        error = e.Error;
        linkName = e.Name;
    }
}

public class ConfirmLinkAccountEvent : ServerEvent<Protocol.ConfirmLinkAccountEvent>
{
    public string? error;

    protected override void Read(Protocol.ConfirmLinkAccountEvent e) => error = e.Error;
}

/// <summary>Another player's profile, for the profile screen.</summary>
public class GetUserDetailsEvent : ServerEvent<Protocol.GetUserDetailsEvent>
{
    public string? id;
    public long created;
    public long level;
    public long xp;
    public string? allianceName;
    public long allianceBadge;
    public string? language;
    public string faction = FactionUids.BLUE;
    public int league;
    public int score;
    public int wins;

    /// <summary>The last sign-in, epoch milliseconds.</summary>
    public long lastSign;

    public Dictionary<string, object?>? stats;
    public Dictionary<string, object?>? factions;

    /// <summary>The time since the player last signed in, computed when the event is applied.</summary>
    public TimeSpan onlineSince;

    protected override void Read(Protocol.GetUserDetailsEvent e)
    {
        id = e.Id;
        created = e.Created ?? 0;
        level = e.Level ?? 0;
        xp = e.Xp ?? 0;
        allianceName = e.AllianceName;
        allianceBadge = e.AllianceBadge ?? 0;
        language = e.Language;
        faction = FactionUids.BLUE;
        if (WireFields.Dictionary(e.Rankings) is { } rankings)
            GetBestFromRankings(rankings, out faction, out score, out league, out wins);
        lastSign = e.LastSign ?? 0;
        stats = WireFields.Dictionary(e.Stats);
        factions = WireFields.Dictionary(e.Factions);
    }

    /// <summary>
    /// The best faction of a player from a rankings record ("blScore", "rdLeag", "bkWins", ...): the highest
    /// score, ties going to blue, then red. Blue with zeros for no record.
    /// </summary>
    public static void GetBestFromRankings(Dictionary<string, object?>? rankings, out string faction, out int score,
        out int league, out int wins)
    {
        faction = FactionUids.BLUE;
        score = league = wins = 0;
        if (rankings == null)
            return;
        var blue = GetIntFromSource(rankings, "blScore");
        var red = GetIntFromSource(rankings, "rdScore");
        var black = GetIntFromSource(rankings, "bkScore");
        var prefix = "bl";
        if (blue >= red && blue >= black)
            score = blue;
        else if (red >= blue && red >= black)
            (faction, prefix, score) = (FactionUids.RED, "rd", red);
        else
            (faction, prefix, score) = (FactionUids.BLACK, "bk", black);
        league = GetIntFromSource(rankings, prefix + "Leag");
        wins = GetIntFromSource(rankings, prefix + "Wins");
    }

    public override void Execute()
    {
        onlineSince = Utils.Clock.GetUtcNow().UtcDateTime - Utils.EpochTime.AddMilliseconds(lastSign);
        base.Execute();
    }
}

/// <summary>A page of rankings; "r" is required.</summary>
public class FetchRankingsEvent : ServerEvent<Protocol.FetchRankingsEvent>
{
    public List<object?> rankings = new();
    public string? kind;

    protected override void Read(Protocol.FetchRankingsEvent e)
    {
        rankings = RequiredList(e.R, nameof(FetchRankingsEvent));
        kind = e.Kind;
    }

    internal static List<object?> RequiredList(System.Text.Json.Nodes.JsonArray? list, string eventName) =>
        WireFields.List(list) ?? throw new InvalidDataException(eventName + " without the list \"r\"");
}

public class FetchAllianceRankingsEvent : ServerEvent<Protocol.FetchAllianceRankingsEvent>
{
    public List<object?> rankings = new();

    protected override void Read(Protocol.FetchAllianceRankingsEvent e) =>
        rankings = FetchRankingsEvent.RequiredList(e.R, nameof(FetchAllianceRankingsEvent));
}

public class GetLastNewsEvent : ServerEvent<Protocol.GetLastNewsEvent>
{
    public long date;

    protected override void Read(Protocol.GetLastNewsEvent e) => date = e.Date ?? 0;
}

public class RedeemEvent : ServerEvent<Protocol.RedeemEvent>
{
    public string? error;

    protected override void Read(Protocol.RedeemEvent e) => error = e.Error;
}

/// <summary>A revenge request of the last opponent, or its end.</summary>
public class RevengeEvent : ServerEvent<Protocol.RevengeEvent>
{
    public string? key;
    public bool aborted;

    protected override void Read(Protocol.RevengeEvent e)
    {
        key = e.Key;
        aborted = e.Aborted ?? false;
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
