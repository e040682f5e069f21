using CuddleClinic.Desktop.Application;
using CuddleClinic.Desktop.Art;
using CuddleClinic.Desktop.Audio;
using CuddleClinic.Desktop.Window;
using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Storage;
using CuddleClinic.Runner.CommandLine;

namespace CuddleClinic.Desktop.CommandLine;

/// <summary>The launcher's desktop side: the display check, the art's renderer and raster cache, and the window.</summary>
internal sealed class WindowLauncher : IDesktop
{
    public string? WhyNoWindow() => DisplayCheck.Problem();

    public string NoWindowAdvice => DisplayCheck.Advice;

    public IReadOnlyList<string> ArtProblems(string contentRoot) => ContentFiles.ArtProblems(contentRoot);

    public (int Drawn, IReadOnlyList<string> Problems) Gallery(string artFolder, string file)
    {
        var result = ArtRasteriser.Gallery(artFolder, file);
        return (result.Drawn, result.Problems);
    }

    public void OpenInBrowser(string url, Action<string> note) => SystemBrowser.Open(url, note);

    public IDesktopStart Start(bool windowed) => new WindowStart(windowed);
}

/// <summary>One start's raster cache, and its window with the warm-ups and the art drawn ahead around it.</summary>
internal sealed class WindowStart : IDesktopStart
{
    private readonly RasterCache _cache;
    // The start found no art index in the cache: the first after install (see StartWarmUp).
    private readonly bool _cold;
    private readonly Task? _rasteriser;
    private KnownArtBoxes? _knownArt;
    // Set by the warm-up worker once it has drawn the activities' smaller art ahead.
    private volatile ArtAhead? _artAhead;

    public WindowStart(bool windowed)
    {
        var cacheFolder = RasterCache.DefaultFolder();
        _cache = new RasterCache(cacheFolder.Length == 0 ? null : cacheFolder);
        // Looked at before this start writes its first index: only the first start after install draws
        // the activities' art ahead. A later start whose cache lacks some (one closed at once, art an
        // update changed) leaves it to the switches, as they did before, rather than load the
        // rasteriser (some 28 MiB) at every start for what the child may never open.
        _cold = StartArt.LooksCold(_cache);
        // A window on a cold art cache needs the rasteriser (Skia and the SVG reader), whose set-up is
        // most of a cold start's art time: it starts now, on a worker, beside everything else. A
        // release carries its first start's art ready drawn: it copies that and loads no rasteriser
        // (a window of a size it has none for draws its art as without it, the rasteriser set up then).
        _rasteriser = windowed && _cold && !BakedArt.In(ContentLocator.Find()) ? StartArt.WarmUpRasteriser() : null;
    }

    /// <summary>
    /// The release's baked art beside the content the game reads, read once when first asked for; null
    /// without any. Not only for a cold cache: after an update every art file is new to the index (its
    /// time changed), and the ones whose content did not are known and copied from here, not drawn again.
    /// </summary>
    private readonly Lazy<BakedArt?> _bakedArt = new(() => BakedArt.Open(ContentLocator.Find()));

    private BakedArt? OpenBaked() => _bakedArt.Value;

    // A refused start can end within the set-up: the process does not exit under Skia's feet.
    public void Dispose() => _rasteriser?.Wait();

    public Func<string, FileInfo, (float W, float H)?>? KnownArtBoxes()
    {
        _knownArt = _cache.Folder == null ? null : new KnownArtBoxes(_cache.Folder, () => _bakedArt.Value);
        return _knownArt == null ? null : _knownArt.Box;
    }

    public int Run(PreparedGame game, GameOptions options) =>
        RunInWindow(game, () => DesktopHost.Run(game.Session.Runtime, HostOptionsFor(options, game)));

    public int RunWhileSettingUp(GameOptions options, GameSetUp setUp)
    {
        PreparedGame? prepared = null;
        // Standard error is shut for a moment while the window opens (see NativeQuiet): what the setup
        // has to say waits here and is said once the window is done.
        var said = new StringWriter();
        var err = TextWriter.Synchronized(said);
        // The setup draws the first screen's art into a cold cache once its scene is loaded, before the
        // window asks for it (the rasteriser was set up meanwhile, see the constructor).
        var setup = Task.Run(() =>
        {
            var code = setUp(err, out prepared);
            if (prepared != null) PrepareFirstScreenArt(prepared, options);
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
    private void PrepareFirstScreenArt(PreparedGame prepared, GameOptions options)
    {
        if (_cache.Folder == null) return;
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
            StartArt.Prepare(art, _cache, names, scale, OpenBaked);
        }
        catch (Exception) { /* only a head start: the window loads whatever is not ready */ }
    }

    /// <summary>Runs the window and turns its end into the run's exit code.</summary>
    private static int RunInWindow(PreparedGame? known, Func<int> window, Func<PreparedGame?>? late = null)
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

    private HostOptions HostOptionsFor(GameOptions options, PreparedGame prepared)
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
            StillLayersCheck = StillLayersCheckFor(rt),
        };
    }

    /// <summary>
    /// With CUDDLE_CHECK_STILL_LAYERS set, every frame is drawn twice, over the still layers and item by
    /// item, and the log says when the two differ (and at the end, the largest difference seen): how a
    /// whole play is checked for a frame the still layers drew differently.
    /// </summary>
    private static Action<int, int>? StillLayersCheckFor(Platform.Loop.GameRuntime rt)
    {
        if (Environment.GetEnvironmentVariable("CUDDLE_CHECK_STILL_LAYERS") is not { Length: > 0 }) return null;
        var worst = -1;
        var mostServed = 0;
        rt.Log.Note("still layers: checking every frame");
        return (served, difference) =>
        {
            if (difference > 1) rt.Log.Note($"still layers: frame {rt.Clock.Frame} in {rt.Scenes.ActiveName} differs by {difference}/255 ({served} items from them)");
            if (difference <= worst && served <= mostServed) return;
            worst = Math.Max(worst, difference);
            mostServed = Math.Max(mostServed, served);
            rt.Log.Note($"still layers: worst difference so far {worst}/255, at most {mostServed} items a frame from them");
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
    private Action WarmUpActivities(PreparedGame prepared, GameOptions options)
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
            DrawLargeArtAhead(warmUp!);
        };
    }

    private Task StartWarmUp(PreparedGame prepared, float scale)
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
                if (_cold && ArtAheadScenes.Contains(name))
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
            _knownArt?.Learn();
            // What an earlier game closed in the middle of drawing ahead left half written.
            _cache.RemoveAbandonedTemps(TimeSpan.FromMinutes(10));
            if (ahead.Count == 0 || _cache.Folder == null) return;
            var drawing = new ArtAhead(new ArtFolder(Path.Combine(prepared.Content.Root, "art")), _cache, scale, scenes, OpenBaked());
            // In the order of the list: the scene that comes first is ready first.
            ahead.Sort((a, b) => Array.IndexOf(ArtAheadScenes, a.Scene).CompareTo(Array.IndexOf(ArtAheadScenes, b.Scene)));
            foreach (var (scene, art) in ahead)
            {
                try { drawing.Draw(scene, art, LargeArtBytes); }
                catch (Exception) { /* only a head start: the scene draws what is missing itself */ }
            }
            _artAhead = drawing;
        });
    }

    /// <summary>The large images (the rooms) of the art drawn ahead, once the first scene's own peak is behind.</summary>
    private void DrawLargeArtAhead(Task warmUp) => warmUp.ContinueWith(_ =>
    {
        if (_artAhead is not { } drawing) return;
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
    private sealed class ArtAhead(ArtFolder art, RasterCache cache, float scale, Platform.Scene.SceneManager scenes, BakedArt? baked)
    {
        /// <summary>The large art of each scene, left for later.</summary>
        public List<(string Scene, List<string> Art)> Larger { get; } = new();

        public void Draw(string scene, IReadOnlyList<string> names, long largestBytes)
        {
            if (names.Count == 0) return;
            List<string>? larger = null;
            if (largestBytes != long.MaxValue) Larger.Add((scene, larger = new List<string>()));
            // Stops once the child is in the scene: its own load draws whatever is still missing.
            StartArt.PrepareOneByOne(art, cache, names, scale, largestBytes, larger, () => scenes.ActiveName == scene, baked);
        }
    }

    /// <summary>
    /// The activities whose on-screen art is drawn into the raster cache after the first frame, where the
    /// cache lacks it (the first start after install): all four, in the order a first play meets them
    /// (the door leads into the dental care, the check-up follows, then the activity choice offers the
    /// bath and the feeding). A child passes the title, the pet choice and the door walk-in first, which
    /// leaves many seconds for it; a switch into any of them then reads its art as on a warm start.
    /// </summary>
    internal static readonly string[] ArtAheadScenes = ["level1", "level2", "level3", "level4"];

    /// <summary>The scale the window rasterises the first scene's art at, for the size it opens with.</summary>
    private static float FirstScreenScale(GameRuntime rt, GameOptions options)
    {
        var window = WindowOptionsFor(options);
        return SpriteLibrary.QuantiseScale(rt.Scenes.Active.Camera.PixelsPerUnit(Math.Max(160, window.Width), Math.Max(90, window.Height)));
    }

}
