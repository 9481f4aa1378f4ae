namespace Vornel.Engine.Platform;

using Vornel.Engine.Core;

/// <summary>The app's native device helper: identity, manufacturer, runtime permissions, settings page and vibration.</summary>
public interface INativeHelper
{
    string GetDeviceId();
    string GetManufacturer();
    bool HasPermission(string permission);

    /// <summary>Asks for a permission; <see cref="PermissionResult"/> reports the answer on a later frame.</summary>
    void RequestPermission(string permission);

    bool ShouldExplainPermissionRequest(string permission);
    void AskStoragePermission();
    void GoToAppSettings();
    void PlayFeedback(long[] timings);
    void PlayWaveformFeedback(long[] timings, int[]? amplitudes);

    /// <summary>The permission name the answer is about.</summary>
    event Action<string>? PermissionResult;
}

/// <summary>
/// The desktop helper: the stored device id, the machine's vendor, every permission held (a desktop asks for
/// none), no settings page and no vibration motor.
/// </summary>
public sealed class DesktopNativeHelper : INativeHelper
{
    private string? _manufacturer;

    public event Action<string>? PermissionResult;

    public string GetDeviceId() => DeviceInfo.DeviceId;

    /// <summary>The vendor the firmware reports (Linux), else the empty text.</summary>
    public string GetManufacturer() => _manufacturer ??= ReadVendor();

    public bool HasPermission(string permission) => true;

    public void RequestPermission(string permission)
    {
        ArgumentNullException.ThrowIfNull(permission);
        MainThread.Post(() => PermissionResult?.Invoke(permission));
    }

    public bool ShouldExplainPermissionRequest(string permission) => false;

    public void AskStoragePermission()
    {
    }

    public void GoToAppSettings() => EngineLog.Log(LogType.Log, "There is no system settings page for the app on this device.");

    public void PlayFeedback(long[] timings)
    {
    }

    public void PlayWaveformFeedback(long[] timings, int[]? amplitudes)
    {
    }

    private static string ReadVendor()
    {
        try
        {
            const string path = "/sys/class/dmi/id/sys_vendor";
            return OperatingSystem.IsLinux() && File.Exists(path) ? File.ReadAllText(path).Trim() : "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "";
        }
    }
}
