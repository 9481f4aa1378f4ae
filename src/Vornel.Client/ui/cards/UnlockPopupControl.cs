namespace Vornel;

/// <summary>Stub of the unlock popup, to its contract: shown, then given its type and faction.</summary>
public class UnlockPopupControl
{
    public enum UnlockType
    {
        None = 0,
        VIP = 1,
        Emojis = 2,
    }

    public UnlockType type;
    public string? faction;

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
