using Vornel.Engine;

namespace Vornel;

/// <summary>Stub of the tutorial overlay, to its contract: tutorial controls move into its content.</summary>
public class TutorialOverlayControl : Control
{
    public RectTransform? content;

    public void SetControlParent(Control control) => control.SetParent(content ?? rectTransform);
}

/// <summary>Stub of the holder on the tutorial references template.</summary>
public class TutorialControls : Control
{
    public TutorialOverlayControl? tutorialOverlayControl;
    public TutorialNameInputControl? tutorialPopupControl;
}

/// <summary>
/// Stub of the name-entry popup, to its contract: a proposed name, and the cleaned name raised once per confirm
/// (trimmed, runs of blanks made one, characters other than letters, digits, "_" and "." removed).
/// </summary>
public class TutorialNameInputControl : Control
{
    public string? DefaultName { get; set; }

    public event Action<string>? OnNameEntered;

    /// <summary>What the confirm button does with the typed text.</summary>
    public void Confirm(string typed)
    {
        var cleaned = System.Text.RegularExpressions.Regex.Replace(
            System.Text.RegularExpressions.Regex.Replace(typed.Trim(), @"\s{2,}", " "), @"[^\w\._]", "");
        if (cleaned.Length > 0)
            Utils.Fire(OnNameEntered, cleaned);
    }
}
