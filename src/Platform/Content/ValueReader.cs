/*
 * Converts scene-file nodes into values for typed fields, in two phases. Read picks a reader from
 * the target type and returns a delegate, while bad input goes to the shared problem list and
 * comes back as a null delegate. Numbers, colours, enums, sounds and clips are checked and
 * captured straight away; object and component references only have their form checked and are
 * looked up when the delegate runs. Lists and dictionaries call Read for their elements, so nested
 * delegates run inside the outer one. The caller must set Resolver before running any delegate
 * that holds a reference.
 */
using System.Collections;
using System.Numerics;
using CuddleClinic.Platform.Animation;
using CuddleClinic.Platform.Audio;
using CuddleClinic.Platform.Components;
using CuddleClinic.Platform.Mathematics;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Platform.Content;

/// <summary>
/// Turns a node of a scene file into a value of a field's type. Plain values are read at once;
/// references to objects and components are read later, when the whole tree is built. A read either
/// yields a thunk giving the value, or records a problem and yields null; a thunk whose reference
/// fails records the problem and gives <see cref="Failed"/>.
/// </summary>
internal sealed class ValueReader
{
    /// <summary>
    /// A sentinel is needed because null is a legitimate field value. It is compared by reference,
    /// so callers must test a delegate's result against this very object before assigning it.
    /// </summary>
    public static readonly object Failed = new();

    /// <summary>
    /// Bad content is recorded here through Fail rather than thrown, so one pass can report several
    /// problems.
    /// </summary>
    private readonly ProblemList _problems;
    private readonly ContentLimits _limits;
    private readonly IArtLibrary _art;
    private readonly ISoundLibrary _sounds;
    private readonly IClipLibrary _clips;

    public ValueReader(ProblemList problems, ContentLimits limits, IArtLibrary art, ISoundLibrary sounds, IClipLibrary clips)
    {
        _problems = problems;
        _limits = limits;
        _art = art;
        _sounds = sounds;
        _clips = clips;
    }

    /// <summary>Set once the tree is built; references are resolved through it.</summary>
    public ReferenceResolver? Resolver { get; set; }

    /// <summary>
    /// Two different nulls matter here: a null return means a problem was recorded, while a
    /// delegate that returns null means the field is to be set to null. The order of the type tests
    /// below matters, as the broader ones come last.
    /// </summary>
    public Func<object?>? Read(ContentNode node, Type type, SceneObject holder, string path, string field, bool isArt = false)
    {
        // A nullable value type is unwrapped first, so "int?" takes null or anything that "int"
        // takes, with the same checks.
        if (Nullable.GetUnderlyingType(type) is { } inner)
            return node.Kind == NodeKind.Null ? () => null : Read(node, inner, holder, path, field, isArt);

        if (node.Kind == NodeKind.Null)
        {
            // This comes before the type tests, so the readers below never see a null node, and
            // null suits every reference type, references and collections included.
            if (!type.IsValueType) return () => null;
            return Fail(node, path, field, $"null is not a value of {Name(type)}");
        }

        if (type == typeof(string))
        {
            if (node.Kind != NodeKind.String) return Expected(node, path, field, "a string");
            var text = node.Text;
            // Art is checked while reading, so a bad file is reported even if the delegate is
            // never run. Empty text skips the check and is kept as the value.
            if (isArt && text.Length > 0 && !CheckArt(node, path, field, text)) return null;
            return () => text;
        }
        if (type == typeof(bool))
        {
            if (node.Kind is not (NodeKind.True or NodeKind.False)) return Expected(node, path, field, "true or false");
            var b = node.Kind == NodeKind.True;
            return () => b;
        }
        if (type == typeof(int))
        {
            if (!Int(node, path, field, out var i)) return null;
            return () => i;
        }
        if (type == typeof(float))
        {
            if (!Real(node, path, field, out var f)) return null;
            var value = (float)f;
            return () => value;
        }
        if (type == typeof(double))
        {
            if (!Real(node, path, field, out var d)) return null;
            return () => d;
        }
        if (type.IsEnum) return Enum(node, type, path, field);
        if (type == typeof(Vector2))
        {
            if (!Vector(node, path, field, 2, 2, out var v)) return null;
            var value = new Vector2(v[0], v[1]);
            return () => value;
        }
        if (type == typeof(Vector3))
        {
            if (!Vector(node, path, field, 2, 3, out var v)) return null;
            // z falls back to 0, so [3, 4] gives (3, 4, 0).
            var value = new Vector3(v[0], v[1], v.Length > 2 ? v[2] : 0f);
            return () => value;
        }
        if (type == typeof(Rgba))
        {
            if (!Colour(node, path, field, out var c)) return null;
            return () => c;
        }
        if (type == typeof(SoundClip)) return Sound(node, path, field);
        if (type == typeof(AnimationClip)) return Clip(node, path, field);
        if (type == typeof(SceneObject)) return Reference(node, null, holder, path, field);
        // Interfaces are treated as component references, except those that are enumerable.
        // Without that exception, IList<T> or IReadOnlyDictionary<string, T> would be taken for a
        // component here and never reach the collection cases below.
        if (typeof(Component).IsAssignableFrom(type) || type.IsInterface && !typeof(IEnumerable).IsAssignableFrom(type))
            return Reference(node, type, holder, path, field);

        if (type.IsArray && type.GetArrayRank() == 1) return List(node, type.GetElementType()!, holder, path, field, asArray: true);
        if (ListElement(type) is { } element) return List(node, element, holder, path, field, asArray: false);
        if (DictionaryValue(type) is { } valueType) return Dictionary(node, valueType, holder, path, field);

        return Fail(node, path, field, $"a field of type {Name(type)} cannot be set from a scene file");
    }

    // ------------------------------------------------------------------ plain values

    public bool Int(ContentNode node, string path, string field, out int value)
    {
        value = 0;
        // A number with no fractional part passes however it was written, so 3.0 reads as 3 and
        // 3.5 is refused. NaN is refused here too, since it never equals itself.
        if (node.Kind != NodeKind.Number || node.Number != Math.Floor(node.Number))
        {
            Expected(node, path, field, "a whole number");
            return false;
        }
        // The range is tested on the double, before the cast. The cast gives the right whole
        // number only while MaxMagnitude stays within the range of int.
        if (Math.Abs(node.Number) > _limits.MaxMagnitude)
        {
            Fail(node, path, field, $"{node.Text} is out of range (at most ±{ContentReader.Invariant(_limits.MaxMagnitude)})");
            return false;
        }
        value = (int)node.Number;
        return true;
    }

    public bool Real(ContentNode node, string path, string field, out double value)
    {
        value = 0;
        if (node.Kind != NodeKind.Number) { Expected(node, path, field, "a number"); return false; }
        // The finiteness test is needed for NaN, because any comparison with NaN is false and it
        // would pass the magnitude test alone.
        if (!double.IsFinite(node.Number) || Math.Abs(node.Number) > _limits.MaxMagnitude)
        {
            Fail(node, path, field, $"{node.Text} is out of range (at most ±{ContentReader.Invariant(_limits.MaxMagnitude)})");
            return false;
        }
        value = node.Number;
        return true;
    }

    /// <summary>
    /// Takes between min and max numbers, each checked by Real. The array is handed out only once
    /// all of them pass; on failure values stays empty.
    /// </summary>
    public bool Vector(ContentNode node, string path, string field, int min, int max, out float[] values)
    {
        values = Array.Empty<float>();
        // With min and max both 2 the message asks for "[x, y]"; any unequal pair gets the
        // two-or-three wording.
        var shape = min == max ? $"[{string.Join(", ", "xyz".Take(min))}]" : "[x, y] or [x, y, z]";
        if (node.Kind != NodeKind.Array || node.Items.Count < min || node.Items.Count > max)
        {
            Expected(node, path, field, shape);
            return false;
        }
        var result = new float[node.Items.Count];
        for (var i = 0; i < result.Length; i++)
        {
            if (!Real(node.Items[i], path, field, out var d)) return false;
            result[i] = (float)d;
        }
        values = result;
        return true;
    }

    public bool Colour(ContentNode node, string path, string field, out Rgba colour)
    {
        // The out value means something only when the method returns true.
        colour = Rgba.White;
        if (node.Kind == NodeKind.String)
        {
            if (Rgba.TryParseHex(node.Text, out colour)) return true;
            Fail(node, path, field, $"\"{node.Text}\" is not a colour (\"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a] from 0 to 1)");
            return false;
        }
        if (node.Kind != NodeKind.Array || node.Items.Count is < 3 or > 4)
        {
            Expected(node, path, field, "a colour (\"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a] from 0 to 1)");
            return false;
        }
        // Starting from ones makes a missing alpha opaque: [1, 0, 0] becomes (1, 0, 0, 1).
        var c = new float[] { 1, 1, 1, 1 };
        for (var i = 0; i < node.Items.Count; i++)
        {
            var item = node.Items[i];
            // Written as a negated range test so that NaN, for which both comparisons are false,
            // is refused as well.
            if (item.Kind != NodeKind.Number || !(item.Number >= 0 && item.Number <= 1))
            {
                Fail(item, path, field, $"a colour channel goes from 0 to 1, got {item.Describe()}");
                return false;
            }
            c[i] = (float)item.Number;
        }
        colour = new Rgba(c[0], c[1], c[2], c[3]);
        return true;
    }

    public Func<object?>? Enum(ContentNode node, Type type, string path, string field)
    {
        if (node.Kind != NodeKind.String) return Expected(node, path, field, $"a name of {Name(type)}");
        var names = System.Enum.GetNames(type);
        var match = names.FirstOrDefault(n => n == node.Text);
        if (match == null)
        {
            // Wrong case is forgiven only when it leaves one candidate: "left" finds Left, but if
            // an enum had both Up and UP, "up" would be refused as ambiguous.
            var near = names.Where(n => string.Equals(n, node.Text, StringComparison.OrdinalIgnoreCase)).ToList();
            if (near.Count == 1) match = near[0];
        }
        if (match == null)
            return Fail(node, path, field, $"\"{node.Text}\" is not a name of {Name(type)} ({string.Join(", ", names)})");
        // Parse gets a declared name, never the raw text, so forms it would otherwise accept, such
        // as "3" or "A, B", are refused above.
        var value = System.Enum.Parse(type, match);
        return () => value;
    }

    public bool CheckArt(ContentNode node, string path, string field, string art)
    {
        var problem = _art.ProblemWith(art);
        if (problem == null) return true;
        Fail(node, path, field, problem);
        return false;
    }

    public (float w, float h)? ArtSize(string art) => _art.Size(art);

    private Func<object?>? Sound(ContentNode node, string path, string field)
    {
        if (node.Kind != NodeKind.String) return Expected(node, path, field, "the name of a sound");
        var name = node.Text;
        if (!_sounds.TryGetLength(name, out var seconds)) return Fail(node, path, field, $"no sound \"{name}\"");
        // Zero is an accepted length; negative, infinite and NaN lengths are not.
        if (!float.IsFinite(seconds) || seconds < 0) return Fail(node, path, field, $"sound \"{name}\" has no usable length ({seconds})");
        var clip = new SoundClip(name, seconds);
        return () => clip;
    }

    private Func<object?>? Clip(ContentNode node, string path, string field)
    {
        if (node.Kind != NodeKind.String) return Expected(node, path, field, "the name of an animation clip");
        var clip = _clips.Find(node.Text, out var problem);
        // The library's own explanation wins; the general message is used only when it gives none.
        if (clip == null) return Fail(node, path, field, problem.Length > 0 ? problem : $"no animation clip \"{node.Text}\"");
        return () => clip;
    }

    // ------------------------------------------------------------------ references and collections

    private Func<object?>? Reference(ContentNode node, Type? componentType, SceneObject holder, string path, string field)
    {
        // Only the form is checked now, because the target may not have been built yet. Whether it
        // exists is decided when the delegate runs.
        if (node.Kind != NodeKind.String || !node.Text.StartsWith('@'))
            return Expected(node, path, field, componentType == null
                ? "a reference to an object (\"@Root/child\")"
                : $"a reference to an object with a {Name(componentType)} (\"@Root/child\")");
        var target = node.Text[1..];
        // The node, path and field are captured so that a late failure is still reported at the
        // place the reference was written.
        return () =>
        {
            var obj = Resolver!.Resolve(target, holder, out var problem);
            if (obj == null)
            {
                Fail(node, path, field, $"\"@{target}\" does not resolve: {problem}");
                return Failed;
            }
            // Without a component type the field wants the object itself.
            if (componentType == null) return obj;
            var component = obj.GetComponent(componentType);
            if (component != null) return component;
            Fail(node, path, field, $"\"@{target}\" has no {Name(componentType)}");
            return Failed;
        };
    }

    private Func<object?>? List(ContentNode node, Type element, SceneObject holder, string path, string field, bool asArray)
    {
        if (node.Kind != NodeKind.Array) return Expected(node, path, field, $"a list of {Name(element)}");
        var items = new List<Func<object?>>(node.Items.Count);
        var ok = true;
        for (var i = 0; i < node.Items.Count; i++)
        {
            // Reading goes on after a bad item so that each one is reported, with its index in the
            // field name, such as "targets[2]".
            var read = Read(node.Items[i], element, holder, path, $"{field}[{i}]");
            if (read == null) ok = false; else items.Add(read);
        }
        if (!ok) return null;
        return () =>
        {
            var values = new object?[items.Count];
            var failed = false;
            for (var i = 0; i < items.Count; i++)
            {
                // Every item is run even after a failure, so two broken references in one list
                // give two problems but a single Failed.
                values[i] = items[i]();
                failed |= values[i] == Failed;
            }
            if (failed) return Failed;
            if (asArray)
            {
                var array = System.Array.CreateInstance(element, values.Length);
                for (var i = 0; i < values.Length; i++) array.SetValue(values[i], i);
                return array;
            }
            // List<T> implements each interface that ListElement accepts, so one concrete type
            // serves them all. A new list is built on each call.
            var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
            foreach (var v in values) list.Add(v);
            return list;
        };
    }

    private Func<object?>? Dictionary(ContentNode node, Type valueType, SceneObject holder, string path, string field)
    {
        if (node.Kind != NodeKind.Object) return Expected(node, path, field, $"an object of name → {Name(valueType)}");
        var entries = new List<(string Key, Func<object?> Value)>();
        var ok = true;
        foreach (var (key, value) in node.Properties)
        {
            var read = Read(value, valueType, holder, path, $"{field}.{key}");
            if (read == null) ok = false; else entries.Add((key, read));
        }
        if (!ok) return null;
        return () =>
        {
            var dict = (IDictionary)Activator.CreateInstance(typeof(Dictionary<,>).MakeGenericType(typeof(string), valueType), StringComparer.Ordinal)!;
            foreach (var (key, read) in entries)
            {
                var v = read();
                // Stops at the first failed entry, unlike List, so references in later entries are
                // not tried.
                if (v == Failed) return Failed;
                // The indexer lets a repeated key replace the earlier value, where Add would
                // throw.
                dict[key] = v;
            }
            return dict;
        };
    }

    /// <summary>
    /// Matches the exact generic definitions only; a class derived from List&lt;T&gt;, or another
    /// collection such as HashSet&lt;T&gt;, gives null and ends as an unsupported type in Read.
    /// </summary>
    private static Type? ListElement(Type t)
    {
        if (!t.IsGenericType) return null;
        var def = t.GetGenericTypeDefinition();
        return def == typeof(List<>) || def == typeof(IList<>) || def == typeof(IReadOnlyList<>)
               || def == typeof(ICollection<>) || def == typeof(IReadOnlyCollection<>) || def == typeof(IEnumerable<>)
            ? t.GetGenericArguments()[0]
            : null;
    }

    /// <summary>
    /// Keys must be strings, as they come from the property names of an object node.
    /// </summary>
    private static Type? DictionaryValue(Type t)
    {
        if (!t.IsGenericType) return null;
        var def = t.GetGenericTypeDefinition();
        var args = t.GetGenericArguments();
        return (def == typeof(Dictionary<,>) || def == typeof(IDictionary<,>) || def == typeof(IReadOnlyDictionary<,>)) && args[0] == typeof(string)
            ? args[1]
            : null;
    }

    // ------------------------------------------------------------------ problems

    private Func<object?>? Expected(ContentNode node, string path, string field, string what) =>
        Fail(node, path, field, $"expected {what}, got {node.Describe()}");

    /// <summary>
    /// Returns null typed as a delegate so that readers can record and leave in one statement; the
    /// bool readers ignore the result and return false.
    /// </summary>
    public Func<object?>? Fail(ContentNode node, string path, string field, string message)
    {
        _problems.At(node, path, field, message);
        return null;
    }

    /// <summary>
    /// Gives type names as a scene author would read them, recursing into elements and arguments:
    /// Dictionary`2 over string and float[] becomes "Dictionary&lt;string, float[]&gt;".
    /// </summary>
    public static string Name(Type t)
    {
        if (t == typeof(int)) return "int";
        if (t == typeof(float)) return "float";
        if (t == typeof(double)) return "double";
        if (t == typeof(bool)) return "bool";
        if (t == typeof(string)) return "string";
        if (t.IsArray) return Name(t.GetElementType()!) + "[]";
        if (t.IsGenericType)
            return t.Name[..t.Name.IndexOf('`')] + "<" + string.Join(", ", t.GetGenericArguments().Select(Name)) + ">";
        return t.Name;
    }
}
