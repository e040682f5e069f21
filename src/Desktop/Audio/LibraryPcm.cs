using CuddleClinic.Platform.Audio.Synthesis;

namespace CuddleClinic.Desktop.Audio;

/// <summary>The game's synthesised sounds as samples for the sound player.</summary>
public sealed class LibraryPcm(SoundLibrary library) : IPcmSource
{
    public bool TryGetPcm(string name, out short[] samples, out int rate) => library.TryGetPcm(name, out samples, out rate);

    // The player hands these to the sound device, which keeps its own copy: the library keeps none.
    public bool TryGetBytes(string name, out byte[] bytes, out int rate) => library.TryRenderBytes(name, out bytes, out rate);

    public IReadOnlyCollection<string> Names => library.Names;
}
