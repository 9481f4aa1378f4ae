/*
 * Runs the pooled marker that stands on the map under a dragged card, and holds the mesh component
 * its two arrow strips are drawn with. A use begins with SetData, which binds the card and fills
 * the range and previews, followed by Show and then UpdatePosition as the pointer moves. Show,
 * Hide and Play only raise flags, which the states of the machine started in Initialize read in
 * their Update to choose the next animation. When the machine stops, by Cancel or from a state,
 * the marker is destroyed, and a Shutdown from elsewhere stops the machine in turn.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;
using Vornel.Sim;

namespace Vornel.Client.Ui.Hud;

using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Match;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The drop marker on the battlefield under a dragged card: it stands at the ground point clamped to the map,
/// draws arrow strips from there to the player's own end and to the far end, the range of the card's attack (or a
/// picture for the bombers and the warthog), previews what the card's spawning attacks release, and plays its in,
/// out and drop animations, returning to its pool when the drop animation ends or the drag is cancelled.
/// </summary>
public class WorldDragControl : ObjectControl
{
    public const string ANIM_IN = "AnimIn";
    public const string ANIM_OUT = "AnimOut";
    public const string ANIM_PLAY = "AnimPlay";
    public const string PLAY_FINISHED = "PlayFinished";
    /// <summary>
    /// Local Y of the marker above its parent's origin; UpdatePosition changes only X and Z.
    /// </summary>
    public const float HEIGHT = 2f;

    /// <summary>
    /// Mutable because the marker keeps one instance and rewrites it for each card, so a reference
    /// held elsewhere changes with the next SetData.
    /// </summary>
    public sealed class Data
    {
        public Data(Sim.Card card, GOBaseUnit? unit, PlayControl.FxHelper? fxHelper, PlayBattlefieldControl? battlefield)
        {
            this.card = card;
            this.unit = unit;
            this.fxHelper = fxHelper;
            this.battlefield = battlefield;
        }

        public Sim.Card card { get; set; }
        /// <summary>
        /// With 2D previews the dragging ghost releases this unit to UnitsPool soon after SetData,
        /// so treat it as a source of attack settings for that refresh and do not keep it for
        /// later.
        /// </summary>
        public GOBaseUnit? unit { get; set; }
        public PlayControl.FxHelper? fxHelper { get; set; }
        public PlayBattlefieldControl? battlefield { get; set; }
    }

    public RangeHelper? rh;
    public SpriteRenderer? rhSampler;
    public QuadMesh? leftArrows;
    public QuadMesh? rightArrows;
    /// <summary>
    /// Texture repeats over the whole map length, shared between the two strips in proportion to
    /// their sizes.
    /// </summary>
    public float arrowsTiling = 25f;
    public StateAnimator? animator;
    public SpriteRenderer? bomberRange;
    public SpriteRenderer? firebomberRange;
    public SpriteRenderer? warthogRange;

    private EntityData? _eData;
    /// <summary>
    /// int.MinValue means not read yet; 0 could not serve, since it is the width cached when there
    /// is no runner.
    /// </summary>
    private int _mapWidth = int.MinValue;
    /// <summary>
    /// Requests waiting for the state machine. Each is cleared when the state that serves it is
    /// left, and all of them at Initialize.
    /// </summary>
    private bool _animIn;
    private bool _animOut;
    private bool _play;
    private bool _renderFinished;
    private Transform? _transform;
    /// <summary>
    /// Everything the attack previews put under the marker, 3D units and 2D quads in separate
    /// lists. DestroySpawnPreviews works from these lists, so a preview that is not added to one is
    /// not given back.
    /// </summary>
    private readonly UnitPreviews _spawnPreviews = new();
    private ContextScheduledMachine<WorldDragControl>? _machine;
    private readonly Action _onMachineStop;
    /// <summary>
    /// Kept after its first creation so that later image requests pass the same delegate.
    /// </summary>
    private OffscreenRenderer.OnRenderFinished? _onRenderFinish;
    // Made with the marker and used again at each of its uses from the pool.
    private Data? _own;
    private readonly Idle _idle = new();
    private readonly AnimIn _animInState = new();
    private readonly AnimOut _animOutState = new();
    private readonly AnimPlay _animPlayState = new();
    /// <summary>
    /// True while a stop or a destroy started here is under way. It breaks the circle in which
    /// stopping the machine destroys the marker and shutting the marker down stops the machine.
    /// </summary>
    private bool _ownStop;
    private bool _prepared;

    public WorldDragControl() => _onMachineStop = OnMachineStop;

    /// <summary>Shows the card's range and previews, with the data object the marker keeps for its uses.</summary>
    public void SetData(Sim.Card card, GOBaseUnit? unit, PlayControl.FxHelper? fxHelper, PlayBattlefieldControl? battlefield)
    {
        if (_own == null)
        {
            _own = new Data(card, unit, fxHelper, battlefield);
        }
        else
        {
            _own.card = card;
            _own.unit = unit;
            _own.fxHelper = fxHelper;
            _own.battlefield = battlefield;
        }
        // The cached entity belongs to the previous card, so it must go before the refresh or the
        // strips would follow the old card's settings.
        _eData = null;
        // When _own is already bound only its contents have changed, so the refresh is called
        // directly; otherwise assigning data binds it.
        if (ReferenceEquals(data, _own))
            UpdateUI();
        else
            data = _own;
    }

    /// <summary>
    /// Needs data to be bound: the properties built on it, and so UpdatePosition, fail before the
    /// first SetData.
    /// </summary>
    private Data D => (Data)data!;
    public Sim.Card card => D.card;
    public GOBaseUnit? unit => D.unit;
    public PlayControl.FxHelper? fxHelper => D.fxHelper;
    public PlayBattlefieldControl? battlefield => D.battlefield;
    public UnitPreviews spawnPreviews => _spawnPreviews;
    public State? CurrentState => _machine?.GetCurrentState();
    public bool renderFinished => _renderFinished;

    /// <summary>
    /// Looked up on first use and kept until SetData or Shutdown clears it. A card without entity
    /// data gives null, which is not remembered, so the lookup runs again at the next read.
    /// </summary>
    public EntityData? eData => _eData ??= context.Player.Data?.entities?.GetValueOrDefault(card.entityUid ?? "");

    public int mapWidth
    {
        get
        {
            if (_mapWidth == int.MinValue)
                _mapWidth = (int)(context.Battle.Runner?.MapWidth ?? 0f);
            return _mapWidth;
        }
    }

    protected override void Initialize()
    {
        base.Initialize();
        // A marker taken from the pool may carry requests from its last use; left set, they would
        // start an animation as soon as Idle updates.
        _animIn = _animOut = _play = _renderFinished = false;
        if (_machine == null)
        {
            _machine = new ContextScheduledMachine<WorldDragControl>(this);
            _machine.onStop += _onMachineStop;
        }
        // The machine object survives between uses, so it is created once but started at each one.
        _machine.Start(_idle, true);
        _transform = Transform;
        _spawnPreviews.Clear();
        PrepareMaterials();
    }

    // The own copies of the range's and the strips' materials, with the settings a drag writes, are made at the
    // marker's first use, which the battle's loading makes, not at the first drag.
    private void PrepareMaterials()
    {
        if (_prepared)
            return;
        _prepared = true;
        // Without a sampler the range and strips are fully opaque, the same fallback
        // UpdatePosition and Update use.
        var alpha = rhSampler?.Color.A ?? 1f;
        rh?.SetAlpha(alpha);
        foreach (var strip in (ReadOnlySpan<QuadMesh?>)[leftArrows, rightArrows])
        {
            strip?.SetAlpha(alpha);
            if (strip?.mRenderer?.Material is { } material)
                material.SetTextureScale(Material.MAIN_TEX, material.GetTextureScale(Material.MAIN_TEX));
        }
    }

    protected override void Shutdown()
    {
        base.Shutdown();
        _eData = null;
        // The next use may belong to a battle with another map, so the width has to be read again.
        _mapWidth = int.MinValue;
        // Skipped when the machine's own stop led here. Otherwise the flag is raised first, so
        // that OnMachineStop does not destroy a marker that is already shutting down.
        if (!_ownStop && _machine is { IsStarted: true } machine)
        {
            _ownStop = true;
            machine.Stop();
            _ownStop = false;
        }
        DestroySpawnPreviews();
    }

    private void OnMachineStop()
    {
        if (_ownStop)
            return;
        // Raised around Destroy so that a Shutdown it causes does not stop the machine a second
        // time.
        _ownStop = true;
        Destroy(this);
        _ownStop = false;
    }

    private void DestroySpawnPreviews()
    {
        // Without a world there is no pool to take the previews back, so the lists are only
        // emptied.
        if (context.Battle.World?.unitPreviewPool is { } pool)
            pool.DestroyPreviews(_spawnPreviews);
        else
            _spawnPreviews.Clear();
    }

    public void Show() => _animIn = true;

    /// <summary>
    /// The previews go at once, while the marker itself stays until the machine has played the out
    /// animation.
    /// </summary>
    public void Hide()
    {
        DestroySpawnPreviews();
        _animOut = true;
    }

    public void Play() => _play = true;

    /// <summary>Stops at once: the marker returns to its pool.</summary>
    public void Cancel() => _machine?.Stop();

    /// <summary>Places the marker at the ground point clamped to the map and sizes the strips to both ends.</summary>
    public void UpdatePosition(PlayBattlefieldControl.GroundHit groundHit, float zoneLength)
    {
        // Four cases: a disabled sprint zone hides both strips, a deploying entity shows only the
        // left, an instantly spawning one that does not deploy shows only the right, and the rest
        // show both. Missing entity data counts as the last case.
        var disabled = battlefield?.sprintZoneDisabled == true;
        var deploys = eData?.deploys == true;
        var showLeft = !disabled && (deploys || eData?.IsSpawnInstant != true);
        var showRight = !disabled && !deploys;
        leftArrows?.SceneObject.SetActive(showLeft);
        rightArrows?.SceneObject.SetActive(showRight);
        // Off the battlefield the hit point is not used: the marker keeps its last place and strip
        // sizes, though the strips' visibility has already been updated.
        if (!groundHit.isOverBattlefield)
            return;
        var length = (int)(context.Battle.Runner?.MapLength ?? 0f);
        var width = mapWidth;
        // The halves are whole numbers, so a length of 301 limits x to -150..150. The back
        // distance below uses the exact half and is then still 0.5 at x = 150.
        var x = Math.Clamp(groundHit.hitPoint.X, -length / 2, length / 2);
        var z = Math.Clamp(groundHit.hitPoint.Z, -width / 2, width / 2);
        (_transform ?? Transform).LocalPosition = new Vector3(x, HEIGHT, z);
        // Distance to the positive X end; the right strip takes the remainder. With length 300 and
        // x = 50 the left strip is 100 long and the right 200.
        var back = length / 2f - x;
        var alpha = rhSampler?.Color.A ?? 1f;
        // Repeats per unit of length, so the arrows keep their size while the strips stretch. With
        // 25 repeats on 300 units, strips of 100 and 200 get about -8.3 and 16.7; the minus runs
        // the left texture the other way. A length of 0 gives 0 instead of a division by zero.
        var tiling = length > 0 ? arrowsTiling / length : 0f;
        if (showLeft && leftArrows != null)
            Stretch(leftArrows, back, -back * tiling, alpha);
        if (showRight && rightArrows != null)
            Stretch(rightArrows, length - back, (length - back) * tiling, alpha);
    }

    private static void Stretch(QuadMesh strip, float size, float textureScale, float alpha)
    {
        // Draw builds the vertices from sizeX, so the size has to be set first.
        strip.sizeX = size;
        strip.mRenderer?.Material?.SetTextureScale(Material.MAIN_TEX, new Vector2(textureScale, 1));
        strip.Draw();
        strip.SetAlpha(alpha);
    }

    protected override void Update()
    {
        // The sampler's alpha is copied every frame, so whatever fades that one renderer fades the
        // range and both strips along with it.
        var alpha = rhSampler?.Color.A ?? 1f;
        rh?.SetAlpha(alpha);
        leftArrows?.SetAlpha(alpha);
        rightArrows?.SetAlpha(alpha);
    }

    /// <summary>The range display and the attack previews of the card.</summary>
    protected override void OnUpdateUI()
    {
        if (data is not Data d)
            return;
        // The marker may still show another card's previews and pictures, so all are removed
        // before the new card's are chosen.
        DestroySpawnPreviews();
        firebomberRange?.SceneObject.SetActive(false);
        bomberRange?.SceneObject.SetActive(false);
        warthogRange?.SceneObject.SetActive(false);
        var c = d.card;
        if (!c.entIsDeployable && !c.entIsReachAndAttackLocation)
        {
            // A zero radius stands for no range here; the call is still needed because the helper
            // may hold the last card's drawing.
            DrawRange(360, 0, 0);
            return;
        }
        var entity = context.Player.Data?.entities?.GetValueOrDefault(c.entityUid ?? "");
        var uid = c.entityUid ?? "";
        if (entity != null)
        {
            foreach (var attack in entity.attacks)
            {
                // Matches the data's attack to one of the unit's two attack slots by uid. Without
                // a unit or a match, info is null, and only an attack of type Spawn can then be
                // previewed.
                var info = d.unit?.attack1.attackUid == attack.uid ? d.unit?.attack1
                    : d.unit?.attack2.attackUid == attack.uid ? d.unit?.attack2 : null;
                var preview = info != null && !string.IsNullOrEmpty(attack.projectile) && info.renderAttackPreview;
                if (preview || attack.type == AttackData.Type.Spawn)
                {
                    // Attacks that release something show the released units instead of a range,
                    // and the loop goes on, so several such attacks can each add previews.
                    DrawRange(360, 0, 0);
                    // An attack that asks for its own preview is shown in 3D even where units are
                    // otherwise previewed as 2D quads.
                    if (preview || WorldManager.Use3DUnitsPreview())
                        PreviewSpawnUnits3D(attack, c, preview, info, _spawnPreviews.unitPreviews);
                    else
                        PreviewSpawnUnits2D(attack, c, info, _spawnPreviews.quadPreviews);
                    continue;
                }
                if (attack.maxRange > 0 && !uid.Contains("bl_warthog", StringComparison.Ordinal))
                {
                    // An angle of 0 in the data means no limit, hence the full circle.
                    var cone = attack.maxAngle == 0 ? 360f : attack.maxAngle;
                    // Without a minimum range the body's radius is added: maxRange 300 and
                    // RadiusXZ 12.7 draw 0 to 312. With a minimum range both limits are drawn as
                    // given.
                    if (attack.minRange == 0)
                        DrawRange(cone, 0, attack.maxRange + (int)entity.RadiusXZ);
                    else
                        DrawRange(cone, attack.minRange, attack.maxRange);
                    // The first attack with a range decides the display; attacks listed after it
                    // are not looked at, not even for previews.
                    break;
                }
                // Reached by attacks without a maximum range and by the warthog's. The loop
                // continues, so a later attack can draw over this circle.
                DrawRange(360, 0, (int)attack.radius);
            }
        }
        if (uid.Contains("rd_firebomber", StringComparison.Ordinal) || uid.Contains("bk_firebomber", StringComparison.Ordinal))
        {
            firebomberRange?.SceneObject.SetActive(true);
            // The picture replaces the range, so this must come after the loop, which may have
            // drawn one.
            DrawRange(360, 0, 0);
        }
        else if (uid.Contains("bl_bomber", StringComparison.Ordinal) || uid.Contains("bk_bomber", StringComparison.Ordinal))
        {
            bomberRange?.SceneObject.SetActive(true);
            DrawRange(360, 0, 0);
        }
        else if (uid.Contains("bl_warthog", StringComparison.Ordinal))
        {
            // Unlike the bombers, the range is not cleared here: what the loop drew last, such as
            // the circle of an attack's radius, stays beside the picture.
            warthogRange?.SceneObject.SetActive(true);
        }
    }

    private void DrawRange(float cone, int min, int max)
    {
        if (rh == null)
            return;
        rh.coneAngle = cone;
        rh.Draw(min, max);
    }

    /// <summary>Adds the attack's released units, greyed, to the list.</summary>
    public void PreviewSpawnUnits3D(AttackData attack, Sim.Card c, bool render3DProjectilePreview, GOBaseUnit.AttackInfo? info, List<GOBaseUnit> list)
    {
        var p = attack.projectile;
        var n = (int)attack.clipSize;
        if (n <= 0 || p == null || context.Player.Data?.entities?.GetValueOrDefault(p) is not { } pData)
            return;
        var desaturate = Shader.Find(SceneShaders.OPAQUE_DESATURATE);
        var runner = context.Battle.Runner;
        // Previews face the way the player's team advances, or along negative X when the team is
        // not known.
        var dir = runner?.Self?.team is { } team ? Utils.ToVector3(team.DefaultDirection) : -Vector3.UnitX;
        var map = context.Battle.World?.GetWorldMap()?.Transform;
        for (var i = 0; i < n; i++)
        {
            // A previewed projectile wears the skin of the unit that fires it; any other released
            // unit wears the skin of the player's own card for it, if there is one.
            var skin = info != null && pData.type == Entity.Type.Projectile && render3DProjectilePreview
                ? info.skinId
                : context.Player.User?.FindCardByUid(p)?.skin.Value;
            var u = UnitsPool.Alloc(p, skin);
            if (desaturate != null)
                WorldManager.Desaturate(u.SceneObject, desaturate);
            Vector3 local;
            if (render3DProjectilePreview && attack.isDistributedAround && runner?.SimulationContext is { } ctx && runner.TeamA is { } teamA)
            {
                // Rounds halves to the even number, so a width of 2.5 becomes 2 and 3.5 becomes 4.
                var w = (int)Math.Round(pData.Dimensions.X, MidpointRounding.ToEven);
                // The simulation's own spread formula is used, centred on zero because the result
                // is local to the marker. The index counts down: a clip of 3 passes 3, 2, 1.
                var t = ReachAndAttackLocation.Fire.CalculateTargetPosition(ctx, (int)attack.clipSize, n - i, Fixed.Create(w), FixedV3.ZERO, teamA);
                // The simulation's ground plane is X and Z, while the marker's is its local X and
                // Y, so z moves into Y.
                local = new Vector3((float)t.x.ToDouble(), (float)t.z.ToDouble(), 0);
            }
            else
            {
                local = CalculateSpawnUnitPreviewPosition(c, n, pData, i, context.Battle.Runner);
            }
            u.Transform.SetParent(Transform, keepWorldPose: true);
            u.Transform.LocalPosition = local;
            // The direction is turned with the map, so the units still face along it when the map
            // object is rotated.
            var forward = map != null ? map.TransformDirection(dir) : dir;
            // Comes after the placement, since the point looked at is measured from the unit's
            // final position.
            u.Transform.LookAt(u.Transform.Position + forward);
            if (render3DProjectilePreview)
                u.Transform.LocalScale = GOBaseUnit.UNIT_SCALE_V3;
            list.Add(u);
        }
    }

    /// <summary>Adds quads of the attack's released units to the list, hidden until their render is ready.</summary>
    public void PreviewSpawnUnits2D(AttackData attack, Sim.Card c, GOBaseUnit.AttackInfo? info, List<PlayUnitQuad> list)
    {
        var p = attack.projectile;
        var n = (int)attack.clipSize;
        // Must be cleared before the image is requested: a callback that runs during GetImage sets
        // it to true, and the quads made below then start visible.
        _renderFinished = false;
        if (n <= 0 || p == null || context.Player.Data?.entities?.GetValueOrDefault(p) is not { } pData)
            return;
        var skin = info != null && pData.type == Entity.Type.Projectile ? info.skinId : context.Player.User?.FindCardByUid(p)?.skin.Value;
        var image = context.Effects.Offscreen?.GetImage(pData, _onRenderFinish ??= OnPlayUnitRenderFinish, skin);
        for (var i = 0; i < n; i++)
        {
            if (context.Battle.World?.unitPreviewPool?.AllocPlayQuad() is not { } q)
                break;
            q.SceneObject.Name = c.uid;
            if (image != null && q.quadMesh?.Material is { } material)
                WorldManager.ShowImage(material, image);
            q.Transform.SetParent(Transform, keepWorldPose: false);
            q.Transform.LocalPosition = CalculateSpawnUnitPreviewPosition(c, n, pData, i, context.Battle.Runner);
            // If the image is not ready the quad stays hidden, and OnPlayUnitRenderFinish shows it
            // later through the list it is added to.
            q.SceneObject.SetActive(_renderFinished);
            list.Add(q);
        }
    }

    public void OnPlayUnitRenderFinish()
    {
        _renderFinished = true;
        foreach (var q in _spawnPreviews.quadPreviews)
            q.SceneObject.SetActive(true);
    }

    /// <summary>In the marker's plane (x along the map, y across it): helitroops in formation, anything else in a row.</summary>
    public static Vector3 CalculateSpawnUnitPreviewPosition(Sim.Card c, int qty, EntityData eData, int i, SimulationManager? runner)
    {
        if ((c.entityUid ?? "").Contains("helitroop", StringComparison.Ordinal) && runner != null)
        {
            var v = runner.GetSquadOffsetForRadius(i, qty, eData.RadiusXZ, Fixed.ZERO);
            return new Vector3((float)v.x.ToDouble(), (float)v.z.ToDouble(), 0);
        }
        // The row starts at the marker and grows along X by one body length per unit: with
        // Dimensions.X of 20, three units stand at 0, 20 and 40. Helitroops also come here when
        // there is no runner to give a formation.
        return new Vector3(i * eData.Dimensions.X, 0, 0);
    }

    /// <summary>
    /// The resting state between animations, whether the marker is in or out. A Show and a Hide
    /// made before the same update both take effect: AnimIn is entered first, and its Update then
    /// moves on to AnimOut.
    /// </summary>
    public class Idle : ContextState<WorldDragControl>
    {
        public override Result Update()
        {
            var m = Context;
            if (m._animIn)
                return Result.TransitionTo(m._animInState);
            if (m._animOut)
                return Result.TransitionTo(m._animOutState);
            return m._play ? Result.TransitionTo(m._animPlayState) : Result.Continue;
        }
    }

    public class AnimIn : ContextState<WorldDragControl>
    {
        private WorldDragControl? _marker;

        public override void TransitionIn()
        {
            base.TransitionIn();
            _marker = Context;
            // A trigger left over from a Hide would otherwise still be waiting in the animator and
            // could pull it out again.
            _marker.animator?.ResetTrigger(ANIM_OUT);
            _marker.animator?.SetTrigger(ANIM_IN);
        }

        public override Result Update()
        {
            var m = Context;
            // A Hide or a drop interrupts the animation without waiting for its end.
            if (m._animOut)
                return Result.TransitionTo(m._animOutState);
            if (m._play)
                return Result.TransitionTo(m._animPlayState);
            // With no animation to wait for the machine stops, which destroys the marker.
            if (m.animator is not { HasBoundGraph: true } a)
                return Result.Stop;
            var s = a.GetCurrentState(0);
            // The name is checked too, because the animator may still report its previous state
            // just after the trigger, and that one's time may already have passed 1.
            return s.IsName(ANIM_IN) && s.NormalizedTime >= 1f ? Result.TransitionTo(m._idle) : Result.Continue;
        }

        public override void TransitionOut()
        {
            if (_marker != null)
                _marker._animIn = false;
            base.TransitionOut();
        }
    }

    public class AnimOut : ContextState<WorldDragControl>
    {
        private WorldDragControl? _marker;

        public override void TransitionIn()
        {
            base.TransitionIn();
            _marker = Context;
            _marker.animator?.ResetTrigger(ANIM_IN);
            _marker.animator?.SetTrigger(ANIM_OUT);
        }

        public override Result Update()
        {
            var m = Context;
            if (m._animIn)
                return Result.TransitionTo(m._animInState);
            if (m._play)
                return Result.TransitionTo(m._animPlayState);
            if (m.animator is not { HasBoundGraph: true } a)
                return Result.Stop;
            var s = a.GetCurrentState(0);
            return s.IsName(ANIM_OUT) && s.NormalizedTime >= 1f ? Result.TransitionTo(m._idle) : Result.Continue;
        }

        public override void TransitionOut()
        {
            if (_marker != null)
                _marker._animOut = false;
            base.TransitionOut();
        }
    }

    /// <summary>
    /// Entered for the drop and left only by stopping: its Update does not read the Show and Hide
    /// requests.
    /// </summary>
    public class AnimPlay : ContextState<WorldDragControl>
    {
        private WorldDragControl? _marker;

        public override void TransitionIn()
        {
            base.TransitionIn();
            _marker = Context;
            _marker.animator?.SetTrigger(ANIM_PLAY);
        }

        public override Result Update()
        {
            var a = Context.animator;
            // Runs until the animator reaches its finished state; without a bound graph it stops
            // at once, so the marker cannot be left waiting.
            return a is { HasBoundGraph: true } && !a.GetCurrentState(0).IsName(PLAY_FINISHED) ? Result.Continue : Result.Stop;
        }

        public override void TransitionOut()
        {
            if (_marker != null)
                _marker._play = false;
            base.TransitionOut();
        }
    }
}

/// <summary>A strip of four vertices in its local XY plane, opaque at its start and fading out to its far end.</summary>
public class QuadMesh : Component
{
    public float sizeX = 100f;
    public float sizeZ = 150f;
    public MeshRenderer? mRenderer;

    private Vector3[]? _vertices;
    private Vector2[]? _uvs;
    private Color32[]? _colors;
    private int[]? _triangles;
    private MeshHolder? _mf;

    public Mesh? mesh => _mf?.SharedMesh;

    /// <summary>
    /// Draws with the sizes held in the fields, so a size set while the mesh holder was not yet
    /// known takes effect here.
    /// </summary>
    protected override void OnEnable()
    {
        _mf = GetComponent<MeshHolder>();
        Draw();
    }

    public void Draw()
    {
        if (_mf == null)
            return;
        // The arrays are made once and refilled, as Draw runs again with each position update of a
        // visible strip.
        if (_vertices is not { Length: >= 4 })
        {
            _vertices = new Vector3[4];
            _uvs = new Vector2[4];
            _colors = new Color32[4];
            _triangles = new int[24];
        }
        // The strip starts at x = 0 and is centred across it, so changing sizeX moves only the far
        // edge and the near one stays at the marker.
        _vertices[0] = new Vector3(0, -sizeZ / 2, 0);
        _vertices[1] = new Vector3(sizeX, -sizeZ / 2, 0);
        _vertices[2] = new Vector3(sizeX, sizeZ / 2, 0);
        _vertices[3] = new Vector3(0, sizeZ / 2, 0);
        // The texture runs from 1 at the near edge to 0 at the far one; the material's texture
        // scale multiplies this into the number of repeats.
        _uvs![0] = new Vector2(1, 0);
        _uvs[1] = new Vector2(0, 0);
        _uvs[2] = new Vector2(0, 1);
        _uvs[3] = new Vector2(1, 1);
        // Vertices 0 and 3 are the near edge and 1 and 2 the far one, so the fade runs along the
        // strip.
        _colors![0] = _colors[3] = new Color32(255, 255, 255, 255);
        _colors[1] = _colors[2] = new Color32(255, 255, 255, 0);
        // Two triangles, 0-1-2 and 0-2-3, share the diagonal and cover the rectangle.
        _triangles![0] = 0;
        _triangles[1] = 1;
        _triangles[2] = 2;
        _triangles[3] = 0;
        _triangles[4] = 2;
        _triangles[5] = 3;
        var m = _mf.SharedMesh;
        if (m == null)
            _mf.SharedMesh = m = new Mesh("QuadMesh");
        else
            m.Clear();
        m.SetVertices(_vertices);
        m.SetUvs(_uvs);
        m.SetColors(_colors);
        m.SetTriangles(_triangles);
        // The bounds must follow sizeX, or the strip could be culled by the extent of an earlier
        // size.
        m.RecalculateBounds();
    }

    public void SetAlpha(float alpha)
    {
        if (mRenderer?.Material is not { } material)
            return;
        var c = material.Color;
        // Called every frame, so the material is written only when the alpha really differs.
        if (c.A != alpha)
            material.Color = c.WithAlpha(alpha);
    }
}
