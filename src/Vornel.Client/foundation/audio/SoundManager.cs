using Vornel.Engine.Audio;
using Vornel.Engine.Objects;

namespace Vornel.Client.Foundation;

/// <summary>
/// The client's facade over the engine's audio: it can be switched off as a whole, ignores empty labels and
/// "None", and remembers the music playlist. Sounds by label need the sound bank of the sounds scene; until that
/// scene is loaded they play nothing. Bus and fade operations work at any time.
/// </summary>
public class SoundManager : Manager
{
    private const string _noSoundLabel = "None";

    private bool _enable = true;

    /// <summary>The playlist last started; null after <see cref="StopMusic"/>.</summary>
    public string? currentPlaylist;

    /// <summary>Switched on and the sounds scene's bank exists.</summary>
    public bool Enable
    {
        get => _enable && SoundBank.Instance != null;
        set => _enable = value;
    }

    public void SetEnable(bool enable) => _enable = enable;

    public static bool IsLabelValid(string? label) => !string.IsNullOrEmpty(label) && label != _noSoundLabel;

    public void PlaySound(string? label)
    {
        if (Enable && IsLabelValid(label))
            SoundBank.Instance!.PlayOneShot(label!);
    }

    public void PlaySound(string? label, System.Numerics.Vector3 worldPosition)
    {
        if (Enable && IsLabelValid(label))
            SoundBank.Instance!.PlayOneShotAt(label!, worldPosition);
    }

    public void PlaySound(string? label, SceneObject follow)
    {
        if (Enable && IsLabelValid(label))
            SoundBank.Instance!.PlayOneShotOn(label!, follow.Transform);
    }

    public void StopSoundGroupAtTransform(string? label, SceneObject target)
    {
        if (Enable && IsLabelValid(label))
            SoundBank.Instance!.StopSoundGroupOn(label!, target.Transform);
    }

    public void SoloBus(string bus) => AudioSystem.Bus(bus).Solo();

    public void UnSoloBus(string bus) => AudioSystem.Bus(bus).Unsolo();

    public void MuteBus(string bus) => AudioSystem.Bus(bus).Mute();

    public void UnMuteBus(string bus) => AudioSystem.Bus(bus).Unmute();

    public void PlayMusic(string playlist)
    {
        if (!Enable)
            return;
        SoundBank.Instance!.StartPlaylist(playlist);
        currentPlaylist = playlist;
        AudioSystem.UnmuteAllPlaylists();
    }

    /// <summary>Fades the named controller to the volume; in and out differ only in the target the caller gives.</summary>
    public void FadeInMusic(string controller, float volume, float seconds) =>
        AudioSystem.Controller(controller).FadeTo(volume, seconds);

    public void FadeOutMusic(string controller, float volume, float seconds) =>
        AudioSystem.Controller(controller).FadeTo(volume, seconds);

    public void StopSfx()
    {
        if (Enable)
            AudioSystem.StopAllEffects();
    }

    public void StopMusic()
    {
        if (!Enable)
            return;
        AudioSystem.StopAllPlaylists();
        AudioSystem.MuteAllPlaylists();
        currentPlaylist = null;
    }
}
