namespace Vornel.Tests;

/// <summary>
/// A test that opens the Raylib window: it needs a display (Xvfb). Without one it is skipped, unless
/// VORNEL_REQUIRE_DISPLAY=1 asks for it, and then it fails.
/// </summary>
public sealed class ScreenshotFactAttribute : FactAttribute
{
    public static bool DisplayAvailable => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static bool DisplayRequired => Environment.GetEnvironmentVariable("VORNEL_REQUIRE_DISPLAY") == "1";

    public ScreenshotFactAttribute()
    {
        if (!DisplayAvailable && !DisplayRequired)
            Skip = "No display: DISPLAY is not set. Run under xvfb-run (VORNEL_REQUIRE_DISPLAY=1 turns this into a failure).";
    }
}
