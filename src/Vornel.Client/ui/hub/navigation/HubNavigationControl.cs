using Vornel.Engine.Animation;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The tab bar at the bottom of the hub: a button per tab, the alert badges over them, the upgrade slots and a back
/// button that the tab states show through the <see cref="Back"/> count. The device back key reaches the same back
/// action while the button shows and no popup or fullscreen window is open.
/// </summary>
public partial class HubNavigationControl : Control
{
    public const string BACK_PARAMETER = "back";

    public HubTabControl[] tabs = Array.Empty<HubTabControl>();
    public Control[] alertControls = Array.Empty<Control>();
    public ButtonController? backButton;
    public HubUpgradeSlotsControl? slots;
    public StateAnimator? animator;

    public event Action<HubControl.Tab>? onSelect;
    public event Action? onBack;

    private int _back;
    private bool _updateTextSize;
    private Machine? _machine;

    /// <summary>The back button's count; the button shows while it is above 0.</summary>
    public int Back
    {
        get => _back;
        set => SetBack(value);
    }

    private void SetBack(int value)
    {
        _back = value;
        if (animator != null)
            animator.SetInteger(BACK_PARAMETER, value);
        // The UI root's back key reads it from its window layers.
        if (context.Screens.Windows is { } windows)
            windows.hubBackButtonVisible = _back > 0;
    }

    protected override void Initialize()
    {
        base.Initialize();
        foreach (var tab in tabs)
        {
            tab.ManualInitialize(context);
            bindings.Add(() => tab.onFocus += OnFocus, () => tab.onFocus -= OnFocus);
            tab.SetTabVisual(tab.tab == context.Session.Memory.Hub.Tab);
        }
        foreach (var badge in alertControls)
            badge.ManualInitialize(context);
        slots?.ManualInitialize(context);
        bindings.On(static e => ref e.onHubNavigationBack, OnBack);
        if (backButton != null)
            backButton.text = context.Texts.Text("back");
        bindings.Click(backButton, OnBack);
        _updateTextSize = context.Texts.Locale != "en";
        if (_updateTextSize)
        {
            var machine = new ContextScheduledMachine<HubNavigationControl>(this);
            _machine = machine;
            machine.Start(new Init(), true);
        }
    }

    protected override void Shutdown()
    {
        base.Shutdown();
        foreach (var tab in tabs)
            tab.ManualShutdown();
        foreach (var badge in alertControls)
            badge.ManualShutdown();
        slots?.ManualShutdown();
        _machine?.Stop();
        _machine = null;
        Back = 0;
    }

    public void UpdateTabs()
    {
        foreach (var tab in tabs)
            tab.SetTabVisual(tab.tab == context.Session.Memory.Hub.Tab);
    }

    public void OnFocus(HubControl.Tab tab)
    {
        Utils.Fire(onSelect, tab);
        foreach (var t in tabs)
            t.SetTabVisual(t.tab == tab);
    }

    public void OnBack()
    {
        UI.PlayUISound(static s => s.menuUIClickReturn);
        Utils.Fire(onBack);
    }

    /// <summary>"In": the back button shows at once; any other name: the count drops 0.4 s later.</summary>
    public void InstantBack(string transitionName)
    {
        if (transitionName == "In")
        {
            SetBack(_back + 1);
            animator?.Play("In", 0, 1f);
            return;
        }
        new DelayedCall(this, 0.4f, InstantBackOut).Start();
    }

    public void InstantBackOut()
    {
        SetBack(_back - 1);
        animator?.Play("Out", 0, 1f);
    }

    public HubTabControl? TabOf(HubControl.Tab tab)
    {
        foreach (var t in tabs)
            if (t.tab == tab)
                return t;
        return null;
    }

    /// <summary>Outside "en", all tab labels share the smallest size from the second frame on.</summary>
    public class Init : ContextState<HubNavigationControl>
    {
        private int _counter;

        public override Result Update()
        {
            var nav = Context;
            _counter++;
            if (_counter == 2 && nav._updateTextSize)
            {
                var size = 5000f;
                foreach (var tab in nav.tabs)
                    if (tab.text != null)
                        size = MathF.Min(size, tab.text.fontSize);
                foreach (var tab in nav.tabs)
                {
                    if (tab.text == null)
                        continue;
                    tab.text.autoSize = false;
                    tab.text.fontSize = size;
                }
                nav._updateTextSize = false;
            }
            return base.Update();
        }
    }
}
