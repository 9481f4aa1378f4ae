/*
 * Turns an event type into a vibration: Initialize computes the waveforms, and PlayHapticFeedback
 * looks one up and hands its arrays to PlatformUtils. Until Initialize has run the table is empty
 * and a play request returns silently. SetEnable stores the switch that Initialize reads back.
 */
using Vornel.Engine.Storage;
using Vornel.Engine.Time;

namespace Vornel.Client.Foundation;

/// <summary>Short vibration patterns for a few battle and box-opening moments, switched on or off by the player.</summary>
public static class HapticManager
{
    public enum eFeedbackType
    {
        eProjectileHitLight = 0,
        eProjectileHitMedium = 1,
        eProjectileHitHeavy = 2,
        eBaseExplosion = 3,
        eFire = 4,
        eBoxOpen = 5,
    }

    /// <summary>
    /// Parallel arrays of equal length: entry i lasts timings[i] milliseconds at amplitudes[i].
    /// </summary>
    public sealed class Waveform
    {
        public long[] timings = Array.Empty<long>();
        public int[] amplitudes = Array.Empty<int>();
    }

    private const string VIBRATION_KEY = "VibrationEnable";
    private const float FIRE_INTERVAL = 0.15f;

    public static bool Enable = true;
    public static readonly Dictionary<eFeedbackType, Waveform> waveforms = new();
    public static float lastFireTime;

    /// <summary>Game time in seconds, for the fire feedback's spacing.</summary>
    internal static Func<float> Now = static () => EngineTime.Time;

    /// <summary>Reads the stored switch and builds the waveforms.</summary>
    public static void Initialize()
    {
        var settings = StoredSettings.Current;
        // Without a stored value Enable keeps what it had, which is true at startup.
        if (settings.HasKey(VIBRATION_KEY))
            Enable = settings.GetInt(VIBRATION_KEY, 1) == 1;
        waveforms[eFeedbackType.eProjectileHitLight] = Build(1000, 100, 100, static x => 1f / (10f * x + 1f));
        waveforms[eFeedbackType.eProjectileHitMedium] = Build(600, 100, 150, static x => 1f - x);
        waveforms[eFeedbackType.eProjectileHitHeavy] = Build(600, 100, 200, static x => 1f - x);
        waveforms[eFeedbackType.eBaseExplosion] = Build(2000, 100, 255, static x => 1f - x);
        // 20 / 9 gives 2 steps, so this lasts 18 ms with amplitudes 20 and 10.
        waveforms[eFeedbackType.eFire] = Build(20, 9, 20, static x => 1f - x);
        // The sine lifts the curve above 1 early on: step 2 (x = 0.1) gives about 231, more than
        // the 210 passed in.
        waveforms[eFeedbackType.eBoxOpen] = Build(400, 20, 210, static x => 1f - x + 0.25f * MathF.Sin(9.4248f * x));
        lastFireTime = 0;
    }

    public static void PlayHapticFeedback(eFeedbackType type)
    {
        if (!Enable || !waveforms.TryGetValue(type, out var waveform))
            return;
        if (type == eFeedbackType.eFire)
        {
            var now = Now();
            // After a pulse at 1.00 s, one at 1.10 s is dropped.
            if (now - lastFireTime < FIRE_INTERVAL)
                return;
            // Dropped requests leave the time alone, so steady fire still pulses.
            lastFireTime = now;
        }
        PlatformUtils.VibrateWaveform(waveform.timings, waveform.amplitudes);
    }

    public static void SetEnable(bool enable)
    {
        StoredSettings.Current.SetInt(VIBRATION_KEY, enable ? 1 : 0);
        Enable = enable;
    }

    /// <summary>n = duration ÷ step steps of the step's length; amplitude i = amplitude × f(i / n), truncated.</summary>
    private static Waveform Build(int durationMs, int stepMs, int amplitude, Func<float, float> curve)
    {
        var n = durationMs / stepMs;
        var w = new Waveform { timings = new long[n], amplitudes = new int[n] };
        for (var i = 0; i < n; i++)
        {
            w.timings[i] = stepMs;
            // i / n stays below 1, so a 1 - x curve ends above zero.
            w.amplitudes[i] = (int)(amplitude * curve(i / (float)n));
        }
        return w;
    }
}
