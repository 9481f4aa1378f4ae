/*
 * Feeds damaged server messages to the client's sockets and checks that no exception gets out and
 * that the sockets still work afterwards. CorpusAsync pairs each event name with data; each round
 * clones one pair, lets Mutate turn it into message text, delivers it through the rig's transports
 * and dispatches it. The requests opened along the way are then answered so that none stays
 * pending into the next round. After the last round three valid messages are sent, and they must
 * be applied in order.
 */
using Vornel.Engine;
using Vornel.Engine.Platform;
using Vornel.Tests.Profile;

namespace Vornel.Tests.Net;

using Vornel.Client.Alliance;
using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Net;

/// <summary>
/// Recorded server messages, mutated at random from a fixed seed (values of other types, dropped and repeated keys,
/// huge numbers, cut text, events given other events' data) and sent through every registered event and both
/// sockets' dispatch: nothing escapes, and a valid message afterwards still applies.
/// </summary>
[Collection(GlobalState.Name)]
public sealed class ServerMessageFuzzTests : System.IDisposable, IClassFixture<LocalServer>
{
    /// <summary>
    /// A fixed seed gives the same series of random numbers in each run, so a failing round can be
    /// repeated while the corpus and the order of the draws stay the same.
    /// </summary>
    private const int Seed = 20260314;
    /// <summary>
    /// Rounds go through the corpus in turn: with 67 entries, for instance, each would be used 74
    /// or 75 times.
    /// </summary>
    private const int Rounds = 5000;

    /// <summary>
    /// Values meant to break a reader: numbers outside int or long, fractions, text that is no
    /// number, and containers where a plain value is expected. The list is shared by all rounds, so
    /// a container must be cloned before it goes into data that may be mutated further.
    /// </summary>
    private static readonly object?[] Replacements =
    {
        1L << 40, long.MaxValue, long.MinValue, 1e300, -0.5, 2.5, "12x", "", "True", true, false, null,
        new List<object?>(), new Dictionary<string, object?>(), new List<object?> { 1L, "a", null },
        new Dictionary<string, object?> { ["uid"] = 7L, ["index"] = "x" },
    };

    private readonly LocalServer _server;
    private readonly SocketRig _rig = new();
    private readonly Random _random = new(Seed);

    public ServerMessageFuzzTests(LocalServer server)
    {
        _server = server;
        Game.Alliance = new Alliance();
        Game.AuthMgr = new AuthenticationManager();
    }

    public void Dispose()
    {
        _rig.Dispose();
        Game.ResetProcessState();
    }

    /// <summary>Each registered event with the data it was recorded with; the sign-in from the local server.</summary>
    private async Task<List<(string name, Dictionary<string, object?>? data)>> CorpusAsync()
    {
        var recorded = Json.DeserializeObject(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "fixtures", "net", "server-events.json")))!;
        // The sign-in must stay first: the test takes the starting profile from the "user" object
        // of entry 0.
        var corpus = new List<(string, Dictionary<string, object?>?)> { ("SignInEvent", await _server.SignInAsync("fuzz-device")) };
        // A name with no recorded object gets a small made-up one, so that mutation has keys to
        // work on.
        foreach (var name in ServerEvent.EventNames)
            if (name != "SignInEvent")
                corpus.Add((name, recorded.GetValueOrDefault(name) as Dictionary<string, object?>
                                  ?? new Dictionary<string, object?> { ["uid"] = "x", ["value"] = 1L }));
        return corpus;
    }

    [Fact]
    public async Task Mutated_messages_through_every_event_never_escape_and_a_valid_one_still_applies_afterwards()
    {
        var corpus = await CorpusAsync();
        // The profile starts as the server sent it, so that the events find the cards, factions and slots they name.
        _rig.Profile.User.Deserialize((Dictionary<string, object?>)corpus[0].data!["user"]!);
        var dropped = 0;
        // A failing event is reported through OnFailed instead of being thrown, and this count is
        // how the test knows that the mutations had an effect.
        Action<string> onFailed = _ => dropped++;
        ServerEvent.OnFailed += onFailed;
        try
        {
            for (var round = 0; round < Rounds; round++)
            {
                // Analytics and the sign-in service vary by round, so the events also run through
                // the branches that depend on them.
                Game.GlobalProperties = new GlobalProperties { enableAnalytics = _random.Next(2) == 0 };
                PlatformServices.SignIn = _random.Next(3) == 0 ? new FakeSignIn() : new DesktopSignIn();
                var (name, data) = corpus[round % corpus.Count];
                // The clone keeps the corpus intact; without it the damage would pile up from
                // round to round.
                var text = Mutate(name, Clone(data), corpus);
                // Half the rounds push the text on the game socket alone. The others send it as
                // the answer to an open request and then on the match socket too.
                if (_random.Next(2) == 0)
                {
                    _rig.GameTransport.Receive(text);
                }
                else
                {
                    var id = _rig.Request();
                    // The id goes in right after the opening brace, giving {"cmdId": 5, "events":
                    // ...}. Text cut down to nothing has no brace and is sent as it is.
                    _rig.GameTransport.Receive(text.StartsWith('{') ? "{\"cmdId\": " + id + ", " + text[1..] : text);
                    // A plain answer follows, since the mutated one may be too damaged to count as
                    // a reply and the request would stay open.
                    _rig.GameTransport.Receive("{\"cmdId\": " + id + "}");
                    _rig.MatchTransport.Receive(text);
                }
                _rig.Dispatch();
                // The requests the events sent (saving ids, taking cards) are answered, as the server answers all.
                for (var id = _rig.Socket.AckId + 1; id <= _rig.Socket.SendId; id++)
                    _rig.GameTransport.Receive("{\"cmdId\": " + id + "}");
            }
        }
        finally
        {
            ServerEvent.OnFailed -= onFailed;
        }

        // With 5000 rounds, more than 125 events must have failed; fewer would mean that the test
        // passes without exercising much.
        Assert.True(dropped > Rounds / 40, $"only {dropped} events were dropped: the mutations hardly reached them");
        var cmdId = _rig.Request();
        _rig.GameTransport.Receive(SocketRig.Push(1));
        _rig.GameTransport.Receive(SocketRig.Reply(cmdId, 2));
        _rig.MatchTransport.Receive(SocketRig.Push(3));
        // Cleared after the messages are received but before they are dispatched, so entries left
        // from the rounds go and only the three valid events can appear.
        _rig.Applied.Clear();
        _rig.Dispatch();
        Assert.Equal(["applied 1", "applied 2", "applied 3"], _rig.Applied);
    }

    private string Mutate(string name, Dictionary<string, object?>? data, List<(string name, Dictionary<string, object?>? data)> corpus)
    {
        // Kind 0 swaps the event name, 1 to 3 change the data, 4 adds a stray element, 5 cuts the
        // text and 6 writes an extra key into it. With null data, kinds 1 to 3 leave the message
        // as it was.
        var kind = _random.Next(7);
        if (kind == 0)
            name = corpus[_random.Next(corpus.Count)].name;
        if (data != null && kind is 1 or 2 or 3)
            for (var n = _random.Next(1, 4); n > 0; n--)
                MutateSomewhere(data, kind);
        var events = new List<object?> { new Dictionary<string, object?> { ["event"] = name, ["data"] = data } };
        // The stray element goes in front, so the sockets meet it before the real event.
        if (kind == 4)
            events.Insert(0, Replacements[_random.Next(Replacements.Length)]);
        var text = Json.Serialize(new Dictionary<string, object?> { ["events"] = events });
        // The upper bound is exclusive, so at least one character is lost and the result may be
        // empty.
        if (kind == 5)
            text = text[.._random.Next(text.Length)];
        if (kind == 6)
        {
            // A key written twice: the later value is the one read.
            var at = text.LastIndexOf('}', text.Length - 3);
            // An event without keys has no name to pick, so its text goes out unchanged.
            if (at > 0 && data is { Count: > 0 })
                text = text[..at] + ",\"" + data.Keys.ElementAt(_random.Next(data.Count)) + "\":" +
                       Json.Serialize(Replacements[_random.Next(Replacements.Length)]) + text[at..];
        }
        return text;
    }

    // Walks down to a random object of the tree and replaces, drops or adds one of its values.
    private void MutateSomewhere(Dictionary<string, object?> node, int kind)
    {
        // Each step goes deeper with a chance of two in three, so both top-level and nested values
        // get changed.
        while (node.Count > 0 && _random.Next(3) > 0)
        {
            var inner = node.Values.Where(v => v is Dictionary<string, object?> or List<object?>).ToList();
            if (inner.Count == 0)
                break;
            var next = inner[_random.Next(inner.Count)];
            // A list is entered through its first object; a list without one ends the walk at the
            // current node.
            if (next is List<object?> list)
                next = list.OfType<Dictionary<string, object?>>().FirstOrDefault();
            if (next is not Dictionary<string, object?> child)
                break;
            node = child;
        }
        // An empty object has no key to choose, so "uid" is used: removal then does nothing and
        // the other kinds add an entry.
        var key = node.Count > 0 ? node.Keys.ElementAt(_random.Next(node.Count)) : "uid";
        switch (kind)
        {
            // Cloned because a later pass may walk into the inserted object and would otherwise
            // change the shared Replacements.
            case 1: node[key] = Clone(Replacements[_random.Next(Replacements.Length)]); break;
            case 2: node.Remove(key); break;
            default: node[key + "x"] = Clone(Replacements[_random.Next(Replacements.Length)]); break;
        }
    }

    /// <summary>
    /// The cast to object selects the overload below; without it this method would call itself
    /// without end.
    /// </summary>
    private static Dictionary<string, object?>? Clone(Dictionary<string, object?>? value) =>
        value == null ? null : (Dictionary<string, object?>)Clone((object)value)!;

    /// <summary>
    /// Copies objects and lists at every depth. Other values are immutable, so sharing them does no
    /// harm.
    /// </summary>
    private static object? Clone(object? value) => value switch
    {
        Dictionary<string, object?> d => d.ToDictionary(p => p.Key, p => Clone(p.Value)),
        List<object?> l => l.Select(Clone).ToList(),
        _ => value,
    };
}
