using System.Numerics;

namespace Vornel.Client.Battlefield;

/// <summary>
/// The battle camera's tuning, stored with each map: three framings for a square screen and three for a 16:9
/// one (the camera blends them by the screen's ratio), the pan and edge-scroll speeds, and the glide duration.
/// </summary>
public class WorldCameraParams
{
    /// <summary>One framing: where the camera stands, how it turns, the x range it pans over and its field of view.</summary>
    public class ZoomParams
    {
        public Vector3 position;
        /// <summary>Euler angles in degrees.</summary>
        public Vector3 rotation;
        /// <summary>The camera's x at the middle of its pan range.</summary>
        public float panCenter;
        /// <summary>How far the camera's x may go either side of <see cref="panCenter"/>.</summary>
        public float panSize;
        /// <summary>Vertical field of view in degrees.</summary>
        public float fov;

        public ZoomParams Copy() => (ZoomParams)MemberwiseClone();
    }

    /// <summary>The three framings of one screen shape.</summary>
    public class CameraZoomInfo
    {
        public ZoomParams zoomInInfo = new();
        public ZoomParams zoomOutInfo = new();
        public ZoomParams zoomTacticalInfo = new();
    }

    public CameraZoomInfo zoomInfo_1_1 = new();
    public CameraZoomInfo zoomInfo_16_9 = new();
    public float panSpeed = 20;
    public float panFadeoutSpeed = 50;
    /// <summary>Pixels from the left or right edge within which a card drag scrolls the view.</summary>
    public int startSidePanThreshold = 100;
    public float sideScrollingSpeed = 5;
    public float shakePower;
    public float shakeSpeed = 5;
    public float shakeFalloff = 0.8f;
    public bool forceUpdate;
    /// <summary>Raised with the pointer's screen position in every frame of a card drag.</summary>
    public Action<Vector2>? onDragUnits;
    /// <summary>Seconds a change of framing takes.</summary>
    public float cameraZoomTime = 1;
}
