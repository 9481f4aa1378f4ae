namespace Vornel.Protocol;

// The match socket's two requests answered by one event, and the battle's actions; its acks are written by the
// battle's own code.

/// <summary>A request on the match socket: sent without a "cmdId".</summary>
public interface IMatchRequest
{
    static abstract string Name { get; }
}

/// <summary>Proves the match socket is the signed-in account's.</summary>
public sealed record MatchAuth(string? UserId, string? Secret) : IMatchRequest { public static string Name => "MatchAuth"; }

/// <summary>Joins the match's channel with the seat the match's start named.</summary>
public sealed record MatchInit(string? Channel, long? SimPlayerId, long? SimTeamId) : IMatchRequest { public static string Name => "MatchInit"; }

/// <summary>
/// A battle action, sent on the match socket as "MatchAction": its "type" (the simulation's bit of its kind), then
/// the places it fills of those every action has, in their order; the server puts it into the record of the tick at
/// which it takes effect.
/// </summary>
public abstract record MatchAction
{
    public abstract long Type { get; }

    /// <summary>What the action fills of every action's places; a place left null is not sent.</summary>
    public virtual ActionPlaces Places => default;
}

/// <summary>The places of every battle action: "data", "target1" to "target3" and "pId", in the order they are sent.</summary>
public readonly record struct ActionPlaces(string? Data, long? Target1, long? Target2, long? Target3, long? PId);

/// <summary>A card played: its units at a point of the simulation (un-mirrored), with the prediction's id.</summary>
public sealed record PlayCardAction(string Card, long X, long Z, long Count, long Prediction) : MatchAction
{
    public override long Type => 1;
    public override ActionPlaces Places => new(Data: Card, Target1: X, Target2: Z, Target3: Count, PId: Prediction);
}

public sealed record UltraAction : MatchAction
{
    public override long Type => 2;
}

/// <summary>An emote shown to the other players.</summary>
public sealed record MessageAction(long Emote) : MatchAction
{
    public override long Type => 4;
    public override ActionPlaces Places => new(Data: null, Target1: Emote, Target2: null, Target3: null, PId: null);
}

public sealed record SurrenderAction : MatchAction
{
    public override long Type => 8;
}

/// <summary>A point of the map marked for the team: to attack (1) or to defend (0).</summary>
public sealed record PingAction(long X, long Z, long Attack) : MatchAction
{
    public override long Type => 16;
    public override ActionPlaces Places => new(Data: null, Target1: X, Target2: Z, Target3: Attack, PId: null);
}

/// <summary>Where a card is being dragged, for the teammates.</summary>
public sealed record HintAction(string Card, long X, long Z, long Count) : MatchAction
{
    public override long Type => 32;
    public override ActionPlaces Places => new(Data: Card, Target1: X, Target2: Z, Target3: Count, PId: null);
}

/// <summary>A developer's cheat on the whole battle, set (1) or cleared (0); some cheats take no setting.</summary>
public sealed record WorldCheatAction(long Cheat, long? On) : MatchAction
{
    public override long Type => 64;
    public override ActionPlaces Places => new(Data: "", Target1: Cheat, Target2: On, Target3: null, PId: null);
}

/// <summary>A developer's cheat on the sender's own player, set (1) or cleared (0).</summary>
public sealed record PlayerCheatAction(long Cheat, long On) : MatchAction
{
    public override long Type => 128;
    public override ActionPlaces Places => new(Data: "", Target1: Cheat, Target2: On, Target3: null, PId: null);
}
