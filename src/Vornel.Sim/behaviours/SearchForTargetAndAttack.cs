/*
 * Runs one weapon of an entity as a state machine. A deployable entity starts in Undeployed and
 * passes through Deploying, an AI building with its base disabled starts in Passive, and the
 * others begin with Search. A target found there leads through Aim and ConfirmAim to Fire, which
 * follows itself, returns to Search, or goes on to Reload and Cooldown. The states share the
 * behaviour's weapon direction, the tick at which searching began and the attack's clip. They
 * publish their progress in the entity's dictionaries under the behaviour id.
 */
using System.Collections.Generic;

namespace Vornel.Sim;

/// <summary>
/// The standard weapon loop of units, towers and headquarters: search for the best visible target,
/// turn towards it, aim, confirm, fire shot after shot, reload, cool down, search again. A target that
/// cannot be attacked yet is published as the entity's move target, so that movement brings the unit
/// into range. Keeps the entity's books of which behaviours attack, reload and target what.
/// </summary>
public class SearchForTargetAndAttack : Behaviour
{
    public const string CODE = "SFTAA";

    /// <summary>Sights are good enough to aim and fire when the cosine reaches 0.95.</summary>
    private static readonly Fixed IN_SIGHTS_COS = Fixed.CreateRaw(62259);

    /// <summary>Searches that found nothing for this long run only on one tick in five.</summary>
    private const int THROTTLE_AFTER_MS = 10000;
    /// <summary>
    /// The test is on the global tick, so throttled searches share the same ticks: they look at 200
    /// and 205 and skip 201 to 204.
    /// </summary>
    private const int THROTTLE_EVERY_TICKS = 5;

    /// <summary>The weapon's own aim when the attack is a turret.</summary>
    public FixedV3 direction;
    /// <summary>The turret direction last announced.</summary>
    public FixedV3 turretDirection;
    /// <summary>Tick at which the current search began.</summary>
    public int searchingSince;
    // The filter of the search whose query runs on the thread; it reads only that behaviour's entity and attack.
    private static readonly World.EntityFilter Filter = x => SimulationScratch.Current.filteringSearch!.FilterVisibleEntities(x);

    public override int Priority => 1;

    public static SearchForTargetAndAttack Create(int id, Entity entity, Attack attack)
    {
        SearchForTargetAndAttack b = AllocBehaviour<SearchForTargetAndAttack>(CODE);
        b.Bind(id, entity, attack);
        // The turret starts along the hull and turns from there. The zero turretDirection below
        // differs from a real heading, so the first turn is announced. Both must be set before
        // UpdateAimDirection is called.
        b.direction = entity.body.direction;
        b.turretDirection = FixedV3.ZERO;
        b.searchingSince = 0;
        State initial;
        if (entity.isDeployable)
        {
            initial = b.NextUndeployed();
        }
        else if (entity.type == Entity.Type.Building && entity.player != null && entity.player.IsAI
            && entity.context.options != null && entity.context.options.AIDisableBase)
        {
            initial = b.NextPassive();
        }
        else
        {
            b.UpdateAimDirection(null);
            initial = b.KeptWaitForRegulation(b.NextFreshSearch());
        }
        b.Start(initial, true);
        return b;
    }

    // The weapon loop enters its states over and over. Each behaviour keeps one object of each state (two of
    // Fire, which follows itself), made with the behaviour, and fills it on entry exactly as a new one is filled;
    // an object that is still the current state is never refilled (a new one is made instead), so no state sees
    // its fields change under it.
    private readonly Search _search = new Search(false, null, 0);
    private readonly Aim _aim = new Aim(default, false);
    private readonly ConfirmAim _confirmAim = new ConfirmAim(null!);
    private readonly Fire _fireA = new Fire(null, null, 0, 0);
    private readonly Fire _fireB = new Fire(null, null, 0, 0);
    private readonly Reload _reload = new Reload();
    private readonly Cooldown _cooldown = new Cooldown();
    /// <summary>
    /// Hands out the record for a new shot sequence; later shots of that sequence pass the same
    /// record along.
    /// </summary>
    private readonly FireInfoPair _freshFireInfos = new FireInfoPair();


    private Search NextSearch(bool alreadySearching, Entity? alreadyTargeting, int totalFiredAtTarget)
    {
        if (IsCurrent(_search))
        {
            return new Search(alreadySearching, alreadyTargeting, totalFiredAtTarget);
        }
        _search.Fill(alreadySearching, alreadyTargeting, totalFiredAtTarget);
        return _search;
    }

    private Search NextFreshSearch() => NextSearch(false, null, 0);

    private Aim NextAim(EntityReference target, bool alreadyAiming)
    {
        if (IsCurrent(_aim))
        {
            return new Aim(target, alreadyAiming);
        }
        _aim.Fill(target, alreadyAiming);
        return _aim;
    }

    private ConfirmAim NextConfirmAim(Entity target)
    {
        if (IsCurrent(_confirmAim))
        {
            return new ConfirmAim(target);
        }
        _confirmAim.Fill(target);
        return _confirmAim;
    }

    /// <summary>A fire state; a fresh shot sequence (no fireInfo) gets its record reset as a new one would be.</summary>
    private Fire NextFire(Entity? target, Attack.FireInfo? fireInfo, int totalFiredAtTarget, int totalFiredPerSearch)
    {
        // The helper is told whether a Fire is current, because that state may still hold the
        // record given out last.
        fireInfo ??= _freshFireInfos.Next(IsCurrent(_fireA) || IsCurrent(_fireB));
        Fire f;
        // At most one of the two is current, so the other is free to be filled, and repeated shots
        // alternate between A and B.
        if (!IsCurrent(_fireA))
        {
            f = _fireA;
        }
        else
        {
            f = _fireB;
        }
        f.Fill(target, fireInfo, totalFiredAtTarget, totalFiredPerSearch);
        return f;
    }

    private Reload NextReload()
    {
        if (IsCurrent(_reload))
        {
            return new Reload();
        }
        _reload.Fill();
        return _reload;
    }

    // The deployment and passive states carry nothing of their own: one kept object of each serves.
    private readonly Undeployed _undeployed = new Undeployed();
    private readonly Deploying _deploying = new Deploying();
    private readonly Passive _passive = new Passive();

    private Undeployed NextUndeployed() => IsCurrent(_undeployed) ? new Undeployed() : _undeployed;

    private Deploying NextDeploying() => IsCurrent(_deploying) ? new Deploying() : _deploying;

    private Passive NextPassive() => IsCurrent(_passive) ? new Passive() : _passive;

    private Cooldown NextCooldown()
    {
        if (IsCurrent(_cooldown))
        {
            return new Cooldown();
        }
        _cooldown.Fill();
        return _cooldown;
    }

    /// <summary>The turret's aim for a turret, else the hull's heading.</summary>
    public FixedV3 WeaponDirection => attack!.isTurret ? direction : entity!.body.direction;

    /// <summary>Candidates: enemies for a damaging weapon, other friends for a healing one.</summary>
    public bool FilterVisibleEntities(Entity x)
    {
        Entity self = entity!;
        Attack a = attack!;
        // A healing weapon has to leave out the entity itself, which is on its own team. A
        // damaging weapon needs no such test, since the team check already excludes it.
        if (a.isHealing)
        {
            if (x.Id == self.Id || x.team.id != self.team.id)
            {
                return false;
            }
        }
        else if (x.team.id == self.team.id)
        {
            return false;
        }
        return a.CanTarget(x);
    }

    /// <summary>Whether the weapon points at target (or ahead, without one) closely enough to aim and fire.</summary>
    public bool IsTargetInSights(Entity? target)
    {
        Entity e = entity!;
        // An entity that cannot attack counts as off target, which keeps Aim waiting and sends
        // ConfirmAim back to Aim.
        if (!e.CanAttack)
        {
            return false;
        }
        if (e.type == Entity.Type.Airplane && !attack!.isTurret)
        {
            // UpdateAimDirection does not turn an airplane with a fixed weapon, so waiting for
            // alignment here could hold its fire for no gain.
            return true;
        }
        FixedV3 a = WeaponDirection;
        // Height is dropped from both vectors, so only the bearing decides and a target high above
        // can still be in sights.
        a.y = Fixed.ZERO;
        a.Normalize();
        FixedV3 d = e.team.DefaultDirection;
        if (target != null)
        {
            d = target.body.CenterPosition - e.body.CenterPosition;
            if (!d.isZero)
            {
                d.y = Fixed.ZERO;
                d.Normalize();
            }
        }
        // A zero vector has no bearing to compare, for instance when both centres coincide, so the
        // weapon counts as pointing the right way.
        if (a.isZero || d.isZero)
        {
            return true;
        }
        // Both vectors have unit length, so the dot product is the cosine of the angle between
        // them. For a weapon along +x, a target offset of (24, 7) gives 24 / 25 = 0.96 and passes;
        // (12, 5) gives 12 / 13, about 0.92, and fails. The limit is near 18 degrees.
        return FixedV3.Dot(a, d) >= IN_SIGHTS_COS;
    }

    /// <summary>Turns the body (through its desired direction) or the turret one step towards target.</summary>
    public void UpdateAimDirection(Entity? target)
    {
        Entity e = entity!;
        Attack a = attack!;
        // Four cases leave the aim alone: a falling entity, one not yet deployed, an airplane with
        // a fixed weapon, and a burst without a target. The last keeps a burst on its line after
        // its target is lost.
        if (e.isFalling || (e.isDeployable && !e.isDeployed) || (e.type == Entity.Type.Airplane && !a.isTurret)
            || (target == null && a.isBurst))
        {
            return;
        }
        FixedV3 w = FixedV3.ZERO;
        RigidBody.DirectionPriority priority = RigidBody.DirectionPriority.Search;
        if (target != null)
        {
            w = target.body.CenterPosition - e.body.CenterPosition;
            if (w.isZero)
            {
                // Coinciding centres give no bearing, so the team's heading stands in and the
                // request keeps the Search priority; a real bearing gets Aim.
                w = e.team.DefaultDirection;
            }
            else
            {
                // An angle of 0 means turning in the plane only; otherwise the pitch is limited to
                // that angle. This comes before Normalize, so that the result has unit length.
                if (a.turretYAngle == 0)
                {
                    w.y = Fixed.ZERO;
                }
                else
                {
                    w.ClampYAngle(a.turretYAngle);
                }
                w.Normalize();
                priority = RigidBody.DirectionPriority.Aim;
            }
        }
        else if (a.isTurret)
        {
            // The turret returns to the hull's heading.
            w = e.body.direction;
        }
        // Reached with a zero vector when a hull weapon has no target, so a call with null matters
        // only for turrets.
        if (w.isZero)
        {
            return;
        }
        if (!a.isTurret)
        {
            // A hull weapon has no direction of its own, since WeaponDirection reads the body. The
            // turn is therefore requested from the body, and no DirectionEvent is sent here.
            e.body.AddDesiredDirection(w, priority, 1, false);
            return;
        }
        // The rotation is limited per call, so a wide turn takes several ticks, each starting from
        // the direction the last one reached.
        FixedV3 n = RigidBody.GetNewDirectionWithMaxRotation(direction, w, a.maxRotationPerTick, a.turretYAngle != 0);
        // Compared with the last announced direction, so a turret at rest sends no events.
        if (n == turretDirection)
        {
            return;
        }
        turretDirection = n;
        direction = n;
        e.context.AddSimEvent(DirectionEvent.Create(e.Id, e.uid, n, a.uid, a.turretYAngle == 0));
    }

    /// <summary>The state's machine as this behaviour.</summary>
    private static SearchForTargetAndAttack Of(BehaviourState s) => (SearchForTargetAndAttack)s.Bhvr!;

    /// <summary>Ticks of a step, halved while the entity is in its ultra period.</summary>
    private static int UltraTicks(Entity e, int ticks) => e.IsUltra ? ticks / 2 : ticks;

    /// <summary>Whether target can still be shot: a valid target, attackable where it stands, and in sights.</summary>
    private bool CanKeepFiringAt(Entity? target)
    {
        // Null is ordinary input here, because the reference held by Fire may no longer lead to an
        // entity.
        if (target == null || !attack!.CanTarget(target))
        {
            return false;
        }
        return entity!.context.world.EntityIsVisible(entity, target, attack, WeaponDirection, true, true, out _, out _)
            && IsTargetInSights(target);
    }

    /// <summary>Whether target is alive and still attackable while being aimed at.</summary>
    private bool IsStillAttackable(EntityReference target)
    {
        // Sights are left out of this test on purpose of the callers: Aim is still turning the
        // weapon, and ConfirmAim checks them separately.
        Entity? t = target.RefIfNotDead;
        return t != null
            && entity!.context.world.EntityIsVisible(entity, t, attack!, WeaponDirection, true, true, out _, out _);
    }

    // ---- states ----

    /// <summary>An AI headquarters that holds fire until something makes it engage.</summary>
    public class Passive : DisableUponDeathState
    {
        public override string Name => "Passive";

        public override UpdateResult Update()
        {
            UpdateResult r = base.Update();
            if (!r.IsContinue)
            {
                return r;
            }
            // No state leads back to Passive, so once the base engages it stays in the weapon
            // loop.
            if (Ent.isEngaging)
            {
                SearchForTargetAndAttack b = (SearchForTargetAndAttack)Bhvr!;
                return UpdateResult.TransitionTo(b.KeptWaitForRegulation(b.NextFreshSearch()));
            }
            return UpdateResult.Continue;
        }
    }

    public class Undeployed : DisableUponDeathState
    {
        public override string Name => "Undeployed";

        public override UpdateResult Update()
        {
            UpdateResult r = base.Update();
            if (!r.IsContinue)
            {
                return r;
            }
            // Each deployment step waits for a flag on the entity: isDeploying leads to Deploying,
            // and there isDeployed leads to the first search.
            return Ent.isDeploying ? UpdateResult.TransitionTo(((SearchForTargetAndAttack)Bhvr!).NextDeploying()) : UpdateResult.Continue;
        }
    }

    public class Deploying : DisableUponDeathState
    {
        public override string Name => "Deploying";

        public override UpdateResult Update()
        {
            UpdateResult r = base.Update();
            if (!r.IsContinue)
            {
                return r;
            }
            // From this flag on, UpdateAimDirection also works for the entity; before it, a
            // deployable one is skipped.
            return Ent.isDeployed
                ? UpdateResult.TransitionTo(((SearchForTargetAndAttack)Bhvr!).KeptWaitForRegulation(
                    ((SearchForTargetAndAttack)Bhvr!).NextFreshSearch()))
                : UpdateResult.Continue;
        }
    }

    public class Search : DisableUponDeathState
    {
        private bool _alreadySearching;
        /// <summary>The target of the previous firing, kept to resume it without aiming again.</summary>
        private EntityReference _alreadyTargetingRef;
        /// <summary>
        /// Tick at which an idle reload starts, or -1 when none is planned.
        /// </summary>
        private int _reloadAtTick;
        /// <summary>
        /// Shots already fired at the kept target, handed back to Fire on resuming so that its
        /// damage bonus goes on from there.
        /// </summary>
        private int _totalFiredAtTarget;

        public Search(bool alreadySearching, Entity? alreadyTargeting, int totalFiredAtTarget)
        {
            Fill(alreadySearching, alreadyTargeting, totalFiredAtTarget);
        }

        internal void Fill(bool alreadySearching, Entity? alreadyTargeting, int totalFiredAtTarget)
        {
            _alreadySearching = alreadySearching;
            _alreadyTargetingRef = new EntityReference(alreadyTargeting);
            // Must be reset, because TransitionIn sets it only for a low clip and a reused object
            // would otherwise keep the tick of an earlier visit.
            _reloadAtTick = -1;
            _totalFiredAtTarget = totalFiredAtTarget;
        }

        public override string Name => "Search";

        public override void TransitionIn()
        {
            base.TransitionIn();
            SearchForTargetAndAttack b = Of(this);
            Entity e = Ent;
            Attack a = Atk!;
            SimulationContext ctx = e.context;
            if (!_alreadySearching)
            {
                // A search after Cooldown skips this, so the time counted for throttling runs on
                // from the earlier start.
                b.searchingSince = ctx.ticks;
                e.attackTargets.Remove(b.id);
                e.attackingBehaviours.Remove(b.id);
                // With a kept target the search event is held back, since Look may resume that
                // target at once. Look sends the event later if it picks another target or finds
                // no candidate.
                if (_alreadyTargetingRef.Ref == null)
                {
                    _alreadyTargetingRef.Clear();
                    ctx.AddSimEvent(SearchEvent.Create(e.Id, e.uid, a.uid));
                }
            }
            // Plans a reload for a weapon that stays idle with a low clip. With a threshold of
            // 0.5, a clip of 2 out of 10 gives 0.2 and qualifies, while 5 out of 10 does not.
            // Weapons with a clip of one are left out.
            if (a.clipSize >= 2 && Fixed.Create(a.clip) / a.clipSize < ctx.idleReloadThreshold)
            {
                _reloadAtTick = ctx.ticks + ctx.idleReloadTicks;
            }
        }

        public override UpdateResult Update()
        {
            SearchForTargetAndAttack b = Of(this);
            Entity e = Ent;
            // Removed before anything can return early, so movement does not follow a target from
            // an earlier tick; Look publishes it again if it still applies.
            e.moveTargets.Remove(b.id);
            UpdateResult r = base.Update();
            if (!r.IsContinue)
            {
                return r;
            }
            if (e.isFalling)
            {
                return UpdateResult.Continue;
            }
            SimulationContext ctx = e.context;
            // Leaving the state drops the plan, so the weapon has to stay in Search for the whole
            // idle time to reach this.
            if (_reloadAtTick > 0 && ctx.ticks >= _reloadAtTick)
            {
                return UpdateResult.TransitionTo(b.NextReload());
            }
            Attack a = Atk!;
            // An exclusive weapon does not look while the entity has attack targets. Its own slot
            // does not block it, because that was cleared on entry or by Cooldown.
            if (!(a.isExclusive && e.HasAttackTargets))
            {
                // Applies only to deployed entities and buildings; the others look on every tick.
                // Skipped ticks leave out the aim update as well.
                if ((e.isDeployed || e.type == Entity.Type.Building)
                    && ctx.ticks - b.searchingSince > ctx.MillisecondsToTicks(THROTTLE_AFTER_MS)
                    && ctx.ticks % THROTTLE_EVERY_TICKS != 0)
                {
                    return UpdateResult.Continue;
                }
                State? next = Look(b, e, a, ctx);
                if (next != null)
                {
                    return UpdateResult.TransitionTo(next);
                }
            }
            // Present only if Look has just published a candidate that cannot be attacked from
            // here. Otherwise the null target lets a turret return to the hull's heading, unless
            // its attack is a burst.
            Entity? moveTarget = e.moveTargets.TryGetValue(b.id, out Entity.MoveTargetInfo info) ? info.entityRef.Ref : null;
            b.UpdateAimDirection(moveTarget);
            return UpdateResult.Continue;
        }

        /// <summary>One look for targets: the state to go to, or null to keep searching.</summary>
        private State? Look(SearchForTargetAndAttack b, Entity e, Attack a, SimulationContext ctx)
        {
            World world = ctx.world;
            SimulationScratch scratch = ctx.scratch;
            SearchForTargetAndAttack? outer = scratch.filteringSearch;
            // The shared Filter delegate finds its behaviour through this field, so it must be set
            // before the query. The earlier value is put back afterwards, which keeps an enclosing
            // query working.
            scratch.filteringSearch = b;
            List<EntityDistance> candidates = world.GetVisibleEntities(e, a, b.WeaponDirection, Filter,
                a.isHealing ? World.TeamScope.OwnTeam : World.TeamScope.OtherTeams);
            scratch.filteringSearch = outer;
            if (e.squad != null)
            {
                Entity? common = e.squad.FindCommonTarget(e);
                // This entity did not pass through Filter, so life, target type and team are
                // tested here. It is appended last and Look uses only the first candidate, so it
                // counts when the query returned nothing.
                if (common != null && !common.IsDead && a.CanTarget(common) && (common.team.id != e.team.id || a.isHealing))
                {
                    candidates.Add(EntityDistance.Create(common,
                        (e.body.RootPosition - common.body.RootPosition).LengthSquared(), true));
                }
            }
            AddHeadquarters(e, a, ctx, candidates);
            if (candidates.Count > 0 && !e.isTeleporting)
            {
                EntityDistance first = candidates[0];
                Entity c = first.entityRef.Ref!;
                if (world.EntityIsVisible(e, c, a, b.WeaponDirection, true, false, out _, out _))
                {
                    Entity? previous = _alreadyTargetingRef.Ref;
                    // The target from before the search is still the best one: firing resumes
                    // without Aim and ConfirmAim. The total at the target is kept, while the count
                    // per search starts again at 0.
                    if (previous != null && previous.Id == c.Id)
                    {
                        return b.NextFire(c, null, _totalFiredAtTarget, 0);
                    }
                    // The old target is given up, so the event that TransitionIn held back is sent
                    // now, ahead of Aim's own event.
                    if (previous != null)
                    {
                        ctx.AddSimEvent(SearchEvent.Create(e.Id, e.uid, a.uid));
                    }
                    return b.NextAim(new EntityReference(c), false);
                }
                // The best candidate cannot be attacked from here, so it is offered to movement
                // instead. A kept earlier target survives this branch and can still be resumed on
                // a later look.
                e.moveTargets[b.id] = new Entity.MoveTargetInfo
                {
                    entityRef = new EntityReference(c),
                    distanceSqr = first.DistanceSqr,
                };
            }
            else if (_alreadyTargetingRef.Ref != null)
            {
                // Without a candidate, or while teleporting, the kept target is dropped. Clearing
                // the reference ensures that the late event is sent once and not on every tick.
                ctx.AddSimEvent(SearchEvent.Create(e.Id, e.uid, a.uid));
                _alreadyTargetingRef.Clear();
            }
            return null;
        }

        /// <summary>
        /// Deep in enemy ground the enemy headquarters are always candidates; they count only when
        /// nothing else was seen, since only the first candidate is used.
        /// </summary>
        private static void AddHeadquarters(Entity e, Attack a, SimulationContext ctx, List<EntityDistance> candidates)
        {
            Fixed x = e.body.RootPosition.x;
            Fixed limit = ctx.world.lengthHalf * ctx.mapHqDetectRatio;
            // With lengthHalf 50 and a ratio of 0.6 the limit is 30: a TeamA entity is deep below
            // x = -30, a TeamB entity above x = 30.
            bool deep = e.team.id == Team.TeamId.TeamA ? x < -limit : e.team.id == Team.TeamId.TeamB && x > limit;
            if (!deep || a.isHealing)
            {
                return;
            }
            Team? enemies = e.team.OtherTeam;
            if (enemies == null)
            {
                return;
            }
            for (int i = 0; i < enemies.members.Count; i++)
            {
                Entity? hq = enemies.members[i].hq.RefIfNotDead;
                if (hq != null && a.CanTarget(hq))
                {
                    candidates.Add(EntityDistance.Create(hq, (e.body.RootPosition - hq.body.RootPosition).LengthSquared(),
                        true));
                }
            }
        }

        public override void TransitionOut()
        {
            SearchForTargetAndAttack b = Of(this);
            b.entity!.moveTargets.Remove(b.id);
            // Set whatever state comes next, an idle reload included. Cooldown or a new search
            // removes the mark again.
            b.entity.attackingBehaviours[b.id] = true;
            base.TransitionOut();
        }
    }

    public class Aim : DisableUponDeathState
    {
        private int _completedAtTick;
        public EntityReference target;
        private bool _alreadyAiming;

        public Aim(EntityReference target, bool alreadyAiming)
        {
            Fill(target, alreadyAiming);
        }

        internal void Fill(EntityReference target, bool alreadyAiming)
        {
            _completedAtTick = 0;
            this.target = target;
            _alreadyAiming = alreadyAiming;
        }

        public override string Name => "Aim";

        public override void TransitionIn()
        {
            base.TransitionIn();
            Entity e = Ent;
            // Coming back from ConfirmAim, the target entry and the aim event are already in
            // place, so the wait is one tick plus whatever turning is left.
            if (_alreadyAiming)
            {
                _completedAtTick = e.context.ticks + 1;
                return;
            }
            Attack a = Atk!;
            // The halving rounds down: 9 ticks become 4 in the ultra period, and 1 becomes 0.
            _completedAtTick = e.context.ticks + UltraTicks(e, a.aimTicks);
            e.attackTargets[Bhvr!.id] = target;
            e.context.AddSimEvent(AimEvent.Create(e.Id, e.uid, a.uid, target.Id, target.Ref?.uid));
        }

        public override UpdateResult Update()
        {
            UpdateResult r = base.Update();
            if (!r.IsContinue)
            {
                return r;
            }
            SearchForTargetAndAttack b = Of(this);
            // A target that died or can no longer be attacked ends the aim; the fresh search
            // clears the slot and announces itself.
            if (!b.IsStillAttackable(target))
            {
                return UpdateResult.TransitionTo(b.NextFreshSearch());
            }
            Entity t = target.Ref!;
            // Both conditions are needed: an aligned weapon still waits for its aim time, and a
            // weapon still turning waits past it.
            if (Ctx.ticks >= _completedAtTick && b.IsTargetInSights(t))
            {
                return UpdateResult.TransitionTo(b.NextConfirmAim(t));
            }
            b.UpdateAimDirection(t);
            return UpdateResult.Continue;
        }
    }

    public class ConfirmAim : DisableUponDeathState
    {
        private int _completedAtTick;
        public EntityReference targetRef;

        public ConfirmAim(Entity target)
        {
            Fill(target);
        }

        internal void Fill(Entity target)
        {
            _completedAtTick = 0;
            targetRef = new EntityReference(target);
        }

        public override string Name => "ConfirmAim";

        public override void TransitionIn()
        {
            base.TransitionIn();
            // This time is not halved in the ultra period, unlike the aim, fire and reload times.
            // It starts again in full after each return to Aim.
            _completedAtTick = Ctx.ticks + Atk!.confirmAimTicks;
        }

        public override UpdateResult Update()
        {
            UpdateResult r = base.Update();
            if (!r.IsContinue)
            {
                return r;
            }
            SearchForTargetAndAttack b = Of(this);
            if (!b.IsStillAttackable(targetRef))
            {
                return UpdateResult.TransitionTo(b.NextFreshSearch());
            }
            Entity t = targetRef.Ref!;
            if (!b.IsTargetInSights(t))
            {
                // Passing true keeps the aim time from being spent a second time just because the
                // target slipped out of sights.
                return UpdateResult.TransitionTo(b.NextAim(targetRef, true));
            }
            if (Ctx.ticks < _completedAtTick)
            {
                b.UpdateAimDirection(t);
                return UpdateResult.Continue;
            }
            // A newly confirmed target starts with both counters at 0, and the null asks for a
            // fresh shot record.
            return UpdateResult.TransitionTo(b.NextFire(t, null, 0, 0));
        }
    }

    /// <summary>One shot: every visit of this state fires once.</summary>
    public class Fire : DisableUponDeathState
    {
        public EntityReference targetRef;
        private int _completedAtTick;
        /// <summary>
        /// Shots at this target, carried across a search that resumes it; the damage bonus grows
        /// with it.
        /// </summary>
        private int _totalFiredAtTarget;
        /// <summary>
        /// Shots since the last search, which decide when to look for a better target.
        /// </summary>
        private int _totalFiredPerSearch;
        private Attack.FireInfo _fireInfo = null!;
        private bool _switchTarget;

        public Fire(Entity? target, Attack.FireInfo? fireInfo, int totalFiredAtTarget, int totalFiredPerSearch)
        {
            Fill(target, fireInfo ?? new Attack.FireInfo(), totalFiredAtTarget, totalFiredPerSearch);
        }

        internal void Fill(Entity? target, Attack.FireInfo fireInfo, int totalFiredAtTarget, int totalFiredPerSearch)
        {
            _completedAtTick = 0;
            // TransitionIn writes this only for some attacks and clips, so a reused object must
            // start from false.
            _switchTarget = false;
            targetRef = new EntityReference(target);
            _fireInfo = fireInfo;
            _totalFiredAtTarget = totalFiredAtTarget;
            _totalFiredPerSearch = totalFiredPerSearch;
        }

        public override string Name => "Fire";

        public Attack.FireInfo FireInfo => _fireInfo;

        public override void TransitionIn()
        {
            base.TransitionIn();
            Entity e = Ent;
            Attack a = Atk!;
            SimulationContext ctx = e.context;
            int slot = Bhvr!.id;
            // After Aim the entry exists already. It is missing when Search resumed a kept target,
            // because that search removed it on entry.
            if (!e.attackTargets.ContainsKey(slot))
            {
                e.attackTargets[slot] = targetRef;
            }
            _completedAtTick = ctx.ticks + UltraTicks(e, a.fireTicks);
            // Read before hasFired is set below, so the flag is true for the attack's first shot
            // alone.
            _fireInfo.isFirstShot = !a.hasFired;
            if (a.damageBonus > 0 && a.damageBonusCount > 0)
            {
                // Uses the count before this shot. With damageBonus 30 and damageBonusCount 3 the
                // shots get 0, 10, 20, 30 and so on, and no upper limit is applied here.
                _fireInfo.damageBonus = _totalFiredAtTarget * a.damageBonus / a.damageBonusCount;
            }
            a.hasFired = true;
            _totalFiredAtTarget++;
            _totalFiredPerSearch++;
            if (a.clip > 1 && !a.isBurst)
            {
                // Looks for a better target only while enough of the clip is left and enough shots
                // were fired since the last search. With limits of 0.3 and 0.4, a clip of 6 out of
                // 10 and five shots give 0.6 and 0.5, so the switch is due.
                _switchTarget = Fixed.Create(a.clip) / a.clipSize > ctx.switchTargetMinClip
                    && Fixed.Create(_totalFiredPerSearch) / a.clipSize > ctx.switchTargetClipRatio;
            }
            a.Fire(e, targetRef.Ref, _fireInfo);
        }

        public override UpdateResult Update()
        {
            UpdateResult r = base.Update();
            if (!r.IsContinue)
            {
                return r;
            }
            SearchForTargetAndAttack b = Of(this);
            Attack a = Atk!;
            Entity? t = targetRef.Ref;
            if (Ctx.ticks < _completedAtTick)
            {
                // The weapon follows its target between shots, which keeps it in sights for the
                // check that decides on the next one.
                b.UpdateAimDirection(t);
                return UpdateResult.Continue;
            }
            // An empty clip comes before the burst and switch cases. The target is forgotten on
            // this path, as the search after Cooldown starts without one.
            if (a.clip <= 0)
            {
                return UpdateResult.TransitionTo(b.NextReload());
            }
            if (a.isBurst)
            {
                // A burst goes on along the last vector when its target is lost.
                Entity? next = b.CanKeepFiringAt(t) ? t : null;
                // The same record is handed on, so the last vector stays available to a shot
                // without a target.
                return UpdateResult.TransitionTo(b.NextFire(next, _fireInfo, _totalFiredAtTarget, _totalFiredPerSearch));
            }
            if (_switchTarget)
            {
                // The target and its shot count go along, so that Search can resume it if nothing
                // better turns up.
                return UpdateResult.TransitionTo(b.NextSearch(false, t, _totalFiredAtTarget));
            }
            if (b.CanKeepFiringAt(t))
            {
                // The next shot skips Search and Aim, and both counters carry on.
                return UpdateResult.TransitionTo(b.NextFire(t, _fireInfo, _totalFiredAtTarget, _totalFiredPerSearch));
            }
            return UpdateResult.TransitionTo(b.NextFreshSearch());
        }
    }

    public class Reload : DisableUponDeathState
    {
        private int _completedAtTick;
        private int _currentPass;

        internal void Fill()
        {
            _completedAtTick = 0;
            _currentPass = 0;
        }

        public override string Name => "Reload";

        public override void TransitionIn()
        {
            base.TransitionIn();
            Entity e = Ent;
            Attack a = Atk!;
            _currentPass = e.passes;
            // Marks the weapon as reloading until TransitionOut removes the entry.
            e.reloadingBehaviours[Bhvr!.id] = true;
            _completedAtTick = e.context.ticks + UltraTicks(e, a.reloadTicks);
            e.context.AddSimEvent(ReloadEvent.Create(e.Id, e.uid, a.uid));
        }

        public override UpdateResult Update()
        {
            UpdateResult r = base.Update();
            if (!r.IsContinue)
            {
                return r;
            }
            // A unit sent back to its spawn point ends its reload at once.
            if (Ctx.ticks < _completedAtTick && Ent.passes == _currentPass)
            {
                return UpdateResult.Continue;
            }
            return UpdateResult.TransitionTo(Of(this).NextCooldown());
        }

        public override void TransitionOut()
        {
            Behaviour b = Bhvr!;
            b.entity!.reloadingBehaviours.Remove(b.id);
            // Refilled on leaving, however the state ended, so a reload cut short by a pass change
            // still gives a full clip.
            b.attack!.clip = b.attack.clipSize;
            base.TransitionOut();
        }
    }

    public class Cooldown : DisableUponDeathState
    {
        private int _completedAtTick;
        private int _currentPass;

        internal void Fill()
        {
            _completedAtTick = 0;
            _currentPass = 0;
        }

        public override string Name => "Cooldown";

        public override void TransitionIn()
        {
            base.TransitionIn();
            Entity e = Ent;
            Attack a = Atk!;
            int slot = Bhvr!.id;
            // The target is released here and the search event sent, so the Search that follows is
            // told it is already searching and repeats neither.
            e.attackTargets.Remove(slot);
            e.attackingBehaviours.Remove(slot);
            e.context.AddSimEvent(SearchEvent.Create(e.Id, e.uid, a.uid));
            // Read again on entry, so the pass change that ended Reload does not end the cooldown
            // too.
            _currentPass = e.passes;
            // An exclusive weapon lets the others search for at least one tick.
            _completedAtTick = e.context.ticks + (a.isExclusive && a.cooldownTicks < 1 ? 1 : a.cooldownTicks);
        }

        public override UpdateResult Update()
        {
            UpdateResult r = base.Update();
            if (!r.IsContinue)
            {
                return r;
            }
            Entity e = Ent;
            if (Ctx.ticks < _completedAtTick && e.passes == _currentPass)
            {
                // Lets a turret swing back to the hull during the wait; hull weapons and bursts
                // are unaffected.
                Of(this).UpdateAimDirection(null);
                return UpdateResult.Continue;
            }
            if (e.passes != _currentPass)
            {
                // Only an exit through a pass change refills here; the ordinary one relies on
                // Reload having filled the clip.
                Atk!.clip = Atk.clipSize;
            }
            // No target is kept across a reload, so the next one goes through Aim and ConfirmAim
            // and starts without a damage bonus.
            return UpdateResult.TransitionTo(Of(this).NextSearch(true, null, 0));
        }
    }
}
