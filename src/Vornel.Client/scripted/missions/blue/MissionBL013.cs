/*
 * Builds a minefield through one small factory, lays it, then plays the intro over it and goes on
 * to the standard ending. Captures are judged by events alongside that sequence.
 */
using System.Numerics;
using Vornel.Sim;

namespace Vornel.Client.Scripted;

using Vornel.Client.Data;

/// <summary>
/// bl013: a minefield laid before the briefing, thicker and with a transport from Medium on; the enemy takes no
/// capture point; no infantry or heavy cards from Medium on.
/// </summary>
public class MissionBL013 : MissionSequence
{
    /// <summary>
    /// The second argument is z, not height, which stays 0: Mine(-42, 81, Medium) lies at (-42, 0,
    /// 81) from Medium on. Without a third argument the mine is laid on Easy too.
    /// </summary>
    private static SpawnAt Mine(float x, float z, MissionData.Difficulty from = MissionData.Difficulty.Easy) =>
        new("rd_minelayerA_p", Epic, x, 0, z, From: from, Attack: "rd_minelayerA");

    /// <summary>
    /// Easy gets the twelve mines that name no difficulty; from Medium on thirteen more make 25,
    /// and the transport comes in at height 100 with the centre of the field as its play location.
    /// </summary>
    private static readonly SpawnAt[] Minefield =
    {
        new("rd_transport", Epic, -400, 100, 0, From: Medium, PlayAt: Vector3.Zero),
        Mine(-42, 81, Medium), Mine(55, 110, Medium), Mine(42, 15, Medium), Mine(25, -53, Medium), Mine(24, 49, Medium),
        Mine(-51, -25, Medium), Mine(-58, 28, Medium), Mine(-40, -55, Medium), Mine(-40, 156, Medium), Mine(56, -29, Medium),
        Mine(105, 60, Medium), Mine(45, -85, Medium), Mine(51, 61, Medium),
        Mine(0, 0), Mine(-27, 0), Mine(-22, 55), Mine(-80, 0), Mine(80, 12), Mine(6, -30),
        Mine(-4, 27), Mine(10, -105), Mine(-5, 88), Mine(-105, -60), Mine(-36, 118), Mine(-14, -75),
    };

    private static readonly Line[] Intro =
    {
        new(BLUE_GENERAL, "missions_bl013_intro01", HAPPY),
        new(BLUE_GENERAL, "missions_bl013_intro02", HAPPY),
    };

    private static readonly Line[] OutroLines =
    {
        new(RED_ADMIRAL, "missions_bl013_outro01", ANGRY),
        new(BLUE_MISSIONGIVER, "missions_bl013_outro02", HAPPY),
        new(BLUE_GENERAL, "missions_bl013_outro03", HAPPY),
    };

    public MissionBL013(MissionContext context)
        : base(context)
    {
    }

    public override void CaptureStateChange(CaptureStateChangeEvent ev)
    {
        // A single capture by TeamB fails the objective, and nothing here restores it.
        if (IsCapturedBy(ev, Team.TeamId.TeamB))
            Fail(Tertiary);
    }

    protected override IEnumerable<Status> Content()
    {
        Restrict(Medium, Entity.Type.Infantry, Entity.Type.Heavy);
        Spawn(Minefield);
        foreach (var s in Dialogue(Intro))
            yield return s;
        foreach (var s in StandardEnding(OutroLines))
            yield return s;
    }
}
