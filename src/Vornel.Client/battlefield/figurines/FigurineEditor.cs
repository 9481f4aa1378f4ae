using Vornel.Engine.Animation;
using Vornel.Engine.Objects;
using Vornel.Sim;

namespace Vornel.Client.Battlefield;

using Vornel.Client.Data;

/// <summary>
/// The authored frames figurines are posed in: one <see cref="FigurineEditorType"/> per unit type, each with a row
/// of scale roots. A figurine is parented, keeping its local pose, under the root <see cref="GetTransfo"/> picks.
/// </summary>
public class FigurineEditor : Component
{
    public FigurineEditorType? baseType;
    public FigurineEditorType? infantryType;
    public FigurineEditorType? heavyType;
    public FigurineEditorType? truckType;
    public FigurineEditorType? tankType;
    public FigurineEditorType? helicopterType;
    public FigurineEditorType? airplaneType;

    public FigurineEditorType? GetType(Entity.Type type) => type switch
    {
        Entity.Type.Infantry => infantryType,
        Entity.Type.Heavy => heavyType,
        Entity.Type.Truck => truckType,
        Entity.Type.Tank => tankType,
        Entity.Type.Helicopter => helicopterType,
        Entity.Type.Airplane => airplaneType,
        Entity.Type.Building => baseType,
        _ => null,
    };

    /// <summary>The scale root of the entity's type for its figurine scale; the editor's own node for other types.</summary>
    public Transform GetTransfo(EntityData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (GetType(data.type) is not { } type)
            return Transform;
        return type.GetTransfo((int)data.scale - 1);
    }
}

/// <summary>One unit type's frame: the scale roots, index 0 for scale level 1.</summary>
public class FigurineEditorType : Component
{
    public const string MENU_ANIM = "Anim/FigurineMenuAnim";

    public Transform? root;
    public Transform[] scales = Array.Empty<Transform>();

    /// <summary>The scale root of a level counted from 0; the type's own node outside the row.</summary>
    public Transform GetTransfo(int level) =>
        level >= 0 && level < scales.Length && scales[level] is { IsDestroyed: false } t ? t : Transform;

    /// <summary>Every scale root animates the figurines placed under it.</summary>
    protected override void Start()
    {
        var graph = AnimationAssets.LoadGraph(MENU_ANIM);
        foreach (var scale in scales)
        {
            if (scale == null || scale.IsDestroyed)
                continue;
            var animator = scale.SceneObject.GetComponent<StateAnimator>() ?? scale.SceneObject.AddComponent<StateAnimator>();
            animator.Graph = graph;
        }
    }
}

/// <summary>One slot of an atlas render texture: its rectangle in the atlas's normalised coordinates, and the atlas.</summary>
public class AtlasedTexture
{
    public Rect textureRect;
    public Engine.Rendering.RenderTexture? renderTexture;
}
