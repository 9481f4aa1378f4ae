/*
 * Spawns enemy towers that carry custom ids and answers the fall of each with a squad of its own.
 * Content plays the intro, places the towers and yields the standard ending; the rest is driven by
 * deaths. Each death event is offered both to the release table and to the tower count, so one
 * fallen tower can free a squad and also count towards the five.
 */
using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>
/// bl024: marked enemy towers after the briefing, each releasing its own squad when it falls; five towers before
/// any enemy base; no infantry or heavy cards from Medium on.
/// </summary>
/// <remarks>As the campaign was balanced, the final judgement completes the tower count at five even after the base.</remarks>
public class MissionBL024 : MissionSequence
{
    private static readonly Line[] Intro =
    {
        new(BLUE_MISSIONGIVER, "missions_bl024_intro01", HAPPY),
        new(BLUE_MISSIONGIVER, "missions_bl024_intro02", THINKING),
        new(BLUE_MISSIONGIVER, "missions_bl024_intro03", ANGRY),
        new(BLUE_MISSIONGIVER, "missions_bl024_intro04", THINKING),
        new(BLUE_TRUCKERTOM, "missions_bl024_intro05", HAPPY),
        new(BLUE_MISSIONGIVER, "missions_bl024_intro06", THINKING),
        new(BLUE_TRUCKERTOM, "missions_bl024_intro07", HAPPY),
        new(BLUE_TRUCKERTOM, "missions_bl024_intro08", HAPPY),
        new(BLUE_MISSIONGIVER, "missions_bl024_intro09", HAPPY),
        new(BLUE_TRUCKERTOM, "missions_bl024_intro10", HAPPY),
        new(BLUE_MISSIONGIVER, "missions_bl024_intro11", HAPPY),
    };

    /// <summary>
    /// Easy gets only towerA. The custom ids are the keys of the release table and must be spelled
    /// the same there.
    /// </summary>
    private static readonly SpawnAt[] Towers =
    {
        new("bk_towermg", Common, 0, 0, 0, CustomId: "towerA"),
        new("bk_towermg", Common, -50, 0, 135, From: Medium, CustomId: "towerB"),
        new("bk_towermg", Common, -50, 0, -135, From: Medium, CustomId: "towerC"),
    };

    /// <summary>
    /// The squad appears where towerA stood: one flamer on Easy, three from Medium on.
    /// </summary>
    private static readonly SpawnAt[] FromTowerA =
    {
        new("bk_flamer", Rare, 0, 0, 0),
        new("bk_flamer", Rare, 0, 0, 0, From: Medium),
        new("bk_flamer", Rare, 0, 0, 0, From: Medium),
    };

    /// <summary>
    /// Needs no difficulty of its own, because towerB itself exists only from Medium on. The
    /// position repeats that of the tower, so moving one means moving both; the same holds for
    /// towerC.
    /// </summary>
    private static readonly SpawnAt[] FromTowerB =
    {
        new("bk_mg", Epic, -50, 0, 135),
        new("bk_mg", Epic, -50, 0, 135),
    };

    private static readonly SpawnAt[] FromTowerC =
    {
        new("bk_commando", Epic, -50, 0, -135),
        new("bk_commando", Epic, -50, 0, -135),
        new("bk_commando", Epic, -50, 0, -135),
    };

    /// <summary>
    /// Must stay below the three squads: static fields are initialised in textual order, and placed
    /// above them this table would hold null arrays.
    /// </summary>
    private static readonly (string, SpawnAt[])[] Releases = { ("towerA", FromTowerA), ("towerB", FromTowerB), ("towerC", FromTowerC) };

    private static readonly Line[] OutroLines =
    {
        new(BLUE_TRUCKERTOM, "missions_bl024_outro01", HAPPY),
        new(BLUE_MISSIONGIVER, "missions_bl024_outro02", HAPPY),
        new(BLUE_MISSIONGIVER, "missions_bl024_outro03", HAPPY),
    };

    /// <summary>
    /// Lent by reference to the tower count, so that a base's fall is remembered from one death
    /// event to the next.
    /// </summary>
    private bool isBaseDead;

    public MissionBL024(MissionContext context)
        : base(context)
    {
    }

    public override void SetupMissionObjectives()
    {
        base.SetupMissionObjectives();
        Aim(Tertiary, 5);
    }

    public override void EntityDied(DieEvent ev)
    {
        base.EntityDied(ev);
        Release(ev, Releases);
        CountTowerBeforeBase(ev, "bk_base", "bk_towermg", Tertiary, ref isBaseDead, countAfterBase: true);
    }

    protected override IEnumerable<Status> Content()
    {
        Restrict(Medium, Entity.Type.Infantry, Entity.Type.Heavy);
        foreach (var s in Dialogue(Intro))
            yield return s;
        Spawn(Towers);
        foreach (var s in StandardEnding(OutroLines))
            yield return s;
    }
}
