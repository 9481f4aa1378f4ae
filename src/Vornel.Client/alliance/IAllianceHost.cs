namespace Vornel.Client.Alliance;

using Vornel.Client.Data;

/// <summary>
/// What the alliance model reads of the game and asks of it, handed over by the app: the player, the tables, the
/// model itself, the sign-in's flag of a full state read, the perk prompts, requests, texts and the message strip.
/// </summary>
public interface IAllianceHost
{
    User? User { get; }
    StaticData? Data { get; }
    Alliance? Alliance { get; }

    /// <summary>The alliance's state has been read in full once since the start.</summary>
    bool AllianceInitialized { get; set; }

    /// <summary>Notes a perk whose prompt the hub shows next.</summary>
    void NoteUpdatedPerk(string perk);

    /// <summary>Sends the request; its "cmdId", or -1 when it could not be sent.</summary>
    long Send<T>(T request) where T : IHubRequest;

    /// <summary>The text of the key, or the key itself when there is none.</summary>
    string Text(string key);

    /// <summary>A short message over the screen.</summary>
    void PushMessage(string? message, bool white);

    /// <summary>No game: nothing read, nothing sent.</summary>
    internal sealed class Nothing : IAllianceHost
    {
        public static readonly Nothing Instance = new();

        public User? User => null;
        public StaticData? Data => null;
        public Alliance? Alliance => null;

        public bool AllianceInitialized
        {
            get => false;
            set { }
        }

        public void NoteUpdatedPerk(string perk)
        {
        }

        public long Send<T>(T request) where T : IHubRequest => -1;
        public string Text(string key) => key;

        public void PushMessage(string? message, bool white)
        {
        }
    }
}
