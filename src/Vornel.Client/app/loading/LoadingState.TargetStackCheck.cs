using Vornel.Engine.Net;

namespace Vornel.Client.App;

using Vornel.Client.Data;
using Vornel.Client.Foundation;

public partial class LoadingState
{
    /// <summary>
    /// A release build asks the download server which stack it must use ("{download}/{build}/target.txt"): the
    /// request starts with the root object, the step waits for it at most 5 s from its sending, retries once with
    /// the other TLS variant, and shows "invalid_stack" when the answer is missing or names no stack. Developer
    /// mode and builds of other branches skip it.
    /// </summary>
    [LoadingState(Weight = 1)]
    public class TargetStackCheck : LoadSubState
    {
        public const long TIMEOUT_MS = 5000;

        private static readonly object _requestMutex = new();
        private static WebRequest? _targetStackCheckRequest;
        private static ClockStopwatch? _targetStackCheckRequestTimer;
        private static string? _requestFailure;
        private static bool _useAlternateSSL;

        private int _numAutoRetries = 1;

        /// <summary>The request being waited for (tests).</summary>
        internal static WebRequest? CurrentRequest => _targetStackCheckRequest;

        internal static void ResetStatics()
        {
            lock (_requestMutex)
            {
                _targetStackCheckRequest = null;
                _targetStackCheckRequestTimer = null;
                _requestFailure = null;
                _useAlternateSSL = false;
            }
        }

        /// <summary>Only on a release branch outside developer mode; in developer mode the stored choices apply.</summary>
        public static bool IsEnabled()
        {
            var branch = Game.GlobalProperties?.buildBranch;
            if (string.IsNullOrEmpty(branch) || !branch.StartsWith("release", StringComparison.Ordinal))
                return false;
            if (!Game.IsDevMode)
                return true;
            var settings = Engine.Storage.StoredSettings.Current;
            if (settings.HasKey("targetStack") && settings.GetString("targetStack", "") is { Length: > 0 } stack)
                Game.TargetStack = stack;
            if (settings.HasKey("serverUrl"))
                Game.OverrideServer = settings.GetString("serverUrl", "");
            return false;
        }

        public static void StartRequest()
        {
            if (!IsEnabled())
                return;
            lock (_requestMutex)
            {
                if (_targetStackCheckRequest is { IsDone: false })
                    return;
                var properties = Game.GlobalProperties!;
                var address = $"{properties.DownloadAddress}/{properties.buildNumber}/target.txt";
                Debug.Log(Debug.LogCategory.Loading, "Downloading {0} (alternate ssl {1})", address, _useAlternateSSL ? "True" : "False");
                _targetStackCheckRequest = Send(address, OnRequestFinished, _useAlternateSSL, out _requestFailure);
                _useAlternateSSL = !_useAlternateSSL;
                _targetStackCheckRequestTimer = ClockStopwatch.StartNew();
            }
        }

        /// <summary>
        /// Takes the stack and starts the version request at once, but only for an answer that names a stack: a
        /// wrong one must not reach the addresses.
        /// </summary>
        public static void OnRequestFinished(WebRequest request, WebResponse? response)
        {
            _targetStackCheckRequestTimer?.Stop();
            if (request != _targetStackCheckRequest || request.State != WebRequestState.Finished || response is not { StatusCode: 200 })
                return;
            var text = response.DataAsText;
            if (string.IsNullOrEmpty(text) || !Game.IsValidStack(text))
                return;
            Game.TargetStack = text;
            DownloadVersionInfo.StartRequest();
        }

        public override void TransitionIn()
        {
            base.TransitionIn();
            if (_targetStackCheckRequest == null)
                StartRequest();
        }

        public override void TransitionOut()
        {
            base.TransitionOut();
            _targetStackCheckRequest = null;
        }

        protected override IEnumerable<Result> UpdateCoroutine()
        {
            if (!IsEnabled())
            {
                yield return Result.TransitionTo(new DownloadVersionInfo());
                yield break;
            }
            Bar?.SetText(Game.IsDevMode ? "Getting Stack Infos" : Text("loading", null));
            while (true)
            {
                string? reason = null;
                while (reason == null)
                {
                    var waiting = _targetStackCheckRequest;
                    if (waiting == null)
                        reason = _requestFailure ?? "no request";
                    else if (waiting.IsDone)
                        break;
                    else if (_targetStackCheckRequestTimer is { ElapsedMilliseconds: <= TIMEOUT_MS })
                        yield return Result.Continue;
                    else
                    {
                        waiting.Callback = null;
                        waiting.Abort();
                        waiting.Dispose();
                        _targetStackCheckRequest = null;
                        reason = "custom timeout";
                    }
                }
                if (reason == null && _targetStackCheckRequest is { State: WebRequestState.Finished, Response: { StatusCode: 200 } response })
                {
                    var text = response.DataAsText ?? "";
                    if (text.Length > 0 && Game.IsValidStack(text))
                    {
                        UseStack(text);
                        yield return Result.TransitionTo(new DownloadVersionInfo());
                        yield break;
                    }
                    LoadingMachine!.SetErrorPopUp(Text("invalid_stack", "Invalid stack"), null, null);
                    Debug.Log(Debug.LogCategory.Loading, "Invalid stack {0}", text);
                }
                else
                {
                    reason ??= _targetStackCheckRequest!.State.ToString();
                    Debug.Log(Debug.LogCategory.Loading, "Invalid stack response : {0}", reason);
                    if (_numAutoRetries > 0)
                    {
                        Debug.Log(Debug.LogCategory.Loading, "Download target stack : auto retry");
                        _numAutoRetries--;
                        StartRequest();
                        continue;
                    }
                    LoadingMachine!.SetErrorPopUp(Text("invalid_stack", "Invalid stack response"), null, null);
                }
                // Held here while the popup is up.
                yield return Result.Continue;
                Debug.Log(Debug.LogCategory.Loading, "Retry");
                StartRequest();
            }
        }

        private void UseStack(string stack)
        {
            Debug.Log(Debug.LogCategory.Loading, "Using stack {0}", stack);
            Game.TargetStack = stack;
            var properties = Game.GlobalProperties!;
            if (stack is not ("live" or "staging"))
                properties.enableAnalytics = false;
            Debug.Log(Debug.LogCategory.Loading, "Analytics enabled : {0}", properties.enableAnalytics ? "True" : "False");
            Loading?.Login?.UpdateServerURL();
        }
    }

    /// <summary>The start-up requests and the property files as at process start (a new root object in tests).</summary>
    internal static void ResetStartUpState()
    {
        TargetStackCheck.ResetStatics();
        DownloadVersionInfo.ResetStatics();
        AssetBundleManager.ResetStatics();
        Zandral.Manager.Instance.ClearCache();
    }

    /// <summary>
    /// A start-up GET without keep-alive or cache; null (with the reason) for an address that cannot be requested,
    /// which the steps then treat as a failed request.
    /// </summary>
    internal static WebRequest? Send(string address, WebRequestFinished? callback, bool alternateTls, out string? failure)
    {
        failure = null;
        try
        {
            var request = new WebRequest(address, WebMethod.Get, callback)
            {
                IsKeepAlive = false, DisableCache = true, UseAlternateTls = alternateTls,
            };
            return request.Send();
        }
        catch (Exception e) when (e is ArgumentException or UriFormatException)
        {
            failure = $"\"{address}\" cannot be requested: {e.Message}";
            Debug.Log(Debug.LogCategory.Loading, Debug.LogLevel.Error, "{0}", failure);
            return null;
        }
    }

    /// <summary>A stopwatch on the root's clock, which tests replace.</summary>
    internal sealed class ClockStopwatch
    {
        private readonly long _start = Utils.Clock.GetTimestamp();
        private long? _stop;

        public static ClockStopwatch StartNew() => new();

        public void Stop() => _stop ??= Utils.Clock.GetTimestamp();

        public long ElapsedMilliseconds =>
            (long)((_stop ?? Utils.Clock.GetTimestamp()) - _start) * 1000 / Utils.Clock.TimestampFrequency;
    }
}
