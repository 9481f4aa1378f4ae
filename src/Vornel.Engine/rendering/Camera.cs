using System.Numerics;
using Vornel.Engine.Backends;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Rendering;

/// <summary>
/// What a camera clears in its viewport before drawing: colour and depth, depth only (drawing over what earlier
/// cameras drew, hidden by nothing of theirs), or nothing (testing against their depth too).
/// </summary>
public enum CameraClear
{
    SolidColor,
    DepthOnly,
    Nothing,
}

/// <summary>A depth texture is never rendered; the mode is kept for the game code that switches it off.</summary>
public enum DepthTextureMode
{
    None,
    Depth,
}

/// <summary>A half-line from <see cref="Origin"/> along <see cref="Direction"/> (unit length).</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>
/// Draws what it sees into its viewport of the screen or of its <see cref="Target"/>. It looks along its own +z
/// with +y up. Screen points are pixels of the target (the window when there is none) from its lower-left corner,
/// y up, with z the distance along the view axis; viewport points are the same as fractions of the viewport.
/// With <see cref="PixelSpace"/> the projection maps world x and y relative to the camera one to one onto the
/// viewport's pixels: the UI layer cameras use it so that UI world space is screen pixels.
/// </summary>
public sealed class Camera : Component
{
    private static readonly List<Camera> _enabled = new();
    private static int _nextSerial;

    public Camera() => Serial = _nextSerial++;

    /// <summary>Creation order; ties between equal depths draw in it.</summary>
    internal int Serial { get; }

    /// <summary>Enabled cameras on active objects, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllEnabled => _enabled;

    /// <summary>The first enabled camera marked primary.</summary>
    public static Camera? Primary
    {
        get
        {
            foreach (var c in _enabled)
                if (c.IsPrimary)
                    return c;
            return null;
        }
    }

    public bool IsPrimary { get; set; }
    public bool Orthographic { get; set; }
    public bool PixelSpace { get; set; }
    public float FieldOfView { get; set; } = 60f;
    public float OrthographicSize { get; set; } = 5f;
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 1000f;
    public Rect Viewport { get; set; } = new(0, 0, 1, 1);
    public float Depth { get; set; }
    public CameraClear Clear { get; set; } = CameraClear.SolidColor;

    /// <summary>
    /// Draws its opaque static renderers (<see cref="Renderer.IsStatic"/>) first and, on a device that keeps
    /// pictures, keeps the picture they make over its cleared background; while they, the lights and the view stay
    /// the same the picture is put back instead. Only a camera drawing to the window and clearing to its colour.
    /// </summary>
    public bool KeepsStaticPicture { get; set; }

    internal StaticPicture? staticPicture;
    public Color Background { get; set; } = new(0.19f, 0.3f, 0.47f, 0f);
    public LayerMask CullingMask { get; set; } = LayerMask.Everything;
    public RenderTexture? Target { get; set; }
    public DepthTextureMode DepthTextureMode { get; set; }

    /// <summary>When set, every renderer this camera draws uses this shader with its own materials' values.</summary>
    public Shader? ReplacementShader { get; private set; }

    /// <summary>The replacement tag is accepted for the callers that pass one; every object is replaced.</summary>
    public void SetReplacementShader(Shader shader, string tag = "")
    {
        ArgumentNullException.ThrowIfNull(shader);
        ReplacementShader = shader;
    }

    public void ResetReplacementShader() => ReplacementShader = null;

    /// <summary>The planes of what the camera sees, as of now.</summary>
    public Frustum Frustum => new(ViewProjection);

    /// <summary>True when the box is (at least partly) inside the view volume.</summary>
    public bool Sees(in Bounds worldBounds) => Frustum.Intersects(worldBounds);

    /// <summary>Size of what the camera draws into: its target, else the window.</summary>
    public (int Width, int Height) TargetSize => Target is { } t ? (t.Width, t.Height) : (Screen.Width, Screen.Height);

    /// <summary>The viewport in target pixels (clipped to the target).</summary>
    public Rect PixelRect
    {
        get
        {
            var (w, h) = TargetSize;
            var v = Viewport;
            float x0 = Math.Clamp(v.XMin, 0, 1) * w, y0 = Math.Clamp(v.YMin, 0, 1) * h;
            float x1 = Math.Clamp(v.XMax, 0, 1) * w, y1 = Math.Clamp(v.YMax, 0, 1) * h;
            return new Rect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
    }

    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Height > 0 ? r.Width / r.Height : 1f;
        }
    }

    /// <summary>
    /// A move and turn in the camera's own axes on top of its pose (a camera shake's): drawn and converted with,
    /// never written into the transform.
    /// </summary>
    public Vector3 PoseOffsetPosition { get; set; }

    public Quaternion PoseOffsetRotation { get; set; } = Quaternion.Identity;

    /// <summary>World to camera space (x right, y up, z forward); scale of the camera's object is ignored.</summary>
    public Matrix4x4 View
    {
        get
        {
            Matrix4x4.Invert(CameraToWorld, out var view);
            return view;
        }
    }

    public Matrix4x4 CameraToWorld
    {
        get
        {
            var pose = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            if (PoseOffsetPosition == Vector3.Zero && PoseOffsetRotation.IsIdentity)
                return pose;
            return Matrix4x4.CreateFromQuaternion(PoseOffsetRotation) * Matrix4x4.CreateTranslation(PoseOffsetPosition) * pose;
        }
    }

    /// <summary>
    /// Camera space to clip space (row vectors, as <see cref="Vector4.Transform(Vector4, Matrix4x4)"/> uses them):
    /// x and y to -1..1 across the viewport, z from -1 at <see cref="Near"/> to 1 at <see cref="Far"/>.
    /// </summary>
    public Matrix4x4 Projection
    {
        get
        {
            float n = Near, f = Far;
            var depth = f - n;
            if (PixelSpace)
            {
                var r = PixelRect;
                float pw = Math.Max(1, r.Width), ph = Math.Max(1, r.Height);
                return new Matrix4x4(
                    2 / pw, 0, 0, 0,
                    0, 2 / ph, 0, 0,
                    0, 0, 2 / depth, 0,
                    -1, -1, -(f + n) / depth, 1);
            }
            if (Orthographic)
            {
                var hh = Math.Max(1e-6f, OrthographicSize);
                var hw = hh * Aspect;
                return new Matrix4x4(
                    1 / hw, 0, 0, 0,
                    0, 1 / hh, 0, 0,
                    0, 0, 2 / depth, 0,
                    0, 0, -(f + n) / depth, 1);
            }
            var t = MathF.Tan(FieldOfView * MathF.PI / 360f);
            var sy = 1 / t;
            var sx = sy / Aspect;
            return new Matrix4x4(
                sx, 0, 0, 0,
                0, sy, 0, 0,
                0, 0, (f + n) / depth, 1,
                0, 0, -2 * f * n / depth, 0);
        }
    }

    public Matrix4x4 ViewProjection => View * Projection;

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var cam = Vector3.Transform(world, View);
        var clip = Vector4.Transform(new Vector4(cam, 1), Projection);
        var w = Math.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3((clip.X / w + 1) * 0.5f, (clip.Y / w + 1) * 0.5f, cam.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var r = PixelRect;
        return new Vector3(r.X + v.X * r.Width, r.Y + v.Y * r.Height, v.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        Vector3 cam;
        var z = viewport.Z;
        if (PixelSpace)
        {
            var r = PixelRect;
            cam = new Vector3(viewport.X * r.Width, viewport.Y * r.Height, z);
        }
        else if (Orthographic)
        {
            var hh = OrthographicSize;
            var hw = hh * Aspect;
            cam = new Vector3((viewport.X * 2 - 1) * hw, (viewport.Y * 2 - 1) * hh, z);
        }
        else
        {
            var t = MathF.Tan(FieldOfView * MathF.PI / 360f);
            cam = new Vector3((viewport.X * 2 - 1) * t * Aspect * z, (viewport.Y * 2 - 1) * t * z, z);
        }
        return Vector3.Transform(cam, CameraToWorld);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3(r.Width > 0 ? (screen.X - r.X) / r.Width : 0, r.Height > 0 ? (screen.Y - r.Y) / r.Height : 0, screen.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screenWithDepth) => ViewportToWorldPoint(ScreenToViewportPoint(screenWithDepth));

    /// <summary>The ray through a screen point (z is ignored).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>The ray from the near plane through a screen point.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var a = ScreenToWorldPoint(new Vector3(screen, Near));
        var b = ScreenToWorldPoint(new Vector3(screen, Far));
        var d = b - a;
        return new Ray(a, d.LengthSquared() > 0 ? Vector3.Normalize(d) : Transform.Forward);
    }

    /// <summary>True when the screen point lies in the camera's pixel rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => PixelRect.Contains(screen);

    protected override void OnEnable() => _enabled.Add(this);
    protected override void OnDisable() => _enabled.Remove(this);
    protected override void OnDestroy() => _enabled.Remove(this);

    internal static void ResetAll() => _enabled.Clear();

    /// <summary>Enabled cameras in drawing order: render-texture cameras first, then the screen's, each by depth.</summary>
    public static void GetDrawOrder(List<Camera> into)
    {
        into.Clear();
        into.AddRange(_enabled);
        into.Sort(static (a, b) =>
        {
            var ta = a.Target is null ? 1 : 0;
            var tb = b.Target is null ? 1 : 0;
            if (ta != tb)
                return ta.CompareTo(tb);
            var d = a.Depth.CompareTo(b.Depth);
            return d != 0 ? d : a.Serial.CompareTo(b.Serial);
        });
    }
}
