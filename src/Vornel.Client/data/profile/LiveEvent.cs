namespace Vornel;

/// <summary>Stand-in until the player profile lands: a live event.</summary>
public class LiveEvent : ServerObject
{
}
