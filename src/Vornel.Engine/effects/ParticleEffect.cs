using Vornel.Engine.Rendering;

namespace Vornel.Engine.Effects;

// Stub of the particle system the engine's effects step is building: only the members the client calls.

public enum StopBehaviour
{
    StopEmitting,
    StopEmittingAndClear,
}

public sealed class ParticleEffect : Component
{
    private int _count;

    public float Duration { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; } = true;
    public Color StartColor { get; set; } = Color.White;
    public int MaxParticles { get; set; } = 100;
    public bool IsPlaying { get; private set; }
    public bool IsEmitting { get; private set; }
    public int ParticleCount => _count;

    public void Play(bool withChildren = true)
    {
        foreach (var e in Family(withChildren))
            e.IsPlaying = e.IsEmitting = true;
    }

    public void Stop(bool withChildren = true, StopBehaviour how = StopBehaviour.StopEmitting)
    {
        foreach (var e in Family(withChildren))
        {
            e.IsPlaying = e.IsEmitting = false;
            if (how == StopBehaviour.StopEmittingAndClear)
                e._count = 0;
        }
    }

    public void Clear(bool withChildren = true)
    {
        foreach (var e in Family(withChildren))
            e._count = 0;
    }

    public bool IsAlive(bool withChildren = true)
    {
        var alive = false;
        foreach (var e in Family(withChildren))
            alive |= e.IsEmitting || e._count > 0;
        return alive;
    }

    public void Emit(int count) => _count = Math.Min(MaxParticles, _count + count);

    private IEnumerable<ParticleEffect> Family(bool withChildren) =>
        withChildren ? SceneObject.GetComponentsInChildren<ParticleEffect>(true) : new[] { this };
}

public sealed class ParticleRenderer : Renderer
{
    protected internal override void Render(in RenderContext context) { }
}

public sealed class TrailRenderer : Renderer
{
    public float Time { get; set; } = 1f;
    public bool Emitting { get; set; } = true;

    public void Clear() { }

    protected internal override void Render(in RenderContext context) { }
}
