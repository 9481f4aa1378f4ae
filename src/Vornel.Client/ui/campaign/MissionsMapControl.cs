/*
 * Shows one campaign as a map of mission nodes and keeps the cursor and detail window in step with
 * the selected node. Assigning data stores the campaign and sets the arrows; OnUpdateUI then fills
 * the nodes or, for a campaign not yet playable, hands over to DrawLocked. On the first playable
 * draw StartingIndex picks a node, and later selections reach OnSelectMission through the
 * selection group. These steps share _setFirstMission: while it is true a selection makes the
 * cursor jump, afterwards the cursor travels.
 */
using System.Numerics;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;
using Vornel.Engine.Storage;

namespace Vornel.Client.Ui.Campaign;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The full-screen campaign map: one campaign's missions as nodes at their coordinates with links to the missions
/// that follow, a cursor on the selected node and its detail window; arrows to the faction's other campaigns. A
/// campaign not open yet shows what unlocks it instead.
/// </summary>
public partial class MissionsMapControl : ObjectControl
{
    /// <summary>
    /// Map units per mission coordinate. MissionsMapItemControl.CalculateLineWidth uses the same
    /// 100 for the length of a link, so the two must change together or links no longer match the
    /// distance between nodes.
    /// </summary>
    public const float MISSIONS_COORDS_MULTIPLIER = 100.0f;
    public const string LAST_SEEN_CAMPAIGN = "{0}_lastSeenCampaign";

    public RectTransform? mapItemsContent;
    public RectTransform? missionDetailsContent;
    public Image? vipBorder;
    public ButtonController? backButton;
    public MissionDetailControl? missionDetailControl;
    public SelectableObjectControlGroup? selectableGroup;
    public MissionsMapItemControl[] mapItems = Array.Empty<MissionsMapItemControl>();
    public MissionsCursorControl? cursor;
    public Image? forestMapBg;
    public Image? winterMapBg;
    public Image? desertMapBg;
    public Image? urbanMapBg;
    public Image? darkBackground;
    public ButtonController? leftArrow;
    public ButtonController? rightArrow;
    public RectTransform? lockedContent;
    public Image? mapImage;
    public LayeredTextControl? campaignTitle;
    public LayeredTextControl? campaignDesc;
    public Vornel.Engine.UI.Text.TextLabel? unlockRequirementTitle;
    public LayeredTextControl? requiredStarsCount;
    public LayeredTextControl? requiredMissionText;
    public Vornel.Engine.UI.Text.FontMaterial? forestMat;
    public Vornel.Engine.UI.Text.FontMaterial? urbanMat;
    public Vornel.Engine.UI.Text.FontMaterial? winterMat;
    public Vornel.Engine.UI.Text.FontMaterial? desertMat;

    public event Action? onClose;

    /// <summary>
    /// True until a playable campaign has been drawn once. While it holds, OnUpdateUI chooses the
    /// starting node and OnSelectMission skips the change animation.
    /// </summary>
    private bool _setFirstMission = true;
    private MissionsMapItemControl? _currentSelected;
    private MissionData? _currentMd;
    private User? _user;
    private readonly Action<object> _onSelection;
    private readonly Action<CampaignData> _onSelectCampaign;
    private readonly Action<bool, bool> _onVip;
    private readonly Action<float> _onAspect;
    private readonly Action _onBack, _onLeft, _onRight;

    public MissionsMapControl()
    {
        _onSelection = OnSelectMission;
        _onSelectCampaign = OnSelectCampaign;
        _onVip = OnVipChanged;
        _onAspect = OnAspectRatioChange;
        _onBack = OnBack;
        _onLeft = OnLeftArrow;
        _onRight = OnRightArrow;
    }

    public CampaignData? campaign => base.data as CampaignData;

    public MissionData? currentMission => _currentMd;

    public MissionsMapItemControl? currentSelected => _currentSelected;

    protected override void Initialize()
    {
        base.Initialize();
        foreach (var item in mapItems)
        {
            item.ManualInitialize();
            selectableGroup?.AddControl(item, false);
        }
        cursor?.ManualInitialize();
        missionDetailControl?.ManualInitialize();
        if (selectableGroup != null)
            selectableGroup.onSelection += _onSelection;
        if (context.Effects.AspectRatio is { } aspect)
            bindings.Add(() => aspect.onAspectRatioChange += _onAspect, () => aspect.onAspectRatioChange -= _onAspect);
        bindings.On(static e => ref e.onSelectCampaign, _onSelectCampaign);
        _user = context.Player.User;
        if (_user != null)
            bindings.Observe(_user.vip, _onVip);
        backButton?.onClick.AddListener(_onBack);
        leftArrow?.onClick.AddListener(_onLeft);
        rightArrow?.onClick.AddListener(_onRight);
        vipBorder?.SceneObject.SetActive(_user?.vip.Value == true);
    }

    protected override void Shutdown()
    {
        // Fired before anything is cleared, so listeners can still read campaign, currentMission
        // and currentSelected.
        Utils.Fire(onClose);
        if (selectableGroup != null)
            selectableGroup.onSelection -= _onSelection;
        foreach (var item in mapItems)
        {
            selectableGroup?.RemoveControl(item);
            item.ManualShutdown();
        }
        _user = null;
        missionDetailControl?.ManualShutdown();
        backButton?.onClick.RemoveListener(_onBack);
        leftArrow?.onClick.RemoveListener(_onLeft);
        rightArrow?.onClick.RemoveListener(_onRight);
        _setFirstMission = true;
        _currentMd = null;
        _currentSelected = null;
        data = null;
        base.Shutdown();
    }

    /// <summary>Shows a campaign: a new one picks its starting mission again.</summary>
    public override object? data
    {
        get => base.data;
        set
        {
            if (base.data != null)
                _setFirstMission = true;
            base.data = value;
            if (value is not CampaignData c)
                return;
            var list = FactionCampaigns(c);
            // Index counts from 1: with three campaigns, Index 1 shows only the right arrow, 2
            // shows both and 3 only the left.
            leftArrow?.SceneObject.SetActive(c.Index > 1);
            rightArrow?.SceneObject.SetActive(list != null && c.Index + 1 <= list.Count);
            // Only a playable campaign is remembered; paging to a locked one leaves the stored
            // value as it was. Without a user id nothing is stored.
            if (c.CheckIfPlayable(context.Player.User, context.Player.Data) && context.Player.User?.id is { } id)
                StoredSettings.Current.SetString(string.Format(LAST_SEEN_CAMPAIGN, id), c.Uid ?? "");
        }
    }

    /// <summary>
    /// Null when the player data or the faction's entry is missing. Callers count on the campaign
    /// with Index n standing at position n - 1.
    /// </summary>
    private List<CampaignData>? FactionCampaigns(CampaignData c) =>
        context.Player.Data?.campaigns?.GetValueOrDefault(c.Faction ?? "");

    private MissionData? Record(string? uid) => uid != null ? context.Player.Data?.missions?.GetValueOrDefault(uid) : null;

    protected override void OnUpdateUI()
    {
        if (campaign is not { } c)
            return;
        var playable = c.CheckIfPlayable(context.Player.User, context.Player.Data);
        mapItemsContent?.SceneObject.SetActive(playable);
        missionDetailsContent?.SceneObject.SetActive(playable);
        lockedContent?.SceneObject.SetActive(!playable);
        darkBackground?.SceneObject.SetActive(!playable);
        var uids = c.MissionsUids;
        // The first mission's Map sets the look of the whole campaign. Without its record the
        // backgrounds stay as they were; a name outside the four turns them all off.
        var first = uids.Count > 0 ? Record(uids[0]) : null;
        if (first != null)
        {
            forestMapBg?.SceneObject.SetActive(first.Map == "forest");
            winterMapBg?.SceneObject.SetActive(first.Map == "winter");
            urbanMapBg?.SceneObject.SetActive(first.Map == "urban");
            desertMapBg?.SceneObject.SetActive(first.Map == "desert");
        }
        // Leaves before _setFirstMission is cleared, so the starting node is still chosen if a
        // later draw finds the campaign playable.
        if (!playable)
        {
            DrawLocked(c, first);
            return;
        }
        cursor?.Show(false);
        cursor?.SetFactionSprite(c.Faction);
        for (var i = 0; i < mapItems.Length; i++)
        {
            var item = mapItems[i];
            // A node past the campaign's count, or of a uid without a record, is hidden: nothing stale stays tappable.
            var record = i < uids.Count ? Record(uids[i]) : null;
            item.SceneObject.SetActive(record != null);
            if (record == null)
                continue;
            item.data = record;
            // A mission at (1.5, 2) is placed at (150, 200). OnSelectMission reads this position
            // back for the cursor, so nodes must be placed before the starting one is selected
            // below.
            var at = record.Coordinates * MISSIONS_COORDS_MULTIPLIER;
            item.rectTransform.LocalPosition = new Vector3(at.X, at.Y, 0);
        }
        if (_setFirstMission)
        {
            var index = StartingIndex(c, context.Player.User, context.Session.Memory.Campaign);
            // The index can be -1 for an empty campaign or lie past the node array, and a hidden
            // node may still hold an earlier campaign's mission; in these cases nothing is
            // selected.
            if (index >= 0 && index < mapItems.Length && mapItems[index].SceneObject.ActiveSelf)
            {
                // Set before the call because OnSelectMission finds the current node by its
                // selected flag, not by comparing missions.
                mapItems[index].selected = true;
                OnSelectMission(mapItems[index].data!);
            }
        }
        // Cleared only after the selection, so that one still jumps the cursor, while later
        // redraws do not pick a node again.
        _setFirstMission = false;
    }

    private void DrawLocked(CampaignData c, MissionData? first)
    {
        if (first != null)
        {
            if (mapImage != null)
                UI.GetSpriteAsync("img_global_map_" + first.Map, UI.SpriteCategory.Image, mapImage);
            var material = first.Map switch
            {
                "forest" => forestMat,
                "urban" => urbanMat,
                "winter" => winterMat,
                "desert" => desertMat,
                _ => null,
            };
            if (campaignTitle != null && material != null)
                campaignTitle.topMaterial = material;
        }
        var texts = context.Texts;
        if (campaignTitle != null)
            campaignTitle.text = texts.Text(c.Uid + "_subtitle");
        if (campaignDesc != null)
            campaignDesc.text = texts.Text(c.Uid + "_desc");
        if (unlockRequirementTitle != null)
            unlockRequirementTitle.Text = texts.Text("unlock_requirements");
        if (requiredStarsCount != null)
        {
            var stars = context.Player.User?.FindFactionByUid(c.Faction)?.Stars ?? 0;
            requiredStarsCount.text = $"{Utils.FormatNumber(stars, ',')}/{Utils.FormatNumber(c.Stars, ',')}";
        }
        if (requiredMissionText == null)
            return;
        requiredMissionText.text = "";
        // With Index counting from 1, the previous campaign sits at Index - 2: for Index 3 it is
        // list[1]. Its last mission is the requirement shown, as campaign and mission number; for
        // campaign 2 with 8 missions that is 2-8.
        if (FactionCampaigns(c) is { } list && c.Index > 1 && c.Index - 2 < list.Count)
        {
            var previous = list[c.Index - 2].MissionsUids;
            if (previous.Count > 0 && Record(previous[^1]) is { } last)
                requiredMissionText.text = string.Format(texts.Text("unlock_requirement_mission"),
                    $"{last.CampaignIndex}-{previous.Count}");
        }
    }

    /// <summary>The mission the tab asks for, else the next of the mission last started here, else the first not done.</summary>
    public static int StartingIndex(CampaignData c, User? user, ScreenMemory.CampaignMemory memory)
    {
        // Uses up what it reads, so a request is not repeated by the next call. With a request the
        // other rules are not tried, and a uid outside this campaign ends in the fallback on the
        // last line.
        var uids = c.MissionsUids;
        var index = -1;
        if (memory.GotoMission is { } wanted)
        {
            index = uids.IndexOf(wanted.Uid);
            memory.GotoMission = null;
            memory.LastMission = null;
        }
        else
        {
            var chosen = false;
            // A last mission of another campaign stays in memory until that campaign is shown. The
            // search keeps to the difficulty last played; a negative result falls through to the
            // general search.
            if (memory.LastMission is { } last && last.Campaign == c.Uid)
            {
                memory.LastMission = null;
                var next = user?.FindNextMissionIndexForCampain(c, memory.LastDifficulty) ?? -1;
                if (next >= 0)
                {
                    index = next;
                    chosen = true;
                }
            }
            if (!chosen && user != null)
            {
                index = user.FindNextMissionIndexForCampain(c, MissionData.Difficulty.Easy);
                if (index < 0)
                    index = user.FindNextMissionIndexForCampain(c, MissionData.Difficulty.Medium);
                if (index < 0)
                    index = user.FindNextMissionIndexForCampain(c, MissionData.Difficulty.Hard);
            }
        }
        // Nothing found means the last mission: index 7 of 8, or -1 for a campaign without
        // missions, which OnUpdateUI rejects.
        return index < 0 ? uids.Count - 1 : index;
    }

    /// <summary>The selected node's mission into the detail window; a tap moves the cursor there, the start jumps it.</summary>
    public void OnSelectMission(object obj)
    {
        if (obj is not MissionData md)
            return;
        _currentMd = md;
        // The result is not needed; the call makes sure the user has an entry before the detail
        // control gets the mission.
        context.Player.User?.FindOrCreateMissionByUid(md.Uid);
        if (!_setFirstMission)
            missionDetailControl?.PlayChangeAnimation();
        if (missionDetailControl != null)
            missionDetailControl.data = md;
        // Worked out again from the nodes' own flags. If none is selected it stays null and the
        // cursor is left alone.
        _currentSelected = null;
        foreach (var item in mapItems)
        {
            if (item.selected)
            {
                _currentSelected = item;
                break;
            }
        }
        if (_currentSelected != null && cursor != null)
        {
            cursor.Show(true);
            cursor.Move(Anchored(_currentSelected), _setFirstMission);
        }
    }

    private static Vector2 Anchored(MissionsMapItemControl item)
    {
        var p = item.rectTransform.LocalPosition;
        return new Vector2(p.X, p.Y);
    }

    public void OnSelectCampaign(CampaignData cd)
    {
        if (cd != null)
            data = cd;
    }

    public void OnLeftArrow() => Step(-1);

    public void OnRightArrow() => Step(1);

    private void Step(int by)
    {
        if (campaign is not { } c || FactionCampaigns(c) is not { } list)
            return;
        // Index - 1 is the current position, so a step of 1 from Index 2 gives list[2], the third
        // campaign. Steps past either end are ignored.
        var at = c.Index - 1 + by;
        if (at >= 0 && at < list.Count)
            data = list[at];
    }

    public void OnBack()
    {
        UI.PlayUISound(static s => s.menuUIClickReturn);
        context.Screens.RemoveWindow(WindowsManager.MenuLayer.Fullscreen);
    }

    public void OnVipChanged(bool oldV, bool newV) => vipBorder?.SceneObject.SetActive(context.Player.User?.vip.Value == true);

    public void OnAspectRatioChange(float newRatio)
    {
        // Jumps instead of travelling, since the selection is unchanged and only the placement is
        // refreshed.
        if (cursor != null && _currentSelected != null)
            cursor.Move(Anchored(_currentSelected), true);
    }
}
