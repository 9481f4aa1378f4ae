namespace Vornel;

/// <summary>Stub until the match runtime lands: the answer to "MatchAuth" on the match socket.</summary>
public class MatchSocketAuthEvent : ServerEvent
{
    public bool isSuccess;

    public override void Deserialize(Dictionary<string, object?>? source) =>
        UpdateFromSource(source, "success", ref isSuccess);
}
