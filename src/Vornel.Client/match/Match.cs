namespace Vornel;

/// <summary>The client's record of one match.</summary>
// Stand-in until the match runtime lands; the profile only holds two of them.
public class Match
{
}
