using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Framework;

using Vornel.Client.Battlefield;

/// <summary>
/// The toast: a short message over everything, red for refusals and white for confirmations, shown by the "Play"
/// trigger of its animation. A toast pushed while another plays replaces its text and colour and plays again.
/// </summary>
public class OverlayMessageControl : Control
{
    public const string PLAY_TRIGGER = "Play";

    public TextLabel? text;
    public StateAnimator? animator;
    public Camera? cameraToActivate;
    public OnAnimFinishedEvent? onAnimFinished;

    public void PushMessage(string? message, bool white = false)
    {
        if (onAnimFinished != null)
            onAnimFinished.onAnimFinished += OnAnimFinished;
        if (text != null)
        {
            text.Text = message ?? "";
            text.Color = white ? Color.White : Color.Red;
        }
        if (cameraToActivate != null && !cameraToActivate.IsActiveAndEnabled)
            cameraToActivate.Enabled = true;
        animator?.SetTrigger(PLAY_TRIGGER);
    }

    /// <summary>The end of the toast animation: only stops listening.</summary>
    public void OnAnimFinished(StateInfo state, int layer)
    {
        if (onAnimFinished != null)
            onAnimFinished.onAnimFinished -= OnAnimFinished;
    }
}

/// <summary>Pins a renderer's sorting order.</summary>
public class SortingOrderHelper : Component
{
    public int sortingOrder;

    private Renderer? _renderer;

    protected override void Start()
    {
        _renderer = GetComponent<Renderer>();
        if (_renderer != null)
            _renderer.SortingOrder = sortingOrder;
    }

    protected override void Update()
    {
        if (_renderer != null && _renderer.SortingOrder != sortingOrder)
            _renderer.SortingOrder = sortingOrder;
    }
}
