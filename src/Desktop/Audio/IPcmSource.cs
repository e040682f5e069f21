namespace CuddleClinic.Desktop.Audio;

/// <summary>Turns a sound's name into 16-bit mono samples. Called from worker threads: it must be thread-safe.</summary>
public interface IPcmSource
{
    bool TryGetPcm(string name, out short[] samples, out int rate);

    /// <summary>The samples as 16-bit little-endian bytes, the caller's own: a source that keeps its samples need not keep these.</summary>
    bool TryGetBytes(string name, out byte[] bytes, out int rate)
    {
        if (!TryGetPcm(name, out var samples, out rate)) { bytes = Array.Empty<byte>(); return false; }
        bytes = new byte[samples.Length * 2];
        Buffer.BlockCopy(samples, 0, bytes, 0, bytes.Length);
        return true;
    }

    /// <summary>Every name the source knows, so they can be rendered ahead of their first play; empty when it cannot say.</summary>
    IReadOnlyCollection<string> Names => Array.Empty<string>();
}
