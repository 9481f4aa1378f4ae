/*
 * Draws one slot from the dictionary set as its data. OnUpdateUI clears what the slot showed
 * before, then chooses by the "type" entry: gold and gems get an icon, a unit gets a card, and a
 * skin gets its icon plus a card. Card clones that card from cardControlTemplate and keeps it in
 * _card, which RemoveCard empties before another is made and on shutdown. Build makes the template
 * and fills the fields the update relies on.
 */
using System.Globalization;
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Store;

using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>
/// One item of an offer's contents: a unit card, a skin, gold or gems, with its count and a frame coloured by the
/// faction of the content (purple for a monthly offer's).
/// </summary>
public partial class HubStoreFigurineControl : ObjectControl
{
    public RectTransform? itemSlot;
    public LayeredTextControl? numberItemsText;
    public CardControl? cardControlTemplate;
    public Image? goldImage, gemsImage, skinImage, boxImage;

    public static readonly Color blue = new(0, 0, 1), red = new(1, 0, 0), black = new(0, 0, 0),
        purple = new(0.78f, 0, 1), magenta = new(0.985f, 0, 1);

    /// <summary>
    /// Set by Card and cleared by RemoveCard. It stays null for gold and gems, and for a unit or
    /// skin whose record is not in the player's data.
    /// </summary>
    private CardControl? _card;

    public CardControl? card => _card;

    protected override void Shutdown()
    {
        RemoveCard();
        // OnUpdateUI returns at once on null data, so clearing it after the card cannot bring a
        // card back.
        base.data = null;
        base.Shutdown();
    }

    private void RemoveCard()
    {
        Control.Destroy(_card);
        _card = null;
    }

    /// <summary>"x" and the amount, a "," before its last three digits: x12,500, x1000,000.</summary>
    public static string Count(object? amount) => StoreKit.Count(Convert.ToString(amount, CultureInfo.InvariantCulture) ?? "");

    protected override void OnUpdateUI()
    {
        // Data of another kind, null included, leaves the slot as it was, since nothing has been
        // hidden yet.
        if (data is not Dictionary<string, object?> slot)
            return;
        StoreKit.Show(goldImage, false);
        StoreKit.Show(gemsImage, false);
        StoreKit.Show(skinImage, false);
        // A pooled slot shows one card at a time.
        RemoveCard();
        var type = slot.GetValueOrDefault("type") as string;
        switch (type)
        {
            case "unit":
                // The slot holds only the uid; the record comes from the player's own cards.
                // Without a match no card appears, but the count and frame are still set.
                if (slot.GetValueOrDefault("unitUid") is string uid && context.Player.Data?.cards?.GetValueOrDefault(uid) is { } record)
                    Card(record);
                break;
            case "gold":
                StoreKit.Show(goldImage, true);
                break;
            case "gems":
                StoreKit.Show(gemsImage, true);
                break;
            case "skin":
                StoreKit.Show(skinImage, true);
                if (slot.GetValueOrDefault("skinUid") is string skin && context.Player.Data?.skins?.GetValueOrDefault(skin) is { } skinRecord)
                    Card(skinRecord);
                break;
        }
        // A skin has no count. For the other types a missing amount reaches Count as null and is
        // turned into an empty string.
        StoreKit.Set(numberItemsText, type == "skin" ? "" : Count(slot.GetValueOrDefault("amount")));
        if (boxImage != null)
        {
            // An unknown faction frames the slot as one of no faction.
            boxImage.Color = (slot.ContainsKey("faction") ? slot["faction"] as string : null) switch
            {
                "blue" => blue,
                "red" => red,
                "black" => black,
                _ => magenta,
            };
            // The key's presence decides, not its value, and it wins over the faction: a "blue"
            // slot with a monthly entry ends up purple.
            if (slot.ContainsKey("monthly"))
                boxImage.Color = purple;
        }
    }

    private void Card(object record)
    {
        if (cardControlTemplate == null || itemSlot == null)
            return;
        _card = Control.Clone(cardControlTemplate, usePool: true);
        _card.data = record;
        var rt = _card.rectTransform;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(175, 175);
        _card.SetParent(itemSlot);
        // Set after the parent, because a local position is relative to it. With the anchors and
        // pivot centred, the card sits 15 units above the middle of itemSlot.
        rt.LocalPosition = new Vector3(0, 15, 0);
        StoreKit.Show(_card.costBackgorund, false);
        StoreKit.Show(_card.deployableImage, false);
    }

    public const string TemplatePath = StoreKit.FOLDER + "HubStoreFigurineControl.prefab";

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        root.RectTransform!.SizeDelta = new Vector2(110, 130);
        var slot = root.AddComponent<HubStoreFigurineControl>();
        slot.boxImage = UiKit.Rounded(UiKit.Fill(root.Transform, "Frame"), magenta);
        slot.boxImage.RaycastTarget = false;
        UiKit.Panel(UiKit.Inset(root.Transform, "Inner", 4), Palette.PanelDark);
        var item = UiKit.Centered(root.Transform, "Item", UiKit.Center, new Vector2(0, 10), new Vector2(175, 175));
        // Cards are laid out at 175 and halved here, so one takes 87.5 units of the 110 wide slot,
        // and Card's offset of 15 shows as 7.5.
        item.RectTransform!.LocalScale = new Vector3(0.5f, 0.5f, 1);
        slot.itemSlot = item.RectTransform;
        slot.goldImage = UiKit.Icon(UiKit.Centered(root.Transform, "Gold", UiKit.Center, new Vector2(0, 12), new Vector2(70, 70)), HubArt.Coin);
        slot.gemsImage = UiKit.Icon(UiKit.Centered(root.Transform, "Gems", UiKit.Center, new Vector2(0, 12), new Vector2(70, 70)), HubArt.Gem);
        slot.skinImage = UiKit.Icon(UiKit.Centered(root.Transform, "Skin", UiKit.TopRight, new Vector2(-18, -18), new Vector2(28, 28)), HubArt.Star);
        slot.numberItemsText = StoreKit.Line(root.Transform, "Count", UiKit.Bottom, new Vector2(0, 16), new Vector2(104, 26), 20, Color.White);
        slot.cardControlTemplate = Control.TemplateOf<CardControl>(Templates.Find(CardControl.TemplatePath)!);
    }
}
