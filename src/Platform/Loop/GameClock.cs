using CuddleClinic.Platform.Diagnostics;

namespace CuddleClinic.Platform.Loop;

/// <summary>
/// The virtual game clock. Frame F (counted from 1) happens at game time F × frame duration when the
/// rate is fixed; headless runs step it as fast as the CPU allows.
/// </summary>
public sealed class GameClock : IFrameClock
{
    public const float FixedStep = 1f / 50f;

    /// <summary>The frame being run, from 1; 0 before the first frame.</summary>
    public long Frame { get; private set; }

    /// <summary>Game seconds at the current frame.</summary>
    public double Time { get; private set; }

    /// <summary>Duration of the current frame in game seconds.</summary>
    public float DeltaTime { get; private set; }

    public float FixedDeltaTime => FixedStep;

    internal void Advance(float dt)
    {
        Frame++;
        DeltaTime = dt;
        Time += dt;
    }
}
