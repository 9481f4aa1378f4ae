/*
 * Builds the prefabs of the currencies section: the section itself, its list of two rows, and the
 * cell of a single pack. Each Build adds its control to the root and fills the public fields the
 * control reads later, so a widget left unassigned here is null there. The templates nest by path:
 * the section holds the list's template and the list holds the cell's, and both are cloned at run
 * time.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Store;

using Vornel.Client.Ui.Framework;

public partial class HubStoreCurrenciesControl
{
    public const string TemplatePath = StoreKit.FOLDER + "HubStoreCurrenciesControl.prefab";

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        UiKit.Fill(root.RectTransform!);
        var section = root.AddComponent<HubStoreCurrenciesControl>();
        UITemplates.AddTransition(root, popup: false);
        section.content = UiKit.Fill(root.Transform, "Content").RectTransform;
        // The lookup has to succeed by the time this runs, as the ! passes a null straight on to
        // TemplateOf.
        section.currenciesTemplate = Control.TemplateOf<StoreObjectsGoldControl>(Templates.Find(StoreObjectsGoldControl.TemplatePath)!);
    }
}

// Two rows of four packs under the VIP band, drawn smaller so that the second row ends above the upgrade slots.
public partial class StoreObjectsGoldControl
{
    public const string TemplatePath = StoreKit.FOLDER + "StoreObjectsGoldControl.prefab";

    private const float SCALE = 0.78f;

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        UiKit.Fill(root.RectTransform!);
        var list = root.AddComponent<StoreObjectsGoldControl>();
        list.firstRow = Row(root.Transform, "FirstRow", 133);
        // 244 is the unscaled row height of 228 plus a gap of 16, shrunk like the rows: 133 - 244
        // * 0.78 = -57.32, which leaves 12.48 between them.
        list.secondRow = Row(root.Transform, "SecondRow", 133 - 244 * SCALE);
        list.goldTemplate = Control.TemplateOf<StoreGoldPackageControl>(Templates.Find(StoreGoldPackageControl.TemplatePath)!);
    }

    private static RectTransform Row(Transform parent, string name, float y)
    {
        // Clear of the hub's back button at the bottom left.
        var row = UiKit.Centered(parent, name, UiKit.Center, new Vector2(72, y), new Vector2(1080, 228));
        // Scaling the row shrinks its cells with it, so sizes stay in unscaled units: four cells
        // of 252 and three gaps of 16 take 1056 of the 1080 width.
        row.Transform.LocalScale = new Vector3(SCALE, SCALE, 1);
        var layout = row.AddComponent<HorizontalLayout>();
        layout.Alignment = ChildAlignment.MiddleCenter;
        layout.Spacing = 16;
        return row.RectTransform!;
    }
}

// A pack: the picture over the amount, the VIP extra, a ribbon for its tag, and the price bar with the sandbox tag.
public partial class StoreGoldPackageControl
{
    public const string TemplatePath = StoreKit.FOLDER + "StoreGoldPackageControl.prefab";

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        var cell = root.AddComponent<StoreGoldPackageControl>();
        var fx = UiKit.Centered(root.Transform, "Highlight", UiKit.Center, new Vector2(0, 24), new Vector2(200, 150));
        UiKit.Icon(fx, UiSprites.Disc(64), Palette.Gold.WithAlpha(0.07f));
        cell.fxParent = fx.RectTransform;
        // The pack's id picks one of these heights when it draws: ids up to 4 use 24, id 5 uses 30
        // and higher ids use 36.
        cell.firstFXPresetPos = new Vector3(0, 24, 0);
        cell.secondFXPresetPos = new Vector3(0, 30, 0);
        cell.thirdFXPresetPos = new Vector3(0, 36, 0);
        var (body, button) = StoreKit.Cell(root, new Vector2(252, 228), Palette.Panel);
        // The highlight is made before the body exists, so it moves under it here. Without the
        // world pose it keeps its offset of (0, 24), now measured from the body.
        fx.Transform.SetParent(body.Transform, keepWorldPose: false);
        cell.selectionButton = button;
        cell.packageImage = StoreKit.Picture(body.Transform, "Picture", UiKit.Top, new Vector2(0, -66), new Vector2(130, 110));
        cell.currencyAmount = StoreKit.Line(body.Transform, "Amount", UiKit.Center, new Vector2(0, -26), new Vector2(250, 40), 30, Color.White);
        cell.currencyVipAmount = StoreKit.Line(body.Transform, "VipAmount", UiKit.Center, new Vector2(0, -56), new Vector2(250, 26), 20, Palette.Gold);
        var bar = UiKit.Centered(body.Transform, "PriceBar", UiKit.Bottom, new Vector2(0, 28), new Vector2(230, 44));
        UiKit.Panel(bar, Palette.Play);
        cell.price = StoreKit.Line(bar.Transform, "Price", UiKit.Center, Vector2.Zero, new Vector2(220, 40), 26, Color.White);
        var sandbox = UiKit.Centered(body.Transform, "Sandbox", UiKit.BottomRight, new Vector2(-48, 56), new Vector2(92, 22));
        UiKit.Panel(sandbox, new Color(0.85f, 0.45f, 0.1f));
        cell.sandboxTag = UiKit.Layered(UiKit.Fill(sandbox.Transform, "Text"), "", 14, Color.White);
        var ribbon = UiKit.Centered(body.Transform, "Tag", UiKit.TopLeft, new Vector2(70, -16), new Vector2(140, 30));
        cell.tagIcon = UiKit.Panel(ribbon, Palette.Danger);
        cell.tagText = UiKit.Layered(UiKit.Fill(ribbon.Transform, "Text"), "", 16, Color.White);
        // Hidden until a draw finds a tag above 0 and shows the ribbon through tagIcon, which sits
        // on this object.
        ribbon.SetActive(false);
    }
}
