/*
 * Runs the hub window on a headless world and checks what its tab machine, screens and navigation
 * bar hold after a known number of frames. A test builds a HubWorld, adds the window with Open,
 * waits in Settle for the tab's screen, then acts through a button, a bus event or the static
 * HubControl.RootTab and reads the result. RootTab belongs to the process and not to a window, so
 * setting it before Open picks the first tab, and setting it later moves an open hub. The tests
 * share that static state and the Game statics, so they sit in one collection and do not run in
 * parallel with its other tests.
 */
namespace Vornel.Tests.Hub;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Alliance;
using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Store;

/// <summary>The hub window: its tab machine, the requests that change tabs, the tab bar's locks, labels and back button.</summary>
[Collection(GlobalState.Name)]
public class HubWindowTests
{
    /// <summary>
    /// Steps only one frame after adding the window, which need not be enough for the tab's screen
    /// to show; call Settle before reading CurrentScreen.
    /// </summary>
    private static HubControl Open(HubWorld w)
    {
        var hub = Control.Clone<HubControl>(HubControl.TemplatePath, usePool: true);
        Game.UI!.AddWindow(WindowsManager.MenuLayer.Main, hub);
        w.Step();
        return hub;
    }

    /// <summary>Frames until the tab machine shows a screen of the tab (through any transition).</summary>
    private static void Settle(HubWorld w, HubControl hub) =>
        w.StepUntil(() => hub.CurrentState is HubControl.HubState { control: not null } s && s.StateTab == HubControl.RootTab,
            "the tab's screen");

    [Fact]
    public void A_tab_press_swaps_the_screen_after_the_old_one_played_out_and_the_tab_outlives_the_window()
    {
        using var w = new HubWorld();
        var hub = Open(w);
        Settle(w, hub);
        var home = hub.CurrentScreen!;
        Assert.IsType<HubHomeControl>(home);
        // The click changes RootTab and the button's active mark before any frame runs; the screen
        // follows later, through the machine.
        hub.navigation!.TabOf(HubControl.Tab.Store)!.button!.onClick.Invoke();
        Assert.Equal(HubControl.Tab.Store, HubControl.RootTab);
        Assert.True(hub.navigation.TabOf(HubControl.Tab.Store)!.isActive);
        w.Step();
        Assert.IsType<HubControl.TransitionToHub>(hub.CurrentState);
        // During the transition the old screen is still parented to the content, because it has to
        // play out before the new one takes its place.
        Assert.Same(home.Transform.Parent, hub.hubContent);
        Settle(w, hub);
        Assert.IsType<HubStoreControl>(hub.CurrentScreen);
        // One child left means the home screen was taken out and not merely covered by the store.
        Assert.Single(Enumerable.Range(0, hub.hubContent!.ChildCount));
        Game.UI!.RemoveWindow(WindowsManager.MenuLayer.Main, hub);
        var again = Open(w);
        Settle(w, again);
        Assert.IsType<HubStoreControl>(again.CurrentScreen);
    }

    [Fact]
    public void Asking_for_a_store_section_on_the_store_switches_it_and_closes_every_window()
    {
        using var w = new HubWorld();
        HubControl.RootTab = HubControl.Tab.Store;
        var hub = Open(w);
        Settle(w, hub);
        // Two windows in different layers, so that the request has something to close in both.
        AlertPopupControl.QuickOk("a", "b");
        HubPopups.Open(StandInWindowControl.Template("Full"), WindowsManager.MenuLayer.Fullscreen);
        Utils.Fire(w.Bus.onGotoStore, HubStoreControl.Section.Currencies);
        Assert.True(UI.NotShowingPopupOrTab);
        w.Step(2);
        Assert.Equal(HubStoreControl.Section.Currencies, ScreenContext.Root.Session.Memory.Store.Section);
        // Switching the section counted one step back; OnBack returns to Features and brings the
        // count to 0 again.
        Assert.Equal(1, hub.navigation!.Back);
        hub.navigation.OnBack();
        w.Step(2);
        Assert.Equal((HubStoreControl.Section.Features, 0), (ScreenContext.Root.Session.Memory.Store.Section, hub.navigation.Back));
    }

    [Fact]
    public void Asking_for_an_alliance_sub_tab_on_the_alliance_tab_changes_and_closes_nothing()
    {
        using var w = new HubWorld();
        HubControl.RootTab = HubControl.Tab.Alliance;
        var hub = Open(w);
        Settle(w, hub);
        var popup = AlertPopupControl.QuickOk("a", "b");
        Utils.Fire(w.Bus.onGotoAlliance, AllianceMainControl.AllianceTab.Search);
        w.Step(2);
        Assert.Same(popup, w.Ui.Popups.current);
        // The request is dropped when the alliance tab is already the current one: the popup stays
        // and no sub-tab is handed to the screen.
        Assert.Null(((HubAllianceControl)hub.CurrentScreen!).mainTab);
        Game.UI!.RemoveAllWindows(WindowsManager.MenuLayer.Popup);
        // Assigning RootTab is enough to move the open hub. From Home the same request does change
        // the tab, and the new screen receives Search as its main tab.
        HubControl.RootTab = HubControl.Tab.Home;
        Settle(w, hub);
        Utils.Fire(w.Bus.onGotoAlliance, AllianceMainControl.AllianceTab.Search);
        Settle(w, hub);
        Assert.Equal(AllianceMainControl.AllianceTab.Search, ((HubAllianceControl)hub.CurrentScreen!).mainTab);
    }

    [Fact]
    public void An_empty_slot_opens_the_army_through_the_chooser_filtered_on_upgrades_and_switches_the_filter_there()
    {
        using var w = new HubWorld();
        // An unlocked faction for the chooser, so that Select("blue") further down can lead on to
        // the army.
        w.User.factions.Add(new Faction(Data.DataFixtures.Row("""{"uid":"blue","locked":false}""")));
        var hub = Open(w);
        Settle(w, hub);
        Utils.Fire(w.Bus.onEmptyUpgradeSlotClick);
        Settle(w, hub);
        var chooser = Assert.IsType<HubFactionsControl>(hub.CurrentScreen);
        chooser.Select("blue");
        // Waits for the type of the screen, because Settle looks only at the tab and at whether
        // some screen is shown, not at which one it is.
        w.StepUntil(() => hub.CurrentScreen is HubArmyControl, "the army screen");
        var army = (HubArmyControl)hub.CurrentScreen!;
        Assert.Equal(DeckEditorCollectionControl.ShowType.Upgrades, army.collection!.showType);
        Assert.Equal(1, hub.navigation!.Back);
        // Moves the filter away from Upgrades first; otherwise the second event would have nothing
        // to change. Its effect is read without a step, so the open army screen switches at once.
        army.collection.ChangeShowType(DeckEditorCollectionControl.ShowType.All);
        Utils.Fire(w.Bus.onEmptyUpgradeSlotClick);
        Assert.Equal(DeckEditorCollectionControl.ShowType.Upgrades, army.collection.showType);
        // Back returns to the chooser and gives the back count back.
        hub.navigation.OnBack();
        w.StepUntil(() => hub.CurrentScreen is HubFactionsControl, "the chooser");
        Assert.Equal(0, hub.navigation.Back);
    }

    [Fact]
    public void Going_to_matchmaking_plays_the_screen_out_and_stops_the_machine()
    {
        using var w = new HubWorld();
        var hub = Open(w);
        Settle(w, hub);
        hub.GotoMatchmaking = true;
        w.Step();
        // The flag does not stop the machine directly: it is still running a frame later, while
        // the screen plays out.
        Assert.True(hub.IsMachineStarted);
        w.StepUntil(() => !hub.IsMachineStarted, "the stop");
        // The screen stays, played out, until the window goes.
        Assert.Equal(1, hub.hubContent!.ChildCount);
        Game.UI!.RemoveWindow(WindowsManager.MenuLayer.Main, hub);
        // Removing the window clears the request, so it does not outlast the visit that made it.
        Assert.False(hub.GotoMatchmaking);
    }

    /// <summary>
    /// The rows sit on both sides of each limit: Pvp is locked at level 1 and open at 2, the
    /// alliance is locked at 3 and open at 4. The pre-omega row opens Pvp at level 1, and Home and
    /// Army are open at level 1 without it.
    /// </summary>
    [Theory]
    [InlineData(HubControl.Tab.Pvp, 1, false, true)]
    [InlineData(HubControl.Tab.Pvp, 2, false, false)]
    [InlineData(HubControl.Tab.Pvp, 1, true, false)]
    [InlineData(HubControl.Tab.Alliance, 3, false, true)]
    [InlineData(HubControl.Tab.Alliance, 4, false, false)]
    [InlineData(HubControl.Tab.Home, 1, false, false)]
    [InlineData(HubControl.Tab.Army, 1, false, false)]
    public void Pvp_and_the_alliance_lock_below_their_level_unless_the_player_is_pre_omega(HubControl.Tab tab, int level,
        bool preOmega, bool locked)
    {
        using var w = new HubWorld();
        w.Text(("level_number_short", "Lvl {0}"));
        w.User.level.Value = level;
        w.User.isPreOmega = preOmega;
        var hub = Open(w);
        var button = hub.navigation!.TabOf(tab)!;
        // The flag, the button's interactability, the lock's content and the label must agree,
        // since the lock replaces the label instead of lying over it.
        Assert.Equal(locked, button.isLocked);
        Assert.Equal(!locked, button.button!.interactable);
        Assert.Equal(locked, button.lockedContent!.ActiveSelf);
        Assert.Equal(!locked, button.text!.SceneObject.ActiveSelf);
        if (locked)
            Assert.Equal("Lvl " + button.RequiredLevel(), button.lockLevelText!.text);
        // Reaching the level unlocks at once.
        w.User.level.Value = 10;
        Assert.False(button.isLocked);
    }

    [Theory]
    [InlineData("en", false)]
    [InlineData("fr", true)]
    public void Outside_english_the_tab_labels_share_the_smallest_size_from_the_second_frame(string locale, bool shared)
    {
        using var w = new HubWorld();
        Game.ChangeLanguage(locale);
        // This hub is never added to a window layer, so removing a window would not take it away
        // and the test destroys it itself.
        var hub = Control.Clone<HubControl>(HubControl.TemplatePath);
        var labels = hub.navigation!.tabs.Select(t => t.text!).ToArray();
        // Set before the first frame, so this label is the smallest when sizes are compared. In
        // French the others must come down to 19 with automatic sizing off; in English they must
        // not all do so.
        labels[2].fontSize = 19;
        w.Step();
        w.Step();
        Assert.Equal(shared, labels.All(l => l.fontSize == 19 && !l.autoSize));
        Control.Destroy(hub);
    }

    [Fact]
    public void Instant_back_in_shows_at_once_and_out_lowers_the_count_four_tenths_later()
    {
        using var w = new HubWorld();
        var hub = Open(w);
        var nav = hub.navigation!;
        nav.InstantBack("In");
        Assert.Equal(1, nav.Back);
        Assert.True(Game.UI!.windows!.hubBackButtonVisible);
        nav.InstantBack("Out");
        // 20 frames at 1/60 s are about 0.33 s, short of the 0.4 s delay, so the count is still 1.
        // Ten more make 0.5 s, and by then the count is 0 and the button hidden.
        w.Step(20);
        Assert.Equal(1, nav.Back);
        w.Step(10);
        Assert.Equal(0, nav.Back);
        Assert.False(Game.UI!.windows!.hubBackButtonVisible);
    }
}
