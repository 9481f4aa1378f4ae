/*
 * Measures frame rate by counting frames and their summed time in Update, and publishes a reading
 * whenever a quarter of a second has built up. Start puts the scene at high quality so that
 * measuring begins from a known level. The quality and shader handlers change the global settings
 * and then call ShowLevels, which reads the values back for the labels.
 */
using System.Globalization;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;
using Vornel.Engine.Time;

namespace Vornel.Client.Devtools;

using Vornel.Client.Foundation;

/// <summary>
/// The map performance scene's panel: the measured frame rate (four readings a second), the quality level and the
/// shader level of detail, with switches for those and for single objects or renderers, to find what costs frame time.
/// </summary>
public class DebugMapPerf : Component
{
    public TextLabel? frameRateLabel;
    public TextLabel? shaderQualityLabel;
    public TextLabel? qualityLabel;

    /// <summary>
    /// Frames since the last reading; _dt holds the seconds gathered, including what the last
    /// reading left over.
    /// </summary>
    private int _frameCount;
    private double _dt;
    private double _fps;
    private readonly double _updateRate = 4.0;

    public double Fps => _fps;

    /// <summary>Readings shown so far (the label changes with each).</summary>
    public int Readings { get; private set; }

    protected override void Start()
    {
        if (QualityManager.Instance is { } quality)
        {
            quality.QualityPref = QualityManager.HIGH_QUALITY;
            quality.ApplyInGameQuality();
        }
        ShowLevels();
        QualitySettings.TargetFrameRate = 120;
    }

    protected override void Update()
    {
        _frameCount++;
        _dt += EngineTime.DeltaTime;
        // With frames of 0.1 s the third brings the sum to 0.3, above 0.25, and the reading is 3 /
        // 0.3 = 10.
        if (_dt > 1.0 / _updateRate)
        {
            _fps = _frameCount / _dt;
            _frameCount = 0;
            // Subtracts one interval instead of clearing, so the 0.05 s left over in that case
            // counts towards the next reading.
            _dt -= 1.0 / _updateRate;
            Readings++;
            if (frameRateLabel != null)
                frameRateLabel.Text = _fps.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void OnChangeShaderQuality()
    {
        // Any value outside the cycle returns to 100, so a press always leads back to a known
        // level.
        QualitySettings.ShaderLevelOfDetail = QualitySettings.ShaderLevelOfDetail switch
        {
            100 => QualityManager.MEDIUM_SHADER_QUALITY,
            QualityManager.MEDIUM_SHADER_QUALITY => QualityManager.HIGH_SHADER_QUALITY,
            _ => 100,
        };
        ShowLevels();
    }

    public void OnChangeQuality()
    {
        if (QualityManager.Instance is not { } quality)
            return;
        // Switches between low and medium only; the high level set in Start goes to low on the
        // first press and is not reached again from here.
        quality.QualityPref = quality.QualityPref == QualityManager.LOW_QUALITY ? QualityManager.MEDIUM_QUALITY : QualityManager.LOW_QUALITY;
        quality.ApplyInGameQuality();
        ShowLevels();
    }

    public void OnToggleObject(SceneObject obj) => obj.SetActive(!obj.ActiveSelf);

    public void OnToggleRenderer(MeshRenderer renderer) => renderer.Enabled = !renderer.Enabled;

    private void ShowLevels()
    {
        if (shaderQualityLabel != null)
            shaderQualityLabel.Text = QualitySettings.ShaderLevelOfDetail.ToString(CultureInfo.InvariantCulture);
        // Shows 0 when there is no quality manager.
        if (qualityLabel != null)
            qualityLabel.Text = (QualityManager.Instance?.QualityPref ?? 0).ToString(CultureInfo.InvariantCulture);
    }
}
