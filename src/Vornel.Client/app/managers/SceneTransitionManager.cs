using Vornel.Engine;

namespace Vornel;

/// <summary>
/// Loads and unloads scenes additively, one request at a time, optionally behind the UI's full-screen fade. A
/// small scheduled machine: Idle → [fade to opaque] → load or unload → [fade to transparent] → Idle. Entering
/// Idle empties both request slots, so a request made while one runs is dropped; with both slots filled the load
/// is served.
/// </summary>
public class SceneTransitionManager : Manager
{
    public const float FADE_SECONDS = 0.1f;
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

    public class FadeToOpaque : ContextState<SceneTransitionManager>
    {
        private readonly State _nextState;

        public FadeToOpaque(State next) => _nextState = next;

        public override void TransitionIn()
        {
            base.TransitionIn();
            Game.UI?.FadeToOpaque(FADE_SECONDS);
        }

        public override Result Update() =>
            Game.UI?.FadeStatus == WindowFade.Status.Opaque ? Result.TransitionTo(_nextState) : Result.Continue;
    }

    public class FadeToTransparent : ContextState<SceneTransitionManager>
    {
        private readonly State _nextState;

        public FadeToTransparent(State next) => _nextState = next;

        public override void TransitionIn()
        {
            base.TransitionIn();
            Game.UI?.FadeToTransparent(FADE_SECONDS);
        }

        public override Result Update() =>
            Game.UI?.FadeStatus == WindowFade.Status.Transparent ? Result.TransitionTo(_nextState) : Result.Continue;
    }

    public class LoadSceneState : ContextState<SceneTransitionManager>
    {
        private bool _sceneLoaded;
        private string _name = "";

        public override void TransitionIn()
        {
            base.TransitionIn();
            _name = Context._sceneToLoad;
            Debug.LogPerfBegin(PERF_KEY, null);
            SceneManager.SceneLoaded += OnSceneLoaded;
            SceneManager.LoadSceneAsync(_name);
        }

        private void OnSceneLoaded(Scene scene)
        {
            if (scene.Name == _name)
                _sceneLoaded = true;
        }

        public override Result Update()
        {
            if (!_sceneLoaded)
                return Result.Continue;
            return Result.TransitionTo(Context._fade ? new FadeToTransparent(new Idle()) : new Idle());
        }

        public override void TransitionOut()
        {
            SceneManager.SceneLoaded -= OnSceneLoaded;
            Debug.LogPerfEnd(PERF_KEY, null);
            base.TransitionOut();
        }
    }

    public class UnloadSceneState : ContextState<SceneTransitionManager>
    {
        private bool _sceneUnloaded;
        private string _name = "";

        public override void TransitionIn()
        {
            base.TransitionIn();
            _name = Context._sceneToUnload;
            SceneManager.SceneUnloaded += OnSceneUnloaded;
            SceneManager.UnloadSceneAsync(_name);
        }

        private void OnSceneUnloaded(Scene scene)
        {
            if (scene.Name == _name)
                _sceneUnloaded = true;
        }

        public override Result Update()
        {
            if (!_sceneUnloaded)
                return Result.Continue;
            return Result.TransitionTo(Context._fade ? new FadeToTransparent(new Idle()) : new Idle());
        }

        public override void TransitionOut()
        {
            SceneManager.SceneUnloaded -= OnSceneUnloaded;
            base.TransitionOut();
        }
    }
}
