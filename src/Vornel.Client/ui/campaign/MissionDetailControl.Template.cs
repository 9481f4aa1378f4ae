/*
 * Builds the mission panel's object tree and returns the control with its parts assigned. Build
 * works from top to bottom and leaves repeated pieces to helpers for portraits, headings,
 * objective rows, reward slots and the play button. Labels are created empty and filled by the
 * control's OnUpdateUI and OnDifficulty. Several parts share one place on purpose, such as the
 * portraits, the helmet and the lock, or the difficulty button and the army notice, and the
 * control's code switches between them. Moving one of such a group therefore means moving its
 * partner as well.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Campaign;

using Vornel.Client.Scripted;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

// The detail window's layout inside the map: giver and description at the top, objectives, rewards, then the
// difficulty, army and play buttons at the bottom.
partial class MissionDetailControl
{
    /// <summary>
    /// The fourth value is opacity, so the map shows faintly through the panel; Section has none
    /// given and is drawn solid.
    /// </summary>
    private static readonly Color Card = new(0.07f, 0.09f, 0.14f, 0.94f);
    private static readonly Color Section = new(0.12f, 0.16f, 0.24f);

    /// <summary>Builds the window into its holder of the map's template.</summary>
    internal static MissionDetailControl Build(SceneObject holder)
    {
        var root = UiKit.Fill(holder.Transform, "MissionDetailControl");
        UiKit.Panel(root, Card).RaycastTarget = true;
        root.AddComponent<CanvasGroup>();
        var d = root.AddComponent<MissionDetailControl>();
        d.animator = root.AddComponent<StateAnimator>();
        // This graph has to contain the "Change" trigger, since PlayChangeAnimation sets it by
        // that name.
        d.animator.Graph = AnimationAssets.LoadGraph(MissionsMapControl.DETAIL_GRAPH);

        // The mission giver.
        var portrait = UiKit.At(root.Transform, "Giver", UiKit.TopLeft, new Vector2(14, -14), new Vector2(110, 110));
        UiKit.Panel(portrait, Section);
        // The portraits are stacked in the same frame and start hidden. Giver turns on the one
        // whose code matches the mission, so a new portrait needs a field here and an entry in
        // Givers.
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
        d.npcName = UiKit.OneLine(UiKit.Layered(UiKit.At(root.Transform, "NpcName", UiKit.TopLeft, new Vector2(136, -16), new Vector2(230, 34)), "", 24,
            Palette.Gold, TextAlignment.MiddleLeft), 16);
        d.missionDesc = UiKit.Layered(UiKit.At(root.Transform, "MissionDesc", UiKit.TopLeft, new Vector2(136, -52), new Vector2(230, 74)), "", 15,
            Palette.Text, TextAlignment.TopLeft);
        d.missionDesc.enableWordWrapping = true;

        // Objectives.
        d.objectivesTitle = Heading(root.Transform, "ObjectivesTitle", -130);
        // The first objective belongs to each difficulty and is never hidden, so its row and empty
        // bed are discarded. The other two keep theirs, as OnDifficulty switches between them.
        d.firstObjText = Objective(root.Transform, "FirstObj", -160, out _, out _);
        d.secObjText = Objective(root.Transform, "SecObj", -196, out d.secObjRect, out d.secObjEmpty);
        d.thirdObjText = Objective(root.Transform, "ThirdObj", -232, out d.thirdObjRect, out d.thirdObjEmpty);

        // Rewards: a star, the difficulty's reward, the experience.
        d.rewardsTitle = Heading(root.Transform, "RewardsTitle", -274);
        (d.firstRewardImg, d.firstRewardQty) = Reward(root.Transform, "FirstReward", -120, HubArt.Star);
        (d.secRewardImg, d.secRewardQty) = Reward(root.Transform, "SecReward", 0, HubArt.Coin);
        (d.thirdRewardImg, d.thirdRewardQty) = Reward(root.Transform, "ThirdReward", 120, HubArt.Star);
        var tag = UiKit.Centered(d.secRewardImg!.SceneObject.Transform.Parent!, "NewTag", UiKit.TopRight, new Vector2(-6, -4), new Vector2(56, 22));
        UiKit.Panel(tag, Palette.Danger);
        d.secRewardNewText = UiKit.Layered(UiKit.Fill(tag.Transform, "Text"), "", 15, Color.White);
        tag.SetActive(false);
        // A single grey material per panel serves the three reward images; the control assigns it
        // when the shown difficulty is already completed.
        d.desaturate = new Material(BuiltInShaders.UiGrey, "RewardDone");

        // Difficulty.
        d.difficultyButton = UiKit.Button(root.Transform, "DifficultyButton", UiKit.Bottom, new Vector2(0, 168), new Vector2(350, 50), Section, "", 22);
        // The button's built-in label is switched off because the icon and DiffText, placed side
        // by side inside the button, take over its job.
        d.difficultyButton.buttonLayerdText!.SceneObject.SetActive(false);
        d.diffImage = UiKit.Icon(UiKit.At(d.difficultyButton.SceneObject.Transform, "DiffImage", UiKit.Left, new Vector2(10, 0), new Vector2(40, 40)), HubArt.Star);
        d.diffText = UiKit.Layered(UiKit.At(d.difficultyButton.SceneObject.Transform, "DiffText", UiKit.Left, new Vector2(60, 0), new Vector2(280, 46)), "", 22,
            Color.White, TextAlignment.MiddleLeft);

        // Army and play.
        d.deckButton = UiKit.Button(root.Transform, "DeckButton", new Vector2(0, 0), new Vector2(68, 90), new Vector2(112, 76), Section, "", 18);
        // Makes the button known to the tutorial under this name; a rename has to be matched
        // wherever the tutorial asks for it.
        TutorialUIObject.Register(d.deckButton, "missionDeckButton");
        d.deckButtonText = d.deckButton.buttonLayerdText;
        // The button's own label is kept here but moved 22 down, leaving room for the helmet or
        // lock placed 10 above the centre.
        d.deckButtonText!.SceneObject.RectTransform!.AnchoredPosition = new Vector2(0, -22);
        d.deckButtonImg = UiKit.Icon(UiKit.Centered(d.deckButton.SceneObject.Transform, "Helmet", UiKit.Center, new Vector2(0, 10), new Vector2(42, 42)), HubArt.Star);
        // Sits at the same point as the helmet; UpdateArmyButton shows one and hides the other.
        d.deckLockIcon = UiKit.Icon(UiKit.Centered(d.deckButton.SceneObject.Transform, "Lock", UiKit.Center, new Vector2(0, 10), new Vector2(38, 38)), HubArt.Lock);
        // Has the difficulty button's anchor, position and width, because OnArmy hides that button
        // and shows this notice instead. Init swaps them back.
        var notice = UiKit.Centered(root.Transform, "CantEditNotice", UiKit.Bottom, new Vector2(0, 168), new Vector2(350, 60));
        UiKit.Panel(notice, Palette.Danger);
        d.cantEditNotice = notice.RectTransform;
        d.cantEditText = UiKit.Layered(UiKit.Inset(notice.Transform, "Text", 8), "", 18, Color.White);
        notice.SetActive(false);
        // The button's three inner parts come back through out parameters because UpdatePlayButton
        // shows and hides them separately.
        d.playButton = PlayButton(root.Transform, out d.playButtonText, out d.playButtonCantPlayText, out d.lockIcon);
        return d;
    }

    private static Image Portrait(Transform parent, string name, string sprite)
    {
        var obj = UiKit.Inset(parent, name, 4);
        var image = obj.AddComponent<Image>();
        // Uses the direct sprite lookup and not the async one used for the changing icons, so the
        // portraits have their sprite as soon as the panel is built.
        image.Sprite = UI.GetSprite(sprite, UI.SpriteCategory.Image);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        // Hidden from the start, otherwise the stacked portraits would be drawn over one another
        // until Giver runs.
        obj.SetActive(false);
        return image;
    }

    private static LayeredTextControl Heading(Transform parent, string name, float y) =>
        UiKit.Layered(UiKit.At(parent, name, UiKit.Top, new Vector2(0, y), new Vector2(350, 28)), "", 20, Palette.DimText, TextAlignment.MiddleLeft);

    /// <summary>
    /// Callers step y by 36 (-160, -196, -232) for rows 34 high, which leaves a gap of 2.
    /// </summary>
    private static LayeredTextControl Objective(Transform parent, string name, float y, out RectTransform row, out Image empty)
    {
        var holder = UiKit.At(parent, name + "Holder", UiKit.Top, new Vector2(0, y), new Vector2(350, 34));
        // The bed is a sibling of the row inside the holder, not its child, so it can stay visible
        // while the row is hidden and the list keeps its height.
        empty = UiKit.Panel(UiKit.Inset(holder.Transform, "Empty", 3), new Color(1, 1, 1, 0.06f));
        var obj = UiKit.Fill(holder.Transform, name);
        UiKit.Panel(obj, Section);
        UiKit.Icon(UiKit.At(obj.Transform, "Bullet", UiKit.Left, new Vector2(8, 0), new Vector2(18, 18)), HubArt.Star, Palette.Gold);
        var text = UiKit.Layered(UiKit.At(obj.Transform, "Text", UiKit.Left, new Vector2(32, 0), new Vector2(312, 32)), "", 16, Color.White,
            TextAlignment.MiddleLeft);
        // Longer objectives shrink from size 16 down to 11 to fit the 312 wide line.
        text.autoSize = true;
        text.fontMinSize = 11;
        text.fontMaxSize = 16;
        row = obj.RectTransform!;
        return text;
    }

    /// <summary>
    /// Slots are 104 wide and callers place them 120 apart, so 16 remains between neighbours. The
    /// quantity is a sibling of the image and stays visible while the image is hidden, as it is for
    /// a card still being rendered.
    /// </summary>
    private static (Image, LayeredTextControl) Reward(Transform parent, string name, float x, Sprite sprite)
    {
        var slot = UiKit.Centered(parent, name, UiKit.Top, new Vector2(x, -350), new Vector2(104, 80));
        UiKit.Panel(slot, Section);
        var image = UiKit.Icon(UiKit.Centered(slot.Transform, "Image", UiKit.Center, new Vector2(0, 10), new Vector2(48, 48)), sprite);
        var qty = UiKit.Layered(UiKit.Centered(slot.Transform, "Qty", UiKit.Bottom, new Vector2(0, 14), new Vector2(100, 24)), "", 18, Color.White);
        return (image, qty);
    }

    private static TweenerButtonController PlayButton(Transform parent, out LayeredTextControl text, out LayeredTextControl cantPlay, out Image lockIcon)
    {
        var obj = UiKit.Centered(parent, "PlayButton", new Vector2(1, 0), new Vector2(-124, 90), new Vector2(224, 76));
        var image = UiKit.Flat(obj, Color.White);
        image.Sprite = HubArt.Tile("play", Palette.Play);
        image.Mode = ImageMode.Sliced;
        var content = UiKit.Fill(obj.Transform, "Content");
        text = UiKit.Layered(UiKit.Fill(content.Transform, "Label"), "", 34, Color.White);
        // The refusal text starts at 48, just past the lock, which covers 8 to 44. Both lie over
        // the centred play label, so UpdatePlayButton never shows them together with it.
        cantPlay = UiKit.Layered(UiKit.At(content.Transform, "CantPlay", UiKit.Left, new Vector2(48, 0), new Vector2(170, 68)), "", 14, Color.White,
            TextAlignment.MiddleLeft);
        cantPlay.enableWordWrapping = true;
        lockIcon = UiKit.Icon(UiKit.At(content.Transform, "Lock", UiKit.Left, new Vector2(8, 0), new Vector2(36, 36)), HubArt.Lock);
        var button = obj.AddComponent<TweenerButtonController>();
        button.contentToMove = content.RectTransform;
        button.offsetY = 6;
        button.layeredText = text;
        // Hands the button its background tile alone; the lock icon is not in the list.
        button.imagesToDesaturate = new[] { image };
        return button;
    }
}
