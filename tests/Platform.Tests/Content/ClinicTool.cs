using CuddleClinic.Platform.Components;

namespace CuddleClinic.Platform.Tests.Content;

/// <summary>A tool-like component that the board refers to.</summary>
public sealed class ClinicTool : Component
{
    public bool isStop;
    public float speed = 1f;

    /// <summary>Refuses a negative value, as a game property may.</summary>
    public int Uses
    {
        get => _uses;
        set => _uses = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "uses cannot be negative");
    }

    private int _uses;
}
