/*
 * Turns the JSON text of a clip into an AnimationClip, or stops at the first problem with a
 * FormatException. Parse checks the text, reads the top-level fields in whatever order they come,
 * and then settles length and name, which may depend on the tracks or the file name. Tracks reads
 * each track and hands its keys to Keys once the property is known; Number, Property and Seconds
 * serve these steps, and Fail builds most of the messages. The code keeps no state between calls:
 * its two static fields are only read, and the file name and a description of the current place
 * are passed down for error messages.
 */
using System.Globalization;
using System.Text.Json;

namespace CuddleClinic.Platform.Animation;

/// <summary>
/// Reads an animation clip file (content/animations/&lt;name&gt;.json; the format is described in
/// content/animations/FORMAT.md). Strict: an unknown field, property or malformed key is an error,
/// so a typo in a clip shows at load instead of as a pet that silently does not move.
/// </summary>
public static class AnimationClipFile
{
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// The one mapping between names in a file and enum values, searched forwards by Property and
    /// backwards by Name. A new AnimatedProperty cannot be used in a clip until it has a row here.
    /// Matching is exact, so "Scale.X" is refused.
    /// </summary>
    private static readonly (string Name, AnimatedProperty Property)[] PropertyNames =
    {
        ("position.x", AnimatedProperty.PositionX),
        ("position.y", AnimatedProperty.PositionY),
        ("position.z", AnimatedProperty.PositionZ),
        ("rotation.z", AnimatedProperty.RotationZ),
        ("scale.x", AnimatedProperty.ScaleX),
        ("scale.y", AnimatedProperty.ScaleY),
        ("color.r", AnimatedProperty.ColorR),
        ("color.g", AnimatedProperty.ColorG),
        ("color.b", AnimatedProperty.ColorB),
        ("color.a", AnimatedProperty.ColorA),
        ("active", AnimatedProperty.Active),
    };

    /// <summary>
    /// Parses a clip. <paramref name="nameForErrors"/> (the file's path, as the loader knows it) starts
    /// every error message, and its file name without extension is the clip's name when the file gives
    /// none.
    /// </summary>
    /// <exception cref="FormatException">The text is not a valid clip; the message names the file and the problem.</exception>
    public static AnimationClip Parse(string json, string nameForErrors)
    {
        // Null text is treated as empty, which the parser then rejects as invalid JSON. A non-null
        // result here is already the finished error message. The check comes before parsing
        // because the catch below converts only JsonException.
        if (Storage.DataFileJson.LoneSurrogate(json ?? "", nameForErrors) is { } lone) throw new FormatException(lone);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json ?? "", Options);
        }
        catch (JsonException e)
        {
            throw new FormatException(Storage.DataFileJson.Problem(nameForErrors, e, "not valid JSON"), e);
        }

        // JsonElement values are views into the document and die with it. The clip may outlive
        // this block because names, paths and numbers are copied out as strings and floats before
        // it ends.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw Fail(nameForErrors, "the file must hold one object");

            string? name = null;
            float? length = null;
            var loop = false;
            List<AnimationTrack>? tracks = null;
            // A field given twice is not refused; the later value replaces the earlier one.
            foreach (var field in root.EnumerateObject())
            {
                switch (field.Name)
                {
                    case "name":
                        if (field.Value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(field.Value.GetString()))
                            throw Fail(nameForErrors, "\"name\" must be a non-empty string");
                        name = field.Value.GetString();
                        break;
                    case "length":
                        length = Number(field.Value, nameForErrors, "\"length\"");
                        // The test runs after narrowing to float, so a tiny length such as 1e-50,
                        // which becomes 0, is refused too.
                        if (!(length > 0f)) throw Fail(nameForErrors, "\"length\" must be more than 0 seconds");
                        break;
                    case "loop":
                        if (field.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                            throw Fail(nameForErrors, "\"loop\" must be true or false");
                        loop = field.Value.GetBoolean();
                        break;
                    case "tracks":
                        tracks = Tracks(field.Value, nameForErrors);
                        break;
                    default:
                        throw Fail(nameForErrors, $"unknown field \"{field.Name}\" (expected name, length, loop, tracks)");
                }
            }

            if (tracks == null) throw Fail(nameForErrors, "\"tracks\" is missing");
            // Stays 0 when the track list is empty. Such a clip is accepted only if the file
            // states a length.
            var lastKey = 0f;
            foreach (var t in tracks) lastKey = MathF.Max(lastKey, t.EndTime);
            // Without a stated length the clip ends at its latest key: tracks ending at 0.4 and
            // 1.2 give 1.2 seconds. With one, keys may end earlier but not later, apart from a
            // tolerance of 1e-6; length 1 with a key at 1.5 fails.
            if (length == null)
            {
                if (!(lastKey > 0f)) throw Fail(nameForErrors, "\"length\" is missing and no key lies after 0 s");
                length = lastKey;
            }
            else if (lastKey > length.Value + 1e-6f)
            {
                throw Fail(nameForErrors, $"a key at {Seconds(lastKey)} lies beyond the clip's length {Seconds(length.Value)}");
            }

            name ??= Path.GetFileNameWithoutExtension(nameForErrors);
            return new AnimationClip(name, length.Value, loop, tracks);
        }
    }

    private static List<AnimationTrack> Tracks(JsonElement value, string file)
    {
        if (value.ValueKind != JsonValueKind.Array) throw Fail(file, "\"tracks\" must be a list");
        var tracks = new List<AnimationTrack>();
        var index = 0;
        foreach (var item in value.EnumerateArray())
        {
            index++;
            var where = $"track {index}";
            if (item.ValueKind != JsonValueKind.Object) throw Fail(file, $"{where} must be an object");

            // An empty path stands when the track gives none, so unlike property and keys it is
            // optional.
            var path = "";
            AnimatedProperty? property = null;
            // Held back until the loop ends, because fields may come in any order and Keys needs
            // the property to decide whether true and false are allowed.
            JsonElement? rawKeys = null;
            foreach (var field in item.EnumerateObject())
            {
                switch (field.Name)
                {
                    case "path":
                        if (field.Value.ValueKind != JsonValueKind.String) throw Fail(file, $"{where}: \"path\" must be a string");
                        // Outer slashes are dropped, so "/body/arm/" becomes "body/arm"; inner
                        // ones stay.
                        path = field.Value.GetString()!.Trim('/');
                        break;
                    case "property":
                        property = Property(field.Value, file, where);
                        break;
                    case "keys":
                        rawKeys = field.Value;
                        break;
                    default:
                        throw Fail(file, $"{where}: unknown field \"{field.Name}\" (expected path, property, keys)");
                }
            }
            if (property == null) throw Fail(file, $"{where}: \"property\" is missing");
            where = path.Length == 0 ? $"{where} ({Name(property.Value)})" : $"{where} ({path} {Name(property.Value)})";
            if (rawKeys == null) throw Fail(file, $"{where}: \"keys\" is missing");
            var keys = Keys(rawKeys.Value, property.Value, file, where);
            tracks.Add(new AnimationTrack(path, property.Value, keys));
        }
        return tracks;
    }

    /// <summary>
    /// Returns at least one key, with times from 0 upwards in strictly rising order.
    /// </summary>
    private static List<Keyframe> Keys(JsonElement value, AnimatedProperty property, string file, string where)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() == 0)
            throw Fail(file, $"{where}: \"keys\" must be a non-empty list of [time, value] pairs");
        var keys = new List<Keyframe>();
        var index = 0;
        foreach (var pair in value.EnumerateArray())
        {
            index++;
            if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2)
                throw Fail(file, $"{where}: key {index} must be a [time, value] pair");
            var time = Number(pair[0], file, $"{where}: time of key {index}");
            if (time < 0f) throw Fail(file, $"{where}: key {index} has a negative time");
            // Equal times are refused as well, including two that differ in the file but round to
            // the same float. The count test keeps the first key from looking for a predecessor.
            if (keys.Count > 0 && !(time > keys[^1].Time))
                throw Fail(file, $"{where}: key {index} at {Seconds(time)} does not come after the key before it");

            float v;
            // Only an active track may use true and false, stored as 1 and 0. It takes plain
            // numbers too; on other properties a boolean fails in Number.
            if (property == AnimatedProperty.Active && pair[1].ValueKind is (JsonValueKind.True or JsonValueKind.False))
                v = pair[1].GetBoolean() ? 1f : 0f;
            else
                v = Number(pair[1], file, $"{where}: value of key {index}");
            keys.Add(new Keyframe(time, v));
        }
        return keys;
    }

    private static AnimatedProperty Property(JsonElement value, string file, string where)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            var text = value.GetString();
            foreach (var (name, property) in PropertyNames)
                if (name == text) return property;
        }
        // Reached for an unknown name and for a value that is not a string, hence the raw JSON
        // text in the message.
        var known = string.Join(", ", PropertyNames.Select(p => p.Name));
        throw Fail(file, $"{where}: unknown property {value.GetRawText()} (expected one of {known})");
    }

    private static string Name(AnimatedProperty property)
    {
        foreach (var (name, p) in PropertyNames)
            if (p == property) return name;
        return property.ToString();
    }

    private static float Number(JsonElement value, string file, string what)
    {
        // The kind is tested first because TryGetDouble throws on anything but a number. The
        // finite test refuses literals too large for a double, such as 1e999.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var d) || !double.IsFinite(d))
            throw Fail(file, $"{what} must be a number");
        return (float)d;
    }

    /// <summary>
    /// Invariant culture keeps the decimal point the same on every machine; 1.23456 reads "1.235
    /// s".
    /// </summary>
    private static string Seconds(float s) => s.ToString("0.###", CultureInfo.InvariantCulture) + " s";

    private static FormatException Fail(string file, string problem) => new($"{file}: {problem}");
}
