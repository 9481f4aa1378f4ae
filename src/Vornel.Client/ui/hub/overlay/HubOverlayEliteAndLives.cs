using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Campaign;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The elite-token counter with the season timer; its content shows only to players with an elite faction, and
/// a click opens the season rewards.
/// </summary>
public class HubOverlayEliteControl : ObjectControl
{
    public ButtonController? button;
    public SceneObject? content;
    public LayeredTextControl? tokensCount;
    public SceneObject? timerPanel;
    public LayeredTextControl? seasonTimer;

    // Written from a buffer of its own when its second changes: a ticking season makes no string.
    private readonly CountdownText _seasonShown = new();
    private const long NO_SEASON_END = long.MaxValue;

    /// <summary>Where the token effects fly to.</summary>
    public RectTransform? icon;

    private Machine? _tokenMachine;
    private User? _user;

    protected override void Initialize()
    {
        base.Initialize();
        Begin();
        OnUpdateUI();
    }

    /// <summary>Shows a given token count (the season-end popup's count from before the reset) until the next change.</summary>
    public void SetValueInitialize(long value)
    {
        Begin();
        if (tokensCount != null)
            tokensCount.text = Utils.FormatNumber(value, ',');
        timerPanel?.SetActive(context.Player.User?.HasSeasonResetValue == true);
    }

    private void Begin()
    {
        bindings.Click(button, OnClick);
        if (context.Player.User is { } user && _user == null)
        {
            _user = user;
            bindings.Observe(user.legendTokens, OnUpdateUI);
            bindings.Observe(user.seasonReset, OnUpdateUI);
        }
        ShowContentIfElite();
        _seasonShown.Reset("{0}");
        _tokenMachine?.Stop();
        var machine = new ContextScheduledMachine<HubOverlayEliteControl>(this);
        _tokenMachine = machine;
        machine.Start(new Init(), true);
    }

    protected override void OnUpdateUI()
    {
        var user = context.Player.User;
        if (tokensCount != null)
            tokensCount.text = Utils.FormatNumber(user?.legendTokens.Value ?? 0, ',');
        timerPanel?.SetActive(user?.HasSeasonResetValue == true);
    }

    /// <summary>Shown when a faction's best score reaches the elite threshold; always in the regional edition.</summary>
    public void ShowContentIfElite()
    {
        if (content == null)
            return;
        if (context.Device.Regional)
        {
            content.SetActive(true);
            return;
        }
        var threshold = context.Player.Data?.constants?.league_elite_threshold;
        var elite = false;
        if (threshold is { } t && context.Player.User is { } user)
            foreach (var faction in user.factions)
                elite |= faction.highestScore.Value >= t;
        content.SetActive(elite);
    }

    public void OnClick()
    {
        if (content is not { ActiveInHierarchy: true })
            return;
        UI.PlayUISound(static s => s.menuUIClickSelection);
        context.Open<SeasonRewardsControl>(WindowsManager.MenuLayer.Popup);
    }

    protected override void Shutdown()
    {
        _user = null;
        _tokenMachine?.Stop();
        _tokenMachine = null;
        base.Shutdown();
    }

    /// <summary>Keeps the season timer running.</summary>
    public class Init : ContextState<HubOverlayEliteControl>
    {
        public override Result Update()
        {
            var c = Context;
            if (c.seasonTimer != null)
            {
                var user = c.context.Player.User;
                var seconds = user is { HasSeasonResetValue: true } && user.SeasonExpireIn is { } left ? (long)Math.Truncate(left.TotalSeconds) : NO_SEASON_END;
                if (c._seasonShown.Changed(seconds))
                {
                    if (seconds == NO_SEASON_END)
                        c.seasonTimer.text = "";
                    else
                        c._seasonShown.Write(c.seasonTimer, seconds);
                }
            }
            return base.Update();
        }
    }
}

/// <summary>
/// The mission-lives counter: lives over the maximum, the add-lives button when none are left and the refill
/// timer. The match-end popup shows it with <see cref="isMatchEnd"/>, without the button and the timer.
/// </summary>
public class HubOverlayLivesControl : Control
{
    // The count's spacing with and without the add-lives button, and the timer's horizontal position likewise.
    public float spacingWithButton = 12;
    public float spacingWithoutButton = 4;
    public float timerXWithButton = 90;
    public float timerXWithoutButton = 40;

    public Engine.UI.Image? lifeIcon;
    public LayeredTextControl? livesCount;
    public SceneObject? timerPanel;
    public LayeredTextControl? livesTimer;

    private ShownSeconds _livesShown;
    public ButtonController? addLivesButton;
    public SceneObject? addLivesRect;
    public Engine.UI.HorizontalLayout? countAndButtonLayout;

    private bool _isMatchEnd;
    private Machine? _machine;
    private User? _user;
    private int _shown;

    public bool isMatchEnd
    {
        get => _isMatchEnd;
        set => _isMatchEnd = value;
    }

    /// <summary>The lives the counter shows.</summary>
    public int shownLives => _shown;

    public static int MaxLives(ScreenContext.IPlayer player)
    {
        var constants = player.Data?.constants;
        if (constants == null)
            return 0;
        return player.User?.vip.Value == true
            ? constants.mission_max_lives * constants.vip_mission_lives_mult
            : constants.mission_max_lives;
    }

    protected override void Initialize()
    {
        base.Initialize();
        if (context.Player.User is { } user && _user == null)
        {
            _user = user;
            bindings.Observe(user.missionLives, UpdateUI);
            bindings.Observe(user.vip, OnVipChanged);
        }
        bindings.Click(addLivesButton, OnAddLives);
        _machine?.Stop();
        var machine = new ContextScheduledMachine<HubOverlayLivesControl>(this);
        _machine = machine;
        machine.Start(new Init(), true);
        UpdateUI();
    }

    /// <summary>Initialises the widget, then shows the given lives (those before a mission's loss).</summary>
    public void FakeValueInitialize(int value)
    {
        Initialize();
        Layout(value);
    }

    public void ChangeValue(int newValue) => Layout(newValue);

    public void UpdateUI()
    {
        var user = context.Player.User;
        if (lifeIcon != null)
            UI.GetSpriteAsync(user?.vip.Value == true ? "icon_missions_energy_bar_vip" : "icon_missions_energy_bar",
                UI.SpriteCategory.Icon, lifeIcon);
        Layout(user?.missionLives.Value ?? 0);
    }

    public void OnVipChanged(bool oldValue, bool newValue)
    {
        if (lifeIcon != null)
            UI.GetSpriteAsync(newValue ? "icon_missions_energy_bar_vip" : "icon_missions_energy_bar", UI.SpriteCategory.Icon, lifeIcon);
        if (livesCount != null)
            livesCount.text = LivesText(_shown);
    }

    private string LivesText(int n) => Utils.FormatNumber(n, ',') + "/" + Utils.FormatNumber(MaxLives(context.Player), ',');

    private void Layout(int n)
    {
        _shown = n;
        if (livesCount != null)
            livesCount.text = LivesText(n);
        var empty = n < 1;
        // The results keep the add-lives button hidden.
        addLivesRect?.SetActive(empty && !_isMatchEnd);
        if (addLivesButton != null)
            addLivesButton.interactable = empty && !_isMatchEnd;
        if (countAndButtonLayout != null)
            countAndButtonLayout.Spacing = empty && !_isMatchEnd ? spacingWithButton : spacingWithoutButton;
        if (timerPanel?.RectTransform is { } timer)
            timer.AnchoredPosition = new System.Numerics.Vector2(empty ? timerXWithButton : timerXWithoutButton, timer.AnchoredPosition.Y);
    }

    public void OnAddLives() =>
        context.Open<MissionsAddLivesPopupControl>(WindowsManager.MenuLayer.Popup, usePool: true);

    protected override void Shutdown()
    {
        _user = null;
        _machine?.Stop();
        _machine = null;
        _isMatchEnd = false;
        base.Shutdown();
    }

    /// <summary>Keeps the refill timer running and shows or hides its panel.</summary>
    public class Init : ContextState<HubOverlayLivesControl>
    {
        public override Result Update()
        {
            var c = Context;
            var player = c.context.Player;
            var user = player.User;
            var below = user != null && user.missionLives.Value < MaxLives(player);
            if (c.livesTimer != null)
            {
                var left = user == null ? TimeSpan.Zero : user.missionLivesNext - ServerObject.LocalNow;
                c.livesTimer.text = c._livesShown.Text(below ? (left < TimeSpan.Zero ? TimeSpan.Zero : left) : null,
                    static l => Utils.FormatTimeSpan(l, true));
            }
            if (c.timerPanel is { } panel)
            {
                if (!panel.ActiveSelf && below && !c._isMatchEnd)
                    panel.SetActive(true);
                else if (panel.ActiveSelf && (c._isMatchEnd || (!below && panel.ActiveInHierarchy)))
                    panel.SetActive(false);
            }
            return base.Update();
        }
    }
}

/// <summary>
/// A countdown's text, formatted again only when the whole second it shows changes, so that a running timer costs
/// nothing per frame in between.
/// </summary>
internal struct ShownSeconds
{
    private long _seconds;
    private bool _shown;
    private string _text;

    /// <summary>The text of the time left; empty for none.</summary>
    public string Text(TimeSpan? left, Func<TimeSpan, string> format)
    {
        if (left is not { } l)
        {
            _shown = false;
            return _text = "";
        }
        var seconds = (long)Math.Truncate(l.TotalSeconds);
        if (!_shown || seconds != _seconds)
        {
            _shown = true;
            _seconds = seconds;
            _text = format(TimeSpan.FromSeconds(seconds));
        }
        return _text;
    }
}
