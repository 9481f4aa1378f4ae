namespace Vornel;

/// <summary>Stand-in: a running mission's context.</summary>
public class MissionContext
{
    public string? uid;
}
