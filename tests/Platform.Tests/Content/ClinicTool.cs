using CuddleClinic.Platform.Components;

namespace CuddleClinic.Platform.Tests.Content;

/// <summary>A tool-like component that the board refers to.</summary>
public sealed class ClinicTool : Component
{
    public bool isStop;
    public float speed = 1f;
}
