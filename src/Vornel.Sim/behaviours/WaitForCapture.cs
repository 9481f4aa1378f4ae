/*
 * Runs one capture point as a state machine. The usual round is Disabled, Enabling, Free,
 * Capturing, Captured and back to Disabled, with Decapturing and Paused as detours while the
 * ground is abandoned or contested. Free, Capturing, Decapturing and Paused call EvaluateCapture
 * on each update, which refreshes the two touching flags and the units' currentCapture claims, and
 * then choose the next state from those flags. The states share capper and owner: Free picks the
 * capper, Captured turns it into the owner and pays it, and Disabled, Enabling and Free clear
 * both. Create must have bound the entity before a state runs.
 */
using System.Collections.Generic;

namespace Vornel.Sim;

/// <summary>
/// A supply point: inactive until the regulation begins, then captured by a team whose infantry stands on it
/// alone long enough, paying that team a manpower bonus, then inactive again for a while. Contested points
/// pause; abandoned ones lose their progress at their own rate. Every change of state is announced.
/// </summary>
public class WaitForCapture : Behaviour
{
    public const string CODE = "WFC";

    private const int ENABLING_MS = 2500;
    private const int CAPTURED_MS = 2200;

    public int mpBonus;
    public int intervalMs;
    public Team? capper;
    /// <summary>
    /// Set only on entering Captured, from capper, and cleared on entering Disabled, so it is null
    /// during the states that evaluate the zone.
    /// </summary>
    public Team? owner;
    public Sphere detector = new Sphere(FixedV3.ORIGIN, Fixed.ONE);
    public bool isTeamATouching;
    public bool isTeamBTouching;
    /// <summary>
    /// Holds the delegate once, since passing the method itself to the query would create a new
    /// delegate on each evaluation.
    /// </summary>
    private readonly World.EntityFilter _filter;

    public WaitForCapture()
    {
        _filter = FilterCapturers;
    }

    public override int Priority => 1;

    public static WaitForCapture Create(int id, Entity e, int radius, int mpBonus, int intervalMs)
    {
        WaitForCapture b = AllocBehaviour<WaitForCapture>(CODE);
        b.Bind(id, e, null);
        b.capper = null;
        b.owner = null;
        b.mpBonus = mpBonus;
        b.intervalMs = intervalMs;
        b.detector.Position = e.body.RootPosition;
        b.detector.Radius = radius;
        b.isTeamATouching = false;
        b.isTeamBTouching = false;
        // Start comes last because entering Disabled reads the bound entity and intervalMs. The -1
        // keeps the point closed until ForceEnable opens it.
        b.Start(b.NextDisabled(-1), true);
        return b;
    }

    // A point goes round its states for the whole match. The behaviour keeps one object of each, made with it,
    // and fills it on entry exactly as a new one is filled; one that is still the current state is never
    // refilled (a new one is made instead).
    private readonly Disabled _disabled = new Disabled(-1);
    private readonly Enabling _enabling = new Enabling();
    private readonly Free _free = new Free();
    private readonly Capturing _capturing = new Capturing(0, true);
    private readonly Decapturing _decapturing = new Decapturing(0, true);
    private readonly Paused _paused = new Paused(0, 0, true);
    private readonly Captured _captured = new Captured();

    private State NextDisabled(int durationMs) => IsCurrent(_disabled) ? new Disabled(durationMs) : _disabled.Fill(durationMs);

    private State NextEnabling() => IsCurrent(_enabling) ? new Enabling() : _enabling.Fill();

    /// <summary>
    /// Free holds no fields of its own, so the kept object needs no refill.
    /// </summary>
    private State NextFree() => IsCurrent(_free) ? new Free() : _free;

    private State NextCapturing(int ticksLeft, bool isTicksToCapture) =>
        IsCurrent(_capturing) ? new Capturing(ticksLeft, isTicksToCapture) : _capturing.Fill(ticksLeft, isTicksToCapture);

    private State NextDecapturing(int ticksLeft, bool isTicksToCapture) =>
        IsCurrent(_decapturing) ? new Decapturing(ticksLeft, isTicksToCapture) : _decapturing.Fill(ticksLeft, isTicksToCapture);

    private State NextPaused(int beginTick, int endTick, bool fromCapturing) =>
        IsCurrent(_paused) ? new Paused(beginTick, endTick, fromCapturing) : _paused.Fill(beginTick, endTick, fromCapturing);

    private State NextCaptured() => IsCurrent(_captured) ? new Captured() : _captured.Fill();

    /// <summary>Starts the enabling clock of a point still waiting for the regulation.</summary>
    public void ForceEnable(int delayMs)
    {
        // In any other state the call does nothing. A point that is Disabled after a capture also
        // matches, and its running interval is then replaced by the new delay.
        if (currentState is Disabled d)
        {
            d.Enable(entity!.context.ticks + entity.context.MillisecondsToTicks(delayMs));
        }
    }

    /// <summary>Starts every supply point's enabling clock, in world order.</summary>
    public static void ForceEnableSupplies(World world, int delayMs)
    {
        List<Entity> entities = world.entities;
        for (int i = 0; i < entities.Count; i++)
        {
            Entity e = entities[i];
            // The match is ordinal, so it is case-sensitive and independent of culture. An entity
            // that passes but has no second behaviour, or one of another type there, makes the
            // cast below throw.
            if (e.type == Entity.Type.World && e.uid.StartsWith("supply", System.StringComparison.Ordinal))
            {
                // A supply point's only capture behaviour runs right after the universal one.
                ((WaitForCapture)e.behaviours[1]).ForceEnable(delayMs);
            }
        }
    }

    // ---- queries ----

    public Team.TeamId OwnerOrCapturerId => owner?.id ?? capper?.id ?? Team.TeamId.None;

    public Team.TeamId CapturerId => capper?.id ?? Team.TeamId.None;

    public Team.TeamId OwnerId => owner?.id ?? Team.TeamId.None;

    public bool OneTeamTouching => isTeamATouching != isTeamBTouching;

    public bool BothTeamsTouching => isTeamATouching && isTeamBTouching;

    public bool NoTeamsTouching => !isTeamATouching && !isTeamBTouching;

    /// <summary>
    /// Team.TeamId.None gives false, so a point without a capper counts as not touched by its
    /// capper.
    /// </summary>
    public bool TeamIsTouching(Team.TeamId team) =>
        team == Team.TeamId.TeamA ? isTeamATouching : team == Team.TeamId.TeamB && isTeamBTouching;

    public bool OtherTeamIsTouching(Team.TeamId team) =>
        team == Team.TeamId.TeamA ? isTeamBTouching : team == Team.TeamId.TeamB && isTeamATouching;

    // ---- capture zone ----

    /// <summary>Forgets the candidate's claim on this point, then accepts it only if it can capture now.</summary>
    public bool FilterCapturers(Entity x)
    {
        // The claim goes before the test, so a unit that has died, deployed or begun to fall loses
        // it even though it is rejected. EvaluateCapture gives it back to accepted units that
        // still qualify.
        if (x.currentCapture == entity!.Id)
        {
            x.currentCapture = 0;
        }
        return !x.IsDead && !x.isDeployed && !x.isDeploying && !x.isFalling && Entity.IsCaptureType(x.type);
    }

    /// <summary>
    /// Works in two passes because a claim depends on whether the other side is present, which is
    /// known only once all found units have set their flags. With units of both teams inside, both
    /// flags are set and neither team's units receive a claim.
    /// </summary>
    public void EvaluateCapture()
    {
        Entity point = entity!;
        List<EntityDistance> found = point.context.world.GetEntitiesInSphere(detector.Position, detector.Radius, _filter, true);
        isTeamATouching = false;
        isTeamBTouching = false;
        for (int i = 0; i < found.Count; i++)
        {
            Entity? e = found[i].entityRef.Ref;
            if (e == null)
            {
                continue;
            }
            if (e.team.id == Team.TeamId.TeamA)
            {
                isTeamATouching = true;
            }
            else
            {
                isTeamBTouching = true;
            }
        }
        Team.TeamId ownerId = OwnerId;
        for (int i = 0; i < found.Count; i++)
        {
            Entity? e = found[i].entityRef.Ref;
            // Units of the owning team are skipped, since they have nothing to capture.
            if (e != null && e.team.id != ownerId && !OtherTeamIsTouching(e.team.id))
            {
                e.currentCapture = point.Id;
            }
        }
    }

    /// <summary>
    /// States without a timed window pass 0 for both ticks; the timed runs and Paused pass their
    /// real window.
    /// </summary>
    private void Raise(CaptureStateChangeEvent.CaptureState state, Team.TeamId team, int beginTick, int endTick)
    {
        Entity point = entity!;
        point.context.AddSimEvent(CaptureStateChangeEvent.Create(point.Id, state, team, beginTick, endTick));
    }

    // ---- states ----

    public abstract class WaitForCaptureSubState : State
    {
        /// <summary>
        /// Works only once a machine holds the state, so constructors and Fill just store values,
        /// and whatever needs the context waits for TransitionIn or Update.
        /// </summary>
        public WaitForCapture Bhv => (WaitForCapture)machine!;

        public Entity Ent => Bhv.entity!;

        public SimulationContext Ctx => Ent.context;
    }

    public class Disabled : WaitForCaptureSubState
    {
        /// <summary>
        /// Negative holds the state with no end, 0 means the point's own intervalMs, and 1 or more
        /// is a length of its own in milliseconds.
        /// </summary>
        private int _durationMs;
        private int _enableAt;

        public Disabled(int durationMs)
        {
            _durationMs = durationMs;
        }

        internal Disabled Fill(int durationMs)
        {
            _durationMs = durationMs;
            _enableAt = 0;
            return this;
        }

        public override string Name => "Disabled";

        /// <summary>
        /// Setting the duration to 0 lifts the hold of a negative one, because Update ignores
        /// _enableAt while the duration is below zero.
        /// </summary>
        public void Enable(int atTick)
        {
            _durationMs = 0;
            _enableAt = atTick;
        }

        public override void TransitionIn()
        {
            base.TransitionIn();
            WaitForCapture b = Bhv;
            b.owner = null;
            b.capper = null;
            Ent.isDeployed = false;
            // With -1 a tick is computed here too, but the check in Update keeps it from taking
            // effect until Enable replaces it.
            _enableAt = Ctx.ticks + Ctx.MillisecondsToTicks(_durationMs >= 1 ? _durationMs : b.intervalMs);
            b.Raise(CaptureStateChangeEvent.CaptureState.Disabled, Team.TeamId.None, 0, 0);
        }

        public override UpdateResult Update()
        {
            if (_durationMs >= 0 && Ctx.ticks >= _enableAt)
            {
                return UpdateResult.TransitionTo(Bhv.NextEnabling());
            }
            return UpdateResult.Continue;
        }
    }

    public class Enabling : WaitForCaptureSubState
    {
        private int _freeAt;

        public override string Name => "Enabling";

        internal Enabling Fill()
        {
            _freeAt = 0;
            return this;
        }

        public override void TransitionIn()
        {
            base.TransitionIn();
            WaitForCapture b = Bhv;
            b.owner = null;
            b.capper = null;
            _freeAt = Ctx.ticks + Ctx.MillisecondsToTicks(ENABLING_MS);
            Ent.isDeploying = false;
            b.Raise(CaptureStateChangeEvent.CaptureState.Enabling, Team.TeamId.None, 0, 0);
        }

        public override UpdateResult Update()
        {
            if (Ctx.ticks >= _freeAt)
            {
                return UpdateResult.TransitionTo(Bhv.NextFree());
            }
            return UpdateResult.Continue;
        }

        public override void TransitionOut()
        {
            Entity e = Ent;
            e.isDeploying = false;
            // The point counts as deployed from here through Free, the capture runs and Captured,
            // until Disabled clears the flag. AICapture reads these flags when it looks for a
            // target.
            e.isDeployed = true;
            base.TransitionOut();
        }
    }

    public class Free : WaitForCaptureSubState
    {
        public override string Name => "Free";

        public override void TransitionIn()
        {
            base.TransitionIn();
            WaitForCapture b = Bhv;
            b.owner = null;
            b.capper = null;
            b.Raise(CaptureStateChangeEvent.CaptureState.Free, Team.TeamId.None, 0, 0);
        }

        public override UpdateResult Update()
        {
            WaitForCapture b = Bhv;
            b.EvaluateCapture();
            // If both teams arrive on the same tick neither becomes capper, and the point stays
            // Free until one of them stands there alone.
            if (b.OneTeamTouching)
            {
                // The capper must be set before the transition, because Capturing announces
                // CapturerId as it is entered.
                b.capper = b.isTeamATouching ? Ctx.teamA : Ctx.teamB;
                return UpdateResult.TransitionTo(b.NextCapturing(0, true));
            }
            return UpdateResult.Continue;
        }
    }

    /// <summary>A timed run towards capture or release, resumable from the ticks already done of the other run.</summary>
    public abstract class CaptureTimerState : WaitForCaptureSubState
    {
        /// <summary>
        /// Before entry this holds the ticks carried in, where 0 asks for a full run; StartTimer
        /// turns it into the length still to run. It does not count down afterwards, as progress is
        /// read from the window.
        /// </summary>
        protected int _ticksLeft;
        /// <summary>
        /// True when the carried ticks were counted on the capture length, false when on the
        /// decapture length. Each subclass compares it with its own run to decide whether to scale.
        /// </summary>
        protected bool _isTicksToCapture;
        protected int _beginTick;
        protected int _endTick;

        protected CaptureTimerState(int ticksLeft, bool isTicksToCapture)
        {
            _ticksLeft = ticksLeft;
            _isTicksToCapture = isTicksToCapture;
        }

        protected void Reset(int ticksLeft, bool isTicksToCapture)
        {
            _ticksLeft = ticksLeft;
            _isTicksToCapture = isTicksToCapture;
            _beginTick = 0;
            _endTick = 0;
        }

        /// <summary>
        /// Sets the run's window: a full run of its own length, or the ticks carried over, scaled from the other
        /// run's length when they were counted on it.
        /// </summary>
        protected void StartTimer(int ownTicks, int otherTicks, bool carriedFromOther)
        {
            if (_ticksLeft == 0)
            {
                _ticksLeft = ownTicks;
            }
            else if (carriedFromOther)
            {
                // Ticks done in one run are the ticks to undo in the other, scaled by length. With
                // 80 capture and 40 decapture ticks, leaving after 40 gives 40 / 80 * 40 = 20
                // ticks of decapture. If the capper returns 10 ticks later, 30 of the 40 have
                // passed, so 30 / 40 * 80 = 60 ticks of capture remain.
                _ticksLeft = (Fixed.Create(_ticksLeft) / otherTicks * ownTicks).ToInt();
            }
            _endTick = Ctx.ticks + _ticksLeft;
            // The window keeps its full length, so a resumed run begins in the past. With 20 of 40
            // ticks left at tick 500 it spans 480 to 520, and now - _beginTick gives progress that
            // includes the carried part.
            _beginTick = _endTick - ownTicks;
        }
    }

    public class Capturing : CaptureTimerState
    {
        public Capturing(int ticksLeft, bool isTicksToCapture) : base(ticksLeft, isTicksToCapture)
        {
        }

        internal Capturing Fill(int ticksLeft, bool isTicksToCapture)
        {
            Reset(ticksLeft, isTicksToCapture);
            return this;
        }

        public override string Name => "Capturing";

        public override void TransitionIn()
        {
            base.TransitionIn();
            StartTimer(Ctx.flagCaptureTicks, Ctx.flagDecaptureTicks, !_isTicksToCapture);
            WaitForCapture b = Bhv;
            b.Raise(CaptureStateChangeEvent.CaptureState.Capturing, b.CapturerId, _beginTick, _endTick);
        }

        public override UpdateResult Update()
        {
            WaitForCapture b = Bhv;
            int now = Ctx.ticks;
            b.EvaluateCapture();
            // Tested before the touching flags, so a run that has reached its end completes even
            // if an enemy steps in on that same tick.
            if (now >= _endTick)
            {
                return UpdateResult.TransitionTo(b.NextCaptured());
            }
            if (b.BothTeamsTouching)
            {
                return UpdateResult.TransitionTo(b.NextPaused(_beginTick, _endTick, true));
            }
            if (b.OneTeamTouching && b.TeamIsTouching(b.CapturerId))
            {
                return UpdateResult.Continue;
            }
            // Reached when the zone is empty or only the other team is inside; both cases undo the
            // progress at the same rate. The elapsed ticks are handed over as capture ticks, hence
            // true.
            return UpdateResult.TransitionTo(b.NextDecapturing(now - _beginTick, true));
        }
    }

    public class Decapturing : CaptureTimerState
    {
        public Decapturing(int ticksLeft, bool isTicksToCapture) : base(ticksLeft, isTicksToCapture)
        {
        }

        internal Decapturing Fill(int ticksLeft, bool isTicksToCapture)
        {
            Reset(ticksLeft, isTicksToCapture);
            return this;
        }

        public override string Name => "Decapturing";

        public override void TransitionIn()
        {
            base.TransitionIn();
            StartTimer(Ctx.flagDecaptureTicks, Ctx.flagCaptureTicks, _isTicksToCapture);
            WaitForCapture b = Bhv;
            b.Raise(CaptureStateChangeEvent.CaptureState.Decapturing, b.CapturerId, _beginTick, _endTick);
        }

        public override UpdateResult Update()
        {
            WaitForCapture b = Bhv;
            int now = Ctx.ticks;
            b.EvaluateCapture();
            if (now >= _endTick)
            {
                // The other team cannot take over the capper's progress: the point first goes back
                // to Free, which clears the capper, and the team standing there then starts a full
                // capture.
                return UpdateResult.TransitionTo(Bhv.NextFree());
            }
            if (b.BothTeamsTouching)
            {
                return UpdateResult.TransitionTo(b.NextPaused(_beginTick, _endTick, false));
            }
            if (b.OneTeamTouching && b.TeamIsTouching(b.CapturerId))
            {
                // The elapsed decapture ticks become the capture ticks still to run, and false
                // tells Capturing to scale them.
                return UpdateResult.TransitionTo(b.NextCapturing(now - _beginTick, false));
            }
            return UpdateResult.Continue;
        }
    }

    /// <summary>
    /// Freezes a run while both teams touch. It has no entry step of its own; the announcement
    /// comes from Update and is repeated on each contested update with the current window.
    /// </summary>
    public class Paused : WaitForCaptureSubState
    {
        private int _beginTick;
        private int _endTick;
        private bool _fromCapturing;

        public Paused(int beginTick, int endTick, bool fromCapturing)
        {
            Fill(beginTick, endTick, fromCapturing);
        }

        internal Paused Fill(int beginTick, int endTick, bool fromCapturing)
        {
            _beginTick = beginTick;
            _endTick = endTick;
            _fromCapturing = fromCapturing;
            return this;
        }

        public override string Name => "Paused";

        public override UpdateResult Update()
        {
            WaitForCapture b = Bhv;
            int now = Ctx.ticks;
            b.EvaluateCapture();
            if (b.BothTeamsTouching)
            {
                b.Raise(CaptureStateChangeEvent.CaptureState.Paused, b.CapturerId, _beginTick, _endTick);
                // Moving both ends by one per update keeps the remaining and elapsed ticks
                // constant while time goes on, which relies on one update per tick. A window of
                // 100 to 180 paused at tick 140 is 105 to 185 after five updates, so at tick 145
                // there are still 40 left.
                _beginTick++;
                _endTick++;
                return UpdateResult.Continue;
            }
            bool capturing = b.OneTeamTouching && b.TeamIsTouching(b.CapturerId);
            // Going on in the same direction takes the ticks left; turning round takes the ticks
            // done, which the other run has to undo. The window belongs to the run that was
            // paused, so _fromCapturing is also the flag that says which length the ticks were
            // counted on.
            int ticksLeft = capturing == _fromCapturing ? _endTick - now : now - _beginTick;
            if (capturing)
            {
                return UpdateResult.TransitionTo(b.NextCapturing(ticksLeft, _fromCapturing));
            }
            return UpdateResult.TransitionTo(b.NextDecapturing(ticksLeft, _fromCapturing));
        }
    }

    public class Captured : WaitForCaptureSubState
    {
        private int _disableAt;

        public override string Name => "Captured";

        internal Captured Fill()
        {
            _disableAt = 0;
            return this;
        }

        public override void TransitionIn()
        {
            base.TransitionIn();
            WaitForCapture b = Bhv;
            Entity point = Ent;
            SimulationContext ctx = Ctx;
            _disableAt = ctx.ticks + ctx.MillisecondsToTicks(CAPTURED_MS);
            // The owner must be set before the event and the bonus, since both read it. The capper
            // stays set until Disabled clears it.
            b.owner = b.capper;
            b.Raise(CaptureStateChangeEvent.CaptureState.Captured, b.OwnerId, 0, 0);
            Team? team = b.owner;
            if (b.mpBonus > 0 && team != null)
            {
                List<Player> members = team.members;
                Fixed bonus = Fixed.Create(b.mpBonus);
                if (members.Count >= 2)
                {
                    // A lone member gets the full bonus, while larger teams get a reduced one
                    // each. With a bonus of 100, a loss rate of 0.5 and two members, the factor is
                    // 0.5 + 0.25, so each receives 75.
                    bonus = bonus * (Fixed.ONE_HALF + Fixed.Pow(ctx.mpRateLossPerMember, members.Count));
                }
                // Overtime and the regulation tail double the bonus once, even if both hold.
                // Rounding follows as the last step, so all members receive the same whole amount.
                if (ctx.isOvertime || ctx.isRegulationTail)
                {
                    bonus = bonus * 2;
                }
                int amount = Fixed.Round(bonus).ToInt();
                for (int i = 0; i < members.Count; i++)
                {
                    Player p = members[i];
                    p.ChangeManpower(amount, true);
                    ctx.AddSimEvent(GenerateManpowerEvent.Create(point.Id, point.uid, amount, p.id));
                }
            }
            // Captured no longer evaluates the zone, so the filter will not release these claims;
            // without this loop units would keep pointing at a point that is already taken.
            List<Entity> entities = ctx.world.entities;
            for (int i = 0; i < entities.Count; i++)
            {
                if (entities[i].currentCapture == point.Id)
                {
                    entities[i].currentCapture = 0;
                }
            }
        }

        public override UpdateResult Update()
        {
            if (Ctx.ticks >= _disableAt)
            {
                // The 0 makes Disabled wait for intervalMs and then reopen by itself, unlike the
                // -1 used at creation.
                return UpdateResult.TransitionTo(Bhv.NextDisabled(0));
            }
            return UpdateResult.Continue;
        }
    }
}
