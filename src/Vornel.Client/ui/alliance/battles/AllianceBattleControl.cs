/*
 * Lets the player set up a team battle and start matchmaking with the result. The state is a
 * handful of indexes into lists of types, modes, factions and maps, plus the normalised levels
 * switch. Initialize builds the faction and map lists and then calls ReadType, which rebuilds the
 * modes for the shown type, restores that type's stored choices and redraws. Each later step
 * changes one index, stores the new choice where it has a key, and redraws. OnBattle turns the
 * shown values into a MatchmakingInfo, fires the start event and closes the window.
 */
using System.Globalization;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;
using Vornel.Engine.Storage;
using static Vornel.Client.Ui.Alliance.AllianceUi;

namespace Vornel.Client.Ui.Alliance;

using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>Setting up a team battle: ranked or friendly, the mode, the map (friendly), the faction, normalised levels.</summary>
public partial class AllianceBattleControl : ObjectControl
{
    public LayeredTextControl? title, typeTitle, modeTitle, mapTitle, currentTypeName, currentModeName, currentMapName, mapCount;
    public LayeredTextControl? victoryBonusText, factionButtonText, normalizedLevelTitle, normalizedEnabledText, normalizeDesc, battleButtonText;
    public ButtonController? leftTypeButton, rightTypeButton, leftModeButton, rightModeButton, leftMapButton, rightMapButton;
    public ButtonController? factionButton, normalizedLevelToggle, normalizeInfoButton, normalizeClickCatcher, battleButton, closeButton, clickCatcher;
    public Image? currentTypeIcon, mapBg, currentMapImg, factionButtonImage, levelCheckmark;
    public SceneObject? normalizeContent, normalizeDescContent, mapRow;
    public Color rankedColor = Palette.Gold;
    public Color friendlyColor = Palette.Play;

    /// <summary>The map names' colours, each map's own.</summary>
    public Color forestMat = Palette.Rgb(120, 200, 90), urbanMat = Palette.Rgb(200, 200, 210), winterMat = Palette.Rgb(150, 210, 255),
        desertMat = Palette.Rgb(235, 190, 110);

    /// <summary>
    /// The order matters: index 0 is ranked, the type shown on opening, and the left arrow leads
    /// back to it.
    /// </summary>
    private static readonly MatchmakingType[] Types = [MatchmakingType.Ranked, MatchmakingType.Friendly];
    private readonly List<string> _modes = new();
    private readonly List<string> _factions = new();
    private readonly List<string> _maps = new();
    /// <summary>
    /// Indexes into Types, _modes, _factions and _maps. They are kept in range by clamping or by
    /// wrapping, and a lookup that fails falls back to 0.
    /// </summary>
    private int _type, _mode, _faction, _map;
    private bool _isNormalized;
    /// <summary>
    /// What this window has added to the overlay's Hide counter, 0 or 1. Shutdown takes back
    /// exactly this amount, so a window opened without an overlay does not unbalance the count.
    /// </summary>
    private int _hidden;

    public MatchmakingType ShownType => Types[_type];
    /// <summary>
    /// The Shown values are what is drawn, stored and sent. Each has a fallback, so reading one
    /// before its list is filled gives a usable value instead of throwing.
    /// </summary>
    public string ShownMode => _modes.ElementAtOrDefault(_mode) ?? "2v2";
    public string ShownFaction => _factions.ElementAtOrDefault(_faction) ?? "random";
    public string ShownMap => _maps.ElementAtOrDefault(_map) ?? "forest";

    /// <summary>
    /// Makes the settings separate for each user: "Friendly_Map" for user id 42 becomes
    /// "Friendly_Map_42". The name is part of the format string, so it must not contain braces.
    /// </summary>
    private string Key(string what) => string.Format(CultureInfo.InvariantCulture, what + "_{0}", context.Player.User?.id);

    private static string Prefix(MatchmakingType type) => type == MatchmakingType.Friendly ? "Friendly" : "TeamRanked";

    /// <summary>"1v1" and "3v3" as stored; anything else (a ranked "1v1" too) is 2v2.</summary>
    public string GetLastModeForType(MatchmakingType type)
    {
        var stored = StoredSettings.Current.GetString(Key(Prefix(type) + "_Mode"), "");
        return stored switch
        {
            "3v3" => "3v3",
            "1v1" when type == MatchmakingType.Friendly => "1v1",
            _ => "2v2",
        };
    }

    /// <summary>
    /// A stored faction counts only if the user still has it and it is not locked; an empty,
    /// unknown or locked one gives "random".
    /// </summary>
    public string GetLastFactionFor(MatchmakingType type)
    {
        var stored = StoredSettings.Current.GetString(Key(Prefix(type) + "_Faction"), "");
        return stored.Length == 0 || context.Player.User?.GetFactionByUid(stored) is not { } f || !!f.locked.Value ? "random" : stored;
    }

    /// <summary>
    /// A stored map that has left the available maps is replaced by the first available one, and by
    /// "forest" if there is none.
    /// </summary>
    public string GetLastFriendlyMap()
    {
        var stored = StoredSettings.Current.GetString(Key("Friendly_Map"), "");
        var maps = context.Player.MapCycle?.AvailableMaps;
        return maps != null && maps.Contains(stored) ? stored : maps?.FirstOrDefault() ?? "forest";
    }

    protected override void Initialize()
    {
        base.Initialize();
        if (context.Screens.HubOverlay is { } overlay)
        {
            // Hide is a counter and not a flag, so several windows can keep the overlay hidden at
            // once and it is not released by the first to close.
            overlay.Hide += 1;
            _hidden = 1;
        }
        _factions.Clear();
        // Must stay at index 0: a failed lookup in ReadType falls back to 0 and so means a random
        // faction. It also keeps the list from ever being empty, which OnFaction needs for its
        // modulo.
        _factions.Add("random");
        if (context.Player.User?.factions is { } factions)
            foreach (var f in factions)
                if (f.uid != null && !f.locked.Value)
                    _factions.Add(f.uid);
        _maps.Clear();
        if (context.Player.MapCycle?.AvailableMaps is { } maps)
            _maps.AddRange(maps);
        // At least one map is needed, because StepMap clamps to 0 and Count - 1, and Math.Clamp
        // throws when the upper bound is below the lower.
        if (_maps.Count == 0)
            _maps.Add("forest");
        _type = 0;
        SetText(title, context.T("create_alliance_battle"));
        SetText(mapTitle, Utils.FormatTitle(context.T("map")));
        SetText(modeTitle, Utils.FormatTitle(context.T("mode")));
        SetText(typeTitle, Utils.FormatTitle(context.T("type")));
        SetText(normalizedLevelTitle, context.T("normalized_levels"));
        SetText(normalizeDesc, context.T("normalize_desc"));
        Active(normalizeDescContent, false);
        SetText(battleButtonText, context.T("hubButton_play"));
        SetText(victoryBonusText, context.Format("victory_bonus_amount", Number(context.Player.Alliance?.winHonor.Value ?? 0)));
        bindings.Click(leftTypeButton, () => StepType(-1));
        bindings.Click(rightTypeButton, () => StepType(1));
        bindings.Click(leftModeButton, () => StepMode(-1));
        bindings.Click(rightModeButton, () => StepMode(1));
        bindings.Click(leftMapButton, () => StepMap(-1));
        bindings.Click(rightMapButton, () => StepMap(1));
        bindings.Click(factionButton, OnFaction);
        bindings.Click(normalizedLevelToggle, OnNormalizedModeToggle);
        // The info button and the catcher share one toggle: the button opens the description, and
        // a press on the catcher, which is part of the opened description, closes it.
        bindings.Click(normalizeInfoButton, OnNormalizeInfo);
        bindings.Click(normalizeClickCatcher, OnNormalizeInfo);
        bindings.Click(battleButton, OnBattle);
        bindings.Click(closeButton, OnExit);
        bindings.Click(clickCatcher, OnExit);
        // Comes last because it looks up the stored choices in the faction and map lists filled
        // above.
        ReadType();
    }

    protected override void Shutdown()
    {
        if (context.Screens.HubOverlay is { } overlay)
            overlay.Hide -= _hidden;
        _hidden = 0;
        bindings.Clear();
        base.Shutdown();
    }

    /// <summary>
    /// Nothing is refreshed here, since each change of a choice calls Redraw itself.
    /// </summary>
    protected override void OnUpdateUI()
    {
    }

    /// <summary>
    /// Loads the choices of the type now shown. It runs on opening and after each change of type,
    /// so ranked and friendly each come back with their own mode and faction.
    /// </summary>
    private void ReadType()
    {
        var type = ShownType;
        _modes.Clear();
        if (type == MatchmakingType.Friendly)
            _modes.Add("1v1");
        _modes.Add("2v2");
        _modes.Add("3v3");
        // Index and list belong together: a stored "3v3" is index 2 for friendly but 1 for ranked,
        // which has no "1v1" entry. IndexOf gives -1 for a missing value, which becomes 0.
        _mode = Math.Max(0, _modes.IndexOf(GetLastModeForType(type)));
        _faction = Math.Max(0, _factions.IndexOf(GetLastFactionFor(type)));
        // Only a friendly battle has a chosen map; a ranked one shows the map the cycle is on.
        var map = type == MatchmakingType.Friendly ? GetLastFriendlyMap() : context.Player.MapCycle?.currentMapName.Value ?? "forest";
        _map = Math.Max(0, _maps.IndexOf(map));
        _isNormalized = StoredSettings.Current.GetInt(Key("Friendly_Normalized"), 0) == 1;
        Redraw();
    }

    private void Redraw()
    {
        var friendly = ShownType == MatchmakingType.Friendly;
        SetText(currentTypeName, context.T(friendly ? "alliance_friendly_battle" : "team_ranked"));
        if (currentTypeName != null)
            currentTypeName.topColor = friendly ? friendlyColor : rankedColor;
        Icon(currentTypeIcon, friendly ? "icon_ui_alliance_features_friendly" : "icon_ui_alliance_features_teambattle");
        // An arrow is shown only where there is a further entry on its side, so at either end of a
        // list one of the two disappears.
        Active(leftTypeButton, _type > 0);
        Active(rightTypeButton, _type < Types.Length - 1);
        Active(victoryBonusText, !friendly);
        // The normalised levels row and the victory bonus occupy the same place in the window, so
        // exactly one of them is shown.
        Active(normalizeContent, friendly);
        SetText(currentModeName, context.T("mode_M" + ShownMode));
        Active(leftModeButton, _mode > 0);
        Active(rightModeButton, _mode < _modes.Count - 1);
        SetText(currentMapName, context.T("map_name_" + ShownMap));
        if (currentMapName != null)
            currentMapName.topColor = MapColor(ShownMap);
        // The band is stronger when the map can be changed: alpha 120/255, about 0.47, for
        // friendly against 85/255, about 0.33, for ranked.
        if (mapBg != null)
            mapBg.Color = new Color(1, 1, 1, friendly ? 120 / 255f : 85 / 255f);
        if (currentMapImg != null)
        {
            var picture = UI.GetSprite("img_global_map_" + ShownMap, UI.SpriteCategory.Image);
            currentMapImg.Sprite = picture;
            // Without a picture for the map the image is switched off, so that no empty box is
            // drawn.
            currentMapImg.Enabled = picture != null;
        }
        // The index counts from 0 and the label from 1, so index 1 of 5 maps reads "2/5".
        SetText(mapCount, string.Format(CultureInfo.InvariantCulture, "{0}/{1}", _map + 1, _maps.Count));
        Active(leftMapButton, friendly && _map > 0);
        Active(rightMapButton, friendly && _map < _maps.Count - 1);
        var random = ShownFaction == "random";
        SetText(factionButtonText, random ? context.T("random_faction") : context.T(ShownFaction + "_faction_name"));
        if (factionButtonImage != null)
            factionButtonImage.Sprite = HubArt.FactionEmblem(random ? null : ShownFaction);
        SetText(normalizedEnabledText, _isNormalized ? "<color=#55C84A>" + context.T("enabled") + "</color>" : "<color=#9AA3B0>" + context.T("disabled") + "</color>");
        Active(levelCheckmark, _isNormalized);
    }

    private void StepType(int step)
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        // The type itself is not stored. ReadType then replaces the mode, faction and map with
        // those of the new type, and redraws.
        _type = Math.Clamp(_type + step, 0, Types.Length - 1);
        ReadType();
    }

    private void StepMode(int step)
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        _mode = Math.Clamp(_mode + step, 0, _modes.Count - 1);
        // Stored after the index has moved, because ShownMode reads it, and under the shown type's
        // prefix, so a ranked choice leaves the friendly one alone.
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
        // Wraps round where the arrows stop: with three entries the index goes 0, 1, 2 and back to
        // 0, which is "random".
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

    private Color MapColor(string map) => map switch
    {
        "forest" => forestMat,
        "urban" => urbanMat,
        "winter" => winterMat,
        "desert" => desertMat,
        _ => Color.White,
    };

    /// <summary>Shows the normalised levels' description, or hides it.</summary>
    public void OnNormalizeInfo() => Active(normalizeDescContent, normalizeDescContent is { ActiveSelf: false });

    public void OnExit()
    {
        UI.PlayUISound(static s => s.menuUIClickReturn);
        context.ClosePopup(this);
    }

    public void OnBattle()
    {
        UI.PlayUISound(static s => s.menuUIStartBattle);
        var friendly = ShownType == MatchmakingType.Friendly;
        // Random is sent as null factions, not as the word. A ranked battle takes the cycle's map
        // directly, and normalised levels are sent only for a friendly one, even if the switch was
        // left on earlier.
        var info = new MatchmakingInfo
        {
            modes = [ShownMode], type = ShownType, factions = ShownFaction == "random" ? null : [ShownFaction],
            map = friendly ? ShownMap : context.Player.MapCycle?.currentMapName.Value, isTeamBattle = true, isSoloQueue = false,
            isNormalized = friendly && _isNormalized,
        };
        Utils.Fire(context.Session.Events?.onStartMatchmaking, info);
        context.ClosePopup(this);
    }
}
