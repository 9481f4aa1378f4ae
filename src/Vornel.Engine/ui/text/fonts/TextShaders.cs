/*
 * Holds the GLSL fragment source that turns a glyph's distance field into face, outline and
 * underlay colour, and hands out the shader registered from it. The fragment stage thresholds the
 * sampled alpha at edges shifted by dilate and outline width, averages four samples per pixel, and
 * blends the underlay only into the alpha left uncovered. It divides colour by alpha at the end,
 * so the output is not premultiplied. GRADIENT_SCALE ties this to GlyphRasterizer, which pads
 * cells and encodes distance with the same constant: at 8, a point 4 pixels inside the outline is
 * stored as about 0.75.
 */
using System.Numerics;
using Vornel.Engine.Rendering;

namespace Vornel.Engine.UI.Text;

/// <summary>The distance-field text program: glyph quads sampled from an atlas page whose alpha holds the field.</summary>
public static class TextShaders
{
    /// <summary>
    /// Sdf looks the program up under this name and registers it under the same one only when
    /// Shader.Find returns null, so a shader already found here is used with its own source and
    /// defaults. The defaults passed at registration draw a plain glyph: an outline width of 0
    /// makes outerEdge equal faceEdge, so outer - face is 0 and the outline adds nothing although
    /// its alpha is 1, while an underlay alpha of 0 skips that branch and its extra sample. Raising
    /// the face dilate to 0.5 moves faceEdge from 0.5 to 0.25, which is 4 atlas pixels outward at a
    /// spread of 8.
    /// </summary>
    public const string SDF = "UI/Text SDF";

    /// <summary>Atlas pixels of field on each side of a glyph's edge (the field's spread at the sampling size).</summary>
    public const float GRADIENT_SCALE = 8f;

    // The field: 0.5 on the outline of the glyph, rising inward, 0 and 1 one spread away. Antialiasing follows the
    // screen-space rate of change, so one program serves every size. Face colour is tinted by the vertex colour;
    // the outline and underlay only take its alpha.
    public const string SDF_FRAGMENT = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 _Color;
        uniform vec4 _MainTex_ST;
        uniform float _FlipV;
        uniform vec4 _FaceColor;
        uniform float _FaceDilate;
        uniform float _OutlineWidth;
        uniform vec4 _OutlineColor;
        uniform vec4 _UnderlayColor;
        uniform vec4 _UnderlayOffset;
        uniform float _UnderlayDilate;
        uniform float _UnderlaySoftness;
        uniform float _GradientScale;
        out vec4 finalColor;
        float field(vec2 uv)
        {
            if (_FlipV > 0.5) uv.y = 1.0 - uv.y;
            return texture(texture0, uv).a;
        }
        void main()
        {
            vec2 uv = fragTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
            float d = field(uv);
            float aa = max(fwidth(d) * 0.75, 0.001);
            float faceEdge = 0.5 - _FaceDilate * 0.5;
            float outerEdge = faceEdge - max(_OutlineWidth, 0.0) * 0.5;
            // Four samples across the pixel: a stroke thinner than a pixel (small text, or a small window) falls
            // between pixel centres and one sample would lose it, and letters with it.
            vec2 qx = dFdx(uv) * 0.25;
            vec2 qy = dFdy(uv) * 0.25;
            float sub = aa * 0.5;
            float face = 0.0;
            float outer = 0.0;
            for (int i = 0; i < 4; i++)
            {
                vec2 o = (i == 0 ? -qx - qy : i == 1 ? qx - qy : i == 2 ? qy - qx : qx + qy);
                float di = field(uv + o);
                float fi = smoothstep(faceEdge - sub, faceEdge + sub, di);
                face += fi * 0.25;
                outer += max(smoothstep(outerEdge - sub, outerEdge + sub, di), fi) * 0.25;
            }
            vec4 faceColor = _FaceColor * fragColor * _Color;
            vec4 outlineColor = _OutlineColor;
            outlineColor.a *= fragColor.a * _Color.a;
            float faceA = faceColor.a * face;
            float outlineA = outlineColor.a * (outer - face);
            vec3 rgb = faceColor.rgb * faceA + outlineColor.rgb * outlineA;
            float a = faceA + outlineA;
            if (_UnderlayColor.a > 0.0)
            {
                vec2 shift = _UnderlayOffset.xy * _GradientScale / vec2(textureSize(texture0, 0));
                float u = field(uv - shift);
                float underEdge = 0.5 - _UnderlayDilate * 0.5;
                float soft = max(_UnderlaySoftness, 0.0) * 0.5;
                float under = smoothstep(underEdge - aa - soft, underEdge + aa, u);
                float underA = _UnderlayColor.a * fragColor.a * _Color.a * under * (1.0 - a);
                rgb += _UnderlayColor.rgb * underA;
                a += underA;
            }
            finalColor = a > 0.0 ? vec4(rgb / a, a) : vec4(0.0);
        }
        """;

    /// <summary>The text program, registered on first use.</summary>
    public static Shader Sdf => Shader.Find(SDF) ?? Shader.Register(SDF, BuiltInShaders.UI_VERTEX, SDF_FRAGMENT,
        new ShaderProperty(FontMaterial.FACE_COLOR, ShaderPropertyKind.Vector, Vector4.One),
        new ShaderProperty(FontMaterial.FACE_DILATE, ShaderPropertyKind.Float, Vector4.Zero),
        new ShaderProperty(FontMaterial.OUTLINE_WIDTH, ShaderPropertyKind.Float, Vector4.Zero),
        new ShaderProperty(FontMaterial.OUTLINE_COLOR, ShaderPropertyKind.Vector, new Vector4(0, 0, 0, 1)),
        new ShaderProperty(FontMaterial.UNDERLAY_COLOR, ShaderPropertyKind.Vector, new Vector4(0, 0, 0, 0)),
        new ShaderProperty(FontMaterial.UNDERLAY_OFFSET, ShaderPropertyKind.Vector, Vector4.Zero),
        new ShaderProperty(FontMaterial.UNDERLAY_DILATE, ShaderPropertyKind.Float, Vector4.Zero),
        new ShaderProperty(FontMaterial.UNDERLAY_SOFTNESS, ShaderPropertyKind.Float, Vector4.Zero),
        new ShaderProperty(FontMaterial.GRADIENT_SCALE, ShaderPropertyKind.Float, new Vector4(GRADIENT_SCALE, 0, 0, 0)));
}
