/*
 * Shows a single match looked up by id. Setting data sends the request, and the answer comes back
 * later as a ReplayMatchEvent, which OnGetMatch turns into an entry cloned from the template.
 * Until then the loading text stays visible. The popup owns that clone and destroys it when
 * another answer arrives or the popup shuts down.
 */
using System.Numerics;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Results;

using Vornel.Client.Match;
using Vornel.Client.Ui.Framework;

/// <summary>
/// One match an alliance member shared: fetched by its id, shown as a replay entry, watched with the popup's own
/// button (the hub then does not reopen the replay browser).
/// </summary>
public partial class ReplayPopupControl : ObjectControl
{
    public LayeredTextControl? title, watchText, loadingText;
    public ButtonController? watchButton, exitButton;
    public RectTransform? replayMatchContent;
    public ReplayMatchControl? replayMatchTemplate;

    private ReplayMatchControl? _rmc;

    public string? matchId => data as string;

    /// <summary>The entry shown; none until the match arrives.</summary>
    public ReplayMatchControl? entry => _rmc;

    public override object? data
    {
        get => base.data;
        set
        {
            base.data = value;
            // Every set asks again, the same id too.
            if (value != null)
                context.Requests.Send(new GetMatch(value as string));
        }
    }

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Click(exitButton, OnExit);
        bindings.Click(watchButton, OnWatch);
        bindings.Listen<ReplayMatchEvent>(OnGetMatch);
        if (title != null)
            title.text = ReplayTexts.Get(context.Texts, "replay_details");
        if (watchText != null)
            watchText.text = ReplayTexts.Get(context.Texts, "replay_watch");
        if (loadingText != null)
        {
            loadingText.text = ReplayTexts.Get(context.Texts, "loading");
            loadingText.SceneObject.SetActive(true);
        }
    }

    /// <summary>
    /// Nothing to refresh here: the texts are set once in Initialize and the entry is built when
    /// the match arrives.
    /// </summary>
    protected override void OnUpdateUI()
    {
    }

    public void OnGetMatch(ReplayMatchEvent e)
    {
        // A record that can't be read leaves the loading text and any earlier entry in place.
        if (ReplayMatchReader.FromRecord(e.GetSrc()) is not { } match || replayMatchTemplate == null)
            return;
        if (_rmc != null)
            Destroy(_rmc);
        var rmc = Clone(replayMatchTemplate, context, usePool: false);
        _rmc = rmc;
        rmc.data = match;
        if (replayMatchContent != null)
            rmc.SetParent(replayMatchContent);
        rmc.Transform.LocalPosition = Vector3.Zero;
        // The popup has its own watch button, so the entry's buttons and alert are hidden. This
        // follows the data assignment because the entry's OnUpdateUI switches the same objects.
        rmc.shareButton?.SceneObject.SetActive(false);
        rmc.playButton?.SceneObject.SetActive(false);
        rmc.replayButton?.SceneObject.SetActive(false);
        rmc.alertIcon?.SceneObject.SetActive(false);
        loadingText?.SceneObject.SetActive(false);
    }

    public void OnWatch()
    {
        if (matchId is { } id)
            context.Session.Events?.onReplayMatch?.Invoke(id, false);
    }

    public void OnExit() => context.Screens.RemoveWindow(WindowsManager.MenuLayer.Popup);

    protected override void Shutdown()
    {
        if (_rmc != null)
            Destroy(_rmc);
        // Cleared so that entry no longer hands out the destroyed clone.
        _rmc = null;
        bindings.Clear();
        base.Shutdown();
    }
}
