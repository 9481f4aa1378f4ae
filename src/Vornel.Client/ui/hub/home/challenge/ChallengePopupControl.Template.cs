/*
 * Builds the challenge screen's object tree in code and assigns the fields ChallengePopupControl
 * works with. Build creates the parts mostly with empty texts; UpdateUI and the popup's states
 * write the texts later and switch the parts on and off. Row and Raw are its helpers for the
 * circle rows and the downloaded pictures. BuildItem makes the template of one reward slot, which
 * Build looks up by ItemTemplatePath and clones REWARD_SLOTS times, so that template has to be
 * available by the time the popup is built.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Framework;

// The challenge screen under the overlay bar: the rules and the two rows of circles on the left, the reward on the
// right, and along the foot the part of the current state (countdown, start button, timer with PvP or claim).
public partial class ChallengePopupControl
{
    public const string TemplatePath = "UI/Prefabs/Hub/Home/ChallengePopupControl.prefab";
    public const string ItemTemplatePath = "UI/Prefabs/Hub/Home/ChallengeRewardItemControl.prefab";

    /// <summary>
    /// Upper bounds of what the rows can draw. UpdateWins and UpdateLosses switch on the first
    /// reqWins and maxLoss circles, so a challenge asking for 12 wins shows 10 circles while its
    /// text still says 12.
    /// </summary>
    public const int WIN_CIRCLES = 10;
    public const int LOSS_CIRCLES = 5;
    /// <summary>
    /// ShowItem drops entries whose slot number reaches this count. Raising it also needs room on
    /// the sheet, where each slot takes a step of 240.
    /// </summary>
    public const int REWARD_SLOTS = 4;

    /// <summary>
    /// Creation order matters under a shared parent: later children lie over earlier ones, so the
    /// foot's banners come before its contents and the bundle details come last.
    /// </summary>
    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.challengePopupControl))]
    private static void Build(SceneObject root)
    {
        UiKit.Fill(root.RectTransform!);
        var p = root.AddComponent<ChallengePopupControl>();
        UiKit.Flat(root, Palette.Backdrop).RaycastTarget = true;
        UITemplates.AddTransition(root, popup: false);
        var stage = UiKit.Fill(root.Transform, "Stage");
        // Lowers the stage's top edge by the overlay bar's height; the backdrop sits on the root
        // and is not shortened.
        stage.RectTransform!.OffsetMax = new Vector2(0, -HubControl.OVERLAY_HEIGHT);
        var band = UiKit.Band(stage.Transform, "TitleBand", top: true, 70);
        UiKit.Panel(band, Palette.PanelDark, rounded: false);
        p.title = UiKit.Layered(UiKit.Inset(band.Transform, "Title", 6), "", 36, Palette.Gold);
        p.vipTag = CompetitiveKit.Picture(band.Transform, "VipTag", UiKit.Left, new Vector2(60, 0), new Vector2(70, 50), HubArt.Token);
        p.closeButton = UiKit.CloseButton(band.Transform);
        p.closeButton.SceneObject.RectTransform!.AnchoredPosition = new Vector2(-44, -35);

        // The rules and the rows.
        var left = UiKit.At(stage.Transform, "Rules", UiKit.TopLeft, new Vector2(30, -90), new Vector2(600, 350), new Vector2(0, 1));
        // The two upper panels share the stage's width: 30 + 600 here and 580 + 30 for the reward
        // make 1240, the least width at which they do not overlap.
        UiKit.Panel(left, Palette.Panel);
        p.challengeTitle = CompetitiveKit.Line(left.Transform, "ChallengeTitle", UiKit.Top, new Vector2(0, -34), new Vector2(560, 44), 30, Color.White);
        p.challengeDesc = UiKit.Text(UiKit.Centered(left.Transform, "ChallengeDesc", UiKit.Top, new Vector2(0, -96), new Vector2(560, 70)), "", 22,
            Palette.Text);
        p.challengeDesc.enableWordWrapping = true;
        p.winsText = CompetitiveKit.Line(left.Transform, "WinsText", UiKit.TopLeft, new Vector2(300, -160), new Vector2(560, 36), 24, Palette.Play,
            TextAlignment.MiddleLeft);
        (p.winCircles, p.winCheckmarks) = Row(left.Transform, "Win", WIN_CIRCLES, -212, Palette.Play, HomeArt.Check);
        // Placed here only for the start: UpdateWins moves the ring under the last required win
        // circle. At 58 against the circle's 48 it stands out by 5 on each side.
        p.circleOutline = UiKit.Icon(UiKit.Centered(left.Transform, "CircleOutline", UiKit.Center, Vector2.Zero, new Vector2(58, 58)), HomeArt.Ring,
            Palette.Gold);
        p.lossesText = CompetitiveKit.Line(left.Transform, "LossesText", UiKit.TopLeft, new Vector2(300, -268), new Vector2(560, 36), 24,
            Palette.Danger, TextAlignment.MiddleLeft);
        (p.lossesCircles, p.lossesMarks) = Row(left.Transform, "Loss", LOSS_CIRCLES, -320, Palette.Danger, HomeArt.Cross);

        // The reward.
        var right = UiKit.At(stage.Transform, "Reward", UiKit.TopRight, new Vector2(-30, -90), new Vector2(580, 350), new Vector2(1, 1));
        UiKit.Panel(right, Palette.Panel);
        p.challengeRewardText = CompetitiveKit.Line(right.Transform, "RewardTitle", UiKit.Top, new Vector2(0, -34), new Vector2(540, 44), 30,
            Palette.Gold);
        // The currency and bundle parts fill the same panel, and UpdateReward shows one and hides
        // the other. The name line further down hangs on the panel itself because both kinds of
        // reward use it.
        var currency = UiKit.Fill(right.Transform, "CurrencyReward");
        p.currencyRewardRect = currency;
        p.currencyImage = CompetitiveKit.Picture(currency.Transform, "CurrencyImage", UiKit.Center, new Vector2(0, 22), new Vector2(130, 130),
            HubArt.Gem);
        p.currencyQtyText = CompetitiveKit.Line(currency.Transform, "CurrencyQty", UiKit.Bottom, new Vector2(0, 62), new Vector2(400, 50), 40,
            Color.White);
        var bundle = UiKit.Fill(right.Transform, "BundleReward");
        p.bundleRewardRect = bundle;
        p.bundleSmlImage = Raw(bundle.Transform, "BundleSmlImage", new Vector2(0, 10), new Vector2(360, 200));
        p.rewardInfoButton = UiKit.Button(bundle.Transform, "RewardInfoButton", UiKit.BottomRight, new Vector2(-50, 50), new Vector2(60, 60),
            Palette.HudButton, "i", 30);
        p.bundleName = CompetitiveKit.Line(right.Transform, "BundleName", UiKit.Bottom, new Vector2(0, 22), new Vector2(400, 36), 26, Palette.Text);

        // The foot, by state.
        var foot = UiKit.At(stage.Transform, "Foot", UiKit.Bottom, new Vector2(0, 20), new Vector2(1220, 160), new Vector2(0.5f, 0));
        // Both banners and the three contents fill the same foot, so they would cover each other;
        // ShowState leaves on only those of the current state.
        p.activeBannerRect = UiKit.Fill(foot.Transform, "ActiveBanner");
        p.activeBannerImage = UiKit.Panel(p.activeBannerRect, Palette.Gold);
        p.inactiveBannerRect = UiKit.Fill(foot.Transform, "InactiveBanner");
        UiKit.Panel(p.inactiveBannerRect, Palette.PanelDark);

        p.notStartedChallengeContent = UiKit.Fill(foot.Transform, "NotStarted");
        p.challengeStartsInText = CompetitiveKit.Line(p.notStartedChallengeContent.Transform, "StartsIn", UiKit.Center, Vector2.Zero,
            new Vector2(900, 60), 34, Color.White);

        p.inactiveChallengeContent = UiKit.Fill(foot.Transform, "Inactive");
        p.activateChallengeText = CompetitiveKit.Line(p.inactiveChallengeContent.Transform, "ActivateText", UiKit.Left, new Vector2(260, 26),
            new Vector2(480, 44), 28, Color.White);
        p.challengeTimerText = CompetitiveKit.Line(p.inactiveChallengeContent.Transform, "Timer", UiKit.Left, new Vector2(260, -26),
            new Vector2(480, 40), 24, Palette.Gold);
        (p.activateChallengeButton, p.activateChallengeButtonText) = CompetitiveKit.PressButton(p.inactiveChallengeContent.Transform,
            "ActivateButton", UiKit.Right, new Vector2(-200, 0), new Vector2(320, 100), Palette.Play, "", 32);

        // The PvP and claim buttons have the same position and size, so just one may be visible;
        // OnChallengeCompletedChange swaps them by whether the challenge is completed.
        p.activeChallengeContent = UiKit.Fill(foot.Transform, "Active");
        p.activeChallengeText = CompetitiveKit.Line(p.activeChallengeContent.Transform, "ActiveText", UiKit.Left, new Vector2(300, 0),
            new Vector2(560, 60), 32, Palette.DarkText);
        (p.pvpButton, p.pvpButtonText) = CompetitiveKit.PressButton(p.activeChallengeContent.Transform, "PvpButton", UiKit.Right,
            new Vector2(-200, 0), new Vector2(320, 100), Palette.Play, "", 32);
        (p.claimButton, p.claimButtonText) = CompetitiveKit.PressButton(p.activeChallengeContent.Transform, "ClaimButton", UiKit.Right,
            new Vector2(-200, 0), new Vector2(320, 100), Palette.Play, "", 32);

        // The bundle's contents, over everything.
        var details = UiKit.Fill(root.Transform, "BundleDetails");
        p.bundleDetailsContent = details;
        var veil = UiKit.Flat(details, new Color(0, 0, 0, 0.7f));
        details.AddComponent<Engine.UI.Button>();
        p.bundleDetailsBgButton = details.AddComponent<ButtonController>();
        // Kept as a field so that OnRewardInfo and OnCloseDetails can switch the veil's pointer
        // input together with the details.
        p.bundleDetailsInput = veil;
        var sheet = UiKit.Centered(details.Transform, "Sheet", UiKit.Center, new Vector2(0, -30), new Vector2(1000, 520));
        UiKit.Panel(sheet, Palette.PopupBack).RaycastTarget = true;
        p.bundleImage = Raw(sheet.Transform, "BundleImage", new Vector2(-340, 150), new Vector2(260, 150));
        p.containsTitle = CompetitiveKit.Line(sheet.Transform, "ContainsTitle", UiKit.Top, new Vector2(60, -50), new Vector2(500, 50), 34, Palette.Gold);
        p.bundleDetailsCloseButton = UiKit.CloseButton(sheet.Transform);
        // Both the lookup and the control on it are needed: the path must match the one BuildItem
        // is registered under, or there is nothing to clone.
        var template = Control.TemplateOf<ChallengeRewardItemControl>(Templates.Find(ItemTemplatePath)!);
        p.rewardItemsControls = new ChallengeRewardItemControl[REWARD_SLOTS];
        for (var i = 0; i < REWARD_SLOTS; i++)
        {
            var item = Control.Clone(template);
            item.SceneObject.Name = "RewardItem" + i;
            item.SetParent(sheet.Transform);
            var rt = item.SceneObject.RectTransform!;
            rt.AnchorMin = rt.AnchorMax = rt.Pivot = UiKit.Center;
            // Slot centres fall at -360, -120, 120 and 360. With slots 220 wide that leaves gaps
            // of 20, and the outer edges at 470 either side stay inside the sheet's half width of
            // 500.
            rt.AnchoredPosition = new Vector2(-360 + i * 240, -60);
            // Slots start hidden; ShowItem turns on those that get a card or skin, so a shorter
            // reward leaves no empty frames.
            item.SceneObject.SetActive(false);
            p.rewardItemsControls[i] = item;
        }
        details.SetActive(false);
    }

    /// <summary>
    /// Makes a picture that starts disabled, since it has no texture yet; DownloadPicture sets the
    /// texture and enables it. It takes no pointer input.
    /// </summary>
    private static RawImage Raw(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var raw = UiKit.Centered(parent, name, UiKit.Center, position, size).AddComponent<RawImage>();
        raw.RaycastTarget = false;
        raw.Enabled = false;
        return raw;
    }

    /// <summary>
    /// Makes one row of circles, each with its mark as a child, so hiding a circle hides its mark
    /// too. Index i means the same circle in both arrays, which UpdateWins relies on when it
    /// matches the last required circle to its mark.
    /// </summary>
    private static (SceneObject[] circles, Image[] marks) Row(Transform parent, string name, int count, float y, Color color, Sprite mark)
    {
        var circles = new SceneObject[count];
        var marks = new Image[count];
        for (var i = 0; i < count; i++)
        {
            // Centres are 56 apart for discs of 48, leaving gaps of 8; the tenth lies at 50 + 9 *
            // 56 = 554, its edge at 578 within the panel's 600.
            var circle = UiKit.Centered(parent, name + "Circle" + i, UiKit.TopLeft, new Vector2(50 + i * 56, y), new Vector2(48, 48));
            UiKit.Icon(circle, HubArt.Disc, Palette.PanelDark);
            circles[i] = circle;
            marks[i] = UiKit.Icon(UiKit.Inset(circle.Transform, "Mark", 6), mark, color);
        }
        return (circles, marks);
    }

    /// <summary>
    /// Builds one reward slot for cards and skins alike: the same card control draws either, while
    /// OnUpdateUI shows the skin icon only for skins and the quantity only for cards.
    /// </summary>
    [UiTemplate(ItemTemplatePath)]
    private static void BuildItem(SceneObject root)
    {
        root.RectTransform!.SizeDelta = new Vector2(220, 330);
        var item = root.AddComponent<ChallengeRewardItemControl>();
        item.cardControl = CardControl.Build(root.Transform, "Card", UiKit.Top, new Vector2(0, -110), CardControl.Size);
        item.skinIcon = CompetitiveKit.Picture(root.Transform, "SkinIcon", UiKit.Top, new Vector2(64, -28), new Vector2(40, 40), HubArt.Star);
        // Along the card's top, between its cost and the skin's icon.
        item.newTag = CompetitiveKit.Line(root.Transform, "NewTag", UiKit.Top, new Vector2(10, -24), new Vector2(90, 30), 22, Palette.Gold);
        item.qtyText = CompetitiveKit.Line(root.Transform, "Qty", UiKit.Top, new Vector2(50, -196), new Vector2(90, 34), 26, Color.White);
        item.nameText = UiKit.OneLine(CompetitiveKit.Line(root.Transform, "Name", UiKit.Bottom, new Vector2(0, 62), new Vector2(220, 34), 22, Color.White), 14);
        item.rarityText = CompetitiveKit.Line(root.Transform, "Rarity", UiKit.Bottom, new Vector2(0, 26), new Vector2(220, 30), 20, Color.White);
    }
}
