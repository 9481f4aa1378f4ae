/*
 * Draws the box popups in a real Raylib window and saves a picture of each. One long test walks
 * through them in order: the slot popup is closed before the won box opens, and assigning the won
 * box while every slot is taken brings up the popup for busy slots. Only the colour of the open
 * button is compared; the other pictures are kept for looking at. Each shot waits until the popup
 * manager is idle, so that no picture catches an opening animation halfway.
 */
using Vornel.Engine;
using Vornel.Engine.Tests;
using Vornel.Engine.Backends;
using Vornel.Tests.Data;
using Vornel.Tests.Hub;

namespace Vornel.Tests.Boxes;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Ui.Boxes;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>The box popups as drawn: the slot box, the won box, every slot busy, the unlock of a slot.</summary>
[Trait("Category", "Window")]
[Collection(RaylibCollection.NAME)]
public class BoxPopupScreenshotTests
{
    private static Texture2D Shot(HubWorld w, string name)
    {
        // Pictures go to the folder named by the environment variable, or to one under the
        // temporary folder when the variable is unset or empty.
        var folder = Environment.GetEnvironmentVariable("VORNEL_KEEP_SHOTS") is { Length: > 0 } keep ? keep : Path.Combine(Path.GetTempPath(), "vornel-boxshots");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, name + ".png");
        // The request only asks for a picture, and the step after it draws the frame and writes
        // the file. Reading the file before that step would find nothing, or an older picture.
        w.Ui.ui.Host.RequestScreenshot(path);
        w.Step();
        return ImageCodec.Decode(File.ReadAllBytes(path), ".png", name)!;
    }

    /// <summary>
    /// Compares a colour of 0 to 255 with one of 0 to 1, channel by channel. Alpha is ignored, and
    /// a difference equal to the tolerance already fails.
    /// </summary>
    private static bool Near(Color32 a, Color b, int tolerance = 30) =>
        Math.Abs(a.R - b.R * 255) < tolerance && Math.Abs(a.G - b.G * 255) < tolerance && Math.Abs(a.B - b.B * 255) < tolerance;

    [ScreenshotFact]
    public void The_box_popups_as_drawn()
    {
        using var w = new HubWorld(new RaylibBackend(1280, 720, nameof(BoxPopupScreenshotTests), targetFps: 0, resizable: false));
        // The default font is static, so it is loaded only if nothing has set it before.
        Engine.UI.Text.TextDefaults.DefaultFont ??= Assets.Load<Engine.UI.Text.FontAsset>(FontHolder.DefaultFontPath);
        w.Text(("open_box", "Box"), ("open_now", "Open now"), ("skip_box", "Drop box"), ("opens_in", "Opens in"), ("shop_section_units", "Cards"),
            ("card_rarity_epic", "Epic"), ("card_rarity_rare", "Rare"), ("match_reward", "Battle reward"), ("pack_general_name", "General's box"),
            ("discard", "Discard"), ("assign_to_slot", "To a slot"), ("expires_in", "Expires in {0}"), ("upgrade_slot_unavailable", "All slots busy"),
            ("unlock_new_slot", "Unlock slot"), ("unlock_slot_description", "One more slot"), ("available_slots", "Slots"), ("unlocks_at", "Unlocks at level"),
            ("or", "or"), ("add_slot_now", "or add it now"));
        w.User.gems.Value = 30;
        // Four slots hold boxes with one to four hours left and the fifth, added below, is locked,
        // so the won box has nowhere to go later in the test.
        for (var i = 1; i <= 4; i++)
            w.User.slots.Add(new Slot(DataFixtures.Row($$"""{"index": {{i}}, "locked": false, "type": "box", "content": "general", "completesAt": 1, "secondsCompletesAt": {{3600 * i}}}""")));
        w.User.slots.Add(new Slot(DataFixtures.Row("""{"index": 5, "locked": true, "type": null, "content": null, "completesAt": 0}""")));

        var slot = (OpenBoxPopupControl)HubPopups.Open(Game.UI!.references!.openBoxPopupControl, WindowsManager.MenuLayer.Popup)!;
        slot.data = w.User.slots[0];
        w.StepUntil(() => Game.UI.windows!.popup!.isIdle, "the slot popup");
        var shot = Shot(w, "popup-slot-box");
        // Pixel rows count from the bottom, so row 476 from the top of the 720 high picture is 719
        // - 476 = 243.
        Assert.True(Near(shot.GetPixel(700, 719 - 476), Palette.Play, 50), "the open button: " + shot.GetPixel(700, 719 - 476));
        slot.OnExit();
        // The next popup must not open until this one has left the popup layer, or it would be
        // stacked on top of it.
        w.StepUntil(() => Game.UI.windows!.popup!.current == null, "the slot popup closed");

        w.User.boxNext.Value = "general";
        w.User.boxNextExpireAt = w.Clock.GetLocalNow().DateTime.AddMinutes(20);
        var won = (BoxReceivedPopupControl)HubPopups.Open(Game.UI.references.boxReceivedPopupControl, WindowsManager.MenuLayer.Popup)!;
        won.data = "general";
        w.StepUntil(() => Game.UI.windows!.popup!.isIdle, "the won-box popup");
        w.Step(10);
        Shot(w, "popup-won-box");
        won.OnAssign();
        w.StepUntil(() => Game.UI.windows!.popup!.current is UnavailableSlotPopupControl && Game.UI.windows!.popup!.isIdle, "every slot busy");
        Shot(w, "popup-no-free-slot");
        ((UnavailableSlotPopupControl)Game.UI.windows!.popup!.current!).OnClose();
        w.Step(30);
        var unlock = (UnlockSlotPopupControl)HubPopups.Open(Game.UI.references.unlockSlotPopupControl, WindowsManager.MenuLayer.Popup)!;
        unlock.data = 3;
        // Being idle is not enough, since the layer may still be idle with an earlier popup. The
        // current window must be this one as well.
        w.StepUntil(() => Game.UI.windows!.popup!.current == unlock && Game.UI.windows!.popup!.isIdle, "the unlock popup");
        Shot(w, "popup-unlock-slot");
    }
}
