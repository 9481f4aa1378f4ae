/*
 * Checks how controls are cloned, pooled, placed, selected and dragged, by counting and logging
 * what the control tree calls on a test item. ControlTreeFixture starts a headless engine,
 * installs a UIPool as the control pool and registers templates, and its Dispose takes these down
 * again. Pool tests clone a template, release the clone with Control.Destroy and step a frame
 * before checking whether its object was destroyed. Group tests use live items made by Item and
 * write selected or call the drag handlers. The pool source, the id counter and several hooks are
 * static, so pool ids are compared with one another and replaced hooks are put back.
 */
using System.Numerics;
using Vornel.Engine.UI;
using Vornel.Engine.Backends;
using Vornel.Engine.Core;
using Vornel.Engine.Objects;

namespace Vornel.Tests;

using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>An item that counts what the control tree does to it.</summary>
public class CountingItem : DragableObjectControl
{
    public int initializes;
    public int shutdowns;
    public int redraws;
    /// <summary>
    /// Null turns logging off. Several items may share one list, which is how the order of calls
    /// across items is checked.
    /// </summary>
    public List<string>? log;

    /// <summary>
    /// Runs again when a parked clone is reused, so a recycled item counts 2 here while its other
    /// state carries over.
    /// </summary>
    protected override void Initialize()
    {
        initializes++;
        log?.Add($"{Name}:Initialize");
    }

    /// <summary>
    /// Counted at release, whether the control is then parked or destroyed.
    /// </summary>
    protected override void Shutdown()
    {
        shutdowns++;
        log?.Add($"{Name}:Shutdown");
    }

    protected override void OnUpdateUI()
    {
        redraws++;
        log?.Add($"{Name}:redraw");
    }
}

/// <summary>Same base, another class: parks in its own stack.</summary>
public class OtherItem : CountingItem
{
}

/// <summary>A headless engine, a UI pool installed as the control pool, and templates registered for the test.</summary>
public sealed class ControlTreeFixture : System.IDisposable
{
    /// <summary>
    /// The field initialiser runs before the constructor body, so the engine exists by the time the
    /// constructor creates scene objects.
    /// </summary>
    public readonly EngineHost Host = new(new HeadlessBackend(64, 64));
    public readonly UIPool Pool;
    private readonly List<string> _paths = new();

    public ControlTreeFixture()
    {
        var ui = new SceneObject("UI", rectTransform: true);
        Pool = ui.AddComponent<UIPool>();
        var root = new SceneObject("pool root", ui.Transform, rectTransform: true);
        // Parked controls become children of this root, so its being inactive is what hides them.
        root.SetActive(false);
        Pool.root = root.RectTransform;
        // The source is static, so the fixture created last supplies the pool for Control.Clone
        // and Control.Destroy.
        Control.poolSource = () => Pool;
    }

    /// <summary>
    /// The GUID keeps paths unique even when tests reuse a name, and the path is remembered so that
    /// Dispose can unregister it.
    /// </summary>
    public Template Register<T>(string name) where T : Control, new()
    {
        var path = $"UI/Tests/{name}-{Guid.NewGuid():N}.prefab";
        _paths.Add(path);
        return Templates.Register(path, root => root.AddComponent<T>(), rectRoot: true);
    }

    /// <summary>
    /// Returns the control on the template's root, the only kind of control that Control.Clone
    /// accepts as a source.
    /// </summary>
    public T TemplateOf<T>(string name) where T : Control, new() => Control.TemplateOf<T>(Register<T>(name));

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            Host.Step(1.0 / 60);
    }

    public void Dispose()
    {
        // Resets the static source first, so nothing can reach this fixture's pool once its
        // templates and engine are gone.
        Control.poolSource = static () => null;
        foreach (var path in _paths)
            Templates.Unregister(path);
        Host.Dispose();
    }
}

/// <summary>
/// The shared collection keeps these tests from running in parallel with others that touch the same
/// static state.
/// </summary>
[Collection(GlobalState.Name)]
public class ControlTreeTests
{
    /// <summary>
    /// Makes a live control that is not a template root and never came from the pool, with its data
    /// set and its redraw count at zero.
    /// </summary>
    private static CountingItem Item(string name, object? data = null)
    {
        var item = new SceneObject(name, rectTransform: true).AddComponent<CountingItem>();
        item.isSilentUpdate = true;
        item.data = data;
        // Cleared by hand because writing null data is no change and would leave the flag set, and
        // the flag would then swallow the first redraw a test expects.
        item.isSilentUpdate = false;
        item.redraws = 0;
        return item;
    }

    // ---- cloning and the pool

    [Fact]
    public void A_released_pooled_clone_comes_back_last_in_first_out_with_its_old_id()
    {
        using var f = new ControlTreeFixture();
        var template = f.TemplateOf<CountingItem>("Item");
        var first = Control.Clone(template, usePool: true);
        var second = Control.Clone(template, usePool: true);
        Assert.NotSame(first, second);
        Assert.NotSame(template, first);
        // Ids go up by one per pooled clone, and the counter holds the next one to hand out: if
        // first has 7, second has 8 and the counter reads 9.
        Assert.Equal(first.poolId + 1, second.poolId);
        Assert.Equal(Control.CURRENT_ALLOC_ID, second.poolId + 1);
        // A new clone has no parent until the caller places it.
        Assert.Null(first.Transform.Parent);
        Assert.Equal(1, first.initializes);

        first.data = "kept";
        // Releasing first before second leaves second on top of the stack, so second must come
        // back first.
        Control.Destroy(first);
        Control.Destroy(second);
        Assert.Equal(1, first.shutdowns);
        Assert.Same(f.Pool.root, first.Transform.Parent);
        Assert.False(first.SceneObject.ActiveInHierarchy);
        // Object destruction shows after a step, so surviving one proves that the control was
        // parked and not queued for destruction.
        f.Step();
        Assert.False(first.SceneObject.IsDestroyed);

        // The most recently released first; the parked one keeps its state and id, and is initialised again.
        Assert.Same(second, Control.Clone(template, usePool: true));
        var again = Control.Clone(template, usePool: true);
        Assert.Same(first, again);
        Assert.Equal(2, again.initializes);
        Assert.Equal("kept", again.data);
        // A reused clone still sits under the inactive pool root, unlike a new one, so the caller
        // has to reparent it before it can show.
        Assert.Same(f.Pool.root, again.Transform.Parent);

        // Both parked controls are in use again, so this one is new. Its id directly follows
        // second's, which shows that reuse consumed no ids.
        var fresh = Control.Clone(template, usePool: true);
        Assert.Equal(second.poolId + 1, fresh.poolId);
    }

    [Fact]
    public void The_pool_is_keyed_by_class_so_templates_of_one_class_share_parked_controls()
    {
        using var f = new ControlTreeFixture();
        var a = f.TemplateOf<CountingItem>("A");
        var b = f.TemplateOf<CountingItem>("B");
        var other = f.TemplateOf<OtherItem>("Other");
        var fromA = Control.Clone(a, usePool: true);
        Control.Destroy(fromA);

        // OtherItem derives from CountingItem, yet the parked CountingItem is not offered for it:
        // the exact class decides the stack.
        Assert.NotSame(fromA, Control.Clone(other, usePool: true));
        // Asking for a clone of B returns the control built from A, so templates that share a
        // class must be interchangeable once pooled.
        Assert.Same(fromA, Control.Clone(b, usePool: true));
        // A used-up stack stays in the map as an empty entry. OtherItem has no entry at all,
        // because cloning alone creates none and nothing of that class was released.
        Assert.Empty(f.Pool.controls[typeof(CountingItem).FullName!]);
        Assert.False(f.Pool.controls.ContainsKey(typeof(OtherItem).FullName!));
    }

    /// <summary>
    /// The three ways a clone can bypass the pool: the pool is switched off, no pool is supplied,
    /// or the caller does not ask for it.
    /// </summary>
    public enum PoolSetup { Disabled, Missing, NotAsked }

    [Theory]
    [InlineData(PoolSetup.Disabled)]
    [InlineData(PoolSetup.Missing)]
    [InlineData(PoolSetup.NotAsked)]
    public void Without_the_pool_a_clone_is_instantiated_and_its_release_destroys_it(PoolSetup setup)
    {
        using var f = new ControlTreeFixture();
        var template = f.TemplateOf<CountingItem>("Item");
        // One control is parked beforehand, so that a wrongly reused one would be caught by the
        // NotSame check.
        var parked = Control.Clone(template, usePool: true);
        Control.Destroy(parked);
        if (setup == PoolSetup.Disabled)
            f.Pool.Enabled = false;
        if (setup == PoolSetup.Missing)
            Control.poolSource = static () => null;
        var usePool = setup != PoolSetup.NotAsked;
        var nextId = Control.CURRENT_ALLOC_ID;

        var control = Control.Clone(template, usePool);

        Assert.NotSame(parked, control);
        // The id follows the request, not the pool's state. With the pool disabled or missing the
        // clone still takes the next id and counts as poolable, while an unasked clone gets 0 and
        // leaves the counter alone.
        Assert.Equal(usePool ? nextId : 0, control.poolId);
        Assert.Equal(usePool ? nextId + 1 : nextId, Control.CURRENT_ALLOC_ID);
        Assert.Equal(usePool, control.isPoolable);
        Assert.Equal(1, control.initializes);

        Control.Destroy(control);
        Assert.Equal(1, control.shutdowns);
        f.Step();
        Assert.True(control.SceneObject.IsDestroyed);
        // The one entry is still the control parked at the start, so the release above added
        // nothing to the stack.
        Assert.Single(f.Pool.controls[typeof(CountingItem).FullName!]);
    }

    [Fact]
    public void Clone_by_path_loads_the_template_and_fails_loudly_on_a_bad_path()
    {
        using var f = new ControlTreeFixture();
        var template = f.Register<CountingItem>("Popup");

        var control = Control.Clone<CountingItem>(template.Path);
        Assert.Equal(template.Name, control.Name);
        Assert.Equal(1, control.initializes);
        Assert.Equal(0, control.poolId);

        // A path with no template and a template whose root lacks the requested type both throw,
        // so neither yields a null control.
        Assert.Throws<InvalidOperationException>(() => Control.Clone<CountingItem>("UI/Tests/Nothing.prefab"));
        Assert.Throws<InvalidOperationException>(() => Control.Clone<UIPool>(template.Path));

        var asked = new List<string>();
        // The loader hook is static, so it is saved here and restored in the finally block for
        // later tests.
        var saved = Control.loadTemplate;
        // The stub returns the template for whatever path it gets. The recorded list then proves
        // that the loader was asked once, with the caller's path unchanged.
        Control.loadTemplate = path =>
        {
            asked.Add(path);
            return template;
        };
        try
        {
            Assert.IsType<CountingItem>(Control.Clone<CountingItem>("Bundled/Popup"));
        }
        finally
        {
            Control.loadTemplate = saved;
        }
        Assert.Equal(new[] { "Bundled/Popup" }, asked);
    }

    [Fact]
    public void Clone_refuses_a_control_that_is_not_a_template_root()
    {
        using var f = new ControlTreeFixture();
        var live = Item("live");
        // The item is a live scene control, so the clone is refused with an exception and no copy
        // is made of it.
        Assert.Throws<ArgumentException>(() => Control.Clone(live));
    }

    [Fact]
    public void Destroy_ignores_none_and_already_destroyed_controls()
    {
        using var f = new ControlTreeFixture();
        // The type argument has to be written out, since null gives the compiler nothing to infer
        // it from.
        Control.Destroy<CountingItem>(null);
        var item = Item("item");
        Control.Destroy(item);
        f.Step();
        Assert.True(item.SceneObject.IsDestroyed);

        // The second release finds the object already destroyed and returns early, so the shutdown
        // count stays at 1.
        Control.Destroy(item);
        Assert.Equal(1, item.shutdowns);
        Assert.Empty(f.Pool.controls);
    }

    [Fact]
    public void ShutDownPool_destroys_the_parked_without_shutting_them_down_again_and_empties_the_map()
    {
        using var f = new ControlTreeFixture();
        var template = f.TemplateOf<CountingItem>("Item");
        // Both clones are taken before either is released, so they are two distinct controls and
        // both end up parked.
        var parked = new[] { Control.Clone(template, usePool: true), Control.Clone(template, usePool: true) };
        foreach (var control in parked)
            Control.Destroy(control);
        var calls = new List<string>();
        // This hook is static and must be reset in the finally block, while unloadUIReferences
        // belongs to this fixture's own pool and goes away with it.
        UIPool.clearUnitStatusPool = () => calls.Add("status");
        f.Pool.unloadUIReferences = () => calls.Add("references");
        try
        {
            f.Pool.ShutDownPool();
        }
        finally
        {
            UIPool.clearUnitStatusPool = null;
        }

        Assert.Empty(f.Pool.controls);
        Assert.Equal(new[] { "status", "references" }, calls);
        f.Step();
        Assert.All(parked, c => Assert.True(c.SceneObject.IsDestroyed));
        // The single shutdown dates from the release, so emptying the pool must not run it a
        // second time.
        Assert.All(parked, c => Assert.Equal(1, c.shutdowns));
        Assert.Equal(0, f.Pool.root!.ChildCount);

        // The pool works on after its shutdown: the next clone is a new control, and its id
        // continues the same counter.
        var next = Control.Clone(template, usePool: true);
        Assert.DoesNotContain(next, parked);
        Assert.Equal(Control.CURRENT_ALLOC_ID - 1, next.poolId);
    }

    [Fact]
    public void A_pool_without_a_root_parks_under_an_inactive_holder_of_its_own()
    {
        using var f = new ControlTreeFixture();
        // With no root set, the first release has to create an inactive holder, which then becomes
        // the pool's root.
        f.Pool.root = null;
        var template = f.TemplateOf<CountingItem>("Item");
        var control = Control.Clone(template, usePool: true);
        Control.Destroy(control);
        Assert.NotNull(f.Pool.root);
        Assert.Same(f.Pool.root, control.Transform.Parent);
        Assert.False(control.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Children_with_a_control_are_released_through_it_by_DestroyChildren()
    {
        using var f = new ControlTreeFixture();
        var template = f.TemplateOf<CountingItem>("Item");
        var parent = new SceneObject("list", rectTransform: true);
        var pooled = Control.Clone(template, usePool: true);
        pooled.SetParent(parent.Transform);
        var plain = new SceneObject("plain", parent.Transform);
        // Other tests may have swapped the hook for a stub since the control type installed it.
        Utils.TryDestroyControl = Control.DestroyThroughControl;

        // The hook sends a child that has a control through Control.Destroy, so the pooled one is
        // shut down once and parked. The plain child has none and is destroyed.
        Utils.DestroyChildren(parent);
        f.Step();

        Assert.True(plain.IsDestroyed);
        Assert.False(pooled.SceneObject.IsDestroyed);
        Assert.Equal(1, pooled.shutdowns);
        Assert.Same(f.Pool.root, pooled.Transform.Parent);
    }

    [Fact]
    public void ManualInitialize_and_ManualShutdown_run_the_control_own_operations()
    {
        using var f = new ControlTreeFixture();
        var item = Item("scene");
        // This item never went through Clone, so both counters start at zero and each manual call
        // raises its own to 1.
        item.ManualInitialize();
        item.ManualShutdown();
        Assert.Equal((1, 1), (item.initializes, item.shutdowns));
        Assert.True(item.CanGoBack());
    }

    // ---- placement

    [Fact]
    public void SetParent_drops_the_world_placement_and_SetRect_sets_position_size_and_unit_scale()
    {
        using var f = new ControlTreeFixture();
        var parent = Item("parent");
        // The parent is moved off the origin so that keeping the child's world placement would
        // change its anchored position. It must stay at (7, 8).
        parent.rectTransform.LocalPosition = new Vector3(100, 50, 0);
        var child = Item("child");
        child.rectTransform.AnchoredPosition = new Vector2(7, 8);
        child.rectTransform.LocalScale = new Vector3(2, 2, 2);

        parent.AddChild(child);
        Assert.Same(parent.Transform, child.Transform.Parent);
        Assert.Equal(new Vector2(7, 8), child.rectTransform.AnchoredPosition);

        // SetRect also resets the scale from the 2 set above to 1, so the given size is not
        // multiplied.
        child.SetRect(new Rect(3, 4, 30, 40));
        Assert.Equal(new Vector2(3, 4), child.rectTransform.AnchoredPosition);
        Assert.Equal(new Vector2(30, 40), child.rectTransform.SizeDelta);
        Assert.Equal(Vector3.One, child.rectTransform.LocalScale);

        child.SetRect(new Vector2(-1, -2), new Vector2(5, 6));
        Assert.Equal(new Vector2(-1, -2), child.rectTransform.AnchoredPosition);
        Assert.Equal(new Vector2(5, 6), child.rectTransform.SizeDelta);
    }

    // ---- data and selection

    [Fact]
    public void Data_redraws_once_per_new_object_and_the_silent_flag_covers_one_real_change()
    {
        using var f = new ControlTreeFixture();
        var item = Item("item");
        var a = new object();
        var b = new object();

        // Data is compared by reference: the first write of this object redraws and the second
        // does nothing.
        item.data = a;
        item.data = a;
        Assert.Equal(1, item.redraws);

        item.isSilentUpdate = true;
        item.data = a; // no change: the flag waits for a real one
        Assert.True(item.isSilentUpdate);
        // The first real change uses up the flag: the data is stored, the redraw is skipped, and
        // the flag turns itself off.
        item.data = b;
        Assert.Same(b, item.data);
        Assert.Equal(1, item.redraws);
        Assert.False(item.isSilentUpdate);

        // Null counts as a change and redraws, and UpdateUI redraws unconditionally, taking the
        // count from 1 to 3.
        item.data = null;
        item.UpdateUI();
        Assert.Equal(3, item.redraws);
    }

    [Fact]
    public void Every_write_of_selected_raises_both_events_in_order_and_redraws()
    {
        using var f = new ControlTreeFixture();
        var item = Item("item");
        item.log = new List<string>();
        item.onSelectedChange += () => item.log.Add("changed");
        item.onSelectedChangeState += (c, s) => item.log.Add($"{c.Name}:{s}");

        // Unlike data, selected has no check for an equal value, so the second write of true
        // raises both events and redraws again.
        item.selected = true;
        item.selected = true;
        item.selected = false;

        Assert.Equal(new[]
        {
            "changed", "item:True", "item:redraw",
            "changed", "item:True", "item:redraw",
            "changed", "item:False", "item:redraw",
        }, item.log);
    }

    // ---- groups

    [Fact]
    public void A_group_keeps_one_selection_and_reports_only_new_selections_with_data()
    {
        using var f = new ControlTreeFixture();
        var group = new SceneObject("group", rectTransform: true).AddComponent<SelectableObjectControlGroup>();
        var a = Item("a", "A");
        var b = Item("b", "B");
        var empty = Item("empty");
        foreach (var item in new[] { a, b, empty })
            group.AddControl(item);
        var reported = new List<object>();
        group.onSelection += reported.Add;
        var aStates = new List<bool>();
        a.onSelectedChangeState += (_, s) => aStates.Add(s);

        a.selected = true;
        // Selecting b makes the group deselect a, which is the False that a's listener records.
        b.selected = true;
        Assert.Equal(new[] { true, false }, aStates);
        Assert.False(a.selected);
        Assert.Same(b, group.current);

        // The item raises its events again, but it is already current, so the group reports
        // nothing new.
        b.selected = true;
        Assert.Equal(new object[] { "A", "B" }, reported);

        // Deselected from outside it stays current; selecting it again is no new selection.
        b.selected = false;
        Assert.Same(b, group.current);
        b.selected = true;
        Assert.Equal(2, reported.Count);

        // An item with null data takes over the selection and b is deselected, but there is no
        // data to report.
        empty.selected = true;
        Assert.Same(empty, group.current);
        Assert.False(b.selected);
        Assert.Equal(2, reported.Count);

        // UnselectCurrent clears only the item's flag and leaves current pointing at it.
        // ResetSelection is what empties current.
        group.UnselectCurrent();
        Assert.False(empty.selected);
        Assert.Same(empty, group.current);
        group.ResetSelection();
        Assert.Null(group.current);
        // With nothing current the call must simply do nothing.
        group.UnselectCurrent();
    }

    [Fact]
    public void AddControl_selected_makes_it_current_without_selecting_it_or_reporting()
    {
        using var f = new ControlTreeFixture();
        var group = new SceneObject("group", rectTransform: true).AddComponent<SelectableObjectControlGroup>();
        var a = Item("a", "A");
        var b = Item("b", "B");
        var reported = new List<object>();
        group.onSelection += reported.Add;

        // isSelected sets only the group's current item. The item's own flag stays false, so it
        // neither redraws nor triggers a report.
        group.AddControl(a, isSelected: true);
        group.AddControl(b);
        Assert.Same(a, group.current);
        Assert.False(a.selected);
        Assert.Equal(0, a.redraws);
        Assert.Empty(reported);

        a.selected = true; // already current
        Assert.Empty(reported);
        b.selected = true;
        Assert.Equal(new object[] { "B" }, reported);
    }

    [Fact]
    public void Members_stop_being_heard_once_removed_replaced_or_the_group_is_released()
    {
        using var f = new ControlTreeFixture();
        var group = new SceneObject("group", rectTransform: true).AddComponent<SelectableObjectControlGroup>();
        var a = Item("a", "A");
        var b = Item("b", "B");
        var c = Item("c", "C");
        var reported = new List<object>();
        group.onSelection += reported.Add;
        group.AddControl(a);
        group.AddControl(b);

        group.RemoveControl(a);
        // Once removed, the item still changes its own state but the group no longer listens to
        // it.
        a.selected = true;
        Assert.Empty(reported);
        Assert.Equal(new[] { b }, group.Controls!);

        // Assigning the list drops the subscription to b and subscribes to c, so of the next two
        // selections only "C" is reported.
        group.Controls = new List<SelectableObjectControl> { c };
        b.selected = true;
        c.selected = true;
        Assert.Equal(new object[] { "C" }, reported);

        // Releasing the group ends its subscriptions. Current is then reset, so its staying null
        // after c is selected shows that the group heard nothing.
        Control.Destroy(group);
        group.ResetSelection();
        c.selected = true;
        Assert.Null(group.current);
        Assert.Single(reported);

        // A group without a list must accept both registering and unregistering.
        group.Controls = null;
        group.RegisterControls();
        group.UnregisterControls();
    }

    [Fact]
    public void RemoveAll_releases_every_member_in_order_and_keeps_the_current_item()
    {
        using var f = new ControlTreeFixture();
        var group = new SceneObject("group", rectTransform: true).AddComponent<SelectableObjectControlGroup>();
        var log = new List<string>();
        var items = new[] { Item("a", "A"), Item("b", "B") };
        foreach (var item in items)
        {
            item.log = log;
            group.AddControl(item);
        }
        items[1].selected = true;
        // Selecting the item logged a redraw, so the log is emptied to leave just the shutdowns.
        log.Clear();

        group.RemoveAll();

        Assert.Equal(new[] { "a:Shutdown", "b:Shutdown" }, log);
        Assert.Empty(group.Controls!);
        // RemoveAll leaves current pointing at a released item, so a caller that wants no
        // selection must also call ResetSelection.
        Assert.Same(items[1], group.current);
        f.Step();
        Assert.All(items, i => Assert.True(i.SceneObject.IsDestroyed));
    }

    [Fact]
    public void A_drag_group_re_raises_its_members_drags_and_tracks_the_dragged_one()
    {
        using var f = new ControlTreeFixture();
        var group = new SceneObject("group", rectTransform: true).AddComponent<DragableObjectControlGroup>();
        var item = Item("card", "Card");
        // The handlers are called directly here, so the event needs a position but no event
        // system.
        var e = new PointerEvent(null) { Position = new Vector2(5, 6) };

        // Without listeners nothing is raised and nothing fails.
        item.OnInitializePotentialDrag(e);
        item.OnBeginDrag(e);
        item.OnDrag(e);
        item.OnEndDrag(e);

        group.AddControl(item);
        var log = new List<string>();
        var potential = 0;
        item.onInitializePotentialDrag += _ => potential++;
        item.onBeginDrag += (_, d, c) => log.Add($"item begin {d} {c.Name}");
        // The group's callbacks read currentDrag to show its lifetime: it is set before begin is
        // raised, still set while end is raised, and null afterwards.
        group.onItemBeginDrag += (ev, d) => log.Add($"begin {d} {group.currentDrag?.Name} {ev.Position}");
        group.onItemDrag += ev => log.Add($"drag {group.currentDrag?.Name}");
        group.onItemEndDrag += (ev, d) => log.Add($"end {d} {group.currentDrag?.Name}");

        // Calling through the engine's interfaces checks that the control is a valid target for
        // each drag phase.
        IPotentialDragTarget potentialTarget = item;
        IBeginDragTarget begin = item;
        IDragTarget drag = item;
        IEndDragTarget end = item;
        potentialTarget.OnInitializePotentialDrag(e);
        begin.OnBeginDrag(e);
        drag.OnDrag(e);
        end.OnEndDrag(e);

        Assert.Equal(1, potential);
        // The group registered first, so it hears each drag before the item's own listener.
        Assert.Equal(new[] { "begin Card card <5, 6>", "item begin Card card", "drag card", "end Card card" }, log);
        Assert.Null(group.currentDrag);
        Assert.False(item.isDragging);

        // Removal ends only the group's subscription, so the item's own listener still fires and
        // currentDrag stays null.
        group.RemoveControl(item);
        log.Clear();
        item.OnBeginDrag(e);
        Assert.Equal(new[] { "item begin Card card" }, log);
        Assert.Null(group.currentDrag);
    }

    [Fact]
    public void A_mouse_drag_on_a_member_reaches_the_group_through_the_event_system()
    {
        // The backend is created here instead of through the fixture, because the test has to set
        // its mouse state.
        var backend = new HeadlessBackend(320, 240);
        using var host = new EngineHost(backend);
        new SceneObject("events").AddComponent<EventSystem>();
        var canvasObject = new SceneObject("canvas", rectTransform: true);
        canvasObject.RectTransform!.Pivot = Vector2.Zero;
        canvasObject.RectTransform.SizeDelta = new Vector2(320, 240);
        canvasObject.AddComponent<Canvas>();
        var group = new SceneObject("group", canvasObject.Transform, rectTransform: true)
            .AddComponent<DragableObjectControlGroup>();
        var item = new SceneObject("card", rectTransform: true).AddComponent<CountingItem>();
        item.data = "Card";
        // The item is a sibling of the group, not its child, so AddControl is the only link
        // through which drags can reach the group.
        item.SetParent(canvasObject.Transform);
        item.rectTransform.AnchorMin = item.rectTransform.AnchorMax = item.rectTransform.Pivot = Vector2.Zero;
        // With anchors and pivot at zero the item covers 10 to 110 on both axes, so the mouse
        // points (50, 50) and (90, 60) both fall inside it.
        item.SetRect(new Vector2(10, 10), new Vector2(100, 100));
        // Gives the item a graphic for the pointer to hit, without which the event system would
        // find nothing there.
        item.SceneObject.AddComponent<InputOnlyGraphic>();
        group.AddControl(item);
        var log = new List<string>();
        item.onInitializePotentialDrag += _ => log.Add("potential");
        group.onItemBeginDrag += (_, d) => log.Add($"begin {d}");
        group.onItemDrag += _ => log.Add("drag");
        group.onItemEndDrag += (_, d) => log.Add($"end {d}");

        // Input is set on the backend first and then one frame is stepped, so that the event
        // system sees one mouse state per call.
        void Mouse(float x, float y, bool held)
        {
            backend.SetMouse(new Vector2(x, y));
            backend.SetMouseButton(0, held);
            host.Step(1.0 / 60);
        }

        host.Step(1.0 / 60);
        Mouse(50, 50, false);
        // Pressing without moving raises only the potential drag. The drag begins with the move of
        // 40 by 10 that follows.
        Mouse(50, 50, true);
        Assert.Equal(new[] { "potential" }, log);
        Mouse(90, 60, true);
        Assert.Same(item, group.currentDrag);
        Mouse(90, 60, false);

        Assert.Equal("potential", log[0]);
        Assert.Equal("begin Card", log[1]);
        // The number of drag events is left open. What is pinned is that potential and begin come
        // first, end comes last, and at least one drag occurs.
        Assert.Contains("drag", log);
        Assert.Equal("end Card", log[^1]);
        Assert.Null(group.currentDrag);
    }
}
