/*
 * Gets the server's version record before the game data is loaded, and decides whether the player
 * may go on, must wait or must update. The request lives in static fields, so the target-stack
 * step's callback can start it before this step is entered; TransitionIn then picks it up instead
 * of sending another. UpdateCoroutine polls that request frame by frame and judges the answer, and
 * StartRequest is the one place that sends it. Failed attempts are repeated up to a limit, then a
 * small maintenance file decides which popup appears. A good answer hands its data version to
 * DownloadUpdateData, and TransitionOut forgets the request.
 */
using System.Globalization;
using Vornel.Engine;
using Vornel.Engine.Net;
using Vornel.Engine.Platform;
using Vornel.Engine.Storage;

namespace Vornel.Client.App;

using Vornel.Client.Foundation;

public partial class LoadingState
{
    /// <summary>
    /// Fetches the stack's version record ("{http}/version.json": data version, maintenance flag, oldest client
    /// accepted) in up to three attempts, then asks the download server whether the stack is in maintenance. A
    /// server in maintenance stops the player outside developer mode; a client too old is sent to its store page.
    /// </summary>
    [LoadingState(Weight = 1)]
    public class DownloadVersionInfo : LoadSubState
    {
        /// <summary>
        /// Counts attempts in total, the first included, not the repeats after it.
        /// </summary>
        public const int NUM_AUTO_RETRY = 3;

        /// <summary>The application's identifier in its store.</summary>
        public const string STORE_ID = "com.vornel.game";

        /// <summary>
        /// Makes the check for a running request and its replacement one step in StartRequest,
        /// which is called both from the target-stack callback and from this step.
        /// </summary>
        private static readonly object _requestMutex = new();
        /// <summary>
        /// Attempts left, counting the one under way: 3 during the first, 1 during the last.
        /// </summary>
        private static int _numAutoRetry = NUM_AUTO_RETRY;
        /// <summary>
        /// Static because it can be sent before an instance of the step exists. Null means not
        /// sent, given up after a failure, or an address that could not be requested.
        /// </summary>
        private static WebRequest? _downloadVersionInfoRequest;
        private static string? _requestFailure;

        internal static WebRequest? CurrentRequest => _downloadVersionInfoRequest;

        /// <summary>
        /// Statics outlive the step's instances, so ResetStartUpState calls this to begin again as
        /// a new process would.
        /// </summary>
        internal static void ResetStatics()
        {
            lock (_requestMutex)
            {
                _numAutoRetry = NUM_AUTO_RETRY;
                _downloadVersionInfoRequest = null;
                _requestFailure = null;
            }
        }

        /// <summary>False for builds without a number and for custom and editor builds.</summary>
        public static bool IsEnabled()
        {
            // The prefixes are case-sensitive. A number such as "12a" passes here and is caught
            // later by TryBuildNumber, which leads to the popup instead of a silent skip.
            var number = Game.GlobalProperties?.buildNumber;
            return !string.IsNullOrEmpty(number) && !number.StartsWith("custom", StringComparison.Ordinal) &&
                   !number.StartsWith("editor", StringComparison.Ordinal);
        }

        public static void StartRequest()
        {
            // A build without a number stops at the step's popup; its version would not be understood.
            if (!IsEnabled() || !TryBuildNumber(out _))
                return;
            lock (_requestMutex)
            {
                // A request still running is kept, so a second call does nothing; a finished one
                // is replaced, which is how the step asks again.
                if (_downloadVersionInfoRequest is { IsDone: false })
                    return;
                var address = $"{Game.HttpServerURL}/version.json";
                // With 3 attempts left this logs try 1 (3 + 1 - 3), with 1 left try 3.
                Debug.Log(Debug.LogCategory.Loading, "Downloading version updates {0} (try {1})", address, NUM_AUTO_RETRY + 1 - _numAutoRetry);
                // The first and the third attempt use the alternate variant.
                var alternate = _numAutoRetry % 2 == 1;
                Debug.Log(Debug.LogCategory.Loading, "Download version.json, use alternate SSL -> {0}", alternate ? "True" : "False");
                // Send returns null for an address it cannot request and puts the reason in
                // _requestFailure; the step then counts that as a failed attempt.
                _downloadVersionInfoRequest = Send(address, OnRequestFinished, alternate, out _requestFailure);
            }
        }

        /// <summary>
        /// Only logs: the step finds the result by polling IsDone, so no decision is taken in the
        /// callback.
        /// </summary>
        public static void OnRequestFinished(WebRequest request, WebResponse? response) =>
            Debug.Log(Debug.LogCategory.Loading, "Received DownloadVersionInfo response");

        public static void OnRequestMaintenanceFinished(WebRequest request, WebResponse? response) =>
            Debug.Log(Debug.LogCategory.Loading, "Received DownloadMaintenance response");

        public override void TransitionIn()
        {
            base.TransitionIn();
            _numAutoRetry = NUM_AUTO_RETRY;
            // A request started by the target-stack step is taken over here, whether it is still
            // running or already answered.
            if (_downloadVersionInfoRequest == null)
                StartRequest();
        }

        public override void TransitionOut()
        {
            base.TransitionOut();
            // Without this the next load would find the old finished request in TransitionIn and
            // judge a stale answer.
            _downloadVersionInfoRequest = null;
        }

        protected override IEnumerable<Result> UpdateCoroutine()
        {
            // Such a build contacts no server here, so neither the maintenance flag nor the
            // client's age is checked.
            if (!IsEnabled())
            {
                yield return Result.TransitionTo(new DownloadUpdateData(""));
                yield break;
            }
            Bar?.SetText(Game.IsDevMode ? "Getting Server Infos" : Text("loading", null));
            long buildNumber;
            // The build number is compared with the oldest client the server accepts: a build that has none is broken.
            while (!TryBuildNumber(out buildNumber))
            {
                // The number is parsed again after the popup, so the code below runs only with a
                // valid buildNumber.
                LoadingMachine!.SetErrorPopUp(string.Format(CultureInfo.InvariantCulture,
                    "The build number \"{0}\" is not a whole number, so the server cannot tell whether it accepts this build.",
                    Game.GlobalProperties!.buildNumber), null, null);
                yield return Result.Continue;
            }
            while (true)
            {
                // A null request does not wait; it falls through to the failure branch below.
                while (_downloadVersionInfoRequest is { IsDone: false })
                    yield return Result.Continue;
                var request = _downloadVersionInfoRequest;
                if (request is { State: WebRequestState.Finished, Response: { StatusCode: 200 } response })
                {
                    // An unreadable record does not use up an attempt: it goes straight to the
                    // popup, and a new request follows once the step resumes.
                    if (!ReadRecord(response.DataAsText, out var serverVersion, out var maintenance, out var minClientVersion))
                    {
                        LoadingMachine!.SetErrorPopUp(Text("invalid_stack", "Invalid stack"), null, null);
                        Debug.Log(Debug.LogCategory.Loading, "Error : could not download version.json");
                        yield return Result.Continue;
                        // Needed before looping, since the finished request would otherwise be
                        // read again with the same result.
                        StartRequest();
                        continue;
                    }
                    // Runs before the maintenance and age checks, so the data goes even if the
                    // player is then stopped. A version that is not a text arrives as null and
                    // deletes nothing.
                    if (serverVersion is "" or "undefined")
                        DeleteDownloadedData();
                    if (maintenance && !Game.IsDevMode)
                    {
                        LoadingMachine!.SetErrorPopUp(Text("server_maintenance", "Server in maintenance"), null, null);
                        Debug.Log(Debug.LogCategory.Loading, "Error : server is in maintenance");
                        yield return Result.Continue;
                        StartRequest();
                        continue;
                    }
                    // The minimum itself is accepted: with a minimum of 120, build 120 goes on and
                    // 119 is stopped.
                    if (buildNumber < minClientVersion)
                    {
                        Debug.Log(Debug.LogCategory.Loading, "Error : client version {0} < minClientVersion {1}", buildNumber, minClientVersion);
                        var login = Loading?.Login;
                        login?.EnableErrorPopUp(Text("error", "Error"),
                            Text("client_outdated", "Your client is not compatible with the server, you need to update."),
                            Text("ok", null), OpenStorePage);
                        // Asked again once the player has read it, not at every frame.
                        while (login is { IsErrorPopUpActive: true })
                            yield return Result.Continue;
                        Debug.Log(Debug.LogCategory.Loading, "Retry");
                        StartRequest();
                        continue;
                    }
                    yield return Result.TransitionTo(new DownloadUpdateData(serverVersion));
                    yield break;
                }

                if (request is { Response: null } || request == null)
                    Debug.Log(Debug.LogCategory.Loading, "Download version.json request response is null");
                Debug.Log(Debug.LogCategory.Loading, "Download version.json error ({0}) -> {1}",
                    request?.State.ToString() ?? "invalid address", request?.Exception?.Message ?? _requestFailure ?? "");
                request?.Dispose();
                _downloadVersionInfoRequest = null;
                // Three failures take the count 3, 2, 1, 0, so two repeats are sent before the
                // maintenance check.
                _numAutoRetry--;
                if (_numAutoRetry > 0)
                {
                    StartRequest();
                    continue;
                }
                // Restored now so that the request sent after the popup has a full set of attempts
                // again.
                _numAutoRetry = NUM_AUTO_RETRY;
                var address = $"{Game.GlobalProperties!.DownloadAddress}/stacks/{Game.TargetStack}/maintenance.txt";
                Debug.Log(Debug.LogCategory.Loading, "Download version failed, check maintenance ({0})", address);
                // Sent once, with the alternate variant. A null request or a failed answer counts
                // as no maintenance and gives the general download error.
                var maintenanceRequest = Send(address, OnRequestMaintenanceFinished, true, out _);
                while (maintenanceRequest is { IsDone: false })
                    yield return Result.Continue;
                var isMaintenance = false;
                // The text must be exactly "1"; "true" or "1" followed by a line break does not
                // count.
                if (maintenanceRequest is { State: WebRequestState.Finished, Response: { StatusCode: 200 } answer })
                    isMaintenance = answer.DataAsText == "1";
                else
                    Debug.Log(Debug.LogCategory.Loading, "Download maintenance failed");
                maintenanceRequest?.Dispose();
                if (isMaintenance)
                {
                    LoadingMachine!.SetErrorPopUp(Text("server_maintenance", "Server in maintenance"), null, null);
                    Debug.Log(Debug.LogCategory.Loading, "Error : server is in maintenance");
                }
                else
                {
                    LoadingMachine!.SetErrorPopUp(Text("download_version_failed", "Download version failed"), null, null);
                    Debug.Log(Debug.LogCategory.Loading, "Error : could not download version.json and we are not in maintenance");
                }
                yield return Result.Continue;
                Debug.Log(Debug.LogCategory.Loading, "Retry");
                StartRequest();
            }
        }

        /// <summary>
        /// NumberStyles.None takes digits alone: "412" parses, while "+412", " 412", "4.12", null
        /// and a number too large for a long all give false.
        /// </summary>
        private static bool TryBuildNumber(out long number) =>
            long.TryParse(Game.GlobalProperties?.buildNumber, NumberStyles.None, CultureInfo.InvariantCulture, out number);

        /// <summary>
        /// A record is a JSON object with "serverVersion" (a text, else null), a boolean "maintenance" and an
        /// integer "minClientVersion".
        /// </summary>
        private static bool ReadRecord(string? body, out string? serverVersion, out bool maintenance, out long minClientVersion)
        {
            serverVersion = null;
            maintenance = false;
            minClientVersion = 0;
            // All three keys must be present. Only serverVersion may have another type; a
            // minClientVersion written as the text "120" rejects the whole record.
            if (Json.DeserializeObject(body) is not { } record || !record.TryGetValue("serverVersion", out var version) ||
                record.GetValueOrDefault("maintenance") is not bool flag || record.GetValueOrDefault("minClientVersion") is not long min)
                return false;
            serverVersion = version as string;
            maintenance = flag;
            minClientVersion = min;
            return true;
        }

        /// <summary>No data version on the server: the build's own data is used, the downloaded copy goes.</summary>
        private static void DeleteDownloadedData()
        {
            var settings = StoredSettings.Current;
            // The stored version and the folder go together, so the settings do not name data that
            // is no longer there. Both checks let this run again on a repeated request with
            // nothing left to delete.
            if (settings.HasKey(DataVersionKeyName))
            {
                settings.DeleteKey(DataVersionKeyName);
                settings.Save();
            }
            if (Game.Data?.CacheFolder is { } folder && Directory.Exists(folder))
                Directory.Delete(folder, true);
        }

        /// <summary>The store's address is not a web address, so the desktop's browser does not open it.</summary>
        private static void OpenStorePage() =>
            PlatformServices.Browser.OpenUrl(string.Format(CultureInfo.InvariantCulture, "market://details?id={0}", STORE_ID));
    }
}
