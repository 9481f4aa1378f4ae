namespace Vornel;

/// <summary>The first mission lesson (a stand-in: it moves the step on).</summary>
public class TutorialFirstMission : MenuTutorialSequence
{
    public TutorialFirstMission(MenuTutorialContext? context)
        : base(context)
    {
    }

    protected override IEnumerable<Status> Content() => TutorialStandIns.Lesson(TutorialStep.Mission);
}
