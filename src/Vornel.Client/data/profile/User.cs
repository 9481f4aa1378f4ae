namespace Vornel;

/// <summary>The signed-in player's profile as the server sends it.</summary>
public partial class User : ServerObject
{
    public string? id;
    public string? uaOrigin;
    public readonly Pack pack = new();

    public User()
    {
    }

    /// <summary>Cancels the scheduled local notifications and schedules the current set.</summary>
    public void UpdateLocalNotifications()
    {
    }
}
