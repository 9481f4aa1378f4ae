/*
 * Builds, in code, the scene objects for the store's Features section: the section itself, its
 * carousel, and a prefab-like template for each kind of featured cell. The methods marked
 * UiTemplate carry the path of their template and take an empty root, which they fill with
 * children and a control component. Their main product is the set of references written into that
 * control's fields, which its runtime half then reads. Texts mostly start empty, and
 * state-dependent parts start inactive until that half sets them. The nine cell kinds share
 * BuildCell and differ only in the Parts flags they pass.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Store;

using Vornel.Client.Data;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

// The Features section: the carousel on the left, the three shortcuts on the right.
public partial class HubStoreFeaturesControl
{
    public const string TemplatePath = StoreKit.FOLDER + "HubStoreFeaturesControl.prefab";

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        // The root is stretched over its parent first, because the carousel and the column below
        // are placed relative to its centre.
        UiKit.Fill(root.RectTransform!);
        var section = root.AddComponent<HubStoreFeaturesControl>();
        UITemplates.AddTransition(root, popup: false);
        // Centred at -190 and 840 wide, the carousel spans -610 to 230; the column spans 270 to
        // 610, which leaves a gap of 40. Change one width or offset and the other has to follow.
        var carousel = UiKit.Centered(root.Transform, "Features", UiKit.Center, new Vector2(-190, -4), new Vector2(840, 480));
        section.features = HubStoreFeaturesListControl.Build(carousel);
        // The shortcuts sit 84 apart (197, 113, 29) and are 78 high, so 6 remains between them.
        // The first one's description is discarded because the section has no field for it; its
        // object still exists, without text.
        var column = UiKit.Centered(root.Transform, "Shortcuts", UiKit.Center, new Vector2(440, -4), new Vector2(340, 480));
        (section.goldAndGemsFeature, section.goldAndGemsTitle, _) = Shortcut(column.Transform, "GoldAndGems", 197, Palette.Shade(Palette.Gold, 0.55f), HubArt.Coin);
        (section.packFeature, section.packTitle, section.packDesc) = Shortcut(column.Transform, "Packs", 113, Palette.Shade(Palette.Play, 0.6f), HubArt.TabIcon(HubControl.Tab.Store));
        (section.tibbleFeature, section.tibbleTitle, section.tibbleDesc) = Shortcut(column.Transform, "Tibbles", 29, Palette.Shade(Palette.GemBlue, 0.45f), HubArt.Star);
        // Below the shortcuts and above the hub's slot row, the featured offers one card at a time.
        var objects = UiKit.Centered(column.Transform, "FeaturedObjects", UiKit.Center, new Vector2(0, -84), new Vector2(330, 132));
        // The panel comes from its own registered template, found by path. The "!" only quiets the
        // compiler, so an unregistered path would hand a null on to TemplateOf.
        section.featuredObjects = (StoreObjectsFeaturedControl)Control.Instantiate(
            Control.TemplateOf<StoreObjectsFeaturedControl>(Templates.Find(StoreObjectsFeaturedControl.TemplatePath)!), objects.Transform);
        var alert = UiKit.Centered(section.tibbleFeature.SceneObject.Transform, "Alert", UiKit.TopRight, new Vector2(-16, -16), new Vector2(34, 34));
        UiKit.Icon(alert, HubArt.Alert);
        section.tibbleAlertIcon = alert;
        // Hidden until the section's OnUpdateUI has checked the seen key and the new-user step.
        alert.SetActive(false);
    }

    private static (ButtonController, LayeredTextControl, LayeredTextControl) Shortcut(Transform parent, string name, float y, Color color, Sprite icon)
    {
        // The caption is empty here; the section's Initialize sets the localized title through the
        // returned label.
        var button = UiKit.Button(parent, name, UiKit.Center, new Vector2(0, y), new Vector2(330, 78), color, "", 24);
        var label = button.buttonLayerdText!;
        // The icon is centred at 44 and 60 wide, so it ends at 74. A left edge of 92 keeps the
        // title clear of it and in line with the description, which starts at 91.
        label.SceneObject.RectTransform!.OffsetMin = new Vector2(92, 28);
        label.alignment = TextAlignment.MiddleLeft;
        UiKit.Icon(UiKit.Centered(button.SceneObject.Transform, "Icon", UiKit.Left, new Vector2(44, 0), new Vector2(60, 60)), icon);
        var desc = StoreKit.Line(button.SceneObject.Transform, "Desc", UiKit.Left, new Vector2(196, -18), new Vector2(210, 28), 16, Palette.Text, TextAlignment.MiddleLeft);
        return (button, label, desc);
    }
}

public partial class HubStoreFeaturesListControl
{
    /// <summary>
    /// Sets how many progress lines are built, not how many pages may exist. With eight offers the
    /// last two can still be paged to but have no line, which is why the runtime code checks array
    /// lengths.
    /// </summary>
    public const int PAGE_LINES = 6;

    /// <summary>The carousel inside its area: the page, the arrows, the page lines and the empty state.</summary>
    public static HubStoreFeaturesListControl Build(SceneObject area)
    {
        var list = area.AddComponent<HubStoreFeaturesListControl>();
        UiKit.Panel(area, Palette.PanelDark.WithAlpha(0.6f));
        // The page is 720 wide in an area of 840, so 60 is left on each side for the arrows, which
        // reach 48 inward from the edge.
        var page = UiKit.Centered(area.Transform, "Page", UiKit.Center, new Vector2(0, 18), new Vector2(720, 400));
        list.page = page.AddComponent<HubStoreFeatureControl>();
        // One template per cell class is stored on the page. A new kind of offer needs a field
        // there, a line here and a UiTemplate builder whose path matches PathOf.
        list.page.vipTemplate = Cell<HubStoreFeatureVipControl>();
        list.page.supplyTemplate = Cell<HubStoreFeatureSupplyControl>();
        list.page.starterTemplate = Cell<HubStoreFeatureStarterControl>();
        list.page.factionTemplate = Cell<HubStoreFeatureFactionControl>();
        list.page.emotesTemplate = Cell<HubStoreFeatureEmotesControl>();
        list.page.leaguesTemplate = Cell<HubStoreFeatureLeagueOfferControl>();
        list.page.rarityTemplate = Cell<HubStoreFeatureRarityControl>();
        list.page.monthlyTemplate = Cell<HubStoreFeatureMonthlyControl>();
        list.page.customBoxTemplate = Cell<HubStoreFeatureCustomBoxControl>();
        list.leftArrow = UiKit.Button(area.Transform, "LeftArrow", UiKit.Left, new Vector2(26, 18), new Vector2(44, 90), Palette.TabIdle, "<", 30);
        list.rightArrow = UiKit.Button(area.Transform, "RightArrow", UiKit.Right, new Vector2(-26, 18), new Vector2(44, 90), Palette.TabIdle, ">", 30);
        var lines = new List<Image>();
        var sliders = new List<MinValueSlider>();
        for (var i = 0; i < PAGE_LINES; i++)
        {
            // Centres the full row of six: i = 0 gives -2.5 * 74 = -185 and i = 5 gives 185. The
            // bars are 64 wide, so 10 separates neighbours.
            var x = (i - (PAGE_LINES - 1) / 2f) * 74;
            var bar = UiKit.Bar(area.Transform, "Line" + i, UiKit.Bottom, new Vector2(x, 18), new Vector2(64, 12), Palette.Groove, Palette.Gold);
            // The image and the slider sit on the same scene object, so both arrays must keep the
            // same order: index i in either one means page i.
            lines.Add(bar.SceneObject.GetComponent<Image>()!);
            sliders.Add(bar);
            bar.SceneObject.SetActive(false);
        }
        list.lines = lines.ToArray();
        list.lineSliders = sliders.ToArray();
        var empty = UiKit.Fill(area.Transform, "NoFeature");
        list.noFeaturesText = StoreKit.Line(empty.Transform, "Text", UiKit.Center, Vector2.Zero, new Vector2(600, 50), 30, Palette.DimText);
        list.noFeatureContent = empty;
        // The carousel shows this only when its filtered list is empty; until the first rebuild
        // neither this nor the lines are visible.
        empty.SetActive(false);
        var alert = UiKit.Centered(area.Transform, "New", UiKit.TopLeft, new Vector2(64, -22), new Vector2(90, 30));
        UiKit.Panel(alert, Palette.Danger);
        UiKit.Layered(UiKit.Fill(alert.Transform, "Text"), "NEW", 18, Color.White);
        list.alertIcon = alert;
        // Marker turns this on for a page whose offer the player has not seen yet.
        alert.SetActive(false);
        return list;
    }

    /// <summary>
    /// Finds a cell's template from its type alone, so T must be a class with a builder registered
    /// under PathOf(typeof(T)).
    /// </summary>
    private static HubStoreFeatureCellControl Cell<T>() where T : HubStoreFeatureCellControl =>
        Control.TemplateOf<T>(Templates.Find(HubStoreFeatureCellControl.PathOf(typeof(T)))!);
}

// A featured cell: the offer's banner filling the page, its texts on the left, the contents along the bottom, the
// price button at the bottom right.
public abstract partial class HubStoreFeatureCellControl
{
    /// <summary>
    /// The UiTemplate attributes further down spell out this same path, since attribute arguments
    /// must be constants and cannot call a method. A change of folder or extension has to be made
    /// in both places, or Cell looks up a path that no builder registered.
    /// </summary>
    public static string PathOf(Type type) => StoreKit.FOLDER + "Features/" + type.Name + ".prefab";

    /// <summary>The parts a kind of cell shows beside the common ones.</summary>
    [Flags]
    protected enum Parts
    {
        /// <summary>
        /// The values are powers of two so that they combine: FactionBackgrounds | Rank is 1 | 4 =
        /// 5, and HasFlag then finds both.
        /// </summary>
        None = 0,
        FactionBackgrounds = 1,
        FactionEmblems = 2,
        Rank = 4,
        Rarity = 8,
    }

    /// <summary>
    /// Builds the common parts for every kind and the optional ones only when their flag is set.
    /// Fields of parts not asked for are left unassigned, so code that serves several kinds must
    /// expect null there.
    /// </summary>
    protected static void BuildCell<T>(SceneObject root, Parts parts = Parts.None) where T : HubStoreFeatureCellControl, new()
    {
        UiKit.Fill(root.RectTransform!);
        var cell = root.AddComponent<T>();
        UiKit.Panel(UiKit.Fill(root.Transform, "Back"), Palette.Panel);
        Image Background(string key, Color color)
        {
            // The inset of 4 leaves a rim of the Back panel visible around the picture.
            // Backgrounds take no raycasts, so they don't catch taps, and start inactive because
            // just one variant suits an offer.
            var image = UiKit.Flat(UiKit.Inset(root.Transform, "Background_" + key, 4), Color.White);
            image.Sprite = StoreArt.FeatureBackground(key, color);
            image.RaycastTarget = false;
            image.SceneObject.SetActive(false);
            return image;
        }
        // Returns its argument so that a picture can be created, hidden and assigned in one
        // expression.
        Image Hidden(Image image)
        {
            image.SceneObject.SetActive(false);
            return image;
        }
        if (parts.HasFlag(Parts.FactionBackgrounds))
            (cell.backgroundBlue, cell.backgroundRed, cell.backgroundBlack) =
                (Background("blue", Palette.Blue), Background("red", Palette.Red), Background("black", Palette.Shade(Palette.Black, 1.6f)));
        if (parts.HasFlag(Parts.Rarity))
        {
            (cell.backgroundRare, cell.backgroundEpic, cell.backgroundLegendary) =
                (Background("rare", Palette.Rare), Background("epic", Palette.Epic), Background("legendary", Palette.Legendary));
            // All three figurines share one rectangle, close to that of the banner, so whoever
            // shows one must leave the other two hidden.
            Image Figurine(string rarity) => Hidden(StoreKit.Picture(root.Transform, "Figurine_" + rarity, UiKit.Left, new Vector2(150, 20),
                new Vector2(250, 250)));
            (cell.rareFigurine, cell.epicFigurine, cell.legendaryFigurine) = (Figurine("rare"), Figurine("epic"), Figurine("legendary"));
            cell.rareFigurine.Sprite = StoreArt.Figurine("rare");
            cell.epicFigurine.Sprite = StoreArt.Figurine("epic");
            cell.legendaryFigurine.Sprite = StoreArt.Figurine("legendary");
        }
        // Unlike the backgrounds, the banner starts active, and it gets no sprite of its own here.
        cell.background = StoreKit.Picture(root.Transform, "Banner", UiKit.Left, new Vector2(150, 20), new Vector2(260, 250));
        if (parts.HasFlag(Parts.FactionEmblems))
        {
            Image Emblem(string faction)
            {
                // The emblems overlap in the same corner, so they start hidden and one at most
                // should be turned on.
                var image = Hidden(StoreKit.Picture(root.Transform, "Faction_" + faction, UiKit.TopLeft, new Vector2(40, -40), new Vector2(56, 56)));
                image.Sprite = HubArt.FactionEmblem(faction);
                return image;
            }
            (cell.factionBlue, cell.factionRed, cell.factionBlack) = (Emblem("blue"), Emblem("red"), Emblem("black"));
        }
        if (parts.HasFlag(Parts.Rank))
        {
            // The rank picture lies within the banner: the banner covers 22 to 142 below the top
            // edge, the rank 35 to 105. Neither is hidden here.
            cell.rankBannerImage = StoreKit.Picture(root.Transform, "RankBanner", UiKit.TopLeft, new Vector2(66, -82), new Vector2(84, 120));
            cell.rankImage = StoreKit.Picture(root.Transform, "Rank", UiKit.TopLeft, new Vector2(66, -70), new Vector2(70, 70));
        }
        // Title, description and grid share a column centred at 460 and 300 wide, so they start at
        // 310, which is 30 to the right of the banner's edge at 280.
        cell.title = StoreKit.Line(root.Transform, "Title", UiKit.TopLeft, new Vector2(460, -44), new Vector2(300, 52), 34, Color.White, TextAlignment.MiddleLeft);
        cell.title.autoSize = true;
        cell.description = StoreKit.Line(root.Transform, "Description", UiKit.TopLeft, new Vector2(460, -104), new Vector2(300, 64), 18, Palette.Text, TextAlignment.TopLeft);
        cell.description.enableWordWrapping = true;
        var timer = UiKit.Centered(root.Transform, "Expire", UiKit.BottomLeft, new Vector2(150, 44), new Vector2(240, 36));
        UiKit.Panel(timer, Palette.PanelDark.WithAlpha(0.85f));
        cell.expireText = StoreKit.Line(timer.Transform, "Text", UiKit.Center, Vector2.Zero, new Vector2(230, 32), 18, Palette.Gold);
        // The text is a child of this bar, so switching the bar off also removes the countdown.
        cell.expireBar = timer;
        var grid = UiKit.Centered(root.Transform, "Grid", UiKit.TopLeft, new Vector2(460, -210), new Vector2(300, 132));
        // The layout places the children in a row, so slots made from slotTemplate need no
        // position of their own.
        var layout = grid.AddComponent<HorizontalLayout>();
        layout.Alignment = ChildAlignment.MiddleLeft;
        layout.Spacing = 6;
        cell.grid = grid.RectTransform;
        cell.slotTemplate = Control.TemplateOf<HubStoreFigurineControl>(Templates.Find(HubStoreFigurineControl.TemplatePath)!);
        var (buy, label) = CompetitiveKit.PressButton(root.Transform, "BuyButton", UiKit.BottomRight, new Vector2(-140, 50), new Vector2(240, 72), Palette.Play, "", 28);
        // Rich text lets the caption mix styles, for instance within a price.
        label.enableRichText = true;
        cell.buyButton = buy;
        cell.buyText = label;
        // Sits just above the buy button: the button reaches 86 from the bottom and the tag begins
        // at 88.
        var sandbox = UiKit.Centered(root.Transform, "Sandbox", UiKit.BottomRight, new Vector2(-140, 100), new Vector2(110, 24));
        UiKit.Panel(sandbox, new Color(0.85f, 0.45f, 0.1f));
        UiKit.Layered(UiKit.Fill(sandbox.Transform, "Text"), "SANDBOX", 15, Color.White);
        cell.sandboxTag = sandbox;
        sandbox.SetActive(false);
        cell.infoButton = UiKit.Button(root.Transform, "Info", UiKit.TopRight, new Vector2(-40, -40), new Vector2(44, 44), Palette.TabIdle, "i", 24);
    }
}

public partial class HubStoreFeatureVipControl
{
    /// <summary>
    /// No flags, so the faction, rank and rarity fields of this cell stay null.
    /// </summary>
    [UiTemplate(StoreKit.FOLDER + "Features/" + nameof(HubStoreFeatureVipControl) + ".prefab")]
    private static void Build(SceneObject root) => BuildCell<HubStoreFeatureVipControl>(root);
}

public partial class HubStoreFeatureSupplyControl
{
    [UiTemplate(StoreKit.FOLDER + "Features/" + nameof(HubStoreFeatureSupplyControl) + ".prefab")]
    private static void Build(SceneObject root) => BuildCell<HubStoreFeatureSupplyControl>(root);
}

public partial class HubStoreFeatureStarterControl
{
    /// <summary>
    /// Asks for both faction parts, so one cell can be dressed as blue, red or black by showing one
    /// background and one emblem.
    /// </summary>
    [UiTemplate(StoreKit.FOLDER + "Features/" + nameof(HubStoreFeatureStarterControl) + ".prefab")]
    private static void Build(SceneObject root) => BuildCell<HubStoreFeatureStarterControl>(root, Parts.FactionBackgrounds | Parts.FactionEmblems);
}

public partial class HubStoreFeatureFactionControl
{
    [UiTemplate(StoreKit.FOLDER + "Features/" + nameof(HubStoreFeatureFactionControl) + ".prefab")]
    private static void Build(SceneObject root) => BuildCell<HubStoreFeatureFactionControl>(root, Parts.FactionBackgrounds | Parts.FactionEmblems);
}

public partial class HubStoreFeatureEmotesControl
{
    /// <summary>
    /// Takes the faction backgrounds but not the emblems, so the emblem fields remain null.
    /// </summary>
    [UiTemplate(StoreKit.FOLDER + "Features/" + nameof(HubStoreFeatureEmotesControl) + ".prefab")]
    private static void Build(SceneObject root) => BuildCell<HubStoreFeatureEmotesControl>(root, Parts.FactionBackgrounds);
}

public partial class HubStoreFeatureLeagueOfferControl
{
    /// <summary>
    /// The rank pictures take the top left corner, where the emblems would otherwise go.
    /// </summary>
    [UiTemplate(StoreKit.FOLDER + "Features/" + nameof(HubStoreFeatureLeagueOfferControl) + ".prefab")]
    private static void Build(SceneObject root) => BuildCell<HubStoreFeatureLeagueOfferControl>(root, Parts.FactionBackgrounds | Parts.Rank);
}

public partial class HubStoreFeatureRarityControl
{
    /// <summary>
    /// The only kind with rarity parts: three backgrounds and three figurines, all hidden until one
    /// rarity is chosen.
    /// </summary>
    [UiTemplate(StoreKit.FOLDER + "Features/" + nameof(HubStoreFeatureRarityControl) + ".prefab")]
    private static void Build(SceneObject root) => BuildCell<HubStoreFeatureRarityControl>(root, Parts.Rarity);
}

public partial class HubStoreFeatureMonthlyControl
{
    [UiTemplate(StoreKit.FOLDER + "Features/" + nameof(HubStoreFeatureMonthlyControl) + ".prefab")]
    private static void Build(SceneObject root) => BuildCell<HubStoreFeatureMonthlyControl>(root);
}

public partial class HubStoreFeatureCustomBoxControl
{
    [UiTemplate(StoreKit.FOLDER + "Features/" + nameof(HubStoreFeatureCustomBoxControl) + ".prefab")]
    private static void Build(SceneObject root) => BuildCell<HubStoreFeatureCustomBoxControl>(root);
}
