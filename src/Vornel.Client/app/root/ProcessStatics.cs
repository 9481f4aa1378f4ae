using System.Reflection;

namespace Vornel.Client.App;

using Vornel.Client.Foundation;

/// <summary>
/// The resets of the values that screens and managers keep for the whole process (the tab the hub reopens on, the
/// campaign to open next, the button held down ...), each written beside its values with
/// <see cref="ProcessResetAttribute"/>; <see cref="Game.ResetProcessState"/> runs them all, so a second session in
/// one process starts as the first did.
/// </summary>
public static class ProcessStatics
{
    private static Action[]? _resets;

    /// <summary>Runs every reset of the client, in the order of their class names.</summary>
    public static void ResetAll()
    {
        foreach (var reset in _resets ??= Find(typeof(ProcessStatics).Assembly))
            reset();
    }

    private static Action[] Find(Assembly assembly) => assembly.GetTypes()
        .SelectMany(static t => t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
        .Where(static m => m.IsDefined(typeof(ProcessResetAttribute)))
        .OrderBy(static m => m.DeclaringType!.FullName, StringComparer.Ordinal).ThenBy(static m => m.Name, StringComparer.Ordinal)
        .Select(static m => m.CreateDelegate<Action>())
        .ToArray();
}
