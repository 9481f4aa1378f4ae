using Vornel.Engine.Animation;

namespace Vornel.Client.Ui.Hud;

using Vornel.Client.Ui.Framework;

/// <summary>
/// The deploy zone on the battlefield: shows and hides its mesh with an animation, and sizes it for a dragged
/// card (the split tweened, the arrow band and the placement margins set, then the mesh redrawn).
/// </summary>
public class WorldSprintZoneControl : Control
{
    public const string SHOW_TRIGGER = "Show";
    public const string HIDE_TRIGGER = "Hide";
    public const double SPLIT_TWEEN_SECONDS = 0.5;

    public StateAnimator? animator;
    public BattleFieldMesh? battleFieldMesh;

    private BattleFiedLineTweener? _battleFieldTweener;
    private bool _isFirstUpdate;
    private bool _shown;

    public bool shown => _shown;

    public BattleFiedLineTweener? tweener => _battleFieldTweener;

    protected override void Initialize()
    {
        base.Initialize();
        _isFirstUpdate = true;
        // A zone initialised again (scene controls are) drops its old tweener rather than leaving it scheduled.
        _battleFieldTweener?.Stop();
        _battleFieldTweener = battleFieldMesh != null ? new BattleFiedLineTweener(battleFieldMesh, 0.5) : null;
        // The mesh wakes (its buffers, mesh and renderer made) here, at the battle's loading, not when the first drag
        // shows the zone; no frame is drawn in between.
        if (battleFieldMesh is { } mesh && !mesh.SceneObject.ActiveSelf)
        {
            mesh.SceneObject.SetActive(true);
            mesh.SceneObject.SetActive(false);
        }
    }

    protected override void Shutdown()
    {
        _battleFieldTweener?.Stop();
        _battleFieldTweener = null;
        base.Shutdown();
    }

    public void Show()
    {
        if (_shown)
            return;
        battleFieldMesh?.SceneObject.SetActive(true);
        animator?.SetTrigger(SHOW_TRIGGER);
        _shown = true;
    }

    public void Hide()
    {
        if (!_shown)
            return;
        animator?.SetTrigger(HIDE_TRIGGER);
        _shown = false;
    }

    /// <summary>Offered to the hide animation's end: the mesh goes away unless the zone was shown again meanwhile.</summary>
    public void OnHideAnimFinished(StateInfo stateInfo, int layer)
    {
        if (!_shown)
            battleFieldMesh?.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Sizes the zone for a dragged card. The split is set at once the first time after <see cref="Initialize"/>
    /// and when asked, otherwise tweened; the arrow band runs from the hit towards the map's +x end, at most
    /// <paramref name="zoneLength"/> long, as a fraction of the whole length.
    /// </summary>
    public void UpdateSize(PlayBattlefieldControl.GroundHit hit, float zoneLength, float xMin, float xMax, bool instantUpdate)
    {
        if (!hit.isOverBattlefield || !_shown || battleFieldMesh == null)
            return;
        var l = context.Battle.Runner?.MapLength ?? 0f;
        if (l <= 0)
            return;
        if (_battleFieldTweener != null)
        {
            if (instantUpdate || _isFirstUpdate)
            {
                _battleFieldTweener.Current = zoneLength / l;
                _isFirstUpdate = false;
            }
            else
            {
                _battleFieldTweener.TweenTo(zoneLength / l, SPLIT_TWEEN_SECONDS);
            }
        }
        battleFieldMesh.arrowsZonesSplit = Math.Min(zoneLength, Math.Max(l / 2 - hit.hitPoint.X, 0)) / l;
        battleFieldMesh.offsetXStart = xMin;
        battleFieldMesh.offsetXEnd = xMax;
        battleFieldMesh.Draw(context.Battle.Runner);
    }

    /// <summary>No split and no arrow band: the slow arrows cover the whole zone.</summary>
    public void UpdateSize()
    {
        if (battleFieldMesh == null)
            return;
        battleFieldMesh.zoneSplit = 0;
        battleFieldMesh.arrowsZonesSplit = 0;
        battleFieldMesh.Draw(context.Battle.Runner);
    }
}

/// <summary>Writes its value into the mesh's split; the mesh takes it at its next draw.</summary>
public class BattleFiedLineTweener : DoubleTweener
{
    private readonly BattleFieldMesh _target;

    public BattleFiedLineTweener(BattleFieldMesh battleField, double startingValue)
    {
        _target = battleField;
        Init(startingValue);
    }

    public BattleFieldMesh target => _target;

    protected override void Update()
    {
        if (_target is { IsDestroyed: false })
            _target.zoneSplit = (float)Current;
    }
}
