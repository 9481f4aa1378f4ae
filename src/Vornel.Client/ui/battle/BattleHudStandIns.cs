using Vornel.Engine;

namespace Vornel;

// Stand-ins to their contracts until the battle HUD, the results popup and the matchmaking screens land: controls
// made from templates that record what the battle asks of them.

/// <summary>Stand-in: the battle HUD's templates, which the in-game reference holder hands out.</summary>
public static class BattleHudTemplates
{
    public const string Folder = "UI/Prefabs/InGame/";

    /// <summary>Gives the holder a template of every battle control it lacks.</summary>
    public static void Fill(UIInGameReferences refs)
    {
        refs.playControl ??= Template<PlayControl>("PlayControl", root =>
        {
            var field = new SceneObject("Battlefield", root.Transform, true);
            var battlefield = field.AddComponent<PlayBattlefieldControl>();
            battlefield.sprintZone = new SceneObject("SprintZone", field.Transform, true).AddComponent<DeployZoneControl>();
            var play = root.AddComponent<PlayControl>();
            play.battlefield = battlefield;
            play.optionButton = new SceneObject("OptionButton", root.Transform, true);
            play.optionButton.SetActive(false);
        });
        refs.playCommunicationControl ??= Template<PlayCommunicationControl>("PlayCommunicationControl",
            root => root.AddComponent<PlayCommunicationControl>());
        refs.missionObjectivesControl ??= Template<MissionObjectivesControl>("MissionObjectivesControl",
            root => root.AddComponent<MissionObjectivesControl>());
        refs.worldDragControl ??= Template<WorldDragControl>("WorldDragControl", root => root.AddComponent<WorldDragControl>());
        refs.playCardDragControl ??= Template<PlayCardDragControl>("PlayCardDragControl",
            root => root.AddComponent<PlayCardDragControl>());
    }

    private static T Template<T>(string name, Action<SceneObject> build) where T : Control
    {
        var path = Folder + name + ".prefab";
        var template = Templates.Find(path) ?? Templates.Register(path, build, rectRoot: true);
        return Control.TemplateOf<T>(template);
    }
}

/// <summary>Stand-in: the battle HUD root.</summary>
public class PlayControl : Control
{
    /// <summary>The HUD in place, or none.</summary>
    public static PlayControl? Instance;

    /// <summary>While set, the battle cannot be conceded.</summary>
    public static bool deactivateConcede;

    public SceneObject optionButton = null!;
    public PlayBattlefieldControl battlefield = null!;

    /// <summary>The card hand; its overlay holds the teammates' hint panel.</summary>
    public PlayCardsControl? cards;

    /// <summary>Raised when leaving a replay is confirmed.</summary>
    public event Action? OnExit;

    /// <summary>Raised by the replay speed buttons with the speed.</summary>
    public event Action<float>? OnSpeed;

    /// <summary>What the battle asked of the HUD, in order ("Init replay M1v1", "StartCountdown", ...).</summary>
    public readonly List<string> calls = new();

    public bool isReplay;
    public int viewedPlayer;

    protected override void Initialize() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    public void Init(bool replay, Sim.Simulation.Mode mode)
    {
        isReplay = replay;
        calls.Add((replay ? "Init replay " : "Init ") + mode);
    }

    public void StartCountdown() => calls.Add("StartCountdown");

    public void RemoveCountdown() => calls.Add("RemoveCountdown");

    public void StartAnim(bool fast) => calls.Add(fast ? "StartAnim fast" : "StartAnim");

    public void ToggleTimer(bool shown) => calls.Add(shown ? "ToggleTimer on" : "ToggleTimer off");

    public void OnBaseSelected(int playerId)
    {
        viewedPlayer = playerId;
        calls.Add("OnBaseSelected " + playerId);
    }

    public void SkipTutorial() => Utils.Fire(Game.ClientEventsHelper?.onSkipTutorial);

    /// <summary>As the speed buttons do.</summary>
    public void RaiseSpeed(float speed) => Utils.Fire(OnSpeed, speed);

    /// <summary>As the confirmed exit question does.</summary>
    public void RaiseExit() => Utils.Fire(OnExit);

    /// <summary>Leaves the replay when the battle HUD exists.</summary>
    public static void ExitReplayMatch() => Instance?.RaiseExit();
}

/// <summary>Stand-in: the HUD's battlefield part.</summary>
public class PlayBattlefieldControl : Control
{
    public DeployZoneControl sprintZone = null!;
    public bool healthBarsShown = true;

    /// <summary>The selection group of the status bars.</summary>
    public SelectableObjectControlGroup? statusGroup;

    public void ToggleHealthBars(bool shown) => healthBarsShown = shown;
}

/// <summary>Stand-in: the deploy-zone widget, initialised by hand.</summary>
public class DeployZoneControl : Control
{
    public int initializations;

    protected override void Initialize() => initializations++;
}

/// <summary>Stand-in: the emote panel.</summary>
public class PlayCommunicationControl : Control
{
    public bool listenChatEvents;
    public MatchEndPopupControl? summaryTarget;

    public void TargetSummaryContent(MatchEndPopupControl popup) => summaryTarget = popup;
}

/// <summary>Stand-in: the status bars of bases and units, from two pools.</summary>
public class PlayUnitStatusControl
{
    private static readonly Stack<PlayUnitStatusControl> _bases = new();
    private static readonly Stack<PlayUnitStatusControl> _units = new();

    public readonly bool isBase;
    public bool inUse;

    /// <summary>The view entity the bar follows and the selection group it joins.</summary>
    public sealed record Data(EEntity entity, SelectableObjectControlGroup? group);

    public Data? data;

    private PlayUnitStatusControl(bool isBase) => this.isBase = isBase;

    public static int PooledBases => _bases.Count;
    public static int PooledUnits => _units.Count;

    /// <summary>A bar from its pool, created when the pool is empty; it needs the battle HUD.</summary>
    public static PlayUnitStatusControl Alloc(bool isBase)
    {
        if (PlayControl.Instance == null)
            throw new InvalidOperationException("status bars need the battle HUD");
        var pool = isBase ? _bases : _units;
        var bar = pool.Count > 0 ? pool.Pop() : new PlayUnitStatusControl(isBase);
        bar.inUse = true;
        return bar;
    }

    public void OnStop()
    {
        inUse = false;
        data = null;
        (isBase ? _bases : _units).Push(this);
    }

    public static void ClearPool()
    {
        _bases.Clear();
        _units.Clear();
    }
}

/// <summary>Stand-in: the drop marker of a dragged card.</summary>
public class WorldDragControl : Control
{
}

/// <summary>Stand-in: the ghost of a dragged card.</summary>
public class PlayCardDragControl : Control
{
}

/// <summary>Stand-in: the in-battle objectives panel of a mission.</summary>
public class MissionObjectivesControl : Control
{
}

/// <summary>Stand-in: the card hand, with the overlay over the cards.</summary>
public class PlayCardsControl : Control
{
    public Engine.RectTransform? overlay;
}
