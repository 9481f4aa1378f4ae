using Vornel.Engine.UI.Text;

namespace Vornel.Client.Ui.Framework;

using Vornel.Client.Foundation;

/// <summary>
/// Outlined text made of several labels stacked on one another, all showing the same string: every text property
/// written goes to all layers, reads come from the first. Low quality keeps only the top layer, with its own
/// material; Korean text gets its alignment, size and face-dilate adjustments.
/// </summary>
public class LayeredTextControl : Control
{
    public enum AsianDisplayOption
    {
        None = 0,
        ChangeFaceDilate = 1,
        UseDefaultAsianMaterial = 2,
    }

    // Thin outline looks that a thicker face would spoil.
    private static readonly string[] keepFaceDilate = { "Darker Green", "Black Small Outline", "XLarge", "Very Big" };

    /// <summary>The layers, bottom first.</summary>
    public TextLabel[] textLayers = Array.Empty<TextLabel>();

    /// <summary>The top layer; the last of <see cref="textLayers"/> when not set.</summary>
    public TextLabel? topText;

    public FontMaterial? lowQualityMat;
    public FontMaterial? highQualityMat;
    public AsianDisplayOption asianDisplayOption = AsianDisplayOption.ChangeFaceDilate;
    public float faceDilateValue = 0.08f;

    /// <summary>Load <see cref="textUid"/> when the control starts.</summary>
    public bool autoLoadText;

    public string textUid = "";

    // The last validated text contains Korean.
    private bool _hasAsianText;

    // The manager whose changes this control follows for its whole life, from its start to its end (a parked text
    // keeps it), to leave the same one. Held without bindings, whose subscribing allocates: a battle's labels start
    // as they first show (a card's cost, the sudden death's caption).
    private QualityManager? _qualitySource;
    // Made with the label, not when it first shows in a battle.
    private readonly Action<int> _onQuality;

    public LayeredTextControl() => _onQuality = UpdateQuality;

    public string text
    {
        get => First.Text;
        set
        {
            value ??= "";
            if (value == First.Text)
                return;
            foreach (var layer in textLayers)
                layer.Text = value;
            UpdateVisualForAsianLanguages(true);
        }
    }

    /// <summary>
    /// Sets every layer from a builder the caller keeps and refills: a text rewritten each second (a countdown)
    /// makes no string, unless <see cref="text"/> is read.
    /// </summary>
    public void SetText(System.Text.StringBuilder value)
    {
        foreach (var layer in textLayers)
            layer.SetText(value);
        _hasAsianText = false;
        foreach (var chunk in value.GetChunks())
        {
            foreach (var c in chunk.Span)
                _hasAsianText |= c is >= '\uAC00' and <= '\uD7A3';
        }
        UpdateVisualForAsianLanguages(false);
    }

    public bool autoSize
    {
        get => First.AutoSize;
        set => SetOnLayers(value, static (layer, v) => layer.AutoSize = v);
    }

    public float fontSize
    {
        get => First.FontSize;
        set => SetOnLayers(value, static (layer, v) => layer.FontSize = v);
    }

    public float fontMinSize
    {
        get => First.FontSizeMin;
        set => SetOnLayers(value, static (layer, v) => layer.FontSizeMin = v);
    }

    public float fontMaxSize
    {
        get => First.FontSizeMax;
        set => SetOnLayers(value, static (layer, v) => layer.FontSizeMax = v);
    }

    public TextAlignment alignment
    {
        get => First.Alignment;
        set => SetOnLayers(value, static (layer, v) => layer.Alignment = v);
    }

    public bool enableRichText
    {
        get => First.RichText;
        set => SetOnLayers(value, static (layer, v) => layer.RichText = v);
    }

    public bool enableWordWrapping
    {
        get => First.WordWrap;
        set => SetOnLayers(value, static (layer, v) => layer.WordWrap = v);
    }

    public TextOverflow overflowMode
    {
        get => First.Overflow;
        set => SetOnLayers(value, static (layer, v) => layer.Overflow = v);
    }

    /// <summary>The layers' alpha; their red, green and blue stay.</summary>
    public float groupAlpha
    {
        get => First.Color.A;
        set => SetOnLayers(value, static (layer, v) => layer.Color = layer.Color.WithAlpha(v));
    }

    // Writes go to every layer in array order; the setters are static lambdas, so nothing is allocated.
    private void SetOnLayers<T>(T value, Action<TextLabel, T> set)
    {
        foreach (var layer in textLayers)
            set(layer, value);
    }

    public Engine.Color topColor
    {
        get => Top.Color;
        set => Top.Color = value;
    }

    public FontMaterial topMaterial
    {
        get => Top.SharedFontMaterial;
        set
        {
            Top.SharedFontMaterial = value;
            UpdateVisualForAsianLanguages(false);
        }
    }

    private TextLabel First => textLayers.Length > 0
        ? textLayers[0]
        : throw new InvalidOperationException($"{Name} has no text layers.");

    private TextLabel Top => topText ??= textLayers.Length > 0
        ? textLayers[^1]
        : throw new InvalidOperationException($"{Name} has no text layers.");

    protected override void Start()
    {
        base.Start();
        // Leave auto-size at least 40 points of range, never below 18.
        if (textLayers.Length > 0 && fontMinSize >= fontMaxSize - 40)
            fontMinSize = Math.Max(fontMaxSize - 40, 18);
        var quality = context.Effects.Quality;
        if (quality != null)
        {
            UpdateQuality(quality.QualityPref);
            if (_qualitySource == null)
            {
                quality.onQualityChange += _onQuality;
                _qualitySource = quality;
            }
        }
        UpdateVisualForAsianLanguages(true);
        // The key itself back means no texts are loaded: the template's text stays.
        if (autoLoadText && !string.IsNullOrEmpty(textUid) && context.Texts.Text(textUid) is var loaded && loaded != textUid)
            text = loaded;
    }

    protected override void OnDestroy()
    {
        if (_qualitySource != null)
        {
            _qualitySource.onQualityChange -= _onQuality;
            _qualitySource = null;
        }
        base.OnDestroy();
    }

    /// <summary>Follows the manager's current level; the argument is not used.</summary>
    public void UpdateQuality(int quality)
    {
        var manager = context.Effects.Quality;
        if (manager == null || lowQualityMat == null || highQualityMat == null)
            return;
        var level = manager.QualityPref;
        if (level > QualityManager.LOW_QUALITY)
        {
            foreach (var layer in textLayers)
            {
                if (!layer.IsActiveAndEnabled)
                    layer.Enabled = true;
            }
            Top.SharedFontMaterial = highQualityMat;
        }
        else if (level == QualityManager.LOW_QUALITY)
        {
            var top = Top;
            foreach (var layer in textLayers)
            {
                if (layer.Name != top.Name)
                    layer.Enabled = false;
            }
            top.SharedFontMaterial = lowQualityMat;
        }
    }

    /// <summary>
    /// Adjusts the layers for Korean text: above low quality the vertical centring moves to the glyphs' midline and
    /// the top face may thicken; at low quality (or without a quality manager) the maximum size grows by 3 while it
    /// is 60 or less.
    /// </summary>
    public void UpdateVisualForAsianLanguages(bool validateText = true)
    {
        if (validateText)
        {
            // A control without layers (a template fault) shows nothing to adjust.
            var current = textLayers.Length > 0 ? text : "";
            _hasAsianText = HasHangul(current);
        }
        if (!_hasAsianText)
            return;
        var manager = context.Effects.Quality;
        if (manager != null && manager.QualityPref != QualityManager.LOW_QUALITY)
        {
            var midline = alignment switch
            {
                TextAlignment.MiddleLeft => TextAlignment.MidlineLeft,
                TextAlignment.MiddleCenter => TextAlignment.MidlineCenter,
                TextAlignment.MiddleRight => TextAlignment.MidlineRight,
                var other => other,
            };
            if (midline != alignment)
                alignment = midline;
            if (asianDisplayOption == AsianDisplayOption.ChangeFaceDilate)
            {
                var top = Top;
                var material = top.FontMaterial;
                if (KeepsFaceDilate(material.Name))
                    return;
                material.FaceDilate = faceDilateValue;
                top.FontMaterial = material;
            }
        }
        else if (fontMaxSize <= 60)
        {
            fontMaxSize += 3;
        }
    }

    // The syllables' range walked directly at every change of the text: neither a regular expression nor the span
    // search, which allocated at each call in the optimised code (96 bytes, at each change of the manpower count).
    private static bool HasHangul(ReadOnlySpan<char> text)
    {
        foreach (var c in text)
        {
            if (c is >= '\uAC00' and <= '\uD7A3')
                return true;
        }
        return false;
    }

    private bool KeepsFaceDilate(string name)
    {
        if (lowQualityMat != null && name.StartsWith(lowQualityMat.Name, StringComparison.Ordinal))
            return true;
        foreach (var look in keepFaceDilate)
        {
            if (name.Contains(look, StringComparison.Ordinal))
                return true;
        }
        return name.Contains("Orange", StringComparison.Ordinal) && !name.Contains("Underlay", StringComparison.Ordinal);
    }
}
