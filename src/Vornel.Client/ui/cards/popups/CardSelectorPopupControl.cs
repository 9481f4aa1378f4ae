using System.Globalization;
using System.Numerics;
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
/// The player picks one of their own cards of a rarity (the card of a daily card reward); the uid chosen goes to
/// <see cref="onCardSelected"/>, once, and the popup closes.
/// </summary>
public partial class CardSelectorPopupControl : ObjectControl
{
    public enum SortType
    {
        rarity = 0,
        level = 1,
        need = 2,
    }

    public sealed class Data(CardData.Rarity rarity, int qty, Data.Mode mode = Data.Mode.DailyReward)
    {
        public enum Mode
        {
            DailyReward = 0,
        }

        public readonly CardData.Rarity rarity = rarity;
        public readonly int qty = qty;
        public readonly Mode mode = mode;
    }

    public LayeredTextControl? title;
    public LayeredTextControl? description;
    public ButtonController? exitButton;
    public ButtonController? sortButton;
    public SceneObject? confirmContent;
    public ButtonController? confirmButton;
    public ButtonController? detailButton;
    public ListView? cardsList;

    public Action<string>? onCardSelected;

    private SortType _sort;
    private readonly List<Card> _cards = new();
    private readonly List<object?> _items = new();

    public SortType sort => _sort;

    public IReadOnlyList<Card> cards => _cards;

    protected override void Initialize()
    {
        base.Initialize();
        _sort = SortType.rarity;
        if (cardsList != null)
        {
            cardsList.Enabled = true;
            cardsList.onItemSelected += OnItemSelected;
            cardsList.onBeginDrag += OnListViewDrag;
        }
        bindings.Click(exitButton, OnExit);
        bindings.Click(sortButton, OnChangeSort);
        bindings.Click(confirmButton, OnConfirm);
        bindings.Click(detailButton, OnDetail);
        if (confirmButton != null)
            confirmButton.text = Text("confirm");
        if (detailButton != null)
            detailButton.text = Text("details");
    }

    protected override void Shutdown()
    {
        if (cardsList != null)
        {
            cardsList.onItemSelected -= OnItemSelected;
            cardsList.onBeginDrag -= OnListViewDrag;
            cardsList.DeleteItems();
            cardsList.Enabled = false;
        }
        onCardSelected = null;
        _cards.Clear();
        base.Shutdown();
    }

    private string Text(string key) => context.Texts.Text(key);

    protected override void OnUpdateUI()
    {
        if (data is not Data d)
            return;
        if (title != null && d.mode == Data.Mode.DailyReward)
            title.text = Text("daily_reward_card_selector_title");
        confirmContent?.SetActive(false);
        if (description != null)
            description.text = Description(d.rarity, d.qty, context);
        if (sortButton != null)
            sortButton.text = Text(string.Format("sort_{0}", _sort));
        Eligible(context.Player.User, d, _cards);
        Sort(_cards, _sort, context.Player.User);
        _items.Clear();
        foreach (var card in _cards)
            _items.Add(new CardSelectorUnitControl.Data(card, _sort));
        cardsList?.SwapItems(_items, forceUpdate: true);
    }

    public static string Description(CardData.Rarity rarity, int qty, ScreenContext? context = null)
    {
        context ??= ScreenContext.Root;
        var colors = context.Effects.Colors;
        string Text(string key) => context.Texts.Text(key);
        return rarity switch
        {
            CardData.Rarity.Rare => string.Format("<color=#{0}>x{1} {2}", Hex(colors?.rareColor ?? Palette.Rare), qty, Text("card_rarity_rare")),
            CardData.Rarity.Epic => string.Format("<color=#{0}>x{1} {2}", Hex(colors?.epicColor ?? Palette.Epic), qty, Text("card_rarity_epic")),
            _ => string.Format("x{0} {1}", qty, Text("card_rarity_common")),
        };
    }

    private static string Hex(Color c)
    {
        static int B(float v) => Math.Clamp((int)MathF.Round(v * 255), 0, 255);
        return string.Format(CultureInfo.InvariantCulture, "{0:X2}{1:X2}{2:X2}{3:X2}", B(c.R), B(c.G), B(c.B), B(c.A));
    }

    /// <summary>The player's playable cards of an open faction of the rarity; none, then those of a lower one too.</summary>
    public static void Eligible(User? user, Data d, List<Card> into)
    {
        into.Clear();
        if (user == null)
            return;
        foreach (var card in user.cards)
            if (Open(user, card) && card.data?.rarity == d.rarity)
                into.Add(card);
        if (into.Count > 0 || d.mode != Data.Mode.DailyReward)
            return;
        foreach (var card in user.cards)
            if (Open(user, card) && card.data is { } cd && cd.rarity <= d.rarity)
                into.Add(card);
    }

    private static bool Open(User user, Card card) =>
        card.isPlayable.Value && card.data is { } cd && user.FindFactionByUid(cd.faction) is { locked.Value: false };

    /// <summary>Stable, so equal cards keep the player's order.</summary>
    public static void Sort(List<Card> list, SortType sort, User? user = null)
    {
        user ??= ScreenContext.Root.Player.User;
        Comparison<Card> compare = sort switch
        {
            SortType.level => static (x, y) => y.level.Value.CompareTo(x.level.Value),
            SortType.need => (x, y) => SortByNeed(x, y) is var n and not 0 ? n : SortByUsage(user, x, y),
            _ => static (x, y) => ((int)(y.data?.rarity ?? 0)).CompareTo((int)(x.data?.rarity ?? 0)),
        };
        var sorted = list.Select((c, i) => (c, i)).ToList();
        sorted.Sort((a, b) => compare(a.c, b.c) is var r and not 0 ? r : a.i.CompareTo(b.i));
        list.Clear();
        list.AddRange(sorted.Select(p => p.c));
    }

    /// <summary>Cards still missing copies first, fewest missing first.</summary>
    public static int SortByNeed(Card? x, Card? y)
    {
        var a = x?.QuantityRequiredForUpgrade ?? 0;
        var b = y?.QuantityRequiredForUpgrade ?? 0;
        if (a >= 1 && b < 1)
            return -1;
        if (a < 1 && b >= 1)
            return 1;
        return a.CompareTo(b);
    }

    /// <summary>A card in one of its faction's decks first.</summary>
    public static int SortByUsage(User? user, Card x, Card y)
    {
        var a = user?.FindFactionByUid(x.data?.faction)?.IsCardInDecks(x.uid) == true;
        var b = user?.FindFactionByUid(y.data?.faction)?.IsCardInDecks(y.uid) == true;
        return b.CompareTo(a);
    }

    private void OnItemSelected()
    {
        if (cardsList?.selectedItemRectTransform is not { } cell)
        {
            confirmContent?.SetActive(false);
            return;
        }
        UI.PlayUISound(static s => s.menuUIClickSelection);
        if (confirmContent != null)
        {
            confirmContent.SetActive(true);
            var p = cell.Transform.Position;
            confirmContent.Transform.Position = new Vector3(p.X, p.Y, confirmContent.Transform.Position.Z);
        }
    }

    private void OnListViewDrag()
    {
        cardsList?.SetSelectedItem(null);
        confirmContent?.SetActive(false);
    }

    private void OnChangeSort()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        _sort = _sort == SortType.need ? SortType.rarity : _sort + 1;
        OnUpdateUI();
    }

    public void OnConfirm()
    {
        if (cardsList?.selectedItem is not CardSelectorUnitControl.Data { card.uid: { } uid })
            return;
        // Each call claims the reward: the listeners hear one choice at most.
        var listeners = onCardSelected;
        onCardSelected = null;
        listeners?.Invoke(uid);
        OnExit();
    }

    public void OnExit()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        context.Screens.RemoveWindow(WindowsManager.MenuLayer.Popup);
    }

    private void OnDetail()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        if (cardsList?.selectedItem is not CardSelectorUnitControl.Data { card.uid: { } uid } ||
            context.Player.User?.FindCardByUid(uid) is not { data: { } cd } owned)
            return;
        var factionUid = uid.StartsWith("bl", StringComparison.Ordinal) ? "blue" : uid.StartsWith("rd", StringComparison.Ordinal) ? "red" : "black";
        var deck = context.Player.User.FindFactionByUid(factionUid)?.GetActiveDeck();
        var window = DetailCardControl.Open(new CardProxy(cd, context.Player.User), [new CardProxy(cd, context.Player.User)], deck, context);
        window?.HideDeckEditorContent(true, false, false);
    }

    /// <summary>Opens the selector for a reward of copies of a card of the rarity ("rare", "epic", else common).</summary>
    public static CardSelectorPopupControl? Open(string? rarity, int qty, Action<string> onSelected, ScreenContext? context = null)
    {
        context ??= ScreenContext.Root;
        if (context.Screens.Template<CardSelectorPopupControl>() is not { } template)
            return null;
        var popup = Clone(template, context);
        popup.data = new Data(rarity switch
        {
            "rare" => CardData.Rarity.Rare,
            "epic" => CardData.Rarity.Epic,
            _ => CardData.Rarity.Common,
        }, qty);
        popup.onCardSelected += onSelected;
        context.Screens.AddWindow(WindowsManager.MenuLayer.Popup, popup, true, false);
        return popup;
    }
}

/// <summary>A card of the selector: its figurine, level, and copies toward the next level (or the copies it needs).</summary>
public partial class CardSelectorUnitControl : SelectableObjectControl
{
    public sealed class Data(Card card, CardSelectorPopupControl.SortType sortType)
    {
        public readonly Card card = card;
        public readonly CardSelectorPopupControl.SortType sortType = sortType;
    }

    private static readonly Vector2 _defaultSize = new(275, 275);
    private const float _defaultYPos = 20;
    private static readonly Vector2 _baseSize = new(205, 205);
    private const float _baseYPos = -5;

    public Image? unitImage;
    public ButtonController? selectionButton;
    public SceneObject? sliderRect;
    public MinValueSlider? slider;
    public LayeredTextControl? unitLevel;
    public LayeredTextControl? amount;
    public LayeredTextControl? cardNeeded;

    /// <summary>Scales the figurine's sizes to the cell's own.</summary>
    public float imageScale = 1;

    private OffscreenRenderer.OnLoadFinished? _onRender;

    public Card? card => (data as Data)?.card;

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Click(selectionButton, OnSelection);
    }

    private void OnSelection() => selected = !selected;

    protected override void OnUpdateUI()
    {
        if (data is not Data d)
            return;
        var c = d.card;
        if (unitImage != null)
            unitImage.Enabled = false;
        _onRender ??= OnOffscreenRenderFinished;
        if (c.uid != null && context.Player.Data?.entities is { } entities && entities.TryGetValue(c.uid, out var entity))
        {
            CardArt.EnsureFigurines(context.Player.Data);
            context.Effects.Offscreen?.uiCardOffcreenRenderer?.GetFigurineImage(entity, _onRender, null, false);
        }
        if (unitLevel != null)
            unitLevel.text = context.Texts.Text("level_abv") + Utils.FormatNumber(c.level.Value, ',');
        var need = c.QuantityRequiredForUpgrade;
        if (cardNeeded != null)
        {
            if (need > 0)
                cardNeeded.text = string.Format(context.Texts.Text("cards_needed"), need < 1000 ? Utils.FormatNumber(need, ',') : "+1K");
            cardNeeded.SceneObject.SetActive(need >= 1 && d.sortType == CardSelectorPopupControl.SortType.need);
        }
        sliderRect?.SetActive(d.sortType != CardSelectorPopupControl.SortType.need);
        if (unitImage?.SceneObject.RectTransform is { } rt)
        {
            var building = c.data?.type == Entity.Type.Building;
            rt.SizeDelta = (building ? _baseSize : _defaultSize) * imageScale;
            rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, (building ? _baseYPos : _defaultYPos) * imageScale);
        }
        var required = Required(c);
        // No requirement (the last level): the bar stands full and the count alone shows.
        if (slider != null)
            slider.value = required > 0 ? Math.Min(1f, (float)c.count.Value / required) : 1f;
        if (amount != null)
            amount.text = required > 0
                ? string.Format("{0}/{1}", Utils.FormatNumber(c.count.Value, ','), Utils.FormatNumber(required, ','))
                : Utils.FormatNumber(c.count.Value, ',');
    }

    public static int Required(Card c)
    {
        if (c.upgrade is { } map)
        {
            var sum = 0;
            foreach (var v in map.Values)
                sum += (int)v;
            return sum;
        }
        return c.NextUpgrade()?.count ?? 0;
    }

    public void OnOffscreenRenderFinished(string uid, Sprite sprite)
    {
        // A cell rebound to another card drops the answer for the old one.
        if (unitImage == null || IsDestroyed || card?.uid != uid)
            return;
        unitImage.Sprite = sprite;
        unitImage.Enabled = true;
    }
}
