/*
 * Builds special offers from JSON rows and checks Game.Showing, whose nullable bool says whether
 * an offer is due, and Game.CheckOffers, which opens one offer in a popup and records it with a
 * SetFlag message. Offer makes the rows with start dates counted back from the world's clock, and
 * Of turns the nullable answer into the Due names the theories use. Each test makes its own
 * HubWorld, but HubWorld.Data is static, so the test that replaces its offer list has to put the
 * old one back.
 */
using System.Globalization;
using Vornel.Tests.Data;

namespace Vornel.Tests.Hub;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Store;

/// <summary>The special offers the hub announces: which is due, first or last, and one per repop window.</summary>
[Collection(GlobalState.Name)]
public class OfferCheckTests
{
    /// <summary>
    /// A start text wins over startedDaysAgo. With both null the row has no startsAt at all, which
    /// is how a test gets an untimed offer.
    /// </summary>
    private static PurchaseData Offer(HubWorld w, string uid, int priority, int? startedDaysAgo, int days = 7,
        int flag = 10, int pflag = 11, int lflag = 12, string? start = null)
    {
        // The date is cut to midnight UTC, so 2 days ago means two whole days plus the part of
        // today that has passed, and -1 gives tomorrow.
        var starts = start ?? (startedDaysAgo is { } ago
            ? w.Clock.GetUtcNow().UtcDateTime.Date.AddDays(-ago).ToString("yyyy-M-d", CultureInfo.InvariantCulture)
            : null);
        return new PurchaseData(DataFixtures.Row($$"""
            {"uid": "{{uid}}", "priority": {{priority}}, "flag": {{flag}}, "pflag": {{pflag}}, "lflag": {{lflag}},
             "expiresAfter": {{days}}{{(starts != null ? ", \"startsAt\": \"" + starts + "\"" : "")}}}
            """));
    }

    public enum Due { None, First, Last }

    /// <summary>
    /// Showing answers false for a first announcement, true for a last one and null when nothing is
    /// due.
    /// </summary>
    private static Due Of(bool? showing) => showing switch { false => Due.First, true => Due.Last, _ => Due.None };

    /// <summary>
    /// With 7 days to run, day 2 is inside the run. Day 17 is past the end at day 7 but before 7 +
    /// 14 = 21, and day 22 is past that too. A start of -1 lies in the future.
    /// </summary>
    [Theory]
    [InlineData(2, 7, Due.First)]
    [InlineData(17, 7, Due.Last)]
    [InlineData(22, 7, Due.None)]
    [InlineData(-1, 7, Due.None)]
    public void A_timed_offer_is_due_while_it_runs_and_a_last_time_within_two_weeks_of_its_end(int startedDaysAgo, int days, Due due)
    {
        using var w = new HubWorld();
        Assert.Equal(due, Of(Game.Showing(Offer(w, "pack", 1, startedDaysAgo, days), w.User, w.Clock.GetUtcNow().UtcDateTime)));
    }

    /// <summary>
    /// The first row is the well-formed control. Each later row spoils a single value, so a None
    /// can only come from that value.
    /// </summary>
    [Theory]
    [InlineData(10, 11, 12, null, Due.First)]
    [InlineData(0, 11, 12, null, Due.None)]
    [InlineData(300, 11, 12, null, Due.None)]
    [InlineData(10, -3, 12, null, Due.None)]
    [InlineData(10, 11, 12, "2025-13-40", Due.None)]
    [InlineData(10, 11, 12, "soon", Due.None)]
    public void Malformed_flags_or_start_dates_skip_the_offer(int flag, int pflag, int lflag, string? start, Due due)
    {
        using var w = new HubWorld();
        // The days-ago start is used only when no text is given, so the control row started
        // yesterday and is still running.
        var offer = Offer(w, "pack", 1, start == null ? 1 : null, 7, flag, pflag, lflag, start);
        Assert.Equal(due, Of(Game.Showing(offer, w.User, w.Clock.GetUtcNow().UtcDateTime)));
    }

    [Fact]
    public void A_bought_offer_is_never_due_and_an_untimed_one_follows_the_shop()
    {
        using var w = new HubWorld();
        var now = w.Clock.GetUtcNow().UtcDateTime;
        var untimed = Offer(w, "featured", 1, null);
        Assert.Equal(Due.None, Of(Game.Showing(untimed, w.User, now)));
        // Without dates, a shop feature with the offer's uid is what makes it due.
        w.User.shop.features.Add(new ShopFeature(DataFixtures.Row("""{"uid": "featured"}""")));
        Assert.Equal(Due.First, Of(Game.Showing(untimed, w.User, now)));
        // With pflag 11 set and the feature gone from the shop, the same offer becomes due a last
        // time.
        w.User.flags.SetFlag(11, true);
        w.User.shop.features.Clear();
        Assert.Equal(Due.Last, Of(Game.Showing(untimed, w.User, now)));
        // Flag 10 stands for the purchase and overrides the last-time answer of the step before.
        w.User.flags.SetFlag(10, true);
        Assert.Equal(Due.None, Of(Game.Showing(untimed, w.User, now)));
    }

    /// <summary>
    /// Each counter has to reach five alone: 4 battles and 4 missions make eight together and still
    /// bring nothing.
    /// </summary>
    [Theory]
    [InlineData(4, 4, false)]
    [InlineData(5, 0, true)]
    [InlineData(0, 5, true)]
    public void Five_battles_or_missions_bring_the_first_due_offer_by_priority_once_per_window(int battles, int missions, bool shown)
    {
        using var w = new HubWorld();
        var data = HubWorld.Data;
        var kept = data.priorityPurchases;
        try
        {
            w.User.stats.playCount.Value = battles;
            w.User.stats.missionsCompleted.Value = missions;
            // The flag numbers differ between the offers, so the number in a SetFlag message tells
            // which offer was announced and in which role.
            var later = Offer(w, "later", 5, 1, flag: 20, pflag: 21, lflag: 22);
            var sooner = Offer(w, "sooner", 2, 1, flag: 30, pflag: 31, lflag: 32);
            data.priorityPurchases = [sooner, later];
            var opened = new List<object?>();
            // CheckPopup takes the place of the real monthly popup, so the data handed over can be
            // read back from it.
            w.Ui.root.references!.monthlyOfferPopupControl = Control.TemplateOf<CheckPopup>(w.Ui.ui.Register("Monthly", root =>
            {
                root.RectTransform!.SizeDelta = new System.Numerics.Vector2(400, 300);
                root.AddComponent<CheckPopup>();
            }));
            Game.CheckOffers();
            if (!shown)
            {
                Assert.Empty(w.Sent("SetFlag"));
                return;
            }
            var popup = Assert.IsType<CheckPopup>(w.Ui.Fullscreens.current);
            var offer = Assert.IsType<MonthlyOfferPopupControl.Data>(popup.data);
            Assert.Same(sooner, offer.purchaseData);
            Assert.False(offer.isExpired);
            // 31 is the pflag of the sooner offer. Its lflag 32 would mean a last-time
            // announcement.
            Assert.Equal(31L, Convert.ToInt64(Assert.Single(w.Sent("SetFlag"))["flag"]));
            w.Ui.root.RemoveAllWindows(WindowsManager.MenuLayer.Fullscreen);
            // The screen is clear again but the window has not passed, so the next check must
            // leave the count at one message.
            w.Step(60);
            Game.CheckOffers();
            Assert.Single(w.Sent("SetFlag"));
            // The constant is taken as seconds, and one more second steps past the window. The
            // sooner offer has had its first showing, so the later one follows with its pflag 21.
            w.Clock.Advance(TimeSpan.FromSeconds(HubWorld.Data.constants!.offer_window_repop_min + 1));
            Game.CheckOffers();
            Assert.Equal(21L, Convert.ToInt64(w.Sent("SetFlag")[^1]["flag"]));
        }
        finally
        {
            data.priorityPurchases = kept;
        }
    }
}
