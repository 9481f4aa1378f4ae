using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vornel.Protocol;

/// <summary>A game-socket request: a record whose fields are the request's arguments, in the order they are sent.</summary>
public interface IHubRequest
{
    /// <summary>The request's "command".</summary>
    static abstract string Name { get; }
}

/// <summary>The data of an event the server sends, by its "event" name.</summary>
public interface IHubEvent
{
    static abstract string Name { get; }
}

/// <summary>A second shape of an event whose senders write its fields in another order: the same event, by the
/// same name, written as that sender always wrote it.</summary>
public interface IHubEventShape : IHubEvent;

/// <summary>An object inside a message (a list's element) with fields of its own.</summary>
public interface IWireObject;

/// <summary>The wire name of a field whose name is not its parameter's in camel case.</summary>
[AttributeUsage(AttributeTargets.Parameter)]
public sealed class KeyAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

/// <summary>A field left out of the message when it is null, rather than sent as null.</summary>
[AttributeUsage(AttributeTargets.Parameter)]
public sealed class OmitNullAttribute : Attribute;

/// <summary>An object whose keys are written among the record's own, at the field's place (a sign-in's identity,
/// whose keys differ by platform); read back as every key no other field claims.</summary>
[AttributeUsage(AttributeTargets.Parameter)]
public sealed class SpreadAttribute : Attribute;

/// <summary>A whole number whose presence counts: the field itself null when the message has no such key, else
/// the number as read (null when it does not read, which a handler may refuse).</summary>
public readonly record struct GivenNumber(long? Value)
{
    public static implicit operator GivenNumber(long value) => new(value);
}

/// <summary>A text whose presence counts, as <see cref="GivenNumber"/>.</summary>
public readonly record struct GivenText(string? Value);

/// <summary>Free text a player writes for others to read: read through the reader's text rule (see
/// <see cref="Wire.Read{T}(JsonObject, Func{JsonObject, string, string?}?)"/>).</summary>
[AttributeUsage(AttributeTargets.Parameter)]
public sealed class FreeTextAttribute : Attribute;

/// <summary>A request's true/false field that holds something else than true or false: the request is refused
/// rather than read as either.</summary>
public sealed class WireValueException(string key) : FormatException($"\"{key}\" is neither true nor false")
{
    public string Key { get; } = key;
}

/// <summary>
/// Writes records as the wire has them and reads them back, one rule for both sides: a whole number is a JSON
/// number without a fraction (text, booleans and fractions read as absent, never rounded); a text field given
/// anything but a string reads as absent; a request's flag is true or false as written, false when absent, and
/// anything else throws <see cref="WireValueException"/>; an event's flag is true for true, a non-zero number or
/// the text "True"; objects and arrays are passed as they stand; a list of objects reads each element that is an
/// object as its record (null for any other). A field's value that does not read is null, as if it were absent.
/// </summary>
public static class Wire
{
    /// <summary>The wire name of a request or event record.</summary>
    public static string NameOf<T>() where T : IHubRequest => T.Name;

    public static string EventNameOf<T>() where T : IHubEvent => T.Name;

    /// <summary>Every request record of the contract, by its wire name.</summary>
    public static IReadOnlyDictionary<string, Type> Requests { get; } = RecordsOf(typeof(IHubRequest), nameof(NameOf));

    /// <summary>Every event record of the contract, by its wire name (its other shapes apart).</summary>
    public static IReadOnlyDictionary<string, Type> Events { get; } =
        RecordsOf(typeof(IHubEvent), nameof(EventNameOf), t => !typeof(IHubEventShape).IsAssignableFrom(t));

    /// <summary>Every event record by its wire name, with the other shapes some senders write.</summary>
    public static IReadOnlyDictionary<string, Type[]> EventShapes { get; } =
        RecordTypes(typeof(IHubEvent)).GroupBy(t => NameOf(t, nameof(EventNameOf)), StringComparer.Ordinal)
            .ToDictionary(g => g.Key, g => g.OrderBy(t => typeof(IHubEventShape).IsAssignableFrom(t)).ToArray(), StringComparer.Ordinal);

    private static Dictionary<string, Type> RecordsOf(Type kind, string nameOf, Func<Type, bool>? where = null) =>
        RecordTypes(kind).Where(where ?? (_ => true)).ToDictionary(t => NameOf(t, nameOf), t => t, StringComparer.Ordinal);

    private static IEnumerable<Type> RecordTypes(Type kind) =>
        typeof(Wire).Assembly.GetTypes().Where(t => t.IsClass && kind.IsAssignableFrom(t));

    private static string NameOf(Type record, string nameOf) =>
        (string)typeof(Wire).GetMethod(nameOf)!.MakeGenericMethod(record).Invoke(null, null)!;

    /// <summary>The fields of a record in their order, with their wire names; the nulls of omitted fields left out.
    /// Values are string, long, bool, double, a JSON node or a list of objects' JSON.</summary>
    public static List<KeyValuePair<string, object?>> Fields(object record)
    {
        var shape = ShapeOf(record.GetType());
        var fields = new List<KeyValuePair<string, object?>>(shape.Fields.Length);
        foreach (var f in shape.Fields)
        {
            var value = f.Property.GetValue(record);
            if (value == null && (f.OmitNull || f.Type == typeof(GivenNumber?) || f.Type == typeof(GivenText?)))
                continue;
            value = value switch
            {
                GivenNumber n => n.Value,
                GivenText t => t.Value,
                System.Collections.IList list => list.Cast<object?>().Select(e => e == null ? null : ToJson(e)).ToList(),
                _ => value,
            };
            if (f.Spread)
            {
                foreach (var (key, inner) in (JsonObject?)value ?? [])
                    fields.Add(new(key, inner));
                continue;
            }
            fields.Add(new(f.Key, value));
        }
        return fields;
    }

    /// <summary>The record as a JSON object (an event's data).</summary>
    public static JsonObject ToJson(object record)
    {
        var o = new JsonObject();
        foreach (var (key, value) in Fields(record))
            o[key] = value switch
            {
                null => null,
                JsonNode n => n.Parent == null ? n : n.DeepClone(),
                string s => JsonValue.Create(s),
                long l => JsonValue.Create(l),
                bool b => JsonValue.Create(b),
                double d => JsonValue.Create(d),
                List<JsonObject?> list => new JsonArray(list.Select(e => (JsonNode?)e).ToArray()),
                _ => throw new InvalidOperationException($"{record.GetType().Name}: no wire form for {value.GetType().Name}"),
            };
        return o;
    }

    /// <summary>Reads a record from a message. <paramref name="freeText"/> reads the fields marked
    /// <see cref="FreeTextAttribute"/> (the server mends lone surrogates there); without it they read as text.</summary>
    public static T Read<T>(JsonObject message, Func<JsonObject, string, string?>? freeText = null) =>
        (T)Read(typeof(T), message, freeText);

    public static object Read(Type type, JsonObject message, Func<JsonObject, string, string?>? freeText = null)
    {
        var shape = ShapeOf(type);
        var args = new object?[shape.Fields.Length];
        for (var i = 0; i < args.Length; i++)
        {
            var f = shape.Fields[i];
            var text = f.FreeText && freeText != null ? freeText(message, f.Key) : Text(message[f.Key]);
            args[i] = f.Spread ? Rest(shape, message)
                : f.Type == typeof(GivenNumber?) ? message.ContainsKey(f.Key) ? new GivenNumber(WholeNumber(message[f.Key])) : (object?)null
                : f.Type == typeof(GivenText?) ? message.ContainsKey(f.Key) ? new GivenText(text) : (object?)null
                : f.Type == typeof(string) ? text
                : f.StrictFlag ? StrictFlag(message, f.Key)
                : ReadValue(f.Type, message[f.Key]);
        }
        return shape.Constructor.Invoke(args);
    }

    /// <summary>A whole number: a JSON number without a fraction, within long.</summary>
    public static long? WholeNumber(JsonNode? node)
    {
        if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.Number)
            return null;
        if (v.TryGetValue<long>(out var l))
            return l;
        // A value made in memory rather than parsed keeps its own type.
        if (v.TryGetValue<int>(out var i))
            return i;
        if (v.TryGetValue<double>(out var f) && !v.TryGetValue<decimal>(out _))
            return double.IsFinite(f) && f == Math.Truncate(f) && f >= -9.2e18 && f <= 9.2e18 ? (long)f : null;
        return v.TryGetValue<decimal>(out var d) && d == decimal.Truncate(d) && d >= long.MinValue && d <= long.MaxValue
            ? (long)d
            : null;
    }

    public static string? Text(JsonNode? node) =>
        node is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;

    /// <summary>A request's flag: what the client sends is true or false, so only those read.</summary>
    private static bool StrictFlag(JsonObject message, string key)
    {
        if (!message.TryGetPropertyValue(key, out var node))
            return false;
        return node is JsonValue v && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False
            ? v.GetValueKind() == JsonValueKind.True
            : throw new WireValueException(key);
    }

    public static bool Flag(JsonNode? node)
    {
        if (node is not JsonValue v)
            return false;
        return v.GetValueKind() switch
        {
            JsonValueKind.True => true,
            JsonValueKind.Number => v.TryGetValue<long>(out var l) ? l != 0
                : v.TryGetValue<double>(out var d) && !double.IsNaN(d) && Math.Abs(d) < 9.2e18 && Math.Round(d, MidpointRounding.ToEven) != 0,
            JsonValueKind.String => bool.TryParse(v.GetValue<string>(), out var b) && b,
            _ => false,
        };
    }

    private static object? ReadValue(Type type, JsonNode? node)
    {
        if (type == typeof(string))
            return Text(node);
        if (type == typeof(long?))
            return WholeNumber(node);
        if (type == typeof(bool))
            return Flag(node);
        if (type == typeof(bool?))
            return node == null ? null : Flag(node);
        if (type == typeof(JsonNode))
            return node?.DeepClone();
        if (type == typeof(JsonObject))
            return (node as JsonObject)?.DeepClone();
        if (type == typeof(JsonArray))
            return (node as JsonArray)?.DeepClone();
        if (ListOf(type) is { } element)
        {
            if (node is not JsonArray array)
                return null;
            var list = (System.Collections.IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
            foreach (var e in array)
                list.Add(e is JsonObject o ? Read(element, o) : null);
            return list;
        }
        throw new InvalidOperationException($"no wire reading for {type.Name}");
    }

    /// <summary>The element type of a list-of-objects field.</summary>
    public static Type? ListOf(Type type) =>
        type.IsGenericType && type.GetGenericTypeDefinition() == typeof(IReadOnlyList<>)
        && typeof(IWireObject).IsAssignableFrom(type.GetGenericArguments()[0]) ? type.GetGenericArguments()[0] : null;

    /// <summary>A record's fields: wire name, type, and whether it holds the keys no other field claims.</summary>
    public static IEnumerable<(string Key, Type Type, bool Spread)> FieldsOf(Type record) =>
        ShapeOf(record).Fields.Select(f => (f.Key, f.Type, f.Spread));

    /// <summary>Makes a record from its fields' values, in their order.</summary>
    public static object Make(Type record, object?[] values) => ShapeOf(record).Constructor.Invoke(values);

    private static JsonObject Rest(Shape shape, JsonObject message)
    {
        var rest = new JsonObject();
        foreach (var (key, value) in message)
            if (key is not ("command" or "cmdId") && !shape.Fields.Any(f => !f.Spread && f.Key == key))
                rest[key] = value?.DeepClone();
        return rest;
    }

    private sealed record Field(string Key, Type Type, PropertyInfo Property, bool OmitNull, bool FreeText, bool Spread)
    {
        public bool StrictFlag { get; init; }
    }

    private sealed record Shape(ConstructorInfo Constructor, Field[] Fields);

    private static readonly ConcurrentDictionary<Type, Shape> Shapes = new();

    private static Shape ShapeOf(Type type) => Shapes.GetOrAdd(type, static t =>
    {
        var ctor = t.GetConstructors().OrderByDescending(c => c.GetParameters().Length).First();
        var fields = ctor.GetParameters().Select(p =>
        {
            var key = p.GetCustomAttribute<KeyAttribute>()?.Name ?? char.ToLowerInvariant(p.Name![0]) + p.Name[1..];
            var property = t.GetProperty(p.Name!) ?? throw new InvalidOperationException($"{t.Name}.{p.Name}: no property");
            var fieldType = p.ParameterType;
            if (fieldType != typeof(string) && fieldType != typeof(long?) && fieldType != typeof(bool) && fieldType != typeof(bool?)
                && fieldType != typeof(JsonNode) && fieldType != typeof(JsonObject) && fieldType != typeof(JsonArray)
                && fieldType != typeof(GivenNumber?) && fieldType != typeof(GivenText?) && ListOf(fieldType) == null)
                throw new InvalidOperationException($"{t.Name}.{p.Name}: {fieldType.Name} has no wire form");
            return new Field(key, fieldType, property, p.GetCustomAttribute<OmitNullAttribute>() != null,
                p.GetCustomAttribute<FreeTextAttribute>() != null, p.GetCustomAttribute<SpreadAttribute>() != null)
            {
                StrictFlag = fieldType == typeof(bool) && typeof(IHubRequest).IsAssignableFrom(t),
            };
        }).ToArray();
        return new Shape(ctor, fields);
    });
}
