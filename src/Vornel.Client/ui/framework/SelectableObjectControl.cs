namespace Vornel.Client.Ui.Framework;

using Vornel.Client.Foundation;

/// <summary>An item that can be selected; every write of <see cref="selected"/> notifies and redraws.</summary>
public abstract class SelectableObjectControl : ObjectControl
{
    public event Action? onSelectedChange;
    public event Action<SelectableObjectControl, bool>? onSelectedChangeState;

    private bool _selected;

    public bool selected
    {
        get => _selected;
        set
        {
            // Also when unchanged: groups and views rely on hearing every write.
            _selected = value;
            Utils.Fire(onSelectedChange);
            Utils.Fire(onSelectedChangeState, this, value);
            OnUpdateUI();
        }
    }
}
