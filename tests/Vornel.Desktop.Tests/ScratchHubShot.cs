/*
 * Photographs the hub on a chosen tab with a made-up player, the test starting no server.
 * ScratchPusher waits until the loading state's connection machine is running, fills in the user,
 * the finished tutorial and the tab, and only then stops that machine.
 */
using Vornel.Engine;

namespace Vornel.Desktop.Tests;

public sealed class ScratchPusher : Component
{
    public int tab;
    protected override void Update()
    {
        if (Game.machine?.GetCurrentState() is LoadingState { ConnectionMachine: { } c } && c.GetCurrentState() != null)
        {
            Game.User!.id = "u1";
            Game.User.name = "Ann#1234";
            Game.User.level.Value = 3;
            Game.User.xp.Value = 70;
            Game.User.gold.Value = 12450;
            Game.User.gems.Value = 85;
            Game.NewUserStep = TutorialStep.Finished;
            HubControl.CurrentTab = (HubControl.Tab)tab;
            c.Stop();
        }
    }
}

[Collection(WindowCollection.NAME)]
public class ScratchHubShot
{
    [DisplayFact]
    public void Shot()
    {
        // Without SHOT_TAB the tab is 0; text that is not a whole number throws here, before the
        // game starts.
        foreach (var tab in new[] { int.Parse(Environment.GetEnvironmentVariable("SHOT_TAB") ?? "0") })
        {
            var shot = $"/tmp/hubshot/hub{tab}.png";
            Program.Run(new DesktopOptions(240, shot, 1280, 720), () =>
            {
                FirstScene.Build();
                new SceneObject("pusher").AddComponent<ScratchPusher>().tab = tab;
            });
        }
    }
}
