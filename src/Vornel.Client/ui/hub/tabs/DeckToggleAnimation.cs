using Vornel.Engine.Animation;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Ui.Framework;

/// <summary>The pulse a deck toggle plays when its deck is chosen: the Army tab's and the revenge request's.</summary>
public static class DeckToggleAnimation
{
    public const string GRAPH = "UI/Anim/DeckToggled";
    public const string IDLE = "Idle";
    public const string TOGGLED = "Toggled";
    public const float SECONDS = 0.3f;

    [UiGraph(GRAPH)]
    private static AnimationGraph Graph()
    {
        // Back at its size before the state ends, so that the last frame sampled leaves it there.
        var pulse = new Curve(CurveMode.Smooth, (0, 1f), (0.12f, 1.22f), (SECONDS - 0.06f, 1f));
        var toggled = new AnimationClip(TOGGLED, [new VectorTrack("", VectorProperty.LocalScale, pulse, pulse, Curve.Constant(1))], length: SECONDS);
        return new AnimationGraph("DeckToggled", new[]
        {
            new GraphLayer("Base", IDLE, new[]
            {
                new GraphState(IDLE),
                new GraphState(TOGGLED, toggled, transitions: [new GraphTransition(IDLE, 1f, 0f, [])]),
            }),
        });
    }

    /// <summary>An animator with the pulse on the toggle's object.</summary>
    public static StateAnimator Attach(SceneObject toggle)
    {
        var animator = toggle.AddComponent<StateAnimator>();
        animator.Graph = AnimationAssets.LoadGraph(GRAPH);
        return animator;
    }

    /// <summary>Plays the pulse from its start, on the first layer.</summary>
    public static void Play(StateAnimator?[] animators, int index)
    {
        if ((uint)index < (uint)animators.Length && animators[index] is { } animator)
            animator.Play(TOGGLED, 0, 0);
    }
}
