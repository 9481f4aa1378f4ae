/*
 * Exercises the real UI root through UiRootFixture. UiRootTests covers the layers and their
 * cameras, canvas scaling, sprite loading and the holders that load window templates on demand.
 * BackKeyTests puts the game in a chosen place by setting Game.machine and Game.SimulationMgr,
 * presses the back key and checks which window closes or which question opens. The state is
 * process-wide, so a test makes its fixture first and changes Game fields afterwards; disposing
 * the fixture resets the fields it covers, and tests that touch others restore them in a finally.
 */
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.Core;
using Vornel.Engine.Objects;
using Vornel.Tests.Shared;

namespace Vornel.Tests;

using Vornel.Client.App;
using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Data.Matches;
using Vornel.Client.Foundation;
using Vornel.Client.Match;
using Vornel.Client.Scripted;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Hud;
using Vornel.Client.Ui.Store;

/// <summary>
/// The fixture writes static fields of Game and other classes, so these tests must not run in
/// parallel with others that do the same.
/// </summary>
[Collection(GlobalState.Name)]
public class UiRootTests
{
    /// <summary>
    /// Built directly on a new object and not cloned from a template, so it does not come from the
    /// pool. Its removal destroys it at the end of the frame, which matters to the layer's camera.
    /// </summary>
    private static TestWindow Plain(string name = "hud")
    {
        var obj = new SceneObject(name, rectTransform: true);
        return obj.AddComponent<TestWindow>();
    }

    [Fact]
    public void The_layers_draw_in_order_with_the_fade_and_toasts_in_front_of_the_menus()
    {
        using var f = new UiRootFixture();
        var w = f.root.windows!;
        // Listed from back to front; a camera with a greater depth draws later.
        var depths = new[]
        {
            w.baseHud!.canvas!.Camera!.Depth, w.main!.canvas!.Camera!.Depth, w.fullscreen!.canvas!.Camera!.Depth,
            w.popup!.canvas!.Camera!.Depth, w.overlayHud!.canvas!.Camera!.Depth,
            f.Fade.GetComponentInParent<Canvas>()!.Camera!.Depth, f.root.overlayMessage!.cameraToActivate!.Depth,
            w.debugHud!.canvas!.Camera!.Depth,
        };
        Assert.Equal(depths.OrderBy(d => d), depths);
        // Equal depths would pass the comparison above, because OrderBy is stable, so ties are
        // ruled out separately.
        Assert.Equal(depths.Length, depths.Distinct().Count());
        Assert.Same(f.root.pool, Control.pool);
    }

    [Fact]
    public void A_plain_layer_switches_its_camera_with_its_controls_and_complains_below_zero()
    {
        using var f = new UiRootFixture();
        var hud = f.root.windows!.baseHud!;
        var camera = hud.canvas!.Camera!;
        Assert.False(camera.Enabled);
        // A pooled control leaves the layer's content as soon as it is removed, so the camera can
        // go off within the same call.
        TestWindow Pooled() => Control.Clone(Control.TemplateOf<TestWindow>(f.popup), usePool: true);
        var a = Pooled();
        var b = Pooled();
        f.root.AddHud(WindowsManager.HudLayer.Base, a);
        f.root.AddHud(WindowsManager.HudLayer.Base, b);
        Assert.True(camera.Enabled);
        Assert.Same(hud.content!.rectTransform, a.Transform.Parent);
        // One control is left, so the camera must stay on; it goes off with the second.
        f.root.RemoveHud(WindowsManager.HudLayer.Base, a);
        Assert.True(camera.Enabled);
        f.root.RemoveHud(WindowsManager.HudLayer.Base, b);
        Assert.False(camera.Enabled);

        // Declared after the fixture and so disposed before it, while the engine is still there.
        using var log = new LogCapture();
        var devMode = Debug.IsDevMode;
        Debug.IsDevMode = static () => true;     // failed assertions are logged in developer mode
        try
        {
            // The count is already 0, so removing a control that was never added trips the
            // assertion. It is logged, not thrown.
            hud.RemoveControl(Plain());
        }
        finally
        {
            // The delegate is static and would otherwise keep developer mode on for later tests.
            Debug.IsDevMode = devMode;
        }
        Assert.True(log.Has(LogType.Warning, "Should never go under 0"));
        // Null is accepted and ignored; the test passes if nothing is thrown.
        hud.RemoveControl(null);
    }

    [Fact]
    public void A_plain_layer_keeps_its_camera_after_its_last_control_when_that_one_is_destroyed_at_the_frame_end()
    {
        using var f = new UiRootFixture();
        var hud = f.root.windows!.overlayHud!;
        var only = Plain();
        f.root.AddHud(WindowsManager.HudLayer.Overlay, only);
        f.root.RemoveHud(WindowsManager.HudLayer.Overlay, only);
        Assert.True(hud.canvas!.Camera!.Enabled);      // the content still has the child until then
        // The count drops at once while the camera waits for the content to be empty. The two can
        // therefore disagree until the frame ends.
        Assert.Equal(0, hud.controlsCount);
    }

    [Fact]
    public void RemoveAllWindows_leaves_the_debug_hud_and_the_huds_when_asked()
    {
        using var f = new UiRootFixture();
        var debug = Plain("debug");
        var overlay = Plain("overlay");
        f.root.AddHud(WindowsManager.HudLayer.Debug, debug);
        f.root.AddHud(WindowsManager.HudLayer.Overlay, overlay);
        var main = Plain("main");
        f.root.AddWindow(WindowsManager.MenuLayer.Main, main);
        f.OpenPopup(animated: false);
        // Windows in the main and popup layers go, while both HUDs stay.
        f.root.RemoveAllWindows(removeHuds: false);
        Assert.Equal(1, main.shutdowns);
        Assert.Equal(0, overlay.shutdowns);
        Assert.Null(f.Popups.current);
        // By default the HUDs go too, except the debug one, which survives both calls.
        f.root.RemoveAllWindows();
        Assert.Equal(1, overlay.shutdowns);
        Assert.Equal(0, debug.shutdowns);
        // Layers without a home, None and a value outside the enum, must be tolerated. Nothing is
        // asserted because not throwing is the point.
        f.root.AddWindow(WindowsManager.MenuLayer.None, Plain());
        f.root.RemoveAllWindows(WindowsManager.MenuLayer.None);
        f.root.AddHud((WindowsManager.HudLayer)7, Plain());
    }

    [Fact]
    public void The_current_layer_is_a_stack_with_a_window_never_main()
    {
        using var f = new UiRootFixture();
        // A main window alone leaves currentLayer at None, although currentCanvas falls back to
        // the main layer's canvas. Code that needs a canvas can use the second without checking
        // the first.
        f.root.AddWindow(WindowsManager.MenuLayer.Main, Plain("hub"));
        Assert.Equal(WindowsManager.MenuLayer.None, f.root.currentLayer);
        Assert.Same(f.root.windows!.main!.canvas, f.root.currentCanvas);
        Assert.True(UI.NotShowingPopupOrTab);
        f.Open<TestWindow>(f.page, WindowsManager.MenuLayer.Fullscreen, showBackground: false);
        Assert.Equal(WindowsManager.MenuLayer.Fullscreen, f.root.currentLayer);
        // The fullscreen page is still open beneath, and the popup layer takes precedence over it.
        f.OpenPopup(animated: false);
        Assert.Equal(WindowsManager.MenuLayer.Popup, f.root.currentLayer);
        Assert.Same(f.Popups.canvas, f.root.currentCanvas);
        Assert.False(UI.NotShowingPopupOrTab);
    }

    /// <summary>
    /// The match is the root of the excess over the maximum: 2.4 - 2.2 = 0.2 gives 0.447. 2.25 is
    /// only 0.05 over and still gives 0, where the bare root would give 0.224, so a small excess is
    /// ignored. 3.6 is 1.4 over, whose root 1.18 is limited to 1.
    /// </summary>
    [Theory]
    [InlineData(2400, 1000, 0.4472136f)]   // 2.4 with the maximum 2.2: √0.2
    [InlineData(2250, 1000, 0f)]
    [InlineData(1200, 1000, 0f)]           // 1.2, below 4/3 - 0.1
    [InlineData(3600, 1000, 1f)]
    public void The_canvas_match_follows_very_wide_screens(int w, int h, float match)
    {
        using var f = new UiRootFixture(w, h);
        var l = f.root.windows!;
        // The layers have separate scalers, and one left out would scale differently from the
        // others.
        foreach (var scaler in new[] { l.baseHud!.canvasScaler, l.main!.canvasScaler, l.fullscreen!.canvasScaler,
                     l.popup!.canvasScaler, l.overlayHud!.canvasScaler, l.debugHud!.canvasScaler })
            Assert.Equal(match, scaler!.MatchWidthOrHeight, 5);
    }

    [Fact]
    public void The_match_follows_the_aspect_ratio_manager()
    {
        using var f = new UiRootFixture(2400, 1000);
        var manager = new SceneObject("Game").AddComponent<CameraAspectRatioManager>();
        Game.AspectRatioManager = manager;
        // The fixture initialised the root before the manager existed, so the root is taken down
        // and initialised again with the manager in place.
        f.root.Shutdown();
        f.root.Initialize();
        // The manager starts at the default maximum: a new one takes effect after its first frame.
        f.ui.Step();
        // The screen is 2.4 wide. Against 2.35 the excess is 0.05 and the match is 0; against the
        // default of 2.2 it would be 0.447, so the result shows that the new maximum was used.
        manager.SetMaxAspectRatio(2.35f);
        f.ui.Step();
        Assert.Equal(0, f.root.windows!.main!.canvasScaler!.MatchWidthOrHeight);
    }

    /// <summary>
    /// The folder does not follow from the category's name: Button lies under Prototype and World
    /// in WorldImages. A category without a folder leaves an empty segment, hence the double slash.
    /// </summary>
    [Theory]
    [InlineData(UI.SpriteCategory.Button, "UI/Images/Prototype/Buttons/ok.png")]
    [InlineData(UI.SpriteCategory.Unit, "UI/Images/Units/ok.png")]
    [InlineData(UI.SpriteCategory.Emote, "UI/Images/emotes/ok.png")]
    [InlineData(UI.SpriteCategory.World, "UI/Images/WorldImages/ok.png")]
    [InlineData((UI.SpriteCategory)6, "UI/Images//ok.png")]
    public void Sprite_paths_by_category(UI.SpriteCategory category, string path) =>
        Assert.Equal(path, UI.GetSpritePath("ok", category));

    [Fact]
    public void Sprites_load_through_the_asset_bundle_manager_only_when_there_is_one()
    {
        using var f = new UiRootFixture();
        // Without a bundle manager the answer is null, not an exception.
        Assert.Null(UI.GetSprite("gem", UI.SpriteCategory.Icon));
        // The build's embedded bundles, as the root object starts them.
        Game.GlobalProperties = new GlobalProperties();
        Game.StreamingAssetsPath = Path.Combine(Assets.ContentRoot, "bundles");
        // A fresh name for each run keeps one run from reading what another left in the cache.
        Game.TemporaryCachePath = Path.Combine(Path.GetTempPath(), "vornel-ui-sprites-" + Guid.NewGuid().ToString("N"));
        // Saved before the bundles are created and put back in the finally, because the static
        // loader has to be the same for later tests.
        var loadTemplate = Control.loadTemplate;
        var bundles = GameBundles.Create();
        Game.AssetBundleMgr = bundles;
        bundles.Initialize();
        bundles.Update();
        try
        {
            var sprite = UI.GetSprite("gem", UI.SpriteCategory.Icon);
            Assert.Equal("gem", sprite!.Name);
            var image = UiHost.Node("icon", f.ui.Canvas(), 0, 0, 10, 10).AddComponent<Image>();
            // The image is switched off while its sprite loads, so no empty picture shows, and
            // comes on when the sprite arrives.
            UI.GetSpriteAsync("gem", UI.SpriteCategory.Icon, image);
            Assert.False(image.Enabled);
            // Loading advances only while both the engine and the bundles are updated, so the wait
            // has to pump them itself.
            Waits.Until(() => image.Enabled, () =>
            {
                f.ui.Step();
                bundles.Update();
            }, "the icon's sprite");
            // The asynchronous path yields the same sprite object as the direct one, not a second
            // copy.
            Assert.Same(sprite, image.Sprite);
            Assert.True(image.Enabled);
        }
        finally
        {
            // The bundles are shut down while the Game fields are still set; those are cleared
            // afterwards.
            bundles.Shutdown();
            Control.loadTemplate = loadTemplate;
            Game.AssetBundleMgr = null;
            Game.GlobalProperties = null;
            Game.StreamingAssetsPath = Game.TemporaryCachePath = "";
        }
    }

    [Fact]
    public void Reference_holders_load_on_first_read_and_all_but_the_global_one_unload()
    {
        using var f = new UiRootFixture();
        var global = f.root.globalRefs!;
        Assert.Equal("UIGlobalReferences", global.Name);
        Assert.NotNull(global.loadingScreenControl);
        var references = f.root.references!;
        // The second read returns the holder that the first one loaded.
        Assert.Same(references, f.root.references);
        Assert.NotNull(f.root.inGameRefs);
        Assert.NotNull(f.root.tutorialControls);
        // Emptying the pool also unloads the holders. The frame after it lets their destruction
        // take effect before IsDestroyed is read.
        f.root.pool!.ShutDownPool();
        f.ui.Step();
        Assert.True(references.IsDestroyed);
        // Reading the property again loads a new holder, so a reference kept across a pool
        // shutdown points to a destroyed one. The global holder is the exception and stays the
        // same.
        Assert.NotSame(references, f.root.references);
        Assert.Same(global, f.root.globalRefs);
    }

    /// <summary>
    /// Looks for the holder by name among the root's children. Reading the root's property instead
    /// would load the holder and spoil the answer.
    /// </summary>
    private static bool Loaded(UI root, string holder) =>
        root.Transform.Children.Any(c => c.SceneObject.Name == holder && !c.SceneObject.IsDestroyed);

    [Fact]
    public void A_screen_is_opened_by_its_class_from_the_holder_that_hands_it_out_and_comes_back_as_that_class()
    {
        using var f = new UiRootFixture();
        // The type argument selects the template and the last argument reaches the window, which
        // shows it as its mode.
        var popup = f.root.Open<AddGoldPopupControl>(WindowsManager.MenuLayer.Popup, GoldAddedPopupControl.Mode.Gems);
        Assert.NotNull(popup);
        Assert.Same(popup, f.Popups.current);
        Assert.Equal(GoldAddedPopupControl.Mode.Gems, popup.mode);
        Assert.Same(f.root.references!.addGoldControl, f.root.Template<AddGoldPopupControl>());
        // A class no holder hands out opens nothing.
        Assert.Null(f.root.Open<TestWindow>(WindowsManager.MenuLayer.Popup));
        // The failed call leaves the stack as it was.
        Assert.Same(popup, f.Popups.current);
    }

    [Fact]
    public void A_class_two_holders_hand_out_is_taken_from_the_one_loaded_and_loads_no_other()
    {
        using var f = new UiRootFixture();
        // With neither holder loaded, the request loads UIReferences and leaves the in-game holder
        // alone.
        var bubble = f.root.Template<InfoBubbleControl>();
        Assert.NotNull(bubble);
        Assert.True(Loaded(f.root, "UIReferences"));
        Assert.False(Loaded(f.root, "UIInGameReferences"));
        // Unloads the holder, so the second half starts with the other one.
        f.root.pool!.ShutDownPool();
        f.ui.Step();
        // PlayControl comes from the in-game holder, which makes that the loaded one.
        Assert.NotNull(f.root.Template<PlayControl>());
        Assert.True(Loaded(f.root, "UIInGameReferences"));
        Assert.False(Loaded(f.root, "UIReferences"));
        // The bubble is now served by the in-game holder without loading UIReferences. Both hand
        // out the same template object, so it does not matter to a caller which one answered.
        Assert.Same(bubble, f.root.Template<InfoBubbleControl>());
        Assert.False(Loaded(f.root, "UIReferences"));
    }

    [Fact]
    public void Every_template_a_holder_hands_out_is_found_by_its_class()
    {
        using var f = new UiRootFixture();
        // The template's type is known only at run time, so the generic method is fetched by
        // reflection and closed over that type. GetMethod throws if a second public overload of
        // this name is added.
        var find = typeof(UI).GetMethod(nameof(UI.Template))!;
        // Names are collected rather than asserted one by one, so a failure lists all the fields
        // that were missed.
        var missed = new List<string>();
        // Reading the three properties loads the three holders. A field counts by the class of the
        // object in it, not by its declared type, and the lookup must return that very object. A
        // new public template field is therefore checked without touching this test.
        foreach (var holder in new Control[] { f.root.globalRefs!, f.root.references!, f.root.inGameRefs! })
            foreach (var field in holder.GetType().GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public))
                if (field.GetValue(holder) is Component template && template is not StandInWindowControl &&
                    !ReferenceEquals(template, find.MakeGenericMethod(template.GetType()).Invoke(f.root, null)))
                    missed.Add(holder.Name + "." + field.Name);
        Assert.Empty(missed);
    }

    [Fact]
    public void A_template_is_found_by_name_among_the_reference_paths()
    {
        using var f = new UiRootFixture();
        // Only the popup's path is listed, so the plain popup's template cannot be found further
        // down.
        f.root.uiReferencesPaths = new[] { f.popup.Path };
        var byName = Control.TemplateOf<TestWindow>(f.popup);
        var found = f.root.GetUIRefsTemplate(byName);
        Assert.NotNull(found);
        // Asking again returns the same object, so the template is not loaded twice.
        Assert.Same(found, f.root.GetUIRefsTemplate(byName));
        Assert.Null(f.root.GetUIRefsTemplate(Control.TemplateOf<OtherWindow>(f.plainPopup)));
        Assert.IsType<TestWindow>(Control.Clone(found!));
    }

    [Fact]
    public void A_tutorial_control_goes_into_the_overlay_made_on_the_overlay_hud_above_its_other_controls()
    {
        using var f = new UiRootFixture();
        var overlayTemplate = f.ui.Register("TutorialOverlay", root => root.AddComponent<TutorialOverlayControl>());
        // Replaces the overlay the root would clone with a bare one, which has to happen before
        // the first SetTutorialParent.
        f.root.tutorialControls!.tutorialOverlayControl = Control.TemplateOf<TutorialOverlayControl>(overlayTemplate);
        var other = Plain("other");
        f.root.AddHud(WindowsManager.HudLayer.Overlay, other);
        var pointer = Plain("pointer");
        f.root.SetTutorialParent(pointer);
        // The overlay is not returned to the caller, so it is reached through the parent the
        // pointer was given.
        var overlay = pointer.Transform.Parent!.SceneObject.GetComponent<TutorialOverlayControl>()!;
        var content = f.root.windows!.overlayHud!.content!.rectTransform;
        Assert.Same(content, overlay.Transform.Parent);
        // A control added later lands in front of the overlay. The next tutorial control must
        // bring the overlay back to the last place, where it draws above its siblings.
        f.root.AddHud(WindowsManager.HudLayer.Overlay, Plain("later"));
        f.root.SetTutorialParent(Plain("arrow"));
        Assert.Equal(content.ChildCount - 1, overlay.Transform.GetSiblingIndex());
        // No popup is open here, yet the popup layer's camera has to be on.
        Assert.True(f.Popups.canvas!.Camera!.Enabled);
    }
}

/// <summary>
/// Shares the collection with the other UI tests because it changes the same static fields.
/// </summary>
[Collection(GlobalState.Name)]
public class BackKeyTests
{
    /// <summary>
    /// A state with nothing but a name, enough to tell the UI which place the game is in.
    /// </summary>
    private sealed class Named : State
    {
        public Named(string name) => Name = name;
    }

    public enum Place { Hub, Offline, Online, Replay, Loading }

    /// <summary>
    /// Makes a battle that matches the place. Offline has the local match id and IsLocal; online
    /// and replay share an ordinary id and differ by IsReplay; hub and loading have no match id.
    /// </summary>
    private static SimulationManager Battle(Place place)
    {
        var manager = new SimulationManager { Host = GameMatchHost.Instance };
        manager.CurrentMatch.id = place switch
        {
            Place.Offline => Match.LOCAL_ID,
            Place.Online or Place.Replay => "m-42",
            _ => null,
        };
        manager.IsLocal = place == Place.Offline;
        manager.IsReplay = place == Place.Replay;
        return manager;
    }

    /// <summary>
    /// Sets both the state name and the battle, which have to agree. Call it after the fixture is
    /// made; the fixture's disposal clears both fields again.
    /// </summary>
    private static void In(Place place)
    {
        var machine = new GameMachine(null!);
        machine.Start(new Named(place switch
        {
            Place.Hub => "HubState",
            Place.Loading => "LoadingState",
            Place.Replay => "ReplayState",
            Place.Online => "ServerPlayState",
            _ => "LocalPlayState",
        }), false);
        Game.machine = machine;
        Game.SimulationMgr = Battle(place);
    }

    /// <summary>
    /// The text of the open question, or null when no popup is open, when the top one is something
    /// else, or when it has no body.
    /// </summary>
    private static string? Question(UiRootFixture f) =>
        f.Popups.current is AlertPopupControl popup && popup.SceneObject.Name.StartsWith("AlertPopup", StringComparison.Ordinal)
            ? popup.body?.text
            : null;

    /// <summary>
    /// In the hub, an offline battle and a replay the key asks before leaving. In an online battle
    /// and while loading it opens nothing, so the expected question is null.
    /// </summary>
    [Theory]
    [InlineData(Place.Hub, "[exit_game_question]")]
    [InlineData(Place.Offline, "[concede_text]")]
    [InlineData(Place.Replay, "[exit_replay_question]")]
    [InlineData(Place.Online, null)]
    [InlineData(Place.Loading, null)]
    public void The_back_key_with_no_window_asks_the_question_of_the_place(Place place, string? question)
    {
        using var f = new UiRootFixture();
        In(place);
        f.Back();
        Assert.Equal(question, Question(f));
        if (question != null)
        {
            // Titled with the game's own name, as the loading screen shows it.
            var loading = Engine.Objects.Templates.Find(LoadingScreenControl.TemplatePath)!.Instantiate();
            var shown = loading.Transform.Find("Content/SafeArea/Title")!.SceneObject.GetComponentInChildren<Engine.UI.Text.TextLabel>()!.Text;
            Assert.Equal(shown, ((AlertPopupControl)f.Popups.current!).title?.text, StringComparer.OrdinalIgnoreCase);
            // The loading screen may differ in letter case, but the popup's title must equal the
            // constant exactly.
            Assert.Equal(Game.NAME, ((AlertPopupControl)f.Popups.current!).title?.text);
        }
    }

    public enum Blocked { NoPlayer, DisableBack, UiNotLoaded, Tutorial }

    /// <summary>
    /// The hub and a window that may go back are set up so that the key would normally close the
    /// window. Each case then changes one condition, so that condition alone must stop it.
    /// </summary>
    [Theory]
    [InlineData(Blocked.NoPlayer)]
    [InlineData(Blocked.DisableBack)]
    [InlineData(Blocked.UiNotLoaded)]
    [InlineData(Blocked.Tutorial)]
    public void The_back_key_does_nothing_before_sign_in_while_blocked_or_during_a_tutorial(Blocked blocked)
    {
        using var f = new UiRootFixture();
        In(Place.Hub);
        var window = f.OpenPopup(animated: false);
        switch (blocked)
        {
            case Blocked.NoPlayer:
                Game.User = null;
                break;
            case Blocked.DisableBack:
                f.root.windows!.disableBack = true;
                break;
            case Blocked.UiNotLoaded:
                Game.IsUILoaded = false;
                break;
            case Blocked.Tutorial:
                Game.TutoMgr = new TutorialManager { CurrentTutorial = new IdleTutorial() };
                break;
        }
        f.Back();
        Assert.Same(window, f.Popups.current);
        // The return sound would show that the key had been handled even if the window stayed.
        Assert.Empty(f.ui.Played);
    }

    [Fact]
    public void The_back_key_closes_the_top_window_with_the_return_sound_and_never_a_main_window()
    {
        using var f = new UiRootFixture();
        In(Place.Hub);
        var hub = new SceneObject("hub", rectTransform: true).AddComponent<TestWindow>();
        f.root.AddWindow(WindowsManager.MenuLayer.Main, hub);
        f.OpenPopup(animated: false);
        f.Back();
        // The popup has no animation, so it is gone after the two frames of the key press and no
        // wait for the layer is needed.
        Assert.Null(f.Popups.current);
        Assert.Equal(new[] { "menuUIClickReturn" }, f.ui.Played);
        // The main window is open throughout but is not part of what the key can close.
        Assert.Equal(0, hub.shutdowns);
    }

    [Fact]
    public void A_window_refusing_to_go_back_stays_and_in_the_hub_the_exit_question_opens()
    {
        using var f = new UiRootFixture();
        In(Place.Hub);
        var box = f.OpenPopup(animated: false);
        // The refusal does not end the handling: the key goes on as if no window were open, and in
        // the hub that means the exit question, placed over the box.
        box.canGoBack = false;
        f.Back();
        Assert.Equal("[exit_game_question]", Question(f));
        f.root.TryGoBack();       // the question may go back
        // The question closes over several frames; once the layer is idle the box is on top again.
        f.UntilIdle(f.Popups);
        Assert.Same(box, f.Popups.current);
    }

    [Fact]
    public void Back_twice_in_the_hub_closes_the_question_then_opens_it_again()
    {
        using var f = new UiRootFixture();
        In(Place.Hub);
        f.Back();
        Assert.NotNull(f.root.exitPopup);
        f.Back();
        f.UntilIdle(f.Popups);
        Assert.Null(f.Popups.current);
        // The field must be cleared when the question closes, or the next press would take it for
        // still open and show nothing.
        Assert.Null(f.root.exitPopup);
        f.Back();
        Assert.NotNull(f.Popups.current);
        Assert.Same(f.root.exitPopup, f.Popups.current);
        // While the question is on top, another call opens no second one.
        f.root.ShowExitPopup();
        // The count stays at 1 because the open question is recognised, so repeated calls do not
        // pile up.
        Assert.Equal(1, f.Popups.stack!.Count);
    }

    [Fact]
    public void With_the_hub_back_button_shown_and_no_window_the_back_key_goes_to_the_hub()
    {
        using var f = new UiRootFixture();
        In(Place.Hub);
        // With this set, the key stands for the hub's own back button and raises its event in
        // place of the exit question.
        f.root.windows!.hubBackButtonVisible = true;
        var bus = new ScreenEvents();
        var backs = 0;
        bus.onHubNavigationBack += () => backs++;
        Game.ClientEventsHelper = bus;
        f.Back();
        Assert.Equal(1, backs);
        Assert.Null(f.Popups.current);
        // An open window comes first: the key closes it and the event count stays at 1.
        f.OpenPopup(animated: false);
        f.Back();
        Assert.Equal(1, backs);
        Assert.Null(f.Popups.current);
    }

    [Fact]
    public void Conceding_an_offline_mission_resumes_surrenders_and_loses_the_mission()
    {
        using var f = new UiRootFixture();
        In(Place.Offline);
        var manager = Game.SimulationMgr!;
        // Starting from a paused battle shows that conceding also resumes it.
        manager.Paused = true;
        var mission = new IdleMission();
        Game.MissionMgr = new MissionManager { CurrentMission = mission };
        // The key only asks. The battle is given up when the first positive button of the question
        // is clicked.
        f.Back();
        ((AlertPopupControl)f.Popups.current!).positiveButton1!.onClick.Invoke();
        Assert.False(manager.Paused);
        // Single also fails on a second action, so the surrender must be sent exactly once.
        var action = Assert.Single(manager.sentActions);
        Assert.Equal(8, action.Type);
        Assert.True(Game.MissionMgr.wasSurrenderedBeforeEnd);
        // The mission is told of the loss once, in addition to the flag on its manager.
        Assert.Equal(1, mission.losses);
        Assert.Null(f.root.exitPopup);
    }

    [Fact]
    public void Leaving_a_replay_raises_the_hud_exit_and_quitting_the_hub_closes_the_application()
    {
        // Two separate fixtures, one after the other: the first has to put the process-wide state
        // back before the second sets it up.
        using (var f = new UiRootFixture())
        {
            In(Place.Replay);
            var hud = new SceneObject("hud", rectTransform: true).AddComponent<PlayControl>();
            hud.isReplay = true;
            // The exit goes through the HUD registered here, so it has to be in place before the
            // button is clicked.
            ScreenContext.Root.Session.Memory.Battle.Hud = hud;
            var exits = 0;
            hud.OnExit += () => exits++;
            try
            {
                f.Back();
                ((AlertPopupControl)f.Popups.current!).positiveButton1!.onClick.Invoke();
                Assert.Equal(1, exits);
                // Leaving a replay is not a surrender, so the match receives no action.
                Assert.Empty(Game.SimulationMgr!.sentActions);
            }
            finally
            {
                // Cleared while the fixture is still alive, so no later code sees a HUD whose
                // engine is gone.
                ScreenContext.Root.Session.Memory.Battle.Hud = null;
            }
        }
        using (var f = new UiRootFixture())
        {
            In(Place.Hub);
            f.Back();
            ((AlertPopupControl)f.Popups.current!).positiveButton1!.onClick.Invoke();
            // The click only requests the end; the host quits during the next step, which lets the
            // current frame finish.
            Assert.True(f.ui.Host.QuitRequested);
            f.ui.Step();
            Assert.True(f.ui.Host.HasQuit);
        }
    }
}
