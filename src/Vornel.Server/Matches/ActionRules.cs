using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vornel.Sim;

namespace Vornel.Server.Matches;

/// <summary>An action as a client sent it, made whole: every key present, numbers in range. It has no player and
/// no tick yet: both come from the server.</summary>
public readonly record struct ClientAction(int Type, string Data, int Target1, int Target2, int Target3, int PId);

/// <summary>What a player may send during a battle. The simulation executes whatever it is given, so the server
/// decides here: the kind, the numbers, and whether a card is the sender's and is placed on the sender's side.</summary>
public static class ActionRules
{
    public const int Play = (int)PlayerAction.Type.Play;
    public const int Hint = (int)PlayerAction.Type.Hint;
    public const int Surrender = (int)PlayerAction.Type.Surrender;

    /// <summary>Most actions of one player in one record; the rest of a burst is dropped.</summary>
    public const int MaxPerRecord = 8;

    /// <summary>The slots of the hand, 1 to 8; slot 0 holds the headquarters, which no hand shows.</summary>
    public const int HandSlots = 8;

    /// <summary>Reads one "MatchAction" message, or says why it is refused. "player" and "tick" are ignored: the
    /// connection says who acts, the server when.</summary>
    public static ClientAction? Read(JsonObject message, bool isDeveloper, out string? refusal)
    {
        refusal = null;
        if (Net.RequestArguments.WholeNumber(message, "type", long.MinValue, long.MaxValue) is not { } type)
        {
            refusal = "no whole-number type";
            return null;
        }
        if (!Net.GameRequests.MayAct(type, isDeveloper))
        {
            refusal = type is 64 or 128
                ? $"type {type} is for developer accounts only"
                : $"unknown type {type}";
            return null;
        }
        var targets = new int[3];
        for (var i = 0; i < 3; i++)
        {
            var key = "target" + (i + 1);
            if (message[key] == null)
                continue;
            if (Net.RequestArguments.Int(message, key, short.MinValue, short.MaxValue) is not { } t)
            {
                refusal = $"{key} is not a 16-bit whole number";
                return null;
            }
            targets[i] = t;
        }
        string data;
        switch (message["data"])
        {
            case null:
                data = "";
                break;
            case JsonValue v when v.GetValueKind() == JsonValueKind.String:
                data = v.GetValue<string>();
                break;
            default:
                refusal = "data is not text";
                return null;
        }
        if (Encoding.UTF8.GetByteCount(data) > TickRecord.DataBytes)
        {
            refusal = $"data is longer than {TickRecord.DataBytes} bytes";
            return null;
        }
        // The record pads data with zero bytes and the client trims them: a zero in the text would reach the
        // client's simulation shorter than the server's.
        if (data.Contains('\0'))
        {
            refusal = "data holds a zero character";
            return null;
        }
        var pId = Net.RequestArguments.Int(message, "pId", 1, 32767) ?? 0;
        return new ClientAction((int)type, data, targets[0], targets[1], targets[2], pId);
    }

    /// <summary>What the match itself must check: a card played or hinted must be in the sender's deck, and a card
    /// played must land within the card's placement band on the sender's half and on the board across it (the band
    /// the game's input allows, one snap step of slack for rounding). Hints carry screen positions and are not
    /// placed.</summary>
    public static string? CheckInMatch(ClientAction a, Simulation sim, int playerId)
    {
        if (a.Type is not (Play or Hint))
            return null;
        var player = sim.FindPlayerById(playerId);
        if (player == null)
            return "no such player";
        if (!player.cards.TryGetValue(a.Data, out var card))
            return $"card \"{a.Data}\" is not in the sender's deck";
        if (a.Type != Play)
            return null;
        if (!InHand(player, card))
            return $"card \"{a.Data}\" is not in the sender's hand";
        var half = sim.context.world.lengthHalf;
        var teamA = player.team?.id == Team.TeamId.TeamA;
        var lower = (-half + (teamA ? card.entMaxPlaceX : card.entMinPlaceX)).ToInt();
        var upper = (half - (teamA ? card.entMinPlaceX : card.entMaxPlaceX)).ToInt();
        var slack = sim.context.playSnap.ToInt();
        if (a.Target1 < lower - slack || a.Target1 > upper + slack)
            return $"x {a.Target1} is outside the card's band {lower}..{upper}";
        // Across the board: the simulation would only clamp a play past its side onto the edge.
        var side = sim.context.world.widthHalf.ToInt();
        if (a.Target2 < -side - slack || a.Target2 > side + slack)
            return $"z {a.Target2} is off the board's width {-side}..{side}";
        return null;
    }

    /// <summary>Whether the hand shows the card: no building, a slot of the hand, and no later card of the deck in
    /// the same slot (the hand fills its slots in deck order).</summary>
    private static bool InHand(Player player, Card card)
    {
        if (card.entType == Entity.Type.Building || card.index < 1 || card.index > HandSlots)
            return false;
        var after = false;
        foreach (var other in player.deck)
        {
            if (after && other.index == card.index && other.entType != Entity.Type.Building)
                return false;
            after |= other == card;
        }
        return true;
    }
}
