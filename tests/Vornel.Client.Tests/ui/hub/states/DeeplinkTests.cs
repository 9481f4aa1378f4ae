/*
 * Follows a link from its text to what the hub does with it. ParseDeeplink gives a command with
 * its parameters or null, and DeeplinkMatch.Create turns a challenge's parameters into a match.
 * The listener holds the latest link in deeplinkData until a running HubState acts on it and
 * clears it. So the hub tests hand over the link first, then run the hub and step until
 * deeplinkData is null.
 */
using Vornel.Engine.Objects;

namespace Vornel.Tests.Hub;

using Vornel.Client.App;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Alliance;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>Links that open the game: how they read, and what the hub does with them.</summary>
[Collection(GlobalState.Name)]
public class DeeplinkTests
{
    /// <summary>
    /// The command comes from the path, whatever the scheme or host. Values stay undecoded (a%20b),
    /// a name without "=" gets null, and k=v=w keeps just v. A link is refused as a whole if it has
    /// no parameters, an unknown command, a trailing slash, a repeated name, no path or no scheme.
    /// </summary>
    [Theory]
    [InlineData("vornel://open/challenge?joinKey=abc", DeeplinkListener.CommandType.Challenge, "joinKey=abc")]
    [InlineData("https://l.example/join?name=x", DeeplinkListener.CommandType.Join, "name=x")]
    [InlineData("vornel://open/join?id=a%20b&flag&k=v=w", DeeplinkListener.CommandType.Join, "id=a%20b|flag=<null>|k=v")]
    [InlineData("vornel://open/join", null, null)]
    [InlineData("vornel://open/invite?id=1", null, null)]
    [InlineData("vornel://open/challenge/?joinKey=abc", null, null)]
    [InlineData("vornel://open/join?id=1&id=2", null, null)]
    [InlineData("vornel://open?id=1", null, null)]
    [InlineData("/join?id=1", null, null)]
    [InlineData("not a link", null, null)]
    public void Links_read_as_a_command_and_its_parameters_or_not_at_all(string link, DeeplinkListener.CommandType? command, string? data)
    {
        var read = DeeplinkListener.DeeplinkData.ParseDeeplink(link);
        Assert.Equal(command, read?.commandType);
        // Joining the pairs in order checks their sequence too, and a null value is spelled out to
        // tell it from an empty one.
        Assert.Equal(data, read == null ? null : string.Join("|", read.data.Select(p => p.Key + "=" + (p.Value ?? "<null>"))));
    }

    /// <summary>
    /// A type is accepted by exact name or by number, 0 for Ranked and 1 for Friendly. An undefined
    /// number, a list of names or the wrong case falls back to Friendly. Without a mode the match
    /// is 1v1, and without a joinKey there is no match at all.
    /// </summary>
    [Theory]
    [InlineData("joinKey=abc", "1v1", null, MatchmakingType.Friendly)]
    [InlineData("joinKey=abc&type=Ranked&mode=2v2&feedId=f9", "2v2", "f9", MatchmakingType.Ranked)]
    [InlineData("joinKey=abc&type=1", "1v1", null, MatchmakingType.Friendly)]
    [InlineData("joinKey=abc&type=0", "1v1", null, MatchmakingType.Ranked)]
    [InlineData("joinKey=abc&type=7", "1v1", null, MatchmakingType.Friendly)]
    [InlineData("joinKey=abc&type=Ranked,Revenge", "1v1", null, MatchmakingType.Friendly)]
    [InlineData("joinKey=abc&type=ranked", "1v1", null, MatchmakingType.Friendly)]
    public void A_challenge_names_its_mode_feed_and_type_with_friendly_by_default(string query, string mode, string? feed, MatchmakingType type)
    {
        var read = DeeplinkListener.DeeplinkData.ParseDeeplink("vornel://open/challenge?" + query)!;
        var match = DeeplinkMatch.Create(read.data)!;
        Assert.Equal((mode, feed, "abc", type), (match.mode, match.feedId, match.joinKey, match.type));
        Assert.Null(DeeplinkMatch.Create(DeeplinkListener.DeeplinkData.ParseDeeplink("vornel://open/challenge?mode=2v2")!.data));
    }

    /// <summary>
    /// Line breaks and escape characters are written as codes, so a link cannot forge log lines or
    /// colour a terminal. A long text is cut to MaxLinkLength plus one character, and a link with a
    /// 2048-character id is not read at all.
    /// </summary>
    [Fact]
    public void Outside_text_is_logged_escaped_and_cut()
    {
        Assert.Equal("a\\u000ab\\u001b[31m", DeeplinkListener.ForLog("a\nb\u001b[31m"));
        Assert.Equal(DeeplinkListener.MaxLinkLength + 1, DeeplinkListener.ForLog(new string('x', 5000)).Length);
        Assert.Null(DeeplinkListener.DeeplinkData.ParseDeeplink("vornel://open/join?id=" + new string('x', 2048)));
    }

    /// <summary>
    /// Also installs the listener as Game.Links, where the root context's device finds it; each
    /// call replaces the one before.
    /// </summary>
    private static DeeplinkListener Listener() => Game.Links = new SceneObject("Links").AddComponent<DeeplinkListener>();

    [Fact]
    public void A_join_link_opens_the_alliance_search_and_asks_for_the_alliance_once_the_hub_is_reached()
    {
        using var w = new HubWorld();
        var listener = Listener();
        AllianceMainControl.AllianceTab? opened = null;
        // Subscribed before the hub runs, so the event cannot be missed.
        w.Bus.onGotoAlliance += tab => opened = tab;
        // Two links before the hub: only the second counts.
        listener.onDeeplink("vornel://open/join?id=first");
        listener.onDeeplink("vornel://open/join?id=al-7");
        Assert.Same(listener, ScreenContext.Root.Device.Links);
        var hub = new HubState(false, false);
        w.Run(hub);
        w.StepUntil(() => listener.deeplinkData == null, "the link acted on");
        Assert.Equal(AllianceMainControl.AllianceTab.Search, opened);
        // A single request with the second id proves that the first link was replaced, not queued.
        Assert.Equal("al-7", Assert.Single(w.Sent("AllianceGetDetails"))["id"]);
        Assert.Equal("al-7", Assert.Single(w.Sent("AllianceGetMembers"))["alliance"]);
    }

    [Fact]
    public void A_malformed_second_link_drops_the_first_and_a_join_without_id_does_nothing()
    {
        using var w = new HubWorld();
        var listener = Listener();
        listener.onDeeplink("vornel://open/join?id=first");
        // The repeated id makes this link unreadable, and it still clears the valid one before it.
        listener.onDeeplink("vornel://open/join?id=1&id=2");
        Assert.Null(listener.deeplinkData);
        listener.onDeeplink("vornel://open/join?name=x");
        w.Run(new HubState(false, false));
        // A join without an id is still taken and cleared by the hub; the five frames after it
        // give a late request time to show up.
        w.StepUntil(() => listener.deeplinkData == null, "the link acted on");
        w.Step(5);
        Assert.Empty(w.Sent("AllianceGetDetails"));
    }

    [Fact]
    public void A_challenge_opens_the_faction_chooser_and_the_chosen_faction_starts_the_search()
    {
        using var w = new HubWorld();
        var listener = Listener();
        listener.onDeeplink("vornel://open/challenge?joinKey=K1&feedId=f2&mode=1v1");
        var hub = new HubState(false, false);
        var machine = w.Run(hub);
        w.StepUntil(() => listener.deeplinkData == null, "the link acted on");
        var chooser = Assert.IsAssignableFrom<ObjectControl>(w.Ui.root.windows!.popup!.current);
        var match = Assert.IsType<DeeplinkMatch>(chooser.data);
        // The link is already used up, but no search is pending until the player picks a faction.
        Assert.Null(hub.pendingMatchmaking);
        // Raises the choice on the bus instead of pressing a button in the chooser. The search
        // must then carry the link's key, feed and mode with the chosen faction, and Friendly
        // because the link names no type.
        Utils.Fire(w.Bus.onJoinDeeplinkMatch, match, "blue");
        w.StepUntil(() => machine.GetCurrentState() is MatchmakingState, "the search");
        var info = ((MatchmakingState)machine.GetCurrentState()!).info;
        Assert.Equal(("K1", "f2", MatchmakingType.Friendly, "1v1", "blue"), (info.joinKey, info.feedId, info.type, info.modes![0], info.factions![0]));
    }
}
