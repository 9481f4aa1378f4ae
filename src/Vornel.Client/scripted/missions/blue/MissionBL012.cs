/*
 * Places four enemy machine guns, two at x -300 and two nearer the middle at x -200, then plays
 * the intro and runs the standard ending. Content is an iterator, so the card limits and the spawn
 * take effect when the sequence is first advanced, not when Content is called.
 */
using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>bl012: four heavy machine guns hold the field before the briefing; no aircraft from Medium on; on Hard, won within 120 seconds.</summary>
public class MissionBL012 : MissionSequence
{
    private static readonly SpawnAt[] Garrison =
    {
        new("bk_hmg", Rare, -300, 0, 100),
        new("bk_hmg", Rare, -300, 0, -100),
        new("bk_hmg", Rare, -200, 0, 75),
        new("bk_hmg", Rare, -200, 0, -75),
    };

    private static readonly Line[] Intro =
    {
        new(BLUE_GENERAL, "missions_bl012_intro01", THINKING),
        new(BLUE_MISSIONGIVER, "missions_bl012_intro02", HAPPY),
        new(BLUE_GENERAL, "missions_bl012_intro03", HAPPY),
    };

    private static readonly Line[] OutroLines = { new(BLUE_GENERAL, "missions_bl012_outro01", HAPPY) };

    public MissionBL012(MissionContext context)
        : base(context)
    {
    }

    public override void SetupMissionObjectives()
    {
        base.SetupMissionObjectives();
        // isTimer marks 120 as a time rather than a count, so no event handler here feeds the
        // tertiary.
        Aim(Tertiary, 120, isTimer: true);
    }

    protected override IEnumerable<Status> Content()
    {
        Restrict(Medium, Entity.Type.Airplane, Entity.Type.Helicopter);
        Spawn(Garrison);
        foreach (var s in Dialogue(Intro))
            yield return s;
        foreach (var s in StandardEnding(OutroLines))
            yield return s;
    }
}
