/*
 * Builds in code the object trees that the deck editor's controls are cloned from. Each Build
 * receives a bare root, adds its control component, creates the children and stores the ones the
 * control works with in its fields, so a child that is not assigned is out of the control's reach
 * by field. Optional parts such as veils, markers and upgrade panels mostly start inactive. The
 * pieces share numbers and helpers: the replacement screen sizes its row and holder from the two
 * card cells and looks up their templates by path, and the collection card borrows the slot's
 * Marker and AnimatedImage.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Cards;

using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

// The deck editor's templates: the deck slot, the collection card, the drag ghost and its layer.

public partial class DeckEditorCardControl
{
    public const string TemplatePath = "UI/Prefabs/Cards/DeckEditor/DeckEditorCardControl.prefab";
    /// <summary>
    /// Also sets the separator's height and the width of the replacement screen's row, so a new
    /// size carries through to both; the offsets inside Build are plain numbers and do not follow
    /// it.
    /// </summary>
    public static readonly Vector2 Size = new(100, 126);

    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.deckEditorCardControl))]
    private static void Build(SceneObject root)
    {
        root.RectTransform!.SizeDelta = Size;
        root.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        // The component is added before the children because the steps below write each finished
        // part into its fields.
        var cell = root.AddComponent<DeckEditorCardControl>();
        // The root panel takes the pointer for the whole slot. The collection's drop test finds a
        // slot through raycast hits, so without this target an empty slot, whose own backgrounds
        // ignore the pointer, could not be dropped on.
        UiKit.Panel(root, Palette.PanelDark).RaycastTarget = true;
        root.AddComponent<Engine.UI.Button>();
        cell.selectionButton = root.AddComponent<ButtonController>();

        var missing = UiKit.Inset(root.Transform, "MissingBackground", 6);
        UiKit.Panel(missing, Palette.Groove).RaycastTarget = false;
        UiKit.Label(UiKit.Fill(missing.Transform, "Plus"), "+", 40, Palette.DimText);
        cell.missingBackground = missing;

        var content = UiKit.Fill(root.Transform, "CardContent");
        cell.cardContent = content;
        cell.face = CardControl.Build(content.Transform, "Face", UiKit.Top, new Vector2(0, -53), new Vector2(86, 100), showSkinChanges: true);
        // Centred at -51 with a side of 82, it spans -10 to -92 from the top, inside the 100 units
        // of height given to the face.
        cell.unitAnimatedImage = AnimatedImage(content.Transform, new Vector2(0, -51), 82);
        var levelPanel = UiKit.At(content.Transform, "LevelPanel", UiKit.Bottom, new Vector2(0, 2), new Vector2(96, 18));
        // The panel is stored besides its label so that the whole strip can be switched off when
        // UpgradePanel, which has the same anchor and offset, is shown.
        cell.levelPanel = levelPanel;
        cell.level = UiKit.Layered(UiKit.Fill(levelPanel.Transform, "Level"), "", 15, Color.White);
        cell.cardCountSlider = UiKit.Bar(content.Transform, "CardCountSlider", UiKit.Bottom, new Vector2(0, 25), new Vector2(80, 8), Palette.BarBack, Palette.XpFill);
        // A running upgrade takes the level's place: its time under its bar.
        var upgrade = UiKit.At(content.Transform, "UpgradePanel", UiKit.Bottom, new Vector2(0, 2), new Vector2(96, 32));
        cell.upgradeProgressSlider = UiKit.Bar(upgrade.Transform, "UpgradeProgressSlider", UiKit.Top, new Vector2(0, -5), new Vector2(80, 8),
            Palette.BarBack, Palette.Gold);
        cell.upgradeTimer = UiKit.Layered(UiKit.At(upgrade.Transform, "UpgradeTimer", UiKit.Bottom, Vector2.Zero, new Vector2(96, 18)), "", 14, Palette.Gold);
        // The panel is switched off, not its parts, so one call brings back the bar and the timer
        // together.
        upgrade.SetActive(false);
        cell.upgradePanel = upgrade;
        // Under the cost badge: the card shop's tag, or an instant upgrade on offer; the ready arrow at the top right.
        cell.shopIcon = Marker(content.Transform, "ShopIcon", new Vector2(18, -42), CardArt.ShopTag);
        // Shares the shop icon's exact position, so only one of the two can be seen properly at a
        // time; Marker leaves both hidden.
        cell.instantUpgradeIcon = Marker(content.Transform, "InstantUpgradeIcon", new Vector2(18, -42), CardArt.InstantUpgrade);
        cell.upgradeReadyAnim = UpgradeReadyAnimation.Build(content.Transform, "UpgradeReady", UiKit.TopRight, new Vector2(-18, -18), 26);

        var veil = UiKit.Fill(root.Transform, "DisabledVeil");
        // Covers the whole slot but ignores the pointer, so a veiled slot still receives taps and
        // is still found under a drag.
        UiKit.Panel(veil, new Color(0.2f, 0.2f, 0.2f, 0.72f)).RaycastTarget = false;
        veil.SetActive(false);
        cell.disabledVeil = veil;

        var timer = UiKit.At(root.Transform, "SlotTimer", UiKit.Top, new Vector2(0, 12), new Vector2(68, 22));
        UiKit.Panel(timer, Palette.Paper).RaycastTarget = false;
        cell.slotTimer = UiKit.Layered(timer, "", 16, Palette.DarkText);

        // An offset of +10 from the right edge places the line outside the slot's own 100 units,
        // in the gap towards a neighbour. It starts hidden.
        var separator = UiKit.At(root.Transform, "Separator", UiKit.Right, new Vector2(10, 0), new Vector2(4, Size.Y));
        UiKit.Flat(separator, Palette.Gold).RaycastTarget = false;
        separator.SetActive(false);
        cell.separator = separator;
    }

    /// <summary>A small round marker at the top-left of a cell's card, hidden until the cell shows it.</summary>
    internal static Image Marker(Transform parent, string name, Vector2 position, Sprite sprite)
    {
        // The position is the marker's centre, measured from the parent's top-left corner: (18,
        // -42) with a side of 26 covers x 5 to 31 and y -29 to -55. Raycasts are off so that a tap
        // on the marker reaches the cell. It is the scene object that is inactive, so enabling the
        // Image alone would not show it.
        var image = UiKit.Icon(UiKit.Centered(parent, name, UiKit.TopLeft, position, new Vector2(26, 26)), sprite, Color.White);
        image.RaycastTarget = false;
        image.SceneObject.SetActive(false);
        return image;
    }

    /// <summary>The square the animated figurine is drawn into over a card's picture, hidden until it plays.</summary>
    internal static RawImage AnimatedImage(Transform parent, Vector2 centre, float side)
    {
        // The holder is what gets switched off, so showing the figurine means activating
        // image.SceneObject. No texture is set here.
        var holder = UiKit.Centered(parent, "UnitAnimatedImage", UiKit.Top, centre, new Vector2(side, side));
        var image = holder.AddComponent<RawImage>();
        image.RaycastTarget = false;
        holder.SetActive(false);
        return image;
    }
}

public partial class DeckEditorCollectionCardControl
{
    public const string TemplatePath = "UI/Prefabs/Cards/DeckEditor/DeckEditorCollectionCardControl.prefab";
    /// <summary>The card as it shows at a 16:9 screen.</summary>
    public static readonly Vector2 Size = new(120, 126);

    /// <summary>The collection's scale at a 16:9 screen, which the cell is drawn for.</summary>
    public static readonly float AuthoredScale = HubArmyControl.CollectionScale(16f / 9f);

    /// <summary>The cell in the collection's own units, which the screen's ratio scales.</summary>
    public static readonly Vector2 ListSize = Size / AuthoredScale;

    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.deckEditorCollectionCardControl))]
    private static void Build(SceneObject root)
    {
        // ListSize is Size divided by AuthoredScale: if the scale were 0.8, the cell would be 150
        // by 157.5. Static fields are initialised in the order they are written, so AuthoredScale
        // must stay declared above ListSize; below it, the division would use 0.
        root.RectTransform!.SizeDelta = ListSize;
        var cell = root.AddComponent<DeckEditorCollectionCardControl>();
        // Takes the place of the slot's root panel: the veil and the tag below ignore the pointer,
        // so the root itself has to receive it for the button and the drag.
        root.AddComponent<InputOnlyGraphic>();
        root.AddComponent<Engine.UI.Button>();
        cell.selectionButton = root.AddComponent<ButtonController>();

        // Laid out at its 16:9 size and scaled up to the cell, so that the collection's scale brings it back.
        var content = UiKit.Centered(root.Transform, "CardContent", UiKit.Center, Vector2.Zero, Size);
        // Children can therefore use plain 120 by 126 coordinates. With a scale of 0.8 the factor
        // is 1.25, which fills the 150 wide cell, and the collection's 0.8 then gives 120 again.
        // Depth is left unscaled.
        content.Transform.LocalScale = new System.Numerics.Vector3(1 / AuthoredScale, 1 / AuthoredScale, 1);
        cell.cardContent = content;
        // From the top: the picture with the upgrade bar over its foot, the level, the name; none overlapping.
        cell.face = CardControl.Build(content.Transform, "Face", UiKit.Top, new Vector2(0, -47), new Vector2(92, 94), showSkinChanges: true);
        cell.unitAnimateImage = DeckEditorCardControl.AnimatedImage(content.Transform, new Vector2(0, -45), 82);
        var name = UiKit.At(content.Transform, "UnitName", UiKit.Bottom, Vector2.Zero, new Vector2(120, 14));
        cell.unitName = UiKit.Layered(name, "", 10, Color.White);
        // A long name with its count stays on one line instead of wrapping over the level.
        cell.unitName.enableWordWrapping = false;

        // Repeats the offset and size of the face, so the two must change together or the veil
        // will no longer match the picture. Unlike the slot's veil it is left active here.
        var veil = UiKit.Centered(content.Transform, "LockedVeil", UiKit.Top, new Vector2(0, -47), new Vector2(92, 94));
        UiKit.Panel(veil, new Color(0.05f, 0.06f, 0.09f, 0.55f)).RaycastTarget = false;
        cell.lockedVeil = veil;

        // The heights add up to the whole card: 84 down to this panel, 28 for it and 14 for the
        // name make 126. Making one taller means taking the space from another. Inside, the 8 high
        // bar and the 16 high level leave 4 units between them.
        var levelPanel = UiKit.At(content.Transform, "LevelPanel", UiKit.Top, new Vector2(0, -84), new Vector2(120, 28));
        cell.levelPanel = levelPanel;
        cell.upgradeSlider = UiKit.Bar(levelPanel.Transform, "UpgradeSlider", UiKit.Top, Vector2.Zero, new Vector2(80, 8), Palette.BarBack, Palette.XpFill);
        cell.level = UiKit.Layered(UiKit.At(levelPanel.Transform, "Level", UiKit.Bottom, Vector2.Zero, new Vector2(120, 16)), "", 14, Color.White);
        // A running upgrade takes the copies' bar and the level's place: its bar over its time.
        var upgrade = UiKit.Fill(levelPanel.Transform, "ActiveUpgradeContent");
        // Same anchor, offset and size as UpgradeSlider, as the timer's are those of Level, so the
        // two pairs must not be shown together.
        cell.upgradeProgressSlider = UiKit.Bar(upgrade.Transform, "UpgradeProgressSlider", UiKit.Top, Vector2.Zero, new Vector2(80, 8), Palette.BarBack,
            Palette.Gold);
        cell.upgradeTimer = UiKit.Layered(UiKit.At(upgrade.Transform, "UpgradeTimer", UiKit.Bottom, Vector2.Zero, new Vector2(120, 16)), "", 13, Palette.Gold);
        // This content is a child of the level panel, so switching that panel off hides a running
        // upgrade too. In the deck slot the upgrade panel is a sibling and has to be handled
        // separately.
        upgrade.SetActive(false);
        cell.activeUpgradeContent = upgrade;
        cell.shopIcon = DeckEditorCardControl.Marker(content.Transform, "ShopIcon", new Vector2(20, -40), CardArt.ShopTag);
        // Sits on the same spot as the shop icon, so the two are alternatives.
        cell.instantUpgradeIcon = DeckEditorCardControl.Marker(content.Transform, "InstantUpgradeIcon", new Vector2(20, -40), CardArt.InstantUpgrade);
        cell.upgradeReadyAnim = UpgradeReadyAnimation.Build(content.Transform, "UpgradeReady", UiKit.TopRight, new Vector2(-20, -72), 26);

        // Centred at -66 with a height of 64, the block runs from -34 to -98. The lock's centre is
        // only 2 below its top edge, so the 22 high icon rises 9 above the block.
        var unlock = UiKit.Centered(content.Transform, "UnlockContent", UiKit.Top, new Vector2(0, -66), new Vector2(92, 64));
        UiKit.Icon(UiKit.Centered(unlock.Transform, "Lock", UiKit.Top, new Vector2(0, -2), new Vector2(22, 22)), CardArt.Lock, Color.White);
        // One line: a longer caption (another language's) shrinks rather than leaving a word alone under it.
        cell.requiresText = UiKit.OneLine(UiKit.Layered(UiKit.At(unlock.Transform, "Requires", UiKit.Top, new Vector2(0, -16), new Vector2(92, 14)), "", 11, Palette.DimText), 8);
        // The offsets follow from the heights: the caption starts at 16 and is 14 high, so this
        // line starts at 30 and ends at 46, above the slider near the foot.
        cell.unlockAt = UiKit.Layered(UiKit.At(unlock.Transform, "UnlockAt", UiKit.Top, new Vector2(0, -30), new Vector2(92, 16)), "", 13, Color.White);
        cell.unlockSlider = UiKit.Bar(unlock.Transform, "UnlockSlider", UiKit.Bottom, new Vector2(0, 4), new Vector2(76, 8), Palette.BarBack, Palette.XpFill);
        cell.unlockContent = unlock;

        var tag = UiKit.At(content.Transform, "NewTag", UiKit.TopRight, new Vector2(-12, -2), new Vector2(34, 16));
        UiKit.Panel(tag, Palette.Danger).RaycastTarget = false;
        // The caption is fixed in the template and does not come from the text table; only the
        // panel is kept in a field, to show or hide the tag.
        UiKit.Label(tag, "NEW", 11, Color.White);
        tag.SetActive(false);
        cell.newTagPanel = tag;
    }
}

public partial class DeckEditorCardDragControl
{
    public const string TemplatePath = "UI/Prefabs/Cards/DeckEditor/DeckEditorCardDragControl.prefab";

    /// <summary>
    /// Registered by path alone, without a UIReferences member; the collection clones this control
    /// through its dragTemplate field.
    /// </summary>
    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        root.RectTransform!.SizeDelta = new Vector2(120, 140);
        // Both anchors on one corner keep the ghost at a fixed 120 by 140, whatever the size of
        // its parent. The centred pivot matters because MoveGhost sets the position directly: the
        // middle of the card then lies under the pointer.
        root.RectTransform.AnchorMin = root.RectTransform.AnchorMax = Vector2.Zero;
        root.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        var ghost = root.AddComponent<DeckEditorCardDragControl>();
        var back = UiKit.Fill(root.Transform, "Back");
        // The ghost stays under the pointer for the whole drag, so its graphics ignore raycasts
        // and do not add hits in front of the deck slots.
        UiKit.Panel(back, Palette.Accent.WithAlpha(0.55f)).RaycastTarget = false;
        var picture = UiKit.Inset(root.Transform, "UnitImage", 6);
        var image = picture.AddComponent<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        // There is no sprite yet, so the image starts disabled; the control has to enable it once
        // it has a picture to show.
        image.Enabled = false;
        ghost.unitImage = image;
        var mp = UiKit.At(root.Transform, "MpContent", UiKit.TopLeft, new Vector2(-6, 6), new Vector2(40, 40));
        UiKit.Icon(mp, UiSprites.Disc(64), Palette.Manpower).RaycastTarget = false;
        ghost.mpContent = mp;
        ghost.mpCost = UiKit.Layered(UiKit.Fill(mp.Transform, "MpCost"), "0", 22, Color.White);
    }
}

public partial class DeckEditorOverlayControl
{
    public const string TemplatePath = "UI/Prefabs/Cards/DeckEditor/DeckEditorOverlayControl.prefab";

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        // This overload stretches the root's own rectangle over its parent, whereas Fill with a
        // parent and a name creates a child. Neither the root nor Content gets a graphic here, so
        // the layer itself covers nothing and takes no pointer.
        UiKit.Fill(root.RectTransform!);
        var overlay = root.AddComponent<DeckEditorOverlayControl>();
        overlay.content = UiKit.Fill(root.Transform, "Content").RectTransform;
    }
}

public partial class CardReplacementControl
{
    public const string TemplatePath = "UI/Prefabs/Cards/DeckEditor/CardReplacementControl.prefab";

    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.cardReplacementControl))]
    private static void Build(SceneObject root)
    {
        UiKit.Fill(root.RectTransform!);
        var overlay = root.AddComponent<CardReplacementControl>();
        var back = UiKit.Fill(root.Transform, "Background");
        overlay.background = UiKit.Flat(back, Palette.Backdrop.WithAlpha(0.85f));
        // The backdrop covers the screen and catches the pointer, so a tap beside the cards
        // reaches its button and not the controls underneath.
        overlay.background.RaycastTarget = true;
        back.AddComponent<Engine.UI.Button>();
        overlay.backgroundButton = back.AddComponent<ButtonController>();

        // Uses ListSize and not Size, because that is the size of the collection cell's root; the
        // holder and the cell then match.
        var top = UiKit.Centered(root.Transform, "CollectionCardContent", UiKit.Top, new Vector2(0, -150), DeckEditorCollectionCardControl.ListSize);
        overlay.collectionCardContent = top.RectTransform;
        overlay.selectUnitText = UiKit.Layered(UiKit.Centered(root.Transform, "SelectUnitText", UiKit.Center, new Vector2(0, 40), new Vector2(900, 44)), "", 30, Palette.Gold);

        // Room for eight slots: 8 * (100 + 10) = 880, while eight slots with seven gaps need 870,
        // so the centred row keeps 10 spare. The 10 must match the layout's spacing below, and
        // more than eight slots would not fit.
        var row = UiKit.Centered(root.Transform, "CardsContent", UiKit.Center, new Vector2(0, -110), new Vector2(8 * (DeckEditorCardControl.Size.X + 10), DeckEditorCardControl.Size.Y));
        var layout = row.AddComponent<HorizontalLayout>();
        layout.Spacing = 10;
        layout.Alignment = ChildAlignment.MiddleCenter;
        overlay.cardsContent = row.RectTransform;
        overlay.cardsGroup = row.AddComponent<SelectableObjectControlGroup>();
        // Both card templates must be findable by their paths before this Build runs: the "!" only
        // silences the compiler and checks nothing at run time.
        overlay.cellTemplate = Control.TemplateOf<DeckEditorCardControl>(Templates.Find(DeckEditorCardControl.TemplatePath)!);
        overlay.collectionCellTemplate = Control.TemplateOf<DeckEditorCollectionCardControl>(Templates.Find(DeckEditorCollectionCardControl.TemplatePath)!);
        overlay.backButton = UiKit.Button(root.Transform, "BackButton", UiKit.Bottom, new Vector2(0, 70), new Vector2(220, 60), Palette.TabIdle, "Back", 26);
    }
}
