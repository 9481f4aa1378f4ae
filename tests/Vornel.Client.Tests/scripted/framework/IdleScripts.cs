namespace Vornel;

using Vornel.Client.Data;
using Vornel.Client.Scripted;

/// <summary>A mission script that runs until it is stopped, for screens that only ask whether a mission is on.</summary>
internal sealed class IdleMission : MissionSequence
{
    public IdleMission(string? uid = null, MissionData.Difficulty difficulty = MissionData.Difficulty.Easy)
        : base(new MissionContext { uid = uid, difficultyLevel = difficulty })
    {
    }

    protected override IEnumerable<Status> Content()
    {
        while (true)
            yield return Status.Running;
    }
}

/// <summary>A tutorial script that runs until it is stopped.</summary>
internal sealed class IdleTutorial : TutorialSequence
{
    protected override IEnumerable<Status> Content()
    {
        while (true)
            yield return Status.Running;
    }
}
