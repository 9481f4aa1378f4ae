/*
 * Holds a side's players and works out where and how its buildings stand. The constructor links
 * each player to the team; SpawnBasesAndTowers then creates one headquarters per member and two
 * towers, with positions and facing derived from the team id and from the mode and world in the
 * shared context. It stores each headquarters reference in its player, and LiveCount and
 * AreBasesDestroyed read those references back, so their answers depend on the spawn having run.
 * Maximum health overrides from the options are applied last to each kind of building.
 */
using System;
using System.Collections.Generic;

namespace Vornel.Sim;

/// <summary>
/// One side of a match, or the neutral side that owns the map's objects: its players, its facing along
/// x, its spawn line, and at the first tick its members' headquarters and its two towers. The client's
/// play preview uses the same facing and spawn line to place predicted units where the simulation will.
/// </summary>
public class Team
{
    public enum TeamId
    {
        None = 0,
        TeamA = 1,
        TeamB = 2,
    }

    public TeamId id;
    public List<Player> members;
    /// <summary>
    /// The constructor only stores this; world, mode and the two teams are looked up at each call,
    /// so they must be set by the time a method needs them.
    /// </summary>
    public SimulationContext context;

    private static readonly FixedV3 _teamASpawnDirection = FixedV3.Create(Fixed.MINUS_ONE, Fixed.ZERO, Fixed.ZERO);
    private static readonly FixedV3 _teamBSpawnDirection = FixedV3.Create(Fixed.ONE, Fixed.ZERO, Fixed.ZERO);
    /// <summary>
    /// About 1/√2, so a direction with this on both x and z has nearly unit length: 2 × 0.707² =
    /// 0.9997.
    /// </summary>
    private static readonly Fixed TOWER_AXIS = Fixed.Create(707, 1000);
    private static readonly Fixed AIRPLANE_SPAWN_FACTOR = Fixed.Create(3, 2);

    /// <summary>
    /// The list is copied, so later changes to the caller's list do not reach members. The players
    /// themselves are shared, and their team field is overwritten here. A null list gives a team
    /// without members.
    /// </summary>
    public Team(TeamId id, SimulationContext context, List<Player>? players)
    {
        this.id = id;
        this.context = context;
        members = players != null ? new List<Player>(players) : new List<Player>();
        for (int i = 0; i < members.Count; i++)
        {
            members[i].team = this;
        }
    }

    public override string ToString()
    {
        return Utils.Format("id: {0}", id);
    }

    public static TeamId OtherTeamId(TeamId t)
    {
        switch (t)
        {
            case TeamId.TeamA:
                return TeamId.TeamB;
            case TeamId.TeamB:
                return TeamId.TeamA;
            default:
                return TeamId.None;
        }
    }

    /// <summary>
    /// Matches by id, not by object, against the context's two teams. The neutral side gets null,
    /// and so does a team whose opponent is not set in the context.
    /// </summary>
    public Team? OtherTeam
    {
        get
        {
            if (context.teamA != null && id == context.teamA.id)
            {
                return context.teamB;
            }
            if (context.teamB != null && id == context.teamB.id)
            {
                return context.teamA;
            }
            return null;
        }
    }

    /// <summary>Members whose headquarters still stands.</summary>
    public int LiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < members.Count; i++)
            {
                if (members[i].hq.RefIfNotDead != null)
                {
                    n++;
                }
            }
            return n;
        }
    }

    /// <summary>
    /// Also true for a team with no members, since nothing is counted.
    /// </summary>
    public bool AreBasesDestroyed => LiveCount == 0;

    public bool HasSurrendered
    {
        get
        {
            // One surrendered member is enough for the whole side.
            for (int i = 0; i < members.Count; i++)
            {
                if (members[i].surrendered)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>The way the side faces and advances: team A towards −x, team B towards +x.</summary>
    public FixedV3 DefaultDirection
    {
        get
        {
            switch (id)
            {
                case TeamId.TeamA:
                    return _teamASpawnDirection;
                case TeamId.TeamB:
                    return _teamBSpawnDirection;
                default:
                    // The neutral side has no facing, so GetTowerDirection and SpawnBasesAndTowers
                    // throw for it too.
                    throw new InvalidOperationException("invalid team");
            }
        }
    }

    /// <summary>The x of the entry line of p's team (p's team decides, not this one); aircraft come from further back.</summary>
    public Fixed GetSpawnPointX(Player p, Entity.Type entType)
    {
        Fixed half = context.world.lengthHalf;
        // A player without a team falls on the negative side, like team B. With a half length of
        // 40, team A enters at 40 and its aircraft at 60, team B at -40 and -60.
        Fixed x = p.team != null && p.team.id == TeamId.TeamA ? half : -half;
        return x * (entType == Entity.Type.Airplane ? AIRPLANE_SPAWN_FACTOR : Fixed.ONE);
    }

    /// <summary>
    /// playerIndex is the zero-based place in members. The spawn arrays list team A's places first,
    /// so in 2v2 team B's second player takes entry 1 + 2 = 3. In 1v1 the index is ignored.
    /// </summary>
    public FixedV3 GetBasePosition(Player p, int playerIndex)
    {
        World w = context.world;
        bool a = id == TeamId.TeamA;
        switch (context.mode)
        {
            case Simulation.Mode.M1v1:
                return w.hqSpawn1v1[a ? 0 : 1];
            case Simulation.Mode.M2v2:
                return w.hqSpawn2v2[a ? playerIndex : playerIndex + 2];
            case Simulation.Mode.M3v3:
                return w.hqSpawn3v3[a ? playerIndex : playerIndex + 3];
            default:
                return FixedV3.ZERO;
        }
    }

    public FixedV3 GetTowerPosition(int towerIndex)
    {
        // Entries 0 and 1 are team A's, 2 and 3 the other side's, so towerIndex must be 0 or 1.
        return context.world.towerSpawn[id == TeamId.TeamA ? towerIndex : towerIndex + 2];
    }

    /// <summary>Towers look forward and outwards, at 45 degrees to the side's facing.</summary>
    public FixedV3 GetTowerDirection(int towerIndex)
    {
        int sx = DefaultDirection.x < 0 ? -1 : 1;
        int sz;
        // The z sign is swapped between the sides, as x already is: tower 0 looks along (-0.707,
        // 0, 0.707) for team A and (0.707, 0, -0.707) for team B.
        if (id == TeamId.TeamA)
        {
            sz = towerIndex == 0 ? 1 : -1;
        }
        else
        {
            sz = towerIndex == 0 ? -1 : 1;
        }
        return FixedV3.Create(TOWER_AXIS * sx, Fixed.ZERO, TOWER_AXIS * sz);
    }

    public Player? FindPlayerById(int playerId)
    {
        for (int i = 0; i < members.Count; i++)
        {
            if (members[i].id == playerId)
            {
                return members[i];
            }
        }
        return null;
    }

    /// <summary>The tower level a headquarters card brings: rarer headquarters make stronger towers.</summary>
    public int GetTowerLevelFromBase(Card baseCard)
    {
        // The multipliers below apply to the level Entity.GetLevel returns, not to the card's raw
        // level. A result of 3 becomes 6 at rarity 2 and 12 at rarity 3.
        int level = Entity.GetLevel(context, baseCard.uid, baseCard.level);
        switch (baseCard.rarity)
        {
            case 1:
                // The factor is raw 87381, just below 4/3; the ceiling lifts level 3 to 4.
                return Fixed.Ceiling(Fixed.Create(level) * (Fixed.ONE + Fixed.ONE_THIRD)).ToInt();
            case 2:
                return level * 2;
            case 3:
                return level * 4;
            default:
                return level;
        }
    }

    /// <summary>Places every member's headquarters and the side's two towers; once, in the first tick.</summary>
    public void SpawnBasesAndTowers()
    {
        World world = context.world;
        SimulationOptions? options = context.options;
        string teamName = id == TeamId.TeamA ? "teamA" : "teamB";
        // Needs at least one member, or the index throws. The first member owns both towers, and
        // its faction picks their type, whatever the others play.
        Player owner = members[0];
        string? prefix = Player.GetFactionPrefix(owner.faction);
        int levelSum = 0;

        // Counts from 1 because i also numbers the editor names; list and position lookups use i -
        // 1.
        for (int i = 1; i <= members.Count; i++)
        {
            Player member = members[i - 1];
            Card baseCard = member.BaseCard
                ?? throw new InvalidOperationException(Utils.Format("player {0} has no headquarters card", member.id));
            FixedV3 position = GetBasePosition(member, i - 1);
            Entity hq = world.SpawnEntityAtPosition(baseCard.entityName!, baseCard.level, member, position, DefaultDirection,
                Entity.Type.Building, -1, null, true, null, null);
            member.hq = new EntityReference(hq);
            member.hqPosition = position;
            hq.InitializeBehaviours();
            if (options != null && options.BaseMaxHp.TryGetValue(id, out int baseHp))
            {
                SetMaxHp(hq, baseHp);
            }
            levelSum += GetTowerLevelFromBase(baseCard);
            switch (context.mode)
            {
                case Simulation.Mode.M1v1:
                    hq.editorName = Utils.Format("{0}_base{1}", teamName, 1);
                    break;
                case Simulation.Mode.M2v2:
                case Simulation.Mode.M3v3:
                    hq.editorName = Utils.Format("{0}_base{1}", teamName, i);
                    break;
            }
        }

        // Team modes average the members' contributions in fixed point, so the fraction survives
        // until the rounding: a 3v3 sum of 14 gives 4.67 and level 5, where integer division would
        // give 4.
        int towerLevel;
        switch (context.mode)
        {
            case Simulation.Mode.M2v2:
                towerLevel = Fixed.Round(Fixed.Create(levelSum) / 2).ToInt();
                break;
            case Simulation.Mode.M3v3:
                towerLevel = Fixed.Round(Fixed.Create(levelSum) / 3).ToInt();
                break;
            default:
                // Four members' levels are summed, not averaged.
                towerLevel = levelSum;
                break;
        }

        string towerUid = Utils.Format("{0}_towermg", prefix);
        Entity? tower1 = null;
        Entity? tower2 = null;
        for (int t = 0; t < 2; t++)
        {
            Entity tower = world.SpawnEntityAtPosition(towerUid, towerLevel, owner, GetTowerPosition(t), GetTowerDirection(t),
                Entity.Type.Building, -1, null, true, null, null);
            tower.editorName = Utils.Format(t == 0 ? "{0}_tower1" : "{0}_tower2", teamName);
            tower.InitializeBehaviours();
            if (t == 0)
            {
                tower1 = tower;
            }
            else
            {
                tower2 = tower;
            }
        }
        // Both towers share one override, applied after both are spawned; without an entry for
        // this side they keep the health they spawned with.
        if (options != null && options.TowerMaxHp.TryGetValue(id, out int towerHp))
        {
            SetMaxHp(tower1!, towerHp);
            SetMaxHp(tower2!, towerHp);
        }
    }

    private void SetMaxHp(Entity e, int maxHp)
    {
        // The new maximum is in place before the event is raised and before the current health is
        // set to the same value.
        e.maxHp = maxHp;
        context.AddSimEvent(ChangeMaxHPEvent.Create(e.Id, maxHp));
        e.SetHealthTo(maxHp, false, false);
    }
}
