/*
 * Checks the wording that a player meets in the settings, the sandbox purchase and the name input.
 * Each test loads just the texts whose wording it compares; a key without a text shows as the key
 * in brackets. The input is then changed by a tap, by a value set in code or by typed keys, and
 * the label is read back. The purchase test also replaces the process-wide store, which is one
 * reason to keep the class in the GlobalState collection.
 */
using Vornel.Engine.Platform;
using Vornel.Engine.Objects;

namespace Vornel.Tests.Hub;

using Vornel.Client.App;
using Vornel.Client.Scripted;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Store;

/// <summary>Texts a player reads on the hub's popups: what a button does, a product by its name, why a sign went.</summary>
[Collection(GlobalState.Name)]
public class ShownTextTests
{
    /// <summary>
    /// The label follows the volume, not the tap: muting moves the slider to 0, and dragging the
    /// slider to 0 gives the same label. Any path back above 0 must restore "[mute]".
    /// </summary>
    [Fact]
    public void A_mute_button_reads_unmute_while_muted_by_its_tap_or_by_the_slider()
    {
        using var scene = new ScreenScene<SettingsControl>(SettingsControl.TemplatePath, WindowsManager.MenuLayer.Popup);
        var settings = scene.Screen;
        var (mute, slider) = (settings.muteMusicToggle!, settings.musicVolume!);
        Assert.Equal("[mute]", mute.text);
        mute.OnClick();
        Assert.Equal(("[unmute]", 0f), (mute.text, slider.Value));
        mute.OnClick();
        Assert.Equal("[mute]", mute.text);
        slider.Value = 0;
        Assert.Equal("[unmute]", mute.text);
        slider.Value = 4;
        Assert.Equal("[mute]", mute.text);
    }

    [Fact]
    public void The_sandbox_purchase_names_the_product_by_its_title()
    {
        using var w = new HubWorld();
        w.Text(("sandbox_buy_desc", "Buy {0} for {1}?"), ("gems2_name", "Sack of gems"));
        // The sandbox store has to be in place before Buy, which goes through the platform's
        // store; its address is on the local machine.
        PlatformServices.Store = new SandboxStore(new Uri("http://127.0.0.1:1/"));
        StorePurchases.Buy(ScreenContext.Root, HubWorld.Data.purchases!["gems2"]);
        w.Step();
        var popup = Assert.IsType<SandboxPopupControl>(w.Ui.Popups.current);
        // The popup keeps the product's uid for the purchase, while the sentence takes the title
        // for {0} and the price for {1}.
        Assert.Equal(("gems2", "Buy Sack of gems for $4.99?"), (popup.product, popup.description!.text));
    }

    [Fact]
    public void A_space_or_sign_typed_in_a_name_is_taken_out_and_the_notice_says_which_characters_a_name_holds()
    {
        using var w = new HubWorld();
        w.Text(("tutorial_name_input_max_notice", "3 to 16 characters."), ("tutorial_name_input_chars_notice", "Letters, digits, _ and . only."));
        var popup = Control.Clone(Control.TemplateOf<TutorialNameInputControl>(Templates.Find(TutorialNameInputControl.TemplatePath)!));
        Game.UI!.AddWindow(WindowsManager.MenuLayer.Popup, popup);
        w.Step();
        var notice = popup.maxCharacterCount!;
        popup.input!.Text = "Ada";
        Assert.Equal("3 to 16 characters.", notice.text);
        // The trailing space is removed from the field itself, and the notice turns to the allowed
        // characters in red. The next valid text, "AdaL", brings the length notice back.
        popup.input.Text = "Ada ";
        Assert.Equal(("Ada", "Letters, digits, _ and . only.", Palette.Danger), (popup.input.Text, notice.text, notice.topColor));
        popup.input.Text = "AdaL";
        Assert.Equal("3 to 16 characters.", notice.text);
        // Typing past the longest name: the field keeps sixteen and the notice turns into the refusal at once.
        w.Click(popup.input);
        // Typed through the backend, so the field needs the focus from the click. Four characters
        // are there already, so twelve of the sixteen letters fit and "mnop" is dropped.
        w.Ui.ui.Backend.Type("abcdefghijklmnop");
        w.Step(2);
        Assert.Equal(("AdaLabcdefghijkl", "3 to 16 characters.", Palette.Danger), (popup.input.Text, notice.text, notice.topColor));
    }
}
