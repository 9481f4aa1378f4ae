using System.Security.Cryptography;
using Vornel.Engine;
using Vornel.Tests.App;
using Vornel.Tests.EndToEnd;

namespace Vornel.Tests.Net;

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
        Vornel.Game.DefaultServer = "127.0.0.1:" + Game.Port;
        Vornel.Game.MatchServerPort = Match.Port;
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

    /// <summary>The first "events" element naming this event, in a server frame; null for another frame.</summary>
    public static bool Carries(string frame, string eventName) => frame.Contains("\"" + eventName + "\"", StringComparison.Ordinal);

    /// <summary>The alert popup on top of the popup layer, when it is open.</summary>
    public static AlertPopupControl? Popup => Vornel.Game.UI?.windows?.popup?.current is AlertPopupControl { isClosing: false } p &&
                                              p.SceneObject.ActiveInHierarchy ? p : null;

    /// <summary>The start-up screen's own error panel, when it is open.</summary>
    public LoginControl? LoginPopup => H.Loading?.Login is { IsErrorPopUpActive: true } l && l.popUp!.ActiveInHierarchy ? l : null;

    /// <summary>What the player reads in the popup that asks to connect again, once it is on the screen.</summary>
    public string UntilReconnectPopup(double seconds = 30)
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
