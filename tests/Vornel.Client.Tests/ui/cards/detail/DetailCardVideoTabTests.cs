using System.Numerics;

namespace Vornel.Tests.Cards;

using Vornel.Client.App;
using Vornel.Client.Battlefield;

/// <summary>
/// The detail window's video tab where no player plays videos: the card's figurine attacking on a stage of its own,
/// named under it, for the card shown and the next one browsed to, and stopped when another tab is chosen.
/// </summary>
[Collection(GlobalState.Name)]
public class DetailCardVideoTabTests
{
    [Theory]
    [InlineData("bl_rifle", "Body/Arm")]
    [InlineData("bl_tank", "Body/Turret")]
    public void The_video_tab_shows_the_cards_figurine_at_its_attack_until_another_tab_is_chosen(string uid, string moving)
    {
        using var w = new CardWorld(DetailWindow.Profile(DetailWindow.Rifle));
        w.Hub.Text(("bl_rifle_name", "Riflemen"), ("bl_tank_name", "Tank"));
        var window = DetailWindow.Open(uid, [uid, "bl_hmg"]);
        w.StepUntil(() => window.currentFigurine != null, "the window's figurine");
        window.toggles!.OnToggle(window.videoToggle!);
        w.StepUntil(() => window.attackFigurine != null, "the attacking figurine");
        Assert.True(window.videoContent!.ActiveSelf);
        Assert.Equal(uid == "bl_rifle" ? "Riflemen" : "Tank", window.videoText!.text);
        Assert.NotNull(window.videoFigurine!.Texture);
        Assert.NotSame(window.currentFigurine, window.attackFigurine);
        var animator = window.attackFigurine!.GetComponent<AnimatedFigurine>()!.figurineAnimators[0]!;
        var part = animator.Transform.Find(moving)!;
        var angles = new List<Vector3>();
        for (var i = 0; i < 24; i++)
        {
            w.Step(6);
            angles.Add(part.LocalEulerAngles);
        }
        Assert.True(angles.Select(a => MathF.Round(a.X, 1)).Distinct().Count() > 3, $"the {moving} moves: {string.Join(" ", angles.Select(a => a.X))}");

        window.OnRightArrow();
        w.StepUntil(() => window.attackFigurine?.Name.EndsWith("bl_hmg_figurine", StringComparison.Ordinal) == true, "the next card attacking");
        window.toggles.OnToggle(window.upgradeToggle!);
        Assert.False(window.videoContent.ActiveSelf);
        Assert.True(window.upgradeContent!.ActiveSelf);
    }

    [ScreenshotFact]
    [Trait("Category", "Window")]
    public void The_video_tab_as_drawn()
    {
        using var w = new CardWorld(DetailWindow.Profile(DetailWindow.Rifle), window: true);
        var window = DetailWindow.Open("bl_rifle");
        w.StepUntil(() => window.currentFigurine != null && Game.UI!.windows!.fullscreen!.isIdle, "the window");
        window.toggles!.OnToggle(window.videoToggle!);
        w.StepUntil(() => window.attackFigurine != null, "the attacking figurine");
        w.Step(20);
        var shot = w.Screenshot("video-tab");
        // The figurine on its stage in the right pane: some of the rifleman's blue over the page.
        var blue = 0;
        for (var y = 200; y < 520; y += 2)
            for (var x = 720; x < 1000; x += 2)
                if (shot.GetPixel(x, 720 - y) is var p && p.B > 150 && p.R < 90)
                    blue++;
        Assert.True(blue > 200, $"the figurine's blue: {blue}");
    }
}
