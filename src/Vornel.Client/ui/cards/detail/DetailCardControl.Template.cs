/*
 * Builds the detail window's object tree in code and stores its parts in the control's fields,
 * with most texts left empty for other code to fill. Build lays out the header, the two panes and
 * the level-up popup, and passes the control as w to BuildFigurine, BuildTabs and BuildButtons;
 * BuildTabs in turn calls BuildUpgradePage and BuildStatsPage. Creation order matters, because
 * later siblings lie over earlier ones, and several parts share one rectangle and depend on being
 * switched on and off. The stat rows of both pages come from CardStatsControl.Build, and the
 * request, upgrade, acknowledge and video buttons from Tweener.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Cards;

using Vornel.Client.Scripted;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

// The detail window's template: the card's name and rarity along the top; on the left its figurine on a stage
// with its skins, the small card, its level and copies; on the right the tabs over their pages and the deck,
// request and upgrade buttons; the arrows on the edges; the level-up display over the right side when it shows.
public partial class DetailCardControl
{
    public const string TemplatePath = "UI/Prefabs/Cards/DetailCardControl.prefab";

    /// <summary>
    /// The two pane widths and the 50 kept free at either side add up to 440 + 740 + 100 = 1280, so
    /// a root of that width leaves no gap between the panes. Widening one pane means narrowing the
    /// other. The tab row, its toggles and the button bar are sized from RightPane, but the stat
    /// rows and target chips use fixed numbers that have to be adapted by hand.
    /// </summary>
    public static readonly Vector2 LeftPane = new(440, 548);
    public static readonly Vector2 RightPane = new(740, 548);
    public const float FIGURINE_SIZE = 384;

    /// <summary>The hub's overlay keeps its currencies over the window's top: the window's own header starts below.</summary>
    public const float OVERLAY_HEIGHT = 84;

    /// <summary>
    /// Reached through its attribute, which ties the template path to the detailCardControl
    /// reference. It therefore returns nothing: the result is the component added to the given
    /// root, with its fields filled.
    /// </summary>
    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.detailCardControl))]
    private static void Build(SceneObject root)
    {
        UiKit.Fill(root.RectTransform!);
        var w = root.AddComponent<DetailCardControl>();
        UITemplates.AddTransition(root, popup: false);
        w.background = UiKit.Flat(UiKit.Fill(root.Transform, "Background"), Palette.Backdrop);
        // The backdrop takes the pointer wherever no other part of the window does, so presses do
        // not fall through to what lies beneath.
        w.background.RaycastTarget = true;

        var header = UiKit.Band(root.Transform, "Header", top: true, 58);
        header.RectTransform!.AnchoredPosition = new Vector2(0, -OVERLAY_HEIGHT);
        UiKit.Panel(header, Palette.Strip, rounded: false);
        w.unitName = UiKit.Layered(UiKit.At(header.Transform, "UnitName", UiKit.Left, new Vector2(60, 0), new Vector2(640, 50)), "", 38,
            Palette.Gold, TextAlignment.MiddleLeft);
        w.unitRarity = UiKit.Layered(UiKit.At(header.Transform, "UnitRarity", UiKit.Right, new Vector2(-110, 0), new Vector2(400, 34)), "", 26,
            Color.White, TextAlignment.MiddleRight);
        w.unitRarity.enableRichText = true;
        w.exitButton = UiKit.CloseButton(header.Transform);
        var exit = w.exitButton.SceneObject.RectTransform!;
        // The close button is anchored again to the middle of the header's right edge, whatever
        // place UiKit gave it. Its centre sits 40 from that edge, which is why the rarity text
        // stops at 110.
        exit.AnchorMin = exit.AnchorMax = new Vector2(1, 0.5f);
        exit.AnchoredPosition = new Vector2(-40, 0);

        // The 70 below the overlay covers the 58-high header and leaves a gap of 12. The right
        // pane and the level-up popup repeat the same offset and must move with it.
        var left = UiKit.At(root.Transform, "FigurinePane", UiKit.TopLeft, new Vector2(50, -OVERLAY_HEIGHT - 70), LeftPane);
        UiKit.Panel(left, Palette.PanelDark);
        var cardInfo = BuildFigurine(w, left.Transform);
        var right = UiKit.At(root.Transform, "DetailPane", UiKit.TopRight, new Vector2(-50, -OVERLAY_HEIGHT - 70), RightPane);
        UiKit.Panel(right, Palette.Panel);
        BuildTabs(w, right.Transform);
        BuildButtons(w, right.Transform);

        w.leftArrowButton = UiKit.IconButton(root.Transform, "LeftArrow", UiKit.Left, new Vector2(26, -60), 44, CardArt.Arrow(false), Color.White);
        w.rightArrowButton = UiKit.IconButton(root.Transform, "RightArrow", UiKit.Right, new Vector2(-26, -60), 44, CardArt.Arrow(true), Color.White);

        // Takes exactly the right pane's place and is created after it, so it lies on top when
        // shown. It starts hidden, and the pane beneath belongs to detailContents so that both can
        // be swapped as a pair.
        var levelUp = UiKit.At(root.Transform, "LevelUpPopup", UiKit.TopRight, new Vector2(-50, -OVERLAY_HEIGHT - 70), RightPane);
        w.levelUpPopup = levelUp;
        w.levelUpControl = CardLevelUpControl.Build(levelUp);
        levelUp.SetActive(false);
        // The count and its "Ready!" go with the right side: the level-up display speaks for the card meanwhile.
        w.detailContents = [right, cardInfo];
    }

    /// <summary>
    /// Returns only the CardInfo object, because Build adds it to detailContents. The figurine and
    /// the skin control hang on the pane itself and so stay visible when those contents are hidden.
    /// </summary>
    private static SceneObject BuildFigurine(DetailCardControl w, Transform pane)
    {
        // The position is that of the square's centre: -384 / 2 - 6 = -198, which puts its top
        // edge 6 below the pane's. It ends at 390 of the pane's 548, leaving 158 for the card,
        // whose top reaches 86 + 64 = 150 from the bottom.
        var content = UiKit.Centered(pane, "FigurineContent", UiKit.Top, new Vector2(0, -FIGURINE_SIZE / 2 - 6), new Vector2(FIGURINE_SIZE, FIGURINE_SIZE));
        w.figurineContent = content.RectTransform;
        var glow = UiKit.Inset(content.Transform, "Stage", 40);
        UiKit.Icon(glow, UiSprites.Disc(128), Palette.Glow);
        var stage = UiKit.Fill(content.Transform, "StageImage");
        w.stageImage = stage.AddComponent<RawImage>();
        w.stageImage.RaycastTarget = false;
        var loading = UiKit.Fill(content.Transform, "UnitImage");
        w.unitImage = loading.AddComponent<RawImage>();
        w.unitImage.RaycastTarget = false;
        // Fully transparent at the start, so the image shows nothing until its colour is changed.
        // UpdateCard hands it to the loader, and StartAnimate deactivates it once the figurine
        // stands on the stage.
        w.unitImage.Color = new Color(1, 1, 1, 0);
        // Created last so that it lies over the pictures, which have their raycasts turned off,
        // and receives the drag itself. CreateStage later gives it the turntable to act on.
        w.figurineTouch = UiKit.Fill(content.Transform, "TouchArea").AddComponent<FigurineTouchArea>();

        var cardInfo = UiKit.Fill(pane, "CardInfo");
        var info = cardInfo.Transform;
        w.cardControl = CardControl.Build(info, "CardControl", UiKit.BottomLeft, new Vector2(70, 86), new Vector2(96, 128));
        var level = UiKit.Centered(info, "Level", UiKit.BottomLeft, new Vector2(70, 10), new Vector2(90, 28));
        UiKit.Panel(level, Palette.Shade(Palette.Gold, 0.5f));
        w.unitLevel = UiKit.Layered(level, "1", 22, Color.White);
        w.ownedAmount = UiKit.Layered(UiKit.At(info, "OwnedAmount", UiKit.BottomLeft, new Vector2(130, 104), new Vector2(120, 36)), "x0", 28,
            Color.White, TextAlignment.MiddleLeft);
        // This text and MaxText below occupy the same rectangle, so whoever fills one has to leave
        // the other empty or hidden.
        w.upgradeReadyText = UiKit.Layered(UiKit.At(info, "ReadyText", UiKit.BottomLeft, new Vector2(250, 104), new Vector2(160, 36)), "", 26,
            Palette.Go, TextAlignment.MiddleRight);
        w.maxText = UiKit.Layered(UiKit.At(info, "MaxText", UiKit.BottomLeft, new Vector2(250, 104), new Vector2(160, 36)), "", 26,
            Palette.Gold, TextAlignment.MiddleRight);
        w.cardCountUpgradeSlider = UiKit.Bar(info, "CountSlider", UiKit.BottomLeft, new Vector2(280, 60), new Vector2(270, 34), Palette.BarBack,
            Palette.Go);
        w.upgradeCountText = UiKit.Layered(UiKit.Fill(w.cardCountUpgradeSlider.SceneObject.Transform, "Count"), "", 22, Color.White);
        w.nextUpgradeRequirement = UiKit.Layered(UiKit.At(info, "NextRequirement", UiKit.BottomLeft, new Vector2(146, 14), new Vector2(280, 28)),
            "", 18, Palette.DimText, TextAlignment.MiddleLeft);
        // Parented to the pane and not to CardInfo, so hiding the card's details does not take the
        // skins away.
        w.skinControl = DetailCardSkinControl.Build(pane);
        return cardInfo;
    }

    /// <summary>
    /// Makes four toggles and their pages. The arrays all follow the order of names, and the tuple
    /// assignments further down rely on it: a tab moved in names must be moved there too.
    /// </summary>
    private static void BuildTabs(DetailCardControl w, Transform pane)
    {
        var row = UiKit.At(pane, "Tabs", UiKit.Top, new Vector2(0, -12), new Vector2(RightPane.X - 24, 56), new Vector2(0.5f, 1));
        w.toggles = row.AddComponent<ButtonsToggleController>();
        var names = new[] { "Upgrade", "Stats", "Traits", "Video" };
        var toggles = new ButtonToggleController[4];
        var actives = new Image[4];
        var labels = new LayeredTextControl[4];
        // Four equal widths with three gaps of 8 between them: (740 - 24 - 24) / 4 = 173.
        var width = (RightPane.X - 24 - 3 * 8) / 4;
        for (var i = 0; i < 4; i++)
        {
            // Centres measured from the middle of the row: the left edge at -358, plus half a
            // width, plus 181 for each step. That gives -271.5, -90.5, 90.5 and 271.5.
            var x = -((RightPane.X - 24) / 2) + width / 2 + i * (width + 8);
            var toggle = UiKit.Button<ButtonToggleController>(row.Transform, names[i] + "Toggle", UiKit.Center, new Vector2(x, 0),
                new Vector2(width, 52), Palette.TabIdle, "", 24);
            var active = UiKit.Rounded(UiKit.Fill(toggle.SceneObject.Transform, "Active"), Palette.TabActive);
            active.RaycastTarget = false;
            // Put first among its siblings so that the highlight lies behind the label and does
            // not cover it.
            active.SceneObject.Transform.SetAsFirstSibling();
            toggle.mainImage!.SceneObject.Transform.SetAsFirstSibling();
            labels[i] = toggle.buttonLayerdText!;
            // The left edge of every label moves in by 22 to make room for an icon, which keeps
            // all four aligned although just the first and last toggles get one.
            labels[i].SceneObject.RectTransform!.OffsetMin = new Vector2(22, 0);
            toggles[i] = toggle;
            actives[i] = active;
        }
        w.toggles.toggles = toggles;
        // The upgrade tab is the initial choice, which matches the stats page being built
        // inactive.
        w.toggles.selected = toggles[0];
        (w.upgradeToggle, w.statsToggle, w.traitsToggle, w.videoToggle) = (toggles[0], toggles[1], toggles[2], toggles[3]);
        (w.upgradeActiveTab, w.statsActiveTab, w.traitsActiveTab, w.videoActiveTab) = (actives[0], actives[1], actives[2], actives[3]);
        (w.upgradeInactiveText, w.statsInactiveText, w.traitsInactiveText) = (labels[0], labels[1], labels[2]);
        // This label is not stored in a field as the other three are, so its text has to be set
        // here.
        labels[3].text = "Video";
        w.inactiveUpgradeIcon = UiKit.Icon(UiKit.Centered(toggles[0].SceneObject.Transform, "Icon", UiKit.Left, new Vector2(26, 0),
            new Vector2(30, 30)), CardArt.Tab(false));
        w.inactiveVideoIcon = UiKit.Icon(UiKit.Centered(toggles[3].SceneObject.Transform, "Icon", UiKit.Left, new Vector2(26, 0),
            new Vector2(28, 28)), HubArt.Star);

        var pages = UiKit.Inset(pane, "Pages", 12);
        // Both offsets replace the inset above. The top 80 clears the tab row, which ends at 12 +
        // 56 = 68, and the bottom 96 clears the button bar, which ends at 12 + 76 = 88. A page is
        // therefore 716 wide and 372 high.
        pages.RectTransform!.OffsetMax = new Vector2(-12, -80);
        pages.RectTransform.OffsetMin = new Vector2(12, 96);
        w.upgradeContent = BuildUpgradePage(w, pages.Transform);
        w.statsContent = BuildStatsPage(w, pages.Transform);
        var traits = UiKit.Fill(pages.Transform, "TraitsContent");
        w.traitsContent = traits;
        w.traitsInfo = DetailCardTraitsInfo.Build(traits);
        // No player plays videos here: the tab shows the card's figurine at its attack, named under it.
        var video = UiKit.Fill(pages.Transform, "VideoContent");
        w.videoContent = video;
        // The centre lies 160 down and the picture is 300 high, so it spans 10 to 310 of the
        // 372-high page. The text below begins at 328.
        var shot = UiKit.Centered(video.Transform, "VideoFigurine", UiKit.Top, new Vector2(0, -160), new Vector2(300, 300));
        w.videoFigurine = shot.AddComponent<RawImage>();
        w.videoFigurine.RaycastTarget = false;
        w.videoText = UiKit.Layered(UiKit.Centered(video.Transform, "VideoText", UiKit.Bottom, new Vector2(0, 24), new Vector2(600, 40)), "", 26,
            Palette.DimText);
        w.attackInfoTemplate = DetailCardAttackInfoControl.Template();
        w.statInfoTemplate = DetailStatInfoControl.Template();
    }

    /// <summary>
    /// Keeps the upgrade rows in a panel of their own beside the max-level text, so that either can
    /// be shown without the other. The text starts hidden.
    /// </summary>
    private static SceneObject BuildUpgradePage(DetailCardControl w, Transform pages)
    {
        var page = UiKit.Fill(pages, "UpgradeContent");
        var panel = UiKit.Fill(page.Transform, "UpgradePanelContent");
        w.upgradePanelContent = panel;
        w.upgradeTitle = UiKit.Layered(UiKit.At(panel.Transform, "Title", UiKit.TopLeft, new Vector2(10, -4), new Vector2(400, 36)), "", 26,
            Palette.Gold, TextAlignment.MiddleLeft);
        // Current level, arrow and next level read as one line from right-aligned to left-aligned
        // text: the first ends 150 from the right edge, the arrow fills 146 to 118, and the last
        // begins at 110.
        w.currentLevelText = UiKit.Layered(UiKit.At(panel.Transform, "CurrentLevel", UiKit.TopRight, new Vector2(-150, -4), new Vector2(120, 36)),
            "", 26, Color.White, TextAlignment.MiddleRight);
        UiKit.Icon(UiKit.At(panel.Transform, "LevelArrow", UiKit.TopRight, new Vector2(-118, -8), new Vector2(28, 28)), CardArt.Arrow(true), Palette.Go);
        w.nextLevelText = UiKit.Layered(UiKit.At(panel.Transform, "NextLevel", UiKit.TopRight, new Vector2(-10, -4), new Vector2(100, 36)), "", 26,
            Palette.Go, TextAlignment.MiddleLeft);
        var rows = new[] { "HpUpgrade", "Atk1Upgrade", "Atk2Upgrade" };
        var built = new CardStatsControl[3];
        for (var i = 0; i < 3; i++)
        {
            // Rows are 58 high and 66 apart, giving tops at -52, -118 and -184 with gaps of 8.
            var y = -52 - i * 66;
            // The groove is made before its row at the same place, so it shows only where the row
            // is hidden, as for a card with fewer attacks. The first groove is not stored, so it
            // cannot be switched through a field like the other two.
            var empty = UiKit.At(panel.Transform, "Empty" + i, UiKit.Top, new Vector2(0, y), new Vector2(690, 58), new Vector2(0.5f, 1));
            UiKit.Panel(empty, Palette.Groove.WithAlpha(0.5f));
            if (i == 1)
                w.emptyUpgradeBg01 = empty;
            else if (i == 2)
                w.emptyUpgradeBg02 = empty;
            // Only the health row names its icon; for the attack rows null makes
            // CardStatsControl.Build start with the rifle.
            built[i] = CardStatsControl.Build(panel.Transform, rows[i], new Vector2(0, y), new Vector2(690, 58),
                i == 0 ? CardArt.Heart : null);
        }
        (w.hpUpgrade, w.atk1Upgrade, w.atk2Upgrade) = (built[0], built[1], built[2]);
        w.statUpgradeInfoContent = UiKit.Fill(panel.Transform, "StatInfo").RectTransform;
        w.atk1UpgradeInfoContent = UiKit.Fill(panel.Transform, "Atk1Info").RectTransform;
        w.atk2UpgradeInfoContent = UiKit.Fill(panel.Transform, "Atk2Info").RectTransform;

        // While a slot holds the card: its timer over a bar, the price to finish now and the video that shortens it.
        var active = UiKit.At(panel.Transform, "ActiveUpgrade", UiKit.Bottom, new Vector2(0, 4), new Vector2(690, 60), new Vector2(0.5f, 0));
        w.bottomActiveUpgradeContent = active;
        w.upgradeProgressTitle = UiKit.Layered(UiKit.At(active.Transform, "Title", UiKit.Left, new Vector2(0, 14), new Vector2(300, 28)), "", 20,
            Palette.DimText, TextAlignment.MiddleLeft);
        w.bottomUpgradeSlider = UiKit.Bar(active.Transform, "Slider", UiKit.Left, new Vector2(150, -14), new Vector2(300, 26), Palette.BarBack,
            Palette.BarFill);
        w.upgradeTimerText = UiKit.Layered(UiKit.Fill(w.bottomUpgradeSlider.SceneObject.Transform, "Timer"), "", 20, Color.White);
        w.upgradeInProgressText = UiKit.Layered(UiKit.At(active.Transform, "InProgress", UiKit.Right, new Vector2(-10, 14), new Vector2(300, 28)),
            "", 20, Palette.BarFill, TextAlignment.MiddleRight);
        // The top group and both inactive contents measure one unit, and the top timer has a font
        // size of 1. Code can write to or switch these fields, but the timer a player can read is
        // the one in ActiveUpgrade.
        w.topActiveUpgradeContent = UiKit.At(panel.Transform, "TopActive", UiKit.TopRight, new Vector2(-10, -4), new Vector2(1, 1));
        w.topUpgradeSlider = UiKit.Bar(w.topActiveUpgradeContent.Transform, "TopSlider", UiKit.Center, Vector2.Zero, new Vector2(1, 1), Palette.BarBack,
            Palette.BarFill);
        w.topUpgradeTimerText = UiKit.Layered(UiKit.Fill(w.topActiveUpgradeContent.Transform, "TopTimer"), "", 1, Color.White);
        w.topUnactiveUpgradeContent = UiKit.At(panel.Transform, "TopInactive", UiKit.TopRight, Vector2.Zero, new Vector2(1, 1));
        w.bottomInactiveUpgradeContent = UiKit.At(panel.Transform, "BottomInactive", UiKit.Bottom, Vector2.Zero, new Vector2(1, 1));
        // Built hidden, so it has to be switched on when an upgrade is running.
        active.SetActive(false);
        w.topActiveUpgradeContent.SetActive(false);
        w.maxLevelText = UiKit.Layered(UiKit.Centered(page.Transform, "MaxLevel", UiKit.Center, Vector2.Zero, new Vector2(600, 60)), "", 36,
            Palette.Gold);
        w.maxLevelText.SceneObject.SetActive(false);
        return page;
    }

    private static SceneObject BuildStatsPage(DetailCardControl w, Transform pages)
    {
        var page = UiKit.Fill(pages, "StatsContent");
        var size = new Vector2(340, 56);
        CardStatsControl Row(string name, int col, int line, Sprite? icon, out SceneObject empty)
        {
            var at = new Vector2(col == 0 ? -176 : 176, -4 - line * 64);
            empty = UiKit.At(page.Transform, "Empty" + name, UiKit.Top, at, size, new Vector2(0.5f, 1));
            UiKit.Panel(empty, Palette.Groove.WithAlpha(0.5f));
            return CardStatsControl.Build(page.Transform, name, at, size, icon);
        }
        w.hp = Row("Hp", 0, 0, CardArt.Heart, out _);
        w.speed = Row("Speed", 1, 0, CardArt.Boot, out w.emptySpeedBg);
        w.atk1 = Row("Atk1", 0, 1, null, out w.emptyAtk1Bg);
        w.atk2 = Row("Atk2", 1, 1, null, out w.emptyAtk21Bg);
        w.deploy = Row("Deploy", 0, 2, CardArt.Clock, out w.emptyDeployRunSpeedBg);
        // The run speed shares the deploy row's place: a unit has one or the other.
        w.runSpeed = CardStatsControl.Build(page.Transform, "RunSpeed", new Vector2(-176, -4 - 2 * 64), size, CardArt.RunBoot);
        w.upkeep = Row("Upkeep", 1, 2, CardArt.Upkeep, out w.emptyUpkeepBg);

        // As wide as the two columns and their gap together: 340 + 12 + 340 = 692.
        var targets = UiKit.At(page.Transform, "Targets", UiKit.Bottom, new Vector2(0, 4), new Vector2(692, 56), new Vector2(0.5f, 0));
        UiKit.Panel(targets, Palette.PanelDark);
        w.targetsTitle = UiKit.Layered(UiKit.At(targets.Transform, "Title", UiKit.Left, new Vector2(14, 0), new Vector2(160, 40)), "", 22, Palette.DimText,
            TextAlignment.MiddleLeft);
        // One chip per type the card may target, bright when it does.
        var names = new[] { ("Infantry", "Inf"), ("Heavy", "Hvy"), ("Truck", "Trk"), ("Tank", "Tnk"), ("Airplane", "Air"), ("Heli", "Heli"),
            ("Building", "Base") };
        var images = new Image[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            // Chips are 60 wide with centres 68 apart, leaving gaps of 8. The first begins at 184,
            // after the title's end at 174, and the seventh ends at 214 + 408 + 30 = 652, inside
            // the 692. The image order must match the tuple assignment after the loop.
            var chip = UiKit.Centered(targets.Transform, names[i].Item1, UiKit.Left, new Vector2(214 + i * 68, 0), new Vector2(60, 36));
            images[i] = UiKit.Panel(chip, Color.White);
            UiKit.Label(UiKit.Fill(chip.Transform, "Label"), names[i].Item2, 18, Palette.DarkText);
        }
        (w.infantry, w.heavy, w.truck, w.tank, w.airplane, w.heli, w.building) = (images[0], images[1], images[2], images[3], images[4], images[5],
            images[6]);
        w.statInfoContent = UiKit.Fill(page.Transform, "StatInfo").RectTransform;
        w.atk1InfosContent = UiKit.Fill(page.Transform, "Atk1Info").RectTransform;
        w.atk2InfosContent = UiKit.Fill(page.Transform, "Atk2Info").RectTransform;
        page.SetActive(false);
        return page;
    }

    /// <summary>
    /// Fills the bar from left to right with the deck, request and upgrade places. Two of the
    /// places hold a pair of alternatives in one rectangle, so the code that shows one has to hide
    /// its partner.
    /// </summary>
    private static void BuildButtons(DetailCardControl w, Transform pane)
    {
        var bar = UiKit.At(pane, "Buttons", UiKit.Bottom, new Vector2(0, 12), new Vector2(RightPane.X - 24, 76), new Vector2(0.5f, 0));
        w.addButton = UiKit.Button(bar.Transform, "AddButton", UiKit.Left, new Vector2(90, 0), new Vector2(170, 64), Palette.Play, "", 26);
        // Same position and size as the add button and created after it, so it covers that button
        // whenever both are active.
        var inDeck = UiKit.Centered(bar.Transform, "InDeck", UiKit.Left, new Vector2(90, 0), new Vector2(170, 64));
        UiKit.Panel(inDeck, Palette.PanelDark);
        w.inDeckPanel = inDeck;
        w.inDeckText = UiKit.Layered(inDeck, "", 24, Palette.DimText);

        w.requestButtonPanel = UiKit.Centered(bar.Transform, "RequestPanel", UiKit.Center, new Vector2(-30, 0), new Vector2(200, 64));
        (w.requestButtonTweener, w.requestButtonText) = Tweener(w.requestButtonPanel.Transform, "RequestButton", Palette.WidgetButton, 24);
        w.requestTimerPanel = UiKit.Centered(w.requestButtonPanel.Transform, "Timer", UiKit.Top, new Vector2(0, 12), new Vector2(160, 26));
        UiKit.Panel(w.requestTimerPanel, Palette.PanelDark);
        w.requestButtonTimerText = UiKit.Layered(w.requestTimerPanel, "", 18, Color.White);
        w.requestButtonTimerText.enableRichText = true;
        w.requestVipTag = UiKit.Icon(UiKit.Centered(w.requestButtonPanel.Transform, "Vip", UiKit.TopRight, new Vector2(-6, -6), new Vector2(28, 28)),
            HubArt.Star, Palette.Gold);

        w.upgradeNowButtonPanel = UiKit.Centered(bar.Transform, "UpgradeNowPanel", UiKit.Right, new Vector2(-130, 0), new Vector2(250, 72));
        (w.upgradeNowButtonTweener, w.upgradeNowButtonText) = Tweener(w.upgradeNowButtonPanel.Transform, "UpgradeNowButton", Palette.Play, 28);
        // The string is the name the tutorial registry gets for this button, so renaming it here
        // affects any lookup by that name.
        TutorialUIObject.Register(w.upgradeNowButtonTweener, "UpgradeNowButton");
        // The label rises 12 above the middle to free the lower part of the 72-high panel for the
        // cost, which spans 5 to 31 from the bottom.
        w.upgradeNowButtonText.SceneObject.RectTransform!.AnchoredPosition = new Vector2(0, 12);
        // The cost hangs on the panel, not on the button's Content, so it does not move with the
        // label when the button is pressed.
        w.upgradeCostPanel = UiKit.Centered(w.upgradeNowButtonPanel.Transform, "Cost", UiKit.Bottom, new Vector2(0, 18), new Vector2(200, 26));
        w.upgradeCostText = UiKit.Layered(w.upgradeCostPanel, "", 22, Palette.Gold);
        w.upgradeCostText.enableRichText = true;
        w.upgradeAlertIcon = UiKit.Icon(UiKit.Centered(w.upgradeNowButtonPanel.Transform, "Alert", UiKit.TopRight, new Vector2(-4, -4),
            new Vector2(30, 30)), HubArt.Alert);
        // The negative inset makes the glow 5 larger than the panel on each side, and as first
        // sibling it shows only as a rim around the button. It ignores the pointer so that this
        // rim cannot be pressed, and stays off until it is enabled through the ready indicator.
        var glow = UiKit.Rounded(UiKit.Inset(w.upgradeNowButtonPanel.Transform, "ReadyGlow", -5), Palette.Gold.WithAlpha(0.6f));
        glow.RaycastTarget = false;
        glow.SceneObject.Transform.SetAsFirstSibling();
        w.readyIndicator = w.upgradeNowButtonPanel.AddComponent<ReadyIndicator>();
        w.readyIndicator.glow = glow;
        glow.Enabled = false;

        // The alternative to the upgrade panel in the same rectangle; it is built hidden, so the
        // upgrade button is what shows first.
        w.acknowledgeButtonPanel = UiKit.Centered(bar.Transform, "AcknowledgePanel", UiKit.Right, new Vector2(-130, 0), new Vector2(250, 72));
        (w.acknowledgeButtonTweener, w.acknowledgeButtonText) = Tweener(w.acknowledgeButtonPanel.Transform, "AcknowledgeButton", Palette.BarFill, 26);
        w.acknowledgeButtonText.SceneObject.RectTransform!.AnchoredPosition = new Vector2(0, 12);
        w.forceAcknowledgeCostContent = UiKit.Centered(w.acknowledgeButtonPanel.Transform, "Cost", UiKit.Bottom, new Vector2(0, 18), new Vector2(200, 26));
        w.forceAcknowledgeCostText = UiKit.Layered(w.forceAcknowledgeCostContent, "", 22, Color.White);
        w.forceAcknowledgeCostText.enableRichText = true;
        w.watchVideoButton = Tweener(w.acknowledgeButtonPanel.Transform, "WatchVideo", Palette.WidgetButton, 18).button;
        var video = w.watchVideoButton.SceneObject.RectTransform!;
        // Tweener stretches the button over its parent, so it gets fixed anchors on the panel's
        // left edge and a size of its own. It thus lies outside the panel, towards the request
        // button, yet disappears together with the panel.
        video.AnchorMin = video.AnchorMax = new Vector2(0, 0.5f);
        video.AnchoredPosition = new Vector2(-110, 0);
        video.SizeDelta = new Vector2(180, 64);
        w.watchVideoButtonText = w.watchVideoButton.layeredText;
        w.watchVideoButtonTopText = UiKit.Layered(UiKit.Centered(video.SceneObject.Transform, "Top", UiKit.Top, new Vector2(0, 10), new Vector2(180, 22)),
            "", 16, Palette.Gold);
        w.acknowledgeButtonPanel.SetActive(false);
    }

    /// <summary>A pressable button that sinks when pressed, with its label.</summary>
    internal static (TweenerButtonController button, LayeredTextControl label) Tweener(Transform parent, string name, Color color, float fontSize)
    {
        var obj = UiKit.Fill(parent, name);
        // The image itself stays white because the colour already goes into the tile sprite; a
        // coloured image would tint it a second time.
        var image = UiKit.Flat(obj, Color.White);
        image.Sprite = HubArt.Tile(name, color);
        image.Mode = ImageMode.Sliced;
        var content = UiKit.Fill(obj.Transform, "Content");
        var button = obj.AddComponent<TweenerButtonController>();
        // Only Content is handed over for moving, with an offset of 4. The label sits inside it
        // and follows the press, while the background image is on the outer object.
        button.contentToMove = content.RectTransform;
        button.offsetY = 4;
        button.topImage = image;
        CompetitiveKit.GreyedWhenOff(button);
        var label = UiKit.Layered(UiKit.Fill(content.Transform, "Label"), "", fontSize, Color.White);
        label.enableRichText = true;
        button.layeredText = label;
        return (button, label);
    }
}

public partial class CardStatsControl
{
    /// <summary>A row: icon, title over value, the next level's gain on the right; pressable.</summary>
    public static CardStatsControl Build(Transform parent, string name, Vector2 top, Vector2 size, Sprite? icon)
    {
        var obj = UiKit.At(parent, name, UiKit.Top, top, size, new Vector2(0.5f, 1));
        var image = UiKit.Rounded(obj, Palette.WidgetPanel);
        obj.AddComponent<Engine.UI.Button>();
        var row = obj.AddComponent<CardStatsControl>();
        var button = obj.AddComponent<ButtonController>();
        button.mainImage = image;
        row.selectionButton = button;
        // The icon is a square 14 smaller than the row's height: 42 in the 56-high stats rows and
        // 44 in the 58-high upgrade rows. Centred at 30 it ends at 52 at most, before the texts
        // that start at 62.
        row.statImage = UiKit.Icon(UiKit.Centered(obj.Transform, "Icon", UiKit.Left, new Vector2(30, 0), new Vector2(size.Y - 14, size.Y - 14)),
            icon ?? CardArt.Equipment("rifle"));
        row.title = UiKit.Layered(UiKit.At(obj.Transform, "Title", UiKit.TopLeft, new Vector2(62, -2), new Vector2(size.X - 90, 24)), "", 18,
            Palette.DimText, TextAlignment.MiddleLeft);
        row.statValue = UiKit.Layered(UiKit.At(obj.Transform, "Value", UiKit.BottomLeft, new Vector2(62, 2), new Vector2(size.X - 180, 30)), "", 26,
            Color.White, TextAlignment.MiddleLeft);
        row.upgrade = UiKit.Layered(UiKit.At(obj.Transform, "Upgrade", UiKit.Right, new Vector2(-12, 0), new Vector2(140, 34)), "", 24, Palette.Go,
            TextAlignment.MiddleRight);
        row.upgrade.enableRichText = true;
        return row;
    }
}
