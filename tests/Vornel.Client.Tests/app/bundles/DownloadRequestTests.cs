/*
 * Runs single downloads over HTTP against a local server and checks what the request reports at
 * the end. The server is shared by all cases, so each one points it at its own temporary folder
 * and its own table of faults, and takes the faults away afterwards. A test sets a fault for the
 * file's path, starts the request and then runs the main thread's queue by hand until Completed is
 * raised. Holds and pauses are task sources that the test releases when the transfer should go on.
 */
using System.Net;
using System.Net.Sockets;
using Vornel.Engine.Core;
using Vornel.Server.Downloads;
using Vornel.Tests.App.Loading;
using Vornel.Tests.Shared;

namespace Vornel.Tests.App.Bundles;

using Vornel.Client.Data;

/// <summary>One streamed download against the local server: how each way a transfer can end is reported.</summary>
[Collection(GlobalState.Name)]
public sealed class DownloadRequestTests : IClassFixture<StartupServer>, System.IDisposable
{
    /// <summary>
    /// The same relative path serves as the file under the server's folder and as the end of the
    /// download address, so the two must stay equal.
    /// </summary>
    private const string FILE = "1/Unknown/Bundles/art";
    /// <summary>
    /// The cast keeps the low eight bits, so the bytes go round: index 37 gives 259, stored as 3. A
    /// body that is not uniform reveals fragments that are lost or out of order.
    /// </summary>
    private static readonly byte[] Body = Enumerable.Range(0, 3000).Select(i => (byte)(i * 7)).ToArray();

    private readonly StartupServer _server;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vornel-download-" + Guid.NewGuid().ToString("N"));
    private readonly DownloadFaults _faults = new();
    private readonly List<TaskCompletionSource> _holds = new();

    public DownloadRequestTests(StartupServer server)
    {
        _server = server;
        server.Options.DownloadsFolder = Path.Combine(_folder, "server");
        server.Options.DownloadFaults = _faults;
        Directory.CreateDirectory(Path.Combine(_folder, "server", "1/Unknown/Bundles"));
        File.WriteAllBytes(Path.Combine(_folder, "server", FILE), Body);
    }

    private string Address => $"http://{_server.Address}/download/{FILE}";
    private string Destination => Path.Combine(_folder, "cache", "Bundles", "art.download");

    public void Dispose()
    {
        // Requests still held on the server are let go before the folder is deleted. TrySetResult
        // accepts the ones a test has already released.
        foreach (var hold in _holds)
            hold.TrySetResult();
        _server.Options.DownloadFaults = null;
        try { Directory.Delete(_folder, true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Keeps the server from answering until the returned source is completed. Its continuations
    /// run asynchronously, so completing it does not run the server's code on the test's thread.
    /// </summary>
    private TaskCompletionSource Hold()
    {
        var hold = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _holds.Add(hold);
        _faults.Set("/download/" + FILE, new DownloadFault { Hold = hold.Task });
        return hold;
    }

    /// <summary>Runs what the transfer hands to the main thread until it has ended.</summary>
    private static List<DownloadRequest.DownloadRequestEventArgs> Run(DownloadRequest request, Action? started = null)
    {
        var ends = new List<DownloadRequest.DownloadRequestEventArgs>();
        // The handler is attached before Start so that no end can be missed. The started action
        // runs after Start but before the first turn of the main thread's queue.
        request.Completed += (_, e) => ends.Add(e);
        request.Start();
        started?.Invoke();
        Waits.Until(() => ends.Count > 0, MainThread.RunPending, "the transfer's end");
        // Anything still queued reaches no one else.
        for (var i = 0; i < 20; i++)
            MainThread.RunPending();
        return ends;
    }

    /// <summary>
    /// Port 0 lets the system pick a free port; stopping the listener leaves nothing listening
    /// there, so a connection to it is refused.
    /// </summary>
    private static int ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>
    /// The names select the address, the fault and the expected result in three switches. One that
    /// a switch does not mention takes its default: the normal address, no fault, or an error with
    /// any message.
    /// </summary>
    public static TheoryData<string> Outcomes => new()
    {
        "complete", "a second writer", "another status", "cut short", "folder removed", "refused", "timed out", "aborted",
        "not an address",
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Each_end_of_a_transfer_is_reported_once_with_its_reason(string outcome)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Destination)!);
        // A leftover file must be gone as soon as the request is constructed, while the server
        // must not be contacted before Start.
        File.WriteAllText(Destination, "an earlier attempt");
        var address = outcome switch
        {
            "refused" => $"http://127.0.0.1:{ClosedPort()}/download/{FILE}",
            "not an address" => "ftp://example.invalid/art",
            _ => Address,
        };
        var request = new DownloadRequest(address, Destination, useAlternateSSL: false);
        Assert.False(File.Exists(Destination));
        Assert.Equal(0, _faults.Count("/download/" + FILE));

        Action? started = null;
        switch (outcome)
        {
            case "a second writer":
                // The server is held while the destination is overwritten, so the other file is
                // certain to be there before any of the body arrives.
                var release = Hold();
                started = () =>
                {
                    File.WriteAllText(Destination, "another writer");
                    release.SetResult();
                };
                break;
            case "another status":
                _faults.Set("/download/" + FILE, new DownloadFault { Status = 404 });
                break;
            case "cut short":
                _faults.Set("/download/" + FILE, new DownloadFault { CutAfter = 100 });
                break;
            case "folder removed":
                started = () => Directory.Delete(Path.GetDirectoryName(Destination)!, true);
                break;
            case "timed out":
                Hold();
                request.Request!.Timeout = TimeSpan.FromMilliseconds(50);
                break;
            case "aborted":
                Hold();
                started = () => request.Request!.Abort();
                break;
        }
        var end = Assert.Single(Run(request, started));

        // A null message marks failures whose text is not fixed here, such as a refused
        // connection; for those it only has to be non-empty.
        var (error, message) = outcome switch
        {
            "complete" => (false, "OK"),
            "a second writer" => (true, DownloadRequest.SIZE_MISMATCH),
            "another status" => (true, "Not Found"),
            "folder removed" => (true, DownloadRequest.DIRECTORY_DELETED),
            "timed out" => (true, "Processing the request timed out."),
            "aborted" => (true, "Aborted."),
            _ => (true, null),
        };
        Assert.Equal((address, Destination, error), (end.Source, end.Destination, end.Error));
        if (message != null)
            Assert.Equal(message, end.Message);
        else
            Assert.NotEmpty(end.Message);
        Assert.Null(request.Request);
        if (outcome == "complete")
        {
            Assert.Equal(Body, File.ReadAllBytes(Destination));
            Assert.Equal((Body.Length, (long)Body.Length), (request.Progress, request.DownloadedBytes));
            Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(Body)), request.Sha256);
        }
    }

    [Fact]
    public void Progress_follows_the_reports_and_runs_ahead_of_the_fragments_written()
    {
        // The file is one fragment plus 300,000 bytes and the server pauses 200,000 bytes into the
        // second. At the pause Progress counts everything received, but only the first full
        // fragment is written; the last 100,000 bytes follow after the release.
        var big = new byte[DownloadRequest._fragmentsSize + 300_000];
        new Random(3).NextBytes(big);
        File.WriteAllBytes(Path.Combine(_folder, "server", FILE), big);
        var resume = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _holds.Add(resume);
        var pause = DownloadRequest._fragmentsSize + 200_000;
        _faults.Set("/download/" + FILE, new DownloadFault { PauseAfter = pause, Resume = resume.Task });
        // Nothing in this test creates the destination's folder, so the request has to do it.
        var request = new DownloadRequest(Address, Destination, true);
        Assert.Equal("art", request.Name);
        var ends = 0;
        request.Completed += (_, _) => ends++;
        request.Start();
        // Both numbers are awaited, because receiving and writing advance separately and either
        // may lag behind.
        Waits.Until(() => request.Progress >= pause && request.DownloadedBytes >= DownloadRequest._fragmentsSize,
            MainThread.RunPending, () => $"the transfer's pause: progress {request.Progress}, written {request.DownloadedBytes}");
        Assert.Equal((long)DownloadRequest._fragmentsSize, request.DownloadedBytes);
        Assert.Equal(DownloadRequest._fragmentsSize, new FileInfo(Destination).Length);
        Assert.Equal(0, ends);
        resume.SetResult();
        Waits.Until(() => ends > 0, MainThread.RunPending, "the transfer's end");
        Assert.Equal(big, File.ReadAllBytes(Destination));
    }
}
