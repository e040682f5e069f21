using CuddleClinic.Platform.Components;

namespace CuddleClinic.Scripts;

/// <summary>A constant spin about the object's own z axis, tied to the physics rate, not the frame rate.</summary>
public sealed class Rotate : Component, IFixedStep
{
    /// <summary>Degrees a fixed step.</summary>
    public float speed = 1f;

    public void OnFixedStep()
    {
        var e = GameObject.LocalEulerAngles;
        GameObject.LocalEulerAngles = e with { Z = e.Z + speed };
    }
}
