/*
 * Shows a HUD notice for a card play or a message whose world point the battle camera does not
 * see. Assigning data sorts the event into one of the two kinds, OnUpdateUI fills the widgets for
 * it, and LateUpdate keeps the notice in place through UpdatePosition. The world point is worked
 * out once and kept in _worldPos, while its screen position is taken anew on each call. Once the
 * point comes into view the hide animation starts, and the animation-finished event destroys the
 * control.
 */
using System.Globalization;
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Backends;
using Vornel.Engine.Objects;
using Vornel.Sim;

namespace Vornel.Client.Ui.Hud;

using Vornel.Client.Battlefield;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>
/// An opponent's card play whose entry point is out of the camera's view: the card's figurine and count pinned at
/// the right edge of the screen (the top right corner for a point high in the air), hidden once the point is seen.
/// </summary>
public class PlayEnemyActionControl : ObjectControl
{
    public const string SHOW = "Show";
    public const string FAST_HIDE = "FastHide";
    public static readonly Vector3 PARKED = new(1000, 1000, 0);

    public Image? unitAmountBg;
    public TextLabel? unitAmount;
    public StateAnimator? animator;
    public Image? unitImage;
    public OnAnimFinishedEvent? animFinishedEvent;
    public Image? alertImg;
    /// <summary>
    /// Non-null only while data is a card play with a uid; OnUpdateUI and LateUpdate choose between
    /// play and message by it.
    /// </summary>
    public string? playEventCardUid;
    public int playEventCount;
    public FixedV3 playEventPosition;
    public int messageEventId;
    public int messageEventPlayerId;

    // A play's count as shown, made for the counts of a squad with the class (which the loading's figurines
    // reach), not at a battle's first play.
    private static readonly string[] _counts = Enumerable.Range(0, 16).Select(Format).ToArray();

    /// <summary>
    /// The cast to uint turns a negative count into a huge number, so one comparison guards both
    /// ends of the table: 15 is looked up, while 16 and -1 go to Format.
    /// </summary>
    private static string CountText(int count) => (uint)count < _counts.Length ? _counts[count] : Format(count);

    private static string Format(int count) =>
        string.Format(CultureInfo.InvariantCulture, "x{0}", Utils.FormatNumber(count, ','));

    /// <summary>
    /// Null until the first UpdatePosition, then fixed until Shutdown, so a moving camera changes
    /// only where the point falls on the screen.
    /// </summary>
    private Vector3? _worldPos;
    private bool _hasInitPosition;
    private bool _goToHide;
    private readonly Action<StateInfo, int> _onAnimFinished;
    private readonly OffscreenRenderer.OnLoadFinished _onFigurine;

    public PlayEnemyActionControl()
    {
        _onAnimFinished = OnAnimFinished;
        _onFigurine = OnOffscreenRenderFinished;
    }

    public Vector3? worldPos => _worldPos;

    public bool goToHide => _goToHide;

    public override object? data
    {
        get => base.data;
        set
        {
            // Cleared before the switch so that a message or null following a play is not taken
            // for that play.
            playEventCardUid = null;
            switch (value)
            {
                case PlayCardEvent pc:
                    playEventCardUid = pc.cardUid;
                    playEventCount = pc.count;
                    playEventPosition = pc.position;
                    break;
                case MessageEvent me:
                    messageEventId = me.msgId;
                    messageEventPlayerId = me.playerId;
                    break;
            }
            // Assigned after the event's fields, so whatever the base does with the new value
            // already finds them filled.
            base.data = value;
        }
    }

    protected override void Start()
    {
        if (animFinishedEvent != null)
            animFinishedEvent.onAnimFinished += _onAnimFinished;
    }

    protected override void OnDestroy()
    {
        if (animFinishedEvent != null)
            animFinishedEvent.onAnimFinished -= _onAnimFinished;
    }

    protected override void Shutdown()
    {
        base.Shutdown();
        _worldPos = null;
        // Goes through the setter above, which clears playEventCardUid as well.
        data = null;
        _hasInitPosition = false;
        _goToHide = false;
    }

    /// <summary>
    /// Neither the state nor the layer is looked at: any finish that animFinishedEvent reports
    /// removes the control.
    /// </summary>
    private void OnAnimFinished(StateInfo state, int layer) => Destroy(this);

    public void OnOffscreenRenderFinished(string uid, Sprite sprite)
    {
        if (unitImage == null)
            return;
        unitImage.Sprite = sprite;
        unitImage.SceneObject.SetActive(true);
    }

    protected override void OnUpdateUI()
    {
        if (data == null)
            return;
        animator?.Play(SHOW, 0, 0);
        if (playEventCardUid != null)
        {
            // A figurine the HUD already holds is shown at once; otherwise one is requested and
            // arrives through _onFigurine. With neither a kept figurine nor a known entity, the
            // count and alert still appear.
            if (PlayControl.Of(context) is { } hud && hud.TryGetFigurine(playEventCardUid, out var kept))
                OnOffscreenRenderFinished(playEventCardUid, kept);
            else if (context.Player.Data?.entities?.GetValueOrDefault(playEventCardUid) is { } entity)
                context.Effects.Offscreen?.uiCardOffcreenRenderer?.GetFigurineImage(entity, _onFigurine, null, false);
            alertImg?.SceneObject.SetActive(true);
            unitAmountBg?.SceneObject.SetActive(true);
            if (unitAmount != null)
                unitAmount.Text = CountText(playEventCount);
            UpdatePosition(true);
        }
        else
        {
            unitImage?.SceneObject.SetActive(false);
            alertImg?.SceneObject.SetActive(false);
            unitAmountBg?.SceneObject.SetActive(false);
            if (unitAmount != null)
                unitAmount.Text = "";
            UpdatePosition(false);
        }
    }

    protected override void LateUpdate()
    {
        if (data != null)
            UpdatePosition(playEventCardUid != null);
    }

    /// <summary>
    /// The entry point of a card play is the opponent's end of the board at the play's lane and the unit's fly
    /// height, in the view's (mirrored) space, through the world content's transform.
    /// </summary>
    private Vector3? ComputeWorldPos(bool isPlay)
    {
        var world = context.Battle.World;
        if (isPlay)
        {
            // Without a runner the length is 0 and the point falls on the middle of the board; an
            // unknown entity counts as height 0.
            var length = context.Battle.Runner?.MapLength ?? 0f;
            var h = context.Player.Data?.entities?.GetValueOrDefault(playEventCardUid ?? "")?.FlyHeight ?? 0;
            var p = Mirrored(playEventPosition);
            // The lane is rounded down, not toward zero. With a length of 40, a mirrored z of 3.7
            // and height 0 this gives (-20, 0, 3), and a z of -0.5 gives lane -1.
            var local = new Vector3(-length / 2, h, MathF.Floor((float)p.z.ToDouble()));
            return world?.GetWorldContentObject()?.Transform is { } content ? content.TransformPoint(local) : local;
        }
        var hq = world?.GetPlayerBase(messageEventPlayerId);
        // Null when the player's base or its status anchor is gone, which makes UpdatePosition
        // drop the notice.
        return hq?.BaseUnit?.statusPos is { IsDestroyed: false } status ? status.Position : null;
    }

    private static FixedV3 Mirrored(FixedV3 v)
    {
        Mirror.Apply(ref v);
        return v;
    }

    public void UpdatePosition(bool isPlay)
    {
        if (_worldPos == null)
        {
            _worldPos = ComputeWorldPos(isPlay);
            // IsOnScreen is also true when the point or the camera is missing, so this exit covers
            // a point already in view and one that could not be found. Past it _worldPos has a
            // value, which the code below relies on.
            if (IsOnScreen())
            {
                Destroy(this);
                return;
            }
        }
        if (context.Battle.World?.camera is not { } cam)
            return;
        var canvas = context.Screens.Windows?.baseHud?.canvas;
        var hudCam = canvas?.Camera;
        var depth = canvas?.PlaneDistance ?? 0f;
        var s = cam.WorldToScreenPoint(_worldPos!.Value);
        if (!_hasInitPosition)
        {
            _hasInitPosition = true;
            // The first pass only parks the notice at PARKED; the next call moves it to the screen
            // edge.
            Transform.Position = PARKED;
        }
        else
        {
            float w = hudCam?.PixelRect.Width ?? Screen.Width, h = hudCam?.PixelRect.Height ?? Screen.Height;
            // The test is strict: a point at height 50 still follows its own screen height at the
            // right edge, one at 51 goes to the top corner.
            var high = _worldPos.Value.Y > 50;
            var y0 = high ? h : s.Y;
            var x = Hud(hudCam, w, y0, depth).X;
            var y = high ? Hud(hudCam, w, h, depth).Y : Hud(hudCam, s.X, s.Y, depth).Y;
            // On the HUD's plane, as the status bars are.
            Transform.Position = new Vector3(x, y, Hud(hudCam, w, h, depth).Z);
            // With the pivot at (1, 1) the notice's own corner sits on the edge point, so its body
            // extends inward.
            rectTransform.Pivot = new Vector2(1, 1);
        }
        if (!_goToHide && IsOnScreen())
        {
            // Latched so that the hide animation starts once; the point leaving the view again
            // does not bring the notice back.
            _goToHide = true;
            animator?.Play(FAST_HIDE, 0, 0);
        }
    }

    private static Vector3 Hud(Engine.Rendering.Camera? hudCam, float x, float y, float depth) =>
        hudCam != null ? hudCam.ScreenToWorldPoint(new Vector3(x, y, depth)) : new Vector3(x, y, 0);

    public bool IsOnScreen()
    {
        if (context.Battle.World?.camera is not { } cam || _worldPos is not { } p)
            return true;
        var v = cam.WorldToViewportPoint(p);
        // Viewport coordinates run from 0 to 1 across the view, and a positive Z means in front of
        // the camera. A point at (0.5, 1, 12) is off screen, since the borders do not count.
        return v.X > 0 && v.X < 1 && v.Y > 0 && v.Y < 1 && v.Z > 0;
    }
}
