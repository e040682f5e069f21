using System.Runtime.InteropServices;
using CuddleClinic.Platform.Ads;
using CuddleClinic.Platform.Application;
using CuddleClinic.Platform.Audio;
using CuddleClinic.Platform.Components;
using CuddleClinic.Platform.Diagnostics;
using CuddleClinic.Platform.Input;
using CuddleClinic.Platform.Particles;
using CuddleClinic.Platform.Physics;
using CuddleClinic.Platform.Randomness;
using CuddleClinic.Platform.Scene;
using CuddleClinic.Platform.Sequences;
using CuddleClinic.Platform.Storage;
using CuddleClinic.Platform.Tweens;
using CuddleClinic.Platform.UI;

namespace CuddleClinic.Platform.Loop;

/// <summary>
/// One running game: the scene tree and every service, driven one frame at a time by <see cref="Step"/>.
/// </summary>
/// <remarks>
/// A frame, in order:
/// 1. the ad network's due work (its callbacks may hand actions to the main thread), then actions
/// handed to the main thread;
/// 2. input latched (pointer position and held state, keys that went down);
/// 3. fixed steps (50 a game second, by accumulator): fixed-step callbacks, then the trigger step;
/// 4. pointer events to the pressed object (press, drag while held, release);
/// 5. first-runs, then every-frame callbacks, in tree order;
/// 6. timed sequences whose wait is over, then delayed calls;
/// 7. tweens advance;
/// 8. a scene load asked for during the frame happens now.
/// </remarks>
public sealed class GameRuntime : IDisposable
{
    private readonly List<SceneObject> _rootScratch = new(16);
    // Rebuilt in place when the tree changes (a tool shown, a component added mid-scene): a steady
    // frame that changes the tree allocates nothing once they have grown to the scene's size.
    private readonly List<Component> _ordered = new(256);
    private readonly List<Component> _fixedSteps = new(64);
    private readonly List<Component> _frameUpdates = new(256);
    // Beside _frameUpdates, the same components as the interface they are called through (no cast a call).
    private readonly List<IFrameUpdate> _frameCalls = new(256);
    // The components of _ordered still due their first run, in tree order: a frame looks over these
    // instead of every component of the scene. Emptied in place as they run.
    private readonly List<Component> _firstRunDue = new(64);
    private readonly List<int> _firstRunDueAt = new(64); // each one's place in _ordered
    private bool _structureDirty = true;
    private double _fixedAccumulator;
    private readonly Action<Exception> _mainThreadError;

    // The one static of the platform, and thread-local: it lets a class-wide accessor find the game
    // its caller belongs to without every caller passing it in.
    [ThreadStatic] private static GameRuntime? current;

    public GameRuntime(RuntimeOptions? options = null)
    {
        Options = options ?? new RuntimeOptions();
        _mainThreadError = e => ReportError("main-thread action", e);
        FrameDuration = 1f / Options.FrameRate;
        Clock = new GameClock();
        Trace = new Trace(Clock, Options.TraceFile, Options.KeepTrace);
        Log = new GameLog(Trace, Options.LogOutput ?? Console.Out);
        Errors = new ErrorSink(Log.Write);
        Random = new GameRandom(Options.Seed);
        Settings = new SettingsStore(Options.DataFolder, Log.Write, Trace.Set, Trace.Landed);
        MainThread = new MainThreadQueue { MainThreadId = Environment.CurrentManagedThreadId };
        Scenes = new SceneManager(this);
        Sequences = new SequenceRunner(Clock, Errors, Trace);
        Delayed = new DelayedCalls(Clock, Errors);
        Input = new InputState();
        App = new AppServices();
        Tweens = new TweenService(Clock, Errors);
        Triggers = new TriggerWorld(Errors);
        Ui = new UiLayer(Input, Scenes);
        Pointer = new PointerRouter(Input, Scenes, Triggers, Ui, Errors);
        Audio = new AudioHub(Trace);
        Particles = new ParticleWorld(Random);
        Ads = new AdNetwork(App, () => Clock.Time, line => Log.Write(line), action => MainThread.Enqueue(action), Options.AdsFolder);
        current = this;
        WarmSnapshotPools();
    }

    /// <summary>
    /// Showing and hiding objects walks copies of their lists in arrays of the shared pool, which
    /// keeps them per thread and makes each size on its first use: that first use is now, on the
    /// game's thread, not in the middle of play.
    /// </summary>
    private static void WarmSnapshotPools()
    {
        // Removing a component or an object from a list compares them: the comparers are made on first use too.
        _ = EqualityComparer<Component>.Default;
        _ = EqualityComparer<SceneObject>.Default;
        _ = EqualityComparer<Physics.Collider>.Default;
        for (var size = 16; size <= 1024; size *= 2)
        {
            System.Buffers.ArrayPool<SceneObject>.Shared.Return(System.Buffers.ArrayPool<SceneObject>.Shared.Rent(size));
            System.Buffers.ArrayPool<Component>.Shared.Return(System.Buffers.ArrayPool<Component>.Shared.Rent(size));
        }
    }

    /// <summary>
    /// Makes the calling thread the game's main thread, for a game set up on a worker thread and run on
    /// another: work handed to the main thread runs here from now on.
    /// </summary>
    public void AdoptCurrentThread()
    {
        MainThread.MainThreadId = Environment.CurrentManagedThreadId;
        current = this;
        WarmSnapshotPools();
    }

    /// <summary>The game that runs on the calling thread: the one last created or stepped on it.</summary>
    public static GameRuntime? Current => current;

    /// <summary>The one live component of each class the game keeps one of.</summary>
    public SingleInstances Instances { get; } = new();

    public RuntimeOptions Options { get; }
    public float FrameDuration { get; }
    public GameClock Clock { get; }
    public Trace Trace { get; }
    public GameLog Log { get; }
    public ErrorSink Errors { get; }
    public GameRandom Random { get; }
    public SettingsStore Settings { get; }
    public MainThreadQueue MainThread { get; }
    public SceneManager Scenes { get; }
    public SequenceRunner Sequences { get; }
    public DelayedCalls Delayed { get; }
    public InputState Input { get; }
    public AppServices App { get; }
    public TweenService Tweens { get; }
    public TriggerWorld Triggers { get; }
    public UiLayer Ui { get; }
    public PointerRouter Pointer { get; }
    public AudioHub Audio { get; }
    public ParticleWorld Particles { get; }
    public AdNetwork Ads { get; }

    /// <summary>Errors caught in the game's own code this run (they are logged, never thrown on).</summary>
    public int ErrorCount => Errors.Count;

    /// <summary>Runs one frame of <see cref="FrameDuration"/> game seconds.</summary>
    public void Step() => Step(FrameDuration);

    /// <summary>Runs one frame of <paramref name="dt"/> game seconds.</summary>
    public void Step(float dt)
    {
        current = this;
        Clock.Advance(dt);
        Ads.Advance();
        MainThread.RunPending(_mainThreadError);
        Input.Latch();

        _fixedAccumulator += dt;
        while (_fixedAccumulator + 1e-7 >= GameClock.FixedStep)
        {
            _fixedAccumulator -= GameClock.FixedStep;
            RunFixedStep();
        }

        Pointer.Dispatch();
        RunFrameCallbacks();
        Sequences.Advance();
        Delayed.Advance();
        Tweens.Advance(dt);
        Particles.Advance(dt);
        Scenes.ApplyPending();
        // A save that failed (a full disk) is tried again now and then, not only at the next coin.
        Settings.RetryUnsaved(Clock.Time);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed or the game quits.</summary>
    public void RunFor(float seconds)
    {
        var frames = (long)Math.Round(seconds / FrameDuration);
        for (long i = 0; i < frames && !App.QuitRequested; i++) Step();
    }

    /// <summary>Asks the application to end with this code after the current frame.</summary>
    public void Quit(int code)
    {
        if (App.QuitRequested) return;
        App.QuitRequested = true;
        App.ExitCode = code;
        Trace.Quit(code);
    }

    /// <summary>Every live object in tree order calls <paramref name="visit"/>.</summary>
    public void ForEachObject(Action<SceneObject> visit)
    {
        _rootScratch.Clear();
        Scenes.CollectRoots(_rootScratch);
        foreach (var r in _rootScratch.ToArray()) Visit(r, visit);
    }

    private static void Visit(SceneObject o, Action<SceneObject> visit)
    {
        visit(o);
        for (var i = 0; i < o.ChildCount; i++) Visit(o.GetChild(i), visit);
    }

    /// <summary>Finds an object of the running scene (or kept across scenes) by name or path.</summary>
    public SceneObject? Find(string nameOrPath) => Scenes.Find(nameOrPath);

    internal void StructureChanged()
    {
        _structureDirty = true;
        _firstRunsMayBeDue = true;
    }

    // Set whenever a component may have become active and enabled (an object shown or attached, a
    // component enabled, the tree changed): only then can a component be newly due its first run.
    private bool _firstRunsMayBeDue = true;

    internal void FirstRunsMayBeDue() => _firstRunsMayBeDue = true;

    private int _orderVersion;
    private readonly Dictionary<Type, (int Version, object List)> _byType = new();

    /// <summary>
    /// The components of a class in the live tree, in tree order, active or not: what a walk over
    /// every object would find, without the walk. The list is the game's own, rebuilt when the tree
    /// changes; read it, do not keep it past a change of the tree.
    /// </summary>
    public IReadOnlyList<T> LiveComponents<T>() where T : class
    {
        RefreshOrder();
        _byType.TryGetValue(typeof(T), out var known);
        if (known.List is List<T> list && known.Version == _orderVersion) return list;
        // Room for every live component, so the list never grows as later objects join in.
        list = known.List as List<T> ?? new List<T>(_ordered.Count);
        list.Clear();
        foreach (var c in _ordered)
            if (c is T t) list.Add(t);
        _byType[typeof(T)] = (_orderVersion, list);
        return list;
    }

    internal void ObjectLeft(SceneObject obj)
    {
        // The trigger world has nothing to forget: a leaving object's colliders have already left
        // through OnDisabled, and their contacts end on the next step, heard by the other side only.
        Tweens.Forget(obj);
        Pointer.Forget(obj);
    }

    internal void SceneEnded()
    {
        Errors.Flush();
        Sequences.EndSceneSequences();
        Delayed.EndScene();
    }

    internal void ReportError(string where, Exception e) => Errors.Report(where, e);

    /// <summary>
    /// Rebuilds, when the tree has changed, the components of the live tree in tree order, and the
    /// ones among them with fixed-step and every-frame callbacks, so each loop walks only its own.
    /// </summary>
    private void RefreshOrder()
    {
        if (!_structureDirty) return;
        _structureDirty = false;
        _orderVersion++;
        _ordered.Clear();
        _fixedSteps.Clear();
        _frameUpdates.Clear();
        _frameCalls.Clear();
        _firstRunDue.Clear();
        _firstRunDueAt.Clear();
        _rootScratch.Clear();
        Scenes.CollectRoots(_rootScratch);
        for (var i = 0; i < _rootScratch.Count; i++) Collect(_rootScratch[i]);
    }

    private void Collect(SceneObject o)
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            _ordered.Add(c);
            if (!c.FirstRunDone)
            {
                _firstRunDue.Add(c);
                _firstRunDueAt.Add(_ordered.Count - 1);
            }
            if (c is IFixedStep) _fixedSteps.Add(c);
            if (c is IFrameUpdate u)
            {
                _frameUpdates.Add(c);
                _frameCalls.Add(u);
            }
        }
        for (var i = 0; i < o.ChildCount; i++) Collect(o.GetChild(i));
    }

    private void RunFixedStep()
    {
        RefreshOrder();
        var version = _orderVersion;
        var steps = CollectionsMarshal.AsSpan(_fixedSteps);
        for (var i = 0; i < steps.Length; i++)
        {
            var c = steps[i];
            if (c is not IFixedStep f || !c.IsActiveAndEnabled) continue;
            try { f.OnFixedStep(); }
            catch (Exception e) { ReportError($"{c.GetType().Name} fixed step", e); }
            // A callback that had the order rebuilt: the walk goes on over the new lists from the same place.
            if (_orderVersion == version) continue;
            version = _orderVersion;
            steps = CollectionsMarshal.AsSpan(_fixedSteps);
        }
        Triggers.Step();
    }

    private void RunFrameCallbacks()
    {
        RefreshOrder();
        if (_firstRunsMayBeDue) RunFirstRuns();
        RefreshOrder();
        // Walked as spans: the image's code calls into the list for every element and every count
        // otherwise. A callback that had the order rebuilt gets the walk going on over the new lists
        // from the same place, as an indexed walk of the lists does.
        var version = _orderVersion;
        var updates = CollectionsMarshal.AsSpan(_frameUpdates);
        var calls = CollectionsMarshal.AsSpan(_frameCalls);
        for (var i = 0; i < updates.Length; i++)
        {
            var c = updates[i];
            if (!c.FirstRunDone || !c.IsActiveAndEnabled) continue;
            try { calls[i].OnFrame(); }
            catch (Exception e) { ReportError($"{c.GetType().Name} frame", e); }
            if (_orderVersion == version) continue;
            version = _orderVersion;
            updates = CollectionsMarshal.AsSpan(_frameUpdates);
            calls = CollectionsMarshal.AsSpan(_frameCalls);
        }
    }

    private void RunFirstRuns()
    {
        // Cleared first: what the first runs show or enable is looked at next frame, as before.
        _firstRunsMayBeDue = false;
        // A component waits in this list, inactive, until it first runs; one that has run never
        // comes back (the flag is only ever set), so the list is kept to the ones still due.
        var version = _orderVersion;
        var ran = false;
        for (var i = 0; i < _firstRunDue.Count; i++)
        {
            var c = _firstRunDue[i];
            if (c.FirstRunDone || !c.IsActiveAndEnabled) continue;
            var at = _firstRunDueAt[i];
            RunFirst(c);
            ran = true;
            if (_orderVersion != version)
            {
                // The first run had the order rebuilt (it changed the tree and then asked for live
                // components): the rest walk the new order from the same place, as a walk over every
                // component does.
                for (var j = at + 1; j < _ordered.Count; j++)
                    if (!_ordered[j].FirstRunDone && _ordered[j].IsActiveAndEnabled) RunFirst(_ordered[j]);
                break;
            }
        }
        // First runs may have changed the tree: then the list is rebuilt next, from the new tree.
        if (ran && !_structureDirty) DropFirstRunsDone();
    }

    private void RunFirst(Component c)
    {
        c.FirstRunDone = true;
        try { c.OnFirstRun(); }
        catch (Exception e) { ReportError($"{c.GetType().Name} first run", e); }
    }

    private void DropFirstRunsDone()
    {
        var count = _firstRunDue.Count;
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            if (_firstRunDue[i].FirstRunDone) continue;
            _firstRunDue[kept] = _firstRunDue[i];
            _firstRunDueAt[kept++] = _firstRunDueAt[i];
        }
        if (kept == count) return;
        _firstRunDue.RemoveRange(kept, count - kept);
        _firstRunDueAt.RemoveRange(kept, count - kept);
    }

    /// <summary>
    /// Waits for the settings writes in flight, then writes out the trace: the end of a run, or its crash.
    /// </summary>
    public void FlushOutput()
    {
        Settings.Flush();
        Trace.ReleaseAll();
        Trace.Flush();
    }

    public void Dispose()
    {
        if (current == this) current = null;
        Errors.Flush();
        Settings.Flush();
        Trace.ReleaseAll();
        Trace.Dispose();
    }
}
