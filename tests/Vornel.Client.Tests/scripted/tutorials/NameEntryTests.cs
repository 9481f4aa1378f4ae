/*
 * Checks the player name rules at two levels. Clean, Cut and the confirm rule are tried on plain
 * strings or a popup built alone, while the remaining tests open the popup in a running game
 * through OpenNameEntry and follow its focus, closing and posted events. Both kinds touch static
 * game state, hence the shared collection.
 */
using Vornel.Engine.Objects;
using Vornel.Tests.App;

namespace Vornel.Tests.Scripted;

using Vornel.Client.App;
using Vornel.Client.Foundation;
using Vornel.Client.Scripted;
using Vornel.Client.Ui.Framework;

[Collection(GlobalState.Name)]
public class NameEntryTests
{
    [Theory]
    [InlineData("  Ada   Lovelace  ", "AdaLovelace")] // trimmed, the inner run made one space, then the space removed
    [InlineData("a.b_c-d!", "a.b_cd")] // dots and underscores stay, hyphens and marks go
    [InlineData("Zoë_Ωμέγα", "Zoë_Ωμέγα")] // letters of every script survive
    [InlineData("名前テスト", "名前テスト")]
    [InlineData("\t\n", "")]
    public void A_typed_name_is_cleaned_to_letters_digits_dots_and_underscores(string typed, string cleaned) =>
        Assert.Equal(cleaned, TutorialNameInputControl.Clean(typed));

    [Theory]
    [InlineData("abc", true)] // the shortest (3)
    [InlineData("ab", false)]
    [InlineData("abcdefghijklmnop", true)] // the longest (16)
    [InlineData("abcdefghijklmnopq", false)]
    [InlineData("ae\u0301b", true)] // a letter with its mark counts once: three letters
    [InlineData("ab\u0301", false)]
    [InlineData("a😀b😀", false)] // pictures are not letters
    public void Confirm_is_offered_for_a_cleaned_length_within_the_rule_counted_as_the_player_sees_it(string typed, bool offered)
    {
        var popup = new SceneObject("Naming", rectTransform: true).AddComponent<TutorialNameInputControl>();
        try
        {
            popup.OnTextChange(typed);
            Assert.Equal(offered, popup.CanConfirm);
        }
        finally
        {
            // Runs even when the assertion fails, so the popup does not linger into the next case.
            SceneObject.Destroy(popup.SceneObject);
        }
    }

    [Fact]
    public void A_cut_never_splits_a_letter_of_two_code_units()
    {
        // The picture is the 16th letter but takes code units 16 and 17, so a cut by code units
        // would leave half of it.
        var name = "abcdefghijklmno😀xyz";
        var cut = TutorialNameInputControl.Cut(name, 16);
        Assert.Equal("abcdefghijklmno😀", cut);
        Assert.Equal(16, TutorialNameInputControl.Length(cut));
        Assert.Equal("abc", TutorialNameInputControl.Cut("abc", 16));
    }

    private static TutorialNameInputControl OpenNameEntry(GameHarness h)
    {
        h.Build();
        h.StepToConnecting();
        // The running state is stopped first, so that the naming state can be started directly,
        // without playing the tutorials before it. The single step lets it open its popup.
        Game.machine!.Stop();
        Game.NewUserStep = TutorialStep.AccountLink;
        Game.machine.Start(new NewUserState(false), true);
        h.Step();
        return Assert.IsType<TutorialNameInputControl>(Game.UI!.windows!.popup!.current);
    }

    [Fact]
    public void A_tap_beside_the_name_entry_leaves_it_open_until_it_closes()
    {
        using var h = new GameHarness();
        var popup = OpenNameEntry(h);
        var layer = Game.UI!.windows!.popup!;
        // The dim background behind the top popup is the layer's close button.
        layer.close!.OnClick.Invoke();
        h.Step(30);
        Assert.Same(popup, layer.current);
        Assert.IsType<NewUserState>(Game.machine!.GetCurrentState());
        Game.UI.RemoveWindow(WindowsManager.MenuLayer.Popup);
        h.Step(30);
        // The flag sits on the layer, which outlives the popup, so it must be down again once the
        // popup has gone.
        Assert.False(layer.disableClose);
    }

    [Fact]
    public void Without_a_proposed_name_the_placeholder_shows_the_default_text_which_is_never_cleaned_or_offered()
    {
        using var h = new GameHarness();
        var popup = OpenNameEntry(h);
        var placeholder = Game.Texts!.GetText("default_player_name")!;
        Assert.Equal(placeholder, popup.DefaultName);
        Assert.Equal(placeholder, popup.placeholderText!.Text);
        Assert.Same(popup.placeholderText, popup.input!.Placeholder);
        Assert.Equal("", popup.input.Text);
        // Even the default text typed in by hand leaves the input empty and confirm disabled.
        popup.OnTextChange(placeholder);
        Assert.Equal("", popup.input.Text);
        Assert.False(popup.confirmButton!.interactable);
        // A proposed name longer than the rule is cut before it is shown and cleaned.
        popup.DefaultName = "Plato the very long named one";
        // The order matters. With a limit of 16, cutting first leaves "Plato the very l", which
        // cleans to "Platotheveryl"; cleaning first would keep "Platotheverylong".
        Assert.Equal(TutorialNameInputControl.Clean(TutorialNameInputControl.Cut("Plato the very long named one", popup.MaxLength)),
            popup.input.Text);
    }

    [Fact]
    public void A_proposed_name_is_cleared_by_the_first_focus_only_and_the_popup_posts_its_three_moments()
    {
        using var h = new GameHarness();
        // A local function, so each call reads the events posted up to that moment. The first
        // element of each is the moment's name.
        List<string> posted() => h.Posted("TutorialNameInput").Select(d => (string)d[0]!).ToList();
        var popup = OpenNameEntry(h);
        Assert.True(Game.UI!.windows!.disableBack);
        popup.DefaultName = "Plato";
        Assert.Equal("Plato", popup.input!.Text);
        Assert.True(popup.confirmButton!.interactable);
        popup.input.Focus();
        h.Step(2);
        Assert.Equal("", popup.input.Text);
        // The second focus must keep this text: only the proposed name is cleared, not what the
        // player typed.
        popup.input.Text = "Nova";
        popup.input.Unfocus();
        h.Step(2);
        popup.input.Focus();
        h.Step(2);
        Assert.Equal("Nova", popup.input.Text);
        popup.confirmButton.onClick.Invoke();
        Assert.Equal(new[] { "Initialize", "Confirm" }, posted());
        // Shutdown is not among the events until the game leaves the naming state, which happens
        // in the steps after this flag is set.
        Game.IsUILoaded = true;
        h.Step(3);
        Assert.IsType<LoadingState>(Game.machine!.GetCurrentState());
        Assert.Equal(new[] { "Initialize", "Confirm", "Shutdown" }, posted());
        Assert.False(Game.UI!.windows!.disableBack);
        Assert.Equal("Nova", Game.AuthMgr!.PlatformAlias);
    }
}
