/*
 * Checks LayeredTextControl, which drives a stack of labels as if they were one text. Writes go to
 * the layers together, reads come from the first, and the top layer alone carries the top colour
 * and material. Writing Korean text also adjusts the layers: by alignment and face thickness above
 * low quality, by a larger maximum font size at low quality or without a manager. The first step
 * of the scope starts a control, which then loads its text, corrects its size range, applies the
 * quality materials and adjusts Korean text already present. Tests without a step exercise the
 * setters alone.
 */
using Vornel.Engine;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Tests;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

[Collection(GlobalState.Name)]
public class LayeredTextControlTests
{
    /// <summary>
    /// No test here stores a locale. The characters written decide whether the Korean adjustments
    /// run, as Latin text in the same scope changes nothing.
    /// </summary>
    private const string KOREAN = "한국어";

    [Fact]
    public void Writes_go_to_every_layer_and_reads_come_from_the_first()
    {
        using var scope = new LayeredTextScope();
        var control = LayeredTextScope.Layered("shadow", "outline", "top");
        // The layers get different colours so that a group alpha which overwrote the whole colour
        // would be noticed.
        control.textLayers[0].Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        control.textLayers[2].Color = new Color(1f, 1f, 0f, 1f);

        control.text = "Victory";
        control.autoSize = true;
        control.fontSize = 44;
        control.fontMinSize = 20;
        control.fontMaxSize = 90;
        control.alignment = TextAlignment.BottomRight;
        control.enableRichText = false;
        control.enableWordWrapping = false;
        control.overflowMode = TextOverflow.Ellipsis;
        control.groupAlpha = 0.5f;

        foreach (var layer in control.textLayers)
        {
            Assert.Equal("Victory", layer.Text);
            Assert.True(layer.AutoSize);
            Assert.Equal(44, layer.FontSize);
            Assert.Equal(20, layer.FontSizeMin);
            Assert.Equal(90, layer.FontSizeMax);
            Assert.Equal(TextAlignment.BottomRight, layer.Alignment);
            Assert.False(layer.RichText);
            Assert.False(layer.WordWrap);
            Assert.Equal(TextOverflow.Ellipsis, layer.Overflow);
            Assert.Equal(0.5f, layer.Color.A);
        }
        // Alpha alone changes; each layer keeps its own colour.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), control.textLayers[0].Color);
        Assert.Equal(new Color(1f, 1f, 0f, 0.5f), control.topColor);

        // Only the first layer is changed, past the control, so the reads below can come from no
        // other layer.
        control.textLayers[0].Text = "first";
        control.textLayers[0].Color = control.textLayers[0].Color.WithAlpha(0.25f);
        Assert.Equal("first", control.text);
        Assert.Equal(0.25f, control.groupAlpha);

        // The top colour goes to the last layer only; the middle one must not turn red.
        control.topColor = Color.Red;
        Assert.Equal(Color.Red, control.textLayers[2].Color);
        Assert.NotEqual(Color.Red, control.textLayers[1].Color);
    }

    [Fact]
    public void Top_layer_is_the_last_unless_set()
    {
        using var scope = new LayeredTextScope();
        var control = LayeredTextScope.Layered("a", "b");
        var look = LayeredTextScope.Material("Dimbo Regular SDF Green");
        control.topMaterial = look;
        Assert.Same(look, control.textLayers[1].SharedFontMaterial);
        Assert.Same(look, control.topMaterial);

        var other = LayeredTextScope.Layered("a", "b");
        // An explicit top layer takes precedence over the last one, so the material lands on index
        // 0 and index 1 keeps its own.
        other.topText = other.textLayers[0];
        other.topMaterial = look;
        Assert.Same(look, other.textLayers[0].SharedFontMaterial);
        Assert.NotSame(look, other.textLayers[1].SharedFontMaterial);
    }

    [Fact]
    public void A_control_without_layers_says_so()
    {
        using var scope = new LayeredTextScope();
        var control = LayeredTextScope.Layered();
        var e = Assert.Throws<InvalidOperationException>(() => control.text);
        Assert.Contains("no text layers", e.Message);
        // Starting one is harmless.
        scope.Step();
    }

    [Fact]
    public void The_same_text_written_twice_updates_and_adjusts_once()
    {
        using var scope = new LayeredTextScope();
        scope.Quality(QualityManager.LOW_QUALITY);
        var control = LayeredTextScope.Layered("outline", "top");
        control.fontMaxSize = 50;

        control.text = KOREAN;
        // Writing the text already held is skipped. Without that the maximum would grow twice, 50
        // to 53 to 56, instead of stopping at 53.
        control.text = KOREAN;

        Assert.All(control.textLayers, l => Assert.Equal(KOREAN, l.Text));
        Assert.Equal(53, control.fontMaxSize);
    }

    /// <summary>
    /// The minimum is lowered to the maximum less 40 if it is higher than that, and then raised to
    /// 18 if it is below. So 100 and 90 give 60, and 80 and 39 stay at 39. The floor of 18 wins
    /// over the range: 50 and 30 would give 10 but end at 18, and 20 and 10 end at 18 with only two
    /// points of range left.
    /// </summary>
    [Theory]
    [InlineData(50, 30, 18)]
    [InlineData(80, 50, 40)]
    [InlineData(80, 40, 40)]
    [InlineData(80, 39, 39)]
    [InlineData(100, 90, 60)]
    [InlineData(20, 10, 18)]
    public void Start_leaves_auto_size_at_least_forty_points_of_range(float max, float min, float expectedMin)
    {
        using var scope = new LayeredTextScope();
        var control = LayeredTextScope.Layered("outline", "top");
        control.fontMaxSize = max;
        control.fontMinSize = min;
        scope.Step();
        Assert.All(control.textLayers, l => Assert.Equal(expectedMin, l.FontSizeMin));
        Assert.Equal(max, control.fontMaxSize);
    }

    [Fact]
    public void Low_quality_keeps_only_the_layers_named_like_the_top_and_high_quality_brings_them_back()
    {
        using var scope = new LayeredTextScope();
        var quality = scope.Quality(QualityManager.LOW_QUALITY);
        // The top layer is the last, named Text. The second layer shares its name and so stays on
        // at low quality, while shadow and outline go off.
        var control = LayeredTextScope.Layered("shadow", "Text", "outline", "Text");
        var low = LayeredTextScope.Material("Dimbo Regular SDF Low");
        var high = LayeredTextScope.Material("Dimbo Regular SDF High");
        control.lowQualityMat = low;
        control.highQualityMat = high;

        scope.Step();
        Assert.Equal(new[] { false, true, false, true }, control.textLayers.Select(l => l.Enabled));
        Assert.Same(low, control.topMaterial);

        // The level is set before it is announced, because the control reads it from the manager
        // when the event arrives.
        quality.QualityPref = QualityManager.HIGH_QUALITY;
        quality.RaiseQualityChange(QualityManager.HIGH_QUALITY);
        Assert.All(control.textLayers, l => Assert.True(l.Enabled));
        Assert.Same(high, control.topMaterial);

        // The level the manager holds counts, not the one announced.
        quality.QualityPref = QualityManager.LOW_QUALITY;
        quality.RaiseQualityChange(QualityManager.VERY_HIGH_QUALITY);
        Assert.False(control.textLayers[0].Enabled);
    }

    [Fact]
    public void Quality_needs_both_materials()
    {
        using var scope = new LayeredTextScope();
        scope.Quality(QualityManager.LOW_QUALITY);
        var control = LayeredTextScope.Layered("shadow", "top");
        var look = LayeredTextScope.Material("Dimbo Regular SDF White");
        control.topMaterial = look;
        // The high-quality material stays null. With one of the pair missing, the start neither
        // hides layers nor swaps the material, even at low quality.
        control.lowQualityMat = LayeredTextScope.Material("Dimbo Regular SDF Low");

        scope.Step();

        Assert.All(control.textLayers, l => Assert.True(l.Enabled));
        Assert.Same(look, control.topMaterial);
    }

    [Fact]
    public void A_destroyed_control_no_longer_follows_the_quality()
    {
        using var scope = new LayeredTextScope();
        var quality = scope.Quality(QualityManager.HIGH_QUALITY);
        var root = new SceneObject("layered", null, rectTransform: true);
        var control = root.AddComponent<LayeredTextControl>();
        // Layers outside the control's object outlive it.
        control.textLayers = new[] { LayeredTextScope.Label("shadow"), LayeredTextScope.Label("top") };
        // Both materials are needed for the test to mean anything: without them a control still
        // listening would leave the layers alone as well.
        control.lowQualityMat = LayeredTextScope.Material("Dimbo Regular SDF Low");
        control.highQualityMat = LayeredTextScope.Material("Dimbo Regular SDF High");
        scope.Step();

        SceneObject.Destroy(root);
        scope.Step();
        quality.QualityPref = QualityManager.LOW_QUALITY;
        quality.RaiseQualityChange(QualityManager.LOW_QUALITY);

        // A control that still listened would have switched this layer off, since its name differs
        // from that of the top.
        Assert.True(control.textLayers[0].Enabled);
    }

    /// <summary>
    /// Only the left, centre and right forms of Middle have a Midline partner here. Top and bottom
    /// alignments stay, and so does MiddleJustified.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.MiddleLeft, TextAlignment.MidlineLeft)]
    [InlineData(TextAlignment.MiddleCenter, TextAlignment.MidlineCenter)]
    [InlineData(TextAlignment.MiddleRight, TextAlignment.MidlineRight)]
    [InlineData(TextAlignment.TopLeft, TextAlignment.TopLeft)]
    [InlineData(TextAlignment.BottomCenter, TextAlignment.BottomCenter)]
    [InlineData(TextAlignment.MiddleJustified, TextAlignment.MiddleJustified)]
    public void Korean_above_low_quality_centres_on_the_midline(TextAlignment before, TextAlignment after)
    {
        using var scope = new LayeredTextScope();
        scope.Quality(QualityManager.MEDIUM_QUALITY);
        var control = LayeredTextScope.Layered("outline", "top");
        control.alignment = before;

        // The Latin write comes first to show that the text, and not the quality level alone,
        // causes the change.
        control.text = "Latin";
        Assert.Equal(before, control.alignment);

        control.text = "가나";
        Assert.All(control.textLayers, l => Assert.Equal(after, l.Alignment));
        // These two checks pin the numbers behind the enum names, so renumbering the enum fails
        // here.
        Assert.Equal(4097, (int)TextAlignment.MidlineLeft);
        Assert.Equal(514, (int)TextAlignment.MiddleCenter);
    }

    /// <summary>
    /// The material's name decides. Very Big, XLarge, Darker Green and Small Outline names are left
    /// alone, and so is a name ending in Orange, while Orange Underlay is thickened. The
    /// low-quality material's name counts only at the start of the name: Low Outline is excluded,
    /// but the row beginning with Other is thickened.
    /// </summary>
    [Theory]
    [InlineData("Dimbo Regular SDF White", true)]
    [InlineData("Dimbo Regular SDF White Very Big", false)]
    [InlineData("Dimbo Regular SDF XLarge", false)]
    [InlineData("Dimbo Regular SDF Darker Green", false)]
    [InlineData("Dimbo Regular SDF Black Small Outline", false)]
    [InlineData("Dimbo Regular SDF Orange", false)]
    [InlineData("Dimbo Regular SDF Orange Underlay", true)]
    [InlineData("Dimbo Regular SDF Low Outline", false)] // starts with the low-quality material's name
    [InlineData("Other Dimbo Regular SDF Low", true)]
    public void Korean_above_low_quality_thickens_the_top_face_unless_its_look_forbids(string material, bool changed)
    {
        using var scope = new LayeredTextScope();
        scope.Quality(QualityManager.HIGH_QUALITY);
        var control = LayeredTextScope.Layered("outline", "top");
        control.lowQualityMat = LayeredTextScope.Material("Dimbo Regular SDF Low");
        var look = LayeredTextScope.Material(material);
        // A start value of 0.01 differs from both the default 0 and the adjusted 0.08, so an
        // untouched face can be told from a reset one.
        look.FaceDilate = 0.01f;
        control.topMaterial = look;

        control.text = KOREAN;

        var top = control.textLayers[1].FontMaterial;
        Assert.Equal(changed ? 0.08f : 0.01f, top.FaceDilate);
        // The shared look is left to the other labels that use it.
        Assert.Equal(0.01f, look.FaceDilate);
        // The lower layers are not thickened, only the top one.
        Assert.Equal(0f, control.textLayers[0].FontMaterial.FaceDilate);
    }

    [Fact]
    public void Korean_face_dilate_follows_the_option_and_the_value()
    {
        using var scope = new LayeredTextScope();
        scope.Quality(QualityManager.HIGH_QUALITY);
        var none = LayeredTextScope.Layered("top");
        // The option None switches the thickening off even for Korean text at high quality.
        none.asianDisplayOption = LayeredTextControl.AsianDisplayOption.None;
        none.text = KOREAN;
        Assert.Equal(0f, none.textLayers[0].FontMaterial.FaceDilate);

        var own = LayeredTextScope.Layered("top");
        // A value set on the control is used in place of the usual 0.08.
        own.faceDilateValue = 0.2f;
        own.text = KOREAN;
        Assert.Equal(0.2f, own.textLayers[0].FontMaterial.FaceDilate);
    }

    [Fact]
    public void A_new_top_material_is_adjusted_for_the_korean_text_already_shown()
    {
        using var scope = new LayeredTextScope();
        scope.Quality(QualityManager.HIGH_QUALITY);
        var control = LayeredTextScope.Layered("outline", "top");
        control.text = KOREAN;

        // The text is written before the material, so the setter of the material has to repeat the
        // adjustment; otherwise the new look would show the Korean text with a face of 0.
        control.topMaterial = LayeredTextScope.Material("Dimbo Regular SDF Yellow");
        Assert.Equal(0.08f, control.textLayers[1].FontMaterial.FaceDilate);

        var latin = LayeredTextScope.Layered("outline", "top");
        latin.text = "Latin";
        latin.topMaterial = LayeredTextScope.Material("Dimbo Regular SDF Yellow");
        Assert.Equal(0f, latin.textLayers[1].FontMaterial.FaceDilate);
    }

    /// <summary>
    /// The limit is tested before 3 is added, so the result can pass 60: 55 goes to 58 and 61 and
    /// then stays, 60 goes to 63, and 61 does not move. The row without a manager behaves like low
    /// quality.
    /// </summary>
    [Theory]
    [InlineData(true, 55, new float[] { 58, 61, 61, 61 })]
    [InlineData(false, 55, new float[] { 58, 61, 61, 61 })]
    [InlineData(true, 60, new float[] { 63, 63, 63, 63 })]
    [InlineData(true, 61, new float[] { 61, 61, 61, 61 })]
    public void Korean_at_low_quality_raises_the_maximum_by_three_per_write_until_above_sixty(
        bool withManager, float max, float[] afterEachWrite)
    {
        using var scope = new LayeredTextScope();
        if (withManager)
            scope.Quality(QualityManager.LOW_QUALITY);
        var control = LayeredTextScope.Layered("outline", "top");
        control.fontMaxSize = max;
        control.alignment = TextAlignment.MiddleCenter;

        for (var i = 0; i < afterEachWrite.Length; i++)
        {
            // The index makes every text different, because a repeated text is skipped and would
            // not count as a write.
            control.text = KOREAN + i;
            Assert.Equal(afterEachWrite[i], control.fontMaxSize);
        }
        control.text = "Latin";
        // Latin text does not take the increase back, and at low quality the alignment has stayed
        // Middle throughout.
        Assert.Equal(afterEachWrite[^1], control.fontMaxSize);
        Assert.Equal(TextAlignment.MiddleCenter, control.alignment);
    }

    [Fact]
    public void Start_adjusts_a_korean_text_set_in_the_template()
    {
        using var scope = new LayeredTextScope();
        scope.Quality(QualityManager.HIGH_QUALITY);
        var control = LayeredTextScope.Layered("outline", "top");
        foreach (var layer in control.textLayers)
        {
            // The labels are written directly, past the control's setter, so only the start can
            // make the adjustment checked below.
            layer.Text = KOREAN;
            layer.Alignment = TextAlignment.MiddleCenter;
        }
        scope.Step();
        Assert.Equal(TextAlignment.MidlineCenter, control.alignment);
    }

    /// <summary>
    /// The key's text replaces the template only with a text manager, automatic loading and a key
    /// that is not empty. A key the manager does not know still replaces it, by the key in
    /// brackets.
    /// </summary>
    [Theory]
    [InlineData(true, true, "title", "Victory!")]
    [InlineData(true, true, "missing", "[missing]")]
    [InlineData(true, false, "title", "template")]
    [InlineData(true, true, "", "template")]
    [InlineData(false, true, "title", "template")]
    public void Start_loads_the_text_of_its_key(bool withTexts, bool autoLoad, string uid, string expected)
    {
        using var scope = new LayeredTextScope();
        if (withTexts)
        {
            var texts = new TextsManager();
            texts.SetTexts(new Dictionary<string, object?> { ["title"] = "Victory!" });
            Game.Texts = texts;
        }
        var control = LayeredTextScope.Layered("outline", "top");
        control.text = "template";
        control.autoLoadText = autoLoad;
        control.textUid = uid;

        scope.Step();

        Assert.All(control.textLayers, l => Assert.Equal(expected, l.Text));
    }
}
