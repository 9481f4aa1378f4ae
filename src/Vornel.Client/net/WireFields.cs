using System.Text.Json.Nodes;
using Vornel.Engine;

namespace Vornel.Client.Net;

using Vornel.Client.Foundation;

/// <summary>Records as the plain dictionaries and lists the sockets write and read: a request's fields in their
/// order, and an event's data read as its record.</summary>
public static class WireFields
{
    public static Dictionary<string, object?> Of(object request)
    {
        var fields = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (key, value) in Wire.Fields(request))
            fields[key] = value switch
            {
                JsonNode node => Plain(node),
                List<JsonObject?> list => list.Select(o => o == null ? null : Plain(o)).ToList(),
                _ => value,
            };
        return fields;
    }

    /// <summary>A battle action as the match socket takes it: its "type", then the places it fills, in their order.</summary>
    public static Dictionary<string, object?> OfAction(MatchAction action)
    {
        var places = action.Places;
        var fields = new Dictionary<string, object?>(7, StringComparer.Ordinal) { ["type"] = action.Type };
        if (places.Data != null)
            fields["data"] = places.Data;
        if (places.Target1 is { } target1)
            fields["target1"] = target1;
        if (places.Target2 is { } target2)
            fields["target2"] = target2;
        if (places.Target3 is { } target3)
            fields["target3"] = target3;
        if (places.PId is { } pId)
            fields["pId"] = pId;
        return fields;
    }

    /// <summary>A plain value (text, number, flag, dictionary, list) as the node a record holds.</summary>
    public static JsonNode? Node(object? value) => value == null ? null : JsonNode.Parse(Json.Serialize(value));

    /// <summary>A record's node as the plain value the client's models read.</summary>
    public static object? Plain(JsonNode? node) => node == null ? null : Json.Deserialize(node.ToJsonString());

    /// <summary>A record's object as the dictionary the client's models read; null stays null.</summary>
    public static Dictionary<string, object?>? Dictionary(JsonObject? node) => Plain(node) as Dictionary<string, object?>;

    public static List<object?>? List(JsonArray? node) => Plain(node) as List<object?>;

    /// <summary>
    /// An event's data as its record, by the rules every server object is read by (<see cref="ServerObject"/>): a
    /// number may come as numeric text and is rounded half to even, a present null reads as 0 or false, a flag is
    /// also a number or "True"/"False", and a value that does not convert fails, and the event with it. A key the
    /// data does not hold leaves its field null; data that is absent reads as a record of nulls.
    /// </summary>
    /// <param name="skipMalformed">A value that does not convert reads as absent instead.</param>
    public static T Read<T>(Dictionary<string, object?>? data, bool skipMalformed = false) where T : IHubEvent =>
        (T)Read(typeof(T), data, skipMalformed);

    private static object Read(Type record, Dictionary<string, object?>? data, bool skipMalformed = false)
    {
        var fields = Wire.FieldsOf(record).ToArray();
        var values = new object?[fields.Length];
        for (var i = 0; i < fields.Length; i++)
        {
            var (key, type, spread) = fields[i];
            if (spread)
            {
                values[i] = data == null ? null : Rest(data, fields);
                continue;
            }
            if (data == null || !data.TryGetValue(key, out var value))
                continue;
            try
            {
                values[i] = Convert(type, value);
            }
            catch (Exception e) when (skipMalformed && e is FormatException or InvalidCastException or OverflowException)
            {
            }
        }
        return Wire.Make(record, values);
    }

    private static object? Convert(Type type, object? value)
    {
        if (type == typeof(string))
            return ServerObject.ToText(value);
        if (type == typeof(long?))
            return ServerObject.ToLong(value);
        if (type == typeof(bool?) || type == typeof(bool))
            return ServerObject.ToBool(value);
        if (type == typeof(GivenText?))
            return new GivenText(ServerObject.ToText(value));
        if (type == typeof(GivenNumber?))
            return new GivenNumber(value == null ? null : ServerObject.ToLong(value));
        if (type == typeof(JsonObject))
            return value is Dictionary<string, object?> ? Node(value) : null;
        if (type == typeof(JsonArray))
            return value is List<object?> ? Node(value) : null;
        if (type == typeof(JsonNode))
            return Node(value);
        if (Wire.ListOf(type) is { } element)
        {
            if (value is not List<object?> list)
                return null;
            var read = (System.Collections.IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
            foreach (var e in list)
                read.Add(e is Dictionary<string, object?> o ? Read(element, o) : null);
            return read;
        }
        throw new InvalidOperationException($"no reading for {type.Name}");
    }

    private static JsonObject Rest(Dictionary<string, object?> data, (string Key, Type Type, bool Spread)[] fields)
    {
        var rest = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (key, value) in data)
            if (!fields.Any(f => !f.Spread && f.Key == key))
                rest[key] = value;
        return (JsonObject)Node(rest)!;
    }

    /// <summary>A whole number a field of 32 bits holds; beyond it the event fails, as every reader does.</summary>
    public static int Int(long? value) => checked((int)(value ?? 0));
}
