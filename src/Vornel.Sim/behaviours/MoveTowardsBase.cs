/*
 * Drives a unit's march as a state machine: Idle, Move, MoveThroughObstacle, Fall and Deploying
 * decide when to change over, while the virtual methods on the behaviour answer whether to move,
 * deploy or engage, so subclasses can alter the answers without touching the states. Setup binds
 * the entity, clears leftovers and picks Fall or Idle as the first state. The states also pass
 * facts along through flags on the entity, such as isBlocked, isDeploying and isDeployed, so the
 * order in which a state sets and reads them matters. Marching submits prioritised direction
 * wishes, whereas falling and hovering write the body's direction outright.
 */
namespace Vornel.Sim;

/// <summary>
/// Walks (or flies) a unit across the battlefield along the terrain flow field: deploys deployable units at
/// their drop point, pushes through obstacles when stuck, lets units spawned above the ground fall to it, and
/// drives the unit's speed. It never moves the body itself: it sets the body's speed and desired direction.
/// </summary>
public class MoveTowardsBase : Behaviour
{
    public const string CODE = "MTB";

    private static readonly Fixed LANE_TOLERANCE = 3;
    private static readonly Fixed DEPLOY_Z_TOLERANCE = 10;
    private static readonly Fixed HELI_HEIGHT_TOLERANCE = 2;
    private static readonly Fixed HELI_DRIFT_SPEED = 15;
    // Turns of about twenty degrees toward the lane and the flight height.
    private static readonly Fixed BOTH_X = Fixed.Create(902, 1000);
    /// <summary>
    /// Each set of factors keeps a unit heading along x at about unit length: 0.902² + 0.305² +
    /// 0.305² is roughly 0.9997, and 0.939² + 0.342² roughly 0.9987. Change a turn and its x factor
    /// together.
    /// </summary>
    private static readonly Fixed BOTH_TURN = Fixed.Create(305, 1000);
    private static readonly Fixed ONE_X = Fixed.Create(939, 1000);
    private static readonly Fixed ONE_TURN = Fixed.Create(342, 1000);
    private static readonly FixedV3 DOWN = FixedV3.Create(Fixed.ZERO, Fixed.MINUS_ONE, Fixed.ZERO);
    private static readonly FixedV3 UP = FixedV3.AXIS_Y;

    /// <summary>The tick since which the body carries only avoidable pushes; 0 when it does not.</summary>
    public int impulseSince;

    public override int Priority => 2;

    public static MoveTowardsBase Create(int id, Entity e)
    {
        MoveTowardsBase b = AllocBehaviour<MoveTowardsBase>(CODE);
        b.Setup(id, e);
        return b;
    }

    /// <summary>Fills a freshly taken behaviour of any class of the family and starts it.</summary>
    protected void Setup(int id, Entity e)
    {
        // Bind comes first because StartToProperState reads the bound entity.
        Bind(id, e, null);
        impulseSince = 0;
        ResetOwnFields();
        StartToProperState();
    }

    /// <summary>Clears what a subclass keeps between ticks, before the first state runs.</summary>
    protected virtual void ResetOwnFields()
    {
    }

    public void StartToProperState()
    {
        Entity e = entity!;
        // A negative fallSpeed opts a ground unit out of falling: it starts in Idle even when it
        // is clear of the terrain.
        if (!Entity.IsAirType(e.type) && e.fallSpeed >= 0 && !e.IsTouchingTerrain)
        {
            Start(NextFall(), true);
        }
        else
        {
            Start(NextIdle(0), true);
        }
    }

    // The movement states are entered over and over. Each behaviour object keeps one of each, made with it, and
    // fills it on entry exactly as a new one is filled; one that is still the current state is never refilled (a
    // new one is made instead).
    private readonly Idle _keptIdle = new Idle(0);
    private readonly Fall _keptFall = new Fall();
    private readonly Move _keptMove = new Move();
    private readonly MoveThroughObstacle _keptMoveThrough = new MoveThroughObstacle(Entity.CollisionDisableLevel.None);
    private readonly Deploying _keptDeploying = new Deploying();


    internal Idle NextIdle(int moveDelayTicks)
    {
        if (IsCurrent(_keptIdle))
        {
            return new Idle(moveDelayTicks);
        }
        _keptIdle.Fill(moveDelayTicks);
        return _keptIdle;
    }

    internal Fall NextFall()
    {
        if (IsCurrent(_keptFall))
        {
            return new Fall();
        }
        // Fall has no fields of its own, so there is nothing to refill.
        return _keptFall;
    }

    internal Move NextMove()
    {
        // MoveThroughObstacle derives from Move but is kept as a separate object, so coming back
        // from it finds _keptMove free.
        if (IsCurrent(_keptMove))
        {
            return new Move();
        }
        _keptMove.FillMove();
        return _keptMove;
    }

    internal MoveThroughObstacle NextMoveThroughObstacle(Entity.CollisionDisableLevel startingLevel)
    {
        // This branch is taken when a unit gets stuck again while already pushing through: the
        // running state asks for its own successor, and refilling it would overwrite the fields it
        // is still using.
        if (IsCurrent(_keptMoveThrough))
        {
            return new MoveThroughObstacle(startingLevel);
        }
        _keptMoveThrough.Fill(startingLevel);
        return _keptMoveThrough;
    }

    internal Deploying NextDeploying()
    {
        if (IsCurrent(_keptDeploying))
        {
            return new Deploying();
        }
        _keptDeploying.Fill();
        return _keptDeploying;
    }

    public override void PreRelease()
    {
        base.PreRelease();
        impulseSince = 0;
    }

    // ---- tests ----

    public virtual bool ShouldMove()
    {
        Entity e = entity!;
        if (e.context.isMatchTail || e.IsCapturing)
        {
            return false;
        }
        return !(e.isDeployable && e.isDeployed);
    }

    public virtual bool IsNearDeploy()
    {
        Entity e = entity!;
        if (!e.isDeployable)
        {
            return false;
        }
        // The distance includes height, and the threshold is squared to match it.
        return (e.playLocation - e.body.RootPosition).LengthSquared() < Fixed.Pow(e.context.deployableIgnoreFlowThreshold, 2);
    }

    /// <summary>Where the body will be after this tick's movement.</summary>
    private FixedV3 NextPosition()
    {
        Entity e = entity!;
        // At a velocity of 10 per second and a tick of 0.1 s this looks 1 unit ahead, which lets
        // the deploy tests answer before the unit has passed its drop point.
        return e.body.RootPosition + e.body.Velocity * e.context.tickIntervalSec;
    }

    public virtual bool ShouldDeployX()
    {
        Entity e = entity!;
        if (!e.isDeployable || e.isDeployed)
        {
            return false;
        }
        FixedV3 next = NextPosition();
        // Which side counts as arrived depends on the team, since TeamA closes in from higher x
        // and TeamB from lower x. With the drop at x 50, a TeamA unit at 50.4 that moves 0.5 this
        // tick will be at 49.9 and passes.
        if ((e.team.id == Team.TeamId.TeamA && next.x <= e.playLocation.x)
            || (e.team.id == Team.TeamId.TeamB && next.x >= e.playLocation.x))
        {
            return true;
        }
        // A blocked unit may never reach the drop line, so being near the drop point is accepted
        // instead.
        if (e.isBlocked)
        {
            return IsNearDeploy();
        }
        return false;
    }

    public virtual bool ShouldDeploy()
    {
        if (!ShouldDeployX())
        {
            return false;
        }
        Entity e = entity!;
        FixedV3 next = NextPosition();
        // Past the drop line but 10 or more off in z, the unit keeps walking, and WalkingDirection
        // heads it straight for the drop point. Being blocked waives the z test.
        return Fixed.Abs(next.z - e.playLocation.z) < DEPLOY_Z_TOLERANCE || e.isBlocked;
    }

    public virtual bool ShouldEngage()
    {
        Entity e = entity!;
        // Answering false once the flag is set lets UpdateSpeed report the engagement a single
        // time while the flag stays up.
        if (e.isEngaging)
        {
            return false;
        }
        if (e.isAutoEngage || e.isDeployable || e.IsAttacking || e.IsCapturing)
        {
            return true;
        }
        FixedV3 travelled = e.body.RootPosition - e.spawnLocation;
        travelled.y = Fixed.ZERO;
        FixedV3 planned = e.playLocation - e.spawnLocation;
        planned.y = Fixed.ZERO;
        // Compares straight-line ground distances from the spawn point, not positions: with the
        // play location 30 ahead and 40 aside, planned is 2500 squared, so being 50 away from the
        // spawn in any direction is enough.
        return travelled.LengthSquared() >= planned.LengthSquared();
    }

    // ---- steering ----

    public virtual void UpdateDirection()
    {
        Entity e = entity!;
        RigidBody body = e.body;
        SimulationContext ctx = e.context;
        FixedV3 flow = ctx.world.GetFlowDirection(e);
        bool onlyAvoidable = body.HasImpulsesOnlyFromAvoidableSources;
        // A tick with other impulses, or with none, breaks the run, so the wait below starts over
        // with the next avoidable push.
        if (!onlyAvoidable)
        {
            impulseSince = 0;
        }
        if (e.isDeploying)
        {
            body.AddDesiredDirection(e.team.DefaultDirection, RigidBody.DirectionPriority.Aim, 1, false);
            return;
        }
        // Being out of the battlefield overrides the push handling below, so the unit keeps
        // steering by its walking direction even while it is being pushed.
        if (!onlyAvoidable || e.IsOutOfBattlefield)
        {
            body.AddDesiredDirection(WalkingDirection(e, flow), RigidBody.DirectionPriority.Move, 1, false);
            return;
        }
        // A short push is ridden out without a wish. If it is first seen on tick 100, ticks 100
        // and 101 submit no direction, and from 102 on the unit asks to face the way its body is
        // really moving.
        if (impulseSince == 0)
        {
            impulseSince = ctx.ticks;
            return;
        }
        if (ctx.ticks - impulseSince < 2)
        {
            return;
        }
        FixedV3 pushed = body.Velocity;
        pushed.Normalize();
        body.AddDesiredDirection(pushed, RigidBody.DirectionPriority.Avoid, 1, false);
    }

    /// <summary>
    /// Picks the first heading that applies: back to the squad leader, straight to the drop point,
    /// the team's default heading corrected for lane and height, or the flow field.
    /// </summary>
    private FixedV3 WalkingDirection(Entity e, FixedV3 flow)
    {
        FixedV3 root = e.body.RootPosition;
        Squad? squad = e.squad;
        // Only a follower that strays regroups. A body radius of 0.5 allows a distance of 3,
        // compared as 9 against the squared distance.
        if (squad != null && squad.MemberCount > 1 && !squad.IsLeader(e)
            && squad.DistanceSquaredFromLeader(e) > Fixed.Pow(e.body.RadiusXZ * 6, 2))
        {
            FixedV3 regroup = squad.LeaderPosition - root;
            regroup.Normalize();
            return regroup;
        }
        if (e.isDeployable && ShouldDeployX())
        {
            FixedV3 toDrop = e.playLocation - root;
            toDrop.Normalize();
            // A unit standing on its drop point has no direction toward it, so a near-zero vector
            // gives way to the team's heading.
            if (toDrop.LengthSquared().EpsilonEquals(Fixed.ZERO))
            {
                return e.team.DefaultDirection;
            }
            return toDrop;
        }
        // Near the drop point the flow field is ignored even when it has an answer, so that it
        // cannot lead a deployable away from its lane.
        if (flow.isZero || IsNearDeploy())
        {
            return LaneAndHeightCorrected(e, e.team.DefaultDirection);
        }
        return flow;
    }

    private static FixedV3 LaneAndHeightCorrected(Entity e, FixedV3 d)
    {
        FixedV3 root = e.body.RootPosition;
        Fixed dz = root.z - e.playLocation.z;
        Fixed dy = root.y - Fixed.Create(e.flyHeight);
        // The lane is the z of the play location. Airplanes are not pulled back to it, and only
        // aircraft are corrected in height. Offsets of up to 3 are tolerated on both axes.
        bool lane = Fixed.Abs(dz) > LANE_TOLERANCE && e.type != Entity.Type.Airplane;
        bool height = (e.type == Entity.Type.Helicopter || e.type == Entity.Type.Airplane) && Fixed.Abs(dy) > LANE_TOLERANCE;
        if (lane && height)
        {
            // The turns replace y and z instead of adding to them, with signs that oppose the
            // offset. A helicopter 5 too high and 4 too far in z, heading (1, 0, 0), gets (0.902,
            // -0.305, -0.305).
            return FixedV3.Create(d.x * BOTH_X, dy > 0 ? -BOTH_TURN : BOTH_TURN, dz > 0 ? -BOTH_TURN : BOTH_TURN);
        }
        if (height)
        {
            return FixedV3.Create(d.x * ONE_X, dy > 0 ? -ONE_TURN : ONE_TURN, d.z);
        }
        if (lane)
        {
            return FixedV3.Create(d.x * ONE_X, d.y, dz > 0 ? -ONE_TURN : ONE_TURN);
        }
        return d;
    }

    public virtual void UpdateSpeed(bool isStopping)
    {
        Entity e = entity!;
        SimulationContext ctx = e.context;
        // Settled before the target speed is chosen, so the switch from runSpeed to engageSpeed
        // takes effect in this same call.
        if (!e.isEngaging && ShouldEngage())
        {
            e.isEngaging = true;
            ctx.AddSimEvent(EngageEvent.Create(e.Id, e.uid));
        }
        Fixed target = e.isEngaging ? e.engageSpeed : e.runSpeed;
        RigidBody body = e.body;
        Fixed vf = body.velocityFactor;
        // decel is a share of the target speed per second: with target 10, decel 2 and 20 ticks
        // per second, each call takes off 1, and the result is held at zero or above.
        if (e.decel != 0 && (isStopping || target < vf))
        {
            body.velocityFactor = Fixed.Max(Fixed.ZERO, vf - (target * e.decel) / ctx.ticksPerSecond);
            return;
        }
        // Without accel the speed jumps in one call, to zero when stopping and to the target
        // otherwise.
        if (e.accel == 0 || (isStopping && target <= vf))
        {
            body.velocityFactor = isStopping ? Fixed.ZERO : target;
            return;
        }
        // accel scales the same way: with target 10, accel 2 and 20 ticks per second, a unit at
        // rest gains 1 per call and reaches full speed after ten.
        body.velocityFactor = Fixed.Min(target, vf + (target * e.accel) / ctx.ticksPerSecond);
    }

    /// <summary>The first live attack target in behaviour order, else the closest move target.</summary>
    public Entity? GetCurrentTarget()
    {
        Entity e = entity!;
        if (e.HasAttackTargets)
        {
            for (int i = 1; i <= Entity.NUM_BEHAVIOURS; i++)
            {
                if (e.attackTargets.TryGetValue(i, out EntityReference r) && !r.IsDead)
                {
                    return r.Ref;
                }
            }
            // Attack targets that are all dead yield null; the move targets are consulted only
            // when HasAttackTargets is false.
            return null;
        }
        if (e.HasMoveTargets)
        {
            return e.GetClosestMoveTarget();
        }
        return null;
    }

    // ---- states ----

    /// <summary>A state of the movement family, with its behaviour at hand.</summary>
    public abstract class MoveState : DisableUponDeathState
    {
        /// <summary>
        /// Valid only while the state belongs to a machine of this family; in any other behaviour
        /// the cast throws.
        /// </summary>
        protected MoveTowardsBase Mover => (MoveTowardsBase)machine!;
    }

    /// <summary>
    /// Brakes the unit to rest and holds it until ShouldMove agrees and the entry delay has passed.
    /// </summary>
    public class Idle : MoveState
    {
        private int _moveDelayTicks;
        private int _minWaitTicks;
        /// <summary>
        /// Raised when the body has come to rest, and it keeps IdleEvent to one per stay in this
        /// state.
        /// </summary>
        public bool isIdling;

        public Idle(int moveDelayTicks)
        {
            _moveDelayTicks = moveDelayTicks;
        }

        internal void Fill(int moveDelayTicks)
        {
            _moveDelayTicks = moveDelayTicks;
            _minWaitTicks = 0;
            isIdling = false;
        }

        public override string Name => "Idle";

        public override void TransitionIn()
        {
            base.TransitionIn();
            Entity e = Ent;
            // The test in Update is strict: entered on tick 100 with a delay of 5, the state can
            // be left from tick 106, and with a delay of 0 from tick 101.
            _minWaitTicks = e.context.ticks + _moveDelayTicks;
            if (e.body.velocityFactor == 0)
            {
                isIdling = true;
                e.context.AddSimEvent(IdleEvent.Create(e.Id, e.uid));
            }
        }

        public override UpdateResult Update()
        {
            UpdateResult r = base.Update();
            if (!r.IsContinue)
            {
                return r;
            }
            MoveTowardsBase b = Mover;
            Entity e = Ent;
            // Read before UpdateSpeed, because that call may be the one that brings the speed to
            // zero.
            bool wasMoving = e.body.velocityFactor != 0;
            b.UpdateSpeed(true);
            if (!isIdling && wasMoving && e.body.velocityFactor == 0)
            {
                isIdling = true;
                e.context.AddSimEvent(IdleEvent.Create(e.Id, e.uid));
            }
            if (isIdling)
            {
                // Runs after UpdateSpeed, which would otherwise brake the drift speed in the same
                // tick that sets it.
                IdleAdjustHeight();
            }
            if (b.ShouldMove() && _minWaitTicks < e.context.ticks)
            {
                // Deployables set off at once, even during the warm-up; other units pass through
                // WaitForRegulation first.
                if (e.isDeployable)
                {
                    return UpdateResult.TransitionTo(b.NextMove());
                }
                // The Move handed over here is filled now but entered later, and its TransitionIn
                // stamps the tick and position, so time spent waiting does not count toward being
                // blocked.
                return UpdateResult.TransitionTo(b.KeptWaitForRegulation(b.NextMove()));
            }
            return UpdateResult.Continue;
        }

        /// <summary>A hovering helicopter drifts back toward its flight height.</summary>
        public void IdleAdjustHeight()
        {
            Entity e = Ent;
            RigidBody body = e.body;
            if (e.type != Entity.Type.Helicopter || body.direction.x != 0 || body.direction.y != 0)
            {
                return;
            }
            Fixed h = body.RootPosition.y - Fixed.Create(e.flyHeight);
            if (h > HELI_HEIGHT_TOLERANCE || h < -HELI_HEIGHT_TOLERANCE)
            {
                body.velocityFactor = HELI_DRIFT_SPEED;
                body.direction = h > HELI_HEIGHT_TOLERANCE ? DOWN : UP;
            }
        }
    }

    public class Fall : MoveState
    {
        public override string Name => "Fall";

        public override void TransitionIn()
        {
            base.TransitionIn();
            Entity e = Ent;
            e.body.direction = DOWN;
            e.body.velocityFactor = e.fallSpeed;
            e.isFalling = true;
            e.context.AddSimEvent(FallEvent.Create(e.Id, e.uid));
        }

        public override UpdateResult Update()
        {
            UpdateResult r = base.Update();
            if (!r.IsContinue)
            {
                return r;
            }
            // Landing needs the root itself to touch, while the choice to start falling was made
            // on IsTouchingTerrain.
            if (Ent.IsRootTouchingTerrain)
            {
                return UpdateResult.TransitionTo(Mover.NextIdle(0));
            }
            return UpdateResult.Continue;
        }

        public override void TransitionOut()
        {
            Entity e = Ent;
            e.SnapRootToGround(true);
            e.body.velocityFactor = Fixed.ZERO;
            // A unit that can fall needs an owner: it lands facing its side's way.
            FixedV3 facing = e.player!.team!.DefaultDirection;
            // The fall left the body pointing down, so the facing has to be restored, and it is
            // reported only if it really changes.
            if (e.body.direction != facing)
            {
                e.body.direction = facing;
                e.context.AddSimEvent(DirectionEvent.Create(e.Id, e.uid, facing, null, false));
            }
            e.isFalling = false;
            base.TransitionOut();
        }
    }

    public class Move : MoveState
    {
        /// <summary>
        /// The anchor for measuring progress. It is not renewed each tick while the unit is stuck,
        /// so slow creeping adds up until it counts as free.
        /// </summary>
        private FixedV3 _lastPos;
        /// <summary>
        /// The tick on which the present blockage began, meaningful only while the entity's
        /// isBlocked is set.
        /// </summary>
        private int _blockedSince;
        /// <summary>
        /// The tick on which the state was entered, not a duration.
        /// </summary>
        private int _moveTicks;

        public override string Name => "Move";

        internal void FillMove()
        {
            _lastPos = default;
            _blockedSince = 0;
            _moveTicks = 0;
        }

        public override void TransitionIn()
        {
            base.TransitionIn();
            Entity e = Ent;
            _moveTicks = e.context.ticks;
            _lastPos = e.body.RootPosition;
            // The flag lives on the entity and outlasts the state that set it; left standing, it
            // would let ShouldDeploy accept a blockage that is over.
            e.isBlocked = false;
            _blockedSince = 0;
        }

        public override UpdateResult Update()
        {
            UpdateResult r = base.Update();
            if (!r.IsContinue)
            {
                return r;
            }
            MoveTowardsBase b = Mover;
            Entity e = Ent;
            SimulationContext ctx = e.context;
            b.UpdateSpeed(false);
            b.UpdateDirection();
            if (ctx.isMatchTail)
            {
                return UpdateResult.TransitionTo(b.NextIdle(5));
            }
            // Asked before ShouldMove, so arriving at the drop point wins over stopping. It sees
            // isBlocked as the previous tick left it, because IsBlocked is read further down.
            if (b.ShouldDeploy())
            {
                return UpdateResult.TransitionTo(b.NextDeploying());
            }
            if (b.ShouldMove())
            {
                // Reading IsBlocked also updates isBlocked and _blockedSince, so it must stay to
                // the left of the tick comparison. With blockedTicks at 10 and a blockage begun on
                // tick 200, the unit starts pushing through on tick 211.
                if (IsBlocked && ctx.ticks - _blockedSince > ctx.blockedTicks)
                {
                    // The level is passed by value now, because leaving a MoveThroughObstacle
                    // resets the entity's level to None. A unit stuck again while pushing through
                    // therefore goes one level higher instead of starting over.
                    return UpdateResult.TransitionTo(b.NextMoveThroughObstacle(e.isObstacleCollisionDisabled));
                }
                return UpdateResult.Continue;
            }
            return UpdateResult.TransitionTo(b.NextIdle(5));
        }

        /// <summary>
        /// Whether the unit has made no progress since it was last seen moving freely; the last position
        /// stays where it got stuck until it gets free.
        /// </summary>
        public bool IsBlocked
        {
            get
            {
                Entity e = Ent;
                SimulationContext ctx = e.context;
                // A unit that has just set off has covered little ground and would look stuck, so
                // nothing is judged during this delay.
                if (ctx.ticks - _moveTicks <= ctx.moveBlockedDelayTicks)
                {
                    return false;
                }
                FixedV3 root = e.body.RootPosition;
                // blockedThreshold is compared with a squared length as it stands, so a value of 4
                // means 2 units of progress.
                if ((root - _lastPos).LengthSquared() < ctx.blockedThreshold)
                {
                    // Only the first stuck tick is recorded; renewing it each time would keep the
                    // blockage from ever growing old enough to act on.
                    if (!e.isBlocked)
                    {
                        e.isBlocked = true;
                        _blockedSince = ctx.ticks;
                    }
                }
                else
                {
                    e.isBlocked = false;
                    _blockedSince = 0;
                    _lastPos = root;
                }
                return e.isBlocked;
            }
        }
    }

    /// <summary>
    /// A Move with obstacle collisions relaxed for a limited time. The inherited update runs first,
    /// so deploying, stopping or getting stuck again takes precedence over the time running out.
    /// </summary>
    public class MoveThroughObstacle : Move
    {
        private Entity.CollisionDisableLevel _startingLevel;
        private int _completedAtTick;

        public MoveThroughObstacle(Entity.CollisionDisableLevel startingLevel)
        {
            _startingLevel = startingLevel;
        }

        internal void Fill(Entity.CollisionDisableLevel startingLevel)
        {
            // Clears the inherited progress fields as well, since this object is reused between
            // blockages.
            FillMove();
            _startingLevel = startingLevel;
            _completedAtTick = 0;
        }

        public override string Name => "MoveThroughObstacle";

        public override void TransitionIn()
        {
            base.TransitionIn();
            Entity e = Ent;
            e.isObstacleCollisionDisabled = _startingLevel + 1;
            _completedAtTick = e.context.ticks + DurationTicks(e);
        }

        /// <summary>The time to cover three body radii at the current speed.</summary>
        private static int DurationTicks(Entity e)
        {
            Fixed speed = e.body.velocityFactor;
            if (speed == 0)
            {
                // A unit without speed would never get through; it tries again from Move next tick.
                return 0;
            }
            // With a radius of 1 and a speed of 6 this gives half a second. The speed is sampled
            // once on entry, so later speed changes do not alter the end tick.
            return e.context.SecondsToTicks(e.bodySphere.Radius * 3 / speed);
        }

        public override UpdateResult Update()
        {
            UpdateResult r = base.Update();
            if (!r.IsContinue)
            {
                return r;
            }
            if (Ctx.ticks >= _completedAtTick)
            {
                return UpdateResult.TransitionTo(Mover.NextMove());
            }
            return UpdateResult.Continue;
        }

        public override void TransitionOut()
        {
            // Restored on exit rather than on completion, so collisions also come back when the
            // unit stops or deploys partway through.
            Ent.isObstacleCollisionDisabled = Entity.CollisionDisableLevel.None;
            base.TransitionOut();
        }
    }

    public class Deploying : MoveState
    {
        private int _completedAtTick;

        public override string Name => "Deploying";

        internal void Fill()
        {
            _completedAtTick = 0;
        }

        public override void TransitionIn()
        {
            base.TransitionIn();
            Entity e = Ent;
            // Raised before the first Update, where UpdateDirection reads it and asks the unit to
            // face its team's heading with Aim priority instead of walking on.
            e.isDeploying = true;
            _completedAtTick = e.context.ticks + e.context.MillisecondsToTicks(e.deployTime);
            e.context.AddSimEvent(DeployEvent.Create(e.Id, e.uid));
        }

        public override UpdateResult Update()
        {
            UpdateResult r = base.Update();
            if (!r.IsContinue)
            {
                return r;
            }
            MoveTowardsBase b = Mover;
            b.UpdateDirection();
            // Passing true brakes the unit, so one that arrives at speed slows down according to
            // its decel while it deploys.
            b.UpdateSpeed(true);
            if (Ctx.ticks >= _completedAtTick)
            {
                return UpdateResult.TransitionTo(Mover.NextIdle(5));
            }
            return UpdateResult.Continue;
        }

        public override void TransitionOut()
        {
            Entity e = Ent;
            e.isDeploying = false;
            // Set on the way out, before the following Idle first asks ShouldMove, which then
            // answers false and keeps the deployed unit in place.
            e.isDeployed = true;
            base.TransitionOut();
        }
    }
}
