namespace Vornel;

/// <summary>The player's alliance.</summary>
// Stand-in: the members the match runtime reads, until the alliance model lands.
public class Alliance
{
    public readonly ObservableProperty<string?> id = new();
    public string? name;
    public readonly ObservableProperty<int> honor = new();

    public bool IsNull => string.IsNullOrEmpty(id.Value);
}
