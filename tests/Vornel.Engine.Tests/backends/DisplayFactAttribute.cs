namespace Vornel.Engine.Tests;

/// <summary>
/// A test that needs a display (a real one or Xvfb). Without one it is skipped with the reason, unless
/// VORNEL_REQUIRE_DISPLAY=1 asks for it to run, and then <see cref="Display.Require"/> fails it.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!Display.Available && !Display.Required)
            Skip = "No display: DISPLAY is not set. Run under xvfb-run (VORNEL_REQUIRE_DISPLAY=1 turns this into a failure).";
    }
}

/// <summary>A table of cases that needs a display, skipped or failed as <see cref="DisplayFactAttribute"/>.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!Display.Available && !Display.Required)
            Skip = "No display: DISPLAY is not set. Run under xvfb-run (VORNEL_REQUIRE_DISPLAY=1 turns this into a failure).";
    }
}

public static class Display
{
    public static bool Available => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static bool Required => Environment.GetEnvironmentVariable("VORNEL_REQUIRE_DISPLAY") == "1";

    /// <summary>Call first in every display test: fails it with the reason when there is no display.</summary>
    public static void Require()
    {
        if (!Available)
            Assert.Fail("A display is required (VORNEL_REQUIRE_DISPLAY=1) but DISPLAY is not set.");
    }
}

/// <summary>Raylib holds one native window per process: its tests run one at a time.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class RaylibCollection
{
    public const string NAME = "Raylib window";
}
