using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace CuddleClinic.Desktop.Rendering;

// Most of a room stands still most of the time: the wall, the window, the shelves, the table, the
// buttons. A software GL driver pays for every blended pixel of every sprite, 60 times a second, so
// redrawing the whole window each frame costs most of a core. What has not changed for a few frames
// is drawn once into a picture the size of the window (the still layers), and that picture is copied
// into each frame, with only the rest drawn over it.
//
// The rule for what the picture holds: an item of the frame (a sprite, an emitter's particles, a
// control) goes into it when it has made the same calls for a few frames, is drawn plainly (not a
// mask nor through one), and no item drawn before it that stays out of the picture overlaps it. So at
// every pixel, whatever the picture holds was drawn there before anything drawn over it: the frame is
// the same, blend for blend, as if every item were drawn in order. A still sprite under a moving one
// stays in the picture; a still one over it is drawn live, after it. The picture is drawn with the
// frame's own viewports, clips and states into a target of the window's size and format, and copied
// into the window pixel for pixel (no filtering, no blending), so each of its pixels is the one the
// direct draw would have made.
internal sealed partial class SceneRenderer
{
    /// <summary>How many frames an item must make the same calls before it joins the still layers.</summary>
    private const int StillAfter = 4;

    /// <summary>
    /// The same for an item joining a picture that still holds: longer, as each join draws the picture
    /// again, and a sprite that moves now and then (a blink, a bobbing tool) would otherwise have it
    /// drawn again at each of its pauses.
    /// </summary>
    private const int JoinAfter = 60;

    // By this frame's items: frames unchanged, and whether the picture gives it.
    private int[] _stillFor = new int[256];
    private int[] _lastStillFor = new int[256];
    private bool[] _served = new bool[256];
    // Whether an item was in the picture, unchanged (whether or not the picture still holds).
    private bool[] _pictured = new bool[256];
    // Boxes of the items left out of the picture so far in a walk of the frame.
    private Rectangle[] _outside = new Rectangle[256];

    // What the picture holds, item by item, and what it was drawn over and into.
    private readonly FrameCommands _picture = new();
    private RenderTarget2D? _stillTarget;
    private bool _pictureValid;

    /// <summary>False draws every item afresh each frame.</summary>
    public bool UseStillLayers { get; set; } = true;

    /// <summary>Frames whose still layers were drawn again.</summary>
    internal int StillRedraws { get; private set; }

    /// <summary>Items the last frame drawn took from the still layers.</summary>
    internal int StillServed { get; private set; }

    /// <summary>
    /// Works out which of the prepared frame's items the still layers give, drawing the picture again
    /// when it no longer holds or more has come to stand still; true when the frame uses it.
    /// </summary>
    private bool PrepareStillLayers()
    {
        if (!UseStillLayers) { StillServed = 0; return false; }
        EnsureStillTarget();
        var n = _frame.ItemCount;
        Ensure(n);
        for (var i = 0; i < n; i++)
        {
            _served[i] = false;
            ref var item = ref _frame.ItemAt(i);
            var same = false;
            if (item.Plain && i < _shown.ItemCount)
            {
                ref var last = ref _shown.ItemAt(i);
                same = ReferenceEquals(last.Key, item.Key) && _frame.SameCalls(item.First, item.End, _shown, last.First, last.End);
            }
            _stillFor[i] = same ? Math.Min(_lastStillFor[i] + 1, JoinAfter) : 0;
        }
        Array.Copy(_stillFor, _lastStillFor, n);

        Array.Clear(_pictured, 0, n);
        var matches = _pictureValid && _stillTarget is { } target
            && target.Width == _frame.Window.Width && target.Height == _frame.Window.Height
            && _picture.Background == _frame.Background && MatchPicture();
        if (!matches || Gains())
        {
            if (!Plan(matches))
            {
                _pictureValid = false;
                StillServed = 0;
                return false;
            }
            DrawPicture();
        }
        var served = 0;
        for (var i = 0; i < n; i++) if (_served[i]) served++;
        StillServed = served;
        return true;
    }

    /// <summary>
    /// True when the picture holds exactly what this frame would draw of it: each of its items is
    /// here, unchanged, in the same order, and nothing left out of it drawn before one of them
    /// overlaps it. Marks the items it gives, and either way the items it holds unchanged.
    /// </summary>
    private bool MatchPicture()
    {
        var k = 0;
        var outside = 0;
        var holds = true;
        for (var i = 0; i < _frame.ItemCount; i++)
        {
            ref var item = ref _frame.ItemAt(i);
            _pictured[i] = false;
            // An item of the picture gone from the frame is stepped over, so what follows it is still known.
            if (k + 1 < _picture.ItemCount && !ReferenceEquals(_picture.ItemAt(k).Key, item.Key) && ReferenceEquals(_picture.ItemAt(k + 1).Key, item.Key))
            {
                holds = false;
                k++;
            }
            if (k < _picture.ItemCount && ReferenceEquals(_picture.ItemAt(k).Key, item.Key))
            {
                ref var was = ref _picture.ItemAt(k);
                k++;
                if (item.Plain && _frame.SameCalls(item.First, item.End, _picture, was.First, was.End))
                {
                    _pictured[i] = true;
                    if (Overlaps(item.Box, outside)) holds = false;
                    else _served[i] = true;
                    continue;
                }
                holds = false;
            }
            _outside[outside++] = item.Box;
        }
        return holds && k == _picture.ItemCount || Unserve();
    }

    private bool Unserve()
    {
        Array.Clear(_served, 0, _frame.ItemCount);
        return false;
    }

    /// <summary>True when an item the picture does not give has stood still long enough to join it.</summary>
    private bool Gains()
    {
        var outside = 0;
        for (var i = 0; i < _frame.ItemCount; i++)
        {
            ref var item = ref _frame.ItemAt(i);
            if (_served[i]) continue;
            if (item.Plain && _stillFor[i] >= JoinAfter && !Overlaps(item.Box, outside)) return true;
            _outside[outside++] = item.Box;
        }
        return false;
    }

    /// <summary>
    /// Takes as the new picture every item that nothing left out before it overlaps and that the
    /// picture gave (when it held), or has stood still <see cref="JoinAfter"/> frames, or
    /// <see cref="StillAfter"/> frames if the picture is a first one (nothing of the last is left, as
    /// in a new scene) or it was in the last one unchanged; false when that is nothing. So an item
    /// that changes every few frames does not have the picture drawn again at each of its changes.
    /// </summary>
    private bool Plan(bool held)
    {
        // Nothing of the last picture is left (a new scene): a first picture.
        var first = Array.IndexOf(_pictured, true, 0, _frame.ItemCount) < 0;
        _picture.Clear();
        _picture.Background = _frame.Background;
        _picture.Window = _frame.Window;
        var outside = 0;
        for (var i = 0; i < _frame.ItemCount; i++)
        {
            ref var item = ref _frame.ItemAt(i);
            var after = first || _pictured[i] ? StillAfter : JoinAfter;
            var join = item.Plain && (_stillFor[i] >= after || held && _served[i]) && !Overlaps(item.Box, outside);
            _served[i] = join;
            if (join) _picture.CopyItem(_frame, i);
            else _outside[outside++] = item.Box;
        }
        _pictureValid = false;
        return _picture.ItemCount > 0;
    }

    private bool Overlaps(Rectangle box, int outside)
    {
        for (var j = 0; j < outside; j++) if (_outside[j].Intersects(box)) return true;
        return false;
    }

    /// <summary>
    /// The picture's target, the window's size: made with the first frame drawn at that size, so a
    /// picture first drawn in play (a few frames after the start or a resize) allocates nothing.
    /// </summary>
    private void EnsureStillTarget()
    {
        var window = _frame.Window;
        if (_stillTarget != null && _stillTarget.Width == window.Width && _stillTarget.Height == window.Height) return;
        _stillTarget?.Dispose();
        _stillTarget = new RenderTarget2D(_device, window.Width, window.Height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        _pictureValid = false;
        // Drawn into and copied from once now, into the back buffer the frame clears next: the
        // graphics library sets up its side of a target and of a copy on their first use.
        _device.SetRenderTarget(_stillTarget);
        _device.Clear(_frame.Background);
        _device.SetRenderTarget(null);
        _device.Viewport = new Viewport(window);
        CopyStillLayers();
    }

    /// <summary>Draws the picture's items, in order, over the frame's background, into the still layers.</summary>
    private void DrawPicture()
    {
        var window = _frame.Window;
        EnsureStillTarget();
        _device.SetRenderTarget(_stillTarget);
        _device.Viewport = new Viewport(window);
        _device.Clear(ClearOptions.Target, _frame.Background, 1f, 0);
        Replay(_picture, 0, _picture.Count);
        End();
        _device.SetRenderTarget(null);
        _pictureValid = true;
        StillRedraws++;
    }

    /// <summary>Copies the picture into the window, under everything else of the frame.</summary>
    private void CopyStillLayers()
    {
        Apply(new DrawState(_frame.Window, BatchMode.Copy, Rectangle.Empty));
        _batch.Draw(_stillTarget!, Vector2.Zero, Color.White);
        End();
    }

    private void Ensure(int n)
    {
        if (n <= _stillFor.Length) return;
        var size = Math.Max(n, _stillFor.Length * 2);
        Array.Resize(ref _stillFor, size);
        Array.Resize(ref _lastStillFor, size);
        Array.Resize(ref _served, size);
        Array.Resize(ref _pictured, size);
        Array.Resize(ref _outside, size);
    }
}
