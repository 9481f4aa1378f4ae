using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;

namespace Vornel;

// The detail window's layout inside the map: giver and description at the top, objectives, rewards, then the
// difficulty, army and play buttons at the bottom.
partial class MissionDetailControl
{
    private static readonly Color Card = new(0.07f, 0.09f, 0.14f, 0.94f);
    private static readonly Color Section = new(0.12f, 0.16f, 0.24f);

    /// <summary>Builds the window into its holder of the map's template.</summary>
    internal static MissionDetailControl Build(SceneObject holder)
    {
        var root = HubUi.Fill(holder.Transform, "MissionDetailControl");
        HubUi.Panel(root, Card).RaycastTarget = true;
        root.AddComponent<CanvasGroup>();
        var d = root.AddComponent<MissionDetailControl>();
        d.animator = root.AddComponent<StateAnimator>();
        d.animator.Graph = AnimationAssets.LoadGraph(MissionsMapControl.DETAIL_GRAPH);

        // The mission giver.
        var portrait = HubUi.At(root.Transform, "Giver", HubUi.TopLeft, new Vector2(14, -14), new Vector2(110, 110));
        HubUi.Panel(portrait, Section);
        Image Face(string name, string sprite) => Portrait(portrait.Transform, name, sprite);
        d.generalImage = Face("General", "img_tutorial_general_happy");
        d.privateImage = Face("Private", "img_missiongiver_blue_01");
        d.scientistImage = Face("Scientist", "img_missiongiver_red_01");
        d.admiralImage = Face("Admiral", "img_tutorial_admiral");
        d.commanderImage = Face("Commander", "img_tutorial_commander");
        d.assistantImage = Face("Assistant", "img_missiongiver_black_01");
        d.redSpyImage = Face("RedSpy", "img_missiongiver_red_spy_01");
        d.blackSpyImage = Face("BlackSpy", "img_missiongiver_black_spy__01");
        d.redSoldierImage = Face("RedSoldier", "img_missiongiver_redsoldier_01");
        d.redUnknownImage = Face("RedUnknown", "img_missiongiver_red_spy_03");
        d.blueTruckerImage = Face("BlueTrucker", "img_missiongiver_blue_truckertom");
        d.npcName = HubUi.Layered(HubUi.At(root.Transform, "NpcName", HubUi.TopLeft, new Vector2(136, -16), new Vector2(230, 34)), "", 24,
            HubArt.Gold, TextAlignment.MiddleLeft);
        d.missionDesc = HubUi.Layered(HubUi.At(root.Transform, "MissionDesc", HubUi.TopLeft, new Vector2(136, -52), new Vector2(230, 74)), "", 15,
            HubArt.Text, TextAlignment.TopLeft);
        d.missionDesc.enableWordWrapping = true;

        // Objectives.
        d.objectivesTitle = Heading(root.Transform, "ObjectivesTitle", -130);
        d.firstObjText = Objective(root.Transform, "FirstObj", -160, out _, out _);
        d.secObjText = Objective(root.Transform, "SecObj", -196, out d.secObjRect, out d.secObjEmpty);
        d.thirdObjText = Objective(root.Transform, "ThirdObj", -232, out d.thirdObjRect, out d.thirdObjEmpty);

        // Rewards: a star, the difficulty's reward, the experience.
        d.rewardsTitle = Heading(root.Transform, "RewardsTitle", -274);
        (d.firstRewardImg, d.firstRewardQty) = Reward(root.Transform, "FirstReward", -120, HubArt.Star);
        (d.secRewardImg, d.secRewardQty) = Reward(root.Transform, "SecReward", 0, HubArt.Coin);
        (d.thirdRewardImg, d.thirdRewardQty) = Reward(root.Transform, "ThirdReward", 120, HubArt.Star);
        var tag = HubUi.Centered(d.secRewardImg!.SceneObject.Transform.Parent!, "NewTag", HubUi.TopRight, new Vector2(-6, -4), new Vector2(56, 22));
        HubUi.Panel(tag, HubArt.Danger);
        d.secRewardNewText = HubUi.Layered(HubUi.Fill(tag.Transform, "Text"), "", 15, Color.White);
        tag.SetActive(false);
        d.desaturate = new Material(BuiltInShaders.UiGrey, "RewardDone");

        // Difficulty.
        d.difficultyButton = HubUi.Button(root.Transform, "DifficultyButton", HubUi.Bottom, new Vector2(0, 168), new Vector2(350, 50), Section, "", 22);
        d.difficultyButton.buttonLayerdText!.SceneObject.SetActive(false);
        d.diffImage = HubUi.Icon(HubUi.At(d.difficultyButton.SceneObject.Transform, "DiffImage", HubUi.Left, new Vector2(10, 0), new Vector2(40, 40)), HubArt.Star);
        d.diffText = HubUi.Layered(HubUi.At(d.difficultyButton.SceneObject.Transform, "DiffText", HubUi.Left, new Vector2(60, 0), new Vector2(280, 46)), "", 22,
            Color.White, TextAlignment.MiddleLeft);

        // Army and play.
        d.deckButton = HubUi.Button(root.Transform, "DeckButton", new Vector2(0, 0), new Vector2(68, 90), new Vector2(112, 76), Section, "", 18);
        d.deckButtonText = d.deckButton.buttonLayerdText;
        d.deckButtonText!.SceneObject.RectTransform!.AnchoredPosition = new Vector2(0, -22);
        d.deckButtonImg = HubUi.Icon(HubUi.Centered(d.deckButton.SceneObject.Transform, "Helmet", HubUi.Center, new Vector2(0, 10), new Vector2(42, 42)), HubArt.Star);
        d.deckLockIcon = HubUi.Icon(HubUi.Centered(d.deckButton.SceneObject.Transform, "Lock", HubUi.Center, new Vector2(0, 10), new Vector2(38, 38)), HubArt.Lock);
        var notice = HubUi.Centered(root.Transform, "CantEditNotice", HubUi.Bottom, new Vector2(0, 168), new Vector2(350, 60));
        HubUi.Panel(notice, HubArt.Danger);
        d.cantEditNotice = notice.RectTransform;
        d.cantEditText = HubUi.Layered(HubUi.Inset(notice.Transform, "Text", 8), "", 18, Color.White);
        notice.SetActive(false);
        d.playButton = PlayButton(root.Transform, out d.playButtonText, out d.playButtonCantPlayText, out d.lockIcon);
        return d;
    }

    private static Image Portrait(Transform parent, string name, string sprite)
    {
        var obj = HubUi.Inset(parent, name, 4);
        var image = obj.AddComponent<Image>();
        image.Sprite = UI.GetSprite(sprite, UI.SpriteCategory.Image);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        obj.SetActive(false);
        return image;
    }

    private static LayeredTextControl Heading(Transform parent, string name, float y) =>
        HubUi.Layered(HubUi.At(parent, name, HubUi.Top, new Vector2(0, y), new Vector2(350, 28)), "", 20, HubArt.DimText, TextAlignment.MiddleLeft);

    private static LayeredTextControl Objective(Transform parent, string name, float y, out RectTransform row, out Image empty)
    {
        var holder = HubUi.At(parent, name + "Holder", HubUi.Top, new Vector2(0, y), new Vector2(350, 34));
        empty = HubUi.Panel(HubUi.Inset(holder.Transform, "Empty", 3), new Color(1, 1, 1, 0.06f));
        var obj = HubUi.Fill(holder.Transform, name);
        HubUi.Panel(obj, Section);
        HubUi.Icon(HubUi.At(obj.Transform, "Bullet", HubUi.Left, new Vector2(8, 0), new Vector2(18, 18)), HubArt.Star, HubArt.Gold);
        var text = HubUi.Layered(HubUi.At(obj.Transform, "Text", HubUi.Left, new Vector2(32, 0), new Vector2(312, 32)), "", 16, Color.White,
            TextAlignment.MiddleLeft);
        text.autoSize = true;
        text.fontMinSize = 11;
        text.fontMaxSize = 16;
        row = obj.RectTransform!;
        return text;
    }

    private static (Image, LayeredTextControl) Reward(Transform parent, string name, float x, Sprite sprite)
    {
        var slot = HubUi.Centered(parent, name, HubUi.Top, new Vector2(x, -350), new Vector2(104, 80));
        HubUi.Panel(slot, Section);
        var image = HubUi.Icon(HubUi.Centered(slot.Transform, "Image", HubUi.Center, new Vector2(0, 10), new Vector2(48, 48)), sprite);
        var qty = HubUi.Layered(HubUi.Centered(slot.Transform, "Qty", HubUi.Bottom, new Vector2(0, 14), new Vector2(100, 24)), "", 18, Color.White);
        return (image, qty);
    }

    private static TweenerButtonController PlayButton(Transform parent, out LayeredTextControl text, out LayeredTextControl cantPlay, out Image lockIcon)
    {
        var obj = HubUi.Centered(parent, "PlayButton", new Vector2(1, 0), new Vector2(-124, 90), new Vector2(224, 76));
        var image = UITemplates.Panel(obj, Color.White);
        image.Sprite = HubArt.Tile("play", HubArt.Play);
        image.Mode = ImageMode.Sliced;
        var content = HubUi.Fill(obj.Transform, "Content");
        text = HubUi.Layered(HubUi.Fill(content.Transform, "Label"), "", 34, Color.White);
        cantPlay = HubUi.Layered(HubUi.At(content.Transform, "CantPlay", HubUi.Left, new Vector2(48, 0), new Vector2(170, 68)), "", 14, Color.White,
            TextAlignment.MiddleLeft);
        cantPlay.enableWordWrapping = true;
        lockIcon = HubUi.Icon(HubUi.At(content.Transform, "Lock", HubUi.Left, new Vector2(8, 0), new Vector2(36, 36)), HubArt.Lock);
        var button = obj.AddComponent<TweenerButtonController>();
        button.contentToMove = content.RectTransform;
        button.offsetY = 6;
        button.layeredText = text;
        button.imagesToDesaturate = new[] { image };
        return button;
    }
}
