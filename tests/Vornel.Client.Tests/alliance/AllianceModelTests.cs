/*
 * Checks the client's alliance model by feeding it JSON server events and asserting on members,
 * feed, chat log, perks and officer count. The State and Chat helpers build the JSON, and
 * AllianceWire.Run creates the named event, fills it and executes it against the model held by the
 * static Game. Tests usually lay down a full state first, send incremental events next and then
 * read the model through A. Because Game is shared by the whole process, the class sits in an
 * xUnit collection, whose tests do not run in parallel, and tests that swap a shared part put it
 * back in a finally block.
 */
using Vornel.Engine.Storage;
using Vornel.Tests.Hub;
using static Vornel.Tests.Alliances.AllianceWire;

namespace Vornel.Tests.Alliances;

using Vornel.Client.Alliance;
using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Net;

/// <summary>The alliance model kept by full states and incremental events, as the socket applies them.</summary>
[Collection(GlobalState.Name)]
public sealed class AllianceModelTests : System.IDisposable
{
    private const string ME = HubWorld.ACCOUNT;
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test gets its own world.
    /// This initialiser runs before the constructor body, which then sets the flag on Game.
    /// </summary>
    private readonly HubWorld _w = new();

    /// <summary>
    /// Read through Game on each use, so a test sees the alliance held at that moment and not one
    /// captured earlier.
    /// </summary>
    private static Alliance A => Game.Alliance!;

    /// <summary>
    /// Incremental events change the model when this flag is set. Tests of the time before
    /// initialisation turn it off themselves.
    /// </summary>
    public AllianceModelTests() => Game.AllianceInitialized = true;

    public void Dispose() => _w.Dispose();

    /// <summary>A full state of two members (the player a captain) with the given extra keys, applied and initialised.</summary>
    private static void State(string extra = "")
    {
        // Three members are sent: a captain, a lieutenant "m2" and a private "m3". The officer
        // count of 2 comes from "nOff", not from counting ranks here. The extra text is spliced in
        // before the closing brace, so it has to start with a comma.
        Run(nameof(AllianceUpdateEvent), "{\"id\": \"a1\", \"name\": \"Wolves\", \"count\": 3, \"nOff\": 2, \"members\": [" +
            "{\"id\": \"" + ME + "\", \"name\": \"Ann#1234\", \"status\": \"cpt\"}, {\"id\": \"m2\", \"name\": \"Bo#1\", \"status\": \"lt\"}, " +
            "{\"id\": \"m3\", \"name\": \"Cy\", \"status\": \"prv\"}]" + extra + "}");
    }

    /// <summary>
    /// Starts with a comma so that it can be handed to State as its extra keys. Items are raw JSON,
    /// which lets a test mix in junk.
    /// </summary>
    private static string Feed(params string[] items) => ", \"feed\": [" + string.Join(", ", items) + "]";

    /// <summary>
    /// The data argument is inserted as raw JSON and its key is left out when empty, so an item
    /// without it has no "data" at all.
    /// </summary>
    private static string Item(string id, string type, string mid, int val = 0, int max = 0, string data = "") =>
        "{\"id\": \"" + id + "\", \"type\": \"" + type + "\", \"mid\": \"" + mid + "\", \"val\": " + val + ", \"maxi\": " + max +
        (data.Length > 0 ? ", \"data\": " + data : "") + "}";

    /// <summary>
    /// The sent name "x" matches no member, so a name shown from the member list can be told from
    /// the sent one. The text is not escaped and must hold no quotes.
    /// </summary>
    private static void Chat(string text, string who = "m2") =>
        Run(nameof(AllianceChatEvent), "{\"id\": \"" + who + "\", \"name\": \"x\", \"time\": 1, \"text\": \"" + text + "\"}");

    [Fact]
    public void A_model_handed_a_context_reads_the_rank_of_that_contexts_player()
    {
        State();
        Assert.Equal(Alliance.Status.Captain, A.UserStatus);
        try
        {
            A.parts = new OtherPlayer(null, HubWorld.Data);
            Assert.Equal(Alliance.Status.Private, A.UserStatus);
        }
        finally
        {
            A.parts = Alliance.Host;
        }
    }

    /// <summary>The game's host with another player.</summary>
    private sealed class OtherPlayer(User? user, StaticData? data) : IAllianceHost
    {
        /// <summary>
        /// Hides the static Game class inside this type, so the members below forward to the real
        /// host while User and Data come from the constructor.
        /// </summary>
        private static IAllianceHost Game => Alliance.Host;

        public User? User => user;
        public StaticData? Data => data;
        public Alliance? Alliance => Game.Alliance;

        public bool AllianceInitialized
        {
            get => Game.AllianceInitialized;
            set => Game.AllianceInitialized = value;
        }

        public void NoteUpdatedPerk(string perk) => Game.NoteUpdatedPerk(perk);
        public long Send<T>(T request) where T : Vornel.Protocol.IHubRequest => Game.Send(request);
        public string Text(string key) => Game.Text(key);
        public void PushMessage(string? message, bool white) => Game.PushMessage(message, white);
    }

    [Fact]
    public void A_full_state_files_its_feed_by_type_and_only_a_feed_list_replaces_the_feed()
    {
        var cleared = 0;
        A.onClearFeed += () => cleared++;
        State(Feed(Item("f1", "cardReq", "m2", 1, 5), Item("f2", "match_friendly", "m3"), Item("f3", "request", "x"),
            Item("f1", "cardReq", "m2"), "\"junk\"", Item("f4", "mystery", "m2")) +
            ", \"badges\": [\"3\", \"\", 7, null, \"12\", \"x\"]");
        // The second f1 is not filed again among the card requests, and "mystery" lands in no
        // typed list.
        Assert.Equal((1, 1, 0, 1), (A.CardRequests.Count, A.FriendlyMatches.Count, A.RankedMatches.Count, A.ChatObjects.Count));
        // The raw feed keeps f1 twice, f2, f3 and f4, which makes 5; the "junk" string is dropped
        // because it is not an object.
        Assert.Equal(5, A.feed.Count);
        // Badges are taken from strings that read as numbers. The bare 7, the null, the empty
        // string and "x" are skipped.
        Assert.Equal([3, 12], A.badges);
        Assert.Equal((true, 3, 2, Alliance.Status.Captain), (A.initialized, A.membersCount.Value, A.nOfficers.Value, A.UserStatus));

        // Without "feed" nothing of the feed changes; filing again files nothing.
        var added = 0;
        A.onAddFeedItem += _ => added++;
        Run(nameof(AllianceUpdateEvent), "{\"message\": \"hi\", \"badges\": []}");
        Assert.Equal((5, 1, 0, 0), (A.feed.Count, A.ChatObjects.Count, added, cleared));
        Assert.Equal(("hi", "Wolves"), (A.message.Value, A.name));
        Assert.Empty(A.badges);

        // An empty feed list empties the feed and its typed lists once.
        Run(nameof(AllianceUpdateEvent), "{\"feed\": []}");
        Assert.Equal((0, 0, 0, 0, 1), (A.feed.Count, A.CardRequests.Count, A.FriendlyMatches.Count, A.ChatObjects.Count, cleared));
        Run(nameof(AllianceUpdateEvent), "{\"feed\": []}");
        // Clearing is announced when there was something to clear, so a second empty list raises
        // nothing.
        Assert.Equal(1, cleared);
    }

    [Fact]
    public void The_chat_log_keeps_fifty_entries_and_temporary_events_never_enter_it()
    {
        // The request takes the first of the fifty places, so 49 chat lines fill the log exactly.
        State(Feed(Item("r1", "request", "x")));
        for (var i = 0; i < 49; i++)
            Chat("line " + i);
        // Honor events update the totals checked at the end but add no entry, so the log stays at
        // 50.
        Run(nameof(AllianceHonorEvent), "{\"honor\": 5, \"tHonor\": 9}");
        Assert.Equal(50, A.ChatObjects.Count);
        Assert.Same(A.feed[0], A.ChatObjects[0].feedItem);
        Chat("line 49");
        Assert.Equal(50, A.ChatObjects.Count);
        Assert.Equal("line 0", ((AllianceChatEvent)A.ChatObjects[0].evt!).text);
        Assert.Equal((5, 9), (A.honor.Value, A.totalHonor.Value));
    }

    /// <summary>
    /// The target is 5. For another member 4 + 1 = 5 removes the request, while 4 + 2 = 6
    /// overshoots and 3 + 1 = 4 falls short, and both stay. The player's own request stays at 5
    /// too.
    /// </summary>
    [Theory]
    [InlineData("m2", 4, 1, false)]
    [InlineData(ME, 4, 1, true)]
    [InlineData("m2", 4, 2, true)]
    [InlineData("m2", 3, 1, true)]
    public void A_card_request_that_reaches_its_target_leaves_the_feed_unless_it_is_the_players_own(string mid, int val, int inc, bool stays)
    {
        State(Feed(Item("f1", "cardReq", mid, val, 5)));
        var removed = new List<string?>();
        A.onRemoveFeedItem += (id, _) => removed.Add(id);
        Run(nameof(AllianceUpdateFeedItemEvent), "{\"id\": \"f1\", \"update\": {\"$inc\": {\"val\": " + inc + "}}}");
        // Holds in every case, so the typed list still has the item after it has left the feed.
        Assert.Equal(val + inc, A.CardRequests[0].val.Value);
        Assert.Equal(stays, A.GetFeedItemById("f1") != null);
        Assert.Equal(stays ? [] : new List<string?> { "f1" }, removed);
    }

    [Fact]
    public void Players_of_a_match_are_set_and_unset_by_member_and_short_or_unknown_updates_change_nothing()
    {
        State(Feed(Item("f1", "match_ally", "m2", 1, 2)));
        var heard = new List<string>();
        A.onExtraDataPlayersUpdate += (m, _, on) => heard.Add(m + (on ? "+" : "-"));
        // The path "players.u2" lacks the "data." prefix and is ignored. When one update carries
        // both $set and $unset, the set takes effect and the unset of u1 does not, as the next
        // assertion shows.
        Run(nameof(AllianceUpdateFeedItemEvent), "{\"id\": \"f1\", \"update\": {\"$set\": {\"data.players.u1\": \"bl\", \"players.u2\": \"x\"}, \"$unset\": {\"data.players.u1\": 1}}}");
        var item = A.GetFeedItemById("f1")!;
        Assert.Equal(new Dictionary<string, object?> { ["u1"] = "bl" }, item.Players);
        Run(nameof(AllianceUpdateFeedItemEvent), "{\"id\": \"f1\", \"update\": {\"$set\": {\"data.players.u1\": \"bl\"}}}");
        Run(nameof(AllianceUpdateFeedItemEvent), "{\"id\": \"f1\", \"update\": {\"$unset\": {\"data.players.u1\": 1, \"data.players.zz\": 1}}}");
        Run(nameof(AllianceUpdateFeedItemEvent), "{\"id\": \"nope\", \"update\": {\"$set\": {\"data.players.u9\": \"r\"}}}");
        Run(nameof(AllianceUpdateFeedItemEvent), "{\"id\": \"f1\"}");
        Assert.Empty(item.Players!);
        // One "u1+" comes from each of the two sets. Unsetting "zz", who was never there, is still
        // announced, while the unknown item and the event without an update are silent.
        Assert.Equal(["u1+", "u1+", "u1-", "zz-"], heard);
    }

    [Fact]
    public void Feed_additions_and_removals_are_idempotent_by_id_and_a_members_items_go_with_him()
    {
        State();
        var cancelled = new List<string?>();
        A.onCancelMatch += i => cancelled.Add(i.id);
        Run(nameof(AllianceAddFeedItemEvent), "{\"item\": " + Item("f1", "cardReq", "m2", 0, 5) + "}");
        Run(nameof(AllianceAddFeedItemEvent), "{\"item\": " + Item("f1", "cardReq", "m2", 0, 5) + "}");
        Run(nameof(AllianceAddFeedItemEvent), "{\"item\": " + Item("f2", "match_friendly", "m2", 1, 2, "{\"mode\": \"2v2\"}") + "}");
        Run(nameof(AllianceAddFeedItemEvent), "{\"item\": " + Item("f3", "request", "m9") + "}");
        Assert.Equal((3, 1, 1, 1), (A.feed.Count, A.CardRequests.Count, A.FriendlyMatches.Count, A.ChatObjects.Count));
        Run(nameof(AllianceRemoveFeedItemEvent), "{\"id\": \"f3\"}");
        Run(nameof(AllianceRemoveFeedItemEvent), "{\"id\": \"f3\"}");
        // With an empty id the "mid" decides, and all that m2 has in the feed goes: the card
        // request f1 and the match f2.
        Run(nameof(AllianceRemoveFeedItemEvent), "{\"id\": \"\", \"mid\": \"m2\"}");
        Assert.Equal((0, 0, 0, 0), (A.feed.Count, A.CardRequests.Count, A.FriendlyMatches.Count, A.ChatObjects.Count));
        // Removing a match raises the cancel event; the card request and the join request do not.
        Assert.Equal(["f2"], cancelled);
    }

    /// <summary>
    /// The count starts at 2. Lieutenant to private gives 1 and private to lieutenant gives 3,
    /// while steps to or from captain and an unknown member leave it at 2.
    /// </summary>
    [Theory]
    [InlineData("m2", "lt", "prv", 1, false)]
    [InlineData("m3", "prv", "lt", 3, false)]
    [InlineData("m3", "prv", "cpt", 2, false)]
    [InlineData(ME, "cpt", "lt", 2, true)]
    [InlineData("m9", "", "lt", 2, false)]
    public void A_rank_change_steps_the_officer_count_and_tells_a_former_captain(string id, string from, string to, int officers, bool exCaptain)
    {
        State();
        var e = (AllianceMemberUpdateEvent)Run(nameof(AllianceMemberUpdateEvent), "{\"id\": \"" + id + "\", \"status\": \"" + to + "\", \"by\": \"Bo\"}");
        Assert.Equal((officers, exCaptain), (A.nOfficers.Value, e.IsExCaptain));
        // The model takes the old rank from State, so "from" serves here just to mark ids that are
        // in the member list; m9 has none to check.
        if (from.Length > 0)
            Assert.Equal(to, A.GetMemberById(id)!.status);
        // The hub is told of the new status when the change concerns the player, once, and not for
        // other members.
        var told = _w.Sent("AllianceUpdateContextStatus");
        Assert.Equal(id == ME ? 1 : 0, told.Count);
        if (id == ME)
            Assert.Equal(to, told[0]["status"]);
    }

    [Fact]
    public void Officers_never_count_below_zero_and_joins_and_leaves_follow_the_members_by_id()
    {
        // Two rows share the id m2 and the later one wins. The count is 0 although m2 is a
        // lieutenant, so the demotion below would take it to -1 without the lower bound.
        Run(nameof(AllianceUpdateEvent), "{\"id\": \"a1\", \"nOff\": 0, \"members\": [{\"id\": \"m2\", \"status\": \"lt\"}, {\"id\": \"m2\", \"name\": \"twin\", \"status\": \"lt\"}]}");
        Assert.Equal("twin", Assert.Single(A.members).name);
        Run(nameof(AllianceMemberUpdateEvent), "{\"id\": \"m2\", \"status\": \"prv\"}");
        Run(nameof(AllianceJoinEvent), "{\"user\": \"m4\", \"name\": \"Di\"}");
        Run(nameof(AllianceAcceptEvent), "{\"user\": \"m4\", \"name\": \"Di\", \"by\": \"Bo\"}");
        Run(nameof(AllianceLeaveEvent), "{\"user\": \"m2\", \"name\": \"twin\"}");
        Run(nameof(AllianceKickEvent), "{\"user\": \"m9\", \"name\": \"nobody\"}");
        Assert.Equal(0, A.nOfficers.Value);
        Assert.Equal(["m4"], A.members.Select(m => m.id));
        // Each of the five events is logged, including the accept of a member already present and
        // the kick of an unknown one.
        Assert.Equal(5, A.ChatObjects.Count);
    }

    [Fact]
    public void Before_the_alliance_is_initialised_events_are_only_logged()
    {
        Game.AllianceInitialized = false;
        // A full state is applied even before initialisation, which gives the later events values
        // they could wrongly change.
        State(Feed(Item("f1", "cardReq", "m3", 0, 5)) + ", \"honor\": 70, \"perks\": [{\"uid\": \"commons_1\", \"cur\": 300, \"req\": 500}]");
        Run(nameof(AllianceJoinEvent), "{\"user\": \"m4\", \"name\": \"Di\"}");
        Run(nameof(AllianceLeaveEvent), "{\"user\": \"m2\"}");
        Run(nameof(AllianceLeaveEvent), "{\"user\": \"m3\"}");
        Run(nameof(AllianceMemberUpdateEvent), "{\"id\": \"m3\", \"status\": \"lt\"}");
        Run(nameof(AlliancePerkUpdateEvent), "{\"user\": \"m2\", \"perk\": \"commons_1\", \"cur\": 100, \"req\": 500, \"honor\": 10}");
        Run(nameof(AlliancePerkUpdateEvent), "{\"user\": \"m2\", \"perk\": \"rares_1\", \"cur\": 100, \"req\": 500, \"honor\": 10}");
        Assert.Equal(6, A.ChatObjects.Count);
        // Everything still has the values of the full state: m3 and his request remain, commons_1
        // stays at 300 and rares_1 was not added.
        Assert.Equal((3, 2, "prv", 1, 300, 70, 1), (A.members.Count, A.nOfficers.Value, A.GetMemberById("m3")!.status,
            A.feed.Count, A.FindPerk("commons_1")!.cur.Value, A.honor.Value, A.perks.Count));

        Run(nameof(AllianceInitializedEvent), null);
        Assert.Equal(6, A.ChatObjects.Count);
        Run(nameof(AllianceLeaveEvent), "{\"user\": \"m2\"}");
        // The earlier events are not replayed by initialisation, so 3 members less m2 leaves 2,
        // and his lieutenant rank takes the officers from 2 to 1.
        Assert.Equal((2, 1), (A.members.Count, A.nOfficers.Value));
    }

    /// <summary>
    /// The cases stand on both limits: 4999 ms is too soon and 5000 ms is enough, while 499 of 500
    /// is not complete however long ago the player joined.
    /// </summary>
    [Theory]
    [InlineData(4999, 500, false)]
    [InlineData(5000, 500, true)]
    [InlineData(60000, 499, false)]
    public void A_completed_perk_prompts_once_and_only_five_seconds_after_joining(long sinceJoin, int cur, bool prompted)
    {
        State(", \"honor\": 80");
        _w.User.LastAllianceJoin = Utils.NowEpochMs - sinceJoin;
        var perk = "{\"user\": \"m2\", \"perk\": \"commons_1\", \"cur\": " + cur + ", \"req\": 500, \"inc\": 10, \"honor\": 40, \"isGold\": true}";
        Run(nameof(AlliancePerkUpdateEvent), perk);
        Run(nameof(AlliancePerkUpdateEvent), perk);
        Assert.Equal(prompted ? ["commons_1"] : null, Game.UpdatedPerks);
        // The event's honor of 40 is ignored while "isGold" is true, so 80 stays. The perk missing
        // from the state is added once and then updated by uid.
        Assert.Equal((cur, 80, 1), (A.FindPerk("commons_1")!.cur.Value, A.honor.Value, A.perks.Count));
        // With the stored mark set and the list emptied, a completed perk still prompts nothing.
        // Turning "isGold" to false lets the same event set honor to 40.
        StoredSettings.Current.SetInt("perk_prompt_commons_1", 1);
        Game.UpdatedPerks = null;
        Run(nameof(AlliancePerkUpdateEvent), perk.Replace("true", "false"));
        Assert.Null(Game.UpdatedPerks);
        Assert.Equal(40, A.honor.Value);
    }

    [Fact]
    public void Upgradable_perks_are_the_roots_and_the_children_of_owned_perks_not_yet_acquired()
    {
        // commons_1 is complete at 500 of 500, which opens commons_2. rares_1 is a root at 20 of
        // 500, so it can be upgraded but does not yet open rares_2.
        State(", \"perks\": [{\"uid\": \"commons_1\", \"cur\": 500, \"req\": 500}, {\"uid\": \"rares_1\", \"cur\": 20, \"req\": 500}]");
        var uids = A.UpgradablePerks.Select(p => p.uid).ToList();
        Assert.Contains("commons_2", uids);
        Assert.Contains("rares_1", uids);
        Assert.DoesNotContain("commons_1", uids);
        Assert.DoesNotContain("rares_2", uids);
        var rares = A.UpgradablePerks.First(p => p.uid == "rares_1");
        // The progress is a fraction, not a percentage: 20 / 500 = 0.04.
        Assert.Equal((20, 500, 0.04f), (rares.Current, rares.Requires, rares.ProgressPercent));
        Assert.Equal(["commons_1"], A.AcquiredPerks.Select(p => p.uid));
        // A reset forgets perks and bonuses: a player who left keeps none of them.
        Game.ResetAlliance();
        Assert.Empty(A.perks);
        Assert.DoesNotContain("commons_2", A.UpgradablePerks.Select(p => p.uid));
        Assert.Equal((0, 0, 0f), (A.nOfficers.Value, A.maxTradeCommons.Value, A.requestCooldown.Value));
    }

    /// <summary>
    /// Halving comes with VIP and the perk share is then taken off: 600 / 2 = 300, and 300 less 20%
    /// is 240. Without VIP, 3600 less 25% is 2700.
    /// </summary>
    [Theory]
    [InlineData(600, true, 0.2f, 240)]
    [InlineData(3600, false, 0.25f, 2700)]
    [InlineData(100, false, 0.1f, 90)]
    [InlineData(28800, false, 0f, 28800)]
    public void The_card_request_cooldown_is_halved_for_vip_and_shortened_by_the_perks(int expire, bool vip, float reduction, int seconds)
    {
        var tables = Game.Data!.constants;
        try
        {
            Game.Data.constants = new ConstantsData(new Dictionary<string, object?> { ["card_request_expire"] = (long)expire });
            _w.User.vip.Value = vip;
            A.requestCooldown.Value = reduction;
            Assert.Equal(seconds, A.RequestCooldownSeconds);
        }
        finally
        {
            Game.Data.constants = tables;
        }
    }

    [Fact]
    public void Pushes_that_beat_the_sign_in_answer_wait_for_the_alliance_to_be_initialised()
    {
        State();
        // From here pushes are held back instead of logged at once, unlike events that arrive
        // uninitialised without a sign-in under way.
        A.BeginAuthentication();
        Game.AllianceInitialized = false;
        Chat("early");
        Run(nameof(AllianceJoinEvent), "{\"user\": \"m5\", \"name\": \"Ed\"}");
        Assert.Empty(A.ChatObjects);
        // The sign-in's full state replaces the model; the early pushes then apply to it, in order.
        Run(nameof(SignInEvent), "{\"user\": {\"id\": \"" + ME + "\"}, \"alliance\": {\"id\": \"a1\", \"members\": [{\"id\": \"" + ME + "\", \"status\": \"prv\"}]}}");
        // The held join of m5 is not applied by the sign-in itself; the initialised event below
        // releases it.
        Assert.Single(A.members);
        Run(nameof(AllianceInitializedEvent), null);
        Assert.Equal(["AllianceChatEvent", "AllianceJoinEvent"], A.ChatObjects.Select(c => c.evt!.GetType().Name));
        Assert.Equal([ME, "m5"], A.members.Select(m => m.id));
        Assert.True(A.initialized);
    }

    [Fact]
    public void A_sign_in_without_an_alliance_or_an_update_without_data_leaves_no_alliance()
    {
        State(Feed(Item("f1", "cardReq", "m2")));
        Chat("hello");
        Run(nameof(SignInEvent), "{\"user\": {\"id\": \"" + ME + "\"}}");
        // The Alliance object remains and reports IsNull with its lists emptied, so code holding
        // it need not expect a null reference.
        Assert.Equal((true, 0, 0, 0), (A.IsNull, A.members.Count, A.feed.Count, A.ChatObjects.Count));
        State();
        Run(nameof(AllianceUpdateEvent), null);
        Assert.True(A.IsNull);
        Assert.Empty(A.members);
    }

    [Fact]
    public void Chat_lines_carry_the_members_current_name_and_the_players_own_leave_clears_the_log()
    {
        State(Feed(Item("r1", "request", "x")));
        Chat("hi");
        Run(nameof(AllianceChatReplayEvent), "{\"id\": \"m2\", \"name\": \"old\", \"matchId\": \"mt-1\"}");
        // The name comes from the member list, not from "x" or "old", and a replay's match id
        // serves as its text. Index 2 follows the request and "hi".
        Assert.Equal(("Bo#1", "mt-1"), (((AllianceChatEvent)A.ChatObjects[2].evt!).userName, ((AllianceChatEvent)A.ChatObjects[2].evt!).text));
        Run(nameof(AllianceLeaveEvent), "{\"user\": \"" + ME + "\"}");
        // The request survives because it belongs to the feed; the chat lines go, and the leave
        // itself is not logged.
        Assert.Same(A.feed[0], Assert.Single(A.ChatObjects).feedItem);
    }

    [Fact]
    public void Answers_skip_malformed_rows_and_read_member_standings_once()
    {
        var search = (AllianceSearchEvent)Run(nameof(AllianceSearchEvent), "{\"a\": [" +
            "{\"_id\": \"a1\", \"name\": \"Wolves\", \"badge\": 12, \"count\": 3, \"join\": \"open\", \"nPerks\": 2, \"maxMbr\": 20}, " +
            "{\"_id\": \"a2\", \"count\": \"3\"}, {\"name\": \"no id\", \"count\": 1}, 5, {\"_id\": \"a1\", \"count\": 9}]}");
        // One of the five rows survives, and the repeated a1 does not overwrite the first, whose
        // count stays 3.
        var row = Assert.Single(search.GetAlliancesInfos());
        Assert.Equal(("Wolves", "12", 3L, "2", 20), (row.name, row.badge, row.membersCount, row.nPerks, row.maxMembers));
        Assert.NotSame(search.GetAlliancesInfos(), search.GetAlliancesInfos());

        var members = (AllianceGetMembersEvent)Run(nameof(AllianceGetMembersEvent), "{\"id\": \"a1\", \"m\": [" +
            "{\"_id\": \"m1\", \"rankings\": {\"rdScore\": 90, \"rdLeag\": 4, \"rdWins\": 7}}, {\"_id\": \"m2\"}, {\"name\": \"x\"}, 3]}");
        var infos = members.memberInfos;
        Assert.Same(infos, members.memberInfos);
        Assert.Equal(new AllianceGetMembersEvent.MemberInfo("m1", "red", 4, 90, 7), infos["m1"]);
        // A member without rankings is kept with "blue" and zeros, while the row without an "_id"
        // and the bare 3 are left out.
        Assert.Equal(new AllianceGetMembersEvent.MemberInfo("m2", "blue", 0, 0, 0), infos["m2"]);
        Assert.Equal(2, infos.Count);

        var details = (AllianceDetailsEvent)Run(nameof(AllianceDetailsEvent), "{\"_id\": \"a1\", \"members\": {\"k\": {\"id\": \"m1\", \"name\": \"Ann\"}, \"j\": 3}}");
        // Here the members come as an object keyed by arbitrary names. An entry that is not an
        // object still yields a row, with empty strings, and a missing status reads as empty.
        Assert.Equal([("m1", "Ann", ""), ("", "", "")], details.allianceMembers.Select(m => (m.id, m.name, m.status)));
    }

    [Fact]
    public void A_refused_donation_removes_the_request_or_the_members_items()
    {
        _w.Text(("card_request_removed", "gone"), ("member_missing", "left"), ("donation_limit", "limit"));
        State(Feed(Item("f1", "cardReq", "m2"), Item("f2", "cardReq", "m3")));
        // The id names a feed item here, so f1 goes and m3's request stays although
        // "member_missing" is set as well.
        Run(nameof(AllianceFeedErrorEvent), "{\"id\": \"f1\", \"card_request_removed\": true, \"member_missing\": true, \"donation_limit\": true}");
        Assert.Equal(["f2"], A.CardRequests.Select(i => i.id));
        // With "member_missing" alone the id is a member's, and the feed items of m3 are removed.
        Run(nameof(AllianceFeedErrorEvent), "{\"id\": \"m3\", \"member_missing\": true}");
        Assert.Empty(A.feed);
    }
}
