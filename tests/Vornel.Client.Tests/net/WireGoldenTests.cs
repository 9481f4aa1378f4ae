using System.Text.Json.Nodes;
using Vornel.Engine;
using Vornel.Protocol;

namespace Vornel.Tests.Net;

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

    /// <summary>Each recorded event whose data is typed reads as its record and is written back as the server wrote
    /// it.</summary>
    [Fact]
    public void Every_recorded_event_of_a_typed_reply_reads_as_its_record_and_is_written_as_the_same_json()
    {
        var differ = new List<string>();
        var typed = 0;
        foreach (var line in Lines("events.jsonl"))
        {
            var e = JsonNode.Parse(line)!.AsObject();
            if (!Wire.Events.TryGetValue((string)e["event"]!, out var type))
                continue;
            typed++;
            var data = e["data"]!.AsObject();
            var written = Wire.ToJson(Wire.Read(type, data)).ToJsonString();
            if (written != data.ToJsonString())
                differ.Add($"{data.ToJsonString()}\n  written {written}");
        }
        Assert.True(typed >= Wire.Events.Count, "an event record has no recorded event");
        Assert.True(differ.Count == 0, "records wrote other data:\n" + string.Join("\n", differ));
    }
}
