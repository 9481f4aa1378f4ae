/*
 * Shows the currency packs on sale and starts the purchase of the one tapped. The section clones a
 * list from the pool and gives it data; the list picks one of three fixed sets of eight uids by
 * region and money spent, looks each uid up in the player's purchases and makes a cell for each
 * record found. A cell is given its number, index and set before its record, and draws from all
 * four. A change of the player's VIP state redraws the cells without rebuilding them.
 */
using System.Numerics;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Store;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>The Currencies section: the list of currency packs built from the purchases table.</summary>
public partial class HubStoreCurrenciesControl : ObjectControl
{
    public StoreObjectsGoldControl? currenciesTemplate;
    public RectTransform? content;

    /// <summary>The pack list shown, for tests.</summary>
    public StoreObjectsGoldControl? list { get; private set; }

    protected override void Initialize()
    {
        base.Initialize();
        if (currenciesTemplate == null || content == null)
            return;
        list = Control.Clone(currenciesTemplate, usePool: true);
        // An absent table gives an empty list, not null, so the pack list still passes its null
        // check and then finds no record to show.
        list.data = context.Player.Data?.purchases?.Values.ToList() ?? new List<PurchaseData>();
        list.SetParent(content);
    }

    protected override void Shutdown()
    {
        // The clone is destroyed below as a child of content; dropping the reference first keeps
        // the property from exposing a destroyed list.
        list = null;
        if (content != null)
            Utils.DestroyChildren(content.SceneObject);
        base.Shutdown();
    }

    protected override void OnUpdateUI()
    {
    }
}

/// <summary>
/// Eight packs of gold or gems in two rows: which eight depends on the edition and on how much the player spent.
/// Every pack is sold for real money (the sandbox in local play).
/// </summary>
public partial class StoreObjectsGoldControl : SelectableObjectControl
{
    public const int moneySpentThreshold = 400;

    /// <summary>
    /// The order matters in these sets: a uid's position decides its row and, for gold, its
    /// picture, so moving an entry affects what GetGoldImageUid returns for it.
    /// </summary>
    public static readonly IReadOnlyList<string> PurchasesFirstSet = new[] { "pouch", "pack", "box", "midbox", "gems1", "gems2", "gems3", "gems10k" };
    public static readonly IReadOnlyList<string> PurchasesSecondSet = new[] { "pack", "box", "midbox", "chest", "gems2", "gems3", "gems10k", "gems7" };
    public static readonly IReadOnlyList<string> PurchasesChinaSet = new[] { "pouch", "pack", "gems1", "gems2", "gems3", "gems4", "gems5", "gems7" };

    public RectTransform? firstRow, secondRow;
    public StoreGoldPackageControl? goldTemplate;

    private int _packCount;
    /// <summary>
    /// Suffix of the cells' names. It runs on across rebuilds, so after a first build of eight the
    /// next one names its cells from 8, while _packCount starts again at 0.
    /// </summary>
    private int _currentName;
    private readonly List<StorePackageControl> _goldPackagesList = new();

    public IReadOnlyList<StorePackageControl> cells => _goldPackagesList;

    protected override void Initialize()
    {
        base.Initialize();
        // VIP changes the amounts a cell shows, not which packs are listed, so redrawing in place
        // is enough. With no user there is nothing to observe.
        if (context.Player.User is { } user)
            bindings.Observe(user.vip, UpdateGoldValues);
        _currentName = 0;
    }

    protected override void Shutdown()
    {
        // The cells belong to this list, so it destroys them itself; clearing the list leaves no
        // stale cell for the next use.
        foreach (var cell in _goldPackagesList)
            Control.Destroy(cell);
        _goldPackagesList.Clear();
        base.Shutdown();
    }

    /// <summary>The packs of the player's set: the first set below 400 spent, the second from it on.</summary>
    public static (IReadOnlyList<string> uids, bool firstSet) SetOf(bool regional, int moneySpent) =>
        regional ? (PurchasesChinaSet, false)
            : moneySpent < moneySpentThreshold ? (PurchasesFirstSet, true) : (PurchasesSecondSet, false);

    protected override void OnUpdateUI()
    {
        // The data only signals that there is something to show; CreatePack looks the records up
        // by uid in the player's table.
        if (data == null)
            return;
        foreach (var cell in _goldPackagesList)
            Control.Destroy(cell);
        _goldPackagesList.Clear();
        // Each build numbers its packs from 0, so that a list reused from the pool places its highlight as the first.
        _packCount = 0;
        // With no user the money spent counts as 0, which gives the first set unless the device is
        // regional.
        var (uids, firstSet) = SetOf(context.Device.Regional, context.Player.User?.moneySpent.Value ?? 0);
        for (var i = 0; i < uids.Count; i++)
            CreatePack(uids[i], i, firstSet);
    }

    public void CreatePack(string uid, int index, bool isFirstSet)
    {
        // A uid the table lacks makes no cell. It uses up an index but not an id: without "box" in
        // the first set, "midbox" gets index 3 and id 2.
        if (goldTemplate == null || context.Player.Data?.purchases?.GetValueOrDefault(uid) is not { } record)
            return;
        var cell = Control.Clone(goldTemplate);
        _goldPackagesList.Add(cell);
        // Indexes 0 to 3 go to the first row and 4 to 7 to the second.
        var row = index > 3 ? secondRow : firstRow;
        if (row != null)
            cell.SetParent(row);
        // Set ahead of data, because the cell's draw reads these fields together with the record.
        cell.id = _packCount;
        cell.imageIndex = index;
        cell.isFirstSet = isFirstSet;
        cell.data = record;
        _packCount++;
        cell.Name += _currentName++;
    }

    public void UpdateGoldValues()
    {
        foreach (var cell in _goldPackagesList)
            cell.UpdateUI();
    }
}

/// <summary>One currency pack: its picture, amount, VIP extra, tag and price.</summary>
public partial class StoreGoldPackageControl : StorePackageControl
{
    public LayeredTextControl? currencyAmount, currencyVipAmount, price, sandboxTag;
    public Vector3 firstFXPresetPos, secondFXPresetPos, thirdFXPresetPos;
    public RectTransform? fxParent;
    public Image? tagIcon;
    public LayeredTextControl? tagText;
    public bool isFirstSet;

    public PurchaseData? purchaseData => data as PurchaseData;

    public static bool IsGems(string? uid) => uid != null && uid.StartsWith("gems", StringComparison.Ordinal);

    /// <summary>The picture of a gem pack: its own in the first set, one step down elsewhere.</summary>
    public static string GemImageUid(string uid, bool isFirstSet)
    {
        // Tested first, since the digit rule below would read the 1 of "gems10k" and give gems0.
        if (uid.EndsWith("10k", StringComparison.Ordinal))
            return "Icon_Shop_Gem_gems4";
        // A uid with no digit after "gems" keeps its own name; the length test keeps uid[4] within
        // range.
        if (isFirstSet || uid.Length < 5 || !char.IsAsciiDigit(uid[4]))
            return "Icon_Shop_Gem_" + uid;
        // The fifth character's digit less one: "gems3" gives 3 - 1, so gems2.
        return "Icon_Shop_Gem_gems" + (uid[4] - '0' - 1);
    }

    /// <summary>
    /// Outside the first set the pictures run one step ahead, as the second set starts at "pack":
    /// index 2 is the box in the first set and the midbox in the second.
    /// </summary>
    public static string GetGoldImageUid(int index, bool isFirstSet) => (index, isFirstSet) switch
    {
        (0, true) => "Icon_Shop_Gold_pouch",
        (1, true) or (0, false) => "Icon_Shop_Gold_pack",
        (2, true) or (1, false) => "Icon_Shop_Gold_box",
        (3, true) or (2, false) => "Icon_Shop_Gold_midbox",
        (4, true) or (3, false) => "Icon_Shop_Gold_chest",
        (5, _) or (4, false) => "Icon_Shop_Gold_cache",
        _ => "Icon_Shop_Gold_pouch",
    };

    protected override void OnUpdateUI()
    {
        if (purchaseData is not { uid: { } uid } record)
            return;
        var gems = IsGems(uid);
        if (packageImage != null)
            UI.GetSpriteAsync(gems ? GemImageUid(uid, isFirstSet) : GetGoldImageUid(imageIndex, isFirstSet), UI.SpriteCategory.Icon, packageImage);
        var vip = context.Player.User?.vip.Value ?? false;
        StoreKit.Show(currencyVipAmount, vip);
        StoreKit.Set(currencyAmount, (gems ? StoreKit.GEMS_ICON : StoreKit.GOLD_ICON) + Utils.FormatNumber(gems ? record.Gems : record.Gold, ','));
        // The VIP figure includes the base amount, so the extra is the difference: 1000 gold with
        // a VIP figure of 1200 shows +200.
        StoreKit.Set(currencyVipAmount, "+" + Utils.FormatNumber(gems ? record.VipGems - record.Gems : record.VipGold - record.Gold, ','));
        if (fxParent != null)
        {
            fxParent.LocalPosition = Vector3.Zero;
            // The pack numbered 1 has no highlight; the id also sets the height at which the
            // others carry it.
            fxParent.SceneObject.SetActive(id != 1);
            fxParent.LocalPosition = id <= 4 ? firstFXPresetPos : id == 5 ? secondFXPresetPos : thirdFXPresetPos;
        }
        // Zero or less hides the ribbon and leaves its text as it was.
        var tag = isFirstSet ? record.Tag1 : record.Tag2;
        StoreKit.Show(tagIcon, tag > 0);
        if (tag == 2)
            StoreKit.Set(tagText, StoreKit.Text(context.Texts, "tag_best_value"));
        else if (tag == 1)
            StoreKit.Set(tagText, StoreKit.Text(context.Texts, "tag_most_popular"));
        StoreKit.Set(price, StorePurchases.PriceText(record));
        StoreKit.Show(sandboxTag, StorePurchases.ShowsSandboxTag);
        StoreKit.Set(sandboxTag, StoreKit.Text(context.Texts, "sandbox_tag"));
    }

    /// <summary>
    /// The base binds this to both of its buttons; the cell's template assigns only
    /// selectionButton, so a click on that one leads here.
    /// </summary>
    public override void OnSelection()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        StorePurchases.Buy(context, purchaseData);
    }
}
