/*
 * Runs the development servers from the command line and keeps them up until SIGINT or SIGTERM
 * arrives. Main turns the arguments into DevServersOptions through Parse, starts the servers,
 * prints their addresses and then blocks on an event that the signal handler sets. Meanwhile a
 * background thread runs ReadCommands, which publishes a new version each time "publish" is typed.
 * The exit code is 0 after a normal stop or --help, 1 when the servers fail to start and 2 when
 * the arguments are refused.
 */
using System.Globalization;

namespace DevServer;

/// <summary>dotnet run --project tools/DevServer -- [--port N] [--content DIR] ...: the development servers on 127.0.0.1 until Ctrl+C.</summary>
public static class Program
{
    public const string Usage =
        "usage: DevServer [--port N] [--game-port N] [--content DIR] [--work DIR] [--shipped 1.M.m] [--newer 1.M.m] [--blacklist ID,ID] [--quiet]\n" +
        "  --port       content server port on 127.0.0.1 (default 8443, the settings' download root; 0: any free one)\n" +
        "  --game-port  game server (WebSocket, path /ws) port on 127.0.0.1 (default 9211, the settings' game port; 0: any free one)\n" +
        "  --content    content folder holding Assets/ and Resources/ (default: the nearest content/ above the server)\n" +
        "  --work       where builds and the CA file are kept (default: <temp>/gameshell-devserver)\n" +
        "  --shipped    the version the app ships (default 1.0.0)\n" +
        "  --newer      the version served as current (default: one above --shipped)\n" +
        "  --blacklist  channel ids for blacklist.json, comma-separated (default: none)\n" +
        "  --quiet      no line per request\n" +
        "While it runs, type \"publish\" and Enter to publish the next version; Ctrl+C stops it.";

    public static int Main(string[] args)
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        if (args.Contains("--help") || args.Contains("-h"))
        {
            Console.WriteLine(Usage);
            return 0;
        }
        DevServersOptions options;
        try
        {
            options = Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("error: " + e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        // Main waits on this event and both signal registrations set it. Using declarations are
        // disposed in reverse order, so the registrations are removed before the event they use.
        using var stop = new ManualResetEventSlim();
        using var interrupt = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, Stop);
        using var terminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, Stop);
        void Stop(System.Runtime.InteropServices.PosixSignalContext context)
        {
            // Cancels the default handling of the signal, which would end the process at once;
            // Main can then return from its wait and dispose the servers.
            context.Cancel = true;
            stop.Set();
        }
        DevServers servers;
        try
        {
            // The signal handlers are registered before this call, so a Ctrl+C during startup is
            // remembered in the event, and the wait below returns at once instead of missing it.
            servers = DevServers.Start(options);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or InvalidOperationException
            or UnauthorizedAccessException or System.ComponentModel.Win32Exception)
        {
            Console.Error.WriteLine("error: " + e.Message);
            return 1;
        }
        using (servers)
        {
            Console.WriteLine($"download root: {servers.DownloadUrl}");
            Console.WriteLine($"game server: {servers.Game.Url}");
            Console.WriteLine($"test authority: {servers.CaFile}");
            Console.WriteLine($"try: ./run --trust-root {servers.CaFile} --setting SDKConfigSO.downloadUrl={servers.DownloadUrl} " +
                $"--setting SDKConfigSO.debugDownloadUrl={servers.DownloadUrl} --setting SDKConfigSO.runMode=Build");
            // A background thread, because ReadLine may still be blocked on the console when Main
            // returns, and a foreground thread would then keep the process alive.
            var commands = new Thread(() => ReadCommands(servers, stop)) { IsBackground = true, Name = "DevServer commands" };
            commands.Start();
            // Only a signal releases this wait. When standard input is closed or at its end, the
            // command thread finishes but the servers keep running.
            stop.Wait();
        }
        Console.WriteLine("stopped");
        return 0;
    }

    private static void ReadCommands(DevServers servers, ManualResetEventSlim stop)
    {
        // ReadLine returns null at the end of input, which ends the loop. The event is looked at
        // only between lines, not while a read is blocked.
        while (!stop.IsSet && Console.In.ReadLine() is { } line)
        {
            if (line.Trim() != "publish")
            {
                Console.WriteLine("commands: publish");
                continue;
            }
            // A failed publish is reported and the loop reads on, so the command can be typed
            // again.
            try
            {
                Console.WriteLine($"current version: {servers.PublishNext()}");
            }
            catch (Exception e) when (e is IOException or InvalidDataException or InvalidOperationException)
            {
                Console.Error.WriteLine("publish failed: " + e.Message);
            }
        }
    }

    /// <summary>
    /// Throws ArgumentException for anything it refuses, which Main answers with the usage text and
    /// exit code 2.
    /// </summary>
    private static DevServersOptions Parse(IReadOnlyList<string> args)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        var quiet = false;
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == "--quiet")
            {
                quiet = true;
                continue;
            }
            if (args[i] is not ("--port" or "--game-port" or "--content" or "--work" or "--shipped" or "--newer" or "--blacklist"))
            {
                throw new ArgumentException($"unknown argument \"{args[i]}\"");
            }
            if (i + 1 >= args.Count)
            {
                throw new ArgumentException($"{args[i]} needs a value");
            }
            // Steps past the value so the loop does not read it as an option; when an option is
            // repeated, the last value wins.
            values[args[i]] = args[++i];
        }
        var port = 8443;
        // Without the option the && stops before TryParse, so the default port stays.
        // NumberStyles.None admits digits only: "-1" and " 80" fail to parse, "65536" parses but
        // is over the limit, and "0" passes.
        if (values.TryGetValue("--port", out var portText)
            && (!int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out port) || port > 65535))
        {
            throw new ArgumentException($"--port takes 0 to 65535, not \"{portText}\"");
        }
        var gamePort = 9211;
        if (values.TryGetValue("--game-port", out var gamePortText)
            && (!int.TryParse(gamePortText, NumberStyles.None, CultureInfo.InvariantCulture, out gamePort) || gamePort > 65535))
        {
            throw new ArgumentException($"--game-port takes 0 to 65535, not \"{gamePortText}\"");
        }
        // Checks both versions while still parsing, so a bad one ends in the usage text before a
        // server starts. An absent option is skipped and gets its fallback below.
        foreach (var name in new[] { "--shipped", "--newer" })
        {
            if (values.TryGetValue(name, out var version))
            {
                PackageBuilder.BuildOptions.CheckVersion(version);
            }
        }
        // Options not given become null here unless a fallback follows. The blacklist drops blanks
        // and empty items, so "7, ,9" gives "7" and "9", and no option gives an empty list.
        return new DevServersOptions
        {
            ContentPort = port,
            GamePort = gamePort,
            // No settings asset here: the app reads the game port from its own settings.
            ApplyGameSettings = false,
            ContentFolder = values.GetValueOrDefault("--content"),
            WorkFolder = values.GetValueOrDefault("--work") ?? Path.Combine(Path.GetTempPath(), "gameshell-devserver"),
            ShippedVersion = values.GetValueOrDefault("--shipped") ?? "1.0.0",
            NewerVersion = values.GetValueOrDefault("--newer"),
            Blacklist = values.GetValueOrDefault("--blacklist")?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries) ?? [],
            Log = quiet ? null : line => Console.WriteLine(line),
        };
    }
}
