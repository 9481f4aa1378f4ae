using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Vornel.Protocol;
using Vornel.Server.Accounts;
using Vornel.Server.Content;
using Vornel.Server.Hub;
using Vornel.Server.Net;

namespace Vornel.Server.Matches;

// Parties: team battles an alliance member opens in the alliance feed, a friendly search's challenge link, and
// revenge after a lost duel. Store work happens under the matchmaker's lock, never the other way round: what a
// transaction tells the matchmaker (a member left, an item went) is queued and handled by its loop.
public sealed partial class Matchmaker
{
    public const long RevengeWindowMs = 10 * 60_000;
    public const long RevengeAnswerMs = 60_000;

    private sealed class Party
    {
        public required string Key { get; init; }
        public string? FeedId { get; init; }
        public string? AllianceId { get; init; }
        public required string Mode { get; init; }
        public bool Friendly { get; init; }
        public bool Nrmz { get; init; }
        public string Map { get; init; } = "";
        public int MaxSeats { get; init; }

        /// <summary>The seated players in seat order, the creator first.</summary>
        public List<Search> Seats { get; } = [];

        /// <summary>When the team was complete and began to wait for opponents; 0 while seats are open.</summary>
        public long QueuedMs { get; set; }

        public string Creator => Seats[0].AccountId;
    }

    private sealed record Revenge(string Key, Search Asker, string WinnerId, string WinnerFaction, long SinceMs, int Gems);

    private sealed record Duel(string WinnerId, string WinnerFaction, string LoserId, long EndedMs);

    private readonly List<Party> _parties = [];
    private readonly List<Revenge> _revenges = [];
    private readonly Dictionary<string, Duel> _lastDuels = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, byte> _liveFeeds = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<(string? FeedId, string? AccountId, string? AllianceId)> _allianceChanges = new();
    private readonly AttemptLimiter _failedJoins = new(10, 60_000);

    /// <summary>Whether the player is in a match still; a new search after the match's end (a revenge from the
    /// results) counts as that seat's stop.</summary>
    private bool Busy(string accountId)
    {
        if (_matches.OfAccount(accountId) is not { } current || current.IsOverFor(accountId))
            return false;
        if (current.Phase != MatchPhase.Ending || current.SeatOf(accountId) is not { } seat)
            return true;
        current.Stop(seat);
        return false;
    }

    private static string NewKey() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    public bool IsFeedSearchLive(string feedId) => _liveFeeds.ContainsKey(feedId);

    /// <summary>The feed item of a team battle was withdrawn: its search ends.</summary>
    public void FeedItemGone(string feedId)
    {
        _allianceChanges.Enqueue((feedId, null, null));
        _loop.Wake();
    }

    /// <summary>A player left an alliance: seats it held in that alliance's battles are freed.</summary>
    public void LeftAlliance(string accountId, string allianceId)
    {
        _allianceChanges.Enqueue((null, accountId, allianceId));
        _loop.Wake();
    }

    private static JsonArray Push(params JsonObject[] events) => new(events.Select(e => (JsonNode)e).ToArray());

    private static void Stopped(Search s) =>
        s.Session.Send(Envelope.Push(Envelope.Event(StoppedEvent)));

    /// <summary>
    /// Nothing of a search outlives the process: a revenge still charged, or a team battle's item still in its
    /// alliance's feed, was left by a stop or a crash. At start, before anyone can connect, the charges are refunded
    /// and the items withdrawn; the members see the feed without them at their sign-in.
    /// </summary>
    public void UndoLostSearches()
    {
        var (refunds, items) = Server.Store.Transact(tx =>
        {
            var refunded = 0;
            foreach (var (key, accountId, data) in tx.LedgerRows(RevengeCharges))
            {
                tx.RemoveLedger(RevengeCharges, key);
                if (tx.Profile(accountId) is { } p && long.TryParse(data, System.Globalization.CultureInfo.InvariantCulture, out var gems))
                {
                    p["gems"] = (Json.AsLong(p["gems"]) ?? 0) + gems;
                    refunded++;
                }
            }
            var withdrawn = 0;
            if (Server.Hub?.Data is { } hubData)
                foreach (var id in tx.AllianceIds())
                    if (AllianceEdit.Load(hubData, tx, id, Server.Clock()) is { } alliance)
                        foreach (var item in alliance.Feed.OfType<JsonObject>()
                                     .Where(i => Json.AsString(i["type"]) is "match_friendly" or "match_ally").ToList())
                        {
                            alliance.Feed.Remove(item);
                            withdrawn++;
                        }
            return (refunded, withdrawn);
        });
        if (refunds + items > 0)
            Server.Log.LogInformation("at start: {Refunds} revenge charges refunded and {Items} team battles withdrawn, left by the last run",
                refunds, items);
    }

    // ---- team battles ----

    private JsonArray OpenTeamBattle(GameSession session, JsonObject profile, MatchmakingRegister request, string mode, string faction)
    {
        var accountId = session.AccountId!;
        var friendly = request.Friendly;
        var map = friendly ? request.Map ?? "" : "";
        if (map.Length > 0 && !Data.Maps.Contains(map))
            return Refusal("invalid_map");
        var nrmz = friendly && request.Nrmz;
        var seats = Seats(mode);
        var party = new Party
        {
            Key = NewKey(), FeedId = null, Mode = mode, Friendly = friendly, Nrmz = nrmz, Map = map,
            MaxSeats = friendly ? seats : seats / 2,
        };
        var leagues = new JsonObject();
        foreach (var f in ProfileQueries.Factions(profile).Where(ProfileQueries.IsPlayable))
            leagues[Json.AsString(f["uid"]) ?? ""] = ProfileQueries.Int(f, "league", 1);
        string? feedId = null, allianceId = null;
        var pushes = new Outbox();
        var ok = Server.Store.Transact(tx =>
        {
            if (Server.Hub is not { } hub || AllianceEdit.OfAccount(hub.Data, tx, accountId, Server.Clock()) is not { } alliance)
                return false;
            var item = alliance.AddFeedItem(friendly ? "match_friendly" : "match_ally", accountId, 1, party.MaxSeats, new JsonObject
            {
                ["user"] = accountId, ["mode"] = mode, ["isNrmz"] = nrmz,
                ["players"] = new JsonObject { [accountId] = faction }, ["leaguesRank"] = leagues, ["key"] = party.Key,
            });
            feedId = Json.AsString(item["id"]);
            allianceId = alliance.Id;
            pushes.Add(alliance.MemberIds, Envelope.Event(new AllianceAddFeedItemEvent(AllianceEdit.WireItem(item))));
            pushes.SendAfter(tx, Server.Sessions);
            return true;
        });
        if (!ok)
            return Refusal("not_in_alliance");
        var opened = new Party
        {
            Key = party.Key, FeedId = feedId, AllianceId = allianceId, Mode = mode, Friendly = friendly, Nrmz = nrmz, Map = map,
            MaxSeats = party.MaxSeats,
        };
        opened.Seats.Add(new Search(accountId, session, [mode], faction, friendly, map, nrmz, false, _matches.Clock.NowMs));
        if (opened.MaxSeats == 1)
            opened.QueuedMs = _matches.Clock.NowMs;
        lock (_gate)
            _parties.Add(opened);
        _liveFeeds[feedId!] = 0;
        _loop.Wake();
        return Answer(Started(new GivenText(feedId), opened.Key));
    }

    /// <summary>"MatchmakingJoin": a seat in a team battle (by its feed item and key) or beside a friendly
    /// search's creator (by its challenge key). Wrong keys are counted, and too many are refused unchecked.</summary>
    public JsonArray Join(GameSession session, MatchmakingJoin request)
    {
        var accountId = session.AccountId!;
        var feed = request.Feed;
        var key = request.Key;
        var now = _matches.Clock.NowMs;
        JsonArray Dead()
        {
            _failedJoins.Failed(accountId, now);
            return Answer(new MatchmakingEvent(Found: null, Joined: null, Started: null, Stopped: null, Error: "match_no_context_data", FeedId: new GivenText(feed), JoinKey: null));
        }
        if (_failedJoins.IsLocked(accountId, now) || key is not { Length: > 0 and <= 64 })
            return Dead();
        if (Busy(accountId))
            return Refusal("already_in_match");
        var profile = Server.Store.FindById(accountId)?.Profile;
        if (profile == null)
            return Refusal("unknown_player");
        var faction = ChooseFaction(profile, request.Faction, out var error);
        if (faction == null)
            return Refusal(error!);
        if (DeckProblem(profile, faction) != null)
            return Refusal("invalid_deck");

        lock (_gate)
        {
            if (feed == null && _queue.FirstOrDefault(s => s.Key != null && FixedEquals(s.Key, key)) is { } host)
            {
                if (host.AccountId == accountId)
                    return Refusal("own_search");
                Withdraw(session, accountId);
                _queue.Remove(host);
                var guest = new Search(accountId, session, [host.Modes[0]], faction, true, host.Map, host.Nrmz, false, now);
                var humans = new List<Search> { host, guest };
                var match = Form(host.Modes[0], humans, out var failed);
                if (match == null)
                {
                    if (failed != host)
                        _queue.Add(host);
                    return Refusal("match_failed");
                }
                session.Post(() =>
                {
                    Announce(match, humans);
                    return ValueTask.CompletedTask;
                });
                return Answer(Joined);
            }
            var party = _parties.FirstOrDefault(p => p.FeedId != null && p.FeedId == feed && FixedEquals(p.Key, key));
            if (party == null)
                return Dead();
            if (party.Seats.Any(s => s.AccountId == accountId))
                return Answer(Joined);
            if (party.Seats.Count >= party.MaxSeats)
                return Refusal("match_full");
            var isMember = Server.Store.Transact(tx => tx.Membership(accountId, out var a) != null && a == party.AllianceId);
            if (!isMember)
                return Dead();
            Withdraw(session, accountId);
            party.Seats.Add(new Search(accountId, session, [party.Mode], faction, party.Friendly, party.Map, party.Nrmz, false, now));
            UpdateFeed(party, accountId, faction);
            if (party.Seats.Count == party.MaxSeats)
                party.QueuedMs = now;
        }
        _loop.Wake();
        return Answer(Joined);
    }

    private static bool FixedEquals(string a, string b) =>
        CryptographicOperations.FixedTimeEquals(System.Text.Encoding.UTF8.GetBytes(a), System.Text.Encoding.UTF8.GetBytes(b));

    /// <summary>A seat taken (a faction) or freed (null) in the feed item, stored and told to the members.</summary>
    private void UpdateFeed(Party party, string accountId, string? faction)
    {
        if (party.FeedId is not { } feed || Server.Hub is not { } hub)
            return;
        Server.Store.Transact(tx =>
        {
            if (AllianceEdit.Load(hub.Data, tx, party.AllianceId!, Server.Clock()) is not { } alliance ||
                alliance.FeedItem(feed) is not { } item)
                return 0;
            var players = item["data"]?["players"] as JsonObject;
            var update = new JsonObject { ["$inc"] = new JsonObject { ["val"] = faction == null ? -1 : 1 } };
            var path = "data.players." + accountId;
            if (faction == null)
            {
                players?.Remove(accountId);
                update["$unset"] = new JsonObject { [path] = "" };
            }
            else
            {
                if (players != null)
                    players[accountId] = faction;
                update["$set"] = new JsonObject { [path] = faction };
            }
            item["val"] = party.Seats.Count;
            var pushes = new Outbox();
            pushes.Add(alliance.MemberIds, Envelope.Event(new AllianceUpdateFeedItemEvent(feed, update)));
            pushes.SendAfter(tx, Server.Sessions);
            return 0;
        });
    }

    /// <summary>The item of a party leaves the feed: the battle began, or its creator withdrew it.</summary>
    private void RemoveFeed(Party party)
    {
        if (party.FeedId is not { } feed || Server.Hub is not { } hub)
            return;
        _liveFeeds.TryRemove(feed, out _);
        Server.Store.Transact(tx =>
        {
            if (AllianceEdit.Load(hub.Data, tx, party.AllianceId!, Server.Clock()) is not { } alliance || !alliance.RemoveFeedItem(feed))
                return 0;
            var pushes = new Outbox();
            pushes.Add(alliance.MemberIds, Envelope.Event(new AllianceRemoveFeedItemEvent(Id: feed, Mid: null)));
            pushes.SendAfter(tx, Server.Sessions);
            return 0;
        });
    }

    /// <summary>Takes a player out of every party and revenge it is part of; true when there was one. A creator
    /// takes the whole party with it; a joiner frees its seat. Call under the lock or outside it.</summary>
    private bool Withdraw(GameSession session, string accountId)
    {
        var any = false;
        List<Search> stopped = [];
        List<Revenge> refunds = [];
        lock (_gate)
        {
            any |= _queue.RemoveAll(s => s.AccountId == accountId) > 0;
            foreach (var party in _parties.ToList())
            {
                var seat = party.Seats.FindIndex(s => s.AccountId == accountId);
                if (seat < 0)
                    continue;
                any = true;
                if (seat == 0)
                {
                    _parties.Remove(party);
                    stopped.AddRange(party.Seats.Skip(1));
                    RemoveFeed(party);
                }
                else
                {
                    party.Seats.RemoveAt(seat);
                    party.QueuedMs = 0;
                    UpdateFeed(party, accountId, null);
                }
            }
            foreach (var r in _revenges.Where(r => r.Asker.AccountId == accountId).ToList())
            {
                _revenges.Remove(r);
                refunds.Add(r);
                any = true;
            }
        }
        foreach (var s in stopped)
            Stopped(s);
        foreach (var r in refunds)
        {
            Refund(r);
            Withdrawn(r);
        }
        return any;
    }

    /// <summary>Parties' turn in the loop: alliance changes told by transactions, complete friendly teams start,
    /// complete ranked teams meet another waiting team of their mode or, after the usual wait, AI players; and
    /// unanswered revenges expire.</summary>
    private long StepParties(long now)
    {
        var next = long.MaxValue;
        var formed = new List<(Match, List<Search>)>();
        var stopped = new List<Search>();
        var expired = new List<Revenge>();
        lock (_gate)
        {
            while (_allianceChanges.TryDequeue(out var change))
                foreach (var party in _parties.ToList())
                {
                    if (change.FeedId != null && party.FeedId == change.FeedId)
                    {
                        _parties.Remove(party);
                        _liveFeeds.TryRemove(change.FeedId, out _);
                        stopped.AddRange(party.Seats);
                    }
                    else if (change.AccountId != null && party.AllianceId == change.AllianceId &&
                             party.Seats.FindIndex(s => s.AccountId == change.AccountId) is > 0 and var seat)
                    {
                        // The joiner's client waits in the battle's search until it is told the search stopped.
                        stopped.Add(party.Seats[seat]);
                        party.Seats.RemoveAt(seat);
                        party.QueuedMs = 0;
                        UpdateFeed(party, change.AccountId, null);
                    }
                }

            foreach (var party in _parties.Where(p => p.QueuedMs > 0 && p.Seats.Count == p.MaxSeats).ToList())
            {
                if (!_parties.Contains(party))
                    continue;
                List<Search> humans;
                int[] teams;
                if (party.Friendly)
                {
                    humans = [.. party.Seats];
                    var perTeam = Seats(party.Mode) / 2;
                    teams = humans.Select((_, i) => i < perTeam ? 0 : 1).ToArray();
                }
                else if (_parties.FirstOrDefault(o => o != party && !o.Friendly && o.Mode == party.Mode && o.QueuedMs > 0 &&
                                                      o.Seats.Count == o.MaxSeats) is { } rival)
                {
                    humans = [.. party.Seats, .. rival.Seats];
                    teams = humans.Select((_, i) => i < party.Seats.Count ? 0 : 1).ToArray();
                    _parties.Remove(rival);
                    RemoveFeed(rival);
                }
                else if (now - party.QueuedMs >= Server.Options.AiFillMs)
                {
                    humans = [.. party.Seats];
                    teams = new int[humans.Count];
                }
                else
                {
                    next = Math.Min(next, party.QueuedMs + Server.Options.AiFillMs);
                    continue;
                }
                _parties.Remove(party);
                RemoveFeed(party);
                var match = Form(party.Mode, humans, out _, teams);
                if (match != null)
                    formed.Add((match, humans));
                else
                    stopped.AddRange(humans);
            }

            foreach (var r in _revenges.ToList())
                if (now - r.SinceMs >= RevengeAnswerMs)
                {
                    _revenges.Remove(r);
                    expired.Add(r);
                }
                else
                    next = Math.Min(next, r.SinceMs + RevengeAnswerMs);
        }
        foreach (var s in stopped)
            Stopped(s);
        foreach (var (match, humans) in formed)
            Announce(match, humans);
        foreach (var r in expired)
        {
            Abort(r);
            Withdrawn(r);
        }
        return next;
    }

    // ---- revenge ----

    /// <summary>A ranked duel between two humans ended: its loser may ask for revenge for a while.</summary>
    public void DuelEnded(MatchSetup setup, int winner)
    {
        if (!setup.Ranked || setup.Mode != "1v1" || winner == 0 || setup.Seats.Count(s => s.IsHuman) != 2)
            return;
        var w = setup.Seats.First(s => s.Team == winner);
        var l = setup.Seats.First(s => s.Team != winner);
        lock (_gate)
        {
            if (_lastDuels.Count > 4096)
                _lastDuels.Clear();
            _lastDuels[l.AccountId!] = new Duel(w.AccountId!, w.Faction, l.AccountId!, _matches.Clock.NowMs);
        }
    }

    private JsonArray AskRevenge(GameSession session, string faction)
    {
        var accountId = session.AccountId!;
        var now = _matches.Clock.NowMs;
        Duel? duel;
        lock (_gate)
            duel = _lastDuels.GetValueOrDefault(accountId);
        if (duel == null || now - duel.EndedMs > RevengeWindowMs)
            return Refusal("revenge_unavailable");
        var cost = Data.Constant("revenge_cost", 0);
        var key = NewKey();
        // The charge is stored with the pending revenge's key, so that a revenge lost with the process is refunded
        // at the next start.
        var charged = Server.Store.Transact(tx =>
        {
            if (tx.Profile(accountId) is not { } p || (Json.AsLong(p["gems"]) ?? 0) < cost)
                return false;
            p["gems"] = (Json.AsLong(p["gems"]) ?? 0) - cost;
            tx.AddLedger(RevengeCharges, key, accountId, Server.Clock(), cost.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return true;
        });
        if (!charged)
            return Refusal("not_enough_gems");
        var gems = GemsUpdate(accountId);
        var asker = new Search(accountId, session, ["1v1"], faction, false, "", false, false, now)
        {
            RewardFactor = 1 + Data.Constant("revenge_bonus", 0) / 100.0,
        };
        var revenge = new Revenge(key, asker, duel.WinnerId, duel.WinnerFaction, now, cost);
        var started = Envelope.Event(Started());
        if (Server.Sessions.GameOf(duel.WinnerId) is not { IsClosing: false } winner)
        {
            RefundCharge(revenge);
            return Push(gems, started, Envelope.Event(new RevengeEvent(revenge.Key, true)),
                GemsUpdate(accountId));
        }
        lock (_gate)
            _revenges.Add(revenge);
        winner.Send(Envelope.Push(Envelope.Event(new RevengeEvent(revenge.Key, false))));
        _loop.Wake();
        return Push(gems, started);
    }

    private JsonObject GemsUpdate(string accountId) => Envelope.Event(new UserUpdateEvent(new JsonObject
    {
        ["gems"] = Json.AsLong(Server.Store.FindById(accountId)?.Profile["gems"]) ?? 0,
    }));

    /// <summary>Ledger rows of the revenges charged and not yet played or refunded: key, asker, gems.</summary>
    public const string RevengeCharges = "revenge";

    /// <summary>Gives a revenge's gems back, once: the stored charge goes with the refund.</summary>
    private void RefundCharge(Revenge r) =>
        Server.Store.Transact(tx =>
        {
            if (tx.RemoveLedger(RevengeCharges, r.Key) && tx.Profile(r.Asker.AccountId) is { } p)
                p["gems"] = (Json.AsLong(p["gems"]) ?? 0) + r.Gems;
            return 0;
        });

    private void Refund(Revenge r)
    {
        RefundCharge(r);
        r.Asker.Session.Send(Envelope.Push(GemsUpdate(r.Asker.AccountId)));
    }

    /// <summary>The revenge goes unanswered or refused: the asker is told, and gets the gems back.</summary>
    private void Abort(Revenge r)
    {
        RefundCharge(r);
        r.Asker.Session.Send(Envelope.Push(GemsUpdate(r.Asker.AccountId),
            Envelope.Event(new RevengeEvent(r.Key, true))));
    }

    /// <summary>
    /// The revenge ended without the asked player's answer (the asker left, or time ran out): its challenge is
    /// withdrawn on that player's screen, and an accept would find nothing.
    /// </summary>
    private void Withdrawn(Revenge r) =>
        Server.Sessions.GameOf(r.WinnerId)?.Send(Envelope.Push(
            Envelope.Event(new RevengeEvent(r.Key, true))));

    private Revenge? TakeRevenge(string winnerId)
    {
        lock (_gate)
        {
            var r = _revenges.FirstOrDefault(x => x.WinnerId == winnerId);
            if (r != null)
                _revenges.Remove(r);
            return r;
        }
    }

    /// <summary>"RevengeAccept": the duel again, both players told it was found.</summary>
    public JsonArray AcceptRevenge(GameSession session)
    {
        var accountId = session.AccountId!;
        if (Busy(accountId))
            return Refusal("already_in_match");
        if (TakeRevenge(accountId) is not { } r)
            return Refusal("revenge_unavailable");
        var profile = Server.Store.FindById(accountId)?.Profile;
        var faction = profile != null && ProfileQueries.IsPlayable(ProfileQueries.Faction(profile, r.WinnerFaction)) &&
                      DeckProblem(profile, r.WinnerFaction) == null ? r.WinnerFaction : null;
        if (faction == null)
        {
            Abort(r);
            return Refusal("invalid_deck");
        }
        Withdraw(session, accountId);
        lock (_gate)
            _lastDuels.Remove(r.Asker.AccountId);
        var me = new Search(accountId, session, ["1v1"], faction, false, "", false, false, _matches.Clock.NowMs);
        var humans = new List<Search> { r.Asker, me };
        Match? match;
        lock (_gate)
            match = Form("1v1", humans, out _);
        if (match == null)
        {
            Abort(r);
            return Refusal("match_failed");
        }
        // Played: the charge is spent.
        Server.Store.Transact(tx => tx.RemoveLedger(RevengeCharges, r.Key));
        session.Post(() =>
        {
            Announce(match, humans);
            return ValueTask.CompletedTask;
        });
        Server.Log.LogInformation("account {Account}: revenge of {Asker} accepted", accountId, r.Asker.AccountId);
        return Answer(Started());
    }

    /// <summary>"RevengeRefuse": the asker is told and refunded.</summary>
    public void RefuseRevenge(GameSession session)
    {
        if (TakeRevenge(session.AccountId!) is { } r)
            Abort(r);
    }
}
