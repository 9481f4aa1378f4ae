
using Vornel.Engine;

namespace Vornel.Client.Battlefield;

using Vornel.Client.Data;
using Vornel.Client.Foundation;

/// <summary>
/// What the battle's world and the objects it makes read of the game around them, handed to the world by the app:
/// the static data, the effects and decals, the offscreen renderers, the player's skins, the tutorial's state, the
/// sides' colours and the interface sounds of the flags, the supply drops and the manpower bonus.
/// </summary>
public interface IWorldParts
{
    StaticData? Data { get; }
    FxManager? Fx { get; }
    DecalManager? Decals { get; }
    OffscreenRenderers? Offscreen { get; }
    ColorModifiers? ColorModifiers { get; }

    /// <summary>Whether the build runs the automated checks: views then keep their hit points when destroyed.</summary>
    bool AutomatedTests { get; }

    /// <summary>The skin the local player gave the card, or null.</summary>
    string? SkinOf(string? cardUid);

    /// <summary>Whether a tutorial runs.</summary>
    bool TutorialRunning { get; }

    /// <summary>Whether the sides' colours are known; without them every side shows white.</summary>
    bool HasColors { get; }

    Color ColorOf(WorldColor color);

    void PlayUISound(WorldSound sound);

    // The cameras, the map and the battlefield's static helpers.

    /// <summary>Whether the how-to-play tutorial runs: the camera then starts at its default zoom.</summary>
    bool HowToPlayRunning { get; }

    /// <summary>Whether the new player's step keeps the player from zooming the camera.</summary>
    bool TutorialLocksZoom { get; }

    QualityManager? Quality { get; }

    /// <summary>The player's last sign-in, in epoch milliseconds; 0 without a player.</summary>
    long LastSignIn { get; }

    // The units' views and the components on them.
    SoundManager? Sounds { get; }

    /// <summary>The battle's world the game shows, or null.</summary>
    WorldManager? World { get; }

    AssetBundleManager? Bundles { get; }
    CameraAspectRatioManager? AspectRatio { get; }
}

/// <summary>No game around the battlefield: no parts, white sides, no sounds.</summary>
internal sealed class NoWorldParts : IWorldParts
{
    public static readonly NoWorldParts Instance = new();

    public StaticData? Data => null;
    public FxManager? Fx => null;
    public DecalManager? Decals => null;
    public OffscreenRenderers? Offscreen => null;
    public ColorModifiers? ColorModifiers => null;
    public bool AutomatedTests => false;
    public string? SkinOf(string? cardUid) => null;
    public bool TutorialRunning => false;
    public bool HasColors => false;
    public Color ColorOf(WorldColor color) => Color.White;

    public void PlayUISound(WorldSound sound)
    {
    }

    public bool HowToPlayRunning => false;
    public bool TutorialLocksZoom => false;
    public QualityManager? Quality => null;
    public long LastSignIn => 0;
    public SoundManager? Sounds => null;
    public WorldManager? World => null;
    public AssetBundleManager? Bundles => null;
    public CameraAspectRatioManager? AspectRatio => null;
}

/// <summary>The colours a side of the battle shows: the local side's, the enemy's, and an army's dark colours.</summary>
public enum WorldColor { Self, Enemy, DarkBlue, DarkRed, DarkBlack }

/// <summary>The interface sounds the battle's objects play.</summary>
public enum WorldSound
{
    NeutralFlag,
    StartAllyFlagTimer,
    StartEnemyCaptureFlag,
    FlagPoint,
    SupplyDropFall02,
    SupplyDropFall03,
    SupplyDropCaptureTimer,
    SupplyDropCaptureTimerEnemy,
    SupplyDropCaptureAlly,
    SupplyDropCaptureEnemy,
    ManPowerBonus,
}
