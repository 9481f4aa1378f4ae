/*
 * Builds the sample screen's template in code: the method the attribute marks sizes the root, adds
 * the control to it, and leaves the created level text and button in that control's fields for its
 * bindings and ShowLevel to use.
 */
using System.Numerics;
using Vornel.Engine.Objects;

namespace Vornel.Tests.Sample;

using Vornel.Client.Ui.Framework;

// The sample's template: a panel with the level and a button, found by the registry through its attribute.
public partial class SampleScreenControl
{
    public const string TemplatePath = "UI/Prefabs/Sample/SampleScreenControl.prefab";

    [UiTemplate(TemplatePath, typeof(SampleReferences), nameof(SampleReferences.sampleScreen))]
    private static void Build(SceneObject root)
    {
        root.RectTransform!.SizeDelta = new Vector2(520, 300);
        UiKit.Panel(root, Palette.Panel).RaycastTarget = true;
        // The control is added before its children are made, so that they can be stored in its
        // fields.
        var screen = root.AddComponent<SampleScreenControl>();
        screen.level = UiKit.Layered(UiKit.Centered(root.Transform, "Level", UiKit.Top, new Vector2(0, -60), new Vector2(480, 64)),
            "", 40, Palette.Gold);
        screen.button = UiKit.Button(root.Transform, "Button", UiKit.Bottom, new Vector2(0, 70), new Vector2(220, 64), Palette.Play, "Press");
    }
}
