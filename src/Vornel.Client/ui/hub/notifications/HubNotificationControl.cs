using Vornel.Engine.Animation;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Net;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The hub's notification bar on the overlay HUD layer: slides in with one notification (a filled card request, a
/// claimed daily reward, a completed achievement, a revenge challenge), and out again. A revenge challenge stays until
/// the player acts on it or it is aborted; the others hide by themselves. <see cref="Busy"/> holds the pending-popup
/// checks back while a notification is on screen.
/// </summary>
public partial class HubNotificationControl : Control
{
    public const string SHOW = "Show";
    public const string SHOW_END = "ShowEnd";
    public const string HIDE = "Hide";
    public const string AUTO_HIDE = "AutoHide";

    /// <summary>The session's one bar, while it is up; the pending-popup checks of the app ask about it.</summary>
    public static HubNotificationControl? Of(ScreenContext context) => context.Session.Memory.Hub.Notification;

    public static ObjectControl? Current(ScreenContext context) => Of(context)?._currentNotif;

    /// <summary>A notification shows on the session's bar.</summary>
    public static bool Busy(ScreenContext context) => context.Session.Memory.Hub.NotificationBusy;

    public StateAnimator? animator;
    public RectTransform? notificationContent;
    public ButtonController? closeButton;
    public OnAnimFinishedEvent? onHidden;

    public bool forceDestroy;
    public bool shouldDestroy;
    private ObjectControl? _currentNotif;

    private ScreenMemory.HubMemory Memory => context.Session.Memory.Hub;

    protected override void Initialize()
    {
        base.Initialize();
        forceDestroy = false;
        shouldDestroy = false;
        bindings.Listen<RevengeEvent>(OnRevenge);
        bindings.Click(closeButton, OnForceClose);
        if (onHidden != null)
            bindings.Add(() => onHidden.onAnimFinished += OnHidden, () => onHidden.onAnimFinished -= OnHidden);
    }

    protected override void Shutdown()
    {
        if (Memory.Notification == this)
        {
            Memory.Notification = null;
            Memory.NotificationBusy = false;
        }
        base.Shutdown();
    }

    private void OnHidden(StateInfo state, int layer) => OnFinishHide();

    // Each shows on the bar of the given context's screens (the root's when none is given).
    public static void ShowRequestNotification(string unitUid, long qty, string user, bool reqCompleted, ScreenContext? context = null)
    {
        context ??= ScreenContext.Root;
        Show(context, context.Screens.Template<AllianceRequestNotificationControl>(),
            new AllianceRequestNotificationControl.Data { uid = unitUid, qty = qty, user = user, reqCompleted = reqCompleted });
    }

    public static void ShowDailyRewardNotification(string type, long qty, string? unitUid = null, ScreenContext? context = null)
    {
        context ??= ScreenContext.Root;
        Show(context, context.Screens.Template<DailyRewardNotificationControl>(),
            new DailyRewardNotificationControl.Data { type = type, qty = qty, unitUid = unitUid });
    }

    public static void ShowAchievementNotification(AchievementData achData, ScreenContext? context = null)
    {
        context ??= ScreenContext.Root;
        Show(context, context.Screens.Template<AchievementNotificationControl>(), achData);
    }

    public static void ShowRevengeNotification(ScreenContext? context = null)
    {
        context ??= ScreenContext.Root;
        var bar = Of(context) ?? Create(context);
        if (bar == null)
            return;
        if (bar._currentNotif is RevengeNotificationControl)
            return;
        bar.RemoveCurrent();
        context.Session.Memory.Hub.NotificationBusy = true;
        bar.Put(bar.context.Screens.Template<RevengeNotificationControl>(), Revenge.revengeEvt);
        bar.animator?.SetBool(AUTO_HIDE, false);
        bar.animator?.Play(SHOW, 0, 0);
    }

    private static void Show(ScreenContext context, Control? template, object data)
    {
        var bar = Of(context) ?? Create(context);
        if (bar == null)
            return;
        context.Session.Memory.Hub.NotificationBusy = true;
        bar.Put(template, data);
        bar.animator?.SetBool(AUTO_HIDE, true);
        bar.animator?.Play(SHOW, 0, 0);
    }

    private static HubNotificationControl? Create(ScreenContext context)
    {
        if (context.Screens.Template<HubNotificationControl>() is not { } template)
            return null;
        var bar = Clone(template, context, usePool: false);
        context.Session.Memory.Hub.Notification = bar;
        context.Screens.AddHud(WindowsManager.HudLayer.Overlay, bar);
        return bar;
    }

    private void Put(Control? template, object? data)
    {
        if (template == null || notificationContent == null)
            return;
        var notif = (ObjectControl)Clone(template, context, usePool: false);
        notif.data = data;
        notif.SetParent(notificationContent);
        notif.Transform.LocalScale = System.Numerics.Vector3.One;
        if (notif.Transform is RectTransform rect)
            rect.AnchoredPosition = System.Numerics.Vector2.Zero;
        _currentNotif = notif;
    }

    private void RemoveCurrent()
    {
        if (_currentNotif != null)
            Destroy(_currentNotif);
        _currentNotif = null;
    }

    /// <summary>The end of every "Hide".</summary>
    public void OnFinishHide()
    {
        if (_currentNotif != null && (_currentNotif is not RevengeNotificationControl || forceDestroy))
        {
            RemoveCurrent();
            Memory.NotificationBusy = false;
        }
        if (shouldDestroy)
            RemoveBar();
    }

    public void OnForceClose() => animator?.Play(HIDE, 0, 0);

    /// <summary>Takes the notification away at once, a revenge challenge included.</summary>
    public static void ForceDestroy(ScreenContext context)
    {
        if (Of(context) is not { _currentNotif: { } current } bar)
            return;
        if (current is RevengeNotificationControl && Revenge.status == Revenge.Status.Prompt)
            Revenge.status = Revenge.Status.Waiting;
        bar.forceDestroy = true;
        Destroy(context);
    }

    /// <summary>Removes the bar, after its "Hide" when it is on screen; a revenge challenge not forced away keeps it.</summary>
    public static void Destroy(ScreenContext context)
    {
        if (Of(context) is not { } bar || (bar._currentNotif is RevengeNotificationControl && !bar.forceDestroy))
            return;
        var state = bar.animator?.GetCurrentState(0) ?? default;
        if (state.IsName(SHOW) || state.IsName(SHOW_END))
        {
            bar.animator!.Play(HIDE, 0, 0);
            bar.shouldDestroy = true;
            return;
        }
        bar.RemoveBar();
    }

    private void RemoveBar()
    {
        RemoveCurrent();
        if (Memory.Notification == this)
            Memory.Notification = null;
        Memory.NotificationBusy = false;
        context.Screens.RemoveHud(WindowsManager.HudLayer.Overlay, this);
        if (!IsDestroyed)
            Destroy(this);
    }

    public void OnRevenge(RevengeEvent e)
    {
        // A toast already withdrawn (tapped: its challenge popup is up) leaves the abort to that popup; a bar that is
        // no longer the hub's has nothing to withdraw.
        if (!e.aborted || _currentNotif is not RevengeNotificationControl || forceDestroy || Memory.Notification != this)
            return;
        context.Flow.RevengeInitiated = false;
        forceDestroy = true;
        OnForceClose();
    }
}
