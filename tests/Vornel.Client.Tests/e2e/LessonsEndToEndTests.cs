using System.Text.Json.Nodes;

namespace Vornel.Tests.EndToEnd;

/// <summary>
/// The hub lessons against the real local server in process, played by code as a player would (lines tapped, the
/// pointed elements pressed): each starts at its condition and moves the stored step on; a game closed in the middle
/// of a lesson starts it again at the same step.
/// </summary>
[Collection(GlobalState.Name)]
public sealed class LessonsEndToEndTests
{
    [Fact]
    public async Task The_mission_lesson_follows_the_servers_lift_the_ranked_one_comes_on_home_and_resumes_after_a_restart()
    {
        await using var w = await ServerWorld.StartAsync();
        var account = await w.KnownAccountAsync("Pupil");
        w.H.Settings.SetString("NewUserStep", nameof(TutorialStep.Mission));
        w.H.Build();
        w.UntilHub();
        // At level 1 the hub asks the server for a level first; the lesson comes once the level-up is closed.
        w.Until(() => Game.TutoMgr!.CurrentTutorial is TutorialFirstMission, "the mission lesson");
        Assert.Equal(2L, (long)w.Profile!["level"]!);
        w.TapLine("the mission lesson's first line");
        w.TapLine("the mission lesson's second line");
        Assert.Equal(TutorialStep.Mission, Game.NewUserStep);
        w.Press("HomePveButton");
        w.Until(() => Game.NewUserStep == TutorialStep.Pvp, "the step after the campaign button");
        w.Until(() => HubControl.CurrentTab == HubControl.Tab.Pve && Game.TutoMgr!.CurrentTutorial == null, "the campaign tab");

        // Ranked is taught on home: back there, it starts; the game is closed after its first line.
        w.Press("HomeButton");
        w.Until(() => Game.TutoMgr!.CurrentTutorial is TutorialPvpSettings, "the ranked lesson on home");
        w.TapLine("the ranked lesson's first line");
        w.Restart();
        w.UntilHub();
        w.Until(() => Game.TutoMgr!.CurrentTutorial is TutorialPvpSettings, "the ranked lesson again after the restart");
        Assert.Equal(account, Game.User!.id);
        w.TapLine("the ranked lesson's first line, again");
        w.Press("HubPvpButton");
        w.TapLine("the match settings line");
        w.Press("MatchSettingsButton");
        for (var i = 2; i <= 4; i++)
            w.TapLine("the ranked lesson's line " + i);
        w.Until(() => Game.TutoMgr!.CurrentTutorial == null, "the ranked lesson's end");
        Assert.Equal(TutorialStep.UpgradeCard, Game.NewUserStep);
        Assert.Equal(nameof(TutorialStep.UpgradeCard), w.H.Settings.GetString("NewUserStep", ""));
    }

    [Fact]
    public async Task The_alliance_lesson_comes_at_its_level_on_home_and_ends_the_tutorials_once_the_tab_is_left()
    {
        await using var w = await ServerWorld.StartAsync();
        var account = await w.KnownAccountAsync("Joiner");
        var level = Vornel.Tests.Hub.HubWorld.Data.constants!.alliance_unlock_lvl;
        w.Server.Context.Store.UpdateProfile(account, p => p["level"] = level);
        w.H.Settings.SetString("NewUserStep", nameof(TutorialStep.Alliance));
        w.H.Build();
        w.UntilHub();
        w.Until(() => Game.TutoMgr!.CurrentTutorial is TutorialAlliance, "the alliance lesson");
        w.TapLine("the alliance lesson's first line");
        w.Press("AllianceButton");
        w.TapLine("the alliance lesson's second line");
        w.H.Step(30);
        // Still on the Alliance tab: the lesson stays.
        Assert.Equal(TutorialStep.Alliance, Game.NewUserStep);
        Assert.IsType<TutorialAlliance>(Game.TutoMgr!.CurrentTutorial);
        w.Press("HomeButton");
        w.Until(() => Game.NewUserStep == TutorialStep.Finished, "the tutorials finished");
        Assert.DoesNotContain(Enumerable.Range(61, 5), i => w.H.Settings.GetInt("TutorialProgression:" + i, 0) != 1);
    }
}
