namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Net;
using Vornel.Client.Ui.Boxes;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Store;

/// <summary>After a battle or a sign-in: opens a pending mission reward pack in the box scene, else goes to the hub.</summary>
public class CheckBoxToOpenState : ScreenFlowState
{
    private OpenPackEvent? _openPack;
    private bool _packToOpen;
    private bool _entered;
    public CheckBoxToOpenState()
    {
        Name = "CheckBoxToOpenState";
    }

    /// <summary>What the state reads of the game and hands to what it opens: the root's unless it is given one.</summary>
    public ScreenContext context { get; init; } = ScreenContext.Root;

    protected override ScreenContext FlowContext => context;

    public override void TransitionIn()
    {
        base.TransitionIn();
        bindings.Listen<OpenPackEvent>(OnOpenPack);
        _packToOpen = context.Due.TakeMissionRewardPack();
    }

    private void OnOpenPack(OpenPackEvent open)
    {
        // A refused opening gives the pack up; the hub follows.
        if (open.err != null)
            _packToOpen = false;
        else
            _openPack = open;
    }

    public override Result Update()
    {
        // The frame of the entry passes first, so that what led here (a battle's end) is seen to end here.
        if (!_packToOpen)
        {
            if (!_entered)
            {
                _entered = true;
                return Result.Continue;
            }
            return Result.TransitionTo(new HubState(false, false) { context = context });
        }
        if (_openPack == null)
            return base.Update();
        return Result.TransitionTo(new BoxOpenState(BoxOpenScene.GetDataFromOpenPackEvent(_openPack, context), HubStoreControl.Section.Packs) { context = context });
    }
}
