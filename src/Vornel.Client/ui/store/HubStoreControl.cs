/*
 * Tracks which store section is wanted and keeps the view in step with it. A request arrives
 * through the focus event or ChangeSection and ends in OnFocus, which writes CurrentSection to the
 * session's memory and switches the VIP banners, but builds nothing. The machine's states poll
 * that value: SectionState leaves once it no longer matches its own section, and
 * TransitionToSection then reads it again to choose what to build. Requests made during a closing
 * therefore collapse into the latest one. Initialize starts the machine and Shutdown closes it.
 */
using System.Globalization;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Store;

using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The Store tab: one of its four sections at a time in its content area, swapped by a small machine that lets the
/// section shown play its closing before the next one is built; the store-wide constants the screens share.
/// </summary>
public partial class HubStoreControl : ObjectControl
{
    /// <summary>
    /// TransitionToSection.Next accepts values by range, from Features to Currencies. A new section
    /// outside 0 to 3 stops the machine until that range is widened, and it also needs a template
    /// in CloneSection.
    /// </summary>
    public enum Section
    {
        Features = 0,
        Packs = 1,
        Tibbles = 2,
        Currencies = 3,
    }

    public RectTransform? content;
    /// <summary>
    /// Each section is cloned from its template when the machine builds it. An unset template
    /// yields a null control, which the states tolerate.
    /// </summary>
    public HubStoreFeaturesControl? featuresTemplate;
    public HubStorePacksControl? packsTemplate;
    public HubStoreTibblesControl? tibblesTemplate;
    public HubStoreCurrenciesControl? currenciesTemplate;

    /// <summary>The banners of the VIP bonus (a VIP on the currency packs) and of its previews (others).</summary>
    public SceneObject? vipGoldAnimator, vipGoldPreviewAnimator, vipTibblePreviewAnimator;
    public LayeredTextControl? goldBonusText, vipGoldPreviewText, vipTibblePreviewText;

    /// <summary>
    /// Null before Initialize and after Shutdown. The states find their way back to this store
    /// through the machine's Owner.
    /// </summary>
    private SwapMachine<Section>? _sectionMachine;

    /// <summary>The section shown or asked for last, in the session's memory.</summary>
    public Section CurrentSection
    {
        get => context.Session.Memory.Store.Section;
        // A bare write changes the section without refreshing the banners, so requests go through
        // OnFocus.
        private set => context.Session.Memory.Store.Section = value;
    }

    public static readonly IReadOnlyList<string> DisplayedPacks = new[] { "captain", "general", "megasafe", "topsecret", "ultimate" };
    /// <summary>
    /// Differs from the list above in two uids: on a regional device "general_ch" counts as
    /// displayed and "general" does not. IsPackDisplayed compares exactly, case included.
    /// </summary>
    public static readonly IReadOnlyList<string> DisplayedPacksChina = new[] { "captain", "general_ch", "megasafe_ch", "topsecret", "ultimate" };

    /// <summary>
    /// StoreArt.Draw parses these names: it cuts "img_Shop_Pack_" and lower-cases the rest, so
    /// "img_Shop_Pack_Rare" takes the colours of box "rare". Renaming one can change its picture.
    /// </summary>
    public const string rareImgName = "img_Shop_Pack_Rare", epicImgName = "img_Shop_Pack_Epic", legendaryImgName = "img_Shop_Pack_Legendary";
    public const string vipImgName = "img_Featured_VIP";
    public const string supplyImgName = "img_Shop_Supply_Button";
    /// <summary>
    /// StoreArt.Draw takes the faction from the ending, so "img_global_Shop_PackRed" is drawn as a
    /// crate in the "red" colours.
    /// </summary>
    public const string starterRedImgName = "img_global_Shop_PackRed", starterBlueImgName = "img_global_Shop_PackBlue",
        starterBlackImgName = "img_global_Shop_PackBlack";
    public const string emotesRedImgName = "img_Shop_Emotes_Red_Button", emotesBlueImgName = "img_Shop_Emotes_Blue_Button",
        emotesBlackImgName = "img_Shop_Emotes_Black_Button";
    public const string VIP_FEATURE_UID = "vip5", VIP_PURCHASE_UID = "vip5";
    public const string SUPPLY_FEATURE_UID = "gems_supply";
    public const string STARTER_RED_FEATURE_UID = "starterkit_rd", STARTER_BLUE_FEATURE_UID = "starterkit_bl", STARTER_BLACK_FEATURE_UID = "starterkit_bk";
    public const string EMOTES_BLUE_FEATURE_UID = "emojis_bl", EMOTES_RED_FEATURE_UID = "emojis_rd", EMOTES_BLACK_FEATURE_UID = "emojis_bk";
    public const string CAMPAIGN02_BLUE_FEATURE_UID = "bl_campaign002", CAMPAIGN02_RED_FEATURE_UID = "rd_campaign002", CAMPAIGN02_BLACK_FEATURE_UID = "bk_campaign002";
    public const string CAMPAIGN03_BLUE_FEATURE_UID = "bl_campaign003", CAMPAIGN03_RED_FEATURE_UID = "rd_campaign003", CAMPAIGN03_BLACK_FEATURE_UID = "bk_campaign003";
    public const string FACPACK_BLUE_FEATURE_UID = "factpack_bl", FACPACK_RED_FEATURE_UID = "factpack_rd", FACPACK_BLACK_FEATURE_UID = "factpack_bk";
    public const string PACK_RARE_FEATURE_UID = "rare", PACK_EPIC_FEATURE_UID = "epic", PACK_LEGENDARY_FEATURE_UID = "legendary";
    public const string PACK_BRONZE_BL_A = "bronze_a_bl", PACK_BRONZE_BL_B = "bronze_b_bl", PACK_BRONZE_RD_A = "bronze_a_rd",
        PACK_BRONZE_RD_B = "bronze_b_rd", PACK_BRONZE_BK_A = "bronze_a_bk", PACK_BRONZE_BK_B = "bronze_b_bk";
    public const string STARTER_COMBO = "starter_combo1";

    /// <summary>The section machine, for tests: the section on show, if any.</summary>
    public SwapMachine<Section>? sectionMachine => _sectionMachine;

    protected override void Initialize()
    {
        base.Initialize();
        bindings.On(static e => ref e.onFocusStoreSection, OnFocus);
        if (context.Player.User is { } user)
            bindings.Observe(user.vip, OnVipChanged);
        // Overwrites whatever section the session remembered, so the tab opens on Features unless
        // another is asked for before the first build.
        CurrentSection = Section.Features;
        _sectionMachine = new SwapMachine<Section>(content, this);
        // Null means no section is leaving, which lets the first section take the same route as
        // later swaps.
        _sectionMachine.Start(new TransitionToSection(null), false);
        StoreKit.Show(vipGoldAnimator, false);
        StoreKit.Show(vipGoldPreviewAnimator, false);
        StoreKit.Show(vipTibblePreviewAnimator, false);
        StoreKit.Set(goldBonusText, StoreKit.Text(context.Texts, "shop_vip_bonus_gems"));
        StoreKit.Set(vipGoldPreviewText, StoreKit.Text(context.Texts, "vip_preview_gold_gems"));
        // The count reads 0 when the player's data or constants are missing.
        StoreKit.Set(vipTibblePreviewText, StoreKit.Format(context.Texts, "vip_tibble_preview_banner",
            Utils.FormatNumber(context.Player.Data?.constants?.ShopFreeResets ?? 0, ',')));
    }

    protected override void Shutdown()
    {
        _sectionMachine?.Close();
        // Clearing the field makes a repeated call skip Close and sectionMachine report null.
        _sectionMachine = null;
        StoreKit.Show(vipGoldAnimator, false);
        StoreKit.Show(vipGoldPreviewAnimator, false);
        StoreKit.Show(vipTibblePreviewAnimator, false);
        base.Shutdown();
    }

    protected override void OnUpdateUI()
    {
    }

    public void ChangeSection(Section section) => OnFocus(section);

    /// <summary>Asks for a section; the machine builds it at its next step.</summary>
    public void OnFocus(Section section)
    {
        // Leaving the currencies drops the box offered again after gems.
        if (CurrentSection == Section.Currencies)
            context.Due.TakeBoxAgain();
        // Must follow the check above, which needs the section being left, and precede the banner
        // lines, which read the new one. The section on show notices the change at its next
        // Update.
        CurrentSection = section;
        // Without a user the player counts as not VIP. On Currencies a VIP sees the gold banner
        // and others its preview; on Tibbles only a non-VIP sees a banner.
        var vip = context.Player.User?.vip.Value ?? false;
        StoreKit.Show(vipGoldPreviewAnimator, !vip && CurrentSection == Section.Currencies);
        StoreKit.Show(vipGoldAnimator, vip && CurrentSection == Section.Currencies);
        StoreKit.Show(vipTibblePreviewAnimator, !vip && CurrentSection == Section.Tibbles);
    }

    /// <summary>
    /// Covers a VIP change while the section stays the same: on Currencies the preview gives way to
    /// the gold banner without waiting for another OnFocus.
    /// </summary>
    private void OnVipChanged()
    {
        var vip = context.Player.User?.vip.Value ?? false;
        StoreKit.Show(vipGoldPreviewAnimator, !vip && CurrentSection == Section.Currencies);
        StoreKit.Show(vipGoldAnimator, vip && CurrentSection == Section.Currencies);
    }

    /// <summary>Whether the box is sold in the Packs section of this edition.</summary>
    public static bool IsPackDisplayed(ScreenContext context, string? uid) =>
        uid != null && (context.Device.Regional ? DisplayedPacksChina : DisplayedPacks).Contains(uid);

    /// <summary>The sprite name of a box's picture; empty for an unknown uid.</summary>
    public static string GetBoxImagePathFromUid(string? uid) => uid switch
    {
        "captain" or "general" or "megasafe" or "soldier" or "topsecret" or "ultimate" => "img_Shop_Pack_" + uid,
        "legendary" => legendaryImgName,
        "epic" => epicImgName,
        "rare" => rareImgName,
        "factpack_bl" => starterBlueImgName,
        "factpack_bk" => starterBlackImgName,
        "factpack_rd" => starterRedImgName,
        _ => "",
    };

    private ObjectControl? CloneSection(Section section) => section switch
    {
        Section.Features => Clone(featuresTemplate),
        Section.Packs => Clone(packsTemplate),
        Section.Tibbles => Clone(tibblesTemplate),
        Section.Currencies => Clone(currenciesTemplate),
        _ => null,
    };

    private static ObjectControl? Clone<T>(T? template) where T : ObjectControl => template == null ? null : Control.Clone(template, usePool: true);

    /// <summary>One section on show; a change of the section asked for closes it.</summary>
    public sealed class SectionState(Section section) : SwapMachine<Section>.Shown
    {
        public override Section Key => section;

        /// <summary>
        /// Gives null when the owner is not a store or the template is unset, so later uses of
        /// control check its type or null first.
        /// </summary>
        public override ObjectControl? Clone() => (Swap.Owner as HubStoreControl)?.CloneSection(section);

        public override void TransitionIn()
        {
            base.TransitionIn();
            switch (section)
            {
                case Section.Features:
                    // The featured panel receives its store here, once the clone exists; the step
                    // is skipped if the control or its panel is missing.
                    if (control is HubStoreFeaturesControl { featuredObjects: { } panel })
                        panel.HubStoreControl = Swap.Owner as HubStoreControl;
                    Utils.PostEvent("GameStoreVisit", "featured");
                    break;
                case Section.Packs: Utils.PostEvent("GameStoreVisit", "packs"); break;
                case Section.Currencies: Utils.PostEvent("GameStoreVisit", "gold"); break;
                case Section.Tibbles:
                    var shop = control?.context.Player.User?.shop;
                    // Joins the units and upgrades with ";". Without a user or shop both parts
                    // format as empty, leaving just ";".
                    Utils.PostEvent("GameStoreVisit", "units",
                        string.Format(CultureInfo.InvariantCulture, "{0};{1}", shop?.UnitsToString(), shop?.UpgradesToString()));
                    (control as HubStoreTibblesControl)?.SetTimerAnimator(true);
                    break;
            }
        }

        public override void TransitionOut()
        {
            // Undoes the SetTimerAnimator(true) of TransitionIn, before the base class takes the
            // section out.
            if (section == Section.Tibbles)
                (control as HubStoreTibblesControl)?.SetTimerAnimator(false);
            base.TransitionOut();
        }

        /// <summary>
        /// Compares by polling, so OnFocus need not know the machine. If the owner is not a store,
        /// null equals no section: the state leaves and Next then stops. The control is passed on
        /// so that its closing can play.
        /// </summary>
        public override Result Update() => (Swap.Owner as HubStoreControl)?.CurrentSection == section
            ? Result.Continue
            : Result.TransitionTo(new TransitionToSection(control));
    }

    /// <summary>The pause between two sections (and before the first): the one left plays its closing.</summary>
    public sealed class TransitionToSection(Control? leaving) : SwapMachine<Section>.Closing(leaving)
    {
        /// <summary>
        /// Starts false in each new transition, so later swaps also hold for one Update, not just
        /// the opening one.
        /// </summary>
        private bool _skipUpdate;

        public override Result Update()
        {
            // The first step waits, so that a section asked for right after the tab opened is the first one built.
            if (!_skipUpdate)
            {
                _skipUpdate = true;
                return Result.Continue;
            }
            return base.Update();
        }

        /// <summary>
        /// Reads CurrentSection as the closing ends, not as it began. If Packs is left for Tibbles
        /// and Currencies is asked for meanwhile, Currencies is built and Tibbles never is.
        /// Returning to Packs during its closing builds a new Packs state. A value outside the
        /// enum's range, or an owner that is not a store, stops the machine.
        /// </summary>
        protected override Result Next() => (machine as SwapMachine<Section>)?.Owner is HubStoreControl { CurrentSection: >= Section.Features and <= Section.Currencies } store
            ? Result.TransitionTo(new SectionState(store.CurrentSection))
            : Result.Stop;
    }
}
