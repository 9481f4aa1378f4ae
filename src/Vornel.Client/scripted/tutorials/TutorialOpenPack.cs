namespace Vornel.Client.Scripted;

using Vornel.Client.Net;
using Vornel.Client.Ui.Boxes;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Store;

/// <summary>
/// The box lesson: the store tab, its boxes, the "captain" box and its purchase, then the contents summary. The step
/// moves on at the buy press, so that a player who leaves during the opening is not taught it again; a purchase the
/// server refuses, or a press that bought nothing (short of currency, the add-currency offer up instead), ends the
/// lesson, since no summary will come.
/// </summary>
public class TutorialOpenPack : MenuTutorialSequence
{
    private readonly ServerEvent.Callback _onOpened;
    private bool _listening;
    private bool _answered;
    private bool _refused;

    public TutorialOpenPack(MenuTutorialContext? context)
        : base(context)
    {
        _onOpened = OnOpened;
    }

    private void OnOpened(ServerEvent e)
    {
        if (e is not OpenPackEvent open)
            return;
        _answered = true;
        // The hub reads any error as a refusal, an empty one too.
        if (open.err != null)
            _refused = true;
    }

    private bool OnStoreTab => parts.Session.Memory.Hub.Tab == HubControl.Tab.Store;

    protected override IEnumerable<Status> Content()
    {
        TrackProgression(31);
        Helper.ShowBlackBackground();
        Helper.BlockAll();
        foreach (var s in Say(General("tutorial_tuto04_intro")))
            yield return s;
        TrackProgression(32);
        Helper.RemoveCharacter();
        foreach (var s in WaitForPress("ShopButton", true, () => OnStoreTab))
            yield return s;
        TrackProgression(33);
        // A store that sells no boxes has nothing to teach here.
        foreach (var s in WaitForUiObjectOn("PacksButton", () => parts.Flow.Machine?.GetCurrentState() is HubState { hubControl.CurrentScreen: HubStoreControl }))
            yield return s;
        if (uiObject == null)
        {
            Helper.RemoveHighlight(true);
            NextStep();
            yield return Status.Stop;
            yield break;
        }
        HubStoreControl? store;
        while ((store = uiObject?.SceneObject.GetComponentInParent<HubStoreControl>()) == null)
        {
            yield return Status.Running;
            uiObject = TutorialUIObject.GetUiObject("PacksButton");
        }
        store.ChangeSection(HubStoreControl.Section.Packs);
        foreach (var s in WaitForPress("Pack_captain", false))
            yield return s;
        TrackProgression(34);
        ServerEvent.AddListener(nameof(OpenPackEvent), _onOpened);
        _listening = true;
        foreach (var s in WaitForPress("BuyButton", true))
            yield return s;
        NextStep();
        TrackProgression(35);
        Helper.RemovePointer();
        // The press sends the purchase at once, or nothing at all.
        var sent = _answered || StorePackageDetailControl.Pending(parts);
        while (TutorialUIObject.GetUiObject("PackageContent") == null)
        {
            if (_refused || !sent)
            {
                RemoveOverlay();
                yield return Status.Stop;
                yield break;
            }
            yield return Status.Running;
        }
        var summary = TutorialUIObject.GetUiObject("PackageContent")!.SceneObject.GetComponentInParent<PackageContentControl>();
        foreach (var s in Wait(1f))
            yield return s;
        foreach (var s in Say(General("tutorial_tuto04_outro"), black: true))
            yield return s;
        TrackProgression(36);
        Helper.RemoveCharacter();
        summary?.ShowContinueButton(true);
        foreach (var s in WaitForPress("Continue", true))
            yield return s;
        TrackProgression(37);
        TrackProgression(38);
        Helper.RemoveHighlight(true);
        Helper.RemovePointer();
        yield return Status.Stop;
    }

    public override void Dispose()
    {
        if (_listening && ServerEvent.IsRegistered(nameof(OpenPackEvent)))
            ServerEvent.RemoveListener(nameof(OpenPackEvent), _onOpened);
        _listening = false;
        base.Dispose();
    }
}
