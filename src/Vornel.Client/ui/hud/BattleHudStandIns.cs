namespace Vornel.Client.Ui.Hud;

/// <summary>The battle HUD's templates' folder, which the in-game reference holder's templates share.</summary>
public static class BattleHudTemplates
{
    public const string Folder = "UI/Prefabs/InGame/";
}
