/*
 * Builds the league ladder in code: five equal division blocks and an elite step at the right end.
 * Strip creates the objects, collects them in arrays by division index and then spreads the arrays
 * over the control's named fields, which SetLeagueProgress has to work with. The badges, notches
 * and elite step each get an animator through Animate, all running the graph that ScaleUpGraph
 * defines. The order iron, bronze, silver, gold, diamond links the arrays, DivisionNames and the
 * fields, so a change to one must be made in the others.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Ui.Framework;

// The ladder as a strip: per division its badge (ticked once reached), its starting score and four notches, with
// the unit it unlocks above; the elite step at the end.
partial class LeagueProgressControl
{
    /// <summary>
    /// Registers the graph and loads it again in Strip, so both sides must use this one constant.
    /// </summary>
    public const string SCALE_UP_GRAPH = "UI/Anim/LeagueScaleUp";

    [UiGraph(SCALE_UP_GRAPH)]
    private static AnimationGraph ScaleUpGraph()
    {
        // A short pop: width and height grow from 1 to 1.45 at 0.18 seconds and are back at 1 by
        // 0.4, while depth stays 1. Ending at the starting scale means the return to Idle causes
        // no jump.
        var up = new AnimationClip(SCALE_UP, [new VectorTrack("", VectorProperty.LocalScale,
            new Curve(CurveMode.Smooth, (0, 1f), (0.18f, 1.45f), (0.4f, 1f)), new Curve(CurveMode.Smooth, (0, 1f), (0.18f, 1.45f), (0.4f, 1f)),
            Curve.Constant(1))], length: 0.4f);
        // Idle has no transition of its own, so the pop does not start by itself; code has to play
        // the SCALE_UP state, which then leads back to Idle.
        return new AnimationGraph("LeagueScaleUp", new[]
        {
            new GraphLayer("Base", "Idle", new[]
            {
                new GraphState("Idle"),
                new GraphState(SCALE_UP, up, transitions: [new GraphTransition("Idle", 1f, 0f, [])]),
            }),
        });
    }

    public static Sprite FullNotch => UiSprites.Painted("competitive:notch_full", "notch_full", 32,
        static c => c.Fill(SpritePainter.RoundBox(0, 0, 0.8f, 0.8f, 0.3f), Color.White));

    /// <summary>
    /// Has the same outer box as the full notch, so swapping the two sprites does not change the
    /// notch's apparent size.
    /// </summary>
    public static Sprite EmptyNotch => UiSprites.Painted("competitive:notch_empty", "notch_empty", 32, static c =>
    {
        c.Fill(SpritePainter.RoundBox(0, 0, 0.8f, 0.8f, 0.3f), new Color(1, 1, 1, 0.9f));
        // Cuts the middle out of the box just filled and leaves a frame, so it has to come after
        // the fill.
        c.Clear(SpritePainter.RoundBox(0, 0, 0.55f, 0.55f, 0.18f));
    });

    /// <summary>A ladder of that size under the parent.</summary>
    internal static LeagueProgressControl Strip(Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = UiKit.Centered(parent, "LeagueProgressControl", anchor, position, size);
        UiKit.Panel(obj, Palette.PanelDark);
        var ladder = obj.AddComponent<LeagueProgressControl>();
        ladder.fullNotchSprite = FullNotch;
        ladder.emptyNotchSprite = EmptyNotch;
        ladder.desaturate = new Material(BuiltInShaders.UiGrey, "CollectedReward");
        // Loaded once and shared by the 26 animators: five per division and one for the elite
        // step.
        var graph = AnimationAssets.LoadGraph(SCALE_UP_GRAPH);
        // The 120 units held back are a 20 margin on the left and 100 on the right for the elite
        // step. At a width of 1060 each division gets (1060 - 120) / 5 = 188.
        var step = (size.X - 120) / 5f;
        var badges = new Image[5];
        var checks = new Image[5];
        var scores = new LayeredTextControl[5];
        var notches = new Image?[5][];
        var animators = new StateAnimator?[5][];
        for (var d = 0; d < 5; d++)
        {
            // The centre of division d, measured from the middle of the strip. With a step of 188,
            // d = 0 gives -530 + 20 + 94 = -416 and d = 4 gives 336.
            var x = -size.X / 2 + 20 + step * (d + 0.5f);
            var block = UiKit.Centered(obj.Transform, DivisionNames[d], UiKit.Center, new Vector2(x, 0), new Vector2(step - 6, size.Y - 12));
            var badgeObj = UiKit.Centered(block.Transform, DivisionNames[d] + "Badge", UiKit.Left, new Vector2(38, 8), new Vector2(68, 68));
            badges[d] = UiKit.Icon(badgeObj, HubArt.Star);
            // A child of the badge, so the tick grows along when the badge is animated.
            var tick = UiKit.Centered(badgeObj.Transform, DivisionNames[d] + "Checkmark", UiKit.BottomRight, new Vector2(0, 6), new Vector2(26, 26));
            checks[d] = UiKit.Icon(tick, HubArt.Disc, Palette.Go);
            UiKit.Label(UiKit.Fill(tick.Transform, "Tick"), "✓", 18, Color.White);
            scores[d] = CompetitiveKit.Line(block.Transform, DivisionNames[d] + "Score", UiKit.BottomLeft, new Vector2(38, 16), new Vector2(80, 24), 16, Palette.DimText);
            var row = new Image?[4];
            // One slot more than there are notches: slot 0 is the badge and slot j + 1 is notch j.
            // Code that plays these animators has to keep that shift in mind.
            var anim = new StateAnimator?[5];
            anim[0] = Animate(badgeObj, graph);
            for (var j = 0; j < 4; j++)
            {
                // Notches are 18 wide and 22 apart, leaving gaps of 4; their centres run from 86
                // to 152, to the right of the badge.
                var notch = UiKit.Centered(block.Transform, "Notch" + j, UiKit.Left, new Vector2(86 + j * 22, -22), new Vector2(18, 18));
                row[j] = UiKit.Icon(notch, EmptyNotch);
                anim[j + 1] = Animate(notch, graph);
            }
            notches[d] = row;
            animators[d] = anim;
            // The first division gets no unit frame, which is why the switch below starts at 1.
            if (d > 0)
            {
                var rect = UiKit.Centered(block.Transform, DivisionNames[d] + "UnitRect", UiKit.Left, new Vector2(130, 22), new Vector2(64, 54));
                UiKit.Panel(rect, Palette.Panel);
                var unit = UiKit.Icon(UiKit.Inset(rect.Transform, DivisionNames[d] + "Unit", 2), HubArt.Star);
                // Along the top inside the unit's frame.
                var label = CompetitiveKit.Line(rect.Transform, DivisionNames[d] + "NewText", UiKit.Top, new Vector2(0, -9), new Vector2(64, 18), 14, Palette.Go);
                // Stores the frame, picture and label under the division's own fields; the default
                // case is d = 4, diamond.
                switch (d)
                {
                    case 1: (ladder.bronzeUnitRect, ladder.bronzeUnit, ladder.bronzeNewText) = (rect, unit, label); break;
                    case 2: (ladder.silverUnitRect, ladder.silverUnit, ladder.silverNewText) = (rect, unit, label); break;
                    case 3: (ladder.goldUnitRect, ladder.goldUnit, ladder.goldNewText) = (rect, unit, label); break;
                    default: (ladder.diamondUnitRect, ladder.diamondUnit, ladder.diamondNewText) = (rect, unit, label); break;
                }
            }
        }
        (ladder.ironBadge, ladder.bronzeBadge, ladder.silverBadge, ladder.goldBadge, ladder.diamondBadge) = (badges[0], badges[1], badges[2], badges[3], badges[4]);
        (ladder.ironCheckmark, ladder.bronzeCheckmark, ladder.silverCheckmark, ladder.goldCheckmark, ladder.diamondCheckmark) = (checks[0], checks[1], checks[2], checks[3], checks[4]);
        (ladder.ironScore, ladder.bronzeScore, ladder.silverScore, ladder.goldScore, ladder.diamondScore) = (scores[0], scores[1], scores[2], scores[3], scores[4]);
        (ladder.ironNotches, ladder.bronzeNotches, ladder.silverNotches, ladder.goldNotches, ladder.diamondNotches) = (notches[0], notches[1], notches[2], notches[3], notches[4]);
        (ladder.ironNotchesAnimators, ladder.bronzeNotchesAnimators, ladder.silverNotchesAnimators, ladder.goldNotchesAnimators, ladder.diamondNotchesAnimators) =
            (animators[0], animators[1], animators[2], animators[3], animators[4]);
        // Hangs on the strip itself, anchored to its right edge, in the space the step width left
        // free. At a width of 1060 it covers 435 to 505, clear of the last block, which ends at
        // 427.
        var elite = UiKit.Centered(obj.Transform, "Elite", UiKit.Right, new Vector2(-60, 8), new Vector2(70, 70));
        UiKit.Icon(elite, HubArt.Token);
        ladder.eliteAnimator = Animate(elite, graph);
        ladder.eliteScore = CompetitiveKit.Line(obj.Transform, "EliteScore", UiKit.BottomRight, new Vector2(-60, 16), new Vector2(100, 24), 16, Palette.DimText);
        return ladder;
    }

    /// <summary>
    /// The graph may be null if none was loaded; the animator is still added, so the arrays have no
    /// holes.
    /// </summary>
    private static StateAnimator Animate(SceneObject obj, AnimationGraph? graph)
    {
        var animator = obj.AddComponent<StateAnimator>();
        animator.Graph = graph;
        return animator;
    }
}
