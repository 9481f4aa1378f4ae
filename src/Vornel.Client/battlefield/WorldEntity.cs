namespace Vornel;

/// <summary>Stand-in until the battlefield view lands: the view-side entity of one simulation entity.</summary>
public class WorldEntity
{
    public int id;
    public string uid = "";
}
