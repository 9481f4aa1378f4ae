/*
 * Checks how renderers hand out, copy and override materials, and how a material works out its
 * variant, queue, blend and depth write from its shader. SceneKit builds the objects, and where
 * drawing matters one Step runs a frame whose draws the test reads back from the host's backend.
 * Identity checks (Same, NotSame) tell an authored material from a renderer's own copy, so they
 * matter as much as the colour checks. Global shader keywords are static and outlive a test's
 * host, so the test that adds one must remove it.
 */
using System.Numerics;
using Vornel.Engine.Rendering;

namespace Vornel.Engine.Tests.Rendering;

public class RendererMaterialTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case starts with its
    /// own host and Dispose ends it afterwards.
    /// </summary>
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Own_materials_are_instance_copies_made_once_and_shared_ones_stay_as_authored()
    {
        var plastic = SceneKit.Toon(Color.White, "plastic");
        var paint = SceneKit.Toon(Color.Red, "paint");
        var a = SceneKit.Object("a", MeshPrimitives.Cube(), Vector3.Zero, plastic, paint);
        var b = SceneKit.Object("b", MeshPrimitives.Cube(), Vector3.Zero, plastic);

        // Reading Materials copies both slots and puts the copies in the renderer. That is why
        // SharedMaterial also returns the copy afterwards, and why a second read gives the same
        // objects.
        var own = a.Materials;
        Assert.Equal(["plastic (Instance)", "paint (Instance)"], own.Select(m => m!.Name));
        Assert.Same(own[0], a.Material);
        Assert.Same(own[0], a.Materials[0]);
        Assert.Same(own[0], a.SharedMaterial);
        // The write lands on a's copy only: plastic stays white, and b, which never asked for its
        // own materials, still holds plastic itself.
        own[0]!.Color = Color.Blue;
        Assert.Equal(Color.White, plastic.Color);
        Assert.Same(plastic, b.SharedMaterial);

        // Setting shared materials puts the authored ones back; a material set as own is used as it is.
        a.SharedMaterials = [plastic, paint];
        Assert.Same(plastic, a.SharedMaterial);
        var given = SceneKit.Toon(Color.Green, "given");
        // The missing " (Instance)" suffix shows that an assigned material is not copied again
        // when it is read back.
        b.Material = given;
        Assert.Same(given, b.Material);
        Assert.Equal("given", b.Material!.Name);
    }

    [Fact]
    public void A_slot_set_to_a_shared_material_drops_its_copy_without_copying_the_array()
    {
        var plastic = SceneKit.Toon(Color.White, "plastic");
        var paint = SceneKit.Toon(Color.Red, "paint");
        var r = SceneKit.Object("r", MeshPrimitives.Cube(), Vector3.Zero, plastic, paint);
        var own = r.Materials;
        // These two calls drop both copies and run the setter before any counting, so the measured
        // call below meets a renderer already back on shared materials.
        r.SetSharedMaterial(0, paint);
        r.SetSharedMaterial(1, paint);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // Slot 0 goes from paint to plastic, a real change, so the zero cannot come from a call
        // that had nothing to do.
        r.SetSharedMaterial(0, plastic);
        // The difference is taken before Assert.Equal runs, so what the assertion itself allocates
        // is not counted.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(plastic, r.GetSharedMaterial(0));
        Assert.Same(paint, r.GetSharedMaterial(1));
        // Reading Materials again copies what the slot holds now, plastic, so the result is a new
        // object and not the copy dropped earlier.
        Assert.NotSame(own[0], r.Materials[0]);
        // The renderer has two slots, 0 and 1, so 2 is the first index out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => r.SetSharedMaterial(2, plastic));
    }

    [Fact]
    public void Property_blocks_override_for_one_renderer_and_never_touch_the_shared_material()
    {
        SceneKit.Camera(new Vector3(0, 0, -10), Vector3.Zero);
        var plastic = SceneKit.Toon(Color.White, "plastic");
        var tinted = SceneKit.Object("tinted", MeshPrimitives.Cube(), new Vector3(-1, 0, 0), plastic);
        var plain = SceneKit.Object("plain", MeshPrimitives.Cube(), new Vector3(1, 0, 0), plastic);

        var block = new PropertyBlock();
        tinted.GetPropertyBlock(block);
        // GetPropertyBlock fills the block it is given; with nothing set on the renderer, the
        // block comes back empty.
        Assert.True(block.IsEmpty);
        block.SetColor("_FxColor", Color.Black);
        block.SetColor(Material.COLOR, Color.Blue);
        block.SetFloat("_Contrast", 1.2f);
        tinted.SetPropertyBlock(block);
        // The renderer keeps a copy: later changes need another call.
        block.SetColor(Material.COLOR, Color.Red);
        _t.Step();

        var draws = _t.Backend.LastFrameCameras.Single().Meshes;
        // The draws are told apart by the x of their model matrix: tinted stands at -1, plain at
        // 1.
        var t = draws.Single(d => d.Model.Translation.X < 0);
        var p = draws.Single(d => d.Model.Translation.X > 0);
        // Both cubes keep the authored material. The override travels beside it in Block, so white
        // and the default contrast of 1 survive the block's blue and 1.2.
        Assert.Same(plastic, t.Material);
        Assert.Equal(Color.Blue, t.Block!.GetColor(Material.COLOR));
        Assert.Equal(1.2f, t.Block.GetFloat("_Contrast"));
        Assert.Null(p.Block);
        Assert.Equal(Color.White, plastic.Color);
        Assert.Equal(1f, plastic.GetFloat("_Contrast"));
        Assert.False(plastic.HasProperty("_Unset"));

        var copy = new PropertyBlock();
        tinted.GetPropertyBlock(copy);
        // Blue, not the red written after SetPropertyBlock, comes back from the renderer's copy.
        Assert.Equal(Color.Blue, copy.GetColor(Material.COLOR));
        tinted.SetPropertyBlock(null);
        Assert.False(tinted.HasPropertyBlock);
    }

    [Fact]
    public void Keywords_select_compiled_variants_only_for_the_keywords_the_shader_declares()
    {
        var fill = new Material(Shader.Find(SceneShaders.CARD_FILL)!, "playCardFill");
        // Variant is 0 with no declared keyword on. Card fill's keyword makes it 1, the same
        // number that WithKeywords below turns into a #define line.
        Assert.Equal(0, fill.Variant);
        fill.EnableKeyword(SceneShaders.FORCE_ALPHA_FROM_TEXTURE);
        Assert.True(fill.IsKeywordEnabled(SceneShaders.FORCE_ALPHA_FROM_TEXTURE));
        Assert.Equal(1, fill.Variant);
        // The instance starts with fill's keyword state, variant 1, and is separate from then on:
        // neither switching the keyword off nor the 0.25 fill amount reaches fill.
        var slot = Material.CreateInstance(fill);
        slot.SetInt("_CardIndex", 3);
        slot.SetFloat("_FillAmount", 0.25f);
        Assert.Equal(1, slot.Variant);
        slot.DisableKeyword(SceneShaders.FORCE_ALPHA_FROM_TEXTURE);
        Assert.Equal(0, slot.Variant);
        Assert.Equal(1, fill.Variant);
        Assert.Equal(1f, fill.GetFloat("_FillAmount"));
        Assert.Equal(3, slot.GetInt("_CardIndex"));

        // A keyword the shader does not declare is kept but compiles nothing.
        var toon = SceneKit.Toon(Color.White);
        toon.EnableKeyword("SOMETHING_ELSE");
        Assert.True(toon.IsKeywordEnabled("SOMETHING_ELSE"));
        Assert.Equal(0, toon.Variant);
        Assert.Contains("#define FORCE_ALPHA_FROM_TEXTURE", fill.Shader.WithKeywords(fill.Shader.FragmentSource, 1));

        // A keyword switched on for every material counts as enabled on each that declares it.
        QualitySettings.GlobalShaderKeywords.Add(SceneShaders.FORCE_ALPHA_FROM_TEXTURE);
        // The keyword set is shared by the whole process, so the finally block must take the
        // keyword out even when an assertion fails, or later tests would see other variants.
        try
        {
            // The slot's own keyword was switched off above, so this 1 comes from the global set
            // alone.
            Assert.Equal(1, slot.Variant);
            Assert.Equal(0, toon.Variant);
        }
        finally
        {
            QualitySettings.GlobalShaderKeywords.Remove(SceneShaders.FORCE_ALPHA_FROM_TEXTURE);
        }
        // No call touched the slot since the removal, yet it is back at 0: the variant follows the
        // global set as it stands when read.
        Assert.Equal(0, slot.Variant);
    }

    /// <summary>
    /// A null mode or queue leaves that setting alone, so the row checks the shader's defaults. The
    /// two board ground rows change blend and depth write through the mode, while the last row
    /// shows that setting a queue of 2450 leaves blend and depth write as they were.
    /// </summary>
    public static TheoryData<string, float?, int?, int, BlendMode, bool> Queues => new()
    {
        // shader, "_Mode", render queue set, queue, blend, depth write
        { SceneShaders.TOON, null, null, RenderQueues.GEOMETRY, BlendMode.Opaque, true },
        { SceneShaders.TOON_TRANSPARENT, null, null, RenderQueues.TRANSPARENT, BlendMode.Alpha, false },
        { SceneShaders.PARTICLES_ADDITIVE, null, null, RenderQueues.TRANSPARENT, BlendMode.Additive, false },
        { SceneShaders.BOARD_GROUND, 0f, 2000, 2000, BlendMode.Opaque, true },
        { SceneShaders.BOARD_GROUND, 3f, 3000, 3000, BlendMode.Alpha, false },
        { SceneShaders.UNLIT_TRANSPARENT, null, 2450, 2450, BlendMode.Alpha, false },
    };

    [Theory]
    [MemberData(nameof(Queues))]
    public void Render_queue_follows_the_shader_until_set_and_the_mode_switch_picks_the_blend(
        string shader, float? mode, int? queue, int expectedQueue, BlendMode blend, bool depthWrite)
    {
        var m = new Material(Shader.Find(shader)!);
        if (mode is { } md)
            m.SetFloat(Material.MODE, md);
        if (queue is { } q)
            m.RenderQueue = q;
        Assert.Equal(expectedQueue, m.RenderQueue);
        Assert.Equal(blend, m.Blend);
        Assert.Equal(depthWrite, m.DepthWrite);
        // Setting -1 removes the override, so the queue falls back to the one in the shader's
        // state, whatever the row had set.
        m.RenderQueue = -1;
        Assert.Equal(Shader.Find(shader)!.State.RenderQueue, m.RenderQueue);
    }

    [Fact]
    public void Every_scene_shader_is_found_by_its_name()
    {
        // The names are spelled out rather than taken from SceneShaders, so a changed constant
        // cannot hide a changed name.
        string[] names =
        [
            "Toon/Basic", "Toon/BasicTransparent", "Custom/OpaqueDesaturate", " Vornel/UnlitTransparent", "Engine/UnlitTexture",
            "Engine/UnlitColor", "Engine/UnlitVertexColor", "Sprites/Default", "Engine/FlatColor", "Engine/Outline",
            "Engine/Blit", "Engine/CardFill", "Engine/ParticlesAdditive", "Engine/ParticlesBlended", "Engine/Decal",
            "Engine/BoardGround",
        ];
        // The ?. turns a shader that is not found into a null name, which fails the comparison
        // with the missing name in the message.
        Assert.All(names, n => Assert.Equal(n, Shader.Find(n)?.Name));
        // The leading space in " Vornel/UnlitTransparent" belongs to the name; lookup does not
        // trim, so the name without it finds nothing.
        Assert.Null(Shader.Find("Vornel/UnlitTransparent"));
        Assert.Equal(Vector4.Zero, Shader.Find("Toon/Basic")!.FindProperty("_FxColor")!.Value.Default);
        Assert.Equal(Vector4.One, Shader.Find("Toon/BasicTransparent")!.FindProperty("_FxColor")!.Value.Default);
    }
}
