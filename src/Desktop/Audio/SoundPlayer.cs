using CuddleClinic.Platform.Audio;
using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Scene;
using CuddleClinic.Desktop.Window;
using Microsoft.Xna.Framework.Audio;

namespace CuddleClinic.Desktop.Audio;

/// <summary>
/// Plays what the sound model says: a source's play starts a voice of its clip, its stop (or the
/// model no longer playing it: its object gone, its clip over) ends the voice. Without a sound device
/// it logs one line and stays silent; it never takes the game down.
/// Sounds are synthesised on worker threads, never on the frame: the ones already playing first, then
/// every other one the source knows. The worker also hands the samples to the device and makes the
/// sound's first voice, so no frame of play pays for that either. A sound asked for before it is
/// ready starts the frame it is (a background tune at the very start, a few frames late).
/// </summary>
public sealed class SoundPlayer : IDisposable
{
    private readonly GameRuntime _runtime;
    private readonly IPcmSource _pcm;
    // Sized for every sound of the game and more voices than ever play at once: the tables never grow in play.
    private readonly Dictionary<string, SoundEffect?> _effects = new(64, StringComparer.Ordinal);
    private readonly Dictionary<SoundSource, SoundEffectInstance> _voices = new(32);
    // Voices that played to their end wait here for their sound's next play: a new voice every play
    // would allocate in the middle of play. The sound of each voice says which pool it goes back to.
    private readonly Dictionary<SoundEffect, Stack<SoundEffectInstance>> _idle = new(64);
    private readonly Dictionary<SoundEffectInstance, SoundEffect> _soundOf = new(128);
    private readonly List<SoundSource> _ended = new(16);
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, Task<Rendered?>> _samples = new(StringComparer.Ordinal);
    private readonly List<SoundSource> _waiting = new(16);
    private readonly List<SoundSource> _ready = new(16);
    private readonly Func<string, Task<Rendered?>> _startRender;
    // Held while a worker makes device objects, and by whoever closes the device: nothing is made on a
    // device that is gone or going, and the window's end waits for a sound being made.
    private readonly object _device = new();
    private bool _open = true;
    private int _madeByWorkers;

    /// <summary>
    /// A sound's samples, and once a worker could make them its device sound and first voice (the
    /// samples are then let go). A sound the worker could not make keeps its samples for the game's
    /// thread to try at its first play.
    /// </summary>
    private sealed class Rendered(byte[] pcm, int rate)
    {
        public byte[]? Pcm = pcm;
        public readonly int Rate = rate;
        public SoundEffect? Effect;
        public Stack<SoundEffectInstance>? Voices;
    }

    public SoundPlayer(GameRuntime runtime, IPcmSource pcm)
    {
        _runtime = runtime;
        _pcm = pcm;
        _startRender = name => Task.Run(() => Render(name));
        OpenDevice();
        runtime.Audio.Played += OnPlayed;
        runtime.Audio.Stopped += OnStopped;
        // Sounds that began before the window opened (a scene loaded ahead, playing on start) join now.
        var roots = new List<SceneObject>();
        runtime.Scenes.CollectRoots(roots);
        foreach (var r in roots) CatchUp(r);
        if (Available) PrepareAll();
    }

    /// <summary>The samples of a sound, rendered on a worker thread once.</summary>
    private Task<Rendered?> Prepare(string name) => _samples.GetOrAdd(name, _startRender);

    private void PrepareAll()
    {
        var names = _pcm.Names.ToArray();
        // One worker for the rest, behind the sounds asked for already: the start keeps its cores.
        Task.Run(() =>
        {
            // The samples rendered on the way (large arrays, which only a full collection frees: some
            // 25 MiB over every sound) are collected every 12 MiB and once every sound is on the
            // device, rather than pile up until the collector's own budget: they were the start's
            // peak (189 -> 181 MiB at the title). A collection of a heap this small holds the game's
            // thread a few milliseconds, at the title's first second.
            var since = GC.GetTotalAllocatedBytes();
            foreach (var n in names)
            {
                if (!Volatile.Read(ref _open)) return;
                Prepare(n).Wait();
                if (GC.GetTotalAllocatedBytes() - since < SamplesBudget) continue;
                GC.Collect(2, GCCollectionMode.Forced, blocking: false, compacting: false);
                since = GC.GetTotalAllocatedBytes();
            }
            GC.Collect(2, GCCollectionMode.Forced, blocking: false, compacting: false);
        });
    }

    private const long SamplesBudget = 12L << 20;

    private Rendered? Render(string name)
    {
        if (!_pcm.TryGetBytes(name, out var bytes, out var rate) || bytes.Length == 0) return null;
        var rendered = new Rendered(bytes, rate);
        MakeOnWorker(rendered);
        return rendered;
    }

    /// <summary>
    /// Makes the device's copy of a sound and its first voice here, on the worker. The sound library's
    /// context is one for the whole process and its calls take their own locks, and a sound or voice
    /// that is only being made touches nothing the game's thread uses (a voice gets its device source
    /// when it first plays, on the game's thread). Should the library refuse here, the game's thread
    /// makes the sound at its first play instead, and meets the fault itself.
    /// </summary>
    private void MakeOnWorker(Rendered rendered)
    {
        lock (_device)
        {
            if (!_open || !Available) return;
            SoundEffect? effect = null;
            try
            {
                effect = new SoundEffect(rendered.Pcm!, rendered.Rate, AudioChannels.Mono);
                var voices = new Stack<SoundEffectInstance>(4);
                voices.Push(effect.CreateInstance());
                rendered.Effect = effect;
                rendered.Voices = voices;
                rendered.Pcm = null;
                _madeByWorkers++;
            }
            catch (Exception e) when (e is NoAudioHardwareException or DllNotFoundException or TypeInitializationException or InvalidOperationException)
            {
                try { effect?.Dispose(); } catch (Exception) { }
            }
        }
    }

    /// <summary>
    /// Opens the sound device now, at the start, so a missing one is said once in the game's own words
    /// (the library's probing noise is held back) instead of at the first sound of some later scene.
    /// </summary>
    private void OpenDevice()
    {
        try
        {
            using (NativeQuiet.Begin()) new SoundEffect(new byte[4], 22050, AudioChannels.Mono).Dispose();
        }
        catch (Exception e) when (e is NoAudioHardwareException or DllNotFoundException or TypeInitializationException or InvalidOperationException)
        {
            GoSilent(e);
        }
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

    /// <summary>Sounds whose device copy a worker made (a test reads it).</summary>
    public int MadeByWorkers { get { lock (_device) return _madeByWorkers; } }

    private void OnPlayed(SoundSource source)
    {
        if (!Available || source.Clip == null) return;
        if (!Prepare(source.Clip.Name).IsCompleted)
        {
            if (!_waiting.Contains(source)) _waiting.Add(source);
            return;
        }
        Start(source);
    }

    private void Start(SoundSource source)
    {
        try
        {
            var effect = EffectFor(source.Clip!.Name);
            if (effect == null) return;
            if (_voices.Remove(source, out var old)) Retire(old);
            var voice = VoiceOf(effect);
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
        _waiting.Remove(source);
        if (_voices.Remove(source, out var voice)) Retire(voice);
    }

    private SoundEffectInstance VoiceOf(SoundEffect effect)
    {
        if (_idle.TryGetValue(effect, out var idle) && idle.TryPop(out var kept)) return kept;
        var voice = effect.CreateInstance();
        _soundOf[voice] = effect;
        return voice;
    }

    private void Retire(SoundEffectInstance voice)
    {
        voice.Stop();
        if (!_soundOf.TryGetValue(voice, out var effect)) { voice.Dispose(); return; }
        if (!_idle.TryGetValue(effect, out var idle)) _idle[effect] = idle = new Stack<SoundEffectInstance>(4);
        idle.Push(voice);
    }

    private void DisposeIdle()
    {
        foreach (var idle in _idle.Values)
            foreach (var v in idle) { try { v.Dispose(); } catch (Exception) { } }
        _idle.Clear();
        _soundOf.Clear();
    }

    /// <summary>Every voice playing holds where it is (the window is away); <see cref="Resume"/> goes on from there.</summary>
    public void Pause()
    {
        Paused = true;
        foreach (var voice in _voices.Values)
        {
            try { if (voice.State == SoundState.Playing) voice.Pause(); }
            catch (InvalidOperationException) { }
        }
    }

    public void Resume()
    {
        Paused = false;
        foreach (var voice in _voices.Values)
        {
            try { if (voice.State == SoundState.Paused) voice.Resume(); }
            catch (InvalidOperationException) { }
        }
    }

    /// <summary>True between <see cref="Pause"/> and <see cref="Resume"/>.</summary>
    public bool Paused { get; private set; }

    /// <summary>Voices that are sounding now (none while paused).</summary>
    public int Sounding
    {
        get
        {
            var n = 0;
            foreach (var voice in _voices.Values)
                if (voice.State == SoundState.Playing) n++;
            return n;
        }
    }

    /// <summary>Once a frame: voices whose source the model no longer plays end; volumes follow.</summary>
    public void Sync()
    {
        if (_waiting.Count > 0) StartReady();
        if (_voices.Count == 0) return;
        foreach (var (source, voice) in _voices)
        {
            if (!source.IsPlaying || voice.State == SoundState.Stopped) _ended.Add(source);
            else voice.Volume = source.EffectiveVolume;
        }
        foreach (var s in _ended) OnStopped(s);
        _ended.Clear();
    }

    /// <summary>Sources whose samples became ready since they were asked for start now, if still playing.</summary>
    private void StartReady()
    {
        foreach (var s in _waiting)
            if (s.Clip == null || !s.IsPlaying || Prepare(s.Clip.Name).IsCompleted) _ready.Add(s);
        foreach (var s in _ready)
        {
            _waiting.Remove(s);
            if (Available && s.IsPlaying && s.Clip != null) Start(s);
        }
        _ready.Clear();
    }

    private SoundEffect? EffectFor(string name)
    {
        if (_effects.TryGetValue(name, out var cached)) return cached;
        SoundEffect? effect = null;
        var task = Prepare(name);
        var rendered = task.IsCompletedSuccessfully ? task.Result : null;
        if (rendered != null)
        {
            Stack<SoundEffectInstance> idle;
            if (rendered.Effect != null)
            {
                effect = rendered.Effect;
                idle = rendered.Voices!;
            }
            else
            {
                effect = new SoundEffect(rendered.Pcm!, rendered.Rate, AudioChannels.Mono);
                rendered.Pcm = null;
                rendered.Effect = effect;
                // One voice is made with the sound, so its first play in the middle of play only starts it.
                idle = new Stack<SoundEffectInstance>(4);
                idle.Push(effect.CreateInstance());
                rendered.Voices = idle;
            }
            foreach (var voice in idle) _soundOf[voice] = effect;
            _idle[effect] = idle;
        }
        else _runtime.Log.Note($"audio: no samples for \"{name}\"");
        _effects[name] = effect;
        return effect;
    }

    private void GoSilent(Exception e)
    {
        lock (_device) Available = false;
        _runtime.Log.Note("audio: no sound device; the game goes on silent");
        foreach (var v in _voices.Values) { try { v.Dispose(); } catch (Exception) { } }
        _voices.Clear();
        DisposeIdle();
        _waiting.Clear();
    }

    public void Dispose()
    {
        _runtime.Audio.Played -= OnPlayed;
        _runtime.Audio.Stopped -= OnStopped;
        // Waits for a sound a worker is making; none is made after this.
        lock (_device) _open = false;
        // Sounds made ahead that never played (the others are let go below).
        foreach (var (name, task) in _samples)
        {
            if (!task.IsCompletedSuccessfully || task.Result is not { Effect: { } effect } rendered || _effects.ContainsKey(name)) continue;
            foreach (var v in rendered.Voices!) { try { v.Dispose(); } catch (Exception) { } }
            try { effect.Dispose(); } catch (Exception) { }
        }
        foreach (var v in _voices.Values) { try { v.Stop(); v.Dispose(); } catch (Exception) { } }
        _voices.Clear();
        DisposeIdle();
        foreach (var e in _effects.Values) e?.Dispose();
        _effects.Clear();
    }
}
