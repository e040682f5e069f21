using System.Diagnostics;
using CuddleClinic.Desktop.Ads;
using CuddleClinic.Desktop.Art;
using CuddleClinic.Desktop.Audio;
using CuddleClinic.Desktop.Rendering;
using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Rendering;
using CuddleClinic.Runner.Ads;
using CuddleClinic.Scripts;
using GameKey = CuddleClinic.Platform.Input.Key;
using GameScene = CuddleClinic.Platform.Scene.Scene;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input.Touch;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework;

namespace CuddleClinic.Desktop.Window;

/// <summary>
/// The window: each update feeds the pointer and keys in and steps the game one frame; each draw
/// draws what the models say. A fixed 60 frames a second, waiting for the screen's refresh.
/// </summary>
internal sealed class ClinicWindow : Game
{
    private GameRuntime _runtime = null!;
    private HostOptions _options;
    // A game still being set up on another thread: it joins the window before the first frame.
    private readonly Func<(GameRuntime Runtime, HostOptions Options)>? _join;
    private readonly GraphicsDeviceManager _graphics;
    private SpriteLibrary? _sprites;
    private SceneRenderer? _renderer;
    private SoundPlayer? _sound;
    private AdOverlay? _adOverlay;
    private FocusRingOverlay? _focusRing;
    private AdPointerGate _adPointer = null!;
    private WindowEvents? _events;
    private readonly Action<System.Numerics.Vector2, bool?> _applyPointer;
    private bool _eventHeld;
    private KeyboardState _lastKeys;
    private MouseState _lastMouse;
    private bool _mouseSeen;
    private GameScene? _artFor;
    private bool _screenshotDue;
    private bool _screenshotTaken;
    private bool _f12Due;
    private bool _resizing;
    private bool _frameOpen;
    private int _updatesBeforeFirstFrame;

    public ClinicWindow(GameRuntime runtime, HostOptions options) : this(join: null, options)
    {
        Join(runtime, options);
    }

    /// <summary>
    /// A window whose game is set up on another thread meanwhile: the window and its graphics open
    /// (which takes about as long), then <paramref name="join"/> waits for the game, in the window's
    /// initialisation, before the first frame. <paramref name="options"/> give the size and title.
    /// </summary>
    public ClinicWindow(Func<(GameRuntime Runtime, HostOptions Options)>? join, HostOptions options)
    {
        _join = join;
        _options = options;
        _applyPointer = (position, held) =>
        {
            if (held != null) _eventHeld = held.Value;
            _adPointer.SetPointer(position, _eventHeld);
        };
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = Math.Max(160, options.Width),
            PreferredBackBufferHeight = Math.Max(90, options.Height),
            PreferredDepthStencilFormat = DepthFormat.Depth24Stencil8,
            SynchronizeWithVerticalRetrace = options.VerticalSync,
            GraphicsProfile = GraphicsProfile.HiDef,
            HardwareModeSwitch = false,
            IsFullScreen = options.StartFullscreen,
        };
        // The first frame is drawn as soon as it is ready: with a fixed step the window's first tick
        // would sleep out the rest of a frame after the update the framework runs before its loop.
        // The game updates twice before its first frame either way; the step is fixed from then on.
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.Title = options.Title;
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += OnClientSizeChanged;
        // A script or a replay owns the app's state as it owns the pointer: the window's focus must
        // not add lines to a run that should repeat another.
        Activated += (_, _) => { if (_options.LivePointer) _runtime?.App.SetBackground(false); };
        Deactivated += (_, _) => { if (_options.LivePointer) _runtime?.App.SetBackground(true); };
    }

    /// <summary>The game of this window; null until a game set up elsewhere has joined.</summary>
    public GameRuntime? Runtime => _runtime;

    private void Join(GameRuntime runtime, HostOptions options)
    {
        _runtime = runtime;
        _options = options;
        _adPointer = options.AdPointer ?? new AdPointerGate(runtime);
        TargetElapsedTime = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / runtime.Options.FrameRate);
    }

    public bool FirstFrameDrawn { get; private set; }

    /// <summary>Milliseconds from the process start to the first frame on screen.</summary>
    public double FirstFrameMilliseconds { get; private set; }

    internal SpriteLibrary? Sprites => _sprites;
    internal SoundPlayer? Sound => _sound;

    protected override void Initialize()
    {
        if (_join != null)
        {
            // With a cold raster cache the setup is still drawing art when the window is up: the wait
            // builds the pipeline the first frame draws with, which a software driver with an empty
            // shader cache takes about 100 ms for. A setup already done is not kept waiting for it.
            if (_options.SetupPending?.Invoke() == true) SceneRenderer.WarmUp(GraphicsDevice);
            // A setup that failed or refused throws here, out of the window's run.
            var (runtime, options) = _join();
            runtime.AdoptCurrentThread();
            Join(runtime, options);
        }
        base.Initialize();
        _events = WindowEvents.TryStart();
        var artRoot = _options.ArtFolder ?? ArtFolder.Locate();
        if (artRoot == null) _runtime.Log.Note("art: no content/art folder found; every sprite is a placeholder");
        var cacheFolder = _options.CacheFolder ?? RasterCache.DefaultFolder();
        var cache = new RasterCache(cacheFolder.Length == 0 ? null : cacheFolder);
        var client = Window.ClientBounds;
        _sprites = new SpriteLibrary(GraphicsDevice, artRoot == null ? null : new ArtFolder(artRoot), cache, _runtime.Log.Note,
            SpriteLibrary.QuantiseScale(PixelsPerUnit(client.Width, client.Height)));
        _renderer = new SceneRenderer(GraphicsDevice, _sprites);
        _adOverlay = new AdOverlay(GraphicsDevice, _sprites);
        _focusRing = new FocusRingOverlay(GraphicsDevice, _sprites);
        if (_options.Audio) _sound = new SoundPlayer(_runtime, _options.Sounds ?? new TestTonePcm());
        _runtime.Input.ScreenSize = new System.Numerics.Vector2(client.Width, client.Height);
        // The first scene's art is queued after the first step (see Update), once its scripts have
        // started: what they hide at once (the pets not chosen) is then never loaded.
    }

    private float PixelsPerUnit(int width, int height) => _runtime.Scenes.Active.Camera.PixelsPerUnit(width, height);

    /// <summary>Loads the art of a scene new since the last call; false when there is none.</summary>
    private bool PrepareSceneArt()
    {
        if (_renderer == null || _sprites == null || ReferenceEquals(_artFor, _runtime.Scenes.Active)) return false;
        _artFor = _runtime.Scenes.Active;
        _renderer.QueueSceneArt(_runtime);
        _sprites.LoadQueued();
        _lateArtIn = 2;
        return true;
    }

    // Frames until the new scene's late art is expected (see SceneRenderer.ExpectLateArt): still
    // within the frames that settle a switch.
    private int _lateArtIn;

    protected override void Update(GameTime gameTime)
    {
        // Should the first frame not be drawn (a window kept from drawing), the pace is fixed all the same.
        if (!FirstFrameDrawn && ++_updatesBeforeFirstFrame > 2) IsFixedTimeStep = true;
        if (!_frameOpen) { _options.Metrics?.BeginFrame(); _frameOpen = true; }
        var client = Window.ClientBounds;
        _runtime.Input.ScreenSize = new System.Numerics.Vector2(client.Width, client.Height);
        ReadKeys();
        if (_options.LivePointer) ReadPointer();
        else _events?.Drain(static (_, _) => { }); // a bot or a script owns the pointer; the real one is not heard
        _options.BeforeFrame?.Invoke();
        _runtime.Step();
        _sound?.Sync();
        // The first scene's art loads within the first frame: its time is not game time to catch up
        // on, or the game would run its first steps unseen (as when it loaded before the first step).
        if (PrepareSceneArt() && !FirstFrameDrawn) ResetElapsedTime();
        else if (_lateArtIn > 0 && --_lateArtIn == 0) _renderer?.ExpectLateArt(_runtime);

        if (_options.ScreenshotFile != null && !_screenshotTaken && _runtime.Clock.Time + 1e-9 >= _options.ScreenshotAt)
            _screenshotDue = true;
        if (_options.ShotAfterFrame?.Invoke() is { } shot) _shotAfterFrame = shot;
        if (_runtime.App.QuitRequested || _options.ShouldStop?.Invoke() == true) Exit();
        base.Update(gameTime);
    }

    /// <summary>The keys of the focus ring, as the window's keys (the back key comes on its own).</summary>
    private static readonly (Keys Key, GameKey As)[] GameKeys =
    [
        (Keys.Space, GameKey.Space), (Keys.Enter, GameKey.Enter), (Keys.Tab, GameKey.Tab),
        (Keys.Up, GameKey.Up), (Keys.Down, GameKey.Down), (Keys.Left, GameKey.Left), (Keys.Right, GameKey.Right),
    ];

    private void ReadKeys()
    {
        var keys = Keyboard.GetState();
        // The back key from the event stream, so a quick tap is not missed between two looks at the keyboard.
        if (_events != null) { if (_events.TakeBackPresses() > 0) _runtime.Input.KeyDown(GameKey.Escape); }
        else if (keys.IsKeyDown(Keys.Escape) && !_lastKeys.IsKeyDown(Keys.Escape)) _runtime.Input.KeyDown(GameKey.Escape);
        foreach (var (key, game) in GameKeys)
        {
            var down = keys.IsKeyDown(key);
            var was = _lastKeys.IsKeyDown(key);
            if (down && !was) _runtime.Input.KeyDown(game);
            else if (!down && was) _runtime.Input.KeyUp(game);
        }
        if (keys.IsKeyDown(Keys.F11) && !_lastKeys.IsKeyDown(Keys.F11)) ToggleFullscreen();
        if (keys.IsKeyDown(Keys.F12) && !_lastKeys.IsKeyDown(Keys.F12)) _f12Due = true;
        _lastKeys = keys;
    }

    private void ReadPointer()
    {
        if (_events != null)
        {
            _events.Drain(_applyPointer);
            return;
        }
        // A touch, when there is one, is the primary pointer; otherwise the left mouse button.
        var touches = TouchPanel.GetState();
        if (touches.Count > 0)
        {
            var t = touches[0];
            var held = t.State is TouchLocationState.Pressed or TouchLocationState.Moved;
            _adPointer.SetPointer(new System.Numerics.Vector2(t.Position.X, t.Position.Y), held);
            return;
        }
        // The mouse speaks only when it moves or its button changes: between times the keys' focus
        // ring may hold the pointer on a tool, and a still mouse must not take it back.
        var mouse = Mouse.GetState();
        if (mouse.X == _lastMouse.X && mouse.Y == _lastMouse.Y && mouse.LeftButton == _lastMouse.LeftButton && _mouseSeen) return;
        _mouseSeen = true;
        _lastMouse = mouse;
        _adPointer.SetPointer(new System.Numerics.Vector2(mouse.X, mouse.Y), mouse.LeftButton == ButtonState.Pressed);
    }

    private void ToggleFullscreen()
    {
        _graphics.IsFullScreen = !_graphics.IsFullScreen;
        if (!_graphics.IsFullScreen)
        {
            _graphics.PreferredBackBufferWidth = Math.Max(160, _options.Width);
            _graphics.PreferredBackBufferHeight = Math.Max(90, _options.Height);
        }
        _graphics.ApplyChanges();
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (_resizing) return;
        var client = Window.ClientBounds;
        if (client.Width <= 0 || client.Height <= 0) return;
        _resizing = true;
        try
        {
            _graphics.PreferredBackBufferWidth = client.Width;
            _graphics.PreferredBackBufferHeight = client.Height;
            _graphics.ApplyChanges();
        }
        finally { _resizing = false; }
    }

    protected override void Draw(GameTime gameTime)
    {
        if (_renderer == null || _sprites == null) return;
        var pp = GraphicsDevice.PresentationParameters;
        var viewScale = PixelsPerUnit(pp.BackBufferWidth, pp.BackBufferHeight);
        if (SpriteLibrary.NeedsRebuild(_sprites.PixelsPerUnit, viewScale))
            _sprites.Rebuild(SpriteLibrary.QuantiseScale(viewScale));
        // The exit card and the grown-up's gate are modal: they are drawn after the ads, so the exit
        // card sits above the banner and the gate above a full-screen ad too.
        var backBuffer = new Rectangle(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
        var exitCard = _adPointer.ExitCardUp && _runtime.Instances.Get<ExitPanel>() is { GameObject.ChildCount: > 0 } exit
            ? exit.GameObject.GetChild(0) : null;
        var gateLayer = _runtime.Ui.Gate is { IsOpen: true, Layer: { } layer } ? layer : null;
        _renderer.Draw(_runtime, backBuffer, exitCard, gateLayer);
        _adOverlay?.Draw(_runtime, _adPointer, backBuffer);
        if (exitCard != null) _renderer.DrawCanvasOver(exitCard, backBuffer);
        if (gateLayer != null) _renderer.DrawCanvasOver(gateLayer, backBuffer);
        // The focus ring over everything the child may press, the modal layers too; not over an ad.
        if (!_adPointer.Covered) _focusRing?.Draw(_runtime);

        if (_screenshotDue)
        {
            _screenshotDue = false;
            _screenshotTaken = true;
            SaveScreenshot(_options.ScreenshotFile!);
        }
        if (_shotAfterFrame != null)
        {
            SaveScreenshot(_shotAfterFrame);
            _shotAfterFrame = null;
        }
        if (_f12Due)
        {
            _f12Due = false;
            var folder = _options.ScreenshotFolder ?? Screenshot.DefaultFolder();
            SaveScreenshot(Path.Combine(folder, $"CuddleClinic-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png"));
        }
        if (!FirstFrameDrawn)
        {
            FirstFrameDrawn = true;
            IsFixedTimeStep = true;
            FirstFrameMilliseconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            _options.Metrics?.FirstFrame();
        }
        base.Draw(gameTime);
        _options.AfterDraw?.Invoke();
        if (_frameOpen) { _options.Metrics?.EndFrame(); _frameOpen = false; }
    }

    private string? _shotAfterFrame;

    private void SaveScreenshot(string path)
    {
        try
        {
            Screenshot.Save(GraphicsDevice, path);
            _runtime.Log.Note($"screenshot: {Path.GetFullPath(path)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _runtime.Log.Note($"screenshot: could not save {path}: {e.Message}");
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _events?.Dispose();
            _sound?.Dispose();
            _adOverlay?.Dispose();
            _focusRing?.Dispose();
            _renderer?.Dispose();
            _sprites?.Dispose();
        }
        base.Dispose(disposing);
    }
}
