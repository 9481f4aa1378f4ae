using Vornel.Engine.Objects;
using Vornel.Engine.Storage;
using Vornel.Engine.Time;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Store;

// The tiles of the home tab. The screen initialises and shuts them down by hand: they are children of its template.

/// <summary>A home tile: the whole tile is one button under a title.</summary>
public abstract class HubHomeTileControl : Control
{
    public ButtonController? button;
    public LayeredTextControl? title;

    /// <summary>The text key of the title.</summary>
    public string titleKey = "";

    protected override void Initialize()
    {
        base.Initialize();
        if (title != null && titleKey.Length > 0)
            title.text = context.Texts.Text(titleKey);
        bindings.Click(button, OnClick);
    }

    protected virtual void OnClick()
    {
    }
}

/// <summary>A home tile that asks the hub for another tab.</summary>
public abstract class HubHomeFocusTileControl : HubHomeTileControl
{
    public event Action<HubControl.Tab>? onFocus;

    protected void Focus(HubControl.Tab tab) => Utils.Fire(onFocus, tab);
}

/// <summary>
/// The quick-match tile: one tap searches a ranked match with the PvP tab's stored settings, which two icons sum up
/// (the modes and the factions). In the Zorv edition it is the season's tile instead: the time left of the ranked
/// season, and a tap opens the rankings.
/// </summary>
public class HubHomePvpControl : HubHomeFocusTileControl
{
    public LayeredTextControl? description;
    public SceneObject? regularContent, seasonEndContent;
    public Engine.UI.Image? factionImage, modeImage;
    public LayeredTextControl? seasonEndTitle, seasonEndDescription;

    private string _seasonTimer = "{0}";
    private long _shownSeconds = long.MinValue;
    private bool _season;

    protected override void Initialize()
    {
        base.Initialize();
        ShowFace(context.Device.Regional);
    }

    /// <summary>The quick-match face, or the season face of the Zorv edition.</summary>
    public void ShowFace(bool season)
    {
        _season = season;
        regularContent?.SetActive(!season);
        seasonEndContent?.SetActive(season);
        _shownSeconds = long.MinValue;
        if (season)
        {
            if (seasonEndTitle != null)
                seasonEndTitle.text = Text("season_rankings");
            _seasonTimer = Text("end_season_timer");
            Update();
            return;
        }
        if (title != null)
            title.text = context.Texts.Text("quickmatch", "Quick Match");
        if (description != null)
        {
            var map = context.Player.MapCycle?.currentMapName.Value is { Length: > 0 } m ? m : "forest";
            description.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}: {1}",
                Text("map_cycle_current"), Text("map_name_" + map));
        }
        Icon(modeImage, ModeIcon());
        Icon(factionImage, FactionIcon(context.Player.User?.id));
    }

    private static void Icon(Engine.UI.Image? image, string name)
    {
        if (image == null)
            return;
        image.SceneObject.SetActive(name.Length > 0);
        if (name.Length > 0)
            UI.GetSpriteAsync(name, UI.SpriteCategory.Icon, image);
    }

    /// <summary>The modes chosen: any, else the first of 1v1, 2v2 and 3v3 (team modes only once open); empty for none.</summary>
    public string ModeIcon()
    {
        var teams = context.Player.User?.M2V2Available == true;
        var player = context.Player.User?.id;
        return PvpSettings.Get(player, "any", 0) == 1 ? "icon_any"
            : PvpSettings.Get(player, "1v1", 1) == 1 ? "icon_1v1"
            : teams && PvpSettings.Get(player, "2v2", 0) == 1 ? "icon_2v2"
            : teams && PvpSettings.Get(player, "3v3", 0) == 1 ? "icon_3v3"
            : "";
    }

    /// <summary>The one faction allowed, else the dice (two or three allowed, or none).</summary>
    public static string FactionIcon(string? player)
    {
        var allowed = PvpSettings.Factions.Where(f => PvpSettings.Get(player, f, 1) == 1).ToArray();
        return allowed.Length == 1 ? "icon_global_faction_" + allowed[0] : "icon_custom_type_dice";
    }

    /// <summary>The season's time left, written when its second changes; empty without a season's end.</summary>
    protected override void Update()
    {
        if (!_season || seasonEndDescription == null || context.Player.User is not { } user)
            return;
        var left = user.HasSeasonResetValue ? user.SeasonExpireIn : null;
        var seconds = left is { } l ? (long)l.TotalSeconds : -1;
        if (seconds == _shownSeconds)
            return;
        _shownSeconds = seconds;
        seasonEndDescription.text = left is { } span ? Format(_seasonTimer, Utils.FormatTimeSpan(span, false)) : "";
    }

    private static string Format(string format, string value)
    {
        try
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, value);
        }
        catch (FormatException)
        {
            return format;
        }
    }

    private string Text(string key) => context.Texts.Text(key);

    protected override void OnClick()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        if (_season)
        {
            context.Open<RankingsControl>(WindowsManager.MenuLayer.Popup);
            return;
        }
        Utils.Fire(context.Session.Events?.onStartMatchmaking, Request());
    }

    /// <summary>The ranked solo search the stored settings ask for.</summary>
    public MatchmakingInfo Request()
    {
        var teams = context.Player.User?.M2V2Available == true;
        var player = context.Player.User?.id;
        string[] modes;
        if (PvpSettings.Get(player, "any", 0) == 1)
            modes = ["1v1", "2v2", "3v3"];
        else if (PvpSettings.Get(player, "1v1", 1) == 1)
            modes = ["1v1"];
        else if (teams && PvpSettings.Get(player, "2v2", 0) == 1)
            modes = ["2v2"];
        else if (teams && PvpSettings.Get(player, "3v3", 0) == 1)
            modes = ["3v3"];
        else
            modes = ["1v1"]; // a team mode stored before team modes open would search for nothing
        var factions = PvpSettings.Factions.Where(f => PvpSettings.Get(player, f, 1) == 1).ToArray();
        return new MatchmakingInfo
        {
            type = MatchmakingType.Ranked,
            isSoloQueue = true,
            modes = modes,
            factions = factions.Length > 0 ? factions : null,
        };
    }
}

/// <summary>
/// The campaign tile: the campaign last looked at (or the stored faction's latest) with its next mission's map and
/// mission giver; a tap opens the PvE tab on that campaign.
/// </summary>
public class HubHomePveControl : HubHomeFocusTileControl
{
    public Engine.UI.Image? mapImage;
    public Engine.UI.Image? characterImage;
    public LayeredTextControl? description;

    private MissionData? _nextMissionData;
    private CampaignData? _campaignData;

    public CampaignData? Campaign => _campaignData;
    public MissionData? NextMission => _nextMissionData;

    protected override void Initialize()
    {
        base.Initialize();
        UpdateUI();
    }

    private static readonly string[] NpcCodes = ["p", "s", "al", "ds", "rss", "u", "bss", "ad", "g", "c"];

    private static string Faction(string uid) =>
        uid.StartsWith("bl", StringComparison.Ordinal) ? "blue" : uid.StartsWith("rd", StringComparison.Ordinal) ? "red" :
        uid.StartsWith("bk", StringComparison.Ordinal) ? "black" : "blue";

    private void Map(string? map)
    {
        if (mapImage != null && !string.IsNullOrEmpty(map))
            UI.GetSpriteAsync("img_global_map_" + map, UI.SpriteCategory.Image, mapImage);
    }

    private void Portrait(string sprite)
    {
        if (characterImage != null)
            UI.GetSpriteAsync(sprite, UI.SpriteCategory.Image, characterImage);
    }

    private string Describe(string faction, int campaign, int mission) =>
        HomeText.Format(context.Texts, "home_mission_desc", HomeText.Get(context.Texts, faction + "_faction_name"), campaign, mission);

    public void UpdateUI()
    {
        if (context.Player.User is not { } user)
            return;
        var seen = StoredSettings.Current.GetString(user.id + "_lastSeenCampaign", "");
        if (seen.Length == 0)
        {
            if (title != null)
                title.text = HomeText.Get(context.Texts, "story");
            var faction = StoredSettings.Current.GetString(user.id + ":Faction", "blue");
            var record = user.FindFactionByUid(faction) ?? new Faction(new Dictionary<string, object?> { ["uid"] = faction }, user);
            if (user.FindLatestCampainForFaction(record, MissionData.Difficulty.Easy) is { } latest &&
                user.FindNextMissionForCampain(latest, MissionData.Difficulty.Easy) is { } next)
            {
                Map(next.Map);
                Portrait(HubPveControl.GetNPCImageName(next));
            }
            if (description != null)
                description.text = Describe(faction, 1, 1);
            return;
        }
        var word = Faction(seen);
        if (context.Player.Data?.campaigns?.GetValueOrDefault(word) is not { } list || Collections.FirstOrDefault(list, c => c.Uid == seen) is not { } campaign)
            return;
        _campaignData = campaign;
        var uids = campaign.MissionsUids;
        var missions = context.Player.Data.missions;
        Map(uids.Count > 0 && uids[0] is { } first && missions?.GetValueOrDefault(first) is { } firstMission ? firstMission.Map : "forest");
        var index = NextIndex(user, uids);
        var uid = index < uids.Count ? uids[index] ?? "" : "";
        var n = index + 1;
        if (title != null)
            title.text = HomeText.Get(context.Texts, n > 1 ? "continue_story" : "story");
        var textFaction = uid.StartsWith("bl", StringComparison.Ordinal) ? "blue" : uid.StartsWith("rd", StringComparison.Ordinal) ? "red" : "black";
        if (description != null)
            description.text = Describe(textFaction, campaign.Index, n);
        _nextMissionData = missions?.GetValueOrDefault(uid);
        if (_nextMissionData is { Npc: { } npc } && Array.IndexOf(NpcCodes, npc) >= 0)
            Portrait(HubPveControl.GetNPCImageName(_nextMissionData));
        else if (campaign.Uid?.StartsWith("bl", StringComparison.Ordinal) == true)
            Portrait("img_tutorial_general_happy");
        else if (uid.StartsWith("rd", StringComparison.Ordinal))
            Portrait("img_tutorial_admiral");
        else if (uid.StartsWith("bk", StringComparison.Ordinal))
            Portrait("img_tutorial_commander");
    }

    // The first mission not done at Easy, else at Medium, else at Hard; the first when all are.
    private static int NextIndex(User user, List<string?> uids)
    {
        foreach (var done in new Func<Mission, bool>[] { static m => m.easy.Value, static m => m.medium.Value, static m => m.hard.Value })
            for (var i = 0; i < uids.Count; i++)
                if (!done(user.FindOrCreateMissionByUid(uids[i])))
                    return i;
        return 0;
    }

    protected override void OnClick()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        if (_campaignData != null)
        {
            context.Session.Memory.Campaign.GotoFaction = context.Player.User?.FindFactionByUid(_campaignData.Faction ?? "");
            context.Session.Memory.Campaign.GotoCampaign = _campaignData;
        }
        Focus(HubControl.Tab.Pve);
    }
}

/// <summary>The daily goals: their countdown, and a badge while new goals, a goal done or an achievement wait.</summary>
public class HubHomeDailyControl : HubHomeTileControl
{
    public Engine.UI.Image? image;
    public Engine.Objects.SceneObject? achievementContent;
    public Engine.Objects.SceneObject? dailyContent;
    public Engine.UI.Text.TextLabel? dailyTimerText;
    public Engine.UI.Image? alertIcon;

    private string _goalTimer = "";
    private ContextScheduledMachine<HubHomeDailyControl>? _machine;
    private bool _showDailyGoal, _showAlertForAchievement, _showAlertForDailies;
    private readonly HomeCountdown _countdown = new();

    public bool AlertForDailies => _showAlertForDailies;
    public bool AlertForAchievement => _showAlertForAchievement;

    protected override void Initialize()
    {
        base.Initialize();
        if (context.Player.User is { } user)
        {
            bindings.Observe(user.achievements, OnAchievementsChange);
            bindings.Observe(user.dailygoals.goals, OnDailyGoalsChanged);
        }
        bindings.On(static e => ref e.onSetDailyGoalPlayerPref, OnDailyGoalPlayerPref);
        _goalTimer = HomeText.Get(context.Texts, "new_goals_timer_format");
        UpdateUI();
        _countdown.Reset();
        _machine = new ContextScheduledMachine<HubHomeDailyControl>(this);
        _machine.Start(new UpdateDailyGoalsTimer(), true);
    }

    protected override void Shutdown()
    {
        _machine?.Stop();
        _machine = null;
        _showAlertForDailies = _showDailyGoal = _showAlertForAchievement = false;
        base.Shutdown();
    }

    public void OnAchievementsChange(ObservableListChangeType type, int index) => UpdateUI();

    public void OnDailyGoalsChanged(ObservableListChangeType type, int index) => UpdateUI();

    public void OnDailyGoalPlayerPref() => UpdateUI();

    public void UpdateUI()
    {
        _showDailyGoal = true;
        achievementContent?.SetActive(false);
        dailyContent?.SetActive(true);
        UpdateDailyGoal();
        UpdateAchievement();
        alertIcon?.SceneObject.SetActive(context.Player.NewUserStep >= TutorialStep.Pvp && (_showAlertForDailies || _showAlertForAchievement));
    }

    public void UpdateDailyGoal()
    {
        if (title != null)
            title.text = HomeText.Get(context.Texts, "your_goals");
        if (image != null)
            UI.GetSpriteAsync("Icon_dailygoals", UI.SpriteCategory.Icon, image);
        _showAlertForDailies = false;
        if (context.Player.User is not { } user)
            return;
        if (StoredSettings.Current.GetInt(AchievementsDailyGoalsControl.SeenKey(user), 0) == 0)
        {
            _showAlertForDailies = true;
            return;
        }
        foreach (var goal in user.dailygoals.goals)
            if (goal.Data is { } d && goal.current.Value >= d.Required && !goal.claimed.Value)
            {
                _showAlertForDailies = true;
                return;
            }
    }

    public void UpdateAchievement()
    {
        _showAlertForAchievement = false;
        if (context.Player.User is not { } user || context.Player.Data is not { } data)
            return;
        var candidates = AchievementsDailyGoalsControl.Candidates(user, data, out _);
        _showAlertForAchievement = candidates.Count > 0 && AchievementsDailyGoalsControl.Progress(candidates[0]) >= candidates[0].Threshold;
    }

    protected override void OnClick()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        context.Open<AchievementsDailyGoalsControl>(WindowsManager.MenuLayer.Popup);
    }

    /// <summary>The countdown to the goals' renewal, never below zero.</summary>
    public sealed class UpdateDailyGoalsTimer : ContextState<HubHomeDailyControl>
    {
        public override Result Update()
        {
            var t = Context;
            if (t._showDailyGoal && t.dailyTimerText != null && t._goalTimer.Length > 0 && t.context.Player.User is { } user)
                t._countdown.Write(t.dailyTimerText, t._goalTimer, Utils.ToTimeSpan(user.dailygoals.secondsEndsIn), false);
            return Result.Continue;
        }
    }
}

/// <summary>
/// The free packs: two slots (more with the alliance's stack, or as many as wait), full or empty, and "collect now"
/// or the countdown to the next; a tap opens one, once until the server answers.
/// </summary>
public class HubHomeFreeControl : HubHomeTileControl
{
    public Engine.Objects.SceneObject[] freePacksRects = [];
    public Engine.UI.Image[] freePackImgs = [];
    public LayeredTextControl? freePackTimer;
    public Engine.Rendering.Material? desaturate;
    public Engine.UI.Image? vipTag;
    /// <summary>The timer's top material while packs wait, and for the countdown.</summary>
    public Engine.UI.Text.FontMaterial? goldMat, whiteMat;

    /// <summary>One per slot, with the boolean "FreePack" (a full slot).</summary>
    public Engine.Animation.StateAnimator?[] freePackAnimators = [];

    /// <summary>How long the hub waits for the box opening before it gives the screen back.</summary>
    public const float OPEN_TIMEOUT_SECONDS = 10;

    private ContextScheduledMachine<HubHomeFreeControl>? _freePackMachine;
    private readonly HomeCountdown _countdown = new();
    private float _openingSince = -1;
    private int _packsWhenOpened;

    public bool Opening => _openingSince >= 0;

    protected override void Initialize()
    {
        base.Initialize();
        if (context.Player.User is { } user)
        {
            bindings.Observe(user.freePack, UpdateFreePack);
            bindings.Observe(user.vip, OnVIPChange);
        }
        if (context.Player.Alliance is { } alliance)
            bindings.Observe(alliance.freePackStack, UpdateFreePack);
        _openingSince = -1;
        UpdateFreePack(0, 0);
        OnVIPChange(false, context.Player.User?.vip.Value == true);
        _countdown.Reset();
        _freePackMachine = new ContextScheduledMachine<HubHomeFreeControl>(this);
        _freePackMachine.Start(new Init(), true);
        if (context.Player.NewUserStep <= TutorialStep.EditArmy)
        {
            for (var i = 0; i < freePacksRects.Length; i++)
                freePacksRects[i].SetActive(i == 0);
            if (freePackImgs.Length > 0)
            {
                UI.GetSpriteAsync("BTN_free", UI.SpriteCategory.Button, freePackImgs[0]);
                freePackImgs[0].Material = desaturate!;
            }
            if (freePackTimer != null)
                freePackTimer.text = "";
        }
    }

    protected override void Shutdown()
    {
        base.Shutdown();
        _freePackMachine?.Stop();
        _freePackMachine = null;
    }

    private int Packs => context.Player.User?.freePack.Value ?? 0;

    public void UpdateFreePack(int old, int now)
    {
        if (context.Player.NewUserStep < TutorialStep.Mission)
        {
            if (button != null)
                button.interactable = false;
            return;
        }
        var packs = Packs;
        var alliance = context.Player.Alliance;
        var slots = Math.Max(2 + (alliance is { IsNull: false } ? alliance.freePackStack.Value : 0), packs);
        for (var i = 0; i < freePacksRects.Length; i++)
            freePacksRects[i].SetActive(i < slots);
        for (var i = 0; i < freePackImgs.Length; i++)
            freePackImgs[i].Material = i < packs ? null! : desaturate!;
        for (var i = 0; i < freePackAnimators.Length; i++)
        {
            if (freePackAnimators[i] is { SceneObject.ActiveInHierarchy: true } animator)
                animator.SetBool(HomeAnimations.FREE_PACK, i < packs);
        }
        if (packs > 0 && freePackTimer != null)
            freePackTimer.text = HomeText.Get(context.Texts, "collect_now");
        if (button != null)
            button.interactable = packs > 0;
        if (freePackTimer != null && (packs > 0 ? goldMat : whiteMat) is { } material)
            freePackTimer.topMaterial = material;
        // A change of the count is the server's answer to an opening.
        if (Opening && packs != _packsWhenOpened)
            _openingSince = -1;
    }

    public void OnVIPChange(bool old, bool vip)
    {
        for (var i = 0; i < freePackImgs.Length; i++)
            UI.GetSpriteAsync(HomeText.Key(vip ? "btn_free_vip_{0}" : "btn_free_{0}", i + 1), UI.SpriteCategory.Button, freePackImgs[i]);
        vipTag?.SceneObject.SetActive(vip);
    }

    /// <summary>Asks the server for one free pack; further taps wait for its answer or for the count to change.</summary>
    protected override void OnClick()
    {
        if (Packs < 1 || Opening || context.Player.Data?.packs?.GetValueOrDefault("free") is not { } pack)
            return;
        _openingSince = EngineTime.UnscaledTime;
        _packsWhenOpened = Packs;
        context.Requests.Send(new OpenPack(Pack: pack.uid, Slot: null, Type: "FREE", Cost: 0));
        context.Screens.FadeToOpaque(0.2f);
        UI.PlayUISound(static s => s.menuUIFreePackClick);
    }

    /// <summary>
    /// The countdown to the next free pack once the slots are drawn: the lessons past that point may wait for levels
    /// a new player takes hours to reach, and empty slots with no time say nothing. The opening's time-out.
    /// </summary>
    public sealed class Init : ContextState<HubHomeFreeControl>
    {
        public override Result Update()
        {
            var t = Context;
            if (t.context.Player.NewUserStep >= TutorialStep.Mission && t.freePackTimer != null && t.Packs < 1 && t.context.Player.User is { } user)
                t._countdown.Write(t.freePackTimer, "{0}", user.FreedNextAt - ServerObject.LocalNow, false);
            if (t.Opening && EngineTime.UnscaledTime - t._openingSince > OPEN_TIMEOUT_SECONDS)
            {
                // No box opening came: the screen is given back with the generic error.
                t._openingSince = -1;
                t.context.Screens.FadeToTransparent(0.35f);
                t.context.Screens.PushMessage(HomeText.Get(t.context.Texts, "error_timeout"), false);
            }
            return Result.Continue;
        }
    }
}

/// <summary>The rewarded-video tile, in the free packs' place while none is to collect: it opens the free-gems popup.</summary>
public class HubHomeVideoControl : Control
{
    public ButtonController? button;
    public LayeredTextControl? text;

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Click(button, OnClick);
        if (text != null)
            text.text = context.Texts.Text("free_gems");
    }

    // The popup starts the video itself.
    public void OnClick()
    {
        context.Open<FreeGoldPopupControl>(WindowsManager.MenuLayer.Popup);
    }
}
