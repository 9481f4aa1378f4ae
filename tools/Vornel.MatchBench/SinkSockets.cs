using System.Net.WebSockets;
using Vornel.Server;
using Vornel.Server.Matches;
using Vornel.Server.Net;

namespace Vornel.MatchBench;

/// <summary>Match sockets that take every frame and read nothing: the server's whole sending path (framing, the
/// outgoing queues, the writer tasks, the WebSocket's own framing) runs as for a player, without the kernel.</summary>
internal sealed class SinkSockets : IAsyncDisposable
{
    private readonly CancellationTokenSource _stop = new();
    private readonly List<(MatchSession Session, SinkStream Stream, Task Run)> _sockets = [];

    /// <summary>Every seat of the match gets a receiver of its own, as if both players were connected.</summary>
    public void Attach(ServerContext server, Match match)
    {
        foreach (var seat in match.Seats)
        {
            var stream = new SinkStream();
            var socket = WebSocket.CreateFromStream(stream,
                new WebSocketCreationOptions { IsServer = true, KeepAliveInterval = TimeSpan.Zero });
            var session = new MatchSession(socket, server);
            _sockets.Add((session, stream, session.RunAsync(_stop.Token)));
            match.Attach(seat, session);
        }
    }

    /// <summary>Once the matches run (AI players start at once), every receiver asks for the stream from the
    /// start, as "MatchStart" does.</summary>
    public void Stream(IEnumerable<Match> matches)
    {
        foreach (var match in matches)
        {
            while (match.Phase == MatchPhase.WaitingForPlayers)
                Thread.Sleep(1);
            foreach (var seat in match.Seats)
                match.Start(seat, 0);
        }
    }

    /// <summary>Bytes the sockets were handed, WebSocket framing included.</summary>
    public long BytesWritten => _sockets.Sum(s => s.Stream.Written);

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        foreach (var s in _sockets)
            s.Stream.Dispose();
        await Task.WhenAll(_sockets.Select(s => s.Run));
        _stop.Dispose();
    }

    private sealed class SinkStream : Stream
    {
        private readonly TaskCompletionSource<int> _ended = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private long _written;

        public long Written => Interlocked.Read(ref _written);
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

        // A peer that never speaks: reads end only when the socket goes.
        public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
            new(_ended.Task);

        public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
            _ended.Task;

        public override int Read(byte[] buffer, int offset, int count) => _ended.Task.GetAwaiter().GetResult();

        public override void Write(byte[] buffer, int offset, int count) => Interlocked.Add(ref _written, count);

        public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
        {
            Interlocked.Add(ref _written, buffer.Length);
            return ValueTask.CompletedTask;
        }

        public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken)
        {
            Interlocked.Add(ref _written, count);
            return Task.CompletedTask;
        }

        public override void Flush()
        {
        }

        public override Task FlushAsync(CancellationToken cancellationToken) => Task.CompletedTask;
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            _ended.TrySetResult(0);
            base.Dispose(disposing);
        }
    }
}
