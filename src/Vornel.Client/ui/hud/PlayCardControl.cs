/*
 * Turns taps, drags, long presses and number keys on a hand slot into a selection, a unit count
 * and a picture of the card. Pointer and keyboard handlers set the press flags and _selectedQty,
 * asking the prediction manager what may be played. UpdateCardVisual then compares the card's
 * state with the last one it saw and sets materials, sprites and panels. When something in the
 * card's picture changed, RenderOnce turns the slot camera on; the hand calls ArmCameraOff in its
 * late step and CameraOffIfDrawn at the end of the frame to turn it off again. SetCardIndex has to
 * run before the affordability fill can show, because it makes the material that carries it.
 */
using System.Collections;
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;
using Vornel.Engine.Time;
using Vornel.Sim;

namespace Vornel.Client.Ui.Hud;

using Vornel.Client.Battlefield;
using Vornel.Client.Foundation;
using Vornel.Client.Match;
using Vornel.Client.Ui.Framework;

/// <summary>
/// One slot of the card hand: a card of the viewed player's deck with its figurine, cost, squad pips,
/// affordability fill, unlock timer and in-play limit badge, drawn by its own camera into its strip of the hand's
/// shared texture. A press selects the card, each further tap adds a unit up to the squad maximum, a long press
/// opens the unit info bubble, and a drag moves a ghost over the battlefield; releasing it over a valid ground
/// position plays the card through the prediction manager. On a keyboard the number keys pick a card, which then
/// follows the mouse until a click drops it.
/// </summary>
public partial class PlayCardControl : DragableObjectControl, IPointerDownTarget, IPointerUpTarget, IPointerClickTarget, IPointerExitTarget
{
    public const string SELECT_TRIGGER = "Select";
    public const string UNSELECT_TRIGGER = "Unselect";
    public const string CAN_PLAY_TRIGGER = "CanPlayCard";
    public const string MAX_IN_PLAY_KEY = "max_in_play";
    /// <summary>
    /// Compared with the squared movement of a single drag event, so more than 20 units in one
    /// event (20 * 20 = 400) cancels the long press; slow drift does not add up.
    /// </summary>
    public const float LONG_PRESS_DRIFT_SQUARED = 400f;
    /// <summary>
    /// Share of the touch's maximum possible pressure that a press must exceed to count as a hard
    /// press.
    /// </summary>
    public const float FORCE_TOUCH = 0.8f;

    /// <summary>
    /// What the hand binds to a slot. The fields are fixed once built, so showing another card
    /// means binding a new Data.
    /// </summary>
    public sealed class Data
    {
        public readonly Sim.Card? card;
        public readonly PlayCardsOverlayControl? overlay;
        public readonly PlayBattlefieldControl? battlefield;
        public readonly PlayControl.FxHelper? fxHelper;
        /// <summary>
        /// A replay's hand is for viewing: CanSelectCard and CanDragCard refuse while this is set.
        /// </summary>
        public readonly bool isReplay;

        public Data(Sim.Card? card, PlayCardsOverlayControl? overlay, PlayBattlefieldControl? battlefield, PlayControl.FxHelper? fxHelper,
            bool isReplay)
        {
            this.card = card;
            this.overlay = overlay;
            this.battlefield = battlefield;
            this.fxHelper = fxHelper;
            this.isReplay = isReplay;
        }
    }

    public Camera? cardCamera;
    public RawImage? rawCardImage;
    public RectTransform? cardContent;
    public RectTransform? content;
    public RectTransform? costRect;
    public RectTransform? mpPanel;
    public LayeredTextControl? cardCost;
    public RectTransform? maxPanel;
    public LayeredTextControl? maxText;
    public RectTransform? selectedAmountContent;
    public LayeredTextControl? selectedAmount;
    public TextLabel? selectedAmountTotalCost;
    public RectTransform? squadCountPanel;
    public Image[] squadCountImages = Array.Empty<Image>();
    public Sprite? squadCountFull;
    public Sprite? squadCountEmpty;
    public RectTransform[] squadCountRects = Array.Empty<RectTransform>();
    public StateAnimator? animator;
    public PlayCardDragControl? dragTemplate;
    public Image? unitImage;
    public Image? mpImage;
    public Image? rarityBar;
    public Material? playCardFill;
    public Material? restrictedCardFill;
    public Material? canPlayMaterial;
    public Material? cannotPlayMaterial;
    public Material? desaturate;
    public Material? selectedMaterial;
    public FontMaterial? whiteManpowerMat;
    public FontMaterial? yellowManpowerMat;
    public FontMaterial? redManpowerMat;
    public Image? cardBkg;
    public Sprite? selectedBkg;
    public Sprite? unselectedBkg;
    public RectTransform? lockedPanel;
    public TextLabel? timerText;
    public Image? timerCircle;
    public float longPressTime = 1f;

    /// <summary>
    /// Fill last applied to the card image, kept so that an unchanged value is skipped. It starts
    /// at -1, outside the 0 to 1 range, so that the first real fill gets through.
    /// </summary>
    private float _disabledImgFill = -1f;
    private Control? _ingameUnitControl;
    /// <summary>
    /// Static, so it is shared by the slots: while one slot's bubble is open, OpenBubble does
    /// nothing in the others.
    /// </summary>
    private static bool _3dTouchActivated;
    private ContextScheduledMachine<PlayCardControl>? _machine;
    private bool _isPointerDown;
    private bool _isDragging;
    private bool _isKeyboardSelected;
    private PointerEvent? _evt;
    private int _selectedQty;
    /// <summary>
    /// Count at the last accepted tap; a difference from _selectedQty is what triggers the select
    /// animation and a new "x2" text.
    /// </summary>
    private int _previousQty;
    private bool _loadedFigurineImage;
    private event Action<PointerEvent>? _onDrag;
    private event Action<int>? _onChangeUnitCount;
    /// <summary>
    /// Starts true so that a card which is playable at its first refresh makes no sound and plays
    /// no animation.
    /// </summary>
    private bool _lastCanPlayCard = true;
    private bool _lastIsUnlocked;
    /// <summary>
    /// Starts at a value no countdown reaches, so the first timer text is written.
    /// </summary>
    private int _lastUnlockInSeconds = int.MinValue;
    private int _minRestrictCount;
    /// <summary>
    /// -1 means no limit on the count; 0 refuses drags altogether.
    /// </summary>
    private int _maxRestrictCount = -1;
    /// <summary>
    /// Separate from _isDisabled: EnableCard lifts the disabled state but leaves a restriction in
    /// place.
    /// </summary>
    private bool _isRestricted;
    private bool _isDisabled;
    private bool _inGameUnitControlVisible;
    private bool _canUseForceTouch;
    /// <summary>
    /// Engine time at which the current press began; 0 means that no long press is being timed.
    /// </summary>
    private float _clickStartTime;
    private Material? _playCardFill;
    /// <summary>
    /// Counts from 0, while the simulation's card.index counts from 1: the card with index 5 sits
    /// in slot 4.
    /// </summary>
    private int _cardIndex;
    private PointerEvent? _keyboardEvent;
    /// <summary>
    /// Frame of the last draw request, which lets Update notice a camera that stayed on.
    /// </summary>
    private int _renderFrame = -1;
    // Set by the hand before a frame's draw while the camera is on: that draw shows the look.
    private bool _drawArmed;

    public Data? Current => data as Data;
    public Sim.Card? card => Current?.card;
    public int numSelected => _selectedQty;
    public int previousQty => _previousQty;
    public bool IsKeyboardSelected => _isKeyboardSelected;
    public bool InGameUnitControlVisible => _inGameUnitControlVisible;
    public bool isPointerDown => _isPointerDown;
    public bool isCardDragging => _isDragging;
    public bool isRestricted => _isRestricted;
    public bool isDisabled => _isDisabled;
    public int minRestrictCount => _minRestrictCount;
    public int maxRestrictCount => _maxRestrictCount;
    public int cardIndex => _cardIndex;
    public State? CurrentState => _machine?.GetCurrentState();
    public static bool AnyBubbleOpen => _3dTouchActivated;

    /// <summary>The card's entity type; none for a slot without card.</summary>
    public Entity.Type? CardType => card?.entType;

    /// <summary>
    /// Null without a running battle; the methods here then return early, refuse, or answer 0.
    /// </summary>
    private PredictionManager? Prediction => context.Battle.Runner?.Predictions;

    /// <summary>
    /// Ratio between the simulation's manpower amounts and the units shown to the player. It is
    /// held at 1 or more because it is used as a divisor.
    /// </summary>
    private int Multiplier => Math.Max(1, context.Player.Data?.constants?.mpMultiplier ?? 1);

    private static bool LowQuality => Quality.IsLow;

    protected override void Initialize()
    {
        base.Initialize();
        _machine = new ContextScheduledMachine<PlayCardControl>(this);
        MakeStates();
        _machine.Start(new Init(), true);
        _canUseForceTouch = Input.TouchPressureSupported;
    }

    protected override void Shutdown()
    {
        // The hand moves this content under another canvas root, so it does not go down with the
        // slot's own children and has to be destroyed explicitly.
        if (cardContent != null && !cardContent.IsDestroyed)
            SceneObject.Destroy(cardContent.SceneObject);
        // A slot going away with its bubble open must not block every later bubble.
        CloseBubble();
        _machine?.Stop();
        _machine = null;
        data = null;
        base.Shutdown();
    }

    /// <summary>Gives the slot its own copy of the fill material, told which strip of the shared texture it shows.</summary>
    public void SetCardIndex(int cardIndex)
    {
        _cardIndex = cardIndex;
        // Without its own copy _playCardFill stays null, and the partial fill is skipped wherever
        // it would be applied.
        if (LowQuality || playCardFill == null)
            return;
        // Index and fill amount are stored in the material, so with a shared one each slot would
        // overwrite the values of the others.
        _playCardFill = new Material(playCardFill) { Name = playCardFill.Name + " (Instance)" };
        _playCardFill.SetInt("_CardIndex", cardIndex);
        _playCardFill.SetFloat("_FillAmount", 1f);
        _playCardFill.EnableKeyword(SceneShaders.FORCE_ALPHA_FROM_TEXTURE);
        if (rawCardImage != null)
            rawCardImage.Material = _playCardFill;
    }

    public Material? fillMaterial => _playCardFill;

    protected override void OnUpdateUI()
    {
        if (Current is not { } d)
            return;
        // A slot that has data but no card is blanked; a slot without data, handled above, keeps
        // its present look.
        if (d.card is not { } c)
        {
            content?.SceneObject.SetActive(false);
            costRect?.SceneObject.SetActive(false);
            selectedAmountContent?.SceneObject.SetActive(false);
            return;
        }
        content?.SceneObject.SetActive(true);
        // The flag is set before the lookup, so later refreshes do not request the image again.
        // The figurine stays hidden until OnFigurineImage delivers the sprite.
        if (!_loadedFigurineImage)
        {
            _loadedFigurineImage = true;
            unitImage?.SceneObject.SetActive(false);
            if (context.Player.Data?.entities?.GetValueOrDefault(c.entityUid ?? "") is { } record)
                context.Effects.Offscreen?.uiCardOffcreenRenderer?.GetFigurineImage(record, OnFigurineImage, c.skin, false);
        }
        mpPanel?.SceneObject.SetActive(c.mp > 0);
        if (cardCost != null)
        {
            var cost = c.mp / Multiplier;
            cardCost.text = cost < 1000 ? Numbers.Of(cost) : Utils.FormatNumber(cost, ',');
        }
        if (maxText != null)
            maxText.text = context.Texts.Text(MAX_IN_PLAY_KEY, "MAX");
        if (rarityBar != null && context.Player.Data?.FindCardByUid(c.uid) is { } cardData && context.Effects.Colors is { } colors)
            rarityBar.Color = colors.GetRarityColor(cardData.rarity);
        // Shows one pip per unit of the squad maximum: with squadMax 3, indexes 0 to 2 are on and
        // the rest are off.
        for (var i = 0; i < squadCountRects.Length; i++)
            squadCountRects[i].SceneObject.SetActive(i < c.squadMax);
        // Multiplied first and scaled down afterwards, with no selection counting as one unit: 2
        // units at mp 3000 and a multiplier of 1000 show 6.
        if (selectedAmountTotalCost != null)
            selectedAmountTotalCost.Text = Numbers.Of(Math.Max(1, _selectedQty) * c.mp / Multiplier);
        costRect?.SceneObject.SetActive(true);
        UpdateCardVisual(true);
    }

    private void OnFigurineImage(string unitUid, Sprite sprite)
    {
        // The sprite can arrive after the slot is gone.
        if (IsDestroyed || unitImage == null)
            return;
        unitImage.Sprite = sprite;
        unitImage.SceneObject.SetActive(true);
        // Forced, because a new sprite changes none of the states that the dirty check compares.
        UpdateCardVisual(true);
    }

    /// <summary>
    /// Cost in displayed units. A count of 0 is priced as one unit, and a missing card or
    /// prediction gives 0.
    /// </summary>
    private int CostUnits(int qty) => Prediction is { } p && card is { } c ? p.CostToPlay(c, Math.Max(1, qty), true) / Multiplier : 0;

    /// <summary>Redraws the slot's look from the card's playability, unlock state and squad; renders it once.</summary>
    public void UpdateCardVisual(bool forceDirty)
    {
        // A hidden slot is not refreshed at all, nor are its remembered states updated; OnEnable
        // forces a refresh when it shows again.
        if (card is not { } c || !SceneObject.ActiveInHierarchy || context.Battle.Runner?.SimulationContext == null || Prediction is not { } prediction)
            return;
        // An untapped card is judged as if one unit were chosen.
        var info = prediction.CanPlayCard(c, Math.Max(1, _selectedQty));
        var canPlay = info.card != null && !_isRestricted && !_isDisabled;
        var self = context.Battle.Runner.Self;
        var isUnlocked = !_isRestricted && (c.IsUnlocked || self?.HasCheat(Sim.Player.CheatType.NoCardTimer) == true);
        // The timer is for cards from index 5 up, and just for the one whose turn is next: with
        // 100 ticks between it and the previous unlock, a card with 250 ticks left shows no timer,
        // one with 99 left does.
        var showTimer = !_isRestricted && !isUnlocked && c.index >= 5 && c.UnlockInTicks < c.UnlockTickDiffWithPrevious;
        var dirty = forceDirty || canPlay != _lastCanPlayCard || isUnlocked != _lastIsUnlocked;
        // The old values are kept for the sound choice below, since the fields are overwritten
        // before it.
        var wasPlayable = _lastCanPlayCard;
        var wasUnlocked = _lastIsUnlocked;
        _lastCanPlayCard = canPlay;
        _lastIsUnlocked = isUnlocked;
        if (lockedPanel != null)
        {
            if (lockedPanel.SceneObject.ActiveSelf != showTimer)
                dirty = true;
            lockedPanel.SceneObject.SetActive(showTimer);
        }
        // The countdown circle moves between calls, so a running timer redraws the card on each
        // one.
        if (showTimer)
            dirty = true;
        var maxInPlay = info.reason == Sim.Player.ReasonCantPlay.MaxInPlay;
        if (maxPanel != null)
        {
            if (maxPanel.SceneObject.ActiveSelf != maxInPlay)
                dirty = true;
            maxPanel.SceneObject.SetActive(maxInPlay);
        }
        // Done before the dirty check: this image displays the shared texture on screen, so its
        // material can change without the slot camera drawing again.
        if (rawCardImage != null)
        {
            if (_isRestricted)
            {
                if (restrictedCardFill != null)
                    rawCardImage.Material = restrictedCardFill;
            }
            else if ((maxInPlay || _isDisabled) && !LowQuality)
            {
                // Recorded as 0 so that UpdateMaterial notices a difference once the block ends.
                // If the fill was 1 before and is 1 again, 1 against 0 still restores the
                // material; a remembered 1 would be skipped.
                _disabledImgFill = 0f;
                if (_playCardFill != null)
                {
                    _playCardFill.SetFloat("_FillAmount", 1f);
                    rawCardImage.Material = _playCardFill;
                }
            }
            else
            {
                UpdateMaterial(isUnlocked);
            }
        }
        // From here on the changes are to the card's own picture, which needs a camera draw to
        // become visible.
        if (!dirty)
            return;
        if (cardBkg != null)
            cardBkg.Sprite = selected ? selectedBkg : unselectedBkg;
        if (_selectedQty != _previousQty && selectedAmount != null)
            selectedAmount.text = "x" + Utils.FormatNumber(_selectedQty, ',');
        if (_selectedQty < 1)
            selectedAmountContent?.SceneObject.SetActive(false);
        // Bounded by both the squad maximum and the images at hand. With 2 chosen of 4, the first
        // two pips are full and the last two empty.
        for (var i = 0; i < c.squadMax && i < squadCountImages.Length; i++)
        {
            squadCountImages[i].Sprite = i < _selectedQty ? squadCountFull : squadCountEmpty;
            squadCountImages[i].FillAmount = 1f;
        }
        if (canPlay)
        {
            if (cardCost != null && whiteManpowerMat != null)
                cardCost.topMaterial = whiteManpowerMat;
            if (mpImage != null)
                mpImage.Material = null!;
            if (unitImage != null)
            {
                if (selected)
                {
                    unitImage.Material = selectedMaterial!;
                    // Has to follow the assignment above, because SetTextureSize does nothing
                    // unless the selected material is in place.
                    SetTextureSize();
                }
                else
                {
                    unitImage.Material = canPlayMaterial!;
                    selectedAmountContent?.SceneObject.SetActive(false);
                    squadCountPanel?.SceneObject.SetActive(false);
                }
            }
            // Runs on the change to playable, not on each refresh. A card that was already
            // unlocked has become affordable or free again and gets the "available" sound;
            // otherwise it has just unlocked.
            if (!wasPlayable)
            {
                if (wasUnlocked)
                    UI.PlayUISound(context.Effects.Sounds?.guiUnitAvailable);
                else
                    UI.PlayUISound(context.Effects.Sounds?.guiUnitUnlock);
                animator?.SetTrigger(CAN_PLAY_TRIGGER);
            }
            if (isUnlocked && unitImage != null && !unitImage.SceneObject.ActiveSelf && unitImage.Sprite != null)
            {
                unitImage.SceneObject.SetActive(true);
                mpPanel?.SceneObject.SetActive(true);
            }
        }
        else
        {
            // At low quality no fill is applied to the card image, so the figurine's own material
            // has to show that the card cannot be played.
            if (unitImage != null)
                unitImage.Material = LowQuality ? cannotPlayMaterial! : null!;
            if (cardCost != null && redManpowerMat != null)
                cardCost.topMaterial = redManpowerMat;
            if (mpImage != null)
                mpImage.Material = desaturate!;
            if (showTimer)
            {
                mpPanel?.SceneObject.SetActive(false);
                if (unitImage != null)
                    unitImage.Material = cannotPlayMaterial!;
                // The count can reach zero while the card does not yet report itself unlocked; the
                // lock panel already gives way to the cost then.
                if (c.UnlockInTicks < 1)
                {
                    lockedPanel?.SceneObject.SetActive(false);
                    mpPanel?.SceneObject.SetActive(true);
                }
                if (c.UnlockInSeconds != _lastUnlockInSeconds)
                {
                    _lastUnlockInSeconds = c.UnlockInSeconds;
                    if (timerText != null)
                        timerText.Text = Numbers.Of(c.UnlockInSeconds + 1);
                }
                if (timerCircle != null)
                    timerCircle.FillAmount = 1f - c.UnlockInTicks / (float)Math.Max(1, c.UnlockTickDiffWithPrevious);
            }
            else if (!isUnlocked && c.index >= 5)
            {
                mpPanel?.SceneObject.SetActive(false);
            }
            else if (_isRestricted)
            {
                mpPanel?.SceneObject.SetActive(false);
            }
            else if (maxInPlay)
            {
                maxPanel?.SceneObject.SetActive(true);
                mpPanel?.SceneObject.SetActive(false);
            }
        }
        RenderOnce();
    }

    // Only the selected look reads the size; the other materials are shared with every image that uses them.
    private void SetTextureSize()
    {
        // Other materials are left alone, as writing sizes into them would reach images outside
        // this slot.
        if (unitImage?.Sprite?.Texture is not { } t || selectedMaterial == null || !ReferenceEquals(unitImage.Material, selectedMaterial))
            return;
        unitImage.Material.SetFloat("_TextureWidth", t.Width);
        unitImage.Material.SetFloat("_TextureHeight", t.Height);
    }

    /// <summary>The slot camera draws the look into the shared texture in this frame only; the hand switches it off
    /// once a frame has drawn it.</summary>
    private void RenderOnce()
    {
        if (cardCamera == null)
            return;
        cardCamera.Enabled = true;
        _renderFrame = EngineTime.FrameCount;
        // Asked for after this frame's draw (a figurine arriving at the end of the frame), or before it: either way
        // the next draw after the hand's late step is the one that shows it.
        _drawArmed = false;
        SetTextureSize();
    }

    /// <summary>The hand's late step, before the frame draws: a camera on now is drawn in this frame.</summary>
    internal void ArmCameraOff() => _drawArmed = cardCamera is { Enabled: true };

    /// <summary>The hand's end of frame: a camera that this frame drew goes off.</summary>
    internal void CameraOffIfDrawn()
    {
        if (!_drawArmed)
            return;
        _drawArmed = false;
        if (cardCamera != null)
            cardCamera.Enabled = false;
    }

    /// <summary>The affordability fill: how much of the squad's cost the predicted manpower covers.</summary>
    public void UpdateMaterial(bool isUnlocked)
    {
        if (card is not { } c || Prediction is not { } prediction || rawCardImage == null)
            return;
        // Both sides are in simulation amounts, so no multiplier is applied: manpower 1500 against
        // 2 units of mp 1000 gives 0.75. Surplus manpower is capped at 1.
        var fill = Math.Min(1f, prediction.Manpower / (float)Math.Max(1, c.mp * Math.Max(1, _selectedQty)));
        if (!isUnlocked || LowQuality || fill == _disabledImgFill)
            return;
        _disabledImgFill = fill;
        // A fully covered cost needs no fill effect, so the special material comes off.
        if (fill >= 1f)
        {
            rawCardImage.Material = null!;
            return;
        }
        if (_playCardFill == null)
            return;
        if (!ReferenceEquals(rawCardImage.Material, _playCardFill))
            rawCardImage.Material = _playCardFill;
        _playCardFill.SetFloat("_FillAmount", fill);
    }

    public float fillAmount => _disabledImgFill;

    /// <summary>The manpower bar highlights the units the chosen squad would cost.</summary>
    public void UpdateManpowerBarCardCost() => Utils.Fire(context.Session.Events?.onUpdateSelectedMp, CostUnits(_selectedQty));

    /// <summary>
    /// With incrementQuantity it asks whether one more unit fits, without it whether the present
    /// count is allowed. At a maximum of 2 with 2 chosen, the first is false and the second true.
    /// Missing data counts as a replay and is refused.
    /// </summary>
    public bool CanSelectCard(bool incrementQuantity)
    {
        if (_isRestricted || _isDisabled || card is not { } c || Current?.isReplay != false || Prediction?.CanTryPlayCard(c, 1, false) != true)
            return false;
        if (_maxRestrictCount == -1)
            return true;
        return incrementQuantity ? _selectedQty < _maxRestrictCount : _selectedQty <= _maxRestrictCount;
    }

    public bool CanDragCard()
    {
        if (_isRestricted || _isDisabled || card == null || Current?.isReplay != false)
            return false;
        if (_maxRestrictCount == -1)
            return true;
        // Tested separately because the range check below would accept an untapped card, 0 lying
        // between 0 and 0.
        if (_maxRestrictCount == 0)
            return false;
        return _minRestrictCount <= _selectedQty && _selectedQty <= _maxRestrictCount;
    }

    /// <summary>
    /// Ends press, drag, bubble and selection together; the chosen count is not touched here.
    /// </summary>
    public void DeselectCard()
    {
        _isPointerDown = false;
        _isDragging = false;
        ClearLongPress(closeBubble: true);
        selected = false;
        _isKeyboardSelected = false;
    }

    /// <summary>A lower bound of 1 is kept as 0: a card with no tap yet counts as one unit.</summary>
    public void RestrictCardCount(int minCount, int maxCount)
    {
        _minRestrictCount = minCount == 1 ? 0 : minCount;
        _maxRestrictCount = maxCount;
    }

    public void RestrictCard() => _isRestricted = true;

    public void EnableCard()
    {
        _isDisabled = false;
        UpdateCardVisual(true);
        OnUpdateUI();
    }

    public void DisableCard()
    {
        // Keeps the slot's content in place but makes it unplayable, and both CanSelectCard and
        // CanDragCard refuse it until EnableCard.
        _isDisabled = true;
        UpdateCardVisual(true);
        OnUpdateUI();
    }

    // ---- pointer ----------------------------------------------------------------------------------------------------

    public void OnPointerDown(PointerEvent e)
    {
        if (CanSelectCard(false))
            _isPointerDown = true;
        // Selection already happens on the press, since OnPointerClick adds a unit just to a
        // selected card.
        selected = CanSelectCard(false);
        if (!_canUseForceTouch)
        {
            // The lower bound keeps a press at time zero from looking like "no press", which is
            // stored as 0.
            _clickStartTime = Math.Max(1e-6f, (float)EngineTime.Time);
        }
        else if (Input.TouchCount > 0 && Input.GetTouch(0) is var touch && touch.Pressure > FORCE_TOUCH * touch.MaximumPossiblePressure)
        {
            // Back-dated by the whole waiting time, so a hard press opens the bubble as soon as
            // the clock moves on instead of after longPressTime. On pressure-sensitive devices a
            // light press starts no timer.
            _clickStartTime = Math.Max(1e-6f, (float)EngineTime.Time - longPressTime);
        }
    }

    public void OnPointerClick(PointerEvent? e)
    {
        // A null event marks a pick from the keyboard; PickAtFrameEnd calls it that way.
        _isKeyboardSelected = e == null;
        // A click that comes while dragging must not add a unit. The keyboard pick is exempt
        // because it sets _isDragging itself before calling.
        if (CanSelectCard(true) && selected && (!_isDragging || _isKeyboardSelected) && card is { } c && Prediction is { } prediction)
        {
            // If the prediction manager refuses one more unit, the count stays as it is; a size
            // above the squad maximum is dropped by the next check.
            var size = prediction.CanTryPlayCard(c, _selectedQty + 1, true) ? _selectedQty + 1 : _selectedQty;
            if (size <= c.squadMax)
            {
                _selectedQty = size;
                if (prediction.CanTryPlayCard(c, size, false))
                {
                    UI.PlayUISound(context.Effects.Sounds?.guiSquadUp);
                    if (size != _previousQty)
                        animator?.SetTrigger(SELECT_TRIGGER);
                    squadCountPanel?.SceneObject.SetActive(selected);
                    if (cardBkg != null)
                        cardBkg.Sprite = selected ? selectedBkg : unselectedBkg;
                    selectedAmountContent?.SceneObject.SetActive(size > 1);
                    UpdateCardVisual(true);
                    // Updated after the redraw, because UpdateCardVisual compares both counts to
                    // decide whether the amount text needs rewriting.
                    _previousQty = size;
                }
                else
                {
                    // _selectedQty has already taken the new size here, so the manpower bar below
                    // highlights the cost that could not be met.
                    Utils.Fire(Current?.fxHelper?.missingManPower);
                }
                UpdateManpowerBarCardCost();
            }
        }
        // Asked without an increment, so a card that has just reached its maximum stays selected.
        selected = CanSelectCard(false);
    }

    public void OnPointerUp(PointerEvent e)
    {
        _isPointerDown = false;
        _isDragging = false;
        ClearLongPress(closeBubble: true);
    }

    public void OnPointerExit(PointerEvent e) => ClearLongPress(closeBubble: true);

    /// <summary>Drags begun on the card that its restriction refused (a lesson says why).</summary>
    public int refusedDrags { get; private set; }

    public override void OnBeginDrag(PointerEvent e)
    {
        base.OnBeginDrag(e);
        if (!CanDragCard())
            refusedDrags++;
        if (!CanDragCard() || card is not { } c || Prediction is not { } prediction)
            return;
        UI.PlayUISound(context.Effects.Sounds?.guiDragUnit);
        // The drag counts as started just when the prediction manager accepts the count, one unit
        // at least; otherwise OnDrag passes no movement on.
        _isDragging = prediction.CanTryPlayCard(c, Math.Max(1, _selectedQty), false);
        _isPointerDown = true;
    }

    public override void OnDrag(PointerEvent e)
    {
        base.OnDrag(e);
        if (_isDragging)
        {
            _evt = e;
            _onDrag?.Invoke(e);
        }
        // A fast drag stops the timing but leaves a bubble that is already open.
        if (e.Delta.LengthSquared() > LONG_PRESS_DRIFT_SQUARED)
            ClearLongPress(closeBubble: false);
    }

    public override void OnEndDrag(PointerEvent e)
    {
        _isDragging = false;
        base.OnEndDrag(e);
    }

    // ---- long press and the info bubble ------------------------------------------------------------------------------

    private void ClearLongPress(bool closeBubble)
    {
        _clickStartTime = 0f;
        if (closeBubble)
            CloseBubble();
    }

    private void CloseBubble()
    {
        // Stops here unless this slot owns the open bubble, so it cannot clear the shared flag for
        // another slot.
        if (!_inGameUnitControlVisible)
            return;
        Destroy(_ingameUnitControl);
        _ingameUnitControl = null;
        _inGameUnitControlVisible = false;
        _3dTouchActivated = false;
    }

    private void OpenBubble()
    {
        if (_3dTouchActivated || card is not { } c || context.Screens.Template<InGameUnitInfoControl>() is not { } template)
            return;
        var bubble = Clone(template, context, usePool: true);
        if (bubble is InGameUnitInfoControl info)
            info.card = c;
        bubble.SetParent(this);
        _ingameUnitControl = bubble;
        _inGameUnitControlVisible = true;
        _3dTouchActivated = true;
    }

    // A look changed while the hand was hidden (a figurine arriving during the countdown) is drawn when it shows.
    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateCardVisual(true);
    }

    protected override void Update()
    {
        // The end-of-frame step does not run while the HUD is hidden: a camera left on is switched off here, once the
        // frame after the request has drawn.
        if (cardCamera is { Enabled: true } && _renderFrame < EngineTime.FrameCount - 1)
            cardCamera.Enabled = false;
        if (!context.Battle.TutorialRunning && _clickStartTime > 0f && EngineTime.Time - _clickStartTime > longPressTime)
        {
            // Cleared before opening, so one press opens the bubble once. While a tutorial runs,
            // the long press is not evaluated.
            _clickStartTime = 0f;
            OpenBubble();
        }
        FollowMouse();
    }

    // ---- keyboard ---------------------------------------------------------------------------------------------------

    /// <summary>Picks the card from the keyboard; at the end of the frame it is lifted and follows the mouse.</summary>
    public bool SelectCard()
    {
        // An already selected card must have room for another unit, an unselected one just has to
        // be within its limit. The hand takes true as "this key wins" and deselects its other
        // slots.
        if (!CanSelectCard(selected) || !CanDragCard())
            return false;
        StartRoutine(PickAtFrameEnd());
        return true;
    }

    private IEnumerator PickAtFrameEnd()
    {
        // The flags are set after this frame's updates, so the hand has already deselected its
        // other slots and FollowMouse first acts in the next frame.
        yield return FrameWaits.EndOfFrame;
        _isPointerDown = true;
        _isDragging = true;
        // Needed before the call below, which adds a unit just to a selected card and also sets
        // _isKeyboardSelected, the third flag FollowMouse waits for.
        selected = true;
        OnPointerClick(null);
        if (_selectedQty > 1)
            _onChangeUnitCount?.Invoke(_selectedQty);
    }

    // A picked card follows the mouse without a button held, and a click drops it where the mouse is.
    private void FollowMouse()
    {
        // All three flags are required: an ordinary pointer drag gets its OnDrag calls from the
        // pointer events and must not be driven from here as well.
        if (!(_isPointerDown && _isDragging && _isKeyboardSelected))
            return;
        if (Input.GetMouseButtonDown(0))
        {
            _isPointerDown = false;
            _isDragging = false;
            _isKeyboardSelected = false;
            return;
        }
        // One event object is made on first use and refilled each frame, so following the mouse
        // does not allocate a new one every time.
        _keyboardEvent ??= new PointerEvent(null);
        var mouse = Input.MousePosition;
        _keyboardEvent.Position = mouse;
        _keyboardEvent.CurrentRaycast = new UiRaycastHit(null, null, null, mouse, 0);
        OnDrag(_keyboardEvent);
    }
}
