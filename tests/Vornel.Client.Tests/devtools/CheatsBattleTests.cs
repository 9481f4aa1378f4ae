/*
 * Presses the cheats panel's buttons over an offline battle and compares two things: the actions
 * recorded in the runner's sentActions and the cheats the simulation reports. Open shows the
 * panel, Click presses a control by its drawn text, and Cheats reduces the sent actions to plain
 * tuples. A press is only a request, so checks on the simulation's state step the world with
 * StepUntil first.
 */
using Vornel.Tests.BattleHud;

namespace Vornel.Tests.Devtools;

using Vornel.Client.App;
using Vornel.Client.Devtools;
using Vornel.Client.Ui.Results;

/// <summary>
/// The cheats panel over an offline battle: the simulation cheats as match actions whose new state follows the
/// simulation, and Win ending the battle as the local player's victory.
/// </summary>
[Collection(GlobalState.Name)]
public class CheatsBattleTests
{
    /// <summary>
    /// The two frames let the panel draw its texts, which Click needs to find a control.
    /// </summary>
    private static CheatsControl Open(HudBattle b)
    {
        b.Hud.OpenCheats();
        b.Step(2);
        return Assert.IsType<CheatsControl>(Game.UI!.windows!.popup!.current);
    }

    private static void Click(HudBattle b, string text) => ImmediateGuiHand.Click(b.Backend, () => b.Step(), text);

    /// <summary>
    /// Actions of other types keep their place with -1, so comparing the whole list also proves
    /// that nothing else was sent.
    /// </summary>
    private static List<(long type, long target1, long? target2)> Cheats(HudBattle b) =>
        b.Runner.sentActions.Select(a => a switch
        {
            Vornel.Protocol.WorldCheatAction c => (a.Type, c.Cheat, c.On),
            Vornel.Protocol.PlayerCheatAction c => (a.Type, c.Cheat, c.On),
            _ => (a.Type, -1L, (long?)null),
        }).ToList();

    [Fact]
    public void Invincible_and_unlimited_manpower_follow_the_simulation_and_win_ends_the_battle_as_a_victory()
    {
        using var b = new HudBattle();
        var self = b.Runner.Self!.id;
        var panel = Open(b);
        Assert.True(panel.selfInvincibilityBtn.interactable);
        Click(b, "Invincible");
        Click(b, "Unlimited manpower");
        b.World.StepUntil(() => b.Runner.HasPlayerCheat(Sim.Player.CheatType.Invincible, self) &&
                                b.Runner.HasPlayerCheat(Sim.Player.CheatType.UnlimitedManpower, self), "the cheats applied");
        Assert.True(panel.selfInvincibilityBtn.toggled);
        // Pressed again once the simulation has it: the cheat goes off.
        Click(b, "Invincible");
        b.World.StepUntil(() => !b.Runner.HasPlayerCheat(Sim.Player.CheatType.Invincible, self), "invincibility off");
        Assert.Equal(new (long, long, long?)[] { (128, 0, 1), (128, 1, 1), (128, 0, 0) }, Cheats(b));

        // A panel opened now shows what the simulation has.
        Click(b, "Close");
        b.Step(30);
        panel = Open(b);
        Assert.Equal((false, true), (panel.selfInvincibilityBtn.toggled, panel.selfInfiniteManpowerBtn.toggled));
        Click(b, "Win");
        // Win is sent without an on or off value, hence the null.
        Assert.Equal((64L, 3L, (long?)null), Cheats(b)[^1]);
        b.World.StepUntil(() => b.State.Sequence?.matchEndPopup != null, "the results popup");
        var data = (MatchEndPopupControl.Data)b.State.Sequence!.matchEndPopup!.data!;
        Assert.Equal(b.Runner.Self!.team!.id, data.winner);
        Assert.False(b.Runner.HasWorldCheat(Sim.World.CheatType.Win));
    }

    [Fact]
    public void Two_presses_before_the_simulation_applied_the_first_both_ask_for_the_cheat()
    {
        using var b = new HudBattle();
        Open(b);
        // While paused, the simulation cannot apply the first press, so the second still finds the
        // cheat off and asks for 1 again, not 0.
        b.Runner.Paused = true;
        Click(b, "Disable AI");
        Click(b, "Disable AI");
        Assert.Equal(new (long, long, long?)[] { (64, 2, 1), (64, 2, 1) }, Cheats(b));
    }
}
