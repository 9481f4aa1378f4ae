/*
 * Turns a player's request into changes of the match. PerformPlayerAction tests the action against
 * a bit mask and hands it to the Perform method of its type, which checks the details, stamps the
 * action through AddPerformedAction and applies the effect. The public Execute methods hold
 * effects on plain values and do no checking or recording, so a caller that uses them directly
 * must have validated its input. Results go into the players, the world and the events of the
 * shared _context, which needs its world set before cards, pings or world cheats run.
 */
using System.Collections.Generic;

namespace Vornel.Sim;

// Performing player actions: validation, recording in the tick's update, and their effects. Every
// refusal drops the action silently (no event, not recorded); one that names no player of the match is
// also reported through the log hook.
public partial class Simulation
{
    /// <summary>How long the ultra window lasts.</summary>
    private const int ULTRA_MILLISECONDS = 10000;

    public void PerformPlayerAction(PlayerAction action, int allowedAction)
    {
        // The type is tested as bits here but compared whole in the switch below, so a type
        // matching no case does nothing even when it shares a bit with the mask. Type 0 is refused
        // whatever the mask.
        if ((action.type & allowedAction) == 0)
        {
            return;
        }
        switch ((PlayerAction.Type)action.type)
        {
            case PlayerAction.Type.Play:
                PerformPlay(action);
                break;
            case PlayerAction.Type.Ultra:
                PerformUltra(action);
                break;
            case PlayerAction.Type.Message:
                PerformMessage(action);
                break;
            case PlayerAction.Type.Surrender:
                PerformSurrender(action);
                break;
            case PlayerAction.Type.Ping:
                PerformPing(action);
                break;
            case PlayerAction.Type.Hint:
                PerformHint(action);
                break;
            case PlayerAction.Type.WorldCheat:
                PerformWorldCheat(action);
                break;
            case PlayerAction.Type.PlayerCheat:
                PerformPlayerCheat(action);
                break;
        }
    }

    /// <summary>Input actions (no tick yet) are stamped with this tick and listed in its update.</summary>
    public void AddPerformedAction(PlayerAction action)
    {
        // A nonzero tick marks an action stamped earlier; it keeps that tick and is not listed a
        // second time.
        if (action.tick != 0)
        {
            return;
        }
        action.tick = _ticks;
        // Between ticks simUpdate is null: the action is then stamped but listed nowhere.
        _context.simUpdate?.AddAction(action);
    }

    /// <summary>The acting player; an action naming nobody of the match is refused, and that is reported.</summary>
    private Player? ActingPlayer(PlayerAction action)
    {
        Player? p = FindPlayerById(action.player);
        if (p == null)
        {
            Log(Utils.Format("tick {0}: {1} refused: no player {2} in this match", _ticks, (PlayerAction.Type)action.type,
                action.player));
        }
        return p;
    }

    private void PerformPlay(PlayerAction action)
    {
        Player? player = ActingPlayer(action);
        if (player == null)
        {
            return;
        }
        // target3 is the number of members to spawn, the same value that ExecutePlayCard later
        // charges for.
        Card? card = player.CanPlayCard(action.data, action.target3, -1).card;
        if (card == null)
        {
            return;
        }
        if (!player.IsAI)
        {
            _context.options!._playerActed = true;
        }
        // Must come before recording: it writes the final position back into the action, so the
        // update lists the same point the card is played at.
        SnapAndClamp(action);
        AddPerformedAction(action);
        ExecutePlayCard(player, card, action.target1, action.target2, action.target3);
    }

    /// <summary>Positions on the battlefield snap to the play grid and stay on the field.</summary>
    private void SnapAndClamp(PlayerAction action)
    {
        World w = RequireWorld();
        // Snapping comes first and clamping last, because rounding to the grid can push a point
        // off the field. With a snap of 5 and a half length of 14, 13 snaps to 15 and is clamped
        // to 14, so a point at the edge may lie off the grid.
        action.target1 = Clamp(_context.SnapValue(action.target1, _context.playSnap), w.lengthHalf);
        action.target2 = Clamp(_context.SnapValue(action.target2, _context.playSnap), w.widthHalf);
    }

    /// <summary>
    /// Limits v to the range from -half to half, keeping its sign: with a half of 20, -30 becomes
    /// -20, while 20 itself is returned unchanged.
    /// </summary>
    private static int Clamp(int v, Fixed half)
    {
        if (Fixed.Abs(Fixed.Create(v)) > half)
        {
            int h = half.ToInt();
            return v < 0 ? -h : h;
        }
        return v;
    }

    /// <summary>
    /// Charges for all members at once without asking whether the player can pay: a card of mp 3
    /// played with count 4 changes manpower by -12. The play event is raised before the spawn loop,
    /// so it precedes any event the spawns raise.
    /// </summary>
    public void ExecutePlayCard(Player player, Card card, int x, int z, int count)
    {
        card.playCount += count;
        player.ChangeManpower(-(card.mp * count), false);
        _context.AddSimEvent(PlayCardEvent.Create(player.id, card.uid, count,
            FixedV3.Create(Fixed.Create(x), Fixed.ZERO, Fixed.Create(z))));
        // A lone entity gets no squad; the null makes the AddMember call below a no-op.
        Squad? squad = count >= 2 ? Squad.Create() : null;
        World w = RequireWorld();
        for (int i = 0; i < count; i++)
        {
            // Members share the same x and z and are told apart by their index i out of count.
            Entity e = w.SpawnEntityFromHq(card.entityName!, card.level, player, Fixed.Create(x), Fixed.Create(z), i, count);
            e.InitializeBehaviours();
            squad?.AddMember(e);
        }
    }

    private void PerformUltra(PlayerAction action)
    {
        Player? player = ActingPlayer(action);
        if (player == null || !player.HasUltra)
        {
            return;
        }
        if (!player.IsAI)
        {
            _context.options!._playerActed = true;
        }
        AddPerformedAction(action);
        ExecuteUltra(player);
    }

    public void ExecuteUltra(Player player)
    {
        // Raised even when the headquarters is dead; only the window below needs a living one.
        _context.AddSimEvent(UltraEvent.Create(player.id));
        Entity? hq = player.hq.RefIfNotDead;
        if (hq != null)
        {
            // Stores an end tick, so a second ultra restarts the window instead of adding to it.
            // At a tick interval of 50 ms, 10000 ms gives 200 ticks from now.
            hq.ultraUntilTick = _ticks + _context.MillisecondsToTicks(ULTRA_MILLISECONDS);
        }
    }

    private void PerformMessage(PlayerAction action)
    {
        Player? player = ActingPlayer(action);
        if (player == null || !player.CanSendMessage(action.target1))
        {
            return;
        }
        player.SendMessage(action.target1);
        AddPerformedAction(action);
        _context.AddSimEvent(MessageEvent.Create(player.id, action.target1));
    }

    /// <summary>A surrender is not listed in the update; the match ends through the usual win check.</summary>
    private void PerformSurrender(PlayerAction action)
    {
        Player? player = ActingPlayer(action);
        if (player == null)
        {
            return;
        }
        // Read before the flag is set, so that a repeated surrender raises no second event.
        bool already = player.surrendered;
        player.surrendered = true;
        DestroyPlayerBase(player);
        // Has to be read after the base is destroyed, or the event would not count this player's
        // own loss.
        bool endsMatch = player.team!.AreBasesDestroyed;
        if (!already)
        {
            _context.AddSimEvent(SurrenderEvent.Create(player, endsMatch));
        }
    }

    public void DestroyPlayerBase(Player player)
    {
        // A headquarters already dead reads as null here, so calling this again does not kill it
        // twice.
        player.hq.RefIfNotDead?.Kill(false, false);
    }

    private void PerformPing(PlayerAction action)
    {
        Player? player = ActingPlayer(action);
        // target3 is the ping type, 0 or 1. The player is looked up first, so an unknown player is
        // logged even when the type is out of range.
        if (player == null || action.target3 < 0 || action.target3 > 1)
        {
            return;
        }
        SnapAndClamp(action);
        AddPerformedAction(action);
        ExecutePing(player, action.target1, action.target2, action.target3);
    }

    public void ExecutePing(Player player, int x, int z, int type)
    {
        // The player must have a team by now, since its id goes into the event.
        _context.AddSimEvent(PingEvent.Create(player.id, (int)player.team!.id, type,
            FixedV3.Create(Fixed.Create(x), Fixed.ZERO, Fixed.Create(z))));
    }

    private void PerformHint(PlayerAction action)
    {
        Player? player = ActingPlayer(action);
        if (player == null)
        {
            return;
        }
        AddPerformedAction(action);
        // data carries the card, which may be null, and target3 the count; both are passed on
        // unchecked.
        ExecuteHint(player, action.data, action.target1, action.target2, action.target3);
    }

    /// <summary>A hint is a point of the sender's screen, not of the battlefield: neither snapped nor clamped.</summary>
    public void ExecuteHint(Player player, string? card, int x, int y, int count)
    {
        _context.AddSimEvent(HintEvent.Create(player.id, (int)player.team!.id, card,
            FixedV3.Create(Fixed.Create(x), Fixed.Create(y), Fixed.ZERO), count));
    }

    private void PerformWorldCheat(PlayerAction action)
    {
        // Checked before the cast below, because casting an int to an enum accepts undefined
        // values without an error.
        if (action.target1 < 0 || action.target1 > 5)
        {
            return;
        }
        World w = RequireWorld();
        AddPerformedAction(action);
        World.CheatType cheat = (World.CheatType)action.target1;
        if (action.target2 >= 1)
        {
            w.SetCheat(cheat);
        }
        else
        {
            w.UnsetCheat(cheat);
        }
        _context.AddSimEvent(WorldCheatEvent.Create(action.target1, action.target2 > 0));
        // The actor matters only for Win, whose remaining work depends on which team is asking.
        if (cheat != World.CheatType.Win)
        {
            return;
        }
        // Clearing the switch destroys the other side's bases as well.
        Player? actor = ActingPlayer(action);
        List<Player>? players = Players;
        if (actor == null || players == null)
        {
            return;
        }
        for (int i = 0; i < players.Count; i++)
        {
            // Spares the actor and teammates; the bases of all other players fall.
            if (players[i].team != actor.team)
            {
                DestroyPlayerBase(players[i]);
            }
        }
    }

    private void PerformPlayerCheat(PlayerAction action)
    {
        // The range test precedes the player lookup, so an unknown cheat is dropped without a log
        // line.
        if (action.target1 < 0 || action.target1 > 4)
        {
            return;
        }
        Player? player = ActingPlayer(action);
        if (player == null)
        {
            return;
        }
        AddPerformedAction(action);
        Player.CheatType cheat = (Player.CheatType)action.target1;
        if (action.target2 >= 1)
        {
            player.SetCheat(cheat);
        }
        else
        {
            player.UnsetCheat(cheat);
        }
        // For an int, target2 > 0 agrees with the >= 1 test above, so the event reports the state
        // just set.
        _context.AddSimEvent(PlayerCheatEvent.Create(player.id, action.target1, action.target2 > 0));
    }
}
