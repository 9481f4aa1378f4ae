/*
 * Walks the player through the ranked match settings as one iterator, passing on the statuses of
 * each line or press until it ends. One press opens the settings between the first explanation and
 * the remaining three, and the step advances only after the last.
 */
namespace Vornel.Client.Scripted;

using Vornel.Client.Ui.Hub;

/// <summary>The ranked lesson: the PvP tab (unless the player is on it) and its match settings.</summary>
public class TutorialPvpSettings : MenuTutorialSequence
{
    public TutorialPvpSettings(MenuTutorialContext? context)
        : base(context)
    {
    }

    protected override IEnumerable<Status> Content()
    {
        foreach (var s in Say(General("tutorial_tuto05_pvp_intro"), black: true))
            yield return s;
        Helper.RemoveCharacter();
        tutButton = null;
        // Read once the intro line has ended, so a player on the Pvp tab by then goes straight to
        // the settings line.
        if (parts.Session.Memory.Hub.Tab != HubControl.Tab.Pvp)
        {
            foreach (var s in WaitForPress("HubPvpButton", true))
                yield return s;
            Helper.RemovePointer();
        }
        foreach (var s in Say(General("tutorial_tuto05_pvp_settings01"), black: true))
            yield return s;
        Helper.RemoveCharacter();
        Helper.BlockAll();
        foreach (var s in WaitForPress("MatchSettingsButton", true))
            yield return s;
        Helper.RemovePointer();
        foreach (var s in Say(General("tutorial_tuto05_pvp_settings02"), black: true))
            yield return s;
        Helper.RemoveCharacter();
        foreach (var s in Say(General("tutorial_tuto05_pvp_settings03", THINKING), black: true))
            yield return s;
        Helper.RemoveCharacter();
        foreach (var s in Say(General("tutorial_tuto05_pvp_settings04"), black: true))
            yield return s;
        Helper.RemoveCharacter();
        // Leaving during an earlier line or press means this call is not reached.
        NextStep();
        yield return Status.Stop;
    }
}
