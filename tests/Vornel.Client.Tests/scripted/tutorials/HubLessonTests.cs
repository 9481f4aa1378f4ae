/*
 * Sets up a player profile and the tutorial step, enters the hub, and checks whether the hub
 * starts that step's lesson or moves past it. The evidence is the same throughout: the current
 * tutorial, Game.NewUserStep, and the numbered progression settings read by Posted. The profile
 * and the step have to be set before Enter, because the lesson is decided in the frames that
 * follow it. The later tests play the box lesson with mouse presses, through ToTheStoreButton,
 * Press and TapLine.
 */
using Vornel.Engine.UI;
using Vornel.Engine.Storage;
using Vornel.Tests.Hub;

namespace Vornel.Tests.Scripted;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Scripted;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>The hub lessons' first decisions, on the hub with a stand-in profile: what each has to teach, or not.</summary>
[Collection(GlobalState.Name)]
public class HubLessonTests
{
    /// <summary>
    /// Returns once the tab has a screen, which is not yet the lesson's decision: callers step
    /// further frames, or wait for the lesson, before asserting.
    /// </summary>
    private static HubState Enter(HubWorld w)
    {
        var hub = new HubState(false, false);
        w.Run(hub);
        w.StepUntil(() => hub.hubControl?.CurrentScreen != null, "the tab's screen");
        return hub;
    }

    private static void Own(HubWorld w, string uid, int level) =>
        w.User.cards.Add(new Card(Data.DataFixtures.Row($$"""{"uid":"{{uid}}","level":{{level}},"count":1,"isPly":true}""")));

    /// <summary>
    /// The progression numbers in from..to, both ends included, whose stored setting is 1, in
    /// rising order. An absent setting reads as 0 and is left out: with only 61 and 65 stored,
    /// Posted(61, 65) gives 61, 65.
    /// </summary>
    private static int[] Posted(int from, int to) =>
        Enumerable.Range(from, to - from + 1).Where(i => StoredSettings.Current.GetInt("TutorialProgression:" + i, 0) == 1).ToArray();

    /// <summary>A profile for the upgrade lesson: upgrades made, the first slot's use, the rifle's level (0: not owned).</summary>
    public sealed record Upgrade(long Upgrades, bool FirstSlotUpgrading, int RifleLevel);

    /// <summary>
    /// The first row is the one profile that is taught; each other row changes a single value of
    /// it, so a failure points at the condition that value feeds.
    /// </summary>
    public static TheoryData<string, Upgrade, bool> Upgrades => new()
    {
        { "a rifle at level 1", new(0, false, 1), true },
        { "an upgrade made before", new(1, false, 1), false },
        { "an upgrade in the first slot", new(0, true, 1), false },
        { "a rifle at level 2", new(0, false, 2), false },
        { "no rifle", new(0, false, 0), false },
    };

    [Theory]
    [MemberData(nameof(Upgrades))]
    public void The_upgrade_lesson_teaches_only_a_first_upgrade_of_an_idle_rifle_at_level_1(string name, Upgrade player, bool teaches)
    {
        _ = name;
        using var w = new HubWorld();
        w.User.stats.upgr.Value = player.Upgrades;
        // A completed mission lets the lesson start whatever the slots hold.
        w.User.stats.missionsCompleted.Value = 1;
        if (player.FirstSlotUpgrading)
            w.User.slots.Add(new Slot(Data.DataFixtures.Row("""{"position":0,"locked":false,"type":"upgrade"}""")));
        // Level 0 adds no card at all, which is how the "no rifle" row differs from a rifle of
        // some level.
        if (player.RifleLevel > 0)
            Own(w, "bl_rifle", player.RifleLevel);
        Game.NewUserStep = TutorialStep.UpgradeCard;
        Enter(w);
        w.Step(20);
        if (teaches)
        {
            Assert.IsType<TutorialUpgradeCard>(Game.TutoMgr!.CurrentTutorial);
            Assert.True(TutorialManager.BlockDrag);
            Assert.Equal(TutorialStep.UpgradeCard, Game.NewUserStep);
            // BlockDrag is static and on while the lesson runs; stopping the lesson must release
            // it, or dragging would stay blocked for whatever runs next.
            Game.TutoMgr.CurrentTutorial!.Stop();
            Assert.False(TutorialManager.BlockDrag);
        }
        else
        {
            Assert.Equal(TutorialStep.PurchaseSlot, Game.NewUserStep);
            // A lesson with nothing to teach posts just its first and last numbers, 53 and 60, and
            // none between.
            Assert.Equal(new[] { 53, 60 }, Posted(53, 60));
            Assert.False(TutorialManager.BlockDrag);
        }
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void The_alliance_lesson_is_skipped_only_at_exactly_one_alliance_joined(long joined, bool teaches)
    {
        using var w = new HubWorld();
        w.User.level.Value = 4;
        w.User.LevelUpdates = 1;
        w.User.stats.join.Value = joined;
        Game.NewUserStep = TutorialStep.Alliance;
        Enter(w);
        w.Step(20);
        // Two alliances joined still teaches, so the condition is equality with one and not "at
        // least one". With one joined the step goes straight from Alliance to Finished.
        Assert.Equal(teaches ? TutorialStep.Alliance : TutorialStep.Finished, Game.NewUserStep);
        // 61 is posted either way; 62 follows when the lesson teaches, 65 when it is skipped.
        Assert.Equal(teaches ? new[] { 61, 62 } : new[] { 61, 65 }, Posted(61, 65));
        Game.TutoMgr!.CurrentTutorial?.Stop();
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_slot_lesson_teaches_only_a_locked_second_slot(bool locked, bool teaches)
    {
        using var w = new HubWorld();
        w.User.stats.playCount.Value = 3;
        w.User.slots.Add(new Slot(Data.DataFixtures.Row("""{"position":0,"locked":false}""")));
        w.User.slots.Add(new Slot(Data.DataFixtures.Row($$"""{"position":1,"locked":{{(locked ? "true" : "false")}}}""")));
        Game.NewUserStep = TutorialStep.PurchaseSlot;
        Enter(w);
        w.Step(20);
        Assert.Equal(teaches, Game.TutoMgr!.CurrentTutorial is TutorialPurchaseSlot);
        // 48 is posted in both cases, while 52 appears only when the second slot is already open
        // and the lesson ends at once.
        Assert.Equal(teaches ? new[] { 48 } : new[] { 48, 52 }, Posted(48, 52));
        Game.TutoMgr.CurrentTutorial?.Stop();
    }

    [Theory]
    [InlineData(false, TutorialStep.Alliance)] // moved on, as the lesson's end moves it
    [InlineData(true, TutorialStep.Alliance)] // moved by the lesson already: not once more
    public void The_developer_skip_closes_the_running_lesson_and_its_overlay_and_moves_the_step_on_once(bool movedAlready,
        TutorialStep after)
    {
        using var w = new HubWorld();
        w.User.stats.playCount.Value = 3;
        w.User.slots.Add(new Slot(Data.DataFixtures.Row("""{"position":0,"locked":false}""")));
        w.User.slots.Add(new Slot(Data.DataFixtures.Row("""{"position":1,"locked":true}""")));
        Game.NewUserStep = TutorialStep.PurchaseSlot;
        var hub = Enter(w);
        // Waits for the overlay as well as the lesson, so that the skip has something to close;
        // the reference is kept below to check that very overlay afterwards.
        w.StepUntil(() => Game.TutoMgr!.CurrentTutorial is TutorialPurchaseSlot && Game.UI!.tutorialOverlay is { IsDestroyed: false },
            "the slot lesson's darkness");
        var lesson = Assert.IsType<TutorialPurchaseSlot>(Game.TutoMgr!.CurrentTutorial);
        var overlay = Game.UI!.tutorialOverlay!;
        // Puts the step where the lesson's own end would have put it. A skip that moved it again
        // would leave Alliance and fail the check.
        if (movedAlready)
            Game.NewUserStep = TutorialStep.Alliance;
        hub.hubControl!.SkipTutorial();
        Assert.False(lesson.IsStarted);
        Assert.NotSame(lesson, Game.TutoMgr.CurrentTutorial);
        Assert.Equal(after, Game.NewUserStep);
        // The lesson and the step change within the call itself, but the overlay is given a few
        // frames to be destroyed.
        w.Step(5);
        Assert.True(overlay.IsDestroyed);
        // The hub's next check does not start the skipped lesson again (the alliance one waits for its level).
        Assert.IsNotType<TutorialPurchaseSlot>(Game.TutoMgr.CurrentTutorial);
        Assert.Equal(after, Game.NewUserStep);
        Game.TutoMgr.CurrentTutorial?.Stop();
    }

    // ---- played by presses: the mouse on the element, through the overlay's blocker ----

    private static void Click(HubWorld w, System.Numerics.Vector2 at)
    {
        // The pointer first arrives with the button up, so the next call is a fresh press on that
        // spot; it is held for three frames before the release.
        w.Ui.ui.Mouse(at.X, at.Y, false);
        w.Ui.ui.Mouse(at.X, at.Y, true);
        w.Step(3);
        w.Ui.ui.Mouse(at.X, at.Y, false);
        // A tweened button reports the press once its bounce has played.
        w.Step(30);
    }

    /// <summary>Waits for the element to be up and settled, then presses it.</summary>
    private static void Press(HubWorld w, string name)
    {
        w.StepUntil(() => TutorialUIObject.GetUiObject(name) is { } e && e.SceneObject.ActiveInHierarchy, "the element " + name);
        w.Step(30);
        Click(w, TutorialUIObject.GetUiObject(name)!.ScreenRect().Center);
    }

    /// <summary>A tap on the line shown (a delayed one's second let pass first).</summary>
    private static void TapLine(HubWorld w, string what)
    {
        // The clock moves 100 ms with each frame, so a one-second delay passes in about ten
        // rounds, and 600 rounds give up after a minute of clock time. The tap count is compared
        // around the click to prove that the click reached the line.
        var helper = TutorialSequenceHelper.Of(ScreenContext.Root);
        for (var i = 0; i < 600 && !helper.IsWaitingForClick; i++)
        {
            w.Clock.Advance(TimeSpan.FromMilliseconds(100));
            w.Step();
        }
        Assert.True(helper.IsWaitingForClick, what + " was not shown");
        var taps = helper.Taps;
        Click(w, Game.UI!.tutorialControls!.GetClickCatcher()!.clickCatcher!.SceneObject.RectTransform!.ScreenRect().Center);
        Assert.True(helper.Taps > taps, what + " was not tapped");
    }

    /// <summary>The hand is up beside the element of that name, shown (a press on it then proves the way is open).</summary>
    private static bool PointedAt(string name) =>
        Game.UI!.tutorialControls!.GetPointer() is { pointer.ActiveInHierarchy: true }
        && TutorialUIObject.GetUiObject(name) is { SceneObject.ActiveInHierarchy: true };

    /// <summary>
    /// Leaves the lesson waiting for the store button, with 31 and 32 posted, and returns it so
    /// that a caller can check the same instance later.
    /// </summary>
    private static TutorialOpenPack ToTheStoreButton(HubWorld w)
    {
        Game.NewUserStep = TutorialStep.OpenPack;
        Enter(w);
        w.StepUntil(() => Game.TutoMgr!.CurrentTutorial is TutorialOpenPack, "the box lesson");
        var lesson = (TutorialOpenPack)Game.TutoMgr!.CurrentTutorial!;
        TapLine(w, "the box lesson's line");
        w.StepUntil(() => PointedAt("ShopButton"), "the hand on the store button");
        return lesson;
    }

    [Fact]
    public void The_box_lesson_takes_a_press_on_the_store_button_only_once_the_hub_is_on_the_store_tab()
    {
        using var w = new HubWorld();
        ToTheStoreButton(w);
        // The button reports a press, but the hub stays on its home tab.
        TutorialUIObject.GetUiObject("ShopButton")!.SceneObject.GetComponent<TutorialUIButton>()!.clicked = true;
        // Gives the lesson thirty frames to act on the reported press; it must post nothing beyond
        // 32 while the root tab is still Home.
        w.Step(30);
        Assert.Equal(HubControl.Tab.Home, HubControl.RootTab);
        Assert.Equal(new[] { 31, 32 }, Posted(31, 38));
        Assert.True(PointedAt("ShopButton"), "the hand left the store button");
        Press(w, "ShopButton");
        w.StepUntil(() => Posted(31, 38).Contains(33), "the store lesson going on");
        Assert.Equal(HubControl.Tab.Store, HubControl.RootTab);
    }

    /// <summary>
    /// The answer is the server's reply, or null where no request goes out. An empty error text
    /// still counts as a refusal.
    /// </summary>
    public static TheoryData<string, long, string?> Purchases => new()
    {
        { "refused by the server", 100000, """{"packUid":"captain","err":"Not enough gold"}""" },
        { "refused with an empty error", 100000, """{"packUid":"captain","err":""}""" },
        { "short of gold, nothing sent", 0, null },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void A_buy_press_that_opens_no_box_ends_the_box_lesson_and_frees_the_screen(string name, long gold, string? answer)
    {
        _ = name;
        using var w = new HubWorld();
        w.User.gold.Value = gold;
        // Gems get the same amount as gold, so in the row with 0 neither currency can pay for the
        // box.
        w.User.gems.Value = gold;
        var lesson = ToTheStoreButton(w);
        Press(w, "ShopButton");
        w.StepUntil(() => Posted(31, 38).Contains(33), "the store's boxes");
        Press(w, "Pack_captain");
        w.StepUntil(() => Posted(31, 38).Contains(34), "the captain box chosen");
        Press(w, "BuyButton");
        // The step moved on at the press, before any answer.
        Assert.Equal(TutorialStep.EditArmy, Game.NewUserStep);
        // One request is sent when the player can pay, and none when gold is short, so in that row
        // the lesson must end without any reply.
        Assert.Equal(answer == null ? 0 : 1, w.Sent("OpenPack").Count);
        if (answer != null)
        {
            w.Step(10);
            Assert.Same(lesson, Game.TutoMgr!.CurrentTutorial); // the answer is awaited
            w.Receive("OpenPackEvent", answer);
        }
        w.Step(5);
        Assert.Null(Game.TutoMgr!.CurrentTutorial);
        Assert.False(lesson.IsStarted);
        // Passes when there is no overlay or when it is destroyed; only a live one would still
        // cover the screen.
        Assert.True(Game.UI!.tutorialOverlay is not { IsDestroyed: false }, "the lesson's overlay is left over the screen");
        Assert.Equal(TutorialStep.EditArmy, Game.NewUserStep);
    }
}
