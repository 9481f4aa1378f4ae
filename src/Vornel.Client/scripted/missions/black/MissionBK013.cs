using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>
/// bk013: a pair of red fire bombers every 600 ticks; the secondary fails once one leaves the field alive; no
/// trucks on Hard.
/// </summary>
/// <remarks>As the campaign was balanced, the AI's own fire bombers count as escapes too.</remarks>
public class MissionBK013 : MissionSequence
{
    private const string BOMBER = "rd_firebomber";

    private static readonly Line[] Intro =
    {
        new(BLACK_MISSIONGIVER, "missions_bk013_intro01", ANGRY),
        new(BLACK_COMMANDER, "missions_bk013_intro02", HAPPY),
        new(BLACK_COMMANDER, "missions_bk013_intro03", HAPPY),
        new(BLACK_SPY, "missions_bk013_intro04", HAPPY),
        new(BLACK_MISSIONGIVER, "missions_bk013_intro05", ANGRY),
        new(BLACK_SPY, "missions_bk013_intro06", HAPPY),
        new(BLACK_SPY, "missions_bk013_intro07", THINKING),
        new(BLACK_COMMANDER, "missions_bk013_intro08", HAPPY),
    };

    private static readonly Wave[] Waves =
    {
        new(0, new SpawnAt[] { new(BOMBER, Epic, -425, 125, 75), new(BOMBER, Epic, -425, 125, -75) }),
    };

    private static readonly Line[] OutroLines = { new(BLACK_COMMANDER, "missions_bk013_outro01", HAPPY) };

    /// <summary>Fire bomber deaths not yet matched by a removal, over all of them together.</summary>
    private int firebomberDied;

    public MissionBK013(MissionContext context)
        : base(context)
    {
    }

    public override void EntityDied(DieEvent ev)
    {
        base.EntityDied(ev);
        NoteDeath(ev, BOMBER, ref firebomberDied);
    }

    public override void EntityDestroyed(DestroyEvent ev) => MatchRemoval(ev, BOMBER, ref firebomberDied, Secondary);

    protected override IEnumerable<Status> Content()
    {
        Restrict(Hard, Entity.Type.Truck);
        foreach (var s in Dialogue(Intro))
            yield return s;
        foreach (var s in WaveLoop(600, 600, Waves))
            yield return s;
        foreach (var s in StandardEnding(OutroLines))
            yield return s;
    }
}
