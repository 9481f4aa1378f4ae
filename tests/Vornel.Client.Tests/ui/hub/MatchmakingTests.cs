/*
 * Plays the server's side of a matchmaking search and checks which sub-states the search passes
 * through, what it sends, and which application state follows. Search starts a MatchmakingState in
 * a machine of a HubWorld and records both machines' transitions by name; tests then feed JSON
 * events through Server or MatchStarts and compare the traces with the commands in HubWorld.Sent.
 * No real server answers, so a search moves only by frames, player input and the events a test
 * delivers. The last tests need no running search: they check the registration's fields and the
 * main mode directly.
 */
using Vornel.Engine.Storage;

namespace Vornel.Tests.Hub;

using Vornel.Client.Alliance;
using Vornel.Client.App;
using Vornel.Client.Net;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Results;

/// <summary>The search between the hub and a battle: its sub-states as the server answers, the requests it sends,
/// cancelling, errors, and the popup's words at each step.</summary>
[Collection(GlobalState.Name)]
public class MatchmakingTests
{
    /// <summary>A search under way, with the trace of its sub-states and of the application states after it.</summary>
    private sealed class Search
    {
        public readonly HubWorld W;
        public readonly MatchmakingState State;
        public readonly GameMachine Machine;
        /// <summary>
        /// Type names of the sub-states in the order entered, the first one included.
        /// </summary>
        public readonly List<string> Steps = new();
        /// <summary>
        /// Application states entered after the search, by their Name or, when that is null, by
        /// their type's name; hence some tests compare with HubState.NAME and others with
        /// "ServerPlayState".
        /// </summary>
        public readonly List<string> Next = new();

        /// <summary>
        /// The machine has to run before the traces are attached, because the sub-state and the
        /// inner machine are there only once the state has started. The first sub-state is entered
        /// before anyone listens, so it is added by hand.
        /// </summary>
        public Search(HubWorld w, MatchmakingInfo info)
        {
            W = w;
            State = new MatchmakingState(info, null);
            Machine = w.Run(State);
            Steps.Add(State.subState!.GetType().Name);
            State.machineOfSearch!.onTransitioned += s => Steps.Add(s.GetType().Name);
            Machine.onTransitioned += s => Next.Add(s.Name ?? s.GetType().Name);
        }

        public SearchingPopupControl Popup => State.mmControl!;

        public string Words => Popup.searchStateText!.text;

        /// <summary>Past the popup's opening second, into the registration.</summary>
        public Search Registered()
        {
            // 90 frames are 1.5 s, which leaves half a second of slack over the opening second.
            // Returning the search lets a test build and advance it in one expression.
            W.StepUntil(() => Steps[^1] != nameof(MatchmakingState.WaitForAnimation), "the registration", 90);
            return this;
        }

        /// <summary>
        /// The event is applied at once, but the machines react in later frames: one is enough for
        /// a sub-state and its words, and tests that expect the application state to change as well
        /// pass 2.
        /// </summary>
        public void Server(string json, int frames = 1)
        {
            W.Receive("MatchmakingEvent", json);
            W.Step(frames);
        }

        /// <summary>
        /// With frames: 0 a test can look at what the event itself did before any machine moves.
        /// </summary>
        public void MatchStarts(int frames = 2)
        {
            W.Receive("MatchStartEvent", """{"channel":"c1","simPlayerId":0,"simTeamId":0,"matchData":{"id":"m1"}}""");
            W.Step(frames);
        }
    }

    /// <summary>
    /// Builds a new object on each call, so a test may change its copy before starting the search.
    /// </summary>
    private static MatchmakingInfo Ranked() =>
        new() { type = MatchmakingType.Ranked, modes = ["1v1"], factions = ["blue"], isSoloQueue = true };

    /// <summary>
    /// Gives the texts that the assertions compare; a key missing here would show as "[key]".
    /// </summary>
    private static HubWorld World()
    {
        var w = new HubWorld();
        w.Text(("registering", "Registering"), ("searching", "Searching"), ("cancelling", "Cancelling"),
            ("entering_match", "Entering"), ("waiting_for_teammates", "Waiting"), ("matchmaking_no_deck", "No deck!"));
        return w;
    }

    [Fact]
    public void A_solo_ranked_search_registers_after_a_second_and_hands_the_popup_to_the_battle()
    {
        using var w = World();
        var s = new Search(w, Ranked());
        // 50 frames are about 0.83 s, still inside the opening second, so nothing may have been
        // sent yet.
        w.Step(50);
        Assert.Empty(w.Sent("MatchmakingRegister"));
        s.Registered();
        Assert.Equal("Registering", s.Words);
        Assert.Single(w.Sent("MatchmakingRegister"));
        s.Server("""{"started":true}""");
        Assert.Equal("Searching", s.Words);
        s.Server("""{"found":true}""");
        // Once a match is found the player can no longer cancel, so the button is disabled.
        Assert.Equal(("Entering", false), (s.Words, s.Popup.cancelButton!.interactable));
        s.MatchStarts(frames: 0);
        // The event stores the match on the user by itself; the change to the battle comes with
        // the next frames.
        Assert.Equal("m1", w.User.match.id);
        w.Step(2);
        Assert.Equal(new[] { "WaitForAnimation", "RegisterState", "SearchingState", "FoundState" }, s.Steps);
        Assert.Equal("ServerPlayState", s.Next[0]);
        // Leaving the search for the battle must not count as cancelling it.
        Assert.Empty(w.Sent("MatchmakingCancel"));
    }

    [Fact]
    public void A_team_search_waits_for_teammates_and_goes_back_to_waiting_when_one_leaves()
    {
        using var w = World();
        var info = Ranked();
        // Changed before the search starts, since the registration is made from this same object.
        info.isSoloQueue = false;
        info.modes = ["2v2"];
        var s = new Search(w, info).Registered();
        s.Server("""{"started":true,"feedId":"f1"}""");
        // The server's feed id is written back into the info, which ties this search to the
        // alliance feed item of the same id filed next.
        Assert.Equal(("f1", "Waiting"), (info.feedId, s.Words));
        var item = Alliances.AllianceWire.File(new AllianceFeedItem { id = "f1", type = "match_ally", max = 2 });
        // One of two places is taken, so the search waits. The update below raises val to 2, which
        // equals max, and searching starts; the one after it lowers val to 1 again and the search
        // returns to waiting.
        item.val.Value = 1;
        Alliances.AllianceWire.Run(nameof(AllianceUpdateFeedItemEvent), """{"id":"f1","update":{"$inc":{"val":1},"$set":{"data.players.bo":"red"}}}""");
        w.Step();
        Assert.Equal("Searching", s.Words);
        Alliances.AllianceWire.Run(nameof(AllianceUpdateFeedItemEvent), """{"id":"f1","update":{"$inc":{"val":-1},"$unset":{"data.players.bo":""}}}""");
        w.Step();
        Assert.Equal("Waiting", s.Words);
        Assert.Equal(new[] { "WaitForAnimation", "RegisterState", "WaitingState", "SearchingState", "WaitingState" }, s.Steps);
        // The feed item withdrawn: the search is cancelled.
        Alliances.AllianceWire.Run(nameof(AllianceRemoveFeedItemEvent), """{"id":"f1"}""");
        w.Step();
        Assert.Equal(("CancelState", "Cancelling"), (s.Steps[^1], s.Words));
        Assert.Single(w.Sent("MatchmakingCancel"));
    }

    [Fact]
    public void Joining_by_key_sends_the_join_alone_and_waits_in_the_teams_room()
    {
        using var w = World();
        var info = new MatchmakingInfo
        {
            type = MatchmakingType.Friendly, modes = ["2v2"], factions = ["red"], feedId = "f9", joinKey = "K-42",
        };
        // A join key makes the registration step send MatchmakingJoin in place of
        // MatchmakingRegister, with the only faction as a plain value.
        var s = new Search(w, info).Registered();
        var join = Assert.Single(w.Sent("MatchmakingJoin"));
        Assert.Equal(("f9", "K-42", "red"), (join["feed"], join["key"], join["faction"]));
        Assert.Empty(w.Sent("MatchmakingRegister"));
        s.Server("""{"joined":true}""");
        Assert.Equal("WaitingState", s.Steps[^1]);
    }

    [Fact]
    public void The_back_key_in_the_first_second_still_registers_then_cancels_and_returns_to_the_hub()
    {
        using var w = World();
        var s = new Search(w, Ranked());
        // The back key is remembered, not acted on at once: the opening second runs out, the
        // registration is sent, and only then does the cancel follow. No server answer is
        // delivered here, so the return to the hub does not depend on one.
        w.Ui.Back();
        Assert.Empty(w.Sent("MatchmakingRegister"));
        w.StepUntil(() => s.Next.Count > 0, "leaving the search", 120);
        Assert.Equal(new[] { "WaitForAnimation", "RegisterState", "CancelState" }, s.Steps);
        Assert.Equal((1, 1), (w.Sent("MatchmakingRegister").Count, w.Sent("MatchmakingCancel").Count));
        Assert.Equal(HubState.NAME, s.Next[0]);
    }

    /// <summary>
    /// Both ways send one cancel and enter CancelState, but they differ in what ends it: the back
    /// key leaves for the hub unasked, the popup's button needs the server's "stopped".
    /// </summary>
    [Theory]
    [InlineData("back key")]
    [InlineData("popup's cancel")]
    public void The_back_key_while_registering_cancels_without_waiting_for_the_server_and_the_popups_cancel_asks_it(string how)
    {
        using var w = World();
        var s = new Search(w, Ranked()).Registered();
        if (how == "back key")
            w.Ui.Back();
        else
            s.Popup.cancelButton!.onClick.Invoke();
        w.Step();
        Assert.Equal(new[] { "WaitForAnimation", "RegisterState", "CancelState" }, s.Steps);
        Assert.Single(w.Sent("MatchmakingCancel"));
        // Only the popup's cancel gets an answer; after the back key the single step above must
        // already have brought the hub.
        if (how != "back key")
            s.Server("""{"stopped":true}""", 2);
        Assert.Equal(HubState.NAME, s.Next[0]);
        // Lets the fullscreen layer finish its work first, so that a popup still closing is not
        // taken for one left open.
        w.Ui.UntilIdle(w.Ui.Fullscreens);
        Assert.IsNotType<SearchingPopupControl>(w.Ui.Fullscreens.current);
    }

    [Fact]
    public void The_popups_cancel_waits_for_the_servers_stop_and_a_match_found_meanwhile_is_played()
    {
        using var w = World();
        var s = new Search(w, Ranked()).Registered();
        s.Server("""{"started":true}""");
        s.Popup.cancelButton!.onClick.Invoke();
        // Ten frames without an answer change nothing: the search stays in CancelState with its
        // button disabled and does not leave.
        w.Step(10);
        Assert.Equal(("CancelState", "Cancelling", false), (s.Steps[^1], s.Words, s.Popup.cancelButton.interactable));
        Assert.Empty(s.Next);
        // Until the server confirms the stop, a found match takes precedence, so CancelState leads
        // to FoundState and on to the battle.
        s.Server("""{"found":true}""");
        s.MatchStarts();
        Assert.Equal(new[] { "WaitForAnimation", "RegisterState", "SearchingState", "CancelState", "FoundState" }, s.Steps);
        Assert.Equal("ServerPlayState", s.Next[0]);
    }

    [Fact]
    public void The_servers_stop_after_a_cancel_returns_to_the_hub()
    {
        using var w = World();
        var s = new Search(w, Ranked()).Registered();
        s.Server("""{"started":true}""");
        s.Popup.cancelButton!.onClick.Invoke();
        w.Step();
        // Two frames: the stop ends the search, and the application's machine then enters the hub.
        s.Server("""{"stopped":true}""", 2);
        Assert.Equal(HubState.NAME, s.Next[0]);
    }

    [Fact]
    public void A_refusal_shows_its_text_on_the_message_strip_and_returns_to_the_hub()
    {
        using var w = World();
        var s = new Search(w, Ranked()).Registered();
        s.Server("""{"error":"no_deck"}""", 2);
        Assert.Equal("ErrorState", s.Steps[^1]);
        // The code "no_deck" is looked up as "matchmaking_no_deck". The text goes to the overlay's
        // strip and not to the popup, which belongs to the search being left.
        Assert.Equal("No deck!", Game.UI!.overlayMessage!.text!.Text);
        Assert.Equal(HubState.NAME, s.Next[0]);
    }

    /// <summary>
    /// Each row holds a label, the search, the stored "RankedAI" setting (empty leaves it unset)
    /// and the expected fields as one string. Several modes or factions are joined by commas, and
    /// missing ones leave the value empty. The map and the normalized flag are sent for a friendly
    /// search alone: the row with map "urban" and no type given yields "map= nrmz=False". A setting
    /// of 1 asks for the AI, while 0 gives the same as none.
    /// </summary>
    public static TheoryData<string, MatchmakingInfo, string, string> Requests => new()
    {
        {
            "ranked solo", Ranked(), "",
            "modes=1v1 revenge=False friendly=False faction=blue solo=True map= nrmz=False ai=False teamBattle=False"
        },
        {
            "friendly on a map, normalized", new() { type = MatchmakingType.Friendly, modes = ["2v2"], map = "urban", isNormalized = true }, "",
            "modes=2v2 revenge=False friendly=True faction= solo=False map=urban nrmz=True ai=False teamBattle=False"
        },
        {
            "ranked keeps no map", new() { modes = ["1v1", "2v2"], map = "urban", isNormalized = true, factions = ["red", "black"] }, "",
            "modes=1v1,2v2 revenge=False friendly=False faction=red,black solo=False map= nrmz=False ai=False teamBattle=False"
        },
        {
            "revenge", new() { type = MatchmakingType.Revenge, modes = ["1v1"], isRevenge = true }, "",
            "modes=1v1 revenge=True friendly=False faction= solo=False map= nrmz=False ai=False teamBattle=False"
        },
        {
            "team battle, AI asked for", new() { modes = ["3v3"], isTeamBattle = true }, "1",
            "modes=3v3 revenge=False friendly=False faction= solo=False map= nrmz=False ai=True teamBattle=True"
        },
        {
            "AI setting at zero", new() { modes = ["1v1"] }, "0",
            "modes=1v1 revenge=False friendly=False faction= solo=False map= nrmz=False ai=False teamBattle=False"
        },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void The_registration_carries_its_keys_in_order(string name, MatchmakingInfo info, string rankedAi, string expected)
    {
        // The label only tells the cases apart in the test results.
        _ = name;
        using var w = World();
        if (rankedAi.Length > 0)
            StoredSettings.Current.SetInt("RankedAI", int.Parse(rankedAi, System.Globalization.CultureInfo.InvariantCulture));
        var keys = WireFields.Of(MatchmakingState.RegisterArguments(info));
        // Comparing one joined string checks the order of the fields along with their values.
        Assert.Equal(expected, string.Join(" ", keys.Select(k => $"{k.Key}={k.Value}")));
    }

    [Fact]
    public void An_accepted_revenge_sends_only_its_acceptance_and_marks_no_revenge_queue()
    {
        using var w = World();
        new Search(w, new MatchmakingInfo { type = MatchmakingType.Revenge, modes = ["1v1"], isRevenge = true, isRevengeAccept = true })
            .Registered();
        Assert.Single(w.Sent("RevengeAccept"));
        Assert.Empty(w.Sent("MatchmakingRegister"));
        // Although isRevenge is set, accepting a revenge is not recorded as having queued for one.
        Assert.False(Revenge.wasLastQueueRevenge);
    }

    /// <summary>
    /// Exactly one mode is returned as it is. Null, an empty list and several modes all give "1v1",
    /// even when, as with 2v2 and 3v3, it is not among those asked for.
    /// </summary>
    [Theory]
    [InlineData(null, "1v1")]
    [InlineData(new string[0], "1v1")]
    [InlineData(new[] { "3v3" }, "3v3")]
    [InlineData(new[] { "2v2", "3v3" }, "1v1")]
    public void The_main_mode_is_the_only_one_asked_for_or_else_1v1(string[]? modes, string main) =>
        Assert.Equal(main, new MatchmakingInfo { modes = modes }.MainMode);
}
