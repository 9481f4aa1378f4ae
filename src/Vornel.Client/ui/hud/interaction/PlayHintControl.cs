using System.Globalization;
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;
using Vornel.Engine.Time;

namespace Vornel.Client.Ui.Hud;

using Vornel.Client.Battlefield;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>
/// Where a teammate is about to deploy: the card's figurine and squad size in the HUD over a cursor on the ground,
/// following the teammate's further hints of that card, gone when that card is deployed or 1.5 s after the last
/// hint. The hinted point is a ground point in the map's own space (x, z).
/// </summary>
public class PlayHintControl : ObjectControl
{
    public const float CURSOR_HEIGHT = 2f;
    public const float HINT_SECONDS = 1.5f;
    public const float MOVE_SECONDS = 0.5f;

    /// <summary>One hint: the card, the squad size, the ground point (x and z in x and y) and the sender.</summary>
    public sealed class Data
    {
        public readonly Sim.Card card;
        public readonly int squadSize;
        public readonly Sim.FixedV3 position;
        public readonly int playerId;

        public Data(Sim.Card card, int qty, Sim.FixedV3 pos, int pId)
        {
            this.card = card;
            squadSize = qty;
            position = pos;
            playerId = pId;
        }
    }

    public RectTransform? content;
    public Image? unitImage;
    public RectTransform? amountRect;
    public LayeredTextControl? amountText;
    public StateAnimator? animator;
    public Transform? spawnCursor;

    private Sim.Card? _card;
    private Move _move, _cursorMove;
    // Game time at which the shown hint ends; negative: none pending.
    private double _endAt = -1;
    private readonly OffscreenRenderer.OnLoadFinished _onFigurine;

    public PlayHintControl() => _onFigurine = OnOffscreenRenderFinished;

    /// <summary>A linear move of a transform's world position.</summary>
    private struct Move
    {
        public Vector3 from, to;
        public float elapsed;
        public bool running;
    }

    public Sim.Card? card => (data as Data)?.card;

    public int squadSize => (data as Data)?.squadSize ?? 0;

    public Sim.FixedV3 position => (data as Data)?.position ?? default;

    public Sim.Card? shownCard => _card;

    protected override void Initialize()
    {
        base.Initialize();
        if (spawnCursor != null && context.Battle.World?.GetWorldContentObject() is { } world)
            spawnCursor.SetParent(world.Transform, keepWorldPose: false);
    }

    protected override void Shutdown()
    {
        if (spawnCursor is { IsDestroyed: false })
        {
            spawnCursor.SetParent(Transform, keepWorldPose: false);
            spawnCursor.SceneObject.SetActive(false);
        }
        if (unitImage != null)
        {
            unitImage.Sprite = null;
            unitImage.SceneObject.SetActive(false);
        }
        content?.SceneObject.SetActive(false);
        base.Shutdown();
    }

    protected override void OnUpdateUI()
    {
        if (data is not Data d || context.Battle.World is not { } world)
            return;
        var local = new Vector3((float)d.position.x.ToDouble(), CURSOR_HEIGHT, (float)d.position.y.ToDouble());
        var cursorPos = world.GetWorldMap()?.Transform is { } map ? map.TransformPoint(local) : local;
        if (!HudPoint(cursorPos, out var hintPos))
            return;
        if (d.card == _card)
            UpdatePosition(hintPos, cursorPos);
        else
        {
            _card = d.card;
            unitImage?.SceneObject.SetActive(false);
            if (context.Player.Data?.entities?.GetValueOrDefault(d.card.entityUid ?? "") is { } entity)
                context.Effects.Offscreen?.uiCardOffcreenRenderer?.GetFigurineImage(entity, _onFigurine, null, false);
            if (d.squadSize > 1)
            {
                amountRect?.SceneObject.SetActive(true);
                if (amountText != null)
                    amountText.text = string.Format(CultureInfo.InvariantCulture, "x{0}", Utils.FormatNumber(d.squadSize, ','));
            }
            else
                amountRect?.SceneObject.SetActive(false);
            SetPosition(hintPos, cursorPos);
        }
        _endAt = EngineTime.Time + HINT_SECONDS;
    }

    /// <summary>The HUD world point where the battle camera sees a world point; false without the cameras.</summary>
    private bool HudPoint(Vector3 world, out Vector3 hud)
    {
        hud = default;
        if (context.Battle.World?.camera is not { } cam)
            return false;
        var s = cam.WorldToScreenPoint(world);
        var canvas = context.Screens.Windows?.baseHud?.canvas;
        var w = canvas?.Camera is { } hudCam ? hudCam.ScreenToWorldPoint(new Vector3(s.X, s.Y, canvas.PlaneDistance)) : new Vector3(s.X, s.Y, 0);
        hud = w;
        return true;
    }

    public void OnOffscreenRenderFinished(string uid, Sprite sprite)
    {
        if (unitImage != null)
        {
            unitImage.Sprite = sprite;
            unitImage.SceneObject.SetActive(true);
        }
        content?.SceneObject.SetActive(true);
        spawnCursor?.SceneObject.SetActive(true);
    }

    /// <summary>That player's spawn of the hinted card (its uid less trailing digits) ends the hint.</summary>
    public void SpawnEvent(int pId, string? cUid)
    {
        if (data is not Data d || _card == null || pId != d.playerId || cUid == null)
            return;
        if (string.Equals(Stem(cUid), Stem(_card.uid), StringComparison.Ordinal))
            EndHint();
    }

    private static string Stem(string? uid) => (uid ?? "").TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9');

    public void EndHint()
    {
        _endAt = -1;
        _card = null;
        content?.SceneObject.SetActive(false);
        spawnCursor?.SceneObject.SetActive(false);
    }

    /// <summary>The marker goes to the HUD point (on the HUD's plane), the cursor to its ground point, at once.</summary>
    public void SetPosition(Vector3 hintPos, Vector3 cursorPos)
    {
        _move = default;
        _cursorMove = default;
        Transform.Position = hintPos;
        if (spawnCursor != null)
            spawnCursor.Position = cursorPos;
    }

    /// <summary>A running move ends at its end point; a new 0.5 s move starts from there.</summary>
    public void UpdatePosition(Vector3 hintPos, Vector3 cursorPos)
    {
        Restart(ref _move, Transform, hintPos);
        if (spawnCursor != null)
            Restart(ref _cursorMove, spawnCursor, cursorPos);
    }

    private static void Restart(ref Move move, Transform target, Vector3 to)
    {
        if (move.running)
            target.Position = move.to;
        move = new Move { from = target.Position, to = to, running = true };
    }

    protected override void Update()
    {
        var dt = EngineTime.DeltaTime;
        Step(ref _move, Transform, dt);
        if (spawnCursor != null)
            Step(ref _cursorMove, spawnCursor, dt);
        if (_endAt >= 0 && EngineTime.Time >= _endAt)
            EndHint();
    }

    private static void Step(ref Move move, Transform target, float dt)
    {
        if (!move.running)
            return;
        move.elapsed += dt;
        var k = Math.Clamp(move.elapsed / MOVE_SECONDS, 0, 1);
        target.Position = Vector3.Lerp(move.from, move.to, k);
        if (k >= 1)
            move.running = false;
    }
}
