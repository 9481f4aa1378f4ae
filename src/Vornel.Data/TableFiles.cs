using System.Text;

namespace Vornel.Data;

/// <summary>A folder of table files: "{table}.json" each, UTF-8.</summary>
public static class TableFiles
{
    public static string PathOf(string folder, string table) => Path.Combine(folder, table + ".json");

    /// <summary>The text of one table; a missing or unreadable file fails naming the table.</summary>
    public static string Read(string folder, string table)
    {
        var path = PathOf(folder, table);
        try
        {
            // Decoded as the client decodes its embedded tables, so that every reader sees the same text.
            return Encoding.UTF8.GetString(File.ReadAllBytes(path)).TrimStart('\uFEFF');
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new StaticDataException(table, "no file " + path, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StaticDataException(table, $"{path} cannot be read: {e.Message}", e);
        }
    }
}
