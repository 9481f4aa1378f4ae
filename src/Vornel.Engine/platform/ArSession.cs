using System.Numerics;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Platform;

/// <summary>What a hit test may hit: a plane inside its outline, or a feature point that has a surface normal.</summary>
[Flags]
public enum ArTrackableFilter
{
    None = 0,
    PlaneWithinPolygon = 0x1,
    FeaturePointWithNormal = 0x10,
}

/// <summary>A surface the session tracks: a horizontal rectangle, its centre and half-sizes along x and z.</summary>
public sealed class ArTrackable
{
    public ArTrackable(string id, Vector3 center, Vector2 halfSize)
    {
        Id = id;
        Center = center;
        HalfSize = halfSize;
    }

    public string Id { get; }
    public Vector3 Center { get; }
    public Vector2 HalfSize { get; }

    /// <summary>Whether a point of the plane lies inside its outline (edges included).</summary>
    public bool Contains(Vector3 p) => MathF.Abs(p.X - Center.X) <= HalfSize.X && MathF.Abs(p.Z - Center.Z) <= HalfSize.Y;
}

/// <summary>One answer of a hit test: the pose on the surface (facing up) and the distance along the ray.</summary>
public readonly record struct ArHit(Vector3 Position, Quaternion Rotation, float Distance, ArTrackable Trackable);

/// <summary>A fixed node at a pose on a tracked surface; what hangs under it stays put on that surface.</summary>
public sealed class ArAnchor : Component
{
    public ArTrackable? Trackable { get; internal set; }
}

/// <summary>
/// The AR session as the client sees it: a device camera whose image is the camera feed, a content camera that
/// draws the game over it, hit tests from a screen point against the tracked surfaces, and anchors on them.
/// </summary>
public interface IArSession
{
    bool IsRunning { get; }

    /// <summary>The camera that moves as the device does; the camera image is what it draws.</summary>
    Camera? DeviceCamera { get; set; }

    /// <summary>The camera that draws the game's content over the camera image.</summary>
    Camera? ContentCamera { get; set; }

    /// <summary>The camera image as a texture, where the back end has one; null where the device camera draws it.</summary>
    Texture? CameraImage { get; }

    IReadOnlyList<ArTrackable> Trackables { get; }

    void Start();

    void Stop();

    /// <summary>The nearest hit of the device camera's ray through a screen point (pixels, y up) that the filter allows.</summary>
    bool HitTest(Vector2 screenPoint, ArTrackableFilter filter, out ArHit hit);

    ArAnchor CreateAnchor(ArTrackable trackable, Vector3 position, Quaternion rotation);
}

/// <summary>
/// How small the AR content shows: 0.003 means one scene unit shows as 0.003 units of the real world. One holder at a
/// time; every change, and its creation (from 1), is announced process-wide with the new and the previous scale.
/// </summary>
public sealed class ArContentScale : Component
{
    public const double DEFAULT_SCALE = 0.003;

    private double _scale = DEFAULT_SCALE;

    public static ArContentScale? Instance { get; private set; }

    /// <summary>(scale, previous scale).</summary>
    public static event Action<double, double>? Changed;

    public double ContentScale
    {
        get => _scale;
        set
        {
            if (value == _scale)
                return;
            var previous = _scale;
            _scale = value;
            Changed?.Invoke(value, previous);
        }
    }

    protected override void Awake()
    {
        Instance = this;
        Changed?.Invoke(_scale, 1);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    /// <summary>Forgets the holder and every listener (a new session in the same process).</summary>
    public static void ResetAll()
    {
        Instance = null;
        Changed = null;
    }
}
