using Vornel.Engine.UI;

namespace Vornel.Client.Ui.Framework;


/// <summary>
/// A slider on which a small positive value never looks empty: positive values below the floor are drawn at the
/// floor, zero or less is drawn empty. Values are set directly or animated.
/// </summary>
public class MinValueSlider : Control
{
    public enum Mode
    {
        /// <summary>The floor is a slider value.</summary>
        Normal = 0,
        /// <summary>The floor is a percentage of the maximum.</summary>
        Percentage = 1,
    }

    public Mode mode;
    public Slider? slider;
    public float minimumVisualValue = 0.02f;

    // Only one animation drives the slider at a time.
    private SliderTweener? _tweener;

    /// <summary>The value as drawn.</summary>
    public float value
    {
        get => slider?.Value ?? 0f;
        set
        {
            if (slider != null)
                slider.Value = Floor(value);
        }
    }

    public float maxValue
    {
        get => slider?.MaxValue ?? 0f;
        set
        {
            if (slider != null)
                slider.MaxValue = value;
        }
    }

    public float minValue
    {
        get => slider?.MinValue ?? 0f;
        set
        {
            if (slider != null)
                slider.MinValue = value;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        slider ??= GetComponent<Slider>();
    }

    /// <summary>The floor rule: a positive value below the floor is drawn at the floor.</summary>
    public float Floor(float v)
    {
        if (v <= 0)
            return 0;
        if (mode == Mode.Percentage)
        {
            var max = maxValue;
            return v * 100f / max >= minimumVisualValue ? v : minimumVisualValue * max / 100f;
        }
        return v >= minimumVisualValue ? v : minimumVisualValue;
    }

    /// <summary>
    /// Animates from one value to another, both under the floor rule; stops the animation it started before, so
    /// two never fight over the slider.
    /// </summary>
    public SliderTweener Tween(float startValue, float endValue, float duration, TweenerEasing easing, bool playSound,
        double sfxInterval)
    {
        _tweener?.Stop();
        var tweener = new SliderTweener(slider, Floor(startValue));
        var sound = playSound ? context.Effects.Sounds?.guiSliderTick : null;
        tweener.TweenTo(Floor(endValue), duration, easing, null, 0f, false, sound, sfxInterval);
        return _tweener = tweener;
    }

    protected override void Shutdown()
    {
        _tweener?.Stop();
        _tweener = null;
        base.Shutdown();
    }

    protected override void OnDestroy()
    {
        _tweener?.Stop();
        _tweener = null;
        base.OnDestroy();
    }
}
