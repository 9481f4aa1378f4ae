namespace Vornel;

/// <summary>
/// Base of every server message. Its wire name is its class name; listeners are registered under that name and
/// are told after the event has applied itself.
/// </summary>
// Stand-in: the smallest form of the protocol's server event and its registries, until the protocol's own lands.
public class ServerEvent : ServerObject
{
    public delegate void Callback(ServerEvent e);

    public static event Action<ServerEvent>? OnExecuted;

    private static readonly Dictionary<string, Type> _events = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, List<Callback>> _callbacks = new(StringComparer.Ordinal);

    public string? name;

    public static void Register(Type eventType)
    {
        _events.Add(eventType.Name, eventType);
        _callbacks.Add(eventType.Name, new List<Callback>());
    }

    /// <summary>Registers the type unless its name is registered already.</summary>
    public static void EnsureRegistered(Type eventType)
    {
        if (!_events.ContainsKey(eventType.Name))
            Register(eventType);
    }

    public static bool IsRegistered(string eventName) => _events.ContainsKey(eventName);

    public static void AddListener(string eventName, Callback listener) => _callbacks[eventName].Add(listener);

    public static void RemoveListener(string eventName, Callback listener) => _callbacks[eventName].Remove(listener);

    public static ServerEvent Instantiate(string eventName)
    {
        var e = (ServerEvent)Activator.CreateInstance(_events[eventName])!;
        e.name = eventName;
        return e;
    }

    /// <summary>Listeners are called from a copy, so they may add or remove listeners meanwhile.</summary>
    public virtual void Execute()
    {
        if (name == null || !_callbacks.TryGetValue(name, out var list) || list.Count == 0)
            return;
        var copy = list.ToArray();
        for (var i = 0; i < copy.Length; i++)
            copy[i](this);
    }

    public static void FireExecuted(ServerEvent e) => Utils.Fire(OnExecuted, e);
}
