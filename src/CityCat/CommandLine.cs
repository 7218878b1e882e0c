/*
 * Turns the argument list into one options object, or into a single error message. Parse walks the
 * arguments once, collecting values in local variables that stay null or false when an option is
 * absent; the first bad argument ends the walk. Checks that involve two options come after the
 * loop, and only then is the result built, so a caller never sees a half-filled object.
 * TryParseSize reads the render size, and Printable makes user text fit for messages.
 */
using System.Globalization;
using CityCat.Engine.Hosting;
using CityCat.Game;

namespace CityCat;

/// <summary>
/// The executable's command line, read by <see cref="Parse"/> (no side effects) into the two sets of options it
/// holds: the window host's (<see cref="HostOptions"/>: --data-dir, --fullscreen, --resolution, --mute, --scene,
/// --frames, --screenshot, --fixed-step) and the game's (<see cref="GameOptions"/>: --server, --offline, --lang,
/// --autoplay, --seed), plus the choice of host (--headless: no window, see <see cref="Headless"/>) and --help.
/// Options that only a window can honour (--fullscreen, --screenshot) are errors with --headless. Unknown options, missing values and values out of range are errors with a
/// message that names the option; nothing is guessed. Whether a scene or a language exists is the program's
/// check, once the build list is known.
/// </summary>
public sealed class CommandLine
{
    public required HostOptions Host { get; init; }
    public required GameOptions Game { get; init; }
    public bool Help { get; init; }
    /// <summary>Run on the headless host instead of a window: no display needed, frames back to back as fast as the
    /// machine allows, each 1/60 s of game time; the log goes to standard error as in the window.</summary>
    public bool Headless { get; init; }

    /// <summary>
    /// Kept by hand next to the switch in Parse: a new option needs an entry in both places, and
    /// the size and number rules live only in the code.
    /// </summary>
    public const string Usage =
        "Usage: CityCat [options]\n" +
        "\n" +
        "Options:\n" +
        "  --data-dir DIR       folder for settings and saved files (default $XDG_DATA_HOME/CityCat,\n" +
        "                       or ~/.local/share/CityCat)\n" +
        "  --fullscreen         start in borderless full screen (F11 toggles)\n" +
        "  --resolution WxH     internal render size of the game screen, e.g. 1280x720\n" +
        "  --mute               start with sound off\n" +
        "  --seed N             seed of the game's random numbers\n" +
        "  --lang CODE          language code, e.g. FRA, GER, ITA, RUS, UKR, ROM (default: system)\n" +
        "  --offline            behave as if there were no network\n" +
        "  --server URL         base address of the maker's server (http or https)\n" +
        "  --scene NAME         start in the named scene instead of the start scene\n" +
        "  --frames N           quit after N frames\n" +
        "  --screenshot FILE    save a PNG picture of the game screen when quitting\n" +
        "  --autoplay           a simple bot plays the run\n" +
        "  --fixed-step         every frame advances time by exactly 1/60 s (reproducible scripted runs)\n" +
        "  --headless           no window: run as fast as the machine allows (no display needed),\n" +
        "                       1/60 s of game time a frame, and print the log; with --autoplay the\n" +
        "                       program ends a few seconds after the bot's run is over\n" +
        "  --help               print this text and exit\n";

    /// <summary>Parses the arguments; on failure returns null and sets <paramref name="error"/>.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        // A null list is a programming error and throws, unlike bad user input, which is reported
        // through error.
        ArgumentNullException.ThrowIfNull(args);
        error = null;
        // Null means the option was not given, and it is passed on as null so that the receiver
        // can tell that from a chosen value. When an option is repeated, the last one wins.
        string? dataDir = null, lang = null, server = null, scene = null, shot = null;
        bool fullscreen = false, mute = false, offline = false, autoplay = false, fixedStep = false, help = false, headless = false;
        (int, int)? resolution = null;
        int? seed = null, frames = null;

        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            // Splits the --name=value form at the first equals sign, so --scene=a=b gives the
            // value a=b. The test eq > 2 demands at least one character of name: --=5 stays whole
            // and ends as an unknown option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            // Returns the option's value or null when there is none. An inline value wins even if
            // empty, so --scene= yields an empty text that the caller's check refuses. Otherwise
            // the next argument is consumed by advancing the loop's own i, so call this once per
            // option.
            string? Value()
            {
                if (inline != null) return inline;
                // An argument starting with two dashes is taken as the next option, so --data-dir
                // --mute reports a missing folder. A single dash passes, which lets --seed -5
                // work; a value that itself starts with two dashes needs the equals form.
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    return args[++i];
                return null;
            }

            // True when no value was attached with an equals sign, so --mute=1 is refused rather
            // than having its value silently ignored.
            bool Flag() => inline == null;

            switch (name)
            {
                case "--help":
                case "-h":
                    if (!Flag()) { error = "option --help takes no value"; return null; }
                    // Help does not end the parse, so a bad argument after it is still reported as
                    // an error.
                    help = true; break;
                case "--fullscreen":
                    if (!Flag()) { error = "option --fullscreen takes no value"; return null; }
                    fullscreen = true; break;
                case "--mute":
                    if (!Flag()) { error = "option --mute takes no value"; return null; }
                    mute = true; break;
                case "--offline":
                    if (!Flag()) { error = "option --offline takes no value"; return null; }
                    offline = true; break;
                case "--autoplay":
                    if (!Flag()) { error = "option --autoplay takes no value"; return null; }
                    autoplay = true; break;
                case "--headless":
                    if (!Flag()) { error = "option --headless takes no value"; return null; }
                    headless = true; break;
                case "--fixed-step":
                    if (!Flag()) { error = "option --fixed-step takes no value"; return null; }
                    fixedStep = true; break;
                case "--data-dir":
                    dataDir = Value();
                    if (string.IsNullOrWhiteSpace(dataDir)) { error = "option --data-dir needs a folder"; return null; }
                    break;
                case "--lang":
                    {
                        lang = Value();
                        // Only the form is checked: GER passes, while de-DE fails on its hyphen.
                        // The code is kept in the case it was typed.
                        if (string.IsNullOrWhiteSpace(lang) || lang.Length > 8 || !lang.All(char.IsAsciiLetter))
                        { error = "option --lang needs a language code of letters, e.g. GER"; return null; }
                        break;
                    }
                case "--server":
                    {
                        server = Value();
                        // An absolute address alone is not enough, since file: and other schemes
                        // parse as well, hence the scheme test. The text is stored as typed, not
                        // the parsed Uri.
                        if (server == null || !Uri.TryCreate(server, UriKind.Absolute, out var uri) ||
                            (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                        { error = "option --server needs an http:// or https:// address"; return null; }
                        break;
                    }
                case "--scene":
                    scene = Value();
                    if (string.IsNullOrWhiteSpace(scene)) { error = "option --scene needs a scene name"; return null; }
                    break;
                case "--screenshot":
                    shot = Value();
                    if (string.IsNullOrWhiteSpace(shot)) { error = "option --screenshot needs a file name"; return null; }
                    break;
                case "--seed":
                    {
                        string? v = Value();
                        // NumberStyles.Integer allows a leading sign, so negative seeds are valid;
                        // numbers beyond the int range fail the parse. The invariant culture keeps
                        // the result independent of the system's language.
                        if (v == null || !int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int s))
                        { error = "option --seed needs a whole number"; return null; }
                        seed = s; break;
                    }
                case "--frames":
                    {
                        string? v = Value();
                        // NumberStyles.None accepts digits only, so -1 and +5 fail in the parse
                        // itself; the last test is there for 0.
                        if (v == null || !int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int f) || f < 1)
                        { error = "option --frames needs a whole number of at least 1"; return null; }
                        frames = f; break;
                    }
                case "--resolution":
                    {
                        string? v = Value();
                        // The limits in the message repeat those in TryParseSize and must be
                        // changed together with them.
                        if (v == null || !TryParseSize(v, out int w, out int h))
                        { error = "option --resolution needs WIDTHxHEIGHT between 160x120 and 7680x4320, e.g. 1280x720"; return null; }
                        resolution = (w, h); break;
                    }
                default:
                    // The whole argument is echoed, including any attached value. Text without a
                    // dash lands here too, such as the 1 in --mute 1, because flags do not consume
                    // a following argument.
                    error = arg.StartsWith('-')
                        ? $"unknown option '{Printable(arg)}'"
                        : $"unexpected argument '{Printable(arg)}'";
                    return null;
            }
        }

        // These conflicts are tested after the loop so that the order of the two options does not
        // matter. They apply even when --help is given.
        if (headless && fullscreen) { error = "option --fullscreen needs a window; it cannot be used with --headless"; return null; }
        if (headless && shot != null) { error = "option --screenshot needs a window; it cannot be used with --headless"; return null; }

        // The size itself goes to the host; the game learns through ResolutionChosen only whether
        // the user picked one.
        return new CommandLine
        {
            Host = new HostOptions
            {
                DataDir = dataDir,
                Fullscreen = fullscreen,
                Resolution = resolution,
                Mute = mute,
                SceneName = scene,
                Frames = frames,
                ScreenshotPath = shot,
                FixedStep = fixedStep,
            },
            Game = new GameOptions
            {
                ServerUrl = server,
                Offline = offline,
                Language = lang,
                Autoplay = autoplay,
                Seed = seed,
                ResolutionChosen = resolution != null,
            },
            Help = help,
            Headless = headless,
        };
    }

    /// <summary>
    /// Parses digits, an x in either case, then digits. On false, w and h may already hold a
    /// partial result, so use them only after true.
    /// </summary>
    static bool TryParseSize(string text, out int w, out int h)
    {
        w = h = 0;
        int x = text.IndexOfAny(['x', 'X']);
        // Rejects a missing separator (-1) and a missing width (0). A missing height, as in 1280x,
        // fails below on the empty text, and 1280x720x2 fails because 720x2 is not a number.
        if (x <= 0) return false;
        if (!int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out w)) return false;
        if (!int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out h)) return false;
        // Each side is checked on its own and the limits are included: 160x120 and 7680x4320 pass,
        // 159x120 does not. Unusual shapes such as 160x4320 are accepted.
        return w >= 160 && h >= 120 && w <= 7680 && h <= 4320;
    }

    /// <summary>Echoes user text in messages with its control characters escaped and cut to 64 characters.</summary>
    internal static string Printable(string s) => CityCat.Engine.Debug.Printable(s, 64);
}
