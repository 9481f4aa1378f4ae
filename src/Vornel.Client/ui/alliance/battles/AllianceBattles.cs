using System.Globalization;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using static Vornel.AllianceUi;

namespace Vornel;

/// <summary>The alliance's open team battles, each listed once, and the button that sets one up.</summary>
public partial class AllianceTeamBattleControl : ObjectControl
{
    public LayeredTextControl? title, noMatchText, battleButtonText;
    public ListView? matchesListView;
    public ButtonController? battleButton;

    private readonly List<object?> _matches = new();

    public IReadOnlyList<object?> Entries => _matches;

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Add(() => HubAllianceControl.onMatchEvent += OnMatch, () => HubAllianceControl.onMatchEvent -= OnMatch);
        bindings.Add(() => HubAllianceControl.onRemoveMatchEvent += OnRemoveMatch, () => HubAllianceControl.onRemoveMatchEvent -= OnRemoveMatch);
        bindings.Click(battleButton, OnBattle);
        SetText(battleButtonText, T("alliance_battle_button", "Team Battle"));
        SetText(noMatchText, T("alliance_no_battles"));
    }

    protected override void Shutdown()
    {
        bindings.Clear();
        _matches.Clear();
        matchesListView?.DeleteItems();
        base.Shutdown();
    }

    public void SetRankedList(IReadOnlyList<AllianceFeedItem> matches)
    {
        _matches.Clear();
        foreach (var item in matches)
            if (IndexOf(item.id) < 0)
                _matches.Add(Entry(item));
        OnUpdateUI();
    }

    private static AllianceEventControl.Data Entry(AllianceFeedItem item) => new(AllianceEventControl.MessageType.Match, new AllianceChatObject(item));

    private int IndexOf(string? id) => _matches.FindIndex(d => d is AllianceEventControl.Data { data.feedItem: { } f } && f.id == id);

    private void OnMatch(AllianceFeedItem item)
    {
        if (IndexOf(item.id) >= 0)
            return;
        var entry = Entry(item);
        _matches.Insert(0, entry);
        matchesListView?.AddItem(entry, 0);
        Texts();
    }

    private void OnRemoveMatch(string? id, string? type)
    {
        var i = IndexOf(id);
        if (i < 0)
            return;
        matchesListView?.DeleteItem(_matches[i]);
        _matches.RemoveAt(i);
        Texts();
    }

    private void Texts()
    {
        SetText(title, string.Format(CultureInfo.InvariantCulture, "{0} ({1})", T("alliance_battles"), Number(_matches.Count)));
        Active(noMatchText, _matches.Count == 0);
    }

    protected override void OnUpdateUI()
    {
        if (matchesListView != null)
        {
            matchesListView.DeleteItems();
            matchesListView.SwapItems(_matches, false);
        }
        Texts();
    }

    public void OnBattle()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        HubPopups.Open(Game.UI?.references?.allianceBattleControl, WindowsManager.MenuLayer.Popup, usePool: true);
    }
}

/// <summary>One open team battle: who opened it, its kind and mode, the seats taken, and the join button.</summary>
public partial class AllianceChatMatchControl : SelectableObjectControl
{
    public LayeredTextControl? creatorName, matchType, playersText, joinButtonText;
    public PlainText? asianCreatorName;
    public ButtonController? joinButton;
    public Image? typeIcon;

    public AllianceFeedItem? item => data as AllianceFeedItem;

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Click(joinButton, OnJoin);
    }

    /// <summary>The player may take a seat: not the opener, not seated, a seat free.</summary>
    public bool CanJoin => item is { } i && Game.User?.id is { } self && i.DataText("user") != self && i.mid != self &&
                           i.Players?.ContainsKey(self) != true && i.val.Value < i.max;

    protected override void OnUpdateUI()
    {
        if (item is not { } i)
            return;
        var member = Game.Alliance?.GetMemberById(i.mid);
        Show(creatorName, asianCreatorName, Clean(ShortName(member?.name), NameLength));
        var ranked = i.type == Alliance.TYPE_MATCH_RANKED;
        SetText(matchType, T(ranked ? "team_ranked" : "alliance_friendly_battle") + " " + Clean(i.DataText("mode"), 8));
        if (typeIcon != null)
            typeIcon.Color = ranked ? Palette.Gold : Palette.Play;
        SetText(playersText, string.Format(CultureInfo.InvariantCulture, "{0}/{1}", i.val.Value, i.max));
        SetText(joinButtonText, T("alliance_join_battle", "Join"));
        if (joinButton != null)
            joinButton.interactable = CanJoin;
    }

    /// <summary>Opens the faction chooser on this battle; the chosen faction joins it through the hub.</summary>
    public void OnJoin()
    {
        if (!CanJoin)
            return;
        UI.PlayUISound(static s => s.menuUIClickSelection);
        if (HubPopups.Open(Game.UI?.references?.chooseFactionControl, WindowsManager.MenuLayer.Popup) is ObjectControl chooser)
            chooser.data = item;
    }
}

/// <summary>Setting up a team battle: ranked or friendly, the mode, the map (friendly), the faction, normalised levels.</summary>
public partial class AllianceBattleControl : ObjectControl
{
    public LayeredTextControl? title, currentTypeName, currentModeName, currentMapName, mapCount, victoryBonusText, factionButtonText;
    public LayeredTextControl? normalizedEnabledText, battleButtonText;
    public ButtonController? leftTypeButton, rightTypeButton, leftModeButton, rightModeButton, leftMapButton, rightMapButton;
    public ButtonController? factionButton, normalizedLevelToggle, battleButton, closeButton, clickCatcher;
    public Image? factionButtonImage, levelCheckmark;
    public SceneObject? normalizeContent, mapRow;

    private static readonly MatchmakingType[] Types = [MatchmakingType.Ranked, MatchmakingType.Friendly];
    private readonly List<string> _modes = new();
    private readonly List<string> _factions = new();
    private readonly List<string> _maps = new();
    private int _type, _mode, _faction, _map;
    private bool _isNormalized;
    private int _hidden;

    public MatchmakingType ShownType => Types[_type];
    public string ShownMode => _modes.ElementAtOrDefault(_mode) ?? "2v2";
    public string ShownFaction => _factions.ElementAtOrDefault(_faction) ?? "random";
    public string ShownMap => _maps.ElementAtOrDefault(_map) ?? "forest";

    private static string Key(string what) => string.Format(CultureInfo.InvariantCulture, what + "_{0}", Game.User?.id);

    private static string Prefix(MatchmakingType type) => type == MatchmakingType.Friendly ? "Friendly" : "TeamRanked";

    /// <summary>"1v1" and "3v3" as stored; anything else (a ranked "1v1" too) is 2v2.</summary>
    public static string GetLastModeForType(MatchmakingType type)
    {
        var stored = StoredSettings.Current.GetString(Key(Prefix(type) + "_Mode"), "");
        return stored switch
        {
            "3v3" => "3v3",
            "1v1" when type == MatchmakingType.Friendly => "1v1",
            _ => "2v2",
        };
    }

    public static string GetLastFactionFor(MatchmakingType type)
    {
        var stored = StoredSettings.Current.GetString(Key(Prefix(type) + "_Faction"), "");
        return stored.Length == 0 || Game.User?.GetFactionByUid(stored) is not { } f || !!f.locked.Value ? "random" : stored;
    }

    public static string GetLastFriendlyMap()
    {
        var stored = StoredSettings.Current.GetString(Key("Friendly_Map"), "");
        var maps = Game.MapCycle?.AvailableMaps;
        return maps != null && maps.Contains(stored) ? stored : maps?.FirstOrDefault() ?? "forest";
    }

    protected override void Initialize()
    {
        base.Initialize();
        if (Game.UI?.hubOverlay is { } overlay)
        {
            overlay.Hide += 1;
            _hidden = 1;
        }
        _factions.Clear();
        _factions.Add("random");
        if (Game.User?.factions is { } factions)
            foreach (var f in factions)
                if (f.uid != null && !f.locked.Value)
                    _factions.Add(f.uid);
        _maps.Clear();
        if (Game.MapCycle?.AvailableMaps is { } maps)
            _maps.AddRange(maps);
        if (_maps.Count == 0)
            _maps.Add("forest");
        _type = 0;
        SetText(title, T("create_alliance_battle"));
        SetText(battleButtonText, T("hubButton_play"));
        SetText(victoryBonusText, Format("victory_bonus_amount", Number(Game.Alliance?.winHonor.Value ?? 0)));
        bindings.Click(leftTypeButton, () => StepType(-1));
        bindings.Click(rightTypeButton, () => StepType(1));
        bindings.Click(leftModeButton, () => StepMode(-1));
        bindings.Click(rightModeButton, () => StepMode(1));
        bindings.Click(leftMapButton, () => StepMap(-1));
        bindings.Click(rightMapButton, () => StepMap(1));
        bindings.Click(factionButton, OnFaction);
        bindings.Click(normalizedLevelToggle, OnNormalizedModeToggle);
        bindings.Click(battleButton, OnBattle);
        bindings.Click(closeButton, OnExit);
        bindings.Click(clickCatcher, OnExit);
        ReadType();
    }

    protected override void Shutdown()
    {
        if (Game.UI?.hubOverlay is { } overlay)
            overlay.Hide -= _hidden;
        _hidden = 0;
        bindings.Clear();
        base.Shutdown();
    }

    protected override void OnUpdateUI()
    {
    }

    private void ReadType()
    {
        var type = ShownType;
        _modes.Clear();
        if (type == MatchmakingType.Friendly)
            _modes.Add("1v1");
        _modes.Add("2v2");
        _modes.Add("3v3");
        _mode = Math.Max(0, _modes.IndexOf(GetLastModeForType(type)));
        _faction = Math.Max(0, _factions.IndexOf(GetLastFactionFor(type)));
        var map = type == MatchmakingType.Friendly ? GetLastFriendlyMap() : Game.MapCycle?.currentMapName.Value ?? "forest";
        _map = Math.Max(0, _maps.IndexOf(map));
        _isNormalized = StoredSettings.Current.GetInt(Key("Friendly_Normalized"), 0) == 1;
        Redraw();
    }

    private void Redraw()
    {
        var friendly = ShownType == MatchmakingType.Friendly;
        SetText(currentTypeName, T(friendly ? "alliance_friendly_battle" : "team_ranked"));
        Active(leftTypeButton, _type > 0);
        Active(rightTypeButton, _type < Types.Length - 1);
        Active(victoryBonusText, !friendly);
        Active(normalizeContent, friendly);
        SetText(currentModeName, T("mode_M" + ShownMode));
        Active(leftModeButton, _mode > 0);
        Active(rightModeButton, _mode < _modes.Count - 1);
        SetText(currentMapName, T("map_name_" + ShownMap));
        SetText(mapCount, string.Format(CultureInfo.InvariantCulture, "{0}/{1}", _map + 1, _maps.Count));
        Active(leftMapButton, friendly && _map > 0);
        Active(rightMapButton, friendly && _map < _maps.Count - 1);
        var random = ShownFaction == "random";
        SetText(factionButtonText, random ? T("random_faction") : T(ShownFaction + "_faction_name"));
        if (factionButtonImage != null)
            factionButtonImage.Sprite = HubArt.FactionEmblem(random ? null : ShownFaction);
        SetText(normalizedEnabledText, _isNormalized ? "<color=#55C84A>" + T("enabled") + "</color>" : "<color=#9AA3B0>" + T("disabled") + "</color>");
        Active(levelCheckmark, _isNormalized);
    }

    private void StepType(int step)
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        _type = Math.Clamp(_type + step, 0, Types.Length - 1);
        ReadType();
    }

    private void StepMode(int step)
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        _mode = Math.Clamp(_mode + step, 0, _modes.Count - 1);
        StoredSettings.Current.SetString(Key(Prefix(ShownType) + "_Mode"), ShownMode);
        Redraw();
    }

    private void StepMap(int step)
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        _map = Math.Clamp(_map + step, 0, _maps.Count - 1);
        StoredSettings.Current.SetString(Key("Friendly_Map"), ShownMap);
        Redraw();
    }

    public void OnFaction()
    {
        _faction = (_faction + 1) % _factions.Count;
        StoredSettings.Current.SetString(Key(Prefix(ShownType) + "_Faction"), ShownFaction);
        Redraw();
    }

    public void OnNormalizedModeToggle()
    {
        _isNormalized = !_isNormalized;
        StoredSettings.Current.SetInt(Key("Friendly_Normalized"), _isNormalized ? 1 : 0);
        Redraw();
    }

    public void OnExit()
    {
        UI.PlayUISound(static s => s.menuUIClickReturn);
        ClosePopup(this);
    }

    public void OnBattle()
    {
        UI.PlayUISound(static s => s.menuUIStartBattle);
        var friendly = ShownType == MatchmakingType.Friendly;
        var info = new MatchmakingInfo
        {
            modes = [ShownMode], type = ShownType, factions = ShownFaction == "random" ? null : [ShownFaction],
            map = friendly ? ShownMap : Game.MapCycle?.currentMapName.Value, isTeamBattle = true, isSoloQueue = false,
            isNormalized = friendly && _isNormalized,
        };
        ClosePopup(this);
        Utils.Fire(Game.ClientEventsHelper?.onStartMatchmaking, info);
    }
}
