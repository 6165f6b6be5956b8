/*
 * Picks one tool command by matching the whole argument array against list patterns, runs it and
 * returns the process exit code. A command that finishes returns 0; arguments that match no
 * pattern print the usage text to standard error and return 2. Commands with a fixed shape need
 * exactly that many arguments, while those ending in a slice take optional numbers, which Seconds
 * and Sizes turn into values or defaults.
 */
using System.Globalization;
using Volkaris.Game;
using Volkaris.Tools;

const string Usage = """
    Usage: volkaris-tools COMMAND
      --dump-sprites DIR                  write every painted sprite as a PAM image into DIR
      --dump-text DIR                     write sample interface texts as one PAM image into DIR
      --render-mix DIR                    render six seconds of the mixer's output as WAV files into DIR
      --draw-crowd SECONDS [MEMBERS...]   play the benchmark level with each squad size in a window and
                                          time update and drawing apart (default 10 40 100 400 2000)
      --draw-menu SECONDS [WIDTH HEIGHT]  draw the main menu in a window and time it
      --count-menu-draws                  count the main menu's nodes, quads and draw calls
      --squad-scale [MEMBERS...]          time a level's start, frames, a doubling and leaving, headless
      --write-name-tables DIR             write the cloud service's user-name character tables from this machine's ICU
      --release-icons DIR                 write the game's icon as volkaris.ico and volkaris.icns into DIR
    """;

// Reads only the first value, in the invariant culture, so 2.5 means the same on every machine.
static float Seconds(string[] rest, float fallback) =>
    rest.Length > 0 ? float.Parse(rest[0], CultureInfo.InvariantCulture) : fallback;

// Falls back only when no values are given; a value that is not an integer throws instead of being
// skipped.
static int[] Sizes(IEnumerable<string> values, int[] fallback)
{
    var sizes = values.Select(v => int.Parse(v, CultureInfo.InvariantCulture)).ToArray();
    return sizes.Length > 0 ? sizes : fallback;
}

int[] scaleCurve = [10, 40, 100, 400, 2000];
switch (args)
{
    case ["--dump-sprites", var directory]:
        SpriteDump.WriteAll(directory);
        return 0;
    case ["--render-mix", var directory]:
        MixPreview.WriteAll(directory);
        return 0;
    case ["--dump-text", var directory]:
        TextDump.Write(directory);
        return 0;
    case ["--draw-crowd", .. var rest]:
        // The first value is the duration, so sizes start at the second: 5 10 40 plays 10 and 40
        // members with 5 seconds.
        CrowdDrawRun.Run(Seconds(rest, 10f), Sizes(rest.Skip(1), scaleCurve));
        return 0;
    case ["--draw-menu", .. var rest]:
        // Width and height count only as a pair: with 10 1280 there are two values, so the size
        // stays 1600 by 1000.
        MenuDrawRun.Run(Seconds(rest, 10f), rest.Length > 2 ? int.Parse(rest[1]) : 1600, rest.Length > 2 ? int.Parse(rest[2]) : 1000);
        return 0;
    case ["--count-menu-draws"]:
        var (nodes, quads, drawCalls) = Scenarios.MenuDrawCounts();
        Console.WriteLine($"Main menu at 1600x1000: {nodes} nodes, {quads} quads in {drawCalls} draw calls");
        return 0;
    case ["--release-icons", var directory]:
        ReleaseIcons.Write(directory);
        return 0;
    case ["--squad-scale", .. var sizes]:
        SquadScaleRun.Run(Sizes(sizes, scaleCurve));
        return 0;
    case ["--write-name-tables", var directory]:
        NameTables.Write(directory);
        return 0;
    default:
        Console.Error.WriteLine(Usage);
        return 2;
}
