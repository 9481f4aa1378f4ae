using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>
/// bl006: every 600 ticks five jets cross the field at height 125; the secondary fails once a jet leaves alive;
/// no tank cards on Hard.
/// </summary>
public class MissionBL006 : MissionSequence
{
    private const string JET = "rd_jetMission";

    private static readonly Line[] Intro =
    {
        new(BLUE_GENERAL, "missions_bl006_intro01", HAPPY),
        new(BLUE_GENERAL, "missions_bl006_intro02", HAPPY),
    };

    private static readonly SpawnAt[] Formation =
    {
        new(JET, Common, -500, 125, 150),
        new(JET, Common, -425, 125, 75),
        new(JET, Common, -350, 125, 0),
        new(JET, Common, -425, 125, -75),
        new(JET, Common, -500, 125, -150),
    };

    private static readonly Wave[] Waves = { new(0, Formation) };

    private static readonly Line[] OutroLines = { new(RED_ADMIRAL, "missions_bl006_outro01", ANGRY) };

    /// <summary>Jet deaths not yet matched by a removal, over all jets together.</summary>
    private int jetDied;

    public MissionBL006(MissionContext context)
        : base(context)
    {
    }

    public override void EntityDied(DieEvent ev)
    {
        base.EntityDied(ev);
        NoteDeath(ev, JET, ref jetDied);
    }

    public override void EntityDestroyed(DestroyEvent ev) => MatchRemoval(ev, JET, ref jetDied, Secondary);

    protected override IEnumerable<Status> Content()
    {
        Restrict(Hard, Entity.Type.Tank);
        foreach (var s in Dialogue(Intro))
            yield return s;
        foreach (var s in WaveLoop(600, 600, Waves))
            yield return s;
        foreach (var s in StandardEnding(OutroLines))
            yield return s;
    }
}
