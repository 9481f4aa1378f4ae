/*
 * Tests the Disposable base class through a small subclass that records its releases, and
 * ObjectsRegister through one live view of a set. They use local instances only, so nothing has to
 * be restored afterwards.
 */
namespace Vornel.Tests;

using Vornel.Client.Foundation;

public class DisposableTests
{
    private sealed class Resource : Disposable
    {
        public readonly List<bool> released = new();

        protected override void Dispose(bool disposing) => released.Add(disposing);
    }

    [Fact]
    public void Dispose_announces_then_releases_every_time()
    {
        var r = new Resource();
        var order = new List<string>();
        object? sender = null;
        r.onDispose += (s, e) =>
        {
            sender = s;
            // The count at announcement time proves the order: 0 on the first call means the event
            // came before the release. The second call announces and releases again, so overrides
            // must tolerate repeated disposal.
            order.Add("announced " + r.released.Count);
            Assert.Same(EventArgs.Empty, e);
        };
        r.Dispose();
        r.Dispose();
        Assert.Same(r, sender);
        Assert.Equal(new[] { "announced 0", "announced 1" }, order);
        Assert.Equal(new[] { true, true }, r.released);
    }

    [Fact]
    public void Subscriptions_from_many_threads_are_all_kept()
    {
        var r = new Resource();
        var count = 0;
        Parallel.For(0, 200, _ => r.onDispose += (_, _) => Interlocked.Increment(ref count));
        // A handler that failed to unsubscribe would push the total to 1200, while a subscription
        // lost in a race would leave it below 200.
        EventHandler removed = (_, _) => count += 1000;
        r.onDispose += removed;
        r.onDispose -= removed;
        r.Dispose();
        Assert.Equal(200, count);
    }

    [Fact]
    public void Registry_sets_are_live_views_without_duplicates()
    {
        var register = new ObjectsRegister();
        var kind = ObjectsRegister.ObjectCacheType.ActiveCameraApsectRatio;
        var view = register.GetObjects(kind);
        var camera = new object();
        register.RegisterObject(kind, camera);
        // Registering twice keeps one entry, so a single removal empties the set, and removing
        // again is harmless.
        register.RegisterObject(kind, camera);
        Assert.Single(view);
        register.UnRegisterObject(kind, camera);
        Assert.Empty(view);
        register.UnRegisterObject(kind, camera);
        Assert.Throws<ArgumentOutOfRangeException>(() => register.GetObjects(ObjectsRegister.ObjectCacheType.TypeCount));
    }
}
