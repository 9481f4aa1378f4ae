/*
 * Exercises the start-up screen and the battle loading screen against the static Game state, which
 * is why the class joins the GlobalState collection: xUnit runs the tests of one collection one
 * after another. A test that needs the interface first makes a HubWorld, then has Login clone the
 * screen from its template and put it on the main layer, and drives the control by the calls its
 * buttons would make. Results are read back from the control or from Game. Static values a test
 * replaces, such as the global properties or the last tip, are saved first and put back in a
 * finally block.
 */
using Vornel.Engine.Objects;

namespace Vornel.Tests.Hub;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>The start-up screen's developer login and error panel, its weighted bar, the hidden developer switch, and
/// the tips of the battle loading screen.</summary>
[Collection(GlobalState.Name)]
public class StartupScreenTests
{
    /// <summary>
    /// Clones the template, so each test changes its own copy and leaves the registered one as it
    /// was. Game.UI must already be set, so callers make their HubWorld first.
    /// </summary>
    private static LoginControl Login()
    {
        UITemplates.RegisterAll();
        var login = Control.Clone(Control.TemplateOf<LoginControl>(Templates.Find(LoginControl.TemplatePath)!));
        Game.UI!.AddWindow(WindowsManager.MenuLayer.Main, login);
        return login;
    }

    [Theory]
    [InlineData("  ann  ", "ann")]
    [InlineData("a b-c!?", "abc")]
    [InlineData("x.y_z9", "x.y_z9")]
    [InlineData("Zoë", "Zoë")]
    [InlineData("<b>", "b")]
    [InlineData(" \t", "")]
    [InlineData(null, "")]
    public void A_typed_name_keeps_word_characters_dots_and_underscores(string? typed, string kept) =>
        Assert.Equal(kept, LoginControl.CleanName(typed));

    [Fact]
    public void Connecting_signs_in_with_the_cleaned_name_and_an_empty_one_gives_the_back_key_back()
    {
        using var w = new HubWorld();
        var login = Login();
        var signIns = new List<(string, string)>();
        login.onSignIn += (name, ip) => signIns.Add((name, ip));
        login.ipInputField!.Text = "127.0.0.1:5000";
        login.input!.Text = "!!";
        // The flag is raised by hand to make the refusal visible: "!!" cleans to an empty name, so
        // no sign-in is raised and the back key must be released again.
        Game.UI!.windows!.disableBack = true;
        login.OnConnectClick();
        Assert.Empty(signIns);
        Assert.False(Game.UI!.windows!.disableBack);
        login.input.Text = " bo b ";
        login.OnConnectClick();
        Assert.Equal(new[] { ("bob", "127.0.0.1:5000") }, signIns);
        Assert.Equal(("bob", true), (login.input.Text, Game.UI!.windows!.disableBack));
        // The successful connect left the back key disabled, so the flag is lowered before the
        // world goes.
        Game.UI!.windows!.disableBack = false;
    }

    [Fact]
    public void The_error_panel_shows_its_texts_and_its_button_closes_it_once_even_outside_the_start_up_window()
    {
        using var w = new HubWorld();
        // With no LoginHud set, the panel has to work from the control alone.
        Assert.Null(Game.LoginHud);
        var login = Login();
        w.Step();
        var closed = 0;
        login.EnableErrorPopUp("Error", "No connection", "Retry", () => closed++);
        Assert.True(login.IsErrorPopUpActive);
        Assert.Equal(("Error", "No connection", "Retry"),
            (login.errorPopUpTitle!.text, login.errorPopUpMessage!.text, login.errorPopUpButtonText!.text));
        login.exitPopUpButton!.onClick.Invoke();
        // The second press lands on a closed panel and must not run the callback again, so the
        // count stays at 1.
        login.exitPopUpButton.onClick.Invoke();
        Assert.False(login.IsErrorPopUpActive);
        Assert.Equal(1, closed);
    }

    // The build's code, the taps → developer mode turned on.
    [Theory]
    [InlineData("1211221", new[] { 1, 2, 1, 1, 2, 2, 1 }, true)]
    [InlineData("1211221", new[] { 1, 2, 1, 1, 2, 2 }, false)]
    [InlineData("1211221", new[] { 1, 2, 1, 2, 2, 2, 1 }, false)]
    [InlineData("1211221", new[] { 1, 2, 2, 1, 2, 1, 1, 2, 2, 1 }, true)]
    [InlineData("12", new[] { 1, 2 }, true)]
    [InlineData("", new[] { 1, 2, 1, 1, 2, 2, 1 }, false)]
    [InlineData("1x2", new[] { 1, 2 }, false)]
    public void The_hidden_switch_turns_developer_mode_on_after_the_builds_tap_code(string code, int[] taps, bool on)
    {
        using var w = new HubWorld();
        // The properties are static and outlive the world, so the old ones are kept for the
        // finally block.
        var properties = Game.GlobalProperties;
        Game.GlobalProperties = new GlobalProperties { devSwitchCode = code };
        Game.SetDevModeEnabled(false);
        try
        {
            var login = Login();
            // Only the latest taps count, so a false start does no harm: in 1,2,2,1,2,1,1,2,2,1
            // the last seven read 1211221 and match. An empty code never matches, and a code
            // holding another character, like 1x2, can't be tapped in.
            foreach (var tap in taps)
                if (tap == 1)
                    login.OnEnableDevButtonClick1();
                else
                    login.OnEnableDevButtonClick2();
            Assert.Equal(on, Game.IsDevMode);
        }
        finally
        {
            Game.SetDevModeEnabled(false);
            Game.GlobalProperties = properties;
        }
    }

    [Fact]
    public void The_bar_shows_the_done_share_of_its_weights_and_hiding_it_keeps_the_count()
    {
        using var w = new HubWorld();
        var bar = Login().loadingBar!;
        bar.Hide();
        bar.AddWeight(10);
        bar.AddWeight(4);
        Assert.False(bar.barBackground!.ActiveSelf);
        // The weights add up to 10 + 4 = 14, so 7 gives 0.5, and the further 3.5 makes 10.5 / 14 =
        // 0.75. Setting progress also brings back the hidden bar.
        bar.SetProgress(7);
        Assert.True(bar.barBackground.ActiveSelf);
        Assert.Equal(0.5f, bar.SliderValue / bar.loadingSlider!.MaxValue, 3);
        bar.AddProgress(3.5f);
        Assert.Equal(0.75f, bar.SliderValue / bar.loadingSlider.MaxValue, 3);
        bar.SetText("connecting");
        bar.Hide();
        Assert.Equal((false, 0f, "", 10.5f, 14f), (bar.barBackground.ActiveSelf, bar.SliderValue, bar.Text, bar.GetProgress(), bar.totalBarWeight));
        // 30 is more than the total of 14, so the drawn share stops at 1. SetFull then puts the
        // progress itself at exactly 14.
        bar.SetProgress(30);
        Assert.Equal(1f, bar.SliderValue / bar.loadingSlider.MaxValue, 3);
        bar.SetFull();
        Assert.Equal(14f, bar.progress);
    }

    [Fact]
    public void An_empty_bar_draws_nothing_rather_than_dividing_by_zero()
    {
        using var w = new HubWorld();
        var bar = Login().loadingBar!;
        // 3 / 0 in floating point is infinity rather than an exception, so a missing guard would
        // show up only in the slider's value.
        bar.totalBarWeight = 0;
        bar.SetProgress(3);
        Assert.Equal(0f, bar.SliderValue);
    }

    [Fact]
    public void The_loading_screens_tip_is_never_the_one_shown_just_before()
    {
        using var w = new HubWorld();
        // Keys carry two digits, as in loading_tip_01, while the texts carry the plain number that
        // the pattern below reads.
        for (var n = 1; n <= LoadingScreenControl.tipCount; n++)
            w.Text(("loading_tip_" + n.ToString("00", System.Globalization.CultureInfo.InvariantCulture), "tip " + n));
        var screen = Control.Clone(Control.TemplateOf<LoadingScreenControl>(Templates.Find(LoadingScreenControl.TemplatePath)!));
        var previous = ScreenContext.Root.Session.Memory.LastTip;
        var seen = new HashSet<string>();
        try
        {
            var last = "";
            // 300 draws are many times the number of tips, so each is expected to turn up at least
            // once. The empty starting value equals no tip, so the first draw passes.
            for (var i = 0; i < 300; i++)
            {
                screen.RandomHint();
                var tip = screen.loadingText!.text;
                Assert.NotEqual(last, tip);
                last = tip;
                seen.Add(tip);
            }
            Assert.Equal(LoadingScreenControl.tipCount, seen.Count);
            // The pattern accepts 1 to 17 only, so raising tipCount above 17 means changing it
            // too.
            Assert.All(seen, t => Assert.Matches(@"^tip ([1-9]|1[0-7])$", t));
        }
        finally
        {
            ScreenContext.Root.Session.Memory.LastTip = previous;
        }
    }
}
