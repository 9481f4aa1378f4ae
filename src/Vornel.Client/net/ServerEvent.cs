namespace Vornel;

/// <summary>Stand-in until the server protocol lands: server messages by class name.</summary>
public abstract class ServerEvent : ServerObject
{
    /// <summary>How many times the registry was built (once per process in the real start-up).</summary>
    public static int registrations;

    /// <summary>Registers every event class by its name; the root object calls it once before any socket exists.</summary>
    public static void RegisterEvents()
    {
        registrations++;
        StandInLog.Record("ServerEvent.RegisterEvents");
    }

    public virtual void Execute()
    {
    }
}
