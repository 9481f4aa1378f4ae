using Vornel.Engine;

namespace Vornel;

// Stand-ins to their contracts until the battle HUD, the results popup and the matchmaking screens land: controls
// made from templates that record what the battle asks of them.

/// <summary>Stand-in: the battle HUD's templates, which the in-game reference holder hands out.</summary>
public static class BattleHudTemplates
{
    public const string Folder = "UI/Prefabs/InGame/";

    [UiTemplate(Folder + "MissionObjectivesControl.prefab", typeof(UIInGameReferences), nameof(UIInGameReferences.missionObjectivesControl))]
    private static void BuildMissionObjectives(SceneObject root) => root.AddComponent<MissionObjectivesControl>();
}

/// <summary>Stand-in: the in-battle objectives panel of a mission.</summary>
public class MissionObjectivesControl : Control
{
}
