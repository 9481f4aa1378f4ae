using System.Collections.Generic;

namespace Vornel.Sim;

/// <summary>
/// The units of one card play of two or more: they follow one leader and share targets. The leader is
/// not stored: it is the first member that still lives.
/// </summary>
public class Squad : Pooled
{
    private readonly List<EntityReference> _members = new List<EntityReference>(8);

    public static Squad Create()
    {
        Squad s = SimulationScratch.Current.squads.Alloc(false);
        s._members.Clear();
        return s;
    }

    public override void PreRelease()
    {
        _members.Clear();
    }

    public void AddMember(Entity e)
    {
        e.squad = this;
        _members.Add(new EntityReference(e));
    }

    /// <summary>Called when a member is released; the squad goes back to its pool once it has nobody left.</summary>
    public void RemoveMember(Entity e)
    {
        for (int i = 0; i < _members.Count; i++)
        {
            if (_members[i].Id == e.Id)
            {
                _members.RemoveAt(i);
                break;
            }
        }
        e.squad = null;
        if (_members.Count == 0 && IsPooled)
        {
            Release();
        }
    }

    public bool IsDead
    {
        get
        {
            for (int i = 0; i < _members.Count; i++)
            {
                if (!_members[i].IsDead)
                {
                    return false;
                }
            }
            return true;
        }
    }

    public int MemberCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _members.Count; i++)
            {
                if (!_members[i].IsDead)
                {
                    n++;
                }
            }
            return n;
        }
    }

    public Entity? Leader
    {
        get
        {
            for (int i = 0; i < _members.Count; i++)
            {
                Entity? e = _members[i].RefIfNotDead;
                if (e != null)
                {
                    return e;
                }
            }
            return null;
        }
    }

    /// <summary>
    /// True for every living squad with a leader other than e: false for the leader itself and when
    /// nobody lives. Its callers rely on this answer, not on its reverse.
    /// </summary>
    public bool IsLeader(Entity e)
    {
        Entity? leader = Leader;
        return leader != null && e.Id != leader.Id;
    }

    public FixedV3 LeaderPosition
    {
        get
        {
            Entity? leader = Leader;
            return leader != null ? leader.body.position : FixedV3.ORIGIN;
        }
    }

    /// <summary>0 when there is no leader, and also for a leader standing exactly at the origin.</summary>
    public Fixed DistanceSquaredFromLeader(Entity e)
    {
        FixedV3 leader = LeaderPosition;
        if (leader == FixedV3.ZERO)
        {
            return Fixed.ZERO;
        }
        return (leader - e.body.position).LengthSquared();
    }

    public bool IsCapturing
    {
        get
        {
            for (int i = 0; i < _members.Count; i++)
            {
                Entity? e = _members[i].RefIfNotDead;
                if (e != null && e.currentCapture >= 1)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>A target that another living member is attacking.</summary>
    public Entity? FindEngagedTarget(Entity self)
    {
        return FindTarget(self, false);
    }

    /// <summary>
    /// A target that another member is attacking or moving to. The first member that has only move
    /// targets ends the walk with its closest one.
    /// </summary>
    public Entity? FindCommonTarget(Entity self)
    {
        return FindTarget(self, true);
    }

    private Entity? FindTarget(Entity self, bool withMoveTargets)
    {
        for (int i = 0; i < _members.Count; i++)
        {
            if (_members[i].Id == self.Id)
            {
                continue;
            }
            Entity? m = _members[i].RefIfNotDead;
            if (m == null)
            {
                continue;
            }
            if (m.HasAttackTargets)
            {
                for (int id = 1; id <= Entity.NUM_BEHAVIOURS; id++)
                {
                    if (m.attackTargets.TryGetValue(id, out EntityReference r) && !r.IsDead)
                    {
                        return r.Ref;
                    }
                }
            }
            else if (withMoveTargets && m.HasMoveTargets)
            {
                return m.GetClosestMoveTarget();
            }
        }
        return null;
    }
}
