using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.Art;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Boxes;

using Vornel.Client.Battlefield;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Store;

/// <summary>The crates the box scene opens, "World/BoxOpen/Box_{kind}_01", one model per box kind.</summary>
public static class BoxModels
{
    public const string FOLDER = "World/BoxOpen/Box_";

    [UiTemplatePattern(FOLDER, RectRoot = false)]
    private static void BuildModel(SceneObject root, string path)
    {
        var kind = path[FOLDER.Length..];
        if (kind.EndsWith("_01", StringComparison.Ordinal))
            kind = kind[..^3];
        Build(root, kind);
    }

    /// <summary>
    /// A toy crate for a box kind in its colours (<see cref="BoxLook"/>), a lid that lifts on "mouseDown" and drops
    /// on "mouseUp", and for elite boxes the number badge at the node path the box scene looks for.
    /// </summary>
    private static void Build(SceneObject root, string kind)
    {
        var (body, trim) = BoxLook(kind);
        var shell = new SceneObject($"box_{kind}", new SceneObject("Root", root.Transform).Transform);
        var ctrl = new SceneObject($"Box_{kind}_Ctrl", shell.Transform);
        var bottom = ToyParts.Part(ctrl.Transform, $"box_{kind}_remake_bottom", Vector3.Zero, ToyParts.Mesh($"box:{kind}:bottom", b =>
        {
            b.Box(new Vector3(0, 1.5f, 0), new Vector3(5, 3, 5), body);
            b.Box(new Vector3(0, 1.5f, 0), new Vector3(5.1f, 0.4f, 5.1f), trim);
            b.Box(new Vector3(0, 1.5f, 0), new Vector3(0.5f, 3.05f, 5.1f), trim);
        }));
        var lid = ToyParts.Part(ctrl.Transform, $"box_{kind}_lid", new Vector3(0, 3, -2.5f), ToyParts.Mesh($"box:{kind}:lid", b =>
            b.Box(new Vector3(0, 0.35f, 2.5f), new Vector3(5.3f, 0.7f, 5.3f), ToyPalette.Shade(body, 1.1f))));
        if (kind == "elite")
            ToyParts.Part(new SceneObject($"box_{kind}_remake_badge", bottom).Transform, "NumberRoot", new Vector3(0, 1.5f, -2.6f),
                ToyParts.Mesh("box:badge", b => b.Cylinder(Vector3.Zero, new Vector3(0, 0, -0.1f), 0.9f, 16, ToyPalette.Brass)));
        _ = lid;
        var lift = new AnimationClip("Open", [new VectorTrack($"Root/box_{kind}/Box_{kind}_Ctrl/box_{kind}_lid", VectorProperty.LocalEulerAngles,
            Curve.Smooth(0f, 0f, 0.25f, -25f), null)], length: 0.25f);
        var shut = new AnimationClip("Close", [new VectorTrack($"Root/box_{kind}/Box_{kind}_Ctrl/box_{kind}_lid", VectorProperty.LocalEulerAngles,
            Curve.Smooth(0f, -25f, 0.2f, 0f), null)], length: 0.2f);
        root.AddComponent<StateAnimator>().Graph = new AnimationGraph($"box {kind}",
        [
            new GraphLayer("Base", "Idle",
            [
                new GraphState("Idle", transitions: [new GraphTransition("Pressed", new Condition("mouseDown", ConditionOp.If))]),
                new GraphState("Pressed", lift, transitions: [new GraphTransition("Released", new Condition("mouseUp", ConditionOp.If))]),
                new GraphState("Released", shut, transitions: [new GraphTransition("Idle", 1f, 0f, [])]),
            ]),
        ], [new GraphParameter("mouseDown", ParameterKind.Trigger), new GraphParameter("mouseUp", ParameterKind.Trigger)]);
    }

    /// <summary>
    /// A box kind's body and trim: the faction boxes in their army's colours, a box the store sells in the colours
    /// of its crate there, any other kind hashed from its name.
    /// </summary>
    internal static (Color body, Color trim) BoxLook(string kind) => kind switch
    {
        "blue" => (ArmyLooks.BlueBody, ArmyLooks.BlueTrim),
        "red" => (ArmyLooks.RedBody, ArmyLooks.RedTrim),
        "black" => (ArmyLooks.BlackBody, ArmyLooks.BlackTrim),
        "goldsafe" => (new Color(0.95f, 0.75f, 0.2f), new Color(0.45f, 0.25f, 0.1f)),
        _ when StoreArt.CrateColours(kind) is { } store => store,
        _ => (Hue(kind), ToyPalette.Brass),
    };

    private static Color Hue(string kind)
    {
        var h = ArtRandom.Hash(kind) % 360 / 60f;
        var f = h - MathF.Floor(h);
        return ((int)h) switch
        {
            0 => new Color(0.85f, 0.3f + 0.5f * f, 0.3f),
            1 => new Color(0.8f - 0.5f * f, 0.8f, 0.3f),
            2 => new Color(0.3f, 0.8f, 0.3f + 0.5f * f),
            3 => new Color(0.3f, 0.8f - 0.5f * f, 0.8f),
            4 => new Color(0.3f + 0.5f * f, 0.3f, 0.8f),
            _ => new Color(0.8f, 0.3f, 0.8f - 0.5f * f),
        };
    }
}
