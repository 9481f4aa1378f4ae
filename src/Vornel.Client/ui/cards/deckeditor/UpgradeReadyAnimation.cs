using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Cards;

using Vornel.Client.Data;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The upgrade-ready animation of the deck editor's cells: "UpgradeReady" beats the green arrow, "UpgradeNotReady"
/// keeps it away; played only when the wanted state is not the one on show.
/// </summary>
public static class UpgradeReadyAnimation
{
    private static AnimationGraph? _graph;

    public static AnimationGraph Graph => _graph ??= new AnimationGraph("UpgradeReadyAnim",
    [
        new GraphLayer("Base", DetailCardControl.UPGRADE_NOT_READY,
        [
            new GraphState(DetailCardControl.UPGRADE_READY, new AnimationClip("Beat",
                [new VectorTrack("", VectorProperty.LocalScale, Beat, Beat, null)], length: 0.9f, loop: true), loop: true),
            new GraphState(DetailCardControl.UPGRADE_NOT_READY, new AnimationClip("Away",
                [new VectorTrack("", VectorProperty.LocalScale, Curve.Linear(0f, 0f, 0.1f, 0f), Curve.Linear(0f, 0f, 0.1f, 0f), null)], length: 0.1f)),
        ]),
    ]);

    private static readonly Curve Beat = new(CurveMode.Smooth, (0f, 1f), (0.3f, 1.22f), (0.6f, 1f), (0.9f, 1f));

    /// <summary>The green arrow, with its animator, placed in a cell's template.</summary>
    public static StateAnimator Build(Transform parent, string name, Vector2 anchor, Vector2 position, float side)
    {
        var obj = UiKit.Centered(parent, name, anchor, position, new Vector2(side, side));
        var image = UiKit.Icon(obj, CardArt.UpgradeReady, Color.White);
        image.RaycastTarget = false;
        var animator = obj.AddComponent<StateAnimator>();
        animator.Graph = Graph;
        return animator;
    }

    /// <summary>Plays the state the card asks for, when the animation shows and another state is on.</summary>
    public static void Want(StateAnimator? animator, bool ready)
    {
        if (animator is not { Enabled: true, HasBoundGraph: true })
            return;
        var state = ready ? DetailCardControl.UPGRADE_READY : DetailCardControl.UPGRADE_NOT_READY;
        if (!animator.GetCurrentState(0).IsName(state))
            animator.Play(state, 0, 0);
    }

    /// <summary>The state on show; none without a bound graph.</summary>
    public static string? Current(StateAnimator? animator) =>
        animator is not { HasBoundGraph: true } a ? null
        : a.GetCurrentState(0).IsName(DetailCardControl.UPGRADE_READY) ? DetailCardControl.UPGRADE_READY : DetailCardControl.UPGRADE_NOT_READY;
}


/// <summary>
/// A deck editor cell's running upgrade, once a frame: the time left (written when its second changes) over a bar
/// that fills from 0 to 100 as the upgrade runs; "done" with a full bar once it waits to be collected.
/// </summary>
public sealed class RunningUpgradeView
{
    private readonly CountdownText _left = new();
    private bool _done;

    public void Reset()
    {
        _left.Reset("{0}");
        _done = false;
    }

    public void Show(Card card, LayeredTextControl? timer, MinValueSlider? bar, ScreenContext.ITexts texts)
    {
        if (card.IsAcknowledgeable)
        {
            if (!_done && timer != null)
                timer.text = texts.Text("upgrade_completed_deck_editor");
            _done = true;
            if (bar != null)
                bar.value = bar.maxValue;
            return;
        }
        if (_done)
            _left.Reset("{0}");
        _done = false;
        var seconds = (long)Math.Max(0, Math.Ceiling(card.CompletesAt.TotalSeconds));
        if (timer != null && _left.Changed(seconds))
            _left.Write(timer, seconds);
        if (bar != null)
            bar.value = 100 - 100 * card.UpgradeProgress;
    }
}
