namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Match;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Results;

/// <summary>A match was running at sign-in: asks for it behind the searching popup (not cancellable) and hands over to
/// the online play state, or back to the hub when the server has ended it.</summary>
public class ResumeState : ScreenFlowState
{
    private bool isMatchReceived;
    private SearchingPopupControl? _mmControl;

    public ResumeState()
    {
        Name = "ResumeState";
    }

    /// <summary>What the state reads of the game and hands to what it opens: the root's unless it is given one.</summary>
    public ScreenContext context { get; init; } = ScreenContext.Root;

    protected override ScreenContext FlowContext => context;

    public SearchingPopupControl? searchingPopup => _mmControl;

    public override void TransitionIn()
    {
        base.TransitionIn();
        bindings.Listen<MatchResumeEvent>(OnMatchReceived);
        context.Requests.Send(new MatchResume());
        if (context.Screens.Template<SearchingPopupControl>() is { } template)
        {
            _mmControl = Control.Clone(template, context, usePool: false);
            _mmControl.data = new MatchmakingInfo { isResume = true };
            context.Screens.AddWindow(WindowsManager.MenuLayer.Fullscreen, _mmControl, false, false);
            _mmControl.UpdateCancelButton(false, false);
        }
    }

    private void OnMatchReceived(MatchResumeEvent e) => isMatchReceived = true;

    public override Result Update()
    {
        if (!isMatchReceived)
            return base.Update();
        if (context.Player.User?.matchId != null)
            return Result.TransitionTo(context.Flow.ServerPlay(true, null, _mmControl, MatchmakingType.Ranked));
        if (_mmControl != null)
            context.Screens.RemoveWindow(WindowsManager.MenuLayer.Fullscreen, _mmControl);
        return Result.TransitionTo(new HubState(false, false) { context = context });
    }
}
