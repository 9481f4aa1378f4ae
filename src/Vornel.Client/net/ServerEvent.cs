namespace Vornel.Client.Net;

using Vornel.Client.Foundation;

/// <summary>
/// Base of every server message. An event's name on the wire is its class's short name: the sockets create it by
/// that name (<see cref="Instantiate"/>), fill it (<see cref="ServerObject.Deserialize"/>) and apply it
/// (<see cref="Execute"/>), which ends by telling the listeners registered under the name.
/// </summary>
public class ServerEvent : ServerObject
{
    /// <summary>A listener; it is identified by its target object and method, so a new delegate of the same
    /// method on the same object removes the one added earlier.</summary>
    public delegate void Callback(ServerEvent e);

    /// <summary>Every event the server may send: the contract's events, and the match socket's tick record, which
    /// is read by its own reader.</summary>
    public static readonly IReadOnlyList<string> EventNames =
        [.. Wire.Events.Keys.Order(StringComparer.Ordinal), MatchWebsocket.TickEventName];

    private static readonly Dictionary<string, Type> _events = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, List<Callback>> _callbacks = new(StringComparer.Ordinal);

    /// <summary>Raised by the sockets after each event's <see cref="Execute"/>.</summary>
    public static event Action<ServerEvent>? OnExecuted;

    /// <summary>Raised by the sockets with the name of an event that failed to convert or apply and was dropped,
    /// so that a step waiting for it can give up.</summary>
    public static event Action<string>? OnFailed;

    /// <summary>The name the event was created under.</summary>
    public string? name;

    /// <summary>
    /// Registers every name of <see cref="EventNames"/>, once at start-up. A name is bound to the event class of
    /// that name in this assembly; a name whose class does not exist yet is bound to this base, whose events only
    /// tell their listeners.
    /// </summary>
    public static void RegisterEvents()
    {
        // The event classes sit in several folders' namespaces: found by their short name, the assembly read once.
        var classes = new Dictionary<string, Type>();
        foreach (var t in typeof(ServerEvent).Assembly.GetTypes())
            if (!t.IsNested && !t.IsAbstract && typeof(ServerEvent).IsAssignableFrom(t))
                classes.TryAdd(t.Name, t);
        foreach (var eventName in EventNames)
            Register(eventName, classes.GetValueOrDefault(eventName) ?? typeof(ServerEvent));
    }

    /// <summary>Registers a class under its short name; a name registered twice fails.</summary>
    public static void Register(Type eventClass) => Register(eventClass.Name, eventClass);

    private static void Register(string eventName, Type eventClass)
    {
        if (!typeof(ServerEvent).IsAssignableFrom(eventClass))
            throw new ArgumentException($"{eventClass.Name} is not a server event", nameof(eventClass));
        _events.Add(eventName, eventClass);
        _callbacks.Add(eventName, new List<Callback>());
    }

    public static bool IsRegistered(string eventName) => _events.ContainsKey(eventName);

    /// <summary>Forgets every registration and listener, as at process start (tests that start the game again).</summary>
    internal static void ResetRegistry()
    {
        _events.Clear();
        _callbacks.Clear();
    }

    /// <summary>Appends a listener; a name never registered fails.</summary>
    public static void AddListener(string eventName, Callback listener) => _callbacks[eventName].Add(listener);

    /// <summary>Removes the first equal listener, if any; a name never registered fails.</summary>
    public static void RemoveListener(string eventName, Callback listener) => _callbacks[eventName].Remove(listener);

    /// <summary>A new event of the class registered under the name; an unregistered name fails.</summary>
    public static ServerEvent Instantiate(string eventName)
    {
        var e = (ServerEvent)Activator.CreateInstance(_events[eventName])!;
        e.name = eventName;
        return e;
    }

    /// <summary>Raises <see cref="OnExecuted"/>; the sockets call it after each event's <see cref="Execute"/>.</summary>
    public static void FireExecuted(ServerEvent e) => Utils.Fire(OnExecuted, e);

    /// <summary>Raises <see cref="OnFailed"/>; a failing listener is logged and the others are still told.</summary>
    public static void FireFailed(string eventName)
    {
        if (OnFailed == null)
            return;
        foreach (var listener in OnFailed.GetInvocationList())
        {
            try
            {
                ((Action<string>)listener)(eventName);
            }
            catch (Exception e)
            {
                Debug.Log(Debug.LogCategory.Network, Debug.LogLevel.Error, "A listener of failed events threw {0}", e.GetType().Name);
            }
        }
    }

    /// <summary>
    /// Tells the listeners of the event's name. Subclasses apply their data first, then call this. The listeners
    /// are called from a copy taken first, so listeners added or removed meanwhile count from the next event.
    /// </summary>
    public virtual void Execute()
    {
        var listeners = _callbacks[name ?? GetType().Name];
        if (listeners.Count == 0)
            return;
        var copy = listeners.ToArray();
        foreach (var listener in copy)
            listener(this);
    }
}

/// <summary>An event whose data is read as its record of the contract.</summary>
public interface IRecordEvent
{
    /// <summary>The record the event's data is read as.</summary>
    Type RecordType { get; }
}

/// <summary>A server event read through its record (<see cref="WireFields.Read{T}"/>): a subclass takes the
/// record's fields in <see cref="Read"/>.</summary>
public abstract class ServerEvent<T> : ServerEvent, IRecordEvent where T : Vornel.Protocol.IHubEvent
{
    public Type RecordType => typeof(T);

    public sealed override void Deserialize(Dictionary<string, object?>? src) => Read(WireFields.Read<T>(src, SkipsMalformed));

    protected abstract void Read(T data);

    /// <summary>A field whose value does not convert reads as absent rather than failing the event.</summary>
    protected virtual bool SkipsMalformed => false;
}
