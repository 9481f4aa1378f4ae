namespace Vornel;

/// <summary>Stand-in until the alliance screens land: the alliance tab's sub-screens.</summary>
public class AllianceMainControl
{
    public enum AllianceTab
    {
        CreateOrDetails = 0,
        Search = 1,
        Chat = 2,
        None = 3,
    }
}
