namespace Vornel.Client.Scripted;

using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>
/// The holder at the root of the tutorial references template: one template per overlay control, and the live
/// control cloned from each on first request, handed to the overlay at every request.
/// </summary>
public class TutorialControls : Control
{
    public TutorialCharacterControl? tutorialCharacterTemplate;
    public TutorialHighlightControl? tutorialHighlightTemplate;
    public TutorialInputBlockerControl? tutorialInputBlockerTemplate;
    public TutorialClickCatcherControl? tutorialClickCatcherTemplate;
    public TutorialPointerControl? tutorialPointerTemplate;
    public TutorialInfoControl? tutorialInfoTemplate;
    public TutorialZoomInfoControl? tutorialZoomInfoTemplate;
    public TutorialGroundTargetControl? tutorialGroundTargetTemplate;
    public TutorialNameInputControl? tutorialPopupControl;
    public SkipAndLinkAccountControl? skipAndLinkControl;
    public TutorialOverlayControl? tutorialOverlayControl;
    public TutorialFactionInfoControl? tutorialFactionInfo;

    private TutorialCharacterControl? _tutorialCharacterControl;
    private TutorialHighlightControl? _tutorialHighlightControl;
    private TutorialInputBlockerControl? _tutorialInputBlockerControl;
    private TutorialClickCatcherControl? _tutorialClickCatcherControl;
    private TutorialPointerControl? _tutorialPointerControl;
    private TutorialPointerControl? _tutorialSecondPointerControl;
    private TutorialInfoControl? _tutorialInfoControl;
    private TutorialZoomInfoControl? _tutorialZoomInfoControl;
    private TutorialGroundTargetControl? _tutorialGroundTargetControl;

    private enum Sibling { Unchanged, Last, First }

    public TutorialCharacterControl? GetCharacter() => Live(ref _tutorialCharacterControl, tutorialCharacterTemplate, Sibling.Unchanged);
    public TutorialPointerControl? GetPointer() => Live(ref _tutorialPointerControl, tutorialPointerTemplate, Sibling.Last);
    public TutorialPointerControl? GetSecondPointer() => Live(ref _tutorialSecondPointerControl, tutorialPointerTemplate, Sibling.Last);
    public TutorialGroundTargetControl? GetGroundTarget() => Live(ref _tutorialGroundTargetControl, tutorialGroundTargetTemplate, Sibling.Last);
    public TutorialHighlightControl? GetHighlight() => Live(ref _tutorialHighlightControl, tutorialHighlightTemplate, Sibling.Unchanged);
    public TutorialInfoControl? GetInfoBox() => Live(ref _tutorialInfoControl, tutorialInfoTemplate, Sibling.Unchanged);
    public TutorialZoomInfoControl? GetZoomInfoBox() => Live(ref _tutorialZoomInfoControl, tutorialZoomInfoTemplate, Sibling.Unchanged);
    public TutorialInputBlockerControl? GetInputBlocker() => Live(ref _tutorialInputBlockerControl, tutorialInputBlockerTemplate, Sibling.Unchanged);
    public TutorialClickCatcherControl? GetClickCatcher() => Live(ref _tutorialClickCatcherControl, tutorialClickCatcherTemplate, Sibling.First);

    private T? Live<T>(ref T? live, T? template, Sibling sibling) where T : Control
    {
        if (live is { IsDestroyed: true })
            live = null;
        if (live == null && template != null)
            live = Clone(template, true);
        if (live == null)
            return null;
        context.Screens.SetTutorialParent(live);
        if (sibling == Sibling.Last)
            live.Transform.SetAsLastSibling();
        else if (sibling == Sibling.First)
            live.Transform.SetAsFirstSibling();
        return live;
    }

    /// <summary>
    /// Releases every overlay control but the ground target (which lives under the battlefield once shown and goes
    /// with it), then empties the facade's references.
    /// </summary>
    public void ClearControls()
    {
        Release(ref _tutorialCharacterControl);
        Release(ref _tutorialHighlightControl);
        Release(ref _tutorialInputBlockerControl);
        Release(ref _tutorialClickCatcherControl);
        Release(ref _tutorialInfoControl);
        Release(ref _tutorialPointerControl);
        Release(ref _tutorialSecondPointerControl);
        Release(ref _tutorialZoomInfoControl);
        TutorialSequenceHelper.ClearControls(context);
    }

    private static void Release<T>(ref T? live) where T : Control
    {
        if (live != null)
            Destroy(live);
        live = null;
    }
}

/// <summary>
/// The tutorial overlay on the overlay HUD: one container per kind of overlay control, in the template's drawing
/// order. Skipping the tutorial closes the running hub lesson and destroys it.
/// </summary>
public class TutorialOverlayControl : Control
{
    public Vornel.Engine.Objects.RectTransform? content;
    public Vornel.Engine.Objects.RectTransform? clickCatcherContent;
    public Vornel.Engine.Objects.RectTransform? highlightContent;
    public Vornel.Engine.Objects.RectTransform? characterContent;
    public Vornel.Engine.Objects.RectTransform? pointerContent;
    public Vornel.Engine.Objects.RectTransform? infoBoxContent;
    public Vornel.Engine.Objects.RectTransform? zoomInfoBoxContent;
    public Vornel.Engine.Objects.RectTransform? linkAccountContent;

    private readonly Action _onSkip;

    public TutorialOverlayControl() => _onSkip = OnSkipTutorial;

    public void SetControlParent(Control control)
    {
        var container = control switch
        {
            TutorialClickCatcherControl => clickCatcherContent,
            TutorialHighlightControl => highlightContent,
            TutorialCharacterControl => characterContent,
            TutorialPointerControl => pointerContent,
            TutorialInputBlockerControl => clickCatcherContent,
            TutorialZoomInfoControl => zoomInfoBoxContent,
            TutorialInfoControl => infoBoxContent,
            SkipAndLinkAccountControl => linkAccountContent,
            _ => content,
        };
        control.SetParent(container ?? rectTransform);
    }

    protected override void Initialize()
    {
        base.Initialize();
        bindings.On(static e => ref e.onSkipTutorial, _onSkip);
    }

    public void OnSkipTutorial()
    {
        Utils.PostEvent("SkipTutorial", "True");
        // A hub lesson would otherwise run on and build the overlay again, and start again at the hub's next check
        // with its step unchanged; the battle's own sequence ends a battle one.
        if (context.Player.Tutorials?.CurrentTutorial is MenuTutorialSequence lesson)
            lesson.Skip();
        if (!IsDestroyed)
            Destroy(this);
    }

    protected override void Shutdown()
    {
        context.Screens.TutorialControls?.ClearControls();
        base.Shutdown();
    }
}
