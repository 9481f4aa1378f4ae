/*
 * Shows how far a player has climbed the league ladder and which unit each division from bronze up
 * unlocks. SetLeagueProgress paints the whole ladder for a league and faction: texts, checkmarks
 * and badges, then notches, then Rewards, which asks for the unit pictures. Those pictures come
 * back later through one callback per division and meet in Figurine, which checks them against the
 * uids that Rewards stored. GetNotchAnimatorAndPlay marks a newly reached league on a ladder
 * already painted and plays its animation. Both paths get a league's division from DivisionOf and
 * its step within that division from PlaceOf.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The league ladder: five divisions of five leagues (a badge for the first, a notch for each of the others) under
/// the elite step, with the score each division starts at and the unit that reaching it unlocks.
/// </summary>
public partial class LeagueProgressControl : Control
{
    public const string SCALE_UP = "ScaleUp";
    private static readonly string[] DivisionNames = { "iron", "bronze", "silver", "gold", "diamond" };

    public LayeredTextControl? leagueProgressText;
    public Image? ironBadge, bronzeBadge, silverBadge, goldBadge, diamondBadge;
    public Image? ironCheckmark, bronzeCheckmark, silverCheckmark, goldCheckmark, diamondCheckmark;
    public LayeredTextControl? ironScore, bronzeScore, silverScore, goldScore, diamondScore, eliteScore;
    /// <summary>
    /// Four notches for five leagues: the badge stands for place 1, so notch j stands for place j +
    /// 2.
    /// </summary>
    public Image?[] ironNotches = new Image?[4], bronzeNotches = new Image?[4], silverNotches = new Image?[4],
        goldNotches = new Image?[4], diamondNotches = new Image?[4];
    /// <summary>
    /// One longer than the notch arrays, since index 0 belongs to the division's first league and
    /// index j + 1 to notch j.
    /// </summary>
    public StateAnimator?[] ironNotchesAnimators = new StateAnimator?[5], bronzeNotchesAnimators = new StateAnimator?[5],
        silverNotchesAnimators = new StateAnimator?[5], goldNotchesAnimators = new StateAnimator?[5], diamondNotchesAnimators = new StateAnimator?[5];
    public StateAnimator? eliteAnimator;
    public Sprite? fullNotchSprite, emptyNotchSprite;
    public SceneObject? bronzeUnitRect, silverUnitRect, goldUnitRect, diamondUnitRect;
    public Image? bronzeUnit, silverUnit, goldUnit, diamondUnit;
    public LayeredTextControl? bronzeNewText, silverNewText, goldNewText, diamondNewText;
    public Material? desaturate;
    public Color _fullNotchColor = Palette.Rgb(253, 214, 0);

    // The reward shown in each division from bronze up, so that a late figurine for another card is dropped.
    private readonly string?[] _rewardUids = new string?[4];

    /// <summary>The shown league and faction, for the screens that read them.</summary>
    public int shownLeague;
    public string? shownFaction;

    /// <summary>
    /// These four properties build a new outer array on each read, so they follow the fields as
    /// they are now. Keep the result in a local when looping. The inner arrays of Notches and
    /// Animators are the fields' own.
    /// </summary>
    private Image?[] Badges => new[] { ironBadge, bronzeBadge, silverBadge, goldBadge, diamondBadge };
    private Image?[] Checkmarks => new[] { ironCheckmark, bronzeCheckmark, silverCheckmark, goldCheckmark, diamondCheckmark };
    private Image?[][] Notches => new[] { ironNotches, bronzeNotches, silverNotches, goldNotches, diamondNotches };
    private StateAnimator?[][] Animators => new[] { ironNotchesAnimators, bronzeNotchesAnimators, silverNotchesAnimators, goldNotchesAnimators, diamondNotchesAnimators };

    /// <summary>The first league of each division, iron to diamond.</summary>
    private static int[] FirstLeagues(StaticData? data)
    {
        // Iron has no constant and begins at league 1; the other divisions fall back to steps of
        // five (6, 11, 16, 21) when the data or its constants are missing.
        var c = data?.constants;
        return new[] { 1, c?.league_first_bronze ?? 6, c?.league_first_silver ?? 11, c?.league_first_gold ?? 16, c?.league_first_legendary ?? 21 };
    }

    /// <summary>The division (0 iron … 4 diamond) of a league in the tables; -1 past their last league (or for none).</summary>
    public static int DivisionOf(int league, StaticData? data)
    {
        // Without tables the count is 0, so any positive league gives -1. League 0 passes this
        // test and ends as division 0, which is why callers also check that the league is above 0.
        var count = data?.leagues?.Count ?? 0;
        if (league > count)
            return -1;
        var first = FirstLeagues(data);
        // Searched from the top down, because a high league also passes the lower thresholds. With
        // the fallback thresholds, league 13 fails 21 and 16, passes 11 and returns 2, silver.
        for (var d = 4; d >= 1; d--)
            if (league >= first[d])
                return d;
        return 0;
    }

    /// <summary>The place of a league in its division, 1 to 5.</summary>
    public static int PlaceOf(int league, int division) =>
        division == 0 ? league : (int)(league - 5 * (Faction.GetDivision(league) - 1));

    private void ShowCheckmarks(int league)
    {
        var first = FirstLeagues(context.Player.Data);
        var checks = Checkmarks;
        var badges = Badges;
        for (var d = 0; d < 5; d++)
        {
            // Iron counts as reached from any league above 0; the others need their first league.
            // The same flag picks the art: gold, d = 3, gets "icon_league_progress_gold" when
            // reached and "icon_badge_16" before that.
            var reached = d == 0 ? league > 0 : league >= first[d];
            checks[d]?.SceneObject.SetActive(reached);
            if (badges[d] is not { } badge)
                continue;
            UI.GetSpriteAsync(reached ? "icon_league_progress_" + DivisionNames[d] : "icon_badge_" + (1 + d * 5), UI.SpriteCategory.Icon, badge);
            // The two kinds of art differ in shape, so the size has to change along with the
            // sprite. At a scale of 0.4 a reached badge is 51.2 by 91.2, an unreached one 68 by
            // 68.
            badge.RectTransform!.SizeDelta = reached ? new Vector2(128, 228) * BadgeScale : new Vector2(170, 170) * BadgeScale;
        }
    }

    /// <summary>The template's badges are drawn at this share of the sizes the ladder names.</summary>
    public float BadgeScale = 0.4f;

    public void SetLeagueProgress(int league, string? factionUid)
    {
        shownLeague = league;
        shownFaction = factionUid;
        if (leagueProgressText != null)
            leagueProgressText.text = context.Texts.Text("league_progress");
        var data = context.Player.Data;
        var leagues = data?.leagues;
        var first = FirstLeagues(data);
        var scores = new[] { ironScore, bronzeScore, silverScore, goldScore, diamondScore };
        // League numbers start at 1 and the list at 0, so silver's first league 11 reads
        // leagues[10]. A league outside the table leaves its label empty instead of throwing.
        for (var d = 0; d < 5; d++)
            if (scores[d] != null)
                scores[d]!.text = leagues != null && first[d] - 1 < leagues.Count && first[d] >= 1
                    ? CompetitivePopups.Number(leagues[first[d] - 1].score) : "";
        if (eliteScore != null)
            eliteScore.text = Faction.EliteThreshold(context.Player.Data) is { } elite ? CompetitivePopups.Number(elite) : "";
        ShowCheckmarks(league);
        foreach (var label in new[] { bronzeNewText, silverNewText, goldNewText, diamondNewText })
            if (label != null)
                label.text = context.Texts.Text("new");
        // League 0 and leagues past the table paint no notches, as they have no place on the
        // ladder.
        var division = DivisionOf(league, data);
        if (division >= 0 && league > 0)
        {
            var place = PlaceOf(league, division);
            var notches = Notches;
            // Divisions below the player's are filled whole, and the loop stops at the player's
            // own. There, place 3 fills notches 0 and 1 and leaves 2 and 3 empty.
            for (var d = 0; d <= division; d++)
                for (var j = 0; j < notches[d].Length; j++)
                    Notch(notches[d][j], d < division || place >= j + 2);
        }
        Rewards(factionUid);
    }

    private void Notch(Image? notch, bool full)
    {
        if (notch == null)
            return;
        // A missing sprite leaves the picture as it is; the colour still tells full from empty.
        if ((full ? fullNotchSprite : emptyNotchSprite) is { } sprite)
            notch.Sprite = sprite;
        notch.Color = full ? _fullNotchColor : Color.White;
    }

    private void Rewards(string? factionUid)
    {
        var data = context.Player.Data;
        var first = FirstLeagues(data);
        var rects = new[] { bronzeUnitRect, silverUnitRect, goldUnitRect, diamondUnitRect };
        var units = new[] { bronzeUnit, silverUnit, goldUnit, diamondUnit };
        var labels = new[] { bronzeNewText, silverNewText, goldNewText, diamondNewText };
        // The callback carries a uid and a sprite but not the slot it was asked for, so each
        // division has its own method to supply it.
        OffscreenRenderer.OnLoadFinished[] callbacks =
            { OnBronzeOffscreenRenderFinished, OnSilverOffscreenRenderFinished, OnGoldOffscreenRenderFinished, OnDiamondOffscreenRenderFinished };
        for (var i = 0; i < 4; i++)
        {
            // Slot i belongs to division i + 1, since iron has no reward.
            var reward = data != null && factionUid != null ? LeagueData.FindUnlockForLeague(data, first[i + 1], factionUid) : null;
            // Stored before the picture is requested, because Figurine accepts only the uid found
            // here. The unit stays hidden until its picture arrives, so the previous faction's
            // figurine does not linger.
            _rewardUids[i] = reward?.entityData?.uid;
            rects[i]?.SetActive(reward != null);
            units[i]?.SceneObject.SetActive(false);
            if (reward?.entityData is { } entity)
                context.Effects.Offscreen?.uiCardOffcreenRenderer?.GetFigurineImage(entity, callbacks[i], null, false);
            var owned = reward != null ? context.Player.User?.FindCardByUid(reward.uid) : null;
            if (units[i] is { } unit)
            {
                // Grey marks a reward the player owns and has already seen. Otherwise the material
                // is reset, as the same picture may have been grey for another faction.
                if (owned != null && !owned.isNew.Value && desaturate != null)
                    unit.Material = desaturate;
                else
                    unit.Material = null!;
            }
            // The "new" label is hidden only for an owned card that is no longer new.
            labels[i]?.SceneObject.SetActive(reward == null || owned == null || owned.isNew.Value);
        }
    }

    public void OnBronzeOffscreenRenderFinished(string unitUid, Sprite sprite) => Figurine(0, bronzeUnit, unitUid, sprite);
    public void OnSilverOffscreenRenderFinished(string unitUid, Sprite sprite) => Figurine(1, silverUnit, unitUid, sprite);
    public void OnGoldOffscreenRenderFinished(string unitUid, Sprite sprite) => Figurine(2, goldUnit, unitUid, sprite);
    public void OnDiamondOffscreenRenderFinished(string unitUid, Sprite sprite) => Figurine(3, diamondUnit, unitUid, sprite);

    // A picture for a reward no longer shown, or arriving once the ladder is gone, is dropped.
    private void Figurine(int division, Image? unit, string unitUid, Sprite sprite)
    {
        // The index counts from bronze here (0 bronze to 3 diamond), unlike the result of
        // DivisionOf.
        if (unit == null || unit.IsDestroyed || IsDestroyed || _rewardUids[division] != unitUid)
            return;
        unit.SceneObject.SetActive(true);
        unit.Sprite = sprite;
    }

    /// <summary>Marks the arrival in the league and plays its "ScaleUp"; the animator playing it, or none.</summary>
    public StateAnimator? GetNotchAnimatorAndPlay(int league, int score)
    {
        ShowCheckmarks(league);
        var division = DivisionOf(league, context.Player.Data);
        if (division < 0 || league <= 0)
            return null;
        var place = PlaceOf(league, division);
        var notches = Notches[division];
        var animators = Animators[division];
        // Place 3 fills notch 1 in the pass i = 1, then plays animator 2 in the pass i = 2. Place
        // 1 has no notch and returns animator 0 at once.
        for (var i = 0; i <= 4; i++)
        {
            if (place == i + 2 && i < notches.Length)
                Notch(notches[i], true);
            // Tested from the first pass on, before the place is matched, so a diamond player at
            // or above the elite score gets the elite animator whatever the place.
            if (division == 4 && Faction.EliteThreshold(context.Player.Data) is { } elite && score >= elite)
                return Play(eliteAnimator);
            if (place == i + 1)
                return i < animators.Length ? Play(animators[i]) : null;
        }
        return null;
    }

    private static StateAnimator? Play(StateAnimator? animator)
    {
        // An animator without a bound graph is not played but is still returned, so a result other
        // than null does not prove that something is running.
        if (animator is { HasBoundGraph: true })
            animator.Play(SCALE_UP, 0, 0);
        return animator;
    }
}
