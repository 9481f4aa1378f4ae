namespace Vornel.Engine.Platform;

using Vornel.Engine.Core;

/// <summary>
/// The folder through which a second launch hands its link to the game that holds the data folder: the second one
/// drops a file, the running one takes the files in the order they were written and deletes them.
/// </summary>
public sealed class DeepLinkInbox
{
    public const string FolderName = "inbox";

    /// <summary>Longest link taken; a longer file is dropped unread.</summary>
    public const int MaxLinkLength = 2048;

    private const string Extension = ".link";

    public DeepLinkInbox(string dataFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        Folder = Path.Combine(dataFolder, FolderName);
    }

    public string Folder { get; }

    /// <summary>Writes the link whole (a temporary file renamed), so that the reader never sees half of it.</summary>
    public void Drop(string link)
    {
        ArgumentNullException.ThrowIfNull(link);
        if (link.Length > MaxLinkLength)
            throw new ArgumentException($"A link is at most {MaxLinkLength} characters.", nameof(link));
        Directory.CreateDirectory(Folder);
        var name = DateTime.UtcNow.Ticks.ToString("D20", System.Globalization.CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N");
        var temporary = Path.Combine(Folder, name + ".tmp");
        File.WriteAllText(temporary, link);
        File.Move(temporary, Path.Combine(Folder, name + Extension));
    }

    /// <summary>The links dropped since the last call, oldest first; each file is deleted once read.</summary>
    public List<string> Take()
    {
        var links = new List<string>();
        if (!Directory.Exists(Folder))
            return links;
        var files = Directory.GetFiles(Folder, "*" + Extension);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            try
            {
                var info = new FileInfo(file);
                // Four bytes at most per character: anything longer cannot be a link we take.
                if (info.Length <= MaxLinkLength * 4)
                {
                    var link = File.ReadAllText(file);
                    if (link.Length is > 0 and <= MaxLinkLength)
                        links.Add(link);
                }
                File.Delete(file);
            }
            catch (IOException e)
            {
                EngineLog.Log(LogType.Warning, "Deep-link inbox: " + e.Message);
            }
            catch (UnauthorizedAccessException e)
            {
                EngineLog.Log(LogType.Warning, "Deep-link inbox: " + e.Message);
            }
        }
        return links;
    }
}
