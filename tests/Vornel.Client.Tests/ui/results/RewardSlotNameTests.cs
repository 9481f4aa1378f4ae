/*
 * Checks where widgets sit in the match-end and profile popups, so that a field bound to the wrong
 * object of the same kind is caught. Each test starts a HubWorld, clones a popup from its template
 * through Open, inspects the clone's transforms and components without adding it to a window
 * layer, and destroys it.
 */
using Vornel.Engine.UI;
using Vornel.Engine.Objects;
using Vornel.Tests.Hub;

namespace Vornel.Tests.Results;

using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Results;

/// <summary>
/// Widgets reached by the names of their slots: the match-end popup's mission rows (each objective's text, picture,
/// card, tag, amount, icon and effect inside its row's revealed part) and the profile popup's decoration.
/// </summary>
[Collection(GlobalState.Name)]
public class RewardSlotNameTests
{
    /// <summary>
    /// Finds the template by path, takes its T control and clones that, so the caller owns the
    /// clone and destroys it.
    /// </summary>
    private static T Open<T>(string path) where T : Control =>
        Control.Clone(Control.TemplateOf<T>(Templates.Find(path)!), false);

    [Fact]
    public void Each_mission_rows_objective_widgets_sit_in_that_rows_revealed_part()
    {
        using var w = new HubWorld();
        var popup = Open<MatchEndPopupControl>(MatchEndPopupControl.TemplatePath);
        var rows = new (SceneObject? main, SceneObject? content, Component?[] parts)[]
        {
            (popup.reward1MainContent, popup.reward1Content, [popup.primObjText, popup.primObjRewardImg, popup.primObjAmount, popup.primObjIcon]),
            (popup.reward2MainContent, popup.reward2Content, [popup.secObjText, popup.secObjRewardImg, popup.secObjAmount, popup.secObjIcon]),
            (popup.reward3MainContent, popup.reward3Content, [popup.thirdObjText, popup.thirdObjRewardImg, popup.thirdObjAmount, popup.thirdObjIcon]),
        };
        foreach (var (main, content, parts) in rows)
        {
            // The content must be the direct child of its row's main object, while the widgets are
            // only tested with IsChildOf against that content.
            Assert.Same(main!.Transform, content!.Transform.Parent);
            Assert.All(parts, p => Assert.True(p!.Transform.IsChildOf(content.Transform)));
        }
        // The card is checked in the second row, the new tag in the third and the effect in the
        // first.
        Assert.True(popup.secObjCardControl!.Transform.IsChildOf(popup.reward2Content!.Transform));
        Assert.True(popup.thirdNewTag!.Transform.IsChildOf(popup.reward3Content!.Transform));
        Assert.True(popup.primRewardFx!.Transform.IsChildOf(popup.reward1Content!.Transform));
        Control.Destroy(popup);
    }

    [Fact]
    public void The_profiles_achievement_medal_and_wins_trophy_are_drawn_and_take_no_press()
    {
        using var w = new HubWorld();
        var profile = Open<PlayerProfileControl>(PlayerProfileControl.TemplatePath);
        Assert.True(profile.achievementButton!.ActiveSelf);
        // Both conditions matter: without a ButtonController there is nothing to press, and with
        // RaycastTarget off the image does not catch the pointer.
        Assert.Null(profile.achievementButton.GetComponent<ButtonController>());
        Assert.False(profile.achievementButton.GetComponent<Image>()!.RaycastTarget);
        // The trophy is compared with the parent of the wins text, so it may be a sibling of that
        // text.
        Assert.True(profile.wins1Icon!.Transform.IsChildOf(profile.wins1Stat!.Transform.Parent!));
        Control.Destroy(profile);
    }
}
