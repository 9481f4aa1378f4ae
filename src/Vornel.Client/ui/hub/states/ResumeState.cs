namespace Vornel.Client.Ui.Hub;

using Vornel.Client.App;
using Vornel.Client.Match;
using Vornel.Client.Net;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Results;

/// <summary>A match was running at sign-in: asks for it behind the searching popup (not cancellable) and hands over to
/// the online play state, or back to the hub when the server has ended it.</summary>
public class ResumeState : GameState
{
    private bool isMatchReceived;
    private SearchingPopupControl? _mmControl;
    private readonly ServerEvent.Callback _onMatchReceived;

    public ResumeState()
    {
        Name = "ResumeState";
        _onMatchReceived = OnMatchReceived;
    }

    public SearchingPopupControl? searchingPopup => _mmControl;

    public override void TransitionIn()
    {
        base.TransitionIn();
        ServerEvent.AddListener("MatchResumeEvent", _onMatchReceived);
        Game.Send(new MatchResume());
        if (Game.UI?.Template<SearchingPopupControl>() is { } template)
        {
            _mmControl = Control.Clone(template, usePool: false);
            _mmControl.data = new MatchmakingInfo { isResume = true };
            Game.UI.AddWindow(WindowsManager.MenuLayer.Fullscreen, _mmControl, false, false);
            _mmControl.UpdateCancelButton(false, false);
        }
    }

    private void OnMatchReceived(ServerEvent e) => isMatchReceived = true;

    public override Result Update()
    {
        if (!isMatchReceived)
            return base.Update();
        if (Game.User?.matchId != null)
            return Result.TransitionTo(new ServerPlayState(true, null, _mmControl, MatchmakingType.Ranked));
        if (_mmControl != null)
            Game.UI?.RemoveWindow(WindowsManager.MenuLayer.Fullscreen, _mmControl);
        return Result.TransitionTo(new HubState(false, false));
    }

    public override void TransitionOut()
    {
        ServerEvent.RemoveListener("MatchResumeEvent", _onMatchReceived);
        base.TransitionOut();
    }
}
