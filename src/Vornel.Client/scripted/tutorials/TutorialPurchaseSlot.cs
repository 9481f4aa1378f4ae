namespace Vornel.Client.Scripted;

using Vornel.Client.Ui.Hub;

/// <summary>The slot lesson: the upgrade slots, then the purchase of the second. Nothing to teach when it is not locked.</summary>
public class TutorialPurchaseSlot : MenuTutorialSequence
{
    public TutorialPurchaseSlot(MenuTutorialContext? context)
        : base(context)
    {
    }

    /// <summary>A second slot that is still locked; a profile without one has nothing to buy.</summary>
    internal bool SecondSlotLocked => parts.Player.User?.slots is { Count: > 1 } slots && slots[1] is { } slot && slot.locked.Value;

    protected override IEnumerable<Status> Content()
    {
        TrackProgression(48);
        if (!SecondSlotLocked)
        {
            TrackProgression(52);
            NextStep();
            yield return Status.Stop;
            yield break;
        }
        foreach (var s in WaitForState(nameof(HubState)))
            yield return s;
        Helper.ShowBlackBackground();
        Helper.BlockAll();
        foreach (var s in Say(General("tutorial_slot_intro01"), delay: 1f))
            yield return s;
        TrackProgression(49);
        foreach (var s in Say(General("tutorial_slot_intro02")))
            yield return s;
        TrackProgression(50);
        Helper.RemoveCharacter();
        if (parts.Session.Memory.Hub.Tab == HubControl.Tab.Pve)
        {
            foreach (var s in WaitForPress("HomeButton", false))
                yield return s;
        }
        foreach (var s in WaitForPress("SlotButton", false))
            yield return s;
        TrackProgression(51);
        // A slot window that sells no slot has nothing to teach here.
        foreach (var s in WaitForUiObjectOn("BuySlotButton", () => parts.Screens.Windows?.popup?.current != null))
            yield return s;
        if (uiObject == null)
        {
            Helper.RemoveHighlight(true);
            NextStep();
            yield return Status.Stop;
            yield break;
        }
        foreach (var s in WaitForPress("BuySlotButton", true))
            yield return s;
        TrackProgression(52);
        Helper.RemoveHighlight(false);
        Helper.RemovePointer();
        NextStep();
        yield return Status.Stop;
    }
}
