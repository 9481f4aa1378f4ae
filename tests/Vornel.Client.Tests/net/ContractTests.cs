using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Text.RegularExpressions;
using Vornel.Protocol;
using Vornel.Tests.Data;

namespace Vornel.Tests.Net;

using Vornel.Client.Net;

/// <summary>
/// No loose end between the two sides: every request the client sends has its handler on the server, every handler
/// a sender or a reason to have none, every request handled by its record, and every event the server sends a
/// listener on the client or a reason to have none.
/// </summary>
[Collection(GlobalState.Name)]
public sealed partial class ContractTests
{
    /// <summary>Handlers with no sender in this client, and why.</summary>
    private static readonly Dictionary<string, string> ServerOnly = new(StringComparer.Ordinal)
    {
        ["AddCredentialsToAccount"] = "a platform account added to the device's; this client has no platform sign-in, and the server answers it as unsupported",
    };

    /// <summary>The match socket's requests: typed on their own, and handled by the match socket.</summary>
    private static readonly HashSet<string> MatchSocket = ["MatchAuth", "MatchInit", "MatchAction", "MatchAck"];

    /// <summary>Events the server sends that the client does not read through their records, and why.</summary>
    private static readonly Dictionary<string, string> IgnoredEvents = new(StringComparer.Ordinal)
    {
        ["TickEvent"] = "the match socket's binary tick record, read by its own reader rather than as a JSON event",
    };

    private static string Root
    {
        get
        {
            var data = GameDataTests.Folder;
            return Path.GetDirectoryName(Path.GetDirectoryName(data))!;
        }
    }

    private static IEnumerable<string> Sources(string project) =>
        Directory.EnumerateFiles(Path.Combine(Root, "src", project), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .Select(File.ReadAllText);

    /// <summary>The requests the compiled client sends: the records whose constructors it calls, and the names it
    /// still spells in its code's texts (a name in a comment is not sent).</summary>
    internal static HashSet<string> ClientSends(string assembly)
    {
        using var pe = new PEReader(File.OpenRead(assembly));
        var reader = pe.GetMetadataReader();
        var records = Wire.Requests.ToDictionary(r => r.Value.FullName!, r => r.Key, StringComparer.Ordinal);
        var sent = new HashSet<string>(StringComparer.Ordinal);
        foreach (var handle in reader.MemberReferences)
        {
            var member = reader.GetMemberReference(handle);
            if (reader.GetString(member.Name) == ".ctor" && member.Parent.Kind == HandleKind.TypeReference)
            {
                var type = reader.GetTypeReference((TypeReferenceHandle)member.Parent);
                if (records.TryGetValue(reader.GetString(type.Namespace) + "." + reader.GetString(type.Name), out var name))
                    sent.Add(name);
            }
        }
        for (var text = MetadataTokens.UserStringHandle(1); !text.IsNil; text = reader.GetNextHandle(text))
            if (Wire.Requests.ContainsKey(reader.GetUserString(text)))
                sent.Add(reader.GetUserString(text));
        return sent;
    }

    /// <summary>The contract's records with two fields or more of one type, by name.</summary>
    private static HashSet<string> SwappableRecords() =>
        typeof(Wire).Assembly.GetExportedTypes()
            .Where(static t => t.GetConstructors().Any(static c => c.GetParameters().GroupBy(static p => p.ParameterType).Any(static g => g.Count() > 1)))
            .Select(static t => t.Name).ToHashSet(StringComparer.Ordinal);

    /// <summary>The arguments of a call whose list opens at <paramref name="at"/>, split at its top-level commas.</summary>
    internal static List<string> Arguments(string text, int at)
    {
        var args = new List<string>();
        var (depth, start) = (0, at);
        for (var i = at; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '"')
            {
                // A text to its end: raw (""" … """), verbatim (@"…", "" inside) or plain (\ escapes).
                if (string.CompareOrdinal(text, i, "\"\"\"", 0, 3) == 0)
                    i = text.IndexOf("\"\"\"", i + 3, StringComparison.Ordinal) + 2;
                else if (i > 0 && text[i - 1] == '@')
                    for (i++; !(text[i] == '"' && (i + 1 == text.Length || text[i + 1] != '"')); i += text[i] == '"' ? 2 : 1) { }
                else
                    for (i++; text[i] != '"'; i += text[i] == '\\' ? 2 : 1) { }
            }
            else if (c == '\'' )
                for (i++; text[i] != '\''; i += text[i] == '\\' ? 2 : 1) { }
            else if (c is '(' or '[' or '{')
                depth++;
            else if (c is ')' or ']' or '}' && depth-- == 0)
            {
                args.Add(text[start..i]);
                return args;
            }
            else if (c == ',' && depth == 0)
            {
                args.Add(text[start..i]);
                start = i + 1;
            }
        }
        throw new FormatException("an argument list without its end at " + at);
    }

    [GeneratedRegex(@"^\s*@?\w+\s*:(?!:)")]
    private static partial Regex NamedArgument();

    /// <summary>A record with two fields or more of one type is built with named arguments wherever it is made, so
    /// that two of its fields cannot be swapped unseen ("AllianceAccept(id, name, user)" compiles).</summary>
    [Fact]
    public void Every_record_with_two_fields_of_one_type_is_built_with_named_arguments()
    {
        var records = SwappableRecords();
        Assert.Contains("AllianceAccept", records);
        var made = new Regex(@"new (?:Vornel\.Protocol\.|Protocol\.)?(" + string.Join('|', records) + @")\(");
        var positional = new List<string>();
        foreach (var folder in new[] { "src", "tools", "tests" })
            foreach (var file in Directory.EnumerateFiles(Path.Combine(Root, folder), "*.cs", SearchOption.AllDirectories))
            {
                if (file.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                    continue;
                var text = File.ReadAllText(file);
                foreach (System.Text.RegularExpressions.Match m in made.Matches(text))
                    if (Arguments(text, m.Index + m.Length) is var args && !(args is [var only] && only.Trim().Length == 0) &&
                        args.Any(a => !NamedArgument().IsMatch(a)))
                        positional.Add($"{Path.GetRelativePath(Root, file)}:{text[..m.Index].Count(static c => c == '\n') + 1} {m.Groups[1].Value}");
            }
        Assert.True(positional.Count == 0, "made with positional arguments:\n" + string.Join("\n", positional));
    }

    [GeneratedRegex("\"([A-Z]\\w+Event)\"")]
    private static partial Regex EventName();

    [Fact]
    public async Task Every_request_the_client_sends_has_a_handler_and_every_handler_a_sender_or_a_reason()
    {
        await using var server = await SignInServer.StartAsync();
        var requests = server.Host.Requests;
        var handled = requests.Handled.ToHashSet(StringComparer.Ordinal);
        var sent = ClientSends(typeof(Vornel.Client.App.Game).Assembly.Location);
        sent.ExceptWith(MatchSocket);

        Assert.Empty(sent.Where(n => !handled.Contains(n)).Order());
        Assert.Empty(handled.Where(n => !sent.Contains(n) && !ServerOnly.ContainsKey(n)).Order());
        Assert.Empty(Wire.Requests.Keys.Where(n => !sent.Contains(n) && !ServerOnly.ContainsKey(n)).Order());
    }

    [Fact]
    public async Task Every_handler_reads_its_request_as_its_record()
    {
        await using var server = await SignInServer.StartAsync();
        var requests = server.Host.Requests;
        var typed = requests.Typed.Select(t => Wire.Requests.Single(r => r.Value == t).Key).ToHashSet(StringComparer.Ordinal);
        Assert.Empty(requests.Handled.Where(n => !typed.Contains(n)).Order(StringComparer.Ordinal));
    }

    /// <summary>The events the server's code sends: the records it names, and names it still spells.</summary>
    private static HashSet<string> ServerSends()
    {
        var records = Wire.EventShapes.SelectMany(s => s.Value.Select(t => (t.Name, Event: s.Key)))
            .ToDictionary(r => r.Name, r => r.Event, StringComparer.Ordinal);
        var sent = new HashSet<string>(StringComparer.Ordinal);
        foreach (var text in Sources("Vornel.Server"))
        {
            foreach (System.Text.RegularExpressions.Match m in EventRecord().Matches(text))
                if (records.TryGetValue(m.Groups[1].Value, out var name))
                    sent.Add(name);
            foreach (System.Text.RegularExpressions.Match m in EventName().Matches(text))
                if (!Wire.Requests.ContainsKey(m.Groups[1].Value))
                    sent.Add(m.Groups[1].Value);
        }
        return sent;
    }

    [GeneratedRegex(@"\b([A-Z]\w*Event)\b")]
    private static partial Regex EventRecord();

    /// <summary>Every event the server sends is registered on the client by a class that reads its record, so that
    /// both sides hold the same fields; a name no class reads that way is listed with its reason.</summary>
    [Fact]
    public void Every_event_the_server_sends_is_read_on_the_client_through_its_record_or_has_a_reason()
    {
        ServerEvent.ResetRegistry();
        ServerEvent.RegisterEvents();
        var sent = ServerSends();
        Assert.Contains("AllianceKickEvent", sent);
        var unread = new List<string>();
        foreach (var name in sent.Order(StringComparer.Ordinal))
        {
            if (IgnoredEvents.ContainsKey(name))
                continue;
            var reads = ServerEvent.IsRegistered(name) ? (ServerEvent.Instantiate(name) as IRecordEvent)?.RecordType : null;
            if (reads == null || !Wire.EventShapes.TryGetValue(name, out var shapes) || !shapes.Contains(reads))
                unread.Add(name);
        }
        Assert.Empty(unread);
    }
}
