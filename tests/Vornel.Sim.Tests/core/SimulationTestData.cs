/*
 * Builds the static data, match descriptions and player actions for the simulation tests as
 * string-keyed dictionaries, and drives a simulation with them. StaticData brings together
 * constants, cards, entities and attacks, which refer to each other by uid, so a name has to match
 * wherever it is used. NewMatch constructs a Simulation from that data and initializes it with a
 * match, after which RunTo and Step advance it tick by tick. Step turns the events of its tick
 * into text through Describe, and Count searches that text.
 */
using System.Text;

namespace Vornel.Sim.Tests;

/// <summary>
/// A small match: two human players (blue against red), a headquarters card, a squad card, an aircraft
/// card and a card whose slot opens late; a short warm-up, regulation and overtime.
/// </summary>
internal static class SimulationTestData
{
    public const int Warmup = 10;
    public const int Regulation = 100;
    /// <summary>The regulation end tick.</summary>
    public const int End = Warmup + Regulation;
    public const int Overtime = 20;
    public const int Victory = 5;
    public const int Summary = 4;
    public const int SlotTwoTicks = 50;

    public static Dictionary<string, object?> Constants()
    {
        // Entries are written into the dictionary that WorldTestData.Constants returns, so a key
        // set here replaces a value of the same name from there.
        Dictionary<string, object?> c = WorldTestData.Constants();
        c["match_warmup_ticks"] = Warmup;
        c["match_maximum_ticks"] = Regulation;
        c["match_maximum_ot_ticks"] = Overtime;
        c["match_victory_ticks"] = Victory;
        c["match_summary_ticks"] = Summary;
        c["match_regulation_tail_ticks"] = 20;
        c["carnage_damage_per_player"] = 100000;
        // Computer players read the timings of their skill.
        foreach (string skill in new[] { "veryeasy", "easy", "medium", "hard", "veryhard" })
        {
            c["ai_" + skill + "_think"] = 1000;
            c["ai_" + skill + "_reaction"] = 500;
            c["ai_" + skill + "_cooldown"] = 2000;
            c["ai_" + skill + "_fail"] = 25;
        }
        for (int i = 1; i <= 8; i++)
        {
            // Slot 1 gets 0 and the later slots follow 10 ticks apart: slot 2 gets 50, slot 3 gets
            // 60 and slot 8 gets 110.
            c["combat_slot_" + i + "_ticks"] = i == 1 ? 0 : SlotTwoTicks + (i - 2) * 10;
        }
        return c;
    }

    /// <summary>
    /// Adds the placement fields to the record passed in and returns that same dictionary, so the
    /// call can wrap EntityRecord in place. The towers go without it, as they have no entry among
    /// the cards.
    /// </summary>
    private static Dictionary<string, object?> CardEntity(Dictionary<string, object?> r, int maxInPlay = 0)
    {
        r["maxInPlay"] = maxInPlay;
        r["minPlaceX"] = 0;
        r["maxPlaceX"] = 0;
        return r;
    }

    /// <summary>
    /// With mp 1, a play of three rifles costs 3000 manpower. The vs_ fields are all 1, so no
    /// target type is told apart from another.
    /// </summary>
    public static Dictionary<string, object?> Card(int mp, int squad, int rarity)
    {
        Dictionary<string, object?> c = new Dictionary<string, object?> { ["mp"] = mp, ["squad"] = squad, ["rarity"] = rarity };
        foreach (string t in new[] { "infantry", "heavy", "truck", "tank", "heli", "plane", "base" })
        {
            c["vs_" + t] = 1;
        }
        return c;
    }

    /// <summary>
    /// The card, entity and attack tables are built anew on each call, so a test can change a value
    /// in its own data before it constructs a Simulation from it.
    /// </summary>
    public static Dictionary<string, object?> StaticData()
    {
        Dictionary<string, object?> entities = new Dictionary<string, object?>
        {
            ["hq"] = CardEntity(WorldTestData.EntityRecord("base", 20, 60, mass: 100, hp: 1000)),
            ["hq_epic"] = CardEntity(WorldTestData.EntityRecord("base", 20, 60, mass: 100, hp: 1000)),
            ["bl_towermg"] = WorldTestData.EntityRecord("base", 10, 60, mass: 100, hp: 500),
            ["rd_towermg"] = WorldTestData.EntityRecord("base", 10, 60, mass: 100, hp: 500),
            ["bk_towermg"] = WorldTestData.EntityRecord("base", 10, 60, mass: 100, hp: 500),
            ["rifle"] = CardEntity(WorldTestData.EntityRecord("infantry", 2, 2)),
            ["plane"] = CardEntity(WorldTestData.EntityRecord("plane", 4, 4)),
            ["jeep"] = CardEntity(WorldTestData.EntityRecord("truck", 4, 4, mass: 5), maxInPlay: 2),
            ["mortar"] = CardEntity(WorldTestData.EntityRecord("heavy", 2, 2)),
        };
        // CardEntity handed back the record itself, so a write through this reference changes the
        // entry in entities. The height of 20 is the y that the aircraft test expects of a spawned
        // plane.
        Dictionary<string, object?> plane = (Dictionary<string, object?>)entities["plane"]!;
        plane["flyHeight"] = 20;
        ((Dictionary<string, object?>)entities["jeep"]!)["isSpawnInstant"] = true;
        ((Dictionary<string, object?>)entities["mortar"]!)["behaviour2"] =
            new Dictionary<string, object?> { ["name"] = "RAAL", ["data"] = new List<object?> { "shell" } };
        ((Dictionary<string, object?>)entities["mortar"]!)["attack1Uid"] = "shell";

        Dictionary<string, object?> cards = new Dictionary<string, object?>
        {
            ["hq"] = Card(0, 1, 1),
            ["hq_epic"] = Card(0, 1, 2),
            ["rifle"] = Card(1, 3, 0),
            ["plane"] = Card(2, 1, 0),
            ["jeep"] = Card(1, 2, 0),
            ["mortar"] = Card(2, 1, 0),
        };
        // The key has to stay equal to the uid that the mortar names twice, in attack1Uid and in
        // the data of its behaviour2.
        Dictionary<string, object?> attacks = new Dictionary<string, object?>
        {
            ["shell"] = new Dictionary<string, object?>
            {
                ["range"] = new Dictionary<string, object?> { ["min"] = 10, ["max"] = 80 },
            },
        };
        return new Dictionary<string, object?>
        {
            ["constants"] = Constants(),
            ["cards"] = cards,
            ["entities"] = entities,
            ["attacks"] = attacks,
            ["factions"] = new Dictionary<string, object?>
            {
                ["blue"] = new Dictionary<string, object?>(),
                ["red"] = new Dictionary<string, object?>(),
                ["black"] = new Dictionary<string, object?>(),
            },
            ["ultras"] = new Dictionary<string, object?>(),
            ["maps"] = new Dictionary<string, object?> { ["test"] = new Dictionary<string, object?>() },
        };
    }

    /// <summary>
    /// The order of the uids matters: a card without an index of its own takes its place in the
    /// list as its slot.
    /// </summary>
    public static List<object?> Deck(params string[] uids)
    {
        List<object?> deck = new List<object?>();
        for (int i = 0; i < uids.Length; i++)
        {
            deck.Add(new Dictionary<string, object?> { ["uid"] = uids[i] });
        }
        return deck;
    }

    /// <summary>
    /// The headquarters takes place 0, which puts the rifle in slot 1, the plane in slot 2 and the
    /// jeep in slot 3. A new list on each call lets a test add an index to one entry.
    /// </summary>
    public static List<object?> DefaultDeck() => Deck("hq", "rifle", "plane", "jeep", "mortar");

    /// <summary>
    /// A skill of -1 stands for a human, while 1 makes a computer player. The emote value is a bit
    /// mask of the messages the player may send: 63 has bits 0 to 5 set.
    /// </summary>
    public static Dictionary<string, object?> PlayerEntry(int id, int team, string faction, List<object?>? deck = null,
        int skill = -1, int league = 0)
    {
        return new Dictionary<string, object?>
        {
            ["deck"] = deck ?? DefaultDeck(),
            ["league"] = league,
            ["id"] = id,
            ["userId"] = "user" + id,
            ["faction"] = faction,
            ["emote"] = 63,
            ["skill"] = skill,
            ["team"] = team,
        };
    }

    /// <summary>A 1v1 of player 1 (team A, blue) against player 2 (team B, red).</summary>
    public static Dictionary<string, object?> Match(List<object?>? actions = null, int seed = 7)
    {
        // Players are keyed by their id as text, and the statistics of a result use the same keys.
        return new Dictionary<string, object?>
        {
            ["players"] = new Dictionary<string, object?>
            {
                ["1"] = PlayerEntry(1, 1, "blue"),
                ["2"] = PlayerEntry(2, 2, "red"),
            },
            ["map"] = "test",
            ["matchSeed"] = seed,
            ["actions"] = actions ?? new List<object?>(),
        };
    }

    /// <summary>
    /// The targets change meaning with the type: a play takes x, z and the number of units, a ping
    /// x, z and its kind, a cheat its number and then 1 to switch it on, a message only its number.
    /// The tick matters for recorded and scripted actions; input passed to Update runs in the tick
    /// of that call.
    /// </summary>
    public static Dictionary<string, object?> Action(int player, PlayerAction.Type type, string? data = null,
        int t1 = 0, int t2 = 0, int t3 = 0, int tick = 0, int pId = 0)
    {
        return new Dictionary<string, object?>
        {
            ["player"] = player,
            ["type"] = (int)type,
            ["data"] = data,
            ["target1"] = t1,
            ["target2"] = t2,
            ["target3"] = t3,
            ["pId"] = pId,
            ["tick"] = tick,
        };
    }

    public static Simulation NewMatch(Dictionary<string, object?>? match = null, bool isServer = false,
        bool isDebug = false, SimulationOptions? options = null)
    {
        Simulation sim = new Simulation(42, StaticData());
        // No tick runs here: the match is still in InitState at tick 0 when it is returned.
        sim.InitializeMatch(match ?? Match(), isServer, isDebug, options);
        return sim;
    }

    /// <summary>Steps until the tick given, releasing the updates.</summary>
    public static void RunTo(Simulation sim, int tick)
    {
        // The given tick is the last one run, so the next Step runs tick + 1. It has to be a tick
        // the match reaches, because a stopped simulation no longer advances Ticks.
        while (sim.Ticks < tick)
        {
            SimulationUpdate u = sim.Update(null);
            u.Release();
        }
    }

    /// <summary>One tick with the given input; returns the update's events as text lines and releases it.</summary>
    public static string Step(Simulation sim, params IDictionary<string, object?>?[] input)
    {
        SimulationUpdate u = sim.Update(input.Length > 0 ? input : null);
        // The text is taken before the release, since the update and its events are pooled and may
        // be reused afterwards.
        string text = Describe(u);
        u.Release();
        return text;
    }

    /// <summary>
    /// Each event becomes one line of type name, a space and its own text; an update without events
    /// gives an empty string.
    /// </summary>
    public static string Describe(SimulationUpdate u)
    {
        StringBuilder sb = new StringBuilder();
        List<SimulationEvent> events = u.GetEvents();
        for (int i = 0; i < events.Count; i++)
        {
            sb.Append(events[i].GetType().Name).Append(' ').Append(events[i].ToString()).Append('\n');
        }
        return sb.ToString();
    }

    public static int Count(string text, string eventName)
    {
        int n = 0;
        foreach (string line in text.Split('\n'))
        {
            // The added space makes the whole type name count, so a longer name that merely starts
            // the same way is not matched. The empty piece after the last line break never
            // matches.
            if (line.StartsWith(eventName + " ", System.StringComparison.Ordinal))
            {
                n++;
            }
        }
        return n;
    }
}
