namespace Vornel;

/// <summary>The first battle tutorial (a stand-in: its battle counts as won).</summary>
public class TutorialHowToPlay : BattleTutorialSequence
{
    public TutorialHowToPlay(BattleTutorialContext? context)
        : base(context)
    {
    }

    protected override IEnumerable<Status> Content() => TutorialStandIns.WonBattle(this);
}
