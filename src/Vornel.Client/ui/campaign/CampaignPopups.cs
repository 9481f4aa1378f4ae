/*
 * Runs the two popups of the campaign screens, which share the popup layer and close by removing
 * the window on it. The new-campaign popup is driven by its data: OnUpdateUI fills it from a
 * CampaignData, and selecting passes that campaign to the session's listeners. The lives popup
 * takes no data; it reads the player and the game constants from the context and either sends a
 * refill request or leads on to buying gems. In both, Initialize subscribes the handlers and
 * Shutdown removes them, so a change to one needs its counterpart in the other.
 */
using Vornel.Engine.Animation;
using Vornel.Engine.UI;

namespace Vornel.Client.Ui.Campaign;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Store;

/// <summary>Announces a campaign that has become playable, and offers to show it on the campaign map.</summary>
public partial class MissionsNewCampaignControl : ObjectControl
{
    public LayeredTextControl? title;
    public LayeredTextControl? campaignName;
    public Image? mapImage;
    public TweenerButtonController? closeButton;
    public TweenerButtonController? selectCampaignButton;

    /// <summary>
    /// Kept so that Shutdown lowers the counter on the same overlay that Initialize raised, even if
    /// the context holds another by then.
    /// </summary>
    private HubOverlayControl? _overlay;
    private readonly Action _onClose, _onSelect;

    public MissionsNewCampaignControl()
    {
        _onClose = OnClose;
        _onSelect = OnSelectCampaign;
    }

    /// <summary>
    /// Null when data is unset or of another type; OnUpdateUI then leaves the popup as it is.
    /// </summary>
    public CampaignData? campaign => data as CampaignData;

    protected override void Initialize()
    {
        base.Initialize();
        if (closeButton != null)
            closeButton.onClick += _onClose;
        if (selectCampaignButton != null)
            selectCampaignButton.onClick += _onSelect;
        _overlay = context.Screens.HubOverlay;
        // Hide is a count, not a flag: each popup adds one and takes one back, so with two
        // holders, closing one leaves it at 1 and not at 0.
        if (_overlay != null)
            _overlay.Hide += 1;
    }

    protected override void Shutdown()
    {
        if (closeButton != null)
            closeButton.onClick -= _onClose;
        if (selectCampaignButton != null)
            selectCampaignButton.onClick -= _onSelect;
        if (_overlay is { IsDestroyed: false })
            _overlay.Hide -= 1;
        _overlay = null;
        base.Shutdown();
    }

    protected override void OnUpdateUI()
    {
        if (campaign is not { } c)
            return;
        var texts = context.Texts;
        if (title != null)
            title.text = texts.Text("new_act_unlocked");
        if (campaignName != null)
            campaignName.text = texts.Text(c.Uid + "_subtitle");
        // The picture comes from the map of the campaign's first mission. A campaign without
        // missions, or a mission missing from the loaded data, leaves the image untouched.
        if (mapImage != null && c.MissionsUids.Count > 0 && c.MissionsUids[0] is { } first
            && context.Player.Data?.missions?.GetValueOrDefault(first) is { } mission)
            UI.GetSpriteAsync("img_global_map_" + mission.Map, UI.SpriteCategory.Image, mapImage);
        if (closeButton?.layeredText != null)
            closeButton.layeredText.text = texts.Text("close");
        // The "to_act" text needs a {0} placeholder, which takes the campaign's index as a Roman
        // numeral.
        if (selectCampaignButton?.layeredText != null)
            selectCampaignButton.layeredText.text = string.Format(texts.Text("to_act"), Utils.ToRomanNumeral(c.Index));
    }

    /// <summary>An open campaign map switches to the campaign; then the popup goes.</summary>
    public void OnSelectCampaign()
    {
        if (campaign is { } c && context.Session.Events?.onSelectCampaign is { } listeners)
            listeners(c);
        UI.PlayUISound(static s => s.menuUIClickSelection);
        context.Screens.RemoveWindow(WindowsManager.MenuLayer.Popup);
    }

    public void OnClose()
    {
        UI.PlayUISound(static s => s.menuUIClickReturn);
        context.Screens.RemoveWindow(WindowsManager.MenuLayer.Popup);
    }
}

/// <summary>Offers to refill the mission lives for gems when none are left.</summary>
public partial class MissionsAddLivesPopupControl : Control
{
    public const string SHOW = "AddGoldPopup";

    public Image? mainImage;
    public LayeredTextControl? title;
    public LayeredTextControl? message;
    public ButtonController? closeButton;
    public TweenerButtonController? gemsButton;
    public LayeredTextControl? gemsButtonText;
    public StateAnimator? animator;

    /// <summary>
    /// The user whose VIP state picks the image; null before Initialize and after Shutdown, which
    /// ChooseImage treats as not VIP.
    /// </summary>
    private User? _user;
    private readonly Action _onGems, _onClose;
    private readonly Action<bool, bool> _onVip;

    public MissionsAddLivesPopupControl()
    {
        _onGems = OnGems;
        _onClose = OnClose;
        _onVip = OnVipChanged;
    }

    /// <summary>The lives a refill brings: the full count, times the VIP multiplier for a VIP player.</summary>
    public static int Quantity(User user, ConstantsData constants) =>
        constants.mission_max_lives * (user.vip.Value ? constants.vip_mission_lives_mult : 1);

    protected override void Initialize()
    {
        base.Initialize();
        var texts = context.Texts;
        if (title != null)
            title.text = texts.Text("refill_lives_title");
        if (message != null)
            message.text = texts.Text("refill_lives_message");
        // Without loaded constants the price label stays empty. A cost of 1200 is written with a
        // comma as the group separator.
        if (gemsButtonText != null && context.Player.Data?.constants is { } constants)
            gemsButtonText.text = "<sprite name=Gem> " + Utils.FormatNumber(constants.mission_lives_refill_gem_cost, ',');
        if (gemsButton != null)
            gemsButton.onClick += _onGems;
        closeButton?.onClick.AddListener(_onClose);
        _user = context.Player.User;
        // Comes after _user is set, because ChooseImage reads it. This picks the first image; the
        // binding below repeats the choice when VIP status changes while the popup is open.
        ChooseImage();
        if (_user != null)
            bindings.Observe(_user.vip, _onVip);
        if (animator is { HasBoundGraph: true })
            animator.Play(SHOW, 0, 0);
    }

    protected override void Shutdown()
    {
        if (gemsButton != null)
            gemsButton.onClick -= _onGems;
        closeButton?.onClick.RemoveListener(_onClose);
        _user = null;
        base.Shutdown();
    }

    private void ChooseImage()
    {
        if (mainImage != null)
            UI.GetSpriteAsync(_user?.vip.Value == true ? "icon_missions_energy_vip" : "icon_missions_energy", UI.SpriteCategory.Icon, mainImage);
    }

    public void OnVipChanged(bool oldV, bool newV) => ChooseImage();

    public void OnClose() => context.Screens.RemoveWindow(WindowsManager.MenuLayer.Popup);

    /// <summary>Closes, then asks for the refill, or, a gem short, opens the need-more-gems popup instead.</summary>
    public void OnGems()
    {
        // RemoveWindow is told a layer and not a window, so the popup goes before the gems popup
        // is opened on that same layer; the other order could take away the new one.
        OnClose();
        if (context.Player.User is not { } user || context.Player.Data?.constants is not { } constants)
            return;
        // Having exactly the price is enough: at a cost of 50, 49 gems open the gems popup and 50
        // send the request.
        if (user.gems.Value < constants.mission_lives_refill_gem_cost)
        {
            if (context.Open<AddGoldPopupControl>(WindowsManager.MenuLayer.Popup, usePool: true) is { } gems)
                gems.data = GoldAddedPopupControl.Mode.Gems;
            return;
        }
        // The request carries the number of lives, not the price, and neither gems nor lives are
        // changed here. With a maximum of 5 and a multiplier of 2, a VIP player asks for 10 and
        // others for 5.
        context.Requests.Send(new RefillMissionLives(Quantity(user, constants)));
    }
}
