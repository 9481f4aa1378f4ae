namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Net;
using Vornel.Client.Scripted;
using Vornel.Client.Ui.Boxes;
using Vornel.Client.Ui.Framework;

// The tutorial sub-machine, which runs the pending-popup checks and starts the menu tutorial due at the player's
// step, and the purchases whose contents go to the box scene.
public partial class HubState
{
    /// <summary>The pending-popup checks of the context's session, in their fixed order; each decides by itself whether its popup is due and may open.</summary>
    public static void RunPendingChecks(ScreenContext context) => context.Due.RunPendingChecks();

    private void StartMenuTutorial(string uid)
    {
        var manager = context.Player.Tutorials;
        if (manager == null)
            return;
        var tutorial = manager.CreateTutorialSequence(new MenuTutorialContext { uid = uid, hubControl = _hubControl });
        manager.CurrentTutorial = tutorial;
        tutorial?.Start();
    }

    /// <summary>The first update: straight to the active or the idle state.</summary>
    public class InitialTutorialState : ContextState<HubState>
    {
        public override Result Update() => Context.context.Player.Tutorials?.CurrentTutorial != null
            ? Result.TransitionTo(new ActiveTutorialState())
            : Result.TransitionTo(new NoActiveTutorialState());
    }

    /// <summary>No tutorial runs: the checks every frame, then the menu tutorial of the player's step.</summary>
    public class NoActiveTutorialState : ContextState<HubState>
    {
        public bool _hasCurrentUpgrade;
        public bool _hasFakedLevelUp;

        public override void TransitionIn()
        {
            base.TransitionIn();
            var player = Context.context.Player;
            if (player.NewUserStep != TutorialStep.UpgradeCard || player.User is not { } user)
                return;
            foreach (var slot in user.slots)
                if (slot != null && !slot.locked.Value && slot.type.Value == "upgrade")
                    _hasCurrentUpgrade = true;
        }

        public override Result Update()
        {
            var hub = Context;
            RunPendingChecks(hub.context);
            // The first pass runs inside the hub's entry, before its window exists: tutorials start from its updates,
            // once the tab shows its screen (back from a mission the campaign tab reopens its map over it first).
            if (!hub._entering && UI.NotShowingPopupOrTab && hub._hubControl is not { CurrentScreen: null })
                ApplyMenuTutorialRule(hub);
            return hub.context.Player.Tutorials?.CurrentTutorial != null ? Result.TransitionTo(new ActiveTutorialState()) : Result.Continue;
        }

        private void ApplyMenuTutorialRule(HubState hub)
        {
            var player = hub.context.Player;
            var user = player.User;
            if (user == null)
                return;
            var tab = hub.context.Session.Memory.Hub.Tab;
            var stats = user.stats;
            switch (player.NewUserStep)
            {
                case TutorialStep.AccountLink:
                    if (hub.context.Connection.DeviceSignIn)
                        hub.StartMenuTutorial("link");
                    else
                        player.NextNewUserStep();
                    break;
                case TutorialStep.OpenPack:
                    hub.StartMenuTutorial("pack");
                    break;
                case TutorialStep.EditArmy:
                    hub.StartMenuTutorial("edit");
                    break;
                case TutorialStep.Mission when tab == HubControl.Tab.Home:
                    if (user.level.Value != 1)
                        hub.StartMenuTutorial("mission");
                    else
                        FakeLevelUpOnce(hub);
                    break;
                case TutorialStep.Pvp when tab is HubControl.Tab.Home or HubControl.Tab.Pvp:
                    hub.StartMenuTutorial("pvp");
                    break;
                case TutorialStep.UpgradeCard when (!_hasCurrentUpgrade && stats.playCount.Value > 0) || stats.missionsCompleted.Value > 0:
                    hub.StartMenuTutorial("upgrade");
                    break;
                case TutorialStep.PurchaseSlot when stats.playCount.Value + stats.missionsCompleted.Value >= 3:
                    hub.StartMenuTutorial("slot");
                    break;
                case TutorialStep.Alliance when string.IsNullOrEmpty(user.boxNext.Value) && tab == HubControl.Tab.Home &&
                                                 user.level.Value >= (player.Data?.constants?.alliance_unlock_lvl ?? 0):
                    hub.StartMenuTutorial("alliance");
                    break;
                case TutorialStep.Finished when tab == HubControl.Tab.Home && user.level.Value == 1:
                    FakeLevelUpOnce(hub);
                    break;
            }
        }

        // A level-1 player past the battles is raised to level 2 by the server, once per idle state.
        private void FakeLevelUpOnce(HubState hub)
        {
            if (_hasFakedLevelUp)
                return;
            _hasFakedLevelUp = true;
            hub.context.Requests.Send(new TutorialLevelUp());
        }
    }

    /// <summary>A tutorial runs: wait for its end, then a fresh idle state.</summary>
    public class ActiveTutorialState : ContextState<HubState>
    {
        public override Result Update() =>
            Context.context.Player.Tutorials?.CurrentTutorial != null ? Result.Continue : Result.TransitionTo(new NoActiveTutorialState());
    }

    /// <summary>A delivered purchase's contents go to the box scene; its gold and gems fly to the overlay.</summary>
    public void OnPayment(PurchaseCompletedEvent payment)
    {
        if (context.Player.Data?.FindPurchaseData(payment.purchaseUid) is not { } purchase)
            return;
        var user = context.Player.User;
        if (user == null)
            return;
        var vip = user.vip.Value;
        BoxOpenScene.BoxOpenSceneData data;
        if (purchase.IsCustom)
        {
            if (user.FindCustomBoxByUid(purchase.uid) is not { } box)
                return;
            data = new BoxOpenScene.BoxOpenSceneData
            {
                boxUid = "combo",
                gold = vip ? box.vipGold : box.gold,
                gems = vip ? box.vipGems : box.gems,
            };
            foreach (var (uid, count) in box.cards)
                data.elements.Add(new Pack.PackElement(uid, count, Pack.PackElement.PackElementType.Card, -1, -1));
        }
        else
        {
            if (purchase.Cards is not { Count: > 0 } cards)
                return;
            data = new BoxOpenScene.BoxOpenSceneData
            {
                boxUid = purchase.Faction switch
                {
                    "blue" => "factpack_bl",
                    "red" => "factpack_rd",
                    "black" => "factpack_bk",
                    _ => "combo",
                },
                gold = vip ? purchase.VipGold : purchase.Gold,
                gems = vip ? purchase.VipGems : purchase.Gems,
            };
            foreach (var (uid, count) in cards)
                data.elements.Add(new Pack.PackElement(uid, (int)count, Pack.PackElement.PackElementType.Card, -1, -1));
            foreach (var skin in purchase.Skins ?? new List<string>())
                data.elements.Add(new Pack.PackElement(skin, 1, Pack.PackElement.PackElementType.Skin, -1, -1));
        }
        data.canOpenAnother = false;
        data.fromPurchaseData = true;
        var from = context.Screens.HubOverlay?.Transform.Position ?? System.Numerics.Vector3.Zero;
        user.gold.Value += data.gold;
        RewardFlights.ReceivedGold(data.gold, from, null);
        user.gems.Value += data.gems;
        RewardFlights.ReceivedGems(data.gems, from, null);
        _boxOpenData = data;
    }
}
