namespace Vornel;

public static partial class Game
{
    /// <summary>Stand-in until the application core's own: the player skipped the tutorials.</summary>
    public static void SkipTutorial() => NewUserStep = TutorialStep.Finished;
}
