using System.Numerics;
using Vornel.Engine.Physics;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;
using Vornel.Sim;

namespace Vornel.Client.Ui.Hud;

using Vornel.Client.Battlefield;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The HUD layer over the battlefield: the containers of the status bars, the deploy zone (and its permanent
/// outline on an AR table), the ground point under a screen point for drags, pings and hints, and the markers
/// of opponents' card plays.
/// </summary>
public class PlayBattlefieldControl : Control, IBattlefieldHud
{
    /// <summary>The result of one ground query (a value: a drag asks for one or two every frame).</summary>
    public readonly struct GroundHit
    {
        public readonly bool isOverBattlefield;
        public readonly bool isValidPosition;
        /// <summary>In the map's own space, x clamped to the placement band; zero when not over the battlefield.</summary>
        public readonly Vector3 hitPoint;
        /// <summary>The point moved onto the restriction circle's rim, at height 0, when that happened.</summary>
        public readonly Vector3? correctedPoint;

        public GroundHit(bool isOverBattlefield) => this.isOverBattlefield = isOverBattlefield;

        public GroundHit(bool isOverBattlefield, Vector3 hitPoint, bool isValidPosition, Vector3? correctedPoint)
        {
            this.isOverBattlefield = isOverBattlefield;
            this.hitPoint = hitPoint;
            this.isValidPosition = isValidPosition;
            this.correctedPoint = correctedPoint;
        }
    }

    /// <summary>A tutorial's restriction of deployments: the ground centre (x, z) in <c>center.X</c> and <c>center.Y</c>.</summary>
    public readonly record struct Sphere(Vector3 center, float radius);

    public RectTransform? unitsContent;
    public RectTransform? basesContent;
    public SelectableObjectControlGroup? statusGroup;
    public WorldSprintZoneControl? worldSprintZoneTemplate;
    public PlayEnemyActionControl? enemyActionTemplate;
    public float restrictPlayPadding = 50;
    public PlayControl.FxHelper? fxHelper;
    public Simulation.Mode mode;
    public Sphere? restrictionCircle;
    public bool sprintZoneDisabled;

    private WorldSprintZoneControl? _worldSprintZoneControl;
    private WorldSprintZoneControl? _arWorldSprintZoneControl;
    private ContextScheduledMachine<PlayBattlefieldControl>? _machine;
    private readonly RayHit[] _hits = new RayHit[16];
    private PlayHintControl? _hint;
    private readonly List<GroundInput> _groundHits = new();

    protected override void Initialize()
    {
        base.Initialize();
        if (context.Player.NewUserStep <= TutorialStep.AccountLink)
            ToggleHealthBars(false);
        _machine = new ContextScheduledMachine<PlayBattlefieldControl>(this);
        _machine.Start(new Init(), true);
    }

    protected override void Shutdown()
    {
        _machine?.Stop();
        _machine = null;
        fxHelper = null;
        Destroy(_worldSprintZoneControl);
        _worldSprintZoneControl = null;
        Destroy(_arWorldSprintZoneControl);
        _arWorldSprintZoneControl = null;
        base.Shutdown();
    }

    public void ToggleHealthBars(bool toggled)
    {
        unitsContent?.SceneObject.SetActive(toggled);
        basesContent?.SceneObject.SetActive(toggled);
    }

    /// <summary>The deploy zone, cloned under the map's content object on first use.</summary>
    public WorldSprintZoneControl? sprintZone => _worldSprintZoneControl is { IsDestroyed: false } zone ? zone : _worldSprintZoneControl = CloneZone();

    public WorldSprintZoneControl? arSprintZone => _arWorldSprintZoneControl;

    private WorldSprintZoneControl? CloneZone()
    {
        if (worldSprintZoneTemplate == null)
            return null;
        var zone = Clone(worldSprintZoneTemplate, context);
        if (context.Battle.World?.GetWorldContentObject() is { } content)
            zone.Transform.SetParent(content.Transform, keepWorldPose: false);
        return zone;
    }

    public void DisableSprintZone() => sprintZoneDisabled = true;

    public void EnableSprintZone() => sprintZoneDisabled = false;

    public GroundHit GetGroundHit(Vector2 screenPos, Sim.Card? card) =>
        card == null ? GetGroundHit(screenPos, 0, 0) : GetGroundHit(screenPos, (int)card.entMinPlaceX, (int)card.entMaxPlaceX);

    public Vector3 GetBattlefieldCoords(Vector2 screenPos, Sim.Card? card, bool correctedPosition)
    {
        var hit = GetGroundHit(screenPos, card);
        return correctedPosition && hit.correctedPoint is { } corrected ? corrected : hit.hitPoint;
    }

    public void ShowStatus(EEntity entity, bool isBase)
    {
        if (PlayControl.Of(context) is { } hud && PlayUnitStatusControl.Alloc(isBase) is { } bar)
            bar.Show(entity, hud.battlefield?.statusGroup);
    }

    /// <summary>Shows the hint over the cards' overlay, in the one hint control made on the first.</summary>
    public void Hint(Sim.Card card, int count, FixedV3 position, int playerId)
    {
        if (_hint is not { IsDestroyed: false })
        {
            _hint = null;
            var template = context.Screens.Template<PlayHintControl>();
            var overlay = PlayControl.Of(context)?.cards?.overlay;
            if (template == null || overlay == null)
                return;
            _hint = Clone(template);
            _hint.SetParent(overlay);
        }
        _hint.data = new PlayHintControl.Data(card, count, position, playerId);
    }

    public void Spawned(int playerId, string? uid)
    {
        if (_hint is { IsDestroyed: false } hint)
            hint.SpawnEvent(playerId, uid);
    }

    /// <summary>
    /// The ground point under a screen point, in the map's own space, with x kept inside team A's placement band
    /// less the margins; with a restriction circle, a point just outside it is moved onto its rim and one farther
    /// out is not valid.
    /// </summary>
    public GroundHit GetGroundHit(Vector2 screenPos, int xMinRestriction, int xMaxRestriction)
    {
        if (context.Battle.World?.camera is not { } camera)
            return new GroundHit(false);
        var ray = camera.ScreenPointToRay(new Vector3(screenPos, 0));
        var n = RayCasts.Into(ray, _hits);
        var found = -1;
        for (var i = 0; i < n && found < 0; i++)
        {
            _groundHits.Clear();
            _hits[i].Object.GetComponents(_groundHits);
            if (_groundHits.Count > 0)
                found = i;
        }
        _groundHits.Clear();
        if (found < 0)
            return new GroundHit(false);
        var point = _hits[found].Point;
        if (context.Battle.World.GetWorldMap() is { } map)
            point = map.Transform.InverseTransformPoint(point);
        var half = (context.Battle.Runner?.MapLength ?? 0f) / 2;
        point.X = Math.Min(Math.Max(point.X, -half + xMaxRestriction), half - xMinRestriction);
        if (restrictionCircle is not { } circle)
            return new GroundHit(true, point, true, null);
        var c = new Vector2(circle.center.X, circle.center.Y);
        var p = new Vector2(point.X, point.Z);
        var d = Vector2.Distance(p, c);
        if (d <= circle.radius)
            return new GroundHit(true, point, true, null);
        if (d <= circle.radius + restrictPlayPadding)
        {
            var q = c + Vector2.Normalize(p - c) * circle.radius;
            return new GroundHit(true, point, true, new Vector3(q.X, 0, q.Y));
        }
        return new GroundHit(true, point, false, null);
    }

    /// <summary>Once the AR table is placed, a second zone stays shown on it as the battlefield's outline.</summary>
    protected override void Update()
    {
        if (!ARController.IsArPositionSet || _arWorldSprintZoneControl != null || worldSprintZoneTemplate == null ||
            context.Battle.World?.GetWorldContentObject() is not { } content)
            return;
        var zone = Instantiate(worldSprintZoneTemplate, null);
        zone.Transform.SetParent(content.Transform, keepWorldPose: false);
        zone.ManualInitialize(context);
        zone.UpdateSize();
        if (zone.battleFieldMesh?.mRenderer is { Material: { } material } && Shader.Find(SceneShaders.UNLIT_TRANSPARENT) is { } shader)
            material.Shader = shader;
        zone.Show();
        var p = zone.Transform.Position;
        zone.Transform.Position = new Vector3(p.X, p.Y + 0.2f, p.Z);
        _arWorldSprintZoneControl = zone;
    }

    private void OnPlayCard(PlayCardEvent pc)
    {
        var runner = context.Battle.Runner;
        var player = runner?.GetSimPlayer(pc.playerId);
        var self = runner?.Self;
        // An unknown player (a malformed record) shows nothing.
        if (player == null || player == self || (self != null && player.team == self.team))
            return;
        if (context.Player.Data?.entities?.GetValueOrDefault(pc.cardUid ?? "") is not { } entity || entity.IsSpawnInstant)
            return;
        if (enemyActionTemplate == null)
            return;
        var marker = Clone(enemyActionTemplate, context, usePool: true);
        if (unitsContent != null)
            marker.SetParent(unitsContent);
        marker.data = pc;
    }

    private void OnStartPreview()
    {
        if (!sprintZoneDisabled)
            sprintZone?.Show();
    }

    private void OnEndPreview()
    {
        if (!sprintZoneDisabled)
            sprintZone?.Hide();
    }

    /// <summary>Waits for the HUD root to hand over its event hub.</summary>
    public class Init : ContextState<PlayBattlefieldControl>
    {
        public override Result Update() => Context.fxHelper == null ? Result.Continue : Result.TransitionTo(new Listen());
    }

    /// <summary>Shows and hides the deploy zone with the card previews; turns opponents' plays into markers.</summary>
    public class Listen : ContextState<PlayBattlefieldControl>
    {
        public override void TransitionIn()
        {
            base.TransitionIn();
            var owner = Context;
            bindings.On(static e => ref e.onPlayCard, owner.OnPlayCard);
            if (owner.fxHelper is { } helper)
            {
                bindings.Add(() => helper.startPreview += owner.OnStartPreview, () => helper.startPreview -= owner.OnStartPreview);
                bindings.Add(() => helper.endPreview += owner.OnEndPreview, () => helper.endPreview -= owner.OnEndPreview);
            }
        }
    }
}
