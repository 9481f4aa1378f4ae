/*
 * Gives unit kinds their battlefield views on top of GOBaseUnit, and moves the streak of a shot. A
 * building is set up in OnSpawn, which picks its facing, calls PlaceDecoration and arms the idle
 * timer that Update counts down. Its overtime fire depends on the world's tick event, hooked in
 * Start and unhooked in OnDestroy through the delegate kept in _onTicked. The other unit classes
 * add nothing to their base, except that airplanes swap the aim state. GOBullet must be armed
 * through Init; Update then moves it and finally deactivates it.
 */
using System.Numerics;
using Vornel.Engine.Animation;
using Vornel.Engine.Effects;
using Vornel.Engine.Objects;
using Vornel.Engine.Time;
using Vornel.Sim;

namespace Vornel.Client.Battlefield;

using Vornel.Client.Foundation;

/// <summary>
/// Headquarters and towers: they face their side of the map, carry the owner's faction decoration, idle with random
/// variations and burst into flames when overtime starts.
/// </summary>
public class GOBaseBuilding : GOBaseUnit
{
    public const string ENVIRONMENT_TEMPLATES = "World/Environment/Templates/";

    public Transform? aimingRoot;
    public SceneObject? detailRoot;
    public ParticleEffect? factoryFx;
    public ParticleEffect? airportFx;
    public string overtimeFireFx = "";
    public StateAnimator? buildingAnimator;
    public Transform? decorationRoot;
    private float _idleTime;
    private Action<int>? _onTicked;

    public float idleTime => _idleTime;

    public override void OnSpawn(Vector3 spawnDir, string? attack1Uid, string? attack2Uid)
    {
        base.OnSpawn(spawnDir, attack1Uid, attack2Uid);
        // −sign(x), and 1 facing straight across: a plain −x would squash a building facing another way.
        var z = spawnDir.X > 0 ? -1f : 1f;
        Transform.LocalScale = new Vector3(1f, 1f, z);
        if (z < 0 && aimingRoot != null)
        {
            var s = aimingRoot.LocalScale;
            aimingRoot.LocalScale = new Vector3(s.X, s.Y, -s.Z);
            aimingRoot.LocalRotation = Rotations.Euler(0, 180, 0);
            Transform.LocalRotation = Rotations.Euler(0, -90, 0);
        }
        PlaceDecoration();
        // A missing world or runner counts as 1v1, so the detail shows then too.
        detailRoot?.SetActive((BattlefieldHost.Parts.World?.runner?.Mode ?? Simulation.Mode.M1v1) == Simulation.Mode.M1v1);
        _idleTime = 10f;
        if (buildingAnimator != null)
        {
            buildingAnimator.SetTrigger("factoryunlock");
            factoryFx?.Play();
            buildingAnimator.SetTrigger("airportunlock");
            airportFx?.Play();
        }
    }

    public override void InitDebugRoot()
    {
        // Must come first: it has to leave debugRoot set, as the next line uses it without a null
        // check.
        CreateDebugRoot();
        debugRoot!.LocalScale = Vector3.One;
    }

    /// <summary>The owner's faction-skin decoration, else the sandbags of the building's faction.</summary>
    public void PlaceDecoration()
    {
        if (decorationRoot == null)
            return;
        // Any missing link in this chain gives a null owner, which leads to the sandbags just as
        // an empty skin does.
        var owner = BattlefieldHost.Parts.World?.runner?.SimulationContext?.world?.FindEntityById(entityId)?.player;
        var skin = owner?.factionSkin;
        var name = string.IsNullOrEmpty(skin) ? Prefix(Name) + "_base_sandbags" : skin;
        // Loading comes before the old children are destroyed, so a template that can't be found
        // leaves the present decoration standing.
        if (BattlefieldHost.Parts.Bundles?.Load<Template>(ENVIRONMENT_TEMPLATES + name) is not { } template)
            return;
        // A building reused from the pool keeps one decoration, not one per spawn.
        Utils.DestroyChildren(decorationRoot.SceneObject);
        var decoration = template.Instantiate(decorationRoot);
        decoration.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        decoration.Transform.LocalScale = Vector3.One;
    }

    private static string Prefix(string name)
    {
        // Keeps the text before the first underscore: "ab_tower_2" gives "ab", and a name without
        // an underscore comes back whole.
        var i = name.IndexOf('_');
        return i < 0 ? name : name[..i];
    }

    protected override void Start()
    {
        base.Start();
        if (BattlefieldHost.Parts.World?.runner != null && BattlefieldHost.Parts.World is { } world)
        {
            _onTicked ??= OnSimulationTicked;
            world.OnWorldSimulationTick += _onTicked;
        }
    }

    protected override void OnDestroy()
    {
        if (_onTicked != null && BattlefieldHost.Parts.World is { } world)
            world.OnWorldSimulationTick -= _onTicked;
        base.OnDestroy();
    }

    /// <summary>
    /// The subscription lasts from Start to OnDestroy, so ticks keep arriving while the building
    /// waits in the pool.
    /// </summary>
    public void OnSimulationTicked(int tick)
    {
        // A pooled building (destroyed earlier) is off the battlefield: it does not burn where the pool keeps it.
        if (isFree || isReleasing || BattlefieldHost.Parts.World?.runner?.GetClientUpdate(tick) is not { } update)
            return;
        var events = update.GetEvents();
        for (var i = 0; i < events.Count; i++)
            if (events[i].type == SimEventType.MatchOvertime)
                BattlefieldHost.Parts.Fx?.PlayFx(overtimeFireFx, Transform.Position);
    }

    protected override void Update()
    {
        base.Update();
        // The timer is tested before it is reduced, so the idle plays on the frame after it drops
        // below zero. It restarts even when there is no unitAnimator.
        if (_idleTime < 0f)
        {
            if (unitAnimator != null)
            {
                WorldUtils.SetTriggerSafe(unitAnimator, IDLE_TRIGGER);
                // The upper bound of Next is exclusive: the variation is 1 or 2, and the next wait
                // below is 10 to 50 seconds.
                WorldUtils.SetIntegerSafe(unitAnimator, IDLE_STATE_VALUE, Utils.Random.Next(1, 3));
            }
            _idleTime = Utils.Random.Next(10, 51);
        }
        else
        {
            _idleTime -= EngineTime.DeltaTime;
        }
    }
}

/// <summary>
/// GOAirplane derives from this, so a type test for helicopters matches airplanes as well.
/// </summary>
public class GOHelicopter : GOBaseUnit { }

/// <summary>An aircraft aims without a trigger, a sound or an effect.</summary>
public class GOAirplane : GOHelicopter
{
    public override BaseUnitAttackMachine.BaseUnitAttackState CreateAimState() => new AirplaneAimState();

    public class AirplaneAimState : BaseUnitAttackMachine.BaseUnitAttackState
    {
        public AirplaneAimState() : base(BaseUnitAttackMachine.eState.eAim) { }
    }
}

public class GOBike : GOBaseUnit { }

public class GOHmg : GOBaseUnit { }

public class GOInfantry : GOBaseUnit { }

public class GOCommando : GOInfantry { }

public class GOEngineer : GOInfantry { }

/// <summary>The streak of one direct-fire shot: flies from its start to its target over its lifetime.</summary>
public class GOBullet : Component
{
    public float lifetime = 0.1f;
    public bool instant;
    public Vector3 target;
    private Vector3 _startPos;
    private float _startLifetime;
    /// <summary>
    /// Negative means not in flight; until Init runs, Update only snaps to the target and
    /// deactivates.
    /// </summary>
    private float _currentLifeTime = -1f;
    private TrailRenderer? _trailRenderer;

    protected override void Start() => _trailRenderer = GetComponentInChildren<TrailRenderer>(true);

    /// <summary>
    /// Set the local position and lifetime before calling, since both are captured here. The trail
    /// is looked up again because Init may run before Start, and cleared so that a reused bullet
    /// draws no streak from its old place.
    /// </summary>
    public void Init()
    {
        _startPos = Transform.LocalPosition;
        _startLifetime = _currentLifeTime = lifetime;
        (_trailRenderer ??= GetComponentInChildren<TrailRenderer>(true))?.Clear();
    }

    protected override void Update()
    {
        if (_currentLifeTime >= 0f)
        {
            // The fraction is the lifetime left, so it falls from 1 at the start to 0 at the
            // target. With a lifetime of 0.1 and 0.04 left, the bullet has covered 60% of the way.
            // The zero check avoids dividing by zero, and an instant shot sits on the target but
            // still lasts its full lifetime.
            Transform.LocalPosition = instant || _startLifetime <= 0f
                ? target
                : Vector3.Lerp(target, _startPos, _currentLifeTime / _startLifetime);
            _currentLifeTime -= EngineTime.DeltaTime;
            return;
        }
        // The last step rarely lands exactly on the target, so one frame puts it there and the
        // following one hides it.
        if (Transform.LocalPosition != target)
            Transform.LocalPosition = target;
        else
            SceneObject.SetActive(false);
    }
}
