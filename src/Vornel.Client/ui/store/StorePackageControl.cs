using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Store;

using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>
/// The base of every cell that offers one item in a store section: its shared widgets, and a tap on either of its
/// buttons turned into <see cref="OnSelection"/>.
/// </summary>
public abstract class StorePackageControl : SelectableObjectControl
{
    public ButtonController? selectionButton;
    public TweenerButtonController? tweenerButton;
    public LayeredTextControl? packageCost;
    public StorePackageDetailControl? packageDetailTemplate;
    public Image? packageImage;
    public RectTransform? figurineContent;

    /// <summary>Running number given by the currency list.</summary>
    public int id;

    /// <summary>Position of a currency pack in its list.</summary>
    public int imageIndex;

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Click(selectionButton, OnSelection);
        bindings.Tap(tweenerButton, OnSelection);
    }

    protected override void OnUpdateUI()
    {
    }

    public virtual void OnSelection()
    {
    }
}
