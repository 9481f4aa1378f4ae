using Vornel.Engine.Animation;
using Vornel.Engine.Art;
using Vornel.Engine.Objects;

namespace Vornel.Client.Battlefield;

/// <summary>
/// On a figurine model: its animation controllers (the first is the main one; empty slots are skipped), the size of
/// its base, and the node a building skin's decoration is mounted on.
/// </summary>
public class AnimatedFigurine : Component
{
    public StateAnimator?[] figurineAnimators = new StateAnimator?[4];
    public SocleSize socleSize = SocleSize.Large;
    public Transform? decorationRoot;
}
