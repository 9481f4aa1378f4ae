/*
 * Runs the settings window: it shows the current choices and passes each change on to the object
 * that holds it, such as the device, the effects, the haptics or the screen. Initialize loads
 * values into the controls and connects the handlers through bindings; Row, Slide and Volume do
 * this for the repeated kinds of row. From then on each handler updates its owner and redraws its
 * own title or state. The volume sliders and mute toggles drive each other, with a flag per
 * channel marking changes that began at the toggle. Shutdown saves the stored settings before it
 * raises Close.
 */
using System.Globalization;
using Vornel.Engine;
using Vornel.Engine.Platform;
using Vornel.Engine.UI;
using Vornel.Engine.Backends;
using Vornel.Engine.Objects;
using Vornel.Engine.Storage;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Battlefield;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hud;
using Vornel.Client.Ui.Store;

/// <summary>
/// The player's settings: notifications, vibration, full screen, action-point overflow, sound and music volumes,
/// graphics quality, language, augmented reality, account linking, support pages, a redeem code, the privacy
/// information and a hidden developer switch. Every choice takes effect at once and is stored by its owner.
/// </summary>
public partial class SettingsControl : Control
{
    public static readonly Color EnabledGreen = Palette.Play;
    public static readonly Color DisabledGrey = Palette.DimText;

    /// <summary>
    /// The public control fields are filled by Build in the other half. They are nullable, and the
    /// code below checks them before use, so a layout that lacks a control simply loses that row.
    /// </summary>
    public LayeredTextControl? title;
    public ButtonController? closeButton;
    public LayeredTextControl? notificationsTitle;
    public ButtonToggleController? notifToggle;
    public LayeredTextControl? notifEnabledText;
    public Image? notifCheckmark;
    public SceneObject? vibrationRect;
    public LayeredTextControl? vibrationTitle;
    public ButtonToggleController? vibrationToggle;
    public LayeredTextControl? vibrationEnabledText;
    public Image? vibrationCheckmark;
    public SceneObject? fullScreenRect;
    public LayeredTextControl? fullScreenTitle;
    public ButtonToggleController? fullScreenToggle;
    public LayeredTextControl? fullScreenEnabledText;
    public Image? fullScreenCheckmark;
    public LayeredTextControl? apOverflowTitle;
    public ButtonToggleController? apOverflowToggle;
    public LayeredTextControl? apOverflowEnabledText;
    public Image? apOverflowCheckmark;
    public ButtonController? apOverflowInfoButton;
    public LayeredTextControl? soundsTitle;
    public LayeredTextControl? musicTitle;
    public Slider? soundsVolume;
    public Slider? musicVolume;
    public ButtonToggleController? muteSoundsToggle;
    public ButtonToggleController? muteMusicToggle;
    public LayeredTextControl? qualityTitle;
    public Slider? qualitySlider;
    public LayeredTextControl? languageTitle;
    public Image? langImg;
    public ButtonController? languageTweenerButton;
    public SceneObject? informationsRect;
    public ButtonController? informationsButton;
    public SceneObject? connectRect;
    public SceneObject? linkAccountRect;
    public ButtonController? linkAccountBtn;
    public LayeredTextControl? linkText;
    public ButtonController? contactBtn;
    public ButtonController? faqBtn;
    public LayeredTextControl? deviceID;
    public LayeredTextControl? buildVersion;
    public LayeredTextControl? contactText;
    public LayeredTextControl? faqText;
    public SceneObject? redeemCodeRect;
    public LayeredTextControl? redeemCodeTitle;
    public ButtonController? redeemCodeButton;
    public SceneObject? replayKitRect;
    public SceneObject? arRect;
    public LayeredTextControl? arTitle;
    /// <summary>
    /// A plain button, not a toggle: the AR state is read when the window opens, and a tap closes
    /// the window, so the row never has to change while it shows.
    /// </summary>
    public ButtonController? arToggle;
    public Image? arIcon;
    public ButtonController? enableDevButton1;
    public ButtonController? enableDevButton2;
    public SceneObject? devMode;

    /// <summary>
    /// Number of correct taps so far, and so the index of the next expected entry in DevSequence.
    /// DevTap resets it on reaching the full length, which keeps it a valid index between taps.
    /// </summary>
    private int _enableDevCombination;
    /// <summary>
    /// Kept between taps so that OnLinkAccount can show the same popup again while it is not
    /// destroyed.
    /// </summary>
    public Control? linkAccountControl;
    /// <summary>
    /// Raised from Shutdown, so it follows any way of closing the window and not just the close
    /// button.
    /// </summary>
    public event Action<object, EventArgs>? Close;
    /// <summary>
    /// Set by Mute just before it moves the slider, and cleared by the volume handler. While it is
    /// set, the handler leaves the mute toggle as the player put it.
    /// </summary>
    private bool _soundMuteManually;
    private bool _musicMuteManually;
    private InfoBubbleControl? _apOverflowInfoControl;

    // The hidden switch's taps, by button: an access code of this build.
    private static readonly int[] DevSequence = [1, 2, 2, 1, 1, 1, 2];

    private string Text(string key) => context.Texts.Text(key);

    private void SetText(LayeredTextControl? label, string key)
    {
        if (label != null)
            label.text = Text(key);
    }

    /// <summary>
    /// Loads each control with its current value before subscribing its handler, so that filling
    /// the window does not count as a choice by the player. Needs the context, from which the
    /// values, texts and links are read.
    /// </summary>
    protected override void Initialize()
    {
        base.Initialize();
        var device = context.Device;
        // Hide is a counter, not a flag, because windows can overlap: the settings raise it to 1,
        // the privacy popup opened from here to 2, and it is back at 0 only once both have undone
        // their step.
        if (context.Screens.HubOverlay is { } overlay)
            bindings.Add(() => overlay.Hide++, () => overlay.Hide--);
        devMode?.SetActive(device.DevMode);
        bindings.Click(closeButton, OnClose);
        SetTexts();

        Row(notifToggle, notifEnabledText, notifCheckmark, device.NotificationsEnabled, OnNotificationToggled);
        vibrationRect?.SetActive(true);
        Row(vibrationToggle, vibrationEnabledText, vibrationCheckmark, HapticManager.Enable, OnVibrationEnabled);
        // A desktop window switches to full screen and back.
        fullScreenRect?.SetActive(Screen.CanSwitchFullScreen);
        // Without full screen switching the row is hidden and its toggle is left unconnected.
        if (Screen.CanSwitchFullScreen)
            Row(fullScreenToggle, fullScreenEnabledText, fullScreenCheckmark, Screen.FullScreen, OnFullScreenEnabled);
        Row(apOverflowToggle, apOverflowEnabledText, apOverflowCheckmark, device.ApOverflowEnabled, OnAPOverflowToggled);
        bindings.Click(apOverflowInfoButton, OnClickAPOverflowInfo);
        bindings.Click(redeemCodeButton, OnRedeemCode);

        // Set silently, so showing the stored level does not report a change. Without a quality
        // object the slider keeps the value it has.
        if (qualitySlider != null && context.Effects.Quality is { } quality)
            qualitySlider.SetValueSilently(quality.QualityPref);
        Slide(qualitySlider, OnQualityChange);
        var effects = context.Effects;
        Volume(soundsVolume, muteSoundsToggle, effects.SoundVolume, OnSoundVolumeChanged, OnMuteSound);
        Volume(musicVolume, muteMusicToggle, effects.MusicVolume, OnMusicVolumeChanged, OnMuteMusic);

        bindings.Click(languageTweenerButton, OnShowLanguage);
        if (langImg != null)
            langImg.Sprite = LanguageControl.Flag(context.Texts.Locale);
        // The properties may be missing; then both addresses count as empty and both support
        // buttons are hidden.
        var support = context.Connection.Properties;
        contactBtn?.SceneObject.SetActive(!string.IsNullOrEmpty(support?.contactUrl));
        faqBtn?.SceneObject.SetActive(!string.IsNullOrEmpty(support?.faqUrl));
        bindings.Click(contactBtn, OnContactUs);
        bindings.Click(faqBtn, OnFAQ);
        bindings.Click(enableDevButton1, OnEnableDevButtonClick1);
        bindings.Click(enableDevButton2, OnEnableDevButtonClick2);
        if (deviceID != null)
            deviceID.text = string.Format(CultureInfo.InvariantCulture, "Device: {0}", HubText.Escape(context.Player.User?.id));
        // The build number comes from the connection's properties, so that part is blank when
        // there are none.
        if (buildVersion != null)
            buildVersion.text = string.Format(CultureInfo.InvariantCulture, "V {0}.{1}", device.Version, support?.buildNumber);
        bindings.Click(linkAccountBtn, OnLinkAccount);
        // No platform sign-in and no recording service here: those rows stay hidden.
        connectRect?.SetActive(false);
        linkAccountRect?.SetActive(context.Connection.CanLinkAccount);
        replayKitRect?.SetActive(false);
        var ar = device.ArSupported;
        arRect?.SetActive(ar);
        if (ar)
        {
            bindings.Click(arToggle, OnARToggle);
            // The caption names what a tap leads to, while the icon's colour shows the present
            // state.
            var placed = ARController.IsArPositionSet;
            SetText(arTitle, placed ? "deactivate_ar" : "activate_ar");
            if (arIcon != null)
                arIcon.Color = placed ? Palette.Play : Palette.DimText;
        }
        // The volume titles are written here and not in SetTexts, because they carry the level as
        // a suffix.
        SetVolumeTitle(soundsTitle, "sounds", effects.SoundVolume);
        SetVolumeTitle(musicTitle, "music", effects.MusicVolume);
        bindings.Click(informationsButton, OnInformations);
        SetText(informationsButton?.buttonLayerdText, "informations");
        redeemCodeRect?.SetActive(true);
    }

    /// <summary>
    /// Saves first, then releases the bindings in the base class, and raises Close last, so
    /// listeners find the settings saved and this window already shut down.
    /// </summary>
    protected override void Shutdown()
    {
        // What the player chose here is kept from the moment the popup closes, whatever ends the game later.
        StoredSettings.Current.SaveIfChanged();
        base.Shutdown();
        Utils.Fire(Close, this, EventArgs.Empty);
    }

    /// <summary>
    /// Writes the captions that depend only on the language, plus the quality title. On/off states,
    /// volume titles and mute labels are written by the methods that handle their values.
    /// </summary>
    public void SetTexts()
    {
        SetText(title, "settings");
        SetText(notificationsTitle, "notifications");
        SetText(vibrationTitle, "vibration");
        SetText(fullScreenTitle, "fullscreen");
        SetText(apOverflowTitle, "ap_overflow");
        SetText(languageTitle, "language");
        SetText(linkText, "link_account");
        SetText(contactText, "contact_us");
        SetText(faqText, "faq");
        SetText(redeemCodeTitle, "redeem_code");
        SetText(redeemCodeButton?.buttonLayerdText, "enter_code");
        SetQualityTitle();
    }

    // ---- on/off rows

    private void Row(ButtonToggleController? toggle, LayeredTextControl? state, Image? check, bool on, Action<ButtonToggleController> changed)
    {
        if (toggle == null)
            return;
        // Set before the handler is attached below, so loading the value cannot reach changed and
        // write it back.
        toggle.isToggled = on;
        ShowState(state, check, on);
        bindings.Add(() => toggle.onToggle += changed, () => toggle.onToggle -= changed);
    }

    /// <summary>
    /// Keeps the word, its colour and the check mark in step; Row calls it for the first display
    /// and the toggle handlers after each tap.
    /// </summary>
    private void ShowState(LayeredTextControl? state, Image? check, bool on)
    {
        if (state != null)
        {
            state.text = Text(on ? "enabled" : "disabled");
            state.topColor = on ? EnabledGreen : DisabledGrey;
        }
        check?.SceneObject.SetActive(on);
    }

    /// <summary>
    /// By the time this runs isToggled holds the new state, which is both shown and stored; the
    /// other three switch handlers rely on the same.
    /// </summary>
    public void OnNotificationToggled(ButtonToggleController toggle)
    {
        UI.PlayUISound(static s => s.menuUIClickSettings);
        ShowState(notifEnabledText, notifCheckmark, toggle.isToggled);
        context.Device.NotificationsEnabled = toggle.isToggled;
    }

    public void OnVibrationEnabled(ButtonToggleController toggle)
    {
        UI.PlayUISound(static s => s.menuUIClickSettings);
        HapticManager.SetEnable(toggle.isToggled);
        ShowState(vibrationEnabledText, vibrationCheckmark, toggle.isToggled);
    }

    public void OnFullScreenEnabled(ButtonToggleController toggle)
    {
        UI.PlayUISound(static s => s.menuUIClickSettings);
        Screen.FullScreen = toggle.isToggled;
        ShowState(fullScreenEnabledText, fullScreenCheckmark, toggle.isToggled);
    }

    public void OnAPOverflowToggled(ButtonToggleController toggle)
    {
        UI.PlayUISound(static s => s.menuUIClickSettings);
        ShowState(apOverflowEnabledText, apOverflowCheckmark, toggle.isToggled);
        context.Device.ApOverflowEnabled = toggle.isToggled;
    }

    /// <summary>
    /// The field is passed by reference so that Toggle can keep the bubble there from one tap to
    /// the next.
    /// </summary>
    public void OnClickAPOverflowInfo() =>
        InfoBubbleControl.Toggle(ref _apOverflowInfoControl, context.Screens.Template<InfoBubbleControl>(),
            apOverflowInfoButton?.Transform, "ap_overflow", "ap_overflow_description", true);

    // ---- volumes and quality

    private void Slide(Slider? slider, Action<float> changed)
    {
        // The same delegate is used to add and to remove, so the listener goes away with the
        // bindings.
        if (slider != null)
            bindings.Add(() => slider.OnValueChanged.AddListener(changed), () => slider.OnValueChanged.RemoveListener(changed));
    }

    /// <summary>
    /// Connects one channel. The volume runs from 0 to 1 and the slider from 0 to 10, so a volume
    /// of 0.5 puts the handle at 5. The mute toggle starts on only when the volume is exactly 0.
    /// </summary>
    private void Volume(Slider? slider, ButtonToggleController? mute, float volume, Action<float> changed, Action muted)
    {
        if (slider != null)
        {
            slider.MinValue = 0;
            slider.MaxValue = 10;
            // The range is set before the value, so the value is placed within the right limits,
            // and silently, so opening the window does not set the volume again.
            slider.SetValueSilently(volume * 10);
            Slide(slider, changed);
        }
        if (mute != null)
        {
            mute.isToggled = volume == 0;
            ShowMuteLabel(mute, context.Texts);
            bindings.Add(() => mute.onToggled += muted, () => mute.onToggled -= muted);
        }
    }

    /// <summary>A mute toggle names what a tap does: "mute", or "unmute" while muted.</summary>
    internal static void ShowMuteLabel(ButtonToggleController? mute) => ShowMuteLabel(mute, ScreenContext.Root.Texts);

    internal static void ShowMuteLabel(ButtonToggleController? mute, ScreenContext.ITexts texts)
    {
        if (mute != null)
            mute.text = texts.Text(mute.isToggled ? "unmute" : "mute");
    }

    /// <summary>" (50%)", " (1%)" for any volume above 0 under 1 %, " (off)" at 0.</summary>
    public static string VolumeSuffix(float volume) => PlayOptionsControl.VolumeSuffix(volume);

    private void SetVolumeTitle(LayeredTextControl? label, string key, float volume)
    {
        if (label != null)
            label.text = string.Format(CultureInfo.InvariantCulture, "{0}{1}", Text(key), VolumeSuffix(volume));
    }

    /// <summary>
    /// Turns the slider's 0 to 10 into a volume from 0 to 1: 5 gives 0.5 and the title ends in "
    /// (50%)". The title uses the volume read back from the effects, not the raw slider value.
    /// </summary>
    public void OnSoundVolumeChanged(float value)
    {
        var effects = context.Effects;
        effects.SoundVolume = value / 10;
        SetVolumeTitle(soundsTitle, "sounds", effects.SoundVolume);
        UI.PlayUISound(static s => s.menuUIClickSelection);
        // A drag to 0 switches the toggle to muted and a drag away from 0 clears it. A change that
        // came from the toggle itself skips this.
        if (!_soundMuteManually && muteSoundsToggle != null)
            muteSoundsToggle.isToggled = effects.SoundVolume == 0;
        ShowMuteLabel(muteSoundsToggle, context.Texts);
        // The flag covers one change only; left set, it would stop the next drag from updating the
        // toggle.
        _soundMuteManually = false;
    }

    /// <summary>
    /// Works like the sound handler with the music's own flag and controls, but plays no click.
    /// </summary>
    public void OnMusicVolumeChanged(float value)
    {
        var effects = context.Effects;
        effects.MusicVolume = value / 10;
        SetVolumeTitle(musicTitle, "music", effects.MusicVolume);
        if (!_musicMuteManually && muteMusicToggle != null)
            muteMusicToggle.isToggled = effects.MusicVolume == 0;
        ShowMuteLabel(muteMusicToggle, context.Texts);
        _musicMuteManually = false;
    }

    /// <summary>
    /// The format string becomes a key per player: for an id of 42 it gives "42:SoundLevel".
    /// </summary>
    public void OnMuteSound() => Mute(soundsVolume, muteSoundsToggle, ref _soundMuteManually, soundsTitle, "sounds", "{0}:SoundLevel");

    public void OnMuteMusic() => Mute(musicVolume, muteMusicToggle, ref _musicMuteManually, musicTitle, "music", "{0}:MusicLevel");

    // Unmuting restores full volume, not the level before muting.
    private void Mute(Slider? slider, ButtonToggleController? mute, ref bool manually, LayeredTextControl? label, string key, string storedKey)
    {
        // Must come before the slider moves, because the move can call the volume handler at once.
        // That handler reads and clears the same field, which is why it is passed by reference.
        manually = true;
        // The toggle already holds its new state here, so true means the player has just muted.
        // Going through the slider lets the volume handler pass the level on to the effects.
        if (slider != null)
            slider.Value = mute?.isToggled == true ? 0 : 10;
        // Read back from the slider and scaled down, so muting stores 0 and unmuting 1. With no
        // slider the level is 0.
        var level = (slider?.Value ?? 0) / 10;
        SetVolumeTitle(label, key, level);
        ShowMuteLabel(mute, context.Texts);
        // Written to the settings in memory; Shutdown saves them when the window closes.
        StoredSettings.Current.SetFloat(string.Format(CultureInfo.InvariantCulture, storedKey, context.Player.User?.id), level);
    }

    /// <summary>
    /// Stores the level first, since SetQualityTitle reads it back from the quality object.
    /// </summary>
    public void OnQualityChange(float value)
    {
        if (context.Effects.Quality is { } quality)
            quality.QualityPref = (int)value;
        SetQualityTitle();
    }

    private void SetQualityTitle()
    {
        if (qualityTitle == null)
            return;
        // The quality object's preference wins; the slider's value serves only when there is no
        // such object, and 0 when there is no slider either.
        var level = context.Effects.Quality?.QualityPref ?? (int)(qualitySlider?.Value ?? 0);
        // The level is turned into a text key, so 2 looks up "quality_level_2", and each level the
        // slider allows needs such a text.
        qualityTitle.text = string.Format(CultureInfo.InvariantCulture, "{0} : {1}", Text("quality"),
            Text(string.Format(CultureInfo.InvariantCulture, "quality_level_{0}", level)));
    }

    // ---- popups over the settings

    public void OnClose()
    {
        UI.PlayUISound(static s => s.menuUIClickReturn);
        context.Screens.RemoveWindow(WindowsManager.MenuLayer.Popup);
    }

    // The list takes the settings' place while it shows: one window, one X in sight.
    public void OnShowLanguage() =>
        context.Open<LanguageControl>(WindowsManager.MenuLayer.Popup, showBackground: true, keepCurrent: false);

    /// <summary>
    /// Passing false leaves out the refuse button and makes the other one read "ok"; passing the
    /// context opens the popup on the same screens as this window.
    /// </summary>
    public void OnInformations() => PrivacyPolicyControl.Show(false, context);

    public void OnRedeemCode() => context.Open<RedeemCodeControl>(WindowsManager.MenuLayer.Popup);

    public void OnLinkAccount()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        var screens = context.Screens;
        if (screens.Template<LinkAccountControl>() is not { } template)
            return;
        // The pattern matches both null and a destroyed popup, so a new one is cloned in either
        // case and a live one is used again.
        if (linkAccountControl is not { IsDestroyed: false })
            linkAccountControl = Clone(template, context, usePool: false);
        screens.AddWindow(WindowsManager.MenuLayer.Popup, linkAccountControl, true, false);
    }

    public void OnContactUs()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        // The address is read at the tap and not kept from Initialize; OpenPage does nothing if it
        // is empty by then.
        OpenPage(context.Connection.Properties?.contactUrl);
    }

    public void OnFAQ()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        OpenPage(context.Connection.Properties?.faqUrl);
    }

    // The support pages are web pages of the build here; the browser opens only http and https addresses.
    private static void OpenPage(string? url)
    {
        if (!string.IsNullOrEmpty(url))
            PlatformServices.Browser.OpenUrl(url);
    }

    /// <summary>The placement of the battlefield starts from the hub; the settings close without their animation.</summary>
    public void OnARToggle()
    {
        UI.PlayUISound(static s => s.menuUIClickSettings);
        Utils.Fire(context.Session.Events?.onArModeChanged, true);
        // Must be set before OnClose, which removes the window and so starts the closing.
        if (context.Screens.Windows?.popup is { } popups)
            popups.disableAnim = true;
        OnClose();
    }

    // ---- the hidden developer switch

    public void OnEnableDevButtonClick1() => DevTap(1);

    public void OnEnableDevButtonClick2() => DevTap(2);

    /// <summary>
    /// Compares each tap with the next expected button. A wrong tap clears the count and is not
    /// itself taken as a first tap, so pressing button 1 twice leaves the count at 0.
    /// </summary>
    private void DevTap(int button)
    {
        if (DevSequence[_enableDevCombination] != button)
        {
            _enableDevCombination = 0;
            return;
        }
        _enableDevCombination++;
        if (_enableDevCombination < DevSequence.Length)
            return;
        // Cleared before anything else, so the next tap starts a new round and does not index past
        // the end of the sequence.
        _enableDevCombination = 0;
        var device = context.Device;
        // Flips the mode, so the same sequence also turns it off again; the label then follows the
        // value read back from the device.
        device.DevMode = !device.DevMode;
        devMode?.SetActive(device.DevMode);
    }
}
