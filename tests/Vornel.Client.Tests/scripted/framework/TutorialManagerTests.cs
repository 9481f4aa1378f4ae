/*
 * Checks how TutorialManager turns a uid or the player's tutorial step into a lesson, and how
 * lessons start, show info boxes and end. CreateTutorialSequence maps a context's uid to a class,
 * and SetupBattleTutorialState goes further, choosing the lesson from the step, making its offline
 * play state and storing it as CurrentTutorial. Most of this runs through static Game members, so
 * tests create a PlayWorld first and clear CurrentTutorial where the lesson is not stopped.
 */
using Vornel.Tests.MatchRuntime;

namespace Vornel.Tests.Scripted;

using Vornel.Client.App;
using Vornel.Client.Battlefield;
using Vornel.Client.Foundation;
using Vornel.Client.Scripted;
using Vornel.Client.Ui.Framework;

[Collection(GlobalState.Name)]
public class TutorialManagerTests
{
    [Theory]
    [InlineData("tuto01", typeof(TutorialHowToPlay))]
    [InlineData("tuto02", typeof(TutorialSecondBattle))]
    [InlineData("link", typeof(TutorialAccountLink))]
    [InlineData("pack", typeof(TutorialOpenPack))]
    [InlineData("edit", typeof(TutorialEditArmy))]
    [InlineData("mission", typeof(TutorialFirstMission))]
    [InlineData("pvp", typeof(TutorialPvpSettings))]
    [InlineData("upgrade", typeof(TutorialUpgradeCard))]
    [InlineData("slot", typeof(TutorialPurchaseSlot))]
    [InlineData("alliance", typeof(TutorialAlliance))]
    public void Each_tutorial_uid_makes_its_tutorial_bound_to_the_context(string uid, Type tutorial)
    {
        // The two battle lessons need a BattleTutorialContext and the menu lessons a
        // MenuTutorialContext, so the uid's prefix picks the type.
        TutorialContext context = uid.StartsWith("tuto", StringComparison.Ordinal)
            ? new BattleTutorialContext { uid = uid } : new MenuTutorialContext { uid = uid };
        var made = new TutorialManager().CreateTutorialSequence(context);
        Assert.IsType(tutorial, made);
        // The two sequence classes each expose their own typed context, hence the cast by kind.
        // The lesson must hold the very object passed in, because callers go on reading and
        // writing it.
        Assert.Same(context, made is BattleTutorialSequence b ? b.context : ((MenuTutorialSequence)made).context);
    }

    [Fact]
    public void Another_uid_is_not_implemented()
    {
        // tuto03 has the battle prefix but no lesson, so an unknown uid throws and names itself
        // instead of giving null or a default.
        var e = Assert.Throws<NotImplementedException>(() => new TutorialManager().CreateTutorialSequence(new MenuTutorialContext { uid = "tuto03" }));
        Assert.Equal("not implemented! tuto03", e.Message);
    }

    [Fact]
    public void The_second_battle_tutorial_is_set_up_on_its_offline_battle()
    {
        using var world = new PlayWorld();
        // The step is set before the setup call because it decides which battle lesson is made.
        Game.NewUserStep = TutorialStep.SecondBattle;
        var state = Assert.IsType<LocalPlayState>(Game.TutoMgr!.SetupBattleTutorialState());
        var tutorial = Assert.IsType<TutorialSecondBattle>(Game.TutoMgr.CurrentTutorial);
        Assert.Equal("tuto02", tutorial.context.uid);
        // The lesson and the caller must share one play state, or the script would follow a
        // different battle from the one being played.
        Assert.Same(state, tutorial.context.localPlayState);
        Assert.True(state.IsTutorial);
        Assert.False(BattleTutorialSequence.IsInPlaySegment(ScreenContext.Root, "warmup")); // the hub is current
        Game.TutoMgr.CurrentTutorial = null;
    }

    [Fact]
    public void A_manager_handed_a_context_reads_its_player_and_hands_it_to_the_lesson_it_makes()
    {
        using var world = new PlayWorld();
        Game.NewUserStep = TutorialStep.HowToPlay;
        // The global step says HowToPlay while the player inside parts says SecondBattle. Getting
        // the second lesson shows that the manager's own parts win over the global step.
        var parts = ScreenContext.Root.With(player: new ScreenFixture.Player(world.User, Game.Data, TutorialStep.SecondBattle));
        var manager = new TutorialManager { parts = parts };
        Assert.IsType<LocalPlayState>(manager.SetupBattleTutorialState());
        var tutorial = Assert.IsType<TutorialSecondBattle>(manager.CurrentTutorial);
        Assert.Same(parts, tutorial.parts);
        Assert.Same(parts, manager.CreateTutorialSequence(new MenuTutorialContext { uid = "pack" }).parts);
        // The global step is unchanged, so setting up from parts does not write back to it.
        Assert.Equal(TutorialStep.HowToPlay, Game.NewUserStep);
    }

    [Fact]
    public void An_info_box_mutes_the_ui_sounds_and_a_skipped_tutorial_unmutes_them()
    {
        using var world = new PlayWorld();
        var tutorial = new TutorialHowToPlay(new BattleTutorialContext { uid = "tuto01" });
        // The lesson is made current by hand here, so that Stop can be seen to clear it below.
        Game.TutoMgr!.CurrentTutorial = tutorial;
        tutorial.Start();
        tutorial.ShowInfoBox("tuto01_info01", false, true, UIEnum.AnchorsPosition.TopLeft);
        var box = tutorial.context.infoBox!;
        Assert.True(box.messageContent!.SceneObject.ActiveSelf);
        // An x scale of -1 mirrors the box for the TopLeft anchor.
        Assert.Equal(new System.Numerics.Vector3(-1, 1, 1), box.messageContent.LocalScale);
        Assert.True(Vornel.Engine.Audio.AudioSystem.Bus("GUI").Muted);
        // Stopping has to undo the mute itself, since the box was never closed. Otherwise the GUI
        // bus would stay silent after the lesson.
        tutorial.Stop(); // skipped with the box up
        Assert.False(Vornel.Engine.Audio.AudioSystem.Bus("GUI").Muted);
        Assert.Null(Game.TutoMgr.CurrentTutorial);
    }

    [Fact]
    public void The_ar_offer_leads_to_the_first_battle_dismissed_or_after_the_placement()
    {
        using var world = new PlayWorld();
        Game.NewUserStep = TutorialStep.HowToPlay;
        // With the popup closed and startInAr left unset, the first update goes straight to the
        // battle.
        var dismissed = new SetupARBeforeTutorialState { popupClosed = true };
        Assert.IsType<LocalPlayState>(dismissed.Update().next);
        Game.TutoMgr!.CurrentTutorial = null;

        var placing = new SetupARBeforeTutorialState { popupClosed = true, startInAr = true };
        // Choosing AR takes several updates: the controller exists after the first, and the state
        // keeps continuing until the exit flag is raised.
        Assert.True(placing.Update().isContinue);
        Assert.NotNull(ARController.Instance);
        Assert.True(placing.Update().isContinue);
        ARController.exit = true;
        Assert.IsType<LocalPlayState>(placing.Update().next);
        // The exit flag is static, so leaving the state must reset it or the next placement would
        // end at once.
        placing.TransitionOut();
        Assert.False(ARController.exit);
        Game.TutoMgr.CurrentTutorial = null;
    }
}
