using Vornel.Engine.Audio;

namespace Vornel.Tests.EndToEnd;

using Vornel.Client.App;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Hub;

/// <summary>What a player sets and answers is there again when the game starts anew on the same device.</summary>
[Collection(GlobalState.Name)]
public sealed class SettingsEndToEndTests
{
    [Fact]
    public async Task The_language_the_volumes_and_the_accepted_policy_come_back_after_the_game_closes()
    {
        await using var w = await ServerWorld.StartAsync();
        var account = await w.KnownAccountAsync("Known");
        // This device has not accepted the policy yet: the hub asks, and the world taps "accept".
        w.H.Settings.DeleteKey(account + "_AcceptedPolicy");
        w.H.Settings.SetString("NewUserStep", nameof(TutorialStep.Finished));
        w.H.Build();
        w.UntilHub();
        w.Until(() => w.H.Settings.HasKey(account + "_AcceptedPolicy"), "the policy accepted");

        w.Click(Game.UI!.hubOverlay!.settingsButton!);
        w.Until(() => Game.UI.windows!.popup!.current is SettingsControl { IsDestroyed: false }, "the settings");
        var settings = (SettingsControl)Game.UI.windows!.popup!.current!;
        settings.soundsVolume!.Value = 5.8f;
        settings.musicVolume!.Value = 2.1f;
        settings.OnShowLanguage();
        w.Until(() => Game.UI.windows.popup.current is LanguageControl, "the language list");
        var list = (LanguageControl)Game.UI.windows.popup.current!;
        w.Click(list.buttons[Game.SupportedLanguages.ToList().IndexOf("fr")].button!);
        w.Until(() => Game.UI.windows.popup.current is LanguagePopupControl, "the restart notice");
        // The confirmation quits the game at the end of the frame of the tap.
        w.Click(((LanguagePopupControl)Game.UI.windows.popup.current!).confirmButton!);
        Assert.True(w.H.Host.HasQuit);

        w.DismissAnnouncements = false;
        w.Restart();
        w.UntilHub();
        Assert.Equal("fr", Game.Locale);
        Assert.Equal(0.58f, Game.SoundVolume, 0.0001f);
        Assert.Equal(0.21f, Game.MusicVolume, 0.0001f);
        Assert.Equal((Game.SoundVolume, Game.MusicVolume), (AudioSystem.MasterVolume, AudioSystem.PlaylistMasterVolume));
        // The hub's announcements have had their time: no policy among them.
        w.H.Step(180);
        Assert.IsNotType<PrivacyPolicyControl>(Game.UI!.windows!.popup!.current);
        Assert.False(Game.ShowPolicyPopup);
    }
}
