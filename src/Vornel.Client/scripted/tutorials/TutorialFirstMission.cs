/*
 * Plays the lesson as an iterator: the statuses of each inner wait are passed on until it ends, so
 * every later step depends on the one before it.
 */
namespace Vornel.Client.Scripted;

/// <summary>The first mission lesson: two lines, then the home tab's campaign button.</summary>
public class TutorialFirstMission : MenuTutorialSequence
{
    public TutorialFirstMission(MenuTutorialContext? context)
        : base(context)
    {
    }

    protected override IEnumerable<Status> Content()
    {
        TrackProgression(45);
        foreach (var s in Say(General("tutorial_tuto05_outro"), black: true))
            yield return s;
        TrackProgression(46);
        foreach (var s in Say(General("tutorial_tuto05_play_pve"), black: true))
            yield return s;
        Helper.RemoveCharacter();
        foreach (var s in WaitForPress("HomePveButton", true))
            yield return s;
        Helper.RemovePointer();
        Helper.UnBlockAll();
        TrackProgression(47);
        // Precedes the Stop, since code after a yield runs only if the iterator is resumed.
        NextStep();
        yield return Status.Stop;
    }
}
