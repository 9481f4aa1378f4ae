using Vornel.Engine;
using Vornel.Engine.Tests;
using Vornel.Engine.UI;

namespace Vornel.Tests.Cards;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Framework;

/// <summary>The army tab as drawn: the deck's slots over the collection, and a drag's ghost.</summary>
[Trait("Category", "Window")]
[Collection(RaylibCollection.NAME)]
public class HubArmyScreenshotTests
{
    private static bool Near(Color32 a, Color b, int tolerance = 30) =>
        Math.Abs(a.R - b.R * 255) < tolerance && Math.Abs(a.G - b.G * 255) < tolerance && Math.Abs(a.B - b.B * 255) < tolerance;

    // The mean of the channels over a 100 x 100 square whose top-left corner is given from the top of the screen.
    private static double Brightness(Texture2D shot, int left, int top)
    {
        double sum = 0;
        for (var y = top; y < top + 100; y += 2)
            for (var x = left; x < left + 100; x += 2)
            {
                var p = shot.GetPixel(x, 719 - y);
                sum += p.R + p.G + p.B;
            }
        return sum / (50 * 50 * 3);
    }

    [ScreenshotFact]
    public void The_tab_shows_the_slots_over_the_collection_and_a_drag_its_ghost()
    {
        using var w = new ArmyWorld(["bl_base", "bl_rifle", "bl_hmg", "bl_tank", "", "", "", ""], window: true);
        w.World.Step(30);
        var idle = w.World.Screenshot("army-tab");
        var e = new PointerEvent(null) { Position = new System.Numerics.Vector2(640, 300), PressPosition = new System.Numerics.Vector2(640, 200) };
        w.Army.collection!.OnItemBeginDrag(e, w.Cell("bl_heli").info);
        w.World.Step(20);
        var drag = w.World.Screenshot("army-tab-drag");
        Assert.NotNull(w.Army.collection.cardDragControl);
        Assert.True(w.Slot(0).isDisabledLook);
        // The pointer's position counts from the foot of the screen, as the picture's rows do.
        Assert.False(idle.GetPixel(640, 300).Equals(drag.GetPixel(640, 300)), "the ghost under the pointer");
        // The base's slot greyed: darker than in the idle picture; the rifle's beside it as it was.
        var baseIdle = Brightness(idle, 200, 100);
        var baseDrag = Brightness(drag, 200, 100);
        Assert.True(baseDrag < baseIdle * 0.8, $"the greyed base: {baseDrag} against {baseIdle}");
        Assert.Equal(Brightness(idle, 310, 100), Brightness(drag, 310, 100), 1.0);
        w.Army.collection.OnItemEndDrag(e, w.Cell("bl_heli").info);
    }

    [ScreenshotFact]
    public void The_clear_confirmation_the_army_details_the_replacement_overlay_and_the_selector_as_drawn()
    {
        string[] full = ["bl_base", "bl_rifle", "bl_hmg", "bl_mgtruck", "bl_tank", "bl_heli", "bl_atinfantry", "bl_aainfantry"];
        using var w = new ArmyWorld(full, [.. full, "bl_assault"], window: true);
        w.World.Step(30);
        w.Army.OnArmyDetails();
        w.World.Step(5);
        w.World.Screenshot("army-details");
        Assert.Equal("2.4", w.Army.averageCost!.text.Replace(',', '.'));
        w.Army.OnClear();
        w.World.Step(5);
        w.World.Screenshot("army-clear");
        Assert.False(w.Army.armyDetailContent!.ActiveSelf);
        w.Army.OnCloseClear();
        CardReplacementControl.Open(new DetailCardControl.CardInfo(new CardProxy(CardWorld.Card("bl_assault"), Game.User), w.Deck), null);
        w.World.Step(40);
        var shot = w.World.Screenshot("army-replacement");
        // Seven unit cells in the row under the message: the first one's frame sits left of the middle.
        Assert.False(Near(shot.GetPixel(640, 719 - 470), Palette.Backdrop, 8), "the cells drawn");
        Game.UI!.RemoveWindow(WindowsManager.MenuLayer.Popup);
        w.World.Step(30);
        CardSelectorPopupControl.Open("rare", 3, _ => { });
        w.World.Step(40);
        w.World.Screenshot("card-selector");
    }
}
