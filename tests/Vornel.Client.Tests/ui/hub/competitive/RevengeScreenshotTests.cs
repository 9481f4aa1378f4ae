/*
 * Draws the revenge popups and the season end in a real window and judges the picture by the
 * colour of a few chosen pixels. Each test prepares the player or the event first, opens its
 * popup, steps frames until it has settled, and only then takes the screenshot. The faction screen
 * in each scene is just a host, and its own controls are never looked at. Colours are tested as
 * broad ranges, so shading doesn't matter, and some failure messages carry the colour found.
 */
using Vornel.Engine;
using Vornel.Engine.Tests;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;
using Vornel.Tests.Data;

namespace Vornel.Tests.Hub;

using Vornel.Client.App;
using Vornel.Client.Data.Matches;
using Vornel.Client.Net;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>The revenge popups and the season end in the window under Xvfb. VORNEL_KEEP_SHOTS=DIR keeps the pictures.</summary>
[Trait("Category", "Window")]
[Collection(RaylibCollection.NAME)]
public class RevengeScreenshotTests
{
    /// <summary>
    /// The first deck holds four cards, one of which, bl_atinfantry, isn't among the owned cards,
    /// and the other two decks are empty.
    /// </summary>
    private const string Profile = """
        {"gems":100,"cards":[{"uid":"bl_rifle","count":3,"skin":"bl_rifle_desert"},{"uid":"bl_hmg","count":2},{"uid":"bl_base","count":1}],
         "factions":[{"uid":"blue","locked":false,"activeDeck":0,"decks":[
            {"index":0,"cards":[{"uid":"bl_base","index":0},{"uid":"bl_rifle","index":1},{"uid":"bl_hmg","index":2},{"uid":"bl_atinfantry","index":3}]},
            {"index":1,"cards":[]},{"index":2,"cards":[]}]}]}
        """;

    /// <summary>
    /// Samples at a fraction of the component's rectangle on screen: with a left edge at 100 and a
    /// width of 200, fx 0.12 reads column 124. The layout must have settled, or the point misses
    /// the control.
    /// </summary>
    private static Color32 Pixel(Texture2D shot, Component c, float fx = 0.5f, float fy = 0.5f)
    {
        var r = c.SceneObject.RectTransform!.ScreenRect();
        return shot.GetPixel((int)(r.Min.X + r.Size.X * fx), (int)(r.Min.Y + r.Size.Y * fy));
    }

    /// <summary>
    /// Green has to lead both other channels by more than 50, so pale or grey pixels fail: (60,
    /// 180, 70) passes and (200, 220, 190) doesn't.
    /// </summary>
    private static bool Green(Color32 c) => c.G > 140 && c.G > c.R + 50 && c.G > c.B + 50;

    private static bool Red(Color32 c) => c.R > 150 && c.R > c.G + 75;

    /// <summary>
    /// The cap on blue keeps white out, which would pass the other two limits.
    /// </summary>
    private static bool Gold(Color32 c) => c.R > 170 && c.G > 130 && c.B < 100;

    [ScreenshotFact]
    public void The_request_shows_the_opponent_the_price_and_the_army()
    {
        using var scene = new ScreenScene<FactionInfoControl>(FactionInfoControl.TemplatePath, null, window: true);
        using var bundles = new PvpTabScreenshotTests.Bundles();
        var w = scene.World!;
        PvpTabScreenshotTests.English(w);
        // The profile is loaded before the popup opens, because the popup is given factions[0]
        // from it.
        w.User.Deserialize(Engine.Json.DeserializeObject(Profile));
        w.User.ResetCardList();
        var opponent = new Player(DataFixtures.Row("""{"id":2,"name":"Bo#77","faction":"red","league":7,"score":720}"""));
        var popup = RevengeRequestPopupControl.Open(new RevengeRequestPopupControl.Data(opponent, w.User.factions[0]))!;
        scene.AddUntil("open", () => Game.UI!.windows!.popup!.isIdle);
        bundles.Step(scene, 30);
        var shot = scene.Screenshot("revenge-request");
        // Points near the left edge read the button's own colour, away from whatever is drawn in
        // its middle.
        Assert.True(Green(Pixel(shot, popup.challengeButton!, 0.12f, 0.5f)), "the challenge button");
        Assert.True(Red(Pixel(shot, popup.cancelButton!, 0.1f, 0.5f)), "the cancel button");
        Assert.True(Gold(Pixel(shot, popup.deckTogglesImages[0]!, 0.04f, 0.5f)), "the chosen deck's frame: " + Pixel(shot, popup.deckTogglesImages[0]!, 0.04f, 0.5f));
        // Four cards fill the slots 0 to 3, so the fifth slot must be hidden.
        Assert.False(popup.cardControls[4]!.SceneObject.ActiveSelf);
    }

    [ScreenshotFact]
    public void The_toast_and_the_challenge_show_the_challenger()
    {
        using var scene = new ScreenScene<FactionInfoControl>(FactionInfoControl.TemplatePath, null, window: true);
        using var bundles = new PvpTabScreenshotTests.Bundles();
        var w = scene.World!;
        PvpTabScreenshotTests.English(w);
        // The event brings only a key and the aborted flag, so the challenger's name, score and
        // faction are saved beforehand.
        Revenge.SaveLastPlayerInfo("Bo#77", 720, "red");
        w.Receive(nameof(RevengeEvent), """{"key":"k1","aborted":false}""");
        Game.CheckRevenge();
        bundles.Step(scene, 40);
        var toast = (RevengeNotificationControl)HubNotificationControl.Current(ScreenContext.Root)!;
        var shot = scene.Screenshot("revenge-toast");
        var banner = Pixel(shot, toast.opponentBanner!, 0.5f, 0.3f);
        Assert.True(banner.R > banner.B, "the red banner: " + banner);
        // The toast leads to the challenge only when clicked, so the popup is awaited after this.
        toast.OnClick();
        scene.AddUntil("the challenge", () => Game.UI!.windows!.popup is { isIdle: true, current: RevengeChallengePopupControl });
        bundles.Step(scene, 20);
        var popup = (RevengeChallengePopupControl)Game.UI!.windows!.popup!.current!;
        shot = scene.Screenshot("revenge-challenge");
        Assert.True(Green(Pixel(shot, popup.acceptButton!, 0.12f, 0.5f)), "the accept button");
        Assert.True(Red(Pixel(shot, popup.declineButton!, 0.1f, 0.5f)), "the decline button");
        Assert.Equal("Bo", popup.opponentName!.text.Split('#')[0]);
    }

    [ScreenshotFact]
    public void The_season_end_fills_its_bar_and_shows_the_claim()
    {
        using var scene = new ScreenScene<FactionInfoControl>(FactionInfoControl.TemplatePath, null, window: true);
        using var bundles = new PvpTabScreenshotTests.Bundles();
        var w = scene.World!;
        PvpTabScreenshotTests.English(w);
        // The season's results are set before CheckSeasonReward, which opens the popup.
        w.User.legendTokenPrev = 100;
        w.User.legendBox = "elite_04";
        Game.ShowSeasonReward = true;
        Game.CheckSeasonReward();
        scene.AddUntil("open", () => Game.UI!.windows!.popup is { isIdle: true, current: SeasonEndPopupControl });
        var popup = (SeasonEndPopupControl)Game.UI!.windows!.popup!.current!;
        // The clock and the scene move together by a sixtieth of a second. The cap of 360 frames
        // is six seconds, so a sequence that never ends fails the assertion below instead of
        // hanging the test.
        for (var i = 0; i < 360 && !popup.sequenceFinished; i++)
        {
            w.Clock.Advance(TimeSpan.FromSeconds(1.0 / 60));
            scene.Step();
        }
        scene.Step(30);
        var shot = scene.Screenshot("season-end");
        Assert.True(popup.sequenceFinished);
        var bar = popup.rewardProgressSlider!;
        // The bar should stop at 80%, so the points at 0.7 and 0.9 stand on either side of its end
        // and catch one that is too short or too long.
        Assert.True(Gold(Pixel(shot, bar, 0.7f, 0.5f)), "the bar at 80%: " + Pixel(shot, bar, 0.7f, 0.5f));
        Assert.False(Gold(Pixel(shot, bar, 0.9f, 0.5f)), "the bar's empty end: " + Pixel(shot, bar, 0.9f, 0.5f));
        Assert.True(Green(Pixel(shot, popup.claimButton!, 0.12f, 0.5f)), "the claim button shown");
    }
}
