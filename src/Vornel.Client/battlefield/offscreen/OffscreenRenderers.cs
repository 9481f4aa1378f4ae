using Vornel.Engine.Objects;

namespace Vornel.Client.Battlefield;

using Vornel.Client.Data;

/// <summary>
/// Every off-screen renderer of the client, under the UI root: the UI card renderer of the card widgets and the
/// figurine images, the in-match renderers whose images stand for units on the battlefield while a card is dragged
/// or waits for the server (three of them lent out per unit type and switched on and off by reference counts), and
/// the two animated-figurine renderers of the army screen and the store.
/// </summary>
public class OffscreenRenderers : Component
{
    /// <summary>One renderer lent to a unit type; its camera runs while at least one quad of that unit shows.</summary>
    public sealed class OffscreenRendererReference
    {
        public readonly OffscreenRenderer renderer;
        public string? currentUnit;
        /// <summary>When it was last lent, in lendings: the free renderer lent longest ago goes next.</summary>
        public int lentAt;
        private int _refCount;

        public OffscreenRendererReference(OffscreenRenderer rd)
        {
            renderer = rd;
            currentUnit = null;
            _refCount = 0;
        }

        public int RefCount
        {
            get => _refCount;
            set
            {
                if (value < 1 && _refCount > 0 && renderer.offscreenCam != null)
                    renderer.offscreenCam.Enabled = false;
                if (value > 0 && _refCount == 0 && renderer.offscreenCam != null)
                    renderer.offscreenCam.Enabled = true;
                _refCount = Math.Max(0, value);
            }
        }

        public void Clear()
        {
            RefCount = 0;
            currentUnit = null;
            renderer.Clear();
        }
    }

    public OffscreenRenderer? uiCardOffcreenRenderer;
    public OffscreenRenderer? playUnitOffscreenRenderer;
    public OffscreenRenderer?[] playUnitOffscreenRendererHQ = new OffscreenRenderer?[3];
    public OffscreenAnimRenderer? uiCardAnimOffcreenRenderer;
    public OffscreenAnimRenderer? uiCardFigurineOffcreenRenderer;

    private List<OffscreenRendererReference>? _references;
    private IOffscreenHost? _host;

    /// <summary>The game the renderers draw for, handed to each of them; set by the app.</summary>
    public IOffscreenHost? Host
    {
        get => _host;
        set
        {
            _host = value;
            foreach (var renderer in (OffscreenRenderer?[])[uiCardOffcreenRenderer, playUnitOffscreenRenderer, .. playUnitOffscreenRendererHQ])
                if (renderer != null)
                    renderer.host = value;
            foreach (var renderer in new[] { uiCardAnimOffcreenRenderer, uiCardFigurineOffcreenRenderer })
                if (renderer != null)
                    renderer.host = value;
        }
    }

    /// <summary>One reference per lent renderer, in array order, made on first use.</summary>
    public IReadOnlyList<OffscreenRendererReference> References => Refs;

    private List<OffscreenRendererReference> Refs
    {
        get
        {
            if (_references != null)
                return _references;
            _references = new List<OffscreenRendererReference>();
            foreach (var renderer in playUnitOffscreenRendererHQ)
                if (renderer != null)
                    _references.Add(new OffscreenRendererReference(renderer));
            return _references;
        }
    }

    /// <summary>The live image of a unit type from the renderer lent to it, or from a free one; null when none is free.</summary>
    public AtlasedTexture? GetImage(EntityData eData, OffscreenRenderer.OnRenderFinished? onRenderFinished, string? skin)
    {
        ArgumentNullException.ThrowIfNull(eData);
        var reference = FindRenderer(eData.uid);
        if (reference == null)
        {
            reference = FindFreeRenderer(OffscreenRenderer.KeyOf(eData, skin));
            if (reference == null)
                return null;
            reference.currentUnit = eData.uid;
            reference.lentAt = ++_lendings;
        }
        return reference.renderer.GetUnitImage(eData, onRenderFinished, skin);
    }

    public void IncreaseImageRefCount(string? name)
    {
        if (FindRenderer(name) is { } reference)
            reference.RefCount++;
    }

    public void DecreaseImageRefCount(string? name)
    {
        if (FindRenderer(name) is { } reference)
            reference.RefCount--;
    }

    public OffscreenRendererReference? FindRenderer(string? name)
    {
        foreach (var r in Refs)
            if (string.Equals(r.currentUnit, name, StringComparison.Ordinal))
                return r;
        return null;
    }

    /// <summary>
    /// A renderer no quad shows: one that still holds the image of <paramref name="key"/>, else the one lent longest
    /// ago, so that the few cards a hand drags in turns keep their images rather than render again at every drag.
    /// </summary>
    public OffscreenRendererReference? FindFreeRenderer(string? key = null)
    {
        OffscreenRendererReference? pick = null;
        foreach (var r in Refs)
        {
            if (r.RefCount != 0)
                continue;
            if (key != null && r.renderer.HasImage(key))
                return r;
            if (pick == null || r.lentAt < pick.lentAt)
                pick = r;
        }
        return pick;
    }

    private int _lendings;

    /// <summary>Forgets every image (when a battle world is loaded or reset).</summary>
    public void Clear()
    {
        uiCardOffcreenRenderer?.Clear();
        playUnitOffscreenRenderer?.Clear();
        foreach (var r in Refs)
            r.Clear();
    }

    /// <summary>The store figurine's light: off while a battle or the box opening runs, on in the hub.</summary>
    public bool menuLightEnabled
    {
        get => uiCardFigurineOffcreenRenderer?.menuLight is { Enabled: true };
        set
        {
            if (uiCardFigurineOffcreenRenderer?.menuLight is { } light)
                light.Enabled = value;
        }
    }
}

/// <summary>On each displayed quad: counts its visibility for the renderer lent to its unit (its object's name).</summary>
public class OffscreenRefCounter : Component
{
    protected override void OnEnable() => BattlefieldHost.Parts.Offscreen?.IncreaseImageRefCount(Name);

    protected override void OnDisable() => BattlefieldHost.Parts.Offscreen?.DecreaseImageRefCount(Name);
}
