namespace Vornel;

/// <summary>The second battle tutorial (a stand-in: its battle counts as won).</summary>
public class TutorialSecondBattle : BattleTutorialSequence
{
    public TutorialSecondBattle(BattleTutorialContext? context)
        : base(context)
    {
    }

    protected override IEnumerable<Status> Content() => TutorialStandIns.WonBattle(this);
}
