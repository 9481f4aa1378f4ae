/*
 * Drives the cheats panel in the hub, with no battle running: a test opens it through DevWorld,
 * clicks controls by their drawn text and reads the result where it lands. That is the stored
 * settings for the ranked and debug bar switches, engine statics for quality and haptics, and the
 * hub's sent messages for account cheats and the ranked search. Much of this state is static, and
 * xunit runs the tests of the shared GlobalState collection one after another.
 */
using Vornel.Engine.Rendering;
using Vornel.Engine.Storage;

namespace Vornel.Tests.Devtools;

using Vornel.Client.App;
using Vornel.Client.Devtools;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Hub;

/// <summary>
/// The cheats panel opened where no battle runs: which controls answer, the local switches with their stored
/// choices, and the account cheats as the texts of "CheatCommand".
/// </summary>
[Collection(GlobalState.Name)]
public class CheatsPanelTests
{
    /// <summary>
    /// Keeps the texts in sending order, so a comparison with the whole list also catches an
    /// unwanted extra command.
    /// </summary>
    private static List<string> Commands(DevWorld w) =>
        w.Hub.Sent(CheatsControl.CHEAT_COMMAND).Select(m => (string)m["cheatCommand"]!).ToList();

    [Fact]
    public void Opened_in_the_hub_the_battle_controls_do_nothing_and_the_rest_answers()
    {
        using var w = new DevWorld();
        var panel = w.OpenCheats();
        foreach (var t in new[] { panel.selfInvincibilityBtn, panel.selfInfiniteManpowerBtn, panel.selfNoCardTimerBtn, panel.worldFreezePoints, panel.worldIgnoreTimer, panel.worldDisableAI })
            Assert.False(t.interactable);
        Assert.False(panel.viewDebugBtn.interactable);
        Assert.True(panel.winBtn.interactable);
        // Clicks on greyed controls must leave no trace, neither in the toggle's look nor in the
        // list of sent actions.
        w.Click("Invincible");
        w.Click("View debug");
        Assert.False(panel.selfInvincibilityBtn.toggled);
        Assert.Empty(Game.SimulationMgr!.sentActions);

        w.Click("Hide health bars");
        Assert.True(panel.context.Session.Memory.Battle.StatusBarsHidden);
        Assert.True(panel.hideHealthBars.toggled);
        // The button's text states the current setting, so the setting is read first to know which
        // text to click. It is put back afterwards because HapticManager is static.
        var haptics = HapticManager.Enable;
        w.Click(haptics ? "Vibration : on" : "Vibration : off");
        Assert.Equal(!haptics, HapticManager.Enable);
        HapticManager.SetEnable(haptics);
        w.Click("Give 500 gold");
        Assert.Equal(["give(gold,500)"], Commands(w));
        w.Click("Close");
        w.Step(30);
        Assert.Null(Game.UI!.windows!.popup!.current);
    }

    /// <summary>
    /// In the store 1 stands for the 1v1 switch, 2 for 2v2 and 0 for neither; null leaves the key
    /// unset. Pressing the switch that is on stores 0, and pressing the other replaces the choice:
    /// with 2 stored, a press on 1v1 stores 1 and the 2v2 switch goes off.
    /// </summary>
    [Theory]
    [InlineData(null, "Ranked vs AI 1v1", 1, false)]
    [InlineData(2, "Ranked vs AI 1v1", 1, false)]
    [InlineData(1, "Ranked vs AI 1v1", 0, false)]
    [InlineData(null, "Ranked vs AI 2v2", 2, false)]
    [InlineData(1, "Ranked vs AI 2v2", 2, false)]
    [InlineData(2, "Ranked vs AI 2v2", 0, false)]
    public void The_ranked_against_the_ai_switches_store_one_choice_and_clear_the_other_look(int? stored, string press, int expected,
        bool otherShown)
    {
        using var w = new DevWorld();
        if (stored is { } s)
            StoredSettings.Current.SetInt(CheatsControl.RANKED_AI_KEY, s);
        var panel = w.OpenCheats();
        // A null stored value equals neither 1 nor 2, so both switches must start off.
        Assert.Equal((stored == 1, stored == 2), (panel.rankedAi1v1.toggled, panel.rankedAi2v2.toggled));
        w.Click(press);
        // The default of -1 tells a key that was never written from a stored 0.
        Assert.Equal(expected, StoredSettings.Current.GetInt(CheatsControl.RANKED_AI_KEY, -1));
        var other = press.EndsWith("1v1") ? panel.rankedAi2v2 : panel.rankedAi1v1;
        Assert.Equal(otherShown, other.toggled);
    }

    [Theory]
    [InlineData(100, 500)]
    [InlineData(500, 1000)]
    [InlineData(1000, 100)]
    [InlineData(300, 300)]
    public void The_shader_button_cycles_the_three_levels_and_leaves_any_other(int before, int after)
    {
        using var w = new DevWorld();
        QualitySettings.ShaderLevelOfDetail = before;
        var panel = w.OpenCheats();
        // The text carries the level, so the button is found by the old level and checked against
        // the new one.
        w.Click("Shader Quality : " + before);
        Assert.Equal(after, QualitySettings.ShaderLevelOfDetail);
        Assert.Equal("Shader Quality : " + after, panel.shaderQualityBtn.text);
    }

    [Fact]
    public void The_low_quality_toggle_sets_low_then_high_from_its_look_before_the_click()
    {
        using var w = new DevWorld();
        // Starting from high makes the toggle open in its off look, so the first click goes to low
        // and the second back to high.
        Game.QualityMgr!.QualityPref = QualityManager.HIGH_QUALITY;
        var panel = w.OpenCheats();
        Assert.False(panel.lowQualityBtn.toggled);
        w.Click("Low quality");
        Assert.Equal((QualityManager.LOW_QUALITY, QualityManager.LOW_QUALITY, true), (Game.QualityMgr.QualityPref, QualitySettings.QualityLevel, panel.lowQualityBtn.toggled));
        w.Click("Low quality");
        Assert.Equal((QualityManager.HIGH_QUALITY, false), (Game.QualityMgr.QualityPref, panel.lowQualityBtn.toggled));
    }

    /// <summary>
    /// A leading space is dropped (" 7" sends 7) and a negative level is accepted, while "ab",
    /// "1.5" and an empty field send nothing. Commands without a level go out with the field empty.
    /// The occurrence picks among equal texts in drawing order from 0: Red at 0 sends
    /// levelupFaction, Black at 1 sends levelUpLeague.
    /// </summary>
    [Theory]
    [InlineData("12", "Level up user", 0, "levelupUser(nothing,12)")]
    [InlineData(" 7", "Level up user", 0, "levelupUser(nothing,7)")]
    [InlineData("-3", "Level up user", 0, "levelupUser(nothing,-3)")]
    [InlineData("ab", "Level up user", 0, null)]
    [InlineData("", "Level up user", 0, null)]
    [InlineData("1.5", "Level up user", 0, null)]
    [InlineData("3", "Red", 0, "levelupFaction(red,3)")]
    [InlineData("4", "Black", 1, "levelUpLeague(black,4)")]
    [InlineData("x", "Blue", 1, null)]
    [InlineData("", "Give all cards", 0, "give(all,1)")]
    [InlineData("", "Give VIP", 0, "give(vip,1)")]
    [InlineData("", "Ads gems", 0, "adsGems")]
    [InlineData("", "Ads life", 0, "adsLife")]
    [InlineData("", "Ads timer", 0, "adsTimer")]
    public void Account_cheats_send_their_text_and_a_level_that_is_not_a_whole_number_sends_nothing(string level, string press,
        int occurrence, string? expected)
    {
        using var w = new DevWorld();
        var panel = w.OpenCheats();
        // The level field takes the keyboard on a click; what is typed goes in.
        var field = ImmediateGuiHand.Find(w.Backend, "Level")!.Value + new System.Numerics.Vector2(80, 0);
        // The point is 80 pixels right of the start of the label, inside the input. Press and
        // release are separate steps because the GUI sees the button's state only when a frame
        // runs.
        w.Backend.SetMouse(field);
        w.Backend.SetMouseButton(0, true);
        w.Step();
        w.Backend.SetMouseButton(0, false);
        w.Step();
        w.Backend.Type(level);
        w.Step();
        // Checked before the press, so that a failure in typing is not mistaken for a wrong
        // command.
        Assert.Equal(level, panel.levelInput);
        w.Click(press, occurrence);
        Assert.Equal(expected == null ? [] : new[] { expected }, Commands(w));
    }

    [Fact]
    public void The_debug_bar_button_switches_the_bars_mode_and_stores_it()
    {
        using var w = new DevWorld();
        var bar = w.Bar();
        w.Step();
        w.OpenCheats();
        // With nothing stored the bar starts in None, so one click leads to Tiny, stored as 1.
        w.Click("Debug bar");
        Assert.Equal(DebugInfo.DebugBarMode.Tiny, bar.CurrentMode);
        Assert.Equal(1, StoredSettings.Current.GetInt(DebugInfoControl.modeSaveName, -1));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void After_the_1v1_switch_the_next_ranked_search_asks_for_the_ai(bool press, bool ai)
    {
        using var w = new DevWorld();
        w.Hub.Text(("registering", "Registering"), ("searching", "Searching"));
        w.OpenCheats();
        if (press)
            w.Click("Ranked vs AI 1v1");
        w.Click("Close");
        w.Step(30);
        w.Hub.Run(new MatchmakingState(new MatchmakingInfo { type = MatchmakingType.Ranked, modes = ["1v1"], factions = ["blue"], isSoloQueue = true }, null));
        // The registration is sent while the state runs, so the hub is stepped until the message
        // turns up.
        w.Hub.StepUntil(() => w.Hub.Sent("MatchmakingRegister").Count > 0, "the registration", 180);
        // Without the press the field must be an explicit false, not missing.
        Assert.Equal(ai, w.Hub.Sent("MatchmakingRegister")[0]["ai"]);
    }
}
