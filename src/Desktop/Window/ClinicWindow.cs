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
    private SaveProblemSign? _saveSign;
    private AdPointerGate _adPointer = null!;
    private WindowEvents? _events;
    private readonly Action<System.Numerics.Vector2, bool?> _applyPointer;
    private readonly Action<GameKey, bool> _applyKey;
    private bool _eventHeld;
    private KeyboardState _lastKeys;
    private MouseState _lastMouse;
    private bool _mouseSeen;
    private GameScene? _artFor;
    private bool _screenshotDue;
    private bool _screenshotTaken;
    private bool _exitAfterShot;
    private int _waitedForShot;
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
        _applyKey = (key, down) =>
        {
            if (down) _runtime.Input.KeyDown(key);
            else _runtime.Input.KeyUp(key);
        };
        var screens = Sdl.Screens();
        var place = options.Place is { } p && p.OnAScreen(screens.ConvertAll(r => (r.X, r.Y, r.W, r.H))) ? p : null;
        var (width, height) = place != null ? (place.Width, place.Height)
            : options.ScaleToScreen ? ScaledToScreen(options.Width, options.Height, Sdl.ScreenDpi(), screens.Count > 0 ? (screens[0].W, screens[0].H) : null)
            : (options.Width, options.Height);
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = Math.Max(160, width),
            PreferredBackBufferHeight = Math.Max(90, height),
            PreferredDepthStencilFormat = DepthFormat.Depth24Stencil8,
            SynchronizeWithVerticalRetrace = options.VerticalSync,
            GraphicsProfile = GraphicsProfile.HiDef,
            HardwareModeSwitch = false,
            IsFullScreen = options.StartFullscreen || options.ChildLockAtStart || place?.FullScreen == true,
        };
        _fullBeforeLock = options.StartFullscreen || place?.FullScreen == true;
        if (place != null) _placeToSet = new Point(place.X, place.Y);
        _windowed = new Rectangle(place?.X ?? Window.Position.X, place?.Y ?? Window.Position.Y,
            _graphics.PreferredBackBufferWidth, _graphics.PreferredBackBufferHeight);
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
        Activated += (_, _) =>
        {
            _hadFocus = true;
            if (_options.LivePointer) _runtime?.App.SetBackground(false);
        };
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
        // The window library's calls get their marshalling made now, not on some frame in play.
        Sdl.Flags(Window.Handle);
        // On a high-DPI screen the window's drawable has more pixels than its size says (elsewhere
        // nothing is changed: a reset of the graphics costs the start a frame or two).
        if (!_graphics.IsFullScreen && Sdl.DrawableSize(Window.Handle) is { } drawable &&
            drawable != (GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight))
            OnClientSizeChanged(null, EventArgs.Empty);
        if (_options.LivePointer) _ = WindowManager.Present;
        // The window library centres a new window as its graphics start: the remembered place is set after.
        if (_placeToSet is { } at && !_graphics.IsFullScreen) PlaceAt(at);
        _events = WindowEvents.TryStart();
        var artRoot = _options.ArtFolder ?? ArtFolder.Locate();
        if (artRoot == null) _runtime.Log.Note("art: no content/art folder found; every sprite is a placeholder");
        var cacheFolder = _options.CacheFolder ?? RasterCache.DefaultFolder();
        // A raster the cache lacks is copied from the release's baked art beside the art, when it has it.
        var cache = new RasterCache(cacheFolder.Length == 0 ? null : cacheFolder, artRoot == null ? null : Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(artRoot)));
        var client = Window.ClientBounds;
        _sprites = new SpriteLibrary(GraphicsDevice, artRoot == null ? null : new ArtFolder(artRoot), cache, _runtime.Log.Note,
            SpriteLibrary.QuantiseScale(PixelsPerUnit(client.Width, client.Height)));
        _renderer = new SceneRenderer(GraphicsDevice, _sprites);
        _adOverlay = new AdOverlay(GraphicsDevice, _sprites);
        _focusRing = new FocusRingOverlay(GraphicsDevice, _sprites);
        _saveSign = new SaveProblemSign(GraphicsDevice, _sprites);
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
        _laterArtDue = true;
        return true;
    }

    // Frames until the new scene's late art is expected (see SceneRenderer.ExpectLateArt): still
    // within the frames that settle a switch.
    private int _lateArtIn;
    // Art of the new scene that was there but not seen at its load is still to load (see SceneRenderer.LoadLaterArt).
    private bool _laterArtDue;

    // The window has had the focus at least once: without a window manager it may never get it, and
    // a window that never had it is not "away" for that.
    private bool _hadFocus;
    private bool _away;

    /// <summary>
    /// Minimised, hidden or (once it had the focus) unfocused, while a player plays it. A bot, a script
    /// or a replay plays on: its run must repeat, whatever the window's focus.
    /// </summary>
    private bool IsAway()
    {
        if (!_options.LivePointer || !FirstFrameDrawn) return false;
        var flags = Sdl.Flags(Window.Handle);
        if ((flags & (Sdl.WindowMinimized | Sdl.WindowHidden)) != 0) return true;
        return _hadFocus && !IsActive && WindowManager.Present;
    }

    /// <summary>
    /// While away the game's clock stands still (no frame is stepped: its sequences, tweens and the
    /// ads' timers wait), its sound holds, nothing is drawn, and the thread sleeps until the window
    /// library has an event for it. Back, the game goes on from the frame where it stopped.
    /// </summary>
    private bool WaitWhileAway()
    {
        if (!IsAway())
        {
            if (!_away) return false;
            _away = false;
            _sound?.Resume();
            _runtime.Log.Note("window: back, the game goes on");
            // The time away is not time to catch up on.
            ResetElapsedTime();
            return false;
        }
        if (!_away)
        {
            _away = true;
            _sound?.Pause();
            _runtime.Log.Note("window: away, the game waits");
        }
        // What was pressed meanwhile (the click that brings the window back) is not play.
        _events?.Drain(static (_, _) => { });
        _events?.TakeBackPresses();
        _events?.DrainKeys(static (_, _) => { });
        _events?.TakeFullScreenToggles();
        _eventHeld = false;
        Sdl.WaitForEvent(250);
        SuppressDraw();
        return true;
    }

    /// <summary>True while the game waits for its window to come back.</summary>
    internal bool Away => _away;

    protected override void Update(GameTime gameTime)
    {
        // The game has ended and waits only for the screenshot it was asked for, two seconds at most
        // (a window kept from drawing draws nothing).
        if (_exitAfterShot)
        {
            if (++_waitedForShot > 120) Exit();
            base.Update(gameTime);
            return;
        }
        if (WaitWhileAway()) return;
        FollowChildLock();
        // Where the window is, twice a second: what the next start opens it at.
        if (_positionIn > 0 && --_positionIn is 0 or 5 && !_graphics.IsFullScreen) PlaceAt(new Point(_windowed.X, _windowed.Y));
        else if (++_placeLook % 30 == 0 && _positionIn == 0)
        {
            NoteWindowedPlace();
            // How it opened, once the window manager has put it up: only a change from that is kept.
            if (!_openedAsKnown) { _openedAsKnown = true; _openedAs = (_windowed, _graphics.IsFullScreen); }
        }
        // Should the first frame not be drawn (a window kept from drawing), the pace is fixed all the same.
        if (!FirstFrameDrawn && ++_updatesBeforeFirstFrame > 2) IsFixedTimeStep = true;
        if (!_frameOpen) { _options.Metrics?.BeginFrame(); _frameOpen = true; }
        var client = Window.ClientBounds;
        _runtime.Input.ScreenSize = new System.Numerics.Vector2(client.Width, client.Height);
        ReadKeys();
        if (_options.LivePointer) ReadPointer();
        else _events?.Drain(static (_, _) => { }); // a bot or a script owns the pointer; the real one is not heard
        _options.BeforeFrame?.Invoke();
        var scene = _runtime.Scenes.Active;
        _runtime.Step();
        _sound?.Sync();
        if (FirstFrameDrawn && !ReferenceEquals(scene, _runtime.Scenes.Active))
        {
            // A scene loaded at the end of this step is drawn after its first step, as the first scene
            // is: before it its scripts have not set it up (every pet of an activity stands in it, one
            // over the other, until the first step shows only the chosen one), and its art is queued
            // once they have, so what they hide is never loaded.
            SuppressDraw();
            if (_frameOpen) { _options.Metrics?.CarryFrame(); _frameOpen = false; }
        }
        // The first scene's art loads within the first frame: its time is not game time to catch up
        // on, or the game would run its first steps unseen (as when it loaded before the first step).
        else if (PrepareSceneArt() && !FirstFrameDrawn) ResetElapsedTime();
        else if (_lateArtIn > 0 && --_lateArtIn == 0) _renderer?.ExpectLateArt(_runtime);
        else if (_laterArtDue) _laterArtDue = _renderer?.LoadLaterArt(2) == true;

        if (_options.ScreenshotFile != null && !_screenshotTaken && !_screenshotDue && _runtime.Clock.Time + 1e-9 >= _options.ScreenshotAt)
        {
            // The shot is of this very frame: a window that fell behind would otherwise run the steps it
            // owes before drawing, and a run on a busy machine would show a later frame than a quiet one.
            _screenshotDue = true;
            ResetElapsedTime();
        }
        if (_options.ShotAfterFrame?.Invoke() is { } shot) _shotAfterFrame = shot;
        if (_runtime.App.QuitRequested || _options.ShouldStop?.Invoke() == true)
        {
            // A busy machine's window runs several steps for one draw: a screenshot that came due in
            // this one is drawn first, and the window closes after it.
            if (_screenshotDue) _exitAfterShot = true;
            else Exit();
        }
        base.Update(gameTime);
    }

    /// <summary>The keys of the focus ring, as the window's keys (the back key comes on its own).</summary>
    private static readonly (Keys Key, GameKey As)[] GameKeys =
    [
        (Keys.Space, GameKey.Space), (Keys.Enter, GameKey.Enter), (Keys.Tab, GameKey.Tab),
        (Keys.Up, GameKey.Up), (Keys.Down, GameKey.Down), (Keys.Left, GameKey.Left), (Keys.Right, GameKey.Right),
    ];

    private bool _enterForWindow;
    private int _placeLook;

    private void ReadKeys()
    {
        var keys = Keyboard.GetState();
        // The back key from the event stream, so a quick tap is not missed between two looks at the keyboard.
        if (_events != null) { if (_events.TakeBackPresses() > 0) _runtime.Input.KeyDown(GameKey.Escape); }
        else if (keys.IsKeyDown(Keys.Escape) && !_lastKeys.IsKeyDown(Keys.Escape)) _runtime.Input.KeyDown(GameKey.Escape);
        // Alt+Enter and F11 are the window's: full screen. Enter pressed with Alt is never the game's,
        // not even its release.
        var alt = keys.IsKeyDown(Keys.LeftAlt) || keys.IsKeyDown(Keys.RightAlt);
        var enterDown = keys.IsKeyDown(Keys.Enter) && !_lastKeys.IsKeyDown(Keys.Enter);
        // From the event stream when it is heard (a quick tap of the key comes and goes between two looks).
        var toggles = _events?.TakeFullScreenToggles()
            ?? ((enterDown && alt) || (keys.IsKeyDown(Keys.F11) && !_lastKeys.IsKeyDown(Keys.F11)) ? 1 : 0);
        if (toggles % 2 == 1 && !_lock.On) ToggleFullscreen();
        // The ring's keys from the event stream too: a press and release inside one frame is still a press.
        if (_events != null) _events.DrainKeys(_applyKey);
        else
        {
            if (enterDown && alt) _enterForWindow = true;
            foreach (var (key, game) in GameKeys)
            {
                if (key == Keys.Enter && _enterForWindow)
                {
                    if (!keys.IsKeyDown(Keys.Enter)) _enterForWindow = false;
                    continue;
                }
                var down = keys.IsKeyDown(key);
                var was = _lastKeys.IsKeyDown(key);
                if (down && !was) _runtime.Input.KeyDown(game);
                else if (!down && was) _runtime.Input.KeyUp(game);
            }
        }
        if (keys.IsKeyDown(Keys.F12) && !_lastKeys.IsKeyDown(Keys.F12)) _f12Due = true;
        _lastKeys = keys;
    }

    private void ReadPointer()
    {
        if (_events != null)
        {
            var client = Window.ClientBounds;
            _events.SetWindowSize(client.Width, client.Height);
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

    private readonly WindowLock _lock = new();
    private bool _fullBeforeLock;
    private int _lockLook;

    /// <summary>
    /// The child lock as the grown-ups' corner has it: on, the window goes full screen, takes the
    /// keyboard and holds a close for the grown-up's gate; off, it gives all that back.
    /// </summary>
    private void FollowChildLock()
    {
        var on = FamilyRules.ChildLockOn(_runtime.Settings);
        if (on != _lock.On)
        {
            if (on)
            {
                if (!_options.ChildLockAtStart || _lockLook > 0) _fullBeforeLock = _graphics.IsFullScreen;
                if (!_graphics.IsFullScreen) ToggleFullscreen();
            }
            _lock.Set(Window.Handle, on);
            if (!on && !_fullBeforeLock && _graphics.IsFullScreen) ToggleFullscreen();
            _runtime.Log.Note(on ? $"window: child lock on{(_lock.KeyboardTaken ? "" : " (the system keeps its own keys)")}" : "window: child lock off");
        }
        if (!on) { _lockLook = 1; return; }
        // The grab goes when the focus does on some systems: asked again now and then.
        if (++_lockLook % 60 == 0 && IsActive) _lock.Keep(Window.Handle);
        if (_lock.TakeCloseRequests() > 0 && _runtime.Ui.Gate is not { IsOpen: true })
            GrownUps.Ask(_runtime, "quit", () => _runtime.Quit(0));
    }

    private void ToggleFullscreen()
    {
        NoteWindowedPlace();
        _graphics.IsFullScreen = !_graphics.IsFullScreen;
        if (!_graphics.IsFullScreen)
        {
            _graphics.PreferredBackBufferWidth = Math.Max(160, _windowed.Width);
            _graphics.PreferredBackBufferHeight = Math.Max(90, _windowed.Height);
        }
        _graphics.ApplyChanges();
        _redrawDue = true;
        // Put back where it was once the window manager has taken it out of full screen (it may
        // place it anew as it does so).
        if (!_graphics.IsFullScreen) _positionIn = 6;
    }

    private int _positionIn;

    // The window's bounds when last seen windowed (not full screen, not minimised): what full screen
    // goes back to, and what is remembered for the next start.
    private Rectangle _windowed;
    private (Rectangle Bounds, bool FullScreen) _openedAs;
    private bool _openedAsKnown;
    private readonly Point? _placeToSet;

    private void NoteWindowedPlace()
    {
        if (_graphics.IsFullScreen || (Sdl.Flags(Window.Handle) & (Sdl.WindowMinimized | Sdl.WindowHidden | Sdl.WindowFullscreen)) != 0) return;
        var client = Window.ClientBounds;
        if (client.Width <= 0 || client.Height <= 0) return;
        var at = Window.Position;
        // A window placed somewhere may read back a little off (the window manager's frame counted
        // one way when set, the other when read): the first look after a placing measures that and
        // places it again, so the place read and stored is the one asked for, not one that creeps
        // with every start.
        if (_skewLook && _placedAt is { } asked)
        {
            _skewLook = false;
            var skew = new Point(at.X - (asked.X - _skew.X), at.Y - (asked.Y - _skew.Y));
            if (Math.Abs(skew.X) <= 64 && Math.Abs(skew.Y) <= 64) // more is the player moving it
            {
                if (skew != _skew)
                {
                    _skew = skew;
                    Window.Position = new Point(asked.X - skew.X, asked.Y - skew.Y);
                }
                at = asked;
            }
        }
        _windowed = new Rectangle(at.X, at.Y, client.Width, client.Height);
    }

    private Point _skew;
    private Point? _placedAt;
    private bool _skewLook;

    private void PlaceAt(Point at)
    {
        _placedAt = at;
        _skewLook = true;
        Window.Position = new Point(at.X - _skew.X, at.Y - _skew.Y);
    }

    // Full screen under the child lock is the lock's, not the player's choice.
    private WindowPlace PlaceNow() => new(_windowed.X, _windowed.Y, _windowed.Width, _windowed.Height, _lock.On ? _fullBeforeLock : _graphics.IsFullScreen);

    /// <summary>The window's place goes with the settings when the player changed it this run.</summary>
    private void RememberPlace()
    {
        if (!_options.RememberPlace || _runtime == null) return;
        NoteWindowedPlace();
        var now = PlaceNow();
        if (_openedAsKnown && (new Rectangle(now.X, now.Y, now.Width, now.Height), now.FullScreen) != _openedAs) now.Store(_runtime.Settings);
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (_resizing) return;
        var client = Window.ClientBounds;
        if (client.Width <= 0 || client.Height <= 0) return;
        _resizing = true;
        try
        {
            var (w, h) = BackBufferFor(client.Width, client.Height, Sdl.DrawableSize(Window.Handle));
            _graphics.PreferredBackBufferWidth = w;
            _graphics.PreferredBackBufferHeight = h;
            _graphics.ApplyChanges();
            _redrawDue = true;
        }
        finally { _resizing = false; }
    }

    /// <summary>
    /// The back buffer has the window's real pixel size: on a high-DPI screen the drawable is larger
    /// than the window's size in the system's units, and the game is drawn (and its art rasterised)
    /// at that size, not drawn small and scaled up.
    /// </summary>
    internal static (int Width, int Height) BackBufferFor(int clientWidth, int clientHeight, (int Width, int Height)? drawable) =>
        drawable is { } d && d.Width >= clientWidth && d.Height >= clientHeight ? d : (clientWidth, clientHeight);

    /// <summary>
    /// A window size given at 96 dots per inch, for a screen of <paramref name="dpi"/>: larger by the
    /// screen's density (taken down to a quarter step) from 125 %, and never more than nine tenths of the screen.
    /// </summary>
    internal static (int Width, int Height) ScaledToScreen(int width, int height, float? dpi, (int Width, int Height)? screen)
    {
        var scale = dpi is { } d ? MathF.Floor(d / 96f * 4 + 0.01f) / 4 : 1f;
        if (scale < 1.25f) return (width, height);
        if (screen is { } s) scale = MathF.Min(scale, MathF.Min(s.Width * 0.9f / width, s.Height * 0.9f / height));
        return scale <= 1f ? (width, height) : ((int)(width * scale), (int)(height * scale));
    }

    /// <summary>Back-buffer pixels per unit of the pointer (the window's size in the system's units): 1 but on a high-DPI screen.</summary>
    private float PixelsPerPoint(int backBufferWidth)
    {
        var client = Window.ClientBounds.Width;
        return client > 0 && backBufferWidth > client ? backBufferWidth / (float)client : 1f;
    }

    /// <summary>
    /// Works out the frame before it is drawn: when it would make the very picture already on screen
    /// (nothing moved, no tween ran, no particle flew) and nothing else asks for a new one, nothing is
    /// drawn or presented, and the game goes on stepping at its own pace all the same.
    /// </summary>
    protected override bool BeginDraw()
    {
        if (_renderer == null || _sprites == null) return base.BeginDraw();
        var pp = GraphicsDevice.PresentationParameters;
        var viewScale = PixelsPerUnit(pp.BackBufferWidth, pp.BackBufferHeight);
        if (SpriteLibrary.NeedsRebuild(_sprites.PixelsPerUnit, viewScale))
            _sprites.Rebuild(SpriteLibrary.QuantiseScale(viewScale));
        // The exit card and the grown-up's gate are modal: they are drawn after the ads, so the exit
        // card sits above the banner and the gate above a full-screen ad too.
        _backBuffer = new Rectangle(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
        _exitCard = _adPointer.ExitCardUp && _runtime.Instances.Get<ExitPanel>() is { GameObject.ChildCount: > 0 } exit
            ? exit.GameObject.GetChild(0) : null;
        _gateLayer = _runtime.Ui.Gate is { IsOpen: true, Layer: { } layer } ? layer : null;
        _renderer.Prepare(_runtime, _backBuffer, _exitCard, _gateLayer);
        // What the overlays show is not in the scene's calls: a frame is drawn while one is up, and
        // the one after it goes, which no longer shows it.
        var overlays = OverlaysShowing();
        var redraw = _redrawDue | _overlaysDrawn | overlays | (_events?.TakeWindowChanges() ?? true);
        _redrawDue = false;
        if (redraw || NewPictureAsked() || !_renderer.SameAsLast())
        {
            _overlaysDrawn = overlays;
            return base.BeginDraw();
        }
        _options.AfterDraw?.Invoke();
        if (_frameOpen) { _options.Metrics?.EndFrame(); _frameOpen = false; }
        return false;
    }

    /// <summary>True when a frame must be drawn whatever the scene shows: the first, a screenshot, a check.</summary>
    private bool NewPictureAsked() =>
        !FirstFrameDrawn || _screenshotDue || _shotAfterFrame != null || _f12Due || _exitAfterShot || _options.StillLayersCheck != null;

    private bool OverlaysShowing() =>
        _adOverlay?.Showing(_runtime, _adPointer) == true || _focusRing?.Showing(_runtime) == true || _saveSign?.Showing(_runtime) == true;

    // The window's picture must be drawn afresh (its size changed): the last one is not what it shows.
    private bool _redrawDue;
    // The last frame drawn had an overlay over the scene.
    private bool _overlaysDrawn;
    private Rectangle _backBuffer;
    private Platform.Scene.SceneObject? _exitCard, _gateLayer;

    protected override void Draw(GameTime gameTime)
    {
        if (_renderer == null || _sprites == null) return;
        var pp = GraphicsDevice.PresentationParameters;
        var (backBuffer, exitCard, gateLayer) = (_backBuffer, _exitCard, _gateLayer);
        _renderer.DrawPrepared();
        if (_options.StillLayersCheck is { } check) CheckStillLayers(check, backBuffer);
        var pixelsPerPoint = PixelsPerPoint(pp.BackBufferWidth);
        _adOverlay?.Draw(_runtime, _adPointer, backBuffer, pixelsPerPoint);
        if (exitCard != null) _renderer.DrawCanvasOver(exitCard, backBuffer);
        if (gateLayer != null) _renderer.DrawCanvasOver(gateLayer, backBuffer);
        // The focus ring over everything the child may press, the modal layers too; not over an ad.
        if (!_adPointer.Covered) _focusRing?.Draw(_runtime, pixelsPerPoint);
        _saveSign?.Draw(_runtime, backBuffer);

        if (_screenshotDue)
        {
            _screenshotDue = false;
            _screenshotTaken = true;
            SaveScreenshot(_options.ScreenshotFile!);
            if (_exitAfterShot) Exit();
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

    protected override void EndDraw()
    {
        base.EndDraw();
        _options.AfterPresent?.Invoke();
    }

    private Color[] _checkFirst = [], _checkSecond = [];

    /// <summary>The frame again, every item drawn afresh: the two must be the same.</summary>
    private void CheckStillLayers(Action<int, int> check, Rectangle backBuffer)
    {
        var n = backBuffer.Width * backBuffer.Height;
        if (_checkFirst.Length != n) { _checkFirst = new Color[n]; _checkSecond = new Color[n]; }
        var served = _renderer!.StillServed;
        GraphicsDevice.GetBackBufferData(_checkFirst);
        _renderer.UseStillLayers = false;
        _renderer.DrawPrepared();
        _renderer.UseStillLayers = true;
        GraphicsDevice.GetBackBufferData(_checkSecond);
        var worst = 0;
        for (var i = 0; i < n; i++)
        {
            var a = _checkFirst[i];
            var b = _checkSecond[i];
            worst = Math.Max(worst, Math.Max(Math.Max(Math.Abs(a.R - b.R), Math.Abs(a.G - b.G)), Math.Abs(a.B - b.B)));
        }
        check(served, worst);
    }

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
            RememberPlace();
            _lock.Dispose();
            _events?.Dispose();
            _sound?.Dispose();
            _adOverlay?.Dispose();
            _saveSign?.Dispose();
            _focusRing?.Dispose();
            _renderer?.Dispose();
            _sprites?.Dispose();
        }
        base.Dispose(disposing);
    }
}
