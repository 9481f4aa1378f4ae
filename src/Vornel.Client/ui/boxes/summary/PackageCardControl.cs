using Vornel.Engine.Animation;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Boxes;

using Vornel.Client.Data;
using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Framework;

/// <summary>
/// A cell of the box summary: the shared card widget with the copies the box gave, a "new" label, the card's
/// progress to its next level, a skin mark and an outline when the card is in a deck.
/// </summary>
public partial class PackageCardControl : CardControl
{
    public LayeredTextControl? cardText;
    public Image? cardBackground;
    public LayeredTextControl? newText;
    public SceneObject? skinIcon;
    public SceneObject? inDeckOutline;
    public MinValueSlider? slider;
    public StateAnimator? sliderAnimation;

    /// <summary>Copies received from this box; set before the data.</summary>
    public long cardCount;

    protected override void Initialize()
    {
        base.Initialize();
        if (newText != null)
            newText.text = context.Texts.Text("new");
    }

    protected override void OnUpdateUI()
    {
        base.OnUpdateUI();
        if (data == null)
            return;
        inDeckOutline?.SetActive(false);
        slider?.SceneObject.SetActive(data is CardData);
        if (data is CardData card)
        {
            var owned = context.Player.User?.FindCardByUid(card.uid);
            skinIcon?.SetActive(false);
            // A card at its last level has no next requirement to fill.
            slider?.SceneObject.SetActive(owned == null || !owned.isLevelMaxed());
            var have = (owned?.count.Value ?? 0) + cardCount;
            var need = owned != null ? owned.GetUpgradeRequirement()
                : context.Player.Data is { } tables && UpgradeData.FindUpgradeData(tables, card.rarity, 2) is { } step ? step.count : 0f;
            if (slider != null)
                slider.value = need > 0 ? (float)(have / (double)need) : 1f;
            sliderAnimation?.Play(need <= have ? "UpgradeReady" : "UpgradeNotReady", 0, 0f);
            Background(card.rarity);
            Outline(card.faction, card.uid);
        }
        else if (data is SkinData skin)
        {
            cardText?.SceneObject.SetActive(false);
            skinIcon?.SetActive(true);
            Background(skin.rarity);
            var faction = !string.IsNullOrEmpty(skin.faction) ? skin.faction
                : skin.card is { } c ? c.StartsWith("bl", StringComparison.Ordinal) ? "blue" : c.StartsWith("rd", StringComparison.Ordinal) ? "red" : "black"
                : null;
            Outline(faction, skin.card);
        }
    }

    private void Background(CardData.Rarity rarity)
    {
        if (cardBackground == null)
            return;
        cardBackground.Color = Palette.Shade(CardArt.RarityColor(rarity), 0.55f);
    }

    private void Outline(string? faction, string? uid)
    {
        if (inDeckOutline == null || string.IsNullOrEmpty(uid) || context.Player.User?.FindFactionByUid(faction) is not { } f)
            return;
        var vip = context.Player.User.vip.Value;
        foreach (var deck in f.decks)
        {
            if (!vip && deck.index != 0)
                continue;
            foreach (var c in deck.cards)
                if (c?.uid.Value == uid)
                {
                    inDeckOutline.SetActive(true);
                    return;
                }
        }
    }
}
