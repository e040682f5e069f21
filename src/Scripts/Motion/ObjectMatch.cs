using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Scripts;

/// <summary>An object known by its exact name or, for a few, by its tag.</summary>
public readonly record struct ObjectMatch(bool ByTag, string Value)
{
    public static ObjectMatch Name(string name) => new(false, name);

    public static ObjectMatch Tag(string tag) => new(true, tag);

    public bool Holds(string name, string tag) => (ByTag ? tag : name) == Value;

    public bool Holds(SceneObject obj) => Holds(obj.Name, obj.Tag);

    public override string ToString() => ByTag ? "#" + Value : Value;
}
