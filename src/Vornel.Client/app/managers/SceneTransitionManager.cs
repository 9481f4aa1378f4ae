using Vornel.Engine.Scenes;

namespace Vornel.Client.App;

using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>
/// Loads and unloads scenes additively, one request at a time, optionally behind the UI's full-screen fade. A
/// small scheduled machine: Idle → [fade to opaque] → load or unload → [fade to transparent] → Idle. Entering
/// Idle empties both request slots, so a request made while one runs is dropped; with both slots filled the load
/// is served.
/// </summary>
public class SceneTransitionManager : Manager
{
    public const float FADE_SECONDS = WindowFade.SCENE_TRANSITION_TIME;
    private const string PERF_KEY = "SceneTransition";

    private ContextScheduledMachine<SceneTransitionManager>? _transitionMachine;
    private string _sceneToLoad = "";
    private string _sceneToUnload = "";
    private bool _fade;

    public SceneTransitionManager() => Initialize();

    public ContextScheduledMachine<SceneTransitionManager>? Machine => _transitionMachine;

    public override void Initialize()
    {
        _transitionMachine = new ContextScheduledMachine<SceneTransitionManager>(this);
        _transitionMachine.Start(new Idle(), true);
    }

    public void LoadScene(string sceneName, bool fade)
    {
        _sceneToLoad = sceneName;
        _fade = fade;
    }

    public void UnloadScene(string sceneName, bool fade)
    {
        _sceneToUnload = sceneName;
        _fade = fade;
    }

    public override void Shutdown()
    {
        _transitionMachine?.Stop();
        _transitionMachine = null;
    }

    public class Idle : ContextState<SceneTransitionManager>
    {
        public override void TransitionIn()
        {
            base.TransitionIn();
            var m = Context;
            m._sceneToLoad = "";
            m._sceneToUnload = "";
            m._fade = false;
        }

        public override Result Update()
        {
            var m = Context;
            if (m._sceneToLoad.Length > 0)
                return Result.TransitionTo(m._fade ? new FadeToOpaque(new LoadSceneState()) : new LoadSceneState());
            if (m._sceneToUnload.Length > 0)
                return Result.TransitionTo(m._fade ? new FadeToOpaque(new UnloadSceneState()) : new UnloadSceneState());
            return Result.Continue;
        }
    }

    /// <summary>Starts the UI's fade on entry and goes on to the next state once the fade has reached its end.</summary>
    public abstract class FadeState : ContextState<SceneTransitionManager>
    {
        private readonly State _nextState;
        private readonly WindowFade.Status _reached;

        protected FadeState(State next, WindowFade.Status reached)
        {
            _nextState = next;
            _reached = reached;
        }

        protected abstract void StartFade(UI ui);

        public override void TransitionIn()
        {
            base.TransitionIn();
            if (Game.UI is { } ui)
                StartFade(ui);
        }

        public override Result Update() => Game.UI?.FadeStatus == _reached ? Result.TransitionTo(_nextState) : Result.Continue;
    }

    public class FadeToOpaque(State next) : FadeState(next, WindowFade.Status.Opaque)
    {
        protected override void StartFade(UI ui) => ui.FadeToOpaque(FADE_SECONDS);
    }

    public class FadeToTransparent(State next) : FadeState(next, WindowFade.Status.Transparent)
    {
        protected override void StartFade(UI ui) => ui.FadeToTransparent(FADE_SECONDS);
    }

    /// <summary>Waits for the engine's notice about the requested scene, then goes back to Idle (through a fade).</summary>
    public abstract class SceneChangeState : ContextState<SceneTransitionManager>
    {
        private bool _sceneChanged;
        private string _name = "";

        protected string SceneName => _name;

        public override void TransitionIn()
        {
            base.TransitionIn();
            _name = RequestedScene;
            Begin();
        }

        /// <summary>The slot the state serves.</summary>
        protected abstract string RequestedScene { get; }

        /// <summary>Subscribes to the notice and starts the engine's operation.</summary>
        protected abstract void Begin();

        /// <summary>Unsubscribes.</summary>
        protected abstract void End();

        /// <summary>The notice: only the requested scene counts.</summary>
        protected void OnSceneNotice(Scene scene)
        {
            if (scene.Name == _name)
                _sceneChanged = true;
        }

        public override Result Update()
        {
            if (!_sceneChanged)
                return Result.Continue;
            return Result.TransitionTo(Context._fade ? new FadeToTransparent(new Idle()) : new Idle());
        }

        public override void TransitionOut()
        {
            End();
            base.TransitionOut();
        }
    }

    /// <summary>Loads the requested scene additively, timed as "SceneTransition".</summary>
    public class LoadSceneState : SceneChangeState
    {
        protected override string RequestedScene => Context._sceneToLoad;

        protected override void Begin()
        {
            Debug.LogPerfBegin(PERF_KEY, null);
            SceneManager.SceneLoaded += OnSceneNotice;
            SceneManager.LoadSceneAsync(SceneName);
        }

        protected override void End()
        {
            SceneManager.SceneLoaded -= OnSceneNotice;
            Debug.LogPerfEnd(PERF_KEY, null);
        }
    }

    /// <summary>Unloads the requested scene.</summary>
    public class UnloadSceneState : SceneChangeState
    {
        protected override string RequestedScene => Context._sceneToUnload;

        protected override void Begin()
        {
            SceneManager.SceneUnloaded += OnSceneNotice;
            SceneManager.UnloadSceneAsync(SceneName);
        }

        protected override void End() => SceneManager.SceneUnloaded -= OnSceneNotice;
    }
}
