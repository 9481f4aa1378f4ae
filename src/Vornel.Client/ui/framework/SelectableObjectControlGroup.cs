namespace Vornel.Client.Ui.Framework;

using Vornel.Client.Foundation;

/// <summary>
/// Turns a set of items into one selection: selecting a member deselects the current one and reports the new
/// member's data. Members are not owned until <see cref="RemoveAll"/>, which releases them.
/// </summary>
public class SelectableObjectControlGroup : Control
{
    public event Action<object>? onSelection;

    private List<SelectableObjectControl>? _controls = new();
    private SelectableObjectControl? _current;

    public List<SelectableObjectControl>? Controls
    {
        get => _controls;
        set
        {
            UnregisterControls();
            _controls = value;
            RegisterControls();
        }
    }

    internal SelectableObjectControl? current => _current;

    /// <summary>With <paramref name="isSelected"/> the control becomes current as it is: not selected, not reported.</summary>
    public void AddControl(SelectableObjectControl control, bool isSelected = false)
    {
        ArgumentNullException.ThrowIfNull(control);
        (_controls ??= new()).Add(control);
        RegisterControl(control);
        if (isSelected)
            _current = control;
    }

    public void RemoveControl(SelectableObjectControl control)
    {
        ArgumentNullException.ThrowIfNull(control);
        UnregisterControl(control);
        _controls?.Remove(control);
    }

    /// <summary>Releases every member; the current selection is left as it was.</summary>
    public void RemoveAll()
    {
        UnregisterControls();
        if (_controls is null)
            return;
        foreach (var control in _controls)
            Destroy(control);
        _controls.Clear();
    }

    public void ResetSelection() => _current = null;

    /// <summary>Deselects the current item, which stays current.</summary>
    public void UnselectCurrent()
    {
        if (_current is not null)
            _current.selected = false;
    }

    public void RegisterControls()
    {
        if (_controls is null)
            return;
        foreach (var control in _controls)
            RegisterControl(control);
    }

    public void UnregisterControls()
    {
        if (_controls is null)
            return;
        foreach (var control in _controls)
            UnregisterControl(control);
    }

    // Neither checks for an earlier registration: registering twice hears every change twice.
    public virtual void RegisterControl(SelectableObjectControl control) =>
        control.onSelectedChangeState += OnSelection;

    public virtual void UnregisterControl(SelectableObjectControl control) =>
        control.onSelectedChangeState -= OnSelection;

    public void OnSelection(SelectableObjectControl control, bool selected)
    {
        if (!selected || ReferenceEquals(control, _current))
            return;
        // The old item's own events fire; coming back here with false they are ignored above.
        if (_current is not null)
            _current.selected = false;
        _current = control;
        if (control?.data is { } data)
            Utils.Fire(onSelection, data);
    }

    protected override void Shutdown()
    {
        UnregisterControls();
        base.Shutdown();
    }
}
