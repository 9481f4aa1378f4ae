/*
 * Runs the deck lesson as one iterator, Content, which hands back a status at each wait and
 * continues from there when it is next advanced. It leads through the menus, finds a card and an
 * empty slot, and has DragFrame renew the input block and the arrow until the deck has been
 * edited. The name button and the list's scrolling are switched off on the way; Content gives them
 * back at its end, and Dispose does so when the lesson stops earlier.
 */
using Vornel.Engine.Objects;

namespace Vornel.Client.Scripted;

using Vornel.Client.Foundation;
using Vornel.Client.Ui.Hub;

/// <summary>
/// The army lesson: the army screen, the blue faction's deck editor, a card dragged from the collection into the
/// deck (the step moves on there), the deck slots explained, and back home. The player's name button stays off
/// meanwhile, and the collection does not scroll until the card is in.
/// </summary>
public class TutorialEditArmy : MenuTutorialSequence
{
    /// <summary>
    /// Kept in a field so that Dispose can reach the list and release its scrolling.
    /// </summary>
    private HubArmyControl? _deckEditor;
    /// <summary>
    /// The card to be dragged; despite the name it is taken from the list's second item.
    /// </summary>
    private RectTransform? _firstCard;
    private RectTransform? _emptySlot;
    private readonly Action _dragFrame;

    public TutorialEditArmy(MenuTutorialContext? context)
        : base(context)
    {
        _dragFrame = DragFrame;
    }

    /// <summary>
    /// Does nothing when the overlay, the name or its button is missing, so it can be called at any
    /// point of the lesson.
    /// </summary>
    private void NameButton(bool on)
    {
        if (parts.Screens.HubOverlay?.playername?.button is { } button)
            button.interactable = on;
    }

    /// <summary>The deck's first empty slot; with none, the fallback.</summary>
    internal static RectTransform? EmptySlot(HubArmyControl editor, RectTransform? fallback)
    {
        if (editor.allGroup?.cardGroup is not { Count: > 0 } slots)
            return fallback;
        // A slot is empty when its card content exists but is inactive; a slot without card
        // content is passed over. With slots 0 to 2 filled and 3 inactive, slot 3 is returned.
        for (var i = 0; i < slots.Count; i++)
            if (slots[i].cardContent is { } content && !content.ActiveSelf)
                return slots[i].rectTransform;
        return fallback;
    }

    /// <summary>
    /// Called once directly and then handed to the wait, so that the arrow's target is read afresh
    /// each time. Without a camera, input is still limited to the card but no arrow is drawn.
    /// </summary>
    private void DragFrame()
    {
        if (_firstCard == null || _emptySlot == null)
            return;
        Helper.BlockAllInputExcept(_firstCard);
        if (Utils.FindCamera(_firstCard.SceneObject) is { } camera)
            Helper.ShowArrow(_firstCard, _emptySlot.Position, camera, -7f, true);
    }

    protected override IEnumerable<Status> Content()
    {
        NameButton(false);
        foreach (var s in Say(General("tutorial_tuto05_intro01"), black: true))
            yield return s;
        Helper.RemoveCharacter();
        TrackProgression(39);
        foreach (var s in WaitForPress("DeckButton", true))
            yield return s;
        TrackProgression(40);
        Helper.RemovePointer();
        foreach (var s in WaitForPress("BlueFaction", true))
            yield return s;
        Helper.RemovePointer();
        foreach (var s in WaitForUiObject("DeckEditor"))
            yield return s;
        // The named element may be found before its parent control is, so this looks again on each
        // pass.
        while ((_deckEditor = uiObject!.SceneObject.GetComponentInParent<HubArmyControl>()) == null)
            yield return Status.Running;
        var list = _deckEditor.collection?.listView;
        // Blocked before the card is picked, so that the drag moves the card and not the list.
        list?.BlockScrollRect(true);
        while ((_firstCard = list?.secondItemRectTransform) == null)
            yield return Status.Running;
        foreach (var s in Say(General("tutorial_tuto05_intro02"), black: true))
            yield return s;
        TrackProgression(41);
        Helper.RemoveCharacter();
        var slots = _deckEditor.allGroup?.cardGroup;
        // With no empty slot, the arrow goes to the last slot but one, index 6 of 8. With fewer
        // than two slots there is no fallback.
        _emptySlot = EmptySlot(_deckEditor, slots is { Count: >= 2 } ? slots[^2].rectTransform : null);
        Helper.ShowPointer(_firstCard);
        DragFrame();
        // Dispose clears the field, so the condition and the later steps hold their own reference.
        var editor = _deckEditor;
        foreach (var s in WaitUntil(() => editor.hasEditedDeck, _dragFrame))
            yield return s;
        list?.BlockScrollRect(false);
        Helper.HideArrow();
        Helper.RemovePointer();
        TrackProgression(42);
        // Called here and not at the end: the lines that follow only explain, and no second call
        // comes after them.
        NextStep();
        foreach (var s in Say(General("tutorial_tuto05_intro03", ANGRY), black: true))
            yield return s;
        Helper.RemoveCharacter();
        foreach (var s in Say(General("tutorial_tuto05_intro04", THINKING), black: true))
            yield return s;
        Helper.RemoveCharacter();
        // The card just added may have filled the earlier slot, so the search is repeated, with
        // that slot as fallback.
        _emptySlot = EmptySlot(editor, _emptySlot);
        if (_emptySlot != null)
            Helper.ShowHighlight(_emptySlot, true);
        foreach (var s in Say(General("tutorial_tuto05_intro05")))
            yield return s;
        Helper.RemoveCharacter();
        TrackProgression(43);
        foreach (var s in WaitForPress("BackButton3", true))
            yield return s;
        foreach (var s in WaitForPress("HomeButton", true))
            yield return s;
        NameButton(true);
        TrackProgression(44);
        Helper.RemoveHighlight(true);
        Helper.RemovePointer();
        yield return Status.Stop;
    }

    /// <summary>A lesson stopped half-way gives the name button and the scrolling back.</summary>
    public override void Dispose()
    {
        // Also fine after a normal end, as both calls only switch on what is already on. The field
        // is still null if the lesson stopped before the editor was found.
        NameButton(true);
        _deckEditor?.collection?.listView?.BlockScrollRect(false);
        _deckEditor = null;
        base.Dispose();
    }
}
