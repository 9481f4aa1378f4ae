using System.Numerics;
using Vornel.Sim;

namespace Vornel.Client.Scripted;

/// <summary>
/// bk007: the centre is bombarded every 200 ticks, a salvo of three bombs on each point of a three-by-three grid in
/// turn; two own airplanes; on Hard, won within 120 seconds.
/// </summary>
/// <remarks>
/// The bombs fall for no side, as the map's own objects do: the match has no player 0 whose team could give them a
/// direction, so they fall straight down.
/// </remarks>
public class MissionBK007 : MissionSequence
{
    private static readonly Vector3 Down = new(0, -1, 0);

    /// <summary>The grid point of each 200 ticks of the 1800-tick cycle.</summary>
    private static readonly (float x, float z)[] Grid =
    {
        (0, -150), (0, 0), (200, 150), (-200, -150), (200, -150), (-200, 150), (-200, 0), (200, 0), (0, 150),
    };

    private static readonly Line[] Intro =
    {
        new(BLACK_COMMANDER, "missions_bk007_intro01", HAPPY),
        new(BLACK_COMMANDER, "missions_bk007_intro02", ANGRY),
    };

    private static readonly Line[] OutroLines = { new(BLACK_MISSIONGIVER, "missions_bk007_outro01", HAPPY) };

    private readonly Action<int> _salvo;

    public MissionBK007(MissionContext context)
        : base(context)
    {
        _salvo = Salvo;
    }

    public override void SetupMissionObjectives()
    {
        base.SetupMissionObjectives();
        Aim(Secondary, 2);
        Aim(Tertiary, 120, isTimer: true);
    }

    public override void EntitySpawned(SpawnEvent ev)
    {
        if (IsOwnDeployment(ev, Entity.Type.Airplane))
            Count(Secondary);
    }

    private static SpawnAt Bomb(float x, float y, float z) =>
        new("missionbomb_x", Common, x, y, z, Player: 0, Attack: "bl_bomber", Facing: Down, AttackRarity: Rare);

    private void Salvo(int tick)
    {
        var (x, z) = Grid[tick % 1800 / 200];
        Spawn(Bomb(x + 50, 225, z));
        Spawn(Bomb(x, 250, z));
        Spawn(Bomb(x - 50, 275, z));
    }

    protected override IEnumerable<Status> Content()
    {
        foreach (var s in Dialogue(Intro))
            yield return s;
        foreach (var s in WaveLoop(200, _salvo))
            yield return s;
        foreach (var s in StandardEnding(OutroLines))
            yield return s;
    }
}
