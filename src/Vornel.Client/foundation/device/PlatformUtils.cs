using Vornel.Engine.Platform;
using Vornel.Engine.Core;

namespace Vornel.Client.Foundation;

/// <summary>
/// The bridge to the app's native device helper: device id, manufacturer, permissions, the settings page and
/// vibration; and the device's advertising identifier. Every call is forwarded as it is.
/// </summary>
public static class PlatformUtils
{
    public static bool IsGooglePlay => true;
    public static bool IsAmazon => false;
    public static bool IsSamsung => false;
    public static bool IsSteam => false;

    private static INativeHelper? _native;

    /// <summary>
    /// Answers the advertising identifier request: (identifier, tracking enabled, error text). A desktop has none
    /// and reports tracking as disabled on the next frame; tests replace it.
    /// </summary>
    public static Action<Action<string?, bool, string?>> AdvertisingIdSource { get; set; } =
        static answer => MainThread.Post(() => answer("", false, ""));

    private static INativeHelper Native => _native ?? PlatformServices.Native;

    // Where the native side's permission answers go; the root object sets it.
    private static Action<string>? _onPermissionResult;

    /// <summary>Connects to the native helper; a given handler replaces the one that hears permission answers.</summary>
    public static void Init(Action<string>? onPermissionResult = null)
    {
        if (onPermissionResult != null)
            _onPermissionResult = onPermissionResult;
        if (_native != null)
            _native.PermissionResult -= OnPermissionResult;
        _native = PlatformServices.Native;
        _native.PermissionResult += OnPermissionResult;
    }

    public static string GetDeviceID() => Native.GetDeviceId();

    public static string GetManufacturer() => Native.GetManufacturer();

    /// <summary>The manufacturer contains "sony", compared as written.</summary>
    public static bool IsSony => GetManufacturer().Contains("sony", StringComparison.Ordinal);

    public static bool ShouldExplainPermissionRequest(string permission) => Native.ShouldExplainPermissionRequest(permission);

    public static void AskAndroidWritePermissionIfNeeded()
    {
        Debug.Log("Check Android write permission");
        Native.AskStoragePermission();
    }

    public static void GoToAppSettings() => Native.GoToAppSettings();

    public static void Vibrate(long[] timings) => Native.PlayFeedback(timings);

    public static void VibrateWaveform(long[] timings, int[]? amplitudes = null) => Native.PlayWaveformFeedback(timings, amplitudes);

    public static void RequestAdvertisingIdentifier(Action<string?, bool, string?> answer) => AdvertisingIdSource(answer);

    private static void OnPermissionResult(string permission) => _onPermissionResult?.Invoke(permission);
}
