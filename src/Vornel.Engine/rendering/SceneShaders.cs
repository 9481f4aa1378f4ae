/*
 * Holds the GLSL sources of the 3D scene's programs and enters them in the shader registry with
 * their render state and default uniform values. Lit programs pair LIT_VERTEX, which hands over a
 * light colour per vertex, with a fragment that starts from LIT_FRAGMENT_HEAD and finishes the
 * result of its shade(). Unlit programs pair the UI vertex program with a short fragment, and
 * several names share one source and differ just in state. RegisterAll has to run before
 * Shader.Find, and so Toon, can return these programs. Uniform names tie the sources to the
 * property lists by text alone, so rename them in both places.
 */
using System.Numerics;

namespace Vornel.Engine.Rendering;

/// <summary>
/// The programs of the 3D scene, in GLSL 330. They stay cheap under software rendering: lighting is computed per
/// vertex (the toon ramp of low-poly, flat-shaded figures looks the same per vertex as per pixel) and each fragment
/// samples one texture.
/// </summary>
public static class SceneShaders
{
    /// <summary>
    /// The names are registry keys compared ordinally, so case and blanks count when a material or
    /// a lookup asks for one.
    /// </summary>
    public const string TOON = "Toon/Basic";
    public const string TOON_TRANSPARENT = "Toon/BasicTransparent";
    public const string OPAQUE_DESATURATE = "Custom/OpaqueDesaturate";
    /// <summary>The leading blank belongs to the name.</summary>
    public const string UNLIT_TRANSPARENT = " Vornel/UnlitTransparent";
    public const string UNLIT_TEXTURE = "Engine/UnlitTexture";
    public const string UNLIT_COLOR = "Engine/UnlitColor";
    public const string UNLIT_VERTEX_COLOR = "Engine/UnlitVertexColor";
    public const string SPRITES_DEFAULT = "Sprites/Default";
    public const string FLAT_COLOR = "Engine/FlatColor";
    public const string OUTLINE = "Engine/Outline";
    public const string BLIT = "Engine/Blit";
    public const string CARD_FILL = "Engine/CardFill";
    public const string PARTICLES_ADDITIVE = "Engine/ParticlesAdditive";
    public const string PARTICLES_BLENDED = "Engine/ParticlesBlended";
    public const string DECAL = "Engine/Decal";
    public const string BOARD_GROUND = "Engine/BoardGround";

    /// <summary>
    /// The same text is the keyword in CARD_FILL's state and the #ifdef in its fragment. As the
    /// first keyword listed there it is bit 0, so variant 1 compiles with it defined.
    /// </summary>
    public const string FORCE_ALPHA_FROM_TEXTURE = "FORCE_ALPHA_FROM_TEXTURE";

    /// <summary>Point lights a draw takes at most (per vertex, when <see cref="Lighting.PointLightsEnabled"/>).</summary>
    public const int MAX_POINT_LIGHTS = 4;

    /// <summary>
    /// The toon lighting per vertex: a two-band ramp of the directional light over the ambient, a rim light
    /// toward the camera, and point lights falling off linearly to their range.
    /// </summary>
    public const string LIT_VERTEX = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 _LightDir;
        uniform vec4 _LightColor;
        uniform vec4 _Ambient;
        uniform vec3 _CameraPos;
        uniform int _PointLightCount;
        uniform vec4 _PointLights[4];
        uniform vec4 _PointLightColors[4];
        uniform float _Ramp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragLight;
        void main()
        {
            vec3 world = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vec3 n = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            n = dot(n, n) > 0.0 ? normalize(n) : vec3(0.0, 1.0, 0.0);
            float ndl = dot(n, -_LightDir);
            // Two bands: shade below the terminator, light above it (brighter as the face turns to the light).
            float lit = smoothstep(-0.05, 0.05, ndl);
            float band = mix(mix(0.4, 0.75 + 0.25 * ndl, lit), max(ndl, 0.0), _Ramp);
            vec3 light = _Ambient.rgb + _LightColor.rgb * band;
            vec3 toEye = normalize(_CameraPos - world);
            float rim = 1.0 - max(dot(n, toEye), 0.0);
            light += vec3(0.3) * rim * rim * rim * max(_LightColor.a, 0.25);
            for (int i = 0; i < _PointLightCount; i++)
            {
                vec3 d = _PointLights[i].xyz - world;
                float fall = max(1.0 - length(d) / max(_PointLights[i].w, 0.0001), 0.0);
                light += _PointLightColors[i].rgb * fall * max(dot(n, normalize(d)), 0.0);
            }
            fragLight = light;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The tint and offset apply before the light, the contrast after it. Contrast pivots on 0.5:
    /// at 2, a lit value of 0.75 becomes 1.0 and 0.25 becomes 0, while 1 changes nothing. Alpha
    /// passes through from the sample untouched.
    /// </summary>
    private const string LIT_FRAGMENT_HEAD = BuiltInShaders.SAMPLE + """
        in vec3 fragLight;
        uniform vec4 _FxColor;
        uniform float _Contrast;
        uniform vec4 _TeamColor;
        uniform vec4 _ColorOffset;
        vec4 shade()
        {
            vec4 base = sampleMain();
            vec3 c = base.rgb * _TeamColor.rgb + _ColorOffset.rgb;
            c = (c * fragLight - 0.5) * _Contrast + 0.5;
            return vec4(c, base.a);
        }

        """;

    /// <summary>
    /// The effect colour is added after light and contrast, so a flash shows at full strength on
    /// shaded faces too. Zero is therefore its neutral value, and its alpha is not read.
    /// </summary>
    private const string TOON_FRAGMENT = LIT_FRAGMENT_HEAD + """
        void main()
        {
            vec4 c = shade();
            finalColor = vec4(c.rgb + _FxColor.rgb, c.a);
        }
        """;

    // The death fade writes (1, 1, 1, alpha) here: only the alpha is taken.
    private const string TOON_TRANSPARENT_FRAGMENT = LIT_FRAGMENT_HEAD + """
        void main()
        {
            vec4 c = shade();
            finalColor = vec4(c.rgb, c.a * _FxColor.a);
        }
        """;

    /// <summary>
    /// Grey is taken from the lit colour, so shading survives. The weights sum to 1, which keeps
    /// white at 1, while pure red falls to 0.299.
    /// </summary>
    private const string DESATURATE_FRAGMENT = LIT_FRAGMENT_HEAD + """
        void main()
        {
            vec4 c = shade();
            float l = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(vec3(l), c.a);
        }
        """;

    // Unlit programs run on the UI vertex program (position, uv, colour) and the shared sampling prelude.
    private const string UNLIT_VERTEX = BuiltInShaders.UI_VERTEX;

    /// <summary>
    /// Scales the sample by _Color and leaves fragColor out, unlike CARD_FILL_FRAGMENT.
    /// </summary>
    private const string TEXTURE_COLOR_FRAGMENT = BuiltInShaders.SAMPLE + """
        void main() { finalColor = sampleAt(mainUv()) * _Color; }
        """;

    /// <summary>
    /// An alias of the UI program's fragment: editing that source also changes the sprite, blit,
    /// particle and decal programs.
    /// </summary>
    private const string TEXTURE_VERTEX_COLOR_FRAGMENT = BuiltInShaders.UI_DEFAULT_FRAGMENT;

    // Ignores the vertex colours (a mesh may pass an unfilled colour buffer) and the texture.
    private const string COLOR_FRAGMENT = BuiltInShaders.SAMPLE + """
        void main() { finalColor = _Color; }
        """;

    /// <summary>
    /// Draws the ring alone, not the picture. Eight samples, 45 degrees apart, look for alpha at
    /// _OutlineWidth texels from the pixel; a width of 3 on a 512-texel side is a step of 3/512 in
    /// uv. A clear pixel near a solid one gets full outline, a solid pixel none, and one with alpha
    /// 0.25 beside a solid one gets 0.75, which blends the soft edge.
    /// </summary>
    private const string OUTLINE_FRAGMENT = BuiltInShaders.SAMPLE + """
        uniform vec4 _OutlineColor;
        uniform float _OutlineWidth;
        void main()
        {
            vec2 uv = mainUv();
            vec2 px = _OutlineWidth / vec2(textureSize(texture0, 0));
            float inside = sampleAt(uv).a;
            float near = 0.0;
            for (int i = 0; i < 8; i++)
            {
                float a = 0.785398 * float(i);
                near = max(near, sampleAt(uv + vec2(cos(a), sin(a)) * px).a);
            }
            finalColor = vec4(_OutlineColor.rgb, _OutlineColor.a * near * (1.0 - inside));
        }
        """;

    // The card art at full colour below the fill line (texture v), greyed and darkened above it.
    private const string CARD_FILL_FRAGMENT = BuiltInShaders.SAMPLE + """
        uniform float _FillAmount;
        uniform float _CardIndex;
        uniform float _TextureWidth;
        uniform float _TextureHeight;
        void main()
        {
            vec2 uv = mainUv();
            vec4 t = sampleAt(uv);
            vec4 c = t * fragColor * _Color;
            if (uv.y > _FillAmount)
            {
                float l = dot(c.rgb, vec3(0.299, 0.587, 0.114)) * 0.5;
                c.rgb = vec3(l);
            }
        #ifdef FORCE_ALPHA_FROM_TEXTURE
            c.a = t.a;
        #endif
            finalColor = c;
        }
        """;

    private const string BOARD_GROUND_FRAGMENT = LIT_FRAGMENT_HEAD + """
        void main() { finalColor = shade(); }
        """;

    private static readonly Vector4 White = Vector4.One;

    internal static void RegisterAll()
    {
        // A float default travels in X, with the other components zero.
        ShaderProperty F(string name, float v) => new(name, ShaderPropertyKind.Float, new Vector4(v, 0, 0, 0));
        ShaderProperty V(string name, Vector4 v) => new(name, ShaderPropertyKind.Vector, v);

        // Order matters: the transparent toon program replaces the first entry and the board
        // ground the last, both by position. Keep _FxColor first and _Ramp last. This array is
        // also handed as it is to two shaders, which keep the reference, so it must not be
        // modified afterwards.
        ShaderProperty[] toon =
        [
            V("_FxColor", Vector4.Zero), F("_Contrast", 1), V("_TeamColor", White), V("_ColorOffset", Vector4.Zero),
            F("_Ramp", 0),
        ];
        var transparent = ShaderState.Transparent;
        // Inherits the depth test without depth write from the transparent state, so overlapping
        // additive quads do not hide one another.
        var additive = transparent with { Blend = BlendMode.Additive, CullBackFaces = false };

        Shader.Register(TOON, LIT_VERTEX, TOON_FRAGMENT, ShaderState.Opaque, toon);
        // This fragment multiplies alpha by _FxColor.a, so the default must be white: with toon's
        // zero, a material that never set it would be invisible.
        Shader.Register(TOON_TRANSPARENT, LIT_VERTEX, TOON_TRANSPARENT_FRAGMENT, transparent,
            [.. toon[..1].Select(p => p with { Default = White }), .. toon[1..]]);
        Shader.Register(OPAQUE_DESATURATE, LIT_VERTEX, DESATURATE_FRAGMENT, ShaderState.Opaque, toon);
        Shader.Register(UNLIT_TRANSPARENT, UNLIT_VERTEX, TEXTURE_COLOR_FRAGMENT, transparent);
        // The mode property defaults to 0, so a material draws opaque until it picks 2 or 3.
        Shader.Register(UNLIT_TEXTURE, UNLIT_VERTEX, TEXTURE_COLOR_FRAGMENT, ShaderState.Opaque with { ModeSwitch = true }, F(Material.MODE, 0));
        Shader.Register(UNLIT_COLOR, UNLIT_VERTEX, COLOR_FRAGMENT, transparent);
        Shader.Register(UNLIT_VERTEX_COLOR, UNLIT_VERTEX, TEXTURE_VERTEX_COLOR_FRAGMENT, transparent);
        // Both faces draw, so a sprite turned away from the camera still shows.
        Shader.Register(SPRITES_DEFAULT, UNLIT_VERTEX, TEXTURE_VERTEX_COLOR_FRAGMENT, transparent with { CullBackFaces = false });
        // Same fragment as UNLIT_COLOR, but drawn in the geometry queue with depth written and no
        // blending, so the alpha of _Color does not make it see-through.
        Shader.Register(FLAT_COLOR, UNLIT_VERTEX, COLOR_FRAGMENT, ShaderState.Opaque);
        Shader.Register(OUTLINE, UNLIT_VERTEX, OUTLINE_FRAGMENT, transparent with { CullBackFaces = false },
            V("_OutlineColor", White), F("_OutlineWidth", 3));
        Shader.Register(BLIT, UNLIT_VERTEX, TEXTURE_VERTEX_COLOR_FRAGMENT, transparent with { CullBackFaces = false });
        // A fill of 1 leaves uv.y from 0 to 1 in full colour, since the fragment greys just what
        // lies above the line.
        Shader.Register(CARD_FILL, UNLIT_VERTEX, CARD_FILL_FRAGMENT,
            ShaderState.Ui with { Keywords = [FORCE_ALPHA_FROM_TEXTURE] },
            F("_FillAmount", 1), F("_CardIndex", 0), F("_TextureWidth", 512), F("_TextureHeight", 512));
        Shader.Register(PARTICLES_ADDITIVE, UNLIT_VERTEX, TEXTURE_VERTEX_COLOR_FRAGMENT, additive);
        Shader.Register(PARTICLES_BLENDED, UNLIT_VERTEX, TEXTURE_VERTEX_COLOR_FRAGMENT, transparent with { CullBackFaces = false });
        // Queue 2900 comes after LAST_OPAQUE, so decals still sort back to front, yet ahead of the
        // other transparent draws at 3000.
        Shader.Register(DECAL, UNLIT_VERTEX, TEXTURE_VERTEX_COLOR_FRAGMENT, transparent with { RenderQueue = RenderQueues.TRANSPARENT - 100 });
        // Drops toon's _Ramp of 0 rather than adding a second entry, because FindProperty returns
        // the first match. At 1 the two bands give way to plain max(ndl, 0) shading.
        Shader.Register(BOARD_GROUND, LIT_VERTEX, BOARD_GROUND_FRAGMENT, ShaderState.Opaque with { ModeSwitch = true },
            [.. toon[..^1], F("_Ramp", 1), F(Material.MODE, 0)]);
    }

    /// <summary>
    /// Looked up on each read, so it follows a later registration under the same name.
    /// </summary>
    public static Shader Toon => Shader.Find(TOON)!;
}
