using System.Diagnostics;
using Vornel.Tests.Shared;

namespace Vornel.Desktop.Tests;

/// <summary>The window manager's close button, as it reaches the game's window: a WM_DELETE_WINDOW message.</summary>
[Trait("Category", "Window")]
[Collection(WindowCollection.NAME)]
public class CloseRequestWindowTests
{
    [DisplayFact]
    public async Task A_close_request_to_the_window_ends_the_game_with_code_0_and_stops_its_local_server()
    {
        DisplayFactAttribute.Require();
        var folder = Path.Combine(Path.GetTempPath(), "vornel-desktop-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var process = Process.Start(WindowTests.Start(folder))!;
            var errors = process.StandardError.ReadToEndAsync();
            var announced = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
            Assert.StartsWith("Local server on http://127.0.0.1:", announced);
            // Frames run from the announcement on; a few of them pass before the request.
            await Task.Delay(1500);
            using (var window = new XWindowInput("Vornel"))
                await window.Send(static w => w.RequestClose()).WaitAsync(TimeSpan.FromSeconds(60));
            await WindowTests.EndsWithItsServer(process, errors, folder, "the game ran on after the close request");
        }
        finally
        {
            try { Directory.Delete(folder, true); }
            catch (IOException) { }
        }
    }
}
