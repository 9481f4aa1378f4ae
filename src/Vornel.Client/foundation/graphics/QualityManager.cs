using Vornel.Engine.Objects;
using Vornel.Engine.Platform;
using Vornel.Engine.Rendering;
using Vornel.Engine.Storage;

namespace Vornel.Client.Foundation;

/// <summary>
/// The graphics quality of the game: a lighter set-up in the menus, the player's chosen level in battles and a
/// forced low level on devices with little memory. A component of the root object.
/// </summary>
public partial class QualityManager : Component
{
    public const int LOW_QUALITY = 0;
    public const int MEDIUM_QUALITY = 1;
    public const int HIGH_QUALITY = 2;
    public const int VERY_HIGH_QUALITY = 3;
    public const int MEDIUM_SHADER_QUALITY = 500;
    public const int HIGH_SHADER_QUALITY = 1000;
    public const int LOCKED_FRAMERATE = 30;
    public const int UNLOCKED_FRAMERATE = 60;
    public const int SHADOW_DISTANCE_IN_GAME = 1500;
    public const int SHADOW_DISTANCE_BOX_OPEN = 150;
    public const int LOW_MEMORY = 768;

    private const string QUALITY_KEY = "qualityValue";

    private static Func<int> _systemMemory = static () => DeviceInfo.SystemMemorySizeMB;

    // -1: the stored level has not been read yet.
    private int _qualityPref = -1;

    /// <summary>The component of the root object; set when the engine creates it.</summary>
    public static QualityManager? Instance { get; private set; }

    /// <summary>Raised with each level applied to the engine.</summary>
    public event Action<int>? onQualityChange
    {
        add => _qualityChange.Add(value);
        remove => _qualityChange.Remove(value);
    }

    // A list, not a delegate: the hand's slots subscribe and leave all battle long, and each change of a
    // multicast delegate would make a new one.
    private readonly TickListeners _qualityChange = new(nameof(onQualityChange));

    /// <summary>The device reports less than 768 MB of memory.</summary>
    public static bool IsLowMemory => _systemMemory() < LOW_MEMORY;

    /// <summary>Makes the device report <paramref name="megabytes"/> of memory until disposed (tests).</summary>
    internal static System.IDisposable OverrideSystemMemory(int megabytes)
    {
        var previous = _systemMemory;
        _systemMemory = () => megabytes;
        return new Scope(() => _systemMemory = previous);
    }

    /// <summary>
    /// The player's level, read once from the stored setting (the default level is stored when none is); writing
    /// stores it and sets the frame rate from it.
    /// </summary>
    public int QualityPref
    {
        get
        {
            if (_qualityPref < 0)
            {
                var settings = StoredSettings.Current;
                if (!settings.HasKey(QUALITY_KEY))
                    settings.SetInt(QUALITY_KEY, HIGH_QUALITY);
                _qualityPref = settings.GetInt(QUALITY_KEY, HIGH_QUALITY);
            }
            return _qualityPref;
        }
        set
        {
            _qualityPref = value;
            StoredSettings.Current.SetInt(QUALITY_KEY, value);
            SetFrameRate(value);
        }
    }

    /// <summary>Whether the battlefield stands on a table; the battlefield sets it.</summary>
    public Func<bool> battlefieldOnTable = static () => false;

    /// <summary>Shows or hides the unit views' simple shadow objects with each applied level; the battlefield sets it.</summary>
    public Action<bool>? showShadowObjects;

    /// <summary>Unit views use their simple shadow objects: at the lowest level, or with the battlefield on a table.</summary>
    public bool ShadowObjectsEnabled => QualityPref == LOW_QUALITY || battlefieldOnTable();

    /// <summary>The suffix of the pre-rendered figurine images.</summary>
    public static string FigurineImageSuffix => IsLowMemory ? "_low" : "_high";

    protected override void Awake()
    {
        Instance = this;
        SetQualityForMenu();
        var memory = _systemMemory();
        if (memory < LOW_MEMORY)
        {
            QualityPref = LOW_QUALITY;
            QualitySettings.ShadowsEnabled = false;
            Debug.Log(Debug.LogCategory.Profiler, "Low memory detected : {0}", memory);
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    /// <summary>The menu level follows the device's memory; the frame rate follows the player's level.</summary>
    public void SetQualityForMenu()
    {
        ApplyQualityInternal(IsLowMemory ? MEDIUM_QUALITY : HIGH_QUALITY);
        SetFrameRate(QualityPref);
    }

    public void ApplyInGameQuality() => ApplyQualityInternal(QualityPref);

    public void ApplyQualityInternal(int level)
    {
        QualitySettings.QualityLevel = level;
        showShadowObjects?.Invoke(ShadowObjectsEnabled);
        SetFrameRate(level);
        RaiseQualityChange(level);
        ChangeShaderQuality(level);
        QualitySettings.ShadowDistance = SHADOW_DISTANCE_IN_GAME;
    }

    public void ChangeShaderQuality(int level)
    {
        if (level is LOW_QUALITY or MEDIUM_QUALITY)
            QualitySettings.ShaderLevelOfDetail = MEDIUM_SHADER_QUALITY;
        else if (level is HIGH_QUALITY or VERY_HIGH_QUALITY)
            QualitySettings.ShaderLevelOfDetail = HIGH_SHADER_QUALITY;
    }

    /// <summary>With AR the engine's shadows go off; without it every shadow is back on.</summary>
    public static void SetARQuality(bool arOn) => QualitySettings.ShadowsEnabled = !arOn;

    /// <summary>Announces an applied level; the step that applies a level to the engine ends with it.</summary>
    internal void RaiseQualityChange(int level) => _qualityChange.Raise(level);

    private static void SetFrameRate(int level) =>
        QualitySettings.TargetFrameRate = level > MEDIUM_QUALITY ? UNLOCKED_FRAMERATE : LOCKED_FRAMERATE;

    private sealed class Scope(Action undo) : System.IDisposable
    {
        public void Dispose() => undo();
    }
}
