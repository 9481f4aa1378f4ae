/*
 * Checks the order of states that SceneTransitionManager goes through when it loads or unloads a
 * scene, with and without a fade. Setup builds a small world without the root object: a scheduler,
 * a driver component that runs it each frame, the UI and the manager. Tests ask the manager for a
 * transition, step frames through the harness and compare the recorded state names.
 */
using Vornel.Engine.Objects;
using Vornel.Engine.Scenes;

namespace Vornel.Tests.App;

using Vornel.Client.App;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>
/// Setup writes to the static Game and SceneManager, so these tests must not run in parallel with
/// others that use them.
/// </summary>
[Collection(GlobalState.Name)]
public class SceneTransitionTests
{
    private const string Scene = "TransitionTestScene";
    private const string Other = "TransitionOtherScene";

    private sealed class Setup : System.IDisposable
    {
        public readonly GameHarness h = new();
        public readonly SceneTransitionManager manager;
        public readonly List<string> states = new();

        /// <summary>
        /// The "before" object is made ahead of the driver, so that its components get their update
        /// earlier in the frame.
        /// </summary>
        public Setup(Action<SceneObject>? before = null)
        {
            ClientAssets.RegisterAll();
            // Registrations outlive a single test, so names already known are skipped.
            foreach (var name in new[] { Scene, Other })
                if (!SceneManager.IsRegistered(name))
                    SceneManager.Register(name, static _ => new SceneObject("content"));
            Scheduler.Instance = Game.Scheduler = new Scheduler();
            before?.Invoke(new SceneObject("before"));
            new SceneObject("driver").AddComponent<Driver>();
            Game.UI = Templates.Find(UI.TemplatePath)!.Instantiate().GetComponent<UI>();
            // As the root object's UI step does: the fade runs once the UI root is initialised.
            Game.UI!.Initialize();
            manager = new SceneTransitionManager();
            // Records states as they are entered from here on; the manager's initial state is
            // therefore absent from the expected lists.
            manager.Machine!.onTransitioned += s => states.Add(s.GetType().Name);
        }

        /// <summary>
        /// The manager and the UI are shut down while the harness still stands, so the harness goes
        /// last.
        /// </summary>
        public void Dispose()
        {
            manager.Shutdown();
            Game.UI?.Shutdown();
            h.Dispose();
        }
    }

    /// <summary>Runs the scheduler once per frame, as the root object does.</summary>
    private sealed class Driver : Component
    {
        protected override void Update() => Game.Scheduler?.Update();
    }

    [Fact]
    public void A_load_without_fade_runs_no_fade_and_is_idle_at_the_first_update_after_the_load()
    {
        using var s = new Setup();
        s.manager.LoadScene(Scene, false);
        s.h.Step();
        Assert.Equal(new[] { "LoadSceneState" }, s.states);
        s.h.Step();
        Assert.NotNull(SceneManager.GetSceneByName(Scene));
        Assert.Equal(new[] { "LoadSceneState", "Idle" }, s.states);
        Assert.Equal(WindowFade.Status.Transparent, Game.UI!.FadeStatus);
    }

    [Fact]
    public void A_load_and_an_unload_asked_in_one_frame_serve_only_the_load()
    {
        using var s = new Setup();
        // Loaded past the manager, so that there is a scene to unload while the list of states
        // stays empty.
        SceneManager.LoadSceneAsync(Other);
        s.h.Step();
        s.manager.LoadScene(Scene, false);
        s.manager.UnloadScene(Other, false);
        // Four frames leave time for a queued unload to show itself; Other still being loaded
        // proves the request was dropped.
        s.h.Step(4);
        Assert.NotNull(SceneManager.GetSceneByName(Scene));
        Assert.NotNull(SceneManager.GetSceneByName(Other));
        Assert.Equal(new[] { "LoadSceneState", "Idle" }, s.states);
    }

    /// <summary>Runs an action in its first update.</summary>
    private sealed class Once : Component
    {
        public Action? action;

        protected override void Update()
        {
            // Cleared after the call, so later frames do nothing.
            action?.Invoke();
            action = null;
        }
    }

    [Fact]
    public void Another_scene_loaded_while_waiting_does_not_end_the_transition()
    {
        // A placeholder: the compiler does not count the assignment inside the lambda, so the
        // variable needs a value here.
        var early = new Once();
        using var s = new Setup(before: o => early = o.AddComponent<Once>());
        var seen = new List<string>();
        // Before the manager's request in the frame, so its notice arrives first, while the manager waits.
        early.action = () => SceneManager.LoadSceneAsync(Other);
        // Updating the machine inside the notice makes the state read next the reaction to that
        // very scene: still LoadSceneState after Other, Idle after Scene.
        new SceneObject("probe").AddComponent<Once>().action = () => SceneManager.SceneLoaded += scene =>
        {
            s.manager.Machine!.Update();
            seen.Add($"{scene.Name}:{s.manager.Machine.GetCurrentState()!.GetType().Name}");
        };
        s.manager.LoadScene(Scene, false);
        s.h.Step(2);
        Assert.Equal(new[] { $"{Other}:LoadSceneState", $"{Scene}:Idle" }, seen);
    }

    [Fact]
    public void A_faded_transition_fades_out_loads_unloads_and_fades_back_in_order()
    {
        using var s = new Setup();
        s.manager.LoadScene(Scene, true);
        // A fade spans several frames, so the test waits for the fourth state instead of counting
        // frames.
        s.h.StepUntil(() => s.states.Count >= 4, what: "the faded load");
        Assert.Equal(new[] { "FadeToOpaque", "LoadSceneState", "FadeToTransparent", "Idle" }, s.states);
        Assert.Equal(WindowFade.Status.Transparent, Game.UI!.FadeStatus);
        // Emptied so that the wait below counts only the unload's states.
        s.states.Clear();
        s.manager.UnloadScene(Scene, true);
        s.h.StepUntil(() => s.states.Count >= 4, what: "the faded unload");
        Assert.Equal(new[] { "FadeToOpaque", "UnloadSceneState", "FadeToTransparent", "Idle" }, s.states);
        Assert.Null(SceneManager.GetSceneByName(Scene));
    }
}
