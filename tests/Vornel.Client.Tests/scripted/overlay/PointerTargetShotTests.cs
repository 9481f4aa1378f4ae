using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Tests;
using Vornel.Engine.Objects;
using Vornel.Engine.UI;
using Vornel.Engine.Storage;
using Vornel.Tests.Hub;

namespace Vornel.Tests.Scripted;

using Vornel.Client.App;
using Vornel.Client.Foundation;
using Vornel.Client.Scripted;
using Vornel.Client.Ui.Boxes;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>
/// The hand as the lessons put it on what they point at, drawn: its finger on the element, the element's figure
/// clear of the glove, and no finger on the element beside it.
/// </summary>
[Trait("Category", "Window")]
[Collection(RaylibCollection.NAME)]
public class PointerTargetShotTests
{
    // The glove's off-white, told from white text by its warmer blue.
    private static bool Glove(Color32 c) => c.R > 235 && c.G > 232 && c.B > 220 && c.R - c.B >= 5;

    private static Rect ScreenRect(Component c) => RectTransformWorld.ScreenRect(c.SceneObject.RectTransform!);

    /// <summary>Points at the element as the lesson does (turned or not) and checks the drawing.</summary>
    private static void Expect(HubWorld w, Func<string, Texture2D> take, string shot, RectTransform target, Component figure, Component? beside,
        bool noRotation = true)
    {
        var helper = TutorialSequenceHelper.Of(ScreenContext.Root);
        var pointer = Game.UI!.tutorialControls!.GetPointer()!;
        // Shown on every frame, as the lessons do, until the hand's tap has settled at rest.
        for (var i = 0; i < 40; i++)
        {
            helper.ShowPointer(target, false, noRotation);
            w.Step();
        }
        var picture = take(shot);
        var camera = Utils.FindCamera(pointer.SceneObject)!;
        var tip = camera.WorldToScreenPoint(pointer.fingertip!.Position);
        var at = new Vector2(tip.X, tip.Y);
        var box = RectTransformWorld.ScreenRect(target);
        var failures = new List<string>();
        if (!box.Contains(at))
            failures.Add($"the fingertip at {at} is off the element {box}");
        if (beside != null && ScreenRect(beside).Contains(at))
            failures.Add($"the fingertip at {at} is on the element beside it, {ScreenRect(beside)}");
        // The figure: the label's middle, where its centred text is drawn.
        var label = ScreenRect(figure);
        var covered = ShotPixels.Share(picture, label.Center, new Vector2(MathF.Min(label.Width / 2, 60), label.Height / 3), Glove);
        if (covered > 0.04f)
            failures.Add($"{covered:P0} of the figure {label} lies under the glove");
        if (ShotPixels.Share(picture, at, new Vector2(40, 40), Glove) < 0.05f)
            failures.Add("no glove is drawn by the fingertip");
        Assert.True(failures.Count == 0, shot + ": " + string.Join("; ", failures));
    }

    [ScreenshotFact]
    public void The_hand_touches_what_it_points_at_and_leaves_its_figure_readable()
    {
        using var scene = new ScreenScene<HubControl>(HubControl.TemplatePath, WindowsManager.MenuLayer.Main, window: true);
        var w = scene.World!;
        w.Text(("unlock_new_slot", "Unlock slot"), ("unlock_slot_description", "One more slot"), ("or", "or"), ("available_slots", "Slots"),
            ("informations", "Information"), ("link_account", "Link account"));
        w.User.gold.Value = 1000;

        // The slot lesson's press: the gold price on the buy button.
        var unlock = (UnlockSlotPopupControl)HubPopups.Open(Game.UI!.references!.unlockSlotPopupControl, WindowsManager.MenuLayer.Popup)!;
        unlock.data = 2;
        w.StepUntil(() => Game.UI.windows!.popup!.current == unlock && Game.UI.windows!.popup!.isIdle, "the unlock popup");
        Expect(w, scene.Screenshot, "pointer-slot-price", TutorialUIObject.GetUiObject("BuySlotButton")!, unlock.goldCostText!, null);
        unlock.OnExit();
        w.StepUntil(() => Game.UI.windows!.popup!.current == null, "the unlock popup closed");

        // The account lesson's press: the link row, under the information row.
        var settings = (SettingsControl)HubPopups.Open(Game.UI.references.settingsControl, WindowsManager.MenuLayer.Popup)!;
        w.StepUntil(() => Game.UI.windows!.popup!.current == settings && Game.UI.windows!.popup!.isIdle, "the settings");
        Expect(w, scene.Screenshot, "pointer-settings-link", TutorialUIObject.GetUiObject("SettingsConnectButton")!, settings.linkText!, settings.informationsButton);
    }

    [ScreenshotFact]
    public void The_hand_on_the_captain_box_leaves_its_price_readable()
    {
        // The store names its boxes only where no element holds the name yet: a store of an earlier test's may.
        TutorialUIObject.ResetRegistry();
        using var scene = new ScreenScene<HubControl>(HubControl.TemplatePath, WindowsManager.MenuLayer.Main, window: true);
        using var bundles = new Vornel.Tests.Hub.PvpTabScreenshotTests.Bundles();
        var w = scene.World!;
        Vornel.Tests.Hub.PvpTabScreenshotTests.English(w);
        StoredSettings.Current.DeleteAll();
        w.User.id = "acc-1";
        w.User.gold.Value = 600;
        Vornel.Engine.Platform.PlatformServices.Store = new Vornel.Engine.Platform.SandboxStore(new Uri("http://127.0.0.1:1/"));
        var hub = scene.Screen;
        hub.OnStore(Vornel.Client.Ui.Store.HubStoreControl.Section.Packs);
        bundles.Step(scene, 40);
        Vornel.Client.Ui.Store.HubStoreControl? store = null;
        scene.AddUntil("the store", () => (store = hub.CurrentScreen as Vornel.Client.Ui.Store.HubStoreControl)?.sectionMachine != null);
        store!.ChangeSection(Vornel.Client.Ui.Store.HubStoreControl.Section.Packs);
        scene.AddUntil("the packs", () => store.sectionMachine!.Screen is Vornel.Client.Ui.Store.HubStorePacksControl);
        scene.AddUntil("the captain box", () => TutorialUIObject.GetUiObject("Pack_captain") is { } pack && pack.SceneObject.ActiveInHierarchy);
        bundles.Step(scene, 30);
        // The box lesson's press on the captain box, the hand turned as it leaves it.
        var captain = TutorialUIObject.GetUiObject("Pack_captain")!;
        var cost = captain.SceneObject.GetComponent<Vornel.Client.Ui.Store.StorePacksPackageControl>()!.packageCost!;
        Expect(w, scene.Screenshot, "pointer-captain-box", captain, cost, null, noRotation: false);
        Game.UI!.tutorialControls!.GetPointer()!.RemovePointer();
        // Then on the buy button of its details, which carries the price.
        captain.SceneObject.GetComponent<Vornel.Client.Ui.Store.StorePacksPackageControl>()!.OnSelection();
        bundles.Step(scene, 30);
        scene.AddUntil("the captain box's details", () => TutorialUIObject.GetUiObject("BuyButton") is { } b && b.SceneObject.ActiveInHierarchy);
        bundles.Step(scene, 20);
        var buy = TutorialUIObject.GetUiObject("BuyButton")!;
        Expect(w, scene.Screenshot, "pointer-captain-buy", buy, buy.SceneObject.GetComponent<ButtonController>()!.buttonLayerdText!, null);
    }

    [ScreenshotFact]
    public void The_hand_on_the_blue_army_leaves_its_next_unlock_readable()
    {
        using var scene = new ScreenScene<HubFactionsControl>(HubFactionsControl.TemplatePath, WindowsManager.MenuLayer.Main, window: true);
        using var bundles = new Vornel.Tests.Hub.PvpTabScreenshotTests.Bundles();
        var w = scene.World!;
        Vornel.Tests.Hub.PvpTabScreenshotTests.English(w);
        w.User.id = "acc-1";
        w.User.Deserialize(Json.DeserializeObject("""
            {"factions":[{"uid":"blue","locked":false,"level":1,"xp":20},{"uid":"red","locked":false},{"uid":"black","locked":true}]}
            """));
        scene.Screen.data = HubControl.Tab.Army;
        bundles.Step(scene, 20);
        // The army and upgrade lessons' press on the blue army, the hand turned and not.
        var blue = TutorialUIObject.GetUiObject("BlueFaction")!;
        var next = scene.Screen.blueControl!.nextUnlockText!;
        Expect(w, scene.Screenshot, "pointer-blue-army", blue, next, null);
        Expect(w, scene.Screenshot, "pointer-blue-army-turned", blue, next, null, noRotation: false);
    }
}
