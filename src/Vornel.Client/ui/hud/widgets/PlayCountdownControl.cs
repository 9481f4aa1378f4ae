/*
 * Introduces the two sides before a battle and plays the count over them. Initialize sorts the
 * runner's players into ally and opponent panels, fills each from the match record and builds the
 * sequence without starting it. StartCountdown starts that sequence and Update steps it once a
 * frame, while the sequence reaches back through ctrl to swap figures, play sounds and drive the
 * animator. RemoveCountdown only leaves a request, which Update carries out when the sequence is
 * not running. Initialize has to come before StartCountdown, since until then there is no sequence
 * to start.
 */
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hud;

using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Data.Matches;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>One player's panel of the countdown overlay; only the template fills its fields.</summary>
public class PlayCountdownPlayerPanel : Component
{
    public Image? leagueImg;
    public Image? banner;
    public SceneObject? eliteFx;
    public LayeredTextControl? playerName;
    public PlainText? asianPlayerName;
    public RectTransform? foreignAsianNameRect;
    public LayeredTextControl? allianceName;
    public RectTransform? foreignAllianceNameRect;
    public PlainText? foreignAllianceName;
    public VerticalLayout? namesLayoutGroup;
    public Image? factionIcon;
}

/// <summary>
/// The overlay of a fresh battle's warm-up: versus panels of both sides and the 3-2-1-GO count, paced by the
/// lengths of its three animation states, with a beat sound on every figure and the music from the 2 on.
/// </summary>
public class PlayCountdownControl : Control
{
    public const string START = "CountdownStart";
    public const string END = "CountdownEnd";
    public const string END2 = "CountdownEnd2";
    public const string MUSIC = "inGameRegularMusic";

    /// <summary>
    /// Slots are filled from index 0 in the order ReorderPlayerListForMode gives, and the array's
    /// length caps how many players of the side are shown.
    /// </summary>
    public PlayCountdownPlayerPanel[] allyPlayerPanels = [];
    public PlayCountdownPlayerPanel[] opponentPlayerPanels = [];
    public LayeredTextControl? tutorialHeader;
    public Image? countdownImage;
    public StateAnimator? animator;
    public FontMaterial? userTextMaterial;
    public FontMaterial? normalTextMaterial;
    public Image? backgroundImg;
    public Image? versusImg;

    /// <summary>The figures shown in turn, the first at once.</summary>
    private static readonly string[] Figures = ["03", "02", "01", "GO"];

    private AnimationSequence? _sequence;
    // Looked up (and made) with the overlay: the count's beats then only swap sprites.
    private readonly Sprite?[] _figures = new Sprite?[Figures.Length];
    private bool _remove;
    /// <summary>
    /// In bytes this is 255, 200, 48. It colours the user's own name in the plain label; the
    /// layered label takes userTextMaterial instead.
    /// </summary>
    private readonly Color _self = new(1f, 0.78431374f, 0.1882353f, 1f);

    public AnimationSequence? sequence => _sequence;

    protected override void Initialize()
    {
        base.Initialize();
        // A template built before any font was loaded has its looks found now.
        userTextMaterial ??= HudWidgetTemplates.Look(tutorialHeader, HudWidgetTemplates.YELLOW_LOOK);
        normalTextMaterial ??= HudWidgetTemplates.Look(tutorialHeader, HudWidgetTemplates.WHITE_LOOK);
        if (tutorialHeader != null)
        {
            tutorialHeader.SceneObject.SetActive((int)context.Player.NewUserStep < 4);
            tutorialHeader.text = context.Texts.Text("tutorial_match_title", "Boot Camp");
        }
        for (var i = 0; i < Figures.Length; i++)
            _figures[i] = UI.GetSprite(HudWidgetArt.COUNTDOWN + Figures[i], UI.SpriteCategory.Image);
        // The first figure is set here, so the START animation already has it; the sequence itself
        // only swaps from index 1 on.
        ShowFigure(0);

        // Without a runner the player list is empty, both counters stay at 0 and the loop at the
        // end hides the panels. Without a match the players still get panels, but with empty
        // names.
        var runner = context.Battle.Runner;
        var match = runner?.CurrentMatch;
        var players = ReorderPlayerListForMode(runner?.players ?? []);
        var swapped = match?.AreTeamsSwapped ?? false;
        var mission = context.Battle.Missions?.CurrentMission != null;
        int a = 0, o = 0;
        foreach (var p in players)
        {
            // With swapped teams, team B is the local side and fills the ally panels. A player
            // without a team matches neither id and lands among the opponents.
            var local = p.team?.id == (swapped ? Sim.Team.TeamId.TeamB : Sim.Team.TeamId.TeamA);
            var panels = local ? allyPlayerPanels : opponentPlayerPanels;
            var index = local ? a : o;
            // A side with more players than panels shows its first ones.
            if (index < panels.Length)
                Fill(panels[index], p, match?.FindPlayerById(p.id), local, mission, match?.ranked ?? false);
            if (local)
                a++;
            else
                o++;
        }
        // The counters hold the players per side: with a = 2 and three ally panels, panels 0 and 1
        // show and panel 2 is hidden. The inner check allows for an opponent array shorter than
        // the ally one.
        for (var i = 0; i < allyPlayerPanels.Length; i++)
        {
            allyPlayerPanels[i].SceneObject.SetActive(i < a);
            if (i < opponentPlayerPanels.Length)
                opponentPlayerPanels[i].SceneObject.SetActive(i < o);
        }
        _sequence = new AnimationSequence(this);
    }

    /// <summary>
    /// Works in order: the name, then what needs the match record, then what only a ranked battle
    /// shows. Each early return leaves the later parts of the panel as they were, so anything that
    /// must be off in those cases has to be switched off before the return.
    /// </summary>
    private void Fill(PlayCountdownPlayerPanel panel, Sim.Player p, Player? m, bool local, bool mission, bool ranked)
    {
        // The null check matters: without it, a player with no user id would pass for the user
        // whenever no user is loaded.
        var isUser = p.userId != null && p.userId == context.Player.User?.id;
        // A player missing from the match record shows an empty name.
        var name = local && mission && isUser ? context.Player.User?.ShortName ?? "" : m?.NiceName ?? "";
        // One of two labels carries the name, the layered one or the plain one with the Asian
        // font, and the other is hidden so that they never show together. A missing material or
        // font leaves the label's present look.
        if (Utils.CanDisplayText(name))
        {
            if (panel.playerName != null)
            {
                panel.playerName.text = name;
                panel.playerName.SceneObject.SetActive(true);
                if ((isUser ? userTextMaterial : normalTextMaterial) is { } material)
                    panel.playerName.topMaterial = material;
            }
            panel.foreignAsianNameRect?.SceneObject.SetActive(false);
        }
        else
        {
            panel.foreignAsianNameRect?.SceneObject.SetActive(true);
            panel.playerName?.SceneObject.SetActive(false);
            if (panel.asianPlayerName != null)
            {
                if (context.Texts.AsianFont is { } font)
                    panel.asianPlayerName.Font = font;
                panel.asianPlayerName.Text = name;
                panel.asianPlayerName.Color = isUser ? _self : Color.White;
            }
        }
        // League, alliance and faction all come from the match record, so without it those parts
        // stay as the template has them.
        if (m == null)
            return;
        if (!local && m.league < 1)
        {
            panel.leagueImg?.SceneObject.SetActive(false);
            return;
        }
        var badges = ranked && !mission;
        panel.leagueImg?.SceneObject.SetActive(badges);
        panel.banner?.SceneObject.SetActive(badges);
        // Switched off before the unranked return below; only the ranked part can light it again.
        panel.eliteFx?.SetActive(false);

        // An alliance needs both an id and a name to be shown. As with the player's name, the text
        // decides which of the two labels is used.
        if (!string.IsNullOrEmpty(m.allyId) && !string.IsNullOrEmpty(m.allyName))
        {
            var standard = Utils.CanDisplayText(m.allyName);
            if (panel.allianceName != null)
            {
                panel.allianceName.SceneObject.SetActive(standard);
                if (standard)
                    panel.allianceName.text = m.allyName;
            }
            panel.foreignAllianceNameRect?.SceneObject.SetActive(!standard);
            if (!standard && panel.foreignAllianceName != null)
            {
                if (context.Texts.AsianFont is { } font)
                    panel.foreignAllianceName.Font = font;
                panel.foreignAllianceName.Text = m.allyName;
            }
        }
        else
        {
            panel.allianceName?.SceneObject.SetActive(false);
            panel.foreignAllianceNameRect?.SceneObject.SetActive(false);
        }
        // Only the top padding changes and the other sides are kept. It depends on the id alone:
        // -26 without an alliance id, 0 with one.
        if (panel.namesLayoutGroup != null)
            panel.namesLayoutGroup.Padding = panel.namesLayoutGroup.Padding with { Top = string.IsNullOrEmpty(m.allyId) ? -26 : 0 };
        Show(panel.factionIcon, string.Format("icon_global_faction_{0}", m.faction));
        if (!ranked)
            return;
        Show(panel.leagueImg, Faction.GetBadgeImageName(m.league, m.score, context.Player.Data));
        Show(panel.banner, string.Format("icon_global_badge_banner_{0}", m.faction));
        // If the threshold is not available, the pattern fails and the effect stays off. A score
        // equal to the threshold counts as elite.
        if (panel.eliteFx != null)
            panel.eliteFx.SetActive(context.Player.Data?.constants?.league_elite_threshold is { } elite && m.score >= elite);
    }

    // Loaded at once: the overlay may go before a later frame would bring an asynchronous load.
    private static void Show(Image? image, string uid)
    {
        // A sprite that is not found leaves the image's current one in place instead of blanking
        // it.
        if (image != null && UI.GetSprite(uid, UI.SpriteCategory.Icon) is { } sprite)
            image.Sprite = sprite;
    }

    public void StartCountdown()
    {
        _sequence?.Start();
        started = true;
    }

    /// <summary>
    /// Only raises a flag. Update looks at it when the sequence is not running, so a request made
    /// during the count waits for its end, and one made before the start takes effect at the next
    /// update.
    /// </summary>
    public void RemoveCountdown() => _remove = true;

    /// <summary>The count was started (it may have ended since).</summary>
    public bool started { get; private set; }

    public bool remove => _remove;

    protected override void Update()
    {
        if (_sequence is { IsStarted: true })
            _sequence.Update();
        else if (_remove)
            Destroy(this);
    }

    /// <summary>
    /// 2v2: team A in order, then the others reversed; 3v3 likewise with team A's second and third swapped (kept in
    /// order when team A has fewer than three); other modes unchanged.
    /// </summary>
    public List<Sim.Player> ReorderPlayerListForMode(List<Sim.Player> players)
    {
        // No runner counts as 1v1. In the unchanged modes the caller gets its own list back, not a
        // copy, so changing the result would change the source.
        var mode = context.Battle.Runner?.Mode ?? Sim.Simulation.Mode.M1v1;
        if (mode is not (Sim.Simulation.Mode.M2v2 or Sim.Simulation.Mode.M3v3))
            return players;
        var list = new List<Sim.Player>(players.Count);
        foreach (var p in players)
            if (p.team?.id == Sim.Team.TeamId.TeamA)
                list.Add(p);
        // In 3v3, A1 A2 A3 B1 B2 B3 becomes A1 A3 A2 B3 B2 B1. The swap must come before the
        // others are appended, while the count is still team A's alone.
        if (mode == Sim.Simulation.Mode.M3v3 && list.Count >= 3)
            (list[1], list[2]) = (list[2], list[1]);
        // Takes everyone outside team A, players without a team included, so the result has as
        // many entries as the input.
        for (var i = players.Count - 1; i >= 0; i--)
            if (players[i].team?.id != Sim.Team.TeamId.TeamA)
                list.Add(players[i]);
        return list;
    }

    private void ShowFigure(int figure)
    {
        if (countdownImage != null)
            countdownImage.Sprite = _figures[figure];
    }

    /// <summary>The count, stepped by the overlay itself once a frame.</summary>
    public class AnimationSequence : Sequence
    {
        public readonly PlayCountdownControl ctrl;

        public AnimationSequence(PlayCountdownControl ctrl)
            : base(null) => this.ctrl = ctrl;

        public StateAnimator? animator => ctrl.animator;

        private bool Playing(string state) => WorldUtils.IsPlaying(animator, state, 0);

        private void Beat()
        {
            ctrl.context.Effects.Sound?.PlaySound(ctrl.context.Effects.Sounds?.guiCountdown);
            animator?.Play(END, 0, 0);
        }

        /// <summary>
        /// Each figure plays END and then END2, and the sprite changes between that END2 and the
        /// next END. There are four beats: one for 03 before the loop and three inside it for 02,
        /// 01 and GO.
        /// </summary>
        protected override IEnumerable<Status> Content()
        {
            animator?.Play(START, 0, 0);
            // A frame passes between Play and the first question to Playing. Asked at once, the
            // animator could still report its former state, and the wait would end before the
            // animation had begun.
            yield return Status.Running;
            while (Playing(START))
                yield return Status.Running;
            Beat();
            for (var figure = 1; figure < Figures.Length; figure++)
            {
                yield return Status.Running;
                while (Playing(END))
                    yield return Status.Running;
                animator?.Play(END2, 0, 0);
                yield return Status.Running;
                while (Playing(END2))
                    yield return Status.Running;
                if (figure == 1)
                    ctrl.context.Effects.Sound?.PlayMusic(MUSIC);
                ctrl.ShowFigure(figure);
                Beat();
            }
            // GO plays out both states as well, so the sequence, and with it a pending removal,
            // lasts until its animation is over.
            yield return Status.Running;
            while (Playing(END))
                yield return Status.Running;
            animator?.Play(END2, 0, 0);
            yield return Status.Running;
            while (Playing(END2))
                yield return Status.Running;
            yield return Status.Stop;
        }
    }
}
