namespace Vornel;

// Stand-ins until the box opening, the resume and the AR placement land: each state leads back to the hub on
// the frame after its entry, as the real ones do once their scene or placement is over.

/// <summary>Base of the stand-ins: the entry frame passes, the next update leaves.</summary>
public abstract class PassingState : GameState
{
    private bool _entered;

    public override Result Update()
    {
        var result = base.Update();
        if (!result.isContinue)
            return result;
        if (!_entered)
        {
            _entered = true;
            return Result.Continue;
        }
        return Next();
    }

    protected abstract Result Next();
}

/// <summary>Stand-in: the box-opening state; a box inside the first battle tutorial stops instead.</summary>
public class BoxOpenState : PassingState
{
    public readonly BoxOpenScene.BoxOpenSceneData data;
    public readonly HubStoreControl.Section section;

    public BoxOpenState(BoxOpenScene.BoxOpenSceneData data, HubStoreControl.Section section)
    {
        Name = "BoxOpenState";
        this.data = data;
        this.section = section;
    }

    protected override Result Next() => data.isTutorial ? Result.Stop : Result.TransitionTo(new HubState(false, false));
}

/// <summary>Stand-in: after a battle, opens a pending mission reward pack (none here) or goes to the hub.</summary>
public class CheckBoxToOpenState : PassingState
{
    public CheckBoxToOpenState() => Name = "CheckBoxToOpenState";

    protected override Result Next() =>
        Game.CheckOpenMissionRewardPack() ? Result.Continue : Result.TransitionTo(new HubState(false, false));
}

/// <summary>Stand-in: resuming a match in progress; the hub follows.</summary>
public class ResumeState : PassingState
{
    public ResumeState() => Name = "ResumeState";

    protected override Result Next() => Result.TransitionTo(new HubState(false, false));
}

/// <summary>Stand-in: the AR placement of the battlefield, which this platform does not have; the hub follows.</summary>
public class ArPlaceWorldState : PassingState
{
    public ArPlaceWorldState() => Name = "ArPlaceWorldState";

    protected override Result Next() => Result.TransitionTo(new HubState(false, false));
}
