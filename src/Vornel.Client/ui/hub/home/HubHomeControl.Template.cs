/*
 * Builds the home tab's object tree in code and hands its parts to the controls that run them.
 * Build is the entry: it puts the carousel on a padded stage and the other tiles on an inner area
 * raised above the upgrade slots, and stores each tile in a field of HubHomeControl. The tile
 * builders use Place for the rectangle and mostly Face for panel, icon, title and button, then add
 * children of their own. Some children are found again by name, such as Content/Icon, so names and
 * build order matter. Texts start empty and are filled by the controls.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Scripted;
using Vornel.Client.Ui.Framework;

// The home tab's layout: the carousel on the left over the whole height; quick match over the campaign in the
// middle, the event, the daily goals and the free packs (or the video in their place) on the right. The middle and
// right columns stand above the upgrade slots' row, which rises from the tab bar into the content's right part.
public partial class HubHomeControl
{
    public const string TemplatePath = HubTabHostControl.TAB_FOLDER + "HubHomeControl.prefab";

    /// <summary>
    /// Space between neighbouring tiles in layout units. Place takes half of it from each side, so
    /// two tiles that share an edge end up 10 apart.
    /// </summary>
    private const float GAP = 10;

    /// <summary>The slots drawn in the free-pack tile: two, plus an alliance's extra ones, or as many as packs wait.</summary>
    public const int FREE_SLOTS = 5;

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        root.Name = nameof(HubHomeControl);
        UiKit.Fill(root.RectTransform!);
        var stage = UiKit.Inset(root.Transform, "Stage", 16);
        var upper = UiKit.Fill(stage.Transform, "AboveSlots");
        // CLEARANCE is measured from outside the stage, which is already inset by 16, so the 16 is
        // taken off again. If the stage's inset changes, this number must change with it.
        upper.RectTransform!.OffsetMin = new Vector2(0, HubUpgradeSlotsControl.CLEARANCE - 16);
        var home = root.AddComponent<HubHomeControl>();

        home.featureButton = Feature(stage);
        home.pvpButton = Tile<HubHomePvpControl>(upper, "PvpButton", 0.42f, 0.45f, 0.71f, 1, Palette.Play, "quickmatch", 32, HubArt.TabIcon(HubControl.Tab.Pvp));
        // Needed before QuickMatchFaces, which moves this caption into the regular face and uses
        // the field without a null check.
        home.pvpButton.description = Caption(home.pvpButton.SceneObject, 20, Palette.DarkText);
        QuickMatchFaces(home.pvpButton);
        home.pveButton = Pve(upper);
        TutorialUIObject.Register(home.pveButton.button!, "HomePveButton");
        home.eventButton = Event(upper);
        home.dailyButton = Daily(upper);
        home.freeButton = Free(upper);

        // The same rectangle as the free-pack tile's, 0.71 to 1 across and 0 to 0.33 up. The two
        // take turns in it: this one starts inactive, and UpdateFreePackAndVideoButtons then keeps
        // exactly one of them active.
        var video = Place(upper, "VideoButton", 0.71f, 0, 1, 0.33f);
        var (button, text) = Face(video, Palette.GemBlue.WithAlpha(0.9f), 24, HubArt.Gem, row: true);
        var videoControl = video.AddComponent<HubHomeVideoControl>();
        videoControl.button = button;
        videoControl.text = text;
        home.videoButton = videoControl;
        video.SetActive(false);

        UITemplates.AddTransition(root, popup: false);
    }

    // The quick-match face (its icon, title and map, with the modes' icon and the factions' in its upper corners)
    // and the season face that takes its place in the Zorv edition.
    private static void QuickMatchFaces(HubHomePvpControl tile)
    {
        // Content is the child in which Face put the icon and title. Taken as the regular face, it
        // can be turned on and off as a whole; the caption, made directly under the tile, is moved
        // into it so that it hides with the rest.
        var regular = tile.SceneObject.Transform.Find("Content")!.SceneObject;
        tile.description!.SceneObject.Transform.SetParent(regular.Transform, keepWorldPose: false);
        tile.regularContent = regular;
        Engine.UI.Image Corner(string name, Vector2 anchor, Vector2 position)
        {
            var image = UiKit.Icon(UiKit.Centered(regular.Transform, name, anchor, position, new Vector2(52, 52)), HubArt.Disc);
            image.RaycastTarget = false;
            return image;
        }
        tile.modeImage = Corner("ModeImage", UiKit.TopLeft, new Vector2(40, -40));
        tile.factionImage = Corner("FactionImage", UiKit.TopRight, new Vector2(-40, -40));
        var season = UiKit.Fill(tile.SceneObject.Transform, "SeasonEndContent");
        UiKit.Icon(UiKit.Centered(season.Transform, "Badge", UiKit.Center, new Vector2(0, 40), new Vector2(120, 120)), HubArt.Star);
        tile.seasonEndTitle = UiKit.Layered(UiKit.Centered(season.Transform, "SeasonEndTitle", UiKit.Bottom, new Vector2(0, 76), new Vector2(300, 40)),
            "", 28, Color.White);
        tile.seasonEndDescription = UiKit.Layered(UiKit.Centered(season.Transform, "SeasonEndDescription", UiKit.Bottom, new Vector2(0, 34),
            new Vector2(300, 30)), "", 20, Palette.DarkText);
        season.SetActive(false);
        tile.seasonEndContent = season;
    }

    // A line of text along the foot of a tile, under its title.
    private static LayeredTextControl Caption(SceneObject tile, float fontSize, Color color)
    {
        // The band from 0.04 to 0.17 of the height ends where Face puts the lower edge of a title
        // in a tile that is not a row, so the two meet without overlapping.
        var obj = UiKit.Fill(tile.Transform, "Description");
        obj.RectTransform!.AnchorMin = new Vector2(0, 0.04f);
        obj.RectTransform.AnchorMax = new Vector2(1, 0.17f);
        return UiKit.Layered(obj, "", fontSize, color);
    }

    // The carousel: the slide's picture over its title and description, a line per slide along the foot.
    private static HubHomeFeatureControl Feature(SceneObject stage)
    {
        var obj = Place(stage, "FeatureButton", 0, 0, 0.42f, 1);
        var image = UiKit.Flat(obj, Palette.Panel);
        image.Sprite = HubArt.Tile("home", Color.White);
        image.Mode = ImageMode.Sliced;
        obj.AddComponent<Engine.UI.Button>();
        var tile = obj.AddComponent<HubHomeFeatureControl>();
        var frame = UiKit.Fill(obj.Transform, "Picture");
        frame.RectTransform!.AnchorMin = new Vector2(0, 0.36f);
        frame.RectTransform.OffsetMin = new Vector2(14, 0);
        frame.RectTransform.OffsetMax = new Vector2(-14, -14);
        UiKit.Panel(frame, Palette.PanelDark);
        // Two pictures share the frame: the offer's sprite, inset by 24, and the news texture,
        // which fills it. The news one starts inactive, and HubHomeFeatureControl swaps them as
        // the slides turn.
        tile.featureImg = UiKit.Icon(UiKit.Inset(frame.Transform, "FeatureImg", 24), HubArt.TabIcon(HubControl.Tab.Store));
        var news = UiKit.Fill(frame.Transform, "NewsImage").AddComponent<RawImage>();
        news.RaycastTarget = false;
        news.SceneObject.SetActive(false);
        tile.newsImage = news;
        var titleObj = UiKit.Fill(obj.Transform, "Title");
        titleObj.RectTransform!.AnchorMin = new Vector2(0, 0.25f);
        titleObj.RectTransform.AnchorMax = new Vector2(1, 0.35f);
        titleObj.RectTransform.OffsetMin = new Vector2(14, 0);
        titleObj.RectTransform.OffsetMax = new Vector2(-14, 0);
        tile.title = UiKit.Layered(titleObj, "", 26, Palette.Gold, TextAlignment.MiddleLeft);
        var descObj = UiKit.Fill(obj.Transform, "Description");
        descObj.RectTransform!.AnchorMin = new Vector2(0, 0.07f);
        descObj.RectTransform.AnchorMax = new Vector2(1, 0.25f);
        descObj.RectTransform.OffsetMin = new Vector2(14, 0);
        descObj.RectTransform.OffsetMax = new Vector2(-14, 0);
        // Rich text is on because offer descriptions carry colour tags from ColorTag. That is also
        // why SetNewsDisplay escapes a news text before putting it here.
        tile.description = UiKit.Text(descObj, "", 20, Palette.Text, TextAlignment.TopLeft, rich: true);
        tile.description.enableWordWrapping = true;
        // Three lines match the largest number of slides, MAX_OFFERS of 2 plus one news item. For
        // i = 0, 1 and 2 the centres lie at x = -74, 0 and 74, and a width of 64 leaves 10 between
        // them. Both lists are filled together, so one index means the same slide in each.
        for (var i = 0; i < 3; i++)
        {
            var line = UiKit.At(obj.Transform, "Line" + i, UiKit.Bottom, new Vector2((i - 1) * 74, 16), new Vector2(64, 8), UiKit.Center);
            tile.lines.Add(UiKit.Panel(line, Palette.Groove));
            var bar = UiKit.Bar(line.Transform, "Progress", UiKit.Center, Vector2.Zero, new Vector2(64, 8), Palette.Groove, Palette.Gold);
            tile.lineSliders.Add(bar.slider!);
            line.SetActive(false);
        }
        var button = obj.AddComponent<ButtonController>();
        button.mainImage = image;
        button.buttonLayerdText = tile.title;
        tile.button = button;
        return tile;
    }

    private static HubHomePveControl Pve(SceneObject upper)
    {
        var obj = Place(upper, "PveButton", 0.42f, 0, 0.71f, 0.45f);
        // The map sits on a child object, since Face looks for an Image on the tile itself and
        // would take this one as the panel. It is made before Content so that it comes earlier
        // among the children, behind the icon and title.
        var map = UiKit.Fill(obj.Transform, "MapImage").AddComponent<Image>();
        map.Color = new Color(0.6f, 0.75f, 1f, 0.5f);
        map.RaycastTarget = false;
        map.Enabled = false;
        var (button, title) = Face(obj, Palette.BlueBackground.WithAlpha(0.88f), 26, HubArt.TabIcon(HubControl.Tab.Pve), row: true);
        var tile = obj.AddComponent<HubHomePveControl>();
        tile.button = button;
        tile.title = title;
        tile.titleKey = "story";
        tile.mapImage = map;
        // Content/Icon is the path that Face creates. If either name changes there, the lookup
        // finds nothing and building the template fails here.
        tile.characterImage = obj.Transform.Find("Content/Icon")!.SceneObject.GetComponent<Image>();
        tile.description = Subline(obj, 19, Palette.Text);
        return tile;
    }

    private static HubHomeEventControl Event(SceneObject upper)
    {
        var obj = Place(upper, "EventButton", 0.71f, 0.66f, 1, 1);
        var (button, title) = Face(obj, Palette.Epic.WithAlpha(0.85f), 24, HubArt.Token, row: true);
        var tile = obj.AddComponent<HubHomeEventControl>();
        tile.button = button;
        tile.title = title;
        tile.buttonImg = button.mainImage;
        var icon = obj.Transform.Find("Content/Icon")!.SceneObject;
        tile.eventImage = icon.GetComponent<Image>();
        // The challenge picture copies the icon's parent and anchors so that it covers the same
        // area. It is a RawImage because a downloaded picture arrives as a texture, not a sprite.
        // It starts disabled, which leaves the icon in view.
        var picture = UiKit.Fill(icon.Transform.Parent!, "ChallengeImage");
        picture.RectTransform!.AnchorMin = icon.RectTransform!.AnchorMin;
        picture.RectTransform.AnchorMax = icon.RectTransform.AnchorMax;
        var raw = picture.AddComponent<RawImage>();
        raw.RaycastTarget = false;
        raw.Enabled = false;
        tile.challengeImage = raw;
        tile.eventTimer = Subline(obj, 19, Palette.Gold);
        tile.alertIcon = Badge(obj);
        // Made before the animator is attached, under the name HomeAnimations defines for it. It
        // covers the whole tile, so raycasts are off to leave presses to the tile.
        var glow = UiKit.Fill(obj.Transform, HomeAnimations.READY_GLOW);
        UiKit.Panel(glow, Palette.Gold.WithAlpha(0.18f)).RaycastTarget = false;
        glow.SetActive(false);
        tile.animator = HomeAnimations.Attach(obj, HomeAnimations.READY_GRAPH);
        return tile;
    }

    private static HubHomeDailyControl Daily(SceneObject upper)
    {
        var obj = Place(upper, "DailyButton", 0.71f, 0.33f, 1, 0.66f);
        var (button, title) = Face(obj, Palette.RedBackground, 24, HubArt.Star, row: true);
        var tile = obj.AddComponent<HubHomeDailyControl>();
        tile.button = button;
        tile.title = title;
        tile.titleKey = "your_goals";
        tile.image = obj.Transform.Find("Content/Icon")!.SceneObject.GetComponent<Image>();
        // The daily and achievement contents are two groups over the same area. The timer sits
        // inside the first so that it disappears with it, and the tile starts on the daily one.
        var daily = UiKit.Fill(obj.Transform, "DailyContent");
        tile.dailyContent = daily;
        var timer = UiKit.Fill(daily.Transform, "Timer");
        timer.RectTransform!.AnchorMin = new Vector2(0.34f, 0.08f);
        timer.RectTransform.AnchorMax = new Vector2(1, 0.45f);
        timer.RectTransform.OffsetMax = new Vector2(-8, 0);
        tile.dailyTimerText = UiKit.Label(timer, "", 19, Palette.Text, TextAlignment.MiddleLeft);
        tile.achievementContent = UiKit.Fill(obj.Transform, "AchievementContent");
        tile.achievementContent.SetActive(false);
        tile.alertIcon = Badge(obj);
        return tile;
    }

    private static HubHomeFreeControl Free(SceneObject upper)
    {
        var obj = Place(upper, "FreeButton", 0.71f, 0, 1, 0.33f);
        var image = UiKit.Flat(obj, Palette.PanelDark);
        image.Sprite = HubArt.Tile("home", Color.White);
        image.Mode = ImageMode.Sliced;
        obj.AddComponent<Engine.UI.Button>();
        var titleObj = UiKit.Fill(obj.Transform, "Title");
        titleObj.RectTransform!.AnchorMin = new Vector2(0, 0.62f);
        var title = UiKit.Layered(titleObj, "", 22, Color.White);
        var button = obj.AddComponent<ButtonController>();
        button.mainImage = image;
        button.buttonLayerdText = title;
        var tile = obj.AddComponent<HubHomeFreeControl>();
        tile.button = button;
        tile.title = title;
        tile.titleKey = "free";
        var row = UiKit.Fill(obj.Transform, "Slots");
        row.RectTransform!.AnchorMin = new Vector2(0, 0.3f);
        row.RectTransform.AnchorMax = new Vector2(1, 0.66f);
        // Three parallel arrays with one entry per slot: index i is the same slot in each, so they
        // must keep the same length and order.
        tile.freePacksRects = new SceneObject[FREE_SLOTS];
        tile.freePackImgs = new Image[FREE_SLOTS];
        tile.freePackAnimators = new Vornel.Engine.Animation.StateAnimator?[FREE_SLOTS];
        for (var i = 0; i < FREE_SLOTS; i++)
        {
            // Centres the row about x = 0: five slots get the offsets -116, -58, 0, 58 and 116,
            // with 8 between their 50-wide boxes. Dividing by 2f keeps the fraction, so an even
            // count would be centred too, at -29 and 29 for two.
            var slot = UiKit.Centered(row.Transform, "Slot" + i, UiKit.Center, new Vector2((i - (FREE_SLOTS - 1) / 2f) * 58, 0), new Vector2(50, 50));
            tile.freePacksRects[i] = slot;
            tile.freePackImgs[i] = UiKit.Icon(slot, HomeArt.Gift);
            tile.freePackAnimators[i] = HomeAnimations.Attach(slot, HomeAnimations.FREE_PACK_GRAPH);
        }
        var timer = UiKit.Fill(obj.Transform, "Timer");
        timer.RectTransform!.AnchorMax = new Vector2(1, 0.3f);
        tile.freePackTimer = UiKit.Layered(timer, "", 20, Color.White);
        // Gold while packs wait, white for the countdown.
        if ((tile.freePackTimer.topText?.Font ?? TextDefaults.DefaultFont) is { } font)
        {
            // Presets are found by the font's name plus a suffix. With neither a font on the label
            // nor a default font this block is skipped and both materials stay unset.
            tile.goldMat = FontMaterialPresets.Find(font, font.Name + " Yellow");
            tile.whiteMat = FontMaterialPresets.Find(font, font.Name + " White");
        }
        // One material instance serves both the tile and, through the button's desaturate field,
        // the whole disabled button, so changing its settings changes both.
        tile.desaturate = new Material(BuiltInShaders.UiGrey, "FreePackEmpty");
        // With no pack to open the tile cannot be pressed, and looks it.
        button.desaturate = tile.desaturate;
        if ((title.topText?.Font ?? TextDefaults.DefaultFont) is { } titleFont)
            button.textDisabled = FontMaterialPresets.Find(titleFont, titleFont.Name + " Gray");
        tile.vipTag = CompetitiveKit.Picture(obj.Transform, "VipTag", UiKit.TopLeft, new Vector2(28, -22), new Vector2(40, 30), HubArt.Token);
        tile.vipTag.SceneObject.SetActive(false);
        return tile;
    }

    // The red mark in a tile's top-right corner.
    private static Image Badge(SceneObject tile)
    {
        // Centred 14 in from the corner with a size of 34, the mark sticks out 3 past the tile's
        // top and right edges. The event and daily tiles keep the returned image to turn it on.
        var badge = UiKit.Icon(UiKit.Centered(tile.Transform, "AlertIcon", UiKit.TopRight, new Vector2(-14, -14), new Vector2(34, 34)), HubArt.Alert);
        badge.SceneObject.SetActive(false);
        return badge;
    }

    // The second line of a row tile, under its title and right of its icon.
    private static LayeredTextControl Subline(SceneObject tile, float fontSize, Color color)
    {
        var obj = UiKit.Fill(tile.Transform, "Subline");
        // Starts at 0.34 across, like a row title in Face, and ends at 0.45, just below that
        // title's lower edge of 0.48, so the two lines align and stay apart.
        obj.RectTransform!.AnchorMin = new Vector2(0.34f, 0.08f);
        obj.RectTransform.AnchorMax = new Vector2(1, 0.45f);
        obj.RectTransform.OffsetMax = new Vector2(-16, 0);
        return UiKit.Layered(obj, "", fontSize, color, TextAlignment.MiddleLeft);
    }

    private static T Tile<T>(SceneObject stage, string name, float x0, float y0, float x1, float y1, Color color,
        string titleKey, float fontSize, Sprite icon) where T : HubHomeTileControl, new()
    {
        var obj = Place(stage, name, x0, y0, x1, y1);
        var (button, title) = Face(obj, color, fontSize, icon);
        var tile = obj.AddComponent<T>();
        tile.button = button;
        tile.title = title;
        tile.titleKey = titleKey;
        return tile;
    }

    // A tile's rect as fractions of the stage, less half a gap on each side.
    private static SceneObject Place(SceneObject stage, string name, float x0, float y0, float x1, float y1)
    {
        var obj = UiKit.Fill(stage.Transform, name);
        var rt = obj.RectTransform!;
        // Anchors hold the fractions, so a tile scales with its parent, and the offsets cut 5 off
        // each side. In a parent 1000 wide, 0.42 to 0.71 runs from 425 to 705, and the neighbour
        // on the right begins at 715.
        rt.AnchorMin = new Vector2(x0, y0);
        rt.AnchorMax = new Vector2(x1, y1);
        rt.OffsetMin = new Vector2(GAP / 2, GAP / 2);
        rt.OffsetMax = new Vector2(-GAP / 2, -GAP / 2);
        return obj;
    }

    // A pressable tile face: a lit panel, an icon and a title: the icon in the upper part over the title along the
    // foot, or in a row tile the icon at the left and the title right of it in the upper half.
    private static (ButtonController button, LayeredTextControl title) Face(SceneObject obj, Color color, float fontSize, Sprite icon,
        bool row = false)
    {
        // Takes an Image already on the object, else makes one. The colour is set again on the
        // next line because an existing Image may have another.
        var image = obj.GetComponent<Image>() ?? UiKit.Flat(obj, color);
        image.Color = color;
        image.Sprite = HubArt.Tile("home", Color.White);
        image.Mode = ImageMode.Sliced;
        obj.AddComponent<Engine.UI.Button>();
        var content = UiKit.Fill(obj.Transform, "Content");
        var iconObj = UiKit.Fill(content.Transform, "Icon");
        var titleObj = UiKit.Fill(content.Transform, "Title");
        if (row)
        {
            // The icon ends at 0.31 and the title begins at 0.34, so they do not touch. The title
            // stays above 0.48 to leave the lower half to Subline or a timer.
            iconObj.RectTransform!.AnchorMin = new Vector2(0.03f, 0.12f);
            iconObj.RectTransform.AnchorMax = new Vector2(0.31f, 0.88f);
            titleObj.RectTransform!.AnchorMin = new Vector2(0.34f, 0.48f);
            titleObj.RectTransform.AnchorMax = new Vector2(1, 0.92f);
            titleObj.RectTransform.OffsetMax = new Vector2(-8, 0);
        }
        else
        {
            iconObj.RectTransform!.AnchorMin = new Vector2(0.2f, 0.38f);
            iconObj.RectTransform.AnchorMax = new Vector2(0.8f, 0.9f);
            titleObj.RectTransform!.AnchorMin = new Vector2(0, 0.17f);
            titleObj.RectTransform.AnchorMax = new Vector2(1, 0.38f);
            titleObj.RectTransform.OffsetMin = new Vector2(8, 0);
            titleObj.RectTransform.OffsetMax = new Vector2(-8, 0);
        }
        UiKit.Icon(iconObj, icon);
        var title = UiKit.Layered(titleObj, "", fontSize, Color.White, row ? TextAlignment.MiddleLeft : TextAlignment.MiddleCenter);
        var button = obj.AddComponent<ButtonController>();
        button.mainImage = image;
        button.buttonLayerdText = title;
        return (button, title);
    }
}
