/*
 * Builds in code the object trees, materials and animation graphs that the battle's card hand runs
 * on. FillFrame furnishes a place it is given and looks up the hand's template by path; the hand's
 * builder looks up the slot's, and the slot's looks up the drag ghost's, while the drop marker
 * depends on none of them. Each builder makes the objects first, then adds the control and assigns
 * the parts to its fields. The graphs reach objects by name and take their trigger names from the
 * controls, so a renamed object or trigger has to change in both the tree and the graph.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hud;

using Vornel.Client.Battlefield;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The templates of the card play: the hand inside the HUD's place for it, the hand itself, a card slot whose look
/// is a 256-unit tile drawn by its own camera, the drag ghost, the drop marker with its strips, range and
/// pictures, and the status bars; all handed to the in-game references.
/// </summary>
public static class CardPlayTemplates
{
    /// <summary>
    /// The template paths serve as keys: a builder registers under one through its attribute and
    /// Templates.Find asks for the same one, so both sides must keep using these constants.
    /// </summary>
    public const string FOLDER = BattleHudTemplates.Folder;
    public const string SLOT_PATH = FOLDER + "PlayCardControl.prefab";
    public const string HAND_PATH = FOLDER + "PlayCardsGroupControl.prefab";
    public const string GHOST_PATH = FOLDER + "PlayCardDragControl.prefab";
    public const string MARKER_PATH = FOLDER + "WorldDragControl.prefab";
    public const string UNIT_INFO_PATH = FOLDER + "InGameUnitInfoControl.prefab";
    /// <summary>
    /// Graph keys work the same way, joining a UiGraph builder below to the LoadGraph call of the
    /// template that plays it.
    /// </summary>
    public const string SLOT_GRAPH = "UI/Anim/PlayCard";
    public const string HAND_GRAPH = "UI/Anim/PlayCards";
    public const string MARKER_GRAPH = "UI/Anim/WorldDrag";

    /// <summary>Edge of a card's tile, in the units of its content (one unit, one pixel of its strip).</summary>
    public const float TILE = 256f;
    /// <summary>
    /// Edge of a slot in the hand. The 256-unit tile is shown at 92 / 256, about 0.36 of its size,
    /// which is why the sizes inside a tile look large: the 72-unit timer text comes out near 26.
    /// </summary>
    public const float SLOT = 92f;

    /// <summary>The drop ring's width on the battlefield, in world units.</summary>
    public const float MARKER_SIZE = 26f;


    // ---- the frame of the hand, inside the HUD's place for it -------------------------------------------------------

    /// <summary>Fills the HUD's place for the hand and returns its frame.</summary>
    public static PlayCardsControl FillFrame(SceneObject place)
    {
        // A transparent image over the whole place gives the button something to be pressed on. It
        // is made before the cards' content, so that the cards come after it among the children
        // and a press beside them falls through to it.
        var deselect = UiKit.Fill(place.Transform, "DeselectAll");
        var catcher = UiKit.Flat(deselect, new Color(0, 0, 0, 0));
        deselect.AddComponent<Button>();
        var deselectButton = deselect.AddComponent<ButtonController>();
        deselectButton.mainImage = catcher;

        var content = UiKit.Fill(place.Transform, "CardsContent");
        // The hand graph fades the cards through this group's alpha, so the group has to stay on
        // the object named "CardsContent".
        var contentGroup = content.AddComponent<CanvasGroup>();
        contentGroup.BlocksInput = true;

        var overlayObj = UiKit.Fill(place.Transform, "Overlay");
        var overlay = overlayObj.AddComponent<PlayCardsOverlayControl>();
        overlay.content = UiKit.Fill(overlayObj.Transform, "Content").RectTransform;

        // Above the manpower bar, which sits over the hand.
        var info = UiKit.At(place.Transform, "PlayerInfo", new Vector2(0.5f, 1), new Vector2(0, 38), new Vector2(320, 40), new Vector2(0.5f, 0));
        // Inside the 320-unit plate the icon takes 8 to 40 and the name 48 to 308, which leaves a
        // gap of 8 between them and 12 at the right end.
        var bkg = UiKit.Flat(info, Color.White);
        bkg.Sprite = UiSprites.RoundedPanel;
        bkg.Mode = ImageMode.Sliced;
        var icon = UiKit.At(info.Transform, "FactionIcon", new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(32, 32), new Vector2(0, 0.5f));
        var iconImage = UiKit.Flat(icon, Color.White);
        var nameObj = UiKit.At(info.Transform, "PlayerName", new Vector2(0, 0.5f), new Vector2(48, 0), new Vector2(260, 32), new Vector2(0, 0.5f));
        var name = Layered(nameObj, "", 22, Color.White, TextAlignment.MiddleLeft);
        // Shares the rectangle of the layered name above, so the two would print over each other
        // if both held text at once.
        var asian = UiKit.At(info.Transform, "AsianPlayerName", new Vector2(0, 0.5f), new Vector2(48, 0), new Vector2(260, 32), new Vector2(0, 0.5f))
            .AddComponent<PlainText>();
        // Starts hidden, since neither a name nor a faction icon is set here.
        info.SetActive(false);

        // The unscaled clock keeps the hand's fades at their own pace when game time is slowed or
        // stopped.
        var animator = place.AddComponent<StateAnimator>();
        animator.Graph = AnimationAssets.LoadGraph(HAND_GRAPH);
        animator.Clock = AnimatorClock.Unscaled;

        // The fields are filled only after AddComponent returns, so nothing that PlayCardsControl
        // runs during the add itself can count on them.
        var frame = place.AddComponent<PlayCardsControl>();
        frame.overlay = overlay;
        frame.cardsGroup = content.AddComponent<SelectableObjectControlGroup>();
        // The null-forgiving mark checks nothing: the hand's template must be registered under
        // HAND_PATH before a frame is filled.
        frame.cardsGroupTemplate = Control.TemplateOf<PlayCardsGroupControl>(Templates.Find(HAND_PATH)!);
        frame.cardsContent = content.RectTransform;
        frame.animator = animator;
        frame.deselectAllButton = deselectButton;
        frame.playerInfo = info.RectTransform;
        frame.playerName = name;
        frame.asianPlayerName = asian;
        frame.playerBkg = bkg;
        frame.factionIcon = iconImage;
        return frame;
    }

    /// <summary>
    /// Builds the hand as a centred row that starts without slots; it carries the slot's template
    /// for the control to make them from.
    /// </summary>
    [UiTemplate(HAND_PATH)]
    private static void BuildHand(SceneObject root)
    {
        UiKit.Fill(root.RectTransform!);
        var content = UiKit.Fill(root.Transform, "Slots");
        // The layout places the slots, so their own positions are not free to animate. With
        // 92-unit slots and a spacing of 4, a row of n cards is 96n - 4 wide: five cards take 476
        // units.
        var layout = content.AddComponent<HorizontalLayout>();
        layout.Spacing = 4;
        layout.Alignment = ChildAlignment.MiddleCenter;
        var hand = root.AddComponent<PlayCardsGroupControl>();
        hand.cardsContent = content.RectTransform;
        hand.cardTemplate = Control.TemplateOf<PlayCardControl>(Templates.Find(SLOT_PATH)!);
        hand.greyMat = new Material(BuiltInShaders.UiGrey, "HandGrey");
        hand.whiteMat = new Material(BuiltInShaders.UiDefault, "HandWhite");
    }

    // ---- a card slot -----------------------------------------------------------------------------------------------

    [UiTemplate(SLOT_PATH)]
    private static void BuildSlot(SceneObject root)
    {
        // The slot's root stays small and holds two branches: the raw image that the player sees,
        // and the full-size content that the card camera draws. The slot control receives both and
        // has to join them.
        var rt = root.RectTransform!;
        rt.SizeDelta = new Vector2(SLOT, SLOT);
        var raw = UiKit.Fill(root.Transform, "RawCardImage").AddComponent<RawImage>();

        var cardContent = UiKit.At(root.Transform, "CardContent", new Vector2(0.5f), Vector2.Zero, new Vector2(TILE, TILE));
        // Placed beside "Content" under "CardContent", so the camera moves and scales with the
        // tile but is not part of what it pictures.
        var camera = new SceneObject("CardCamera", cardContent.Transform).AddComponent<Camera>();
        // The content is scaled down in x and y only: this distance is in world units.
        camera.Transform.LocalPosition = new Vector3(0, 0, -1.5f);
        camera.Orthographic = true;
        // The orthographic size is half the height of the view: 256 / 2 × 0.007 = 0.896 world
        // units. The view then spans the tile exactly when one content unit measures 0.007 world
        // units, so a change to the content's scale needs the same change here.
        camera.OrthographicSize = TILE / 2 * 0.007f;
        camera.Near = 0.05f;
        camera.Far = 4f;
        camera.Clear = CameraClear.SolidColor;
        // Clearing to transparent keeps the area around the tile's rounded corners see-through in
        // the raw image.
        camera.Background = Color.Clear;
        // The camera draws this layer alone, so whatever is to appear on the card has to be on it.
        camera.CullingMask = LayerMask.Of(OffscreenLayers.CARDS);
        // Disabled from the start, so a slot that has just been made does not render by itself.
        camera.Enabled = false;

        var content = UiKit.Fill(cardContent.Transform, "Content");
        var bkgObj = UiKit.At(content.Transform, "CardBkg", new Vector2(0.5f), Vector2.Zero, new Vector2(TILE - 12, TILE - 8));
        var bkg = bkgObj.AddComponent<Image>();
        // Both looks are fetched under fixed names and shared between slots; selecting a card is
        // then a matter of swapping the background's sprite.
        var unselected = TileSprite("card tile", Palette.CardTile, new Color(0.35f, 0.42f, 0.58f));
        var chosen = TileSprite("card tile selected", Palette.CardTileSelected, Palette.Gold);
        bkg.Sprite = unselected;
        bkg.Mode = ImageMode.Sliced;
        bkg.RaycastTarget = false;
        // Centred at -128 + 18 = -110 and 12 high, the bar covers -116 to -104. The squad pips
        // further down cover -96 to -72, so the two rows stay apart.
        var rarity = UiKit.At(content.Transform, "RarityBar", new Vector2(0.5f), new Vector2(0, -TILE / 2 + 18), new Vector2(TILE - 40, 12));
        var rarityBar = UiKit.Flat(rarity, Color.White);
        rarityBar.Sprite = UiSprites.Rounded(16, 12, 5);
        rarityBar.Mode = ImageMode.Sliced;
        rarityBar.RaycastTarget = false;
        // The picture keeps its own proportions inside a 206-unit square, so wide and tall units
        // both fit without being stretched.
        var unitObj = UiKit.At(content.Transform, "UnitImage", new Vector2(0.5f), new Vector2(0, 6), new Vector2(206, 206));
        var unit = unitObj.AddComponent<Image>();
        unit.PreserveAspect = true;
        unit.RaycastTarget = false;

        // The centre is at (-84, 84) and the edge is 72, so the cost disc covers -120 to -48
        // across and stays within the background, whose left edge is at -122.
        var costRect = UiKit.At(content.Transform, "CostRect", new Vector2(0.5f), new Vector2(-TILE / 2 + 44, TILE / 2 - 44), new Vector2(72, 72));
        var mpPanel = UiKit.Fill(costRect.Transform, "MpPanel");
        var mpImage = UiKit.Flat(mpPanel, Palette.Manpower);
        mpImage.Sprite = UiSprites.Disc(64);
        mpImage.RaycastTarget = false;
        var cost = Layered(UiKit.Fill(mpPanel.Transform, "CardCost"), "0", 46, Color.White, TextAlignment.MiddleCenter);

        var maxPanel = UiKit.At(content.Transform, "MaxPanel", new Vector2(0.5f), new Vector2(0, -30), new Vector2(TILE - 40, 56));
        var maxBack = UiKit.Flat(maxPanel, new Color(0.75f, 0.12f, 0.1f, 0.92f));
        maxBack.Sprite = UiSprites.Rounded(24, 24, 8);
        maxBack.Mode = ImageMode.Sliced;
        maxBack.RaycastTarget = false;
        var maxText = Layered(UiKit.Fill(maxPanel.Transform, "MaxText"), "MAX", 40, Color.White, TextAlignment.MiddleCenter);
        // Hidden until the slot shows it; the "MAX" text itself is fixed here.
        maxPanel.SetActive(false);

        var amount = UiKit.At(content.Transform, "SelectedAmountContent", new Vector2(0.5f), new Vector2(TILE / 2 - 52, TILE / 2 - 40), new Vector2(96, 72));
        var amountText = Layered(UiKit.At(amount.Transform, "SelectedAmount", new Vector2(0.5f, 1), Vector2.Zero, new Vector2(96, 48)),
            "", 44, Palette.Gold, TextAlignment.MiddleCenter);
        var totalObj = UiKit.At(amount.Transform, "TotalCost", new Vector2(0.5f, 0), Vector2.Zero, new Vector2(96, 26));
        var total = UiKit.Label(totalObj, "", 24, Palette.Manpower);
        amount.SetActive(false);

        var squad = UiKit.At(content.Transform, "SquadCountPanel", new Vector2(0.5f), new Vector2(0, -TILE / 2 + 44), new Vector2(TILE - 40, 24));
        // Parallel arrays: rects[i] and pips[i] belong to the same object, and the slot control
        // relies on that pairing and on the left-to-right order.
        var rects = new RectTransform[8];
        var pips = new Image[8];
        var full = BattleHudArt.Pip(Palette.Gold);
        var empty = BattleHudArt.Pip(new Color(0.2f, 0.22f, 0.3f));
        for (var i = 0; i < rects.Length; i++)
        {
            // Eight pips at a pitch of 24 are centred by the 3.5: pip 0 lies at -84 and pip 7 at
            // 84. With a width of 18 the row reaches from -93 to 93, inside the panel's ±108.
            // Another number of pips needs another midpoint, (count - 1) / 2.
            var holder = UiKit.At(squad.Transform, "SquadCount" + i, new Vector2(0.5f), new Vector2((i - 3.5f) * 24, 0), new Vector2(18, 24));
            rects[i] = holder.RectTransform!;
            pips[i] = holder.AddComponent<Image>();
            pips[i].Sprite = empty;
            pips[i].RaycastTarget = false;
        }
        squad.SetActive(false);

        // Made last among the content's children so that its shade lies over the unit, the cost
        // and the pips while the card is locked.
        var locked = UiKit.Fill(content.Transform, "LockedPanel");
        var shade = UiKit.Flat(locked, new Color(0.02f, 0.03f, 0.06f, 0.72f));
        shade.Sprite = UiSprites.Rounded(24, 24, 10);
        shade.Mode = ImageMode.Sliced;
        shade.RaycastTarget = false;
        var circleObj = UiKit.At(locked.Transform, "TimerCircle", new Vector2(0.5f), Vector2.Zero, new Vector2(150, 150));
        var circle = UiKit.Flat(circleObj, Palette.Gold);
        circle.Sprite = BattleHudArt.Ring(64, 7);
        // A radial fill turns the whole ring into an arc that follows the fill amount. The
        // 64-pixel ring is stretched to 150 units, so its thickness of 7 shows as about 16.
        circle.Mode = ImageMode.Filled;
        circle.FillMethod = FillMethod.Radial360;
        circle.FillOrigin = 2;
        circle.FillClockwise = true;
        circle.RaycastTarget = false;
        var timer = UiKit.Label(UiKit.Fill(locked.Transform, "TimerText"), "", 72, Color.White);
        locked.SetActive(false);

        // The animator sits on the root because its tracks name "RawCardImage", a child of the
        // root. Like the hand's, it runs on unscaled time.
        var animator = root.AddComponent<StateAnimator>();
        animator.Graph = AnimationAssets.LoadGraph(SLOT_GRAPH);
        animator.Clock = AnimatorClock.Unscaled;

        var slot = root.AddComponent<PlayCardControl>();
        slot.cardCamera = camera;
        slot.rawCardImage = raw;
        slot.cardContent = cardContent.RectTransform;
        slot.content = content.RectTransform;
        slot.costRect = costRect.RectTransform;
        slot.mpPanel = mpPanel.RectTransform;
        slot.cardCost = cost;
        slot.maxPanel = maxPanel.RectTransform;
        slot.maxText = maxText;
        slot.selectedAmountContent = amount.RectTransform;
        slot.selectedAmount = amountText;
        slot.selectedAmountTotalCost = total;
        slot.squadCountPanel = squad.RectTransform;
        slot.squadCountImages = pips;
        slot.squadCountRects = rects;
        slot.squadCountFull = full;
        slot.squadCountEmpty = empty;
        slot.animator = animator;
        // The slot carries the ghost's template so that a drag can start from it; the ghost must
        // therefore be registered, and must not need the slot's template in turn.
        slot.dragTemplate = Control.TemplateOf<PlayCardDragControl>(Templates.Find(GHOST_PATH)!);
        slot.unitImage = unit;
        slot.mpImage = mpImage;
        slot.rarityBar = rarityBar;
        slot.playCardFill = new Material(Shader.Find(SceneShaders.CARD_FILL)!, "PlayCardFill");
        slot.restrictedCardFill = new Material(BuiltInShaders.UiGrey, "RestrictedCard") { Color = new Color(0.55f, 0.55f, 0.55f) };
        // This is the shared default UI material, unlike the new ones around it. Changing its
        // properties through a slot would also change the other UI that draws with it.
        slot.canPlayMaterial = UiDefaults.Material;
        slot.cannotPlayMaterial = new Material(BuiltInShaders.UiGrey, "CannotPlay");
        slot.desaturate = new Material(BuiltInShaders.UiGrey, "Desaturate");
        slot.selectedMaterial = new Material(BuiltInShaders.UiDefault, "SelectedUnit");
        slot.cardBkg = bkg;
        slot.selectedBkg = chosen;
        slot.unselectedBkg = unselected;
        slot.lockedPanel = locked.RectTransform;
        slot.timerText = timer;
        slot.timerCircle = circle;
        // Without a font on the cost's top text the three manpower materials stay unset, so code
        // that uses them has to allow for null.
        if (cost.topText?.Font is { } font)
        {
            slot.whiteManpowerMat = FontMaterialPresets.Find(font, font.Name + " White Outline Black");
            slot.yellowManpowerMat = FontMaterialPresets.Find(font, font.Name + " Yellow Big Outline Black");
            slot.redManpowerMat = RedOutline(font);
        }
    }

    /// <summary>
    /// The red preset, kept for the life of the process once it has been made.
    /// </summary>
    private static FontMaterial? _red;

    /// <summary>
    /// Derives a red cost material from the font's white preset. The font matters only until the
    /// first success, after which the kept material is returned whatever font is passed. A missing
    /// white preset gives null, which is not kept, so the next call looks again.
    /// </summary>
    private static FontMaterial? RedOutline(FontAsset font)
    {
        if (_red != null)
            return _red;
        if (FontMaterialPresets.Find(font, font.Name + " White Outline Black") is not { } white)
            return null;
        // The colour is changed on a copy, because the white preset itself is what slots use as
        // whiteManpowerMat.
        _red = white.Copy(font.Name + " Red Outline Black");
        _red.FaceColor = new Color(1f, 0.3f, 0.25f);
        return _red;
    }

    /// <summary>A rounded tile in the colour with a lighter rim.</summary>
    private static Sprite TileSprite(string name, Color fill, Color rim) => UiSprites.Get(name, () =>
    {
        // The name is the cache key, so a new pair of colours needs a new name; under a known one
        // the tile drawn first comes back. The inner shape is 8 pixels smaller and is read at an
        // offset of 4, which leaves a rim 4 pixels wide, and its radius of 10 keeps the inner
        // corner parallel to the outer one of 14.
        const int size = 48, radius = 14;
        var shape = UiSprites.Rounded(size, size, radius).Texture;
        var inner = UiSprites.Rounded(size - 8, size - 8, radius - 4).Texture;
        var t = new Texture2D(size, size, name);
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            // The outer shape alone decides the alpha, so the tile's silhouette keeps its smooth
            // corners whatever the colours are.
            var a = shape.GetPixel(x, y).A / 255f;
            // Tells how far a pixel belongs to the fill: 0 in the rim, 1 in the middle and a
            // fraction along the inner corners. Pixel (1, 24) gets 0 and the rim colour; pixel
            // (24, 24) gets 1 and the fill. The bounds check keeps x - 4 and y - 4 within the
            // 40-pixel inner texture.
            var inside = x >= 4 && y >= 4 && x < size - 4 && y < size - 4 ? inner.GetPixel(x - 4, y - 4).A / 255f : 0f;
            // Rows above 48 × 0.55 = 26.4, thus from 27 up, are lightened by 8 percent to give the
            // tile a brighter top.
            var c = Color.Lerp(rim, y > size * 0.55f ? Color.Lerp(fill, Color.White, 0.08f) : fill, inside);
            t.SetPixel(x, y, new Color(c.R, c.G, c.B, a).ToColor32());
        }
        t.Apply();
        // The slice border is 14 + 2 = 16 pixels on each side, enough to hold the whole corner, so
        // stretching acts only on the middle 16 pixels and the corners keep their shape.
        return new Sprite(name, t, new Rect(0, 0, size, size), new Vector4(radius + 2), new Vector2(0.5f), 100f);
    });

    // ---- the drag ghost --------------------------------------------------------------------------------------------

    [UiTemplate(GHOST_PATH, typeof(UIInGameReferences), nameof(UIInGameReferences.playCardDragControl))]
    private static void BuildGhost(SceneObject root)
    {
        // Builds the picture that follows a dragged card, with a name plate below it and an amount
        // badge in its top right corner.
        root.RectTransform!.SizeDelta = new Vector2(130, 130);
        var group = root.AddComponent<CanvasGroup>();
        // The ghost lies under the pointer during a drag, so it must not take the input meant for
        // what is beneath it.
        group.BlocksInput = false;
        var imageObj = UiKit.At(root.Transform, "UnitImage", new Vector2(0.5f), Vector2.Zero, new Vector2(120, 120));
        var image = imageObj.AddComponent<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        var content = UiKit.At(root.Transform, "Content", new Vector2(0.5f, 0), new Vector2(0, -18), new Vector2(180, 30));
        var back = UiKit.Flat(content, new Color(0.05f, 0.06f, 0.1f, 0.8f));
        back.Sprite = UiSprites.RoundedPanel;
        back.Mode = ImageMode.Sliced;
        back.RaycastTarget = false;
        var name = Layered(UiKit.Fill(content.Transform, "UnitName"), "", 18, Color.White, TextAlignment.MiddleCenter);
        // The name plate and the amount badge both start hidden, so a fresh ghost shows at most
        // the unit's picture.
        content.SetActive(false);
        var amount = UiKit.At(root.Transform, "AmountRect", new Vector2(1, 1), new Vector2(-8, -8), new Vector2(56, 32));
        var amountBack = UiKit.Flat(amount, Palette.Gold);
        amountBack.Sprite = UiSprites.RoundedPanel;
        amountBack.Mode = ImageMode.Sliced;
        amountBack.RaycastTarget = false;
        var amountText = Layered(UiKit.Fill(amount.Transform, "AmountText"), "", 22, new Color(0.15f, 0.1f, 0.02f), TextAlignment.MiddleCenter);
        amount.SetActive(false);
        var ghost = root.AddComponent<PlayCardDragControl>();
        ghost.content = content.RectTransform;
        ghost.unitImage = image;
        ghost.unitName = name;
        ghost.amountRect = amount.RectTransform;
        ghost.amountText = amountText;
        ghost.playCardDisabled = new Material(BuiltInShaders.UiGrey, "PlayCardDisabled");
    }

    // ---- the drop marker --------------------------------------------------------------------------------------------

    // A world object, but pooled as controls are: its root has a rect.
    [UiTemplate(MARKER_PATH, typeof(UIInGameReferences), nameof(UIInGameReferences.worldDragControl))]
    private static void BuildMarker(SceneObject root)
    {
        // The marker's plane lies on the ground: local x along the map's length, local y across it.
        root.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        // The turn of -90 undoes the root's 90, so the range's mesh works in upright axes again.
        // The offset is along the root's local z, at right angles to the ground plane, and keeps
        // the range half a unit off it.
        var rangeObj = new SceneObject("Range", root.Transform);
        rangeObj.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
        rangeObj.Transform.LocalPosition = new Vector3(0, 0, -0.5f);
        rangeObj.AddComponent<MeshHolder>();
        var rangeRenderer = rangeObj.AddComponent<MeshRenderer>();
        rangeRenderer.SharedMaterial = new Material(Shader.Find(SceneShaders.UNLIT_TRANSPARENT)!, "DragRange")
        {
            MainTexture = BattleHudArt.RangeTexture(new Color32(255, 255, 255, 255)),
        };
        // The helper gets the renderer, which starts with the white range material, and a second,
        // orange material for the donut. RangeTexture draws a new texture on each call, so the two
        // looks share nothing.
        var rh = rangeObj.AddComponent<RangeHelper>();
        rh.mRenderer = rangeRenderer;
        rh.donutMaterial = new Material(Shader.Find(SceneShaders.UNLIT_TRANSPARENT)!, "DragRangeDonut")
        {
            MainTexture = BattleHudArt.RangeTexture(new Color32(255, 140, 90, 255)),
        };

        // The half turn is about the normal of the marker's plane: the right strip stays flat on
        // the ground with its x and y axes reversed against the left one.
        var left = Strip(root.Transform, "LeftArrows", 0);
        var right = Strip(root.Transform, "RightArrows", 180);

        // No sprite is set, so this renderer has nothing to draw. Its alpha is the value that the
        // marker graph animates, and the control gets it as rhSampler to read the fade from.
        var sampler = new SceneObject("Sampler", root.Transform).AddComponent<SpriteRenderer>();
        sampler.Color = Color.White;
        var dot = new SceneObject("Marker", root.Transform).AddComponent<SpriteRenderer>();
        dot.Sprite = BattleHudArt.Ring(64, 10);
        dot.Color = Palette.Gold;
        // At 100 pixels per unit the 64-pixel ring is 0.64 units wide, so 26 / 0.64 = 40.625 is
        // the scale that makes it MARKER_SIZE wide. The play clip starts from the same value.
        dot.Transform.LocalScale = new Vector3(MARKER_SIZE / 0.64f, MARKER_SIZE / 0.64f, 1);

        var bomber = Picture(root.Transform, "BomberRange", new Color(1f, 0.45f, 0.2f, 0.55f), new Vector3(9000, 4000, 1));
        var firebomber = Picture(root.Transform, "FirebomberRange", new Color(1f, 0.25f, 0.1f, 0.55f), new Vector3(12000, 5000, 1));
        var warthog = Picture(root.Transform, "WarthogRange", new Color(0.9f, 0.9f, 0.3f, 0.55f), new Vector3(16000, 3000, 1));

        // The clock is not set here, so the marker runs on the animator's default one, unlike the
        // hand and the slots.
        var animator = root.AddComponent<StateAnimator>();
        animator.Graph = AnimationAssets.LoadGraph(MARKER_GRAPH);

        var marker = root.AddComponent<WorldDragControl>();
        marker.rh = rh;
        marker.rhSampler = sampler;
        marker.leftArrows = left;
        marker.rightArrows = right;
        marker.animator = animator;
        marker.bomberRange = bomber;
        marker.firebomberRange = firebomber;
        marker.warthogRange = warthog;
    }

    /// <summary>
    /// Makes one arrow strip. The strip gets its own renderer to work with, and its arrow texture
    /// repeats, so a longer strip can show more arrows instead of stretched ones.
    /// </summary>
    private static QuadMesh Strip(Transform parent, string name, float turn)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalEulerAngles = new Vector3(0, 0, turn);
        obj.AddComponent<MeshHolder>();
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(Shader.Find(SceneShaders.SPRITES_DEFAULT)!, name) { Color = Palette.DeployArrow, MainTexture = BattleHudArt.ArrowTexture };
        var strip = obj.AddComponent<QuadMesh>();
        strip.sizeZ = 22f;
        strip.mRenderer = renderer;
        return strip;
    }

    /// <summary>
    /// Makes a tinted area picture that starts hidden. The scale is given in hundredths: (9000,
    /// 4000, 1) becomes (90, 40, 0.01), and the tiny z does not show on a flat sprite.
    /// </summary>
    private static SpriteRenderer Picture(Transform parent, string name, Color color, Vector3 scale)
    {
        var obj = new SceneObject(name, parent);
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.Sprite = UiSprites.Rounded(64, 64, 30);
        sprite.Color = color;
        obj.Transform.LocalScale = scale / 100f;
        obj.SetActive(false);
        return sprite;
    }

    // ---- helpers ----------------------------------------------------------------------------------------------------

    private static LayeredTextControl Layered(SceneObject obj, string text, float size, Color color, TextAlignment alignment) =>
        UiKit.Text(obj, text, size, color, alignment);

    // ---- graphs -----------------------------------------------------------------------------------------------------

    [UiGraph(SLOT_GRAPH)]
    private static AnimationGraph BuildSlotGraph()
    {
        // Clips of 0.01 seconds with a constant value stand for a held pose, here the card at
        // height 0.
        var rest = new AnimationClip("CardRest", [Lift(Curve.Constant(0))], length: 0.01f);
        // The card overshoots to 16 at 0.08 seconds and settles at 12. The unselect clip starts
        // from that same 12, so the two numbers must change together or the card jumps.
        var up = new AnimationClip("CardSelect", [Lift(new Curve((0, 0), (0.08f, 16), (0.16f, 12)))], length: 0.16f);
        var down = new AnimationClip("CardUnselect", [Lift(Curve.Linear(0, 12, 0.12f, 0))], length: 0.12f);
        var pulse = new AnimationClip("CardCanPlay", [new VectorTrack("RawCardImage", VectorProperty.LocalScale,
            new Curve((0, 1), (0.1f, 1.12f), (0.25f, 1)), new Curve((0, 1), (0.1f, 1.12f), (0.25f, 1)))], length: 0.25f);
        // Lifting and pulsing are separate layers so that a selected card can still pulse: one
        // drives the position of "RawCardImage" and the other its scale, and neither overwrites
        // the other. The pulse returns to "Still" when its clip ends, without a trigger. "Still"
        // has no tracks to restore anything, so the pulse has to end at scale 1 by itself.
        return new AnimationGraph("PlayCard",
        [
            new GraphLayer("Lift", "Rest",
                [new GraphState("Rest", rest), new GraphState("Selected", up), new GraphState("Unselected", down)],
                [
                    new GraphTransition("Selected", new Condition(PlayCardControl.SELECT_TRIGGER, ConditionOp.If)),
                    new GraphTransition("Unselected", new Condition(PlayCardControl.UNSELECT_TRIGGER, ConditionOp.If)),
                ]),
            new GraphLayer("Pulse", "Still",
                [new GraphState("Still", new AnimationClip("CardStill", [], length: 0.01f)), new GraphState("CanPlay", pulse,
                    transitions: [new GraphTransition("Still", 1f, 0f, [])])],
                [new GraphTransition("CanPlay", new Condition(PlayCardControl.CAN_PLAY_TRIGGER, ConditionOp.If))]),
        ],
        [
            new GraphParameter(PlayCardControl.SELECT_TRIGGER, ParameterKind.Trigger),
            new GraphParameter(PlayCardControl.UNSELECT_TRIGGER, ParameterKind.Trigger),
            new GraphParameter(PlayCardControl.CAN_PLAY_TRIGGER, ParameterKind.Trigger),
        ]);
    }

    /// <summary>
    /// Moves the picture and not the slot's root, whose place belongs to the hand's layout; x is
    /// held at 0.
    /// </summary>
    private static VectorTrack Lift(Curve y) => new("RawCardImage", VectorProperty.AnchoredPosition, Curve.Constant(0), y);

    /// <summary>
    /// Dims the hand to 0.35 while a card is dragged and brings it back afterwards. Each control
    /// constant serves as both the state's name and its trigger's name, so one string has to match
    /// in three places.
    /// </summary>
    [UiGraph(HAND_GRAPH)]
    private static AnimationGraph BuildHandGraph()
    {
        var shown = new AnimationClip("HandShown", [new FloatTrack("CardsContent", "CanvasGroup.alpha", Curve.Constant(1))], length: 0.01f);
        // Ends at 0.35, where the return clip begins, so that a completed fade runs back without a
        // step.
        var away = new AnimationClip("HandAway", [new FloatTrack("CardsContent", "CanvasGroup.alpha", Curve.Linear(0, 1, 0.15f, 0.35f))], length: 0.15f);
        var back = new AnimationClip("HandBack", [new FloatTrack("CardsContent", "CanvasGroup.alpha", Curve.Linear(0, 0.35f, 0.15f, 1))], length: 0.15f);
        return new AnimationGraph("PlayCards",
        [
            new GraphLayer("Base", "Shown",
                [new GraphState("Shown", shown), new GraphState(PlayCardsControl.START_DRAG, away), new GraphState(PlayCardsControl.END_DRAG, back)],
                [
                    new GraphTransition(PlayCardsControl.START_DRAG, new Condition(PlayCardsControl.START_DRAG, ConditionOp.If)),
                    new GraphTransition(PlayCardsControl.END_DRAG, new Condition(PlayCardsControl.END_DRAG, ConditionOp.If)),
                ]),
        ],
        [
            new GraphParameter(PlayCardsControl.START_DRAG, ParameterKind.Trigger),
            new GraphParameter(PlayCardsControl.END_DRAG, ParameterKind.Trigger),
        ]);
    }

    /// <summary>
    /// Fades the marker in and out and plays the drop. Three states have triggers; PLAY_FINISHED
    /// has none and is reached only when the play clip runs out.
    /// </summary>
    [UiGraph(MARKER_GRAPH)]
    private static AnimationGraph BuildMarkerGraph()
    {
        static FloatTrack Alpha(Curve c) => new("Sampler", "SpriteRenderer.alpha", c);
        var hidden = new AnimationClip("DragHidden", [Alpha(Curve.Constant(0))], length: 0.01f);
        var animIn = new AnimationClip("DragIn", [Alpha(Curve.Linear(0, 0, 0.15f, 1))], length: 0.15f);
        var animOut = new AnimationClip("DragOut", [Alpha(Curve.Linear(0, 1, 0.15f, 0))], length: 0.15f);
        // While the alpha falls from 1 to 0 in 0.3 seconds, the ring grows to 1.8 times its width,
        // from a scale of 40.625 to 73.125. Both axes use the same curve to keep it round.
        var play = new AnimationClip("DragPlay", [Alpha(Curve.Linear(0, 1, 0.3f, 0)),
            new VectorTrack("Marker", VectorProperty.LocalScale, Curve.Linear(0, MARKER_SIZE / 0.64f, 0.3f, MARKER_SIZE * 1.8f / 0.64f),
                Curve.Linear(0, MARKER_SIZE / 0.64f, 0.3f, MARKER_SIZE * 1.8f / 0.64f))], length: 0.3f);
        // Holds the alpha at 0, where the play clip left it, so the range does not flash back
        // after a drop.
        var finished = new AnimationClip("DragFinished", [Alpha(Curve.Constant(0))], length: 0.01f);
        return new AnimationGraph("WorldDrag",
        [
            new GraphLayer("Base", "Hidden",
            [
                new GraphState("Hidden", hidden),
                new GraphState(WorldDragControl.ANIM_IN, animIn),
                new GraphState(WorldDragControl.ANIM_OUT, animOut),
                new GraphState(WorldDragControl.ANIM_PLAY, play, transitions: [new GraphTransition(WorldDragControl.PLAY_FINISHED, 1f, 0f, [])]),
                new GraphState(WorldDragControl.PLAY_FINISHED, finished),
            ],
            [
                new GraphTransition(WorldDragControl.ANIM_IN, new Condition(WorldDragControl.ANIM_IN, ConditionOp.If)),
                new GraphTransition(WorldDragControl.ANIM_OUT, new Condition(WorldDragControl.ANIM_OUT, ConditionOp.If)),
                new GraphTransition(WorldDragControl.ANIM_PLAY, new Condition(WorldDragControl.ANIM_PLAY, ConditionOp.If)),
            ]),
        ],
        [
            new GraphParameter(WorldDragControl.ANIM_IN, ParameterKind.Trigger),
            new GraphParameter(WorldDragControl.ANIM_OUT, ParameterKind.Trigger),
            new GraphParameter(WorldDragControl.ANIM_PLAY, ParameterKind.Trigger),
        ]);
    }
}
