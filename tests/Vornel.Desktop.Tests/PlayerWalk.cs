using System.Numerics;
using System.Text.Json.Nodes;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;
using Vornel.Engine.Storage;
using Vornel.Server;
using Vornel.Tests.Shared;

using static Vornel.Desktop.Tests.WindowPoints;

namespace Vornel.Desktop.Tests;

using Vornel.Client.App;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Store;

/// <summary>
/// What a player does after the tutorials, on the same device and data folder, by real input: the settings' sound and
/// music volumes dragged, French chosen and confirmed (the game quits to restart); the next start in French with the
/// volumes as set and no privacy question again; every tab; the VIP offer opened in the store and closed with its X;
/// and a close request to the window, which ends the game with code 0.
/// </summary>
internal static class PlayerWalk
{
    public static void AfterTheTutorials(string folder, ServerHost server, string deviceId)
    {
        var data = Path.Combine(folder, "data");
        // The hub's own lessons have their tests; the walk goes on past them as a player who finished them.
        var settings = new StoredSettings(Path.Combine(data, StoredSettings.DefaultFileName));
        settings.SetString("NewUserStep", nameof(TutorialStep.Finished));
        settings.Save();
        // Every tab open to the player's level.
        var account = server.Context.Store.FindByIdentity("DeviceIdentifier", deviceId)!.Id;
        var levels = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "data", "playerLevels.json")))!;
        var rows = levels.AsObject().Single().Value!.AsArray();
        var alliance = rows.Select((row, i) => ((string?)row!["unlocks"], i + 1)).Last(r => r.Item1 == "alliance").Item2;
        server.Context.Store.UpdateProfile(account, p => p["level"] = Math.Max(alliance, 2));

        SettingsDriver? first = null;
        var code = WindowGame.Run(folder, 10800, "127.0.0.1:" + server.HttpPort, server.MatchPort, () =>
        {
            FirstScene.Build();
            first = new SceneObject("SettingsDriver").AddComponent<SettingsDriver>();
            first.folder = folder;
        });
        Assert.True(first!.steps.SequenceEqual(["settings", "sounds", "music", "languages", "french"]) && first.problem == null,
            $"the settings road stopped after [{string.Join(", ", first.steps)}] in {first.lastState}; {first.problem}");
        Assert.Equal(0, code);
        var stored = JsonNode.Parse(File.ReadAllText(Path.Combine(data, StoredSettings.DefaultFileName)))!.ToJsonString();
        Assert.Contains("\"fr\"", stored);

        HubDriver? second = null;
        code = WindowGame.Run(folder, 14400, "127.0.0.1:" + server.HttpPort, server.MatchPort, () =>
        {
            FirstScene.Build();
            second = new SceneObject("HubDriver").AddComponent<HubDriver>();
            second.folder = folder;
        });
        string[] tabs = [.. HubDriver.Road.Select(t => t.ToString())];
        Assert.True(second!.steps.SequenceEqual(["hub", .. tabs, "vip", "vip shown", "vip closed", "close request"]) && second.problem == null,
            $"the hub road stopped after [{string.Join(", ", second.steps)}] in {second.lastState}; {second.problem}");
        Assert.Equal(0, code);
        Assert.Equal("fr", second.locale);
        var french = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "data", "texts_fr.json")))!["texts"]!;
        Assert.Equal((string?)french["tab_home"], second.homeLabel);
        Assert.Equal(first.sounds, second.sounds, 0.0001f);
        Assert.Equal(first.music, second.music, 0.0001f);
        Assert.Null(second.policySeen);
    }

    /// <summary>A road of the walk: the hub's live event announced on a device's first days is put away by hand too.</summary>
    private abstract class WalkDriver : WindowDriver
    {
        protected override Component? Dismiss(Control popup) =>
            popup is EventPopupControl liveEvent ? liveEvent.continueButton : base.Dismiss(popup);
    }

    /// <summary>The settings by hand: the two volumes pressed on their tracks, the language list, French, confirm.</summary>
    private sealed class SettingsDriver : WalkDriver
    {
        public float sounds, music;
        private bool _asked;

        private static SettingsControl? Settings => Popup as SettingsControl;

        protected override void Step(string last)
        {
            switch (last)
            {
                case "" when Settings is { } s && Settled(true):
                    Done("settings", "walk-settings.png");
                    Press(s.soundsVolume!, 0.58f);
                    break;
                case "" when Settings == null:
                    if (Hub != null && (_asked ? Overdue() : Popup == null && Settled(true)))
                    {
                        _asked = true;
                        _xdo.Click(At(Game.UI!.hubOverlay!.settingsButton!));
                    }
                    break;
                case "settings" when Settings is { soundsVolume: { } v } && Math.Abs(v.NormalizedValue - 0.58f) < 0.03f:
                    sounds = Game.SoundVolume;
                    Done("sounds");
                    Press(Settings.musicVolume!, 0.21f);
                    break;
                case "settings":
                    if (Overdue())
                        Press(Settings!.soundsVolume!, 0.58f);
                    break;
                case "sounds" when Settings is { musicVolume: { } v } && Math.Abs(v.NormalizedValue - 0.21f) < 0.03f:
                    music = Game.MusicVolume;
                    Done("music", "walk-volumes.png");
                    _xdo.Click(At(Settings.languageTweenerButton!));
                    break;
                case "sounds":
                    if (Overdue())
                        Press(Settings!.musicVolume!, 0.21f);
                    break;
                case "music" when Popup is LanguageControl list && Settled(true):
                    Done("languages", "walk-languages.png");
                    _xdo.Click(At(French(list)));
                    break;
                case "music":
                    if (Overdue() && Settings is { } open)
                        _xdo.Click(At(open.languageTweenerButton!));
                    break;
                case "languages" when Popup is LanguagePopupControl notice && Settled(true):
                    // The confirmation quits the game: a road that goes on past its patience reports it did not.
                    Done("french", "walk-restart.png");
                    _xdo.Click(At(notice.confirmButton!));
                    break;
                case "languages":
                    if (Overdue() && Popup is LanguageControl again)
                        _xdo.Click(At(French(again)));
                    break;
                case "french":
                    if (Overdue() && Popup is LanguagePopupControl still)
                        _xdo.Click(At(still.confirmButton!));
                    break;
            }
        }

        private static Component French(LanguageControl list) =>
            list.buttons[Game.SupportedLanguages.ToList().IndexOf("fr")].button!;

        // A press on the track at a share of its length, held as a hand does.
        private void Press(Slider slider, float share)
        {
            var track = Box(slider.HandleRect?.Parent as RectTransform ?? (RectTransform)slider.Transform);
            _xdo.Click(new Vector2(track.XMin + track.Width * share, track.YMin + track.Height / 2));
        }
    }

    /// <summary>The restarted hub: its language and volumes read, every tab pressed, the VIP offer opened and closed,
    /// then the window asked to close as its manager's close button does.</summary>
    private sealed class HubDriver : WalkDriver
    {
        public static readonly HubControl.Tab[] Road =
            [HubControl.Tab.Pve, HubControl.Tab.Pvp, HubControl.Tab.Alliance, HubControl.Tab.Army, HubControl.Tab.Store];

        public string? locale, homeLabel;
        public float sounds, music;
        public string? policySeen;
        private Task? _close;
        private int _tab;

        protected override bool Before()
        {
            // The policy was accepted in the last run: seeing it now is the fault.
            if (Popup is PrivacyPolicyControl && policySeen == null)
                policySeen = $"after [{string.Join(", ", steps)}]";
            return false;
        }

        protected override void Step(string last)
        {
            if (Hub is not { } hub)
                return;
            switch (last)
            {
                case "" when Settled(Popup == null):
                    locale = Game.Locale;
                    homeLabel = hub.navigation!.tabs.Single(t => t.tab == HubControl.Tab.Home).text!.text;
                    (sounds, music) = (Game.SoundVolume, Game.MusicVolume);
                    Done("hub", "walk-fr-home.png");
                    _xdo.Click(At(Tab(Road[0])));
                    break;
                case "":
                    break;
                case "vip" when Popup is StoreFeaturedVipControl { closeButton: { } x } && Settled(true):
                    Done("vip shown", "walk-fr-vip.png");
                    _xdo.Click(At(x));
                    break;
                case "vip":
                    if (Overdue())
                        Vip(hub);
                    break;
                case "vip shown" when Popup == null && Settled(true):
                    Done("vip closed", "walk-fr-vip-closed.png");
                    // The request goes as a window manager's does, from outside the game's frames.
                    Done("close request");
                    _close = Task.Run(async () =>
                    {
                        using var window = new XWindowInput("Vornel");
                        await window.Send(static w => w.RequestClose());
                    });
                    break;
                case "vip shown":
                    if (Overdue() && Popup is StoreFeaturedVipControl { closeButton: { } again })
                        _xdo.Click(At(again));
                    break;
                case "close request":
                    if (_close is { IsFaulted: true } failed)
                    {
                        problem ??= "the close request was not sent: " + failed.Exception!.InnerException!.Message;
                        Quit();
                    }
                    else
                    {
                        Overdue();
                    }
                    break;
                default:
                    Tabs(hub);
                    break;
            }
        }

        // The next tab of the road pressed, each once shown and settled; the store's last, then its VIP cell.
        private void Tabs(HubControl hub)
        {
            var wanted = Road[_tab];
            if (HubControl.RootTab == wanted && Settled(Popup == null))
            {
                Done(wanted.ToString(), $"walk-fr-{wanted.ToString().ToLowerInvariant()}.png");
                if (++_tab < Road.Length)
                    _xdo.Click(At(Tab(Road[_tab])));
                else
                    Vip(hub);
            }
            else if (Overdue())
            {
                _xdo.Click(At(Tab(wanted)));
            }
        }

        // The store's VIP cell pressed: the offer with its X.
        private void Vip(HubControl hub)
        {
            if (hub.CurrentScreen?.SceneObject.GetComponentInChildren<HubStoreFeatureVipControl>() is not { } cell)
            {
                problem ??= "the store shows no VIP cell";
                Quit();
                return;
            }
            if (steps[^1] != "vip")
                Done("vip");
            _xdo.Click(At(cell.buyButton ?? (Component)cell));
        }
    }
}
