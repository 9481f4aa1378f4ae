/*
 * Runs the hub's content area as a chain of states that alternate between a tab on show and a
 * transition. A tab state polls the hub's current tab in Update; on a mismatch, or when
 * matchmaking is requested, it hands its control to a TransitionToHub, whose Next builds the
 * following state. The hub's request methods swap no screens themselves: they set the tab and
 * one-shot fields, which are cleared as they are used. Back and the faction chooser reuse the same
 * path, transitioning to the tab already current: null data leads to the chooser, a faction to its
 * screen.
 */
namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Data;
using Vornel.Client.Ui.Alliance;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Store;

// The tab machine, a swap machine of tabs: one state per tab screen on show, and the pause between two screens in
// which the one being left plays out; what each tab adds (its back button, its sub-tab, its faction) in its state.
public partial class HubControl
{
    /// <summary>One tab screen on show.</summary>
    public abstract class HubState : SwapMachine<Tab>.Shown
    {
        /// <summary>
        /// The cast relies on HubControl.Initialize passing itself as the owner when it creates the
        /// machine.
        /// </summary>
        protected HubControl Context => (HubControl)Swap.Owner!;

        public abstract Tab StateTab { get; }

        public override Tab Key => StateTab;

        public override Result Update()
        {
            // The tab is compared first, so a tab change made together with GotoMatchmaking still
            // goes through: the new tab's state comes up, and its own Update then sees the flag
            // and stops the machine.
            var hub = Context;
            if (hub.CurrentTab == StateTab)
                return hub.GotoMatchmaking
                    ? Result.TransitionTo(new TransitionToHub(control, hub.CurrentTab, null, true))
                    : Result.Continue;
            return Result.TransitionTo(new TransitionToHub(control, hub.CurrentTab, null, false));
        }

        /// <summary>
        /// Without a template the state gets a null control; the type tests in the TransitionIn
        /// overrides then skip their subscriptions.
        /// </summary>
        protected T? CloneFrom<T>(T? template) where T : ObjectControl =>
            template == null ? null : Control.Clone(template, usePool: true);
    }

    /// <summary>The pause between two screens: the one left plays out, then the next tab's state follows.</summary>
    public class TransitionToHub : SwapMachine<Tab>.Closing
    {
        private readonly Tab _toTab;
        /// <summary>
        /// A Faction for the PvE and army tabs, or null, which leads to the chooser unless a
        /// pending request names a faction.
        /// </summary>
        private readonly object? _data;
        private readonly bool _stopAfterTransition;

        /// <summary>
        /// The control is null when the hub opens, as there is no screen to leave yet.
        /// </summary>
        public TransitionToHub(Control? control, Tab toTab, object? data, bool stopAfterTransition)
            : base(control)
        {
            _toTab = toTab;
            _data = data;
            _stopAfterTransition = stopAfterTransition;
        }

        public Tab toTab => _toTab;

        /// <summary>
        /// Goes by the tab captured at construction, not by the hub's current one. If the player
        /// picks Pvp and then Store during the pause, PvpState is still created, and its Update
        /// finds the mismatch and moves on to Store.
        /// </summary>
        protected override Result Next()
        {
            if (_stopAfterTransition)
                return Result.Stop;
            var hub = (HubControl)((SwapMachine<Tab>)machine!).Owner!;
            switch (_toTab)
            {
                case Tab.Home:
                    return Result.TransitionTo(new HomeState());
                case Tab.Pve:
                    // A pending campaign faction wins over _data. It is cleared before the state
                    // is made, or pressing back, which returns here with null data, would reopen
                    // the same faction instead of the chooser.
                    if (hub.context.Session.Memory.Campaign is { GotoFaction: { } goTo } campaign)
                    {
                        campaign.GotoFactionLast = goTo;
                        campaign.GotoFaction = null;
                        return Result.TransitionTo(new PveState(goTo));
                    }
                    return _data is Faction pve
                        ? Result.TransitionTo(new PveState(pve))
                        : Result.TransitionTo(new FactionSelectionState(Tab.Pve));
                case Tab.Pvp:
                    return Result.TransitionTo(new PvpState());
                case Tab.Alliance:
                    return Result.TransitionTo(new AllianceState());
                case Tab.Army:
                    // The faction asked for by OnDeckEditor wins over the chooser's, and is used
                    // once so that a later back reaches the chooser. If its lookup gave null and
                    // _data holds none, the chooser opens.
                    var faction = hub._gotoArmyFaction ?? _data as Faction;
                    hub._gotoArmyFaction = null;
                    if (faction == null)
                        return Result.TransitionTo(new FactionSelectionState(Tab.Army));
                    // Origin is told by the scene object's name, case-sensitively, so renaming the
                    // PvE screen changes which back animation ArmyState uses.
                    var fromPve = leaving != null && leaving.SceneObject.Name.Contains("Pve", StringComparison.Ordinal);
                    return Result.TransitionTo(new ArmyState(faction, fromPve));
                case Tab.Store:
                    return Result.TransitionTo(new StoreState());
                default:
                    return Result.Stop;
            }
        }
    }

    public class HomeState : HubState
    {
        public override Tab StateTab => Tab.Home;

        public override ObjectControl? Clone() => CloneFrom(Context.homeTemplate);

        public override object? GetData() => null;

        public override void TransitionIn()
        {
            base.TransitionIn();
            if (control is HubHomeControl home)
                bindings.Add(() => home.onFocus += OnSelect, () => home.onFocus -= OnSelect);
        }

        /// <summary>
        /// The hub only records the tab; the swap follows at the next Update. The tab bar did not
        /// make this choice itself, so it has to be refreshed here.
        /// </summary>
        public void OnSelect(Tab tab)
        {
            var hub = Context;
            hub.OnSelect(tab);
            hub.navigation?.UpdateTabs();
        }
    }

    public class PveState : HubState
    {
        private readonly Faction _faction;
        /// <summary>
        /// Set by the event and read in Update, so the swap happens in the machine's own step and
        /// not inside the button's callback.
        /// </summary>
        private bool _hasBacked;

        public PveState(Faction faction) => _faction = faction;

        public override Tab StateTab => Tab.Pve;

        public override ObjectControl? Clone() => CloneFrom(Context.pveTemplate);

        public override object? GetData() => _faction;

        public override void TransitionIn()
        {
            base.TransitionIn();
            // Adds one here and takes one off in TransitionOut; the two must stay paired or the
            // overlay's count drifts.
            if (Context.context.Screens.HubOverlay is { } overlay)
                overlay.CampainMenu += 1;
            if (control is HubPveControl pve)
                bindings.Add(() => pve.onBack += OnBack, () => pve.onBack -= OnBack);
        }

        public void OnBack() => _hasBacked = true;

        public override Result Update()
        {
            var result = base.Update();
            // A tab change or matchmaking stop from the base wins over back. Otherwise null data
            // sends Next to the faction chooser.
            if (result.isContinue && _hasBacked)
                return Result.TransitionTo(new TransitionToHub(control, Tab.Pve, null, false));
            return result;
        }

        public override void TransitionOut()
        {
            if (Context.context.Screens.HubOverlay is { } overlay)
                overlay.CampainMenu -= 1;
            base.TransitionOut();
        }
    }

    public class PvpState : HubState
    {
        public override Tab StateTab => Tab.Pvp;

        public override ObjectControl? Clone() => CloneFrom(Context.pvpTemplate);

        public override object? GetData() => null;
    }

    public class AllianceState : HubState
    {
        public override Tab StateTab => Tab.Alliance;

        public override ObjectControl? Clone() => CloneFrom(Context.allianceTemplate);

        public override object? GetData() => null;

        public override void TransitionIn()
        {
            base.TransitionIn();
            var hub = Context;
            // Reading the request once on entry is enough, because OnAlliance returns early when
            // the alliance tab is already current.
            if (hub._gotoAllianceTab is { } sub)
            {
                (control as HubAllianceControl)?.ChangeAllianceMainTab(sub);
                hub._gotoAllianceTab = null;
            }
        }
    }

    public class ArmyState : HubState
    {
        private readonly Faction _faction;
        private readonly bool _fromPve;
        private bool _hasBacked;
        /// <summary>
        /// The bar changed on entry, kept so that TransitionOut undoes the change on that same bar,
        /// and does nothing if there was none.
        /// </summary>
        private HubNavigationControl? _navigation;

        public ArmyState(Faction faction, bool fromPve)
        {
            _faction = faction;
            _fromPve = fromPve;
        }

        public bool fromPve => _fromPve;

        public override Tab StateTab => Tab.Army;

        public override ObjectControl? Clone() => CloneFrom(Context.armyTemplate);

        public override object? GetData() => _faction;

        public override void TransitionIn()
        {
            base.TransitionIn();
            if (Context.navigation is not { } nav)
                return;
            _navigation = nav;
            // TransitionOut branches on the same flag: "In" is answered by "Out", and the added
            // one by a subtraction. Change both sides together.
            if (_fromPve)
                nav.InstantBack("In");
            else
                nav.Back += 1;
            bindings.Add(() => nav.onBack += OnBack, () => nav.onBack -= OnBack);
        }

        public void OnBack() => _hasBacked = true;

        public override Result Update()
        {
            var result = base.Update();
            if (!result.isContinue || !_hasBacked)
                return result;
            // With a campaign faction pending, back means PvE. OnPve only changes the current tab,
            // so this state lives until its next Update sees the mismatch; the flag is reset
            // because the back press is now spent. Next then picks up GotoFaction.
            if (Context.context.Session.Memory.Campaign.GotoFaction != null)
            {
                _hasBacked = false;
                Context.OnPve();
                return Result.Continue;
            }
            return Result.TransitionTo(new TransitionToHub(control, Tab.Army, null, false));
        }

        public override void TransitionOut()
        {
            if (_navigation != null)
            {
                if (_fromPve)
                    _navigation.InstantBack("Out");
                else
                    _navigation.Back -= 1;
                _navigation = null;
            }
            base.TransitionOut();
        }
    }

    public class StoreState : HubState
    {
        private HubStoreControl? _store;
        private HubNavigationControl? _navigation;

        public override Tab StateTab => Tab.Store;

        public override ObjectControl? Clone() => CloneFrom(Context.storeTemplate);

        public override object? GetData() => null;

        public override void TransitionIn()
        {
            base.TransitionIn();
            _store = control as HubStoreControl;
            _navigation = Context.navigation;
            if (_navigation is { } nav)
                bindings.Add(() => nav.onBack += OnBack, () => nav.onBack -= OnBack);
        }

        /// <summary>
        /// Back stays within the store and returns to the Features section, so no transition is
        /// requested.
        /// </summary>
        public void OnBack() => _store?.ChangeSection(HubStoreControl.Section.Features);

        public override Result Update()
        {
            var result = base.Update();
            if (!result.isContinue)
                return result;
            var hub = Context;
            // Polled at each step, unlike the alliance request, because OnStore may ask for a
            // section while the store is already on show. The pattern tests for a value, so
            // Features, which is 0, counts as a request too.
            if (hub._gotoShopSection is { } section)
            {
                _store?.ChangeSection(section);
                hub._gotoShopSection = null;
            }
            // Assigned afresh from the remembered section instead of counted: Packs gives 1,
            // Features gives 0.
            if (_navigation != null)
                _navigation.Back = hub.context.Session.Memory.Store.Section != HubStoreControl.Section.Features ? 1 : 0;
            return result;
        }

        public override void TransitionOut()
        {
            if (_navigation != null)
                _navigation.Back = 0;
            _navigation = null;
            _store = null;
            base.TransitionOut();
        }
    }

    public class FactionSelectionState : HubState
    {
        /// <summary>
        /// Serves as the state's tab, its data and the target of the next transition, so one
        /// chooser works for both PvE and army.
        /// </summary>
        private readonly Tab _to;
        private HubFactionsControl? _fc;
        private Faction? _faction;

        public FactionSelectionState(Tab to) => _to = to;

        public override Tab StateTab => _to;

        /// <summary>
        /// Keeps the typed clone, which Update passes on as the screen to play out, and subscribes
        /// here instead of in TransitionIn.
        /// </summary>
        public override ObjectControl? Clone()
        {
            _fc = CloneFrom(Context.factionsTemplate);
            if (_fc is { } fc)
                bindings.Add(() => fc.onSelection += OnSelection, () => fc.onSelection -= OnSelection);
            return _fc;
        }

        public override object? GetData() => _to;

        public void OnSelection(Faction faction) => _faction = faction;

        public override Result Update()
        {
            var result = base.Update();
            // Goes to the same tab again, now with a faction as data, so Next yields PveState or
            // ArmyState. A tab change found by the base wins over the choice.
            if (result.isContinue && _faction != null)
                return Result.TransitionTo(new TransitionToHub(_fc, _to, _faction, false));
            return result;
        }
    }
}
