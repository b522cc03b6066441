using System.Globalization;

namespace Tumblewise.Desktop;

/// <summary>The executable's options. Unknown options are an error with the usage text, never ignored.</summary>
public sealed class CommandLine
{
    public bool Headless { get; private set; }
    public int? Frames { get; private set; }
    public int Seed { get; private set; } = Environment.TickCount & 0x7FFFFFFF;
    public bool SeedGiven { get; private set; }
    public string? DataDir { get; private set; }
    public bool Demo { get; private set; }
    public string? Gallery { get; private set; }
    public string? Screenshot { get; private set; }
    public int ScreenshotFrame { get; private set; } = 120;
    public double? ScreenshotSeconds { get; private set; }
    public string? ScreenshotOnLog { get; private set; }
    public string? ScreenshotOnView { get; private set; }
    public string? AudioCapture { get; private set; }
    public bool Help { get; private set; }
    public string? Backend { get; private set; }
    public bool Organic { get; private set; }
    public string? Country { get; private set; }
    public int? Level { get; private set; }
    public bool Autoplay { get; private set; }
    public string? VerifyLevels { get; private set; }
    public DesktopAdsMode? Ads { get; private set; }
    public System.Globalization.CultureInfo? Language { get; private set; }
    public bool Dev { get; private set; }
    public int? Soak { get; private set; }
    public bool SoakChild { get; private set; }
    /// <summary>--threads N: cores the ball physics may use; a run ends the same at any count.</summary>
    public int? Threads { get; private set; }
    /// <summary>--crash-at-frame N: an unexpected error at frame N, to try the crash report.</summary>
    public int? CrashAtFrame { get; private set; }

    /// <summary>The arguments as given, for a soak to hand on to the game it starts.</summary>
    public IReadOnlyList<string> Arguments { get; private set; } = [];
    /// <summary>AB answers fixed for the run (--ab NAME=VALUE): test id or name → variant name.</summary>
    public Dictionary<string, string> AbAnswers { get; } = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>--ab all-on: every feature switch on.</summary>
    public bool AbAllOn { get; private set; }

    public int Width { get; private set; } = 540;

    /// <summary>--fullscreen: the window starts borderless over its whole monitor.</summary>
    public bool Fullscreen { get; private set; }
    /// <summary>Largest window side --size accepts (the size graphics drivers still give a window).</summary>
    public const int MaxWindowSide = 16384;

    /// <summary>Highest level --level accepts.</summary>
    public const int MaxLevel = 100000;

    /// <summary>
    /// Set by the launcher, which changes into its own folder: the folder the player started it from,
    /// against which relative paths are meant.
    /// </summary>
    public const string CallerDirVariable = "TUMBLEWISE_CALLER_DIR";
    public int Height { get; private set; } = 960;

    public const string Usage = """
        Usage: ./tumblewise [options]

          --headless              run without a window (fixed time step, as fast as possible)
          --frames N              quit after N frames
          --seed N                seed of the random source (the same seed replays the same run)
          --data-dir DIR          user data folder (default: the OS convention)
          --demo                  the engine demo: a maze of walls, 50 balls, a container
          --gallery NAME          a view over a running level with seeded data; --gallery list names them
          --screenshot FILE       save the window's picture as PNG at --screenshot-frame, then quit
          --screenshot-frame N    frame for --screenshot (default 120)
          --screenshot-seconds S  take --screenshot after S seconds of wall time instead (for timed animations)
          --screenshot-on-log T   take --screenshot at the first frame after a log line containing T
          --screenshot-on-view V  take --screenshot once view V (a class name such as WinPanel) has finished opening
          --audio-capture FILE    write what the game plays to FILE as WAV (works without a sound device)
          --size WxH              window size in pixels (default 540x960, or the size the window had last time)
          --fullscreen            start borderless over the whole monitor (F11 or Alt+Enter toggles it)
          --level N               start at stored level N
          --autoplay              let the bot play
          --verify-levels A-B     play mazes A to B headless with the bot and report
          --backend URL           use this back-end instead of the embedded one
          --organic               behave as an organic install (no paid-install features)
          --ab NAME=VARIANT       the embedded back-end answers AB test NAME (id or name) with VARIANT
          --ab all-on             every feature switch on: gift cards, prize unlock at its earliest option
          --ads MODE              how adverts answer: show, watched, skipped, nofill or off
                                  (default: in-window adverts; watched when headless or autoplaying)
          --country XX            install country (default: the OS locale's region)
          --lang CODE             device language: en, zh-Hans, zh-Hant, de, fr, es, pt, ja, ru, th or any other code
          --dev                   developer keys in any build: F12 developer panel, F10 log viewer, A/D level back/on
          --soak N                play N levels headless with the bot, killing and restarting the
                                  game every 25 levels; one JSON line per 25 levels and a summary
          --crash-at-frame N      stop with an unexpected error at frame N (tries the crash report)
          --threads N             cores the ball physics may use (default: up to 8; the same run at any count)
          --help                  this text
        """;

    /// <summary>A path as the player meant it: relative ones against the folder the game was started from.</summary>
    public static string CallerPath(string path)
    {
        var caller = Environment.GetEnvironmentVariable(CallerDirVariable);
        return string.IsNullOrEmpty(caller) || !Path.IsPathFullyQualified(caller)
            ? Path.GetFullPath(path)
            : Path.GetFullPath(path, caller);
    }

    /// <summary>
    /// A back-end address: http or https, a host and an optional base path. An address with a user
    /// name or password is refused without being echoed, so the password never reaches the terminal
    /// or the log; a query or fragment would be cut from every request's address, so it is refused too.
    /// </summary>
    public static string ParseBackend(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) || string.IsNullOrEmpty(u.Host))
            throw new CommandLineException(url.Contains('@', StringComparison.Ordinal)
                ? "--backend expects an http or https address without a user name or password"
                : $"--backend expects an http or https address, not '{url}'");
        if (u.UserInfo.Length > 0 || url.Contains('@', StringComparison.Ordinal))
            throw new CommandLineException("--backend takes no user name or password in the address");
        if (u.Query.Length > 0 || u.Fragment.Length > 0 || url.Contains('?', StringComparison.Ordinal) || url.Contains('#', StringComparison.Ordinal))
            throw new CommandLineException($"--backend takes no query or fragment, only scheme, host, port and path ('{u.GetLeftPart(UriPartial.Path)}')");
        return url.TrimEnd('/');
    }

    public static CommandLine Parse(string[] args)
    {
        var c = new CommandLine { Arguments = args.ToArray() };
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Next()
            {
                if (i + 1 >= args.Length) throw new CommandLineException($"{a} needs a value");
                return args[++i];
            }
            int NextInt(int min, int max = int.MaxValue)
            {
                var s = Next();
                if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
                    throw new CommandLineException(max == int.MaxValue
                        ? $"{a} expects a whole number of at least {min}, not '{s}'"
                        : $"{a} expects a whole number from {min} to {max}, not '{s}'");
                return v;
            }
            switch (a)
            {
                case "--headless": c.Headless = true; break;
                case "--frames": c.Frames = NextInt(1); break;
                case "--seed": c.Seed = NextInt(0); c.SeedGiven = true; break;
                case "--data-dir":
                    {
                        var dir = Next();
                        // An empty folder name would mean the folder the game was started from.
                        if (string.IsNullOrWhiteSpace(dir)) throw new CommandLineException("--data-dir needs a folder, not an empty name");
                        c.DataDir = CallerPath(dir);
                        break;
                    }
                case "--demo": c.Demo = true; break;
                case "--gallery": c.Gallery = Next(); break;
                case "--screenshot": c.Screenshot = CallerPath(Next()); break;
                case "--screenshot-frame": c.ScreenshotFrame = NextInt(1); break;
                case "--screenshot-on-log": c.ScreenshotOnLog = Next(); break;
                case "--screenshot-on-view":
                    {
                        var s = Next().Trim();
                        c.ScreenshotOnView = ViewNames.Find(s) ?? throw new CommandLineException($"--screenshot-on-view: no view is named '{s}' (views: {string.Join(", ", ViewNames.All)})");
                        break;
                    }
                case "--audio-capture": c.AudioCapture = CallerPath(Next()); break;
                case "--screenshot-seconds":
                    {
                        var s = Next();
                        if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v) || v < 0 || v > 3600)
                            throw new CommandLineException($"--screenshot-seconds expects seconds from 0 to 3600, such as 1.5, not '{s}'");
                        c.ScreenshotSeconds = v;
                        break;
                    }
                case "--size":
                    {
                        var s = Next().Split('x', 'X');
                        if (s.Length != 2 || !int.TryParse(s[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) || !int.TryParse(s[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
                            || w < 90 || h < 160 || w > MaxWindowSide || h > MaxWindowSide)
                            throw new CommandLineException($"--size expects WIDTHxHEIGHT from 90x160 to {MaxWindowSide}x{MaxWindowSide}");
                        c.Width = w; c.Height = h;
                        break;
                    }
                case "--level": c.Level = NextInt(1, MaxLevel); break;
                case "--autoplay": c.Autoplay = true; break;
                case "--fullscreen": c.Fullscreen = true; break;
                case "--verify-levels": c.VerifyLevels = Next(); break;
                case "--backend":
                    {
                        c.Backend = ParseBackend(Next());
                        break;
                    }
                case "--organic": c.Organic = true; break;
                case "--ab":
                    {
                        var s = Next().Trim();
                        if (string.Equals(s, "all-on", StringComparison.OrdinalIgnoreCase)) { c.AbAllOn = true; break; }
                        int eq = s.IndexOf('=');
                        if (eq <= 0 || eq == s.Length - 1) throw new CommandLineException($"--ab expects NAME=VARIANT or all-on, not '{s}'");
                        c.AbAnswers[s[..eq].Trim()] = s[(eq + 1)..].Trim();
                        break;
                    }
                case "--ads":
                    {
                        var s = Next();
                        c.Ads = DesktopHostOptions.ParseAds(s) ?? throw new CommandLineException($"--ads expects show, watched, skipped, nofill or off, not '{s}'");
                        break;
                    }
                case "--country":
                    {
                        var s = Next().Trim().ToUpperInvariant();
                        if (s.Length != 2 || !s.All(char.IsAsciiLetterUpper)) throw new CommandLineException("--country expects a two-letter code such as US");
                        c.Country = s;
                        break;
                    }
                case "--lang":
                    {
                        var s = Next();
                        if (!Tumblewise.LanguageOption.TryParse(s, out var culture, out var why)) throw new CommandLineException("--lang: " + why);
                        c.Language = culture;
                        break;
                    }
                case "--dev": c.Dev = true; break;
                case "--soak": c.Soak = NextInt(25); break;
                case "--soak-child": c.SoakChild = true; break;
                case "--threads": c.Threads = NextInt(1, 64); break;
                case "--crash-at-frame": c.CrashAtFrame = NextInt(1); break;
                case "--help": case "-h": c.Help = true; break;
                default: throw new CommandLineException($"unknown option '{a}'");
            }
        }
        if (c.AbAllOn && c.Organic) throw new CommandLineException("--ab all-on turns the paid-install features on; drop --organic");
        if ((c.AbAllOn || c.AbAnswers.Count > 0) && c.Backend is not null) throw new CommandLineException("--ab sets the embedded back-end's answers; drop --backend");
        if (c.Screenshot is not null && c.Headless) throw new CommandLineException("--screenshot needs the window; drop --headless");
        if (c.ScreenshotOnView is not null && c.Screenshot is null) throw new CommandLineException("--screenshot-on-view needs --screenshot FILE");
        return c;
    }
}

public sealed class CommandLineException(string message) : Exception(message);
