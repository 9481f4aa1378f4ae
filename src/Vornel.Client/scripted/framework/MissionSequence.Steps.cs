using System.Numerics;
using Vornel.Engine.Objects;
using Vornel.Sim;

namespace Vornel.Client.Scripted;

using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>One line of dialogue: speaker, text key, mood, and a UI sound played just before it.</summary>
public readonly record struct Line(string Speaker, string Key, string Mood, Func<UISounds, string>? Sound = null);

/// <summary>
/// A scripted unit: its uid, the rarity whose enemy level it takes (times <paramref name="LevelFactor"/>, or the
/// fixed <paramref name="Level"/> when above 0), where (world x, height, z), for which player, from which
/// difficulty on, and what else its spawn carries: a custom id, a visual, an attack at the unit's level (or at
/// <paramref name="AttackRarity"/>'s), the point it heads for, and a direction other than its side's. Player 0 is
/// the neutral side of the map's own objects, which has no direction of its own.
/// </summary>
public readonly record struct SpawnAt(string Uid, CardData.Rarity Rarity, float X, float Y, float Z, int Player = 2,
    MissionData.Difficulty From = MissionData.Difficulty.Easy, string? CustomId = null, string? Visual = null,
    string? Attack = null, Vector3? PlayAt = null, int Level = 0, int LevelFactor = 1, Vector3? Facing = null,
    CardData.Rarity? AttackRarity = null);

/// <summary>The units of a wave, due when the wave tick modulo the loop's cycle is <paramref name="TickMod"/>.</summary>
public readonly record struct Wave(int TickMod, SpawnAt[] Units);

// The named steps of every scripted sequence, tutorials and missions alike, written once. A step that waits is an
// iterator to chain with "foreach (var s in Step(...)) yield return s;"; the others act at once. Steps allocate
// nothing per frame (what they are given is made once, when the step is called).
public abstract partial class TutorialSequence
{
    /// <summary>The overlay driver.</summary>
    protected TutorialSequenceHelper Helper => _helper ?? TutorialSequenceHelper.Of(parts);

    /// <summary>The element the last <see cref="WaitForUiObject"/> or <see cref="WaitForPress"/> found.</summary>
    protected RectTransform? uiObject;

    /// <summary>The button the last <see cref="WaitForPress"/> watched.</summary>
    protected TutorialUIButton? tutButton;

    // ---- time and conditions ----

    /// <summary>Waits that long, in wall-clock time unless said otherwise.</summary>
    protected IEnumerable<Status> Wait(float seconds, bool simTime = false)
    {
        WaitForTime(seconds, simTime);
        while (!TimeIsReached)
            yield return Status.Running;
    }

    /// <summary>Waits until the condition holds, doing the frame's work on each frame it does not.</summary>
    protected static IEnumerable<Status> WaitUntil(Func<bool> condition, Action? eachFrame = null)
    {
        while (!condition())
        {
            eachFrame?.Invoke();
            yield return Status.Running;
        }
    }

    /// <summary>Waits until the application machine is in the state of that name ("HubState").</summary>
    protected IEnumerable<Status> WaitForState(string name)
    {
        while (parts.Flow.Machine?.GetCurrentStateName() != name)
            yield return Status.Running;
    }

    /// <summary>
    /// Takes the overlay away with all it shows (a blocker or a tap catcher left up would take the next screen's
    /// input); the next script that shows something makes a new one.
    /// </summary>
    protected void RemoveOverlay()
    {
        var screens = parts.Screens;
        if (screens.TutorialOverlay is { IsDestroyed: false } overlay)
            screens.RemoveHud(WindowsManager.HudLayer.Overlay, overlay);
    }

    /// <summary>Moves the player's tutorial step one on.</summary>
    protected void NextStep() => parts.Player.NextNewUserStep();

    // ---- dialogue ----

    /// <summary>A line of the blue general, who speaks every tutorial.</summary>
    protected static Line General(string key, string mood = HAPPY) => new(BLUE_GENERAL, key, mood);

    /// <summary>
    /// A dialogue line: its sound, the speaker saying it in the middle, then a tap to go on. Over the darkened screen
    /// when <paramref name="black"/>; a delay lets the line stand before a tap counts; the frame's work (a highlight
    /// shown again) runs on each frame of the wait.
    /// </summary>
    protected IEnumerable<Status> Say(Line line, bool black = false, float delay = 0f, Action? eachFrame = null)
    {
        if (black)
            Helper.ShowBlackBackground();
        if (line.Sound != null)
            UI.PlayUISound(line.Sound);
        Helper.ShowCharacter(line.Speaker, line.Key, UIEnum.AnchorsPosition.Middle, line.Mood);
        if (delay > 0f)
        {
            WaitForTime(delay, false);
            while (!TimeIsReached)
            {
                eachFrame?.Invoke();
                yield return Status.Running;
            }
        }
        WaitForClick(true);
        while (!isClicked)
        {
            eachFrame?.Invoke();
            yield return Status.Running;
        }
    }

    // ---- registered elements ----

    /// <summary>Waits until an element is registered under the name; it is then in <see cref="uiObject"/>.</summary>
    protected IEnumerable<Status> WaitForUiObject(string name)
    {
        while ((uiObject = TutorialUIObject.GetUiObject(name)) == null)
            yield return Status.Running;
    }

    /// <summary>
    /// Waits until an element is registered under the name, or until the screen that should carry it has been up
    /// for a second without it (a screen that has nothing of the kind); <see cref="uiObject"/> is then empty.
    /// </summary>
    protected IEnumerable<Status> WaitForUiObjectOn(string name, Func<bool> screenUp)
    {
        var upSince = 0L;
        while ((uiObject = TutorialUIObject.GetUiObject(name)) == null)
        {
            if (!screenUp())
                upSince = 0;
            else if (upSince == 0)
                upSince = Utils.NowEpochMs;
            else if (Utils.NowEpochMs - upSince >= 1000)
                yield break;
            yield return Status.Running;
        }
    }

    /// <summary>Everything but the element is blocked, and the hand points at it.</summary>
    protected void PointAt(RectTransform element, bool noRotation, Vector3? rotation = null)
    {
        Helper.BlockAllInputExcept(element);
        Helper.ShowPointer(element, false, noRotation, rotation);
    }

    /// <summary>
    /// Waits for the element of that name, then for a press on it (and for the extra condition), pointing at it on
    /// each frame until then. A press made before the wait took the button does not count. An element that goes
    /// away and comes back under the name is followed. With <paramref name="highlight"/> the element is also lit.
    /// </summary>
    protected IEnumerable<Status> WaitForPress(string name, bool noRotation, Func<bool>? also = null, Vector3? rotation = null,
        bool highlight = false)
    {
        foreach (var s in WaitForUiObject(name))
            yield return s;
        tutButton = uiObject!.SceneObject.GetComponent<TutorialUIButton>();
        if (tutButton != null)
            tutButton.clicked = false;
        while (tutButton is not { clicked: true } || (also != null && !also()))
        {
            if (uiObject is not { IsDestroyed: false } || !uiObject.SceneObject.ActiveInHierarchy)
            {
                if (TutorialUIObject.GetUiObject(name) is { } again)
                {
                    uiObject = again;
                    tutButton = again.SceneObject.GetComponent<TutorialUIButton>() ?? tutButton;
                }
            }
            else
            {
                if (highlight)
                    Helper.ShowHighlight(uiObject, true);
                PointAt(uiObject, noRotation, rotation);
            }
            yield return Status.Running;
        }
    }

    /// <summary>A dialogue block of an intro or inside the battle: paused for the lines, then the character goes and the battle runs.</summary>
    protected IEnumerable<Status> Dialogue(Line[] lines)
    {
        PauseSimulation();
        for (var i = 0; i < lines.Length; i++)
            foreach (var s in Say(lines[i]))
                yield return s;
        Helper.RemoveCharacter();
        ResumeSimulation();
    }

    /// <summary>The outro block: as <see cref="Dialogue"/>, the battle let run before the character goes.</summary>
    protected IEnumerable<Status> Outro(Line[] lines)
    {
        PauseSimulation();
        for (var i = 0; i < lines.Length; i++)
            foreach (var s in Say(lines[i]))
                yield return s;
        ResumeSimulation();
        Helper.RemoveCharacter();
    }

    // ---- battle ----

    /// <summary>A player's emote, shown by the HUD as if the player had sent it.</summary>
    protected void Emote(int playerId, int msgId)
    {
        var message = MessageEvent.Create(playerId, msgId);
        Utils.Fire(parts.Session.Events?.onMessage, message);
        message.Release();
    }

    /// <summary>Waits until the offline battle's play sequence is in that segment ("end": the results were closed).</summary>
    protected IEnumerable<Status> WaitForPlaySegment(string segment)
    {
        while (!BattleTutorialSequence.IsInPlaySegment(parts, segment))
            yield return Status.Running;
    }

    /// <summary>Waits until the results' bottom panel is registered and its entry has played out (its scale is one).</summary>
    protected IEnumerable<Status> WaitForResultsPanel()
    {
        foreach (var s in WaitForUiObject("MatchEndBottomPanel"))
            yield return s;
        while (uiObject is { IsDestroyed: false } panel && Vector3.DistanceSquared(panel.LocalScale, Vector3.One) >= 1e-10f)
            yield return Status.Running;
    }

    /// <summary>While the battle camera is zoomed in (flying back out), unless the battlefield sits on a table.</summary>
    protected IEnumerable<Status> WaitForZoomOut()
    {
        if (ARController.IsArPositionSet)
            yield break;
        while (parts.Battle.World?.worldCamera is { ZoomStatus: BaseWorldCamera.ZoomState.ZoomIn })
            yield return Status.Running;
    }

    /// <summary>The simulation player of that id in the running battle.</summary>
    protected Sim.Player? SimPlayer(int id) => parts.Flow.Match?.GetSimPlayer(id);

    /// <summary>
    /// Spawns a unit for a player at once, outside the card and manpower rules, facing its side's way unless a
    /// direction is given. Player 0 spawns for no one (as the map's own objects), and only with a direction: no
    /// side gives it one.
    /// </summary>
    protected Entity? Spawn(string uid, int level, Vector3 position, int player = 2, string? customId = null,
        Vector3? playLocation = null, string? attackUid = null, int attackLevel = 0, string? overrideVisualId = null,
        bool isPopulation = false, Vector3? direction = null)
    {
        var runner = parts.Flow.Match;
        if (runner == null)
            return null;
        Sim.Player? owner = null;
        Vector3 facing;
        if (player == 0)
        {
            if (direction is not { } given)
                return null;
            facing = given;
        }
        else
        {
            if (runner.GetSimPlayer(player) is not { team: { } team } found)
                return null;
            owner = found;
            facing = direction ?? Utils.ToVector3(team.DefaultDirection);
        }
        return runner.LocalSpawnEntity(uid, level, position, facing, owner, isPopulation, customId, playLocation,
            attackUid, attackLevel, overrideVisualId);
    }

    /// <summary>Whether a player has a living unit that can take a capture point (a ground unit, not a building).</summary>
    protected bool HasGroundUnit(int playerId)
    {
        if (parts.Flow.Match?.SimulationContext?.world.entities is not { } entities)
            return false;
        for (var i = 0; i < entities.Count; i++)
        {
            var e = entities[i];
            if (e.player?.id == playerId && !e.IsDead && e.type is Entity.Type.Infantry or Entity.Type.Heavy or Entity.Type.Truck or Entity.Type.Tank)
                return true;
        }
        return false;
    }

    /// <summary>Waits for a simulation event (or its prediction), doing the frame's work on each frame of the wait.</summary>
    protected IEnumerable<Status> WaitForSimEvent(SimEventType type, bool prediction, Action? eachFrame = null)
    {
        WaitForSimulationEvent(type, prediction);
        while (!hasSimEvent)
        {
            eachFrame?.Invoke();
            yield return Status.Running;
        }
    }
}

// The steps only campaign missions take: objectives, scripted units and waves, the standard ending.
public abstract partial class MissionSequence
{
    protected const MissionData.Difficulty Easy = MissionData.Difficulty.Easy;
    protected const MissionData.Difficulty Medium = MissionData.Difficulty.Medium;
    protected const MissionData.Difficulty Hard = MissionData.Difficulty.Hard;
    protected const CardData.Rarity Common = CardData.Rarity.Common;
    protected const CardData.Rarity Rare = CardData.Rarity.Rare;
    protected const CardData.Rarity Epic = CardData.Rarity.Epic;
    protected const CardData.Rarity Legendary = CardData.Rarity.Legendary;

    /// <summary>The client tick of the last wave; -1 before the first.</summary>
    protected int lastWaveTick = -1;

    // ---- objectives ----

    /// <summary>Sets an objective's goal.</summary>
    protected static void Aim(MissionObjective objective, int target, bool isTimer = false, bool failTarget = false)
    {
        objective.Value = 0;
        objective.Target = target;
        if (isTimer)
            objective.IsTimer = true;
        if (failTarget)
            objective.FailTarget = true;
    }

    /// <summary>Counts towards an objective; one still in progress completes when its value reaches the target.</summary>
    protected static void Count(MissionObjective objective, int by = 1)
    {
        objective.Value += by;
        if (objective.State == MissionObjective.ObjectiveState.InProgress && objective.Value >= objective.Target)
            objective.State = MissionObjective.ObjectiveState.Completed;
    }

    /// <summary>Fails an objective for good.</summary>
    protected static void Fail(MissionObjective objective) => objective.State = MissionObjective.ObjectiveState.Failed;

    /// <summary>
    /// A unit of the player's that no other unit's attack made; with <paramref name="withoutCustomId"/>, one that no
    /// script named either.
    /// </summary>
    protected static bool IsOwnSpawn(SpawnEvent ev, bool withoutCustomId = false) =>
        ev.playerId == 1 && string.IsNullOrEmpty(ev.spawnAttack) && (!withoutCustomId || string.IsNullOrEmpty(ev.customId));

    /// <summary>An own spawn of that type; a uid without an entity record is of no type.</summary>
    protected bool IsOwnDeployment(SpawnEvent ev, Entity.Type type, bool withoutCustomId = false) =>
        IsOwnSpawn(ev, withoutCustomId) && TypeOf(ev.uid) == type;

    /// <summary>The entity record's type of a uid; null when it has none.</summary>
    protected Entity.Type? TypeOf(string? uid) =>
        uid != null && parts.Player.Data?.entities?.GetValueOrDefault(uid) is { } record ? record.type : null;

    /// <summary>Fails an objective when an entity of that uid dies.</summary>
    protected static void FailOnDeath(DieEvent ev, string uid, MissionObjective objective)
    {
        if (ev.uid == uid)
            Fail(objective);
    }

    /// <summary>A death of an aircraft watched for escapes: one removal of such an aircraft is then no escape.</summary>
    protected static void NoteDeath(DieEvent ev, string uid, ref int deaths)
    {
        if (ev.uid == uid)
            deaths++;
    }

    /// <summary>
    /// A removal of a watched aircraft: with no death left to match it, it flew off the map alive and fails the
    /// objective. Deaths and removals are matched over all such aircraft together, not one by one.
    /// </summary>
    protected static void MatchRemoval(DestroyEvent ev, string uid, ref int deaths, MissionObjective objective)
    {
        if (ev.uid != uid)
            return;
        if (deaths == 0)
            Fail(objective);
        else
            deaths--;
    }

    /// <summary>The units a marked unit releases when it dies, spawned where the table says, at that moment's level.</summary>
    protected void Release(DieEvent ev, (string customId, SpawnAt[] units)[] releases)
    {
        for (var i = 0; i < releases.Length; i++)
        {
            if (releases[i].customId == ev.customId)
            {
                Spawn(releases[i].units);
                return;
            }
        }
    }

    /// <summary>
    /// A loss budget: each death of a unit whose uid starts with the prefix (buildings, projectiles and map objects
    /// aside) counts, and the objective fails once the count goes over its target.
    /// </summary>
    protected void CountLoss(DieEvent ev, string uidPrefix, MissionObjective objective)
    {
        if (ev.uid == null || !ev.uid.StartsWith(uidPrefix, StringComparison.Ordinal)
            || TypeOf(ev.uid) is null or Entity.Type.Projectile or Entity.Type.World or Entity.Type.Building)
            return;
        objective.Value++;
        if (objective.Value > objective.Target)
            Fail(objective);
    }

    /// <summary>
    /// Towers destroyed before the base: a death of a uid starting with <paramref name="basePrefix"/> marks the base
    /// dead; a tower's counts and completes the objective only while the base stands, unless
    /// <paramref name="countAfterBase"/> keeps the count (not the completion) going after it.
    /// </summary>
    protected static void CountTowerBeforeBase(DieEvent ev, string basePrefix, string towerUid, MissionObjective objective,
        ref bool baseDead, bool countAfterBase = false)
    {
        if (ev.uid == null)
            return;
        if (ev.uid.StartsWith(basePrefix, StringComparison.Ordinal))
        {
            baseDead = true;
            return;
        }
        if (ev.uid != towerUid || (baseDead && !countAfterBase))
            return;
        objective.Value++;
        if (!baseDead && objective.State == MissionObjective.ObjectiveState.InProgress && objective.Value >= objective.Target)
            objective.State = MissionObjective.ObjectiveState.Completed;
    }

    /// <summary>
    /// Counts the side's captures; one over the target while the opponent's headquarters stands fails the objective
    /// (a count of exactly the target is what it asks).
    /// </summary>
    protected void CountCapturesUpTo(CaptureStateChangeEvent ev, Team.TeamId team, MissionObjective objective)
    {
        if (!IsCapturedBy(ev, team))
            return;
        objective.Value++;
        if (objective.Value > objective.Target && parts.Flow.Match?.Opponent?.hq is { IsDead: false })
            Fail(objective);
    }

    /// <summary>A capture point taken by that side.</summary>
    protected static bool IsCapturedBy(CaptureStateChangeEvent ev, Team.TeamId team) =>
        ev.state == CaptureStateChangeEvent.CaptureState.Captured && ev.ownerId == team;

    // ---- card-type restriction, enemy level, spawn ----

    /// <summary>From that difficulty on, the player's cards of these unit types cannot be played.</summary>
    protected void Restrict(MissionData.Difficulty from, params Entity.Type[] types)
    {
        if (Difficulty >= from)
            DisableEntityTypes(types);
    }

    /// <summary>The mission record's AI level for the rarity at the run's difficulty; 1 when it has none.</summary>
    protected int EnemyLevel(CardData.Rarity rarity)
    {
        if (Difficulty < Easy || Difficulty > Hard || context.Data is not { } data)
            return 1;
        return data.LevelsFor(Difficulty).GetValueOrDefault(rarity, 1);
    }

    /// <summary>A value by the run's difficulty; <paramref name="other"/> for none of the three.</summary>
    protected T ByDifficulty<T>(T easy, T medium, T hard, T other = default!) => Difficulty switch
    {
        Easy => easy,
        Medium => medium,
        Hard => hard,
        _ => other,
    };

    /// <summary>The AI's manpower gain per tick, times the factor (the options' default leaves it as the AI has it).</summary>
    protected void SetAIRate(Fixed factor)
    {
        if (context.localPlayState?.options is { } options)
            options.AIRateMultiplier = factor;
    }

    /// <summary>The AI opponent plays no card: its units are the script's.</summary>
    protected void DisableAI()
    {
        if (context.localPlayState?.options is { } options)
            options.AIDisabled = true;
    }

    /// <summary>Spawns a table unit at its level, when the run's difficulty has it.</summary>
    protected Entity? Spawn(in SpawnAt unit)
    {
        if (Difficulty < unit.From)
            return null;
        var level = unit.Level > 0 ? unit.Level : EnemyLevel(unit.Rarity) * unit.LevelFactor;
        var attackLevel = unit.Attack == null ? 0 : unit.AttackRarity is { } rarity ? EnemyLevel(rarity) : level;
        return Spawn(unit.Uid, level, new Vector3(unit.X, unit.Y, unit.Z), unit.Player, unit.CustomId, unit.PlayAt,
            unit.Attack, attackLevel, unit.Visual, direction: unit.Facing);
    }

    /// <summary>Spawns a table's units in order.</summary>
    protected void Spawn(SpawnAt[] units)
    {
        for (var i = 0; i < units.Length; i++)
            Spawn(in units[i]);
    }

    // ---- battle ----

    /// <summary>Each frame while the run is in progress.</summary>
    protected IEnumerable<Status> WhileInProgress()
    {
        while (IsInProgress)
            yield return Status.Running;
    }

    /// <summary>
    /// Whether a wave is due at this frame's client tick: a multiple of the period other than the last wave's. A
    /// multiple the frames stepped past brings none.
    /// </summary>
    protected bool WaveDue(int period, out int tick)
    {
        tick = parts.Flow.Match?.CurrentClientTick ?? 0;
        if (period <= 0 || tick == lastWaveTick || tick % period != 0)
            return false;
        lastWaveTick = tick;
        return true;
    }

    /// <summary>The wave loop: while in progress, each due tick spawns the waves whose tick modulo the cycle it is.</summary>
    protected IEnumerable<Status> WaveLoop(int period, int cycle, Wave[] waves)
    {
        while (IsInProgress)
        {
            if (WaveDue(period, out var tick))
            {
                var at = tick % cycle;
                for (var i = 0; i < waves.Length; i++)
                    if (waves[i].TickMod == at)
                        Spawn(waves[i].Units);
            }
            yield return Status.Running;
        }
    }

    /// <summary>
    /// The lane of a wave that rotates through <paramref name="lanes"/>, one per period counted from tick 0.
    /// </summary>
    protected static float Lane(int tick, int period, float[] lanes) => lanes[tick / period % lanes.Length];

    /// <summary>The wave loop with the mission's own wave: called with each due tick while in progress.</summary>
    protected IEnumerable<Status> WaveLoop(int period, Action<int> onWave)
    {
        while (IsInProgress)
        {
            if (WaveDue(period, out var tick))
                onWave(tick);
            yield return Status.Running;
        }
    }

    // ---- the standard ending ----

    /// <summary>
    /// Waits while in progress, reports the result and waits for the server; a failed run ends there. A won run
    /// lets the summary show for 2.5 s of real time, locks the battle camera, plays the outro and ends.
    /// </summary>
    protected IEnumerable<Status> StandardEnding(Line[]? outro = null)
    {
        while (IsInProgress)
            yield return Status.Running;
        CompleteAndCheckRewards(IsSucceeded);
        while (!context.isServerCompleted)
            yield return Status.Running;
        if (!IsSucceeded)
        {
            yield return Status.Stop;
            yield break;
        }
        WaitForSimulationEvent(SimEventType.MatchSummary, false);
        WaitForTime(2.5f, false);
        while (!TimeIsReached)
            yield return Status.Running;
        PlayCtrl?.ToggleWorldCamera(false);
        if (outro != null)
            foreach (var s in Outro(outro))
                yield return s;
        while (!hasSimEvent)
            yield return Status.Running;
        yield return Status.Stop;
    }
}
