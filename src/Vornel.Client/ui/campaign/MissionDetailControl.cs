/*
 * Shows one mission of the campaign map and starts it. Assigning data looks up the player's
 * progress for the mission, and OnUpdateUI then writes the texts and picks a difficulty. That
 * choice lives in _currentDiff, and OnDifficulty redraws what depends on it: objective rows,
 * rewards, icon and play button. Playing and editing the army both leave the map by removing the
 * full-screen window, the first by raising a local-play event, the second by noting in session
 * memory where to return. A small state machine runs alongside to take down the fixed-army notice.
 */
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Campaign;

using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Store;

/// <summary>
/// The campaign map's panel of the selected mission: its giver, description, the objectives and rewards of the
/// chosen difficulty, the difficulty button, the army button and the play button with what locks it.
/// </summary>
public partial class MissionDetailControl : ObjectControl
{
    /// <summary>
    /// These codes are compared with MissionData.Npc and have to equal the values in the mission
    /// data. Givers pairs each with a portrait and a name key.
    /// </summary>
    public const string BLUE_GENERAL_NPC_UID = "g";
    public const string BLUE_MISSION_GIVER_NPC_UID = "p";
    public const string RED_ADMIRAL_NPC_UID = "ad";
    public const string RED_MISSION_GIVER_NPC_UID = "s";
    public const string BLACK_COMMANDER_NPC_UID = "c";
    public const string BLACK_MISSION_GIVER_NPC_UID = "al";
    public const string RED_SPY_NPC_UID = "rss";
    public const string BLACK_SPY_NPC_UID = "bss";
    public const string RED_SOLDIER_NPC_UID = "ds";
    public const string RED_UNKNOWN_NPC_UID = "u";
    public const string BLUE_TRUCKERTOM_NPC_UID = "tt";
    public const string _goldImg = "ICN_global_Currency";
    public const string _gemImg = "Icn_Gem";
    public const string _easyIconName = "icon_missions_difficulty_a";
    public const string _mediumIconName = "icon_missions_difficulty_b";
    public const string _hardIconName = "icon_missions_difficulty_c";
    /// <summary>
    /// Name of the animator trigger set by PlayChangeAnimation; it has to match the graph loaded in
    /// Build.
    /// </summary>
    public const string CHANGE = "Change";

    public Image? generalImage, privateImage, scientistImage, admiralImage, commanderImage, assistantImage, redSpyImage,
        blackSpyImage, redSoldierImage, redUnknownImage, blueTruckerImage;
    public LayeredTextControl? npcName;
    public LayeredTextControl? missionDesc;
    public LayeredTextControl? objectivesTitle;
    public LayeredTextControl? rewardsTitle;
    public LayeredTextControl? firstObjText;
    public RectTransform? secObjRect;
    public LayeredTextControl? secObjText;
    public Image? secObjEmpty;
    public RectTransform? thirdObjRect;
    public LayeredTextControl? thirdObjText;
    public Image? thirdObjEmpty;
    public Image? firstRewardImg;
    public LayeredTextControl? firstRewardQty;
    public Image? secRewardImg;
    public LayeredTextControl? secRewardQty;
    public LayeredTextControl? secRewardNewText;
    public Image? thirdRewardImg;
    public LayeredTextControl? thirdRewardQty;
    /// <summary>
    /// Material for the rewards of a completed difficulty; when null, they keep the default look.
    /// </summary>
    public Material? desaturate;
    public ButtonController? difficultyButton;
    public Image? diffImage;
    public LayeredTextControl? diffText;
    public ButtonController? deckButton;
    public Image? deckButtonImg;
    public LayeredTextControl? deckButtonText;
    public Image? deckLockIcon;
    public RectTransform? cantEditNotice;
    public LayeredTextControl? cantEditText;
    public TweenerButtonController? playButton;
    public LayeredTextControl? playButtonText;
    public LayeredTextControl? playButtonCantPlayText;
    public Image? lockIcon;
    public StateAnimator? animator;

    /// <summary>
    /// The player's progress on the shown mission, set together with data. Null without a user or a
    /// mission, which the checks below read as nothing completed.
    /// </summary>
    private Mission? _mission;
    private MissionData.Difficulty _currentDiff;
    /// <summary>
    /// Campaign index of the mission drawn last; a different one makes OnUpdateUI choose the
    /// starting difficulty anew. The -1 stands for nothing drawn yet.
    /// </summary>
    private int _campaignIndex = -1;
    private bool _firstUpdate;
    private bool _canEditArmy = true;
    /// <summary>
    /// The card whose figurine was requested last. The render callback compares against it to
    /// reject a picture of another card.
    /// </summary>
    private CardData? _secRewardCardData;
    private ContextScheduledMachine<MissionDetailControl>? _machine;
    /// <summary>
    /// Set by the first accepted press on play and reset in Initialize, so it blocks a second start
    /// for as long as the panel is open.
    /// </summary>
    private bool _played;
    private readonly Action _onArmy, _onPlay, _onDifficulty;
    private readonly OffscreenRenderer.OnLoadFinished _onSecondReward;

    /// <summary>
    /// White at 90 percent opacity, for the quantities of rewards already earned.
    /// </summary>
    private static readonly Color Dimmed = new(1, 1, 1, 0.9f);

    public MissionDetailControl()
    {
        _onArmy = OnArmy;
        _onPlay = OnPlay;
        _onDifficulty = OnDifficulty;
        _onSecondReward = OnOffscreenRenderFinishedForSecondReward;
    }

    public MissionData.Difficulty currentDiff => _currentDiff;
    /// <summary>
    /// Null when data holds something other than a mission; the drawing and button code then stops
    /// early or treats nothing as locking it.
    /// </summary>
    public MissionData? mission => base.data as MissionData;
    public bool canEditArmy => _canEditArmy;

    protected override void Initialize()
    {
        base.Initialize();
        deckButton?.onClick.AddListener(_onArmy);
        if (playButton != null)
            playButton.onClick += _onPlay;
        difficultyButton?.onClick.AddListener(_onDifficulty);
        _machine = new ContextScheduledMachine<MissionDetailControl>(this);
        _machine.Start(new Init(), false);
        // Initialize can run again for a reopened panel, so both flags are reset: the difficulty
        // is chosen afresh and play can be pressed once more.
        _firstUpdate = true;
        _played = false;
    }

    protected override void Shutdown()
    {
        deckButton?.onClick.RemoveListener(_onArmy);
        if (playButton != null)
            playButton.onClick -= _onPlay;
        difficultyButton?.onClick.RemoveListener(_onDifficulty);
        // Stopped before base.Shutdown so that the state no longer touches the notice and the
        // buttons of a panel being taken down.
        _machine?.Stop();
        _machine = null;
        _secRewardCardData = null;
        base.Shutdown();
    }

    public override object? data
    {
        get => base.data;
        set
        {
            // Progress is set before base.data, so whatever the base setter sets off already sees
            // the record of the new mission and not of the previous one. The lookup creates a
            // record for a mission the player has not touched yet.
            _mission = value is MissionData md ? context.Player.User?.FindOrCreateMissionByUid(md.Uid) : null;
            base.data = value;
        }
    }

    public void PlayChangeAnimation()
    {
        if (animator is { IsDestroyed: false, HasBoundGraph: true })
            animator.SetTrigger(CHANGE);
    }

    private string Text(string key) => context.Texts.Text(key);

    private static void Set(LayeredTextControl? label, string text)
    {
        if (label != null)
            label.text = text;
    }

    /// <summary>
    /// Switches the whole object with its children, not just the component; a null part is skipped.
    /// </summary>
    private static void Show(Component? part, bool shown) => part?.SceneObject.SetActive(shown);

    protected override void OnUpdateUI()
    {
        if (mission is not { } md)
            return;
        // A redraw of the same campaign index keeps the difficulty the player has chosen; without
        // this check each data refresh would throw it back to the starting one.
        if (_firstUpdate || _campaignIndex != md.CampaignIndex)
        {
            _campaignIndex = md.CampaignIndex;
            // Starts at the first difficulty not yet completed: nothing done gives Easy, easy done
            // gives Medium, easy and medium done give Hard, and that stays so when all three are
            // done. Comparing with "!= true" lets a missing record count as not completed.
            var start = _mission?.easy.Value != true ? MissionData.Difficulty.Easy
                : _mission.medium.Value != true ? MissionData.Difficulty.Medium : MissionData.Difficulty.Hard;
            OnDifficulty(start);
            _firstUpdate = false;
        }
        else
        {
            UpdatePlayButton(PreviousDifficultyIsCompleted(), PreviousMissionIsCompleted(), Previous(_currentDiff));
            OnDifficulty(_currentDiff);
        }
        // A mission that brings its own deck fixes the army; OnArmy then shows the notice instead
        // of opening the editor.
        _canEditArmy = md.PlayerDeck == null;
        UpdateArmyButton(_canEditArmy);
        Set(playButtonText, Text("play"));
        Set(deckButtonText, Text("alliance_edit_button"));
        Set(cantEditText, Text("missions_army_locked"));
        Set(rewardsTitle, Text("missions_rewards_plural"));
        Set(objectivesTitle, Text("missions_objectives"));
        // Mission texts are found by key from the mission's Uid, so a new mission needs its
        // description and three objective texts under these names.
        Set(missionDesc, Text($"missions_{md.Uid}_desc"));
        // The faction name goes straight into the sprite name: "blue" asks for
        // icon_army_bluehelmet.
        if (deckButtonImg != null)
            UI.GetSpriteAsync($"icon_army_{md.PlayerFaction}helmet", UI.SpriteCategory.Icon, deckButtonImg);
        Giver(md);
        Set(firstObjText, Text($"missions_{md.Uid}_primary_objective"));
        Set(secObjText, Text($"missions_{md.Uid}_secondary_objective"));
        Set(thirdObjText, Text($"missions_{md.Uid}_third_objective"));
        Set(firstRewardQty, "x1");
        if (thirdRewardImg != null)
            UI.GetSpriteAsync("icon_xp_" + md.PlayerFaction, UI.SpriteCategory.Icon, thirdRewardImg);
        Rewards(md, _currentDiff);
    }

    /// <summary>
    /// Easy has no lower step and returns itself. That value is not displayed, as
    /// PreviousDifficultyIsCompleted is true for Easy.
    /// </summary>
    private static MissionData.Difficulty Previous(MissionData.Difficulty d) =>
        d == MissionData.Difficulty.Hard ? MissionData.Difficulty.Medium : MissionData.Difficulty.Easy;

    /// <summary>
    /// Built anew on each read, so it picks up the image fields as they are now. Callers walk the
    /// full list to hide the portraits that do not match.
    /// </summary>
    private (Image? image, string code, string nameKey)[] Givers => new[]
    {
        (generalImage, BLUE_GENERAL_NPC_UID, "blue_faction_leader"),
        (privateImage, BLUE_MISSION_GIVER_NPC_UID, "blue_missiongiver"),
        (admiralImage, RED_ADMIRAL_NPC_UID, "red_faction_leader"),
        (scientistImage, RED_MISSION_GIVER_NPC_UID, "red_missiongiver"),
        (commanderImage, BLACK_COMMANDER_NPC_UID, "black_faction_leader"),
        (assistantImage, BLACK_MISSION_GIVER_NPC_UID, "black_missiongiver"),
        (redSpyImage, RED_SPY_NPC_UID, "red_spy"),
        (blackSpyImage, BLACK_SPY_NPC_UID, "black_Spy"),
        (redSoldierImage, RED_SOLDIER_NPC_UID, "red_soldier"),
        (redUnknownImage, RED_UNKNOWN_NPC_UID, "red_unknown"),
        (blueTruckerImage, BLUE_TRUCKERTOM_NPC_UID, "blue_trucker"),
    };

    /// <summary>The mission giver by the record's code; none given: the faction's leader.</summary>
    private void Giver(MissionData md)
    {
        var code = md.Npc;
        if (string.IsNullOrEmpty(code))
        {
            // A faction outside these three leaves the code empty, so all portraits are hidden and
            // the name label keeps its text.
            code = md.PlayerFaction switch { "blue" => BLUE_GENERAL_NPC_UID, "red" => RED_ADMIRAL_NPC_UID, "black" => BLACK_COMMANDER_NPC_UID, _ => "" };
            foreach (var (image, c, _) in Givers)
                Show(image, c == code && c.Length > 0);
            var leader = md.PlayerFaction switch { "blue" => "blue_faction_leader", "red" => "red_faction_leader", "black" => "black_faction_leader", _ => null };
            if (leader != null)
                Set(npcName, Text(leader));
            return;
        }
        // The loop has no early exit, because the portraits after the match must be hidden too. A
        // code missing from the table hides them all and leaves the name unchanged.
        foreach (var (image, c, nameKey) in Givers)
        {
            Show(image, c == code);
            if (c == code)
                Set(npcName, Text(nameKey));
        }
    }

    /// <summary>Shows a difficulty: its objective rows, rewards, label and what the play button says.</summary>
    public void OnDifficulty(MissionData.Difficulty difficulty)
    {
        // Set first, because PreviousDifficultyIsCompleted, called at the end, takes the
        // difficulty from this field and not from the parameter.
        _currentDiff = difficulty;
        // Relies on the enum order Easy, Medium, Hard. On Medium the second objective is shown as
        // a row and the third as an empty bed; on Hard both are rows.
        Show(secObjRect, difficulty >= MissionData.Difficulty.Medium);
        Show(secObjEmpty, difficulty < MissionData.Difficulty.Medium);
        Show(thirdObjRect, difficulty >= MissionData.Difficulty.Hard);
        Show(thirdObjEmpty, difficulty < MissionData.Difficulty.Hard);
        if (mission is { } md)
            Rewards(md, difficulty);
        // The lower-case enum name is part of the text key, Medium giving "difficulty_medium", so
        // renaming an enum member breaks the lookup.
        var name = difficulty.ToString().ToLowerInvariant();
        Set(diffText, string.Format(Text("selected_difficulty"), Text("difficulty_" + name)));
        if (diffImage != null)
            UI.GetSpriteAsync(difficulty switch
            {
                MissionData.Difficulty.Medium => _mediumIconName,
                MissionData.Difficulty.Hard => _hardIconName,
                _ => _easyIconName,
            }, UI.SpriteCategory.Icon, diffImage);
        // Also run for a difficulty that is still locked: it can be viewed, and the play button
        // then says what has to be completed first.
        UpdatePlayButton(PreviousDifficultyIsCompleted(), PreviousMissionIsCompleted(), Previous(difficulty));
    }

    private void Rewards(MissionData md, MissionData.Difficulty difficulty)
    {
        // Looks at the shown difficulty alone, so with easy done and medium open the rewards are
        // grey on Easy and in colour on Medium.
        var completed = _mission?.IsCompleted(difficulty) == true;
        var reward = difficulty switch { MissionData.Difficulty.Medium => md.Reward2, MissionData.Difficulty.Hard => md.Reward3, _ => md.Reward1 };
        // A difficulty without a reward record leaves the middle slot as it was.
        if (reward != null)
            SetSecondReward(reward, completed);
        var xp = difficulty switch { MissionData.Difficulty.Medium => md.Xp2, MissionData.Difficulty.Hard => md.Xp3, _ => md.Xp1 };
        Set(thirdRewardQty, "x" + Utils.FormatNumber(xp, ','));
        Desaturate(firstRewardImg, completed);
        Desaturate(thirdRewardImg, completed);
        Tint(firstRewardQty, completed);
        Tint(thirdRewardQty, completed);
    }

    private void Desaturate(Image? image, bool completed)
    {
        // Assigning null puts the image back on its default material, which matters when going
        // from a completed difficulty to an open one.
        if (image != null)
            image.Material = completed && desaturate != null ? desaturate : null!;
    }

    private static void Tint(LayeredTextControl? label, bool completed)
    {
        if (label != null)
            label.topColor = completed ? Dimmed : Color.White;
    }

    public void OnDifficulty()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        // Steps Easy, Medium, Hard and back to Easy. Adding one works because the enum values
        // follow each other, and Hard is caught first as it has no successor.
        OnDifficulty(_currentDiff == MissionData.Difficulty.Hard ? MissionData.Difficulty.Easy : _currentDiff + 1);
        PlayChangeAnimation();
    }

    public bool PreviousDifficultyIsCompleted() => _currentDiff switch
    {
        MissionData.Difficulty.Medium => _mission?.easy.Value == true,
        MissionData.Difficulty.Hard => _mission?.medium.Value == true,
        _ => true,
    };

    /// <summary>
    /// One completed parent is enough, and on Easy. With parents A and B, finishing B on Easy opens
    /// the mission while A is untouched. A mission without parents is open from the start; without
    /// a user, one that has parents stays locked.
    /// </summary>
    public bool PreviousMissionIsCompleted()
    {
        if (mission is not { } md || md.Parents.Length == 0)
            return true;
        foreach (var parent in md.Parents)
            if (context.Player.User?.FindOrCreateMissionByUid(parent).easy.Value == true)
                return true;
        return false;
    }

    /// <summary>
    /// Both conditions must hold to play. The label and the lock with its reason exclude each
    /// other, as they overlap inside the button.
    /// </summary>
    public void UpdatePlayButton(bool canPlay, bool unlocked, MissionData.Difficulty previousDiff)
    {
        var playable = canPlay && unlocked;
        if (playButton != null)
            playButton.canBeClicked = playable;
        Show(lockIcon, !playable);
        Show(playButtonCantPlayText, !playable);
        Show(playButtonText, playable);
        // The missing earlier mission is named first, since completing a difficulty cannot help
        // while the mission itself is closed. If Hard is chosen with Medium open, the second text
        // names Medium.
        if (!unlocked)
            Set(playButtonCantPlayText, Text("complete_previous"));
        else if (!canPlay)
            Set(playButtonCantPlayText, string.Format(Text("complete_difficulty"), Text("difficulty_" + previousDiff.ToString().ToLowerInvariant())));
    }

    public void UpdateArmyButton(bool canEdit)
    {
        Show(deckLockIcon, !canEdit);
        Show(deckButtonImg, canEdit);
    }

    /// <summary>The difficulty's reward: gold, gems, a card (its figurine, "new" while not earned) or a box.</summary>
    public void SetSecondReward(Dictionary<string, object?> reward, bool completed)
    {
        // A record without a type changes nothing in the slot. An unknown type passes through the
        // switch and still gets the tint and material at the end.
        if (!reward.TryGetValue("type", out var type))
            return;
        Show(secRewardNewText, false);
        var value = reward.GetValueOrDefault("value");
        switch (type)
        {
            case "gold":
                if (secRewardImg != null)
                    UI.GetSpriteAsync(_goldImg, UI.SpriteCategory.Icon, secRewardImg);
                // The raw value is converted without grouping, so 1500 reads "x1500", unlike the
                // experience, which is grouped. Invariant culture keeps the result the same on
                // each device.
                if (value != null)
                    Set(secRewardQty, "x" + Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture));
                break;
            case "gem":
                if (secRewardImg != null)
                    UI.GetSpriteAsync(_gemImg, UI.SpriteCategory.Icon, secRewardImg);
                if (value != null)
                    Set(secRewardQty, "x" + Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture));
                break;
            case "card":
                if (value is string uid)
                {
                    _secRewardCardData = context.Player.Data?.FindCardByUid(uid);
                    // The figurine is rendered off screen, so the image is hidden meanwhile and
                    // OnOffscreenRenderFinishedForSecondReward shows it again. If the card is not
                    // found, nothing is requested and the image stays hidden.
                    Show(secRewardImg, false);
                    if (_secRewardCardData != null)
                        context.Effects.Offscreen?.uiCardOffcreenRenderer?.GetFigurineImage(_secRewardCardData.entityData, _onSecondReward, null, false);
                    // A card record without a count means one card.
                    Set(secRewardQty, "x" + (reward.TryGetValue("count", out var count) ? Convert.ToString(count, System.Globalization.CultureInfo.InvariantCulture) : "1"));
                    if (!completed && reward.ContainsKey("isNew"))
                    {
                        Set(secRewardNewText, Text("new"));
                        Show(secRewardNewText, true);
                    }
                }
                break;
            case "pack":
                // Here the value is the box's uid, which the store turns into an image path; the
                // quantity is fixed at one.
                if (value is string box && secRewardImg != null)
                {
                    UI.GetSpriteAsync(HubStoreControl.GetBoxImagePathFromUid(box), UI.SpriteCategory.Image, secRewardImg);
                    Set(secRewardQty, "x1");
                }
                break;
        }
        // Placed after the switch so that it covers each reward type; for a card it prepares the
        // hidden image, and the render callback just replaces the sprite.
        Desaturate(secRewardImg, completed);
        Tint(secRewardQty, completed);
    }

    public void OnOffscreenRenderFinishedForSecondReward(string uid, Sprite sprite)
    {
        // The render can finish after the panel is destroyed or after another card was requested.
        // A destroyed image or a uid other than the last requested card's drops the result.
        if (secRewardImg is not { IsDestroyed: false } image || _secRewardCardData?.uid != uid)
            return;
        image.Sprite = sprite;
        image.SceneObject.SetActive(true);
    }

    /// <summary>Opens the deck editor of the mission's faction, the map reopening on this mission; a fixed army says so.</summary>
    public void OnArmy()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        if (!_canEditArmy)
        {
            // The notice takes the difficulty's place until the next press.
            Show(cantEditNotice, true);
            difficultyButton?.SceneObject.SetActive(false);
            return;
        }
        // The faction is needed both for the return path and for the editor event, so a mission
        // without one does nothing beyond the click sound.
        if (mission is not { PlayerFaction: { Length: > 0 } faction } md)
            return;
        context.Session.Memory.Campaign.GotoFaction = context.Player.User?.FindFactionByUid(faction);
        // Cleared before the search, so that a campaign remembered earlier is not reopened if none
        // of the lists contains this mission. CampaignMapOpener.Choose takes the value on the next
        // opening and clears it.
        context.Session.Memory.Campaign.GotoCampaign = null;
        // Campaigns are grouped by faction; the first one listing the mission's uid is taken.
        if (context.Player.Data?.campaigns?.GetValueOrDefault(faction) is { } list)
            foreach (var c in list)
                if (c.MissionsUids.Contains(md.Uid))
                {
                    context.Session.Memory.Campaign.GotoCampaign = c;
                    break;
                }
        context.Session.Memory.Campaign.GotoMission = md;
        // The way back is stored before the map is removed, and the event fires last, using the
        // local copy of the faction instead of the panel's data.
        context.Screens.RemoveWindow(WindowsManager.MenuLayer.Fullscreen);
        Utils.Fire(context.Session.Events?.onGotoDeckEditor, faction);
    }

    /// <summary>
    /// Starts the mission at the chosen difficulty, or with no lives left offers the lives. It acts once per opening:
    /// a second tap before the map has gone asks for nothing more.
    /// </summary>
    public void OnPlay()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        // Checked before _played is looked at, so running out of lives does not use up the one
        // start: after a refill the same panel can still play. Without a user the comparison with
        // null is false and the code goes on.
        if (context.Player.User?.missionLives.Value < 1)
        {
            context.Open<MissionsAddLivesPopupControl>(WindowsManager.MenuLayer.Popup, usePool: true);
            return;
        }
        if (_played || mission is not { } md)
            return;
        _played = true;
        // The mission travels as uid, faction, campaign index and chosen difficulty; the listeners
        // of onLocalPlay take it from there, and no life is deducted here.
        Utils.Fire(context.Session.Events?.onLocalPlay, new LocalPlayInfo
        {
            mode = Sim.Simulation.Mode.M1v1,
            missionUid = md.Uid,
            faction = md.PlayerFaction,
            difficulty = _currentDiff,
            campainIndex = md.CampaignIndex,
            isTraining = false,
            isTutorial = false,
        });
        context.Screens.RemoveWindow(WindowsManager.MenuLayer.Fullscreen);
    }

    /// <summary>The window's own state: a press anywhere hides the fixed-army notice.</summary>
    public sealed class Init : ContextState<MissionDetailControl>
    {
        public override Result Update()
        {
            var c = Context;
            // Testing that the notice is active limits this to the time it is shown; otherwise
            // each press would switch the difficulty button on again.
            if (Vornel.Engine.Input.GetMouseButton(0) && c.cantEditNotice is { } notice && notice.SceneObject.ActiveSelf)
            {
                notice.SceneObject.SetActive(false);
                // Undoes the swap made in OnArmy; both halves are needed, or the place would be
                // left empty or doubly filled.
                c.difficultyButton?.SceneObject.SetActive(true);
            }
            return base.Update();
        }
    }
}
