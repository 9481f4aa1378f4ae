using Microsoft.Extensions.Logging;
using Vornel.Engine.Core;
using Vornel.Engine.Platform;
using Vornel.Engine.Storage;
using Vornel.Server;

namespace Vornel.Desktop.Tests;

using Vornel.Client.App;
using Vornel.Client.Net;

/// <summary>
/// What the window tests share: a local server of the test's own in its folder, and one game run in this process
/// as a new process would start it, its screenshots kept where VORNEL_KEEP_SHOT names.
/// </summary>
internal static class WindowGame
{
    public static Task<ServerHost> StartServerAsync(string folder, long? aiFillMs = null, bool sandboxPayments = false)
    {
        var options = new ServerOptions
        {
            HttpPort = 0, MatchPort = 0, BindAddress = "127.0.0.1", DataFolder = Path.Combine(folder, "server"),
            ContentFolder = Path.Combine(AppContext.BaseDirectory, "content", "data"), SandboxPayments = sandboxPayments,
        };
        if (aiFillMs is { } ms)
            options.AiFillMs = ms;
        return ServerHost.StartAsync(options, LoggerFactory.Create(b => b.SetMinimumLevel(LogLevel.Warning)));
    }

    public static async Task StopAsync(ServerHost server, string folder)
    {
        await server.StopAsync();
        try { Directory.Delete(folder, true); }
        catch (IOException) { }
    }

    /// <summary>Runs the game for at most that many frames against the given addresses; its exit code.</summary>
    public static int Run(string folder, int frames, string gameServer, int matchPort, Action build, string? downloads = null)
    {
        AppPaths.Override(Path.Combine(folder, "cache"), Path.Combine(folder, "data"));
        // As a new process: another game may have run in this one.
        ResetProcess();
        Game.DefaultServer = gameServer;
        Game.MatchServerPort = matchPort;
        if (downloads != null)
            Game.DefaultDownloadAddress = downloads;
        try
        {
            return Program.Run(new DesktopOptions(frames, null, ShotPixels.W, ShotPixels.H), build);
        }
        finally
        {
            if (Environment.GetEnvironmentVariable("VORNEL_KEEP_SHOT") is { Length: > 0 } keep)
                foreach (var shot in Directory.GetFiles(folder, "*.png"))
                    File.Copy(shot, Path.Combine(keep, Path.GetFileName(shot)), true);
            Game.DefaultServer = "";
            Game.MatchServerPort = 0;
            if (downloads != null)
                Game.DefaultDownloadAddress = "";
            ResetProcess();
            AppPaths.Reset();
        }
    }

    /// <summary>The game's warnings and errors while it lives, for the message of a road that stops.</summary>
    public sealed class Warnings : System.IDisposable
    {
        private readonly System.Collections.Concurrent.ConcurrentQueue<string> _lines = new();
        private readonly EngineLog.LogCallback _log;

        public Warnings()
        {
            _log = (message, _, type) =>
            {
                if (type is not LogType.Log)
                    _lines.Enqueue($"{type}: {message}");
            };
            EngineLog.MessageReceivedThreaded += _log;
        }

        public void Dispose() => EngineLog.MessageReceivedThreaded -= _log;

        /// <summary>The first twenty, a line each.</summary>
        public override string ToString() => string.Join("\n", _lines.Take(20));
    }

    public static void ResetProcess()
    {
        Game.ResetProcessState();
        ServerEvent.ResetRegistry();
        StoredSettings.ResetCurrent();
        DeviceInfo.Reset();
    }
}
