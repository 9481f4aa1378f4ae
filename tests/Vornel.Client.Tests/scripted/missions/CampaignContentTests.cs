using System.Reflection;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Vornel.Sim;
using Vornel.Tests.Data;

namespace Vornel.Tests.Scripted;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Scripted;

/// <summary>
/// The campaign as its data gives it to a player: each mission's fixed deck can do what each difficulty asks of it,
/// every line is spoken by a side of its battle in words that fit its moment, and a tier no script sets up names the
/// requirement its difficulty adds. The scripts are read as they run (their hooks, their tables, the options they
/// set); the card-type restriction, a step of the script's body, is read from its source.
/// </summary>
[Collection(GlobalState.Name)]
public partial class CampaignContentTests
{
    private static readonly MissionData.Difficulty[] Difficulties =
        { MissionData.Difficulty.Easy, MissionData.Difficulty.Medium, MissionData.Difficulty.Hard };

    private static readonly Entity.Type[] UnitTypes =
    {
        Entity.Type.Infantry, Entity.Type.Heavy, Entity.Type.Truck, Entity.Type.Tank, Entity.Type.Helicopter, Entity.Type.Airplane,
    };

    private static readonly Lazy<StaticData> Shared = new(() => StaticData.FromFolder(GameDataTests.Folder));

    private static readonly Lazy<JsonObject> Entities = new(() => Table("entities")), Attacks = new(() => Table("attacks")),
        Cards = new(() => Table("cards"));

    private static JsonObject Table(string name) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(GameDataTests.Folder, name + ".json")))!.AsObject();

    private static IEnumerable<string> Uids() =>
        new[] { "bl", "bk", "rd" }.SelectMany(code => Enumerable.Range(1, 30).Select(i => $"{code}{i:000}"));

    private static string Faction(string uid) => uid[..2] switch { "bk" => "black", "rd" => "red", _ => "blue" };

    // ---- what the scripts are

    private static string Source(string uid) => File.ReadAllText(Path.Combine(GameDataTests.Folder, "..", "..", "src", "Vornel.Client",
        "scripted", "missions", Faction(uid), MissionManager.ClassName(uid) + ".cs"));

    [GeneratedRegex(@"Restrict\((Easy|Medium|Hard), ([^;]*)\);")]
    private static partial Regex RestrictStep();

    /// <summary>The unit types the script forbids at a difficulty, in the order it names them.</summary>
    private static List<Entity.Type> Restricted(string uid, MissionData.Difficulty difficulty) =>
        RestrictStep().Matches(Source(uid)).Where(m => Enum.Parse<MissionData.Difficulty>(m.Groups[1].Value) <= difficulty)
            .SelectMany(m => m.Groups[2].Value.Split(',').Select(t => Enum.Parse<Entity.Type>(t.Trim().Replace("Entity.Type.", ""))))
            .ToList();

    /// <summary>The script of a run at a difficulty, made as the mission manager makes it, over an offline play state.</summary>
    private static MissionSequence Script(string uid, MissionData.Difficulty difficulty)
    {
        var context = new MissionContext
        {
            uid = uid, difficultyLevel = difficulty,
            localPlayState = new LocalPlayState(Simulation.Mode.M1v1, uid, difficulty, Faction(uid), false, 1),
        };
        var type = typeof(MissionSequence).Assembly.GetType(typeof(MissionSequence).Namespace + "." + MissionManager.ClassName(uid))!;
        return (MissionSequence)Activator.CreateInstance(type, context)!;
    }

    /// <summary>Runs with the game's own tables as the client's data, put back afterwards.</summary>
    private static void WithGameData(Action body)
    {
        var saved = Game.Data;
        Game.Data = Shared.Value;
        try
        {
            body();
        }
        finally
        {
            Game.Data = saved;
        }
    }

    /// <summary>Every unit the script's tables spawn for a player from a difficulty on (its waves, openings, releases).</summary>
    private static IEnumerable<SpawnAt> ScriptedUnits(string uid, int player, MissionData.Difficulty difficulty)
    {
        var type = typeof(MissionSequence).Assembly.GetType(typeof(MissionSequence).Namespace + "." + MissionManager.ClassName(uid))!;
        foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public))
        {
            IEnumerable<SpawnAt> units = field.GetValue(null) switch
            {
                SpawnAt one => new[] { one },
                SpawnAt[] many => many,
                Wave[] waves => waves.SelectMany(w => w.Units),
                (string, SpawnAt[])[] releases => releases.SelectMany(r => r.Item2),
                _ => Array.Empty<SpawnAt>(),
            };
            foreach (var unit in units.Where(u => u.Player == player && u.From <= difficulty))
                yield return unit;
        }
    }

    // ---- what the units do

    private static IEnumerable<JsonNode> AttacksOf(string uid)
    {
        var entity = Entities.Value[uid];
        foreach (var slot in new[] { "attack1Uid", "attack2Uid" })
            if (entity?[slot]?.GetValue<string>() is { } attack && Attacks.Value[attack] is { } a && a["isHealing"]?.GetValue<bool>() != true)
                yield return a;
    }

    private static Entity.Type TypeOf(string uid) => EntityData.StringToType(Entities.Value[uid]!["type"]!.GetValue<string>());

    /// <summary>Hurts a headquarters (an attack aimed at bases, or a bomb run over it) and goes to one: no building, no gun that digs in.</summary>
    private static bool ReachesHeadquarters(string uid) =>
        TypeOf(uid) != Entity.Type.Building && Entities.Value[uid]!["deploys"]?.GetValue<bool>() != true
        && AttacksOf(uid).Any(a => (int)a["damage"]! > 0
            && ((int)a["targ_base"]! > 0 || ((string?)a["type"] == "projectile" && (int)a["range"]!["max"]! == 0)));

    private static bool ShootsDown(string uid, Entity.Type flying) =>
        AttacksOf(uid).Any(a => (int)a[flying == Entity.Type.Airplane ? "targ_plane" : "targ_heli"]! > 0);

    /// <summary>The tick a deck slot (1 to 8) opens.</summary>
    private static int Opens(int slot) => slot == 0 ? 0 : Convert.ToInt32(Shared.Value.constants!.RawData!["combat_slot_" + slot + "_ticks"], System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The mission's fixed deck as the battle's slots hold it, the headquarters left out.</summary>
    private static List<(int slot, string uid)> Deck(string uid) =>
        Shared.Value.missions![uid].PlayerDeck!.Where(kv => kv.Key != "0" && kv.Value is Dictionary<string, object?>)
            .Select(kv => (int.Parse(kv.Key, System.Globalization.CultureInfo.InvariantCulture), (string)((Dictionary<string, object?>)kv.Value!)["uid"]!))
            .OrderBy(c => c.Item1).ToList();

    /// <summary>
    /// The slot from which the enemy has a unit of that flying type: 0 where the script sends one, else the slot of
    /// the first such card of the deck its computer player plays; null when it has none.
    /// </summary>
    private static int? EnemyFlies(string uid, MissionData.Difficulty difficulty, MissionSequence script, Entity.Type flying)
    {
        if (ScriptedUnits(uid, 2, difficulty).Any(u => Entities.Value[u.Uid] != null && TypeOf(u.Uid) == flying))
            return 0;
        if (script.missionContext.localPlayState!.options!.AIDisabled)
            return null;
        var deck = Shared.Value.missions![uid].RawData!["enemyDeck"]!.ToString()!.Split(',');
        var first = Array.FindIndex(deck, c => TypeOf(c) == flying);
        return first < 0 ? null : first;
    }

    [Fact]
    public void Every_deck_left_by_a_difficulty_holds_what_its_objectives_count_and_its_enemy_demands()
    {
        var faults = new List<string>();
        WithGameData(() =>
        {
            foreach (var uid in Uids())
            {
                var pool = Cards.Value.Where(c => (string?)c.Value!["faction"] == Faction(uid) && Entities.Value[c.Key] != null)
                    .Select(c => c.Key).ToList();
                foreach (var difficulty in Difficulties)
                {
                    var forbidden = Restricted(uid, difficulty);
                    var deck = Deck(uid).Where(c => !forbidden.Contains(TypeOf(c.uid))).ToList();
                    var at = $"{uid} {difficulty} ({string.Join(", ", deck.Select(c => c.uid))})";
                    if (!deck.Any(c => ReachesHeadquarters(c.uid)))
                        faults.Add(at + ": nothing reaches and hurts a headquarters");
                    var script = Script(uid, difficulty);
                    foreach (var flying in new[] { Entity.Type.Helicopter, Entity.Type.Airplane })
                    {
                        if (EnemyFlies(uid, difficulty, script, flying) is not { } theirs)
                            continue;
                        var ours = deck.Where(c => ShootsDown(c.uid, flying)).Select(c => (int?)c.slot).Min();
                        if (ours is not { } slot || Opens(slot) > Opens(theirs))
                            faults.Add(at + $": its {flying} fly from tick {Opens(theirs)}, nothing shoots one down by then");
                    }
                    foreach (var (objective, counts) in Counted(script, difficulty, pool))
                        if (!deck.Any(c => counts.Contains(TypeOf(c.uid))))
                            faults.Add(at + $": {objective} counts {string.Join(" or ", counts)}, none is left");
                }
            }
        });
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// What each objective a difficulty asks counts, as the script's own hooks take the battle's events: a unit of
    /// each type deployed by the player (an objective that counts every type asks for none in particular) and a
    /// point the player's side captures (which only soldiers do).
    /// </summary>
    private static IEnumerable<(string objective, Entity.Type[] counts)> Counted(MissionSequence script, MissionData.Difficulty difficulty,
        List<string> pool)
    {
        var objectives = new[] { script.Primary, script.Secondary, script.Tertiary }.Take((int)difficulty + 1).ToArray();
        var names = new[] { "the primary", "the secondary", "the tertiary" };
        var byType = new List<Entity.Type>[objectives.Length];
        for (var k = 0; k < objectives.Length; k++)
            byType[k] = new List<Entity.Type>();
        var id = 1000;
        foreach (var type in UnitTypes)
        {
            if (pool.FirstOrDefault(u => TypeOf(u) == type) is not { } unit)
                continue;
            var before = objectives.Select(o => o.Value).ToArray();
            script.EntitySpawned((SpawnEvent)SpawnEvent.Create(1, id++, unit, 1, Team.TeamId.TeamA, default, default, default, 0, null,
                null, null, null));
            for (var k = 0; k < objectives.Length; k++)
                if (objectives[k].Value != before[k])
                    byType[k].Add(type);
        }
        var held = objectives.Select(o => o.Value).ToArray();
        script.CaptureStateChange((CaptureStateChangeEvent)CaptureStateChangeEvent.Create(1, CaptureStateChangeEvent.CaptureState.Captured,
            Team.TeamId.TeamA, 0, 0));
        for (var k = 0; k < objectives.Length; k++)
        {
            if (byType[k].Count is > 0 and < 6)
                yield return (names[k], byType[k].ToArray());
            if (objectives[k].Value > held[k])
                yield return (names[k] + " (captures)", UnitTypes.Where(Entity.IsCaptureType).ToArray());
        }
    }

    // ---- the lines

    /// <summary>The faction of each speaker a line may name.</summary>
    private static readonly Dictionary<string, string> Speakers = new()
    {
        [TutorialSequence.BLUE_GENERAL] = "blue", [TutorialSequence.BLUE_MISSIONGIVER] = "blue", [TutorialSequence.BLUE_TRUCKERTOM] = "blue",
        [TutorialSequence.RED_ADMIRAL] = "red", [TutorialSequence.RED_MISSIONGIVER] = "red", [TutorialSequence.RED_SPY] = "red",
        [TutorialSequence.RED_UNKNOWN] = "red", [TutorialSequence.RED_SOLDIER] = "red", [TutorialSequence.BLACK_COMMANDER] = "black",
        [TutorialSequence.BLACK_MISSIONGIVER] = "black", [TutorialSequence.BLACK_SPY] = "black",
    };

    private static readonly string[] Locales = Directory.GetFiles(GameDataTests.Folder, "texts_*.json").Order(StringComparer.Ordinal).ToArray();

    /// <summary>The lines of every mission: its briefing before the battle, its debriefing after the player's win.</summary>
    private static IEnumerable<(string uid, string place, Line line)> Lines() =>
        from uid in Uids()
        let type = typeof(MissionSequence).Assembly.GetType(typeof(MissionSequence).Namespace + "." + MissionManager.ClassName(uid))!
        from field in type.GetFields(BindingFlags.Static | BindingFlags.NonPublic)
        where field.FieldType == typeof(Line[])
        from line in (Line[])field.GetValue(null)!
        select (uid, field.Name == "Intro" ? "briefing" : "debriefing", line);

    [Fact]
    public void Every_line_is_spoken_by_a_side_of_its_battle_in_words_that_fit_its_moment()
    {
        var faults = new List<string>();
        var missions = Table("missions");
        var texts = Locales.Select(f => (Path.GetFileNameWithoutExtension(f), JsonNode.Parse(File.ReadAllText(f))!["texts"]!.AsObject())).ToList();
        Assert.Contains(texts, t => t.Item1 == "texts_en");
        foreach (var (uid, place, line) in Lines())
        {
            var at = $"{line.Key} ({line.Speaker}, {place})";
            if (!Speakers.TryGetValue(line.Speaker, out var speaker))
            {
                faults.Add(at + ": no such speaker");
                continue;
            }
            var own = (string)missions[uid]!["faction"]!;
            var side = speaker == own ? "friend" : speaker == (string?)missions[uid]!["enemy"] ? "enemy" : "bystander";
            foreach (var (locale, table) in texts)
            {
                if ((string?)table[line.Key] is not { Length: > 0 } text)
                {
                    faults.Add($"{at}: no text in {locale}");
                    continue;
                }
                if (locale != "texts_en")
                    continue;
                foreach (var why in Misfits(text, place, side, own))
                    faults.Add($"{at}, a {side}: \"{text}\" {why}");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [GeneratedRegex(@"\b(well played|well done|well fought|good work|victory|we won|congratulations|drinks are on me)\b", RegexOptions.IgnoreCase)]
    private static partial Regex Praise();

    [GeneratedRegex(@"(\bvictory!|\bwe won\b|\bwe hold\b|\bis ours\b|\bdid us proud\b|\bran like rabbits\b|\bdrinks are on me\b|\bsends its congratulations\b)", RegexOptions.IgnoreCase)]
    private static partial Regex Triumph();

    [GeneratedRegex(@"\b(retreat|fall back|is lost|we lost the)\b", RegexOptions.IgnoreCase)]
    private static partial Regex Defeat();

    [GeneratedRegex(@"\b(harder|hardest) fronts?\b", RegexOptions.IgnoreCase)]
    private static partial Regex Briefing();

    /// <summary>
    /// What does not fit a line's moment: praise for a battle not fought yet; after the player's win, a triumph on the
    /// other side or a defeat on the player's; what a difficulty asks, told by anyone but the player's own; a side
    /// that names its own army as the one to beat.
    /// </summary>
    private static IEnumerable<string> Misfits(string text, string place, string side, string own)
    {
        if (place == "briefing" && Praise().Match(text) is { Success: true } praise)
            yield return $"praises a battle not fought yet (\"{praise.Value}\")";
        if (place == "debriefing" && side != "friend" && Triumph().Match(text) is { Success: true } triumph)
            yield return $"speaks of its own side winning a battle it lost (\"{triumph.Value}\")";
        if (place == "debriefing" && side == "friend" && Defeat().Match(text) is { Success: true } defeat)
            yield return $"speaks of a defeat after a win (\"{defeat.Value}\")";
        if (side != "friend" && Briefing().IsMatch(text))
            yield return "tells the player what a difficulty asks";
        var army = char.ToUpperInvariant(own[0]) + own[1..] + " Army";
        if (side == "friend" && new[] { "make the " + army, "show the " + army, army + " ran", army + " will think twice" }
                .Any(p => text.Contains(p, StringComparison.OrdinalIgnoreCase)))
            yield return "names its own army as the one to beat";
    }

    [GeneratedRegex(@"\bthe (Blue|Red|Black) Army holds the (\w+)", RegexOptions.IgnoreCase)]
    private static partial Regex ArmyHolds();

    // An order to hold it (at the start of a sentence or after an address), or a complaint of being attacked in it.
    [GeneratedRegex(@"(?:(?:^|[.!?,]\s*)hold the|\battack us in the) (\w+)", RegexOptions.IgnoreCase)]
    private static partial Regex OwnGround();

    /// <summary>
    /// Who holds a place, as a mission's description and lines tell it: "the Blue Army holds the city", or a side
    /// ordering its units to hold it, or saying it is attacked in it. One mission gives each place one holder.
    /// </summary>
    [Fact]
    public void A_mission_gives_each_place_one_holder_in_its_description_and_lines()
    {
        var faults = new List<string>();
        var texts = Table("texts_en")["texts"]!.AsObject();
        var lines = Lines().ToLookup(l => l.uid);
        foreach (var uid in Uids())
        {
            var claims = new List<(string place, string holder, string said)>();
            var description = (string?)texts[$"missions_{uid}_desc"] ?? "";
            foreach (System.Text.RegularExpressions.Match m in ArmyHolds().Matches(description))
                claims.Add((m.Groups[2].Value.ToLowerInvariant(), m.Groups[1].Value.ToLowerInvariant(), "the description: " + description));
            foreach (var (_, _, line) in lines[uid])
                if ((string?)texts[line.Key] is { } text && Speakers.TryGetValue(line.Speaker, out var side))
                    foreach (System.Text.RegularExpressions.Match m in OwnGround().Matches(text))
                        claims.Add((m.Groups[1].Value.ToLowerInvariant(), side, $"{line.Key} ({line.Speaker}): {text}"));
            foreach (var place in claims.GroupBy(c => c.place).Where(g => g.Select(c => c.holder).Distinct().Count() > 1))
                faults.Add($"{uid}, the {place.Key}: " + string.Join(" / ", place.Select(c => $"{c.holder} in {c.said}")));
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    // ---- the objectives

    /// <summary>How a card type is named in a list of what a difficulty forbids.</summary>
    private static readonly Dictionary<Entity.Type, string> Forbidden = new()
    {
        [Entity.Type.Infantry] = "infantry", [Entity.Type.Heavy] = "heavy units", [Entity.Type.Truck] = "trucks",
        [Entity.Type.Tank] = "tanks", [Entity.Type.Helicopter] = "helicopters", [Entity.Type.Airplane] = "aircraft",
    };

    [Fact]
    public void A_tier_no_script_sets_up_names_the_card_types_its_difficulty_forbids()
    {
        var faults = new List<string>();
        var texts = Table("texts_en")["texts"]!.AsObject();
        foreach (var uid in Uids())
        {
            var source = Source(uid);
            foreach (var (member, key, difficulty) in new[] { ("Secondary", "secondary", MissionData.Difficulty.Medium),
                         ("Tertiary", "third", MissionData.Difficulty.Hard) })
            {
                var text = (string?)texts[$"missions_{uid}_{key}_objective"] ?? "";
                var added = Restricted(uid, difficulty).Except(difficulty > 0 ? Restricted(uid, difficulty - 1) : new()).ToList();
                var setUp = Regex.IsMatch(source, @"\b" + member + @"\b");
                var names = added.Select(t => Forbidden[t]).ToList();
                var requirement = names.Count == 0 ? null
                    : "Win without " + (names.Count == 1 ? names[0] : string.Join(", ", names.SkipLast(1)) + " or " + names[^1]) + ".";
                if (!setUp && text != requirement)
                    faults.Add($"{uid} {key}: no script sets it up, it reads \"{text}\" where {difficulty} asks \"{requirement}\"");
                if (setUp && text.StartsWith("Win without", StringComparison.Ordinal))
                    faults.Add($"{uid} {key}: the script sets it up, it reads \"{text}\"");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
