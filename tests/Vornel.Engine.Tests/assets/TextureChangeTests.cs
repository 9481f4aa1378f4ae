namespace Vornel.Engine.Tests;

/// <summary>What a texture tells a backend about the rows its changes touched.</summary>
public class TextureChangeTests
{
    [Theory]
    // Row ranges applied one after the other (first, count; -1 a whole apply), then what has changed since the first.
    [InlineData(new[] { 10, 4 }, 10, 14)]
    [InlineData(new[] { 10, 4, 2, 3 }, 2, 14)]
    [InlineData(new[] { 60, 10 }, 60, 64)]
    [InlineData(new[] { 10, 4, -1, 0 }, 0, 64)]
    public void Changed_rows_are_the_union_of_the_rows_applied_since(int[] applies, int first, int end)
    {
        var t = new Texture2D(8, 64);
        var since = t.Version;
        for (var i = 0; i < applies.Length; i += 2)
        {
            if (applies[i] < 0)
                t.Apply();
            else
                t.ApplyRows(applies[i], applies[i + 1]);
        }
        Assert.True(t.ChangedRowsSince(since, out var f, out var e));
        Assert.Equal((first, end), (f, e));
        Assert.True(t.ChangedRowsSince(t.Version, out f, out e));
        Assert.Equal(0, e - f);
    }

    [Fact]
    public void Changes_too_many_versions_back_or_from_a_later_version_are_not_known()
    {
        var t = new Texture2D(4, 4);
        var since = t.Version;
        for (var i = 0; i < 20; i++)
            t.ApplyRows(1, 1);
        Assert.False(t.ChangedRowsSince(since, out _, out _));
        Assert.True(t.ChangedRowsSince(t.Version - 2, out var f, out var e));
        Assert.Equal((1, 2), (f, e));
        Assert.False(t.ChangedRowsSince(t.Version + 1, out _, out _));
    }
}
