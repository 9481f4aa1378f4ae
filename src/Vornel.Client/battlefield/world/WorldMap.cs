using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Rendering;

namespace Vornel;

// Stubs of the map's records to their contract (the battle map's step completes them): the map root, its ground
// description, the collision markers of map objects and the camera tuning.

/// <summary>The root component of a map scene ("World"): its battle camera, its geometry and its camera tuning.</summary>
public class WorldMap : Component
{
    public SceneObject? vignette;
    public SceneObject? hiQualityCamera;
    public SceneObject? hiQualityMap;
    public Transform? StaticObjectsRoot;
    public Transform? DynamicObjectsRoot;
    public int length = 550;
    public int width = 350;
    public bool flipZAxis = true;
    public SceneObject[] particleSystems = [];
    public WorldCameraParams worldCameraParams = new();
    private Camera? _activeCamera;
    private BaseWorldCamera? _activeWorldCamera;
    private bool _arActive;

    public Camera? activeCamera => _arActive ? null : _activeCamera ?? FindCamera();

    public BaseWorldCamera? activeWorldCamera => _activeWorldCamera ??= hiQualityCamera?.GetComponentInChildren<BaseWorldCamera>(true);

    private Camera? FindCamera() => _activeCamera = hiQualityCamera?.GetComponentInChildren<Camera>(true);

    protected override void Start()
    {
        if (DynamicObjectsRoot != null)
            Utils.DestroyChildren(DynamicObjectsRoot.SceneObject);
        FindCamera();
        _activeWorldCamera = hiQualityCamera?.GetComponentInChildren<BaseWorldCamera>(true);
        if (Game.QualityMgr is { } quality)
        {
            var show = quality.QualityPref > QualityManager.LOW_QUALITY;
            vignette?.SetActive(show);
            foreach (var ps in particleSystems)
                ps.SetActive(show);
        }
    }

    public void StartAR(bool active)
    {
        hiQualityCamera?.SetActive(!active);
        hiQualityMap?.SetActive(!active);
        _arActive = active;
    }
}

/// <summary>The effect played where a shot hits this surface; the one on "World" is the map's default.</summary>
public class GroundInfo : Component
{
    public string hitFx = "";
}

/// <summary>A map object's collision marker; in a battle only its twin on the mirrored half is read.</summary>
public class WorldCollision : Component
{
    public enum eCollisionShape
    {
        Sphere = 0,
        Capsule = 1,
        Box = 2,
    }

    public eCollisionShape collisionType;
    public int radius;
    public Transform? mainEntity;
    public Transform? mirrorEntity;
}

/// <summary>A capture point's collision marker.</summary>
public class Flag : WorldCollision
{
}

/// <summary>The battle camera's tuning stored with the map.</summary>
public class WorldCameraParams
{
    public CameraZoomInfo zoomInfo_1_1 = new();
    public CameraZoomInfo zoomInfo_16_9 = new();
    public float panSpeed = 20f;
    public float panFadeoutSpeed = 50f;
    public int startSidePanThreshold = 100;
    public float sideScrollingSpeed = 5f;
    public float shakePower;
    public float shakeSpeed = 5f;
    public float shakeFalloff = 0.8f;
    public bool forceUpdate;
    public event Action<Vector2>? onDragUnits;
    public float cameraZoomTime = 1f;

    public void RaiseDragUnits(Vector2 screen) => onDragUnits?.Invoke(screen);

    public sealed class CameraZoomInfo
    {
        public ZoomParams zoomInInfo = new();
        public ZoomParams zoomOutInfo = new();
        public ZoomParams zoomTacticalInfo = new();
    }

    public sealed class ZoomParams
    {
        public Vector3 position;
        /// <summary>Euler angles in degrees.</summary>
        public Vector3 rotation;
        public float panCenter;
        public float panSize;
        public float fov = 60f;
    }
}
