/*
 * Checks what the faction popup draws for a given league, score and set of emotes. Open builds a
 * scene from a small JSON row, adds the faction to the player and hands it to the screen, after
 * which the tests read sprites, active flags and texts from the controls. The ladder test also
 * asks for the animator of the league reached and turns it back into a readable label. The scene
 * belongs to the test that opened it, which disposes it at its end.
 */
using Vornel.Engine.UI;
using Vornel.Tests.Data;

namespace Vornel.Tests.Hub;

using Vornel.Client.Data;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>The faction info popup and its league ladder over the stand-in profile.</summary>
[Collection(GlobalState.Name)]
public class FactionInfoTests
{
    /// <summary>
    /// The same Faction object goes into the player's list and into the screen's data, so both see
    /// one state. The caller must dispose the scene.
    /// </summary>
    private static (ScreenScene<FactionInfoControl> scene, Faction faction) Open(string json)
    {
        var scene = new ScreenScene<FactionInfoControl>(FactionInfoControl.TemplatePath, WindowsManager.MenuLayer.Popup);
        var faction = new Faction(DataFixtures.Row(json));
        scene.World!.User.factions.Add(faction);
        scene.Screen.data = faction;
        return (scene, faction);
    }

    /// <summary>
    /// Turns a row into text, "#" for a full notch and "." for any other sprite, so a failing case
    /// shows the whole row at once.
    /// </summary>
    private static string Notches(Image?[] row, LeagueProgressControl l) =>
        string.Concat(row.Select(n => n!.Sprite == l.fullNotchSprite ? "#" : "."));

    // league, score -> iron…diamond notches, the divisions ticked, the animator returned (division:place, elite, none)
    [Theory]
    [InlineData(1, 0, "....", "....", "....", "....", "....", 1, "iron:0")]
    [InlineData(5, 300, "####", "....", "....", "....", "....", 1, "iron:4")]
    [InlineData(6, 500, "####", "....", "....", "....", "....", 2, "bronze:0")]
    [InlineData(23, 3000, "####", "####", "####", "####", "##..", 5, "diamond:2")]
    [InlineData(25, 4000, "####", "####", "####", "####", "####", 5, "elite")]
    [InlineData(0, 0, "....", "....", "....", "....", "....", 0, "none")]
    public void The_ladder_fills_its_notches_and_plays_the_league_reached(int league, int score, string iron, string bronze,
        string silver, string gold, string diamond, int ticked, string played)
    {
        var (scene, _) = Open($$"""{"uid":"blue","league":{{league}},"score":{{score}}}""");
        // A deconstructed variable can't be declared with using, so a second name takes over the
        // disposal.
        using var _s = scene;
        var l = scene.Screen.leagueProgressControl!;
        // Each division spans five leagues but has four notches: league 23 is the third of diamond
        // (21 to 25), so two notches are full and the place counted from zero is 2. League 5 fills
        // all four iron notches and plays iron:4, and league 6 starts bronze at 0.
        Assert.Equal(new[] { iron, bronze, silver, gold, diamond },
            new[] { l.ironNotches, l.bronzeNotches, l.silverNotches, l.goldNotches, l.diamondNotches }.Select(r => Notches(r, l)));
        var checks = new[] { l.ironCheckmark, l.bronzeCheckmark, l.silverCheckmark, l.goldCheckmark, l.diamondCheckmark };
        Assert.Equal(ticked, checks.Count(c => c!.SceneObject.ActiveSelf));
        var animator = l.GetNotchAnimatorAndPlay(league, score);
        var all = new[] { ("iron", l.ironNotchesAnimators), ("bronze", l.bronzeNotchesAnimators), ("silver", l.silverNotchesAnimators),
            ("gold", l.goldNotchesAnimators), ("diamond", l.diamondNotchesAnimators) };
        // The animator is found by reference among the rows. Single throws if it stands in none of
        // them or in more than one, so a wrong animator can't pass unnoticed.
        var name = animator == null ? "none" : animator == l.eliteAnimator ? "elite"
            : all.SelectMany(a => a.Item2.Select((x, i) => (x, label: a.Item1 + ":" + i))).Single(p => p.x == animator).label;
        Assert.Equal(played, name);
        // Read again after the animation was started, since playing it must not change the notches
        // already filled.
        if (league == 23)
            Assert.Equal("##..", Notches(l.diamondNotches, l));
        if (played == "elite")
            Assert.Equal("####", Notches(l.diamondNotches, l));
    }

    [Fact]
    public void Owned_emotes_show_in_colour_and_the_others_offer_the_pack()
    {
        var (scene, _) = Open("""{"uid":"red","league":3,"score":250,"emote":5}""");
        using var _s = scene;
        var info = scene.Screen;
        Assert.True(info.redEmotesRect!.ActiveSelf && !info.blueEmotesRect!.ActiveSelf);
        // Emote 5 is binary 101, so the emotes at 0 and 2 are owned. An owned one hides its add
        // rectangle and reads "1", which gives 101000 from the first emote to the sixth.
        Assert.Equal("101000", string.Concat(Enumerable.Range(0, 6).Select(j => info.redAddEmotesRect[j]!.ActiveSelf ? "0" : "1")));
        Assert.Equal(new[] { false, true, false, true, true, true }, info.redAddEmotesButtons.Select(b => b!.interactable));
        Assert.Equal(info.emoteDesaturate, info.redEmotesImages[1]!.Material);
        // A key without a text reads as the key in brackets. Once the text exists, UpdateUI has to
        // run for the title to show the 2 owned of 6.
        Assert.Equal("[deck_faction_emotes_count]", info.factionEmoteTitle!.text);
        scene.World!.Text(("deck_faction_emotes_count", "{0}/{1} emotes"));
        info.UpdateUI();
        Assert.Equal("2/6 emotes", info.factionEmoteTitle.text);
    }

    /// <summary>
    /// One decimal at most and no trailing zero: 0.4253 is 42.53 percent and reads 42.5%, while
    /// 0.07 reads 7% and not 7.0%.
    /// </summary>
    [Theory]
    [InlineData(0.4253f, "42.5%")]
    [InlineData(0.07f, "7%")]
    [InlineData(0.425f, "42.5%")]
    [InlineData(1f, "100%")]
    public void Progress_reads_to_one_decimal_place(float progress, string text) =>
        Assert.Equal(text, FactionInfoControl.ProgressPercent(progress));

    /// <summary>
    /// League 25 alone doesn't decide it: at 3700 points the percentage still shows, at 4000 it
    /// gives way to the last-level text. League 26 hides it even at 3800.
    /// </summary>
    [Theory]
    [InlineData(26, 3800, false)]
    [InlineData(25, 4000, false)]
    [InlineData(25, 3700, true)]
    public void The_top_leagues_show_the_last_level_in_place_of_the_progress(int league, int score, bool percent)
    {
        var (scene, _) = Open($$"""{"uid":"blue","league":{{league}},"score":{{score}}}""");
        using var _s = scene;
        var info = scene.Screen;
        Assert.Equal(percent, info.progressText!.SceneObject.ActiveSelf);
        Assert.Equal(percent, info.progressSlider!.SceneObject.ActiveSelf);
        Assert.Equal(!percent, info.maxLeagueText!.SceneObject.ActiveSelf);
    }
}
