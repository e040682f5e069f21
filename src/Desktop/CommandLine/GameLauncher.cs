using CuddleClinic.Desktop.Ads;
using CuddleClinic.Desktop.Application;
using CuddleClinic.Desktop.Art;
using CuddleClinic.Desktop.Audio;
using CuddleClinic.Desktop.Window;
using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Storage;
using CuddleClinic.Runner.Ads;
using CuddleClinic.Runner.Automation;
using CuddleClinic.Runner.CommandLine;

namespace CuddleClinic.Desktop.CommandLine;

/// <summary>Turns parsed options into a run: headless or windowed, with content, trace and settings.</summary>
public static class GameLauncher
{
    public const string FirstScene = GameOptions.FirstScene;

    /// <summary>Prints every problem of every scene; non-zero when there is any.</summary>
    private static int CheckContent(GameContent? content)
    {
        if (content == null) return 1;
        var problems = new List<string>(content.Sounds.Problems);
        problems.AddRange(content.Library.CheckAll());
        problems.AddRange(ContentFiles.ArtProblems(content.Root));
        problems.AddRange(ContentFiles.AdSettingsProblems(content.Root));
        foreach (var p in problems) Console.WriteLine(p);
        Console.WriteLine(problems.Count == 0
            ? $"content checks clean: {content.Library.SceneNames.Count} scenes"
            : $"{problems.Count} problem(s) in the content");
        return problems.Count == 0 ? 0 : 1;
    }

    private static int Refuse(string problem) => Refuse(Console.Error, problem);

    private static int Refuse(TextWriter err, string problem)
    {
        // One line whatever the problem quotes from a file: a control character in it is shown as an escape.
        err.WriteLine("error: " + OutputFiles.Shown(problem));
        return 2;
    }

    /// <summary>Draws every sprite of the art folder into one labelled contact sheet.</summary>
    private static int Gallery(GameContent? content, string file)
    {
        if (content == null) return 1;
        GalleryResult result;
        try { result = ArtRasteriser.Gallery(Path.Combine(content.Root, "art"), file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Refuse($"--gallery {OutputFiles.Shown(file)}: the picture could not be written ({e.Message})");
        }
        foreach (var p in result.Problems) Console.WriteLine(p);
        Console.WriteLine($"{result.Drawn} sprites drawn into {file}");
        return result.Problems.Count == 0 ? 0 : 1;
    }

    /// <summary>Exit code of a start that found another copy of the game running on the same data folder.</summary>
    public const int AlreadyRunning = 6;

    /// <summary>Largest input script, in bytes.</summary>
    public const long MaxScriptBytes = 1 << 20;

    public static int Run(GameOptions options)
    {
        // The content tools read content only: no data folder, no lock, no settings written.
        if (options.CheckContent)
        {
            // The checks list the content's problems themselves; only a missing folder needs saying here.
            var said = new List<string>();
            var checkedContent = GameContent.Open(said.Add);
            if (checkedContent == null) foreach (var line in said) Console.WriteLine(line);
            return CheckContent(checkedContent);
        }
        // Every file the run is asked to write is looked at before anything starts: only a regular file is replaced.
        foreach (var (option, path) in new[] { ("--gallery", options.GalleryFile), ("--screenshot", options.ScreenshotFile), ("--record", options.RecordFile) })
            if (path != null && OutputFiles.Problem(option, path) is { } outputProblem) return Refuse(outputProblem);
        if (options.GalleryFile != null) return Gallery(GameContent.Open(Console.WriteLine), options.GalleryFile);

        Recording? replay = null;
        string? replayData = null;
        if (options.ReplayFile != null)
        {
            if (NativeFiles.KindOfTarget(options.ReplayFile) is not FileKind.Regular and not FileKind.Missing)
                return Refuse($"--replay {options.ReplayFile}: not a regular file");
            try { replay = ReadReplay(options.ReplayFile); }
            catch (FormatException e)
            {
                return Refuse(e.Message);
            }
            // A replay plays on a copy of the recorded settings, never on the player's own.
            try { replayData = ReplayFolders.Make(replay.StoreFile); }
            catch (ReplayFolders.Unusable e) { return Refuse(e.Message); }
            options = options with
            {
                Seed = replay.Seed, Scene = replay.Scene, Settings = replay.Sets, DataDir = replayData,
                Frames = options.Frames ?? (options.Seconds == null ? replay.EndFrame : null),
            };
        }
        try { return Run(options, replay); }
        finally
        {
            if (replayData != null) ReplayFolders.Remove(replayData);
        }
    }

    private static void WarmUpAdSettings()
    {
        try
        {
            if (ContentLocator.Find() is { } root)
                Platform.Ads.AdSettingsFile.LoadNetwork(Path.Combine(root, "ads", Platform.Ads.AdSettingsFile.NetworkFileName));
        }
        catch (Exception) { /* only a head start: the real read reports its own problems */ }
    }

    private static Recording ReadReplay(string path)
    {
        var content = GameContent.Open(_ => { });
        var scenes = content?.Library.SceneNames ?? Array.Empty<string>();
        // Scene names load whatever their case ("selection2" is "Selection2"), so they are checked the same way.
        bool HasScene(string name) => name == "Empty" || scenes.Any(s => string.Equals(s, name, StringComparison.OrdinalIgnoreCase));
        return Recording.Read(path, BuildInfo.Id, BuildInfo.ContentDigest(content?.Root), HasScene);
    }

    /// <summary>A game set up to run: its session, content and whatever drives it. Disposing ends it.</summary>
    private sealed class Prepared : IDisposable
    {
        public required GameSession Session { get; init; }
        public required GameContent Content { get; init; }
        public required AdPointerGate AdPointer { get; init; }
        public Runner.Diagnostics.RunMetrics? Metrics { get; init; }
        public Action? Driver { get; init; }
        public Func<bool>? Done { get; init; }
        public InputRecorder? Recorder { get; init; }
        public bool Scripted { get; init; }
        public KnownArtBoxes? KnownArt { get; init; }
        public RasterCache? Cache { get; init; }
        // The start found no art index in the cache: the first after install (see StartWarmUp).
        public bool ColdCache { get; init; }
        // Set by the warm-up worker once it has drawn the activities' smaller art ahead.
        public volatile ArtAhead? ArtAhead;

        public void Dispose()
        {
            Recorder?.Dispose();
            Session.Dispose();
        }
    }

    private static int Run(GameOptions options, Recording? replay)
    {
        // A window on a cold art cache needs the rasteriser (Skia and the SVG reader), whose set-up is
        // most of a cold start's art time: it starts now, on a worker, beside everything else.
        var windowed = !options.Headless && DisplayCheck.Problem() == null;
        var cacheFolder = RasterCache.DefaultFolder();
        var cache = new RasterCache(cacheFolder.Length == 0 ? null : cacheFolder);
        // Looked at before this start writes its first index: only the first start after install draws
        // the activities' art ahead. A later start whose cache lacks some (one closed at once, art an
        // update changed) leaves it to the switches, as they did before, rather than load the
        // rasteriser (some 28 MiB) at every start for what the child may never open.
        var cold = StartArt.LooksCold(cache);
        var rasteriser = windowed && cold ? StartArt.WarmUpRasteriser() : null;
        try { return Run(options, replay, windowed, cache, cold); }
        // A refused start can end within the set-up: the process does not exit under Skia's feet.
        finally { rasteriser?.Wait(); }
    }

    private static int Run(GameOptions options, Recording? replay, bool windowed, RasterCache cache, bool cold)
    {
        var folder = options.DataDir ?? SettingsStore.DefaultFolder();
        if (folder == null)
            return Refuse("there is no data folder for the settings (HOME is not set, or not an absolute path); give --data-dir DIR");
        folder = Path.GetFullPath(folder);
        using var folderLock = DataFolderLock.TryTake(folder, out var lockProblem, out var heldElsewhere);
        if (folderLock == null)
        {
            if (heldElsewhere)
            {
                Console.Error.WriteLine($"Cuddle Clinic is already running on the data folder {folder}; this copy closes without touching it.");
                return AlreadyRunning;
            }
            return Refuse($"the data folder {folder} cannot be used ({lockProblem})");
        }
        // Taken after the lock, so a second copy that closes at once leaves the first one's log alone.
        using var logFile = LogFile.WantedHere ? LogFile.Tee(folder) : null;
        var notWritable = folderLock.WhyNotWritable;
        // The ad settings reader's first use costs tens of milliseconds (the serializer learns its types):
        // it learns them on a worker thread while this one reads the content.
        var adSettingsWarmUp = Task.Run(WarmUpAdSettings);

        // A windowed start sets the game up (content, settings, the first scene) on a worker thread
        // while the window and its graphics open on this one, which takes about as long; the game
        // joins the window before the first frame and runs on this thread from then on.
        if (windowed) return RunWindowed(options, replay, folder, notWritable, cache, cold);

        var code = Prepare(options, replay, folder, notWritable, cache, cold, Console.Error, out var prepared);
        if (prepared == null) return code;
        using (prepared)
        {
            if (options.Headless)
            {
                var rt = prepared.Session.Runtime;
                try
                {
                    var headlessCode = HeadlessRunner.Run(prepared.Session, prepared.Driver, prepared.Done, prepared.Metrics);
                    prepared.Metrics?.Write();
                    return headlessCode;
                }
                catch (Exception e)
                {
                    rt.Log.Write($"error: the game stopped: {e.GetType().Name}: {e.Message}");
                    rt.FlushOutput();
                    return 1;
                }
            }
            // A windowed run without a display: the host says so in one line.
            return RunInWindow(prepared, () => DesktopHost.Run(prepared.Session.Runtime, HostOptionsFor(options, prepared)));
        }
    }

    private static int RunWindowed(GameOptions options, Recording? replay, string folder, string? notWritable, RasterCache cache, bool cold)
    {
        Prepared? prepared = null;
        // Standard error is shut for a moment while the window opens (see NativeQuiet): what the setup
        // has to say waits here and is said once the window is done.
        var said = new StringWriter();
        var err = TextWriter.Synchronized(said);
        // The setup draws the first screen's art into a cold cache once its scene is loaded, before the
        // window asks for it (the rasteriser was set up meanwhile, see Run).
        var setup = Task.Run(() =>
        {
            var code = Prepare(options, replay, folder, notWritable, cache, cold, err, out prepared);
            if (prepared != null) PrepareFirstScreenArt(prepared, options, cache);
            return code;
        });
        (GameRuntime, HostOptions) Join()
        {
            var code = setup.GetAwaiter().GetResult();
            if (prepared == null) throw new DesktopHost.StartRefused(code);
            return (prepared.Session.Runtime, HostOptionsFor(options, prepared));
        }
        void WaitForSetup()
        {
            try { setup.Wait(); } catch (AggregateException) { /* the window's run has it */ }
            err.Flush();
            Console.Error.Write(said.GetStringBuilder().ToString());
            said.GetStringBuilder().Clear();
        }
        try
        {
            return RunInWindow(null, () =>
            {
                var windowCode = DesktopHost.Run(Join, WindowOptionsFor(options) with { SetupPending = () => !setup.IsCompleted });
                WaitForSetup();
                // A start that was refused ends with the setup's own code.
                return prepared == null && setup.IsCompletedSuccessfully && setup.Result != 0 ? setup.Result : windowCode;
            }, () =>
            {
                WaitForSetup();
                return prepared;
            });
        }
        finally
        {
            // A window that never opened leaves the setup running: it ends before the game is closed.
            WaitForSetup();
            prepared?.Dispose();
        }
    }

    /// <summary>Draws what the first frame shows into the raster cache, at the scale the window will ask for.</summary>
    private static void PrepareFirstScreenArt(Prepared prepared, GameOptions options, RasterCache cache)
    {
        if (cache.Folder == null) return;
        try
        {
            var rt = prepared.Session.Runtime;
            var scale = FirstScreenScale(rt, options);
            var roots = new List<Platform.Scene.SceneObject>();
            rt.Scenes.CollectRoots(roots);
            var names = new List<string>();
            names.AddRange(Ads.AdOverlay.Art);
            Rendering.SceneRenderer.OnScreenArt(roots, names);
            var art = new ArtFolder(Path.Combine(prepared.Content.Root, "art"));
            StartArt.Prepare(art, cache, names, scale);
        }
        catch (Exception) { /* only a head start: the window loads whatever is not ready */ }
    }

    /// <summary>Runs the window and turns its end into the run's exit code.</summary>
    private static int RunInWindow(Prepared? known, Func<int> window, Func<Prepared?>? late = null)
    {
        try
        {
            var code = window();
            var prepared = known ?? late?.Invoke();
            if (prepared == null) return code;
            prepared.Metrics?.Write();
            if (code == 2) return code; // no display: the host said so in one line
            return prepared.Session.Finish();
        }
        catch (Exception e)
        {
            var prepared = known ?? late?.Invoke();
            if (prepared == null)
            {
                Console.Error.WriteLine($"error: the game stopped: {e.GetType().Name}: {e.Message}");
                return 1;
            }
            var rt = prepared.Session.Runtime;
            rt.Log.Write($"error: the game stopped: {e.GetType().Name}: {e.Message}");
            rt.FlushOutput();
            return 1;
        }
    }

    /// <summary>What the window needs before the game has joined it: its size.</summary>
    private static HostOptions WindowOptionsFor(GameOptions options)
    {
        // A player's window opens where it was left; a bot's, a script's, a recording's or a replay's
        // (whose trace must repeat), or one given --size, opens as said and leaves the player's place alone.
        var player = !options.Autoplay && !options.Monkey && options.ScriptFile == null && options.ReplayFile == null &&
            options.RecordFile == null && options.WindowSize == null;
        var folder = options.DataDir ?? SettingsStore.DefaultFolder();
        var place = player && folder != null ? WindowPlace.ReadFolder(Path.GetFullPath(folder)) : null;
        // The child lock opens the window full screen (--set childLock=1 counts too).
        var locked = options.Settings.LastOrDefault(kv => kv.Key == Scripts.FamilyRules.ChildLock).Value is { } set
            ? set == "1"
            : folder != null && WindowPlace.StoredInts(Path.GetFullPath(folder)) is { } ints && ints.GetValueOrDefault(Scripts.FamilyRules.ChildLock) == 1;
        return new()
        {
            ChildLockAtStart = locked,
            Width = options.WindowSize?.Width ?? place?.Width ?? 1280,
            Height = options.WindowSize?.Height ?? place?.Height ?? 720,
            Place = place,
            ScaleToScreen = player && place == null,
            RememberPlace = player,
        };
    }

    private static HostOptions HostOptionsFor(GameOptions options, Prepared prepared)
    {
        var rt = prepared.Session.Runtime;
        var session = prepared.Session;
        return WindowOptionsFor(options) with
        {
            ScreenshotFile = options.ScreenshotFile,
            ScreenshotAt = options.ScreenshotAt ?? 0,
            ArtFolder = Path.Combine(prepared.Content.Root, "art"),
            Sounds = new LibraryPcm(prepared.Content.Sounds),
            // A bot, a script or a replay owns the pointer; the real mouse would fight it.
            LivePointer = !prepared.Scripted && !options.Autoplay && !options.Monkey,
            BeforeFrame = prepared.Driver,
            AdPointer = prepared.AdPointer,
            ShouldStop = () => session.ShouldStop,
            Metrics = prepared.Metrics,
            AfterDraw = WarmUpActivities(prepared, options),
        };
    }

    /// <summary>
    /// Once the first frame is on screen, a worker builds each activity scene (the scenes the tool
    /// table plays in) once and drops it, so the first switch into one does not read and parse its
    /// files, look up its fields or run its build code for the first time while the child waits. The
    /// menus are light and left alone: warming every scene cost some 7 MiB more at the peak, the four
    /// activities under 1 MiB. On the first start after install (a raster cache with no art index)
    /// the same worker then draws the activities' on-screen art into the cache (see
    /// <see cref="ArtAheadScenes"/>), its large images once the child has left the first scene.
    /// </summary>
    private static Action WarmUpActivities(Prepared prepared, GameOptions options)
    {
        var started = false;
        var later = false;
        Task? warmUp = null;
        var scenes = prepared.Session.Runtime.Scenes;
        string? first = null;
        // The work is in methods of their own: the variables their workers capture would otherwise be
        // made at every call of this, that is after every frame drawn.
        return () =>
        {
            if (!started)
            {
                started = true;
                first = scenes.ActiveName;
                warmUp = StartWarmUp(prepared, FirstScreenScale(prepared.Session.Runtime, options));
                return;
            }
            if (later || scenes.ActiveName == first) return;
            later = true;
            DrawLargeArtAhead(prepared, warmUp!);
        };
    }

    private static Task StartWarmUp(Prepared prepared, float scale)
    {
        var library = prepared.Content.Library;
        var scenes = prepared.Session.Runtime.Scenes;
        var running = scenes.ActiveName;
        return Task.Run(() =>
        {
            var sceneNames = library.SceneNames;
            var ahead = new List<(string Scene, List<string> Art)>();
            foreach (var name in Scripts.ToolRules.Rows.Select(r => r.Scene).Distinct(StringComparer.Ordinal))
            {
                if (name == running || !sceneNames.Contains(name, StringComparer.Ordinal)) continue;
                Action<Platform.Scene.Scene>? look = null;
                if (prepared.ColdCache && ArtAheadScenes.Contains(name))
                {
                    var art = new List<string>();
                    ahead.Add((name, art));
                    look = scene => Rendering.SceneRenderer.OnScreenArt(scene.Roots, art);
                }
                try { library.WarmUp(name, look); }
                catch (Exception) { /* only a head start: the real load reports its own problems */ }
                // What the build made is garbage now: a young-generation collection (well under a
                // millisecond, the live heap is small) keeps it from raising the memory peak by a
                // few MiB before the game's own allocations would ever collect it.
                GC.Collect(0);
            }
            // What the first scene and the warm-ups had to read for want of an index entry is
            // indexed now, so the next start's scene loads read no SVG at all.
            prepared.KnownArt?.Learn();
            // What an earlier game closed in the middle of drawing ahead left half written.
            prepared.Cache?.RemoveAbandonedTemps(TimeSpan.FromMinutes(10));
            if (ahead.Count == 0 || prepared.Cache?.Folder == null) return;
            var drawing = new ArtAhead(new ArtFolder(Path.Combine(prepared.Content.Root, "art")), prepared.Cache, scale, scenes);
            // In the order of the list: the scene that comes first is ready first.
            ahead.Sort((a, b) => Array.IndexOf(ArtAheadScenes, a.Scene).CompareTo(Array.IndexOf(ArtAheadScenes, b.Scene)));
            foreach (var (scene, art) in ahead)
            {
                try { drawing.Draw(scene, art, LargeArtBytes); }
                catch (Exception) { /* only a head start: the scene draws what is missing itself */ }
            }
            prepared.ArtAhead = drawing;
        });
    }

    /// <summary>The large images (the rooms) of the art drawn ahead, once the first scene's own peak is behind.</summary>
    private static void DrawLargeArtAhead(Prepared prepared, Task warmUp) => warmUp.ContinueWith(_ =>
    {
        if (prepared.ArtAhead is not { } drawing) return;
        foreach (var (scene, art) in drawing.Larger)
        {
            try { drawing.Draw(scene, art, long.MaxValue); }
            catch (Exception) { /* only a head start */ }
        }
    }, TaskScheduler.Default);

    /// <summary>
    /// Sprites of more pixels than this (the rooms) are drawn ahead only once the child leaves the first
    /// scene: right after the first frame one such image, held whole while it is drawn and written, was
    /// the whole of the start's extra peak (+3 MiB of a cold start's ~196).
    /// </summary>
    private const long LargeArtBytes = 1L << 20;

    /// <summary>What the warm-up draws ahead into the raster cache, and the large art it left for later.</summary>
    private sealed class ArtAhead(ArtFolder art, RasterCache cache, float scale, Platform.Scene.SceneManager scenes)
    {
        /// <summary>The large art of each scene, left for later.</summary>
        public List<(string Scene, List<string> Art)> Larger { get; } = new();

        public void Draw(string scene, IReadOnlyList<string> names, long largestBytes)
        {
            if (names.Count == 0) return;
            List<string>? larger = null;
            if (largestBytes != long.MaxValue) Larger.Add((scene, larger = new List<string>()));
            // Stops once the child is in the scene: its own load draws whatever is still missing.
            StartArt.PrepareOneByOne(art, cache, names, scale, largestBytes, larger, () => scenes.ActiveName == scene);
        }
    }

    /// <summary>
    /// The activities whose on-screen art is drawn into the raster cache after the first frame, where the
    /// cache lacks it (the first start after install): all four, in the order a first play meets them
    /// (the door leads into the dental care, the check-up follows, then the activity choice offers the
    /// bath and the feeding). A child passes the title, the pet choice and the door walk-in first, which
    /// leaves many seconds for it; a switch into any of them then reads its art as on a warm start.
    /// </summary>
    private static readonly string[] ArtAheadScenes = ["level1", "level2", "level3", "level4"];

    /// <summary>The scale the window rasterises the first scene's art at, for the size it opens with.</summary>
    private static float FirstScreenScale(GameRuntime rt, GameOptions options)
    {
        var window = WindowOptionsFor(options);
        return SpriteLibrary.QuantiseScale(rt.Scenes.Active.Camera.PixelsPerUnit(Math.Max(160, window.Width), Math.Max(90, window.Height)));
    }

    private static void WarmUpFirstScene(Platform.Content.ContentLibrary library, string scene) =>
        Task.Run(() =>
        {
            try { library.WarmUp(scene); }
            catch (Exception) { /* only a head start: the real load reports its own problems */ }
        });

    /// <summary>
    /// Sets the game up: content, settings, the first scene and whatever drives it. Returns 0 with the
    /// game in <paramref name="prepared"/>, or the exit code of a start that was refused (said why).
    /// </summary>
    private static int Prepare(GameOptions options, Recording? replay, string folder, string? notWritable, RasterCache cache, bool cold,
        TextWriter err, out Prepared? prepared)
    {
        prepared = null;
        // What opening the content has to say goes to the run's log once there is one.
        var contentLines = new List<string>();
        // The art boxes the raster cache's index holds from earlier starts: a warm start's scene load then
        // reads no SVG (headless too, where nothing is drawn but colliders take their size from the art).
        var knownArt = cache.Folder == null ? null : new KnownArtBoxes(cache.Folder);
        var content = GameContent.Open(contentLines.Add, knownArt == null ? null : knownArt.Box);
        if (content == null)
        {
            foreach (var line in contentLines) err.WriteLine("error: " + line);
            return 2;
        }
        var first = options.Scene ?? FirstScene;
        var firstFile = first == "Empty" ? null : content.Library.SceneNames.FirstOrDefault(n => string.Equals(n, first, StringComparison.OrdinalIgnoreCase));
        if (first != "Empty" && firstFile == null)
            return Refuse(err, $"there is no scene \"{first}\"; the scenes are {string.Join(", ", content.Library.SceneNames.Order(StringComparer.Ordinal))}");
        // Headless, the first scene's load is most of the start, and most of that is doing it for the
        // first time (its files read, its code and types readied): a worker builds it once, detached,
        // while this thread sets the session up, and the real load finds all that done.
        if (options.Headless && firstFile != null) WarmUpFirstScene(content.Library, firstFile);

        IReadOnlyList<ScriptStep>? steps = null;
        if (options.ScriptFile != null)
        {
            // A pipe or a device would block the start or never end; a script is a small regular file.
            if (NativeFiles.KindOfTarget(options.ScriptFile) is not FileKind.Regular and not FileKind.Missing)
                return Refuse(err, $"--script {options.ScriptFile}: not a regular file");
            if (File.Exists(options.ScriptFile) && new FileInfo(options.ScriptFile).Length > MaxScriptBytes)
                return Refuse(err, $"--script {options.ScriptFile}: more than {MaxScriptBytes} bytes");
            try { steps = InputScript.Parse(File.ReadAllText(options.ScriptFile), options.ScriptFile); }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException or ArgumentException)
            {
                return Refuse(err, e.Message);
            }
        }
        if (!options.Headless && DisplayCheck.Problem() is { } noDisplay)
            return Refuse(err, $"{noDisplay}; {DisplayCheck.Advice}");

        GameSession session;
        // The monkey ends the run itself when its budget is spent, so it can report first.
        var sessionOptions = options with { DataDir = folder };
        if (options.Monkey) sessionOptions = sessionOptions with { Seconds = null };
        try { session = new GameSession(sessionOptions); }
        catch (GameSession.StartException e) { return Refuse(err, e.Message); }
        var rt = session.Runtime;
        if (notWritable != null) rt.Settings.FolderNotWritable(notWritable);
        var metrics = Runner.Diagnostics.RunMetrics.FromEnvironment(rt);
        AppDomain.CurrentDomain.UnhandledException += (_, _) => rt.FlushOutput();
        InputRecorder? recorder = null;
        try
        {
            // The sound recipes are read on a worker: what they had to say is in the list once they are in.
            _ = content.Sounds;
            foreach (var line in contentLines) rt.Log.Write(line);
            content.RegisterScenes(rt);
            if (!rt.Scenes.LoadNow(first))
            {
                err.WriteLine($"error: the first scene \"{first}\" could not be loaded (the lines above say why)");
                rt.Quit(1);
                rt.FlushOutput();
                session.Dispose();
                return 1;
            }
            // Ads on screen take the pointer from the game, in the window and headless alike.
            var adPointer = new AdPointerGate(rt);
            // The window shows full-screen ads until the child closes them; headless runs close them by themselves.
            // The bot closes them with their close button; they also close by themselves in case it cannot.
            rt.Ads.AutoClose = replay?.AdsCloseThemselves ?? (options.Headless || options.Autoplay || options.Monkey);
            ScriptRunner? script = null;
            Action? driver = null;
            if (steps != null) script = new ScriptRunner(rt, steps, options.ScriptFile!, adPointer);
            if (replay != null) script = new ScriptRunner(rt, replay.Steps, options.ReplayFile!, adPointer);
            if (script != null) driver = script.BeforeFrame;
            if (options.Autoplay) driver = new AutoplayBot(rt, options.AutoplayMode, adPointer).BeforeFrame;
            if (options.Monkey)
                driver = new Monkey(rt, adPointer, options.Seed ?? 1, options.Seconds ?? Monkey.DefaultBudgetSeconds).BeforeFrame;
            if (options.RecordFile != null)
            {
                try { recorder = StartRecording(options, session, adPointer); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    session.Dispose();
                    return Refuse(err, $"--record {OutputFiles.Shown(options.RecordFile)}: cannot record there ({e.Message})");
                }
                var drive = driver;
                var rec = recorder;
                driver = drive == null ? rec.BeforeFrame : () => { drive(); rec.BeforeFrame(); };
            }
            // A script (or a replay) that has run out ends a headless run, unless a limit says how long to go on.
            Func<bool>? done = script != null && session.FrameLimit == null ? () => script.Finished : null;
            // Whether this machine has a browser is the machine's business, not the run's: a note, not a trace line.
            if (!options.Headless) rt.App.OpenUrlHandler = url => SystemBrowser.Open(url, rt.Log.Note);
            prepared = new Prepared
            {
                Session = session, Content = content, AdPointer = adPointer, Metrics = metrics, Driver = driver,
                Done = done, Recorder = recorder, Scripted = script != null, KnownArt = knownArt,
                Cache = cache, ColdCache = cold,
            };
            return 0;
        }
        catch (Exception e)
        {
            rt.Log.Write($"error: the game stopped: {e.GetType().Name}: {e.Message}");
            rt.FlushOutput();
            recorder?.Dispose();
            session.Dispose();
            return 1;
        }
    }

    private static InputRecorder StartRecording(GameOptions options, GameSession session, AdPointerGate gate)
    {
        var full = Path.GetFullPath(options.RecordFile!);
        var writer = new StreamWriter(OutputFiles.OpenChecked(full, 1 << 16), new System.Text.UTF8Encoding(false));
        var header = Recording.Header(BuildInfo.Id, BuildInfo.ContentDigest(ContentLocator.Find()), session.Seed, options.Scene ?? FirstScene, session.StartingStoreFile,
            options.Settings, session.Runtime.Ads.AutoClose);
        return new InputRecorder(session.Runtime, gate, writer, header);
    }
}
