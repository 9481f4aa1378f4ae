/*
 * Breaks the traffic between a complete client and a local server, then checks what the player
 * reads, how play resumes and what stays on disk. Theories receive only a name and look up its
 * record in a static table. Faults are hooks on two relays, Game and Match, which pass, rewrite,
 * drop or add frames in one direction. A run starts a MisbehavingWorld, builds the client and
 * steps it to the hub or a battle, takes its snapshot, and only then brings in the fault. Recovery
 * needs the hooks cleared before the reconnect button is pressed.
 */
namespace Vornel.Tests.Net;

using Vornel.Client.App;
using Vornel.Client.Match;
using Vornel.Client.Ui.Hub;

/// <summary>
/// The whole client against the local server made to misbehave through its relays: for each case what the player
/// sees, that the client becomes usable again (the hub or a running battle, by itself or through the popup's button
/// once the server behaves) and that the client's data folder is as it was.
/// </summary>
[Collection(GlobalState.Name)]
public sealed class MisbehavingServerTests
{
    /// <summary>Where the fault starts: at the first sign-in, in the hub before the player presses play, or in a
    /// battle in play.</summary>
    public enum From { SignIn, Play, Battle }

    /// <summary>One misbehaviour, what the player then reads, and the server mended.</summary>
    /// <param name="Toast">The player is told on the message strip, and the client goes on by itself.</param>
    /// <param name="Waits">The battle tells the player it waits for the server before the popup comes.</param>
    public sealed record Case(From From, Action<MisbehavingWorld> Break, string Expected, Action<MisbehavingWorld> Mend, bool Toast = false,
        bool Waits = false);

    /// <summary>
    /// Swaps the whole frame, not just the named event, so anything else travelling in that frame
    /// is lost too. Frames that do not carry the name go through untouched.
    /// </summary>
    private static FaultProxy.Hook Replace(string eventName, string replacement) => async (text, to, from) =>
        await to.Text(MisbehavingWorld.Carries(text, eventName) ? replacement : text);

    /// <summary>
    /// Drops a frame by returning without forwarding it; the socket stays open, so the client can
    /// notice only by the missing answer.
    /// </summary>
    private static FaultProxy.Hook Swallow(string name) => async (text, to, from) =>
    {
        if (!MisbehavingWorld.Carries(text, name))
            await to.Text(text);
    };

    /// <summary>Every tick record of a frame changed by <paramref name="change"/> (its bytes, Base64-decoded);
    /// <paramref name="times"/> frames of records at most, the rest pass.</summary>
    private static FaultProxy.Hook Records(Func<byte[], string> change, int times = int.MaxValue)
    {
        // Captured by the returned hook, so the count lasts across frames and starts fresh with
        // each call of Records. With times 1 the first tick frame takes it to 0 and is changed,
        // the second takes it to -1 and passes. The name is tested first, so other frames never
        // use up the count.
        var left = times;
        return async (text, to, from) =>
        {
            if (!MisbehavingWorld.Carries(text, "TickEvent") || Interlocked.Decrement(ref left) < 0)
            {
                await to.Text(text);
                return;
            }
            // Works on the text instead of parsing the JSON, so that what the change returns goes
            // in as it is, even when it is not valid Base64. Each "raw" value in the frame is
            // changed, and the rest of the frame keeps its exact form.
            await to.Text(System.Text.RegularExpressions.Regex.Replace(text, "\"raw\"\\s*:\\s*\"([^\"]*)\"",
                m => "\"raw\": \"" + change(Convert.FromBase64String(m.Groups[1].Value)) + "\""));
        };
    }

    /// <summary>
    /// Adapts an in-place edit to the form Records wants. The array keeps its length and is encoded
    /// again, so the client receives a well-formed record with wrong contents, unlike the cases
    /// that alter the length or the encoding.
    /// </summary>
    private static Func<byte[], string> Bytes(Action<byte[]> change) => bytes =>
    {
        change(bytes);
        return Convert.ToBase64String(bytes);
    };

    /// <summary>
    /// Clears the hooks in both directions on both relays and accepts connections again, whichever
    /// of them the case had set, so one method mends all the cases. It does not reopen a closed or
    /// aborted socket; that is left to the client's reconnect.
    /// </summary>
    private static void Heal(MisbehavingWorld w)
    {
        w.Game.ToClient = w.Game.ToServer = w.Match.ToClient = w.Match.ToServer = null;
        w.Game.Refuse = false;
    }

    /// <summary>
    /// Looks the key up when called, so the game's texts must already be loaded; the tables
    /// therefore hold keys and not the texts themselves.
    /// </summary>
    private static string Text(string key) => Game.Texts!.GetText(key)!;

    /// <summary>
    /// Keyed by the name the theory shows. Each Break builds its hook when it runs, so counters are
    /// not shared between runs. The edits of tick records rely on bytes 0 and 1 being the tick, low
    /// byte first, and byte 2 the fill: 1, 0 makes tick 1, and 0x60, 0xEA makes tick 60000. The
    /// wrong-length case cuts one byte and adds two, so the record ends one byte longer.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["first sign-in refused as banned"] = new(From.SignIn,
            w => w.Game.ToClient = Replace("SignInEvent", "{\"cmdId\": 1, \"events\": [{\"event\": \"SignInErrorEvent\", \"data\": {\"reason\": \"banned\"}}]}"),
            "error_banned", Heal),
        ["first sign-in closed by the server"] = new(From.SignIn,
            w => w.Game.ToClient = async (text, to, from) => await to.Close(4000, "logged_elsewhere"),
            "error_logged_elsewhere", Heal),
        ["first sign-in answered unreadably"] = new(From.SignIn,
            w => w.Game.ToClient = Replace("SignInEvent", "{\"cmdId\": 1, \"events\": [{\"event\": \"SignInEvent\", \"data\": {\"isNewUser\": true}}]}"),
            "error_bad_server_data", Heal),
        ["first start with no server yet"] = new(From.SignIn, w => w.Game.Refuse = true, "503", Heal),
        ["sign-in never answered"] = new(From.SignIn, w => w.Game.ToClient = Swallow("SignInEvent"), "error_timeout", Heal),
        ["sign-in answered without events"] = new(From.SignIn,
            w => w.Game.ToClient = Replace("SignInEvent", "{\"cmdId\": 1, \"events\": []}"), "error_bad_server_data", Heal),
        ["sign-in answered with half its frame"] = new(From.SignIn,
            w => w.Game.ToClient = async (text, to, from) =>
                await to.Text(MisbehavingWorld.Carries(text, "SignInEvent") ? text[..(text.Length / 2)] : text), "error_bad_server_data", Heal),
        ["sign-in profile with a value of the wrong type"] = new(From.SignIn,
            w => w.Game.ToClient = async (text, to, from) => await to.Text(MisbehavingWorld.Carries(text, "SignInEvent") ? WithProfile(text, "gold", "lots") : text),
            "error_bad_server_data", Heal),
        ["sign-in data that is not an object"] = new(From.SignIn,
            w => w.Game.ToClient = Replace("SignInEvent", "{\"cmdId\": 1, \"events\": [{\"event\": \"SignInEvent\", \"data\": [1, 2]}]}"),
            "error_bad_server_data", Heal),
        ["sign-in answered in a binary frame"] = new(From.SignIn,
            w => w.Game.ToClient = async (text, to, from) =>
            {
                // The content is the right answer and only the frame type is wrong, so the error
                // comes from the type alone.
                if (MisbehavingWorld.Carries(text, "SignInEvent"))
                    await to.Binary(text);
                else
                    await to.Text(text);
            }, "error_bad_server_data", Heal),
        ["a sign-in answer above the message size limit"] = new(From.SignIn,
            w => w.Game.ToClient = Replace("SignInEvent", "{\"cmdId\": 1, \"pad\": \"" + new string('x', 9 << 20) + "\"}"),
            "error_server_message_too_large", Heal),
        ["match socket sign-in never answered"] = new(From.SignIn, w => w.Match.ToClient = Swallow("MatchSocketAuthEvent"), "error_timeout", Heal),
        ["search request never answered"] = new(From.Play, w => w.Game.ToServer = Swallow("MatchmakingRegister"), "error_timeout", Heal),
        ["battle registration never answered"] = new(From.Play, w => w.Match.ToServer = Swallow("MatchInit"), "error_timeout", Heal),
        ["tick stream stops"] = new(From.Battle, w => w.Match.ToClient = Swallow("TickEvent"), "error_timeout", Heal, Waits: true),
        ["the server gone without a close"] = new(From.Battle, w =>
        {
            // The last entry is the newest connection. Both sockets are cut, since the battle uses
            // the match socket while the game socket stays open beside it.
            w.Game.Clients[^1].Abort();
            w.Match.Clients[^1].Abort();
        }, "error_connection_lost", Heal),
        ["a tick record skipped"] = new(From.Battle, w => w.Match.ToClient = OneFrameLost(),
            "error_timeout", Heal, Waits: true),
        ["a tick record of the wrong length"] = new(From.Battle, w => w.Match.ToClient = Records(b => Convert.ToBase64String(b[..^1].Concat(new byte[] { 0, 0 }).ToArray())),
            "error_bad_server_data", Heal),
        ["a tick record that is not Base64"] = new(From.Battle, w => w.Match.ToClient = Records(_ => "AQAJ*AAA"), "error_bad_server_data", Heal),
        ["a tick record rewritten backwards"] = new(From.Battle, w => w.Match.ToClient = Records(Bytes(b => { b[0] = 1; b[1] = 0; }), times: 1),
            "error_timeout", Heal),
        ["a fill of 255"] = new(From.Battle, w => w.Match.ToClient = Records(Bytes(b => b[2] = 255), times: 1), "error_bad_server_data", Heal),
        ["a tick far in the future"] = new(From.Battle, w => w.Match.ToClient = Records(Bytes(b => { b[0] = 0x60; b[1] = 0xEA; }), times: 1),
            "error_bad_server_data", Heal),
        ["the server says the match stopped while it runs"] = new(From.Battle,
            w =>
            {
                // UntilBattleInPlay can return while the warm-up still runs, so this case steps on
                // to the "play" segment itself before it sends the stop.
                w.World.Until(() => w.World.Current is ServerPlayState { Sequence.CurrentSegment: "play" }, "the end of the warm-up", 90);
                w.Game.Clients[^1].Text("{\"events\": [{\"event\": \"MatchStopEvent\", \"data\": {}}]}").Wait();
            },
            "match_stopped_by_server", Heal, Toast: true),
        ["the server says the match stopped during the warm-up"] = new(From.Battle,
            w =>
            {
                // Guards the case's premise: had the warm-up already ended, the test would
                // silently repeat the case above.
                Assert.True(w.World.Current is ServerPlayState { Sequence.CurrentSegment: "warmup" }, "still in the warm-up");
                w.Game.Clients[^1].Text("{\"events\": [{\"event\": \"MatchStopEvent\", \"data\": {}}]}").Wait();
            },
            "match_stopped_by_server", Heal, Toast: true),
    };

    /// <summary>The sign-in frame with one key of the profile set to the text.</summary>
    private static string WithProfile(string frame, string key, string value)
    {
        // Expects the sign-in event to be first in the frame, with its profile under data.user;
        // another shape throws here. The value is written as a JSON string, which is what makes
        // "gold" set to "lots" a value of the wrong type.
        var message = System.Text.Json.Nodes.JsonNode.Parse(frame)!;
        message["events"]![0]!["data"]!["user"]![key] = value;
        return message.ToJsonString();
    }

    /// <summary>The next frame of tick records never reaches the client; the later ones do.</summary>
    private static FaultProxy.Hook OneFrameLost()
    {
        // Turned from 0 to 1 by the first tick frame, which is dropped; Exchange then returns 1
        // for later ones and they pass. The name is checked first, so another kind of frame cannot
        // spend the single loss.
        var lost = 0;
        return async (text, to, from) =>
        {
            if (MisbehavingWorld.Carries(text, "TickEvent") && Interlocked.Exchange(ref lost, 1) == 0)
                return;
            await to.Text(text);
        };
    }

    public static TheoryData<string> CaseNames => new(Cases.Keys);

    /// <summary>A push the server sends in the hub, what the overlay then shows (null: what it showed before), what
    /// the error log must not carry, and what it must.</summary>
    public sealed record Push(string[] Events, Func<HubOverlayControl, string> Sees, string? Expected, string? NeverLogged = null,
        string? Logged = null);

    /// <summary>
    /// The data is pasted in as raw JSON, so a push can hold numbers that no C# integer type could,
    /// such as the gems beyond 64 bits.
    /// </summary>
    private static string Update(string data) => "{\"events\": [{\"event\": \"UserUpdateEvent\", \"data\": " + data + "}]}";

    /// <summary>
    /// Sees picks the labels to compare, and a null Expected demands that they did not change.
    /// Totals out of range are shown at the nearest bound: gold above 2147483647 reads "2.1B",
    /// -1500 reads "0", and level 2147483648 reads "40".
    /// </summary>
    private static readonly Dictionary<string, Push> Pushes = new()
    {
        ["a profile update naming another player"] = new([Update("{\"id\": \"other\", \"level\": 1, \"gold\": 3}")],
            o => o.playername!.levelText!.text + " " + o.gold!.goldText!.text, null),
        // It was applied as a sign-in: level 9, gold 1, gems 2, the Alliance tab unlocked.
        ["a pushed sign-in for another player"] = new(
            ["{\"events\": [{\"event\": \"SignInEvent\", \"data\": {\"user\": {\"id\": \"other\", \"level\": 9, \"gold\": 1, \"gems\": 2}}}]}"],
            o => o.playername!.levelText!.text + " " + o.gold!.goldText!.text + " " + o.gems!.gemsText!.text + " " + Game.User!.id, null),
        ["a spend then a larger total within 200 ms"] = new([Update("{\"gold\": 100}"), Update("{\"gold\": 5000}")],
            o => o.gold!.goldText!.text, "5,000"),
        // What is shown stays in the tables' range: 32-bit currencies, the level table's levels, the name entry's length.
        ["the largest total"] = new([Update("{\"gold\": 9223372036854775807}")], o => o.gold!.goldText!.text, "2.1B",
            Logged: "\"gold\" out of the range 0 to 2147483647"),
        ["a negative total"] = new([Update("{\"gold\": -1500}")], o => o.gold!.goldText!.text, "0", Logged: "\"gold\" out of the range"),
        ["gems beyond 64 bits"] = new([Update("{\"gems\": 1000000000000000000000000000000}")], o => o.gems!.gemsText!.text, "2.1B",
            Logged: "\"gems\" out of the range"),
        ["a level beyond the level table"] = new([Update("{\"level\": 2147483648}")], o => o.playername!.levelText!.text, "40",
            Logged: "\"level\" out of the range 1 to 40"),
        ["a value that does not convert"] = new([Update("{\"gold\": \"lots\"}")], o => o.gold!.goldText!.text, null, "lots"),
    };

    public static TheoryData<string> PushNames => new(Pushes.Keys);

    [Theory]
    [MemberData(nameof(PushNames))]
    public async Task A_push_in_the_hub_leaves_the_profile_right_and_the_data_folder_as_it_was(string name)
    {
        var p = Pushes[name];
        await using var w = await MisbehavingWorld.StartAsync();
        w.Build();
        w.World.UntilHub();
        var overlay = Game.UI!.hubOverlay!;
        // The server raises the level by itself after sign-in. The snapshot must come after that,
        // or the change would be taken for an effect of the push.
        w.World.Until(() => overlay.playername!.levelText!.text == "2", "the level lifted by the server");
        w.H.Step(90);
        var before = (w.DataFolder(), p.Sees(overlay));
        // Log messages may arrive from other threads, hence the concurrent queue. The callback
        // does not look at the type, so messages of all kinds are collected, together with their
        // stack traces.
        var errors = new System.Collections.Concurrent.ConcurrentQueue<string>();
        Vornel.Engine.Core.EngineLog.LogCallback capture = (text, trace, type) => errors.Enqueue(text + trace);
        Vornel.Engine.Core.EngineLog.MessageReceivedThreaded += capture;
        try
        {
            foreach (var e in p.Events)
            {
                await w.Game.Clients[^1].Text(e);
                // Real time, for the frame to cross the socket before the client is stepped. It is
                // short enough that the second of two pushes still falls within the 200 ms its
                // case is about.
                await Task.Delay(60);
                w.H.Step(3);
            }
            // Lets any running change of the displayed numbers finish, so that the final value is
            // read and not one on the way to it.
            w.H.Step(120);
        }
        finally
        {
            // The event is static and would go on calling this test's handler in later tests, so
            // it is removed even when a step throws.
            Vornel.Engine.Core.EngineLog.MessageReceivedThreaded -= capture;
        }
        Assert.Equal(p.Expected ?? before.Item2, p.Sees(overlay));
        Assert.NotNull(w.World.Hub);
        Assert.Null(MisbehavingWorld.Popup);
        Assert.Equal(before.Item1, w.DataFolder());
        // The queue must hold something first; with no message at all, the check that the value is
        // absent would pass without proving anything.
        if (p.NeverLogged is { } secret)
        {
            Assert.NotEmpty(errors);
            Assert.DoesNotContain(errors, l => l.Contains(secret, StringComparison.Ordinal));
        }
        // Exactly one message may match, so a report repeated for the same push fails as well as a
        // missing one.
        if (p.Logged is { } line)
            Assert.Single(errors, l => l.Contains(line, StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_name_of_100000_characters_is_shown_cut_to_the_length_the_game_gives_and_kept_whole()
    {
        await using var w = await MisbehavingWorld.StartAsync();
        // 100,005 characters with the tag. The label must show the first 16, while Game.User keeps
        // the full string, so the cut belongs to the display and not to the profile.
        var name = new string('W', 100_000) + "#1234";
        // Set before the client is built, so that the first sign-in answer already carries the
        // long name.
        w.Game.ToClient = async (text, to, from) =>
            await to.Text(MisbehavingWorld.Carries(text, "SignInEvent") ? WithProfile(text, "name", name) : text);
        var log = new System.Collections.Concurrent.ConcurrentQueue<string>();
        Vornel.Engine.Core.EngineLog.LogCallback capture = (text, trace, type) => log.Enqueue(text);
        Vornel.Engine.Core.EngineLog.MessageReceivedThreaded += capture;
        try
        {
            w.Build();
            w.World.UntilHub();
            var shown = Game.UI!.hubOverlay!.playername!.nameText!;
            w.World.Until(() => shown.text.StartsWith('W'), "the name in the hub");
            Assert.Equal(new string('W', 16), shown.text);
        }
        finally
        {
            Vornel.Engine.Core.EngineLog.MessageReceivedThreaded -= capture;
        }
        Assert.Equal(name, Game.User!.name);
        Assert.Contains(log, l => l.Contains("\"name\" longer than 16 characters", StringComparison.Ordinal));
    }

    /// <summary>
    /// A forging stand-in: each real record passes, followed by empty records of its own for the record ticks two
    /// to five after it, so that the real record of a later tick finds a forged one for it, held or simulated.
    /// </summary>
    private static FaultProxy.Hook ForgeEarlyRecords() => async (text, to, from) =>
    {
        // The real frame goes first and unchanged; the forged ones are extra, so nothing the
        // server sent is missing when the desync comes.
        await to.Text(text);
        var raw = System.Text.RegularExpressions.Regex.Match(text, "\"raw\"\\s*:\\s*\"([^\"]*)\"");
        if (!MisbehavingWorld.Carries(text, "TickEvent") || !raw.Success)
            return;
        var real = Convert.FromBase64String(raw.Groups[1].Value);
        // The tick is read low byte first, and records lie fill + 1 ticks apart. For tick 100 and
        // fill 3 the forged ticks are 108, 112, 116 and 120; 104, the very next record, is left to
        // the server.
        int tick = real[0] | real[1] << 8, fill = real[2];
        for (var k = 2; k <= 5; k++)
        {
            var forged = tick + k * (fill + 1);
            // Repeats the tick in the same byte order, keeping its low 16 bits, and the same fill,
            // so the forged record fits the real sequence and differs only in having no play in
            // it.
            var empty = Convert.ToBase64String(new byte[] { (byte)forged, (byte)(forged >> 8), (byte)fill, 0, 0, 0 });
            await to.Text("{\"events\":[{\"event\":\"TickEvent\",\"data\":{\"raw\":\"" + empty + "\"}}]}");
        }
    };

    [Fact]
    public async Task Early_forged_records_make_the_players_own_play_a_desync_and_the_resume_puts_the_squad_on_the_board()
    {
        await using var w = await MisbehavingWorld.StartAsync();
        w.Build();
        w.World.UntilHub();
        w.Play();
        w.World.Until(() => w.World.Current is ServerPlayState { Sequence.CurrentSegment: "play" }, "the end of the warm-up", 90);
        var errors = new System.Collections.Concurrent.ConcurrentQueue<string>();
        Vornel.Engine.Core.EngineLog.LogCallback capture = (text, trace, type) =>
        {
            // Only errors are kept, since the later check is that the refusal was reported as one.
            if (type == Vornel.Engine.Core.LogType.Error)
                errors.Enqueue(text);
        };
        Vornel.Engine.Core.EngineLog.MessageReceivedThreaded += capture;
        string uid;
        try
        {
            var runner = Game.SimulationMgr!;
            w.Match.ToClient = ForgeEarlyRecords();
            // Forged records are on their way ahead of the real ones before the play.
            var from = runner.CurrentServerTick;
            // Waits until the simulation has moved on more than 12 ticks under the hook, so forged
            // records are already in place for the ticks in which the play will land.
            w.World.Until(() => runner.CurrentServerTick > from + 12, "the forged records", 30);
            var predictions = runner.Predictions!;
            var self = runner.Self!;
            predictions.player = self;
            predictions.mode = PredictionManager.Mode.Play;
            // Filled in by the condition of the wait below, which searches the deck again on each
            // try, because what the player can afford changes with time. Buildings and cards
            // without population are passed over, as the test later looks for a squad.
            Sim.Card? card = null;
            w.World.Until(() => (card = self.deck.FirstOrDefault(c => c.entType != Sim.Entity.Type.Building && c.entPopulation > 0
                && predictions.CanPlayCard(c, 1).card != null)) != null, "a card the player can afford", 60);
            // On the player's own side, just inside the band the card may be placed in.
            var half = runner.SimulationContext!.world.lengthHalf;
            // Computed for TeamA's side and negated for the other team. With a half length of 100
            // and a placing depth of 30, x is -100 + 30 + 10 = -60 for TeamA and 60 for the other.
            var x = (-half + card!.entMaxPlaceX).ToInt() + 10;
            predictions.PlayCard(card, self.team!.id == Sim.Team.TeamId.TeamA ? x : -x, 0, 1);
            // Read only after PlayCard, and kept outside the try because it identifies the same
            // squad once the battle has been resumed.
            uid = card.entityUid!;
            var seen = w.UntilReconnectPopup();
            Assert.Equal(Text("error_bad_server_data"), seen);
        }
        finally
        {
            Vornel.Engine.Core.EngineLog.MessageReceivedThreaded -= capture;
        }
        // Both phrases must stand in one message, which ties the popup to the mismatch between
        // records and not to some other bad data.
        Assert.Contains(errors, e => e.Contains("tick record refused", StringComparison.Ordinal) && e.Contains("unlike the record", StringComparison.Ordinal));

        // The forging must end before the button is pressed, or the resumed battle would receive
        // forged records again.
        Heal(w);
        w.ClickReconnect();
        w.UntilUsable(null);
        // Read from the current manager after the resume and not from the earlier runner, which
        // belongs to the time before the popup. Owner and uid together then pick out the squad.
        var me = Game.SimulationMgr!.Self!.id;
        w.World.Until(() => Game.World!.entities.Values.Any(e => e.playerId == me && e.uid == uid), "the squad on the board", 30);
        Assert.Null(MisbehavingWorld.Popup);
    }

    [Theory]
    [MemberData(nameof(CaseNames))]
    public async Task The_client_shows_why_recovers_and_keeps_its_data(string name)
    {
        var c = Cases[name];
        await using var w = await MisbehavingWorld.StartAsync();
        w.Build();
        // Sign-in cases go straight on, so their fault is in place before the client is stepped to
        // the hub.
        if (c.From != From.SignIn)
            w.World.UntilHub();
        if (c.From == From.Battle)
        {
            w.Play();
            w.UntilBattleInPlay();
        }
        // Taken before the fault, so whatever the failure or the recovery writes to the data
        // folder shows up as a difference at the end.
        var before = w.DataFolder();
        var left = w.World.Current;
        // For a Play case the fault comes before the button press, so that the search or the
        // registration itself meets it; battle cases are already in play here.
        c.Break(w);
        if (c.From == From.Play)
            w.Play();

        if (c.Waits)
        {
            w.World.Until(() => Vornel.Client.Ui.Hud.PlayControl.Root?.serverWait is { SceneObject.ActiveInHierarchy: true }, "the line of the wait");
            Assert.Equal(Text("waiting_for_server"), Vornel.Client.Ui.Hud.PlayControl.Root!.serverWaitText!.text);
        }
        // A toast case must show its text without the popup's help, while the others wait for the
        // popup and return what it says. An Expected of "503" is compared with error_generic after
        // {0} is replaced by 503.
        var seen = c.Toast ? w.UntilToast(Text(c.Expected)) : w.UntilReconnectPopup();
        // A number is the connection's code in the generic text.
        Assert.Equal(int.TryParse(c.Expected, out _) ? Text("error_generic").Replace("{0}", c.Expected) : Text(c.Expected), seen);

        // Mending comes before the click, so that the new attempt finds a working server. Toast
        // cases have no button to press and must recover by themselves.
        c.Mend(w);
        if (!c.Toast)
            w.ClickReconnect();
        w.UntilUsable(left);
        Assert.Null(MisbehavingWorld.Popup);
        Assert.Equal(before, w.DataFolder());
        if (c.Toast && c.From == From.Battle)
        {
            // Nothing of the stopped battle is left behind: the next search starts a new one.
            w.Play();
            w.UntilBattleInPlay();
        }
    }
}
