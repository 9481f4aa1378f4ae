namespace Vornel.Client.Foundation;

/// <summary>A disposable that announces its disposal.</summary>
public interface IDisposable : System.IDisposable
{
    event EventHandler onDispose;
}

/// <summary>Base of objects that own a resource and announce their end through onDispose.</summary>
public class Disposable : IDisposable
{
    private EventHandler? _onDispose;

    /// <summary>Subscription is an atomic replace-and-retry, safe from any thread.</summary>
    public virtual event EventHandler onDispose
    {
        add
        {
            EventHandler? current, updated;
            do
            {
                current = Volatile.Read(ref _onDispose);
                updated = (EventHandler?)Delegate.Combine(current, value);
            }
            while (Interlocked.CompareExchange(ref _onDispose, updated, current) != current);
        }
        remove
        {
            EventHandler? current, updated;
            do
            {
                current = Volatile.Read(ref _onDispose);
                updated = (EventHandler?)Delegate.Remove(current, value);
            }
            while (Interlocked.CompareExchange(ref _onDispose, updated, current) != current);
        }
    }

    /// <summary>Not guarded against a second call: each call announces and releases again.</summary>
    public virtual void Dispose()
    {
        Utils.Fire(Volatile.Read(ref _onDispose), this);
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
    }

    ~Disposable()
    {
        Dispose(false);
    }
}

/// <summary>Base of the root object's long-lived service managers.</summary>
public abstract class Manager
{
    protected Manager()
    {
    }

    public virtual void Initialize()
    {
    }

    public virtual void Shutdown()
    {
    }
}

/// <summary>Per-kind sets of engine objects.</summary>
public class ObjectsRegister
{
    public enum ObjectCacheType
    {
        ActiveCameraApsectRatio = 0,
        TypeCount = 1,
    }

    private readonly HashSet<object>[] _objectCacheType;

    public ObjectsRegister()
    {
        _objectCacheType = new HashSet<object>[(int)ObjectCacheType.TypeCount];
        for (var i = 0; i < _objectCacheType.Length; i++)
            _objectCacheType[i] = new HashSet<object>(ReferenceEqualityComparer.Instance);
    }

    public void RegisterObject(ObjectCacheType kind, object obj) => Set(kind).Add(obj);

    public void UnRegisterObject(ObjectCacheType kind, object obj) => Set(kind).Remove(obj);

    /// <summary>The kind's set itself: a live view, not a copy.</summary>
    public IEnumerable<object> GetObjects(ObjectCacheType kind) => Set(kind);

    private HashSet<object> Set(ObjectCacheType kind)
    {
        if ((uint)kind >= (uint)ObjectCacheType.TypeCount)
            throw new ArgumentOutOfRangeException(nameof(kind), kind, "not an object kind");
        return _objectCacheType[(int)kind];
    }
}
