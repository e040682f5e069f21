using CuddleClinic.Platform.Components;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Platform.Tests.Content;

/// <summary>Takes a click binding the way a button does: target, operation and text argument.</summary>
public sealed class PressButton : Component
{
    public SceneObject? Target { get; private set; }
    public string? Operation { get; private set; }
    public string? Argument { get; private set; }

    public bool Bind(SceneObject? target, string operation, string? argument)
    {
        Target = target;
        Operation = operation;
        Argument = argument;
        return target != null;
    }
}
