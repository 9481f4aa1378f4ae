/*
 * Builds the popup in which the player asks for a revenge: opponent panel, army panel with deck
 * toggles and eight cards, tooltip, buttons and price. Build creates the pieces from the back of
 * the window forward and stores them in fields of the control, which supplies wording and
 * behaviour elsewhere. The order matters in places: the window must exist before its title band
 * can be looked up, and the toggles are gathered in an array before they are handed to the toggle
 * controller. Positions in that array follow the deck numbers, starting from zero.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Framework;

// The revenge request: the question across the top with the gems; the opponent's banner, badge and name on the
// left; the player's army on the right, its three deck toggles above the cards; cancel and challenge at the bottom.
partial class RevengeRequestPopupControl
{
    public const string TemplatePath = "UI/Prefabs/InGame/RevengeRequestPopupControl.prefab";

    /// <summary>The highlight of the chosen deck's toggle.</summary>
    internal static Sprite DeckSlot => UiSprites.Painted("competitive:deck_slot", "button_deck_slot_1", 64, static c =>
    {
        // Cutting the smaller box out of the larger leaves a hollow gold ring, so the deck number
        // stays visible through the middle.
        var frame = SpritePainter.RoundBox(0, 0, 0.94f, 0.94f, 0.3f);
        c.Fill(SpritePainter.Subtract(frame, SpritePainter.RoundBox(0, 0, 0.76f, 0.76f, 0.22f)), Palette.Gold);
    });

    [UiTemplate(TemplatePath, typeof(UIInGameReferences), nameof(UIInGameReferences.revengeRequestPopupControl))]
    private static void Build(SceneObject root)
    {
        var p = root.AddComponent<RevengeRequestPopupControl>();
        var size = new Vector2(1000, 590);
        p.askRevengeTitle = CompetitiveKit.Window(root, size, Palette.Panel, out _);
        var t = root.Transform;
        // Looked up by name among the children of the root, so it depends on the Window call above
        // having created a child called TitleBand.
        var band = t.Find("TitleBand")!;
        p.gemsControl = HubOverlayControl.Currency<HubOverlayGemsControl>(band, "Gems", new Vector2(-110, -35), HubArt.Gem, Palette.GemBlue,
            (c, text) => c.gemsText = text);
        p.askRevengeText = CompetitiveKit.Line(t, "AskRevengeText", UiKit.Top, new Vector2(0, -102), new Vector2(920, 44), 22, Palette.Text);
        p.askRevengeText.enableWordWrapping = true;

        // The opponent.
        var foe = UiKit.Centered(t, "Opponent", UiKit.TopLeft, new Vector2(170, -290), new Vector2(280, 300));
        UiKit.Panel(foe, Palette.PanelDark);
        p.opponentFactionBanner = CompetitiveKit.Picture(foe.Transform, "OpponentFactionBanner", UiKit.Top, new Vector2(0, -100), new Vector2(110, 170));
        // Centred on the banner horizontally and 8 units higher than its middle (-92 against
        // -100).
        p.opponentBadge = CompetitiveKit.Picture(foe.Transform, "OpponentBadge", UiKit.Top, new Vector2(0, -92), new Vector2(84, 84));
        p.opponentName = CompetitiveKit.Line(foe.Transform, "OpponentName", UiKit.Bottom, new Vector2(0, 62), new Vector2(260, 40), 28, Palette.Gold);
        // Shares its rectangle with opponentName; keep the two aligned when either is moved.
        p.asianName = UiKit.Plain(UiKit.Centered(foe.Transform, "AsianName", UiKit.Bottom, new Vector2(0, 62), new Vector2(260, 40)), 26, Palette.Gold);
        CompetitiveKit.Line(foe.Transform, "Versus", UiKit.Bottom, new Vector2(0, 24), new Vector2(260, 30), 20, Palette.DimText).text = "VS";

        // The player's army.
        var army = UiKit.Centered(t, "Army", UiKit.TopRight, new Vector2(-350, -290), new Vector2(640, 300));
        // In the 1000-wide window the opponent panel spans 30 to 310 and this one 330 to 970,
        // leaving margins of 30 and a gap of 20. Widening either means moving the other.
        UiKit.Panel(army, Palette.PanelDark);
        var a = army.Transform;
        p.factionIcon = CompetitiveKit.Picture(a, "FactionIcon", UiKit.TopLeft, new Vector2(44, -40), new Vector2(56, 56));
        p.yourArmyText = CompetitiveKit.Line(a, "YourArmyText", UiKit.TopLeft, new Vector2(190, -40), new Vector2(200, 36), 26, Color.White, TextAlignment.MiddleLeft);
        p.infoButton = UiKit.Button(a, "InfoButton", UiKit.TopLeft, new Vector2(312, -40), new Vector2(40, 40), Palette.Blue, "i", 24);

        var toggles = UiKit.Centered(a, "DeckToggles", UiKit.TopRight, new Vector2(-130, -40), new Vector2(236, 60));
        p.deckToggleBackground = UiKit.Panel(toggles, Palette.Backdrop);
        // Only created and stored here; Build assigns it to no image.
        p.desaturateMat = new Material(BuiltInShaders.UiGrey, "RevengeDeckToggles");
        p.deckToggles = toggles.AddComponent<ButtonsToggleController>();
        // Collects marks for decks 2 and 3 only, so index 0 of vipImages belongs to deck 2, unlike
        // the other toggle arrays, where index 0 is deck 1.
        var vip = new List<SceneObject?>();
        var group = new ButtonToggleController?[3];
        // The toggles sit at x = -76, 0 and 76; with a width of 66 that leaves 10 between
        // neighbours.
        for (var i = 0; i < 3; i++)
        {
            var toggle = UiKit.Button<ButtonToggleController>(toggles.Transform, "Deck" + (i + 1) + "Toggle", UiKit.Center,
                new Vector2(-76 + i * 76, 0), new Vector2(66, 48), Palette.TabIdle, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 26);
            var highlight = CompetitiveKit.Picture(toggle.SceneObject.Transform, "Toggled", UiKit.Center, Vector2.Zero, new Vector2(74, 56), DeckSlot);
            // Lets the ring stretch to the 74 by 56 rectangle around the toggle instead of keeping
            // the sprite's own proportions.
            highlight.PreserveAspect = false;
            // Written by index into arrays the control already holds, so those need room for three
            // entries before Build reaches this loop.
            p.deckTogglesImages[i] = highlight;
            p.deckTogglesAnimators[i] = DeckToggleAnimation.Attach(toggle.SceneObject);
            group[i] = toggle;
            // The first deck gets no VIP mark.
            if (i == 0)
                continue;
            var mark = UiKit.Centered(toggle.SceneObject.Transform, "Vip", UiKit.TopRight, new Vector2(-4, 2), new Vector2(40, 20));
            UiKit.Panel(mark, Palette.Legendary);
            UiKit.Label(mark, "VIP", 14, Palette.DarkText);
            vip.Add(mark);
        }
        (p.deck1Toggle, p.deck2Toggle, p.deck3Toggle) = (group[0], group[1], group[2]);
        // The controller receives the same array that filled the three deck fields, so its index i
        // stands for deck i + 1.
        p.deckToggles.toggles = group;
        p.vipImages = vip.ToArray();

        // Eight cards in one row: centres run from -266 to -266 + 7 * 76 = 266, symmetric about
        // the panel's middle. Each is 70 wide, so the gap is 6 and the row takes 602 of the
        // panel's 640. Another card would need a smaller step or size.
        var cards = new CardControl?[8];
        for (var i = 0; i < cards.Length; i++)
            cards[i] = CardControl.Build(a, "Card" + i, UiKit.Center, new Vector2(-266 + i * 76, -16), new Vector2(70, 93));
        p.cardControls = cards;
        p.normalizeText = CompetitiveKit.Line(a, "NormalizeText", UiKit.Bottom, new Vector2(0, 40), new Vector2(600, 56), 18, Palette.DimText);
        p.normalizeText.enableWordWrapping = true;

        // The tooltip, over the army; a tap anywhere closes it.
        var tooltip = UiKit.Centered(t, "RevengeTooltip", UiKit.TopRight, new Vector2(-350, -250), new Vector2(560, 150));
        // At 4000 by 4000 it reaches far beyond the 1000 by 590 window, so taps outside the bubble
        // can land on it. Being a child of the tooltip, it is active only while the tooltip is.
        var catcher = UiKit.Centered(tooltip.Transform, "ClickCatcher", UiKit.Center, Vector2.Zero, new Vector2(4000, 4000));
        p.clickCatcher = catcher.AddComponent<ClickCatcher>();
        UiKit.Panel(UiKit.Fill(tooltip.Transform, "Bubble"), Palette.Backdrop).RaycastTarget = true;
        p.revengeTooltipDesc = CompetitiveKit.Line(tooltip.Transform, "RevengeTooltipDesc", UiKit.Center, Vector2.Zero, new Vector2(520, 130), 20, Palette.Text);
        p.revengeTooltipDesc.enableWordWrapping = true;
        // Starts hidden, which also switches off the oversized catcher.
        tooltip.SetActive(false);
        p.revengeTooltip = tooltip;

        (p.cancelButton, p.cancelButtonText) = CompetitiveKit.PressButton(t, "CancelButton", UiKit.Bottom, new Vector2(-180, 56), new Vector2(260, 72), Palette.Danger, "", 30);
        (p.challengeButton, p.challengeButtonText) = CompetitiveKit.PressButton(t, "ChallengeButton", UiKit.Bottom, new Vector2(180, 56), new Vector2(260, 72), Palette.Play, "", 30);
        // The price, on a chip over the challenge button.
        var price = UiKit.Centered(t, "Price", UiKit.Bottom, new Vector2(180, 118), new Vector2(120, 34));
        // Shares x = 180 with the challenge button. The button's top edge is at 56 + 36 = 92 and
        // the chip's bottom at 118 - 17 = 101, so the two stay 9 apart.
        UiKit.Panel(price, Palette.Backdrop);
        p.revengeCost = CompetitiveKit.Line(price.Transform, "RevengeCost", UiKit.Center, Vector2.Zero, new Vector2(116, 32), 24, Palette.GemBlue);
    }
}
