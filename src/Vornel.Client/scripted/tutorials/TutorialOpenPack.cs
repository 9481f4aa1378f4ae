namespace Vornel;

/// <summary>The box lesson (a stand-in: it moves the step on).</summary>
public class TutorialOpenPack : MenuTutorialSequence
{
    public TutorialOpenPack(MenuTutorialContext? context)
        : base(context)
    {
    }

    protected override IEnumerable<Status> Content() => TutorialStandIns.Lesson(TutorialStep.OpenPack);
}
