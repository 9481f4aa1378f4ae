/*
 * Tests the strongbox panel, which fills ten notches from the player's goal and lets a full safe
 * be claimed. Panel puts the control on a canvas of a HubWorld and initialises it with a screen
 * context, by default the world's own. Tests change the player's observable values, call OnClaim
 * and check the request, the player's values and the panel's state. Value changes reach the
 * notches at once, while the state machine moves on with the next frame, so a step comes before a
 * state is read.
 */
using Vornel.Protocol;
using Vornel.Tests.Hub;

namespace Vornel.Tests.Boxes;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Net;
using Vornel.Client.Ui.Boxes;
using Vornel.Client.Ui.Framework;

/// <summary>The PvP tab's strongbox: the notches, the claim and its bookkeeping, the countdown, the refusals.</summary>
[Collection(GlobalState.Name)]
public class StrongboxTests
{
    /// <summary>
    /// Pass a context to give the panel another player or another receiver of requests; left out,
    /// it is the world's own.
    /// </summary>
    private static HubStrongboxControl Panel(HubWorld w, ScreenContext? context = null)
    {
        var host = w.Ui.ui.Canvas("strongbox-host");
        var panel = HubStrongboxControl.Panel(host.SceneObject.Transform, UiKit.Center, System.Numerics.Vector2.Zero);
        panel.ManualInitialize(context ?? ScreenFixture.Of(w));
        w.Step();
        return panel;
    }

    [Fact]
    public void The_strongbox_reads_the_player_and_sends_through_the_context_it_is_made_with_not_the_games()
    {
        using var w = new HubWorld();
        // A second player with a full goal and one safe, and a recorder in place of the socket.
        // Had the panel used the game's own player or socket, the checks at the end would show it.
        var player = new User { id = "acc-2" };
        player.goal.Value = 10;
        player.goldSafeAvailable.Value = 1;
        player.goalType.Value = "rare";
        // Kept so that the claim can be shown to leave the game's own player alone.
        var gameGoal = w.User.goal.Value;
        var sent = new ScreenFixture.Recorded();
        var panel = Panel(w, ScreenFixture.Of(w, player, sent));
        Assert.True(panel.readyToOpenPanel!.ActiveSelf);
        Assert.Equal(10, panel.notches.Count(n => n!.Color == panel.fullNotchColor));
        panel.OnClaim();
        var claim = Assert.IsType<OpenPack>(Assert.Single(sent.Requests));
        Assert.Equal((HubStrongboxControl.SafeBox("rare", HubWorld.Data), "SAFE"), (claim.Pack, claim.Type));
        Assert.Empty(w.Sent("OpenPack"));
        // The claim empties the goal and takes the safe at once, without waiting for an answer.
        Assert.Equal((0, 0), (player.goal.Value, player.goldSafeAvailable.Value));
        Assert.Equal(gameGoal, w.User.goal.Value);
    }

    /// <summary>
    /// A goal of 7 lights seven notches and leaves the progress showing. A goal of 12 lights only
    /// the ten there are, and the panel is ready with its alert.
    /// </summary>
    [Theory]
    [InlineData(7, 7, false, false)]
    [InlineData(12, 10, true, true)]
    public void The_notches_follow_the_goal_and_a_full_strongbox_is_ready(int goal, int full, bool ready, bool alert)
    {
        using var w = new HubWorld();
        w.User.goldSafeAvailable.Value = 1;
        w.User.goal.Value = goal;
        var panel = Panel(w);
        Assert.Equal(full, panel.notches.Count(n => n!.Color == panel.fullNotchColor));
        Assert.Equal(ready, panel.readyToOpenPanel!.ActiveSelf);
        Assert.Equal(alert, panel.alertIcon!.ActiveSelf);
        Assert.Equal(!ready, panel.progressContent!.ActiveSelf);
        // No frame runs between the change and the check: the notches listen to the value itself.
        w.User.goal.Value = 3;
        Assert.Equal(3, panel.notches.Count(n => n!.Color == panel.fullNotchColor));
    }

    /// <summary>
    /// Eight hours with neither advantage, four for a VIP, and two for a VIP while the event is
    /// live. An hour is 3,600,000 milliseconds.
    /// </summary>
    [Theory]
    [InlineData(true, true, 0.5f, 2)]
    [InlineData(false, false, 0.5f, 8)]
    [InlineData(true, false, 0.5f, 4)]
    public void Claiming_the_last_safe_starts_the_cooldown(bool vip, bool eventLive, float multiplier, int hours) =>
        Assert.Equal(hours * 3_600_000L, HubStrongboxControl.CooldownMs(vip, eventLive, multiplier));

    [Fact]
    public void A_claim_sends_one_request_until_its_answer_and_a_refusal_puts_back_what_it_changed()
    {
        using var w = new HubWorld();
        w.User.goal.Value = 10;
        w.User.goldSafeAvailable.Value = 1;
        w.User.goalType.Value = "legd";
        var panel = Panel(w);
        panel.OnClaim();
        // The second claim comes before any answer and must not send again.
        panel.OnClaim();
        var sent = Assert.Single(w.Sent("OpenPack"));
        Assert.Equal(("goldsafe_legd", "SAFE", 0L), ((string)sent["pack"]!, (string)sent["type"]!, Convert.ToInt64(sent["cost"])));
        Assert.Equal((0, 0), (w.User.goal.Value, w.User.goldSafeAvailable.Value));
        // The cooldown here is eight hours; 7.9 leaves room for the small difference between the
        // two readings of the clock.
        Assert.True(w.User.GoldSafeNextAt > w.Clock.GetLocalNow().DateTime.AddHours(7.9));
        w.Step();
        Assert.IsType<HubStrongboxControl.ShowTimer>(CurrentState(panel));
        // An answer with an error undoes the claim: the goal goes back to 10 and the safe to 1,
        // and one frame later the panel is idle.
        w.Receive(nameof(OpenPackEvent), """{"uid": "goldsafe_legd", "err": "not ready"}""");
        Assert.Equal((10, 1), (w.User.goal.Value, w.User.goldSafeAvailable.Value));
        w.Step();
        Assert.IsType<HubStrongboxControl.Idle>(CurrentState(panel));
        panel.OnClaim();
        // The list still holds the first request, so two entries mean that the refusal has opened
        // the way for one new claim.
        Assert.Equal(2, w.Sent("OpenPack").Count);
    }

    /// <summary>
    /// Each case lacks one of the two conditions: a goal of 7 is short of ten, and a full goal has
    /// no safe left.
    /// </summary>
    [Theory]
    [InlineData(7, 1)]
    [InlineData(10, 0)]
    public void Without_a_safe_to_claim_nothing_is_sent_and_the_explanation_shows(int goal, int available)
    {
        using var w = new HubWorld();
        w.User.goal.Value = goal;
        w.User.goldSafeAvailable.Value = available;
        var panel = Panel(w);
        panel.OnClaim();
        Assert.Empty(w.Sent("OpenPack"));
        Assert.Equal((goal, available), (w.User.goal.Value, w.User.goldSafeAvailable.Value));
        // The explanation popup needs some frames to become the current one.
        w.Step(30);
        Assert.IsType<HubStrongboxPopupControl>(w.Ui.Popups.current);
    }

    /// <summary>
    /// A kind with a box of its own, such as legd, gives goldsafe_legd; common and an unknown kind
    /// both end at the plain goldsafe.
    /// </summary>
    [Theory]
    [InlineData("common", "goldsafe")]
    [InlineData("legd", "goldsafe_legd")]
    [InlineData("no_such_kind", "goldsafe")]
    public void The_safe_s_box(string kind, string box)
    {
        using var w = new HubWorld();
        Assert.Equal(box, HubStrongboxControl.SafeBox(kind));
    }

    [Fact]
    public void Two_safes_leave_one_no_countdown_and_the_panel_idle_and_a_safe_coming_back_ends_the_countdown()
    {
        using var w = new HubWorld();
        w.User.goal.Value = 10;
        w.User.goldSafeAvailable.Value = 2;
        var panel = Panel(w);
        var before = w.User.GoldSafeNextAt;
        panel.OnClaim();
        // One safe remains after the claim, so the time of the next one stays as it was.
        Assert.Equal((1, before), (w.User.goldSafeAvailable.Value, w.User.GoldSafeNextAt));
        w.Step();
        Assert.IsType<HubStrongboxControl.Idle>(CurrentState(panel));
        // The count is changed directly, with no claim: reaching zero is enough to start the
        // countdown, and going back to one ends it.
        w.User.goldSafeAvailable.Value = 0;
        w.Step();
        Assert.IsType<HubStrongboxControl.ShowTimer>(CurrentState(panel));
        Assert.True(panel.nextText!.SceneObject.ActiveSelf);
        w.User.goldSafeAvailable.Value = 1;
        w.Step();
        Assert.IsType<HubStrongboxControl.Idle>(CurrentState(panel));
    }

    /// <summary>
    /// The seconds are capped at ten, so 125 gives 00:10. Inverted, the text shows what is left to
    /// ten: 10 - 3 = 7 gives 00:07.
    /// </summary>
    [Theory]
    [InlineData(125, false, "00:10")]
    [InlineData(3, true, "00:07")]
    public void Time_strings_stop_at_the_target_of_ten(int seconds, bool inverted, string text)
    {
        using var w = new HubWorld();
        Assert.Equal(text, HubStrongboxControl.ToTimeString(seconds, inverted));
    }

    /// <summary>
    /// Null as long as the panel has no state machine.
    /// </summary>
    private static State? CurrentState(HubStrongboxControl panel) => panel.machine?.GetCurrentState();
}
