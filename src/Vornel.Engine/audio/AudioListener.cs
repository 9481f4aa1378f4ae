namespace Vornel.Engine.Audio;

using Vornel.Engine.Objects;

/// <summary>Where world sounds are heard from: the most recently enabled listener's position and facing.</summary>
public sealed class AudioListener : Component
{
    private static readonly List<AudioListener> _enabled = new();

    /// <summary>The listener in use, or null: then world sounds are heard at their own volume, centred.</summary>
    public static AudioListener? Current => _enabled.Count > 0 ? _enabled[^1] : null;

    protected override void OnEnable() => _enabled.Add(this);

    protected override void OnDisable() => _enabled.Remove(this);

    internal static void ResetAll() => _enabled.Clear();
}
