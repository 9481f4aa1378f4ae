using Vornel.Engine.Effects;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Tests.Effects;

public static class QuietEffect
{
    /// <summary>
    /// A world-space effect that emits only when asked or played, its particles still and living
    /// <paramref name="lifetime"/> seconds; <paramref name="setUp"/> adds to it before it wakes.
    /// </summary>
    public static ParticleEffect Create(string name = "fx", Transform? parent = null, float lifetime = 10f, Action<SceneObject>? setUp = null)
    {
        var obj = new SceneObject(name, parent);
        obj.SetActive(false);
        var e = obj.AddComponent<ParticleEffect>();
        e.PlayOnAwake = false;
        e.Space = ParticleSpace.World;
        e.StartLifetime = lifetime;
        e.StartSpeed = 0f;
        setUp?.Invoke(obj);
        obj.SetActive(true);
        return e;
    }
}
