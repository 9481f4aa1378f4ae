using Vornel.Engine.Rendering;
using Vornel.Engine.Scenes;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Foundation;
using Vornel.Client.Ui.Boxes;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Store;

/// <summary>
/// Loads the box-opening scene over the menus once its bundles are in and the full-screen windows are still, lets
/// it show the box, unloads it behind the fade and returns to the hub (or stops, inside the first battle tutorial).
/// </summary>
public class BoxOpenState : ScreenFlowState
{
    private readonly BoxOpenScene.BoxOpenSceneData _data;
    private readonly HubStoreControl.Section _section;
    private ContextScheduledMachine<BoxOpenState>? _machine;

    public BoxOpenState(BoxOpenScene.BoxOpenSceneData boxData, HubStoreControl.Section section)
    {
        Name = "BoxOpenState";
        _data = boxData;
        _section = section;
    }

    /// <summary>What the state reads of the game and hands to what it opens: the root's unless it is given one.</summary>
    public ScreenContext context { get; init; } = ScreenContext.Root;

    protected override ScreenContext FlowContext => context;

    public BoxOpenScene.BoxOpenSceneData data => _data;

    public HubStoreControl.Section section => _section;

    /// <summary>The sub-machine, while the opening runs.</summary>
    public ContextScheduledMachine<BoxOpenState>? subMachine => _machine;

    public override void TransitionIn()
    {
        base.TransitionIn();
        if (context.Effects.Offscreen is { } renderers)
            renderers.menuLightEnabled = false;
        if (context.Screens.TutorialOverlay is { } overlay)
            context.Screens.RemoveHud(WindowsManager.HudLayer.Overlay, overlay);
        _machine = new ContextScheduledMachine<BoxOpenState>(this);
        _machine.Start(new WaitForTransition(), true);
    }

    public override Result Update()
    {
        // The connection is looked at only once the opening is over.
        if (_machine is { IsStarted: true })
            return Result.Continue;
        var result = base.Update();
        if (!result.isContinue)
            return result;
        if (_data.isTutorial)
            return Result.Stop;
        // A box bought in the store comes back to the store's section.
        if (context.Session.Memory.Hub is { Tab: HubControl.Tab.Store } memory)
            memory.StoreSectionOnReturn = _section;
        return Result.TransitionTo(new HubState(false, false) { context = context });
    }

    public override void TransitionOut()
    {
        _machine?.Stop();
        if (context.Effects.Offscreen is { } renderers)
            renderers.menuLightEnabled = true;
        base.TransitionOut();
    }

    /// <summary>Waits for the scene's bundles and for the full-screen windows to stop moving.</summary>
    public class WaitForTransition : ContextState<BoxOpenState>
    {
        private const string PERF = "BoxOpenState::WaitForTransition";

        public override void TransitionIn()
        {
            base.TransitionIn();
            var context = Context.context;
            context.Effects.Bundles?.StartLoadingBundles(context.Connection.Properties?.blockingBundlesBoxOpen, true);
            Debug.LogPerfBegin(PERF, null);
        }

        public override Result Update()
        {
            var context = Context.context;
            var blocking = context.Connection.Properties?.blockingBundlesBoxOpen;
            if (context.Effects.Bundles is { } bundles && !bundles.AreBundlesLoaded(blocking))
            {
                bundles.StartLoadingBundles(blocking, false);
                return Result.Continue;
            }
            if (context.Screens.Windows?.fullscreen is { isIdle: false })
                return Result.Continue;
            return Result.TransitionTo(new LoadScene());
        }

        public override void TransitionOut()
        {
            Debug.LogPerfEnd(PERF, null);
            base.TransitionOut();
        }
    }

    /// <summary>Clears the way (overlay bar, effect pools) and loads the scene behind the fade.</summary>
    public class LoadScene : ContextState<BoxOpenState>
    {
        private const string PERF_STATE = "BoxOpenState::LoadSceneState";
        private const string PERF_LOAD = "BoxOpenState::LoadScene";
        private const string PERF_INIT = "BoxOpenState::InitializeScene";
        private bool _sceneLoaded;
        private Action<Scene>? _onLoaded;

        public override void TransitionIn()
        {
            base.TransitionIn();
            Debug.LogPerfBegin(PERF_STATE, null);
            Debug.LogPerfBegin(PERF_LOAD, null);
            var onLoaded = _onLoaded = OnSceneLoaded;
            bindings.Add(() => SceneManager.SceneLoaded += onLoaded, () => SceneManager.SceneLoaded -= onLoaded);
            var context = Context.context;
            context.Screens.HubOverlay?.SceneObject.SetActive(false);
            context.Effects.Fx?.ShutDownPools();
            context.Effects.LoadScene(BoxOpenScene.SceneName, true);
            context.Effects.Quality?.SetQualityForMenu();
            QualitySettings.ShadowDistance = 150;
        }

        private void OnSceneLoaded(Scene scene)
        {
            Debug.LogPerfEnd(PERF_LOAD, null);
            Debug.LogPerfBegin(PERF_INIT, null);
            BoxOpenScene.Of(Context.context)?.Initialize(Context._data);
            Debug.LogPerfEnd(PERF_INIT, null);
            _sceneLoaded = true;
        }

        public override Result Update() => _sceneLoaded ? Result.TransitionTo(new WaitForUnloadScene()) : Result.Continue;

        public override void TransitionOut()
        {
            Debug.LogPerfEnd(PERF_STATE, null);
            base.TransitionOut();
        }
    }

    /// <summary>Waits for the player to finish the opening.</summary>
    public class WaitForUnloadScene : ContextState<BoxOpenState>
    {
        public override Result Update() =>
            BoxOpenScene.Of(Context.context) is { openingFinished: true } ? Result.TransitionTo(new UnloadScene()) : Result.Continue;
    }

    /// <summary>Unloads the scene behind the fade; the machine stops once it is gone and the screen is dark.</summary>
    public class UnloadScene : ContextState<BoxOpenState>
    {
        private bool _sceneUnLoaded;
        private Action<Scene>? _onUnloaded;

        public override void TransitionIn()
        {
            base.TransitionIn();
            var onUnloaded = _onUnloaded = _ => _sceneUnLoaded = true;
            bindings.Add(() => SceneManager.SceneUnloaded += onUnloaded, () => SceneManager.SceneUnloaded -= onUnloaded);
            var context = Context.context;
            context.Effects.UnloadScene(BoxOpenScene.SceneName, true);
            context.Screens.RemoveAllWindows(WindowsManager.MenuLayer.Popup);
        }

        public override Result Update()
        {
            if (!_sceneUnLoaded)
                return Result.Continue;
            var screens = Context.context.Screens;
            if (screens.Windows == null || screens.FadeStatus == WindowFade.Status.Opaque)
                return Result.Stop;
            // The transition may already fade back in: the hub is entered behind a dark screen all the same.
            if (screens.FadeStatus is WindowFade.Status.Transparent or WindowFade.Status.ToTransparent)
                screens.FadeToOpaque(WindowFade.SCENE_TRANSITION_TIME);
            return Result.Continue;
        }

    }
}
