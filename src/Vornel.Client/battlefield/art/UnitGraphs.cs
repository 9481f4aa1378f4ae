using Vornel.Engine.Animation;
using Vornel.Engine.Art;

namespace Vornel;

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
    public static AnimationGraph Figurine => _figurine ??= new AnimationGraph("FigurineMenuAnim",
    [
        new GraphLayer("Base", "Idle",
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
    ], [new GraphParameter("playAnim", ParameterKind.Trigger), new GraphParameter("levelUp", ParameterKind.Trigger)]);
}
