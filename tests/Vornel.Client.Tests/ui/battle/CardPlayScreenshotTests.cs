/*
 * Renders a battle in a real window, selects the first card and moves it over the field, saving
 * images at each stage under /tmp to be looked at; it needs a display.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Tests.App;

namespace Vornel.Tests.BattleHud;

[Collection(Vornel.Engine.Tests.RaylibCollection.NAME)]
public class CardPlayScreenshotTests
{
    [Vornel.Engine.Tests.DisplayFact]
    public void Look()
    {
        Vornel.Engine.Tests.Display.Require();
        using var b = new HudBattle(window: new RaylibBackend(1280, 720, "card play", targetFps: 0, resizable: false));
        b.Step(30);
        b.World.Game.Host.RequestScreenshot("/tmp/cp-hand.png");
        // The step after each request lets a frame run, so the picture is taken before the scene
        // changes.
        b.Step();
        b.Key(Key.Alpha1);
        b.Step(2);
        b.MouseTo(b.ScreenOf(new Vector3(150, 0, 20)), frames: 20);
        b.World.Game.Host.RequestScreenshot("/tmp/cp-drag.png");
        b.Step();
        // Read only after the drag, straight from the card's own render texture.
        var rt = Game.OffscreenRenderers!.References[0].renderer.Pool["bl_rifle"].texture.renderTexture!;
        File.WriteAllBytes("/tmp/cp-unit.png", rt.CopyToImage().EncodePng());
        var strip = PlayCardsGroupControl.Instance!.sharedTexture!;
        File.WriteAllBytes("/tmp/cp-strip.png", strip.CopyToImage().EncodePng());
    }
}
