/*
 * Lets the player pick one faction or random, and a mode, and keeps the stored settings in step. A
 * click on a cell goes through HubPvpSettingsFactionControl.Select's owner,
 * HubPvpSettingsControl.Select, which changes only the cells' selected flags and factionsSelected.
 * Update of the popup then brings the random cell, the stored random flag and the two search
 * arrays in line, while Update of each cell stores its own flag and redraws its selection.
 * HubPvpControl reads the arrays each frame, and OnSearchClick sends them. Initialize must build
 * the cells before Update runs, as factionsSelected is counted while they are filled.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The match settings popup: one cell per faction of the player and a random cell (one faction at most, random at
/// rest), four mode toggles, and a search button. The stored settings follow what it shows at the end of every frame.
/// </summary>
public partial class HubPvpSettingsControl : ObjectControl
{
    public SceneObject? factionList;
    public ButtonsToggleController? modeToggles;
    public ButtonToggleController? oneVOneButton, twoVTwoButton, threeVThreeButton, anyModeButton;
    public TweenerButtonController? searchButton;
    public ButtonController? backButton;
    public HubPvpSettingsFactionControl? cellTemplate;
    /// <summary>The gold ring of each mode toggle, shown while it is on.</summary>
    public SceneObject?[] modeMarks = new SceneObject?[4];
    public LayeredTextControl? windowName, modeText, searchText;
    public Image? background;
    public Color normalBg = Palette.Panel, vipBg = Palette.Shade(Palette.Gold, 0.45f);

    /// <summary>
    /// Follows the order of the player's faction list. Entries past the end of that list are null,
    /// and a faction beyond the third gets no cell.
    /// </summary>
    public readonly HubPvpSettingsFactionControl?[] factionButtons = new HubPvpSettingsFactionControl?[3];
    /// <summary>
    /// The search arrays. HubPvpControl seeds them when it opens the popup and reads them back
    /// every frame, so they must not be null.
    /// </summary>
    public string[] factionsArray = Array.Empty<string>();
    public string[] modesArray = PvpSettings.ModesOf(0);

    private HubPvpSettingsFactionControl? _randomFaction;
    // The faction cells chosen (0 or 1): none is random.
    internal int factionsSelected;
    /// <summary>
    /// Working set behind factionsArray; Update edits it and copies it out only when it has
    /// changed.
    /// </summary>
    private readonly List<string> _factionsSet = new();
    /// <summary>
    /// Starts true so that Update does nothing before Initialize has built the cells.
    /// </summary>
    private bool _isShutdown = true;
    /// <summary>
    /// How much this popup has added to the overlay's Hide counter, 0 or 1, so that Shutdown takes
    /// back exactly that.
    /// </summary>
    private int _overlayHidden;

    public HubPvpSettingsFactionControl? randomFaction => _randomFaction;

    protected override void Initialize()
    {
        base.Initialize();
        if (context.Player.User is { } user)
            bindings.Observe(user.vip, OnVipChanged, now: true);
        _isShutdown = false;
        SetText(windowName, CompetitivePopups.Text("choose_your_faction"));
        SetText(modeText, CompetitivePopups.Text("choose_your_mode"));
        SetText(searchText, CompetitivePopups.Text("search") + "!");
        SceneObject.SetActive(true);
        bindings.Tap(searchButton, OnSearchClick);
        // Both lambdas capture the same local, so the handler is removed from the object it was
        // added to, even if the field changes meanwhile.
        if (modeToggles is { } toggles)
            bindings.Add(() => toggles.OnChange += OnModeToggled, () => toggles.OnChange -= OnModeToggled);
        bindings.Click(backButton, OnBackButtonClick);
        // Hide is a counter and not a flag, so several windows can hide the overlay without
        // undoing one another.
        if (context.Screens.HubOverlay is { } overlay)
        {
            overlay.Hide += 1;
            _overlayHidden = 1;
        }
        BuildCells();
        // An empty set makes the first Update see its additions as changes, so factionsArray is
        // rebuilt from the new cells and does not keep an earlier content.
        _factionsSet.Clear();
        SelectStoredMode();
    }

    private void BuildCells()
    {
        // Must be reset before the cells are filled, because Fill raises it for a faction stored
        // as chosen. If the method returns early it stays 0, which Update treats as random.
        factionsSelected = 0;
        Array.Clear(factionButtons);
        _randomFaction = null;
        if (factionList == null || cellTemplate == null)
            return;
        // Removes the cells of an earlier opening. Going backwards keeps the remaining indices
        // valid even if a child leaves the list at once.
        for (var i = factionList.Transform.ChildCount - 1; i >= 0; i--)
            SceneObject.Destroy(factionList.Transform.GetChild(i).SceneObject);
        // The random cell does not go through Fill, so everything Fill would set is set here by
        // hand: uid, owner, texts, selection and the blocks to hide.
        var random = Control.Instantiate(cellTemplate, factionList.Transform);
        random.SceneObject.SetActive(true);
        random.locked = false;
        random.uid = PvpSettings.RANDOM;
        random.pvpSettingsControl = this;
        SetText(random.description, "5% more xp");
        SetText(random.factionName, CompetitivePopups.Text("random_faction"));
        random.xpSlider?.SceneObject.SetActive(false);
        random.informationButton?.SceneObject.SetActive(false);
        random.progressContent?.SetActive(false);
        random.unlockContent?.SetActive(false);
        // Only a starting value: Update turns this on or off according to factionsSelected.
        random.selected = PvpSettings.Get(Player, PvpSettings.RANDOM, 0) != 0;
        random.data = "";
        _randomFaction = random;
        var factions = context.Player.User?.factions;
        for (var i = 0; factions != null && i < factions.Count && i < factionButtons.Length; i++)
        {
            var cell = Control.Instantiate(cellTemplate, factionList.Transform);
            cell.SceneObject.SetActive(true);
            cell.Fill(factions[i], this);
            factionButtons[i] = cell;
        }
        // Random is built first but shown last, after the faction cells.
        random.SceneObject.Transform.SetAsLastSibling();
    }

    private void SelectStoredMode()
    {
        if (modeToggles == null)
            return;
        // Stored index 1 means 2v2, 2 means 3v3 and 3 means any; 0 and any unexpected value fall
        // back to 1v1.
        var index = PvpSettings.StoredModeIndex(Player);
        var toggle = index switch { 1 => twoVTwoButton, 2 => threeVThreeButton, 3 => anyModeButton, _ => oneVOneButton };
        if (toggle == null)
            return;
        modeToggles.selected = toggle;
        if (modeToggles.toggles.Length > 0)
            modeToggles.ReInit(toggle);
    }

    protected override void Shutdown()
    {
        // Set first, so that Update no longer writes settings for a popup that is closing.
        _isShutdown = true;
        if (_overlayHidden > 0 && context.Screens.HubOverlay is { } overlay)
            overlay.Hide -= 1;
        // Zeroed after use so that a second Shutdown without an Initialize between them cannot
        // lower the counter again.
        _overlayHidden = 0;
        bindings.Clear();
        base.Shutdown();
    }

    protected override void OnUpdateUI()
    {
    }

    public void OnVipChanged(bool old, bool vip)
    {
        if (background != null)
            background.Color = vip ? vipBg : normalBg;
    }

    /// <summary>
    /// Derives everything else from factionsSelected and the cells' selected flags, every frame.
    /// Nonzero means a faction is chosen: random is switched off and the set follows the cells.
    /// Zero means random: the cells are switched off and the set collects the unlocked factions.
    /// </summary>
    protected override void Update()
    {
        if (_isShutdown)
            return;
        // The |= below always runs its right-hand call, so each cell is handled even after a
        // change has been found. Writing it with || would skip the remaining ones.
        var changed = false;
        if (factionsSelected != 0)
        {
            PvpSettings.Set(Player, PvpSettings.RANDOM, 0);
            if (_randomFaction != null)
                _randomFaction.selected = false;
            // Going from random to red with blue and red unlocked, the set starts as blue and red;
            // blue is removed, red is already there, and the array becomes just "red".
            foreach (var cell in factionButtons)
            {
                if (cell?.uid is not { } uid)
                    continue;
                if (cell.selected)
                    changed |= AddFaction(uid);
                else
                    changed |= _factionsSet.Remove(uid);
            }
        }
        else
        {
            if (_randomFaction != null)
                _randomFaction.selected = true;
            // Also clears a flag left from a cell that was just deselected, so each cell's own
            // Update will store 0 for it.
            foreach (var cell in factionButtons)
                if (cell != null)
                    cell.selected = false;
            factionsSelected = 0;
            PvpSettings.Set(Player, PvpSettings.RANDOM, 1);
            foreach (var cell in factionButtons)
            {
                if (cell?.uid is not { } uid)
                    continue;
                // Faction keys are stored as 0 although the factions are searched with: the store
                // holds the choice "random", and the array holds what it stands for. With blue and
                // red unlocked and black locked, the array is blue and red.
                PvpSettings.Set(Player, uid, 0);
                if (!cell.locked)
                    changed |= AddFaction(uid);
            }
        }
        // A new array is made only on a change. The length test catches the case where the set had
        // no change but the array still holds seeded factions, for instance when there are no
        // cells.
        if (changed || factionsArray.Length != _factionsSet.Count)
            factionsArray = _factionsSet.ToArray();
        // SetActive is called only where the ring differs from its toggle, so an unchanged frame
        // touches nothing.
        if (modeToggles != null)
            for (var i = 0; i < modeMarks.Length && i < modeToggles.toggles.Length; i++)
                if (modeMarks[i] is { } mark && mark.ActiveSelf != (modeToggles.toggles[i]?.isToggled == true))
                    mark.SetActive(!mark.ActiveSelf);
        // The first toggle that is on decides. If none is on, modesArray keeps its last value; a
        // toggle that is none of the three named here counts as 1v1.
        if (modeToggles != null)
            foreach (var toggle in modeToggles.toggles)
                if (toggle is { isToggled: true })
                {
                    modesArray = toggle == twoVTwoButton ? PvpSettings.ModesOf(1)
                        : toggle == threeVThreeButton ? PvpSettings.ModesOf(2)
                        : toggle == anyModeButton ? PvpSettings.ModesOf(3)
                        : PvpSettings.ModesOf(0);
                    break;
                }
    }

    /// <summary>
    /// Returns true only if the set grew, which is what Update needs to know to rebuild the array.
    /// </summary>
    private bool AddFaction(string uid)
    {
        if (_factionsSet.Contains(uid))
            return false;
        _factionsSet.Add(uid);
        return true;
    }

    /// <summary>
    /// Stores the index only; the modes for the search are read from the toggles in Update.
    /// </summary>
    public void OnModeToggled(int index) => PvpSettings.StoreMode(Player, index);

    private string? Player => context.Player.User?.id;

    public void OnSearchClick()
    {
        // The window is closed first, yet the request below is still complete, because this
        // class's Shutdown leaves both arrays as the last Update set them.
        CompetitivePopups.Close(this);
        UI.PlayUISound(static s => s.menuUIStartBattle);
        Utils.Fire(context.Session.Events?.onStartMatchmaking, HubPvpControl.RankedRequest(modesArray, factionsArray));
    }

    /// <summary>
    /// Leaving needs no save or undo: choices are stored while the popup is open, so going back
    /// keeps them.
    /// </summary>
    public void OnBackButtonClick()
    {
        UI.PlayUISound(static s => s.menuUIClickReturn);
        CompetitivePopups.Close(this);
    }

    /// <summary>A faction cell's selection: one faction at most; clearing it goes back to random.</summary>
    internal void Select(HubPvpSettingsFactionControl cell)
    {
        // Clicking random while it is on does nothing, so it can only be left by choosing a
        // faction.
        if (cell.uid == PvpSettings.RANDOM)
        {
            if (cell.selected)
                return;
            cell.selected = true;
            foreach (var other in factionButtons)
                if (other != null)
                    other.selected = false;
            factionsSelected = 0;
            return;
        }
        if (cell.locked)
            return;
        // A second click on the chosen faction clears it. The count of 0 is enough to bring random
        // back, as Update then selects the random cell.
        if (cell.selected)
        {
            cell.selected = false;
            factionsSelected = 0;
            return;
        }
        // The random cell is not touched here; Update switches it off once it sees a nonzero
        // count.
        foreach (var other in factionButtons)
            if (other != null)
                other.selected = false;
        cell.selected = true;
        factionsSelected = 1;
    }

    internal static void SetText(LayeredTextControl? label, string text)
    {
        if (label != null)
            label.text = text;
    }
}

/// <summary>One cell of the match settings: a faction (or random) with its league, progress and lock.</summary>
public partial class HubPvpSettingsFactionControl : ObjectControl
{
    /// <summary>
    /// A selected cell of width 220 grows to 242, 11 units on each side, which fits in the row's
    /// gap of 26.
    /// </summary>
    public static readonly Vector3 selectedScale = new(1.1f, 1.1f, 1.1f);
    public static readonly Vector3 normalScale = Vector3.One;

    /// <summary>
    /// Key of this cell in the stored settings, and the choice of its picture. While it is null,
    /// Update does nothing.
    /// </summary>
    public string? uid;
    public bool locked;
    /// <summary>
    /// Changed by the owner's Select and Update; this cell's Update only stores and draws it.
    /// </summary>
    public bool selected;
    public HubPvpSettingsControl? pvpSettingsControl;
    public ButtonController? selectButton, informationButton;
    public LayeredTextControl? factionName, xpText, unlocksAtText, unlockLevelText, description, factionRankText, maxLeagueText;
    public SceneObject? unlockContent, progressContent;
    public SceneObject? factionImageSlot;
    public Image? blueFactionImage, redFactionImage, blackFactionImage, randomFactionImage;
    public Image? rankImage, rankBannerImage;
    public SceneObject? selectedImage;
    public MinValueSlider? xpSlider;
    public Material? desaturate;

    /// <summary>
    /// Whether the two click listeners are attached, so that Unlisten can be called at any time.
    /// </summary>
    private bool _listening;

    /// <summary>Fills a faction's cell as the popup builds it.</summary>
    internal void Fill(Faction faction, HubPvpSettingsControl owner)
    {
        var tables = context.Player.Data;
        if (xpSlider != null)
        {
            xpSlider.minValue = 0;
            xpSlider.maxValue = 1;
        }
        // An empty next tells OnUpdateUI that there is nothing left to unlock, and it then hides
        // the bar and the xp text.
        string? next = "";
        long? xpNeeded = null;
        if (faction.locked.Value)
        {
            locked = true;
            // Red has its own unlock level; a locked faction with any other uid uses the black
            // one. Missing constants give 0, for which XpToPlayerLevel returns null.
            var level = faction.uid == ConstantsData.COLOR_RED ? tables?.constants?.rd_unlock_lvl ?? 0 : tables?.constants?.bk_unlock_lvl ?? 0;
            HubPvpSettingsControl.SetText(unlockLevelText, level.ToString(System.Globalization.CultureInfo.InvariantCulture));
            HubPvpSettingsControl.SetText(unlocksAtText, CompetitivePopups.Text("unlocks_at"));
            xpNeeded = XpToPlayerLevel(level, tables, context.Player.User);
            xpSlider?.SceneObject.SetActive(false);
            unlockContent?.SetActive(true);
            progressContent?.SetActive(false);
            // A locked faction has no next unlock; its xp text stays while there is a level to reach.
            next = xpNeeded != null ? faction.uid : "";
        }
        else
        {
            locked = false;
            unlockContent?.SetActive(false);
            var levels = tables?.factionLevels;
            // A level outside the table leaves next empty and xpNeeded null, so no xp text is
            // written.
            if (levels != null && faction.level.Value >= 0 && faction.level.Value < levels.Count)
            {
                // The record at the current level gives both the next unlock and the xp it takes.
                // With 500 in the record and 320 made, the text reads "unlocks in 180 xp".
                var record = levels[faction.level.Value];
                next = faction.uid switch
                {
                    ConstantsData.COLOR_BLUE => record.bl_unlocks,
                    ConstantsData.COLOR_RED => record.rd_unlocks,
                    _ => record.bk_unlocks,
                } ?? "";
                xpNeeded = record.xp - faction.xp.Value;
            }
            HubPvpSettingsControl.SetText(unlocksAtText, "");
            // The elite league replaces the numbered badge, the league name and the bar, the last
            // with the text for the highest rank.
            var elite = faction.IsEliteLeague;
            if (rankImage != null)
                UI.GetSpriteAsync(elite ? Faction.ELITE_BADGE : "icon_badge_" + faction.league.Value, UI.SpriteCategory.Icon, rankImage);
            HubPvpSettingsControl.SetText(factionRankText, elite ? CompetitivePopups.Text("league_elite")
                : CompetitivePopups.Text("league_" + faction.league.Value.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            xpSlider?.SceneObject.SetActive(!elite);
            maxLeagueText?.SceneObject.SetActive(elite);
            if (elite)
                HubPvpSettingsControl.SetText(maxLeagueText, CompetitivePopups.Text("max_rank"));
            if (rankBannerImage != null)
                rankBannerImage.Sprite = UI.GetSprite(Faction.GetBannerImageName(faction.uid), UI.SpriteCategory.Icon) ?? rankBannerImage.Sprite;
            progressContent?.SetActive(true);
        }
        if (xpSlider != null)
            xpSlider.value = LeagueFill(faction, tables);
        selected = false;
        HubPvpSettingsControl.SetText(description, "");
        uid = faction.uid;
        HubPvpSettingsControl.SetText(factionName, CompetitivePopups.Text(faction.uid + "_faction_name"));
        HubPvpSettingsControl.SetText(xpText, xpNeeded is { } x
            ? "unlocks in " + x.ToString(System.Globalization.CultureInfo.InvariantCulture) + " xp" : "");
        // Restores the stored choice and counts it with the owner, which had set its count to 0
        // before filling the cells. Update asks only whether that count is zero.
        if (uid != null && PvpSettings.Get(context.Player.User?.id, uid, 0) != 0)
        {
            selected = true;
            owner.factionsSelected++;
        }
        pvpSettingsControl = owner;
        // Set last, since OnUpdateUI reads uid and locked along with data.
        data = next ?? "";
    }

    /// <summary>The league bar: full past the league table or in the elite league, else the progress, within 0…1.</summary>
    public static float LeagueFill(Faction faction, StaticData? data)
    {
        // Without league data the count is 0, so any league above 0 gives a full bar.
        var leagues = data?.leagues?.Count ?? 0;
        if (faction.league.Value > leagues || faction.IsEliteLeague)
            return 1f;
        var progress = faction.ScoreProgress;
        // Clamping brings 1.2 down to 1, but it would let NaN through, so a value that is not
        // finite is turned into 0 first.
        return float.IsFinite(progress) ? Math.Clamp(progress, 0f, 1f) : 0f;
    }

    /// <summary>
    /// The xp the player still needs to reach that level: the xp of each level from the next one up to it (the
    /// player's xp counts toward the next level only), less the xp already made; none outside the level table.
    /// </summary>
    public static long? XpToPlayerLevel(int level, StaticData? data, User? user)
    {
        var levels = data?.playerLevels;
        // The last level used below is levels[level - 1], so checking that index here keeps the
        // loop inside the table.
        if (levels == null || user == null || level < 1 || level - 1 >= levels.Count)
            return null;
        long sum = 0;
        // For a level 3 player and target 5 this adds levels[3].xp and levels[4].xp: 300 + 400
        // less 120 already made leaves 580. A negative player level counts as 0, and a target
        // already reached gives an empty sum and the result 0.
        for (var k = (int)Math.Max(user.level.Value, 0); k < level; k++)
            sum += levels[k].xp;
        return Math.Max(0, sum - user.xp.Value);
    }

    protected override void Shutdown()
    {
        Unlisten();
        base.Shutdown();
    }

    /// <summary>
    /// Unlisten runs here as well as in Shutdown; when both happen, the second call finds
    /// _listening false and returns.
    /// </summary>
    protected override void OnDestroy()
    {
        Unlisten();
        base.OnDestroy();
    }

    private void Unlisten()
    {
        if (!_listening)
            return;
        selectButton?.onClick.RemoveListener(OnSelectButton);
        informationButton?.onClick.RemoveListener(OnInformationButton);
        _listening = false;
    }

    protected override void OnUpdateUI()
    {
        // This method can run repeatedly, so old listeners are removed first; otherwise one click
        // would call the handlers several times.
        Unlisten();
        if (uid != PvpSettings.RANDOM)
        {
            // Shown only if the player has this faction and it is unlocked. The random cell skips
            // this block, as BuildCells has already hidden its button and bar.
            informationButton?.SceneObject.SetActive(context.Player.User?.FindFactionByUid(uid) is { locked.Value: false });
            if (data is "")
            {
                xpSlider?.SceneObject.SetActive(false);
                HubPvpSettingsControl.SetText(xpText, "");
            }
        }
        selectButton?.onClick.AddListener(OnSelectButton);
        informationButton?.onClick.AddListener(OnInformationButton);
        _listening = true;
        // Any uid other than the three colours, random included, gets the random picture.
        var picture = uid switch
        {
            "blue" => blueFactionImage,
            "red" => redFactionImage,
            "black" => blackFactionImage,
            _ => randomFactionImage,
        };
        foreach (var image in new[] { blueFactionImage, redFactionImage, blackFactionImage, randomFactionImage })
            image?.SceneObject.SetActive(image == picture);
        if (picture != null && factionImageSlot != null)
        {
            // False keeps the picture's local placement, so it fills the slot as it filled its
            // former parent.
            picture.SceneObject.Transform.SetParent(factionImageSlot.Transform, false);
            // The grey material must be taken off again in the other case, or a picture greyed
            // earlier would stay grey.
            if (uid != PvpSettings.RANDOM && locked && desaturate != null)
                picture.Material = desaturate;
            else
                picture.Material = null!;
        }
    }

    public void OnSelectButton()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        pvpSettingsControl?.Select(this);
    }

    public void OnInformationButton()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        // Without a player, a matching faction or the template, the click only plays its sound.
        // The random cell ends here too unless a faction carries its uid.
        if (context.Player.User?.FindFactionByUid(uid) is not { } faction || context.Screens.Template<FactionInfoControl>() is not { } template)
            return;
        var info = Control.Clone(template, context, usePool: false);
        info.data = faction;
        info.ShowBackgroundButton();
        context.Screens.AddWindow(WindowsManager.MenuLayer.Popup, info, showBackground: false, keepCurrent: true);
    }

    protected override void Update()
    {
        if (uid == null || pvpSettingsControl == null)
            return;
        // Written every frame, so a change made by the owner to selected reaches the store without
        // a call. For the random cell this is the same key the owner writes in its own Update.
        PvpSettings.Set(context.Player.User?.id, uid, selected ? 1 : 0);
        if (selectedImage != null && selectedImage.ActiveSelf != selected)
            selectedImage.SetActive(selected);
        // Ring and scale are compared before being set, so an unchanged cell does not touch its
        // objects.
        var scale = selected ? selectedScale : normalScale;
        if (SceneObject.Transform.LocalScale != scale)
            SceneObject.Transform.LocalScale = scale;
    }
}
