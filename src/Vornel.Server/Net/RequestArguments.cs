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

    public static int? Int(JsonObject request, string key, int min, int max) =>
        WholeNumber(request, key, min, max) is { } n ? (int)n : null;
}
