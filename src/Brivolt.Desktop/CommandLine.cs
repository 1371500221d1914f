/*
 * Turns the argument list into either a complete set of launch options or one error message, never
 * both. Parse walks the arguments once from left to right, building the options as successive
 * copies of an immutable record, and stops at the first argument it can't accept. Rules about
 * which options go together run only after that walk, so the order the player typed them in
 * doesn't matter. Adding an option that carries a value takes a property, an entry in the list of
 * value-taking names, a switch case and a line in the usage text.
 */
using System.Globalization;

namespace Brivolt.Desktop;

/// <summary>What the player asked for on the command line.</summary>
public sealed record LaunchOptions
{
    /// <summary>
    /// Null means the option was not given. Parse refuses blank values, so text that comes from it
    /// holds at least one visible character.
    /// </summary>
    public string? Scene { get; init; }
    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    public bool Headless { get; init; }
    /// <summary>
    /// This holds a usable number even when the player gave none, so the value alone can't tell
    /// whether the option was present.
    /// </summary>
    public float Seconds { get; init; } = CommandLine.DefaultSeconds;
    public string? Screenshot { get; init; }
    public int Frames { get; init; } = CommandLine.DefaultFrames;
    public bool Autoplay { get; init; }
    /// <summary>A file of input steps played in place of the player.</summary>
    public string? Script { get; init; }
    /// <summary>A file that gets one line per generated track piece, as it is placed.</summary>
    public string? Trace { get; init; }
    /// <summary>
    /// Look at this before acting on the other options: when it is set, Parse has skipped the rules
    /// on combinations, so the rest may contradict each other.
    /// </summary>
    public bool Help { get; init; }
    /// <summary>A folder to write every sound into as WAV files, instead of playing.</summary>
    public string? ExportSounds { get; init; }
    /// <summary>Put the game in the desktop's application menu, then exit.</summary>
    public bool InstallDesktopEntry { get; init; }
    /// <summary>The window's size in pixels at start (--window WxH).</summary>
    public (int W, int H) Window { get; init; } = (WindowHost.Width, WindowHost.Height);
}

/// <summary>The outcome of reading the arguments: options, or the reason they make no sense.</summary>
public sealed record ParseResult(LaunchOptions? Options, string? Error)
{
    public bool Ok => Error == null;
}

/// <summary>Reads the game's command line. Never throws: bad input comes back as an error message.</summary>
public static class CommandLine
{
    /// <summary>
    /// The usage text repeats this number and the frame default by hand, so change them together.
    /// </summary>
    public const float DefaultSeconds = 10f;
    public const int DefaultFrames = 60;
    // A day of game time or a million frames is far past any real use; beyond that a typo is likelier.
    const float MaxSeconds = 86_400f;
    const int MaxFrames = 1_000_000;

    public const string Usage = """
        Usage: Brivolt [options]

          --scene NAME        start in scene NAME (default: the title scene)
          --data-dir DIR      keep saves, settings and the log in DIR
                              (default: $BRIVOLT_DATA_DIR, else $XDG_DATA_HOME/brivolt,
                              else ~/.local/share/brivolt)
          --seed N            seed the game's random numbers with the integer N
          --headless          run without a window, sound or GPU
          --seconds N         with --headless: run N seconds of game time, then exit (default 10)
          --screenshot FILE   save a PNG picture of the window to FILE (*.png), then exit
          --frames N          with --screenshot: take it after N frames (default 60)
          --autoplay          let the game play by itself
          --script FILE       play the input steps in FILE (wait N, click BUTTON, key KEY,
                              shot FILE.png, quit), one a line
          --export-sounds DIR write every sound and music loop into DIR as 16-bit WAV
                              files (loops also twice in a row), then exit
          --install-desktop-entry
                              add Brivolt and its icon to the desktop's application menu
          --trace FILE        in the endless run: write "<tag> <x>" to FILE for every piece placed
          --window WxH        open the window at W by H pixels (default 1280x720)
          --help, -h          show this text

        Exit codes: 0 success, 1 the game failed, 2 bad command line.
        """;

    /// <summary>
    /// Both ends are allowed, and each side is checked on its own. The error message for a bad size
    /// prints these same values.
    /// </summary>
    public static readonly (int W, int H) MinWindow = (320, 180), MaxWindow = (7680, 4320);

    /// <summary>
    /// Returns null for anything but two plain whole numbers within the limits. "800x600" gives
    /// (800, 600); "800x600x2" splits into three parts and fails, and "800 x 600" fails because
    /// NumberStyles.None allows no spaces or signs. Numbers too large for an int fail in TryParse.
    /// </summary>
    static (int W, int H)? WindowSize(string value)
    {
        var parts = value.Split('x', 'X');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)) return null;
        if (w < MinWindow.W || h < MinWindow.H || w > MaxWindow.W || h > MaxWindow.H) return null;
        return (w, h);
    }

    /// <summary>Ends every complaint about the command line.</summary>
    public const string SeeHelp = "run with --help to see the options";

    /// <summary>A complaint cut to one line: what the player typed may hold line breaks or be huge.</summary>
    public static string OneLine(string problem)
    {
        // Each control character becomes one space, so the length is unchanged here and a Windows
        // line break leaves two spaces. Parse puts arguments into its messages as typed and
        // doesn't call this itself.
        var flat = new string(problem.Select(c => char.IsControl(c) ? ' ' : c).ToArray());
        return flat.Length <= 400 ? flat : flat[..400] + "…";
    }

    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        // Holds names after "-h" has become "--help" and any "=value" has been cut off, so "--seed
        // 1 --seed=2" and "-h --help" both count as repeats.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // These record that the option was typed, which the defaults would hide: "--seconds 10"
        // without --headless must fail although 10 is also the default.
        bool secondsGiven = false, framesGiven = false;

        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i] ?? "";
            string name = arg == "-h" ? "--help" : arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            // Only the first "=" splits, so "--data-dir=a=b" gives the value "a=b". With "--=x"
            // the sign sits at index 2, right after the dashes, so the argument stays whole and
            // ends as an unknown option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2) { name = arg[..eq]; inline = arg[(eq + 1)..]; }

            if (!name.StartsWith("--", StringComparison.Ordinal))
                return Fail($"unexpected argument '{arg}'");
            if (!seen.Add(name))
                return Fail($"{name} is given more than once");

            // A name missing here reaches its switch case with a null value, and the cases below
            // that use "value!" rely on the blank check to rule that out.
            bool takesValue = name is "--scene" or "--data-dir" or "--seed" or "--seconds" or "--screenshot" or "--frames" or "--script" or "--export-sounds" or "--trace" or "--window";
            string? value = null;
            if (takesValue)
            {
                if (inline != null) value = inline;
                else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
                if (string.IsNullOrWhiteSpace(value)) return Fail($"{name} needs a value");
            }
            else if (inline != null) return Fail($"{name} takes no value");

            switch (name)
            {
                case "--scene": o = o with { Scene = value }; break;
                case "--data-dir": o = o with { DataDir = value }; break;
                case "--seed":
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                        return Fail($"--seed needs a whole number from {int.MinValue} to {int.MaxValue}, not '{value}'");
                    o = o with { Seed = seed };
                    break;
                case "--seconds":
                    // NumberStyles.Float accepts forms such as "1.5" and "1e3". The finite test is
                    // needed because "NaN" parses and would pass both range comparisons.
                    if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float s)
                        || !float.IsFinite(s) || s <= 0 || s > MaxSeconds)
                        return Fail($"--seconds needs a number of seconds above 0 and at most {MaxSeconds:0}, not '{value}'");
                    o = o with { Seconds = s };
                    secondsGiven = true;
                    break;
                case "--screenshot":
                    if (!value!.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || value.IndexOfAny(Path.GetInvalidPathChars()) >= 0)
                        return Fail($"--screenshot needs a file name ending in .png, not '{value}'");
                    o = o with { Screenshot = value };
                    break;
                case "--frames":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int f) || f < 1 || f > MaxFrames)
                        return Fail($"--frames needs a whole number from 1 to {MaxFrames}, not '{value}'");
                    o = o with { Frames = f };
                    framesGiven = true;
                    break;
                case "--script": o = o with { Script = value }; break;
                case "--export-sounds": o = o with { ExportSounds = value }; break;
                case "--trace":
                    if (value!.IndexOfAny(Path.GetInvalidPathChars()) >= 0) return Fail($"--trace needs a file name, not '{value}'");
                    o = o with { Trace = value };
                    break;
                case "--window":
                    if (WindowSize(value!) is not { } size)
                        return Fail($"--window needs a size like 800x600, from {MinWindow.W}x{MinWindow.H} to {MaxWindow.W}x{MaxWindow.H}, not '{value}'");
                    o = o with { Window = size };
                    break;
                case "--headless": o = o with { Headless = true }; break;
                case "--autoplay": o = o with { Autoplay = true }; break;
                case "--help": o = o with { Help = true }; break;
                case "--install-desktop-entry": o = o with { InstallDesktopEntry = true }; break;
                // Names match exactly, including case, so "--Seed" ends here.
                default: return Fail($"unknown option '{name}'");
            }
        }

        // Help wins over conflicts between options, but not over a malformed argument, which has
        // already returned from the loop.
        if (o.Help) return new ParseResult(o, null);
        // Any second name in the set is a conflict. The message names the first of the others in
        // ordinal order, so it is the same however the arguments were arranged.
        if (o.ExportSounds != null && seen.Count > 1)
            return Fail($"--export-sounds writes the sounds and exits, so it cannot go with {seen.Where(n => n != "--export-sounds").Order(StringComparer.Ordinal).First()}");
        if (secondsGiven && !o.Headless) return Fail("--seconds only goes with --headless");
        if (framesGiven && o.Screenshot == null) return Fail("--frames only goes with --screenshot");
        if (o.Headless && o.Screenshot != null) return Fail("--screenshot needs a window, so it cannot go with --headless");
        if (o.Headless && o.Script != null) return Fail("--script clicks in a window, so it cannot go with --headless");
        return new ParseResult(o, null);
    }

    static ParseResult Fail(string message) => new(null, message);
}
