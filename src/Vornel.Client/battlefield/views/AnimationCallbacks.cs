using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.Effects;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;
using Vornel.Engine.Time;

namespace Vornel.Client.Battlefield;

using Vornel.Client.Foundation;

/// <summary>
/// On the death states of unit templates: once the death has played and a second more, the body turns transparent,
/// sinks into the ground and then ends, back to the unit pool. At the lowest quality it ends right after the delay.
/// </summary>
public class FadeOutUnitBehaviour : StateBehaviour
{
    public const float FADE_OUT_DELAY = 1.0f;
    public const string FADE_SHADER = SceneShaders.TOON_TRANSPARENT;

    public float speed = 8f;
    public float fadeTime = 0.5f;

    private bool _shaderChanged;
    private Shader? _fadeOutShader;
    private Transform? _transform;
    private float _totalTime;
    private float _fadeTime;
    private bool _ended;
    // A unit view's own list (made with it); a dictionary of this behaviour's elsewhere.
    private List<(Renderer renderer, PropertyBlock block)> _propertyBlocksPerRenderers = new();
    public GOBaseUnit? unit;

    public override void OnStateEnter(StateAnimator animator, StateInfo state, int layer)
    {
        unit = animator.GetComponentInParent<GOBaseUnit>(true);
        _transform = unit != null ? unit.Transform : animator.Transform;
        _fadeOutShader = Shader.Find(FADE_SHADER);
        _totalTime = 0f;
        _fadeTime = 0f;
        _shaderChanged = false;
        _ended = false;
    }

    public override void OnStateUpdate(StateAnimator animator, StateInfo state, int layer)
    {
        if (_ended)
            return;
        var dt = EngineTime.DeltaTime;
        _totalTime += dt;
        if (_totalTime < state.Length + FADE_OUT_DELAY)
            return;
        _fadeTime += dt;
        if (unit?.world?.parts?.Quality is { } quality && quality.QualityPref == QualityManager.LOW_QUALITY)
        {
            End();
            return;
        }
        if (!_shaderChanged && _fadeOutShader != null)
        {
            SetMaterials(animator, _fadeOutShader);
            _shaderChanged = true;
        }
        var alpha = (fadeTime - _fadeTime) / fadeTime;
        foreach (var (renderer, block) in _propertyBlocksPerRenderers)
        {
            block.SetColor(GOBaseUnit.FX_COLOR, new Color(1f, 1f, 1f, alpha));
            renderer.SetPropertyBlock(block);
        }
        if (_transform != null)
        {
            var mapScale = unit?.world?.GetWorldMap()?.Transform.LocalScale.X ?? 1f;
            _transform.Translate(new Vector3(0f, -(speed * dt * mapScale), 0f));
        }
        if (_fadeTime >= fadeTime)
            End();
    }

    /// <summary>Every material but the sprite ones gets the fade shader (only above the lowest quality).</summary>
    public void SetMaterials(StateAnimator animator, Shader shader)
    {
        if (unit?.world?.parts?.Quality is not { } quality || quality.QualityPref <= QualityManager.LOW_QUALITY)
            return;
        if (unit != null)
        {
            _propertyBlocksPerRenderers = unit.FadeTargets(animator, shader);
            foreach (var (renderer, block) in _propertyBlocksPerRenderers)
            {
                unit.UseFadeMaterials(renderer, shader);
                renderer.GetPropertyBlock(block);
            }
            return;
        }
        _propertyBlocksPerRenderers.Clear();
        foreach (var renderer in animator.GetComponentsInChildren<Renderer>(true))
        {
            if (renderer is ParticleRenderer)
                continue;
            foreach (var m in renderer.Materials)
                if (m != null && m.Shader.Name != SceneShaders.SPRITES_DEFAULT)
                    m.Shader = shader;
            var block = new PropertyBlock();
            renderer.GetPropertyBlock(block);
            _propertyBlocksPerRenderers.Add((renderer, block));
        }
    }

    private void End()
    {
        _ended = true;
        if (_transform == null)
            return;
        if (_transform.SceneObject.GetComponent<GOBaseUnit>() is { } view)
            UnitsPool.Release(view);
        else
            SceneObject.Destroy(_transform.SceneObject);
    }
}

/// <summary>On states of the animated figurines: leaving the state tells the off-screen renderer its animation ended.</summary>
public class FinishAnimCallbackBehavior : StateBehaviour
{
    private OffscreenAnimRenderer? _animRenderer;

    public override void OnStateEnter(StateAnimator animator, StateInfo state, int layer) =>
        _animRenderer = animator.GetComponentInParent<OffscreenAnimRenderer>(true);

    public override void OnStateExit(StateAnimator animator, StateInfo state, int layer) =>
        _animRenderer?.OnAnimFinished();
}

public partial class GOBaseUnit
{
    // Transparent copies made at the first fade of this view and reused at every later one.
    private Dictionary<Renderer, Material?[]>? _fadeMaterials;
    private List<(Renderer renderer, PropertyBlock block)>? _fadeTargets;

    // Made with the view, so that its deaths (later, on frames of their own) make nothing.
    private void PrepareFade()
    {
        if (unitAnimator == null || Shader.Find(FadeOutUnitBehaviour.FADE_SHADER) is not { } shader)
            return;
        foreach (var (renderer, _) in FadeTargets(unitAnimator, shader))
            renderer.ReservePropertyBlock();
        RenderDevice.Current?.Prepare(shader);
    }

    /// <summary>
    /// The renderers under the animator but the particle ones, each with its fade block, their transparent copies
    /// made: looked up once, since a pooled view's tree does not change.
    /// </summary>
    internal List<(Renderer renderer, PropertyBlock block)> FadeTargets(StateAnimator animator, Shader shader)
    {
        if (_fadeTargets != null)
            return _fadeTargets;
        _fadeTargets = new List<(Renderer, PropertyBlock)>();
        foreach (var renderer in animator.GetComponentsInChildren<Renderer>(true))
        {
            if (renderer is ParticleRenderer)
                continue;
            FadeCopies(renderer, shader);
            _fadeTargets.Add((renderer, new PropertyBlock()));
        }
        return _fadeTargets;
    }

    internal void UseFadeMaterials(Renderer renderer, Shader shader)
    {
        var copies = FadeCopies(renderer, shader);
        // Slot by slot: the copies belong to this view, which reuses them, not to the renderer.
        for (var i = 0; i < copies.Length && i < renderer.MaterialCount; i++)
            renderer.SetSharedMaterial(i, copies[i]);
    }

    private Material?[] FadeCopies(Renderer renderer, Shader shader)
    {
        _fadeMaterials ??= new Dictionary<Renderer, Material?[]>();
        if (!_fadeMaterials.TryGetValue(renderer, out var copies))
        {
            copies = new Material?[renderer.MaterialCount];
            for (var i = 0; i < copies.Length; i++)
            {
                var shared = renderer.GetSharedMaterial(i);
                if (shared == null)
                    continue;
                copies[i] = shared.Shader.Name == SceneShaders.SPRITES_DEFAULT
                    ? shared
                    : new Material(shared) { Name = shared.Name + " (Instance)", Shader = shader };
            }
            _fadeMaterials[renderer] = copies;
        }
        return copies;
    }
}
