/*
 * Requests the version record and download files from a test server over real HTTP.
 * InitializeAsync fills a temporary folder, puts a secret file beside it and only then starts the
 * server; xUnit makes a new instance for each case, so no case sees another's files or faults. The
 * tests and the running server share the options and the DownloadFaults object, which is how a
 * test changes the version or scripts a failure between requests. The last test sends no request
 * and checks only how options are parsed.
 */
using System.Net;
using System.Text.Json.Nodes;
using Vornel.Server.Downloads;

namespace Vornel.Server.Tests;

/// <summary>The start-up HTTP: the version record, the read-only downloads folder and its scripted failures.</summary>
public sealed class DownloadRouteTests : IAsyncLifetime
{
    private readonly string _downloads = Path.Combine(Path.GetTempPath(), "vornel-downloads-" + Guid.NewGuid().ToString("N"));
    private readonly HttpClient _http = new() { Timeout = TestServer.Wait };
    private readonly DownloadFaults _faults = new();
    private TestServer _server = null!;

    public async Task InitializeAsync()
    {
        Write("1/target.txt", "qa");
        Write("stacks/qa/maintenance.txt", "1");
        Write("1/Unknown/Bundles/art", "zip bytes");
        Write("W/data/cards.json", "{\"from\":\"folder\"}");
        // The secret lies outside the folder, yet its full path begins with the folder's path. A
        // check that compares only the start of the two strings would let it through.
        File.WriteAllText(_downloads + "-secret.txt", "secret");
        _server = await TestServer.StartAsync(configure: o =>
        {
            o.DownloadsFolder = _downloads;
            o.DataVersion = "V";
            o.DownloadFaults = _faults;
        });
    }

    /// <summary>
    /// The server stops before its folder goes. The recursive delete removes a symbolic link itself
    /// and does not follow it, which matters because one test links the folder to the whole
    /// temporary directory.
    /// </summary>
    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _http.Dispose();
        Directory.Delete(_downloads, true);
        File.Delete(_downloads + "-secret.txt");
    }

    private void Write(string path, string text)
    {
        var file = Path.Combine(_downloads, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    private async Task<(HttpStatusCode Status, string Body)> GetAsync(string pathAndQuery)
    {
        using var response = await _http.GetAsync(_server.HttpUri(pathAndQuery));
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// The version is changed on the running server, so the second answer can be empty only if the
    /// record is built from the options at each request and not kept from start-up.
    /// </summary>
    [Fact]
    public async Task TheVersionRecordReportsTheDataVersionSetAtEachRequest()
    {
        var record = JsonNode.Parse((await GetAsync("/version.json")).Body)!;
        Assert.Equal("""{"serverVersion":"V","maintenance":false,"minClientVersion":0}""", record.ToJsonString());
        _server.Host.Context.Options.DataVersion = "";
        Assert.Equal("", (string)JsonNode.Parse((await GetAsync("/version.json")).Body)!["serverVersion"]!);
    }

    /// <summary>
    /// W is not the server's data version, so its cards.json comes from the folder. A directory
    /// such as /download/1 is not found, just like a missing file. The escapes %2F and %5C put a
    /// slash or backslash inside one URL segment, so the path shows its parts only once it is
    /// decoded.
    /// </summary>
    [Theory]
    [InlineData("/download/1/target.txt", HttpStatusCode.OK, "qa")]
    [InlineData("/download/stacks/qa/maintenance.txt", HttpStatusCode.OK, "1")]
    [InlineData("/download/1/Unknown/Bundles/art", HttpStatusCode.OK, "zip bytes")]
    [InlineData("/download/W/data/cards.json", HttpStatusCode.OK, "{\"from\":\"folder\"}")]
    [InlineData("/download/2/target.txt", HttpStatusCode.NotFound, "")]
    [InlineData("/download/1", HttpStatusCode.NotFound, "")]
    [InlineData("/download/V/data/nothing.json", HttpStatusCode.NotFound, "")]
    [InlineData("/download/..%2F..%2Fetc%2Fpasswd", HttpStatusCode.NotFound, "")]
    [InlineData("/download/%2E%2E/%2E%2E/etc/hostname", HttpStatusCode.NotFound, "")]
    [InlineData("/download/1%5C..%5C..%5Csecret.txt", HttpStatusCode.NotFound, "")]
    [InlineData("/download/%2Fetc%2Fhostname", HttpStatusCode.NotFound, "")]
    [InlineData("/download/C:%2Fwindows", HttpStatusCode.NotFound, "")]
    public async Task TheFolderIsServedAsItStandsAndNothingOutsideIt(string path, HttpStatusCode status, string body)
    {
        var (got, text) = await GetAsync(path);
        Assert.Equal(status, got);
        if (status == HttpStatusCode.OK)
            Assert.Equal(body, text);
        Assert.DoesNotContain("secret", text);
    }

    [Fact]
    public async Task UnderItsDataVersionTheServerServesItsOwnTablesAndLinksOutOfTheFolderAreRefused()
    {
        var (status, body) = await GetAsync("/download/V/data/cards.json");
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(File.ReadAllText(Path.Combine(TestServer.FixtureContent, "cards.json")), body);

        // Both links lead to a file that exists, so a 404 here means the link was refused and not
        // that its target was missing.
        File.CreateSymbolicLink(Path.Combine(_downloads, "1", "link.txt"), _downloads + "-secret.txt");
        Directory.CreateSymbolicLink(Path.Combine(_downloads, "up"), Path.GetTempPath());
        Assert.Equal(HttpStatusCode.NotFound, (await GetAsync("/download/1/link.txt")).Status);
        Assert.Equal(HttpStatusCode.NotFound, (await GetAsync("/download/up/" + Path.GetFileName(_downloads) + "-secret.txt")).Status);

        using var post = await _http.PostAsync(_server.HttpUri("/download/1/target.txt"), new StringContent("x"));
        Assert.Equal(HttpStatusCode.MethodNotAllowed, post.StatusCode);
        Assert.Equal("qa", (await GetAsync("/download/1/target.txt")).Body);
    }

    [Fact]
    public async Task ScriptedFaultsHoldForTheirRequestsAndEveryRequestIsRecorded()
    {
        var path = "/download/1/Unknown/Bundles/art";
        _faults.Set(path, new DownloadFault { Status = 500, Times = 1 });
        _faults.Set("/version.json", new DownloadFault { Alter = _ => "<html>maintenance</html>"u8.ToArray() });
        Assert.Equal(HttpStatusCode.InternalServerError, (await GetAsync(path)).Status);
        Assert.Equal((HttpStatusCode.OK, "zip bytes"), await GetAsync(path));
        Assert.Equal("<html>maintenance</html>", (await GetAsync("/version.json")).Body);

        // GetStringAsync reads the whole body, so losing the connection after 3 of the 9 bytes
        // surfaces as an exception and not as a short text.
        _faults.Set(path, new DownloadFault { CutAfter = 3 });
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => _http.GetStringAsync(_server.HttpUri(path)));
        _faults.Set(path, new DownloadFault { Abort = true });
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => _http.GetStringAsync(_server.HttpUri(path)));

        var release = new TaskCompletionSource();
        _faults.Set(path, new DownloadFault { Hold = release.Task, Times = 1 });
        var held = _http.GetStringAsync(_server.HttpUri(path));
        // This is the fifth request to the path, after the 500, the normal answer, the cut and the
        // abort. Waiting for the count first proves the server has the request, so an unfinished
        // task means it is held and not merely late in arriving.
        Assert.True(SpinWait.SpinUntil(() => _faults.Count(path) == 5, TestServer.Wait));
        Assert.False(held.IsCompleted);
        release.SetResult();
        Assert.Equal("zip bytes", await held);

        Assert.Equal(5, _faults.Count(path));
        Assert.Equal(new[] { path, path, "/version.json", path, path, path }, _faults.Requests);
    }

    [Fact]
    public void TheOptionsSetTheFolderAndTheVersionAndNoneReachesTheFaults()
    {
        var env = new Dictionary<string, string> { ["VORNEL_DATA_VERSION"] = "7", ["VORNEL_DOWNLOADS"] = "/srv/d" };
        // The command line wins over the environment for the version, 2026.1-b over 7, while the
        // folder has no argument and falls back to its variable.
        var o = ServerOptions.Parse(["--data-version", "2026.1-b"], k => env.GetValueOrDefault(k), out var rest);
        Assert.Equal(("2026.1-b", "/srv/d"), (o.DataVersion, o.DownloadsFolder));
        Assert.Empty(rest);
        Assert.Null(o.DownloadFaults);
        var defaults = ServerOptions.Parse([], _ => null, out _);
        Assert.Equal(("", null), (defaults.DataVersion, defaults.DownloadsFolder));
        foreach (var bad in new[] { "../x", "a/b", "v 1", "" + new string('9', 65) })
            Assert.Throws<ArgumentException>(() => ServerOptions.Parse(["--data-version", bad], _ => null, out _));
        // An option the parser does not know is handed back in rest together with its value.
        ServerOptions.Parse(["--download-faults", "x"], _ => null, out rest);
        Assert.Equal(new[] { "--download-faults", "x" }, rest);
    }
}
