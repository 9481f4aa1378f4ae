using System.Numerics;
using System.Text.Json.Nodes;
using Vornel.Engine.Rendering;
using Vornel.Engine.Backends;
using Vornel.Engine.Objects;
using Vornel.Server;

using static Vornel.Desktop.Tests.ShotPixels;
using static Vornel.Desktop.Tests.WindowPoints;

namespace Vornel.Desktop.Tests;

using Vornel.Client.App;
using Vornel.Client.Ui.Boxes;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>
/// The game in the window against the local server, a known device whose slot 1 holds a finished box, with real
/// mouse events sent by xdotool: the slot's button opens the box scene (the closed crate on its floor), taps reveal
/// every element (a screenshot mid-reveal, the count of what is left on its disc), the summary is acknowledged and
/// its continue button brings the hub back with the slot emptied.
/// </summary>
[Trait("Category", "Window")]
[Collection(WindowCollection.NAME)]
public sealed class BoxWindowTests : IAsyncLifetime
{
    private const string Device = "b0c5b0c5b0c5b0c5b0c5b0c5b0c5b0c5";
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vornel-box-window-" + Guid.NewGuid().ToString("N"));
    private ServerHost _server = null!;
    private string _account = "";

    public async Task InitializeAsync()
    {
        _server = await WindowGame.StartServerAsync(_folder);
        _account = await KnownDevice.SignInOnceAsync(Path.Combine(_folder, "data"), _server, Device);
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        _server.Context.Store.UpdateProfile(_account, p =>
        {
            var slot = ((JsonArray)p["slots"]!).OfType<JsonObject>().First(s => (int)s["index"]! == 1);
            Vornel.Server.Hub.Slots.Start(slot, "box", "captain", now - 60_000);
        });
    }

    public async Task DisposeAsync() => await WindowGame.StopAsync(_server, _folder);

    [DisplayFact]
    public void A_finished_slot_box_opens_in_its_scene_is_tapped_through_and_its_summary_leads_back_to_the_hub()
    {
        DisplayFactAttribute.Require();
        Assert.True(Xdo.Available, "xdotool is needed to send the window real input events");
        BoxDriver? driver = null;
        var code = WindowGame.Run(_folder, 10800, "127.0.0.1:" + _server.HttpPort, _server.MatchPort, () =>
        {
            FirstScene.Build();
            driver = new SceneObject("BoxDriver").AddComponent<BoxDriver>();
            driver.folder = _folder;
        });
        Assert.Equal(0, code);
        Assert.True(driver!.steps.SequenceEqual(["hub", "box", "reveal", "summary", "back"]),
            $"the road stopped after [{string.Join(", ", driver.steps)}] in {driver.lastState}; {driver.problem}");
        Assert.True(driver.revealed >= 3, $"{driver.revealed} elements revealed");
        Assert.True(driver.tapsLost < 10, $"{driver.tapsLost} taps lost");

        // The server took the acknowledgement: nothing waits to be opened, and the slot is free.
        var profile = _server.Context.Store.FindByIdentity("DeviceIdentifier", Device)!.Profile;
        Assert.Null(profile["pack"]?["current"]);
        var slot = ((JsonArray)profile["slots"]!).OfType<JsonObject>().First(s => (int)s["index"]! == 1);
        Assert.Null((string?)slot["type"]);

        var failures = new List<string>();
        var closed = Load(Path.Combine(_folder, "box-closed.png"));
        // The closed crate stands on the floor in the middle: the captain crate's colour, not the backdrop's.
        if (At(closed, (int)driver.crate.X, (int)driver.crate.Y) is var crate && Math.Max(crate.R, Math.Max(crate.G, crate.B)) < 90)
            failures.Add($"the crate: {crate}");
        var reveal = Load(Path.Combine(_folder, "box-reveal.png"));
        // The count of what is still to come: white glyph pixels over the red disc.
        int white = 0, red = 0;
        for (var y = (int)driver.count.YMin; y < driver.count.YMax; y++)
            for (var x = (int)driver.count.XMin; x < driver.count.XMax; x++)
            {
                var c = At(reveal, x, y);
                if (c is { R: > 215, G: > 215, B: > 215 })
                    white++;
                else if (c.R > 170 && c.G < 110)
                    red++;
            }
        if (white < 15 || red < 30)
            failures.Add($"the count \"{driver.countText}\": {white} white and {red} red pixels in {driver.count}");
        var summary = Load(Path.Combine(_folder, "box-summary.png"));
        // A summary cell stands on its rarity's background, not on the dark panel.
        if (At(summary, (int)driver.cell.X, (int)driver.cell.Y) is var cell && Math.Max(cell.R, Math.Max(cell.G, cell.B)) < 70)
            failures.Add($"the first summary cell: {cell}");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>
    /// The road: the slot's button, taps on the crate until the summary opens, its continue button. A tap that
    /// moved nothing on (lost on the loaded machine) is made again.
    /// </summary>
    private sealed class BoxDriver : WindowDriver
    {
        public int revealed, tapsLost;
        public string countText = "";
        public Vector2 crate, cell;
        public Rect count;

        // What the scene showed when the last tap went.
        private (int index, string? state)? _tappedAt;
        private int _sinceTap;

        private static BoxOpenScene? Scene => BoxOpenScene.Of(ScreenContext.Root);

        private static Vector2 OverTheBox => new(640, 300);

        private static Camera SceneCamera(BoxOpenScene scene) =>
            scene.SceneObject.Transform.Parent!.Find("CameraRig/Camera")!.SceneObject.GetComponent<Camera>()!;

        // A point of the 3D set in the window's pixels from its top left.
        private static Vector2 Window(Camera cam, Vector3 world)
        {
            var s = cam.WorldToScreenPoint(world);
            return new Vector2(s.X, Screen.Height - s.Y);
        }

        private static PackageContentControl? OwnSummary(BoxOpenScene scene) =>
            scene.summary is { } s && ReferenceEquals(s.openSceneData, scene.openPackData) && s.SceneObject.ActiveInHierarchy ? s : null;

        private void Tap(BoxOpenScene scene)
        {
            _tappedAt = (scene.currentBoxIndex, scene.machine?.GetCurrentStateName());
            _sinceTap = 0;
            _xdo.Click(OverTheBox);
        }

        protected override void Step(string last)
        {
            if (Scene is { } shown)
                lastState += "/" + (shown.machine?.GetCurrentStateName() ?? "no box state");
            switch (last)
            {
                case "":
                {
                    var slot = Hub?.navigation?.slots?.upgradeSlots[0];
                    if (Settled(Popup == null && Game.UI!.FadeStatus == WindowFade.Status.Transparent && slot is { completed: true }))
                    {
                        Done("hub", "box-hub.png");
                        _next = () => _xdo.Click(At(slot!.upgradeButton!));
                    }
                    break;
                }
                case "hub":
                    if (Scene is { } closedBox && Settled(closedBox.machine?.GetCurrentState() is BoxOpenScene.BoxIdleState { } idle &&
                                                          idle is not BoxOpenScene.BoxIdleUnitOpenState && Game.UI!.FadeStatus == WindowFade.Status.Transparent))
                    {
                        crate = Window(SceneCamera(closedBox), BoxOpenSceneArt.BoxPlace + new Vector3(0, 1.5f, -1.2f));
                        Done("box", "box-closed.png");
                        _next = () => Tap(closedBox);
                    }
                    else if (Scene == null && Overdue() && Hub?.navigation?.slots?.upgradeSlots[0] is { } again)
                        _xdo.Click(At(again.upgradeButton!));
                    break;
                case "box" or "reveal":
                    Reveal(last);
                    break;
                case "summary":
                    if (Game.machine?.GetCurrentState() is HubState && Hub?.CurrentScreen != null && Scene == null &&
                        Settled(Popup == null && Game.UI!.FadeStatus == WindowFade.Status.Transparent))
                    {
                        Done("back", "box-back.png");
                        Quit();
                    }
                    else if (Scene is { } s && OwnSummary(s) is { continueButton: { } go } && Overdue())
                        _xdo.Click(At(go));
                    break;
            }
        }

        private void Reveal(string last)
        {
            if (Scene is not { } scene)
                return;
            if (OwnSummary(scene) is { } summary)
            {
                if (!Settled(Game.UI!.windows!.popup!.isIdle && summary.cells.Count > 0))
                    return;
                if (last == "box")
                {
                    problem = "the summary came before a reveal was seen";
                    Quit();
                    return;
                }
                cell = At(summary.cells[0].cardBackground!) + new Vector2(0, -30);
                Done("summary", "box-summary.png");
                _next = () => _xdo.Click(At(summary.continueButton!));
                return;
            }
            _sinceTap++;
            if (_tappedAt is { } before && (scene.currentBoxIndex, scene.machine?.GetCurrentStateName()) == before)
            {
                // Nothing moved on since the tap: lost on the way, made again.
                if (_sinceTap > PATIENCE / 2)
                {
                    if (++tapsLost > 12)
                    {
                        problem = $"taps at element {scene.currentBoxIndex} lost again and again";
                        Quit();
                        return;
                    }
                    Tap(scene);
                }
                return;
            }
            // Each reveal is left to settle before the next tap.
            if (!Settled(scene.machine?.GetCurrentState() is BoxOpenScene.BoxIdleUnitOpenState))
                return;
            revealed++;
            if (last == "box" && scene.qtyLeftSceneText is { Text.Length: > 0 } text && scene.qtyLeft >= 1)
            {
                // The count on its disc: the rectangle its glyphs take in the window.
                var cam = SceneCamera(scene);
                var glyphs = text.Layout.GlyphBounds;
                var m = text.Transform.LocalToWorldMatrix;
                var a = Window(cam, Vector3.Transform(new Vector3(glyphs.XMin, glyphs.YMin, 0), m));
                var b = Window(cam, Vector3.Transform(new Vector3(glyphs.XMax, glyphs.YMax, 0), m));
                count = Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
                countText = text.Text;
                Done("reveal", "box-reveal.png");
                _next = () => Tap(scene);
                return;
            }
            _settled = 0;
            Tap(scene);
        }
    }
}
