using System.Numerics;
using Vornel.Engine.Platform;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;

namespace Vornel.Tests;

using Vornel.Client.Battlefield;

/// <summary>A bare AR controller for tests of the code that only asks whether battles are on a table.</summary>
internal static class ArTables
{
    /// <summary>With <paramref name="placed"/>, a controller with a saved pose; without, none.</summary>
    public static void SetPlaced(bool placed, Camera? contentCamera = null)
    {
        if (ARController.Instance is { } old)
        {
            SceneObject.Destroy(old.SceneObject);
            ARController.Instance = null;
        }
        if (!placed && contentCamera == null)
            return;
        var controller = new SceneObject("ARController").AddComponent<ARController>();
        controller.arAndroidContentCamera = contentCamera;
        if (placed)
        {
            controller.savedWorldPosition = Vector3.Zero;
            controller.savedWorldRotation = Quaternion.Identity;
        }
    }

    /// <summary>The table left after a test on the game's own controller: the controller, its scale and the desktop's AR back.</summary>
    public static void Leave()
    {
        if (ARController.Instance is { } c)
            SceneObject.Destroy(c.SceneObject);
        ARController.Instance = null;
        ArContentScale.ResetAll();
        PlatformServices.Ar = new DesktopArSupport();
    }
}
