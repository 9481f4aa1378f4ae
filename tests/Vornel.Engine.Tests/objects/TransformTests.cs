/*
 * Pins down the geometry and the hierarchy rules of scene objects: the sense and order of Euler
 * angles, conversion between local and world pose, reparenting, sibling order, component lookups
 * and the swap to a RectTransform. Angles are in degrees, forward is +z, right is +x and up is +y.
 * Tests build small chains of objects, set one side of a pose and read the other, comparing
 * through Near and SameRotation because the results carry float rounding. The TestHost field is
 * created before each test body and disposed after it.
 */
using System.Numerics;
using Vornel.Engine.Objects;
using Vornel.Engine.Scenes;

namespace Vornel.Engine.Tests;

public class TransformTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Compares by distance, so the tolerance covers the three axes together. Angle checks pass a
    /// looser 1e-2, since they are in degrees.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negation describe the same rotation, hence the absolute value of the
    /// dot product. The dot is the cosine of half the angle between the two, so the limit lets
    /// through about half a degree.
    /// </summary>
    private static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1 - 1e-5f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]     // yaw right turns forward into +x
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]    // positive pitch looks down
    [InlineData(0, 180, 0, 0, 0, -1)]
    [InlineData(0, 0, 90, 0, 0, 1)]     // roll leaves forward alone
    public void Euler_angles_turn_forward_as_the_axes_say(float x, float y, float z, float fx, float fy, float fz)
    {
        var o = new SceneObject("o");
        o.Transform.LocalEulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), o.Transform.Forward);
    }

    [Fact]
    public void Pitch_applies_about_the_yawed_axis_and_roll_first()
    {
        // The order shows in the result: a pitch about the world's x axis after the yaw would
        // leave forward at (1, 0, 0). In the second check, yawing before rolling would send right
        // to -z instead of +y.
        var q = Rotations.Euler(30, 90, 0);
        // Yawed to +x, then pitched down by 30 degrees.
        Near(new Vector3(MathF.Cos(MathF.PI / 6), -0.5f, 0), Vector3.Transform(Vector3.UnitZ, q));
        // Roll 90 then yaw 90: right (+x) rolls to +y and stays up.
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, Rotations.Euler(0, 90, 90)));
    }

    /// <summary>
    /// The cases with 350, 200 and 270 also fix the range read back: an equivalent angle such as
    /// -10 for 350 would pass SameRotation but fail Near.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 200, 5)]
    [InlineData(45, 0, 0)]
    [InlineData(0, 0, 270)]
    public void Euler_angles_read_back_as_written(float x, float y, float z)
    {
        var e = Rotations.ToEuler(Rotations.Euler(x, y, z));
        SameRotation(Rotations.Euler(x, y, z), Rotations.Euler(e));
        Near(new Vector3(x, y, z), e, 1e-2f);
    }

    [Fact]
    public void Straight_down_pitch_reads_back_as_an_equivalent_rotation()
    {
        // At a pitch of 90 yaw and roll turn about the same line, so the written angles cannot be
        // told apart again. Only the rotation is compared.
        var q = Rotations.Euler(90, 30, 0);
        SameRotation(q, Rotations.Euler(Rotations.ToEuler(q)));
    }

    [Fact]
    public void World_and_local_pose_round_trip_through_a_chain()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b", a).Transform;
        var c = new SceneObject("c", b).Transform;
        a.LocalPosition = new Vector3(10, 0, 0);
        a.LocalEulerAngles = new Vector3(0, 90, 0);
        a.LocalScale = new Vector3(2, 2, 2);
        b.LocalPosition = new Vector3(0, 0, 1);
        c.LocalPosition = new Vector3(0, 1, 0);

        // b sits 1 forward of a, scaled by 2, and a's forward is +x.
        Near(new Vector3(12, 0, 0), b.Position);
        // c is 1 above b, and the scale of 2 on a reaches it through b, so it ends up 2 higher.
        Near(new Vector3(12, 2, 0), c.Position);
        Near(new Vector3(2, 2, 2), c.LossyScale);

        // Setting a world position has to undo the whole chain. The offset from a is (-10, 0, 0),
        // which is -10 along a's forward, -5 after the scale and -6 after b's own offset, so the
        // local position becomes (0, 0, -6).
        c.Position = new Vector3(0, 0, 0);
        Near(Vector3.Zero, c.Position);
        Near(new Vector3(0, 0, 0), b.TransformPoint(c.LocalPosition));

        // The parents are yawed by 90, so a world identity needs a local yaw of -90.
        c.Rotation = Rotations.Euler(0, 0, 0);
        SameRotation(Quaternion.Identity, c.Rotation);
        Near(Vector3.UnitZ, c.Forward);
        Near(Vector3.UnitZ, c.InverseTransformDirection(c.TransformDirection(Vector3.UnitZ)));
        Near(new Vector3(3, 4, 5), c.InverseTransformPoint(c.TransformPoint(new Vector3(3, 4, 5))));

        // Moving the root moves the cached world pose of the leaf.
        a.LocalPosition += new Vector3(0, 5, 0);
        // a is the root, so its move of 5 is not scaled: the scale of a applies only to what lies
        // below it.
        Near(new Vector3(0, 5, 0), c.Position);
    }

    [Fact]
    public void Reparenting_keeps_the_world_or_the_local_pose()
    {
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(5, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);

        var kept = new SceneObject("kept").Transform;
        kept.Position = new Vector3(1, 2, 3);
        // Keeping the world pose rewrites the local one: under a parent scaled by 2 the local
        // scale has to become 0.5 for the lossy scale to stay 1.
        kept.SetParent(parent, keepWorldPose: true);
        Near(new Vector3(1, 2, 3), kept.Position);
        SameRotation(Quaternion.Identity, kept.Rotation);
        Near(Vector3.One, kept.LossyScale);

        var local = new SceneObject("local").Transform;
        local.LocalPosition = new Vector3(1, 0, 0);
        local.SetParent(parent, keepWorldPose: false);
        Near(new Vector3(1, 0, 0), local.LocalPosition);
        // Local (1, 0, 0) is doubled by the scale, and the yaw of 90 turns +x into -z: (5, 0, 0) +
        // (0, 0, -2).
        Near(new Vector3(5, 0, -2), local.Position);

        local.SetParent(null, keepWorldPose: true);
        Near(new Vector3(5, 0, -2), local.Position);
        // With no parent left to inherit from, the scale of 2 moves into the object's own local
        // scale.
        Near(new Vector3(2, 2, 2), local.LocalScale);
        Assert.Null(local.Parent);
        Assert.Contains(local.SceneObject, SceneManager.ActiveScene.GetRootObjects());
        Assert.DoesNotContain(kept.SceneObject, SceneManager.ActiveScene.GetRootObjects());
    }

    [Fact]
    public void LookAt_turns_forward_to_the_target_with_up_kept_up()
    {
        var t = new SceneObject("cam").Transform;
        t.Position = new Vector3(0, 10, -10);
        t.LookAt(Vector3.Zero);
        Near(Vector3.Normalize(new Vector3(0, -1, 1)), t.Forward);
        Assert.True(t.Up.Y > 0);
        Assert.True(MathF.Abs(t.Right.Y) < 1e-5f);
        // The target is 10 below and 10 ahead, which makes a pitch of 45 with neither yaw nor
        // roll.
        Near(new Vector3(45, 0, 0), t.EulerAngles, 1e-2f);
    }

    [Fact]
    public void Translate_and_rotate_work_in_own_or_world_axes()
    {
        var t = new SceneObject("t").Transform;
        t.EulerAngles = new Vector3(0, 90, 0);
        t.Translate(new Vector3(0, 0, 2));
        Near(new Vector3(2, 0, 0), t.Position);
        t.Translate(new Vector3(0, 0, 2), relativeToSelf: false);
        Near(new Vector3(2, 0, 2), t.Position);

        // The pitch is about the object's own right axis. About the world's x axis it would leave
        // the forward, now +x, where it was.
        t.Rotate(new Vector3(90, 0, 0));
        Near(new Vector3(0, -1, 0), t.Forward);
        t.Rotation = Quaternion.Identity;
        t.Rotate(new Vector3(0, 90, 0), relativeToSelf: false);
        Near(Vector3.UnitX, t.Forward);
    }

    [Fact]
    public void Children_keep_order_and_sibling_moves()
    {
        var root = new SceneObject("root").Transform;
        var a = new SceneObject("a", root).Transform;
        var b = new SceneObject("b", root).Transform;
        var c = new SceneObject("c", root).Transform;
        Assert.Equal(["a", "b", "c"], root.Children.Select(x => x.SceneObject.Name));
        a.SetAsLastSibling();
        c.SetAsFirstSibling();
        Assert.Equal(["c", "b", "a"], root.Children.Select(x => x.SceneObject.Name));
        // An index past the end is clamped to the last place, here 2 of three children.
        b.SetSiblingIndex(99);
        Assert.Equal(2, b.GetSiblingIndex());
        Assert.Same(b, root.Find("b"));
        var deep = new SceneObject("deep", a);
        Assert.Same(deep.Transform, root.Find("a/deep"));
        Assert.Null(root.Find("a/missing"));
    }

    [Fact]
    public void Cannot_parent_to_itself_or_a_descendant()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b", a).Transform;
        // Either call would close a loop in the hierarchy, which has to stay a tree.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
    }

    [Fact]
    public void Lookups_search_the_object_children_depth_first_and_parents()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a", root.Transform);
        var a1 = new SceneObject("a1", a.Transform);
        var b = new SceneObject("b", root.Transform);
        var inA1 = a1.AddComponent<Marker>();
        var inB = b.AddComponent<Marker>();
        var onRoot = root.AddComponent<Other>();

        // Depth first means a1, below the first child, comes before b, although b is nearer to the
        // root.
        Assert.Same(inA1, root.GetComponentInChildren<Marker>());
        Assert.Equal([inA1, inB], root.GetComponentsInChildren<Marker>());
        Assert.Same(onRoot, a1.GetComponentInParent<Other>());
        Assert.Same(inA1, a1.GetComponentInParent<Marker>());
        Assert.Null(a.GetComponent<Marker>());
        Assert.Same(root.Transform, root.GetComponent<Transform>());

        // Deactivating a also hides a1 below it, so lookups skip the marker there unless inactive
        // objects are asked for.
        a.SetActive(false);
        Assert.Same(inB, root.GetComponentInChildren<Marker>());
        Assert.Same(inA1, root.GetComponentInChildren<Marker>(includeInactive: true));
        // Inactive objects on the way up are passed over, active ones above them still count.
        Assert.Same(onRoot, a1.GetComponentInParent<Other>());
        Assert.Null(a1.GetComponentInParent<Marker>());
        Assert.Same(inA1, a1.GetComponentInParent<Marker>(includeInactive: true));
    }

    [Fact]
    public void Adding_a_rect_transform_swaps_it_in_place()
    {
        var parent = new SceneObject("p");
        var o = new SceneObject("o", parent.Transform);
        var child = new SceneObject("child", o.Transform);
        o.Transform.LocalPosition = new Vector3(3, 4, 5);
        // The object has one transform, so the new one takes over its place: children, parent and
        // local position carry over, and o.Transform now returns the rect. A transform reference
        // fetched before this is no longer the object's own.
        var rect = o.AddComponent<RectTransform>();
        Assert.Same(rect, o.Transform);
        Assert.Same(rect, o.RectTransform);
        Assert.Same(rect, child.Transform.Parent);
        Assert.Same(rect, parent.Transform.GetChild(0));
        Near(new Vector3(3, 4, 5), rect.LocalPosition);
        Assert.Throws<InvalidOperationException>(() => o.AddComponent<RectTransform>());
    }

    private sealed class Marker : Component;
    private sealed class Other : Component;
}
