/*
 * Checks that a building's death shakes the battle camera and vibrates the device, and that
 * nothing else does. The nested Rig runs a real battle until entities exist, swaps in a recording
 * native helper, and hands events straight to the camera's shake listener. The tests then count
 * active shakes and recorded vibrations, or follow the camera's pose offset while a shake runs
 * out.
 */
using System.Numerics;
using Vornel.Engine.Effects;
using Vornel.Engine.Platform;
using Vornel.Sim;
using Vornel.Tests.App;

namespace Vornel.Tests.BattleMap;

using Vornel.Client.Battlefield;
using Vornel.Client.Foundation;

[Collection(GlobalState.Name)]
public class CameraShakeTests
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the platform helper and haptics flag
    /// are saved before the body replaces them.
    /// </summary>
    private sealed class Rig : System.IDisposable
    {
        public readonly BattleRig Battle = new();
        public readonly FakeNative Native = new();
        private readonly INativeHelper _native = PlatformServices.Native;
        private readonly bool _haptics = HapticManager.Enable;

        public Rig()
        {
            PlatformServices.Native = Native;
            PlatformUtils.Init();
            HapticManager.Initialize();
            HapticManager.Enable = true;
            // A few seconds in: buildings stand, the first squads are out.
            Battle.Step(120, 0.1);
        }

        public CameraShakerListener Listener => Battle.Camera.GetComponent<CameraShakerListener>()!;
        public CameraShaker Shaker => Listener.shaker!;

        /// <summary>
        /// First throws when no entity matches, so this relies on the battle time played in the
        /// constructor.
        /// </summary>
        public int IdOf(Func<Entity.Type, bool> type) =>
            Battle.Stage.World.entities.Values.First(e => e.Data != null && type(e.Data.type)).id;

        public void Die(int id) => Listener.HandleEvent(new DieEvent { type = SimEventType.Die, id = id });

        public void Dispose()
        {
            // The helper goes back before Init, so that PlatformUtils is initialised again with
            // the restored one in place.
            PlatformServices.Native = _native;
            PlatformUtils.Init();
            HapticManager.Enable = _haptics;
            Battle.Dispose();
        }
    }

    [Fact]
    public void Two_building_deaths_shake_twice_at_ten_times_the_authored_magnitude_and_vibrate_twice()
    {
        using var r = new Rig();
        var authored = r.Listener.data.Magnitude;
        var tower = r.IdOf(t => t == Entity.Type.Building);
        // Only the event is delivered; the tower itself stays in the world, so the same id can die
        // twice.
        r.Die(tower);
        r.Die(tower);
        Assert.Equal(2, r.Shaker.ActiveShakes);
        // Ten times, not a hundred: the second death does not multiply the already raised
        // magnitude again.
        Assert.Equal(authored * 10, r.Listener.data.Magnitude);
        Assert.Equal(2, r.Native.vibrations.Count);
    }

    [Fact]
    public void Other_deaths_an_unknown_entity_and_other_events_shake_nothing()
    {
        using var r = new Rig();
        r.Die(r.IdOf(t => t != Entity.Type.Building));
        r.Die(987654);
        // A building again, but with a damage event, so here it is the event's kind that must be
        // turned down.
        r.Listener.HandleEvent(new DamageEvent { type = SimEventType.Damage, id = r.IdOf(t => t == Entity.Type.Building) });
        Assert.Equal(0, r.Shaker.ActiveShakes);
        Assert.Empty(r.Native.vibrations);
    }

    [Fact]
    public void Without_haptics_the_shake_still_plays_and_the_camera_comes_back_to_its_pose()
    {
        using var r = new Rig();
        HapticManager.Enable = false;
        var cam = r.Battle.Camera.cam!;
        var pose = r.Battle.CameraPosition;
        r.Die(r.IdOf(t => t == Entity.Type.Building));
        r.Battle.Step(6);
        // The shake lives in the camera's pose offset; the transform keeps its position even in
        // mid-shake.
        Assert.NotEqual(Vector3.Zero, cam.PoseOffsetPosition);
        Assert.Equal(pose, r.Battle.CameraPosition);
        r.Battle.Step(90);
        Assert.Equal(0, r.Shaker.ActiveShakes);
        Assert.Equal(Vector3.Zero, cam.PoseOffsetPosition);
        Assert.Equal(pose, r.Battle.CameraPosition);
        Assert.Empty(r.Native.vibrations);
    }
}
