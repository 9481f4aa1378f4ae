/*
 * Shows one faction in a popup and lets the player close it or go on to buy its emotes. The
 * faction arrives as the control's data; OnUpdateUI reads it and refreshes the texts, pictures and
 * bars, leaving the unlock box to NextUnlock and the emote row to Emotes. Initialize binds the
 * buttons and the purchase event and hides the hub overlay, and Shutdown undoes both. A completed
 * purchase runs OnUpdateUI again, so new emotes appear while the popup is open. The widgets may be
 * null and are checked before use.
 */
using System.Globalization;
using Vornel.Engine;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Data;
using Vornel.Client.Net;
using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Store;

/// <summary>
/// One of the player's factions: its name and description, league with badge, banner and ladder, the progress
/// through the league, wins and score, the next unit its level unlocks, and its six emotes (owned or on offer).
/// </summary>
public partial class FactionInfoControl : ObjectControl
{
    /// <summary>
    /// The outer index is the faction (0 blue, 1 red, 2 black) and the inner one the emote's bit in
    /// the faction's emote value. Reordering a row would show the wrong picture as owned, and
    /// Emotes reads six entries per row without a length check.
    /// </summary>
    public static readonly string[][] EmoteSprites =
    {
        new[] { "blue_yes_09", "blue_LoL04", "blue_angry_10", "blue_sad_07", "blue_yawn_07", "blue_easy_09" },
        new[] { "red_yeah_11", "red_LoL07", "red_angry_04", "red_sad_01", "red_yawn_06", "red_yes_07" },
        new[] { "bk_yeah_06", "bk_lol_07", "bk_angry_07", "bk_sad_10", "bk_bored_06", "bk_easy_08" },
    };

    public ButtonController? closeFactionButton, bkgButton;
    public Image? factionIcon, rankIcon, rankFlagIcon;
    public LayeredTextControl? factionInfoTitle, factionName, factionDesc, factionRankTitle, leagueName;
    public LeagueProgressControl? leagueProgressControl;
    public LayeredTextControl? progressTitle, progressText, maxLeagueText;
    public MinValueSlider? progressSlider;
    public LayeredTextControl? totalWinsTitle, totalWins, scoreTitle, score;
    public LayeredTextControl? factionEmoteTitle;
    public SceneObject? blueEmotesRect, redEmotesRect, blackEmotesRect;
    public Image?[] blueEmotesImages = new Image?[6], redEmotesImages = new Image?[6], blackEmotesImages = new Image?[6];
    public ButtonController?[] blueAddEmotesButtons = new ButtonController?[6], redAddEmotesButtons = new ButtonController?[6],
        blackAddEmotesButtons = new ButtonController?[6];
    public SceneObject?[] blueAddEmotesRect = new SceneObject?[6], redAddEmotesRect = new SceneObject?[6], blackAddEmotesRect = new SceneObject?[6];
    public Material? emoteDesaturate;
    public SceneObject? nextUnlockTibbleContent;
    public LayeredTextControl? nextUnlockTibbleText, xpText;
    public Image? xpImage;
    public MinValueSlider? unlockSlider;
    public CardControl? cardControl;
    /// <summary>
    /// Colours for the XP amount, chosen by the faction's uid in NextUnlock.
    /// </summary>
    public Color red = Palette.Red, blue = Palette.Blue, black = Palette.DimText;

    /// <summary>
    /// The total in the emote heading, as in 2 of 6; it matches the six cells per row.
    /// </summary>
    private int _existingEmotes = 6;
    /// <summary>
    /// Is 1 while this popup has its share in the overlay's Hide counter, so that Shutdown gives
    /// back just what Initialize took.
    /// </summary>
    private int _overlayHidden;

    /// <summary>
    /// Null when the data is missing or of another type, in which case OnUpdateUI leaves the popup
    /// as it is.
    /// </summary>
    public Faction? faction => data as Faction;

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Click(closeFactionButton, OnClose);
        bindings.Click(bkgButton, OnClose);
        // The progress is clamped to 0 to 1 before it is shown, so the bar needs the same range.
        if (progressSlider != null)
        {
            progressSlider.minValue = 0;
            progressSlider.maxValue = 1;
        }
        // Hide is a counter, not a switch, so several windows can hide the overlay at once. With
        // no overlay present nothing is counted.
        if (context.Screens.HubOverlay is { } overlay)
        {
            overlay.Hide += 1;
            _overlayHidden = 1;
        }
        // The plus buttons share one handler with no index, because the purchase is looked up per
        // faction and not per emote.
        foreach (var buttons in new[] { blueAddEmotesButtons, redAddEmotesButtons, blackAddEmotesButtons })
            foreach (var button in buttons)
                bindings.Click(button, OnAddEmote);
        bindings.Listen<PurchaseCompletedEvent>(OnEmotesPurchased);
        // Off by default. ShowBackgroundButton has to be called after this point, since an earlier
        // call would be undone here.
        bkgButton?.SceneObject.SetActive(false);
    }

    protected override void Shutdown()
    {
        // Lowers the counter only if this popup raised it; an unmatched decrement would cancel
        // another window's request to hide the overlay.
        if (_overlayHidden > 0 && context.Screens.HubOverlay is { } overlay)
            overlay.Hide -= 1;
        // Reset even if the overlay is gone by now, so a second shutdown cannot count down twice.
        _overlayHidden = 0;
        bindings.Clear();
        bkgButton?.SceneObject.SetActive(false);
        base.Shutdown();
    }

    /// <summary>Lets a tap beside the panel close it, for the openers that allow it.</summary>
    public void ShowBackgroundButton() => bkgButton?.SceneObject.SetActive(true);

    /// <summary>
    /// Redraws the whole popup without looking at the event, as ownership is read afresh from the
    /// faction.
    /// </summary>
    public void OnEmotesPurchased(PurchaseCompletedEvent e) => OnUpdateUI();

    private static void Set(LayeredTextControl? label, string text)
    {
        if (label != null)
            label.text = text;
    }

    private string T(string key) => context.Texts.Text(key);

    protected override void OnUpdateUI()
    {
        if (faction is not { } f)
            return;
        var uid = f.uid ?? "";
        Set(factionInfoTitle, T("deck_faction_info"));
        Set(factionName, T(uid + "_faction_name"));
        Set(factionDesc, T(uid + "_faction_desc"));
        Set(factionRankTitle, T("deck_faction_rank"));
        Set(scoreTitle, T("score"));
        Set(score, CompetitivePopups.Number(f.score.Value));
        var elite = f.IsEliteLeague;
        // Elite has a text key of its own; other leagues build it from their number, so league 7
        // reads league_7. The invariant culture keeps the key the same in every locale.
        Set(leagueName, elite ? T("league_elite") : T("league_" + f.league.Value.ToString(CultureInfo.InvariantCulture)));
        if (factionIcon != null)
            UI.GetSpriteAsync("icon_global_faction_" + uid, UI.SpriteCategory.Icon, factionIcon);
        if (rankIcon != null)
            UI.GetSpriteAsync(f.GetBadgeImageName(), UI.SpriteCategory.Icon, rankIcon);
        if (rankFlagIcon != null)
            UI.GetSpriteAsync(f.GetBannerImageName(), UI.SpriteCategory.Icon, rankFlagIcon);
        leagueProgressControl?.SetLeagueProgress(f.league.Value, uid);
        Set(progressTitle, T("deck_faction_progress"));
        var progress = f.ScoreProgress;
        // Clamp would let NaN through, and ProgressPercent would then throw when converting it to
        // decimal, so a value that is not finite counts as no progress.
        progress = float.IsFinite(progress) ? Math.Clamp(progress, 0f, 1f) : 0f;
        if (progressSlider != null)
            progressSlider.value = progress;
        // League 25 still shows the bar and percentage; from 26 on, or in the elite league, the
        // maximum text replaces them.
        var top = f.league.Value > 25 || elite;
        progressText?.SceneObject.SetActive(!top);
        progressSlider?.SceneObject.SetActive(!top);
        maxLeagueText?.SceneObject.SetActive(top);
        if (top)
            Set(maxLeagueText, T("max_level"));
        else
            Set(progressText, ProgressPercent(progress));
        Set(totalWinsTitle, T("deck_faction_totalwins"));
        // Blue and red have their own statistic; any other uid reads the black one. Without a user
        // the total shows as 0.
        var wins = uid switch { "blue" => "bl_wins", "red" => "rd_wins", _ => "bk_wins" };
        Set(totalWins, CompetitivePopups.Number(context.Player.User?.GetStat(wins) ?? 0));
        NextUnlock(f, uid);
        Emotes(f, uid);
    }

    /// <summary>The share in percent to one decimal place, halves to even, without trailing zeros: 42.5%, 7%.</summary>
    public static string ProgressPercent(float progress) =>
        Math.Round((decimal)progress * 100m, 1, MidpointRounding.ToEven).ToString("0.#", CultureInfo.InvariantCulture) + "%";

    /// <summary>
    /// Fills the box for the next unit, or hides it when there is none. The unit's unlock level
    /// leads to an entry of the level table, whose XP gives both the amount still missing and the
    /// bar.
    /// </summary>
    private void NextUnlock(Faction f, string uid)
    {
        var card = f.GetNextUnlockedByLevelUnit();
        nextUnlockTibbleContent?.SetActive(card != null);
        if (card == null)
            return;
        Set(nextUnlockTibbleText, T("next_unlock_in"));
        if (xpImage != null)
            UI.GetSpriteAsync("icon_xp_" + uid, UI.SpriteCategory.Icon, xpImage);
        var levels = context.Player.Data?.factionLevels;
        if (card.UnlockData is not { } unlock || !unlock.TryGetValue("level", out var raw) || levels == null)
            return;
        // The level is untyped data and may come as a number or as text. Fractions are cut off
        // (2.9 gives 2), and anything unreadable becomes 0, which the next check rejects.
        var level = raw switch { long l => l, int i => i, double d => (long)d, string s when long.TryParse(s, out var p) => p, _ => 0 };
        // Levels count from 1 and the list from 0, so valid levels run from 1 to Count. Checking
        // first also keeps the cast to int below from overflowing.
        if (level <= 0 || level - 1 >= levels.Count)
            return;
        var record = levels[(int)level - 1];
        // For level 3 the entry is levels[2]. If it asks for 500 XP and the faction has 350, the
        // text shows 150 and the bar stands at 350 / 500 = 0.7.
        Set(xpText, CompetitivePopups.Number(record.xp - f.xp.Value));
        if (unlockSlider != null)
            unlockSlider.value = record.xp > 0 ? Math.Clamp((float)f.xp.Value / record.xp, 0f, 1f) : 0f;
        if (cardControl != null)
            cardControl.data = card;
        // An unknown uid assigns the current colour back, so nothing changes.
        if (xpText?.topText is { } topText)
            topText.Color = uid switch { "blue" => blue, "red" => red, "black" => black, _ => topText.Color };
    }

    /// <summary>
    /// Shows the row of the faction's colour, marks which emotes are owned and counts them for the
    /// heading. An unknown uid leaves the three rows hidden and the count at 0.
    /// </summary>
    private void Emotes(Faction f, string uid)
    {
        blueEmotesRect?.SetActive(uid == "blue");
        redEmotesRect?.SetActive(uid == "red");
        blackEmotesRect?.SetActive(uid == "black");
        var index = uid switch { "blue" => 0, "red" => 1, "black" => 2, _ => -1 };
        var owned = 0;
        if (index >= 0)
        {
            var images = index switch { 0 => blueEmotesImages, 1 => redEmotesImages, _ => blackEmotesImages };
            var buttons = index switch { 0 => blueAddEmotesButtons, 1 => redAddEmotesButtons, _ => blackAddEmotesButtons };
            var panels = index switch { 0 => blueAddEmotesRect, 1 => redAddEmotesRect, _ => blackAddEmotesRect };
            for (var j = 0; j < 6; j++)
            {
                var image = j < images.Length ? images[j] : null;
                if (image != null)
                    UI.GetSpriteAsync(EmoteSprites[index][j], UI.SpriteCategory.Emote, image);
                // Bit j of the value stands for emote j. A value of 5 is binary 101, so emotes 0
                // and 2 are owned and the heading counts two.
                var has = (f.emote.Value & (1 << j)) != 0;
                if (j < panels.Length)
                    panels[j]?.SetActive(!has);
                if (j < buttons.Length && buttons[j] != null)
                    buttons[j]!.interactable = !has;
                if (image != null)
                {
                    // Both branches are needed because the same images are reused: an emote bought
                    // while the popup is open must lose its grey material on the next refresh.
                    if (!has && emoteDesaturate != null)
                        image.Material = emoteDesaturate;
                    else
                        image.Material = null!;
                }
                if (has)
                    owned++;
            }
        }
        Set(factionEmoteTitle, CompetitivePopups.Format(context.Texts, "deck_faction_emotes_count", owned, _existingEmotes));
    }

    public void OnAddEmote()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        // The offer names use two-letter codes, and a uid other than red or black falls back to
        // the blue one.
        var code = faction?.uid switch { "red" => "rd", "black" => "bk", _ => "bl" };
        if (context.Player.Data?.FindPurchaseData("emojis_" + code) is not { } offer)
            return;
        if (context.Screens.Template<StoreFeaturedEmotesControl>() is not { } template)
            return;
        // The template is cloned so that this window can carry its own offer. The offer is set
        // before the window is added, so it is already there when the window opens.
        var store = Clone(template, context);
        StoreKit.Show(store.closeButton, true);
        StoreKit.Show(store.bkgButton, true);
        store.pData = offer;
        context.Screens.AddWindow(WindowsManager.MenuLayer.Popup, store, showBackground: true, keepCurrent: true);
    }

    /// <summary>
    /// Serves both the close button and the area beside the panel. The overlay's counter is not
    /// touched here; Shutdown gives it back.
    /// </summary>
    public void OnClose()
    {
        UI.PlayUISound(static s => s.menuUIClickReturn);
        CompetitivePopups.Close(this);
    }
}
