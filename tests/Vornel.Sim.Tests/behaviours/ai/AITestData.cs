/*
 * Builds the static data and match records for the AI tests in memory, as the nested dictionaries
 * that a Simulation reads. StaticData joins the constants, cards, entities, attacks and map, using
 * the small row builders; Match describes the players, and NewMatch turns both into an initialized
 * simulation. Records refer to each other by uid, so a weapon or card name must agree across the
 * tables. Dictionaries are made anew on each call, so a test can alter its match record before
 * passing it on.
 */
namespace Vornel.Sim.Tests;

/// <summary>
/// A small battle data set for AI players: a headquarters, foot soldiers, a heavy weapon, a truck, a tank,
/// a heavy helicopter, a bomber and a deployable bunker, every weapon a direct shot; a three-minute
/// regulation and a thirty-second overtime at ten ticks per second.
/// </summary>
internal static class AITestData
{
    /// <summary>
    /// Phase lengths are in ticks: 30, 1800 and 300 are 3, 180 and 30 seconds at ten ticks per
    /// second.
    /// </summary>
    public const int Warmup = 30;
    public const int Regulation = 1800;
    public const int Overtime = 300;
    /// <summary>No battle may take longer: warm-up, regulation, overtime and a few ticks of slack.</summary>
    public const int TickBound = Warmup + Regulation + Overtime + 10;

    /// <summary>
    /// The position in this array is the skill number, and the names form the constant keys, so the
    /// order must not change.
    /// </summary>
    public static readonly string[] Skills = { "veryeasy", "easy", "medium", "hard", "veryhard" };

    public static Dictionary<string, object?> Constants()
    {
        // Starts from the shared world constants and sets the match, slot and AI keys on top of
        // them.
        Dictionary<string, object?> c = WorldTestData.Constants();
        c["match_warmup_ticks"] = Warmup;
        c["match_maximum_ticks"] = Regulation;
        c["match_maximum_ot_ticks"] = Overtime;
        c["match_regulation_tail_ticks"] = 300;
        c["carnage_damage_per_player"] = 2000;
        // Slots 1 to 4 are open from the start and the others follow 100 ticks apart. The keys
        // count from 1, so slot 5 takes slots[4], which is 100.
        int[] slots = { 0, 0, 0, 0, 100, 200, 300, 400 };
        for (int i = 1; i <= 8; i++)
        {
            c["combat_slot_" + i + "_ticks"] = slots[i - 1];
        }
        // Values fall in equal steps as skill rises: skill 0 thinks every 1000 ms and skill 3
        // every 550 ms, with a reaction of 600, a cooldown of 1500 and a fail value of 16. The
        // steps suit five skills; a sixth would bring reaction and fail down to 0.
        for (int s = 0; s < Skills.Length; s++)
        {
            c["ai_" + Skills[s] + "_think"] = 1000 - 150 * s;
            c["ai_" + Skills[s] + "_reaction"] = 1500 - 300 * s;
            c["ai_" + Skills[s] + "_cooldown"] = 3000 - 500 * s;
            c["ai_" + Skills[s] + "_fail"] = 40 - 8 * s;
        }
        return c;
    }

    /// <summary>
    /// These are the endings of the vs_ keys. CardRow writes one key for each, so a card row has a
    /// score against every type listed.
    /// </summary>
    private static readonly string[] Types = { "infantry", "heavy", "truck", "tank", "heli", "plane", "base" };

    /// <summary>A unit: the entity record of a card with the given weapon and movement.</summary>
    private static Dictionary<string, object?> Unit(string type, int w, int h, int hp, int speed, string? weapon,
        string? move, int mass = 1)
    {
        Dictionary<string, object?> r = WorldTestData.EntityRecord(type, w, h, mass: mass, hp: hp, speed: speed);
        r["maxInPlay"] = 0;
        r["minPlaceX"] = 20;
        r["maxPlaceX"] = 200;
        // The weapon uid goes into both the behaviour slot and attack1Uid, and it must be a key of
        // the attacks table. With null, both keep what EntityRecord gave them.
        if (weapon != null)
        {
            r["behaviour1"] = BehaviourScene.BehaviourSlot("SFTAA", weapon);
            r["attack1Uid"] = weapon;
        }
        // Movement takes the second slot, so a unit can fight without moving, as the bunker does.
        if (move != null)
        {
            r["behaviour2"] = BehaviourScene.BehaviourSlot(move);
        }
        r["vs_base"] = 1;
        return r;
    }

    /// <summary>
    /// Manpower is given in whole points, while a Card holds thousandths: 4 here becomes 4000.
    /// </summary>
    private static Dictionary<string, object?> CardRow(int mp, int squad, int rarity, params (string type, int v)[] vs)
    {
        Dictionary<string, object?> c = new Dictionary<string, object?> { ["mp"] = mp, ["squad"] = squad, ["rarity"] = rarity };
        // Zeros are written first and the named scores over them, so a type left out of vs scores
        // 0. Reversing the two loops would wipe the scores.
        for (int i = 0; i < Types.Length; i++)
        {
            c["vs_" + Types[i]] = 0;
        }
        foreach ((string type, int v) in vs)
        {
            c["vs_" + type] = v;
        }
        return c;
    }

    /// <summary>
    /// Weapons differ only in damage, range and reload time; the other timings, the clip and the
    /// spread are shared.
    /// </summary>
    private static Dictionary<string, object?> Weapon(int damage, int range, int reloadMs) =>
        BehaviourScene.AttackRow(("damage", damage), ("range", BehaviourScene.Range(0, range)),
            ("reloadTime", reloadMs), ("aimTime", 200), ("fireTime", 100), ("coolTime", 100), ("clip", 3),
            ("spread", BehaviourScene.Range(0, 2)));

    public static Dictionary<string, object?> StaticData()
    {
        Dictionary<string, object?> hq = WorldTestData.EntityRecord("base", 20, 60, mass: 100, hp: 1500);
        hq["maxInPlay"] = 0;
        hq["minPlaceX"] = 0;
        hq["maxPlaceX"] = 0;
        hq["behaviour1"] = BehaviourScene.BehaviourSlot("SFTAA", "hq_gun");
        // The bunker has the type heavy like the bazooka, but it deploys and has no movement. The
        // capture tests rely on it not counting as a foot soldier.
        Dictionary<string, object?> bunker = Unit("heavy", 4, 4, 300, 4, "mg", null, mass: 20);
        bunker["deploys"] = true;
        bunker["deployTime"] = 1000;
        Dictionary<string, object?> heli = Unit("heli", 6, 4, 250, 14, "rocket", "MTB", mass: 5);
        heli["flyHeight"] = 20;
        // No weapon is passed because Unit would install the SFTAA behaviour. The bomber needs
        // RAAL instead, so its slot and attack1Uid are filled in by hand below.
        Dictionary<string, object?> bomber = Unit("plane", 6, 4, 200, 30, null, null, mass: 5);
        bomber["flyHeight"] = 40;
        bomber["behaviour1"] = BehaviourScene.BehaviourSlot("RAAL", "bomb");
        bomber["attack1Uid"] = "bomb";

        Dictionary<string, object?> entities = new Dictionary<string, object?>
        {
            ["hq"] = hq,
            ["rifle"] = Unit("infantry", 2, 2, 60, 8, "rifle_gun", "MTB"),
            ["bazooka"] = Unit("heavy", 2, 2, 80, 6, "rocket", "MTB"),
            ["jeep"] = Unit("truck", 4, 4, 150, 16, "mg", "MTB", mass: 5),
            ["tank"] = Unit("tank", 8, 6, 600, 6, "cannon", "MTB", mass: 40),
            ["heli"] = heli,
            ["bomber"] = bomber,
            ["bunker"] = bunker,
        };
        // The towers are entities without a card row, one for each prefix, and they share the
        // jeep's and the bunker's machine gun.
        foreach (string prefix in new[] { "bl", "rd", "bk" })
        {
            Dictionary<string, object?> tower = WorldTestData.EntityRecord("base", 10, 60, mass: 100, hp: 800);
            tower["behaviour1"] = BehaviourScene.BehaviourSlot("SFTAA", "mg");
            entities[prefix + "_towermg"] = tower;
        }

        // AIPlayerTests depends on these numbers. Against infantry the jeep has 3, the bunker and
        // rifle 2 and the tank 1, which fixes the expected best-first list, and the costs decide
        // what 1500 manpower can buy.
        Dictionary<string, object?> cards = new Dictionary<string, object?>
        {
            ["hq"] = CardRow(0, 1, 1),
            ["rifle"] = CardRow(1, 3, 0, ("infantry", 2), ("heavy", 1)),
            ["bazooka"] = CardRow(2, 2, 0, ("tank", 3), ("truck", 2)),
            ["jeep"] = CardRow(2, 1, 0, ("infantry", 3), ("heli", 1)),
            ["tank"] = CardRow(4, 1, 1, ("truck", 3), ("heavy", 2), ("infantry", 1)),
            ["heli"] = CardRow(6, 1, 2, ("tank", 2), ("heavy", 2), ("plane", 1)),
            ["bomber"] = CardRow(4, 1, 1, ("base", 3), ("tank", 1)),
            ["bunker"] = CardRow(3, 1, 0, ("infantry", 2), ("truck", 1)),
        };
        // Each key is named by at least one entity above; renaming one means changing those
        // entities too.
        Dictionary<string, object?> attacks = new Dictionary<string, object?>
        {
            ["rifle_gun"] = Weapon(8, 40, 1000),
            ["mg"] = Weapon(6, 50, 800),
            ["rocket"] = Weapon(40, 60, 2000),
            ["cannon"] = Weapon(60, 70, 2500),
            ["hq_gun"] = Weapon(20, 80, 1500),
            ["bomb"] = Weapon(120, 30, 3000),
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
            ["maps"] = new Dictionary<string, object?>
            {
                ["field"] = new Dictionary<string, object?>
                {
                    ["bases_3v3"] = new List<object?>
                    {
                        Point(325, -80), Point(325, 0), Point(325, 80),
                        Point(-325, -80), Point(-325, 0), Point(-325, 80),
                    },
                },
            },
        };
    }

    private static Dictionary<string, object?> Point(int x, int z) =>
        new Dictionary<string, object?> { ["x"] = x, ["y"] = 0, ["z"] = z };

    /// <summary>
    /// The order sets the slots. The headquarters comes first, the rifle, bazooka, jeep and tank
    /// take slots 1 to 4 and are open at once, and the heli, bomber and bunker open at 100, 200 and
    /// 300.
    /// </summary>
    public static readonly string[] DeckUids = { "hq", "rifle", "bazooka", "jeep", "tank", "heli", "bomber", "bunker" };

    /// <summary>An AI-against-AI match with perSide players on each side, all at the given skill.</summary>
    public static Dictionary<string, object?> Match(int perSide, int seed, int skill = 3)
    {
        Dictionary<string, object?> players = new Dictionary<string, object?>();
        string[] factions = { "blue", "red" };
        for (int i = 0; i < 2 * perSide; i++)
        {
            // The first perSide players form team 1 and the rest team 2. Keys and ids count from
            // 1, so with one player per side they are "1" and "2".
            int team = i < perSide ? 1 : 2;
            players[(i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)] =
                SimulationTestData.PlayerEntry(i + 1, team, factions[team - 1], SimulationTestData.Deck(DeckUids), skill);
        }
        return new Dictionary<string, object?>
        {
            ["players"] = players,
            ["map"] = "field",
            ["matchSeed"] = seed,
            ["actions"] = new List<object?>(),
        };
    }

    /// <summary>
    /// The simulation gets its own new static data, so tests cannot affect each other through it.
    /// Changes to the match record must be made before this call, because initialization builds the
    /// decks and the AI goals.
    /// </summary>
    public static Simulation NewMatch(Dictionary<string, object?> match, SimulationOptions? options = null)
    {
        Simulation sim = new Simulation(1, StaticData());
        sim.InitializeMatch(match, false, false, options);
        return sim;
    }
}
