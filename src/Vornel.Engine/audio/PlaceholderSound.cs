using System.Buffers.Binary;

namespace Vornel.Engine.Audio;

/// <summary>
/// Generated sounds for paths the content lacks, as 16-bit mono WAV files. The same name always gives the same
/// sound: effects are a short soft blip whose pitch comes from the name; music is a quiet four-second chord that
/// loops without a click. An effect name given a <see cref="Shape"/> is made in that shape instead.
/// </summary>
public static class PlaceholderSound
{
    public const int SAMPLE_RATE = 22050;
    public const double EFFECT_SECONDS = 0.12;
    public const double MUSIC_SECONDS = 4.0;

    /// <summary>What an effect sounds like: the short blip, a low rumble, a noisy burst, a rising two-note chime.</summary>
    public enum Shape
    {
        Blip,
        Rumble,
        Burst,
        Chime,
    }

    private static readonly Dictionary<string, Shape> _shapes = new(StringComparer.Ordinal);
    private static readonly object _lock = new();

    /// <summary>Makes the effects whose file name (without folder and extension) is <paramref name="name"/> in that shape.</summary>
    public static void SetShape(string name, Shape shape)
    {
        lock (_lock)
            _shapes[name] = shape;
    }

    public static Shape ShapeOf(string name)
    {
        var file = Path.GetFileNameWithoutExtension(name);
        lock (_lock)
            return _shapes.GetValueOrDefault(file, Shape.Blip);
    }

    public static byte[] Generate(string name, AudioClipKind kind)
    {
        var hash = Fnv(name);
        if (kind == AudioClipKind.Music)
            return Music(hash);
        return ShapeOf(name) switch
        {
            Shape.Rumble => Noise(hash, 1.6, 0.25, lowPass: 0.02, decay: 1.4),
            Shape.Burst => Noise(hash, 0.9, 0.005, lowPass: 0.25, decay: 5),
            Shape.Chime => Chime(),
            _ => Effect(hash),
        };
    }

    // Filtered noise from a fixed seed under an attack and an exponential decay.
    private static byte[] Noise(uint hash, double seconds, double attack, double lowPass, double decay)
    {
        var count = (int)(SAMPLE_RATE * seconds);
        var samples = new short[count];
        var state = hash | 1u;
        var level = 0.0;
        for (var i = 0; i < count; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            var white = state / (double)uint.MaxValue * 2 - 1;
            level += (white - level) * lowPass;
            var t = i / (double)SAMPLE_RATE;
            var envelope = Math.Min(1.0, t / attack) * Math.Exp(-t * decay);
            samples[i] = (short)(Math.Clamp(level * envelope * (lowPass < 0.05 ? 6 : 1.6), -1, 1) * 0.6 * short.MaxValue);
        }
        return Wav(samples);
    }

    private static byte[] Chime()
    {
        var count = (int)(SAMPLE_RATE * 0.6);
        var samples = new short[count];
        for (var i = 0; i < count; i++)
        {
            var t = i / (double)SAMPLE_RATE;
            var f = t < 0.15 ? 660.0 : 990.0;
            var local = t < 0.15 ? t : t - 0.15;
            var envelope = Math.Min(1.0, local / 0.005) * Math.Exp(-local * 6);
            samples[i] = (short)(Math.Sin(2 * Math.PI * f * t) * envelope * 0.35 * short.MaxValue);
        }
        return Wav(samples);
    }

    private static byte[] Effect(uint hash)
    {
        var frequency = 330.0 + hash % 660;
        var count = (int)(SAMPLE_RATE * EFFECT_SECONDS);
        var samples = new short[count];
        for (var i = 0; i < count; i++)
        {
            var t = i / (double)SAMPLE_RATE;
            var attack = Math.Min(1.0, t / 0.005);
            var decay = Math.Exp(-t * 30);
            samples[i] = (short)(Math.Sin(2 * Math.PI * frequency * t) * attack * decay * 0.35 * short.MaxValue);
        }
        return Wav(samples);
    }

    private static byte[] Music(uint hash)
    {
        // A minor or major triad on a root from the name; whole cycles of every partial fit the loop.
        var root = 110.0 + hash % 8 * 13.75;
        var third = hash % 2 == 0 ? 1.25 : 1.2;
        var count = (int)(SAMPLE_RATE * MUSIC_SECONDS);
        var samples = new short[count];
        double[] partials = [root, root * third, root * 1.5];
        for (var p = 0; p < partials.Length; p++)
            partials[p] = Math.Round(partials[p] * MUSIC_SECONDS) / MUSIC_SECONDS;
        for (var i = 0; i < count; i++)
        {
            var t = i / (double)SAMPLE_RATE;
            var swell = 0.75 + 0.25 * Math.Sin(2 * Math.PI * t / MUSIC_SECONDS);
            var v = 0.0;
            foreach (var f in partials)
                v += Math.Sin(2 * Math.PI * f * t);
            samples[i] = (short)(v / partials.Length * swell * 0.12 * short.MaxValue);
        }
        return Wav(samples);
    }

    private static byte[] Wav(short[] samples)
    {
        var dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var s = bytes.AsSpan();
        BinaryPrimitives.WriteUInt32BigEndian(s, 0x52494646); // RIFF
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        BinaryPrimitives.WriteUInt32BigEndian(s[8..], 0x57415645); // WAVE
        BinaryPrimitives.WriteUInt32BigEndian(s[12..], 0x666D7420); // "fmt "
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], SAMPLE_RATE);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], SAMPLE_RATE * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        BinaryPrimitives.WriteUInt32BigEndian(s[36..], 0x64617461); // data
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (var i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + 2 * i)..], samples[i]);
        return bytes;
    }

    private static uint Fnv(string text)
    {
        var h = 2166136261u;
        foreach (var c in text)
            h = (h ^ c) * 16777619u;
        return h;
    }
}
