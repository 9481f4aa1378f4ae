/*
 * Checks the perks screen from the data behind an entry to the message it sends. The constructor
 * sets up an alliance and ample gold; a test then adjusts status, honor or gold, opens the screen
 * with OpenScreen and picks controls with Entries or Entry. Server messages are imitated through
 * Run, often by way of Contribution, and requests are read back with _w.Sent. Settings a control
 * reads while opening must be made before OpenScreen; later changes test that it follows live
 * values. Game is shared static state, hence the GlobalState collection and the disposal of the
 * world.
 */
using System.Numerics;
using Vornel.Engine.Objects;
using Vornel.Tests.Hub;
using static Vornel.Tests.Alliances.AllianceTabScene;
using static Vornel.Tests.Alliances.AllianceWire;

namespace Vornel.Tests.Alliances;

using Vornel.Client.Alliance;
using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Ui.Alliance;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Store;

/// <summary>The perks screen's entries, the perk tooltip, the notice for members and the perk bonuses popup.</summary>
[Collection(GlobalState.Name)]
public sealed class AlliancePerkTests : System.IDisposable
{
    private readonly HubWorld _w = new();

    public AlliancePerkTests()
    {
        Alliance();
        // Enough gold that the 25 for an investment never stands in the way, except where a test
        // lowers it.
        _w.User.gold.Value = 20000;
    }

    public void Dispose() => _w.Dispose();

    private AlliancePerksControl OpenScreen()
    {
        var screen = Control.Clone(Control.TemplateOf<AlliancePerksControl>(Templates.Find(AlliancePerksControl.TemplatePath)!), false);
        Game.UI!.AddWindow(WindowsManager.MenuLayer.Fullscreen, screen, true, false);
        // The frames let the list create and place its entries, whose positions Entries sorts by.
        _w.Step(30);
        return screen;
    }

    /// <summary>
    /// Keeps active entries that hold a perk and puts them in reading order: higher Y first, then
    /// smaller X. Thus [0] is the top left entry and [1] its neighbour in the second column, which
    /// the tests of notice and tooltip sides rely on.
    /// </summary>
    private static List<AllianceHonorPerkControl> Entries(AlliancePerksControl screen) =>
        screen.perksListView!.SceneObject.GetComponentsInChildren<AllianceHonorPerkControl>().Where(e => e.SceneObject.ActiveInHierarchy && e.perkProxy != null)
            .OrderBy(e => -e.rectTransform.AnchoredPosition.Y).ThenBy(e => e.rectTransform.AnchoredPosition.X).ToList();

    /// <summary>
    /// Single throws if the perk is missing or listed twice, so a wrong list fails here rather than
    /// in a later check.
    /// </summary>
    private static AllianceHonorPerkControl Entry(AlliancePerksControl screen, string uid) => Entries(screen).Single(e => e.perkProxy!.uid == uid);

    /// <summary>
    /// Writes the player's status straight into the local member list, without a server message, so
    /// call it before the screen opens.
    /// </summary>
    private static void Status(string status)
    {
        var me = Game.Alliance!.GetMemberById(ME)!;
        me.status = status;
    }

    /// <summary>
    /// Imitates a contribution by member m2. The cur argument is the perk's new total, not an
    /// increase, and the requirement is 500, so 125 means 25%.
    /// </summary>
    private static void Contribution(string perk, int cur) => Run(nameof(AlliancePerkUpdateEvent),
        "{\"user\": \"m2\", \"name\": \"Bo#77\", \"perk\": \"" + perk + "\", \"cur\": " + cur + ", \"req\": 500, \"inc\": 10, \"honor\": 320, \"isGold\": false}");

    [Fact]
    public void An_entry_shows_its_progress_in_percent_runs_one_point_ahead_after_investing_and_follows_only_its_own_perk()
    {
        Contribution("rares_1", 125);
        var screen = OpenScreen();
        var entry = Entry(screen, "rares_1");
        Assert.Equal("25/100", entry.perkProgressCount!.text);
        Assert.Equal(0.25f, entry.perkSlider!.slider!.Value, 3);
        Assert.True(entry.perkProxy!.SeenByUser);
        Assert.Equal("[rares_name] 1", entry.perkTitle!.text);

        entry.OnInvestGold();
        var sent = Assert.Single(_w.Sent("AllianceContributePerk"));
        Assert.Equal((true, "rares_1"), ((bool)sent["isGold"]!, (string)sent["perk"]!));
        // The display moves one point from 25 to 26 at once, while the perk's own cur remains 125
        // until the server answers.
        Assert.Equal("26/100", entry.perkProgressCount.text);
        Assert.Equal(125, Game.Alliance!.FindPerk("rares_1")!.cur.Value);

        // An update for another perk must not reset the point shown ahead.
        Contribution("epics_1", 250);
        Assert.Equal("26/100", entry.perkProgressCount.text);
        // The server's total replaces the point shown ahead: 250 of 500 gives 50, not 51.
        Contribution("rares_1", 250);
        Assert.Equal("50/100", entry.perkProgressCount.text);
        Assert.Equal(0.5f, entry.perkSlider.slider.Value, 3);

        entry.OnInvestHonor();
        // Index 1 is the second message sent; the first was the gold investment.
        Assert.False((bool)_w.Sent("AllianceContributePerk")[1]["isGold"]!);
    }

    /// <summary>
    /// Fractions survive, as in 37.5, but rounding noise must not: 26.000002f is the
    /// single-precision number next above 26 and has to be written as 26.
    /// </summary>
    [Theory]
    [InlineData(37.5f, "37.5/100")]
    [InlineData(25f, "25/100")]
    [InlineData(0f, "0/100")]
    [InlineData(26.000002f, "26/100")]
    public void Progress_is_written_in_the_short_form_of_a_single_precision_number(float percent, string text) =>
        Assert.Equal(text, AllianceHonorPerkControl.ProgressText(percent / 100f));

    [Fact]
    public void A_private_member_gets_gray_honor_and_the_notice_beside_the_entry_sending_nothing()
    {
        Status("prv");
        // Far above the cost of 10, so the gray button can only come from the member's status.
        Game.Alliance!.honor.Value = 5000;
        var screen = OpenScreen();
        var entries = Entries(screen);
        var first = entries[0];
        // X of 0 means the left column, for which the notice goes to the entry's right.
        Assert.Equal(0f, first.rectTransform.AnchoredPosition.X);
        Assert.Equal("<sprite name=GrayHonor>  10", first.investHonorCost!.text);
        Assert.Same(first.honorGrayTop, first.honorTopImg!.Sprite);
        // Only honor is barred to a private member; the gold button keeps its green picture.
        Assert.Same(first.honorGreenTop, first.goldTopImg!.Sprite);
        first.OnInvestHonor();
        Assert.Empty(_w.Sent("AllianceContributePerk"));
        var notice = screen.cantContribueNotice!;
        Assert.True(notice.SceneObject.ActiveSelf);
        Assert.Equal(new Vector2(0.05f, 0.09f), notice.Pivot);
        // The background is mirrored by a scale of -1 when the notice stands on the right; on the
        // left it is back at 1.
        Assert.Equal(-1f, screen.cantContributeBg!.SceneObject.Transform.LocalScale.X);
        Assert.True(Vector3.Distance(first.rightNoticePos!.Position, notice.Position) < 0.01f);

        // A press anywhere hides it; the second column's entry puts it to its left.
        _w.Ui.ui.Mouse(5, 5, true);
        Assert.False(notice.SceneObject.ActiveSelf);
        _w.Ui.ui.Mouse(5, 5, false);
        var second = entries[1];
        Assert.NotEqual(0f, second.rectTransform.AnchoredPosition.X);
        second.OnInvestHonor();
        Assert.Equal(new Vector2(0.88f, 0.09f), notice.Pivot);
        Assert.Equal(1f, screen.cantContributeBg.SceneObject.Transform.LocalScale.X);
        Assert.True(Vector3.Distance(second.leftNoticePos!.Position, notice.Position) < 0.01f);
    }

    [Fact]
    public void An_officer_short_of_honor_is_told_and_the_button_turns_green_when_the_honor_arrives()
    {
        Status("lt");
        // One below the cost of 10. The event further down brings exactly 10, so the test also
        // fixes that an equal amount suffices.
        Game.Alliance!.honor.Value = 9;
        var screen = OpenScreen();
        var entry = Entry(screen, "rares_1");
        Assert.Equal("<sprite name=GrayHonor>  10", entry.investHonorCost!.text);
        Assert.Equal(entry.gray, entry.honorFirstLayer!.topColor);
        entry.OnInvestHonor();
        Assert.Empty(_w.Sent("AllianceContributePerk"));
        Assert.Equal("[perk_enough_honor]", Game.UI!.overlayMessage!.text!.Text);
        // The open entry must recolour from this event alone, with no frame stepped before the
        // checks.
        Run(nameof(AllianceHonorEvent), "{\"honor\": 10, \"tHonor\": 900}");
        Assert.Equal(10, Game.Alliance.honor.Value);
        Assert.Equal("<sprite name=honor> 10", entry.investHonorCost.text);
        Assert.Same(entry.honorGreenBot, entry.honorBotImg!.Sprite);
        Assert.Equal(entry.green, entry.honorFirstLayer.topColor);
        entry.OnInvestHonor();
        Assert.Single(_w.Sent("AllianceContributePerk"));
    }

    [Fact]
    public void Short_of_gold_the_entry_opens_the_add_gold_popup_and_turns_when_the_gold_comes()
    {
        // One short of the 25 needed. Setting exactly 25 below turns the button green at once.
        _w.User.gold.Value = 24;
        var screen = OpenScreen();
        var entry = Entry(screen, "rares_1");
        Assert.Equal("<sprite name=currency_desaturate>  25", entry.investGoldCost!.text);
        Assert.Same(entry.honorGrayBot, entry.goldBotImg!.Sprite);
        entry.OnInvestGold();
        Assert.Empty(_w.Sent("AllianceContributePerk"));
        // A lack of gold leads to a popup offering more, unlike a lack of honor, which gives only
        // an overlay message.
        Assert.IsType<AddGoldPopupControl>(Game.UI!.windows!.popup!.current);
        _w.User.gold.Value = 25;
        Assert.Equal("<sprite name=currency> 25", entry.investGoldCost.text);
        Assert.Same(entry.honorGreenBot, entry.goldBotImg.Sprite);
    }

    [Fact]
    public void A_perk_already_at_its_requirement_sends_nothing_from_either_button()
    {
        Game.Alliance!.honor.Value = 5000;
        var screen = OpenScreen();
        var entry = Entry(screen, "rares_1");
        // Filled after the screen has opened, so the entry is still there to press. Gold and honor
        // are both ample, so only the full perk can stop the messages.
        Game.Alliance.FindPerk("rares_1")!.cur.Value = 500;
        entry.OnInvestGold();
        entry.OnInvestHonor();
        Assert.Empty(_w.Sent("AllianceContributePerk"));
    }

    /// <summary>
    /// Officer counts are shown one lower than stored: 3 gives "2" now and "3" after the perk,
    /// while 0 stays "0" rather than going negative. Fractions become percentages, so 0.15 plus
    /// 0.05 reads +15% and +20%, and cooldowns carry a minus sign. An unknown type starts from 0
    /// and adds its increase.
    /// </summary>
    [Theory]
    [InlineData("maxMbr", "5", "maxMembers", 30, "30", "35")]
    [InlineData("maxOff", "1", "maxOfficers", 3, "2", "3")]
    [InlineData("maxOff", "1", "maxOfficers", 0, "0", "1")]
    [InlineData("maxHonor", "500", "maxHonor", 500, "500", "1000")]
    [InlineData("rarGold", "10", "tradeRaresGold", 5, "5", "15")]
    [InlineData("sbBonus", "0.05", "strongBoxBonus", 0.15, "+15%", "+20%")]
    [InlineData("reqCd", "0.1", "requestCooldown", 0.1, "-10%", "-20%")]
    [InlineData("reqCd", "0.05", "requestCooldown", 0, "-0%", "-5%")]
    [InlineData("mystery", "3", null, 0, "0", "3")]
    public void The_tooltip_shows_the_bonus_now_and_after_the_perk(string type, string inc, string? property, double value, string now, string next)
    {
        var alliance = Game.Alliance!;
        // A null property matches no case, which leaves the alliance untouched for the unknown
        // type.
        switch (property)
        {
            case "maxMembers": alliance.maxMembers.Value = (int)value; break;
            case "maxOfficers": alliance.maxOfficers.Value = (int)value; break;
            case "maxHonor": alliance.maxHonor.Value = (int)value; break;
            case "tradeRaresGold": alliance.tradeRaresGold.Value = (int)value; break;
            case "strongBoxBonus": alliance.strongBoxBonus.Value = (float)value; break;
            case "requestCooldown": alliance.requestCooldown.Value = (float)value; break;
        }
        // The increase is stored under a key equal to the perk's type, as in {"maxMbr": 5}, and
        // Values has to look it up by that name.
        var perk = new PerkData(Data.DataFixtures.Row("{\"uid\": \"" + type + "_1\", \"type\": \"" + type + "\", \"level\": 1, \"data\": {\"" + type + "\": " + inc + "}}"));
        Assert.Equal((now, next), AlliancePerkTooltipControl.Values(perk, alliance));
    }

    [Fact]
    public void Info_opens_one_tooltip_at_a_time_on_the_far_side_of_the_entry_and_a_press_closes_it()
    {
        var screen = OpenScreen();
        var entries = Entries(screen);
        entries[0].OnInfo();
        var first = screen.Tooltip!;
        Assert.Same(screen.perkTooltipContent, first.SceneObject.Transform.Parent);
        // An entry in the left column gets its tooltip on the right, pointing back left, with the
        // pivot at the lower left corner and the background mirrored.
        Assert.True(first.pointingLeft);
        Assert.Equal(Vector2.Zero, first.rectTransform.Pivot);
        Assert.Equal(-1f, first.background!.SceneObject.Transform.LocalScale.X);
        Assert.True(Vector3.Distance(entries[0].rightTooltipRect!.Position, first.rectTransform.Position) < 0.01f);
        Assert.False(string.IsNullOrEmpty(first.currentValue!.text));

        entries[1].OnInfo();
        var second = screen.Tooltip!;
        // The old tooltip is checked as destroyed only after a frame has passed.
        _w.Step();
        Assert.True(first.IsDestroyed);
        Assert.False(second.pointingLeft);
        Assert.Equal(new Vector2(1, 0), second.rectTransform.Pivot);
        Assert.Equal(1f, second.background!.SceneObject.Transform.LocalScale.X);
        Assert.Equal(new Vector2(0.992f, 0.027f), second.content!.Pivot);

        _w.Ui.ui.Mouse(5, 5, true);
        _w.Step();
        Assert.True(second.IsDestroyed);
        Assert.Null(screen.Tooltip);
    }

    [Fact]
    public void A_badge_perks_tooltip_shows_its_emblems_and_no_values()
    {
        var screen = OpenScreen();
        // Asks the screen directly instead of pressing an entry's info button, so the perk only
        // has to be in the list's data, not visible.
        screen.ShowPerkTooltip(screen.Shown.Cast<AlliancePerkProxy>().Single(p => p.uid == "badges_1"), null, true);
        var tip = screen.Tooltip!;
        var shown = tip.badgeImgs.Where(i => i.SceneObject.ActiveSelf).ToList();
        // Slots without an emblem are inactive, so counting the active ones shows that just the
        // two emblems of this perk appear.
        Assert.Equal(2, shown.Count);
        Assert.Equal([AllianceArt.Emblem(6), AllianceArt.Emblem(7)], shown.Select(i => i.Sprite));
        Assert.Equal(["", "", "", ""], new[] { tip.currentValueTitle!.text, tip.nextValueTitle!.text, tip.currentValue!.text, tip.nextValue!.text });
        Assert.Equal(("[badges_1_name]", "[badges_1_desc]"), (tip.perkName!.text, tip.perkDesc!.text));
    }

    [Fact]
    public void The_bonuses_popup_shows_every_bonus_and_follows_the_alliance()
    {
        var alliance = Game.Alliance!;
        alliance.winHonor.Value = 1500;
        alliance.winHonorSolo.Value = 20;
        alliance.tradeRaresGold.Value = 0;
        alliance.tradeEpicsGold.Value = 50;
        alliance.maxOfficers.Value = 3;
        alliance.requestCooldown.Value = 0.1f;
        var screen = OpenScreen();
        screen.OnInfos();
        _w.Step(10);
        var popup = Assert.IsType<AlliancePerksDetailsControl>(Game.UI!.windows!.popup!.current);
        // The solo bonus comes first although it is set second, and 1500 gets a thousands
        // separator, which the honor limit below does not.
        Assert.Equal("<color=yellow>[mode_M1v1]</color>: 20    <color=yellow>[mode_M2v2]</color>: 1,500", popup.honorBonusValue!.text);
        // A bonus of zero is written as a dash, and a positive one with a plus sign.
        Assert.Equal(("-", "+50"), (popup.goldBonusRareValue!.text, popup.goldBonusEpicValue!.text));
        Assert.Equal(("2", "-10%", "-"), (popup.maxOffValue!.text, popup.reqCooldownValue!.text, popup.sbBonusValue!.text));
        Assert.Equal(("5", "2"), (popup.maxCommonRequestValue!.text, popup.maxRareRequestValue!.text));

        alliance.maxOfficers.Value = 0;
        alliance.maxHonor.Value = 1000;
        Assert.Equal("1000", popup.maxHonorValue!.text);
        // The officer line does not follow its value directly as the honor limit does. It still
        // reads 2 here and is rewritten only when a perk update arrives.
        Assert.Equal("2", popup.maxOffValue.text);
        Contribution("rares_1", 130);
        Assert.Equal("-1", popup.maxOffValue.text);

        popup.honorClickCatcher!.OnPointerClick(null!);
        // Closing takes some frames, and the check accepts a popup that is either destroyed or
        // merely inactive. The perks screen below it must still be the current one.
        _w.Step(40);
        Assert.True(popup.IsDestroyed || !popup.SceneObject.ActiveInHierarchy);
        Assert.Same(screen, Game.UI.windows.fullscreen!.current);
    }

    [Fact]
    public void The_screen_lists_the_furthest_perk_first_and_follows_an_acquired_perk()
    {
        // At 250 of 500 epics_1 is further along than the other open perks, so it must head the
        // list.
        Contribution("epics_1", 250);
        var screen = OpenScreen();
        Assert.Equal("epics_1", ((AlliancePerkProxy)screen.Shown[0]!).uid);
        // A perk's second level stays out of the list until its first is complete.
        Assert.DoesNotContain(screen.Shown, p => ((AlliancePerkProxy)p!).uid == "rares_2");
        // Completed: the server sends the new bonuses with the perks, which open the next level.
        Contribution("rares_1", 500);
        // The completed perk leaves the list and rares_2 takes its place. nPerks is 3 because
        // three of the four perks sent have reached 500, with epics_1 still at 250.
        Run(nameof(AllianceUpdateEvent), "{\"rares\": 3, \"nPerks\": 3, \"perks\": [{\"uid\": \"commons_1\", \"cur\": 500, \"req\": 500}, " +
            "{\"uid\": \"maxHonor_1\", \"cur\": 500, \"req\": 500}, {\"uid\": \"rares_1\", \"cur\": 500, \"req\": 500}, {\"uid\": \"epics_1\", \"cur\": 250, \"req\": 500}]}");
        _w.Step(5);
        Assert.Contains(screen.Shown, p => ((AlliancePerkProxy)p!).uid == "rares_2");
        Assert.DoesNotContain(screen.Shown, p => ((AlliancePerkProxy)p!).uid == "rares_1");
    }
}
