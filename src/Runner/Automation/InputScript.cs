using System.Globalization;
using CuddleClinic.Platform.Input;

namespace CuddleClinic.Runner.Automation;

/// <summary>
/// An input script: one step a line — <c>wait S</c>, <c>frames N</c>, <c>click NAME</c>, <c>tap NAME</c>
/// (the same press and release, said of a tool under easy touch), <c>press NAME</c>, <c>drag-to NAME</c>,
/// <c>release</c>, <c>key KEY</c> (down and up again), <c>key KEY down</c>, <c>key KEY up</c>, where KEY is
/// escape, tab, space, enter, up, down, left or right, <c>gate pass</c>, <c>gate fail</c>. Blank lines and
/// lines starting with '#' are skipped. <c>gate pass</c> and <c>gate fail</c> answer the open grown-up's
/// gate rightly or wrongly by pressing its keys, so a script never reads the question.
/// NAME is an object's name or a path from a root ("Tray/TissueBox/tissue").
/// The ad overlay's buttons have names of their own: <c>ad:close</c>, <c>ad:body</c>, <c>ad:banner</c>,
/// <c>ad:inspector-close</c> (found only while they are on screen).
/// A recording (<c>--record</c>) uses a lower level of steps, stamped with frames: <c>at F</c> (wait
/// until frame F is the next to run), <c>down X Y</c>, <c>move X Y</c>, <c>up X Y</c> (the pointer
/// at window pixel X, Y), <c>screen W H</c> (the window's size) and <c>background</c>, <c>foreground</c>.
/// </summary>
public static class InputScript
{
    // Room for an hour of recorded play with the pointer on the move.
    public const int MaxBytes = 1 << 25;
    public const long MaxFrame = 100_000_000;
    public const double MaxPixel = 16384;

    /// <summary>What a <c>key</c> step does with its key, in <see cref="ScriptStep.Number"/>.</summary>
    public const int KeyTap = 0, KeyDown = 1, KeyUp = 2;

    /// <summary>The keys a script may press, by the names it uses.</summary>
    public static readonly IReadOnlyDictionary<string, Key> Keys = new Dictionary<string, Key>(StringComparer.Ordinal)
    {
        ["escape"] = Key.Escape,
        ["tab"] = Key.Tab,
        ["space"] = Key.Space,
        ["enter"] = Key.Enter,
        ["up"] = Key.Up,
        ["down"] = Key.Down,
        ["left"] = Key.Left,
        ["right"] = Key.Right,
    };

    public static IReadOnlyList<ScriptStep> Parse(string text, string fileName)
    {
        if (text.Length > MaxBytes) throw new FormatException($"{fileName}: the script is larger than {MaxBytes} bytes");
        var steps = new List<ScriptStep>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            var n = i + 1;
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var space = line.IndexOf(' ');
            var verb = (space < 0 ? line : line[..space]).ToLowerInvariant();
            var arg = space < 0 ? "" : line[(space + 1)..].Trim();
            switch (verb)
            {
                case "wait":
                    if (!double.TryParse(arg, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !double.IsFinite(s) || s < 0 || s > 86400)
                        throw new FormatException($"{fileName}:{n}: wait wants seconds (0 to 86400), not \"{arg}\"");
                    steps.Add(new ScriptStep(n, verb, "", s));
                    break;
                case "frames":
                    if (!int.TryParse(arg, NumberStyles.Integer, CultureInfo.InvariantCulture, out var f) || f < 0 || f > 10_000_000)
                        throw new FormatException($"{fileName}:{n}: frames wants a whole number, not \"{arg}\"");
                    steps.Add(new ScriptStep(n, verb, "", f));
                    break;
                case "click" or "tap" or "press" or "drag-to":
                    if (arg.Length == 0) throw new FormatException($"{fileName}:{n}: {verb} wants an object's name or path");
                    steps.Add(new ScriptStep(n, verb, arg, 0));
                    break;
                case "release":
                    steps.Add(new ScriptStep(n, verb, "", 0));
                    break;
                case "at":
                    if (!long.TryParse(arg, NumberStyles.Integer, CultureInfo.InvariantCulture, out var frame) || frame < 1 || frame > MaxFrame)
                        throw new FormatException($"{fileName}:{n}: at wants a frame number (1 to {MaxFrame}), not \"{arg}\"");
                    steps.Add(new ScriptStep(n, verb, "", frame));
                    break;
                case "down" or "move" or "up":
                    {
                        var (x, y) = Pair(arg, -MaxPixel, MaxPixel) ?? throw new FormatException(
                            $"{fileName}:{n}: {verb} wants a window pixel \"X Y\" (each within {MaxPixel}), not \"{arg}\"");
                        steps.Add(new ScriptStep(n, verb, "", x, y));
                        break;
                    }
                case "screen":
                    {
                        var (w, h) = Pair(arg, 1, MaxPixel) ?? throw new FormatException(
                            $"{fileName}:{n}: screen wants a window size \"W H\" in pixels (1 to {MaxPixel}), not \"{arg}\"");
                        steps.Add(new ScriptStep(n, verb, "", w, h));
                        break;
                    }
                case "background" or "foreground":
                    if (arg.Length != 0) throw new FormatException($"{fileName}:{n}: {verb} takes nothing after it");
                    steps.Add(new ScriptStep(n, verb, "", 0));
                    break;
                case "key":
                    {
                        var words = arg.ToLowerInvariant().Split(' ', StringSplitOptions.RemoveEmptyEntries);
                        if (words.Length is < 1 or > 2 || !Keys.ContainsKey(words[0]))
                            throw new FormatException($"{fileName}:{n}: key wants one of {string.Join(", ", Keys.Keys)}, then down or up if only half a press, not \"{arg}\"");
                        var how = words.Length == 1 ? KeyTap : words[1] switch
                        {
                            "down" => KeyDown,
                            "up" => KeyUp,
                            _ => throw new FormatException($"{fileName}:{n}: after the key comes down or up, not \"{words[1]}\""),
                        };
                        steps.Add(new ScriptStep(n, verb, words[0], how));
                        break;
                    }
                case "gate":
                    var answer = arg.ToLowerInvariant();
                    if (answer is not ("pass" or "fail"))
                        throw new FormatException($"{fileName}:{n}: gate wants pass or fail, not \"{arg}\"");
                    steps.Add(new ScriptStep(n, verb, answer, 0));
                    break;
                default:
                    throw new FormatException($"{fileName}:{n}: unknown step \"{verb}\"");
            }
        }
        return steps;
    }

    private static (double, double)? Pair(string text, double min, double max)
    {
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 2) return null;
        if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var a) || !double.IsFinite(a) || a < min || a > max) return null;
        if (!double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var b) || !double.IsFinite(b) || b < min || b > max) return null;
        return (a, b);
    }
}
