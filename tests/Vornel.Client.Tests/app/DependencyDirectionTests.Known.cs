namespace Vornel.Tests.App;

public partial class DependencyDirectionTests
{
    // Arrows the picture does not allow that are still there, by type pair. The list may only shrink: an arrow that
    // goes away is taken off it, and a new wrong arrow fails the test. Most are reads of the global Game (in app)
    // from the folders below it.
    private const string KnownWrongArrows = """
        Battlefield.BaseUnitAttackMachine -> App.Game
        Battlefield.CameraAspectRatio -> App.Game
        Battlefield.CameraDistanceAspectRatio -> App.Game
        Battlefield.CameraFacingBillboard -> App.Game
        Battlefield.FigurineImages -> App.Game
        Battlefield.FxTarget -> App.Game
        Battlefield.GOBaseBuilding -> App.Game
        Battlefield.GOBaseUnit -> App.Game
        Battlefield.GOProjectile -> App.Game
        Battlefield.GOWorldObject -> App.Game
        Battlefield.Mirror -> App.Game
        Battlefield.OffscreenRefCounter -> App.Game
        Battlefield.ParticlesSystemAutoDestroy -> App.Game
        Battlefield.Quality -> App.Game
        Battlefield.Sounds -> App.Game
        Battlefield.UnitsPool -> App.Game
        Battlefield.ViewAssets -> App.Game
        """;
}
