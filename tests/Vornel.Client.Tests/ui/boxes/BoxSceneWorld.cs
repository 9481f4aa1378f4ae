/*
 * Builds a box-opening scene on top of a HubWorld and plays the player's part in it for the tests.
 * The constructor makes the world, then the scene; Open feeds it a box and waits until it can be
 * tapped, and Press, Release, Tap and ToSummary act through the mouse. Dispose takes the scene
 * down before the world it stands on.
 */
using Vornel.Engine;
using Vornel.Engine.Backends;
using Vornel.Engine.Objects;
using Vornel.Tests.Hub;

namespace Vornel.Tests.Boxes;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Ui.Boxes;

/// <summary>The box scene built over the stand-in hub world, signed in, with an opening started on demand.</summary>
public sealed class BoxSceneWorld : System.IDisposable
{
    public readonly HubWorld W;
    public readonly BoxOpenScene Scene;

    /// <summary>
    /// With no window given, the world runs without one and the font step is skipped.
    /// </summary>
    public BoxSceneWorld(RaylibBackend? window = null)
    {
        W = new HubWorld(window);
        // Drawn text needs a real font. The default is static, so it is loaded only when none is
        // set and stays for later tests.
        if (window != null)
            Engine.UI.Text.TextDefaults.DefaultFont ??= Assets.Load<Engine.UI.Text.FontAsset>(FontHolder.DefaultFontPath);
        Game.AuthMgr = new AuthenticationManager();
        Scene = BoxOpenSceneArt.Build();
        W.Step();
    }

    /// <summary>
    /// Cards given the same index are offered as a choice; the default of -1 leaves the card on its
    /// own.
    /// </summary>
    public static Pack.PackElement Card(string uid, int qty, int index = -1, int set = -1) =>
        new(uid, qty, Pack.PackElement.PackElementType.Card, index, set);

    public static Pack.PackElement Skin(string uid, int qty = 1, int index = -1, int set = -1) =>
        new(uid, qty, Pack.PackElement.PackElementType.Skin, index, set);

    public BoxOpenScene.BoxOpenSceneData Open(string box, int gold, int gems, params Pack.PackElement[] elements)
    {
        var data = new BoxOpenScene.BoxOpenSceneData { boxUid = box, gold = gold, gems = gems, elements = elements.ToList() };
        Scene.Initialize(data);
        // Either the idle closed box or an already present summary ends the wait, so an opening
        // that goes directly to its summary does not hang here.
        W.StepUntil(() => Scene.machine?.GetCurrentState() is BoxOpenScene.BoxIdleState || Scene.summary != null, "the closed box");
        return data;
    }

    public void Press() => W.Ui.ui.Mouse(BoxScenePlayer.OverTheBox.X, BoxScenePlayer.OverTheBox.Y, true);

    public void Release() => W.Ui.ui.Mouse(BoxScenePlayer.OverTheBox.X, BoxScenePlayer.OverTheBox.Y, false);

    /// <summary>A press and a release, then <paramref name="settle"/> frames.</summary>
    public void Tap(int settle = 20)
    {
        // Both mouse events are sent before a frame runs, which makes this a tap and not a hold.
        Press();
        Release();
        W.Step(settle);
    }

    /// <summary>
    /// The shared player gets three actions to work with: move the pointer with the button up,
    /// press or release over the box, and run frames.
    /// </summary>
    public PackageContentControl ToSummary() =>
        BoxScenePlayer.ToSummary(p => W.Ui.ui.Mouse(p.X, p.Y, false), held => W.Ui.ui.Mouse(BoxScenePlayer.OverTheBox.X, BoxScenePlayer.OverTheBox.Y, held),
            n => W.Step(n));

    public void Dispose()
    {
        // The parent is destroyed because the camera rig hangs beside the scene under it. The step
        // afterwards lets the destruction run while the world still exists.
        if (!Scene.IsDestroyed)
            SceneObject.Destroy(Scene.SceneObject.Transform.Parent!.SceneObject);
        W.Step();
        W.Dispose();
    }
}
