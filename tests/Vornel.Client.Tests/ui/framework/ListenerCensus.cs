using System.Collections;
using System.Reflection;

namespace Vornel.Tests;

using Vornel.Client.App;
using Vornel.Client.Net;

/// <summary>
/// Counts the listeners hanging on what screens subscribe to: the signed-in profile and the alliance (every event
/// and observed value of their object graphs), the in-app event bus, and the server events' listeners; with
/// <see cref="TakeAll"/> also every static event of the client and the engine and the managers a screen reaches.
/// </summary>
public static class ListenerCensus
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    // The static delegate fields (events' and hooks') of the client's and the engine's types, found once.
    private static readonly Lazy<FieldInfo[]> _staticEvents = new(static () =>
        new[] { typeof(Game).Assembly, typeof(Vornel.Engine.Objects.SceneObject).Assembly }
            .SelectMany(static a => a.GetTypes())
            .Where(static t => !t.ContainsGenericParameters)
            .SelectMany(static t => t.GetFields(Statics))
            .Where(static f => typeof(Delegate).IsAssignableFrom(f.FieldType) && !f.IsLiteral)
            .ToArray());

    /// <summary>
    /// Listeners by where they hang: the profile, the bus, the server events, each manager a screen reaches and each
    /// static event (by its type and field) that has any.
    /// </summary>
    public static SortedDictionary<string, int> TakeAll()
    {
        var (profile, bus, server) = Take();
        var all = new SortedDictionary<string, int>(StringComparer.Ordinal)
        {
            ["profile"] = profile, ["bus"] = bus, ["server"] = server,
            ["data"] = Of(Game.Data), ["texts"] = Of(Game.Texts), ["quality"] = Of(Game.QualityMgr),
            ["aspect"] = Of(Game.AspectRatioManager), ["scheduler"] = Of(Game.Scheduler), ["sound"] = Of(Game.SoundManager),
            ["missions"] = Of(Game.MissionMgr), ["tutorials"] = Of(Game.TutoMgr), ["maps"] = Of(Game.MapCycle),
            ["simulation"] = Of(Game.SimulationMgr), ["memory"] = Of(Game.ScreenMemory),
        };
        foreach (var field in _staticEvents.Value)
            if (field.GetValue(null) is Delegate d)
                all[field.DeclaringType!.Name + "." + field.Name] = d.GetInvocationList().Length;
        return all;
    }

    /// <summary>What grew from one census to the next, as "where: before -> after".</summary>
    public static IEnumerable<string> Grown(IReadOnlyDictionary<string, int> before, IReadOnlyDictionary<string, int> after) =>
        after.Where(a => a.Value > before.GetValueOrDefault(a.Key)).Select(a => $"{a.Key}: {before.GetValueOrDefault(a.Key)} -> {a.Value}");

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
        (ns == "Vornel" || ns.StartsWith("Vornel.Client.", StringComparison.Ordinal) ||
         (ns.StartsWith("System.Collections", StringComparison.Ordinal) && value is IEnumerable));
}
