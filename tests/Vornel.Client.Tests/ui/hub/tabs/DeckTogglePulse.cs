using Vornel.Engine.Animation;
using Vornel.Engine.Objects;

namespace Vornel.Tests.Hub;

using Vornel.Client.Ui.Hub;

/// <summary>The pulse a deck toggle plays when its deck is chosen (the Army tab's and the revenge request's).</summary>
public static class DeckTogglePulse
{
    /// <summary>Only the chosen toggle plays "Toggled": it swells, then settles back at its size in the idle state.</summary>
    public static void AssertPulse(Action<int> step, StateAnimator?[] animators, int chosen, SceneObject toggle)
    {
        for (var i = 0; i < animators.Length; i++)
            Assert.Equal(i == chosen ? DeckToggleAnimation.TOGGLED : DeckToggleAnimation.IDLE, animators[i]!.GetCurrentState(0).Name);
        step(6);
        Assert.True(toggle.Transform.LocalScale.X > 1.05f, $"the toggle did not swell ({toggle.Transform.LocalScale.X})");
        step(30);
        Assert.Equal(DeckToggleAnimation.IDLE, animators[chosen]!.GetCurrentState(0).Name);
        Assert.Equal(1f, toggle.Transform.LocalScale.X, 3);
    }
}
