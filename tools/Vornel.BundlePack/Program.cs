/*
 * Passes two command-line paths, folder then archive, to BundlePacker.Pack and prints the JSON
 * entry it returns; the exit code is 0 on success, 1 on a file error and 2 on wrong arguments.
 */
namespace Vornel.BundlePack;

public static class Program
{
    private const string Usage = """
        Packs a bundle folder into the archive the client downloads and prints its entry of the build's bundle
        table ("bundlesData" in GlobalProperties.json): name, size in bytes and SHA-256.
          dotnet run --project tools/Vornel.BundlePack -- FOLDER ARCHIVE
        The archive is named after the bundle (no extension); the local server serves it from
        {downloads}/{buildNumber}/{platform}/Bundles/{bundle}.
        """;

    public static int Main(string[] args)
    {
        if (args is not [var folder, var archive])
        {
            Console.Error.WriteLine(Usage);
            // A lone help switch also fails the two-path pattern, so it ends here and differs only
            // in its exit code.
            return args is ["--help"] or ["-h"] ? 0 : 2;
        }
        try
        {
            Console.WriteLine(BundlePacker.Pack(folder, archive).ToJson());
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A missing folder lands here too: DirectoryNotFoundException is an IOException.
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }
}
