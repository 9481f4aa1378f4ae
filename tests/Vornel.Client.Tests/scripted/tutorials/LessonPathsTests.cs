/*
 * Plays hub lessons through the real client and an in-process server, checking what is shown,
 * which progression steps are posted and what the server's profile holds afterwards. HubAsync
 * brings a seeded player to the hub with the tutorials marked finished, and Start then sets the
 * one step under test and waits for its lesson. From there each test presses named buttons and
 * waits for the resulting state before going on, because the effects arrive on later frames. The
 * game state is static, so the tests share one collection.
 */
using Vornel.Tests.EndToEnd;

namespace Vornel.Tests.Scripted;

using Vornel.Client.App;
using Vornel.Client.Foundation;
using Vornel.Client.Scripted;
using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>
/// The hub lessons' other ways, against the real local server in process, played as a player would: the upgrade
/// lesson from the tab bar and from the campaign's map, the slot lesson from the campaign tab, and a press made
/// before a lesson waited for it.
/// </summary>
[Collection(GlobalState.Name)]
public sealed class LessonPathsTests
{
    /// <summary>
    /// Both ends count, so 53 to 60 covers eight steps. A step without a saved value reads as 0 and
    /// is left out, and the result is in ascending order, ready to compare with an expected
    /// sequence.
    /// </summary>
    private static int[] Posted(ServerWorld w, int from, int to) =>
        Enumerable.Range(from, to - from + 1).Where(i => w.H.Settings.GetInt("TutorialProgression:" + i, 0) == 1).ToArray();

    /// <summary>
    /// Gives null unless the helper is waiting for a click, so text left in the speaker's box after
    /// a tap is not taken for a current line.
    /// </summary>
    private static string? Line() => TutorialSequenceHelper.Of(ScreenContext.Root).IsWaitingForClick
        ? Game.UI!.tutorialControls!.GetCharacter()?.bodyText?.Text : null;

    private static string Text(string key) => Game.Texts!.GetText(key)!;

    /// <summary>A known player past the tutorials (so that nothing starts yet) on the hub, the server's lift done.</summary>
    private static async Task<(ServerWorld w, HubControl hub)> HubAsync(string name, Action<System.Text.Json.Nodes.JsonObject> seed)
    {
        // The profile and the saved step are written before Build, so the client starts with them
        // in place. The world is returned still running, and the caller has to dispose of it.
        var w = await ServerWorld.StartAsync();
        var account = await w.KnownAccountAsync(name);
        w.Server.Context.Store.UpdateProfile(account, seed);
        w.H.Settings.SetString("NewUserStep", nameof(TutorialStep.Finished));
        w.H.Build();
        var hub = w.UntilHub();
        w.H.Step(30);
        return (w, hub);
    }

    /// <summary>The campaign tab, on its faction chooser.</summary>
    private static HubFactionsControl ToTheCampaignTab(ServerWorld w, HubControl hub)
    {
        w.Click(hub.navigation!.tabs.Single(t => t.tab == HubControl.Tab.Pve).button!);
        // The screen and the root tab are both awaited, so the cast below cannot meet the previous
        // tab's screen.
        w.Until(() => hub.CurrentScreen is HubFactionsControl && HubControl.RootTab == HubControl.Tab.Pve, "the faction chooser");
        w.H.Step(30);
        return (HubFactionsControl)hub.CurrentScreen!;
    }

    /// <summary>Lets the lesson of the step start where the player is now, as the hub's next check does.</summary>
    private static void Start<T>(ServerWorld w, TutorialStep step) where T : MenuTutorialSequence
    {
        Game.NewUserStep = step;
        w.Until(() => Game.TutoMgr!.CurrentTutorial is T, "the lesson " + typeof(T).Name);
    }

    public static TheoryData<string, HubControl.Tab, bool> Upgrades => new()
    {
        { "from home, the rifle in the deck", HubControl.Tab.Home, true },
        { "from the campaign tab, the rifle in the collection", HubControl.Tab.Pve, false },
    };

    [Theory]
    [MemberData(nameof(Upgrades))]
    public async Task The_upgrade_lesson_opens_the_blue_army_from_the_tab_bar_and_ends_at_the_rifles_upgrade(string name, HubControl.Tab tab, bool rifleInDeck)
    {
        // The name only labels the case in the test results.
        Assert.NotEmpty(name);
        var (w, hub) = await HubAsync("Upgrader", p =>
        {
            p["gold"] = 5000;
            if (!rifleInDeck)
            {
                // The blue deck's rifle is taken out, so the collection lists it.
                var cards = p["factions"]!.AsArray().Single(f => (string?)f!["uid"] == "blue")!["decks"]![0]!["cards"]!.AsArray();
                // Single throws unless the deck holds exactly one rifle. Its place is set to null
                // rather than removed, so the other cards keep their positions.
                var at = cards.Select((c, i) => (c, i)).Single(e => (string?)e.c?["uid"] == "bl_rifle").i;
                cards[at] = null;
            }
        });
        await using var _ = w;
        Game.User!.stats.missionsCompleted.Value = 1;
        // The saved faction starts as red, so finding blue once the lesson has begun shows that
        // the lesson changed it.
        var faction = Game.User.id + ":Faction";
        w.H.Settings.SetString(faction, "red");
        if (tab == HubControl.Tab.Pve)
            ToTheCampaignTab(w, hub);
        Start<TutorialUpgradeCard>(w, TutorialStep.UpgradeCard);
        var open = EndToEnd.LessonLines.Read(w, "the upgrade lesson's first line");
        Assert.Equal("blue", w.H.Settings.GetString(faction, ""));
        EndToEnd.LessonLines.Press(w, open, "DeckButton");
        w.Until(() => Posted(w, 53, 60).Contains(56), "the army button taken");
        w.Press("BlueFaction");
        w.Until(() => Line() == Text("tutorial_tuto06_intro02"), "the rifle line");
        var upgrade = EndToEnd.LessonLines.Read(w, "the rifle line");
        w.Until(() => TutorialUIObject.GetUiObject("DeckEditor")?.SceneObject.GetComponentInParent<HubArmyControl>() is { SceneObject.ActiveInHierarchy: true },
            "the deck editor");
        var army = TutorialUIObject.GetUiObject("DeckEditor")!.SceneObject.GetComponentInParent<HubArmyControl>()!;
        // The rifle must be in exactly one place. With it out of the deck, DeckSlotOf gives null
        // and Card_bl_rifle exists; with it in the deck, the reverse holds.
        w.Until(() => (TutorialUpgradeCard.DeckSlotOf(army, "bl_rifle") != null) == rifleInDeck
            && (TutorialUIObject.GetUiObject("Card_bl_rifle") != null) != rifleInDeck, "the rifle where the deck has it");
        if (rifleInDeck)
        {
            w.H.Step(30);
            w.Click(TutorialUpgradeCard.DeckSlotOf(army, "bl_rifle")!);
        }
        else
        {
            w.Press("Card_bl_rifle");
        }
        w.Until(() => Posted(w, 53, 60).Contains(58), "the rifle's card taken");
        // The price the upgrade button shows is the gold the server takes.
        w.Until(() => TutorialUIObject.GetUiObject("UpgradeNowButton") is { SceneObject.ActiveInHierarchy: true }, "the upgrade button");
        var detail = TutorialUIObject.GetUiObject("UpgradeNowButton")!.SceneObject.GetComponentInParent<DetailCardControl>()!;
        var label = detail.upgradeCostText!.text;
        // The sprite tag goes before the digits are collected, or its 59 would join the price:
        // "<sprite=59>1,200" must give 1200, not 591200. The free label has no digits to parse and
        // counts as 0.
        var shown = label == Text("free").ToUpperInvariant() ? 0 : long.Parse(new string(label.Replace("<sprite=59>", "").Where(char.IsDigit).ToArray()));
        // Read just before the press, so the later difference is the cost of this upgrade alone.
        var gold = (long)w.Profile!["gold"]!;
        EndToEnd.LessonLines.Press(w, upgrade, "UpgradeNowButton");
        w.Until(() => Game.TutoMgr!.CurrentTutorial == null, "the upgrade lesson's end");
        // The lesson can end on the client before the server's profile shows the new level, so the
        // gold is compared only after this wait.
        w.Until(() => (int)w.Profile!["cards"]!.AsArray().Single(c => (string?)c!["uid"] == "bl_rifle")!["level"]! == 2, "the rifle upgraded on the server");
        Assert.Equal(gold - shown, (long)w.Profile!["gold"]!);
        Assert.Equal(TutorialStep.PurchaseSlot, Game.NewUserStep);
        // The whole run of steps 53 to 60 must be posted, with no gap.
        Assert.Equal(Enumerable.Range(53, 8), Posted(w, 53, 60));
        Assert.False(TutorialManager.BlockDrag);
    }

    [Fact]
    public async Task Started_on_the_campaign_tab_the_slot_lesson_goes_home_first()
    {
        var (w, hub) = await HubAsync("Slotter", p =>
        {
            p["gold"] = 5000;
            p["stats"]!["playCount"] = 3;
        });
        await using var _ = w;
        ToTheCampaignTab(w, hub);
        Start<TutorialPurchaseSlot>(w, TutorialStep.PurchaseSlot);
        w.TapLine("the slot lesson's first line");
        w.TapLine("the slot lesson's second line");
        w.H.Step(30);
        // The exact match also shows that 51 and 52 are not posted yet: after two taps the lesson
        // is still waiting for the player to go home.
        Assert.Equal(new[] { 48, 49, 50 }, Posted(w, 48, 52));
        w.Press("HomeButton");
        w.Until(() => HubControl.RootTab == HubControl.Tab.Home, "the home tab");
        w.Press("SlotButton");
        w.Until(() => Posted(w, 48, 52).Contains(51), "the slot row taken");
        w.Press("BuySlotButton");
        w.Until(() => Game.TutoMgr!.CurrentTutorial == null, "the slot lesson's end");
        Assert.Equal(TutorialStep.Alliance, Game.NewUserStep);
    }

    [Fact]
    public async Task A_press_made_before_the_lesson_waits_for_it_does_not_count()
    {
        var (w, hub) = await HubAsync("Ranker", _ => { });
        await using var __ = w;
        // Earlier, the player went to the PvP tab and back home: the PvP button keeps its press.
        w.Click(TutorialUIObject.GetUiObject("HubPvpButton")!);
        w.Until(() => HubControl.RootTab == HubControl.Tab.Pvp, "the PvP tab");
        w.H.Step(30);
        w.Click(TutorialUIObject.GetUiObject("HomeButton")!);
        w.Until(() => HubControl.RootTab == HubControl.Tab.Home && UI.NotShowingPopupOrTab, "home again");
        // This is the precondition of the test: the earlier press is still recorded on the button
        // when the lesson starts. Without it, the checks below would prove nothing.
        Assert.True(TutorialUIObject.GetUiObject("HubPvpButton")!.SceneObject.GetComponent<TutorialUIButton>()!.clicked);
        Start<TutorialPvpSettings>(w, TutorialStep.Pvp);
        w.TapLine("the ranked lesson's first line");
        w.H.Step(60);
        // Had the old press counted, the match settings line would be up by now. Instead no line
        // waits for a tap and the hand still points.
        Assert.Null(Line());
        Assert.True(Game.UI!.tutorialControls!.GetPointer()!.pointer!.ActiveInHierarchy, "the hand is not up");
        // Only this fresh press, made while the lesson waits, brings the next line.
        w.Press("HubPvpButton");
        w.Until(() => Line() == Text("tutorial_tuto05_pvp_settings01"), "the match settings line");
    }
}
