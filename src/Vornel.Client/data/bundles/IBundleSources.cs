namespace Vornel.Client.Data;

/// <summary>What the bundles read of the game they load for: its published settings and its two folders.</summary>
public interface IBundleSources
{
    /// <summary>The server's published settings, once read: the bundle list, its sizes and the download address.</summary>
    GlobalProperties? Properties { get; }

    /// <summary>The build's folder of embedded bundles.</summary>
    string StreamingAssetsPath { get; }

    /// <summary>The cache folder; downloaded bundles go in a folder of it.</summary>
    string TemporaryCachePath { get; }
}
