namespace Vornel.Client.Ui.Framework;

/// <summary>A control bound to one data object (not owned), redrawn whenever another object is bound.</summary>
public abstract class ObjectControl : Control
{
    /// <summary>One-shot: the next effective change of <see cref="data"/> does not redraw.</summary>
    public bool isSilentUpdate;

    private object? _data;

    public virtual object? data
    {
        get => _data;
        set
        {
            // The same object again is no change, and leaves the silent flag for the next real one.
            if (ReferenceEquals(value, _data))
                return;
            _data = value;
            if (!isSilentUpdate)
                OnUpdateUI();
            isSilentUpdate = false;
        }
    }

    /// <summary>Redraws from <see cref="data"/> whether or not it changed.</summary>
    public void UpdateUI() => OnUpdateUI();

    protected abstract void OnUpdateUI();
}
