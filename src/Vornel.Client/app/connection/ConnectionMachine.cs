namespace Vornel.Client.App;

using Vornel.Client.Foundation;

/// <summary>
/// Signs the player in after the loading steps: identification, the new-user check, then authentication on the
/// two sockets. It stops when the player is signed in or turns out to be new; its flags then tell the loading
/// state where to go. Every failure leads back to identification, through the connection-error popup.
/// </summary>
public class ConnectionMachine : Machine
{
    /// <summary>The server does not know this player yet.</summary>
    public bool isNewUser;

    /// <summary>The server refused the new player's name: the name is asked again, not the connection retried.</summary>
    public bool nameRefused;

    /// <summary>The signed-in player is still in a match.</summary>
    public bool mustResumeGame;

    /// <summary>The player left a box unopened.</summary>
    public bool mustResumePack;

    /// <summary>A mission reward box is waiting.</summary>
    public bool mustResumeMissionPack;

    public ConnectionMachine()
        : base(null)
    {
    }
}

/// <summary>Base of the three states of the connection machine.</summary>
public class ConnectionState : State
{
    public ConnectionState() => Name = "ConnectionState";

    public ConnectionMachine? ConnectionMachine => machine as ConnectionMachine;

    /// <summary>The text of a key, the fallback when the texts lack it (or do not exist yet).</summary>
    internal static string Text(string key, string? fallback = null)
    {
        var texts = Game.Texts;
        if (texts != null && texts.HasText(key))
            return texts.GetText(key) ?? "";
        return fallback ?? "[" + key + "]";
    }
}
