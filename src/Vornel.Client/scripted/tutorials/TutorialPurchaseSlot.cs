namespace Vornel;

/// <summary>The slot lesson (a stand-in: it moves the step on).</summary>
public class TutorialPurchaseSlot : MenuTutorialSequence
{
    public TutorialPurchaseSlot(MenuTutorialContext? context)
        : base(context)
    {
    }

    protected override IEnumerable<Status> Content() => TutorialStandIns.Lesson(TutorialStep.PurchaseSlot);
}
