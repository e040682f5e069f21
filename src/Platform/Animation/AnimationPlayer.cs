using CuddleClinic.Platform.Components;

namespace CuddleClinic.Platform.Animation;

/// <summary>Plays its clip or one of its named clips.</summary>
public sealed class AnimationPlayer : Component
{
    public AnimationClip? Clip { get; set; }
    public List<AnimationClip> Clips { get; } = new();
    public bool PlayOnStart { get; set; }

    public bool IsPlaying { get; private set; }

    public void Play()
    {
        if (Clip == null) return;
        IsPlaying = true;
    }

    public void Play(string name)
    {
        var clip = Clips.Find(c => c.Name == name);
        if (clip == null) return;
        Clip = clip;
        IsPlaying = true;
    }

    public void Stop() => IsPlaying = false;
}
