using Vornel.Sim;

namespace Vornel.Client.Scripted;

using Vornel.Client.Data;
using Vornel.Client.Ui.Hud;

/// <summary>What a mission's or battle tutorial's script reads and sets of the offline battle it runs in.</summary>
public interface ILocalPlayState
{
    /// <summary>The simulation's options, set by the script before the battle starts.</summary>
    SimulationOptions? options { get; set; }

    MissionData.Difficulty Difficulty { get; }

    /// <summary>The battle's HUD, once its play sequence has made it.</summary>
    PlayControl? playControl { get; }

    /// <summary>The play sequence's segment ("load", "warmup", "play", ...), once it runs.</summary>
    string? SequenceSegment { get; }

    /// <summary>False while the script's intro holds the battle back.</summary>
    bool IntroCompleted { get; set; }
}
