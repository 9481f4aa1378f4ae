/*
 * Drives an attack on a fixed ground location as a loop of states: Search, Aim, Fire, Reload,
 * Cooldown and back to Search. Create binds the entity and attack, works out the lead distance and
 * starts Search behind a regulation wait. The timed states set a deadline on entry and choose
 * their successor in Update through the Next methods, which reuse the state objects. Progress is
 * shared through the entity's dictionaries, keyed by the behaviour id, through isReachingLocation
 * and through events. A change in the entity's passes cuts Fire, Reload and Cooldown short.
 */
using System.Collections.Generic;

namespace Vornel.Sim;

/// <summary>
/// Travels to where the card was played and unloads the weapon there, straight down or spread over
/// the squad formation pattern; the run starts again after every reload.
/// </summary>
public class ReachAndAttackLocation : Behaviour
{
    public const string CODE = "RAAL";

    /// <summary>How far before the play location the run begins.</summary>
    public Fixed playLocationOffset = Fixed.ZERO;

    public override int Priority => 1;

    public static ReachAndAttackLocation Create(int id, Entity entity, Attack attack)
    {
        ReachAndAttackLocation b = AllocBehaviour<ReachAndAttackLocation>(CODE);
        b.Bind(id, entity, attack);
        // Search compares positions against this offset, so it is set before Start.
        b.playLocationOffset = LeadDistance(entity, attack);
        b.Start(b.KeptWaitForRegulation(b.NextSearch(false)), true);
        return b;
    }

    // The run enters its states over and over. The behaviour keeps one object of each state (two of Fire,
    // which follows itself), made with the behaviour, and fills it on entry exactly as a new one is filled; an
    // object that is still the current state is never refilled (a new one is made instead).
    private readonly Search _search = new Search(false);
    private readonly Aim _aim = new Aim();
    private readonly Fire _fireA = new Fire(null);
    private readonly Fire _fireB = new Fire(null);
    private readonly Reload _reload = new Reload(false);
    private readonly Cooldown _cooldown = new Cooldown(false);
    /// <summary>
    /// Supplies the shot record when a new sequence begins. NextFire tells it whether a Fire state
    /// is still current, since that state may hold the record given out last.
    /// </summary>
    private readonly FireInfoPair _freshFireInfos = new FireInfoPair();


    private Search NextSearch(bool alreadySearching)
    {
        if (IsCurrent(_search))
        {
            return new Search(alreadySearching);
        }
        _search.Fill(alreadySearching);
        return _search;
    }

    /// <summary>
    /// Aim needs no Fill, because its one field is written in TransitionIn.
    /// </summary>
    private Aim NextAim() => IsCurrent(_aim) ? new Aim() : _aim;

    /// <summary>A fire state; a fresh shot sequence (no fireInfo) gets its record reset as a new one would be.</summary>
    private Fire NextFire(Attack.FireInfo? fireInfo)
    {
        // A null record starts a new sequence; a burst passes its own record on, so all its shots
        // share one FireInfo object.
        fireInfo ??= _freshFireInfos.Next(IsCurrent(_fireA) || IsCurrent(_fireB));
        Fire f;
        if (!IsCurrent(_fireA))
        {
            f = _fireA;
        }
        else
        {
            // One Fire at most is current, so when A is in use B is free, and a burst alternates
            // A, B, A.
            f = _fireB;
        }
        f.Fill(fireInfo);
        return f;
    }

    private Reload NextReload(bool instant)
    {
        if (IsCurrent(_reload))
        {
            return new Reload(instant);
        }
        _reload.Fill(instant);
        return _reload;
    }

    private Cooldown NextCooldown(bool instant)
    {
        if (IsCurrent(_cooldown))
        {
            return new Cooldown(instant);
        }
        _cooldown.Fill(instant);
        return _cooldown;
    }

    /// <summary>
    /// A bomber's single burst is centred on the play location: it starts half the distance it covers
    /// at engage speed while aiming and firing the burst ahead of it.
    /// </summary>
    public static Fixed LeadDistance(Entity entity, Attack attack)
    {
        if (entity.type != Entity.Type.Airplane || !attack.isBurst || attack.isDistributedAround)
        {
            // With a zero offset, Search ends when the body reaches the play location itself.
            return Fixed.ZERO;
        }
        int aim = attack.aimTicks > 0 ? attack.aimTicks : 0;
        int burst = attack.clip * attack.fireTicks;
        // With aimTicks 10, clip 5 and fireTicks 2 this is 10 + 10 = 20 ticks. Aiming then begins
        // half the distance flown in 20 ticks before the location, which puts the location in the
        // middle of that span. Negative parts count as zero.
        int ticks = aim + (burst > 0 ? burst : 0);
        return entity.context.TicksToSeconds(ticks) * entity.engageSpeed * Fixed.ONE_HALF;
    }

    // ---- states ----

    public class Search : DisableUponDeathState
    {
        private bool _alreadySearching;

        public Search(bool alreadySearching)
        {
            _alreadySearching = alreadySearching;
        }

        internal void Fill(bool alreadySearching)
        {
            _alreadySearching = alreadySearching;
        }

        public override string Name => "Search";

        public override void TransitionIn()
        {
            base.TransitionIn();
            Entity e = Ent;
            // While this is set, MoveTowardsEnemy leaves the steering to its base class even if
            // the unit has a target. Aim clears it again.
            e.isReachingLocation = true;
            // Cooldown has already cleared the slot and sent the search event, so a search that
            // follows it skips both.
            if (!_alreadySearching)
            {
                int slot = Bhvr!.id;
                e.attackTargets.Remove(slot);
                e.attackingBehaviours.Remove(slot);
                e.context.AddSimEvent(SearchEvent.Create(e.Id, e.uid, Atk!.uid));
            }
        }

        public override UpdateResult Update()
        {
            UpdateResult r = base.Update();
            // A result other than continue from the base class takes precedence over the state's
            // own work; the other states follow the same rule.
            if (!r.IsContinue)
            {
                return r;
            }
            Entity e = Ent;
            Fixed offset = ((ReachAndAttackLocation)Bhvr!).playLocationOffset;
            // Where the body will be after this tick's move.
            FixedV3 next = e.body.RootPosition + e.body.Velocity * e.context.tickIntervalSec;
            // TeamA runs towards lower x, the other side towards higher x. With a play location at
            // x = 10 and an offset of 3, TeamA has arrived at 13 or below and the other side at 7
            // or above.
            bool reached = e.team.id == Team.TeamId.TeamA
                ? next.x <= e.playLocation.x + offset
                : next.x >= e.playLocation.x - offset;
            return reached ? UpdateResult.TransitionTo(((ReachAndAttackLocation)Bhvr!).NextAim()) : UpdateResult.Continue;
        }
    }

    public class Aim : DisableUponDeathState
    {
        private int _completedAtTick;

        public override string Name => "Aim";

        public override void TransitionIn()
        {
            base.TransitionIn();
            Entity e = Ent;
            Attack a = Atk!;
            int slot = Bhvr!.id;
            // There is no entity to aim at, so the slot is present but holds an empty reference,
            // and the event carries id 0 and no uid.
            e.attackTargets[slot] = new EntityReference(null);
            e.attackingBehaviours[slot] = true;
            e.isReachingLocation = false;
            // With aimTicks 0 the deadline is the current tick, so the first Update moves on to
            // Fire.
            _completedAtTick = e.context.ticks + a.aimTicks;
            e.context.AddSimEvent(AimEvent.Create(e.Id, e.uid, a.uid, 0, null));
        }

        public override UpdateResult Update()
        {
            UpdateResult r = base.Update();
            if (!r.IsContinue)
            {
                return r;
            }
            return Ctx.ticks >= _completedAtTick ? UpdateResult.TransitionTo(((ReachAndAttackLocation)Bhvr!).NextFire(null)) : UpdateResult.Continue;
        }
    }

    public class Fire : DisableUponDeathState
    {
        private int _completedAtTick;
        private Attack.FireInfo _fireInfo;
        private int _currentPass;

        public Fire(Attack.FireInfo? fireInfo)
        {
            _fireInfo = fireInfo ?? new Attack.FireInfo();
        }

        internal void Fill(Attack.FireInfo fireInfo)
        {
            _completedAtTick = 0;
            _currentPass = 0;
            _fireInfo = fireInfo;
        }

        public override string Name => "Fire";

        public Attack.FireInfo FireInfo => _fireInfo;

        public override void TransitionIn()
        {
            base.TransitionIn();
            Entity e = Ent;
            Attack a = Atk!;
            SimulationContext ctx = e.context;
            // Lets Update notice that the entity was sent back during this shot.
            _currentPass = e.passes;
            _completedAtTick = ctx.ticks + a.fireTicks;
            // The points are worked out again on every entry, since the body's position and the
            // clip can differ from shot to shot. For an attack that is not distributed, the
            // record's positions are left untouched here.
            if (a.isDistributedAround)
            {
                FixedV3 center = e.body.CenterPosition;
                _fireInfo.sourcePos = center;
                _fireInfo.targetPos = CalculateTargetPosition(ctx, a.clipSize, a.clip, ProjectileWidth(a), center, e.team,
                    e.body.RootPosition);
                _fireInfo.vecToTarget = _fireInfo.targetPos - e.body.RootPosition;
            }
            a.Fire(e, null, _fireInfo);
        }

        /// <summary>The whole-number width of the attack's projectile; 0 for an attack without one.</summary>
        private static Fixed ProjectileWidth(Attack a)
        {
            Dictionary<string, object?>? data = a.ProjectileEntityData;
            if (data == null)
            {
                // A zero width collapses the pattern, so the shots share the ground point below
                // the source centre.
                return Fixed.ZERO;
            }
            // A missing "size" key already throws in the lookup; a null result leads to the
            // exception below, which names the projectile.
            Dictionary<string, object?>? size = Utils.TryGetDict(data["size"]);
            if (size == null)
            {
                throw new System.IO.InvalidDataException(Utils.Format("entities \"{0}\": \"size\" is not a dictionary",
                    a.projectileUid));
            }
            return Fixed.Create(Utils.ToInt(size["w"]));
        }

        /// <summary>
        /// The ground point of the next shot of a distributed barrage: the formation entry of the shot,
        /// set back two widths against the team's heading and scaled by the projectile's width. Also
        /// used, without a root position, to preview a barrage before the card is played.
        /// </summary>
        public static FixedV3 CalculateTargetPosition(SimulationContext context, int clipSize, int clip,
            Fixed projectileWidth, FixedV3 sourceCenter, Team team, FixedV3? rootPosition = null)
        {
            // An empty clip has no formation of its own; it lands like a single shot.
            int size = clipSize < context.squadOffsets.Count ? clipSize : context.squadOffsets.Count;
            if (size < 1)
            {
                size = 1;
            }
            List<FixedV3> pattern = context.squadOffsets[size];
            // The shot number is the count of rounds already used: a clip of 5 with 3 left takes
            // entry 2. The clamps below keep the index inside the pattern when clipSize exceeds
            // the largest formation or clip exceeds clipSize.
            int index = clipSize - clip;
            if (index > pattern.Count - 1)
            {
                index = pattern.Count - 1;
            }
            if (index < 0)
            {
                index = 0;
            }
            FixedV3 ground = FixedV3.Create(sourceCenter.x, Fixed.ZERO, sourceCenter.z);
            FixedV3 heading = team.DefaultDirection;
            // With width 2, a heading of one unit along +x and an entry whose x is 1, the shift is
            // (1 - 2) * 2 = -2, so the shot lands two units behind the centre.
            FixedV3 p = ground + (pattern[index] - heading * Fixed.Create(2)) * projectileWidth;
            // TransitionIn subtracts the root position from this point to get the shot vector. A
            // point on the root would leave a vector of about zero, so it moves one heading ahead.
            if (rootPosition.HasValue && p.EpsilonEquals(rootPosition.Value))
            {
                p = ground + heading;
            }
            return p;
        }

        public override UpdateResult Update()
        {
            UpdateResult r = base.Update();
            if (!r.IsContinue)
            {
                return r;
            }
            Entity e = Ent;
            Attack a = Atk!;
            bool teleported = e.passes != _currentPass;
            // A pass change ends the shot before its deadline and makes the reload and cooldown
            // that follow instant.
            if (Ctx.ticks < _completedAtTick && !teleported)
            {
                return UpdateResult.Continue;
            }
            // Tested before isBurst, so a burst stops once its clip is empty.
            if (a.clip <= 0 || teleported)
            {
                return UpdateResult.TransitionTo(((ReachAndAttackLocation)Bhvr!).NextReload(teleported));
            }
            if (a.isBurst)
            {
                return UpdateResult.TransitionTo(((ReachAndAttackLocation)Bhvr!).NextFire(_fireInfo));
            }
            // An attack that is not a burst goes through Search and Aim again before its next
            // shot, which also sets isReachingLocation for a while.
            return UpdateResult.TransitionTo(((ReachAndAttackLocation)Bhvr!).NextSearch(false));
        }
    }

    public class Reload : DisableUponDeathState
    {
        private int _completedAtTick;
        private int _currentPass;
        private bool _instant;

        public Reload(bool instant)
        {
            _instant = instant;
        }

        internal void Fill(bool instant)
        {
            _completedAtTick = 0;
            _currentPass = 0;
            _instant = instant;
        }

        public override string Name => "Reload";

        public override void TransitionIn()
        {
            base.TransitionIn();
            Entity e = Ent;
            Attack a = Atk!;
            _currentPass = e.passes;
            e.reloadingBehaviours[Bhvr!.id] = true;
            _completedAtTick = e.context.ticks + a.reloadTicks;
            e.context.AddSimEvent(ReloadEvent.Create(e.Id, e.uid, a.uid));
        }

        public override UpdateResult Update()
        {
            UpdateResult r = base.Update();
            if (!r.IsContinue)
            {
                return r;
            }
            // _instant is set when a pass change ended Fire. A pass change during the reload
            // itself ends this state alone: _instant stays false, and Cooldown then waits its full
            // cooldownTicks.
            if (Ctx.ticks >= _completedAtTick || Ent.passes != _currentPass || _instant)
            {
                return UpdateResult.TransitionTo(((ReachAndAttackLocation)Bhvr!).NextCooldown(_instant));
            }
            return UpdateResult.Continue;
        }

        public override void TransitionOut()
        {
            Behaviour b = Bhvr!;
            // Stays set: from its first reload on, the entity counts as reloading.
            b.entity!.reloadingBehaviours[b.id] = true;
            // Refilled on leaving, whatever ended the state, so an instant reload also yields a
            // full clip. A distributed barrage thereby starts again at pattern entry 0.
            b.attack!.clip = b.attack.clipSize;
            base.TransitionOut();
        }
    }

    public class Cooldown : DisableUponDeathState
    {
        private int _completedAtTick;
        private int _currentPass;
        private bool _instant;

        public Cooldown(bool instant)
        {
            _instant = instant;
        }

        internal void Fill(bool instant)
        {
            _completedAtTick = 0;
            _currentPass = 0;
            _instant = instant;
        }

        public override string Name => "Cooldown";

        public override void TransitionIn()
        {
            base.TransitionIn();
            Entity e = Ent;
            Attack a = Atk!;
            int slot = Bhvr!.id;
            // The slot is released and the search event sent at the start of the cooldown, which
            // is why the next Search is told that it is already searching.
            e.attackTargets.Remove(slot);
            e.attackingBehaviours.Remove(slot);
            e.context.AddSimEvent(SearchEvent.Create(e.Id, e.uid, a.uid));
            // Read afresh, so a pass change that ended Reload is not noticed a second time; only
            // _instant carries an earlier one over.
            _currentPass = e.passes;
            _completedAtTick = e.context.ticks + a.cooldownTicks;
        }

        public override UpdateResult Update()
        {
            UpdateResult r = base.Update();
            if (!r.IsContinue)
            {
                return r;
            }
            if (Ctx.ticks >= _completedAtTick || Ent.passes != _currentPass || _instant)
            {
                return UpdateResult.TransitionTo(((ReachAndAttackLocation)Bhvr!).NextSearch(true));
            }
            return UpdateResult.Continue;
        }
    }
}
