namespace CuddleClinic.Platform.Diagnostics;

/// <summary>Where the game is in its run, for stamping what it reports: the frame and the game seconds.</summary>
public interface IFrameClock
{
    long Frame { get; }

    double Time { get; }
}
