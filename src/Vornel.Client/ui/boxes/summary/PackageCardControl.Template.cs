/*
 * Builds the cell template that PackageContentControl clones for each card or skin it lists. It
 * dresses the object as a shared card first, then adds the summary's own parts and stores each in
 * a field of the control, which OnUpdateUI later fills, shows or hides. The deck outline and the
 * skin mark start hidden, as they depend on the data a cell is given.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Boxes;

using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Framework;

public partial class PackageCardControl
{
    public new const string TemplatePath = "UI/Prefabs/Boxes/PackageCardControl.prefab";

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject obj)
    {
        obj.RectTransform!.SizeDelta = PackageContentControl.CellSize;
        var card = CardControl.Dress<PackageCardControl>(obj, PackageContentControl.CellSize, showSkinChanges: false);
        // The rarity's background behind the card's picture.
        var bg = UiKit.Inset(obj.Transform, "Background", 4);
        // Index 0 draws the panel before its siblings; left last, it would cover them.
        bg.Transform.SetSiblingIndex(0);
        var background = UiKit.Panel(bg, Palette.Common);
        background.RaycastTarget = false;
        card.cardBackground = background;
        // An alias of the shared card's amount label, so a write through either field changes the
        // same text.
        card.cardText = card.unitAmount;
        // A frame round a card of the deck: a veil over the whole card washed its picture out.
        var outline = UiKit.Fill(obj.Transform, "InDeck");
        UiKit.Panel(outline, Palette.Accent).FillCenter = false;
        outline.SetActive(false);
        card.inDeckOutline = outline;
        var news = UiKit.Centered(obj.Transform, "New", UiKit.TopRight, new Vector2(-34, -14), new Vector2(64, 26));
        UiKit.Panel(news, Palette.Danger).RaycastTarget = false;
        // The label and its badge show and hide together.
        card.newText = UiKit.Layered(news, "", 18, Color.White);
        var skin = UiKit.Centered(obj.Transform, "Skin", UiKit.TopRight, new Vector2(-20, -20), new Vector2(26, 26));
        UiKit.Panel(skin, Palette.Epic).RaycastTarget = false;
        skin.SetActive(false);
        card.skinIcon = skin;
        var bar = UiKit.Bar(obj.Transform, "Progress", UiKit.Bottom, new Vector2(0, -12), new Vector2(PackageContentControl.CellSize.X - 10, 14), Palette.BarBack,
            BoxOpenTextControl.NotReadyFill);
        card.slider = bar;
        var animator = bar.SceneObject.AddComponent<StateAnimator>();
        // Unscaled time keeps the bar animating while game time is slowed or stopped.
        animator.Clock = AnimatorClock.Unscaled;
        animator.Graph = BoxOpenTextControl.CounterGraph;
        card.sliderAnimation = animator;
    }

}
