using System.Numerics;
using Vornel.Engine.UI;
using Vornel.Engine.Backends;
using Vornel.Engine.Core;
using Vornel.Engine.Objects;

using static Vornel.Desktop.Tests.WindowPoints;

namespace Vornel.Desktop.Tests;

using Vornel.Client.App;
using Vornel.Client.Scripted;
using Vornel.Client.Ui.Boxes;
using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Hud;

/// <summary>
/// What the drivers of the hub's window tests share: a road of named steps taken once each screen has settled,
/// through real input; an input the screen did not answer within the patience is made again a few times, then the
/// road stops and the game quits. What the hub may show first over a known device is dismissed by hand.
/// </summary>
internal abstract class WindowDriver : Component
{
    protected const int SETTLE = 30;
    protected const int PATIENCE = 300;
    protected const int TRIES = 4;

    public string folder = "";
    public readonly List<string> steps = new();
    public string lastState = "";
    public string? problem;

    protected readonly Xdo _xdo = new();
    protected int _settled;
    protected int _waited;
    protected int _tries;
    /// <summary>Made on the frame after, once the last input is sent.</summary>
    protected Action? _next;
    private int _quitIn = -1;

    protected static HubControl? Hub => (Game.machine?.GetCurrentState() as HubState)?.hubControl;

    protected static Control? Popup => Game.UI?.windows?.popup?.current;

    protected bool Settled(bool ready)
    {
        _settled = ready ? _settled + 1 : 0;
        return _settled >= SETTLE;
    }

    protected void Done(string step, string? shot = null)
    {
        steps.Add(step);
        _settled = 0;
        _waited = 0;
        _tries = 0;
        if (shot != null)
            Shot(shot);
    }

    protected void Shot(string name) => EngineHost.Current!.RequestScreenshot(Path.Combine(folder, name));

    /// <summary>Past the patience the last input counts as lost: made again, up to a few times.</summary>
    protected bool Overdue()
    {
        if (++_waited < PATIENCE)
            return false;
        _waited = 0;
        if (++_tries <= Tries)
            return true;
        problem ??= $"the step after \"{(steps.Count > 0 ? steps[^1] : "start")}\" failed {Tries} times{Stuck}";
        Quit();
        return false;
    }

    protected virtual int Tries => TRIES;

    /// <summary>What the road's problem adds about the screen it stopped on.</summary>
    protected virtual string Stuck => "";

    /// <summary>The button that puts away a popup the road does not take; none for one it takes.</summary>
    protected virtual Component? Dismiss(Control popup) => popup switch
    {
        PrivacyPolicyControl policy => policy.acceptButton,
        LevelUpPopupControl levelUp => levelUp.continueButton,
        UnlockPopupControl unlock => unlock.continueButton,
        DailyRewardPopupControl daily => daily.exitButton,
        _ => null,
    };

    /// <summary>A step taken before any popup is put away; true when it took the frame.</summary>
    protected virtual bool Before() => false;

    protected void Quit() => _quitIn = 2;

    protected sealed override void Update()
    {
        if (_xdo.Busy)
            return;
        if (_next is { } next)
        {
            _next = null;
            next();
            return;
        }
        if (_quitIn >= 0)
        {
            if (_quitIn-- == 0)
                EngineHost.Current!.Quit();
            return;
        }
        lastState = $"{Game.machine?.GetCurrentState()?.GetType().Name}/{Hub?.CurrentScreen?.GetType().Name ?? "no screen"}/{Popup?.GetType().Name ?? "no popup"}";
        if (Before())
            return;
        if (Hub != null && Popup is { } popup && Dismiss(popup) is { } dismiss)
        {
            // Once per settled half second: a press a frame would queue up on a loaded machine and land on the next screen.
            if (Settled(true))
            {
                _xdo.Click(At(dismiss));
                _settled = 0;
            }
            return;
        }
        Step(steps.Count == 0 ? "" : steps[^1]);
    }

    /// <summary>One frame of the road, after the step named.</summary>
    protected abstract void Step(string last);

    /// <summary>Where a control is drawn, from the window's top left.</summary>
    protected static Rect Box(Component c)
    {
        var r = ((RectTransform)c.Transform).ScreenRect(CameraOf(c));
        return new Rect(r.XMin, Screen.Height - r.YMax, r.Width, r.Height);
    }

    protected static Component Tab(HubControl.Tab tab) => Hub!.navigation!.tabs.Single(t => t.tab == tab).button!;

    /// <summary>The window's middle, where a tap passes a line.</summary>
    protected static Vector2 Middle => new(Screen.Width / 2f, Screen.Height / 2f);

    /// <summary>Where a point of the battlefield's ground is drawn, from the window's top left.</summary>
    protected static Vector2 Ground(Vector3 ground)
    {
        var p = Game.World!.camera!.WorldToScreenPoint(ground);
        return new Vector2(p.X, Screen.Height - p.Y);
    }

    /// <summary>The name typed again into an emptied field, as a player mends a lost key.</summary>
    protected void Retype(TutorialNameInputControl naming, string name)
    {
        _xdo.Click(At(naming.input!) + new Vector2(200, 0)).Keys("End", "BackSpace", "BackSpace", "BackSpace", "BackSpace",
            "BackSpace", "BackSpace", "BackSpace").Type(name);
    }

    /// <summary>A box being opened: a tap over the set opens its next card, up to the summary. True when one was made.</summary>
    protected bool TapBoxOpen()
    {
        if (BoxOpenScene.Of(ScreenContext.Root) is not { summary: null, machine: not null } || Game.UI?.FadeStatus != WindowFade.Status.Transparent)
            return false;
        _xdo.Click(new Vector2(640, 300));
        return true;
    }

    /// <summary>The card pressed as many times as the squad's units past the first, then dragged to the point.</summary>
    protected void DragCard(PlayCardControl slot, Vector3 view, int count)
    {
        var card = At(slot);
        for (var i = 1; i < count; i++)
            _xdo.Click(card);
        var to = OnScreen(view);
        var lifted = card + new Vector2(0, -60);
        _xdo.Press(card, lifted).Release(lifted, to);
    }

    /// <summary>
    /// A point of the battle's view, where the window shows it: kept on the board (a headquarters stands beyond
    /// its end, where no drop lands), above the hand and inside the window.
    /// </summary>
    protected static Vector2 OnScreen(Vector3 view)
    {
        var map = Game.World!.GetWorldMap();
        if (map != null)
            view = new Vector3(Math.Clamp(view.X, -map.length / 2f + 15, map.length / 2f - 15), 0,
                Math.Clamp(view.Z, -map.width / 2f + 15, map.width / 2f - 15));
        var world = map != null ? map.Transform.TransformPoint(view) : view;
        var p = Game.World.camera!.WorldToScreenPoint(world);
        var hand = PlayCardsGroupControl.Of(ScreenContext.Root)?.playCardsList.Min(s => At(s).Y) ?? Screen.Height * 0.8f;
        return new Vector2(Math.Clamp(p.X, 20, Screen.Width - 20), Math.Clamp(Screen.Height - p.Y, 80, hand - 90));
    }
}
