namespace Vornel.Engine.Rendering;

/// <summary>
/// On a renderer's object: told when the renderer becomes visible to an enabled camera and when it stops being
/// visible to every one, after the frame's drawing.
/// </summary>
public interface IVisibilityListener
{
    void OnCameraVisibilityGained() { }
    void OnCameraVisibilityLost() { }
}
