using Vornel.Engine.Audio;
using Vornel.Engine.Scenes;
using Vornel.Data;

namespace Vornel.Client.App;

using Vornel.Client.Data;
using Vornel.Client.Foundation;

// The loading steps that work without the network: the game's initialisation, the static data, the sounds scene
// and the UI. On a later load most of them pass straight on.
public partial class LoadingState
{
    /// <summary>Static-data references, then (first load only) the data store's start, the texts and the managers.</summary>
    [LoadingState(Weight = 1)]
    public class GameInitialize : LoadSubState
    {
        protected override IEnumerable<Result> UpdateCoroutine()
        {
            var data = Game.Data!;
            while (!data.LoadReferences())
                yield return Result.Continue;
            if (Loading is { FirstLoad: true })
            {
                // The tables build beside the steps up to the data step, which takes them when it reads the same data.
                data.PrepareBuild();
                AddProgress(0.5f);
                data.Initialize(false);
                while (!data.IsInitialized())
                    yield return Result.Continue;
                using (new SimpleScopeProfiler("Load texts"))
                    Game.Texts!.Initialize(Game.Data, Game.Locale, Game.AssetBundleMgr);
                using (new SimpleScopeProfiler("game.Initialize()"))
                    LoadingMachine!.game.Initialize();
            }
            yield return Result.TransitionTo(new TargetStackCheck());
        }
    }

    /// <summary>
    /// Reads and builds the static data tables, on the first load and after a download. The build runs on a worker
    /// (the one prepared by the initialisation when it read the same texts): each update moves the bar by the pieces
    /// done since, and the tables come in at once when it ends. A table that cannot be built shows the loading popup
    /// naming it; closing the popup reads every table again.
    /// </summary>
    [LoadingState(Weight = 2)]
    public class LoadData : LoadSubState
    {
        protected override IEnumerable<Result> UpdateCoroutine()
        {
            if (Loading is { FirstLoad: false, StaticDataHasChanged: false })
            {
                yield return Result.TransitionTo(new LoadBundles());
                yield break;
            }
            Debug.Log(Debug.LogCategory.Loading, "Loading data");
            Bar?.SetText(Game.IsDevMode ? "Loading Data" : Text("loading", null));
            var data = Game.Data!;
            while (true)
            {
                StaticDataException? failure = null;
                StaticData.TableBuild? build = null;
                try
                {
                    data.LoadAllRaw();
                    build = data.StartBuild();
                }
                catch (StaticDataException e)
                {
                    failure = e;
                }
                if (build != null)
                {
                    while (true)
                    {
                        // Every piece of an ended build is in before it ends.
                        var done = build.IsDone;
                        while (build.TryTakePiece(out var increment))
                            AddProgress(2 * increment);
                        if (done)
                            break;
                        yield return Result.Continue;
                    }
                    try
                    {
                        build.Adopt();
                    }
                    catch (StaticDataException e)
                    {
                        failure = e;
                    }
                }
                if (failure == null)
                    break;
                Debug.Log(Debug.LogCategory.Loading, Debug.LogLevel.Error, "{0}", failure.Message);
                LoadingMachine?.SetErrorPopUp(failure.Message, null, null);
                // Held here until the popup is closed; then the tables are read again from the start.
                yield return Result.Continue;
                data.UnloadReferences();
                while (!data.LoadReferences())
                    yield return Result.Continue;
            }
            data.UnloadReferences();
            yield return Result.TransitionTo(new LoadBundles());
        }
    }

    /// <summary>The sounds scene, loaded once; every pass applies the stored volumes on its way out.</summary>
    [LoadingState(Weight = 1)]
    public class LoadSounds : LoadSubState
    {
        private SceneOperation? _loadingScene;

        public override void TransitionIn()
        {
            base.TransitionIn();
            if (Loading is { FirstLoad: true } && SceneManager.GetSceneByName(SoundsScene.Path) == null &&
                SceneManager.IsRegistered(SoundsScene.Path))
                _loadingScene = SceneManager.LoadSceneAsync(SoundsScene.Path);
        }

        protected override IEnumerable<Result> UpdateCoroutine()
        {
            if (Loading is { FirstLoad: true })
            {
                Bar?.SetText(Game.IsDevMode ? "Loading Sounds" : Text("loading", null));
                while (_loadingScene is { IsDone: false })
                    yield return Result.Continue;
                AudioSystem.LogSounds = false;
            }
            yield return Result.TransitionTo(new LoadUI());
        }

        public override void TransitionOut()
        {
            AudioSystem.MasterVolume = Game.SoundVolume;
            AudioSystem.PlaylistMasterVolume = Game.MusicVolume;
            SceneManager.GetSceneByName(SoundsScene.Path)?.FindRootObject(Audio.ObjectName)?.GetComponent<Audio>()?.Initialize();
            base.TransitionOut();
        }
    }

    /// <summary>Waits for the UI, then starts the connection and stops the loading machine.</summary>
    [LoadingState(Weight = 1)]
    public class LoadUI : LoadSubState
    {
        protected override IEnumerable<Result> UpdateCoroutine()
        {
            Bar?.SetText(Game.IsDevMode ? "Loading UI" : Text("loading", null));
            while (!Game.IsUILoaded)
                yield return Result.Continue;
            Loading?.StartConnection();
            yield return Result.Stop;
        }
    }
}
