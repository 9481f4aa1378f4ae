/*
 * Runs the game server as a console process, or makes one change to an account's developer mark
 * and exits. The command line is first split into options and leftover arguments; the leftovers
 * alone decide between help, the account command, an error and a normal start. A normal start
 * brings up the host, waits for a stop signal, then stops the host before returning. Errors go to
 * standard error and the outcome is given by the exit code.
 */
using Vornel.Server.Content;
using Vornel.Server.Storage;

namespace Vornel.Server;

public static class Program
{
    private const string Usage = """
        Vornel game server.
          dotnet run --project src/Vornel.Server -- [options]
        Options (environment variable in brackets; options win):
          --http-port N        HTTP and game socket, default 80 (needs root) (VORNEL_HTTP_PORT); 0 = any free port
          --match-port N       match socket, default 8888 (VORNEL_MATCH_PORT); 0 = any free port
          --bind ADDRESS       "localhost" (default) or an IP address such as 0.0.0.0 (VORNEL_BIND)
          --data DIR           folder of the SQLite file, default ./server-data (VORNEL_DATA)
          --content DIR        static data tables, default the repository's content/data (VORNEL_CONTENT)
          --max-frame-bytes N  largest accepted message, default 1048576 (VORNEL_MAX_FRAME_BYTES)
          --downloads DIR      files served read-only under /download/, default content/downloads (VORNEL_DOWNLOADS)
          --data-version V     static data version /version.json reports, default "" (the build's) (VORNEL_DATA_VERSION)
          --tls-cert FILE      PEM certificate: both listeners speak TLS (wss, https) (VORNEL_TLS_CERT)
          --tls-key FILE       its PEM private key, unless the certificate file holds it (VORNEL_TLS_KEY)
          --match-threads N    threads that step matches, default one per core (VORNEL_MATCH_THREADS)
          --sandbox-payments   take sandbox purchases and rewarded videos of local play; loopback only
                               (VORNEL_SANDBOX_PAYMENTS=1)
        Stop it with Ctrl+C or SIGTERM.
        Commands:
          --make-dev ACCOUNT_ID    mark an account as a developer account and exit
          --clear-dev ACCOUNT_ID   remove the mark and exit
        """;

    /// <summary>
    /// Answers the exit code: 0 after help, a changed mark or an ordered stop; 1 when the start
    /// fails with a listed exception or the account is not found; 2 when the arguments are wrong.
    /// </summary>
    public static async Task<int> Main(string[] args)
    {
        ServerOptions options;
        List<string> rest;
        try
        {
            options = ServerOptions.Parse(args, Environment.GetEnvironmentVariable, out rest);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }

        if (rest is ["--help"] or ["-h"])
        {
            Console.WriteLine(Usage);
            return 0;
        }
        // Needs exactly two leftovers: "--make-dev A1" marks A1, while "--make-dev" alone falls
        // through to the unknown arguments below. Options parsed beside the command still apply,
        // so they choose the database.
        if (rest is [("--make-dev" or "--clear-dev") and var command, var accountId])
            return SetDeveloper(options, accountId, command == "--make-dev");
        if (rest.Count > 0)
        {
            Console.Error.WriteLine($"unknown arguments: {string.Join(' ', rest)}");
            Console.Error.WriteLine(Usage);
            return 2;
        }

        // The process is the server's own: it gives memory back when a crowd has gone.
        options.TrimWhenIdle = true;
        ServerHost host;
        try
        {
            // An exception type the filter below does not list leaves Main unhandled, with its
            // stack trace.
            host = await ServerHost.StartAsync(options);
        }
        catch (Exception e) when (e is ContentException or IOException or InvalidOperationException
                                      or UnauthorizedAccessException or ArgumentException
                                      or System.Security.Cryptography.CryptographicException)
        {
            Console.Error.WriteLine($"cannot start: {e.Message}");
            return 1;
        }

        // Completed by whichever signal comes first; TrySetResult makes a repeated one harmless,
        // where SetResult would throw.
        var stop = new TaskCompletionSource();
        Console.CancelKeyPress += (_, e) =>
        {
            // Without this the runtime would end the process once the handler returns, before
            // StopAsync could finish.
            e.Cancel = true;
            stop.TrySetResult();
        };
        using var terminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(
            System.Runtime.InteropServices.PosixSignal.SIGTERM, c =>
            {
                c.Cancel = true;
                stop.TrySetResult();
            });
        await stop.Task;
        await host.StopAsync();
        return 0;
    }

    private static int SetDeveloper(ServerOptions options, string accountId, bool isDeveloper)
    {
        using var store = new AccountStore(options.DatabasePath);
        // False means no such account, so a mistyped id ends with code 1.
        if (!store.SetDeveloper(accountId, isDeveloper))
        {
            Console.Error.WriteLine($"no account {accountId} in {options.DatabasePath}");
            return 1;
        }
        Console.WriteLine($"account {accountId} is {(isDeveloper ? "now" : "no longer")} a developer account");
        return 0;
    }
}
