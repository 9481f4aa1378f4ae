using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Vornel.Engine.Core;

namespace Vornel.Engine.Tests.Services;

/// <summary>An HTTP server on 127.0.0.1 and a free port, answering every request with the given handler.</summary>
public sealed class LocalHttpServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Func<HttpListenerContext, Task> _handler;
    private readonly CancellationTokenSource _stop = new();

    public LocalHttpServer(Func<HttpListenerContext, Task> handler)
    {
        _handler = handler;
        // An `HttpListener` prefix needs a definite port number, so one is chosen first. Listening
        // starts before the loop does, so requests can be sent as soon as the constructor returns.
        Port = FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }
    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";
    /// <summary>
    /// Cancelled by `Dispose`; a handler that waits on purpose can use it to end with the server.
    /// </summary>
    public CancellationToken Stopping => _stop.Token;

    public static int FreePort()
    {
        // Port 0 lets the system pick an unused port. The probe must stop before the number is
        // returned, so that the caller can bind it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception) when (_stop.IsCancellationRequested)
            {
                return;
            }
            catch (HttpListenerException)
            {
                return;
            }
            // Not awaited, so a slow or hanging handler doesn't delay the next request.
            _ = Task.Run(async () =>
            {
                try
                {
                    await _handler(context);
                    // Completes the response after the handler returns, so handlers needn't close
                    // it themselves.
                    context.Response.Close();
                }
                catch (Exception)
                {
                    // The client went away (abort, time-out); nothing to answer.
                    try { context.Response.Abort(); } catch (Exception) { }
                }
            });
        }
    }

    public void Dispose()
    {
        // Cancelled before the listener stops, so the accept loop sees the failure of its pending
        // wait as a normal end.
        _stop.Cancel();
        try { _listener.Stop(); } catch (Exception) { }
        _listener.Close();
    }
}

/// <summary>Drives the main-thread queue as the frame loop would, until a condition holds.</summary>
public static class Pump
{
    /// <summary>
    /// True only while this thread is running queued work, so a callback can check that it was
    /// called from the pump. Being per thread, it stays false for code running elsewhere at that
    /// moment.
    /// </summary>
    [ThreadStatic] public static bool Draining;

    /// <summary>
    /// Runs the queue before testing the condition, so pending work is done at least once even if
    /// the condition already holds. It throws `TimeoutException` once the limit has passed.
    /// </summary>
    public static void Until(Func<bool> done, int timeoutMs = 10_000)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            Draining = true;
            try { MainThread.RunPending(); } finally { Draining = false; }
            if (done())
                return;
            if (clock.ElapsedMilliseconds > timeoutMs)
                throw new TimeoutException("Condition not reached while pumping the main thread.");
            Thread.Sleep(2);
        }
    }

    /// <summary>Pumps for a while, for checks that something does not happen.</summary>
    public static void For(int milliseconds)
    {
        var clock = Stopwatch.StartNew();
        // The limit lies 5 seconds past the wanted time, so 200 ms gets 5,200 and a slow callback
        // doesn't turn the wait into a time-out.
        Until(() => clock.ElapsedMilliseconds >= milliseconds, milliseconds + 5_000);
    }
}
