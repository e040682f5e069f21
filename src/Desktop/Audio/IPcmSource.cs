namespace CuddleClinic.Desktop.Audio;

/// <summary>Turns a sound's name into 16-bit mono samples.</summary>
public interface IPcmSource
{
    bool TryGetPcm(string name, out short[] samples, out int rate);
}
