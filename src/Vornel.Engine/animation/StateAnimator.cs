namespace Vornel.Engine.Animation;

using Vornel.Engine.Core;
using Vornel.Engine.Objects;

/// <summary>
/// Plays an <see cref="AnimationGraph"/> on its object: per layer one current state (and, during a cross-fade, the
/// state it fades to), moved by parameters and transitions once per frame in the animator step (after the
/// per-frame callbacks, before the late-frame ones), whose clips are sampled into the objects below it, later layers
/// over earlier ones. <see cref="Play(string, int, float)"/> and parameter writes take effect at once for queries;
/// behaviours hear of the change in the next step. Unknown states and parameters are warned about once per graph
/// and otherwise ignored. A state without a clip animates nothing: properties keep their last values.
/// </summary>
public sealed class StateAnimator : Component
{
    private const int WARN_PARAMETER = 1;
    private const int WARN_KIND = 2;
    private const int WARN_STATE = 3;
    private const int WARN_LAYER = 4;

    private AnimationGraph? _graph;
    private Layer[] _layers = [];
    private float[] _values = [];
    private readonly Dictionary<AnimationClip, BoundClip> _bound = new();
    private bool _needsBind = true;
    private int _entries;
    private float _speed = 1f;
    private bool _warnedNoGraph;

    private struct Slot
    {
        public int State;
        public int Entry;
        public double Time;
    }

    private sealed class Layer
    {
        public required AnimationGraph.CompiledLayer Def;
        public required StateBehaviour[][] Behaviours;
        public required BoundClip?[] Clips;
        public int State;
        public double Time;
        public int Entry;
        public double Cursor;
        public bool IncludeStart;
        public int Next = -1;
        public double NextTime;
        public int NextEntry;
        public double NextCursor;
        public bool NextIncludeStart;
        public float Elapsed;
        public float Duration;
        // The (at most two) states whose behaviours have been told of their entry.
        public Slot A = new() { State = -1 };
        public Slot B = new() { State = -1 };
    }

    /// <summary>Setting another graph starts it from its default states and parameter values.</summary>
    public AnimationGraph? Graph
    {
        get => _graph;
        set
        {
            if (ReferenceEquals(_graph, value))
                return;
            _graph = value;
            Setup();
        }
    }

    /// <summary>A graph is set and the object is active in the hierarchy.</summary>
    public bool HasBoundGraph => _graph is not null && !IsDestroyed && SceneObject.ActiveInHierarchy;

    /// <summary>Multiplies every state's speed; 0 holds the pose (a state can still be scrubbed by playing it at a time).</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Speed must be a finite number.");
    }

    public AnimatorClock Clock { get; set; }

    /// <summary>False: deactivating the animator sends it back to its default states and parameter values.</summary>
    public bool KeepStateOnDisable { get; set; }

    public IReadOnlyList<GraphParameter> Parameters => _graph?.Parameters ?? [];

    public int LayerCount => _layers.Length;

    /// <summary>-1 for a name no layer has.</summary>
    public int GetLayerIndex(string layerName)
    {
        for (var i = 0; i < _layers.Length; i++)
            if (_graph!.Layers[i].Name == layerName)
                return i;
        return -1;
    }

    public string GetLayerName(int layer) => (uint)layer < (uint)_layers.Length ? _graph!.Layers[layer].Name : "";

    // ---- parameters -----------------------------------------------------------------------------------------------

    public void SetTrigger(string name) => Write(AnimationGraph.Hash(name), name, ParameterKind.Trigger, 1f);
    public void SetTrigger(int hash) => Write(hash, null, ParameterKind.Trigger, 1f);
    public void ResetTrigger(string name) => Write(AnimationGraph.Hash(name), name, ParameterKind.Trigger, 0f);
    public void ResetTrigger(int hash) => Write(hash, null, ParameterKind.Trigger, 0f);
    public void SetBool(string name, bool value) => Write(AnimationGraph.Hash(name), name, ParameterKind.Bool, value ? 1f : 0f);
    public void SetBool(int hash, bool value) => Write(hash, null, ParameterKind.Bool, value ? 1f : 0f);
    public bool GetBool(string name) => Read(AnimationGraph.Hash(name), name, ParameterKind.Bool) != 0f;
    public void SetInteger(string name, int value) => Write(AnimationGraph.Hash(name), name, ParameterKind.Int, value);
    public void SetInteger(int hash, int value) => Write(hash, null, ParameterKind.Int, value);
    public int GetInteger(string name) => (int)Read(AnimationGraph.Hash(name), name, ParameterKind.Int);
    public void SetFloat(string name, float value) => Write(AnimationGraph.Hash(name), name, ParameterKind.Float, value);
    public void SetFloat(int hash, float value) => Write(hash, null, ParameterKind.Float, value);
    public float GetFloat(string name) => Read(AnimationGraph.Hash(name), name, ParameterKind.Float);

    /// <summary>Whether a trigger is set (waiting for a transition that consumes it).</summary>
    public bool IsTriggerSet(string name) => Read(AnimationGraph.Hash(name), name, ParameterKind.Trigger) != 0f;

    private void Write(int hash, string? name, ParameterKind kind, float value)
    {
        var i = Find(hash, name, kind);
        if (i >= 0)
            _values[i] = value;
    }

    private float Read(int hash, string? name, ParameterKind kind)
    {
        var i = Find(hash, name, kind);
        return i >= 0 ? _values[i] : 0f;
    }

    private int Find(int hash, string? name, ParameterKind kind)
    {
        if (_graph is not { } graph)
        {
            WarnNoGraph();
            return -1;
        }
        var i = graph.ParameterIndex(hash);
        if (i < 0)
        {
            if (graph.FirstWarning(WARN_PARAMETER, hash))
                graph.Warn($"no parameter \"{name ?? hash.ToString()}\".");
            return -1;
        }
        if (graph.Parameters[i].Kind != kind)
        {
            if (graph.FirstWarning(WARN_KIND, hash))
                graph.Warn($"parameter \"{graph.Parameters[i].Name}\" is a {graph.Parameters[i].Kind}, not a {kind}.");
            return -1;
        }
        return i;
    }

    private void WarnNoGraph()
    {
        if (_warnedNoGraph)
            return;
        _warnedNoGraph = true;
        EngineLog.Log(LogType.Warning, $"Animator on \"{Name}\" has no graph.");
    }

    // ---- states -------------------------------------------------------------------------------------------------

    /// <summary>
    /// Makes the state current on <paramref name="layer"/> (-1: the first layer that has it) at
    /// <paramref name="normalizedTime"/>; left out, a state that is already current keeps playing and another starts
    /// at 0. Any cross-fade on the layer ends. A state the graph lacks is warned about and changes nothing.
    /// </summary>
    public void Play(string state, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(AnimationGraph.Hash(state), state, layer, normalizedTime);

    public void Play(int stateHash, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(stateHash, null, layer, normalizedTime);

    private void Play(int hash, string? name, int layer, float normalizedTime)
    {
        if (_graph is not { } graph)
        {
            WarnNoGraph();
            return;
        }
        var index = -1;
        if (layer == -1)
        {
            for (var i = 0; i < _layers.Length && index < 0; i++)
                if (_layers[i].Def.StateByHash.TryGetValue(hash, out index))
                    layer = i;
                else
                    index = -1;
        }
        else if ((uint)layer < (uint)_layers.Length)
        {
            index = _layers[layer].Def.StateByHash.GetValueOrDefault(hash, -1);
        }
        else
        {
            if (graph.FirstWarning(WARN_LAYER, layer))
                graph.Warn($"no layer {layer}.");
            return;
        }
        if (index < 0)
        {
            if (graph.FirstWarning(WARN_STATE, hash))
                graph.Warn($"no state \"{name ?? hash.ToString()}\"{(layer >= 0 ? $" on layer {layer}" : "")}.");
            return;
        }
        var l = _layers[layer];
        var keep = float.IsNegativeInfinity(normalizedTime);
        if (keep && l.State == index && l.Next < 0)
            return;
        var time = keep || float.IsNaN(normalizedTime) ? 0.0 : normalizedTime;
        l.Next = -1;
        l.State = index;
        l.Time = time;
        l.Entry = ++_entries;
        l.Cursor = time;
        l.IncludeStart = true;
    }

    /// <summary>The current state of a layer (during a cross-fade, the state faded from).</summary>
    public StateInfo GetCurrentState(int layer)
    {
        if ((uint)layer >= (uint)_layers.Length)
        {
            if (_graph is { } graph && graph.FirstWarning(WARN_LAYER, layer))
                graph.Warn($"no layer {layer}.");
            return default;
        }
        var l = _layers[layer];
        return Info(l, l.State, l.Time);
    }

    private static StateInfo Info(Layer l, int state, double time)
    {
        var s = l.Def.States[state];
        return new StateInfo(s.NameHash, s.Name, (float)time, s.Length, s.Loop);
    }

    /// <summary>Binds the tracks now, as the first step would (a loading warms what its frames will step).</summary>
    public void BindClips()
    {
        if (_needsBind)
            Bind();
    }

    /// <summary>
    /// Puts every animated property back to the value it had when first bound, returns every layer to its default
    /// state at time 0 and every parameter to its default (triggers cleared), and binds the tracks again (objects
    /// added since are found).
    /// </summary>
    public void Rebind()
    {
        if (_graph is null)
            return;
        foreach (var clip in _bound.Values)
            clip.Restore();
        ResetState();
        Bind();
    }

    /// <summary>
    /// What <see cref="Rebind"/> does but the binding: animated properties back to their first values, every layer at
    /// its default state at time 0, every parameter at its default. For an object whose tree has not changed (a
    /// pooled view taken back), without making its bindings again.
    /// </summary>
    public void ResetToDefaults()
    {
        if (_graph is null)
            return;
        foreach (var clip in _bound.Values)
            clip.Restore();
        ResetState();
    }

    // ---- lifecycle ------------------------------------------------------------------------------------------------

    protected override void OnEnable() => Animators.Add(this);

    protected override void OnDisable()
    {
        Animators.Remove(this);
        if (!KeepStateOnDisable)
            ResetState();
    }

    protected override void OnDestroy() => Animators.Remove(this);

    private void Setup()
    {
        _bound.Clear();
        _needsBind = true;
        if (_graph is not { } graph)
        {
            _layers = [];
            _values = [];
            return;
        }
        _layers = new Layer[graph.Compiled.Length];
        for (var i = 0; i < _layers.Length; i++)
        {
            var def = graph.Compiled[i];
            _layers[i] = new Layer
            {
                Def = def,
                Behaviours = def.States.Select(MakeBehaviours).ToArray(),
                Clips = new BoundClip?[def.States.Length],
            };
        }
        _values = new float[graph.Parameters.Count];
        ResetState();
    }

    private static StateBehaviour[] MakeBehaviours(GraphState state)
    {
        var list = new List<StateBehaviour>();
        foreach (var make in state.Behaviours)
        {
            try { list.Add(make()); }
            catch (Exception e) { ObjectWorld.Report(e); }
        }
        return list.ToArray();
    }

    private void ResetState()
    {
        if (_graph is not { } graph)
            return;
        foreach (var l in _layers)
        {
            l.State = l.Def.DefaultState;
            l.Time = 0;
            l.Entry = ++_entries;
            l.Cursor = 0;
            l.IncludeStart = true;
            l.Next = -1;
            l.A.State = -1;
            l.B.State = -1;
        }
        for (var i = 0; i < _values.Length; i++)
            _values[i] = graph.Parameters[i].Default;
    }

    private void Bind()
    {
        _needsBind = false;
        _bound.Clear();
        foreach (var l in _layers)
        {
            for (var s = 0; s < l.Clips.Length; s++)
            {
                if (l.Def.States[s].Clip is not { } clip)
                    continue;
                if (!_bound.TryGetValue(clip, out var bound))
                {
                    bound = BoundClip.Bind(clip, SceneObject);
                    _bound[clip] = bound;
                }
                l.Clips[s] = bound;
            }
        }
    }

    // ---- the step ------------------------------------------------------------------------------------------------

    internal void Step(float dt, List<PendingEvent> events)
    {
        if (_graph is null)
            return;
        if (_needsBind)
            Bind();
        dt *= _speed;
        var layers = _layers;
        for (var li = 0; li < layers.Length; li++)
        {
            var l = layers[li];
            if (!Reconcile(li, l, layers))
                return;
            if (l.Next >= 0)
            {
                l.Time += Advance(l, l.State, dt);
                GatherCurrent(l, events);
                l.NextTime += Advance(l, l.Next, dt);
                GatherNext(l, events);
                l.Elapsed += Math.Abs(dt);
                if (l.Elapsed >= l.Duration)
                {
                    l.State = l.Next;
                    l.Time = l.NextTime;
                    l.Entry = l.NextEntry;
                    l.Cursor = l.NextCursor;
                    l.IncludeStart = l.NextIncludeStart;
                    l.Next = -1;
                }
            }
            else
            {
                var before = l.Time;
                l.Time += Advance(l, l.State, dt);
                GatherCurrent(l, events);
                TryTransition(l, before, events);
            }
            if (!Reconcile(li, l, layers))
                return;
            Update(li, l, l.State, l.Time, layers);
            if (l.Next >= 0)
                Update(li, l, l.Next, l.NextTime, layers);
            if (_layers != layers)
                return;
        }
        for (var li = 0; li < layers.Length; li++)
        {
            var l = layers[li];
            if (l.Clips[l.State] is { } current)
                current.Sample(ClipEvents.ClipSeconds(l.Time, current.Clip.Length, l.Def.States[l.State].Loop), 1f);
            if (l.Next >= 0 && l.Clips[l.Next] is { } next)
                next.Sample(ClipEvents.ClipSeconds(l.NextTime, next.Clip.Length, l.Def.States[l.Next].Loop),
                    l.Duration > 0f ? Math.Clamp(l.Elapsed / l.Duration, 0f, 1f) : 1f);
        }
    }

    private double Advance(Layer l, int state, float dt)
    {
        var s = l.Def.States[state];
        return (double)dt * s.Speed / s.Length;
    }

    private static void GatherCurrent(Layer l, List<PendingEvent> events)
    {
        if (l.Time >= l.Cursor && l.Clips[l.State] is { } clip)
            ClipEvents.Gather(clip, l.Def.States[l.State].Length, l.Def.States[l.State].Loop, l.Cursor, l.Time, l.IncludeStart, events);
        l.Cursor = l.Time;
        l.IncludeStart = false;
    }

    private static void GatherNext(Layer l, List<PendingEvent> events)
    {
        if (l.NextTime >= l.NextCursor && l.Clips[l.Next] is { } clip)
            ClipEvents.Gather(clip, l.Def.States[l.Next].Length, l.Def.States[l.Next].Loop, l.NextCursor, l.NextTime, l.NextIncludeStart, events);
        l.NextCursor = l.NextTime;
        l.NextIncludeStart = false;
    }

    private void TryTransition(Layer l, double before, List<PendingEvent> events)
    {
        foreach (var t in l.Def.FromAny)
        {
            // A condition that stays true would restart the state every frame; a trigger is used up.
            if (t.Target == l.State && !t.ConsumesTrigger)
                continue;
            if (Holds(l, t, before))
            {
                Take(l, t, events);
                return;
            }
        }
        foreach (var t in l.Def.Transitions[l.State])
        {
            if (Holds(l, t, before))
            {
                Take(l, t, events);
                return;
            }
        }
    }

    private bool Holds(Layer l, AnimationGraph.CompiledTransition t, double before)
    {
        if (t.ExitTime is { } exit)
        {
            var loop = l.Def.States[l.State].Loop;
            var reached = !loop || exit >= 1f
                ? l.Time >= exit
                : l.Time - Math.Floor(l.Time) >= exit || Math.Floor(l.Time - exit) > Math.Floor(before - exit);
            if (!reached)
                return false;
        }
        foreach (var c in t.Conditions)
        {
            var v = _values[c.Parameter];
            var ok = c.Op switch
            {
                ConditionOp.If => v != 0f,
                ConditionOp.IfNot => v == 0f,
                ConditionOp.Equals => v == c.Value,
                ConditionOp.NotEqual => v != c.Value,
                ConditionOp.Greater => v > c.Value,
                _ => v < c.Value,
            };
            if (!ok)
                return false;
        }
        return true;
    }

    private void Take(Layer l, AnimationGraph.CompiledTransition t, List<PendingEvent> events)
    {
        foreach (var c in t.Conditions)
            if (c.IsTrigger)
                _values[c.Parameter] = 0f;
        if (t.Duration <= 0f)
        {
            l.State = t.Target;
            l.Time = 0;
            l.Entry = ++_entries;
            l.Cursor = 0;
            l.IncludeStart = true;
            GatherCurrent(l, events);
            return;
        }
        l.Next = t.Target;
        l.NextTime = 0;
        l.NextEntry = ++_entries;
        l.NextCursor = 0;
        l.NextIncludeStart = true;
        l.Elapsed = 0f;
        l.Duration = t.Duration;
        GatherNext(l, events);
    }

    // Tells behaviours of the states left and entered since the last look. False when a callback swapped the graph.
    private bool Reconcile(int li, Layer l, Layer[] layers)
    {
        if (l.A.State >= 0 && !IsLive(l, l.A.Entry))
        {
            var gone = l.A;
            l.A.State = -1;
            Call(li, l, gone.State, gone.Time, Callback.Exit);
        }
        if (l.B.State >= 0 && !IsLive(l, l.B.Entry))
        {
            var gone = l.B;
            l.B.State = -1;
            Call(li, l, gone.State, gone.Time, Callback.Exit);
        }
        if (_layers != layers)
            return false;
        Enter(li, l, l.State, l.Entry, l.Time);
        if (l.Next >= 0)
            Enter(li, l, l.Next, l.NextEntry, l.NextTime);
        return _layers == layers;
    }

    private static bool IsLive(Layer l, int entry) => entry == l.Entry || (l.Next >= 0 && entry == l.NextEntry);

    private void Enter(int li, Layer l, int state, int entry, double time)
    {
        if ((l.A.State >= 0 && l.A.Entry == entry) || (l.B.State >= 0 && l.B.Entry == entry))
            return;
        var slot = new Slot { State = state, Entry = entry, Time = time };
        if (l.A.State < 0)
            l.A = slot;
        else
            l.B = slot;
        Call(li, l, state, time, Callback.Enter);
    }

    private void Update(int li, Layer l, int state, double time, Layer[] layers)
    {
        if (l.A.State == state)
            l.A.Time = time;
        else if (l.B.State == state)
            l.B.Time = time;
        if (_layers == layers)
            Call(li, l, state, time, Callback.Update);
    }

    private enum Callback { Enter, Update, Exit }

    private void Call(int li, Layer l, int state, double time, Callback which)
    {
        var behaviours = l.Behaviours[state];
        if (behaviours.Length == 0)
            return;
        var info = Info(l, state, time);
        foreach (var b in behaviours)
        {
            try
            {
                switch (which)
                {
                    case Callback.Enter: b.OnStateEnter(this, info, li); break;
                    case Callback.Update: b.OnStateUpdate(this, info, li); break;
                    default: b.OnStateExit(this, info, li); break;
                }
            }
            catch (Exception e) { ObjectWorld.Report(e); }
        }
    }
}
