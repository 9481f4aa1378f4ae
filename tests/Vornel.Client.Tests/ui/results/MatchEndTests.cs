/*
 * Plays the match results popup from its opening to the moment the player may leave, against a
 * headless hub world. A typical test makes the World, seats the players with BattleSeats, sets
 * what the popup reads on opening (profile, tutorial step, revenge statics, mission difficulty),
 * and only then calls Show. Show clones the popup, hands it its Data and adds it to the HUD;
 * PlayThrough then runs frames until leaving is allowed and returns the animation states seen. The
 * seats come before the Data because the Data is given Game.SimulationMgr. The profile holds the
 * values after the match, and those from before it travel in the Data.
 */
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Sim;
using Vornel.Tests.Data;
using Vornel.Tests.Hub;

namespace Vornel.Tests.Battle;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Match;
using Vornel.Client.Net;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hud;
using Vornel.Client.Ui.Results;

/// <summary>The results popup: the teams' order, the result title and buttons by kind of match, the reward flag,
/// the animation states it plays through for each kind of end, leaving it, and the player panels.</summary>
[Collection(GlobalState.Name)]
public class MatchEndTests
{
    /// <summary>
    /// Gives the texts short fixed values, so that the assertions do not depend on the shipped
    /// wording. The size matters only to the layout test.
    /// </summary>
    private static HubWorld World(int width = 1280, int height = 720)
    {
        var w = new HubWorld(width: width, height: height);
        w.Text(("victory", "Victory"), ("defeat", "Defeat"), ("tie", "Tie"), ("faction_victory", "{0} wins"),
            ("blue_faction_name", "Blue"), ("red_faction_name", "Red"), ("mission_completed", "Mission completed"),
            ("mission_failed", "Mission failed"));
        return w;
    }

    /// <summary>
    /// Adds the faction to the user's profile as well as returning it. League and score are the
    /// ones after the match.
    /// </summary>
    private static Faction Blue(HubWorld w, int league = 2, int score = 40)
    {
        var faction = new Faction(DataFixtures.Row($$"""{"uid":"blue","locked":false,"league":{{league}},"score":{{score}}}"""));
        w.User.factions.Add(faction);
        return faction;
    }

    /// <summary>
    /// Without "before" the popup starts from the faction's present league and score, so nothing is
    /// gained or lost; without a faction both are zero. The data has to be set before AddHud, as
    /// the frames that follow already build the popup from it.
    /// </summary>
    private static MatchEndPopupControl Show(HubWorld w, MatchEndPopupControl.MatchEndType type, Team.TeamId winner,
        Faction? faction = null, bool reward = false, string? mission = null, int frames = 2, (int league, int score)? before = null)
    {
        var popup = Control.Clone(Game.UI!.inGameRefs!.matchEndPopupControl!);
        popup.data = new MatchEndPopupControl.Data(type, winner, faction, before?.league ?? faction?.league.Value ?? 0,
            before?.score ?? faction?.score.Value ?? 0, 0, 0, w.User.level.Value, reward, mission, Game.SimulationMgr);
        Game.UI.AddHud(WindowsManager.HudLayer.Base, popup);
        w.Step(frames);
        return popup;
    }

    /// <summary>The animation states shown frame by frame until the player may leave, "Idle" left out.</summary>
    private static List<string> PlayThrough(HubWorld w, MatchEndPopupControl popup, int limit = 1200)
    {
        // Runs until leaving is allowed and the sequence exists but is no longer running; a null
        // sequence keeps the loop going. When the limit is reached, only canEnd is asserted, so a
        // popup that can be left but still animates does not fail here.
        var trace = new List<string>();
        for (var i = 0; i < limit && !(popup.canEnd && popup.sequence is { IsStarted: false }); i++)
        {
            // A state lasting many frames is written once, as a name equal to the last one noted
            // is skipped. A state that comes back after a different one is written again.
            if (popup.animator!.GetCurrentState(0).Name is var name and not "Idle" && (trace.Count == 0 || trace[^1] != name))
                trace.Add(name);
            w.Step();
        }
        Assert.True(popup.canEnd, "the player could not leave within the frames");
        return trace;
    }

    [Theory]
    [InlineData(Simulation.Mode.M3v3, Team.TeamId.TeamA, new[] { 1, 3, 2 })]
    [InlineData(Simulation.Mode.M3v3, Team.TeamId.TeamB, new[] { 3, 2, 1 })]
    [InlineData(Simulation.Mode.M2v2, Team.TeamId.TeamB, new[] { 2, 1 })]
    [InlineData(Simulation.Mode.M2v2, Team.TeamId.TeamA, new[] { 1, 2 })]
    [InlineData(Simulation.Mode.M1v1, Team.TeamId.TeamB, new[] { 1 })]
    public void Teams_are_shown_in_the_order_of_their_mode(Simulation.Mode mode, Team.TeamId team, int[] order)
    {
        using var w = World();
        var seats = new BattleSeats(w, perTeam: 3);
        // The players are taken from team A in every row, also when the row says TeamB, so the
        // order can depend only on the team id and the mode passed in. Three in id order come out
        // as 1, 3, 2 for team A and 3, 2, 1 for team B.
        var players = seats.A.members.Take(order.Length).ToList();
        var shown = MatchEndPopupControl.ReorderTeamForMode(team, players, mode);
        Assert.Equal(order, shown.Select(p => p.id));
    }

    // Won, the league (1 to 3 gain-only), surrendered, the caller's reward flag → the victory gold shows.
    [Theory]
    [InlineData(true, 4, false, true, true)]
    [InlineData(true, 4, false, false, false)]
    [InlineData(false, 4, false, true, false)]
    [InlineData(false, 3, false, true, true)]
    [InlineData(false, 1, true, true, false)]
    [InlineData(false, 1, false, false, false)]
    public void The_victory_gold_needs_the_reward_and_a_win_or_a_gain_only_league_kept_to_the_end(bool won, int league,
        bool surrendered, bool hadReward, bool shown)
    {
        using var w = World();
        var seats = new BattleSeats(w);
        // Surrender is set on the player's own seat before the Data is built, because hasReward is
        // worked out from the seats. In the row with league 1 it is the only thing that withholds
        // the gold.
        seats.A.members[0].surrendered = surrendered;
        // The league is given twice, in the faction and as the league before the match, so it does
        // not change. A loss in league 4 pays nothing while a loss in league 3 does, which marks
        // the edge of the gain-only leagues.
        var data = new MatchEndPopupControl.Data(MatchEndPopupControl.MatchEndType.StandardRanked,
            won ? Team.TeamId.TeamA : Team.TeamId.TeamB, Blue(w, league), league, 0, 0, 0, 1, hadReward, null, Game.SimulationMgr);
        Assert.Equal(shown, data.hasReward);
    }

    /// <summary>
    /// The kinds of opponent differ in how the test sets them up: Ai seats a computer opponent,
    /// RevengeQueue marks the last queue as a revenge, and RevengeOffered leaves a pending revenge
    /// event. Human sets none of these, and a loss to it is the only case that offers the button.
    /// </summary>
    public enum Foe { Human, Ai, RevengeQueue, RevengeOffered }

    // Winner, the opponent → the result text shown, the revenge button.
    [Theory]
    [InlineData(Team.TeamId.TeamA, Foe.Human, "Victory", false)]
    [InlineData(Team.TeamId.TeamB, Foe.Human, "Defeat", true)]
    [InlineData(Team.TeamId.TeamB, Foe.Ai, "Defeat", false)]
    [InlineData(Team.TeamId.TeamB, Foe.RevengeQueue, "Defeat", false)]
    [InlineData(Team.TeamId.TeamB, Foe.RevengeOffered, "Defeat", false)]
    [InlineData(Team.TeamId.None, Foe.Human, "Tie", false)]
    public void A_ranked_end_shows_its_result_and_offers_revenge_only_after_losing_to_a_person(Team.TeamId winner, Foe foe,
        string shown, bool revenge)
    {
        using var w = World();
        _ = new BattleSeats(w, aiOpponents: foe == Foe.Ai);
        // Both revenge values are static and are read when the popup opens, so they have to be set
        // before Show. This one is written in each row, which also clears what an earlier row
        // left.
        Revenge.wasLastQueueRevenge = foe == Foe.RevengeQueue;
        if (foe == Foe.RevengeOffered)
            Revenge.revengeEvt = new MatchmakingEvent();
        var popup = Show(w, MatchEndPopupControl.MatchEndType.StandardRanked, winner, Blue(w));
        var texts = new[] { popup.alliesVictoryResultText!, popup.alliesDefeatResultText!, popup.tieResultText! };
        // Single fails when none or more than one of the three texts is active, so the row checks
        // both the wording and that the other two are hidden.
        Assert.Equal(shown, Assert.Single(texts, t => t.SceneObject.ActiveSelf).text);
        Assert.Equal(revenge, popup.rematchButtonRect!.ActiveSelf);
        // The opponent is kept for a revenge request.
        Assert.Equal(("P2", 20, "red"), (Revenge.lastUsername, Revenge.lastScore, Revenge.lastFaction));
    }

    /// <summary>
    /// Seat 2 takes part but has no entry in the record. The opponent's panel then shows an empty
    /// name, no revenge data is kept, and the play-through shows that the popup still reaches its
    /// end without that entry.
    /// </summary>
    [Fact]
    public void An_offline_record_without_the_opponent_saves_no_revenge_and_names_nobody_on_his_panel()
    {
        using var w = World();
        _ = new BattleSeats(w, missingFromRecord: [2]);
        var popup = Show(w, MatchEndPopupControl.MatchEndType.StandardRanked, Team.TeamId.TeamB, Blue(w));
        Assert.Null(Revenge.lastUsername);
        Assert.Equal(("Ann", ""), (popup.alliesPanels[0].shownName, popup.opponentsPanels[0].shownName));
        PlayThrough(w, popup);
    }

    // Winner, whether the player sat in the battle → the title and which text shows it.
    [Theory]
    [InlineData(Team.TeamId.TeamA, false, "Blue wins", true)]
    [InlineData(Team.TeamId.TeamB, false, "Red wins", true)]
    [InlineData(Team.TeamId.TeamA, true, "Victory", true)]
    [InlineData(Team.TeamId.TeamB, true, "Defeat", false)]
    [InlineData(Team.TeamId.None, false, "Tie", false)]
    public void A_replay_of_strangers_names_the_winning_faction(Team.TeamId winner, bool played, string title, bool victoryText)
    {
        using var w = World();
        // When neither seat is the user's there is no own side to win or lose, so the title names
        // the winning faction. Red's win therefore uses the victory text too, while the same
        // result for a seated user is a defeat.
        _ = new BattleSeats(w, selfIsUser: played);
        var popup = Show(w, MatchEndPopupControl.MatchEndType.ReplayOrTraining, winner);
        Assert.Equal(title, popup.title);
        Assert.Equal(victoryText, popup.alliesVictoryResultText!.SceneObject.ActiveSelf);
        Assert.False(popup.rematchButtonRect!.ActiveSelf);
    }

    /// <summary>
    /// Both rows are won by team A and are titled "Mission completed". What moves the title from
    /// the defeat text to the victory text is the easy flag in the profile, not the winner.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_won_mission_counts_as_a_victory_only_once_its_easy_level_is_done(bool easyDone, bool victoryText)
    {
        using var w = World();
        _ = new BattleSeats(w);
        w.User.FindOrCreateMissionByUid("m_test").easy.Value = easyDone;
        Game.MissionMgr!.previousDifficulty = MissionData.Difficulty.Easy;
        var popup = Show(w, MatchEndPopupControl.MatchEndType.Mission, Team.TeamId.TeamA, mission: "m_test");
        Assert.Equal("Mission completed", popup.title);
        Assert.Equal(victoryText, popup.alliesVictoryResultText!.SceneObject.ActiveSelf);
        Assert.Equal(!victoryText, popup.alliesDefeatResultText!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_first_tutorial_shows_the_starter_box_of_blue()
    {
        using var w = World();
        _ = new BattleSeats(w);
        w.Text(("blue_pack", "Blue pack"));
        // The tutorial step picks the reward shown, so it has to be set before the popup opens.
        // The starter box appears as a state of its own between the shift up and the end.
        Game.NewUserStep = TutorialStep.HowToPlay;
        var popup = Show(w, MatchEndPopupControl.MatchEndType.Tutorial, Team.TeamId.TeamA);
        Assert.Equal(new[] { "VictoryStart", "VictoryShiftUp", "ShowStarterBox", "VictoryEnd" }, PlayThrough(w, popup));
        Assert.Equal(("Blue pack", true), (popup.packName!.text, popup.tutorialContent!.ActiveSelf));
    }

    /// <summary>
    /// A win goes through the second reward state, a loss goes from the start straight to the end.
    /// The gold amount is read only after a win because its row is inactive otherwise.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "VictoryStart", "VictoryShiftUp", "ShowMissionReward2", "VictoryEnd" })]
    [InlineData(false, new[] { "VictoryStart", "VictoryEnd" })]
    public void The_second_tutorial_shows_its_gold_only_when_won_and_promises_no_box(bool won, string[] states)
    {
        using var w = World();
        _ = new BattleSeats(w);
        Game.NewUserStep = TutorialStep.SecondBattle;
        var popup = Show(w, MatchEndPopupControl.MatchEndType.Tutorial, won ? Team.TeamId.TeamA : Team.TeamId.TeamB);
        Assert.Equal(states, PlayThrough(w, popup));
        Assert.Equal(won, popup.secondary.content!.ActiveSelf);
        // No box follows this battle: none is shown as its reward.
        Assert.False(popup.tutorialContent!.ActiveInHierarchy);
        if (won)
            Assert.Equal("x750", popup.secondary.amount!.text);
    }

    // The played difficulty, won → each row's objective: "met" green with a check, "missed" grey with a cross, "-"
    // without a line (only a higher difficulty asks it). The rewards below them are the played difficulty's.
    [Theory]
    [InlineData(MissionData.Difficulty.Easy, true, "met - -")]
    [InlineData(MissionData.Difficulty.Medium, true, "met met -")]
    [InlineData(MissionData.Difficulty.Hard, true, "met met met")]
    [InlineData(MissionData.Difficulty.Easy, false, "missed - -")]
    [InlineData(MissionData.Difficulty.Hard, false, "missed missed missed")]
    public void A_mission_marks_only_the_objectives_its_difficulty_asked(MissionData.Difficulty difficulty, bool won, string marks)
    {
        using var w = World();
        _ = new BattleSeats(w);
        // Takes any real mission from the game's tables and passes over the tutorial ones, whose
        // uids start with "tuto".
        var uid = HubWorld.Data.missions!.Keys.First(k => !k.StartsWith("tuto", StringComparison.Ordinal));
        var record = w.User.FindOrCreateMissionByUid(uid);
        // Fills the profile as it would stand after the battle: lower difficulties are already
        // done, the played one only if won. A lost Hard leaves easy and medium done, yet all three
        // rows must read "missed", so the marks follow this battle's result and not the flags.
        record.easy.Value = difficulty > MissionData.Difficulty.Easy || won;
        record.medium.Value = difficulty > MissionData.Difficulty.Medium || (won && difficulty == MissionData.Difficulty.Medium);
        record.hard.Value = won && difficulty == MissionData.Difficulty.Hard;
        Game.MissionMgr!.previousDifficulty = difficulty;
        var popup = Show(w, MatchEndPopupControl.MatchEndType.Mission, won ? Team.TeamId.TeamA : Team.TeamId.TeamB, mission: uid);
        Assert.Equal(marks, string.Join(" ", new[] { popup.primary, popup.secondary, popup.third }.Select(Read)));
        // An objective the difficulty did not ask has no line, so none seems to pay the difficulty's rewards; those
        // read earned or not together.
        Assert.All(new[] { popup.primary, popup.secondary, popup.third },
            row => Assert.Equal(Read(row) != "-", row.objText!.SceneObject.ActiveSelf));
        Assert.All(new[] { popup.primary, popup.secondary, popup.third },
            row => Assert.Equal(won ? Color.White : new Color(0.75f, 0.75f, 0.75f), row.amount!.topColor));
    }

    /// <summary>
    /// Turns a row into one word. A hidden icon means the objective was not asked; the exact grey
    /// 0.59 means missed; any other colour counts as met, so green itself is not checked.
    /// </summary>
    private static string Read(MatchEndPopupControl.MissionRewardRow row) =>
        !row.icon!.SceneObject.ActiveSelf ? "-" : row.objText!.topColor == new Color(0.59f, 0.59f, 0.59f) ? "missed" : "met";

    [Fact]
    public void A_failed_mission_takes_a_life_then_shows_its_three_rows()
    {
        using var w = World();
        _ = new BattleSeats(w);
        var uid = HubWorld.Data.missions!.Keys.First(k => !k.StartsWith("tuto", StringComparison.Ordinal));
        Game.MissionMgr!.previousDifficulty = MissionData.Difficulty.Easy;
        // The profile already holds the two lives left after the loss. The popup therefore opens
        // with three, one more than the profile, and comes down to two once the LifeLost state has
        // played.
        w.User.missionLives.Value = 2;
        var popup = Show(w, MatchEndPopupControl.MatchEndType.Mission, Team.TeamId.TeamB, mission: uid);
        Assert.Equal(3, popup.livesControl!.shownLives);
        Assert.Equal(new[]
        {
            "VictoryStart", "VictoryShiftUp", "LifeLost", "ShowMissionReward1", "ShowMissionReward2", "ShowMissionReward3",
            "VictoryEnd",
        }, PlayThrough(w, popup));
        Assert.Equal(2, popup.livesControl.shownLives);
        Assert.Equal("Mission failed", popup.alliesDefeatResultText!.text);
    }

    /// <summary>
    /// The animator gets a graph with nothing but "Idle", put in before the popup is added so that
    /// it never sees the real one. PlayThrough leaves "Idle" out, so the trace must be empty, and
    /// reaching canEnd shows that the sequence does not wait forever for a state that is missing.
    /// </summary>
    [Fact]
    public void A_controller_without_the_states_still_lets_the_player_leave()
    {
        using var w = World();
        _ = new BattleSeats(w);
        var popup = Control.Clone(Game.UI!.inGameRefs!.matchEndPopupControl!);
        popup.animator!.Graph = new Engine.Animation.AnimationGraph("Bare",
            new[] { new Engine.Animation.GraphLayer("Base", "Idle", new List<Engine.Animation.GraphState>
            {
                new("Idle", new Engine.Animation.AnimationClip("Idle", Array.Empty<Engine.Animation.ClipTrack>(), length: 1)),
            }) });
        popup.data = new MatchEndPopupControl.Data(MatchEndPopupControl.MatchEndType.StandardRanked, Team.TeamId.TeamA,
            Blue(w), 2, 40, 0, 0, 1, true, null, Game.SimulationMgr);
        Game.UI.AddHud(WindowsManager.HudLayer.Base, popup);
        w.Step(2);
        Assert.Empty(PlayThrough(w, popup, limit: 600));
    }

    [Fact]
    public void The_back_key_leaves_only_from_the_end_phase_on()
    {
        using var w = World();
        _ = new BattleSeats(w);
        var popup = Show(w, MatchEndPopupControl.MatchEndType.ReplayOrTraining, Team.TeamId.TeamA);
        var closed = 0;
        popup.onClosingPopup += () => closed++;
        // Pressed while the result is still playing, the key must raise nothing. After the
        // play-through the back key and the continue button each raise the closing event once,
        // which makes the count 1 and then 2.
        w.Ui.Back();
        Assert.Equal((false, 0), (popup.canEnd, closed));
        PlayThrough(w, popup);
        w.Ui.Back();
        Assert.Equal(1, closed);
        popup.continueButton!.onClick!.Invoke();
        Assert.Equal(2, closed);
    }

    /// <summary>
    /// The two gains come from different places: the xp from the league the faction is in, the gold
    /// from the victoryReward in the player's record. The reward flag has to be passed as true, or
    /// the gold would not be shown even for a win.
    /// </summary>
    [Fact]
    public void A_won_ranked_match_counts_the_leagues_xp_and_the_records_victory_gold()
    {
        using var w = World();
        var seats = new BattleSeats(w);
        seats.Record(1)!.victoryReward = 120;
        w.User.gold.Value = 1120;
        var faction = Blue(w, league: 2, score: 40);
        var popup = Show(w, MatchEndPopupControl.MatchEndType.StandardRanked, Team.TeamId.TeamA, faction, reward: true);
        PlayThrough(w, popup);
        Assert.Equal("+" + faction.CurrentLeague!.Xp, popup.xpGainText!.text);
        Assert.Equal("+120", popup.goldGainText!.text);
        Assert.True(popup.goldGainRect!.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ranked_win_fills_the_xp_bar_and_counts_the_victory_gold_on_either_side(bool selfOnB)
    {
        using var w = World();
        var seats = new BattleSeats(w, selfOnB: selfOnB);
        // The player's id and team are read from the simulation and not assumed to be seat 1 and
        // team A. With selfOnB a popup that always looked at team A would take the wrong record or
        // show a defeat.
        var self = Game.SimulationMgr!.Self!;
        seats.Record(self.id)!.victoryReward = 120;
        w.User.gold.Value = 1120;
        var faction = Blue(w, league: 2, score: 40);
        // The profile already holds the gain when the popup opens.
        w.User.xp.Value = faction.CurrentLeague!.Xp;
        var popup = Show(w, MatchEndPopupControl.MatchEndType.StandardRanked, self.team!.id, faction, reward: true);
        Assert.True(((MatchEndPopupControl.Data)popup.data!).hasReward);
        PlayThrough(w, popup);
        // Leaving can be allowed before the counters are done, so two more seconds' worth of
        // frames at 60 a second run before the numbers and the bar are read.
        w.Step(120);
        Assert.Equal("+" + faction.CurrentLeague.Xp, popup.xpGainText!.text);
        Assert.Equal("+120", popup.goldGainText!.text);
        Assert.True(popup.goldGainRect!.ActiveSelf);
        Assert.True(popup.nameAndXp!.SceneObject.ActiveSelf);
        Assert.True(popup.nameAndXp.expFillImg!.FillAmount > 0, $"the xp bar is at {popup.nameAndXp.expFillImg.FillAmount}");
    }

    /// <summary>
    /// Runs at a wide and at a 4:3 size, with three players a side and the emote panel open, so
    /// that the screen is as full as these results make it.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void A_long_name_fits_beside_the_badge_and_the_emote_button_and_panel_keep_clear_of_the_title_and_the_panels(int width, int height)
    {
        using var w = World(width, height);
        var seats = new BattleSeats(w, perTeam: 3);
        seats.Record(1)!.name = "Commander_Long16#1234";
        // Every emote owned, so that the menu need not ask a running battle.
        Game.SimulationMgr!.Self!.emotesMask = 0x3F;
        var popup = Show(w, MatchEndPopupControl.MatchEndType.StandardRanked, Team.TeamId.TeamA, Blue(w), frames: 4);
        var emotes = Control.Clone((PlayCommunicationControl)Game.UI!.inGameRefs!.playCommunicationControl!);
        Game.UI.AddHud(WindowsManager.HudLayer.Overlay, emotes);
        emotes.OnMatchEndScreen();
        // The flag is set by hand and then the handler is called, since the test sends no real
        // click; the handler alone would find the button untoggled.
        emotes.emotionButton!.isToggled = true;
        emotes.OnEmotionToggle();
        PlayThrough(w, popup);
        w.Step(10);
        // Measures a component with the camera of the canvas it belongs to, so rectangles from the
        // popup and from the emote overlay can be compared in the same screen space.
        Engine.Objects.Rect On(Engine.Objects.Component c) => ((Engine.Objects.RectTransform)c.Transform).ScreenRect(c.SceneObject.GetComponentInParent<Engine.UI.Canvas>()!.Camera);

        var panel = popup.alliesPanels[0];
        var name = panel.playerName!.textLayers[^1];
        // Compares the width the text wants with the width its box has and allows half a unit for
        // rounding. The last of the text's layers is the one measured.
        var room = ((Engine.Objects.RectTransform)name.Transform).Rect.Width;
        Assert.True(name.PreferredWidth <= room + 0.5f, $"the name needs {name.PreferredWidth} in {room}");
        Assert.False(On(name).Overlaps(On(panel.leagueImage!)), "the name runs under the league badge");

        var backdrop = On(popup.bgImg!);
        var button = On(emotes.emotionButton);
        var items = On(emotes.itemsPanel!);
        // An empty or hidden panel would overlap nothing and pass the checks below without proving
        // anything, so it must be visible and have a width first.
        Assert.True(items.Width > 0 && emotes.itemsPanel!.SceneObject.ActiveInHierarchy);
        // Both corners inside mean that the whole button is inside, as both shapes are upright
        // rectangles.
        Assert.True(backdrop.Contains(button.Min) && backdrop.Contains(button.Max), $"the emote button {button} is not inside the popup {backdrop}");
        // Gathers everything the emote controls must keep clear of. Panels without a player are
        // left out, since their rectangles still exist while nothing is drawn there.
        foreach (var (what, rect) in new[] { ("title", On(popup.alliesVictoryResultText!)), ("continue button", On(popup.continueButton!)) }
                     .Concat(popup.alliesPanels.Concat(popup.opponentsPanels).Where(p => p.SceneObject.ActiveSelf).Select(p => ("a player panel", On(p)))))
        {
            Assert.False(button.Overlaps(rect), $"the emote button covers {what}");
            Assert.False(items.Overlaps(rect), $"the emote panel {items} covers {what} {rect}");
        }
    }

    [Fact]
    public void Within_a_league_the_score_counts_up_to_its_next_threshold_and_the_bar_follows()
    {
        using var w = World();
        _ = new BattleSeats(w);
        // League 4 runs from 155 to 225.
        var popup = Show(w, MatchEndPopupControl.MatchEndType.StandardRanked, Team.TeamId.TeamA, Blue(w, 4, 180), before: (4, 160));
        Assert.Equal("160/<size=35>225</size>", popup.score!.text);
        // The bar shows the share of the league already covered, not score over threshold: (160 -
        // 155) / (225 - 155) is 5 / 70 at the start, and (180 - 155) / 70 is 25 / 70 at the end.
        Assert.Equal(5f / 70, popup.rankProgressSlider!.value, 3);
        PlayThrough(w, popup);
        Assert.Equal("180/<size=35>225</size>", popup.score.text);
        Assert.Equal(25f / 70, popup.rankProgressSlider.value, 3);
        Assert.False(popup.leagueUpContent!.ActiveSelf);
    }

    [Fact]
    public void A_league_up_waits_for_a_tap_then_counts_on_in_the_new_league()
    {
        using var w = World();
        _ = new BattleSeats(w);
        w.Text(("rank_up", "Rank up!"), ("league_5", "League 5"));
        // The score goes from 220 in league 4 to 230 in league 5, so it crosses the threshold at
        // 225 and the sequence has to stop for the new rank.
        var popup = Show(w, MatchEndPopupControl.MatchEndType.StandardRanked, Team.TeamId.TeamA, Blue(w, 5, 230), before: (4, 220));
        w.StepUntil(() => popup.clickCatcher!.SceneObject.ActiveSelf, "the tap to continue");
        Assert.Equal(("Rank up!", "League 5", true), (popup.leagueUpText!.text, popup.newRankText!.text, popup.leagueUpContent!.ActiveSelf));
        // Many frames pass without a tap, and leaving must still be refused: the popup waits for
        // the player and does not go on after a delay.
        w.Step(120);
        Assert.False(popup.canEnd);
        popup.OnClickCatcher();
        PlayThrough(w, popup);
        Assert.False(popup.clickCatcher!.SceneObject.ActiveSelf);
        // League 5 runs from 225 to 305.
        Assert.Equal("230/<size=35>305</size>", popup.score!.text);
        Assert.Equal(5f / 80, popup.rankProgressSlider!.value, 3);
    }

    [Fact]
    public void A_demotion_empties_the_bar_then_fills_it_from_the_top_of_the_lower_league()
    {
        using var w = World();
        _ = new BattleSeats(w);
        var popup = Show(w, MatchEndPopupControl.MatchEndType.StandardRanked, Team.TeamId.TeamB, Blue(w, 4, 215), before: (5, 230));
        // League 5 starts at 225: the bar stands at 5 / 80, runs down, then from full down to 60 / 70 of league 4.
        var values = new List<float>();
        // Records the bar frame by frame, which PlayThrough does not do, because the way it moves
        // matters here and not just where it ends.
        for (var i = 0; i < 600 && !popup.canEnd; i++)
        {
            values.Add(popup.rankProgressSlider!.value);
            w.Step();
        }
        // Finds the first frame with the bar nearly full. FindIndex gives -1 when there is none,
        // so "top > 0" rules that out, and also a bar that is full from the start. Before that
        // frame the bar must have dropped below its starting 5 / 80.
        var top = values.FindIndex(v => v > 0.95f);
        Assert.True(top > 0 && values.Take(top).Min() < 5f / 80, "the bar did not run down before starting from the top");
        // League 4 runs from 155 to 225, so a score of 215 stands at (215 - 155) / 70. A demotion
        // has nothing to confirm, hence no tap is asked for.
        Assert.Equal(60f / 70, popup.rankProgressSlider!.value, 3);
        Assert.False(popup.clickCatcher!.SceneObject.ActiveSelf);
    }

    // The player's seat, its record, the kind of match → the name, whether it is highlighted, the alliance line.
    [Theory]
    [InlineData(1, MatchEndPopupControl.MatchEndType.StandardRanked, "Ann", true, true)]
    [InlineData(2, MatchEndPopupControl.MatchEndType.StandardRanked, "P2", false, true)]
    [InlineData(2, MatchEndPopupControl.MatchEndType.Friendly, "P2", false, false)]
    [InlineData(1, MatchEndPopupControl.MatchEndType.Mission, "Ann", true, false)]
    public void A_panel_names_its_player_from_the_record(int seat, MatchEndPopupControl.MatchEndType type, string name,
        bool highlighted, bool allianceLine)
    {
        using var w = World();
        var seats = new BattleSeats(w);
        foreach (var id in new[] { 1, 2 })
        {
            // Both records get an alliance, so a missing alliance line can only come from the kind
            // of match and not from missing data.
            seats.Record(id)!.allyId = "al" + id;
            seats.Record(id)!.allyName = "Wolves";
        }
        // The panel is taken from a cloned popup that is never added to the HUD, and gets its own
        // data, so its result does not depend on the popup's sequence.
        var panel = Control.Clone(Game.UI!.inGameRefs!.matchEndPopupControl!).alliesPanels[0];
        panel.data = new MatchEndPlayerPanelControl.Data(seat, "blue", seat == 1, type, 30);
        w.Step();
        Assert.Equal((name, highlighted), (panel.shownName, panel.highlighted));
        Assert.Equal(allianceLine, panel.allianceName!.SceneObject.ActiveSelf);
        Assert.Equal(type == MatchEndPopupControl.MatchEndType.StandardRanked, panel.leagueImage!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Two allies sit on the team, and at this tutorial step both are highlighted, not just the
    /// player's own panel. The opponent's panel is checked too, so a rule that highlighted everyone
    /// would fail.
    /// </summary>
    [Fact]
    public void Before_the_pack_step_every_ally_is_highlighted()
    {
        using var w = World();
        _ = new BattleSeats(w, perTeam: 2);
        Game.NewUserStep = TutorialStep.AccountLink;
        var popup = Show(w, MatchEndPopupControl.MatchEndType.Tutorial, Team.TeamId.TeamA);
        Assert.Equal(new[] { true, true }, popup.alliesPanels.Take(2).Select(p => p.highlighted));
        Assert.False(popup.opponentsPanels[0].highlighted);
    }
}
