/*
 * Builds the templates of three store controls: the emote pack popup, the featured objects panel
 * and the offer card that panel lists. Each Build adds its control to the root, creates the
 * children and stores them in the control's fields, which its handlers and OnUpdateUI later bind
 * and fill. The panel's list takes the offer card's template by its path, and both share ItemSize.
 * Parts that depend on the data or on how the popup is opened start hidden here and are shown at
 * run time.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Store;

using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

// The emote pack popup: the faction's banner on the left, its name and what it holds on the right, the price below.
public partial class StoreFeaturedEmotesControl
{
    public const string TemplatePath = StoreKit.FOLDER + "StoreFeaturedEmotesControl.prefab";

    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.storeEmotesControl))]
    private static void Build(SceneObject root)
    {
        root.Name = nameof(StoreFeaturedEmotesControl);
        var popup = root.AddComponent<StoreFeaturedEmotesControl>();
        // An almost transparent sheet that takes clicks outside the window; its button is bound to
        // OnClose. The upward shift is half of the hub's overlay height.
        var veil = UiKit.Centered(root.Transform, "Background", UiKit.Center, new Vector2(0, HubControl.OVERLAY_HEIGHT / 2), new Vector2(1280, 720));
        UiKit.Flat(veil, new Color(0, 0, 0, 0.01f)).RaycastTarget = true;
        veil.AddComponent<Engine.UI.Button>();
        popup.bkgButton = veil.AddComponent<ButtonController>();
        // The sheet and the close button below stay hidden in the template. ShowPopup shows both
        // on its clone, so a clone made another way has neither until its maker shows them.
        veil.SetActive(false);
        (popup.featureTitle, popup.closeButton) = StoreKit.Window(root, new Vector2(760, 420), Palette.PopupBack);
        StoreKit.Show(popup.closeButton, false);
        popup.background = StoreKit.Picture(root.Transform, "Banner", UiKit.Left, new Vector2(170, 0), new Vector2(260, 240));
        popup.featureDesc = StoreKit.Line(root.Transform, "Description", UiKit.Center, new Vector2(130, 40), new Vector2(400, 150), 22, Palette.Text, TextAlignment.MiddleLeft);
        popup.featureDesc.enableWordWrapping = true;
        (popup.buyButton, popup.price) = CompetitiveKit.PressButton(root.Transform, "Buy", UiKit.Bottom, new Vector2(130, 70), new Vector2(260, 70), Palette.Play, "", 28);
        popup.price.enableRichText = true;
        // Sits just above the buy button: the button reaches from 35 to 105 above the bottom edge,
        // the tag from 110 to 134. OnUpdateUI decides whether it shows.
        var sandbox = UiKit.Centered(root.Transform, "Sandbox", UiKit.Bottom, new Vector2(130, 122), new Vector2(110, 24));
        UiKit.Panel(sandbox, new Color(0.85f, 0.45f, 0.1f));
        UiKit.Layered(UiKit.Fill(sandbox.Transform, "Text"), "SANDBOX", 15, Color.White);
        popup.sandboxTag = sandbox;
        sandbox.SetActive(false);
    }
}

// The featured objects panel: a row of offer cards one at a time between two arrows, page dots below.
public partial class StoreObjectsFeaturedControl
{
    public const string TemplatePath = StoreKit.FOLDER + "StoreObjectsFeaturedControl.prefab";
    /// <summary>
    /// The number of dots built, and so the most the panel can show. SetListViewDots only cuts:
    /// three offers keep dots 0 to 2 and hide the other five, while eight or more leave the group
    /// as built.
    /// </summary>
    public const int DOTS = 8;
    /// <summary>
    /// Used for the view, the list's items and the offer card's cell, which must agree for one
    /// offer to fill the view. The positions inside the card are fixed numbers, so a change here
    /// needs them checked too.
    /// </summary>
    public static readonly Vector2 ItemSize = new(240, 100);

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        root.Name = nameof(StoreObjectsFeaturedControl);
        UiKit.Fill(root.RectTransform!);
        var panel = root.AddComponent<StoreObjectsFeaturedControl>();
        UiKit.Panel(UiKit.Fill(root.Transform, "Back"), Palette.PanelDark.WithAlpha(0.6f));
        // The offset is to the view's centre: -6 - 50 = -56, which leaves a gap of 6 above its top
        // edge.
        var view = UiKit.Centered(root.Transform, "View", UiKit.Top, new Vector2(0, -6 - ItemSize.Y / 2), ItemSize);
        view.AddComponent<RectClip>();
        view.AddComponent<InputOnlyGraphic>();
        var content = new SceneObject("Content", view.Transform, rectTransform: true).RectTransform!;
        var scroll = view.AddComponent<ScrollView>();
        scroll.Content = content;
        scroll.Vertical = false;
        var list = view.AddComponent<ListView>();
        list.scrollDirection = ListView.ScrollDirection.Horizontal;
        list.itemSize = ItemSize;
        list.itemsPerRow = 1;
        list.fullScreenItem = true;
        list.itemTemplate = Control.TemplateOf<StoreFeaturedObjectItemControl>(Templates.Find(StoreFeaturedObjectItemControl.TemplatePath)!);
        panel.listView = list;
        panel.content = content;
        // OnUpdateUI and OnListFocused hide this arrow on the first offer. The right one is not
        // hidden on the last, where OnRightArrow moves the store to its Packs section.
        panel.leftArrow = UiKit.Button(root.Transform, "LeftArrow", UiKit.Left, new Vector2(18, 8), new Vector2(26, 70), Palette.TabIdle, "<", 22);
        panel.rightArrow = UiKit.Button(root.Transform, "RightArrow", UiKit.Right, new Vector2(-18, 8), new Vector2(26, 70), Palette.TabIdle, ">", 22);

        var dots = UiKit.Centered(root.Transform, "Dots", UiKit.Bottom, new Vector2(0, 11), new Vector2(DOTS * 18, 14));
        // The dots left after a cut gather in the middle.
        var row = dots.AddComponent<HorizontalLayout>();
        row.Alignment = ChildAlignment.MiddleCenter;
        row.Spacing = 6;
        var group = dots.AddComponent<ButtonsToggleController>();
        var toggles = new ButtonToggleController?[DOTS];
        for (var i = 0; i < DOTS; i++)
        {
            // A step of 18 is the dot's 12 plus the layout's spacing of 6. The centres run from 7
            // to 133, inside the strip's 8 * 18 = 144.
            var dot = UiKit.Centered(dots.Transform, "Dot" + i, UiKit.Left, new Vector2(7 + i * 18, 0), new Vector2(12, 12));
            var image = UiKit.Flat(dot, Color.White);
            image.Sprite = HubArt.Tile("featured_dot_off", Palette.TabIdle);
            var press = dot.AddComponent<Engine.UI.Button>();
            // The focused offer's dot shows the pressed face.
            press.Transition = WidgetTransition.SpriteSwap;
            press.Sprites = new SpriteStates(null, HubArt.Tile("featured_dot_on", Palette.Gold), null, null);
            var toggle = dot.AddComponent<ButtonToggleController>();
            toggle.mainImage = image;
            toggles[i] = toggle;
        }
        // The order matters: toggle i stands for offer i, and SetListViewDots keeps the toggles
        // from the start of the array.
        group.toggles = toggles;
        var listDots = dots.AddComponent<ListViewDots>();
        listDots.listView = list;
        listDots.dotsGroup = group;
        panel.listViewDots = listDots;
    }
}

// One offer card of the panel: the picture on the left, the name and the price on the right; the card is the button.
public partial class StoreFeaturedObjectItemControl
{
    public const string TemplatePath = StoreKit.FOLDER + "StoreFeaturedObjectItemControl.prefab";

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        var item = root.AddComponent<StoreFeaturedObjectItemControl>();
        var (body, button) = StoreKit.Cell(root, StoreObjectsFeaturedControl.ItemSize, Palette.Panel);
        item.button = button;
        // Measured from the card's left edge, the picture spans 5 to 79 and the title 83 to 237 of
        // the 240 available, so widening either makes them overlap or leave the card.
        item.picture = StoreKit.Picture(body.Transform, "Picture", UiKit.Left, new Vector2(42, 0), new Vector2(74, 74));
        // As wide as the cell leaves beside the picture: a two-word name ("Abbonamento VIP") keeps to one line.
        item.title = StoreKit.Line(body.Transform, "Title", UiKit.Left, new Vector2(160, 16), new Vector2(154, 50), 16, Color.White);
        item.title.enableWordWrapping = true;
        // Its top lies 14 below the card's middle and the title's box ends 9 below it, so a
        // wrapped title stays clear of the price. The text is empty for an offer without purchase
        // data.
        item.price = StoreKit.Line(body.Transform, "Price", UiKit.Left, new Vector2(163, -28), new Vector2(138, 28), 20, Palette.Gold);
    }
}
