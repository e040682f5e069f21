using CuddleClinic.Desktop.Art;
using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Rendering;
using CuddleClinic.Platform.Scene;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace CuddleClinic.Desktop.Rendering;

/// <summary>
/// Draws a frame of the game: the camera's background and the world's sprites and particles in order
/// (masked sprites through the stencil buffer), the room's own layers over the whole window as far as
/// its art reaches past the 16:9 view and what stands in front of it inside the view, then the canvas
/// layer into the view (a control covering the whole canvas, a dim, covers the whole window).
/// </summary>
internal sealed partial class SceneRenderer : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _batch;
    private readonly SpriteLibrary _sprites;
    private readonly DrawList _list = new();
    private readonly AlphaTestEffect _maskEffect;
    private readonly BlendState _noColour = new() { ColorWriteChannels = ColorWriteChannels.None, Name = "no colour" };
    private readonly DepthStencilState _stencilWrite = new()
    {
        DepthBufferEnable = false,
        StencilEnable = true,
        StencilFunction = CompareFunction.Always,
        StencilPass = StencilOperation.Replace,
        ReferenceStencil = 1,
        Name = "mask write",
    };
    private readonly DepthStencilState _stencilInside = new()
    {
        DepthBufferEnable = false,
        StencilEnable = true,
        StencilFunction = CompareFunction.Equal,
        StencilPass = StencilOperation.Keep,
        ReferenceStencil = 1,
        Name = "inside masks",
    };
    private readonly RasterizerState _scissor = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    /// <summary>
    /// Draws a see-through sprite the way plain sprites are drawn, into the back buffer, so a software
    /// GL driver builds that pipeline now, while the game is still being set up, instead of in the
    /// first frame (about 100 ms when its shader cache is empty). The first frame clears it.
    /// </summary>
    internal static void WarmUp(GraphicsDevice device)
    {
        // A power-of-two texture of the atlas's format: the driver builds a pipeline per kind of texture.
        using var texture = new Texture2D(device, 4, 4, false, SurfaceFormat.Color);
        texture.SetData(new Color[16]);
        using var batch = new SpriteBatch(device);
        var pp = device.PresentationParameters;
        device.Viewport = new Viewport(0, 0, Math.Max(1, pp.BackBufferWidth), Math.Max(1, pp.BackBufferHeight));
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        batch.Draw(texture, Vector2.Zero, Color.White);
        batch.End();
    }

    // The mode of the batch open while drawing (None between batches).
    private BatchMode _mode;
    private Rectangle _view;
    private Rectangle _window;
    // Where the view's top-left corner is in the viewport being drawn into: the world is drawn over
    // the whole window (the room's art reaches past the 16:9 view to the window's edges), the canvas
    // into the view.
    private Vector2 _origin;
    private Vector2 _area;

    /// <summary>
    /// Sorting orders below this are the room itself (backdrop, furniture, trays): drawn on past the
    /// 16:9 view to the window's edges. Pets, tools and their effects are drawn inside the view, so a
    /// tool waiting beside it on the tray never pokes in at a wide window's edge.
    /// </summary>
    public const int RoomOrders = 10;

    private bool _inView;
    private Camera2D _camera = new();
    private float _ppu;
    private bool _masksWritten;

    public SceneRenderer(GraphicsDevice device, SpriteLibrary sprites)
    {
        _device = device;
        _sprites = sprites;
        _queueIfNew = QueueIfNew;
        _expect = sprites.Expect;
        _batch = new SpriteBatch(device);
        _maskEffect = new AlphaTestEffect(device)
        {
            VertexColorEnabled = true,
            AlphaFunction = CompareFunction.Greater,
            ReferenceAlpha = 127,
        };
    }

    /// <summary>Sprites, particles and controls drawn last frame.</summary>
    public int ItemsDrawn { get; private set; }

    /// <summary>
    /// A new scene's art: sprites of earlier scenes that it does not use are released and the art of
    /// what is on screen is queued, to load in one batch. The art of inactive objects (pets not chosen,
    /// tools not yet out, the gate and the exit card) loads on the frame each first shows (see
    /// <see cref="Draw"/>): most never show in a visit, and every sprite loaded is atlas memory held
    /// until the scene ends. A sprite from the raster cache takes 1-4 ms to load, the gate all at once
    /// under 10 ms.
    /// </summary>
    public void QueueSceneArt(GameRuntime runtime)
    {
        var roots = new List<SceneObject>();
        runtime.Scenes.CollectRoots(roots);
        _laterArt.Clear();
        _usedArt = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            foreach (var r in roots) QueueArt(r);
            _sprites.KeepOnly(_usedArt);
        }
        finally { _usedArt = null; }
        foreach (var r in roots) QueueArt(r);
        _deferring = false;
    }

    /// <summary>
    /// A couple of frames into a scene, still settling: the art of every object not shown yet, those
    /// its scripts made since the load too (a pet's hidden cheeks), is expected, so that its first
    /// showing loads without garbage. Done here rather than in the switch's own frame, which the
    /// child waits for. Nothing is loaded.
    /// </summary>
    public void ExpectLateArt(GameRuntime runtime)
    {
        _lateRoots.Clear();
        runtime.Scenes.CollectRoots(_lateRoots);
        foreach (var r in _lateRoots) ExpectArt(r);
        _lateRoots.Clear();
        _sprites.ExpectDone();
    }

    private readonly List<SceneObject> _lateRoots = new(16);

    private void ExpectArt(SceneObject o)
    {
        foreach (var c in o.Components) ArtOf(c, _expect);
        foreach (var child in o.Children) ExpectArt(child);
    }

    private HashSet<string>? _usedArt;
    private bool _deferring;
    private readonly Action<string> _queueIfNew;
    private readonly Action<string> _expect;

    private void QueueArt(SceneObject o)
    {
        _deferring = !o.ActiveInHierarchy;
        foreach (var c in o.Components)
        {
            // A sprite that is there but not seen yet (see through, scaled to nothing, switched off)
            // loads after the switch's frame, a couple a frame (LoadLaterArt), if it is not shown first.
            if (_usedArt == null && !_deferring && c is SpriteDisplay s && !Seen(s))
            {
                if (s.Sprite.Length > 0 && !_sprites.TryGet(s.Sprite, out _))
                {
                    _laterArt.Add(s);
                    _sprites.Soon(s.Sprite);
                }
                continue;
            }
            ArtOf(c, _queueIfNew);
        }
        foreach (var child in o.Children) QueueArt(child);
    }

    private static bool Seen(SpriteDisplay s)
    {
        var scale = s.GameObject.LossyScale;
        return s.Enabled && s.Visible && scale.X != 0 && scale.Y != 0 && Colours.Premultiplied(s.Color) != Color.Transparent;
    }

    private readonly List<SpriteDisplay> _laterArt = new(64);

    /// <summary>
    /// Loads up to <paramref name="count"/> sprites of the scene's objects that were there at its load
    /// but not seen (those since switched off or gone wait for the frame they show); false once none is left.
    /// </summary>
    public bool LoadLaterArt(int count)
    {
        while (count > 0 && _laterArt.Count > 0)
        {
            var s = _laterArt[^1];
            _laterArt.RemoveAt(_laterArt.Count - 1);
            if (!s.GameObject.ActiveInHierarchy)
            {
                // Switched off before it showed: no room is kept for it (it loads when it shows).
                _sprites.NotSoon(s.Sprite);
                continue;
            }
            if (_sprites.TryGet(s.Sprite, out _)) continue;
            _sprites.Queue(s.Sprite);
            count--;
        }
        if (_sprites.HasQueued) _sprites.LoadQueued();
        return _laterArt.Count > 0;
    }

    /// <summary>
    /// The art a first frame of these trees draws (the objects that are active), in the order the
    /// renderer asks for it; a start prepares it before there is a window or a renderer.
    /// </summary>
    internal static void OnScreenArt(IEnumerable<SceneObject> roots, ICollection<string> into)
    {
        var add = new Action<string>(name => { if (name.Length > 0) into.Add(name); });
        void Walk(SceneObject o)
        {
            if (!o.ActiveInHierarchy) return;
            foreach (var c in o.Components) ArtOf(c, add);
            foreach (var child in o.Children) Walk(child);
        }
        foreach (var r in roots) Walk(r);
    }

    private static void ArtOf(Platform.Components.Component c, Action<string> art)
    {
        switch (c)
        {
            case SpriteDisplay s: art(s.Sprite); break;
            case SpriteMask m: art(m.Sprite); break;
            default: ExtraArtOf(c, art); break;
        }
    }

    /// <summary>
    /// Draws the scene. Canvas layers given in <paramref name="later"/> (up to two) are left out, for
    /// <see cref="DrawCanvasOver"/> to draw above what the host puts over the scene.
    /// </summary>
    public void Draw(GameRuntime runtime, Rectangle backBuffer, SceneObject? later = null, SceneObject? alsoLater = null)
    {
        Prepare(runtime, backBuffer, later, alsoLater);
        DrawPrepared();
    }

    /// <summary>
    /// Works out the frame, its art loaded, as the calls it will make, without drawing anything: see
    /// <see cref="SameAsLast"/> and <see cref="DrawPrepared"/>.
    /// </summary>
    public void Prepare(GameRuntime runtime, Rectangle backBuffer, SceneObject? later = null, SceneObject? alsoLater = null)
    {
        _heldBack[0] = later;
        _heldBack[1] = alsoLater;
        var (vx, vy, vw, vh) = Camera2D.Viewport(backBuffer.Width, backBuffer.Height);
        _view = new Rectangle((int)MathF.Round(vx), (int)MathF.Round(vy), Math.Max(1, (int)MathF.Round(vw)), Math.Max(1, (int)MathF.Round(vh)));
        _camera = runtime.Scenes.Active.Camera;
        _ppu = _view.Height / _camera.Height;
        _window = backBuffer;

        _list.Collect(runtime);
        // Art that appeared since the scene loaded (a sprite swapped by the game) joins in one batch.
        for (var i = 0; i < _list.WorldCount; i++) QueueItemArt(_list.World(i));
        for (var i = 0; i < _list.UiCount; i++) QueueItemArt(_list.Ui(i));
        for (var i = 0; i < _list.MaskCount; i++) _sprites.Queue(_list.Mask(i).Sprite);
        if (_sprites.HasQueued) _sprites.LoadQueued();

        (_shown, _frame) = (_frame, _shown);
        _frame.Clear();
        // A clear is far cheaper than a full-view quad for a software renderer. It fills the whole
        // window: past the room's own art (a window wider than 21:9 or taller than 4:3) its colour shows.
        _frame.Background = Colours.Premultiplied(_camera.Background.WithAlpha(1f));
        _frame.Window = backBuffer;
        ItemsDrawn = 0;
        _masksWritten = false;
        DrawInto(backBuffer);
        Use(BatchMode.Plain);
        var bands = _view != backBuffer;
        for (var i = 0; i < _list.WorldCount; i++)
        {
            var c = _list.World(i);
            _frame.BeginItem(c);
            _inView = bands && (c is SpriteDisplay { SortingOrder: >= RoomOrders } || c is Platform.Particles.ParticleEmitter { SortingOrder: >= RoomOrders });
            if (c is SpriteDisplay s) DrawSprite(s);
            else DrawWorldExtra(c);
            ItemsDrawn++;
        }
        DrawInto(_view);
        DrawCanvas();
        _frame.EndItem();
        for (var i = 0; i < _heldBack.Length; i++)
        {
            _overLast[i] = _over[i];
            (_overShown[i], _overFrame[i]) = (_overFrame[i], _overShown[i]);
            _overFrame[i].Clear();
            _over[i] = _heldBack[i];
            if (_heldBack[i] is not { } root) continue;
            (_frame, _overFrame[i]) = (_overFrame[i], _frame);
            DrawInto(_view);
            DrawCanvas(root);
            _frame.EndItem();
            (_frame, _overFrame[i]) = (_overFrame[i], _frame);
        }
        _heldBack[0] = _heldBack[1] = null;
    }

    // The frame prepared and the one before it; the same of the canvas layers held back, and their roots.
    private FrameCommands _frame = new(), _shown = new();
    private readonly FrameCommands[] _overFrame = [new(), new()], _overShown = [new(), new()];
    private readonly SceneObject?[] _over = new SceneObject?[2], _overLast = new SceneObject?[2];

    /// <summary>
    /// True when the frame prepared makes every call the last one prepared made, held-back layers
    /// included: drawn, it would give the same picture.
    /// </summary>
    public bool SameAsLast()
    {
        if (!_frame.SameAs(_shown)) return false;
        for (var i = 0; i < _over.Length; i++)
            if (!ReferenceEquals(_over[i], _overLast[i]) || !_overFrame[i].SameAs(_overShown[i])) return false;
        return true;
    }

    /// <summary>Draws the frame last prepared: the still layers, then what is not in them.</summary>
    public void DrawPrepared()
    {
        var backBuffer = _frame.Window;
        _maskEffect.Projection = Matrix.CreateOrthographicOffCenter(0, backBuffer.Width, backBuffer.Height, 0, 0, 1);
        var still = PrepareStillLayers();
        _device.Viewport = new Viewport(backBuffer);
        if (still)
        {
            // The picture covers every pixel, so only the stencil needs clearing.
            _device.Clear(ClearOptions.Stencil | ClearOptions.DepthBuffer, Color.Transparent, 1f, 0);
            CopyStillLayers();
        }
        else _device.Clear(ClearOptions.Target | ClearOptions.Stencil | ClearOptions.DepthBuffer, _frame.Background, 1f, 0);
        for (var i = 0; i < _frame.ItemCount; i++)
        {
            if (still && _served[i]) continue;
            ref var item = ref _frame.ItemAt(i);
            Replay(_frame, item.First, item.End);
        }
        End();
        _device.Viewport = new Viewport(backBuffer);
    }

    /// <summary>Points the device and the view's coordinates at the window or at the 16:9 view.</summary>
    private void DrawInto(Rectangle area)
    {
        _frame.State = _frame.State with { Viewport = area };
        _origin = new Vector2(_view.X - area.X, _view.Y - area.Y);
        _area = new Vector2(area.Width, area.Height);
    }

    private readonly SceneObject?[] _heldBack = new SceneObject?[2];

    /// <summary>
    /// Draws the canvas controls under <paramref name="root"/>, as the last <see cref="Draw"/> found
    /// them: a modal layer that must sit above what the host draws over the scene (the exit card
    /// above the banner, the grown-up's gate above an ad).
    /// </summary>
    public void DrawCanvasOver(SceneObject root, Rectangle backBuffer)
    {
        for (var i = 0; i < _over.Length; i++)
        {
            if (!ReferenceEquals(_over[i], root)) continue;
            Replay(_overFrame[i], 0, _overFrame[i].Count);
            End();
        }
        _device.Viewport = new Viewport(backBuffer);
    }

    /// <summary>Makes the calls from <paramref name="first"/> to <paramref name="end"/>, each in its state.</summary>
    private void Replay(FrameCommands frame, int first, int end)
    {
        for (var i = first; i < end; i++)
        {
            ref readonly var c = ref frame[i];
            Apply(c.State);
            if (c.Destination.IsEmpty)
                _batch.Draw(c.Texture, c.At, c.Source, c.Colour, c.Rotation, c.Origin, c.Scale, c.Effects, 0f);
            else _batch.Draw(c.Texture, c.Destination, c.Source, c.Colour);
        }
    }

    private void QueueItemArt(Platform.Components.Component c)
    {
        if (c is SpriteDisplay s) { if (!_sprites.TryGet(s.Sprite, out _)) _sprites.Queue(s.Sprite); }
        else QueueExtraArt(c);
    }

    private void DrawSprite(SpriteDisplay s)
    {
        var inside = s.MaskInteraction == MaskInteraction.VisibleInsideMask;
        if (inside)
        {
            if (_list.MaskCount == 0) return; // nothing to show through
            if (!_masksWritten) WriteMasks();
            Use(BatchMode.Masked);
        }
        else PlainOrInView();
        var o = s.GameObject;
        var frame = Frame(s.Sprite);
        var scale = o.LossyScale;
        DrawFrame(frame, o.Position, o.EulerAngles.Z, scale.X, scale.Y, s.FlipX, Colours.Premultiplied(s.Color));
    }

    /// <summary>Plain sprites: over the window for the room, inside the 16:9 view for what is in front of it.</summary>
    private void PlainOrInView()
    {
        if (_inView) Use(BatchMode.Clipped, _view);
        else Use(BatchMode.Plain);
    }

    private void WriteMasks()
    {
        _masksWritten = true;
        Use(BatchMode.MaskWrite);
        for (var i = 0; i < _list.MaskCount; i++)
        {
            var m = _list.Mask(i);
            var o = m.GameObject;
            var scale = o.LossyScale;
            DrawFrame(Frame(m.Sprite), o.Position, o.EulerAngles.Z, scale.X, scale.Y, false, Color.White);
        }
    }

    private SpriteFrame Frame(string name) => _sprites.TryGet(name, out var f) ? f : _sprites.Placeholder;

    /// <summary>Draws a frame centred on a world point, turned and scaled as the object is.</summary>
    private void DrawFrame(SpriteFrame f, System.Numerics.Vector3 world, float degrees, float scaleX, float scaleY, bool flipX, Color colour)
    {
        if (scaleX == 0 || scaleY == 0 || colour.A == 0 && colour.R == 0 && colour.G == 0 && colour.B == 0) return;
        var src = f.Source;
        var sx = f.WorldWidth * _ppu * scaleX / src.Width;
        var sy = f.WorldHeight * _ppu * scaleY / src.Height;
        var at = ToView(world.X, world.Y);
        // Objects waiting off screen (tools parked outside the view) cost the renderer nothing.
        var hx = MathF.Abs(sx) * src.Width / 2;
        var hy = MathF.Abs(sy) * src.Height / 2;
        var reach = MathF.Sqrt(hx * hx + hy * hy);
        if (at.X + reach < 0 || at.Y + reach < 0 || at.X - reach > _area.X || at.Y - reach > _area.Y) return;
        var effects = SpriteEffects.None;
        if ((sx < 0) ^ flipX) effects |= SpriteEffects.FlipHorizontally;
        if (sy < 0) effects |= SpriteEffects.FlipVertically;
        _frame.Draw(f, at, src, colour, -degrees * (MathF.PI / 180f),
            new Vector2(src.Width / 2f, src.Height / 2f), new Vector2(MathF.Abs(sx), MathF.Abs(sy)), effects);
    }

    private Vector2 ToView(float wx, float wy) =>
        new(_origin.X + (wx - _camera.Position.X) * _ppu + _view.Width / 2f, _origin.Y + _view.Height / 2f - (wy - _camera.Position.Y) * _ppu);

    /// <summary>The middle of a solid block, so stretched fills never sample the transparent gutter.</summary>
    private static Rectangle Inner(Rectangle r) => new(r.X + 2, r.Y + 2, Math.Max(1, r.Width - 4), Math.Max(1, r.Height - 4));

    /// <summary>The mode the next calls recorded draw in (a clip for <see cref="BatchMode.Clipped"/> only).</summary>
    private void Use(BatchMode mode, Rectangle clip = default) =>
        _frame.State = _frame.State with { Mode = mode, Clip = mode == BatchMode.Clipped ? clip : Rectangle.Empty };

    private DrawState _applied;

    /// <summary>Starts a batch in the state a call is drawn in, unless the batch open is in it already.</summary>
    private void Apply(in DrawState state)
    {
        if (_mode != BatchMode.None && state == _applied) return;
        End();
        _applied = state;
        _mode = state.Mode;
        if (_device.Viewport.Bounds != state.Viewport) _device.Viewport = new Viewport(state.Viewport);
        switch (state.Mode)
        {
            case BatchMode.Plain:
                _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
                break;
            case BatchMode.MaskWrite:
                _batch.Begin(SpriteSortMode.Deferred, _noColour, SamplerState.LinearClamp, _stencilWrite, RasterizerState.CullNone, _maskEffect);
                break;
            case BatchMode.Masked:
                _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, _stencilInside, RasterizerState.CullNone);
                break;
            case BatchMode.Clipped:
                _device.ScissorRectangle = state.Clip;
                _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, _scissor);
                break;
            case BatchMode.Copy:
                _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
                break;
        }
    }

    private void End()
    {
        if (_mode == BatchMode.None) return;
        _batch.End();
        _mode = BatchMode.None;
    }

    public void Dispose()
    {
        _batch.Dispose();
        _maskEffect.Dispose();
        _noColour.Dispose();
        _stencilWrite.Dispose();
        _stencilInside.Dispose();
        _scissor.Dispose();
        _stillTarget?.Dispose();
    }
}
