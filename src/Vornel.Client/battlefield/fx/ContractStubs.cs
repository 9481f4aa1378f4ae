using Vornel.Engine;
using Vornel.Sim;

namespace Vornel;

// Stubs of the damage states, the death curve and the particle attractors to their contract (their own step
// completes them).

/// <summary>A unit view's damage decals, shown and hidden by its hit points.</summary>
public class Damage : Component
{
    public int shown;

    public void OnDamage(DamageEvent ev, EEntity? entity) => shown++;

    public void Heal(EEntity? entity) => shown = 0;

    public void Reset() => shown = 0;
}

/// <summary>The flight of a unit thrown by a fast death; here it ends at once, as a tank's does.</summary>
public class DeathCurve : Component
{
    public float cursorDistance;

    public void StartDeath(GOBaseUnit unit, float speed, Action onEnd)
    {
        onEnd();
        SceneObject.Destroy(SceneObject);
    }
}

/// <summary>An effect that flies particles to a target and tells each arrival.</summary>
public interface IFXEmitter
{
    Action<int>? ParticleEvent { get; set; }
    Action? FinishedEvent { get; set; }

    /// <summary>Starts <paramref name="count"/> particles carrying <paramref name="value"/> between them.</summary>
    void Play(int count, int value, Transform target);
}

/// <summary>Currency flights: each particle arrives with its share, and the flight ends.</summary>
public class ParticleAttractorCurve : Component, IFXEmitter
{
    public Action<int>? ParticleEvent { get; set; }
    public Action? FinishedEvent { get; set; }

    /// <summary>Here every particle arrives at once, in order.</summary>
    public void Play(int count, int value, Transform target)
    {
        var remaining = value;
        for (var i = 0; i < count; i++)
        {
            var share = FxManager.ParticleShare(remaining, count, i);
            remaining -= share;
            ParticleEvent?.Invoke(share);
        }
        FinishedEvent?.Invoke();
    }
}

/// <summary>Draws an effect's particles towards a target (the manpower flights to a headquarters).</summary>
public class ParticleAttractorGravity : Component
{
    public Transform? target;
}
