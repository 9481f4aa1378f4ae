/*
 * Builds the row of slot buttons in code, and the small animation they share. Build places the row
 * over the tab bar and calls BuildSlot once per position, storing each result at that index, which
 * later decides the profile slot it shows. Texts start empty and the content and add button
 * hidden, as the slot control reveals them once it has a slot to draw. Graph defines the pulse
 * that the control switches on when its slot is ready.
 */
using System.Numerics;
using Vornel.Engine.Animation;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Scripted;
using Vornel.Client.Ui.Framework;

// The row sits over the right end of the tab bar: five square slots, the VIP one last with a gold rim.
public partial class HubUpgradeSlotsControl
{
    public const float SLOT_SIZE = 96;
    public const float SLOT_GAP = 8;

    /// <summary>How far the row rises from the tab bar into the hub's content, with a gap above it: a screen keeps
    /// what it shows in its right part above this.</summary>
    public const float CLEARANCE = SLOT_SIZE + 8 + 6;
    public const string GraphPath = "UI/Animations/Hub/HubUpgradeSlot.controller";

    /// <summary>Builds the row under the tab bar's transform, its bottom edge on the bar's top.</summary>
    internal static HubUpgradeSlotsControl Build(Transform bar)
    {
        // Gaps fall only between slots: 5 * 96 + 4 * 8 = 512.
        var width = SLOT_COUNT * SLOT_SIZE + (SLOT_COUNT - 1) * SLOT_GAP;
        // The pivot is the row's bottom right corner, so it ends 12 in from the bar's right edge
        // and starts 8 above its top. CLEARANCE counts the same 8, so change both together.
        var row = UiKit.At(bar, "Slots", UiKit.TopRight, new Vector2(-12, 8), new Vector2(width, SLOT_SIZE), new Vector2(1, 0));
        var control = row.AddComponent<HubUpgradeSlotsControl>();
        for (var i = 0; i < SLOT_COUNT; i++)
            control.upgradeSlots[i] = BuildSlot(row.Transform, i);
        return control;
    }

    private static HubUpgradeSlotControl BuildSlot(Transform row, int i)
    {
        // Left edges fall at 0, 104, 208, 312 and 416. Arrange later rewrites x in the same steps,
        // so the pivot must stay on the left edge.
        var obj = UiKit.At(row, "Slot" + i, UiKit.Left, new Vector2(i * (SLOT_SIZE + SLOT_GAP), 0), new Vector2(SLOT_SIZE, SLOT_SIZE),
            new Vector2(0, 0.5f));
        var background = obj.AddComponent<Image>();
        background.Mode = ImageMode.Sliced;
        background.RaycastTarget = true;
        obj.AddComponent<Engine.UI.Button>();
        var button = obj.AddComponent<ButtonController>();
        button.mainImage = background;
        var slot = obj.AddComponent<HubUpgradeSlotControl>();
        slot.background = background;
        slot.upgradeButton = button;
        // The lesson's slot to buy is the second.
        if (i == 1)
            TutorialUIObject.Register(button, "SlotButton");
        slot.bkgTitle = UiKit.Layered(UiKit.Centered(obj.Transform, "Title", UiKit.Center, Vector2.Zero, new Vector2(SLOT_SIZE - 8, 40)),
            "", 17, Palette.DimText);
        var content = UiKit.Fill(obj.Transform, "Content");
        slot.upgradeContent = content;
        // Shares its place with the box picture below; LoadImage shows one of the two at a time.
        slot.unitImage = UiKit.Icon(UiKit.Centered(content.Transform, "Unit", UiKit.Center, new Vector2(0, 12), new Vector2(64, 64)), HubArt.Disc);
        slot.boxImage = UiKit.Icon(UiKit.Centered(content.Transform, "Box", UiKit.Center, new Vector2(0, 12), new Vector2(60, 60)), HubArt.Disc);
        slot.progressSlider = UiKit.Bar(content.Transform, "Progress", UiKit.Bottom, new Vector2(0, 30), new Vector2(SLOT_SIZE - 14, 12),
            Palette.PanelDark, Palette.Play);
        slot.timerText = UiKit.Layered(UiKit.Centered(content.Transform, "Timer", UiKit.Bottom, new Vector2(0, 12), new Vector2(SLOT_SIZE - 6, 22)),
            "", 16, Palette.Text);
        // Hidden until OnUpdateUI finds something in the slot.
        content.SetActive(false);
        slot.addButton = UiKit.Button(obj.Transform, "Add", UiKit.TopRight, new Vector2(-16, -16), new Vector2(28, 28), Palette.Play, "+", 22);
        slot.addButton.SceneObject.SetActive(false);
        slot.animator = obj.AddComponent<StateAnimator>();
        slot.animator.Graph = AnimationAssets.LoadGraph(GraphPath);
        return slot;
    }

    // A ready slot pulses gently.
    [UiGraph(GraphPath)]
    private static AnimationGraph Graph()
    {
        // Holds the scale at 1, so a slot that leaves the pulse halfway returns to its full size.
        var rest = new AnimationClip("Rest", [new VectorTrack("", VectorProperty.LocalScale, Curve.Constant(1), Curve.Constant(1), Curve.Constant(1))], length: 0.1f);
        // Starts and ends at 1, so the loop has no jump. At the peak a width of 96 grows to
        // 101.76, which is 5.76 more and still less than the gap of 8.
        var pulse = new AnimationClip(HubUpgradeSlotControl.COMPLETED, [new VectorTrack("", VectorProperty.LocalScale,
            new Curve(CurveMode.Smooth, (0, 1f), (0.6f, 1.06f), (1.2f, 1f)), new Curve(CurveMode.Smooth, (0, 1f), (0.6f, 1.06f), (1.2f, 1f)),
            Curve.Constant(1))], length: 1.2f);
        // One flag drives both ways: true leaves Rest, false leaves the pulse.
        return new AnimationGraph("HubUpgradeSlot", new[]
        {
            new GraphLayer("Base", "Rest", new[]
            {
                new GraphState("Rest", rest, transitions: [new GraphTransition(HubUpgradeSlotControl.COMPLETED,
                    new Condition(HubUpgradeSlotControl.COMPLETED, ConditionOp.If))]),
                new GraphState(HubUpgradeSlotControl.COMPLETED, pulse, loop: true, transitions: [new GraphTransition("Rest",
                    new Condition(HubUpgradeSlotControl.COMPLETED, ConditionOp.IfNot))]),
            }),
        }, new[] { new GraphParameter(HubUpgradeSlotControl.COMPLETED, ParameterKind.Bool) });
    }
}
