using System.Text.Json.Nodes;
using Vornel.Engine;
using Vornel.Protocol;

namespace Vornel;

/// <summary>A request record as the dictionary the sockets write: its fields in their order, objects and arrays as
/// the plain dictionaries and lists the client's JSON writer takes.</summary>
public static class WireFields
{
    public static Dictionary<string, object?> Of(object request)
    {
        var fields = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (key, value) in Wire.Fields(request))
            fields[key] = value is JsonNode node ? Json.Deserialize(node.ToJsonString()) : value;
        return fields;
    }

    /// <summary>A plain value (text, number, flag, dictionary, list) as the node a record holds.</summary>
    public static JsonNode? Node(object? value) => value == null ? null : JsonNode.Parse(Json.Serialize(value));
}
