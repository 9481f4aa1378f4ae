using System.Globalization;
using Vornel.Engine;
using Vornel.Engine.UI;
using static Vornel.AllianceUi;

namespace Vornel;

/// <summary>
/// The card picker of a card request: the player's cards of the rarities the alliance's perks open, upgrades
/// still ahead of them, the commons first; the pick sets the local cooldown and sends "AllianceRequestCard". A
/// refused request answers the server's own cooldown, which corrects the local one.
/// </summary>
public partial class AllianceRequestSelectionControl : ObjectControl
{
    public LayeredTextControl? title, noCardText, confirmButtonText;
    public ListView? cardsListView;
    public ButtonController? confirmButton, closeButton, clickCatcher;

    private readonly List<object?> _cards = new();
    private string? _chosen;
    private int _hidden;

    public IReadOnlyList<object?> Cards => _cards;
    public string? Chosen => _chosen;

    /// <summary>How many copies one request of the rarity may ask for; 0 where no perk opened it.</summary>
    public static int Limit(CardData.Rarity rarity) => Game.Alliance is not { } a ? 0 : rarity switch
    {
        CardData.Rarity.Common => a.maxTradeCommons.Value,
        CardData.Rarity.Rare => a.maxTradeRares.Value,
        CardData.Rarity.Epic => a.maxTradeEpics.Value,
        _ => 0,
    };

    /// <summary>Whether a card may be asked for: a rarity the perks open, and not at its last level.</summary>
    public static bool Requestable(Card card)
    {
        if (card.data is not { } data || Limit(data.rarity) <= 0 || Game.Data is not { } tables)
            return false;
        return UpgradeData.FindUpgradeData(tables, data.rarity, card.level.Value + 1) != null;
    }

    protected override void Initialize()
    {
        base.Initialize();
        if (Game.UI?.hubOverlay is { } overlay)
        {
            overlay.Hide += 1;
            _hidden = 1;
        }
        bindings.Click(confirmButton, OnConfirm);
        bindings.Click(closeButton, OnClose);
        bindings.Click(clickCatcher, OnClose);
        if (cardsListView != null)
            bindings.Add(() => cardsListView.onItemSelected += OnItemSelected, () => cardsListView.onItemSelected -= OnItemSelected);
        SetText(title, T("alliance_request_title", "Request a card"));
        SetText(confirmButtonText, T("alliance_request"));
        SetText(noCardText, T("alliance_request_none"));
        _chosen = null;
        Fill();
    }

    protected override void Shutdown()
    {
        if (Game.UI?.hubOverlay is { } overlay)
            overlay.Hide -= _hidden;
        _hidden = 0;
        bindings.Clear();
        cardsListView?.DeleteItems();
        _cards.Clear();
        base.Shutdown();
    }

    private void Fill()
    {
        _cards.Clear();
        if (Game.User is { } user)
        {
            var picked = user.cards.Where(Requestable).Select((c, i) => (c, i))
                .OrderBy(x => (int)x.c.data!.rarity).ThenBy(x => x.c.data!.name, StringComparer.Ordinal).ThenBy(x => x.i)
                .Select(x => (object?)x.c);
            _cards.AddRange(picked);
        }
        cardsListView?.SwapItems(_cards, false);
        Active(noCardText, _cards.Count == 0);
        if (confirmButton != null)
            confirmButton.interactable = false;
    }

    protected override void OnUpdateUI()
    {
    }

    private void OnItemSelected()
    {
        if (cardsListView?.selectedItem is Card card)
            Pick(card.uid);
    }

    public void Pick(string? uid)
    {
        _chosen = uid;
        if (confirmButton != null)
            confirmButton.interactable = uid != null;
    }

    public void OnConfirm()
    {
        if (_chosen == null || Game.User is not { } user || Game.Alliance is not { IsNull: false } alliance)
            return;
        UI.PlayUISound(static s => s.menuUIClickSelection);
        user.CardRequestNextAt = ServerObject.LocalNow.AddSeconds(alliance.RequestCooldownSeconds);
        Game.ServerCommand("AllianceRequestCard", new Dictionary<string, object?> { ["card"] = _chosen });
        Game.UI?.PushMessage(Format("request_confirm_message", Game.Data?.FindCardByUid(_chosen)?.name ?? ""), true);
        OnClose();
    }

    public void OnClose() => ClosePopup(this);
}

/// <summary>One card the player may ask for: its name in its rarity's colour, level and copies.</summary>
public partial class AllianceRequestCardItemControl : SelectableObjectControl
{
    public LayeredTextControl? cardName, cardInfo;
    public Image? background, rarityBand;
    public ButtonController? selectionButton;

    public Card? card => data as Card;

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Click(selectionButton, () => selected = true);
        bindings.Add(() => onSelectedChange += OnUpdateUI, () => onSelectedChange -= OnUpdateUI);
    }

    protected override void OnUpdateUI()
    {
        if (card is not { data: { } d } c)
            return;
        SetText(cardName, d.name);
        SetText(cardInfo, string.Format(CultureInfo.InvariantCulture, "{0}{1}  ·  x{2}", T("level_abv"), c.level.Value, Number(c.count.Value)));
        if (rarityBand != null)
            rarityBand.Color = d.rarity switch
            {
                CardData.Rarity.Common => Palette.Common,
                CardData.Rarity.Rare => Palette.Rare,
                _ => Palette.Epic,
            };
        if (background != null)
            background.Color = selected ? Palette.CardTileSelected : Palette.CardTile;
    }
}
