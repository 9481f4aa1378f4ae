using System.Numerics;

namespace Vornel.Engine.UI;

/// <summary>
/// Ray casts a screen point against every drawn canvas, front-most first: canvases from the last drawn to the first
/// (cameras by depth, then sorting order), and within a canvas the graphics in reverse draw order (later siblings
/// first). Ray casts see the layout of the last rebuild, as it was drawn.
/// </summary>
internal static class UiRaycaster
{
    private static readonly List<Canvas> _canvases = new();
    private static readonly List<Graphic> _targets = new();

    /// <summary>Room for a canvas of that many targets, so that a canvas filling up grows no list at a ray cast.</summary>
    public static void Reserve(int targets) => _targets.EnsureCapacity(targets);

    public static void RaycastAll(Vector2 screen, List<UiRaycastHit> results)
    {
        Canvas.GetDrawOrder(_canvases);
        try
        {
            for (var i = _canvases.Count - 1; i >= 0; i--)
            {
                var canvas = _canvases[i];
                canvas.GetRaycastTargets(_targets);
                for (var j = _targets.Count - 1; j >= 0; j--)
                {
                    var g = _targets[j];
                    if (g.IsRaycastHit(screen))
                        results.Add(new UiRaycastHit(g.SceneObject, g, canvas, screen, results.Count));
                }
            }
        }
        finally
        {
            _canvases.Clear();
            _targets.Clear();
        }
    }
}
