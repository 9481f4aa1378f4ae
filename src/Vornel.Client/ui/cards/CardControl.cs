using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;
using Vornel.Sim;

namespace Vornel.Client.Ui.Cards;

using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The small card of the whole client: the figurine picture of a card (<see cref="CardData"/>) or of a skin
/// (<see cref="SkinData"/>), its deploy cost badge and, for a card, a gradient in its rarity's colour. Passive: no
/// subscriptions, no requests; a picture that arrives for anything but what it shows now is dropped.
/// </summary>
public partial class CardControl : ObjectControl
{
    public RectTransform? mpPanel;
    public LayeredTextControl? manaCost;
    public Image? rarityGradient;
    public Image? unitImage;

    /// <summary>A count label ("x{0}") the embedding screen fills; the widget never writes it.</summary>
    public LayeredTextControl? unitAmount;

    /// <summary>In card mode, show the figurine of the skin the player chose for the card.</summary>
    public bool showSkinChanges;

    public SceneObject? deployableImage;
    public SceneObject? costBackgorund;

    private OffscreenRenderer.OnLoadFinished? _onRender;

    public CardData? cardData => data as CardData;

    public SkinData? skinData => data as SkinData;

    public string cardUid => cardData?.uid ?? "";

    protected override void OnUpdateUI()
    {
        _onRender ??= OnOffscreenRenderFinished;
        if (cardData is { } card)
            ShowCard(card);
        else if (skinData is { } skin)
            ShowSkin(skin);
        else
        {
            Hide(unitImage);
            mpPanel?.SceneObject.SetActive(false);
            manaCost?.SceneObject.SetActive(false);
        }
    }

    private void ShowCard(CardData card)
    {
        Hide(unitImage);
        string? skin = null;
        if (showSkinChanges && context.Player.User?.FindCardByUid(cardUid) is { } owned)
            skin = owned.skin.Value;
        if (EntityOf(card) is { } entity)
            RequestImage(entity, skin, callbackSkinUid: false);
        ShowCost(card);
        if (rarityGradient != null)
            rarityGradient.Color = CardArt.RarityColor(card.rarity, context.Effects.Colors);
    }

    private void ShowSkin(SkinData skin)
    {
        // The picture of the previous data stays until the new one arrives.
        var card = CardOfSkin(skin, context.Player.Data);
        if (card != null && EntityOf(card) is { } entity && !string.IsNullOrEmpty(skin.uid))
            RequestImage(entity, skin.uid, callbackSkinUid: true);
        // A faction skin names no card: it dresses the faction's buildings, which cost nothing to deploy.
        if (skin.card == null)
        {
            mpPanel?.SceneObject.SetActive(false);
            return;
        }
        if (card != null)
            ShowCost(card);
    }

    private void ShowCost(CardData card)
    {
        if (mpPanel == null || manaCost == null)
            return;
        var mp = card.mp;
        mpPanel.SceneObject.SetActive(mp > 0);
        manaCost.SceneObject.SetActive(true);
        manaCost.text = Utils.FormatNumber(mp, ',');
    }

    private void RequestImage(EntityData entity, string? skin, bool callbackSkinUid)
    {
        CardArt.EnsureFigurines(context.Player.Data);
        context.Effects.Offscreen?.uiCardOffcreenRenderer?.GetFigurineImage(entity, _onRender!, skin, callbackSkinUid);
    }

    /// <summary>The answer of the figurine pictures: applied only when it belongs to what the widget shows now.</summary>
    public void OnOffscreenRenderFinished(string uid, Sprite sprite)
    {
        var expected = cardData?.uid ?? skinData?.uid;
        if (unitImage == null || expected == null || uid != expected)
            return;
        unitImage.Sprite = sprite;
        unitImage.Enabled = true;
    }

    /// <summary>The card a skin dresses: its own card, or for a faction skin the faction's first building card.</summary>
    public static CardData? CardOfSkin(SkinData skin) => CardOfSkin(skin, ScreenContext.Root.Player.Data);

    /// <summary>As <see cref="CardOfSkin(SkinData)"/>, in the given tables.</summary>
    public static CardData? CardOfSkin(SkinData skin, StaticData? data)
    {
        if (data?.cards == null)
            return null;
        if (skin.card is { Length: > 0 } uid)
            return data.FindCardByUid(uid);
        if (skin.faction is not { Length: > 0 } faction)
            return null;
        foreach (var card in data.cards.Values)
            if (card.faction == faction && card.type == Entity.Type.Building)
                return card;
        return null;
    }

    private EntityData? EntityOf(CardData card)
    {
        var entities = context.Player.Data?.entities;
        return card.uid != null ? entities?.GetValueOrDefault(card.uid) : null;
    }

    private static void Hide(Image? image)
    {
        if (image != null)
            image.Enabled = false;
    }
}
