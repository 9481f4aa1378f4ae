namespace Vornel.Engine.Platform;

using Vornel.Engine.Core;

/// <summary>The customer-support service with its conversation and FAQ screens.</summary>
public interface ICustomerSupport
{
    bool IsAvailable { get; }
    void Install(string apiKey, string domain, string appId);
    void SetUserIdentifier(string userId);

    /// <summary>Opens the conversation screen; false when nothing could be opened.</summary>
    bool ShowConversation(IReadOnlyDictionary<string, object?> configuration);

    /// <summary>Opens the FAQ screen; false when nothing could be opened.</summary>
    bool ShowFaqs();
}

/// <summary>No support screens exist on the desktop: opening one does nothing and says so in the log.</summary>
public sealed class DesktopCustomerSupport : ICustomerSupport
{
    public const string UnavailableMessage = "Customer support is not available on this device.";

    public bool IsAvailable => false;
    public string? UserIdentifier { get; private set; }

    public void Install(string apiKey, string domain, string appId)
    {
    }

    public void SetUserIdentifier(string userId) => UserIdentifier = userId;

    public bool ShowConversation(IReadOnlyDictionary<string, object?> configuration) => Unavailable();

    public bool ShowFaqs() => Unavailable();

    private static bool Unavailable()
    {
        EngineLog.Log(LogType.Warning, UnavailableMessage);
        return false;
    }
}
