using Vornel.Engine;

namespace Vornel.Tests.Net;

/// <summary>
/// The wire as the game wrote it before its requests were typed: net/wire/requests.jsonl holds one request of each
/// shape the client sends (each optional field set and unset), net/wire/events.jsonl one event of each shape the
/// server answers, recorded from the client's and the server's tests. The requests and events must keep these bytes.
/// </summary>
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
}
