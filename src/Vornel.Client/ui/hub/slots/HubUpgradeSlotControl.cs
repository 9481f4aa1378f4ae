/*
 * Shows one timed slot of the hub and turns a tap on it into the fitting request or window.
 * Assigning a slot swaps the subscriptions and redraws; slot changes, VIP changes and the
 * per-frame Update lead back to the same drawing methods. UpdateSlot handles time and readiness,
 * UpdateVIP the VIP slot's look, and LoadImage the picture, which for a card arrives through a
 * callback. While _completed is true the per-frame countdown rests, and _requested keeps a ready
 * slot from sending its request twice. Initialize the control before binding a slot, since binding
 * can read context.
 */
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
/// One timed slot of the tab bar: empty (open or locked), a card upgrade or a box counting down, or ready. A tap
/// starts what fits: the card's window (acknowledging a ready upgrade), opening a ready box, the box's popup, the
/// VIP offer, the slot's information or its unlock popup.
/// </summary>
public partial class HubUpgradeSlotControl : ObjectControl
{
    /// <summary>
    /// Names the animator's bool and also the state and clip in the row's graph, so SetBool here
    /// and the conditions there must go on sharing it.
    /// </summary>
    public const string COMPLETED = "Completed";
    public const string SPRITE_OPEN = "img_global_slot_open";
    public const string SPRITE_LOCKED = "img_global_slot_locked";
    public const string SPRITE_VIP = "img_global_slot_vip";

    public ButtonController? addButton;
    public ButtonController? upgradeButton;
    public SceneObject? upgradeContent;
    public Image? background;
    public Image? unitImage;
    public Image? boxImage;
    public LayeredTextControl? timerText;
    public LayeredTextControl? bkgTitle;
    public MinValueSlider? progressSlider;
    public Engine.Animation.StateAnimator? animator;

    private Slot? _slot;
    // The shown slot's subscriptions, undone when another slot (or none, at shutdown) is shown.
    private readonly Bindings _slotBindings = new();
    private bool _completed;
    // A request sent for the slot as it stands; a change of the slot allows the next.
    private bool _requested;
    private ShownSeconds _shown;
    private bool _running;
    private long _runningSeconds;
    private readonly Action<object> _onSlotChange;
    private readonly Action<bool, bool> _onVipChange;
    private readonly OffscreenRenderer.OnLoadFinished _onFigurine;
    /// <summary>
    /// Uid of the card whose figurine was last wanted, or null once a box has taken its place; a
    /// finished render with another uid is dropped.
    /// </summary>
    private string? _figurineUid;

    public HubUpgradeSlotControl()
    {
        _onSlotChange = OnSlotChange;
        _onVipChange = OnVipChange;
        _onFigurine = OnOffscreenRenderFinished;
    }

    public Slot? slot
    {
        get => _slot;
        set
        {
            // The old slot's handlers go first; otherwise its changes would still redraw this
            // control after it shows another slot.
            _slotBindings.Clear();
            _slot = value;
            _requested = false;
            // Without this, a new slot with the same whole seconds left would hit UpdateSlot's
            // early return and keep the old slot's bar.
            _running = false;
            if (value != null)
            {
                _slotBindings.Add(() => value.Changed += _onSlotChange, () => value.Changed -= _onSlotChange);
                if (value.IsVIPSlot && context.Player.User is { } user)
                    _slotBindings.Observe(user.vip, _onVipChange);
            }
            UpdateUI();
        }
    }

    /// <summary>The slot is shown ready; its countdown has stopped.</summary>
    public bool completed => _completed;

    protected override void Initialize()
    {
        base.Initialize();
        _completed = false;
        if (progressSlider != null)
        {
            progressSlider.minValue = 0;
            progressSlider.maxValue = 100;
        }
        bindings.Click(upgradeButton, OnClick);
        bindings.Click(addButton, OnAddClick);
        SetBackground(SPRITE_OPEN);
        UpdateUI();
    }

    protected override void Shutdown()
    {
        // Goes through the setter with null, which drops the slot's subscriptions before the base
        // shuts down.
        slot = null;
        base.Shutdown();
    }

    private void OnSlotChange(object changed)
    {
        _requested = false;
        _running = false;
        UpdateUI();
    }

    private void OnVipChange(bool oldValue, bool newValue) => UpdateVIP();

    protected override void Update()
    {
        base.Update();
        if (_slot is { IsProgressing: true } && !_completed)
            UpdateSlot();
    }

    protected override void OnUpdateUI()
    {
        // With no slot the widgets keep their last look; the row hides the whole button in that
        // case.
        if (_slot is not { } s)
            return;
        // Comes before the type check so that an emptied slot, no longer acknowledgeable, also
        // drops _completed and the ready pulse.
        UpdateSlot();
        var type = s.type.Value;
        upgradeContent?.SetActive(type != null);
        if (type != null)
            LoadImage();
        // The VIP slot's lock follows the player's VIP state and not s.locked, so UpdateVIP alone
        // decides its background, add button and title.
        if (s.IsVIPSlot)
        {
            UpdateVIP();
            return;
        }
        if (type != null)
        {
            Show(addButton, false);
            bkgTitle?.SceneObject.SetActive(false);
        }
        else if (s.locked.Value)
        {
            SetBackground(SPRITE_LOCKED);
            Show(addButton, true);
            bkgTitle?.SceneObject.SetActive(false);
        }
        else
        {
            SetBackground(SPRITE_OPEN);
            Show(addButton, false);
            ShowTitle();
        }
    }

    public void UpdateVIP()
    {
        if (_slot is not { IsVIPSlot: true } s)
            return;
        // A missing user counts as no VIP. Both conditions are needed: content still in the slot
        // keeps the VIP look after VIP is gone.
        if (context.Player.User?.vip.Value != true && s.content.Value == null)
        {
            SetBackground(SPRITE_LOCKED);
            Show(addButton, true);
            bkgTitle?.SceneObject.SetActive(false);
            return;
        }
        SetBackground(SPRITE_VIP);
        Show(addButton, false);
        if (s.type.Value == null)
            ShowTitle();
        else
            bkgTitle?.SceneObject.SetActive(false);
    }

    /// <summary>The timer and the bar; the countdown stops on the frame that shows ready.</summary>
    public void UpdateSlot()
    {
        if (_slot is not { } s)
            return;
        if (s.IsAcknowledgeable)
        {
            _running = false;
            SetTimer(context.Texts.Text("ready"));
            if (progressSlider != null)
                progressSlider.value = 100;
            _completed = true;
            animator?.SetBool(COMPLETED, true);
            return;
        }
        // Drawn again only when the second shown changes: the progress asks the tables, which costs.
        var left = s.localCompletesAt - Utils.Clock.GetLocalNow().DateTime;
        // Truncation drops the fraction: 61.9 and 61.2 seconds left both give 61 and draw once,
        // while 60.9 draws again.
        var seconds = (long)Math.Truncate(left.TotalSeconds);
        if (_running && seconds == _runningSeconds)
            return;
        _running = true;
        _runningSeconds = seconds;
        SetTimer(_shown.Text(left, static l => Utils.FormatTimeSpan(l, false)));
        // The bar is the complement of Progress: 0.25 gives 75, and 0 gives the 100 of a ready
        // slot.
        if (progressSlider != null)
            progressSlider.value = 100 - 100 * s.Progress;
        _completed = false;
        animator?.SetBool(COMPLETED, false);
    }

    private void SetTimer(string text)
    {
        if (timerText != null && !ReferenceEquals(timerText.text, text))
            timerText.text = text;
    }

    private void ShowTitle()
    {
        if (bkgTitle == null)
            return;
        bkgTitle.SceneObject.SetActive(true);
        bkgTitle.text = context.Texts.Text("privacy_option_open");
    }

    private void LoadImage()
    {
        if (_slot is not { } s)
            return;
        if (s.type.Value == Slot.TYPE_UPGRADE)
        {
            Show(boxImage, false);
            // This uid was handled before, so a redraw neither hides its picture nor asks for it
            // again.
            if (_figurineUid == s.content.Value)
                return;
            Show(unitImage, false);
            // Set before the request, since the callback compares its uid with this field, even if
            // it comes back at once.
            _figurineUid = s.content.Value;
            if (_figurineUid != null && context.Player.Data?.entities?.GetValueOrDefault(_figurineUid) is { } entity)
                context.Effects.Offscreen?.uiCardOffcreenRenderer?.GetFigurineImage(entity, _onFigurine, null, false);
        }
        else if (s.type.Value == Slot.TYPE_BOX)
        {
            // Forgetting the card rejects a render still under way and makes the same card load
            // afresh if it returns, as its picture is hidden here.
            _figurineUid = null;
            Show(unitImage, false);
            Show(boxImage, true);
            if (boxImage != null && s.content.Value is { } box)
            {
                var name = HubStoreControl.GetBoxImagePathFromUid(box);
                boxImage.Sprite = UI.GetSprite(name, UI.SpriteCategory.Image) ?? HubArt.Drawn(name) ?? HubArt.TabIcon(HubControl.Tab.Store);
            }
        }
    }

    public void OnOffscreenRenderFinished(string uid, Sprite sprite)
    {
        // The render may end well after the request, when the image is destroyed or the slot holds
        // another card or a box; such a result is dropped.
        if (unitImage is not { IsDestroyed: false } image || uid != _figurineUid || _slot?.type.Value != Slot.TYPE_UPGRADE)
            return;
        image.Sprite = sprite;
        Show(image, true);
    }

    public void OnAddClick() => OnClick();

    public void OnClick()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        if (_slot is not { } s || context.Player.User is not { } user)
            return;
        var type = s.type.Value;
        var content = s.content.Value;
        if (type == Slot.TYPE_UPGRADE)
        {
            // A card or faction the player lacks: the tap only sounds.
            var faction = user.FindFactionByUid(FactionOf(content));
            if (content == null || faction == null || context.Player.Data?.cards?.GetValueOrDefault(content) is not { } card)
                return;
            // Kept for both uses below: a second tap before the slot changes sends nothing more
            // but still opens the level-up view.
            var ready = s.IsAcknowledgeable;
            if (ready && !_requested)
            {
                _requested = true;
                context.Requests.Send(new AcknowledgeUpgrade(s.index));
            }
            OpenCardWindow(card, faction, ready);
            return;
        }
        if (type == Slot.TYPE_BOX)
        {
            if (s.IsAcknowledgeable)
            {
                // A second tap would send the same pack again, so it stops here until a change of
                // the slot clears the flag.
                if (_requested || content == null)
                    return;
                _requested = true;
                context.Session.Memory.Boxes.FromSlot = true;
                context.Requests.Send(new OpenPack(Pack: content, Slot: s.index, Type: "SLOT", Cost: 0));
                context.Screens.FadeToOpaque(BoxPopupKit.PACK_FADE_SECONDS);
                return;
            }
            context.Open<OpenBoxPopupControl>(WindowsManager.MenuLayer.Popup)?.SetData(s);
            return;
        }
        // An upgrade or a box was handled above, so a VIP slot that still holds one can be used
        // without VIP.
        if (s.IsVIPSlot && !user.vip.Value)
        {
            context.Open<StoreFeaturedVipControl>(WindowsManager.MenuLayer.Popup);
            return;
        }
        if (s.IsUnlocked)
        {
            var screens = context.Screens;
            AlertPopupControl.QuickOk(context.Texts.Text("slot_info_title"), context.Texts.Text("slot_info_desc"), null,
                () => screens.RemoveWindow(WindowsManager.MenuLayer.Popup));
            return;
        }
        context.Open<UnlockSlotPopupControl>(WindowsManager.MenuLayer.Popup, showBackground: false)?.SetData(s.index);
    }

    /// <summary>The faction of a card uid by its first letters: "bl" blue, "rd" red, anything else black.</summary>
    public static string FactionOf(string? uid) => DetailCardControl.FactionOf(uid);

    /// <summary>The card's window over the tab, without its deck editing; on its level-up view for a ready upgrade.</summary>
    private void OpenCardWindow(CardData card, Faction faction, bool levelUp)
    {
        if (context.Screens.Template<DetailCardControl>() is not { } template)
            return;
        // An active deck index out of range gives null and not an exception: with 3 decks, 0 to 2
        // pick a deck, while -1 and 3 leave the window without one.
        var deck = faction.activeDeck.Value is var i && i >= 0 && i < faction.decks.Count ? faction.decks[i] : null;
        var window = Clone(template, context, usePool: false);
        window.HideDeckEditorContent(true, true, false);
        window.data = new DetailCardControl.CardInfo(new CardProxy(card, context.Player.User), deck);
        if (levelUp)
            window.ShowLevelUp(true, false, false);
        context.Screens.AddWindow(WindowsManager.MenuLayer.Fullscreen, window, false, true);
    }

    private void SetBackground(string sprite)
    {
        // The build's art when it has the picture, else the drawn one.
        if (background != null && background.Sprite?.Name != sprite)
            background.Sprite = UI.GetSprite(sprite, UI.SpriteCategory.Image) ?? HubArt.Drawn(sprite);
    }

    /// <summary>
    /// Switches the part's whole scene object and not just the component; a part that was never
    /// assigned is ignored.
    /// </summary>
    private static void Show(Component? part, bool on)
    {
        if (part == null)
            return;
        part.SceneObject.SetActive(on);
    }
}

internal static class ControlDataExtensions
{
    /// <summary>
    /// Lets a caller pass data without checking the control's type first: one that is not an
    /// ObjectControl ignores it without an error.
    /// </summary>
    public static void SetData(this Control control, object data)
    {
        if (control is ObjectControl shown)
            shown.data = data;
    }
}
