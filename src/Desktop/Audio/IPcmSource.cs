namespace CuddleClinic.Desktop.Audio;

/// <summary>Turns a sound's name into 16-bit mono samples. Called from worker threads: it must be thread-safe.</summary>
public interface IPcmSource
{
    bool TryGetPcm(string name, out short[] samples, out int rate);

    /// <summary>Every name the source knows, so they can be rendered ahead of their first play; empty when it cannot say.</summary>
    IReadOnlyCollection<string> Names => Array.Empty<string>();
}
