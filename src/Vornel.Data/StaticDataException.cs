namespace Vornel.Data;

/// <summary>
/// A static-data table could not be read or built. Names the table (and the row, when one is to blame) so the
/// loading step can show why and try again.
/// </summary>
public sealed class StaticDataException : Exception
{
    public StaticDataException(string table, string reason, Exception? inner = null, string? row = null)
        : base(row is null ? $"Static data table \"{table}\": {reason}" : $"Static data table \"{table}\", row \"{row}\": {reason}", inner)
    {
        Table = table;
        Row = row;
        Reason = reason;
    }

    public string Table { get; }
    public string? Row { get; }
    public string Reason { get; }

    /// <summary>Runs one build step of a table; any other failure comes out as this exception, naming the table.</summary>
    public static T Guard<T>(string table, Func<T> work)
    {
        try
        {
            return work();
        }
        catch (StaticDataException)
        {
            throw;
        }
        catch (Exception e)
        {
            throw new StaticDataException(table, $"{e.GetType().Name}: {e.Message}", e);
        }
    }
}
