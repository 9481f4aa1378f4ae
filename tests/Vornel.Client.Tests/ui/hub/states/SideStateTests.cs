/*
 * Runs the states that lead into or out of the hub on a real state machine: BoxOpenState with its
 * own scene, CheckBoxToOpenState for a mission pack and ResumeState for an interrupted match. Each
 * test starts a state with HubWorld.Run, answers its server request with Receive where there is
 * one, and steps frames until the machine moves on. The box test also needs a scene manager, which
 * Scenes puts on Game and the test must shut down.
 */
using Vornel.Engine.Scenes;

namespace Vornel.Tests.Hub;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Match;
using Vornel.Client.Net;
using Vornel.Client.Ui.Boxes;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Results;
using Vornel.Client.Ui.Store;

/// <summary>The states around the hub: the box scene and back, the mission pack after a battle, the resumed match.</summary>
[Collection(GlobalState.Name)]
public class SideStateTests
{
    /// <summary>
    /// The manager is stored on Game for the states to find. The caller keeps it too, since it has
    /// to call Shutdown when done.
    /// </summary>
    private static SceneTransitionManager Scenes()
    {
        var scenes = new SceneTransitionManager();
        Game.SceneTransitionMgr = scenes;
        return scenes;
    }

    /// <summary>
    /// One card and some gold, so the summary should show exactly one cell and its gold item.
    /// </summary>
    private static BoxOpenScene.BoxOpenSceneData Box(bool tutorial = false) => new()
    {
        boxUid = "box_rare",
        gold = 120,
        isTutorial = tutorial,
        elements = { new Pack.PackElement("bl_rifle", 3, Pack.PackElement.PackElementType.Card, -1, -1) },
    };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_box_shows_its_contents_in_the_scene_and_the_hub_returns_behind_a_dark_screen(bool tutorial)
    {
        using var w = new HubWorld();
        var scenes = Scenes();
        try
        {
            // A window still sliding in holds the scene back.
            w.Ui.Open<TestWindow>(w.Ui.page, WindowsManager.MenuLayer.Fullscreen, showBackground: false);
            Game.AuthMgr = new AuthenticationManager();
            var state = new BoxOpenState(Box(tutorial), HubStoreControl.Section.Packs);
            var machine = w.Run(state);
            // The sliding window is not idle yet, so the box scene must not have appeared.
            Assert.False(Game.UI!.windows!.fullscreen!.isIdle);
            Assert.Null(BoxOpenScene.Of(ScreenContext.Root));
            w.StepUntil(() => BoxOpenScene.Of(ScreenContext.Root)?.machine != null, "the box on its floor");
            // The hub's windows went with the hub; the one this test slid in would take the taps.
            Game.UI.RemoveAllWindows(WindowsManager.MenuLayer.Fullscreen);
            // The player works the box through the three callbacks, for moving the mouse, pressing
            // over the box and stepping frames, and returns the summary it reaches.
            var summary = Boxes.BoxScenePlayer.ToSummary(p => w.Ui.ui.Mouse(p.X, p.Y, false), held =>
                w.Ui.ui.Mouse(Boxes.BoxScenePlayer.OverTheBox.X, Boxes.BoxScenePlayer.OverTheBox.Y, held), n => w.Step(n));
            w.StepUntil(() => Game.UI.windows.popup!.isIdle, "the summary shown");
            Assert.Equal(["bl_rifle"], summary.cells.Select(c => c.cardUid));
            Assert.True(summary.goldItem!.ActiveSelf);
            // Time alone must not end the state. It stays until the summary is left.
            w.Step(30);
            Assert.Same(state, machine.GetCurrentState());

            summary.OnExit();
            var frames = 0;
            // The loop gives up after 300 frames, so a state that never ends fails in the
            // assertions below and does not hang the run.
            while (machine.GetCurrentState() == state && frames++ < 300)
                w.Step();
            Assert.False(SceneManager.LoadedScenes.Any(s => s.Name == BoxOpenScene.SceneName), "the scene stayed loaded");
            // In the tutorial no hub follows: the machine itself stops, and the test ends here.
            if (tutorial)
            {
                Assert.False(machine.IsStarted);
                return;
            }
            Assert.IsType<HubState>(machine.GetCurrentState());
            Assert.True(summary.IsDestroyed || !summary.SceneObject.ActiveInHierarchy, "the summary stayed on screen");
        }
        finally
        {
            scenes.Shutdown();
        }
    }

    [Fact]
    public void Without_a_mission_pack_the_hub_follows_at_once_with_one_it_waits_for_the_opening()
    {
        using var w = new HubWorld();
        var machine = w.Run(new CheckBoxToOpenState());
        w.Step();
        Assert.IsType<HubState>(machine.GetCurrentState());
        Assert.Empty(w.Sent("OpenPack"));
        // The first machine is stopped before the second case starts, so only one drives the
        // world.
        machine.Stop();

        w.User.missionPack = "bl_mission_box";
        machine = w.Run(new CheckBoxToOpenState());
        // The request goes out as the state is entered, before any frame is stepped.
        var sent = Assert.Single(w.Sent("OpenPack"));
        Assert.Equal(("bl_mission_box", "MISSION_REWARD", 0L), ((string)sent["pack"]!, (string)sent["type"]!, Convert.ToInt64(sent["cost"])));
        // The pack's name is emptied when the request is sent, not when it is answered, so the
        // same pack is not asked for twice.
        Assert.Equal("", w.User.missionPack);
        w.Step(10);
        // Ten frames without an answer leave the state waiting. Only the event below moves it on.
        Assert.IsType<CheckBoxToOpenState>(machine.GetCurrentState());
        w.Receive(nameof(OpenPackEvent), "{\"uid\": \"bl_mission_box\", \"gems\": 4}");
        w.Step();
        var box = Assert.IsType<BoxOpenState>(machine.GetCurrentState());
        Assert.Equal(("bl_mission_box", 4), (box.data.boxUid, box.data.gems));
    }

    [Fact]
    public void A_refused_mission_pack_is_given_up_for_the_hub()
    {
        using var w = new HubWorld();
        w.User.missionPack = "bl_mission_box";
        var machine = w.Run(new CheckBoxToOpenState());
        // An answer with an error counts as an answer too. Without that the player would be stuck
        // in this state.
        w.Receive(nameof(OpenPackEvent), "{\"err\": \"no such pack\"}");
        w.Step(2);
        Assert.IsType<HubState>(machine.GetCurrentState());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_resume_waits_behind_the_searching_popup_without_cancel_and_follows_the_answer(bool aborted)
    {
        using var w = new HubWorld();
        w.User.matchId = "m-7";
        var resume = new ResumeState();
        var machine = w.Run(resume);
        Assert.Single(w.Sent("MatchResume"));
        var popup = Assert.IsType<SearchingPopupControl>(w.Ui.root.windows!.fullscreen!.current);
        Assert.True(((MatchmakingInfo)popup.data!).isResume);
        // Both must be off, the container hidden and the button not interactable.
        Assert.False(popup.cancelContainer!.ActiveSelf || popup.cancelButton!.interactable);
        w.Step(20);
        Assert.IsType<ResumeState>(machine.GetCurrentState());

        w.Receive(nameof(MatchResumeEvent), aborted ? "{\"aborted\": true}" : "{\"match\": {\"id\": \"m-7\"}, \"channel\": \"c\"}");
        if (aborted)
        {
            w.Step();
            Assert.IsType<HubState>(machine.GetCurrentState());
            w.Step(30);
            // The popup belongs to the resume, so it has to be gone from the screen shortly after
            // the hub takes over.
            Assert.NotSame(popup, w.Ui.root.windows.fullscreen.current);
        }
        else
        {
            // The play state takes the popup over into the battle.
            var next = resume.Update();
            // Update is called directly and its result inspected, so the play state is checked
            // without the machine entering it.
            var play = Assert.IsType<ServerPlayState>(next.next);
            Assert.Equal((true, MatchmakingType.Ranked), (play.isResume, play.matchType));
            Assert.Same(popup, play.mmControl);
        }
    }
}
