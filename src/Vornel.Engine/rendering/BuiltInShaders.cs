using System.Numerics;

namespace Vornel.Engine.Rendering;

/// <summary>The UI programs: the default look, a greyed look, and one with a custom property (alpha scale).</summary>
public static class BuiltInShaders
{
    public const string UI_DEFAULT = "UI/Default";
    public const string UI_GREY = "UI/Grey";
    public const string UI_TRANSPARENCY = "UI/Transparency";
    public const string UI_FOCUS = "UI/Focus";

    /// <summary>Shared by every UI program: position through mvp, colour and coordinates passed on.</summary>
    public const string UI_VERTEX = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The fragment prelude of the programs that sample the main texture: <c>mainUv()</c> (scale and offset applied
    /// in the engine's bottom-up texture space), <c>sampleAt(uv)</c> (the row flip applied) and
    /// <c>sampleMain()</c> (times vertex colour and <c>_Color</c>).
    /// </summary>
    public const string SAMPLE = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 _Color;
        uniform vec4 _MainTex_ST;
        uniform float _FlipV;
        out vec4 finalColor;
        vec2 mainUv() { return fragTexCoord * _MainTex_ST.xy + _MainTex_ST.zw; }
        vec4 sampleAt(vec2 uv)
        {
            if (_FlipV > 0.5) uv.y = 1.0 - uv.y;
            return texture(texture0, uv);
        }
        vec4 sampleMain() { return sampleAt(mainUv()) * fragColor * _Color; }
        """;

    public const string UI_DEFAULT_FRAGMENT = SAMPLE + """

        void main() { finalColor = sampleMain(); }
        """;

    public const string UI_GREY_FRAGMENT = SAMPLE + """

        void main()
        {
            vec4 c = sampleMain();
            float l = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(l, l, l, c.a);
        }
        """;

    public const string UI_TRANSPARENCY_FRAGMENT = SAMPLE + """

        uniform float _Transparency;
        void main()
        {
            vec4 c = sampleMain();
            finalColor = vec4(c.rgb, c.a * _Transparency);
        }
        """;

    /// <summary>
    /// The focus look: the material colour, its alpha the darkness, over the bands a focus image leaves around its
    /// clear window "_Rect" (the bands are its mesh, so every backend shows the same).
    /// </summary>
    public const string UI_FOCUS_FRAGMENT = UI_DEFAULT_FRAGMENT;

    internal static void RegisterAll()
    {
        Shader.Register(UI_DEFAULT, UI_VERTEX, UI_DEFAULT_FRAGMENT);
        Shader.Register(UI_GREY, UI_VERTEX, UI_GREY_FRAGMENT);
        Shader.Register(UI_TRANSPARENCY, UI_VERTEX, UI_TRANSPARENCY_FRAGMENT,
            new ShaderProperty("_Transparency", ShaderPropertyKind.Float, new Vector4(1, 0, 0, 0)));
        Shader.Register(UI_FOCUS, UI_VERTEX, UI_FOCUS_FRAGMENT,
            new ShaderProperty("_Rect", ShaderPropertyKind.Vector, Vector4.Zero));
        SceneShaders.RegisterAll();
    }

    public static Shader UiDefault => Shader.Find(UI_DEFAULT)!;
    public static Shader UiGrey => Shader.Find(UI_GREY)!;
    public static Shader UiTransparency => Shader.Find(UI_TRANSPARENCY)!;
    public static Shader UiFocus => Shader.Find(UI_FOCUS)!;
}
