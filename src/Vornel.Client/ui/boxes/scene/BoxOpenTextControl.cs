using Vornel.Engine.Animation;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Boxes;

using Vornel.Client.Battlefield;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The box scene's text layer on the HUD: the reveal's name, rarity and counter, the pair's two names, the badges,
/// the tap prompt and the skip and choice buttons. It holds nothing of its own; the scene drives every field.
/// </summary>
public partial class BoxOpenTextControl : Control
{
    public StateAnimator? textAnimation;
    public OnAnimFinishedEvent? onTextAnimFinished;
    public BoxOpenTweenerHelper? tweenerHelper;
    public TweenerButtonController? skipButton;
    public TweenerButtonController? chooseButton1;
    public TweenerButtonController? chooseButton2;
    public LayeredTextControl? skipButtonText;
    public LayeredTextControl? tapToOpenText;
    public LayeredTextControl? newUnitAlert;
    public LayeredTextControl? unitName;
    public LayeredTextControl? chooseRewardText;
    public LayeredTextControl? unitRarity;
    public LayeredTextControl? unitDesc;
    public TextLabel? middleRarityText;
    public LayeredTextControl? unitLevel;
    public LayeredTextControl? cardCount;
    public LayeredTextControl? cardUpgradeReqTotal;
    public LayeredTextControl? ultimateUnitQuantity1;
    public LayeredTextControl? ultimateUnitQuantity2;
    public LayeredTextControl? ultimateNewUnitAlert1;
    public LayeredTextControl? ultimateNewUnitAlert2;
    public SceneObject? ultimateSkinIcon1;
    public SceneObject? ultimateSkinIcon2;
    public SceneObject? textContent;
    public SceneObject? mainTextContent;
    public SceneObject? unitTextContent;
    public SceneObject? ultimateTextContent;
    public SceneObject? newUnitAlertContent;
    public SceneObject? sliderRect;
    public SceneObject? newTibbleVideoContent;
    public MinValueSlider? countSlider;
    public StateAnimator? sliderAnimation;

    /// <summary>Puts the panel under the scene, which reads its fields and drives them.</summary>
    public void Bind(BoxOpenScene scene)
    {
        scene.textLayer = this;
        if (tweenerHelper != null)
            tweenerHelper.boxOpenScene = scene;
    }
}
