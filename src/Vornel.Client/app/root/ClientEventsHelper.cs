namespace Vornel;

/// <summary>The in-app event bus between screens and application states.</summary>
// Stub until the application core lands: the one event the deck editing raises.
public class ClientEventsHelper
{
    /// <summary>A deck position was edited (position, card uid) and the edit is not sent yet.</summary>
    public Action<int, string>? onEditDeck;
}
