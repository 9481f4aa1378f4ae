using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.Effects;
using Vornel.Engine.Physics;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;
using Vornel.Engine.Time;

namespace Vornel.Client.Battlefield;

using Vornel.Client.Foundation;

/// <summary>The menu sounds of the currency flights.</summary>
public enum RewardSound { GoldIncrement, GemsReward, EliteReward }

/// <summary>
/// The one service that plays particle effects: pooled effects and tracers under one root, ground hits found by
/// probing the terrain under a point, and currency flights from a point of the screen to a named HUD target.
/// </summary>
public class FxManager : Component
{
    public const string FX_ROOT_PATH = "World/Fx";
    public const string DEFAULT_GROUND_FX = "GroundGrassFx";
    public const string DEFAULT_TRACER = "Bullet";
    public const string COIN_FX = "CoinToHudFx";
    public const string GEM_FX = "GemToHudFx";
    public const string XP_FX = "ExperienceToHudFx";
    public const string ELITE_FX = "EliteToHudFx";
    public const string ELITE_BAR_FX = "EliteToBarFx";

    /// <summary>Where the effects go back to when the world goes; handed over by the app.</summary>
    public Transform? home;
    /// <summary>Plays the menu sound of a currency flight; set by the app.</summary>
    public Action<RewardSound>? playUISound;
    /// <summary>Asks the HUD to hide its currency while a gold flight lands; set by the app.</summary>
    public Action? hideCurrency;
    /// <summary>Whether a missing effect is worth a warning; set by the app.</summary>
    public Func<bool>? isDevMode;

    public event Action<int>? OnReceivedGold;
    public event Action<int>? OnReceivedGems;
    public event Action<int>? OnReceivedXp;

    private readonly Dictionary<string, FxTarget> _fxTarget = new(StringComparer.Ordinal);
    private FxPool<ParticleEffect> _fxPool = null!;
    private FxPool<GOBullet> _tracerPool = null!;
    private Transform _fxRoot = null!;
    private int _groundFxMask;
    private readonly RayHit[] _groundHits = new RayHit[16];

    public Transform fxRoot => _fxRoot;
    public FxPool<ParticleEffect> fxPool => _fxPool;
    public FxPool<GOBullet> tracerPool => _tracerPool;
    public int groundFxMask => _groundFxMask;

    protected override void Awake()
    {
        StandInLog.Record(nameof(FxManager));
        _fxRoot = new SceneObject("Fx").Transform;
        _groundFxMask = 1 << (BattlefieldLayers.TerrainZones % 32);
        _fxPool = new FxPool<ParticleEffect>(_fxRoot, FX_ROOT_PATH);
        _tracerPool = new FxPool<GOBullet>(_fxRoot, FX_ROOT_PATH);
    }

    // ---- effects --------------------------------------------------------------------------------------------------

    /// <summary>An effect at the node's pose; parented, it sits at the node's origin and follows it.</summary>
    public ParticleEffect? PlayFx(string? id, Transform? at, bool parentToTranfo, bool resetScale)
    {
        if (at == null || at.IsDestroyed)
            return null;
        var fx = _fxPool.AllocFromPool(id, true);
        if (fx == null)
            return null;
        var t = fx.Transform;
        t.Rotation = at.Rotation;
        t.Position = at.Position;
        if (parentToTranfo)
        {
            t.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            if (resetScale)
                t.LocalScale = Vector3.One;
            t.SetParent(at, keepWorldPose: false);
        }
        else
        {
            t.Rotation = at.Rotation;
            t.Position = at.Position;
        }
        fx.Play();
        return fx;
    }

    public ParticleEffect? PlayFx(string? id, Vector3 position)
    {
        var fx = _fxPool.AllocFromPool(id, true);
        if (fx == null)
            return null;
        fx.Transform.Position = position;
        fx.Play();
        return fx;
    }

    /// <summary>The hit effect of the ground under a map-local point: the first hit surface's, else the world's default.</summary>
    public ParticleEffect? PlayGroundFx(Vector3 position, WorldManager? world)
    {
        var id = world?.GetWorldGroundInfo()?.hitFx is { Length: > 0 } hit ? hit : DEFAULT_GROUND_FX;
        var ray = new Ray(position + new Vector3(0, 50, 0), new Vector3(0, -1, 0));
        var n = RayCasts.Into(ray, _groundHits, 100f, new LayerMask(_groundFxMask));
        for (var i = 0; i < n; i++)
        {
            if (_groundHits[i].Object.GetComponent<GroundInfo>() is { } ground)
            {
                id = ground.hitFx;
                break;
            }
        }
        var fx = _fxPool.AllocFromPool(id, true);
        if (fx == null)
            return null;
        var content = world?.GetWorldContentObject();
        fx.Transform.Position = content != null ? content.Transform.TransformPoint(position) : position;
        fx.Play();
        return fx;
    }

    /// <summary>A pooled tracer from start to end (map-local); a "Bullet" when the pool has none of that id.</summary>
    public GOBullet? DrawTracer(string? id, Vector3 start, Vector3 end)
    {
        var bullet = _tracerPool.AllocFromPool(id, true) ?? _tracerPool.AllocFromPool(DEFAULT_TRACER, true);
        if (bullet == null)
            return null;
        bullet.Transform.LocalPosition = start;
        bullet.target = end;
        bullet.Init();
        return bullet;
    }

    public void PreloadFx(string id, int count) => _fxPool.Preload(id, count);

    public string GetAssetName(string id) => _fxPool.GetAssetName(id);

    /// <summary>Back under its pool root; the caller deactivates it.</summary>
    public void ReleaseFx(SceneObject effect) => _fxPool.Release(effect);

    public void StopAllFx()
    {
        foreach (var fx in _fxPool)
            if (!fx.IsDestroyed)
                fx.Stop(true, StopBehaviour.StopEmittingAndClear);
    }

    public void ShutDownPools()
    {
        _fxPool.ShutDown();
        _tracerPool.ShutDown();
    }

    public void ParentToWorld(Transform world) => _fxRoot.SetParent(world, keepWorldPose: false);

    public void UnParentToWorld()
    {
        if (!_fxRoot.IsDestroyed)
            _fxRoot.SetParent(home, keepWorldPose: false);
    }

    // ---- currency flights -----------------------------------------------------------------------------------------

    public void ReceivedGold(long amount, Vector3 start, string? targetName = null)
    {
        playUISound?.Invoke(RewardSound.GoldIncrement);
        ReceivedFX(COIN_FX, GetPaticleCountForGold(amount), (int)amount, start, Or(targetName, FxTarget.COINS_TARGET_NAME),
            OnReceivedGold, HideCurrencyForReceiveGold);
    }

    public void ReceivedGems(long amount, Vector3 start, string? targetName = null)
    {
        playUISound?.Invoke(RewardSound.GemsReward);
        ReceivedFX(GEM_FX, GetPaticleCountForGems(amount), (int)amount, start, Or(targetName, FxTarget.GEMS_TARGET_NAME),
            OnReceivedGems, HideCurrencyForReceiveGold);
    }

    public void ReceivedXp(long amount, Vector3 start, string? targetName = null)
    {
        playUISound?.Invoke(RewardSound.GoldIncrement);
        ReceivedFX(XP_FX, GetParticleCountForXp(amount), (int)amount, start, Or(targetName, FxTarget.XP_TARGET_NAME),
            OnReceivedXp, null);
    }

    public void ReceivedEliteTokens(int count, Vector3 start, string? targetName, Action<int>? onArrival, Action? onFinished)
    {
        playUISound?.Invoke(RewardSound.EliteReward);
        ReceivedFX(ELITE_FX, count, count, start, targetName, onArrival, onFinished);
    }

    public void CashedEliteTokens(int count, Vector3 start, string? targetName, Action<int>? onArrival, Action? onFinished) =>
        ReceivedFX(ELITE_BAR_FX, count, count, start, targetName, onArrival, onFinished);

    private static string Or(string? name, string fallback) => string.IsNullOrEmpty(name) ? fallback : name;

    /// <summary>N particles carrying V between them fly from the start to the named target.</summary>
    public void ReceivedFX(string id, int count, int value, Vector3 start, string? targetName, Action<int>? onArrival, Action? onFinished)
    {
        if (count == 0)
            return;
        if (targetName == null || !_fxTarget.TryGetValue(targetName, out var target))
            return;
        var fx = _fxPool.AllocFromPool(id, true);
        if (fx == null)
        {
            if (isDevMode?.Invoke() == true)
                Debug.Warning("Particle System named {0} not found in fxPool", id);
            return;
        }
        fx.Transform.Position = start;
        if (fx.GetComponent<IFXEmitter>() is not { } emitter)
            return;
        target.RegisterEmitter(emitter, onArrival, onFinished);
        emitter.Play(count, value, target.Transform);
    }

    /// <summary>Particle i of N carries ⌈R ÷ (N − i)⌉ of the R not yet handed out (never more than R): they add up.</summary>
    public static int ParticleShare(int remaining, int count, int index)
    {
        var left = count - index;
        if (left <= 0)
            return remaining;
        var share = (int)Math.Ceiling(remaining / (double)left);
        return Math.Min(share, remaining);
    }

    /// <summary>As the flights were tuned: the counts do not grow with the amount everywhere.</summary>
    public static int GetPaticleCountForGold(long v) => v switch
    {
        <= 200 => 3,
        <= 575 => 7,
        <= 1250 => 12,
        <= 2750 => 7,
        <= 16500 => 25,
        <= 35000 => 50,
        _ => 10,
    };

    public static int GetPaticleCountForGems(long v) => v switch
    {
        <= 200 => 10,
        <= 575 => 25,
        <= 1250 => 35,
        _ => 60,
    };

    public static int GetParticleCountForXp(long v) => v < 5 ? (v > 0 ? (int)v : 0) : (int)(2 * Math.Sqrt(v));

    public void HideCurrencyForReceiveGold() => hideCurrency?.Invoke();

    // ---- targets --------------------------------------------------------------------------------------------------

    public void RegisterFxTarget(string name, FxTarget target)
    {
        Debug.Assert(!_fxTarget.ContainsKey(name));
        _fxTarget[name] = target;
    }

    public void UnRegisterFxTarget(string name, FxTarget? target = null) => _fxTarget.Remove(name);

}

/// <summary>A HUD element that currency flights fly to; reachable by name while it is enabled.</summary>
public class FxTarget : Component
{
    public const string COINS_TARGET_NAME = "Coins";
    public const string GEMS_TARGET_NAME = "Gems";
    public const string ELITE_TOKENS_TARGET_NAME = "EliteTokens";
    public const string ELITE_TOKENS_PROGRESS_TARGET_NAME = "TokensProgress";
    public const string XP_TARGET_NAME = "Xp";
    public const string PACKAGE_COINS_TARGET_NAME = "PackageCoins";
    public const string PACKAGE_GEMS_TARGET_NAME = "PackageGems";
    public const string ANIM_NAME = "GoldReceived";

    public StateAnimator? animator;
    public RectTransform? fxParent;
    public string targetName = "";
    private readonly HashSet<IFXEmitter> _emitterEvents = new();
    private Action<int>? _customOnFxTarget;
    private Action? _customOnFxFinished;
    private bool _wasPlayingOnFxCollision;
    private readonly Action<int> _onFxTarget;
    private readonly Action _onFxFinished;

    public FxTarget()
    {
        _onFxTarget = OnFxTarget;
        _onFxFinished = OnFxFinished;
    }

    /// <summary>The callbacks belong to the target: a newly registered emitter replaces them for every emitter.</summary>
    public void RegisterEmitter(IFXEmitter emitter, Action<int>? onArrival, Action? onFinished)
    {
        if (!_emitterEvents.Add(emitter))
            return;
        emitter.ParticleEvent += _onFxTarget;
        _customOnFxTarget = onArrival;
        emitter.FinishedEvent += _onFxFinished;
        _customOnFxFinished = onFinished;
    }

    public void OnFxTarget(int value)
    {
        if (animator != null)
            animator.SetTrigger("Play");
        _customOnFxTarget?.Invoke(value);
    }

    public void OnFxFinished() => _customOnFxFinished?.Invoke();

    protected override void OnEnable()
    {
        if (animator != null && _wasPlayingOnFxCollision)
        {
            _wasPlayingOnFxCollision = false;
            animator.Play(ANIM_NAME);
        }
        if (!string.IsNullOrEmpty(targetName))
            BattlefieldHost.Parts.Fx?.RegisterFxTarget(targetName, this);
    }

    protected override void OnDisable()
    {
        if (animator != null && animator.HasBoundGraph && animator.GetCurrentState(0).Name == ANIM_NAME)
            _wasPlayingOnFxCollision = true;
        BattlefieldHost.Parts.Fx?.UnRegisterFxTarget(targetName, this);
        foreach (var emitter in _emitterEvents)
        {
            emitter.ParticleEvent -= _onFxTarget;
            emitter.FinishedEvent -= _onFxFinished;
        }
        _customOnFxTarget = null;
        _customOnFxFinished = null;
        _emitterEvents.Clear();
    }
}

/// <summary>A light of an effect: a flash that fades by 10 a second, back to full whenever the effect is enabled.</summary>
public class FxLight : Component
{
    private Light? _light;
    private float _startIntensity;

    protected override void Awake()
    {
        _light = GetComponent<Light>();
        _startIntensity = _light?.Intensity ?? 0f;
    }

    protected override void OnEnable()
    {
        if (_light != null)
            _light.Intensity = _startIntensity;
    }

    protected override void Update()
    {
        if (_light != null)
            _light.Intensity -= 10f * EngineTime.DeltaTime;
    }
}

/// <summary>The damage-flash colour of a unit view: its flash clips animate it, the view copies it into its materials.</summary>
public class FxDamage : Component
{
    public const string FX_COLOR_PROPERTY = "FxDamage.fxColor";

    public Color fxColor = Color.Black;

    static FxDamage() => AnimatableProperties.Register<FxDamage>(FX_COLOR_PROPERTY, static (d, c) => d.fxColor = c, static d => d.fxColor);
}

/// <summary>Marks a string field that names an effect, for the content tools.</summary>
[AttributeUsage(AttributeTargets.Field)]
public class FxAttribute : Attribute
{
    public Dictionary<string, List<string>> options = new();
    public string label = "";
}

/// <summary>A catalogue of effect templates for authoring; nothing reads it while the game runs.</summary>
public class FxRegistry
{
    public List<Template> directFire = new(), directImpact = new(), projectileFire = new(), projectileImpact = new(),
        infantryFire = new(), infantryImpact = new(), deathAir = new(), deathVehicle = new(), sprint = new(),
        misc = new(), groundHitFx = new();
}
