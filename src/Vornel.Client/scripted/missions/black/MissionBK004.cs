/*
 * Sets a mission on a field that is mined before anyone speaks. Content limits the unit types,
 * spawns the whole minefield at once and only then passes on the briefing and the ending.
 * Secondary has no aim here: it is an objective that can only be failed, by the capture handler.
 */
using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>bk004: a field sown with red minelayer payloads before the briefing; the enemy takes no capture point; no tanks on Hard.</summary>
public class MissionBK004 : MissionSequence
{
    /// <summary>
    /// Only x and z vary between mines; the height stays 0, and the spawned payload and the attack
    /// it carries have different ids.
    /// </summary>
    private static SpawnAt Mine(float x, float z) => new("rd_minelayerA_p", Epic, x, 0, z, Attack: "rd_minelayerA");

    /// <summary>
    /// Three rows of seven mines, 75 apart from x -225 to 225, lie at z 0, 160 and -160. Five more
    /// thicken the side at negative x, which makes 26.
    /// </summary>
    private static readonly SpawnAt[] Minefield =
    {
        Mine(0, 0), Mine(75, 0), Mine(-75, 0), Mine(150, 0), Mine(-150, 0), Mine(225, 0), Mine(-225, 0),
        Mine(0, 160), Mine(75, 160), Mine(-75, 160), Mine(150, 160), Mine(-150, 160), Mine(225, 160), Mine(-225, 160),
        Mine(0, -160), Mine(75, -160), Mine(-75, -160), Mine(150, -160), Mine(-150, -160), Mine(225, -160), Mine(-225, -160),
        Mine(-225, 75), Mine(-225, -75), Mine(-300, 75), Mine(-300, 0), Mine(-300, -75),
    };

    private static readonly Line[] Intro = { new(BLACK_COMMANDER, "missions_bk004_intro01", HAPPY) };

    private static readonly Line[] OutroLines =
    {
        new(BLACK_COMMANDER, "missions_bk004_outro01", HAPPY),
        new(RED_SPY, "missions_bk004_outro02", HAPPY),
        new(BLACK_MISSIONGIVER, "missions_bk004_outro03", ANGRY),
        new(BLACK_COMMANDER, "missions_bk004_outro04", HAPPY),
        new(BLACK_MISSIONGIVER, "missions_bk004_outro05", HAPPY),
    };

    public MissionBK004(MissionContext context)
        : base(context)
    {
    }

    public override void CaptureStateChange(CaptureStateChangeEvent ev)
    {
        if (IsCapturedBy(ev, Team.TeamId.TeamB))
            Fail(Secondary);
    }

    protected override IEnumerable<Status> Content()
    {
        Restrict(Hard, Entity.Type.Tank);
        Spawn(Minefield);
        foreach (var s in Dialogue(Intro))
            yield return s;
        foreach (var s in StandardEnding(OutroLines))
            yield return s;
    }
}
