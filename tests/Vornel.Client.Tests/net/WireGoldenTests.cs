using System.Text.Json.Nodes;
using Vornel.Engine;
using Vornel.Protocol;

namespace Vornel.Tests.Net;

using Vornel.Client.App;

/// <summary>
/// The wire as the game wrote it before its requests were typed: net/wire/requests.jsonl holds one request of each
/// shape the client sends (each optional field set and unset), net/wire/events.jsonl one event of each shape the
/// server answers, recorded from the client's and the server's tests. The records must keep these bytes.
/// </summary>
[Collection(GlobalState.Name)]
public sealed class WireGoldenTests
{
    public static IEnumerable<string> Lines(string file) =>
        File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "net", "wire", file)).Where(l => l.Length > 0);

    [Fact]
    public void Every_recorded_request_is_written_as_the_clients_json_writer_writes_it()
    {
        foreach (var line in Lines("requests.jsonl"))
            Assert.Equal(line, Json.Serialize(Json.DeserializeObject(line)));
    }

    /// <summary>Each recorded request read as its record and sent by the game's sender gives the recorded bytes:
    /// names, order, types, and nulls sent or left out, as before.</summary>
    [Fact]
    public void Every_recorded_request_read_as_its_record_is_sent_as_the_same_bytes()
    {
        var send = typeof(Game).GetMethod(nameof(Game.Send))!;
        var missing = new List<string>();
        var differ = new List<string>();
        foreach (var line in Lines("requests.jsonl"))
        {
            using var rig = new SocketRig();
            var message = JsonNode.Parse(line)!.AsObject();
            var command = (string)message["command"]!;
            if (!Wire.Requests.TryGetValue(command, out var type))
            {
                missing.Add(command);
                continue;
            }
            for (var id = 1L; id < (long)message["cmdId"]!; id++)
                rig.Request();
            send.MakeGenericMethod(type).Invoke(null, [Wire.Read(type, message)]);
            var sent = rig.GameTransport.Sent[^1];
            if (sent != line)
                differ.Add($"{line}\n  sent {sent}");
        }
        Assert.True(missing.Count == 0, "no record for " + string.Join(", ", missing.Distinct()));
        Assert.True(differ.Count == 0, "records sent other bytes:\n" + string.Join("\n", differ));
    }

    /// <summary>Events the client reads that this server never sends, so that none was recorded.</summary>
    public static readonly HashSet<string> NeverSent =
        ["ChangeNameEvent", "FetchAllianceRankingsEvent", "DailyGoalsUpdateEvent", "ChallengeUpdateEvent"];

    /// <summary>Each recorded event reads as one of its records (a sender that writes the fields in another order
    /// has its own) and is written back as the server wrote it; every record writes some recorded event.</summary>
    [Fact]
    public void Every_recorded_event_reads_as_its_record_and_is_written_as_the_same_json()
    {
        var differ = new List<string>();
        var untyped = new List<string>();
        var written = new HashSet<Type>();
        foreach (var line in Lines("events.jsonl"))
        {
            var e = JsonNode.Parse(line)!.AsObject();
            var name = (string)e["event"]!;
            if (!Wire.EventShapes.TryGetValue(name, out var types))
            {
                untyped.Add(name);
                continue;
            }
            if (e["data"] is not JsonObject data)
            {
                written.Add(types[0]);
                continue;
            }
            var shape = types.FirstOrDefault(t => Wire.ToJson(Wire.Read(t, data)).ToJsonString() == data.ToJsonString());
            if (shape == null)
                differ.Add($"{data.ToJsonString()}\n  written {Wire.ToJson(Wire.Read(types[0], data)).ToJsonString()}");
            else
                written.Add(shape);
        }
        Assert.Empty(untyped);
        Assert.True(differ.Count == 0, "records wrote other data:\n" + string.Join("\n", differ));
        Assert.Empty(Wire.EventShapes.SelectMany(s => s.Value).Where(t => !written.Contains(t) && !NeverSent.Contains(Wire.EventShapes.Single(s => s.Value.Contains(t)).Key))
            .Select(t => t.Name).Order(StringComparer.Ordinal));
    }
}
