/*
 * Drives a popup that reports one level-up. The Data object on the popup picks the player or the
 * faction branch of OnUpdateUI, which reads the level, looks its reward up in the static tables
 * and switches the content blocks on or off. The gem amount found there stays in _gemsAmount, and
 * OnContinue reads it to start the gem effect before it removes the window. Initialize raises a
 * counter on the hub overlay that Shutdown lowers, so the two have to run in pairs.
 */
using System.Numerics;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Cards;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Store;

/// <summary>
/// Congratulates the player on a new player level (its gems, a faction pack, PvP or alliances opening) or a new
/// faction level (the card it unlocks). Continue flies the gems to the hub's counter and closes; as it goes, a
/// pending faction pack is opened.
/// </summary>
public partial class LevelUpPopupControl : ObjectControl
{
    public enum LevelUpType
    {
        Faction = 0,
        Player = 1,
    }

    /// <summary>
    /// Picks the branch OnUpdateUI takes. A player level-up needs no faction; a faction level-up
    /// without one leaves the title, level and card untouched.
    /// </summary>
    public sealed class Data(LevelUpType levelUpType, Faction? faction)
    {
        public readonly LevelUpType levelUpType = levelUpType;
        public readonly Faction? faction = faction;
    }

    public LayeredTextControl? title, level, gemAmount, unlockText, continueButtonText, pvpUnlockedText, allianceUnlockedText;
    public Image? factionImage, unlockedPack;
    public SceneObject? unlockedCardContent, unlockedPackContent, unlockPvpContent, unlockAllianceContent;
    public CardControl? cardControl;
    public TweenerButtonController? continueButton;

    /// <summary>
    /// Written by OnUpdateUI and read by OnContinue. It stays 0 for a faction level or a level
    /// outside the table, and 0 also stops the gem flight.
    /// </summary>
    private long _gemsAmount;

    /// <summary>
    /// Data that is missing or of another type counts as a player level-up.
    /// </summary>
    public LevelUpType levelUpType => (data as Data)?.levelUpType ?? LevelUpType.Player;
    public Faction? faction => (data as Data)?.faction;
    public long gemsAmount => _gemsAmount;

    private string Text(string key) => context.Texts.Text(key);

    /// <summary>The player's level-up, as the hub's pending check opens it.</summary>
    public static LevelUpPopupControl? ShowPlayerLevelUp(ScreenContext? context = null)
    {
        context ??= ScreenContext.Root;
        // Without a registered template there is nothing to clone, so no window opens and the
        // caller gets null.
        if (context.Screens.Template<LevelUpPopupControl>() is not { } template)
            return null;
        var popup = Control.Clone(template, context);
        popup.data = new Data(LevelUpType.Player, null);
        context.Screens.AddWindow(WindowsManager.MenuLayer.Popup, popup, true, false);
        return popup;
    }

    protected override void Initialize()
    {
        base.Initialize();
        // The second delegate undoes the first, so the click handler has its removal stored beside
        // it for the time the bindings are cleared.
        if (continueButton != null)
            bindings.Add(() => continueButton.onClick += OnContinue, () => continueButton.onClick -= OnContinue);
        // A count rather than a flag: one step up here must be matched by the one step down in
        // Shutdown, or the overlay's state outlives the popup.
        if (context.Screens.HubOverlay is { } overlay)
            overlay.CurrencyMenu++;
    }

    protected override void Shutdown()
    {
        bindings.Clear();
        if (context.Screens.HubOverlay is { } overlay)
            overlay.CurrencyMenu--;
        base.Shutdown();
        // Comes after the base shutdown. Only when the call reports true is the campaign's target
        // faction set back to the last one.
        if (context.Due.OpenFactionUnlockPack())
            context.Session.Memory.Campaign.GotoFaction = context.Session.Memory.Campaign.GotoFactionLast;
    }

    private static void Show(SceneObject? o, bool on) => o?.SetActive(on);

    private static void Set(LayeredTextControl? text, string value)
    {
        if (text != null)
            text.text = value;
    }

    protected override void OnUpdateUI()
    {
        // Cleared on each draw, so a faction level drawn after a player level cannot leave old
        // gems for OnContinue to fly.
        _gemsAmount = 0;
        var store = context.Player.Data;
        if (levelUpType == LevelUpType.Player && context.Player.User is { } user)
        {
            var now = user.level.Value;
            Set(title, Text("level_up"));
            Set(level, Utils.FormatNumber(now, ','));
            // A level past the table grants nothing.
            var levels = store?.playerLevels;
            // Levels count from 1 and the list from 0: level 5 reads entry 4. Level 0 would read
            // entry -1, hence the lower bound.
            if (levels != null && now >= 1 && now <= levels.Count)
                _gemsAmount = levels[(int)now - 1].gems;
            gemAmount?.SceneObject.SetActive(_gemsAmount > 0);
            if (_gemsAmount > 0)
                Set(gemAmount, "<sprite name=Gem> x" + Utils.FormatNumber(_gemsAmount, ','));
            if (!string.IsNullOrEmpty(user.factionPack))
            {
                if (unlockedPack != null)
                    UI.GetSpriteAsync(HubStoreControl.GetBoxImagePathFromUid(user.factionPack), UI.SpriteCategory.Image, unlockedPack);
                Show(unlockedPackContent, true);
            }
            else
                Show(unlockedPackContent, false);
            factionImage?.SceneObject.SetActive(false);
            Show(unlockedCardContent, false);
            var k = store?.constants;
            // Equality, not "at least": with an unlock level of 8, the line shows at 8 and no
            // longer at 9.
            var pvp = k != null && now == k.multiplayer_unlock_lvl;
            var alliance = k != null && now == k.alliance_unlock_lvl;
            Show(unlockPvpContent, pvp);
            Show(unlockAllianceContent, alliance);
            if (alliance)
                Set(allianceUnlockedText, Text("detail_info_data"));
            else if (pvp)
                Set(pvpUnlockedText, Text("detail_info_data"));
        }
        else if (levelUpType == LevelUpType.Faction)
        {
            if (faction is { } f)
            {
                Set(title, Text("level_up_faction"));
                if (factionImage != null)
                {
                    factionImage.SceneObject.SetActive(true);
                    UI.GetSpriteAsync("icon_global_faction_" + f.uid, UI.SpriteCategory.Icon, factionImage);
                }
                // The card block follows the uid: a level that unlocks nothing gives null and
                // hides it.
                var unlocked = UnlockedBy(f, context.Player.Data);
                Show(unlockedCardContent, !string.IsNullOrEmpty(unlocked));
                if (!string.IsNullOrEmpty(unlocked) && cardControl != null && store?.FindCardByUid(unlocked) is { } card)
                {
                    cardControl.data = card;
                    Set(unlockText, Text("unlocked_units"));
                }
                Set(level, Utils.FormatNumber(f.level.Value, ','));
            }
            // A faction level brings neither gems nor a pack, so both are switched off.
            gemAmount?.SceneObject.SetActive(false);
            Show(unlockedPackContent, false);
        }
        Set(continueButtonText, Text("continue"));
    }

    /// <summary>The card a faction's level unlocks; none past the faction-level table.</summary>
    public static string? UnlockedBy(Faction f, StaticData? data = null)
    {
        var levels = (data ?? ScreenContext.Root.Player.Data)?.factionLevels;
        // Turns the level into a row: level 3 reads row 2, and level 0 gives -1, which the next
        // check rejects. The faction's uid then picks the column, and an unknown uid has none.
        var i = f.level.Value - 1;
        if (levels == null || i < 0 || i >= levels.Count)
            return null;
        return f.uid switch
        {
            "blue" => levels[i].bl_unlocks,
            "red" => levels[i].rd_unlocks,
            "black" => levels[i].bk_unlocks,
            _ => null,
        };
    }

    public void OnContinue()
    {
        // A waiting faction pack suppresses the gem flight, even when the level also grants gems.
        if (string.IsNullOrEmpty(context.Player.User?.factionPack) && _gemsAmount > 0 && gemAmount != null && context.Effects.Fx is { } fx)
        {
            var windows = context.Screens.Windows;
            var from = windows?.popup?.canvas?.Camera;
            var to = windows?.overlayHud?.canvas?.Camera ?? windows?.overlayHud?.worldCamera;
            var at = gemAmount.SceneObject.Transform.Position;
            if (from != null && to != null)
            {
                // The popup and the overlay may use different cameras, so the text's position goes
                // to viewport coordinates through the first and back to world coordinates through
                // the second, with the depth set to 0. If either camera is missing, the
                // untranslated position is used.
                var world = to.ViewportToWorldPoint(from.WorldToViewportPoint(at));
                at = new Vector3(world.X, world.Y, 0);
            }
            fx.ReceivedGems(_gemsAmount, at);
        }
        // Last, because the gem text's position is read from this popup.
        context.Screens.RemoveWindow(WindowsManager.MenuLayer.Popup);
    }
}
