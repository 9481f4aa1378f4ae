namespace Vornel.Server;

public sealed partial class ServerOptions
{
    /// <summary>Weight (bytes and parsed parts) one connection may read a second; a faster peer waits in its
    /// socket. Far above what a client sends.</summary>
    public long ReceiveWeightPerSecond { get; set; } = 2L << 20;

    /// <summary>Weight a second that all connections of one source address may read together before they sign in.</summary>
    public long UnsignedWeightPerSecond { get; set; } = 1L << 20;

    /// <summary>How long a closed connection's peer has to take the close and answer it before it is cut off.</summary>
    public long CloseGraceMs { get; set; } = 2_000;

    public TimeSpan CloseGrace => TimeSpan.FromMilliseconds(CloseGraceMs);

    private void ValidateNet()
    {
        if (ReceiveWeightPerSecond < 1 || UnsignedWeightPerSecond < 1)
            throw new ArgumentException("the receive budgets must be at least one byte a second");
        if (CloseGraceMs < 1)
            throw new ArgumentException("the close grace must be at least one millisecond");
    }
}
