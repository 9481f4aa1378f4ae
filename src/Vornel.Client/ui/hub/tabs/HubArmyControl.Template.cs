/*
 * Builds the army tab's objects in code and hands them to the control's fields, which the rest of
 * the class reads. Build runs from top to bottom: deck row, deck buttons, the bars beside the
 * collection, the collection list, then the details panel and the clear confirmation, both left
 * hidden. Handlers and most texts are not set here but in Initialize, which is why many labels
 * start empty. The arrays made here are matched by index with the loops in the control, so their
 * lengths and order matter.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Scripted;
using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Framework;

// The army tab: the deck's slots in a row under the title, and the collection in rows of six scrolling up and
// down between two columns of buttons; a drag that starts sideways carries a card, one that starts up or down scrolls.
public partial class HubArmyControl
{
    public const string TemplatePath = TAB_FOLDER + "HubArmyControl.prefab";

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        // Host has to have made the title and the subtitle, as the lines below use both without a
        // null check.
        var (army, stage) = Host<HubArmyControl>(root, "tab_army", "");
        TutorialUIObject.Register(root, "DeckEditor");
        // Title, deck buttons and deck row on top; below, the collection between two columns of buttons, so that
        // its two rows end clear of the tab bar's back button (left) and upgrade slots (right) at 1280x720.
        army.title!.SceneObject.RectTransform!.AnchoredPosition = new Vector2(-480, -30);
        army.title.SceneObject.RectTransform.SizeDelta = new Vector2(200, 50);
        army.subtitle!.SceneObject.RectTransform!.AnchoredPosition = new Vector2(-290, -36);
        army.subtitle.SceneObject.RectTransform.SizeDelta = new Vector2(240, 30);

        // The deck's slots.
        var deckRow = UiKit.At(stage.Transform, "Deck", UiKit.Top, new Vector2(0, -62), new Vector2(8 * (DeckEditorCardControl.Size.X + 10), DeckEditorCardControl.Size.Y));
        var groupObj = deckRow;
        army.group = groupObj.AddComponent<DragableObjectControlGroup>();
        army.allGroup = groupObj.AddComponent<DeckEditorCardsGroupControl>();
        // Group, cell group and layout sit on the one row object: the row is the cells' content,
        // so the horizontal layout places whatever the cell group creates there.
        army.allGroup.group = army.group;
        army.allGroup.content = deckRow.RectTransform;
        var layout = deckRow.AddComponent<HorizontalLayout>();
        // The same 10 is part of the row's width above, which is eight times a slot plus 10. Eight
        // slots need seven gaps, so 10 units are left over; change both numbers together.
        layout.Spacing = 10;
        layout.Alignment = ChildAlignment.MiddleCenter;
        army.allGroup.cellTemplate = Control.TemplateOf<DeckEditorCardControl>(Templates.Find(DeckEditorCardControl.TemplatePath)!);

        // The deck buttons.
        var decks = new ButtonController?[3];
        var marks = new SceneObject?[3];
        var pulses = new Vornel.Engine.Animation.StateAnimator?[3];
        // Two entries, for the second and third decks: deck i has its lock and catcher at i - 1,
        // while buttons, marks and pulses are found at i.
        var locks = new Image?[2];
        var catchers = new ButtonController?[2];
        // One grey material serves all three deck buttons.
        var grey = new Vornel.Engine.Rendering.Material(Vornel.Engine.Rendering.BuiltInShaders.UiGrey, "DeckToggleLocked");
        for (var i = 0; i < 3; i++)
        {
            // Buttons 50 wide at steps of 60 leave gaps of 10: their x offsets are -200, -140 and
            // -80. The label counts from 1, the index from 0.
            decks[i] = UiKit.Button(stage.Transform, "Deck" + (i + 1), UiKit.TopRight, new Vector2(-200 + i * 60, -28), new Vector2(50, 40), Palette.TabIdle, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 22);
            decks[i]!.desaturate = grey;
            // The second and third decks are VIP's: a lock in place of their number, over a press catcher that
            // answers the greyed button by offering VIP.
            if (i > 0)
            {
                var lockCatcher = UiKit.Fill(decks[i]!.SceneObject.Transform, "Locked");
                // Alpha 0 draws nothing, but as a raycast target the catcher still takes the press
                // that the button beneath it can't answer while disabled.
                UiKit.Flat(lockCatcher, Color.White.WithAlpha(0)).RaycastTarget = true;
                lockCatcher.AddComponent<Engine.UI.Button>();
                catchers[i - 1] = lockCatcher.AddComponent<ButtonController>();
                locks[i - 1] = UiKit.Icon(UiKit.Centered(lockCatcher.Transform, "Lock", UiKit.Center, Vector2.Zero, new Vector2(26, 26)), HubArt.Lock);
            }
            var mark = UiKit.At(decks[i]!.SceneObject.Transform, "On", UiKit.Bottom, new Vector2(0, -6), new Vector2(40, 4));
            // The mark is decoration and must not take presses away from the button it sits on.
            UiKit.Flat(mark, Palette.Gold).RaycastTarget = false;
            marks[i] = mark;
            // The pulse is kept at the deck's own index, the one OnDeckToggle passes to
            // DeckToggleAnimation.Play.
            pulses[i] = DeckToggleAnimation.Attach(decks[i]!.SceneObject);
        }
        army.deckToggles = decks;
        army.deckTogglesImages = marks;
        army.deckTogglesAnimators = pulses;
        army.vipImages = locks;
        army.lockedDeckButtons = catchers;
        army.deckVipButton = UiKit.Button(stage.Transform, "VipButton", UiKit.TopRight, new Vector2(-310, -28), new Vector2(90, 40), Palette.Gold, "VIP", 20);

        // The buttons beside the collection: count, filter and order on the left, details, clear and training on the right.
        var left = UiKit.At(stage.Transform, "Bar", UiKit.TopLeft, new Vector2(6, -198), new Vector2(140, 150));
        army.countText = UiKit.Layered(UiKit.Centered(left.Transform, "Count", UiKit.Top, new Vector2(0, -16), new Vector2(140, 32)), "", 24, Palette.Gold);
        // The collection's control lives on an object of its own, apart from the visible list,
        // which is built further down and joined to it through listView.
        var collection = army.collection = UiKit.Fill(stage.Transform, "CollectionControl").AddComponent<DeckEditorCollectionControl>();
        collection.showButton = UiKit.Button(left.Transform, "ShowButton", UiKit.Top, new Vector2(0, -62), new Vector2(140, 42), Palette.TabIdle, "", 20);
        collection.sortButton = UiKit.Button(left.Transform, "SortButton", UiKit.Top, new Vector2(0, -112), new Vector2(140, 42), Palette.TabIdle, "", 18);
        var right = UiKit.At(stage.Transform, "RightBar", UiKit.TopRight, new Vector2(-6, -198), new Vector2(276, 150));
        // This button and the clear button are 134 wide with their centres 140 apart, which leaves
        // 6 between them.
        army.armyDetailsButton = UiKit.Button(right.Transform, "ArmyDetailsButton", UiKit.Top, new Vector2(-70, -24), new Vector2(134, 42), Palette.TabIdle, "Army details", 18);
        UiKit.Keyed(army.armyDetailsButton.buttonLayerdText!, "army_details");
        army.clearButton = UiKit.Button(right.Transform, "ClearButton", UiKit.Top, new Vector2(70, -24), new Vector2(134, 42), Palette.Danger, "Clear", 20);
        UiKit.Keyed(army.clearButton.buttonLayerdText!, "army_clear");
        // The text is empty until Initialize sets it.
        army.trainingButton = UiKit.Button(right.Transform, "TrainingButton", UiKit.Top, new Vector2(0, -84), new Vector2(276, 52), Palette.Play, "", 24);

        // The collection, between the columns and down to the foot of the stage.
        var view = UiKit.Fill(stage.Transform, "Collection");
        // The insets keep the list clear of the bars: on the left 6 + 140 = 146 is within 152, on
        // the right 6 + 276 = 282 is within 298. A wider bar needs a larger inset.
        view.RectTransform!.OffsetMin = new Vector2(152, 8);
        view.RectTransform.OffsetMax = new Vector2(-298, -196);
        UiKit.Panel(view, Palette.PanelDark.WithAlpha(0.6f));
        // Six cells per row is a starting value; FitCollectionRows replaces it once the view's
        // width and scale are known.
        var list = UiKit.VerticalList(view, DeckEditorCollectionCardControl.ListSize, CollectionSpacing, 6, ScrollMovement.Clamped);
        list.itemTemplate = Control.TemplateOf<DeckEditorCollectionCardControl>(Templates.Find(DeckEditorCollectionCardControl.TemplatePath)!);
        collection.listView = list;
        collection.dragTemplate = Control.TemplateOf<DeckEditorCardDragControl>(Templates.Find(DeckEditorCardDragControl.TemplatePath)!);
        // Cards dragged from the deck and from the collection get their ghost from the same
        // template.
        army.dragTemplate = collection.dragTemplate;
        army.overlayTemplate = Control.TemplateOf<DeckEditorOverlayControl>(Templates.Find(DeckEditorOverlayControl.TemplatePath)!);

        // The army details, over the collection.
        var details = UiKit.Centered(stage.Transform, "ArmyDetails", UiKit.Top, new Vector2(-70, -270), new Vector2(560, 140));
        // As a raycast target the panel takes the presses on it, so they don't reach the cards it
        // covers.
        UiKit.Panel(details, Palette.Panel).RaycastTarget = true;
        army.averageCostTitle = UiKit.Layered(UiKit.Centered(details.Transform, "AverageCostTitle", UiKit.TopLeft, new Vector2(110, -28), new Vector2(200, 30)), "", 20, Palette.DimText);
        army.averageCost = UiKit.Layered(UiKit.Centered(details.Transform, "AverageCost", UiKit.TopLeft, new Vector2(110, -80), new Vector2(200, 50)), "0", 40, Palette.Manpower);
        army.targetsTitle = UiKit.Layered(UiKit.Centered(details.Transform, "TargetsTitle", UiKit.TopLeft, new Vector2(390, -28), new Vector2(300, 30)), "", 20, Palette.DimText);
        // Names, letters and the tuple assignment below share one order, so a kind moved in one
        // must move in all three. Index 3, "Truck", ends up in lMechIcon, and index 4, "Tank", in
        // hMechIcon.
        var icons = new Image[7];
        string[] names = ["Building", "Infantry", "Heavy", "Truck", "Tank", "Airplane", "Helicopter"];
        string[] letters = ["B", "I", "H", "L", "T", "A", "C"];
        for (var i = 0; i < 7; i++)
        {
            // Icons 38 wide at steps of 43 leave gaps of 5. The last is centred at 260 + 6 * 43 =
            // 518 and ends at 537, inside the panel's 560.
            var cellObj = UiKit.Centered(details.Transform, names[i] + "Icon", UiKit.TopLeft, new Vector2(260 + i * 43, -80), new Vector2(38, 38));
            icons[i] = UiKit.Panel(cellObj, Color.White);
            UiKit.Label(UiKit.Fill(cellObj.Transform, "Letter"), letters[i], 20, Palette.DarkText);
        }
        (army.buildingIcon, army.infantryIcon, army.heavyIcon, army.lMechIcon, army.hMechIcon, army.airIcon, army.heliIcon) =
            (icons[0], icons[1], icons[2], icons[3], icons[4], icons[5], icons[6]);
        // Hidden until OnArmyDetails shows it; SetArmyDetails fills in the numbers at that moment.
        details.SetActive(false);
        army.armyDetailContent = details;

        // The clear confirmation.
        var clear = UiKit.Fill(root.Transform, "ClearPopup");
        var catcher = UiKit.Fill(clear.Transform, "ClickCatcher");
        UiKit.Flat(catcher, Palette.Backdrop.WithAlpha(0.6f)).RaycastTarget = true;
        catcher.AddComponent<Engine.UI.Button>();
        // A press beside the panel closes the confirmation, since Initialize binds this button to
        // the same handler as the go-back button.
        army.clickCatcherButton = catcher.AddComponent<ButtonController>();
        var panel = UiKit.Centered(clear.Transform, "Panel", UiKit.Center, Vector2.Zero, new Vector2(520, 240));
        // The panel takes presses itself; otherwise one between its buttons would land on the
        // catcher and close the popup.
        UiKit.Panel(panel, Palette.Panel).RaycastTarget = true;
        army.clearMessage = UiKit.Layered(UiKit.Centered(panel.Transform, "Message", UiKit.Top, new Vector2(0, -70), new Vector2(480, 90)), "", 24, Color.White);
        army.confirmButton = UiKit.Button(panel.Transform, "ConfirmButton", UiKit.Bottom, new Vector2(-110, 50), new Vector2(180, 56), Palette.Danger, "", 24);
        army.goBackButton = UiKit.Button(panel.Transform, "GoBackButton", UiKit.Bottom, new Vector2(110, 50), new Vector2(180, 56), Palette.TabIdle, "", 24);
        clear.SetActive(false);
        army.clearPopupContent = clear;
    }
}
