namespace Vornel;

// Stand-ins for members of the root object that the application core owns; the UI framework needs them now.
public static partial class Game
{
    /// <summary>Stand-in: the sound manager, null before the root object creates it.</summary>
    public static SoundManager? SoundManager { get; set; }

    /// <summary>Stand-in: the UI root, set once the UI template has been instantiated; null before.</summary>
    public static UI? UI { get; set; }

    /// <summary>Stand-in: the client's simulation runner.</summary>
    public static SimulationManager? SimulationMgr { get; set; }

    /// <summary>Stand-in: the colours component of the root object.</summary>
    public static ColorsManager? ColorsMgr { get; set; }

    /// <summary>Stand-in: the camera aspect-ratio component of the root object.</summary>
    public static CameraAspectRatioManager? AspectRatioManager { get; set; }

    /// <summary>Stand-in: the signed-in player, null before sign-in.</summary>
    public static User? User { get; set; }

    /// <summary>Stand-in: the tutorial manager.</summary>
    public static TutorialManager? TutoMgr { get; set; }

    /// <summary>Stand-in: the mission manager.</summary>
    public static MissionManager? MissionMgr { get; set; }

    /// <summary>Stand-in: the application state machine.</summary>
    public static Machine? machine { get; set; }

    /// <summary>Stand-in: set once the UI root has been initialised.</summary>
    public static bool IsUILoaded;

    /// <summary>Stand-in: the in-app event bus.</summary>
    public static ClientEventsHelper? ClientEventsHelper { get; set; }

    /// <summary>Stand-in: the asset bundle manager.</summary>
    public static AssetBundleManager? AssetBundleMgr { get; set; }
}
