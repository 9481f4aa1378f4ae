using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Cards;

using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

// The card selector: a panel with the title and the reward on top, a sort button, and the cards in rows of five
// scrolling up and down; the confirm and details buttons stand beside the card picked.
public partial class CardSelectorPopupControl
{
    public const string TemplatePath = "UI/Prefabs/Cards/Popups/CardSelectorPopupControl.prefab";
    private static readonly Vector2 PanelSize = new(940, 620);

    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.cardSelectorPopupControl))]
    private static void Build(SceneObject root)
    {
        UiKit.Fill(root.RectTransform!);
        var popup = root.AddComponent<CardSelectorPopupControl>();
        var panel = UiKit.Centered(root.Transform, "Panel", UiKit.Center, Vector2.Zero, PanelSize);
        UiKit.Panel(panel, Palette.Panel).RaycastTarget = true;
        popup.title = UiKit.Layered(UiKit.Centered(panel.Transform, "Title", UiKit.Top, new Vector2(0, -40), new Vector2(760, 50)), "", 36, Palette.Gold);
        popup.description = UiKit.Layered(UiKit.Centered(panel.Transform, "Description", UiKit.Top, new Vector2(0, -88), new Vector2(760, 36)), "", 26, Color.White);
        popup.exitButton = UiKit.CloseButton(panel.Transform);
        popup.sortButton = UiKit.Button(panel.Transform, "SortButton", UiKit.TopLeft, new Vector2(120, -88), new Vector2(190, 42), Palette.TabIdle, "", 20);

        var view = UiKit.Fill(panel.Transform, "CardsList");
        view.RectTransform!.OffsetMin = new Vector2(20, 20);
        view.RectTransform.OffsetMax = new Vector2(-20, -120);
        UiKit.Panel(view, Palette.PanelDark.WithAlpha(0.6f));
        var list = UiKit.VerticalList(view, CardSelectorUnitControl.Size, new Vector2(12, 12), 5, ScrollMovement.Clamped);
        list.itemTemplate = Control.TemplateOf<CardSelectorUnitControl>(Templates.Find(CardSelectorUnitControl.TemplatePath)!);
        popup.cardsList = list;

        var confirm = UiKit.Centered(root.Transform, "ConfirmContent", UiKit.Center, Vector2.Zero, new Vector2(170, 110));
        popup.confirmButton = UiKit.Button(confirm.Transform, "ConfirmButton", UiKit.Top, new Vector2(0, -26), new Vector2(160, 48), Palette.Play, "", 22);
        popup.detailButton = UiKit.Button(confirm.Transform, "DetailButton", UiKit.Bottom, new Vector2(0, 26), new Vector2(160, 44), Palette.TabIdle, "", 20);
        confirm.SetActive(false);
        popup.confirmContent = confirm;
        UITemplates.AddTransition(root, popup: true);
    }
}

public partial class CardSelectorUnitControl
{
    public const string TemplatePath = "UI/Prefabs/Cards/Popups/CardSelectorUnitControl.prefab";
    public static readonly Vector2 Size = new(164, 196);

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        root.RectTransform!.SizeDelta = Size;
        var cell = root.AddComponent<CardSelectorUnitControl>();
        var tile = UiKit.Flat(root, Color.White);
        tile.Sprite = HubArt.Tile("card", Palette.CardTile);
        tile.Mode = ImageMode.Sliced;
        tile.RaycastTarget = true;
        root.AddComponent<Engine.UI.Button>();
        cell.selectionButton = root.AddComponent<ButtonController>();
        cell.imageScale = 0.42f;
        var picture = UiKit.Centered(root.Transform, "UnitImage", UiKit.Center, new Vector2(0, 8), new Vector2(116, 116));
        var image = picture.AddComponent<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        image.Enabled = false;
        cell.unitImage = image;
        cell.unitLevel = UiKit.Layered(UiKit.Centered(root.Transform, "UnitLevel", UiKit.Top, new Vector2(0, -20), new Vector2(140, 24)), "", 18, Color.White);
        var sliderRect = UiKit.At(root.Transform, "SliderRect", UiKit.Bottom, new Vector2(0, 8), new Vector2(148, 26));
        cell.slider = UiKit.Bar(sliderRect.Transform, "Slider", UiKit.Center, Vector2.Zero, new Vector2(148, 24), Palette.BarBack, Palette.XpFill);
        cell.amount = UiKit.Layered(UiKit.Fill(sliderRect.Transform, "Amount"), "", 18, Color.White);
        cell.sliderRect = sliderRect;
        cell.cardNeeded = UiKit.Layered(UiKit.At(root.Transform, "CardNeeded", UiKit.Bottom, new Vector2(0, 8), new Vector2(148, 26)), "", 18, Palette.Gold);
    }
}
