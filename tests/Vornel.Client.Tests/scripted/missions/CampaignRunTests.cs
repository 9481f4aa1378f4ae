using Vornel.Tests.MatchRuntime;
using Vornel.Tests.Net;
using static Vornel.Tests.Scripted.MissionBL001Tests;

namespace Vornel.Tests.Scripted;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Scripted;

/// <summary>Every campaign mission with a script of its own, briefed, won and debriefed on the offline runner.</summary>
[Collection(GlobalState.Name)]
public class CampaignRunTests
{
    public static TheoryData<string> Uids()
    {
        var data = new TheoryData<string>();
        foreach (var code in new[] { "bl", "bk", "rd" })
            for (var i = 1; i <= 30; i++)
                data.Add($"{code}{i:000}");
        return data;
    }

    /// <summary>
    /// Each mission on Easy: its briefing shows its texts in order, the enemy's surrender wins it, the server hears a
    /// success, its debriefing follows and the script ends.
    /// </summary>
    [Theory]
    [MemberData(nameof(Uids))]
    public void Each_mission_is_briefed_won_reported_and_debriefed(string uid)
    {
        using var run = new MissionRun(uid, MissionData.Difficulty.Easy);
        Assert.IsNotType<MissionDefault>(run.Mission);
        var clock = new FakeClock();
        var savedClock = Utils.Clock;
        Utils.Clock = clock;
        try
        {
            var intro = run.PlayLines();
            Assert.Equal(MissionRun.Keys(uid, "intro").Select(Text), intro);
            Assert.False(run.World.Runner.Paused);

            run.World.Runner.LocalAddAction(new Sim.PlayerAction(2, (int)Sim.PlayerAction.Type.Surrender, "", 0, 0, 0, 0, 0));
            run.World.StepUntil(() => Game.Socket!.Sent().Any(d => (string)d["command"]! == "CompleteMission"), "the result");
            var sent = Game.Socket!.Sent().Single(d => (string)d["command"]! == "CompleteMission");
            Assert.Equal(true, sent["success"]);
            Assert.Equal((long)int.Parse(uid[2..]), Convert.ToInt64(sent["index"]));
            PlayWorld.Push("MissionUpdateEvent", new Dictionary<string, object?> { ["uid"] = uid, ["p"] = true });
            run.World.Step(3);
            clock.Advance(TimeSpan.FromSeconds(2.6));
            var outro = run.PlayLines(5);
            Assert.Equal(MissionRun.Keys(uid, "outro").Select(Text), outro);
            run.World.StepUntil(() => Game.MissionMgr!.CurrentMission == null, "the end of the script");
        }
        finally
        {
            Utils.Clock = savedClock;
        }
    }

}
