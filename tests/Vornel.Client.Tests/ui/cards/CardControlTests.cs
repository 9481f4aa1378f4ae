/*
 * Runs a cloned card control through changes of its data and checks what it shows. Clone takes the
 * template out of the UI, copies it and parents the copy to the main window's content; a test then
 * sets the card's data and reads its badge, gradient and image back. Pictures reach the card in
 * two ways: by stepping the world until the off-screen render answers, or by calling
 * OnOffscreenRenderFinished directly with a chosen uid. The CardWorld has to exist before Clone is
 * called, because Clone goes through the game's UI.
 */
using Vornel.Engine.Objects;
using Vornel.Tests.Hub;

namespace Vornel.Tests.Cards;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Framework;

/// <summary>The shared card: its modes, its cost badge and rarity colour, and the pictures it takes or drops.</summary>
[Collection(GlobalState.Name)]
public class CardControlTests
{
    private const string OwnsSkinnedRifle =
        """{"cards":[{"uid":"bl_rifle","count":3,"level":2,"isPly":true,"skin":"bl_rifle_desert","skins":["bl_rifle_desert"]}]}""";

    private static CardControl Clone(bool showSkinChanges = false)
    {
        var card = Control.Clone(Control.TemplateOf<CardControl>(Templates.Find(CardControl.TemplatePath)!));
        // Set before any data is given, so that the first draw already follows it.
        card.showSkinChanges = showSkinChanges;
        card.SetParent(Game.UI!.windows!.main!.content!);
        return card;
    }

    /// <summary>
    /// Builds the card from a bare row instead of the game's table, so the cost can be chosen
    /// freely. Rarity 2 is what the gradient check expects to see as Epic.
    /// </summary>
    private static CardData WithCost(long mp) =>
        new(new Dictionary<string, object?> { ["uid"] = "bl_rifle", ["type"] = "infantry", ["rarity"] = 2L, ["mp"] = mp }, HubWorld.Data);

    [Theory]
    [InlineData(0, false, "0")]
    [InlineData(3, true, "3")]
    [InlineData(1234, true, "1,234")]
    public void The_cost_badge_shows_only_a_positive_cost_and_its_number_is_written_grouped(long mp, bool badge, string text)
    {
        using var w = new CardWorld();
        var card = Clone();
        card.data = WithCost(mp);
        Assert.Equal(badge, card.mpPanel!.SceneObject.ActiveSelf);
        // A cost of 0 hides the panel, yet the text is still written as "0".
        Assert.Equal(text, card.manaCost!.text);
        Assert.Equal(Palette.Epic, card.rarityGradient!.Color);
    }

    [Theory]
    [InlineData(false, true, "bl_rifle_figurine")]
    [InlineData(true, false, "bl_rifle_figurine")]
    [InlineData(true, true, "bl_rifle_desert_figurine")]
    public void Card_mode_shows_the_chosen_skin_only_when_asked_and_owned_and_matches_the_answer_by_the_card_uid(
        bool showSkinChanges, bool owned, string picture)
    {
        using var w = new CardWorld(owned ? OwnsSkinnedRifle : null);
        var card = Clone(showSkinChanges);
        card.data = CardWorld.Card("bl_rifle");
        // The picture answers on a later frame, so the image is still off right after the data is
        // set.
        Assert.False(card.unitImage!.Enabled);
        w.StepUntil(() => card.unitImage.Enabled, "the figurine picture");
        // The prefix is enough to tell the two pictures apart, since "bl_rifle_desert_figurine"
        // does not start with "bl_rifle_figurine".
        Assert.StartsWith(picture, card.unitImage.Sprite!.Name);
    }

    [Fact]
    public void A_picture_for_data_no_longer_shown_is_dropped_in_either_mode()
    {
        using var w = new CardWorld();
        var card = Clone();
        var sprite = UiSprites.Disc(8);
        card.data = CardWorld.Card("bl_rifle");
        card.data = CardWorld.Card("bl_tank");
        // This answer is for the first card, which the second has already replaced, so its uid no
        // longer matches and the image stays off.
        card.OnOffscreenRenderFinished("bl_rifle", sprite);
        Assert.False(card.unitImage!.Enabled);
        card.OnOffscreenRenderFinished("bl_tank", sprite);
        Assert.True(card.unitImage.Enabled);

        card.data = CardWorld.Skin("bl_hmg_winter");
        // Skin mode keeps the picture and the gradient it had until the skin's own answer.
        Assert.True(card.unitImage.Enabled);
        Assert.Equal(Palette.Common, card.rarityGradient!.Color);
        var other = UiSprites.Disc(16);
        // In skin mode the answer has to name the skin. The uid of the card it belongs to is
        // refused and the old sprite stays.
        card.OnOffscreenRenderFinished("bl_hmg", other);
        Assert.Same(sprite, card.unitImage.Sprite);
        card.OnOffscreenRenderFinished("bl_hmg_winter", other);
        Assert.Same(other, card.unitImage.Sprite);
        w.Step(10);
    }

    [Fact]
    public void A_skin_costs_what_its_card_costs_a_faction_skin_shows_no_cost_and_no_data_shows_nothing()
    {
        using var w = new CardWorld();
        var card = Clone();
        card.data = CardWorld.Skin("bl_hmg_winter");
        Assert.True(card.mpPanel!.SceneObject.ActiveSelf);
        // The expected text has no grouping, which matches the badge's format only while this cost
        // is below 1,000.
        Assert.Equal(CardWorld.Card("bl_hmg").mp.ToString(System.Globalization.CultureInfo.InvariantCulture), card.manaCost!.text);
        Assert.Equal("", card.cardUid);

        card.data = CardWorld.Skin("bl_hq_camo");
        Assert.False(card.mpPanel.SceneObject.ActiveSelf);
        // A faction skin is drawn on its faction's headquarters.
        w.StepUntil(() => card.unitImage!.Enabled, "the headquarters in its skin");
        Assert.StartsWith("bl_hq_camo_figurine", card.unitImage!.Sprite!.Name);

        card.data = null;
        Assert.False(card.unitImage.Enabled);
        Assert.False(card.mpPanel.SceneObject.ActiveSelf);
        Assert.False(card.manaCost.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_same_card_again_does_not_redraw_until_asked()
    {
        using var w = new CardWorld();
        var card = Clone();
        var rifle = CardWorld.Card("bl_rifle");
        card.data = rifle;
        // A text written by hand reveals a redraw, which would overwrite it.
        card.manaCost!.text = "changed";
        card.data = rifle;
        Assert.Equal("changed", card.manaCost.text);
        card.UpdateUI();
        Assert.Equal("1", card.manaCost.text);
        Assert.Equal("bl_rifle", card.cardUid);
    }
}
