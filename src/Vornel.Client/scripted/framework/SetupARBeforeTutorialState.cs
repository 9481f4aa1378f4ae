namespace Vornel;

/// <summary>Stand-in until AR placement lands: the set-up before the first battle tutorial.</summary>
public class SetupARBeforeTutorialState : GameState
{
}
