/*
 * Two read-only popups about the ranked season, one for the contents of the reward boxes and one
 * for the rules. Both follow the same path: Build creates the widgets, Initialize binds a
 * full-screen click catcher to OnClose, OnUpdateUI writes the texts, and Shutdown releases the
 * binding. The reward popup needs a PackData in its data property and splits it through Rarities
 * into rows drawn by Row; the rules popup needs no data and fills itself during Initialize.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Data;
using Vornel.Client.Ui.Framework;

/// <summary>What the box of the player's reward level holds, and what the next level's holds; a tap closes it.</summary>
public class SeasonRewardInfoControl : ObjectControl
{
    public const string TemplatePath = "UI/Prefabs/Hub/Competitive/SeasonRewardInfoControl.prefab";

    public LayeredTextControl? title, rewardDesc, currentRewardTitle, nextRewardTitle;
    public SceneObject? firstRarityRect, secondRarityRect, nextRewardRect, nextFirstRarityRect, nextSecondRarityRect;
    public LayeredTextControl? firstRarityText, firstRarityCount, secondRarityText, secondRarityCount;
    public LayeredTextControl? nextFirstRarityText, nextFirstRarityCount, nextSecondRarityText, nextSecondRarityCount;
    public Image? firstRarityImg, secondRarityImg, nextFirstRarityImg, nextSecondRarityImg;
    public ClickCatcher? clickCatcher;

    /// <summary>
    /// The box of the current level, supplied by whoever opens the popup. If it is missing or of
    /// another type, OnUpdateUI leaves the widgets as they were built.
    /// </summary>
    public PackData? _packData => data as PackData;

    protected override void Initialize()
    {
        base.Initialize();
        if (clickCatcher is { } catcher)
            bindings.Add(() => catcher.OnClick += OnClose, () => catcher.OnClick -= OnClose);
    }

    protected override void Shutdown()
    {
        bindings.Clear();
        base.Shutdown();
    }

    /// <summary>
    /// At most two rarities of a box, tried from the highest: the first found is the main one, the next the second;
    /// common becomes the second whenever none was found, even without a main one.
    /// </summary>
    public static ((CardData.Rarity rarity, int count)? main, (CardData.Rarity rarity, int count)? second) Rarities(PackData box)
    {
        (CardData.Rarity, int)? main = null, second = null;
        // The order of this array is the ranking. Epic 1, rare 3 and common 10 give epic as main
        // and rare as second, and common is dropped. Epic 1 and common 10 give epic and common.
        // Common alone gives no main and common as second.
        foreach (var (rarity, count) in new[] { (CardData.Rarity.Legendary, box.minLegendary), (CardData.Rarity.Epic, box.minEpic),
                     (CardData.Rarity.Rare, box.minRare), (CardData.Rarity.Common, box.minCommon) })
        {
            // A rarity the box does not guarantee at least once takes no place.
            if (count < 1)
                continue;
            if (rarity == CardData.Rarity.Common && second == null)
                second = (rarity, count);
            else if (main == null)
                main = (rarity, count);
            else
                second ??= (rarity, count);
        }
        return (main, second);
    }

    private static void Set(LayeredTextControl? label, string text)
    {
        if (label != null)
            label.text = text;
    }

    protected override void OnUpdateUI()
    {
        if (_packData is not { } box)
            return;
        var data = context.Player.Data;
        // Uses the running token total, so the level can rise during the season; the season-end
        // popup works from the previous season's tokens.
        var level = SeasonRewardsControl.GetSeasonRewardLevel(context.Player.User?.legendTokens.Value ?? 0, data?.constants);
        var texts = context.Texts;
        Set(title, texts.Text("reward_details"));
        Set(rewardDesc, texts.Text("season_reward_desc"));
        // Below level 1 no reward has been reached yet, so the box on the left is announced as the
        // next one.
        Set(currentRewardTitle, texts.Text(level < 1 ? "next_reward" : "current_reward"));
        Set(nextRewardTitle, texts.Text("next_reward"));
        var (main, second) = Rarities(box);
        // The upper row takes the second rarity and the lower row the main one, so the rarer cards
        // stand below. A box with a single rarity above common hides the upper row.
        Row(firstRarityRect, firstRarityText, firstRarityCount, firstRarityImg, second);
        Row(secondRarityRect, secondRarityText, secondRarityCount, secondRarityImg, main);
        // Levels 1 to 8 have a successor, so the boxes looked up here are 2 to 9. At level 0 the
        // left side already shows the next box, and from 9 on there is none to show.
        nextRewardRect?.SetActive(level is >= 1 and <= 8);
        if (level is < 1 or > 8 || SeasonRewardsControl.Box(level + 1, data) is not { } next)
            return;
        var (nextMain, nextSecond) = Rarities(next);
        Row(nextFirstRarityRect, nextFirstRarityText, nextFirstRarityCount, nextFirstRarityImg, nextSecond);
        Row(nextSecondRarityRect, nextSecondRarityText, nextSecondRarityCount, nextSecondRarityImg, nextMain);
    }

    /// <summary>
    /// Draws one rarity, or hides the row when there is none. A hidden row keeps its old contents,
    /// which are overwritten before it matters, since showing a row and filling it happen in the
    /// same call.
    /// </summary>
    private void Row(SceneObject? rect, LayeredTextControl? text, LayeredTextControl? count, Image? image, (CardData.Rarity rarity, int count)? entry)
    {
        rect?.SetActive(entry != null);
        if (entry is not { } e)
            return;
        // The text key uses the lower-case enum name, such as "card_rarity_epic", while the icon
        // name below keeps the enum's own casing, "icon_unit_Epic". Renaming an enum member
        // therefore changes both lookups.
        Set(text, context.Texts.Text("card_rarity_" + e.rarity.ToString().ToLowerInvariant()));
        if (text != null && context.Effects.Colors is { } colors)
            text.topColor = colors.GetRarityColor(e.rarity);
        Set(count, CompetitivePopups.Number(e.count));
        if (image != null)
            UI.GetSpriteAsync(UI.GetSpritePath("icon_unit_" + e.rarity, UI.SpriteCategory.Icon), image);
    }

    public void OnClose()
    {
        UI.PlayUISound(static s => s.menuUIClickReturn);
        CompetitivePopups.Close(this);
    }

    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.seasonRewardInfoControl))]
    private static void Build(SceneObject root)
    {
        var c = root.AddComponent<SeasonRewardInfoControl>();
        c.title = CompetitiveKit.Window(root, new Vector2(720, 460), Palette.Panel, out _);
        var t = root.Transform;
        c.rewardDesc = CompetitiveKit.Line(t, "RewardDesc", UiKit.Top, new Vector2(0, -100), new Vector2(680, 30), 20, Palette.DimText);
        c.currentRewardTitle = CompetitiveKit.Line(t, "CurrentRewardTitle", UiKit.Top, new Vector2(-180, -150), new Vector2(320, 34), 26, Palette.Gold);
        c.nextRewardTitle = CompetitiveKit.Line(t, "NextRewardTitle", UiKit.Top, new Vector2(180, -150), new Vector2(320, 34), 26, Palette.Gold);
        (c.firstRarityRect, c.firstRarityText, c.firstRarityCount, c.firstRarityImg) = RarityRow(t, "FirstRarity", new Vector2(-180, -20));
        (c.secondRarityRect, c.secondRarityText, c.secondRarityCount, c.secondRarityImg) = RarityRow(t, "SecondRarity", new Vector2(-180, -100));
        // Centred at -60 with its rows at +40 and -40, which puts them at -20 and -100, level with
        // the two rows on the left. Moving one side means moving the other.
        var next = UiKit.Centered(t, "NextRewardRect", UiKit.Center, new Vector2(180, -60), new Vector2(340, 200));
        c.nextRewardRect = next;
        (c.nextFirstRarityRect, c.nextFirstRarityText, c.nextFirstRarityCount, c.nextFirstRarityImg) = RarityRow(next.Transform, "NextFirstRarity", new Vector2(0, 40));
        (c.nextSecondRarityRect, c.nextSecondRarityText, c.nextSecondRarityCount, c.nextSecondRarityImg) = RarityRow(next.Transform, "NextSecondRarity", new Vector2(0, -40));
        // Far larger than the 720 by 460 window, so a tap beside the window closes the popup as
        // well.
        c.clickCatcher = UiKit.Centered(t, "ClickCatcher", UiKit.Center, Vector2.Zero, new Vector2(4000, 4000)).AddComponent<ClickCatcher>();
    }

    /// <summary>
    /// Builds one row and names its parts from the prefix. The result is ordered rect, text, count,
    /// image, and Build unpacks it by position; the two texts have the same type, so swapping them
    /// would still compile.
    /// </summary>
    private static (SceneObject, LayeredTextControl, LayeredTextControl, Image) RarityRow(Transform parent, string name, Vector2 position)
    {
        var row = UiKit.Centered(parent, name + "Rect", UiKit.Center, position, new Vector2(320, 70));
        UiKit.Panel(row, Palette.PanelDark);
        var image = CompetitiveKit.Picture(row.Transform, name + "Img", UiKit.Left, new Vector2(40, 0), new Vector2(52, 52), HubArt.Star);
        var text = CompetitiveKit.Line(row.Transform, name + "Text", UiKit.Left, new Vector2(150, 0), new Vector2(160, 34), 24, Color.White);
        var count = CompetitiveKit.Line(row.Transform, name + "Count", UiKit.Right, new Vector2(-40, 0), new Vector2(70, 34), 26, Palette.Gold);
        return (row, text, count, image);
    }
}

/// <summary>The rules of the season; a tap closes it.</summary>
public class SeasonInfoControl : ObjectControl
{
    public const string TemplatePath = "UI/Prefabs/Hub/Competitive/SeasonInfoControl.prefab";

    public LayeredTextControl? seasonInfoTitle, seasonDesc, eliteTokenDesc, rewardDesc, resetText;
    public ClickCatcher? clickCatcher;

    protected override void Initialize()
    {
        base.Initialize();
        if (clickCatcher is { } catcher)
            bindings.Add(() => catcher.OnClick += OnClose, () => catcher.OnClick -= OnClose);
        // The texts depend only on the player context and not on a data object, so they can be
        // filled at once.
        OnUpdateUI();
    }

    protected override void Shutdown()
    {
        bindings.Clear();
        base.Shutdown();
    }

    /// <summary>
    /// Takes the finished text and not a key, so looked-up and formatted strings go through the
    /// same null check.
    /// </summary>
    private static void Set(LayeredTextControl? label, string text)
    {
        if (label != null)
            label.text = text;
    }

    protected override void OnUpdateUI()
    {
        var texts = context.Texts;
        Set(seasonInfoTitle, texts.Text("season_info"));
        Set(seasonDesc, texts.Text("season_info_desc"));
        Set(eliteTokenDesc, texts.Text("season_info_token"));
        Set(rewardDesc, texts.Text("season_info_reward"));
        // Stays null while the constants are missing, and is then passed to the formatter as null.
        var elite = context.Player.Data?.constants?.league_elite_threshold;
        // The threshold is passed twice, which gives the text two arguments with the same value.
        Set(resetText, CompetitivePopups.Format(texts, "season_info_reset", elite, elite));
    }

    public void OnClose()
    {
        UI.PlayUISound(static s => s.menuUIClickReturn);
        CompetitivePopups.Close(this);
    }

    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.seasonInfoControl))]
    private static void Build(SceneObject root)
    {
        var c = root.AddComponent<SeasonInfoControl>();
        c.seasonInfoTitle = CompetitiveKit.Window(root, new Vector2(760, 460), Palette.Panel, out _);
        var t = root.Transform;
        // Adds a wrapping text block 64 high at the given height. The calls below step by 75,
        // which leaves 11 between blocks; a taller block needs a larger step.
        LayeredTextControl Paragraph(string name, float y)
        {
            var line = CompetitiveKit.Line(t, name, UiKit.Top, new Vector2(0, y), new Vector2(700, 64), 20, Palette.Text, Engine.UI.Text.TextAlignment.TopLeft);
            line.enableWordWrapping = true;
            return line;
        }
        c.seasonDesc = Paragraph("SeasonDesc", -120);
        c.eliteTokenDesc = Paragraph("EliteTokenDesc", -195);
        c.rewardDesc = Paragraph("RewardDesc", -270);
        c.resetText = Paragraph("ResetText", -345);
        // Covers far more than the 760 by 460 window, so taps outside it reach OnClose too.
        c.clickCatcher = UiKit.Centered(t, "ClickCatcher", UiKit.Center, Vector2.Zero, new Vector2(4000, 4000)).AddComponent<ClickCatcher>();
    }
}
