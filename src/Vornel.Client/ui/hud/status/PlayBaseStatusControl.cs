/*
 * Fills a base's status bar on top of the unit bar it extends: setting data runs OnUpdateUI, which
 * writes the owner's name, while the late-frame UpdateComponents keeps the hit point text current.
 * The inherited machine ends the bar through OnStop, which hides the content until Initialize
 * shows it again. InitHealthPoints sets the side flag that steers the mirroring of the texts, so
 * the base update has to run before they are turned.
 */
using System.Text;
using Vornel.Engine;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hud;

using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The bar of a base: its whole row of pips, its hit points as current/maximum and its owner's name. Its end hides
/// its content in place; base bars are not pooled again.
/// </summary>
public class PlayBaseStatusControl : PlayUnitStatusControl
{
    public LayeredTextControl? hpText;
    public LayeredTextControl? playerName;
    public PlainText? asianPlayerName;
    public Color othersColor = Color.White;
    public Color selfColor = new(1f, 0.85f, 0.3f);
    public Transform? baseContent;

    /// <summary>
    /// Starts at -1 so that the first hit points seen count as a change and get written.
    /// </summary>
    private long _lastHp = -1;
    private long _lastMaxHp = -1;
    private int _playerId = -1;
    private readonly StringBuilder _hpText = new();
    /// <summary>
    /// The text's X before its first shift, captured once by Mirror; null until then.
    /// </summary>
    private float? _hpTextX;
    private float? _playerNameX;

    public int playerId => _playerId;

    protected override void Initialize()
    {
        base.Initialize();
        baseContent?.SceneObject.SetActive(true);
    }

    /// <summary>The machine stopped: the content goes away and the bar stays where it is, empty.</summary>
    public override void OnStop()
    {
        baseContent?.SceneObject.SetActive(false);
        // Unhooks this handler before stopping a machine that still runs, so that the stop does
        // not call back into here.
        StopListening();
        data = null;
        _hasInitPosition = false;
        // Makes the next showing set up the row again through InitHealthPoints.
        _hasInitHp = false;
        _lastHpValue = 0;
        _playerId = -1;
    }

    protected override void OnUpdateUI()
    {
        base.OnUpdateUI();
        if (data is Data d)
        {
            _playerId = d.entity.playerId;
            var record = context.Battle.Runner?.CurrentMatch?.FindPlayerById(_playerId);
            var name = record?.NiceName ?? "";
            var isSelf = record != null && record.userId == context.Player.User?.id;
            var color = isSelf ? selfColor : othersColor;
            // One label takes the name and the other is emptied, so that a name from an earlier
            // showing cannot stay beside it.
            if (Utils.CanDisplayText(name))
            {
                if (playerName != null)
                {
                    playerName.text = name;
                    playerName.topColor = color;
                }
                if (asianPlayerName != null)
                    asianPlayerName.Text = "";
            }
            else
            {
                if (asianPlayerName != null)
                {
                    if (context.Texts.AsianFont is { } font)
                        asianPlayerName.Font = font;
                    asianPlayerName.Text = name;
                    asianPlayerName.Color = color;
                }
                if (playerName != null)
                    playerName.text = "";
            }
            // A missing mission manager counts as no current mission.
            var named = context.Player.NewUserStep >= (TutorialStep)5 && context.Battle.Missions?.CurrentMission == null;
            playerName?.SceneObject.SetActive(named);
            asianPlayerName?.SceneObject.SetActive(named);
            if (named && !_hasInitHp && SceneObject.ActiveInHierarchy)
                InitHealthPoints();
        }
        if (hpText != null)
            Mirror(hpText, ref _hpTextX);
        if (playerName != null)
            Mirror(playerName, ref _playerNameX);
        if (asianPlayerName != null)
        {
            asianPlayerName.Alignment = _isOtherTeam ? TextAlignment.MiddleRight : TextAlignment.MiddleLeft;
            FlipScale(asianPlayerName.Transform);
        }
    }

    // A text turned back to read left to right turns about its left edge: on the mirrored side it moves by its width,
    // so that it covers the same stretch above the bar as on the player's own side.
    private void Mirror(LayeredTextControl text, ref float? homeX)
    {
        FlipScale(text);
        if (text.Transform is not RectTransform rt)
            return;
        homeX ??= rt.AnchoredPosition.X;
        // Computed from the stored home, not the current X, so repeated updates do not add up:
        // home 10 and width 80 give 90 on the mirrored side, 10 on the other.
        rt.AnchoredPosition = rt.AnchoredPosition with { X = _isOtherTeam ? homeX.Value + rt.Rect.Width : homeX.Value };
    }

    /// <summary>
    /// Needs data to be set. Unlike a unit's row, the count comes from the pips present, not from
    /// type and level.
    /// </summary>
    public override void InitHealthPoints()
    {
        var owner = context.Battle.Runner?.GetSimPlayer(((Data)data!).entity.playerId);
        foreach (var pip in healthPoints)
        {
            pip.SceneObject.SetActive(true);
            if (owner != null)
                pip.SetPlayer(owner, context.Battle.Runner);
        }
        _hpBarsCount = healthPoints.Length;
        _hasInitHp = true;
        // UpdateHitPoints acts only on a last value above 0, so the first update just records the
        // hit points and plays no clip.
        _lastHpValue = -1;
        _currentNotchId = _hpBarsCount - 1;
        // Comes after the count is set, since the background's width is derived from it.
        InitializeMirrorContent();
    }

    public override void UpdateComponents()
    {
        base.UpdateComponents();
        if (data is not Data d)
            return;
        var cur = d.entity.CurrentHp;
        var max = d.entity.MaxHp;
        // Runs every frame, so the text is rebuilt only when either number changed.
        if (cur == _lastHp && max == _lastMaxHp)
            return;
        _lastHp = cur;
        _lastMaxHp = max;
        if (hpText == null)
            return;
        _hpText.Clear();
        _hpText.Append(cur).Append('/').Append(max);
        hpText.SetText(_hpText);
    }
}
