using System.Text.Json.Nodes;
using Vornel.Protocol;
using Vornel.Server.Accounts;
using Vornel.Server.Content;
using Vornel.Server.Net;

namespace Vornel.Server.Matches;

/// <summary>Solo searches: players who queue for the same kind of battle are put together; seats no human takes
/// after a short wait go to AI players, and a developer's search that asks for AI starts at once. Team battles,
/// challenge links and revenge are parties of their own (<c>Matchmaker.Parties.cs</c>).</summary>
public sealed partial class Matchmaker : IDisposable
{
    public static readonly string[] Modes = ["1v1", "2v2", "3v3"];

    private readonly MatchService _matches;
    private readonly Lock _gate = new();
    private readonly List<Search> _queue = [];
    private readonly ClockedLoop _loop;

    public Matchmaker(MatchService matches)
    {
        _matches = matches;
        _loop = new ClockedLoop("matchmaker", matches.Clock, Step);
    }

    private ServerContext Server => _matches.Server;
    private MatchData Data => _matches.Data;

    private sealed record Search(string AccountId, GameSession Session, string[] Modes, string Faction, bool Friendly,
        string Map, bool Nrmz, bool Immediate, long SinceMs)
    {
        /// <summary>The key a friendly search's challenge link carries; null for a ranked one.</summary>
        public string? Key { get; init; }

        /// <summary>What the victory gold of this seat is multiplied by (a revenge pays more).</summary>
        public double RewardFactor { get; init; } = 1;
    }

    public static JsonArray Answer(MatchmakingEvent data) => Envelope.Events(Envelope.Event(data));

    public static JsonArray Refusal(string error) => Answer(new MatchmakingEvent(Found: null, Joined: null, Started: null, Stopped: null, Error: error, FeedId: null, JoinKey: null));

    private static readonly MatchmakingEvent Found = new(true, null, null, null, null, null, null);
    private static readonly MatchmakingEvent Joined = new(null, true, null, null, null, null, null);
    private static readonly MatchmakingEvent StoppedEvent = new(null, null, null, true, null, null, null);

    /// <summary>A search started, with the key a friend joins by and a team battle's feed item.</summary>
    private static MatchmakingEvent Started(GivenText? feedId = null, string? joinKey = null) =>
        new(null, null, true, null, null, feedId, joinKey);

    /// <summary>"MatchmakingRegister": checks the request against the player's own profile and queues it.</summary>
    public JsonArray Register(GameSession session, MatchmakingRegister request)
    {
        var accountId = session.AccountId!;
        if (Busy(accountId))
            return Refusal("already_in_match");
        var profile = Server.Store.FindById(accountId)?.Profile;
        if (profile == null)
            return Refusal("unknown_player");
        if (ProfileQueries.Level(profile) < Data.MultiplayerLevel)
            return Refusal("multiplayer_locked");

        var modes = (request.Modes ?? "").Split(',', StringSplitOptions.TrimEntries)
            .Where(m => Modes.Contains(m)).Distinct().ToArray();
        if (modes.Length == 0)
            return Refusal("invalid_mode");
        var faction = ChooseFaction(profile, request.Faction, out var error);
        if (faction == null)
            return Refusal(error!);
        if (DeckProblem(profile, faction) is { } problem)
        {
            Server.LogRefused(session, LogLevel.Information, "account {Account}: search refused: {Problem}", accountId,
                ServerContext.Printable(problem, 128));
            return Refusal("invalid_deck");
        }
        // A new search of any kind replaces the player's earlier ones.
        Withdraw(session, accountId);
        if (request.Revenge)
            return AskRevenge(session, faction);
        if (request.TeamBattle)
            return OpenTeamBattle(session, profile, request, modes[0], faction);
        var friendly = request.Friendly;
        var map = friendly ? request.Map ?? "" : "";
        if (map.Length > 0 && !Data.Maps.Contains(map))
            return Refusal("invalid_map");
        var immediate = request.Ai;
        if (immediate && !session.IsDeveloper)
        {
            Server.LogRefused(session, LogLevel.Warning, "account {Account}: AI-only search asked for without a developer account; searching normally",
                accountId);
            immediate = false;
        }

        var search = new Search(accountId, session, modes, faction, friendly, map, friendly && request.Nrmz,
            immediate, _matches.Clock.NowMs) { Key = friendly ? NewKey() : null };
        lock (_gate)
        {
            _queue.RemoveAll(s => s.AccountId == accountId);
            _queue.Add(search);
        }
        _loop.Wake();
        return Answer(Started(joinKey: search.Key));
    }

    /// <summary>"MatchmakingCancel": always answered; a match already formed is announced again instead, and the
    /// client plays it.</summary>
    public JsonArray Cancel(GameSession session)
    {
        if (session.AccountId != null && Withdraw(session, session.AccountId))
            return Answer(StoppedEvent);
        lock (_gate)
            if (_queue.RemoveAll(s => s.AccountId == session.AccountId) > 0)
                return Answer(StoppedEvent);
        if (session.AccountId != null && _matches.OfAccount(session.AccountId) is { Phase: MatchPhase.WaitingForPlayers } match)
            return Envelope.Events(Envelope.Event(Found),
                StartEvent(match, match.SeatOf(session.AccountId)!));
        return Answer(StoppedEvent);
    }

    /// <summary>A game socket that goes takes its search with it.</summary>
    public void SessionClosed(GameSession session)
    {
        lock (_gate)
            _queue.RemoveAll(s => s.Session == session);
        if (session.AccountId != null)
            Withdraw(session, session.AccountId);
    }

    /// <summary>The faction asked for (the first of the list the player may play), or the player's best one.</summary>
    private static string? ChooseFaction(JsonObject profile, string? asked, out string? error)
    {
        error = null;
        if (asked != null)
        {
            foreach (var uid in asked.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
                if (ProfileQueries.IsPlayable(ProfileQueries.Faction(profile, uid)))
                    return uid;
            error = "faction_locked";
            return null;
        }
        JsonObject? best = null;
        foreach (var f in ProfileQueries.Factions(profile).Where(ProfileQueries.IsPlayable))
            if (best == null || ProfileQueries.Int(f, "score") > ProfileQueries.Int(best, "score"))
                best = f;
        if (best == null)
            error = "faction_locked";
        return best == null ? null : Json.AsString(best["uid"]);
    }

    /// <summary>Why the active deck of a faction cannot be played, or null: every card owned, of the faction, once,
    /// and exactly one headquarters.</summary>
    private string? DeckProblem(JsonObject profile, string faction)
    {
        var f = ProfileQueries.Faction(profile, faction);
        if (f == null)
            return "faction not owned";
        var deck = ProfileQueries.ActiveDeck(f);
        if (deck.Count == 0)
            return "empty deck";
        if (deck.Select(d => d.Uid).Distinct().Count() != deck.Count)
            return "a card twice";
        foreach (var (uid, _) in deck)
        {
            if (ProfileQueries.Card(profile, uid) == null)
                return $"card {uid} not owned";
            if (Json.AsString(Data.Content.Card(uid)?["faction"]) != faction || Data.Entity(uid) == null)
                return $"card {uid} not of the faction";
        }
        var bases = deck.Count(d => Data.IsBase(d.Uid));
        return bases == 1 ? null : $"{bases} headquarters";
    }

    private long Step(long now)
    {
        var formed = new List<(Match Match, List<Search> Humans)>();
        var dropped = new List<Search>();
        long next = long.MaxValue;
        lock (_gate)
        {
            var i = 0;
            while (i < _queue.Count)
            {
                var oldest = _queue[i];
                if (now - oldest.SinceMs >= Server.Options.SearchTimeoutMs)
                {
                    _queue.RemoveAt(i);
                    dropped.Add(oldest);
                    continue;
                }
                var (mode, humans) = BestMode(oldest, i);
                var full = humans.Count == Seats(mode);
                var fillDue = oldest.SinceMs + Server.Options.AiFillMs;
                if (!full && !oldest.Immediate && now < fillDue)
                {
                    next = Math.Min(next, Math.Min(fillDue, oldest.SinceMs + Server.Options.SearchTimeoutMs));
                    i++;
                    continue;
                }
                foreach (var h in humans)
                    _queue.Remove(h);
                var match = Form(mode, humans, out var failed);
                if (match != null)
                    formed.Add((match, humans));
                else
                    dropped.Add(failed!);
                // Others of a failed forming are back in the queue, as they were.
                if (match == null)
                    foreach (var h in humans.Where(h => h != failed))
                        _queue.Insert(Math.Min(i, _queue.Count), h);
            }
        }
        foreach (var s in dropped)
            s.Session.Send(Envelope.Push(Envelope.Event(StoppedEvent)));
        foreach (var (match, humans) in formed)
            Announce(match, humans);
        return Math.Min(next, StepParties(now));
    }

    private static int Seats(string mode) => mode switch { "2v2" => 4, "3v3" => 6, _ => 2 };

    /// <summary>Of the oldest search's modes, the one the most waiting players share (the first on a tie), with
    /// those players in queue order, the oldest first. A search that asks for AI is seated with AI only.</summary>
    private (string Mode, List<Search> Humans) BestMode(Search oldest, int at)
    {
        (string, List<Search>)? best = null;
        foreach (var mode in oldest.Modes)
        {
            var humans = new List<Search> { oldest };
            for (var j = at + 1; j < _queue.Count && humans.Count < Seats(mode) && !oldest.Immediate; j++)
                if (!_queue[j].Immediate && _queue[j].Friendly == oldest.Friendly && _queue[j].Modes.Contains(mode) &&
                    _queue[j].Map == oldest.Map && _queue[j].Nrmz == oldest.Nrmz)
                    humans.Add(_queue[j]);
            if (best == null || humans.Count > best.Value.Item2.Count)
                best = (mode, humans);
        }
        return best!.Value;
    }

    /// <summary>Tells every human of a formed match that it was found, and its start.</summary>
    private static void Announce(Match match, IEnumerable<Search> humans)
    {
        foreach (var h in humans)
            h.Session.Send(Envelope.Push(
                Envelope.Event(Found),
                StartEvent(match, match.SeatOf(h.AccountId)!)));
    }

    /// <summary>Makes and starts the match; null when one player's profile no longer allows it (that player is
    /// named in <paramref name="failed"/>). Humans alternate between the teams unless their teams are given
    /// (0 or 1, one per human).</summary>
    private Match? Form(string mode, List<Search> humans, out Search? failed, int[]? teamOf = null)
    {
        failed = null;
        var perTeam = Seats(mode) / 2;
        var random = new Random();
        var profiles = new List<(Search Search, JsonObject Profile, bool IsDeveloper)>();
        foreach (var h in humans)
        {
            var account = Server.Store.FindById(h.AccountId);
            if (account == null || !ProfileQueries.IsPlayable(ProfileQueries.Faction(account.Profile, h.Faction)) ||
                DeckProblem(account.Profile, h.Faction) != null)
            {
                failed = h;
                return null;
            }
            profiles.Add((h, account.Profile, account.IsDeveloper));
        }

        // Humans alternate between the teams; seats are 1..n for team A and n+1..2n for team B.
        var teams = new List<SeatSetup>[] { [], [] };
        var first = profiles[0];
        var firstFaction = ProfileQueries.Faction(first.Profile, first.Search.Faction)!;
        var bestLeague = profiles.Max(p => ProfileQueries.Int(ProfileQueries.Faction(p.Profile, p.Search.Faction)!, "league", 1));
        for (var k = 0; k < profiles.Count; k++)
        {
            var team = teamOf?[k] ?? k % 2;
            teams[team].Add(HumanSeat(mode, team + 1, profiles[k].Search, profiles[k].Profile, profiles[k].IsDeveloper));
        }
        var enemyFaction = AiPlayers.PickFaction(first.Profile, first.Search.Faction, random);
        for (var t = 0; t < 2; t++)
            while (teams[t].Count < perTeam)
            {
                var faction = t == 0 ? first.Search.Faction : enemyFaction;
                teams[t].Add(new SeatSetup
                {
                    Team = t + 1, Name = t == 0 ? "ally" : "enemy", Faction = faction,
                    League = bestLeague, Skill = AiPlayers.SkillForLeague(bestLeague), Emote = AiPlayers.AllEmotes,
                    Deck = AiPlayers.BuildDeck(Data, first.Profile, first.Search.Faction, faction, random),
                });
            }
        var seats = new List<SeatSetup>();
        for (var t = 0; t < 2; t++)
            foreach (var s in teams[t])
                seats.Add(Renumber(s, seats.Count + 1));

        var search = first.Search;
        var setup = new MatchSetup
        {
            Id = MatchService.NewId("m-"), Channel = MatchService.NewId("c-"),
            Map = search.Map.Length > 0 ? search.Map : CurrentMap(), Mode = mode,
            Seed = 1 + random.Next(int.MaxValue - 1), Ranked = !search.Friendly,
            Division = (ProfileQueries.Int(firstFaction, "league", 1) - 1) / 5, Nrmz = search.Nrmz, Seats = seats,
        };
        return _matches.Start(setup);
    }

    private string CurrentMap()
    {
        var map = GameRequests.MapOfRotation(Server.Clock(), Server.Options.MapRotationSeconds);
        return Data.Maps.Contains(map) ? map : Data.Maps.OrderBy(m => m, StringComparer.Ordinal).First();
    }

    private SeatSetup HumanSeat(string mode, int team, Search search, JsonObject profile, bool isDeveloper)
    {
        var faction = ProfileQueries.Faction(profile, search.Faction)!;
        var deck = new List<DeckEntry>();
        foreach (var (uid, index) in ProfileQueries.ActiveDeck(faction))
        {
            var owned = ProfileQueries.Card(profile, uid)!;
            var skin = Json.AsString(owned["skin"]);
            deck.Add(new DeckEntry(uid, ProfileQueries.Int(owned, "level", 1), skin is { Length: > 0 } ? skin : null, index));
        }
        var rewardsLeft = Json.AsLong(profile["rewardAvail"]) ?? 0;
        var ally = Ally(search.AccountId);
        return new SeatSetup
        {
            AllyId = ally?.Id, AllyName = ally?.Name, AllyBadge = ally?.Badge ?? 0,
            Team = team, AccountId = search.AccountId, IsDeveloper = isDeveloper, Name = Json.AsString(profile["name"]) ?? "",
            Faction = search.Faction, FactionSkin = Json.AsString(faction["skin"]) ?? "",
            Level = ProfileQueries.Level(profile), League = ProfileQueries.Int(faction, "league", 1),
            Score = ProfileQueries.Int(faction, "score"), Emote = ProfileQueries.Int(faction, "emote", 7),
            Vip = Json.AsBool(profile["vip"]), Reward = !search.Friendly && rewardsLeft > 0,
            VictoryReward = (int)Math.Round((VictoryReward(mode) + (ally?.WinGold ?? 0)) * search.RewardFactor, MidpointRounding.ToEven),
            Deck = deck,
        };
    }

    private sealed record AllyInfo(string Id, string Name, int Badge, int WinGold);

    /// <summary>The player's alliance as the match record shows it, with the victory gold its perks add.</summary>
    private AllyInfo? Ally(string accountId)
    {
        if (Server.Hub?.Data is not { } data)
            return null;
        return Server.Store.Transact(tx => Hub.AllianceEdit.OfAccount(data, tx, accountId, Server.Clock()) is { } a
            ? new AllyInfo(a.Id, a.Name, a.Int("badge"), a.Bonus("winGold")) : null);
    }

    /// <summary>The gold of a won match: the base reward, raised by the mode multiplier once per size step.</summary>
    private int VictoryReward(string mode)
    {
        var steps = Array.IndexOf(Modes, mode);
        var reward = Data.Constant("win_reward", 0) * Math.Pow(Data.ConstantReal("reward_multiplier_mode", 1), steps);
        return (int)Math.Round(reward, MidpointRounding.ToEven);
    }

    private static SeatSetup Renumber(SeatSetup s, int id) => new()
    {
        Id = id, Team = s.Team, AccountId = s.AccountId, AllyId = s.AllyId, AllyName = s.AllyName, AllyBadge = s.AllyBadge,
        IsDeveloper = s.IsDeveloper, Name = s.Name, Faction = s.Faction, FactionSkin = s.FactionSkin, Level = s.Level,
        League = s.League, Score = s.Score, Skill = s.Skill, Emote = s.Emote, Vip = s.Vip, Reward = s.Reward,
        VictoryReward = s.VictoryReward, Deck = s.Deck,
    };

    public static JsonObject StartEvent(Match match, Seat seat) =>
        Envelope.Event(new MatchStartEvent(Channel: match.Channel, SimPlayerId: seat.Id, SimTeamId: seat.Setup.Team, MatchData: match.Record));

    public void Dispose() => _loop.Dispose();
}
