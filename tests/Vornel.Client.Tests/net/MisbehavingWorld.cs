using System.Security.Cryptography;
using Vornel.Engine.Storage;
using Vornel.Tests.App;
using Vornel.Tests.EndToEnd;

namespace Vornel.Tests.Net;

using Vornel.Client.App;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>
/// The whole client against the local server in process, reached through a fault relay on each socket, so that a
/// test makes the server misbehave at a chosen moment. The device is known to the server and past the tutorials.
/// </summary>
public sealed class MisbehavingWorld : IAsyncDisposable
{
    private MisbehavingWorld(ServerWorld world)
    {
        World = world;
        Game = new FaultProxy(world.Server.HttpPort);
        Match = new FaultProxy(world.Server.MatchPort);
        Vornel.Client.App.Game.DefaultServer = "127.0.0.1:" + Game.Port;
        Vornel.Client.App.Game.MatchServerPort = Match.Port;
    }

    public ServerWorld World { get; }
    public FaultProxy Game { get; }
    public FaultProxy Match { get; }
    public GameHarness H => World.H;

    public static async Task<MisbehavingWorld> StartAsync()
    {
        var world = await ServerWorld.StartAsync();
        try
        {
            await world.KnownAccountAsync("Faulty");
            world.H.Settings.SetString("NewUserStep", nameof(TutorialStep.Finished));
            return new MisbehavingWorld(world);
        }
        catch
        {
            await world.DisposeAsync();
            throw;
        }
    }

    /// <summary>Starts the client with short waits: two seconds for an answer or a tick record.</summary>
    public void Build()
    {
        H.Build();
        H.Step();
        Vornel.Client.App.Game.GlobalProperties!.replyTimeoutSeconds = 2;
        Vornel.Client.App.Game.GlobalProperties.tickTimeoutSeconds = 2;
    }

    /// <summary>From the hub: the ranked tab and its play button, as a player clicks them.</summary>
    public void Play()
    {
        var hub = World.UntilHub();
        // The bar may still be sliding in: a click that misses is made again once it has settled.
        for (var i = 0; i < 5 && World.Hub?.CurrentScreen is not HubPvpControl; i++)
        {
            World.Click(hub.navigation!.tabs.Single(t => t.tab == HubControl.Tab.Pvp).button!);
            H.Step(30);
        }
        World.Until(() => World.Hub?.CurrentScreen is HubPvpControl, "the ranked tab");
        for (var i = 0; i < 5 && World.Current is HubState && World.Hub?.CurrentScreen is HubPvpControl pvp; i++)
        {
            World.Click(pvp.quickmatchButton!);
            H.Step(30);
        }
    }

    /// <summary>Frames until the message strip shows the text.</summary>
    public string UntilToast(string text)
    {
        World.Until(() => Vornel.Client.App.Game.UI?.overlayMessage?.text?.Text == text, "the message \"" + text + "\"");
        return text;
    }

    /// <summary>Frames until the battle is in play, past its warm-up.</summary>
    public void UntilBattleInPlay() =>
        World.Until(() => World.Current is ServerPlayState { Sequence.CurrentSegment: "warmup" or "play" }, "the battle under way", 60);

    /// <summary>Frames until the player can play again: the hub with its tab, or a battle in play.</summary>
    public void UntilUsable(State? left) =>
        World.Until(() => !ReferenceEquals(World.Current, left) &&
                          (World.Hub is { CurrentState: HubControl.HubState { control: not null } } ||
                           World.Current is ServerPlayState { Sequence.CurrentSegment: "warmup" or "play" }), "the hub or the battle");

    /// <summary>The first "events" element naming this event, in a server frame; null for another frame.</summary>
    public static bool Carries(string frame, string eventName) => frame.Contains("\"" + eventName + "\"", StringComparison.Ordinal);

    /// <summary>The alert popup on top of the popup layer, when it is open.</summary>
    public static AlertPopupControl? Popup => Vornel.Client.App.Game.UI?.windows?.popup?.current is AlertPopupControl { isClosing: false } p &&
                                              p.SceneObject.ActiveInHierarchy ? p : null;

    /// <summary>The start-up screen's own error panel, when it is open.</summary>
    public LoginControl? LoginPopup => H.Loading?.Login is { IsErrorPopUpActive: true } l && l.popUp!.ActiveInHierarchy ? l : null;

    /// <summary>What the player reads in the popup that asks to connect again, once it is on the screen.</summary>
    public string UntilReconnectPopup(double seconds = Shared.Waits.SECONDS)
    {
        World.Until(() => ReconnectButton is { } b && b.SceneObject.ActiveInHierarchy, "the connection popup", seconds);
        return LoginPopup?.errorPopUpMessage?.text ?? Popup!.body?.text ?? "";
    }

    private ButtonController? ReconnectButton => LoginPopup?.exitPopUpButton ?? Popup?.positiveButton1;

    /// <summary>Clicks the popup's button as a player does.</summary>
    public void ClickReconnect() => World.Click(ReconnectButton!);

    /// <summary>The files of the client's data folder with a hash of each, the log left out.</summary>
    public Dictionary<string, string> DataFolder()
    {
        var result = new Dictionary<string, string>();
        var root = AppPaths.PersistentFolder;
        if (Directory.Exists(root))
            foreach (var file in Directory.GetFiles(root, "*", SearchOption.AllDirectories))
                result[Path.GetRelativePath(root, file)] = Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(file)));
        return result;
    }

    public async ValueTask DisposeAsync()
    {
        Game.Dispose();
        Match.Dispose();
        await World.DisposeAsync();
    }
}
