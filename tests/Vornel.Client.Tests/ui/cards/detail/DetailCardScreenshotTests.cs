/*
 * Draws the detail window and its popups in a real window, saves pictures under fixed names and
 * samples a few pixels or control fields to prove the right things were drawn. A test opens the
 * window, waits until the figurine is loaded or the window layer is idle, steps some frames and
 * takes the shot, so that an opening transition does not spoil the picture. Pixel rows count from
 * the foot of a screen 720 high, so a height measured from the top is subtracted before a lookup.
 * Near allows for small colour differences.
 */
using Vornel.Engine;
using Vornel.Engine.Tests;

namespace Vornel.Tests.Cards;

using Vornel.Client.App;
using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Framework;

/// <summary>The detail window as drawn: the figurine turning on its stage, the rarity, the rows and the level.</summary>
[Trait("Category", "Window")]
[Collection(RaylibCollection.NAME)]
public class DetailCardScreenshotTests
{
    /// <summary>
    /// Scales the 0 to 1 floats of the palette colour to the 0 to 255 bytes of the pixel and
    /// compares channel by channel. Each difference must be strictly below the tolerance, and alpha
    /// is ignored.
    /// </summary>
    private static bool Near(Color32 a, Color b, int tolerance = 30) =>
        Math.Abs(a.R - b.R * 255) < tolerance && Math.Abs(a.G - b.G * 255) < tolerance && Math.Abs(a.B - b.B * 255) < tolerance;

    /// <summary>
    /// Takes two shots 20 frames apart: the first shows that something stands on the stage, the
    /// pair that it moves.
    /// </summary>
    [ScreenshotFact]
    public void The_window_shows_the_turning_figurine_centred_and_its_stat_rows()
    {
        using var w = new CardWorld(DetailWindow.Profile(DetailWindow.Rifle), window: true);
        var window = DetailWindow.Open("bl_hmg", ["bl_rifle", "bl_hmg"]);
        w.StepUntil(() => window.currentFigurine != null && Game.UI!.windows!.fullscreen!.isIdle, "the figurine on the stage");
        w.Step(10);
        var first = w.Screenshot("detail-window");
        w.Step(20);
        var second = w.Screenshot("detail-window-later");
        // The figurine's stage sits in the left pane, its middle at (270, 352) from the top-left of the screen.
        var changed = 0;
        var drawn = 0;
        // Samples every fourth pixel of a 300 by 300 square, 75 * 75 = 5625 points. A point counts
        // as drawn when it is neither the panel's colour nor the glow's, the glow getting a wider
        // tolerance. The limits of 200 and 20 are low so that the figurine's pose at the moment of
        // the shot does not matter.
        for (var y = 200; y < 500; y += 4)
            for (var x = 120; x < 420; x += 4)
            {
                var a = first.GetPixel(x, 719 - y);
                if (!Near(a, Palette.PanelDark, 12) && !Near(a, Palette.Glow, 40))
                    drawn++;
                // An exact comparison, so anything else that moves in this square would count as
                // turning too.
                if (!a.Equals(second.GetPixel(x, 719 - y)))
                    changed++;
            }
        Assert.True(drawn > 200, "the figurine is drawn on its stage: " + drawn);
        Assert.True(changed > 20, "the figurine turns between two frames: " + changed);
        Assert.Equal("Hit points", window.hp!.title!.text);
    }

    [ScreenshotFact]
    public void The_level_up_panel_counts_its_rows_beside_the_figurine()
    {
        using var w = new CardWorld(DetailWindow.Profile(DetailWindow.Rifle), window: true);
        var window = DetailWindow.Open("bl_rifle");
        w.StepUntil(() => window.currentFigurine != null && Game.UI!.windows!.fullscreen!.isIdle, "the figurine on the stage");
        // The rifle's 3 copies cover the 2 that level 2 needs, so the click leads to the level-up
        // panel and not to the instant upgrade popup.
        window.OnUpgradeNowClick();
        w.Step(40);
        // The shot must fall while the numbers still run; a shorter count or a longer wait above
        // would fail here.
        Assert.True(window.levelUpControl!.hp!.IsCounting);
        var shot = w.Screenshot("level-up-panel");
        Assert.Equal("Lvl 2", window.levelUpControl.newLevelText!.text);
        // The panel's continue button, green, at the foot of the right side; the rows' panels above it.
        Assert.True(Near(shot.GetPixel(860, 100), Palette.Play, 40), "the continue button: " + shot.GetPixel(860, 100));
        // This point is 430 down from the top, which is 290 up from the foot.
        Assert.True(Near(shot.GetPixel(1000, 720 - 430), Palette.WidgetPanel, 20), "the attack row: " + shot.GetPixel(1000, 720 - 430));
    }

    [ScreenshotFact]
    public void The_skin_menu_shows_the_cells_and_a_locked_skin_its_price()
    {
        // Takes the desert skin away from the rifle so that its cell is locked and carries a
        // price.
        using var w = new CardWorld(DetailWindow.Profile(DetailWindow.Rifle.Replace("\"skins\":[\"bl_rifle_desert\"]", "\"skins\":[]")), window: true);
        var window = DetailWindow.Open("bl_rifle");
        w.StepUntil(() => window.currentFigurine != null && Game.UI!.windows!.fullscreen!.isIdle, "the figurine on the stage");
        window.skinControl!.OnSkin();
        window.skinControl.cells[1].OnSelect();
        w.Step(20);
        w.Screenshot("skin-menu");
        // The price is checked with the menu closed and the locked skin still selected, when the
        // window's own purchase button shows it.
        window.skinControl.OnCloseSkin();
        w.Step(20);
        Assert.True(window.skinControl.PurchaseButtonVisible);
        Assert.EndsWith("120", window.skinControl.purchaseButton!.layeredText!.text, StringComparison.Ordinal);
        w.Screenshot("skin-locked-price");
    }

    [ScreenshotFact]
    public void The_popups_as_drawn()
    {
        // One copy is short of the 2 needed, and the shop holds an upgrade for the rifle not yet
        // bought, so the upgrade click opens the instant upgrade popup.
        using var w = new CardWorld("""{"gems":100,"level":2,"cards":[{"uid":"bl_rifle","count":1,"level":1,"isPly":true,"upgrade":{"bl_rifle":2,"bl_hmg":2}}],"shop":{"upgrades":[{"uid":"bl_rifle","level":1,"bought":false}]}}""", window: true);
        var window = DetailWindow.Open("bl_rifle");
        w.StepUntil(() => Game.UI!.windows!.fullscreen!.isIdle, "the window");
        window.OnUpgradeNowClick();
        w.StepUntil(() => Game.UI!.windows!.popup!.isIdle, "the instant upgrade popup");
        w.Step(20);
        var shot = w.Screenshot("instant-upgrade");
        Assert.IsType<InstantUpgradePopupControl>(Game.UI!.windows!.popup!.current);
        // Clears the popup and then the window under it, and gives them 30 frames to go, so the
        // next popup is not drawn over them.
        Game.UI.RemoveAllWindows(WindowsManager.MenuLayer.Popup);
        Game.UI.RemoveAllWindows(WindowsManager.MenuLayer.Fullscreen);
        w.Step(30);

        var unlock = UnlockPopupControl.ShowPopup();
        unlock.card = "bl_hmg";
        unlock.type = UnlockPopupControl.UnlockType.UnitUnlock;
        // The card and type are set after the popup is shown, so an idle layer is not enough: its
        // image must also be enabled before the shot.
        w.StepUntil(() => Game.UI.windows.popup.isIdle && unlock.mainImage!.Enabled, "the unlock popup");
        w.Step(10);
        w.Screenshot("unlock-popup");
        // Dismisses the unlock popup first; otherwise the next wait for an idle layer could be met
        // by the old popup.
        unlock.OnContinue();
        w.Step(30);

        LevelUpPopupControl.ShowPlayerLevelUp();
        w.StepUntil(() => Game.UI.windows.popup.isIdle, "the level-up popup");
        w.Step(10);
        w.Screenshot("level-up-popup");
    }

    [ScreenshotFact]
    public void The_stats_and_traits_tabs_as_drawn()
    {
        using var w = new CardWorld(DetailWindow.Profile(DetailWindow.Rifle), window: true);
        var window = DetailWindow.Open("bl_hmg");
        w.StepUntil(() => window.currentFigurine != null && Game.UI!.windows!.fullscreen!.isIdle, "the window");
        // Choosing a tab must show its page and hide the upgrade page, which the assertion below
        // checks as a pair.
        window.toggles!.OnToggle(window.statsToggle!);
        w.Step(5);
        var shot = w.Screenshot("stats-tab");
        Assert.True(window.statsContent!.ActiveSelf && !window.upgradeContent!.ActiveSelf);
        // The hit points row, a raised panel at the top left of the page.
        Assert.True(Near(shot.GetPixel(700, 720 - 290), Palette.WidgetPanel, 20), "the hit points row: " + shot.GetPixel(700, 720 - 290));
        window.OnStatSelect(CardStatsControl.Stat.Hp);
        w.Step(2);
        w.Screenshot("stat-info");
        window.toggles.OnToggle(window.traitsToggle!);
        w.Step(5);
        w.Screenshot("traits-tab");
    }
}
