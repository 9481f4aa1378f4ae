using Vornel.Engine.UI;
using Vornel.Engine.Objects;
using Vornel.Engine.Time;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Framework;

// The idle figurine: every few seconds a card shown in the deck or in the collection plays its animated figurine in
// place of its picture.
public partial class HubArmyControl
{
    // The figurine's idle loop has no end of its own: it is shown this long, then the cell's picture comes back.
    public const float IdleShowSeconds = 3f;

    private float _timeToPlay3dAnim = 5;
    private Image? _currentAnimatedImage;
    private ObjectControl? _animTarget;
    private SceneObject? _animFigurine;
    private float _animShownFor = -1;
    private OffscreenAnimRenderer.OnAnimStart? _onAnimStart;
    private OffscreenAnimRenderer.OnAnimFinish? _onAnimFinish;
    private Action<System.Numerics.Vector2>? _onCardListDrag;

    /// <summary>Seconds until the next idle figurine.</summary>
    public float timeToPlay3dAnim => _timeToPlay3dAnim;

    /// <summary>The cell whose figurine was last started, while it shows.</summary>
    public ObjectControl? animatedCell => _animShownFor >= 0 ? _animTarget : null;

    private void ListenToCardList()
    {
        _onCardListDrag ??= OnCardListDrag;
        if (collection?.listView?.scrollRect is { } scroll)
            bindings.Add(() => scroll.OnValueChanged.AddListener(_onCardListDrag), () => scroll.OnValueChanged.RemoveListener(_onCardListDrag));
    }

    /// <summary>Every move of the collection (drag, wheel, its glide) puts the next figurine off.</summary>
    public void OnCardListDrag(System.Numerics.Vector2 position) => _timeToPlay3dAnim = 5;

    protected override void Update()
    {
        FitCollectionRows();
        if (context.Effects.Offscreen?.uiCardAnimOffcreenRenderer is not { } renderer)
            return;
        if (_animShownFor >= 0)
        {
            _animShownFor += EngineTime.DeltaTime;
            if (_animShownFor >= IdleShowSeconds)
                EndIdleFigurine(renderer);
        }
        if (renderer.CanAnimate())
            _timeToPlay3dAnim -= EngineTime.DeltaTime;
        if (_timeToPlay3dAnim >= 0 || (context.Effects.Quality?.QualityPref ?? 0) < 1)
            return;
        if (!renderer.CanAnimate())
        {
            _timeToPlay3dAnim = Between(2, 3);
            return;
        }
        PlayIdleFigurine(renderer);
    }

    /// <summary>Draws a shown cell, deck slots first in the draw, and starts its figurine when it shows an owned card.</summary>
    public void PlayIdleFigurine(OffscreenAnimRenderer renderer)
    {
        var list = collection?.listView;
        var c = list?.visibleItems ?? 0;
        var cells = allGroup?.cardGroup;
        var d = cells?.Count ?? 0;
        _timeToPlay3dAnim = Between(3, 5);
        if (c + d == 0)
            return;
        var k = Utils.Random.Next(c + d);
        Card? card = null;
        RawImage? animated = null;
        ObjectControl? target = null;
        Image? still = null;
        if (k < d && cells![k] is { IsDestroyed: false, card: { } inSlot } slot)
        {
            (card, animated, target, still) = (inSlot, slot.unitAnimatedImage, slot, slot.face?.unitImage);
        }
        else if (c > 0)
        {
            // A drawn empty slot falls back on the collection; with no cell there, this round plays nothing.
            var at = list!.FirstVisibleIndex + Utils.Random.Next(c);
            if (at >= 0 && at < list.ItemCount && list.ItemAt(at).control is DeckEditorCollectionCardControl { card: { } owned } cell)
                (card, animated, target, still) = (owned, cell.unitAnimateImage, cell, cell.face?.unitImage);
        }
        if (animated == null || card?.data?.uid is not { } uid || context.Player.Data?.entities?.GetValueOrDefault(uid) is not { } entity)
            return;
        _onAnimStart ??= StartAnimate;
        _onAnimFinish ??= OnIdleFigurineFinished;
        _animTarget = target;
        _currentAnimatedImage = still;
        CardArt.EnsureFigurines();
        renderer.AnimateFigurine(entity, animated, _onAnimStart, _onAnimFinish, card.skin.Value);
    }

    /// <summary>The figurine is on the screen: the still picture under it is hidden.</summary>
    public void StartAnimate()
    {
        if (_currentAnimatedImage != null)
            _currentAnimatedImage.Enabled = false;
        _animFigurine = context.Effects.Offscreen?.uiCardAnimOffcreenRenderer?.GetFigurine();
        _animShownFor = 0;
    }

    private void OnIdleFigurineFinished()
    {
        _animShownFor = -1;
        _animFigurine = null;
        // The still picture kept its sprite under the figurine.
        if (_currentAnimatedImage is { IsDestroyed: false } still)
            still.Enabled = true;
        if (_animTarget is { IsDestroyed: false } cell)
            cell.UpdateUI();
    }

    // Only the figurine this tab started is ended: another screen may have taken the renderer since.
    private void EndIdleFigurine(OffscreenAnimRenderer? renderer)
    {
        if (_animShownFor < 0)
            return;
        if (renderer != null && _animFigurine != null && ReferenceEquals(renderer.GetFigurine(), _animFigurine))
            renderer.OnAnimFinished();
        _animShownFor = -1;
        _animFigurine = null;
    }

    private static float Between(float low, float high) => low + (float)Utils.Random.NextDouble() * (high - low);
}
