using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;

namespace Vornel;

// The home tab's layout: the carousel on the left, quick match over the campaign in the middle, the event, the daily
// goals and the free packs (or the video in their place) on the right.
public partial class HubHomeControl
{
    public const string TemplatePath = HubTabHostControl.TAB_FOLDER + "HubHomeControl.prefab";

    private const float GAP = 10;

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        root.Name = nameof(HubHomeControl);
        UiKit.Fill(root.RectTransform!);
        var stage = UiKit.Inset(root.Transform, "Stage", 16);
        var home = root.AddComponent<HubHomeControl>();

        home.featureButton = Tile<HubHomeFeatureControl>(stage, "FeatureButton", 0, 0, 0.42f, 1, Palette.Panel, "tab_store", 34, HubArt.Star);
        home.pvpButton = Tile<HubHomePvpControl>(stage, "PvpButton", 0.42f, 0.45f, 0.71f, 1, Palette.Play, "quickmatch", 36, HubArt.TabIcon(HubControl.Tab.Pvp));
        var map = UiKit.Fill(home.pvpButton.SceneObject.Transform, "Description");
        map.RectTransform!.AnchorMin = new Vector2(0, 0.04f);
        map.RectTransform.AnchorMax = new Vector2(1, 0.16f);
        home.pvpButton.description = UiKit.Layered(map, "", 22, Palette.DarkText);
        home.pveButton = Tile<HubHomePveControl>(stage, "PveButton", 0.42f, 0, 0.71f, 0.45f, Palette.BlueBackground, "story", 30, HubArt.TabIcon(HubControl.Tab.Pve));
        TutorialUIObject.Register(home.pveButton.button!, "HomePveButton");
        home.eventButton = Tile<HubHomeEventControl>(stage, "EventButton", 0.71f, 0.66f, 1, 1, Palette.Epic.WithAlpha(0.85f), "challenge", 26, HubArt.Token);
        home.dailyButton = Tile<HubHomeDailyControl>(stage, "DailyButton", 0.71f, 0.33f, 1, 0.66f, Palette.RedBackground, "your_goals", 26, HubArt.Star);
        home.freeButton = Tile<HubHomeFreeControl>(stage, "FreeButton", 0.71f, 0, 1, 0.33f, Palette.PanelDark, "free", 26, HubArt.Gem);

        var video = Place(stage, "VideoButton", 0.71f, 0, 1, 0.33f);
        var (button, text) = Face(video, Palette.GemBlue.WithAlpha(0.9f), 26, HubArt.Gem);
        var videoControl = video.AddComponent<HubHomeVideoControl>();
        videoControl.button = button;
        videoControl.text = text;
        home.videoButton = videoControl;
        video.SetActive(false);

        UITemplates.AddTransition(root, popup: false);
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
        rt.AnchorMin = new Vector2(x0, y0);
        rt.AnchorMax = new Vector2(x1, y1);
        rt.OffsetMin = new Vector2(GAP / 2, GAP / 2);
        rt.OffsetMax = new Vector2(-GAP / 2, -GAP / 2);
        return obj;
    }

    // A pressable tile face: a lit panel, an icon in its upper part and a title along its foot.
    private static (ButtonController button, LayeredTextControl title) Face(SceneObject obj, Color color, float fontSize, Sprite icon)
    {
        var image = UiKit.Flat(obj, color);
        image.Sprite = HubArt.Tile("home", Color.White);
        image.Mode = ImageMode.Sliced;
        obj.AddComponent<Button>();
        var content = UiKit.Fill(obj.Transform, "Content");
        var iconObj = UiKit.Fill(content.Transform, "Icon");
        iconObj.RectTransform!.AnchorMin = new Vector2(0.2f, 0.38f);
        iconObj.RectTransform.AnchorMax = new Vector2(0.8f, 0.9f);
        UiKit.Icon(iconObj, icon);
        var titleObj = UiKit.Fill(content.Transform, "Title");
        titleObj.RectTransform!.AnchorMax = new Vector2(1, 0.36f);
        titleObj.RectTransform.OffsetMin = new Vector2(8, 6);
        titleObj.RectTransform.OffsetMax = new Vector2(-8, 0);
        var title = UiKit.Layered(titleObj, "", fontSize, Color.White);
        var button = obj.AddComponent<ButtonController>();
        button.mainImage = image;
        button.buttonLayerdText = title;
        return (button, title);
    }
}
