namespace Vornel.Client.Scripted;

using Vornel.Client.Ui.Hub;

/// <summary>
/// The alliance lesson: the Alliance tab, lit and pointed at; the step moves on once the player leaves that tab or
/// the hub. A player who has joined exactly one alliance skips it.
/// </summary>
public class TutorialAlliance : MenuTutorialSequence
{
    public TutorialAlliance(MenuTutorialContext? context)
        : base(context)
    {
    }

    private bool OnAllianceTab => parts.Session.Memory.Hub.Tab == HubControl.Tab.Alliance;

    protected override IEnumerable<Status> Content()
    {
        TrackProgression(61);
        if (parts.Player.User?.stats.join.Value == 1)
        {
            TrackProgression(65);
            NextStep();
            yield return Status.Stop;
            yield break;
        }
        foreach (var s in WaitForState(nameof(HubState)))
            yield return s;
        TrackProgression(62);
        Helper.ShowBlackBackground();
        Helper.BlockAll();
        foreach (var s in Say(General("tutorial_tuto07_intro01"), delay: 1f))
            yield return s;
        TrackProgression(63);
        Helper.RemoveCharacter();
        Helper.UnBlockAll();
        foreach (var s in WaitForPress("AllianceButton", true, () => OnAllianceTab, highlight: true))
            yield return s;
        TrackProgression(64);
        Helper.RemoveHighlight(false);
        Helper.RemovePointer();
        foreach (var s in Say(General("tutorial_tuto07_intro02"), black: true))
            yield return s;
        TrackProgression(65);
        Helper.RemoveCharacter();
        Helper.RemoveHighlight(false);
        while (OnAllianceTab && parts.Flow.Machine?.GetCurrentStateName() == nameof(HubState))
            yield return Status.Running;
        NextStep();
        yield return Status.Stop;
    }
}
