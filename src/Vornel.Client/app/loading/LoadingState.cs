using System.Reflection;
using Vornel.Engine.Objects;
using Vornel.Engine.Scenes;

namespace Vornel.Client.App;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Scripted;
using Vornel.Client.Ui.Boxes;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Store;

/// <summary>
/// The application state that makes the client ready to play, at the first start, after every lost connection and
/// after the new-user name entry. Behind the start-up screen it runs a machine of weighted loading steps that fill
/// one bar, then the connection machine; when both have stopped it leaves for the state the sign-in calls for.
/// A failed step makes an error pending: its popup holds every step still until the player closes it.
/// </summary>
public partial class LoadingState : State
{
    /// <summary>The stored setting that records the downloaded static data's version.</summary>
    public const string DataVersionKeyName = "dataVersion";

    /// <summary>The connection phase's share of the bar, after the steps' weights.</summary>
    public const int CONNECTION_WEIGHT = 1;

    private static int? _stepsWeight;

    private readonly GameRoot _game;
    private readonly bool _isSkipTutorial;
    private readonly bool _isAfterTutorial;
    private readonly LoadingMachine _subMachine;
    private ConnectionMachine? _connectionMachine;
    private long _startTime;

    public LoadingState(GameRoot game, bool firstLoad, bool isSkipTutorial, bool isAfterTutorial, bool hasDisconnected,
        string? errorReason, int errorCode)
    {
        Name = "LoadingState";
        _game = game;
        FirstLoad = firstLoad;
        _isSkipTutorial = isSkipTutorial;
        _isAfterTutorial = isAfterTutorial;
        _subMachine = new LoadingMachine(game) { LoadingState = this };
        if (hasDisconnected && !game.BackFromBackground)
        {
            _subMachine.SetErrorPopUp(DisconnectionMessage(errorReason, errorCode), ConnectFailedTitle(), Text("reconnect", null));
            Game.UI?.FadeToTransparent(0.35f);
        }
    }

    public bool FirstLoad { get; }

    /// <summary>Set by the static-data download when it stored newer data; read by the data step.</summary>
    public bool StaticDataHasChanged { get; set; }

    public LoginControl? Login { get; private set; }

    public LoadingBar? LoadingBar { get; private set; }

    public LoadingMachine SubMachine => _subMachine;

    public ConnectionMachine? ConnectionMachine => _connectionMachine;

    /// <summary>
    /// The popup text of a lost connection: the text of "error_{reason}" when there is one, else of
    /// "error_{code}", else "error_generic" with the code in place of "{0}" (only that placeholder: a translation
    /// with other braces is shown as it stands).
    /// </summary>
    public static string DisconnectionMessage(string? reason, int code)
    {
        var texts = Game.Texts;
        var codeText = code.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (texts != null)
        {
            if (!string.IsNullOrEmpty(reason) && texts.HasText("error_" + reason))
                return texts.GetText("error_" + reason) ?? "";
            if (texts.HasText("error_" + codeText))
                return texts.GetText("error_" + codeText) ?? "";
        }
        var generic = texts?.GetText("error_generic") ?? "[error_generic]";
        return generic.Replace("{0}", codeText, StringComparison.Ordinal);
    }

    private static string ConnectFailedTitle() =>
        Game.Texts is { } t && t.HasText("connect_failed") ? t.GetText("connect_failed") ?? "" : "Cannot Connect";

    /// <summary>The text of a key; the fallback (or the bracketed key) when the texts lack it.</summary>
    internal static string Text(string key, string? fallback)
    {
        var texts = Game.Texts;
        if (texts != null && texts.HasText(key))
            return texts.GetText(key) ?? "";
        return fallback ?? texts?.GetText(key) ?? "[" + key + "]";
    }

    /// <summary>The steps' weights (nested classes with a weight of their own) and the connection's unit.</summary>
    public static int TotalBarWeight() => (_stepsWeight ??= StepsWeight()) + CONNECTION_WEIGHT;

    private static int StepsWeight()
    {
        var total = 0;
        foreach (var type in typeof(LoadingState).GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
            if (type.GetCustomAttribute<LoadingStateAttribute>(inherit: false) is { } weight)
                total += weight.Weight;
        return total;
    }

    public override void TransitionIn()
    {
        base.TransitionIn();
        if (!FirstLoad)
            ResetPreviousPass();
        _startTime = Utils.NowEpochMs;
        if (Game.Socket is { IsConnected: true } socket)
            socket.Disconnect();
        if (Game.MatchSocket is { IsConnected: true } match)
            match.Disconnect();

        using (new SimpleScopeProfiler("Create LoginControl"))
        {
            var template = Game.AssetBundleMgr?.Load<Template>(LoginControl.TemplatePath)
                ?? throw new InvalidOperationException($"No template at \"{LoginControl.TemplatePath}\".");
            Login = template.Instantiate().GetComponent<LoginControl>()
                ?? throw new InvalidOperationException($"\"{LoginControl.TemplatePath}\" has no {nameof(LoginControl)}.");
            Login.SetIsInLoginHUD(FirstLoad);
            Login.ManualInitialize();
            if (FirstLoad)
                Game.LoginHud?.AddControl(Login);
            else
                Game.UI?.AddWindow(WindowsManager.MenuLayer.Main, Login, true, false);
        }
        LoadingBar = Login.loadingBar;
        LoadingBar?.AddWeight(TotalBarWeight());
        if (FirstLoad)
            StartupTimings.Mark("first scene");
        _connectionMachine = new ConnectionMachine();
        _subMachine.Start(new GameInitialize(), true);
    }

    // A later pass starts from a clean world, scenes and windows.
    private static void ResetPreviousPass()
    {
        Game.World?.Unload(Game.SimulationMgr?.CurrentMatch?.map);
        if (SceneManager.GetSceneByName("BoxOpen") != null)
            Game.SceneTransitionMgr?.UnloadScene("BoxOpen", false);
        Game.ResetAlliance();
        GC.Collect();
        Game.TutoMgr?.CurrentTutorial?.Stop();
        if (Game.UI is { } ui)
        {
            if (ui.tutorialOverlay != null)
                ui.RemoveHud(WindowsManager.HudLayer.Overlay, ui.tutorialOverlay);
            ui.RemoveAllWindows(true);
        }
    }

    public override Result Update()
    {
        if (_connectionMachine?.GetCurrentState() != null)
            _connectionMachine.Update();
        if (_subMachine.GetCurrentState() != null)
        {
            if (!_subMachine.HasError)
                _subMachine.Update();
            else if (Login != null && !Login.IsErrorPopUpActive)
            {
                Debug.Log(Debug.LogCategory.Loading, "{0}", _subMachine.ErrorMsg);
                Login.EnableErrorPopUp(_subMachine.ErrorTitle, _subMachine.ErrorMsg, _subMachine.ErrorButtonText, ErrorPopUpClosed);
            }
            return Result.Continue;
        }
        if (_connectionMachine?.GetCurrentState() == null)
        {
            StartupTimings.Mark("sign-in");
            return Result.TransitionTo(NextState(_connectionMachine!));
        }
        LoadingBar?.SetText(Text("connecting", "Connecting"));
        LoadingBar?.SetProgress(LoadingBar.totalBarWeight);
        return Result.Continue;
    }

    private State NextState(ConnectionMachine connection)
    {
        if (connection.nameRefused)
            return new NewUserState(_isSkipTutorial, TutorialNameInputControl.ServerRefusalText(ScreenContext.Root));
        if (connection.isNewUser)
        {
            if (Game.IsARSupported())
                return new SetupARBeforeTutorialState();
            Utils.PostEvent("AR_activated", "False");
            return Game.TutoMgr!.SetupBattleTutorialState();
        }
        if (connection.mustResumeGame)
            return new ResumeState();
        if (connection.mustResumePack)
        {
            var pack = Game.User!.pack;
            var data = new BoxOpenScene.BoxOpenSceneData
            {
                elements = new List<Pack.PackElement>(pack.elements),
                boxUid = pack.current.Value,
                gold = pack.goldGain,
                gems = pack.gemsGain,
            };
            return new BoxOpenState(data, HubStoreControl.Section.Packs);
        }
        if (connection.mustResumeMissionPack)
            return new CheckBoxToOpenState();
        return new HubState(_isSkipTutorial, false);
    }

    public override void TransitionOut()
    {
        base.TransitionOut();
        Utils.PostEvent("GameLoad", Utils.NowEpochMs - _startTime);
        Control.Destroy(Login);
    }

    /// <summary>Starts the connection machine: authentication right after the tutorial's name entry, else identification.</summary>
    public void StartConnection()
    {
        var connection = _connectionMachine!;
        if (_isAfterTutorial)
            connection.Start(new AuthenticationState(Game.AuthMgr?.CurrentAuth ?? AuthenticationManager.AuthenticationType.None, _game, Login), true);
        else
            connection.Start(new IdentificationState(Login, _game, false, 0, null), true);
    }

    /// <summary>The popup's exit: the pending error is over and the steps go on.</summary>
    public void ErrorPopUpClosed() => _subMachine.DismissErrorPopUp();

    /// <summary>The machine of loading steps, with the pending error popup.</summary>
    public class LoadingMachine : GameMachine
    {
        public LoadingMachine(GameRoot game)
            : base(game)
        {
        }

        public LoadingState? LoadingState { get; set; }

        public string? ErrorMsg { get; private set; }
        public string? ErrorTitle { get; private set; }
        public string? ErrorButtonText { get; private set; }

        public bool HasError => !string.IsNullOrEmpty(ErrorMsg);

        public void SetErrorPopUp(string? message, string? title, string? buttonText)
        {
            ErrorMsg = message;
            ErrorTitle = string.IsNullOrEmpty(title) ? Text("error", "Error") : title;
            ErrorButtonText = string.IsNullOrEmpty(buttonText) ? Text("retry", null) : buttonText;
        }

        public void DismissErrorPopUp() => ErrorMsg = null;
    }

    /// <summary>A loading step's share of the bar, in weight units.</summary>
    [AttributeUsage(AttributeTargets.Class, Inherited = false)]
    public sealed class LoadingStateAttribute : Attribute
    {
        public int Weight { get; set; }
    }

    /// <summary>
    /// Base of every loading step: its body is a resumable sequence of results, advanced once per update unless
    /// an error is pending; it moves the bar within its own share and fills the rest of the share when it exits.
    /// </summary>
    public abstract class LoadSubState : State
    {
        private readonly IEnumerator<Result> _result;
        private float _startProgress;
        private float _progress;
        private SimpleScopeProfiler? _profiler;

        protected LoadSubState()
        {
            if (GetType().GetCustomAttribute<LoadingStateAttribute>(inherit: false) is { } weight)
                LoadingBarWeight = weight.Weight;
            _result = UpdateCoroutine().GetEnumerator();
        }

        public float LoadingBarWeight { get; }

        /// <summary>The part of its share the step has filled.</summary>
        public float Progress => _progress;

        public LoadingMachine? LoadingMachine => machine as LoadingMachine;

        protected LoadingState? Loading => LoadingMachine?.LoadingState;

        protected LoadingBar? Bar => Loading?.LoadingBar;

        public override void TransitionIn()
        {
            base.TransitionIn();
            Debug.Log(Debug.LogCategory.Loading, "Entering state {0}", GetType().Name);
            _profiler = new SimpleScopeProfiler("State " + GetType().Name);
            _startProgress = Bar?.progress ?? 0f;
        }

        public override Result Update()
        {
            if (LoadingMachine is not { HasError: true })
                _result.MoveNext();
            return _result.Current;
        }

        public void AddProgress(float fraction)
        {
            var increment = LoadingBarWeight * fraction;
            if (_progress + increment > LoadingBarWeight)
                increment = LoadingBarWeight - _progress;
            _progress += increment;
            if (Bar is { } bar)
                bar.SetProgress(bar.progress + increment);
        }

        public void SetProgress(float fraction)
        {
            _progress = Math.Min(LoadingBarWeight * fraction, LoadingBarWeight);
            Bar?.SetProgress(_startProgress + _progress);
        }

        public override void TransitionOut()
        {
            if (_progress < LoadingBarWeight && LoadingMachine is not { HasError: true } && Bar is { } bar)
                bar.SetProgress(bar.progress + (LoadingBarWeight - _progress));
            _profiler?.Dispose();
            _profiler = null;
            StartupTimings.Mark(GetType().Name);
            base.TransitionOut();
        }

        /// <summary>The step's body; the base answers "continue" once and ends.</summary>
        protected virtual IEnumerable<Result> UpdateCoroutine()
        {
            yield return Result.Continue;
        }
    }
}
