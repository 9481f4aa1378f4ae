namespace Vornel.Engine.Rendering;

using Vornel.Engine.Objects;

/// <summary>
/// A depth-of-field effect on a camera's object. The battle cameras switch it off when they start and only move its
/// focus node afterwards, so nothing is blurred: it holds its settings and draws nothing.
/// </summary>
public sealed class DepthOfField : Component
{
    public Transform? Focus { get; set; }
    public float FocalSize { get; set; } = 1;
    public float Aperture { get; set; } = 0.5f;
}
