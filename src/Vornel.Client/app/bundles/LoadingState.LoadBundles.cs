/*
 * Runs the bundle step of loading as a coroutine that the loading machine resumes, with LoadSounds
 * as its successor on both paths. The coroutine first compares free space with the size of the
 * missing bundles, then starts the blocking ones and polls the game's bundle manager until they
 * are loaded. Before polling it fixes the download list and its total size in fields, which
 * RefreshProgress reads on each pass to move the bar and its text. The free-space query is a
 * static delegate, so a replacement affects every instance until it is restored.
 */
using System.Globalization;
using Vornel.Engine.Platform;

namespace Vornel.Client.App;

using Vornel.Client.Foundation;

public partial class LoadingState
{
    /// <summary>
    /// On the first pass: checks that the disk holds every bundle still to be fetched, then waits for the build's
    /// blocking bundles, showing what their downloads have received. Later passes go straight on.
    /// </summary>
    [LoadingState(Weight = 5)]
    public class LoadBundles : LoadSubState
    {
        private const double MEGABYTE = 1024 * 1024;

        private static Func<long> _availableMegabytes = static () => DiskSpace.CacheFolderAvailableMegabytes;

        private List<string> bundlesToDownload = new();
        private long _totalDownloadSize;
        private double _totalDownloadSizeMB;

        /// <summary>Replaces the free-space query until the result is disposed (tests).</summary>
        internal static System.IDisposable UseAvailableSpace(Func<long> megabytes)
        {
            // The earlier query is captured, so nested replacements must be disposed in reverse
            // order; otherwise an inner one can come back after the outer one has ended.
            var previous = _availableMegabytes;
            _availableMegabytes = megabytes;
            return new Restore(() => _availableMegabytes = previous);
        }

        public override void TransitionIn()
        {
            base.TransitionIn();
            Bar?.SetText(Game.IsDevMode ? "Acquiring Bundles" : Text("updating", null));
        }

        protected override IEnumerable<Result> UpdateCoroutine()
        {
            if (Loading is not { FirstLoad: true })
            {
                yield return Result.TransitionTo(new LoadSounds());
                yield break;
            }
            var bundles = Game.AssetBundleMgr!;
            long needed = 0;
            // The space check counts every bundle not yet on disk, while the wait further down
            // covers just the blocking ones.
            foreach (var name in bundles.BundleNames)
            {
                if (bundles.IsBundleDownloaded(name))
                    continue;
                Debug.Log(Debug.LogCategory.Loading, "Need to download {0}", name);
                needed += Game.GlobalProperties?.GetBundleSize(name) ?? 0;
            }
            // Integer division drops the fraction: 157,810,688 bytes (150.5 MB) gives 150, and 150
            // MB available is then enough.
            var neededMB = needed / 1048576;
            Debug.Log(Debug.LogCategory.Loading, "Bundles to download : {0}MB", neededMB);
            var available = _availableMegabytes();
            Debug.Log(Debug.LogCategory.Loading, "Available space : {0}MB", available);
            while (available < neededMB)
            {
                LoadingMachine!.SetErrorPopUp(Text("not_enough_space", "Not enough space on your device"), null, null);
                yield return Result.Continue;
                available = _availableMegabytes();
                Debug.Log(Debug.LogCategory.Loading, "Available space : {0}MB", available);
            }

            var blocking = Game.GlobalProperties?.blockingBundles ?? new List<string>();
            bundles.StartLoadingBundles(blocking, false);
            // The list is fixed once, so the total stays constant while bundles finish; filtering
            // again on each pass would shrink it and make the progress jump.
            bundlesToDownload = blocking.Where(name => !bundles.IsBundleDownloaded(name)).ToList();
            _totalDownloadSize = bundles.GetBundlesSize(bundlesToDownload);
            _totalDownloadSizeMB = _totalDownloadSize / MEGABYTE;
            while (true)
            {
                yield return Result.Continue;
                RefreshProgress();
                if (bundles.AreBundlesLoaded(blocking))
                    break;
                if (bundles.HasFailedDownload(blocking))
                {
                    LoadingMachine!.SetErrorPopUp(Text("download_failed", "Download failed"), null, null);
                    yield return Result.Continue;
                    Debug.Log(Debug.LogCategory.Loading, "Retry");
                    bundles.RetryFailedDownloads(blocking);
                }
                bundles.StartLoadingBundles(blocking, false);
            }
            yield return Result.TransitionTo(new LoadSounds());
        }

        public void RefreshProgress()
        {
            // With nothing to download the bar keeps its earlier text, and the division below
            // never sees a zero total.
            if (_totalDownloadSize == 0)
                return;
            var downloaded = Game.AssetBundleMgr!.GetDownloadProgress(bundlesToDownload);
            // With 50 MB of 200 MB received, this sets 0.25 and the development text reads "50.0MB
            // / 200.0MB".
            SetProgress((float)((double)downloaded / _totalDownloadSize));
            var format = Game.IsDevMode ? "Acquiring Bundles ({0:0.0}MB / {1:0.0}MB)" : Text("downloading", null);
            string text;
            try
            {
                text = string.Format(CultureInfo.InvariantCulture, format, downloaded / MEGABYTE, _totalDownloadSizeMB);
            }
            catch (FormatException)
            {
                // A text with malformed placeholders is shown unformatted instead of ending the
                // loading coroutine with an exception.
                text = format;
            }
            Bar?.SetText(text);
        }
    }

    private sealed class Restore(Action restore) : System.IDisposable
    {
        public void Dispose() => restore();
    }
}
