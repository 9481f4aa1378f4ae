using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vornel.Server.Net;

/// <summary>
/// The crash-report endpoint: POST "/" with one JSON report. Only the level, hash and count are logged: the report
/// may name the player (its "user"), and that never reaches the log.
/// </summary>
public static class CrashReports
{
    /// <summary>Largest report read; a stack trace of a few hundred lines fits easily.</summary>
    public const int MaxBytes = 256 * 1024;

    public static void Map(WebApplication app, ServerContext context) =>
        app.MapPost("/", (HttpRequest request) => Receive(request, context));

    private static async Task<IResult> Receive(HttpRequest request, ServerContext context)
    {
        if (request.ContentLength > MaxBytes)
            return Results.StatusCode(StatusCodes.Status413PayloadTooLarge);
        var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int read;
        while ((read = await request.Body.ReadAsync(chunk)) > 0)
        {
            if (buffer.Length + read > MaxBytes)
                return Results.StatusCode(StatusCodes.Status413PayloadTooLarge);
            buffer.Write(chunk, 0, read);
        }
        JsonObject? report;
        try
        {
            report = JsonNode.Parse(buffer.ToArray()) as JsonObject;
        }
        catch (JsonException)
        {
            report = null;
        }
        if (report == null)
            return Results.BadRequest();
        context.Log.LogInformation("crash report {Level} {Hash} count {Count}",
            ServerContext.Printable(Content.Json.AsString(report["level"]), 16),
            ServerContext.Printable(Content.Json.AsString(report["hash"]), 16),
            Content.Json.AsLong(report["count"]) ?? 1);
        return Results.Text("");
    }
}
