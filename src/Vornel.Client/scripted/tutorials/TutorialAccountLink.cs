namespace Vornel;

/// <summary>The account link lesson (a stand-in: it moves the step on).</summary>
public class TutorialAccountLink : MenuTutorialSequence
{
    public TutorialAccountLink(MenuTutorialContext? context)
        : base(context)
    {
    }

    protected override IEnumerable<Status> Content() => TutorialStandIns.Lesson(TutorialStep.AccountLink);
}
