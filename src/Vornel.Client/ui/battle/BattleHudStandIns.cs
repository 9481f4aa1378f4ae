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
        refs.playControl ??= Control.TemplateOf<PlayControl>(PlayControlTemplate.Register());
        HudWidgetTemplates.Fill(refs);
        refs.missionObjectivesControl ??= Template<MissionObjectivesControl>("MissionObjectivesControl",
            root => root.AddComponent<MissionObjectivesControl>());
        refs.matchEndPopupControl ??= Template<MatchEndPopupControl>("MatchEndPopupControl",
            root => root.AddComponent<MatchEndPopupControl>());
        CardPlayTemplates.Fill(refs);
    }

    private static T Template<T>(string name, Action<SceneObject> build) where T : Control
    {
        var path = Folder + name + ".prefab";
        var template = Templates.Find(path) ?? Templates.Register(path, build, rectRoot: true);
        return Control.TemplateOf<T>(template);
    }
}

/// <summary>Stand-in: the in-battle objectives panel of a mission.</summary>
public class MissionObjectivesControl : Control
{
}

/// <summary>Stand-in: the results popup.</summary>
public class MatchEndPopupControl : Control
{
    public enum MatchEndType
    {
        StandardRanked = 0,
        Tutorial = 1,
        Friendly = 2,
        ReplayOrTraining = 3,
        Mission = 4,
    }

    /// <summary>What the popup shows.</summary>
    public sealed class Data
    {
        public readonly MatchEndType type;
        public readonly Sim.Team.TeamId winner;
        public readonly Faction? currentFaction;
        public readonly int previousFactionLeague;
        public readonly int previousFactionScore;
        public readonly int previousGoalValue;
        public readonly int previousHonor;
        public readonly long previousLevel;
        public readonly bool canGetReward;
        public readonly string? missionUid;

        public Data(MatchEndType type, Sim.Team.TeamId winner, Faction? currentFaction, int previousFactionLeague,
            int previousFactionScore, int previousGoalValue, int previousHonor, long previousLevel, bool canGetReward,
            string? missionUid)
        {
            this.type = type;
            this.winner = winner;
            this.currentFaction = currentFaction;
            this.previousFactionLeague = previousFactionLeague;
            this.previousFactionScore = previousFactionScore;
            this.previousGoalValue = previousGoalValue;
            this.previousHonor = previousHonor;
            this.previousLevel = previousLevel;
            this.canGetReward = canGetReward;
            this.missionUid = missionUid;
        }
    }

    public Data? data;

    /// <summary>The panels of the local side and of the opponents (stand-in: empty until the popup lands).</summary>
    public MatchEndPlayerPanelControl[] alliesPanels = [];
    public MatchEndPlayerPanelControl[] opponentsPanels = [];

    /// <summary>Raised when the player closes the popup.</summary>
    public event Action? onClosingPopup;

    /// <summary>Raised when the popup's content has moved into place.</summary>
    public event Action<MatchEndPopupControl>? onFinishedMovingContent;

    /// <summary>As the player closing the popup does.</summary>
    public void Close() => Utils.Fire(onClosingPopup);

    /// <summary>As the content's arrival does.</summary>
    public void FinishMovingContent() => Utils.Fire(onFinishedMovingContent, this);

    public bool HasClosingListener => onClosingPopup != null;
}

/// <summary>Stand-in: the matchmaking ("searching") popup.</summary>
public class SearchingPopupControl : Control
{
    /// <summary>The text of the search state.</summary>
    public string? searchStateText;
}

/// <summary>Stand-in: the screen recording; it does nothing on this platform.</summary>
public class NativeRecording
{
    public static readonly NativeRecording Instance = new();

    public void StartRecording()
    {
    }

    public void StopRecording()
    {
    }
}
