/*
 * Turns the command line into a LocalServerOptions, starts the local server with it and keeps the
 * process alive until Ctrl+C. Main passes the arguments to Parse; when that yields no options its
 * exit code ends the program, otherwise Run starts the host, prints the bound ports and blocks.
 * Arguments are applied from left to right to one options object, so for the same setting a later
 * one wins, also between a named switch and --set. The exit code is 0 after help or a normal stop,
 * and 2 after a refused argument or an unavailable store.
 */
using System.Globalization;
using Sortie.LocalServer.Store;
using Sortie.Protocol;

namespace Sortie.LocalServer;

public static class Program
{
    private const string Usage = "usage: Sortie.LocalServer [--port N] [--http-port N] [--account-port N] [--accept-test-platform] [--first-sector-passed] [--settings FILE] [--data FOLDER] [--content RESOURCES] [--verification-code CODE] [--set SETTING=VALUE]...\n"
        + "  --set names a limit or time-out of the server options, such as Accounts.FreeGuesses=5, Accounts.IdleTimeout=00:00:10,\n"
        + "  LoginTimeout=00:00:10, NewAccountsPerAddress=10 or Files.MaxConnections=64 (docs/local-server.md lists them)";

    public static int Main(string[] args)
    {
        var options = Parse(args, out int? exit);
        if (options == null)
        {
            // Parse sets the exit code on each path that returns null, so the 2 here is only a
            // fallback.
            return exit ?? 2;
        }
        return Run(options);
    }

    /// <summary>The options the command line gives; null with the exit code when the program ends here (help, a wrong argument).</summary>
    internal static LocalServerOptions? Parse(string[] args, out int? exit)
    {
        exit = null;
        var options = new LocalServerOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string name = args[i];
            // Looks one argument ahead without consuming it; a case that uses the value advances i
            // itself, and null means the switch came last.
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (name)
            {
                // The guard is part of the match: "--port 70000" or a trailing "--port" fails it,
                // falls through to the default case and ends with the usage text and exit code 2.
                // Port 0 passes and lets the system choose.
                case "--port" when TryPort(value, out int port):
                    options.GamePort = port;
                    i++;
                    break;
                case "--http-port" when TryPort(value, out int httpPort):
                    options.HttpPort = httpPort;
                    i++;
                    break;
                case "--account-port" when TryPort(value, out int accountPort):
                    options.AccountPort = accountPort;
                    i++;
                    break;
                case "--accept-test-platform":
                    options.AcceptTestPlatform = true;
                    break;
                case "--first-sector-passed":
                    options.Game.FirstSectorPassed = true;
                    break;
                case "--settings" when value != null:
                    try
                    {
                        options.Protocol = ProtocolSettings.Parse(File.ReadAllText(value));
                    }
                    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
                    {
                        Console.Error.WriteLine($"Cannot use the settings file: {ex.Message}");
                        exit = 2;
                        return null;
                    }
                    i++;
                    break;
                case "--data" when !string.IsNullOrWhiteSpace(value):
                    options.Game.DataFolder = value;
                    i++;
                    break;
                case "--content" when !string.IsNullOrWhiteSpace(value):
                    options.Game.ContentFolder = value;
                    i++;
                    break;
                // Unlike the folder switches, this takes an empty value, which is a meaningful
                // setting: it refuses every code.
                case "--verification-code" when value != null:
                    options.VerificationCode = value;
                    i++;
                    break;
                case "--set" when value != null:
                    // Set returns null on success, so the pattern matches only when there is a
                    // reason for refusal to print.
                    if (OptionSetter.Set(options, value) is string refusal)
                    {
                        Console.Error.WriteLine($"Cannot use --set {value}: {refusal}");
                        exit = 2;
                        return null;
                    }
                    i++;
                    break;
                case "--help" or "-h":
                    Console.WriteLine(Usage);
                    exit = 0;
                    return null;
                default:
                    Console.Error.WriteLine(Usage);
                    exit = 2;
                    return null;
            }
        }
        // Checked after the loop because --set may change these limits at any position; a value
        // out of range then ends with a message and exit code 2 before any socket is opened.
        try
        {
            options.Files.Validate();
            options.Accounts.Validate();
        }
        catch (ArgumentOutOfRangeException ex)
        {
            Console.Error.WriteLine($"Cannot start: {ex.Message}");
            exit = 2;
            return null;
        }
        return options;
    }

    private static int Run(LocalServerOptions options)
    {

        LocalServerHost host;
        try
        {
            // Start disposes a partly started host before it rethrows, so the catch has nothing to
            // release.
            host = LocalServerHost.Start(options);
        }
        catch (StoreUnavailableException ex)
        {
            Console.Error.WriteLine($"Cannot start: {ex.Message}");
            return 2;
        }
        // Declared before the stop event and therefore disposed after it, when Run returns.
        using var running = host;
        Console.WriteLine($"game server: udp 127.0.0.1:{host.GamePort}");
        Console.WriteLine($"account service: udp 127.0.0.1:{host.AccountPort}");
        // The ports come from the host, not the options, because an option of 0 is replaced by the
        // port actually bound.
        Console.WriteLine($"server list: {host.FileHostUrl}/1_14/server_debug.txt");
        Console.WriteLine($"player store: {Path.Combine(options.Game.DataFolder, SqliteGameStore.FileName)}");
        Console.WriteLine("press Ctrl+C to stop");
        using var stop = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) =>
        {
            // Without this the runtime would end the process once the handler returns, and the
            // host would not be disposed.
            e.Cancel = true;
            stop.Set();
        };
        stop.Wait();
        return 0;
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so "+80", "-1" and " 80" are refused.
    /// </summary>
    private static bool TryPort(string? text, out int port) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out port) && port is >= 0 and <= 65535;
}
