/*
 * Runs the Alliance tab inside a screen scene and checks how its card request and battle lists,
 * merged chat list and drawn entries follow the server's events. Alliance() and Chat() from
 * AllianceTabScene set up the state, Run feeds in single events, and World.Sent shows what the
 * client sent back. Steps take effect as they are added, so plain code after a chain can read
 * their results and the order of the calls is the order of the scenario. The tests share the
 * static Game state and therefore one xUnit collection.
 */
using Vornel.Engine;
using Vornel.Engine.Objects;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using static Vornel.Tests.Alliances.AllianceTabScene;
using static Vornel.Tests.Alliances.AllianceWire;

namespace Vornel.Tests.Alliances;

using Vornel.Client.Alliance;
using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Ui.Alliance;
using Vornel.Client.Ui.Framework;

/// <summary>The Alliance tab over a signed-in player: the host's lists, the main screen's chat list, the chat's entries.</summary>
[Collection(GlobalState.Name)]
public class AllianceTabTests() : ScreenScene<HubAllianceControl>(HubAllianceControl.TemplatePath)
{
    private HubAllianceControl Tab => Screen;
    private AllianceMainControl Main => Tab.MainScreen!;
    private AllianceChatControl ChatScreen => Main.Chat!;

    /// <summary>
    /// Casts each entry without a check, so a list holding anything but event entries fails the
    /// test with an exception.
    /// </summary>
    private static AllianceEventControl.MessageType[] Kinds(IEnumerable<object?> entries) =>
        entries.Select(e => ((AllianceEventControl.Data)e!).messageType).ToArray();

    [Fact]
    public void Without_an_alliance_only_the_main_screen_and_the_description_show_and_the_search_is_open()
    {
        // The scene opens the tab before any alliance has been set, so this is the state of a
        // player without one. The search has to go out by itself, as no step here asks for it.
        AddAssert("no alliance content", () => Tab.noAllianceContent!.ActiveSelf && !Tab.cardRequestContent!.ActiveSelf && !Tab.matchesContent!.ActiveSelf)
            .AddAssert("search open, chat hidden", () => Main.searchToggle!.isToggled && !Main.chatToggle!.SceneObject.ActiveSelf)
            .AddAssert("a search sent", () => World!.Sent("AllianceSearch").Count >= 1)
            .AddAssert("both lists empty", () => Tab.CardRequests.Count == 0 && Tab.Matches.Count == 0);
    }

    [Fact]
    public void Joining_lists_the_feed_and_opens_the_chat_and_feed_changes_follow_by_id()
    {
        // Feed holds a join request, a card request and a battle. The join request counts in
        // neither list, which leaves one entry in each.
        AddStep("the alliance arrives", () => Alliance(Feed))
            .AddAssert("the chat open", () => Main.chatToggle!.isToggled && ChatScreen.SceneObject.ActiveInHierarchy)
            .AddAssert("the card request and the battle listed", () => Tab.CardRequests.Count == 1 && Tab.Matches.Count == 1)
            .AddAssert("the panels draw them", () => Tab.RequestScreen!.Entries.Count == 1 && Tab.TeamBattleScreen!.Entries.Count == 1)
            .AddStep("the same battle again and a full request of another", () =>
            {
                // "b2" is a new id, so it counts as a second battle beside "b1" from the feed.
                Run(nameof(AllianceAddFeedItemEvent), "{\"item\": {\"id\": \"b2\", \"type\": \"match_ally\", \"mid\": \"m2\", \"val\": 1, \"maxi\": 2}}");
                // With val equal to maxi, 5 of 5, the request is full and must not be listed.
                Run(nameof(AllianceAddFeedItemEvent), "{\"item\": {\"id\": \"c2\", \"type\": \"cardReq\", \"mid\": \"m2\", \"val\": 5, \"maxi\": 5}}");
                // This one is still open at 0 of 5, but "stranger" is not among the alliance's
                // members, so it is left out too.
                Run(nameof(AllianceAddFeedItemEvent), "{\"item\": {\"id\": \"c3\", \"type\": \"cardReq\", \"mid\": \"stranger\", \"val\": 0, \"maxi\": 5}}");
            })
            .AddAssert("one more battle, no full or stranger's request", () => Tab.Matches.Count == 2 && Tab.CardRequests.Count == 1)
            .AddStep("a battle withdrawn twice", () =>
            {
                Run(nameof(AllianceRemoveFeedItemEvent), "{\"id\": \"b2\"}");
                // The id is already gone by now; removing it again must change nothing and leave
                // "b1" in place.
                Run(nameof(AllianceRemoveFeedItemEvent), "{\"id\": \"b2\"}");
            })
            .AddAssert("one battle left", () => Tab.Matches.Count == 1 && Tab.TeamBattleScreen!.Entries.Count == 1);
    }

    [Fact]
    public void With_two_open_battles_the_panel_shows_the_first_row_and_part_of_the_second()
    {
        AddStep("the alliance arrives", () => Alliance(Feed))
            .AddStep("a second battle", () => Run(nameof(AllianceAddFeedItemEvent), "{\"item\": {\"id\": \"b2\", \"type\": \"match_ally\", \"mid\": \"m2\", \"val\": 1, \"maxi\": 2}}"));
        var view = Tab.TeamBattleScreen!.listView!.SceneObject.RectTransform!.ScreenRect();
        Assert.Equal(2, Tab.TeamBattleScreen.Entries.Count);
        // The list must be at least 1.3 rows high: the whole first row and nearly a third of the
        // second, which shows that there is more to scroll to.
        Assert.True(view.Height >= AllianceChatMatchControl.Size.Y * 1.3f, $"the list is {view.Height} high");
    }

    [Fact]
    public void The_battle_setup_hands_the_search_over_while_it_is_open_then_closes_and_its_longest_type_stays_clear_of_the_arrows()
    {
        // The test measures text boxes and looks a label up by its English name, so a font and the
        // texts have to be in place before the setup window opens.
        TextDefaults.DefaultFont ??= Assets.Load<FontAsset>(FontHolder.DefaultFontPath);
        EnglishTexts(World!);
        // The window on top when the search is handed over, and how many windows were closing then.
        (Control? top, int closing) fired = default;
        // The handler takes its snapshot while the event is being raised; reading the same values
        // after the steps would only show the state once the window has closed.
        World!.Bus.onStartMatchmaking += _ => fired = (Game.UI!.windows!.popup!.current, Game.UI.windows.popup._popCount);
        AddStep("the alliance arrives", () => Alliance(Feed))
            .AddStep("the setup", () => Tab.TeamBattleScreen!.OnTeamBattle()).Step(40);
        var setup = (AllianceBattleControl)Game.UI!.windows!.popup!.current!;
        // One press of the right arrow brings up "Alliance Friendly Battle", the label looked for
        // below.
        AddStep("a friendly battle", () => setup.rightTypeButton!.onClick.Invoke()).Step(5);
        var page = PageLayout.Read();
        var name = page.Elements.Single(e => e.Kind == PageLayout.Kind.Text && ((TextLabel)e.Source).ParsedText == "Alliance Friendly Battle").Box;
        var left = page.Elements.First(e => e.Kind == PageLayout.Kind.Button && e.Source.SceneObject == setup.leftTypeButton!.SceneObject).Box;
        // The gap runs from the arrow's right edge to the left edge of the name, so a name that
        // reaches over the arrow gives a negative number and fails.
        Assert.True(name.XMin - left.XMax >= 4, $"the type's name starts {name.XMin - left.XMax:0} px after the left arrow");
        AddStep("play", setup.OnBattle).Step(40);
        // The setup must still be the top window, with no window closing, when the search is
        // handed over. Only after that may it close, as the next line checks.
        Assert.Equal((setup, 0), fired);
        Assert.NotSame(setup, Game.UI.windows.popup.current);
    }

    [Fact]
    public void The_players_own_battle_is_left_out_when_the_tab_opens_but_listed_when_it_arrives()
    {
        // The scene's own tab was opened before the alliance existed. It is replaced by one built
        // afterwards, so that the battle is met on opening and not as an arriving event.
        Control.Destroy(Screen);
        Alliance(", \"feed\": [{\"id\": \"b9\", \"type\": \"match_friendly\", \"mid\": \"" + ME + "\", \"data\": {\"user\": \"" + ME + "\", \"mode\": \"2v2\"}}]");
        var tab = Control.Clone(Control.TemplateOf<HubAllianceControl>(Templates.Find(HubAllianceControl.TemplatePath)!), false);
        Game.UI!.AddWindow(WindowsManager.MenuLayer.Main, tab);
        // The player's battle "b9" is skipped when the lists are first filled, while "b10" goes in
        // through the feed event. The count of 1 at the end also shows that "b9" was not brought
        // back.
        AddAssert("own battle not listed", () => tab.Matches.Count == 0)
            .AddStep("another own battle arrives", () => Run(nameof(AllianceAddFeedItemEvent),
                "{\"item\": {\"id\": \"b10\", \"type\": \"match_friendly\", \"mid\": \"" + ME + "\", \"data\": {\"user\": \"" + ME + "\"}}}"))
            .AddAssert("listed", () => tab.Matches.Count == 1);
    }

    /// <summary>
    /// When several flags are set only one message shows: an invalid name wins over a full
    /// alliance. A null key means that the flag shows no message here, as with missing gold.
    /// </summary>
    [Theory]
    [InlineData("{\"invalid_name\": true, \"alliance_full\": true}", "alliance_create_invalid")]
    [InlineData("{\"alliance_full\": true}", "alliance_full")]
    [InlineData("{\"not_enough_gold\": true}", null)]
    public void A_refusal_shows_the_message_of_its_first_flag(string flags, string? key)
    {
        AddStep("a refusal", () =>
        {
            // Cleared first so that a message left from earlier cannot pass for this one, and so
            // that the null case can be recognised by the text staying empty.
            Game.UI!.overlayMessage!.text!.Text = "";
            Run(nameof(AllianceErrorEvent), flags);
        })
        .AddAssert("its message", () => Game.UI!.overlayMessage!.text!.Text == (key == null ? "" : "[" + key + "]"));
    }

    [Fact]
    public void Perk_contributions_of_one_member_show_merged_without_touching_the_model_and_a_chat_line_splits_them()
    {
        // Perk takes the amount added and then the perk's new total, so 10 followed by 20 is sent
        // as totals 10 and 30.
        Alliance();
        void Perk(int inc, int cur, bool gold = false) => Run(nameof(AlliancePerkUpdateEvent),
            "{\"user\": \"m2\", \"name\": \"Bo#77\", \"perk\": \"rares_1\", \"cur\": " + cur + ", \"req\": 100, \"inc\": " + inc + ", \"isGold\": " + (gold ? "true" : "false") + "}");
        // Entries merge only while they are neighbours of the same kind: 10 and 20 become 30, the
        // chat line ends that run, and the gold 5 stays apart from the plain 5. With the newest
        // first this reads g5, 5, chat, 30. The model keeps all five events as they came. Had the
        // merge written 30 into the first event, adding 20 again on a rebuild would give 50, which
        // the last check would catch.
        AddStep("10 and 20", () =>
            {
                Perk(10, 10);
                Perk(20, 30);
            })
            .AddAssert("one entry of 30", () => Main.ChatList.Count == 1 && ((AlliancePerkUpdateEvent)Main.ChatList[0].evt!).inc == 30)
            .AddStep("a line, then 5, then 5 in gold", () =>
            {
                Chat("m3", "Cy", "go go");
                Perk(5, 35);
                Perk(5, 40, gold: true);
            })
            .AddAssert("30, the line, 5 and the gold apart", () => string.Join(",", Main.ChatList.Select(c => c.evt switch
            {
                AlliancePerkUpdateEvent p => (p.isGold ? "g" : "") + p.inc,
                AllianceChatEvent => "chat",
                _ => "?",
            })) == "g5,5,chat,30")
            .AddAssert("the model's log unmerged", () => Game.Alliance!.ChatObjects.Count == 5 &&
                Game.Alliance.ChatObjects.All(c => c.evt is not AlliancePerkUpdateEvent { alreadyAdded: true }))
            .AddStep("a rebuild", () => Main.SetChatList())
            .AddAssert("the same entries", () => Main.ChatList.Count == 4 && ((AlliancePerkUpdateEvent)Main.ChatList[3].evt!).inc == 30);
    }

    [Fact]
    public void The_chat_lists_join_requests_first_oldest_on_top_then_the_events_newest_first()
    {
        // Request B arrives between the two chat lines but must still stand above both, because
        // requests are grouped by kind before time counts. Among themselves they run oldest first,
        // the reverse of the chat lines.
        AddStep("an alliance with a request", () => Alliance(", \"feed\": [{\"id\": \"rA\", \"type\": \"request\", \"mid\": \"x1\", \"data\": {\"name\": \"A\"}}]"))
            .AddStep("a line, a newer request, a line", () =>
            {
                Chat("m2", "Bo", "one");
                Run(nameof(AllianceAddFeedItemEvent), "{\"item\": {\"id\": \"rB\", \"type\": \"request\", \"mid\": \"x2\", \"data\": {\"name\": \"B\"}}}");
                Chat(ME, "Ann", "two");
            })
            .AddAssert("A, B, two, one", () => string.Join(",", ChatScreen.Entries.Select(e => e is AllianceEventControl.Data d
                ? d.data.feedItem?.DataText("name") ?? ((AllianceChatEvent)d.data.evt!).text : "?")) == "A,B,two,one")
            .AddAssert("kinds", () => Kinds(ChatScreen.Entries).SequenceEqual([AllianceEventControl.MessageType.Request,
                AllianceEventControl.MessageType.Request, AllianceEventControl.MessageType.Message, AllianceEventControl.MessageType.Message]))
            .AddStep("a request leaves", () => Run(nameof(AllianceRemoveFeedItemEvent), "{\"id\": \"rA\"}"))
            .AddAssert("B, two, one", () => ChatScreen.Entries.Count == 3);
    }

    /// <summary>
    /// Only a truly empty text counts as empty: three spaces are sent untrimmed. One emoji is
    /// enough to hold back the whole text, even with letters before it.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("   ", 1)]
    [InlineData("hi 😀", 0)]
    [InlineData("hello", 1)]
    public void Sending_skips_empty_and_emoji_texts_and_sends_spaces_as_typed(string text, int sent)
    {
        AddStep("an alliance", () => Alliance())
            .AddStep("typed and sent", () =>
            {
                // Setting the field and calling the handler stands for typing and sending. When
                // nothing is expected, the check ends at the count and does not index the empty
                // list.
                ChatScreen.chatInputField!.Text = text;
                ChatScreen.OnChatSent();
            })
            .AddAssert("what went out", () => World!.Sent("AllianceChat").Count == sent &&
                (sent == 0 || (string)World.Sent("AllianceChat")[0]["text"]! == text));
    }

    /// <summary>
    /// The three cases are markup, format placeholders and U+202E, the character that turns text
    /// right to left. Markup and placeholders must stay readable as typed, while U+202E has to be
    /// removed.
    /// </summary>
    [Theory]
    [InlineData("<b>bold</b>")]
    [InlineData("{0} {1}")]
    [InlineData("\u202Eevil")]
    public void Hostile_chat_texts_and_names_are_drawn_as_text(string hostile)
    {
        AddStep("an alliance", () => Alliance())
            .AddStep("a hostile line from a hostile name", () =>
                Run(nameof(AllianceChatEvent), "{\"id\": \"x\", \"name\": " + Engine.Json.Serialize(hostile) + ", \"text\": " + Engine.Json.Serialize(hostile) + "}"))
            .AddAssert("shown escaped, never as markup or format", () =>
            {
                // The label's raw text is read, so the escaping itself is visible: each "<" is
                // wrapped in noparse tags, and "{0}" is still there because the line was not used
                // as a format string.
                var line = ChatScreen.listView!.SceneObject.GetComponentsInChildren<AllianceChatMessageControl>().First();
                var shown = line.message!.text;
                return !shown.Contains('\u202E') && (!hostile.Contains('<') || shown.Contains("<noparse><</noparse>")) &&
                       (!hostile.Contains('{') || shown.Contains("{0}"));
            });
    }

    [Fact]
    public void A_ten_thousand_character_line_is_cut_to_the_chat_limit()
    {
        var limit = Game.Data!.constants!.chat_message_max_characters;
        Assert.Equal(limit, AllianceUi.Clean(new string('x', 10_000), limit).Length);
        // The bell character, the direction override and the lone surrogate all go, leaving 2 of 5
        // characters, well under the limit of 10.
        Assert.Equal("ab", AllianceUi.Clean("a\u0007\u202Eb\uD800", 10));
        // The emoji takes two UTF-16 units, so a cut at 2 would fall in its middle. The half left
        // over is dropped as well, and the result is one shorter than the limit.
        Assert.Equal("a", AllianceUi.Clean("a\uD83D\uDE00", 2));
    }
}
