namespace CuddleClinic.Desktop.Art;

/// <summary>
/// Packs rectangles into a page along a skyline: each rectangle goes where its top would be
/// lowest (leftmost among equals), on the outline of what is placed already, so short sprites fill the
/// steps beside tall ones and late sprites (a few a frame) fill gaps instead of opening a new page;
/// every page is a texture of several MB in the driver. Each rectangle keeps a gutter so linear
/// filtering never bleeds a neighbour in.
/// </summary>
public sealed class AtlasPacker
{
    public const int Gutter = 2;

    // The outline from left to right: each step starts at X, is Width wide and is filled up to Y. Both
    // lists are sized for far more steps than a page gets, so placing a sprite in play makes nothing.
    private readonly List<(int X, int Y, int Width)> _skyline = new(64);
    private readonly List<(int X, int Y, int Width)> _next = new(64);

    public AtlasPacker(int size) : this(size, size) { }

    public AtlasPacker(int width, int height)
    {
        Width = width;
        Height = height;
        _skyline.Add((0, 0, width));
    }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Empties the packer, as a page of the given size (a trial packing re-uses one packer).</summary>
    public void Reset(int width, int height)
    {
        Width = width;
        Height = height;
        UsedArea = 0;
        _skyline.Clear();
        _skyline.Add((0, 0, width));
    }

    /// <summary>Takes on another packer's page and outline, to try placements without changing it.</summary>
    public void CopyFrom(AtlasPacker other)
    {
        Width = other.Width;
        Height = other.Height;
        UsedArea = other.UsedArea;
        _skyline.Clear();
        for (var i = 0; i < other._skyline.Count; i++) _skyline.Add(other._skyline[i]);
    }

    /// <summary>Area used so far, in pixels (with gutters).</summary>
    public long UsedArea { get; private set; }

    /// <summary>Finds room for a width × height rectangle; false when the page is full.</summary>
    public bool TryPlace(int width, int height, out int x, out int y)
    {
        x = y = 0;
        var w = width + Gutter * 2;
        var h = height + Gutter * 2;
        if (w > Width || h > Height) return false;
        var bestX = -1;
        var bestTop = int.MaxValue;
        for (var i = 0; i < _skyline.Count; i++)
        {
            var left = _skyline[i].X;
            if (left + w > Width) break;
            // The rectangle rests on the highest step under its width.
            var top = 0;
            for (var j = i; j < _skyline.Count && _skyline[j].X < left + w; j++) top = Math.Max(top, _skyline[j].Y);
            if (top + h > Height || top + h >= bestTop) continue;
            bestTop = top + h;
            bestX = left;
        }
        if (bestX < 0) return false;
        Raise(bestX, w, bestTop);
        x = bestX + Gutter;
        y = bestTop - h + Gutter;
        UsedArea += (long)w * h;
        return true;
    }

    /// <summary>Lifts the outline over [from, from + width) to the given height.</summary>
    private void Raise(int from, int width, int to)
    {
        var end = from + width;
        var next = _next;
        next.Clear();
        var placed = false;
        foreach (var s in _skyline)
        {
            var sEnd = s.X + s.Width;
            if (sEnd <= from) { next.Add(s); continue; }
            if (s.X >= end)
            {
                if (!placed) { next.Add((from, to, width)); placed = true; }
                next.Add(s);
                continue;
            }
            if (s.X < from) next.Add((s.X, s.Y, from - s.X));
            if (!placed) { next.Add((from, to, width)); placed = true; }
            if (sEnd > end) next.Add((end, s.Y, sEnd - end));
        }
        if (!placed) next.Add((from, to, width));
        _skyline.Clear();
        // Neighbouring steps of one height become one.
        foreach (var s in next)
        {
            if (_skyline.Count > 0 && _skyline[^1].Y == s.Y) _skyline[^1] = (_skyline[^1].X, s.Y, _skyline[^1].Width + s.Width);
            else _skyline.Add(s);
        }
        next.Clear();
    }
}
