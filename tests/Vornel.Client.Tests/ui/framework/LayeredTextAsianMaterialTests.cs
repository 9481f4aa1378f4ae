/*
 * Checks how AsianTextMaterialControl changes the font material of the label beside it when the
 * stored locale is Korean. Make builds a label with a shared material and a control, and the first
 * step of the scope starts the control, which adjusts the label's own copy of the material. The
 * same adjustment can be asked for directly, but it has no effect before that first step. Settings
 * and quality must be in place before the step, because the start reads them.
 */
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;
using Option = Vornel.Client.Ui.Framework.AsianTextMaterialControl.AsianDisplayOption;

namespace Vornel.Tests;

using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

[Collection(GlobalState.Name)]
public class LayeredTextAsianMaterialTests
{
    /// <summary>
    /// Written to the three material values before the control runs. It equals none of the adjusted
    /// results expected below, so finding it again means the value was not touched.
    /// </summary>
    private const float UNSET = 0.02f;

    /// <summary>
    /// The control's options can be set after AddComponent because the control acts only when a
    /// step starts it. The shared material is returned too, so that a test can check it was left
    /// alone.
    /// </summary>
    private static (AsianTextMaterialControl control, TextLabel label, FontMaterial look) Make(string material, Option option,
        float face = 0, float underlay = 0, float thickness = 0, bool updateOnStart = true)
    {
        var obj = new SceneObject("label", null, rectTransform: true);
        var label = obj.AddComponent<TextLabel>();
        var look = FontMaterial.Create(material);
        look.FaceDilate = UNSET;
        look.UnderlayDilate = UNSET;
        look.OutlineWidth = UNSET;
        label.SharedFontMaterial = look;
        var control = obj.AddComponent<AsianTextMaterialControl>();
        control.asianDisplayOption = option;
        control.faceDilateValue = face;
        control.underlayDilateValue = underlay;
        control.thicknessValue = thickness;
        control.updateOnStart = updateOnStart;
        return (control, label, look);
    }

    /// <summary>
    /// A face value of 0 or -1 gives 0.25, a positive one is used as it is. Under
    /// ChangeFaceAndUnderlayDilate the underlay works alike, with 0.3 for 0. Under the other
    /// options the underlay argument is ignored, even 0.9, and in these rows XLarge and Very Big
    /// get 0.35 where the face value is not positive. The outline changes only for the thickness
    /// option with a positive thickness.
    /// </summary>
    [Theory]
    [InlineData(Option.ChangeFaceDilate, "Dimbo White", 0, 0, 0, 0.25f, UNSET, UNSET)]
    [InlineData(Option.ChangeFaceDilate, "Dimbo White", 0.1f, 0.5f, 0.5f, 0.1f, UNSET, UNSET)]
    [InlineData(Option.ChangeFaceDilate, "Dimbo XLarge", 0, 0, 0, 0.25f, 0.35f, UNSET)]
    [InlineData(Option.ChangeFaceDilate, "Dimbo Very Big", -1, 0, 0, 0.25f, 0.35f, UNSET)]
    [InlineData(Option.ChangeFaceAndUnderlayDilate, "Dimbo White", 0, 0, 0, 0.25f, 0.3f, UNSET)]
    [InlineData(Option.ChangeFaceAndUnderlayDilate, "Dimbo XLarge", 0.15f, 0.4f, 0.5f, 0.15f, 0.4f, UNSET)]
    [InlineData(Option.ChangeFaceDilateAndThickness, "Dimbo White", 0, 0, 0, 0.25f, UNSET, UNSET)]
    [InlineData(Option.ChangeFaceDilateAndThickness, "Dimbo XLarge", 0, 0.9f, 0.2f, 0.25f, 0.35f, 0.2f)]
    [InlineData(Option.ChangeFaceDilateAndThickness, "Dimbo Very Big", 0.12f, 0, 0, 0.12f, UNSET, UNSET)]
    public void Korean_material_by_option(Option option, string material, float face, float underlay, float thickness,
        float expectedFace, float expectedUnderlay, float expectedOutline)
    {
        using var scope = new LayeredTextScope();
        scope.Settings.SetString("locale", "ko");
        scope.Quality(QualityManager.HIGH_QUALITY);
        var (_, label, look) = Make(material, option, face, underlay, thickness);

        scope.Step();

        var m = label.FontMaterial;
        Assert.Equal(expectedFace, m.FaceDilate);
        Assert.Equal(expectedUnderlay, m.UnderlayDilate);
        Assert.Equal(expectedOutline, m.OutlineWidth);
        // The label's own copy changes, not the look it shares.
        Assert.NotSame(look, m);
        Assert.Equal(UNSET, look.FaceDilate);
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ja")]
    [InlineData("zh")]
    public void Other_languages_change_nothing(string locale)
    {
        using var scope = new LayeredTextScope();
        scope.Settings.SetString("locale", locale);
        scope.Quality(QualityManager.HIGH_QUALITY);
        // This material and option would change both face and underlay in Korean, so neither check
        // can pass by accident. The start and the direct call are both covered.
        var (control, label, _) = Make("Dimbo XLarge", Option.ChangeFaceAndUnderlayDilate);
        scope.Step();
        control.UpdateMaterialForAsianLanguague();

        Assert.Equal(UNSET, label.FontMaterial.FaceDilate);
        Assert.Equal(UNSET, label.FontMaterial.UnderlayDilate);
    }

    [Theory]
    [InlineData(true, QualityManager.LOW_QUALITY)]
    [InlineData(false, QualityManager.HIGH_QUALITY)]
    [InlineData(true, -1)] // no quality manager
    public void Start_leaves_the_material_at_low_quality_or_when_asked_to(bool updateOnStart, int quality)
    {
        using var scope = new LayeredTextScope();
        scope.Settings.SetString("locale", "ko");
        // With -1 the scope's empty manager slot stays empty, and the start then leaves the
        // material alone as it does at low quality.
        if (quality >= 0)
            scope.Quality(quality);
        var (control, label, _) = Make("Dimbo White", Option.ChangeFaceDilate, updateOnStart: updateOnStart);
        scope.Step();
        Assert.Equal(UNSET, label.FontMaterial.FaceDilate);

        // Asked directly, it adjusts whatever the quality.
        control.UpdateMaterialForAsianLanguague();
        Assert.Equal(0.25f, label.FontMaterial.FaceDilate);
    }

    [Fact]
    public void Before_it_starts_it_has_no_label_to_change()
    {
        using var scope = new LayeredTextScope();
        scope.Settings.SetString("locale", "ko");
        var (control, label, _) = Make("Dimbo White", Option.ChangeFaceDilate);
        // No step has run, so the call must return without a change and without throwing.
        control.UpdateMaterialForAsianLanguague();
        Assert.Equal(UNSET, label.FontMaterial.FaceDilate);
    }
}
