/*
 * Drives the application machine through whole loading passes: build, step to the connection, end
 * the connection machine with a chosen outcome and look at the state that follows. Connect is the
 * shared way out of loading, and RaiseDisconnected on a socket is the way back in. Other tests put
 * small steps of their own on the loading machine, to pin how a step shares the bar, how often it
 * advances and how a pending error holds it. Game's state is static and the harness resets it when
 * made and when disposed, so a test makes its harness before it touches Game.
 */
using Vornel.Engine.Scenes;
using Vornel.Tests.Net;

namespace Vornel.Tests.App;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Devtools;
using Vornel.Client.Foundation;
using Vornel.Client.Scripted;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Store;

/// <summary>The application machine, the loading state and its steps.</summary>
[Collection(GlobalState.Name)]
public class LoadingTests
{
    /// <summary>
    /// Game.Texts must exist already, from a build or set by the test. A key given twice throws in
    /// ToDictionary.
    /// </summary>
    private static void SetTexts(params (string key, string text)[] texts) =>
        Game.Texts!.SetTexts(texts.ToDictionary(t => t.key, t => (object?)t.text));

    /// <summary>Ends the stand-in connection machine with the given outcome; the loading state leaves next frame.</summary>
    private static void Connect(GameHarness h, Action<ConnectionMachine>? outcome = null)
    {
        // Loading is null unless the machine's current state is a loading state, so callers step
        // to the connection first.
        var connection = h.Loading!.ConnectionMachine!;
        // The flags are set before the machine stops, because the following frame chooses the next
        // state from them.
        outcome?.Invoke(connection);
        connection.Stop();
        h.Step();
    }

    [Fact]
    public void With_automated_tests_the_first_state_is_theirs_and_no_loading_state_is_made()
    {
        using var content = ScratchContent.Copy();
        // Written before the build so that start-up reads the flag, and into a scratch copy so
        // that the build's own content stays as it is.
        File.WriteAllText(Path.Combine(content.Root, "GlobalProperties.json"), """{"buildNumber":"1","enableAutomatedTests":true}""");
        using var h = new GameHarness(content.Root);
        h.Build();
        // StepToConnecting would run into its time limit here, as no loading state ever comes, so
        // a fixed number of frames is stepped.
        h.Step(3);
        Assert.IsType<AutomatedTestsState>(Game.machine!.GetCurrentState());
        Assert.NotNull(Game.Data!.cards);
        Assert.False(Game.SoundManager!.Enable);
        Assert.Single(h.Posted("GameInit"));
        Assert.Empty(h.Posted("GameLoad"));
    }

    [Fact]
    public void Game_init_is_posted_once_per_process_and_game_load_once_per_loading_state()
    {
        using var h = new GameHarness();
        h.Build();
        h.StepToConnecting();
        Connect(h);
        Assert.IsType<HubState>(Game.machine!.GetCurrentState());
        Assert.Single(h.Posted("GameLoad"));

        Game.Socket!.RaiseDisconnected(1006, "");
        h.Step();
        var again = h.Loading!;
        Assert.False(again.FirstLoad);
        // The lost connection leaves an error that holds the new pass, so its popup has to be
        // closed before the connection can be reached again.
        h.StepUntil(() => again.Login!.IsErrorPopUpActive, what: "the popup");
        again.Login!.ExitPopUp();
        h.StepToConnecting();
        Connect(h);
        Assert.Equal(2, h.Posted("GameLoad").Count);
        Assert.Single(h.Posted("GameInit"));
        // IsType compares the exact type, so a first value boxed as an int would fail even with
        // the right number.
        Assert.All(h.Posted("GameLoad"), p => Assert.IsType<long>(p[0]));
    }

    /// <summary>
    /// The reason is looked up first, as error_ plus the reason: "bad_token" finds its own text.
    /// "unknown" has none, so error_4001 answers, and a null reason with 1000 reads error_1000. An
    /// empty reason with 1006 finds neither and falls to the generic text. There {0} alone is
    /// filled, while {1} and {x} stay as written, where string.Format would throw.
    /// </summary>
    [Theory]
    [InlineData("bad_token", 4001, "Your session ended.")]
    [InlineData("unknown", 4001, "Code text")]
    [InlineData("", 1006, "Lost (1006) {1} {x}")]
    [InlineData(null, 1000, "Closed normally")]
    public void A_lost_connection_is_told_by_its_reason_else_its_code_else_the_generic_text(string? reason, int code, string shown)
    {
        using var h = new GameHarness();
        // No game is built: the message needs the texts alone, so a bare manager with these four
        // entries is enough.
        Game.Texts = new TextsManager();
        SetTexts(("error_bad_token", "Your session ended."), ("error_4001", "Code text"), ("error_1000", "Closed normally"),
            ("error_generic", "Lost ({0}) {1} {x}"));
        Assert.Equal(shown, LoadingState.DisconnectionMessage(reason, code));
    }

    [Fact]
    public void Two_disconnections_in_a_frame_lead_to_one_loading_state_with_the_last_code_and_reason()
    {
        using var h = new GameHarness();
        h.Build();
        h.StepToConnecting();
        Connect(h);
        SetTexts(("error_generic", "Lost {0}"), ("error_kicked", "You were signed in elsewhere."), ("connect_failed", "No server"),
            ("reconnect", "Again"));
        var hub = Game.machine!.GetCurrentState();
        var entered = new List<State>();
        // Subscribed after the hub is reached, so that the transitions of start-up are not in the
        // list.
        Game.machine.onTransitioned += entered.Add;
        // Both sockets drop before the next frame. The first alone would read "Lost 1006", but the
        // second's reason finds error_kicked, and that message is the one kept. The single entry
        // in the list shows that the two events made one transition.
        Game.Socket!.RaiseDisconnected(1006, "");
        Game.MatchSocket!.RaiseDisconnected(4000, "kicked");
        h.Step();
        var loading = Assert.IsType<LoadingState>(Assert.Single(entered));
        Assert.False(Game.IsOnline);
        Assert.Equal(("You were signed in elsewhere.", "No server", "Again"),
            (loading.SubMachine.ErrorMsg, loading.SubMachine.ErrorTitle, loading.SubMachine.ErrorButtonText));
        Assert.NotSame(hub, loading);
    }

    [Fact]
    public void A_disconnection_in_the_frame_the_application_comes_back_shows_no_popup()
    {
        using var h = new GameHarness();
        h.Build();
        h.StepToConnecting();
        Connect(h);
        h.Backend.InBackground = true;
        // One frame has to see the background; without it the flag would go up and down between
        // two steps unnoticed.
        h.Step();
        Game.Socket!.RaiseDisconnected(1006, "");
        h.Backend.InBackground = false;
        h.Step();
        var loading = h.Loading!;
        Assert.False(loading.SubMachine.HasError);
        // Reaches the connection with no ExitPopUp before it, which a pending error would not
        // allow.
        h.StepToConnecting();
        Assert.False(loading.Login!.IsErrorPopUpActive);
    }

    [Fact]
    public void A_pending_error_holds_every_step_until_its_button_and_a_later_load_passes_the_local_steps()
    {
        using var h = new GameHarness();
        h.Build();
        h.StepToConnecting();
        // Kept to show below that the later pass reuses this very table object and does not build
        // a new one.
        var cards = Game.Data!.cards;
        Connect(h);
        Game.Socket!.RaiseDisconnected(1006, "");
        h.Step();
        var loading = h.Loading!;
        // Thirty frames are ample for a free machine to leave its first step; the held one is
        // still in GameInitialize with the bar at 0.
        h.Step(30);
        Assert.True(loading.Login!.IsErrorPopUpActive);
        Assert.IsType<LoadingState.GameInitialize>(loading.SubMachine.GetCurrentState());
        Assert.Equal(0f, loading.LoadingBar!.progress);

        // Goes through the button's own click event, so the wiring from the button to closing the
        // popup is covered too.
        loading.Login.exitPopUpButton!.onClick.Invoke();
        Assert.False(loading.Login.IsErrorPopUpActive);
        // Once the references are read again, the later pass goes through to the connection without rebuilding.
        h.StepToConnecting();
        Assert.Equal((14f, 14f), (loading.LoadingBar.totalBarWeight, loading.LoadingBar.progress));
        Assert.Same(cards, Game.Data!.cards);
        // One initialization for each of the two passes, counted on a single component: the
        // scene's audio object is kept and initialized again.
        Assert.Equal(2, SceneManager.GetSceneByName(SoundsScene.Path)!.FindRootObject("Audio")!.GetComponent<Audio>()!.initializations);
        // A later pass shows the start-up screen as a window of the UI.
        Assert.Same(Game.UI!.windows!.main!.content!.rectTransform, loading.Login.Transform.Parent);
    }

    /// <summary>
    /// Rows set lower-ranking flags beside the deciding one. The first is a new user who also has a
    /// game to resume, and new user wins. The third has a game, a pack and a mission pack, and the
    /// game wins; the fourth drops the game, and the pack wins over the mission pack.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, false, false, typeof(LocalPlayState))]
    [InlineData(true, false, false, false, true, typeof(SetupARBeforeTutorialState))]
    [InlineData(false, true, true, true, false, typeof(ResumeState))]
    [InlineData(false, false, true, true, false, typeof(BoxOpenState))]
    [InlineData(false, false, false, true, false, typeof(CheckBoxToOpenState))]
    [InlineData(false, false, false, false, false, typeof(HubState))]
    public void The_connection_outcome_chooses_the_next_state_new_user_first(bool newUser, bool resumeGame, bool resumePack,
        bool resumeMissionPack, bool ar, Type next)
    {
        using var h = new GameHarness();
        h.Build();
        h.StepToConnecting();
        Game.Instance!._arEnable = ar;
        // Filled for every row, though its values are checked only where the outcome opens the
        // box.
        var pack = Game.User!.pack;
        pack.current.Value = "box_rare";
        pack.goldGain = 120;
        pack.gemsGain = 3;
        pack.elements.Add(new Pack.PackElement("bl_rifle", 4, Pack.PackElement.PackElementType.Card, 0, 0));
        Connect(h, c =>
        {
            c.isNewUser = newUser;
            c.mustResumeGame = resumeGame;
            c.mustResumePack = resumePack;
            c.mustResumeMissionPack = resumeMissionPack;
        });
        var state = Game.machine!.GetCurrentState()!;
        Assert.IsType(next, state);
        // Comes to 1 for the first row alone, a new user without AR. The second row, a new user
        // with AR, expects 0, as do the returning users.
        Assert.Equal(newUser && !ar ? 1 : 0, h.Posted("AR_activated").Count(p => (string?)p[0] == "False"));
        if (state is BoxOpenState box)
        {
            Assert.Equal(("box_rare", 120, 3, HubStoreControl.Section.Packs), (box.data.boxUid, box.data.gold, box.data.gems, box.section));
            Assert.Equal("bl_rifle", Assert.Single(box.data.elements).name);
            // The state must hold a list of its own, so that a later change to the user's pack
            // cannot alter the box being opened.
            Assert.NotSame(pack.elements, box.data.elements);
        }
    }

    [Fact]
    public void A_table_that_cannot_be_built_shows_the_popup_naming_it_and_closing_it_builds_again()
    {
        using var content = ScratchContent.Copy();
        var cards = Path.Combine(content.Data, "cards.json");
        var good = File.ReadAllText(cards);
        // The object breaks off after its first key, so the table cannot be parsed.
        File.WriteAllText(cards, "{ \"bl_rifle\": ");
        using var h = new GameHarness(content.Root);
        h.Build();
        h.StepUntil(() => h.Loading?.Login?.IsErrorPopUpActive == true, what: "the popup");
        var loading = h.Loading!;
        Assert.IsType<LoadingState.LoadData>(loading.SubMachine.GetCurrentState());
        Assert.Contains("\"cards\"", loading.Login!.errorPopUpMessage!.text);
        Assert.Equal(("Error", "Retry"), (loading.Login.errorPopUpTitle!.text, loading.Login.errorPopUpButtonText!.text));
        // Further frames change nothing: the failed step waits for the popup and does not try
        // again by itself.
        h.Step(5);
        Assert.IsType<LoadingState.LoadData>(loading.SubMachine.GetCurrentState());

        // The good table has to be back before the popup closes, since closing it starts the build
        // again and the broken one would fail once more.
        File.WriteAllText(cards, good);
        loading.Login.ExitPopUp();
        h.StepToConnecting();
        Assert.NotNull(Game.Data!.cards);
        // The step ran twice, yet the bar ends at exactly 14, so a repeated step adds nothing
        // beyond its own share.
        Assert.Equal(14f, loading.LoadingBar!.progress);
    }

    /// <summary>Counts its advances; holds until told to stop.</summary>
    private sealed class Counting : LoadingState.LoadSubState
    {
        public int advances;

        protected override IEnumerable<Result> UpdateCoroutine()
        {
            while (true)
            {
                // Counted before the yield, so the number equals how many results the machine has
                // asked for.
                advances++;
                yield return Result.Continue;
            }
        }
    }

    /// <summary>
    /// Asks for three halves of its share, one more than fits, so the third has to be cut off.
    /// </summary>
    [LoadingState.LoadingState(Weight = 5)]
    private sealed class HalfSteps : LoadingState.LoadSubState
    {
        protected override IEnumerable<Result> UpdateCoroutine()
        {
            for (var i = 0; i < 3; i++)
            {
                AddProgress(0.5f);
                yield return Result.Continue;
            }
            yield return Result.Stop;
        }
    }

    /// <summary>
    /// Sets its progress to twice the whole, to show that a step's own value is capped at its
    /// share.
    /// </summary>
    [LoadingState.LoadingState(Weight = 1)]
    private sealed class SetsTwo : LoadingState.LoadSubState
    {
        protected override IEnumerable<Result> UpdateCoroutine()
        {
            SetProgress(2f);
            yield return Result.Continue;
        }
    }

    /// <summary>
    /// Never touches the bar, so any movement comes from the machine as the step leaves.
    /// </summary>
    [LoadingState.LoadingState(Weight = 2)]
    private sealed class Silent(bool failing) : LoadingState.LoadSubState
    {
        protected override IEnumerable<Result> UpdateCoroutine()
        {
            // The error is set before the step stops, so it is already pending when the machine
            // decides whether to fill the share.
            if (failing)
                LoadingMachine!.SetErrorPopUp("failed", null, null);
            yield return Result.Stop;
        }
    }

    /// <summary>
    /// Leaves the login screen present and the bar full at 14, so that a test can start its own
    /// step on SubMachine.
    /// </summary>
    private static LoadingState AtConnecting(GameHarness h)
    {
        h.Build();
        return h.StepToConnecting();
    }

    [Fact]
    public void A_step_moves_the_bar_within_its_share_only()
    {
        using var h = new GameHarness();
        var loading = AtConnecting(h);
        var bar = loading.LoadingBar!;
        var moves = new List<float>();
        // The bar is full at this point; emptying it gives the test's step room to move.
        bar.progress = 0;
        var half = new HalfSteps();
        // With false the first advance waits for Update. With true the step runs inside Start,
        // which the Silent test relies on.
        loading.SubMachine.Start(half, false);
        for (var i = 0; i < 3; i++)
        {
            var before = bar.progress;
            loading.SubMachine.Update();
            moves.Add(bar.progress - before);
        }
        // Half of weight 5 is 2.5. Two halves use up the share, so the third moves the bar by 0.
        Assert.Equal(new[] { 2.5f, 2.5f, 0f }, moves);
        // Takes the step's final Stop, so that HalfSteps is over before the next step starts.
        loading.SubMachine.Update();

        // From 3, a step of weight 1 can reach 4 at most; an uncapped progress of 2 would give 5.
        bar.progress = 3;
        loading.SubMachine.Start(new SetsTwo(), false);
        loading.SubMachine.Update();
        Assert.Equal(4f, bar.progress);
        loading.SubMachine.Stop();
    }

    /// <summary>
    /// The bar starts at 1 and the step weighs 2: leaving normally gives 1 + 2 = 3, while a pending
    /// error leaves it at 1.
    /// </summary>
    [Theory]
    [InlineData(false, 3f)]
    [InlineData(true, 1f)]
    public void A_step_fills_its_share_when_it_leaves_unless_an_error_is_pending(bool failing, float after)
    {
        using var h = new GameHarness();
        var loading = AtConnecting(h);
        loading.LoadingBar!.progress = 1;
        loading.SubMachine.Start(new Silent(failing), true);
        Assert.False(loading.SubMachine.IsStarted);
        Assert.Equal(after, loading.LoadingBar.progress);
        Assert.Equal(failing, loading.SubMachine.HasError);
    }

    [Fact]
    public void The_loading_machine_advances_its_step_twice_a_frame_and_not_at_all_while_an_error_is_pending()
    {
        using var h = new GameHarness();
        var loading = AtConnecting(h);
        var step = new Counting();
        loading.SubMachine.Start(step, false);
        h.Step();
        Assert.Equal(2, step.advances);
        loading.SubMachine.SetErrorPopUp("held", "Title", "Button");
        // Three free frames would add six advances; the count stays at 2 because the error holds
        // the step.
        h.Step(3);
        Assert.Equal(2, step.advances);
        Assert.True(loading.Login!.IsErrorPopUpActive);
        Assert.Equal(("Title", "held", "Button"), (loading.Login.errorPopUpTitle!.text, loading.Login.errorPopUpMessage!.text, loading.Login.errorPopUpButtonText!.text));
        // Closing the popup clears the error, so the next frame adds its two advances and the
        // count reaches 4.
        loading.Login.ExitPopUp();
        h.Step();
        Assert.Equal(4, step.advances);
        // Counting never ends by itself, so it is stopped by hand.
        loading.SubMachine.Stop();
    }

    [Fact]
    public void The_start_up_timings_report_once_at_the_end_of_the_hub_s_first_frame_with_every_phase_in_order()
    {
        var lines = new List<string>();
        // Output is static and the harness does not restore it, so the test sets it back to null
        // at its end.
        StartupTimings.Output = lines.Add;
        using var h = new GameHarness();
        h.Host.FrameEnded += StartupTimings.FrameEnded;
        h.Build();
        h.StepToConnecting();
        Assert.Empty(lines);
        Connect(h);
        Assert.IsType<HubState>(Game.machine!.GetCurrentState());
        // Connect's frame enters the hub; one more makes sure that the hub's first frame has ended
        // before the lines are counted.
        h.Step();
        var line = Assert.Single(lines);
        // The named phases must come in this order, while each .* leaves room for other phases
        // between them.
        Assert.Matches(@"^Start-up: \d+ ms to the hub \(first scene \d+, GameInitialize \d+, .*LoadData \d+, .*LoadUI \d+, sign-in \d+, to the hub \d+, first frame \d+\)$", line);

        // A later loading pass (a lost connection) reports nothing more.
        Game.Socket!.RaiseDisconnected(1006, "");
        h.Step();
        var again = h.Loading!;
        h.StepUntil(() => again.Login!.IsErrorPopUpActive, what: "the popup");
        again.Login!.ExitPopUp();
        h.StepToConnecting();
        Connect(h);
        h.Step(2);
        Assert.Single(lines);
        StartupTimings.Output = null;
    }

    [Fact]
    public void The_start_up_report_gives_the_total_and_each_phase_as_the_time_since_the_one_before()
    {
        // The marks are times since the start, and each phase is the difference to the mark
        // before: 95.2 gives 95, 420.4 - 95.2 = 325.2 gives 325, and 1834.0 - 420.4 = 1413.6 gives
        // 1414. The total is the last mark.
        Assert.Equal("Start-up: 1834 ms to the hub (runtime 95, server 325, first frame 1414)",
            StartupTimings.Report("hub", [("runtime", 95.2), ("server", 420.4), ("first frame", 1834.0)]));
    }
}
