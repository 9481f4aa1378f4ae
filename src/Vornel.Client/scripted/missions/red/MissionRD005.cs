using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>rd005, without dialogue: blue machine guns (and a howitzer from Medium on) at the start, off the points; the enemy takes no capture point; no aircraft on Hard.</summary>
public class MissionRD005 : MissionSequence
{
    // The guns walk for the player's side. The centre one starts at the back of its lane, not on the centre point:
    // from Medium on a point the enemy takes loses the mission, and one spawned there took it before any unit of the
    // player's could reach it.
    private static readonly SpawnAt[] Garrison =
    {
        new("bl_hmg", Rare, -200, 0, 0),
        new("bl_hmg", Rare, -75, 0, 160),
        new("bl_hmg", Rare, -75, 0, -160),
        new("bl_hmg", Rare, -150, 0, 50),
        new("bl_hmg", Rare, -150, 0, -50),
        new("bl_howitzer", Rare, -175, 0, 0, From: Medium),
    };

    public MissionRD005(MissionContext context)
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
        Restrict(Hard, Entity.Type.Airplane, Entity.Type.Helicopter);
        Spawn(Garrison);
        foreach (var s in StandardEnding())
            yield return s;
    }
}
