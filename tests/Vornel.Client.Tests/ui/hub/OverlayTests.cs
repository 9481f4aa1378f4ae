/*
 * Drives the hub's overlay bar against a simulated hub and compares what its labels and widgets
 * show. The tests first make a HubWorld, whose `User` is the profile that the widgets read. They
 * then build one widget under the live overlay through `Strip`, clone the bar from its template,
 * or add a bare component. From there they change the profile or report a reward, advance frames
 * with `Step`, and read the label text. Widgets made singly are started and stopped by hand, and
 * cloned bars are destroyed at the end. Game.UI is shared by the whole process, so the class sits
 * in the GlobalState collection, whose tests do not run in parallel.
 */
using System.Numerics;
using Vornel.Engine.Objects;
using Vornel.Protocol;

namespace Vornel.Tests.Hub;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>The overlay bar: its counters' count-ups, its nesting counters, the name and XP bar, the lives and elite widgets.</summary>
[Collection(GlobalState.Name)]
public class OverlayTests
{
    /// <summary>
    /// Parents a stretched rectangle to the content of the live overlay, so a HubWorld must exist
    /// before this is called; without one the chain from Game.UI has nothing to hang on.
    /// </summary>
    private static Transform Strip()
    {
        var strip = new SceneObject("Strip", Game.UI!.windows!.overlayHud!.content!.Transform, rectTransform: true);
        UiKit.Fill(strip.RectTransform!);
        return strip.Transform;
    }

    /// <summary>
    /// Goes through the bar's own currency factory; the callback stores the created label in
    /// goldText, which `Shown` reads later.
    /// </summary>
    private static HubOverlayGoldControl Gold() => HubOverlayControl.Currency<HubOverlayGoldControl>(Strip(), "Gold", Vector2.Zero,
        HubArt.Coin, Palette.Gold, (c, t) => c.goldText = t);

    private static string Shown(HubOverlayGoldControl gold) => gold.goldText!.text;

    [Fact]
    public void Arrivals_count_up_from_the_earlier_value_step_by_step_and_never_past_the_profile()
    {
        using var w = new HubWorld();
        w.User.gold.Value = 1500;
        var gold = Gold();
        // Starts the label at 1000 although the profile already holds 1500, as when rewards are
        // granted before their effects land.
        gold.NoAutoUpdateInitialize(1000);
        Assert.Equal("1,000", Shown(gold));
        var before = 1000L;
        // The first three arrivals add up to exactly the missing 500: 1000, 1100, 1300, 1500. The
        // fourth would make 1600, so it must stop at the profile's 1500.
        foreach (var (arrival, expected) in new[] { (100, 1100L), (200, 1300L), (200, 1500L), (100, 1500L) })
        {
            RewardFlights.ReceivedGold(arrival, Vector3.Zero, null);
            w.Step(6);
            // Under way: between the earlier value and the arrival's, never beyond.
            Assert.InRange(long.Parse(Shown(gold).Replace(",", "")), before, expected);
            // The 6 steps above catch the count under way; 60 more let it finish, so the next
            // arrival starts from a settled value.
            w.Step(60);
            Assert.Equal(expected.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), Shown(gold));
            before = expected;
        }
        gold.ManualShutdown();
    }

    [Fact]
    public void A_spend_counts_down_over_a_second_and_a_profile_update_writes_the_value_at_once()
    {
        using var w = new HubWorld();
        w.User.gold.Value = 1500;
        var gold = Gold();
        gold.ManualInitialize();
        Assert.Equal("1,500", Shown(gold));
        w.User.gold.Value = 1200;
        w.Step(10);
        var midway = long.Parse(Shown(gold).Replace(",", ""));
        // Both ends are left out on purpose: 1500 would mean that the count had not begun, and
        // 1200 that it had jumped.
        Assert.InRange(midway, 1201, 1499);
        w.Step(60);
        Assert.Equal("1,200", Shown(gold));
        // A rise without an effect is shown without counting.
        w.User.Deserialize(Data.DataFixtures.Row("""{"gold": 4000}"""));
        // No step lies between the update and this check, so the label must have been written
        // within Deserialize itself.
        Assert.Equal("4,000", Shown(gold));
        gold.ManualShutdown();
    }

    /// <summary>
    /// Each row is a series of totals sent 12 steps apart, starting from 1505. In the first row
    /// 5000 arrives while the count down to 100 is still running, and the older count must not
    /// overwrite it. In the second the total is held to 2,147,483,647, which is shortened to 2.1B.
    /// A negative total shows as 0.
    /// </summary>
    [Theory]
    [InlineData("a spend then a larger total within 200 ms", new long[] { 100, 5000 }, "5,000")]
    // The profile shows gold within the tables' 32 bits.
    [InlineData("the largest total", new long[] { long.MaxValue }, "2.1B")]
    [InlineData("a negative total", new long[] { -250 }, "0")]
    [InlineData("billions", new long[] { 1_234_567_890 }, "1.2B")]
    public void The_label_ends_on_the_last_total_received_and_fits_its_box(string name, long[] totals, string shown)
    {
        using var w = new HubWorld();
        w.User.gold.Value = 1505;
        var gold = Gold();
        gold.ManualInitialize();
        foreach (var total in totals)
        {
            w.User.Deserialize(Data.DataFixtures.Row($$"""{"gold": {{total}}}"""));
            w.Step(12);
        }
        w.Step(90);
        // Assert.True is used rather than Assert.Equal so that a failure prints the row's name
        // with the text found.
        Assert.True(shown == Shown(gold), name + ": " + Shown(gold));
        gold.ManualShutdown();
    }

    /// <summary>
    /// The component is added bare, with no label assigned. It starts from 10 but takes the
    /// profile's 40 at once, and an arrival of 5 leaves it at 40, not 45, since the profile did not
    /// change.
    /// </summary>
    [Fact]
    public void A_gems_widget_without_text_tracks_the_value_and_shows_nothing()
    {
        using var w = new HubWorld();
        w.User.gems.Value = 40;
        var obj = new SceneObject("Gems", rectTransform: true);
        var gems = obj.AddComponent<HubOverlayGemsControl>();
        gems.NoAutoUpdateInitialize(10);
        Assert.Equal(40, gems.currentValue);
        RewardFlights.ReceivedGems(5, Vector3.Zero, null);
        w.Step(70);
        Assert.Equal(40, gems.currentValue);
        gems.ManualShutdown();
    }

    /// <summary>
    /// The names are printed by `Visible` and must match the words in the expected strings of the
    /// nesting test.
    /// </summary>
    public enum Element { Name, Gold, Gems, Elite, Alliance, Settings, Lives }

    /// <summary>
    /// Lists the shown elements in the order of the Add calls, which the expected strings must
    /// follow. It reads each object's own active flag, not its parents', and skips an element that
    /// is null.
    /// </summary>
    private static string Visible(HubOverlayControl o)
    {
        var parts = new List<string>();
        void Add(Component? c, Element e)
        {
            if (c != null && c.SceneObject.ActiveSelf)
                parts.Add(e.ToString());
        }
        Add(o.playername, Element.Name);
        Add(o.gold, Element.Gold);
        Add(o.gems, Element.Gems);
        Add(o.elite, Element.Elite);
        Add(o.alliance, Element.Alliance);
        Add(o.settingsButton, Element.Settings);
        Add(o.lives, Element.Lives);
        return string.Join(" ", parts);
    }

    /// <summary>
    /// Each change is a counter's letter and a sign, applied from left to right. C+ takes away
    /// Name, Elite and Settings; P+ swaps Elite for Lives; H+ takes away everything. In "H+ C+ C-"
    /// the currency counter's fall brings its three back while Hide is still raised, but Gold, Gems
    /// and Alliance stay hidden. "H-" shows that a Hide counter below its start hides as well.
    /// </summary>
    [Theory]
    [InlineData("", "Name Gold Gems Elite Alliance Settings")]
    [InlineData("C+", "Gold Gems Alliance")]
    [InlineData("C+ C-", "Name Gold Gems Elite Alliance Settings")]
    [InlineData("P+", "Name Gold Gems Alliance Settings Lives")]
    [InlineData("P+ H+", "")]
    [InlineData("P+ H+ H-", "Name Gold Gems Alliance Settings Lives")]
    [InlineData("H+ C+ C-", "Name Elite Settings")]
    [InlineData("H-", "")]
    [InlineData("P- P+", "Name Gold Gems Elite Alliance Settings")]
    public void The_nesting_counters_show_each_element_as_their_own_row_says(string changes, string shown)
    {
        using var w = new HubWorld();
        var overlay = Control.Clone<HubOverlayControl>(HubOverlayControl.TemplatePath);
        foreach (var change in changes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // A sign other than '+' counts as minus, and a letter other than H or C moves
            // CampainMenu, so a mistyped row would not fail here.
            var delta = change[1] == '+' ? 1 : -1;
            switch (change[0])
            {
                case 'H': overlay.Hide += delta; break;
                case 'C': overlay.CurrencyMenu += delta; break;
                default: overlay.CampainMenu += delta; break;
            }
        }
        Assert.Equal(shown, Visible(overlay));
        Control.Destroy(overlay);
    }

    /// <summary>
    /// The context carries another player than the world's User and a recorder as its sender. A
    /// widget that reached for the global player would show another name or amount, and one that
    /// used the global sender would leave a CheatCommand in the world's list.
    /// </summary>
    [Fact]
    public void The_bar_shows_the_player_of_its_context_and_sends_through_its_sender_not_the_games()
    {
        using var w = new HubWorld();
        var player = new User { id = "acc-2", name = "Cy#9" };
        player.gold.Value = 1234;
        var sent = new ScreenFixture.Recorded();
        var context = ScreenFixture.Of(w, player, sent, new ScreenFixture.Session { DevMode = true });
        var overlay = Control.Clone(Control.TemplateOf<HubOverlayControl>(Templates.Find(HubOverlayControl.TemplatePath)!), context);
        Assert.Equal("1,234", overlay.gold!.goldText!.text);
        Assert.Equal("Cy", overlay.playername!.nameText!.text);
        // With DevMode set in the context's session, a tap on the gold widget sends two cheat
        // commands, gems first and then gold.
        overlay.gold.OnClick();
        Assert.Equal([new CheatCommand("give(gems,100)"), new CheatCommand("give(gold,1000)")], sent.Requests);
        Assert.Empty(w.Sent("CheatCommand"));
        Control.Destroy(overlay);
    }

    [Fact]
    public void An_xp_gain_from_an_earlier_value_crosses_the_level_and_stops_at_the_profile()
    {
        using var w = new HubWorld();
        w.User.level.Value = 3;
        w.User.xp.Value = 10;
        var overlay = Control.Clone<HubOverlayControl>(HubOverlayControl.TemplatePath);
        var name = overlay.playername!;
        Assert.Equal((3L, 10f), (name.visualLevel, name.currentVisualExperience));
        // 60 XP were won: the bar starts at level 2 with 100 of its 150.
        name.OverrideXp(10 - 60);
        Assert.Equal(2L, name.visualLevel);
        Assert.Equal(100f / 150f, name.fill, 3);
        Assert.Equal("2", name.levelText!.text);
        RewardFlights.ReceivedXp(60, Vector3.Zero);
        w.Step();
        Assert.Equal("3", name.levelText.text);
        // The level label has turned to 3 after a single step, but the bar needs time to settle;
        // level 3 spans 290, hence the fill of 10 / 290.
        w.Step(120);
        Assert.Equal((3L, 10f), (name.visualLevel, name.currentVisualExperience));
        Assert.Equal(10f / 290f, name.fill, 3);
        // OverrideXp never raises the shown level, whatever the XP.
        name.OverrideXp(400);
        Assert.Equal(3L, name.visualLevel);
        Control.Destroy(overlay);
    }

    /// <summary>
    /// Each '&lt;' of a name is wrapped in noparse tags, so "&lt;b&gt;" is shown as typed instead
    /// of turning the text bold. The star's sprite tag is added after that and stays live markup.
    /// </summary>
    [Theory]
    [InlineData(false, "Ann", "Ann")]
    [InlineData(true, "Ann", "Ann <sprite name=vip_star>")]
    [InlineData(false, "<b>Bo</b>", "<noparse><</noparse>b>Bo<noparse><</noparse>/b>")]
    public void The_name_goes_up_to_its_hash_with_the_star_of_a_vip_and_never_as_markup(bool vip, string name, string shown)
    {
        using var w = new HubWorld();
        w.User.name = name + "#1234";
        w.User.vip.Value = vip;
        var overlay = Control.Clone<HubOverlayControl>(HubOverlayControl.TemplatePath);
        var widget = overlay.playername!;
        Assert.Equal(shown, widget.nameText!.text);
        Assert.Equal(vip ? widget.vipNameColor : widget.normalNameColor, widget.nameText.topColor);
        var label = new SceneObject("probe", rectTransform: true).AddComponent<Engine.UI.Text.TextLabel>();
        label.RichText = true;
        label.Text = shown;
        Assert.Equal(name + (vip ? " \uFFFC" : ""), label.ParsedText);
        Control.Destroy(overlay);
    }

    /// <summary>
    /// The button and the timer need both the hub and a missing life: the second row fails on the
    /// match end, the third on a full 5 of 5.
    /// </summary>
    [Theory]
    [InlineData(false, 0, true, true)]
    [InlineData(true, 0, false, false)]
    [InlineData(false, 5, false, false)]
    public void Lives_show_the_add_button_and_the_timer_in_the_hub_only(bool matchEnd, int lives, bool addShown, bool timerShown)
    {
        using var w = new HubWorld();
        w.User.missionLives.Value = lives;
        w.User.missionLivesNext = w.Clock.GetLocalNow().DateTime.AddMinutes(12);
        var widget = HubOverlayControl.BuildLives(Strip());
        widget.isMatchEnd = matchEnd;
        widget.ManualInitialize();
        w.Step();
        Assert.Equal($"{lives}/5", widget.livesCount!.text);
        Assert.Equal(addShown, widget.addLivesRect!.ActiveSelf);
        Assert.Equal(addShown, widget.addLivesButton!.interactable);
        Assert.Equal(timerShown, widget.timerPanel!.ActiveSelf);
        // VIP doubles the maximum at once; a loss shown at the match end follows.
        w.User.vip.Value = true;
        // Read without a step, so the new maximum must be written as soon as the vip value
        // changes.
        Assert.Equal($"{lives}/10", widget.livesCount.text);
        // Shows a number one above the profile's lives, which stay as they were: the label takes
        // the value it is given.
        widget.ChangeValue(lives + 1);
        Assert.Equal($"{lives + 1}/10", widget.livesCount.text);
        widget.ManualShutdown();
        // Shutdown also clears the match end flag, so a widget started again behaves as in the hub
        // until told otherwise.
        Assert.False(widget.isMatchEnd);
    }

    /// <summary>
    /// The best score of a single faction decides, and the limit of 4000 itself counts as elite.
    /// </summary>
    [Theory]
    [InlineData(3999, false)]
    [InlineData(4000, true)]
    public void The_elite_counter_shows_its_content_to_a_player_with_an_elite_faction_only(int best, bool shown)
    {
        using var w = new HubWorld();
        w.User.factions.Add(new Faction(Data.DataFixtures.Row($$"""{"uid":"red","hScore":{{best}}}""")));
        w.User.legendTokens.Value = 1234;
        var elite = HubOverlayControl.BuildElite(Strip());
        elite.ManualInitialize();
        Assert.Equal(shown, elite.content!.ActiveSelf);
        // The token count is written in both rows, even when the content around it is hidden.
        Assert.Equal("1,234", elite.tokensCount!.text);
        // This test sets no season end, so the timer panel stays off for an elite player too.
        Assert.False(elite.timerPanel!.ActiveSelf);
        elite.OnClick();
        // For the player below the limit the tap must not bring up the season rewards.
        Assert.Equal(shown, w.Ui.Popups.current?.SceneObject.Name == "SeasonRewardsControl");
        elite.ManualShutdown();
    }

    [Fact]
    public void The_season_timer_writes_its_second_without_allocating_in_between_or_at_each_change()
    {
        using var w = new HubWorld();
        w.User.factions.Add(new Faction(Data.DataFixtures.Row("""{"uid":"red","hScore":4000}""")));
        // The extra half second keeps the check away from a boundary: after one step a little
        // under 65.5 seconds remain, which reads as 65, and a second later as 64.
        w.User.seasonReset.Value = (w.Clock.GetUtcNow() + TimeSpan.FromSeconds(65.5)).ToUnixTimeMilliseconds();
        var elite = HubOverlayControl.BuildElite(Strip());
        elite.ManualInitialize();
        w.Step();
        Assert.True(elite.timerPanel!.ActiveSelf);
        Assert.Equal(Utils.FormatTimeSpan(TimeSpan.FromSeconds(65), false), elite.seasonTimer!.text);
        w.Clock.Advance(TimeSpan.FromSeconds(1));
        w.Step();
        Assert.Equal(Utils.FormatTimeSpan(TimeSpan.FromSeconds(64), false), elite.seasonTimer.text);
        // Five seconds of frames, the timer changing every 60th (its text is not read in between).
        Assert.Equal(0, TabAllocations.Steady(w, elite.SceneObject));
        // Past the end it reads zero seconds; without an end, nothing.
        w.Clock.Advance(TimeSpan.FromMinutes(2));
        w.Step();
        // The time left is not exactly -40 seconds; the texts agree because a span past the end is
        // written as zero whatever its size.
        Assert.Equal(Utils.FormatTimeSpan(TimeSpan.FromSeconds(-40), false), elite.seasonTimer.text);
        w.User.seasonReset.Value = 0;
        w.Step();
        Assert.Equal("", elite.seasonTimer.text);
        elite.ManualShutdown();
    }
}
