namespace Vornel.Engine.Animation;

using Vornel.Engine.Core;

public enum ParameterKind
{
    /// <summary>Set until a transition that tests it is taken, or until it is reset.</summary>
    Trigger,
    Bool,
    Int,
    Float,
}

public sealed record GraphParameter(string Name, ParameterKind Kind, float Default = 0f)
{
    public int NameHash { get; } = AnimationGraph.Hash(Name);
}

public enum ConditionOp
{
    /// <summary>A trigger is set or a bool is true.</summary>
    If,
    IfNot,
    Equals,
    NotEqual,
    Greater,
    Less,
}

public sealed record Condition(string Parameter, ConditionOp Op, float Value = 0f);

/// <summary>
/// A way out of a state (or out of any state) to <paramref name="Target"/>. It is taken when every condition holds
/// and, with an <paramref name="ExitTime"/>, once the state's normalised time has reached it (on a looping state an
/// exit time below 1 is reached again in every loop). <paramref name="Duration"/> seconds of cross-fade; 0 is instant.
/// </summary>
public sealed record GraphTransition(string Target, float? ExitTime, float Duration, IReadOnlyList<Condition> Conditions)
{
    /// <summary>Instant, on conditions only.</summary>
    public GraphTransition(string target, params Condition[] conditions) : this(target, null, 0f, conditions) { }
}

/// <summary>
/// A named state: a clip (or none), its speed and whether it loops, its transitions, and the behaviours made for it
/// (one instance per animator). A state without a clip, or with a clip of zero length, lasts one second.
/// </summary>
public sealed class GraphState
{
    public GraphState(string name, AnimationClip? clip = null, float speed = 1f, bool? loop = null,
        IEnumerable<GraphTransition>? transitions = null, IEnumerable<Func<StateBehaviour>>? behaviours = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!float.IsFinite(speed))
            throw new ArgumentOutOfRangeException(nameof(speed), speed, "A state's speed must be a finite number.");
        Name = name;
        NameHash = AnimationGraph.Hash(name);
        Clip = clip;
        Speed = speed;
        Loop = loop ?? clip?.Loop ?? false;
        Transitions = (transitions ?? []).ToArray();
        Behaviours = (behaviours ?? []).ToArray();
    }

    public string Name { get; }
    public int NameHash { get; }
    public AnimationClip? Clip { get; }
    public float Speed { get; }
    public bool Loop { get; }
    public IReadOnlyList<GraphTransition> Transitions { get; }
    public IReadOnlyList<Func<StateBehaviour>> Behaviours { get; }

    /// <summary>Seconds one pass takes at speed 1.</summary>
    public float Length => Clip is { Length: > 0f } c ? c.Length : 1f;

    public override string ToString() => Name;
}

public sealed class GraphLayer
{
    public GraphLayer(string name, string defaultState, IEnumerable<GraphState> states, IEnumerable<GraphTransition>? fromAnyState = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        DefaultState = defaultState;
        States = states.ToArray();
        FromAnyState = (fromAnyState ?? []).ToArray();
    }

    public string Name { get; }
    public string DefaultState { get; }
    public IReadOnlyList<GraphState> States { get; }

    /// <summary>Tried before the current state's own transitions.</summary>
    public IReadOnlyList<GraphTransition> FromAnyState { get; }

    public override string ToString() => Name;
}

/// <summary>
/// Layers of states with their transitions, and the parameters the transitions test. Immutable and shared by every
/// animator that uses it; the names are checked when it is made. Later layers override what earlier ones animate.
/// </summary>
public sealed class AnimationGraph
{
    private readonly Dictionary<int, int> _parameterByHash = new();
    private readonly HashSet<(int, int)> _warned = new();

    public AnimationGraph(string name, IEnumerable<GraphLayer> layers, IEnumerable<GraphParameter>? parameters = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Layers = layers.ToArray();
        Parameters = (parameters ?? []).ToArray();
        if (Layers.Count == 0)
            throw new ArgumentException($"Graph \"{name}\" has no layer.", nameof(layers));
        for (var i = 0; i < Parameters.Count; i++)
            if (!_parameterByHash.TryAdd(Parameters[i].NameHash, i))
                throw new ArgumentException($"Graph \"{name}\" has two parameters named \"{Parameters[i].Name}\" (or with one hash).");

        var compiled = new CompiledLayer[Layers.Count];
        for (var l = 0; l < Layers.Count; l++)
            compiled[l] = Compile(Layers[l]);
        Compiled = compiled;
    }

    public string Name { get; }
    public IReadOnlyList<GraphLayer> Layers { get; }
    public IReadOnlyList<GraphParameter> Parameters { get; }

    /// <summary>
    /// The name's hash, the same for states and parameters and in every process (FNV-1a over the UTF-16 code units).
    /// </summary>
    public static int Hash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var h = 2166136261u;
        foreach (var ch in name)
        {
            h = (h ^ (byte)ch) * 16777619u;
            h = (h ^ (byte)(ch >> 8)) * 16777619u;
        }
        return unchecked((int)h);
    }

    /// <summary>-1 when the graph has no such parameter.</summary>
    public int ParameterIndex(int hash) => _parameterByHash.GetValueOrDefault(hash, -1);

    public int ParameterIndex(string name) => ParameterIndex(Hash(name));

    // ---- the form the animator steps -----------------------------------------------------------------------------

    internal sealed record CompiledCondition(int Parameter, ConditionOp Op, float Value, bool IsTrigger);

    internal sealed record CompiledTransition(int Target, float? ExitTime, float Duration, CompiledCondition[] Conditions, bool ConsumesTrigger);

    internal sealed class CompiledLayer
    {
        public required int DefaultState;
        public required GraphState[] States;
        public required CompiledTransition[][] Transitions;
        public required CompiledTransition[] FromAny;
        public readonly Dictionary<int, int> StateByHash = new();
    }

    internal CompiledLayer[] Compiled { get; }

    private CompiledLayer Compile(GraphLayer layer)
    {
        var states = layer.States.ToArray();
        var byHash = new Dictionary<int, int>();
        for (var i = 0; i < states.Length; i++)
            if (!byHash.TryAdd(states[i].NameHash, i))
                throw new ArgumentException($"Layer \"{layer.Name}\" of graph \"{Name}\" has two states named \"{states[i].Name}\".");
        int StateIndex(string stateName) => byHash.TryGetValue(Hash(stateName), out var i)
            ? i
            : throw new ArgumentException($"Layer \"{layer.Name}\" of graph \"{Name}\" has no state \"{stateName}\".");
        CompiledTransition CompileTransition(GraphTransition t, string from)
        {
            if (t.Conditions.Count == 0 && t.ExitTime is null)
                throw new ArgumentException($"The transition from {from} to \"{t.Target}\" in graph \"{Name}\" has neither a condition nor an exit time.");
            if (!float.IsFinite(t.Duration) || t.Duration < 0f)
                throw new ArgumentException($"The transition from {from} to \"{t.Target}\" in graph \"{Name}\" has a bad duration.");
            var conditions = new CompiledCondition[t.Conditions.Count];
            for (var i = 0; i < conditions.Length; i++)
            {
                var c = t.Conditions[i];
                var p = ParameterIndex(c.Parameter);
                if (p < 0)
                    throw new ArgumentException($"A transition in graph \"{Name}\" tests \"{c.Parameter}\", which is not a parameter.");
                conditions[i] = new CompiledCondition(p, c.Op, c.Value, Parameters[p].Kind == ParameterKind.Trigger);
            }
            return new CompiledTransition(StateIndex(t.Target), t.ExitTime, t.Duration, conditions,
                conditions.Any(c => c.IsTrigger && c.Op == ConditionOp.If));
        }
        var compiled = new CompiledLayer
        {
            DefaultState = StateIndex(layer.DefaultState),
            States = states,
            Transitions = states.Select(s => s.Transitions.Select(t => CompileTransition(t, $"\"{s.Name}\"")).ToArray()).ToArray(),
            FromAny = layer.FromAnyState.Select(t => CompileTransition(t, "any state")).ToArray(),
        };
        foreach (var (hash, index) in byHash)
            compiled.StateByHash[hash] = index;
        return compiled;
    }

    /// <summary>True the first time this graph meets a problem of this kind with this name; then warn.</summary>
    internal bool FirstWarning(int kind, int hash) => _warned.Add((kind, hash));

    internal void Warn(string message) => EngineLog.Log(LogType.Warning, $"Animation graph \"{Name}\": {message}");

    public override string ToString() => Name;
}
