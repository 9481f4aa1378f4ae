using System.Numerics;
using Vornel.Engine.Animation;
using Vornel.Engine.Curves;
using Vornel.Engine.Effects;
using Vornel.Engine.Objects;
using Vornel.Engine.Time;
using Vornel.Sim;

namespace Vornel.Client.Battlefield;

using Vornel.Client.Foundation;

/// <summary>
/// Smoke, fire and broken parts of a unit: one more comes on, at the spot nearest the hit, each time the hit points
/// fall below the next step, and they go off again from the front of the list as the unit is healed.
/// </summary>
public class Damage : Component
{
    public List<SceneObject?> damageObjects = new();
    private int _totalActivated;

    public int totalActivated => _totalActivated;

    public void OnDamage(DamageEvent damage, EEntity? ee)
    {
        var n = damageObjects.Count;
        if (Quality.IsLow || string.IsNullOrEmpty(damage.attackUid) || _totalActivated >= n || ee == null || ee.MaxHp <= 0)
            return;
        var ratio = ee.CurrentHp / (double)ee.MaxHp;
        if (1.0 - _totalActivated / (double)(n + 1) <= ratio)
            return;
        var impact = GOBaseUnit.MapToWorldPoint(Utils.Vector3FromFixed(damage.impactPos));
        SceneObject? nearest = null;
        var best = float.MaxValue;
        foreach (var o in damageObjects)
        {
            if (o == null || o.IsDestroyed || o.ActiveInHierarchy)
                continue;
            var d = Vector3.Distance(o.Transform.Position, impact);
            if (d < best)
            {
                best = d;
                nearest = o;
            }
        }
        if (nearest == null)
            return;
        nearest.SetActive(true);
        _totalActivated++;
    }

    public void Heal(EEntity? ee)
    {
        var n = damageObjects.Count;
        if (_totalActivated == 0 || ee == null || ee.MaxHp <= 0)
            return;
        var h = ee.CurrentHp / (double)ee.MaxHp;
        while (h > 1.0 - _totalActivated / (double)n)
        {
            var first = damageObjects.Find(static o => o is { IsDestroyed: false, ActiveSelf: true });
            if (first == null)
                break;
            first.SetActive(false);
            _totalActivated = Math.Max(0, _totalActivated - 1);
        }
    }

    public void Reset()
    {
        _totalActivated = 0;
        foreach (var o in damageObjects)
            if (o is { IsDestroyed: false })
                o.SetActive(false);
    }
}

/// <summary>
/// Throws a dying unit along its curve: the flight animation ("die") moves the cursor, the add-ons carry and turn
/// the unit with it, and the landing leaves a crater and tells the unit view that the death is over.
/// </summary>
public class DeathCurve : Component
{
    public const string DIE_TRIGGER = "die";
    public const string CRATER = "crater_dynamic";
    public const float CRATER_RADIUS = 35f;
    public const float MAX_CRATER_HEIGHT = 20f;
    /// <summary>Curves of one template that fly deaths at once in a crowded battle (the overtime's).</summary>
    public const int AT_ONCE = 4;

    public BezierPath? curve;
    /// <summary>The curve's length comes from the curve itself.</summary>
    public BezierPath? curveMath;
    public PathCursor? cursor;
    public PathFollowRotation? rotateCursor;
    public PathFollowPosition? translateCursor;
    public StateAnimator? animator;
    public float forceConstantSpeed;
    public float speedMultiplier = 1f;
    private GOBaseUnit? _go;
    private Action? _onDeathFinished;

    public GOBaseUnit? unit => _go;

    // Landed curves wait, hidden, for the next death on their template: a death makes no object.
    private static readonly Dictionary<Template, Stack<DeathCurve>> _free = new();
    private Template? _template;

    /// <summary>A free curve of the template, else a new one; it is given back when the death lands.</summary>
    public static DeathCurve Take(Template template)
    {
        if (_free.TryGetValue(template, out var free))
            while (free.TryPop(out var curve))
                if (!curve.IsDestroyed)
                {
                    curve.SceneObject.SetActive(true);
                    return curve;
                }
        return Make(template);
    }

    /// <summary>Makes free curves of the template until it has <paramref name="count"/> (a battle's loading).</summary>
    public static void Warm(Template template, int count)
    {
        var free = FreeOf(template);
        while (free.Count < count)
            Make(template).GiveBack();
    }

    /// <summary>Warms each of a view's curves to <see cref="AT_ONCE"/> (a battle's loading).</summary>
    public static void WarmEach(Template?[] templates)
    {
        foreach (var template in templates)
            if (template != null)
                Warm(template, AT_ONCE);
    }

    /// <summary>The free curves of the template.</summary>
    public static int FreeCount(Template template) => _free.TryGetValue(template, out var free) ? free.Count : 0;

    /// <summary>Forgets the free curves (between battles; their objects go with the scene).</summary>
    public static void ResetPool() => _free.Clear();

    private void GiveBack()
    {
        if (_template == null)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        animator?.ResetToDefaults();
        SceneObject.SetActive(false);
        FreeOf(_template).Push(this);
    }

    private static DeathCurve Make(Template template)
    {
        var made = template.Instantiate<DeathCurve>();
        made._template = template;
        // Their arc tables and the flight's bindings made now, not at the curve's first death.
        _ = made.curve?.Length;
        _ = made.curveMath?.Length;
        made.animator?.BindClips();
        return made;
    }

    private static Stack<DeathCurve> FreeOf(Template template)
    {
        if (!_free.TryGetValue(template, out var free))
            _free[template] = free = new Stack<DeathCurve>();
        return free;
    }

    /// <summary>The animation speed for a sideways speed: a speed under 10 (or negative) counts as 10.</summary>
    public float SpeedFor(float speed)
    {
        if (forceConstantSpeed > 0f)
            return forceConstantSpeed;
        var length = (curveMath ?? curve)?.Length ?? 0f;
        if (length <= 0f)
            return speedMultiplier;
        return MathF.Abs(2f * MathF.Max(speed, 10f) / length) * speedMultiplier;
    }

    public void StartDeath(GOBaseUnit go, float speed, Action onDeathFinished)
    {
        if (go is GOTank)
            onDeathFinished();
        else
            _onDeathFinished = onDeathFinished;
        if (animator != null)
            animator.Speed = SpeedFor(speed);
        Transform.Position = go.Transform.Position;
        if (rotateCursor != null)
            rotateCursor.Target = go.Transform;
        if (translateCursor != null)
            translateCursor.Target = go.Transform;
        WorldUtils.SetTriggerSafe(animator, DIE_TRIGGER);
        _go = go;
        if (speed > 0f)
        {
            Transform.LocalScale = new Vector3(-1f, 1f, 1f);
            if (rotateCursor != null)
                rotateCursor.OffsetEuler = new Vector3(0f, 90f, 0f);
        }
        else
        {
            Transform.LocalScale = Vector3.One;
            if (rotateCursor != null)
                rotateCursor.OffsetEuler = new Vector3(0f, -90f, 0f);
        }
    }

    protected override void Update()
    {
        if (_go == null || _go.IsDestroyed || cursor == null || cursor.Distance01 <= 0.99f)
            return;
        var at = _go.Transform.Position;
        if (at.Y < MAX_CRATER_HEIGHT && !Quality.IsLow && _go.world?.parts?.Decals is { } decals)
            decals.SpawnDecal(CRATER, decals.decalsRoot.Parent?.InverseTransformPoint(at) ?? at, CRATER_RADIUS);
        var done = _onDeathFinished;
        _onDeathFinished = null;
        _go = null;
        done?.Invoke();
        GiveBack();
    }
}

/// <summary>Effects a state plays while it runs: after a delay, a number of times a little apart.</summary>
public class StateBehaviourFx : StateBehaviour
{
    public float delay;
    public int repeat = 1;
    public float repeatDelay = 0.2f;
    private float _nextPlayDelay;
    // Filled again at each entry, kept between them: a state entered again makes nothing.
    private readonly List<StateFxToPlay> _fxs = new();
    private int _repeatLeft;
    private WorldManager? _world;

    public override void OnStateEnter(StateAnimator animator, StateInfo state, int layer)
    {
        _nextPlayDelay = delay;
        _fxs.Clear();
        animator.SceneObject.GetComponentsInChildren(_fxs, false);
        _repeatLeft = repeat;
        _world = animator.GetComponentInParent<GOBase>()?.world;
    }

    public override void OnStateUpdate(StateAnimator animator, StateInfo state, int layer)
    {
        _nextPlayDelay -= EngineTime.DeltaTime;
        if (_nextPlayDelay >= 0f || _repeatLeft <= 0)
            return;
        foreach (var fx in _fxs)
        {
            if (fx.IsDestroyed)
                continue;
            fx.psToPlay?.Play(true);
            if (!string.IsNullOrEmpty(fx.dynamicFx) && !Quality.IsLow)
                _world?.parts?.Fx?.PlayFx(fx.dynamicFx, fx.Transform, true, true);
        }
        _nextPlayDelay = repeatDelay;
        _repeatLeft--;
    }
}

/// <summary>What a state effect plays on its node: a particle effect of its own and a pooled one by name.</summary>
public class StateFxToPlay : Component
{
    public ParticleEffect? psToPlay;
    public string dynamicFx = "";
}

/// <summary>Animation events that play a named sound, or one picked from a comma-separated list.</summary>
public class PlaySoundOnAnimationEvent : Component
{
    public void PlaySound(string soundName) =>
        GetComponentInParent<GOBase>()?.world?.parts?.Sounds?.PlaySound(soundName);

    public void PlayRandomSound(string sounds) => PlaySound(Utils.RandomPick(sounds.Split(',')));
}

/// <summary>Gives its state a random branch: "RandomSel" from 0 to <see cref="maxRandom"/> − 1 on entry.</summary>
public class RandomSelectorBehaviour : StateBehaviour
{
    public const string PARAM = "RandomSel";
    public int maxRandom = 2;

    public override void OnStateEnter(StateAnimator animator, StateInfo state, int layer) =>
        animator.SetInteger(PARAM, Utils.Random.Next(0, maxRandom));
}
