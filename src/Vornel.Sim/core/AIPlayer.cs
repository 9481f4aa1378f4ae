using System.Collections.Generic;

namespace Vornel.Sim;

/// <summary>
/// The computer opponent of one player. Only its identity is here: it never thinks yet, so a
/// computer-controlled player is counted as such but sends no actions. Its goals arrive with the AI.
/// </summary>
public partial class AIPlayer
{
    public SimulationContext context;
    public Player playerData;
    public int skill;

    public AIPlayer(SimulationContext context, Player playerData, int skill)
    {
        this.context = context;
        this.playerData = playerData;
        this.skill = context.options != null && context.options.AISkill >= 0 ? context.options.AISkill : skill;
    }

    /// <summary>The action of this tick, or null.</summary>
    public Dictionary<string, object?>? Think()
    {
        return null;
    }

    public void Dispose()
    {
    }
}
