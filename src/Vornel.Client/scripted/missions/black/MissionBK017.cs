using Vornel.Sim;

namespace Vornel.Client.Scripted;

using Vornel.Client.Data;

/// <summary>
/// bk017: three marked blue towers after the briefing, each releasing a squad where it stood when it falls; at most
/// ten black losses; the enemy takes no capture point.
/// </summary>
public class MissionBK017 : MissionSequence
{
    private static readonly Line[] Intro =
    {
        new(BLACK_MISSIONGIVER, "missions_bk017_intro01", HAPPY),
        new(BLACK_COMMANDER, "missions_bk017_intro02", ANGRY),
    };

    private static readonly SpawnAt[] Towers =
    {
        new("bl_towermg", Common, 0, 0, -120, CustomId: "towerA"),
        new("bl_towermg", Common, 50, 0, 50, CustomId: "towerB"),
        new("bl_towermg", Common, -200, 0, -60, CustomId: "towerC"),
    };

    private static SpawnAt[] Squad(int count, string uid, CardData.Rarity rarity, float x, float z) =>
        Enumerable.Repeat(new SpawnAt(uid, rarity, x, 0, z), count).ToArray();

    private static readonly SpawnAt[] FromTowerA = Squad(5, "bl_rifle", Common, 0, -120);
    private static readonly SpawnAt[] FromTowerB = Squad(3, "bl_assault", Rare, 50, 50);
    private static readonly SpawnAt[] FromTowerC = Squad(4, "bl_closequarter", Common, -200, -60);

    private static readonly (string, SpawnAt[])[] Releases = { ("towerA", FromTowerA), ("towerB", FromTowerB), ("towerC", FromTowerC) };

    private static readonly Line[] OutroLines = { new(BLACK_COMMANDER, "missions_bk017_outro01", HAPPY) };

    public MissionBK017(MissionContext context)
        : base(context)
    {
    }

    public override void SetupMissionObjectives()
    {
        base.SetupMissionObjectives();
        Aim(Secondary, 10, failTarget: true);
    }

    /// <summary>A marked tower's squad comes at the level of that moment; then the black loss is counted.</summary>
    public override void EntityDied(DieEvent ev)
    {
        base.EntityDied(ev);
        Release(ev, Releases);
        CountLoss(ev, "bk", Secondary);
    }

    public override void CaptureStateChange(CaptureStateChangeEvent ev)
    {
        if (IsCapturedBy(ev, Team.TeamId.TeamB))
            Fail(Tertiary);
    }

    protected override IEnumerable<Status> Content()
    {
        foreach (var s in Dialogue(Intro))
            yield return s;
        Spawn(Towers);
        foreach (var s in StandardEnding(OutroLines))
            yield return s;
    }
}
