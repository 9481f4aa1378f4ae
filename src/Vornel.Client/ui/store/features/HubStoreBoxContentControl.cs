/*
 * Fills a popup with the contents of a box offer and counts down to the offer's end. The data is a
 * dictionary: OnUpdateUI takes the feature or purchase from it and rebuilds the grid, and Update
 * rewrites the time when the second changes. Each slot draws from a small dictionary of its own,
 * with a type, an amount and, for cards, a uid. Popup and slots share a counter in the session's
 * memory, which the popup sets to 1 and each slot's draw raises, to shade the cells in turn.
 */
using System.Globalization;
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Store;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>What a featured box offer holds: one cell per card, then its gold and gems, and its countdown.</summary>
public partial class HubStoreBoxContentControl : ObjectControl
{
    public LayeredTextControl? boxContentText, expireText;
    public ButtonController? closeButton;
    public RectTransform? itemsGrid;
    public Image? boxImage;
    public HubStoreBoxContentSlotControl? slotTemplate;

    private PurchaseData? _purchaseData;
    private ShopFeature? _shopFeature;
    private bool _expired;
    /// <summary>
    /// Whole seconds last written to the countdown. The minimum value stands for nothing written
    /// yet, so the first Update with data writes the text whatever the time left.
    /// </summary>
    private long _shownSeconds = long.MinValue;

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Click(closeButton, OnCloseButton);
        _shownSeconds = long.MinValue;
    }

    /// <summary>
    /// Drops what belongs to the offer, so a later use starts without it; _expired left true would
    /// keep Update from writing a countdown.
    /// </summary>
    protected override void Shutdown()
    {
        _purchaseData = null;
        _shopFeature = null;
        _expired = false;
        base.data = null;
        base.Shutdown();
    }

    protected override void OnUpdateUI()
    {
        // Data of another type, null included, leaves the popup as it is.
        if (data is not Dictionary<string, object?> d)
            return;
        _shopFeature = d.GetValueOrDefault("feature") as ShopFeature;
        _purchaseData = d.GetValueOrDefault("purchase") as PurchaseData;
        StoreKit.Set(boxContentText, StoreKit.Format(context.Texts, "box_content", d.GetValueOrDefault("boxName")));
        if (boxImage != null && d.GetValueOrDefault("boxImageId") is string image)
            UI.GetSpriteAsync(image, UI.SpriteCategory.Image, boxImage);
        // A missing key counts as not expired. When it is true the text below is final, because
        // Update then returns early.
        _expired = d.GetValueOrDefault("expired") is true;
        if (_expired)
            StoreKit.Set(expireText, StoreKit.Text(context.Texts, "last_chance"));
        if (itemsGrid == null)
            return;
        Utils.DestroyChildren(itemsGrid.SceneObject);
        // A feature takes precedence even when it carries no purchaseData; the grid then stays
        // empty instead of falling back to the purchase.
        var source = _shopFeature != null ? _shopFeature.purchaseData : _purchaseData;
        if (source != null && slotTemplate != null)
        {
            // Cards come first, then gold, then gems; zero amounts get no slot. Two cards with 500
            // gold and no gems make three slots.
            if (source.Cards is { } cards)
                foreach (var (uid, count) in cards)
                    Cell(new() { ["type"] = "unit", ["unitUid"] = uid, ["amount"] = (int)count });
            if (source.Gold != 0)
                Cell(new() { ["type"] = "gold", ["amount"] = source.Gold });
            if (source.Gems != 0)
                Cell(new() { ["type"] = "gems", ["amount"] = source.Gems });
        }
        // Starts the shading of a new grid; the slots' own draws read this counter and move it on.
        context.Session.Memory.Store.BoxCellCount = 1;
    }

    private void Cell(Dictionary<string, object?> item)
    {
        var cell = Control.Clone(slotTemplate!);
        // Parented before the index is taken, because ChildCount has to include this cell: the
        // first one in an emptied grid finds a count of 1 and gets index 0.
        cell.SetParent(itemsGrid!);
        // Two columns from the top left.
        var index = itemsGrid!.ChildCount - 1;
        var rt = cell.rectTransform;
        // Anchors and pivot all sit at the top left, so the position below is the offset of the
        // cell's own corner from the grid's, with y negative downwards.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0, 1);
        // Index 3 gives column 1 and row 1, so (300, -92). Slots measure 290 by 84, which leaves
        // gaps of 10 and 8; four rows take 360 of the grid's height of 380.
        rt.AnchoredPosition = new Vector2(index % 2 * 300, -(index / 2) * 92);
        cell.data = item;
    }

    /// <summary>The feature's end, else the offer's own window, else the shop's next renewal.</summary>
    public TimeSpan TimeLeft()
    {
        // An expiry at or before the Unix epoch counts as not set and passes on to the next
        // source.
        if (_shopFeature is { } f && f.expiresAt > DateTime.UnixEpoch)
            return Utils.ToTimeSpan(f.expiresAt);
        if (_purchaseData?.TimeLeft(Utils.Clock.GetUtcNow().UtcDateTime) is { } left)
            return left;
        return Utils.ToTimeSpan(context.Player.User?.shop.secondsEndsIn ?? default);
    }

    protected override void Update()
    {
        // An expired offer keeps its "last chance" text, so the countdown must not write over it.
        if (data == null || expireText == null || _expired)
            return;
        var left = TimeLeft();
        // Comparing whole seconds spares the formatting on most updates: 59.9 and 59.2 seconds
        // left both give 59, and the text changes next at 58.
        var seconds = (long)Math.Floor(left.TotalSeconds);
        if (seconds == _shownSeconds)
            return;
        _shownSeconds = seconds;
        expireText.text = StoreKit.Format(context.Texts, "event_timer", Utils.FormatTimeSpan(left, true));
    }

    /// <summary>
    /// Must name the same layer the popup was added to, which is Popup in BoxContent.
    /// </summary>
    public void OnCloseButton() => context.Screens.RemoveWindow(WindowsManager.MenuLayer.Popup, null);

    public const string TemplatePath = StoreKit.FOLDER + "HubStoreBoxContentControl.prefab";

    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.hubStoreBoxContentControl))]
    private static void Build(SceneObject root)
    {
        var popup = root.AddComponent<HubStoreBoxContentControl>();
        (popup.boxContentText, popup.closeButton) = StoreKit.Window(root, new Vector2(900, 500), Palette.PopupBack);
        popup.boxImage = StoreKit.Picture(root.Transform, "Box", UiKit.Left, new Vector2(140, 20), new Vector2(200, 180));
        popup.expireText = StoreKit.Line(root.Transform, "Expire", UiKit.Left, new Vector2(140, -100), new Vector2(240, 30), 22, Palette.Gold);
        // The width of 600 holds the two columns placed by Cell, which end at 300 + 290 = 590.
        var grid = UiKit.Centered(root.Transform, "Items", UiKit.Right, new Vector2(-320, -20), new Vector2(600, 380));
        popup.itemsGrid = grid.RectTransform;
        popup.slotTemplate = Control.TemplateOf<HubStoreBoxContentSlotControl>(Templates.Find(HubStoreBoxContentSlotControl.TemplatePath)!);
    }
}

/// <summary>One item of a box's contents: a card with its quantity, rarity and "new" badge, or gold or gems.</summary>
public partial class HubStoreBoxContentSlotControl : ObjectControl
{
    public RectTransform? itemSlot;
    public LayeredTextControl? numberText, rarityText, unitNameText, goldGemsText, newText;
    public SceneObject? unitText;
    public CardControl? cardTemplate;
    public Image? background, goldImage, gemsImage;

    public static readonly Vector3 reducedScale = new(0.8f, 0.8f, 1);

    /// <summary>
    /// The card this slot cloned and has to destroy, both before showing another and on shutdown.
    /// </summary>
    private CardControl? _cardControl;

    protected override void Shutdown()
    {
        Control.Destroy(_cardControl);
        _cardControl = null;
        base.data = null;
        base.Shutdown();
    }

    /// <summary>
    /// Gives an opening tag with no closing one, so it colours whatever text is appended after it.
    /// A rarity other than the three named gets the last colour.
    /// </summary>
    public static string RarityTag(CardData.Rarity rarity) => rarity switch
    {
        CardData.Rarity.Common => "<color=#CED3D5>",
        CardData.Rarity.Rare => "<color=#1FFA08>",
        CardData.Rarity.Epic => "<color=#F500FE>",
        _ => "<color=#FCC900>",
    };

    protected override void OnUpdateUI()
    {
        if (data is not Dictionary<string, object?> d)
            return;
        StoreKit.Set(newText, StoreKit.Text(context.Texts, "new"));
        var type = d.GetValueOrDefault("type") as string;
        if (type == "unit")
        {
            StoreKit.Show(unitText, true);
            StoreKit.Show(goldGemsText, false);
            StoreKit.Show(goldImage, false);
            StoreKit.Show(gemsImage, false);
            // Both the uid and its record in the cards table are needed; without them the card,
            // name and rarity are not touched.
            if (d.GetValueOrDefault("unitUid") is string uid && context.Player.Data?.cards?.GetValueOrDefault(uid) is { } record)
            {
                if (cardTemplate != null && itemSlot != null)
                {
                    // A redraw replaces the card, so the previous clone has to go first or both
                    // would sit in the slot.
                    Control.Destroy(_cardControl);
                    _cardControl = Control.Clone(cardTemplate, usePool: true);
                    _cardControl.data = record;
                    _cardControl.SetParent(itemSlot);
                    // These parts are hidden on the clone, not on the template, so other cards
                    // made from it are unaffected.
                    StoreKit.Show(_cardControl.costBackgorund, false);
                    StoreKit.Show(_cardControl.deployableImage, false);
                }
                StoreKit.Set(unitNameText, Utils.FormatTitle(StoreKit.Text(context.Texts, uid + "_name")));
                StoreKit.Set(rarityText, RarityTag(record.rarity) + StoreKit.Text(context.Texts, "card_rarity_" + record.rarity.ToString().ToLowerInvariant()));
                /// <summary>
                /// A card counts as new when the player has no entry for it, or has one that is not
                /// playable yet.
                /// </summary>
                var owned = context.Player.User?.FindCardByUid(uid);
                if (owned == null || !owned.isPlayable.Value)
                    StoreKit.Show(newText, true);
            }
        }
        else
        {
            StoreKit.Show(unitText, false);
            StoreKit.Show(goldGemsText, true);
            // Here the type doubles as the text key, "gold" or "gems"; a missing type becomes an
            // empty key and shows neither picture.
            StoreKit.Set(goldGemsText, StoreKit.Text(context.Texts, type ?? ""));
            StoreKit.Show(goldImage, type == "gold");
            StoreKit.Show(gemsImage, type == "gems");
        }
        // The amount arrives boxed, so it is converted as an object whatever its number type; a
        // missing one becomes an empty string.
        StoreKit.Set(numberText, StoreKit.Count(Convert.ToString(d.GetValueOrDefault("amount"), CultureInfo.InvariantCulture) ?? ""));
        // A slot does not know its position, so its shade follows the order of drawing. Counts 1,
        // 2, 3, 4 give shown, hidden, hidden, shown, which over two columns makes a checkerboard.
        StoreKit.Show(background, context.Session.Memory.Store.BoxCellCount % 4 is 0 or 1);
        context.Session.Memory.Store.BoxCellCount++;
    }

    public const string TemplatePath = StoreKit.FOLDER + "HubStoreBoxContentSlotControl.prefab";

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        root.RectTransform!.SizeDelta = new Vector2(290, 84);
        var cell = root.AddComponent<HubStoreBoxContentSlotControl>();
        cell.background = UiKit.Panel(UiKit.Fill(root.Transform, "Background"), Palette.PanelDark);
        var item = UiKit.Centered(root.Transform, "Item", UiKit.Left, new Vector2(44, 0), new Vector2(175, 175));
        // The card keeps its full layout of 175 and is shrunk as a whole to 70, which fits the
        // slot's height of 84.
        item.RectTransform!.LocalScale = new Vector3(0.4f, 0.4f, 1);
        cell.itemSlot = item.RectTransform;
        cell.goldImage = UiKit.Icon(UiKit.Centered(root.Transform, "Gold", UiKit.Left, new Vector2(44, 0), new Vector2(60, 60)), HubArt.Coin);
        cell.gemsImage = UiKit.Icon(UiKit.Centered(root.Transform, "Gems", UiKit.Left, new Vector2(44, 0), new Vector2(60, 60)), HubArt.Gem);
        var texts = UiKit.Centered(root.Transform, "UnitText", UiKit.Center, new Vector2(20, 0), new Vector2(160, 70));
        cell.unitNameText = StoreKit.Line(texts.Transform, "Name", UiKit.Top, new Vector2(0, -18), new Vector2(160, 28), 18, Color.White);
        cell.rarityText = StoreKit.Line(texts.Transform, "Rarity", UiKit.Bottom, new Vector2(0, 18), new Vector2(160, 24), 16, Color.White);
        // Name and rarity share this parent, so showing or hiding it switches both; the gold and
        // gems text lies over the same spot and is shown in its stead.
        cell.unitText = texts;
        cell.goldGemsText = StoreKit.Line(root.Transform, "GoldGems", UiKit.Center, new Vector2(20, 0), new Vector2(160, 30), 20, Color.White);
        cell.numberText = StoreKit.Line(root.Transform, "Number", UiKit.Right, new Vector2(-40, 0), new Vector2(80, 30), 22, Palette.Gold);
        var badge = UiKit.Centered(root.Transform, "New", UiKit.TopRight, new Vector2(-30, -12), new Vector2(56, 20));
        UiKit.Panel(badge, Palette.Danger);
        cell.newText = UiKit.Layered(UiKit.Fill(badge.Transform, "Text"), "", 14, Color.White);
        badge.SetActive(false);
        cell.cardTemplate = Control.TemplateOf<CardControl>(Templates.Find(CardControl.TemplatePath)!);
    }
}
