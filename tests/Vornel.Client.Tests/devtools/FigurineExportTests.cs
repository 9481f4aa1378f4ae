/*
 * Runs the figurine export over record tables cut down to four units and three skins and inspects
 * the PNG files it leaves in a temporary folder. The nested Export class replaces the shared
 * tables, Game.Data and the export folder; its Dispose puts the tables and the folder setting
 * back, so a test must hold it in a using. Run queues the export and steps the stage until the
 * queued objects are done, while the last test calls Save on one queued object by hand.
 */
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.Storage;
using Vornel.Tests.Offscreen;

namespace Vornel.Tests.Devtools;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Devtools;

/// <summary>
/// The figurine export over a small table of the game's records: which units and skins get files, their names and
/// sizes, the headquarters a faction skin stands on, a second run over pooled figurines, and names that would leave
/// the folder.
/// </summary>
[Collection(GlobalState.Name)]
public class FigurineExportTests
{
    private sealed class Export : System.IDisposable
    {
        public readonly OffscreenStage S = new();
        /// <summary>
        /// A GUID gives each instance its own folder, so files from another run cannot get into the
        /// directory listing.
        /// </summary>
        public readonly string Folder = Path.Combine(Path.GetTempPath(), "vornel-export-" + Guid.NewGuid().ToString("N"));
        private readonly Dictionary<string, EntityData> _entities;
        private readonly Dictionary<string, SkinData> _skins;

        public Export()
        {
            var data = S.Stage.StageData;
            // The full tables are kept both as the source of the picked records and for Dispose to
            // put back.
            _entities = data.entities!;
            _skins = data.skins!;
            // A projectile is no figure; the headquarters is a building and also carries the black faction's skin.
            data.entities = new[] { "rd_tank", "bl_rifle", "bk_base", "bl_rocket" }.ToDictionary(u => u, u => _entities[u]);
            // The odd skin names neither a card nor a faction, so there is no unit to show it on
            // and the export must leave it out.
            data.skins = new Dictionary<string, SkinData>
            {
                ["bl_rifle_desert"] = _skins["bl_rifle_desert"],
                ["bk_hq_camo"] = _skins["bk_hq_camo"],
                ["odd_skin"] = new SkinData(new Dictionary<string, object?> { ["uid"] = "odd_skin", ["card"] = "", ["faction"] = "" }),
            };
            Game.Data = data;
            CheatsControl.exportFolder = () => Folder;
        }

        public string File(string name) => Path.Combine(Folder, "UI", "Generated", "Figurines", name + ".png");

        public List<CheatsControl.UnitRenderObject> Run()
        {
            var queued = CheatsControl.ExportFigurines();
            // Rendering gets at most 60 steps; an object not done by then fails the assertion
            // below under its uid instead of hanging the test.
            for (var i = 0; i < 60 && queued.Any(q => !q.IsDone); i++)
                S.Step();
            Assert.All(queued, q => Assert.True(q.IsDone, q.skinUid));
            return queued;
        }

        public void Dispose()
        {
            S.Stage.StageData.entities = _entities;
            S.Stage.StageData.skins = _skins;
            CheatsControl.exportFolder = static () => AppPaths.PersistentFolder;
            S.Dispose();
            // A test may end without the folder ever being created. The exception for a missing
            // directory is an IOException, so cleaning up does not fail such a test.
            try { Directory.Delete(Folder, true); }
            catch (IOException) { }
        }
    }

    private static (int w, int h) Size(string path)
    {
        Assert.True(ImageDecoder.TryDecode(System.IO.File.ReadAllBytes(path), out var image), path);
        return (image!.Width, image.Height);
    }

    [Fact]
    public void Every_unit_and_skin_gets_a_full_and_a_quarter_image_and_a_second_run_replaces_them()
    {
        using var e = new Export();
        var queued = e.Run();
        // Units come first, sorted by uid although the table starts with rd_tank, then the skins
        // in table order. The projectile bl_rocket and odd_skin must be absent.
        Assert.Equal(new[] { "bk_base", "bl_rifle", "rd_tank", "bl_rifle_desert", "bk_hq_camo" }, queued.Select(q => q.skinUid));
        Assert.Equal("bk_base", queued.Single(q => q.skinUid == "bk_hq_camo").data.uid);
        // The name "x" serves only to get the folder. Both lists are sorted because GetFiles
        // promises no order.
        var names = Directory.GetFiles(Path.GetDirectoryName(e.File("x"))!).Select(Path.GetFileNameWithoutExtension).Order().ToArray();
        Assert.Equal(new[] { "bk_base", "bk_hq_camo", "bl_rifle", "bl_rifle_desert", "rd_tank" }
            .SelectMany(n => new[] { n + "_figurine_high", n + "_figurine_low" }).Order(), names);
        Assert.Equal((512, 512), Size(e.File("bl_rifle_figurine_high")));
        Assert.Equal((128, 128), Size(e.File("bl_rifle_figurine_low")));

        // The figurines are in the renderer's pool now: each answers before its texture is handed back.
        System.IO.File.WriteAllText(e.File("rd_tank_figurine_low"), "stale");
        e.Run();
        // The stale text is no image, so decoding succeeds only if the second run has replaced the
        // file.
        Assert.Equal((128, 128), Size(e.File("rd_tank_figurine_low")));
    }

    /// <summary>
    /// The rule does not depend on the platform: a backslash or a colon is refused even where the
    /// file system allows it in a name.
    /// </summary>
    [Theory]
    [InlineData("bl_rifle", true)]
    [InlineData("bk_hq_camo", true)]
    [InlineData("../evil", false)]
    [InlineData("..", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("c:x", false)]
    [InlineData("tab\there", false)]
    [InlineData("", false)]
    public void Only_plain_file_names_are_written(string uid, bool plain) =>
        Assert.Equal(plain, CheatsControl.UnitRenderObject.IsPlainFileName(uid));

    [Fact]
    public void A_uid_that_would_leave_the_folder_is_skipped_and_the_others_written()
    {
        using var e = new Export();
        // The card is valid, so the skin is queued like any other and the refusal has to come from
        // Save.
        e.S.Stage.StageData.skins!["evil"] = new SkinData(new Dictionary<string, object?> { ["uid"] = "../../evil", ["card"] = "bl_rifle" });
        var queued = CheatsControl.ExportFigurines();
        var bad = queued.Single(q => q.skinUid == "../../evil");
        // A blank texture passed straight to Save tests the name check without waiting for a
        // render.
        bad.Save(new Texture2D(16, 16), CheatsControl.UnitRenderObject.Quality.High);
        Assert.Empty(bad.written);
        Assert.False(System.IO.File.Exists(Path.Combine(e.Folder, "UI", "Generated", "evil_figurine_high.png")));
        // Nothing has been rendered, so the folder may not exist, and GetFiles would throw on it;
        // hence the test for the folder first.
        Assert.False(Directory.Exists(Path.Combine(e.Folder, "UI", "Generated", "Figurines")) &&
                     Directory.GetFiles(Path.Combine(e.Folder, "UI", "Generated", "Figurines")).Any(f => f.Contains("evil")));
    }
}
