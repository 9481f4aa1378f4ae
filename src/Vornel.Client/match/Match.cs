namespace Vornel;

/// <summary>The client's record of one match.</summary>
// Stand-in until the match runtime lands; the profile only holds two of them.
public class Match
{
    /// <summary>The map scene of the match (the loading state unloads it).</summary>
    public string map = "";
}
