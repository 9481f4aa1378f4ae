/*
 * Taps buttons on hub popups and screens and checks the visible answer: the popup is destroyed, a
 * material or sprite changes, or a bubble opens. Popup tests make a HubWorld, open the control and
 * step until its layer is idle before they click. Screen tests let ScreenScene build the screen
 * and reach the same kind of world through `scene.World`. Changes to the profile are made directly
 * on its User, and most checks follow without a step, so they also pin that the controls react at
 * once.
 */
using Vornel.Engine.Objects;
using Vornel.Tests.Data;

namespace Vornel.Tests.Hub;

using Vornel.Client.Data;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Hud;
using Vornel.Client.Ui.Store;

/// <summary>Popups and controls a player taps: each closes, acts, or shows that it cannot and says why.</summary>
[Collection(GlobalState.Name)]
public class PopupActionTests
{
    [Fact]
    public void The_vip_offer_closes_with_its_x()
    {
        using var w = new HubWorld();
        var popup = StoreFeaturedVipControl.ShowVipPopup(ScreenContext.Root, null)!;
        // The click waits for the opening to end, and the closing is awaited as well, since the
        // popup is not destroyed within the click.
        w.StepUntil(() => w.Ui.Popups.isIdle, "the popup opened");
        w.Click(popup.closeButton!);
        w.StepUntil(() => popup.IsDestroyed, "the popup closed");
    }

    /// <summary>
    /// The flag picks the offer's data and its popup: a monthly one with a start and a number of
    /// days, or a starter kit tied to a faction. Each kind is opened twice, first as a last chance
    /// and then as a first offer.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_first_offer_closes_at_a_tap_beside_it_and_a_last_chance_one_stays(bool monthly)
    {
        using var w = new HubWorld();
        var offer = new PurchaseData(DataFixtures.Row(monthly
            ? """{"uid":"offer_march_2026","usd":999,"usdValue":2000,"gold":500,"vipGold":600,"gems":50,"vipGems":60,"cards":{"bl_rifle":3},"skins":null,"startsAt":"2026-03-01","expiresAfter":10}"""
            : """{"uid":"starterkit_bl","usd":499,"gold":500,"vipGold":600,"gems":50,"vipGems":60,"cards":{"bl_rifle":3},"skins":null,"faction":"blue","startsAt":null}"""));
        foreach (var last in new[] { true, false })
        {
            var template = monthly ? (Control?)w.Ui.root.references!.monthlyOfferPopupControl : w.Ui.root.references!.purchaseOfferPopupControl;
            var popup = (ObjectControl)HubPopups.Open(template, WindowsManager.MenuLayer.Fullscreen, monthly, false)!;
            // The data is set after opening, and its second argument marks the last chance that
            // the rest of the loop depends on.
            popup.data = monthly ? new MonthlyOfferPopupControl.Data(offer, last) : new PurchaseOfferPopupControl.Data(offer, last);
            w.StepUntil(() => w.Ui.Fullscreens.isIdle, "the popup opened");
            // A point near the screen's corner, outside the popup; the 30 steps then give a
            // closing popup time to be destroyed.
            w.Click(30, 30);
            w.Step(30);
            Assert.Equal(!last, popup.IsDestroyed);
            if (last)
                ((OfferPopupControl)popup).cancelButton!.onClick.Invoke();
            // The last chance offer goes only now, by its cancel button. For a first offer this
            // returns at once. Either way the layer is free before the next round opens.
            w.StepUntil(() => popup.IsDestroyed, "the popup closed");
        }
    }

    /// <summary>
    /// The grey look is the tile's own desaturate material on the button's image. It must change
    /// together with interactable, and right when freePack rises from 0 to 1.
    /// </summary>
    [Fact]
    public void The_free_tile_looks_greyed_while_no_pack_waits()
    {
        using var scene = new ScreenScene<HubHomeControl>(HubHomeControl.TemplatePath);
        var tile = scene.Screen.freeButton!;
        var image = tile.button!.mainImage!;
        Assert.False(tile.button.interactable);
        Assert.Same(tile.desaturate, image.Material);
        scene.World!.User.freePack.Value = 1;
        Assert.True(tile.button.interactable);
        Assert.NotSame(tile.desaturate, image.Material);
    }

    [Fact]
    public void The_second_and_third_decks_show_a_lock_without_vip_and_their_numbers_with_it()
    {
        using var scene = new ScreenScene<HubArmyControl>(HubArmyControl.TemplatePath);
        var army = scene.Screen;
        // The two VIP images belong to decks two and three and show when the numbers there do not.
        // The first deck keeps its number in both cases, but all three toggles are greyed and
        // locked without VIP.
        void Shows(bool vip)
        {
            Assert.Equal([!vip, !vip], army.vipImages.Select(i => i!.SceneObject.ActiveInHierarchy));
            Assert.Equal([true, vip, vip], army.deckToggles.Select(t => t!.buttonLayerdText!.SceneObject.ActiveInHierarchy));
            Assert.All(army.deckToggles, t => Assert.Equal(vip, t!.interactable));
            Assert.All(army.deckToggles, t => Assert.Equal(vip, t!.mainImage!.Material != t.desaturate));
        }
        Shows(false);
        scene.World!.User.vip.Value = true;
        Shows(true);
    }

    /// <summary>
    /// Starts the goal at 0, then lifts it to exactly the required amount, which already counts as
    /// reached. UpdateUI is called by hand before the row is read again, and the button must then
    /// carry its normal sprite.
    /// </summary>
    [Fact]
    public void A_goal_not_reached_shows_no_claim_button_and_a_reached_one_the_green()
    {
        using var w = new HubWorld();
        w.User.dailygoals.Deserialize(Engine.Json.DeserializeObject("{\"goals\":[{\"uid\":\"mission_medium\",\"current\":0}]}"));
        var goal = w.User.dailygoals.goals[0];
        var row = Control.Clone(Control.TemplateOf<AchievementDailyGoalControl>(Templates.Find(AchievementDailyGoalControl.TemplatePath)!));
        row.data = new AchievementDailyGoalControl.Data { dailyGoal = goal };
        var claim = row.claimButton!;
        Assert.False(claim.canBeClicked);
        Assert.False(claim.SceneObject.ActiveSelf);
        goal.current.Value = (int)goal.Data!.Required;
        row.UpdateUI();
        Assert.True(claim.SceneObject.ActiveSelf);
        Assert.True(claim.canBeClicked);
        Assert.Same(claim.normalTopSprite, claim.topImage!.Sprite);
    }

    [Fact]
    public void The_manpower_overflow_question_mark_opens_its_bubble_and_closes_it_again()
    {
        using var scene = new ScreenScene<SettingsControl>(SettingsControl.TemplatePath, WindowsManager.MenuLayer.Popup);
        // The texts are set before the tap, so that the bubble shows them when it opens.
        scene.World!.Text(("ap_overflow", "Manpower overflow"), ("ap_overflow_description", "Cards may be tried beyond the manpower."));
        scene.World.StepUntil(() => scene.World.Ui.Popups.isIdle, "the settings opened");
        scene.World.Click(scene.Screen.apOverflowInfoButton!);
        // The bubble is looked up below the button itself, where the tap puts it.
        var bubble = scene.Screen.apOverflowInfoButton!.SceneObject.GetComponentInChildren<InfoBubbleControl>();
        Assert.NotNull(bubble);
        Assert.Equal(("Manpower overflow", "Cards may be tried beyond the manpower."), (bubble!.infoTitle!.text, bubble.infoDesc!.text));
        Assert.True(bubble.SceneObject.ActiveInHierarchy);
        scene.World.Click(scene.Screen.apOverflowInfoButton!);
        // The second tap only deactivates the bubble: the same object is read again and must still
        // exist.
        Assert.False(bubble.SceneObject.ActiveInHierarchy);
    }
}
