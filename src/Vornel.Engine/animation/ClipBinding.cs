/*
 * Ties a shared clip to the objects under one animated object, then turns a time and a weight into
 * property writes and an event index into method calls. BoundClip.Bind resolves tracks to
 * TrackBindings and events to receivers, so path lookup and reflection on types are done before
 * playback. A binding reads its property's value on creation, so a clip has to be bound before
 * anything animates those properties if Restore is to bring back the unanimated values. Sample
 * writes poses and Fire calls methods; they are separate so that the animator step can fire events
 * after the poses are written.
 */
using System.Numerics;
using System.Reflection;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.Core;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Animation;

/// <summary>One track of a clip bound to the object it animates. Sampling writes the value (or blends toward it).</summary>
internal abstract class TrackBinding
{
    /// <summary>Writes the value at <paramref name="seconds"/>; a weight below 1 blends from the current value.</summary>
    public abstract void Sample(float seconds, float weight);

    /// <summary>Puts back the value the property had when it was bound.</summary>
    public abstract void Restore();

    /// <summary>
    /// Walks the keys in list order and stops at the first one later than the given time, so keys
    /// must be in ascending time order; nothing here sorts them. With keys at 0, 0.5 and 1, time
    /// 0.5 gives the second value and 0.49 the first. A time before the first key also gives the
    /// first value. An empty list would throw, which is why BindTrack makes no binding for one.
    /// </summary>
    protected static T Discrete<T>(IReadOnlyList<(float Time, T Value)> keys, float seconds)
    {
        var value = keys[0].Value;
        for (var i = 1; i < keys.Count && keys[i].Time <= seconds; i++)
            value = keys[i].Value;
        return value;
    }
}

internal sealed class VectorBinding : TrackBinding
{
    private readonly Transform _target;
    private readonly VectorTrack _track;
    private readonly Vector3 _default;
    // Euler angles read back from a rotation may differ from those written (180° turns): remember the last ones.
    private Quaternion _writtenRotation;
    /// <summary>
    /// Valid only together with _writtenRotation. Until the first write that is (0, 0, 0, 0), which
    /// no unit rotation equals, so the first read comes from the transform.
    /// </summary>
    private Vector3 _writtenEuler;

    public VectorBinding(Transform target, VectorTrack track)
    {
        _target = target;
        _track = track;
        _default = Read();
    }

    public override void Sample(float seconds, float weight)
    {
        var current = Read();
        // An axis without a curve takes the current value, so writing the whole vector leaves that
        // axis as it was.
        var v = new Vector3(
            _track.X?.Evaluate(seconds) ?? current.X,
            _track.Y?.Evaluate(seconds) ?? current.Y,
            _track.Z?.Evaluate(seconds) ?? current.Z);
        // Blends from what is on the object now, so the order in which clips are sampled matters.
        // A current 10 and a curve value of 20 at weight 0.25 give 12.5. Euler angles blend as
        // plain numbers: 350 toward 10 at weight 0.5 gives 180, not 0.
        if (weight < 1f)
            v = Vector3.Lerp(current, v, weight);
        Write(v);
    }

    /// <summary>
    /// Puts back all three axes, including those the track has no curve for.
    /// </summary>
    public override void Restore() => Write(_default);

    /// <summary>
    /// The cast to RectTransform relies on BindTrack refusing anchored-position tracks on objects
    /// without one. The last arm serves Euler angles, and returns the remembered ones only while
    /// the rotation is still exactly what the last write left.
    /// </summary>
    private Vector3 Read() => _track.Property switch
    {
        VectorProperty.LocalPosition => _target.LocalPosition,
        VectorProperty.LocalScale => _target.LocalScale,
        VectorProperty.AnchoredPosition => ((RectTransform)_target).AnchoredPosition3D,
        _ => _target.LocalRotation == _writtenRotation ? _writtenEuler : _target.LocalEulerAngles,
    };

    private void Write(Vector3 v)
    {
        // Values that have not changed are not assigned, so a track holding still does not call
        // the setter on every sample.
        switch (_track.Property)
        {
            case VectorProperty.LocalPosition:
                if (_target.LocalPosition != v)
                    _target.LocalPosition = v;
                break;
            case VectorProperty.LocalScale:
                if (_target.LocalScale != v)
                    _target.LocalScale = v;
                break;
            case VectorProperty.AnchoredPosition:
                var rt = (RectTransform)_target;
                if (rt.AnchoredPosition3D != v)
                    rt.AnchoredPosition3D = v;
                break;
            default:
                // Both tests are needed: equal angles alone would miss a rotation that other code
                // has changed since, and the track would not win it back.
                if (v == _writtenEuler && _target.LocalRotation == _writtenRotation)
                    break;
                _target.LocalEulerAngles = v;
                _writtenEuler = v;
                // Read back after the assignment, because Read compares against the rotation as
                // the transform stores it.
                _writtenRotation = _target.LocalRotation;
                break;
        }
    }
}

/// <summary>A registered field: the value from the track's curve or gradient, blended with its own lerp.</summary>
internal sealed class FieldBinding<T>(Component target, AnimatableProperties.Property<T> property, Func<float, T> evaluate,
    Func<T, T, float, T> blend) : TrackBinding where T : struct
{
    /// <summary>
    /// Stays null when the property has no getter, and Restore then writes nothing.
    /// </summary>
    private readonly T? _default = property.Get is { } get ? get(target) : null;

    public override void Sample(float seconds, float weight)
    {
        var v = evaluate(seconds);
        // Without a getter there is nothing to blend from, so the full value is written whatever
        // the weight.
        if (weight < 1f && property.Get is { } get)
            v = blend(get(target), v, weight);
        property.Set(target, v);
    }

    public override void Restore()
    {
        if (_default is { } v)
            property.Set(target, v);
    }
}

internal sealed class ActiveBinding(SceneObject target, ActiveTrack track) : TrackBinding
{
    private readonly bool _default = target.ActiveSelf;

    public override void Sample(float seconds, float weight)
    {
        // A flag cannot be blended, so the track takes effect from half weight up: at 0.49 the
        // object keeps its state, at 0.5 it gets the key's.
        if (weight >= 0.5f && !target.IsDestroyed)
            target.SetActive(Discrete(track.Keys, seconds));
    }

    public override void Restore()
    {
        if (!target.IsDestroyed)
            target.SetActive(_default);
    }
}

internal sealed class SpriteBinding : TrackBinding
{
    private readonly Image? _image;
    private readonly SpriteRenderer? _renderer;
    private readonly SpriteTrack _track;
    private readonly Sprite? _default;

    public SpriteBinding(Image? image, SpriteRenderer? renderer, SpriteTrack track)
    {
        _image = image;
        _renderer = renderer;
        _track = track;
        _default = image?.Sprite ?? renderer?.Sprite;
    }

    public override void Sample(float seconds, float weight)
    {
        if (weight >= 0.5f)
            Write(Discrete(_track.Keys, seconds));
    }

    public override void Restore() => Write(_default);

    private void Write(Sprite? sprite)
    {
        // BindTrack passes an image or a renderer, never neither, and looks for a renderer only
        // when there is no image. That is what makes the null-forgiving access below hold.
        if (_image is not null)
            _image.Sprite = sprite;
        else
            _renderer!.Sprite = sprite;
    }
}

/// <summary>A method an event calls on one component, with the event's argument already in the method's type.</summary>
internal readonly record struct EventCall(EventReceiver Receiver, object? Argument);

/// <summary>
/// A non-generic base, so that receivers with different parameter types fit in one EventCall array.
/// </summary>
internal abstract class EventReceiver
{
    public abstract void Invoke(object? argument);
}

internal sealed class ActionReceiver(Action action) : EventReceiver
{
    public override void Invoke(object? argument) => action();
}

internal sealed class ActionReceiver<T>(Action<T> action) : EventReceiver
{
    /// <summary>
    /// A null argument, or one that is not a T, arrives as default(T); MakeCall therefore converts
    /// the argument to the parameter's type beforehand.
    /// </summary>
    public override void Invoke(object? argument) => action(argument is T t ? t : default!);
}

/// <summary>
/// Used for methods that return a value. Reflection wraps what they throw in
/// TargetInvocationException, which Fire unwraps before reporting.
/// </summary>
internal sealed class ReflectedReceiver(MethodInfo method, object target) : EventReceiver
{
    public override void Invoke(object? argument) =>
        method.Invoke(target, method.GetParameters().Length == 0 ? null : [argument]);
}

/// <summary>A clip bound to the objects under one animated object: its tracks and the receivers of its events.</summary>
internal sealed class BoundClip
{
    /// <summary>
    /// Shared by all bound clips and keyed by clip name plus "/" and method or "#" and property, so
    /// many animators playing one clip log a problem once.
    /// </summary>
    private static readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    /// <summary>
    /// Misses are cached too, as null, so a component type without the method is searched once per
    /// name and argument type.
    /// </summary>
    private static readonly Dictionary<(Type, string), MethodInfo?> _methods = new();

    /// <summary>
    /// Per event, set on the first unheard firing, so that a looping clip does not build the
    /// warning key again on every pass.
    /// </summary>
    private readonly bool[] _warnedUnheard;

    private BoundClip(AnimationClip clip, TrackBinding[] tracks, EventCall[][] calls)
    {
        Clip = clip;
        Tracks = tracks;
        Calls = calls;
        _warnedUnheard = new bool[calls.Length];
    }

    public AnimationClip Clip { get; }
    public TrackBinding[] Tracks { get; }

    /// <summary>Per event of the clip, every method it calls.</summary>
    public EventCall[][] Calls { get; }

    public void Sample(float seconds, float weight)
    {
        // Runs in the clip's track order, so at full weight a later track on the same property
        // overwrites an earlier one.
        foreach (var t in Tracks)
            t.Sample(seconds, weight);
    }

    public void Restore()
    {
        foreach (var t in Tracks)
            t.Restore();
    }

    /// <summary>Calls the receivers of event <paramref name="index"/>; each failure is reported, the others still run.</summary>
    public void Fire(int index)
    {
        // The index is a position in the clip's time-ordered EventArray; Bind fills Calls in that
        // same order.
        var calls = Calls[index];
        if (calls.Length == 0)
        {
            if (_warnedUnheard[index])
                return;
            _warnedUnheard[index] = true;
            var e = Clip.EventArray[index];
            if (_warned.Add(Clip.Name + "/" + e.Method))
                EngineLog.Log(LogType.Warning, $"Clip \"{Clip.Name}\": no component has a method \"{e.Method}\" for its event.");
            return;
        }
        foreach (var call in calls)
        {
            try { call.Receiver.Invoke(call.Argument); }
            catch (Exception ex) { ObjectWorld.Report(ex is TargetInvocationException { InnerException: { } inner } ? inner : ex); }
        }
    }

    /// <summary>Binds every track whose path and component exist; the others are left out.</summary>
    public static BoundClip Bind(AnimationClip clip, SceneObject root)
    {
        var tracks = new List<TrackBinding>();
        foreach (var track in clip.Tracks)
        {
            var obj = track.Path.Length == 0 ? root : root.Transform.Find(track.Path)?.SceneObject;
            // A missing object or component is skipped without a warning, unlike a property name
            // that is not registered.
            if (obj is null)
                continue;
            if (BindTrack(clip, track, obj) is { } binding)
                tracks.Add(binding);
        }
        var events = clip.EventArray;
        var calls = new EventCall[events.Length][];
        // Receivers come from the root object's components as they are now; a component added
        // later is not called until the clip is bound again.
        for (var i = 0; i < events.Length; i++)
            calls[i] = FindReceivers(root, events[i]);
        return new BoundClip(clip, tracks.ToArray(), calls);
    }

    private static TrackBinding? BindTrack(AnimationClip clip, ClipTrack track, SceneObject obj)
    {
        switch (track)
        {
            case VectorTrack v:
                return v.Property == VectorProperty.AnchoredPosition && obj.RectTransform is null
                    ? null
                    : new VectorBinding(obj.Transform, v);
            case FloatTrack f:
                if (AnimatableProperties.FindFloat(f.Property) is not { } fp)
                {
                    WarnUnknownProperty(clip, f.Property);
                    return null;
                }
                return FindComponent(obj, fp.Type) is { } fc
                    ? new FieldBinding<float>(fc, fp, f.Curve.Evaluate, static (a, b, w) => EngineMath.LerpUnclamped(a, b, w))
                    : null;
            case ColorTrack c:
                if (AnimatableProperties.FindColor(c.Property) is not { } cp)
                {
                    WarnUnknownProperty(clip, c.Property);
                    return null;
                }
                return FindComponent(obj, cp.Type) is { } cc
                    ? new FieldBinding<Color>(cc, cp, c.Values.Evaluate, static (a, b, w) => Color.Lerp(a, b, w))
                    : null;
            case ActiveTrack a:
                return a.Keys.Count == 0 ? null : new ActiveBinding(obj, a);
            case SpriteTrack s:
                if (s.Keys.Count == 0)
                    return null;
                var image = obj.GetComponent<Image>();
                var renderer = image is null ? obj.GetComponent<SpriteRenderer>() : null;
                return image is null && renderer is null ? null : new SpriteBinding(image, renderer, s);
            default:
                return null;
        }
    }

    private static void WarnUnknownProperty(AnimationClip clip, string property)
    {
        if (_warned.Add(clip.Name + "#" + property))
            EngineLog.Log(LogType.Warning, $"Clip \"{clip.Name}\" animates \"{property}\", which is not an animatable property.");
    }

    private static Component? FindComponent(SceneObject obj, Type type)
    {
        // The first live component assignable to the type wins, so a property registered for a
        // base type also finds derived components.
        foreach (var c in obj.Components)
            if (!c.IsDestroyed && type.IsInstanceOfType(c))
                return c;
        return null;
    }

    private static EventCall[] FindReceivers(SceneObject root, ClipEvent e)
    {
        var calls = new List<EventCall>();
        foreach (var component in root.Components)
        {
            if (component.IsDestroyed || FindMethod(component.GetType(), e.Method, e.Argument) is not { } method)
                continue;
            calls.Add(MakeCall(component, method, e.Argument));
        }
        return calls.ToArray();
    }

    // A void method with one parameter the argument fits, else one without parameters.
    private static MethodInfo? FindMethod(Type type, string name, object? argument)
    {
        // The argument's type is part of the key because it decides which overload fits.
        var key = (type, name + "\n" + argument?.GetType().FullName);
        if (_methods.TryGetValue(key, out var cached))
            return cached;
        MethodInfo? best = null;
        // Searches from the concrete type upward, one level at a time, which also reaches private
        // methods of base classes. The nearest level with a match wins, so a parameterless method
        // on a derived class beats a one-parameter method on its base.
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // The return type is not tested here; MakeCall picks the kind of receiver by it.
                if (m.Name != name || m.IsGenericMethodDefinition)
                    continue;
                var ps = m.GetParameters();
                if (ps.Length == 1 && Convertible(argument, ps[0].ParameterType))
                {
                    best = m;
                    break;
                }
                if (ps.Length == 0)
                    best ??= m;
            }
            if (best is not null)
                break;
        }
        _methods[key] = best;
        return best;
    }

    /// <summary>
    /// Null fits reference and nullable parameters. Numbers, bools and strings may be converted to
    /// a primitive parameter, but not to an enum, since enums are not primitive types.
    /// </summary>
    private static bool Convertible(object? argument, Type type) =>
        argument is null ? !type.IsValueType || Nullable.GetUnderlyingType(type) is not null
        : type.IsInstanceOfType(argument) || (argument is IConvertible && type.IsPrimitive);

    private static EventCall MakeCall(Component target, MethodInfo method, object? argument)
    {
        var ps = method.GetParameters();
        // Converted once, at binding. An int 3 for a float parameter becomes 3f here; left as an
        // int it would fail the type test in ActionReceiver and arrive as 0. The invariant culture
        // reads "1.5" the same on every machine.
        if (ps.Length == 1 && argument is IConvertible && !ps[0].ParameterType.IsInstanceOfType(argument))
            argument = Convert.ChangeType(argument, ps[0].ParameterType, System.Globalization.CultureInfo.InvariantCulture);
        if (method.ReturnType != typeof(void))
            return new EventCall(new ReflectedReceiver(method, target), argument);
        if (ps.Length == 0)
            return new EventCall(new ActionReceiver(method.CreateDelegate<Action>(target)), null);
        var p = ps[0].ParameterType;
        // The parameter type is known only at run time, so the delegate and its receiver are built
        // by reflection once, and firing is then a plain delegate call.
        var action = method.CreateDelegate(typeof(Action<>).MakeGenericType(p), target);
        var receiver = (EventReceiver)Activator.CreateInstance(typeof(ActionReceiver<>).MakeGenericType(p), action)!;
        return new EventCall(receiver, argument);
    }
}
