namespace Vornel.Client.Battlefield;

/// <summary>
/// The game's parts as the battlefield's views, cameras and effects reach them where no world hands them over:
/// the app sets its own when its assembly loads; until then (a tool or a test without the app) every part is absent.
/// </summary>
public static class BattlefieldHost
{
    public static IWorldParts Parts { get; set; } = NoWorldParts.Instance;
}
