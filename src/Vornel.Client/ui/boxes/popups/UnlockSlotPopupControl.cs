/*
 * Works out the price and the free level of the slot number bound as data, and sends the purchase.
 * OnUpdateUI must run before a press counts for anything, because it stores the prices that OnBuy
 * and OnBuyWithGems compare with the player's gold and gems. Both end in Send, which closes the
 * popup only when the request was accepted. Prices and UnlockLevel are static and take all they
 * need as arguments, so they can be asked without an open popup.
 */
using System.Globalization;
using Vornel.Engine;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Boxes;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Store;

/// <summary>Sells one more slot (2, 3 or 4) for gold or gems, or tells the player level at which it comes free.</summary>
public partial class UnlockSlotPopupControl : ObjectControl
{
    public LayeredTextControl? title;
    public LayeredTextControl? descriptionText;
    public LayeredTextControl? availableSlotsText;
    public LayeredTextControl? currentSlotCount;
    public LayeredTextControl? nextSlotCount;
    public TweenerButtonController? goldButton;
    public LayeredTextControl? goldCostText;
    public TweenerButtonController? gemsButton;
    public SceneObject? gemsButtonRect;
    public LayeredTextControl? gemsCostText;
    public SceneObject? costBg;
    public LayeredTextControl? orText;
    public SceneObject? unlockAtContent;
    public LayeredTextControl? unlockAtText;
    public LayeredTextControl? levelText;
    public SceneObject? addSlotNowContent;
    public LayeredTextControl? addSlotNowText;
    public TweenerButtonController? exitButton;
    public ClickCatcher? closeBkgButton;

    /// <summary>
    /// Written by OnUpdateUI alone and 0 until then, so the purchase checks use the very price that
    /// is on screen.
    /// </summary>
    private int _cost;
    private int _gemcost;
    /// <summary>
    /// Blocks a second purchase after an accepted one, until Initialize runs again.
    /// </summary>
    private bool _sent;
    private Action? _onExit;

    /// <summary>
    /// Gives 0 when data is no int; Prices has no entry for 0 and answers with two zeros.
    /// </summary>
    public int slotIndex => data is int i ? i : 0;

    public int cost => _cost;

    public int gemcost => _gemcost;

    protected override void Initialize()
    {
        base.Initialize();
        _sent = false;
        _onExit ??= OnExit;
        bindings.Tap(exitButton, OnExit);
        if (closeBkgButton != null)
            bindings.Add(() => closeBkgButton.OnClick += _onExit, () => closeBkgButton.OnClick -= _onExit);
        bindings.Tap(goldButton, OnBuy);
        bindings.Tap(gemsButton, OnBuyWithGems);
        SetText(title, context.Texts.Text("unlock_new_slot"));
        SetText(descriptionText, context.Texts.Text("unlock_slot_description"));
    }

    public void OnExit()
    {
        UI.PlayUISound(static s => s.menuUIClickReturn);
        BoxWindows.Close(this);
    }

    /// <summary>The gold and gem prices of a slot by its index; 0 and 0 for any other.</summary>
    public static (int gold, int gems) Prices(int index, StaticData? data)
    {
        // Missing data or constants also end in 0, which the popup shows as a free gold price and
        // a hidden gem button.
        var k = data?.constants;
        return index switch
        {
            2 => (k?.unlockSlot2 ?? 0, k?.unlockSlot2Gems ?? 0),
            3 => (k?.unlockSlot3 ?? 0, k?.unlockSlot3Gems ?? 0),
            4 => (k?.unlockSlot4 ?? 0, k?.unlockSlot4Gems ?? 0),
            _ => (0, 0),
        };
    }

    /// <summary>
    /// The first player level whose unlock is "slot" and this index; 0 when none, or for a player of the first
    /// release, whose slots are all for sale.
    /// </summary>
    public static int UnlockLevel(int index, ScreenContext.IPlayer player)
    {
        if (player.User?.isPreOmega == true || player.Data?.playerLevels is not { } levels)
            return 0;
        // Only the start and the end of the unlock text are compared: for index 3 the suffix is
        // "3", and "slot3" matches. Were that the fifth entry, i would be 4 and the result level
        // 5, as the list starts at level 1.
        var suffix = index.ToString(CultureInfo.InvariantCulture);
        for (var i = 0; i < levels.Count; i++)
            if (levels[i]?.unlocks is { } u && u.StartsWith("slot", StringComparison.Ordinal) && u.EndsWith(suffix, StringComparison.Ordinal))
                return i + 1;
        return 0;
    }

    protected override void OnUpdateUI()
    {
        SetText(orText, context.Texts.Text("or"));
        (_cost, _gemcost) = Prices(slotIndex, context.Player.Data);
        Show(gemsButtonRect, _gemcost > 0);
        Show(costBg, _gemcost > 0);
        Show(orText, _gemcost > 0);
        SetText(availableSlotsText, context.Texts.Text("available_slots"));
        // Counts the slots usable now; null entries are passed over. With 2 usable the popup shows
        // 2 and 3, whichever slot is for sale.
        var usable = 0;
        if (context.Player.User is { } u)
            foreach (var s in u.slots)
                if (s != null && s.IsUnlocked)
                    usable++;
        SetText(currentSlotCount, Utils.FormatNumber(usable, ','));
        SetText(nextSlotCount, Utils.FormatNumber(usable + 1, ','));
        var level = UnlockLevel(slotIndex, context.Player);
        var playerLevel = context.Player.User?.level.Value ?? 0;
        // Level 0 means no free unlock exists, so there is nothing to wait for. With an unlock at
        // level 5, a player of level 4 is waiting and one of level 5 is not.
        var waiting = level >= 1 && playerLevel < level;
        Show(unlockAtContent, waiting);
        Show(addSlotNowContent, waiting);
        SetText(unlockAtText, context.Texts.Text("unlocks_at"));
        SetText(levelText, level.ToString(CultureInfo.InvariantCulture));
        SetText(addSlotNowText, context.Texts.Text("add_slot_now"));
        if (goldButton != null)
        {
            // This is what holds back the gold purchase until the level is reached; the gem button
            // stays pressable, so gems can buy the slot early.
            goldButton.canBeClicked = !waiting;
        }
        if (goldCostText != null)
        {
            if (_cost < 1)
            {
                goldCostText.text = context.Texts.Text("free");
                goldCostText.topColor = Color.White;
            }
            else
            {
                goldCostText.text = (waiting ? "<sprite=63>" : "<sprite=59>") + " " + _cost.ToString(CultureInfo.InvariantCulture);
                // While waiting, the price stays white however little gold there is, since gold
                // cannot be spent yet. Otherwise 80 gold against a price of 100 gives the danger
                // colour, and exactly 100 gives white.
                goldCostText.topColor = (context.Player.User?.gold.Value ?? 0) >= _cost || waiting ? Color.White : Palette.Danger;
            }
        }
        if (gemsCostText != null)
        {
            gemsCostText.text = "<sprite=29> " + _gemcost.ToString(CultureInfo.InvariantCulture);
            // Exactly enough gems counts as enough, as it does in OnBuyWithGems.
            gemsCostText.topColor = (context.Player.User?.gems.Value ?? 0) < _gemcost ? Palette.Danger : Color.White;
        }
    }

    public void OnBuy()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        if (_sent || context.Player.User is not { } user)
            return;
        // A free slot has a price of 0 and passes with no gold at all; too little gold leads to
        // the currency prompt and leaves this popup open.
        if (user.gold.Value < _cost)
        {
            BoxPopupKit.NeedCurrency(GoldAddedPopupControl.Mode.Gold, context);
            return;
        }
        Send(false);
    }

    public void OnBuyWithGems()
    {
        if (_sent || context.Player.User is not { } user)
            return;
        if (user.gems.Value < _gemcost)
        {
            BoxPopupKit.NeedCurrency(GoldAddedPopupControl.Mode.Gems, context);
            return;
        }
        Send(true);
    }

    /// <summary>
    /// Common end of both purchases. On -1 _sent stays false and the popup open, so the player can
    /// press again; on success OnExit closes it, with the same return sound as a cancel.
    /// </summary>
    private void Send(bool gems)
    {
        if (context.Requests.Send(new UnlockSlot(slotIndex, gems)) == -1)
            return;
        _sent = true;
        OnExit();
    }

    private static void Show(Component? c, bool on)
    {
        if (c is { IsDestroyed: false })
            c.SceneObject.SetActive(on);
    }

    private static void Show(SceneObject? o, bool on)
    {
        if (o is { IsDestroyed: false })
            o.SetActive(on);
    }

    private static void SetText(LayeredTextControl? t, string value)
    {
        if (t != null)
            t.text = value;
    }
}
