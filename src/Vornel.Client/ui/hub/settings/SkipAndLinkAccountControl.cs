using Vornel.Engine.UI.Text;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The corner widget of the battle tutorials for players who have played before: its button asks to skip the
/// tutorial, after which the hub opens the account link on its enter-code screen.
/// </summary>
public partial class SkipAndLinkAccountControl : Control
{
    public TweenerButtonController? linkButton;
    public TextLabel? alreadyPlayedLabel;
    public LayeredTextControl? buttonText;

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Tap(linkButton, OnLinkClick);
        if (buttonText != null)
            buttonText.text = context.Texts.Text("skip_tutorial");
        if (alreadyPlayedLabel != null)
            alreadyPlayedLabel.Text = context.Texts.Text("already_played");
    }

    protected override void Shutdown()
    {
        bindings.Clear();
        base.Shutdown();
    }

    public void OnLinkClick() => Utils.Fire(context.Session.Events?.onSkipTutorial);
}
