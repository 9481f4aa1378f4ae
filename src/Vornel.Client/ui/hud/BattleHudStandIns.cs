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
        refs.missionObjectivesControl ??= MissionObjectivesControl.Template();
        CardPlayTemplates.Fill(refs);
    }

    private static T Template<T>(string name, Action<SceneObject> build) where T : Control
    {
        var path = Folder + name + ".prefab";
        var template = Templates.Find(path) ?? Templates.Register(path, build, rectRoot: true);
        return Control.TemplateOf<T>(template);
    }
}
