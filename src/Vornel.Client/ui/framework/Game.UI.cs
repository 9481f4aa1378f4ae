namespace Vornel;

// Stand-ins for members of the root object that the application core owns; the UI framework needs them now.
public static partial class Game
{
    /// <summary>Stand-in: the sound manager, null before the root object creates it.</summary>
    public static SoundManager? SoundManager { get; set; }

    /// <summary>Stand-in: the UI root, set once the UI template has been instantiated; null before.</summary>
    public static UI? UI { get; set; }
}
