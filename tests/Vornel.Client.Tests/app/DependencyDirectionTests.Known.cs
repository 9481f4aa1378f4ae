namespace Vornel.Tests.App;

public partial class DependencyDirectionTests
{
    // Arrows the picture does not allow that are still there, by type pair. The list may only shrink: an arrow that
    // goes away is taken off it, and a new wrong arrow fails the test. Most are reads of the global Game (in app)
    // from the folders below it.
    private const string KnownWrongArrows = """
        Battlefield.BaseMoveIdleState -> App.Game
        Battlefield.BaseUnitAttackMachine -> App.Game
        Battlefield.BaseWorldCamera -> App.Game
        Battlefield.BaseWorldCamera -> Scripted.TutorialHowToPlay
        Battlefield.BaseWorldCamera -> Scripted.TutorialManager
        Battlefield.BattlefieldArt -> Ui.Store.StoreArt
        Battlefield.CameraAspectRatio -> App.Game
        Battlefield.CameraDistanceAspectRatio -> App.Game
        Battlefield.CameraFacingBillboard -> App.Game
        Battlefield.CameraShakerListener -> App.Game
        Battlefield.CameraZoomBaseState -> App.Game
        Battlefield.DeathCurve -> App.Game
        Battlefield.DecalManager -> App.Game
        Battlefield.EEntity -> App.Game
        Battlefield.EProjectile -> App.Game
        Battlefield.ESupplyDrop -> App.Game
        Battlefield.FXTracksTrailer -> App.Game
        Battlefield.FadeOutUnitBehaviour -> App.Game
        Battlefield.FigurineImages -> App.Game
        Battlefield.FxManager -> App.Game
        Battlefield.FxManager -> Ui.Framework.UI
        Battlefield.FxTarget -> App.Game
        Battlefield.GOBaseBuilding -> App.Game
        Battlefield.GOBaseUnit -> App.Game
        Battlefield.GOBaseUnit -> Ui.Framework.UI
        Battlefield.GOFlag -> App.Game
        Battlefield.GOFlag -> Ui.Framework.ColorsManager
        Battlefield.GOFlag -> Ui.Framework.UI
        Battlefield.GOProjectile -> App.Game
        Battlefield.GOSupplyDrop -> App.Game
        Battlefield.GOSupplyDrop -> Ui.Framework.ColorsManager
        Battlefield.GOSupplyDrop -> Ui.Framework.UI
        Battlefield.GOWorldObject -> App.Game
        Battlefield.LodQualitySwitcher -> App.Game
        Battlefield.Mirror -> App.Game
        Battlefield.OffscreenAnimRenderer -> App.Game
        Battlefield.OffscreenRefCounter -> App.Game
        Battlefield.OffscreenRenderer -> App.Game
        Battlefield.OffscreenRenderer -> Ui.Cards.CardArt
        Battlefield.ParticlesSystemAutoDestroy -> App.Game
        Battlefield.PlaySoundOnAnimationEvent -> App.Game
        Battlefield.Quality -> App.Game
        Battlefield.Sounds -> App.Game
        Battlefield.StateBehaviourFx -> App.Game
        Battlefield.UnitsPool -> App.Game
        Battlefield.ViewAssets -> App.Game
        Battlefield.WorldManager -> App.Game
        Battlefield.WorldManager -> Scripted.TutorialManager
        Battlefield.WorldMap -> App.Game
        Data.Card -> App.Game
        Data.CardProxy -> App.Game
        Data.CustomBox -> App.Game
        Data.DailyGoal -> App.Game
        Data.Deck -> App.Game
        Data.Faction -> App.Game
        Data.ShopCard -> App.Game
        Data.ShopFeature -> App.Game
        Data.Slot -> App.Game
        Data.User -> App.Game
        Data.User -> Match.Match
        Match.MatchResumeEvent -> App.Game
        Match.MatchStartEvent -> App.Game
        Match.PredictionManager -> App.Game
        Match.ReplayMatchEvent -> App.Game
        Match.TickEvent -> App.Game
        """;
}
