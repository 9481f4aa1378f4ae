/*
 * Builds in code the object trees behind the tutorial's prefab paths. Each Build method is tied by
 * its UiTemplate attribute to a path under FOLDER and a member of TutorialControls; it receives a
 * root object, adds the control component to it, creates the children and stores references to
 * them in the control's fields. Texts start empty, and the pieces shown on demand start switched
 * off. Sibling order decides what covers what, so the order of creation matters throughout. The
 * drawn hand, dot and arrow head at the end share measurements with the pointer's layout and have
 * to change together with it.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Curves;
using Vornel.Engine.Effects;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Scripted;

using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>
/// The templates of the tutorial references: the overlay with its containers and each overlay control, all in
/// canvas units of the 1280 × 720 reference.
/// </summary>
public static class TutorialTemplates
{
    /// <summary>
    /// Has to stay a constant, because the attributes below join it to the prefab names and
    /// attribute arguments must be known at compile time.
    /// </summary>
    public const string FOLDER = "UI/Prefabs/Tutorials/";

    /// <summary>The dialogue box is laid out at 1920-unit scale and drawn at two thirds of it.</summary>
    public const float DIALOGUE_SCALE = 2f / 3f;

    /// <summary>
    /// The alpha of 0.94 lets a trace of the scene through the boxes. Rim has no alpha of its own
    /// here, so the places that want it translucent rebuild it from its R, G and B.
    /// </summary>
    private static readonly Color Night = new(0.06f, 0.08f, 0.13f, 0.94f);
    private static readonly Color Rim = new(0.98f, 0.8f, 0.3f);

    /// <summary>
    /// Anchors on opposite corners with no extra size make the root exactly as large as its parent,
    /// whatever the parent's size. The root must already carry a RectTransform, otherwise this
    /// throws.
    /// </summary>
    private static void Stretch(SceneObject root)
    {
        var rt = root.RectTransform!;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
    }

    private static RectTransform Container(Transform parent, string name) => UiKit.Fill(parent, name).RectTransform!;

    /// <summary>
    /// The containers start empty and only give the other templates their layers. A new container's
    /// place in this list decides which layers it covers and whose taps it can take.
    /// </summary>
    [UiTemplate(FOLDER + "TutorialOverlayControl.prefab", typeof(TutorialControls), nameof(TutorialControls.tutorialOverlayControl))]
    private static void BuildOverlay(SceneObject root)
    {
        Stretch(root);
        var overlay = root.AddComponent<TutorialOverlayControl>();
        // Drawing order, bottom to top; the click catcher and the blocker above every box, so none swallows their taps.
        overlay.highlightContent = Container(root.Transform, "HighlightContent");
        overlay.content = Container(root.Transform, "Content");
        overlay.infoBoxContent = Container(root.Transform, "InfoBoxContent");
        overlay.zoomInfoBoxContent = Container(root.Transform, "ZoomInfoBoxContent");
        overlay.characterContent = Container(root.Transform, "CharacterContent");
        overlay.pointerContent = Container(root.Transform, "PointerContent");
        overlay.clickCatcherContent = Container(root.Transform, "ClickCatcherContent");
        // The skip button stays pressable while a line waits for its tap.
        overlay.linkAccountContent = Container(root.Transform, "LinkAccountContent");
    }

    /// <summary>
    /// All positions and sizes below the Content object are in the dialogue's own larger units;
    /// multiply by DIALOGUE_SCALE to get canvas units. The control's root stays unscaled, so only
    /// Content carries the factor.
    /// </summary>
    [UiTemplate(FOLDER + "TutorialCharacterControl.prefab", typeof(TutorialControls), nameof(TutorialControls.tutorialCharacterTemplate))]
    private static void BuildCharacter(SceneObject root)
    {
        Stretch(root);
        var c = root.AddComponent<TutorialCharacterControl>();
        // At two thirds, 1860 × 420 becomes 1240 × 280 canvas units, which leaves 20 units free on
        // each side of a 1280-wide canvas.
        var content = UiKit.Centered(root.Transform, "Content", UiKit.Center, Vector2.Zero, new Vector2(1860, 420));
        content.RectTransform!.LocalScale = new Vector3(DIALOGUE_SCALE, DIALOGUE_SCALE, 1);
        c.content = content.RectTransform;
        // The box: a gold rim under the dark panel; the name, the line and the continue label inside it.
        var text = UiKit.Centered(content.Transform, "TextContent", UiKit.Center, new Vector2(0, -40), new Vector2(1840, 320));
        c.textContent = text.RectTransform;
        // The negative inset makes the rim 5 units larger than the box on each side. It is created
        // before the background, so the background covers all but that edge, about 3.3 canvas
        // units after scaling.
        UiKit.Panel(UiKit.Inset(text.Transform, "Rim", -5), new Color(Rim.R, Rim.G, Rim.B, 0.9f));
        c.background = UiKit.Panel(UiKit.Fill(text.Transform, "Background"), Night);
        var name = UiKit.Centered(text.Transform, "Name", UiKit.Center, new Vector2(440, 100), new Vector2(1060, 72));
        c.characterName = UiKit.Layered(name, "", 52, Palette.Gold, TextAlignment.MiddleLeft);
        // The three name materials differ only in outline colour and are made up front, so a
        // change of speaker can swap a reference instead of building a material.
        c.blueMaterial = Outlined("TutorialNameBlue", new Color(0.16f, 0.36f, 0.86f));
        c.redMaterial = Outlined("TutorialNameRed", new Color(0.78f, 0.16f, 0.12f));
        c.blackMaterial = Outlined("TutorialNameBlack", new Color(0.08f, 0.08f, 0.1f));
        // Centred at 400 and 1000 wide, the text runs from x -100 to 900: inside the box's right
        // edge at 920 and clear of the left portrait, whose holder ends at -370.
        var body = UiKit.Centered(text.Transform, "Body", UiKit.Center, new Vector2(400, -30), new Vector2(1000, 170));
        c.bodyText = UiKit.Label(body, "", 44, Palette.Text, TextAlignment.TopLeft);
        c.bodyText.WordWrap = true;
        // The continue label in the middle, clear of a portrait on either side.
        var tap = UiKit.Centered(text.Transform, "TapToContinue", UiKit.Center, new Vector2(0, -132), new Vector2(520, 48));
        // The label reaches from x -260 to 260, while the portrait holders begin at 370 on either
        // side, so 110 units stay free between them.
        c.tapToContinue = UiKit.Layered(tap, "", 32, Palette.DimText);
        // The portraits over the box's ends: the general on the left, every other speaker on the right.
        var portraits = UiKit.Fill(content.Transform, "CharacterContent");
        // Created after the text box, so the portraits draw over its rim and panel instead of
        // being cut off by them.
        c.characterContent = portraits.RectTransform;
        c.leftCharacter = Portrait(portraits.Transform, "LeftCharacter", -620, out c.leftCharacterImage);
        c.rightCharacter = Portrait(portraits.Transform, "RightCharacter", 620, out c.rightCharacterImage);
        c.rightCharacterImage!.SceneObject.RectTransform!.LocalScale = new Vector3(-1, 1, 1); // the speaker faces the general
    }

    /// <summary>
    /// Makes a new material on each call, so setting one outline colour leaves the others
    /// untouched.
    /// </summary>
    private static FontMaterial Outlined(string name, Color outline)
    {
        var material = FontMaterial.Create(name);
        material.OutlineWidth = 0.3f;
        material.OutlineColor = outline;
        return material;
    }

    /// <summary>
    /// Stacks rim, backing and picture in that order and returns the holder, so moving or hiding it
    /// takes all three along. The picture comes back separately through the out parameter, which
    /// lets the caller mirror it without mirroring the frame.
    /// </summary>
    private static RectTransform Portrait(Transform parent, string name, float x, out Image image)
    {
        var holder = UiKit.Centered(parent, name, UiKit.Center, new Vector2(x, 40), new Vector2(500, 500));
        // The rim is 470 wide and the backing over it 456, so a gold edge of 7 units shows all
        // round.
        UiKit.Panel(UiKit.Centered(holder.Transform, "Rim", UiKit.Center, new Vector2(0, -10), new Vector2(470, 470)), Rim);
        UiKit.Panel(UiKit.Centered(holder.Transform, "Backing", UiKit.Center, new Vector2(0, -10), new Vector2(456, 456)), new Color(0.16f, 0.2f, 0.3f, 1f));
        var picture = UiKit.Inset(holder.Transform, "Image", 24);
        // An inset of 24 in the 500-unit holder gives a picture of 452 units. The shift of -10
        // matches the offset of the rim and backing and keeps the three concentric.
        picture.RectTransform!.AnchoredPosition = new Vector2(0, -10);
        image = picture.AddComponent<Image>();
        image.PreserveAspect = true;
        // The portrait lies over the dialogue box, so it must not take the taps meant for what is
        // beneath it.
        image.RaycastTarget = false;
        return holder.RectTransform!;
    }

    [UiTemplate(FOLDER + "TutorialHighlightControl.prefab", typeof(TutorialControls), nameof(TutorialControls.tutorialHighlightTemplate))]
    private static void BuildHighlight(SceneObject root)
    {
        Stretch(root);
        var h = root.AddComponent<TutorialHighlightControl>();
        var focus = UiKit.Fill(root.Transform, "TutorialFocus");
        h.tutorialFocus = focus.AddComponent<UiFocusImage>();
        // A material of its own, so changing its colour affects nothing else. It starts with an
        // alpha of 0; the focus has to be given a colour before it darkens anything.
        h.tutorialFocus.Material = new Material(BuiltInShaders.UiFocus, "TutorialFocus") { Color = new Color(0, 0, 0, 0) };
        // The highlight is only for show: it covers the whole screen, and as a raycast target it
        // would take the taps on the very element it points out. Holding taps back is the input
        // blocker's part.
        h.tutorialFocus.RaycastTarget = false;
        // Comes after the focus image, so the outlines are drawn on top of it and are not darkened
        // by it.
        h.tutorialFocusOutlines = UiKit.Fill(root.Transform, "Outlines").RectTransform;
    }

    [UiTemplate(FOLDER + "TutorialInputBlockerControl.prefab", typeof(TutorialControls), nameof(TutorialControls.tutorialInputBlockerTemplate))]
    private static void BuildBlocker(SceneObject root)
    {
        Stretch(root);
        var b = root.AddComponent<TutorialInputBlockerControl>();
        b.rootContent = root.RectTransform;
        var blockers = UiKit.Fill(root.Transform, "Blockers");
        b.blockersContent = blockers.RectTransform;
        // Each blocker fills the screen from one side up to its offset: top from the top edge, bottom from the
        // bottom edge, left and right from theirs, so together they frame the opening.
        b.topBlocker = Blocker(blockers.Transform, "Top", new Vector2(0, 1), new Vector2(1, 1));
        b.bottomBlocker = Blocker(blockers.Transform, "Bottom", new Vector2(0, 0), new Vector2(1, 0));
        b.leftBlocker = Blocker(blockers.Transform, "Left", new Vector2(0, 0), new Vector2(0, 1));
        b.rightBlocker = Blocker(blockers.Transform, "Right", new Vector2(1, 0), new Vector2(1, 1));
        // Only the group of blockers is switched off. The root with the control stays active, and
        // taps pass until the group is switched on.
        blockers.SetActive(false);
    }

    /// <summary>
    /// Anchors a strip to one screen edge with no thickness. For the top one, anchors (0, 1) and
    /// (1, 1) give the full width and a height of 0; setting OffsetMin.Y to -200 would then cover
    /// the top 200 units. No panel or icon is added, so the screen stays visible beneath.
    /// </summary>
    private static RectTransform Blocker(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax)
    {
        var obj = new SceneObject(name, parent, rectTransform: true);
        var rt = obj.RectTransform!;
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.OffsetMin = Vector2.Zero;
        rt.OffsetMax = Vector2.Zero;
        obj.AddComponent<InputOnlyGraphic>();
        return rt;
    }

    [UiTemplate(FOLDER + "TutorialClickCatcherControl.prefab", typeof(TutorialControls), nameof(TutorialControls.tutorialClickCatcherTemplate))]
    private static void BuildClickCatcher(SceneObject root)
    {
        Stretch(root);
        var c = root.AddComponent<TutorialClickCatcherControl>();
        var button = UiKit.Fill(root.Transform, "ClickCatcher");
        button.AddComponent<InputOnlyGraphic>();
        button.AddComponent<Vornel.Engine.UI.Button>();
        c.clickCatcher = button.AddComponent<ButtonController>();
        // The child is switched off, not the root, so the control itself stays active while
        // nothing catches taps.
        button.SetActive(false);
    }

    /// <summary>
    /// Builds two pieces under one control: the hand, and the arrow with its curve, line, tail and
    /// head. Both start hidden, and the pointer animation attached at the end receives the arrow's
    /// curve as the path.
    /// </summary>
    [UiTemplate(FOLDER + "TutorialPointerControl.prefab", typeof(TutorialControls), nameof(TutorialControls.tutorialPointerTemplate))]
    private static void BuildPointer(SceneObject root)
    {
        Stretch(root);
        var p = root.AddComponent<TutorialPointerControl>();
        // Only the Pointer child is hidden at first; this root stays active and marks the point of
        // touch.
        var pointerRoot = UiKit.Centered(root.Transform, "PointerRoot", UiKit.Center, Vector2.Zero, new Vector2(96, 96));
        p.pointerRoot = pointerRoot.Transform;
        // The root is where the finger touches: the hand lies beside the point, away from the target's middle
        // (the corner rule turns it outwards), so the figure it points at stays readable.
        var pointerObj = UiKit.Centered(pointerRoot.Transform, "Pointer", UiKit.Center, -Fingertip, new Vector2(96, 96));
        p.pointer = pointerObj;
        var hand = UiKit.Fill(pointerObj.Transform, "Hand");
        UiKit.Icon(hand, Hand);
        // Marks the drawn finger's tip. The pointer sits at minus Fingertip, (19, -34), and this
        // point at (-19, 34) within it, so the two cancel out and the tip lies exactly on
        // PointerRoot. Both use the same constant for that reason.
        p.fingertip = new SceneObject("Fingertip", hand.Transform, rectTransform: true).Transform;
        p.fingertip.LocalPosition = new Vector3(Fingertip, 0);
        pointerObj.SetActive(false);

        // Created after the hand, so it would cover it; the reordering at the end of this method
        // puts the hand back on top.
        var arrowObj = UiKit.Fill(root.Transform, "TutorialArrow");
        var arrow = arrowObj.AddComponent<TutorialArrow>();
        p.tutorialArrow = arrow;
        var curve = new SceneObject("Curve", arrowObj.Transform);
        arrow.mainCurve = curve.AddComponent<BezierPath>();
        // The tail point is added before the head point, which makes the curve run from tail to
        // head. The line's width curve relies on that direction. Both points start at zero, so the
        // curve has no length until they are moved.
        arrow.tailCurvePoint = arrow.mainCurve.AddPoint(Vector3.Zero);
        arrow.headCurvePoint = arrow.mainCurve.AddPoint(Vector3.Zero);
        var lineObj = UiKit.Fill(arrowObj.Transform, "Line");
        arrow.lineRenderer = lineObj.AddComponent<PolylineRenderer>();
        arrow.lineRenderer.Enabled = false; // positions only: the overlay draws the line
        arrow.lineRenderer.WidthMultiplier = 0f;
        // The line widens from 0.2 at the tail to 0.34 at the head, 0.27 halfway, each times the
        // multiplier. As the multiplier starts at 0, the line has no width until that is raised.
        arrow.lineRenderer.Width = Vornel.Engine.Animation.Curve.Linear(0f, 0.2f, 1f, 0.34f);
        // Links the curve to the line renderer; the UiPolyline below then reads the same renderer.
        // All three have to refer to the same objects, or the drawn line no longer follows the
        // curve.
        var follow = lineObj.AddComponent<PathPolyline>();
        follow.Path = arrow.mainCurve;
        follow.Line = arrow.lineRenderer;
        arrow.lineGraphic = lineObj.AddComponent<UiPolyline>();
        arrow.lineGraphic.Line = arrow.lineRenderer;
        arrow.lineGraphic.Color = Rim;
        arrow.lineGraphic.RaycastTarget = false;
        arrow.arrowTail = UiKit.Centered(arrowObj.Transform, "Tail", UiKit.Center, Vector2.Zero, new Vector2(36, 36)).Transform;
        // Given no position, so the tip of the tail is the centre of its dot, unlike the head's
        // tip, which is moved out to the point.
        arrow.tailTip = new SceneObject("TailTip", arrow.arrowTail, rectTransform: true).Transform;
        arrow.tailSprite = UiKit.Icon(UiKit.Fill(arrow.arrowTail, "Sprite"), Dot, Rim);
        // The head's picture points along its positive x axis, so its tip lies 0.95 × 28 = 26.6
        // units right of the centre. A change to this size of 56 also needs the 28 below changed.
        arrow.arrowHead = UiKit.Centered(arrowObj.Transform, "Head", UiKit.Center, Vector2.Zero, new Vector2(56, 56)).Transform;
        arrow.headTip = new SceneObject("HeadTip", arrow.arrowHead, rectTransform: true).Transform;
        // The point of the drawn head (its x of 0.95 in a half-size of 28).
        arrow.headTip.LocalPosition = new Vector3(0.95f * 28, 0, 0);
        arrow.headSprite = UiKit.Icon(UiKit.Fill(arrow.arrowHead, "Sprite"), Head, Rim);
        // The sprites are switched off separately from the arrow object, so activating that object
        // alone shows neither end; each sprite has to be enabled as well.
        arrow.tailSprite.Enabled = arrow.headSprite.Enabled = false;
        arrowObj.SetActive(false);
        // Over the arrow: the hand drags along it.
        pointerRoot.Transform.SetAsLastSibling();
        (p.pointerAnimation, p.followCursor) = TutorialPointerAnimation.Attach(root, arrow.mainCurve);
    }

    [UiTemplate(FOLDER + "TutorialInfoControl.prefab", typeof(TutorialControls), nameof(TutorialControls.tutorialInfoTemplate))]
    private static void BuildInfo(SceneObject root)
    {
        Stretch(root);
        var info = root.AddComponent<TutorialInfoControl>();
        var box = UiKit.Centered(root.Transform, "MessageContent", UiKit.Center, Vector2.Zero, new Vector2(520, 180));
        info.messageContent = box.RectTransform;
        UiKit.Panel(box, Night);
        // The inset of 22 leaves 476 × 136 units of the box for the text, which wraps at that
        // width.
        info.text = UiKit.Label(UiKit.Inset(box.Transform, "Text", 22), "", 26, Palette.Text, TextAlignment.TopLeft);
        info.text.WordWrap = true;
        info.tapToContinue = UiKit.Layered(UiKit.Centered(box.Transform, "Tap", UiKit.Bottom, new Vector2(0, 22), new Vector2(480, 30)), "", 20, Palette.DimText);
        // Hides the box but leaves the root and its control active.
        box.SetActive(false);
    }

    [UiTemplate(FOLDER + "TutorialZoomInfoControl.prefab", typeof(TutorialControls), nameof(TutorialControls.tutorialZoomInfoTemplate))]
    private static void BuildZoomInfo(SceneObject root)
    {
        Stretch(root);
        var z = root.AddComponent<TutorialZoomInfoControl>();
        // The sides are 520 wide and centred at -300 and 300, so they cover x -560 to -40 and 40
        // to 560. That leaves 80 units free in the middle and stays within the canvas's half-width
        // of 640.
        var all = UiKit.Fill(root.Transform, "AllContent");
        z.allContent = all.RectTransform;
        (z.leftContent, z.leftText, z.leftTapToContinue, z.leftImage) = ZoomSide(all.Transform, "LeftContent", -300);
        (z.rightContent, z.rightText, z.rightTapToContinue, z.rightImage) = ZoomSide(all.Transform, "RightContent", 300);
        all.SetActive(false);
    }

    /// <summary>
    /// Builds one side and returns its parts by position: box, text, tap label, picture. The caller
    /// unpacks them in this order into the left or right fields, so the order must match in both
    /// places.
    /// </summary>
    private static (RectTransform, TextLabel, LayeredTextControl, Image) ZoomSide(Transform parent, string name, float x)
    {
        var box = UiKit.Centered(parent, name, UiKit.Center, new Vector2(x, 0), new Vector2(520, 240));
        UiKit.Panel(box, Night);
        var image = UiKit.Icon(UiKit.Centered(box.Transform, "Image", UiKit.Left, new Vector2(80, 10), new Vector2(120, 120)), HubArt.Star);
        // Measured from the box's left edge, the picture covers 20 to 140 and the text 185 to 505
        // of the 520 units, so they never meet.
        var text = UiKit.Label(UiKit.Centered(box.Transform, "Text", UiKit.Right, new Vector2(-175, 10), new Vector2(320, 180)), "", 24, Palette.Text, TextAlignment.TopLeft);
        text.WordWrap = true;
        var tap = UiKit.Layered(UiKit.Centered(box.Transform, "Tap", UiKit.Bottom, new Vector2(0, 22), new Vector2(480, 28)), "", 20, Palette.DimText);
        return (box.RectTransform!, text, tap, image);
    }

    /// <summary>
    /// The root is not stretched here, and it is the root itself that starts switched off, so the
    /// control on it is inactive too until the root is activated.
    /// </summary>
    [UiTemplate(FOLDER + "TutorialGroundTargetControl.prefab", typeof(TutorialControls), nameof(TutorialControls.tutorialGroundTargetTemplate))]
    private static void BuildGroundTarget(SceneObject root)
    {
        var g = root.AddComponent<TutorialGroundTargetControl>();
        // The size comes from the control's own constant, so the drawn target and the control's
        // figure cannot drift apart.
        var target = UiKit.Centered(root.Transform, "Target", UiKit.Center, Vector2.Zero, new Vector2(TutorialGroundTargetControl.SIZE, TutorialGroundTargetControl.SIZE));
        UiKit.Icon(target, Dot, new Color(Rim.R, Rim.G, Rim.B, 0.45f)).RaycastTarget = false;
        g.target = target.RectTransform;
        root.SetActive(false);
    }

    // ---- the overlay's drawn pieces

    /// <summary>The drawn finger's tip in the hand's 96-unit square.</summary>
    public static readonly Vector2 Fingertip = new(-19, 34);

    /// <summary>
    /// A gloved hand pointing up and to the left: the way the hand's corner rule expects it, which turns and mirrors
    /// it so that it lies outside its target.
    /// </summary>
    public static Sprite Hand => Drawn("tutorial_hand_left", c =>
    {
        var glove = new Color(0.98f, 0.97f, 0.94f);
        var outline = new Color(0.12f, 0.12f, 0.16f);
        // Fingertip follows from these numbers: the finger's end at (0, 0.46), turned by 0.5
        // radians and moved by (-0.18, 0.3), lands near (-0.40, 0.70), and times the half-size of
        // 48 that is about (-19, 34). Changing the finger means working out Fingertip again.
        var finger = SpritePainter.Moved(SpritePainter.Rotated(SpritePainter.RoundBox(0, 0, 0.13f, 0.46f, 0.13f), 0.5f), -0.18f, 0.3f);
        var palm = SpritePainter.Moved(SpritePainter.Rotated(SpritePainter.RoundBox(0, 0, 0.36f, 0.34f, 0.2f), 0.5f), 0.12f, -0.28f);
        var hand = SpritePainter.Union(finger, palm);
        // Taking 0.06 off the distance grows the shape by that much all round. It is filled first,
        // and the glove painted over it leaves only the dark edge, nearly 3 units wide at the
        // hand's size of 96.
        c.Fill((x, y) => hand(x, y) - 0.06f, outline);
        c.Fill(hand, glove);
    });

    /// <summary>
    /// Painted white so that the colour given to the icon decides the result: solid gold for the
    /// arrow's tail, translucent gold for the ground target.
    /// </summary>
    private static Sprite Dot => Drawn("tutorial_dot", c => c.Fill(SpritePainter.Circle(0, 0, 0.9f), Color.White));

    /// <summary>
    /// The first corner, at x 0.95, is the point of the arrow; HeadTip in BuildPointer is placed
    /// from the same number.
    /// </summary>
    private static Sprite Head => Drawn("tutorial_arrow_head", c =>
        c.Fill(SpritePainter.Polygon((0.95f, 0f), (-0.7f, 0.8f), (-0.7f, -0.8f)), Color.White));

    /// <summary>
    /// Shapes are given as fractions of half the square, so the 128 here does not affect positions
    /// worked out from them. Each drawing passes a name of its own.
    /// </summary>
    private static Sprite Drawn(string name, Action<SpritePainter> paint) => UiSprites.Painted("scripted:" + name, name, 128, paint);
}
