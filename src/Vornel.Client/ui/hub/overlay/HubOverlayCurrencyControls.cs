namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Store;

/// <summary>
/// A currency counter of the overlay bar (gold or gems): it follows the profile's value and counts up as reward
/// particles land, from target to target with a 1 s ease-out each, never beyond the profile's value. Reward screens
/// start it from an earlier value through <see cref="NoAutoUpdateInitialize"/>. A total from the server ends any
/// running count: the label ends on the last total received.
/// </summary>
public abstract class HubOverlayCurrencyControl : Control
{
    public ButtonController? button;

    private long _currentValue;
    private LayerdTextTweener? _tweener;
    /// <summary>The profile listened to; null while not subscribed.</summary>
    private User? _user;

    /// <summary>The value shown, or that the count runs to.</summary>
    public long currentValue => _currentValue;

    /// <summary>The label, when the template has one.</summary>
    protected abstract LayeredTextControl? label { get; }

    protected abstract ObservableProperty<long> ProfileValue(User user);

    /// <summary>Binds the profile's update of the currency and the landing of its reward particles.</summary>
    protected abstract void Listen(User user);

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Click(button, OnClick);
        if (_user == null && context.Player.User is { } user)
        {
            _user = user;
            bindings.Observe(ProfileValue(user), ChangeValue);
            Listen(user);
        }
        Refresh();
    }

    /// <summary>
    /// Initialises the widget, then shows the given earlier value (the profile's minus a reward about to fly in).
    /// A negative value leaves the profile's value shown.
    /// </summary>
    public void NoAutoUpdateInitialize(long oldValue)
    {
        Initialize();
        if (oldValue < 0 || label == null)
            return;
        label.text = Shown(oldValue);
        _currentValue = oldValue;
    }

    protected override void Shutdown()
    {
        base.Shutdown();
        _user = null;
    }

    protected override void OnDestroy()
    {
        _tweener?.Stop();
        _tweener = null;
        base.OnDestroy();
    }

    /// <summary>Writes the profile's value at once; a running count stops, or it would write its own end over it.</summary>
    public void Refresh()
    {
        _tweener?.Stop();
        _tweener = null;
        var value = ProfileValueNow();
        _currentValue = value;
        if (label != null)
            label.text = Shown(value);
    }

    private static readonly string[] LargeUnits = { "B", "T", "Qa", "Qi" };

    /// <summary>
    /// A total as the label shows it: with thousands separators below a billion (a negative one as the server sent
    /// it), else abbreviated to a few digits and a unit so that it fits the box.
    /// </summary>
    public static string Shown(long value)
    {
        const long billion = 1_000_000_000;
        if (value > -billion && value < billion)
            return Utils.FormatNumber(value, ',');
        var scaled = (double)value / billion;
        var unit = 0;
        while (Math.Abs(scaled) >= 1000 && unit < LargeUnits.Length - 1)
        {
            scaled /= 1000;
            unit++;
        }
        return scaled.ToString(Math.Abs(scaled) >= 100 ? "0" : "0.#", System.Globalization.CultureInfo.InvariantCulture) + LargeUnits[unit];
    }

    private static string Shown(double value) =>
        Shown(value >= long.MaxValue ? long.MaxValue : value <= long.MinValue ? long.MinValue : (long)Math.Round(value));

    /// <summary>A drop below the shown target counts down to it; a rise comes through a refresh or a particle.</summary>
    public void ChangeValue(long oldValue, long newValue)
    {
        if (newValue < _currentValue)
            UpdateValue(_currentValue - newValue);
    }

    /// <summary>Restarts the count from the previous target to it plus the delta, clamped to the profile's value.</summary>
    public void UpdateValue(long delta)
    {
        if (label != null)
        {
            _tweener ??= new LayerdTextTweener(label, _currentValue, formater: Shown);
            _tweener.Reset();
            _tweener.Current = _currentValue;
        }
        _currentValue = Math.Min(_currentValue + delta, ProfileValueNow());
        _tweener?.TweenTo(_currentValue, 1, TweenerEasing.ExpoOut);
    }

    public void OnReceived(int value)
    {
        if (value != 0)
            UpdateValue(value);
    }

    /// <summary>Opens the store's currency section; in developer mode grants 100 gems and 1,000 gold instead.</summary>
    public void OnClick()
    {
        if (context.Player.TutorialRunning)
            return;
        if (context.Device.DevMode)
        {
            context.Requests.Send(new CheatCommand("give(gems,100)"));
            context.Requests.Send(new CheatCommand("give(gold,1000)"));
            return;
        }
        UI.PlayUISound(static s => s.menuUIClickSelection);
        Utils.Fire(context.Session.Events?.onGotoStore, HubStoreControl.Section.Currencies);
    }

    private long ProfileValueNow()
    {
        var user = _user ?? context.Player.User;
        return user == null ? 0 : ProfileValue(user).Value;
    }
}

/// <summary>The gold counter.</summary>
public class HubOverlayGoldControl : HubOverlayCurrencyControl
{
    public LayeredTextControl? goldText;

    protected override LayeredTextControl? label => goldText;

    public void OnReceivedGold(int value) => OnReceived(value);

    protected override ObservableProperty<long> ProfileValue(User user) => user.gold;

    protected override void Listen(User user)
    {
        bindings.Add(() => user.goldUpdated += Refresh, () => user.goldUpdated -= Refresh);
        bindings.Add(() => RewardFlights.OnReceivedGold += OnReceived, () => RewardFlights.OnReceivedGold -= OnReceived);
    }
}

/// <summary>The gems counter; a template without a text tracks the value and shows nothing.</summary>
public class HubOverlayGemsControl : HubOverlayCurrencyControl
{
    public LayeredTextControl? gemsText;

    protected override LayeredTextControl? label => gemsText;

    public void OnReceivedGems(int value) => OnReceived(value);

    protected override ObservableProperty<long> ProfileValue(User user) => user.gems;

    protected override void Listen(User user)
    {
        bindings.Add(() => user.gemsUpdated += Refresh, () => user.gemsUpdated -= Refresh);
        bindings.Add(() => RewardFlights.OnReceivedGems += OnReceived, () => RewardFlights.OnReceivedGems -= OnReceived);
    }
}
