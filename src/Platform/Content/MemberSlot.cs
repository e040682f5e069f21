using System.Collections;
using System.Reflection;
using CuddleClinic.Platform.Components;

namespace CuddleClinic.Platform.Content;

/// <summary>
/// A field or property of a component that a scene file may set: a public instance field, a public
/// property with a public setter, or a get-only list or dictionary property that is filled in place.
/// </summary>
internal sealed class MemberSlot
{
    private static readonly Dictionary<Type, Dictionary<string, MemberSlot>> Cache = new();
    private static readonly object Gate = new();

    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    private MemberSlot(FieldInfo field)
    {
        _field = field;
        Name = field.Name;
        Type = field.FieldType;
    }

    private MemberSlot(PropertyInfo property, bool fillInPlace)
    {
        _property = property;
        Name = property.Name;
        Type = property.PropertyType;
        FillInPlace = fillInPlace;
    }

    public string Name { get; }
    public Type Type { get; }

    /// <summary>True for a get-only collection: its contents are replaced, the collection stays.</summary>
    public bool FillInPlace { get; }

    /// <summary>Art paths are strings named "Sprite" or ending in "Sprite"; they are checked against the art.</summary>
    public bool IsArtPath => Type == typeof(string) && Name.EndsWith("Sprite", StringComparison.OrdinalIgnoreCase);

    public void Assign(object target, object? value)
    {
        if (!FillInPlace)
        {
            if (_field != null) _field.SetValue(target, value);
            else _property!.SetValue(target, value);
            return;
        }
        var existing = _property!.GetValue(target);
        switch (existing)
        {
            case IDictionary dict:
                dict.Clear();
                foreach (DictionaryEntry e in (IDictionary)value!) dict[e.Key] = e.Value;
                break;
            case IList list:
                list.Clear();
                foreach (var item in (IList)value!) list.Add(item);
                break;
            default:
                throw new InvalidOperationException($"{Name} holds no collection to fill.");
        }
    }

    /// <summary>Finds a member by its exact name, or by a name that differs only in case when exactly one does.</summary>
    public static MemberSlot? Find(Type componentType, string key, out string problem)
    {
        var members = MembersOf(componentType);
        if (members.TryGetValue(key, out var exact)) { problem = ""; return exact; }
        var near = members.Values.Where(m => string.Equals(m.Name, key, StringComparison.OrdinalIgnoreCase)).ToList();
        if (near.Count == 1) { problem = ""; return near[0]; }
        problem = near.Count > 1
            ? $"{componentType.Name} has {near.Count} members named \"{key}\" apart from case ({string.Join(", ", near.Select(n => n.Name))}); write the exact name"
            : $"{componentType.Name} has no public field or settable property \"{key}\"";
        return null;
    }

    private static Dictionary<string, MemberSlot> MembersOf(Type t)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(t, out var known)) return known;
            var members = new Dictionary<string, MemberSlot>(StringComparer.Ordinal);
            foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Instance))
                if (!f.IsInitOnly && !f.IsLiteral) members[f.Name] = new MemberSlot(f);
            foreach (var p in t.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            {
                if (p.GetIndexParameters().Length > 0 || members.ContainsKey(p.Name)) continue;
                if (p.DeclaringType == typeof(Component) && p.Name != nameof(Component.Enabled)) continue;
                if (p.SetMethod is { IsPublic: true }) members[p.Name] = new MemberSlot(p, fillInPlace: false);
                else if (p.GetMethod is { IsPublic: true } && IsFillable(p.PropertyType)) members[p.Name] = new MemberSlot(p, fillInPlace: true);
            }
            Cache[t] = members;
            return members;
        }
    }

    private static bool IsFillable(Type t) =>
        t.IsGenericType && (t.GetGenericTypeDefinition() == typeof(List<>)
                            || (t.GetGenericTypeDefinition() == typeof(Dictionary<,>) && t.GetGenericArguments()[0] == typeof(string)));
}
