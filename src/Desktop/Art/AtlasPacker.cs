namespace CuddleClinic.Desktop.Art;

/// <summary>
/// Packs rectangles into a square page in shelves (rows), tallest first when given a batch. Each
/// rectangle keeps a gutter so linear filtering never bleeds a neighbour in.
/// </summary>
public sealed class AtlasPacker
{
    public const int Gutter = 2;

    private int _shelfY;
    private int _shelfHeight;
    private int _cursorX;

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
        if (_cursorX + w > Size)
        {
            _shelfY += _shelfHeight;
            _shelfHeight = 0;
            _cursorX = 0;
        }
        if (_shelfY + Math.Max(_shelfHeight, h) > Size) return false;
        x = _cursorX + Gutter;
        y = _shelfY + Gutter;
        _cursorX += w;
        _shelfHeight = Math.Max(_shelfHeight, h);
        UsedArea += (long)w * h;
        return true;
    }
}
