/*
 * Turns the program's arguments into one settings object, or into a message that says what is
 * wrong with them. Parse walks the arguments once from left to right and fills a fresh object;
 * small helpers check values that have a form or a range and throw FormatException, which Parse
 * turns into the returned message. Rules that span several options, such as the portrait size and
 * the replay conflicts, wait until the loop has ended, so the order of the options does not matter
 * to them. The window size is settled last, in WindowSize, because it may depend on what the
 * display profile requested.
 */
using System.Globalization;
using Volkaris.Engine.Raylib;

namespace Volkaris.Desktop;

/// <summary>The command line of the desktop program.</summary>
public sealed class DesktopOptions
{
    /// <summary>
    /// Parse does not read this text, so a new option has to be added both here and in its switch.
    /// The column of the closing quotes sets how much indentation is dropped from each line.
    /// </summary>
    public const string Usage = """
        Usage: volkaris [options]
          --window WIDTHxHEIGHT   window size in pixels (default 2560x1600, shrunk evenly into
                                  a smaller monitor); a window taller than wide gets the
                                  upright layouts
          --fullscreen            start in full screen (F11 toggles it while playing)
          --portrait              run the phone's upright layouts in a portrait window (default 720x1584)
          --seed N                fix the random seed
          --screenshot FILE       save a PNG of the window after --quit-after seconds
          --quit-after SECONDS    close the game after this many seconds
          --record FILE           record this session (seed, settings, every frame's input and time step)
                                  into FILE; it plays on this device only, without the release check
          --replay FILE           play a recorded session or level back in the window
          --headless              with --replay: play it back without a window and print how it ended
          --export-audio DIR      write the game's sounds as WAV files into DIR and exit
          --export-icon DIR       write the game's icon as PNG files (64 to 512 pixels) into DIR and exit
          --screens DIR           write a PNG of every screen at every window shape, and a
                                  contact sheet of them all, into DIR and exit
          --cloud URL             sign in to the cloud save service at URL (for example
                                  http://127.0.0.1:3000/api); without it progress stays on this device
          --manifest URL          where the release check looks for the newest release
          --package-host HOST     also open a release's package on HOST (besides the manifest's own
                                  server); may be given more than once
          --ui-demo               show a sample screen of the interface toolkit instead of the game
          --gallery               show the game's models standing on the road instead of the game
          --version               print the release number and the commit of this build
          --msaa auto|on|off      4x multisampling (default auto: off on a software GL renderer)
          --lighting auto|pixel|vertex
                                  light every pixel, or small triangles at their corners only
                                  (default auto: per vertex on a software GL renderer)
          --benchmark SECONDS     play a fixed crowded level (Hell, 40 members, machine gun) for
                                  SECONDS after a second of warm-up, print one line of frame
                                  statistics and exit (with --screenshot, of the last frame);
                                  the saved progress is not touched
          --help                  show this text
        """;

    // The size of a window no one chose a size for: a benchmark's, so its figures compare between machines.
    public int Width { get; private set; } = 1600;
    public int Height { get; private set; } = 1000;
    public bool FullScreen { get; private set; }

    /// <summary>The window size is the default, not one the player gave with --window.</summary>
    public bool DefaultSize { get; private set; } = true;
    /// <summary>
    /// Also set by a --window size taller than wide, so it can be true without --portrait having
    /// been given.
    /// </summary>
    public bool Portrait { get; private set; }
    /// <summary>
    /// Null when not given, which lets Conflict tell a chosen seed, even 0, from none.
    /// </summary>
    public int? Seed { get; private set; }
    public string? ScreenshotPath { get; private set; }
    /// <summary>
    /// Null means no time limit; a value has passed PositiveSeconds, so it is finite and above
    /// zero.
    /// </summary>
    public float? QuitAfterSeconds { get; private set; }
    public string? RecordPath { get; private set; }
    public string? ReplayPath { get; private set; }
    public bool Headless { get; private set; }
    public string? ExportAudioDirectory { get; private set; }
    public string? ExportIconDirectory { get; private set; }
    public string? ScreensDirectory { get; private set; }
    public string? CloudUrl { get; private set; }
    public string? ManifestUrl { get; private set; }
    /// <summary>
    /// Starts empty and grows by one host for each --package-host; the options that hold a single
    /// value keep the last one given instead.
    /// </summary>
    public List<string> PackageHosts { get; } = new();
    public bool UiDemo { get; private set; }
    public bool Gallery { get; private set; }
    /// <summary>
    /// No initialiser here or on Lighting: without the option each stays at its enum's zero value,
    /// so reordering those enums would change the default.
    /// </summary>
    public MultisamplingMode Multisampling { get; private set; }
    public LightingMode Lighting { get; private set; }
    /// <summary>
    /// Doubles as the benchmark switch: any value, not only a long one, turns the mode on, and null
    /// leaves it off.
    /// </summary>
    public float? BenchmarkSeconds { get; private set; }
    public bool ShowHelp { get; private set; }
    public bool ShowVersion { get; private set; }

    /// <summary>
    /// The window to open: the size given with --window, or --portrait's upright one; otherwise the
    /// size the display profile asked for before the window opened (it shrinks into a smaller
    /// monitor), except for a benchmark, which keeps <see cref="Width"/> × <see cref="Height"/>.
    /// </summary>
    public (int Width, int Height) WindowSize((int Width, int Height)? requested) =>
        DefaultSize && !Portrait && BenchmarkSeconds is null && requested is { } asked ? asked : (Width, Height);

    /// <summary>Reads the arguments; a mistake gives a message instead of options.</summary>
    public static (DesktopOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var options = new DesktopOptions();
        // Kept in a local until the loop ends, because --portrait may come before or after
        // --window and its own size applies only when no --window was given.
        var sizeGiven = false;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Moves the loop's own index, so the value is not read as an option on the next pass:
            // for "--seed 7" at index 0 it returns "7" and the loop goes on at index 2. Call it
            // once per value. It takes the next argument as it stands, even one that starts with
            // dashes.
            string Value() => i + 1 < args.Count ? args[++i] : throw new FormatException($"{arg} needs a value.");
            // Inside the loop rather than around it, so that the catch can still name the option
            // being read.
            try
            {
                switch (arg)
                {
                    case "--window":
                        (options.Width, options.Height) = ParseSize(Value());
                        sizeGiven = true;
                        break;
                    case "--portrait":
                        options.Portrait = true;
                        break;
                    case "--ui-demo":
                        options.UiDemo = true;
                        break;
                    case "--gallery":
                        options.Gallery = true;
                        break;
                    case "--fullscreen":
                        options.FullScreen = true;
                        break;
                    case "--seed":
                        // A minus sign is accepted. A number beyond the int range throws
                        // OverflowException, which is why the catch below lists it beside
                        // FormatException.
                        options.Seed = int.Parse(Value(), CultureInfo.InvariantCulture);
                        break;
                    case "--screenshot":
                        options.ScreenshotPath = Value();
                        break;
                    case "--quit-after":
                        options.QuitAfterSeconds = PositiveSeconds(Value(), arg);
                        break;
                    case "--benchmark":
                        options.BenchmarkSeconds = PositiveSeconds(Value(), arg);
                        break;
                    case "--lighting":
                        options.Lighting = Value() switch
                        {
                            "auto" => LightingMode.Auto,
                            "pixel" => LightingMode.PerPixel,
                            "vertex" => LightingMode.PerVertex,
                            var other => throw new FormatException($"--lighting expects auto, pixel or vertex, got '{other}'."),
                        };
                        break;
                    case "--msaa":
                        options.Multisampling = Value() switch
                        {
                            "auto" => MultisamplingMode.Auto,
                            "on" => MultisamplingMode.On,
                            "off" => MultisamplingMode.Off,
                            var other => throw new FormatException($"--msaa expects auto, on or off, got '{other}'."),
                        };
                        break;
                    case "--record":
                        options.RecordPath = Value();
                        break;
                    case "--replay":
                        options.ReplayPath = Value();
                        break;
                    case "--headless":
                        options.Headless = true;
                        break;
                    case "--export-audio":
                        options.ExportAudioDirectory = Value();
                        break;
                    case "--export-icon":
                        options.ExportIconDirectory = Value();
                        break;
                    case "--screens":
                        options.ScreensDirectory = Value();
                        break;
                    case "--cloud":
                        options.CloudUrl = ParseHttpUrl(Value(), arg);
                        break;
                    case "--manifest":
                        options.ManifestUrl = ParseHttpUrl(Value(), arg);
                        break;
                    case "--package-host":
                        options.PackageHosts.Add(ParseHost(Value(), arg));
                        break;
                    case "--version":
                        options.ShowVersion = true;
                        break;
                    case "--help":
                    case "-h":
                        options.ShowHelp = true;
                        break;
                    default:
                        // Stray words without dashes end up here too, as does the form --seed=7,
                        // since a value must be an argument of its own.
                        return (null, $"Unknown option '{arg}'.");
                }
            }
            catch (Exception e) when (e is FormatException or OverflowException)
            {
                // Messages thrown in this class already begin with the option's name and pass
                // unchanged, such as "--seed needs a value."; those from the framework's number
                // parsing do not, so "--seed abc" gets "Bad value for --seed:" put in front.
                return (null, e.Message.StartsWith("--", StringComparison.Ordinal) ? e.Message : $"Bad value for {arg}: {e.Message}");
            }
        }
        // With both --portrait and --window 1600x1000 the given size stays and only the layouts
        // are upright.
        if (options.Portrait && !sizeGiven) (options.Width, options.Height) = (720, 1584);
        // True for --portrait's own 720x1584 as well, which is why WindowSize tests Portrait
        // separately.
        options.DefaultSize = !sizeGiven;
        // The landscape rows cannot fit a window narrower than tall; the upright layouts can.
        if (options.Height > options.Width) options.Portrait = true;
        // Checked once everything is read, and only the first rule that matches is reported.
        if (Conflict(options) is { } conflict) return (null, conflict);
        return (options, null);
    }

    private static float PositiveSeconds(string text, string option)
    {
        var seconds = float.Parse(text, CultureInfo.InvariantCulture);
        // float.Parse accepts "NaN" and "Infinity" without throwing. NaN fails the comparison with
        // zero, and infinity, which a number too large for a float also becomes, fails IsFinite.
        return seconds > 0f && float.IsFinite(seconds) ? seconds : throw new FormatException($"{option} needs a positive number of seconds.");
    }

    /// <summary>A replay brings its own seed, settings and window, and plays without the network.</summary>
    private static string? Conflict(DesktopOptions options) =>
        options.Headless && options.ReplayPath is null ? "--headless only goes with --replay FILE."
        : options.ReplayPath is not null && options.RecordPath is not null ? "--record and --replay cannot be used together."
        : options.ReplayPath is not null && options.Seed is not null ? "--replay takes its seed from the file; leave out --seed."
        : options.ReplayPath is not null && options.CloudUrl is not null ? "--replay plays on this device only; leave out --cloud."
        : options.RecordPath is not null && options.CloudUrl is not null ? "--record plays on this device only; leave out --cloud."
        : (options.RecordPath ?? options.ReplayPath) is not null && (options.UiDemo || options.Gallery || options.BenchmarkSeconds is not null)
            ? "--record and --replay are for the game, not --ui-demo, --gallery or --benchmark."
        : null;

    /// <summary>
    /// The scheme test is needed because file and ftp addresses are absolute too. The text is
    /// returned as typed, not in the form Uri would normalise it to.
    /// </summary>
    private static string ParseHttpUrl(string text, string option) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? text
            : throw new FormatException($"{option} expects an http or https address such as http://127.0.0.1:3000/api, got '{text}'.");

    /// <summary>
    /// Takes a bare name or IP address; a scheme, a path or a port such as mirror.example.org:8080
    /// is refused.
    /// </summary>
    private static string ParseHost(string text, string option) =>
        Uri.CheckHostName(text) is UriHostNameType.Dns or UriHostNameType.IPv4 or UriHostNameType.IPv6
            ? text
            : throw new FormatException($"{option} expects a host name such as mirror.example.org, got '{text}'.");

    /// <summary>
    /// NumberStyles.None allows digits only, so "-1600x1000" and "1600 x 1000" are refused, and
    /// TryParse answers false for a number too large for an int. Width may be 320 to 16384 and
    /// height 240 to 16384, both ends included.
    /// </summary>
    private static (int, int) ParseSize(string text)
    {
        // Extra separators give extra parts, so "1600x1000x2" fails the length test, which also
        // guards the two index reads after it.
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height)
            && width is >= 320 and <= 16384 && height is >= 240 and <= 16384)
            return (width, height);
        throw new FormatException($"--window expects WIDTHxHEIGHT such as 1600x1000, got '{text}'.");
    }
}
