using Vornel.Engine;

namespace Vornel;

/// <summary>Stand-in: one player's panel of the results popup, with the node its emote bubbles sit on.</summary>
public class MatchEndPlayerPanelControl : Control
{
    /// <summary>The simulation player id the panel shows; none for an empty panel.</summary>
    public int? PlayerId;

    public Transform? emoteRoot;
}
