using Vornel.Engine.Objects;

namespace Vornel.Client.App;

using Vornel.Client.Foundation;
using Vornel.Client.Scripted;
using Vornel.Client.Ui.Framework;

/// <summary>
/// After a new player's battle tutorials: offers the platform's sign-in once more, asks for a display name (the
/// platform's name proposed when there is one) and goes to a loading state that signs the player in directly; a
/// name the server refuses there comes back here with the reason. A lost socket does not end it: the player is not
/// signed in yet.
/// </summary>
public class NewUserState : GameState
{
    private readonly bool _isSkipTutorial;
    private readonly string? _refusal;
    private string? _desiredName;
    private TutorialNameInputControl? _nameInputPopup;

    /// <param name="refusal">Why the server refused the name asked before, shown in the popup; none the first time.</param>
    public NewUserState(bool isSkipTutorial, string? refusal = null)
    {
        Name = "NewUserState";
        _isSkipTutorial = isSkipTutorial;
        _refusal = refusal;
    }

    public bool isSkipTutorial => _isSkipTutorial;

    public TutorialNameInputControl? NameInputPopup => _nameInputPopup;

    public override void TransitionIn()
    {
        base.TransitionIn();
        var ui = Game.UI;
        ui?.FadeToTransparent(0.35f);
        ScreenContext.Root.Session.Memory.Battle.DeactivateConcede = false;
        var template = ui?.tutorialControls?.tutorialPopupControl;
        _nameInputPopup = template != null
            ? Control.Clone(template)
            : new SceneObject(nameof(TutorialNameInputControl), rectTransform: true).AddComponent<TutorialNameInputControl>();
        if (_refusal != null)
            _nameInputPopup.ShowRefusal(_refusal);
        if (QualityManager.IsLowMemory)
        {
            ui?.pool?.ShutDownPool();
            GC.Collect();
        }
        if (Game.AuthMgr is { } auth)
        {
            auth.OnReady += OnReady;
            auth.OnFailed += OnFailed;
            auth.Initialize(AuthenticationManager.AuthenticationType.GooglePlay, false, false);
        }
        else
        {
            ShowPopup();
        }
        _nameInputPopup.OnNameEntered += OnNameEntered;
    }

    public override Result Update()
    {
        if (!string.IsNullOrEmpty(_desiredName) && Game.IsUILoaded)
            return Result.TransitionTo(new LoadingState(game, false, _isSkipTutorial, true, false, null, -1));
        return Result.Continue;
    }

    public override void TransitionOut()
    {
        if (Game.NewUserStep < TutorialStep.AccountLink)
            Game.NewUserStep = TutorialStep.AccountLink;
        if (Game.AuthMgr is { } auth)
        {
            auth.PlatformAlias = _desiredName;
            auth.OnReady -= OnReady;
            auth.OnFailed -= OnFailed;
        }
        if (_nameInputPopup != null)
            _nameInputPopup.OnNameEntered -= OnNameEntered;
        _nameInputPopup = null;
        Game.UI?.RemoveWindow(WindowsManager.MenuLayer.Popup);
        base.TransitionOut();
    }

    private void OnReady(AuthenticationManager.AuthenticationType type)
    {
        if (Game.AuthMgr?.PlatformAlias is { Length: > 0 } alias && _nameInputPopup != null)
            _nameInputPopup.DefaultName = alias;
        ShowPopup();
    }

    private void OnFailed(AuthenticationManager.AuthenticationType type) => ShowPopup();

    private void ShowPopup()
    {
        if (_nameInputPopup != null)
            Game.UI?.AddWindow(WindowsManager.MenuLayer.Popup, _nameInputPopup, true, false);
    }

    private void OnNameEntered(string name) => _desiredName = name;
}
