namespace Vornel.Client.App;

using Vornel.Client.Foundation;
using Vornel.Client.Match;

public static partial class Game
{
    /// <summary>The developer event log of every battle; made at start-up in developer mode, null otherwise.</summary>
    public static SimEventLogger? SimEventLog { get; internal set; }

    /// <summary>Stand-in until the application core's own: the player skipped the tutorials.</summary>
    public static void SkipTutorial() => NewUserStep = TutorialStep.Finished;
}
