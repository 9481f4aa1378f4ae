using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json.Nodes;
using Vornel.Server.Content;

namespace Vornel.Server.Net;

/// <summary>
/// The numbers of the clients' requests, on either socket, read one way: a whole number is a JSON number without a
/// fraction. Text, booleans and fractions are not numbers here and are never rounded, so that 10.4 copies or slot
/// 1.4 cannot pass for 10 or 1.
/// </summary>
public static class RequestArguments
{
    /// <summary>A whole number within a range, or null: absent, not a number, a fraction or out of range.</summary>
    public static long? WholeNumber(JsonObject request, string key, long min, long max) =>
        Json.AsWholeNumber(request[key]) is { } n && n >= min && n <= max ? n : null;

    /// <summary>A request record's whole number within a range, or null.</summary>
    public static long? Within(long? n, long min, long max) => n >= min && n <= max ? n : null;

    /// <summary>As <see cref="Within"/>, for a number the server keeps as 32 bits.</summary>
    public static int? Int(long? n, int min, int max) => n >= min && n <= max ? (int)n : null;

    public static int? Int(JsonObject request, string key, int min, int max) =>
        WholeNumber(request, key, min, max) is { } n ? (int)n : null;

    private static readonly ConditionalWeakTable<JsonObject, Dictionary<string, string>> Repaired = new();

    /// <summary>Free text a player writes for others to read (a description, a chat line): the string, or, where the
    /// message held one with a lone surrogate escape, that text without the lone units. Identities and names are
    /// read with <see cref="Json.AsString"/>, for which such a text is absent.</summary>
    public static string? Text(JsonObject request, string key) =>
        Json.AsString(request[key]) ?? (Repaired.TryGetValue(request, out var texts) ? texts.GetValueOrDefault(key) : null);

    internal static void KeepRepaired(JsonObject owner, string key, string text) =>
        Repaired.GetOrCreateValue(owner)[key] = text;

    /// <summary>The text of a JSON string token, its quotes and escapes as written, with every unpaired surrogate
    /// left out.</summary>
    internal static string WithoutLoneSurrogates(string token)
    {
        var units = new StringBuilder(token.Length);
        for (var i = 1; i < token.Length - 1; i++)
        {
            var c = token[i];
            if (c == '\\')
            {
                var escape = token[++i];
                c = escape switch
                {
                    'b' => '\b', 'f' => '\f', 'n' => '\n', 'r' => '\r', 't' => '\t',
                    'u' => (char)Convert.ToUInt16(token.Substring(i + 1, 4), 16),
                    _ => escape,
                };
                if (escape == 'u')
                    i += 4;
            }
            units.Append(c);
        }
        var text = new StringBuilder(units.Length);
        for (var i = 0; i < units.Length; i++)
        {
            if (char.IsHighSurrogate(units[i]) && i + 1 < units.Length && char.IsLowSurrogate(units[i + 1]))
                text.Append(units[i]).Append(units[++i]);
            else if (!char.IsSurrogate(units[i]))
                text.Append(units[i]);
        }
        return text.ToString();
    }
}
