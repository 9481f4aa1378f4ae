namespace Vornel;

// Stand-ins until the start-up downloads land: the network steps with their weights, passing straight on.
public partial class LoadingState
{
    [LoadingState(Weight = 1)]
    public class TargetStackCheck : LoadSubState
    {
        /// <summary>Starts the target-stack request early, when the root object starts; nothing to ask here.</summary>
        public static void StartRequest()
        {
        }

        protected override IEnumerable<Result> UpdateCoroutine()
        {
            yield return Result.TransitionTo(new DownloadVersionInfo());
        }
    }

    [LoadingState(Weight = 1)]
    public class DownloadVersionInfo : LoadSubState
    {
        protected override IEnumerable<Result> UpdateCoroutine()
        {
            yield return Result.TransitionTo(new DownloadUpdateData());
        }
    }

    [LoadingState(Weight = 1)]
    public class DownloadUpdateData : LoadSubState
    {
        public override void TransitionIn()
        {
            base.TransitionIn();
            if (LoadingMachine?.LoadingState is { } loading)
                loading.StaticDataHasChanged = false;
            // The UI templates load in the background from here on.
            Game.Instance?.StartLoadUI();
        }

        protected override IEnumerable<Result> UpdateCoroutine()
        {
            yield return Result.TransitionTo(new LoadData());
        }
    }
}
