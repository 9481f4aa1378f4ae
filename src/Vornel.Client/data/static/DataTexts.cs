namespace Vornel.Client.Data;

using Vornel.Client.Foundation;

/// <summary>Shown names of records: through the texts hook, a missing text showing as its key in brackets.</summary>
internal static class DataTexts
{
    public static string Get(string key) => Utils.GetText(key, null) ?? "[" + key + "]";
}
