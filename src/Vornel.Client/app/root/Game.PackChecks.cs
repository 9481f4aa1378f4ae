namespace Vornel.Client.App;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Boxes;
using Vornel.Client.Ui.Framework;

// The packs granted outside a slot (a faction unlock, a campaign mission): opened through the server behind a
// fade, the answer handled by the state that shows the box.
public static partial class Game
{
    public const float PACK_FADE_SECONDS = BoxPopupKit.PACK_FADE_SECONDS;

    /// <summary>Opens the pack a faction unlock granted; a tab may be showing, a popup may not.</summary>
    public static bool CheckOpenFactionUnlockPack()
    {
        if (User is not { } user || string.IsNullOrEmpty(user.factionPack) || !NoPopup)
            return false;
        SendPackOpening(user.factionPack, "FACTION_UNLOCK");
        user.factionPack = "";
        return true;
    }

    /// <summary>Opens the pack a campaign mission granted, once neither a popup nor a tab shows.</summary>
    public static bool CheckOpenMissionRewardPack()
    {
        if (User is not { } user || string.IsNullOrEmpty(user.missionPack) || !Vornel.Client.Ui.Framework.UI.NotShowingPopupOrTab)
            return false;
        SendPackOpening(user.missionPack, "MISSION_REWARD");
        user.missionPack = "";
        return true;
    }

    private static void SendPackOpening(string pack, string type)
    {
        ScreenContext.Root.Session.Memory.Boxes.FromSlot = false;
        Send(new OpenPack(Pack: pack, Slot: null, Type: type, Cost: 0));
        UI?.FadeToOpaque(PACK_FADE_SECONDS);
    }

    /// <summary>The popup stack is empty (a full-screen tab may show).</summary>
    internal static bool NoPopup => UI?.windows?.popup is not { } popups || popups.current == null;
}

// The boxes handed over in the hub: the box won or waiting for a slot, the strongbox, the device maker's package.
public static partial class Game
{
    public const string FREE_PACKAGE = "sony01";
    public const long STRONGBOX_COOLDOWN_MS = 28_800_000;
    public const long STRONGBOX_COOLDOWN_VIP_MS = 14_400_000;

    public static void CheckWinBox()
    {
        if (User is not { } user)
            return;
        var nextValid = !string.IsNullOrEmpty(user.boxNext.Value) && user.boxNextExpireAt > Utils.Clock.GetLocalNow().DateTime;
        if (!nextValid && ShowBoxNext)
        {
            ShowBoxNext = false;
            return;
        }
        if (nextValid && ShowBoxNext)
        {
            if (UI?.windows?.popup?.current is not { } top || !top.SceneObject.Name.StartsWith("BoxReceived", StringComparison.Ordinal))
                Popup(UI?.references?.boxReceivedPopupControl, data: user.boxNext.Value);
            ShowBoxNext = false;
            return;
        }
        if (ShowBoxAgain && user.gems.Value > PreviousGemValue)
        {
            ShowBoxAgain = false;
            ShowBoxNext = nextValid;
            PreviousGemValue = 0;
            return;
        }
        if (!Vornel.Client.Ui.Framework.UI.NotShowingPopupOrTab || string.IsNullOrEmpty(BoxCurrent) || ShowBoxAgain)
            return;
        if (!IsChinaZorv && Data?.constants is { } constants)
        {
            Slot? latest = null;
            foreach (var slot in user.slots)
                if (slot != null && slot.type.Value == Slot.TYPE_BOX && slot.content.Value == BoxCurrent &&
                    (latest == null || slot.localCompletesAt > latest.localCompletesAt))
                    latest = slot;
            // Slot mode is the offer of a video for the box's wait: shown only while one can be watched.
            if (latest != null && latest.videoAds < constants.video_watch_minutes_skipped_max && BoxPopupKit.VideoOffered(ScreenContext.Root) &&
                UI?.Open<BoxReceivedPopupControl>(WindowsManager.MenuLayer.Fullscreen) is { } popup)
            {
                // Slot mode: the slot before the data, which draws it.
                if (popup is BoxReceivedPopupControl received)
                    received.Slot = latest;
                popup.data = latest.content.Value;
            }
        }
        user.boxCurr.Value = null;
        BoxCurrent = "";
    }

    /// <summary>The strongbox filled by the goal: opened through the server; the next one waits out its cooldown.</summary>
    public static void CheckStrongbox()
    {
        // A safe is claimed only when one is to be had: a sure refusal would drive the count below 0.
        if (!Vornel.Client.Ui.Framework.UI.NotShowingPopupOrTab || !OpenStrongBox || !FadeClear || User is not { } user ||
            Data?.constants is not { } constants || user.goal.Value < constants.GoldSafeTarget || user.goldSafeAvailable.Value < 1 ||
            Data.packs?.ContainsKey("goldsafe") != true || !TutorialsFinished)
            return;
        var pack = HubStrongboxControl.SafeBox(user.goalType.Value);
        // The local bookkeeping only for a claim that went out.
        if (Send(new OpenPack(Pack: pack, Slot: null, Type: "SAFE", Cost: 0)) == -1)
            return;
        UI?.FadeToOpaque(PACK_FADE_SECONDS);
        user.goldSafeAvailable.Value -= 1;
        if (user.goldSafeAvailable.Value < 1)
        {
            var now = Utils.Clock.GetLocalNow().DateTime;
            user.GoldSafeNextAt = now.AddMilliseconds(StrongboxCooldownMs(user.vip.Value,
                user.liveEvents.strongboxCooldownEvent.IsLive, constants.event_strongbox_cooldown_multiplier));
        }
        user.goal.Value = 0;
        OpenStrongBox = false;
    }

    /// <summary>Eight hours, four for a VIP player, times the live event's multiplier while it runs, in whole milliseconds.</summary>
    public static long StrongboxCooldownMs(bool vip, bool eventRunning, float multiplier)
    {
        var cooldown = vip ? STRONGBOX_COOLDOWN_VIP_MS : STRONGBOX_COOLDOWN_MS;
        return eventRunning ? (long)(cooldown * (double)multiplier) : cooldown;
    }

    public static void CheckFreePackages()
    {
        if (!Vornel.Client.Ui.Framework.UI.NotShowingPopupOrTab || !TutorialsFinished)
            return;
        if (!CheckedFreePackage_Sony01)
        {
            var owned = User?.FindCardByUid("bl_rifle")?.skins.Contains("bl_rifle_" + FREE_PACKAGE) == true;
            if (PlatformUtils.IsSony && !owned)
                Send(new ClaimFreePackage(FREE_PACKAGE));
            CheckedFreePackage_Sony01 = true;
        }
        if (!ReceivedFreePackage_Sony01)
            return;
        var box = new BoxOpenScene.BoxOpenSceneData { boxUid = "combo", gold = 0, gems = 0, canOpenAnother = false };
        foreach (var faction in new[] { "bl", "rd", "bk" })
            box.elements.Add(new Pack.PackElement(faction + "_rifle_" + FREE_PACKAGE, 1, Pack.PackElement.PackElementType.Skin, -1, -1));
        UI?.FadeToOpaque(PACK_FADE_SECONDS);
        Utils.Fire(ClientEventsHelper?.onOpenFakeBox, box);
        ReceivedFreePackage_Sony01 = false;
    }
}
