namespace Vornel;

/// <summary>The alliance lesson (a stand-in: it moves the step on).</summary>
public class TutorialAlliance : MenuTutorialSequence
{
    public TutorialAlliance(MenuTutorialContext? context)
        : base(context)
    {
    }

    protected override IEnumerable<Status> Content() => TutorialStandIns.Lesson(TutorialStep.Alliance);
}
