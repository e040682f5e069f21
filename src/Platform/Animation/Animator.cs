using CuddleClinic.Platform.Components;

namespace CuddleClinic.Platform.Animation;

/// <summary>
/// Plays named states; a state is a clip. The clip runs on the game clock inside the frame's
/// every-frame step (in tree order), while the animator is enabled and its object active; a disabled
/// animator holds its pose and goes on from there when enabled again. Tweens advance later in the
/// frame, so a tween on the same property wins over the clip.
/// </summary>
public sealed class Animator : Component, IFrameUpdate
{
    private readonly ClipPlayback _playback = new();
    private bool _everEnabled;

    public Dictionary<string, AnimationClip> States { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// The state played the first time the animator is enabled in a running scene (the pet's idle
    /// loop), unless a state was played before that.
    /// </summary>
    public string DefaultState { get; set; } = "";

    /// <summary>The state last played; "" before any.</summary>
    public string CurrentState { get; private set; } = "";

    /// <summary>Seconds into the current state's clip (into its current cycle when it loops).</summary>
    public float StateTime => _playback.Time;

    /// <summary>False before any state, and once a state that does not loop has run out (it holds its last pose).</summary>
    public bool IsPlaying => _playback.Playing;

    /// <summary>
    /// Starts a state's clip from 0, also when it is the current state, and writes its first pose at
    /// once. An unknown name is not acted on.
    /// </summary>
    public void Play(string state)
    {
        if (state == null || !States.TryGetValue(state, out var clip)) return;
        CurrentState = state;
        _playback.Start(clip, GameObject);
    }

    protected internal override void OnEnabled()
    {
        if (_everEnabled) return;
        _everEnabled = true;
        if (CurrentState.Length == 0 && DefaultState.Length > 0) Play(DefaultState);
    }

    void IFrameUpdate.OnFrame() => _playback.Advance(GameObject);
}
