/*
 * Turns the window's command line into one HostOptions object, or throws an OptionException whose
 * message names the faulty option or argument. Parse walks the arguments once from left to right;
 * a local function fetches an option's value, and the helpers at the end check seconds, sizes and
 * output folders. Setters are private, so values change only during parsing, and a repeated option
 * keeps its last value. The disk is consulted only to see whether an output file's folder exists;
 * nothing is created or opened here.
 */
using System.Globalization;

namespace Desktop;

/// <summary>Command-line options of the game window. Parsing never touches the file system or the display.</summary>
public sealed class HostOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public string? DataDir { get; private set; }
    /// <summary>
    /// Null means the option was absent, which keeps a given seed of 0 distinct from no seed.
    /// </summary>
    public int? Seed { get; private set; }
    public uint? Deal { get; private set; }
    public string? ScreenshotFile { get; private set; }
    /// <summary>
    /// Counts only together with ScreenshotFile; Parse refuses --after on its own.
    /// </summary>
    public double ScreenshotAfter { get; private set; }
    /// <summary>
    /// Null means no timed quit was asked for, while 0 is a valid value.
    /// </summary>
    public double? QuitAfter { get; private set; }
    public int Width { get; private set; } = DefaultWidth;
    public int Height { get; private set; } = DefaultHeight;
    public string? LayoutDumpFile { get; private set; }
    /// <summary>
    /// Tells an explicit "--size 540x960" from the defaults, which Width and Height alone can't
    /// show.
    /// </summary>
    public bool SizeGiven { get; private set; }
    public bool BuiltinScene { get; private set; }
    public bool SceneOnly { get; private set; }
    public bool Debug { get; private set; }
    public bool Update { get; private set; }
    public bool Help { get; private set; }

    /// <summary>
    /// Plain text, not built from the constants or the switch below: a changed default size, range
    /// or option name must be edited here too.
    /// </summary>
    public const string Usage =
        """
        Usage: Solitaire [options]

          --data-dir DIR            keep preferences and the saved game in DIR
                                    (default: $XDG_DATA_HOME/Solitaire or ~/.local/share/Solitaire)
          --seed N                  seed the game's random numbers with the integer N
          --deal N                  start with deal number N (1 to 4294967295); a saved game
                                    in progress counts as left, as for a new game
          --screenshot FILE         write a PNG picture of the window to FILE ...
          --after SECONDS           ... once the game has run that long (default 0: the first frame that shows the game)
          --quit-after SECONDS      save and quit after that many seconds
          --size WxH                initial window size in pixels (default 540x960)
          --layout-dump FILE        keep FILE up to date with a JSON list of the on-screen elements
          --builtin-scene           show the built-in window check scene instead of the game
          --scene-only              show the content's start scene even when it holds no game
                                    (the view previews of tools/PrefabGen use it)
          --debug                   log everything (not only warnings and errors) and offer the
                                    log panel (F12) for this run
          --update                  open on the start screen and check the update server for new content
          --help                    show this text
        """;

    /// <summary>Parses the arguments; throws <see cref="OptionException"/> with a message fit for the user.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        // Needed because ScreenshotAfter is 0 both by default and after "--after 0".
        bool afterGiven = false;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            // Only the first "=" splits, so "--data-dir=a=b" gives the value "a=b". An index above
            // 2 means at least one character of name after the dashes; "--=x" stays whole and ends
            // up as an unknown option.
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            // Takes the text after "=", or else consumes the next argument by advancing the loop's
            // own i. Call it at most once per option: a second call would swallow the following
            // argument.
            string Value()
            {
                // An empty inline value, as in "--data-dir=", is returned as it is, so callers
                // that need text check the length themselves.
                if (inline != null) return inline;
                // A following option is not taken as a value, so "--seed --debug" fails here. A
                // single dash passes, which lets "--seed -5" work, and so does a bare "--".
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 2)
                    throw new OptionException($"option {name} needs a value");
                return args[++i];
            }

            switch (name)
            {
                case "--builtin-scene":
                    o.BuiltinScene = true;
                    break;
                case "--scene-only":
                    o.SceneOnly = true;
                    break;
                case "--debug":
                    o.Debug = true;
                    break;
                case "--update":
                    o.Update = true;
                    break;
                case "--help":
                case "-h":
                    o.Help = true;
                    break;
                case "--data-dir":
                    string dir = Value();
                    if (dir.Length == 0) throw new OptionException("option --data-dir needs a folder name");
                    o.DataDir = dir;
                    break;
                case "--seed":
                    string seed = Value();
                    if (!int.TryParse(seed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s))
                        throw new OptionException($"option --seed wants a whole number from {int.MinValue} to {int.MaxValue}, not \"{seed}\"");
                    o.Seed = s;
                    break;
                case "--deal":
                    string deal = Value();
                    // The style admits digits only, so signs fail, and 4294967296 fails by
                    // overflow. Zero parses and therefore needs its own test.
                    if (!uint.TryParse(deal.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out uint n) || n == 0)
                        throw new OptionException($"option --deal wants a deal number from 1 to {uint.MaxValue}, not \"{deal}\"");
                    o.Deal = n;
                    break;
                case "--screenshot":
                    string shot = Value();
                    if (shot.Length == 0) throw new OptionException("option --screenshot needs a file name");
                    if (!shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        throw new OptionException($"option --screenshot writes PNG pictures: the file name must end in .png, not \"{shot}\"");
                    // Checked at start-up, so a mistyped folder is reported now and not when the
                    // picture is due. The path is stored as typed, still relative if it was given
                    // so.
                    RequireFolder(name, shot);
                    o.ScreenshotFile = shot;
                    break;
                case "--after":
                    o.ScreenshotAfter = Seconds(name, Value());
                    afterGiven = true;
                    break;
                case "--quit-after":
                    o.QuitAfter = Seconds(name, Value());
                    break;
                case "--size":
                    (o.Width, o.Height) = Size(Value());
                    o.SizeGiven = true;
                    break;
                case "--layout-dump":
                    string dump = Value();
                    if (dump.Length == 0) throw new OptionException("option --layout-dump needs a file name");
                    RequireFolder(name, dump);
                    o.LayoutDumpFile = dump;
                    break;
                default:
                    throw new OptionException(arg.StartsWith('-')
                        ? $"unknown option {name}"
                        : $"unexpected argument \"{arg}\"");
            }
        }
        // Tested after the loop so that --after may come before or after --screenshot.
        if (afterGiven && o.ScreenshotFile == null)
            throw new OptionException("option --after only goes with --screenshot FILE");
        return o;
    }

    // An output file goes into a folder that exists: a mistyped path would otherwise make folders anywhere.
    static void RequireFolder(string name, string file)
    {
        // A bare "shot.png" resolves against the current directory, so that folder is the one
        // checked. A root path has no parent and gives null, which skips the check.
        string? folder = Path.GetDirectoryName(Path.GetFullPath(file));
        if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
            throw new OptionException($"option {name} writes into the folder \"{folder}\", which does not exist");
    }

    /// <summary>
    /// Accepts 0 to 1,000,000 inclusive. The style allows digits and a decimal point but no sign or
    /// exponent, so "-1" and "1e3" fail while ".5" gives 0.5; the finite test turns away "NaN" and
    /// "Infinity", which can parse whatever the style.
    /// </summary>
    static double Seconds(string name, string text)
    {
        if (!double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double v)
            || !double.IsFinite(v) || v > 1e6)
            throw new OptionException($"option {name} wants a number of seconds such as 2 or 0.5, not \"{text}\"");
        return v;
    }

    /// <summary>
    /// Returns width, then height, both limits inclusive. "800X600" gives (800, 600); "800x600x2"
    /// splits into three parts and "800 x 600" has spaces the style refuses, so both reach the
    /// throw.
    /// </summary>
    static (int, int) Size(string text)
    {
        string[] parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w >= 100 && h >= 100 && w <= 16384 && h <= 16384)
            return (w, h);
        throw new OptionException($"option --size wants WIDTHxHEIGHT in pixels from 100 to 16384, such as 540x960, not \"{text}\"");
    }
}

/// <summary>A command-line mistake; the message is shown to the user as it is.</summary>
public sealed class OptionException(string message) : Exception(message);
