namespace Vornel.Engine.Platform;

using Vornel.Engine.Backends;
using Vornel.Engine.Core;
using Vornel.Engine.Storage;

/// <summary>Answers of the AR availability check; values above 100 mean the device supports AR.</summary>
public enum ArAvailability
{
    Failed = 0,
    Checking = 1,
    TimedOut = 2,
    NotCapable = 100,
    SupportedNotInstalled = 201,
    SupportedTooOld = 202,
    SupportedInstalled = 203,
}

public interface IArSupport
{
    /// <summary>Checks whether AR can run; the answer comes on a later frame.</summary>
    void CheckAvailability(Action<ArAvailability> answer);

    /// <summary>The session that runs AR here; none where AR is not supported.</summary>
    IArSession? Session => null;
}

/// <summary>
/// A desktop has no AR camera. With the virtual table switched on (the command line, or the stored developer switch
/// <see cref="VIRTUAL_TABLE_KEY"/>) the table mode runs on a generated room instead and the check answers
/// <see cref="ArAvailability.SupportedInstalled"/>; otherwise, and always without a window, it answers
/// <see cref="ArAvailability.NotCapable"/>.
/// </summary>
public sealed class DesktopArSupport : IArSupport
{
    public const string VIRTUAL_TABLE_KEY = "devVirtualTable";

    private readonly bool _virtualTable;
    private readonly Func<bool> _headless;
    private VirtualTableSession? _session;

    public DesktopArSupport(bool virtualTable = false, Func<bool>? headless = null)
    {
        _virtualTable = virtualTable;
        _headless = headless ?? IsHeadless;
    }

    /// <summary>Switched on for this process, or by the stored developer switch.</summary>
    public bool VirtualTableOn => _virtualTable || StoredSettings.Current.GetInt(VIRTUAL_TABLE_KEY) != 0;

    public bool Supported => VirtualTableOn && !_headless();

    public IArSession? Session => Supported ? _session ??= new VirtualTableSession() : null;

    public void CheckAvailability(Action<ArAvailability> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        var status = Supported ? ArAvailability.SupportedInstalled : ArAvailability.NotCapable;
        MainThread.Post(() => answer(status));
    }

    private static bool IsHeadless() => EngineHost.Current?.Backend is not { } b || b is HeadlessBackend;
}
