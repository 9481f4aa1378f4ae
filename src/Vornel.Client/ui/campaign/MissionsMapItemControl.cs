/*
 * Draws a mission node of the campaign map and, in a second control, the cursor that marks the
 * selected one. On each redraw a node first works out the user's progress, whether the mission is
 * open and its number; the badge, stars and links drawn afterwards read those fields. The badge
 * picture arrives through a callback, which checks that it still belongs to the current card. The
 * cursor keeps only its latest destination: Move starts a travel, and Update finishes it once the
 * shrinking animation is over.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;
using Vornel.Engine.Time;

namespace Vornel.Client.Ui.Campaign;

using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>
/// One mission node of the campaign map: its number, its stars per difficulty done, a lock while no parent is done
/// on Easy, the links to the missions that follow, and a badge for a new unit among its rewards.
/// </summary>
public class MissionsMapItemControl : SelectableObjectControl
{
    public const int _normalUnitSize = 227;
    public const int _baseSize = 170;

    public ButtonController? selectionButton;
    public Image? circle;
    public LayeredTextControl? missionIndex;
    public RectTransform? starsRect;
    public Image? lockImg;
    public Image[] stars = Array.Empty<Image>();
    public Material? unplayableMissionMat;
    public Image? selectedCircle;
    public Image[] lines = Array.Empty<Image>();
    public RectTransform? newUnitContent;
    public LayeredTextControl? newUnitText;
    public Image? newUnitImage;
    public Vornel.Engine.UI.Text.TextLabel? coordinates;
    public Color activeLineColor = new(1, 1, 1, 1);
    public Color inactiveLineColor = new(1, 1, 1, 0.5f);
    public Color unselectableMissionIndexColor = new(0.8117647f, 0.8117647f, 0.8117647f, 1);

    private bool _playable;
    private int _index;
    private CardData? _cardData;
    /// <summary>
    /// The user's progress on this mission, whereas the mission property is the campaign data
    /// behind the node.
    /// </summary>
    private Mission? _mission;
    private readonly Action _onSelect;
    private readonly OffscreenRenderer.OnLoadFinished _onFigurine;

    public MissionsMapItemControl()
    {
        _onSelect = OnSelect;
        _onFigurine = OnOffscreenRenderFinished;
    }

    public bool playable => _playable;
    public int index => _index;
    public MissionData? mission => data as MissionData;

    protected override void Initialize()
    {
        base.Initialize();
        selectionButton?.onClick.AddListener(_onSelect);
        coordinates?.SceneObject.SetActive(false);
    }

    protected override void Shutdown()
    {
        selectionButton?.onClick.RemoveListener(_onSelect);
        newUnitContent?.SceneObject.SetActive(false);
        foreach (var line in lines)
            line.SceneObject.SetActive(false);
        data = null;
        base.Shutdown();
    }

    public void OnSelect()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        selected = true;
    }

    public static bool CheckCardReward(Dictionary<string, object?>? reward) =>
        reward != null && reward.GetValueOrDefault("type") is "card";

    /// <summary>100 × the distance of the two points, and their height difference.</summary>
    public static float CalculateLineWidth(Vector2 firstPoint, Vector2 secondPoint, out float yDiff)
    {
        yDiff = MathF.Abs(firstPoint.Y - secondPoint.Y);
        // Points (0, 0) and (3, 4) give a width of 500 and a height difference of 4.
        return 100f * (secondPoint - firstPoint).Length();
    }

    /// <summary>The link's slope in degrees, 0 to 90.</summary>
    public static float CalculateLineRotation(float lineWidth, float yDiff) =>
        (float)(Math.Asin(Math.Clamp(yDiff / (lineWidth / 100f), -1f, 1f)) * 57.29577951308232);

    /// <summary>The angle a link turns by, from this node to the next one.</summary>
    public static float LinkAngle(Vector2 self, Vector2 next)
    {
        // The slope has no direction, so links to the left are shifted by 180 and the sign then
        // follows whether the next node is higher or lower. From (0, 0), with a slope of 53.13:
        // (3, 4) gives 53.13, (3, -4) gives -53.13, (-3, 4) gives -126.87 turned to 126.87, and
        // (-3, -4) stays at -126.87. The two points must differ, or the slope is 0 / 0.
        var w = CalculateLineWidth(next, self, out var dy);
        var a = CalculateLineRotation(w, dy);
        var t = next.X < self.X ? a - 180f : a;
        if (t > 0 && next.Y < self.Y)
            t = -t;
        else if (t < 0 && next.Y > self.Y)
            t = -t;
        return t;
    }

    protected override void OnUpdateUI()
    {
        if (mission is not { } md)
            return;
        var user = context.Player.User;
        _mission = user?.FindOrCreateMissionByUid(md.Uid);
        // A mission without parents is open from the start; otherwise one parent done on Easy is
        // enough. Without a user only missions without parents are open.
        _playable = md.Parents.Length == 0;
        foreach (var parent in md.Parents)
            if (user?.FindOrCreateMissionByUid(parent).easy.Value == true)
                _playable = true;
        if (context.Player.Data?.campaigns?.GetValueOrDefault(md.PlayerFaction ?? "") is { } list)
        {
            foreach (var c in list)
            {
                if (c.Uid == md.Campaign)
                {
                    // Numbers start at 1. IndexOf gives -1 for a uid not in the list, which shows
                    // as 0.
                    _index = c.MissionsUids.IndexOf(md.Uid) + 1;
                    break;
                }
            }
        }
        // Must follow the lookup of _mission above, as SetCardReward reads it to decide whether
        // the reward's difficulty is done.
        Badge(md);
        selectedCircle?.SceneObject.SetActive(selected);
        if (missionIndex != null)
        {
            missionIndex.text = Utils.FormatNumber(_index, ',');
            missionIndex.topColor = _playable ? Color.White : unselectableMissionIndexColor;
        }
        starsRect?.SceneObject.SetActive(_playable);
        lockImg?.SceneObject.SetActive(!_playable);
        if (circle != null)
            UI.GetSpriteAsync(_playable ? "icon_missions_mappoint_" + md.PlayerFaction : "icon_missions_mappoint_locked", UI.SpriteCategory.Icon, circle);
        if (newUnitText != null)
            newUnitText.text = context.Texts.Text("new");
        if (_mission != null && _playable)
        {
            // Star i stands for difficulty value i, and a shorter stars array just shows fewer.
            // Locked missions skip this, because their stars are hidden above.
            for (var i = 0; i < 3 && i < stars.Length; i++)
                stars[i].Material = _mission.IsCompleted((MissionData.Difficulty)i) ? null! : unplayableMissionMat!;
        }
        Links(md);
    }

    private void Badge(MissionData md)
    {
        // The first slot holding a card decides, and its position, 0 to 2, is also the difficulty
        // it belongs to. Later slots are then not looked at.
        if (CheckCardReward(md.Reward1))
            SetCardReward(md.Reward1!, 0);
        else if (CheckCardReward(md.Reward2))
            SetCardReward(md.Reward2!, 1);
        else if (CheckCardReward(md.Reward3))
            SetCardReward(md.Reward3!, 2);
        else
            newUnitContent?.SceneObject.SetActive(false);
    }

    /// <summary>The new-unit badge of the first card reward, while its difficulty is not done.</summary>
    public void SetCardReward(Dictionary<string, object?> reward, int rewardIndex)
    {
        if (!CheckCardReward(reward))
            return;
        // A missing or null flag counts as not new. Without a progress entry the difficulty counts
        // as not done, so a new card still gets its badge.
        var isNew = reward.TryGetValue("isNew", out var flag) && flag != null && JsonData.LenientBool(flag);
        if (!isNew || _mission?.IsCompleted((MissionData.Difficulty)rewardIndex) == true)
        {
            newUnitContent?.SceneObject.SetActive(false);
            return;
        }
        newUnitContent?.SceneObject.SetActive(true);
        if (reward.GetValueOrDefault("value") is not string uid)
            return;
        _cardData = context.Player.Data?.FindCardByUid(uid);
        if (_cardData == null || newUnitImage == null)
            return;
        var size = _cardData.entityData.type == Sim.Entity.Type.Building ? _baseSize : _normalUnitSize;
        newUnitImage.RectTransform!.SizeDelta = new Vector2(size, size);
        context.Effects.Offscreen?.uiCardOffcreenRenderer?.GetFigurineImage(_cardData.entityData, _onFigurine, null, false);
    }

    public void OnOffscreenRenderFinished(string uid, Sprite sprite)
    {
        // The picture can arrive after the node has been given another mission or its image was
        // destroyed. Comparing uids keeps an old picture from replacing the right one.
        if (newUnitImage is not { IsDestroyed: false } image || _cardData == null || uid != _cardData.uid)
            return;
        image.Sprite = sprite;
        image.Enabled = true;
    }

    private void Links(MissionData md)
    {
        // Cleared first because nodes are reused: a mission with fewer links would otherwise keep
        // lines of the previous one.
        foreach (var line in lines)
            line.SceneObject.SetActive(false);
        var next = md.NextIn(context.Player.Data);
        if (next == null || next.Count == 0 || next.Count > lines.Length)
            return;
        var at = md.Coordinates;
        var active = _playable && _mission != null && _mission.easy.Value;
        for (var k = 0; k < next.Count; k++)
        {
            if (next[k] is not { } uid || context.Player.Data?.missions?.GetValueOrDefault(uid) is not { } n)
                continue;
            var line = lines[k];
            line.SceneObject.SetActive(true);
            var rt = line.RectTransform!;
            // The map places nodes at their coordinates times 100 too, so this width matches the
            // distance between the two nodes.
            var w = CalculateLineWidth(n.Coordinates, at, out _);
            rt.SizeDelta = new Vector2(w, rt.SizeDelta.Y);
            rt.LocalEulerAngles = new Vector3(0, 0, LinkAngle(at, n.Coordinates));
            rt.LocalPosition = Vector3.Zero;
            line.Color = active ? activeLineColor : inactiveLineColor;
        }
    }
}

/// <summary>The faction-coloured marker that travels between the map's nodes, 30 units above the node.</summary>
public class MissionsCursorControl : Control
{
    public const float Y_OFFSET = 30f;
    public const string SCALE_DOWN = "ScaleDown";
    public const string SCALE_UP = "ScaleUp";

    public RectTransform? cursor;
    public Image? cursorImage;
    public StateAnimator? animator;

    private Vector2 _destination;
    private int _moving;
    private float _wait;

    public Vector2 destination => _destination;
    public bool moving => _moving > 0;

    protected override void Initialize()
    {
        base.Initialize();
        rectTransform.SetAsLastSibling();
    }

    public void SetFactionSprite(string? factionUid)
    {
        if (cursorImage != null)
            UI.GetSpriteAsync("icon_missions_cursor_" + factionUid, UI.SpriteCategory.Icon, cursorImage);
    }

    public void Show(bool show) => cursorImage?.SceneObject.SetActive(show);

    /// <summary>Jumps to the destination, or shrinks, moves and grows again over a few frames.</summary>
    public void Move(Vector2 destination, bool instant)
    {
        _destination = destination;
        // A travel already under way is not cancelled; it ends at this same new destination.
        if (instant)
        {
            if (cursor != null)
                cursor.AnchoredPosition = new Vector2(destination.X, destination.Y + Y_OFFSET);
            return;
        }
        if (!SceneObject.ActiveInHierarchy)
            return;
        // During a travel only the destination changes, so a quick second tap redirects the cursor
        // without restarting the shrinking.
        if (_moving == 0)
        {
            animator?.Play(SCALE_DOWN, 0, 0);
            // Gives the animator time to enter ScaleDown; without it Update could still see the
            // earlier state and move the cursor at once. At 0.02 s a frame, three frames use it up
            // (0.03, 0.01, -0.01) and the fourth tests the state.
            _wait = 0.05f;
        }
        _moving = 1;
    }

    // The travelling routine: after "ScaleDown" has run its course, the cursor is put down and "ScaleUp" plays.
    protected override void Update()
    {
        if (_moving == 0)
            return;
        if (_wait > 0f)
        {
            _wait -= EngineTime.DeltaTime;
            return;
        }
        // Waits for the animator to leave ScaleDown by itself. With no usable animator the wait is
        // skipped and the cursor is placed right away.
        if (animator is { IsDestroyed: false, HasBoundGraph: true } a && a.GetCurrentState(0).IsName(SCALE_DOWN))
            return;
        if (cursor != null)
        {
            var p = cursor.LocalPosition;
            // Placed before ScaleUp starts, so that the cursor grows at the new node; Z is kept.
            cursor.LocalPosition = new Vector3(_destination.X, _destination.Y + Y_OFFSET, p.Z);
        }
        animator?.Play(SCALE_UP, 0, 0);
        _moving = 0;
    }
}
