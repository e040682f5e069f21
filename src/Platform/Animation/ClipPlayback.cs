using CuddleClinic.Platform.Rendering;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Platform.Animation;

/// <summary>
/// Plays one clip on one object: binds the tracks' paths when the clip starts and writes the sampled
/// pose on every advance. Shared by <see cref="Animator"/> and <see cref="AnimationPlayer"/>.
/// </summary>
internal sealed class ClipPlayback
{
    // A sum of frame durations that should reach the clip's end must not miss it by a rounding error.
    private const float TimeSlack = 1e-4f;

    // Room for the tracks of the game's clips, made with the player (the scene's load) rather than at
    // its first play in the middle of play; a clip with more tracks makes more room then.
    private const int TracksReady = 32;
    private SceneObject?[] _targets = new SceneObject?[TracksReady];
    private SpriteDisplay?[] _sprites = new SpriteDisplay?[TracksReady];
    private long _startFrame = -1;

    // Summed in double so that 48 frames of 1/60 s reach a key at 0.8 s on the 48th frame, not the 49th.
    private double _time;

    public AnimationClip? Clip { get; private set; }

    /// <summary>Seconds into the clip (into the current cycle for a looping clip).</summary>
    public float Time => (float)_time;

    public bool Playing { get; private set; }

    /// <summary>
    /// Starts the clip from 0 and writes its first pose at once. The clock starts on the next frame, so
    /// a clip started at game time T shows its pose at time s in the frame at T + s.
    /// </summary>
    public void Start(AnimationClip clip, SceneObject owner)
    {
        Clip = clip;
        Bind(clip, owner);
        _time = 0;
        Playing = true;
        _startFrame = owner.Runtime?.Clock.Frame ?? -1;
        Apply(clip, 0f);
    }

    public void Stop() => Playing = false;

    /// <summary>Moves the clip on by the frame's duration; called once a frame while its component runs.</summary>
    public void Advance(SceneObject owner)
    {
        var clip = Clip;
        var runtime = owner.Runtime;
        if (!Playing || clip == null || runtime == null || runtime.Clock.Frame == _startFrame) return;

        var time = _time + runtime.Clock.DeltaTime;
        if (clip.Loop && clip.Length > 0f)
        {
            if (time >= clip.Length) time -= clip.Length * Math.Floor(time / clip.Length);
        }
        else if (time >= clip.Length - TimeSlack)
        {
            time = clip.Length;
            Playing = false;
        }
        _time = time;
        Apply(clip, (float)time);
    }

    private void Bind(AnimationClip clip, SceneObject owner)
    {
        var tracks = clip.Tracks;
        if (_targets.Length < tracks.Count)
        {
            _targets = new SceneObject?[tracks.Count];
            _sprites = new SpriteDisplay?[tracks.Count];
        }
        for (var i = 0; i < tracks.Count; i++)
        {
            var path = tracks[i].Path;
            var target = path.Length == 0 || path == "." ? owner : owner.Find(path);
            _targets[i] = target;
            _sprites[i] = target?.GetComponent<SpriteDisplay>();
        }
        for (var i = tracks.Count; i < _targets.Length; i++)
        {
            _targets[i] = null;
            _sprites[i] = null;
        }
    }

    private void Apply(AnimationClip clip, float time)
    {
        var tracks = clip.Tracks;
        for (var i = 0; i < tracks.Count; i++)
        {
            var target = _targets[i];
            if (target == null || target.IsDestroyed) continue;
            var track = tracks[i];
            var v = track.Sample(time);
            switch (track.Property)
            {
                case AnimatedProperty.PositionX: { var p = target.LocalPosition; p.X = v; target.LocalPosition = p; break; }
                case AnimatedProperty.PositionY: { var p = target.LocalPosition; p.Y = v; target.LocalPosition = p; break; }
                case AnimatedProperty.PositionZ: { var p = target.LocalPosition; p.Z = v; target.LocalPosition = p; break; }
                case AnimatedProperty.RotationZ: { var r = target.LocalEulerAngles; r.Z = v; target.LocalEulerAngles = r; break; }
                case AnimatedProperty.ScaleX: { var s = target.LocalScale; s.X = v; target.LocalScale = s; break; }
                case AnimatedProperty.ScaleY: { var s = target.LocalScale; s.Y = v; target.LocalScale = s; break; }
                case AnimatedProperty.ColorR: if (_sprites[i] is { } r1) r1.Color = r1.Color with { R = v }; break;
                case AnimatedProperty.ColorG: if (_sprites[i] is { } g1) g1.Color = g1.Color with { G = v }; break;
                case AnimatedProperty.ColorB: if (_sprites[i] is { } b1) b1.Color = b1.Color with { B = v }; break;
                case AnimatedProperty.ColorA: if (_sprites[i] is { } a1) a1.Color = a1.Color with { A = v }; break;
                case AnimatedProperty.Active: target.SetActive(v >= 0.5f); break;
            }
        }
    }
}
