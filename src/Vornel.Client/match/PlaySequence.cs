using System.Globalization;
using Vornel.Engine;
using Vornel.Sim;

namespace Vornel;

/// <summary>
/// The common base of the battle sequences (online, offline, replay, local network): loading the battle scene and
/// warming every pool the battle draws from, reacting to each simulated tick (music, connection toasts, the event
/// bus, the victory and summary that end play), building selection, and the disposal that puts the client back into
/// its menu configuration whether the battle finished or was interrupted.
/// </summary>
public abstract class PlaySequence : Sequence
{
    public PlayControl? playControl { get; private set; }
    public PlayCommunicationControl? playCommunicationControl { get; private set; }

    /// <summary>The online sequence is replaying the past ticks of a resumed match.</summary>
    public bool isResuming;

    public bool isReplay;
    public bool warmupComplete;
    public MatchVictoryEvent? victoryEvent;
    public MatchSummaryEvent? summaryEvent;

    private readonly Dictionary<string, int> _fxToPreload = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _tracerToPreload = new(StringComparer.Ordinal);

    // The map scene this sequence loaded and has not unloaded: an interrupted battle unloads it when disposed.
    private string? _loadedMap;

    private readonly Action<int> _onTicked;
    private readonly Action<WorldEntity, bool> _onSelect;

    /// <summary>Attached to a results popup's arrival: emotes then target its player panels.</summary>
    protected readonly Action<MatchEndPopupControl> ContentMovedHandler;

    protected PlaySequence()
        : base(null)
    {
        _onTicked = OnSimulationTicked;
        _onSelect = OnSelectEntity;
        ContentMovedHandler = ChangeCommunicationTargetPosition;
    }

    /// <summary>From now on every simulated tick is reacted to, and (with <paramref name="selection"/>) selections.</summary>
    protected void ListenToBattle(bool selection = true)
    {
        Runner.OnTick += _onTicked;
        StartupTimings.Reached("battle");
        if (selection && Game.ClientEventsHelper is { } bus)
            bus.selectEntity += _onSelect;
    }

    /// <summary>Stops what <see cref="ListenToBattle"/> started; nothing when it was not started.</summary>
    protected void StopListeningToBattle()
    {
        Game.SimulationMgr?.OnTick -= _onTicked;
        if (Game.ClientEventsHelper is { } bus)
            bus.selectEntity -= _onSelect;
    }

    /// <summary>How a wait steps the simulation on each of its frames.</summary>
    protected enum Pace
    {
        /// <summary>Every tick that has fallen due by the frame.</summary>
        Due,

        /// <summary>One tick a frame, not paced by the tick length (warm-ups of replays and tutorials).</summary>
        OnePerFrame,

        /// <summary>At most one tick a frame, when due.</summary>
        OneDue,
    }

    /// <summary>Steps the simulation on each frame until the condition holds, yielding between frames.</summary>
    protected IEnumerable<Status> TickUntil(Func<bool> done, Pace pace = Pace.Due)
    {
        while (!done())
        {
            switch (pace)
            {
                case Pace.Due:
                    TickSimulation();
                    break;
                case Pace.OnePerFrame:
                    Runner.TickSimulation(0);
                    break;
                default:
                    Runner.TickSimulation(-1);
                    break;
            }
            if (done())
                yield break;
            yield return Status.Running;
        }
    }

    protected static SimulationManager Runner =>
        Game.SimulationMgr ?? throw new InvalidOperationException("no simulation runner");

    /// <summary>The battle HUD's templates.</summary>
    protected static UIInGameReferences InGameRefs =>
        Game.UI?.inGameRefs ?? throw new InvalidOperationException("no in-game references");

    /// <summary>A template the battle cannot do without.</summary>
    protected static T Require<T>(T? template) where T : Control =>
        template ?? throw new InvalidOperationException("no template for " + typeof(T).Name);

    /// <summary>Simulates every tick that has fallen due by this frame.</summary>
    public void TickSimulation()
    {
        var runner = Runner;
        while (runner.TickSimulation(-1))
        {
        }
    }

    /// <summary>
    /// The loading phase: bundles, the map scene, the HUD, and one of everything the battle will draw (unit views,
    /// towers, status bars, effects, tracers, drag controls), so that the first uses find pooled instances. Yields
    /// only while something is still loading, and once at its start.
    /// </summary>
    protected IEnumerable<Status> LoadScene()
    {
        yield return Status.Running;

        Input.MultiTouchEnabled = true;
        if (Game.OffscreenRenderers is { } renderers)
            renderers.menuLightEnabled = false;
        UnusedAssets.Operation? unload = null;
        if (QualityManager.IsLowMemory)
        {
            Game.UI?.pool?.ShutDownPool();
            unload = UnusedAssets.Unload();
        }
        var bundles = Game.AssetBundleMgr;
        var blocking = Game.GlobalProperties?.blockingBundlesInGame;
        bundles?.StartLoadingBundles(blocking, true);
        while (bundles != null && !bundles.AreBundlesLoaded(blocking))
        {
            bundles.StartLoadingBundles(blocking, false);
            yield return Status.Running;
        }

        var map = Runner.CurrentMatch?.map;
        var load = Game.World?.Load(map);
        _loadedMap = map;

        CreatePlayControl();

        foreach (var player in Runner.players ?? new List<Sim.Player>())
        {
            foreach (var card in player.cards.Values)
            {
                var bundle = bundles?.GetBundleName(string.Format(CultureInfo.InvariantCulture, "{0}",
                    UnitsPool.GetUnitObjectName(card.entityUid, null)), "");
                if (bundles != null && bundle != null)
                {
                    bundles.LoadBundle(bundle, false, true);
                    while (!bundles.IsBundleLoaded(bundle))
                    {
                        bundles.LoadBundle(bundle, false, false);
                        yield return Status.Running;
                    }
                }
                var view = UnitsPool.Alloc(card.uid, card.skin);
                PreloadFx(view);
                UnitsPool.Release(view);
            }
            var tower = string.Format(CultureInfo.InvariantCulture, "{0}_towermg", Sim.Player.GetFactionPrefix(player.faction));
            var first = UnitsPool.Alloc(tower, null);
            var second = UnitsPool.Alloc(tower, null);
            PreloadFx(first);
            UnitsPool.Release(first);
            UnitsPool.Release(second);
        }
        PlayUnitStatusControl.Warm(Runner.players?.Count ?? 0, 10);
        playControl?.WarmUp();
        Scheduler.Instance?.Reserve(Scheduler.Priority.Fsm, OfflineBattleView.MACHINES_A_PLAYER * (Runner.players?.Count ?? 0));

        while (load != null && !load.IsDone)
            yield return Status.Running;

        if (Game.UI is { hubOverlay: { } overlay } ui)
        {
            ui.RemoveHud(WindowsManager.HudLayer.Overlay, overlay);
            ui.hubOverlay = null;
        }

        CreatePlayCommunicationControl();
        playCommunicationControl?.SceneObject.SetActive(false);

        if (Game.FxMgr is { } fx)
        {
            var kept = new List<Engine.Effects.ParticleEffect>();
            foreach (var id in _fxToPreload.Keys)
            {
                for (var i = 0; i < 3; i++)
                {
                    if (fx.PlayFx(id, System.Numerics.Vector3.Zero) is { } effect)
                        kept.Add(effect);
                }
            }
            foreach (var effect in kept)
            {
                effect.Stop(true);
                effect.SceneObject.SetActive(false);
                fx.ReleaseFx(effect.SceneObject);
            }
        }

        if (Game.UI?.inGameRefs is { } refs)
        {
            if (refs.worldDragControl is { } drag)
                Control.Destroy(Control.Clone(drag, true));
            if (refs.playCardDragControl is { } ghost)
                Control.Destroy(Control.Clone(ghost, true));
        }

        if (Game.FxMgr is { } tracers)
        {
            foreach (var id in _tracerToPreload.Keys)
            {
                for (var i = 0; i < 20; i++)
                    tracers.DrawTracer(id, System.Numerics.Vector3.Zero, System.Numerics.Vector3.Zero);
            }
        }

        playControl?.battlefield?.sprintZone?.ManualInitialize();

        _fxToPreload.Clear();
        _tracerToPreload.Clear();
        Game.UI?.pool?.root?.SceneObject.SetActive(false);

        if (unload != null)
        {
            while (!unload.IsDone)
                yield return Status.Running;
            GC.Collect();
        }

        if (ARController.IsArPositionSet && ARController.Instance is { } ar)
        {
            if (Game.World?.GetWorldMap() is { } worldMap)
            {
                worldMap.Transform.LocalPosition = ar.savedWorldPosition ?? default;
                worldMap.Transform.LocalRotation = ar.savedWorldRotation ?? System.Numerics.Quaternion.Identity;
                if (ar.anchor is { } anchor)
                    worldMap.Transform.SetParent(anchor.Transform, keepWorldPose: true);
                worldMap.StartAR(true);
            }
            ar.StartAR(false);
            Game.AspectRatioManager?.SetMaxAspectRatio(3);
        }
    }

    /// <summary>Gathers the effect and tracer ids a unit view uses.</summary>
    public void PreloadFx(GOBaseUnit unit)
    {
        foreach (var attack in new[] { unit.attack1, unit.attack2 })
        {
            if (attack == null)
                continue;
            Add(_fxToPreload, attack.fireFxId);
            Add(_fxToPreload, attack.aimFxId);
            Add(_fxToPreload, attack.damageFxId);
            Add(_tracerToPreload, attack.bulletTracerId);
        }
        foreach (var sprint in unit.sprintFxList)
            Add(_fxToPreload, sprint.fxId);
        Add(_fxToPreload, unit.death.fxId);
    }

    private static void Add(Dictionary<string, int> set, string? id)
    {
        if (!string.IsNullOrEmpty(id))
            set[id] = 1;
    }

    /// <summary>Clones the HUD (not pooled) and sets it up; the subclasses put it on the Base HUD layer.</summary>
    public void CreatePlayControl()
    {
        playControl = Control.Clone(Require(InGameRefs.playControl));
        playControl.Init(isReplay, Runner.Mode);
    }

    public void CreatePlayCommunicationControl()
    {
        var ui = Game.UI ?? throw new InvalidOperationException("no UI root");
        var panel = Control.Clone(Require(InGameRefs.playCommunicationControl));
        playCommunicationControl = panel;
        ui.AddHud(WindowsManager.HudLayer.Overlay, panel);
        playCommunicationControl.listenChatEvents = true;
    }

    /// <summary>Emotes then target the results popup's player panels.</summary>
    public void ChangeCommunicationTargetPosition(MatchEndPopupControl popup) =>
        playCommunicationControl?.TargetSummaryContent(popup);

    /// <summary>The reaction to each simulated tick while the battle is played.</summary>
    public virtual void OnSimulationTicked(int tick)
    {
        var runner = Runner;
        var selfId = runner.Self?.id;
        if (runner.GetServerUpdate(tick) is { } server)
        {
            var serverEvents = server.GetEvents();
            for (var i = 0; i < serverEvents.Count; i++)
            {
                var key = serverEvents[i].type switch
                {
                    SimEventType.PlayerDisconnect => "player_disconnected",
                    SimEventType.PlayerConnect => "player_connected",
                    _ => null,
                };
                if (key == null || serverEvents[i] is not PlayerEvent pe || pe.playerId == selfId)
                    continue;
                if (Game.User?.match.FindPlayerById(pe.playerId) is { } who)
                    Game.UI?.PushMessage(string.Format(CultureInfo.InvariantCulture, Game.Texts?.GetText(key) ?? key, who.name));
            }
        }

        var update = runner.GetClientUpdate(tick);
        if (update == null)
            return;
        var bus = Game.ClientEventsHelper;
        var events = update.GetEvents();
        for (var i = 0; i < events.Count; i++)
        {
            var ev = events[i];
            switch (ev.type)
            {
                case SimEventType.Spawn:
                    Utils.Fire(bus?.onSpawnUnit, (SpawnEvent)ev);
                    break;
                case SimEventType.MatchRegulation:
                    if (Game.SoundManager is { currentPlaylist: null } sound)
                    {
                        sound.FadeInMusic("PlaylistController", 1f, 1f);
                        sound.PlayMusic("inGameRegularMusic");
                    }
                    playControl?.optionButton?.SceneObject.SetActive(true);
                    warmupComplete = true;
                    break;
                case SimEventType.MatchOvertime:
                    Game.SoundManager?.PlaySound(Game.UI?.sounds?.guiOvertime);
                    Game.SoundManager?.PlayMusic("inGameOvertimeMusic");
                    Utils.Fire(bus?.onMatchOvertime, (MatchOvertimeEvent)ev);
                    break;
                case SimEventType.MatchVictory:
                    victoryEvent = CopyOf((MatchVictoryEvent)ev);
                    Utils.Fire(bus?.onMatchVictory, (MatchVictoryEvent)ev);
                    break;
                case SimEventType.MatchSummary:
                    // Only the music fade needs a named player; the summary itself ends play for everyone.
                    if (!string.IsNullOrEmpty(Game.User?.name))
                        Game.SoundManager?.FadeOutMusic("PlaylistController", 0f, 2f);
                    summaryEvent = CopyOf((MatchSummaryEvent)ev);
                    break;
                case SimEventType.CaptureStateChange:
                    Utils.Fire(bus?.onFlagStateChange, (CaptureStateChangeEvent)ev);
                    break;
                case SimEventType.PlayCard:
                    if (!isResuming)
                        Utils.Fire(bus?.onPlayCard, (PlayCardEvent)ev);
                    break;
                case SimEventType.Message:
                    if (!isResuming && (isReplay || ((MessageEvent)ev).playerId != selfId))
                        Utils.Fire(bus?.onMessage, (MessageEvent)ev);
                    break;
                case SimEventType.Surrender:
                    Utils.Fire(bus?.onPlayerSurrender, (SurrenderEvent)ev);
                    break;
            }
        }
    }

    // The events go back to their pool with their tick, to be filled again later: the sequence keeps copies.
    private static MatchVictoryEvent CopyOf(MatchVictoryEvent e) => new()
    {
        tick = e.tick,
        type = e.type,
        id = e.id,
        winner = e.winner,
        state = e.state,
        killerId = e.killerId,
    };

    private static MatchSummaryEvent CopyOf(MatchSummaryEvent e) => new()
    {
        tick = e.tick,
        type = e.type,
        id = e.id,
        winner = e.winner,
        isOvertime = e.isOvertime,
    };

    /// <summary>Selecting a building shows or hides its range; other entities are ignored.</summary>
    public virtual void OnSelectEntity(WorldEntity entity, bool selected)
    {
        if (entity.Data?.type == Entity.Type.Building)
            Game.World?.SelectEntity(entity, selected);
    }

    /// <summary>Puts the client back into its menu configuration.</summary>
    public override void Dispose()
    {
        base.Dispose();
        Input.MultiTouchEnabled = Game.IsDevMode;
        if (Game.OffscreenRenderers is { } renderers)
            renderers.menuLightEnabled = true;
        Game.User?.match.Reset();
        var ui = Game.UI;
        ui?.RemoveAllWindows(true);
        ui?.pool?.root?.SceneObject.SetActive(true);
        if (playControl != null)
            ui?.RemoveHud(WindowsManager.HudLayer.Base, playControl);
        if (playCommunicationControl != null)
            ui?.RemoveHud(WindowsManager.HudLayer.Overlay, playCommunicationControl);
        if (ARController.IsArPositionSet && ARController.Instance is { } ar)
        {
            Game.AspectRatioManager?.ResetMaxAspectRatio();
            ar.Hide();
            if (ar.anchor is { } anchor)
                Utils.DestroyChildren(anchor.SceneObject);
        }
        Game.FxMgr?.ShutDownPools();
        // A battle left before its own unload (a lost socket, a revenge, a skipped tutorial) leaves no map behind.
        if (_loadedMap != null && SceneManager.GetSceneByName(_loadedMap) != null)
            Game.World?.Unload(_loadedMap);
        _loadedMap = null;
        UnusedAssets.Unload();
    }

    /// <summary>Unloads the map scene this sequence loaded; the operation to wait for, or null when none is loaded.</summary>
    protected SceneOperation? UnloadMap(string? map)
    {
        var op = Game.World?.Unload(map);
        if (map == _loadedMap)
            _loadedMap = null;
        return op;
    }

    /// <summary>Yields once per frame until the fade reports this status.</summary>
    protected static IEnumerable<Status> WaitForFade(WindowFade.Status status)
    {
        while (Game.UI != null && Game.UI.FadeStatus != status)
            yield return Status.Running;
    }

    /// <summary>
    /// The end of a battle sequence: the map scene unloaded, the menu quality, unused assets dropped and a full
    /// collection, waiting for each unload.
    /// </summary>
    protected IEnumerable<Status> UnloadBattle(string? map)
    {
        var scene = UnloadMap(map);
        while (scene != null && !scene.IsDone)
            yield return Status.Running;
        Game.QualityMgr?.SetQualityForMenu();
        var assets = UnusedAssets.Unload();
        while (!assets.IsDone)
            yield return Status.Running;
        GC.Collect();
    }
}
