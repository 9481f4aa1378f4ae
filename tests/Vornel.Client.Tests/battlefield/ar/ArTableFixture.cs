using System.Numerics;
using Vornel.Engine.Platform;
using Vornel.Engine.Rendering;
using Vornel.Engine.Backends;
using Vornel.Engine.Objects;
using Vornel.Engine.Storage;

namespace Vornel.Tests.Ar;

using Vornel.Client.Battlefield;
using Vornel.Client.Ui.Ar;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The AR controller from its template on the virtual table (switched on, headless as if it had a window), with
/// stored settings of its own; placing starts on creation unless told otherwise.
/// </summary>
internal sealed class ArTableFixture : System.IDisposable
{
    public const double DT = 1.0 / 60;

    public readonly UiHost Ui;
    public readonly ARController Controller;
    public readonly VirtualTableSession Session;
    private readonly StoredSettings _settings = StoredSettings.Current;
    private readonly string _file = Path.Combine(Path.GetTempPath(), "vornel-ar-" + Guid.NewGuid().ToString("N") + ".json");

    public ArTableFixture(bool place = true, int width = 1280, int height = 720, RaylibBackend? window = null)
    {
        Ui = new UiHost(width, height, window);
        StoredSettings.Current = new StoredSettings(_file);
        PlatformServices.Ar = new DesktopArSupport(virtualTable: true, headless: static () => false);
        Session = (VirtualTableSession)PlatformServices.Ar.Session!;
        UI.RegisterTemplates();
        Controller = ARController.CreateInstance()!;
        if (place)
            Controller.StartAR(true, null);
        Step();
    }

    public FakeARCamera Rig => Controller.arAndroidCameraRoot!.GetComponent<FakeARCamera>()!;
    public Transform Pivot => Rig.target!;
    public Camera Device => Controller.currentARCamera!;
    public Camera Content => Controller.currentARContentCamera!;
    public Transform Board => Controller.placerHelper!.content!;
    public HeadlessBackend Backend => Ui.Backend;

    public void Step(int frames = 1, double dt = DT) => Ui.Step(dt, frames);

    /// <summary>The pivot put at a local x and z, tilt and yaw, inside the pan area or not (the idle state clamps it next frame).</summary>
    public void Aim(float x, float z, float tilt = ARControllerTemplate.START_TILT, float yaw = 0)
    {
        Pivot.LocalPosition = new Vector3(x, Pivot.LocalPosition.Y, z);
        Pivot.LocalEulerAngles = new Vector3(tilt, yaw, 0);
    }

    public void Dispose()
    {
        if (!Controller.IsDestroyed)
            SceneObject.Destroy(Controller.SceneObject);
        Session.Stop();
        if (Session.Room is { } room)
            SceneObject.Destroy(room);
        ARController.Instance = null;
        ARController.exit = false;
        ArContentScale.ResetAll();
        PlatformServices.Ar = new DesktopArSupport();
        StoredSettings.Current = _settings;
        try { File.Delete(_file); }
        catch (IOException) { }
        Ui.Dispose();
    }
}
