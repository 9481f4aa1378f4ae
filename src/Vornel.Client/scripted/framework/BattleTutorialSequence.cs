using System.Numerics;

namespace Vornel.Client.Scripted;

using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hud;

/// <summary>Base of the battle tutorials: their play state's HUD, the info boxes and the ground restriction.</summary>
public abstract class BattleTutorialSequence : TutorialSequence
{
    public readonly BattleTutorialContext context;
    private bool _mutedGui;

    protected BattleTutorialSequence(BattleTutorialContext? context)
    {
        this.context = context ?? new BattleTutorialContext();
    }

    public PlayControl? PlayCtrl => context.localPlayState?.playControl;

    /// <summary>A box of text; while one is up the UI sounds are muted.</summary>
    public void ShowInfoBox(string textUid, bool isZoomBox, bool isRight, UIEnum.AnchorsPosition position)
    {
        var controls = parts.Screens.TutorialControls;
        if (isZoomBox)
        {
            context.zoomInfoBox ??= controls?.GetZoomInfoBox();
            if (context.zoomInfoBox is { } zoom)
            {
                zoom.Transform.SetAsLastSibling();
                zoom.ShowZoomInfo(true, textUid, position, isRight);
            }
        }
        else
        {
            context.infoBox ??= controls?.GetInfoBox();
            if (context.infoBox is { } box)
            {
                box.Transform.SetAsLastSibling();
                box.ShowInfoText(true, textUid, position, isRight);
            }
        }
        parts.Effects.Sound?.MuteBus("GUI");
        _mutedGui = true;
    }

    /// <summary>
    /// A box that tells what the battle waits for while the player has nothing to do; it takes no tap, lets every
    /// input through and mutes nothing. <see cref="RemoveInfoBox"/> hides it.
    /// </summary>
    public void ShowWaitBox(string textUid)
    {
        context.infoBox ??= parts.Screens.TutorialControls?.GetInfoBox();
        if (context.infoBox is not { } box)
            return;
        box.Transform.SetAsLastSibling();
        box.ShowInfoText(true, textUid, UIEnum.AnchorsPosition.TopMiddle, false);
        box.ShowTapToContinue(false);
    }

    public void RemoveInfoBox()
    {
        if (context.infoBox is { IsDestroyed: false } box)
            box.ShowInfoText(false, "", UIEnum.AnchorsPosition.Middle, false);
        if (context.zoomInfoBox is { IsDestroyed: false } zoom)
            zoom.ShowZoomInfo(false, "", UIEnum.AnchorsPosition.Middle, false);
        parts.Effects.Sound?.UnMuteBus("GUI");
        _mutedGui = false;
    }

    /// <summary>Card drops only inside the circle, which the ground target shows.</summary>
    public void RestrictGroundHit(Vector2 center, float radius)
    {
        if (PlayCtrl?.battlefield is { } battlefield)
            battlefield.restrictionCircle = new PlayBattlefieldControl.Sphere(new Vector3(center.X, center.Y, 0), radius);
        var helper = _helper ?? TutorialSequenceHelper.Of(parts);
        helper.ShowGroundTarget(center, radius);
        if (PlayCtrl?.fxHelper is { } fx)
            helper.RegisterGroundTargetValid(fx);
    }

    /// <summary>The drop circle alone, on a spot a drag is asked for but not held to.</summary>
    public void MarkGround(Vector2 center, float radius)
    {
        var helper = _helper ?? TutorialSequenceHelper.Of(parts);
        helper.ShowGroundTarget(center, radius);
        if (PlayCtrl?.fxHelper is { } fx)
            helper.RegisterGroundTargetValid(fx);
    }

    public void ResetRestrictGroundHit()
    {
        if (PlayCtrl?.battlefield is { } battlefield)
            battlefield.restrictionCircle = null;
        var helper = _helper ?? TutorialSequenceHelper.Of(parts);
        if (PlayCtrl?.fxHelper is { } fx)
            helper.UnregisterGroundTargetValid(fx);
        helper.HideGroundTarget();
    }

    /// <summary>Whether the game is in an offline battle whose play sequence is in that segment.</summary>
    public static bool IsInPlaySegment(ScreenContext parts, string segment) =>
        parts.Flow.Machine?.GetCurrentState() is ILocalPlayState state && state.SequenceSegment == segment;

    /// <summary>
    /// Gives the battle camera and the sprint zone back, closes the top popup, ends the context, lets the battle
    /// run, unmutes what the info box muted and tells the manager; then the base drops the listening.
    /// </summary>
    public override void Dispose()
    {
        if (PlayCtrl is { } hud && parts.Battle.World?.camera != null)
        {
            hud.ToggleWorldCamera(true);
            hud.ToggleSprintZone(true);
        }
        parts.Screens.RemoveWindow(WindowsManager.MenuLayer.Popup);
        RemoveOverlay();
        context.Dispose();
        ResumeSimulation();
        if (_mutedGui)
        {
            parts.Effects.Sound?.UnMuteBus("GUI");
            _mutedGui = false;
        }
        if (parts.Player.Tutorials is { } manager && manager.CurrentTutorial == this)
            manager.CurrentTutorial = null;
        base.Dispose();
    }
}

/// <summary>Base of the hub tutorials.</summary>
public abstract class MenuTutorialSequence : TutorialSequence
{
    public readonly MenuTutorialContext context;

    private TutorialStep _step;

    protected MenuTutorialSequence(MenuTutorialContext? context)
    {
        this.context = context ?? new MenuTutorialContext();
    }

    public override void Start()
    {
        _step = parts.Player.NewUserStep;
        base.Start();
    }

    /// <summary>
    /// Ends the lesson with the step moved on as its end would move it: once, so a lesson that has moved it already
    /// (the box lesson at its buy press) does not skip the next one too.
    /// </summary>
    public void Skip()
    {
        if (IsStarted && parts.Player.NewUserStep == _step)
            NextStep();
        Stop();
    }

    public override void Dispose()
    {
        RemoveOverlay();
        context.Dispose();
        if (parts.Player.Tutorials is { } manager && manager.CurrentTutorial == this)
            manager.CurrentTutorial = null;
        base.Dispose();
    }
}
