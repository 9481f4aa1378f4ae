namespace Vornel.Server.Net;

/// <summary>Live connections: every open one (for shut-down) and, per account, its signed-in game socket and its
/// authenticated match socket.</summary>
public sealed class SessionRegistry
{
    private readonly Lock _gate = new();
    private readonly HashSet<SocketConnection> _open = [];
    private readonly Dictionary<string, GameSession> _game = new();
    private readonly Dictionary<string, MatchSession> _match = new();

    public void Opened(SocketConnection c)
    {
        lock (_gate)
            _open.Add(c);
    }

    public void Closed(SocketConnection c)
    {
        lock (_gate)
        {
            _open.Remove(c);
            foreach (var (account, s) in _game.Where(p => p.Value == c).ToList())
                _game.Remove(account);
            foreach (var (account, s) in _match.Where(p => p.Value == c).ToList())
                _match.Remove(account);
        }
    }

    public List<SocketConnection> All()
    {
        lock (_gate)
            return [.. _open];
    }

    /// <summary>Makes this the account's game socket; answers the one it replaces (and that account's match socket),
    /// which the caller closes.</summary>
    public (GameSession? Game, MatchSession? Match) BindGame(string accountId, GameSession session)
    {
        lock (_gate)
        {
            _game.TryGetValue(accountId, out var previous);
            _game[accountId] = session;
            if (previous == null || previous == session)
                return (null, null);
            _match.Remove(accountId, out var match);
            return (previous, match);
        }
    }

    public MatchSession? BindMatch(string accountId, MatchSession session)
    {
        lock (_gate)
        {
            _match.TryGetValue(accountId, out var previous);
            _match[accountId] = session;
            return previous == session ? null : previous;
        }
    }

    /// <summary>Every signed-in game connection.</summary>
    public List<GameSession> GameSessions()
    {
        lock (_gate)
            return [.. _game.Values];
    }

    public GameSession? GameOf(string accountId)
    {
        lock (_gate)
            return _game.GetValueOrDefault(accountId);
    }

    public MatchSession? MatchOf(string accountId)
    {
        lock (_gate)
            return _match.GetValueOrDefault(accountId);
    }
}
