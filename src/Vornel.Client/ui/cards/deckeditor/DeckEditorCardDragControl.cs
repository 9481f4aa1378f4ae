using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Cards;

using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Ui.Framework;

/// <summary>The ghost of a card dragged on the army tab: its figurine and its manpower cost, under the pointer.</summary>
public partial class DeckEditorCardDragControl : ObjectControl
{
    public Image? unitImage;
    public SceneObject? mpContent;
    public LayeredTextControl? mpCost;

    private OffscreenRenderer.OnLoadFinished? _onRender;

    public Card? card => data as Card;

    protected override void Shutdown()
    {
        data = null;
        base.Shutdown();
    }

    protected override void OnUpdateUI()
    {
        if (card is not { } c)
            return;
        if (unitImage != null)
            unitImage.Enabled = false;
        _onRender ??= OnOffscreenRenderFinished;
        if (c.entity is { } entity)
        {
            CardArt.EnsureFigurines(context.Player.Data);
            context.Effects.Offscreen?.uiCardOffcreenRenderer?.GetFigurineImage(entity, _onRender, c.skin.Value, callbackSkinUid: false);
        }
        var mp = c.data?.mp ?? 0;
        mpContent?.SetActive(mp > 0);
        if (mpCost != null)
            mpCost.text = mp.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void OnOffscreenRenderFinished(string uid, Sprite sprite)
    {
        // The ghost is gone or shows another card: a late answer is dropped.
        if (unitImage == null || IsDestroyed || card?.uid != uid)
            return;
        unitImage.Sprite = sprite;
        unitImage.Enabled = true;
    }
}

/// <summary>The layer on the overlay HUD that carries the drag ghosts above everything else.</summary>
public partial class DeckEditorOverlayControl : Control
{
    public RectTransform? content;

    public void AddDragControl(DeckEditorCardDragControl control)
    {
        if (content != null)
            control.Transform.SetParent(content.Transform, false);
    }

    protected override void Shutdown()
    {
        base.Shutdown();
        if (content == null)
            return;
        // A ghost left from a drag cut short goes with the layer.
        var children = content.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i].SceneObject;
            if (child.GetComponent<Control>() is { } control)
                Destroy(control);
            else
                SceneObject.Destroy(child);
        }
    }
}
