/*
 * Drives the summary from the moment its data is set until it shuts down. OnUpdateUI rebuilds the
 * cells and picks how another box may be opened; the first Update with data then runs StartSteps,
 * which starts the counters, connects the buttons and sends the acknowledgement. Later Updates
 * launch the currency flights after a short wait and watch the popup shown when the player can't
 * pay. The window is left through OnExit, which only raises onExit, or through OnOpenAnother,
 * which sends a new request and closes it. Shutdown undoes what StartSteps set up.
 */
using System.Globalization;
using Vornel.Engine;
using Vornel.Engine.Objects;
using Vornel.Engine.Time;

namespace Vornel.Client.Ui.Boxes;

using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Store;
using Data = Vornel.Data;

/// <summary>
/// The summary that closes every box opening: a cell per card or skin, the gold and gems it gave flying into the
/// window's own counters, the acknowledgement of the opening to the server, and the ways on: continue, or open
/// another box of the kind (the next finished box slot, or bought again from the store).
/// </summary>
public partial class PackageContentControl : ObjectControl
{
    /// <summary>
    /// Seconds between StartSteps and the launch of the gold and gem flights.
    /// </summary>
    public const float CURRENCY_DELAY = 0.3f;

    public LayeredTextControl? title;
    public Transform? firstRow;
    public Transform? secondRow;
    public SceneObject? goldItem;
    public SceneObject? gemItem;
    public LayeredTextControl? goldTxt;
    public LayeredTextControl? gemTxt;
    public HubOverlayGoldControl? goldControl;
    public HubOverlayGemsControl? gemsControl;
    public HubOverlayNameControl? nameControl;
    public TweenerButtonController? continueButton;
    public LayeredTextControl? continueButtonText;
    public TweenerButtonController? openAnotherButton;
    public LayeredTextControl? openAnotherText;
    public LayeredTextControl? packCost;
    public SceneObject? packCostBg;
    /// <summary>
    /// ShowPrice uses gray for a price above the player's balance, gold for one within it and white
    /// where no price is worked out.
    /// </summary>
    public Color grayMat = Palette.DimText;
    public Color goldMat = Palette.Gold;
    public Color whiteMat = Color.White;

    /// <summary>
    /// Raised by OnExit, which does not close the window itself; that is left to the subscriber.
    /// </summary>
    public event Action? onExit;

    /// <summary>
    /// Set while the need-currency popup is being watched; Update ends the summary once it is gone.
    /// </summary>
    private Control? _addGoldPopup;
    private Slot? _slot;
    /// <summary>
    /// Set just before StartSteps, so the acknowledgement goes out once and not on each frame.
    /// </summary>
    private bool _started;
    /// <summary>
    /// These two flags record which header controls were started by hand, so that Shutdown stops
    /// only those.
    /// </summary>
    private bool _nameStarted;
    private bool _countersStarted;
    /// <summary>
    /// Negative means idle; zero or more is the time waited so far.
    /// </summary>
    private float _goldWait = -1f;
    private float _gemsWait = -1f;
    /// <summary>
    /// Set only after a request was accepted for sending, so further clicks can't order a second
    /// box.
    /// </summary>
    private bool _sending;
    private readonly List<PackageCardControl> _cells = new();
    /// <summary>
    /// Null until StartSteps has run, which tells Shutdown whether there are handlers to remove.
    /// </summary>
    private Action? _onExit;
    private Action? _onOpenAnother;

    public BoxOpenScene.BoxOpenSceneData? openSceneData => data as BoxOpenScene.BoxOpenSceneData;

    /// <summary>
    /// Null when the box has no uid, the tables are not loaded or they hold no pack of that uid;
    /// callers then show no price and order nothing.
    /// </summary>
    public PackData? packData => openSceneData?.boxUid is { } uid && context.Player.Data?.packs?.GetValueOrDefault(uid) is { } p ? p : null;

    /// <summary>The cells in the order listed.</summary>
    public IReadOnlyList<PackageCardControl> cells => _cells;

    /// <summary>The next finished box slot that open-another takes, when the box came from a slot.</summary>
    public Slot? slot => _slot;

    public override bool CanGoBack() => false;

    /// <summary>Tutorial mode: a tutorial box, or a player before the mission tutorial.</summary>
    private bool TutorialMode => openSceneData?.isTutorial == true || context.Player.NewUserStep < TutorialStep.Mission;

    // ---- listing

    protected override void OnUpdateUI()
    {
        if (data == null)
            return;
        if (openSceneData is { } box)
            List(box);
        if (secondRow != null)
            secondRow.SceneObject.SetActive(secondRow.ChildCount > 0 || Active(goldItem) || Active(gemItem));
    }

    /// <summary>
    /// Counts a missing or destroyed object as hidden.
    /// </summary>
    private static bool Active(SceneObject? o) => o is { IsDestroyed: false, ActiveSelf: true };

    /// <summary>
    /// Rebuilds the cells from nothing, so it can run again whenever the data changes; the two
    /// currency cells are kept and only moved.
    /// </summary>
    private void List(BoxOpenScene.BoxOpenSceneData box)
    {
        SetText(goldTxt, "x" + Utils.FormatNumber(box.gold, ','));
        SetText(gemTxt, "x" + Utils.FormatNumber(box.gems, ','));
        foreach (var cell in _cells)
            Control.Destroy(cell);
        _cells.Clear();
        var ordered = OrderByRarity(box.elements, context.Player.Data);
        var count = ordered.Count;
        for (var i = 0; i < count; i++)
        {
            var e = ordered[i];
            // The first row takes at least four cells, or half when that is more. With 6 elements
            // it gets 4 and the second row 2; with 11 the half rounds down to 5, leaving 6 below.
            var row = i < 4 || i < count / 2 ? firstRow : secondRow;
            var cell = Control.Clone<PackageCardControl>(PackageCardControl.TemplatePath, usePool: false);
            cell.SceneObject.SetActive(true);
            cell.SceneObject.Transform.SetParent(row, keepWorldPose: false);
            // Must come before the data, because the cell adds this count to its progress when it
            // updates.
            cell.cardCount = e.qty;
            // A name the tables do not know leaves the data null, and the cell's OnUpdateUI then
            // returns before setting its rarity, progress or outline.
            cell.data = e.type == Pack.PackElement.PackElementType.Skin ? context.Player.Data?.skins?.GetValueOrDefault(e.name) : context.Player.Data?.cards?.GetValueOrDefault(e.name);
            if (cell.cardText != null)
            {
                cell.cardText.SceneObject.SetActive(e.type != Pack.PackElement.PackElementType.Skin);
                cell.cardText.text = "x" + Utils.FormatNumber(e.qty, ',');
            }
            if (cell.newText != null)
                cell.newText.SceneObject.SetActive(e.type != Pack.PackElement.PackElementType.Skin && IsNew(e));
            _cells.Add(cell);
            SetText(continueButtonText, Text("continue"));
            var tutorial = TutorialMode;
            SetActive(continueButton, true);
            SetActive(nameControl, !tutorial);
            SetActive(goldControl, !tutorial);
            SetActive(gemsControl, !tutorial);
            SetActive(packCost, !tutorial);
            // Only provisional: OpenAnother, called at the end of List, decides again whether this
            // button shows.
            SetActive(openAnotherButton, !tutorial);
            if (!tutorial)
                SetText(openAnotherText, string.IsNullOrEmpty(box.specificFaction) ? Text("package_open_again")
                    : string.Format(CultureInfo.InvariantCulture, "<sprite name=icon_faction_{0}> {1}", box.specificFaction, Text("package_open_again")));
        }
        var gold = box.gold > 0;
        var gems = box.gems > 0;
        if (goldItem != null)
        {
            goldItem.SetActive(gold);
            // Currency joins the first row only while fewer than four cards fill it: with 3 cards
            // gold becomes the fourth cell there, with 4 it goes to the second row.
            goldItem.Transform.SetParent(count < 4 ? firstRow : secondRow, keepWorldPose: false);
        }
        if (gemItem != null)
        {
            gemItem.SetActive(gems);
            gemItem.Transform.SetParent(count < 4 + (gold ? 1 : 0) ? firstRow : secondRow, keepWorldPose: false);
        }
        // LayOut places children in sibling order, so currency moves behind the cards, with gems
        // after gold where they share a row.
        goldItem?.Transform.SetAsLastSibling();
        gemItem?.Transform.SetAsLastSibling();
        LayOut(firstRow);
        LayOut(secondRow);
        OpenAnother(box);
    }

    public const float CELL_SPACING = 14f;

    /// <summary>The row's shown cells side by side, centred.</summary>
    private static void LayOut(Transform? row)
    {
        if (row == null)
            return;
        // The first pass measures the shown cells, the second places them. Four cells of 132 with
        // gaps of 14 make 570, so x starts at -285 and the centres fall at -219, -73, 73 and 219.
        // Hidden cells are skipped in both passes and leave no gap.
        var width = 0f;
        var shown = 0;
        for (var i = 0; i < row.ChildCount; i++)
            if (row.GetChild(i).SceneObject is { ActiveSelf: true } c && c.RectTransform is { } rt)
            {
                width += rt.SizeDelta.X;
                shown++;
            }
        width += CELL_SPACING * Math.Max(0, shown - 1);
        var x = -width / 2;
        for (var i = 0; i < row.ChildCount; i++)
            if (row.GetChild(i).SceneObject is { ActiveSelf: true } c && c.RectTransform is { } rt)
            {
                // Anchored to the row's middle, so that positions count from its centre whatever
                // the row's width.
                rt.AnchorMin = rt.AnchorMax = new System.Numerics.Vector2(0.5f, 0.5f);
                rt.AnchoredPosition = new System.Numerics.Vector2(x + rt.SizeDelta.X / 2, 0);
                x += rt.SizeDelta.X + CELL_SPACING;
            }
    }

    /// <summary>Rarity ascending, stable; an element the tables do not know counts as common.</summary>
    public static List<Pack.PackElement> OrderByRarity(IReadOnlyList<Pack.PackElement> elements, StaticData? data)
    {
        // Currency is dropped because gold and gems have cells of their own. The index is taken
        // before sorting and breaks ties, so elements of equal rarity keep the box's order.
        return elements.Where(e => e.type != Pack.PackElement.PackElementType.Currency)
            .Select((e, i) => (e, i))
            .OrderBy(x => (int)(x.e.type == Pack.PackElement.PackElementType.Card
                ? data?.cards?.GetValueOrDefault(x.e.name)?.rarity ?? CardData.Rarity.Common
                : data?.skins?.GetValueOrDefault(x.e.name)?.rarity ?? CardData.Rarity.Common))
            .ThenBy(x => x.i).Select(x => x.e).ToList();
    }

    /// <summary>
    /// An owned card is new only while its flag is set and its whole count equals the quantity
    /// listed: for 5 copies, an owned count of 5 shows the label and 8 does not. A card that is not
    /// found counts as new.
    /// </summary>
    private bool IsNew(Pack.PackElement e)
    {
        var owned = context.Player.User?.FindCardByUid(e.name);
        return owned == null || (owned.isNew.Value && owned.count.Value == e.qty);
    }

    /// <summary>
    /// Sets the button for three cases, tested in this order: the free box, a box from a slot, and
    /// a store box. The free test comes first, so it wins even when the session says the box came
    /// from a slot.
    /// </summary>
    private void OpenAnother(BoxOpenScene.BoxOpenSceneData box)
    {
        var user = context.Player.User;
        if (box.boxUid == "free")
        {
            // Without a user the comparison with null is false, so the button hides.
            SetActive(openAnotherButton, user?.freePack.Value >= 1 && context.Player.NewUserStep > TutorialStep.EditArmy);
            SetText(packCost, context.Texts.Text("shop_free_pack", "Free Pack Available!"));
            SetActive(packCostBg, true);
        }
        else if (context.Session.Memory.Boxes.FromSlot)
        {
            // Cleared first so that a new listing can't keep a slot that no longer qualifies; the
            // first acknowledgeable box slot is then taken.
            _slot = null;
            if (user != null)
                foreach (var s in user.slots)
                    if (s != null && s.type.Value == Slot.TYPE_BOX && s.IsAcknowledgeable)
                    {
                        _slot = s;
                        break;
                    }
            SetText(packCost, "");
            SetActive(packCostBg, false);
            SetActive(openAnotherButton, _slot != null);
        }
        else
        {
            // A store box can be bought again only if the store shows it and the box allows it;
            // uids starting with "goldsafe" are excluded.
            SetActive(openAnotherButton, context.Player.NewUserStep > TutorialStep.EditArmy && HubStoreControl.IsPackDisplayed(context, box.boxUid) &&
                box.canOpenAnother && box.boxUid?.StartsWith("goldsafe", StringComparison.Ordinal) != true);
        }
    }

    // ---- start steps, on the first frame shown

    protected override void Update()
    {
        base.Update();
        // The need-currency popup closed, or led to the shop: either ends the summary.
        if (_addGoldPopup != null && (_addGoldPopup.IsDestroyed || !_addGoldPopup.SceneObject.ActiveInHierarchy))
            OnExit();
        if (!_started && data != null)
        {
            _started = true;
            StartSteps();
        }
        // The wait grows inside the condition, and only while it is not negative. StartSteps runs
        // earlier in the same Update, so its frame counts too: at 0.125 s a frame, the third
        // Update reaches 0.375 and launches the flight.
        if (_goldWait >= 0f && (_goldWait += EngineTime.DeltaTime) >= CURRENCY_DELAY)
        {
            // Back to idle before the launch, so the flight starts once even if there is nothing
            // to show.
            _goldWait = -1f;
            if (openSceneData is { gold: > 0 } g && goldTxt != null)
                context.Effects.Fx?.ReceivedGold(g.gold, goldTxt.SceneObject.Transform.Position, FxTarget.PACKAGE_COINS_TARGET_NAME);
        }
        if (_gemsWait >= 0f && (_gemsWait += EngineTime.DeltaTime) >= CURRENCY_DELAY)
        {
            _gemsWait = -1f;
            if (openSceneData is { gems: > 0 } g && gemTxt != null)
                context.Effects.Fx?.ReceivedGems(g.gems, gemTxt.SceneObject.Transform.Position, FxTarget.PACKAGE_GEMS_TARGET_NAME);
        }
    }

    private void StartSteps()
    {
        // Update has checked only that data is set, so it must be a BoxOpenSceneData by now.
        var box = openSceneData!;
        var user = context.Player.User;
        _onExit ??= OnExit;
        _onOpenAnother ??= OnOpenAnother;
        Listen(continueButton, _onExit);
        SetText(title, Text("package_opened"));
        UI.PlayUISound(static s => s.rewardSummary);
        _countersStarted = true;
        if (goldControl != null)
        {
            if (box.gold < 1 || user == null)
                goldControl.ManualInitialize();
            else
                goldControl.NoAutoUpdateInitialize(user.gold.Value - box.gold);
        }
        // As with gold, the user's total is taken to include the box already: with 50 gems in all
        // and 20 from the box, the counter starts at 30.
        if (gemsControl != null)
        {
            if (box.gems < 1 || user == null)
                gemsControl.ManualInitialize();
            else
                gemsControl.NoAutoUpdateInitialize(user.gems.Value - box.gems);
        }
        ShowPrice(box);
        // Hidden during the army editing step; ShowContinueButton can bring it back.
        SetActive(continueButton, context.Player.NewUserStep != TutorialStep.EditArmy);
        if (TutorialMode)
        {
            // In tutorial mode this button only leaves the summary and never orders a box.
            Listen(openAnotherButton, _onExit);
        }
        else
        {
            if (nameControl != null)
            {
                nameControl.ManualInitialize();
                _nameStarted = true;
            }
            Listen(openAnotherButton, _onOpenAnother);
            if (context.Connection.Disconnected)
                SetActive(openAnotherButton, false);
        }
        if (box.gold > 0)
            _goldWait = 0f;
        if (box.gems > 0)
            _gemsWait = 0f;
        // Sent for every box; a choice box also reports the picked cards and skins, with an empty
        // string where nothing was picked.
        context.Requests.Send(BoxOpenScene.IsChoiceBox(box.boxUid)
            ? new OpenPackAcknowledge(Cselect: box.selectedCards ?? "", Sselect: box.selectedSkins ?? "")
            : new OpenPackAcknowledge());
    }

    /// <summary>The price of another box of the kind, in the currency the store sells it for, plus the faction's fee.</summary>
    public static (long amount, bool gems) Price(PackData pack, string? faction) =>
        Data.BoxPrice.Of(pack.cost, pack.GemCost, string.IsNullOrEmpty(faction) ? 0 : pack.FactionFee);

    private void ShowPrice(BoxOpenScene.BoxOpenSceneData box)
    {
        if (packCost == null)
            return;
        // No price is worked out for slot, free, unknown or tutorial boxes, so the text already in
        // place stays and only its colour is set.
        if (context.Session.Memory.Boxes.FromSlot || box.boxUid == "free" || packData is not { } pack || TutorialMode)
        {
            packCost.topColor = whiteMat;
            return;
        }
        var (price, gems) = Price(pack, box.specificFaction);
        packCost.text = (gems ? "<sprite=29>" : "<sprite=59>") + Utils.FormatNumber(price, ',');
        // A missing user counts as a balance of zero. A balance equal to the price is enough: 100
        // against 100 shows gold, 99 shows gray.
        var have = gems ? context.Player.User?.gems.Value ?? 0 : context.Player.User?.gold.Value ?? 0;
        packCost.topColor = have < price ? grayMat : goldMat;
        SetActive(packCostBg, true);
    }

    public void ShowContinueButton(bool show) => SetActive(continueButton, show);

    // ---- open another

    /// <summary>The arguments of another opening: the next finished slot's box, or the box bought again.</summary>
    public static OpenPack OpenAnotherRequest(Slot? slot, PackData pack, string? faction) => slot != null
        ? new OpenPack(Pack: slot.content.Value, Slot: slot.index, Type: "SLOT", Cost: 0)
        : new OpenPack(Pack: pack.uid, Slot: null, Type: pack.uid == "free" ? "FREE" : "STORE", Cost: Price(pack, faction).amount, Faction: faction);

    /// <summary>
    /// Orders the next box. Each early return before the send leaves _sending false, so the player
    /// can try again.
    /// </summary>
    public void OnOpenAnother()
    {
        if (_sending)
            return;
        if (context.Connection.Disconnected)
        {
            OnExit();
            return;
        }
        if (packData is not { } pack || openSceneData is not { } box || context.Player.User is not { } user)
            return;
        UI.PlayUISound(static s => s.menuUIClickSelection);
        // Needs both the session's flag and a slot found by OpenAnother; otherwise the box is
        // treated as a purchase.
        var fromSlot = context.Session.Memory.Boxes.FromSlot && _slot != null;
        if (!fromSlot)
        {
            // The store's price, the faction's fee included when the box named one.
            var (price, gems) = Price(pack, box.specificFaction);
            if ((gems ? user.gems.Value : user.gold.Value) < price)
            {
                // Nothing is sent when the balance is short; the popup is kept so that Update can
                // end the summary after it closes.
                _addGoldPopup = context.Open<AddGoldPopupControl>(WindowsManager.MenuLayer.Popup, true, false, usePool: true);
                if (_addGoldPopup is ObjectControl popup)
                    popup.data = gems ? GoldAddedPopupControl.Mode.Gems : GoldAddedPopupControl.Mode.Gold;
                return;
            }
        }
        var request = OpenAnotherRequest(fromSlot ? _slot : null, pack, string.IsNullOrEmpty(box.specificFaction) ? null : box.specificFaction);
        // A result of -1 means the request did not go out, so the window stays open and usable.
        if (context.Requests.Send(request) == -1)
            return;
        _sending = true;
        BoxOpenScene.Of(context)?.OnOpenAnotherSent();
        BoxWindows.Close(this);
    }

    public void OnExit()
    {
        // Forgotten before the event is raised, or Update would find the closed popup again on the
        // next frame and raise it twice.
        _addGoldPopup = null;
        Utils.Fire(onExit);
    }

    protected override void Shutdown()
    {
        if (_nameStarted)
            nameControl?.ManualShutdown();
        _nameStarted = false;
        _slot = null;
        if (_countersStarted)
        {
            goldControl?.ManualShutdown();
            gemsControl?.ManualShutdown();
        }
        _countersStarted = false;
        UI.PlayUISound(static s => s.menuUIClickSelection);
        if (_onExit != null)
        {
            // The open-another button may carry either handler, depending on tutorial mode, so
            // both are removed; removing one that was never added does nothing.
            Unlisten(continueButton, _onExit);
            Unlisten(openAnotherButton, _onExit);
        }
        if (_onOpenAnother != null)
            Unlisten(openAnotherButton, _onOpenAnother);
        base.Shutdown();
    }

    private string Text(string key) => context.Texts.Text(key);

    private static void SetText(LayeredTextControl? t, string value)
    {
        if (t != null)
            t.text = value;
    }

    private static void SetActive(Component? c, bool on)
    {
        if (c is { IsDestroyed: false })
            c.SceneObject.SetActive(on);
    }

    private static void SetActive(SceneObject? o, bool on)
    {
        if (o is { IsDestroyed: false })
            o.SetActive(on);
    }

    /// <summary>
    /// Removes the handler before adding it, so repeated calls leave one subscription and one call
    /// per click.
    /// </summary>
    private static void Listen(TweenerButtonController? b, Action a)
    {
        if (b == null)
            return;
        b.onClick -= a;
        b.onClick += a;
    }

    private static void Unlisten(TweenerButtonController? b, Action a)
    {
        if (b != null)
            b.onClick -= a;
    }
}
