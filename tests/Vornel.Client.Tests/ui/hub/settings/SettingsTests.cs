/*
 * Drives the settings popup in a headless scene and reads the outcome from the static Game, from
 * StoredSettings or from the popup's own texts. Most tests act on the Screen that the base scene
 * has opened; since Game is shared, the class sits in the GlobalState collection, whose tests do
 * not run in parallel with each other. One test opens a second popup with a context of its own to
 * show that the popup works through that context and leaves Game alone. A separate class draws the
 * popup in a window and counts coloured pixels. A word in brackets, such as [sounds], is a text
 * key with no text registered for it.
 */
using Vornel.Engine.UI;
using Vornel.Engine.Tests;
using Vornel.Engine.Objects;
using Vornel.Engine.Storage;
using Vornel.Protocol;

namespace Vornel.Tests.Hub;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>The settings popup: volumes and mutes, switches, the developer switch and the language list.</summary>
[Collection(GlobalState.Name)]
public class SettingsTests() : ScreenScene<SettingsControl>(SettingsControl.TemplatePath, WindowsManager.MenuLayer.Popup)
{
    /// <summary>
    /// The first row guards the low edge: 0.004 is 0.4%, which plain rounding would show as 0%, yet
    /// it must read 1% because the volume is not off. Exact zero gives the off key instead of a
    /// number.
    /// </summary>
    [Theory]
    [InlineData(0.004f, " (1%)")]
    [InlineData(0f, " ([off])")]
    [InlineData(0.5f, " (50%)")]
    [InlineData(1f, " (100%)")]
    public void Volume_titles_carry_their_percentage_or_off(float volume, string suffix) =>
        Assert.Equal(suffix, SettingsControl.VolumeSuffix(volume));

    /// <summary>
    /// Muting through the slider does not bring back the earlier level: after 3 and then 0,
    /// unmuting lands on 10, not on 3.
    /// </summary>
    [Fact]
    public void Sliding_to_zero_mutes_and_unmuting_restores_full_volume()
    {
        var sound = Screen.soundsVolume!;
        // The slider runs to 10 while Game.SoundVolume runs to 1, so 3 must give 0.3, compared
        // with a small tolerance because it is a float. At the end the stored entry is looked up
        // under the user's id, and its default of -1 makes a missing entry fail the check.
        AddStep("slide to 3", () => sound.Value = 3)
            .AddAssert("the volume follows", () => Math.Abs(Game.SoundVolume - 0.3f) < 1e-5 && Screen.soundsTitle!.text == "[sounds] (30%)")
            .AddStep("slide to 0", () => sound.Value = 0)
            .AddAssert("muted", () => Screen.muteSoundsToggle!.isToggled && Game.SoundVolume == 0)
            .AddStep("unmute", () => Screen.muteSoundsToggle!.OnClick())
            .AddAssert("full volume, stored", () => sound.Value == 10 && Game.SoundVolume == 1 &&
                StoredSettings.Current.GetFloat(World!.User.id + ":SoundLevel", -1) == 1);
    }

    /// <summary>
    /// The offset puts the pointer 12 units from the knob's centre on the side facing away from the
    /// track: to the right at value 10, to the left at 0. A press there must still grab the knob.
    /// </summary>
    [Theory]
    [InlineData(10f, 12f)]
    [InlineData(0f, -12f)]
    public void A_knob_at_either_end_drags_from_its_outer_half(float value, float offset)
    {
        var sound = Screen.soundsVolume!;
        sound.Value = value;
        // A frame passes so that the handle stands at the new value before its rectangle is read.
        Step();
        var backend = World!.Ui.ui.Backend;
        var at = sound.HandleRect!.ScreenRect().Center + new System.Numerics.Vector2(offset, 0);
        var track = ((RectTransform)sound.Transform).ScreenRect();
        backend.SetMouse(at);
        Step();
        backend.SetMouseButton(0, true);
        Step(2);
        // The pointer travels half the track's width towards the middle in ten moves, with a frame
        // after each so the slider sees a drag and not a jump. Starting from 10 it goes left, from
        // 0 right, so both rows end near 5; the accepted range of 4 to 6 leaves room for the
        // off-centre grab.
        for (var i = 1; i <= 10; i++)
        {
            backend.SetMouse(at + new System.Numerics.Vector2((value > 0 ? -1 : 1) * track.Width / 2 * i / 10, 0));
            Step();
        }
        backend.SetMouseButton(0, false);
        Step();
        Assert.InRange(sound.Value, 4f, 6f);
    }

    /// <summary>
    /// The starting state is read first, so the overflow checks hold whichever way the switch
    /// stands. The full-screen check has no such guard: it expects true after one click and so
    /// relies on the window starting out of full screen.
    /// </summary>
    [Fact]
    public void A_switch_stores_its_choice_and_shows_its_state()
    {
        var toggle = Screen.apOverflowToggle!;
        var before = Game.IsAPOverflowEnabled;
        AddStep("tap", () => toggle.OnClick())
            .AddAssert("stored", () => Game.IsAPOverflowEnabled == !before && toggle.isToggled == !before)
            .AddAssert("shown", () => Screen.apOverflowEnabledText!.text == (before ? "[disabled]" : "[enabled]"))
            .AddStep("full screen", () => Screen.fullScreenToggle!.OnClick())
            .AddAssert("the window follows", () => Vornel.Engine.Backends.Screen.FullScreen);
    }

    [Fact]
    public void The_hidden_sequence_switches_developer_mode_and_a_wrong_tap_starts_it_over()
    {
        var dev = Game.IsDevMode;
        void Taps(string taps)
        {
            foreach (var t in taps)
                (t == '1' ? Screen.enableDevButton1 : Screen.enableDevButton2)!.onClick.Invoke();
        }
        // The sequence is 1221112. After 1221 a 1 is due, so the extra 2 is wrong and progress is
        // lost; the full sequence that follows then switches the mode exactly once. The second run
        // flips it back, which leaves Game.IsDevMode as the test found it.
        AddStep("a wrong tap midway", () => Taps("1221" + "2" + "1221112"))
            .AddAssert("switched once", () => Game.IsDevMode == !dev && Screen.devMode!.ActiveSelf == !dev)
            .AddStep("again", () => Taps("1221112"))
            .AddAssert("back", () => Game.IsDevMode == dev);
    }

    /// <summary>
    /// ActiveSelf is each row's own flag. The AR row is compared with Game.IsARSupported() and not
    /// with a fixed value, so the test holds with either answer, and only the start of the device
    /// line is checked, up to the player's id.
    /// </summary>
    [Fact]
    public void Only_the_rows_this_desktop_has_are_shown()
    {
        Assert.False(Screen.connectRect!.ActiveSelf);
        Assert.False(Screen.replayKitRect!.ActiveSelf);
        Assert.Equal(Game.IsARSupported(), Screen.arRect!.ActiveSelf);
        Assert.False(Screen.contactBtn!.SceneObject.ActiveSelf);
        Assert.StartsWith("Device: acc-1", Screen.deviceID!.text);
    }

    [Fact]
    public void The_language_list_checks_the_current_one_and_a_cancelled_change_stores_nothing()
    {
        var locale = Game.Locale;
        Screen.OnShowLanguage();
        // Forty frames let the list finish opening before the popup layer's current control is
        // read; the same wait follows each later change of popup.
        Step(40);
        var list = Assert.IsType<LanguageControl>(Game.UI!.windows!.popup!.current);
        Assert.Equal(Game.SupportedLanguages.Count, list.buttons.Count);
        // Buttons stand in the order of Game.SupportedLanguages, so a language's position there
        // finds its button. The current one is checked and cannot be pressed, which keeps the
        // player from choosing it again.
        var current = list.buttons[Game.SupportedLanguages.ToList().IndexOf(locale)];
        Assert.True(current.checkmark!.SceneObject.ActiveSelf);
        Assert.False(current.button!.interactable);
        var japanese = list.buttons[Game.SupportedLanguages.ToList().IndexOf("ja")];
        japanese.button!.onClick.Invoke();
        Step(40);
        var confirm = Assert.IsType<LanguagePopupControl>(Game.UI.windows.popup.current);
        // One language around the choice: the new one shows only as its own name.
        Assert.Equal("日本語", confirm.newLgMessage!.Text);
        Assert.Equal("<color=yellow>([language_message])</color>", confirm.currentLgMessage!.text);
        // Both ways out are pressed, the background and then the cancel button, and neither may
        // store the choice. The list must be the current popup again afterwards.
        confirm.backgroundButton?.onClick.Invoke();
        confirm.cancelButton!.onClick.Invoke();
        Step(40);
        Assert.Equal(locale, Game.Locale);
        Assert.IsType<LanguageControl>(Game.UI.windows.popup.current);
    }

    /// <summary>
    /// A supported code is stored as it is, while one the game does not know, here xx, ends up as
    /// en.
    /// </summary>
    [Theory]
    [InlineData("de", "de")]
    [InlineData("xx", "en")]
    public void Confirming_stores_the_language_and_closes_the_game(string code, string stored)
    {
        // The popup is cloned from its template and given the code as data, so OnConfirm can be
        // called without going through the list. Quitting is read as a request on the host, so the
        // test run itself carries on.
        var popup = Control.Clone((LanguagePopupControl)Game.UI!.references!.languagePopupControl!);
        popup.data = code;
        popup.OnConfirm();
        Assert.Equal(stored, Game.Locale);
        Assert.True(World!.Ui.ui.Host.QuitRequested);
    }

    [Fact]
    public void The_settings_read_and_store_through_the_context_they_are_made_with_and_hand_it_to_what_they_open()
    {
        var player = new User { id = "acc-2" };
        var sent = new ScreenFixture.Recorded();
        var effects = new ScreenFixture.Effects { SoundVolume = 0.5f };
        // Player, request recorder, session and sound level all differ from the game's own, so
        // each check below can tell which source the popup used.
        var context = ScreenFixture.Of(World!, player, sent, new ScreenFixture.Session { DevMode = true }).With(effects: effects);
        // Noted before the slider moves, to prove that the change reaches the context's effects
        // and not Game.
        var volume = Game.SoundVolume;
        var settings = World!.Ui.root.Open<SettingsControl>(WindowsManager.MenuLayer.Popup, true, false, false, context)!;
        Assert.StartsWith("Device: acc-2", settings.deviceID!.text);
        Assert.True(settings.devMode!.ActiveSelf);
        Assert.Equal("[sounds] (50%)", settings.soundsTitle!.text);
        settings.soundsVolume!.Value = 3;
        Assert.Equal(0.3f, effects.SoundVolume, 5);
        Assert.Equal(volume, Game.SoundVolume);
        settings.OnLinkAccount();
        // The account popup opened from the settings must inherit the same context: its request
        // lands in the recorder, and the world's own list stays empty.
        Assert.IsType<LinkAccountControl>(settings.linkAccountControl).OnLinkCode();
        Assert.Equal(new GetLinkCode(), Assert.Single(sent.Requests));
        Assert.Empty(World!.Sent("GetLinkCode"));
    }
}

/// <summary>The settings popup in the window.</summary>
[Trait("Category", "Window")]
[Collection(RaylibCollection.NAME)]
public class SettingsScreenshotTests
{
    [ScreenshotFact]
    public void The_settings_show_their_switches_volumes_and_pages()
    {
        using var scene = new ScreenScene<SettingsControl>(SettingsControl.TemplatePath, WindowsManager.MenuLayer.Popup, window: true);
        scene.World!.Text(("settings", "Settings"), ("notifications", "Notifications"), ("vibration", "Vibration"), ("fullscreen", "Full screen"),
            ("ap_overflow", "AP overflow"), ("sounds", "Sounds"), ("music", "Music"), ("quality", "Quality"), ("quality_level_2", "High"),
            ("language", "Language"), ("informations", "Informations"), ("link_account", "Link account"), ("redeem_code", "Redeem code"),
            ("enter_code", "Enter a code"), ("enabled", "On"), ("disabled", "Off"), ("off", "off"));
        // The texts are registered after the popup was built, so it has to write them again or the
        // picture would show bracketed keys.
        scene.Screen.SetTexts();
        scene.Screen.soundsVolume!.Value = 5;
        // Waits for the opening movement to end, since the pixel area below is fixed.
        scene.AddUntil("the popup opened", () => Game.UI!.windows!.popup!.isIdle);
        var shot = scene.Screenshot("settings-popup");
        // The sound slider's fill is gold, in the left column (y up in the picture).
        var gold = 0;
        // Samples 350 by 300 pixels, 105,000 in all. A pixel counts as gold when red and green are
        // strong and blue is weak; more than 300 of them are needed.
        for (var x = 150; x < 500; x++)
            for (var y = 150; y < 450; y++)
            {
                var p = shot.GetPixel(x, y);
                if (p.R > 200 && p.G > 160 && p.B < 110)
                    gold++;
            }
        Assert.True(gold > 300, $"{gold} gold pixels of the volume fills");
    }
}
