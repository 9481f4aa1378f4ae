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
}
