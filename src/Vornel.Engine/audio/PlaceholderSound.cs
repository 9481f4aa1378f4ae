using System.Buffers.Binary;

namespace Vornel.Engine.Audio;

/// <summary>
/// Generated sounds for paths the content lacks, as 16-bit mono WAV files. The same name always gives the same
/// sound: effects are a short soft blip whose pitch comes from the name; music is a quiet four-second chord that
/// loops without a click.
/// </summary>
public static class PlaceholderSound
{
    public const int SAMPLE_RATE = 22050;
    public const double EFFECT_SECONDS = 0.12;
    public const double MUSIC_SECONDS = 4.0;

    public static byte[] Generate(string name, AudioClipKind kind)
    {
        var hash = Fnv(name);
        return kind == AudioClipKind.Music ? Music(hash) : Effect(hash);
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
