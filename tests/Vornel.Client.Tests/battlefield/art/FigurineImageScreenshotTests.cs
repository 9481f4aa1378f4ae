/*
 * Loads one generated figurine image by its asset path in a real window and checks when it
 * arrives, what it looks like and that it was written to the cache. The cache is pointed at a
 * temporary folder of this run before the host starts, so the image has to be rendered afresh.
 */
using Vornel.Engine;
using Vornel.Engine.Tests;
using Vornel.Engine.Backends;
using Vornel.Engine.Core;
using Vornel.Engine.Storage;

namespace Vornel.Tests.Battlefield.Art;

using Vornel.Client.Battlefield;

[Trait("Category", "Window")]
[Collection(RaylibCollection.NAME)]
public class FigurineImageScreenshotTests
{
    [DisplayFact]
    public void A_figurine_image_is_rendered_through_a_render_texture_on_a_later_frame_and_kept()
    {
        Display.Require();
        var cache = Path.Combine(Path.GetTempPath(), $"vornel-figurines-{Guid.NewGuid():N}");
        AppPaths.Override(cache: cache);
        try
        {
            using var host = new EngineHost(new RaylibBackend(640, 360, "figurine", targetFps: 0, resizable: false));
            using var art = BattlefieldArt.Register(Battles.Data);
            Sprite? got = null;
            var frames = 0;
            Assets.LoadAsync<Sprite>("UI/Generated/Figurines/bl_tank_figurine_low.png", s => got = s);
            // The count stops once the sprite is there, so 2 means it arrived during the second
            // step; a sprite that never came would leave 6.
            while (got is null && frames++ < 5)
                host.Step(1 / 60.0);
            Assert.Equal(2, frames);
            var image = got!.Texture;
            Assert.Equal(128, image.Width);
            if (Environment.GetEnvironmentVariable("VORNEL_KEEP_SHOT") is { Length: > 0 } keep)
                File.WriteAllBytes(keep, image.EncodePng());
            // A blue toy on a clear square.
            Assert.Equal(0, image.GetPixel(2, 2).A);
            var blue = 0;
            foreach (var p in image.Pixels)
                if (p.A > 200 && p.B > p.R + 60)
                    blue++;
            // At least a twentieth of the square: more than 819 of its 16384 pixels.
            Assert.True(blue > 128 * 128 / 20, $"{blue} blue pixels");
            Assert.Single(Directory.GetFiles(Path.Combine(cache, "generated"), "*.r.png"));
        }
        finally
        {
            // The host and the art are already disposed here, as their usings end with the try
            // block.
            AppPaths.Reset();
            try { Directory.Delete(cache, true); }
            catch (IOException) { }
        }
    }
}
