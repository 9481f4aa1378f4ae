using System.Numerics;

namespace Vornel.Client.Scripted;

/// <summary>The account lesson: the settings, then their connect button; the step moves on whether or not the player links.</summary>
public class TutorialAccountLink : MenuTutorialSequence
{
    public TutorialAccountLink(MenuTutorialContext? context)
        : base(context)
    {
    }

    protected override IEnumerable<Status> Content()
    {
        foreach (var s in Say(General("tutorial_tuto03_intro01"), black: true))
            yield return s;
        Helper.RemoveCharacter();
        foreach (var s in WaitForPress("HubSettingsButton", true, rotation: new Vector3(0, 0, 30)))
            yield return s;
        Helper.RemovePointer();
        foreach (var s in WaitForPress("SettingsConnectButton", true))
            yield return s;
        Helper.RemovePointer();
        foreach (var s in Say(General("tutorial_tuto03_intro02"), black: true))
            yield return s;
        Helper.RemoveCharacter();
        NextStep();
        yield return Status.Stop;
    }
}
