/*
 * Binds one slot to the popup and turns its buttons into requests. Initialize writes the fixed
 * texts and starts a machine whose Init state calls Redraw on its updates, OnUpdateUI lays out
 * what depends on the bound slot, and Redraw keeps the countdown, bar, gem price and video button
 * current. Redraw skips work through _timer, _shownCost and _shownDone, so these must be reset
 * before it draws another slot, as OnUpdateUI does. Opening and skipping share _sent, which lets
 * one accepted request through per opening; when Send returns -1 the popup stays open and the
 * press can be repeated.
 */
using System.Globalization;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Boxes;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Store;

/// <summary>
/// A box waiting in a timed slot: its picture, the time left with a bar, how many cards it holds by rarity, and the
/// ways to have it now: open it (free once its time is up, else for gems), drop it (VIP), or watch a video.
/// </summary>
public partial class OpenBoxPopupControl : ObjectControl
{
    public sealed class Data(Slot slot, bool showWatchVideo)
    {
        public readonly Slot slot = slot;
        public readonly bool showWatchVideo = showWatchVideo;
    }

    public LayeredTextControl? title;
    public Image? boxImage;
    public LayeredTextControl? openText;
    public LayeredTextControl? upgradeTimer;
    public LayeredTextControl? upgradeCostText;
    public Color canBuyMat = Color.White;
    public Color cannotBuyMat = Palette.Danger;
    public MinValueSlider? progressSlider;
    public SceneObject? normalButtonsContent;
    public TweenerButtonController? acknowledgeButton;
    public LayeredTextControl? acknowledgeText;
    public TweenerButtonController? skipPackButton;
    public LayeredTextControl? skipPackText;
    public SceneObject? watchVideoContent;
    public TweenerButtonController? watchVideoButton;
    public LayeredTextControl? watchVideoButtonText;
    public LayeredTextControl? watchVideoTopText;
    public LayeredTextControl? watchVideoDesc;
    public SceneObject? commonContent, rareContent, epicContent, legendaryContent;
    public LayeredTextControl? commonTitle, rareTitle, epicTitle, legendaryTitle;
    public LayeredTextControl? commonAmount, rareAmount, epicAmount, legendaryAmount;
    public TweenerButtonController? closeButton;

    private ContextScheduledMachine<OpenBoxPopupControl>? _machine;
    private HubOverlayControl? _overlay;
    private readonly CountdownText _timer = new();
    /// <summary>
    /// The price last written to upgradeCostText; -1 means none yet, so that even a first price of
    /// 0 differs and is written.
    /// </summary>
    private int _shownCost = -1;
    /// <summary>
    /// True once the finished look is drawn, so Redraw does nothing more for a finished box; the
    /// countdown branch clears it.
    /// </summary>
    private bool _shownDone;
    /// <summary>
    /// Set only after Send has accepted a request, and cleared by Initialize; until then it blocks
    /// a second open or skip.
    /// </summary>
    private bool _sent;

    /// <summary>The bound data; a slot alone is read as one without the video panel.</summary>
    public Data? boxData => data switch
    {
        Data d => d,
        Slot s => new Data(s, false),
        _ => null,
    };

    /// <summary>
    /// Goes through boxData, which wraps a bare Slot in a new Data at each read: compare slots, not
    /// the wrappers.
    /// </summary>
    public Slot? slot => boxData?.slot;

    /// <summary>
    /// Null when no slot is bound, its content is null, the player data is not there, or the pack
    /// table has no such uid; callers then leave out the parts that need the pack.
    /// </summary>
    public PackData? packData => slot?.content.Value is { } uid ? context.Player.Data?.packs?.GetValueOrDefault(uid) : null;

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Tap(closeButton, OnExit);
        bindings.Tap(acknowledgeButton, OnAcknowledge);
        bindings.Tap(skipPackButton, OnSkipPack);
        bindings.Tap(watchVideoButton, OnWatchVideo);
        // Hidden before the first Redraw on purpose: the button's label is written only when the
        // button goes from hidden to shown.
        Show(watchVideoButton, false);
        _overlay = BoxPopupKit.RaiseCurrencyMenu(context);
        SetText(title, context.Texts.Text("open_box"));
        SetText(acknowledgeText, context.Texts.Text("open_now"));
        SetText(skipPackText, context.Texts.Text("skip_box"));
        SetText(watchVideoTopText, context.Texts.Text("watch_video"));
        SetText(openText, context.Texts.Text("opens_in"));
        SetText(watchVideoDesc, context.Texts.Text("watch_video_skip_time"));
        _sent = false;
        _timer.Reset("{0}");
        _shownCost = -1;
        _shownDone = false;
        // Started last, so that the first update finds the flags and the timer already reset.
        _machine = new ContextScheduledMachine<OpenBoxPopupControl>(this);
        _machine.Start(new Init(), true);
    }

    protected override void Shutdown()
    {
        BoxPopupKit.LowerCurrencyMenu(ref _overlay);
        _machine?.Stop();
        _machine = null;
        base.Shutdown();
    }

    public void OnExit() => BoxWindows.Close(this);

    protected override void OnUpdateUI()
    {
        if (boxData is not { } d)
            return;
        // The two panels exclude each other: showWatchVideo picks the video panel, otherwise the
        // normal buttons show.
        Show(normalButtonsContent, !d.showWatchVideo);
        Show(watchVideoContent, d.showWatchVideo);
        var pack = packData;
        // A box the tables do not know keeps its actions; its picture, rows and price are left out.
        Show(boxImage, pack != null);
        if (pack != null && boxImage != null)
            BoxPopupKit.Picture(boxImage, d.slot.content.Value);
        Show(skipPackButton, !context.Device.Regional);
        // Dropping is offered only while the box still runs and only to a VIP; without a user the
        // comparison with true fails and the button stays off.
        if (skipPackButton != null)
            skipPackButton.canBeClicked = !d.slot.IsAcknowledgeable && context.Player.User?.vip.Value == true;
        Rows(pack);
        // Forgets what was drawn for the previous slot. Without this, a finished box bound after
        // another finished one would meet _shownDone and return at once, and a price equal to the
        // old one would not be written.
        _timer.Reset("{0}");
        _shownCost = -1;
        _shownDone = false;
        Redraw();
    }

    /// <summary>
    /// Hides the rarity rows first and shows again those that apply, so nothing of an earlier pack
    /// stays visible; a null pack leaves the total row hidden too.
    /// </summary>
    private void Rows(PackData? pack)
    {
        Show(commonContent, pack != null);
        Show(legendaryContent, false);
        Show(epicContent, false);
        Show(rareContent, false);
        if (pack == null)
            return;
        SetText(commonTitle, context.Texts.Text("shop_section_units"));
        // A range is written only when the two ends differ: 10 to 10 gives "x10", 10 to 12 gives
        // "x10-12".
        SetText(commonAmount, pack.TotalCardMax - pack.TotalCardMin < 1
            ? "x" + Utils.FormatNumber(pack.TotalCardMax, ',')
            : "x" + Utils.FormatNumber(pack.TotalCardMin, ',') + "-" + Utils.FormatNumber(pack.TotalCardMax, ','));
        // At most two rarity rows show, the rarest first. With minimums of 1 legendary, 2 epic and
        // 5 rare, the rare row is left out; with 0, 2 and 5, epic and rare both show.
        var shown = 0;
        if (pack.minLegendary >= 1)
        {
            Row(legendaryContent, legendaryTitle, legendaryAmount, "card_rarity_legendary", pack.minLegendary);
            shown++;
        }
        if (pack.minEpic >= 1)
        {
            Row(epicContent, epicTitle, epicAmount, "card_rarity_epic", pack.minEpic);
            shown++;
        }
        if (pack.minRare >= 1 && shown < 2)
            Row(rareContent, rareTitle, rareAmount, "card_rarity_rare", pack.minRare);
    }

    private void Row(SceneObject? row, LayeredTextControl? name, LayeredTextControl? amount, string key, int min)
    {
        Show(row, true);
        SetText(name, context.Texts.Text(key));
        // The number is a guaranteed minimum, hence the plus: 3 becomes "3+".
        SetText(amount, Utils.FormatNumber(min, ',') + "+");
    }

    /// <summary>The timer part, written only when the second shown changes.</summary>
    public void Redraw()
    {
        if (slot is not { } s)
            return;
        if (s.IsAcknowledgeable)
        {
            if (_shownDone)
                return;
            // Drawn once; the updates that follow return just above until the flag is cleared.
            _shownDone = true;
            SetText(upgradeTimer, context.Texts.Text("upgrade_completed_deck_editor"));
            if (progressSlider != null)
                progressSlider.value = progressSlider.maxValue;
            Show(upgradeCostText, false);
            // Hiding the button here also means its label is written anew if it is shown again
            // later.
            Show(watchVideoButton, false);
            return;
        }
        // Init calls this far more often than the text changes, so what follows runs only when the
        // count of seconds differs from the last one drawn.
        var seconds = BoxPopupKit.SecondsUntil(s.localCompletesAt);
        if (!_timer.Changed(seconds))
            return;
        _shownDone = false;
        if (upgradeTimer != null)
            _timer.Write(upgradeTimer, seconds);
        // The bar runs opposite to Progress: a Progress of 0.25 puts it at 0.75.
        if (progressSlider != null)
            progressSlider.value = 1f - s.Progress;
        var cost = s.ForceAcknowledgeCost;
        if (upgradeCostText != null && packData != null)
        {
            Show(upgradeCostText, true);
            // The price moves by the minute: written when it changes.
            if (cost != _shownCost)
            {
                _shownCost = cost;
                upgradeCostText.text = "<sprite=29>" + cost.ToString(CultureInfo.InvariantCulture);
            }
            // Set outside the price check because the player's gems can change while the price
            // does not. Having exactly the price is enough: 50 gems for a cost of 50 gives
            // canBuyMat.
            upgradeCostText.topColor = (context.Player.User?.gems.Value ?? 0) < cost ? cannotBuyMat : canBuyMat;
        }
        // boxData cannot be null here, since the slot above was read from it. Missing constants
        // count as a maximum of 0, so a slot with 0 videoAds gets no button.
        var video = boxData!.showWatchVideo && BoxPopupKit.VideoOffered(context) && s.videoAds < (context.Player.Data?.constants?.video_watch_minutes_skipped_max ?? 0);
        // Read before Show changes it, so that the label is formatted only when the button appears
        // and not at each second.
        var wasShown = watchVideoButton is { IsDestroyed: false } b && b.SceneObject.ActiveSelf;
        Show(watchVideoButton, video);
        if (video && !wasShown && packData is { } pack)
            SetText(watchVideoButtonText, string.Format(CultureInfo.InvariantCulture, context.Texts.Text("skip_ad"),
                Utils.FormatTimeSpan(BoxPopupKit.AnnouncedSaving(pack, context.Player.Data), true)));
    }

    public void OnAcknowledge()
    {
        if (_sent || slot is not { } s || s.type.Value != Slot.TYPE_BOX || context.Player.User is not { } user)
            return;
        // A finished box is sent with cost 0; otherwise the cost is read afresh at the press, not
        // taken from _shownCost, which may be up to a second old.
        var cost = 0;
        if (!s.IsAcknowledgeable)
        {
            cost = s.ForceAcknowledgeCost;
            if (user.gems.Value < cost)
            {
                BoxPopupKit.NeedCurrency(GoldAddedPopupControl.Mode.Gems, context);
                return;
            }
        }
        // Everything below depends on an accepted request. On -1 neither the memory flag nor the
        // fade is touched, and the popup stays usable.
        if (context.Requests.Send(new OpenPack(Pack: s.content.Value, Slot: s.index, Type: "SLOT", Cost: cost)) == -1)
            return;
        _sent = true;
        context.Session.Memory.Boxes.FromSlot = true;
        context.Screens.FadeToOpaque(BoxPopupKit.PACK_FADE_SECONDS);
        OnExit();
    }

    public void OnSkipPack()
    {
        // Repeats the VIP test of the button, whose state was set at the last OnUpdateUI and may
        // have aged since.
        if (_sent || context.Player.User?.vip.Value != true || slot is not { } s || s.type.Value != Slot.TYPE_BOX)
            return;
        if (context.Requests.Send(new SkipPack(s.index)) == -1)
            return;
        _sent = true;
        OnExit();
    }

    public void OnWatchVideo() => BoxPopupKit.WatchVideo(slot, context);

    /// <summary>The popup's one state: the timer part follows the clock.</summary>
    public class Init : ContextState<OpenBoxPopupControl>
    {
        public override Result Update()
        {
            // The machine starts in Initialize, when data may not be bound yet.
            if (Context.data != null)
                Context.Redraw();
            return Result.Continue;
        }
    }

    /// <summary>
    /// Null and destroyed targets are passed over, so a template may lack a part and a late call
    /// does no harm.
    /// </summary>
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
