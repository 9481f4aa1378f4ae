namespace Vornel.Tests.Net;

/// <summary>
/// The whole client against the local server made to misbehave through its relays: for each case what the player
/// sees, that the client becomes usable again (the hub, by itself or through the popup's button once the server
/// behaves) and that the client's data folder is as it was.
/// </summary>
[Collection(GlobalState.Name)]
public sealed class MisbehavingServerTests
{
    /// <summary>One misbehaviour: set up before the start, what the player is shown, and the server mended.</summary>
    public sealed record Case(Action<MisbehavingWorld> Break, Func<MisbehavingWorld, string> Sees, string Expected,
        Action<MisbehavingWorld> Mend, bool ReachesHubItself = false);

    private static FaultProxy.Hook Answer(string eventName, string replacement) => async (text, to, from) =>
    {
        if (MisbehavingWorld.Carries(text, eventName))
            await to.Text(replacement);
        else
            await to.Text(text);
    };

    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["first sign-in refused as banned"] = new(
            w => w.Game.ToClient = Answer("SignInEvent", "{\"cmdId\": 1, \"events\": [{\"event\": \"SignInErrorEvent\", \"data\": {\"reason\": \"banned\"}}]}"),
            w => w.UntilReconnectPopup(), "This account has been suspended.",
            w => w.Game.ToClient = null),
        ["first sign-in closed by the server"] = new(
            w => w.Game.ToClient = async (text, to, from) => await to.Close(4000, "logged_elsewhere"),
            w => w.UntilReconnectPopup(), "Your account was signed in on another device.",
            w => w.Game.ToClient = null),
        ["first sign-in answered unreadably"] = new(
            w => w.Game.ToClient = Answer("SignInEvent", "{\"cmdId\": 1, \"events\": [{\"event\": \"SignInEvent\", \"data\": {\"isNewUser\": true}}]}"),
            w => w.UntilReconnectPopup(), "The server sent an answer the game could not read. Please reconnect.",
            w => w.Game.ToClient = null),
        ["first start with no server yet"] = new(
            w => w.Game.Refuse = true,
            w => w.UntilReconnectPopup(), "The connection to the server was lost (code 503).",
            w => w.Game.Refuse = false),
    };

    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public async Task The_client_shows_why_recovers_and_keeps_its_data(string name)
    {
        var c = Cases[name];
        await using var w = await MisbehavingWorld.StartAsync();
        c.Break(w);
        w.H.Build();
        var before = w.DataFolder();

        Assert.Equal(c.Expected, c.Sees(w));

        c.Mend(w);
        if (!c.ReachesHubItself)
        {
            w.ClickReconnect();
        }
        w.World.UntilHub();
        Assert.Null(MisbehavingWorld.Popup);
        Assert.Equal(before, w.DataFolder());
    }
}
