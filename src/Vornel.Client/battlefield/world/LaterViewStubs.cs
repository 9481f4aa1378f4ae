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

    /// <summary>Set when the placement is finished or abandoned; cleared when a controller is made.</summary>
    public static bool exit;

    /// <summary>Whether a controller was made (the stand-in has no object for it).</summary>
    public static bool HasInstance { get; private set; }

    public static void CreateInstance()
    {
        HasInstance = true;
        exit = false;
    }

    public static void StartAR(bool placeWorldMode)
    {
    }

    public static void Hide()
    {
    }
}

/// <summary>Stand-in: the AR offer before the first battle: a dismiss and an enable button.</summary>
public class ARTutorialPopupControl : Control
{
    /// <summary>The state that opened it, told of the choice and of the closing.</summary>
    public SetupARBeforeTutorialState? state;

    public void Enable()
    {
        if (state != null)
            state.startInAr = true;
        Utils.PostEvent("AR_activated", "True");
        Close();
    }

    public void Dismiss()
    {
        Utils.PostEvent("AR_activated", "False");
        Close();
    }

    private void Close()
    {
        Game.UI?.RemoveWindow(WindowsManager.MenuLayer.Popup, this);
        if (state != null)
            state.popupClosed = true;
    }
}
