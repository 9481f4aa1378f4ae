using Vornel.Engine.Effects;
using Vornel.Engine.Objects;
using Vornel.Sim;

namespace Vornel.Client.Battlefield;

using Vornel.Client.Foundation;

/// <summary>With the battle camera: a building's death shakes the camera once, hard, and plays the base-explosion vibration.</summary>
public class CameraShakerListener : Component
{
    public CameraShaker? shaker;
    /// <summary>The settings of every shake; a building's death shakes at ten times the authored magnitude.</summary>
    public ShakeSettings data = new(1f, 8f, 0.05f, 0.8f, new System.Numerics.Vector3(1f, 1f, 0.5f), new System.Numerics.Vector3(0.25f, 0.25f, 0.1f));

    private float _baseMagnitude;
    private Action<int>? _onTick;
    private WorldManager? _world;

    protected override void Start()
    {
        if (GetComponentInParent<WorldMap>()?.world is { runner: not null } world)
        {
            _world = world;
            world.OnWorldSimulationTick += _onTick ??= OnSimulationTick;
        }
        _baseMagnitude = data.Magnitude;
    }

    public void OnSimulationTick(int tick)
    {
        if (_world?.runner?.GetClientUpdate(tick) is not { } update)
            return;
        var events = update.GetEvents();
        for (var i = 0; i < events.Count; i++)
            HandleEvent(events[i]);
    }

    /// <summary>Only a building's death counts, while its view is still registered; every shake has the same strength.</summary>
    public void HandleEvent(SimulationEvent ev)
    {
        if (ev.type != SimEventType.Die || ev is not EntityEvent entityEvent)
            return;
        if (_world?.FindEntityById(entityEvent.id)?.Data?.type != Entity.Type.Building)
            return;
        data.Magnitude = _baseMagnitude * 10;
        shaker?.StartShake(data);
        HapticManager.PlayHapticFeedback(HapticManager.eFeedbackType.eBaseExplosion);
    }

    protected override void OnDestroy()
    {
        if (_world != null && _onTick != null)
            _world.OnWorldSimulationTick -= _onTick;
        _world = null;
    }
}
