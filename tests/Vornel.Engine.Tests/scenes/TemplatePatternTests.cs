/*
 * Checks how `Templates.Find` resolves a path among exact registrations and prefix patterns. Each
 * pattern builds a child whose name holds the pattern's mark and the path it received, so `Built`
 * can read from one instance which registration answered. Prefixes and paths start with a random
 * id, and `Dispose` removes the static registrations.
 */
namespace Vornel.Engine.Tests;

using Vornel.Engine.Objects;

public class TemplatePatternTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly string _id = Guid.NewGuid().ToString("N")[..8];
    private readonly List<IDisposable> _patterns = new();
    private readonly List<string> _exact = new();

    public void Dispose()
    {
        foreach (var p in _patterns)
            p.Dispose();
        foreach (var p in _exact)
            Templates.Unregister(p);
        _t.Dispose();
    }

    /// <summary>
    /// Registers a pattern whose child is named mark, colon, path. The path includes the id, so
    /// "fx" can yield "fx:{id}/Fx/Templates/puff".
    /// </summary>
    private void Pattern(string prefix, string mark) =>
        _patterns.Add(Templates.RegisterPattern($"{_id}/{prefix}", (root, path) => new SceneObject($"{mark}:{path}", root.Transform)));

    /// <summary>
    /// Returns the name of the first child, or null when no template matches.
    /// </summary>
    private string? Built(string path) => Templates.Find($"{_id}/{path}")?.Instantiate().Transform.GetChild(0).Name;

    /// <summary>
    /// Beyond precedence, the rows cover paths that give no template: outside the prefixes, the
    /// bare prefix with no file name, a ".." segment and an empty segment.
    /// </summary>
    [Theory]
    [InlineData("Fx/Templates/crater", "exact")]
    [InlineData("Fx/Templates/crater.prefab", "exact")]
    [InlineData("Fx/Templates/puff", "fx:Fx/Templates/puff")]
    [InlineData("Fx/Templates/puff.prefab", "fx:Fx/Templates/puff")]
    [InlineData("Fx/Templates/LowMemory/puff_low", "low:Fx/Templates/LowMemory/puff_low")]
    [InlineData("Fx/Other/puff", null)]
    [InlineData("Fx/Templates/", null)]
    [InlineData("Fx/Templates/../secret", null)]
    [InlineData("Fx/Templates/a//b", null)]
    public void Exact_registrations_come_first_then_the_longest_prefix_with_or_without_prefab(string path, string? built)
    {
        Pattern("Fx/Templates/", "fx");
        Pattern("Fx/Templates/LowMemory/", "low");
        var exact = $"{_id}/Fx/Templates/crater";
        _exact.Add(exact);
        Templates.Register(exact, root => new SceneObject("exact", root.Transform));

        // Attribute data can't contain the random id, so it is inserted after the colon:
        // "fx:Fx/Templates/puff" becomes "fx:{id}/Fx/Templates/puff".
        var expected = built is null || built == "exact" ? built : built.Replace(":", $":{_id}/");
        Assert.Equal(expected, Built(path));
    }

    [Fact]
    public void A_path_is_one_template_whatever_its_form_named_after_its_file_and_gone_with_its_pattern()
    {
        Pattern("Units/", "unit");
        var a = Templates.Find($"{_id}/Units/bl_tank");
        Assert.Same(a, Templates.Find($"{_id}/Units/bl_tank.prefab"));
        Assert.Equal("bl_tank", a!.Instantiate().Name);
        Assert.Equal("bl_tank", a.Prototype.Name);

        // Disposing the pattern also removes the template already found through it, so a cached
        // entry must not answer the next lookup.
        _patterns[0].Dispose();
        Assert.Null(Templates.Find($"{_id}/Units/bl_tank"));
        Assert.Throws<InvalidOperationException>(() =>
        {
            Pattern("Units/", "again");
            // The prefix is in use by now, so this registration throws before a handle is added to
            // the list.
            Pattern("Units/", "twice");
        });
    }
}
