/*
 * Shows one perk in the perks list and lets the player pay gold or honor into it. OnUpdateUI draws
 * the whole entry from the bound perk; after that the gold and honor observers each redraw their
 * own cost, and the perk update event redraws the progress and both button faces. A tap must pass
 * checks on funds and completion, and for honor also on role, before Invest sends the request. The
 * notice and the tooltip belong to the parent AlliancePerksControl; the entry only tells it where
 * to place them and which way they open.
 */
using System.Globalization;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;
using static Vornel.Client.Ui.Alliance.AllianceUi;

namespace Vornel.Client.Ui.Alliance;

using Vornel.Client.Alliance;
using Vornel.Client.Data;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Store;

/// <summary>One perk of the perks screen: icon, name and level, progress, and the honor and gold investments.</summary>
public partial class AllianceHonorPerkControl : SelectableObjectControl
{
    public LayeredTextControl? perkTitle, perkProgressCount, investHonorCost, investGoldCost, orText, honorFirstLayer, goldFirstLayer;
    public Image? perkImage, honorTopImg, honorBotImg, goldTopImg, goldBotImg;
    public MinValueSlider? perkSlider;
    public ButtonController? investHonorButton, investGoldButton, infoButton;
    /// <summary>
    /// Both invest buttons take their faces from these four sprites, the gold one as well.
    /// </summary>
    public Sprite? honorGreenTop, honorGreenBot, honorGrayTop, honorGrayBot;
    public Color green = Color.White, gray = Color.White;
    public RectTransform? rightNoticePos, leftNoticePos, rightTooltipRect, leftTooltipRect;

    /// <summary>
    /// Null when no perk is bound and again after Shutdown, so the handlers test it before doing
    /// anything.
    /// </summary>
    public AlliancePerkProxy? perkProxy => data as AlliancePerkProxy;

    /// <summary>
    /// The user and the alliance are read once here; the entry watches the gold and honor of those
    /// two objects until Shutdown clears the bindings.
    /// </summary>
    protected override void Initialize()
    {
        base.Initialize();
        bindings.Click(investGoldButton, OnInvestGold);
        bindings.Click(investHonorButton, OnInvestHonor);
        bindings.Click(infoButton, OnInfo);
        AllianceArt.UseCostSprites(investGoldCost);
        AllianceArt.UseCostSprites(investHonorCost);
        // The range 0 to 1 lets Progress assign a fraction to the slider without scaling it.
        if (perkSlider?.slider is { } slider)
        {
            slider.MinValue = 0;
            slider.MaxValue = 1;
        }
        if (context.Player.User is { } user)
            bindings.Observe(user.gold, OnGoldChange);
        if (context.Player.Alliance is { } alliance)
            bindings.Observe(alliance.honor, OnHonorChange);
        bindings.Listen<AlliancePerkUpdateEvent>(OnPerkEvent);
    }

    protected override void Shutdown()
    {
        bindings.Clear();
        data = null;
        base.Shutdown();
    }

    /// <summary>
    /// Without a user the gold counts as 0, so a cost above 0 is not affordable.
    /// </summary>
    private bool GoldAffordable(PerkData data) => (context.Player.User?.gold.Value ?? 0) >= data.GoldIncrement;

    private bool IsOfficer => context.Player.Alliance is { } a && a.UserStatus != Alliance.Status.Private;

    /// <summary>
    /// Testing IsOfficer first proves that the alliance exists, which is what makes the "!" after
    /// it hold.
    /// </summary>
    private bool HonorAffordable(PerkData data) => IsOfficer && context.Player.Alliance!.honor.Value >= data.HonorIncrement;

    /// <summary>Progress as "37.5/100": the percentage as a single-precision number in its short general form.</summary>
    public static string ProgressText(float fraction) =>
        string.Format(CultureInfo.InvariantCulture, "{0}/{1}", (fraction * 100f).ToString("G7", CultureInfo.InvariantCulture), 100);

    /// <summary>
    /// Requires is tested for 0 because the float division would otherwise give NaN or infinity,
    /// which would reach the text and the slider.
    /// </summary>
    private static float Fraction(AlliancePerkProxy p) => p.Requires == 0 ? 0f : p.Current / (float)p.Requires;

    protected override void OnUpdateUI()
    {
        if (perkProxy is not { } p)
            return;
        // Drawing the entry is what marks the perk as seen; it comes before the Data check, so a
        // perk without data is marked too.
        if (!p.SeenByUser)
            p.SeenByUser = true;
        SetText(orText, context.T("or"));
        Progress(Fraction(p));
        if (p.Data is not { } data)
            return;
        // Badge perks are named and pictured by their uid and show no level. Other perks use their
        // type: type "commons" at level 3 looks up "commons_name" and appends " 3".
        var badges = data.Type == "badges";
        var key = badges ? p.uid : data.Type ?? "";
        var name = context.T(string.Format(CultureInfo.InvariantCulture, "{0}_name", key));
        SetText(perkTitle, badges ? name : string.Format(CultureInfo.InvariantCulture, "{0} {1}", name, data.Level));
        if (perkImage != null)
            perkImage.Sprite = AllianceArt.PerkIcon(key);
        GoldCost(data);
        HonorCost(data);
    }

    private void Progress(float fraction)
    {
        SetText(perkProgressCount, ProgressText(fraction));
        if (perkSlider?.slider is { } slider)
            slider.Value = fraction;
    }

    /// <summary>
    /// The icon in the text and the button face rest on the same affordability test, so they are
    /// redrawn together and agree.
    /// </summary>
    private void GoldCost(PerkData data)
    {
        SetText(investGoldCost, string.Format(CultureInfo.InvariantCulture, "{0} {1}",
            GoldAffordable(data) ? "<sprite name=currency>" : "<sprite name=currency_desaturate> ", data.GoldIncrement));
        UpdateGoldButton();
    }

    private void HonorCost(PerkData data)
    {
        // A member with Private status gets the gray icon however much honor the alliance holds,
        // because HonorAffordable includes the role.
        SetText(investHonorCost, string.Format(CultureInfo.InvariantCulture, "{0} {1}",
            HonorAffordable(data) ? "<sprite name=honor>" : "<sprite name=GrayHonor> ", data.HonorIncrement));
        UpdateHonorButton();
    }

    /// <summary>
    /// Changes looks only: "enabled" picks sprites and the text color, and parts that are null are
    /// skipped.
    /// </summary>
    private void Face(Image? top, Image? bottom, LayeredTextControl? first, bool enabled)
    {
        if (top != null)
            top.Sprite = enabled ? honorGreenTop : honorGrayTop;
        if (bottom != null)
            bottom.Sprite = enabled ? honorGreenBot : honorGrayBot;
        if (first != null)
            first.topColor = enabled ? green : gray;
    }

    /// <summary>Both faces stay tappable: a gray one explains itself when tapped.</summary>
    public void UpdateGoldButton()
    {
        if (perkProxy?.Data is { } data)
            Face(goldTopImg, goldBotImg, goldFirstLayer, GoldAffordable(data));
    }

    public void UpdateHonorButton()
    {
        if (perkProxy?.Data is { } data)
            Face(honorTopImg, honorBotImg, honorFirstLayer, HonorAffordable(data));
    }

    /// <summary>
    /// Funds are checked before completion, so a player short of gold gets the gold popup even on a
    /// finished perk.
    /// </summary>
    public void OnInvestGold()
    {
        if (perkProxy is not { Data: { } data } p)
            return;
        if (!GoldAffordable(data))
        {
            context.Open<AddGoldPopupControl>(WindowsManager.MenuLayer.Popup, true, false, usePool: true)
                ?.SetData(GoldAddedPopupControl.Mode.Gold);
            return;
        }
        // A finished perk sends nothing. Requires 0 with Current 0 also counts as finished here.
        if (p.Current >= p.Requires)
            return;
        Invest(p, true);
    }

    public void OnInvestHonor()
    {
        if (perkProxy is not { Data: { } data } p)
            return;
        // The role check has to stay first: it also rules out a missing alliance, which the honor
        // comparison below relies on.
        if (!IsOfficer)
        {
            var first = FirstColumn;
            GetComponentInParent<AlliancePerksControl>()?.ShowHonorNotice(first ? rightNoticePos : leftNoticePos, first);
            return;
        }
        if (context.Player.Alliance!.honor.Value < data.HonorIncrement)
        {
            context.Screens.PushMessage(context.T("perk_enough_honor"), false);
            return;
        }
        if (p.Current >= p.Requires)
            return;
        Invest(p, false);
    }

    // The model moves only with the server's perk update; until then the entry shows one point ahead.
    private void Invest(AlliancePerkProxy p, bool gold)
    {
        context.Requests.Send(new AllianceContributePerk(gold, p.uid));
        // Computed from the unchanged model, so repeated taps before the update do not add up.
        // With Current 30 and Requires 80 the entry goes from "37.5/100" to "38.5/100" and stays
        // there.
        Progress(Fraction(p) + 0.01f);
    }

    public void OnInfo()
    {
        if (perkProxy is not { } p)
            return;
        var first = FirstColumn;
        GetComponentInParent<AlliancePerksControl>()?.ShowPerkTooltip(p, first ? rightTooltipRect : leftTooltipRect, first);
    }

    /// <summary>The list lays its first column at x 0; anchors and tooltips open towards the other column.</summary>
    private bool FirstColumn => rectTransform.AnchoredPosition.X == 0;

    /// <summary>
    /// The event reaches every listening entry, so the uid picks out the one concerned. Progress is
    /// then read from the model again, which replaces the point that Invest showed ahead.
    /// </summary>
    private void OnPerkEvent(AlliancePerkUpdateEvent e)
    {
        if (perkProxy is not { } p || e.perk != p.uid)
            return;
        Progress(Fraction(p));
        UpdateGoldButton();
        UpdateHonorButton();
    }

    private void OnGoldChange()
    {
        if (perkProxy?.Data is { } data)
            GoldCost(data);
    }

    private void OnHonorChange()
    {
        if (perkProxy?.Data is { } data)
            HonorCost(data);
    }
}
