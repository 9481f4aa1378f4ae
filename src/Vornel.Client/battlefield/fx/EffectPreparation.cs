using Vornel.Engine;
using Vornel.Engine.Effects;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;

namespace Vornel.Client.Battlefield;

/// <summary>
/// Makes, when a view or a pooled effect is built, what its effects would make at their first play and drawing in
/// battle: the particles' and quads' room, the points of its trails, its capture pies and tinted zones, and the
/// device's copies of its meshes and textures and the programs its materials draw with.
/// </summary>
public static class EffectPreparation
{
    public static void Prepare(SceneObject built)
    {
        foreach (var effect in built.GetComponentsInChildren<ParticleEffect>(true))
            effect.Prepare();
        foreach (var trail in built.GetComponentsInChildren<TrailRenderer>(true))
            trail.Reserve(trail.PointsAt(TrailRenderer.MAX_POINTS_PER_SECOND));
        // A capture pie is drawn whole when it first shows, and refilled after: its mesh and buffers made now.
        foreach (var pie in built.GetComponentsInChildren<PieMesh>(true))
            pie.Draw(pie.coneAngle);
        if (built.GetComponent<GOSupplyDrop>() is { } drop)
            drop.PrepareTints();
        // The device's copies, made before its first drawing in battle.
        if (RenderDevice.Current is not { } device)
            return;
        foreach (var holder in built.GetComponentsInChildren<MeshHolder>(true))
            if (holder.SharedMesh is { } mesh)
                device.Prepare(mesh);
        // Particles and trails draw their own texture, not their material's.
        foreach (var particles in built.GetComponentsInChildren<ParticleRenderer>(true))
            if (particles.Texture is Texture2D texture)
                device.Prepare(texture);
        foreach (var trail in built.GetComponentsInChildren<TrailRenderer>(true))
            if (trail.Texture is Texture2D texture)
                device.Prepare(texture);
        foreach (var renderer in built.GetComponentsInChildren<Renderer>(true))
            for (var i = 0; i < Math.Max(1, renderer.MaterialCount); i++)
            {
                if (renderer.DrawnMaterial(i) is not { } material)
                    continue;
                device.Prepare(material);
                if (material.MainTexture is Texture2D texture)
                    device.Prepare(texture);
            }
    }
}
