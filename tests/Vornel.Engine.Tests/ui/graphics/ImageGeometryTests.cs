/*
 * Checks the quads an Image builds for its sliced, filled, tiled and aspect-preserving modes. Make
 * puts one image at the origin of a canvas without a camera; a test then sets properties, calls
 * Rebuild itself and reads the mesh, with no frame run in between. Vertices come four to a quad,
 * which Area and the slices below rely on. Expected values are mesh positions in canvas units and
 * UVs as fractions of the whole texture.
 */
using System.Numerics;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Tests.UI;

public class ImageGeometryTests
{
    /// <summary>
    /// The host is returned so that the caller can dispose it, and it must stay alive while the
    /// image is in use. With the pivot at the lower-left corner, mesh positions run from 0 to the
    /// width and height.
    /// </summary>
    private static (TestHost host, Image image) Make(float w, float h, Sprite? sprite = null)
    {
        var t = new TestHost();
        var canvas = UiKit.CameraCanvas(null);
        var image = UiKit.Image(canvas.Transform, "image", 0, 0, w, h, sprite: sprite);
        return (t, image);
    }

    // Area of the mesh's quads (each a convex polygon, possibly with a repeated corner), by the shoelace formula.
    private static float Area(UiMesh mesh)
    {
        var v = mesh.Vertices;
        var total = 0f;
        for (var q = 0; q < v.Length; q += 4)
        {
            var a = 0f;
            for (var i = 0; i < 4; i++)
            {
                var p = v[q + i].Position;
                // The modulo joins the last corner back to the first. A repeated corner adds
                // nothing to the sum, so a triangle stored as a quad is measured correctly.
                var n = v[q + (i + 1) % 4].Position;
                a += p.X * n.Y - n.X * p.Y;
            }
            // Taken quad by quad, so quads wound in opposite directions cannot cancel each other
            // out.
            total += MathF.Abs(a) / 2;
        }
        return total;
    }

    /// <summary>
    /// The plain mean of the vertices, not weighted by area; that is enough to tell which quadrant
    /// a quad lies in.
    /// </summary>
    private static Vector2 Centroid(UiMesh mesh)
    {
        var sum = Vector2.Zero;
        foreach (var v in mesh.Vertices)
            sum += new Vector2(v.Position.X, v.Position.Y);
        return sum / mesh.VertexCount;
    }

    /// <summary>
    /// A border of 4 on 16 pixels puts the inner UVs at 4/16 = 0.25 and 12/16 = 0.75. At the
    /// default 100 pixels per unit a border pixel is one canvas unit.
    /// </summary>
    private static Sprite Bordered(float border, float ppu = 100) =>
        new("panel", UiKit.Solid(16, 16, new Color32(255, 255, 255)), new Rect(0, 0, 16, 16), new Vector4(border), new Vector2(0.5f), ppu);

    [Fact]
    public void Sliced_keeps_borders_unstretched_and_shrinks_them_when_the_rect_is_too_small()
    {
        var (t, image) = Make(100, 60, Bordered(4));
        using (t)
        {
            image.Mode = ImageMode.Sliced;
            image.Rebuild();
            var xs = image.Mesh.Vertices.ToArray().Select(v => v.Position.X).Distinct().Order().ToArray();
            var us = image.Mesh.Vertices.ToArray().Select(v => v.Uv.X).Distinct().Order().ToArray();
            // The borders stay 4 wide at both ends and the middle column takes the other 92 units.
            Assert.Equal([0f, 4f, 96f, 100f], xs);
            Assert.Equal([0f, 0.25f, 0.75f, 1f], us);
            // Three columns by three rows; without the centre, eight remain.
            Assert.Equal(9, image.Mesh.QuadCount);

            image.FillCenter = false;
            image.Rebuild();
            Assert.Equal(8, image.Mesh.QuadCount);

            // 6 wide: the two 4-unit borders become 3 each and the middle column vanishes.
            image.RectTransform!.SizeDelta = new Vector2(6, 60);
            image.FillCenter = true;
            image.Rebuild();
            xs = image.Mesh.Vertices.ToArray().Select(v => v.Position.X).Distinct().Order().ToArray();
            Assert.Equal([0f, 3f, 6f], xs);

            // A sprite of 200 pixels per unit has borders half as wide in canvas units.
            image.Sprite = Bordered(4, 200);
            image.RectTransform.SizeDelta = new Vector2(100, 60);
            image.Rebuild();
            Assert.Contains(image.Mesh.Vertices.ToArray(), v => v.Position.X == 2f);
        }
    }

    [Theory]
    [InlineData(FillMethod.Radial360, 0, true, 0.125f)]
    [InlineData(FillMethod.Radial360, 0, true, 0.25f)]
    [InlineData(FillMethod.Radial360, 2, false, 0.5f)]
    [InlineData(FillMethod.Radial360, 1, true, 0.75f)]
    [InlineData(FillMethod.Radial360, 3, true, 1f)]
    [InlineData(FillMethod.Radial180, 0, true, 0.5f)]
    [InlineData(FillMethod.Radial180, 1, false, 0.25f)]
    [InlineData(FillMethod.Radial90, 0, true, 0.5f)]
    [InlineData(FillMethod.Radial90, 2, false, 0.5f)]
    [InlineData(FillMethod.Horizontal, 1, true, 0.3f)]
    [InlineData(FillMethod.Vertical, 0, true, 0.6f)]
    public void Filled_area_follows_the_amount_at_the_symmetric_points(FillMethod method, int origin, bool clockwise, float amount)
    {
        var (t, image) = Make(100, 100);
        using (t)
        {
            image.Mode = ImageMode.Filled;
            image.FillMethod = method;
            image.FillOrigin = origin;
            image.FillClockwise = clockwise;
            image.FillAmount = amount;
            image.Rebuild();
            // For example, an eighth of Radial360 is a triangle with two legs of 50: 50 x 50 / 2 =
            // 1250 = 0.125 x 10,000. The radial amounts are chosen to end on such lines of
            // symmetry, since between them area does not grow evenly with the angle.
            Assert.Equal(amount * 100 * 100, Area(image.Mesh), 1f);
        }
    }

    [Theory]
    [InlineData(0, true, 25, 25)]     // from the bottom, clockwise: the lower-left quarter
    [InlineData(0, false, 75, 25)]    // counter-clockwise: the lower-right quarter
    [InlineData(2, true, 75, 75)]     // from the top, clockwise: the upper-right quarter
    [InlineData(1, true, 75, 25)]     // from the right, clockwise: the lower-right quarter
    public void Radial_360_quarter_lies_in_the_quadrant_its_origin_and_direction_name(int origin, bool clockwise, float cx, float cy)
    {
        var (t, image) = Make(100, 100);
        using (t)
        {
            image.Mode = ImageMode.Filled;
            image.FillMethod = FillMethod.Radial360;
            image.FillOrigin = origin;
            image.FillClockwise = clockwise;
            image.FillAmount = 0.25f;
            image.Rebuild();
            // From the bottom, clockwise, the corners are (50, 50), (50, 0), (0, 0) and (0, 50),
            // whose mean is (25, 25). Only the side of the centre is compared, so the order of the
            // corners does not matter.
            var c = Centroid(image.Mesh);
            // The quadrant's vertices are the centre, two edge middles and a corner.
            Assert.True(Math.Sign(c.X - 50) == Math.Sign(cx - 50) && Math.Sign(c.Y - 50) == Math.Sign(cy - 50), $"centroid {c}");
        }
    }

    [Fact]
    public void Filled_uv_follows_the_sprite_region_and_zero_draws_nothing()
    {
        var texture = UiKit.Solid(20, 10, new Color32(255, 255, 255));
        // The sprite is the right half of the texture, U 0.5 to 1, so half a fill must stop at 0.5
        // + 0.5 x 0.5 = 0.75.
        var (t, image) = Make(100, 50, new Sprite("half", texture, new Rect(10, 0, 10, 10)));
        using (t)
        {
            image.Mode = ImageMode.Filled;
            image.FillMethod = FillMethod.Horizontal;
            image.FillAmount = 0.5f;
            image.Rebuild();
            var uvs = image.Mesh.Vertices.ToArray().Select(v => v.Uv.X).Distinct().Order().ToArray();
            Assert.Equal([0.5f, 0.75f], uvs);
            image.FillAmount = 0;
            image.Rebuild();
            Assert.Equal(0, image.Mesh.VertexCount);
        }
    }

    [Fact]
    public void Tiled_repeats_the_sprite_and_crops_the_last_tiles()
    {
        // Two and a half tiles fit into 50 units, so the third quad is 10 wide and ends at U 0.5.
        var (t, image) = Make(50, 20, new Sprite("tile", UiKit.Solid(20, 20, new Color32(9, 9, 9))));
        using (t)
        {
            image.Mode = ImageMode.Tiled;
            image.Rebuild();
            Assert.Equal(3, image.Mesh.QuadCount);
            // Vertices 8 to 11 are the third quad.
            var last = image.Mesh.Vertices[8..12].ToArray();
            Assert.Equal(50f, last.Max(v => v.Position.X));
            Assert.Equal(0.5f, last.Max(v => v.Uv.X), 4);
        }
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_inside_the_rect_about_the_pivot()
    {
        var (t, image) = Make(100, 50, new Sprite("square", UiKit.Solid(10, 10, new Color32(1, 1, 1))));
        using (t)
        {
            // The height limits the square sprite to 50 x 50. The 50 units left over are split
            // according to the pivot, here all to the right.
            image.PreserveAspect = true;
            image.Rebuild();
            var xs = image.Mesh.Vertices.ToArray().Select(v => v.Position.X).Distinct().Order().ToArray();
            Assert.Equal([0f, 50f], xs);   // pivot at the lower-left corner
        }
    }

    [Fact]
    public void Mesh_modifiers_run_on_each_rebuild_and_only_then()
    {
        var (t, image) = Make(10, 10);
        using (t)
        {
            // Sits on the image's own object, where the rebuild finds it.
            var modifier = image.SceneObject.AddComponent<TopWhite>();
            image.Color = Color.Black;
            image.Rebuild();
            Assert.Equal(1, modifier.Calls);
            var tops = image.Mesh.Vertices.ToArray().Where(v => v.Position.Y > 5).ToArray();
            // The image is black, so white tops show that the modifier runs after the vertices get
            // their colour.
            Assert.All(tops, v => Assert.Equal(new Color32(255, 255, 255), v.Color));
            // Nothing has changed since the last rebuild, so this one must leave the mesh and the
            // modifier alone.
            image.Rebuild();
            Assert.Equal(1, modifier.Calls);
            image.MarkVerticesDirty();
            image.Rebuild();
            Assert.Equal(2, modifier.Calls);
        }
    }

    /// <summary>A two-colour vertical gradient: the upper vertices turn white.</summary>
    private sealed class TopWhite : Component, IMeshModifier
    {
        public int Calls;

        public void ModifyMesh(UiMesh mesh)
        {
            Calls++;
            // Iterates by reference, so the colour is written into the mesh's own vertices.
            foreach (ref var v in mesh.Vertices)
                if (v.Position.Y > 5)
                    v.Color = new Color32(255, 255, 255);
        }
    }
}
