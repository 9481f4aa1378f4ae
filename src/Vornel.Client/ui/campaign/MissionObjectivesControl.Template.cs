/*
 * Builds the objective panel's object tree in code, together with the two animation graphs and the
 * check and cross sprites it needs. Build is registered under TemplatePath, where Template finds
 * it, and fills the panel's public fields, which Initialize reads later. BuildRow and Build load
 * the graphs by their paths. The battle logic drives those graphs through the COMPLETED and FAILED
 * triggers, so the two names tie both halves of the class together.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Campaign;

using Vornel.Client.Battlefield;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hud;

// The panel's template: three rows on a dark card at the HUD's upper left, the large checkmark in the middle.
partial class MissionObjectivesControl
{
    public const string TemplatePath = BattleHudTemplates.Folder + "MissionObjectivesControl.prefab";
    public const string ROW_GRAPH = "UI/Anim/MissionObjectiveRow";
    public const string BIG_GRAPH = "UI/Anim/MissionObjectiveCheck";

    private static readonly Color Card = new(0.05f, 0.07f, 0.11f, 0.78f);
    private static readonly Color CheckGreen = new(0.33f, 0.85f, 0.25f);

    /// <summary>The panel's template.</summary>
    public static MissionObjectivesControl Template() => TemplateOf<MissionObjectivesControl>(Templates.Find(TemplatePath)!);

    [UiTemplate(TemplatePath, typeof(UIInGameReferences), nameof(UIInGameReferences.missionObjectivesControl))]
    private static void Build(SceneObject root)
    {
        // Anchors at opposite corners with no extra size stretch the root over its whole parent,
        // so the large checkmark is centred on that area and not on the rows.
        var rt = root.RectTransform!;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        var panel = root.AddComponent<MissionObjectivesControl>();
        // Each row on its own backing, stacked from the top: an Easy run shows one bar, Hard three.
        var rows = UiKit.At(root.Transform, "Objectives", UiKit.TopLeft, new Vector2(12, -92), new Vector2(460, 132));
        (_, panel.primaryObjectiveText, panel.primaryCheckmark, panel.primaryFailed, panel.primaryAnimator) = BuildRow(rows.Transform, "Primary", 0);
        (panel.secondaryRect, panel.secondaryObjectiveText, panel.secondaryCheckmark, panel.secondaryFailed, panel.secondaryAnimator) = BuildRow(rows.Transform, "Secondary", 1);
        (panel.tertiaryRect, panel.tertiaryObjectiveText, panel.tertiaryCheckmark, panel.tertiaryFailed, panel.tertiaryAnimator) = BuildRow(rows.Transform, "Tertiary", 2);
        var big = UiKit.Centered(root.Transform, "BigCheckmark", UiKit.Center, new Vector2(0, 80), new Vector2(220, 220));
        UiKit.Icon(big, CheckSprite, CheckGreen);
        // BigGraph animates CanvasGroup.alpha under an empty path, the animator's own object, so
        // the group has to sit beside the StateAnimator.
        big.AddComponent<CanvasGroup>();
        panel.bigCheckmarkRect = big.RectTransform;
        panel.bigCheckmarkAnimator = big.AddComponent<StateAnimator>();
        panel.bigCheckmarkAnimator.Graph = AnimationAssets.LoadGraph(BIG_GRAPH);
        // Sits on the root, which stays active when the checkmark's object is switched off.
        panel.OnObjCompletedFinished = root.AddComponent<OnAnimFinishedEvent>();
        big.SetActive(false);
    }

    /// <summary>
    /// Returns the row's rect, text, check, cross and animator in that order. Check and cross have
    /// the same type, so swapping them would still compile and show the wrong mark.
    /// </summary>
    private static (RectTransform, LayeredTextControl, Image, Image, StateAnimator) BuildRow(Transform parent, string name, int index)
    {
        // Rows are 38 high at a pitch of 42, which leaves a gap of 4: index 2 starts at -84 and
        // ends at -122, inside the 132 of the parent.
        var row = UiKit.At(parent, name, UiKit.TopLeft, new Vector2(0, -index * 42), new Vector2(460, 38));
        UiKit.Panel(row, Card);
        row.AddComponent<CanvasGroup>();
        var mark = UiKit.At(row.Transform, "Mark", UiKit.Left, new Vector2(5, 0), new Vector2(28, 28));
        UiKit.Panel(mark, new Color(0.16f, 0.2f, 0.28f));
        // Check and cross fill the same square; Initialize hides both, and the row's outcome
        // decides which one appears.
        var check = UiKit.Icon(UiKit.Fill(mark.Transform, "Checkmark"), CheckSprite, CheckGreen);
        var failed = UiKit.Icon(UiKit.Fill(mark.Transform, "Failed"), CrossSprite, Palette.Danger);
        var text = UiKit.Layered(UiKit.At(row.Transform, "Text", UiKit.Left, new Vector2(42, 0), new Vector2(408, 34)), "", 19,
            Color.White, TextAlignment.MiddleLeft);
        // Without wrapping, a long objective stays on one line and shrinks from size 19 down to 12
        // to fit the 408 width.
        text.enableWordWrapping = false;
        text.autoSize = true;
        text.fontMinSize = 12;
        text.fontMaxSize = 19;
        var animator = row.AddComponent<StateAnimator>();
        animator.Graph = AnimationAssets.LoadGraph(ROW_GRAPH);
        return (row.RectTransform!, text, check, failed, animator);
    }

    [UiGraph(ROW_GRAPH)]
    private static AnimationGraph RowGraph()
    {
        // The row swells to 1.08 and is back at 1 after 0.3 s, so the cut to Rest, which has no
        // clip, causes no jump in size.
        var pulse = new AnimationClip(COMPLETED, [new VectorTrack("", VectorProperty.LocalScale,
            new Curve(CurveMode.Smooth, (0, 1f), (0.12f, 1.08f), (0.3f, 1f)), new Curve(CurveMode.Smooth, (0, 1f), (0.12f, 1.08f), (0.3f, 1f)), Curve.Constant(1))], length: 0.3f);
        // Alpha dips to 0.4 and settles at 0.75. The Failed state neither loops nor has a way out,
        // so a failed row stays dimmed.
        var dim = new AnimationClip(FAILED, [new FloatTrack("", "CanvasGroup.alpha", new Curve((0, 1f), (0.15f, 0.4f), (0.4f, 0.75f)))], length: 0.4f);
        return new AnimationGraph("MissionObjectiveRow", new[]
        {
            new GraphLayer("Base", "Rest", new[]
            {
                new GraphState("Rest", null, transitions:
                [
                    new GraphTransition(COMPLETED, new Condition(COMPLETED, ConditionOp.If)),
                    new GraphTransition(FAILED, new Condition(FAILED, ConditionOp.If)),
                ]),
                new GraphState(COMPLETED, pulse, transitions: [new GraphTransition("Rest", 1f, 0f, [])]),
                new GraphState(FAILED, dim, loop: false),
            }),
        }, new[] { new GraphParameter(COMPLETED, ParameterKind.Trigger), new GraphParameter(FAILED, ParameterKind.Trigger) });

    }

    [UiGraph(BIG_GRAPH)]
    private static AnimationGraph BigGraph()
    {
        var hidden = new AnimationClip("CheckHidden", [new FloatTrack("", "CanvasGroup.alpha", Curve.Constant(0))], length: 0.01f);
        // Fades in within 0.1 s, holds until 0.9 s and is gone at 1.2 s, while the scale
        // overshoots to 1.1 before it settles at 1.
        var pop = new AnimationClip(COMPLETED, new ClipTrack[]
        {
            new FloatTrack("", "CanvasGroup.alpha", new Curve((0, 0f), (0.1f, 1f), (0.9f, 1f), (1.2f, 0f))),
            new VectorTrack("", VectorProperty.LocalScale, new Curve(CurveMode.Smooth, (0, 0.4f), (0.25f, 1.1f), (0.4f, 1f)),
                new Curve(CurveMode.Smooth, (0, 0.4f), (0.25f, 1.1f), (0.4f, 1f)), Curve.Constant(1)),
        }, length: 1.2f);
        // Hidden and Done look alike, but Done carries the finish behaviour, so the initial rest
        // does not count as a finished checkmark. Done also accepts the trigger, which lets a
        // later objective play the checkmark again.
        return new AnimationGraph("MissionObjectiveCheck", new[]
        {
            new GraphLayer("Base", "Hidden", new[]
            {
                new GraphState("Hidden", hidden, transitions: [new GraphTransition(COMPLETED, new Condition(COMPLETED, ConditionOp.If))]),
                new GraphState(COMPLETED, pop, transitions: [new GraphTransition("Done", 1f, 0f, [])]),
                new GraphState("Done", hidden, transitions: [new GraphTransition(COMPLETED, new Condition(COMPLETED, ConditionOp.If))],
                    behaviours: [static () => new OnAnimFinishedBehavior()]),
            }),
        }, new[] { new GraphParameter(COMPLETED, ParameterKind.Trigger) });
    }

    public static Sprite CheckSprite => Drawn("objective_check", c =>
    {
        // A short and a long rounded bar, turned opposite ways, meet as a tick. It is painted
        // white so that the icon's tint gives the colour.
        var stroke = SpritePainter.Union(
            SpritePainter.Moved(SpritePainter.Rotated(SpritePainter.RoundBox(0, 0, 0.36f, 0.17f, 0.15f), -0.8f), -0.38f, -0.12f),
            SpritePainter.Moved(SpritePainter.Rotated(SpritePainter.RoundBox(0, 0, 0.66f, 0.17f, 0.15f), 0.9f), 0.16f, 0.08f));
        c.Fill(stroke, Color.White);
    });

    public static Sprite CrossSprite => Drawn("objective_cross", c =>
    {
        // 0.785 radians is about 45 degrees, so the two bars cross at right angles.
        c.Fill(SpritePainter.Rotated(SpritePainter.RoundBox(0, 0, 0.7f, 0.12f, 0.1f), 0.785f), Color.White);
        c.Fill(SpritePainter.Rotated(SpritePainter.RoundBox(0, 0, 0.7f, 0.12f, 0.1f), -0.785f), Color.White);
    });

    private static Sprite Drawn(string name, Action<SpritePainter> paint) => UiSprites.Painted("scripted:" + name, name, 96, paint);
}
