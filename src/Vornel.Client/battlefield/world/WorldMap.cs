using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;

namespace Vornel.Client.Battlefield;

using Vornel.Client.Foundation;

/// <summary>
/// The map scene's tie to the game, on its root object "World": the battle camera and its scripted flights, the
/// map's own camera and geometry switched off for the AR table, effects trimmed at the lowest quality, and
/// seasonal decorations while a holiday window holds the player's last sign-in.
/// </summary>
public partial class WorldMap : Component
{
    /// <summary>Screen vignette, shown only above quality 0.</summary>
    public SceneObject? vignette;
    /// <summary>Holds the battle camera and the animator of the camera flights.</summary>
    public SceneObject? hiQualityCamera;
    /// <summary>The map's visible geometry.</summary>
    public SceneObject? hiQualityMap;
    public GroundInput? groundInput;
    public Transform? StaticObjectsRoot;
    /// <summary>Objects placed while authoring; emptied when the map starts.</summary>
    public Transform? DynamicObjectsRoot;
    public Transform? DynamicEnvPropsObjectsRoot;
    public Transform? Bases1v1Root;
    public Transform? Bases2v2Root;
    public Transform? Bases3v3Root;
    public Transform? teamAVectorField;
    public Transform? teamBVectorField;
    public Transform? TowersRoot;
    public Light? sun;
    public Template? christmasDecorations;
    public Template? halloweenDecorations;
    public int length = 550;
    public int width = 350;
    /// <summary>The board's length as drawn: the headquarters stand beyond the record's <see cref="length"/>.</summary>
    public float boardLength = 550;
    public int vectorFieldGridCellSize = 20;
    /// <summary>An authoring flag: the battle reads the simulation's own.</summary>
    public bool flipZAxis = true;
    /// <summary>Ambient effects, shown only above quality 0.</summary>
    public SceneObject[] particleSystems = [];
    public Sprite? vectorFieldCellSprite;
    public WorldCameraParams worldCameraParams = new();
    /// <summary>The battle's world, handed over by the world once it finds the map.</summary>
    public WorldManager? world;

    private Camera? _activeCamera;
    private BaseWorldCamera? _activeWorldCamera;
    private StateAnimator? _curvesController;
    private bool _arActive;

    /// <summary>The AR content camera while the table mode is on, else the battle camera.</summary>
    public Camera? activeCamera => _arActive ? ARController.Instance?.currentARContentCamera : _activeCamera ??= hiQualityCamera?.GetComponentInChildren<Camera>(true);

    /// <summary>The battle camera component, also in AR (found on first use when asked before the map starts).</summary>
    public BaseWorldCamera? activeWorldCamera => _activeWorldCamera ??= hiQualityCamera?.GetComponentInChildren<BaseWorldCamera>(true);

    public StateAnimator? curvesController => _curvesController;

    public bool arActive => _arActive;

    protected override void Start()
    {
        if (DynamicObjectsRoot != null)
            Utils.DestroyChildren(DynamicObjectsRoot.SceneObject);
        if (hiQualityCamera != null)
        {
            _activeCamera = hiQualityCamera.GetComponentInChildren<Camera>(true);
            _activeWorldCamera = hiQualityCamera.GetComponentInChildren<BaseWorldCamera>(true);
            _curvesController = hiQualityCamera.GetComponent<StateAnimator>();
        }
        var parts = world?.parts;
        if (parts?.Quality is { } quality)
        {
            var shown = quality.QualityPref > 0;
            vignette?.SetActive(shown);
            foreach (var effect in particleSystems)
                effect?.SetActive(shown);
        }
        var signIn = parts?.LastSignIn ?? 0;
        if (parts?.Data?.constants is { } constants)
        {
            if (christmasDecorations != null && InWindow(signIn, constants.ChristmasWindowStart, constants.ChristmasWindowEnd))
                christmasDecorations.Instantiate(Transform);
            if (halloweenDecorations != null && InWindow(signIn, constants.HalloweenWindowStart, constants.HalloweenWindowEnd))
                halloweenDecorations.Instantiate(Transform);
        }
    }

    /// <summary>Both bounds are excluded; the windows are epoch milliseconds, like the sign-in time.</summary>
    public static bool InWindow(long signInMs, long startMs, long endMs) => signInMs > startMs && signInMs < endMs;

    /// <summary>The table mode hides the map's own camera and geometry.</summary>
    public void StartAR(bool active)
    {
        hiQualityCamera?.SetActive(!active);
        hiQualityMap?.SetActive(!active);
        _arActive = active;
    }
}
