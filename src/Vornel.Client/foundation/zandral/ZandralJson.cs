/*
 * Parses JSON text into plain collections and values that outlive the parser's document.
 * ParseObject checks that the root is an object, then Convert walks the tree recursively.
 */
using System.Text.Json;

namespace Zandral;

/// <summary>Reads a property file's text into ordered maps, lists, long, double, bool and string.</summary>
internal static class ZandralJson
{
    public static Dictionary<string, object?> ParseObject(Zandral file, string text)
    {
        // Malformed text, or nesting deeper than 256 levels, raises the parser's own JsonException
        // rather than a ZandralException.
        using var document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 256 });
        if (document.RootElement.ValueKind != JsonValueKind.Object)
            throw new ZandralException(file, "the property file must hold one JSON object");
        return (Dictionary<string, object?>)Convert(document.RootElement)!;
    }

    private static object? Convert(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                var map = new Dictionary<string, object?>();
                // Assigning through the indexer lets the last of duplicate names win instead of
                // throwing.
                foreach (var member in element.EnumerateObject())
                    map[member.Name] = Convert(member.Value);
                return map;
            case JsonValueKind.Array:
                var list = new List<object?>(element.GetArrayLength());
                foreach (var item in element.EnumerateArray())
                    list.Add(Convert(item));
                return list;
            case JsonValueKind.String:
                return element.GetString();
            case JsonValueKind.Number:
                // The cast to object keeps whole numbers as long; without it the conditional would
                // widen both branches to double. 5 gives a long, while 5.0 or a number beyond the
                // long range gives a double.
                return element.TryGetInt64(out var whole) ? (object)whole : element.GetDouble();
            case JsonValueKind.True:
                return true;
            case JsonValueKind.False:
                return false;
            default:
                return null;
        }
    }
}
