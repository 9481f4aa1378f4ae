using Vornel.Engine;

namespace Vornel;

/// <summary>Stand-in: AR placement of the battlefield; never placed on the desktop.</summary>
public static class ARController
{
    public static bool IsArPositionSet { get; internal set; }

    public static System.Numerics.Vector3 savedWorldPosition;
    public static System.Numerics.Quaternion savedWorldRotation = System.Numerics.Quaternion.Identity;

    /// <summary>The AR anchor's transform, when one exists.</summary>
    public static Transform? anchor;

    /// <summary>The camera that draws the battlefield on the table; none on the desktop.</summary>
    public static Engine.Rendering.Camera? currentARContentCamera;

    public static void StartAR(bool placeWorldMode)
    {
    }

    public static void Hide()
    {
    }
}
