using Vornel.Sim;

namespace Vornel;

/// <summary>
/// What the battle tutorials do until their lessons are written: the battle counts as won (the opponent gives up
/// once the warm-up is over, and a won battle moves the step on, as the real ones do).
/// </summary>
internal static class TutorialStandIns
{
    public static IEnumerable<Sequence.Status> WonBattle(TutorialSequence tutorial)
    {
        while (!BattleTutorialSequence.IsInPlaySegment("play"))
            yield return Sequence.Status.Running;
        Game.SimulationMgr?.LocalAddAction(new Sim.PlayerAction(2, (int)Sim.PlayerAction.Type.Surrender, "", 0, 0, 0, 0, 0));
        tutorial.WaitForSimulationEvent(SimEventType.MatchVictory, false);
        while (!tutorial.hasSimEvent)
            yield return Sequence.Status.Running;
        if (tutorial.winningTeam == Team.TeamId.TeamA)
            Game.NewUserStep += 1;
        yield return Sequence.Status.Stop;
    }
}
