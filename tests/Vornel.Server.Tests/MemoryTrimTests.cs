namespace Vornel.Server.Tests;

/// <summary>When the idle server gives memory back: after a busy spell only, never under a live match's threads.</summary>
public class MemoryTrimTests
{
    private const long Mb = 1 << 20;

    [Theory]
    [InlineData("idle after a crowd", 1, true, 0, 900, true)]
    [InlineData("a match is live", 1, true, 1, 900, false)]
    [InlineData("still busy", 200, true, 0, 900, false)]
    [InlineData("already given back", 1, false, 0, 900, false)]
    [InlineData("little committed", 1, true, 0, 100, false)]
    public void The_idle_server_collects_once_after_a_busy_spell_and_never_beside_a_match(string what, long allocatedMb,
        bool busySinceTrim, int matches, long committedMb, bool trims)
    {
        Assert.True(trims == MemoryTrim.ShouldTrim(allocatedMb * Mb, busySinceTrim, matches, committedMb * Mb), what);
    }
}
