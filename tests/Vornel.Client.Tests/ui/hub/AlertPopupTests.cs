/*
 * Opens the message box through its quick entries and through Show, and checks its labels, the
 * ways to close it, the modal flag, the currency count, reuse from the pool and line spacing. Each
 * test makes its own HubWorld, whose popup layer shows the box, and presses buttons by invoking
 * their onClick. Closing is not finished within the click, so a test waits with UntilIdle before
 * it reads the layer or the callbacks.
 */
using Vornel.Engine;

namespace Vornel.Tests.Hub;

using Vornel.Client.App;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>The generic message box: its quick entries, how it closes and what runs then, modality, pooling.</summary>
[Collection(GlobalState.Name)]
public class AlertPopupTests
{
    public enum Entry { Ok, YesNo, OkCancel, OkCancelRed }

    /// <summary>
    /// Maps an Entry to its quick method with fixed texts. Ok has no use for cancel and YesNo none
    /// for buttonText; the last arm serves OkCancelRed, which differs from OkCancel in the red text
    /// alone.
    /// </summary>
    private static AlertPopupControl Open(Entry entry, Action? ok = null, Action? cancel = null, Action? exit = null,
        string? buttonText = null, bool currency = false, bool modal = false) => entry switch
    {
        Entry.Ok => AlertPopupControl.QuickOk("title one", "body", buttonText, ok, exit, currency, modal),
        Entry.YesNo => AlertPopupControl.QuickYesNo("title one", "body", ok, cancel, exit, currency, modal),
        Entry.OkCancel => AlertPopupControl.QuickOkCancel("title one", "body", buttonText, ok, cancel, exit, currency, modal),
        _ => AlertPopupControl.QuickOkCancel("title one", "body", buttonText, ok, cancel, exit, currency, modal, showTextInRed: true),
    };

    /// <summary>
    /// An empty text and null both lead to the default label, as the rows for Ok with "" and
    /// OkCancel with null show. A null second label means that the negative button is hidden.
    /// </summary>
    [Theory]
    [InlineData(Entry.Ok, "", false, "[ok]", null, false)]
    [InlineData(Entry.Ok, "Fine", false, "Fine", null, false)]
    [InlineData(Entry.YesNo, null, true, "[confirm_yes]", "[confirm_no]", false)]
    [InlineData(Entry.OkCancel, null, true, "[ok]", "[cancel]", false)]
    [InlineData(Entry.OkCancelRed, "Buy", true, "Buy", "[cancel]", true)]
    public void Each_quick_entry_labels_its_buttons_and_shows_the_close_button_but_for_ok(Entry entry, string? buttonText,
        bool exitShown, string first, string? second, bool red)
    {
        using var w = new HubWorld();
        var popup = Open(entry, buttonText: buttonText);
        Assert.Same(popup, w.Ui.Popups.current);
        // Compares the start of the name only, so whatever follows it is left open.
        Assert.StartsWith("AlertPopup", popup.SceneObject.Name, StringComparison.Ordinal);
        // The title's words are capitalised on display, while the body is shown as given.
        Assert.Equal("Title One", popup.title!.text);
        Assert.Equal("body", popup.body!.text);
        Assert.Equal(exitShown, popup.exitButton!.SceneObject.ActiveSelf);
        Assert.Equal(first, popup.positiveButton1!.text);
        Assert.True(popup.positiveButton1Rect!.ActiveSelf);
        Assert.Equal(second != null, popup.negativeButtonRect!.ActiveSelf);
        if (second != null)
            Assert.Equal(second, popup.negativeButton!.text);
        // The colour is checked for the two OkCancel entries only; for Ok and YesNo the value of
        // red is not looked at.
        if (entry is Entry.OkCancel or Entry.OkCancelRed)
            Assert.Equal(red ? Color.Red : Color.White, popup.positiveButton1.buttonLayerdText!.topColor);
        Assert.False(popup.positiveButton2Rect!.ActiveSelf);
    }

    public enum Close { Ok, Cancel, ExitButton, BackKey }

    /// <summary>
    /// No cancel action is passed in this test, and the cancel button then counts as leaving: it
    /// runs onExit, just like the close button and the back key.
    /// </summary>
    [Theory]
    [InlineData(Close.Ok, "ok")]
    [InlineData(Close.Cancel, "exit")]
    [InlineData(Close.ExitButton, "exit")]
    [InlineData(Close.BackKey, "exit")]
    public void An_answer_runs_its_action_and_any_other_way_out_runs_on_exit_only(Close how, string ran)
    {
        using var w = new HubWorld();
        // Both callbacks write to one list, so comparing it whole shows that the expected one ran
        // once and the other did not run.
        var log = new List<string>();
        var popup = Open(Entry.OkCancel, ok: () => log.Add("ok"), exit: () => log.Add("exit"));
        switch (how)
        {
            case Close.Ok: popup.positiveButton1!.onClick.Invoke(); break;
            case Close.Cancel: popup.negativeButton!.onClick.Invoke(); break;
            case Close.ExitButton: popup.exitButton!.onClick.Invoke(); break;
            default: w.Ui.Back(); break;
        }
        w.Ui.UntilIdle(w.Ui.Popups);
        Assert.Null(w.Ui.Popups.current);
        Assert.Equal(new[] { ran }, log);
    }

    [Fact]
    public void A_modal_popup_ignores_the_layers_close_control_but_not_the_back_key()
    {
        using var w = new HubWorld();
        var popup = Open(Entry.Ok, modal: true);
        // The popup's modal setting is kept as a flag on the layer, so closing has to clear it
        // again, or it would carry over to the next popup.
        Assert.True(w.Ui.Popups.disableClose);
        w.Ui.Popups.OnClose();
        // Waits although nothing should happen, so that a close started by mistake would have
        // finished before the check.
        w.Ui.UntilIdle(w.Ui.Popups);
        Assert.Same(popup, w.Ui.Popups.current);
        w.Ui.Back();
        w.Ui.UntilIdle(w.Ui.Popups);
        Assert.Null(w.Ui.Popups.current);
        Assert.False(w.Ui.Popups.disableClose);
    }

    [Fact]
    public void Two_currency_holders_raise_the_overlays_count_to_two_and_closing_both_puts_it_back()
    {
        using var w = new HubWorld();
        var overlay = Control.Clone<HubOverlayControl>(HubOverlayControl.TemplatePath);
        // The overlay must be in place before the popups open, since opening them is what raises
        // its count.
        Game.UI!.hubOverlay = overlay;
        Open(Entry.Ok, currency: true);
        // keepCurrent leaves the first popup open beneath, so that two holders count at the same
        // time.
        AlertPopupControl.QuickOk("second", "body", showCurrency: true, keepCurrent: true);
        Assert.Equal(2, overlay.CurrencyMenu);
        // The player's name gives way while the count is above zero and returns when it is back at
        // 0.
        Assert.False(overlay.playername!.SceneObject.ActiveSelf);
        Game.UI.RemoveAllWindows(WindowsManager.MenuLayer.Popup);
        Assert.Equal(0, overlay.CurrencyMenu);
        Assert.True(overlay.playername.SceneObject.ActiveSelf);
        Control.Destroy(overlay);
        // Game.UI is reached statically, so the reference is cleared along with the overlay it
        // pointed to.
        Game.UI.hubOverlay = null;
    }

    [Fact]
    public void A_popup_from_the_pool_after_an_answer_behaves_like_a_fresh_one()
    {
        using var w = new HubWorld();
        var exits = 0;
        var updates = 0;
        // Ends by an answer on purpose: the shown cancel button and the closing by answer are what
        // could cling to the pooled object.
        var first = Open(Entry.OkCancel, ok: () => { });
        first.positiveButton1!.onClick.Invoke();
        w.Ui.UntilIdle(w.Ui.Popups);
        var again = AlertPopupControl.Show(new AlertPopupControl.Config
        {
            title = "again", onExit = () => exits++, update = () => updates++,
            button1 = new AlertPopupControl.Button { text = "go", interactable = false },
        }, quickOkCancel: true);
        // The same object comes back, which proves that the checks below are made on a reused
        // popup.
        Assert.Same(first, again);
        Assert.StartsWith("AlertPopup", again.SceneObject.Name, StringComparison.Ordinal);
        // The config names no negative button, so it is hidden, although quickOkCancel is set and
        // the previous use showed it.
        Assert.False(again.negativeButtonRect!.ActiveSelf);
        Assert.False(again.positiveButton1!.interactable);
        w.Step(3);
        // The update callback runs once per frame: three steps, three calls.
        Assert.Equal(3, updates);
        again.exitButton!.onClick.Invoke();
        w.Ui.UntilIdle(w.Ui.Popups);
        // onExit runs, so the answer given in the earlier use no longer counts.
        Assert.Equal(1, exits);
        var third = AlertPopupControl.QuickOk("third", "body");
        // The second use switched the button off; a popup opened after it must have it on again.
        Assert.True(third.positiveButton1!.interactable);
    }

    [Theory]
    [InlineData("ja", 12f)]
    [InlineData("fr", 0f)]
    public void The_body_takes_the_line_spacing_of_the_language(string locale, float spacing)
    {
        using var w = new HubWorld();
        // Set before the popup opens, because the spacing is read from the language in use; 12 is
        // expected for ja and 0 for fr, on each text layer of the body.
        Game.ChangeLanguage(locale);
        var popup = Open(Entry.Ok);
        Assert.All(popup.body!.textLayers, l => Assert.Equal(spacing, l.LineSpacing));
    }
}
