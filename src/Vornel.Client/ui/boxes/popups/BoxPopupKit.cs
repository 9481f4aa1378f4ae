using System.Globalization;
using Vornel.Engine.Platform;

namespace Vornel.Client.Ui.Boxes;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Store;

/// <summary>What the slot popups share: the video placement, the saving a video brings, the need-gems popup.</summary>
public static class BoxPopupKit
{
    public const string VIDEO_PLACEMENT = "SlotTimer";

    /// <summary>The time a video takes off a slot's job: its whole duration times the constants' share.</summary>
    public static TimeSpan VideoSaving(Slot slot, StaticData? data) =>
        TimeSpan.FromSeconds(Math.Max(0, (long)(slot.Duration * (double)(data?.constants?.video_watch_minutes_skipped ?? 0f))));

    /// <summary>The saving the slot box popup announces: the box type's unlock hours times the constants' percent.</summary>
    public static TimeSpan AnnouncedSaving(PackData pack, StaticData? data) =>
        TimeSpan.FromSeconds((long)(pack.UnlockHours * (float)(data?.constants?.pack_video_skipped_percent ?? 0) / 100f * 60f * 60f));

    /// <summary>A rewarded video can be shown now (none in the regional edition).</summary>
    public static bool VideoOffered(ScreenContext game) => !game.Device.Regional && PlatformServices.Ads.IsRewardedVideoAvailable;

    /// <summary>
    /// Asks for a video for the slot, with the saving it will bring kept for the confirmation, and names the slot
    /// to the server. False when nothing could be sent.
    /// </summary>
    public static bool WatchVideo(Slot? slot, ScreenContext game)
    {
        if (!VideoOffered(game))
            return false;
        if (game.Requests.Send(new SetNextAdSlot(slot?.index ?? 0)) == -1)
            return false;
        if (slot != null && game.Player.User is { } user)
            user.LastSkippedTime = VideoSaving(slot, game.Player.Data);
        PlatformServices.Ads.ShowRewardedVideo(VIDEO_PLACEMENT);
        Utils.PostEvent("AD_" + VIDEO_PLACEMENT);
        return true;
    }

    /// <summary>The need-currency popup, over the window that asked, from the pool.</summary>
    public static Control? NeedCurrency(GoldAddedPopupControl.Mode mode, ScreenContext game)
    {
        var popup = game.Open<AddGoldPopupControl>(WindowsManager.MenuLayer.Popup, true, false, usePool: true);
        if (popup is ObjectControl o)
            o.data = mode;
        return popup;
    }

    /// <summary>The name of a box: "rare_pack", "blue_pack", or "pack_{uid}_name".</summary>
    public static string BoxNameKey(string? uid) => uid switch
    {
        "rare" or "epic" or "legendary" => uid + "_pack",
        "factpack_bl" => "blue_pack",
        "factpack_rd" => "red_pack",
        "factpack_bk" => "black_pack",
        _ => string.Format(CultureInfo.InvariantCulture, "pack_{0}_name", uid),
    };

    /// <summary>The hub's bar shows only the currencies while a popup with prices is open; the bar raised, if any.</summary>
    public static HubOverlayControl? RaiseCurrencyMenu(ScreenContext game)
    {
        if (game.Screens.HubOverlay is not { } overlay)
            return null;
        overlay.CurrencyMenu++;
        return overlay;
    }

    public static void LowerCurrencyMenu(ref HubOverlayControl? overlay)
    {
        if (overlay is { IsDestroyed: false } o && o.CurrencyMenu > 0)
            o.CurrencyMenu--;
        overlay = null;
    }

    /// <summary>The store's picture of the box when it has one; the drawn crate stays otherwise.</summary>
    public static void Picture(Engine.UI.Image image, string? uid)
    {
        var name = HubStoreControl.GetBoxImagePathFromUid(uid);
        if (name.Length > 0 && UI.GetSprite(name, UI.SpriteCategory.Image) != null)
            UI.GetSpriteAsync(name, UI.SpriteCategory.Image, image);
    }

    /// <summary>The fade to the box scene.</summary>
    public const float PACK_FADE_SECONDS = 0.2f;

    public static DateTime Now => Utils.Clock.GetLocalNow().DateTime;

    /// <summary>Whole seconds until a time, rounded up, never below 0: what a timer shows.</summary>
    public static long SecondsUntil(DateTime at) => Math.Max(0, (long)Math.Ceiling((at - Now).TotalSeconds));
}
