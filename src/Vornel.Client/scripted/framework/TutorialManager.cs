namespace Vornel.Client.Scripted;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The tutorial that is running, and the tutorials a new player goes through: two offline battles, then the hub
/// lessons, each made from a context by its uid.
/// </summary>
public class TutorialManager
{
    /// <summary>While set, the army screen and the deck editor start no card drag.</summary>
    public static bool BlockDrag;

    private TutorialSequence? _current;
    private ScreenContext? _parts;

    /// <summary>What the lessons read of the game: the one whoever makes the manager hands it, else the root's.</summary>
    public ScreenContext parts
    {
        get => _parts ?? ScreenContext.Root;
        set => _parts = value;
    }

    public TutorialManager() => StandInLog.Record(nameof(TutorialManager));

    public TutorialSequence? CurrentTutorial
    {
        get => _current;
        set => _current = value;
    }

    public bool IsActive => _current != null;

    /// <summary>The offline battle of the current step's battle tutorial, with the tutorial made current.</summary>
    public State SetupBattleTutorialState()
    {
        var uid = "tuto0" + (int)parts.Player.NewUserStep;
        var state = parts.Flow.LocalPlay(Sim.Simulation.Mode.M1v1, uid, MissionData.Difficulty.Easy, null, true, -1);
        var context = new BattleTutorialContext { uid = uid, localPlayState = (ILocalPlayState)state };
        CurrentTutorial = CreateTutorialSequence(context);
        return state;
    }

    /// <summary>The tutorial of the context's uid; a uid that names none fails.</summary>
    public TutorialSequence CreateTutorialSequence(TutorialContext context)
    {
        var battle = context as BattleTutorialContext;
        var menu = context as MenuTutorialContext;
        TutorialSequence sequence = context.uid switch
        {
            "tuto01" => new TutorialHowToPlay(battle),
            "tuto02" => new TutorialSecondBattle(battle),
            "link" => new TutorialAccountLink(menu),
            "pack" => new TutorialOpenPack(menu),
            "edit" => new TutorialEditArmy(menu),
            "mission" => new TutorialFirstMission(menu),
            "pvp" => new TutorialPvpSettings(menu),
            "upgrade" => new TutorialUpgradeCard(menu),
            "slot" => new TutorialPurchaseSlot(menu),
            "alliance" => new TutorialAlliance(menu),
            _ => throw new NotImplementedException("not implemented! " + context.uid),
        };
        sequence.parts = parts;
        return sequence;
    }
}
