using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>
/// rd016, without dialogue: three blue anti-air squads at the start; a transport joins the player at second 60 and
/// must live; the enemy takes no capture point.
/// </summary>
/// <remarks>As the campaign was written, any entity named "engineereugene" counts, and only second 60 exactly brings the transport.</remarks>
public class MissionRD016 : MissionSequence
{
    private const string TRANSPORT_ID = "engineereugene";

    private static readonly SpawnAt[] Squads =
    {
        new("bl_aainfantryMission", Common, 0, 0, 0, Visual: "bl_aainfantry"),
        new("bl_aainfantryMission", Common, -200, 0, -60, Visual: "bl_aainfantry"),
        new("bl_aainfantryMission", Common, -200, 0, 60, Visual: "bl_aainfantry"),
    };

    private static readonly SpawnAt Transport = new("rd_transport", Common, 300, 100, 0, Player: 1, CustomId: TRANSPORT_ID, Level: 5);

    public MissionRD016(MissionContext context)
        : base(context)
    {
    }

    public override void EntityDied(DieEvent ev)
    {
        base.EntityDied(ev);
        if (ev.customId == TRANSPORT_ID)
            Fail(Secondary);
    }

    public override void CaptureStateChange(CaptureStateChangeEvent ev)
    {
        if (IsCapturedBy(ev, Team.TeamId.TeamB))
            Fail(Tertiary);
    }

    public override void TimeChanged(int seconds)
    {
        base.TimeChanged(seconds);
        if (seconds == 60)
            Spawn(in Transport);
    }

    protected override IEnumerable<Status> Content()
    {
        Spawn(Squads);
        foreach (var s in StandardEnding())
            yield return s;
    }
}
