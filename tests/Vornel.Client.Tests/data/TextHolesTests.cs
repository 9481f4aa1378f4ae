using System.Text.RegularExpressions;
using RxMatch = System.Text.RegularExpressions.Match;
using Vornel.Tests.Hub;

namespace Vornel.Tests.Data;

using Vornel.Client.Data;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Store;

/// <summary>
/// The texts the client shows, read as a player reads them: every placeholder filled, no key or id in place of a
/// text, and a count of one read in the singular. The client's own source is walked for the texts it formats or shows
/// by a fixed key (with the arguments it gives); the texts the data names (goals, achievements, offers) are built with
/// the client's own code over every row.
/// </summary>
[Collection(GlobalState.Name)]
public class TextHolesTests
{
    private static readonly Regex Placeholder = new(@"\{(\d+)(?:[:,][^}]*)?\}");
    // A count before a plural noun ("{0} more copies", "{0} {1} battles"); names before verbs are not counts.
    private static readonly Regex CountedNoun = new(@"\{(\d+)\}\s+(?:\{\d+\}\s+)*(?:more\s+)?([A-Za-z]+s)\b");
    private static readonly HashSet<string> Verbs = new(StringComparer.Ordinal) { "asks", "starts", "wins", "joins", "shares", "sends" };
    // A format call; its arguments are read up to the matching parenthesis.
    private static readonly Regex FormatCall = new(@"(?<![A-Za-z0-9_])(?:[A-Za-z]+\.)?(?:Format|SafeFormat)\(");
    private static readonly Regex FixedKey = new(@"^(?:""([a-z0-9_A-Z]+)""|(?:[A-Za-z.]+\.)?(?:Text|GetText|Get|T)\(""([a-z0-9_A-Z]+)""\))$");
    private static readonly Regex CountedKey = new(@"^(?:(?:[A-Za-z.]+\.)?(?:Text|GetText|Get|T)\()?(?:TextsManager\.)?CountKey\(""([a-z0-9_A-Z]+)"",");
    // A lookup put on screen as it stands: a label's text, a message, a popup's body.
    private static readonly Regex ShownAsIs = new(
        @"(?:\.[Tt]ext\s*=\s*|(?<![A-Za-z0-9_])(?:Set|SetText|PushMessage|QuickOk)\((?:[^(),;]*,\s*)?)(?:[A-Za-z]+\.)*(?:Text|GetText|Get|T)\(""([a-z0-9_A-Z]+)""\)\s*(?:\?\?\s*[^;,)]*)?\s*[;,)]");

    private static string Source => Path.Combine(GameDataTests.Folder, "..", "..", "src", "Vornel.Client");

    private static IEnumerable<(string file, string text)> Files() =>
        Directory.EnumerateFiles(Source, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Select(f => (Path.GetRelativePath(Source, f), File.ReadAllText(f)));

    private static Dictionary<string, object?> Table(string name) =>
        Assert.IsType<Dictionary<string, object?>>(Engine.Json.DeserializeObject(File.ReadAllText(Path.Combine(GameDataTests.Folder, name)))!["texts"]);

    private static IEnumerable<(string name, Dictionary<string, object?> texts)> Shipped() =>
        Directory.GetFiles(GameDataTests.Folder, "texts_*.json").Order(StringComparer.Ordinal)
            .Select(f => (Path.GetFileName(f), Table(Path.GetFileName(f))));

    private static Dictionary<string, object?> English => Table("texts_en.json");

    /// <summary>The arguments of the call whose "(" ends at <paramref name="start"/>, split at its top level.</summary>
    private static List<string> Arguments(string src, int start)
    {
        var args = new List<string>();
        var current = new System.Text.StringBuilder();
        var depth = 0;
        for (var i = start; i < src.Length; i++)
        {
            var c = src[i];
            if (c == '"')
            {
                var end = i + 1;
                while (end < src.Length && src[end] != '"')
                    end += src[end] == '\\' ? 2 : 1;
                current.Append(src, i, end - i + 1);
                i = end;
                continue;
            }
            if (c is '(' or '[' or '{')
                depth++;
            else if (c is ')' or ']' or '}' && depth-- == 0)
            {
                args.Add(current.ToString().Trim());
                return args;
            }
            if (c == ',' && depth == 0)
            {
                args.Add(current.ToString().Trim());
                current.Clear();
                continue;
            }
            current.Append(c);
        }
        return args;
    }

    /// <summary>Every format call of the client by a fixed key: where, the key, its arguments, whether it goes by the count.</summary>
    private static IEnumerable<(string where, string key, List<string> args, bool byCount)> FormattedKeys()
    {
        foreach (var (file, src) in Files())
            foreach (RxMatch m in FormatCall.Matches(src))
            {
                var args = Arguments(src, m.Index + m.Length);
                if (args.Count > 0 && args[0].StartsWith("CultureInfo.", StringComparison.Ordinal))
                    args.RemoveAt(0);
                if (args.Count == 0)
                    continue;
                var line = src.AsSpan(0, m.Index).Count('\n') + 1;
                if (FixedKey.Match(args[0]) is { Success: true } key)
                    yield return ($"{file}:{line}", key.Groups[1].Success ? key.Groups[1].Value : key.Groups[2].Value, args.Skip(1).ToList(), false);
                else if (CountedKey.Match(args[0]) is { Success: true } counted)
                    yield return ($"{file}:{line}", counted.Groups[1].Value, args.Skip(1).ToList(), true);
            }
    }

    [Fact]
    public void Every_text_the_client_formats_by_a_fixed_key_gets_an_argument_for_each_placeholder()
    {
        var holes = new List<string>();
        foreach (var (table, texts) in Shipped())
            foreach (var (where, key, args, _) in FormattedKeys())
                if (texts.GetValueOrDefault(key) is string text && Placeholder.Matches(text).Select(p => int.Parse(p.Groups[1].Value)).DefaultIfEmpty(-1).Max() is var top
                    && top >= args.Count)
                    holes.Add($"{where}: \"{key}\" ({table}) is \"{text}\", given {args.Count} argument(s)");
        Assert.True(holes.Count == 0, string.Join("\n", holes));
    }

    [Fact]
    public void No_text_with_a_placeholder_is_put_on_screen_as_it_stands()
    {
        var holes = new List<string>();
        var english = English;
        foreach (var (file, src) in Files())
            foreach (RxMatch m in ShownAsIs.Matches(src))
                if (english.GetValueOrDefault(m.Groups[1].Value) is string text && Placeholder.IsMatch(text))
                    holes.Add($"{file}:{src.AsSpan(0, m.Index).Count('\n') + 1}: \"{m.Groups[1].Value}\" is shown as \"{text}\"");
        Assert.True(holes.Count == 0, string.Join("\n", holes));
    }

    [Fact]
    public void Every_text_that_counts_has_its_singular_in_every_language_and_is_chosen_by_the_count()
    {
        var faults = new List<string>();
        var english = English;
        var tables = Shipped().ToList();
        foreach (var (where, key, args, byCount) in FormattedKeys())
        {
            if (english.GetValueOrDefault(key) is not string text)
                continue;
            // The placeholder before a plural noun holds a count unless the code gives it a text.
            var counts = CountedNoun.Matches(text).Where(n => !Verbs.Contains(n.Groups[2].Value)).Select(n => int.Parse(n.Groups[1].Value))
                .Where(i => i < args.Count && !Regex.IsMatch(args[i], @"(?:Text|Get|GetText|T)\(|^""")).ToList();
            if (counts.Count == 0)
                continue;
            if (!byCount)
                faults.Add($"{where}: \"{key}\" (\"{text}\") counts, but its key is not chosen by the count");
            foreach (var (table, texts) in tables)
                if (texts.GetValueOrDefault(key + TextsManager.SINGULAR_SUFFIX) is not string { Length: > 0 })
                    faults.Add($"{where}: \"{key}\" has no singular \"{key}{TextsManager.SINGULAR_SUFFIX}\" in {table}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
    }

    // What a player reads where a text should stand: a placeholder, a missing key's marker.
    private static void Whole(List<string> faults, string what, string text)
    {
        if (Placeholder.IsMatch(text) || text.Contains('[', StringComparison.Ordinal) || text.Length == 0)
            faults.Add($"{what}: \"{text}\"");
    }

    private static readonly Regex OneOfMany = new(@"(?<![\d.,])1\s+(?:[^\s.]+\s+){0,2}?(battles|cards|missions|copies|units|times|days)\b");

    [Fact]
    public void Goals_achievements_and_offers_read_whole_with_the_game_s_texts_and_one_reads_in_the_singular()
    {
        using var w = new HubWorld();
        foreach (var (key, value) in English)
            w.Texts[key] = value;
        var faults = new List<string>();
        var data = HubWorld.Data;
        foreach (var goal in data.dailyGoals!.Values)
        {
            Whole(faults, "daily goal " + goal.Uid, AchievementDailyGoalControl.Description(ScreenContext.Root.Texts, goal) ?? "");
            // The same goal asking for one: singular.
            var one = new DailyGoalData(DataFixtures.Row($$$"""{"uid":"{{{goal.Uid}}}","family":"{{{goal.Family}}}","type":"{{{goal.Type}}}","required":1,"reward":{"gold":1}}"""));
            if (AchievementDailyGoalControl.Description(ScreenContext.Root.Texts, one) is { } single && OneOfMany.IsMatch(single))
                faults.Add($"daily goal {goal.Uid} for one: \"{single}\"");
        }
        foreach (var tier in data.achievements!.Values)
        {
            Whole(faults, "achievement " + tier.uid, AchievementDailyGoalControl.Description(ScreenContext.Root.Texts, tier));
            Whole(faults, "achievement name " + tier.uid, AchievementDailyGoalControl.TierName(ScreenContext.Root.Texts, tier));
        }
        foreach (var offer in data.purchases!.Values)
        {
            var title = StorePurchases.Title(ScreenContext.Root, offer);
            Whole(faults, "offer " + offer.uid, title);
            if (title == offer.uid)
                faults.Add($"offer {offer.uid} is named by its id");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
