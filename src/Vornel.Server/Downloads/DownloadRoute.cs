using System.Text.Json.Nodes;

namespace Vornel.Server.Downloads;

/// <summary>
/// The start-up HTTP of the client: "/version.json" with the data version, and "/download/" serving a folder read
/// only (target stacks, maintenance flags, bundles) and, under the data version, the server's own tables. A path
/// resolves inside the folder or not at all.
/// </summary>
public static class DownloadRoute
{
    public const string Prefix = "/download/";

    public static void Map(IEndpointRouteBuilder app, ServerContext context)
    {
        app.MapGet("/version.json", (HttpContext http) =>
        {
            var record = new JsonObject
            {
                ["serverVersion"] = context.Options.DataVersion, ["maintenance"] = false, ["minClientVersion"] = 0,
            };
            return Answer(http, context, "application/json", System.Text.Encoding.UTF8.GetBytes(record.ToJsonString()));
        });
        app.MapGet(Prefix + "{**path}", (HttpContext http, string? path) =>
        {
            var file = Resolve(context, path ?? "");
            return Answer(http, context, ContentType(file), file == null ? null : File.ReadAllBytes(file));
        });
    }

    /// <summary>The folder served: the option, else "downloads" beside the content tables' folder.</summary>
    public static string DownloadsFolder(ServerContext context) =>
        Path.GetFullPath(context.Options.DownloadsFolder ??
                         Path.Combine(Path.GetDirectoryName(Path.GetFullPath(context.Content.Folder)) ?? ".", "downloads"));

    /// <summary>
    /// The file for a path below "/download/": a table of the server's own under its data version, else a file of
    /// the folder. Null for anything else, including every path that would leave the folder.
    /// </summary>
    public static string? Resolve(ServerContext context, string path)
    {
        var segments = path.Split('/');
        if (segments.Any(s => !IsSafeSegment(s)))
            return null;
        var version = context.Options.DataVersion;
        if (version.Length > 0 && segments is [var v, "data", var name] && v == version && name.EndsWith(".json", StringComparison.Ordinal))
        {
            var table = Path.Combine(context.Content.Folder, name);
            if (File.Exists(table))
                return table;
        }
        return Inside(DownloadsFolder(context), segments);
    }

    private static bool IsSafeSegment(string segment) =>
        segment.Length is > 0 and <= 128 && segment is not ("." or "..") &&
        segment.All(c => !char.IsControl(c) && c is not ('\\' or ':' or '*' or '?' or '"' or '<' or '>' or '|'));

    /// <summary>The file at the segments below the root, when neither it nor a folder on the way links outside.</summary>
    private static string? Inside(string root, string[] segments)
    {
        var rootPrefix = Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar;
        var current = root;
        foreach (var segment in segments)
        {
            current = Path.Combine(current, segment);
            var info = new FileInfo(current);
            if (info.LinkTarget != null)
            {
                var target = info.ResolveLinkTarget(returnFinalTarget: true)?.FullName;
                if (target == null || !Path.GetFullPath(target).StartsWith(rootPrefix, StringComparison.Ordinal))
                    return null;
            }
        }
        var full = Path.GetFullPath(current);
        return full.StartsWith(rootPrefix, StringComparison.Ordinal) && File.Exists(full) ? full : null;
    }

    private static string ContentType(string? file) => Path.GetExtension(file) switch
    {
        ".json" => "application/json",
        ".txt" => "text/plain; charset=utf-8",
        _ => "application/octet-stream",
    };

    /// <summary>The body, or 404; with the scripted fault of the path, when tests set one.</summary>
    private static async Task Answer(HttpContext http, ServerContext context, string contentType, byte[]? body)
    {
        var fault = context.Options.DownloadFaults?.Take(http.Request.Path.Value ?? "");
        var response = http.Response;
        if (fault?.Hold is { } hold)
            await hold.WaitAsync(http.RequestAborted);
        if (fault is { Abort: true })
        {
            http.Abort();
            return;
        }
        if (fault?.Status is { } status)
        {
            response.StatusCode = status;
            await response.WriteAsync("scripted failure", http.RequestAborted);
            return;
        }
        if (body == null)
        {
            response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        if (fault?.Alter is { } alter)
            body = alter(body);
        response.ContentType = contentType;
        response.ContentLength = body.Length;
        response.Headers.CacheControl = "no-store";
        if (fault?.CutAfter is { } cut)
        {
            await response.Body.WriteAsync(body.AsMemory(0, (int)Math.Min(cut, body.Length)), http.RequestAborted);
            await response.Body.FlushAsync(http.RequestAborted);
            http.Abort();
            return;
        }
        if (fault?.PauseAfter is { } pause && pause < body.Length)
        {
            await response.Body.WriteAsync(body.AsMemory(0, (int)pause), http.RequestAborted);
            await response.Body.FlushAsync(http.RequestAborted);
            if (fault.Resume is { } resume)
                await resume.WaitAsync(http.RequestAborted);
            await response.Body.WriteAsync(body.AsMemory((int)pause), http.RequestAborted);
            return;
        }
        await response.Body.WriteAsync(body, http.RequestAborted);
    }
}
