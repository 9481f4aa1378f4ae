using Vornel.Engine;

namespace Vornel.Tests.Scripted;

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
            SceneObject.Destroy(popup.SceneObject);
        }
    }

    [Fact]
    public void A_cut_never_splits_a_letter_of_two_code_units()
    {
        var name = "abcdefghijklmno😀xyz";
        var cut = TutorialNameInputControl.Cut(name, 16);
        Assert.Equal("abcdefghijklmno😀", cut);
        Assert.Equal(16, TutorialNameInputControl.Length(cut));
        Assert.Equal("abc", TutorialNameInputControl.Cut("abc", 16));
    }
}
