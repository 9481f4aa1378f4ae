using Vornel.Engine.Animation;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Boxes;

/// <summary>
/// One turntable of the box scene: the figurine on show (and the second of a pair beside it), turned, raised and
/// swept out by the root's animation, whose clips call the operations below at their marked moments.
/// </summary>
public class BoxFigurineRoot : Component
{
    public Transform? root;
    public Transform? rootUltimate;
    public StateAnimator? animation;
    public BoxOpenScene? boxOpenScene;
    public Transform? groundFxRoot;

    public bool playFxOnEvent { get; set; }

    /// <summary>The figurine that was not picked is gone.</summary>
    public event Action? OnEndUltimateSwipe;

    public void PlayGroundHitFx()
    {
        if (playFxOnEvent)
            boxOpenScene?.PlayGroundHitFx(groundFxRoot);
    }

    public void PlayRarityFx()
    {
        if (playFxOnEvent)
            boxOpenScene?.PlayUnitFx(groundFxRoot);
    }

    public void DestroyFigurine()
    {
        DestroyChildren(root);
        DestroyChildren(rootUltimate);
    }

    public void DestroyFirstFigurine()
    {
        DestroyChildren(root);
        OnEndUltimateSwipe?.Invoke();
    }

    public void DestroySecondFigurine()
    {
        DestroyChildren(rootUltimate);
        OnEndUltimateSwipe?.Invoke();
    }

    private static void DestroyChildren(Transform? node)
    {
        if (node is not { IsDestroyed: false })
            return;
        for (var i = node.ChildCount - 1; i >= 0; i--)
            SceneObject.Destroy(node.GetChild(i).SceneObject);
    }
}

/// <summary>On the text panel: its animation starts the name's count-up and the counter's fill at its moment.</summary>
public class BoxOpenTweenerHelper : Component
{
    public BoxOpenScene? boxOpenScene;

    public void PlayTweener() => boxOpenScene?.PlayTweener();
}
