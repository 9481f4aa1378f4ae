namespace Vornel;

/// <summary>The army editing lesson (a stand-in: it moves the step on).</summary>
public class TutorialEditArmy : MenuTutorialSequence
{
    public TutorialEditArmy(MenuTutorialContext? context)
        : base(context)
    {
    }

    protected override IEnumerable<Status> Content() => TutorialStandIns.Lesson(TutorialStep.EditArmy);
}
