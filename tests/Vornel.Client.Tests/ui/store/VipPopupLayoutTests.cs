/*
 * Checks that opening the VIP details over the VIP offer leaves just one close button in sight. A
 * shared helper opens both popups and works out from the page layout which close buttons are
 * uncovered. One test class uses it without a window and also closes the details again; the other
 * repeats the opening in a real window and looks for stray red pixels in a screenshot.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Tests;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Tests.Store;

using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Store;

/// <summary>The VIP details opened over the VIP offer: one close button in sight, the details'.</summary>
internal static class VipDetailsOverOffer
{
    /// <summary>The offer as the store's VIP cell opens it, then its info button pressed.</summary>
    public static (StoreFeaturedVipControl offer, StoreVipDetailControl details) Open(Hub.HubWorld w)
    {
        var offer = StoreFeaturedVipControl.ShowVipPopup(ScreenContext.Root, null)!;
        w.StepUntil(() => w.Ui.Popups.isIdle, "the offer open");
        w.Click(offer.infoButton!);
        // Waits for the right popup and for the popups to be idle, since the details can be
        // current while still opening.
        w.StepUntil(() => w.Ui.Popups.current is StoreVipDetailControl && w.Ui.Popups.isIdle, "the details open");
        w.Step(10);
        return (offer, (StoreVipDetailControl)w.Ui.Popups.current!);
    }

    /// <summary>The close buttons on screen that no window opened later hides.</summary>
    public static List<string> CloseButtonsInSight()
    {
        var page = PageLayout.Read();
        // Lists each stacked window once, in the order its elements appear on the page, which is
        // taken below as the opening order. With the offer at 0 and the details at 1, the offer's
        // button is tested against the details, and the details' button against nothing. A window
        // that is not stacked gets index -1, so it is tested against all the stacked ones.
        var stacked = page.Elements.Where(e => e.Stacked).Select(e => e.Window).Distinct().ToList();
        return page.Elements
            .Where(e => e.Kind == PageLayout.Kind.Button && e.Source.SceneObject.Name == "CloseButton")
            .Where(e => !stacked.Skip(stacked.IndexOf(e.Window) + 1).Any(later => Contains(later.RectTransform!.ScreenRect(), e.Box)))
            .Select(e => e.Window.Name)
            .ToList();
    }

    /// <summary>
    /// Touching edges count as inside. A button that is only partly covered is not contained, so it
    /// still counts as in sight.
    /// </summary>
    private static bool Contains(Rect outer, Rect inner) =>
        inner.XMin >= outer.XMin && inner.XMax <= outer.XMax && inner.YMin >= outer.YMin && inner.YMax <= outer.YMax;
}

[Collection(GlobalState.Name)]
public class VipDetailsLayoutTests
{
    [Fact]
    public void The_vip_details_over_the_offer_hide_the_offers_close_button_and_their_own_closes_them_back_to_the_offer()
    {
        using var w = new Hub.HubWorld();
        var (offer, details) = VipDetailsOverOffer.Open(w);
        Assert.Equal([nameof(StoreVipDetailControl)], VipDetailsOverOffer.CloseButtonsInSight());
        Assert.Empty(PageLayout.Read().Faults());
        w.Click(details.closeButton!);
        w.StepUntil(() => details.IsDestroyed && w.Ui.Popups.isIdle, "the details closed");
        // The same instance must return: the offer stays alive under the details and is not opened
        // anew.
        Assert.Same(offer, w.Ui.Popups.current);
        Assert.Equal([nameof(StoreFeaturedVipControl)], VipDetailsOverOffer.CloseButtonsInSight());
    }
}

/// <summary>The same in the window under Xvfb. VORNEL_KEEP_SHOTS=DIR keeps the picture.</summary>
[Collection(RaylibCollection.NAME)]
public class VipDetailsScreenshotTests
{
    [ScreenshotFact]
    public void The_vip_details_over_the_offer_show_one_red_close_button()
    {
        using var scene = new ScreenScene<HubControl>(HubControl.TemplatePath, WindowsManager.MenuLayer.Main, window: true);
        var w = scene.World!;
        Hub.PvpTabScreenshotTests.English(w);
        var (offer, details) = VipDetailsOverOffer.Open(w);
        var shot = scene.Screenshot("vip-details-over-offer");
        static bool Red(Color32 p) => p.R > 150 && p.G < 110 && p.B < 110;
        var own = details.closeButton!.SceneObject.RectTransform!.ScreenRect();
        var under = offer.closeButton!.SceneObject.RectTransform!.ScreenRect();
        // Sampled 0.3 of the height from the centre, which is inside the button, as its edge is at
        // 0.5, but clear of its middle.
        Assert.True(Red(shot.GetPixel((int)own.Center.X, (int)(own.Center.Y + own.Height * 0.3f))), "the details' close button is drawn");
        // Red in the offer's button's square, away from the details' button: the offer's X peeking out.
        var peeking = 0;
        // Points inside the details' button are left out, because its own red would be counted as
        // the offer's where the two squares overlap.
        for (var y = (int)under.YMin; y < (int)under.YMax; y++)
        for (var x = (int)under.XMin; x < (int)under.XMax; x++)
            if (!own.Contains(new Vector2(x, y)) && Red(shot.GetPixel(x, y)))
                peeking++;
        Assert.True(peeking == 0, $"{peeking} pixels of the offer's close button show beside the details'");
        Assert.Equal([nameof(StoreVipDetailControl)], VipDetailsOverOffer.CloseButtonsInSight());
    }
}
