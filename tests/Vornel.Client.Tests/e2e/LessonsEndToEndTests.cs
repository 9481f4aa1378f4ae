/*
 * Drives hub lessons through the real client and an in-process server, and checks the step each
 * one leaves behind. A test writes the account and the NewUserStep setting before it builds the
 * client, because these decide which lesson starts once the hub is up. It then waits for the
 * lesson, and LessonLines.Read hands back the text of a line so that LessonLines.Press can check
 * that this text names the element to press. Client state is read from the static Game, and
 * results kept by the server from the stored profile.
 */
using System.Text.Json.Nodes;

namespace Vornel.Tests.EndToEnd;

using Vornel.Client.App;
using Vornel.Client.Foundation;
using Vornel.Client.Scripted;
using Vornel.Client.Ui.Boxes;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Store;

/// <summary>
/// The hub lessons against the real local server in process, played by code as a player would (lines tapped, the
/// pointed elements pressed): each starts at its condition and moves the stored step on; a game closed in the middle
/// of a lesson starts it again at the same step.
/// </summary>
[Collection(GlobalState.Name)]
public sealed class LessonsEndToEndTests
{
    [Fact]
    public async Task The_mission_lesson_follows_the_servers_lift_the_ranked_one_comes_on_home_and_resumes_after_a_restart()
    {
        await using var w = await ServerWorld.StartAsync();
        var account = await w.KnownAccountAsync("Pupil");
        w.H.Settings.SetString("NewUserStep", nameof(TutorialStep.Mission));
        w.H.Build();
        w.UntilHub();
        // At level 1 the hub asks the server for a level first; the lesson comes once the level-up is closed.
        w.Until(() => Game.TutoMgr!.CurrentTutorial is TutorialFirstMission, "the mission lesson");
        // The stored profile has gone from level 1 to 2, so the lift came from the server and is
        // not just shown by the client.
        Assert.Equal(2L, (long)w.Profile!["level"]!);
        w.TapLine("the mission lesson's first line");
        var play = LessonLines.Read(w, "the mission lesson's second line");
        Assert.Equal(TutorialStep.Mission, Game.NewUserStep);
        LessonLines.Press(w, play, "HomePveButton");
        w.Until(() => Game.NewUserStep == TutorialStep.Pvp, "the step after the campaign button");
        w.Until(() => HubControl.RootTab == HubControl.Tab.Pve && Game.TutoMgr!.CurrentTutorial == null, "the campaign tab");

        // Ranked is taught on home: back there, it starts; the game is closed after its first line.
        w.Press("HomeButton");
        w.Until(() => Game.TutoMgr!.CurrentTutorial is TutorialPvpSettings, "the ranked lesson on home");
        w.TapLine("the ranked lesson's first line");
        // The step is still Pvp here, as one tapped line does not complete the lesson, so the
        // restarted client must begin it at its first line and not at the second.
        w.Restart();
        w.UntilHub();
        w.Until(() => Game.TutoMgr!.CurrentTutorial is TutorialPvpSettings, "the ranked lesson again after the restart");
        Assert.Equal(account, Game.User!.id);
        var ranked = LessonLines.Read(w, "the ranked lesson's first line, again");
        LessonLines.Press(w, ranked, "HubPvpButton");
        var settings = LessonLines.Read(w, "the match settings line");
        LessonLines.Press(w, settings, "MatchSettingsButton");
        for (var i = 2; i <= 4; i++)
            w.TapLine("the ranked lesson's line " + i);
        w.Until(() => Game.TutoMgr!.CurrentTutorial == null, "the ranked lesson's end");
        Assert.Equal(TutorialStep.UpgradeCard, Game.NewUserStep);
        // The step is checked in the settings as well as in memory, because a restarted client has
        // only the stored one to go by.
        Assert.Equal(nameof(TutorialStep.UpgradeCard), w.H.Settings.GetString("NewUserStep", ""));
    }

    [Fact]
    public async Task The_alliance_lesson_comes_at_its_level_on_home_and_ends_the_tutorials_once_the_tab_is_left()
    {
        await using var w = await ServerWorld.StartAsync();
        var account = await w.KnownAccountAsync("Joiner");
        // The unlock level comes from the game's own data, so the test still meets the lesson's
        // condition when that constant changes.
        var level = Vornel.Tests.Hub.HubWorld.Data.constants!.alliance_unlock_lvl;
        w.Server.Context.Store.UpdateProfile(account, p => p["level"] = level);
        w.H.Settings.SetString("NewUserStep", nameof(TutorialStep.Alliance));
        w.H.Build();
        w.UntilHub();
        w.Until(() => Game.TutoMgr!.CurrentTutorial is TutorialAlliance, "the alliance lesson");
        var open = LessonLines.Read(w, "the alliance lesson's first line");
        LessonLines.Press(w, open, "AllianceButton");
        w.TapLine("the alliance lesson's second line");
        // Thirty steps give the lesson time to end too early, which the two asserts below would
        // catch; it may end only once Home is pressed.
        w.H.Step(30);
        // Still on the Alliance tab: the lesson stays.
        Assert.Equal(TutorialStep.Alliance, Game.NewUserStep);
        Assert.IsType<TutorialAlliance>(Game.TutoMgr!.CurrentTutorial);
        w.Press("HomeButton");
        w.Until(() => Game.NewUserStep == TutorialStep.Finished, "the tutorials finished");
        // Range takes a start and a count, so 61 to 65 are checked; an index that was not posted
        // reads as the default 0 and fails.
        Assert.DoesNotContain(Enumerable.Range(61, 5), i => w.H.Settings.GetInt("TutorialProgression:" + i, 0) != 1);
    }

    /// <summary>
    /// Reads the card uids of the first deck of the faction "blue" from the profile. Single throws
    /// unless exactly one faction has that uid. A card without a uid becomes an empty string, so
    /// the array keeps one entry per stored card and two calls can be compared position by
    /// position.
    /// </summary>
    private static string[] StoredDeck(ServerWorld w) =>
        ((JsonArray)w.Profile!["factions"]!.AsArray().Single(f => (string?)f!["uid"] == "blue")!["decks"]![0]!["cards"]!)
        .Select(c => (string?)c!["uid"] ?? "").ToArray();

    [Fact]
    public async Task The_box_lesson_buys_the_captain_box_in_the_store_and_ends_on_its_summary()
    {
        await using var w = await ServerWorld.StartAsync();
        var account = await w.KnownAccountAsync("Buyer");
        w.Server.Context.Store.UpdateProfile(account, p => p["gold"] = 5000);
        w.H.Settings.SetString("NewUserStep", nameof(TutorialStep.OpenPack));
        w.H.Build();
        w.UntilHub();
        w.Until(() => Game.TutoMgr!.CurrentTutorial is TutorialOpenPack, "the box lesson");
        var buy = LessonLines.Read(w, "the box lesson's first line");
        LessonLines.Press(w, buy, "ShopButton");
        w.Until(() => w.Hub?.CurrentScreen is HubStoreControl && ScreenContext.Root.Session.Memory.Store.Section == HubStoreControl.Section.Packs, "the store on its boxes");
        // The first line serves for both presses, so its text must name the shop button and the
        // captain box alike.
        LessonLines.Press(w, buy, "Pack_captain");
        w.Press("BuyButton");
        // The step is moved on at the press, before the box is opened.
        w.Until(() => Game.NewUserStep == TutorialStep.EditArmy, "the step moved on at the purchase");
        w.Until(() => w.Current is BoxOpenState && BoxOpenScene.Of(ScreenContext.Root)?.machine != null, "the box on its floor", 60);
        w.Until(() => Game.UI!.FadeStatus == WindowFade.Status.Transparent, "the scene faded in");
        Boxes.BoxScenePlayer.ToSummary(p => w.H.Backend.SetMouse(p), held => w.H.Backend.SetMouseButton(0, held), n => w.H.Step(n));
        // Waiting for a click can be true of other lines too; requiring the PackageContent element
        // as well makes sure that the lesson has reached the summary.
        w.Until(() => TutorialSequenceHelper.Of(ScreenContext.Root).IsWaitingForClick && TutorialUIObject.GetUiObject("PackageContent") != null,
            "the summary's line");
        Assert.True((long)w.Profile!["gold"]! < 5000, "the box was not paid for");
        w.TapLine("the summary's line");
        w.Press("Continue");
        w.Until(() => Game.TutoMgr!.CurrentTutorial is not TutorialOpenPack, "the box lesson's end");
        Assert.DoesNotContain(Enumerable.Range(31, 8), i => w.H.Settings.GetInt("TutorialProgression:" + i, 0) != 1);
    }

    [Fact]
    public async Task The_army_lesson_has_a_card_of_the_collection_dragged_into_the_deck_which_the_server_stores()
    {
        await using var w = await ServerWorld.StartAsync();
        await w.KnownAccountAsync("Editor");
        w.H.Settings.SetString("NewUserStep", nameof(TutorialStep.EditArmy));
        w.H.Build();
        w.UntilHub();
        w.Until(() => Game.TutoMgr!.CurrentTutorial is TutorialEditArmy, "the army lesson");
        var deckBefore = StoredDeck(w);
        var armyLine = LessonLines.Read(w, "the army lesson's first line");
        // The player name's button is locked while the lesson runs and must be usable again after
        // it, which is checked at the end.
        Assert.False(Game.UI!.hubOverlay!.playername!.button!.interactable);
        LessonLines.Press(w, armyLine, "DeckButton");
        LessonLines.Press(w, armyLine, "BlueFaction");
        w.TapLine("the deck editor's line");
        var army = TutorialUIObject.GetUiObject("DeckEditor")!.SceneObject.GetComponentInParent<HubArmyControl>()!;
        var card = army.collection!.listView!.secondItemRectTransform!;
        var slot = TutorialEditArmy.EmptySlot(army, army.allGroup!.cardGroup[^2].rectTransform)!;
        Assert.Equal(TutorialStep.EditArmy, Game.NewUserStep);
        // Drags up to five times and stops once the deck has taken a card: the flag is tested
        // before each try, so no further drag follows a successful one. The ten steps let the drop
        // take effect before the flag is read again.
        for (var i = 0; i < 5 && !army.hasEditedDeck; i++)
        {
            w.Drag(card, slot);
            w.H.Step(10);
        }
        Assert.True(army.hasEditedDeck, "the dragged card did not reach the deck");
        w.Until(() => Game.NewUserStep == TutorialStep.Mission, "the step after the drag");
        for (var i = 3; i <= 5; i++)
            w.TapLine("the army lesson's line " + i);
        w.Press("BackButton3");
        w.Press("HomeButton");
        w.Until(() => Game.TutoMgr!.CurrentTutorial is not TutorialEditArmy, "the army lesson's end");
        // The client's step moved on at the drag, but the deck reaches the server in its own time,
        // so the stored profile is polled until it differs from the deck read before the lesson.
        w.Until(() => !StoredDeck(w).SequenceEqual(deckBefore), "the edited deck stored by the server");
        Assert.True(Game.UI.hubOverlay.playername.button.interactable);
        Assert.DoesNotContain(Enumerable.Range(39, 6), i => w.H.Settings.GetInt("TutorialProgression:" + i, 0) != 1);
    }

    [Fact]
    public async Task The_slot_lesson_comes_after_three_matches_and_buys_the_second_slot()
    {
        await using var w = await ServerWorld.StartAsync();
        var account = await w.KnownAccountAsync("Slotter");
        // Three matches are the lesson's condition, and the gold must cover the slot's price of
        // 500. Both are written before Build, so that the client finds them when it signs in.
        w.Server.Context.Store.UpdateProfile(account, p =>
        {
            p["gold"] = 5000;
            p["level"] = 5;
            p["stats"]!["playCount"] = 3;
        });
        w.H.Settings.SetString("NewUserStep", nameof(TutorialStep.PurchaseSlot));
        w.H.Build();
        w.UntilHub();
        w.Until(() => Game.TutoMgr!.CurrentTutorial is TutorialPurchaseSlot, "the slot lesson");
        w.TapLine("the slot lesson's first line");
        var slotLine = LessonLines.Read(w, "the slot lesson's second line");
        LessonLines.Press(w, slotLine, "SlotButton", icon: "slot");
        w.Press("BuySlotButton");
        w.Until(() => Game.TutoMgr!.CurrentTutorial is not TutorialPurchaseSlot, "the slot lesson's end");
        Assert.Equal(TutorialStep.Alliance, Game.NewUserStep);
        w.Until(() => w.Profile!["slots"]!.AsArray().Single(s => (int)s!["index"]! == 2)!["locked"]!.GetValue<bool>() == false,
            "the second slot bought on the server");
        // 5000 less the slot's 500 leaves 4500; the match is exact, so a second charge would fail
        // the test.
        Assert.Equal(5000 - 500, (long)w.Profile!["gold"]!);
        Assert.DoesNotContain(Enumerable.Range(48, 5), i => w.H.Settings.GetInt("TutorialProgression:" + i, 0) != 1);
    }
}
