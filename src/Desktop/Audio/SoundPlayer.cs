using CuddleClinic.Platform.Audio;
using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Scene;
using Microsoft.Xna.Framework.Audio;

namespace CuddleClinic.Desktop.Audio;

/// <summary>
/// Plays what the sound model says: a source's play starts a voice of its clip, its stop (or the
/// model no longer playing it: its object gone, its clip over) ends the voice. Without a sound device
/// it logs one line and stays silent; it never takes the game down.
/// </summary>
public sealed class SoundPlayer : IDisposable
{
    private readonly GameRuntime _runtime;
    private readonly IPcmSource _pcm;
    private readonly Dictionary<string, SoundEffect?> _effects = new(StringComparer.Ordinal);
    private readonly Dictionary<SoundSource, SoundEffectInstance> _voices = new();
    private readonly List<SoundSource> _ended = new();

    public SoundPlayer(GameRuntime runtime, IPcmSource pcm)
    {
        _runtime = runtime;
        _pcm = pcm;
        runtime.Audio.Played += OnPlayed;
        runtime.Audio.Stopped += OnStopped;
        // Sounds that began before the window opened (a scene loaded ahead, playing on start) join now.
        var roots = new List<SceneObject>();
        runtime.Scenes.CollectRoots(roots);
        foreach (var r in roots) CatchUp(r);
    }

    private void CatchUp(SceneObject o)
    {
        foreach (var c in o.Components)
            if (c is SoundSource { IsPlaying: true } s && !_voices.ContainsKey(s)) OnPlayed(s);
        foreach (var child in o.Children) CatchUp(child);
    }

    /// <summary>False once the device failed; the game goes on without sound.</summary>
    public bool Available { get; private set; } = true;

    public int VoiceCount => _voices.Count;

    /// <summary>Voices started since the start (a test reads it).</summary>
    public int Started { get; private set; }

    private void OnPlayed(SoundSource source)
    {
        if (!Available || source.Clip == null) return;
        try
        {
            var effect = EffectFor(source.Clip.Name);
            if (effect == null) return;
            if (_voices.Remove(source, out var old)) { old.Stop(); old.Dispose(); }
            var voice = effect.CreateInstance();
            voice.IsLooped = source.Loop;
            voice.Volume = source.EffectiveVolume;
            voice.Play();
            _voices[source] = voice;
            Started++;
        }
        catch (Exception e) when (e is NoAudioHardwareException or InstancePlayLimitException or DllNotFoundException or TypeInitializationException or InvalidOperationException)
        {
            if (e is InstancePlayLimitException) return; // too many at once: this one is skipped
            GoSilent(e);
        }
    }

    private void OnStopped(SoundSource source)
    {
        if (_voices.Remove(source, out var voice))
        {
            voice.Stop();
            voice.Dispose();
        }
    }

    /// <summary>Once a frame: voices whose source the model no longer plays end; volumes follow.</summary>
    public void Sync()
    {
        if (_voices.Count == 0) return;
        foreach (var (source, voice) in _voices)
        {
            if (!source.IsPlaying || voice.State == SoundState.Stopped) _ended.Add(source);
            else voice.Volume = source.EffectiveVolume;
        }
        foreach (var s in _ended) OnStopped(s);
        _ended.Clear();
    }

    private SoundEffect? EffectFor(string name)
    {
        if (_effects.TryGetValue(name, out var cached)) return cached;
        SoundEffect? effect = null;
        if (_pcm.TryGetPcm(name, out var samples, out var rate) && samples.Length > 0)
        {
            var bytes = new byte[samples.Length * 2];
            Buffer.BlockCopy(samples, 0, bytes, 0, bytes.Length);
            effect = new SoundEffect(bytes, rate, AudioChannels.Mono);
        }
        else _runtime.Log.Note($"audio: no samples for \"{name}\"");
        _effects[name] = effect;
        return effect;
    }

    private void GoSilent(Exception e)
    {
        Available = false;
        _runtime.Log.Note($"audio: no sound device ({e.GetType().Name}); the game goes on silent");
        foreach (var v in _voices.Values) { try { v.Dispose(); } catch (Exception) { } }
        _voices.Clear();
    }

    public void Dispose()
    {
        _runtime.Audio.Played -= OnPlayed;
        _runtime.Audio.Stopped -= OnStopped;
        foreach (var v in _voices.Values) { try { v.Stop(); v.Dispose(); } catch (Exception) { } }
        _voices.Clear();
        foreach (var e in _effects.Values) e?.Dispose();
        _effects.Clear();
    }
}
