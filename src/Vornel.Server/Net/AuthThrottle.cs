using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;

namespace Vornel.Server.Net;

/// <summary>Limits guessing of match-socket secrets by the guesser, never by the account guessed at: a connection
/// that fails a few times is closed, and an address that fails too often within a sliding window has every attempt
/// refused unchecked until the window has passed. Account ids are public (every match record holds them), so a
/// lock per account would let anyone keep its owner out. The warnings are themselves rate-limited, so that a flood
/// of guesses neither finds a secret nor floods the log. Account ids reach the log only as a short hash: a client
/// may put anything there, the secret included.</summary>
public sealed class AuthThrottle(ServerContext server)
{
    /// <summary>Failed attempts one connection may make before it is closed.</summary>
    public const int FailuresPerConnection = 8;

    /// <summary>Failed attempts one source address may make within <see cref="WindowMs"/> before every attempt from
    /// it is refused unchecked until the window has passed.</summary>
    public const int FailuresPerAddress = 20;

    public const long WindowMs = 60_000;

    /// <summary>Shortest time between two refusal warnings; the ones in between are counted in the next.</summary>
    public const long WarningIntervalMs = 1_000;

    private const int MaxTracked = 4096;

    private readonly Lock _gate = new();
    private readonly Dictionary<string, Queue<long>> _failures = new(StringComparer.Ordinal);
    private long? _lastWarningMs;
    private int _suppressed;

    /// <summary>A short, stable name for client-given account text, fit for the log.</summary>
    public static string LogName(string? text) =>
        text == null ? "(none)" : "#" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)))[..10];

    /// <summary>The key a source address is counted under: an IPv4 address as it is (also when mapped into IPv6),
    /// an IPv6 address by its /64 network, which one host usually holds whole.</summary>
    public static string SourceKey(IPAddress? address)
    {
        if (address == null)
            return "unknown";
        if (address.IsIPv4MappedToIPv6)
            address = address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetworkV6)
            return address.ToString();
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }

    /// <summary>Whether attempts from this source are being refused unchecked.</summary>
    public bool IsLocked(string source)
    {
        var now = server.Clock();
        lock (_gate)
            return _failures.TryGetValue(source, out var times) && Live(times, now) >= FailuresPerAddress;
    }

    public void RecordFailure(string source)
    {
        var now = server.Clock();
        lock (_gate)
        {
            if (!_failures.TryGetValue(source, out var times))
            {
                if (_failures.Count >= MaxTracked)
                    Prune(now);
                times = new Queue<long>();
                _failures[source] = times;
            }
            if (Live(times, now) < FailuresPerAddress)
                times.Enqueue(now);
        }
    }

    /// <summary>Logs one refusal, unless another was logged less than a second ago.</summary>
    public void WarnRefused(long connectionId, string? accountText, string why)
    {
        var now = server.Clock();
        int suppressed;
        lock (_gate)
        {
            if (now - _lastWarningMs < WarningIntervalMs)
            {
                _suppressed++;
                return;
            }
            _lastWarningMs = now;
            suppressed = _suppressed;
            _suppressed = 0;
        }
        server.Log.LogWarning("match connection {Id}: authentication refused for account {Account} ({Why}){More}",
            connectionId, LogName(accountText), why, suppressed > 0 ? $"; {suppressed} more refusals not logged" : "");
    }

    private static int Live(Queue<long> times, long now)
    {
        while (times.Count > 0 && now - times.Peek() >= WindowMs)
            times.Dequeue();
        return times.Count;
    }

    private void Prune(long now)
    {
        foreach (var key in _failures.Where(p => Live(p.Value, now) == 0).Select(p => p.Key).ToList())
            _failures.Remove(key);
        // Still full: forget the oldest half rather than grow without end.
        if (_failures.Count >= MaxTracked)
            foreach (var key in _failures.OrderBy(p => p.Value.Peek()).Take(MaxTracked / 2).Select(p => p.Key).ToList())
                _failures.Remove(key);
    }
}
