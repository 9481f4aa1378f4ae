using System.Collections;
using System.Reflection;

namespace Vornel.Tests;

/// <summary>
/// Counts the listeners hanging on what screens subscribe to: the signed-in profile and the alliance (every event
/// and observed value of their object graphs), the in-app event bus, and the server events' listeners.
/// </summary>
public static class ListenerCensus
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static (int profile, int bus, int server) Take() =>
        (Of(Game.User) + Of(Game.Alliance) + Of(Game.NewlyUnlockedUnits), Of(Game.ClientEventsHelper),
            ServerListeners() + Of(Game.Socket) + Of(Game.MatchSocket));

    private static int ServerListeners()
    {
        var callbacks = (IDictionary)typeof(ServerEvent).GetField("_callbacks", BindingFlags.Static | BindingFlags.NonPublic)!.GetValue(null)!;
        var n = 0;
        foreach (var list in callbacks.Values)
            n += ((ICollection)list!).Count;
        return n;
    }

    /// <summary>The delegates held by the object and every Vornel object it reaches through its fields and lists.</summary>
    private static int Of(object? root)
    {
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var pending = new Stack<object>();
        if (root != null)
            pending.Push(root);
        var n = 0;
        while (pending.Count > 0)
        {
            var o = pending.Pop();
            if (!seen.Add(o))
                continue;
            if (o is IEnumerable items and not string)
                foreach (var item in items)
                    if (Followed(item))
                        pending.Push(item!);
            for (var type = o.GetType(); type != null && type != typeof(object); type = type.BaseType)
                foreach (var field in type.GetFields(Instance | BindingFlags.DeclaredOnly))
                {
                    var value = field.GetValue(o);
                    if (value is Delegate d)
                        n += d.GetInvocationList().Length;
                    else if (Followed(value))
                        pending.Push(value!);
                }
        }
        return n;
    }

    private static bool Followed(object? value) =>
        value != null && !value.GetType().IsValueType && value.GetType().Namespace is { } ns &&
        (ns == "Vornel" || (ns.StartsWith("System.Collections", StringComparison.Ordinal) && value is IEnumerable));
}
