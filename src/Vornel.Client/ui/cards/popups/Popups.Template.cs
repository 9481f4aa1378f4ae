/*
 * Builds the scene objects of the unlock and level-up popups in code. Each Build receives a root
 * object, sizes it, adds the popup's component and transition, then creates the children and
 * stores them in the component's fields. The other half of each partial class fills and toggles
 * those fields when the popup is shown, so a field left unset here is skipped there by its null
 * checks. Offsets are taken from an anchor with y running upward: negative values lead down from
 * the top, positive ones up from the bottom. Blocks that only some cases need start inactive, and
 * several share one spot.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Cards;

using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

// The unlock popup: a tall panel with the title, the main picture in a glow of the rarity's colour, the name and
// its line, and continue at the foot. The level-up popup: the level in a star, the gems, the unlocked card, pack,
// PvP or alliance lines, and continue.
public partial class UnlockPopupControl
{
    /// <summary>
    /// A constant because the attribute below takes it as an argument, and attribute arguments must
    /// be known at compile time.
    /// </summary>
    public const string TemplatePath = CardTemplates.FOLDER + "UnlockPopupControl.prefab";

    /// <summary>
    /// Ties this builder to the path, the references type and the field name; nameof keeps that
    /// name in step when the field is renamed.
    /// </summary>
    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.unlockPopupControl))]
    private static void Build(SceneObject root)
    {
        root.RectTransform!.SizeDelta = new Vector2(620, 630);
        // Moves the popup down by half the bar's height, to the middle of the room below it: a bar
        // of 100 units would shift it by 50.
        root.RectTransform.AnchoredPosition = new Vector2(0, -HubControl.OVERLAY_HEIGHT / 2);
        var p = root.AddComponent<UnlockPopupControl>();
        UITemplates.AddTransition(root, popup: true);
        p.background = UiKit.Panel(UiKit.Fill(root.Transform, "Background"), Palette.Panel);
        // Makes the panel take pointer hits, so they do not fall through to what lies behind it.
        p.background.RaycastTarget = true;
        var t = root.Transform;
        p.title = CardTemplates.Label(t, "Title", UiKit.Top, new Vector2(0, -16), new Vector2(580, 60), 42, Palette.Gold);
        p.title2 = CardTemplates.Label(t, "Title2", UiKit.Top, new Vector2(0, -72), new Vector2(580, 36), 24, Color.White);
        p.banner = UiKit.Icon(UiKit.Centered(t, "Banner", UiKit.Top, new Vector2(0, -60), new Vector2(420, 40)), HubArt.Tile("banner", Palette.Gold));
        // Off until SetVIP turns it on.
        p.banner.SceneObject.SetActive(false);
        // The three glows share the main picture's offset of -250. At 380 across against the
        // picture's 280, they leave a rim of about 50 units on each side.
        Glow(t, "RareFx", Palette.Rare, out p.rareFx);
        Glow(t, "EpicFx", Palette.Epic, out p.epicFx);
        Glow(t, "LegendaryFx", Palette.Legendary, out p.legendaryFx);
        var image = UiKit.Centered(t, "MainImage", UiKit.Top, new Vector2(0, -250), new Vector2(280, 280));
        p.mainImage = UiKit.Icon(image, HubArt.Star);
        p.mainImage.Enabled = false;
        p.topText = CardTemplates.Label(t, "TopText", UiKit.Top, new Vector2(0, -106), new Vector2(580, 30), 22, Palette.Go);
        p.unitName = CardTemplates.Label(t, "UnitName", UiKit.Top, new Vector2(0, -400), new Vector2(580, 56), 40, Color.White);
        p.unitRarity = CardTemplates.Label(t, "UnitRarity", UiKit.Top, new Vector2(0, -452), new Vector2(580, 34), 26, Color.White);
        // Lies at the same offset as the unit name and the request count, so a kind that shows one
        // of them has to hide the others. It starts hidden, and Set activates it when text is
        // written.
        p.missionPackName = CardTemplates.Label(t, "MissionPackName", UiKit.Top, new Vector2(0, -400), new Vector2(580, 56), 40, Color.White);
        p.missionPackName.SceneObject.SetActive(false);
        // Overlaps the rarity line at -452. SetVIP, which writes this text, hides that line.
        p.mainText = CardTemplates.Label(t, "MainText", UiKit.Top, new Vector2(0, -470), new Vector2(560, 60), 22, Palette.DimText);
        p.mainText.enableWordWrapping = true;
        p.mainText.SceneObject.SetActive(false);
        p.requestCount = CardTemplates.Label(t, "RequestCount", UiKit.Top, new Vector2(0, -400), new Vector2(300, 56), 44, Palette.Gold);
        p.requestCount.SceneObject.SetActive(false);
        // Holds the perk's name and description as children, so switching this one object shows or
        // hides both. It is left active here, and Initialize turns it off.
        var perk = UiKit.Centered(t, "PerkContent", UiKit.Top, new Vector2(0, -440), new Vector2(560, 100));
        p.perkContent = perk;
        p.perkName = CardTemplates.Label(perk.Transform, "PerkName", UiKit.Top, new Vector2(0, 0), new Vector2(560, 44), 32, Color.White);
        p.perkDesc = CardTemplates.Label(perk.Transform, "PerkDesc", UiKit.Top, new Vector2(0, -48), new Vector2(560, 50), 20, Palette.DimText);
        var button = UiKit.Centered(t, "ContinueButton", UiKit.Bottom, new Vector2(0, 60), new Vector2(260, 72));
        // Kept apart from the button's controller because SetMissionPack moves the button.
        p.continueButtonRect = button.RectTransform;
        (p.continueButton, p.buttonText) = DetailCardControl.Tweener(button.Transform, "Continue", Palette.Play, 30);
    }

    /// <summary>
    /// Makes one soft disc in the rarity's colour and hands it back inactive through the out
    /// parameter; Fx later lights the one that is needed.
    /// </summary>
    private static void Glow(Transform parent, string name, Color color, out SceneObject? fx)
    {
        var glow = UiKit.Centered(parent, name, UiKit.Top, new Vector2(0, -250), new Vector2(380, 380));
        UiKit.Icon(glow, UiSprites.Disc(128), color.WithAlpha(0.45f));
        glow.SetActive(false);
        fx = glow;
    }
}

public partial class LevelUpPopupControl
{
    public const string TemplatePath = CardTemplates.FOLDER + "LevelUpPopupControl.prefab";

    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.levelUpPopupControl))]
    private static void Build(SceneObject root)
    {
        root.RectTransform!.SizeDelta = new Vector2(600, 600);
        // Centred below the hub's bar, whose gold and gems stay over the dimmed hub.
        root.RectTransform.AnchoredPosition = new Vector2(0, -HubControl.OVERLAY_HEIGHT / 2);
        var p = root.AddComponent<LevelUpPopupControl>();
        UITemplates.AddTransition(root, popup: true);
        UiKit.Panel(UiKit.Fill(root.Transform, "Background"), Palette.Panel).RaycastTarget = true;
        var t = root.Transform;
        p.title = CardTemplates.Label(t, "Title", UiKit.Top, new Vector2(0, -18), new Vector2(560, 64), 48, Palette.Gold);
        var star = UiKit.Centered(t, "Star", UiKit.Top, new Vector2(0, -170), new Vector2(170, 170));
        UiKit.Icon(star, HubArt.Star, Palette.Gold);
        // A child of the star, so the number keeps its place if the star is moved.
        p.level = CardTemplates.Label(star.Transform, "Level", UiKit.Center, new Vector2(0, -6), new Vector2(150, 70), 54, Palette.DarkText);
        p.factionImage = UiKit.Icon(UiKit.Centered(t, "FactionImage", UiKit.TopLeft, new Vector2(90, -170), new Vector2(110, 110)), HubArt.Star);
        // The faction branch of OnUpdateUI turns this on and replaces the star sprite with the
        // faction's icon.
        p.factionImage.SceneObject.SetActive(false);
        // The amount's text draws its own gem.
        p.gemAmount = CardTemplates.Label(t, "GemAmount", UiKit.Top, new Vector2(0, -272), new Vector2(400, 46), 34, Palette.GemBlue);
        // Parent of the card and its line, so OnUpdateUI shows or hides the two together through
        // unlockedCardContent.
        var card = UiKit.Centered(t, "UnlockedCard", UiKit.Top, new Vector2(0, -400), new Vector2(400, 160));
        p.unlockedCardContent = card;
        p.cardControl = CardControl.Build(card.Transform, "CardControl", UiKit.Left, new Vector2(70, 0), new Vector2(110, 146));
        p.unlockText = CardTemplates.Label(card.Transform, "UnlockText", UiKit.Right, new Vector2(-130, 0), new Vector2(240, 40), 24, Color.White);
        card.SetActive(false);
        // Takes nearly the same place as the card block. The two do not meet, since the player
        // branch hides the card and the faction branch hides the pack.
        var pack = UiKit.Centered(t, "UnlockedPack", UiKit.Top, new Vector2(0, -390), new Vector2(140, 140));
        p.unlockedPackContent = pack;
        p.unlockedPack = UiKit.Icon(pack, HubArt.Token);
        pack.SetActive(false);
        // Shares its offset of -340 with the alliance line below. Both start inactive, and
        // OnUpdateUI turns one on when the level equals that mode's unlock level.
        var pvp = UiKit.Centered(t, "UnlockPvp", UiKit.Top, new Vector2(0, -340), new Vector2(500, 40));
        p.unlockPvpContent = pvp;
        p.pvpUnlockedText = CardTemplates.Label(pvp.Transform, "Text", UiKit.Center, Vector2.Zero, new Vector2(500, 40), 24, Palette.Go);
        pvp.SetActive(false);
        var alliance = UiKit.Centered(t, "UnlockAlliance", UiKit.Top, new Vector2(0, -340), new Vector2(500, 40));
        p.unlockAllianceContent = alliance;
        p.allianceUnlockedText = CardTemplates.Label(alliance.Transform, "Text", UiKit.Center, Vector2.Zero, new Vector2(500, 40), 24, Palette.Go);
        alliance.SetActive(false);
        var button = UiKit.Centered(t, "ContinueButton", UiKit.Bottom, new Vector2(0, 60), new Vector2(260, 72));
        (p.continueButton, p.continueButtonText) = DetailCardControl.Tweener(button.Transform, "Continue", Palette.Play, 30);
    }
}
