/*
 * Turns the command line into one AppOptions value and an exit code. Main declares the options and
 * parses them, stops at the first parser error, and otherwise invokes the root command's action.
 * That action reads the values one after another, returns through Usage at the first bad one, and
 * hands the finished options to GameRunner.Run, whose result becomes the process exit code. The
 * TryParse helpers print nothing: they report success and leave the message to the caller, so
 * every refusal is a single line on stderr written by Fail.
 */
using System.CommandLine;
using System.Globalization;
using Praline.Engine.Audio;
using Praline.Engine.Diagnostics;

namespace Praline;

/// <summary>The desktop app's entry point: parses the command line and runs the game in a window or headless.</summary>
public static class Program
{
    /// <summary>Runs the app; returns 0 on a clean run and non-zero (with a one-line reason on stderr) otherwise.</summary>
    public static int Main(string[] args)
    {
        var size = new Option<string>("--size") { Description = "Window size as WxH (default 450x800)", DefaultValueFactory = _ => "450x800" };
        // ZeroOrOne lets the name stand without a number. The action then sees a result whose
        // value is null, which it must tell apart from an absent option.
        var autoplay = new Option<string?>("--autoplay") { Description = "Let the bot play N play-throughs (default 1)", Arity = ArgumentArity.ZeroOrOne };
        var headless = new Option<bool>("--headless") { Description = "Run without a window" };
        // Numbers are read as text and checked here, so a bad one gets a line in the game's own voice.
        var frames = new Option<string?>("--frames") { Description = "Stop after N frames" };
        var screenshots = new Option<string?>("--screenshots") { Description = "Write a PNG into DIR at every stage start and at exit" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for progress and the log (default $XDG_CONFIG_HOME/praline)" };
        // This empties the settings store and leaves the collection alone; --reset-collection is
        // the separate switch for that, and both may be given together.
        var resetProgress = new Option<bool>("--reset-progress") { Description = "Forget the stored progress first (the collection of finished treats stays)" };
        var resetCollection = new Option<bool>("--reset-collection") { Description = "Empty the collection of finished treats first" };
        var seed = new Option<string?>("--seed") { Description = "Seed the game's random numbers" };
        var logLevel = new Option<string>("--log-level") { Description = "debug, info, warning or error", DefaultValueFactory = _ => "info" };
        var showFps = new Option<bool>("--show-fps") { Description = "Show frame statistics" };
        var benchmark = new Option<bool>("--benchmark") { Description = "Let the bot play every stage pattern once (unless --autoplay says how many) with no frame cap, then print frame times per stage against an empty frame's" };
        // This also rules out a step that outlasts its frame, so --step-within-frame changes
        // nothing when both are given.
        var physicsOnFrame = new Option<bool>("--physics-on-frame") { Description = "Solve each frame's physics step on the frame's own thread instead of beside the frame (to compare timings; the game plays the same)" };
        var stepWithinFrame = new Option<bool>("--step-within-frame") { Description = "Make each frame wait for its physics step still solving beside it instead of leaving it open into the next frames (to compare timings)" };
        // This and --physics-nice are typed as numbers, so the parser itself refuses other text
        // and the message comes out through the error branch at the end of Main. With no value,
        // and steps allowed to outlast their frame, GameRunner takes the processor count less two,
        // held between 1 and 4: 2 on four processors, 4 on fifteen.
        var physicsWorkers = new Option<int?>("--physics-workers") { Description = "Worker threads a physics step shares its work with (to compare timings; default in a window: 4, headless: Jitter's own choice)" };
        var physicsNice = new Option<int?>("--physics-nice") { Description = "Nice value (0-19) of the threads that solve physics steps, so that they yield to the drawing (to compare timings)" };
        // Stated as a negative for the user and turned round below into AppOptions.WarmUp, so
        // leaving it out means warming up.
        var noWarmUp = new Option<bool>("--no-warm-up") { Description = "Compile the game's code on first use only, not ahead on background threads while the first screens are up (to compare timings)" };
        var msaa = new Option<bool>("--msaa") { Description = "4x multisampling (slow on software GL)" };
        var resize = new Option<string?>("--resize") { Description = "Once the game is up, resize the window to each WxH in turn (comma-separated), take a picture of each, and stop" };
        // The check draws in a real window, so together with --headless it ends with exit code 1.
        var selfTest = new Option<bool>("--self-test") { Description = "Check the renderer on this machine and exit" };
        var audioOut = new Option<string?>("--audio-out") { Description = "Write the game's whole mix, in game time, to this WAV file (replaced if it exists)" };
        var audioFormat = new Option<string>("--audio-format") { Description = "Samples of --audio-out: pcm16 or float32", DefaultValueFactory = _ => "pcm16" };
        var soundCheck = new Option<string?>("--sound-check") { Description = "Check a WAV file written by --audio-out (peak, clipping, clicks, loudness per sound), print the report and exit" };
        // An option works when it is declared above, listed here and read in the action. One left
        // out of this list is refused by the parser as unknown.
        var root = new RootCommand("Praline: make a chocolate-coated treat.")
        {
            size, autoplay, headless, frames, screenshots, dataDir, resetProgress, resetCollection, seed, logLevel, showFps, benchmark, physicsOnFrame, stepWithinFrame, physicsWorkers, physicsNice, noWarmUp, msaa, resize, selfTest,
            audioOut, audioFormat, soundCheck,
        };

        var exit = 0;
        // Runs from Invoke at the end of Main, after the parser's errors have been dealt with. The
        // integer each branch returns is the exit code.
        root.SetAction(parse =>
        {
            // This comes before the other values are checked, because the report needs none of
            // them and no game is started.
            if (parse.GetValue(soundCheck) is { } checkedFile)
            {
                return SoundCheckCommand.Run(checkedFile, Console.Out);
            }

            // The default value makes the text non-null, and it is checked even when --audio-out
            // is absent.
            if (!TryParseAudioFormat(parse.GetValue(audioFormat)!, out var sampleFormat))
            {
                return Usage($"--audio-format wants pcm16 or float32; got '{parse.GetValue(audioFormat)}'.");
            }

            if (!TryParseSize(parse.GetValue(size)!, out var w, out var h))
            {
                return Usage($"--size wants WxH with both at least 100, e.g. 450x800; got '{parse.GetValue(size)}'.");
            }

            if (!TryParseLogLevel(parse.GetValue(logLevel)!, out var level))
            {
                return Usage($"--log-level wants debug, info, warning or error; got '{parse.GetValue(logLevel)}'.");
            }

            if (!TryWholeNumber("--frames", parse.GetValue(frames), 1, out var frameLimit, out var badFrames))
            {
                return Usage(badFrames);
            }

            // The lowest int as the limit lets negative seeds through; what remains is that the
            // text must fit an int.
            if (!TryWholeNumber("--seed", parse.GetValue(seed), int.MinValue, out var seedValue, out var badSeed))
            {
                return Usage(badSeed);
            }

            (string Name, string? Value)[] folders = [("--data-dir", parse.GetValue(dataDir)), ("--screenshots", parse.GetValue(screenshots))];
            // An absent folder is fine and leaves the choice to later code; a blank one, such as
            // --data-dir " ", is refused here before it can be taken for a path.
            foreach (var (name, value) in folders)
            {
                if (value is not null && string.IsNullOrWhiteSpace(value))
                {
                    return Usage($"{name} wants a folder; got '{value}'.");
                }
            }

            var benchmarking = parse.GetValue(benchmark);
            // A benchmark plays every stage pattern once, unless told how many play-throughs.
            int? runs = benchmarking ? Praline.Content.Templates.PatternLook.All.Length : null;
            // Presence is asked of the result, since the value is null both for an absent option
            // and for a bare --autoplay. An explicit option replaces the benchmark's count:
            // --benchmark --autoplay 2 plays two. With neither option runs stays null and no bot
            // is made.
            if (parse.GetResult(autoplay) is not null)
            {
                var text = parse.GetValue(autoplay);
                if (text is null)
                {
                    runs = 1;
                }
                else if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0)
                {
                    runs = n;
                }
                else
                {
                    return Usage($"--autoplay wants a positive number of play-throughs; got '{text}'.");
                }
            }

            var resizes = new List<(int, int)>();
            // Empty parts are dropped and blanks trimmed, so "300x480, ,1280x720" gives two sizes
            // and an absent option gives an empty list. The order typed is the order kept.
            foreach (var part in (parse.GetValue(resize) ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                if (!TryParseSize(part, out var rw, out var rh))
                {
                    return Usage($"--resize wants sizes WxH separated by commas, each at least 100, e.g. 300x480,1280x720; got '{part}'.");
                }

                resizes.Add((rw, rh));
            }

            // Implicit is false for a --size the user typed, so typing the default 450x800 still
            // counts as given. The benchmark's folder carries the process id, so two benchmarks
            // running at once do not meet at the data folder's lock.
            var options = new AppOptions
            {
                Width = w,
                Height = h,
                SizeGiven = parse.GetResult(size) is { Implicit: false },
                Resize = [.. resizes],
                Autoplay = runs,
                Headless = parse.GetValue(headless),
                Frames = frameLimit,
                Screenshots = parse.GetValue(screenshots),
                DataDir = parse.GetValue(dataDir) ?? (benchmarking ? Path.Combine(Path.GetTempPath(), $"praline-benchmark-{Environment.ProcessId}") : null),
                ResetProgress = parse.GetValue(resetProgress),
                ResetCollection = parse.GetValue(resetCollection),
                // A benchmark is the same play every time: one seed, and (unless told) its own empty data folder, so pattern 0.
                Seed = seedValue ?? (benchmarking ? 1 : null),
                LogLevel = level,
                ShowFps = parse.GetValue(showFps),
                Benchmark = benchmarking,
                PhysicsOnFrame = parse.GetValue(physicsOnFrame),
                StepWithinFrame = parse.GetValue(stepWithinFrame),
                PhysicsWorkers = parse.GetValue(physicsWorkers),
                PhysicsNice = parse.GetValue(physicsNice),
                WarmUp = !parse.GetValue(noWarmUp),
                Msaa = parse.GetValue(msaa),
                SelfTest = parse.GetValue(selfTest),
                AudioOut = parse.GetValue(audioOut),
                AudioFormat = sampleFormat,
            };
            return GameRunner.Run(options);
        });

        var result = root.Parse(args);
        // Checked before Invoke, so the action does not run on a line the parser refused. The
        // first error is shown and the rest are dropped.
        if (result.Errors.Count > 0)
        {
            // One line, as for a bad value, rather than the parser's report and the whole help.
            var message = result.Errors[0].Message.TrimEnd('.');
            // The full stop is trimmed and put back so that the text joins Usage's pointer:
            // "Unknown thing." becomes "unknown thing. See praline --help."
            return Usage(char.ToLowerInvariant(message[0]) + message[1..] + ".");
        }

        exit = result.Invoke();
        return exit;
    }

    /// <summary>A mistake on the command line: its one line, pointing to the help, and exit code 1.</summary>
    internal static int Usage(string reason) => Fail(1, reason + " See praline --help.");

    /// <summary>
    /// Reads an optional whole number of at least <paramref name="least"/>; absent is null. False with
    /// the line to show when the text is not one.
    /// </summary>
    internal static bool TryWholeNumber(string option, string? text, int least, out int? value, out string problem)
    {
        value = null;
        problem = string.Empty;
        // Absent text is a success with a null value, so a caller must read null as "not given"
        // and not as an error.
        if (text is null)
        {
            return true;
        }

        // Just a leading sign is allowed: " 5", "1,000" and "2.5" fail, and so does 3000000000,
        // which overflows an int.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
        {
            problem = $"{option} wants a whole number; got '{text}'.";
            return false;
        }

        // The limit itself passes. With least 1, --frames 1 is accepted and --frames 0 is refused
        // with both the limit and the text in the message.
        if (n < least)
        {
            problem = $"{option} wants a whole number of at least {least}; got '{text}'.";
            return false;
        }

        value = n;
        return true;
    }

    /// <summary>A level by its name only: a number would pass an enum parse and could silence every line.</summary>
    internal static bool TryParseLogLevel(string text, out LogLevel level)
    {
        level = LogLevel.Info;
        foreach (var candidate in Enum.GetValues<LogLevel>())
        {
            // Case is ignored, so "INFO" gives Info, while "1" equals no name and falls through to
            // false with level left at Info.
            if (string.Equals(text, candidate.ToString(), StringComparison.OrdinalIgnoreCase))
            {
                level = candidate;
                return true;
            }
        }

        return false;
    }

    /// <summary>Writes a one-line reason to stderr and returns <paramref name="code"/>.</summary>
    internal static int Fail(int code, string reason)
    {
        // Standard output stays free for the benchmark and sound-check reports.
        Console.Error.WriteLine($"praline: {reason}");
        return code;
    }

    /// <summary>
    /// Accepts a few short names besides the two in the help, in any case. When it returns false,
    /// format holds a value outside the enum and must not be used.
    /// </summary>
    internal static bool TryParseAudioFormat(string text, out WavSampleFormat format)
    {
        format = text.ToLowerInvariant() switch
        {
            "pcm16" or "s16" or "16" => WavSampleFormat.Pcm16,
            "float32" or "f32" or "float" => WavSampleFormat.Float32,
            _ => (WavSampleFormat)(-1),
        };
        // Unknown text was mapped to -1 above, which passes for undefined as long as no member of
        // the enum has that value.
        return Enum.IsDefined(format);
    }

    /// <summary>
    /// Reads WxH with either case of x, each side from 100 to 8192, both ends included. On false
    /// the outputs may still hold what was read: "50x800" leaves 50 and 800.
    /// </summary>
    internal static bool TryParseSize(string text, out int width, out int height)
    {
        // Both are set first because the chain below stops at its first failure: "450" has one
        // part, so neither number is parsed.
        width = height = 0;
        var parts = text.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out height)
            && width >= 100 && height >= 100 && width <= 8192 && height <= 8192;
    }
}
