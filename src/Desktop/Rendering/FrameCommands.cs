using CuddleClinic.Desktop.Art;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace CuddleClinic.Desktop.Rendering;

/// <summary>Where a run of sprites draws and how: the viewport, the batch's mode and, when clipped, its rectangle.</summary>
internal readonly record struct DrawState(Rectangle Viewport, BatchMode Mode, Rectangle Clip)
{
    public bool Equals(DrawState other) => Mode == other.Mode && Viewport == other.Viewport && Clip == other.Clip;

    public override int GetHashCode() => HashCode.Combine(Viewport, (int)Mode, Clip);
}

/// <summary>
/// One sprite batch call, as it will be made: a frame's art at a point, turned and scaled about an
/// origin, or (with a <see cref="Destination"/>) stretched over a rectangle. Two equal commands draw
/// the same pixels over the same picture: the art is compared by its frame and the page it was on,
/// as a frame's pixels never change while it is the library's (a new scene's packing or a new scale
/// makes new frames).
/// </summary>
internal readonly record struct DrawCommand(
    DrawState State, SpriteFrame Art, Texture2D Texture, Vector2 At, Rectangle Source, Color Colour, float Rotation, Vector2 Origin, Vector2 Scale,
    SpriteEffects Effects, Rectangle Destination)
{
    // Field by field, the likeliest to differ first: two frames' calls are compared every frame.
    public bool Equals(DrawCommand other) =>
        At == other.At && ReferenceEquals(Art, other.Art) && ReferenceEquals(Texture, other.Texture) && Scale == other.Scale && Rotation.Equals(other.Rotation) && Colour == other.Colour
        && Source == other.Source && Origin == other.Origin && Effects == other.Effects && Destination == other.Destination && State.Equals(other.State);

    public override int GetHashCode() => HashCode.Combine(At, Art, Source, Colour);
}

/// <summary>
/// A frame as the sprite batch calls it makes, item by item (a sprite, an emitter's particles, a
/// control), recorded before anything is drawn, so that a frame can be compared with the last one and
/// any of its items drawn into the still layers, the frame or both.
/// </summary>
internal sealed class FrameCommands : ISpriteSink
{
    /// <summary>An item's calls, what it is (to tell it again next frame), and the window pixels it may touch.</summary>
    public struct Part
    {
        public object Key;
        public int First, End;
        public Rectangle Box;
        /// <summary>Drawn as a plain or clipped sprite: it may go into the still layers (masks and what shows through them never do).</summary>
        public bool Plain;
    }

    /// <summary>How far, in pixels, filtering may reach past a sprite's turned rectangle.</summary>
    private const int Bleed = 2;

    private DrawCommand[] _commands = new DrawCommand[512];
    private Part[] _items = new Part[256];
    private bool _open;

    public int Count { get; private set; }
    public int ItemCount { get; private set; }
    public ref readonly DrawCommand this[int i] => ref _commands[i];
    public ref Part ItemAt(int i) => ref _items[i];

    /// <summary>What the next calls draw with.</summary>
    public DrawState State { get; set; }

    /// <summary>The colour the frame starts from, and the window it fills.</summary>
    public Color Background { get; set; }
    public Rectangle Window { get; set; }

    public void Clear()
    {
        // The art of the last frame is let go of here, not kept alive by a stale command.
        Array.Clear(_commands, 0, Count);
        for (var i = 0; i < ItemCount; i++) _items[i].Key = null!;
        Count = ItemCount = 0;
        _open = false;
    }

    /// <summary>Starts an item: the calls until the next one (or <see cref="EndItem"/>) are its.</summary>
    public void BeginItem(object key)
    {
        EndItem();
        if (ItemCount == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[ItemCount] = new Part { Key = key, First = Count, End = Count, Box = Rectangle.Empty, Plain = true };
        _open = true;
    }

    public void EndItem()
    {
        if (!_open) return;
        _open = false;
        _items[ItemCount].End = Count;
        // An item that draws nothing is not an item of the frame.
        if (_items[ItemCount].End > _items[ItemCount].First) ItemCount++;
    }

    public void Draw(SpriteFrame art, Vector2 at, Rectangle source, Color colour, float rotation, Vector2 origin, Vector2 scale, SpriteEffects effects)
    {
        // How far the rectangle reaches from the origin, whichever way a flip turns it; turned, as far as its farthest corner.
        var hx = MathF.Max(origin.X, source.Width - origin.X) * MathF.Abs(scale.X);
        var hy = MathF.Max(origin.Y, source.Height - origin.Y) * MathF.Abs(scale.Y);
        if (rotation != 0) hx = hy = MathF.Sqrt(hx * hx + hy * hy);
        var left = (int)MathF.Floor(at.X - hx);
        var top = (int)MathF.Floor(at.Y - hy);
        Add(new DrawCommand(State, art, art.Texture, at, source, colour, rotation, origin, scale, effects, Rectangle.Empty),
            new Rectangle(left, top, (int)MathF.Ceiling(at.X + hx) - left, (int)MathF.Ceiling(at.Y + hy) - top));
    }

    public void Draw(SpriteFrame art, Rectangle destination, Rectangle source, Color colour) =>
        Add(new DrawCommand(State, art, art.Texture, Vector2.Zero, source, colour, 0f, Vector2.Zero, Vector2.Zero, SpriteEffects.None, destination), destination);

    private void Add(in DrawCommand c, Rectangle box)
    {
        if (Count == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        _commands[Count++] = c;
        if (!_open) return;
        ref var item = ref _items[ItemCount];
        if (c.State.Mode is not (BatchMode.Plain or BatchMode.Clipped)) item.Plain = false;
        // In window pixels, inside the viewport (and the clip) the call is drawn through.
        var v = c.State.Viewport;
        box = new Rectangle(box.X + v.X - Bleed, box.Y + v.Y - Bleed, box.Width + 2 * Bleed, box.Height + 2 * Bleed);
        box = Rectangle.Intersect(box, v);
        if (c.State.Mode == BatchMode.Clipped) box = Rectangle.Intersect(box, c.State.Clip);
        if (box.Width <= 0 || box.Height <= 0) return;
        item.Box = item.Box.IsEmpty ? box : Rectangle.Union(item.Box, box);
    }

    /// <summary>Adds item <paramref name="i"/> of <paramref name="from"/>, its calls and its box, as this frame's next item.</summary>
    public void CopyItem(FrameCommands from, int i)
    {
        ref var item = ref from._items[i];
        EndItem();
        if (ItemCount == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        var first = Count;
        for (var k = item.First; k < item.End; k++)
        {
            if (Count == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
            _commands[Count++] = from._commands[k];
        }
        _items[ItemCount++] = new Part { Key = item.Key, First = first, End = Count, Box = item.Box, Plain = item.Plain };
    }

    /// <summary>True when the calls from <paramref name="first"/> to <paramref name="end"/> are those of <paramref name="other"/> from <paramref name="otherFirst"/>.</summary>
    public bool SameCalls(int first, int end, FrameCommands other, int otherFirst, int otherEnd)
    {
        if (end - first != otherEnd - otherFirst) return false;
        for (var i = 0; i < end - first; i++)
            if (!_commands[first + i].Equals(other._commands[otherFirst + i])) return false;
        return true;
    }

    /// <summary>True when this frame makes every call <paramref name="other"/> made, in the same order.</summary>
    public bool SameAs(FrameCommands other) =>
        Background == other.Background && Window == other.Window && SameCalls(0, Count, other, 0, other.Count);
}
