namespace Vornel.Engine.Rendering;

/// <summary>
/// The engine's graphics and pacing settings that the game chooses: a quality level, shadows, the shader level of
/// detail, vertical sync, the target frame rate and whether the screen may sleep. The desktop window applies the
/// frame rate; the views read the rest.
/// </summary>
public static class QualitySettings
{
    private static int _targetFrameRate = -1;

    public static int QualityLevel { get; set; }

    /// <summary>Real-time shadows; the views draw blob shadows when they are off.</summary>
    public static bool ShadowsEnabled { get; set; } = true;

    public static float ShadowDistance { get; set; } = 150f;

    /// <summary>The highest shader level of detail in use.</summary>
    public static int ShaderLevelOfDetail { get; set; } = int.MaxValue;

    /// <summary>Frames between buffer swaps; 0 turns vertical sync off.</summary>
    public static int VSyncCount { get; set; } = 1;

    /// <summary>Frames per second to aim for; -1 leaves it to the platform.</summary>
    public static int TargetFrameRate
    {
        get => _targetFrameRate;
        set
        {
            if (_targetFrameRate == value)
                return;
            _targetFrameRate = value;
            TargetFrameRateChanged?.Invoke(value);
        }
    }

    public static event Action<int>? TargetFrameRateChanged;

    /// <summary>The screen stays on while the game runs.</summary>
    public static bool NeverSleep { get; set; }

    /// <summary>Shader keywords switched on for every material.</summary>
    public static HashSet<string> GlobalShaderKeywords { get; } = new(StringComparer.Ordinal);

    /// <summary>Back to the defaults (a new engine host).</summary>
    public static void Reset()
    {
        QualityLevel = 0;
        ShadowsEnabled = true;
        ShadowDistance = 150f;
        ShaderLevelOfDetail = int.MaxValue;
        VSyncCount = 1;
        _targetFrameRate = -1;
        NeverSleep = false;
        GlobalShaderKeywords.Clear();
    }
}
