/*
 * Builds the prefab that BoxOpenScene clones through TemplatePath: a panel with a title, a list
 * and a button, each stored in a public field of BoxContentsControl.
 */
using System.Numerics;
using Vornel.Engine;

namespace Vornel;

public partial class BoxContentsControl
{
    public const string TemplatePath = "UI/Prefabs/Boxes/BoxContentsControl.prefab";

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        root.RectTransform!.SizeDelta = new Vector2(560, 460);
        UiKit.Panel(root, Palette.Panel).RaycastTarget = true;
        var control = root.AddComponent<BoxContentsControl>();
        // Title and list start empty because OnUpdateUI writes them once the data is a
        // BoxOpenSceneData; only the button's OK is fixed here.
        control.title = UiKit.Layered(UiKit.Centered(root.Transform, "Title", UiKit.Top, new Vector2(0, -44), new Vector2(520, 56)),
            "", 34, Palette.Gold);
        control.list = UiKit.Layered(UiKit.Centered(root.Transform, "List", UiKit.Center, new Vector2(0, 10), new Vector2(500, 280)),
            "", 24, Palette.Text);
        control.doneButton = UiKit.Button(root.Transform, "Done", UiKit.Bottom, new Vector2(0, 56), new Vector2(220, 64), Palette.Play, "OK");
        TutorialUIObject.Register(root, "PackageContent");
        TutorialUIObject.Register(control.doneButton, "Continue");
    }
}
