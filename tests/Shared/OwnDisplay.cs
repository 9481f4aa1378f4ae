using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vornel.Tests.Shared;

/// <summary>
/// Window tests share one virtual display under CI, while several test projects run at once: a window opened by
/// another project lands on top of this one's, takes the pointer's enter and leave events, and xdotool's clicks and
/// keys reach whatever window lies on top. Each assembly that opens windows therefore starts a display of its own
/// (VORNEL_SHARED_DISPLAY=1 keeps the shared one).
/// </summary>
internal static class OwnDisplay
{
    private static Process? _server;

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

#pragma warning disable CA2255 // the display must be ours before any test opens a window
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Start()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || Environment.GetEnvironmentVariable("VORNEL_SHARED_DISPLAY") == "1")
            return;
        var xvfb = Environment.GetEnvironmentVariable("PATH")?.Split(':').Select(d => Path.Combine(d, "Xvfb")).FirstOrDefault(File.Exists);
        if (xvfb == null)
            return;
        try
        {
            var server = Process.Start(new ProcessStartInfo(xvfb, ["-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp"])
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            var number = server.StandardOutput.ReadLineAsync();
            if (!number.Wait(TimeSpan.FromSeconds(15)) || !int.TryParse(number.Result, out var display))
            {
                server.Kill();
                return;
            }
            _server = server;
            var name = ":" + display;
            setenv("DISPLAY", name, 1);
            Environment.SetEnvironmentVariable("DISPLAY", name);
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or AggregateException)
        {
            // The shared display stays.
        }
    }

    private static void Stop()
    {
        try
        {
            _server?.Kill();
        }
        catch (InvalidOperationException)
        {
        }
    }
}
