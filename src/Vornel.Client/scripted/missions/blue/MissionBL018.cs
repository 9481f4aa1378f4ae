using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>
/// bl018, without briefing or debriefing: an escort joins the player at seconds 45 and 47; the sergeant's truck and
/// tank must both live; at least one of the two bikes must.
/// </summary>
public class MissionBL018 : MissionSequence
{
    private static readonly SpawnAt[] Sergeant =
    {
        new("bl_mgtruckMission", Common, 300, 0, 50, Player: 1, CustomId: "sgserge", Visual: "bl_mgtruck", Level: 20),
        new("bl_acetank", Common, 300, 0, 50, Player: 1, CustomId: "sgserge", Level: 20),
    };

    private static readonly SpawnAt[] Bikes =
    {
        new("bl_bikeMission", Common, 300, 0, 25, Player: 1, CustomId: "bike01", Visual: "bl_bike", Level: 20),
        new("bl_bikeMission", Common, 300, 0, 75, Player: 1, CustomId: "bike02", Visual: "bl_bike", Level: 20),
    };

    public MissionBL018(MissionContext context)
        : base(context)
    {
    }

    /// <summary>The bikes count down from two; the objective fails when none is left.</summary>
    public override void SetupMissionObjectives()
    {
        base.SetupMissionObjectives();
        Aim(Tertiary, 0);
        Tertiary.Value = 2;
    }

    public override void TimeChanged(int seconds)
    {
        if (seconds == 45)
            Spawn(Sergeant);
        else if (seconds == 47)
            Spawn(Bikes);
        base.TimeChanged(seconds);
    }

    public override void EntityDied(DieEvent ev)
    {
        base.EntityDied(ev);
        if (ev.customId == "sgserge")
            Fail(Secondary);
        else if (ev.customId is "bike01" or "bike02")
        {
            Tertiary.Value--;
            if (Tertiary.Value <= Tertiary.Target)
                Fail(Tertiary);
        }
    }

    protected override IEnumerable<Status> Content() => StandardEnding();
}
