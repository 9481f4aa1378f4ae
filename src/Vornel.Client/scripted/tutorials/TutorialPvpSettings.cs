namespace Vornel;

/// <summary>The PvP settings lesson (a stand-in: it moves the step on).</summary>
public class TutorialPvpSettings : MenuTutorialSequence
{
    public TutorialPvpSettings(MenuTutorialContext? context)
        : base(context)
    {
    }

    protected override IEnumerable<Status> Content() => TutorialStandIns.Lesson(TutorialStep.Pvp);
}
