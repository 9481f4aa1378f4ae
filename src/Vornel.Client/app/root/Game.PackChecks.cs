namespace Vornel;

// The packs granted outside a slot (a faction unlock, a campaign mission): opened through the server behind a
// fade, the answer handled by the state that shows the box.
public static partial class Game
{
    public const float PACK_FADE_SECONDS = 0.2f;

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
        if (User is not { } user || string.IsNullOrEmpty(user.missionPack) || !Vornel.UI.NotShowingPopupOrTab)
            return false;
        SendPackOpening(user.missionPack, "MISSION_REWARD");
        user.missionPack = "";
        return true;
    }

    private static void SendPackOpening(string pack, string type)
    {
        BoxOpenScene.boxIsFromSlot = false;
        ServerCommand("OpenPack", new Dictionary<string, object?> { ["pack"] = pack, ["type"] = type, ["cost"] = 0 });
        UI?.FadeToOpaque(PACK_FADE_SECONDS);
    }

    /// <summary>The popup stack is empty (a full-screen tab may show).</summary>
    internal static bool NoPopup => UI?.windows?.popup is not { } popups || popups.current == null;
}
