/*
 * Explains what perks are worth, for one perk in a tooltip and for the whole alliance in a popup.
 * The tooltip takes a Data object with the perk and a direction, and Values turns the alliance's
 * present figure and the perk's increment into a now and next pair, while badge perks show emblems
 * instead. The popup takes no data: it reads the player's alliance directly and fills itself again
 * whenever an honor or perk event arrives. Percent bonuses are stored as fractions, so both views
 * multiply them by 100 before writing them.
 */
using System.Globalization;
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;
using static Vornel.Client.Ui.Alliance.AllianceUi;

namespace Vornel.Client.Ui.Alliance;

using Vornel.Client.Alliance;
using Vornel.Client.Data;
using Vornel.Client.Ui.Framework;

/// <summary>One perk's name and description with the alliance's value of its bonus now and after it, or its emblems.</summary>
public partial class AlliancePerkTooltipControl : ObjectControl
{
    /// <summary>
    /// What the opener hands over as the control's data; OnUpdateUI draws nothing for data of
    /// another type.
    /// </summary>
    public sealed class Data
    {
        public AlliancePerkProxy? perkProxy;
        public bool pointingLeft = true;
    }

    public LayeredTextControl? perkName, perkDesc, currentValueTitle, currentValue, nextValueTitle, nextValue;
    public Image? background;
    public RectTransform? content;
    public Image[] badgeImgs = Array.Empty<Image>();

    /// <summary>
    /// Pivots are fractions of the content's size: this one lies near the lower left corner, the
    /// next near the lower right, each on the side from which the tooltip opens.
    /// </summary>
    private readonly Vector2 _pointingLeftPivot = new(0.095f, 0.033f);
    private readonly Vector2 _pointingRightPivot = new(0.992f, 0.027f);

    public AlliancePerkProxy? perkProxy => (data as Data)?.perkProxy;

    /// <summary>
    /// Falls back to true, the same default as in Data, when no data is bound.
    /// </summary>
    public bool pointingLeft => (data as Data)?.pointingLeft ?? true;

    // The tooltip lives until the next press anywhere.
    protected override void Update()
    {
        base.Update();
        if (Input.GetMouseButton(0))
            OnClose();
    }

    public void OnClose() => Destroy(this);

    protected override void OnUpdateUI()
    {
        if (data is not Data d)
            return;
        var left = d.pointingLeft;
        // A scale of -1 mirrors the callout picture so that its pointer changes sides. The texts
        // are children of the content, not of the background, so they stay readable.
        if (background != null)
            background.SceneObject.Transform.LocalScale = new Vector3(left ? -1 : 1, 1, 1);
        if (content != null)
            content.Pivot = left ? _pointingLeftPivot : _pointingRightPivot;
        // The pivot is the bottom corner on the pointing side, so the tooltip extends right from
        // its anchor when pointing left, and left otherwise.
        rectTransform.Pivot = left ? Vector2.Zero : new Vector2(1, 0);
        SetText(currentValueTitle, context.T("perk_current_level"));
        SetText(nextValueTitle, context.T("perk_next_level"));
        // Emblems are hidden first, so a redraw with another perk or a shorter list leaves none
        // from the previous one.
        foreach (var image in badgeImgs)
            Active(image, false);
        // Without perk data the direction and the two value titles are already set, while name,
        // description and values keep their earlier text.
        if (d.perkProxy?.Data is not { } perk)
            return;
        var badges = perk.Type == "badges";
        var key = badges ? d.perkProxy.uid : perk.Type ?? "";
        var name = context.T(string.Format(CultureInfo.InvariantCulture, "{0}_name", key));
        SetText(perkName, badges ? name : string.Format(CultureInfo.InvariantCulture, "{0} {1}", name, perk.Level));
        SetText(perkDesc, context.T(string.Format(CultureInfo.InvariantCulture, "{0}_desc", key)));
        if (badges)
        {
            var ids = BadgeIds(perk);
            // The template holds a fixed number of emblem images; ids past them are not shown.
            for (var i = 0; i < ids.Count && i < badgeImgs.Length; i++)
            {
                badgeImgs[i].Sprite = AllianceArt.EmblemIcon(ids[i]);
                Active(badgeImgs[i], true);
            }
            // A badge perk has no now and next figures, and its emblems take up the same area, so
            // the titles set above are blanked along with the values.
            SetText(currentValueTitle, "");
            SetText(nextValueTitle, "");
            SetText(currentValue, "");
            SetText(nextValue, "");
            return;
        }
        var (now, next) = Values(perk, context.Player.Alliance);
        SetText(currentValue, now);
        SetText(nextValue, next);
    }

    /// <summary>The perk's own entry of its data: what one level adds; 0 when absent or not a number.</summary>
    public static double Increment(PerkData perk)
    {
        // The type doubles as the key of the increment: type "commons" with an entry "commons" of
        // 2 gives 2. Text is not parsed here, so "2" as a string counts as 0.
        var value = perk.Type is { } type ? perk.Data?.GetValueOrDefault(type) : null;
        return value switch
        {
            long l => l,
            int i => i,
            double x => x,
            float f => f,
            decimal m => (double)m,
            _ => 0,
        };
    }

    /// <summary>The emblem ids a badge perk unlocks, in order; entries that are not whole numbers are skipped.</summary>
    public static List<int> BadgeIds(PerkData perk)
    {
        var ids = new List<int>();
        // Null data, a missing entry or a value of another shape gives an empty list. The sequence
        // must hold references: a List<int> would not match, since variance leaves out value
        // types.
        if (perk.Data?.GetValueOrDefault("badges") is IEnumerable<object?> list)
            foreach (var id in list)
                switch (id)
                {
                    // The range test keeps the cast from wrapping; 4294967297 would otherwise turn
                    // into id 1.
                    case long l when l is >= int.MinValue and <= int.MaxValue:
                        ids.Add((int)l);
                        break;
                    case int i:
                        ids.Add(i);
                        break;
                    // 3.0 passes and 3.5 does not. NaN fails the equality, and the infinities fail
                    // the bound.
                    case double x when x == Math.Floor(x) && Math.Abs(x) < int.MaxValue:
                        ids.Add((int)x);
                        break;
                    // Text that is not a whole number, or does not fit an int, fails the parse and
                    // is skipped.
                    case string s when int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n):
                        ids.Add(n);
                        break;
                }
        return ids;
    }

    /// <summary>The alliance's value of the bonus the perk raises, now and after the perk, as the tooltip writes them.</summary>
    public static (string current, string next) Values(PerkData perk, Alliance? alliance)
    {
        // The increment is in the units of the stored value: a fraction for the two percent types,
        // a count for the others.
        var inc = Increment(perk);
        switch (perk.Type)
        {
            case "reqCd":
            {
                // The cooldown cut is a fraction and may keep decimals. A present 0.1 with an
                // increment of 0.05 gives "-10%" and "-15%".
                var now = (alliance?.requestCooldown.Value ?? 0f) * 100f;
                var after = now + (float)(inc * 100);
                return (Percent("-{0}%", now), Percent("-{0}%", after));
            }
            case "sbBonus":
            {
                // The strong box bonus is shown in whole percent, and the cast drops any decimals
                // before the increment is added. A present 0.25 with an increment of 0.05 gives
                // "+25%" and "+30%".
                var now = (int)((alliance?.strongBoxBonus.Value ?? 0f) * 100f);
                var after = now + inc * 100;
                return (Whole("+{0}%", now), Whole("+{0}%", Math.Round(after, MidpointRounding.ToEven)));
            }
            default:
            {
                // Counts are added as whole numbers, so a fractional increment loses its decimals.
                // Without an alliance the present value is 0 and the next is the increment alone.
                var now = alliance == null ? 0 : Current(perk.Type, alliance);
                var after = now + (long)inc;
                return (now.ToString(CultureInfo.InvariantCulture), after.ToString(CultureInfo.InvariantCulture));
            }
        }
    }

    /// <summary>
    /// Seven significant digits hide the noise of float arithmetic: 0.15f times 100 lands just
    /// above 15 and is still written as 15.
    /// </summary>
    private static string Percent(string format, float value) =>
        string.Format(CultureInfo.InvariantCulture, format, value.ToString("G7", CultureInfo.InvariantCulture));

    /// <summary>
    /// Halves go to the even neighbor: 12.5 is written as 12 and 13.5 as 14.
    /// </summary>
    private static string Whole(string format, double value) => string.Format(CultureInfo.InvariantCulture, format, (long)Math.Round(value, MidpointRounding.ToEven));

    /// <summary>
    /// Maps a perk type to the whole-number alliance value it raises. The types "reqCd" and
    /// "sbBonus" are handled in Values before this is reached, because they are fractions. A new
    /// counted type needs an arm here; otherwise its present value reads 0. For "maxOff", 3 places
    /// show as 2, and 0 stays 0 instead of going negative.
    /// </summary>
    private static long Current(string? type, Alliance a) => type switch
    {
        "maxHonor" => a.maxHonor.Value,
        "commons" => a.maxTradeCommons.Value,
        "rares" => a.maxTradeRares.Value,
        "epics" => a.maxTradeEpics.Value,
        "comGold" => a.tradeCommonsGold.Value,
        "rarGold" => a.tradeRaresGold.Value,
        "epcGold" => a.tradeEpicsGold.Value,
        // The captain holds one of the officer places.
        "maxOff" => a.maxOfficers.Value >= 1 ? a.maxOfficers.Value - 1 : 0,
        "winGold" => a.winGold.Value,
        "freeGold" => a.freePackGold.Value,
        "fpStack" => a.freePackStack.Value,
        "sbStack" => a.strongBoxStack.Value,
        "maxMbr" => a.maxMembers.Value,
        "winHonor" => a.winHonor.Value,
        "winHonorSolo" => a.winHonorSolo.Value,
        _ => 0,
    };
}

/// <summary>The alliance's value of every bonus its perks raise.</summary>
public partial class AlliancePerksDetailsControl : Control
{
    public ClickCatcher? honorClickCatcher;
    public ButtonController? closeHonorButton;
    public LayeredTextControl? honorTitle;
    public LayeredTextControl? maxHonorTitle, maxHonorValue, honorBonusTitle, honorBonusValue, vicGoldBonusTitle, vicGoldBonusValue;
    public LayeredTextControl? goldBonusDonationTitle, goldBonusCommonValue, goldBonusRareValue, goldBonusEpicValue;
    public LayeredTextControl? maxRequestTitle, maxCommonRequestValue, maxRareRequestValue, maxEpicRequestValue;
    public LayeredTextControl? reqCooldownTitle, reqCooldownValue, maxMemTitle, maxMemValue, maxOffTitle, maxOffValue;
    public LayeredTextControl? freeGoldTitle, freeGoldValue, freeStackTitle, freeStackValue, sbBonusTitle, sbBonusValue, sbStackTitle, sbStackValue;

    protected override void Initialize()
    {
        base.Initialize();
        // Either event refills the whole popup, while the observer below rewrites the honor
        // maximum alone.
        bindings.Listen<AllianceHonorEvent>(_ => UpdateUI());
        bindings.Listen<AlliancePerkUpdateEvent>(_ => UpdateUI());
        if (context.Player.Alliance is { } alliance)
            bindings.Observe(alliance.maxHonor, OnMaxHonorChange);
        // The click handler is given together with its removal, so that clearing the bindings in
        // Shutdown can detach it.
        if (honorClickCatcher != null)
            bindings.Add(() => honorClickCatcher.OnClick += OnClose, () => honorClickCatcher.OnClick -= OnClose);
        bindings.Click(closeHonorButton, OnClose);
        SetText(honorTitle, context.T("your_honor_perks"));
        UpdateUI();
    }

    protected override void Shutdown()
    {
        bindings.Clear();
        base.Shutdown();
    }

    public void UpdateUI()
    {
        var a = context.Player.Alliance;
        SetText(maxHonorTitle, context.T("perk_max_honor"));
        SetText(honorBonusTitle, context.T("perk_honor_bonus"));
        SetText(vicGoldBonusTitle, context.T("perk_gold_bonus"));
        SetText(goldBonusDonationTitle, context.T("perk_gold_bonus_donation"));
        SetText(maxRequestTitle, context.T("perk_max_request"));
        SetText(reqCooldownTitle, context.T("perk_request_cooldown"));
        SetText(maxMemTitle, context.T("perk_max_members"));
        SetText(maxOffTitle, context.T("perk_max_officers"));
        SetText(freeGoldTitle, context.T("perk_free_gold"));
        SetText(freeStackTitle, context.T("perk_free_packs"));
        SetText(sbBonusTitle, context.T("perk_sb_bonus"));
        SetText(sbStackTitle, context.T("perk_sb_stack"));
        // The titles are written before this check, so they appear even without an alliance; the
        // values are then left as they are.
        if (a == null)
            return;
        OnMaxHonorChange();
        // The solo figure belongs to the 1v1 mode and the other to 2v2; each mode name is yellow
        // and followed by its own number.
        SetText(honorBonusValue, string.Format(CultureInfo.InvariantCulture, "<color=yellow>{0}</color>: {1}    <color=yellow>{2}</color>: {3}",
            context.T("mode_M1v1"), Number(a.winHonorSolo.Value), context.T("mode_M2v2"), Number(a.winHonor.Value)));
        SetText(vicGoldBonusValue, a.winGold.ToString());
        SetText(goldBonusCommonValue, Plus(a.tradeCommonsGold.Value));
        SetText(goldBonusRareValue, Plus(a.tradeRaresGold.Value));
        SetText(goldBonusEpicValue, Plus(a.tradeEpicsGold.Value));
        SetText(maxCommonRequestValue, a.maxTradeCommons.ToString());
        SetText(maxRareRequestValue, a.maxTradeRares.ToString());
        SetText(maxEpicRequestValue, a.maxTradeEpics.ToString());
        // A cut of 0.15 is written as "-15%", and a dash stands for no cut at all.
        SetText(reqCooldownValue, a.requestCooldown.Value > 0
            ? string.Format(CultureInfo.InvariantCulture, "-{0}%", (a.requestCooldown.Value * 100f).ToString("G7", CultureInfo.InvariantCulture)) : "-");
        SetText(maxMemValue, a.maxMembers.ToString());
        // One place is taken off for the captain, as in the tooltip's "maxOff" case: 4 places are
        // written as 3.
        SetText(maxOffValue, Number(a.maxOfficers.Value - 1));
        SetText(freeGoldValue, Plus(a.freePackGold.Value));
        SetText(freeStackValue, Plus(a.freePackStack.Value));
        SetText(sbBonusValue, a.strongBoxBonus.Value > 0
            ? string.Format(CultureInfo.InvariantCulture, "+{0}%", (a.strongBoxBonus.Value * 100f).ToString("G7", CultureInfo.InvariantCulture)) : "-");
        SetText(sbStackValue, Plus(a.strongBoxStack.Value));
    }

    /// <summary>
    /// Bonuses below 1 become a dash, so 0 gives "-" and 5 gives "+5".
    /// </summary>
    private static string Plus(int value) => value < 1 ? "-" : "+" + value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Serves both as the observer of the maximum and as a step of UpdateUI, so it looks up the
    /// alliance itself.
    /// </summary>
    private void OnMaxHonorChange()
    {
        if (context.Player.Alliance is { } a)
            SetText(maxHonorValue, a.maxHonor.ToString());
    }

    /// <summary>
    /// Reached from the close button and from the click area behind the panel alike.
    /// </summary>
    public void OnClose()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        context.Screens.RemoveWindow(WindowsManager.MenuLayer.Popup, null);
    }
}
