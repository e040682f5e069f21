using CuddleClinic.Platform.Audio.Synthesis;

namespace CuddleClinic.Desktop.Audio;

/// <summary>The game's synthesised sounds as samples for the sound player.</summary>
public sealed class LibraryPcm(SoundLibrary library) : IPcmSource
{
    public bool TryGetPcm(string name, out short[] samples, out int rate) => library.TryGetPcm(name, out samples, out rate);

    public IReadOnlyCollection<string> Names => library.Names;
}
