/*
 * Builds the campaign map's window in code: backgrounds, a fixed set of mission nodes with their
 * links, the cursor, the detail window, the locked panel and the navigation buttons. Build is
 * registered under TemplatePath and hands the parts to the map's fields, calling a helper for each
 * kind of part; map pictures, links, badges and the locked panel start inactive. The cursor and
 * detail graphs are registered under their own paths, the cursor's being loaded in Cursor. The
 * sprites drawn at the end are white and take their colour from the image that shows them.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Campaign;

using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

// The campaign map's template: the map picture over the whole window, the nodes on the left two thirds, the
// detail window on the right, the locked panel in the middle.
partial class MissionsMapControl
{
    public const string TemplatePath = "UI/Prefabs/Missions/MissionsMapControl.prefab";
    public const string CURSOR_GRAPH = "UI/Anim/MissionsCursor";
    public const string DETAIL_GRAPH = "UI/Anim/MissionDetail";

    /// <summary>The template holds as many nodes as the largest campaign has missions.</summary>
    public const int NODES = 10;

    /// <summary>
    /// Backs the locked panel; the ground behind the whole map uses Palette.Backdrop instead.
    /// </summary>
    private static readonly Color Backdrop = new(0.06f, 0.08f, 0.12f, 0.9f);

    /// <summary>The map's template, which the PvE tab clones.</summary>
    public static MissionsMapControl Template() => TemplateOf<MissionsMapControl>(Templates.Find(TemplatePath)!);

    /// <summary>
    /// Siblings created later are drawn over earlier ones, so the order of the steps is the order
    /// of the layers: ground, map pictures, darkening, border, nodes, details, locked panel and
    /// buttons. Moving a step changes what covers what.
    /// </summary>
    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        var rt = root.RectTransform!;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        var map = root.AddComponent<MissionsMapControl>();
        UITemplates.AddTransition(root, popup: false);
        // The ground takes the pointer over the whole window, while the map pictures above it are
        // set to let it through.
        UiKit.Panel(UiKit.Fill(root.Transform, "Ground"), Palette.Backdrop, rounded: false).RaycastTarget = true;
        map.forestMapBg = Background(root.Transform, "forest");
        map.winterMapBg = Background(root.Transform, "winter");
        map.urbanMapBg = Background(root.Transform, "urban");
        map.desertMapBg = Background(root.Transform, "desert");
        // Black at 60 %, placed after the pictures and before the nodes, so it darkens the map but
        // not the pins.
        map.darkBackground = UiKit.Panel(UiKit.Fill(root.Transform, "DarkBackground"), new Color(0, 0, 0, 0.6f), rounded: false);
        var vip = UiKit.Inset(root.Transform, "VipBorder", 4);
        map.vipBorder = UiKit.Panel(vip, new Color(Palette.Gold.R, Palette.Gold.G, Palette.Gold.B, 0.9f));
        vip.SetActive(false);
        // Replaces the sprite the panel came with, so this has to follow the UiKit.Panel call. The
        // frame is white and turns gold through the panel's colour.
        map.vipBorder.Sprite = Frame;

        // Drawn at 86 %, so the tenth node of a campaign stays clear of the arrow and the detail window.
        var nodes = UiKit.At(root.Transform, "MapItemsContent", new Vector2(0, 0), new Vector2(24, 80), new Vector2(900, 560));
        // Scales everything inside, so positions and sizes in the content stay in unscaled units:
        // the 900 by 560 area covers 774 by about 482, and an 84 wide node about 72.
        nodes.RectTransform!.LocalScale = new Vector3(0.86f, 0.86f, 1);
        map.mapItemsContent = nodes.RectTransform;
        // The array index is the node's place in order, and object names count from one: items[0]
        // is "MapItem1".
        var items = new MissionsMapItemControl[NODES];
        for (var i = 0; i < NODES; i++)
            items[i] = Node(nodes.Transform, i);
        map.mapItems = items;
        map.selectableGroup = nodes.AddComponent<SelectableObjectControlGroup>();
        // Created after the nodes under the same parent, so the cursor covers the pins and shares
        // their coordinates and scale.
        map.cursor = Cursor(nodes.Transform);

        // Under the hub's bar, which stays over the map with the mission lives.
        var details = UiKit.At(root.Transform, "MissionDetailsContent", new Vector2(1, 0), new Vector2(-14, 14), new Vector2(380, 600));
        map.missionDetailsContent = details.RectTransform;
        map.missionDetailControl = MissionDetailControl.Build(details);

        // Locked gets the map as well because it fills several of its fields besides returning the
        // panel's rect.
        map.lockedContent = Locked(root.Transform, map);
        // The label is looked up while the template is being built, so ScreenContext.Root has to
        // exist by then.
        map.backButton = UiKit.Button(root.Transform, "BackButton", new Vector2(0, 0), new Vector2(84, 40), new Vector2(140, 52), Palette.PanelDark,
            ScreenContext.Root.Texts.Text("back", "Back"), 24);
        map.leftArrow = Arrow(root.Transform, "LeftArrow", UiKit.Left, new Vector2(40, 0), "<");
        // The detail window takes 380 plus a margin of 14, so 394 from the right edge; an offset
        // of 410 keeps the arrow 16 clear of it.
        map.rightArrow = Arrow(root.Transform, "RightArrow", UiKit.Right, new Vector2(-410, 0), ">");
    }

    /// <summary>
    /// The name gives both the object and the picture: "forest" becomes "forestMapBg" and loads
    /// "img_global_map_forest". The object starts inactive, so a fresh template shows the plain
    /// ground until a map is switched on.
    /// </summary>
    private static Image Background(Transform parent, string mapName)
    {
        var obj = UiKit.Fill(parent, mapName + "MapBg");
        var image = obj.AddComponent<Image>();
        image.Sprite = UI.GetSprite("img_global_map_" + mapName, UI.SpriteCategory.Image);
        image.RaycastTarget = false;
        obj.SetActive(false);
        return image;
    }

    private static ButtonController Arrow(Transform parent, string name, Vector2 anchor, Vector2 at, string label)
    {
        var button = UiKit.Button(parent, name, anchor, at, new Vector2(64, 110), new Color(0.09f, 0.12f, 0.19f, 0.85f), label, 44);
        return button;
    }

    private static MissionsMapItemControl Node(Transform parent, int index)
    {
        var obj = UiKit.At(parent, "MapItem" + (index + 1), Vector2.Zero, Vector2.Zero, new Vector2(84, 84));
        // With the anchor in the parent's lower left corner and the pivot in the middle, a node's
        // position is the centre of its pin measured from that corner.
        obj.RectTransform!.Pivot = new Vector2(0.5f, 0.5f);
        var node = obj.AddComponent<MissionsMapItemControl>();
        // The links first, so every pin covers the links that meet it.
        node.lines = new[] { Link(obj.Transform, 0), Link(obj.Transform, 1) };
        // Created before the disc and larger than it, 104 against 78, so the selection ring shows
        // around the pin while the disc covers its middle.
        node.selectedCircle = UiKit.Icon(UiKit.Centered(obj.Transform, "SelectedCircle", UiKit.Center, Vector2.Zero, new Vector2(104, 104)), Ring, Palette.Gold);
        node.circle = UiKit.Icon(UiKit.Centered(obj.Transform, "Circle", UiKit.Center, Vector2.Zero, new Vector2(78, 78)), HubArt.Disc);
        node.missionIndex = UiKit.Layered(UiKit.Fill(obj.Transform, "MissionIndex"), "", 32, Color.White);
        var stars = UiKit.Centered(obj.Transform, "StarsRect", UiKit.Bottom, new Vector2(0, -10), new Vector2(90, 28));
        node.starsRect = stars.RectTransform;
        UiKit.Panel(stars, new Color(0.05f, 0.07f, 0.11f, 0.8f));
        node.stars = new Image[3];
        // The offsets are -27, 0 and 27; with stars 24 wide that leaves gaps of 3 and a total of
        // 78 inside the 90 wide plate.
        for (var s = 0; s < 3; s++)
            node.stars[s] = UiKit.Icon(UiKit.Centered(stars.Transform, "Star" + s, UiKit.Center, new Vector2((s - 1) * 27, 0), new Vector2(24, 24)), HubArt.Star, Palette.Gold);
        // Only created and stored here; the stars above start in plain gold without it.
        node.unplayableMissionMat = new Material(BuiltInShaders.UiGrey, "UnplayedStar") { Color = new Color(1, 1, 1, 0.55f) };
        node.lockImg = UiKit.Icon(UiKit.Centered(obj.Transform, "Lock", UiKit.Center, new Vector2(26, -26), new Vector2(30, 30)), HubArt.Lock);
        var badge = UiKit.Centered(obj.Transform, "NewUnit", UiKit.TopRight, new Vector2(10, 8), new Vector2(76, 30));
        UiKit.Panel(badge, Palette.Danger);
        node.newUnitContent = badge.RectTransform;
        node.newUnitText = UiKit.Layered(UiKit.Fill(badge.Transform, "Text"), "", 18, Color.White);
        var figure = UiKit.Centered(badge.Transform, "Image", UiKit.Center, new Vector2(0, 44), new Vector2(227, 227));
        // The picture is laid out at 227 and shown at a quarter, about 57 across, raised above the
        // badge's text.
        figure.RectTransform!.LocalScale = new Vector3(0.25f, 0.25f, 1);
        node.newUnitImage = figure.AddComponent<Image>();
        node.newUnitImage.PreserveAspect = true;
        // It has no sprite yet, so the image stays disabled even when the badge is switched on.
        node.newUnitImage.Enabled = false;
        badge.SetActive(false);
        node.coordinates = UiKit.Label(UiKit.Centered(obj.Transform, "Coordinates", UiKit.Bottom, new Vector2(0, -34), new Vector2(120, 20)), "", 14, Color.White);
        // The node's own object has no picture, so this graphic receives the pointer over the 84
        // by 84 area for the button components that follow.
        obj.AddComponent<InputOnlyGraphic>();
        obj.AddComponent<Vornel.Engine.UI.Button>();
        node.selectionButton = obj.AddComponent<ButtonController>();
        return node;
    }

    private static Image Link(Transform parent, int index)
    {
        var obj = UiKit.At(parent, "Line" + index, UiKit.Center, Vector2.Zero, new Vector2(100, 10));
        // The pivot at the left end keeps the start of the line on the node's centre, so a new
        // width or rotation moves only the far end.
        obj.RectTransform!.Pivot = new Vector2(0, 0.5f);
        var image = UiKit.Flat(obj, Color.White);
        image.Sprite = UiSprites.RoundedPanel;
        // Slicing keeps the rounded ends in shape when the line is made longer or shorter.
        image.Mode = ImageMode.Sliced;
        image.RaycastTarget = false;
        obj.SetActive(false);
        return image;
    }

    private static MissionsCursorControl Cursor(Transform parent)
    {
        var obj = UiKit.At(parent, "Cursor", Vector2.Zero, Vector2.Zero, new Vector2(52, 52));
        // The pivot is at the foot, so a position sets where the cursor stands, and the scale
        // clips shrink it towards that point and grow it from there.
        obj.RectTransform!.Pivot = new Vector2(0.5f, 0f);
        var cursor = obj.AddComponent<MissionsCursorControl>();
        cursor.cursor = obj.RectTransform;
        cursor.cursorImage = UiKit.Icon(UiKit.Fill(obj.Transform, "CursorImage"), HubArt.Disc);
        cursor.animator = obj.AddComponent<StateAnimator>();
        // The graph's tracks have an empty path and scale the animator's own object, so the cursor
        // image follows as its child.
        cursor.animator.Graph = AnimationAssets.LoadGraph(CURSOR_GRAPH);
        return cursor;
    }

    private static RectTransform Locked(Transform parent, MissionsMapControl map)
    {
        // Placed by its centre, 460 from the left edge; being 720 wide, it spans 100 to 820.
        var panel = UiKit.Centered(parent, "LockedContent", UiKit.Left, new Vector2(460, -30), new Vector2(720, 440));
        UiKit.Panel(panel, Backdrop);
        var picture = UiKit.Centered(panel.Transform, "MapImage", UiKit.TopLeft, new Vector2(180, -140), new Vector2(300, 170));
        map.mapImage = picture.AddComponent<Image>();
        map.mapImage.RaycastTarget = false;
        UiKit.Icon(UiKit.Centered(picture.Transform, "Lock", UiKit.Center, Vector2.Zero, new Vector2(84, 84)), HubArt.Lock);
        // The picture spans 30 to 330, so the title and the description start at 350 and end at
        // 700, within the panel's 720.
        map.campaignTitle = UiKit.Layered(UiKit.At(panel.Transform, "CampaignTitle", UiKit.TopLeft, new Vector2(350, -40), new Vector2(350, 60)),
            "", 38, Palette.Gold, TextAlignment.MiddleLeft);
        map.campaignDesc = UiKit.Layered(UiKit.At(panel.Transform, "CampaignDesc", UiKit.TopLeft, new Vector2(350, -104), new Vector2(350, 120)),
            "", 22, Palette.Text, TextAlignment.TopLeft);
        map.campaignDesc.enableWordWrapping = true;
        map.unlockRequirementTitle = UiKit.Label(UiKit.Centered(panel.Transform, "UnlockRequirementTitle", UiKit.Top, new Vector2(0, -280), new Vector2(660, 40)),
            "", 28, Palette.DimText);
        // The two requirement plates stand side by side: the stars reach from -260 to -20 around
        // the middle and the mission from -10 to 290, a gap of 10.
        var stars = UiKit.Centered(panel.Transform, "RequiredStars", UiKit.Top, new Vector2(-140, -340), new Vector2(240, 54));
        UiKit.Panel(stars, Palette.PanelDark);
        UiKit.Icon(UiKit.At(stars.Transform, "Star", UiKit.Left, new Vector2(10, 0), new Vector2(40, 40)), HubArt.Star, Palette.Gold);
        map.requiredStarsCount = UiKit.Layered(UiKit.At(stars.Transform, "Count", UiKit.Left, new Vector2(60, 0), new Vector2(170, 50)), "", 32,
            Color.White, TextAlignment.MiddleLeft);
        var mission = UiKit.Centered(panel.Transform, "RequiredMission", UiKit.Top, new Vector2(140, -340), new Vector2(300, 54));
        UiKit.Panel(mission, Palette.PanelDark);
        map.requiredMissionText = UiKit.Layered(UiKit.Inset(mission.Transform, "Text", 8), "", 22, Color.White);
        // One title material per landscape is prepared here and stored on the map; the title
        // itself is not given any of them at this point.
        map.forestMat = TitleLook("CampaignTitleForest", new Color(0.16f, 0.4f, 0.14f));
        map.urbanMat = TitleLook("CampaignTitleUrban", new Color(0.3f, 0.32f, 0.36f));
        map.winterMat = TitleLook("CampaignTitleWinter", new Color(0.3f, 0.5f, 0.72f));
        map.desertMat = TitleLook("CampaignTitleDesert", new Color(0.62f, 0.42f, 0.16f));
        panel.SetActive(false);
        return panel.RectTransform!;
    }

    /// <summary>
    /// Creates a new material on each call, so the four titles share the outline width but keep
    /// separate colours.
    /// </summary>
    private static FontMaterial TitleLook(string name, Color outline)
    {
        var material = FontMaterial.Create(name);
        material.OutlineWidth = 0.3f;
        material.OutlineColor = outline;
        return material;
    }

    /// <summary>
    /// The graph has no parameters, and no transition leads into the two scale states, so they have
    /// to be started by state name. They then leave by themselves: down ends in Hidden, up in Idle.
    /// </summary>
    [UiGraph(CURSOR_GRAPH)]
    private static AnimationGraph CursorGraph()
    {
        // Hidden holds scale 0 after this clip, so the cursor stays out of sight until the up clip
        // grows it from 0 past 1.15 to 1.
        var down = new AnimationClip(MissionsCursorControl.SCALE_DOWN, [new VectorTrack("", VectorProperty.LocalScale,
            new Curve((0, 1f), (0.15f, 0f)), new Curve((0, 1f), (0.15f, 0f)), Curve.Constant(1))], length: 0.15f);
        var up = new AnimationClip(MissionsCursorControl.SCALE_UP, [new VectorTrack("", VectorProperty.LocalScale,
            new Curve(CurveMode.Smooth, (0, 0f), (0.15f, 1.15f), (0.25f, 1f)), new Curve(CurveMode.Smooth, (0, 0f), (0.15f, 1.15f), (0.25f, 1f)), Curve.Constant(1))], length: 0.25f);
        return new AnimationGraph("MissionsCursor", new[]
        {
            new GraphLayer("Base", "Idle", new[]
            {
                new GraphState("Idle"), // at rest nothing is animated
                new GraphState(MissionsCursorControl.SCALE_DOWN, down, transitions: [new GraphTransition("Hidden", 1f, 0f, [])]),
                new GraphState("Hidden", new AnimationClip("CursorHidden", [new VectorTrack("", VectorProperty.LocalScale, Curve.Constant(0), Curve.Constant(0), Curve.Constant(1))], length: 0.01f)),
                new GraphState(MissionsCursorControl.SCALE_UP, up, transitions: [new GraphTransition("Idle", 1f, 0f, [])]),
            }),
        });
    }

    /// <summary>
    /// The Change state can enter itself, so a trigger during the 0.2 s fade starts it again from
    /// alpha 0.3. Without a new trigger it falls back to Rest when the clip ends. The alpha track's
    /// empty path needs a CanvasGroup on the animator's own object.
    /// </summary>
    [UiGraph(DETAIL_GRAPH)]
    private static AnimationGraph DetailGraph()
    {
        var change = new AnimationClip(MissionDetailControl.CHANGE, [new FloatTrack("", "CanvasGroup.alpha", new Curve((0, 0.3f), (0.2f, 1f)))], length: 0.2f);
        // The fade's last frame falls short of its end, or past it on a slow frame: the rest holds the panel opaque.
        var rest = new AnimationClip("Rest", [new FloatTrack("", "CanvasGroup.alpha", Curve.Constant(1f))], length: 0.01f);
        return new AnimationGraph("MissionDetail", new[]
        {
            new GraphLayer("Base", "Rest", new[]
            {
                new GraphState("Rest", rest, transitions: [new GraphTransition(MissionDetailControl.CHANGE, new Condition(MissionDetailControl.CHANGE, ConditionOp.If))]),
                new GraphState(MissionDetailControl.CHANGE, change, transitions:
                [
                    new GraphTransition(MissionDetailControl.CHANGE, new Condition(MissionDetailControl.CHANGE, ConditionOp.If)),
                    new GraphTransition("Rest", 1f, 0f, []),
                ]),
            }),
        }, new[] { new GraphParameter(MissionDetailControl.CHANGE, ParameterKind.Trigger) });
    }

    private static Sprite Ring => Drawn("missions_ring", 128, c => c.Fill(SpritePainter.Ring(0, 0, 0.86f, 0.08f), Color.White));

    /// <summary>The VIP frame: a gold border drawn as a nine-sliced sprite.</summary>
    private static Sprite Frame => Framed();

    /// <summary>
    /// Subtracting the smaller rounded box from the larger leaves just the band between them.
    /// Borders of 20 on a 64 pixel texture leave a middle of 24 to stretch, so the corners keep
    /// their shape at window size.
    /// </summary>
    private static Sprite Framed() => UiSprites.Get("campaign:vip_frame", static () =>
    {
        var texture = new Texture2D(64, 64, "missions_vip_frame");
        new SpritePainter(texture).Fill(SpritePainter.Subtract(SpritePainter.RoundBox(0, 0, 0.98f, 0.98f, 0.3f),
            SpritePainter.RoundBox(0, 0, 0.78f, 0.78f, 0.2f)), Color.White);
        // Has to follow the painting, so that the finished pixels are what the sprite shows.
        texture.Apply();
        return new Sprite(texture.Name, texture, new Vornel.Engine.Objects.Rect(0, 0, 64, 64), new Vector4(20), new Vector2(0.5f), 100f);
    });

    /// <summary>
    /// The "campaign:" prefix keeps these keys apart from the "scripted:" ones of the objectives
    /// panel, even if two drawings had the same name.
    /// </summary>
    private static Sprite Drawn(string name, int size, Action<SpritePainter> paint) => UiSprites.Painted("campaign:" + name, name, size, paint);
}
