/*
 * Checks the faction cells of the Army and PvE tabs: their upgrade arrows, new-faction alerts,
 * info buttons and locked state, together with two helpers for mission text and portraits. Open
 * loads one fixed profile and sets the tab as the screen's data, which fills the cells. Whether a
 * faction was seen is kept in StoredSettings under the account id, outside the scene, so the tests
 * clear those keys before they count on an alert.
 */
using Vornel.Engine.Storage;

namespace Vornel.Tests.Hub;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Hub;

/// <summary>The faction chooser of the PvE and Army tabs over a profile of the server's JSON.</summary>
[Collection(GlobalState.Name)]
public class FactionChooserTests
{
    // A rifle with its copies for an upgrade, in the second blue deck only.
    private const string Profile = """
        {"cards":[{"uid":"bl_rifle1","count":12,"upgrade":{"bl_rifle1":10}}],
         "factions":[{"uid":"blue","locked":false,"decks":[{"index":0,"cards":[]},{"index":1,"cards":[{"uid":"bl_rifle1","index":0}]}]},
                     {"uid":"red","locked":false},{"uid":"black","locked":true}]}
        """;

    /// <summary>
    /// The data is set last because that fills the cells, so the user, the tutorial step and a
    /// running tutorial must be in place by then.
    /// </summary>
    private static ScreenScene<HubFactionsControl> Open(HubControl.Tab tab, bool vip = false, TutorialStep step = TutorialStep.Finished,
        bool tutorial = false)
    {
        var scene = new ScreenScene<HubFactionsControl>(HubFactionsControl.TemplatePath);
        var w = scene.World!;
        w.User.id = "acc-1";
        ClearSeen();
        w.User.vip.Value = vip;
        w.User.Deserialize(Engine.Json.DeserializeObject(Profile));
        w.User.ResetCardList();
        Game.NewUserStep = step;
        if (tutorial)
            Game.TutoMgr!.CurrentTutorial = new IdleTutorial();
        scene.Screen.data = tab;
        return scene;
    }

    /// <summary>
    /// The keys hold the id acc-1, so they match only while the user has that id.
    /// </summary>
    private static void ClearSeen()
    {
        foreach (var uid in HubFactionsControl.FactionUids)
            StoredSettings.Current.DeleteKey("acc-1_seenNewFaction_" + uid);
    }

    /// <summary>
    /// A missing key reads as 0, meaning not seen. Seen is stored as 1.
    /// </summary>
    private static int Stored(string uid) => StoredSettings.Current.GetInt("acc-1_seenNewFaction_" + uid, 0);

    // tab, VIP, tutorial step, a tutorial running -> blue's arrow, red's alert, the info buttons, red marked seen
    [Theory]
    [InlineData(HubControl.Tab.Army, false, TutorialStep.Finished, false, false, true, true, true)]
    [InlineData(HubControl.Tab.Army, true, TutorialStep.Finished, false, true, true, true, true)]
    [InlineData(HubControl.Tab.Army, false, TutorialStep.Mission, false, false, false, true, false)]
    [InlineData(HubControl.Tab.Pve, false, TutorialStep.Pvp, true, false, true, false, true)]
    public void Cells_show_arrows_alerts_and_information_by_tab_and_step(HubControl.Tab tab, bool vip, TutorialStep step, bool tutorial,
        bool arrow, bool alert, bool info, bool seen)
    {
        using var scene = Open(tab, vip, step, tutorial);
        var c = scene.Screen;
        var events = 0;
        // Opening has already marked the factions once, before this handler was added. Clearing
        // the keys and updating again repeats a first view whose events are counted from zero.
        scene.World!.Bus.onSetFactionPlayerPref += () => events++;
        ClearSeen();
        c.UpdateUI();
        // The rifle has 12 copies and needs 10, but it lies in the second deck only. On the Army
        // tab that deck brings the arrow with VIP and not without.
        Assert.Equal(arrow, c.blueControl!.upgradeArrow!.ActiveSelf);
        Assert.Equal(alert, c.redControl!.alertIcon!.ActiveSelf);
        Assert.Equal(info, c.redControl.infoButton!.SceneObject.ActiveSelf);
        // Two events come from blue and red, while locked black raises none. At the Mission step
        // nothing is marked, so the next view still counts as the first.
        Assert.Equal(seen ? (1, 2) : (0, 0), (Stored("red"), events));
        Assert.False(c.blackControl!.infoButton!.SceneObject.ActiveSelf);
        Assert.True(c.blackControl.lockedContent!.ActiveSelf && !c.blackControl.selectionButton!.interactable);
    }

    [Fact]
    public void The_first_view_of_an_unlocked_faction_alerts_once_and_marks_it_seen()
    {
        var scene = new ScreenScene<HubFactionsControl>(HubFactionsControl.TemplatePath);
        using var _ = scene;
        var w = scene.World!;
        w.User.id = "acc-1";
        ClearSeen();
        w.User.Deserialize(Engine.Json.DeserializeObject(Profile));
        var events = 0;
        w.Bus.onSetFactionPlayerPref += () => events++;
        // Setting the data updates the cells at once, so the alert can be read without stepping a
        // frame.
        scene.Screen.data = HubControl.Tab.Pve;
        Assert.True(scene.Screen.redControl!.alertIcon!.ActiveSelf);
        Assert.False(scene.Screen.blueControl!.alertIcon!.ActiveSelf);
        // Blue's marker is written too, though blue never alerts.
        Assert.Equal((1, 2), (Stored("red"), events));
        // The first view stored the marker, so this update drops the alert and raises no further
        // event.
        scene.Screen.UpdateUI();
        Assert.False(scene.Screen.redControl.alertIcon.ActiveSelf);
        Assert.Equal(2, events);
    }

    /// <summary>
    /// The first placeholder is filled with nothing, which would leave a space in front of Act, and
    /// that space is cut. In Spanish (3) also becomes 3.
    /// </summary>
    [Theory]
    [InlineData("{0} Act {1} - ({2})", "en", "Act 2 - (3)")]
    [InlineData("{0} Acto {1} - ({2})", "es", "Acto 2 - 3")]
    public void The_next_mission_text_loses_its_first_space_and_in_spanish_its_parentheses(string format, string locale, string text) =>
        Assert.Equal(text, HubFactionControl.MissionText(format, 2, 3, locale));

    [Fact]
    public void Choosing_a_cell_raises_the_faction_and_a_locked_cell_cannot_be_chosen()
    {
        using var scene = Open(HubControl.Tab.Pve);
        Faction? chosen = null;
        // The handler receives the Faction object itself and not just its uid.
        scene.Screen.onSelection += f => chosen = f;
        scene.Screen.Select("red");
        Assert.Equal("red", chosen?.uid);
        Assert.False(scene.Screen.blackControl!.selectionButton!.interactable);
    }

    /// <summary>
    /// A code without a portrait of its own, such as zz or an empty one, falls back to the
    /// general's picture.
    /// </summary>
    [Theory]
    [InlineData("p", "img_missiongiver_blue_01")]
    [InlineData("bss", "img_missiongiver_black_spy_01")]
    [InlineData("", "img_tutorial_general_happy")]
    [InlineData("zz", "img_tutorial_general_happy")]
    public void Mission_givers_have_their_portraits(string npc, string sprite)
    {
        var mission = new MissionData(Data.DataFixtures.Row($$"""{"uid":"x1","npc":"{{npc}}"}"""));
        Assert.Equal(sprite, HubPveControl.GetNPCImageName(mission));
    }
}
