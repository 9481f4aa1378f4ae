using System.Globalization;
using Vornel.Engine;
using Vornel.Engine.Scenes;
using Vornel.Sim;

namespace Vornel.Client.App;

using Vornel.Client.Battlefield;
using Vornel.Client.Foundation;
using Vornel.Client.Match;
using Vornel.Client.Net;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hud;
using Vornel.Client.Ui.Results;

/// <summary>
/// The common base of the battle sequences (online, offline, replay, local network): loading the battle scene and
/// warming every pool the battle draws from, reacting to each simulated tick (music, connection toasts, the event
/// bus, the victory and summary that end play), building selection, and the disposal that puts the client back into
/// its menu configuration whether the battle finished or was interrupted.
/// </summary>
public abstract class PlaySequence : Sequence
{
    public const string OVERTIME_MUSIC = "inGameOvertimeMusic";

    /// <summary>One-shot sounds a battle may play at once: the overtime ends every unit together, each with its death sound.</summary>
    public const int ONE_SHOTS_AT_ONCE = 96;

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
    private readonly HashSet<string> _soundsToPreload = new(StringComparer.Ordinal);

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
            }
        }
        var units = WarmViews();
        // No seats known yet, no bars: the floor of ten must not pass the ceiling.
        var seats = Runner.players?.Count ?? 0;
        // Not any view's own: the map's objects breaking (and their sound), the ground's dust or snow where shots
        // land, and the manpower flying to the bases.
        Add(_fxToPreload, ViewTemplates.WORLD_DEATH_FX, MAP_DEBRIS_AT_ONCE);
        _soundsToPreload.Add(ViewTemplates.WORLD_DEATH_SOUND);
        if (map != null)
            Add(_fxToPreload, ViewTemplates.GroundFxOf(map), FX_AT_LEAST * seats);
        Add(_fxToPreload, EEntity.MP_TO_BASE_FX, FX_AT_LEAST * seats);
        // The cameras' lists, which a crowded frame grew (a 1v1 drew 131 meshes and 102 bars and labels at once).
        Engine.Rendering.CameraRenderer.Reserve(MESH_DRAWS_A_SEAT * seats, DRAW_ITEMS_A_SEAT * seats);
        PlayUnitStatusControl.Warm(seats, Math.Min(Math.Max(units, 10), BARS_A_PLAYER * seats));
        playControl?.WarmUp();
        // As many as the records the match socket holds room for, each a tick and its fill.
        Runner.ReserveServerUpdates(MatchWebsocket.RECORDS_HELD * (1 + (Game.Data?.constants?.ticksFill ?? 1)));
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
            foreach (var (id, users) in _fxToPreload)
            {
                for (var i = 0; i < Math.Clamp(users, FX_AT_LEAST, FX_AT_MOST); i++)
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
        // The marker of an opponent's play out of view.
        if (playControl?.battlefield?.enemyActionTemplate is { } marker)
            Control.Destroy(Control.Clone(marker, true));

        if (Game.FxMgr is { } tracers)
        {
            foreach (var id in _tracerToPreload.Keys)
            {
                for (var i = 0; i < 20; i++)
                    tracers.DrawTracer(id, System.Numerics.Vector3.Zero, System.Numerics.Vector3.Zero);
            }
        }

        playControl?.battlefield?.sprintZone?.ManualInitialize();

        // A sound's first play loads its clip (6 KB and more for each made as a placeholder): the views' sounds, a
        // crate's fall, now.
        if (Engine.Audio.SoundBank.Instance is { } bank)
        {
            if (Game.UI?.sounds is { } uiSounds)
                _soundsToPreload.UnionWith((string[])[uiSounds.guiSupplydropFall02, uiSounds.guiSupplydropFall03]);
            foreach (var label in _soundsToPreload)
                if (!string.IsNullOrEmpty(label))
                    bank.Preload(label);
            bank.PreloadPlaylist(PlayCountdownControl.MUSIC);
            bank.PreloadPlaylist(OVERTIME_MUSIC);
        }
        Engine.Audio.AudioSystem.ReserveOneShots(ONE_SHOTS_AT_ONCE);
        Game.DecalMgr?.Warm(WorldManager.CRATER_DECAL);

        _fxToPreload.Clear();
        _tracerToPreload.Clear();
        _soundsToPreload.Clear();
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
            ar.StartAR(false, Game.World?.GetWorldMap()?.Transform);
            if (ar.frameBoardPending && Game.World?.GetWorldMap() is { } placed)
                ar.FrameBoard(placed.Transform, placed.boardLength, placed.width);
            Game.AspectRatioManager?.SetMaxAspectRatio(3);
        }
    }

    // Each effect as many times as the warmed views that play it, within these: a hit's sparks and a gun's flash are
    // every armed view's, and big fights had over thirty of them alive at once (34 sparks in a 1v1).
    private const int FX_AT_LEAST = 3, FX_AT_MOST = 48, MAP_DEBRIS_AT_ONCE = 32;
    // Unit bars warmed a player at most: more units than this of one player at once are rare.
    private const int BARS_A_PLAYER = 24;
    // A 1v1 where both sides play listed 164 bars, labels and effects in one frame: room for half as many again.
    private const int MESH_DRAWS_A_SEAT = 160, DRAW_ITEMS_A_SEAT = 128;

    /// <summary>
    /// Fills the view pools to what the seats' decks show at once (<see cref="DeckPools"/>), and the view entities
    /// with them; gathers the effects, tracers and sounds those views use. The unit views made, projectiles not counted.
    /// </summary>
    private int WarmViews()
    {
        if (Game.Data is not { } data)
            return 0;
        var taken = new List<GOBaseUnit>();
        int units = 0, launched = 0;
        foreach (var kind in DeckPools.Plan(Runner.players ?? new List<Sim.Player>(), data))
        {
            for (var i = 0; i < kind.Count; i++)
                taken.Add(UnitsPool.Alloc(kind.Uid, kind.Skin));
            PreloadFx(taken[0], kind.Count);
            if (UnitsPool.TypeOf(kind.Uid) == Entity.Type.Projectile)
                launched += kind.Count;
            else
                units += kind.Count;
            foreach (var view in taken)
                UnitsPool.Release(view);
            taken.Clear();
        }
        Game.World?.WarmEntities(typeof(EBaseUnit), units);
        Game.World?.WarmEntities(typeof(EProjectile), launched);
        return units;
    }

    /// <summary>
    /// Gathers the effect and tracer ids a unit view uses, each counted as played by that many views, and its sounds.
    /// </summary>
    public void PreloadFx(GOBaseUnit unit, int views = 1)
    {
        foreach (var attack in new[] { unit.attack1, unit.attack2 })
        {
            if (attack == null)
                continue;
            Add(_fxToPreload, attack.fireFxId, views);
            Add(_fxToPreload, attack.aimFxId, views);
            Add(_fxToPreload, attack.damageFxId, views);
            Add(_tracerToPreload, attack.bulletTracerId, views);
            _soundsToPreload.UnionWith((string[])[attack.fireSound, attack.hitSound, attack.reloadSound, attack.aimSound]);
        }
        foreach (var sprint in unit.sprintFxList)
            Add(_fxToPreload, sprint.fxId, views);
        Add(_fxToPreload, unit.death.fxId, views);
        // Every building burns at once when the overtime starts.
        if (unit is GOBaseBuilding building)
            Add(_fxToPreload, building.overtimeFireFx, views);
        _soundsToPreload.UnionWith((string[])[unit.deathSound, unit.spawnSound, unit.runSound]);
        DeathCurve.WarmEach(unit.deathCurves);
        if (unit is GOProjectile projectile)
        {
            _soundsToPreload.Add(projectile.hitSound);
            Add(_fxToPreload, projectile.moveFxDynamic, views);
            Add(_fxToPreload, projectile.deathCollisionId, views);
            Add(_fxToPreload, projectile.deathGroundId, views);
            Add(_fxToPreload, projectile.unitcollisionId, views);
        }
    }

    private static void Add(Dictionary<string, int> set, string? id, int views)
    {
        if (!string.IsNullOrEmpty(id))
            set[id] = set.GetValueOrDefault(id) + views;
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
                        sound.PlayMusic(PlayCountdownControl.MUSIC);
                    }
                    playControl?.optionButton?.SceneObject.SetActive(true);
                    warmupComplete = true;
                    break;
                case SimEventType.MatchOvertime:
                    Game.SoundManager?.PlaySound(Game.UI?.sounds?.guiOvertime);
                    Game.SoundManager?.PlayMusic(OVERTIME_MUSIC);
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
        // The pool's root stays as the battle's loading left it, inactive: parked controls are out of view, and a
        // parked 3D part (the drop marker's range ring) would otherwise be drawn by the next scene's camera.
        ui?.pool?.root?.SceneObject.SetActive(false);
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
