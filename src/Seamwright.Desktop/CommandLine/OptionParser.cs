/*
 * Turns the argument list into an Options object, or stops at the first problem with a
 * UsageException whose text tells the user what was expected. Parse walks the arguments once,
 * splits off an inline value where there is one, and hands the text to small helpers that check
 * and convert it. Rules that span two options run only after the walk, when all values are known.
 * No state is kept between calls, and numbers are read in the invariant culture, so the machine's
 * locale does not change what a command line means.
 */
using System.Globalization;
using Seamwright.Game.Promo;

namespace Seamwright.Desktop.CommandLine;

/// <summary>Reads the command line of CONTRACT.md-style options: "--name value" or "--name=value".</summary>
public static class OptionParser
{
    /// <summary>
    /// A raw string: the indentation of the closing quotes is stripped from each line, so moving
    /// them shifts the printed text. Nothing ties this text to the switch in Parse, so an option
    /// added, renamed or given another range there has to be changed here by hand.
    /// </summary>
    public const string Usage = """
        usage: seamwright [options]

          --headless                 run the game loop with no window, GPU or audio (screen 1920x1080 unless --window)
          --fixed-step[=HZ]          each frame advances game time by exactly 1/HZ s (default 60); web answers and
                                     pictures enter in the frame after they were asked for, which waits for them
          --seed N                   seed the game's one random source
          --scene NAME               start at the named scene
          --level N                  set what level N's button would set before the first scene starts
          --state Class.field=VALUE  set a cross-scene static before the first scene starts (repeatable)
          --pref KEY=N               write integer N under KEY in the preference store first (repeatable)
          --autoplay                 a built-in player plays through the same input as a person
          --input-script FILE        replay pointer and key events from FILE (times in unscaled seconds); with
                                     --autoplay the script plays first, always to its last event, and the built-in
                                     player takes over after it
          --storm SECONDS            a seeded random child's input (taps, double taps, mashing, drags to the edges,
                                     long holds, presses during moves, the back key) for SECONDS from the start,
                                     ahead of --autoplay; the same --seed gives the same storm
          --exit-after-frames N      end the run after N frames
          --exit-after SECONDS       end the run after SECONDS of unscaled time (real time in a window, fixed steps
                                     with --fixed-step), also while a pop-up has paused the game
          --screenshot FILE          at exit, write the last frame as PNG (window mode)
          --inspect FILE             at exit, write the state as JSON
          --prefs-file FILE          the preference store's file
          --log-file FILE            write every diagnostic line of the game to FILE
          --offline                  the device reports no network reachability
          --promo-url URL            base address of the promotion server
          --ad-fail UNIT             loads of the advert unit UNIT fail (repeatable; test units: test-banner,
                                     test-interstitial-1, -2, -3, test-rewarded)
          --store-url URL            base address of the app store's web pages (default https://play.google.com)
          --frame-stats              at exit, print one JSON line of frame timings, allocation and collections to stdout
          --window WxH               window size in pixels: each side 270 to 16384, the long one at
                                     most 8 times the short one
          --fullscreen               start in fullscreen (F11 or Alt+Enter toggles it in play)
          --gallery                  open the art gallery
          --tour DIR                 with --autoplay in the window: write a screenshot of every scene visit and
                                     of each moment the built-in player marks into DIR, and a contact sheet
          --sound-report DIR         write every sound of the game to DIR/<name>.wav (16-bit PCM), print one JSON
                                     line of figures per sound and exit (what tools/sound-report runs)
          --window-settings FILE     where the window's size, place and fullscreen state are kept between runs
                                     (default: seamwright/window.json in the XDG config folder)
          --version                  print the game's version
          --pictures-dir DIR         where the dress-up scene's photos go (default: Pictures/Seamwright)
          --lang CODE                the grown-ups' texts in en, de, fr, es, it or pt-BR (default: from LC_ALL,
                                     LC_MESSAGES, LANG)
          --help                     this text

        exit codes: 0 done, 1 the game failed, 2 bad arguments, 3 --autoplay did not reach its goal in time
        """;

    /// <summary>
    /// Given twice, an option with a single value keeps the last one, while --state, --pref and
    /// --ad-fail add to their lists in command-line order. --help and --version only set a flag and
    /// do not end the walk, so a bad argument after them still throws.
    /// </summary>
    public static Options Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal)) throw new UsageException($"unexpected argument '{arg}'");
            string name = arg;
            string? inline = null;
            // Only the first '=' splits, so "--state=Foo.bar=3" gives the name "--state" and the
            // inline value "Foo.bar=3". "--seed=" gives an empty inline value, which is not the
            // same as null, meaning no '=' at all.
            int eq = arg.IndexOf('=');
            if (eq > 0) { name = arg[..eq]; inline = arg[(eq + 1)..]; }

            // Prefers the inline value, even an empty one; otherwise takes the next argument and
            // moves i past it, so the loop does not read it as an option. That argument is taken
            // whatever it starts with, which is how "--seed -5" works. Call it once per option: a
            // second call without an inline value would swallow another argument.
            string Value()
            {
                if (inline != null) return inline;
                if (i + 1 >= args.Count) throw new UsageException($"{name} needs a value");
                return args[++i];
            }
            // Flags call this before they are set; without it "--headless=false" would quietly
            // turn headless on. "--headless=" is refused too, since its inline value is empty
            // rather than null.
            void NoValue()
            {
                if (inline != null) throw new UsageException($"{name} takes no value");
            }

            switch (name)
            {
                case "--headless": NoValue(); o.Headless = true; break;
                case "--fixed-step":
                    // The value is optional, so only the inline form is read and Value is not
                    // called. "--fixed-step 30" therefore fails, with 30 reported as an unexpected
                    // argument.
                    o.FixedStepHz = inline == null ? 60 : PositiveInt(name, inline);
                    break;
                case "--seed": o.Seed = Int(name, Value()); break;
                case "--scene": o.Scene = NonEmpty(name, Value()); break;
                case "--level": o.Level = PositiveInt(name, Value()); break;
                case "--state":
                {
                    var v = Value();
                    int e = v.IndexOf('=');
                    // The first dot must come after at least one character and before the first
                    // '='. "Foo.bar=1.5" passes with the dot at 3 and '=' at 7; "bar=1.5" fails
                    // because its only dot, at 4, lies behind the '=' at 3. The "is var dot"
                    // pattern always matches and just names the index.
                    if (e <= 0 || v.IndexOf('.') is var dot && (dot <= 0 || dot > e)) throw new UsageException($"--state needs Class.field=VALUE, not '{v}'");
                    o.States.Add((v[..e], v[(e + 1)..]));
                    break;
                }
                case "--pref":
                {
                    var v = Value();
                    int e = v.IndexOf('=');
                    // The key needs at least one character, and what follows the first '=' must be
                    // an integer, so "a=b=1" fails in Int on "b=1".
                    if (e <= 0) throw new UsageException($"--pref needs KEY=N, not '{v}'");
                    o.Prefs.Add((v[..e], Int(name, v[(e + 1)..])));
                    break;
                }
                case "--autoplay": NoValue(); o.Autoplay = true; break;
                case "--input-script": o.InputScript = NonEmpty(name, Value()); break;
                case "--exit-after-frames": o.ExitAfterFrames = PositiveInt(name, Value()); break;
                case "--exit-after": o.ExitAfterSeconds = PositiveSeconds(name, Value()); break;
                case "--storm": o.StormSeconds = PositiveSeconds(name, Value()); break;
                case "--screenshot": o.Screenshot = NonEmpty(name, Value()); break;
                case "--inspect": o.Inspect = NonEmpty(name, Value()); break;
                case "--prefs-file": o.PrefsFile = NonEmpty(name, Value()); break;
                case "--log-file": o.LogFile = NonEmpty(name, Value()); break;
                case "--offline": NoValue(); o.Offline = true; break;
                case "--promo-url": o.PromoUrl = BaseAddress(name, Value()); break;
                case "--ad-fail": o.AdFailUnits.Add(AdUnit(Value())); break;
                case "--store-url": o.StoreUrl = BaseAddress(name, Value()); break;
                case "--frame-stats": NoValue(); o.FrameStats = true; break;
                case "--window":
                {
                    (o.WindowWidth, o.WindowHeight) = WindowSize(Value());
                    break;
                }
                case "--fullscreen": NoValue(); o.Fullscreen = true; break;
                case "--gallery": NoValue(); o.Gallery = true; break;
                case "--tour": o.Tour = NonEmpty(name, Value()); break;
                case "--sound-report": o.SoundReport = NonEmpty(name, Value()); break;
                case "--help": NoValue(); o.Help = true; break;
                case "--version": NoValue(); o.Version = true; break;
                case "--window-settings": o.WindowSettings = NonEmpty(name, Value()); break;
                case "--pictures-dir": o.PicturesDir = NonEmpty(name, Value()); break;
                case "--lang":
                {
                    var v = Value();
                    // Matching ignores case but the list's own spelling is stored, so "PT-br"
                    // becomes "pt-BR" and later code can compare exactly. Array.Find gives null
                    // when nothing matches, which triggers the throw.
                    o.Lang = Array.Find(Game.Flow.GrownUpTexts.Languages, c => string.Equals(c, v, StringComparison.OrdinalIgnoreCase))
                        ?? throw new UsageException($"--lang needs one of {string.Join(", ", Game.Flow.GrownUpTexts.Languages)}, not '{v}'");
                    break;
                }
                default: throw new UsageException($"unknown option '{name}'");
            }
        }
        // These checks wait until the loop is done so that the order of options does not matter:
        // --tour may come before the --autoplay it needs.
        if (o.Tour != null && (!o.Autoplay || o.Headless)) throw new UsageException("--tour needs --autoplay and the window (leave out --headless)");
        if (o.StormSeconds != null && o.InputScript != null) throw new UsageException("--storm and --input-script cannot be used together");
        if (o.Gallery && o.Scene != null) throw new UsageException("--gallery and --scene cannot be used together");
        return o;
    }

    /// <summary>The smallest side in pixels a window may have: at 320x180 the built-in player no longer finishes a level.</summary>
    public const int MinWindowSide = 270;
    /// <summary>
    /// Inclusive, like the lower bound. With the stretch limit, a side this long needs a short side
    /// of at least 2048.
    /// </summary>
    public const int MaxWindowSide = 16384;
    /// <summary>How many times the short side the long one may be: a level still plays at 1:15 and 35:1, not at 1:60.</summary>
    public const int MaxWindowStretch = 8;

    /// <summary>
    /// The checks go from form to minimum, maximum and then shape, so the message names the first
    /// rule broken. As it throws before returning, Parse sets width and height together or not at
    /// all.
    /// </summary>
    private static (int Width, int Height) WindowSize(string v)
    {
        var parts = v.Split('x', 'X');
        // NumberStyles.None allows digits only, so signs and spaces are refused, and a number too
        // big for an int also ends in this message. "800x600x2" fails on its three parts.
        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h))
            throw new UsageException($"--window needs WIDTHxHEIGHT in pixels, not '{v}'");
        if (w < MinWindowSide || h < MinWindowSide)
            throw new UsageException($"--window {v} is too small to play: each side needs at least {MinWindowSide} pixels");
        if (w > MaxWindowSide || h > MaxWindowSide)
            throw new UsageException($"--window {v} is too large: each side may have at most {MaxWindowSide} pixels");
        // Exactly 8 to 1 is allowed: 2160x270 passes and 2161x270 does not. Equal sides cannot get
        // here, so "tall" in the message does mean the height is the longer side.
        if (Math.Max(w, h) > (long)Math.Min(w, h) * MaxWindowStretch)
            throw new UsageException($"--window {v} is too {(w > h ? "wide" : "tall")} to play: the long side may be at most {MaxWindowStretch} times the short one");
        return (w, h);
    }

    /// <summary>
    /// Accepts http or https with nothing but slashes after the host; a path or query is refused.
    /// The text is returned as typed, less its trailing slashes, so a path starting with '/' can be
    /// appended without doubling the slash.
    /// </summary>
    private static string BaseAddress(string name, string v)
    {
        if (!Uri.TryCreate(v, UriKind.Absolute, out var u) || (u.Scheme != "http" && u.Scheme != "https") || u.PathAndQuery.Trim('/').Length > 0)
            throw new UsageException($"{name} needs a scheme and host (and optional port), not '{v}'");
        return v.TrimEnd('/');
    }

    /// <summary>
    /// The accepted names are gathered from AdUnits, so the check and its message follow changes
    /// there. Case must match exactly.
    /// </summary>
    private static string AdUnit(string v)
    {
        string[] units = [AdUnits.Banner, .. AdUnits.Interstitials, AdUnits.Rewarded];
        return units.Contains(v, StringComparer.Ordinal) ? v
            : throw new UsageException($"--ad-fail needs one of the advert units {string.Join(", ", units)}, not '{v}'");
    }

    /// <summary>
    /// Fractions and exponents such as "1e3" are fine, but "1,5" is refused rather than read as 15.
    /// The finite test is needed because the parser accepts "NaN" and "Infinity", and NaN would
    /// slip past the comparison with zero.
    /// </summary>
    private static double PositiveSeconds(string name, string v)
    {
        if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !double.IsFinite(s) || s <= 0)
            throw new UsageException($"{name} needs a positive number of seconds, not '{v}'");
        return s;
    }

    /// <summary>
    /// Catches "--scene=" and an empty quoted argument, which Value passes on as they are.
    /// </summary>
    private static string NonEmpty(string name, string v) =>
        v.Length == 0 ? throw new UsageException($"{name} needs a value") : v;

    /// <summary>
    /// A leading sign is allowed; a number outside the int range is reported like any other
    /// non-integer.
    /// </summary>
    private static int Int(string name, string v) =>
        int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : throw new UsageException($"{name} needs an integer, not '{v}'");

    /// <summary>
    /// Int runs first, so "abc" is reported as not an integer, while 0 and -3 are reported as not
    /// positive.
    /// </summary>
    private static int PositiveInt(string name, string v)
    {
        int n = Int(name, v);
        return n > 0 ? n : throw new UsageException($"{name} needs a positive integer, not '{v}'");
    }
}
