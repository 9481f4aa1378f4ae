/*
 * Draws recorded matches as entries on three nested levels. ReplayMatchControl takes one match,
 * decides which side is shown first and hands each side to a ReplayMatchTeamControl, which settles
 * the names and fills its ReplayMatchPlayerControl slots. Each level reads its data in OnUpdateUI
 * and leaves the drawing untouched when it has none. Watching raises a session event and sharing
 * sends a request; both record the match id in the session's replay memory, which the next update
 * reads to choose the buttons. The player objects are passed down by reference, so a name replaced
 * in the team control stays replaced in the match data.
 */
using System.Globalization;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Storage;

namespace Vornel.Client.Ui.Results;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>
/// One recorded match in a row: both sides with their players, the result told from the side shown first (or, for
/// featured matches, the highlight label), and the buttons to watch, watch again and share it to the alliance.
/// </summary>
public partial class ReplayMatchControl : SelectableObjectControl
{
    public sealed class MatchPlayer
    {
        /// <summary>
        /// Empty for an AI seat. The team control then may translate the name as a text key, and
        /// pressing the slot opens no profile.
        /// </summary>
        public string id = "";
        public string faction = "";
        public string name = "";
        public string allianceName = "";
        public long league;
        /// <summary>
        /// Stays at -1 when the match carries no score, the same default ReplayMatchReader asks
        /// for.
        /// </summary>
        public int score = -1;
        public List<object?> deck = new();
    }

    public sealed class Data
    {
        public string? matchId;
        public List<MatchPlayer> teamA = new();
        /// <summary>
        /// ReplayMatchReader derives the two winner flags and isTie from one number: 1 means team
        /// A, 2 means team B and anything else a tie, so exactly one of the three is true.
        /// </summary>
        public bool teamAisWinner;
        public List<MatchPlayer> teamB = new();
        public bool teamBisWinner;
        public bool isTie;
        public int version;
        public int qualifier;
        /// <summary>
        /// Keeps DateTime's default when the server's time is missing or unreadable. That is the
        /// earliest possible time, so such a match counts as new only while no readable visit to
        /// the Featured tab is stored.
        /// </summary>
        public DateTime created;
        public string? type;
        public ReplayControl.MatchesCategory matchCategory;
    }

    public const string qualifier1ImageName = "icon_replays_feature_buzzerbeater";
    public const string qualifier2ImageName = "icon_replays_feature_closecall";
    public const string qualifier3ImageName = "icon_replays_feature_stomp";
    public const string qualifier4ImageName = "icon_replays_feature_carnage";
    public const string qualifier5ImageName = "icon_replays_feature_comeback";
    public const string qualifier6ImageName = "icon_replays_feature_stalemate";
    public const string qualifier7ImageName = "icon_replays_feature_perfect";
    public const string qualifier8ImageName = "icon_replays_feature_beginnersluck";
    public const string qualifier9ImageName = "icon_replays_feature_suddenlydead";

    public const string SHARE_OFF_SPRITE = "button_D_square_gray_top_SML";
    public const string SHARE_ON_SPRITE = "button_global_D_square_yellow_top_SML";

    /// <summary>
    /// The order is part of the contract: qualifier n uses index n - 1, so qualifier 3 gives index
    /// 2, the stomp icon. A tenth entry also needs the upper bound in SetQualifierVisual raised.
    /// </summary>
    internal static readonly string[] QualifierImages =
    [
        qualifier1ImageName, qualifier2ImageName, qualifier3ImageName, qualifier4ImageName, qualifier5ImageName,
        qualifier6ImageName, qualifier7ImageName, qualifier8ImageName, qualifier9ImageName,
    ];

    public static readonly Color _yellow = new(1, 233 / 255f, 52 / 255f, 1);
    private static readonly Color _grey = new(0.5f, 0.5f, 0.5f, 1);

    /// <summary>
    /// teamAControl shows whichever side comes first, which may be the match's team B; the names
    /// tell the position in the entry, not the team.
    /// </summary>
    public ReplayMatchTeamControl? teamAControl, teamBControl;
    public LayeredTextControl? resultText;
    public ButtonController? playButton, replayButton, shareButton;
    public LayeredTextControl? playButtonText, replayButtonText, shareButtonText;
    public Image? shareButtonImage;
    public FontMaterial? grayMat, yellowMat;
    public Image? alertIcon, qualifierIcon;

    /// <summary>
    /// Data of another type reads as null here, and the update and click handlers then return
    /// without doing anything.
    /// </summary>
    public Data? matchData => data as Data;
    public List<MatchPlayer>? teamAData => matchData?.teamA;
    public List<MatchPlayer>? teamBData => matchData?.teamB;
    public bool isFeatured => matchData?.matchCategory == ReplayControl.MatchesCategory.Featured;

    protected override void Initialize()
    {
        base.Initialize();
        SetText(playButtonText, ReplayTexts.Get(context.Texts, "replay_watch"));
        SetText(replayButtonText, ReplayTexts.Get(context.Texts, "replay_rewatch", "Re-Watch"));
        SetText(shareButtonText, ReplayTexts.Get(context.Texts, "replay_share"));
        // Both buttons start the same replay. OnUpdateUI shows at most one of them, depending on
        // whether the match was already seen.
        bindings.Click(playButton, OnReplay);
        bindings.Click(replayButton, OnReplay);
        bindings.Click(shareButton, OnShare);
        teamAControl?.ManualInitialize();
        teamBControl?.ManualInitialize();
    }

    /// <summary>
    /// Clicks are unbound first, then the two team controls are shut down by hand, matching their
    /// manual start in Initialize, and the base goes last.
    /// </summary>
    protected override void Shutdown()
    {
        bindings.Clear();
        teamAControl?.ManualShutdown();
        teamBControl?.ManualShutdown();
        base.Shutdown();
    }

    private static void SetText(LayeredTextControl? text, string value)
    {
        if (text != null)
            text.text = value;
    }

    protected override void OnUpdateUI()
    {
        // A match without an id can be neither watched nor shared, so the entry keeps whatever it
        // last showed.
        if (matchData is not { matchId: { } matchId } d)
            return;
        // The share button is present only in the Recent category. There it stays visible but
        // disabled when the player has no alliance or has already shared this match.
        shareButton?.SceneObject.SetActive(d.matchCategory == ReplayControl.MatchesCategory.Recent);
        ShowShare(context.Player.InAlliance && !context.Session.Memory.Replays.Shared.Contains(matchId));

        var aFirst = FirstSideIsA(d, context.Player);
        // The winner flag moves together with its side. With winner 2 and the player in team B,
        // first is team B and firstWon is true, so the entry reads as a victory.
        var (first, firstWon, second, secondWon) = aFirst
            ? (d.teamA, d.teamAisWinner, d.teamB, d.teamBisWinner)
            : (d.teamB, d.teamBisWinner, d.teamA, d.teamAisWinner);
        if (teamAControl != null)
            teamAControl.data = new ReplayMatchTeamControl.Data(first, firstWon, d.isTie, d.matchCategory);
        if (teamBControl != null)
            teamBControl.data = new ReplayMatchTeamControl.Data(second, secondWon, d.isTie, d.matchCategory);

        // For featured matches only the colour is reset here; the text comes from
        // SetQualifierVisual at the end of this update.
        if (resultText != null && !isFeatured)
        {
            var result = ReplayTexts.Get(context.Texts, firstWon ? "victory" : d.isTie ? "tie" : "defeat");
            // Single player matches show the result alone. With two players on the first side the
            // key becomes "mode_M2v2"; the first side's count is used for both numbers, so the
            // second side's size is not consulted.
            if (first.Count > 1)
            {
                var mode = ReplayTexts.Get(context.Texts, string.Format(CultureInfo.InvariantCulture, "mode_M{0}v{1}", first.Count, first.Count));
                result = mode + " " + result;
            }
            resultText.text = result;
            resultText.topColor = firstWon ? _yellow : d.isTie ? Color.White : _grey;
        }
        else if (resultText != null)
            resultText.topColor = Color.White;

        // A match recorded under any other simulation version gets neither button, while the rest
        // of the entry is still drawn.
        var watchable = d.version == Sim.Simulation.Version;
        var seen = context.Session.Memory.Replays.Seen.Contains(matchId);
        playButton?.SceneObject.SetActive(watchable && !seen);
        replayButton?.SceneObject.SetActive(watchable && seen);

        // A match the player has started watching is no longer news, whenever the tab was last chosen.
        alertIcon?.SceneObject.SetActive(d.type == "global" && !seen && IsNewFeatured(d.created));
        qualifierIcon?.SceneObject.SetActive(isFeatured);
        if (isFeatured)
            SetQualifierVisual(d.qualifier);
    }

    /// <summary>The player's own side, else the side of an alliance mate among team A's first two, else team B.</summary>
    public static bool FirstSideIsA(Data d, ScreenContext.IPlayer player)
    {
        var self = player.User?.id;
        // The player's own side is settled before any alliance mate is considered, so a mate on
        // the opposing side cannot turn the entry round.
        if (self != null)
        {
            foreach (var p in d.teamA)
                if (p.id == self)
                    return true;
            foreach (var p in d.teamB)
                if (p.id == self)
                    return false;
        }
        // Only team A has to be searched: a mate in team B and no known player at all both lead to
        // the same answer, false.
        if (player.Alliance is { } alliance)
            for (var i = 0; i < d.teamA.Count && i < 2; i++)
                if (alliance.GetMemberById(d.teamA[i].id) != null)
                    return true;
        return false;
    }

    /// <summary>Newer than the player's last visit to the Featured tab, compared at whole seconds; every match is
    /// new before the first visit.</summary>
    public static bool IsNewFeatured(DateTime created)
    {
        var stored = StoredSettings.Current.GetString(ReplayControl.LAST_FEATURED_KEY, "");
        if (string.IsNullOrEmpty(stored))
            return true;
        // A stored time that can't be read is treated like no visit at all, so the match counts as
        // new.
        if (!ReplayControl.TryParseTime(stored, out var last))
            return true;
        // The comparison is strict: a match created in the same second as the stored visit is not
        // new.
        return ReplayControl.WholeSeconds(created) > last;
    }

    /// <summary>
    /// The label is looked up for any number, while the icon needs 1 to 9. Qualifier 10 asks for
    /// "replay_qualifier_10_name" and switches the icon off.
    /// </summary>
    public void SetQualifierVisual(int qualifier)
    {
        if (resultText != null)
            resultText.text = ReplayTexts.Get(context.Texts, string.Format(CultureInfo.InvariantCulture, "replay_qualifier_{0}_name", qualifier));
        if (qualifierIcon == null)
            return;
        // A label without an icon draws no empty picture.
        qualifierIcon.Enabled = qualifier is >= 1 and <= 9;
        // The range check above keeps the index between 0 and 8, inside QualifierImages.
        if (qualifierIcon.Enabled)
            UI.GetSpriteAsync(QualifierImages[qualifier - 1], UI.SpriteCategory.Icon, qualifierIcon);
    }

    private void ShowShare(bool available)
    {
        if (shareButton != null)
            shareButton.interactable = available;
        // The material changes only when the label has a layer and the wanted material is set;
        // otherwise the label keeps its current look.
        if (shareButtonText is { textLayers.Length: > 0 } label && (available ? yellowMat : grayMat) is { } material)
            label.textLayers[0].SharedFontMaterial = material;
        if (shareButtonImage != null)
            UI.GetSpriteAsync(available ? SHARE_ON_SPRITE : SHARE_OFF_SPRITE, UI.SpriteCategory.Button, shareButtonImage);
    }

    public void OnReplay()
    {
        if (matchData is not { matchId: { } matchId })
            return;
        // The second argument is true here and false when ReplayPopupControl raises the same
        // event, which lets the listener tell the two origins apart.
        context.Session.Events?.onReplayMatch?.Invoke(matchId, true);
        // The buttons are switched by hand so that the entry changes at once. Adding the id to
        // Seen below makes the next OnUpdateUI reach the same state.
        playButton?.SceneObject.SetActive(false);
        replayButton?.SceneObject.SetActive(true);
        alertIcon?.SceneObject.SetActive(false);
        context.Session.Memory.Replays.Seen.Add(matchId);
    }

    public void OnShare()
    {
        if (matchData is not { matchId: { } matchId })
            return;
        context.Requests.Send(new AllianceFeedReplay(matchId));
        // The match is marked as shared without waiting for an answer to the request, so later
        // updates keep the button disabled and the same match is not sent again from here.
        context.Session.Memory.Replays.Shared.Add(matchId);
        ShowShare(false);
    }
}

/// <summary>One side of an entry: its player slots and the side's alliance name.</summary>
public partial class ReplayMatchTeamControl : ObjectControl
{
    public sealed class Data(List<ReplayMatchControl.MatchPlayer> team, bool isWinningTeam, bool isTie, ReplayControl.MatchesCategory matchCategory)
    {
        public readonly List<ReplayMatchControl.MatchPlayer> team = team;
        public readonly bool isWinningTeam = isWinningTeam;
        public readonly bool isTie = isTie;
        public readonly ReplayControl.MatchesCategory matchCategory = matchCategory;
    }

    /// <summary>
    /// A losing side's alliance name drops from about 63% opacity (160/255) to about 37% (95/255),
    /// except in featured matches.
    /// </summary>
    public static readonly Color _allianceNormalColor = new(1, 1, 1, 160 / 255f);
    public static readonly Color _reducedAlphaColor = new(1, 1, 1, 95 / 255f);

    /// <summary>
    /// The number of slots limits what is drawn: players beyond the last slot are left out.
    /// </summary>
    public ReplayMatchPlayerControl?[] teamPlayers = Array.Empty<ReplayMatchPlayerControl?>();
    public LayeredTextControl? allianceName;
    public PlainText? foreignAllianceName;

    private Data? teamData => data as Data;
    public List<ReplayMatchControl.MatchPlayer>? _team => teamData?.team;
    public bool _isWinningTeam => teamData?.isWinningTeam == true;
    public bool _isTie => teamData?.isTie == true;
    /// <summary>
    /// Without data the side reads as Recent, and the two flags above read as false.
    /// </summary>
    public ReplayControl.MatchesCategory _matchCategory => teamData?.matchCategory ?? ReplayControl.MatchesCategory.Recent;

    protected override void Initialize()
    {
        // The slots start before the base and, in Shutdown, stop after it, so they are running for
        // the whole time the team control is.
        foreach (var slot in teamPlayers)
            slot?.ManualInitialize();
        base.Initialize();
    }

    protected override void Shutdown()
    {
        base.Shutdown();
        foreach (var slot in teamPlayers)
            slot?.ManualShutdown();
    }

    protected override void OnUpdateUI()
    {
        if (teamData is not { } d)
            return;
        var self = context.Player.User;
        for (var i = 0; i < teamPlayers.Length; i++)
        {
            if (teamPlayers[i] is not { } slot)
                continue;
            // A side with fewer players than slots hides the rest: one player in two slots leaves
            // slot 1 inactive.
            if (i >= d.team.Count)
            {
                slot.SceneObject.SetActive(false);
                continue;
            }
            var p = d.team[i];
            // The recorded name may be out of date, so the player's own current name replaces it,
            // and below an alliance mate's name is taken from the member list. The replacement is
            // written into the shared MatchPlayer, not only into the slot.
            if (self != null && p.id == self.id)
            {
                if (self.ShortName != p.name)
                    p.name = self.ShortName;
            }
            else if (context.Player.Alliance?.GetMemberById(p.id) is { name: { } memberName })
            {
                var shortName = RankingItemControl.ShownName(memberName);
                if (shortName != p.name)
                    p.name = shortName;
            }
            else if (p.id.Length == 0 && Vornel.Client.Data.Matches.Player.IsSeatKey(p.name))
            {
                // An AI seat, named by the server with a text key.
                p.name = context.Texts.Text(p.name);
            }
            slot.SceneObject.SetActive(true);
            // A tie is passed on as a win, so both sides of a drawn match appear at full
            // brightness.
            slot.data = new ReplayMatchPlayerControl.ReplayPlayerInfo(p.id, p.name, p.allianceName, p.faction, p.league, p.score,
                self != null && p.id == self.id, d.isWinningTeam || d.isTie, d.matchCategory);
        }

        // The alliance is named only when the first two players agree. "Foxes" and "Foxes" give
        // "Foxes", "Foxes" and "Owls" give nothing, and a lone player's alliance is used as it is.
        var name = d.team.Count == 0 || (d.team.Count > 1 && d.team[0].allianceName != d.team[1].allianceName)
            ? "" : d.team[0].allianceName;
        // Decides which of the two labels carries the name: the layered one when it can display
        // the text, else the plain one with the Asian font. The other label is emptied and hidden.
        var layered = name.Length > 0 && Utils.CanDisplayText(name);
        if (allianceName != null)
            allianceName.text = layered ? HubText.Escape(name) : "";
        if (foreignAllianceName != null)
        {
            if (!layered && name.Length > 0 && context.Texts.AsianFont is { } font)
                foreignAllianceName.Font = font;
            foreignAllianceName.Text = layered ? "" : name;
        }
        var color = d.matchCategory == ReplayControl.MatchesCategory.Featured || d.isWinningTeam || d.isTie
            ? _allianceNormalColor : _reducedAlphaColor;
        if (layered && allianceName != null)
            allianceName.topColor = color;
        else if (foreignAllianceName != null)
            foreignAllianceName.Color = color;
        var shown = name.Length > 0;
        if (allianceName != null)
            allianceName.SceneObject.SetActive(shown && layered);
        foreignAllianceName?.SceneObject.SetActive(shown && !layered);
    }
}

/// <summary>One player of a side: name, faction and league badge; pressing it opens the player's profile.</summary>
public partial class ReplayMatchPlayerControl : SelectableObjectControl
{
    public sealed class ReplayPlayerInfo(string id, string name, string allianceName, string faction, long league, int score,
        bool isSelf, bool isWinner, ReplayControl.MatchesCategory matchCategory)
    {
        public readonly string id = id;
        public readonly string name = name;
        public readonly string allianceName = allianceName;
        public readonly string faction = faction;
        public readonly long league = league;
        public readonly bool isSelf = isSelf;
        /// <summary>
        /// Also true for both sides of a tie, so it governs brightness rather than telling who won.
        /// </summary>
        public readonly bool isWinner = isWinner;
        public readonly int score = score;
        public readonly ReplayControl.MatchesCategory matchCategory = matchCategory;
    }

    public static readonly Color _normalColor = new(1, 1, 1, 1);
    public static readonly Color _reducedAlphaColor = new(1, 1, 1, 0.7f);
    public static readonly Color _darken = new(164 / 255f, 164 / 255f, 164 / 255f, 170 / 255f);
    public static readonly Color _user = new(1, 200 / 255f, 48 / 255f, 1);

    public LayeredTextControl? playerNameText;
    public PlainText? asianNameText;
    public Image? rankImage, factionIcon;
    public FontMaterial? selfMat, normalMat;
    public ButtonController? button;

    public ReplayPlayerInfo? playerInfo => data as ReplayPlayerInfo;

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Click(button, ShowPlayerProfile);
    }

    protected override void Shutdown()
    {
        bindings.Clear();
        base.Shutdown();
    }

    protected override void OnUpdateUI()
    {
        if (playerInfo is not { } p)
            return;
        var name = RankingItemControl.ShownName(p.name);
        // The name goes to exactly one of two labels and the other is emptied, since a reused slot
        // could otherwise show the previous player's name beside the new one.
        var layered = Utils.CanDisplayText(name);
        if (layered)
        {
            if (playerNameText != null)
            {
                playerNameText.text = HubText.Escape(name);
                if ((p.isSelf ? selfMat : normalMat) is { } material)
                    playerNameText.topMaterial = material;
            }
            if (asianNameText != null)
                asianNameText.Text = "";
        }
        else
        {
            if (asianNameText != null)
            {
                if (context.Texts.AsianFont is { } font)
                    asianNameText.Font = font;
                asianNameText.Text = name;
                // The plain label marks the player's own name by colour, where the layered label
                // uses a separate material.
                asianNameText.Color = p.isSelf ? _user : _normalColor;
            }
            if (playerNameText != null)
                playerNameText.text = "";
        }
        if (factionIcon != null)
            UI.GetSpriteAsync("icon_global_faction_" + p.faction, UI.SpriteCategory.Icon, factionIcon);
        if (rankImage != null)
            UI.GetSpriteAsync(Faction.GetBadgeImageName(p.league, p.score, context.Player.Data), UI.SpriteCategory.Icon, rankImage);

        // Runs after the name is set because the plain label's fading keeps the colour chosen
        // above and lowers only its alpha to 0.7, so the player's own name stays gold on a losing
        // side.
        var bright = p.matchCategory == ReplayControl.MatchesCategory.Featured || p.isWinner;
        if (layered && playerNameText != null)
            playerNameText.topColor = bright ? _normalColor : _reducedAlphaColor;
        else if (!layered && asianNameText != null && !bright)
            asianNameText.Color = asianNameText.Color with { A = 0.7f };
        if (rankImage != null)
            rankImage.Color = bright ? _normalColor : _darken;
    }

    public void ShowPlayerProfile()
    {
        // An AI seat has no profile.
        if (playerInfo is { id.Length: > 0 } p)
            PlayerProfileControl.CreateProfile(p.id, p.name, false, null);
    }
}

/// <summary>The replay screens' texts.</summary>
internal static class ReplayTexts
{
    /// <summary>
    /// The fallback is used only when the key has no text: without a "replay_rewatch" entry the
    /// button reads "Re-Watch". Callers that pass no fallback get whatever Text returns for the
    /// key.
    /// </summary>
    public static string Get(ScreenContext.ITexts texts, string key, string? fallback = null) =>
        fallback == null || texts.HasText(key) ? texts.Text(key) : fallback;
}
