namespace Vornel;

/// <summary>Stand-in until the player profile lands: the members the application core reads.</summary>
public class User : ServerObject
{
    public string? id;
    public string? uaOrigin;
    public readonly Pack pack = new();

    public User() => StandInLog.Record(nameof(User));

    public void UpdateLocalNotifications()
    {
    }
}

/// <summary>Stand-in: the box being opened.</summary>
public class Pack : ServerObject
{
    public sealed class PackElement
    {
        public string name = "";
        public int qty;
    }

    public readonly ObservableProperty<string> current = new();
    public int goldGain;
    public int gemsGain;
    public readonly List<PackElement> elements = new();
}
