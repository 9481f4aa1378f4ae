/*
 * Lets the AI react with an emote to tank and airplane spawns and to destroyed entities. World
 * events set a chance, an emote and an earliest tick on the goal. Idle polls these, makes one
 * random draw for a pending event and, if it wins, moves to the message state, which returns to
 * Idle once the action is done. Events do not queue: a new one overwrites the chance left by the
 * one before.
 */
namespace Vornel.Sim;

/// <summary>Sends an emote now and then after notable spawns and losses.</summary>
public class AIMessage : AIGoal
{
    public Fixed _probability;
    public Player.Emotion _emote;
    public int _atTick;

    private readonly System.Action<Entity> _onSpawn;
    private readonly System.Action<Entity> _onDestroy;

    // The goal's one Idle state and its kept message state.
    internal readonly Idle _idle = new Idle();
    internal readonly GenericAIGoalState<AIGoal>.TryToMessage _tryToMessage =
        new GenericAIGoalState<AIGoal>.TryToMessage(default, null!);

    public AIMessage(AIPlayer player) : base(player, Type.Message, recordsClaims: false)
    {
        _probability = Fixed.ZERO;
        _onSpawn = OnEntitySpawned;
        _onDestroy = OnEntityDestroyed;
        World world = player.context.world;
        world.OnSpawn += _onSpawn;
        world.OnDestroy += _onDestroy;
        Start(_idle, true);
    }

    /// <summary>
    /// Must run when the goal ends: until the handlers are taken off, the world keeps calling this
    /// goal and holds it in memory.
    /// </summary>
    public override void Stop()
    {
        base.Stop();
        World world = player.context.world;
        world.OnSpawn -= _onSpawn;
        world.OnDestroy -= _onDestroy;
    }

    /// <summary>
    /// If either side has no team the answer is false, so a teamless entity is treated as foreign.
    /// </summary>
    private bool IsOwnTeam(Entity e) =>
        e.team != null && player.playerData.team != null && e.team.id == player.playerData.team.id;

    public void OnEntitySpawned(Entity e)
    {
        // Another kind of spawn sets the chance to zero, which also drops an emote still waiting.
        _probability = e.type == Entity.Type.Airplane || e.type == Entity.Type.Tank ? Fixed.ONE_TENTH : Fixed.ZERO;
        if (_probability > Fixed.ZERO)
        {
            Arm(!IsOwnTeam(e));
        }
    }

    public void OnEntityDestroyed(Entity e)
    {
        switch (e.type)
        {
            case Entity.Type.Tank:
                _probability = Fixed.ONE_TWENTIETH;
                break;
            case Entity.Type.Building:
                _probability = Fixed.ONE_TENTH;
                break;
            case Entity.Type.Projectile:
            case Entity.Type.World:
                _probability = Fixed.ZERO;
                break;
            default:
                _probability = Fixed.ONE_HUNDREDTH;
                break;
        }
        if (_probability > Fixed.ZERO)
        {
            Arm(IsOwnTeam(e));
        }
    }

    private void Arm(bool angry)
    {
        SimulationContext ctx = player.context;
        if (angry)
        {
            _emote = Player.Emotion.Angry;
        }
        else
        {
            _emote = ctx.matchRng!.CoinFlip() ? Player.Emotion.Happy : Player.Emotion.Laughing;
        }
        // Idle requires a tick later than this one: if 500 ms were 10 ticks, an event at tick 200
        // could show at 211 at the earliest.
        _atTick = ctx.ticks + ctx.MillisecondsToTicks(500);
    }

    public class Idle : AIGoalState
    {
        public int _messageAtTick;

        public override string Name => "AIMessage::Idle";

        public override void TransitionIn()
        {
            _messageAtTick = 0;
            base.TransitionIn();
            _messageAtTick = ctx.ticks + ctx.MillisecondsToTicks(ctx.matchRng!.RandomInteger(2000, 1000).ToInt());
        }

        public override UpdateResult Update()
        {
            UpdateResult r = base.Update();
            if (!r.IsContinue)
            {
                return r;
            }
            AIMessage m = (AIMessage)goal;
            if (ctx.ticks >= _messageAtTick && m._probability > Fixed.ZERO && m._atTick < ctx.ticks)
            {
                Fixed draw = ctx.matchRng!.RandomFloat();
                Fixed p = m._probability;
                // Cleared whatever the outcome, so an event gets one draw only. With a chance of
                // 0.1, a draw of 0.05 sends the emote and a draw of 0.1 does not.
                m._probability = Fixed.ZERO;
                if (draw < p)
                {
                    return UpdateResult.TransitionTo(m._tryToMessage.Set(m._emote, m._idle));
                }
            }
            return r;
        }
    }
}
