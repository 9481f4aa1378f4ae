namespace Vornel.Engine.Platform;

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
}

/// <summary>A desktop has no AR camera: the check answers <see cref="ArAvailability.NotCapable"/>.</summary>
public sealed class DesktopArSupport : IArSupport
{
    public void CheckAvailability(Action<ArAvailability> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        MainThread.Post(() => answer(ArAvailability.NotCapable));
    }
}
