using Vornel.Engine.Animation;
using Vornel.Engine.Art;

namespace Vornel.Client.Battlefield;

/// <summary>
/// Animation graphs for the stand-in toys, on the parameter names unit views use: a move layer (idle, and move
/// while the bool "move" holds), an attack layer ("aim", "fire", "reload" and back; "search" and "engage" end
/// it; the second attack's "aim2", "fire2", "reload2" the same), a death layer ("die" with the int "deathId" 0..2
/// picking the fall), and the other names units are sent ("deploy", "falling", "idle", "victory", "idleState").
/// Made once per kind and shared.
/// </summary>
public static class UnitGraphs
{
    private static readonly Dictionary<FigureKind, AnimationGraph> _units = new();
    private static AnimationGraph? _figurine;

    public static AnimationGraph Unit(FigureKind kind)
    {
        if (_units.TryGetValue(kind, out var graph))
            return graph;
        var parameters = new List<GraphParameter>();
        foreach (var t in new[] { "aim", "fire", "reload", "search", "engage", "aim2", "fire2", "reload2", "search2", "die", "idle", "victory" })
            parameters.Add(new GraphParameter(t, ParameterKind.Trigger));
        foreach (var b in new[] { "move", "deploy", "falling" })
            parameters.Add(new GraphParameter(b, ParameterKind.Bool));
        parameters.Add(new GraphParameter("deathId", ParameterKind.Int));
        parameters.Add(new GraphParameter("idleState", ParameterKind.Int));

        var move = new GraphLayer("Move Layer", "Idle",
        [
            new GraphState("Idle", ProceduralClips.Idle(kind), loop: true,
                transitions: [new GraphTransition("Move", null, 0.1f, [new Condition("move", ConditionOp.If)]),
                    new GraphTransition("Deploy", new Condition("deploy", ConditionOp.If))]),
            new GraphState("Move", ProceduralClips.Move(kind), loop: true,
                transitions: [new GraphTransition("Idle", null, 0.1f, [new Condition("move", ConditionOp.IfNot)])]),
            new GraphState("Deploy", ProceduralClips.Deploy(kind),
                transitions: [new GraphTransition("Idle", 1f, 0.1f, [])]),
        ]);
        graph = new AnimationGraph($"unit {kind}",
        [
            move, Attack("Attack Layer", kind, ""), Attack("Attack2 Layer", kind, "2"),
            new GraphLayer("Death Layer", "None",
            [
                new GraphState("None"),
                new GraphState("Death0", ProceduralClips.Death(kind, 0)),
                new GraphState("Death1", ProceduralClips.Death(kind, 1)),
                new GraphState("Death2", ProceduralClips.Death(kind, 2)),
            ],
            [
                new GraphTransition("Death0", new Condition("die", ConditionOp.If), new Condition("deathId", ConditionOp.Equals, 0)),
                new GraphTransition("Death1", new Condition("die", ConditionOp.If), new Condition("deathId", ConditionOp.Equals, 1)),
                new GraphTransition("Death2", new Condition("die", ConditionOp.If), new Condition("deathId", ConditionOp.Equals, 2)),
            ]),
        ], parameters);
        _units[kind] = graph;
        return graph;
    }

    private static GraphLayer Attack(string name, FigureKind kind, string n) => new(name, "None",
    [
        new GraphState("None", transitions: [new GraphTransition("Aim", new Condition("aim" + n, ConditionOp.If))]),
        new GraphState("Aim", ProceduralClips.Aim(kind), transitions: [new GraphTransition("Fire", new Condition("fire" + n, ConditionOp.If))]),
        new GraphState("Fire", ProceduralClips.Fire(kind), transitions:
        [
            new GraphTransition("Fire", new Condition("fire" + n, ConditionOp.If)),
            new GraphTransition("Reload", new Condition("reload" + n, ConditionOp.If)),
            new GraphTransition("Aim", 1f, 0f, []),
        ]),
        new GraphState("Reload", ProceduralClips.Reload(kind), transitions: [new GraphTransition("Aim", 1f, 0.05f, [])]),
    ],
    [
        new GraphTransition("None", new Condition("search" + n, ConditionOp.If)),
        new GraphTransition("None", new Condition("engage", ConditionOp.If)),
    ]);

    /// <summary>
    /// The figurine stand's graph ("Anim/FigurineMenuAnim" and each figurine's own): "Idle" turns the figure
    /// slowly; the trigger "playAnim" (and "levelUp", a card's upgrade collected) makes it pop up and come back to idle.
    /// </summary>
    public static AnimationGraph Figurine => _figurine ??= FigurineGraph("FigurineMenuAnim", null);

    private static readonly Dictionary<FigureKind, AnimationGraph> _figurines = new();

    /// <summary>
    /// A figurine of a kind: the stand's graph, and on a layer of its own the trigger "attack" that makes the
    /// figure shoot its bursts over and over (an arm raised and kicking, a turret's recoil) until "calm".
    /// </summary>
    public static AnimationGraph FigurineOf(FigureKind kind)
    {
        if (!_figurines.TryGetValue(kind, out var graph))
            _figurines[kind] = graph = FigurineGraph("figurine " + kind, kind);
        return graph;
    }

    public const string ATTACK = "attack";
    public const string CALM = "calm";

    private static AnimationGraph FigurineGraph(string name, FigureKind? kind)
    {
        var layers = new List<GraphLayer>
        {
            new("Base", "Idle",
            [
                new GraphState("Idle", new AnimationClip("Turn",
                    [new VectorTrack("", VectorProperty.LocalEulerAngles, null, Curve.Linear(0f, 0f, 12f, 360f))], length: 12f, loop: true),
                    transitions:
                    [
                        new GraphTransition("Play", new Condition("playAnim", ConditionOp.If)),
                        new GraphTransition("Play", new Condition("levelUp", ConditionOp.If)),
                    ]),
                new GraphState("Play", ProceduralClips.SpawnPop(), transitions: [new GraphTransition("Idle", 1f, 0.1f, [])]),
            ]),
        };
        var parameters = new List<GraphParameter> { new("playAnim", ParameterKind.Trigger), new("levelUp", ParameterKind.Trigger) };
        if (kind is { } k)
        {
            layers.Add(new GraphLayer("Attack Layer", "None",
            [
                new GraphState("None", transitions: [new GraphTransition("Attack", new Condition(ATTACK, ConditionOp.If))]),
                new GraphState("Attack", Bursts(k), loop: true),
            ],
            [new GraphTransition("None", new Condition(CALM, ConditionOp.If))]));
            parameters.Add(new GraphParameter(ATTACK, ParameterKind.Trigger));
            parameters.Add(new GraphParameter(CALM, ParameterKind.Trigger));
        }
        return new AnimationGraph(name, layers, parameters);
    }

    /// <summary>Three shots and a pause, 2.4 s: infantry raise the arm and kick with each, guns recoil.</summary>
    private static AnimationClip Bursts(FigureKind kind)
    {
        const float length = 2.4f;
        if (kind is FigureKind.Infantry)
            return new AnimationClip("Bursts", [new VectorTrack("Body/Arm", VectorProperty.LocalEulerAngles, new Curve(CurveMode.Smooth,
                (0f, 0f), (0.25f, -15f), (0.35f, -26f), (0.55f, -15f), (0.65f, -26f), (0.85f, -15f), (0.95f, -26f), (1.15f, -15f),
                (1.7f, -15f), (1.95f, 0f), (length, 0f)), null, null)], length: length, loop: true);
        var kick = new Curve(CurveMode.Smooth, (0f, 0f), (0.3f, 0f), (0.35f, -4f), (0.6f, 0f), (0.85f, -4f), (1.1f, 0f), (1.35f, -4f), (1.6f, 0f),
            (length, 0f));
        var barrel = new Curve(CurveMode.Smooth, (0f, 1f), (0.3f, 1f), (0.35f, 0.78f), (0.6f, 1f), (0.85f, 0.78f), (1.1f, 1f), (1.35f, 0.78f),
            (1.6f, 1f), (length, 1f));
        return new AnimationClip("Bursts",
        [
            new VectorTrack("Body/Turret", VectorProperty.LocalEulerAngles, kick, null, null),
            new VectorTrack("Body/Turret/Barrel", VectorProperty.LocalScale, null, null, barrel),
            new VectorTrack("Body", VectorProperty.LocalEulerAngles, new Curve(CurveMode.Smooth, (0f, 0f), (0.35f, -1.5f), (0.6f, 0f),
                (0.85f, -1.5f), (1.1f, 0f), (1.35f, -1.5f), (1.6f, 0f), (length, 0f)), null, null),
        ], length: length, loop: true);
    }
}
