using System.IO.Compression;
using System.Security.Cryptography;

namespace Vornel.BundlePack;

/// <summary>
/// Packs a bundle folder into the archive the client downloads: one entry per file at its path below the folder,
/// in ordinal order, with a fixed date, so that the same folder always gives the same bytes and SHA-256.
/// </summary>
public static class BundlePacker
{
    private static readonly DateTimeOffset FixedDate = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>The bundle's entry of the build's bundle table: its name, size in bytes and SHA-256 in hex.</summary>
    public sealed record Packed(string Name, long Size, string Sha256)
    {
        /// <summary>The entry as it stands in "bundlesData" of the build's properties.</summary>
        public string ToJson() => $"{{\"name\": \"{Name}\", \"size\": {Size}, \"sha256\": \"{Sha256}\"}}";
    }

    /// <summary>Writes the archive of <paramref name="folder"/> to <paramref name="archive"/>, named after the archive's file.</summary>
    public static Packed Pack(string folder, string archive)
    {
        if (!Directory.Exists(folder))
            throw new DirectoryNotFoundException($"No bundle folder at {folder}.");
        var files = Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
            .Select(f => (file: f, path: Path.GetRelativePath(folder, f).Replace('\\', '/')))
            .OrderBy(f => f.path, StringComparer.Ordinal)
            .ToList();
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(archive))!);
        using (var stream = new FileStream(archive, FileMode.Create, FileAccess.Write))
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create))
        {
            foreach (var (file, path) in files)
            {
                var entry = zip.CreateEntry(path, CompressionLevel.Optimal);
                entry.LastWriteTime = FixedDate;
                using var output = entry.Open();
                using var input = File.OpenRead(file);
                input.CopyTo(output);
            }
        }
        using var packed = File.OpenRead(archive);
        var sha = Convert.ToHexStringLower(SHA256.HashData(packed));
        return new Packed(Path.GetFileName(archive), new FileInfo(archive).Length, sha);
    }
}
