using System.Globalization;
using Vornel.Engine;

namespace Vornel.BattleView;

/// <summary>
/// A screenshot against the one kept from an earlier build: how many pixels differ in some channel by more than
/// <see cref="THRESHOLD"/> (the rounding of blending and filtering stays under it). A picture of another size, or none,
/// differs everywhere.
/// </summary>
public static class ShotComparison
{
    public const int THRESHOLD = 8;

    public readonly record struct Result(string Shot, int Differing, int Pixels)
    {
        public double Share => Pixels == 0 ? 1 : Differing / (double)Pixels;

        public string ToJson() => string.Create(CultureInfo.InvariantCulture,
            $"{{\"shot\":\"{Path.GetFileName(Shot)}\",\"differing\":{Differing},\"share\":{Share * 100:0.000}}}");
    }

    public static Result Compare(Texture2D? reference, Texture2D? shot, string name)
    {
        if (reference is null || shot is null || reference.Width != shot.Width || reference.Height != shot.Height)
            return new Result(name, Math.Max(1, shot?.Pixels.Length ?? 1), shot?.Pixels.Length ?? 0);
        var differing = 0;
        ReadOnlySpan<Color32> a = reference.Pixels, b = shot.Pixels;
        for (var i = 0; i < a.Length; i++)
            if (Math.Abs(a[i].R - b[i].R) > THRESHOLD || Math.Abs(a[i].G - b[i].G) > THRESHOLD || Math.Abs(a[i].B - b[i].B) > THRESHOLD)
                differing++;
        return new Result(name, differing, a.Length);
    }

    /// <summary>The shot against the file of the same name in <paramref name="referenceFolder"/>.</summary>
    public static Result CompareFiles(string referenceFolder, string shot)
    {
        var reference = Path.Combine(referenceFolder, Path.GetFileName(shot));
        return Compare(Read(reference), Read(shot), shot);
    }

    private static Texture2D? Read(string file) =>
        File.Exists(file) ? ImageCodec.Decode(File.ReadAllBytes(file), Path.GetExtension(file), Path.GetFileName(file)) : null;
}
