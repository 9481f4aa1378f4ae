/*
 * Checks how MovementPath turns queued segments into a position for the current time. The tests
 * add segments, set a hand-driven millisecond clock and call Update, whose result says whether
 * there is a position to show.
 */
using System.Numerics;

namespace Vornel.Tests.Battlefield;

using Vornel.Client.Battlefield;

public class MovementPathTests
{
    /// <summary>
    /// Read by the path through the lambda in NewPath, so assigning it moves time for a path
    /// already built. xUnit creates a new instance per test, so it starts at 0.
    /// </summary>
    private long _now;

    private MovementPath NewPath() => new(() => _now);

    [Fact]
    public void Three_segments_of_100_ms_after_150_ms_show_half_way_along_the_second()
    {
        var path = NewPath();
        path.AddSegment(new Vector3(0, 0, 0), new Vector3(10, 0, 0), 100);
        path.AddSegment(new Vector3(10, 0, 0), new Vector3(10, 0, 20), 100);
        path.AddSegment(new Vector3(10, 0, 20), new Vector3(0, 0, 20), 100);
        _now = 150;

        Assert.True(path.Update(out var p));

        // At 150 ms the first segment has used 100, leaving 50 of the second's 100, hence half of
        // its 20 units. Directions are whole displacements, not unit vectors, and the finished
        // segment no longer counts.
        Assert.Equal(new Vector3(10, 0, 10), p);
        Assert.Equal(new Vector3(10, 0, 0), path.LastDirection);
        Assert.Equal(new Vector3(0, 0, 20), path.CurrentDirection);
        Assert.Equal(0.5f, path.CurrentSegmentProgress);
        Assert.Equal(2, path.SegmentCount);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-40)]
    public void A_segment_of_interval_zero_or_less_shows_its_end_at_the_next_update_even_in_the_same_frame(long interval)
    {
        var path = NewPath();
        path.AddSegment(Vector3.Zero, new Vector3(5, 0, 5), interval);

        Assert.True(path.Update(out var p));

        Assert.Equal(new Vector3(5, 0, 5), p);
        Assert.Equal(1f, path.CurrentSegmentProgress);
    }

    [Fact]
    public void A_path_that_never_had_a_segment_reports_nothing()
    {
        var path = NewPath();
        _now = 500;

        Assert.False(path.Update(out var p));

        Assert.Equal(Vector3.Zero, p);
        Assert.Equal(1f, path.CurrentSegmentProgress);
    }

    [Fact]
    public void The_last_segment_shows_its_end_once_more_then_the_path_runs_dry()
    {
        var path = NewPath();
        path.AddSegment(Vector3.Zero, new Vector3(4, 0, 0), 100);
        _now = 100;
        Assert.True(path.Update(out var atEnd));
        Assert.Equal(new Vector3(4, 0, 0), atEnd);

        _now = 116;
        Assert.True(path.Update(out var again));
        Assert.Equal(new Vector3(4, 0, 0), again);

        _now = 132;
        Assert.False(path.Update(out _));
    }

    [Fact]
    public void After_running_dry_the_next_movement_starts_from_its_beginning()
    {
        var path = NewPath();
        path.AddSegment(Vector3.Zero, new Vector3(1, 0, 0), 100);
        _now = 900;
        path.Update(out _);
        path.Update(out _);

        path.AddSegment(new Vector3(1, 0, 0), new Vector3(3, 0, 0), 100);
        _now = 925;
        path.Update(out var p);

        // The new segment's time runs from 900, when it was added to the dry path: 25 of 100 ms
        // gives 1 + 0.25 * 2 = 1.5.
        Assert.Equal(new Vector3(1.5f, 0, 0), p);
    }

    [Fact]
    public void Segments_that_pile_up_play_in_order_at_normal_speed()
    {
        var path = NewPath();
        // All four are queued at time 0, yet each keeps its 100 ms, so x grows by 0.5 per 50 ms
        // without catching up.
        for (var i = 0; i < 4; i++)
            path.AddSegment(new Vector3(i, 0, 0), new Vector3(i + 1, 0, 0), 100);
        var shown = new List<float>();
        for (var t = 50; t <= 400; t += 50)
        {
            _now = t;
            path.Update(out var p);
            shown.Add(p.X);
        }

        Assert.Equal(new[] { 0.5f, 1f, 1.5f, 2f, 2.5f, 3f, 3.5f, 4f }, shown);
    }
}
