using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>
/// rd007, without dialogue: the AI plays no card; blue gunships at the start and every 600 ticks, two from Medium
/// on; no aircraft, infantry or heavy from Medium on; no own tower lost.
/// </summary>
public class MissionRD007 : MissionSequence
{
    private static readonly SpawnAt[] Gunships =
    {
        new("bl_gunship", Epic, -300, 75, -160),
        new("bl_gunship", Epic, -300, 75, 160, From: Medium),
    };

    private static readonly Wave[] Waves = { new(0, Gunships) };

    public MissionRD007(MissionContext context)
        : base(context)
    {
        DisableAI();
    }

    public override void EntityDied(DieEvent ev)
    {
        base.EntityDied(ev);
        FailOnDeath(ev, "rd_towermg", Tertiary);
    }

    protected override IEnumerable<Status> Content()
    {
        Restrict(Medium, Entity.Type.Airplane, Entity.Type.Helicopter, Entity.Type.Infantry, Entity.Type.Heavy);
        Spawn(Gunships);
        // The battle opens with the communications shown and the HUD's fast entrance; a run without a HUD skips both.
        if (PlayCtrl is { } hud)
        {
            hud.ToggleCommunications(true);
            hud.StartAnim(true);
        }
        foreach (var s in WaveLoop(600, 600, Waves))
            yield return s;
        foreach (var s in StandardEnding())
            yield return s;
    }
}
