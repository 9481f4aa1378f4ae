/*
 * Picks at most one action per call for a computer-controlled player out of a set of competing
 * goals. ThinkAction is the entry: on a think tick it updates the thinking goals, ranks those with
 * a priority and looks at the first one's action; on the ticks between, just the message goal
 * runs. The goals call back into the card searches and placement helpers here. The searches share
 * one result object, so a caller must take its card out before the next search. Goals and searches
 * draw from the same match generator, so adding, dropping or reordering draws changes the rest of
 * the match.
 */
using System;
using System.Collections.Generic;

namespace Vornel.Sim;

/// <summary>
/// The computer opponent of one player. It reads only simulation state, draws only from the match
/// generator and acts only through ordinary player actions, so it runs the same everywhere.
/// </summary>
public class AIPlayer
{
    /// <summary>
    /// The numbers matter: they index the rows of SKILL_KEYS and are compared by size to decide
    /// which goals a player gets.
    /// </summary>
    public enum Skill
    {
        VeryEasy = 0,
        Easy = 1,
        Medium = 2,
        Hard = 3,
        VeryHard = 4,
    }

    /// <summary>The timings and the fail chance of one skill; durations in ticks.</summary>
    public class SkillOptions
    {
        public int thinkTickInterval;
        public int reactionTickDelay;
        public int cooldownTicks;
        /// <summary>
        /// A fraction, not a percentage. Goals compare a random draw with it: at 0.25 a draw of 0.1
        /// counts as a missed reaction and a draw of 0.3 does not.
        /// </summary>
        public Fixed reactionFail;

        public SkillOptions(SimulationContext ctx, int thinkMs, int reactionMs, int cooldownMs, Fixed reactionFailProbability)
        {
            thinkTickInterval = ctx.MillisecondsToTicks(thinkMs);
            reactionTickDelay = ctx.MillisecondsToTicks(reactionMs);
            cooldownTicks = ctx.MillisecondsToTicks(cooldownMs);
            reactionFail = reactionFailProbability;
        }
    }

    public struct CardInfo
    {
        public Card card;
        /// <summary>
        /// The card's versus value for the type whose list holds this entry; at least 1, because
        /// lower values are not listed.
        /// </summary>
        public int strength;

        public CardInfo(Card card, int strength)
        {
            this.card = card;
            this.strength = strength;
        }
    }

    public struct Pick
    {
        public Card card;
        /// <summary>
        /// Rank within the search that made the pick, counted from 0: the shuffled position in a
        /// random search, the strength order in a search against a type.
        /// </summary>
        public int quality;
        /// <summary>
        /// The MP still missing. Only picks in needsMP carry it; the copy of the same card in
        /// unlocked has 0 even when the player cannot pay yet.
        /// </summary>
        public int mpToPlay;

        public Pick(Card c, int q, int mpToPlay)
        {
            card = c;
            quality = q;
            this.mpToPlay = mpToPlay;
        }
    }

    /// <summary>The one search result of a player, refilled by every search.</summary>
    public class FindCardResult
    {
        public List<Pick> unlocked = new List<Pick>();
        public List<Pick> playable = new List<Pick>();
        public List<Pick> needsMP = new List<Pick>();
        public List<Pick> locked = new List<Pick>();
        public SimulationContext ctx;

        private static readonly Comparison<Pick> BY_MP_TO_PLAY = (a, b) => a.mpToPlay - b.mpToPlay;

        public FindCardResult(SimulationContext ctx) : this(ctx, 0)
        {
        }

        /// <summary>With room for a search over that many cards, so that no search grows the lists mid-tick.</summary>
        public FindCardResult(SimulationContext ctx, int capacity)
        {
            this.ctx = ctx;
            unlocked.Capacity = capacity;
            playable.Capacity = capacity;
            needsMP.Capacity = capacity;
            locked.Capacity = capacity;
        }

        public void Reset()
        {
            unlocked.Clear();
            playable.Clear();
            needsMP.Clear();
            locked.Clear();
        }

        /// <summary>
        /// Files one card under the player's MP at this moment, so the split goes stale as MP
        /// changes. An unlocked card lands in two lists, unlocked plus either playable or needsMP;
        /// a locked one lands in locked alone.
        /// </summary>
        public void Update(AIPlayer ai, Card c, int quality)
        {
            if (c.IsUnlocked)
            {
                // A card of 3000 with 2500 MP in hand needs 500 and goes to needsMP; with 3000 or
                // more in hand the result is 0 or less and the card is playable.
                int need = c.mp - ai.playerData.mp;
                unlocked.Add(new Pick(c, quality, 0));
                if (need < 1)
                {
                    playable.Add(new Pick(c, quality, 0));
                }
                else
                {
                    needsMP.Add(new Pick(c, quality, need));
                }
            }
            else
            {
                locked.Add(new Pick(c, quality, 0));
            }
        }

        /// <summary>
        /// Belongs after the last Update of a search. The locked list is left in search order.
        /// </summary>
        public void Sort()
        {
            // The keys of the first two lists are all 0; the quicksort's arrangement still feeds the shuffle.
            Utils.QuicksortNoRef(unlocked, BY_MP_TO_PLAY);
            Utils.QuicksortNoRef(playable, BY_MP_TO_PLAY);
            Utils.QuicksortNoRef(needsMP, BY_MP_TO_PLAY);
        }

        /// <summary>
        /// Falls through the lists from best to worst and returns null when the permitted ones are
        /// empty. With mergeUnlocked the choice ignores cost, so the card may be one the player has
        /// to save for; without it, affordable cards come first. With skipLocked a locked card is
        /// never returned.
        /// </summary>
        public Card? GetPlayable(bool mergeUnlocked, bool skipLocked)
        {
            List<Pick> list;
            if (mergeUnlocked && unlocked.Count > 0)
            {
                list = unlocked;
            }
            else if (playable.Count > 0)
            {
                list = playable;
            }
            else if (needsMP.Count > 0)
            {
                list = needsMP;
            }
            else if (!skipLocked && locked.Count > 0)
            {
                list = locked;
            }
            else
            {
                return null;
            }
            // The shuffle makes the pick random within the chosen list, whatever its quality, and
            // leaves that list reordered. When null is returned above, nothing is drawn from the
            // generator.
            FixedUtils.Shuffle(list, ctx.matchRng!);
            return list[0].card;
        }
    }

    /// <summary>A card filter; the player is passed so that filters need no captured state.</summary>
    public delegate bool CardFilter(AIPlayer ai, Card c);

    /// <summary>
    /// One row per Skill value, in that order; the constructor reads the columns by position as
    /// think, reaction, cooldown and fail.
    /// </summary>
    private static readonly string[][] SKILL_KEYS =
    {
        new[] { "ai_veryeasy_think", "ai_veryeasy_reaction", "ai_veryeasy_cooldown", "ai_veryeasy_fail" },
        new[] { "ai_easy_think", "ai_easy_reaction", "ai_easy_cooldown", "ai_easy_fail" },
        new[] { "ai_medium_think", "ai_medium_reaction", "ai_medium_cooldown", "ai_medium_fail" },
        new[] { "ai_hard_think", "ai_hard_reaction", "ai_hard_cooldown", "ai_hard_fail" },
        new[] { "ai_veryhard_think", "ai_veryhard_reaction", "ai_veryhard_cooldown", "ai_veryhard_fail" },
    };

    /// <summary>
    /// Inclusive cost limit for VeryEasy, applied only in FindRandomCard: a card of 4000 passes,
    /// one of 4001 does not.
    /// </summary>
    private const int VERY_EASY_MAX_MP = 4000;

    /// <summary>
    /// Ordinal comparison keeps the order independent of the machine's culture settings.
    /// </summary>
    private static readonly Comparison<Card> BY_UID = (a, b) => string.CompareOrdinal(a.uid, b.uid);

    /// <summary>
    /// Strongest first; equal strengths fall back to the uid, so the order does not hang on how the
    /// sort treats ties.
    /// </summary>
    private static readonly Comparison<CardInfo> BY_STRENGTH = (a, b) =>
        a.strength != b.strength ? b.strength - a.strength : string.CompareOrdinal(a.card.uid, b.card.uid);

    private static readonly Comparison<AIGoal> SORT_GOALS = SortGoals;

    public SimulationContext context;
    public Player playerData;
    public Skill skill;
    public SkillOptions skillOptions = null!;
    /// <summary>
    /// The deck without its buildings. It starts in uid order, but unfiltered random searches
    /// shuffle it in place, so do not rely on its order later.
    /// </summary>
    public List<Card> cards = new List<Card>();
    /// <summary>
    /// For each unit type, the cards with a versus value of at least 1, strongest first. A type
    /// nothing counters still has an entry, with an empty list.
    /// </summary>
    public Dictionary<Entity.Type, List<CardInfo>> versus = new Dictionary<Entity.Type, List<CardInfo>>();
    private readonly List<AIGoal> _playableGoals;
    /// <summary>
    /// Holds the goals that take part in full thinks; the message goal is missing here and is
    /// reached through _goals.
    /// </summary>
    private readonly List<AIGoal> _allGoals = new List<AIGoal>();
    private readonly Dictionary<int, AIGoal> _goals = new Dictionary<int, AIGoal>();
    /// <summary>
    /// Returned by reference from the searches, so a result is good only until the next search of
    /// this player.
    /// </summary>
    private readonly FindCardResult _findCardInfo;
    private int _nextThink;
    // Reused candidate list of the filtered searches: the same cards in the same order as a new list.
    private readonly List<Card> _candidates = new List<Card>();

    public AIPlayer(SimulationContext context, Player playerData, int skill)
    {
        if (skill < (int)Skill.VeryEasy || skill > (int)Skill.VeryHard)
        {
            // Without skill options the first think could not be timed.
            throw new ArgumentOutOfRangeException(nameof(skill), skill, "AI skill must be 0 to 4");
        }
        this.context = context;
        this.playerData = playerData;
        int optionSkill = context.options != null ? context.options.AISkill : -1;
        this.skill = (Skill)(optionSkill >= 0 ? optionSkill : skill);
        // With 0 the first call that gets past the option checks is already a full think.
        _nextThink = 0;

        List<Card> deck = playerData.deck;
        for (int i = 0; i < deck.Count; i++)
        {
            if (deck[i].entType != Entity.Type.Building)
            {
                cards.Add(deck[i]);
            }
        }
        // Shuffles permute whatever order they are given, so the list needs a defined starting
        // order for equal draws to give equal cards.
        Utils.Quicksort(cards, BY_UID);
        for (int t = 0; t < Entity.NUM_UNIT_TYPES; t++)
        {
            Entity.Type type = (Entity.Type)t;
            List<CardInfo> list = new List<CardInfo>();
            for (int i = 0; i < cards.Count; i++)
            {
                if (cards[i].versus.TryGetValue(t, out int v) && v >= 1)
                {
                    list.Add(new CardInfo(cards[i], v));
                }
            }
            Utils.QuicksortNoRef(list, BY_STRENGTH);
            versus[type] = list;
        }

        // A search adds a card at most once to each list, so the card count is enough room.
        _findCardInfo = new FindCardResult(context, cards.Count);
        _candidates.Capacity = cards.Count;
        _playableGoals = new List<AIGoal>((int)AIGoal.Type.NumGoals);

        Dictionary<string, object?> constants = context.Constants
            ?? throw new KeyNotFoundException("static data: no \"constants\" section");
        string[] keys = SKILL_KEYS[skill];
        int think = Utils.RequireInt(constants, keys[0], "constants", null);
        int reaction = Utils.RequireInt(constants, keys[1], "constants", null);
        int cooldown = Utils.RequireInt(constants, keys[2], "constants", null);
        int fail = Utils.RequireInt(constants, keys[3], "constants", null);
        // The fail constant is a whole percentage: 15 becomes 0.15.
        skillOptions = new SkillOptions(context, think, reaction, cooldown, Fixed.Create(fail) / 100);

        // Goals receive this player while it is still being built, and AITurtle's constructor
        // already reads cards, so the card lists and timings have to be ready by now. The order of
        // these calls is also the update order, and with it the order in which goals draw random
        // numbers.
        AddGoal(new AIRandom(this), true);
        AddGoal(new AIMessage(this), false);
        if (skill >= (int)Skill.Hard)
        {
            AddGoal(new AICounter(this), true);
            AddGoal(new AIPush(this), true);
            AddGoal(new AIAttack(this), true);
            AddGoal(new AICapture(this), true);
        }
        // The levels add up: VeryEasy has just Random and Message, Easy adds Turtle, Medium adds
        // Defend, and Hard and above add Counter, Push, Attack and Capture.
        if (skill >= (int)Skill.Medium)
        {
            AddGoal(new AIDefend(this), true);
        }
        if (skill >= (int)Skill.Easy)
        {
            AddGoal(new AITurtle(this), true);
        }
    }

    /// <summary>
    /// Each goal can be looked up by type, and a second goal of the same type would replace the
    /// first there. Without thinks it stays out of ThinkGoals and must be updated elsewhere.
    /// </summary>
    private void AddGoal(AIGoal goal, bool thinks)
    {
        _goals[(int)goal.type] = goal;
        if (thinks)
        {
            _allGoals.Add(goal);
        }
    }

    /// <summary>The goals of the full thinks, in update order.</summary>
    public IReadOnlyList<AIGoal> AllGoals => _allGoals;

    /// <summary>The goals of the last full think that asked for attention, best first.</summary>
    public IReadOnlyList<AIGoal> PlayableGoals => _playableGoals;

    /// <summary>Tick of the next full think.</summary>
    internal int NextThink => _nextThink;

    /// <summary>
    /// Null for a goal that the player's skill level did not receive.
    /// </summary>
    public AIGoal? GetGoal(AIGoal.Type type) => _goals.TryGetValue((int)type, out AIGoal? g) ? g : null;

    public Team SelfTeam => playerData.team!;

    public Team OtherTeam => playerData.team != null && playerData.team.id == Team.TeamId.TeamA ? context.teamB! : context.teamA!;

    /// <summary>
    /// False for a player without a team as well, which places its own end at negative x.
    /// </summary>
    private bool IsTeamA => playerData.team != null && playerData.team.id == Team.TeamId.TeamA;

    /// <summary>The own end of the field along x.</summary>
    public Fixed OwnEnd => IsTeamA ? context.world.lengthHalf : -context.world.lengthHalf;

    /// <summary>The action of this tick in its dictionary form, or null.</summary>
    public Dictionary<string, object?>? Think()
    {
        AIGoal.AIAction? action = ThinkAction();
        if (action == null)
        {
            return null;
        }
        Dictionary<string, object?> d = action.ToAction();
        d["player"] = playerData.id;
        return d;
    }

    /// <summary>The goal action taken this tick (marked done), or null; it belongs to its goal, read it at once.</summary>
    public AIGoal.AIAction? ThinkAction()
    {
        SimulationOptions? o = context.options;
        // With AIWait the AI stays idle until _playerActed is set. _nextThink is not moved
        // meanwhile, so the first call after the wait can think at once.
        if (o != null && (o.AIDisabled || (o.AIWait && !o._playerActed)))
        {
            return null;
        }
        AIGoal.AIAction action;
        // With an interval of 20, a full think at tick 100 sets the next to 120; ticks 101 to 119
        // update only the message goal, and tick 120 does not update it.
        if (context.ticks < _nextThink)
        {
            AIGoal message = _goals[(int)AIGoal.Type.Message];
            message.Update(0, true);
            if (!message.action.isValid)
            {
                return null;
            }
            action = message.action;
        }
        else
        {
            _nextThink = context.ticks + skillOptions.thinkTickInterval;
            ThinkGoals();
            // Only the front goal counts. If it has a priority but no valid action yet, nothing is
            // played, even when a goal behind it is ready; that is how an important goal holds
            // back lesser ones while it waits.
            if (_playableGoals.Count == 0 || !_playableGoals[0].action.isValid)
            {
                return null;
            }
            action = _playableGoals[0].action;
        }
        // Marked on the goal's own object, so the goal can see at its next update that the action
        // was taken.
        action.isDone = true;
        return action;
    }

    public void ThinkGoals()
    {
        _playableGoals.Clear();
        for (int i = 0; i < _allGoals.Count; i++)
        {
            _allGoals[i].Update(0, true);
        }
        // Priorities are gathered after the whole update pass, so the ranking compares goals that
        // have all seen this tick.
        for (int i = 0; i < _allGoals.Count; i++)
        {
            if (_allGoals[i].priority > AIGoal.Priority.None)
            {
                _playableGoals.Add(_allGoals[i]);
            }
        }
        Utils.Quicksort(_playableGoals, SORT_GOALS);
    }

    /// <summary>
    /// Higher priority wins first, then a valid action, then the lower type number. A High goal
    /// without an action therefore precedes a Medium one with an action, while between two Medium
    /// goals the one with the action leads. Goals of different types never compare equal, so the
    /// result is the same in any sort.
    /// </summary>
    public static int SortGoals(AIGoal a, AIGoal b)
    {
        if (a.priority != b.priority)
        {
            return (int)b.priority - (int)a.priority;
        }
        if (a.action.isValid == b.action.isValid)
        {
            return (int)a.type - (int)b.type;
        }
        return a.action.isValid ? -1 : 1;
    }

    /// <summary>
    /// Needed when the player is dropped: goals such as AIPush and AITurtle listen to the world's
    /// spawn event and unsubscribe in Stop. The message goal is not in _allGoals and is stopped by
    /// itself.
    /// </summary>
    public void Dispose()
    {
        for (int i = 0; i < _allGoals.Count; i++)
        {
            _allGoals[i].Stop();
        }
        _goals[(int)AIGoal.Type.Message].Stop();
    }

    // ---- card searches ----

    public FindCardResult FindRandomCard(CardFilter? filter)
    {
        List<Card> list = cards;
        // Filtering works on the candidate list, so here the shuffle leaves the order of cards
        // alone.
        if (filter != null || skill == Skill.VeryEasy)
        {
            _candidates.Clear();
            for (int i = 0; i < cards.Count; i++)
            {
                Card c = cards[i];
                if ((filter == null || filter(this, c)) && (skill != Skill.VeryEasy || c.mp <= VERY_EASY_MAX_MP))
                {
                    _candidates.Add(c);
                }
            }
            list = _candidates;
        }
        // Without a filter this reorders the player's own list, and later searches start from it.
        FixedUtils.Shuffle(list, context.matchRng!);
        _findCardInfo.Reset();
        for (int i = 0; i < list.Count; i++)
        {
            _findCardInfo.Update(this, list[i], i);
        }
        _findCardInfo.Sort();
        return _findCardInfo;
    }

    /// <summary>
    /// Uses no random draw: the versus list is already ordered by strength. A type without a list
    /// gives an empty result, not null.
    /// </summary>
    public FindCardResult FindBestCardAgainstType(Entity.Type againstType, bool skipDeployables)
    {
        _findCardInfo.Reset();
        if (versus.TryGetValue(againstType, out List<CardInfo>? list))
        {
            int q = 0;
            for (int i = 0; i < list.Count; i++)
            {
                Card c = list[i].card;
                if (!skipDeployables || !c.entIsDeployable)
                {
                    // The rank advances only for cards that are kept, so qualities run 0, 1, 2
                    // without gaps.
                    _findCardInfo.Update(this, c, q++);
                }
            }
        }
        _findCardInfo.Sort();
        return _findCardInfo;
    }

    /// <summary>
    /// Like FindBestCardAgainstType, narrowed to one card type, but skipDeployables is only a
    /// preference here.
    /// </summary>
    public FindCardResult FindCardOfTypeAgainstType(Entity.Type againstType, Entity.Type ofType, bool skipDeployables)
    {
        _findCardInfo.Reset();
        if (versus.TryGetValue(againstType, out List<CardInfo>? list))
        {
            int q = 0;
            for (int i = 0; i < list.Count; i++)
            {
                Card c = list[i].card;
                if (c.entType == ofType && (!skipDeployables || !c.entIsDeployable))
                {
                    _findCardInfo.Update(this, c, q++);
                }
            }
            // No card was kept, so deployables of the wanted type are let in. If the type's only
            // counters are two deployable cards, they come back with qualities 0 and 1 instead of
            // an empty result.
            if (q == 0)
            {
                for (int i = 0; i < list.Count; i++)
                {
                    Card c = list[i].card;
                    if (c.entType == ofType)
                    {
                        _findCardInfo.Update(this, c, q++);
                    }
                }
            }
        }
        _findCardInfo.Sort();
        return _findCardInfo;
    }

    // ---- placement ----

    public int GetXPositionForDeploy(Card c)
    {
        // Scales the card's primary range by one half plus a third of the draw: a range of 60 and
        // a draw of 0.5 give about 40, or about -40 when not on team A. The sign keeps the spot on
        // the player's own half.
        Fixed r = context.matchRng!.RandomFloat();
        Fixed v = c.atkPrimaryRange * (Fixed.ONE_HALF + r * Fixed.ONE_THIRD) * (IsTeamA ? 1 : -1);
        return v.ToInt();
    }

    /// <summary>
    /// Estimates where two units closing in on each other meet, taking self to move from its side
    /// towards x = 0 and beyond. From -30 at speed 2 against 30 at speed 1, the gap of 60 closes at
    /// 3 per time unit, so after 20 the meeting point is -30 + 40 = 10.
    /// </summary>
    public static Fixed GetPredictedEntityX(Fixed selfX, Fixed selfSpeed, Fixed otherX, Fixed otherSpeed)
    {
        Fixed s = selfSpeed + otherSpeed;
        // Guards the division below; when the speeds cancel out, the other's present position is
        // the answer.
        if (s == Fixed.ZERO)
        {
            return otherX;
        }
        Fixed t = Fixed.Abs(Fixed.Abs(selfX - otherX) / s);
        return selfX < Fixed.ZERO ? selfX + t * selfSpeed : selfX - t * selfSpeed;
    }

    /// <summary>
    /// entMinPlaceX is the margin to the player's own end and entMaxPlaceX the margin to the
    /// opposite end, so the two swap sides with the team. With half 100, min 10 and max 120, team A
    /// may place from 20 to 90 and the other team from -90 to -20.
    /// </summary>
    public int ClampCardX(int x, Card card)
    {
        Fixed half = context.world.lengthHalf;
        bool a = IsTeamA;
        int lower = (-half + (a ? card.entMaxPlaceX : card.entMinPlaceX)).ToInt();
        int upper = (half - (a ? card.entMinPlaceX : card.entMaxPlaceX)).ToInt();
        int v = x > lower ? x : lower;
        // Checked last, so the upper bound wins if the two bounds ever cross.
        return v < upper ? v : upper;
    }

    /// <summary>
    /// Smallest squad whose total cost reaches mp, capped at squadMax. For a card of 1000 and a
    /// target of 2500 that is 3, or 2 if squadMax is 2.
    /// </summary>
    public static int GetSquadCountForMP(Card c, int mp)
    {
        if (c.mp >= mp)
        {
            return 1;
        }
        for (int n = 2; n <= c.squadMax; n++)
        {
            if (n * c.mp >= mp)
            {
                return n;
            }
        }
        // The target is out of reach, so the largest squad is used; a squadMax below 2 still
        // yields one unit.
        return c.squadMax < 2 ? 1 : c.squadMax;
    }
}
