namespace Vornel.Engine.Animation;

/// <summary>
/// Clips and graphs by asset path ("Anim/onHeal"): code builds them (there are no authored files), registered
/// under their path, made on first load and kept. <see cref="Assets.Load{T}"/> finds them here.
/// </summary>
public static class AnimationAssets
{
    private static readonly Dictionary<string, Func<AnimationClip>> _clipBuilders = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<AnimationGraph>> _graphBuilders = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, object> _made = new(StringComparer.Ordinal);

    public static void RegisterClip(string path, Func<AnimationClip> build) => Register(_clipBuilders, path, build);

    public static void RegisterGraph(string path, Func<AnimationGraph> build) => Register(_graphBuilders, path, build);

    /// <summary>Null when nothing is registered at the path.</summary>
    public static AnimationClip? LoadClip(string path) => Load(_clipBuilders, path);

    public static AnimationGraph? LoadGraph(string path) => Load(_graphBuilders, path);

    private static void Register<T>(Dictionary<string, Func<T>> builders, string path, Func<T> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        var key = Key(path);
        builders[key] = build;
        _made.Remove(key);
    }

    private static T? Load<T>(Dictionary<string, Func<T>> builders, string path) where T : class
    {
        var key = Key(path);
        if (_made.TryGetValue(key, out var made) && made is T cached)
            return cached;
        if (!builders.TryGetValue(key, out var build))
            return null;
        var asset = build();
        _made[key] = asset;
        return asset;
    }

    private static string Key(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return AssetPath.WithoutExtension(AssetPath.Normalize(path));
    }
}
