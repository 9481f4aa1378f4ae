namespace Vornel;

/// <summary>Base of every scripted sequence, tutorials and missions alike; started, it steps every frame.</summary>
public class TutorialSequence : ScheduledSequence
{
    public TutorialSequence(string? name)
        : base(name)
    {
    }

    protected override IEnumerable<Status> Content()
    {
        yield return Status.Running;
    }
}
