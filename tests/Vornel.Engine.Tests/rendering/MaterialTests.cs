/*
 * Checks how materials hold, copy and default their values, and how they reach the user
 * interface's draws. The first two tests work on materials alone and need no host. The other two
 * make a TestHost, because graphics and canvases live in a scene, and the last one also steps a
 * frame to read the batch the backend received.
 */
using System.Numerics;
using Vornel.Engine.Rendering;
using Vornel.Engine.Tests.UI;
using Vornel.Engine.UI;

namespace Vornel.Engine.Tests.Rendering;

public class MaterialTests
{
    /// <summary>
    /// CreateInstance copies values and keywords and adds " (Instance)" to the name, while the
    /// copying constructor keeps the name as it is.
    /// </summary>
    [Fact]
    public void Instance_copies_keep_the_name_as_prefix_and_their_own_values()
    {
        var shared = new Material(BuiltInShaders.UiTransparency, "lowQualityMat");
        shared.SetFloat("_Transparency", 0.25f);
        shared.EnableKeyword("FORCE_ALPHA_FROM_TEXTURE");
        var copy = Material.CreateInstance(shared);
        Assert.Equal("lowQualityMat (Instance)", copy.Name);
        Assert.StartsWith(shared.Name, copy.Name);
        Assert.NotSame(shared, copy);
        Assert.Equal(0.25f, copy.GetFloat("_Transparency"));
        Assert.True(copy.IsKeywordEnabled("FORCE_ALPHA_FROM_TEXTURE"));

        // Each kind of state is changed on the copy, then read on the source: a store shared
        // between the two would show up there.
        copy.SetFloat("_Transparency", 1f);
        copy.SetInt("_CardIndex", 3);
        copy.MainTextureScale = new Vector2(2, 1);
        copy.DisableKeyword("FORCE_ALPHA_FROM_TEXTURE");
        Assert.Equal(0.25f, shared.GetFloat("_Transparency"));
        // HasProperty is false for a name that the material has not set and its shader gives no
        // default.
        Assert.False(shared.HasProperty("_CardIndex"));
        Assert.Equal(3, copy.GetInt("_CardIndex"));
        Assert.Equal(Vector2.One, shared.MainTextureScale);
        Assert.True(shared.IsKeywordEnabled("FORCE_ALPHA_FROM_TEXTURE"));
        Assert.Equal("lowQualityMat", new Material(shared).Name);
    }

    /// <summary>
    /// A lookup tries the material's own value, then the shader's default. A float known to neither
    /// reads as 0, and a material made without a name takes that of its shader.
    /// </summary>
    [Fact]
    public void Unset_properties_read_the_shader_defaults_and_colour_defaults_to_white()
    {
        var m = new Material(BuiltInShaders.UiTransparency);
        Assert.Equal("UI/Transparency", m.Name);
        Assert.Equal(1f, m.GetFloat("_Transparency"));
        Assert.True(m.HasProperty("_Transparency"));
        Assert.Equal(Color.White, m.Color);
        Assert.Equal(0f, m.GetFloat("_Unknown"));
        m.SetVector("_Rect", new Vector4(1, 2, 3, 4));
        Assert.Equal(new Vector4(1, 2, 3, 4), m.GetVector("_Rect"));
        Assert.NotNull(Shader.Find(BuiltInShaders.UI_GREY));
        Assert.Null(Shader.Find("Nope/Missing"));
    }

    [Fact]
    public void Graphic_material_falls_back_to_the_default_and_input_only_graphics_ignore_materials()
    {
        using var t = new TestHost();
        var canvas = UiKit.CameraCanvas(null);
        var image = UiKit.Image(canvas.Transform, "image", 0, 0, 10, 10);
        Assert.Same(UiDefaults.Material, image.Material);
        Assert.Same(image.DefaultMaterial, image.Material);
        var grey = new Material(BuiltInShaders.UiGrey, "desaturate");
        image.Material = grey;
        Assert.Same(grey, image.Material);
        Assert.NotSame(image.DefaultMaterial, image.Material);
        // Assigning null drops the custom material, so the getter returns the default again and
        // not null.
        image.Material = null!;
        Assert.Same(image.DefaultMaterial, image.Material);

        var catcher = UiKit.Rect(canvas.Transform, "catcher", 0, 0, 10, 10).SceneObject.AddComponent<InputOnlyGraphic>();
        // The assignment is accepted without an error but has no effect on what the getter
        // returns.
        catcher.Material = grey;
        Assert.Same(catcher.DefaultMaterial, catcher.Material);
    }

    [Fact]
    public void Main_texture_scale_and_repeat_wrapping_reach_the_batch()
    {
        using var t = new TestHost();
        var canvas = UiKit.CameraCanvas(null);
        var texture = UiKit.Solid(4, 4, new Color32(1, 2, 3));
        texture.Wrap = TextureWrap.Repeat;
        var image = UiKit.Image(canvas.Transform, "tiled", 0, 0, 100, 10, sprite: new Sprite("t", texture));
        // The image starts on the default material that other graphics share, so the scale is set
        // on an instance.
        var own = Material.CreateInstance(image.Material);
        own.MainTextureScale = new Vector2(10, 1);
        image.Material = own;
        t.Step();
        // The two Single calls demand one camera pass with one batch, the tiled image.
        var draw = t.Backend.LastFrameCameras.Single().Draws.Single();
        Assert.Same(own, draw.Material);
        Assert.Same(texture, draw.Texture);
        // The vector holds the scale in x and y and the offset in z and w, here (10, 1) and no
        // offset.
        Assert.Equal(new Vector4(10, 1, 0, 0), draw.Material.GetTextureST(Material.MAIN_TEX));
        Assert.Equal(TextureWrap.Repeat, draw.Texture.Wrap);
    }
}
