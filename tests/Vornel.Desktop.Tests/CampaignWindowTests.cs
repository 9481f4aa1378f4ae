using System.Numerics;
using System.Text.Json.Nodes;
using Vornel.Engine.Backends;
using Vornel.Engine.Objects;
using Vornel.Server;

using static Vornel.Desktop.Tests.WindowPoints;

namespace Vornel.Desktop.Tests;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Scripted;
using Vornel.Client.Ui.Campaign;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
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
                DragCard(next.slot, next.to, next.count);
                // The card's cool-down and the manpower's bar show the next frame.
                _cooldown = 6;
            }
        }

        private static string Objectives()
        {
            if (Game.MissionMgr?.CurrentMission is not { } mission)
                return "no mission";
            return string.Join(", ", new[] { mission.Primary, mission.Secondary, mission.Tertiary }.Select(o => $"{o.State} {o.Value}"));
        }
    }
}
