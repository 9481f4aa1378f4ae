/*
 * Plays an advance across a minefield with a limit on red losses. Content sows the field before
 * its first yield, then yields the briefing and the standard ending. The objectives are judged by
 * events beside that flow: deaths count against the secondary objective, and an enemy capture
 * fails the tertiary one.
 */
using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>
/// rd028: a field sown with black minelayer payloads before the briefing; at most ten red losses; on Hard the enemy
/// takes no capture point.
/// </summary>
public class MissionRD028 : MissionSequence
{
    /// <summary>
    /// The placed uid ends in _p while Attack names the id without it; both are needed, so a change
    /// of mine type has to touch the two strings.
    /// </summary>
    private static SpawnAt Mine(float x, float z) => new("bk_minelayerA_p", Epic, x, 0, z, Attack: "bk_minelayerA");

    /// <summary>
    /// Three rows at z 0, 160 and -160 hold seven mines each, from x -225 to 225 in steps of 75.
    /// The last five thicken the far end at x -225 and -300, which makes 26.
    /// </summary>
    private static readonly SpawnAt[] Minefield =
    {
        Mine(0, 0), Mine(75, 0), Mine(-75, 0), Mine(150, 0), Mine(-150, 0), Mine(225, 0), Mine(-225, 0),
        Mine(0, 160), Mine(75, 160), Mine(-75, 160), Mine(150, 160), Mine(-150, 160), Mine(225, 160), Mine(-225, 160),
        Mine(0, -160), Mine(75, -160), Mine(-75, -160), Mine(150, -160), Mine(-150, -160), Mine(225, -160), Mine(-225, -160),
        Mine(-225, 75), Mine(-225, -75), Mine(-300, 75), Mine(-300, 0), Mine(-300, -75),
    };

    private static readonly Line[] Intro =
    {
        new(RED_ADMIRAL, "missions_rd028_intro01", THINKING),
        new(RED_SPY, "missions_rd028_intro02", HAPPY),
        new(RED_SPY, "missions_rd028_intro03", HAPPY),
        new(RED_ADMIRAL, "missions_rd028_intro04", HAPPY),
        new(RED_ADMIRAL, "missions_rd028_intro05", ANGRY),
    };

    private static readonly Line[] OutroLines =
    {
        new(RED_ADMIRAL, "missions_rd028_outro01", HAPPY),
        new(RED_ADMIRAL, "missions_rd028_outro02", THINKING),
    };

    public MissionRD028(MissionContext context)
        : base(context)
    {
    }

    public override void SetupMissionObjectives()
    {
        base.SetupMissionObjectives();
        // failTarget turns the number into a limit on losses instead of a goal to reach.
        Aim(Secondary, 10, failTarget: true);
    }

    public override void EntityDied(DieEvent ev)
    {
        base.EntityDied(ev);
        // Given the side's mark "rd" instead of one full uid, so losses of different red units
        // share one count.
        CountLoss(ev, "rd", Secondary);
    }

    public override void CaptureStateChange(CaptureStateChangeEvent ev)
    {
        if (IsCapturedBy(ev, Team.TeamId.TeamB))
            Fail(Tertiary);
    }

    protected override IEnumerable<Status> Content()
    {
        Spawn(Minefield);
        foreach (var s in Dialogue(Intro))
            yield return s;
        foreach (var s in StandardEnding(OutroLines))
            yield return s;
    }
}
