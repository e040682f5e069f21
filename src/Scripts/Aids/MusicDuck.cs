using CuddleClinic.Platform.Audio;
using CuddleClinic.Platform.Components;

namespace CuddleClinic.Scripts;

/// <summary>
/// Lowers the background tune while a tool works, so the child hears the rub, the pour or the beep
/// the tool makes; it comes back up when the work stops.
/// </summary>
/// <remarks>
/// "A tool works" is read from what the game already does, so no activity has to say so: a tool is
/// held, a held button runs, or one of the scene's looping work sounds is playing (every rub, pour,
/// beep and hiss is a loop). The tune's own volume is remembered and given back when the scene ends.
/// </remarks>
public sealed class MusicDuck : Component, IFrameUpdate
{
    /// <summary>The tune's level while a tool works, as a fraction of its own volume.</summary>
    public const float DuckedLevel = 0.35f;

    /// <summary>How fast the level moves, in full swings a second (about a fifth of a second down).</summary>
    public const float FadeSpeed = 5f;

    private readonly HashSet<SoundSource> _working = new(8);
    // Made with the class, not when the first tool's sound stops in the middle of play.
    private static readonly Predicate<SoundSource> NotPlaying = static s => !s.IsPlaying;
    private SoundSource? _music;
    private float _musicVolume;
    private float _level = 1;
    private bool _listening;

    /// <summary>The tune's level now, 1 when not ducked.</summary>
    public float Level => _level;

    protected override void OnFirstRun()
    {
        Runtime.Audio.Played += OnPlayed;
        Runtime.Audio.Stopped += OnStopped;
        _listening = true;
    }

    protected override void OnDestroyed()
    {
        if (_listening)
        {
            Runtime.Audio.Played -= OnPlayed;
            Runtime.Audio.Stopped -= OnStopped;
        }
        _listening = false;
        if (_music != null) _music.Volume = _musicVolume;
    }

    private void OnPlayed(SoundSource s)
    {
        if (s.Loop && s != Music()) _working.Add(s);
    }

    private void OnStopped(SoundSource s) => _working.Remove(s);

    /// <summary>The background tune: the sound on the exit panel's second child.</summary>
    private SoundSource? Music()
    {
        var panel = ExitPanel.Instance;
        if (panel == null || panel.GameObject.IsDestroyed || panel.GameObject.ChildCount < 2) return null;
        return panel.GameObject.GetChild(1).GetComponent<SoundSource>();
    }

    public void OnFrame()
    {
        var music = Music();
        if (music != _music)
        {
            if (_music != null) _music.Volume = _musicVolume;
            _music = music;
            _musicVolume = music?.Volume ?? 1;
        }
        var target = ToolWorks() ? DuckedLevel : 1f;
        var step = FadeSpeed * Runtime.FrameDuration;
        _level = _level < target ? Math.Min(target, _level + step) : Math.Max(target, _level - step);
        if (_music != null) _music.Volume = _musicVolume * _level;
    }

    private bool ToolWorks()
    {
        var c = level1.Instance;
        if (c != null && (c.isBpWorking || c.isMaskWorking || c.isShowerWorking)) return true;
        if (Runtime.Pointer.Pressed?.GetComponent<level1DragTool>() is { isStop: false }) return true;
        _working.RemoveWhere(NotPlaying);
        return _working.Count > 0;
    }
}
