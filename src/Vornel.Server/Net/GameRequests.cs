using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Vornel.Protocol;
using Vornel.Server.Accounts;
using Vornel.Server.Content;
using Vornel.Server.Storage;

namespace Vornel.Server.Net;

/// <summary>The game socket's requests, by name. Each answers the events of its reply; a request this server does
/// not handle yet is answered with no events.</summary>
public sealed class GameRequests
{
    public delegate ValueTask<JsonArray> Handler(GameSession session, JsonObject request);

    /// <summary>The only sign-in type that can be checked here; platform codes cannot be verified locally.</summary>
    public const string DeviceAuthType = "DeviceIdentifier";

    private const int MaxIdentityLength = 256;
    private const int MaxStoredTextLength = 256;

    /// <summary>Requests that only developer accounts may make.</summary>
    public static readonly HashSet<string> CheatRequests = ["CheatCommand"];

    /// <summary>Action types of the battle that only developer accounts may send (WorldCheat, PlayerCheat).</summary>
    public const int CheatActionTypes = 64 | 128;

    /// <summary>Battle action types a player may send: exactly one known type bit; the cheat types only from a
    /// developer account.</summary>
    public static bool MayAct(long actionType, bool isDeveloper) => actionType switch
    {
        1 or 2 or 4 or 8 or 16 or 32 => true,
        64 or 128 => isDeveloper,
        _ => false,
    };

    public static readonly string[] RotationMaps = ["forest", "urban", "winter"];

    private readonly ServerContext _server;
    private readonly Dictionary<string, Handler> _signedIn = new();
    private readonly Dictionary<string, Handler> _anyone = new();

    public GameRequests(ServerContext server)
    {
        _server = server;
        Open<Authenticate>(Authenticate);
        Open<PingServer>((_, _) => ValueTask.FromResult(Envelope.None));
        Open<PostEvent>(PostEvent);
        Handle<SaveAdvertisingId>((s, r) => SaveText(s, r.Id, "uaAdvId"));
        Handle<SaveAdvertisingDeviceId>((s, r) => DeviceIds.Save(_server, s, r));
        Handle<SaveUserAcquisition>(SaveUserAcquisition);
    }

    /// <summary>The handler of a request read as its record.</summary>
    public delegate ValueTask<JsonArray> Handler<in T>(GameSession session, T request);

    /// <summary>A request anyone may make, before sign-in too, handled by its record.</summary>
    private void Open<T>(Handler<T> handler) where T : class, IHubRequest
    {
        Typed.Add(typeof(T));
        _anyone[T.Name] = (s, r) => Read<T>(r) is { } request ? handler(s, request) : ValueTask.FromResult(Envelope.None);
    }

    /// <summary>Adds or replaces the handler of a request that needs a signed-in account, by its record.</summary>
    public void Handle<T>(Handler<T> handler) where T : class, IHubRequest
    {
        Typed.Add(typeof(T));
        _signedIn[T.Name] = (s, r) => Read<T>(r) is { } request ? handler(s, request) : ValueTask.FromResult(Envelope.None);
    }

    /// <summary>The request as its record, or null (logged once) when a true/false field holds anything else.</summary>
    private T? Read<T>(JsonObject request) where T : class, IHubRequest
    {
        try
        {
            return Wire.Read<T>(request, RequestArguments.Text);
        }
        catch (WireValueException bad)
        {
            _server.LogOnce($"refused:{T.Name}:{bad.Key}", "request {Command} refused (invalid_{Key})", T.Name, bad.Key);
            return null;
        }
    }

    /// <summary>The requests handled by record, for the contract's check.</summary>
    public HashSet<Type> Typed { get; } = [];

    /// <summary>Every request handled, by name.</summary>
    public IEnumerable<string> Handled => _anyone.Keys.Concat(_signedIn.Keys);

    /// <summary>Adds or replaces the handler of a request that needs a signed-in account.</summary>
    public void Register(string command, Handler handler) => _signedIn[command] = handler;

    public ValueTask<JsonArray> HandleAsync(GameSession session, string? command, JsonObject request)
    {
        if (command != null && _anyone.TryGetValue(command, out var open))
            return open(session, request);
        if (session.AccountId == null)
        {
            _server.LogOnce("unsigned:" + command, "request {Command} before sign-in answered empty",
                ServerContext.Printable(command));
            return ValueTask.FromResult(Envelope.None);
        }
        if (command != null && CheatRequests.Contains(command) && !session.IsDeveloper)
        {
            _server.LogOnce("cheat:" + session.AccountId, "account {Account}: {Command} refused (not a developer account)",
                session.AccountId, command);
            return ValueTask.FromResult(Envelope.None);
        }
        if (command != null && _signedIn.TryGetValue(command, out var handler))
            return handler(session, request);
        _server.LogOnce("unknown:" + command, "request {Command} not handled yet; answered empty",
            ServerContext.Printable(command));
        return ValueTask.FromResult(Envelope.None);
    }

    private static JsonArray SignInError(string reason) =>
        Envelope.Events(Envelope.Event(new SignInErrorEvent(reason)));

    private async ValueTask<JsonArray> Authenticate(GameSession session, Authenticate request)
    {
        if (session.AccountId != null)
            return SignInError("already_signed_in");
        var authType = request.AuthType;
        if (authType != DeviceAuthType)
        {
            _server.LogRefused(session, LogLevel.Warning, "game connection {Id}: sign-in type {Type} refused", session.ConnectionId,
                ServerContext.Printable(authType));
            return SignInError("auth_unsupported");
        }
        var identity = Wire.Text(request.Identity?["id"]);
        if (identity is not { Length: > 0 and <= MaxIdentityLength })
            return SignInError("invalid_identity");

        var store = _server.Store;
        var now = _server.Clock();
        var account = store.FindByIdentity(authType, identity);
        var isNew = false;
        if (account == null)
        {
            var name = PlayerNames.Validate(request.Name, _server.Content.Constant("name_min_length"),
                _server.Content.Constant("name_max_length"));
            if (name == null)
                return SignInError("invalid_name");
            var id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
            var tag = RandomNumberGenerator.GetInt32(10000).ToString("D4", System.Globalization.CultureInfo.InvariantCulture);
            var profile = NewPlayerProfile.Build(_server.Content, id, name + "#" + tag, now);
            account = store.CreateForIdentity(authType, identity, id, profile, now, out isNew);
            if (isNew)
                _server.Log.LogInformation("account {Account} created", account.Id);
        }

        // A fresh secret at every sign-in; only its hash is kept. The profile catches up on its timers first.
        var secret = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
        Hub.ProfileEdit? caughtUp = null;
        var stored = store.Transact(tx =>
                     {
                         if (tx.Profile(account.Id) is not { } p)
                             return null;
                         p["lastsign"] = now;
                         caughtUp = _server.Hub?.CatchUp(account.Id, p, tx);
                         tx.SetSecretHash(account.Id, AccountStore.Hash(secret));
                         return (JsonObject)p.DeepClone();
                     })
                     ?? throw new InvalidOperationException($"account {account.Id} vanished during sign-in");
        session.SignedIn(account.Id, account.IsDeveloper, authType, identity);

        var (previousGame, previousMatch) = _server.Sessions.BindGame(account.Id, session);
        if (previousGame != null)
        {
            _server.Log.LogInformation("account {Account} signed in again; closing game connection {Old}", account.Id,
                previousGame.ConnectionId);
            previousGame.Close((WebSocketCloseStatus)4000, CloseReasons.LoggedElsewhere);
        }
        if (previousMatch != null)
            previousMatch.Close((WebSocketCloseStatus)4000, CloseReasons.LoggedElsewhere);
        _server.Log.LogInformation("account {Account} signed in on game connection {Id}{Developer}", account.Id,
            session.ConnectionId, account.IsDeveloper ? " (developer)" : "");

        var user = ProfileWire.ToWire(stored, now);
        user["secret"] = secret;
        // A match still running for the account sends the client down the resume path.
        user["match"] = _server.Matches?.OfAccount(account.Id) is { Phase: not Matches.MatchPhase.Ending } running
            ? running.Id : null;
        // The alliance is read once the session is the account's, so that no member's change falls between.
        var (alliance, chat, online, giftsWaiting) = _server.Hub?.SignInAlliance(account.Id) ?? (null, new JsonArray(), null, false);
        var reply = Envelope.Events(Envelope.Event(new SignInEvent(IsNewUser: isNew, BlackVipAccess: false, User: user, Alliance: alliance)));
        // The kept chat lines come between the full state and its end, where the client files them in its log only.
        foreach (var line in chat)
            reply.Add(line!.DeepClone());
        reply.Add(Envelope.Event<AllianceInitializedEvent>());
        // Who is online, for the alliance's "k of n members online" before any screen asks.
        if (online != null)
            reply.Add(online);
        reply.Add(Envelope.Event(MapCycle(now)));
        if (giftsWaiting)
            reply.Add(Envelope.Event(new CardsAvailableEvent(null, true)));
        // The profile already shows what the catch-up changed; its notices (daily supplies) follow it.
        foreach (var notice in caughtUp?.Notices ?? [])
            reply.Add(notice.DeepClone());
        if (_server.Hub is { } hub)
            hub.Pushes.Watch(session, Hub.Timers.NextDue(hub.Data, stored, now));
        return reply;
    }

    /// <summary>The map of the rotation at a time.</summary>
    public static string MapOfRotation(long nowMs, int periodSeconds) =>
        RotationMaps[nowMs / 1000 / periodSeconds % RotationMaps.Length];

    /// <summary>The PvP map rotation, from the clock: each map lasts the rotation period.</summary>
    public MapCycleUpdateEvent MapCycle(long nowMs) => MapCycleAt(nowMs, _server.Options.MapRotationSeconds);

    public static MapCycleUpdateEvent MapCycleAt(long nowMs, int periodSeconds)
    {
        var period = (long)periodSeconds;
        var seconds = nowMs / 1000;
        var slot = seconds / period;
        return (new MapCycleUpdateEvent(Current: RotationMaps[slot % RotationMaps.Length],
            Next: RotationMaps[(slot + 1) % RotationMaps.Length], NextSeconds: Math.Min(int.MaxValue, period - seconds % period)));
    }

    private ValueTask<JsonArray> PostEvent(GameSession session, PostEvent request)
    {
        _server.Log.LogDebug("analytics {Type} from game connection {Id}",
            ServerContext.Printable(request.Type), session.ConnectionId);
        return ValueTask.FromResult(Envelope.None);
    }

    private static string? Bounded(string? text) => text is { Length: <= MaxStoredTextLength } ? text : null;

    private ValueTask<JsonArray> SaveText(GameSession session, string? text, string key)
    {
        if (Bounded(text) is { } value)
            _server.Store.UpdateProfile(session.AccountId!, p => p[key] = value);
        return ValueTask.FromResult(Envelope.None);
    }

    /// <summary>The install attribution is recorded once.</summary>
    private ValueTask<JsonArray> SaveUserAcquisition(GameSession session, SaveUserAcquisition request)
    {
        var origin = Bounded(request.UaOrigin);
        if (origin is { Length: > 0 })
        {
            var campaign = Bounded(request.UaCampaign) ?? "";
            var source = Bounded(request.UaMediaSource) ?? "";
            _server.Store.UpdateProfile(session.AccountId!, p =>
            {
                if (Json.AsString(p["uaOrigin"]) is { Length: > 0 })
                    return;
                p["uaOrigin"] = origin;
                ProfileWire.ServerOnly(p)["uaCampaign"] = campaign;
                ProfileWire.ServerOnly(p)["uaMediaSource"] = source;
            });
        }
        return ValueTask.FromResult(Envelope.None);
    }
}
