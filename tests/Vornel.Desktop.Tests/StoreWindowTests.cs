/*
 * Plays a road of named steps through the store in the running game, then checks the outcome
 * against the server's profile and the pixels of two screenshots. Each step is a tuple made by
 * Step: when the screen is ready, what input to send, and how to tell that it worked. The driver's
 * Update carries the current step through those stages, closes popups that get in the way, repeats
 * inputs that had no effect and quits at the end of the road or when its tries run out. The
 * balances it notes on the way are what the test's sums rest on.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Platform;
using Vornel.Engine.UI;
using Vornel.Engine.Backends;
using Vornel.Engine.Core;
using Vornel.Engine.Objects;
using Vornel.Server;

using static Vornel.Desktop.Tests.ShotPixels;
using static Vornel.Desktop.Tests.WindowPoints;

namespace Vornel.Desktop.Tests;

using Vornel.Client.App;
using Vornel.Client.Ui.Boxes;
using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Store;

/// <summary>
/// The store played in the window with real mouse and key events sent by xdotool, against a local server that takes
/// sandbox payments as the run command's own does: the Store tab, a captain box bought for gold and opened in the box
/// scene, back on the boxes; a gem pack bought in the sandbox window and received; a code of the server's file
/// redeemed from the settings. Screenshots of the store, the sandbox window and the received gems are looked at.
/// </summary>
[Trait("Category", "Window")]
[Collection(WindowCollection.NAME)]
public sealed class StoreWindowTests : IAsyncLifetime
{
    private const string Device = "5a0b5a0b5a0b5a0b5a0b5a0b5a0b5a0b";
    private const string Code = "SHOPTEST";
    private const long CodeGold = 777;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vornel-store-" + Guid.NewGuid().ToString("N"));
    private ServerHost _server = null!;
    /// <summary>
    /// The store id returned by the sign-in, with which the test finds the player's profile on the
    /// server after the run.
    /// </summary>
    private string _account = "";

    public async Task InitializeAsync()
    {
        _server = await WindowGame.StartServerAsync(_folder, sandboxPayments: true);
        _account = await KnownDevice.SignInOnceAsync(Path.Combine(_folder, "data"), _server, Device);
        var codes = Path.Combine(_server.Context.Options.DataFolder, "redeem-codes.json");
        // Written before the game starts, as {"SHOPTEST": {"gold": 777}}, from the same constants
        // that the driver types and the test adds up.
        File.WriteAllText(codes, "{\"" + Code + "\": {\"gold\": " + CodeGold + "}}");
        // File.SetUnixFileMode is not supported on Windows, hence the check; elsewhere only the
        // owner may read and write the file.
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(codes, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }

    public async Task DisposeAsync()
    {
        await WindowGame.StopAsync(_server, _folder);
    }

    [DisplayFact]
    public void A_box_a_sandbox_gem_pack_and_a_code_are_bought_and_redeemed_by_hand()
    {
        DisplayFactAttribute.Require();
        Assert.True(Xdo.Available, "xdotool is needed to send the window real input events");
        StoreDriver? driver = null;
        // Both are static and outlive the run, so they are kept here and put back in the finally
        // block, even when Run throws. Otherwise later tests in the process would inherit what
        // this one leaves.
        var (store, ads) = (PlatformServices.Store, PlatformServices.Ads);
        int code;
        try
        {
            code = WindowGame.Run(_folder, 14400, "127.0.0.1:" + _server.HttpPort, _server.MatchPort, () =>
            {
                // As the launcher does for its own server started with --sandbox-payments.
                Game.UseSandboxStore(_server.HttpPort);
                FirstScene.Build();
                driver = new SceneObject("StoreDriver").AddComponent<StoreDriver>();
                driver.folder = _folder;
            });
        }
        finally
        {
            (PlatformServices.Store, PlatformServices.Ads) = (store, ads);
        }
        Assert.Equal(0, code);
        Assert.True(driver!.steps.SequenceEqual(StoreDriver.Road),
            $"the road stopped after [{string.Join(", ", driver.steps)}] in {driver.lastState}; {driver.problem}");

        // What the server holds: the box's price taken and its gold given, the pack's gems, the code's gold once.
        var profile = _server.Context.Store.FindById(_account)!.Profile;
        // The gold noted after the box plus the code's 777: a code paid twice or not at all breaks
        // the sum.
        Assert.Equal(driver.goldAfterBox + CodeGold, (long)profile["gold"]!);
        Assert.Equal(driver.gemsBefore + driver.packGems, (long)profile["gems"]!);
        // The box costs 250 and may itself hold gold. With 1000 before and 40 in the box the
        // player must have 790 afterwards, and 1567 once the code is redeemed.
        Assert.Equal(driver.goldBefore - 250 + driver.boxGold, driver.goldAfterBox);

        var failures = new List<string>();
        var shop = Load(Path.Combine(_folder, "store-packs.png"));
        // The captain's price: the coin's yellow before the number.
        if (!Any(shop, driver.captainPrice, c => c.R > 220 && c.G > 170 && c.B < 110))
            failures.Add("no coin before the captain's price");
        var sandbox = Load(Path.Combine(_folder, "store-sandbox.png"));
        // The sandbox window's confirm button in its green.
        Near("sandbox confirm", Palette.Play, At(sandbox, (int)driver.confirm.X, (int)driver.confirm.Y), failures, 60);
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    private static bool Any(Texture2D shot, Rect r, Func<Color32, bool> match)
    {
        // Walks whole pixels and stops before the far edges: a span from 100.5 to 103 reads 100,
        // 101 and 102. One match is enough, and an empty rect gives false.
        for (var y = (int)r.YMin; y < r.YMax; y++)
        for (var x = (int)r.XMin; x < r.XMax; x++)
            if (match(At(shot, x, y)))
                return true;
        return false;
    }

    /// <summary>
    /// Plays one step at a time: waits until its screen has settled, sends its input, and sends it again when the
    /// screen has not reacted after a while (the loaded machine loses a click now and then).
    /// </summary>
    private sealed class StoreDriver : Component
    {
        /// <summary>
        /// The order is the order of play, and the test expects exactly this list. A new name needs
        /// its own arm in Step, since a name without one falls to the last arm, which presses the
        /// redeem button.
        /// </summary>
        public static readonly string[] Road =
            ["store", "boxes", "detail", "box scene", "summary", "back on boxes", "features", "currencies", "sandbox", "received",
             "gems counted", "settings", "redeem popup", "typed", "redeemed"];

        /// <summary>
        /// All counted in updates of the driver: SETTLE is how many in a row a screen must be
        /// ready, PATIENCE how long an input may go without effect, TRIES how many times the
        /// patience may run out before the road is given up.
        /// </summary>
        private const int SETTLE = 30;
        private const int PATIENCE = 240;
        private const int TRIES = 8;

        public string folder = "";
        public readonly List<string> steps = new();
        public string lastState = "";
        public string? problem;
        /// <summary>
        /// Read from the running game at fixed steps: the "before" values on the hub, boxGold at
        /// the summary, goldAfterBox back in the store, packGems from the pack on sale.
        /// </summary>
        public long goldBefore, gemsBefore, goldAfterBox, boxGold, packGems;
        public Rect captainPrice;
        public Vector2 confirm;

        private readonly Xdo _xdo = new();
        /// <summary>
        /// _quitIn is -1 while the road is being played; from 0 up it is a countdown to quitting.
        /// </summary>
        private int _settled, _waited, _tries, _quitIn = -1;
        /// <summary>
        /// False while the step waits for its screen, true from its input until the screen has
        /// reacted.
        /// </summary>
        private bool _acted;

        private static HubControl? Hub => (Game.machine?.GetCurrentState() as HubState)?.hubControl;

        private static Control? Popup => Game.UI?.windows?.popup?.current;

        private static bool PopupIdle => Game.UI?.windows?.popup?.isIdle == true;

        /// <summary>
        /// Game.UI is read without a null check here, so the first step, which can be tried while
        /// the game is still starting, asks for the hub before this.
        /// </summary>
        private static bool Clear => Popup == null && Game.UI!.FadeStatus == WindowFade.Status.Transparent;

        private static HubStoreControl? Store => Hub?.CurrentScreen as HubStoreControl;

        /// <summary>
        /// Null when the store is closed or shows another section, so comparing with null also
        /// tells which section is open.
        /// </summary>
        private static T? Section<T>() where T : ObjectControl => Store?.sectionMachine?.Screen as T;

        private static Component Tab(HubControl.Tab tab) => Hub!.navigation!.tabs.Single(t => t.tab == tab).button!;

        /// <summary>
        /// Looked up afresh at each use, and null until the currencies section has its cells, which
        /// makes it a sign of arrival as well.
        /// </summary>
        private static StoreGoldPackageControl? GemPack => Section<HubStoreCurrenciesControl>()?.list?.cells
            .OfType<StoreGoldPackageControl>().FirstOrDefault(c => c.purchaseData?.uid == "gems1");

        private static StorePacksPackageControl? Captain => Section<HubStorePacksControl>()?.list?.cells
            .OfType<StorePacksPackageControl>().FirstOrDefault(c => c.pack?.uid == "captain");

        private void Shot(string name) => EngineHost.Current!.RequestScreenshot(Path.Combine(folder, name));

        private static Rect ScreenRect(Component c)
        {
            // The engine's rect counts y from the bottom and the result from the top, so the old
            // upper edge becomes the new YMin. In a height of 720, a rect from 100 to 140 starts
            // at 580 and stays 40 high.
            var r = ((RectTransform)c.Transform).ScreenRect(CameraOf(c));
            return new Rect(r.XMin, Screen.Height - r.YMax, r.Width, r.Height);
        }

        /// <summary>One step of the road: the screen it waits for, the input it sends, the sign the screen reacted.</summary>
        private (Func<bool> ready, Action act, Func<bool> reacted, int patience) Step(string name) => name switch
        {
            "store" => (() => Hub != null && Clear, () =>
            {
                // Noted before the store is entered, so before anything is bought.
                var user = Game.User!;
                (goldBefore, gemsBefore) = (user.gold.Value, user.gems.Value);
                _xdo.Click(At(Tab(HubControl.Tab.Store)));
            }, () => Section<HubStoreFeaturesControl>() != null, PATIENCE),
            "boxes" => (() => Clear && Section<HubStoreFeaturesControl>()?.packFeature != null, () =>
            {
                Shot("store-features.png");
                _xdo.Click(At(Section<HubStoreFeaturesControl>()!.packFeature!));
            }, () => Captain != null, PATIENCE),
            "detail" => (() => Clear && Captain?.selectionButton != null, () =>
            {
                // The rect and the picture belong together: both are taken before the click opens
                // the detail popup over the list.
                captainPrice = ScreenRect(Captain!.packageCost!);
                Shot("store-packs.png");
                _xdo.Click(At(Captain!.selectionButton!));
            }, () => Popup is StorePackageDetailControl && PopupIdle, PATIENCE),
            "box scene" => (() => Popup is StorePackageDetailControl && PopupIdle, () =>
            {
                var detail = (StorePackageDetailControl)Popup!;
                // The tweener is pressed where there is one, the plain button otherwise. The cast
                // gives the two types a common one for the ?? operator.
                _xdo.Click(At((Component?)detail.buyButtonTweener ?? detail.buyButton!));
            }, () => Game.machine?.GetCurrentState() is BoxOpenState, PATIENCE),
            // A tap over the box for each reveal, until the summary shows.
            "summary" => (() => BoxOpenScene.Of(ScreenContext.Root)?.machine != null && Game.UI!.FadeStatus == WindowFade.Status.Transparent,
                () => _xdo.Click(new Vector2(640, 300)),
                () => BoxOpenScene.Of(ScreenContext.Root)?.summary != null && PopupIdle, 45),
            "back on boxes" => (() => BoxOpenScene.Of(ScreenContext.Root)?.summary?.continueButton != null && PopupIdle, () =>
            {
                var scene = BoxOpenScene.Of(ScreenContext.Root)!;
                // A missing or negative amount counts as no gold, so the sum in the test still
                // holds for a box without any.
                boxGold = Math.Max(0, scene.openPackData?.gold ?? 0);
                Shot("store-box-summary.png");
                _xdo.Click(At(scene.summary!.continueButton!));
            }, () => Hub != null && Section<HubStorePacksControl>() != null, PATIENCE),
            "features" => (() => Clear && Section<HubStorePacksControl>() != null && Hub!.navigation!.backButton != null, () =>
            {
                // Read once the hub is back and clear, when the price has been taken and the box's
                // gold given; the code's gold is later measured from this value.
                goldAfterBox = Game.User!.gold.Value;
                _xdo.Click(At(Hub!.navigation!.backButton!));
            }, () => Section<HubStoreFeaturesControl>() != null, PATIENCE),
            "currencies" => (() => Clear && Section<HubStoreFeaturesControl>()?.goldAndGemsFeature != null,
                () => _xdo.Click(At(Section<HubStoreFeaturesControl>()!.goldAndGemsFeature!)),
                () => GemPack != null, PATIENCE),
            "sandbox" => (() => Clear && GemPack is { } p && (p.tweenerButton != null || p.selectionButton != null), () =>
            {
                Shot("store-currencies.png");
                var pack = GemPack!;
                // Taken from the pack shown, so the test follows the catalogue and fixes no number
                // of gems.
                packGems = (long)(pack.purchaseData!.Gems);
                _xdo.Click(At((Component?)pack.tweenerButton ?? pack.selectionButton!));
            }, () => Popup is SandboxPopupControl && PopupIdle, PATIENCE),
            "received" => (() => Popup is SandboxPopupControl { confirmButton.interactable: true } && PopupIdle, () =>
            {
                var sandbox = (SandboxPopupControl)Popup!;
                confirm = At(sandbox.confirmButton!) + new Vector2(0, -12);
                Shot("store-sandbox.png");
                _xdo.Click(At(sandbox.confirmButton!));
            }, () => Popup is GoldAddedPopupControl && PopupIdle, PATIENCE),
            "gems counted" => (() => Popup is GoldAddedPopupControl && PopupIdle, () =>
            {
                Shot("store-gems-received.png");
                _xdo.Click(At(((GoldAddedPopupControl)Popup!).continueButton!));
            }, () => Clear && Game.User!.gems.Value == gemsBefore + packGems, PATIENCE),
            "settings" => (() => Clear && Game.UI!.hubOverlay?.settingsButton != null,
                () => _xdo.Click(At(Game.UI!.hubOverlay!.settingsButton!)),
                () => Popup is SettingsControl && PopupIdle, PATIENCE),
            "redeem popup" => (() => Popup is SettingsControl { redeemCodeButton: not null } && PopupIdle,
                () => _xdo.Click(At(((SettingsControl)Popup!).redeemCodeButton!)),
                () => Popup is RedeemCodeControl && PopupIdle, PATIENCE),
            "typed" => (() => Popup is RedeemCodeControl { inputField: not null } && PopupIdle, () =>
            {
                var redeem = (RedeemCodeControl)Popup!;
                // Clicked first to give the field the focus, then typed in small letters. The sign
                // of success compares without regard to case, so it holds whether or not the field
                // capitalises its text.
                _xdo.Click(At(redeem.inputField!)).Type(Code.ToLowerInvariant());
            }, () => Popup is RedeemCodeControl { inputField.Text: var t } && t.Equals(Code, StringComparison.OrdinalIgnoreCase), PATIENCE),
            _ => (() => Popup is RedeemCodeControl && PopupIdle,
                () => _xdo.Click(At(((RedeemCodeControl)Popup!).redeemButton!)),
                () => Popup == null && Game.User!.gold.Value == goldAfterBox + CodeGold, PATIENCE),
        };

        protected override void Update()
        {
            // While xdotool is still at work nothing below runs, so neither the settling nor the
            // patience counts these updates.
            if (_xdo.Busy)
                return;
            if (_quitIn >= 0)
            {
                // Set to 2, the countdown quits on the third update that gets here: 2, 1, then 0.
                if (_quitIn-- == 0)
                    EngineHost.Current!.Quit();
                return;
            }
            // Rewritten before any decision, so a failed road reports the state, screen, section
            // and popup it was stuck on.
            lastState = $"{Game.machine?.GetCurrentState()?.GetType().Name}/{Hub?.CurrentScreen?.GetType().Name ?? "no screen"}/" +
                        $"{Store?.sectionMachine?.Screen?.GetType().Name ?? "no section"}/{Popup?.GetType().Name ?? "no popup"}";
            // Popups of the hub that are not the road's: closed as a player would.
            if (!_acted && Hub != null && PopupIdle && Popup switch
                {
                    PrivacyPolicyControl policy => policy.acceptButton,
                    LevelUpPopupControl levelUp => levelUp.continueButton,
                    UnlockPopupControl unlock => unlock.continueButton,
                    EventPopupControl liveEvent => liveEvent.continueButton,
                    DailyRewardPopupControl calendar => calendar.exitButton,
                    _ => (Component?)null,
                } is { } dismiss)
            {
                // Once per settled half second: a press a frame would queue up on a loaded machine and land on the next screen.
                if (Settled(true))
                {
                    _xdo.Click(At(dismiss));
                    _settled = 0;
                }
                // The step's own patience stands still while such a popup is up, and its input
                // cannot land on the popup.
                return;
            }
            if (steps.Count == Road.Length)
            {
                _quitIn = 2;
                return;
            }
            // Each name of the road is what its step's input brings about.
            var name = Road[steps.Count];
            // The tuple is built anew on each update, but its functions read the live game when
            // called, so no control is kept from an earlier screen.
            var (ready, act, reacted, patience) = Step(name);
            if (!_acted)
            {
                if (!Settled(ready()))
                {
                    // A screen that is not ready yet gets three times the patience, 720 updates
                    // for most steps, and each time it runs out one try is used up.
                    Overdue(patience * 3, name);
                    return;
                }
                act();
                _acted = true;
                // Only the wait starts over; tries spent before the input still count, as _tries
                // is cleared only when the step succeeds.
                _waited = 0;
                return;
            }
            if (reacted())
            {
                steps.Add(name);
                _acted = false;
                // _settled goes back to 0 as well, so the next step must see its own screen ready
                // for 30 updates before it acts.
                _settled = _waited = _tries = 0;
                return;
            }
            // The input is repeated only if the step's starting screen is still there. If it has
            // moved on without reacting yet, the try is counted but nothing is pressed.
            if (Overdue(patience, name) && ready())
                act();
        }

        private bool Settled(bool ready)
        {
            // One update that is not ready sets the count back to 0, so a screen seen briefly
            // between two others does not pass.
            _settled = ready ? _settled + 1 : 0;
            return _settled >= SETTLE;
        }

        // True when the input is due again; after too many tries the road ends.
        private bool Overdue(int patience, string step)
        {
            if (++_waited < patience)
                return false;
            // The wait restarts for the next try, so the limit is reached after nine waits: eight
            // that allow a repeat and a ninth that ends the road. For "summary" it is 48 and a
            // 49th, at 45 updates each.
            _waited = 0;
            // The box scene takes a tap for each reveal.
            if (++_tries <= TRIES * (step == "summary" ? 6 : 1))
                return true;
            // _tries has already been raised past the limit, hence the minus one: at 9 the message
            // says 8. An earlier problem is kept.
            problem ??= $"\"{step}\" did not happen after {_tries - 1} tries";
            _quitIn = 2;
            return false;
        }
    }
}
