using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;

namespace Vornel.Client.Battlefield;

/// <summary>Makes its camera draw every object with one flat shader: the silhouette the outline is drawn from.</summary>
public class SimpleColorRenderer : Component
{
    public Camera? colorCam;
    public Shader? simpleShader;

    protected override void Start()
    {
        if (colorCam != null && simpleShader != null)
            colorCam.SetReplacementShader(simpleShader, "");
    }
}
