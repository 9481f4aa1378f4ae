/*
 * Fills one row of the busy-slots popup at two rates. OnUpdateUI writes what hangs on the slot's
 * data (titles, picture, levels) and looks up the upgraded card in _card; UpdateUpgrade then
 * rewrites what moves with the clock. The figurine callback and the upgrade branch of
 * OnAcknowledge both read _card, so they do nothing until OnUpdateUI has found it. OnAcknowledge
 * either sends one request, chosen by whether the work is finished, or opens the gem popup when
 * the user can't pay.
 */
using System.Globalization;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Boxes;
using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Store;

/// <summary>
/// One busy slot in the popup that opens when every slot works: an upgrade (the card, its level now and next) or a
/// box, with the time left, a bar and the gems that finish it now; its button collects it or pays to finish it.
/// </summary>
public partial class SlotProgressControl : ObjectControl
{
    public Image? slotContentImage;
    public SceneObject? cardUpgradeContent;
    public LayeredTextControl? upgradeInProgressTitle;
    public LayeredTextControl? oldLevelText;
    public LayeredTextControl? newLevelText;
    public MinValueSlider? progressSlider;
    public LayeredTextControl? upgradeTimer;
    public LayeredTextControl? upgradeCostText;
    public SceneObject? upgradeArrow;
    public ButtonController? acknowledgeButton;
    public LayeredTextControl? acknowledgeButtonText;
    public UnavailableSlotPopupControl? control;

    /// <summary>
    /// The card under upgrade, looked up by the slot's content uid; null when the user has no such
    /// card.
    /// </summary>
    private Card? _card;
    private ShownSeconds _shown;
    /// <summary>
    /// The price last written to the label; -1 stands for none since the last OnUpdateUI.
    /// </summary>
    private long _costShown = -1;
    private bool _costRed;
    /// <summary>
    /// Made once in the constructor, so repeated OnUpdateUI calls hand the renderer the same
    /// delegate instead of allocating one each time.
    /// </summary>
    private readonly OffscreenRenderer.OnLoadFinished _onFigurine;

    public SlotProgressControl() => _onFigurine = OnOffscreenRenderFinished;

    private Slot? slot => data as Slot;

    private string Text(string key) => context.Texts.Text(key);

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Click(acknowledgeButton, OnAcknowledge);
        if (acknowledgeButton != null)
            acknowledgeButton.interactable = true;
        if (progressSlider != null)
        {
            // The range is 0 to 1 because UpdateUpgrade writes plain fractions to the slider.
            progressSlider.minValue = 0;
            progressSlider.maxValue = 1;
        }
    }

    protected override void Shutdown()
    {
        base.Shutdown();
        UI.PlayUISound(static s => s.menuUIClickReturn);
    }

    protected override void OnUpdateUI()
    {
        if (slot is not { } s)
            return;
        if (s.type.Value == Slot.TYPE_UPGRADE)
        {
            upgradeArrow?.SetActive(true);
            SetText(acknowledgeButtonText, Text("upgrade_completion"));
            SetText(upgradeInProgressTitle, Text("upgrade_inprogress_title"));
            cardUpgradeContent?.SetActive(true);
            _card = context.Player.User?.FindCardByUid(s.content.Value);
            // The picture arrives through OnOffscreenRenderFinished, possibly after the row has
            // moved to another card, which is why that method compares uids.
            if (_card?.data?.entityData is { } entity)
                context.Effects.Offscreen?.uiCardOffcreenRenderer?.GetFigurineImage(entity, _onFigurine, null, false);
            var format = Text("level_number_short");
            // A card that isn't found counts as level 0 and shows 0 and 1; a card at level 4 shows
            // 4 and 5.
            var level = _card?.level.Value ?? 0;
            SetText(oldLevelText, string.Format(CultureInfo.InvariantCulture, format, level));
            SetText(newLevelText, string.Format(CultureInfo.InvariantCulture, format, level + 1));
        }
        else if (s.type.Value == Slot.TYPE_BOX)
        {
            upgradeArrow?.SetActive(false);
            SetText(acknowledgeButtonText, Text("open_now"));
            SetText(upgradeInProgressTitle, Text("box_inprogress_title"));
            cardUpgradeContent?.SetActive(false);
            if (slotContentImage != null && s.content.Value is { } box)
            {
                var name = HubStoreControl.GetBoxImagePathFromUid(box);
                // Takes the first picture that exists: the named sprite, then the drawn art of the
                // same name, then the store tab's icon.
                slotContentImage.Sprite = UI.GetSprite(name, UI.SpriteCategory.Image) ?? HubArt.Drawn(name) ?? HubArt.TabIcon(HubControl.Tab.Store);
                slotContentImage.SceneObject.SetActive(true);
            }
        }
        // Forgets the written price, so the next UpdateUpgrade writes text and colour again even
        // if the new slot costs the same.
        _costShown = -1;
    }

    private static void SetText(LayeredTextControl? label, string text)
    {
        // Unchanged text isn't assigned again, which matters because UpdateUpgrade comes through
        // here every frame.
        if (label != null && label.text != text)
            label.text = text;
    }

    /// <summary>A late picture for a card the row no longer shows is dropped.</summary>
    public void OnOffscreenRenderFinished(string uid, Sprite sprite)
    {
        // The render can finish after the image is destroyed, so that is checked before the image
        // is touched.
        if (slotContentImage is not { IsDestroyed: false } image || _card == null || uid != _card.uid)
            return;
        image.Sprite = sprite;
        image.SceneObject.SetActive(true);
    }

    /// <summary>The timer, the bar and the price; the popup calls it every frame.</summary>
    public void UpdateUpgrade()
    {
        if (slot is not { content.Value: not null } s)
            return;
        // A finished slot needs no countdown or price: the bar is full, the price is hidden and
        // the rest is skipped.
        if (s.IsAcknowledgeable)
        {
            SetText(upgradeTimer, Text("upgrade_completed_deck_editor"));
            if (progressSlider != null)
                progressSlider.value = 1;
            upgradeCostText?.SceneObject.SetActive(false);
            return;
        }
        var left = s.localCompletesAt - Utils.Clock.GetLocalNow().DateTime;
        // Time left is held at zero, since the clock can pass the completion time before the slot
        // counts as acknowledgeable.
        if (upgradeTimer != null)
            SetText(upgradeTimer, _shown.Text(left < TimeSpan.Zero ? TimeSpan.Zero : left, static l => Utils.FormatTimeSpan(l, false)));
        // The bar shows the complement of Progress: 0.25 fills it to 0.75, and 0 gives the full
        // bar of a finished slot.
        if (progressSlider != null)
            progressSlider.value = 1 - s.Progress;
        if (upgradeCostText == null)
            return;
        upgradeCostText.SceneObject.SetActive(true);
        var cost = s.ForceAcknowledgeCost;
        // Without a user the gems count as 0. Having exactly the price is enough: 10 gems against
        // a cost of 10 isn't red.
        var red = (context.Player.User?.gems.Value ?? 0) < cost;
        // The colour is compared as well as the price, because the user's gems can change while
        // the cost stays the same.
        if (cost != _costShown || red != _costRed)
        {
            _costShown = cost;
            _costRed = red;
            upgradeCostText.text = string.Format(CultureInfo.InvariantCulture, "{0}{1}", "<sprite=29>", cost);
            upgradeCostText.topColor = red ? Palette.Danger : Color.White;
        }
    }

    /// <summary>
    /// Does nothing while the popup is blocked or without a slot or user. An upgrade is judged
    /// finished by its card, a box by its slot; gems matter only for unfinished work.
    /// </summary>
    public void OnAcknowledge()
    {
        if (slot is not { } s || control is { blocked: true } || context.Player.User is not { } user)
            return;
        var cost = s.ForceAcknowledgeCost;
        var enough = user.gems.Value >= cost;
        if (s.type.Value == Slot.TYPE_UPGRADE)
        {
            if (_card == null)
                return;
            UI.PlayUISound(static u => u.menuUIClickSelection);
            if (!_card.IsAcknowledgeable && !enough)
            {
                AddGems();
                return;
            }
            // The window is built before the request goes out, so it takes the card as it stands
            // at the click.
            OpenLevelUp(s);
            if (_card.IsAcknowledgeable)
                context.Requests.Send(new AcknowledgeUpgrade(s.index));
            else
                context.Requests.Send(new ForceAcknowledge(s.index));
            control?.StartNextUpgrade();
            return;
        }
        if (s.type.Value != Slot.TYPE_BOX)
            return;
        if (!s.IsAcknowledgeable && !enough)
        {
            AddGems();
            return;
        }
        // Set before sending, so another click on a row of the same popup returns early and can't
        // send a second OpenPack.
        if (control != null)
            control.blocked = true;
        // A finished box is opened at cost 0, an unfinished one at the price read at the start of
        // this click.
        context.Requests.Send(new OpenPack(Pack: s.content.Value, Slot: s.index, Type: "SLOT", Cost: s.IsAcknowledgeable ? 0 : cost));
        context.Screens.FadeToOpaque(BoxPopupKit.PACK_FADE_SECONDS);
    }

    private void AddGems() =>
        context.Open<AddGoldPopupControl>(WindowsManager.MenuLayer.Popup)?.SetData(GoldAddedPopupControl.Mode.Gems);

    /// <summary>
    /// Shows the level-up in a fresh, unpooled card window. It returns quietly if the template, the
    /// uid or the card's data is missing, and the caller still sends its request.
    /// </summary>
    private void OpenLevelUp(Slot s)
    {
        if (context.Screens.Template<DetailCardControl>() is not { } template || s.content.Value is not { } uid ||
            context.Player.Data?.cards?.GetValueOrDefault(uid) is not { } card)
            return;
        var window = Clone(template, context, usePool: false);
        window.HideDeckEditorContent(true, true, false);
        window.data = new DetailCardControl.CardInfo(new CardProxy(card, context.Player.User), DetailCardControl.ActiveDeckOf(uid, context.Player));
        window.ShowLevelUp(true, false, false);
        context.Screens.AddWindow(WindowsManager.MenuLayer.Popup, window, false, false);
    }
}
