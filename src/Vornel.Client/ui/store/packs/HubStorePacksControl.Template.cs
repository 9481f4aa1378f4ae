/*
 * Builds four object trees of the store's box section in code: the section, the row of boxes, one
 * box cell and the detail popup. Each Build method makes the scene objects under the given root,
 * adds the control and fills the fields that the control works with at run time. The templates are
 * nested: the section holds the row's template, the row holds the cell's and the cell holds the
 * popup's, looked up by TemplatePath. The controls test many of these fields for null, so one left
 * unset here tends to lose its picture, text or button without an error.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Store;

using Vornel.Client.Scripted;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

public partial class HubStorePacksControl
{
    public const string TemplatePath = StoreKit.FOLDER + "HubStorePacksControl.prefab";

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        UiKit.Fill(root.RectTransform!);
        var section = root.AddComponent<HubStorePacksControl>();
        UITemplates.AddTransition(root, popup: false);
        section.content = UiKit.Fill(root.Transform, "Content").RectTransform;
        // The ! just quiets the compiler: if no template is found under this path, null goes on
        // into TemplateOf.
        section.listTemplate = Control.TemplateOf<StoreObjectsPacksControl>(Templates.Find(StoreObjectsPacksControl.TemplatePath)!);
    }
}

public partial class StoreObjectsPacksControl
{
    public const string TemplatePath = StoreKit.FOLDER + "StoreObjectsPacksControl.prefab";

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        UiKit.Fill(root.RectTransform!);
        var list = root.AddComponent<StoreObjectsPacksControl>();
        // Its foot above the upgrade slots' row.
        var row = UiKit.Centered(root.Transform, "Row", UiKit.Center, new Vector2(0, 44), new Vector2(1240, 300));
        // Cells are 232 wide, so five of them with four gaps of 14 take 5 * 232 + 4 * 14 = 1216 of
        // the row's 1240. A sixth would need 1462 and no longer fit.
        var layout = row.AddComponent<HorizontalLayout>();
        layout.Alignment = ChildAlignment.MiddleCenter;
        layout.Spacing = 14;
        list.content = row.RectTransform;
        list.cellTemplate = Control.TemplateOf<StorePacksPackageControl>(Templates.Find(StorePacksPackageControl.TemplatePath)!);
    }
}

// A box cell: the crate over its name and price; the free box's countdown in place of the price.
public partial class StorePacksPackageControl
{
    public const string TemplatePath = StoreKit.FOLDER + "StorePacksPackageControl.prefab";

    /// <summary>
    /// The root is the slot that the row's layout places; Body inside it carries the visible box
    /// and takes the press. The list shifts Body up or down for the zigzag, so the picture, name,
    /// price and timer have to be under Body to move with it.
    /// </summary>
    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        root.RectTransform!.SizeDelta = new Vector2(232, 300);
        var cell = root.AddComponent<StorePacksPackageControl>();
        var tutorial = root.AddComponent<TutorialUIButton>();
        var body = UiKit.Centered(root.Transform, "Body", UiKit.Center, Vector2.Zero, new Vector2(224, 290));
        var image = UiKit.Rounded(body, Palette.Panel);
        body.AddComponent<Engine.UI.Button>();
        cell.selectionButton = body.AddComponent<ButtonController>();
        cell.selectionButton.mainImage = image;
        // The box lesson waits for a press on the cell.
        tutorial.button = cell.selectionButton;
        var glow = UiKit.Centered(body.Transform, "Particles", UiKit.Top, new Vector2(0, -100), new Vector2(200, 170));
        UiKit.Icon(glow, UiSprites.Disc(64), new Color(1f, 0.85f, 0.4f, 0.3f));
        // The cell shows this glow while the free box can be taken and hides it for other boxes.
        cell.freePackParticles = glow;
        cell.packageImage = StoreKit.Picture(body.Transform, "Picture", UiKit.Top, new Vector2(0, -100), new Vector2(180, 160));
        cell.packName = StoreKit.Line(body.Transform, "Name", UiKit.Bottom, new Vector2(0, 88), new Vector2(214, 34), 22, Palette.Text);
        var bar = UiKit.Centered(body.Transform, "PriceBar", UiKit.Bottom, new Vector2(0, 34), new Vector2(196, 48));
        UiKit.Panel(bar, Palette.PanelDark);
        cell.packageCost = StoreKit.Line(bar.Transform, "Price", UiKit.Center, Vector2.Zero, new Vector2(190, 44), 28, Color.White);
        // The timer has the same anchor, offset and size as PriceBar, so it takes the price's
        // place: while the free box is not ready, the cell hides the price text and shows this. It
        // starts hidden because the other boxes have no countdown.
        var timer = UiKit.Centered(body.Transform, "Timer", UiKit.Bottom, new Vector2(0, 34), new Vector2(196, 48));
        UiKit.Panel(timer, Palette.PanelDark);
        cell.freePackTimerText = StoreKit.Line(timer.Transform, "Text", UiKit.Center, Vector2.Zero, new Vector2(190, 44), 22, Palette.DimText);
        cell.freePackTimer = timer;
        timer.SetActive(false);
        var shine = UiKit.Centered(body.Transform, "Shine", UiKit.Top, new Vector2(0, -12), new Vector2(120, 8));
        UiKit.Panel(shine, Palette.Gold);
        cell.freePackAnimation = shine;
        cell.packageDetailTemplate = Control.TemplateOf<StorePackageDetailControl>(Templates.Find(StorePackageDetailControl.TemplatePath)!);
    }
}

// The detail popup: the crate and its name on the left; what it holds by rarity on the right; the faction choice,
// the arrows and the buy button below.
public partial class StorePackageDetailControl
{
    public const string TemplatePath = StoreKit.FOLDER + "StorePackageDetailControl.prefab";

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        var popup = root.AddComponent<StorePackageDetailControl>();
        (popup.packName, popup.backButton) = StoreKit.Window(root, new Vector2(860, 480), Palette.PopupBack);
        popup.packImage = StoreKit.Picture(root.Transform, "Picture", UiKit.Left, new Vector2(210, 10), new Vector2(280, 250));
        popup.leftArrow = UiKit.Button(root.Transform, "LeftArrow", UiKit.Left, new Vector2(46, 10), new Vector2(56, 80), Palette.TabIdle, "<", 34);
        popup.rightArrow = UiKit.Button(root.Transform, "RightArrow", UiKit.Right, new Vector2(-46, 10), new Vector2(56, 80), Palette.TabIdle, ">", 34);
        var info = UiKit.Centered(root.Transform, "Info", UiKit.Right, new Vector2(-270, 20), new Vector2(340, 300));
        UiKit.Panel(info, Palette.PanelDark);
        popup.unitsTitle = StoreKit.Line(info.Transform, "UnitsTitle", UiKit.Top, new Vector2(-30, -30), new Vector2(240, 36), 24, Palette.Text,
            Engine.UI.Text.TextAlignment.MiddleLeft);
        popup.unitsReceivedAmount = StoreKit.Line(info.Transform, "UnitsAmount", UiKit.Top, new Vector2(130, -30), new Vector2(90, 36), 26, Palette.Gold);
        popup.containsText = StoreKit.Line(info.Transform, "Contains", UiKit.Top, new Vector2(0, -70), new Vector2(320, 28), 18, Palette.DimText,
            Engine.UI.Text.TextAlignment.MiddleLeft);
        // The rows shown stand one under the other.
        var rows = UiKit.Centered(info.Transform, "Rows", UiKit.Top, new Vector2(0, -166), new Vector2(320, 160));
        // Four rows of 34 with three gaps of 6 come to 4 * 34 + 3 * 6 = 154, within the 160 of
        // Rows. The order of the Rarity calls below is the order on screen, and the popup hides a
        // row whose lower bound is zero.
        var layout = rows.AddComponent<VerticalLayout>();
        layout.Alignment = ChildAlignment.UpperCenter;
        layout.Spacing = 6;
        (popup.legendRect, popup.legendTitle, popup.legendAmount) = Rarity(rows.Transform, "Legendary");
        (popup.epicRect, popup.epicsTitle, popup.epicsAmount) = Rarity(rows.Transform, "Epic");
        (popup.rareRect, popup.rareTitle, popup.rareAmount) = Rarity(rows.Transform, "Rare");
        (popup.commonRect, popup.commonTitle, popup.commonAmount) = Rarity(rows.Transform, "Common");
        var skins = UiKit.Centered(info.Transform, "Skins", UiKit.Bottom, new Vector2(0, 24), new Vector2(320, 30));
        popup.skinsText = StoreKit.Line(skins.Transform, "Text", UiKit.Center, Vector2.Zero, new Vector2(320, 30), 18, Palette.Epic);
        // The popup hides this holder, and the text with it, for a box that cannot contain skins.
        popup.skinContent = skins;
        popup.factionButton = UiKit.Button(root.Transform, "FactionButton", UiKit.Bottom, new Vector2(-170, 54), new Vector2(260, 64), Palette.TabIdle, "", 22);
        popup.factionButtonImage = StoreKit.Picture(popup.factionButton.SceneObject.Transform, "Icon", UiKit.Left, new Vector2(32, 0), new Vector2(44, 44));
        // The icon is 44 wide around x = 32 and so ends at 54; the label starts at 56 to keep the
        // faction's name clear of it.
        popup.factionButton.buttonLayerdText!.SceneObject.RectTransform!.OffsetMin = new Vector2(56, 0);
        // The buy button has two controllers on one object. A tap on the tweener starts the
        // purchase; the ButtonController gives the popup its label and the interactable switch.
        // The popup turns both off while a box is being bought, so both fields must be set.
        var (buy, label) = CompetitiveKit.PressButton(root.Transform, "BuyButton", UiKit.Bottom, new Vector2(170, 54), new Vector2(260, 70), Palette.Play, "", 30);
        label.enableRichText = true;
        popup.buyButtonTweener = buy;
        popup.buyButton = buy.SceneObject.AddComponent<ButtonController>();
        // The popup writes "free" or the price through buyButton.buttonLayerdText; without this
        // link the button would keep its empty label.
        popup.buyButton.buttonLayerdText = label;
        TutorialUIObject.Register(popup.buyButton, "BuyButton");
    }

    /// <summary>
    /// Returns the row with its two texts, so that the popup can hide the row as a whole and still
    /// write title and amount separately. The row's own offset is zero because the vertical layout
    /// places it. Of the 320 width the title takes 0 to 220 and the amount 240 to 320.
    /// </summary>
    private static (SceneObject row, LayeredTextControl title, LayeredTextControl amount) Rarity(Transform parent, string name)
    {
        var row = UiKit.Centered(parent, name, UiKit.Top, Vector2.Zero, new Vector2(320, 34));
        var title = StoreKit.Line(row.Transform, "Title", UiKit.Left, new Vector2(110, 0), new Vector2(220, 34), 22, Color.White,
            Engine.UI.Text.TextAlignment.MiddleLeft);
        var amount = StoreKit.Line(row.Transform, "Amount", UiKit.Right, new Vector2(-40, 0), new Vector2(80, 34), 24, Color.White);
        return (row, title, amount);
    }
}
