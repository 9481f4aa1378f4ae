using Vornel.Engine;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;

namespace Vornel.Client.Battlefield;


/// <summary>One army tint: the colour handed to a unit's material blocks and its contrast.</summary>
public struct ArmyColorInfo
{
    public Color matColor;
    public float contrast;

    public ArmyColorInfo(Color matColor, float contrast)
    {
        this.matColor = matColor;
        this.contrast = contrast;
    }
}

/// <summary>A faction's normal tint and the dark one of an enemy army of the local player's own faction.</summary>
public class FactionColors
{
    public ArmyColorInfo nomalColors;
    public ArmyColorInfo darkColors;
}

/// <summary>The army colour sets of the three factions, read once from the resource "ColorModifiers".</summary>
public class ColorModifiers
{
    public const string AssetName = "ColorModifiers";

    public FactionColors BlueColors = new();
    public FactionColors RedColors = new();
    public FactionColors BlackColors = new();

    /// <summary>
    /// The sets the game ships with, for when the resource cannot be read: the toys are moulded in their army's
    /// colour, so the normal tint leaves them as they are; an enemy army of the local player's own faction is
    /// drawn darker (lighter for the dark plastic of black), so that the two sides never look alike.
    /// </summary>
    public static ColorModifiers Default { get; } = new()
    {
        BlueColors = Set(Color.White, 1f, new Color(0.5f, 0.58f, 0.74f), 1.1f),
        RedColors = Set(Color.White, 1f, new Color(0.62f, 0.48f, 0.46f), 1.1f),
        BlackColors = Set(Color.White, 1f, new Color(2.3f, 2.05f, 1.6f), 0.9f),
    };

    private static FactionColors Set(Color normal, float normalContrast, Color dark, float darkContrast) => new()
    {
        nomalColors = new ArmyColorInfo(normal, normalContrast),
        darkColors = new ArmyColorInfo(dark, darkContrast),
    };

    /// <summary>"ColorModifiers.json" of the content folder; null when it is absent or not an object.</summary>
    public static ColorModifiers? Load()
    {
        var json = Assets.LoadJsonObject(AssetName);
        if (json == null)
            return null;
        return new ColorModifiers
        {
            BlueColors = ReadSet(json, "BlueColors", Default.BlueColors),
            RedColors = ReadSet(json, "RedColors", Default.RedColors),
            BlackColors = ReadSet(json, "BlackColors", Default.BlackColors),
        };
    }

    private static FactionColors ReadSet(Dictionary<string, object?> json, string key, FactionColors fallback)
    {
        if (json.GetValueOrDefault(key) is not Dictionary<string, object?> set)
            return fallback;
        return new FactionColors
        {
            nomalColors = ReadInfo(set.GetValueOrDefault("nomalColors"), fallback.nomalColors),
            darkColors = ReadInfo(set.GetValueOrDefault("darkColors"), fallback.darkColors),
        };
    }

    private static ArmyColorInfo ReadInfo(object? value, ArmyColorInfo fallback)
    {
        if (value is not Dictionary<string, object?> info)
            return fallback;
        var color = fallback.matColor;
        if (info.GetValueOrDefault("matColor") is List<object?> { Count: >= 3 } c)
            color = new Color(Number(c[0]), Number(c[1]), Number(c[2]), c.Count > 3 ? Number(c[3]) : 1f);
        var contrast = info.TryGetValue("contrast", out var k) ? Number(k) : fallback.contrast;
        return new ArmyColorInfo(color, contrast);
    }

    private static float Number(object? v) => v switch
    {
        double d => (float)d,
        long l => l,
        int i => i,
        _ => 0f,
    };
}

/// <summary>Re-applies an army tint every frame (previews and figurines outside battles).</summary>
public class ColorModifierUpdater : Component
{
    public GOBaseUnit? go;
    public ArmyColorInfo colors = new(Color.White, 1f);

    protected override void Start() => go ??= GetComponent<GOBaseUnit>();

    protected override void Update() => go?.SetupMaterialMpbs(colors.matColor, colors.contrast);
}

/// <summary>A level of detail chosen by the quality preference: quality 2 shows level 0, quality 0 level 2.</summary>
public class LodQualitySwitcher : Component
{
    public Mesh?[] lodMeshes = [];
    public SceneObject?[] lodObjects = [];
    public int lodLevel;
    private MeshHolder? _meshFilter;
    private SkinnedMeshRenderer? _skinnedMeshRenderer;
    private bool _searched;

    protected override void Start() =>
        SetLODLevel(GetComponentInParent<GOBase>()?.world?.parts?.Quality is { } q ? 2 - q.QualityPref : 0);

    public void SetLODLevel(int newLodLevel)
    {
        if (newLodLevel == lodLevel)
            return;
        var level = Math.Min(newLodLevel, MaxLODLevel);
        if (level >= 0 && level < lodMeshes.Length && lodMeshes[level] is { } mesh)
        {
            if (!_searched)
            {
                _skinnedMeshRenderer = GetComponent<SkinnedMeshRenderer>();
                _meshFilter = GetComponent<MeshHolder>();
                _searched = true;
            }
            if (_skinnedMeshRenderer != null)
                _skinnedMeshRenderer.SharedMesh = mesh;
            else if (_meshFilter != null)
                _meshFilter.SharedMesh = mesh;
        }
        for (var i = 0; i < lodObjects.Length; i++)
            lodObjects[i]?.SetActive(i == level);
        lodLevel = level;
    }

    public int MaxLODLevel => lodMeshes.Length - 1;
}

/// <summary>Turns shadow casting off on every active mesh renderer below it.</summary>
public class DisableShadowCasters : Component
{
    protected override void Start()
    {
        foreach (var r in GetComponentsInChildren<MeshRenderer>())
            r.CastShadows = false;
    }
}

/// <summary>Paints its object in one flat colour, with a new material only when the colour changes.</summary>
public class SetMeshColor : Component
{
    public Color ObjectColor;
    public Color currentColor;
    public Material? materialColored;

    protected override void Update()
    {
        if (ObjectColor == currentColor)
            return;
        materialColored = new Material(Shader.Find(SceneShaders.UNLIT_TRANSPARENT)!) { Color = ObjectColor };
        currentColor = ObjectColor;
        if (GetComponent<Renderer>() is { } r)
            r.Material = materialColored;
    }
}
