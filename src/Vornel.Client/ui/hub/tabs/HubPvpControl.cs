/*
 * Runs the PvP tab: it reads the stored match settings, shows them as a summary and starts a
 * ranked search with them. Initialize loads the modes and factions into two arrays, which
 * OnPlayButton sends as they stand. OnSettingsButton hands the same arrays to a popup clone, and
 * from then on UpdateSummary copies the popup's arrays back every frame, so the quick match
 * follows the popup without any event between them. Shutdown drops the popup, and the next
 * Initialize starts again from the store.
 */
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Boxes;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Results;

/// <summary>
/// The PvP tab: the quick match with the stored match settings, the settings popup, the rankings and the replays,
/// the current map, and a summary of the settings (mode icon, the chosen factions or the random marker).
/// </summary>
public partial class HubPvpControl : ObjectControl
{
    public TweenerButtonController? quickmatchButton;
    public TweenerButtonController? settingsButton;
    public ButtonController? rankingsButton;
    public ButtonController? replaysButton;
    public LayeredTextControl? quickmatchText, matchSettingsText, rankingsText, replaysText;
    public LayeredTextControl? quickMatchDesc, settingsDesc;
    public HubMapControl? hubMapControl;
    public HubPvpSettingsControl? hubPvpSettingsControl;
    public Image? modesImage;
    public SceneObject? randomImage;
    public SceneObject? factionsList;
    public HubStrongboxControl? strongbox;

    /// <summary>
    /// What the next search will use. Initialize fills both arrays from the store, and
    /// UpdateSummary replaces them while a popup is held.
    /// </summary>
    public string[] modesArray = { MatchmakingInfo.DEFAULT_MODE };
    public string[] factionsArray = Array.Empty<string>();

    /// <summary>
    /// The popup clone opened last. It stays set after the popup closes, until Shutdown clears it
    /// or OnSettingsButton replaces it.
    /// </summary>
    private HubPvpSettingsControl? _settingsControl;
    private SceneObject? _blueFactionImage, _redFactionImage, _blackFactionImage;
    /// <summary>
    /// Name of the icon requested last, so that UpdateSummary asks for a sprite only when the name
    /// changes.
    /// </summary>
    private string? _currentModeImageName;
    private readonly List<string> _factionSet = new();
    /// <summary>
    /// True between Initialize and Shutdown; Update does nothing outside that span.
    /// </summary>
    private bool _live;

    public HubPvpSettingsControl? settingsControl => _settingsControl;

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Tap(quickmatchButton, OnPlayButton);
        bindings.Tap(settingsButton, OnSettingsButton);
        bindings.Click(replaysButton, OnReplays);
        bindings.Click(rankingsButton, OnRankings);
        if (quickmatchButton != null && context.Player.User is { } user)
        {
            // Missing constants give an unlock level of 0, so the level does not hold the button
            // back. With an unlock level of 5, a level 4 player cannot click unless isPreOmega is
            // set. Without a user the button keeps its state.
            var unlock = context.Player.Data?.constants?.multiplayer_unlock_lvl ?? 0;
            quickmatchButton.canBeClicked = user.level.Value >= unlock || user.isPreOmega;
        }
        hubMapControl?.ManualInitialize(context);
        strongbox?.ManualInitialize(context);
        // StoredFactions can switch the stored random flag on, so it has to run before
        // UpdateSummary reads that flag.
        factionsArray = StoredFactions();
        modesArray = PvpSettings.StoredModes(Player);
        // Cleared first so that an emblem missing from the list ends up null, which UpdateSummary
        // tolerates, and not as a reference from an earlier Initialize.
        _blueFactionImage = _redFactionImage = _blackFactionImage = null;
        if (factionsList != null)
            foreach (var child in factionsList.Transform.Children)
                switch (child.SceneObject.Name)
                {
                    case "blue": _blueFactionImage = child.SceneObject; break;
                    case "red": _redFactionImage = child.SceneObject; break;
                    case "black": _blackFactionImage = child.SceneObject; break;
                }
        Set(quickMatchDesc, "quickmatch_desc");
        Set(settingsDesc, "match_settings_desc");
        Set(quickmatchText, "quickmatch");
        Set(matchSettingsText, "match_settings");
        Set(rankingsText, "leaderboards");
        Set(replaysText, "replays");
        // Forgetting the last name makes the UpdateSummary call below request the mode icon again.
        _currentModeImageName = null;
        _live = true;
        UpdateSummary();
    }

    protected override void Shutdown()
    {
        _live = false;
        hubMapControl?.ManualShutdown();
        strongbox?.ManualShutdown();
        // The popup's choice of factions is only kept while it is open: a faction unlocked since must count
        // again in random searches once the tab is shown next.
        _settingsControl = null;
        base.Shutdown();
    }

    protected override void OnUpdateUI()
    {
    }

    private string? Player => context.Player.User?.id;

    private static void Set(LayeredTextControl? label, string key)
    {
        if (label != null)
            label.text = CompetitivePopups.Text(key);
    }

    /// <summary>The factions to search with, from the stored settings (random: every unlocked faction).</summary>
    private string[] StoredFactions()
    {
        // The set is reused between calls. Chosen factions go in first, then the unlocked ones if
        // random is on; Add drops the duplicates. With only red stored as 1 and random at 0, the
        // result is just "red".
        _factionSet.Clear();
        var user = context.Player.User;
        var player = user?.id;
        foreach (var uid in PvpSettings.Factions)
            if (PvpSettings.Get(player, uid, 0) == 1)
                Add(uid);
        if (PvpSettings.Get(player, PvpSettings.RANDOM, 0) == 1 && user != null)
            foreach (var faction in user.factions)
                if (!faction.locked.Value && faction.uid != null)
                    Add(faction.uid);
        // Nothing usable was stored, so random becomes the stored choice. Without a user, or with
        // fewer than two active factions, blue alone is searched with; otherwise the unlocked
        // factions are.
        if (_factionSet.Count == 0)
        {
            PvpSettings.Set(player, PvpSettings.RANDOM, 1);
            if (user == null || user.TotalActiveFactions < 2)
                Add(ConstantsData.COLOR_BLUE);
            else
                foreach (var faction in user.factions)
                    if (!faction.locked.Value && faction.uid != null)
                        Add(faction.uid);
        }
        return _factionSet.ToArray();
    }

    private void Add(string uid)
    {
        if (!_factionSet.Contains(uid))
            _factionSet.Add(uid);
    }

    protected override void Update()
    {
        if (_live)
            UpdateSummary();
    }

    private void UpdateSummary()
    {
        // The popup's arrays win as long as its object is not destroyed, even after its window has
        // closed. Both are taken by reference, without a copy.
        if (_settingsControl is { IsDestroyed: false } settings)
        {
            factionsArray = settings.factionsArray;
            modesArray = settings.modesArray;
        }
        // The random flag comes from the store because the array cannot tell: under random it
        // lists the unlocked factions, just as if they had been picked by hand.
        var random = PvpSettings.Get(Player, PvpSettings.RANDOM, 0) == 1;
        randomImage?.SetActive(random);
        _blueFactionImage?.SetActive(!random && Array.IndexOf(factionsArray, "blue") >= 0);
        _redFactionImage?.SetActive(!random && Array.IndexOf(factionsArray, "red") >= 0);
        _blackFactionImage?.SetActive(!random && Array.IndexOf(factionsArray, "black") >= 0);
        var name = ModeIconName(modesArray);
        // A null name, from a set such as 1v1 with 2v2, leaves the previous icon in place. The
        // comparison keeps this per-frame method from starting a sprite load on each call.
        if (name != null && name != _currentModeImageName)
        {
            _currentModeImageName = name;
            if (modesImage != null)
                UI.GetSpriteAsync(name, UI.SpriteCategory.Icon, modesImage);
        }
    }

    /// <summary>"icon_any" for every mode, the mode's own icon for one alone; null for any other set.</summary>
    public static string? ModeIconName(string[] modes)
    {
        // Only these three names count; other entries are ignored and order does not matter. "3v3"
        // alone gives "icon_3v3", while "1v1" with "3v3" gives null.
        var m1 = Array.IndexOf(modes, "1v1") >= 0;
        var m2 = Array.IndexOf(modes, "2v2") >= 0;
        var m3 = Array.IndexOf(modes, "3v3") >= 0;
        return (m1, m2, m3) switch
        {
            (true, true, true) => "icon_any",
            (true, false, false) => "icon_1v1",
            (false, true, false) => "icon_2v2",
            (false, false, true) => "icon_3v3",
            _ => null,
        };
    }

    public string? currentModeImageName => _currentModeImageName;

    /// <summary>A ranked solo search with these modes and factions.</summary>
    public static MatchmakingInfo RankedRequest(string[] modes, string[] factions) => new()
    {
        type = MatchmakingType.Ranked,
        isSoloQueue = true,
        modes = modes,
        factions = factions,
    };

    public void OnPlayButton()
    {
        UI.PlayUISound(static s => s.menuUIStartBattle);
        Utils.Fire(context.Session.Events?.onStartMatchmaking, RankedRequest(modesArray, factionsArray));
    }

    public void OnSettingsButton()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        if (hubPvpSettingsControl == null)
            return;
        // The clone is given this tab's arrays straight away. UpdateSummary reads them back from
        // the popup on its next run, and without this step it would pick up whatever the clone
        // held, such as the empty faction list it is constructed with.
        var settings = Control.Clone(hubPvpSettingsControl, context, usePool: true);
        _settingsControl = settings;
        settings.factionsArray = factionsArray;
        settings.modesArray = modesArray;
        context.Screens.AddWindow(WindowsManager.MenuLayer.Popup, settings, showBackground: false, keepCurrent: false);
    }

    public void OnRankings()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        context.Open<RankingsControl>(WindowsManager.MenuLayer.Popup);
    }

    public void OnReplays()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        context.Open<ReplayControl>(WindowsManager.MenuLayer.Popup, usePool: true);
    }
}
