/*
 * Puts the results popup into its starting state from the match data and then starts the animation
 * sequence. OnUpdateUI first lays out the mission or league part, then fills the two teams'
 * panels, and then lets ResultTitle pick the title, jingle, grey icons and rematch button. That
 * order matters, because ResultTitle reads the _mission found by LayOutMission, and the victory
 * text reads the _title set by ResultTitle. Scores, honour and notches are drawn with their values
 * from before the match, since the ranked sequence animates them to the new ones. It also leaves
 * _userPanel and _isAlliance behind for that sequence.
 */
using System.Globalization;
using Vornel.Engine;
using Vornel.Sim;

namespace Vornel.Client.Ui.Results;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Net;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Store;

// Laying the results out when the data is set: the teams' panels, the result title and jingle, the mission
// objectives, the league panel and the strongbox; then the sequence starts.
public partial class MatchEndPopupControl
{
    /// <summary>
    /// Colours missed objectives and those not asked alike; StyleRow hides the line of the latter,
    /// so on screen grey reads as missed.
    /// </summary>
    private static readonly Color ObjectiveGrey = new(0.59f, 0.59f, 0.59f);
    private static readonly Color AmountGrey = new(0.75f, 0.75f, 0.75f);
    private static readonly Color ObjectiveGreen = new(0.38f, 0.86f, 0.29f);

    protected override void OnUpdateUI()
    {
        // Without data or a local player with a team nothing is laid out, and the sequence is not
        // started either.
        var d = info;
        var manager = context.Flow.Match;
        var self = manager?.Self;
        if (d == null || self?.team == null)
            return;
        var selfTeam = self.team;
        var otherTeam = selfTeam.OtherTeam;
        // The reordering gets fresh lists, so the lists owned by the teams are not the ones handed
        // over. A missing other team becomes an empty list, which lets the code below run without
        // null checks.
        var allies = ReorderTeamForMode(Team.TeamId.TeamA, new List<Sim.Player>(selfTeam.members));
        var opponents = ReorderTeamForMode(Team.TeamId.TeamB, otherTeam != null ? new List<Sim.Player>(otherTeam.members) : new List<Sim.Player>());

        // Runs ahead of ResultTitle on purpose: for a mission, LayOutMission sets _mission, and
        // the title, the jingle and the visible result text depend on its easy flag.
        switch (d.matchEndType)
        {
            case MatchEndType.Tutorial:
                // Only the first battle's box is opened after it; the second battle's reward is its gold row.
                if (d.winner == selfTeam.id && context.Player.NewUserStep == TutorialStep.HowToPlay)
                    SetTutorialContent("blue");
                break;
            case MatchEndType.Mission:
                LayOutMission();
                break;
            case MatchEndType.StandardRanked:
            case MatchEndType.Friendly:
                LayOutLeague();
                break;
        }

        rewardsPanel?.SetActive(IsRanked);
        // The gain texts start at "+0", the same shape as the "+{0}" format with which Count later
        // runs them up from zero, so the text does not jump when counting starts.
        SetGain(xpGainText);
        SetGain(goldGainText);
        SetGain(tokensGainText);
        if (xpIcon != null && allies.Count > 0)
            UI.GetSpriteAsync("icon_xp_" + FactionCode(allies[0].faction), UI.SpriteCategory.Icon, xpIcon);

        // Taken once here and read again by the honour step, so both the starting total and its
        // animation follow the same answer.
        _isAlliance = context.Player.InAlliance;
        FillPanels(alliesPanels, allies, isAlly: true);
        if (IsRanked && _isAlliance && honorTotalAmount != null && context.Player.Alliance is { } alliance)
        {
            // Shows the honour from before the match; the honour step later counts from this
            // number to the alliance's present honour.
            honorTotalAmount.text = PreviousHonor.ToString(CultureInfo.InvariantCulture) + "/" +
                                    alliance.maxHonor.Value.ToString(CultureInfo.InvariantCulture);
            if (honorAmount != null)
                honorAmount.text = "x0";
        }
        FillPanels(opponentsPanels, opponents, isAlly: false);
        ResultTitle(d, selfTeam, allies, opponents);
        if (bgImg != null)
            UI.GetSpriteAsync("img_global_box_C", UI.SpriteCategory.Image, bgImg);
        // Has to follow ResultTitle, which chooses _title. The defeat and tie texts are fixed
        // strings, and ResultTitle only decides whether they are visible.
        if (alliesVictoryResultText != null)
            alliesVictoryResultText.text = _title;
        if (alliesDefeatResultText != null)
            alliesDefeatResultText.text = Text(IsMission ? "mission_failed" : "defeat");
        if (tieResultText != null)
            tieResultText.text = Text("tie");
        // Comes last so that the sequence finds panels, texts and flags in place. The IsStarted
        // test keeps a second data update from starting a running sequence again.
        if (_sequence is { IsStarted: false })
            _sequence.Start();
    }

    private static void SetGain(LayeredTextControl? text)
    {
        if (text != null)
            text.text = "+0";
    }

    /// <summary>"bl", "rd", "bk" for a faction named either way.</summary>
    public static string FactionCode(string? faction) => faction switch
    {
        "blue" or "bl" => "bl",
        "red" or "rd" => "rd",
        "black" or "bk" => "bk",
        _ => faction ?? "",
    };

    /// <summary>
    /// Pairs players with panels by index and stops at the shorter of the two, so surplus panels
    /// stay as they were and surplus players get none. With three panels and two players, only
    /// panels 0 and 1 are activated and given data.
    /// </summary>
    private void FillPanels(MatchEndPlayerPanelControl[] panels, List<Sim.Player> players, bool isAlly)
    {
        var match = context.Flow.Match?.CurrentMatch;
        var userId = context.Player.User?.id;
        for (var i = 0; i < panels.Length && i < players.Count; i++)
        {
            var sim = players[i];
            // A player without a user id, or one absent from the match record, gets -1. The id is
            // tested as well as the lookup, so a hit on a null id does not count.
            var recordScore = match?.FindPlayerByUserId(sim.userId) is { } recorded && sim.userId != null ? recorded.score : -1;
            panels[i].SceneObject.SetActive(true);
            panels[i].data = new MatchEndPlayerPanelControl.Data(sim.id, sim.faction, isAlly, matchEndType, recordScore);
            // Remembers the local user's own panel so that RefreshBadge can change its badge along
            // with the popup's. It is not assigned here when the user is not among the allies, as
            // when watching other people's replay.
            if (isAlly && sim.userId != null && sim.userId == userId)
                _userPanel = panels[i];
        }
    }

    /// <summary>
    /// Decides the outcome from the winner's team id against the local player's team. Replays and
    /// training are settled first and return early, since they name the winning faction when the
    /// user took no part and leave the revenge data and rematch button alone.
    /// </summary>
    private void ResultTitle(Data d, Team selfTeam, List<Sim.Player> allies, List<Sim.Player> opponents)
    {
        _title = Text("victory");
        var won = d.winner == selfTeam.id;
        var tie = d.winner == Team.TeamId.None;
        var userId = context.Player.User?.id;
        var amongAllies = allies.Exists(p => p.userId != null && p.userId == userId);
        if (IsReplayOrTraining)
        {
            if (tie)
            {
                Tie();
                return;
            }
            tieResultText?.SceneObject.SetActive(false);
            if (won)
            {
                PlayJingle(static s => s.winJingle);
                Desaturate(opponentsPanels);
                ShowResult(victory: true);
                _title = amongAllies ? Text("victory") : FactionVictory(allies);
            }
            else
            {
                // A loss of the first side is only a defeat if the user played on it. For an
                // onlooker the victory text is shown instead, naming the opponents' faction as the
                // winner.
                PlayJingle(static s => s.loseJingle);
                Desaturate(alliesPanels);
                if (amongAllies)
                {
                    ShowResult(victory: false);
                    _title = Text("defeat");
                }
                else
                {
                    ShowResult(victory: true);
                    _title = FactionVictory(opponents);
                }
            }
            return;
        }
        // Offline records may lack the opponent: then no revenge opponent is saved.
        var opponentSim = context.Flow.Match?.Opponent;
        // Stands before the tie and win branches, so the opponent is saved after a win, a loss or
        // a tie, but not after a replay or training.
        if (opponentSim != null && context.Flow.Match?.CurrentMatch?.FindPlayerById(opponentSim.id) is { } opponent)
            Revenge.SaveLastPlayerInfo(opponent.NiceName, opponent.score, opponent.faction);
        if (tie)
        {
            Tie();
            rematchButtonRect?.SetActive(false);
            return;
        }
        if (won)
        {
            // Winning the battle is not enough in a mission: while its easy flag is not set, the
            // losing jingle plays and the defeat text, which reads "mission_failed", is shown. A
            // _mission that is null counts as not done too.
            var easyUndone = IsMission && _mission?.easy.Value != true;
            PlayJingle(easyUndone ? static s => s.loseJingle : static s => s.winJingle);
            Desaturate(opponentsPanels);
            rematchButtonRect?.SetActive(false);
            if (IsMission)
            {
                _title = Text("mission_completed");
                ShowResult(victory: _mission?.easy.Value == true);
            }
            else
            {
                ShowResult(victory: true);
            }
            return;
        }
        PlayJingle(static s => s.loseJingle);
        Desaturate(alliesPanels);
        ShowResult(victory: false);
        var firstOpponent = opponents.Count > 0 ? opponents[0] : null;
        // A rematch is offered only after a lost ranked 1v1 against a human, when the last queue
        // was not itself a revenge and no revenge event is pending. With no opponent in the list
        // the pattern fails and the button is hidden.
        var rematch = context.Flow.Match?.Mode == Simulation.Mode.M1v1 && !Revenge.wasLastQueueRevenge && IsRanked &&
                      firstOpponent is { IsAI: false } && Revenge.revengeEvt == null;
        rematchButtonRect?.SetActive(rematch);
    }

    private void Tie()
    {
        _title = Text("tie");
        PlayJingle(static s => s.drawJingle);
        tieResultText?.SceneObject.SetActive(true);
        alliesVictoryResultText?.SceneObject.SetActive(false);
        alliesDefeatResultText?.SceneObject.SetActive(false);
    }

    private void ShowResult(bool victory)
    {
        alliesVictoryResultText?.SceneObject.SetActive(victory);
        alliesDefeatResultText?.SceneObject.SetActive(!victory);
    }

    /// <summary>
    /// The first player's faction stands for the whole side; it forms the text key, as in
    /// "blue_faction_name", and the resulting name fills the placeholder of the victory line.
    /// </summary>
    private string FactionVictory(List<Sim.Player> side)
    {
        var faction = side.Count > 0 ? side[0].faction : null;
        return FormatOne(Text("faction_victory"), Text(faction + "_faction_name"));
    }

    private void Desaturate(MatchEndPlayerPanelControl[] panels)
    {
        foreach (var panel in panels)
            if (panel.factionIcon != null && desaturate != null)
                panel.factionIcon.Material = desaturate;
    }

    private static void PlayJingle(Func<UISounds, string> pick) => UI.PlayUISound(pick);

    // ---- the league panel of ranked and friendly matches

    private void LayOutLeague()
    {
        // Draws score, slider and badge as they were before the match. The league's new state only
        // goes into the prepared league-up texts, while the ranked sequence moves the visible
        // values.
        var previousScore = PreviousScore;
        if (score != null)
            score.text = ScoreText(previousScore);
        rankProgressSlider?.SceneObject.SetActive(!IsElite(previousScore));
        var faction = CurrentFaction;
        if (factionLeagueBanner != null && faction?.uid != null)
            UI.GetSpriteAsync("icon_global_badge_banner_" + faction.uid, UI.SpriteCategory.Icon, factionLeagueBanner);
        // The data is not null here, because OnUpdateUI has returned before calling this when it
        // was missing. RefreshBadge replaces this badge once a league change is played.
        if (factionLeagueRankImage != null)
            UI.GetSpriteAsync(Faction.GetBadgeImageName(info!.previousFactionLeague, previousScore, context.Player.Data), UI.SpriteCategory.Icon, factionLeagueRankImage);
        var current = faction?.league.Value ?? 0;
        var leagues = context.Player.Data?.leagues;
        var last = leagues?.Count ?? 0;
        // Separates a step into a new division from an ordinary rank: the league must have risen,
        // lie above 5 and have division rank 0. Crossing the elite threshold inside the last
        // league gets the "league_up" wording as well, although the league number stays the same.
        var division = info!.previousFactionLeague < current && current > 5 && Faction.GetDivisionRank(current) == 0;
        var eliteInLast = current == last && !IsElite(previousScore) && IsElite(CurrentScore);
        if (leagueUpText != null)
            leagueUpText.text = Text(division || eliteInLast ? "league_up" : "rank_up");
        if (newRankText != null)
            newRankText.text = IsElite(CurrentScore) ? Text("league_elite")
                : Text("league_" + current.ToString(CultureInfo.InvariantCulture));
        if (strongBoxTitle != null)
            strongBoxTitle.text = Text("destruction");
        if (readyOpenText != null)
            readyOpenText.text = Text("daily_goal_detonate");
        var user = context.Player.User;
        // With no strongbox to earn, the picture is greyed, the title becomes a countdown to the
        // next one and the notches are empty. Without a user there is no time to count, so the
        // "destruction" title set above stays.
        if (user == null || user.goldSafeAvailable.Value < 1)
        {
            if (strongBoxImage != null && lightDesaturate != null)
                strongBoxImage.Material = lightDesaturate;
            if (strongBoxTitle != null && user != null)
                strongBoxTitle.text = FormatOne(Text("daily_new_goal_timer"), Utils.FormatTimeSpan(Utils.ToTimeSpan(user.GoldSafeNextAt), true));
            SetStrongboxNotches(0);
        }
        else
        {
            // Starts from the goal value before the match; the strongbox step fills the notches
            // gained since.
            SetStrongboxNotches(info.previousGoalValue);
        }
    }

    /// <summary>"{score}/&lt;size=35&gt;{next}&lt;/size&gt;" below the elite threshold, else the score alone.</summary>
    public string ScoreText(int value)
    {
        // The threshold comes from NextThreshold and not from the value passed in. A score of 1200
        // with a next threshold of 1500 reads as 1200, a slash and a smaller 1500.
        var number = Utils.FormatNumber(value, ',');
        if (IsElite(value))
            return number;
        var next = NextThreshold is { } t ? "<size=35>" + Utils.FormatNumber(t, ',') + "</size>" : "";
        return number + "/" + next;
    }

    /// <summary>
    /// Plain replacement instead of string.Format, so other braces in a translated text cannot
    /// throw. A text without the placeholder comes back unchanged.
    /// </summary>
    private static string FormatOne(string format, string value) =>
        format.Contains("{0}", StringComparison.Ordinal) ? format.Replace("{0}", value, StringComparison.Ordinal) : format;

    // ---- a mission's objectives

    private void LayOutMission()
    {
        foreach (var row in new[] { primary, secondary, third })
            if (row.newTag?.GetComponent<LayeredTextControl>() is { } tag)
                tag.text = Text("new");
        // Returning here leaves _mission unset, and ResultTitle then treats a won battle as a
        // mission whose easy objective is not done.
        var user = context.Player.User;
        if (user == null || MissionUid == null)
            return;
        _mission = user.FindOrCreateMissionByUid(MissionUid);
        var missionData = MissionData;
        var missions = context.Flow.Missions;
        Dictionary<string, object?>? reward = null;
        // Compares the flag remembered from before the run with the mission's flag now, for the
        // difficulty played. On Medium, wasSecondaryCompleted false and medium true mean a first
        // completion, which takes Reward2 and Xp2. With no known difficulty, no case applies and
        // the reward stays null.
        switch (missions?.previousDifficulty)
        {
            case MissionData.Difficulty.Easy:
                _missionAlreadyCompleted = missions.wasPrimaryCompleted;
                _missionCompleted = _mission.easy.Value;
                reward = missionData?.Reward1;
                _xpReward = missionData?.Xp1 ?? 0;
                break;
            case MissionData.Difficulty.Medium:
                _missionAlreadyCompleted = missions.wasSecondaryCompleted;
                _missionCompleted = _mission.medium.Value;
                reward = missionData?.Reward2;
                _xpReward = missionData?.Xp2 ?? 0;
                break;
            case MissionData.Difficulty.Hard:
                _missionAlreadyCompleted = missions.wasTertiaryCompleted;
                _missionCompleted = _mission.hard.Value;
                reward = missionData?.Reward3;
                _xpReward = missionData?.Xp3 ?? 0;
                break;
        }
        // After a run that did not complete the difficulty, the display starts one above the
        // stored lives, so 2 stored lives start as 3. After a completed one the control is hidden.
        if (livesControl != null)
        {
            livesControl.SceneObject.SetActive(!_missionCompleted);
            livesControl.FakeValueInitialize(user.missionLives.Value + (_missionCompleted ? 0 : 1));
        }
        watchVideoButtonRect?.SetActive(!context.Device.Regional && !_missionAlreadyCompleted && !_missionCompleted);
        // A difficulty that was already completed before the run leaves the rows unfilled and the
        // gold and gem rewards unset.
        if (missionData != null && !_missionAlreadyCompleted)
            FillObjectives(reward);
    }

    private void FillObjectives(Dictionary<string, object?>? reward)
    {
        var done = _missionCompleted;
        var uid = MissionUid;
        // The played difficulty asks its objectives and pays its rewards, all of them, once every one is met (the
        // server stores one flag, one star, per difficulty): the objectives read met or missed in their list, the
        // rewards below them read earned or not together.
        var played = (int)(context.Flow.Missions?.previousDifficulty ?? MissionData.Difficulty.Easy);
        if (missionObjectivesTitle != null)
            missionObjectivesTitle.text = Text("missions_objectives");
        if (missionRewardsTitle != null)
            missionRewardsTitle.text = Text("missions_rewards_plural");
        // Each row's tier is compared with the played difficulty as a number, which relies on
        // Easy, Medium and Hard being 0, 1 and 2. A failed Medium run then gives Missed, Missed
        // and NotAsked.
        StyleRow(primary, "missions_" + uid + "_primary_objective", done, Mark(0, played, done));
        StyleRow(secondary, "missions_" + uid + "_secondary_objective", done, Mark(1, played, done));
        StyleRow(third, "missions_" + uid + "_third_objective", done, Mark(2, played, done));
        SetRowPicture(primary, "icon_missions_star", UI.SpriteCategory.Icon, "x1");
        // The reward is a loosely typed dictionary, so type and value are cast with care. A
        // missing or unknown type matches no case, and the second row gets no reward picture or
        // amount.
        var type = reward?.GetValueOrDefault("type") as string;
        var value = reward?.GetValueOrDefault("value");
        switch (type)
        {
            case "gold":
                // Recorded whether or not the run succeeded; only _missionCompleted tells if it
                // was earned.
                _goldReward = AsLong(value);
                SetRowPicture(secondary, "ICN_global_Currency", UI.SpriteCategory.Icon, "x" + _goldReward.ToString(CultureInfo.InvariantCulture));
                break;
            case "gem":
                _gemReward = AsLong(value);
                SetRowPicture(secondary, "ICN_global_Gem", UI.SpriteCategory.Icon, "x" + _gemReward.ToString(CultureInfo.InvariantCulture));
                break;
            case "card":
                // SetRowPicture must come first, because it shows the picture and hides the card
                // and the "new" tag. The empty sprite name loads nothing, and the lines after it
                // swap the picture for the card. A card uid that is not found leaves the card
                // hidden.
                SetRowPicture(secondary, "", UI.SpriteCategory.Icon,
                    "x" + AsLong(reward?.GetValueOrDefault("count")).ToString(CultureInfo.InvariantCulture));
                secondary.rewardImg?.SceneObject.SetActive(false);
                secondary.newTag?.SetActive(reward?.GetValueOrDefault("isNew") is true);
                if (secondary.cardControl is { } card && value is string cardUid && context.Player.Data?.FindCardByUid(cardUid) is { } cardData)
                {
                    card.SceneObject.SetActive(true);
                    card.data = cardData;
                    // Not earned: the whole card in grey, as the other rewards' pictures.
                    if (!done && desaturate != null)
                        foreach (var image in card.GetComponentsInChildren<Vornel.Engine.UI.Image>(true))
                            image.Material = desaturate;
                }
                break;
            case "pack":
                SetRowPicture(secondary, HubStoreControl.GetBoxImagePathFromUid(value as string), UI.SpriteCategory.Image, "x1");
                break;
        }
        SetRowPicture(third, "icon_xp_" + FactionCode(context.Flow.Match?.Self?.faction), UI.SpriteCategory.Icon,
            "x" + _xpReward.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>How a row's objective reads after the run.</summary>
    private enum ObjectiveMark
    {
        /// <summary>Asked at the played difficulty and met: the difficulty is done.</summary>
        Met,

        /// <summary>Asked at the played difficulty, which was not done.</summary>
        Missed,

        /// <summary>Asked only at a higher difficulty: no mark.</summary>
        NotAsked,
    }

    /// <summary>The mark of the objective of a tier (0 primary, 1 secondary, 2 tertiary) after a run at a difficulty.</summary>
    private static ObjectiveMark Mark(int tier, int played, bool done) =>
        tier > played ? ObjectiveMark.NotAsked : done ? ObjectiveMark.Met : ObjectiveMark.Missed;

    /// <summary>
    /// The mark styles the objective's own line and icon, while done styles the reward beside it.
    /// They differ for a tier that was not asked: after a completed Easy run the third row hides
    /// its objective but shows its XP as earned.
    /// </summary>
    private void StyleRow(MissionRewardRow row, string objectiveKey, bool done, ObjectiveMark mark)
    {
        if (row.objText != null)
        {
            // An objective only a higher difficulty asks is no part of this run: its line stays empty.
            row.objText.SceneObject.SetActive(mark != ObjectiveMark.NotAsked);
            row.objText.text = Text(objectiveKey);
            row.objText.topColor = mark == ObjectiveMark.Met ? ObjectiveGreen : ObjectiveGrey;
        }
        if (row.amount != null)
            row.amount.topColor = done ? Color.White : AmountGrey;
        if (row.icon != null)
        {
            row.icon.SceneObject.SetActive(mark != ObjectiveMark.NotAsked);
            if (mark != ObjectiveMark.NotAsked)
                UI.GetSpriteAsync(mark == ObjectiveMark.Met ? "img_global_checkmark_A" : "img_ingame_x_A", UI.SpriteCategory.Image, row.icon);
        }
        if (row.rewardImg != null && !done && desaturate != null)
            row.rewardImg.Material = desaturate;
        row.rewardFx?.SetActive(done);
    }

    /// <summary>
    /// Resets the row to a plain picture with an amount, so card-specific changes have to be made
    /// after this call. An empty sprite name keeps the image active but requests no sprite.
    /// </summary>
    private static void SetRowPicture(MissionRewardRow row, string sprite, UI.SpriteCategory category, string amount)
    {
        row.cardControl?.SceneObject.SetActive(false);
        row.newTag?.SetActive(false);
        if (row.rewardImg != null)
        {
            row.rewardImg.SceneObject.SetActive(true);
            if (sprite.Length > 0)
                UI.GetSpriteAsync(sprite, category, row.rewardImg);
        }
        if (row.amount != null)
            row.amount.text = amount;
    }

    /// <summary>
    /// Accepts the number types a parsed reward may hold. Fractions are cut towards zero, so 2.9
    /// gives 2, and null, strings, NaN and infinities give 0.
    /// </summary>
    private static long AsLong(object? value) => value switch
    {
        long l => l,
        int i => i,
        double d when double.IsFinite(d) => (long)d,
        _ => 0,
    };
}
