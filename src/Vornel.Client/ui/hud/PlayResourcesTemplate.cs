/*
 * Fills the HUD's place for manpower with its icon, number, segments, marker and rate label, and
 * returns the PlayResourcesControl that drives them. Fill names the children that BuildGraph's
 * tracks look up, "MpIcon", "NewMP" and "MpRate", so a rename has to be made on both sides. The
 * graph in turn takes its parameters from the control's constants, and Tinted draws the two
 * segment sprites that the control swaps.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hud;

using Vornel.Client.Ui.Framework;

/// <summary>
/// The manpower bar inside the HUD's place for it: a manpower icon with the number, ten segments, the "new unit"
/// segment after them and the per-minute rate at the end; its graph pulses on a gain, glows while full and
/// swells the rate when it changes.
/// </summary>
public static class PlayResourcesTemplate
{
    public const string GRAPH = "UI/Anim/PlayResources";
    public const int SEGMENTS = 10;

    public static Sprite IdleSegment => Tinted("mp segment", Palette.Manpower);
    public static Sprite SelectedSegment => Tinted("mp segment selected", Palette.Gold);

    /// <summary>Fills the HUD's place for the bar (its rate rectangle given) and returns the bar.</summary>
    public static PlayResourcesControl Fill(SceneObject place, RectTransform rate)
    {
        var icon = UiKit.At(place.Transform, "MpIcon", new Vector2(0, 0.5f), new Vector2(4, 0), new Vector2(44, 44), new Vector2(0, 0.5f));
        var iconImage = UiKit.Flat(icon, Palette.Manpower);
        iconImage.Sprite = UiSprites.Disc(44);
        iconImage.RaycastTarget = false;
        var number = UiKit.Fill(icon.Transform, "ManPower");
        var label = UiKit.Label(number, "0", 24, Color.White);
        var manPower = number.AddComponent<LayeredTextControl>();
        manPower.textLayers = [label];
        manPower.topText = label;

        // The order of this array is the order of lighting: the control enables index 0 first and
        // goes on to the right.
        var segments = new Image[SEGMENTS];
        // The segments end short of the rate label at the bar's right end ("MAX" when full).
        const float x0 = 54, width = 28, gap = 4;
        // Segment i starts at 54 + i * 32, so the last runs from 342 to 370. In the HUD's place of
        // 480 the rate label covers 378 to 474, which leaves 8 free; more or wider segments would
        // run into it.
        for (var i = 0; i < SEGMENTS; i++)
        {
            var obj = UiKit.At(place.Transform, "MpBar" + i, new Vector2(0, 0.5f), new Vector2(x0 + i * (width + gap), 0),
                new Vector2(width, 16), new Vector2(0, 0.5f));
            var image = obj.AddComponent<Image>();
            image.Sprite = IdleSegment;
            image.Mode = ImageMode.Sliced;
            image.RaycastTarget = false;
            segments[i] = image;
        }
        // Covers x 46 to 54, directly left of the first segment, and stands taller than the
        // segments at 22 against 16.
        var fresh = UiKit.At(place.Transform, "NewMP", new Vector2(0, 0.5f), new Vector2(x0 - 8, 0), new Vector2(8, 22), new Vector2(0, 0.5f));
        var newMp = fresh.AddComponent<Image>();
        newMp.Sprite = IdleSegment;
        newMp.Mode = ImageMode.Sliced;
        newMp.RaycastTarget = false;

        // Replaces the size the caller gave. The label goes onto the caller's own object, which is
        // the one the graph finds as "MpRate".
        rate.SizeDelta = new Vector2(96, 22);
        var rateLabel = UiKit.Label(rate.SceneObject, "", 16, new Color(0.85f, 0.9f, 1f));
        var animator = place.AddComponent<StateAnimator>();
        // The animator sits on the place itself, so the track paths of the graph are the names of
        // the place's direct children.
        animator.Graph = AnimationAssets.LoadGraph(GRAPH);

        var bar = place.AddComponent<PlayResourcesControl>();
        bar.manPower = manPower;
        bar.maxManPower = rateLabel;
        bar.mpRateRect = rate;
        bar.mpBars = segments;
        bar.newMP = newMp;
        bar.idleBarSprite = IdleSegment;
        bar.selectedBarSprite = SelectedSegment;
        bar.animator = animator;
        return bar;
    }

    /// <summary>
    /// Takes the alpha of a plain rounded shape and paints it in the given colour, with one half
    /// lightened. The two sprites must use different names, because the name is what they are
    /// requested by.
    /// </summary>
    private static Sprite Tinted(string name, Color color) => UiSprites.Get(name, () =>
    {
        var shape = UiSprites.Rounded(16, 16, 5);
        var t = new Texture2D(shape.Texture.Width, shape.Texture.Height, name);
        for (var i = 0; i < t.Pixels.Length; i++)
        {
            var a = shape.Texture.Pixels[i].A / 255f;
            // Pixels lie row by row, so the integer division gives the row. In a texture 16 high,
            // rows 9 to 15 are mixed a quarter towards white and rows 0 to 8 keep the plain
            // colour.
            var y = i / t.Width;
            var c = y > t.Height / 2 ? Color.Lerp(color, Color.White, 0.25f) : color;
            t.Pixels[i] = new Color(c.R, c.G, c.B, a).ToColor32();
        }
        t.Apply();
        // The border of 5 matches the 5 passed for the rounded shape, so sliced drawing stretches
        // the middle and keeps the corners round.
        return new Sprite(name, t, new Rect(0, 0, t.Width, t.Height), new Vector4(5), new Vector2(0.5f), 100f);
    });

    [UiGraph(GRAPH)]
    private static AnimationGraph BuildGraph()
    {
        var still = new AnimationClip("MpIdle", [], length: 0.01f);
        // The icon grows to 1.3 at 0.12 seconds and is back at 1 when the clip ends, so returning
        // to Idle without a blend causes no jump.
        var gain = new AnimationClip("MpGain", [new VectorTrack("MpIcon", VectorProperty.LocalScale,
            new Curve((0, 1), (0.12f, 1.3f), (0.3f, 1)), new Curve((0, 1), (0.12f, 1.3f), (0.3f, 1)))], length: 0.3f);
        var rate = new AnimationClip("MpScale", [new VectorTrack("MpRate", VectorProperty.LocalScale,
            new Curve((0, 1), (0.15f, 1.25f), (0.3f, 1)), new Curve((0, 1), (0.15f, 1.25f), (0.3f, 1)))], length: 0.3f);
        // Starts and ends at alpha 1, dipping to 0.4 halfway, so the loop closes without a step.
        var glow = new AnimationClip("MpFull", [new FloatTrack("NewMP", "Graphic.alpha", new Curve((0, 1), (0.5f, 0.4f), (1f, 1)))],
            length: 1f, loop: true);
        // Writes alpha 1 on leaving Full; otherwise the marker could stay at whatever faded value
        // the glow had reached.
        var unlit = new AnimationClip("MpNotFull", [new FloatTrack("NewMP", "Graphic.alpha", Curve.Constant(1))], length: 0.01f);
        // Separate layers let the icon's pulse run while the full glow goes on. The pulse answers
        // a trigger and falls back to Idle by itself, whereas the glow follows a bool and lasts
        // until the control clears it.
        return new AnimationGraph("PlayResources",
        [
            new GraphLayer("Gain", "Idle",
                [new GraphState("Idle", still), new GraphState("Gain", gain, transitions: [new GraphTransition("Idle", 1f, 0f, [])])],
                [new GraphTransition("Gain", new Condition(PlayResourcesControl.GAIN_TRIGGER, ConditionOp.If))]),
            new GraphLayer("Rate", "Idle",
                [new GraphState("Idle", still), new GraphState(PlayResourcesControl.SCALE_STATE, rate, transitions: [new GraphTransition("Idle", 1f, 0f, [])])]),
            new GraphLayer("Full", "NotFull",
            [
                new GraphState("NotFull", unlit, transitions: [new GraphTransition("Full", new Condition(PlayResourcesControl.FULL_BOOL, ConditionOp.If))]),
                new GraphState("Full", glow, transitions: [new GraphTransition("NotFull", new Condition(PlayResourcesControl.FULL_BOOL, ConditionOp.IfNot))]),
            ]),
        ],
        [
            new GraphParameter(PlayResourcesControl.GAIN_TRIGGER, ParameterKind.Trigger),
            new GraphParameter(PlayResourcesControl.FULL_BOOL, ParameterKind.Bool),
        ]);
    }
}
