using System.Text.RegularExpressions;

namespace Vornel.Server.Accounts;

/// <summary>Player names as the name-entry screen cleans them; the server cleans and checks them again, since a
/// client need not have done so.</summary>
public static partial class PlayerNames
{
    [GeneratedRegex(@"[\s]{2,}")]
    private static partial Regex WhiteRuns();

    [GeneratedRegex(@"[^\w\._]")]
    private static partial Regex Disallowed();

    public static string Clean(string name) => Disallowed().Replace(WhiteRuns().Replace(name.Trim(), " "), "");

    /// <summary>The cleaned name when its length lies within the limits, it shows something and nothing in it hides
    /// (a filler, a variation selector), else null. Its #tag tells it from a look-alike.</summary>
    public static string? Validate(string? name, int minLength, int maxLength)
    {
        if (name == null)
            return null;
        var cleaned = Clean(name);
        return cleaned.Length >= minLength && cleaned.Length <= maxLength && !NameForms.IsBlank(cleaned)
               && !NameForms.HasInvisible(cleaned) ? cleaned : null;
    }
}
