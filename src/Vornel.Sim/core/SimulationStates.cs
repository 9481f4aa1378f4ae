using System.Collections.Generic;

namespace Vornel.Sim;

// The match phases. Each Simulation.Update runs one step of the current state, and that step is one
// tick; the order of the calls inside a step decides when input is read, when the tick advances, when
// income is paid, when actions take effect and when units move and think, so it must stay as it is.
public partial class Simulation
{
    public class SimulationMachine : Machine
    {
        public readonly Simulation sim;
        /// <summary>The update of the tick being computed; null between ticks.</summary>
        public SimulationUpdate? simUpdate;
        public IReadOnlyList<IDictionary<string, object?>?>? inputActions;

        // The phases of the match, made with it: each is entered once, so that a change of phase in the middle
        // of the battle (overtime, the decision) allocates nothing.
        internal readonly WarmupState warmup = new WarmupState();
        internal readonly RegulationState regulation = new RegulationState();
        internal readonly Overtime2State overtime = new Overtime2State();
        internal readonly VictoryState victory = new VictoryState(Team.TeamId.None, false);
        internal readonly SummaryState summary = new SummaryState(Team.TeamId.None, false);

        /// <summary>The statistics of the match, filled by the deciding tick.</summary>
        internal readonly Dictionary<string, object?> playerStats = new Dictionary<string, object?>();

        public SimulationMachine(Simulation sim) : base(null)
        {
            this.sim = sim;
        }
    }

    public abstract class SimulationState : State
    {
        protected SimulationMachine Owner => (SimulationMachine)machine!;

        public Simulation sim => Owner.sim;

        public SimulationContext ctx => Owner.sim._context;

        public SimulationUpdate simUpdate => Owner.simUpdate!;

        public IReadOnlyList<IDictionary<string, object?>?>? inputActions => Owner.inputActions;
    }

    /// <summary>The set-up tick: headquarters and towers, then the match starts.</summary>
    public class InitState : SimulationState
    {
        public override string Name => "InitState";

        public override UpdateResult Update()
        {
            // Started inside the set-up, before any tick is being computed.
            if (Owner.simUpdate == null)
            {
                return UpdateResult.Continue;
            }
            sim.teamA!.SpawnBasesAndTowers();
            sim.teamB!.SpawnBasesAndTowers();
            sim.AdvanceTick(simUpdate);
            sim.StartMatch();
            return UpdateResult.TransitionTo(Owner.warmup);
        }
    }

    /// <summary>Nothing may be played: no AI, no income, only messages and cheats.</summary>
    public class WarmupState : SimulationState
    {
        private int _endsAt;

        public override string Name => "WarmupState";

        public override void TransitionIn()
        {
            _endsAt = sim.Ticks + ctx.matchWarmupTicks;
        }

        public override UpdateResult Update()
        {
            sim.ProcessInputActions(inputActions, PlayerAction.TYPE_MESSAGE_ONLY);
            sim.AdvanceTick(simUpdate);
            sim.ExecutePendingActions(PlayerAction.TYPE_MESSAGE_ONLY);
            sim.ThinkAllEntities();
            if (sim.Ticks > _endsAt)
            {
                return UpdateResult.TransitionTo(Owner.regulation);
            }
            return UpdateResult.Continue;
        }
    }

    public class RegulationState : SimulationState
    {
        public override string Name => "RegulationState";

        public override void TransitionIn()
        {
            ctx.AddSimEvent(MatchRegulationEvent.Create(sim._id));
            // Every supply point starts to enable half a second into the regulation.
            WaitForCapture.ForceEnableSupplies(sim.RequireWorld(), 500);
        }

        public override UpdateResult Update()
        {
            SimulationUpdate su = simUpdate;
            int end = ctx.TimelimitTicks;
            ctx.isRegulationTail = sim.Ticks > end - ctx.matchRegulationTailTicks;
            sim.ProcessInputActions(inputActions, PlayerAction.TYPE_ALL);
            sim.AdvanceTick(su);
            sim.ThinkAIPlayers(sim.Ticks);
            sim.UpdatePlayers();
            sim.ExecutePendingActions(PlayerAction.TYPE_ALL);
            sim.ThinkAllEntities();
            if (sim.CheckWinningConditions(su, out Team.TeamId winner))
            {
                return UpdateResult.TransitionTo(Owner.victory.Fill(winner, false));
            }
            // The cheat path starts no overtime clock: isOvertime stays as it is.
            if (sim.CheckTime(su) || sim.RequireWorld().HasCheat(World.CheatType.Overtime))
            {
                return UpdateResult.TransitionTo(Owner.overtime);
            }
            return UpdateResult.Continue;
        }
    }

    /// <summary>Towers become manpower, units go, bases start low; when the clock runs out every base falls.</summary>
    public class Overtime2State : SimulationState
    {
        private int _endsAt;
        private bool _isFirstTick = true;
        // Room for every headquarters of a 4v4 match.
        private readonly List<EntityReference> _bases = new List<EntityReference>(8);

        public override string Name => "Overtime2State";

        public override void TransitionIn()
        {
            World w = sim.RequireWorld();
            w.IsThinking = true;
            _endsAt = ctx.ticks + ctx.matchMaximumOTTicks;
            _bases.Clear();
            int towersA = 0;
            int towersOther = 0;
            List<Player> players = sim.Players ?? new List<Player>();
            List<Entity> entities = w.entities;
            for (int i = 0; i < entities.Count; i++)
            {
                Entity e = entities[i];
                if (e.isTower)
                {
                    if (!e.IsDead)
                    {
                        if (e.team.id == Team.TeamId.TeamA)
                        {
                            towersA++;
                        }
                        else
                        {
                            towersOther++;
                        }
                        for (int p = 0; p < players.Count; p++)
                        {
                            if (players[p].team == e.team)
                            {
                                ctx.AddSimEvent(GenerateManpowerEvent.Create(e.Id, e.uid, ctx.mpOvertimeTowerBonus,
                                    players[p].id));
                            }
                        }
                    }
                    e.Kill(false, true);
                }
                else if (e.type == Entity.Type.Building)
                {
                    Fixed hp = Fixed.Max(Fixed.ONE, Fixed.Round(Fixed.Create(e.maxHp) * ctx.overtimeHpRatio));
                    e.SetHealthTo(hp.ToInt(), false, false);
                    _bases.Add(new EntityReference(e));
                }
                else
                {
                    e.Kill(false, true);
                }
            }
            w.IsThinking = false;
            for (int p = 0; p < players.Count; p++)
            {
                Player player = players[p];
                int towers = player.team!.id == Team.TeamId.TeamA ? towersA : towersOther;
                player.ChangeManpower(ctx.overtimeStartMp + towers * ctx.mpOvertimeTowerBonus - player.mp, false);
            }
            ctx.AddSimEvent(MatchOvertimeEvent.Create(sim._id));
        }

        public override UpdateResult Update()
        {
            SimulationUpdate su = simUpdate;
            sim.ProcessInputActions(inputActions, PlayerAction.TYPE_ALL);
            sim.AdvanceTick(su);
            sim.ThinkAIPlayers(sim.Ticks);
            if (_isFirstTick)
            {
                _isFirstTick = false;
            }
            else
            {
                sim.UpdatePlayers();
            }
            sim.ExecutePendingActions(PlayerAction.TYPE_ALL);
            if (ctx.ticks >= _endsAt)
            {
                for (int i = 0; i < _bases.Count; i++)
                {
                    _bases[i].RefIfNotDead?.Kill(false, false);
                }
            }
            sim.ThinkAllEntities();
            if (sim.CheckWinningConditions(su, out Team.TeamId winner))
            {
                return UpdateResult.TransitionTo(Owner.victory.Fill(winner, true));
            }
            return UpdateResult.Continue;
        }
    }

    /// <summary>
    /// The match is decided. A server writes the result in its only step and stops; a client writes it
    /// in its first step and lets the units go on until the summary.
    /// </summary>
    public class VictoryState : SimulationState
    {
        private Team.TeamId _winner;
        private bool _isOvertime;
        private int _endsAt;
        private int _endedOnTick;
        public bool victoryInfoSet;

        public VictoryState(Team.TeamId winner, bool isOvertime)
        {
            Fill(winner, isOvertime);
        }

        /// <summary>The state as the constructor makes it.</summary>
        internal VictoryState Fill(Team.TeamId winner, bool isOvertime)
        {
            _winner = winner;
            _isOvertime = isOvertime;
            _endsAt = 0;
            _endedOnTick = 0;
            victoryInfoSet = false;
            return this;
        }

        public override string Name => "VictoryState";

        public override void TransitionIn()
        {
            ctx.winner = _winner;
            Team.TeamId loser = Team.OtherTeamId(_winner);
            if (_winner == Team.TeamId.None)
            {
                ctx.completionState = CompletionState.Tie;
            }
            else
            {
                ctx.completionState = sim.FindTeamById(loser)!.AreBasesDestroyed
                    ? CompletionState.BasesDestroyed : CompletionState.VictoryPoints;
            }
            int killerId = -1;
            if (ctx.completionState == CompletionState.BasesDestroyed && ctx.lastDestroyedSourceId != -1
                && !sim.teamA!.HasSurrendered && !sim.teamB!.HasSurrendered)
            {
                killerId = ctx.lastDestroyedSourceId;
            }
            sim.RequireWorld().KillAllEntities(loser);
            ctx.isMatchTail = true;
            ctx.AddSimEvent(MatchVictoryEvent.Create(sim._id, _winner, ctx.completionState, killerId));
            _endsAt = sim.Ticks + ctx.matchVictoryTicks;
            _endedOnTick = sim.Ticks;
        }

        public override UpdateResult Update()
        {
            SimulationUpdate su = simUpdate;
            if (ctx.isServer)
            {
                sim.AdvanceTick(su);
                SetVictoryInfo();
                return UpdateResult.Stop;
            }
            if (!victoryInfoSet)
            {
                SetVictoryInfo();
            }
            sim.ProcessInputActions(inputActions, PlayerAction.TYPE_MESSAGE_ONLY);
            sim.AdvanceTick(su);
            sim.ExecutePendingActions(PlayerAction.TYPE_MESSAGE_ONLY);
            sim.ThinkAllEntities();
            if (sim.Ticks >= _endsAt)
            {
                return UpdateResult.TransitionTo(Owner.summary.Fill(_winner, _isOvertime));
            }
            return UpdateResult.Continue;
        }

        public void SetVictoryInfo()
        {
            victoryInfoSet = true;
            ctx.winner = _winner;
            SimulationUpdate su = simUpdate;
            su.winner = (int)_winner;
            su.compState = (int)ctx.completionState;
            su.SetPlayerStats(sim, Owner.playerStats);
            SetMatchQualifier();
        }

        public void SetMatchQualifier()
        {
            simUpdate.qualifier = (int)sim.DecideMatchQualifier(_winner, _endedOnTick);
        }
    }

    /// <summary>Clients only: the result screen's phase; entities no longer move or think.</summary>
    public class SummaryState : SimulationState
    {
        private Team.TeamId _winner;
        private bool _isOvertime;
        private int _endsAt;

        public SummaryState(Team.TeamId winner, bool isOvertime)
        {
            Fill(winner, isOvertime);
        }

        /// <summary>The state as the constructor makes it.</summary>
        internal SummaryState Fill(Team.TeamId winner, bool isOvertime)
        {
            _winner = winner;
            _isOvertime = isOvertime;
            _endsAt = 0;
            return this;
        }

        public override string Name => "SummaryState";

        public override void TransitionIn()
        {
            ctx.AddSimEvent(MatchSummaryEvent.Create(sim._id, _winner, _isOvertime));
            _endsAt = sim.Ticks + ctx.matchSummaryTicks;
        }

        public override UpdateResult Update()
        {
            sim.ProcessInputActions(inputActions, PlayerAction.TYPE_MESSAGE_ONLY);
            sim.AdvanceTick(simUpdate);
            sim.ExecutePendingActions(PlayerAction.TYPE_MESSAGE_ONLY);
            return sim.Ticks >= _endsAt ? UpdateResult.Stop : UpdateResult.Continue;
        }

        public override void TransitionOut()
        {
            ctx.ticks = sim.Ticks;
            ctx.AddSimEvent(MatchEndedEvent.Create(sim._id));
            base.TransitionOut();
        }
    }
}
