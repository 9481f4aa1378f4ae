using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Cards;

using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

// The card's template: a tile with the rarity's gradient rising from its foot, the figurine picture over it, the
// cost badge in the top-left corner, a count label at the foot and the deploy marker under it. Screens clone the
// template or build the same card inside their own templates at any size.
public partial class CardControl
{
    public const string TemplatePath = "UI/Prefabs/Cards/CardControl.prefab";

    /// <summary>The card's size in the template, 3:4 like a playing card standing up.</summary>
    public static readonly Vector2 Size = new(150, 200);

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        root.RectTransform!.SizeDelta = Size;
        Dress(root, Size, showSkinChanges: false);
    }

    /// <summary>A card of that size placed in a template being built; its pivot is its centre.</summary>
    public static CardControl Build(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        bool showSkinChanges = false) =>
        Dress(UiKit.Centered(parent, name, anchor, position, size), size, showSkinChanges);

    private static CardControl Dress(SceneObject root, Vector2 size, bool showSkinChanges) => Dress<CardControl>(root, size, showSkinChanges);

    /// <summary>The card's look on <paramref name="root"/>, with a card widget of the given kind.</summary>
    internal static T Dress<T>(SceneObject root, Vector2 size, bool showSkinChanges) where T : CardControl, new()
    {
        var k = size.Y / Size.Y;
        var tile = UiKit.Flat(root, Color.White);
        tile.Sprite = HubArt.Tile("card", Palette.CardTile);
        tile.Mode = ImageMode.Sliced;
        var card = root.AddComponent<T>();
        card.showSkinChanges = showSkinChanges;

        var gradient = UiKit.Fill(root.Transform, "RarityGradient");
        gradient.RectTransform!.AnchorMax = new Vector2(1, 0.72f);
        gradient.RectTransform.OffsetMin = new Vector2(4 * k, 4 * k);
        gradient.RectTransform.OffsetMax = new Vector2(-4 * k, 0);
        card.rarityGradient = UiKit.Icon(gradient, CardArt.RarityGradient, Palette.Common);
        card.rarityGradient.PreserveAspect = false;

        var picture = UiKit.Inset(root.Transform, "UnitImage", 6 * k);
        picture.RectTransform!.OffsetMax = new Vector2(-6 * k, -14 * k);
        var image = picture.AddComponent<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        image.Enabled = false;
        card.unitImage = image;

        var marker = UiKit.At(root.Transform, "Deployable", UiKit.Bottom, new Vector2(0, 3 * k), new Vector2(size.X * 0.46f, 5 * k));
        UiKit.Panel(marker, Palette.Accent.WithAlpha(0.85f));
        card.deployableImage = marker;

        var amount = UiKit.At(root.Transform, "Amount", UiKit.Bottom, new Vector2(0, 10 * k), new Vector2(size.X - 16 * k, 32 * k));
        card.unitAmount = UiKit.Layered(amount, "", 26 * k, Color.White);

        var badge = UiKit.At(root.Transform, "MpPanel", UiKit.TopLeft, new Vector2(5 * k, -5 * k), new Vector2(46 * k, 46 * k));
        card.mpPanel = badge.RectTransform;
        var back = UiKit.Fill(badge.Transform, "CostBackground");
        UiKit.Icon(back, UiSprites.Disc(64), Palette.Shade(Palette.Manpower, 0.45f));
        UiKit.Icon(UiKit.Inset(back.Transform, "Ring", 3 * k), UiSprites.Disc(64), Palette.Manpower);
        UiKit.Icon(UiKit.Inset(back.Transform, "Core", 7 * k), UiSprites.Disc(64), Palette.Shade(Palette.Manpower, 0.55f));
        card.costBackgorund = back;
        card.manaCost = UiKit.Layered(UiKit.Fill(badge.Transform, "ManaCost"), "0", 26 * k, Color.White);
        return card;
    }
}
