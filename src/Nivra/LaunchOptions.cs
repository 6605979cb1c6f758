/*
 * Turns the command line into an object whose settings choose between help, bots, a headless run
 * and a window. TryParse walks the arguments once and picks a handler by option name; Flag or
 * Value then runs a setter or a Parse method, which fills the object and returns null, or returns
 * a message. The first message ends the parse. Rules between options are checked after the loop,
 * because options may come in any order. The setters are private, so the settings stay fixed once
 * TryParse has returned.
 */
using System.Globalization;
using Nivra.Engine.Storage;

namespace Nivra;

/// <summary>
/// The command line of the game. Parsing never throws: bad input gives a message naming the
/// option, and the program exits with <see cref="UsageExitCode"/>.
/// </summary>
public sealed class LaunchOptions
{
    /// <summary>
    /// Also returned by a headless run whose scene is not registered; a service that cannot start
    /// exits with ServiceStartException.ExitCode instead.
    /// </summary>
    public const int UsageExitCode = 2;

    /// <summary>
    /// Printed to standard output for --help and to standard error after a parse error. Nothing
    /// ties it to the switch in TryParse, so a new option has to be added in both places.
    /// </summary>
    public const string Usage =
        """
        usage: Nivra [options]
          --headless        run without a window
          --frames N        stop after N frames
          --seconds T       stop after T seconds of game time
          --profile NAME    the profile to play as (letters, digits, '-', '_'; default "default")
          --scene NAME      the scene to load first
          --screenshot FILE write a PNG of frame N (--frames, default 30) to FILE and exit
          --rooms HOST:PORT play on a separate room server (as NIVRA_ROOMS_ADDRESS; UDP on PORT+1, or HOST:TCP/UDP; a comma-separated list is tried in turn)
          --move-broken-database  move a backend database that cannot be opened aside and start afresh
          --lang en|ar      the language of the interface (default: NIVRA_LANGUAGE, else the system's)
          --no-ads          show no adverts (also NIVRA_ADS=off)
          --bot NAME        play as a scripted bot named NAME, headless, on its own profile (--seconds: how long)
          --bots N          run N bots in this process
          --help            show this text
        """;

    /// <summary>
    /// Stays false for a bot run without --headless, so callers test IsBotRun first.
    /// </summary>
    public bool Headless { get; private set; }

    /// <summary>Frames to run before exiting, or null to run until the game quits.</summary>
    public int? Frames { get; private set; }

    /// <summary>Seconds of game time to run before exiting, or null to run until the game quits.</summary>
    public float? Seconds { get; private set; }

    public string Profile { get; private set; } = ProfilePaths.DefaultProfile;

    /// <summary>
    /// Null lets the run pick its own start scene. The name is only checked for being non-blank
    /// here, because scenes are registered later.
    /// </summary>
    public string? Scene { get; private set; }

    /// <summary>Where the window writes a PNG of the last frame before exiting, or null.</summary>
    public string? Screenshot { get; private set; }

    /// <summary>
    /// Acted on only after the whole line has parsed: "--help --frames 0" reports the bad frame
    /// count instead of the usage.
    /// </summary>
    public bool ShowHelp { get; private set; }

    /// <summary>The room server to play on instead of the embedded one, or null.</summary>
    public string? Rooms { get; private set; }

    public bool MoveBrokenDatabase { get; private set; }

    /// <summary>True when --no-ads was given.</summary>
    public bool NoAds { get; private set; }

    /// <summary>The bot's name when --bot was given, else null.</summary>
    public string? Bot { get; private set; }

    /// <summary>How many bots --bots runs, or null.</summary>
    public int? Bots { get; private set; }

    /// <summary>
    /// A bot run takes no lock on the profile, turns adverts off and goes to BotRun before Headless
    /// is looked at.
    /// </summary>
    public bool IsBotRun => Bot is not null || Bots is not null;

    /// <summary>"English" or "Arabic" when --lang was given, else null.</summary>
    public string? Language { get; private set; }

    /// <summary>Reads the arguments; on failure <paramref name="error"/> says what is wrong.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out LaunchOptions options, out string error)
    {
        // The lambdas below capture this local because C# does not let a lambda capture an out
        // parameter. Both names refer to one object, so after a failure the caller holds whatever
        // was set before it.
        var parsed = new LaunchOptions();
        options = parsed;
        error = "";
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name = arg;
            string? inlineValue = null;
            int equals = arg.IndexOf('=');
            // Splits at the first '=', so "--frames=60" gives the name "--frames" and the value
            // "60", and a later '=' stays in the value. An '=' right after the dashes is not split
            // off, which leaves "--=x" whole as an unknown option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 2)
            {
                name = arg[..equals];
                inlineValue = arg[(equals + 1)..];
            }
            // Compares names after the split, so "--frames 5 --frames=6" is refused rather than
            // the last one winning.
            if (!seen.Add(name))
            {
                error = $"{name} is given more than once";
                return false;
            }
            // Null means the option was accepted. The Value cases pass i by reference, so that an
            // option can consume the argument after it.
            string? problem = name switch
            {
                "--headless" => Flag(inlineValue, () => parsed.Headless = true),
                "--help" or "-h" => Flag(inlineValue, () => parsed.ShowHelp = true),
                "--move-broken-database" => Flag(inlineValue, () => parsed.MoveBrokenDatabase = true),
                "--rooms" => Value(args, ref i, inlineValue, name, v => ParseRooms(v, parsed)),
                "--frames" => Value(args, ref i, inlineValue, name, v => ParseFrames(v, parsed)),
                "--seconds" => Value(args, ref i, inlineValue, name, v => ParseSeconds(v, parsed)),
                "--profile" => Value(args, ref i, inlineValue, name, v => ParseProfile(v, parsed)),
                "--scene" => Value(args, ref i, inlineValue, name, v => ParseScene(v, parsed)),
                "--screenshot" => Value(args, ref i, inlineValue, name, v => ParseScreenshot(v, parsed)),
                "--no-ads" => Flag(inlineValue, () => parsed.NoAds = true),
                "--lang" => Value(args, ref i, inlineValue, name, v => ParseLanguage(v, parsed)),
                "--bot" => Value(args, ref i, inlineValue, name, v => ParseBot(v, parsed)),
                "--bots" => Value(args, ref i, inlineValue, name, v => ParseBots(v, parsed)),
                _ when arg.StartsWith('-') => $"unknown option {name}",
                _ => $"unexpected argument '{arg}'",
            };
            if (problem is not null)
            {
                error = problem;
                return false;
            }
        }
        if (options.Frames is not null && options.Seconds is not null)
        {
            error = "give --frames or --seconds, not both";
            return false;
        }
        // The last condition refuses --bot together with --bots. An explicit --headless is let
        // through, as bots have no window anyway.
        if (options.IsBotRun && (options.Screenshot is not null || options.Frames is not null || (options.Bot is not null && options.Bots is not null)))
        {
            error = "--bot and --bots run headless for --seconds; give one of them, without --frames or --screenshot";
            return false;
        }
        if (options.Screenshot is not null && options.Headless)
        {
            error = "--screenshot needs the window; leave out --headless";
            return false;
        }
        return true;
    }

    /// <summary>
    /// Runs the setter only when no value was attached, so "--headless=false" is an error and does
    /// not switch headless on.
    /// </summary>
    private static string? Flag(string? inlineValue, Action set)
    {
        if (inlineValue is not null)
            return "this option takes no value";
        set();
        return null;
    }

    private static string? Value(IReadOnlyList<string> args, ref int i, string? inlineValue, string name, Func<string, string?> parse)
    {
        var value = inlineValue;
        // An empty inline value still counts as a value: "--frames=" hands "" to the parser and
        // leaves the next argument alone.
        if (value is null)
        {
            if (i + 1 >= args.Count)
                return $"{name} needs a value";
            // Moves the caller's index onto the value, so the loop does not read it again as an
            // option.
            value = args[++i];
        }
        var problem = parse(value);
        return problem is null ? null : $"{name}: {problem}";
    }

    private static string? ParseFrames(string value, LaunchOptions options)
    {
        // NumberStyles.None admits digits only: "+5", " 5" and "1,000" fail, and so does a number
        // too large for an int.
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
            return $"'{value}' is not a whole number of frames of 1 or more";
        options.Frames = frames;
        return null;
    }

    private static string? ParseSeconds(string value, LaunchOptions options)
    {
        // Takes a dot as decimal separator whatever the system's culture, and no sign or exponent:
        // "1.5" passes, "1e3" does not. IsFinite stops NaN and numbers too large for a float,
        // which parse as infinity.
        if (!float.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float seconds)
            || !float.IsFinite(seconds) || seconds <= 0)
            return $"'{value}' is not a number of seconds above 0";
        options.Seconds = seconds;
        return null;
    }

    private static string? ParseProfile(string value, LaunchOptions options)
    {
        if (!ProfilePaths.IsValidName(value))
            return $"'{value}' is not a usable profile name: use 1 to {ProfilePaths.MaxNameLength} letters, digits, '-' or '_'";
        options.Profile = value;
        return null;
    }

    private static string? ParseScreenshot(string value, LaunchOptions options)
    {
        if (string.IsNullOrWhiteSpace(value))
            return "the file name is empty";
        options.Screenshot = value;
        return null;
    }

    private static string? ParseRooms(string value, LaunchOptions options)
    {
        // Checked where the services start, which says what is wrong with it.
        if (string.IsNullOrWhiteSpace(value))
            return "the address is empty";
        options.Rooms = value;
        return null;
    }

    private static string? ParseLanguage(string value, LaunchOptions options)
    {
        // The match is exact, so "EN" is refused. The names on the right are what Program puts
        // into the language environment variable.
        options.Language = value switch
        {
            "en" => "English",
            "ar" => "Arabic",
            _ => null,
        };
        return options.Language is null ? $"'{value}' is not a language of the game: use en or ar" : null;
    }

    private static string? ParseBot(string value, LaunchOptions options)
    {
        // IsLetterOrDigit follows Unicode, so letters outside ASCII pass, while spaces, '-' and
        // '_' do not.
        if (value.Length is < 1 or > 20 || !value.All(char.IsLetterOrDigit))
            return $"'{value}' is not a usable bot name: use 1 to 20 letters or digits";
        options.Bot = value;
        return null;
    }

    private static string? ParseBots(string value, LaunchOptions options)
    {
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int bots) || bots is < 1 or > 1000)
            return $"'{value}' is not a number of bots from 1 to 1000";
        options.Bots = bots;
        return null;
    }

    private static string? ParseScene(string value, LaunchOptions options)
    {
        if (string.IsNullOrWhiteSpace(value))
            return "the scene name is empty";
        options.Scene = value;
        return null;
    }
}
