using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;

namespace Vornel;

/// <summary>
/// Stand-in until the deck editor lands: the army collection's filter, and the faction's cards as a grid of cards
/// whose tap opens the card detail window on the cards it may browse.
/// </summary>
public class DeckEditorCollectionControl : Control
{
    public enum ShowType
    {
        All = 0,
        Upgrades = 1,
    }

    /// <summary>The filter the next collection starts with; the collection puts it back to All when it reads it.</summary>
    public static ShowType InitializeWithFilter;

    [ProcessReset]
    private static void ResetStatics() => InitializeWithFilter = ShowType.All;

    public ShowType showType;

    /// <summary>Where the grid of cards goes.</summary>
    public RectTransform? content;

    public static readonly Vector2 CellSize = new(80, 106);
    public const float SPACING = 8;
    public const int COLUMNS = 13;

    private readonly List<(CardControl card, ButtonController button, Action press)> _cells = new();
    private Faction? _faction;

    /// <summary>The cards on show, in grid order.</summary>
    public IReadOnlyList<CardControl> cards => _cells.ConvertAll(c => c.card);

    /// <summary>Raised with the card tapped, the faction's cards in grid order and the faction's active deck.</summary>
    public event Action<CardProxy, List<CardProxy>, Deck?>? onSelect;

    protected override void Initialize()
    {
        base.Initialize();
        showType = InitializeWithFilter;
        InitializeWithFilter = ShowType.All;
    }

    protected override void Shutdown()
    {
        Clear();
        _faction = null;
        base.Shutdown();
    }

    public void ChangeShowType(ShowType type)
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        showType = type;
    }

    /// <summary>Lists the faction's cards, in the table's order.</summary>
    public void Show(Faction? faction)
    {
        Clear();
        _faction = faction;
        var prefix = faction?.uid is { } uid ? Sim.Player.GetFactionPrefix(uid) : null;
        if (content == null || prefix == null || Game.User is not { } user)
            return;
        var count = 0;
        foreach (var proxy in user.cardProxies)
            if (proxy.data.uid?.StartsWith(prefix, StringComparison.Ordinal) == true)
                count++;
        var deck = faction!.decks.Count > faction.activeDeck.Value ? faction.decks[faction.activeDeck.Value] : null;
        var list = new List<CardProxy>();
        foreach (var proxy in user.cardProxies)
        {
            if (proxy.data.uid?.StartsWith(prefix, StringComparison.Ordinal) != true)
                continue;
            list.Add(proxy);
            // Rows of COLUMNS cards, each row centred.
            var i = _cells.Count;
            var inRow = Math.Min(COLUMNS, count - i / COLUMNS * COLUMNS);
            var width = inRow * (CellSize.X + SPACING) - SPACING;
            var position = new Vector2(-width / 2 + CellSize.X / 2 + i % COLUMNS * (CellSize.X + SPACING),
                -CellSize.Y / 2 - i / COLUMNS * (CellSize.Y + SPACING));
            var card = CardControl.Build(content, proxy.data.uid, UiKit.Top, position, CellSize, showSkinChanges: true);
            card.data = proxy.data;
            // Cards the player does not own yet stand dimmed.
            if (!proxy.HaveCard())
                card.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.45f;
            card.SceneObject.AddComponent<Engine.UI.Button>();
            var button = card.SceneObject.AddComponent<ButtonController>();
            Action press = () =>
            {
                Utils.Fire(onSelect, proxy, list, deck);
                if (Game.NewUserStep != TutorialStep.EditArmy)
                    DetailCardControl.Open(proxy, Browsable(list), deck);
            };
            button.onClick.AddListener(press);
            _cells.Add((card, button, press));
        }
    }

    /// <summary>The cards the detail window browses: those without an unlock requirement, in grid order.</summary>
    private static List<CardProxy> Browsable(List<CardProxy> list) => list.FindAll(static p => p.data.UnlockData == null);

    private void Clear()
    {
        foreach (var (card, button, press) in _cells)
        {
            button.onClick.RemoveListener(press);
            if (!card.IsDestroyed)
                SceneObject.Destroy(card.SceneObject);
        }
        _cells.Clear();
    }
}
