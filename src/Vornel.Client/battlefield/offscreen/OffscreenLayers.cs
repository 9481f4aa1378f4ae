using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;

namespace Vornel.Client.Battlefield;

/// <summary>
/// The layers of what is drawn off screen, each seen by its own cameras only: what the figurine renderers
/// photograph, their outline and blit quads, and the card contents of the hand's slot cameras.
/// </summary>
public static class OffscreenLayers
{
    public const int SUBJECT = 24;
    public const int OUTLINE = 25;
    public const int BLIT = 26;
    public const int CARDS = 27;

    static OffscreenLayers()
    {
        Layers.SetName(SUBJECT, "OffscreenSubject");
        Layers.SetName(OUTLINE, "OffscreenOutline");
        Layers.SetName(BLIT, "OffscreenBlit");
        Layers.SetName(CARDS, "OffscreenCards");
    }

    public static OutlineRigLayers Rig => new(SUBJECT, OUTLINE, BLIT);

    /// <summary>Every layer the off-screen cameras draw; the battle and menu cameras leave them out.</summary>
    public static LayerMask All => LayerMask.Of(SUBJECT, OUTLINE, BLIT, CARDS);

    /// <summary>Puts a whole tree on a layer.</summary>
    public static void SetLayer(Transform root, int layer)
    {
        root.SceneObject.Layer = layer;
        for (var i = 0; i < root.ChildCount; i++)
            SetLayer(root.GetChild(i), layer);
    }
}
