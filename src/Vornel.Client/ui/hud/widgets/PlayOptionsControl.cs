/*
 * Runs the options popup of a battle and the surrender confirmation that replaces it. Initialize
 * puts the current volumes and switches into the widgets and subscribes the handlers through
 * bindings; after that, the handlers write new values to context.Effects or context.Device and
 * refresh the labels. A volume slider and its mute toggle drive each other, and a flag per pair
 * keeps the answer from overwriting the cause. Conceding puts a clone of ConcedePopupControl on
 * the popup layer, and confirming there sends the surrender through the battle's runner.
 */
using System.Globalization;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;
using Vornel.Engine.Storage;

namespace Vornel.Client.Ui.Hud;

using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>
/// The options popup of a battle: sound and music volumes with their mute toggles, the manpower-overflow switch
/// with its explanation, and the way to concede.
/// </summary>
public class PlayOptionsControl : Control
{
    public static readonly Color EnabledGreen = new(0.38f, 0.86f, 0.29f);
    public static readonly Color DisabledGrey = new(0.62f, 0.62f, 0.62f);

    public LayeredTextControl? menuTitle;
    public LayeredTextControl? soundsTitle;
    public LayeredTextControl? musicTitle;
    public Slider? soundsVolume;
    public Slider? musicVolume;
    public ButtonToggleController? muteSoundsToggle;
    public ButtonToggleController? muteMusicToggle;
    public RectTransform? concedeButtonRect;
    public TweenerButtonController? concedeButton;
    public Button? closeButton;
    public Button? optionButton;
    public RectTransform? fullScreenRect;
    public LayeredTextControl? fullScreenTitle;
    public ButtonToggleController? fullScreenToggle;
    public LayeredTextControl? fullScreenEnabledText;
    public Image? fullScreenCheckmark;
    public LayeredTextControl? apOverflowTitle;
    public ButtonToggleController? apOverflowToggle;
    public LayeredTextControl? apOverflowEnabledText;
    public Image? apOverflowCheckmark;
    public Button? apOverflowInfoButton;
    public LayeredTextControl? concedeText;

    /// <summary>
    /// Raised while a mute press moves the slider, so that the change handler this sets off does
    /// not write the toggle again; that handler then lowers it.
    /// </summary>
    private bool _soundMuteManually;
    private bool _musicMuteManually;
    private InfoBubbleControl? _apOverflowInfoControl;

    public InfoBubbleControl? apOverflowInfo => _apOverflowInfoControl;

    protected override void Initialize()
    {
        base.Initialize();
        SetUp(soundsVolume, muteSoundsToggle, context.Effects.SoundVolume, OnSoundVolumeChanged, OnMuteSound);
        SetUp(musicVolume, muteMusicToggle, context.Effects.MusicVolume, OnMusicVolumeChanged, OnMuteMusic);
        // The local variable ties the subscription and its removal to the same button, even if the
        // field is changed in between.
        if (concedeButton is { } concede)
            bindings.Add(() => concede.onClick += OnConcede, () => concede.onClick -= OnConcede);
        bindings.Click(closeButton?.OnClick, OnExit);
        bindings.Click(optionButton?.OnClick, OnExit);
        fullScreenRect?.SceneObject.SetActive(false);
        if (apOverflowToggle is { } overflow)
        {
            bindings.Add(() => overflow.onToggle += OnAPOverflowToggled, () => overflow.onToggle -= OnAPOverflowToggled);
            overflow.isToggled = context.Device.ApOverflowEnabled;
        }
        // The toggle handler only flips the checkmark, so this absolute setting is what brings it
        // in line with the stored option to begin with.
        apOverflowCheckmark?.SceneObject.SetActive(context.Device.ApOverflowEnabled);
        SetOverflowText(context.Device.ApOverflowEnabled);
        bindings.Click(apOverflowInfoButton?.OnClick, OnClickAPOverflowInfo);
        var self = context.Battle.Runner?.Self;
        // Conceding is offered only when the battle allows it and the player takes part and has
        // not surrendered yet; without a runner, Self is null and the button is hidden.
        concedeButtonRect?.SceneObject.SetActive(context.Session.Memory.Battle.CanSurrender && self != null && !self.surrendered);
        SetLabel(soundsTitle, "sounds", context.Effects.SoundVolume);
        SetLabel(musicTitle, "music", context.Effects.MusicVolume);
        SetTexts();
    }

    /// <summary>
    /// Sliders run from 0 to 10 and volumes from 0 to 1: a volume of 0.35 puts the slider at 3.5,
    /// and the handlers divide by 10 again. The starting value is set silently and before the
    /// listener is added, so opening the popup does not count as a change and plays no click.
    /// </summary>
    private void SetUp(Slider? slider, ButtonToggleController? mute, float volume, Action<float> changed, Action muted)
    {
        if (slider != null)
        {
            slider.MinValue = 0;
            slider.MaxValue = 10;
            slider.SetValueSilently(volume * 10);
            bindings.Add(() => slider.OnValueChanged.AddListener(changed), () => slider.OnValueChanged.RemoveListener(changed));
        }
        if (mute != null)
        {
            // Muted means a volume of exactly 0; no separate mute state is kept in this popup.
            mute.isToggled = volume == 0;
            SettingsControl.ShowMuteLabel(mute);
            bindings.Add(() => mute.onToggled += muted, () => mute.onToggled -= muted);
        }
    }

    protected override void Shutdown()
    {
        // Null if the explanation was never opened. Otherwise the bubble is hidden here along with
        // the popup.
        _apOverflowInfoControl?.SceneObject.SetActive(false);
        base.Shutdown();
    }

    public void SetTexts()
    {
        SetText(menuTitle, "game_menu");
        SetText(concedeText, "concede");
        SetText(fullScreenTitle, "fullscreen");
        SetText(apOverflowTitle, "ap_overflow");
    }

    public void DeactivateConcede() => concedeButtonRect?.SceneObject.SetActive(false);

    private string Text(string key) => context.Texts.Text(key);

    private void SetText(LayeredTextControl? label, string key)
    {
        if (label != null)
            label.text = Text(key);
    }

    /// <summary>" (50%)", " (1%)" for any volume above 0 under 1 %, " (Off)" at 0.</summary>
    public static string VolumeSuffix(float v, ScreenContext.ITexts texts)
    {
        // The bound keeps the rounded figure at 1 or more. Halves go to the even number, so 0.125
        // gives 12.5 and shows 12%, while 0.004 falls through to the fixed 1%.
        if (v >= 0.01f)
            return string.Format(CultureInfo.InvariantCulture, " ({0}%)",
                Utils.FormatNumber(Math.Round(v * 100, MidpointRounding.ToEven), ','));
        return v > 0 ? " (1%)" : string.Format(CultureInfo.InvariantCulture, " ({0})", texts.Text("off"));
    }

    /// <inheritdoc cref="VolumeSuffix(float, ScreenContext.ITexts)"/>
    /// <remarks>For callers without a context: the game's texts.</remarks>
    public static string VolumeSuffix(float v) => VolumeSuffix(v, ScreenContext.Root.Texts);

    private void SetLabel(LayeredTextControl? label, string key, float volume)
    {
        if (label != null)
            label.text = string.Format(CultureInfo.InvariantCulture, "{0}{1}", Text(key), VolumeSuffix(volume, context.Texts));
    }

    private void SetOverflowText(bool on)
    {
        if (apOverflowEnabledText == null)
            return;
        apOverflowEnabledText.text = Text(on ? "enabled" : "disabled");
        apOverflowEnabledText.topColor = on ? EnabledGreen : DisabledGrey;
    }

    public void OnSoundVolumeChanged(float value)
    {
        // The slider's own value is preferred and the argument serves only when there is no
        // slider; both are on the 0 to 10 scale.
        context.Effects.SoundVolume = (soundsVolume?.Value ?? value) / 10;
        SetLabel(soundsTitle, "sounds", context.Effects.SoundVolume);
        UI.PlayUISound(context.Effects.Sounds?.menuUIClickSelection);
        // Dragging to 0 turns the toggle to muted and dragging up again releases it. After a mute
        // press this is skipped, since the toggle already holds the wanted state. Lowering the
        // flag at the end limits the exception to one change.
        if (!_soundMuteManually && muteSoundsToggle != null)
            muteSoundsToggle.isToggled = context.Effects.SoundVolume == 0;
        SettingsControl.ShowMuteLabel(muteSoundsToggle);
        _soundMuteManually = false;
    }

    /// <summary>
    /// Follows the same steps as the sound's handler, but plays no click.
    /// </summary>
    public void OnMusicVolumeChanged(float value)
    {
        context.Effects.MusicVolume = (musicVolume?.Value ?? value) / 10;
        SetLabel(musicTitle, "music", context.Effects.MusicVolume);
        if (!_musicMuteManually && muteMusicToggle != null)
            muteMusicToggle.isToggled = context.Effects.MusicVolume == 0;
        SettingsControl.ShowMuteLabel(muteMusicToggle);
        _musicMuteManually = false;
    }

    /// <summary>
    /// Reads the toggle's new state: muted moves the slider to 0, and unmuted moves it to 10, which
    /// is full volume and not the level from before. The flag has to be raised before Value is set,
    /// because that assignment sets off OnSoundVolumeChanged.
    /// </summary>
    public void OnMuteSound()
    {
        _soundMuteManually = true;
        if (soundsVolume != null)
            soundsVolume.Value = muteSoundsToggle?.isToggled == true ? 0 : 10;
        var level = (soundsVolume?.Value ?? 0) / 10;
        SetLabel(soundsTitle, "sounds", level);
        SettingsControl.ShowMuteLabel(muteSoundsToggle);
        context.Effects.SoundVolume = level;
        // Saved per user on the 0 to 1 scale: unmuting with user id 42 stores 1 under
        // "42:SoundLevel". Changing the key's format would cut users off from levels already
        // stored.
        StoredSettings.Current.SetFloat(string.Format(CultureInfo.InvariantCulture, "{0}:SoundLevel", context.Player.User?.id), level);
    }

    /// <summary>
    /// Mirrors OnMuteSound with the music's own slider, flag and key, so a change to the mute rules
    /// has to be made in both.
    /// </summary>
    public void OnMuteMusic()
    {
        _musicMuteManually = true;
        if (musicVolume != null)
            musicVolume.Value = muteMusicToggle?.isToggled == true ? 0 : 10;
        var level = (musicVolume?.Value ?? 0) / 10;
        SetLabel(musicTitle, "music", level);
        SettingsControl.ShowMuteLabel(muteMusicToggle);
        context.Effects.MusicVolume = level;
        StoredSettings.Current.SetFloat(string.Format(CultureInfo.InvariantCulture, "{0}:MusicLevel", context.Player.User?.id), level);
    }

    public void OnAPOverflowToggled(ButtonToggleController toggle)
    {
        UI.PlayUISound(context.Effects.Sounds?.menuUIClickSettings);
        SetOverflowText(toggle.isToggled);
        // Flips the checkmark instead of copying the toggle, so it relies on the two having agreed
        // before the press. The label and the stored option take the toggle's state directly.
        if (apOverflowCheckmark != null)
            apOverflowCheckmark.SceneObject.SetActive(!apOverflowCheckmark.SceneObject.ActiveSelf);
        context.Device.ApOverflowEnabled = toggle.isToggled;
    }

    /// <summary>
    /// The field is passed by reference so that Toggle can keep the bubble there between clicks;
    /// Shutdown looks for it in the same place.
    /// </summary>
    public void OnClickAPOverflowInfo() =>
        InfoBubbleControl.Toggle(ref _apOverflowInfoControl, context.Screens.Template<InfoBubbleControl>(),
            apOverflowInfoButton?.Transform, "ap_overflow", "ap_overflow_description", false);

    /// <summary>The confirmation takes the options' place on the popup layer.</summary>
    public void OnConcede()
    {
        // Checked before the layer is touched: without a template the options simply stay open.
        if (context.Screens.Template<ConcedePopupControl>() is not { } template)
            return;
        var concede = Clone(template, context, usePool: true);
        // RemoveWindow names only the layer, not the window, so the options must go before the
        // confirmation is added there.
        context.Screens.RemoveWindow(WindowsManager.MenuLayer.Popup);
        context.Screens.AddWindow(WindowsManager.MenuLayer.Popup, concede, showBackground: true, keepCurrent: false);
    }

    public void OnExit()
    {
        UI.PlayUISound(context.Effects.Sounds?.menuUIClickReturn);
        context.Screens.RemoveWindow(WindowsManager.MenuLayer.Popup);
    }
}

/// <summary>Asks before the player surrenders.</summary>
public class ConcedePopupControl : Control
{
    public LayeredTextControl? title;
    public LayeredTextControl? text;
    public LayeredTextControl? backButtonText;
    /// <summary>
    /// A label in spite of its name; the click that confirms comes from concedeButton.
    /// </summary>
    public LayeredTextControl? confirmButton;
    public Button? concedeButton;
    public Button? goBackButton;

    protected override void Initialize()
    {
        base.Initialize();
        Set(title, "concede");
        Set(text, "concede_text");
        Set(backButtonText, "confirm_no");
        Set(confirmButton, "confirm_yes");
        bindings.Click(concedeButton?.OnClick, OnConcede);
        bindings.Click(goBackButton?.OnClick, OnExit);
    }

    private void Set(LayeredTextControl? label, string key)
    {
        if (label != null)
            label.text = context.Texts.Text(key);
    }

    /// <summary>Resumes a paused battle, surrenders, closes; in a mission the whole team gives up.</summary>
    public void OnConcede()
    {
        // Without a runner no surrender is sent, but the popup still closes and a running mission
        // is still lost. A paused battle is resumed before the action is sent.
        var runner = context.Battle.Runner;
        if (runner is { Paused: true })
            runner.Paused = false;
        runner?.SendMatchAction(new SurrenderAction());
        context.Screens.RemoveWindow(WindowsManager.MenuLayer.Popup);
        if (context.Battle.Missions is { CurrentMission: { } mission } missions)
        {
            // Set before LoseMission, so that whatever reads the flag while the loss is handled
            // already finds it true.
            missions.wasSurrenderedBeforeEnd = true;
            mission.LoseMission();
        }
    }

    public void OnExit()
    {
        UI.PlayUISound(context.Effects.Sounds?.menuUIClickReturn);
        context.Screens.RemoveWindow(WindowsManager.MenuLayer.Popup);
    }
}
