using Vornel.Engine.Objects;
using Vornel.Engine.Storage;

namespace Vornel.Client.Scripted;

using Vornel.Client.Data;
using Vornel.Client.Ui.Campaign;
using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Hub;

/// <summary>
/// The upgrade lesson: the army screen (from the tab bar, or from the PvE tab's button), the blue faction, the
/// rifle's card and its upgrade. Nothing to teach for a player who has upgraded before, has an upgrade in the first
/// slot, or whose rifle is not at level 1, not idle or not owned. Card drags are refused while it runs.
/// </summary>
public class TutorialUpgradeCard : MenuTutorialSequence
{
    public TutorialUpgradeCard(MenuTutorialContext? context)
        : base(context)
    {
    }

    /// <summary>Whether an upgrade was made or runs in the first slot.</summary>
    internal static bool HasUpgraded(User user) =>
        user.stats.upgr.Value > 0 || (user.slots.Count > 0 && user.slots[0]?.type.Value == Slot.TYPE_UPGRADE);

    /// <summary>A rifle the lesson can upgrade: owned, at level 1 and not upgrading.</summary>
    internal static bool RifleToTeach(User user) =>
        user.FindCardByUid("bl_rifle") is { } rifle && rifle.level.Value == 1 && !rifle.IsUpgrading;

    protected override IEnumerable<Status> Content()
    {
        TrackProgression(53);
        var user = parts.Player.User;
        if (user == null || HasUpgraded(user))
        {
            TrackProgression(60);
            NextStep();
            yield return Status.Stop;
            yield break;
        }
        if (RifleToTeach(user))
        {
            foreach (var s in Lesson(user))
                yield return s;
        }
        NextStep();
        TrackProgression(60);
        TutorialManager.BlockDrag = false;
        yield return Status.Stop;
    }

    private IEnumerable<Status> Lesson(User user)
    {
        TutorialManager.BlockDrag = true;
        foreach (var s in WaitForState(nameof(HubState)))
            yield return s;
        foreach (var s in WaitForUiObject("DeckButton"))
            yield return s;
        var deckName = "DeckButton";
        // The campaign's army button lies on its map's mission detail, which is closed whenever a lesson starts: the
        // lesson takes it only when it is up and lets the army be edited, else the tab bar's, which is always there.
        if (parts.Session.Memory.Hub.Tab == HubControl.Tab.Pve && TutorialUIObject.GetUiObject("missionDeckButton") is { SceneObject.ActiveInHierarchy: true } mission
            && mission.SceneObject.GetComponentInParent<MissionDetailControl>() is not { canEditArmy: false })
            deckName = "missionDeckButton";
        TrackProgression(54);
        Helper.ShowBlackBackground();
        Helper.BlockAll();
        foreach (var s in Say(General("tutorial_tuto06_intro01"), delay: 1f))
            yield return s;
        TrackProgression(55);
        Helper.RemoveCharacter();
        // The army screen opens on the faction the lesson teaches.
        StoredSettings.Current.SetString(user.id + ":Faction", "blue");
        foreach (var s in WaitForPress(deckName, true))
            yield return s;
        TrackProgression(56);
        Helper.RemovePointer();
        if (deckName == "DeckButton")
        {
            foreach (var s in WaitForPress("BlueFaction", false))
                yield return s;
            Helper.RemovePointer();
        }
        foreach (var s in Say(General("tutorial_tuto06_intro02"), black: true))
            yield return s;
        TrackProgression(57);
        Helper.RemoveCharacter();
        foreach (var s in WaitForUiObject("DeckEditor"))
            yield return s;
        var editor = uiObject!.SceneObject.GetComponentInParent<HubArmyControl>();
        editor?.collection?.ChangeShowType(DeckEditorCollectionControl.ShowType.All);
        // The collection lists only the cards out of the deck: a rifle in the deck is pressed in its deck slot,
        // whose press opens the same detail.
        RectTransform? inDeck;
        while ((inDeck = DeckSlotOf(editor, "bl_rifle")) == null && TutorialUIObject.GetUiObject("Card_bl_rifle") == null)
            yield return Status.Running;
        if (inDeck != null)
        {
            while (TutorialUIObject.GetUiObject("UpgradeNowButton") is not { SceneObject.ActiveInHierarchy: true })
            {
                PointAt(inDeck, false);
                yield return Status.Running;
            }
        }
        else
        {
            foreach (var s in WaitForPress("Card_bl_rifle", false))
                yield return s;
            tutButton!.clicked = false;
        }
        Helper.RemovePointer();
        TrackProgression(58);
        foreach (var s in WaitForPress("UpgradeNowButton", false))
            yield return s;
        TrackProgression(59);
        Helper.RemoveHighlight(false);
        Helper.RemovePointer();
    }

    /// <summary>The deck slot holding the card, in the army screen's deck.</summary>
    internal static RectTransform? DeckSlotOf(HubArmyControl? editor, string uid)
    {
        if (editor?.allGroup?.cardGroup is not { } slots)
            return null;
        for (var i = 0; i < slots.Count; i++)
            if (slots[i].card?.uid == uid && slots[i].SceneObject.ActiveInHierarchy)
                return slots[i].rectTransform;
        return null;
    }

    /// <summary>A lesson stopped half-way gives the drags back.</summary>
    public override void Dispose()
    {
        TutorialManager.BlockDrag = false;
        base.Dispose();
    }
}
