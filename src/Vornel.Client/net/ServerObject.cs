namespace Vornel;

/// <summary>
/// Stand-in until the server protocol lands: the base of objects filled from server JSON. Only the shape that the
/// application core uses.
/// </summary>
public abstract class ServerObject
{
    public virtual Dictionary<string, object?>? Serialize() => null;

    public virtual void Deserialize(Dictionary<string, object?>? data)
    {
    }
}
