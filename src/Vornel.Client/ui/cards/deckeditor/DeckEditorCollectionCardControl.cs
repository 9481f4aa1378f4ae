/*
 * Shows one collection card, owned or locked, and keeps it current. Setting data drops the old
 * card's level subscription and follows the new one's; a level change repaints through OnUpdateUI,
 * while CardUpdateEvent refreshes only the upgrade area. Update runs each frame to move a running
 * upgrade along and to switch panels when one starts or ends. For a locked card, OnUpdateUI takes
 * its texts and progress from the static Unlock, which reads the condition out of the card's data.
 */
using System.Globalization;
using Vornel.Engine.Animation;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Cards;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Net;
using Vornel.Client.Scripted;
using Vornel.Client.Ui.Framework;

/// <summary>
/// A card of the army collection: the card face with its level and copies toward the next upgrade when owned, or
/// its unlock condition when locked. Its data is a <see cref="DetailCardControl.CardInfo"/>.
/// </summary>
public partial class DeckEditorCollectionCardControl : DragableObjectControl
{
    public SceneObject? cardContent;
    public CardControl? face;
    public ButtonController? selectionButton;
    public SceneObject? levelPanel;
    public LayeredTextControl? level;
    public MinValueSlider? upgradeSlider;
    public LayeredTextControl? unitName;
    public SceneObject? unlockContent;
    public LayeredTextControl? requiresText;
    public LayeredTextControl? unlockAt;
    public MinValueSlider? unlockSlider;
    public SceneObject? lockedVeil;
    public SceneObject? newTagPanel;

    /// <summary>The card shop sells the card; an instant upgrade of it is on offer.</summary>
    public Image? shopIcon, instantUpgradeIcon;

    /// <summary>The upgrade-ready animation, "UpgradeReady" or "UpgradeNotReady".</summary>
    public StateAnimator? upgradeReadyAnim;

    /// <summary>A running upgrade: its time left over its bar (0 to 100).</summary>
    public SceneObject? activeUpgradeContent;
    public MinValueSlider? upgradeProgressSlider;
    public LayeredTextControl? upgradeTimer;

    /// <summary>Where the card's animated figurine is drawn while it plays; hidden otherwise.</summary>
    public RawImage? unitAnimateImage;

    private Card? _bound;
    private Action<int, int>? _onLevel;
    // The bound card's level, followed until another card is bound.
    private readonly Bindings _levelBinding = new();
    /// <summary>
    /// Cached when a card is bound and on its update event, so Update need not work it out each
    /// frame.
    /// </summary>
    private bool _isUpgradableNow;
    private readonly RunningUpgradeView _running = new();

    public DetailCardControl.CardInfo? info => data as DetailCardControl.CardInfo;

    public CardProxy? proxy => info?.cardProxy;

    /// <summary>The owned card shown, if any.</summary>
    public Card? card => proxy?.card;

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Click(selectionButton, OnClick);
        bindings.Listen<CardUpdateEvent>(OnCardChange);
        if (upgradeProgressSlider != null)
        {
            upgradeProgressSlider.minValue = 0;
            upgradeProgressSlider.maxValue = 100;
        }
        _running.Reset();
    }

    protected override void Shutdown()
    {
        // The widget may be reused for another card, so it gives up its card-specific name;
        // clearing the uid makes the next OnUpdateUI set a fresh one.
        _tutorialName?.SetName("Card");
        _tutorialUid = null;
        Unbind();
        base.Shutdown();
    }

    public override object? data
    {
        get => base.data;
        set
        {
            // The old subscription goes first, or the previous card's level would go on repainting
            // this widget.
            Unbind();
            base.data = value;
            // card reads through data, so this test must come after the base has the new value.
            if (card is { } c)
            {
                _onLevel ??= (_, _) => OnUpdateUI();
                _levelBinding.Observe(c.level, _onLevel);
                _bound = c;
                _isUpgradableNow = c.IsUpgradableNow;
            }
        }
    }

    private void Unbind()
    {
        _levelBinding.Clear();
        _bound = null;
    }

    private void OnClick()
    {
        if (proxy == null)
            return;
        selected = true;
        // Hides the tag at once, without waiting for a refresh.
        newTagPanel?.SetActive(false);
    }

    public override void OnBeginDrag(PointerEvent e)
    {
        base.OnBeginDrag(e);
        // isDragging is tested after the base call has handled the event. Only an owned, playable
        // card is hidden while dragged.
        if (isDragging && card is { } c && c.isPlayable.Value)
        {
            cardContent?.SetActive(false);
            UI.PlayUISound(static s => s.cardSwitch);
        }
    }

    public override void OnEndDrag(PointerEvent e)
    {
        base.OnEndDrag(e);
        // Shown again first; the refresh that follows then settles the final state from
        // isDragging.
        cardContent?.SetActive(true);
        OnUpdateUI();
    }

    // The name the lessons find this card's widget by: "Card_" and the card uid.
    private TutorialUIButton? _tutorialName;
    private string? _tutorialUid;

    protected override void OnUpdateUI()
    {
        if (proxy is not { } p)
            return;
        if (selectionButton != null)
        {
            _tutorialName ??= TutorialUIObject.Register(selectionButton, "Card");
            // Renames only when the uid differs from the last one named, so ordinary refreshes
            // leave the widget's name alone.
            if (_tutorialUid != p.data.uid)
                _tutorialName.SetName("Card_" + (_tutorialUid = p.data.uid));
        }
        var owned = p.card;
        // Repeats the drag rule, so a refresh in the middle of a drag does not bring the card
        // back.
        cardContent?.SetActive(!(isDragging && owned is { } d && d.isPlayable.Value));
        if (face != null && !ReferenceEquals(face.data, p.data))
            face.data = p.data;
        // An unowned card with no unlock data, or empty data, is veiled but not locked: it keeps
        // its name and shows no condition.
        var locked = owned == null && p.data.UnlockData is { Count: > 0 };
        lockedVeil?.SetActive(owned == null);
        unlockContent?.SetActive(locked);
        newTagPanel?.SetActive(owned?.isNew.Value == true);
        if (unitName != null)
        {
            unitName.SceneObject.SetActive(!locked);
            var name = Utils.FormatTitle(context.Texts.Text(Utils.TrimNumbersAtEnd(p.data.uid) + "_name"));
            // Three copies give the name followed by " x3"; none, or an unowned card, gives the
            // name alone.
            unitName.text = owned is { count.Value: > 0 } ? name + " x" + owned.count.Value.ToString(CultureInfo.InvariantCulture) : name;
        }
        levelPanel?.SetActive(owned != null);
        var shop = context.Player.User?.shop;
        var sold = shop?.GetShopCardByUid(p.data.uid) != null;
        Active(shopIcon, sold);
        // An offer counts only for the level the card has now: one for level 4 disappears once the
        // card reaches 5. A shop sale or an upgrade the card is already ready for hides it too.
        Active(instantUpgradeIcon, !sold && owned != null && shop?.GetUpgradeByUid(owned.uid) is { } offer && offer.level == owned.level.Value &&
            !owned.IsUpgradableNow);
        // An unowned card never reaches SetSlider below, so a panel left on by a previous card is
        // turned off here.
        if (owned == null)
            Active(activeUpgradeContent, false);
        if (owned != null)
        {
            if (owned.isPlayable.Value)
                UpgradeReadyAnimation.Want(upgradeReadyAnim, owned.IsUpgradableNow);
            // An owned card that is not playable shows a fixed text in place of a level.
            if (level != null)
                level.text = owned.isPlayable.Value
                    ? (owned.isLevelMaxed() ? Text("max") : Text("level_abv") + owned.level.Value.ToString(CultureInfo.InvariantCulture))
                    : Text("detail_info_data");
            SetSlider();
            if (owned.isNew.Value)
            {
                // The tag was switched on above, before the flag is cleared, so it stays visible
                // after this pass. Clearing the flag keeps later refreshes from sending the
                // request again.
                context.Requests.Send(new ClearCardNewStatus(owned.uid));
                owned.isNew.Value = false;
            }
            return;
        }
        if (!locked)
            return;
        // The faction may be null; Unlock then returns no progress for a faction level condition.
        var unlock = Unlock(p.data, context.Player.User?.GetFactionByUid(p.data.faction), context);
        if (requiresText != null)
            requiresText.text = unlock.requires;
        if (unlockAt != null)
            unlockAt.text = unlock.at;
        if (unlockSlider != null)
        {
            // Null progress hides the bar, which is different from 0, an empty bar on show.
            unlockSlider.SceneObject.SetActive(unlock.progress.HasValue);
            unlockSlider.value = unlock.progress ?? 0;
        }
    }

    /// <summary>The level and upgrade area: a running upgrade's bar and time, else the copies toward the next level.</summary>
    public void SetSlider()
    {
        if (card is not { } owned)
        {
            levelPanel?.SetActive(false);
            return;
        }
        var upgrading = owned.IsUpgrading;
        // The copies bar needs a playable card that can still go up a level and has no upgrade
        // running; the running bar and the level text swap places on the same flag.
        var bar = !upgrading && owned.isPlayable.Value && owned.IsUpgradable && !owned.isLevelMaxed();
        Active(activeUpgradeContent, upgrading);
        Active(level, !upgrading);
        upgradeSlider?.SceneObject.SetActive(bar);
        if (bar && upgradeSlider != null)
            upgradeSlider.value = owned.GetUpgradeRequirementProgress();
    }

    private void OnCardChange(CardUpdateEvent e)
    {
        // The event reaches each collection card, so only the one with the same uid reacts. A card
        // at its top level has nothing left to refresh.
        if (card is not { } owned || owned.isLevelMaxed() || string.IsNullOrEmpty(e.uid) || e.uid != owned.uid)
            return;
        _isUpgradableNow = owned.IsUpgradableNow;
        SetSlider();
    }

    /// <summary>Each frame: a running upgrade's time and bar, else the ready animation the card asks for.</summary>
    protected override void Update()
    {
        if (card is not { } owned)
            return;
        if (owned.IsUpgrading)
        {
            // The panel's own active state tells whether the switch has been made, so SetSlider
            // runs on the change and not on each frame.
            if (activeUpgradeContent is { ActiveSelf: false })
                SetSlider();
            _running.Show(owned, upgradeTimer, upgradeProgressSlider, context.Texts);
        }
        else
        {
            if (activeUpgradeContent is { ActiveSelf: true })
                SetSlider();
            UpgradeReadyAnimation.Want(upgradeReadyAnim, _isUpgradableNow);
        }
    }

    private static void Active(Component? c, bool on) => c?.SceneObject.SetActive(on);

    private static void Active(SceneObject? o, bool on) => o?.SetActive(on);

    private string Text(string key) => context.Texts.Text(key);

    /// <summary>
    /// What a locked card asks: the line over the condition, the condition, and the progress toward it (none when
    /// no bar shows: an unknown kind, a faction level past the table, no faction).
    /// </summary>
    public static (string requires, string at, float? progress) Unlock(CardData card, Faction? faction, ScreenContext? context = null)
    {
        context ??= ScreenContext.Root;
        string Text(string key) => context.Texts.Text(key);
        var unlock = card.UnlockData;
        // Without unlock data or a type there is nothing to say: empty texts and no bar.
        if (unlock == null || !unlock.TryGetValue("type", out var kind))
            return ("", "", null);
        switch (kind as string)
        {
            case "card":
            {
                var uid = unlock.TryGetValue("uid", out var u) ? u as string : null;
                // The level is only printed here, so a number or a string will do; a missing one
                // leaves the text without it.
                var lvl = unlock.TryGetValue("level", out var l) ? Convert.ToString(l, CultureInfo.InvariantCulture) : "";
                return (Text("requires"), Text(Utils.TrimNumbersAtEnd(uid) + "_name") + " " + Text("level_abv") + lvl,
                    card.UnlockProgress);
            }
            case "league":
            {
                var index = unlock.TryGetValue("index", out var i) ? Convert.ToString(i, CultureInfo.InvariantCulture) : "";
                // The placeholder is filled with nothing because the league's name goes in the
                // second text.
                return (string.Format(Text("reach_condition_short"), ""), Text("league_" + index), null);
            }
            case "factionLevel":
            {
                var requires = Text("next_unlock_in");
                var levels = context.Player.Data?.factionLevels;
                // A missing or unconvertible level becomes 0, which the range check below rejects.
                var level = unlock.TryGetValue("level", out var l) && l is IConvertible c ? SafeInt(c) : 0;
                // Levels count from 1 while the list counts from 0, so level 3 reads levels[2].
                // Requiring positive xp also keeps the division below from dividing by zero.
                if (faction == null || levels == null || level <= 0 || level > levels.Count || levels[level - 1].xp <= 0)
                    return (requires, "", null);
                var need = levels[level - 1].xp;
                var xp = faction.xp.Value;
                // With 2000 needed and 500 earned, the text gives the 1500 still missing and the
                // bar stands at 0.25.
                return (requires, Utils.FormatNumber(need - xp, ','), Math.Clamp((float)xp / need, 0f, 1f));
            }
            case "mission":
            {
                var uid = unlock.TryGetValue("uid", out var u) ? u as string : null;
                // A mission the data does not list gives empty texts, so no raw key is shown.
                if (uid == null || context.Player.Data?.missions?.ContainsKey(uid) != true)
                    return ("", "", null);
                return (string.Format(Text("reach_condition_mission"), ""), Text(uid + "_name"), null);
            }
            default:
                return ("", "", null);
        }
    }

    /// <summary>
    /// Turns the three ways a conversion can fail into 0, so a value such as "abc" cannot stop the
    /// card from being drawn.
    /// </summary>
    private static int SafeInt(IConvertible c)
    {
        try
        {
            return c.ToInt32(CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            return 0;
        }
    }
}
