namespace CuddleClinic.Desktop.Art;

/// <summary>
/// Packs rectangles into a square page in shelves (rows), tallest first when given a batch. Each
/// rectangle keeps a gutter so linear filtering never bleeds a neighbour in. A rectangle goes on the
/// shelf it wastes least height on, not only the newest one: sprites that load later (a few a frame)
/// fill the ends of earlier shelves instead of opening a new page, and every page is a texture of
/// several MB in the driver.
/// </summary>
public sealed class AtlasPacker
{
    public const int Gutter = 2;

    // Each shelf's top, height and how far along it is filled. Only the newest shelf may grow taller.
    private readonly List<(int Y, int Height, int X)> _shelves = new();

    public AtlasPacker(int size)
    {
        Size = size;
    }

    public int Size { get; }

    /// <summary>Area used so far, in pixels (with gutters).</summary>
    public long UsedArea { get; private set; }

    /// <summary>Finds room for a width × height rectangle; false when the page is full.</summary>
    public bool TryPlace(int width, int height, out int x, out int y)
    {
        x = y = 0;
        var w = width + Gutter * 2;
        var h = height + Gutter * 2;
        if (w > Size || h > Size) return false;
        var best = -1;
        var bestWaste = long.MaxValue;
        for (var i = 0; i < _shelves.Count; i++)
        {
            var s = _shelves[i];
            if (s.X + w > Size) continue;
            long waste;
            if (h <= s.Height) waste = s.Height - h;
            else if (i == _shelves.Count - 1 && s.Y + h <= Size) waste = Size + (long)(h - s.Height) * s.X; // growing leaves a gap over the shelf
            else continue;
            if (waste < bestWaste) { best = i; bestWaste = waste; }
        }
        if (best < 0)
        {
            var top = _shelves.Count == 0 ? 0 : _shelves[^1].Y + _shelves[^1].Height;
            if (top + h > Size) return false;
            _shelves.Add((top, h, 0));
            best = _shelves.Count - 1;
        }
        var shelf = _shelves[best];
        x = shelf.X + Gutter;
        y = shelf.Y + Gutter;
        _shelves[best] = (shelf.Y, Math.Max(shelf.Height, h), shelf.X + w);
        UsedArea += (long)w * h;
        return true;
    }
}
