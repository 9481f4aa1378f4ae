using System.Numerics;
using Vornel.Engine.Backends;
using Vornel.Engine.Objects;
using Vornel.Tests.Hub;

namespace Vornel.Tests.Devtools;

using Vornel.Client.App;
using Vornel.Client.Devtools;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The hub's surroundings (<see cref="HubWorld"/>) in developer mode with the build's switches, and a hand on the
/// immediate GUI: clicks and typing on what it drew last frame, found by its text.
/// </summary>
internal sealed class DevWorld : System.IDisposable
{
    public readonly HubWorld Hub = new();

    public DevWorld(bool devMode = true, DebugSwitches? switches = null)
    {
        Game.SetDevModeEnabled(devMode);
        Game.DebugSwitches = switches ?? new DebugSwitches();
        Game.QualityMgr = new SceneObject("quality").AddComponent<QualityManager>();
    }

    public HeadlessBackend Backend => Hub.Ui.ui.Backend;

    public void Step(int frames = 1) => Hub.Step(frames);

    public CheatsControl OpenCheats()
    {
        var panel = Control.Clone(CheatsControl.Template());
        Game.UI!.AddWindow(WindowsManager.MenuLayer.Popup, panel, showBackground: true, keepCurrent: false);
        Step(2);
        return panel;
    }

    public DebugInfoControl Bar()
    {
        var bar = Control.Clone(DebugInfoControl.Template());
        Game.UI!.AddHud(WindowsManager.HudLayer.Debug, bar);
        return bar;
    }

    public static void Click(HeadlessBackend backend, Action step, string text) => ImmediateGuiHand.Click(backend, step, text);

    public void Click(string text, int occurrence = 0) => ImmediateGuiHand.Click(Backend, () => Step(), text, occurrence);

    public void Dispose()
    {
        Hub.Dispose();
    }
}

/// <summary>Presses on immediate-GUI controls found by the text they drew in the last frame.</summary>
internal static class ImmediateGuiHand
{
    /// <summary>The point just inside the start of a drawn text (screen pixels, y up), or null when it was not drawn.</summary>
    public static Vector2? Find(HeadlessBackend backend, string text, int occurrence = 0)
    {
        foreach (var c in backend.LastFrame)
            if (c.Kind == DrawKind.Text && c.Text == text && occurrence-- == 0)
                return new Vector2(c.Rect.X + 3, c.Rect.Y + c.Rect.Height * 0.5f);
        return null;
    }

    /// <summary>A press in one frame and the release in the next, on the control showing the text.</summary>
    public static void Click(HeadlessBackend backend, Action step, string text, int occurrence = 0)
    {
        var at = Find(backend, text, occurrence) ?? throw new Xunit.Sdk.XunitException($"\"{text}\" was not drawn");
        backend.SetMouse(at);
        backend.SetMouseButton(0, true);
        step();
        backend.SetMouseButton(0, false);
        step();
    }
}
