namespace Vornel.Engine.Platform;

using Vornel.Engine.Core;
using Vornel.Engine.Storage;

/// <summary>Free space of the disk that holds a folder.</summary>
public static class DiskSpace
{
    /// <summary>Bytes available to this user on the disk of <paramref name="folder"/>; 0 when it cannot be told.</summary>
    public static long AvailableBytes(string folder)
    {
        try
        {
            return new DriveInfo(Path.GetFullPath(folder)).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            EngineLog.Log(LogType.Warning, $"Free disk space of {folder} could not be read: {e.Message}");
            return 0;
        }
    }

    public static long AvailableMegabytes(string folder) => AvailableBytes(folder) / (1024 * 1024);

    /// <summary>Free megabytes where downloads go.</summary>
    public static long CacheFolderAvailableMegabytes => AvailableMegabytes(AppPaths.CacheFolder);
}
