namespace Vornel.Server;

/// <summary>The web framework logs request lines with their query text, and "/checkuser" carries a device identity
/// there; so its categories only ever reach the log from warnings up, whatever the log's own settings.</summary>
internal sealed class QuietFrameworkLogging(ILoggerFactory inner) : ILoggerFactory
{
    public ILogger CreateLogger(string categoryName)
    {
        var logger = inner.CreateLogger(categoryName);
        return categoryName.StartsWith("Microsoft", StringComparison.Ordinal) ? new AtLeastWarning(logger) : logger;
    }

    public void AddProvider(ILoggerProvider provider) => inner.AddProvider(provider);

    /// <summary>The wrapped factory belongs to the caller.</summary>
    public void Dispose()
    {
    }

    private sealed class AtLeastWarning(ILogger inner) : ILogger
    {
        /// <summary>The host's "Hosting failed to start", logged with the whole stack trace.</summary>
        private const int HostingFailedToStart = 11;

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => inner.BeginScope(state);

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning && inner.IsEnabled(logLevel);

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
            Func<TState, Exception?, string> formatter)
        {
            // A listener that cannot start is reported by the server in one line of its own.
            if (exception is IOException && eventId.Id == HostingFailedToStart)
                return;
            if (IsEnabled(logLevel))
                inner.Log(logLevel, eventId, state, exception, formatter);
        }
    }
}
