using System.Numerics;
using System.Text.Json.Nodes;
using Vornel.Engine.Backends;
using Vornel.Engine.Objects;
using Vornel.Server;
using Vornel.Sim;

using static Vornel.Desktop.Tests.WindowPoints;

namespace Vornel.Desktop.Tests;

using Vornel.Client.App;
using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Match;
using Vornel.Client.Scripted;
using Vornel.Client.Ui.Campaign;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Hud;
using Vornel.Client.Ui.Results;

/// <summary>
/// Campaign missions won on Hard in the window against the local server, by real input sent with xdotool: the
/// campaign tab, the army, the mission's node on its map, the difficulty pressed up to Hard, play; in the battle every
/// line tapped and every unit a card dragged from the hand onto the field, no cheat on; the victory's results
/// screenshot, continued back to the hub. The server stores the mission's third flag: all three objectives were met.
/// </summary>
[Trait("Category", "Window")]
[Collection(WindowCollection.NAME)]
public sealed class CampaignWindowTests : IAsyncLifetime
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vornel-campaign-" + Guid.NewGuid().ToString("N"));
    private ServerHost _server = null!;

    public async Task InitializeAsync() =>
        _server = await WindowGame.StartServerAsync(_folder);

    public async Task DisposeAsync() =>
        await WindowGame.StopAsync(_server, _folder);

    [DisplayTheory]
    [InlineData("bk006", "black")] // red waves; no tower lost
    [InlineData("rd007", "red")] // no tower lost; no aircraft, helicopter, soldier or heavy unit
    public async Task A_mission_is_won_on_hard_by_cards_dragged_onto_the_field_and_the_server_stores_all_three_objectives(string uid, string faction)
    {
        DisplayFactAttribute.Require();
        Assert.True(Xdo.Available, "xdotool is needed to send the window real input events");
        var account = await KnownDevice.SignInOnceAsync(Path.Combine(_folder, "data"), _server, "c4a9" + uid + Guid.NewGuid().ToString("N")[..23]);
        OpenUpTo(account, uid);
        MissionDriver? driver = null;
        string logged;
        using (var warnings = new WindowGame.Warnings())
        {
            // Seven minutes of frames at most; a battle of Hard takes two to five.
            var code = WindowGame.Run(_folder, 25200, "127.0.0.1:" + _server.HttpPort, _server.MatchPort, () =>
            {
                FirstScene.Build();
                driver = new SceneObject("MissionDriver").AddComponent<MissionDriver>();
                driver.folder = _folder;
                driver.uid = uid;
                driver.faction = faction;
            });
            logged = warnings.ToString();
            Assert.Equal(0, code);
        }

        string[] road = ["hub", "factions", "map", "mission", "hard", "battle", "victory", "back"];
        Assert.True(driver!.steps.SequenceEqual(road) && driver.problem == null,
            $"{uid}: the road stopped after [{string.Join(", ", driver.steps)}] in {driver.lastState} at tick {driver.tick}; {driver.problem}; " +
            $"{driver.played.Count} plays ({string.Join("; ", driver.played.TakeLast(12))}); the game logged:\n{logged}");
        var record = (_server.Context.Store.FindById(account)!.Profile["missions"] as JsonArray)!.OfType<JsonObject>()
            .Single(m => (string?)m["uid"] == uid);
        Assert.True((bool)record["t"]!, $"{uid}: the server stores no win on Hard");
        Assert.True(driver.played.Count >= 5, $"{uid}: won with {driver.played.Count} cards played");

        // The victory's results drawn: the popup's backdrop between its panels, its continue button in the middle.
        var shot = ShotPixels.Load(Path.Combine(_folder, $"{uid}-victory.png"));
        var failures = new List<string>();
        ShotPixels.Near("results backdrop", Palette.PanelDark, ShotPixels.At(shot, 300, 520), failures);
        ShotPixels.Near("continue button", Palette.Play, ShotPixels.At(shot, 600, 659), failures);
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>Every army open, every mission before this one won on all three difficulties and this one on Easy and
    /// Medium, so that Hard is open; five lives.</summary>
    private void OpenUpTo(string account, string uid) =>
        _server.Context.Store.UpdateProfile(account, p =>
        {
            foreach (var f in (p["factions"] as JsonArray)!.OfType<JsonObject>())
                f["locked"] = false;
            var missions = new JsonArray();
            var number = int.Parse(uid[2..], System.Globalization.CultureInfo.InvariantCulture);
            for (var i = 1; i <= number; i++)
                missions.Add(new JsonObject { ["uid"] = $"{uid[..2]}{i:000}", ["p"] = true, ["s"] = true, ["t"] = i < number });
            p["missions"] = missions;
            p["missionLives"] = 5;
        });

    /// <summary>
    /// From the hub to the mission's victory, each step once its screen has settled, by real input. In the battle it
    /// plays the mission's plan as the scripted test player does without cheats: against a clock a push every second
    /// (see <see cref="BattlePlayer"/>); otherwise the game's own computer player at its highest skill chooses each
    /// play for the player, a building or a control point with an enemy near it gets the card best against that
    /// enemy first, and what the chooser lets pile up is pushed. Every play is a card dragged from the hand to its point.
    /// </summary>
    private sealed class MissionDriver : WindowDriver
    {
        public string uid = "", faction = "";
        public int tick;
        /// <summary>Each play: its tick, card, units and the point of the view it was dragged to.</summary>
        public readonly List<string> played = new();

        private static State? Current => Game.machine?.GetCurrentState();

        private static MissionsMapControl? Map => Game.UI?.windows?.fullscreen?.current as MissionsMapControl;

        private static TutorialSequenceHelper Helper => TutorialSequenceHelper.Of(ScreenContext.Root);

        private readonly BattlePlayer _player = new();
        private int _cooldown, _shotAt = 100, _calm;
        private const int CALM = 90;

        protected override int Tries => 6;

        protected override Component? Dismiss(Control popup) =>
            popup is EventPopupControl liveEvent ? liveEvent.continueButton : base.Dismiss(popup);

        protected override string Stuck =>
            $" ({Current?.GetType().Name}, map {Map?.campaign?.Uid}/{Map?.currentMission?.Uid}/{Map?.missionDetailControl?.currentDiff}, " +
            $"segment {(Current as LocalPlayState)?.SequenceSegment}, waiting for a tap {Helper.IsWaitingForClick})";

        protected override bool Before()
        {
            // The battle's own road: no popup of the hub's there.
            if (Current is not LocalPlayState play)
                return false;
            if (_cooldown-- > 0)
                return true;
            Battle(play);
            return true;
        }

        protected override void Step(string last)
        {
            switch (last)
            {
                case "" when Settled(Hub?.CurrentScreen != null && Popup == null):
                    Done("hub");
                    _xdo.Click(At(Tab(HubControl.Tab.Pve)));
                    break;
                case "":
                    break;
                case "hub" when Settled(Hub?.CurrentScreen is HubFactionsControl { blueControl: not null }):
                    Done("factions", $"{uid}-factions.png");
                    _xdo.Click(At(Army((HubFactionsControl)Hub!.CurrentScreen!).selectionButton!));
                    break;
                case "hub":
                    if (Overdue())
                        _xdo.Click(At(Tab(HubControl.Tab.Pve)));
                    break;
                case "factions" when Settled(Map is { campaign: not null, mapItems.Length: > 0 }):
                    if (Map!.mapItems.FirstOrDefault(i => i.mission?.Uid == uid) is not { } node)
                    {
                        // The mission's act: the map's arrows step through the army's acts.
                        var mission = Game.Data!.missions![uid];
                        var arrow = mission.CampaignIndex > Map.campaign!.Index ? Map.rightArrow : Map.leftArrow;
                        _xdo.Click(At(arrow!));
                        _settled = 0;
                        break;
                    }
                    Done("map", $"{uid}-map.png");
                    _xdo.Click(At(node.selectionButton ?? (Component)node));
                    break;
                case "factions":
                    if (Overdue() && Hub?.CurrentScreen is HubFactionsControl again)
                        _xdo.Click(At(Army(again).selectionButton!));
                    break;
                case "map" when Settled(Map?.missionDetailControl is { mission.Uid: var shown } && shown == uid):
                    Done("mission");
                    _xdo.Click(At(Map!.missionDetailControl!.difficultyButton!));
                    break;
                case "map":
                    if (Overdue() && Map?.mapItems.FirstOrDefault(i => i.mission?.Uid == uid) is { } retry)
                        _xdo.Click(At(retry.selectionButton ?? (Component)retry));
                    break;
                case "mission" when Map?.missionDetailControl is { } details && Settled(true):
                    if (details.currentDiff != MissionData.Difficulty.Hard)
                    {
                        // Each press steps the difficulty on by one.
                        _xdo.Click(At(details.difficultyButton!));
                        (_settled, _calm) = (0, 0);
                        break;
                    }
                    // The panel's change fades in over a second.
                    if (++_calm < CALM)
                        break;
                    Done("hard", $"{uid}-hard.png");
                    _xdo.Click(At(details.playButton!));
                    break;
                case "hard":
                    if (Overdue() && Map?.missionDetailControl is { playButton: { } playButton })
                        _xdo.Click(At(playButton));
                    break;
                case "victory" when Settled(Map?.missionDetailControl != null) && ++_calm >= CALM:
                    Done("back", $"{uid}-back.png");
                    Quit();
                    break;
            }
        }

        private HubFactionControl Army(HubFactionsControl chooser) => faction switch
        {
            "black" => chooser.blackControl!,
            "red" => chooser.redControl!,
            _ => chooser.blueControl!,
        };

        private void Battle(LocalPlayState play)
        {
            if (steps.Count > 0 && steps[^1] == "hard")
                Done("battle");
            var runner = Game.SimulationMgr;
            tick = runner?.CurrentClientTick ?? tick;
            if (play.Sequence?.matchEndPopup is { } results && !Helper.IsWaitingForClick)
            {
                if (!results.canEnd)
                    return;
                if (steps[^1] == "battle")
                {
                    if (!MatchEndPopupControl.SelfWon(results.WinningTeamId, Game.SimulationMgr))
                    {
                        problem ??= $"the battle was lost at tick {tick}: {Objectives()}";
                        Shot($"{uid}-defeat.png");
                        Quit();
                        return;
                    }
                    // Settled, then screenshot, then continued.
                    if (!Settled(true))
                        return;
                    Done("victory", $"{uid}-victory.png");
                    (_cooldown, _calm) = (SETTLE, 0);
                    return;
                }
                _xdo.Click(At(results.continueButton!));
                _cooldown = PATIENCE;
                return;
            }
            if (Helper.IsWaitingForClick)
            {
                // A line of the briefing or the debriefing: a tap anywhere goes on.
                _xdo.Click(new Vector2(Screen.Width / 2f, Screen.Height / 2f));
                _cooldown = SETTLE;
                return;
            }
            if (play.SequenceSegment != "play" || runner is not { Paused: false } || steps[^1] != "battle")
                return;
            // The battle every half minute, for a road that stops.
            if (tick >= _shotAt)
            {
                _shotAt += 300;
                Shot($"{uid}-battle-{tick / 100:00}.png");
            }
            if (_player.Next(runner) is { } next)
            {
                played.Add($"{tick}: {next.slot.card!.uid} x{next.count} at ({next.to.X}, {next.to.Z})");
                Drag(next.slot, next.to, next.count);
                // The card's cool-down and the manpower's bar show the next frame.
                _cooldown = 6;
            }
        }

        /// <summary>The card pressed as many times as the squad's units past the first, then dragged to the point.</summary>
        private void Drag(PlayCardControl slot, Vector3 view, int count)
        {
            var card = At(slot);
            for (var i = 1; i < count; i++)
                _xdo.Click(card);
            var to = OnScreen(view);
            var lifted = card + new Vector2(0, -60);
            _xdo.Press(card, lifted).Release(lifted, to);
        }

        /// <summary>
        /// A point of the battle's view, where the window shows it: kept on the board (a headquarters stands beyond
        /// its end, where no drop lands), above the hand and inside the window.
        /// </summary>
        private static Vector2 OnScreen(Vector3 view)
        {
            var map = Game.World!.GetWorldMap();
            if (map != null)
                view = new Vector3(Math.Clamp(view.X, -map.length / 2f + 15, map.length / 2f - 15), 0,
                    Math.Clamp(view.Z, -map.width / 2f + 15, map.width / 2f - 15));
            var world = map != null ? map.Transform.TransformPoint(view) : view;
            var p = Game.World.camera!.WorldToScreenPoint(world);
            var hand = PlayCardsGroupControl.Of(ScreenContext.Root)?.playCardsList.Min(s => At(s).Y) ?? Screen.Height * 0.8f;
            return new Vector2(Math.Clamp(p.X, 20, Screen.Width - 20), Math.Clamp(Screen.Height - p.Y, 80, hand - 90));
        }

        private static string Objectives()
        {
            if (Game.MissionMgr?.CurrentMission is not { } mission)
                return "no mission";
            return string.Join(", ", new[] { mission.Primary, mission.Secondary, mission.Tertiary }.Select(o => $"{o.State} {o.Value}"));
        }
    }

    /// <summary>What the player plays next, and where, in the battle's view coordinates; one play at a time.</summary>
    private sealed class BattlePlayer
    {
        /// <summary>Manpower (thousandths) above which what the chooser keeps is spent on a push.</summary>
        private const int SPEND_ABOVE = 8000;

        /// <summary>Ticks between two pushes against the clock, and before a building is defended again.</summary>
        private const int PUSH_EVERY = 10, DEFEND_EVERY = 50;

        private static readonly long DefendRadiusSquared = (Fixed.Create(130) * Fixed.Create(130)).value,
            GuardRadiusSquared = (Fixed.Create(200) * Fixed.Create(200)).value;

        /// <summary>Ticks before a control point is guarded again.</summary>
        private const int GUARD_EVERY = 30;

        private AIPlayer? _chooser;
        private readonly FixedRandom _draws = new(249);
        private readonly Dictionary<int, int> _defendedAt = new();
        private int _thoughtAt = -1, _pushedAt = -PUSH_EVERY;

        public (PlayCardControl slot, Vector3 to, int count)? Next(SimulationManager runner)
        {
            var tick = runner.CurrentClientTick;
            if (runner.SimulationContext is not { } context || runner.Self is not { } self || Game.MissionMgr?.CurrentMission is not { } mission
                || PlayCardsGroupControl.Of(ScreenContext.Root)?.playCardsList is not { } slots || runner.Predictions is not { } prediction)
                return null;
            var open = slots.Where(s => !s.isRestricted && s.card != null).Where(s => prediction.CanTryPlayCard(s.card!, 1, false) && prediction.CanPlayCard(s.card!, 1).card != null).ToList();
            if (open.Count == 0)
                return null;
            var timed = new[] { mission.Primary, mission.Secondary, mission.Tertiary }.Take((int)mission.Difficulty + 1).Any(o => o.IsTimer);
            if (timed)
            {
                if (tick - _pushedAt < PUSH_EVERY)
                    return null;
                _pushedAt = tick;
                return Push(self, open);
            }
            if (tick == _thoughtAt)
                return null;
            _thoughtAt = tick;
            if (_chooser == null)
            {
                _chooser = new AIPlayer(context, self, (int)AIPlayer.Skill.VeryHard);
                // The cards the mission forbids are not the chooser's to pick.
                var forbidden = slots.Where(s => s.isRestricted).Select(s => s.card?.uid).ToHashSet();
                _chooser.cards.RemoveAll(c => forbidden.Contains(c.uid));
                foreach (var list in _chooser.versus.Values)
                    list.RemoveAll(i => forbidden.Contains(i.card.uid));
            }
            if (Defend(tick, context, self, open) is { } defence)
                return defence;
            var options = context.options;
            var (draws, disabled, waits) = (context.matchRng, options?.AIDisabled ?? false, options?.AIWait ?? false);
            AIGoal.AIAction? action;
            // The chooser thinks with draws of its own, also where the mission keeps the enemy's computer player still.
            context.matchRng = _draws;
            if (options != null)
                (options.AIDisabled, options.AIWait) = (false, false);
            try
            {
                action = _chooser.ThinkAction();
            }
            finally
            {
                context.matchRng = draws;
                if (options != null)
                    (options.AIDisabled, options.AIWait) = (disabled, waits);
            }
            if (action is { aType: Sim.PlayerAction.Type.Play, data: { } card }
                && open.FirstOrDefault(s => s.card!.uid == card) is { } chosen && prediction.CanTryPlayCard(chosen.card!, Math.Max(1, action.c), false))
                return (chosen, runner.CurrentMatch.AdjustCoordinateForRealTeam(null, action.x, action.z, Mirror.FlipsZ), Math.Max(1, action.c));
            return self.mp >= SPEND_ABOVE ? Push(self, open) : null;
        }

        private int _pushes;

        /// <summary>
        /// A push to the enemy headquarters: every other one a tank that hits bases where one can be played, the rest
        /// (and the tank's turn without one) the unit that does most to a headquarters soonest for its manpower.
        /// </summary>
        private (PlayCardControl, Vector3, int)? Push(Sim.Player self, List<PlayCardControl> open)
        {
            var tankTurn = _pushes % 2 == 0;
            var walkers = open.Where(s => s.card!.entType is not (Entity.Type.Building or Entity.Type.Heavy) && Rush(s.card!) > 0).ToList();
            var pick = (tankTurn ? walkers.FirstOrDefault(s => s.card!.entType == Entity.Type.Tank) : null) ?? walkers.MaxBy(s => Rush(s.card!));
            if (pick == null || EnemyHeadquarters(self) is not { } hq)
                return null;
            _pushes++;
            // A soldier takes the nearest point its side does not hold, which brings manpower faster.
            var world = Game.SimulationMgr!.SimulationContext!.world;
            if (Entity.IsCaptureType(pick.card!.entType) && self.hq.RefIfNotDead is { } home && world.entities
                    .Where(e => e.type == Entity.Type.World && e.behaviours.OfType<WaitForCapture>().FirstOrDefault() is { } w && w.OwnerId != self.team!.id)
                    .MinBy(e => (e.body.position - home.body.position).LengthSquared().value) is { } free)
                return (pick, View(free), 1);
            return (pick, View(hq), 1);
        }

        /// <summary>A unit's blow against a base (the best of its attacks that aim at one, not a healing one) times its
        /// speed, per point of its cost.</summary>
        private static long Rush(Sim.Card card)
        {
            if (Game.Data?.entities?.GetValueOrDefault(card.uid) is not { } entity || Game.Data.attacks is not { } attacks)
                return 0;
            var blow = new[] { entity.Attack1Uid, entity.Attack2Uid }
                .Select(uid => uid != null ? attacks.GetValueOrDefault(uid) : null)
                .Where(a => a is { isHealing: false, basePriority: > 0 })
                .Select(a => a!.GetDamage(1) * a.buildingAttack).DefaultIfEmpty(0).Max();
            return blow * entity.speed * 1000 / Math.Max(card.mp, 1);
        }

        /// <summary>The headquarters of the other side.</summary>
        private static Entity? EnemyHeadquarters(Sim.Player self) =>
            Game.SimulationMgr?.SimulationContext?.world.entities.FirstOrDefault(e => e.player is { } p && p.team != self.team
                && p.hq.RefIfNotDead == e);

        /// <summary>Where an entity is drawn, in the battle's view coordinates (the board's own space).</summary>
        private static Vector3 View(Entity e)
        {
            if (Game.World?.FindEntityById(e.Id) is { SceneNode: not null } drawn && Game.World.GetWorldMap() is { } map)
                return map.Transform.InverseTransformPoint(drawn.WorldPosition);
            var at = Utils.ToVector3(e.body.position);
            return Game.SimulationMgr!.CurrentMatch.AdjustCoordinateForRealTeam(null, (int)at.X, (int)at.Z, Mirror.FlipsZ);
        }

        /// <summary>A tower, the headquarters or a control point with an enemy unit near it (a soldier, at a point): the card
        /// best against that unit's type, played at it.</summary>
        private (PlayCardControl, Vector3, int)? Defend(int tick, SimulationContext context, Sim.Player self, List<PlayCardControl> open)
        {
            if (self.team is not { } team)
                return null;
            var entities = context.world.entities;
            // The control points too, against the enemy's soldiers that would take them.
            foreach (var building in entities.Where(e => (e.isTower || e == self.hq.RefIfNotDead) && e.team == team && !e.IsDead
                         || e.type == Entity.Type.World && e.behaviours.OfType<WaitForCapture>().Any()))
            {
                var point = building.type == Entity.Type.World;
                if (_defendedAt.TryGetValue(building.Id, out var at) && tick - at < (point ? GUARD_EVERY : DEFEND_EVERY))
                    continue;
                // A soldier is met well before the point: once there it takes it in a few seconds.
                var threat = entities.FirstOrDefault(e => !e.IsDead && e.team != null && e.team != team && e.type <= Entity.Type.Airplane
                    && (!point || Entity.IsCaptureType(e.type))
                    && (e.body.position - building.body.position).LengthSquared().value < (point ? GuardRadiusSquared : DefendRadiusSquared));
                if (threat == null)
                    continue;
                var best = open.Select(s => (slot: s, strength: _chooser!.cards.FirstOrDefault(c => c.uid == s.card!.uid) is { } a
                        && a.versus.TryGetValue((int)threat.type, out var v) ? v : 0))
                    .Where(p => p.strength > 0).OrderByDescending(p => p.strength).FirstOrDefault();
                if (best.slot == null)
                    continue;
                _defendedAt[building.Id] = tick;
                return (best.slot, View(building), 1);
            }
            return null;
        }
    }
}
