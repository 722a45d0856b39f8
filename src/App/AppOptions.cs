/*
 * Turns the command line into a typed object that the runners and the boot code read. One static
 * table holds a row for each option, with its name, value placeholder, help text and a setter;
 * Parse walks the arguments and runs the matching setter, and HelpText prints the same rows, so a
 * new option needs a row and a property to write to. Setters convert through the small validators
 * at the end, which throw ArgumentException with a message meant for the user. Rules that involve
 * two options are checked once all arguments are read.
 */
using System.Globalization;
using Engine.Raylib;

namespace App;

/// <summary>The command line of the app: every option in one table, parsed once and listed by --help.</summary>
public sealed class AppOptions
{
    /// <summary>
    /// Row order is the order --help prints. A null second column marks a flag: Parse then takes no
    /// argument and passes null to the setter. With a placeholder there, the setter gets a non-null
    /// string, which is what the v! uses rely on.
    /// </summary>
    private static readonly OptionSpec[] Specs =
    [
        new("--help", null, "show this list and exit (also -h)", (o, _) => o.ShowHelp = true),
        new("--headless", null, "run the engine loop without a window", (o, _) => o.Headless = true),
        new("--frames", "N", "stop after N frames (headless: default 600; window: runs until closed)", (o, v) => o.Frames = PositiveInt("--frames", v)),
        new("--dt", "SECONDS", "fixed frame time of a headless run (default 1/60)", (o, v) => o.FrameTime = PositiveDouble("--dt", v)),
        new("--fast", null, "headless: run the frames back to back instead of in real time", (o, _) => o.Fast = true),
        new("--data-dir", "DIR", "keep preferences and files in DIR instead of the user's data folder", (o, v) => o.DataDir = v),
        new("--config", "DIR", "read the build configuration from DIR/build.json", (o, v) => o.ConfigDir = v),
        new("--deep-link", "URL", "start as if opened with this address", (o, v) => o.DeepLink = v),
        new("--screenshot", "FILE", "window: save a PNG of the window when the run ends (after frame N with --frames)", (o, v) => o.Screenshot = PngPath("--screenshot", v)),
        new("--click", "TARGET@FRAME", "press and release the pointer on an object (scene path or name) at a frame, or once it is up; repeatable", (o, v) => o._clicks.Add(ClickRequest.Parse(v!))),
        new("--pref", "KEY=VALUE", "store a preference before the start-up reads it (an integer when VALUE is one); repeatable", (o, v) => o._preferences.Add(v!)),
        new("--setting", "ASSET.FIELD=VALUE", "change a field of a settings asset after it is loaded, e.g. SDKConfigSO.runMode=Local; repeatable", (o, v) => o._settings.Add(v!)),
        new("--phone", "FILE", "act as an Android phone: the desktop stand-in activity answers from the table in FILE", (o, v) => o.PhoneFile = v),
        new("--dev-servers", null, "start the dev content and game servers on free loopback ports: a real hot update (Build run mode, their test authority trusted) and the game-server address pointed at them", (o, _) => o.DevServers = true),
        new("--trust-root", "FILE", "trust one extra root certificate (PEM or DER) for HTTPS, e.g. a dev server's test authority", (o, v) => o.TrustRootFile = v),
        new("--size", "WxH", "client size of the window, or the screen of a headless run, in pixels (default 540x960, at least 270x480); the game area fits inside it between bars", (o, v) => o.WindowSize = Size("--size", v)),
        new("--lua-call-limit", "SECONDS", "end any one call into the scripts that runs longer than this, with a Lua error (default 5, 0 for no limit)", (o, v) => o.LuaCallLimit = TimeSpan.FromSeconds(NonNegativeDouble("--lua-call-limit", v))),
        new("--chromium", "FILE", "the browser program behind web views (default: chromium on PATH)", (o, v) => o.ChromiumPath = v),
    ];

    /// <summary>
    /// Repeatable options append to these lists. The others overwrite their property, so with
    /// "--frames 10 --frames 20" the last one wins and Frames is 20.
    /// </summary>
    private readonly List<ClickRequest> _clicks = new();
    private readonly List<string> _preferences = new();
    private readonly List<string> _settings = new();

    public bool ShowHelp { get; private set; }

    /// <summary>The --click requests, in the order given.</summary>
    public IReadOnlyList<ClickRequest> Clicks => _clicks;

    /// <summary>The --pref assignments, in the order given.</summary>
    public IReadOnlyList<string> Preferences => _preferences;

    /// <summary>The --setting assignments, in the order given.</summary>
    public IReadOnlyList<string> Settings => _settings;

    public bool Headless { get; private set; }

    /// <summary>
    /// Null when --frames was not given, which lets each runner choose its own end: a headless run
    /// then stops after 600 frames.
    /// </summary>
    public int? Frames { get; private set; }

    /// <summary>
    /// Seconds the engine clock advances per headless frame. It also sets the real-time pace,
    /// unless Fast skips the waiting between frames.
    /// </summary>
    public double FrameTime { get; private set; } = 1d / 60d;

    public bool Fast { get; private set; }

    public string? DataDir { get; private set; }

    public string? ConfigDir { get; private set; }

    public string? DeepLink { get; private set; }

    /// <summary>The stand-in activity's answer table, or null for the desktop ("not Android").</summary>
    public string? PhoneFile { get; private set; }

    /// <summary>Where the window run saves its last frame as a PNG, as given (relative to the working folder).</summary>
    public string? Screenshot { get; private set; }

    /// <summary>Whether the development servers run in this process (--dev-servers).</summary>
    public bool DevServers { get; private set; }

    /// <summary>The one extra trusted root certificate's file, as given, or null.</summary>
    public string? TrustRootFile { get; private set; }

    /// <summary>
    /// Pixels. The default does not pass through Size, so keep it inside the limits checked there
    /// if it changes.
    /// </summary>
    public (int Width, int Height) WindowSize { get; private set; } = (540, 960);

    /// <summary>The browser program of the web views, as given, or null to look for chromium on PATH.</summary>
    public string? ChromiumPath { get; private set; }

    /// <summary>The --lua-call-limit time, if given.</summary>
    public TimeSpan? LuaCallLimit { get; private set; }

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> naming the option on bad input.</summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var options = new AppOptions();
        for (var i = 0; i < args.Count; i++)
        {
            // -h is the short form people try first.
            var name = args[i] == "-h" ? "--help" : args[i];
            // The match is exact and case-sensitive, so "--frames=10" and "--Frames" are both
            // unknown options. The message quotes the argument as typed.
            var spec = Array.Find(Specs, s => s.Name == name)
                ?? throw new ArgumentException($"unknown option \"{args[i]}\" (see --help)");
            string? value = null;
            if (spec.Value is not null)
            {
                // Only the end of the list counts as a missing value. The next argument is taken
                // whatever it looks like, so "--dt -1" reaches the validator and is refused there.
                if (i + 1 >= args.Count)
                {
                    throw new ArgumentException($"{spec.Name} needs a value: {spec.Name} {spec.Value}");
                }
                // Moves the loop index onto the value so that it is not read as an option next.
                // For "--frames 10 --fast", i goes from 0 to 1 here and the loop continues at 2.
                value = args[++i];
            }
            spec.Apply(options, value);
        }
        // Pairs are compared after the loop, so the result does not depend on the order in which
        // the options were given.
        if (options.DevServers && options.TrustRootFile is not null)
        {
            throw new ArgumentException("--trust-root and --dev-servers each set the one extra trusted root: give one of them");
        }
        if (options.Headless && options.Screenshot is not null)
        {
            throw new ArgumentException("--screenshot needs the window: a headless run draws nothing (drop --headless)");
        }
        return options;
    }

    public static string HelpText()
    {
        var lines = new List<string> { "usage: GameShell [options]", string.Empty, "options:" };
        // The left column is built first because its longest entry sets the width. That is
        // "--setting ASSET.FIELD=VALUE" with 27 characters, so width is 29 and "--help" is padded
        // with 23 spaces.
        var lefts = Specs.Select(spec => spec.Value is null ? spec.Name : spec.Name + " " + spec.Value).ToArray();
        // The help column starts two spaces after the longest option.
        var width = lefts.Max(left => left.Length) + 2;
        for (var i = 0; i < Specs.Length; i++)
        {
            lines.Add("  " + lefts[i].PadRight(width) + Specs[i].Help);
        }
        return string.Join(Environment.NewLine, lines);
    }

    /// <summary>
    /// NumberStyles.None accepts digits only: "+5", " 5" and "1,000" fail, as do null and numbers
    /// too large for an int. Zero parses but fails the n &gt; 0 test.
    /// </summary>
    private static int PositiveInt(string name, string? value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : throw new ArgumentException($"{name} takes a whole number above 0, not \"{value}\"");

    /// <summary>
    /// Takes decimals and exponents with a point whatever the system locale, such as "0.02" or
    /// "2e-2". NaN fails the comparison with 0, and IsFinite refuses "Infinity".
    /// </summary>
    private static double PositiveDouble(string name, string? value) =>
        double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d > 0 && double.IsFinite(d)
            ? d
            : throw new ArgumentException($"{name} takes a number of seconds above 0, not \"{value}\"");

    /// <summary>
    /// Zero is allowed because --lua-call-limit uses it for no limit. The upper bound of one day
    /// keeps the later TimeSpan.FromSeconds from overflowing, which would throw an exception type
    /// that Main does not catch around Parse.
    /// </summary>
    private static double NonNegativeDouble(string name, string? value) =>
        double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d is >= 0 and <= 86400
            ? d
            : throw new ArgumentException($"{name} takes a number of seconds from 0 to 86400, not \"{value}\"");

    /// <summary>
    /// Checks the ending alone, in any letter case. Whether the folder exists or can be written to
    /// is not tested here.
    /// </summary>
    private static string PngPath(string name, string? value) =>
        !string.IsNullOrWhiteSpace(value) && value.EndsWith(".png", StringComparison.OrdinalIgnoreCase)
            ? value
            : throw new ArgumentException($"{name} takes a file name ending in .png, not \"{value}\"");

    private static (int Width, int Height) Size(string name, string? value)
    {
        // The separator is a lower-case x: "540X960" stays one piece and "540x960x2" gives three,
        // and both are refused. "540x960" gives 540 and 960, each then checked against its own
        // minimum and the shared maximum of 8192.
        var sides = (value ?? string.Empty).Split('x');
        if (sides.Length == 2
            && int.TryParse(sides[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width) && width is >= WindowOptions.MinimumWidth and <= 8192
            && int.TryParse(sides[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height) && height is >= WindowOptions.MinimumHeight and <= 8192)
        {
            return (width, height);
        }
        throw new ArgumentException($"{name} takes a size such as 540x960, from {WindowOptions.MinimumWidth}x{WindowOptions.MinimumHeight} to 8192x8192, not \"{value}\"");
    }

    /// <summary>
    /// Value is the placeholder shown in the help, not the argument the user typed; that one
    /// reaches Apply as its second parameter.
    /// </summary>
    private sealed record OptionSpec(string Name, string? Value, string Help, Action<AppOptions, string?> Apply);
}
