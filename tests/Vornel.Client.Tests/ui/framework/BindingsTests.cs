/*
 * Checks that Bindings delivers each kind of subscription until Clear, and that what is built on
 * it cleans up after itself. The first tests use Bindings directly, then a State whose own
 * bindings are filled on entry and emptied when the Machine stops. The last one opens and closes
 * real screens fifty times and compares a ListenerCensus taken before and after. HubWorld supplies
 * the bus, the server events and the UI that these need.
 */
using Vornel.Engine.Objects;
using Vornel.Tests.Hub;

namespace Vornel.Tests.Framework;

using Vornel.Client.App;
using Vornel.Client.Foundation;
using Vornel.Client.Match;
using Vornel.Client.Ui.Alliance;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Hud;
using Vornel.Client.Ui.Results;
using Vornel.Client.Ui.Store;

/// <summary>One owner's subscriptions, undone at once; and the screens built on them leave nothing behind.</summary>
[Collection(GlobalState.Name)]
public class BindingsTests
{
    /// <summary>
    /// Pair stands for Add, which takes one action to subscribe and another to undo it; the other
    /// kinds have a method of their own.
    /// </summary>
    public enum Kind { Property, List, BusEvent, ServerEvent, Button, Pair }

    [Theory]
    [InlineData(Kind.Property)]
    [InlineData(Kind.List)]
    [InlineData(Kind.BusEvent)]
    [InlineData(Kind.ServerEvent)]
    [InlineData(Kind.Button)]
    [InlineData(Kind.Pair)]
    public void Each_kind_of_subscription_reaches_its_handler_until_cleared(Kind kind)
    {
        using var w = new HubWorld();
        var level = new ObservableProperty<int>(1);
        var list = new ObservableList<string>(false);
        var button = new SceneObject("Button").AddComponent<ButtonController>();
        Action? pair = null;
        var calls = 0;
        var b = new Bindings();
        switch (kind)
        {
            // This adds the new value and not 1: raising the level from 1 to 2 makes calls 2. That
            // is why the test below asks for more than zero and not for exactly one.
            case Kind.Property: b.Observe(level, (_, now) => calls += now); break;
            case Kind.List: b.Observe(list, () => calls++); break;
            // The selector returns the delegate field by reference, so the handler can be added to
            // it now and removed from it on Clear.
            case Kind.BusEvent: b.On(static e => ref e.onGotoPvp, () => calls++); break;
            case Kind.ServerEvent: b.Listen<MatchStopEvent>(_ => calls++); break;
            case Kind.Button: b.Click(button, () => calls++); break;
            // The undo action sets pair to null, so the second Raise fires a null delegate and
            // must pass quietly.
            default: b.Add(() => pair += () => calls++, () => pair = null); break;
        }
        void Raise()
        {
            switch (kind)
            {
                case Kind.Property: level.Value++; break;
                case Kind.List: list.Add("x"); break;
                case Kind.BusEvent: Utils.Fire(w.Bus.onGotoPvp); break;
                case Kind.ServerEvent: w.Receive(nameof(MatchStopEvent), "{}"); break;
                case Kind.Button: button.onClick.Invoke(); break;
                default: Utils.Fire(pair); break;
            }
        }
        Raise();
        Assert.True(calls > 0, "the handler is called while bound");
        Assert.Equal(1, b.Count);
        var before = calls;
        b.Clear();
        Raise();
        // The same trigger is raised again after Clear; an unchanged total shows the handler is
        // really gone, and not just dropped from Count.
        Assert.Equal((before, 0), (calls, b.Count));
    }

    [Fact]
    public void A_value_observed_now_is_handed_over_at_once()
    {
        var level = new ObservableProperty<int>(7);
        var seen = new List<(int, int)>();
        // There is no earlier value at this point, so the current one is passed as both old and
        // new, giving (7, 7).
        new Bindings().Observe(level, (old, now) => seen.Add((old, now)), now: true);
        Assert.Equal([(7, 7)], seen);
    }

    /// <summary>
    /// It subscribes on entry and has no clean-up of its own, so the test shows that leaving the
    /// state clears the bindings.
    /// </summary>
    private sealed class Observing(ObservableProperty<int> level, List<int> seen) : State
    {
        public override void TransitionIn() => bindings.Observe(level, (_, now) => seen.Add(now));
    }

    [Fact]
    public void A_state_s_subscriptions_hold_while_it_is_current_and_go_when_it_is_left()
    {
        var level = new ObservableProperty<int>(0);
        var seen = new List<int>();
        var observing = new Observing(level, seen);
        var machine = new Machine(null);
        machine.Start(observing, false);
        level.Value = 1;
        machine.Stop();
        level.Value = 2;
        // Entered again: one subscription, not two.
        machine.Start(observing, false);
        level.Value = 3;
        machine.Stop();
        level.Value = 4;
        // The values 2 and 4 were set while the machine was stopped. A subscription left over from
        // the first entry would have recorded 3 twice.
        Assert.Equal([1, 3], seen);
    }

    // Opened and closed from its template as the game does, pooled or not; the hub and search states are entered and left.
    public static TheoryData<string, bool> Screens => new()
    {
        { HubControl.TemplatePath, true }, { HubOverlayControl.TemplatePath, true }, { HubHomeControl.TemplatePath, true },
        { HubPveControl.TemplatePath, true }, { HubPvpControl.TemplatePath, true }, { HubArmyControl.TemplatePath, true },
        { HubFactionsControl.TemplatePath, true }, { HubStoreControl.TemplatePath, true }, { HubAllianceControl.TemplatePath, true },
        { SettingsControl.TemplatePath, false }, { LinkAccountControl.TemplatePath, false }, { LanguageControl.TemplatePath, false },
        { PrivacyPolicyControl.TemplatePath, false }, { UITemplates.LOADING_SCREEN, false },
        { AlertPopupControl.TemplatePath, true }, { SearchingPopupControl.TemplatePath, false }, { HudWidgetTemplates.OPTIONS_PATH, true },
        { HudWidgetTemplates.CONCEDE_PATH, false }, { HudWidgetTemplates.COMMUNICATION_PATH, false }, { PlayControlTemplate.PATH, false }, { nameof(HubState), false },
        { nameof(MatchmakingState), false },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_screen_opened_and_closed_fifty_times_leaves_no_listener_on_the_profile_the_bus_or_the_server_events(string screen, bool pooled)
    {
        using var w = new HubWorld();
        // The references are read and one frame is run before the census, so that listeners added
        // by either count in the baseline and not as a leak.
        _ = Game.UI!.references;
        w.Step();
        var before = ListenerCensus.Take();
        // With fifty rounds even a single listener left per opening changes the census clearly.
        for (var i = 0; i < 50; i++)
        {
            if (screen == nameof(HubState))
            {
                var machine = w.Run(new HubState(false, false));
                w.Step(2);
                machine.Stop();
            }
            else if (screen == nameof(MatchmakingState))
            {
                // Through the registration into the search, then left.
                var search = new MatchmakingState(new MatchmakingInfo { type = MatchmakingType.Ranked, modes = ["1v1"] }, null);
                var machine = w.Run(search);
                w.StepUntil(() => search.subState is MatchmakingState.RegisterState, "the registration", 90);
                // The server's answer moves the search from registering to searching, the state in
                // which the popup is checked.
                w.Receive(nameof(MatchmakingEvent), """{"started":true}""");
                w.Step(2);
                Assert.IsType<MatchmakingState.SearchingState>(search.subState);
                var popup = search.mmControl!;
                machine.Stop();
                // The popup outlives the stopped machine by some frames; without this wait its
                // listeners could still be there at the census.
                w.StepUntil(() => popup.IsDestroyed, "the popup closed", 120);
            }
            else
            {
                var control = Control.Clone(Control.TemplateOf<Control>(Templates.Find(screen)!), pooled);
                w.Step(2);
                Control.Destroy(control);
            }
            // One more frame runs after each close, so work put off to the next frame is done
            // before the next round or the census.
            w.Step();
        }
        Assert.Equal(before, ListenerCensus.Take());
    }
}
