/*
 * Checks that decorators extend templates whose path starts with the decorator's prefix, whether
 * the template comes from a pattern or an exact registration. Every builder and decorator in the
 * ordering test adds a named child, so the joined child names show what ran and in which order.
 * Registrations are static and are undone in `Dispose`, through the collected handles or by path.
 */
namespace Vornel.Engine.Tests;

using Vornel.Engine.Objects;

public class TemplateDecoratorTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly string _id = Guid.NewGuid().ToString("N")[..8];
    /// <summary>
    /// Kept in registration order, because a test removes one registration by its index.
    /// </summary>
    private readonly List<IDisposable> _handles = new();

    public void Dispose()
    {
        foreach (var h in _handles)
            h.Dispose();
        Templates.Unregister($"{_id}/Units/exact");
        _t.Dispose();
    }

    /// <summary>
    /// Joins the names of the direct children in order, for example "art,first,second".
    /// </summary>
    private static string Children(SceneObject root) =>
        string.Join(",", root.Transform.Children.Select(c => c.SceneObject.Name));

    [Fact]
    public void Decorators_add_to_pattern_and_exact_templates_under_their_prefix_in_registration_order()
    {
        _handles.Add(Templates.RegisterPattern($"{_id}/Units/", (root, path) => new SceneObject("art", root.Transform)));
        Templates.Register($"{_id}/Units/exact", root => new SceneObject("exact", root.Transform));
        var seen = new List<string>();
        _handles.Add(Templates.RegisterDecorator($"{_id}/Units/", (root, path) =>
        {
            seen.Add(path);
            new SceneObject("first", root.Transform);
        }));
        _handles.Add(Templates.RegisterDecorator($"{_id}/Units/Tanks/", (root, _) => new SceneObject("second", root.Transform)));

        // "Units/Tanks/bl_tank" lies under both decorator prefixes and gets "first" and "second"
        // after the pattern's "art". "Units/bl_rifle" is outside "Units/Tanks/" and gets just
        // "first".
        Assert.Equal("art,first,second", Children(Templates.Find($"{_id}/Units/Tanks/bl_tank.prefab")!.Instantiate()));
        Assert.Equal("art,first", Children(Templates.Find($"{_id}/Units/bl_rifle")!.Instantiate()));
        Assert.Equal("exact,first", Children(Templates.Find($"{_id}/Units/exact")!.Instantiate()));
        // The decorator is handed the path without ".prefab", although the lookup used the
        // extension.
        Assert.Equal($"{_id}/Units/Tanks/bl_tank", seen[0]);

        // Index 1 is the "Units/" decorator. The rifle template was already instantiated with it,
        // so its removal must also affect templates that were found before.
        _handles[1].Dispose();
        Assert.Equal("art", Children(Templates.Find($"{_id}/Units/bl_rifle")!.Instantiate()));
    }

    [Fact]
    public void A_decorated_component_wakes_after_the_whole_tree_is_wired()
    {
        _handles.Add(Templates.RegisterPattern($"{_id}/Fx/", (root, _) => new SceneObject("Muzzle", root.Transform)));
        // `Find` succeeds because the pattern has already added "Muzzle". The target is assigned
        // after `AddComponent` returns, so `Awake` sees it only if waking waits for the
        // decorators.
        _handles.Add(Templates.RegisterDecorator($"{_id}/Fx/", (root, _) => root.AddComponent<Probe>().target = root.Transform.Find("Muzzle")));

        var probe = Templates.Find($"{_id}/Fx/flash")!.Instantiate().GetComponent<Probe>()!;

        Assert.True(probe.sawTarget);
    }

    private sealed class Probe : Component
    {
        public Transform? target;
        public bool sawTarget;

        protected override void Awake() => sawTarget = target != null;
    }
}
