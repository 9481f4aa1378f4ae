using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.Backends;
using Vornel.Engine.Objects;
using Vornel.Sim;

namespace Vornel.Client.Ui.Hud;

using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The status bar over a unit: a row of health pips (more for bigger, higher-level units), a level badge (a star
/// for a scripted special unit), mirrored for the opposing side. Bars come from two pools (units, bases), follow
/// their entity late in every frame, animate the loss, regeneration and damage of hit points and the over-heal,
/// and end themselves once the entity's hit points reach 0. Tapping a building's bar selects the building.
/// </summary>
public class PlayUnitStatusControl : ObjectControl
{
    /// <summary>The entity a bar shows. A bar keeps its own (<see cref="Show"/>): bars are pooled, spawns are many.</summary>
    public sealed class Data(EEntity entity, SelectableObjectControlGroup? group)
    {
        // A bar's own, made empty with the bar at the warm-up and filled at each showing before it is shown.
        internal Data() : this(null!, null) { }

        public EEntity entity { get; internal set; } = entity;
        public SelectableObjectControlGroup? group { get; internal set; } = group;
    }

    public const float Y_SAFE_BORDER = 20f;
    public const string LEVEL_SPRITE = "img_ingame_level_{0}";

    // The digits' sprite paths, made once rather than at every spawn.
    private static readonly string[] LevelSpritePaths = Enumerable.Range(0, 10)
        .Select(static d => UI.GetSpritePath(string.Format(LEVEL_SPRITE, d), UI.SpriteCategory.World)).ToArray();

    // Loaded once for the bundles that gave them: each load of a sprite from its bundle makes it again (8.5 KB a bar).

    private static Sprite? LevelSprite(int digit, object? bundles)
    {
        if ((uint)digit >= 10)
            return null;
        var battle = Pools;
        if (!ReferenceEquals(battle.LevelSpritesFrom, bundles))
        {
            Array.Clear(battle.LevelSprites);
            battle.LevelSpritesFrom = bundles;
        }
        return battle.LevelSprites[digit] ??= UI.GetSprite(LevelSpritePaths[digit]);
    }

    /// <summary>Where a bar waits before its first placement: off the screen.</summary>
    public static readonly Vector3 OutOfSight = new(1000, 1000, 0);


    public Image? backGround;
    public PlayHealthPointControl[] healthPoints = Array.Empty<PlayHealthPointControl>();
    public Image? firstNumber;
    public Image? secondNumber;
    public Image? starImage;
    public ClickCatcher? clickCatcher;
    public float baseBackgroundXInitial = 26f;
    public float baseBackgroundXTickSize = 8f;

    private Data? _data;
    private Data? _own;
    private ContextScheduledMachine<PlayUnitStatusControl>? _machine;
    // Made once per bar and started again at each use, as are its states.
    private ContextScheduledMachine<PlayUnitStatusControl>? _madeMachine;
    private Init? _init;
    private Idle? _idle;
    private Selected? _selected;
    protected bool _hasInitPosition;
    protected bool _hasInitHp;
    protected bool _hasInitOverheal;
    protected long _lastHpValue;
    protected int _hpBarsCount;
    protected int _currentNotchId = -1;
    protected bool _isBase;
    protected bool _isOtherTeam;
    private readonly Action _onStop;
    private readonly Action _onPointerClick;

    public PlayUnitStatusControl()
    {
        _onStop = OnStop;
        _onPointerClick = OnPointerClick;
    }

    public bool selected { get; set; }

    // The pools are filled and drawn from outside any control: the HUD's context, else the game's.
    private static ScreenContext HudContext => PlayControl.Root?.context ?? ScreenContext.Root;

    // The battle's entities and its loading draw bars from the pools and warm them, without a context: the root's session keeps them.
    private static ScreenMemory.BattleMemory Pools => ScreenContext.Root.Session.Memory.Battle;

    public static int PooledBases => Pools.BaseBars.Count;
    public static int PooledUnits => Pools.UnitBars.Count;

    public EEntity? entity => _data?.entity;
    public bool isBase => _isBase;
    public bool isOtherTeam => _isOtherTeam;
    public int hpBarsCount => _hpBarsCount;
    public int currentNotchId => _currentNotchId;
    public bool IsRunning => _machine is { IsStarted: true };

    /// <summary>
    /// A bar from its pool, else a new one from the in-game template, under the status container of the battle
    /// HUD, initialised. Before the HUD exists it waits under the UI pool's root. None without the templates.
    /// </summary>
    public static PlayUnitStatusControl? Alloc(bool isBase)
    {
        var context = HudContext;
        var pool = isBase ? Pools.BaseBars : Pools.UnitBars;
        PlayUnitStatusControl? bar = null;
        while (bar == null && pool.Count > 0)
            bar = pool.Pop() is { IsDestroyed: false } pooled ? pooled : null;
        if (bar == null)
        {
            var template = isBase ? context.Screens.Template<PlayBaseStatusControl>() : context.Screens.Template<PlayUnitStatusControl>();
            if (template == null)
                return null;
            bar = Instantiate(template, null);
        }
        var battlefield = PlayControl.Root?.battlefield;
        var parent = (isBase ? battlefield?.basesContent : battlefield?.unitsContent) ?? context.Battle.PoolRoot;
        if (parent != null)
            bar.Transform.SetParent(parent, keepWorldPose: false);
        bar._isBase = isBase;
        bar.Initialize();
        return bar;
    }

    /// <summary>Makes the given numbers of base and unit bars, their pips' clips bound, and returns them to their pools,
    /// so that a battle's frames take made ones.</summary>
    public static void Warm(int baseBars, int unitBars)
    {
        var context = HudContext;
        var bars = new List<PlayUnitStatusControl>(baseBars + unitBars);
        for (var i = 0; i < baseBars + unitBars; i++)
            if (Alloc(i < baseBars) is { } bar)
                bars.Add(bar);
        var graphics = 0;
        foreach (var bar in bars)
        {
            // Each graphic's mesh built once now, so that a bar's first showing does not grow it.
            foreach (var graphic in bar.GetComponentsInChildren<Graphic>(true))
            {
                graphic.Rebuild();
                graphics++;
            }
            foreach (var pip in bar.healthPoints)
                pip.BindClips();
            bar._own ??= new Data();
            bar.ReturnToPool();
        }
        for (var digit = 0; digit < 10; digit++)
            LevelSprite(digit, context.Effects.Bundles);
        // The bars draw on the base HUD's canvas: room for all of them and the HUD itself, so that its buffers do
        // not grow while the battle runs.
        if (context.Screens.Windows?.baseHud?.GetComponent<Canvas>() is { } canvas)
            canvas.Reserve(HUD_VERTICES + graphics * VERTICES_PER_GRAPHIC, HUD_BATCHES + bars.Count * BATCHES_PER_BAR);
    }

    // What the battle HUD draws without any status bar, with room to spare, and what a bar's graphic and batches
    // take at most (a sliced background is nine quads).
    private const int HUD_VERTICES = 4096;
    private const int HUD_BATCHES = 256;
    private const int VERTICES_PER_GRAPHIC = 8;
    private const int BATCHES_PER_BAR = 2;

    /// <summary>Forgets the parked bars and the level sprites.</summary>
    public static void ClearPool()
    {
        var battle = Pools;
        battle.UnitBars.Clear();
        battle.BaseBars.Clear();
        Array.Clear(battle.LevelSprites);
        battle.LevelSpritesFrom = null;
    }

    /// <summary>Shows that entity through the bar's own data.</summary>
    public void Show(EEntity entity, SelectableObjectControlGroup? group)
    {
        // Let go first: the setter unbinds the entity shown before.
        data = null;
        if (_own == null)
            _own = new Data(entity, group);
        else
        {
            _own.entity = entity;
            _own.group = group;
        }
        data = _own;
    }

    public override object? data
    {
        get => _data;
        set
        {
            _data = value as Data;
            OnUpdateUI();
        }
    }

    protected override void Initialize()
    {
        base.Initialize();
        _machine = _madeMachine ??= new ContextScheduledMachine<PlayUnitStatusControl>(this);
        _machine.onStop += _onStop;
        // Made with the bar (the warm-up makes every bar), not at its first unit.
        _idle ??= new Idle();
        _machine.Start(_init ??= new Init(), true);
        if (clickCatcher != null)
            clickCatcher.OnClick += _onPointerClick;
    }

    protected override void Shutdown()
    {
        if (clickCatcher != null)
            clickCatcher.OnClick -= _onPointerClick;
        if (_machine is { } machine)
        {
            machine.onStop -= _onStop;
            if (machine.IsStarted)
                machine.Stop();
        }
        _machine = null;
        data = null;
        _hasInitPosition = false;
        _hasInitHp = false;
        _hasInitOverheal = false;
        _isOtherTeam = false;
        _lastHpValue = 0;
        base.Shutdown();
    }

    /// <summary>Forgets the stopped machine, no longer hearing its stop.</summary>
    protected void StopListening()
    {
        if (_machine is { } machine)
        {
            machine.onStop -= _onStop;
            // A bar ended before its entity (pre-allocated) still has its machine waiting for data.
            if (machine.IsStarted)
                machine.Stop();
        }
        _machine = null;
    }

    /// <summary>The machine stopped: the bar is reset and waits in its pool under the UI pool's root.</summary>
    public virtual void OnStop() => ReturnToPool();

    // A base bar's own stop keeps it in place, so the warm-up pools bars through this rather than their stop.
    private void ReturnToPool()
    {
        if (_machine != null)
            _machine.onStop -= _onStop;
        Shutdown();
        (_isBase ? Pools.BaseBars : Pools.UnitBars).Push(this);
        if (context.Battle.PoolRoot is { } root)
            Transform.SetParent(root, keepWorldPose: false);
    }

    protected override void OnEnable()
    {
        if (_data == null)
            return;
        if (!_hasInitHp)
            InitHealthPoints();
        else
            SetHealthColor();
        UpdateComponents();
    }

    protected override void LateUpdate()
    {
        if (_data != null)
            UpdateComponents();
    }

    public void OnPointerClick() => selected = !selected;

    public bool ShouldDestroy() => _data == null || _data.entity.CurrentHp <= 0;

    public static int GetMaxLevel(CardData.Rarity rarity, StaticData? data)
    {
        var c = data?.constants;
        if (c == null)
            return 1;
        return rarity switch
        {
            CardData.Rarity.Common => c.commonMaxLevel,
            CardData.Rarity.Rare => c.rareMaxLevel,
            CardData.Rarity.Epic => c.epicMaxLevel,
            _ => c.legendaryMaxLevel,
        };
    }

    /// <summary>Whether the simulation knows a custom id for the entity: a scripted special unit.</summary>
    protected bool IsSpecialUnit => _data != null && !string.IsNullOrEmpty(context.Battle.Runner?.GetEntityCustomId(_data.entity.id));

    protected override void OnUpdateUI()
    {
        if (_data == null)
            return;
        var special = IsSpecialUnit;
        starImage?.SceneObject.SetActive(special);
        firstNumber?.SceneObject.SetActive(!special);
        secondNumber?.SceneObject.SetActive(!special);
        if (SceneObject.ActiveInHierarchy)
        {
            if (!_hasInitHp)
                InitHealthPoints();
            else
                SetHealthColor();
        }
        if (!special)
            ShowLevel(_data.entity.Level);
        UpdateComponents();
    }

    /// <summary>The level badge: tens and units, in the other order on the mirrored side.</summary>
    internal void ShowLevel(int level)
    {
        var units = LevelSprite(level % 10, context.Effects.Bundles);
        if (level > 9)
        {
            var tens = LevelSprite(level / 10 % 10, context.Effects.Bundles);
            if (firstNumber != null)
            {
                firstNumber.Enabled = true;
                firstNumber.Sprite = _isOtherTeam ? units : tens;
            }
            if (secondNumber != null)
                secondNumber.Sprite = _isOtherTeam ? tens : units;
        }
        else
        {
            if (firstNumber != null)
                firstNumber.Enabled = false;
            if (secondNumber != null)
                secondNumber.Sprite = units;
        }
    }

    /// <summary>The pip count by type and level, the colours, the mirroring; the whole row starts lit.</summary>
    public virtual void InitHealthPoints()
    {
        var entity = _data!.entity;
        _hpBarsCount = PipCount(entity.Data?.type, entity.Level, entity.uid, context.Player.Data);
        SetHealthColor();
        InitializeMirrorContent();
        _hasInitHp = true;
        _lastHpValue = -1;
        _currentNotchId = _hpBarsCount - 1;
        _hasInitOverheal = entity.CurrentHp > entity.MaxHp;
    }

    /// <summary>
    /// The pips of a unit: from its type's fewest to its most, by its level over its card's maximum level (a unit
    /// without card gets the most).
    /// </summary>
    public static int PipCount(Entity.Type? type, int level, string uid, StaticData? data)
    {
        var f = 1f;
        if (data?.entities?.ContainsKey(uid) == true && data.FindCardByUid(uid) is { } card)
            f = level / (float)Math.Max(1, GetMaxLevel(card.rarity, data));
        var (fewest, most) = PipRange(type);
        return fewest + (int)(f * (most - fewest));
    }

    public static (int fewest, int most) PipRange(Entity.Type? type) => type switch
    {
        Entity.Type.Infantry => (2, 4),
        Entity.Type.Heavy or Entity.Type.Truck => (3, 6),
        Entity.Type.Tank or Entity.Type.Building => (8, 10),
        _ => (4, 8),
    };

    public void SetHealthColor()
    {
        var owner = context.Battle.Runner?.GetSimPlayer(_data!.entity.playerId);
        var special = IsSpecialUnit;
        for (var i = 0; i < healthPoints.Length; i++)
        {
            var shown = i < _hpBarsCount;
            healthPoints[i].SceneObject.SetActive(shown);
            if (!shown)
                continue;
            healthPoints[i].isSpecialUnit = special;
            if (owner != null)
                healthPoints[i].SetPlayer(owner, context.Battle.Runner);
        }
    }

    protected void InitializeMirrorContent()
    {
        if (backGround?.RectTransform is { } bg)
            bg.SizeDelta = new Vector2(baseBackgroundXInitial + baseBackgroundXTickSize * _hpBarsCount, bg.SizeDelta.Y);
        var manager = context.Battle.Runner;
        _isOtherTeam = manager != null && !manager.IsGoodTeam(_data!.entity.Team);
        FlipScale(Transform);
        var digitScale = new Vector3(_isOtherTeam ? -1 : 1, 1, 1);
        if (firstNumber != null)
            firstNumber.Transform.LocalScale = digitScale;
        if (secondNumber != null)
            secondNumber.Transform.LocalScale = digitScale;
    }

    protected void FlipScale(Transform node)
    {
        var s = node.LocalScale;
        node.LocalScale = new Vector3(_isOtherTeam ? -MathF.Abs(s.X) : MathF.Abs(s.X), s.Y, s.Z);
    }

    protected void FlipScale(LayeredTextControl text)
    {
        text.alignment = _isOtherTeam ? Engine.UI.Text.TextAlignment.MiddleRight : Engine.UI.Text.TextAlignment.MiddleLeft;
        FlipScale(text.Transform);
    }

    protected void FlipScale(Engine.UI.Text.TextLabel text)
    {
        text.Alignment = _isOtherTeam ? Engine.UI.Text.TextAlignment.MiddleRight : Engine.UI.Text.TextAlignment.MiddleLeft;
        FlipScale(text.Transform);
    }

    /// <summary>Follows the entity on screen and animates the hit points; late in every frame.</summary>
    public virtual void UpdateComponents()
    {
        var entity = _data!.entity;
        var cam = context.Battle.World?.camera;
        var node = entity.SceneNode;
        if (cam == null || node == null)
        {
            _lastHpValue = entity.CurrentHp;
            return;
        }
        var hud = context.Screens.Windows?.baseHud?.canvas;
        var hudCam = hud?.Camera;
        var depth = hud?.PlaneDistance ?? 0f;
        if (ARController.IsArPositionSet && cam.WorldToViewportPoint(node.Position).Z < 0)
        {
            Place(OutOfSight, hudCam, depth);
            return;
        }
        var anchor = node.Position;
        float? overrideX = null;
        if (entity.BaseUnit?.statusPos is { IsDestroyed: false } status)
        {
            var centre = entity.CenterWorldPosition;
            anchor = centre + cam.Transform.Up * (status.Position.Y - centre.Y);
            var c = cam.WorldToScreenPoint(centre);
            var x = hudCam != null ? hudCam.ScreenToWorldPoint(new Vector3(c.X, c.Y, depth)).X : c.X;
            overrideX = x + (_isOtherTeam ? 0.05f : -0.05f) * _hpBarsCount;
        }
        var s = cam.WorldToScreenPoint(anchor);
        s.Y = MathF.Min(s.Y, Screen.Height - Y_SAFE_BORDER);
        var w = hudCam != null ? hudCam.ScreenToWorldPoint(new Vector3(s.X, s.Y, depth)) : new Vector3(s.X, s.Y, 0);
        if (!_hasInitPosition)
        {
            Place(OutOfSight, hudCam, depth);
            _hasInitPosition = true;
        }
        else
        {
            Transform.Position = new Vector3(overrideX ?? w.X, w.Y, w.Z);
        }
        UpdateHitPoints(entity.CurrentHp, entity.MaxHp);
        _lastHpValue = entity.CurrentHp;
    }

    private void Place(Vector3 hudPoint, Engine.Rendering.Camera? hudCam, float depth)
    {
        var z = hudCam != null ? hudCam.ScreenToWorldPoint(new Vector3(0, 0, depth)).Z : 0f;
        Transform.Position = new Vector3(hudPoint.X, hudPoint.Y, z);
    }

    /// <summary>The pips follow the hit points: destroyed down to the new level, regenerated up to it, over-heal above the row.</summary>
    public void UpdateHitPoints(long cur, long max)
    {
        var last = _lastHpValue;
        if (!((cur != last || _hasInitOverheal) && last > 0 && _hasInitHp))
            return;
        _hasInitOverheal = false;
        var n = _hpBarsCount;
        var s = _currentNotchId;
        var t = Target(cur, max, n);
        if (cur > max || s >= n)
        {
            if (t < s && s > 0)
                while (s >= n && s > t && s >= 1)
                {
                    Pip(s - n)?.SetFullPoint(false);
                    s--;
                }
            while (s < t)
            {
                s++;
                if (s < n)
                {
                    Pip(s)?.SetFullPoint(false);
                }
                else if (Pip(s - n) is { } over)
                {
                    over.SetFullPoint(true);
                    over.Play(PlayHealthPointControl.OVERHEAL);
                }
            }
        }
        else
        {
            while (t < s)
            {
                Pip(s)?.Play(PlayHealthPointControl.DESTROY);
                s--;
            }
            while (s < t && s < n - 1)
            {
                s++;
                Pip(s)?.Play(PlayHealthPointControl.REGEN);
            }
        }
        if (cur <= last)
            for (var i = 0; i <= Math.Min(s, n - 1); i++)
                Pip(i)?.Play(PlayHealthPointControl.DAMAGE);
        _currentNotchId = s;
    }

    /// <summary>
    /// The highest pip to light: K = cur x N / max rounded (halves to even), less one from 2 up, so that one and
    /// two twelfths both light two pips; 0 at no hit points. A maximum of 0 or less counts as full.
    /// </summary>
    public static int Target(long cur, long max, int n)
    {
        if (cur <= 0)
            return 0;
        var k = max <= 0 ? n : (int)Math.Round(cur * (double)n / max, MidpointRounding.ToEven);
        return k > 1 ? k - 1 : k;
    }

    /// <summary>A row of <paramref name="pips"/> set up and lit, its last hit points and its side, as an entity's first update leaves it.</summary>
    internal void PrimeRow(int pips, long lastHp, bool otherTeam = false)
    {
        _hpBarsCount = pips;
        _currentNotchId = pips - 1;
        _hasInitHp = true;
        _lastHpValue = lastHp;
        _isOtherTeam = otherTeam;
    }

    /// <summary>One update's hit points, as the late-frame step sees them.</summary>
    internal void Observe(long cur, long max)
    {
        UpdateHitPoints(cur, max);
        _lastHpValue = cur;
    }

    private PlayHealthPointControl? Pip(int i) => (uint)i < (uint)healthPoints.Length ? healthPoints[i] : null;

    public class Init : ContextState<PlayUnitStatusControl>
    {
        public override Result Update() => Context._data == null ? Result.Continue : Result.TransitionTo(Context._idle ??= new Idle());
    }

    public class Idle : ContextState<PlayUnitStatusControl>
    {
        public override Result Update()
        {
            var bar = Context;
            if (bar.ShouldDestroy())
                return Result.Stop;
            if (bar.selected && bar._data!.entity.Data?.type == Entity.Type.Building)
                return Result.TransitionTo(bar._selected ??= new Selected());
            return Result.Continue;
        }
    }

    public class Selected : ContextState<PlayUnitStatusControl>
    {
        private WorldEntity? _entity;

        public override void TransitionIn()
        {
            base.TransitionIn();
            _entity = Context._data?.entity;
            // The selection is an event of the game's own bus: its hearer, the play sequence, names no screen.
            if (_entity != null)
                Context.context.Session.Events?.selectEntity?.Invoke(_entity, true);
        }

        public override Result Update()
        {
            var bar = Context;
            if (bar.ShouldDestroy())
                return Result.Stop;
            return bar.selected ? Result.Continue : Result.TransitionTo(bar._idle ??= new Idle());
        }

        public override void TransitionOut()
        {
            if (_entity != null)
                Context.context.Session.Events?.selectEntity?.Invoke(_entity, false);
            base.TransitionOut();
        }
    }
}
