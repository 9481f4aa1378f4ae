namespace Vornel;

/// <summary>Stub of the unlock popup, to its contract: shown, then given its type and faction.</summary>
public class UnlockPopupControl
{
    public enum UnlockType
    {
        UnitUnlock = 0,
        VIP = 1,
        Request = 2,
        Perk = 3,
        MissionPack = 4,
        FactionEarly = 5,
        Faction = 6,
        M2V2 = 7,
        M3V3 = 8,
        Emojis = 9,
    }

    public UnlockType type;
    public string? faction;
    public string? card;
    public int cardCount;
    public bool cardReqCompleted;
    public string? perk;

    /// <summary>The popups shown, in order (no template exists yet).</summary>
    public static readonly List<UnlockPopupControl> Shown = new();

    [ProcessReset]
    private static void ResetStatics() => Shown.Clear();

    public static UnlockPopupControl ShowPopup()
    {
        var popup = new UnlockPopupControl();
        Shown.Add(popup);
        return popup;
    }
}
