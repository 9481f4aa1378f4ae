namespace Vornel;

/// <summary>Stub of the first battle tutorial, to its contract: the battle camera tests for it.</summary>
public class TutorialHowToPlay : TutorialSequence
{
    protected override IEnumerable<Status> Content()
    {
        yield return Status.Running;
    }
}
