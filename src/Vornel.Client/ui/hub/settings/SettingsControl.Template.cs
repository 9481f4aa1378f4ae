/*
 * Builds the settings window as an object tree under a root and stores the parts in fields of the
 * SettingsControl it adds there. Build works down the left column with y and down the right one
 * with ry, calling small helpers that each make one kind of row or control and hand back its
 * parts. Captions taken from the text table start blank. The other half writes them in Initialize,
 * which also loads the current values, hides rows that do not apply and connects the handlers.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Scripted;
using Vornel.Client.Ui.Framework;

// Two columns: the device's choices on the left (switches, volumes, quality), the pages and the account on the right.
public partial class SettingsControl
{
    public const string TemplatePath = "UI/Prefabs/Hub/SettingsControl.prefab";

    /// <summary>
    /// ROW is the basic step between rows, not their height: a switch row 48 high leaves a gap of
    /// 4. The columns cover x 36 to 476 and 530 to 940 of the 980 wide panel.
    /// </summary>
    private const float WIDTH = 980, HEIGHT = 550, ROW = 52;
    private const float LEFT_X = 36, RIGHT_X = 530, TOP_Y = -78;

    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.settingsControl))]
    private static void Build(SceneObject root)
    {
        root.RectTransform!.SizeDelta = new Vector2(WIDTH, HEIGHT);
        UiKit.Panel(root, Palette.Panel).RaycastTarget = true;
        var s = root.AddComponent<SettingsControl>();
        var t = root.Transform;
        s.title = UiKit.Layered(UiKit.Centered(t, "Title", UiKit.Top, new Vector2(0, -36), new Vector2(600, 50)), "", 32, Palette.Gold);
        s.closeButton = UiKit.CloseButton(t);

        // Offsets are negative because they run down from the panel's top edge. The switches start
        // at -78, -130, -182 and -234, then sounds, music and quality at -292, -360 and -428. The
        // quality box is 66 high and ends at -494, still inside the 550 high panel.
        var y = TOP_Y;
        (s.notificationsTitle, s.notifToggle, s.notifEnabledText, s.notifCheckmark, _) = Switch(t, "Notifications", y);
        y -= ROW;
        (s.vibrationTitle, s.vibrationToggle, s.vibrationEnabledText, s.vibrationCheckmark, s.vibrationRect) = Switch(t, "Vibration", y);
        y -= ROW;
        (s.fullScreenTitle, s.fullScreenToggle, s.fullScreenEnabledText, s.fullScreenCheckmark, s.fullScreenRect) = Switch(t, "FullScreen", y);
        y -= ROW;
        // The row is kept in a local only so that the info button can be placed inside it;
        // Initialize does not hide this row, so it needs no field.
        SceneObject ap;
        (s.apOverflowTitle, s.apOverflowToggle, s.apOverflowEnabledText, s.apOverflowCheckmark, ap) = Switch(t, "ApOverflow", y);
        s.apOverflowInfoButton = UiKit.IconButton(ap.Transform, "Info", UiKit.Left, new Vector2(200, 0), 34, HubArt.Disc, Palette.TabIdle);
        UiKit.Label(UiKit.Fill(s.apOverflowInfoButton.SceneObject.Transform, "Mark"), "?", 20, Palette.Text);
        y -= ROW + 6;
        (s.soundsTitle, s.soundsVolume, s.muteSoundsToggle) = VolumeRow(t, "Sounds", y);
        y -= ROW + 16;
        (s.musicTitle, s.musicVolume, s.muteMusicToggle) = VolumeRow(t, "Music", y);
        y -= ROW + 16;
        var quality = UiKit.At(t, "Quality", UiKit.TopLeft, new Vector2(LEFT_X, y), new Vector2(440, 66), new Vector2(0, 1));
        s.qualityTitle = UiKit.Layered(UiKit.At(quality.Transform, "Title", UiKit.TopLeft, Vector2.Zero, new Vector2(440, 30), new Vector2(0, 1)),
            "", 21, Palette.Text, TextAlignment.MiddleLeft);
        s.qualitySlider = Track(quality.Transform, "Slider", new Vector2(0, -46), 300, 2);
        // With a maximum of 2, snapping leaves the values 0, 1 and 2. OnQualityChange casts the
        // value to int and the quality title builds a text key from that number.
        s.qualitySlider.SnapToIntegers = true;

        // The right column restarts at the same top and steps by 58: -78, -136, -194, -252, -310
        // for the support buttons and -368 for AR. A row that Initialize hides leaves its gap,
        // because the positions are fixed here.
        var ry = TOP_Y;
        var language = Entry(t, "Language", ry);
        s.languageTweenerButton = language.button;
        s.languageTitle = language.label;
        s.langImg = UiKit.Icon(UiKit.At(language.button.SceneObject.Transform, "Flag", UiKit.Left, new Vector2(14, 0), new Vector2(40, 30), new Vector2(0, 0.5f)),
            HubArt.Disc);
        ry -= ROW + 6;
        var info = Entry(t, "Informations", ry);
        s.informationsRect = info.row;
        s.informationsButton = info.button;
        ry -= ROW + 6;
        var link = Entry(t, "LinkAccount", ry);
        s.linkAccountRect = link.row;
        s.linkAccountBtn = link.button;
        TutorialUIObject.Register(link.button, "SettingsConnectButton");
        s.linkText = link.label;
        ry -= ROW + 6;
        var redeem = Entry(t, "RedeemCode", ry);
        s.redeemCodeRect = redeem.row;
        s.redeemCodeButton = redeem.button;
        s.redeemCodeTitle = redeem.label;
        ry -= ROW + 6;
        var support = UiKit.At(t, "Support", UiKit.TopLeft, new Vector2(RIGHT_X, ry), new Vector2(410, 50), new Vector2(0, 1));
        // The x values are button centres: 100 and 310 with a width of 200 cover 0 to 200 and 210
        // to 410, which fills the row with a gap of 10.
        s.contactBtn = UiKit.Button(support.Transform, "Contact", UiKit.Left, new Vector2(100, 0), new Vector2(200, 50), Palette.TabIdle, "", 20);
        s.contactText = s.contactBtn.buttonLayerdText;
        s.faqBtn = UiKit.Button(support.Transform, "Faq", UiKit.Left, new Vector2(310, 0), new Vector2(200, 50), Palette.TabIdle, "", 20);
        s.faqText = s.faqBtn.buttonLayerdText;
        ry -= ROW + 6;
        var arRow = Entry(t, "Ar", ry);
        s.arRect = arRow.row;
        s.arToggle = arRow.button;
        s.arTitle = arRow.label;
        s.arIcon = UiKit.Icon(UiKit.At(arRow.button.SceneObject.Transform, "Icon", UiKit.Left, new Vector2(14, 0), new Vector2(34, 34), new Vector2(0, 0.5f)),
            HubArt.Disc, Palette.DimText);
        // These two share the AR row's position and are one unit in size, which does no harm to
        // the layout because Initialize switches both off.
        s.connectRect = UiKit.At(t, "Connect", UiKit.TopLeft, new Vector2(RIGHT_X, ry), new Vector2(1, 1), new Vector2(0, 1));
        s.replayKitRect = UiKit.At(t, "ReplayKit", UiKit.TopLeft, new Vector2(RIGHT_X, ry), new Vector2(1, 1), new Vector2(0, 1));

        s.deviceID = UiKit.Layered(UiKit.At(t, "DeviceId", UiKit.BottomRight, new Vector2(-30, 44), new Vector2(420, 24), new Vector2(1, 0)),
            "", 15, Palette.DimText, TextAlignment.MiddleRight);
        s.buildVersion = UiKit.Layered(UiKit.At(t, "Version", UiKit.BottomRight, new Vector2(-30, 18), new Vector2(420, 24), new Vector2(1, 0)),
            "", 15, Palette.DimText, TextAlignment.MiddleRight);
        // Two unmarked corners, the developer switch's.
        s.enableDevButton1 = Hidden(t, "Dev1", UiKit.BottomLeft, new Vector2(30, 30));
        s.enableDevButton2 = Hidden(t, "Dev2", UiKit.TopLeft, new Vector2(30, -30));
        // The label starts at x 70, clear of the corner button below, whose 44 wide square around
        // x 30 ends at 52. Initialize and DevTap show or hide it to match the device's DevMode.
        var dev = UiKit.At(t, "DevMode", UiKit.BottomLeft, new Vector2(70, 14), new Vector2(200, 26), new Vector2(0, 0));
        UiKit.Layered(dev, "DEV", 16, Palette.Danger, TextAlignment.MiddleLeft);
        s.devMode = dev;
    }

    /// <summary>
    /// Makes one on/off row and returns title, toggle, state text, check mark and the row itself,
    /// in the order Build unpacks them. Three of these are text or image parts that Row and
    /// ShowState later fill, so a change of order here must be matched in each caller.
    /// </summary>
    private static (LayeredTextControl, ButtonToggleController, LayeredTextControl, Image, SceneObject) Switch(Transform t, string name, float y)
    {
        var row = UiKit.At(t, name, UiKit.TopLeft, new Vector2(LEFT_X, y), new Vector2(440, 48), new Vector2(0, 1));
        var title = UiKit.Layered(UiKit.At(row.Transform, "Title", UiKit.Left, Vector2.Zero, new Vector2(200, 40), new Vector2(0, 0.5f)),
            "", 21, Palette.Text, TextAlignment.MiddleLeft);
        var state = UiKit.Layered(UiKit.At(row.Transform, "State", UiKit.Right, new Vector2(-64, 0), new Vector2(150, 40), new Vector2(1, 0.5f)),
            "", 19, Palette.DimText, TextAlignment.MiddleRight);
        var toggle = UiKit.Button<ButtonToggleController>(row.Transform, "Toggle", UiKit.Right, new Vector2(-24, 0), new Vector2(46, 46), Palette.PanelDark, "");
        toggle.isSingleToggle = true;
        var check = UiKit.Icon(UiKit.Centered(toggle.SceneObject.Transform, "Check", UiKit.Center, Vector2.Zero, new Vector2(26, 26)), HubArt.Disc, Palette.Play);
        return (title, toggle, state, check, row);
    }

    /// <summary>
    /// Makes a title above a 300 wide track, with the mute button at the track's height. The button
    /// is 110 wide around x 380 and so starts at 325, past the 315 that the handle reaches at full
    /// volume.
    /// </summary>
    private static (LayeredTextControl, Slider, ButtonToggleController) VolumeRow(Transform t, string name, float y)
    {
        var row = UiKit.At(t, name, UiKit.TopLeft, new Vector2(LEFT_X, y), new Vector2(440, 66), new Vector2(0, 1));
        var title = UiKit.Layered(UiKit.At(row.Transform, "Title", UiKit.TopLeft, Vector2.Zero, new Vector2(300, 30), new Vector2(0, 1)),
            "", 21, Palette.Text, TextAlignment.MiddleLeft);
        var slider = Track(row.Transform, "Volume", new Vector2(0, -46), 300, 10);
        var mute = UiKit.Button<ButtonToggleController>(row.Transform, "Mute", UiKit.TopLeft, new Vector2(380, -46), new Vector2(110, 40), Palette.TabIdle, "Mute", 18);
        mute.isSingleToggle = true;
        return (title, slider, mute);
    }

    /// <summary>A draggable track with a gold fill and a white handle.</summary>
    internal static Slider Track(Transform parent, string name, Vector2 leftCentre, float width, float max)
    {
        // The pivot at the left centre makes leftCentre the start of the track, so width extends
        // to the right only.
        var track = UiKit.At(parent, name, UiKit.TopLeft, leftCentre, new Vector2(width, 16), new Vector2(0, 0.5f));
        UiKit.Panel(track, Palette.PanelDark).RaycastTarget = true;
        var fillArea = UiKit.Fill(track.Transform, "Fill Area");
        var fill = UiKit.Fill(fillArea.Transform, "Fill");
        // The fill is drawn over the track but takes no presses, which leaves them to the track
        // and the handle.
        UiKit.Panel(fill, Palette.Gold).RaycastTarget = false;
        var handleArea = UiKit.Fill(track.Transform, "Handle Area");
        var handle = UiKit.At(handleArea.Transform, "Handle", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(30, 30), new Vector2(0.5f));
        // The knob takes presses too: at either end half of it lies beyond the track.
        UiKit.Icon(handle, UiSprites.Disc(30), Color.White).RaycastTarget = true;
        var slider = track.AddComponent<Slider>();
        // Only the maximum is set here. Volume sets the minimum to 0 for the two sound sliders,
        // while the quality slider keeps the component's default.
        slider.MaxValue = max;
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        return slider;
    }

    /// <summary>
    /// Makes a right column row filled by one button. The label returned is the button's own
    /// caption, so writing to it relabels the button, and hiding the row hides both.
    /// </summary>
    private static (SceneObject row, ButtonController button, LayeredTextControl label) Entry(Transform t, string name, float y)
    {
        var row = UiKit.At(t, name, UiKit.TopLeft, new Vector2(RIGHT_X, y), new Vector2(410, 54), new Vector2(0, 1));
        var button = UiKit.Button(row.Transform, "Button", UiKit.Center, Vector2.Zero, new Vector2(410, 54), Palette.TabIdle, "", 21);
        return (row, button, button.buttonLayerdText!);
    }

    /// <summary>
    /// Makes a 44 by 44 press area that draws nothing: the image has zero alpha but stays a raycast
    /// target, and without that target there would be nothing to press. It is put together by hand
    /// instead of through UiKit.Button, so mainImage must be set here too.
    /// </summary>
    private static ButtonController Hidden(Transform t, string name, Vector2 anchor, Vector2 position)
    {
        var obj = UiKit.Centered(t, name, anchor, position, new Vector2(44, 44));
        var image = UiKit.Flat(obj, new Color(0, 0, 0, 0));
        image.RaycastTarget = true;
        obj.AddComponent<Engine.UI.Button>();
        var button = obj.AddComponent<ButtonController>();
        button.mainImage = image;
        return button;
    }
}
