using System.Reflection;
using CuddleClinic.Platform.Components;

namespace CuddleClinic.Platform.Content;

/// <summary>
/// The component types a scene file may name, by their short class name: every platform component
/// (SpriteDisplay, BoxCollider, SoundSource …) and the game's own, added from its assembly.
/// </summary>
public sealed class ComponentCatalog
{
    private static readonly Lazy<ComponentCatalog> PlatformCatalog =
        new(() => new ComponentCatalog(new Dictionary<string, Type>(StringComparer.Ordinal)).With(typeof(Component).Assembly));

    private readonly Dictionary<string, Type> _types;

    private ComponentCatalog(Dictionary<string, Type> types)
    {
        _types = types;
    }

    /// <summary>The platform's own component types.</summary>
    public static ComponentCatalog Platform => PlatformCatalog.Value;

    /// <summary>The platform's types plus every usable component type of <paramref name="assembly"/>.</summary>
    public static ComponentCatalog FromAssembly(Assembly assembly) => Platform.With(assembly);

    public IEnumerable<string> Names => _types.Keys;

    public bool TryGet(string name, out Type type) => _types.TryGetValue(name, out type!);

    /// <summary>A catalogue with the usable component types of an assembly added.</summary>
    /// <exception cref="ArgumentException">Two types would share a short name.</exception>
    public ComponentCatalog With(Assembly assembly)
    {
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
        return With(types.Where(IsUsable).ToArray());
    }

    /// <summary>A catalogue with these component types added.</summary>
    /// <exception cref="ArgumentException">A type is not a usable component, or two types would share a short name.</exception>
    public ComponentCatalog With(params Type[] types)
    {
        var next = new Dictionary<string, Type>(_types, StringComparer.Ordinal);
        foreach (var t in types)
        {
            if (!IsUsable(t))
                throw new ArgumentException($"{t.FullName} is not a public, non-abstract component with a public parameterless constructor.");
            if (next.TryGetValue(t.Name, out var existing) && existing != t)
                throw new ArgumentException($"Component types {existing.FullName} and {t.FullName} share the name \"{t.Name}\"; scene files could not tell them apart.");
            next[t.Name] = t;
        }
        return new ComponentCatalog(next);
    }

    private static bool IsUsable(Type t) =>
        t.IsClass && !t.IsAbstract && !t.IsGenericTypeDefinition && (t.IsPublic || t.IsNestedPublic)
        && typeof(Component).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) != null;
}
