namespace Vornel;

/// <summary>The card upgrade lesson (a stand-in: it moves the step on).</summary>
public class TutorialUpgradeCard : MenuTutorialSequence
{
    public TutorialUpgradeCard(MenuTutorialContext? context)
        : base(context)
    {
    }

    protected override IEnumerable<Status> Content() => TutorialStandIns.Lesson(TutorialStep.UpgradeCard);
}
