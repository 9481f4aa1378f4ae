/*
 * Exercises templates and scenes through the engine's static registries, with object lifecycles
 * observed from outside. A builder passed to `Templates.Register` or `SceneManager.Register`
 * creates objects, and `Recorder` components on them write lines such as "Label:Awake" into the
 * list held by `Recorder.Shared`. Tests then compare that whole list, so both a missing callback
 * and an extra one fail. Scene requests make progress when `_t.Step()` runs a frame, while
 * templates are built directly by the calls. As the registries outlive a test, names carry a
 * random id and `Dispose` unregisters them.
 */
namespace Vornel.Engine.Tests;

using Vornel.Engine.Objects;
using Vornel.Engine.Scenes;
using Vornel.Engine.Time;

public class TemplateAndSceneTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly List<string> _log = new();
    /// <summary>
    /// Eight hex digits of a new GUID keep this test's paths and scene names apart from others in
    /// the static registries, where a second registration of a path throws.
    /// </summary>
    private readonly string _id = Guid.NewGuid().ToString("N")[..8];
    private readonly List<string> _templates = new();
    private readonly List<string> _scenes = new();

    /// <summary>
    /// The recorder's target is static, so it must point at this instance's list before a test
    /// creates objects. xUnit constructs the class anew for each test, so the log starts empty.
    /// </summary>
    public TemplateAndSceneTests() => Recorder.Shared = _log;

    public void Dispose()
    {
        // Detached first, so that the teardown below no longer has this test's log as its target.
        Recorder.Shared = null;
        foreach (var p in _templates)
            Templates.Unregister(p);
        foreach (var s in _scenes)
            SceneManager.Unregister(s);
        _t.Dispose();
    }

    /// <summary>A popup whose component refers to a label inside the same tree.</summary>
    private sealed class Popup : Component
    {
        public SceneObject? label;
        public string? seenInAwake;
        public int count;

        /// <summary>
        /// Keeps the label's name as it stood when `Awake` ran. The value stays null if the
        /// component woke before the builder assigned `label`, which is how the tests tell the two
        /// orders apart.
        /// </summary>
        protected override void Awake() => seenInAwake = label?.Name;
    }

    private string RegisterPopup()
    {
        // The last segment without its extension, "AlertPopup", becomes the name of the template
        // and its instances.
        var path = $"UI/Prefabs/{_id}/AlertPopup.prefab";
        _templates.Add(path);
        Templates.Register(path, root =>
        {
            var label = new SceneObject("Label", root.Transform, rectTransform: true);
            label.AddComponent<Recorder>();
            // The component is added before its fields are set. An `Awake` run from inside
            // `AddComponent` would therefore see a null label, so the tree has to stay asleep
            // until the builder returns.
            var popup = root.AddComponent<Popup>();
            popup.label = label;
            popup.count = 3;
        }, rectRoot: true);
        return path;
    }

    [Fact]
    public void Instances_are_fresh_trees_named_after_the_template_with_references_wired_before_awake()
    {
        var path = RegisterPopup();
        var template = Assets.Load<Template>(path)!;
        // The path with and without ".prefab" must lead to one and the same template object.
        Assert.Same(template, Assets.Load<Template>(AssetPath.WithoutExtension(path)));
        Assert.Equal("AlertPopup", template.Name);

        var parent = new SceneObject("layer", rectTransform: true);
        var first = template.Instantiate<Popup>(parent.Transform);
        var second = template.Instantiate<Popup>();

        Assert.Equal("AlertPopup", first.Name);
        // Only the start of the name is compared here, so a suffix on the second instance would be
        // accepted.
        Assert.StartsWith("AlertPopup", second.Name);
        Assert.Same(parent.Transform, first.Transform.Parent);
        Assert.NotNull(first.SceneObject.RectTransform);
        // Without a parent the instance becomes a root of the active scene.
        Assert.Contains(second.SceneObject, SceneManager.ActiveScene.GetRootObjects());
        Assert.Equal("Label", first.seenInAwake);
        // Each instance must refer to the label in its own tree; a reference shared between
        // instances would let a change in one show up in the other.
        Assert.NotSame(first.label, second.label);
        Assert.Same(first.Transform.GetChild(0).SceneObject, first.label);
        Assert.Equal(3, second.count);
        // Two instances give exactly two pairs of events. A prototype that woke while being
        // prepared would add a third pair.
        Assert.Equal(["Label:Awake", "Label:OnEnable", "Label:Awake", "Label:OnEnable"], _log);
    }

    [Fact]
    public void Nested_templates_and_instances_under_inactive_parents_stay_asleep_until_shown()
    {
        var popup = Assets.Load<Template>(RegisterPopup())!;
        var windowPath = $"UI/Prefabs/{_id}/Window.prefab";
        _templates.Add(windowPath);
        Templates.Register(windowPath, root =>
        {
            root.AddComponent<Recorder>();
            // Instantiating inside a builder puts the popup under a root that is still being
            // built, so it must not wake on its own ahead of the window.
            popup.Instantiate(root.Transform);
        });

        var hidden = new SceneObject("pool");
        hidden.SetActive(false);
        // The window itself is active but its parent is not, so neither it nor the nested popup
        // may wake, as the empty log shows.
        var window = Assets.Load<Template>(windowPath)!.Instantiate(hidden.Transform);
        Assert.Empty(_log);
        Assert.Equal("AlertPopup", window.Transform.GetChild(0).SceneObject.Name);

        // Leaving the inactive pool makes the whole tree active in the hierarchy, and that wakes
        // it. The parent's `Awake` and `OnEnable` both come before those of the nested label.
        window.Transform.SetParent(null, keepWorldPose: false);
        Assert.Equal(["Window:Awake", "Window:OnEnable", "Label:Awake", "Label:OnEnable"], _log);
        Assert.Equal("Label", window.GetComponentInChildren<Popup>()!.seenInAwake);
    }

    [Fact]
    public void Prototype_is_never_awake_and_lives_outside_scenes()
    {
        var template = Assets.Load<Template>(RegisterPopup())!;
        var proto = template.Prototype;
        Assert.Same(proto, template.Prototype);
        Assert.False(proto.ActiveInHierarchy);
        // With no scene the prototype can't turn up among scene roots, which is why the root
        // search below finds nothing although the prototype exists by then.
        Assert.Null(proto.Scene);
        Assert.Null(proto.GetComponent<Popup>()!.seenInAwake);
        Assert.Empty(_log);
        Assert.Null(SceneManager.FindRootObject("AlertPopup"));
    }

    [Fact]
    public void Unknown_and_duplicate_templates_are_reported()
    {
        var path = RegisterPopup();
        // A missing template is an ordinary result, null, whereas registering a path twice throws.
        Assert.Null(Assets.Load<Template>($"UI/Prefabs/{_id}/Missing.prefab"));
        Assert.Throws<InvalidOperationException>(() => Templates.Register(path, _ => { }));
    }

    [Fact]
    public void Failing_builder_leaves_nothing_behind()
    {
        var path = $"T/{_id}/Broken";
        _templates.Add(path);
        // Registering doesn't run the builder's failure into the caller; the exception surfaces
        // from `Instantiate`.
        var template = Templates.Register(path, root =>
        {
            // This part already exists when the builder throws. The empty log and the root count
            // of 0 show that it was neither woken nor left in the active scene.
            new SceneObject("part", root.Transform).AddComponent<Recorder>();
            throw new FormatException("bad template");
        });
        Assert.Throws<FormatException>(() => template.Instantiate());
        Assert.Empty(_log);
        Assert.Equal(0, SceneManager.ActiveScene.RootCount);
    }

    /// <summary>
    /// Registers a scene as the given name plus the test's id and returns that full name, which is
    /// the one to use for loading and unloading.
    /// </summary>
    private string RegisterScene(string name, Action<Scene> build)
    {
        var full = name + _id;
        _scenes.Add(full);
        SceneManager.Register(full, build);
        return full;
    }

    [Fact]
    public void Additive_scene_loads_on_a_later_frame_and_unloads_the_same_way()
    {
        var name = RegisterScene("Map", _ =>
        {
            new SceneObject("World").AddComponent<Recorder>();
            // Has no recorder, so it adds nothing to the log; it is there to show that a second
            // root also lands in the loaded scene.
            new SceneObject("WorldContent");
        });
        var loaded = new List<string>();
        var unloaded = new List<string>();
        SceneManager.SceneLoaded += s => loaded.Add(s.Name);
        SceneManager.SceneUnloaded += s => unloaded.Add(s.Name);
        var keep = new SceneObject("Keep");

        // The call only queues the load. Until a frame runs the operation isn't done, and a second
        // request for the same name is refused.
        var op = SceneManager.LoadSceneAsync(name);
        var completedInFrame = -1;
        op.Completed += _ => completedInFrame = EngineTime.FrameCount;
        Assert.False(op.IsDone);
        Assert.Throws<InvalidOperationException>(() => SceneManager.LoadSceneAsync(name));

        _t.Step();
        Assert.True(op.IsDone);
        // One step was made, so completion belongs to frame 1.
        Assert.Equal(1, completedInFrame);
        Assert.Equal([name], loaded);
        // Objects built during the load take part in the same frame, from `Awake` through
        // `LateUpdate`.
        Assert.Equal(["World:Awake", "World:OnEnable", "World:Start", "World:Update", "World:LateUpdate"], _log);
        var world = SceneManager.FindRootObject("World")!;
        Assert.Same(op.Scene, world.Scene);
        Assert.Same(op.Scene, SceneManager.FindRootObject("WorldContent")!.Scene);
        // Loading adds a scene beside the active one: `Keep` stays where it was, and two scenes
        // are loaded.
        Assert.Same(SceneManager.ActiveScene, keep.Scene);
        Assert.Equal(2, SceneManager.LoadedScenes.Count);

        _log.Clear();
        var unload = SceneManager.UnloadSceneAsync(name);
        Assert.False(unload.IsDone);
        _t.Step();
        Assert.True(unload.IsDone);
        Assert.Equal([name], unloaded);
        Assert.Equal(["World:OnDisable", "World:OnDestroy"], _log);
        Assert.True(world.IsDestroyed);
        Assert.Null(SceneManager.FindRootObject("World"));
        Assert.False(keep.IsDestroyed);
        // The scene object held by the finished load operation can still be queried after the
        // unload and reports the change.
        Assert.False(op.Scene.IsLoaded);
    }

    [Fact]
    public void Scene_requests_that_make_no_sense_throw_at_once()
    {
        // These errors come from the call itself, so no frame is stepped. An unregistered name is
        // a bad argument, while unloading a scene that isn't loaded, or the active scene here, is
        // an invalid operation.
        Assert.Throws<ArgumentException>(() => SceneManager.LoadSceneAsync("Nowhere" + _id));
        Assert.Throws<InvalidOperationException>(() => SceneManager.UnloadSceneAsync("Nowhere" + _id));
        Assert.Throws<InvalidOperationException>(() => SceneManager.UnloadSceneAsync(SceneManager.ActiveScene));
    }

    [Fact]
    public void Throwing_scene_builder_still_completes_with_the_error()
    {
        var name = RegisterScene("Broken", _ =>
        {
            new SceneObject("Half");
            throw new FormatException("bad scene");
        });
        var op = SceneManager.LoadSceneAsync(name);
        // The builder's exception doesn't escape from the step. It ends up in `op.Error` and once
        // in the host's failures, and the objects made before it remain in the scene.
        _t.Step();
        Assert.True(op.IsDone);
        Assert.IsType<FormatException>(op.Error);
        Assert.NotNull(op.Scene.FindRootObject("Half"));
        Assert.Single(_t.Failures);
        // The failure was expected, so it is taken off the host's list before the host is
        // disposed.
        _t.Failures.Clear();
    }
}
