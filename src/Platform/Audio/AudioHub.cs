using CuddleClinic.Platform.Diagnostics;
using CuddleClinic.Platform.Loop;

namespace CuddleClinic.Platform.Audio;

/// <summary>Where sound sources report plays and stops: the audio backend and the trace listen here.</summary>
public sealed class AudioHub
{
    private readonly Trace _trace;

    internal AudioHub(Trace trace)
    {
        _trace = trace;
    }

    /// <summary>Loudness of the music sources (the background tune), 0 to 1.</summary>
    public float MusicVolume { get; set => field = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f); } = 1f;

    /// <summary>Loudness of every other source (the effects), 0 to 1.</summary>
    public float EffectsVolume { get; set => field = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f); } = 1f;

    /// <summary>Raised each time a source starts playing, after the trace has the sound.</summary>
    public event Action<SoundSource>? Played;

    /// <summary>
    /// Raised when a playing source is stopped, by code or because its component was disabled or its
    /// object hidden; a clip that simply reaches its end raises nothing.
    /// </summary>
    public event Action<SoundSource>? Stopped;

    internal void NotifyPlay(SoundSource source)
    {
        _trace.Sound(source.Clip?.Name ?? "");
        Played?.Invoke(source);
    }

    internal void NotifyStop(SoundSource source) => Stopped?.Invoke(source);
}
