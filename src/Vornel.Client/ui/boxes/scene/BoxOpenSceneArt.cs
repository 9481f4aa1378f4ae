/*
 * Registers a builder for the box scene and, when the scene is asked for, assembles its objects in
 * code and returns the BoxOpenScene controller that drives them. Build makes the set pieces first,
 * then the controller, then the turntables and the counter, because those two need the controller
 * to exist. Movement lives in animation graphs held in static fields: they are built once, shared
 * by the animators, and steered by named parameters. Object names and clip paths are tied together
 * by plain strings, as are parameter names and the conditions that read them, so a rename must be
 * made on both sides.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.Art;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;
using Vornel.Engine.Scenes;

namespace Vornel.Client.Ui.Boxes;

using Vornel.Client.Battlefield;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The set of the box scene, built in code: a dark stage with a translucent floor over the mirrored copies, the
/// crate's root, two turntables in front of it (each with its mirrored twin below the floor), the camera that leans
/// in while the box is held, and the 3D counter of the elements still to come.
/// </summary>
public static class BoxOpenSceneArt
{
    /// <summary>Where the revealed figurine stands: in front of the crate, towards the camera.</summary>
    public static readonly Vector3 FigurinePlace = new(0, 0, -5.5f);

    /// <summary>Where the crate stands, behind the turntables.</summary>
    public static readonly Vector3 BoxPlace = new(0, 0, 2.5f);

    /// <summary>How far the two figurines of a pair stand from the middle.</summary>
    public const float PAIR_OFFSET = 3.6f;

    /// <summary>
    /// The alpha of 0.84 is what lets the mirrored twins under the floor show through; at 1 they
    /// would be hidden, and a lower value makes them stronger.
    /// </summary>
    public static readonly Color FloorColour = new(0.8f, 0.78f, 0.85f, 0.84f);
    /// <summary>
    /// Also the camera's clear colour, so the top strip of the backdrop runs into the empty space
    /// above it without an edge.
    /// </summary>
    public static readonly Color BackdropTop = new(0.05f, 0.06f, 0.12f);
    public static readonly Color BackdropBottom = new(0.2f, 0.16f, 0.34f);

    [UiSetup]
    public static void RegisterScene()
    {
        // The check makes a repeated call do nothing. Only the delegate is stored here, so no
        // object is created until the scene manager calls it.
        if (!SceneManager.IsRegistered(BoxOpenScene.SceneName))
            SceneManager.Register(BoxOpenScene.SceneName, static _ => Build());
    }

    /// <summary>
    /// Everything hangs under one root object, but the controller is what is returned. The floor is
    /// built before it because the controller takes its renderer, while Root and QtyLeft come after
    /// it because they store the controller or write into its fields.
    /// </summary>
    public static BoxOpenScene Build()
    {
        var set = new SceneObject("BoxOpenSet");
        BattlefieldArt.Sun(set.Transform);
        Backdrop(set.Transform);
        var floor = Floor(set.Transform);
        var boxOpenRoot = new SceneObject("boxOpenRoot", set.Transform).Transform;
        boxOpenRoot.LocalPosition = BoxPlace;

        // The animator sits on this rig and not on the camera, so its clips only add an offset.
        // The camera keeps its own position and aim: a full lean of -0.6 in Y and 2.2 in Z takes
        // it from (0, 8.6, -21) to (0, 8, -18.8).
        var rig = new SceneObject("CameraRig", set.Transform);
        var camObj = new SceneObject("Camera", rig.Transform);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 38f;
        cam.Far = 400f;
        cam.Background = BackdropTop;
        cam.Transform.LocalPosition = new Vector3(0, 8.6f, -21f);
        // Must follow the line that sets the position, since the direction is worked out from
        // where the camera stands.
        cam.Transform.LookAt(new Vector3(0, 1.2f, -2.5f));
        var input = camObj.AddComponent<InputManager>();
        var rigAnimator = rig.AddComponent<StateAnimator>();
        rigAnimator.Graph = CameraGraph;

        // Effects start at the crate's front, where the figurines leave it.
        var fxRoot = new SceneObject("rarityFxRoot", set.Transform).Transform;
        // Comes to (0, 1.2, -0.3), between the crate at z 2.5 and the figurines at z -5.5.
        fxRoot.LocalPosition = BoxPlace + new Vector3(0, 1.2f, -2.8f);

        var controllerObj = new SceneObject("BoxOpenScene", set.Transform);
        // The controller wakes at once; its references are set right after.
        var scene = controllerObj.AddComponent<BoxOpenScene>();
        scene.boxOpenRoot = boxOpenRoot;
        scene.inputManager = input;
        scene.cameraAnimation = rigAnimator;
        scene.rarityFxRoot = fxRoot;
        scene.ground = floor;
        scene.holdGlow = HoldGlow(set.Transform);
        // The controller's array decides how many plates are made. Index 0 holds level 1, so a
        // lookup by level has to subtract one.
        for (var i = 0; i < scene.boxEliteMats.Length; i++)
            scene.boxEliteMats[i] = ElitePlate(i + 1);

        var mirror = new SceneObject("Reflections", set.Transform);
        // A negative Y scale flips the children about the floor's surface at y = 0: a point at
        // height 2 shows at -2. The twins can therefore use the same local places and the same
        // movement as the real turntables.
        mirror.Transform.LocalScale = new Vector3(1, -1, 1);
        // Both turntables stand on the same spot. The two lists keep the same order, so a figurine
        // root and its twin share an index.
        scene.figurineRoots = [Root(set.Transform, "FigurineRoot0", scene, RootGraph), Root(set.Transform, "FigurineRoot1", scene, RootGraph)];
        scene.figurineReflectionRoots =
            [Root(mirror.Transform, "FigurineReflectionRoot0", scene, ReflectionGraph), Root(mirror.Transform, "FigurineReflectionRoot1", scene, ReflectionGraph)];
        QtyLeft(set.Transform, scene);
        return scene;
    }

    private static void Backdrop(Transform parent)
    {
        // Strips from the glow just above the floor up to the dark of the top.
        var wall = ToyParts.Mesh("boxopen:backdrop", b =>
        {
            // Each strip is 5 high and has one flat colour. The first runs from -2 to 3 and the
            // last from 53 to 58; starting below zero leaves no gap where the floor meets the wall
            // at z 40.
            const int strips = 12;
            for (var i = 0; i < strips; i++)
            {
                float y0 = -2 + i * 5f, y1 = y0 + 5f;
                // The fraction runs from 0 at the first strip to exactly 1 at the last, hence the
                // division by strips - 1. The exponent below 1 darkens the wall quickly near the
                // floor: strip 5 gives 5/11, about 0.45, which becomes about 0.58.
                var c = Lerp(BackdropBottom, BackdropTop, MathF.Pow(i / (strips - 1f), 0.7f));
                // The normal points to negative Z, the side the camera is on.
                b.Quad(new Vector3(-90, y0, 40), new Vector3(90, y0, 40), new Vector3(90, y1, 40), new Vector3(-90, y1, 40), -Vector3.UnitZ, c);
            }
        });
        ToyParts.Part(parent, "Backdrop", Vector3.Zero, wall, new Material(Shader.Find(SceneShaders.UNLIT_VERTEX_COLOR)!, "BoxOpenBackdrop"));
        // A soft pool of light on the floor round the crate.
        var pool = ToyParts.Mesh("boxopen:pool", b => b.Quad(new Vector3(-16, 0.02f, -16), new Vector3(-16, 0.02f, 16), new Vector3(16, 0.02f, 16),
            new Vector3(16, 0.02f, -16), Vector3.UnitY, Color.White));
        // With additive blending the black rim of the texture adds nothing, so the square quad
        // shows no edge. The quad lies 0.02 above the floor's surface to keep the two from
        // flickering through each other.
        ToyParts.Part(parent, "LightPool", Vector3.Zero, pool, new Material(Shader.Find(SceneShaders.PARTICLES_ADDITIVE)!, "BoxOpenPool")
        {
            MainTexture = TextureKit.Radial(64, new Color(0.6f, 0.55f, 0.95f, 0.8f), new Color(0, 0, 0, 0)),
        });
    }

    /// <summary>A halo behind the held crate, lit in the rarity of what comes next.</summary>
    private static MeshRenderer HoldGlow(Transform parent)
    {
        // The quad is centred on its own origin and is white, so the colour on screen comes from
        // the material and its texture.
        var quad = ToyParts.Mesh("boxopen:halo", b => b.Quad(new Vector3(-10, -10, 0), new Vector3(10, -10, 0), new Vector3(10, 10, 0), new Vector3(-10, 10, 0),
            -Vector3.UnitZ, Color.White));
        // Comes to (0, 2.2, 4), which is 1.5 behind the crate as the camera sees it.
        var part = ToyParts.Part(parent, "HoldGlow", BoxPlace + new Vector3(0, 2.2f, 1.5f), quad,
            // Drawn after the floor and its pool of light, which would otherwise wash it out.
            new Material(Shader.Find(SceneShaders.UNLIT_TRANSPARENT)!, "BoxOpenHalo")
            {
                MainTexture = TextureKit.Radial(64, Color.White, new Color(1, 1, 1, 0)), RenderQueue = RenderQueues.TRANSPARENT + 10,
            });
        // The halo starts hidden. The returned renderer belongs to this inactive object, so the
        // object must be activated before a colour set on the material can be seen.
        part.SceneObject.SetActive(false);
        return part.SceneObject.GetComponent<MeshRenderer>()!;
    }

    /// <summary>
    /// Blends red, green and blue only; the alpha of both colours is ignored. The factor is not
    /// clamped, so callers keep it between 0 and 1.
    /// </summary>
    private static Color Lerp(Color a, Color b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);

    private static MeshRenderer Floor(Transform parent)
    {
        // The slab is 0.2 thick and centred at -0.1, which puts its upper face at y = 0, the plane
        // the mirroring and the landing heights rely on.
        var mesh = ToyParts.Mesh("boxopen:floor", b => b.Box(new Vector3(0, -0.1f, 0), new Vector3(120, 0.2f, 80), Color.White));
        // A polished toy table: wood grain, the mirrored copies faintly through it.
        var material = new Material(Shader.Find(SceneShaders.BOARD_GROUND)!, "BoxOpenFloor")
        {
            Color = FloorColour,
            MainTexture = TextureKit.Wood(128, new Color(0.62f, 0.45f, 0.3f), new Color(0.47f, 0.32f, 0.21f), 11),
            MainTextureScale = new Vector2(9, 6),
        };
        var part = ToyParts.Part(parent, "Ground", Vector3.Zero, mesh, material);
        return part.SceneObject.GetComponent<MeshRenderer>()!;
    }

    /// <summary>The number plate of an elite box's level: a brass disc that warms and brightens with the level.</summary>
    private static Material ElitePlate(int level)
    {
        // Level 1 gives 0 and level 9 gives 1. The colour goes from a dull (0.55, 0.5, 0.45)
        // through (0.775, 0.6, 0.3) at level 5 to a golden (1, 0.7, 0.15). Nothing clamps levels
        // above 9, which would push red past 1 and blue further down.
        var t = (level - 1) / 8f;
        return new Material(SceneShaders.Toon, "boxEliteMat" + level) { Color = new Color(0.55f + 0.45f * t, 0.5f + 0.2f * t, 0.45f - 0.3f * t) };
    }

    /// <summary>
    /// Builds one turntable, real or mirrored; only the parent and the graph differ. The outer
    /// object holds the fixed place, and the clips move the two children inside it, so their
    /// coordinates are relative to FigurinePlace.
    /// </summary>
    private static BoxFigurineRoot Root(Transform parent, string name, BoxOpenScene scene, AnimationGraph graph)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = FigurinePlace;
        var root = obj.AddComponent<BoxFigurineRoot>();
        // The names "root" and "rootUltimate" are the paths the clips address, so they must match
        // the strings in BuildRootGraph.
        root.root = new SceneObject("root", obj.Transform).Transform;
        root.rootUltimate = new SceneObject("rootUltimate", obj.Transform).Transform;
        root.groundFxRoot = new SceneObject("GroundFx", obj.Transform).Transform;
        // Slightly above the floor and above the light pool at 0.02, so flat effects are not
        // buried in either.
        root.groundFxRoot.LocalPosition = new Vector3(0, 0.05f, 0);
        root.boxOpenScene = scene;
        // Sits on the same object as BoxFigurineRoot, whose methods the clip events call by name.
        var animator = obj.AddComponent<StateAnimator>();
        animator.Graph = graph;
        root.animation = animator;
        return root;
    }

    /// <summary>
    /// Builds the badge and stores its text and animator in the controller, which needs both: one
    /// to write the number, the other to play the pop, pulse and exit.
    /// </summary>
    private static void QtyLeft(Transform parent, BoxOpenScene scene)
    {
        var badge = new SceneObject("QtyLeft", parent);
        badge.Transform.LocalPosition = BoxPlace + new Vector3(2.9f, 3.9f, -2.7f);
        badge.Transform.LocalEulerAngles = new Vector3(12, 0, 0);
        badge.Transform.LocalScale = new Vector3(0.6f);
        var disc = ToyParts.Mesh("boxopen:qtydisc", b =>
        {
            // Comes before the cylinder is added, to turn its axis from Y to Z. The disc then
            // stands upright with a flat face towards the camera instead of lying like a coin on a
            // table.
            b.Transform(Matrix4x4.CreateRotationX(MathF.PI / 2));
            b.Cylinder(new Vector3(0, 0, 0), new Vector3(0, 0.15f, 0), 0.9f, 24, new Color(0.86f, 0.27f, 0.22f));
        });
        ToyParts.Part(badge.Transform, "Disc", Vector3.Zero, disc);
        var textObj = new SceneObject("Text", badge.Transform);
        // Moved towards the camera, clear of the disc, which would otherwise cover the number.
        textObj.Transform.LocalPosition = new Vector3(0, 0.05f, -0.6f);
        var text = textObj.AddComponent<SceneText>();
        text.FontSize = 1.3f;
        text.Size = new Vector2(2, 1.4f);
        text.Alignment = Engine.UI.Text.TextAlignment.MiddleCenter;
        text.Color = Color.White;
        scene.qtyLeftSceneText = text;
        // The clips use an empty path, meaning the badge itself, so disc and text scale as one.
        var animator = badge.AddComponent<StateAnimator>();
        animator.Graph = QtyGraph;
        scene.qtyLeftAnimation = animator;
    }

    // ---- animations

    private static VectorTrack Scale(string path, Curve c) => new(path, VectorProperty.LocalScale, c, c, c);

    /// <summary>
    /// An axis given as null has no curve, so the clip does not drive it. The camera's Lean, for
    /// example, leaves X alone.
    /// </summary>
    private static VectorTrack Move(string path, Curve? x, Curve? y, Curve? z = null) => new(path, VectorProperty.LocalPosition, x, y, z);

    private static VectorTrack Turn(string path, Curve y) => new(path, VectorProperty.LocalEulerAngles, null, y, null);

    /// <summary>The camera leans in while the box is held and back when it is let go.</summary>
    public static readonly AnimationGraph CameraGraph = new("box camera",
    [
        new GraphLayer("Base", "Idle",
        [
            new GraphState("Idle", new AnimationClip("Idle", [Move("", Curve.Constant(0), Curve.Constant(0), Curve.Constant(0))], length: 0.05f),
                transitions: [new GraphTransition("Lean", new Condition("mouseDown", ConditionOp.If))]),
            new GraphState("Lean", new AnimationClip("Lean", [Move("", null, Curve.Smooth(0, 0, 0.3f, -0.6f), Curve.Smooth(0, 0, 0.3f, 2.2f))], length: 0.3f),
                transitions: [new GraphTransition("Back", new Condition("mouseUp", ConditionOp.If))]),
            new GraphState("Back", new AnimationClip("Back", [Move("", null, Curve.Smooth(0, -0.6f, 0.25f, 0), Curve.Smooth(0, 2.2f, 0.25f, 0))], length: 0.25f),
                transitions: [new GraphTransition("Lean", new Condition("mouseDown", ConditionOp.If)), new GraphTransition("Idle", 1f, 0f, [])]),
        ], [new GraphTransition("Idle", new Condition("reset", ConditionOp.If))]),
    ], [new GraphParameter("reset", ParameterKind.Trigger), new GraphParameter("mouseDown", ParameterKind.Trigger), new GraphParameter("mouseUp", ParameterKind.Trigger)]);

    /// <summary>The remaining count pops in, pulses at each reveal and leaves from the last element on.</summary>
    public static readonly AnimationGraph QtyGraph = new("box count",
    [
        new GraphLayer("Base", "Hidden",
        [
            new GraphState("Hidden", new AnimationClip("Hidden", [Scale("", Curve.Constant(0))], length: 0.05f),
                transitions: [new GraphTransition("Shown", new Condition("Start", ConditionOp.If))]),
            new GraphState("Shown", new AnimationClip("Shown", [Scale("", Curve.Smooth(0, 0.6f, 0.2f, 1f))], length: 0.2f),
                transitions: [new GraphTransition("Pulse", new Condition("Change", ConditionOp.If)), new GraphTransition("Gone", new Condition("RemoveQty", ConditionOp.If))]),
            new GraphState("Pulse", new AnimationClip("Pulse", [Scale("", new Curve(CurveMode.Smooth, (0, 1f), (0.12f, 1.3f), (0.3f, 1f)))], length: 0.3f),
                transitions: [new GraphTransition("Gone", new Condition("RemoveQty", ConditionOp.If)), new GraphTransition("Shown", 1f, 0f, [])]),
            new GraphState("Gone", new AnimationClip("Gone", [Scale("", Curve.Smooth(0, 1f, 0.25f, 0f))], length: 0.25f),
                transitions: [new GraphTransition("Shown", new Condition("RemoveQty", ConditionOp.IfNot))]),
        ], [new GraphTransition("Hidden", new Condition("Reset", ConditionOp.If)), new GraphTransition("Hidden", new Condition("End", ConditionOp.If))]),
    ],
    [
        new GraphParameter("Reset", ParameterKind.Trigger), new GraphParameter("Start", ParameterKind.Trigger),
        new GraphParameter("Change", ParameterKind.Trigger), new GraphParameter("End", ParameterKind.Trigger),
        new GraphParameter("RemoveQty", ParameterKind.Bool),
    ]);

    /// <summary>
    /// For the turntables above the floor. The graph holds no per-turntable state of its own, so
    /// both animators are given the same instance.
    /// </summary>
    public static readonly AnimationGraph RootGraph = BuildRootGraph(withEffects: true);

    /// <summary>The mirrored turntables move alike; the effects play once, on the real floor.</summary>
    public static readonly AnimationGraph ReflectionGraph = BuildRootGraph(withEffects: false);

    /// <summary>
    /// A turntable: a figurine (or coin) rises out of the floor turning and lands with its effects, then turns
    /// slowly; a pair rises side by side; a pick sweeps the other away and brings the kept one to the middle;
    /// the next press sweeps the one on show out to the side.
    /// </summary>
    private static AnimationGraph BuildRootGraph(bool withEffects)
    {
        // Shared by the rise curves, the clip length and the landing events, so the effects stay
        // in step with the movement when it is changed.
        const float rise = 0.45f;
        // The ground hit comes at 0.36 s, just before the figurine settles, and the rarity effect
        // at 0.45 s as it comes to rest. Only these landing events depend on withEffects; the
        // events that destroy figurines are in both graphs, so the mirrored copies are cleared as
        // well.
        ClipEvent[] Landing(params ClipEvent[] more) => withEffects
            ? [new ClipEvent(rise * 0.8f, nameof(BoxFigurineRoot.PlayGroundHitFx)), new ClipEvent(rise, nameof(BoxFigurineRoot.PlayRarityFx)), .. more]
            : more;
        // x1 places "root" and x2 "rootUltimate"; both are driven even when one figurine rises
        // alone. The end pose of height 0, full scale and no turn is also where the spin clips
        // begin, so the change is not visible. The starting values also undo the height and small
        // scale left by an earlier sweep or pick.
        AnimationClip Rise(string name, float x1, float x2) => new(name,
        [
            Move("root", Curve.Constant(x1), Curve.Smooth(0, -3f, rise, 0f), Curve.Constant(0)),
            Scale("root", Curve.Smooth(0, 0.2f, rise, 1f)),
            Turn("root", Curve.Smooth(0, -200f, rise, 0f)),
            Move("rootUltimate", Curve.Constant(x2), Curve.Smooth(0, -3f, rise, 0f), Curve.Constant(0)),
            Scale("rootUltimate", Curve.Smooth(0, 0.2f, rise, 1f)),
            Turn("rootUltimate", Curve.Smooth(0, 200f, rise, 0f)),
        ], Landing(), length: rise);
        // One turn in 12 s, or 30 degrees a second. The loop has no seam because 360 degrees looks
        // the same as 0. Holding x, y and z keeps the figurine at its place for as long as the
        // state lasts.
        AnimationClip Spin(string name, string path, float x) => new(name,
        [
            Move(path, Curve.Constant(x), Curve.Constant(0), Curve.Constant(0)),
            Turn(path, Curve.Linear(0, 0, 12f, 360f)),
        ], length: 12f, loop: true);
        // Turns the two in opposite directions and has no position tracks, so it relies on
        // RisePair having put them at -3.6 and 3.6.
        var pairSpin = new AnimationClip("PairSpin",
        [
            Turn("root", Curve.Linear(0, 0, 12f, 360f)),
            Turn("rootUltimate", Curve.Linear(0, 0, 12f, -360f)),
        ], length: 12f, loop: true);
        // The event fires at 0.3 s, the very end of the clip, so the figurine is destroyed only
        // after it has flown out and shrunk.
        AnimationClip Sweep(string name, string path, float fromX, float toX, string then) => new(name,
        [
            Move(path, Curve.Smooth(0, fromX, 0.3f, toX), Curve.Smooth(0, 0, 0.3f, 1.5f), null),
            Scale(path, Curve.Smooth(0, 1f, 0.3f, 0.3f)),
        ], [new ClipEvent(0.3f, then)], length: 0.3f);
        // The rejected figurine leaves on its own side, for example from 3.6 to 16, so it never
        // crosses the kept one. That one slides to x 0, where the spin clip that follows holds it.
        AnimationClip Pick(string name, string gone, float goneFrom, float goneTo, string kept, float keptFrom, string then) => new(name,
        [
            Move(gone, Curve.Smooth(0, goneFrom, 0.35f, goneTo), Curve.Smooth(0, 0, 0.35f, 1f), null),
            Scale(gone, Curve.Smooth(0, 1f, 0.35f, 0.2f)),
            Move(kept, Curve.Smooth(0, keptFrom, 0.35f, 0f), null, null),
        ], [new ClipEvent(0.35f, then)], length: 0.35f);

        // Used together with the "pair" flag, which must already be right when this trigger is
        // raised: false leads to Rise, true to RisePair. A coin goes to Rise whatever the flag
        // says.
        var show = new Condition("showFigurine", ConditionOp.If);
        var coin = new Condition("showCoin", ConditionOp.If);
        // A choice box's single rewards rise alone: "pair" tells a pair from them.
        var single = new Condition("pair", ConditionOp.IfNot);
        var pair = new Condition("pair", ConditionOp.If);
        // Read in Rise, Shown and ShownSecond only. A pair on show has no way out except a choice,
        // so a swipe cannot discard both.
        var swipe = new Condition("swipeOutFigurine", ConditionOp.If);
        GraphTransition To(string target, params Condition[] when) => new(target, when);
        // No condition: the move happens when the clip has played to its end, without a blend.
        GraphTransition After(string target) => new(target, 1f, 0f, []);
        // A single runs New State, Rise, Shown, SwipeOut and back. A pair runs RisePair and
        // ShownPair, then joins Shown if the first is picked. If the second is picked it goes to
        // ShownSecond and SwipeOutSecond, which exist because the kept figurine still hangs under
        // "rootUltimate" and needs clips for that path. Each sweep returns to New State, the only
        // state that reads the show triggers, so a new reveal can start only from there.
        return new AnimationGraph("box root",
        [
            new GraphLayer("Base", "New State",
            [
                new GraphState("New State", transitions: [To("Rise", show, single), To("RisePair", show, pair), To("Rise", coin)]),
                new GraphState("Rise", Rise("Rise", 0, PAIR_OFFSET), transitions: [To("SwipeOut", swipe), After("Shown")]),
                new GraphState("Shown", Spin("Shown", "root", 0), transitions: [To("SwipeOut", swipe)]),
                new GraphState("SwipeOut", Sweep("SwipeOut", "root", 0, -16f, nameof(BoxFigurineRoot.DestroyFigurine)),
                    transitions: [After("New State")]),
                new GraphState("RisePair", Rise("RisePair", -PAIR_OFFSET, PAIR_OFFSET), transitions: [After("ShownPair")]),
                new GraphState("ShownPair", pairSpin, transitions:
                [
                    To("PickFirst", new Condition("firstChoice", ConditionOp.If)),
                    To("PickSecond", new Condition("secondChoice", ConditionOp.If)),
                ]),
                new GraphState("PickFirst", Pick("PickFirst", "rootUltimate", PAIR_OFFSET, 16f, "root", -PAIR_OFFSET, nameof(BoxFigurineRoot.DestroySecondFigurine)),
                    transitions: [After("Shown")]),
                new GraphState("PickSecond", Pick("PickSecond", "root", -PAIR_OFFSET, -16f, "rootUltimate", PAIR_OFFSET, nameof(BoxFigurineRoot.DestroyFirstFigurine)),
                    transitions: [After("ShownSecond")]),
                new GraphState("ShownSecond", Spin("ShownSecond", "rootUltimate", 0), transitions: [To("SwipeOutSecond", swipe)]),
                new GraphState("SwipeOutSecond", Sweep("SwipeOutSecond", "rootUltimate", 0, -16f, nameof(BoxFigurineRoot.DestroyFigurine)),
                    transitions: [After("New State")]),
            ]),
        ],
        [
            new GraphParameter("showFigurine", ParameterKind.Trigger), new GraphParameter("showCoin", ParameterKind.Trigger),
            new GraphParameter("swipeOutFigurine", ParameterKind.Trigger), new GraphParameter("firstChoice", ParameterKind.Trigger),
            new GraphParameter("secondChoice", ParameterKind.Trigger), new GraphParameter("first", ParameterKind.Bool),
            new GraphParameter("ultimate", ParameterKind.Bool), new GraphParameter("pair", ParameterKind.Bool),
        ]);
    }
}
