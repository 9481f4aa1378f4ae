using System.Collections.Generic;

namespace Vornel.Sim;

/// <summary>One side of a match, or the neutral side that owns the map's objects.</summary>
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
    public SimulationContext context;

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
}
