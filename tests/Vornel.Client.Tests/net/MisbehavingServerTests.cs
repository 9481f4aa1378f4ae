namespace Vornel.Tests.Net;

/// <summary>
/// The whole client against the local server made to misbehave through its relays: for each case what the player
/// sees, that the client becomes usable again (the hub or a running battle, by itself or through the popup's button
/// once the server behaves) and that the client's data folder is as it was.
/// </summary>
[Collection(GlobalState.Name)]
public sealed class MisbehavingServerTests
{
    /// <summary>Where the fault starts: at the first sign-in, or in the hub before the player presses play.</summary>
    public enum From { SignIn, Play }

    /// <summary>One misbehaviour, what the player then reads, and the server mended.</summary>
    public sealed record Case(From From, Action<MisbehavingWorld> Break, string Expected, Action<MisbehavingWorld> Mend);

    private static FaultProxy.Hook Replace(string eventName, string replacement) => async (text, to, from) =>
        await to.Text(MisbehavingWorld.Carries(text, eventName) ? replacement : text);

    private static FaultProxy.Hook Swallow(string name) => async (text, to, from) =>
    {
        if (!MisbehavingWorld.Carries(text, name))
            await to.Text(text);
    };

    private static void Heal(MisbehavingWorld w)
    {
        w.Game.ToClient = w.Game.ToServer = w.Match.ToClient = w.Match.ToServer = null;
        w.Game.Refuse = false;
    }

    private static string Text(string key) => Game.Texts!.GetText(key)!;

    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["first sign-in refused as banned"] = new(From.SignIn,
            w => w.Game.ToClient = Replace("SignInEvent", "{\"cmdId\": 1, \"events\": [{\"event\": \"SignInErrorEvent\", \"data\": {\"reason\": \"banned\"}}]}"),
            "error_banned", Heal),
        ["first sign-in closed by the server"] = new(From.SignIn,
            w => w.Game.ToClient = async (text, to, from) => await to.Close(4000, "logged_elsewhere"),
            "error_logged_elsewhere", Heal),
        ["first sign-in answered unreadably"] = new(From.SignIn,
            w => w.Game.ToClient = Replace("SignInEvent", "{\"cmdId\": 1, \"events\": [{\"event\": \"SignInEvent\", \"data\": {\"isNewUser\": true}}]}"),
            "error_bad_server_data", Heal),
        ["first start with no server yet"] = new(From.SignIn, w => w.Game.Refuse = true, "503", Heal),
        ["sign-in never answered"] = new(From.SignIn, w => w.Game.ToClient = Swallow("SignInEvent"), "error_timeout", Heal),
        ["sign-in answered without events"] = new(From.SignIn,
            w => w.Game.ToClient = Replace("SignInEvent", "{\"cmdId\": 1, \"events\": []}"), "error_timeout", Heal),
        ["sign-in data that is not an object"] = new(From.SignIn,
            w => w.Game.ToClient = Replace("SignInEvent", "{\"cmdId\": 1, \"events\": [{\"event\": \"SignInEvent\", \"data\": [1, 2]}]}"),
            "error_bad_server_data", Heal),
        ["sign-in answered in a binary frame"] = new(From.SignIn,
            w => w.Game.ToClient = async (text, to, from) =>
            {
                if (MisbehavingWorld.Carries(text, "SignInEvent"))
                    await to.Binary(text);
                else
                    await to.Text(text);
            }, "error_timeout", Heal),
        ["match socket sign-in never answered"] = new(From.SignIn, w => w.Match.ToClient = Swallow("MatchSocketAuthEvent"), "error_timeout", Heal),
        ["search request never answered"] = new(From.Play, w => w.Game.ToServer = Swallow("MatchmakingRegister"), "error_timeout", Heal),
        ["battle registration never answered"] = new(From.Play, w => w.Match.ToServer = Swallow("MatchInit"), "error_timeout", Heal),
    };

    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public async Task The_client_shows_why_recovers_and_keeps_its_data(string name)
    {
        var c = Cases[name];
        await using var w = await MisbehavingWorld.StartAsync();
        w.Build();
        if (c.From == From.Play)
            w.World.UntilHub();
        var before = w.DataFolder();
        c.Break(w);
        if (c.From == From.Play)
            w.Play();

        var seen = w.UntilReconnectPopup();
        Assert.Equal(c.Expected == "503" ? string.Format(Text("error_generic").Replace("{0}", "503")) : Text(c.Expected), seen);

        c.Mend(w);
        w.ClickReconnect();
        w.UntilUsable();
        Assert.Null(MisbehavingWorld.Popup);
        Assert.Equal(before, w.DataFolder());
    }
}
