using Vornel.Engine.Audio;
using Vornel.Engine.Objects;
using Vornel.Engine.Scenes;

namespace Vornel.Client.App;

using Vornel.Client.Ui.Hud;

/// <summary>
/// The sounds scene "Sounds/Sounds": the root object "Audio" with the sound bank (the game's buses, its known
/// playlists and the playlist controller) and the listener. Labels it does not list play from "Sounds/{label}".
/// </summary>
public static class SoundsScene
{
    /// <summary>The scene's path, which is also its name once loaded.</summary>
    public const string Path = "Sounds/Sounds";

    public static readonly string[] Playlists = { "menuMusic", PlayCountdownControl.MUSIC, PlaySequence.OVERTIME_MUSIC };

    /// <summary>Where the bank finds each playlist's track: the playlist's name in this folder.</summary>
    public const string MusicFolder = "Sounds/Music";

    /// <summary>
    /// Reads (or, where the content has none, generates) the playlists' tracks on a worker thread: sound files are
    /// only bytes until a voice plays them, and the clips' cache is shared, so the hub's music is ready when it starts.
    /// </summary>
    public static Task Prepare() => Task.Run(static () =>
    {
        foreach (var playlist in Playlists)
            AudioClips.Load(MusicFolder + "/" + playlist, AudioClipKind.Music);
    });

    internal static void Register()
    {
        if (SceneManager.IsRegistered(Path))
            return;
        SceneManager.Register(Path, static _ =>
        {
            var root = new SceneObject(Audio.ObjectName);
            var bank = root.AddComponent<SoundBank>();
            bank.defaultBus = "Sfx";
            bank.musicFolder = MusicFolder;
            foreach (var playlist in Playlists)
                bank.AddPlaylist(new Playlist(playlist, bank.musicFolder + "/" + playlist));
            root.AddComponent<Audio>();
            root.AddComponent<AudioListener>();
            root.AddComponent<CustomAudioListener>();
        });
    }
}
