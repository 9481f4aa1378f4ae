/*
 * Builds the templates of the daily card shop: the section, its list of offers, an offer cell and
 * the card purchase popup. They are linked from the outside in: each of the first three Build
 * methods looks up the next template by its path and stores it in a field, from which the controls
 * clone at run time. An inner template must therefore be findable when the outer one is built.
 * Positions that change with the number of upgrades are stored on the list control here and
 * applied by its OnUpdateUI, so layout numbers and behaviour have to be changed together.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Store;

using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

public partial class HubStoreTibblesControl
{
    public const string TemplatePath = StoreKit.FOLDER + "HubStoreTibblesControl.prefab";

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        UiKit.Fill(root.RectTransform!);
        var section = root.AddComponent<HubStoreTibblesControl>();
        UITemplates.AddTransition(root, popup: false);
        // The list control is cloned into this object, and Shutdown destroys all its children, so
        // nothing permanent should be placed under it.
        section.content = UiKit.Fill(root.Transform, "Content").RectTransform;
        // The lookup result is used without a null check, so StoreObjectsUnitsControl's template
        // has to be available under its path by now.
        section.tibblesTemplate = Control.TemplateOf<StoreObjectsUnitsControl>(Templates.Find(StoreObjectsUnitsControl.TemplatePath)!);
    }
}

// The card offers over the three upgrade slots on the left; the countdown and the reset on the right.
public partial class StoreObjectsUnitsControl
{
    public const string TemplatePath = StoreKit.FOLDER + "StoreObjectsUnitsControl.prefab";

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        UiKit.Fill(root.RectTransform!);
        var list = root.AddComponent<StoreObjectsUnitsControl>();
        // Low enough that its header clears the store's VIP banner along the top.
        var left = UiKit.Centered(root.Transform, "Offers", UiKit.Center, new Vector2(-150, -34), new Vector2(900, 524));
        // Two resting heights for the header over the cards: the upper with at least one upgrade
        // shown, the lower without. OnUpdateUI takes the Y alone and keeps the header's own X.
        list.topHeaderPos = new Vector2(0, -26);
        list.botHeaderPos = new Vector2(0, -118);
        var header = UiKit.Centered(left.Transform, "ALaCarteHeader", UiKit.Top, list.topHeaderPos, new Vector2(600, 36));
        list.unitsTitle = StoreKit.Line(header.Transform, "Title", UiKit.Center, Vector2.Zero, new Vector2(600, 36), 26, Palette.Gold);
        list.aLaCarteHeader = header.RectTransform;
        // The card row moves with the header: up at 120 to leave room for the upgrade slots, down
        // at 10 when there are none.
        list.purchasesTop = new Vector2(0, 120);
        list.purchasesMiddle = new Vector2(0, 10);
        var row = UiKit.Centered(left.Transform, "Purchases", UiKit.Center, list.purchasesTop, new Vector2(700, 190));
        // Keeps one to three cards centred. Three cells of 190 with two gaps of 26 take 622 of the
        // row's 700.
        var layout = row.AddComponent<HorizontalLayout>();
        layout.Alignment = ChildAlignment.MiddleCenter;
        layout.Spacing = 26;
        list.purchasesRow = row.RectTransform;
        // The same object serves twice: as purchasesRow it is moved, as content it is the parent
        // of the card cells.
        list.content = row.RectTransform;
        var upgrades = UiKit.Centered(left.Transform, "InstantUpgradesHeader", UiKit.Center, new Vector2(0, -6), new Vector2(600, 34));
        list.upgradesTitle = StoreKit.Line(upgrades.Transform, "Title", UiKit.Center, Vector2.Zero, new Vector2(600, 34), 24, Palette.GemBlue);
        // Hidden together with the slots' placeholders when no upgrade is shown.
        list.instantUpgradesHeader = upgrades.RectTransform;
        (list.bkg01, list.instUpgr01Content) = Slot(left.Transform, "InstUpgr01", -206);
        (list.bkg02, list.instUpgr02Content) = Slot(left.Transform, "InstUpgr02", 0);
        (list.bkg03, list.instUpgr03Content) = Slot(left.Transform, "InstUpgr03", 206);

        // Its foot above the upgrade slots' row.
        var side = UiKit.Centered(root.Transform, "Side", UiKit.Right, new Vector2(-180, 20), new Vector2(300, 320));
        UiKit.Panel(side, Palette.PanelDark);
        list.shopTimerTitle = StoreKit.Line(side.Transform, "TimerTitle", UiKit.Top, new Vector2(0, -40), new Vector2(280, 32), 22, Palette.DimText);
        list.shopTimerText = StoreKit.Line(side.Transform, "Timer", UiKit.Top, new Vector2(0, -84), new Vector2(280, 44), 32, Color.White);
        var (refresh, refreshLabel) = CompetitiveKit.PressButton(side.Transform, "RefreshButton", UiKit.Bottom, new Vector2(0, 100), new Vector2(240, 110),
            Palette.WidgetButton, "", 26);
        list.refreshButton = refresh;
        list.refreshButtonText = refreshLabel;
        // Raises the lower edge of the label by 46, which keeps the foot of the button free for
        // the price and the gem.
        refreshLabel.SceneObject.RectTransform!.OffsetMin = new Vector2(0, 46);
        // The price and the gem hang under the button's contentToMove and not under the button
        // itself, so they move with that content.
        var content = refresh.contentToMove!.SceneObject.Transform;
        list.refreshPriceText = StoreKit.Line(content, "Price", UiKit.Bottom, new Vector2(14, 30), new Vector2(160, 40), 28, Color.White);
        var gem = UiKit.Centered(content, "GemIcon", UiKit.Bottom, new Vector2(-62, 30), new Vector2(36, 36));
        UiKit.Icon(gem, HubArt.Gem);
        // Kept so that the gem can be hidden while the price line shows a number of free resets
        // instead of a cost.
        list.gemIcon = gem;
        var vip = UiKit.Centered(side.Transform, "VipTag", UiKit.Bottom, new Vector2(0, 24), new Vector2(90, 28));
        UiKit.Panel(vip, Palette.Gold);
        UiKit.Layered(UiKit.Fill(vip.Transform, "Text"), "VIP", 18, Palette.DarkText);
        // Shown to VIP players alone; OnVipChanged sets it on each full redraw and on each change
        // of the flag.
        list.vipTag = vip;
        // OnUpdateUI draws nothing without this template, so the cell's template must be found
        // here.
        list.cardTemplate = Control.TemplateOf<StoreUnitPackageControl>(Templates.Find(StoreUnitPackageControl.TemplatePath)!);
    }

    /// <summary>
    /// Makes one upgrade slot with two sibling layers, so the dash can be hidden without hiding an
    /// offer. The callers place slots at -206, 0 and 206; with a width of 190 that leaves 16
    /// between them.
    /// </summary>
    private static (SceneObject placeholder, RectTransform content) Slot(Transform parent, string name, float x)
    {
        var slot = UiKit.Centered(parent, name, UiKit.Center, new Vector2(x, -130), new Vector2(190, 190));
        var placeholder = UiKit.Fill(slot.Transform, "Placeholder");
        UiKit.Panel(placeholder, Palette.PanelDark.WithAlpha(0.6f));
        // The dash marks an empty slot. It is seen when this slot has no offer to show but another
        // one has.
        UiKit.Layered(UiKit.Fill(placeholder.Transform, "Dash"), "\u2014", 30, Palette.DimText);
        var content = UiKit.Fill(slot.Transform, "Content");
        return (placeholder, content.RectTransform!);
    }
}

// An offer: the figurine over the name and rarity, the price below; the levels for an upgrade.
public partial class StoreUnitPackageControl
{
    public const string TemplatePath = StoreKit.FOLDER + "StoreUnitPackageControl.prefab";

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        var cell = root.AddComponent<StoreUnitPackageControl>();
        var (body, button) = StoreKit.Cell(root, new Vector2(190, 190), Palette.Panel);
        cell.selectionButton = button;
        // The button's own image doubles as the cell's background, which OnUpdateUI recolours for
        // an instant upgrade.
        cell.background = button.mainImage;
        // Between the upgrade's levels at the top and the name: neither is drawn over the figurine.
        cell.unitImage = StoreKit.Picture(body.Transform, "Figurine", UiKit.Top, new Vector2(0, -58), new Vector2(110, 62));
        // Room for a long name on two lines above the rarity, and the cell's whole width for two words on one.
        cell.unitName = StoreKit.Line(body.Transform, "Name", UiKit.Center, new Vector2(0, -14), new Vector2(190, 38), 16, Color.White);
        // Fits without slack: the name ends 33 below the centre, where the rarity starts, and the
        // rarity ends at 53, 2 above the price bar in a cell 190 high.
        cell.unitRarity = StoreKit.Line(body.Transform, "Rarity", UiKit.Center, new Vector2(0, -43), new Vector2(180, 20), 15, Color.White);
        var bar = UiKit.Centered(body.Transform, "PriceBar", UiKit.Bottom, new Vector2(0, 22), new Vector2(160, 36));
        UiKit.Panel(bar, Palette.PanelDark);
        cell.packageCost = StoreKit.Line(bar.Transform, "Price", UiKit.Center, Vector2.Zero, new Vector2(156, 34), 22, Color.White);
        // Takes the strip from 2 to 26 below the top edge; the figurine starts at 27, so making
        // this panel taller would run it into the picture.
        var level = UiKit.Centered(body.Transform, "LevelPanel", UiKit.Top, new Vector2(0, -14), new Vector2(170, 24));
        cell.curLvText = StoreKit.Line(level.Transform, "Current", UiKit.Left, new Vector2(36, 0), new Vector2(70, 24), 16, Palette.DimText);
        UiKit.Layered(UiKit.Centered(level.Transform, "Arrow", UiKit.Center, Vector2.Zero, new Vector2(30, 24)), ">", 16, Palette.Gold);
        cell.nextLvText = StoreKit.Line(level.Transform, "Next", UiKit.Right, new Vector2(-36, 0), new Vector2(70, 24), 16, Palette.Gold);
        cell.levelPanel = level;
        // Hidden in the template; OnUpdateUI turns it on for an upgrade of a card the player owns.
        level.SetActive(false);
        // Used when a card sold for gold is tapped; an instant upgrade opens a popup from the
        // screens' own templates.
        cell.unitPackageDetailTemplate = Control.TemplateOf<StoreUnitPackageDetailControl>(Templates.Find(StoreUnitPackageDetailControl.TemplatePath)!);
    }
}

// The card purchase popup: the figurine and the card's texts on the left; copies owned and needed, and the two
// purchases on the right.
public partial class StoreUnitPackageDetailControl
{
    public const string TemplatePath = StoreKit.FOLDER + "StoreUnitPackageDetailControl.prefab";

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        // The window's title line is stored as unitName, so the card's name serves as the popup's
        // title.
        var popup = root.AddComponent<StoreUnitPackageDetailControl>();
        (popup.unitName, popup.backButton) = StoreKit.Window(root, new Vector2(820, 470), Palette.PopupBack);
        popup.unitImage = StoreKit.Picture(root.Transform, "Figurine", UiKit.Left, new Vector2(200, 40), new Vector2(260, 220));
        // The animated figurine plays over the still picture once its renderer has it.
        var animated = UiKit.Centered(root.Transform, "AnimatedFigurine", UiKit.Left, new Vector2(200, 40), new Vector2(220, 220));
        popup.unitAnimateImage = animated.AddComponent<RawImage>();
        // The animated picture takes no pointer input, so it cannot catch a tap meant for
        // something beneath it.
        popup.unitAnimateImage.RaycastTarget = false;
        animated.SetActive(false);
        popup.unitRarity = StoreKit.Line(root.Transform, "Rarity", UiKit.Left, new Vector2(200, -90), new Vector2(300, 30), 22, Color.White);
        var mp = UiKit.Centered(root.Transform, "MpPanel", UiKit.Left, new Vector2(200, -128), new Vector2(120, 34));
        UiKit.Panel(mp, Palette.PanelDark);
        popup.mpCost = StoreKit.Line(mp.Transform, "Cost", UiKit.Center, Vector2.Zero, new Vector2(110, 30), 22, Palette.XpFill);
        popup.mpPanel = mp;
        popup.unitDesc = StoreKit.Line(root.Transform, "Description", UiKit.Bottom, new Vector2(-200, 56), new Vector2(360, 70), 16, Palette.DimText);
        popup.unitDesc.enableWordWrapping = true;
        var right = UiKit.Centered(root.Transform, "Right", UiKit.Right, new Vector2(-200, 0), new Vector2(360, 360));
        popup.youHaveText = StoreKit.Line(right.Transform, "YouHave", UiKit.Top, new Vector2(-60, -30), new Vector2(220, 30), 20, Palette.DimText,
            TextAlignment.MiddleLeft);
        popup.currentCardCount = StoreKit.Line(right.Transform, "Owned", UiKit.Top, new Vector2(120, -30), new Vector2(100, 30), 24, Color.White);
        // Groups the caption and its number under one object, stored as neededCardRect, so the
        // pair can be handled as a row. Their X positions repeat those of the row above, which
        // keeps the captions and the numbers in two columns.
        var need = UiKit.Centered(right.Transform, "Needed", UiKit.Top, new Vector2(0, -68), new Vector2(360, 30));
        popup.youNeedText = StoreKit.Line(need.Transform, "Text", UiKit.Center, new Vector2(-60, 0), new Vector2(220, 30), 20, Palette.DimText,
            TextAlignment.MiddleLeft);
        popup.neededCardCount = StoreKit.Line(need.Transform, "Count", UiKit.Center, new Vector2(120, 0), new Vector2(100, 30), 24, Palette.Gold);
        popup.neededCardRect = need;
        (popup.buy1ButtonTweener, popup.buy1ButtonText, popup.cost1) = BuyButton(right.Transform, "Buy1", -40);
        (popup.buy10ButtonTweener, popup.buy10ButtonText, popup.cost10) = BuyButton(right.Transform, "Buy10", -150);
    }

    /// <summary>
    /// Makes a buy button with its caption above a coin and a price, and returns the button, the
    /// caption and the price in that order; the caption and the price have the same type, so
    /// swapping them would still compile. The two callers place buttons 92 high at -40 and -150,
    /// which leaves 18 between them.
    /// </summary>
    private static (TweenerButtonController, LayeredTextControl, LayeredTextControl) BuyButton(Transform parent, string name, float y)
    {
        var (button, label) = CompetitiveKit.PressButton(parent, name, UiKit.Center, new Vector2(0, y), new Vector2(300, 92), Palette.Play, "", 24);
        // Lifts the caption's lower edge by 40, leaving the foot of the button to the coin and the
        // price.
        label.SceneObject.RectTransform!.OffsetMin = new Vector2(0, 40);
        var content = button.contentToMove!.SceneObject.Transform;
        UiKit.Icon(UiKit.Centered(content, "Coin", UiKit.Bottom, new Vector2(-70, 28), new Vector2(34, 34)), HubArt.Coin);
        var cost = StoreKit.Line(content, "Cost", UiKit.Bottom, new Vector2(16, 28), new Vector2(150, 38), 28, Color.White);
        return (button, label, cost);
    }
}
