using System;
using System.Collections.Generic;
using System.Globalization;

namespace Vornel.Sim;

/// <summary>
/// One participant of a match: a human or an AI on one side, with a deck, a headquarters, a manpower
/// pool that grows every tick and is spent on plays, an emote cooldown, developer switches and the
/// statistics reported at the end. The client's play prediction calls the same queries and must get the
/// same answers.
/// </summary>
public class Player
{
    public enum CheatType
    {
        Invincible = 0,
        UnlimitedManpower = 1,
        NoDeath = 2,
        UnlimitedUltra = 3,
        NoCardTimer = 4,
        NumCheats = 5,
    }

    public enum Emotion
    {
        Happy = 0,
        Laughing = 1,
        Angry = 2,
        Shame = 3,
        Taunt = 4,
        Congrats = 5,
    }

    public enum ReasonCantPlay
    {
        Invalid = 0,
        Locked = 1,
        Mp = 2,
        MaxInPlay = 3,
    }

    public struct CanPlayCardInfo
    {
        /// <summary>Null when the card cannot be played.</summary>
        public Card? card;
        /// <summary>Meaningful only when card is null.</summary>
        public ReasonCantPlay reason;
    }

    /// <summary>Number of deck slots the match statistics report.</summary>
    private const int USAGE_SLOTS = 11;

    public int id;
    public string? userId;
    public uint emotesMask;
    /// <summary>Manpower in thousandths.</summary>
    public int mp;
    /// <summary>Kept by the world as the player's counted units spawn and go.</summary>
    public int population;
    public Team? team;
    public string? faction;
    public string? factionSkin;
    public int league;
    public int score;
    public Dictionary<string, object?>? factionData;
    /// <summary>The deck by card uid; walk <see cref="deck"/> where the order matters.</summary>
    public Dictionary<string, Card> cards = new Dictionary<string, Card>();
    /// <summary>The cards of <see cref="cards"/> in deck order.</summary>
    public List<Card> deck = new List<Card>();
    public EntityReference hq;
    public FixedV3 hqPosition;
    public AIPlayer? ai;
    public int nextChat;
    public int cheats;
    public int ultra;
    public bool surrendered;
    public int infantryKills;
    public int mechKills;
    public int airKills;
    public int worldKills;
    /// <summary>Sum of the maximum health of everything this player killed.</summary>
    public int damage;
    /// <summary>Health the player's entities lost to others during overtime.</summary>
    public int overtimeDmgRecv;

    private readonly SimulationContext _context = null!;

    /// <summary>A bare player with no match behind it, for entity and world fixtures.</summary>
    internal Player()
    {
    }

    public Player(SimulationContext context, int id, string? userId, string? faction, string? factionSkin,
        uint emotesMask, int skill, int league, int score, IList<object>? deck)
    {
        _context = context;
        this.id = id;
        this.userId = userId;
        this.faction = faction;
        this.factionSkin = factionSkin;
        this.emotesMask = emotesMask;
        this.league = league;
        this.score = score;
        mp = Utils.RequireInt(context.Constants!, "match_mp_starting", "constants", null);
        factionData = faction != null ? context.GetFactionData(faction) : null;
        if (deck != null)
        {
            for (int i = 0; i < deck.Count; i++)
            {
                AddDeckEntry(deck[i], i);
            }
        }
        // Last, so that the AI sees the whole deck.
        if (skill >= 0)
        {
            ai = new AIPlayer(context, this, skill);
        }
    }

    private void AddDeckEntry(object? item, int position)
    {
        Dictionary<string, object?> entry = Utils.TryGetDict(item)
            ?? throw new InvalidCastException(Utils.Format("deck entry {0} of player {1} is not a dictionary", position, id));
        int level = entry.TryGetValue("level", out object? l) ? Utils.ToInt(l) : 1;
        int index = entry.TryGetValue("index", out object? ix) ? Utils.ToInt(ix) : position;
        string? skin = entry.TryGetValue("skin", out object? s) && s != null
            ? Convert.ToString(s, CultureInfo.InvariantCulture) : null;
        if (!entry.TryGetValue("uid", out object? u))
        {
            throw new KeyNotFoundException(Utils.Format("deck entry {0} of player {1}: missing key \"uid\"", position, id));
        }
        string uid = u as string
            ?? throw new InvalidCastException(Utils.Format("deck entry {0} of player {1}: \"uid\" is not text", position, id));
        if (cards.ContainsKey(uid))
        {
            Console.WriteLine(Utils.Format("same card : {0}", uid));
            return;
        }
        Card card = new Card(_context, uid, level, skin, index);
        cards.Add(uid, card);
        deck.Add(card);
    }

    public override string ToString()
    {
        // The team's text goes through the shared format buffer too: take it before formatting this one.
        string? teamText = team?.ToString();
        return Utils.Format("id: {0} faction: {1} team: {2} isAi: {3}", id, faction, teamText, ai != null);
    }

    public void Dispose()
    {
        ai?.Dispose();
    }

    // ---- cheats ----

    public bool HasCheat(CheatType t)
    {
        return (cheats & (1 << ((int)t % 32))) != 0;
    }

    public void SetCheat(CheatType t)
    {
        cheats |= 1 << ((int)t % 32);
    }

    public void UnsetCheat(CheatType t)
    {
        cheats &= ~(1 << ((int)t % 32));
    }

    public static string? GetFactionPrefix(string? faction)
    {
        switch (faction)
        {
            case "blue":
                return "bl";
            case "red":
                return "rd";
            case "black":
                return "bk";
            default:
                return null;
        }
    }

    // ---- headquarters, ultra and emotes ----

    public bool IsBaseDestroyed => hq.RefIfNotDead == null;

    public bool IsAI => ai != null;

    /// <summary>The meter never rises, so this needs a non-positive maximum in the constants.</summary>
    public bool HasUltra => !IsBaseDestroyed && ultra >= _context.maxUltra;

    public int UltraPerTick => _context.ultraPerTick;

    /// <summary>The ultra meter never moves: the ultra is free or disabled by the constants alone.</summary>
    public void UpdateUltra(int delta, bool addEvent)
    {
    }

    public bool CanSendMessage(int msgId)
    {
        if (((emotesMask >> (msgId & 31)) & 1u) != 0 && _context.ticks >= nextChat)
        {
            return true;
        }
        return _context.world.HasCheat(World.CheatType.Chat);
    }

    public void SendMessage(int msgId)
    {
        nextChat = _context.ticks + _context.chatCooldownTicks;
    }

    // ---- cards ----

    /// <summary>The headquarters card: the first card of the deck whose entity is a building.</summary>
    public Card? BaseCard
    {
        get
        {
            for (int i = 0; i < deck.Count; i++)
            {
                if (deck[i].entType == Entity.Type.Building)
                {
                    return deck[i];
                }
            }
            return null;
        }
    }

    public Card? FindCardByUid(string? uid)
    {
        for (int i = 0; i < deck.Count; i++)
        {
            if (string.Equals(deck[i].uid, uid, StringComparison.Ordinal))
            {
                return deck[i];
            }
        }
        return null;
    }

    public int CostToPlay(Card c, int count, bool withExtra)
    {
        return count * c.mp;
    }

    /// <summary>
    /// Whether count units of the card may be played now. A negative predictedMp stands for the current
    /// manpower. Every refusal but the in-play limit reports Locked: the client compares manpower itself.
    /// </summary>
    public CanPlayCardInfo CanPlayCard(string? uid, int count, int predictedMp)
    {
        CanPlayCardInfo info = new CanPlayCardInfo { card = null, reason = ReasonCantPlay.Invalid };
        if (uid == null || !cards.TryGetValue(uid, out Card? card))
        {
            return info;
        }
        int m = predictedMp < 0 ? mp : predictedMp;
        if ((!card.IsUnlocked && !HasCheat(CheatType.NoCardTimer)) || count < 1 || count * card.mp > m
            || count > card.squadMax)
        {
            info.reason = ReasonCantPlay.Locked;
            return info;
        }
        if (card.entMaxInPlay > 0)
        {
            int n = 0;
            List<Entity> entities = _context.world.entities;
            for (int i = 0; i < entities.Count; i++)
            {
                Entity e = entities[i];
                if (e.player != null && e.player.id == id && string.Equals(e.uid, card.entityUid, StringComparison.Ordinal))
                {
                    n++;
                }
            }
            if (count + n > card.entMaxInPlay)
            {
                info.reason = ReasonCantPlay.MaxInPlay;
                return info;
            }
        }
        info.card = card;
        return info;
    }

    /// <summary>The card of that uid (a missing one is an error); the play itself is the simulation's.</summary>
    public Card PlayCard(string uid, int count)
    {
        return cards[uid];
    }

    // ---- manpower ----

    /// <summary>
    /// Changes manpower within the cap; a player already above the cap (after a bonus) keeps what it has
    /// when it gains without overflow. Always reports the change actually applied, also when it is 0.
    /// </summary>
    public void ChangeManpower(int delta, bool canOverflow)
    {
        int old = mp;
        int cap = _context.maxMp;
        if (HasCheat(CheatType.UnlimitedManpower))
        {
            if (old == cap)
            {
                return;
            }
            delta = cap - old;
        }
        if (canOverflow || old <= cap || delta < 0)
        {
            mp = old + delta;
        }
        if (delta > 0 && old <= cap && !canOverflow)
        {
            mp = Math.Min(cap, mp);
        }
        mp = Math.Max(0, mp);
        _context.AddSimEvent(ManpowerChangeEvent.Create(id, mp - old, mp));
    }

    public int MpPerTick => GetMpPerTick(population);

    /// <summary>This tick's income for a population of actualPop; at least 1 below the cap.</summary>
    public int GetMpPerTick(int actualPop)
    {
        if (mp >= _context.maxMp)
        {
            return 0;
        }
        Fixed rate;
        if (IsBaseDestroyed)
        {
            rate = _context.mpRateHQDestroyed;
        }
        else if (_context.isOvertime || _context.isRegulationTail)
        {
            rate = _context.mpRateOvertime;
        }
        else
        {
            rate = _context.mpRate;
        }
        SimulationOptions? options = _context.options;
        if (options != null)
        {
            if (ai == null)
            {
                if (options.RateMultiplier >= 0)
                {
                    rate = rate * options.RateMultiplier;
                }
            }
            else if (options.AIRateMultiplier >= 0)
            {
                rate = rate * options.AIRateMultiplier;
            }
        }
        int excess = Math.Max(0, actualPop - _context.mpFreePopCount);
        Fixed popFactor = Fixed.ONE - Fixed.Min(Fixed.ONE, excess * _context.mpRatePercentDropPerPop);
        rate = rate * popFactor;
        int live = team != null ? team.LiveCount : 0;
        if (live > 1 || IsBaseDestroyed)
        {
            // Pow leaves its base alone for exponents up to 1: a lone survivor's factor is half plus the rate.
            rate = rate * (Fixed.ONE_HALF + Fixed.Pow(_context.mpRateLossPerMember, live));
        }
        return Fixed.Max(Fixed.ONE, Fixed.Round(rate)).ToInt();
    }

    // ---- statistics ----

    public void UpdateStatsForKill(Entity target)
    {
        damage += target.maxHp;
        switch (target.type)
        {
            case Entity.Type.Infantry:
            case Entity.Type.Heavy:
                infantryKills++;
                break;
            case Entity.Type.Truck:
            case Entity.Type.Tank:
                mechKills++;
                break;
            case Entity.Type.Helicopter:
            case Entity.Type.Airplane:
                airKills++;
                break;
            case Entity.Type.World:
                worldKills++;
                break;
        }
    }

    /// <summary>
    /// Units played per deck slot 0 to 10, as text. A card whose slot lies outside those has no place in
    /// the report and is left out, so that the match result is still produced.
    /// </summary>
    public List<string> GetCardUsageByIndexAsStrings()
    {
        int[] usage = new int[USAGE_SLOTS];
        for (int i = 0; i < deck.Count; i++)
        {
            Card c = deck[i];
            if (c.index >= 0 && c.index < USAGE_SLOTS)
            {
                usage[c.index] = c.playCount;
            }
        }
        List<string> result = new List<string>(USAGE_SLOTS);
        for (int i = 0; i < USAGE_SLOTS; i++)
        {
            result.Add(usage[i].ToString(CultureInfo.InvariantCulture));
        }
        return result;
    }
}
