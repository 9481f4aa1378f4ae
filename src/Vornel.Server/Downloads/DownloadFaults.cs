using System.Collections.Concurrent;

namespace Vornel.Server.Downloads;

/// <summary>
/// Failures scripted per request path ("/version.json", "/download/1/target.txt") for tests of the client's
/// start-up, and the paths asked for, in arrival order. Reached only from code: no option or request sets it.
/// </summary>
public sealed class DownloadFaults
{
    private readonly ConcurrentDictionary<string, DownloadFault> _faults = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> _requests = new();

    /// <summary>Every path asked for, in order.</summary>
    public IReadOnlyList<string> Requests => _requests.ToArray();

    /// <summary>How many times the path was asked for.</summary>
    public int Count(string path) => _requests.Count(p => p == path);

    public void Set(string path, DownloadFault fault) => _faults[path] = fault;

    public void Clear(string path) => _faults.TryRemove(path, out _);

    public void ClearAll() => _faults.Clear();

    /// <summary>Records the request and takes one use of its fault, if any.</summary>
    internal DownloadFault? Take(string path)
    {
        _requests.Enqueue(path);
        if (!_faults.TryGetValue(path, out var fault))
            return null;
        if (Interlocked.Decrement(ref fault.remaining) < 0)
        {
            _faults.TryRemove(new KeyValuePair<string, DownloadFault>(path, fault));
            return null;
        }
        return fault;
    }
}

/// <summary>What goes wrong with the answer to one path; the parts combine, in the order listed.</summary>
public sealed class DownloadFault
{
    internal int remaining = int.MaxValue;

    /// <summary>For how many requests the fault holds; the later ones are answered normally.</summary>
    public int Times
    {
        get => remaining;
        init => remaining = value;
    }

    /// <summary>Nothing is sent until this completes.</summary>
    public Task? Hold { get; init; }

    /// <summary>The connection is dropped without an answer.</summary>
    public bool Abort { get; init; }

    /// <summary>Answered with this status and a short text in place of the file.</summary>
    public int? Status { get; init; }

    /// <summary>The body sent in place of the file's (the length announced is the new one's).</summary>
    public Func<byte[], byte[]>? Alter { get; init; }

    /// <summary>The whole length is announced, this many bytes are sent, then the connection is dropped.</summary>
    public long? CutAfter { get; init; }

    /// <summary>This many bytes are sent at once, the rest when <see cref="Resume"/> completes.</summary>
    public long? PauseAfter { get; init; }

    public Task? Resume { get; init; }
}
