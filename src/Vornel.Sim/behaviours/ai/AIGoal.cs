using System;
using System.Collections.Generic;

namespace Vornel.Sim;

/// <summary>
/// One aspect of the AI's play: a machine whose states watch the battle and prepare one play (or
/// message) at a time. The player reads its priority and the action it offers.
/// </summary>
public abstract class AIGoal : Machine
{
    public enum Type
    {
        Message = 0,
        Attack = 1,
        Capture = 2,
        Counter = 3,
        Push = 4,
        Turtle = 5,
        Defend = 6,
        Random = 7,
        NumGoals = 8,
    }

    public enum Priority
    {
        None = 0,
        Lowest = 1,
        Low = 2,
        Medium = 3,
        High = 4,
        Highest = 5,
        Critical = 6,
    }

    /// <summary>The action a goal offers: a play (card, x, z, copies) or a message (emote in x).</summary>
    public class AIAction
    {
        public PlayerAction.Type aType;
        public string? data;
        public int x;
        public int z;
        public int c;
        public bool isValid;
        public bool isDone;

        public Dictionary<string, object?> ToAction()
        {
            return new Dictionary<string, object?>
            {
                ["type"] = (int)aType,
                ["data"] = data,
                ["target1"] = x,
                ["target2"] = z,
                ["target3"] = c,
            };
        }
    }

    private const int GOAL_DATA_CAPACITY = 16;

    public Type type;
    public Priority priority;
    public AIPlayer player;
    public Dictionary<int, object?> goalData;
    public AIAction action;

    // The states of one decision, kept by the goal and refilled when a decision is made (never while one of
    // them is the current state): a wait before the play, the wait for the card, the play, and the rest after.
    internal readonly GenericAIGoalState<AIGoal>.WaitForTicks _waitFirst;
    internal readonly GenericAIGoalState<AIGoal>.WaitForTicks _waitRest;
    internal readonly GenericAIGoalState<AIGoal>.WaitForTime _waitTime;
    internal readonly GenericAIGoalState<AIGoal>.WaitForCard _waitCard;
    internal readonly GenericAIGoalState<AIGoal>.TryToPlay _tryToPlay;

    /// <param name="recordsClaims">Whether the goal records claims in <see cref="goalData"/>: one that never does
    /// keeps no room for them (two players' four such goals held 6 KB of it in every match).</param>
    protected AIGoal(AIPlayer player, Type type, bool recordsClaims = true) : base(null)
    {
        _waitFirst = new GenericAIGoalState<AIGoal>.WaitForTicks(0, null!);
        _waitRest = new GenericAIGoalState<AIGoal>.WaitForTicks(0, null!);
        _waitTime = new GenericAIGoalState<AIGoal>.WaitForTime(0, null!);
        _waitCard = new GenericAIGoalState<AIGoal>.WaitForCard(null!, 0, null!);
        _tryToPlay = new GenericAIGoalState<AIGoal>.TryToPlay(null!, 0, 0, 0, null!);
        action = new AIAction();
        this.player = player;
        this.type = type;
        // A goal lives for one match; its claims are few, and room for them is made here rather than mid-tick.
        goalData = new Dictionary<int, object?>(recordsClaims ? GOAL_DATA_CAPACITY : 0);
        _spareBoxes = new List<object>(recordsClaims ? GOAL_DATA_CAPACITY + SPARE_BOXES : 0);
        priority = Priority.None;
    }

    // Boxes of entries taken out of goalData, refilled for later entries: a claim recorded on every play
    // would otherwise box anew. A box is refilled only once no entry holds it.
    private const int SPARE_BOXES = 8;
    private readonly List<object> _spareBoxes;

    /// <summary>
    /// Makes spare boxes for the claims of type T the goal records, as many as it holds at once in a crowded
    /// battle: a goal lives for one match, and its first claims would otherwise box anew mid-tick.
    /// </summary>
    protected void MakeSpareBoxes<T>() where T : struct
    {
        for (int i = 0; i < SPARE_BOXES; i++)
        {
            _spareBoxes.Add(default(T));
        }
    }

    /// <summary>goalData[key] = value, in a spare box when there is one.</summary>
    internal void SetGoalData<T>(int key, T value) where T : struct
    {
        object box;
        int last = _spareBoxes.Count - 1;
        if (last >= 0 && _spareBoxes[last] is T)
        {
            box = _spareBoxes[last];
            _spareBoxes.RemoveAt(last);
            System.Runtime.CompilerServices.Unsafe.Unbox<T>(box) = value;
        }
        else
        {
            box = value;
        }
        if (goalData.TryGetValue(key, out object? held) && held != null)
        {
            _spareBoxes.Add(held);
        }
        goalData[key] = box;
    }

    /// <summary>goalData.Remove(key), keeping the entry's box for later entries.</summary>
    internal void RemoveGoalData(int key)
    {
        if (goalData.Remove(key, out object? held) && held != null)
        {
            _spareBoxes.Add(held);
        }
    }

    public override void Stop()
    {
        base.Stop();
        foreach (object? held in goalData.Values)
        {
            if (held != null)
            {
                _spareBoxes.Add(held);
            }
        }
        goalData.Clear();
    }
}

/// <summary>The base of every goal state: its goal, player, context and world are at hand.</summary>
public abstract class GenericAIGoalState<T> : State where T : AIGoal
{
    public T goal = null!;
    public AIPlayer player = null!;
    public Player playerData = null!;
    public SimulationContext ctx = null!;
    public World world = null!;

    public override Machine? machine
    {
        get => base.machine;
        set
        {
            base.machine = value;
            if (value != null)
            {
                Initialize();
            }
        }
    }

    public void Initialize()
    {
        goal = (T)_machine!;
        player = goal.player;
        playerData = player.playerData;
        ctx = player.context;
        world = ctx.world;
    }

    /// <summary>
    /// The first of the entities once the quicksort by descending weight has ordered them, each weighed once: the
    /// same comparisons and swaps as sorting the entities with a comparison that weighs both sides every time (the
    /// weights are pure), where ties leave the first the sort's.
    /// </summary>
    internal static Entity Heaviest(List<Entity> entities, List<WeighedEntity> scratch, Func<Entity, int> weigh)
    {
        scratch.Clear();
        for (int i = 0; i < entities.Count; i++)
        {
            scratch.Add(new WeighedEntity(entities[i], weigh(entities[i])));
        }
        Utils.QuicksortNoRef(scratch, HEAVIEST_FIRST);
        Entity first = scratch[0].entity;
        scratch.Clear();
        return first;
    }

    private static readonly Comparison<WeighedEntity> HEAVIEST_FIRST = (a, b) => b.weight - a.weight;

    public static int ThreatWeighting(SimulationContext ctx, Entity e)
    {
        Dictionary<string, object?>? card = ctx.GetCardData(e.name);
        int m = card != null && card.TryGetValue("mp", out object? v) ? Utils.ToInt(v) : 0;
        e.versus.TryGetValue((int)Entity.Type.Building, out int vb);
        int w = m + vb;
        if (e.squad != null)
        {
            w *= e.squad.MemberCount;
        }
        return w;
    }

    public int CalculateEntityThreatValue(Entity e) => ThreatValue(ThreatWeighting(ctx, e));

    public static int ThreatValue(int w)
    {
        if (w > 24)
        {
            return 4;
        }
        if (w > 15)
        {
            return 3;
        }
        if (w > 9)
        {
            return 2;
        }
        return w > 4 ? 1 : 0;
    }

    public AIGoal.Priority ConvertThreatValueToPriority(int threatValue)
    {
        int v = threatValue < 0 ? 0 : threatValue > 6 ? 6 : threatValue;
        return (AIGoal.Priority)v;
    }

    /// <summary>The integer "mp" of the card of an entity's name, 0 without one.</summary>
    public int CardMpOf(Entity e)
    {
        Dictionary<string, object?>? card = ctx.GetCardData(e.name);
        return card != null && card.TryGetValue("mp", out object? v) ? Utils.ToInt(v) : 0;
    }

    public static int XOf(Entity e) => e.body.RootPosition.x.ToInt();

    public static int ZOf(Entity e) => e.body.RootPosition.z.ToInt();

    public class WaitForMP : AIGoalState
    {
        public int mp;
        public State next;

        public WaitForMP(int mp, State next)
        {
            this.mp = mp;
            this.next = next;
        }

        public override string Name => "AIGoal::WaitForManPower";

        public override UpdateResult Update()
        {
            UpdateResult r = base.Update();
            if (!r.IsContinue)
            {
                return r;
            }
            return playerData.mp >= mp ? UpdateResult.TransitionTo(next) : r;
        }
    }

    public class WaitForCard : AIGoalState
    {
        public Card card;
        public int squad;
        public State next;

        public WaitForCard(Card card, int squad, State next)
        {
            this.card = card;
            this.squad = squad;
            this.next = next;
        }

        /// <summary>Refills a kept state as the constructor fills a new one.</summary>
        public State Set(Card card, int squad, State next)
        {
            this.card = card;
            this.squad = squad;
            this.next = next;
            return this;
        }

        public override string Name => "AIGoal::WaitForCard";

        public override UpdateResult Update()
        {
            UpdateResult r = base.Update();
            if (!r.IsContinue)
            {
                return r;
            }
            return card.IsUnlocked && playerData.mp >= card.mp * squad ? UpdateResult.TransitionTo(next) : r;
        }
    }

    public class WaitForTime : AIGoalState
    {
        public int waitUntilTick;
        public int ms;
        public State next;

        public WaitForTime(int ms, State next)
        {
            this.ms = ms;
            this.next = next;
        }

        /// <summary>Refills a kept state as the constructor fills a new one.</summary>
        public State Set(int ms, State next)
        {
            waitUntilTick = 0;
            this.ms = ms;
            this.next = next;
            return this;
        }

        public override string Name => "AIGoal::WaitForTime";

        public override void TransitionIn()
        {
            base.TransitionIn();
            waitUntilTick = ctx.ticks + ctx.MillisecondsToTicks(ms);
        }

        public override UpdateResult Update()
        {
            UpdateResult r = base.Update();
            if (!r.IsContinue)
            {
                return r;
            }
            return ctx.ticks >= waitUntilTick ? UpdateResult.TransitionTo(next) : r;
        }
    }

    public class WaitForTicks : AIGoalState
    {
        public int waitUntilTick;
        public int ticks;
        public State next;

        public WaitForTicks(int ticks, State next, bool noFallthrough = false)
        {
            // With noFallthrough the wait lasts a tick at least, so a rest of 0 never loops within one update.
            this.ticks = noFallthrough && ticks < 1 ? 1 : ticks;
            this.next = next;
        }

        /// <summary>Refills a kept state as the constructor fills a new one.</summary>
        public State Set(int ticks, State next, bool noFallthrough = false)
        {
            waitUntilTick = 0;
            this.ticks = noFallthrough && ticks < 1 ? 1 : ticks;
            this.next = next;
            return this;
        }

        public override string Name => "AIGoal::WaitForTicks";

        public override void TransitionIn()
        {
            base.TransitionIn();
            waitUntilTick = ctx.ticks + ticks;
        }

        public override UpdateResult Update()
        {
            UpdateResult r = base.Update();
            if (!r.IsContinue)
            {
                return r;
            }
            return ctx.ticks >= waitUntilTick ? UpdateResult.TransitionTo(next) : r;
        }
    }

    public class TryToPlay : AIGoalState
    {
        public delegate void SuccessCallback();

        public int expire;
        public int playedAt;
        public int expireAt;
        public Card card;
        public int squad;
        public int x;
        public int z;
        public State success;
        public State failure;
        public SuccessCallback? successCb;

        public TryToPlay(Card card, int squad, int x, int z, State success, SuccessCallback? successCb = null,
            int expire = 0, State? failure = null)
        {
            this.card = card;
            this.squad = squad;
            this.x = x;
            this.z = z;
            this.success = success;
            this.successCb = successCb;
            this.expire = expire;
            this.failure = failure ?? success;
        }

        /// <summary>Refills a kept state as the constructor fills a new one.</summary>
        public State Set(Card card, int squad, int x, int z, State success, SuccessCallback? successCb = null,
            int expire = 0, State? failure = null)
        {
            playedAt = 0;
            expireAt = 0;
            this.card = card;
            this.squad = squad;
            this.x = x;
            this.z = z;
            this.success = success;
            this.successCb = successCb;
            this.expire = expire;
            this.failure = failure ?? success;
            return this;
        }

        public override string Name => "AIGoal::TryToPlay";

        public override void TransitionIn()
        {
            base.TransitionIn();
            playedAt = ctx.ticks;
            expireAt = ctx.ticks + expire + 1;
            AIGoal.AIAction a = goal.action;
            a.isValid = true;
            a.isDone = false;
            a.aType = PlayerAction.Type.Play;
            a.data = card.uid;
            a.x = player.ClampCardX(x, card);
            a.z = z;
            a.c = squad;
        }

        public override UpdateResult Update()
        {
            UpdateResult r = base.Update();
            if (!r.IsContinue)
            {
                return r;
            }
            if (goal.action.isDone)
            {
                successCb?.Invoke();
                return UpdateResult.TransitionTo(success);
            }
            return ctx.ticks >= expireAt ? UpdateResult.TransitionTo(failure) : r;
        }

        public override void TransitionOut()
        {
            goal.action.isValid = false;
            base.TransitionOut();
        }
    }

    public class TryToMessage : AIGoalState
    {
        public Player.Emotion emote;
        public State next;

        public TryToMessage(Player.Emotion emote, State next)
        {
            this.emote = emote;
            this.next = next;
        }

        /// <summary>Refills a kept state as the constructor fills a new one.</summary>
        public State Set(Player.Emotion emote, State next)
        {
            this.emote = emote;
            this.next = next;
            return this;
        }

        public override string Name => "AIGoal::TryToMessage";

        public override void TransitionIn()
        {
            base.TransitionIn();
            AIGoal.AIAction a = goal.action;
            a.isValid = true;
            a.isDone = false;
            a.aType = PlayerAction.Type.Message;
            a.data = null;
            a.x = (int)emote;
            a.z = 0;
            a.c = 0;
        }

        public override UpdateResult Update()
        {
            UpdateResult r = base.Update();
            if (!r.IsContinue)
            {
                return r;
            }
            return goal.action.isDone ? UpdateResult.TransitionTo(next) : r;
        }

        public override void TransitionOut()
        {
            goal.action.isValid = false;
            base.TransitionOut();
        }
    }
}

/// <summary>The usual goal state, for goals that need nothing of their own class.</summary>
public abstract class AIGoalState : GenericAIGoalState<AIGoal>
{
}

/// <summary>An entity and its weight, worked out once before a sort by weight.</summary>
internal readonly struct WeighedEntity
{
    public readonly Entity entity;
    public readonly int weight;

    public WeighedEntity(Entity entity, int weight)
    {
        this.entity = entity;
        this.weight = weight;
    }
}
