/*
 * Opens the choose-faction popup for a match and checks which faction goes out with the join and
 * when the popup closes by itself. Open fills the profile with two unlocked factions and a locked
 * one, then hands the match to the screen as its data, either a deeplink match or an alliance feed
 * item. The result is read from the bus event onJoinDeeplinkMatch, where an empty string means no
 * faction was chosen.
 */
using Vornel.Tests.Data;

namespace Vornel.Tests.Hub;

using Vornel.Client.Alliance;
using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>The choose-faction popup of a challenge link or an alliance match, over the stand-in profile.</summary>
[Collection(GlobalState.Name)]
public class ChooseFactionTests
{
    private static ScreenScene<ChooseFactionControl> Open(object match)
    {
        var scene = new ScreenScene<ChooseFactionControl>(ChooseFactionControl.TemplatePath, WindowsManager.MenuLayer.Popup);
        var w = scene.World!;
        // The order of adding matches the cells the tests use: 0 is blue, 1 is red and 2 is the
        // locked black. Cell 3 is the random choice.
        w.User.factions.Add(new Faction(DataFixtures.Row("""{"uid":"blue","locked":false,"league":2}""")));
        w.User.factions.Add(new Faction(DataFixtures.Row("""{"uid":"red","locked":false,"league":1}""")));
        w.User.factions.Add(new Faction(DataFixtures.Row("""{"uid":"black","locked":true}""")));
        // The profile has to be complete before the data is set, since the cells are built from
        // it. The step then lets the popup update.
        scene.Screen.data = match;
        scene.Step();
        return scene;
    }

    private static DeeplinkMatch Link() => DeeplinkMatch.Create(new Dictionary<string, string?> { ["joinKey"] = "k1", ["mode"] = "1v1" })!;

    [Fact]
    public void Confirming_at_once_joins_with_no_faction_and_a_chosen_one_with_it()
    {
        var link = Link();
        using var scene = Open(link);
        var joined = new List<string>();
        // Joins are collected in a list, so the comparison also fails on a missing or doubled
        // join.
        scene.World!.Bus.onJoinDeeplinkMatch += (m, f) => joined.Add(f);
        scene.AddAssert("random preselected", () => scene.Screen.items[3]!.button!.isToggled && scene.Screen.currentFaction == "")
            .AddAssert("the locked army cannot be chosen", () => !scene.Screen.items[2]!.button!.interactable && scene.Screen.items[2]!.unlockContent!.ActiveSelf)
            .AddStep("confirm", () => scene.Screen.OnConfirm())
            .AddAssert("joined without a faction", () => joined.SequenceEqual(new[] { "" }));
    }

    [Fact]
    public void A_chosen_army_goes_with_the_join()
    {
        using var scene = Open(Link());
        var joined = new List<string>();
        scene.World!.Bus.onJoinDeeplinkMatch += (m, f) => joined.Add(f);
        // Choosing red must also take the outline off the random cell, which was selected at the
        // start.
        scene.AddStep("red", () => scene.Screen.items[1]!.button!.OnClick())
            .AddAssert("its outline", () => scene.Screen.items[1]!.selectedOutline!.ActiveSelf && !scene.Screen.items[3]!.selectedOutline!.ActiveSelf)
            .AddStep("confirm", () => scene.Screen.OnConfirm())
            .AddAssert("joined as red", () => joined.SequenceEqual(new[] { "red" }));
    }

    [Fact]
    public void Its_alliance_match_withdrawn_closes_it_and_another_does_not()
    {
        // The id f1 ties the popup to this match. A withdrawal of f2 with the same type has to
        // leave it open.
        var item = new AllianceFeedItem { id = "f1", type = "match_friendly" };
        using var scene = Open(item);
        // The popup must have finished opening first, or the still-open check would look at a
        // window in motion.
        scene.AddUntil("open", () => Game.UI!.windows!.popup!.isIdle)
            .AddStep("another match withdrawn", () => ScreenContext.Root.Session.Memory.AllianceFeed.RaiseRemoveMatch("f2", "match_friendly"))
            .AddAssert("still open", () => Game.UI!.windows!.popup!.current == scene.Screen)
            .AddStep("its match withdrawn", () => ScreenContext.Root.Session.Memory.AllianceFeed.RaiseRemoveMatch("f1", "match_friendly"))
            .AddUntil("closed", () => Game.UI!.windows!.popup!.current == null);
    }
}
