namespace Vornel.Tests.Sample;

using Vornel.Client.App;
using Vornel.Client.Ui.Framework;

/// <summary>
/// A screen written as every new screen is, in a folder of its own and nowhere else: this control (state, no
/// layout), its template beside it, and its tests (a screen scene). It shows the player's level, following it
/// through its bindings, and counts the presses of its button.
/// </summary>
public partial class SampleScreenControl : ObjectControl
{
    public LayeredTextControl? level;
    public ButtonController? button;

    public int presses;

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Click(button, Press);
        if (Game.User is { } user)
            bindings.Observe(user.level, ShowLevel, now: true);
    }

    private void ShowLevel(long old, long now)
    {
        if (level != null)
            level.text = "Level " + now.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void OnUpdateUI()
    {
    }

    public void Press() => presses++;
}

/// <summary>A reference holder of the sample's own, whose fields the registry fills as it fills the UI's.</summary>
public class SampleReferences : Control
{
    public SampleScreenControl? sampleScreen;
    [StandIn] public Control? sampleStandInControl;
    public Control? unclaimed;
}
