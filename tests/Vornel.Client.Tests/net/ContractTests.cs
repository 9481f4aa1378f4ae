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

    /// <summary>The requests the client's code sends: records it makes, and names it still spells.</summary>
    private static HashSet<string> ClientSends()
    {
        var sent = new HashSet<string>(StringComparer.Ordinal);
        foreach (var text in Sources("Vornel.Client"))
        {
            foreach (System.Text.RegularExpressions.Match m in Made().Matches(text))
                if (Wire.Requests.ContainsKey(m.Groups[1].Value))
                    sent.Add(m.Groups[1].Value);
            foreach (System.Text.RegularExpressions.Match m in Spelt().Matches(text))
                if (Wire.Requests.ContainsKey(m.Groups[1].Value))
                    sent.Add(m.Groups[1].Value);
        }
        return sent;
    }

    [GeneratedRegex(@"new (\w+)\(")]
    private static partial Regex Made();

    [GeneratedRegex("\"(\\w+)\"")]
    private static partial Regex Spelt();

    [GeneratedRegex("\"([A-Z]\\w+Event)\"")]
    private static partial Regex EventName();

    [Fact]
    public async Task Every_request_the_client_sends_has_a_handler_and_every_handler_a_sender_or_a_reason()
    {
        await using var server = await SignInServer.StartAsync();
        var requests = server.Host.Requests;
        var handled = requests.Handled.ToHashSet(StringComparer.Ordinal);
        var sent = ClientSends();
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
