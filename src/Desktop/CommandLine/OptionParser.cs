/*
 * Turns the argument list into a GameOptions in one left-to-right pass, then checks the
 * combinations that clash. Parse owns the loop index, and its local Value function moves it on
 * when an option takes a value. The number and size helpers throw OptionException on bad text, and
 * Parse catches it and hands back null with the message, so callers test the result for null.
 * Numbers are read with the invariant culture, so "1.5" means the same on a machine of any locale.
 */
using System.Globalization;
using CuddleClinic.Desktop.Automation;

namespace CuddleClinic.Desktop.CommandLine;

/// <summary>Reads the command line; a bad option or value is a one-line error, never a stack trace.</summary>
public static class OptionParser
{
    public const string Usage =
        "usage: CuddleClinic [--headless] [--scene NAME] [--seconds S | --frames N] [--set KEY=VALUE]... " +
        "[--data-dir DIR] [--seed N] [--trace FILE] [--autoplay [drag|taps|keys]] [--script FILE] " +
        "[--screenshot FILE --at S] [--size WxH] [--check-content] [--gallery FILE] [--help]";

    /// <summary>Parses the arguments, or returns the error line in <paramref name="error"/>.</summary>
    public static GameOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        // Stays null on success; each path that returns null sets it first. An option given twice
        // keeps its last value, except --set, which adds up.
        error = null;
        var o = new GameOptions();
        var settings = new List<KeyValuePair<string, string>>();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Takes the next argument and advances the loop's own index, so the loop doesn't read
            // the value again as an option. Only a leading "--" marks an option here, so "--seed
            // -5" reads -5, while "--scene --headless" is an error.
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new OptionException($"{arg} needs a value");
                return args[++i];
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
                        var eq = kv.IndexOf('=');
                        // Both no "=" (-1) and an empty key (0) are refused. The first "=" splits,
                        // so "a=b=c" gives key "a" and value "b=c", and "a=" gives an empty value.
                        if (eq <= 0) throw new OptionException($"--set wants KEY=VALUE, not \"{kv}\"");
                        settings.Add(new(kv[..eq], kv[(eq + 1)..]));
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
                        // Peeks before consuming: in "--autoplay --seed 3" the index stays put, so
                        // the next pass handles --seed and the mode stays Drag.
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
                    case "--script": o = o with { ScriptFile = Value() }; break;
                    case "--screenshot": o = o with { ScreenshotFile = Value() }; break;
                    case "--at": o = o with { ScreenshotAt = NonNegativeDouble(arg, Value()) }; break;
                    case "--size": o = o with { WindowSize = Size(arg, Value()) }; break;
                    case "--check-content": o = o with { CheckContent = true }; break;
                    case "--gallery": o = o with { GalleryFile = Value() }; break;
                    // Parsing goes on after this, so a bad option later in the line still gives an
                    // error instead of the help.
                    case "--help" or "-h": o = o with { Help = true }; break;
                    default: throw new OptionException($"unknown option \"{arg}\"");
                }
            }
            catch (OptionException e)
            {
                error = e.Message;
                return null;
            }
        }

        // These pair checks wait until the loop is done, so the order in which the options were
        // given doesn't matter.
        if (o.Seconds != null && o.Frames != null) { error = "give --seconds or --frames, not both"; return null; }
        if (o.ScreenshotAt != null && o.ScreenshotFile == null) { error = "--at needs --screenshot FILE"; return null; }
        if (o.Autoplay && o.ScriptFile != null) { error = "give --autoplay or --script, not both"; return null; }
        return o with { Settings = settings };
    }

    private static double PositiveDouble(string name, string text)
    {
        // The IsFinite test is needed because TryParse accepts "NaN", and NaN <= 0 is false, so it
        // would otherwise pass as a positive number.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v) || v <= 0)
            throw new OptionException($"{name} wants a number of seconds above 0, not \"{text}\"");
        return v;
    }

    private static double NonNegativeDouble(string name, string text)
    {
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v) || v < 0)
            throw new OptionException($"{name} wants a number of seconds of 0 or more, not \"{text}\"");
        return v;
    }

    /// <summary>A window size "WIDTHxHEIGHT", each side 160 to 8192 pixels.</summary>
    private static (int Width, int Height) Size(string name, string text)
    {
        // The style None allows digits only, so signs and spaces fail. "1280x720" splits at the
        // first "x"; "1280x720x2" fails because "720x2" is no number. Width starts at 160, height
        // at 90.
        var x = text.IndexOf('x');
        if (x > 0
            && int.TryParse(text[..x], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(text[(x + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 160 and <= 8192 && h is >= 90 and <= 8192)
            return (w, h);
        throw new OptionException($"{name} wants WIDTHxHEIGHT in pixels (160x90 to 8192x8192), not \"{text}\"");
    }

    private static long PositiveLong(string name, string text)
    {
        // Text too large for a long fails to parse and gets the same message as a word or a zero.
        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v <= 0)
            throw new OptionException($"{name} wants a whole number above 0, not \"{text}\"");
        return v;
    }

    /// <summary>
    /// Private so that it can't be caught by type outside this class; its message becomes the error
    /// line as it stands.
    /// </summary>
    private sealed class OptionException(string message) : Exception(message);
}
