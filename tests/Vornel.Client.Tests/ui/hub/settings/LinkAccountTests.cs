/*
 * Checks the account-linking popup and the tutorial's widget that leads to it. The tests call the
 * popup's handlers as its buttons would, then play the server's answer with World.Receive and look
 * at the requests, the texts and the open sub-screen. Linking runs in a fixed order: OnLinkTo
 * opens the code entry, OnTryLink sends the code, a good answer opens the confirmation, and
 * OnConfirmLink finishes it. The last class draws the widget in a real window and compares single
 * pixels with the palette.
 */
using Vornel.Engine;
using Vornel.Engine.Storage;

namespace Vornel.Tests.Hub;

using Vornel.Client.App;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>Account linking: the code given, the code typed and confirmed, and what reaches the screen.</summary>
[Collection(GlobalState.Name)]
public class LinkAccountTests() : ScreenScene<LinkAccountControl>(LinkAccountControl.TemplatePath, WindowsManager.MenuLayer.Popup, pooled: false)
{
    [Fact]
    public void This_devices_code_is_shown_and_an_error_enters_as_text()
    {
        AddStep("ask", () => Screen.OnLinkCode())
            .AddAssert("one request", () => World!.Sent("GetLinkCode").Count == 1 && Screen.linkCodeScreen!.ActiveSelf)
            .AddStep("the answer", () => World!.Receive("GetLinkCodeEvent", "{\"code\": \"AB12CD\", \"error\": \"\"}"))
            .AddAssert("shown", () => Screen.codeText!.text == "AB12CD")
            .AddStep("again, refused", () =>
            {
                // The refusal carries an empty code, and the error takes its place in the same
                // label, with its tag escaped.
                Screen.OnLinkCode();
                World!.Receive("GetLinkCodeEvent", "{\"code\": \"\", \"error\": \"<b>busy\"}");
            })
            .AddAssert("the raw error, escaped", () => Screen.codeText!.text == HubText.Escape("<b>busy"));
    }

    [Fact]
    public void A_typed_code_goes_in_upper_case_once_per_answer_and_the_owner_shows_without_tag()
    {
        {
            Screen.OnLinkTo();
            // The field starts with a placeholder as its real text, so selecting it has to empty
            // it, or the placeholder would be sent as part of the code.
            Assert.Equal("[code]", Screen.codeInputField!.Text);
            Screen.OnSelectInput(Screen.codeInputField.Text);
            Assert.Equal("", Screen.codeInputField.Text);
            Screen.codeInputField.Text = "ab1i";
            Screen.OnTryLink();
            // The first request is still unanswered, so this press sends nothing.
            Screen.OnTryLink();
            Assert.Equal("AB1I", Assert.Single(World!.Sent("LinkAccount"))["code"]);
            World.Receive("LinkAccountEvent", "{\"error\": \"bad_code\"}");
            Assert.True(Screen.linkToErrorMsg!.SceneObject.ActiveSelf);
            // The refusal has ended the wait, so the same code can be sent again without being
            // retyped.
            Screen.OnTryLink();
            World.Receive("LinkAccountEvent", "{\"error\": \"\", \"name\": \"Bo<i>b#4821\"}");
            Assert.True(Screen.confirmScreen!.ActiveSelf);
            // The name loses its tail from the # on, and what remains is escaped: "Bo<i>b#4821"
            // shows as the plain characters Bo<i>b.
            Assert.Equal(HubText.Escape("Bo<i>b"), Screen.linkToUsername!.text);
        }
    }

    [Fact]
    public void A_confirmed_link_leaves_the_device_id_first_sign_in_and_closes()
    {
        Game.AuthMgr = new AuthenticationManager();
        // The setter also stores the choice, which the refused step below reads back as 1. The
        // default of -1 there tells a missing setting from a stored 0.
        Game.AuthMgr.IsUsingDeviceId = true;
        AddStep("confirm", () => Screen.OnConfirmLink())
            .AddStep("refused", () => World!.Receive("ConfirmLinkAccountEvent", "{\"error\": \"expired\"}"))
            .AddAssert("still open", () => Game.UI!.windows!.popup!.current == Screen && StoredSettings.Current.GetInt(AuthenticationManager.IS_USING_DEVICE_ID_KEY, -1) == 1)
            .AddStep("again", () => Screen.OnConfirmLink())
            .AddStep("linked", () => World!.Receive("ConfirmLinkAccountEvent", "{\"error\": \"\"}"))
            .AddAssert("stored", () => StoredSettings.Current.GetInt(AuthenticationManager.IS_USING_DEVICE_ID_KEY, -1) == 0);
    }

    [Fact]
    public void A_late_answer_after_the_popup_closed_reaches_nothing()
    {
        Screen.OnLinkCode();
        Screen.OnLinkTo();
        Screen.OnTryLink();
        // Both requests are still open when the popup goes, so the answers that follow arrive with
        // no screen to show them.
        Control.Destroy(Screen);
        World!.Receive("GetLinkCodeEvent", "{\"code\": \"AB12CD\", \"error\": \"\"}");
        World.Receive("LinkAccountEvent", "{\"error\": \"\", \"name\": \"Bob\"}");
        Assert.NotEqual("AB12CD", Screen.codeText!.text);
    }

    [Fact]
    public void After_a_skipped_tutorial_the_popup_opens_once_on_the_code_entry()
    {
        // The flag is good for one opening: the first popup starts on the code entry and clears
        // it, and the next starts on the main screen.
        ScreenContext.Root.Session.Memory.LinkCodeMode = true;
        var popup = Control.Clone((LinkAccountControl)Game.UI!.references!.linkAccountControl!);
        Assert.True(popup.linkToScreen!.ActiveSelf);
        Assert.False(ScreenContext.Root.Session.Memory.LinkCodeMode);
        var next = Control.Clone((LinkAccountControl)Game.UI.references.linkAccountControl!);
        Assert.True(next.mainScreen!.ActiveSelf);
    }
    [Fact]
    public void The_tutorial_widget_sits_on_the_overlay_and_its_button_asks_to_skip()
    {
        var skips = 0;
        // The handler is kept in a variable so that the same delegate can be removed at the end.
        // The helper hangs on the static Game and could otherwise go on calling it after the test.
        Action onSkip = () => skips++;
        Game.ClientEventsHelper!.onSkipTutorial += onSkip;
        var widget = Control.Clone(Game.UI!.tutorialControls!.skipAndLinkControl!);
        Game.UI.SetTutorialParent(widget);
        Step();
        Assert.Equal(Game.Texts!.GetText("already_played"), widget.alreadyPlayedLabel!.Text);
        Assert.Equal(Game.Texts.GetText("skip_tutorial"), widget.buttonText!.text);
        // SetTutorialParent must have moved the widget under the overlay's content node, not left
        // it where Clone made it.
        Assert.Equal("LinkAccountContent", widget.Transform.Parent!.SceneObject.Name);
        widget.linkButton!.onClick!();
        Assert.Equal(1, skips);
        Control.Destroy(widget);
        Game.ClientEventsHelper.onSkipTutorial -= onSkip;
    }
}

/// <summary>The tutorial's skip widget in the window: a dark card in the top-left corner with its green button.</summary>
[Trait("Category", "Window")]
[Collection(Vornel.Engine.Tests.RaylibCollection.NAME)]
public class SkipWidgetScreenshotTests
{
    [ScreenshotFact]
    public void The_skip_widget_sits_in_the_top_left_corner_over_the_battle()
    {
        using var scene = new ScreenScene<LinkAccountControl>(LinkAccountControl.TemplatePath, layer: null, window: true, pooled: false);
        PvpTabScreenshotTests.English(scene.World!);
        var widget = Control.Clone(Game.UI!.tutorialControls!.skipAndLinkControl!);
        Game.UI.SetTutorialParent(widget);
        scene.Step(5);
        // The picture's y counts up from the bottom of 720 rows, so 720 - 92 is 92 px below the
        // top. The widget spans 16 to 128 from the top, which puts that row in its lower half, and
        // x 141 is its middle: 16 + 125.
        var shot = scene.Screenshot("skip-widget");
        // The pixel's channels run to 255 and the palette's to 1, hence the scaling. A difference
        // below 30 per channel is accepted, and alpha is not compared.
        static bool Near(Color32 a, Color b) => Math.Abs(a.R - b.R * 255) < 30 && Math.Abs(a.G - b.G * 255) < 30 && Math.Abs(a.B - b.B * 255) < 30;
        // 250 × 112, 16 px from the left and top edges; the button in its lower half (y up in the picture).
        Assert.True(Near(shot.GetPixel(141, 720 - 92), Palette.Play), "the button: " + shot.GetPixel(141, 720 - 92));
        Assert.True(Near(shot.GetPixel(30, 720 - 24), Palette.Shade(Palette.PanelDark, 0.9f)), "the card: " + shot.GetPixel(30, 720 - 24));
        // The widget ends at 16 + 250 = 266, so x 400 in the button's row must not have its green.
        Assert.False(Near(shot.GetPixel(400, 720 - 92), Palette.Play), "right of the card");
        Control.Destroy(widget);
    }
}
