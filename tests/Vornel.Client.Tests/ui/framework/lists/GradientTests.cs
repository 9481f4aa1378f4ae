/*
 * Checks the vertex colours that Gradient gives an Image, its blend arithmetic, and the way
 * GradientScroller moves the offset over time. Graphic builds the image with its gradient and runs
 * one frame, after which the mesh can be read. A test that changes the offset calls UpdateOffset
 * and runs another frame before it reads the vertices again.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.Time;

namespace Vornel.Tests;

using Vornel.Client.Ui.Framework;

[Collection(GlobalState.Name)]
public class GradientTests
{
    private static (Image image, Gradient gradient) Graphic(UiHost ui, float w, float h)
    {
        var canvas = ui.Canvas();
        var obj = UiHost.Node("shine", canvas, 100, 100, w, h);
        var image = obj.AddComponent<Image>();
        var gradient = obj.AddComponent<Gradient>();
        ui.Step();
        return (image, gradient);
    }

    [Fact]
    public void The_default_gradient_darkens_the_left_edge_to_black_and_leaves_the_right_edge()
    {
        using var ui = new UiHost();
        var (image, _) = Graphic(ui, 100, 50);
        // The left edge is taken from the mesh itself, so the exact float comparison below matches
        // the same stored value.
        var left = image.Mesh.Vertices.ToArray().Min(v => v.Position.X);
        foreach (var v in image.Mesh.Vertices)
            Assert.Equal(v.Position.X == left ? new Color32(0, 0, 0) : new Color32(255, 255, 255), v.Color);
    }

    [Fact]
    public void A_vertical_gradient_with_an_offset_shifts_the_band()
    {
        using var ui = new UiHost();
        var (image, gradient) = Graphic(ui, 100, 50);
        gradient.gradientType = Gradient.Type.Vertical;
        gradient.offset = 0.5f;
        gradient.UpdateOffset();
        ui.Step();
        // t = y fraction - 0.5: the bottom clamps to black, the top is half grey.
        var bottom = image.Mesh.Vertices.ToArray().Min(v => v.Position.Y);
        // Half of 255 is 127.5, which is stored as 128.
        foreach (var v in image.Mesh.Vertices)
            Assert.Equal(v.Position.Y == bottom ? (byte)0 : (byte)128, v.Color.R);
    }

    [Fact]
    public void A_graphic_without_extent_along_the_gradient_takes_the_colour_at_minus_the_offset()
    {
        using var ui = new UiHost();
        var (image, gradient) = Graphic(ui, 0, 50);
        gradient.offset = -0.25f;
        gradient.UpdateOffset();
        ui.Step();
        // Assert.All passes on an empty collection, so the mesh must first be shown to have
        // vertices.
        Assert.NotEqual(0, image.Mesh.VertexCount);
        // With no width the position along the gradient counts as 0, so t = 0 - (-0.25) = 0.25,
        // and 0.25 x 255 = 63.75 is stored as 64.
        Assert.All(image.Mesh.Vertices.ToArray(), v => Assert.Equal(64, v.Color.R));
    }

    [Theory]
    [InlineData(Gradient.Blend.Override, 0.2f, 0.2f)]
    [InlineData(Gradient.Blend.Add, 0.7f, 0.7f)]
    [InlineData(Gradient.Blend.Multiply, 0.1f, 0.1f)]
    public void Blend_modes(Gradient.Blend mode, float red, float alpha)
    {
        // BlendColor needs no scene object. Red and alpha have the same inputs, 0.5 and 0.2:
        // Override takes the second, Add gives 0.7 and Multiply 0.1.
        var g = new Gradient { blendMode = mode };
        var c = g.BlendColor(new Color(0.5f, 1, 1, 0.5f), new Color(0.2f, 0.5f, 0, 0.2f));
        Assert.Equal(red, c.R, 4);
        Assert.Equal(alpha, c.A, 4);
    }

    /// <summary>
    /// A frame of 0.25 s at speed 0.25 moves the offset by 0.0625. From 0.9 it reaches 0.9625 and
    /// then 1.025, which is past the end of the range but still seen for one frame. The next frame
    /// restarts at -1 and adds a step, giving -0.9375; the overshoot of 0.025 is dropped. MaxToMin
    /// mirrors this.
    /// </summary>
    [Theory]
    [InlineData(GradientScroller.Type.MinToMax, 0.9f, 0.25f, new[] { 0.9625f, 1.025f, -0.9375f })]
    [InlineData(GradientScroller.Type.MaxToMin, -0.9f, 0.25f, new[] { -0.9625f, -1.025f, 0.9375f })]
    public void The_scroller_moves_the_offset_on_scaled_time_and_wraps_in_its_range(GradientScroller.Type type,
        float start, float speed, float[] expected)
    {
        using var ui = new UiHost();
        var (_, gradient) = Graphic(ui, 100, 50);
        var scroller = gradient.SceneObject.AddComponent<GradientScroller>();
        scroller.gradient = gradient;
        scroller.speed = speed;
        scroller.range = new Vector2(-1, 1);
        scroller.type = type;
        ui.Step();   // the scroller starts
        // Written after the scroller's first frame, so the three measured frames count from
        // exactly this value.
        gradient.offset = start;
        var seen = new List<float>();
        for (var i = 0; i < 3; i++)
        {
            ui.Step(0.25);
            seen.Add(gradient.offset);
        }
        Assert.Equal(expected, seen.Select(v => MathF.Round(v, 4)));

        // With time stopped, a frame of the same length must leave the offset where it was.
        EngineTime.TimeScale = 0;
        ui.Step(0.25);
        Assert.Equal(expected[^1], gradient.offset, 4);
    }
}
