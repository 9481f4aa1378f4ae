/*
 * Lets a developer look over game units one at a time, with their animations, sounds, effects,
 * projectiles and collision shapes. Start builds the faction lists from the static data. The panel
 * code and the Select methods only record choices in index fields and flags, and Update acts on
 * them by comparing them with the last applied values. Update loads a changed unit first, then
 * plays or loops the animation, then applies the sound toggle, collision shapes and projectile
 * flight. A separate component on unit objects gives their toon renderers a neutral team colour
 * and passes the damage flash colour on each frame.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;
using Vornel.Engine.Storage;
using Vornel.Engine.Time;
using Vornel.Sim;

namespace Vornel.Client.Devtools;

using Vornel.Client.App;
using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Foundation;

/// <summary>
/// The unit previewer scene's panel and driver: pick a faction and a unit, play each animation once or looping, hear
/// its sounds, see its muzzle effects and projectiles, and show its collision shapes and attack rings.
/// </summary>
public class UnitsPreviewer : Component, IImmediateGui
{
    /// <summary>
    /// The member names do double duty: they are the button labels, and Loop passes some of them to
    /// the animator as state names, so renaming one can break its looping.
    /// </summary>
    public enum eAnimations
    {
        Idle = 0,
        Sprint = 1,
        Move = 2,
        Deploy = 3,
        Aim = 4,
        Fire = 5,
        Reload = 6,
        Aim2 = 7,
        Fire2 = 8,
        Reload2 = 9,
        Die = 10,
        /// <summary>
        /// Sizes the array that Start fills by casting 0 to 10, so the values above must stay
        /// without gaps.
        /// </summary>
        Count = 11,
    }

    public enum eSoundOptions
    {
        Toogle_Music = 0,
        Toogle_Sound = 1,
        Count = 2,
    }

    /// <summary>
    /// Both keys name stored settings that ToggleSound writes and Start reads; changing one loses
    /// touch with the value already saved.
    /// </summary>
    public const string MASTER_VOLUME_KEY = "master mixer volume units previewer";
    public const string PLAYLIST_VOLUME_KEY = "playlist volume units previewer";
    public const float PROJECTILE_SPEED = 45;
    public const float PROJECTILE_RANGE = 200;

    /// <summary>
    /// Parent of the shown unit, its death object and its projectiles. ChangeUnit destroys all its
    /// children, so nothing that must outlive a unit change belongs under it.
    /// </summary>
    public Transform? objectRoot;
    private string[] _blueUnitsContent = [], _redUnitsContent = [], _blackUnitsContent = [];
    private string[]? _selectedFactionName;
    private readonly string[] _factionsContent = ["Blue", "Red", "Black"];
    private string[] _animContentNames = [];
    private eAnimations[] _animContent = [];
    private readonly string[] _soundOptionsNames = [nameof(eSoundOptions.Toogle_Music), nameof(eSoundOptions.Toogle_Sound)];
    private readonly eSoundOptions[] _soundOptionsContent = [eSoundOptions.Toogle_Music, eSoundOptions.Toogle_Sound];
    /// <summary>
    /// Indexes into the lists, not enum values: in a vehicle's list without a second attack, index
    /// 1 is Move, whose enum value is 2.
    /// </summary>
    private int _selectedFaction, _selectedUnit, _selectedAnim, _selectedSoundOption;
    /// <summary>
    /// The choices last applied. Starting at -1 makes them differ from the initial 0, so the first
    /// Update loads a unit without any click.
    /// </summary>
    private int _lastSelectedFaction = -1, _lastSelectedUnits = -1, _lastSelectedAnim = -1;
    private StaticData? _staticData;
    private GOBaseUnit? _unit;
    private EntityData? _entity;
    /// <summary>
    /// _playAnim and _soundOptionToogled are requests that Update carries out and resets; _loop,
    /// _merged and _collision are lasting switches, and _merged is read only while a unit is being
    /// loaded.
    /// </summary>
    private bool _playAnim, _loop, _merged, _collision, _soundOptionToogled;
    private float _lastAnimLength;
    /// <summary>
    /// Stands in the scene in place of the hidden unit after Die, until the next animation is
    /// played.
    /// </summary>
    public SceneObject? deathObject;
    private Template? _debugSphere, _debugCollSphere, _debugCapsule, _debugCollCapsule;
    private List<SceneObject> _debugEntities = new();
    /// <summary>
    /// Keeps DrawCollision from building the shapes again on each frame; ClearDebugEntities resets
    /// it.
    /// </summary>
    private bool _hasShownCollisions;
    private readonly List<GOProjectile> _flying = new();

    public GOBaseUnit? unit => _unit;
    public EntityData? entity => _entity;
    public IReadOnlyList<eAnimations> animations => _animContent;
    public IReadOnlyList<SceneObject> debugEntities => _debugEntities;
    public IReadOnlyList<string> BlueUnits => _blueUnitsContent;
    public IReadOnlyList<string> RedUnits => _redUnitsContent;
    public IReadOnlyList<string> BlackUnits => _blackUnitsContent;
    public IReadOnlyList<GOProjectile> flying => _flying;
    public bool loop { get => _loop; set => _loop = value; }
    public bool showCollision { get => _collision; set => _collision = value; }

    /// <summary>Selections as the panel's grids make them (tests and scripted runs).</summary>
    public void Select(int faction, int unit)
    {
        // Nothing is loaded here. The next Update sees the difference and calls ChangeUnit, which
        // also replaces an index beyond the list with 0.
        _selectedFaction = faction;
        _selectedUnit = unit;
    }

    /// <summary>The faction and index of a listed unit; false when it is in no list.</summary>
    public bool Select(string uid)
    {
        // The faction numbers 0 to 2 follow the order of _factionsContent and of FactionList. When
        // no list holds the uid, the present selection stays as it was.
        for (var f = 0; f < 3; f++)
        {
            var i = Array.IndexOf(FactionList(f), uid);
            if (i >= 0)
            {
                Select(f, i);
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Looks only in the current unit's list, so an animation the unit lacks is ignored. After
    /// choosing a new unit, let an Update run first, because ChangeUnit puts the selection back to
    /// 0. Choosing the animation already selected plays it again.
    /// </summary>
    public void SelectAnimation(eAnimations anim)
    {
        var i = Array.IndexOf(_animContent, anim);
        if (i >= 0)
        {
            _selectedAnim = i;
            _playAnim = true;
        }
    }

    protected override void Start()
    {
        // Until a unit is loaded the grid offers each animation in enum order; ChangeUnit then
        // swaps in the unit's own list.
        _animContent = new eAnimations[(int)eAnimations.Count];
        for (var i = 0; i < _animContent.Length; i++)
            _animContent[i] = (eAnimations)i;
        _animContentNames = Array.ConvertAll(_animContent, static a => a.ToString());
        _staticData = Game.Data;
        var lists = (new List<string>(), new List<string>(), new List<string>());
        if (_staticData?.entities is { } entities)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            var uids = new List<string>();
            // Projectiles and the world entity are left out, and seen.Add returns false for a
            // repeated uid, so each uid is listed once.
            foreach (var e in entities.Values)
                if (e.uid is { } uid && e.type is not (Entity.Type.Projectile or Entity.Type.World) && seen.Add(uid))
                    uids.Add(uid);
            // Sorting makes the grid order, and with it the meaning of a unit index, independent
            // of the order of the dictionary.
            uids.Sort(StringComparer.Ordinal);
            foreach (var uid in uids)
            {
                // The prefix alone decides the faction; a uid with none of the three prefixes
                // appears in no list.
                if (uid.StartsWith("bl_", StringComparison.Ordinal))
                    lists.Item1.Add(uid);
                else if (uid.StartsWith("rd_", StringComparison.Ordinal))
                    lists.Item2.Add(uid);
                else if (uid.StartsWith("bk_", StringComparison.Ordinal))
                    lists.Item3.Add(uid);
            }
        }
        (_blueUnitsContent, _redUnitsContent, _blackUnitsContent) = (lists.Item1.ToArray(), lists.Item2.ToArray(), lists.Item3.ToArray());
        var settings = StoredSettings.Current;
        Engine.Audio.AudioSystem.MasterVolume = settings.GetFloat(MASTER_VOLUME_KEY);
        Engine.Audio.AudioSystem.Bus("Music").Volume = settings.GetFloat(PLAYLIST_VOLUME_KEY);
    }

    /// <summary>
    /// Any number other than 1 or 2 gives the blue list.
    /// </summary>
    private string[] FactionList(int faction) => faction switch
    {
        1 => _redUnitsContent,
        2 => _blackUnitsContent,
        _ => _blueUnitsContent,
    };

    public void OnImmediateGui(ImmediateGui gui)
    {
        float w = gui.ScreenWidth, h = gui.ScreenHeight;
        gui.Box(new Rect(10, 10, 300, h - 15), "Unit Previewer");
        gui.BeginArea(new Rect(29, 40, 265, h - 40));
        gui.Label("Sounds Options");
        gui.Changed = false;
        _selectedSoundOption = gui.SelectionGrid(_selectedSoundOption, _soundOptionsNames, 2);
        if (gui.Changed)
            _soundOptionToogled = true;
        // Cleared again so that a click on the sound grid does not count below. The flag then
        // gathers changes from the faction, unit and animation grids, and any of them asks for a
        // replay; the toggles come after the check and do not.
        gui.Changed = false;
        gui.Label("Chooses Faction");
        _selectedFaction = gui.SelectionGrid(_selectedFaction, _factionsContent, 3);
        gui.Label("Chooses Unit");
        _selectedFactionName = FactionList(_selectedFaction);
        // Keeps the index inside the list: index 7 in a list of 5 becomes 4, and an empty list
        // gives 0 instead of -1.
        _selectedUnit = gui.SelectionGrid(Math.Min(_selectedUnit, Math.Max(0, _selectedFactionName.Length - 1)), _selectedFactionName, 2);
        gui.EndArea();

        gui.Box(new Rect(w - 310, 10, 300, 350), "Choose animation");
        gui.BeginArea(new Rect(w - 285, 40, 255, h - 40));
        _selectedAnim = gui.SelectionGrid(_selectedAnim, _animContentNames, 1);
        if (gui.Changed)
            _playAnim = true;
        _loop = gui.Toggle(_loop, "Loop");
        _merged = gui.Toggle(_merged, "Merged");
        _collision = gui.Toggle(_collision, "Show collision");
        gui.EndArea();

        gui.Box(new Rect(w - 310, 375, 300, 150), "Help");
        gui.BeginArea(new Rect(w - 300, 395, 300, 150));
        gui.Label("MouseWheel : Zoom");
        gui.Label("Left Mouse button : Rotate around");
        gui.Label(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Anim Length : {0}", _lastAnimLength));
        gui.EndArea();
    }

    protected override void Update()
    {
        if (_selectedUnit != _lastSelectedUnits || _selectedFaction != _lastSelectedFaction)
            ChangeUnit();
        // Follows the unit change on purpose: ChangeUnit leaves _lastSelectedAnim at -1, so a
        // newly loaded unit starts its first animation in the same frame.
        if (_unit != null && (_selectedAnim != _lastSelectedAnim || _playAnim))
        {
            if (_unit.unitAnimator == null)
            {
                // -1 matches no selection, so the next Update loads the unit afresh instead of
                // driving one without an animator.
                _lastSelectedUnits = -1;
            }
            else
            {
                _unit.unitAnimator.Rebind();
                Game.SoundManager?.StopSfx();
                // Die may have hidden the unit behind a death object, so the unit is shown again
                // and that object removed before anything else plays.
                if (!_unit.SceneObject.ActiveSelf)
                {
                    _unit.SceneObject.SetActive(true);
                    if (deathObject != null)
                        SceneObject.Destroy(deathObject);
                    deathObject = null;
                }
                Play(CurrentAnim);
                _lastSelectedAnim = _selectedAnim;
                _playAnim = false;
            }
        }
        else if (_unit?.unitAnimator is { } animator && _selectedAnim == _lastSelectedAnim)
        {
            var layer = GetLayerIndex();
            // A negative index means there is no layer to read, so both the length display and
            // looping are skipped.
            if (layer >= 0)
            {
                var state = animator.GetCurrentState(layer);
                _lastAnimLength = state.Length;
                // 1 stands for one full pass: at 0.95 the animation runs on, at 1.02 it is
                // restarted.
                if (_loop && state.NormalizedTime >= 1)
                {
                    Game.SoundManager?.StopSfx();
                    Loop(CurrentAnim);
                }
            }
            _playAnim = false;
        }
        if (_soundOptionToogled)
        {
            ToggleSound(_soundOptionsContent[Math.Clamp(_selectedSoundOption, 0, 1)]);
            _soundOptionToogled = false;
        }
        // Called each frame while the switch is on, but the shapes are built once; switching it
        // off removes them.
        if (_collision)
            DrawCollision(_entity);
        else if (_debugEntities.Count > 0)
            ClearDebugEntities();
        LaunchProjectiles();
    }

    /// <summary>
    /// The cast to uint turns a negative index into a huge number, so one comparison covers both
    /// ends; an index outside the list counts as Idle.
    /// </summary>
    private eAnimations CurrentAnim => (uint)_selectedAnim < (uint)_animContent.Length ? _animContent[_selectedAnim] : eAnimations.Idle;

    private void ChangeUnit()
    {
        if (objectRoot != null)
            Utils.DestroyChildren(objectRoot.SceneObject);
        // The projectiles themselves were children of the root and went with it; this drops the
        // references to them.
        _flying.Clear();
        if (_debugEntities.Count > 0)
            ClearDebugEntities();
        _unit = null;
        var list = FactionList(_selectedFaction);
        // Recorded before any early return, so a unit that cannot be loaded is not tried again on
        // each frame.
        _lastSelectedFaction = _selectedFaction;
        _lastSelectedUnits = _selectedUnit;
        if ((uint)_selectedUnit >= (uint)list.Length)
        {
            // A unit index beyond the new faction's list selects its first unit.
            if (list.Length == 0)
                return;
            // Both fields change together; otherwise Update would see a difference and load the
            // same unit a second time.
            _selectedUnit = _lastSelectedUnits = 0;
        }
        var uid = list[_selectedUnit];
        _entity = _staticData?.entities?.GetValueOrDefault(uid);
        if (_entity == null || _staticData?.entitiesProperties?.GetTypeProperties(_entity.type) is not { } props)
            return;
        var path = _merged ? props.SubFolder + "/MergedObject/" + uid + "_merged" : props.SubFolder + "/" + uid;
        // A missing merged template falls back to the ordinary one; a missing ordinary one leaves
        // no unit shown.
        var template = ViewAssets.LoadTemplate(path) ?? (_merged ? ViewAssets.LoadTemplate(props.SubFolder + "/" + uid) : null);
        if (template == null)
            return;
        var obj = template.Instantiate();
        // The lists differ in length, from 2 entries for a building to 11, so an old index could
        // name another animation or none.
        _selectedAnim = 0;
        // An object without this component or without an animator is still placed in the scene,
        // but _unit stays null and Update plays nothing on it.
        if (obj.GetComponent<GOBaseUnit>() is { unitAnimator: not null } view)
        {
            view.OnSpawn(Vector3.One, _entity.Attack1Uid, _entity.Attack2Uid);
            _unit = view;
            _animContent = AnimationsOf(_entity);
            _animContentNames = Array.ConvertAll(_animContent, static a => a.ToString());
        }
        obj.Transform.SetParent(objectRoot, keepWorldPose: false);
        // Aircraft are raised 75 units along their own up axis, after parenting has settled their
        // pose under the root.
        if (_entity.type is Entity.Type.Helicopter or Entity.Type.Airplane)
            obj.Transform.Translate(new Vector3(0, 75, 0), relativeToSelf: true);
        _lastSelectedAnim = -1;
    }

    /// <summary>The animations a unit has, in grid order.</summary>
    public static eAnimations[] AnimationsOf(EntityData e)
    {
        if (e.type == Entity.Type.Building)
            return [eAnimations.Fire, eAnimations.Die];
        var second = !string.IsNullOrEmpty(e.Attack2Uid);
        // The pair picks the list: a unit that deploys and has one attack gets 8 entries, one with
        // two attacks and no deploying gets 10. Callers use positions in this array, so the order
        // matters.
        return (e.deploys, second) switch
        {
            (false, false) => [eAnimations.Idle, eAnimations.Move, eAnimations.Sprint, eAnimations.Aim, eAnimations.Fire, eAnimations.Reload, eAnimations.Die],
            (true, false) => [eAnimations.Idle, eAnimations.Move, eAnimations.Sprint, eAnimations.Aim, eAnimations.Fire, eAnimations.Reload, eAnimations.Deploy, eAnimations.Die],
            (false, true) => [eAnimations.Idle, eAnimations.Move, eAnimations.Sprint, eAnimations.Aim, eAnimations.Aim2, eAnimations.Fire, eAnimations.Fire2, eAnimations.Reload, eAnimations.Reload2, eAnimations.Die],
            _ => [eAnimations.Idle, eAnimations.Move, eAnimations.Sprint, eAnimations.Aim, eAnimations.Aim2, eAnimations.Fire, eAnimations.Fire2, eAnimations.Reload, eAnimations.Reload2, eAnimations.Deploy, eAnimations.Die],
        };
    }

    /// <summary>
    /// Maps the current animation to the animator layer that Update reads and Loop restarts; gives
    /// -1 without a unit or animator.
    /// </summary>
    public int GetLayerIndex()
    {
        var layer = CurrentAnim switch
        {
            eAnimations.Idle or eAnimations.Sprint or eAnimations.Move or eAnimations.Deploy => "Move Layer",
            eAnimations.Aim or eAnimations.Fire or eAnimations.Reload => "Attack Layer",
            eAnimations.Aim2 or eAnimations.Fire2 or eAnimations.Reload2 => "Attack2 Layer",
            _ => "Death Layer",
        };
        return _unit?.unitAnimator?.GetLayerIndex(layer) ?? -1;
    }

    private static string Second(string trigger) => string.Format("{0}2", trigger);

    private void Play(eAnimations anim)
    {
        // Needs a loaded unit, which Update checks before calling. Idle has no case, so after the
        // Rebind nothing more is triggered for it.
        var unit = _unit!;
        var a = unit.unitAnimator;
        switch (anim)
        {
            case eAnimations.Sprint:
                WorldUtils.SetBoolSafe(a, "move", true);
                Sound(unit.runSound);
                break;
            case eAnimations.Move:
                WorldUtils.SetTriggerSafe(a, "engage");
                WorldUtils.SetBoolSafe(a, "move", true);
                Sound(unit.runSound);
                break;
            case eAnimations.Deploy:
                WorldUtils.SetTriggerSafe(a, "deploy");
                break;
            case eAnimations.Aim:
                WorldUtils.SetTriggerSafe(a, "aim");
                AimFx(unit.attack1);
                break;
            case eAnimations.Fire:
                WorldUtils.SetTriggerSafe(a, "aim");
                WorldUtils.SetTriggerSafe(a, "fire");
                Fire(unit, unit.attack1);
                Sound(unit.attack1.fireSound);
                break;
            case eAnimations.Reload:
                // The triggers are set as a chain, aim, then fire, then reload, so the animator is
                // led through the earlier steps; only the reload sound is played.
                WorldUtils.SetTriggerSafe(a, "aim");
                WorldUtils.SetTriggerSafe(a, "fire");
                WorldUtils.SetTriggerSafe(a, "reload");
                Sound(unit.attack1.reloadSound);
                break;
            case eAnimations.Aim2:
                WorldUtils.SetTriggerSafe(a, Second("aim"));
                break;
            case eAnimations.Fire2:
                WorldUtils.SetTriggerSafe(a, Second("aim"));
                WorldUtils.SetTriggerSafe(a, Second("fire"));
                Fire(unit, unit.attack2);
                Sound(unit.attack2.fireSound);
                break;
            case eAnimations.Reload2:
                WorldUtils.SetTriggerSafe(a, Second("aim"));
                WorldUtils.SetTriggerSafe(a, Second("fire"));
                WorldUtils.SetTriggerSafe(a, Second("reload"));
                Sound(unit.attack2.reloadSound);
                break;
            case eAnimations.Die:
                // With a death object the live unit is hidden and the object takes over its
                // position, rotation and scale, so an aircraft dies at its raised height. Without
                // one the unit's own animator plays the death.
                if (unit.death.gobject is { } death)
                {
                    unit.SceneObject.SetActive(false);
                    deathObject = death.Instantiate(objectRoot);
                    deathObject.Transform.SetPositionAndRotation(unit.Transform.Position, unit.Transform.Rotation);
                    deathObject.Transform.LocalScale = unit.Transform.LocalScale;
                }
                else
                {
                    WorldUtils.SetTriggerSafe(a, "die");
                }
                Sound(unit.deathSound);
                break;
        }
    }

    /// <summary>
    /// Restarts the state by name from time 0 instead of setting triggers, so Fire repeats without
    /// its aiming step. Sprint and Move only repeat their sound, as the "move" flag set by Play
    /// still holds.
    /// </summary>
    private void Loop(eAnimations anim)
    {
        var unit = _unit!;
        var a = unit.unitAnimator!;
        var layer = GetLayerIndex();
        switch (anim)
        {
            case eAnimations.Sprint or eAnimations.Move:
                Sound(unit.runSound);
                break;
            case eAnimations.Deploy or eAnimations.Aim2:
                a.Play(anim.ToString(), layer, 0);
                break;
            case eAnimations.Aim:
                a.Play("Aim", layer, 0);
                AimFx(unit.attack1);
                break;
            case eAnimations.Fire:
                a.Play("Fire", layer, 0);
                Fire(unit, unit.attack1);
                Sound(unit.attack1.fireSound);
                break;
            case eAnimations.Reload:
                a.Play("Reload", layer, 0);
                Sound(unit.attack1.reloadSound);
                break;
            case eAnimations.Fire2:
                a.Play("Fire2", layer, 0);
                Fire(unit, unit.attack2);
                Sound(unit.attack2.fireSound);
                break;
            case eAnimations.Reload2:
                a.Play("Reload2", layer, 0);
                Sound(unit.attack2.reloadSound);
                break;
            case eAnimations.Die:
                WorldUtils.SetTriggerSafe(a, "die");
                Sound(unit.deathSound);
                break;
        }
    }

    private void Sound(string? label)
    {
        if (!string.IsNullOrEmpty(label) && _unit != null)
            Game.SoundManager?.PlaySound(label, _unit.Transform.Position);
    }

    private void AimFx(GOBaseUnit.AttackInfo attack)
    {
        if (_unit?.GetFirePos(attack) is { } at)
            Game.FxMgr?.PlayFx(attack.aimFxId, at, true, false);
    }

    /// <summary>The attack's fire effect at its muzzle, and a flying projectile when its record is of a projectile kind.</summary>
    public void Fire(GOBaseUnit unit, GOBaseUnit.AttackInfo? attack)
    {
        if (attack == null)
            return;
        if (unit.GetFirePos(attack) is { } at)
            Game.FxMgr?.PlayFx(attack.fireFxId, at.Position);
        // The conditions run left to right and spawning is the last, so an attack without a record
        // or of another kind creates no object. Only projectiles added to _flying are moved by
        // LaunchProjectiles.
        if (attack.attackUid is { } uid && _staticData?.attacks?.GetValueOrDefault(uid) is { } data
            && data.type is AttackData.Type.Projectile or AttackData.Type.Gravity or AttackData.Type.Homing
            && SpawnProjectile(unit, attack) is { } projectile)
            _flying.Add(projectile);
    }

    public GOProjectile? SpawnProjectile(GOBaseUnit parent, GOBaseUnit.AttackInfo attack)
    {
        var folder = Game.Data?.entitiesProperties?.GetTypeProperties(Entity.Type.Projectile)?.SubFolder ?? "Units/Projectiles";
        var template = (attack._skinId is { Length: > 0 } skin ? ViewAssets.LoadTemplate(folder + "/" + skin) : null)
            ?? ViewAssets.LoadTemplate(folder + "/base_projectile");
        // The unit's own projectile object comes first, then the template of the attack's skin,
        // then the base projectile. For an attack uid "x" the unit is asked for "x_p".
        var obj = parent.GetProjectile(attack.attackUid + "_p") ?? template?.Instantiate();
        if (obj == null)
            return null;
        // Parenting comes before placing, since taking on the root's pose afterwards would move
        // the projectile off the muzzle.
        obj.Transform.SetParent(objectRoot, keepWorldPose: false);
        if (parent.GetFirePos(attack) is { } at)
            obj.Transform.SetPositionAndRotation(at.Position, at.Rotation);
        obj.SetActive(true);
        var projectile = obj.GetComponent<GOProjectile>();
        projectile?.OnSpawn(true);
        return projectile;
    }

    /// <summary>Flies each projectile forward at 45 units a second until 200 units from the origin, then ends it.</summary>
    private void LaunchProjectiles()
    {
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (var i = _flying.Count - 1; i >= 0; i--)
        {
            var p = _flying[i];
            if (p == null || p.IsDestroyed)
            {
                _flying.RemoveAt(i);
                continue;
            }
            // The distance is measured from the scene's origin, not from the muzzle, so the length
            // of a flight depends on where it began.
            if (p.Transform.Position.Length() < PROJECTILE_RANGE)
            {
                // With a frame of 0.02 seconds this is 0.9 units along the projectile's own
                // forward axis.
                p.Transform.Translate(Vector3.UnitZ * EngineTime.DeltaTime * PROJECTILE_SPEED, relativeToSelf: true);
                continue;
            }
            p.OnDeath(false, -1);
            SceneObject.Destroy(p.SceneObject);
            _flying.RemoveAt(i);
        }
    }

    private static void ToggleSound(eSoundOptions option)
    {
        var settings = StoredSettings.Current;
        if (option == eSoundOptions.Toogle_Sound)
        {
            // Any volume above 0 goes to 0, and 0 goes to 1, so 0.4 comes back as 1 after two
            // clicks. The result is stored for the next Start.
            var v = Engine.Audio.AudioSystem.MasterVolume > 0 ? 0f : 1f;
            Engine.Audio.AudioSystem.MasterVolume = v;
            settings.SetFloat(MASTER_VOLUME_KEY, v);
        }
        else
        {
            var bus = Engine.Audio.AudioSystem.Bus("Music");
            var v = bus.Volume > 0 ? 0f : 1f;
            bus.Volume = v;
            settings.SetFloat(PLAYLIST_VOLUME_KEY, v);
        }
    }

    public void ClearDebugEntities()
    {
        foreach (var e in _debugEntities)
            if (!e.IsDestroyed)
                SceneObject.Destroy(e);
        _debugEntities.Clear();
        _hasShownCollisions = false;
    }

    public void DrawCollision(EntityData? eData)
    {
        if (_hasShownCollisions)
            return;
        _debugSphere ??= ViewAssets.LoadTemplate(WorldManager.DEBUG_SPHERE);
        _debugCollSphere ??= ViewAssets.LoadTemplate(WorldManager.DEBUG_COLL_SPHERE);
        _debugCapsule ??= ViewAssets.LoadTemplate(WorldManager.DEBUG_CAPSULE);
        _debugCollCapsule ??= ViewAssets.LoadTemplate(WorldManager.DEBUG_COLL_CAPSULE);
        // A new list replaces the old one, so a reference taken earlier from debugEntities no
        // longer follows the shapes.
        _debugEntities = new List<SceneObject>();
        if (_unit != null && eData != null)
        {
            var d = eData.Dimensions;
            // Offset of the shapes from the unit's position: for a height of 60 a building gets 5,
            // a tank 15, infantry-like types 30, and aircraft 0.
            var centre = eData.type switch
            {
                Entity.Type.Helicopter or Entity.Type.Airplane => Vector3.Zero,
                Entity.Type.Building => new Vector3(0, d.Y / 2 - 25, 0),
                Entity.Type.Truck or Entity.Type.Tank => new Vector3(0, d.Y / 4, 0),
                _ => new Vector3(0, d.Y / 2, 0),
            };
            var attacks = eData.attacks;
            for (var k = 0; k < attacks.Count; k++)
            {
                var ring = DrawAttack(attacks[k], _unit.debugRoot ?? _unit.Transform, eData);
                // The parent may be a separate debug root, so the ring is moved to the unit's own
                // position.
                ring.Transform.Position = _unit.Transform.Position;
                _debugEntities.Add(ring);
            }
            // A shape at least as wide as it is tall is drawn as a sphere: 10 by 4 gives a sphere,
            // 4 by 10 a capsule. The collision shape follows this same choice whatever its own
            // proportions.
            var sphere = d.X >= d.Y;
            Add(sphere ? _debugSphere : _debugCapsule, d, sphere, centre);
            if (eData.CollDimensions != Vector3.Zero)
                Add(sphere ? _debugCollSphere : _debugCollCapsule, eData.CollDimensions, sphere, centre);
        }
        _hasShownCollisions = true;
    }

    private void Add(Template? primitive, Vector3 size, bool sphere, Vector3 centre)
    {
        if (primitive?.Instantiate() is not { } obj || _unit == null)
            return;
        // Only a capsule has its height halved: a size of (4, 10, 4) becomes a scale of (4, 5, 4).
        obj.Transform.LocalScale = sphere ? size : new Vector3(size.X, size.Y / 2, size.Z);
        obj.Transform.Position = _unit.Transform.Position + centre;
        // Created without a parent, so destroying the unit does not remove it; being in this list
        // is what lets ClearDebugEntities do so.
        _debugEntities.Add(obj);
    }

    private static SceneObject DrawAttack(AttackData attack, Transform parent, EntityData unit)
    {
        var ring = new SceneObject("AttackRange", parent);
        ring.AddComponent<MeshHolder>();
        var renderer = ring.AddComponent<MeshRenderer>();
        // The template is instantiated only to borrow its material and is destroyed at once;
        // without it the ring has no material.
        var holder = ViewAssets.LoadTemplate(attack.minRange < 1 ? WorldManager.RANGE_NORMAL : WorldManager.RANGE_DONUT)?.Instantiate();
        renderer.SharedMaterial = holder?.GetComponentInChildren<Renderer>(true)?.SharedMaterial;
        if (holder != null)
            SceneObject.Destroy(holder);
        var helper = ring.AddComponent<RangeHelper>();
        helper.mRenderer = renderer;
        // An angle of 0 means no limit, drawn as a full circle.
        helper.coneAngle = attack.maxAngle != 0 ? attack.maxAngle : 360f;
        var outer = attack.maxRange;
        // Without a minimum range the unit's radius is added: a range of 30 and a radius of 3 draw
        // 33. With a minimum range of 5 it stays 30.
        if (attack.minRange == 0)
            outer = (Fixed.Create(outer) + unit.RadiusXZ).ToInt();
        helper.Draw(attack.minRange, outer);
        return ring;
    }
}

/// <summary>On unit objects of preview scenes: a neutral team colour and the damage flashes.</summary>
public class PreviewAnim : Component
{
    private readonly List<SceneRenderer> _meshes = new();
    private GOBaseUnit? _baseUnit;
    /// <summary>
    /// Holds only renderers with a toon material, one block for each, kept so that Update can reuse
    /// them.
    /// </summary>
    private readonly Dictionary<SceneRenderer, PropertyBlock> _teamPropertyBlocksPerRenderers = new();
    private FxDamage? _fxDamage;

    protected override void Start()
    {
        _baseUnit = GetComponent<GOBaseUnit>();
        SceneObject.GetComponentsInChildren(_meshes, true);
        _fxDamage = SceneObject.AddComponent<FxDamage>();
        foreach (var r in _meshes)
            foreach (var m in r.SharedMaterials)
                if (m?.Shader.Name == SceneShaders.TOON)
                {
                    var block = new PropertyBlock();
                    // Starts from the values the renderer already has, so that applying the block
                    // later carries them along.
                    r.GetPropertyBlock(block);
                    block.SetColor("_TeamColor", Color.White);
                    block.SetVector("_ColorOffset", Vector4.Zero);
                    block.SetColor("_FxColor", Color.Black);
                    // The block is only stored here; the colours reach the renderer when Update
                    // applies it.
                    _teamPropertyBlocksPerRenderers[r] = block;
                }
    }

    protected override void Update()
    {
        if (_fxDamage == null)
            return;
        foreach (var (r, block) in _teamPropertyBlocksPerRenderers)
        {
            block.SetColor("_FxColor", _fxDamage.fxColor);
            r.SetPropertyBlock(block);
        }
    }
}
