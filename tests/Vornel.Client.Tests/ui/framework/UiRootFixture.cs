/*
 * Builds the UI root that the root tests run on and takes it down again. The constructor starts a
 * UiHost, registers the templates, instantiates the root, publishes it in the static Game fields,
 * initialises it and runs one frame. Tests then open windows through Open or OpenPopup, which
 * clone a template from the pool and hand it to the root, and let frames pass with Back or
 * UntilIdle. Dispose shuts the root down first, then clears the statics and ends the engine.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Backends;
using Vornel.Engine.Objects;

namespace Vornel.Tests;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Ui.Framework;

/// <summary>A window for the stacks: takes ray casts; may refuse the back key.</summary>
public class TestWindow : Control
{
    public bool canGoBack = true;
    public int shutdowns;

    /// <summary>
    /// Tests set the field to false to make this window refuse the back key.
    /// </summary>
    public override bool CanGoBack() => canGoBack;

    /// <summary>
    /// Counts calls, so a test can tell a window that was closed from one merely hidden or covered.
    /// </summary>
    protected override void Shutdown() => shutdowns++;
}

/// <summary>A second class of window, parked in its own stack of the pool.</summary>
public class OtherWindow : TestWindow
{
}

/// <summary>
/// The real UI root from its template on a headless engine, initialised as the root object does, with a signed-in
/// player; window templates with and without animations. Everything process-wide is put back on dispose.
/// </summary>
public sealed class UiRootFixture : System.IDisposable
{
    public readonly UiHost ui;
    public readonly UI root;
    public readonly Template popup;
    public readonly Template plainPopup;
    public readonly Template page;
    public readonly TextsManager texts = new();

    public UiRootFixture(int width = 1280, int height = 720, RaylibBackend? window = null)
    {
        // Made outside the try because UiHost disposes itself when its constructor fails; from
        // here on this fixture has to do it.
        ui = new UiHost(width, height, window);
        try
        {
            UITemplates.RegisterAll();
            popup = ui.Register("Popup", root => Window<TestWindow>(root, 600, 400, animated: true, popup: true));
            plainPopup = ui.Register("PlainPopup", root => Window<OtherWindow>(root, 500, 300, animated: false, popup: true));
            page = ui.Register("Page", root => Window<TestWindow>(root, 0, 0, animated: true, popup: false));
            // The root's template has to be registered before it can be found here.
            root = Templates.Find(UI.TemplatePath)!.Instantiate().GetComponent<UI>()!;
            Game.UI = root;
            Game.Texts = texts;
            root.Initialize();
            Game.IsUILoaded = true;
            Game.User = new User { id = "acc-1" };
            ui.Step();
        }
        catch
        {
            // A caller never receives a fixture whose constructor threw, so the statics set so far
            // are put back here.
            Dispose();
            throw;
        }
    }

    private static void Window<T>(SceneObject root, float w, float h, bool animated, bool popup) where T : TestWindow, new()
    {
        var rt = root.RectTransform!;
        // A width of 0 asks for a full-screen window: the anchors span the parent and a zero size
        // delta adds nothing to it. Other widths give a fixed size.
        if (w == 0)
        {
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.One;
            rt.SizeDelta = Vector2.Zero;
        }
        else
        {
            rt.SizeDelta = new Vector2(w, h);
        }
        UiKit.Flat(root, new Color(0.2f, 0.3f, 0.4f));
        if (animated)
            UITemplates.AddTransition(root, popup);
        root.AddComponent<T>();
    }

    public WindowStackManager Popups => root.windows!.popup!;
    public WindowStackManager Fullscreens => root.windows!.fullscreen!;
    public WindowFade Fade => root.windows!.fade!;

    public T Open<T>(Template template, WindowsManager.MenuLayer layer = WindowsManager.MenuLayer.Popup,
        bool showBackground = true, bool keepCurrent = false) where T : Control
    {
        var window = Control.Clone(Control.TemplateOf<T>(template), usePool: true);
        root.AddWindow(layer, window, showBackground, keepCurrent);
        return window;
    }

    public TestWindow OpenPopup(bool animated = true, bool showBackground = true, bool keepCurrent = false) =>
        Open<TestWindow>(animated ? popup : plainPopup, WindowsManager.MenuLayer.Popup, showBackground, keepCurrent);

    /// <summary>Frames until the layer's machine is idle again; the count.</summary>
    public int UntilIdle(WindowStackManager layer, double dt = 1.0 / 60, int limit = 600)
    {
        var frames = 0;
        // The limit keeps a layer that never settles from hanging the test. The result then equals
        // the limit, so a caller that cares has to check it.
        while (!layer.isIdle && frames < limit)
        {
            ui.Step(dt);
            frames++;
        }
        return frames;
    }

    public void Back()
    {
        // One frame with the key down and one with it up, so the next call counts as a new press.
        ui.Backend.SetKey(Key.Escape, true);
        ui.Step();
        ui.Backend.SetKey(Key.Escape, false);
        ui.Step();
    }

    public void Dispose()
    {
        try
        {
            // The root is null when the constructor failed before instantiating it.
            root?.Shutdown();
        }
        finally
        {
            // In a finally, so a failing shutdown does not leave statics behind for the next test.
            UiStatics.Reset();
            ui.Dispose();
        }
    }
}

/// <summary>Puts back everything process-wide that a UI root touches.</summary>
public static class UiStatics
{
    public static void Reset()
    {
        Game.UI = null;
        Game.Texts = null;
        Game.IsUILoaded = false;
        Game.User = null;
        Game.SimulationMgr = null;
        Game.machine = null;
        Game.TutoMgr = null;
        Game.MissionMgr = null;
        Game.ClientEventsHelper = null;
        Game.AspectRatioManager = null;
        ProcessStatics.ResetAll();
        Game.NewScreenMemory();
    }
}
