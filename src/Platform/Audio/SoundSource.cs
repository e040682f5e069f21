using CuddleClinic.Platform.Components;

namespace CuddleClinic.Platform.Audio;

/// <summary>
/// A sound source: it knows from its clip's length and the game clock whether it is playing, so a
/// headless run hears the same "is it playing" as a windowed one.
/// </summary>
public sealed class SoundSource : Component
{
    private double _startedAt;
    private bool _playing;

    public SoundClip? Clip { get; set; }
    public bool Loop { get; set; }
    public float Volume { get; set; } = 1f;

    /// <summary>Music (the background tune) follows the music volume; every other source the effects volume.</summary>
    public bool Music { get; set; }

    /// <summary>What the speaker plays: the source's own volume times its channel's, 0 to 1.</summary>
    public float EffectiveVolume
    {
        get
        {
            var own = Math.Clamp(Volume, 0f, 1f);
            var runtime = GameObject?.Runtime;
            if (runtime == null) return own;
            return own * (Music ? runtime.Audio.MusicVolume : runtime.Audio.EffectsVolume);
        }
    }

    /// <summary>Starts on its own when its object first becomes active.</summary>
    public bool PlayOnStart { get; set; }

    /// <summary>Game time the current play began.</summary>
    public double StartedAt => _startedAt;

    public bool IsPlaying
    {
        get
        {
            if (!_playing || Clip == null || GameObject?.IsLive != true) return false;
            if (Loop) return true;
            return Runtime.Clock.Time - _startedAt < Clip.Length;
        }
    }

    public void Play()
    {
        if (Clip == null || GameObject?.IsLive != true) return;
        _playing = true;
        _startedAt = Runtime.Clock.Time;
        Runtime.Audio.NotifyPlay(this);
    }

    public void Stop()
    {
        if (!_playing) return;
        _playing = false;
        if (GameObject?.IsLive == true) Runtime.Audio.NotifyStop(this);
    }

    protected internal override void OnEnabled()
    {
        if (PlayOnStart && !_playing) Play();
    }

    protected internal override void OnDisabled() => Stop();
}
