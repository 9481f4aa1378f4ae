using Vornel.Engine;
using Vornel.Engine.Objects;

namespace Vornel.Client.App;

using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Scripted;
using Vornel.Client.Ui.Framework;

/// <summary>The game's parts as the battle's world reads them, looked up when read: they are set up in any order.</summary>
internal sealed class WorldParts : IWorldParts
{
    public static readonly WorldParts Instance = new();

    public StaticData? Data => Game.Data;
    public FxManager? Fx => Game.FxMgr;
    public DecalManager? Decals => Game.DecalMgr;
    public OffscreenRenderers? Offscreen => Game.OffscreenRenderers;
    public ColorModifiers? ColorModifiers => Game.ColorModifiers;
    public bool AutomatedTests => Game.GlobalProperties?.enableAutomatedTests == true;
    public string? SkinOf(string? cardUid) => Game.User?.FindCardByUid(cardUid)?.skin.Value;
    public bool TutorialRunning => Game.TutoMgr?.CurrentTutorial != null;
    public bool HasColors => Game.ColorsMgr != null;

    public Color ColorOf(WorldColor color) => Game.ColorsMgr is not { } colors ? Color.White : color switch
    {
        WorldColor.Self => colors.SelfColor(),
        WorldColor.DarkBlue => colors.DarkBlueColor,
        WorldColor.DarkRed => colors.DarkRedColor,
        WorldColor.DarkBlack => colors.DarkBlackColor,
        _ => colors.EnemyColor(),
    };

    public void PlayUISound(WorldSound sound)
    {
        var sounds = Game.UI?.sounds;
        UI.PlayUISound(sound switch
        {
            WorldSound.NeutralFlag => sounds?.guiNeutralFlag,
            WorldSound.StartAllyFlagTimer => sounds?.guiStartAllyFlagTimer,
            WorldSound.StartEnemyCaptureFlag => sounds?.guiStartEnemyCaptureFlag,
            WorldSound.FlagPoint => sounds?.guiFlagPoint,
            WorldSound.SupplyDropFall02 => sounds?.guiSupplydropFall02,
            WorldSound.SupplyDropFall03 => sounds?.guiSupplydropFall03,
            WorldSound.SupplyDropCaptureTimer => sounds?.guiSupplyDropCaptureTimer,
            WorldSound.SupplyDropCaptureTimerEnemy => sounds?.guiSupplyDropCaptureTimerEnemy,
            WorldSound.SupplyDropCaptureAlly => sounds?.guiSupplydropCaptureAlly,
            WorldSound.SupplyDropCaptureEnemy => sounds?.guiSupplydropCaptureEnnemy,
            _ => sounds?.guiManPowerBonus,
        });
    }

    // The cameras, the map and the battlefield's static helpers.
    public bool HowToPlayRunning => Game.TutoMgr?.CurrentTutorial is TutorialHowToPlay;
    public bool TutorialLocksZoom => Game.NewUserStep is TutorialStep.HowToPlay or TutorialStep.SecondBattle;
    public QualityManager? Quality => Game.QualityMgr;
    public long LastSignIn => Game.User?.LastSignIn ?? 0;

    // The units' views and the components on them.
    public SoundManager? Sounds => Game.SoundManager;
    public WorldManager? World => Game.World;
    public AssetBundleManager? Bundles => Game.AssetBundleMgr;
    public CameraAspectRatioManager? AspectRatio => Game.AspectRatioManager;

    // Set when the assembly loads rather than when the game is made, so that the battlefield reads the game's
    // parts from its first line, as it did when it read the game itself.
    [System.Runtime.CompilerServices.ModuleInitializer]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2255",
        Justification = "The client's assembly is the game's own, loaded by its executable and its tools alone.")]
    internal static void HandToBattlefield() => BattlefieldHost.Parts = Instance;
}

/// <summary>What the effects and decals services read of the game, handed to them where the app makes them.</summary>
internal static class FxParts
{
    public static void Hand(FxManager fx, DecalManager decals, Transform? home)
    {
        fx.home = home;
        decals.home = home;
        fx.playUISound = static sound => UI.PlayUISound(sound switch
        {
            RewardSound.GemsReward => Game.UI?.sounds?.menuUIGemsReward,
            RewardSound.EliteReward => Game.UI?.sounds?.menuUIEliteReward,
            _ => Game.UI?.sounds?.menuUIGoldIncrement,
        });
        fx.isDevMode = static () => Game.IsDevMode;
    }
}
