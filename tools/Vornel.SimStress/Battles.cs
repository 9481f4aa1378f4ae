using System.Globalization;
using Vornel.Sim;
using SimUtils = Vornel.Sim.Utils;

namespace Vornel.SimStress;

/// <summary>One battle to play again and again: everything its match record and its human input follow from.</summary>
public sealed record BattleSpec(int Index, string Mode, string Map, string FactionA, string FactionB, int Seed, int Skill,
    int HumanMask, bool AirDecks)
{
    public int PerSide => Mode == "3v3" ? 3 : Mode == "2v2" ? 2 : 1;

    public bool IsHuman(int seat) => (HumanMask & (1 << (seat - 1))) != 0;

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "#{0} {1} {2} {3}-{4} seed {5} skill {6} humans {7} {8}", Index,
            Mode, Map, FactionA, FactionB, Seed, Skill, Seats(), AirDecks ? "air decks" : "mixed decks");

    private string Seats()
    {
        List<string> seats = new List<string>();
        for (int s = 1; s <= 2 * PerSide; s++)
        {
            if (IsHuman(s))
            {
                seats.Add(s.ToString(CultureInfo.InvariantCulture));
            }
        }
        return seats.Count == 0 ? "none" : string.Join(",", seats);
    }
}

/// <summary>The match records and the human input of battle specs, built from the static data alone.</summary>
public sealed class Battles
{
    private static readonly string[] Factions = { "blue", "red", "black" };
    private static readonly string[] Modes = { "1v1", "2v2", "3v3" };

    private readonly Dictionary<string, object?> _staticData;
    private readonly string[] _maps;

    public Battles(Dictionary<string, object?> staticData)
    {
        _staticData = staticData;
        List<string> maps = new List<string>(SimUtils.TryGetDict(staticData["maps"])!.Keys);
        maps.Sort(StringComparer.Ordinal);
        _maps = maps.ToArray();
    }

    public Dictionary<string, object?> StaticData => _staticData;

    /// <summary>Battle i of a run that starts at <paramref name="firstSeed"/>: modes, maps, factions, skills, human
    /// seats and deck kinds all vary with i.</summary>
    public BattleSpec Spec(int index, int firstSeed, IReadOnlyList<string>? modes)
    {
        IReadOnlyList<string> m = modes ?? Modes;
        string mode = m[index % m.Count];
        int perSide = mode == "3v3" ? 3 : mode == "2v2" ? 2 : 1;
        int seed = unchecked(firstSeed + index);
        Random pick = new Random(seed);
        string a = Factions[pick.Next(Factions.Length)];
        string b = Factions[pick.Next(Factions.Length)];
        // No human at all, one on team A (as a client against the AI), or up to one per seat of team A and one
        // of team B (clients on both sides).
        int humans = 0;
        switch (pick.Next(4))
        {
            case 1:
                humans = 1;
                break;
            case 2:
                humans = (1 << Math.Min(2, perSide)) - 1;
                break;
            case 3:
                humans = 1 | (1 << perSide);
                break;
        }
        return new BattleSpec(index, mode, _maps[pick.Next(_maps.Length)], a, b, seed, pick.Next(5), humans,
            pick.Next(2) == 0);
    }

    public Dictionary<string, object?> Match(BattleSpec spec)
    {
        Dictionary<string, object?> cards = SimUtils.TryGetDict(_staticData["cards"])!;
        Dictionary<string, object?> entities = SimUtils.TryGetDict(_staticData["entities"])!;
        Dictionary<string, object?> constants = SimUtils.TryGetDict(_staticData["constants"])!;
        int deckSize = constants.TryGetValue("max_cards_in_deck", out object? m) ? SimUtils.ToInt(m) : 8;
        FixedRandom rng = new FixedRandom(spec.Seed);
        Dictionary<string, object?> players = new Dictionary<string, object?>();
        for (int seat = 1; seat <= 2 * spec.PerSide; seat++)
        {
            int team = seat <= spec.PerSide ? 1 : 2;
            string faction = team == 1 ? spec.FactionA : spec.FactionB;
            players[seat.ToString(CultureInfo.InvariantCulture)] = new Dictionary<string, object?>
            {
                ["deck"] = Deck(cards, entities, faction, deckSize, spec.AirDecks, rng),
                ["id"] = seat,
                ["userId"] = (spec.IsHuman(seat) ? "human" : "ai") + seat.ToString(CultureInfo.InvariantCulture),
                ["faction"] = faction,
                ["emote"] = 63,
                ["skill"] = spec.IsHuman(seat) ? -1 : spec.Skill,
                ["team"] = team,
                ["level"] = 5,
            };
        }
        return new Dictionary<string, object?>
        {
            ["players"] = players,
            ["map"] = spec.Map,
            ["matchSeed"] = spec.Seed,
            ["actions"] = new List<object?>(),
        };
    }

    /// <summary>
    /// The faction's headquarters card, then its other cards in an order drawn by the seed; air decks put the
    /// aircraft and the anti-air units first.
    /// </summary>
    private static List<object?> Deck(Dictionary<string, object?> cards, Dictionary<string, object?> entities,
        string faction, int deckSize, bool air, FixedRandom rng)
    {
        List<string> uids = new List<string>(cards.Keys);
        uids.Sort(StringComparer.Ordinal);
        string? hq = null;
        List<string> first = new List<string>();
        List<string> rest = new List<string>();
        foreach (string uid in uids)
        {
            Dictionary<string, object?>? card = SimUtils.TryGetDict(cards[uid]);
            Dictionary<string, object?>? entity = entities.TryGetValue(uid, out object? e) ? SimUtils.TryGetDict(e) : null;
            if (card == null || entity == null || !(card.TryGetValue("faction", out object? f) && f as string == faction))
            {
                continue;
            }
            string? type = entity.TryGetValue("type", out object? t) ? t as string : null;
            if (type == "base")
            {
                if (hq == null)
                {
                    hq = uid;
                    continue;
                }
            }
            bool isAir = type == "heli" || type == "plane" || uid.Contains("aa", StringComparison.Ordinal)
                         || uid.Contains("missiledef", StringComparison.Ordinal);
            (air && isAir ? first : rest).Add(uid);
        }
        FixedUtils.Shuffle(first, rng);
        FixedUtils.Shuffle(rest, rng);
        first.AddRange(rest);
        List<object?> deck = new List<object?> { new Dictionary<string, object?> { ["uid"] = hq } };
        for (int i = 0; i < first.Count && deck.Count < deckSize; i++)
        {
            deck.Add(new Dictionary<string, object?> { ["uid"] = first[i], ["level"] = 1 + (i % 4) });
        }
        return deck;
    }

    /// <summary>
    /// What the human seats send, by the tick whose input carries it: every 25 ticks from tick 60 each human plays
    /// its deck's next card on its own half, and it reaches the simulation a few ticks later, as a record would
    /// carry it. Made anew for each run (the simulation reads the dictionaries only).
    /// </summary>
    public Dictionary<int, List<IDictionary<string, object?>?>> HumanInput(BattleSpec spec, Dictionary<string, object?> match,
        int lastTick)
    {
        Dictionary<int, List<IDictionary<string, object?>?>> input = new Dictionary<int, List<IDictionary<string, object?>?>>();
        Dictionary<string, object?> players = (Dictionary<string, object?>)match["players"]!;
        for (int seat = 1; seat <= 2 * spec.PerSide; seat++)
        {
            if (!spec.IsHuman(seat))
            {
                continue;
            }
            Dictionary<string, object?> player = (Dictionary<string, object?>)players[seat.ToString(CultureInfo.InvariantCulture)]!;
            List<object?> deck = (List<object?>)player["deck"]!;
            int side = seat <= spec.PerSide ? 1 : -1;
            int pId = 1;
            for (int tick = 60 + seat; tick < lastTick; tick += 25)
            {
                string card = (string)((Dictionary<string, object?>)deck[1 + tick / 25 % (deck.Count - 1)]!)["uid"]!;
                int arrives = tick + 1 + (int)((uint)(tick * 7919 + seat * 104729 + spec.Seed) % 5);
                if (!input.TryGetValue(arrives, out List<IDictionary<string, object?>?>? list))
                {
                    list = new List<IDictionary<string, object?>?>();
                    input[arrives] = list;
                }
                list.Add(new Dictionary<string, object?>
                {
                    ["player"] = seat, ["type"] = 1, ["data"] = card, ["target1"] = side * (150 + tick % 7 * 10),
                    ["target2"] = tick % 5 * 20 - 40, ["target3"] = 1, ["pId"] = pId++, ["tick"] = arrives,
                });
            }
        }
        return input;
    }
}
