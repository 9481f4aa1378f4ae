/*
 * Runs the requests an account makes about itself, each as a handler bound in Register together
 * with the answer a refusal sends. A handler refuses by throwing call.Refuse, which drops what the
 * transaction changed, so failed guesses are counted on the hub instead. Redeemed codes and link
 * codes are both rows of the transaction's ledger, under separate kinds. Linking needs three calls
 * in order: GetLinkCode on the owner's device, LinkAccount on the second device, which leaves the
 * code in session.PendingLink, and ConfirmLinkAccount on that same connection, which checks the
 * code again and moves the sign-in.
 */
using System.Globalization;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Vornel.Protocol;
using Vornel.Server.Accounts;
using Vornel.Server.Content;
using Vornel.Server.Net;

namespace Vornel.Server.Hub;

/// <summary>
/// The account's own requests: developer commands, one-time flags, redeem codes, platform credentials and the
/// linking of a second device. Redeem and link codes can be guessed, so failures are limited per account, device,
/// address and overall (<see cref="GuessLimits"/>); codes never reach the log.
/// </summary>
public static partial class AccountRequests
{
    public const string RedeemFile = "redeem-codes.json";

    /// <summary>Letters that read alike (I, L, O) are left out.</summary>
    public const string LinkAlphabet = "ABCDEFGHJKMNPQRSTUVWXYZ";
    /// <summary>
    /// With the 23 letters above this gives 23^8, about 78 thousand million codes. LinkAccount
    /// compares the length exactly, so a change here turns away codes already handed out.
    /// </summary>
    public const int LinkCodeLength = 8;
    /// <summary>
    /// Ten minutes, used both to drop old ledger rows and to judge a code, so the two agree.
    /// </summary>
    public const long LinkCodeMs = 10 * 60_000;
    private const int MaxCodeLength = 64;

    public static void Register(HubService hub, GameRequests requests)
    {
        // Alone: the cheats reach past the profile, the codes count guesses and the link is kept by the connection.
        hub.Handle<CheatCommand>(requests, CheatCommand, HubService.Nothing, alone: true);
        hub.Handle<SetFlag>(requests, SetFlag, HubService.Nothing);
        hub.Handle<RedeemCode>(requests, RedeemCode, HubService.Error(r => new RedeemEvent(r)), alone: true);
        hub.Handle<AddCredentialsToAccount>(requests,
            (call, _) => call.Reply(new AddCredentialsToAccountEvent("auth_unsupported")),
            HubService.Error(r => new AddCredentialsToAccountEvent(r)));
        hub.Handle<GetLinkCode>(requests, GetLinkCode, HubService.Error(r => new GetLinkCodeEvent(Code: "", Error: r)), alone: true);
        hub.Handle<LinkAccount>(requests, LinkAccount, HubService.Error(r => new LinkAccountRefusedEvent(Name: "", Error: r)), alone: true);
        hub.Handle<ConfirmLinkAccount>(requests, ConfirmLinkAccount, HubService.Error(r => new ConfirmLinkAccountEvent(r)), alone: true);
    }

    private static void SetFlag(HubCall call, SetFlag request)
    {
        var flag = RequestArguments.Int(request.Flag, 0, Hub.Flags.Max) ?? throw call.Refuse("invalid_flag");
        Hub.Flags.Set(call.Profile, flag);
    }

    // ---- developer commands (GameRequests lets only developer accounts reach them) ----

    [GeneratedRegex(@"^(\w+)\(([\w]*),(-?\d{1,9})\)$")]
    private static partial Regex Command();

    /// <summary>
    /// Fixed words are tried first, then the form name(what,number): "give(gold,500)" splits into
    /// "give", "gold" and 500. The middle part may be empty, the number may not.
    /// </summary>
    private static void CheatCommand(HubCall call, CheatCommand request)
    {
        var text = request.Command ?? "";
        var me = call.Me;
        switch (text)
        {
            case "adsGems":
                me.Add("gems", call.Hub.Server.Options.VideoGems);
                me.First(Envelope.Event(new VideoAdCompletedEvent(call.Hub.Server.Options.VideoGems)));
                return;
            case "adsLife":
                me.Set("missionLives", Math.Min(Timers.MaxLives(me), me.Long("missionLives") + 1));
                return;
            case "adsTimer":
                if (!CardRequests.ShortenAdSlot(me))
                    throw call.Refuse("no_slot");
                return;
        }
        if (Command().Match(text) is not { Success: true } m)
            throw call.Refuse("unknown_cheat");
        // The pattern admits at most nine digits, so the number cannot overflow an int.
        var (name, what, n) = (m.Groups[1].Value, m.Groups[2].Value, int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture));
        switch (name, what)
        {
            case ("give", "gold" or "gems") when n > 0:
                me.Add(what, n);
                break;
            case ("give", "vip"):
                me.Set("vip", true);
                // Counts in milliseconds, whatever the field's name says. The 30 days start at the
                // later of now and the current end, so ten days left become forty; n is ignored.
                me.Set("vipRenewSeconds", Math.Max(call.Now, me.Long("vipRenewSeconds")) + 30 * Daily.DayMs);
                break;
            case ("give", "all"):
                foreach (var faction in HubData.Factions)
                    Progress.UnlockFaction(me, faction);
                foreach (var (uid, _) in call.Data.Content.Cards)
                {
                    Progress.UnlockCard(me, uid, announce: false);
                    // A number below 1 counts as 1, so "give(all,0)" still grants one of each
                    // card.
                    Progress.GrantCards(me, uid, Math.Max(1, n));
                }
                break;
            case ("levelupUser", _):
                if (!Progress.RaisePlayerLevel(me, n))
                    throw call.Refuse("level_not_higher");
                break;
            // The guard sends a faction the profile lacks to the default case instead of changing
            // anything.
            case ("levelupFaction", _) when ProfileQueries.Faction(call.Profile, what) != null:
                Progress.SetFactionLevel(me, what, n);
                break;
            case ("levelUpLeague", _) when ProfileQueries.Faction(call.Profile, what) is { } f:
                var league = call.Data.Match.LeagueByLevel(n);
                f["score"] = league.Score;
                // The highest score is only raised: at 1500, moving to a league that starts at
                // 1000 leaves it at 1500.
                f["hScore"] = Math.Max(Json.Int32(f, "hScore", 0), league.Score);
                f["league"] = league.Level;
                me.Faction(what, "score", "hScore", "league");
                Progress.LeagueReached(me, what);
                break;
            default:
                throw call.Refuse("unknown_cheat");
        }
    }

    // ---- redeem codes ----

    /// <summary>"RedeemCode": a code of the owner's file in the data folder, once per account, before its expiry.</summary>
    /// <summary>Who guesses a code in this request.</summary>
    private static Guesser Guesser(HubCall call) =>
        new(call.Me.AccountId, call.Session.Identity is var (type, identity) ? type + ":" + identity : null, call.Session.Source);

    private static void RedeemCode(HubCall call, RedeemCode request)
    {
        var guesser = Guesser(call);
        var account = call.Me.AccountId;
        // Asked before the lookup, so a locked guesser is refused even with a right code and
        // learns nothing from the answer.
        if (call.Hub.RedeemGuesses.IsLocked(guesser, call.Now))
            throw call.Refuse("too_many_attempts");
        // The same trimming and upper-casing as for the keys in LoadCodes, which are compared
        // ordinally; both must change together.
        var code = (request.Code ?? "").Trim().ToUpperInvariant();
        var grant = code.Length is > 0 and <= MaxCodeLength ? LoadCodes(call.Hub)?.GetValueOrDefault(code) : null;
        // Unknown, overlong and expired codes share one reason, so the answer does not tell them
        // apart.
        if (grant == null || Expired(grant, call.Now))
        {
            // Counted outside the refused transaction, which keeps nothing.
            call.Hub.RedeemGuesses.Failed(guesser, call.Now);
            throw call.Refuse("invalid_code");
        }
        // The key joins code and account, so many accounts may use one code but each just once. A
        // row that exists already makes this false; that refusal is not counted as a guess, since
        // the code was right.
        if (!call.Tx.AddLedger("redeem", code + "\n" + account, account, call.Now))
            throw call.Refuse("already_redeemed");
        call.Me.Add("gold", Json.AsLong(grant["gold"]) ?? 0);
        call.Me.Add("gems", Json.AsLong(grant["gems"]) ?? 0);
        // The count is held to 0 to 100,000 before the cast to int: -5 becomes 0 and 250,000
        // becomes 100,000.
        foreach (var (card, n) in grant["cards"] as JsonObject ?? [])
            Progress.GrantCards(call.Me, card, (int)Math.Clamp(Json.AsLong(n) ?? 0, 0, 100_000));
        foreach (var skin in (Json.AsString(grant["skins"]) ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries))
            Boxes.GrantSkin(call.Me, skin.Trim());
        call.Reply(new RedeemEvent(""));
    }

    /// <summary>
    /// Without an expiry text the code does not expire, while text that is no date counts as
    /// expired, so a typing error closes the code. A time without a zone is read as UTC, and a bare
    /// date ends the code at the midnight that begins that day.
    /// </summary>
    private static bool Expired(JsonObject grant, long nowMs) =>
        Json.AsString(grant["expires"]) is { Length: > 0 } expires &&
        (!DateTimeOffset.TryParse(expires, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var at) ||
         at.ToUnixTimeMilliseconds() <= nowMs);

    /// <summary>The codes of the data folder's file, upper-cased; none when it is missing, malformed or readable by
    /// others than its owner (it holds what the codes grant).</summary>
    private static Dictionary<string, JsonObject>? LoadCodes(HubService hub)
    {
        // Read afresh for each lookup, so edits to the file count without a restart.
        var path = Path.Combine(hub.Server.Options.DataFolder, RedeemFile);
        if (!File.Exists(path))
            return null;
        // Windows has no such mode bits, so the test is left out there. Elsewhere 0600 passes and
        // 0640 does not.
        if (!OperatingSystem.IsWindows() &&
            (File.GetUnixFileMode(path) & (UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.OtherRead | UnixFileMode.OtherWrite)) != 0)
        {
            hub.Server.LogOnce("redeem:mode", "{Path} is readable by others than its owner; its codes are not used", path);
            return null;
        }
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path)) as JsonObject;
            // Entries whose value is not an object are skipped. Two keys that become equal after
            // trimming and upper-casing make ToDictionary throw, and the catch below then leaves
            // no codes at all.
            return root?.Where(p => p.Value is JsonObject)
                .ToDictionary(p => p.Key.Trim().ToUpperInvariant(), p => (JsonObject)p.Value!, StringComparer.Ordinal);
        }
        catch (Exception e) when (e is JsonException or IOException or ArgumentException)
        {
            hub.Server.LogOnce("redeem:read", "{Path} cannot be read: {Error}", path, e.Message);
            return null;
        }
    }

    // ---- linking a second device ----

    private static void GetLinkCode(HubCall call, GetLinkCode request)
    {
        var account = call.Me.AccountId;
        // An account has one code at a time; codes past their time are dropped.
        call.Tx.RemoveLedgerBefore("link", call.Now - LinkCodeMs, account);
        string code;
        // AddLedger is false when the code is already taken, so another is drawn until one is
        // free.
        do
            code = string.Create(LinkCodeLength, 0, (chars, _) =>
            {
                for (var i = 0; i < chars.Length; i++)
                    chars[i] = LinkAlphabet[RandomNumberGenerator.GetInt32(LinkAlphabet.Length)];
            });
        while (!call.Tx.AddLedger("link", code, account, call.Now));
        call.Reply(new GetLinkCodeEvent(Code: code, Error: ""));
    }

    /// <summary>"LinkAccount": a live code of another account; remembered on this connection until confirmed.</summary>
    private static void LinkAccount(HubCall call, LinkAccount request)
    {
        var account = call.Me.AccountId;
        var guesser = Guesser(call);
        if (call.Hub.LinkGuesses.IsLocked(guesser, call.Now))
            throw call.Refuse("too_many_attempts");
        var code = (request.Code ?? "").Trim().ToUpperInvariant();
        // A code of the wrong length skips the ledger but still counts as a failed guess below.
        var row = code.Length == LinkCodeLength ? call.Tx.Ledger("link", code) : null;
        // A code lives while less than ten minutes have passed: at 599,999 ms it works, at 600,000
        // it does not.
        if (row is not var (owner, created, _) || created + LinkCodeMs <= call.Now)
        {
            call.Hub.LinkGuesses.Failed(guesser, call.Now);
            throw call.Refuse("invalid_code");
        }
        if (owner == account)
            throw call.Refuse("own_code");
        // Nothing is bound yet. The code is remembered on this connection, and a later LinkAccount
        // replaces it.
        call.Session.PendingLink = code;
        call.Reply(new LinkAccountEvent(Error: "", Name: Json.AsString(call.Tx.Profile(owner)?["name"]) ?? ""));
    }

    /// <summary>"ConfirmLinkAccount": this device's identity now signs in to the code's owner; the code is used up,
    /// and the connection closes with "account_linked" so that the client signs in again.</summary>
    private static void ConfirmLinkAccount(HubCall call, ConfirmLinkAccount request)
    {
        var session = call.Session;
        if (session.PendingLink is not { } code || session.Identity is not var (authType, identity))
            throw call.Refuse("no_link_pending");
        // Checked again, since the code may have run out, been replaced or been used since
        // LinkAccount.
        if (call.Tx.Ledger("link", code) is not var (owner, created, _) || created + LinkCodeMs <= call.Now ||
            owner == call.Me.AccountId || call.Tx.Profile(owner) is not { } ownerProfile)
            throw call.Refuse("invalid_code");
        // Removed in the same transaction as the binding, so the code cannot link another device
        // afterwards.
        call.Tx.RemoveLedger("link", code);
        // The identity moves to the owner; the account it signed in to before is neither merged
        // nor deleted here.
        call.Tx.BindIdentity(authType, identity, owner);
        var stats = ownerProfile["stats"] as JsonObject ?? new JsonObject();
        ownerProfile["stats"] = stats;
        stats["link"] = (Json.AsLong(stats["link"]) ?? 0) + 1;
        session.PendingLink = null;
        call.Reply(new ConfirmLinkAccountEvent(""));
        call.Hub.Server.Log.LogInformation("account {Account}: this device now signs in to account {Owner}", call.Me.AccountId, owner);
        // After the answer has gone.
        session.Post(() =>
        {
            session.Close((WebSocketCloseStatus)4000, CloseReasons.AccountLinked);
            return ValueTask.CompletedTask;
        });
    }
}
