/*
 * Turns the element being revealed into words and numbers on a HUD panel: its name and quantity,
 * rarity, badges, the reveals still to come, and the bar of copies towards the next level.
 * AnimText sets the badges and animation flags; the panel's animation then calls back to
 * SetTextContent to fill the labels and to PlayTweener to run the counts. CountersStep supplies
 * the quantity on which the name's count ends. These steps read the current card, skin and index
 * kept by the reveal code. The panel may be absent, so its parts are read through null checks.
 */
using System.Globalization;
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Boxes;

using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

// The text side of the scene: the name counting up, the rarity line, the badges, the names of an undecided pair,
// the number still to come, and a card's upgrade counter filling with the box's copies.
public partial class BoxOpenScene
{
    /// <summary>
    /// Formatted twice: the first pass puts the name in and turns the doubled braces into a plain
    /// placeholder, so "Archer" gives "Archer x{0}", which the tweener then takes as its own
    /// format.
    /// </summary>
    public const string NAME_FORMAT = "{0} x{{0}}";

    // ---- the text panel the scene puts on the HUD, and its own 3D count

    public BoxOpenTextControl? textLayer;
    public StateAnimator? qtyLeftAnimation;
    public SceneText? qtyLeftSceneText;

    // The panel's parts, read from it (none while it is not there).
    public StateAnimator? textAnimation => textLayer?.textAnimation;
    public OnAnimFinishedEvent? onTextAnimFinished => textLayer?.onTextAnimFinished;
    public TweenerButtonController? skipButton => textLayer?.skipButton;
    public TweenerButtonController? chooseButton1 => textLayer?.chooseButton1;
    public TweenerButtonController? chooseButton2 => textLayer?.chooseButton2;
    public LayeredTextControl? skipButtonText => textLayer?.skipButtonText;
    public LayeredTextControl? tapToOpenText => textLayer?.tapToOpenText;
    public LayeredTextControl? newUnitAlert => textLayer?.newUnitAlert;
    public LayeredTextControl? unitName => textLayer?.unitName;
    public LayeredTextControl? chooseRewardText => textLayer?.chooseRewardText;
    public LayeredTextControl? unitRarity => textLayer?.unitRarity;
    public LayeredTextControl? unitDesc => textLayer?.unitDesc;
    public TextLabel? middleRarityText => textLayer?.middleRarityText;
    public LayeredTextControl? unitLevel => textLayer?.unitLevel;
    public LayeredTextControl? cardCount => textLayer?.cardCount;
    public LayeredTextControl? cardUpgradeReqTotal => textLayer?.cardUpgradeReqTotal;
    public LayeredTextControl? ultimateUnitQuantity1 => textLayer?.ultimateUnitQuantity1;
    public LayeredTextControl? ultimateUnitQuantity2 => textLayer?.ultimateUnitQuantity2;
    public LayeredTextControl? ultimateNewUnitAlert1 => textLayer?.ultimateNewUnitAlert1;
    public LayeredTextControl? ultimateNewUnitAlert2 => textLayer?.ultimateNewUnitAlert2;
    public SceneObject? ultimateSkinIcon1 => textLayer?.ultimateSkinIcon1;
    public SceneObject? ultimateSkinIcon2 => textLayer?.ultimateSkinIcon2;
    public SceneObject? textContent => textLayer?.textContent;
    public SceneObject? mainTextContent => textLayer?.mainTextContent;
    public SceneObject? unitTextContent => textLayer?.unitTextContent;
    public SceneObject? ultimateTextContent => textLayer?.ultimateTextContent;
    public SceneObject? newUnitAlertContent => textLayer?.newUnitAlertContent;
    public SceneObject? sliderRect => textLayer?.sliderRect;
    public SceneObject? newTibbleVideoContent => textLayer?.newTibbleVideoContent;
    public MinValueSlider? countSlider => textLayer?.countSlider;
    public StateAnimator? sliderAnimation => textLayer?.sliderAnimation;

    public static readonly Color _commonMiddle = Palette.Rgb(60, 60, 60);
    public static readonly Color _rareMiddle = Palette.Rgb(1, 51, 4);
    public static readonly Color _epicMiddle = Palette.Rgb(65, 21, 103);
    public static readonly Color _legendMiddle = Palette.Rgb(79, 54, 0);

    /// <summary>
    /// Copies of the element on show, taken from its pack entry in CountersStep; PlayTweener counts
    /// up to it, and the counts before and after the box are worked out from it.
    /// </summary>
    private int _qty;
    /// <summary>
    /// Elements still to come after what is on show, with a pair counting as two; the displayed
    /// number is derived from it.
    /// </summary>
    private int _qtyLeft;
    /// <summary>
    /// Kept between cards because Requirement hands the previous value back when the tables give no
    /// step for the new card.
    /// </summary>
    private int _req;
    /// <summary>
    /// Set in SetSliderValues and read by CountBefore and CountAfter, so it has to be settled
    /// before either of them runs for a card.
    /// </summary>
    private bool _isNew;
    /// <summary>
    /// The player's own record of the card on show, null when it is not owned; SetTextContent looks
    /// it up again for each card it fills in.
    /// </summary>
    private Card? _currentCard;
    /// <summary>
    /// Null once SetTextContent has filled in a skin or a pair, as those names carry no running
    /// count; otherwise reused with a new format.
    /// </summary>
    private LayerdTextTweener? _textTweener;
    private LayerdTextTweener? _sliderCountTweener;
    private SliderTweener? _sliderTweener;
    private readonly Action<StateInfo, int> _onTextAnimFinished;
    private Action? _onSliderDone;

    public int qty => _qty;

    public int qtyLeft => _qtyLeft;

    public int req => _req;

    public bool isNew => _isNew;

    public LayerdTextTweener? textTweener => _textTweener;

    public SliderTweener? sliderTweener => _sliderTweener;

    public LayerdTextTweener? sliderCountTweener => _sliderCountTweener;

    private void CreateTextPanel()
    {
        // Without a window manager or a template the scene runs with no panel, and the
        // null-tolerant reads above give nothing.
        var screens = context.Screens;
        if (screens.Windows is null || Templates.Find(BoxOpenTextControl.TemplatePath) is not { } template)
            return;
        var panel = Control.Clone<BoxOpenTextControl>(Control.TemplateOf<BoxOpenTextControl>(template), context, usePool: false);
        screens.AddHud(WindowsManager.HudLayer.Base, panel);
        panel.Bind(this);
    }

    private void DestroyTextPanel()
    {
        if (textLayer is not { IsDestroyed: false } panel)
            return;
        // The panel leaves the HUD before it is destroyed, so the HUD is not left holding a dead
        // control.
        context.Screens.RemoveHud(WindowsManager.HudLayer.Base, panel);
        Control.Destroy(panel);
        textLayer = null;
    }

    private void SetTextLayerVisible(bool on)
    {
        if (textLayer is { IsDestroyed: false } panel)
            panel.SceneObject.SetActive(on);
    }

    private void ShowSkipButton(bool on)
    {
        if (skipButton is { IsDestroyed: false } b)
            b.SceneObject.SetActive(on);
    }

    private void StopTweeners()
    {
        _textTweener?.Stop();
        _sliderCountTweener?.Stop();
        _sliderTweener?.Stop();
    }

    private string Title(string key) => Utils.FormatTitle(Text(key));

    private static string Number(long n) => Utils.FormatNumber(n, ',');

    // ---- counters step of a reveal

    private void CountersStep()
    {
        // Works on the index and list as they stand, and does nothing past the last element or
        // before opening data has arrived.
        var p = _currentBoxIndex;
        var n = _packElements.Count;
        if (p >= n || _openPackData is not { } data)
            return;
        _qty = _packElements[p].qty;
        // The element on show is not counted: of 6 elements at index 0 this gives 5, and a pair
        // takes off one more for its second half, leaving 4.
        _qtyLeft = n - p - 1;
        if (_showBothFig && p + 1 < n)
        {
            _qtyLeft -= 1;
            SetActive(ultimateSkinIcon1, _packElements[p].type == Pack.PackElement.PackElementType.Skin);
            SetActive(ultimateSkinIcon2, _packElements[p + 1].type == Pack.PackElement.PackElementType.Skin);
        }
        // The last element leaves nothing to skip, so the button goes even in a box that allows
        // skipping.
        ShowSkipButton(_qtyLeft >= 1 && SkipAllowed(data));
        if (_isUltimate)
        {
            // Counts reveals rather than elements, rounding up so that a leftover single still
            // counts as one: 4 left shows 2, and 3 left also shows 2.
            SetQtyLeft((_qtyLeft + 1) / 2);
            // True once no more than two elements remain from the current index on: with 6
            // elements, from index 4.
            qtyLeftAnimation?.SetBool("RemoveQty", n - p < 3);
        }
        else
        {
            // The text does not fall below 1; on the last element the flag below is true as well.
            SetQtyLeft(_qtyLeft >= 1 ? _qtyLeft : 1);
            qtyLeftAnimation?.SetBool("RemoveQty", n - p < 2);
        }
        // Whatever its name suggests, the flag is true for a card and false for a skin, gold or
        // gems.
        textAnimation?.SetBool("Gold", _currentCardData != null);
        // A card's name is left to SetTextContent. A skin, gold or gems has no copies to collect,
        // so the bar goes and the name line is written at once.
        if (_currentCardData == null)
        {
            SetActive(sliderRect, false);
            ChangeTextCount(_currentSkinData != null ? _packElements[p].name + "_name" : _packElements[p].name);
        }
    }

    private static readonly string[] SmallNumbers = Enumerable.Range(0, 100).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    private void SetQtyLeft(int value)
    {
        // The cast turns a negative value into a very large one, so a single comparison sends both
        // ends outside the table to ToString; 0 to 99 reuse the strings made beforehand.
        if (qtyLeftSceneText != null)
            qtyLeftSceneText.Text = (uint)value < SmallNumbers.Length ? SmallNumbers[value] : value.ToString(CultureInfo.InvariantCulture);
    }

    // ---- the panel's start for a card or skin

    private void AnimText(Pack.PackElement eData, Pack.PackElement? eData2)
    {
        // Once per opening: Initialize hid the content and set the flag, so the first card or skin
        // shows it and starts both animations. Reveal does not come here for gold or gems, which
        // leave the flag set.
        if (_firstTextSet)
        {
            SetActive(textContent, true);
            _firstTextSet = false;
            qtyLeftAnimation?.SetTrigger("Start");
            textAnimation?.SetTrigger("Start");
        }
        // Written on each call, so a flag from the last reveal does not carry over; a new card
        // outside a choice box turns it on again below.
        textAnimation?.SetBool("NewUnit", eData.type == Pack.PackElement.PackElementType.Skin && !_isUltimate);
        if (IsNewElement(eData))
        {
            var key = eData.type == Pack.PackElement.PackElementType.Skin ? "new_skin" : "new";
            if (_isUltimate)
            {
                SetText(ultimateNewUnitAlert1, Text(key));
                SetActive(ultimateNewUnitAlert1, true);
                SetActive(newUnitAlertContent, false);
            }
            else
            {
                SetText(newUnitAlert, Text(key));
                textAnimation?.SetBool("NewUnit", true);
                SetActive(newUnitAlertContent, true);
            }
            // No media player on the desktop: no preview video, so the main block keeps its place.
            if (mainTextContent?.RectTransform is { } main)
                main.OffsetMax = new Vector2(main.OffsetMax.X, 0);
        }
        else
        {
            SetActive(ultimateNewUnitAlert1, false);
        }
        if (eData2 != null)
        {
            var isNew2 = IsNewElement(eData2);
            SetText(ultimateNewUnitAlert2, Text(eData2.type == Pack.PackElement.PackElementType.Skin ? "new_skin" : "new"));
            SetActive(ultimateNewUnitAlert2, isNew2);
        }
        qtyLeftAnimation?.SetTrigger("Change");
        textAnimation?.SetTrigger("Change");
        SetText(tapToOpenText, _continue);
    }

    /// <summary>Not owned, or owned only by these copies and still marked new. A skin is never a card, so new.</summary>
    private bool IsNewElement(Pack.PackElement e)
    {
        // With 3 copies in the box, an owned count of 3 still flagged as new passes, while a count
        // of 8 does not.
        var owned = context.Player.User?.FindCardByUid(e.name);
        return owned == null || (owned.isNew.Value && owned.count.Value == e.qty);
    }

    // ---- the panel's content, filled when its animation asks

    public void OnNewTextAnimFinished(StateInfo state, int layer) => SetTextContent();

    private void SetTextContent()
    {
        // Gold and gems have neither kind of data, hence no rarity, and the panel keeps what
        // ChangeTextCount wrote.
        var rarity = _currentCardData?.rarity ?? _currentSkinData?.rarity;
        if (rarity is not { } r)
            return;
        if (middleRarityText != null && MiddleColour(r) is { } middle)
            middleRarityText.Color = middle;
        // Has to come before SetSliderValues, which hides the bar again for a card at its last
        // level.
        SetActive(sliderRect, _currentSkinData == null);
        if (_currentSkinData is { } skin)
        {
            // A skin shows no count, so the tweener is dropped and the reset further down is
            // passed over.
            _textTweener = null;
            if (_showBothFig)
            {
                SetActive(unitTextContent, false);
                SetActive(ultimateTextContent, true);
                SetActive(chooseRewardText, true);
                SetText(ultimateUnitQuantity1, Title(skin.uid + "_name"));
                SetText(ultimateUnitQuantity2, Title((_currentSkinData2?.uid ?? PairName()) + "_name"));
            }
            else
            {
                SetActive(unitTextContent, true);
                SetActive(ultimateTextContent, false);
                SetActive(chooseRewardText, false);
                SetRarityLine(string.Format(CultureInfo.InvariantCulture, Text("skin_rarity"), Text("card_rarity_" + CardData.RarityToString(r))), r);
                SetText(unitName, Title(skin.uid + "_name"));
                // A skin tied to a card names that card; one without is described by its faction.
                if (unitDesc != null)
                    unitDesc.text = !string.IsNullOrEmpty(skin.card)
                        ? string.Format(CultureInfo.InvariantCulture, Text("skin_available_desc"), Text(skin.card + "_name"))
                        : string.Format(CultureInfo.InvariantCulture, Text("skin_base_available_desc"), Text("skin_base_available_" + skin.faction));
            }
        }
        else if (_currentCardData is { } card)
        {
            _currentCard = context.Player.User?.FindCardByUid(card.uid);
            // Must follow the lookup: it decides whether the card is new, sets the requirement and
            // puts the bar at the starting point for PlayTweener.
            SetSliderValues(_currentCard);
            if (unitDesc != null)
                unitDesc.text = "";
            SetRarityLine(string.Format(CultureInfo.InvariantCulture, "<sprite name=\"{0}\" tint=1> {1}", card.type,
                Text("card_rarity_" + CardData.RarityToString(r))), r);
            var name = Title(card.uid + "_name");
            if (_showBothFig)
            {
                SetActive(chooseRewardText, true);
                _textTweener = null;
                SetActive(ultimateTextContent, true);
                SetActive(unitTextContent, false);
                SetText(ultimateUnitQuantity1, name);
                SetText(ultimateUnitQuantity2, Title((_currentCardData2?.uid ?? PairName()) + "_name"));
            }
            else
            {
                SetActive(chooseRewardText, false);
                SetActive(ultimateTextContent, false);
                SetActive(unitTextContent, true);
                NameLine(string.Format(CultureInfo.InvariantCulture, NAME_FORMAT, name));
            }
        }
        if (_textTweener != null)
        {
            // Back to 1, so that PlayTweener counts from there: 5 copies run from 1 to 5, and a
            // single copy stays where it is.
            _textTweener.Reset();
            _textTweener.Current = 1;
            UI.PlayUISound(static s => s.numberIncrement);
        }
        // A TextOut still pending would send the freshly filled panel out again.
        textAnimation?.ResetTrigger("TextOut");
    }

    /// <summary>
    /// Empty when there is no next element, so the list is not read past its end.
    /// </summary>
    private string PairName() => _currentBoxIndex + 1 < _packElements.Count ? _packElements[_currentBoxIndex + 1].name : "";

    private void SetRarityLine(string text, CardData.Rarity rarity)
    {
        if (unitRarity == null)
            return;
        unitRarity.text = text;
        unitRarity.topColor = context.Effects.Colors?.GetRarityColor(rarity) ?? Palette.Common;
    }

    /// <summary>
    /// Null for a rarity outside the four, in which case SetTextContent leaves the label's colour
    /// as it was.
    /// </summary>
    public static Color? MiddleColour(CardData.Rarity rarity) => rarity switch
    {
        CardData.Rarity.Common => _commonMiddle,
        CardData.Rarity.Rare => _rareMiddle,
        CardData.Rarity.Epic => _epicMiddle,
        CardData.Rarity.Legendary => _legendMiddle,
        _ => null,
    };

    /// <summary>The name line "name x{0}": the format changes, the counting tweener is kept.</summary>
    private void NameLine(string format)
    {
        // Only the format is replaced, so the tweener and the label it writes to are reused; a new
        // one is made with the present quantity.
        if (_textTweener != null)
            _textTweener.format = format;
        else
            _textTweener = new LayerdTextTweener(unitName, _qty, format);
    }

    /// <summary>The name line of a skin, gold or gems.</summary>
    public void ChangeTextCount(string key)
    {
        if (unitRarity != null)
            unitRarity.text = "";
        // The key is used as it stands, so the caller adds any suffix: CountersStep appends
        // "_name" for a skin and passes other names bare.
        var str = Text(key);
        if (_isUltimate)
        {
            SetText(ultimateUnitQuantity1, str);
            if (_currentBoxIndex + 1 < _packElements.Count)
                SetText(ultimateUnitQuantity2, Text(_packElements[_currentBoxIndex + 1].name));
        }
        else
        {
            NameLine(str + " x{0}");
        }
        if (_textTweener != null)
        {
            _textTweener.Reset();
            _textTweener.Current = 1;
        }
        SetActive(newUnitAlertContent, _currentSkinData != null);
    }

    // ---- the upgrade counter

    /// <summary>The copies the next level needs: the server's requirement, else the table's step.</summary>
    public static int Requirement(Card? card, CardData? data, int previous, StaticData? tables)
    {
        if (card?.upgrade is { } upgrade)
        {
            // Summed as a long and clamped, so a huge requirement stops at int.MaxValue instead of
            // wrapping round to a negative number; an empty map gives 0.
            long sum = 0;
            foreach (var v in upgrade.Values)
                sum += v;
            return (int)Math.Clamp(sum, 0, int.MaxValue);
        }
        var rarity = card?.data?.rarity ?? data?.rarity ?? CardData.Rarity.Common;
        // An owned card asks for the step after its level, 4 giving 5; an unowned one is treated
        // as level 1, so the step to 2 counts.
        var level = card != null ? card.level.Value + 1 : 2;
        return tables != null && UpgradeData.FindUpgradeData(tables, rarity, level) is { } step ? step.count : previous;
    }

    /// <summary>A card at the last level of its rarity has no next requirement: its counter is hidden.</summary>
    private static bool AtLastLevel(Card? card) => card != null && card.isLevelMaxed();

    /// <summary>The owned copies before this box's, never below 0.</summary>
    private int CountBefore(Card? c) =>
        _isNew || c == null ? 0 : Math.Max(0, c.count.Value - (_openPackData?.fromPurchaseData == true ? _qty : 0));

    /// <summary>
    /// For purchase data the owned count is taken to hold these copies already; otherwise they are
    /// added. With 12 owned and 5 in the box, a purchase runs from 7 to 12, another opening from 12
    /// to 17, and a new card from 0 to 5.
    /// </summary>
    private int CountAfter(Card? c) =>
        _isNew || c == null ? _qty : c.count.Value + (_openPackData?.fromPurchaseData == true ? 0 : _qty);

    private void SetSliderValues(Card? c)
    {
        SetText(unitLevel, c != null ? Number(c.level.Value) : "1");
        // The requirement and the new flag come before the counts, because CountBefore reads the
        // flag and the bar's share divides by the requirement.
        _req = Requirement(c, _currentCardData, _req, context.Player.Data);
        _isNew = c == null || (c.isNew.Value && c.count.Value == _qty);
        if (AtLastLevel(c))
            SetActive(sliderRect, false);
        var before = CountBefore(c);
        if (_sliderCountTweener != null)
        {
            _sliderCountTweener.Reset();
            _sliderCountTweener.Current = before;
        }
        else
        {
            SetText(cardCount, Number(before));
            _sliderCountTweener = new LayerdTextTweener(cardCount, before);
        }
        // A requirement of 0 is treated as 1 to avoid dividing by zero; 3 copies of 10 put the bar
        // at 0.3.
        var value = c == null || _isNew ? 0.0 : before / (double)Math.Max(_req, 1);
        if (_sliderTweener != null)
        {
            _sliderTweener.Reset();
            _sliderTweener.Current = value;
        }
        else
        {
            _sliderTweener = new SliderTweener(countSlider?.slider, value);
        }
        SetText(cardUpgradeReqTotal, "/" + Number(_req));
        // Judged on the count as owned now; PlaySliderAnimation judges again on the count after
        // the box, once the bar has filled.
        PlaySlider(c == null || c.count.Value < _req ? "UpgradeNotReady" : "UpgradeReady");
    }

    private void PlaySlider(string state)
    {
        if (sliderAnimation is { IsDestroyed: false } a)
            a.Play(state, 0, 0f);
    }

    /// <summary>Called by the text panel's animation: the name counts up to the quantity, the counter fills.</summary>
    public void PlayTweener()
    {
        _textTweener?.TweenTo(_qty, 0.6, TweenerEasing.Linear);
        if (_currentSkinData == null && _currentCardData != null)
            TweenSlider(_currentCard);
    }

    private void TweenSlider(Card? c)
    {
        var before = CountBefore(c);
        var after = CountAfter(c);
        // A double, so the shares below keep their fractions, and at least 1, so that a
        // requirement of 0 can be divided by.
        double b = _req < 1 ? 1 : _req;
        _sliderTweener ??= new SliderTweener(countSlider?.slider, c == null || _isNew ? 0 : before / b);
        _sliderCountTweener ??= new LayerdTextTweener(cardCount, before);
        // Tests the bar as it was before these copies. With 10 needed, 7 owned and 5 gained, 0.7
        // is below 1 and the bar runs to full, since 12 reaches 10; with 2 gained it stops at 0.9.
        // A bar that was full already is not moved, and its done callback is not used.
        if ((after - _qty) / b < 1)
        {
            _onSliderDone ??= PlaySliderAnimation;
            _sliderTweener.TweenTo(after < _req ? after / b : 1, 0.6, TweenerEasing.Linear, _onSliderDone);
        }
        _sliderCountTweener.TweenTo(after, 0.6, TweenerEasing.ExpoIn);
    }

    public void PlaySliderAnimation()
    {
        if (sliderAnimation == null)
            return;
        // Uses the count after the box, so 7 owned and 5 gained against 10 needed ends as ready
        // although the bar began as not ready.
        PlaySlider(CountAfter(_currentCard) < _req ? "UpgradeNotReady" : "UpgradeReady");
    }
}
