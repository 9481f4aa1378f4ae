using Vornel.Engine;
using Vornel.Engine.Animation;

namespace Vornel;

/// <summary>
/// Stand-in to its contract until the card screens land: the component on a figurine model, with its four
/// figurine animation controllers (the first is the main one) and the node a headquarters decoration goes under.
/// </summary>
public class AnimatedFigurine : Component
{
    public StateAnimator?[] figurineAnimators = new StateAnimator?[4];
    public Transform? decorationRoot;
}
