/*
 * Sends one typed battle action at a time through the static Game.SendMatchAction and compares the
 * frame that reaches a SocketRig's match transport with literal JSON. The comparison is of whole
 * strings, so key order, spacing and omitted keys count as much as values. Game is shared by the
 * tests, hence the GlobalState collection.
 */
using Vornel.Protocol;

namespace Vornel.Tests.Net;

using Vornel.Client.App;

/// <summary>
/// The battle actions on the match socket: each record is sent as the game sent its action before the actions
/// were typed ("type" first, then the places it fills in their order, then the command), and nothing else.
/// </summary>
[Collection(GlobalState.Name)]
public sealed class MatchActionWireTests
{
    /// <summary>
    /// The first string only labels a failure. An unset place leaves its key out, while zero is
    /// written: On: null ends after target1, but On: 0 gives "target2":0. The cheats also carry an
    /// empty "data", which the ultra leaves out altogether.
    /// </summary>
    public static TheoryData<string, MatchAction, string> Actions => new()
    {
        { "a card play", new PlayCardAction(Card: "bl_rifle", X: 5, Z: -20, Count: 3, Prediction: 7),
            """{"type":1,"data":"bl_rifle","target1":5,"target2":-20,"target3":3,"pId":7,"command":"MatchAction"}""" },
        { "the ultra", new UltraAction(), """{"type":2,"command":"MatchAction"}""" },
        { "an emote", new MessageAction(2), """{"type":4,"target1":2,"command":"MatchAction"}""" },
        { "a surrender", new SurrenderAction(), """{"type":8,"command":"MatchAction"}""" },
        { "a ping to defend", new PingAction(X: 60, Z: -30, Attack: 0), """{"type":16,"target1":60,"target2":-30,"target3":0,"command":"MatchAction"}""" },
        { "a drag's hint", new HintAction(Card: "bl_tank", X: 120, Z: 33, Count: 2),
            """{"type":32,"data":"bl_tank","target1":120,"target2":33,"target3":2,"command":"MatchAction"}""" },
        { "a world cheat set", new WorldCheatAction(Cheat: 4, On: 1), """{"type":64,"data":"","target1":4,"target2":1,"command":"MatchAction"}""" },
        { "a world cheat without a setting", new WorldCheatAction(Cheat: 1, On: null), """{"type":64,"data":"","target1":1,"command":"MatchAction"}""" },
        { "a player cheat cleared", new PlayerCheatAction(Cheat: 2, On: 0), """{"type":128,"data":"","target1":2,"target2":0,"command":"MatchAction"}""" },
    };

    [Theory]
    [MemberData(nameof(Actions))]
    public void A_battle_action_is_sent_as_the_game_sent_it(string what, MatchAction action, string sent)
    {
        using var rig = new SocketRig();
        // Counted after the rig is up, so frames it may have sent while starting do not matter:
        // the action must add exactly one, and that one is last.
        var before = rig.MatchTransport.Sent.Count;
        Game.SendMatchAction(action);
        Assert.True(rig.MatchTransport.Sent.Count == before + 1, what);
        Assert.Equal(sent, rig.MatchTransport.Sent[^1]);
    }
}
