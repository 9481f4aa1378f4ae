using Vornel.Engine;

namespace Vornel;

/// <summary>
/// The graphics quality of the game: the player's chosen level and the announcement of every applied level. A
/// component of the root object.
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

    // -1: the stored level has not been read yet.
    private int _qualityPref = -1;

    /// <summary>Raised with each level applied to the engine.</summary>
    public event Action<int>? onQualityChange;

    /// <summary>
    /// The player's level, read once from the stored setting (the default level is stored when none is); writing
    /// stores it.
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
        }
    }

    /// <summary>Announces an applied level; the step that applies a level to the engine ends with it.</summary>
    internal void RaiseQualityChange(int level) => Utils.Fire(onQualityChange, level);
}
