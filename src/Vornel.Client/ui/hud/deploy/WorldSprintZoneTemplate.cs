using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hud;

using Vornel.Client.Ui.Framework;

/// <summary>
/// The deploy zone's template. The mesh's parent is turned so that the mesh's local x runs from the local
/// player's own end of the map (+x) towards the far end and its band spans the map's width, with the position
/// the mesh gives itself when drawn in a battle: its start at map x = L/2 - offsetXStart, z = W/2, just above
/// the ground. The outline, arrow and slow-arrow materials follow the vertex colours; the arrows tile along U.
/// </summary>
public static class WorldSprintZoneTemplate
{
    public const string PATH = BattleHudTemplates.Folder + "WorldSprintZone.prefab";
    public const string GRAPH = "World/Anim/WorldSprintZone";
    public const string ALPHA = "ZoneFade.alpha";
    public const float FADE_SECONDS = 0.2f;
    /// <summary>How far above the ground the zone is drawn.</summary>
    public const float LIFT = 0.6f;

    /// <summary>Parent space to map space: y becomes z (a quarter turn about x).</summary>
    public static readonly Quaternion Orientation = Rotations.Euler(90, 0, 0);

    /// <summary>Mesh space to parent space: (x, y, z) to (-x, -z, -y), so that with the parent the mesh runs towards -x and -z, face up.</summary>
    public static readonly Quaternion MeshRotation = new(0, MathF.Sqrt(0.5f), -MathF.Sqrt(0.5f), 0);


    [UiSetup]
    private static void RegisterAlpha() =>
        AnimatableProperties.Register<ZoneFade>(ALPHA, static (f, v) => f.alpha = v, static f => f.alpha);

    [UiTemplate(PATH, RectRoot = false)]
    private static void Build(SceneObject root)
    {
        var turn = new SceneObject("Orientation", root.Transform);
        turn.Transform.LocalRotation = Orientation;
        var meshObj = new SceneObject("BattleFieldMesh", turn.Transform);
        meshObj.Transform.LocalRotation = MeshRotation;
        meshObj.Transform.LocalPosition = new Vector3(0, 0, -LIFT);
        var holder = meshObj.AddComponent<MeshHolder>();
        var renderer = meshObj.AddComponent<MeshRenderer>();
        var sprites = Shader.Find(SceneShaders.SPRITES_DEFAULT)!;
        var arrows = new Material(sprites, "ZoneArrows") { MainTexture = ArrowTexture };
        var slow = new Material(sprites, "ZoneSlowArrows") { MainTexture = ArrowTexture };
        renderer.SharedMaterials = [new Material(sprites, "ZoneOutline"), arrows, slow];
        renderer.SortingOrder = 10;
        // Built inactive: the zone wakes and draws once it is placed, with the map's size.
        meshObj.SetActive(false);
        var mesh = meshObj.AddComponent<BattleFieldMesh>();
        mesh.mRenderer = renderer;
        mesh.meshFilter = holder;
        mesh.zone1Color = new Color(1f, 0.85f, 0.4f, 0.95f);
        mesh.zone2Color = new Color(0.45f, 0.85f, 1f, 0.95f);
        mesh.verticalLineColor = new Color(1, 1, 1, 0.9f);
        mesh.verticalEndColor = new Color(1, 1, 1, 0);
        mesh.arrowsColor = new Color(0.55f, 0.9f, 1f, 0.45f);
        mesh.slowArrowsColor = new Color(0.55f, 0.9f, 1f, 0.22f);
        mesh.verticalLineArrowsEndColor = new Color(1, 1, 1, 0.75f);

        var fade = root.AddComponent<ZoneFade>();
        fade.target = renderer;
        var animator = root.AddComponent<StateAnimator>();
        animator.Graph = AnimationAssets.LoadGraph(GRAPH);
        animator.Clock = AnimatorClock.Unscaled;
        var zone = root.AddComponent<WorldSprintZoneControl>();
        zone.animator = animator;
        zone.battleFieldMesh = mesh;
    }

    /// <summary>Rows of chevrons pointing along +U, for the bands that tile along the zone's length.</summary>
    private static Texture2D ArrowTexture => UiSprites.Get("zone arrows", static () =>
    {
        const int w = 32, h = 256, row = 32;
        var t = new Texture2D(w, h, "zone arrows") { Wrap = TextureWrap.Repeat };
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var dy = Math.Abs(y % row - row / 2f + 0.5f);
            var d = Math.Abs(x - 10 - dy * 0.8f);
            t.SetPixel(x, y, new Color32(255, 255, 255, (byte)(Math.Clamp(3.5f - d, 0f, 1f) * 255)));
        }
        return new Sprite(t.Name, t);
    }).Texture;

    [UiGraph(GRAPH)]
    private static AnimationGraph BuildGraph()
    {
        AnimationClip Clip(string name, Curve curve, float length) => new(name, [new FloatTrack("", ALPHA, curve)], length: length);
        var hidden = Clip("ZoneHidden", Curve.Constant(0), 0.01f);
        var shown = Clip("ZoneShown", Curve.Constant(1), 0.01f);
        var show = Clip("ZoneShow", Curve.Smooth(0, 0, FADE_SECONDS, 1), FADE_SECONDS);
        var hide = Clip("ZoneHide", Curve.Smooth(0, 1, FADE_SECONDS, 0), FADE_SECONDS);
        return new AnimationGraph("WorldSprintZone", new[]
        {
            new GraphLayer("Base", "Hidden", new[]
            {
                new GraphState("Hidden", hidden, behaviours: [static () => new ZoneHiddenBehaviour()]),
                new GraphState(WorldSprintZoneControl.SHOW_TRIGGER, show, transitions: [new GraphTransition("Shown", 1f, 0f, [])]),
                new GraphState("Shown", shown),
                new GraphState(WorldSprintZoneControl.HIDE_TRIGGER, hide, transitions: [new GraphTransition("Hidden", 1f, 0f, [])]),
            }, fromAnyState: new[]
            {
                new GraphTransition(WorldSprintZoneControl.SHOW_TRIGGER, new Condition(WorldSprintZoneControl.SHOW_TRIGGER, ConditionOp.If)),
                new GraphTransition(WorldSprintZoneControl.HIDE_TRIGGER, new Condition(WorldSprintZoneControl.HIDE_TRIGGER, ConditionOp.If)),
            }),
        }, new[]
        {
            new GraphParameter(WorldSprintZoneControl.SHOW_TRIGGER, ParameterKind.Trigger),
            new GraphParameter(WorldSprintZoneControl.HIDE_TRIGGER, ParameterKind.Trigger),
        });
    }
}

/// <summary>The deploy zone's fade: the animated alpha scales its three materials.</summary>
public class ZoneFade : Component
{
    public MeshRenderer? target;
    private float _alpha = -1;

    public float alpha
    {
        get => Math.Max(_alpha, 0);
        set
        {
            if (value == _alpha || target == null)
                return;
            _alpha = value;
            // By index: the materials' array property hands out a copy, and this runs every frame of a fade.
            for (var i = 0; i < target.MaterialCount; i++)
                if (target.GetSharedMaterial(i) is { } material)
                    material.Color = material.Color.WithAlpha(value);
        }
    }
}

/// <summary>Entering the zone's hidden state after its hide animation tells the zone, which then lets its mesh go.</summary>
public class ZoneHiddenBehaviour : StateBehaviour
{
    public override void OnStateEnter(StateAnimator animator, StateInfo state, int layer) =>
        animator.GetComponent<WorldSprintZoneControl>()?.OnHideAnimFinished(state, layer);
}
