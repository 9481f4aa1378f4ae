namespace Vornel.Server;

// The start-up downloads: the folder behind "/download/" and the static data version "/version.json" reports.
public sealed partial class ServerOptions
{
    /// <summary>Folder served read-only under "/download/"; null = "downloads" beside the content tables' folder.</summary>
    public string? DownloadsFolder { get; set; }

    /// <summary>
    /// The static data version "/version.json" reports; "" = the build's own data. Under this version the server
    /// also serves its own tables as "/download/{version}/data/{table}.json".
    /// </summary>
    public string DataVersion { get; set; } = "";

    /// <summary>Scripted failures of the download routes, set in code by tests only; no option reaches it.</summary>
    public Downloads.DownloadFaults? DownloadFaults { get; set; }

    private void ApplyDownloadEnvironment(Func<string, string?> environment)
    {
        Apply("--downloads", environment("VORNEL_DOWNLOADS"));
        Apply("--data-version", environment("VORNEL_DATA_VERSION"));
    }

    private static bool IsDownloadOption(string a) => a is "--downloads" or "--data-version";

    private void ApplyDownloadOption(string option, string value)
    {
        switch (option)
        {
            case "--downloads":
                DownloadsFolder = value;
                break;
            case "--data-version":
                // One segment of the download address.
                if (value.Length > 64 || value.Any(c => !(char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_')) || value is "." or "..")
                    throw new ArgumentException($"{option}: \"{value}\" is not a version (letters, digits, \".\", \"-\" and \"_\")");
                DataVersion = value;
                break;
        }
    }
}
