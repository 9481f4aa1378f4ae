/*
 * Lets the player pick a faction, or random, before joining a match that already exists, and draws
 * the items picked from. The popup's data is an alliance feed item or a deeplink match; OnUpdateUI
 * deals the player's factions out to the items and the string "random" to the rest. A change in
 * the toggle group makes the popup store the chosen uid and redraw its items. Confirming closes
 * the popup, then passes the match and that uid on. The popup starts and shuts its items down by
 * hand, alongside its own Initialize and Shutdown.
 */
using System.Globalization;
using System.Numerics;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Alliance;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>
/// Before joining a match somebody else opened (an alliance match, a challenge link): the faction to play, one
/// item per faction of the player and random last; confirming hands the match and the choice to the hub.
/// </summary>
public partial class ChooseFactionControl : ObjectControl
{
    public LayeredTextControl? title;
    public ButtonsToggleController? toggles;
    public ChooseFactionItemControl?[] items = Array.Empty<ChooseFactionItemControl?>();
    public TweenerButtonController? cancelButton, confirmButton;

    /// <summary>
    /// The uid handed over on confirm. The empty string means random, and is also what an item
    /// without a faction or an index out of range leaves here.
    /// </summary>
    private string _currentFaction = "";

    public string currentFaction => _currentFaction;
    /// <summary>
    /// This and the next property view the same data through a type test; OnConfirm picks its route
    /// by which one is not null.
    /// </summary>
    public AllianceFeedItem? _allianceMatchEvent => data as AllianceFeedItem;
    public DeeplinkMatch? _deeplinkMatchEvent => data as DeeplinkMatch;

    protected override void Initialize()
    {
        base.Initialize();
        var feed = context.Session.Memory.AllianceFeed;
        // The feed is held in a local so that subscribing and unsubscribing act on the same
        // object, whatever the session's memory holds later.
        bindings.Add(() => feed.onRemoveMatch += OnRemoveMatch, () => feed.onRemoveMatch -= OnRemoveMatch);
        bindings.Tap(cancelButton, OnCancel);
        bindings.Tap(confirmButton, OnConfirm);
        if (toggles is { } group)
            bindings.Add(() => group.OnChange += OnToggleChanged, () => group.OnChange -= OnToggleChanged);
        if (title != null)
            title.text = CompetitivePopups.Text("choose_faction");
        if (cancelButton?.layeredText is { } cancel)
            cancel.text = CompetitivePopups.Text("cancel");
        if (confirmButton?.layeredText is { } confirm)
            confirm.text = CompetitivePopups.Text("confirm");
        _currentFaction = "";
        // The last item starts out selected, in step with the empty uid set above. The length test
        // has to come first, because items[^1] throws on an empty array.
        if (toggles != null && items.Length > 0 && items[^1]?.button is { } last)
        {
            toggles.selected = last;
            if (toggles.toggles.Length > 0)
                toggles.ReInit(last);
        }
        foreach (var item in items)
            item?.ManualInitialize(context);
    }

    protected override void Shutdown()
    {
        bindings.Clear();
        foreach (var item in items)
            item?.ManualShutdown();
        base.Shutdown();
    }

    protected override void OnUpdateUI()
    {
        if (data == null)
            return;
        var factions = context.Player.User?.factions;
        // With two factions and three items, items 0 and 1 get the factions and item 2 gets
        // "random". Without a user every item gets "random".
        for (var i = 0; i < items.Length; i++)
            if (items[i] != null)
                items[i]!.data = factions != null && i < factions.Count ? factions[i] : "random";
    }

    public void OnToggleChanged(int index)
    {
        // The index is the item's place in the items array, so the toggles must stand in the same
        // order as the items.
        _currentFaction = index >= 0 && index < items.Length && items[index]?.data is Faction f ? f.uid ?? "" : "";
        // Every item is redrawn, not just the chosen one, since the item that lost the selection
        // must drop its outline and its larger scale.
        foreach (var item in items)
            item?.UpdateUI();
    }

    public void OnConfirm()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        // Both are read before the popup closes: they are views of data, which a closed control
        // can't be counted on to keep.
        var alliance = _allianceMatchEvent;
        var link = _deeplinkMatchEvent;
        CompetitivePopups.Close(this);
        if (alliance != null)
            context.Player.Alliance?.RaiseMatchMaking(alliance, _currentFaction);
        else if (link != null)
            Utils.Fire(context.Session.Events?.onJoinDeeplinkMatch, link, _currentFaction);
    }

    public void OnCancel()
    {
        UI.PlayUISound(static s => s.menuUIClickReturn);
        CompetitivePopups.Close(this);
    }

    /// <summary>Its alliance match withdrawn from the feed: the popup closes itself (not whatever is on top).</summary>
    public void OnRemoveMatch(string? id, string? type)
    {
        // The id alone decides and the type is not looked at. With a deeplink match the pattern
        // fails, so the popup stays open.
        if (_allianceMatchEvent is { } match && match.id == id)
            CompetitivePopups.Close(this);
    }
}

/// <summary>One faction (or random) of the choose-faction popup.</summary>
public partial class ChooseFactionItemControl : SelectableObjectControl
{
    public static readonly Vector3 _selectedScale = new(1.1f, 1.1f, 1.1f), _normalScale = Vector3.One;

    public Image? background;
    public SceneObject? selectedOutline;
    public LayeredTextControl? factionName, unlocksAtText, unlockLevelText, factionRankText, maxLeagueText;
    public ButtonToggleController? button;
    public SceneObject? unlockContent, progressContent;
    public MinValueSlider? xpSlider;
    public Material? desaturate;
    public Image? rankImage, rankBannerImage;
    public ButtonController? infoButton;

    /// <summary>
    /// Null for the random item, whose data is a string; OnInfo then opens nothing.
    /// </summary>
    public Faction? faction => data as Faction;

    protected override void Initialize()
    {
        base.Initialize();
        if (button is { } b)
            bindings.Add(() => b.onToggled += OnToggled, () => b.onToggled -= OnToggled);
        bindings.Click(infoButton, OnInfo);
    }

    protected override void Shutdown()
    {
        bindings.Clear();
        base.Shutdown();
    }

    public void OnToggled() => UI.PlayUISound(static s => s.menuUIClickSelection);

    public void OnInfo()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        if (faction is not { } f || context.Screens.Template<FactionInfoControl>() is not { } template)
            return;
        var info = Control.Clone(template, context, usePool: false);
        // The faction is set before the window is added, so that it has its data by the time it is
        // shown.
        info.data = f;
        info.ShowBackgroundButton();
        context.Screens.AddWindow(WindowsManager.MenuLayer.Popup, info, showBackground: true, keepCurrent: true);
    }

    private static void Set(LayeredTextControl? label, string text)
    {
        if (label != null)
            label.text = text;
    }

    private void Grey(bool grey)
    {
        if (background == null)
            return;
        // A null material takes the grey off. The same branch runs when grey is asked for but no
        // desaturate material is set, which leaves the background in its normal look.
        if (grey && desaturate != null)
            background.Material = desaturate;
        else
            background.Material = null!;
    }

    /// <summary>
    /// Draws one of three states: locked faction, open faction or random. Each branch sets the
    /// grey, the button, the info button and both content blocks itself, because an item can pass
    /// from one state to another and would otherwise keep parts of the last one.
    /// </summary>
    protected override void OnUpdateUI()
    {
        if (data == null)
            return;
        if (xpSlider != null)
        {
            // The range is set ahead of the value further down, so that the value counts as a
            // fraction of the bar.
            xpSlider.minValue = 0;
            xpSlider.maxValue = 1;
        }
        var on = button?.isToggled == true;
        selectedOutline?.SetActive(on);
        SceneObject.Transform.LocalScale = on ? _selectedScale : _normalScale;
        if (data is Faction f)
        {
            var uid = f.uid ?? "";
            infoButton?.SceneObject.SetActive(!f.locked.Value);
            Set(factionName, CompetitivePopups.Text(uid + "_faction_name"));
            if (background != null)
                UI.GetSpriteAsync("button_custom_faction_" + uid, UI.SpriteCategory.Button, background);
            if (f.locked.Value)
            {
                unlockContent?.SetActive(true);
                Grey(true);
                progressContent?.SetActive(false);
                if (button != null)
                    button.interactable = false;
                // "red" reads its own constant and every other uid reads the second one; missing
                // constants give level 0.
                var level = uid == "red" ? context.Player.Data?.constants?.rd_unlock_lvl ?? 0 : context.Player.Data?.constants?.bk_unlock_lvl ?? 0;
                Set(unlockLevelText, CompetitivePopups.Number(level));
                Set(unlocksAtText, CompetitivePopups.Text("unlocks_at"));
                return;
            }
            Grey(false);
            if (button != null)
                button.interactable = true;
            unlockContent?.SetActive(false);
            var elite = f.IsEliteLeague;
            // The league number is part of the sprite and text keys: league 3 gives "icon_badge_3"
            // and "league_3". The elite league has a badge and a text of its own.
            if (rankImage != null)
                UI.GetSpriteAsync(elite ? Faction.ELITE_BADGE : "icon_badge_" + f.league.Value.ToString(CultureInfo.InvariantCulture), UI.SpriteCategory.Icon, rankImage);
            Set(factionRankText, elite ? CompetitivePopups.Text("league_elite")
                : CompetitivePopups.Text("league_" + f.league.Value.ToString(CultureInfo.InvariantCulture)));
            // An elite faction shows the max rank text in place of the progress bar, so the two
            // are switched in opposite directions.
            xpSlider?.SceneObject.SetActive(!elite);
            if (!elite && xpSlider != null)
                xpSlider.value = HubPvpSettingsFactionControl.LeagueFill(f, context.Player.Data);
            maxLeagueText?.SceneObject.SetActive(elite);
            if (elite)
                Set(maxLeagueText, CompetitivePopups.Text("max_rank"));
            // Without a banner for this uid the sprite already there is kept, so the image is not
            // blanked.
            if (rankBannerImage != null)
                rankBannerImage.Sprite = UI.GetSprite(Faction.GetBannerImageName(uid), UI.SpriteCategory.Icon) ?? rankBannerImage.Sprite;
            progressContent?.SetActive(true);
            return;
        }
        // Data that is not a Faction is drawn as random: open to choose, with neither unlock
        // level, rank nor info.
        Grey(false);
        if (button != null)
            button.interactable = true;
        unlockContent?.SetActive(false);
        if (background != null)
            UI.GetSpriteAsync("button_custom_faction_random", UI.SpriteCategory.Button, background);
        progressContent?.SetActive(false);
        Set(factionName, CompetitivePopups.Text("random_faction"));
        infoButton?.SceneObject.SetActive(false);
    }
}
