/*
 * Checks that a camera can keep a picture of its static objects and put it back instead of drawing
 * them again. The constructor builds a static board and a moving unit, and turns picture keeping
 * on in both the backend and the camera, as both are needed. Frame steps the host and sums the
 * camera's pass up as text, which the tests compare with the two constants, while the backend's
 * counters tell how often a picture was kept or restored.
 */
using System.Numerics;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Tests.Rendering;

public class StaticPictureTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly Camera _cam = SceneKit.Camera(new Vector3(0, 10, -10), Vector3.Zero, 60, "battle");
    private readonly MeshRenderer _board;
    private readonly Material _wood = SceneKit.Toon(Color.White, "board");

    public StaticPictureTests()
    {
        _t.Backend.KeepsPictures = true;
        _cam.KeepsStaticPicture = true;
        _board = SceneKit.Object("board", MeshPrimitives.Cube(), Vector3.Zero, _wood);
        _board.IsStatic = true;
        SceneKit.Object("unit", MeshPrimitives.Cube(), new Vector3(1, 1, 0), SceneKit.Toon(Color.Red, "unit"));
    }

    public void Dispose() => _t.Dispose();

    // The camera's clear and what it drew, in order.
    private string Frame()
    {
        _t.Step();
        var pass = _t.Backend.LastFrameCameras.Single(c => c.Pass.Camera == _cam);
        // Material names identify the meshes, so each object in the scene needs a material name of
        // its own.
        return $"{pass.Pass.Clear}: {string.Join(", ", pass.Meshes.Select(m => m.Material.Name))}";
    }

    private const string ALL = "SolidColor: board, unit";
    private const string PUT_BACK = "Nothing: unit";

    [Fact]
    public void The_static_draws_come_first_and_are_put_back_while_they_the_view_and_the_lights_stay_the_same()
    {
        Assert.Equal(ALL, Frame());
        Assert.Equal(1, _t.Backend.PicturesKept);
        // The same again: the kept picture stands for the board and for the clear.
        Assert.Equal(PUT_BACK, Frame());
        Assert.Equal(PUT_BACK, Frame());
        Assert.Equal(2, _t.Backend.PicturesRestored);

        // Each change must cost exactly one full frame, after which the new picture is put back.
        // The label is added to both sides so that a failure names the change.
        void DrawnAgain(string what, Action change)
        {
            change();
            Assert.Equal(ALL + " (" + what + ")", Frame() + " (" + what + ")");
            Assert.Equal(PUT_BACK + " (" + what + ", then kept)", Frame() + " (" + what + ", then kept)");
        }
        DrawnAgain("the camera moved", () => _cam.Transform.Position += new Vector3(0, 1, 0));
        DrawnAgain("the board moved", () => _board.Transform.Position += new Vector3(0.5f, 0, 0));
        DrawnAgain("its material changed", () => _wood.Color = Color.Red);
        DrawnAgain("the background changed", () => _cam.Background = Color.Black);
        DrawnAgain("the ambient light changed", () => Lighting.Ambient = new Color(0.5f, 0.5f, 0.5f));
        DrawnAgain("the view was resized", () => _cam.Viewport = new Rect(0, 0, 0.5f, 1));
        // One picture from the first frame and one for each of the six changes.
        Assert.Equal(7, _t.Backend.PicturesKept);
    }

    [Fact]
    public void Without_a_device_that_keeps_pictures_or_for_a_camera_that_does_not_everything_is_drawn_every_frame()
    {
        // In the usual order then: front to back.
        const string usual = "SolidColor: unit, board";
        _t.Backend.KeepsPictures = false;
        Frame();
        // The second frame is the one compared, since a kept picture could only be put back from
        // then on. The unit is about 13.5 units from the camera and the board 14.1, so the unit
        // goes first.
        Assert.Equal(usual, Frame());
        _t.Backend.KeepsPictures = true;
        _cam.KeepsStaticPicture = false;
        Frame();
        Assert.Equal(usual, Frame());
        Assert.Equal(0, _t.Backend.PicturesKept);
    }

    [Fact]
    public void Putting_the_picture_back_frame_after_frame_allocates_nothing()
    {
        // Recording the draws would itself allocate and spoil the measurement.
        _t.Backend.RecordDraws = false;
        _t.Step(3);
        var before = GC.GetAllocatedBytesForCurrentThread();
        _t.Step(20);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The first of the 3 steps keeps the picture and the other 2 restore it; with the 20
        // measured ones that makes 22.
        Assert.Equal(22, _t.Backend.PicturesRestored);
    }
}
