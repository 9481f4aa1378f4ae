/*
 * Changes the dilation and outline of a text label's font material when the text locale is "ko".
 * Start finds the label on the same object and runs the update once if the quality setting and
 * updateOnStart allow it. Later calls to the update method work only after Start has found the
 * label; before that they return without effect. The chosen option decides which material values
 * are written.
 */
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Framework;

using Vornel.Client.Foundation;

/// <summary>Thickens one label's font material for Korean text; values of 0 or less take the defaults.</summary>
public class AsianTextMaterialControl : Component
{
    public enum AsianDisplayOption
    {
        ChangeFaceDilate = 0,
        ChangeFaceAndUnderlayDilate = 1,
        ChangeFaceDilateAndThickness = 2,
    }

    private const float DEFAULT_FACE_DILATE = 0.25f;
    private const float DEFAULT_UNDERLAY_DILATE = 0.3f;
    private const float LARGE_UNDERLAY_DILATE = 0.35f;

    public AsianDisplayOption asianDisplayOption;
    public float faceDilateValue;
    public float underlayDilateValue;
    public float thicknessValue;
    public bool updateOnStart = true;

    private TextLabel? _textComponent;

    protected override void Start()
    {
        base.Start();
        _textComponent = GetComponent<TextLabel>();
        var quality = ScreenContext.For(this).Effects.Quality;
        // A missing quality object skips the update just as low quality does; direct calls to the
        // update method check neither quality nor updateOnStart.
        if (quality != null && quality.QualityPref != QualityManager.LOW_QUALITY && updateOnStart)
            UpdateMaterialForAsianLanguague();
    }

    /// <summary>Only for the Korean interface; also called when the label's material was changed.</summary>
    public void UpdateMaterialForAsianLanguague()
    {
        if (_textComponent == null || ScreenContext.For(this).Texts.Locale != "ko")
            return;
        var material = _textComponent.FontMaterial;
        var name = material.Name;
        var faceDilate = faceDilateValue > 0 ? faceDilateValue : DEFAULT_FACE_DILATE;
        switch (asianDisplayOption)
        {
            case AsianDisplayOption.ChangeFaceDilate:
                // The match is case-sensitive, and materials with other names keep their current
                // underlay.
                if (name.Contains("XLarge", StringComparison.Ordinal) || name.Contains("Very Big", StringComparison.Ordinal))
                    material.UnderlayDilate = LARGE_UNDERLAY_DILATE;
                material.FaceDilate = faceDilate;
                break;
            case AsianDisplayOption.ChangeFaceAndUnderlayDilate:
                material.FaceDilate = faceDilate;
                // Only this option reads underlayDilateValue: 0.4 is used as given, while 0 gives
                // 0.3.
                material.UnderlayDilate = underlayDilateValue > 0 ? underlayDilateValue : DEFAULT_UNDERLAY_DILATE;
                break;
            case AsianDisplayOption.ChangeFaceDilateAndThickness:
                if (name.Contains("XLarge", StringComparison.Ordinal))
                    material.UnderlayDilate = LARGE_UNDERLAY_DILATE;
                // Thickness has no default, so 0 or less leaves the outline width unchanged.
                if (thicknessValue > 0)
                    material.OutlineWidth = thicknessValue;
                material.FaceDilate = faceDilate;
                break;
        }
        _textComponent.FontMaterial = material;
    }
}
