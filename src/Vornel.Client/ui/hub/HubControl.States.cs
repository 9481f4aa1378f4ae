using Vornel.Engine;
using Vornel.Engine.Animation;

namespace Vornel;

// The tab machine: one state per tab screen on show, and the pause between two screens in which the one being
// left plays out. The machine steps once per frame (no update after a transition), so a state entered in one
// frame takes its first step in the next.
public partial class HubControl
{
    /// <summary>One tab screen on show.</summary>
    public abstract class HubState : ContextState<HubControl>
    {
        private ObjectControl? _control;
        private StateAnimator? _animator;

        public ObjectControl? control => _control;

        public abstract Tab StateTab { get; }

        public abstract ObjectControl? Clone();

        public abstract object? GetData();

        /// <summary>Clears the content area, clones the screen into it and plays its transition-in.</summary>
        public override void TransitionIn()
        {
            base.TransitionIn();
            var hub = Context;
            if (hub.hubContent != null)
                Utils.DestroyChildren(hub.hubContent.SceneObject);
            _control = Clone();
            if (_control == null)
                return;
            _control.data = GetData();
            if (hub.hubContent != null)
                _control.SetParent(hub.hubContent);
            _animator = AnimatorOf(_control);
            if (_animator != null && _control.GetComponent<WindowTransition>()?.transitionIn is { } clip)
            {
                _animator.Rebind();
                _animator.Play(clip.Name, 0, 0);
            }
        }

        public override Result Update()
        {
            var hub = Context;
            if (CurrentTab == StateTab)
                return hub.GotoMatchmaking
                    ? Result.TransitionTo(new TransitionToHub(_control, CurrentTab, null, true))
                    : Result.Continue;
            return Result.TransitionTo(new TransitionToHub(_control, CurrentTab, null, false));
        }

        protected T? CloneFrom<T>(T? template) where T : ObjectControl =>
            template == null ? null : Control.Clone(template, usePool: true);
    }

    /// <summary>The pause between two screens: the one left plays out, then the next tab's state follows.</summary>
    public class TransitionToHub : ContextState<HubControl>
    {
        private readonly Control? _control;
        private readonly Tab _toTab;
        private readonly object? _data;
        private readonly bool _stopAfterTransition;
        private StateAnimator? _animator;

        public TransitionToHub(Control? control, Tab toTab, object? data, bool stopAfterTransition)
        {
            _control = control;
            _toTab = toTab;
            _data = data;
            _stopAfterTransition = stopAfterTransition;
        }

        public Tab toTab => _toTab;

        public override void TransitionIn()
        {
            base.TransitionIn();
            _animator = AnimatorOf(_control);
            if (_animator != null && _control?.GetComponent<WindowTransition>()?.transitionOut is { } clip)
            {
                _animator.Rebind();
                _animator.Play(clip.Name, 0, 0);
            }
            else
            {
                _animator = null;
            }
        }

        public override Result Update()
        {
            if (_animator is { IsDestroyed: false, HasBoundGraph: true } && _animator.GetCurrentState(0).NormalizedTime < 1f)
                return Result.Continue;
            if (_stopAfterTransition)
                return Result.Stop;
            var hub = Context;
            switch (_toTab)
            {
                case Tab.Home:
                    return Result.TransitionTo(new HomeState());
                case Tab.Pve:
                    if (HubPveControl.GotoFaction is { } goTo)
                    {
                        HubPveControl.GotoFactionLast = goTo;
                        HubPveControl.GotoFaction = null;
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
                    var faction = hub._gotoArmyFaction ?? _data as Faction;
                    hub._gotoArmyFaction = null;
                    if (faction == null)
                        return Result.TransitionTo(new FactionSelectionState(Tab.Army));
                    var fromPve = _control != null && _control.SceneObject.Name.Contains("Pve", StringComparison.Ordinal);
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
        private HubHomeControl? _home;
        private readonly Action<Tab> _onSelect;

        public HomeState() => _onSelect = OnSelect;

        public override Tab StateTab => Tab.Home;

        public override ObjectControl? Clone() => CloneFrom(Context.homeTemplate);

        public override object? GetData() => null;

        public override void TransitionIn()
        {
            base.TransitionIn();
            _home = control as HubHomeControl;
            if (_home != null)
                _home.onFocus += _onSelect;
        }

        public void OnSelect(Tab tab)
        {
            var hub = Context;
            hub.OnSelect(tab);
            hub.navigation?.UpdateTabs();
        }

        public override void TransitionOut()
        {
            if (_home != null)
                _home.onFocus -= _onSelect;
            _home = null;
            base.TransitionOut();
        }
    }

    public class PveState : HubState
    {
        private readonly Faction _faction;
        private HubPveControl? _pve;
        private bool _hasBacked;
        private readonly Action _onBack;

        public PveState(Faction faction)
        {
            _faction = faction;
            _onBack = OnBack;
        }

        public override Tab StateTab => Tab.Pve;

        public override ObjectControl? Clone() => CloneFrom(Context.pveTemplate);

        public override object? GetData() => _faction;

        public override void TransitionIn()
        {
            base.TransitionIn();
            if (Game.UI?.hubOverlay is { } overlay)
                overlay.CampainMenu += 1;
            _pve = control as HubPveControl;
            if (_pve != null)
                _pve.onBack += _onBack;
        }

        public void OnBack() => _hasBacked = true;

        public override Result Update()
        {
            var result = base.Update();
            if (result.isContinue && _hasBacked)
                return Result.TransitionTo(new TransitionToHub(control, Tab.Pve, null, false));
            return result;
        }

        public override void TransitionOut()
        {
            if (Game.UI?.hubOverlay is { } overlay)
                overlay.CampainMenu -= 1;
            if (_pve != null)
                _pve.onBack -= _onBack;
            _pve = null;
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
        private HubNavigationControl? _navigation;
        private readonly Action _onBack;

        public ArmyState(Faction faction, bool fromPve)
        {
            _faction = faction;
            _fromPve = fromPve;
            _onBack = OnBack;
        }

        public bool fromPve => _fromPve;

        public override Tab StateTab => Tab.Army;

        public override ObjectControl? Clone() => CloneFrom(Context.armyTemplate);

        public override object? GetData() => _faction;

        public override void TransitionIn()
        {
            base.TransitionIn();
            _navigation = Context.navigation;
            if (_navigation == null)
                return;
            if (_fromPve)
                _navigation.InstantBack("In");
            else
                _navigation.Back += 1;
            _navigation.onBack += _onBack;
        }

        public void OnBack() => _hasBacked = true;

        public override Result Update()
        {
            var result = base.Update();
            if (!result.isContinue || !_hasBacked)
                return result;
            if (HubPveControl.GotoFaction != null)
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
                _navigation.onBack -= _onBack;
                _navigation = null;
            }
            base.TransitionOut();
        }
    }

    public class StoreState : HubState
    {
        private HubStoreControl? _store;
        private HubNavigationControl? _navigation;
        private readonly Action _onBack;

        public StoreState() => _onBack = OnBack;

        public override Tab StateTab => Tab.Store;

        public override ObjectControl? Clone() => CloneFrom(Context.storeTemplate);

        public override object? GetData() => null;

        public override void TransitionIn()
        {
            base.TransitionIn();
            _store = control as HubStoreControl;
            _navigation = Context.navigation;
            if (_navigation != null)
                _navigation.onBack += _onBack;
        }

        public void OnBack() => _store?.ChangeSection(HubStoreControl.Section.Features);

        public override Result Update()
        {
            var result = base.Update();
            if (!result.isContinue)
                return result;
            var hub = Context;
            if (hub._gotoShopSection is { } section)
            {
                _store?.ChangeSection(section);
                hub._gotoShopSection = null;
            }
            if (_navigation != null)
                _navigation.Back = HubStoreControl.CurrentSection != HubStoreControl.Section.Features ? 1 : 0;
            return result;
        }

        public override void TransitionOut()
        {
            if (_navigation != null)
            {
                _navigation.Back = 0;
                _navigation.onBack -= _onBack;
                _navigation = null;
            }
            _store = null;
            base.TransitionOut();
        }
    }

    public class FactionSelectionState : HubState
    {
        private readonly Tab _to;
        private HubFactionsControl? _fc;
        private Faction? _faction;
        private readonly Action<Faction> _onSelection;

        public FactionSelectionState(Tab to)
        {
            _to = to;
            _onSelection = OnSelection;
        }

        public override Tab StateTab => _to;

        public override ObjectControl? Clone()
        {
            _fc = CloneFrom(Context.factionsTemplate);
            if (_fc != null)
                _fc.onSelection += _onSelection;
            return _fc;
        }

        public override object? GetData() => _to;

        public void OnSelection(Faction faction) => _faction = faction;

        public override Result Update()
        {
            var result = base.Update();
            if (result.isContinue && _faction != null)
                return Result.TransitionTo(new TransitionToHub(_fc, _to, _faction, false));
            return result;
        }

        public override void TransitionOut()
        {
            base.TransitionOut();
            if (_fc != null)
                _fc.onSelection -= _onSelection;
        }
    }
}
