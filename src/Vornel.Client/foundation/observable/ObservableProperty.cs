namespace Vornel.Client.Foundation;

/// <summary>A value that announces every effective change, so screens can bind to models mirrored from the server.</summary>
public class ObservableProperty<T>
{
    /// <summary>Raised with (old value, new value) after every effective change.</summary>
    public event Action<T, T>? Changed;

    private bool _hasValue;
    private T _value;

    public ObservableProperty()
    {
        _value = default!;
    }

    public ObservableProperty(T v)
    {
        _value = v;
        _hasValue = !(v is null);
    }

    public T Value
    {
        get => _hasValue ? _value : default!;
        set
        {
            // The first assignment always raises, even when it equals the default.
            if (_hasValue && EqualityComparer<T>.Default.Equals(_value, value))
                return;
            var old = _hasValue ? _value : default!;
            _value = value;
            _hasValue = !(value is null);
            Utils.Fire(Changed, old, value);
        }
    }

    public static implicit operator T(ObservableProperty<T> property) => property._value;

    public override string ToString() => _hasValue ? _value?.ToString() ?? "" : "";
}
