using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>
/// rd024: three marked blue towers after the briefing, each releasing five rifles for the player where it stood;
/// on Hard, five blue towers before the blue base; no tanks from Medium on.
/// </summary>
/// <remarks>As the campaign was balanced, the final judgement completes the tower count at five even after the base.</remarks>
public class MissionRD024 : MissionSequence
{
    private static readonly Line[] Intro =
    {
        new(RED_ADMIRAL, "missions_rd024_intro01", ANGRY),
        new(RED_ADMIRAL, "missions_rd024_intro02", THINKING),
        new(RED_ADMIRAL, "missions_rd024_intro03", HAPPY),
        new(RED_ADMIRAL, "missions_rd024_intro04", THINKING),
        new(RED_ADMIRAL, "missions_rd024_intro05", ANGRY),
    };

    private static readonly SpawnAt[] Towers =
    {
        new("bl_towermg", Common, 0, 0, 0, CustomId: "towerA"),
        new("bl_towermg", Common, -50, 0, 135, CustomId: "towerB"),
        new("bl_towermg", Common, -50, 0, -135, CustomId: "towerC"),
    };

    private static SpawnAt[] Rifles(float x, float z) =>
        Enumerable.Repeat(new SpawnAt("rd_rifle", Common, x, 0, z, Player: 1), 5).ToArray();

    private static readonly SpawnAt[] FromTowerA = Rifles(0, 0);
    private static readonly SpawnAt[] FromTowerB = Rifles(-50, 135);
    private static readonly SpawnAt[] FromTowerC = Rifles(-50, -135);

    private static readonly (string, SpawnAt[])[] Releases = { ("towerA", FromTowerA), ("towerB", FromTowerB), ("towerC", FromTowerC) };

    private static readonly Line[] OutroLines =
    {
        new(RED_SOLDIER, "missions_rd024_outro01", HAPPY),
        new(RED_ADMIRAL, "missions_rd024_outro02", HAPPY),
        new(RED_SOLDIER, "missions_rd024_outro03", HAPPY),
    };

    private bool isBaseDead;

    public MissionRD024(MissionContext context)
        : base(context)
    {
    }

    public override void SetupMissionObjectives()
    {
        base.SetupMissionObjectives();
        Aim(Tertiary, 5);
    }

    /// <summary>A marked tower's rifles come at the level of that moment; then the tower counts.</summary>
    public override void EntityDied(DieEvent ev)
    {
        base.EntityDied(ev);
        Release(ev, Releases);
        CountTowerBeforeBase(ev, "bl_base", "bl_towermg", Tertiary, ref isBaseDead, countAfterBase: true);
    }

    protected override IEnumerable<Status> Content()
    {
        Restrict(Medium, Entity.Type.Tank);
        foreach (var s in Dialogue(Intro))
            yield return s;
        Spawn(Towers);
        foreach (var s in StandardEnding(OutroLines))
            yield return s;
    }
}
