using Vornel.Engine.Physics;
using Vornel.Engine.Objects;

namespace Vornel.Client.Battlefield;

/// <summary>
/// Makes a world object clickable next to its collider: the <see cref="InputManager"/> of the camera looking at
/// it calls the entry points below, which do nothing while input is disabled. Subclasses override the hooks.
/// </summary>
public abstract class InputBehaviour : Component, IColliderPointerHandler
{
    public delegate void clickEvent();

    private bool _enableInput = true;

    public event clickEvent? OnMouseUp;
    public event clickEvent? OnMouseDown;
    public event clickEvent? OnMouseDrag;

    public bool enableInput
    {
        get => _enableInput;
        set => _enableInput = value;
    }

    /// <summary>Nothing in the manager calls it.</summary>
    protected virtual void OnInputMouseDown() { }

    /// <summary>A tap: released without having moved.</summary>
    protected virtual void OnInputMouseUpAsButton(RayHit hit) { }

    /// <summary>A press.</summary>
    protected virtual void OnInputMouseDownAsButton(RayHit hit) { }

    /// <summary>One frame of a drag.</summary>
    protected virtual void OnInputMouseDrag(RayHit hit) { }

    /// <summary>A release after the pointer has moved.</summary>
    protected internal virtual void OnInputMouseUpAfterDrag(RayHit hit) { }

    /// <summary>Held without moving for longer than the long-press time.</summary>
    protected internal virtual void OnInputLongPress() { }

    /// <summary>The press was taken over by the UI, or the pointer left the collider.</summary>
    protected internal virtual void OnInputMouseExit() { }

    protected override void Start() => enableInput = true;

    // The hooks as delegates, made once: a drag delivers one every frame.
    private Action<RayHit>? _down, _up, _drag;

    public void OnMouseDownWithThreshold(RayHit hit) => Deliver(_down ??= OnInputMouseDownAsButton, OnMouseDown, hit);

    public void OnMouseUpWithThreshold(RayHit hit) => Deliver(_up ??= OnInputMouseUpAsButton, OnMouseUp, hit);

    public void OnMouseDragWithThreshold(RayHit hit) => Deliver(_drag ??= OnInputMouseDrag, OnMouseDrag, hit);

    /// <summary>The hook first, then the event's listeners; nothing while input is off.</summary>
    private void Deliver(Action<RayHit> hook, clickEvent? listeners, in RayHit hit)
    {
        if (!_enableInput)
            return;
        hook(hit);
        listeners?.Invoke();
    }

    void IColliderPointerHandler.OnColliderPointerExit()
    {
        if (_enableInput)
            OnInputMouseExit();
    }
}
