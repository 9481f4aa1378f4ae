namespace Vornel.Engine.UI;

using Vornel.Engine.Objects;

/// <summary>
/// Applies to everything below its object: <see cref="Alpha"/> multiplies into every graphic's colour,
/// <see cref="BlocksInput"/> false lets ray casts pass through its graphics, <see cref="Interactable"/> false
/// disables the widgets. A group with <see cref="IgnoreParentGroups"/> stops the groups above it from counting.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    public bool BlocksInput { get; set; } = true;
    public bool Interactable { get; set; } = true;
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The product of the alphas of the enabled groups on the object and above it.</summary>
    public static float AlphaOf(SceneObject obj)
    {
        var alpha = 1f;
        Walk(obj, g =>
        {
            alpha *= g.Alpha;
            return true;
        });
        return alpha;
    }

    /// <summary>False when an enabled group on the object or above it is not interactable.</summary>
    public static bool InteractableOf(SceneObject obj)
    {
        var ok = true;
        Walk(obj, g => ok = g.Interactable);
        return ok;
    }

    /// <summary>False when an enabled group on the object or above it lets ray casts through.</summary>
    public static bool BlocksInputOf(SceneObject obj)
    {
        var ok = true;
        Walk(obj, g => ok = g.BlocksInput);
        return ok;
    }

    // Visits groups from the object up, until one returns false or ignores its parents.
    private static void Walk(SceneObject obj, Func<CanvasGroup, bool> visit)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var stop = false;
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not CanvasGroup g || !g.Enabled || g.IsDestroyed)
                    continue;
                if (!visit(g))
                    return;
                stop |= g.IgnoreParentGroups;
            }
            if (stop)
                return;
        }
    }
}
