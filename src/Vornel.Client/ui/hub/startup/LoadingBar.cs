using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hub;

/// <summary>
/// The weighted bar of the start-up screen: the loading state gives each loading step a weight, and the bar shows
/// how much of the total weight is done, with a status line under it.
/// </summary>
public class LoadingBar : Component
{
    /// <summary>The bar's track, shown once progress is set.</summary>
    public SceneObject? barBackground;

    /// <summary>Holds the status text.</summary>
    public SceneObject? textHolder;

    public Slider? loadingSlider;
    public TextLabel? label;

    /// <summary>The sum of the weights of everything the bar stands for.</summary>
    public float totalBarWeight;

    /// <summary>Weight units done.</summary>
    public float progress;

    public string Text => label?.Text ?? "";

    /// <summary>The slider's value, the completed fraction of its range.</summary>
    public float SliderValue => loadingSlider?.Value ?? 0f;

    /// <summary>Values above the total fill the bar.</summary>
    public void SetProgress(float p)
    {
        progress = p;
        barBackground?.SetActive(true);
        if (loadingSlider == null)
            return;
        var max = loadingSlider.MaxValue;
        var value = totalBarWeight > 0 && max != 0 ? p / totalBarWeight / max : 0f;
        loadingSlider.Value = float.IsFinite(value) ? value : 0f;
    }

    public void AddProgress(float d) => SetProgress(progress + d);

    public void SetFull() => SetProgress(totalBarWeight);

    public float GetProgress() => progress;

    /// <summary>Adds to the total; the bar is not redrawn.</summary>
    public void AddWeight(float w) => totalBarWeight += w;

    public void SetText(string? text)
    {
        if (label != null)
            label.Text = text ?? "";
    }

    /// <summary>Empties the bar and the text; the progress and the total stay.</summary>
    public void Hide()
    {
        barBackground?.SetActive(false);
        if (loadingSlider != null)
            loadingSlider.Value = 0;
        SetText("");
    }
}
