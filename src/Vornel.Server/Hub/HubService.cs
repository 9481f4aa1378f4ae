using System.Text.Json.Nodes;
using Vornel.Server.Net;
using Vornel.Server.Storage;

namespace Vornel.Server.Hub;

/// <summary>One hub request being handled: the signed-in player's profile inside the request's transaction, after
/// its catch-up step, and the answer being built.</summary>
public sealed class HubCall
{
    internal HubCall(HubService hub, GameSession session, string command, JsonObject request, StoreTransaction tx,
        ProfileEdit me, Dictionary<RequestBudget, bool> taken)
    {
        _taken = taken;
        Hub = hub;
        Session = session;
        Command = command;
        Request = request;
        Tx = tx;
        Me = me;
    }

    public HubService Hub { get; }
    public GameSession Session { get; }
    public string Command { get; }
    public JsonObject Request { get; }
    public StoreTransaction Tx { get; }
    public ProfileEdit Me { get; }
    public HubData Data => Hub.Data;
    public long Now => Me.Now;
    public JsonObject Profile => Me.Profile;

    /// <summary>The answering events, sent after the profile's updates.</summary>
    public JsonArray Answer { get; } = [];

    /// <summary>The request as its record, where it is handled by one; what a refusal's answer reads.</summary>
    public object? Record { get; internal set; }

    /// <summary>Pushes to other players (and to this one), sent once the request's work has committed.</summary>
    public Outbox Pushes { get; } = new();

    /// <summary>Answers an event from its record.</summary>
    public void Reply<T>(T data) where T : Vornel.Protocol.IHubEvent => Answer.Add(Envelope.Event(data));

    private readonly Dictionary<RequestBudget, bool> _taken;

    /// <summary>Takes one from a budget once per request, however often its handler runs.</summary>
    public bool Take(RequestBudget budget)
    {
        if (!_taken.TryGetValue(budget, out var granted))
            _taken[budget] = granted = budget.Take();
        return granted;
    }

    private readonly List<ProfileEdit> _others = [];

    /// <summary>Another player's profile changed by this request (a donation's requester, an accepted member): it
    /// catches up first, and its updates are pushed to that player once the work has committed.</summary>
    public ProfileEdit Other(string accountId)
    {
        if (accountId == Me.AccountId)
            return Me;
        if (_others.FirstOrDefault(o => o.AccountId == accountId) is { } held)
            return held;
        var profile = Tx.Profile(accountId) ?? throw Refuse("unknown_player");
        var edit = Hub.CatchUp(accountId, profile, Tx);
        _others.Add(edit);
        return edit;
    }

    /// <summary>The other players' updates join the pushes, each player's ahead of what it is told next.</summary>
    internal void PushOthers()
    {
        foreach (var o in _others)
            foreach (var e in o.Events())
                Pushes.Add(o.AccountId, (JsonObject)e!);
    }

    /// <summary>Refuses the request: nothing it or its catch-up changed is kept, and the answer is the refusal's.</summary>
    public HubRefusal Refuse(string reason, JsonArray? answer = null) => new(reason, answer);
}

/// <summary>A refused request; thrown out of a handler so that its transaction keeps nothing.</summary>
public sealed class HubRefusal(string reason, JsonArray? answer) : Exception(reason)
{
    public string Reason { get; } = reason;
    public JsonArray? Answer { get; } = answer;
}

/// <summary>
/// The hub requests' common rules: the account is the session's; every request is charged to its connection's
/// budget; each runs in one transaction that starts with the profile's catch-up step and ends with the answer built
/// from the committed state; a refusal keeps nothing, is answered with the request's own refusal event and is logged
/// once per kind. After a request the player's next due time is watched, so that timers fire as pushes.
/// </summary>
public sealed class HubService : IDisposable
{
    public delegate void Handler(HubCall call);

    /// <summary>The answer of a refused request, by reason.</summary>
    public delegate JsonArray RefusalAnswer(string reason, HubCall? call);

    public HubService(ServerContext server, HubData data)
    {
        Server = server;
        Data = data;
        Pushes = new TimerPushes(this);
        RedeemGuesses = new GuessLimits(server.Options);
        LinkGuesses = new GuessLimits(server.Options);
        JoinRequests = new AttemptLimiter(server.Options.JoinRequestsPerHour, 3_600_000);
    }

    /// <summary>Join requests per player over the last hour.</summary>
    public AttemptLimiter JoinRequests { get; }

    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, RequestBudget> _chat = new(StringComparer.Ordinal);

    /// <summary>A member's budget of chat lines and shared replays.</summary>
    public RequestBudget ChatBudget(string accountId)
    {
        if (_chat.Count > 4096)
            _chat.Clear();
        return _chat.GetOrAdd(accountId, _ => new RequestBudget(Server.Options.ChatBurst, Server.Options.ChatPerSecond));
    }

    public ServerContext Server { get; }
    public HubData Data { get; }
    public TimerPushes Pushes { get; }

    /// <summary>Failed guesses of redeem codes and of link codes, each kind apart.</summary>
    public GuessLimits RedeemGuesses { get; }

    public GuessLimits LinkGuesses { get; }

    public long Now => Server.Clock();

    /// <summary>Registers a request. Its handler runs beside the other players' requests, on copies of what it reads,
    /// and may run a second time when something it read changed meanwhile: it acts only through its call (the
    /// transaction, the answer, the pushes, <see cref="HubCall.Take"/>). A handler that counts or tells anything
    /// elsewhere registers to run <paramref name="alone"/>, in the store's writer only.</summary>
    public void Register(GameRequests requests, string command, Handler handler, RefusalAnswer refusal, bool alone = false) =>
        requests.Register(command, (session, request) => Run(session, command, request, handler, refusal, alone));

    /// <summary>A typed request's handler: the request as its record, read by the contract's one rule.</summary>
    public delegate void Handler<in T>(HubCall call, T request);

    /// <summary>Registers a request by its record (see <see cref="Register"/>): the handler is given the message read
    /// as the record, at each of its runs; a field that does not read is null, and the handler refuses it as
    /// before.</summary>
    public void Handle<T>(GameRequests requests, Handler<T> handler, RefusalAnswer refusal, bool alone = false)
        where T : Vornel.Protocol.IHubRequest
    {
        requests.Typed.Add(typeof(T));
        Register(requests, T.Name, call =>
        {
            T request;
            try
            {
                request = Vornel.Protocol.Wire.Read<T>(call.Request, RequestArguments.Text);
            }
            catch (Vornel.Protocol.WireValueException bad)
            {
                throw call.Refuse("invalid_" + bad.Key);
            }
            call.Record = request;
            handler(call, request);
        }, refusal, alone);
    }

    private async ValueTask<JsonArray> Run(GameSession session, string command, JsonObject request, Handler handler,
        RefusalAnswer refusal, bool alone)
    {
        var account = session.AccountId!;
        if (!session.Budget.Take())
        {
            Server.LogOnce($"budget:{session.ConnectionId}",
                "game connection {Id}: request budget spent; {Command} and the requests after it refused until it refills",
                session.ConnectionId, command);
            return refusal("too_many_requests", null);
        }
        HubCall? call = null;
        long due = 0;
        var taken = new Dictionary<RequestBudget, bool>();
        try
        {
            Func<StoreTransaction, JsonArray> work = tx =>
            {
                var profile = tx.Profile(account) ?? throw new InvalidOperationException($"account {account} has no profile");
                var me = new ProfileEdit(Data, account, profile, Now) { AllianceBonus = AllianceBonusOf(tx, account) };
                Timers.CatchUp(me);
                call = new HubCall(this, session, command, request, tx, me, taken);
                handler(call);
                call.PushOthers();
                call.Pushes.SendAfter(tx, Server.Sessions);
                var result = me.Events();
                foreach (var e in call.Answer)
                    result.Add(e?.DeepClone());
                due = Timers.NextDue(Data, profile, me.Now);
                return result;
            };
            // Committed with other players' requests; the reply waits for that commit. The members of one alliance
            // all read and change its state: their requests run one after another rather than over each other.
            var gate = alone ? null : AllianceGate(account);
            if (gate != null)
                await gate.WaitAsync();
            JsonArray events;
            try
            {
                events = await (alone ? Server.Store.TransactAsync(work) : Server.Store.TransactBesideAsync(work));
            }
            finally
            {
                gate?.Release();
            }
            Pushes.Watch(session, due);
            return events;
        }
        catch (HubRefusal refused)
        {
            Server.LogOnce($"refused:{command}:{refused.Reason}", "account {Account}: {Command} refused ({Reason})",
                account, command, refused.Reason);
            return refused.Answer ?? refusal(refused.Reason, call);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Server.Log.LogError(e, "account {Account}: {Command} failed", account, command);
            return refusal("server_error", null);
        }
    }

    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, SemaphoreSlim> _allianceGates = new(StringComparer.Ordinal);

    /// <summary>The gate of the alliance a player is known to belong to, or null.</summary>
    private SemaphoreSlim? AllianceGate(string accountId) =>
        Server.Store.KnownAllianceOf(accountId) is { } alliance ? _allianceGates.GetOrAdd(alliance, _ => new SemaphoreSlim(1, 1)) : null;

    /// <summary>The catch-up of a profile inside another transaction (sign-in, a match's end): the updates it
    /// caused beyond what the profile itself will show.</summary>
    public ProfileEdit CatchUp(string accountId, JsonObject profile, StoreTransaction? tx = null)
    {
        var me = new ProfileEdit(Data, accountId, profile, Now) { AllianceBonus = tx == null ? null : AllianceBonusOf(tx, accountId) };
        Timers.CatchUp(me);
        return me;
    }

    /// <summary>The bonuses of a player's alliance that its timers read (stacked boxes), or null without one.</summary>
    public JsonObject? AllianceBonusOf(StoreTransaction tx, string accountId) =>
        AllianceEdit.OfAccount(Data, tx, accountId, Now)?.Bonuses();

    /// <summary>Runs a catch-up for a player online, and answers the updates to push (empty when nothing was due)
    /// and the profile's next due time.</summary>
    internal JsonArray CatchUpNow(string accountId, out long? due)
    {
        long? next = null;
        var events = Server.Store.Transact(tx =>
        {
            if (tx.Profile(accountId) is not { } profile)
                return new JsonArray();
            var me = new ProfileEdit(Data, accountId, profile, Now) { AllianceBonus = AllianceBonusOf(tx, accountId) };
            Timers.CatchUp(me);
            next = Timers.NextDue(Data, profile, me.Now);
            return me.Events();
        });
        due = next;
        return events;
    }

    /// <summary>The alliance's full state for a signing-in player (null: none), its kept chat, who of it is online
    /// (null: no alliance), and whether donated cards wait.</summary>
    public (JsonObject? Alliance, JsonArray Chat, JsonObject? Online, bool GiftsWaiting) SignInAlliance(string accountId) =>
        Server.Store.Transact(tx =>
        {
            var alliance = AllianceEdit.OfAccount(Data, tx, accountId, Now);
            var waiting = tx.Profile(accountId) is { } profile && CardGifts.Waiting(profile);
            return alliance == null
                ? (null, new JsonArray(), null, waiting)
                : (alliance.FullState(), AllianceRequests.ChatReplay(alliance), AllianceRequests.OnlineEvent(this, alliance), waiting);
        });

    /// <summary>The refusal answer of requests that answer nothing but their updates.</summary>
    public static JsonArray Nothing(string reason, HubCall? call) => Envelope.None;

    /// <summary>The refusal answer of requests whose answering event carries an "error".</summary>
    public static RefusalAnswer Error<T>(Func<string, T> refusal) where T : Vornel.Protocol.IHubEvent =>
        (reason, _) => Envelope.Events(Envelope.Event(refusal(reason)));

    public void Dispose() => Pushes.Dispose();
}
