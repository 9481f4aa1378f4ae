/*
 * Runs the game with a driver component that plays the PvP tab, then judges the run twice: by the
 * steps the driver recorded, and by pixels of the three screenshots it asked for. On each call the
 * driver's Step looks at the last recorded step and, once the screen that step should bring is
 * there, sends the next click and records it. On the way it stores points and boxes, measured
 * while the controls are still on screen, for the test to read after the game has ended.
 * InitializeAsync must first have started the server and signed the device in.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.Backends;
using Vornel.Engine.Objects;
using Vornel.Server;

using static Vornel.Desktop.Tests.ShotPixels;
using static Vornel.Desktop.Tests.WindowPoints;

namespace Vornel.Desktop.Tests;

using Vornel.Client.App;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>
/// The game in the window against the local server, a known device on the hub, played with real mouse events sent
/// by xdotool: the PvP tab, its match settings (a faction cell chosen by hand, its gold ring), back, then the
/// rankings (the player's own row first, with the gold medal), closed again.
/// </summary>
[Trait("Category", "Window")]
[Collection(WindowCollection.NAME)]
public sealed class PvpWindowTests : IAsyncLifetime
{
    private const string Device = "5e4d3c2b1a0f9e8d7c6b5a4938271605";
    /// <summary>
    /// A new name for each test instance, so no run finds another's data or screenshots.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vornel-pvp-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Filled in by InitializeAsync, which xUnit awaits before the test method; hence the null!
    /// here.
    /// </summary>
    private ServerHost _server = null!;

    public async Task InitializeAsync()
    {
        _server = await WindowGame.StartServerAsync(_folder);
        // The sign-in writes to the "data" folder under the same folder the game is later run on,
        // and needs the server already listening.
        await KnownDevice.SignInOnceAsync(Path.Combine(_folder, "data"), _server, Device);
    }

    public async Task DisposeAsync() => await WindowGame.StopAsync(_server, _folder);

    [DisplayFact]
    public void The_pvp_tab_opens_its_settings_and_rankings_by_hand_and_closes_them_again()
    {
        DisplayFactAttribute.Require();
        Assert.True(Xdo.Available, "xdotool is needed to send the window real input events");
        PvpDriver? driver = null;
        var code = WindowGame.Run(_folder, 10800, "127.0.0.1:" + _server.HttpPort, _server.MatchPort, () =>
        {
            FirstScene.Build();
            // The driver can only be made inside the callback, once the engine runs. The variable
            // outside keeps hold of it, so its steps and points can be read after Run returns.
            driver = new SceneObject("PvpDriver").AddComponent<PvpDriver>();
            driver.folder = _folder;
        });
        Assert.Equal(0, code);
        // The whole list is compared, so a missing, extra or misplaced step fails; the message
        // names the last step reached and the state it was in.
        Assert.True(driver!.steps.SequenceEqual(["hub", "pvp", "settings", "chosen", "closed", "rankings", "done"]),
            $"the road stopped after [{string.Join(", ", driver.steps)}] in {driver.lastState}; {driver.problem}");

        // Failures are gathered rather than asserted one by one, so a single run reports every
        // picture that is wrong.
        var failures = new List<string>();
        var pvp = Load(Path.Combine(_folder, "pvp.png"));
        // The map picture in rotation: more than one colour across it.
        var (a, b) = (Pixel(pvp, driver.mapPoint + new Vector2(-60, 20)), Pixel(pvp, driver.mapPoint + new Vector2(70, -20)));
        // Fails only when all three points, the middle and one to each side, have the same colour;
        // a flat patch under two of them is let through.
        if (a.Equals(b) && Pixel(pvp, driver.mapPoint).Equals(a))
            failures.Add($"the map picture at {driver.mapPoint} is one colour {a}");
        foreach (var (name, box) in driver.panels)
            foreach (var (other, over) in driver.obstacles)
                if (box.Overlaps(over))
                    failures.Add($"{name} {box} is covered by {other} {over}");
        // Measure leaves out a panel that is null or inactive, so a hidden strongbox shows up here
        // as a missing entry.
        if (!driver.panels.Any(p => p.name == "the strongbox"))
            failures.Add("the tab shows no strongbox panel");
        var settings = Load(Path.Combine(_folder, "settings.png"));
        var ring = Pixel(settings, driver.ringPoint);
        // Gold is strong red and green with little blue: (240, 190, 60) passes, while a blue such
        // as (60, 110, 220) fails on red already.
        if (!(ring.R > 200 && ring.G > 150 && ring.B < 120))
            failures.Add($"no gold ring round the chosen cell at {driver.ringPoint}: {ring}");
        var rankings = Load(Path.Combine(_folder, "rankings.png"));
        var medal = Pixel(rankings, driver.medalPoint);
        if (!(medal.R > 180 && medal.G > 130 && medal.B < 90))
            failures.Add($"no gold medal on the first row at {driver.medalPoint}: {medal}");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>
    /// This At is the pixel reader of ShotPixels, which takes whole numbers, so the fraction of the
    /// point is cut off. The driver's At(component) is the other one, giving the point to click.
    /// </summary>
    private static Color32 Pixel(Texture2D image, Vector2 at) => At(image, (int)at.X, (int)at.Y);

    /// <summary>The PvP tab, its settings with the blue cell chosen, back, the rankings, closed.</summary>
    private sealed class PvpDriver : WindowDriver
    {
        public Vector2 mapPoint, ringPoint, medalPoint;
        /// <summary>What the hub draws over the tab, and the tab's own panels, from the top left.</summary>
        public readonly List<(string name, Rect box)> obstacles = new(), panels = new();

        /// <summary>
        /// Null unless the hub's current screen is the PvP one, so a null test also tells whether
        /// the tab is showing.
        /// </summary>
        private static HubPvpControl? Pvp => Hub?.CurrentScreen as HubPvpControl;

        private static Vector2 Top(SceneObject o)
        {
            // Screen rects count y upwards from the bottom, screenshots downwards from the top,
            // hence the flip. The 2 moves the point just inside the top edge, onto the ring: with
            // a height of 720 and YMax 500 it is 222.
            var r = o.RectTransform!.ScreenRect(CameraOf(o.Transform));
            return new Vector2(r.Center.X, Screen.Height - r.YMax + 2);
        }

        protected override void Step(string last)
        {
            var settings = Popup as HubPvpSettingsControl;
            var rankings = Popup as RankingsControl;
            // Cases are tried in order, so for a step that has both, the arrival case comes before
            // the Overdue one and a click is only repeated when the awaited screen has not been
            // reached.
            switch (last)
            {
                case "" when Settled(Hub?.CurrentScreen != null && Popup == null && Game.UI!.FadeStatus == WindowFade.Status.Transparent):
                    _xdo.Click(At(Tab(HubControl.Tab.Pvp)));
                    Done("hub");
                    break;
                // Waits for the map's sprite too, since the test compares colours inside the map
                // picture.
                case "hub" when Settled(Pvp is { hubMapControl.currentMap.Sprite: not null } && Popup == null):
                    // Point and boxes are taken in the same step as pvp.png, so they match what
                    // the picture shows.
                    mapPoint = At(Pvp!.hubMapControl!.currentMap!);
                    Measure(Pvp);
                    Done("pvp", "pvp.png");
                    break;
                case "hub" when Overdue():
                    _xdo.Click(At(Tab(HubControl.Tab.Pvp)));
                    break;
                case "pvp" when Settled(true):
                    _xdo.Click(At(Pvp!.settingsButton!));
                    Done("settings");
                    break;
                // The list pattern needs at least one faction button whose first entry has its
                // select button; an empty list simply keeps the step waiting.
                case "settings" when Settled(settings is { factionButtons: [{ selectButton: not null }, ..] } && Game.UI!.windows!.popup!.isIdle):
                    // The blue cell by hand; its ring shows once chosen.
                    _xdo.Click(At(settings!.factionButtons[0]!.selectButton!));
                    Done("chosen");
                    break;
                // Pressed again only while the popup is missing; with the settings open the same
                // point could belong to something drawn over the tab.
                case "settings" when Overdue() && Pvp != null && settings == null:
                    _xdo.Click(At(Pvp.settingsButton!));
                    break;
                case "chosen" when settings?.factionButtons[0]?.selectedImage is { ActiveInHierarchy: true } selected && Settled(true):
                    ringPoint = Top(selected);
                    Shot("settings.png");
                    // Left in _next instead of being clicked at once, because closing the popup
                    // would take the ring out of the picture just asked for.
                    _next = () => _xdo.Click(At(settings.backButton!));
                    Done("closed");
                    break;
                case "chosen" when Overdue() && settings != null:
                    _xdo.Click(At(settings.factionButtons[0]!.selectButton!));
                    break;
                // "closed" was recorded when the back button's press was prepared; that the popup
                // has really gone is checked here, before the rankings are opened.
                case "closed" when Settled(Popup == null && Pvp != null):
                    _xdo.Click(At(Pvp!.rankingsButton!));
                    Done("rankings");
                    break;
                case "closed" when Overdue() && settings != null:
                    _xdo.Click(At(settings.backButton!));
                    break;
                case "rankings" when rankings?.scoreListView is { } list && FirstRow(list) is { goldMedal: { ActiveInHierarchy: true } medal } && Settled(true):
                    var r = medal.RectTransform!.ScreenRect(CameraOf(medal.Transform));
                    // Flipped to count from the top, then 7 pixels above the medal's middle: with
                    // a height of 720 and a middle at 400 the point is 313.
                    medalPoint = new Vector2(r.Center.X, Screen.Height - r.Center.Y - 7);
                    Shot("rankings.png");
                    _next = () => _xdo.Click(At(rankings.exitButton!));
                    // A provisional name: the rankings are still open at this moment.
                    Done("done-shot");
                    break;
                case "rankings" when Overdue() && Popup == null && Pvp != null:
                    _xdo.Click(At(Pvp.rankingsButton!));
                    break;
                case "done-shot" when Settled(Popup == null && Pvp != null):
                    // Only now has the popup closed, so the last entry is renamed to the "done"
                    // the test expects. A road stuck on the exit button ends in "done-shot" and
                    // fails.
                    steps[^1] = "done";
                    Quit();
                    break;
                case "done-shot" when Overdue() && Popup is RankingsControl open:
                    _xdo.Click(At(open.exitButton!));
                    break;
            }
        }

        /// <summary>The tab's buttons and panels, and the tab bar and upgrade slots that the hub draws over the tab.</summary>
        private void Measure(HubPvpControl pvp)
        {
            // The pattern drops null and inactive controls, so only what is on screen is later
            // tested for overlap.
            foreach (var (name, c) in new (string, Component?)[]
                     {
                         ("the map", pvp.hubMapControl), ("quick match", pvp.quickmatchButton), ("the settings", pvp.settingsButton),
                         ("the rankings", pvp.rankingsButton), ("the replays", pvp.replaysButton), ("the strongbox", pvp.strongbox),
                     })
                if (c is { SceneObject.ActiveInHierarchy: true })
                    panels.Add((name, Box(c)));
            var nav = Hub!.navigation!;
            obstacles.Add(("the tab bar", Box(nav)));
            foreach (var slot in nav.slots!.upgradeSlots)
                if (slot is { SceneObject.ActiveInHierarchy: true })
                    obstacles.Add(("an upgrade slot", Box(slot)));
        }

        /// <summary>
        /// Chosen by rank and not by place among the children. Rows without info do not match, and
        /// a null result keeps the "rankings" step waiting.
        /// </summary>
        private static RankingItemControl? FirstRow(ListView list) =>
            list.SceneObject.GetComponentsInChildren<RankingItemControl>().FirstOrDefault(r => r.info?.positionInList == 1);
    }
}
