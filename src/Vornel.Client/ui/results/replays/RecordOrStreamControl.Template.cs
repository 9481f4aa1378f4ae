/*
 * Builds the recording options panel and stores its parts on RecordOrStreamControl. Build lays
 * down the backdrop first, then the panel with its title band, the two option lines and the
 * buttons. Option makes one line and hands its four parts back as a tuple, which Build spreads
 * over the camera or microphone fields. Titles and labels start empty.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Results;

using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

// The recording options: the message, two option lines (camera, microphone), the record switch and the
// streaming button under them.
public partial class RecordOrStreamControl
{
    public const string TemplatePath = "UI/Prefabs/Hub/Replays/RecordOrStreamControl.prefab";

    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.recordOrStreamControl))]
    private static void Build(SceneObject root)
    {
        root.RectTransform!.SizeDelta = new Vector2(640, 470);
        var c = root.AddComponent<RecordOrStreamControl>();
        // The whole window behind the panel closes it, as the exit button does.
        var back = UiKit.Centered(root.Transform, "Background", UiKit.Center, Vector2.Zero, new Vector2(2600, 1500));
        // The backdrop is a child of the 640 by 470 root but far larger: it reaches 980 units past
        // the left and right edges and 515 past the top and bottom.
        back.AddComponent<InputOnlyGraphic>();
        back.AddComponent<Engine.UI.Button>();
        c.backgroundButton = back.AddComponent<ButtonController>();
        var panel = UiKit.Fill(root.Transform, "Panel");
        // The panel must take the pointer itself, or a click between its controls would reach the
        // backdrop and close the window.
        UiKit.Panel(panel, Palette.Panel).RaycastTarget = true;
        UITemplates.AddTransition(root, popup: true);
        var band = UiKit.Band(panel.Transform, "TitleBand", top: true, 70);
        UiKit.Panel(band, Palette.PanelDark);
        c.title = UiKit.Layered(UiKit.Inset(band.Transform, "Title", 6), "", 32, Palette.Gold);
        c.exitButton = UiKit.CloseButton(panel.Transform);
        var t = panel.Transform;
        c.infoText = CompetitiveKit.Line(t, "InfoText", UiKit.Top, new Vector2(0, -116), new Vector2(560, 60), 20, Palette.Text);
        (c.cameraTitle, c.cameraToggle, c.cameraEnabledText, c.cameraCheckmark) = Option(t, "Camera", -180);
        (c.microphoneTitle, c.microphoneToggle, c.microphoneEnabledText, c.microphoneCheckmark) = Option(t, "Microphone", -240);
        c.enableRecordingButton = UiKit.Button(t, "EnableRecordingButton", UiKit.Bottom, new Vector2(0, 128), new Vector2(340, 58), Palette.TabIdle, "", 22);
        c.enableRecordingText = c.enableRecordingButton.buttonLayerdText;
        c.enableStreamingButton = UiKit.Button(t, "EnableStreamingButton", UiKit.Bottom, new Vector2(0, 52), new Vector2(340, 58), Palette.Play, "", 22);
        c.enableStreamingText = c.enableStreamingButton.buttonLayerdText;
        // Same place and size as the start button, so only one of the two should be active. This
        // one starts hidden.
        c.stopStreamingButton = UiKit.Button(t, "StopStreamingButton", UiKit.Bottom, new Vector2(0, 52), new Vector2(340, 58), Palette.Danger, "", 22);
        c.disableStreamingText = c.stopStreamingButton.buttonLayerdText;
        c.stopStreamingButton.SceneObject.SetActive(false);
        c.desaturate = new Material(BuiltInShaders.UiGrey, "RecordOptionLocked");
    }

    private static (LayeredTextControl, ButtonToggleController, LayeredTextControl, Image) Option(Transform t, string name, float y)
    {
        var row = UiKit.Centered(t, name, UiKit.Top, new Vector2(0, y), new Vector2(520, 50));
        UiKit.Panel(row, Palette.PanelDark);
        var title = UiKit.Layered(UiKit.At(row.Transform, "Title", UiKit.Left, new Vector2(20, 0), new Vector2(220, 40), new Vector2(0, 0.5f)),
            "", 22, Color.White, TextAlignment.MiddleLeft);
        // The text ends 76 from the right edge, while the toggle begins 58 from it, so a long
        // state word grows left, away from the toggle.
        var state = UiKit.Layered(UiKit.At(row.Transform, "State", UiKit.Right, new Vector2(-76, 0), new Vector2(180, 40), new Vector2(1, 0.5f)),
            "", 20, Palette.DimText, TextAlignment.MiddleRight);
        var toggle = UiKit.Button<ButtonToggleController>(row.Transform, "Toggle", UiKit.Right, new Vector2(-36, 0), new Vector2(44, 44), Palette.Panel, "");
        toggle.isSingleToggle = true;
        var check = UiKit.Icon(UiKit.Centered(toggle.SceneObject.Transform, "Check", UiKit.Center, Vector2.Zero, new Vector2(26, 26)), HubArt.Disc, Palette.Play);
        // Keep this order in step with Build: title and state have the same type, so swapping them
        // would still compile and put texts in the wrong fields.
        return (title, toggle, state, check);
    }
}
