/*
 * Lays out a deck as a row of slot cells, built on demand and kept in cardGroup, where a cell's
 * place in the list is its deck position. OnUpdateUI gives existing cells new data and clones only
 * those still missing; Shutdown destroys them. ShowDisabled and Scale change the look of the cells
 * already built.
 */
using Vornel.Engine.Objects;
using Vornel.Sim;

namespace Vornel.Client.Ui.Cards;

using Vornel.Client.Data;
using Vornel.Client.Ui.Framework;

/// <summary>The row of the edited deck's slots, one per deck position; its data is the <see cref="Deck"/>.</summary>
public class DeckEditorCardsGroupControl : ObjectControl
{
    public DeckEditorCardControl? cellTemplate;
    public RectTransform? content;
    public DragableObjectControlGroup? group;

    public readonly List<DeckEditorCardControl> cardGroup = new();

    public Deck? deck => data as Deck;

    protected override void Shutdown()
    {
        foreach (var cell in cardGroup)
        {
            group?.RemoveControl(cell);
            Destroy(cell);
        }
        cardGroup.Clear();
        data = null;
        base.Shutdown();
    }

    protected override void OnUpdateUI()
    {
        if (deck is not { } d)
            return;
        // The card limit sets the number of slots. With a limit of 9 and 7 deck entries, slots 7
        // and 8 get a null card and show as empty frames.
        var n = context.Player.Data?.constants?.maxCardInDeck ?? d.cards.Count;
        for (var i = 0; i < n; i++)
        {
            // A deck shorter than the slots shows the rest empty.
            var uid = i < d.cards.Count ? d.cards[i].uid.Value : null;
            var owned = string.IsNullOrEmpty(uid) ? null : context.Player.User?.FindCardByUid(uid);
            var cellData = new DeckEditorCardControl.Data(d, owned, i);
            if (i < cardGroup.Count)
            {
                // Setting data is enough for a cell that exists; it already has its parent and its
                // place in the group.
                cardGroup[i].data = cellData;
                continue;
            }
            if (cellTemplate == null)
                return;
            var cell = Clone(cellTemplate, usePool: true);
            cell.Transform.SetParent(content?.Transform ?? Transform, false);
            cell.data = cellData;
            group?.AddControl(cell);
            cardGroup.Add(cell);
        }
    }

    /// <summary>Greys out the slots of the other kind than the dragged card's, or brings them all back.</summary>
    public void ShowDisabled(bool isDisabled, Entity.Type type)
    {
        var kind = DeckEditorCardControl.GetCardType(type);
        foreach (var cell in cardGroup)
        {
            // An empty slot has no kind to compare, so it is never greyed.
            var other = cell.card?.data is { } cd && DeckEditorCardControl.GetCardType(cd.type) != kind;
            cell.ShowDisabled(isDisabled && other);
        }
    }

    public void Scale(bool up)
    {
        // Only the card inside is enlarged; the cell's own transform keeps its scale.
        foreach (var cell in cardGroup)
            if (cell.cardContent?.Transform is { } t)
                t.LocalScale = up ? new System.Numerics.Vector3(1.1f) : System.Numerics.Vector3.One;
    }
}
