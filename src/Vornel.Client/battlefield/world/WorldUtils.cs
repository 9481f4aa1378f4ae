using System.Runtime.CompilerServices;
using Vornel.Engine.Animation;
using Vornel.Engine.Core;

namespace Vornel.Client.Battlefield;

/// <summary>
/// Safe writes to animation controllers. In a debug build a parameter the controller lacks is skipped silently; in a
/// release build the write goes through untested (the engine ignores an unknown parameter).
/// </summary>
public static class WorldUtils
{
    // Parameter names per controller, read once; the controller's later changes are not seen.
    private static readonly ConditionalWeakTable<StateAnimator, HashSet<string>> _animatorsParams = new();

    public static bool ContainsParam(StateAnimator? animator, string name)
    {
        if (animator == null || !animator.HasBoundGraph)
            return false;
        if (!_animatorsParams.TryGetValue(animator, out var names))
        {
            names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in animator.Parameters)
                names.Add(p.Name);
            _animatorsParams.Add(animator, names);
        }
        return names.Contains(name);
    }

    /// <summary>Reads the controller's parameter names now (a view built at loading), rather than at its first write.</summary>
    public static void CacheParams(StateAnimator animator) => ContainsParam(animator, "");

    /// <summary>By name hash; the name cache is left as it is.</summary>
    public static bool ContainsParam(StateAnimator? animator, int id)
    {
        if (animator == null || !animator.HasBoundGraph)
            return false;
        var parameters = animator.Parameters;
        for (var i = 0; i < parameters.Count; i++)
            if (parameters[i].NameHash == id)
                return true;
        return false;
    }

    private static bool MayWrite(StateAnimator? animator, string name) =>
        animator != null && (!BuildInfo.IsDebugBuild || ContainsParam(animator, name));

    public static void SetTriggerSafe(StateAnimator? animator, string name)
    {
        if (MayWrite(animator, name))
            animator!.SetTrigger(name);
    }

    public static void SetTriggerSafe(StateAnimator? animator, int id)
    {
        if (animator != null && (!BuildInfo.IsDebugBuild || ContainsParam(animator, id)))
            animator.SetTrigger(id);
    }

    public static void ResetTriggerSafe(StateAnimator? animator, string name)
    {
        if (MayWrite(animator, name))
            animator!.ResetTrigger(name);
    }

    public static void SetBoolSafe(StateAnimator? animator, string name, bool value)
    {
        if (MayWrite(animator, name))
            animator!.SetBool(name, value);
    }

    public static void SetIntegerSafe(StateAnimator? animator, string name, int value)
    {
        if (MayWrite(animator, name))
            animator!.SetInteger(name, value);
    }

    /// <summary>The current state of the first layer has the name (any name when null) and has not finished.</summary>
    public static bool IsPlaying(StateAnimator? animator, string? stateName, int layer)
    {
        if (animator == null || !animator.HasBoundGraph)
            return false;
        var state = animator.GetCurrentState(0);
        return (stateName == null || state.Name == stateName) && state.NormalizedTime < 1f;
    }
}
