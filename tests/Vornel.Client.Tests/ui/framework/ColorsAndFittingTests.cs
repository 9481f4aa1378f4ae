/*
 * Checks the client's colour lookups, screen-fitting components and sorting-order helper against
 * exact expected values. Tests that need a battle or an aspect-ratio manager put one in a static
 * slot of Game and set it back to null in a finally block, so it does not reach later tests. The
 * fitting tests open a UiHost at a chosen pixel size, add the component under test, step frames
 * and read back the rect, scaler or material. Battles, at the end, builds real simulations from
 * the content data, and the 2v2 colour test takes its players from one.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Tests;

using Vornel.Client.App;
using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Data.Matches;
using Vornel.Client.Match;
using Vornel.Client.Ui.Framework;

/// <summary>
/// Sharing one xUnit collection keeps these classes from running in parallel, which matters because
/// they write static fields of Game.
/// </summary>
[Collection(GlobalState.Name)]
public class ColorsTests
{
    /// <summary>
    /// Turns 0-255 channels into the 0-1 floats that Color takes. The results are compared without
    /// a tolerance argument.
    /// </summary>
    private static Color Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f);

    /// <summary>
    /// Overheal picks a second colour per faction, and black shares its overheal colour with blue.
    /// An unlisted faction and a null player both fall back to 0, 0, 0.
    /// </summary>
    [Theory]
    [InlineData("red", false, 255, 55, 54)]
    [InlineData("red", true, 255, 140, 105)]
    [InlineData("blue", false, 0, 183, 243)]
    [InlineData("blue", true, 138, 255, 243)]
    [InlineData("black", false, 100, 100, 100)]
    [InlineData("black", true, 138, 255, 243)]
    [InlineData("green", false, 0, 0, 0)]
    [InlineData(null, true, 0, 0, 0)]
    public void A_player_gets_the_colour_of_its_faction(string? faction, bool overheal, int r, int g, int b)
    {
        var colors = new ColorsManager();
        var player = faction == null ? null : new Player { faction = faction };
        Assert.Equal(Rgb(r, g, b), colors.GetColorFor(player, overheal));
    }

    [Theory]
    [InlineData(CardData.Rarity.Common, 182, 180, 171)]
    [InlineData(CardData.Rarity.Rare, 0, 231, 76)]
    [InlineData(CardData.Rarity.Epic, 179, 71, 255)]
    [InlineData(CardData.Rarity.Legendary, 255, 213, 0)]
    [InlineData((CardData.Rarity)4, 255, 255, 255)]
    public void Rarities_have_their_colours_and_an_unknown_one_is_white(CardData.Rarity rarity, int r, int g, int b) =>
        Assert.Equal(Rgb(r, g, b), new ColorsManager().GetRarityColor(rarity));

    [Fact]
    public void In_a_2v2_battle_self_entity_and_enemy_colours_come_from_the_current_match()
    {
        // Ids follow argument order from 1, so team 1 holds players 1 (black) and 2 (blue), and
        // team 2 holds 3 (red) and 4 (black).
        var sim = Battles.Simulation(("black", 1), ("blue", 1), ("red", 2), ("black", 2));
        var manager = new SimulationManager { players = sim.Players };
        // With player 2 as self, SelfColor must be blue. Both 3 and 4 are enemies, and EnemyColor
        // is expected to be the red of player 3, who comes first in the list.
        manager.Self = sim.FindPlayerById(2);
        // The match's player list is filled separately from the simulation's players, with the
        // same ids and factions, because the colours are looked up through the current match.
        foreach (var (id, faction) in new[] { (1, "black"), (2, "blue"), (3, "red"), (4, "black") })
            manager.CurrentMatch.players.Add(new Player { id = id, faction = faction });
        Game.SimulationMgr = manager;
        try
        {
            var colors = new ColorsManager();
            Assert.Equal(colors.BlueColor, colors.SelfColor());
            Assert.Equal(colors.RedColor, colors.EnemyColor());
            Assert.Equal(colors.BlackColor, colors.GetColorFor(new WorldEntity { playerId = 4 }));
            // No player has id 9, so the lookup falls back to plain Color.Black instead of
            // failing.
            Assert.Equal(Color.Black, colors.GetColorFor(new WorldEntity { playerId = 9 }));
        }
        finally
        {
            Game.SimulationMgr = null;
        }
    }

    [Fact]
    public void The_style_colours_and_anchor_presets()
    {
        Assert.Equal(Rgb(222, 83, 90), UIStyle.redForeground);
        Assert.Equal(Rgb(19, 19, 19), UIStyle.blackBackground);
        Assert.Equal(new Vector2(0.5f, 1), UIEnum.topMidAnchors);
        Assert.Equal(new Vector2(1, 0), UIEnum.botRightAnchors);
        // Pins the numeric value, so inserting or reordering enum members ahead of this one fails
        // here.
        Assert.Equal(5, (int)UIEnum.AnchorsPosition.MiddleRight);
    }
}

[Collection(GlobalState.Name)]
public class ScreenFittingTests
{
    /// <summary>
    /// Height falls linearly from 1536 at 4:3 to 1080 at 16:9. A ratio of 1.5 lies 0.375 of the way
    /// between them, so 1536 - 0.375 * 456 = 1365.
    /// </summary>
    [Theory]
    [InlineData(1024, 768, 1536)]    // 4:3
    [InlineData(1280, 720, 1080)]    // 16:9
    [InlineData(1200, 800, 1365)]    // 1.5
    [InlineData(1600, 800, 1080)]    // 2.0, clamped to 16:9
    public void The_canvas_height_follows_the_screen_shape_between_4_3_and_16_9(int w, int h, float height)
    {
        using var ui = new UiHost(w, h);
        var manager = new SceneObject("Game").AddComponent<CameraAspectRatioManager>();
        Game.AspectRatioManager = manager;
        try
        {
            var rect = new SceneObject("canvas rect", rectTransform: true).RectTransform!;
            // The height of 10 is a wrong value that the component must replace, while the width
            // of 900 must survive untouched.
            rect.SizeDelta = new Vector2(900, 10);
            var fit = rect.SceneObject.AddComponent<CanvasAspectRatio>();
            fit.canvasRect = rect;
            fit.height_4x3 = 1536;
            fit.height_16x9 = 1080;
            ui.Step(frames: 2);
            Assert.Equal(900, rect.SizeDelta.X);
            Assert.Equal(height, rect.SizeDelta.Y, 0);
        }
        finally
        {
            Game.AspectRatioManager = null;
        }
    }

    [Theory]
    [InlineData(1280, 720, 0f)]
    [InlineData(1560, 720, 1f)]     // 19.5:9
    [InlineData(960, 720, 0f)]
    public void The_match_switches_to_the_height_beyond_16_9(int w, int h, float match)
    {
        using var ui = new UiHost(w, h);
        var obj = new SceneObject("canvas", rectTransform: true);
        var scaler = obj.AddComponent<CanvasScaler>();
        // Starting at 0.5 makes both expected results, 0 and 1, a visible change made by the
        // switcher.
        scaler.MatchWidthOrHeight = 0.5f;
        obj.AddComponent<CanvasMatchSwitcher>();
        ui.Step();
        Assert.Equal(match, scaler.MatchWidthOrHeight);
    }

    [Fact]
    public void A_tiled_image_rescales_its_own_material_only_for_ratio_changes_above_a_tenth()
    {
        using var ui = new UiHost(1280, 720);
        var obj = new SceneObject("tiles", rectTransform: true);
        // The object stays inactive until tiling is set. The scale is checked right after
        // activation, with no frame stepped, so it must already be computed from 2.
        obj.SetActive(false);
        var image = obj.AddComponent<Image>();
        // Kept to prove that the component swaps in a material of its own, so rescaling leaves the
        // shared one alone.
        var shared = image.Material;
        var fit = obj.AddComponent<ImageAspectRatio>();
        fit.tiling = 2;
        obj.SetActive(true);
        Assert.NotSame(shared, image.Material);
        Assert.Equal(new Vector2(2 * 1280 / 720f, 2), image.Material.MainTextureScale);

        ui.Backend.Resize(1340, 720);          // 1.861: less than 0.1 away
        ui.Step();
        Assert.Equal(2 * 1280 / 720f, image.Material.MainTextureScale.X, 4);
        // 2.0 is about 0.22 above the 1.778 last applied, so the X scale becomes 2 * 2.0 = 4.
        ui.Backend.Resize(1440, 720);          // 2.0
        ui.Step();
        Assert.Equal(4, image.Material.MainTextureScale.X, 4);
    }

    [Fact]
    public void With_the_whole_screen_as_safe_area_both_forms_give_the_full_anchors_and_an_inset_is_undone()
    {
        using var ui = new UiHost(1280, 720);
        RectTransform Panel<T>() where T : SetCanvasBounds, new()
        {
            var panel = new SceneObject("panel", rectTransform: true).RectTransform!;
            // A minimum anchor of 0.3 lets the test see the component move it to zero.
            panel.AnchorMin = new Vector2(0.3f, 0.3f);
            panel.SceneObject.AddComponent<T>().panel = panel;
            return panel;
        }
        var set = Panel<SetCanvasBounds>();
        var unset = Panel<UnsetCanvasBounds>();
        ui.Step();
        Assert.Equal((Vector2.Zero, Vector2.One), (set.AnchorMin, set.AnchorMax));
        Assert.Equal((Vector2.Zero, Vector2.One), (unset.AnchorMin, unset.AnchorMax));

        var bounds = unset.SceneObject.GetComponent<UnsetCanvasBounds>()!;
        // The inset is 64 / 1280 = 0.05 on each side. The unset form mirrors it outwards, giving
        // anchors from -0.05 to 1.05, so the panel reaches past its parent by the inset.
        bounds.ApplySafeArea(new Rect(64, 0, 1152, 720));   // 64-pixel notches left and right
        Assert.Equal(new Vector2(-0.05f, 0), unset.AnchorMin);
        Assert.Equal(new Vector2(1.05f, 1), unset.AnchorMax);
        var normal = set.SceneObject.GetComponent<SetCanvasBounds>()!;
        // The normal form shrinks the panel to the safe area: 64 / 1280 = 0.05 up to (64 + 1152) /
        // 1280 = 0.95.
        normal.ApplySafeArea(new Rect(64, 0, 1152, 720));
        Assert.Equal(new Vector2(0.05f, 0), set.AnchorMin);
        Assert.Equal(new Vector2(0.95f, 1), set.AnchorMax);
    }

    [Fact]
    public void A_click_through_graphic_lets_the_click_reach_what_lies_behind()
    {
        using var ui = new UiHost();
        var canvas = ui.Canvas();
        var back = UiHost.Box("back", canvas, 0, 0, 200, 200);
        var front = UiHost.Box("front", canvas, 0, 0, 200, 200);
        var hits = new List<UiRaycastHit>();
        ui.Step();
        ui.Events.HitsUnder(new PointerEvent(ui.Events) { Position = new Vector2(50, 50) }, hits);
        Assert.Equal("front", hits[0].Object!.Name);
        front.AddComponent<GraphicIgnoreRaycast>();
        ui.Step();
        // The same list is passed again, and the exact match below also shows that the earlier
        // hits do not linger in it.
        ui.Events.HitsUnder(new PointerEvent(ui.Events) { Position = new Vector2(50, 50) }, hits);
        Assert.Equal(new[] { "back" }, hits.Select(h => h.Object!.Name));
    }
}

[Collection(GlobalState.Name)]
public class SortingOrderTests
{
    [Fact]
    public void The_helper_pins_its_renderer_sorting_order()
    {
        using var ui = new UiHost();
        var obj = new SceneObject("sprite");
        var renderer = obj.AddComponent<Vornel.Engine.Rendering.SpriteRenderer>();
        obj.AddComponent<SortingOrderHelper>().sortingOrder = 7;
        ui.Step();
        Assert.Equal(7, renderer.SortingOrder);
        // A write from elsewhere lasts only until the next step, when the helper puts its own
        // order back.
        renderer.SortingOrder = 2;
        ui.Step();
        Assert.Equal(7, renderer.SortingOrder);
    }
}

/// <summary>Real simulations of the game's data, for the UI's reads of a battle.</summary>
public static class Battles
{
    private static StaticData? _data;

    /// <summary>
    /// Loaded from the content folder beside the test binaries on first use and then shared by
    /// later calls, so tests should treat it as read-only.
    /// </summary>
    public static StaticData Data => _data ??= StaticData.FromFolder(Path.Combine(AppContext.BaseDirectory, "content", "data"));

    /// <summary>A match of the given (faction, team) players, ids from 1, on forest.</summary>
    public static Sim.Simulation Simulation(params (string faction, int team)[] players)
    {
        // Players are keyed by their one-based id as text: the first argument becomes key "1" with
        // id 1 and userId "user1". Decks are empty.
        var entries = new Dictionary<string, object?>();
        for (var i = 0; i < players.Length; i++)
            entries[(i + 1).ToString()] = new Dictionary<string, object?>
            {
                ["id"] = i + 1,
                ["userId"] = "user" + (i + 1),
                ["faction"] = players[i].faction,
                ["team"] = players[i].team,
                ["emote"] = 0,
                ["skill"] = -1,
                ["deck"] = new List<object?>(),
            };
        var sim = new Sim.Simulation(0, Data.simulationStaticData!);
        // The seed is fixed at 1 and the action list is empty, so equal arguments give the match
        // the same starting input.
        sim.InitializeMatch(new Dictionary<string, object?> { ["players"] = entries, ["map"] = "forest", ["matchSeed"] = 1, ["actions"] = new List<object?>() }, false, false, null);
        return sim;
    }
}
