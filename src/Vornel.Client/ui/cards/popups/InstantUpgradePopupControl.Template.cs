using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Cards;

using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

// The instant upgrade popup: the card's figurine and levels on the left, the missing cards with their prices in a
// row on the right, the total and the confirm and details buttons at the foot.
public partial class InstantUpgradePopupControl
{
    public const string TemplatePath = CardTemplates.FOLDER + "InstantUpgradePopupControl.prefab";
    public const int SLOTS = 4;

    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.instantUpgradePopupControl))]
    private static void Build(SceneObject root)
    {
        UiKit.Fill(root.RectTransform!);
        var p = root.AddComponent<InstantUpgradePopupControl>();
        var back = UiKit.Fill(root.Transform, "Background");
        UiKit.Flat(back, new Color(0, 0, 0, 0.01f));
        back.AddComponent<Engine.UI.Button>();
        p.bkgButton = back.AddComponent<ButtonController>();
        var panel = UiKit.Centered(root.Transform, "Panel", UiKit.Center, Vector2.Zero, new Vector2(860, 500));
        UiKit.Panel(panel, Palette.Panel).RaycastTarget = true;
        UITemplates.AddTransition(root, popup: true);
        var t = panel.Transform;
        p.title = CardTemplates.Label(t, "Title", UiKit.Top, new Vector2(0, -14), new Vector2(800, 56), 40, Palette.Gold);
        p.closeButton = UiKit.CloseButton(t);
        var figure = UiKit.At(t, "Figurine", UiKit.TopLeft, new Vector2(30, -80), new Vector2(240, 240));
        UiKit.Panel(figure, Palette.PanelDark);
        p.unitImage = UiKit.Icon(UiKit.Inset(figure.Transform, "UnitImage", 8), CardArt.Lock);
        p.unitImage.Enabled = false;
        p.unitName = UiKit.OneLine(CardTemplates.Label(t, "UnitName", UiKit.TopLeft, new Vector2(30, -326), new Vector2(240, 34), 26, Color.White), 16);
        p.rarityText = CardTemplates.Label(t, "Rarity", UiKit.TopLeft, new Vector2(30, -358), new Vector2(240, 28), 20, Color.White);
        p.currentLevelText = CardTemplates.Label(t, "CurrentLevel", UiKit.TopLeft, new Vector2(30, -390), new Vector2(100, 34), 26, Color.White);
        p.nextLevelText = CardTemplates.Label(t, "NextLevel", UiKit.TopLeft, new Vector2(170, -390), new Vector2(100, 34), 26, Palette.Go);
        UiKit.Icon(UiKit.At(t, "Arrow", UiKit.TopLeft, new Vector2(136, -394), new Vector2(28, 28)), CardArt.Arrow(true), Palette.Go);
        p.missingRequirementsText = CardTemplates.Label(t, "Missing", UiKit.TopLeft, new Vector2(300, -80), new Vector2(520, 32), 24, Palette.DimText,
            TextAlignment.MiddleLeft);
        p.missingCards = new CardControl?[SLOTS];
        p.missingCardsCosts = new LayeredTextControl?[SLOTS];
        for (var i = 0; i < SLOTS; i++)
        {
            var x = 300 + 60 + i * 130;
            var card = CardControl.Build(t, "MissingCard" + i, UiKit.TopLeft, new Vector2(x, -190), new Vector2(110, 146));
            card.SceneObject.SetActive(false);
            p.missingCards[i] = card;
            var cost = CardTemplates.Label(t, "MissingCost" + i, UiKit.TopLeft, new Vector2(x - 60, -272), new Vector2(120, 30), 22, Palette.GemBlue);
            UiKit.Icon(UiKit.Centered(cost.SceneObject.Transform, "Gem", UiKit.Left, new Vector2(22, 0), new Vector2(22, 22)), HubArt.Gem);
            cost.SceneObject.SetActive(false);
            p.missingCardsCosts[i] = cost;
        }
        p.instantUpgradeDesc = CardTemplates.Label(t, "Warning", UiKit.TopLeft, new Vector2(300, -316), new Vector2(520, 50), 18, Palette.DimText,
            TextAlignment.MiddleLeft);
        p.instantUpgradeDesc.enableWordWrapping = true;
        p.totalUpgradeCostText = CardTemplates.Label(t, "Total", UiKit.TopLeft, new Vector2(300, -370), new Vector2(520, 40), 30, Color.White);
        UiKit.Icon(UiKit.Centered(t, "TotalGem", UiKit.TopLeft, new Vector2(520, -390), new Vector2(34, 34)), HubArt.Gem);
        var confirm = UiKit.Centered(t, "Confirm", UiKit.Bottom, new Vector2(180, 54), new Vector2(260, 70));
        (p.confirmUpgradeButton, p.confirmUpgradeButtonText) = DetailCardControl.Tweener(confirm.Transform, "ConfirmButton", Palette.Play, 28);
        var details = UiKit.Centered(t, "Details", UiKit.Bottom, new Vector2(-180, 54), new Vector2(220, 70));
        (p.detailsButton, p.detailsButtonText) = DetailCardControl.Tweener(details.Transform, "DetailsButton", Palette.WidgetButton, 26);
    }
}
