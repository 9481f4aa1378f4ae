/*
 * Builds the summary window's template and wires its parts into the fields of
 * PackageContentControl, which does the filling and showing. Gold and gems appear twice: as
 * counters above the window, which are the landing places of the flying currency, and as hidden
 * cells that List later moves into one of the two rows. The rows are left empty here, and the
 * texts that depend on the box start blank.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Boxes;

using Vornel.Client.Battlefield;
using Vornel.Client.Scripted;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

public partial class PackageContentControl
{
    public const string TemplatePath = "UI/Prefabs/Boxes/PackageContentControl.prefab";

    /// <summary>
    /// Shared by the card cells, the currency cells and the row height, so a change here resizes
    /// them together.
    /// </summary>
    public static readonly Vector2 CellSize = new(132, 176);

    [UiTemplate(TemplatePath, typeof(UIGlobalReferences), nameof(UIGlobalReferences.packageContentControl))]
    private static void Build(SceneObject root)
    {
        var control = root.AddComponent<PackageContentControl>();
        control.title = CompetitiveKit.Window(root, new Vector2(1040, 560), Palette.PopupBack, out _);

        // The player's strip and counters above the window, where the gold and gems land.
        var top = UiKit.At(root.Transform, "Counters", UiKit.Top, new Vector2(0, 64), new Vector2(1040, 60), new Vector2(0.5f, 0));
        control.nameControl = HubOverlayControl.BuildName(top.Transform);
        control.goldControl = HubOverlayControl.Currency<HubOverlayGoldControl>(top.Transform, "Gold", new Vector2(-330, -30), HubArt.Coin, Palette.Gold,
            (c, t) => c.goldText = t);
        control.gemsControl = HubOverlayControl.Currency<HubOverlayGemsControl>(top.Transform, "Gems", new Vector2(-110, -30), HubArt.Gem, Palette.GemBlue,
            (c, t) => c.gemsText = t);
        // Update passes these same names to ReceivedGold and ReceivedGems, so the flights find
        // their counters only while both sides use the same constants.
        Target(control.goldControl.SceneObject, FxTarget.PACKAGE_COINS_TARGET_NAME);
        Target(control.gemsControl.SceneObject, FxTarget.PACKAGE_GEMS_TARGET_NAME);

        // Far enough apart that the first row's progress bars, which hang below its cells, clear the second row.
        control.firstRow = Row(root.Transform, "FirstRow", 120);
        // The row centres lie 200 apart and the cells are 176 high, which leaves 24 units between
        // the rows.
        control.secondRow = Row(root.Transform, "SecondRow", -80);

        (control.goldItem, control.goldTxt) = Currency(root.Transform, "GoldItem", HubArt.Coin, Palette.Gold);
        (control.gemItem, control.gemTxt) = Currency(root.Transform, "GemItem", HubArt.Gem, Palette.GemBlue);

        var (cont, contText) = CompetitiveKit.PressButton(root.Transform, "Continue", UiKit.Bottom, new Vector2(230, 56), new Vector2(260, 70),
            Palette.Play, "", 30);
        control.continueButton = cont;
        control.continueButtonText = contText;
        TutorialUIObject.Register(root, "PackageContent");
        TutorialUIObject.Register(cont, "Continue");
        var (again, againText) = CompetitiveKit.PressButton(root.Transform, "OpenAnother", UiKit.Bottom, new Vector2(-230, 56), new Vector2(300, 70),
            Palette.Accent, "", 26);
        control.openAnotherButton = again;
        control.openAnotherText = againText;
        // Lifts the label by 10 to leave the button's lower edge to the price strip.
        againText.SceneObject.RectTransform!.AnchoredPosition = new Vector2(0, 10);
        // List may put a faction sprite tag in this label, which would show as plain characters
        // without rich text.
        foreach (var layer in againText.textLayers)
            if (layer != null)
                layer.RichText = true;
        var cost = UiKit.Centered(again.SceneObject.Transform, "Cost", UiKit.Bottom, new Vector2(0, 14), new Vector2(200, 26));
        control.packCostBg = cost;
        UiKit.Panel(cost, Palette.PanelDark.WithAlpha(0.8f)).RaycastTarget = false;
        // The price is a child of its strip, so hiding packCostBg hides the text too.
        control.packCost = UiKit.Text(UiKit.Fill(cost.Transform, "Text"), "", 20, Color.White, rich: true);
    }

    private static void Target(SceneObject obj, string name)
    {
        var target = obj.AddComponent<FxTarget>();
        target.targetName = name;
        target.fxParent = obj.RectTransform;
    }

    /// <summary>A row of cells, laid out from its middle outwards once filled.</summary>
    private static Transform Row(Transform parent, string name, float y) =>
        UiKit.Centered(parent, name, UiKit.Center, new Vector2(0, y), new Vector2(1000, CellSize.Y)).Transform;

    /// <summary>
    /// Made at the size of a card cell so that LayOut can set it in a row beside the cards; it
    /// stays hidden until List finds an amount above zero.
    /// </summary>
    private static (SceneObject item, LayeredTextControl amount) Currency(Transform parent, string name, Sprite icon, Color color)
    {
        var obj = UiKit.Centered(parent, name, UiKit.Center, Vector2.Zero, CellSize);
        UiKit.Panel(obj, Palette.PanelDark).RaycastTarget = false;
        UiKit.Icon(UiKit.Centered(obj.Transform, "Icon", UiKit.Center, new Vector2(0, 18), new Vector2(84, 84)), icon);
        var amount = UiKit.Layered(UiKit.Centered(obj.Transform, "Amount", UiKit.Bottom, new Vector2(0, 26), new Vector2(CellSize.X - 8, 34)),
            "", 26, color);
        obj.SetActive(false);
        return (obj, amount);
    }
}
