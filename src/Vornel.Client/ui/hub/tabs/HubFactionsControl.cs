/*
 * Connects the faction cells to the hub: HubFactionsControl is given a tab as its data and hands
 * each cell a faction and that tab. HubFactionControl then redraws itself in OnUpdateUI, which
 * runs the common part first, returns early for a locked faction, and otherwise ends in Story or
 * NextUnlock depending on the tab. A click travels the other way, from the cell's OnSelect through
 * its onSelection event to OnCellSelection and the chooser's own event. Whether a faction has been
 * seen is kept per player in StoredSettings, and an update reads that flag before it writes it.
 */
using System.Globalization;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;
using Vornel.Engine.Storage;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Framework;

/// <summary>The chooser of the PvE and Army tabs: the player's three factions side by side.</summary>
public partial class HubFactionsControl : ObjectControl
{
    /// <summary>
    /// The order must match Cells: OnUpdateUI and Select pair a uid with its cell by index alone.
    /// </summary>
    public static readonly string[] FactionUids = { "blue", "red", "black" };

    public HubFactionControl? blueControl, redControl, blackControl;

    public event Action<Faction>? onSelection;

    /// <summary>
    /// Data that is not a tab, including null, counts as the PvE tab.
    /// </summary>
    public HubControl.Tab tab => data is HubControl.Tab t ? t : HubControl.Tab.Pve;

    /// <summary>
    /// Each access builds a new array, which is why OnUpdateUI keeps it in a local for its loop. An
    /// entry is null where the template has no such cell.
    /// </summary>
    private HubFactionControl?[] Cells => new[] { blueControl, redControl, blackControl };

    protected override void Initialize()
    {
        base.Initialize();
        foreach (var cell in Cells)
        {
            if (cell == null)
                continue;
            cell.ManualInitialize(context);
            // The two lambdas capture this cell, so the same handler is detached from the same
            // cell when the bindings are cleared.
            bindings.Add(() => cell.onSelection += OnCellSelection, () => cell.onSelection -= OnCellSelection);
        }
    }

    protected override void Shutdown()
    {
        base.Shutdown();
        // Drops the outside subscribers too, so an owner has to subscribe again after a shutdown.
        onSelection = null;
        bindings.Clear();
        foreach (var cell in Cells)
            cell?.ManualShutdown();
    }

    protected override void OnUpdateUI()
    {
        // With no user the cells still get a Data, holding a null faction, and their own update
        // then returns without drawing.
        var cells = Cells;
        for (var i = 0; i < cells.Length; i++)
            if (cells[i] != null)
                cells[i]!.data = new HubFactionControl.Data(context.Player.User?.FindFactionByUid(FactionUids[i]), tab);
    }

    private void OnCellSelection(Faction faction) => Utils.Fire(onSelection, faction);

    /// <summary>Chooses the player's faction of that uid, as its cell's button does.</summary>
    public void Select(string uid)
    {
        // "red" gives 1 and so redControl; an unknown uid gives -1 and is ignored.
        var index = Array.IndexOf(FactionUids, uid);
        if (index >= 0)
            Cells[index]?.OnSelect();
    }
}

/// <summary>
/// One faction of the chooser: for the Army tab its card art, alert, upgrade arrow and next unit; for the PvE tab
/// its story art, stars, mission giver, map and next mission; a locked faction shows its unlock level.
/// </summary>
public partial class HubFactionControl : ObjectControl
{
    /// <summary>
    /// Carries both inputs of a cell in its single data slot. It is read-only, so a change of
    /// faction or tab needs a new instance.
    /// </summary>
    public sealed class Data
    {
        public readonly Faction? faction;
        public readonly HubControl.Tab tab;

        public Data(Faction? faction, HubControl.Tab tab)
        {
            this.faction = faction;
            this.tab = tab;
        }
    }

    public ButtonController? selectionButton, infoButton;
    public SceneObject? alertIcon;
    public Image? cardImage;
    public SceneObject? armyFactionNameContent;
    public Image? armyFactionIcon;
    public LayeredTextControl? armyFactionName;
    public SceneObject? nextUnlockContent;
    public LayeredTextControl? nextUnlockText, xpText;
    public CardControl? cardControl;
    public Image? xpImg;
    public MinValueSlider? xpSlider;
    public SceneObject? pveContent;
    public Image? pveFactionIcon, missionGiverImage, mapImage;
    public LayeredTextControl? pveFactionName, continueStoryText, nextMissionText;
    public SceneObject? sliderContent;
    public MinValueSlider? starSlider;
    public LayeredTextControl? starCountText;
    public SceneObject? upgradeArrow;
    public SceneObject? lockedContent;
    public LayeredTextControl? lockedText, lockedLevelText;
    /// <summary>
    /// Put on the pictures of a locked faction; unlocking clears the images' material instead of
    /// restoring an earlier one.
    /// </summary>
    public Material? spriteDesaturate;

    public event Action<Faction>? onSelection;

    public Faction? faction => (data as Data)?.faction;
    public HubControl.Tab tab => (data as Data)?.tab ?? HubControl.Tab.Pve;

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Click(selectionButton, OnSelect);
        bindings.Click(infoButton, OnInfo);
        // Hidden from the start because OnUpdateUI leaves the icon untouched while there is no
        // faction.
        alertIcon?.SetActive(false);
    }

    protected override void Shutdown()
    {
        base.Shutdown();
        bindings.Clear();
    }

    public void OnSelect()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        // The faction is read at the time of the click, so the handler follows whatever data the
        // cell holds then. Without one, only the sound plays.
        if (faction is { } f)
            Utils.Fire(onSelection, f);
    }

    public void OnInfo()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        if (faction is not { } f || context.Screens.Template<FactionInfoControl>() is not { } template)
            return;
        var info = Control.Clone(template, context, usePool: false);
        // The faction is set before the window is added, so the popup has its data by the time it
        // is shown.
        info.data = f;
        context.Screens.AddWindow(WindowsManager.MenuLayer.Popup, info, showBackground: true, keepCurrent: false);
    }

    private static void Set(LayeredTextControl? label, string text)
    {
        if (label != null)
            label.text = text;
    }

    private static void Grey(Image? image, Material? material)
    {
        if (image == null)
            return;
        // A null material is a valid request here: it takes the grey off again.
        if (material != null)
            image.Material = material;
        else
            image.Material = null!;
    }

    /// <summary>
    /// Player "42" and "red" give "42_seenNewFaction_red"; a missing player leaves the front part
    /// empty. Changing the format would make factions already seen count as new.
    /// </summary>
    public static string SeenKey(string? player, string? uid) => (player ?? "") + "_seenNewFaction_" + uid;

    private string SeenKey(string? uid) => SeenKey(context.Player.User?.id, uid);

    /// <summary>
    /// Step 6 itself still counts as tutorial. Until it is passed no alert shows and no faction is
    /// marked as seen, so the news is kept for afterwards.
    /// </summary>
    private bool PastMenuTutorials => (int)context.Player.NewUserStep > 6;

    protected override void OnUpdateUI()
    {
        if (faction is not { } f)
            return;
        var uid = f.uid ?? "";
        var t = tab;
        var name = CompetitivePopups.Text(uid + "_faction_name");
        Set(armyFactionName, name);
        Set(pveFactionName, name);
        pveContent?.SetActive(t == HubControl.Tab.Pve);
        armyFactionNameContent?.SetActive(t == HubControl.Tab.Army);
        // The army's next unit is the army tab's: the story block takes its place on the campaign tab.
        if (t != HubControl.Tab.Army)
            nextUnlockContent?.SetActive(false);
        var unlocked = !f.locked.Value;
        infoButton?.SceneObject.SetActive(!context.Player.TutorialRunning && unlocked);
        sliderContent?.SetActive(t == HubControl.Tab.Pve && unlocked);
        if (cardImage != null)
            UI.GetSpriteAsync((t == HubControl.Tab.Army ? "button_global_card_faction_" : "button_global_story_faction_") + uid,
                UI.SpriteCategory.Button, cardImage);
        // Switched off before the branches, so the locked and PvE paths need not do it; only the
        // Army branch can turn it on.
        upgradeArrow?.SetActive(false);
        var settings = StoredSettings.Current;
        // Blue counts as seen whatever is stored, so it is never announced as new. The value is
        // taken before the flag is written below, so the update that marks a faction can still
        // show its alert.
        var seen = uid == "blue" || settings.GetInt(SeenKey(uid), 0) == 1;
        // Returns before the seen flag is written, so a faction looked at while locked is still
        // new once it unlocks.
        if (f.locked.Value)
        {
            nextUnlockContent?.SetActive(false);
            foreach (var image in new[] { cardImage, armyFactionIcon, pveFactionIcon, missionGiverImage, mapImage })
                Grey(image, spriteDesaturate);
            lockedContent?.SetActive(true);
            Set(continueStoryText, "");
            Set(nextMissionText, "");
            if (selectionButton != null)
                selectionButton.interactable = false;
            Set(lockedText, CompetitivePopups.Text("unlocks_at"));
            // Any uid other than "red" takes the second constant; while the constants are missing
            // the level reads 0.
            var level = uid == "red" ? context.Player.Data?.constants?.rd_unlock_lvl ?? 0 : context.Player.Data?.constants?.bk_unlock_lvl ?? 0;
            Set(lockedLevelText, level.ToString(CultureInfo.InvariantCulture));
            return;
        }
        if (t == HubControl.Tab.Army)
        {
            var upgradable = Upgradable(f);
            upgradeArrow?.SetActive(upgradable);
            // On the Army tab a new card or an unseen new unit also raises the alert; the PvE tab
            // reacts to an unseen faction alone.
            alertIcon?.SetActive(PastMenuTutorials && (NewCard(uid) || NewUnit(uid) || !seen));
        }
        else if (t == HubControl.Tab.Pve)
            alertIcon?.SetActive(!seen && PastMenuTutorials);
        // Tests the stored value and not the local, so blue gets its flag as well. Either tab
        // marks the faction, and the event fires after the write so that listeners read the new
        // value.
        if (settings.GetInt(SeenKey(uid), 0) == 0 && PastMenuTutorials)
        {
            settings.SetInt(SeenKey(uid), 1);
            Utils.Fire(context.Session.Events?.onSetFactionPlayerPref);
        }
        // Undoes what the locked branch did, for a cell that showed a locked faction earlier.
        foreach (var image in new[] { cardImage, armyFactionIcon, pveFactionIcon, missionGiverImage, mapImage })
            Grey(image, null);
        lockedContent?.SetActive(false);
        if (selectionButton != null)
            selectionButton.interactable = true;
        if (t == HubControl.Tab.Pve)
            Story(f);
        else if (t == HubControl.Tab.Army)
            NextUnlock(f, uid);
    }

    private bool NewCard(string uid)
    {
        if (context.Player.User is not { } user)
            return false;
        // Stops at the first match; a card without data cannot be tied to a faction and is passed
        // over.
        foreach (var card in user.cards)
            if (card.data is { } d && d.faction == uid && card.isNew.Value)
                return true;
        return false;
    }

    private bool NewUnit(string uid)
    {
        // Units are matched to the faction by the start of their name, so without a prefix there
        // is nothing to compare.
        var prefix = Sim.Player.GetFactionPrefix(uid);
        if (prefix == null)
            return false;
        // A newly unlocked unit counts until its own "_seenCard_" setting, stored per player, is
        // no longer 0.
        var units = context.Player.NewlyUnlockedUnits;
        for (var i = 0; i < units.Count; i++)
            if (units[i].StartsWith(prefix, StringComparison.Ordinal)
                && StoredSettings.Current.GetInt((context.Player.User?.id ?? "") + "_seenCard_" + units[i], 0) == 0)
                return true;
        return false;
    }

    /// <summary>A card of the first deck (every deck for a VIP) that can be upgraded now.</summary>
    private bool Upgradable(Faction f)
    {
        if (context.Player.User is not { } user)
            return false;
        foreach (var deck in f.decks)
        {
            // Index 0 is the deck open to everyone here; the others are checked for VIP users
            // only.
            if (deck.index != 0 && !user.vip.Value)
                continue;
            // The deck holds uids, so the upgrade state comes from the user's own card. A uid the
            // user has no card for gives null and does not match.
            foreach (var deckCard in deck.cards)
                if (user.FindCardByUid(deckCard.uid.Value) is { IsUpgradableNow: true })
                    return true;
        }
        return false;
    }

    private void Story(Faction f)
    {
        var user = context.Player.User;
        var data = context.Player.Data;
        // The highest star count is one per mission and difficulty: with 3 difficulties and 10
        // missions, 12 stars read "12/30" and fill the slider to 0.4.
        var difficulties = Enum.GetValues<MissionData.Difficulty>().Length;
        var total = difficulties * f.TotalMissionCount;
        var stars = f.Stars;
        Set(starCountText, stars.ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture));
        if (starSlider != null)
        {
            starSlider.minValue = 0;
            starSlider.maxValue = 1;
            // A faction without missions has a total of 0, and the test keeps that division from
            // putting NaN or infinity on the slider.
            starSlider.value = total > 0 ? Math.Clamp((float)stars / total, 0f, 1f) : 0f;
        }
        // The next mission is looked up on Easy alone. A null user also ends here, which is why
        // the code below uses user without a check.
        if (user?.FindLatestCampainForFaction(f, MissionData.Difficulty.Easy) is not { } campaign
            || user.FindNextMissionForCampain(campaign, MissionData.Difficulty.Easy) is not { } next)
        {
            Set(continueStoryText, "");
            Set(nextMissionText, "");
            return;
        }
        if (missionGiverImage != null)
            UI.GetSpriteAsync(HubPveControl.GetNPCImageName(next), UI.SpriteCategory.Image, missionGiverImage);
        if (mapImage != null)
            UI.GetSpriteAsync("img_global_map_" + next.Map, UI.SpriteCategory.Image, mapImage);
        // "Begin" needs both the first mission and its easy flag unset; any later mission reads as
        // continuing.
        var begin = next.Index == 1 && !user.FindOrCreateMissionByUid(next.Uid).easy.Value;
        Set(continueStoryText, CompetitivePopups.Text(begin ? "begin_story" : "continue_story"));
        // Stays -1 when the campaign or the mission is not found, so the text then shows mission
        // 0.
        var position = -1;
        // CampaignIndex counts from 1: index 2 reads list[1], and a uid at place 3 of its missions
        // is shown as mission 4.
        if (next.PlayerFaction != null && data?.campaigns?.GetValueOrDefault(next.PlayerFaction) is { } list
            && next.CampaignIndex - 1 >= 0 && next.CampaignIndex - 1 < list.Count)
            position = list[next.CampaignIndex - 1].MissionsUids.IndexOf(next.Uid);
        Set(nextMissionText, MissionText(CompetitivePopups.Text("home_mission_desc"), next.CampaignIndex, position + 1, context.Texts.Locale));
    }

    /// <summary>"home_mission_desc" with the act and the mission, without its first space ("es": and its first parentheses).</summary>
    public static string MissionText(string format, int act, int mission, string? locale)
    {
        // The first placeholder is filled with nothing, so "{0} Act {1}, {2}" with act 2 and
        // mission 4 gives " Act 2, 4", and removing the first space leaves "Act 2, 4".
        var text = CompetitivePopups.SafeFormat(format, "", act, mission);
        text = RemoveFirst(text, ' ');
        if (locale == "es")
            text = RemoveFirst(RemoveFirst(text, '('), ')');
        return text;
    }

    private static string RemoveFirst(string text, char c)
    {
        // Without the character the text comes back unchanged; Remove would throw on -1.
        var i = text.IndexOf(c);
        return i < 0 ? text : text.Remove(i, 1);
    }

    private void NextUnlock(Faction f, string uid)
    {
        // With no unit left to unlock by level the whole block is hidden and its old contents no
        // longer matter.
        var unit = f.GetNextUnlockedByLevelUnit();
        nextUnlockContent?.SetActive(unit != null);
        if (unit == null)
            return;
        Set(nextUnlockText, CompetitivePopups.Text("next_unlock_in"));
        if (xpImg != null)
            UI.GetSpriteAsync("icon_xp_" + uid, UI.SpriteCategory.Icon, xpImg);
        var levels = context.Player.Data?.factionLevels;
        long level = 0;
        // The unlock data is untyped, so the level may come as a number or as text. A double loses
        // its fraction (7.9 gives 7), and anything unreadable gives 0, which the range check below
        // turns into blank figures.
        if (unit.UnlockData?.GetValueOrDefault("level") is { } raw)
            level = raw switch { long l => l, int i => i, double d => (long)d, string s when long.TryParse(s, out var p) => p, _ => 0 };
        // Levels count from 1 while the list counts from 0: with 4 records, level 4 reads the last
        // and level 5 is refused. This also keeps the cast to int below within range.
        if (level < 1 || levels == null || level - 1 >= levels.Count)
        {
            // A pooled cell must not keep another faction's figures.
            Set(xpText, "");
            if (xpSlider != null)
                xpSlider.value = 0;
            return;
        }
        var record = levels[(int)level - 1];
        // Both figures are totals on one scale: a record of 1000 with 250 earned shows 750 to go
        // and fills the slider to 0.25.
        Set(xpText, CompetitivePopups.Number(record.xp - f.xp.Value));
        if (xpSlider != null)
        {
            xpSlider.minValue = 0;
            xpSlider.maxValue = 1;
            xpSlider.value = record.xp > 0 ? Math.Clamp((float)f.xp.Value / record.xp, 0f, 1f) : 0f;
        }
        if (cardControl != null)
            cardControl.data = unit;
    }
}
