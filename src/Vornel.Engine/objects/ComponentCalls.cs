namespace Vornel.Engine.Objects;

/// <summary>Calls an interface on the components of an object, the way the engine's notices go out.</summary>
internal static class ComponentCalls
{
    /// <summary>
    /// Calls <paramref name="call"/> on each active and enabled component of <paramref name="obj"/> that is a
    /// <typeparamref name="T"/>, in component order; one that throws is reported and the others are still called.
    /// <paramref name="scratch"/> is borrowed (and left as it was), so a notice allocates nothing; calls may nest.
    /// </summary>
    public static void Tell<T, TArg>(SceneObject obj, List<T> scratch, TArg arg, Action<T, TArg> call) where T : class
    {
        var start = scratch.Count;
        obj.GetComponents(scratch);
        try
        {
            for (var i = start; i < scratch.Count; i++)
            {
                var target = scratch[i];
                if (target is Component { IsActiveAndEnabled: false })
                    continue;
                try { call(target, arg); }
                catch (Exception e) { ObjectWorld.Report(e); }
            }
        }
        finally
        {
            scratch.RemoveRange(start, scratch.Count - start);
        }
    }
}
