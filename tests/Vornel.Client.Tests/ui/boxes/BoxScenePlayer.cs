using System.Numerics;

namespace Vornel.Tests.Boxes;

using Vornel.Client.Ui.Boxes;
using Vornel.Client.Ui.Framework;

/// <summary>Plays a box opening as a player would: taps on the box, away from the buttons, until the summary shows.</summary>
public static class BoxScenePlayer
{
    /// <summary>A point over the 3D set that no button covers (pixels from the top left).</summary>
    public static readonly Vector2 OverTheBox = new(640, 300);

    /// <summary>One press and release, then a third of a second for the reveal to settle.</summary>
    public static void Tap(Action<Vector2> move, Action<bool> button, Action<int> step)
    {
        move(OverTheBox);
        step(1);
        button(true);
        step(3);
        button(false);
        step(20);
    }

    /// <summary>Taps until the scene opens its summary; picks the first of every undecided pair.</summary>
    public static PackageContentControl ToSummary(Action<Vector2> move, Action<bool> button, Action<int> step, int taps = 40)
    {
        for (var i = 0; i < taps; i++)
        {
            var scene = BoxOpenScene.Of(ScreenContext.Root) ?? throw new Xunit.Sdk.XunitException("no box scene");
            // The summary of this opening, not the one an earlier opening of the scene left.
            if (scene.summary is { } summary && ReferenceEquals(summary.openSceneData, scene.openPackData))
                return summary;
            if (scene.machine == null)
            {
                step(1);
                continue;
            }
            if (scene.isUltimate && !scene.choiceMade && scene.showBothFig)
            {
                scene.OnChooseFirst();
                step(30);
                continue;
            }
            Tap(move, button, step);
        }
        var s = BoxOpenScene.Of(ScreenContext.Root);
        return s?.summary ?? throw new Xunit.Sdk.XunitException(
            $"the opening did not reach its summary (at {s?.currentBoxIndex} of {s?.packElements.Count}, in {s?.machine?.GetCurrentStateName() ?? "no state"})");
    }
}
