using CuddleClinic.Platform.Components;

namespace CuddleClinic.Platform.Animation;

/// <summary>
/// Plays its clip or one of its named clips on the game clock, inside the frame's every-frame step
/// (in tree order), while the player is enabled and its object active. A stopped or finished clip
/// leaves its last pose in place.
/// </summary>
public sealed class AnimationPlayer : Component, IFrameUpdate
{
    private readonly ClipPlayback _playback = new();
    private bool _everEnabled;

    /// <summary>The current clip: what <see cref="Play()"/> plays, and what <see cref="Play(string)"/> sets.</summary>
    public AnimationClip? Clip { get; set; }

    public List<AnimationClip> Clips { get; } = new();

    /// <summary>Plays <see cref="Clip"/> the first time the player is enabled in a running scene.</summary>
    public bool PlayOnStart { get; set; }

    /// <summary>True from a play until <see cref="Stop"/>, or until a clip that does not loop has run out.</summary>
    public bool IsPlaying => _playback.Playing;

    /// <summary>Seconds into the playing clip.</summary>
    public float Time => _playback.Time;

    /// <summary>Plays <see cref="Clip"/> from 0; nothing when there is none.</summary>
    public void Play()
    {
        if (Clip == null) return;
        _playback.Start(Clip, GameObject);
    }

    /// <summary>Makes the clip of that name (from <see cref="Clips"/>, or the current clip) current and plays it from 0; an unknown name is not acted on.</summary>
    public void Play(string name)
    {
        AnimationClip? found = null;
        foreach (var c in Clips)
            if (c.Name == name) { found = c; break; }
        if (found == null && Clip?.Name == name) found = Clip;
        if (found == null) return;
        Clip = found;
        _playback.Start(found, GameObject);
    }

    /// <summary>Stops where it is; the pose stays.</summary>
    public void Stop() => _playback.Stop();

    protected internal override void OnEnabled()
    {
        if (_everEnabled) return;
        _everEnabled = true;
        if (PlayOnStart) Play();
    }

    void IFrameUpdate.OnFrame() => _playback.Advance(GameObject);
}
