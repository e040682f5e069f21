/*
 * Turns the argument list into a GameOptions, or into null and one error line. Parse works in two
 * stages: a loop reads the arguments from left to right and checks each value by itself, then a
 * run of checks refuses options that do not go together, so their order on the command line does
 * not matter there. The small parsers below report a bad value by throwing OptionException, which
 * the loop catches and turns into the error line. The limits are public constants that HelpText
 * prints too.
 */
using System.Globalization;
using CuddleClinic.Runner.Automation;

namespace CuddleClinic.Runner.CommandLine;

/// <summary>Reads the command line; a bad option or value is a one-line error, never a stack trace.</summary>
public static class OptionParser
{
    /// <summary>
    /// The pieces join into a single line without breaks. HelpText prints it near its top, and it
    /// is kept in step with the cases of the switch by hand.
    /// </summary>
    public const string Usage =
        "usage: CuddleClinic [--headless] [--scene NAME] [--seconds S | --frames N] [--set KEY=VALUE]... " +
        "[--data-dir DIR] [--seed N] [--trace FILE] [--autoplay [drag|taps|keys] | --script FILE | --monkey] [--record FILE] [--replay FILE] " +
        "[--screenshot FILE --at S] [--size WxH] [--check-content] [--gallery FILE] [--help] [--version]";

    /// <summary>The longest run a command line may ask for, in game seconds (a week); more is a typo.</summary>
    public const double MaxSeconds = 7 * 24 * 3600;

    /// <summary>The most frames a command line may ask for: a week at 60 frames a second.</summary>
    public const long MaxFrames = (long)(MaxSeconds * 60);

    /// <summary>The longest key and value --set takes; the store holds small settings, not files.</summary>
    public const int MaxKeyLength = 100, MaxValueLength = 1000;

    /// <summary>Parses the arguments, or returns the error line in <paramref name="error"/>.</summary>
    public static GameOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var o = new GameOptions();
        var settings = new List<KeyValuePair<string, string>>();
        // Holds the options that took a value through Value(), to catch a second use. Plain
        // switches such as --headless do not enter it, so repeating one changes nothing.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Takes the argument after the current option and moves the loop's own index past it,
            // so a case must call this once at most. A next word that begins with two dashes
            // counts as another option, not as a value: "--trace --headless" fails with "--trace
            // needs a value". A single dash is let through, so "--seed -5" works.
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new OptionException($"{arg} needs a value");
                var value = args[++i];
                if (value.Length == 0) throw new OptionException($"{arg} needs a value, not an empty one");
                // Values are quoted in error lines, and a line break inside one would split the
                // single line promised to the caller.
                if (value.Any(char.IsControl)) throw new OptionException($"{arg}: the value holds a control character");
                // Add comes first in the test so that the option is recorded in any case; --set
                // alone may come again, once for each setting.
                if (!seen.Add(arg) && arg != "--set") throw new OptionException($"{arg} is given twice");
                return value;
            }

            try
            {
                switch (arg)
                {
                    case "--headless": o = o with { Headless = true }; break;
                    case "--scene": o = o with { Scene = Value() }; break;
                    case "--seconds": o = o with { Seconds = PositiveDouble(arg, Value()) }; break;
                    case "--frames": o = o with { Frames = PositiveLong(arg, Value()) }; break;
                    case "--set":
                        {
                            var kv = Value();
                            // The first equals sign splits the pair, so a value may hold more of
                            // them: "a=b=c" gives key "a" and value "b=c". An index of -1 (no
                            // sign) and of 0 (no key) are both refused below, while an empty value
                            // passes here.
                            var eq = kv.IndexOf('=');
                            if (eq <= 0) throw new OptionException($"--set wants KEY=VALUE, not \"{kv}\"");
                            // What follows the sign is the value's length: "musicVolume=50" has 14
                            // characters with the sign at 11, which leaves 2.
                            if (eq > MaxKeyLength || kv.Length - eq - 1 > MaxValueLength)
                                throw new OptionException($"--set takes a key of at most {MaxKeyLength} characters and a value of at most {MaxValueLength}");
                            var (key, text) = (kv[..eq], kv[(eq + 1)..]);
                            if (SettingProblem(key, text) is { } wrong) throw new OptionException(wrong);
                            // Pairs are kept in the order given, and a key given twice stays in
                            // the list twice.
                            settings.Add(new(key, text));
                            break;
                        }
                    case "--data-dir": o = o with { DataDir = Value() }; break;
                    case "--seed":
                        {
                            var v = Value();
                            if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                                throw new OptionException($"--seed wants a whole number, not \"{v}\"");
                            o = o with { Seed = seed };
                            break;
                        }
                    case "--trace": o = o with { TraceFile = Value() }; break;
                    case "--autoplay":
                        {
                            // The mode is optional: a following word that is not an option names it.
                            var mode = AutoplayMode.Drag;
                            // Value() is not used because it would demand a word. Any following
                            // word without two leading dashes is consumed as the mode, so a
                            // misspelt one is an error and not silently the default.
                            if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                            {
                                var word = args[++i];
                                mode = word switch
                                {
                                    "drag" => AutoplayMode.Drag,
                                    "taps" => AutoplayMode.Taps,
                                    "keys" => AutoplayMode.Keys,
                                    _ => throw new OptionException($"--autoplay plays by drag, taps or keys, not \"{word}\""),
                                };
                            }
                            o = o with { Autoplay = true, AutoplayMode = mode };
                            break;
                        }
                    case "--monkey": o = o with { Monkey = true }; break;
                    case "--script": o = o with { ScriptFile = Value() }; break;
                    case "--record": o = o with { RecordFile = Value() }; break;
                    case "--replay": o = o with { ReplayFile = Value() }; break;
                    case "--screenshot": o = o with { ScreenshotFile = Value() }; break;
                    case "--at": o = o with { ScreenshotAt = NonNegativeDouble(arg, Value()) }; break;
                    case "--size": o = o with { WindowSize = Size(arg, Value()) }; break;
                    case "--check-content": o = o with { CheckContent = true }; break;
                    case "--gallery": o = o with { GalleryFile = Value() }; break;
                    case "--help" or "-h": o = o with { Help = true }; break;
                    case "--version": o = o with { Version = true }; break;
                    default: throw new OptionException($"unknown option \"{arg}\"");
                }
            }
            catch (OptionException e)
            {
                error = e.Message;
                return null;
            }
        }

        // From here on the first clash found is the one reported, and it returns null before the
        // settings are attached. These checks run with --help or --version as well, since those
        // only set a flag.
        if (o.Seconds != null && o.Frames != null) { error = "give --seconds or --frames, not both"; return null; }
        if (o.ScreenshotAt != null && o.ScreenshotFile == null) { error = "--at needs --screenshot FILE"; return null; }
        if (o.Autoplay && o.ScriptFile != null) { error = "give --autoplay or --script, not both"; return null; }
        if (o.Monkey && (o.Autoplay || o.ScriptFile != null)) { error = "give --monkey, --autoplay or --script, only one"; return null; }
        if (o.Monkey && o.Frames != null) { error = "the monkey's budget is --seconds S, not --frames"; return null; }
        if (o.RecordFile != null && o.Autoplay) { error = "--autoplay repeats itself from its --seed; --record is for a player or a script"; return null; }
        if (o.RecordFile != null && o.Monkey) { error = "--monkey repeats itself from its --seed; --record is for a player or a script"; return null; }
        // Only the first clashing option in the chain is named. --seconds, --frames, --headless
        // and --trace are not in it and may go with a replay.
        if (o.ReplayFile != null)
        {
            // The recording says how the run started; a second answer from the command line could only disagree.
            var clash = o.Autoplay ? "--autoplay" : o.Monkey ? "--monkey" : o.ScriptFile != null ? "--script" : o.RecordFile != null ? "--record"
                : o.Scene != null ? "--scene" : o.Seed != null ? "--seed" : settings.Count > 0 ? "--set"
                : o.DataDir != null ? "--data-dir" : null;
            if (clash != null) { error = $"--replay takes its start from the recording; leave out {clash}"; return null; }
        }
        if (o.ScreenshotFile != null && o.Headless) { error = "--screenshot saves the window; a --headless run has none"; return null; }
        // The two inputs are compared along with the outputs, so a trace cannot overwrite the
        // script or recording being read. Options not given are null and skipped.
        var sameFile = OutputFiles.Clash(("--replay", o.ReplayFile), ("--script", o.ScriptFile), ("--trace", o.TraceFile), ("--record", o.RecordFile),
            ("--screenshot", o.ScreenshotFile), ("--gallery", o.GalleryFile));
        if (sameFile != null) { error = sameFile; return null; }
        return o with { Settings = settings };
    }

    /// <summary>The settings whose values the help gives bounds for, with those bounds.</summary>
    public static readonly IReadOnlyDictionary<string, (int Min, int Max)> BoundedSettings = new Dictionary<string, (int, int)>(StringComparer.Ordinal)
    {
        // int.MaxValue doubles as the mark for "no upper bound" in SettingProblem's message, yet
        // it still limits the value: 2147483648 does not parse and is refused. Keys match by exact
        // letter case.
        ["TotalCoins"] = (0, int.MaxValue),
        ["musicVolume"] = (0, 100),
        ["sfxVolume"] = (0, 100),
    };

    // Null when the value is one the help allows for the key (keys it does not list take anything).
    private static string? SettingProblem(string key, string text)
    {
        if (!BoundedSettings.TryGetValue(key, out var range)) return null;
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n >= range.Min && n <= range.Max)
            return null;
        var allowed = range.Max == int.MaxValue ? $"a whole number, {range.Min} or more" : $"a whole number from {range.Min} to {range.Max}";
        return $"--set {key} takes {allowed}, not \"{OutputFiles.Shown(text)}\"";
    }

    /// <summary>
    /// Float style with the invariant culture takes "1.5" and "1e3" on any system's locale. The
    /// finite test is needed for NaN, which passes both range comparisons because each is false for
    /// it.
    /// </summary>
    private static double PositiveDouble(string name, string text)
    {
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v) || v <= 0 || v > MaxSeconds)
            throw new OptionException($"{name} wants a number of seconds above 0 and at most {MaxSeconds}, not \"{text}\"");
        return v;
    }

    /// <summary>
    /// Differs from PositiveDouble only in letting 0 through, so a picture can be asked for at the
    /// very start.
    /// </summary>
    private static double NonNegativeDouble(string name, string text)
    {
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v) || v < 0 || v > MaxSeconds)
            throw new OptionException($"{name} wants a number of seconds from 0 to {MaxSeconds}, not \"{text}\"");
        return v;
    }

    /// <summary>A window size "WIDTHxHEIGHT", each side 160 to 8192 pixels.</summary>
    private static (int Width, int Height) Size(string name, string text)
    {
        // Splits at the first small "x": "1280x720" gives index 4, then 1280 and 720. A second "x"
        // lands in the height and fails to parse.
        var x = text.IndexOf('x');
        // The None style takes digits only, so signs and spaces are refused. The width starts at
        // 160 and the height at 90.
        if (x > 0
            && int.TryParse(text[..x], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(text[(x + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 160 and <= 8192 && h is >= 90 and <= 8192)
            return (w, h);
        throw new OptionException($"{name} wants WIDTHxHEIGHT in pixels (160x90 to 8192x8192), not \"{text}\"");
    }

    private static long PositiveLong(string name, string text)
    {
        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v <= 0 || v > MaxFrames)
            throw new OptionException($"{name} wants a whole number from 1 to {MaxFrames}, not \"{text}\"");
        return v;
    }

    /// <summary>
    /// Private, because it only carries a message from the helpers to the catch in Parse.
    /// </summary>
    private sealed class OptionException(string message) : Exception(message);
}
