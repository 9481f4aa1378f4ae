/*
 * Keeps revenge state in public static fields shared by the whole process, with one method that
 * records the last player and one that clears everything.
 */
namespace Vornel.Client.Net;

using Vornel.Client.Foundation;

/// <summary>Process-wide state of a revenge match against the last opponent.</summary>
public class Revenge
{
    public enum Status
    {
        None = 0,
        Waiting = 1,
        Prompt = 2,
        Aborted = 3,
    }

    public static Status status;

    /// <summary>The last revenge offer; null after an abort.</summary>
    public static ServerEvent? revengeEvt;

    public static bool wasLastQueueRevenge;
    public static string? lastUsername;
    public static int lastScore;
    public static string? lastFaction;

    /// <summary>
    /// Restores each field's initial value; a static field added to this class needs a line here,
    /// or it survives the reset.
    /// </summary>
    [ProcessReset]
    private static void ResetStatics()
    {
        status = Status.None;
        revengeEvt = null;
        wasLastQueueRevenge = false;
        lastUsername = lastFaction = null;
        lastScore = 0;
    }

    /// <summary>
    /// Overwrites all three values together, nulls included, and leaves the status and the offer
    /// untouched.
    /// </summary>
    public static void SaveLastPlayerInfo(string? username, int score, string? faction)
    {
        lastUsername = username;
        lastScore = score;
        lastFaction = faction;
    }
}
