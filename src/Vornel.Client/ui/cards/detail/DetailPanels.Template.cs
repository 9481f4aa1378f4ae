/*
 * Builds the scene objects of the detail window's parts in code and stores the pieces in the
 * fields their controls work with. Parts that exist once in the window have a Build method that
 * takes a root or pane and returns the finished control. Parts that serve as templates have a
 * method marked with UiTemplate and a path, and CardTemplates.Of later finds them by that same
 * path. Positions are offsets from the named anchor, so under a top anchor a more negative y lies
 * lower. Texts are mostly left empty here and filled when the controls draw.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Cards;

using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

// The templates of the detail window's parts: the level-up display, the skin panel with its cells, the traits
// list with its rows, and the attack and stat info cards.

internal static class CardTemplates
{
    /// <summary>
    /// Common start of the template paths below. It is a constant so that the paths built from it
    /// can be used in attributes.
    /// </summary>
    public const string FOLDER = "UI/Prefabs/Cards/";

    /// <summary>The root control of a registered template; none when it is not registered.</summary>
    public static T? Of<T>(string path) where T : Component => Templates.Find(path) is { } t ? Control.TemplateOf<T>(t) : null;

    /// <summary>
    /// The label starts empty; anchor, at and size go to UiKit.At in that order.
    /// </summary>
    public static LayeredTextControl Label(Transform parent, string name, Vector2 anchor, Vector2 at, Vector2 size, float font, Color color,
        TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var text = UiKit.Layered(UiKit.At(parent, name, anchor, at, size), "", font, color, alignment);
        // Needed for the inline sprite tags that the traits list puts into its resistance
        // description.
        text.enableRichText = true;
        return text;
    }
}

public partial class CardLevelUpControl
{
    /// <summary>The display over the right side of the window: title, the level numbers, the rows, continue.</summary>
    public static CardLevelUpControl Build(SceneObject root)
    {
        UiKit.Panel(root, Palette.Panel);
        var c = root.AddComponent<CardLevelUpControl>();
        // A small 10 by 10 anchor point placed at the height of the level numbers.
        c.fxParent = UiKit.Centered(root.Transform, "FxParent", UiKit.Top, new Vector2(0, -120), new Vector2(10, 10)).Transform;
        c.levelUpTitle = CardTemplates.Label(root.Transform, "Title", UiKit.Top, new Vector2(0, -20), new Vector2(700, 80), 64, Palette.Gold);
        c.oldLevelText = CardTemplates.Label(root.Transform, "OldLevel", UiKit.Top, new Vector2(-110, -112), new Vector2(200, 50), 38, Color.White,
            TextAlignment.MiddleRight);
        // The arrow's -137 is the labels' -112 less half their height of 50, which puts it level
        // with the middle of the numbers. Move the three together.
        UiKit.Icon(UiKit.Centered(root.Transform, "Arrow", UiKit.Top, new Vector2(0, -137), new Vector2(40, 40)), CardArt.Arrow(true), Palette.Go);
        c.newLevelText = CardTemplates.Label(root.Transform, "NewLevel", UiKit.Top, new Vector2(110, -112), new Vector2(200, 50), 38, Palette.Go,
            TextAlignment.MiddleLeft);
        // The three stat rows share this size. They step down by 68, a height of 58 and a gap of
        // 10, from -184 to -252 and -320.
        var size = new Vector2(560, 58);
        c.hp = CardStatsControl.Build(root.Transform, "Hp", new Vector2(0, -184), size, CardArt.Heart);
        c.atk1 = CardStatsControl.Build(root.Transform, "Atk1", new Vector2(0, -252), size, null);
        c.atk2 = CardStatsControl.Build(root.Transform, "Atk2", new Vector2(0, -320), size, null);
        c.continueButton = UiKit.Button(root.Transform, "ContinueButton", UiKit.Bottom, new Vector2(0, 60), new Vector2(260, 70), Palette.Play, "", 30);
        return c;
    }
}

public partial class DetailCardSkinControl
{
    public static DetailCardSkinControl Build(Transform pane)
    {
        var root = UiKit.Fill(pane, "Skins");
        var s = root.AddComponent<DetailCardSkinControl>();
        s.skinButton = UiKit.Button(root.Transform, "SkinButton", UiKit.TopRight, new Vector2(-62, -34), new Vector2(104, 44), Palette.WidgetButton,
            "Skins", 22);
        s.currentSkinImg = UiKit.Icon(UiKit.Centered(root.Transform, "CurrentSkin", UiKit.TopLeft, new Vector2(44, -44), new Vector2(64, 64)),
            CardArt.Lock);
        // The lock is a first picture that stays unseen: the image is off until a skin's picture
        // is to be shown.
        s.currentSkinImg.Enabled = false;
        // This has the same centre as the skin picture and is smaller, 30 against 64, so it sits
        // in the middle of it.
        s.lockedIcon = UiKit.Icon(UiKit.Centered(root.Transform, "Locked", UiKit.TopLeft, new Vector2(44, -44), new Vector2(30, 30)), CardArt.Lock);
        s.lockedIcon.Enabled = false;

        // The catcher is created before the menu and so precedes it among the children. Keep that
        // order, so that the menu stays above the dimmed area.
        var catcher = UiKit.Fill(root.Transform, "ClickCatcher");
        UiKit.Flat(catcher, new Color(0, 0, 0, 0.35f));
        s.skinClickCatcher = catcher.AddComponent<ClickCatcher>();
        var menu = UiKit.At(root.Transform, "SkinMenu", UiKit.Top, new Vector2(0, -60), new Vector2(420, 150), new Vector2(0.5f, 1));
        // The backing takes clicks itself, so a click between the cells does not fall through to
        // the catcher behind.
        UiKit.Panel(menu, Palette.WidgetBacking).RaycastTarget = true;
        s.skinMenuRect = menu;
        // The menu is 150 high; an inset of 10 on both sides leaves 130, just enough for a cell of
        // 128. A taller cell needs a taller menu.
        var content = UiKit.Inset(menu.Transform, "Content", 10);
        var layout = content.AddComponent<HorizontalLayout>();
        layout.Spacing = 8;
        s.skinContent = content.RectTransform;
        // The arrow is a child of the laid-out content, and its size of 1 by 1 keeps it from
        // taking noticeable room in the row.
        s.skinMenuArrowRect = UiKit.At(content.Transform, "Arrow", UiKit.Left, Vector2.Zero, new Vector2(1, 1));
        s.skinCloseButton = UiKit.CloseButton(menu.Transform);
        // The menu is closed at first, together with the content and close button inside it.
        menu.SetActive(false);

        var locked = UiKit.At(root.Transform, "LockedInfos", UiKit.Top, new Vector2(0, -330), new Vector2(420, 64), new Vector2(0.5f, 1));
        UiKit.Panel(locked, Palette.WidgetBacking);
        s.lockedSkinInfosRect = locked;
        // This and the purchase content below both fill the same box, so they are alternatives:
        // one has to be hidden when the other is shown.
        var pack = UiKit.Fill(locked.Transform, "AvailableInPack");
        s.availableInPackContent = pack;
        s.availabilityText = CardTemplates.Label(pack.Transform, "Availability", UiKit.Left, new Vector2(140, 0), new Vector2(270, 56), 17, Color.White);
        // Wrapping lets a longer sentence run over several lines within the 270 wide label.
        s.availabilityText.enableWordWrapping = true;
        var store = UiKit.Centered(pack.Transform, "AvailableButton", UiKit.Right, new Vector2(-70, 0), new Vector2(120, 48));
        (s.availableButton, var storeLabel) = DetailCardControl.Tweener(store.Transform, "Store", Palette.WidgetButton, 20);
        storeLabel.text = "Store";
        var buy = UiKit.Fill(locked.Transform, "Purchase");
        s.purchaseContent = buy;
        var buyButton = UiKit.Centered(buy.Transform, "PurchaseButton", UiKit.Center, Vector2.Zero, new Vector2(200, 52));
        // Just the button of the returned pair is kept.
        s.purchaseButton = DetailCardControl.Tweener(buyButton.Transform, "Buy", Palette.Play, 26).button;
        UiKit.Icon(UiKit.Centered(buyButton.Transform, "Gem", UiKit.Left, new Vector2(36, 0), new Vector2(30, 30)), HubArt.Gem);
        // The box starts with the pack content chosen and is itself hidden, so showing the
        // purchase offer takes switching both the box and the two contents.
        buy.SetActive(false);
        locked.SetActive(false);
        // This is null when the cell's template is not registered.
        s.cellTemplate = CardTemplates.Of<SkinSelectControl>(SkinSelectControl.TemplatePath);
        return s;
    }
}

public partial class SkinSelectControl
{
    /// <summary>
    /// The attribute and the lookup in DetailCardSkinControl.Build share this constant, so they
    /// cannot drift apart.
    /// </summary>
    public const string TemplatePath = CardTemplates.FOLDER + "SkinSelectControl.prefab";
    public static readonly Vector2 Size = new(96, 128);

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        root.RectTransform!.SizeDelta = Size;
        var cell = root.AddComponent<SkinSelectControl>();
        cell.background = UiKit.Flat(root, Color.White);
        cell.background.Sprite = CardArt.CellBackground(false);
        // Sliced drawing stretches the middle of the sprite and keeps its corners in shape.
        cell.background.Mode = ImageMode.Sliced;
        root.AddComponent<Engine.UI.Button>();
        cell.button = root.AddComponent<ButtonController>();
        cell.button.mainImage = cell.background;
        var picture = UiKit.Inset(root.Transform, "UnitImage", 6);
        cell.unitImage = picture.AddComponent<Image>();
        cell.unitImage.PreserveAspect = true;
        // Clicks on the picture have to reach the button on the root.
        cell.unitImage.RaycastTarget = false;
        // Off at first, because the image has no sprite yet.
        cell.unitImage.Enabled = false;
        // The lock and the checkmark sit in different corners, so both can be seen at once.
        // Neither is switched off here, so filling a cell means setting both.
        cell.lockIcon = UiKit.Icon(UiKit.Centered(root.Transform, "Lock", UiKit.BottomRight, new Vector2(-18, 18), new Vector2(30, 30)), CardArt.Lock);
        cell.checkmarkIcon = UiKit.Icon(UiKit.Centered(root.Transform, "Check", UiKit.TopRight, new Vector2(-16, -16), new Vector2(28, 28)),
            CardArt.Checkmark);
    }
}

public partial class DetailCardTraitsInfo
{
    public const string RowPath = CardTemplates.FOLDER + "CardTraitInfo.prefab";

    public static DetailCardTraitsInfo Build(SceneObject page)
    {
        var t = page.AddComponent<DetailCardTraitsInfo>();
        var content = UiKit.Fill(page.Transform, "Content");
        var layout = content.AddComponent<VerticalLayout>();
        layout.Spacing = 6;
        // Rows take the width of the list, whatever width their template has.
        layout.ControlChildWidth = true;
        t.content = content.RectTransform;
        // The line is a sibling of the content, not a child, so the vertical layout does not place
        // it among the rows.
        var none = UiKit.Fill(page.Transform, "NoTraits");
        t.noTraitsText = UiKit.Label(none, "", 28, Palette.DimText);
        // When this is null, Add returns early and the list stays without rows.
        t.traitTemplate = CardTemplates.Of<CardTraitInfo>(RowPath);
        (t.traitSquadUp, t.traitSelfHealing, t.traitStealth, t.traitManPower, t.traitVision, t.traitDeploy) =
            (CardArt.SquadUp, CardArt.Heart, CardArt.Stealth, CardArt.Manpower, CardArt.Vision, CardArt.Parachute);
        (t.traitMedic, t.traitRepair, t.traitFlyPasses, t.traitMaxInPlay, t.traitResist) =
            (CardArt.Equipment("medic"), CardArt.Wrench, CardArt.Planes, CardArt.MaxInPlay, CardArt.Resist);
        return t;
    }

    [UiTemplate(RowPath)]
    private static void BuildRow(SceneObject root)
    {
        // The height is used up exactly: 2 above the title, 28 for it, 30 for the description and
        // 4 below make 64. Changing a font or a height means adjusting the others.
        root.RectTransform!.SizeDelta = new Vector2(700, 64);
        UiKit.Panel(root, Palette.WidgetPanel);
        var row = root.AddComponent<CardTraitInfo>();
        // This picture remains on a row whose trait passes no icon.
        row.traitIcon = UiKit.Icon(UiKit.Centered(root.Transform, "Icon", UiKit.Left, new Vector2(34, 0), new Vector2(48, 48)), CardArt.SquadUp);
        row.traitTitle = CardTemplates.Label(root.Transform, "Title", UiKit.TopLeft, new Vector2(70, -2), new Vector2(620, 28), 22, Palette.Gold,
            TextAlignment.MiddleLeft);
        row.traitDescription = CardTemplates.Label(root.Transform, "Description", UiKit.BottomLeft, new Vector2(70, 4), new Vector2(620, 30), 18,
            Color.White, TextAlignment.MiddleLeft);
    }
}

public partial class DetailCardAttackInfoControl
{
    public const string TemplatePath = CardTemplates.FOLDER + "DetailCardAttackInfoControl.prefab";

    public static DetailCardAttackInfoControl? Template() => CardTemplates.Of<DetailCardAttackInfoControl>(TemplatePath);

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        root.RectTransform!.SizeDelta = new Vector2(360, 300);
        UiKit.Panel(root, Palette.WidgetBacking);
        var a = root.AddComponent<DetailCardAttackInfoControl>();
        a.attackIcon = UiKit.Icon(UiKit.Centered(root.Transform, "Icon", UiKit.TopLeft, new Vector2(34, -30), new Vector2(44, 44)), CardArt.Equipment("bullet"));
        a.attackName = CardTemplates.Label(root.Transform, "Name", UiKit.TopLeft, new Vector2(64, -8), new Vector2(280, 44), 26, Palette.Gold,
            TextAlignment.MiddleLeft);
        LayeredTextControl Key(string name, int line) =>
            CardTemplates.Label(root.Transform, name, UiKit.TopLeft, new Vector2(16, -60 - line * 34), new Vector2(170, 30), 18, Palette.DimText,
                TextAlignment.MiddleLeft);
        // Values for the right column, with the same line formula, so a caption and its value
        // match when given the same number.
        LayeredTextControl Value(string name, int line) =>
            CardTemplates.Label(root.Transform, name, UiKit.TopRight, new Vector2(-16, -60 - line * 34), new Vector2(160, 30), 20, Color.White,
                TextAlignment.MiddleRight);
        (a.damageTypeText, a.damageType) = (Key("DamageTypeText", 0), Value("DamageType", 0));
        (a.damageText, a.damage) = (Key("DamageText", 1), Value("Damage", 1));
        (a.rangeText, a.range) = (Key("RangeText", 2), Value("Range", 2));
        a.targetsText = Key("TargetsText", 3);
        a.targets = UiKit.Label(UiKit.At(root.Transform, "Targets", UiKit.TopRight, new Vector2(-16, -60 - 3 * 34), new Vector2(160, 30)), "", 20,
            Color.White, TextAlignment.MiddleRight);
        // TargetSprites returns sprite tags, which would otherwise show as raw text.
        a.targets.RichText = true;
        (a.aimSpeedText, a.aimSpeed) = (Key("AimText", 4), Value("Aim", 4));
        (a.clipSizeText, a.clipSize) = (Key("ClipText", 5), Value("Clip", 5));
        (a.reloadSpeedText, a.reloadSpeed) = (Key("ReloadText", 6), Value("Reload", 6));
        (a.fireSpeedText, a.fireSpeed) = (Key("FireText", 7), Value("Fire", 7));
        // The final height replaces the one set at the start: 60 for the header, 8 lines of 34 and
        // 10 at the bottom make 342. Adding a line means raising the 8.
        root.RectTransform.SizeDelta = new Vector2(360, 60 + 8 * 34 + 10);
        a.damageUpgrade = UiKit.Label(UiKit.At(root.Transform, "DamageUpgrade", UiKit.TopRight, new Vector2(-180, -60 - 34), new Vector2(60, 30)), "", 18,
            Palette.Go, TextAlignment.MiddleRight);
        // Hidden until UpdateUI finds a positive gain for a next level.
        a.damageUpgrade.SceneObject.SetActive(false);
    }
}

public partial class DetailStatInfoControl
{
    public const string TemplatePath = CardTemplates.FOLDER + "DetailStatInfoControl.prefab";

    public static DetailStatInfoControl? Template() => CardTemplates.Of<DetailStatInfoControl>(TemplatePath);

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        root.RectTransform!.SizeDelta = new Vector2(340, 150);
        UiKit.Panel(root, Palette.WidgetBacking);
        var s = root.AddComponent<DetailStatInfoControl>();
        // The heart stays for a stat that has no icon of its own, unless another icon was loaded
        // before.
        s.statIcon = UiKit.Icon(UiKit.Centered(root.Transform, "Icon", UiKit.TopLeft, new Vector2(36, -34), new Vector2(48, 48)), CardArt.Heart);
        s.statTitle = CardTemplates.Label(root.Transform, "Title", UiKit.TopLeft, new Vector2(70, -10), new Vector2(260, 44), 24, Palette.Gold,
            TextAlignment.MiddleLeft);
        // A width of 312 from 14 leaves 14 free on the right of the 340 wide card, and the text
        // ends at 62 + 80 = 142 of its 150 height.
        s.statDesc = CardTemplates.Label(root.Transform, "Desc", UiKit.TopLeft, new Vector2(14, -62), new Vector2(312, 80), 18, Color.White,
            TextAlignment.TopLeft);
        // Descriptions are whole sentences of varying length, so they wrap inside the box.
        s.statDesc.enableWordWrapping = true;
    }
}
